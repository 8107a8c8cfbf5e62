/*
 * Kinds of table query; DownloadDataContainer parses these exact names from text.
 */
namespace Zarn.Data.Download;

public enum QueryType
{
    getObjectsByField = 0,
    getCellValue = 1,
    getTable = 2,
    getAllTables = 3,
}

/*
 * Carries a table request or answer as plain strings, with only the query kind read back as an
 * enum.
 */
namespace Zarn.Data.Download;

/// <summary>One request or answer of the table download service.</summary>
public sealed class DownloadDataContainer
{
    public string query = "";
    public string result = "";
    public string msg = "";
    public string payload = "";
    public string objType = "";
    public string column = "";
    public string row = "";
    public string searchField = "";
    public string searchValue = "";
    public string value = "";

    /// <summary>
    /// Parsing is case-sensitive: "getTable" works, while "GetTable" raises ArgumentException.
    /// </summary>
    public QueryType QueryType => Enum.Parse<QueryType>(query);
}

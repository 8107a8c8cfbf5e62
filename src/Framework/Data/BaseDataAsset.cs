using Zarn.Data.Download;

namespace Zarn.Data;

/// <summary>A game table asset; the download fields only serve editor tooling and play no part at run time.</summary>
public abstract class BaseDataAsset
{
    public bool enableDownloadOptions;
    public ConnectionData? connectionData;
    public string spreadsheetUrl = "";
    public string tableName = "";

    public bool EnableDownloadDataOptions { get => enableDownloadOptions; set => enableDownloadOptions = value; }
    public ConnectionData? ConnectionData { get => connectionData; set => connectionData = value; }
    public string SpreadsheetUrl { get => spreadsheetUrl; set => spreadsheetUrl = value; }
    public string TableName { get => tableName; set => tableName = value; }

    /// <summary>Tells assets of the same class apart; override only where several exist side by side.</summary>
    public virtual string Variant => "";
}

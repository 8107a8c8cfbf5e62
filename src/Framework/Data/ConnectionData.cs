namespace Zarn.Data.Download;

/// <summary>Where editor tooling downloads tables from. The password is never part of shipped data.</summary>
public sealed class ConnectionData
{
    /// <summary>The setting the password comes from; empty unless the developer sets it.</summary>
    public const string PasswordEnvironmentVariable = "ZARN_DATA_SERVICE_PASSWORD";

    public string webServiceUrl = "";

    /// <summary>The password source; tools may replace it. Default: the environment setting above, else empty.</summary>
    public static Func<string> PasswordSetting { get; set; } = static () => Environment.GetEnvironmentVariable(PasswordEnvironmentVariable) ?? "";

    public string WebServiceUrl => webServiceUrl;
    public string ServicePassword => PasswordSetting();
}

public enum QueryType
{
    getObjectsByField = 0,
    getCellValue = 1,
    getTable = 2,
    getAllTables = 3,
}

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

    public QueryType QueryType => Enum.Parse<QueryType>(query);
}

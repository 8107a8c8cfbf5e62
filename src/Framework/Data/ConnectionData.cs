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

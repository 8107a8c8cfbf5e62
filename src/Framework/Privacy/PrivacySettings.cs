using Zarn.Data;

namespace Zarn.Privacy;

/// <summary>How and when the privacy requests start, and where the terms of service live; optional ("Zarn/PrivacySettings").</summary>
public sealed class PrivacySettings : BaseDataAsset
{
    public bool manuallyCallPrivacyRequests;
    public bool delayPrivacyRequests;
    public float delay;

    /// <summary>The address of the terms of service and privacy policy, printed under the terms in the game.</summary>
    public string termsAddress = "";
}

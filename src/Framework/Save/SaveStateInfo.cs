namespace Zarn.Save;

/// <summary>Names a save state and says where it lives.</summary>
public sealed record SaveStateInfo(string StateName, SaveStateInfo.Source StateSource)
{
    public enum Source
    {
        /// <summary>Shipped with the game under "Zarn/SaveStates/".</summary>
        EditorAsset = 0,
        /// <summary>A ".txt" file under the data folder's "Zarn/SaveStates".</summary>
        DuringGameplaySave = 1,
    }
}

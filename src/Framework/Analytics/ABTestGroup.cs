using Engine.Core;
using Engine.Preferences;

namespace Zarn.Analytics;

public enum ABGroup
{
    GroupA = 0,
    GroupB = 1,
}

/// <summary>The player's A/B test group: drawn once per installation and kept in the store.</summary>
public static class ABTestGroup
{
    public const string SaveKey = "abTestGroup";

    private static readonly int GroupCount = Enum.GetValues<ABGroup>().Length;

    public static ABGroup Group
    {
        get
        {
            if (!Prefs.Store.HasKey(SaveKey)) Prefs.Store.SetInt(SaveKey, GameRandom.Range(0, GroupCount));
            int stored = Prefs.Store.GetInt(SaveKey, 0);
            // A hand-edited store may hold anything; the groups are what the analytics can tell apart.
            return (ABGroup)(((stored % GroupCount) + GroupCount) % GroupCount);
        }
    }

    /// <summary>Stores and returns the next group (developers, to see the other side).</summary>
    public static ABGroup CycleABGroup()
    {
        var next = (ABGroup)(((int)Group + 1) % GroupCount);
        Prefs.Store.SetInt(SaveKey, (int)next);
        return next;
    }
}

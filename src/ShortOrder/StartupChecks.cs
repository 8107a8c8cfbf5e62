using Engine.Core;
using Engine.Diagnostics;

namespace ShortOrder;

/// <summary>What must hold before the game touches a save.</summary>
public static class StartupChecks
{
    /// <summary>One message naming the first fault of the content (file, record, problem) and how many more; null when sound.</summary>
    public static string? ContentFaults()
    {
        var faults = ContentCheck.Run(Resources.ContentRoot);
        if (faults.Count == 0) return null;
        string more = faults.Count > 1 ? $" ({faults.Count - 1} more fault(s) in the content; the log lists them.)" : "";
        for (int i = 1; i < faults.Count && i < 50; i++) Log.Error("Content fault: " + faults[i]);
        return $"The game's content is damaged and the game cannot start: {faults[0]}.{more} Reinstall the game to mend it.";
    }
}

using Engine.Preferences;
using ShortOrder.Screen;
using Zarn.Privacy;

namespace EndToEnd.Tests;

/// <summary>How the tests get past the first start: as a player (accept, then the splash) or with consent stored beforehand.</summary>
internal static class FirstStart
{
    /// <summary>Frames a script waits for the splash to fade once nothing waits for consent.</summary>
    public static int SplashFrames => SplashBuilder.Frames + 2;

    /// <summary>The opening lines of a script on a fresh data folder.</summary>
    public static string Accept => $"tap @{GDPRManager.AcceptButtonName}\nwait {SplashFrames}\n";

    /// <summary>The opening line of a script on a folder where the terms were accepted before.</summary>
    public static string Later => $"wait {SplashFrames}\n";

    /// <summary>For headless tests: the terms count as accepted in an earlier start.</summary>
    public static void StoreConsent()
    {
        Prefs.Store.SetString(GDPRManager.HasGivenConsentSaveKey, "true");
        Prefs.Store.SetString(AppTracking.HasRequestedAuthorizationSaveKey, "true");
    }

    /// <summary>For headless tests: the prologue was seen in an earlier start, so the story waits for its next payment.</summary>
    public static void StorePastPrologue() => Prefs.Store.SetString(Narrative.StoryManager.StepIndexSaveKey, "1");

    /// <summary>For window tests: a fresh data folder whose player has seen the prologue (the terms still to accept).</summary>
    public static void PastPrologue(string dir)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"strings\":{\"" + Narrative.StoryManager.StepIndexSaveKey + "\":\"1\"},\"ints\":{},\"floats\":{}}");
    }
}

using Engine.Core;
using Engine.Diagnostics;
using Zarn.Helper;
using Zarn.IdleTime;
using Zarn.Save;

namespace Zarn.Cheats;

/// <summary>Hears each detected cheat; every implementation is found at start-up.</summary>
public abstract class CheatListener
{
    public abstract void OnCheatDetected(string kind, int amount);
}

/// <summary>Reports each detection to analytics as a design event with parameters.</summary>
public sealed class AnalyticsCheatListener : CheatListener
{
    public const string EventName = "CheatDetected";

    public override void OnCheatDetected(string kind, int amount) =>
        AnalyticsManager.NewEvent(EventName, [new("kind", kind), new("minutes", amount)]);
}

/// <summary>
/// The anti-tamper check of the desktop. The tamper-aware clock absorbs a device clock set back; a set-back of more
/// than <see cref="Tolerance"/> is what a player does to replay timers, so it is reported and remembered.
/// </summary>
/// <remarks>
/// The clock is local time: the hour that a change from summer time gives back, and small corrections of the
/// system clock, stay under the tolerance. A clock set forward cannot be told from a real absence without a server.
/// </remarks>
public static class CheatDetection
{
    public const string CheatDetectedSaveKey = "CheatDetectedSaveKey";
    public const string ClockSetBack = "ClockSetBack";

    public static readonly TimeSpan Tolerance = TimeSpan.FromMinutes(65);

    private sealed class RunState
    {
        public bool initialized;
        public SaveValueBool? saved;
        public List<CheatListener> listeners = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    [ManagedSaveValue(CheatDetectedSaveKey, true)]
    public static SaveValueBool? SavedCheatDetected { get => S.saved; set => S.saved = value; }

    /// <summary>A cheat was seen on this installation at some time.</summary>
    public static bool HasDetectedCheat => SavedCheatDetected is { Value: true };

    /// <summary>Start-up hook.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.initialized) return;
        s.initialized = true;
        SceneLoader.LoadedFirstValidSceneAction += () =>
        {
            S.listeners = AssemblyHelper.CreateInstancesOf<CheatListener>(AssemblyHelper.RetrievalOptions.None);
            TamperResistantClock.SetBackAction += OnClockSetBack;
        };
    }

    private static void OnClockSetBack(TimeSpan by)
    {
        if (by <= Tolerance) return;
        Log.Warning($"The device clock was set back by {by.TotalMinutes:0} minutes; the game's clock goes on from its latest reading.");
        if (SavedCheatDetected is { } saved) saved.Value = true;
        foreach (var listener in S.listeners) listener.OnCheatDetected(ClockSetBack, (int)by.TotalMinutes);
    }
}

namespace Mergeboard;

/// <summary>The board's sounds, played by name at the camera at full volume.</summary>
public static class BoardSounds
{
    /// <summary>How many recent names are kept for tests and the bot.</summary>
    public const int RecentCapacity = 64;

    private sealed class RunState
    {
        public readonly Queue<string> Recent = new();
    }

    private static Queue<string> recent => Engine.Core.EngineRun.Current.State<RunState>().Recent;

    /// <summary>The last sounds asked for in this run, oldest first.</summary>
    public static IReadOnlyCollection<string> Recent => recent;

    public static void Play(string name)
    {
        var names = recent;
        if (names.Count == RecentCapacity) names.Dequeue();
        names.Enqueue(name);
        Zarn.UI.AudioManager.Instance?.Play(name);
    }

    public static void ClearRecent() => recent.Clear();
}

namespace Mergeboard;

/// <summary>The board's sounds, played by name at the camera at full volume.</summary>
public static class BoardSounds
{
    /// <summary>How many recent names are kept for tests and the bot.</summary>
    public const int RecentCapacity = 64;

    private static readonly Queue<string> recent = new();

    /// <summary>The last sounds asked for, oldest first.</summary>
    public static IReadOnlyCollection<string> Recent => recent;

    public static void Play(string name)
    {
        if (recent.Count == RecentCapacity) recent.Dequeue();
        recent.Enqueue(name);
        Zarn.UI.AudioManager.Instance?.Play(name);
    }

    public static void ClearRecent() => recent.Clear();
}

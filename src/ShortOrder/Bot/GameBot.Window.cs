/*
 * Boots the game in a window of the given size with its data in the given folder, passes the first
 * start and returns a bot ready to play.
 */
using Engine.Core;
using Engine.Preferences;

namespace ShortOrder.Bot;

public sealed partial class GameBot
{
    /// <summary>As <see cref="Start"/>, but in the player's window (the memory soak plays in one).</summary>
    public static GameBot StartInWindow(string dataDir, int seed, int width, int height)
    {
        EngineRun.Begin();
        Directory.CreateDirectory(dataDir);
        Application.DataPath = dataDir;
        Prefs.Store = new FilePreferenceStore(dataDir) { WriteInBackground = true };
        GameRandom.Seed(seed);
        if (Resources.FindContentRoot(AppContext.BaseDirectory) is string content) Resources.ContentRoot = content;
        var platform = PlatformFactory.Create(new CommandLineOptions { DataDir = dataDir, Seed = seed, WindowWidth = width, WindowHeight = height, WindowSizeGiven = true });
        Startup.Register();
        // Starts from the present even with a seed, where Boot gives a fresh seeded game a fixed
        // moment.
        var clock = new ManualClock(DateTime.UtcNow);
        Clock.Current = clock;
        Time.FixedStep = FrameStep;
        Application.Boot(platform);
        Application.Tick();
        Application.Tick();
        PassFirstStart();
        // Made last, because the constructor reads the gold and completed orders of the running
        // game as its starting values.
        return new GameBot(clock);
    }
}

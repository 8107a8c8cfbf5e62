using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Scripting;

namespace ShortOrder;

/// <summary>Sets the engine up from the command line and runs the game.</summary>
public static class GameHost
{
    public const float ScriptedStep = 1f / 60f;

    public static int Run(CommandLineOptions options)
    {
        if (options.BalanceReport is string report) return Balance.BalanceReport.Run(options, report);
        Startup.Prepare();
        if (options.Bot > 0) options = options with { DataDir = Bot.GameBot.DataDirFor(options) };
        if (DataFolder.Prepare(options.DataDir) is string folderProblem)
        {
            Console.Error.WriteLine(folderProblem);
            return Program.BadArguments;
        }
        Application.DataPath = options.DataDir;
        Log.OpenFile(Path.Combine(options.DataDir, "logs", "game.log"));
        if (Resources.FindContentRoot(AppContext.BaseDirectory) is string content) Resources.ContentRoot = content;
        else if (Resources.FindContentRoot(Environment.CurrentDirectory) is string cwdContent) Resources.ContentRoot = cwdContent;
        // Faulty content must stop the game before a save is read, or the game would save what it made of it. A window
        // run opens its window and shows the splash while the content is checked beside it: until the verdict the store
        // is read only for the window's place and the interface size, and nothing is written.
        bool early = EarlySplash.Wanted(options);
        var contentFaults = early ? Task.Run(StartupChecks.ContentFaults) : Task.FromResult(StartupChecks.ContentFaults());
        if (!early && contentFaults.Result is string contentProblem)
        {
            Log.Error(contentProblem);
            return Program.BadContent;
        }
        StartupProbe.Mark(early ? "content-started" : "content");
        Prefs.Store = new FilePreferenceStore(options.DataDir) { WriteInBackground = true };
        if (options.Seed is int seed) GameRandom.Seed(seed);
        Screen.GameScene.DeveloperSwitches = options.Dev;

        if (options.ContactSheet != null) return ContactSheet.Render(options.ContactSheet);
        if (options.Bot > 0) return Bot.GameBot.Run(options);

        StartupProbe.Mark("store");
        var platform = PlatformFactory.Create(options);
        StartupProbe.Mark("window");
        if (early)
        {
            var window = platform as Engine.Raylib.RaylibPlatform;
            if (window != null) EarlySplash.Show(window);
            if (contentFaults.Result is string problem)
            {
                window?.Abandon();
                Log.Error(problem);
                return Program.BadContent;
            }
            StartupProbe.Mark("content");
        }
        Startup.Register();
        FrameStartup.Apply(options);
        StartupProbe.Mark("registry");

        ScriptRunner? script = null;
        if (options.Script != null)
        {
            script = ScriptRunner.ParseFile(options.Script, platform.Input);
            Time.FixedStep = ScriptedStep;
        }
        if (options.Frames > 0)
        {
            Application.QuitAfterFrames = options.Frames;
            if (options.Screenshot != null)
            {
                string path = Path.GetFullPath(options.Screenshot);
                // The platform captures the next presented frame, so ask one frame ahead of the last.
                Application.FrameEnded += () => { if (Time.FrameCount == options.Frames - 1) platform.TakeScreenshot(path); };
                if (options.Frames == 1) platform.TakeScreenshot(path);
            }
        }

        if (options.Scene != null && !Enumerable.Range(0, SceneManager.SceneCountInBuildSettings).Any(i => SceneManager.GetSceneNameByBuildIndex(i) == options.Scene))
        {
            Console.Error.WriteLine($"--scene: there is no scene named '{options.Scene}'.");
            return Program.BadArguments;
        }
        StartupProbe.Attach();
        Application.Boot(platform, options.Scene);
        StartupProbe.Mark("scene");
        script?.Attach();
        Application.Run();
        return 0;
    }
}

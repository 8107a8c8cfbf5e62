using Engine.Core;
using Engine.Preferences;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder;

/// <summary>
/// Puts the splash on screen as soon as the window exists, before the class registry, the hooks and the game scene are
/// made: one frame of the splash's own look, drawn by a run of its own.
/// </summary>
/// <remarks>
/// The run is thrown away after its frame, so the game's run has no trace of it: its frame count, clocks, objects and
/// scripts are as if the frame had never been. What it leaves is in the window: the pictures and glyphs it drew, which
/// the game's first frame finds made. The game's splash starts on its first frame where this one left off.
/// </remarks>
public static class EarlySplash
{
    /// <summary>With a file path in it, the early frame is also written there as a PNG file (the tests compare it).</summary>
    public const string ScreenshotVariable = "SHORTORDER_EARLY_FRAME_SHOT";

    /// <summary>Whether this start gets the early frame: a window showing the game scene.</summary>
    public static bool Wanted(CommandLineOptions options) =>
        !options.Headless && options.Bot <= 0 && options.ContactSheet == null && options.BalanceReport == null
        && (options.Scene == null || options.Scene == Screen.GameScene.Name);

    public static void Show(RaylibPlatform platform)
    {
        var store = Prefs.Store;
        string content = Resources.ContentRoot;
        float scale = Screen.InterfaceScale.Stored;
        string? shot = Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } path ? path : null;
        new EngineRun().Enter(() =>
        {
            // The window remembers its place in the store; nothing else here reads or writes it.
            Prefs.Store = store;
            Resources.ContentRoot = content;
            RenderingAssets.Register();
            Application.Boot(platform);
            UiSystem.Ensure();
            Screen.SplashBuilder.BuildLook();
            // As the game's layout places its canvases on its first frame: a wide window has the column at its right edge.
            var window = Application.Window;
            if (window.Width > window.Height) UiSpace.HorizontalAlign = 1f;
            Screen.InterfaceScale.Apply(scale, SceneManager.ActiveScene);
            StartupProbe.Mark("early-look");
            if (shot != null) platform.TakeScreenshot(shot);
            Application.Tick();
        });
    }
}

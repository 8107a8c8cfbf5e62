using Engine.Rendering;
using Engine.Testing;
using Mergeboard;
using ShortOrder.Screen;
using Zarn.Testing;

namespace EndToEnd.Tests;

/// <summary>The whole game scene headless, with the terms accepted in an earlier start, stepped past the splash.</summary>
internal static class HeadlessGame
{
    /// <summary>
    /// Starts the game; <paramref name="before"/> runs first, before anything reads the store (to hand it a store or
    /// values of its own), and <paramref name="hooks"/> after the game's own start-up hooks.
    /// </summary>
    public static HeadlessHost Start(Action? before = null, (string name, Action hook)[]? hooks = null, int frames = -1)
    {
        var host = FrameworkHost.Start(GameScene.Build, assemblies: [typeof(MergeboardManager).Assembly],
            hooks: [("MergeItemDataAccessor.Initialize", MergeItemDataAccessor.Initialize), .. hooks ?? []], before: () =>
            {
                before?.Invoke();
                RenderingAssets.Register();
                FirstStart.StoreConsent();
            });
        host.Step(frames >= 0 ? frames : 5 + FirstStart.SplashFrames);
        return host;
    }
}

using Engine.Core;
using Engine.Preferences;
using Zarn;
using Zarn.General;
using Zarn.Privacy;
using Zarn.Save;

namespace ShortOrder;

/// <summary>The start-up of the frame around the game: framework screens, dialogs, consent, and the developer's options.</summary>
public static class FrameStartup
{
    /// <summary>True when the game started with --dev: the developer panel is built.</summary>
    public static bool DeveloperMode { get; private set; }

    /// <summary>The hooks of the framework screens and of consent; they follow the save manager's, so consent finds its values.</summary>
    public static IEnumerable<(string name, Action hook)> Hooks()
    {
        foreach (var (name, hook) in FrameworkHooks.All)
            if (name is "UiController.Initialize" or "Dialog.Initialize") yield return (name, hook);
        foreach (var h in FrameworkHooks.Privacy) yield return h;
        foreach (var h in FrameworkHooks.Services) yield return h;
    }

    /// <summary>The command line's part in the start: --dev, --accept-terms and --load-state.</summary>
    public static void Apply(CommandLineOptions options)
    {
        DeveloperMode = options.Dev;
        Adverts.HouseAdverts.Configure(options);
        ResetGameHandler.FreshRunStarter = Startup.BeginFreshRun;
        // Only a player at a desktop gets reminders; headless runs never touch the user's service manager.
        if (!options.Headless && options.Bot == 0) Zarn.LocalNotifications.LocalNotificationServicesDesktop.DefaultRunner = new Zarn.LocalNotifications.ProcessCommandRunner();
        if (options.AcceptTerms)
        {
            // As if the player had tapped "Accept" in an earlier start: for runs that no one watches.
            Prefs.Store.SetString(GDPRManager.HasGivenConsentSaveKey, "true");
            Prefs.Store.SetString(AppTracking.HasRequestedAuthorizationSaveKey, "true");
        }
        if (options.SkipIntro) SkipIntro.Apply();
        if (options.LoadState is string file)
            StartupHooks.Register("SaveStateManager.LoadAtStart", () => SaveStateManager.LoadAtStart(file));
    }
}

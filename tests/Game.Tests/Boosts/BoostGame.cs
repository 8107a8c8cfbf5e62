using Engine.Core;
using Engine.Preferences;
using Engine.Testing;
using Monetisation.Ads;
using Zarn;
using Zarn.Adverts;
using Zarn.Privacy;
using Zarn.Save;
using Zarn.Testing;
using GameModifiers = Boosts.GameModifiers;

namespace Game.Tests.Ads;

/// <summary>A headless scene with the game's boosts and modifiers, adverts behind consent, on a store that can outlive it.</summary>
public sealed class BoostGame
{
    /// <summary>An advert service that is up at once and never has an advert: only the developer's dummy shows.</summary>
    private sealed class EmptyService : IVideoAdsSdk
    {
        public void AddListener(IVideoAdsListener listener) { }
        public void Initialize(string? appId) { }
        public bool IsInitialized => true;
        public bool IsReady(string placementId) => false;
        public void Show(string placementId) { }
        public void BannerHide(bool keep) { }
    }

    public HeadlessHost Host { get; }
    public BoostManager Boosts => BoostManager.Instance!;
    public GameModifiers Modifiers => GameModifiers.Instance!;
    public IPreferenceStore Store => Prefs.Store;

    private BoostGame(IPreferenceStore? store, Action? before)
    {
        var hooks = new List<(string, Action)>(FrameworkHooks.Privacy)
        {
            ("Adverts", () => VideoAdsSdk.Current = new EmptyService()),
            ("AdvertManager.Initialize", AdvertManager.Initialize),
        };
        Host = FrameworkHost.Start(Build, assemblies: [typeof(BoostManager).Assembly], hooks: hooks, before: () =>
        {
            if (store != null) Prefs.Store = store;
            Prefs.Store.SetString(GDPRManager.HasGivenConsentSaveKey, "true");
            Prefs.Store.SetString(AppTracking.HasRequestedAuthorizationSaveKey, "true");
            before?.Invoke();
        }, step: 0.5f);
        Host.Step(2);
    }

    public static BoostGame Start(IPreferenceStore? store = null, Action? before = null) => new(store, before);

    /// <summary>Saves as losing focus does and starts a new run on the same store.</summary>
    public BoostGame Restart()
    {
        SaveManager.SaveAll();
        return new BoostGame(Store, null);
    }

    private static void Build(Scene scene)
    {
        var systems = new GameObject("Systems");
        systems.AddComponent<DelayedUpdateManager>().RegisterInScene();
        scene.Services.Register(systems.AddComponent<GameModifiers>());
        systems.AddComponent<StatTracking>().RegisterInScene();
        var manager = new GameObject("Boosts").AddComponent<BoostManager>();
        manager.extraBoosts = BoostContent.Boosts();
        scene.Services.Register(manager);
    }
}

using Energy;
using Engine.Audio;
using Engine.Core;
using Engine.Preferences;
using Engine.Testing;
using Zarn.LocalNotifications;
using Zarn.PlayerStats;
using Zarn.Save;
using Zarn.Testing;
using Zarn.Transition;
using Zarn.UI;

namespace Game.Tests.Economy;

/// <summary>A headless game scene with only the economy's managers, on a memory store that can outlive it.</summary>
public sealed class EconomyGame : IDisposable
{
    /// <summary>A countdown text that only remembers what it was told.</summary>
    private sealed class RecordedText : ITimerText
    {
        public string Text { get; set; } = "";
    }

    private readonly RecordedText countdown = new();

    private EconomyGame() { }

    public HeadlessHost Host { get; private set; } = null!;
    public IPreferenceStore Store => Prefs.Store;
    public CurrencyBlast GoldBlast { get; private set; } = null!;
    public CurrencyBlast GemBlast { get; private set; } = null!;
    public CanvasTransitioner RefillScreen { get; private set; } = null!;
    public string EnergyCountdownText => countdown.Text;

    /// <param name="store">The store of an earlier run, for a restart; null for a first launch.</param>
    /// <param name="startEnergy">The energy a new game starts with.</param>
    /// <param name="step">The fixed frame step in seconds.</param>
    /// <param name="clock">The wall clock of this run; the engine's system clock when null.</param>
    /// <param name="more">Further objects for the scene, built after the economy's.</param>
    /// <param name="before">Runs in the new run before the hooks (a seed, a setting).</param>
    public static EconomyGame Start(IPreferenceStore? store = null, int startEnergy = 100, float step = 1f / 60f, IClock? clock = null, Action<Scene>? more = null,
        Action? before = null)
    {
        var game = new EconomyGame();
        game.Host = FrameworkHost.Start(
            scene => { game.Build(startEnergy); more?.Invoke(scene); },
            // The whole game registers, as in the program: the shipped data store names the game's data classes.
            assemblies: [typeof(ResourceManager).Assembly],
            hooks:
            [
                ("PlayerStatTimePlayed.Initialize", PlayerStatTimePlayed.Initialize),
                ("Notifications", () =>
                {
                    // The player said yes to reminders; the commands are recorded, never run.
                    LocalNotificationServicesDesktop.UseRunner(game.Commands);
                    Prefs.Store.SetInt(LocalNotificationServicesDesktop.PermissionSaveKey, (int)PermissionState.Enabled);
                    LocalNotificationManager.Initialize();
                }),
            ],
            before: () =>
            {
                if (store != null) Prefs.Store = store;
                if (clock != null) Clock.Current = clock;
                before?.Invoke();
            },
            step: step);
        game.Host.Step();
        return game;
    }

    public void SaveAll() => SaveManager.SaveAll();

    public void Dispose() { }

    /// <summary>The notification commands this run gave.</summary>
    public RecordingCommandRunner Commands { get; } = new();

    /// <summary>The timers of the full-bar notification, as recorded.</summary>
    public List<string[]> Scheduled => Commands.Of("systemd-run").Where(t => t.Contains("Energy is full!")).ToList();

    public AudioManager Audio { get; private set; } = null!;

    /// <summary>Sources of the audio manager that are playing now.</summary>
    public List<PoolableAudio> SoundsPlaying => Audio.Sources.Where(Audio.Sources.IsInUse).ToList();

    private void Build(int startEnergy)
    {
        Audio = new GameObject("Audio").AddComponent<AudioManager>().RegisterInScene();
        Audio.Effects.Add(new AudioManager.SoundEffect("CoinExplosion", new AudioClip("CoinExplosion_1", 1f)));
        new GameObject("Ticks").AddComponent<DelayedUpdateManager>().RegisterInScene();
        new GameObject("Stats").AddComponent<StatTracking>().RegisterInScene();
        new GameObject("Player").AddComponent<PlayerInfoManager>().RegisterInScene();

        var resources = new GameObject("Resources").AddComponent<ResourceManager>().RegisterInScene();
        GoldBlast = new GameObject("GoldBlast").AddComponent<CurrencyBlast>();
        GemBlast = new GameObject("GemBlast").AddComponent<CurrencyBlast>();
        resources.currencyBlasters = [GoldBlast, GemBlast];

        var refill = new GameObject("EnergyRefill");
        RefillScreen = refill.AddComponent<CanvasTransitioner>();
        refill.SetActive(false);

        var timer = new GameObject("EnergyTimer").AddComponent<VisualTimer>();
        timer.AddTextDisplay(countdown);
        var energy = new GameObject("Energy").AddComponent<EnergyManager>().RegisterInScene();
        energy.startEnergy = startEnergy;
        energy.energyRechargeTimer = timer;
        energy.energyRefillScreen = RefillScreen;
    }
}

using Engine.Core;
using Zarn.IdleTime;
using Zarn.LocalNotifications;
using Zarn.Save;
using Zarn.Transition;

namespace Energy;

/// <summary>Owns the energy that generator taps spend: regeneration, catch-up after time away, the refill screen.</summary>
public sealed class EnergyManager : Component, IIdleTimeListener
{
    public delegate void EnergyUpdated(int currentEnergy);

    public const string SavedGlobalEnergyKey = "SavedGlobalEnergy";
    public const string FullText = "FULL";
    /// <summary>The notification definition that tells the player the bar is full again.</summary>
    public const int EnergyFullNotificationId = 2;
    public const float RefillScreenFadeSeconds = 0.2f;


    public int maxEnergy = 100;
    public int startEnergy = 100;
    /// <summary>Seconds per regenerated point.</summary>
    public float energyRechargeRate = 120f;
    public VisualTimer? energyRechargeTimer;
    public CanvasTransitioner? energyRefillScreen;

    [ManagedSaveValue(SavedGlobalEnergyKey, false)]
    public SaveValueInt? savedCurrentEnergy;

    public event EnergyUpdated? OnEnergyUpdated;

    // Left since the last return: a minimise followed by closing the window announces the full bar once.
    private bool hasLeft;

    public static EnergyManager? Instance => SceneManager.FindService<EnergyManager>();

    public int CurrentEnergy
    {
        get => Saved.Value;
        private set => Saved.Value = value;
    }

    public bool EnergyAvailable => CurrentEnergy > 0;

    private SaveValueInt Saved => savedCurrentEnergy ??= SaveValue.CreateInstance<SaveValueInt>(SavedGlobalEnergyKey)
        ?? throw new InvalidOperationException("No save value for " + SavedGlobalEnergyKey);

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
    }

    protected override void Start()
    {
        Saved.KeepInRange(SaneRange.Count, "energy, 0 or more");
        if (!Saved.IsPopulated)
        {
            CurrentEnergy = startEnergy;
            OnEnergyUpdated?.Invoke(CurrentEnergy);
        }
        if (energyRechargeTimer != null)
        {
            energyRechargeTimer.Setup(RechargeInterval, null, Regenerate);
            energyRechargeTimer.Activate();
            if (CurrentEnergy >= maxEnergy) energyRechargeTimer.Pause(FullText);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) Leave();
        else hasLeft = false;
    }

    // Closing the window is how a desktop player leaves; after a minimise the note is already there.
    protected override void OnApplicationQuit() => Leave();

    private void Leave()
    {
        if (hasLeft) return;
        hasLeft = true;
        int missing = maxEnergy - CurrentEnergy;
        // A full bar has nothing to announce: a notification with no delay would fire as the player leaves.
        if (missing <= 0) return;
        if (!LocalNotificationManager.TryGetCopyOfLocalNotificationMeta(EnergyFullNotificationId, out var meta, true) || meta == null) return;
        meta.TimeSpanFromScheduled = TimeSpan.FromSeconds((double)energyRechargeRate * missing);
        LocalNotificationManager.ScheduleNotification(meta);
    }

    /// <summary>Spends one point; with none left, fades in the refill screen and refuses.</summary>
    public bool ConsumeEnergy()
    {
        if (CurrentEnergy <= 0)
        {
            energyRefillScreen?.FadeIn(RefillScreenFadeSeconds);
            OnEnergyUpdated?.Invoke(CurrentEnergy);
            return false;
        }
        CurrentEnergy--;
        energyRechargeTimer?.Resume();
        OnEnergyUpdated?.Invoke(CurrentEnergy);
        return true;
    }

    /// <summary>Adds energy with no upper limit: boxes and rewards may take the bar above its maximum.</summary>
    public void AddEnergy(int amount)
    {
        CurrentEnergy += amount;
        OnEnergyUpdated?.Invoke(CurrentEnergy);
    }

    /// <summary>Fills the bar; a running period still completes and adds its point on top.</summary>
    public void RefillEnergy()
    {
        if (CurrentEnergy < maxEnergy) CurrentEnergy = maxEnergy;
        OnEnergyUpdated?.Invoke(CurrentEnergy);
    }

    public void OnRecoverFromIdle(IdleTimeEventInfo idleTimeEventInfo)
    {
        int seconds = idleTimeEventInfo.IdleTimeInfo.TimeAwayInSeconds;
        // The points regenerated while away are a floor, not a bonus: the player comes back with at least n.
        int n = (int)MathF.Round(seconds / energyRechargeRate, MidpointRounding.ToEven);
        n = Math.Clamp(n, 0, maxEnergy);
        if (n > CurrentEnergy) CurrentEnergy = n;
        if (CurrentEnergy == maxEnergy) energyRechargeTimer?.Pause(FullText);
        OnEnergyUpdated?.Invoke(CurrentEnergy);
    }

    private void Regenerate()
    {
        CurrentEnergy++;
        OnEnergyUpdated?.Invoke(CurrentEnergy);
        // Staff and boosts that quicken energy take effect from the next point on.
        energyRechargeTimer?.Setup(RechargeInterval, null, Regenerate);
        energyRechargeTimer?.Activate();
        if (CurrentEnergy >= maxEnergy) energyRechargeTimer?.Pause(FullText);
    }

    /// <summary>Seconds per energy point now: the base rate quickened by its modifiers.</summary>
    public float RechargeInterval => energyRechargeRate / (float)Math.Max(0.1, Boosts.GameModifiers.ApplyTo("EnergyRechargeSpeed", 1));
}

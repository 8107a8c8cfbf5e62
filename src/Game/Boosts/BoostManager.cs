using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Zarn.Adverts;
using Zarn.Analytics;
using Zarn.Save;

namespace Monetisation.Ads;

/// <summary>
/// The timed boosts that a watched advert switches on: their countdowns, and their remaining time kept across
/// starts. What a boost changes is wired to its own start and end events, not known here.
/// </summary>
public sealed class BoostManager : Component
{
    public const string BoostDurationsSaveKey = "BoostDurationsSaveKey";
    public const string ActivateBoostTask = "ActivateBoost";
    public const string BoostsActivatedStat = "BoostsActivated";
    public const string PlacementPrefix = "Boost_";

    private sealed class RunState
    {
        public bool AdsDisabled;
    }

    // Settings
    public ExtraBoost[] extraBoosts = [];
    /// <summary>Makes one countdown under the parent; a plain timer object where the scene gives none.</summary>
    public Func<Transform?, VisualTimer>? timerTemplate;
    public Transform? extraBoostTimerParent;

    // State
    private readonly Dictionary<string, ExtraBoost> boostDictionary = new(StringComparer.Ordinal);
    private readonly List<string> activeBoosts = new();
    private bool skipNextAd;

    [ManagedSaveValue(BoostDurationsSaveKey, false)]
    public SaveValueDictionaryStringDouble? savedBoostDurations;

    /// <summary>Raised whenever a boost starts or ends.</summary>
    public event Action? OnBoostChange;

    public static BoostManager? Instance => SceneManager.FindService<BoostManager>();

    /// <summary>Every activation goes through without an advert (developer switch; kept for the run).</summary>
    public static bool AdsDisabled => EngineRun.Current.State<RunState>().AdsDisabled;

    public List<string> ActiveBoosts => activeBoosts;
    public bool SkipsNextAd => skipNextAd;

    protected override void Awake()
    {
        foreach (var b in extraBoosts) boostDictionary[b.ID] = b;
        foreach (var b in extraBoosts)
        {
            var timer = timerTemplate?.Invoke(extraBoostTimerParent) ?? PlainTimer(b.ID);
            timer.GameObject.SetActive(false);
            if (b.TimerText != null) timer.AddTextDisplay(b.TimerText);
            b.BoostTimer = timer;
        }
    }

    protected override void Start()
    {
        savedBoostDurations ??= SaveValue.CreateInstance<SaveValueDictionaryStringDouble>(BoostDurationsSaveKey);
        if (savedBoostDurations?.Value is { Count: > 0 } saved)
            foreach (var (id, remaining) in new Dictionary<string, double>(saved))
                if (boostDictionary.ContainsKey(id)) SetExtraBoost(id, remaining);
        savedBoostDurations?.SetGrabSaveValueFunction(() =>
        {
            var d = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var id in activeBoosts) d[id] = GetProgress(id);
            return d;
        });
    }

    /// <summary>The boost buttons' action: an advert first, unless adverts are switched off or the next one is skipped.</summary>
    public void ActivateExtraBoostWithAd(string id)
    {
        if (AdvertManager.IsAdLoaded(AdType.VideoReward) && !AdsDisabled && !skipNextAd)
        {
            AdvertManager.DisplayAd(AdType.VideoReward, null, () =>
            {
                // The scene may have gone while the advert ran.
                if (IsDestroyed) return;
                ActivateExtraBoost(id);
                CountActivation();
                var boost = GetBoostData(id);
                AnalyticsManager.NewAdEvent(AnalyticsAdvertInteractionType.Completed, AdType.VideoReward, new AdvertEventMeta(
                    AdvertManager.GetCurrentAdProviderName(AdType.VideoReward), PlacementPrefix + id, "None",
                    (int)Math.Round(boost?.baseBoostTime ?? 0, MidpointRounding.AwayFromZero)));
            }, () => { }, _ => { });
            return;
        }
        if (AdsDisabled || skipNextAd)
        {
            ActivateExtraBoost(id);
            CountActivation();
            skipNextAd = false;
        }
    }

    public void ActivateExtraBoost(string id)
    {
        var b = boostDictionary[id];
        activeBoosts.Add(id);
        b.OnBoostActivated.Invoke();
        b.ActivateButton?.GameObject.SetActive(false);
        var timer = b.BoostTimer!;
        timer.GameObject.SetActive(true);
        timer.Setup(b.baseBoostTime, b.Icon, () => EndBoost(b));
        timer.Activate();
        OnBoostChange?.Invoke();
    }

    /// <summary>Starts a saved boost again with its remaining time; a stored time of the full length or more is ignored.</summary>
    public void SetExtraBoost(string id, double remaining)
    {
        var b = boostDictionary[id];
        if (!(remaining < b.baseBoostTime)) return;
        ActivateExtraBoost(id);
        b.BoostTimer!.SetRemainingTime(remaining);
    }

    public bool CheckBoostActive(string id) => activeBoosts.Contains(id);

    public double GetProgress(string id) => boostDictionary.TryGetValue(id, out var b) ? b.BoostTimer?.GetRemainingTime() ?? 0 : 0;

    public ExtraBoost? GetBoostData(string id)
    {
        if (boostDictionary.TryGetValue(id, out var b)) return b;
        Log.Error("No boost with ID : " + id);
        return null;
    }

    public void SkipNextAd() => skipNextAd = true;

    public void SetAdsDisabled(bool disabled) => EngineRun.Current.State<RunState>().AdsDisabled = disabled;

    public void UpdateBoostDescriptions()
    {
        foreach (var b in extraBoosts)
            if (b.DescriptionText != null)
                b.DescriptionText.Value = string.Format(CultureInfo.InvariantCulture, b.Description, (b.baseBoostTime / 60f).ToString("0", CultureInfo.InvariantCulture));
    }

    private void EndBoost(ExtraBoost b)
    {
        activeBoosts.Remove(b.ID);
        b.OnBoostEnded.Invoke();
        b.BoostTimer?.GameObject.SetActive(false);
        b.ActivateButton?.GameObject.SetActive(true);
        OnBoostChange?.Invoke();
    }

    private static void CountActivation()
    {
        Achievements.AchievementManager.Instance?.AddToDailyAchievement(ActivateBoostTask, 1);
        StatTracking.Instance?.ModifyStat(BoostsActivatedStat, 1);
        // A boost bought with an advert's time should survive a crash.
        SaveManager.RequestSoon("BoostStarted");
    }

    private VisualTimer PlainTimer(string id)
    {
        var go = new GameObject("BoostTimer_" + id);
        if (extraBoostTimerParent != null) go.Transform.SetParent(extraBoostTimerParent, false);
        return go.AddComponent<VisualTimer>();
    }
}

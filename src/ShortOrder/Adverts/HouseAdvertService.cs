using Zarn.Adverts;

namespace ShortOrder.Adverts;

/// <summary>
/// The desktop's advert service: our own full-screen house adverts, no network and no tracking. Placements load by
/// themselves after a short, varying moment and sometimes fail, then load again on their own, so the framework's
/// caching and retries run as they would against a real service.
/// </summary>
public sealed class HouseAdvertService : IVideoAdsSdk
{
    /// <summary>How long things take, in seconds of the engine's unscaled clock.</summary>
    public sealed record Timings(float MinLength, float MaxLength, float CloseAfter, float MinLoad, float MaxLoad, float RetryAfterFailure)
    {
        public static readonly Timings Real = new(15f, 30f, 5f, 0.6f, 2.5f, 5f);
        /// <summary>For scripted runs: a watch takes a few seconds.</summary>
        public static readonly Timings Short = new(4f, 4f, 1.5f, 0.3f, 0.6f, 1f);
    }

    public const float StartDelay = 0.4f;

    private readonly Timings timings;
    private readonly double failChance;
    private readonly Random random;
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private IVideoAdsListener? listener;
    private HouseAdvertScreen? screen;

    public HouseAdvertService(Timings timings, double failChance, int seed)
    {
        this.timings = timings;
        this.failChance = failChance;
        random = new Random(seed);
    }

    public Timings Settings => timings;
    public bool IsInitialized { get; private set; }
    public bool IsStarting { get; private set; }
    public HouseAdvertScreen? Showing => screen is { IsShowing: true } ? screen : null;

    public void AddListener(IVideoAdsListener listener) => this.listener = listener;

    public void Initialize(string? appId)
    {
        if (IsInitialized || IsStarting) return;
        IsStarting = true;
        Later(StartDelay, () =>
        {
            IsInitialized = true;
            foreach (var ad in AdvertManager.AdPlacementInfos) Load(ad.PlacementId);
        });
    }

    public bool IsReady(string placementId) => IsInitialized && ready.Contains(placementId);

    public void Show(string placementId)
    {
        if (!ready.Remove(placementId) || Showing != null)
        {
            listener?.OnFinished(placementId, ShowResult.Failed);
            return;
        }
        listener?.OnStarted(placementId);
        float length = timings.MinLength + (float)random.NextDouble() * (timings.MaxLength - timings.MinLength);
        screen = HouseAdvertScreen.Show(random.Next(), length, timings.CloseAfter, watched =>
        {
            listener?.OnFinished(placementId, watched ? ShowResult.Finished : ShowResult.Skipped);
            Load(placementId);
        }, screen);
    }

    public void BannerHide(bool keep) { }

    private void Load(string placementId)
    {
        if (ready.Contains(placementId) || !loading.Add(placementId)) return;
        float delay = timings.MinLoad + (float)random.NextDouble() * (timings.MaxLoad - timings.MinLoad);
        bool fails = random.NextDouble() < failChance;
        Later(delay, () =>
        {
            loading.Remove(placementId);
            if (fails)
            {
                listener?.OnError("No house advert could be loaded for " + placementId);
                // A real service tries again by itself; the framework leaves a failed request waiting for this.
                Later(timings.RetryAfterFailure, () => Load(placementId));
                return;
            }
            ready.Add(placementId);
            listener?.OnReady(placementId);
        });
    }

    private static void Later(float seconds, Action action) => SetTimer.StartTimer(seconds, action, "HouseAdvertTimer", true, true);
}

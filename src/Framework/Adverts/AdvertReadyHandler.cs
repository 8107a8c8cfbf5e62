/*
 * Polls AdvertManager on every update and raises events when readiness changes. Awake reports the
 * first state whatever it is; Update then compares against the last reported one.
 */
using Engine.Core;
using Engine.UI;

namespace Zarn.Adverts;

/// <summary>Drives scene objects from whether an advert is ready: reports the state when made and on every change.</summary>
public sealed class AdvertReadyHandler : Component
{
    // Settings
    public AdType monitoringAdType = AdType.VideoReward;
    public bool monitorForSpecificPlacement;
    public string monitorPlacementId = "";
    public readonly UiEvent<bool> adReadyStateEvent = new();
    public readonly UiEvent adReadyEvent = new();
    public readonly UiEvent adNotReadyEvent = new();

    // State
    private AdInfo? specific;
    /// <summary>
    /// Null until the first report, which differs from both true and false.
    /// </summary>
    private bool? reported;

    protected override void Awake()
    {
        if (monitorForSpecificPlacement)
            specific = new AdInfo(monitoringAdType, string.IsNullOrEmpty(monitorPlacementId) ? null! : monitorPlacementId);
        Report(ReadyState());
    }

    protected override void Update()
    {
        bool state = ReadyState();
        if (state != reported) Report(state);
    }

    /// <summary>
    /// With a specific placement set, both it and the type's default placement must be loaded; one
    /// of the two alone gives false.
    /// </summary>
    private bool ReadyState() => AdvertManager.IsAdLoaded(monitoringAdType) && (specific == null || AdvertManager.IsAdLoaded(specific));

    private void Report(bool state)
    {
        adReadyStateEvent.Invoke(state);
        if (state) adReadyEvent.Invoke();
        else adNotReadyEvent.Invoke();
        reported = state;
    }
}

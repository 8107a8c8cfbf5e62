using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Zarn.Privacy;

namespace Zarn.UI;

/// <summary>Covers the scene at start-up: fills its bar, waits for the privacy requests and fades away.</summary>
public sealed class SplashScreen : Component
{
    public const float BarSeconds = 3f;
    public const float FadeSeconds = 0.3f;

    // Settings
    public Image? progressBar;
    public CanvasGroup? screenGroup;
    public CanvasGroup? barGroup;

    // State
    private bool waiting;

    /// <summary>True from creation until the splash has faded away.</summary>
    public bool IsCovering => GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (progressBar == null) return;
        progressBar.FillAmount = 0f;
        // Real time: nothing of the game's clock should lengthen or shorten the first start.
        progressBar.TweenFillAmount(1f, BarSeconds).SetEase(Ease.Linear).SetUnscaledTime().OnComplete(OnBarFilled);
    }

    protected override void OnDestroy()
    {
        if (progressBar != null) Tween.Kill(progressBar);
    }

    private void OnBarFilled()
    {
        if (PrivacyManager.HasRaisedRequestsComplete || PrivacyManager.HasCompletedPrivacyRequests)
        {
            FadeAway();
            return;
        }
        if (screenGroup != null) screenGroup.Alpha = 1f;
        barGroup?.TweenFade(0f, FadeSeconds).SetUnscaledTime();
        waiting = true;
        PrivacyManager.WhenRequestsComplete(OnRequestsComplete);
        PrivacyManager.RunPrivacyRequests();
    }

    private void OnRequestsComplete()
    {
        if (!waiting || IsDestroyed) return;
        waiting = false;
        FadeAway();
    }

    private void FadeAway()
    {
        if (screenGroup == null)
        {
            GameObject.SetActive(false);
            return;
        }
        screenGroup.TweenFade(0f, FadeSeconds).SetUnscaledTime().OnComplete(() => { if (!IsDestroyed) GameObject.SetActive(false); });
    }
}

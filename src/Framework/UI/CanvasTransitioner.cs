using Engine.Core;
using Engine.UI;

namespace Zarn.Transition;

/// <summary>The plain fade of a screen: in from transparent when shown, out to transparent and then hidden.</summary>
public sealed class CanvasTransitioner : Component
{
    public CanvasGroup? group;

    private float from;
    private float to;
    private float duration;
    private float elapsed;
    private bool fading;
    private bool hideWhenDone;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading => fading;

    protected override void Awake()
    {
        group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (!fading) return;
        // Real time: a screen opened while the game's time is slowed or stopped still fades at its pace.
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= duration)
        {
            Finish();
            return;
        }
        SetAlpha(from + (to - from) * (elapsed / duration));
    }

    /// <summary>Shows the object and fades its group from 0 to 1.</summary>
    public void FadeIn(float duration)
    {
        GameObject.SetActive(true);
        Begin(0f, 1f, duration, hide: false);
    }

    /// <summary>Fades the group to 0 and hides the object when the fade ends.</summary>
    public void FadeOut(float duration)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        Begin(group?.Alpha ?? 1f, 0f, duration, hide: true);
    }

    private void Begin(float start, float end, float seconds, bool hide)
    {
        from = start;
        to = end;
        duration = seconds;
        elapsed = 0;
        hideWhenDone = hide;
        fading = true;
        SetAlpha(start);
        if (seconds <= 0) Finish();
    }

    private void Finish()
    {
        fading = false;
        SetAlpha(to);
        if (hideWhenDone) GameObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (group != null) group.Alpha = alpha;
    }
}

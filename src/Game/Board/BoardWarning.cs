using System.Numerics;
using Engine.Core;

namespace Mergeboard;

/// <summary>A refusal's message: it pops in, stays a moment, then hides; it changes nothing else.</summary>
public sealed class BoardWarning : Component
{
    private const float PopSeconds = 0.25f;

    // Settings
    public float showSeconds = 2f;

    // State
    private double shownAt;

    /// <summary>How many times it was shown (tests and the bot read it).</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Update()
    {
        double age = Time.UnscaledElapsed - shownAt;
        if (age >= showSeconds) { GameObject.SetActive(false); return; }
        // Back-out pop from nothing to full size.
        float t = Math.Clamp((float)(age / PopSeconds), 0f, 1f) - 1f;
        const float c = 1.4f;
        float s = 1f + (c + 1f) * t * t * t + c * t * t;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void Show()
    {
        ShownCount++;
        shownAt = Time.UnscaledElapsed;
        Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        GameObject.SetActive(true);
    }
}

using Engine;

namespace Mergeboard;

/// <summary>A refusal's message: shown for a moment, then hidden; it changes nothing else.</summary>
public sealed class BoardWarning : Component
{
    // Settings
    public float showSeconds = 2f;

    // State
    private double hideAt;

    /// <summary>How many times it was shown (tests and the bot read it).</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Update()
    {
        if (Time.UnscaledElapsed >= hideAt) GameObject.SetActive(false);
    }

    public void Show()
    {
        ShownCount++;
        hideAt = Time.UnscaledElapsed + showSeconds;
        GameObject.SetActive(true);
    }
}

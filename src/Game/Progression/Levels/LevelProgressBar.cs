/*
 * Fills an image with the player's XP progress, subscribing to the LevelManager in Start and
 * detaching in OnDestroy.
 */
using Engine.Core;
using Engine.UI;

namespace LevelSystem;

/// <summary>The XP bar: current over required, 0 to 1.</summary>
public sealed class LevelProgressBar : Component
{
    // Settings
    public Image? fill;

    private LevelManager? levels;

    protected override void Start()
    {
        levels = LevelManager.Instance;
        if (levels == null) return;
        levels.OnXPUpdated += Show;
        levels.Refresh();
    }

    protected override void OnDestroy()
    {
        if (levels != null) levels.OnXPUpdated -= Show;
    }

    private void Show(double current, double required)
    {
        // A requirement of zero or less gives a full bar instead of a division; 150 of 100 is held
        // at 1.
        if (fill != null) fill.FillAmount = required > 0 ? (float)Math.Clamp(current / required, 0, 1) : 1f;
    }
}

/*
 * Mirrors the LevelManager's state in the badge: the handlers write the level counted from one,
 * and show the prompt and the pulse while current XP has reached the required XP. Start subscribes
 * before calling Refresh, so that events raised by that call already find their handlers.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace LevelSystem;

/// <summary>The level badge in the top bar: the level, and a glow and a prompt when a level-up waits.</summary>
public sealed class LevelOpenDisplay : Component
{
    // Settings
    public Text? levelLabel;
    public GameObject? tapPrompt;
    /// <summary>Pulses while a level-up waits.</summary>
    public Transform? pulse;

    private LevelManager? levels;
    private bool pulsing;

    public bool Pulsing => pulsing;

    protected override void Start()
    {
        levels = LevelManager.Instance;
        if (levels == null) return;
        levels.OnLevelShown += ShowLevel;
        levels.OnXPUpdated += ShowXP;
        levels.Refresh();
    }

    protected override void OnDestroy()
    {
        if (levels == null) return;
        levels.OnLevelShown -= ShowLevel;
        levels.OnXPUpdated -= ShowXP;
    }

    private void ShowLevel(int level)
    {
        if (levelLabel != null) levelLabel.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowXP(double current, double required)
    {
        bool ready = current >= required;
        tapPrompt?.SetActive(ready);
        // Updates that leave readiness unchanged stop here, so a running pulse isn't restarted. At
        // 80, 120, then 130 of 100 XP, only the 120 starts it.
        if (ready == pulsing || pulse == null)
        {
            pulsing = ready;
            return;
        }
        pulsing = ready;
        Tween.Kill(pulse);
        pulse.LocalScale = Vector3.One;
        // Loops without end, so only the Kill above stops it once readiness is lost.
        if (ready) pulse.TweenScale(1.12f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}

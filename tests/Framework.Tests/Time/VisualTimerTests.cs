/*
 * Tests VisualTimer, which shows a SetTimer's progress through a fill image, an icon and texts and
 * hides its object when the time is up. Setup gives it a duration, an optional sprite and a
 * completion action; Activate then shows it and starts the countdown. The displays can be plain
 * interface implementations, as used here for reading values back, or toolkit components wrapped
 * by TimerUiTargets. The ticks come from the DelayedUpdateManager in the host's scene.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Framework.Tests.Time;

public class VisualTimerTests
{
    private sealed class Fill : ITimerFillImage { public float FillAmount { get; set; } }
    private sealed class Label : ITimerText { public string Text { get; set; } = ""; }

    private readonly Engine.Testing.HeadlessHost host = Fixture.Start(s => new GameObject("Ticks").AddComponent<DelayedUpdateManager>().RegisterInScene());

    [Fact]
    public void A_finished_visual_timer_hides_before_its_action_and_activating_there_starts_a_full_period()
    {
        var visual = new GameObject("Energy").AddComponent<VisualTimer>();
        var seen = new List<bool>();
        visual.Setup(2, null, () =>
        {
            // Records whether the object is visible at the moment the action runs; false shows
            // that hiding comes first.
            seen.Add(visual.GameObject.ActiveSelf);
            // Activates again on the first completion alone, so the test can look at a second
            // period still running.
            if (seen.Count == 1) visual.Activate();
        });
        Assert.Equal("SetTimer_Energy", visual.timer!.GameObject.Name);
        visual.Activate();
        host.StepSeconds(2.2);
        Assert.Equal(new[] { false }, seen);
        Assert.True(visual.GameObject.ActiveSelf);
        Assert.True(visual.IsActive);
        // The first period ends at 2 seconds, so about 0.2 of the second has passed and 1.8
        // remain. Hiding after the action would have undone this restart.
        Assert.InRange(visual.GetRemainingTime(), 1.5, 2.0);
    }

    [Fact]
    public void Toolkit_images_and_texts_can_be_driven_directly()
    {
        var visual = new GameObject("Boost").AddComponent<VisualTimer>();
        var fill = new GameObject("Fill").AddComponent<Image>();
        var icon = new GameObject("Icon").AddComponent<Image>();
        var label = new GameObject("Label").AddComponent<Engine.UI.Text>();
        visual.fillImage = TimerUiTargets.Fill(fill);
        visual.iconImage = TimerUiTargets.Icon(icon);
        visual.AddTextDisplay(label);
        var sprite = Sprite.White;
        visual.Setup(100, sprite, null);
        visual.Activate();
        Assert.Same(sprite, icon.Sprite);
        // 100 seconds is 1 minute 40, and the text is already set by activation, before any step.
        Assert.Equal("1:40", label.Value);
        host.StepSeconds(50.5);
        Assert.InRange(fill.FillAmount, 0.49f, 0.51f);
    }

    [Fact]
    public void Fill_and_texts_refresh_each_second_and_pause_shows_its_text()
    {
        var visual = new GameObject("Gen").AddComponent<VisualTimer>();
        var fill = new Fill();
        var text = new Label();
        visual.fillImage = fill;
        // With invert on, the fill starts full and shrinks with the remaining time.
        visual.invert = true;
        visual.AddTextDisplay(text);
        visual.Setup(245, null, null);
        visual.Activate();
        // The default format does not pad, so 245 seconds reads 4:5.
        Assert.Equal("4:5", text.Text);
        Assert.Equal(1f, fill.FillAmount);
        host.StepSeconds(10.05);
        // About 235 seconds remain, which is 3:55, or 3:54 when the last tick falls just below it.
        Assert.Matches("^3:5[45]$", text.Text);
        string before = text.Text;
        // The given text replaces the countdown and must not be overwritten by ticks during the
        // pause.
        visual.Pause("FULL");
        host.StepSeconds(2);
        Assert.Equal("FULL", text.Text);
        visual.Resume();
        // Resuming restores the countdown text at once, without waiting for the next tick.
        Assert.Equal(VisualTimer.FormatRemaining("{1}:{0}", visual.GetRemainingTime()), text.Text);
        // The two paused seconds do not count: 235 / 245 is about 0.96.
        Assert.InRange(fill.FillAmount, 0.95f, 0.97f);
        visual.Deactivate();
        Assert.Equal(0, visual.GetRemainingTime());
        Assert.False(visual.GameObject.ActiveSelf);
    }
}

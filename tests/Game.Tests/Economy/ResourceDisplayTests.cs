/*
 * Steps a headless economy game by hand and checks what a resource label and a fading screen show
 * between steps. Start builds the label inside the callback of EconomyGame.Start and hands back
 * both game and label; each label test disposes the game when it ends. Amounts are changed through
 * the static ResourceManager.Instance, so the label has to pick up the change from there. The
 * fader test makes its own screen in the same callback and reads alpha and active state.
 */
using Engine.Core;
using Engine.UI;
using Zarn.Transition;

namespace Game.Tests.Economy;

public class ResourceDisplayTests
{
    private static (EconomyGame game, ResourceDisplay display) Start(bool instant, float lerpRate = 50f)
    {
        // Assigned only when EconomyGame.Start runs the callback, which is why the return needs
        // the null-forgiving mark.
        ResourceDisplay? display = null;
        var game = EconomyGame.Start(step: 0.1f, more: _ =>
        {
            display = new GameObject("GoldLabel").AddComponent<ResourceDisplay>();
            display.instantlyUpdate = instant;
            display.lerpRate = lerpRate;
        });
        return (game, display!);
    }

    [Fact]
    public void An_instant_label_shows_the_short_text_of_every_change()
    {
        var (game, display) = Start(instant: true);
        using var _ = game;
        Assert.Equal("0", display.DisplayedText);
        ResourceManager.Instance!.AddResource(Resource.Gold, 1234);
        Assert.Equal("1.23k", display.DisplayedText);
    }

    [Fact]
    public void A_change_during_a_count_joins_it_and_the_count_ends_on_the_latest_amount()
    {
        var (game, display) = Start(instant: false);
        using var _ = game;
        var rm = ResourceManager.Instance!;

        rm.AddResource(Resource.Gold, 50); // one second at 50 a second
        game.Host.StepSeconds(0.5);
        Assert.True(display.lerping);
        // Half of the one second gives about 25; the range leaves room for steps of 0.1 s.
        Assert.InRange(double.Parse(display.DisplayedText), 15, 35);

        // Joins the running count: it still ends after its one second, on the new amount.
        rm.AddResource(Resource.Gold, 9_950);
        game.Host.StepSeconds(0.3);
        Assert.True(display.lerping);
        Assert.EndsWith("k", display.DisplayedText);
        // This is 1.25 s after the first change. A count begun afresh at the second change would
        // have 9,950 or more to cover at 50 a second and would still be running.
        game.Host.StepSeconds(0.45);
        Assert.False(display.lerping);
        Assert.Equal("10k", display.DisplayedText);
    }

    /// <summary>
    /// The amount is set to the 0 it already has, so the distance is zero; with a rate of 0 as
    /// well, distance over rate would be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(0f)]
    public void A_count_of_no_length_shows_its_end_value(float lerpRate)
    {
        var (game, display) = Start(instant: false, lerpRate);
        using var _ = game;
        ResourceManager.Instance!.SetResource(Resource.Gold, 0);
        game.Host.Step();
        Assert.Equal("0", display.DisplayedText);
        Assert.False(display.lerping);
    }

    [Fact]
    public void A_label_counts_a_long_way_in_two_seconds_at_most()
    {
        var (game, display) = Start(instant: false);
        using var _ = game;
        ResourceManager.Instance!.AddResource(Resource.Gems, 5);
        // The gems were added while the label still pointed at gold, so UpdateDisplay is called by
        // hand after the switch.
        display.toDisplay = Resource.Gems;
        display.UpdateDisplay();
        game.Host.StepSeconds(2.2);
        Assert.False(display.lerping);
        Assert.Equal("5", display.DisplayedText);
    }
}

public class CanvasTransitionerTests
{
    [Fact]
    public void Fading_in_shows_the_screen_from_transparent_and_fading_out_hides_it_at_the_end()
    {
        CanvasTransitioner? screen = null;
        using var game = EconomyGame.Start(step: 0.05f, more: _ =>
        {
            var go = new GameObject("Screen", new RectTransform());
            screen = go.AddComponent<CanvasTransitioner>();
            go.SetActive(false);
        });

        screen!.FadeIn(0.2f);
        // No step has run yet, so FadeIn itself must activate the screen and clear its alpha.
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(0f, screen.group!.Alpha);
        game.Host.StepSeconds(0.1);
        Assert.InRange(screen.group.Alpha, 0.2f, 0.8f);
        game.Host.StepSeconds(0.15);
        Assert.Equal(1f, screen.group.Alpha);

        screen.FadeOut(0.2f);
        game.Host.StepSeconds(0.1);
        Assert.True(screen.GameObject.ActiveSelf);
        // 0.25 s in all, one step of 0.05 s beyond the fade, so rounding in the summed steps
        // cannot leave it unfinished.
        game.Host.StepSeconds(0.15);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(0f, screen.group.Alpha);
    }
}

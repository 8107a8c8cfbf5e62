/*
 * Tests the once-a-second and once-a-minute ticks of DelayedUpdateManager: when they come, in what
 * order listeners hear them, and that one manager stays in charge. Listeners are attached while
 * the scene is built, so they also hear the tick raised at the very start. Tick listeners and
 * display listeners share one calling order, but displays are skipped for all but the last tick of
 * a frame.
 */
using Engine.Core;

namespace Framework.Tests.Time;

public class DelayedUpdateManagerTests
{
    [Fact]
    public void The_minute_tick_comes_first_sixty_seconds_in_just_before_the_61st_second_tick()
    {
        var ticks = new List<string>();
        var host = Fixture.Start(s =>
        {
            var m = new GameObject("Ticks").AddComponent<DelayedUpdateManager>().RegisterInScene();
            m.SecondTickUpdate += () => ticks.Add("s");
            m.MinuteTickUpdate += () => ticks.Add("m");
        });
        // The first second tick comes at the start, so 59.5 seconds give 60 of them (0 to 59) and
        // no minute tick yet.
        host.StepSeconds(59.5);
        Assert.Equal(60, ticks.Count(t => t == "s"));
        Assert.DoesNotContain("m", ticks);
        host.StepSeconds(1);
        // Index 60 follows the 60 second ticks, so at 60 seconds the minute listener is heard
        // before the 61st second tick.
        Assert.Equal("m", ticks[60]);
        Assert.Equal("s", ticks[61]);
    }

    [Fact]
    public void A_display_hears_only_the_last_tick_of_a_long_frame_in_its_place_and_listeners_leave_as_from_a_delegate()
    {
        var heard = new List<string>();
        DelayedUpdateManager? m = null;
        DelayedUpdateManager.SlowUpdate a = () => heard.Add("a"), shown = () => heard.Add("shown"), b = () => heard.Add("b");
        var host = Fixture.Start(s =>
        {
            m = new GameObject("Ticks").AddComponent<DelayedUpdateManager>().RegisterInScene();
            m.SecondTickUpdate += a;
            m.SecondTickDisplay += shown;
            m.SecondTickUpdate += b;
            m.SecondTickUpdate += a;
        });
        host.Step();
        heard.Clear();
        // One 3 second frame holds three ticks: a, b, a twice without the display, then a, shown,
        // b, a. The step is static and is put back right after.
        Engine.Core.Time.FixedStep = 3f;
        host.Step();
        Engine.Core.Time.FixedStep = 1f / 60f;
        Assert.Equal(["a", "b", "a", "a", "b", "a", "a", "shown", "b", "a"], heard);

        // The last of two equal listeners goes; a display is not removed as a tick listener, nor the other way round.
        m!.SecondTickUpdate -= a;
        m.SecondTickUpdate -= shown;
        m.SecondTickDisplay -= b;
        heard.Clear();
        host.StepSeconds(1);
        // From a, shown, b, a the last a was removed; the two mismatched removals changed nothing.
        Assert.Equal(["a", "shown", "b"], heard);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var host = Fixture.Start(s => new GameObject("A").AddComponent<DelayedUpdateManager>().RegisterInScene());
        var first = DelayedUpdateManager.Instance;
        var second = new GameObject("B").AddComponent<DelayedUpdateManager>();
        host.Step();
        Assert.Same(first, DelayedUpdateManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}

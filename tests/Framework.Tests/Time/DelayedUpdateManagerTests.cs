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
        host.StepSeconds(59.5);
        Assert.Equal(60, ticks.Count(t => t == "s"));
        Assert.DoesNotContain("m", ticks);
        host.StepSeconds(1);
        Assert.Equal("m", ticks[60]);
        Assert.Equal("s", ticks[61]);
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

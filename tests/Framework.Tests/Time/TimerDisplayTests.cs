/*
 * Tests how seconds become text: the whole-second form, the precise form with milliseconds, and
 * the caller-supplied format of VisualTimer. The formatting methods are static and are tested
 * directly; one test goes through a component to check that both UpdateDisplay overloads raise the
 * text event.
 */
namespace Framework.Tests.Time;

public class TimerDisplayTests
{
    /// <summary>
    /// Hours appear once there are any and do not wrap at a day, so 90000 seconds is 25:00:00;
    /// negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(245, "04:05")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "25:00:00")]
    [InlineData(-5, "00:00")]
    public void Whole_seconds_show_total_hours(int seconds, string text) => Assert.Equal(text, TimerDisplay.Format(seconds));

    /// <summary>
    /// The last part below an hour is milliseconds padded to two digits: 0.005 gives 05, 0.05 gives
    /// 50 and 0.25 gives 250. From an hour up they are dropped.
    /// </summary>
    [Theory]
    [InlineData(5.25, "05:250")]
    [InlineData(0.005, "00:05")]
    [InlineData(65.05, "01:05:50")]
    [InlineData(3600.5, "01:00:00")]
    [InlineData(93784.5, "26:03:04")]
    public void Precise_seconds_show_milliseconds_below_an_hour(double seconds, string text) => Assert.Equal(text, TimerDisplay.FormatAccurate(seconds));

    [Fact]
    public void Both_updates_raise_the_text_event()
    {
        Fixture.Start();
        var display = new Engine.Core.GameObject("D").AddComponent<TimerDisplay>();
        var texts = new List<string>();
        display.timeReadableUpdatedEvent += texts.Add;
        // An int picks the whole-second form, and the double below picks the precise one.
        display.UpdateDisplay(245);
        display.UpdateDisplay(5.25);
        Assert.Equal(new[] { "04:05", "05:250" }, texts);
    }

    /// <summary>
    /// Placeholder 0 is seconds, 1 minutes and 2 hours: 7384 is 2 h, 3 min and 4 s.
    /// </summary>
    [Theory]
    [InlineData("{1}:{0}", 245, "4:5")]
    [InlineData("{1:D2}:{0:D2}", 245, "04:05")]
    [InlineData("{2}h {1}m", 7384, "2h 3m")]
    public void Visual_timer_texts_follow_their_format(string format, double remaining, string text) =>
        Assert.Equal(text, VisualTimer.FormatRemaining(format, remaining));
}

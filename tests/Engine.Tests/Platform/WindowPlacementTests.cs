using Engine.Platform;
using Area = Engine.Platform.WindowPlacement.Area;

namespace Engine.Tests.Platform;

public class WindowPlacementTests
{
    private static readonly Area FullHd = new(0, 0, 1920, 1080);

    [Theory]
    // Stored, then what opens on a 1920 × 1080 monitor.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]          // fits: kept as it was
    [InlineData(0, 0, 2000, 1000, 0, 0, 1920, 1000)]            // wider than the monitor: as wide as it
    [InlineData(1700, 300, 540, 960, 1380, 120, 540, 960)]      // hanging off the edge: moved back, not shrunk
    [InlineData(-3000, -200, 800, 1000, 0, 0, 800, 1000)]         // left on a monitor that has gone
    [InlineData(10, 10, 300, 400, 10, 10, 540, 960)]            // below the legible minimum: grown to it
    public void A_stored_window_opens_whole_on_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new Area(ex, ey, ew, eh), WindowPlacement.Fit(new Area(x, y, w, h), FullHd, 540, 960));

    [Fact]
    public void A_monitor_smaller_than_the_minimum_gets_a_window_as_large_as_the_monitor()
    {
        var small = new Area(1920, 0, 1280, 720);
        Assert.Equal(new Area(2000, 0, 540, 720), WindowPlacement.Fit(new Area(2000, 100, 400, 1000), small, 540, 960));
    }

    [Fact]
    public void The_minimum_size_draws_the_smallest_text_at_the_legible_height()
    {
        var (w, h) = WindowPlacement.MinimumSize(22, 11, 1080, 1920);
        Assert.Equal((540, 960), (w, h));
        // At that size the letterbox scale is exactly the one that makes 22 reference pixels 11 on screen.
        Assert.Equal(11f, 22f * MathF.Min(w / 1080f, h / 1920f), 3);
    }
}

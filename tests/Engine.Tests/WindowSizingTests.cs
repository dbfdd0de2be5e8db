using Engine.Hosts;

namespace Engine.Tests;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1920, 1080, 1280, 720)] // room enough: the preferred size
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1280, 720, 1152, 648)]  // the monitor's own size would push the bottom off: shrunk, still 16:9
    [InlineData(1366, 768, 1216, 684)]
    [InlineData(1280, 1024, 1152, 648)] // a tall monitor: the width decides
    [InlineData(800, 600, 800, 449)]    // smaller than the minimum: the minimum, cut to the monitor
    [InlineData(0, 0, 1280, 720)]       // no monitor known
    public void The_window_opens_at_16_to_9_inside_the_monitor(int monitorW, int monitorH, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Opening(monitorW, monitorH));
        if (monitorW > 0)
        {
            Assert.True(w <= monitorW && h <= monitorH);
            var (minW, minH) = WindowSizing.Minimum(monitorW, monitorH);
            Assert.True(w >= minW && h >= minH);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 854, 480)]
    [InlineData(800, 600, 800, 449)]
    public void The_minimum_size_keeps_layouts_readable_but_never_exceeds_the_monitor(int monitorW, int monitorH, int w, int h) =>
        Assert.Equal((w, h), WindowSizing.Minimum(monitorW, monitorH));

    [Fact]
    public void The_window_is_centred_and_never_placed_above_or_left_of_its_monitor()
    {
        Assert.Equal((1920 + 64, 36), WindowSizing.Centred(1920, 0, 1280, 720, 1152, 648));
        Assert.Equal((0, 0), WindowSizing.Centred(0, 0, 1280, 720, 1400, 800));
    }
}

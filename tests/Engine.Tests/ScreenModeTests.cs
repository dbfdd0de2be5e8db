/*
 * Checks how a wish for full screen becomes a change of window, in two halves. WindowModeSwitch is
 * given requests directly and acts on a fake window that records its calls. Screen is tested on a
 * HeadlessHost: what is set there reads back at once, but goes out as a request only when a frame
 * is stepped, and settings made between two frames join into one request. In a request, a width
 * and height of zero mean that no size was asked for.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class ScreenModeTests
{
    /// <summary>A window that, like a real one, takes the display's size in full screen and keeps it on leaving.</summary>
    sealed class FakeWindow : IWindowControl
    {
        public FullScreenMode Mode { get; private set; } = FullScreenMode.Windowed;
        public (int width, int height) WindowSize { get; private set; } = (1280, 800);
        /// <summary>
        /// Tells a window left alone from one set again to the values it already had.
        /// </summary>
        public readonly List<string> calls = new();

        public void SetExclusive(bool on)
        {
            calls.Add("exclusive " + on);
            Mode = on ? FullScreenMode.ExclusiveFullScreen : FullScreenMode.Windowed;
            // Leaving does not bring the old size back, so the cases that expect 1280x800 pass
            // only if the switch remembers it and sets it again.
            if (on) WindowSize = (1920, 1080);
        }

        public void SetBorderless(bool on)
        {
            calls.Add("borderless " + on);
            Mode = on ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
            if (on) WindowSize = (1920, 1080);
        }

        /// <summary>
        /// Takes a size in whatever mode it is in, so when a borderless window keeps 1920x1080
        /// after a request for 640x480, it is the switch that held the size back.
        /// </summary>
        public void SetWindowSize(int width, int height)
        {
            calls.Add("size " + width + "x" + height);
            WindowSize = (width, height);
        }
    }

    static ScreenRequest Mode(FullScreenMode m, int w = 0, int h = 0) => new(m, w, h);

    /// <summary>
    /// Each row gives the requests in order, then the mode and size expected at the end. In
    /// exclusive, then borderless, then back, the window is already 1920x1080 when borderless is
    /// entered, so the size to restore must be the one from when it was last windowed: 1280x800.
    /// Exclusive at 1600x900 needs the size set after the mode, since entering the mode makes it
    /// 1920x1080.
    /// </summary>
    public static TheoryData<string, ScreenRequest[], FullScreenMode, int, int> Switches() => new()
    {
        { "borderless and back restores the window", new[] { Mode(FullScreenMode.FullScreenWindow), Mode(FullScreenMode.Windowed) }, FullScreenMode.Windowed, 1280, 800 },
        { "exclusive and back restores the window", new[] { Mode(FullScreenMode.ExclusiveFullScreen), Mode(FullScreenMode.Windowed) }, FullScreenMode.Windowed, 1280, 800 },
        { "exclusive, then borderless, then back", new[] { Mode(FullScreenMode.ExclusiveFullScreen), Mode(FullScreenMode.FullScreenWindow), Mode(FullScreenMode.Windowed) }, FullScreenMode.Windowed, 1280, 800 },
        { "a resized window is what comes back", new[] { Mode(FullScreenMode.Windowed, 1000, 700), Mode(FullScreenMode.FullScreenWindow), Mode(FullScreenMode.Windowed) }, FullScreenMode.Windowed, 1000, 700 },
        { "a size asked for on leaving wins over the old one", new[] { Mode(FullScreenMode.ExclusiveFullScreen), Mode(FullScreenMode.Windowed, 800, 600) }, FullScreenMode.Windowed, 800, 600 },
        { "exclusive at a size", new[] { Mode(FullScreenMode.ExclusiveFullScreen, 1600, 900) }, FullScreenMode.ExclusiveFullScreen, 1600, 900 },
        { "a borderless window ignores a size", new[] { Mode(FullScreenMode.FullScreenWindow), Mode(FullScreenMode.FullScreenWindow, 640, 480) }, FullScreenMode.FullScreenWindow, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_window_switch_enters_and_leaves_full_screen_and_restores_the_size(string name, ScreenRequest[] requests, FullScreenMode mode, int w, int h)
    {
        // The name only labels the case in the test results; the discard counts as a use of it.
        _ = name;
        var window = new FakeWindow();
        var sw = new WindowModeSwitch();
        // One switch takes all the requests, because the size to restore has to last from one to
        // the next.
        foreach (var r in requests) sw.Apply(r, window);
        Assert.Equal(mode, window.Mode);
        Assert.Equal((w, h), window.WindowSize);
    }

    [Fact]
    public void Asking_for_the_mode_the_window_is_in_changes_nothing()
    {
        var window = new FakeWindow();
        // The request has the window's own mode and no size, so not even a resize to the same size
        // may be made.
        new WindowModeSwitch().Apply(Mode(FullScreenMode.Windowed), window);
        Assert.Empty(window.calls);
    }

    [Fact]
    public void The_full_screen_switch_toggles_and_reads_back_at_once_and_the_headless_host_records_each_request()
    {
        using var host = new HeadlessHost();
        Assert.False(Screen.fullScreen);

        Screen.fullScreen = !Screen.fullScreen;
        Assert.True(Screen.fullScreen);
        // Turning full screen on from a window picks the borderless mode, not the exclusive one.
        Assert.Equal(FullScreenMode.FullScreenWindow, Screen.fullScreenMode);
        host.Step();
        Screen.fullScreen = true; // already on: no new request
        host.Step();
        Screen.fullScreen = !Screen.fullScreen;
        host.Step();

        Assert.False(Screen.fullScreen);
        // Three assignments, each followed by a frame, give two requests.
        Assert.Equal(new[] { Mode(FullScreenMode.FullScreenWindow), Mode(FullScreenMode.Windowed) }, host.ScreenRequests);
        // There is no window: its size stays what the test made it.
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
    }

    [Fact]
    public void Full_screen_on_keeps_an_exclusive_mode_and_a_later_mode_change_keeps_the_size_asked_for()
    {
        using var host = new HeadlessHost();
        Screen.fullScreenMode = FullScreenMode.ExclusiveFullScreen;
        // The mode is already a full screen one, so this leaves it exclusive instead of turning it
        // borderless.
        Screen.fullScreen = true;
        Screen.SetResolution(1600, 900, true);
        Assert.Equal(FullScreenMode.ExclusiveFullScreen, Screen.fullScreenMode);
        host.Step();

        Screen.SetResolution(1280, 800, false);
        // Overrides the windowed mode asked for just above but not its size, so the single request
        // for this frame is borderless at 1280x800.
        Screen.fullScreenMode = FullScreenMode.FullScreenWindow;
        host.Step();

        Assert.Equal(new[] { Mode(FullScreenMode.ExclusiveFullScreen, 1600, 900), Mode(FullScreenMode.FullScreenWindow, 1280, 800) }, host.ScreenRequests);
    }

    [Fact]
    public void A_mode_the_window_reports_counts_only_when_nothing_is_pending()
    {
        using var host = new HeadlessHost();
        // With no request waiting, the window's word is taken and Screen follows it.
        Screen.ReportMode(FullScreenMode.ExclusiveFullScreen);
        Assert.True(Screen.fullScreen);
        Screen.fullScreen = false;
        // The request to leave has not gone out, as no frame has run, so this report describes the
        // window before the change. Taking it would undo what was just asked for.
        Screen.ReportMode(FullScreenMode.ExclusiveFullScreen);
        Assert.False(Screen.fullScreen);
    }
}

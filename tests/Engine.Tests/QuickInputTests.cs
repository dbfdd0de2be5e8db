/*
 * Checks that input changes arriving between two frames are not lost. The tests feed Input
 * directly, then step a HeadlessHost and look at button clicks, at the states a KeyWatcher
 * recorded in Update, or at Input itself. The rule behind them is that a change which would hide
 * an unseen one waits for a later frame.
 */
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Presses and releases that come quicker than a frame, as a touchpad tap does.</summary>
public class QuickInputTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)] // a double tap within one frame is two clicks
    public void Taps_between_two_frames_each_click_the_button(int taps, int expectedClicks)
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = Ui.Canvas();
        var button = Ui.Button("Button", canvas.transform, new Vector2(200, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The pointer must be over the button before the presses, or they would not land on it.
        Input.SetMousePosition(HeadlessHost.ScreenCentreOf(button.gameObject));
        for (int i = 0; i < taps; i++)
        {
            Input.SetMouseButton(0, true);
            Input.SetMouseButton(0, false);
        }
        // One frame for each press and each release, plus one to spare: 3 frames for one tap, 5
        // for two.
        host.Step(2 * taps + 1);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new GameObject("Watcher").AddComponent<KeyWatcher>().seen = seen;
        // Gives the watcher one idle frame, whose entry Skip(1) drops below.
        host.Step();

        Input.SetKey(KeyCode.Space, true);
        Input.SetKey(KeyCode.Space, false);
        host.Step(3);

        Assert.Equal(new[] { "down held", "up", "" }, seen.Skip(1));
    }

    [Fact]
    public void A_change_back_before_the_frame_cancels_nothing_already_seen()
    {
        using var host = new HeadlessHost();
        Input.SetMouseButton(0, true);
        host.Step();
        // Held through the frame: release and press again before the next one.
        Input.SetMouseButton(0, false);
        Input.SetMouseButton(0, true);
        // The frame has already seen the press, so the release shows at once, while the second
        // press waits for the next step.
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
    }

    sealed class KeyWatcher : MonoBehaviour
    {
        public List<string> seen = new();

        /// <summary>
        /// States that do not hold become null and are filtered out, so an idle frame records an
        /// empty string and the list has one entry per frame.
        /// </summary>
        protected override void Update() => seen.Add(string.Join(" ", new[]
        {
            Input.GetKeyDown(KeyCode.Space) ? "down" : null,
            Input.GetKey(KeyCode.Space) ? "held" : null,
            Input.GetKeyUp(KeyCode.Space) ? "up" : null,
        }.Where(s => s is not null)));
    }
}

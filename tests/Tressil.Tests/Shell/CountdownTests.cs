/*
 * Tests the countdown widget by stepping a headless engine and recording what a player would see
 * and hear. Kit builds the sample widget with its sound service, and its Run method advances
 * engine time while collecting each change of the count text. A test resets the widget, starts it
 * with an action, runs some seconds, then compares the texts, the tick sounds, the action and the
 * visibility. Time here is engine time, so the results don't depend on how fast the machine is.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class CountdownTests
{
    /// <summary>The sample countdown on a canvas, with the sound service and the shipped text tables.</summary>
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// An eighth of a second is exact in binary, so eight frames add up to one second without
        /// rounding drift.
        /// </summary>
        public readonly HeadlessHost host = new() { frameSeconds = 0.125f };
        public readonly CountdownUI countdown;
        public readonly List<string> shown = new();

        public Kit(bool texts = false)
        {
            var root = new GameObject("Services");
            AudioManager.AddTo(root);
            if (texts) TextManager.AddTo(root);
            var canvas = UIFactory.Canvas("Canvas");
            countdown = CountdownUI.BuildSample(canvas.transform);
            host.Step();
        }

        public bool Visible => countdown.gameObject.activeInHierarchy;
        public int Ticks => host.AudioLog.Count(s => s.clip == "Tick");

        /// <summary>Runs frames, noting each new text of the count view.</summary>
        public void Run(float seconds)
        {
            // The small tolerance keeps a rounding error in the float sum from adding an extra
            // frame at the end.
            float end = Time.time + seconds;
            while (Time.time < end - 1e-4f)
            {
                host.Step();
                var count = countdown.countUI!;
                // Notes a text when the view is active and the text differs from the last one
                // noted. Two countdowns in a row that end and begin with the same number would
                // therefore show it once.
                if (count.gameObject.activeInHierarchy && (shown.Count == 0 || shown[^1] != count.text)) shown.Add(count.text);
            }
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The first number is the duration rounded up: 2.5 seconds shows 3 and then 2, with two ticks
    /// and no 1, while 0.5 shows a single 1.
    /// </summary>
    [Theory]
    [InlineData(3f, "3,2,1", 3)]
    [InlineData(2.5f, "3,2", 2)]
    [InlineData(0.5f, "1", 1)] // shorter than a second: still ends
    public void The_count_shows_whole_seconds_ticks_each_and_ends_after_the_duration(float duration, string expected, int ticks)
    {
        using var f = new Kit();
        float started = Time.time;
        float? endedAt = null;
        f.countdown.ResetCountdown(duration);
        f.countdown.StartCountdown(() => endedAt = Time.time);
        // Runs two seconds past the duration so that a surplus number or tick would be caught too.
        f.Run(duration + 2);

        Assert.Equal(expected, string.Join(",", f.shown));
        Assert.Equal(ticks, f.Ticks);
        // The window below allows four frames of delay: for 3 seconds the end must fall between 3
        // and about 3.5.
        Assert.NotNull(endedAt);
        // A frame for each whole second's wait and one at the end; never early.
        Assert.InRange(endedAt!.Value - started, duration, duration + 4 * f.host.frameSeconds + 1e-3f);
        Assert.False(f.Visible);
    }

    [Fact]
    public void Starting_again_while_counting_runs_only_the_second_countdown()
    {
        using var f = new Kit();
        var ran = new List<string>();
        f.countdown.ResetCountdown();
        f.countdown.StartCountdown(() => ran.Add("first"));
        f.Run(1.5f);
        // The second start comes at 1.5 s, so the first countdown's three seconds would be over at
        // the check after 3 s. The second ends near 4.5 s, well inside the 6 s run in total.
        f.countdown.StartCountdown(() => ran.Add("second"));
        f.Run(1.5f);
        Assert.Empty(ran); // the first would have ended by now
        f.Run(3f);

        Assert.Equal(new[] { "second" }, ran);
        Assert.Equal("3,2,3,2,1", string.Join(",", f.shown));
    }

    [Fact]
    public void An_action_that_starts_the_next_countdown_keeps_the_widget_for_it()
    {
        using var f = new Kit();
        int rounds = 0;
        f.countdown.ResetCountdown(1);
        // The outer action starts a new round from within the end of the first. The widget must
        // not hide itself after running the action, or it would take the new round down with it.
        // Only the inner action counts, so rounds is 1 at the end.
        f.countdown.StartCountdown(() => f.countdown.StartCountdown(() => rounds++));
        f.Run(1.5f);
        // At 1.5 s the first one-second round is over and the second is under way.
        Assert.True(f.Visible);
        Assert.True(f.countdown.countUI!.gameObject.activeInHierarchy);
        f.Run(1.5f);

        Assert.Equal(1, rounds);
        Assert.False(f.Visible);
    }

    [Fact]
    public void Hiding_the_widget_stops_its_countdown()
    {
        using var f = new Kit();
        bool ran = false;
        f.countdown.ResetCountdown();
        f.countdown.StartCountdown(() => ran = true);
        f.Run(1);
        f.countdown.gameObject.SetActive(false);
        // Five seconds in all, longer than the three-second count, so an action that survived the
        // hiding would have run.
        f.Run(4);
        Assert.False(ran);
    }

    [Fact]
    public void A_message_countdown_shows_the_message_and_with_click_to_proceed_waits_for_the_click()
    {
        using var f = new Kit();
        int ran = 0;
        f.countdown.ResetCountdown(2);
        f.countdown.StartCountdown("Get ready", playSound: false, clickToProceed: true, () => ran++);
        // Four seconds is twice the duration: the count is over, yet the action waits and the
        // widget stays up for the click.
        f.Run(4);

        Assert.Equal("Get ready", string.Join(",", f.shown));
        Assert.Equal(0, f.Ticks);
        Assert.Equal(0, ran);
        Assert.True(f.Visible);

        f.host.Click("CountdownUI");
        Assert.Equal(1, ran);
        // The click is logged at error level, and the test pins that level.
        Assert.True(f.host.HasLog("clicked to proceed", LogType.Error));
        Assert.False(f.Visible);
        // The stored action is cleared once used, so a later click has nothing left to run.
        Assert.Null(f.countdown.clickToProceedAction);
    }

    [Fact]
    public void A_click_before_the_count_has_ended_does_nothing()
    {
        using var f = new Kit();
        int ran = 0;
        f.countdown.ResetCountdown(3);
        f.countdown.StartCountdown("Wait", playSound: true, clickToProceed: true, () => ran++);
        // One of three seconds has passed, so the click arrives while the count still runs.
        f.Run(1);
        f.host.Click("CountdownUI");
        Assert.Equal(0, ran);
        Assert.True(f.Visible);
        Assert.False(f.host.HasLog("clicked to proceed"));
    }

    /// <summary>
    /// On the two phone platforms the configured hint gives way to Ready; on windows the configured
    /// one is shown.
    /// </summary>
    [Theory]
    [InlineData("android", CountdownUI.PRECOUNTDOWNDISPLAYTYPE.HINT_USE_KEYBOARD, "Ready", "Tap to start")]
    [InlineData("ios", CountdownUI.PRECOUNTDOWNDISPLAYTYPE.HINT_USE_MOUSE, "Ready", "Tap to start")]
    [InlineData("windows", CountdownUI.PRECOUNTDOWNDISPLAYTYPE.HINT_USE_KEYBOARD, "HintKeyboard", "Click anywhere to start")]
    [InlineData("windows", CountdownUI.PRECOUNTDOWNDISPLAYTYPE.READY, "Ready", "Click anywhere to start")]
    public void The_prompt_shows_the_platforms_hint_and_text(string platform, CountdownUI.PRECOUNTDOWNDISPLAYTYPE configured, string hint, string prompt)
    {
        using var f = new Kit(texts: true);
        // Replaces the platform lookup, so the result doesn't depend on the machine running the
        // test.
        f.countdown.platform = () => platform;
        f.countdown.preCountdownDisplayType = configured;
        f.countdown.ResetCountdown();
        f.host.Step();

        var hints = new[] { f.countdown.readyUI, f.countdown.hintUseMouseUI, f.countdown.hintUse12345UI, f.countdown.hintUseLeftRightArrowUI, f.countdown.hintUseKeyboardUI };
        // Comparing the whole list of active hints also proves that the other four are hidden.
        Assert.Equal(new[] { hint }, hints.Where(h => h!.activeInHierarchy).Select(h => h!.name));
        Assert.Equal(prompt, f.countdown.continuePrompt!.text);
        Assert.True(f.host.IsTextVisible(prompt));
        Assert.False(f.countdown.countUI!.gameObject.activeInHierarchy);
        // Three seconds is the duration that a reset without an argument sets; other tests here
        // rely on it.
        Assert.Equal(3f, f.countdown.countdownDuration);
    }

    [Fact]
    public void Resetting_while_counting_stops_the_countdown_and_shows_the_prompt()
    {
        using var f = new Kit();
        bool ran = false;
        f.countdown.ResetCountdown();
        f.countdown.StartCountdown(() => ran = true);
        f.Run(1);
        f.countdown.ResetCountdown();
        // No start follows the reset, so the run goes past the old end to show that the first
        // action is gone.
        f.Run(4);
        Assert.False(ran);
        Assert.True(f.countdown.preCountdownUI!.activeInHierarchy);
    }
}

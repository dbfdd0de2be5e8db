/*
 * Runs a countdown timer, a delayed event and an on-show event against a HeadlessHost that moves
 * time on by fixed frames, so results can be checked to the exact frame. The timer tests build a
 * Kit, which keeps its object hidden until Show; a test can still change the timer or its graphics
 * before that. From then on host.Step drives the countdown, and the Kit's own listener records
 * when the time-up event comes. The last two tests need no canvas and build their host and object
 * themselves.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class TimerTests
{
    /// <summary>A timer with whatever graphics a test gives it; frames of a quarter second, exact in binary.</summary>
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost host = new() { frameSeconds = 0.25f };
        public readonly GenericTimer timer;
        public readonly GameObject holder;
        public int timesUp;
        /// <summary>
        /// Filled by the listener that the constructor adds, with the frame number of each event,
        /// so a test can check when the event came as well as how often.
        /// </summary>
        public readonly List<int> timesUpFrames = new();

        public Kit(float duration, bool slider = false, bool text = false, bool shrinking = false, bool classic = true, bool slowdown = false)
        {
            var canvas = UIFactory.Canvas("Canvas");
            holder = UIFactory.Node("Timer", canvas.transform);
            // Hidden before the component is added, so the timer first becomes active in Show,
            // when its duration, mode and graphics are already set.
            holder.SetActive(false);
            timer = holder.AddComponent<GenericTimer>();
            timer.duration = duration;
            timer.classicTimer = classic;
            timer.Slowdown = slowdown;
            if (slider) timer.timerGraphic = UIFactory.Slider("TimeLeft", holder.transform);
            if (text) timer.timerText = UIFactory.Label("Seconds", holder.transform, "", 40, Color.white);
            if (shrinking)
            {
                timer.shrinkingTimerGraphic = UIFactory.Panel("Shrinking", holder.transform, Color.white);
                timer.shrinkingTimerGraphic.type = Image.Type.Filled;
            }
            // Added before any listener of a test, so a later listener already sees the raised
            // timesUp; the restart test relies on this order.
            timer.OnTimesUp.AddListener(() => { timesUp++; timesUpFrames.Add(Time.frameCount); });
        }

        public void Show() => holder.SetActive(true);
        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The event needs a frame that begins with no time left. With 0.3 s the first frame leaves
    /// 0.05, the second goes below zero and the third raises the event; with 0 s the very first
    /// frame does.
    /// </summary>
    [Theory]
    [InlineData(3f, false, 13)]  // 12 frames use the 3 s up; the event comes in the next one
    [InlineData(3f, true, 25)]   // at half speed
    [InlineData(0f, false, 1)]
    [InlineData(0.3f, false, 3)]
    public void The_time_up_event_comes_once_in_the_first_frame_after_the_time_has_run_out(float duration, bool slowdown, int frame)
    {
        using var f = new Kit(duration, slowdown: slowdown);
        f.Show();
        // The number of the first frame still to be stepped, so the event is due in frame first +
        // frame - 1. For a duration of 0 the next line steps no frame at all.
        int first = Time.frameCount + 1;
        f.host.Step(frame - 1);
        Assert.Equal(0, f.timesUp);
        f.host.Step();
        Assert.Equal(new[] { first + frame - 1 }, f.timesUpFrames);
        Assert.False(f.timer.enabled);
        // The timer has switched itself off, so twenty more frames must not raise a second event.
        f.host.Step(20);
        Assert.Equal(1, f.timesUp);
    }

    /// <summary>
    /// TimeElapsed holds the time left, not the time gone: it is the full duration after a start
    /// and zero or less after the event. One second takes four frames, and the fifth raises the
    /// event.
    /// </summary>
    [Fact]
    public void Switched_on_again_the_timer_restarts_from_its_duration()
    {
        using var f = new Kit(1);
        f.Show();
        f.host.Step(5);
        Assert.Equal(1, f.timesUp);
        Assert.True(f.timer.TimeElapsed <= 0);

        f.timer.enabled = true;
        Assert.Equal(1f, f.timer.TimeElapsed);
        f.host.Step(4);
        Assert.Equal(1, f.timesUp);
        f.host.Step();
        Assert.Equal(2, f.timesUp);

        // Showing the object again while it runs restarts it too.
        f.timer.RestartTimer(2);
        f.timer.enabled = true;
        f.host.Step(3);
        f.holder.SetActive(false);
        f.holder.SetActive(true);
        Assert.Equal(2f, f.timer.TimeElapsed);
        // Eight frames use up the full 2 s that RestartTimer set as the new duration; the three
        // frames run before the hiding do not count. The ninth raises the event.
        f.host.Step(8);
        Assert.Equal(2, f.timesUp);
        f.host.Step();
        Assert.Equal(3, f.timesUp);
    }

    [Fact]
    public void A_listener_that_restarts_the_timer_keeps_it_running()
    {
        using var f = new Kit(0.5f);
        // The Kit's listener has run first, so timesUp is 1 at the first event. The condition
        // restarts the timer just that once, which lets the second event switch it off.
        f.timer.OnTimesUp.AddListener(() => { if (f.timesUp == 1) f.timer.RestartTimer(1); });
        f.Show();
        f.host.Step(3);
        Assert.Equal(1, f.timesUp);
        Assert.True(f.timer.enabled);
        // The restarted second takes four frames, and the fifth raises the second event.
        f.host.Step(5);
        Assert.Equal(2, f.timesUp);
        Assert.False(f.timer.enabled);
    }

    /// <summary>
    /// The text drops the fraction instead of rounding: after one frame 14.75 s are left, shown as
    /// 14.
    /// </summary>
    [Fact]
    public void A_timer_with_a_text_of_15_shows_15_when_prepared_and_14_after_the_first_frame()
    {
        using var f = new Kit(15, text: true);
        f.Show();
        Assert.True(f.timer.HasGraphic);
        Assert.Equal("15", f.timer.timerText!.text);
        f.host.Step();
        Assert.Equal("14", f.timer.timerText.text);
    }

    [Fact]
    public void A_restart_with_another_duration_keeps_the_first_slider_maximum_while_the_rest_follow_the_new_time()
    {
        using var f = new Kit(15, slider: true, text: true, shrinking: true);
        f.Show();
        Assert.Equal(15f, f.timer.timerGraphic!.maxValue);
        Assert.Equal(1f, f.timer.shrinkingTimerGraphic!.fillAmount);

        f.timer.RestartTimer(10);
        f.timer.enabled = true;
        f.host.Step(4);

        Assert.Equal(15f, f.timer.timerGraphic.maxValue);
        // Four frames take 1 s off the new 10 s. The slider shows the 9 s left against its old
        // maximum of 15, while the fill is measured against the new duration, 9 / 10.
        Assert.Equal(9f, f.timer.timerGraphic.value);
        Assert.Equal(0.9f, f.timer.shrinkingTimerGraphic.fillAmount, 4);
        Assert.Equal("9", f.timer.timerText!.text);
    }

    /// <summary>
    /// Preparing the timer resets the scale from 0.3 to 1. Two frames then leave 1.5 of 2 s, so x
    /// becomes 0.75, while fillAmount, which the classic mode uses, stays at 1.
    /// </summary>
    [Fact]
    public void A_timer_that_is_not_classic_shrinks_its_graphic_by_horizontal_scale()
    {
        using var f = new Kit(2, shrinking: true, classic: false);
        f.timer.shrinkingTimerGraphic!.transform.localScale = new Vector3(0.3f, 1, 1);
        f.Show();
        Assert.Equal(Vector3.one, f.timer.shrinkingTimerGraphic.transform.localScale);
        f.host.Step(2);
        Assert.Equal(new Vector3(0.75f, 1, 1), f.timer.shrinkingTimerGraphic.transform.localScale);
        Assert.Equal(1f, f.timer.shrinkingTimerGraphic.fillAmount);
    }

    [Fact]
    public void A_paused_timer_keeps_its_time_and_graphics_and_continues_from_there()
    {
        using var f = new Kit(4, slider: true, text: true);
        f.Show();
        f.host.Step(2);
        f.timer.pauseTimer = true;
        f.host.Step(40);
        Assert.Equal(3.5f, f.timer.TimeElapsed);
        Assert.Equal(3.5f, f.timer.timerGraphic!.value);
        Assert.Equal(0, f.timesUp);

        f.timer.pauseTimer = false;
        // The 40 paused frames cost nothing: 3.5 s are still left, which is 14 frames, and the
        // event comes in the fifteenth.
        f.host.Step(14);
        Assert.Equal(0, f.timesUp);
        f.host.Step();
        Assert.Equal(1, f.timesUp);
    }

    /// <summary>
    /// With a text but no slider, RestartTimer leaves HasGraphic false. Showing the object prepares
    /// the text in either case.
    /// </summary>
    [Fact]
    public void A_restart_prepares_the_text_only_together_with_a_slider()
    {
        using var f = new Kit(5, text: true);
        f.timer.RestartTimer(5);
        Assert.False(f.timer.HasGraphic);
        Assert.Equal("", f.timer.timerText!.text);
        f.Show();
        Assert.True(f.timer.HasGraphic);
        Assert.Equal("5", f.timer.timerText.text);
    }

    /// <summary>
    /// The first showing lasts 1 s, less than the delay, and the 3 s spent hidden would be long
    /// enough for an event that had not been cancelled.
    /// </summary>
    [Fact]
    public void A_delayed_event_waits_its_delay_from_each_showing_and_a_hiding_cancels_it()
    {
        using var host = new HeadlessHost { frameSeconds = 0.25f };
        var go = new GameObject("Delayed");
        go.SetActive(false);
        var delayed = go.AddComponent<GenericDelayedEvent>();
        var raised = new List<float>();
        delayed.OnSetActive.AddListener(() => raised.Add(Time.time));

        go.SetActive(true);
        host.Advance(1);
        go.SetActive(false);
        host.Advance(3);
        Assert.Empty(raised);

        float shown = Time.time;
        go.SetActive(true);
        host.Advance(1.9f);
        Assert.Empty(raised);
        host.Advance(5);
        Assert.Single(raised);
        // The delay is 2 s; the upper bound allows one frame of 0.25 s, since the event can only
        // come on a frame.
        Assert.InRange(raised[0] - shown, 2f, 2.25f);
        Assert.True(delayed.activated);
    }

    [Fact]
    public void The_on_show_event_comes_once_per_showing_even_when_its_listener_hides_the_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Shown");
        go.SetActive(false);
        var onShow = go.AddComponent<GenericOnSetActive>();
        int raised = 0;
        onShow.OnSetActive.AddListener(() => { raised++; if (raised == 2) go.SetActive(false); });

        go.SetActive(true);
        host.Step(3);
        Assert.Equal(1, raised);
        go.SetActive(false);
        go.SetActive(true); // hidden again by the listener
        Assert.Equal(2, raised);
        // This counts as a new showing because the listener hid the object during the second one.
        // No frame is stepped in between, so the event comes within SetActive itself.
        go.SetActive(true);
        Assert.Equal(3, raised);
    }
}

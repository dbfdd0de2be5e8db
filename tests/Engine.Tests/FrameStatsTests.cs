/*
 * Runs frames on a headless host and checks what FrameStats says about them: the longest frame,
 * who took its time, and the spans between scene changes. Time comes from a ManualClock instead of
 * the machine, shared by the stats that read it and the behaviours or view that add to it, which
 * makes the figures repeatable. A test therefore has to replace stats.clock after KeepStats and
 * before the first Step.
 */
using System.Collections;
using System.Diagnostics;
using Engine.Hosts;

namespace Engine.Tests;

public class FrameStatsTests
{
    /// <summary>Costs its frame 30 ms on the stats' manual clock in one chosen frame, from its update or from its routine.</summary>
    sealed class SlowOnce : MonoBehaviour
    {
        public int slowFrame;
        public bool fromRoutine;
        public ManualClock? clock;
        int frames;

        protected override void Start()
        {
            if (fromRoutine) StartCoroutine(Routine());
        }

        protected override void Update()
        {
            // Counting starts at 1, so slowFrame 4 costs the fourth update. The fromRoutine check
            // keeps the cost in one part of the frame only.
            if (++frames == slowFrame && !fromRoutine) clock!.AddMilliseconds(30);
        }

        IEnumerator Routine()
        {
            // The routine counts its own passes from 1 and never ends, yielding once per pass.
            for (int i = 1; ; i++)
            {
                if (i == slowFrame) clock!.AddMilliseconds(30);
                yield return null;
            }
        }
    }

    /// <summary>Stopwatch ticks that move only when told (and a tick at each reading, so no part takes no time at all).</summary>
    sealed class ManualClock
    {
        long ticks;
        public long Read() => ++ticks;
        /// <summary>
        /// Converts milliseconds to Stopwatch ticks: at a Frequency of 10,000,000, 30 ms are 30 *
        /// 10,000,000 / 1000 = 300,000 ticks.
        /// </summary>
        public void AddMilliseconds(double ms) => ticks += (long)(ms * Stopwatch.Frequency / 1000);
    }

    [Theory]
    [InlineData(false, "updates")]
    [InlineData(true, "routines")]
    public void The_longest_frame_is_reported_with_the_part_and_the_behaviour_that_took_its_time(bool fromRoutine, string part)
    {
        using var host = new HeadlessHost();
        var slow = new GameObject("Slow").AddComponent<SlowOnce>();
        slow.slowFrame = 4;
        slow.fromRoutine = fromRoutine;
        var stats = host.KeepStats();
        var clock = new ManualClock();
        stats.clock = clock.Read;
        slow.clock = clock;
        host.Step(40);

        Assert.Equal(40, stats.FrameCount);
        var longest = stats.Longest[0];
        // The percentile at 1 is the maximum, so it has to equal the longest frame, narrowed to
        // float.
        Assert.True(longest.ms >= 30 && stats.Percentile(1) == (float)longest.ms, "The longest frame took " + longest.ms + " ms.");
        Assert.Equal(part, longest.parts.MaxBy(p => p.ms).part);
        Assert.Equal(nameof(SlowOnce), longest.behaviours[0].behaviour);
        // One frame in 40 is slow, so the median stays below 30 ms.
        Assert.True(stats.Percentile(0.5) < 30);
        Assert.Contains("frame " + longest.number + ": ", stats.Report("headless", 22.2));
        Assert.Contains("slowest behaviours: SlowOnce", stats.Report("headless", 22.2));
    }

    /// <summary>A window that takes 5 ms to show a frame and waits out 40 ms after it, on the manual clock.</summary>
    sealed class PacedView(ManualClock clock) : IFrameView
    {
        public void Show(float seconds, Action<Action?> frame)
        {
            frame(null);
            // The 5 ms pass before the mark, which books them under "present".
            clock.AddMilliseconds(5);
            FrameStats.active?.Mark("present");
        }

        public void Pace(float seconds) => clock.AddMilliseconds(40);
    }

    [Fact]
    public void A_watched_frame_is_timed_with_its_showing_but_without_the_wait_for_its_pace()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock();
        host.view = new PacedView(clock);
        var stats = host.KeepStats("window", 22.2);
        stats.clock = clock.Read;
        host.Step(10);

        Assert.Equal(10, stats.FrameCount);
        // Had the 40 ms of Pace been counted, a frame would come to 45 ms and fall outside this
        // range.
        Assert.InRange(stats.Percentile(1), 5, 6);
        Assert.InRange(stats.Longest[0].parts.Single(p => p.part == "present").ms, 5, 6);
    }

    [Fact]
    public void Each_scene_change_starts_a_span_with_its_own_longest_frame()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock();
        SceneManager.Register("Quiet", () => new GameObject("Nothing"));
        SceneManager.Register("Slow", () =>
        {
            var slow = new GameObject("Slow").AddComponent<SlowOnce>();
            slow.slowFrame = 3;
            slow.clock = clock;
        });
        var stats = host.KeepStats();
        stats.clock = clock.Read;
        SceneManager.LoadSceneAsync("Quiet", LoadSceneMode.Single);
        host.Step(10);
        SceneManager.LoadSceneAsync("Slow", LoadSceneMode.Single);
        host.Step(10);

        Assert.Equal(new[] { "Quiet", "Slow" }, stats.Scenes.Select(s => s.scene));
        var quiet = stats.Scenes[0];
        var slow = stats.Scenes[1];
        // The first load is asked for before any step, so the two spans cover all 20 frames
        // between them.
        Assert.Equal(20, stats.Scenes.Sum(s => s.count));
        Assert.True(quiet.longest[0].ms < 30);
        // The slow behaviour's third frame is the span's longest; the span's first frame is the one that built it.
        Assert.True(slow.longest[0].ms >= 30 && slow.longest[0].number == slow.first + 3, "longest at frame " + slow.longest[0].number);
        Assert.Equal(nameof(SlowOnce), slow.longest[0].behaviours[0].behaviour);
        Assert.True(stats.Percentile(slow, 1) >= 30 && stats.Percentile(quiet, 1) < 30);
        // The field first holds the number of the frame before the span, hence the + 1: with first
        // 10 and count 10 the report says 11-20.
        Assert.Contains("scene Slow: frames " + (slow.first + 1) + "-" + (slow.first + slow.count), stats.Report("headless", 22.2));
    }

    [Fact]
    public void A_span_settles_after_its_arrival_and_its_settled_frames_are_reported_apart()
    {
        using var host = new HeadlessHost();
        var clock = new ManualClock();
        SceneManager.Register("Arriving", () =>
        {
            foreach (int frame in new[] { 3, 25 })
            {
                var slow = new GameObject("Slow" + frame).AddComponent<SlowOnce>();
                slow.slowFrame = frame;
                slow.clock = clock;
            }
        });
        var stats = host.KeepStats();
        stats.clock = clock.Read;
        // The arrival is a span's first 10 frames, so slow frame 3 falls inside it and slow frame
        // 25 after it.
        stats.settleFrames = 10;
        SceneManager.LoadSceneAsync("Arriving", LoadSceneMode.Single);
        host.Step(40);

        var span = stats.Scenes.Single(s => s.scene == "Arriving");
        Assert.Equal(span.count - 10, span.SettledCount);
        // The build's slow frame belongs to the arrival; the later one is the settled frames' longest.
        Assert.Equal(span.first + 25, span.settledLongest[0].number);
        // Frame 3 also cost 30 ms; with the others all below that, it has been kept out of the
        // settled list.
        Assert.True(span.settledLongest.Skip(1).All(f => f.ms < 30) && stats.SettledPercentile(span, 0.5) < 30);
        Assert.Contains("updates", span.settledParts.Select(p => p.part));
        // With 10 frames of arrival, the first settled one is first + 11.
        Assert.Contains("settled (frames " + (span.first + 11) + "-" + (span.first + span.count) + ")", stats.Report("headless", 22.2));
    }
}

using System.Collections;
using System.Diagnostics;
using Engine.Hosts;

namespace Engine.Tests;

public class FrameStatsTests
{
    /// <summary>Costs its frame real time in one chosen frame, from its update or from its routine.</summary>
    sealed class SlowOnce : MonoBehaviour
    {
        public int slowFrame;
        public bool fromRoutine;
        int frames;

        protected override void Start()
        {
            if (fromRoutine) StartCoroutine(Routine());
        }

        protected override void Update()
        {
            if (++frames == slowFrame && !fromRoutine) Spin();
        }

        IEnumerator Routine()
        {
            for (int i = 1; ; i++)
            {
                if (i == slowFrame) Spin();
                yield return null;
            }
        }

        static void Spin()
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalMilliseconds < 30) { }
        }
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
        host.Step(40);

        Assert.Equal(40, stats.FrameCount);
        var longest = stats.Longest[0];
        Assert.True(longest.ms >= 30 && stats.Percentile(1) == (float)longest.ms, "The longest frame took " + longest.ms + " ms.");
        Assert.Equal(part, longest.parts.MaxBy(p => p.ms).part);
        Assert.Equal(nameof(SlowOnce), longest.behaviours[0].behaviour);
        Assert.True(stats.Percentile(0.5) < 30);
        Assert.Contains("frame " + longest.number + ": ", stats.Report("headless", 22.2));
        Assert.Contains("slowest updates: SlowOnce", stats.Report("headless", 22.2));
    }
}

/*
 * Checks the engine clocks against frames stepped by hand: scaled and real time, the limit on a
 * long step, and how often fixed updates run. Each test creates a HeadlessHost before it touches
 * the static Time values. FixedCounter is the observer for fixed updates: it counts them and keeps
 * the clock readings of the latest one.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class TimeTests
{
    [Fact]
    public void Clocks_follow_the_frames_and_the_time_scale()
    {
        using var host = new HeadlessHost();
        Time.timeScale = 0.5f;
        host.StepSeconds(0.25f);
        host.StepSeconds(0.25f);
        Time.timeScale = 0f;
        host.StepSeconds(0.25f);

        // The stopped frame still counts and still adds real time. Scaled time gets 0.125 from
        // each of the first two frames and nothing from the third.
        Assert.Equal(3, Time.frameCount);
        Approx.Equal(0.75f, Time.unscaledTime);
        Approx.Equal(0.25f, Time.unscaledDeltaTime);
        Approx.Equal(0.25f, Time.time);
        Approx.Equal(0f, Time.deltaTime);
    }

    /// <summary>
    /// The limit applies before the scale: a frame of 1 is cut to 1/3, then doubled to 2/3 at scale
    /// 2. A frame of 0.2 is under the limit and passes whole.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f / 3f)]
    [InlineData(2f, 1f, 2f / 3f)]
    [InlineData(1f, 0.2f, 0.2f)]
    public void The_largest_scaled_step_is_clamped_but_real_time_is_not(float timeScale, float frame, float expectedDelta)
    {
        using var host = new HeadlessHost();
        Time.timeScale = timeScale;
        host.StepSeconds(frame);
        Approx.Equal(expectedDelta, Time.deltaTime);
        Approx.Equal(expectedDelta, Time.time);
        Approx.Equal(frame, Time.unscaledDeltaTime);
        Approx.Equal(frame, Time.unscaledTime);
    }

    [Fact]
    public void Negative_time_scales_are_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1);
        Assert.Equal(1f, Time.timeScale);
    }

    sealed class FixedCounter : MonoBehaviour
    {
        public int fixedCalls;
        public float deltaSeen, timeSeen;
        protected override void FixedUpdate()
        {
            fixedCalls++;
            deltaSeen = Time.deltaTime;
            timeSeen = Time.time;
        }
    }

    [Theory]
    [InlineData(0.25f, 1f, 4, 4)]
    [InlineData(0.125f, 1f, 4, 2)]
    [InlineData(0.25f, 2f, 4, 8)]
    [InlineData(0.25f, 0f, 4, 0)]
    [InlineData(0.5f, 1f, 2, 4)]
    public void Fixed_updates_run_at_the_fixed_step_on_scaled_time(float frame, float timeScale, int frames, int expectedCalls)
    {
        using var host = new HeadlessHost();
        Time.fixedDeltaTime = 0.25f;
        // Raised because the default limit would cut the 0.5 frames to 1/3 and lose fixed steps.
        // The frame lengths are exact in binary, so rounding cannot shift a count: four frames of
        // 0.125 make 0.5, which is two steps.
        Time.maximumDeltaTime = 1f;
        Time.timeScale = timeScale;
        var counter = new GameObject("Fixed").AddComponent<FixedCounter>();
        for (int i = 0; i < frames; i++) host.StepSeconds(frame);
        Assert.Equal(expectedCalls, counter.fixedCalls);
    }

    [Fact]
    public void Inside_a_fixed_update_the_clock_reads_the_fixed_step()
    {
        using var host = new HeadlessHost();
        Time.fixedDeltaTime = 0.25f;
        var counter = new GameObject("Fixed").AddComponent<FixedCounter>();
        // A frame of 0.3 holds one fixed step of 0.25. The delta reads 0.25 inside that step and
        // is back to 0.3 after the frame.
        host.StepSeconds(0.3f);
        Approx.Equal(0.25f, counter.deltaSeen);
        Approx.Equal(0.25f, counter.timeSeen);
        Approx.Equal(0.3f, Time.deltaTime);
    }
}

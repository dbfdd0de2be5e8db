/*
 * Tests the circular ring gauge: its fill, pin, text and the slider that mirrors it. Kit builds
 * the sample ring on a canvas, links a slider to it and steps one frame, so tests start from a
 * ring that is already running. Values are set at once or through an animation that needs frames
 * to pass, and the results are read back from the ring's parts. The rest covers hiding the fill
 * and leaving out optional parts.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class RingTests
{
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// An animation of one second takes about 20 frames at this length, so the counting tests
        /// see a series of values in between.
        /// </summary>
        public readonly HeadlessHost host = new() { frameSeconds = 0.05f };
        public readonly CircularFillWithPin ring;
        public readonly Slider slider;

        public Kit()
        {
            var canvas = UIFactory.Canvas("Canvas");
            ring = CircularFillWithPin.BuildSample(canvas.transform);
            slider = UIFactory.Slider("Counterpart", canvas.transform);
            ring.sliderCounterpart = slider;
            host.Step();
        }

        public bool RingShown => ring.fillCircle!.gameObject.activeInHierarchy;
        public bool EmptyShown => ring.EmptyOuterCircle!.activeInHierarchy;
        public string Text => ring.ValueText!.text;

        /// <summary>Where the pin points, as a direction on screen.</summary>
        public Vector3 PinDirection => ring.pin!.rotation * new Vector3(0, 1, 0);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The direction is the sine and cosine of 3.6 degrees per unit: 42.9 turns the pin 154.44
    /// degrees, giving 0.4314 and -0.9021. An empty text shows the number, cut to a whole one,
    /// while 0 and 100 point the same way and differ in their fill.
    /// </summary>
    [Theory]
    [InlineData(75f, "", "75", -1f, 0f)]   // three quarters clockwise from the top: pointing left
    [InlineData(25f, "", "25", 1f, 0f)]
    [InlineData(42.9f, "", "42", 0.4314f, -0.9021f)]  // the text truncates
    [InlineData(0f, "", "0", 0f, 1f)]
    [InlineData(100f, "", "100", 0f, 1f)]
    [InlineData(50f, "Half", "Half", 0f, -1f)]
    public void A_value_fills_the_ring_turns_the_pin_clockwise_and_shows_its_text(float value, string text, string shown, float dirX, float dirY)
    {
        using var f = new Kit();
        f.ring.SetFillPercentage(value, text);

        Assert.Equal(value / 100f, f.ring.fillCircle!.fillAmount, 4);
        Assert.Equal(value / 100f, f.slider.value, 4);
        Assert.Equal(shown, f.Text);
        Assert.Equal(dirX, f.PinDirection.x, 3);
        Assert.Equal(dirY, f.PinDirection.y, 3);
        // The minus sign makes the turn clockwise, since positive angles about z run the other
        // way.
        Assert.Equal(Quaternion.Euler(0, 0, -3.6f * value), f.ring.pin!.localRotation);
    }

    [Fact]
    public void At_75_the_pin_is_turned_minus_270_degrees_about_z()
    {
        using var f = new Kit();
        f.ring.SetFillPercentage(75);
        var angle = f.ring.pin!.localEulerAngles.z;
        // -270 and 90 are the same turn; the angle read back is normalised.
        Assert.Equal(90f, (angle % 360 + 360) % 360, 2);
    }

    [Fact]
    public void The_animation_counts_whole_numbers_up_from_zero_for_about_a_second_and_ends_with_the_callers_text()
    {
        using var f = new Kit();
        // Leaves 30 in the ring first, so the test can tell a count that starts at zero from one
        // that continues from the old value.
        f.ring.SetFillPercentage(30);
        f.ring.SetFillPercentage_Animated(80, "80 pts");
        var texts = new List<string> { f.Text };
        float started = Time.time;
        // The 3 s limit ends the loop if the final text never comes; the assertion after it then
        // fails.
        while (f.Text != "80 pts" && Time.time - started < 3)
        {
            f.host.Step();
            texts.Add(f.Text);
        }

        Assert.Equal("80 pts", texts[^1]);
        // Drops the caller's text, which isn't a number. The rest must equal its own sorted copy,
        // meaning the count never goes back.
        var numbers = texts.SkipLast(1).Select(int.Parse).ToList();
        Assert.Equal(0, numbers[0]);
        Assert.Equal(numbers.Order(), numbers);
        // At 20 frames a second the count moves by about 4 a frame, so the last number seen may
        // stop short of 80.
        Assert.InRange(numbers.Max(), 70, 80);
        Assert.InRange(Time.time - started, 1f, 1f + 3 * f.host.frameSeconds);
        Assert.Equal(0.8f, f.ring.fillCircle!.fillAmount, 4);
    }

    [Fact]
    public void A_new_animation_replaces_the_running_one()
    {
        using var f = new Kit();
        f.ring.SetFillPercentage_Animated(90, "first");
        f.host.Advance(0.5f);
        f.ring.SetFillPercentage_Animated(40, "second");
        Assert.True(f.host.RunUntil(() => f.Text == "second", 3));
        // Runs well past the time the first animation would have ended, so a leftover of it would
        // show by overwriting the text or the fill.
        f.host.Advance(1.5f);
        Assert.Equal("second", f.Text);
        Assert.Equal(0.4f, f.ring.fillCircle!.fillAmount, 4);
    }

    [Fact]
    public void A_hidden_ring_takes_the_animated_value_at_once()
    {
        using var f = new Kit();
        f.ring.gameObject.SetActive(false);
        // An inactive object can't run a coroutine, so the ring must set the final value directly
        // and not try to start one.
        f.ring.SetFillPercentage_Animated(64, "");
        Assert.Equal("64", f.Text);
        Assert.False(f.host.HasLog("Coroutine couldn't be started because the game object 'CircularFillWithPin' is inactive!"));
    }

    [Fact]
    public void A_hidden_fill_takes_new_values_in_its_text_but_stays_hidden_until_shown_again()
    {
        using var f = new Kit();
        f.ring.SetFillPercentage(20);
        f.ring.HideFill(true);
        Assert.Equal("--", f.Text);
        Assert.False(f.RingShown);
        Assert.True(f.EmptyShown);

        // A new value updates the text, but must not bring the fill back: that is left to
        // HideFill(false).
        f.ring.SetFillPercentage(50);
        Assert.Equal("50", f.Text);
        Assert.False(f.RingShown);

        f.ring.HideFill(false);
        Assert.True(f.RingShown);
        Assert.False(f.EmptyShown);
        Assert.Equal("50", f.Text);
    }

    [Fact]
    public void Missing_optional_parts_are_skipped()
    {
        using var f = new Kit();
        f.ring.valueText = null;
        f.ring.sliderCounterpart = null;
        f.ring.EmptyOuterCircle = null;
        f.ring.SetFillPercentage(10);
        // Hiding and showing both touch the empty circle, so both are called without it; a missing
        // part must not log an error either.
        f.ring.HideFill(true);
        f.ring.HideFill(false);
        Assert.Equal(0.1f, f.ring.fillCircle!.fillAmount, 4);
        Assert.Empty(f.host.Errors());
    }
}

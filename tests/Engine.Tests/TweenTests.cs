/*
 * Checks tweens of position, scale, alpha and size, and the key order of AnimationCurve. Start
 * begins a tween by the name of its kind and Progress turns the property back into a fraction of
 * the way, so one expected number serves every kind. Run moves the host on in quarter-second
 * frames, which is when the tweens advance. Tests act on tweens either through the returned handle
 * or through the static Tween calls that take the target. The curve test needs neither a host nor
 * these helpers.
 */
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>A tweened UI object: at the origin, scale 1, alpha 1, 100 x 100.</summary>
    static RectTransform Box(string name = "Box")
    {
        // A second box reuses the canvas found by name, so both boxes share one.
        var canvas = GameObject.Find("Canvas") ?? Ui.Canvas();
        var box = Ui.Node(name, canvas.transform, new Vector2(100, 100));
        box.gameObject.AddComponent<CanvasGroup>();
        return box;
    }

    // How far along each kind of tween is, from 0 (start value) to 1 (end value).
    public static TheoryData<string> Kinds => new() { "move", "scale", "fade", "size" };

    /// <summary>
    /// The end values here and the formulas in Progress belong together: change one and the other
    /// must follow. With the default duration of 1 and no easing, progress equals the seconds run.
    /// </summary>
    static TweenHandle Start(string kind, RectTransform box, float duration = 1f) => kind switch
    {
        "move" => Tween.Move(box, new Vector3(100, 0, 0), duration),
        "scale" => Tween.Scale(box, new Vector3(3, 3, 3), duration),
        "fade" => Tween.Fade(box.GetComponent<CanvasGroup>()!, 0f, duration),
        "size" => Tween.Size(box, new Vector2(300, 100), duration),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Assumes the start values Box gives. A width of 200 is (200 - 100) / 200 = 0.5, and so is a
    /// scale of 2 or an alpha of 0.5.
    /// </summary>
    static float Progress(string kind, RectTransform box) => kind switch
    {
        "move" => box.anchoredPosition.x / 100f,
        "scale" => (box.localScale.x - 1f) / 2f,
        "fade" => 1f - box.GetComponent<CanvasGroup>()!.alpha,
        "size" => (box.sizeDelta.x - 100f) / 200f,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Rounds up to whole frames: 0.5 runs two, 0.3 also two, and 0 none. The small margin stops a
    /// rounding error in the seconds from adding a frame. A quarter second also stays below the
    /// default limit on a scaled step, so no tween time is cut.
    /// </summary>
    static void Run(HeadlessHost host, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.25f) host.StepSeconds(0.25f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_moves_its_value_evenly_to_the_end_and_then_lets_go(string kind)
    {
        using var host = new HeadlessHost();
        var box = Box();
        var handle = Start(kind, box);

        Run(host, 0.5f);
        Approx.Equal(0.5f, Progress(kind, box));
        Assert.True(handle.IsPlaying);
        Run(host, 0.5f);
        Approx.Equal(1f, Progress(kind, box));
        Assert.True(handle.IsComplete);
        // A finished tween must also leave the active set, not just stop moving.
        Assert.Equal(0, Tween.ActiveCount);
    }

    /// <summary>
    /// Halfway, InQuad gives 0.5 * 0.5 = 0.25 and OutQuad its mirror, 1 - 0.25 = 0.75. InOutQuad
    /// crosses the straight line at this point.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void The_ease_shapes_the_way_there_but_not_the_end(Ease ease, float atHalf)
    {
        using var host = new HeadlessHost();
        var box = Box();
        Start("move", box).SetEase(ease);
        Run(host, 0.5f);
        Approx.Equal(atHalf, Progress("move", box));
        Run(host, 0.5f);
        Approx.Equal(1f, Progress("move", box));
    }

    [Fact]
    public void A_delayed_tween_holds_still_then_takes_its_full_duration()
    {
        using var host = new HeadlessHost();
        var box = Box();
        box.anchoredPosition = new Vector2(40, 0);
        Start("move", box).SetDelay(0.5f);
        // Moved after the tween was made but during its delay. Had the start been taken at
        // creation, from 40, the halfway reading below would be 0.7 instead of 0.6.
        box.anchoredPosition = new Vector2(20, 0);

        Run(host, 0.5f);
        Approx.Equal(0.2f, Progress("move", box));
        Run(host, 0.5f);
        // It starts from where the object was when the delay ran out.
        Approx.Equal(0.6f, Progress("move", box));
        Run(host, 0.5f);
        Approx.Equal(1f, Progress("move", box));
    }

    [Fact]
    public void OnComplete_runs_once_when_the_end_is_reached()
    {
        using var host = new HeadlessHost();
        var box = Box();
        var done = new List<float>();
        // Recording the progress, not just a call, shows that the end value is already set when
        // the callback runs.
        Start("scale", box).OnComplete(() => done.Add(Progress("scale", box)));
        Run(host, 0.75f);
        Assert.Empty(done);
        // Goes 0.75 past the end, so a second call would show up in the list.
        Run(host, 1f);
        Assert.Equal(new[] { 1f }, done);
    }

    /// <summary>
    /// At scale 0 a frame brings no scaled time, so the ordinary tween stays at its start, while
    /// the one on real time gets its full second.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void With_time_stopped_only_a_tween_on_real_time_runs(bool ignoreTimeScale, float progress)
    {
        using var host = new HeadlessHost();
        var box = Box();
        Time.timeScale = 0;
        Start("fade", box).SetIgnoreTimeScale(ignoreTimeScale);
        Run(host, 1f);
        Approx.Equal(progress, Progress("fade", box));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_paused_tween_holds_and_resumes_where_it_stood(bool byTarget)
    {
        using var host = new HeadlessHost();
        var box = Box();
        var handle = Start("size", box);
        Run(host, 0.25f);
        // Pausing by target must reach the same tween as the handle, which is why the handle's
        // IsPaused is checked in both cases.
        if (byTarget) Tween.Pause(box); else handle.Pause();
        // Longer than the whole tween, so any time leaking through the pause would carry it to the
        // end.
        Run(host, 2f);
        Approx.Equal(0.25f, Progress("size", box));
        Assert.True(handle.IsPaused);

        if (byTarget) Tween.Resume(box); else handle.Resume();
        Run(host, 0.5f);
        Approx.Equal(0.75f, Progress("size", box));
    }

    [Fact]
    public void Killing_by_object_stops_its_tweens_where_they_are_and_leaves_others_alone()
    {
        using var host = new HeadlessHost();
        var box = Box();
        var other = Box("Other");
        bool completed = false;
        Start("move", box).OnComplete(() => completed = true);
        Start("fade", box);
        Start("move", other);
        Run(host, 0.5f);

        // The tweens were started on the RectTransform and the CanvasGroup, but are killed through
        // the game object that holds both.
        Tween.Kill(box.gameObject);
        Assert.False(Tween.IsTweening(box.gameObject));
        Run(host, 1f);

        Approx.Equal(0.5f, Progress("move", box));
        Approx.Equal(0.5f, Progress("fade", box));
        // Killing is not completing: the callback stays silent even after the time the tween would
        // have ended.
        Assert.False(completed);
        Approx.Equal(1f, Progress("move", other));
    }

    [Fact]
    public void A_later_tween_on_the_same_object_does_not_cancel_an_earlier_one()
    {
        using var host = new HeadlessHost();
        var box = Box();
        var first = Start("move", box);
        Run(host, 0.5f);
        // Starts half a second after the first, so when the first ends this one is halfway, and
        // the third, at half the duration, ends along with the first.
        var second = Start("scale", box);
        var third = Start("fade", box, 0.5f);
        Run(host, 0.5f);

        Assert.True(first.IsComplete);
        Assert.True(third.IsComplete);
        Approx.Equal(1f, Progress("move", box));
        Approx.Equal(0.5f, Progress("scale", box));
        Run(host, 0.5f);
        Assert.True(second.IsComplete);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_quietly()
    {
        using var host = new HeadlessHost();
        var box = Box();
        Start("move", box);
        Run(host, 0.25f);
        // Destroyed mid-tween. The next frames must drop the tween without writing to the lost
        // object or logging an error.
        EngineObject.DestroyImmediate(box.gameObject);
        Run(host, 1f);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Empty(host.Errors());
    }
    /// <summary>
    /// NaN means that no key is added, since an attribute argument cannot be a nullable float. The
    /// added key carries the value 9, so it is easy to spot in the expected order.
    /// </summary>
    [Theory]
    // Keys given out of order, with equal times (kept in the order given), and a key added between others.
    [InlineData(new[] { 0.5f, 0f, 1f }, new[] { 1f, 2f, 3f }, float.NaN, new[] { 2f, 1f, 3f })]
    [InlineData(new[] { 1f, 0f, 1f, 0f }, new[] { 1f, 2f, 3f, 4f }, float.NaN, new[] { 2f, 4f, 1f, 3f })]
    [InlineData(new[] { 0f, 1f }, new[] { 1f, 2f }, 0.5f, new[] { 1f, 9f, 2f })]
    [InlineData(new float[0], new float[0], 0.5f, new[] { 9f })]
    public void A_curve_keeps_its_keys_by_time_and_equal_times_in_their_order(float[] times, float[] values, float added, float[] valuesInOrder)
    {
        var given = times.Select((t, i) => new Keyframe(t, values[i])).ToArray();
        var curve = new AnimationCurve(given);
        if (!float.IsNaN(added)) curve.AddKey(added, 9f);
        Assert.Equal(valuesInOrder, curve.keys.Select(k => k.value));
        // The values alone would not show that the times moved with them, so the times are checked
        // for order too.
        Assert.Equal(curve.keys.Select(k => k.time).Order(), curve.keys.Select(k => k.time));
        // The caller's array is left as it was.
        Assert.Equal(times, given.Select(k => k.time));
    }
}

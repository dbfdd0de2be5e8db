/*
 * Plays show and hide transitions of TweenController in frames of a hundredth of a second and
 * checks the values at the start, on the way and at the end. The first tests call OnShow and
 * OnHide directly for scale, fade, size and move. The next ones go through TweenedGameObject,
 * whose SetActive plays the transition and settles whether the object ends up active. The last one
 * lets a TweenDirector start several controllers in turn. Waits are chosen around the default
 * lengths, 0.4 s for a show and 0.125 s for a hide.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class TransitionTests
{
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost host = new() { frameSeconds = 0.01f };
        /// <summary>
        /// Field initializers run in the order written, so the host exists before the canvas is
        /// made.
        /// </summary>
        public readonly GameObject canvas = UIFactory.Canvas("Canvas");

        public GameObject Ui(string name) => UIFactory.Node(name, canvas.transform);

        /// <summary>
        /// Makes a node under the canvas with a controller on it. Apart from the type the
        /// controller keeps its defaults, which the tests' waiting times count on.
        /// </summary>
        public (GameObject go, TweenController controller) Controlled(string name, TweenController.TweenType type = TweenController.TweenType.Scale)
        {
            var go = Ui(name);
            var c = go.AddComponent<TweenController>();
            c.tweenType = type;
            return (go, c);
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void The_defaults_scale_up_in_four_tenths_and_down_in_an_eighth()
    {
        using var f = new Kit();
        var (go, c) = f.Controlled("Panel");
        // A null target means the controller's own object. The start value is set within the call,
        // before any frame has run.
        c.OnShow(null);
        Assert.Equal(Vector3.zero, go.transform.localScale);
        f.host.Advance(0.2f);
        Assert.InRange(go.transform.localScale.x, 0.45f, 0.55f);
        // Together with the 0.2 s before, this makes 0.41 s, just past the 0.4 s of a show.
        f.host.Advance(0.21f);
        Assert.Equal(Vector3.one, go.transform.localScale);

        bool hidden = false;
        c.OnHide(null, 0, () => hidden = true);
        // 0.1 s is short of the 0.125 s a hide takes; the next 0.04 s carries it past the end,
        // where the callback comes.
        f.host.Advance(0.1f);
        Assert.False(hidden);
        f.host.Advance(0.04f);
        Assert.True(hidden);
        Assert.Equal(Vector3.zero, go.transform.localScale);
    }

    /// <summary>
    /// A hide plays from 'to' back to 'from'. The second one must jump to 'to' again at once, and
    /// direction must still be 1 afterwards: a hide that left the two ends swapped would make the
    /// next one run the wrong way.
    /// </summary>
    [Fact]
    public void Two_hides_in_a_row_both_run_from_to_back_to_from()
    {
        using var f = new Kit();
        var (go, c) = f.Controlled("Panel");
        c.from = new Vector3(0.5f, 0.5f, 1);
        c.to = new Vector3(2, 2, 1);
        c.OnHide(null);
        f.host.Advance(0.2f);
        c.OnHide(null);
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
        f.host.Advance(0.2f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), go.transform.localScale);
        Assert.Equal(1, c.direction);
    }

    [Fact]
    public void Played_on_another_object_it_sets_that_objects_start()
    {
        using var f = new Kit();
        var (own, c) = f.Controlled("Own");
        var other = f.Ui("Other");
        c.OnShow(other);
        Assert.Equal(Vector3.zero, other.transform.localScale);
        Assert.Equal(Vector3.one, own.transform.localScale);
    }

    /// <summary>
    /// A fade takes its alpha from the x of 'from' and 'to'; a size takes width and height from the
    /// x and y of 'to'.
    /// </summary>
    [Fact]
    public void A_fade_adds_a_canvas_group_and_a_size_ignores_from()
    {
        using var f = new Kit();
        var (fadeGo, fade) = f.Controlled("Fade", TweenController.TweenType.Fade);
        fade.from = new Vector3(0.25f, 0, 0);
        fade.OnShow(null);
        Assert.Equal(0.25f, fadeGo.GetComponent<CanvasGroup>()!.alpha);

        var (sizeGo, size) = f.Controlled("Size", TweenController.TweenType.Size);
        var rt = (RectTransform)sizeGo.transform;
        rt.sizeDelta = new Vector2(50, 60);
        size.to = new Vector3(300, 200, 0);
        size.OnShow(null);
        f.host.Step();
        // At an even pace the first of 40 frames adds 250 / 40, giving 56.25. Starting from the
        // default zero it would give 7.5, far below the range.
        Assert.InRange(rt.sizeDelta.x, 50, 60); // from its current size, not from 'from'
        f.host.Advance(0.5f);
        Assert.Equal(new Vector2(300, 200), rt.sizeDelta);
    }

    /// <summary>
    /// Start and end passed to OnShow take the place of the controller's own 'from' and 'to'. For a
    /// move they are anchored positions, and the start is set at once.
    /// </summary>
    [Fact]
    public void A_move_with_explicit_values_uses_them()
    {
        using var f = new Kit();
        var (go, c) = f.Controlled("Mover", TweenController.TweenType.Move);
        c.OnShow(null, new Vector3(-100, 0, 0), new Vector3(100, 50, 0));
        Assert.Equal(new Vector2(-100, 0), ((RectTransform)go.transform).anchoredPosition);
        f.host.Advance(0.5f);
        Assert.Equal(new Vector2(100, 50), ((RectTransform)go.transform).anchoredPosition);
    }

    /// <summary>
    /// At time scale 0 the plain controller stays at its start value of zero. TweenedGameObject
    /// makes its controller ignore the time scale, so the same half second completes the show.
    /// </summary>
    [Fact]
    public void Scaled_transitions_stop_with_the_game_but_tweened_objects_go_on()
    {
        using var f = new Kit();
        var (plain, c) = f.Controlled("Plain");
        var (shown, c2) = f.Controlled("Shown");
        var tweened = shown.AddComponent<TweenedGameObject>();
        Time.timeScale = 0;
        c.OnShow(null);
        tweened.SetActive(true);
        f.host.Advance(0.5f);
        Assert.Equal(Vector3.zero, plain.transform.localScale);
        Assert.Equal(Vector3.one, shown.transform.localScale);
        Assert.True(c2.IgnoreTimeScale);
    }

    /// <summary>
    /// The show comes 0.05 s into a hide of 0.125 s. The wait then runs well past the time the hide
    /// would have ended, so a late switch-off by the hide would be noticed.
    /// </summary>
    [Fact]
    public void A_show_during_a_hide_wins_when_the_hide_ends()
    {
        using var f = new Kit();
        var (go, _) = f.Controlled("Panel");
        var t = go.AddComponent<TweenedGameObject>();
        t.SetActive(false);
        f.host.Advance(0.05f);
        t.SetActive(true);
        f.host.Advance(1f);
        Assert.True(go.activeSelf);
        Assert.Equal(Vector3.one, go.transform.localScale);
    }

    /// <summary>
    /// The mirror case: the object starts inactive, and the hide comes 0.1 s into a show of 0.4 s.
    /// The end of the show must not leave it active.
    /// </summary>
    [Fact]
    public void A_hide_during_a_show_wins_when_the_show_ends()
    {
        using var f = new Kit();
        var (go, _) = f.Controlled("Panel");
        go.SetActive(false);
        var t = go.AddComponent<TweenedGameObject>();
        t.SetActive(true);
        f.host.Advance(0.1f);
        t.SetActive(false);
        f.host.Advance(1f);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Activating the object directly plays a show only if the last command to TweenedGameObject
    /// was a hide. The callback counts completed shows, so each wait of 0.5 s is longer than a
    /// show.
    /// </summary>
    [Fact]
    public void Switched_on_directly_after_a_hide_it_plays_its_show()
    {
        using var f = new Kit();
        var (go, c) = f.Controlled("Panel");
        var t = go.AddComponent<TweenedGameObject>();
        int shows = 0;
        c.onShowCompleteCallback.AddListener(() => shows++);

        go.SetActive(false);
        go.SetActive(true); // first time: no command was a hide
        f.host.Advance(0.5f);
        Assert.Equal(0, shows);

        t.SetActive(false);
        f.host.Advance(0.5f);
        Assert.False(go.activeSelf);
        go.SetActive(true);
        f.host.Advance(0.5f);
        Assert.Equal(1, shows);
    }

    /// <summary>
    /// Delays count from the start of the previous step, not its end: A starts at 0.5 s, B in the
    /// same frame and C at 1.5 s, although each show lasts 5 s. The end event comes when the last
    /// step starts.
    /// </summary>
    [Fact]
    public void A_director_starts_each_step_after_its_delay()
    {
        using var f = new Kit();
        var starts = new List<(string, float)>();
        float ended = -1;
        var directorGo = f.Ui("Director");
        // Inactive until its steps and listener are set, because the sequence begins when the
        // object is activated.
        directorGo.SetActive(false);
        var director = directorGo.AddComponent<TweenDirector>();
        var steps = new List<TweenDirector.TweenToPlay>();
        foreach (var (name, delay) in new[] { ("A", 0.5f), ("B", 0f), ("C", 1f) })
        {
            var (go, c) = f.Controlled(name);
            c.showDuration = 5f;
            c.onShowCompleteCallback.AddListener(() => { });
            steps.Add(new TweenDirector.TweenToPlay { tweenController = c, target = go, delayBeforePlayingAfterPreviousPlayed = delay });
        }
        director.tweensToPlay = steps.ToArray();
        director.OnEndTweenSequence.AddListener(() => ended = Time.unscaledTime);
        float t0 = Time.unscaledTime;
        directorGo.SetActive(true);

        // At most 2.5 s of frames, so a sequence that does not end fails the checks below instead
        // of hanging. A controller counts as started once it has a TweenObject. The end is tested
        // only after the starts of a frame are noted, so C is still recorded.
        for (int i = 0; i < 250 && ended < 0; i++)
        {
            f.host.Step();
            foreach (var s in steps)
                if (s.tweenController!.TweenObject is not null && !starts.Any(x => x.Item1 == s.target!.name))
                    starts.Add((s.target!.name, Time.unscaledTime - t0));
        }

        Assert.Equal(new[] { "A", "B", "C" }, starts.Select(s => s.Item1));
        Assert.InRange(starts[0].Item2, 0.5f, 0.53f);
        Assert.Equal(starts[0].Item2, starts[1].Item2);
        Assert.InRange(starts[2].Item2, 1.5f, 1.54f);
        Assert.InRange(ended - t0, starts[2].Item2 - 0.001f, starts[2].Item2 + 0.001f);
    }
}

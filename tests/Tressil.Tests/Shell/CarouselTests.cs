/*
 * Checks a ModularPanelSelection carousel end to end: which child it centres, how large it draws
 * it, and how it answers taps, swipes, refills and being switched off and on. A typical test
 * builds a Kit, calls setUpPanel, advances the host's simulated clock until the slide has ended,
 * then compares the current index with screen positions and the children's flags. The Kit owns the
 * headless host and has to be disposed. Its children list keeps the order of creation, wherever
 * the carousel places them.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class CarouselTests
{
    sealed class SoundLog : AudioManager
    {
        public readonly List<string> played = new();
        public override void PlayAudioClip(string clipName, bool loop = false, float delay = 0f) => played.Add(clipName);
    }

    const int Spacing = 300;
    const float RowY = 540;

    /// <summary>A carousel of buttons 300 apart across the middle of a canvas, not yet set up.</summary>
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly SoundLog sound;
        public readonly ModularPanelSelection carousel;
        public readonly List<ChildClickBehavior> children = new();

        public Kit(int count, int loopAt = 0, int screenWidth = 1920, int screenHeight = 1080, bool keepInView = false)
        {
            host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight) { frameSeconds = 0.01f };
            sound = new GameObject("Services").AddComponent<SoundLog>();
            var canvas = UIFactory.Canvas("Canvas");
            var go = UIFactory.Node("Carousel", canvas.transform);
            go.Place(Vector2.zero, new Vector2(1600, 400));
            // Inactive until the fields are set and the buttons exist, so the carousel is first
            // enabled with its whole configuration and row in place.
            go.SetActive(false);
            go.AddComponent<Image>().color = Color.clear;
            // No coasting: a released drag settles at once, as a scene without inertia does.
            go.AddComponent<ScrollRect>().inertia = false;
            carousel = go.AddComponent<ModularPanelSelection>();
            carousel.i_maxDistance = Spacing;
            carousel.f_addButtonScaleAmount = 1.3f;
            // With the default of 0 even a three-child row loops. Tests that need a plain row with
            // two ends pass 99, more children than they build.
            carousel.i_childCount_InfiniteScroll_Amount = loopAt;
            carousel.keepRowInView = keepInView;
            for (int i = 0; i < count; i++)
            {
                var b = UIFactory.Button("Child" + i, go.transform, "C" + i, Color.gray, Color.white);
                b.gameObject.Place(new Vector2(i * Spacing, 0), new Vector2(200, 260));
                children.Add(b.gameObject.AddComponent<ChildClickBehavior>());
            }
            go.SetActive(true);
        }

        /// <summary>
        /// The buttons start directly under the carousel and move under this object during set-up,
        /// so read it after setUpPanel.
        /// </summary>
        public RectTransform Container => (RectTransform)carousel.childContainer!.transform;

        /// <summary>How far the child is from the centre on screen.</summary>
        public float Offset(int i) => children[i].transform.position.x - carousel.centerIndicator!.transform.position.x;

        /// <summary>
        /// Index, position and flags are checked together, because one could be right while another
        /// is stale, as when the row is still sliding.
        /// </summary>
        public void AssertCentred(int i)
        {
            Assert.Equal(i, carousel.i_CurrentIndex);
            Assert.InRange(Offset(i), -0.01f, 0.01f);
            Assert.True(children[i].b_isOnCenter);
            Assert.All(children.Where((_, k) => k != i), c => Assert.False(c.b_isOnCenter));
        }

        /// <summary>Presses at the first x, moves through the others a frame each and releases at the last.</summary>
        public void DragThrough(params float[] xs)
        {
            // A frame runs after the press, after each move and after the release, so a path of
            // four positions takes five frames. The release happens at the last x without further
            // movement.
            Input.SetMousePosition(new Vector2(xs[0], RowY));
            Input.SetMouseButton(0, true);
            host.Step();
            foreach (var x in xs.Skip(1))
            {
                Input.SetMousePosition(new Vector2(x, RowY));
                host.Step();
            }
            Input.SetMouseButton(0, false);
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// A center of -1 asks for the middle child, count / 2 in whole numbers: 5 and 4 both give 2, 8
    /// gives 4 and a lone child gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 2)]
    [InlineData(4, -1, 2)]
    [InlineData(8, -1, 4)]
    [InlineData(5, 3, 3)]
    [InlineData(1, -1, 0)]
    public void Set_up_centres_the_asked_child_and_draws_it_larger(int count, int center, int expected)
    {
        using var f = new Kit(count);
        f.carousel.setUpPanel(center);
        f.host.Advance(0.4f);

        f.AssertCentred(expected);
        var icon = f.children[expected].itemIcon!;
        // The button's 200 by 260 times the kit's factor of 1.3.
        Assert.Equal(new Vector2(260, 338), icon.sizeDelta);
        Assert.All(f.children.Where((_, k) => k != expected), c => Assert.True(c.IsItemIconOriginalScale()));
        Assert.Equal(Enumerable.Range(0, count), f.children.Select(c => c.i_childIndex));
        Assert.All(f.children, c => Assert.Same(f.Container, c.transform.parent));
    }

    [Fact]
    public void A_long_first_frame_still_leaves_the_centred_child_drawn_larger()
    {
        using var f = new Kit(8);
        f.carousel.setUpPanel(0);
        f.host.StepSeconds(0.3f);   // the centring ends within the first frame, as a slow start in the window does
        f.host.Step(3);
        f.AssertCentred(0);
        Assert.Equal(new Vector2(260, 338), f.children[0].itemIcon!.sizeDelta);
    }

    [Theory]
    [InlineData(3, 1080, 1920, 4)]  // upright
    [InlineData(3, 1920, 1080, 3)]  // sideways
    [InlineData(8, 1080, 1920, 5)]
    [InlineData(8, 1920, 1080, 5)]
    public void The_wrap_distance_follows_the_count_and_the_screen(int count, int width, int height, float expected)
    {
        using var f = new Kit(count, screenWidth: width, screenHeight: height);
        f.carousel.setUpPanel();
        Assert.Equal(expected, f.carousel.f_MaxDistance);
    }

    /// <summary>
    /// The threshold itself counts: with 4 set, three children do not loop and four do. A threshold
    /// of 0 lets three loop.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(3, 4, false)]
    [InlineData(4, 4, true)]
    public void The_row_loops_from_the_threshold_on(int count, int loopAt, bool loops)
    {
        using var f = new Kit(count, loopAt);
        f.carousel.setUpPanel();
        Assert.Equal(loops, f.carousel.b_isLooping);
        Assert.Equal(ScrollRect.MovementType.Unrestricted, f.carousel.GetComponent<ScrollRect>()!.movementType);
    }

    [Fact]
    public void A_tap_runs_the_centred_childs_action_and_centres_a_side_child_after_a_tenth_of_a_second()
    {
        using var f = new Kit(5, loopAt: 99);
        f.carousel.setUpPanel(0);
        f.host.Advance(0.6f);
        int centredRuns = 0, sideRuns = 0;
        f.children[0].buttonClickFunction.AddListener(() => centredRuns++);
        f.children[1].buttonClickFunction.AddListener(() => sideRuns++);
        float x = f.Container.anchoredPosition.x;

        f.host.Click("Child0");
        Assert.Equal(1, centredRuns);
        Assert.Equal(x, f.Container.anchoredPosition.x);
        Assert.Empty(f.sound.played);

        f.host.Click("Child1");
        // The click itself accounts for the other 0.02 s. Short of the tenth of a second, the row
        // must still stand where it was.
        f.host.Advance(0.06f); // 0.08 s after the tap
        Assert.Equal(x, f.Container.anchoredPosition.x);
        f.host.Advance(0.3f);
        f.AssertCentred(1);
        // A tap on a side child centres it without running its action.
        Assert.Equal(0, sideRuns);
        Assert.Equal(new[] { ModularPanelSelection.CENTER_SOUND }, f.sound.played);
    }

    /// <summary>
    /// Each entry gives the start child, the pointer's x per frame and the child expected at the
    /// end. The short swipe covers 100, less than half the spacing of 300, so the start child is
    /// still nearest and the step comes from the swipe. The long drag covers 350, about 1.17
    /// spacings, so child 3 is nearest; a further step would give 4.
    /// </summary>
    public static TheoryData<int, float[], int> Swipes() => new()
    {
        // a short swipe to the left steps to the next child
        { 0, new[] { 1100f, 1090, 1080, 1070, 1060, 1050, 1040, 1030, 1020, 1010, 1000 }, 1 },
        // from the last child it steps to the first
        { 7, new[] { 1100f, 1090, 1080, 1070, 1060, 1050, 1040, 1030, 1020, 1010, 1000 }, 0 },
        // the row moved less than 20 after the first frame: the nearest child is centred again
        { 3, new[] { 1100f, 1088, 1086, 1085 }, 3 },
        // a long drag lands on another child, which is centred without a further step
        { 2, new[] { 1100f, 1050, 1000, 950, 900, 850, 800, 750 }, 3 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_released_swipe_settles_on_a_child(int start, float[] path, int expected)
    {
        using var f = new Kit(8);
        f.carousel.setUpPanel(start);
        f.host.Advance(0.6f);
        f.AssertCentred(start);

        f.DragThrough(path);
        f.host.Advance(0.3f);

        f.AssertCentred(expected);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Set_up_again_after_a_drag_leaves_neighbours_on_both_sides(int center)
    {
        using var f = new Kit(8);
        f.carousel.setUpPanel(0);
        f.host.Advance(0.6f);
        // This drag of 350 leaves the row displaced. Setting up again must not inherit that, or
        // the new row would have a gap on one side.
        f.DragThrough(1100f, 1050, 1000, 950, 900, 850, 800, 750);
        f.host.Advance(0.6f);

        // A screen puts a new set of buttons under the carousel and sets it up again.
        foreach (var old in f.children) EngineObject.Destroy(old.gameObject);
        var fresh = new List<ChildClickBehavior>();
        for (int i = 0; i < 8; i++)
        {
            var b = UIFactory.Button("New" + i, f.carousel.transform, "N" + i, Color.gray, Color.white);
            b.gameObject.Place(Vector2.zero, new Vector2(200, 260));
            fresh.Add(b.gameObject.AddComponent<ChildClickBehavior>());
        }
        f.carousel.setUpPanel(center);
        f.host.Advance(0.6f);

        Assert.Equal(center, f.carousel.i_CurrentIndex);
        float middle = f.carousel.centerIndicator!.transform.position.x;
        // Turns each position into a slot number counted from the centre: 600 to the left is -2.
        // Slots -2 to 2 must be filled even when child 0 is current, which needs late children on
        // its left.
        var slots = fresh.Select(c => MathF.Round((c.transform.position.x - middle) / Spacing)).ToList();
        Assert.All(new[] { -2f, -1f, 0f, 1f, 2f }, slot => Assert.Contains(slot, slots));
    }

    [Theory]
    [InlineData(-6600f, true)]
    [InlineData(6600f, true)]
    [InlineData(-5900f, false)]
    public void A_row_at_rest_far_out_is_re_based_without_moving_on_screen(float containerX, bool rebased)
    {
        using var f = new Kit(8);
        f.carousel.setUpPanel(0);
        f.host.Advance(0.6f);
        // The same picture with the container far out, as after looping round many times.
        float shift = f.Container.anchoredPosition.x - containerX;
        // Children and container move by opposite amounts, so nothing changes on screen: if the
        // container goes from 0 to -6600, each child gets +6600.
        foreach (var c in f.children) ((RectTransform)c.transform).anchoredPosition += new Vector2(shift, 0);
        f.Container.anchoredPosition = new Vector2(containerX, 0);
        var current = (RectTransform)f.children[0].transform;
        float screenX = current.position.x, childX = current.anchoredPosition.x;

        f.host.Step(2);

        // After re-basing, container and current child both stand at 0; at -5900 both keep their
        // far-out values. The screen position must be the same either way.
        Assert.Equal(rebased ? 0 : containerX, f.Container.anchoredPosition.x);
        Assert.Equal(rebased ? 0 : childX, current.anchoredPosition.x);
        Assert.InRange(current.position.x - screenX, -0.01f, 0.01f);
        f.AssertCentred(0);
    }

    [Fact]
    public void Enabling_again_re_centres_the_last_centred_child_quietly()
    {
        using var f = new Kit(5, loopAt: 99);
        f.carousel.setUpPanel(0);
        f.host.Advance(0.6f);
        f.carousel.MoveButtonToCenter(3);
        f.host.Advance(0.5f);
        f.AssertCentred(3);
        // Drops the sound of the move to child 3, so the empty list at the end speaks for the
        // switching off and on alone.
        f.sound.played.Clear();

        f.carousel.gameObject.SetActive(false);
        // Disabling puts the container back to 0 at once. Enabling then waits, so 0.08 s later it
        // is still there, and the slide to child 3 comes after that.
        Assert.Equal(0, f.Container.anchoredPosition.x);
        f.carousel.gameObject.SetActive(true);
        f.host.Advance(0.08f);
        Assert.Equal(0, f.Container.anchoredPosition.x);
        f.host.Advance(1f);

        f.AssertCentred(3);
        Assert.Empty(f.sound.played);
    }

    [Fact]
    public void Refilling_takes_the_new_buttons_and_centres_the_first()
    {
        using var f = new Kit(5, loopAt: 99);
        f.carousel.UpdateChildren(); // before set-up: nothing to refill
        Assert.Empty(f.carousel.panelChild);
        Assert.All(f.children, c => Assert.Same(f.carousel.transform, c.transform.parent));

        f.carousel.setUpPanel(2);
        f.host.Advance(0.6f);
        var fresh = new List<ChildClickBehavior>();
        for (int i = 0; i < 3; i++)
        {
            var b = UIFactory.Button("New" + i, f.carousel.transform, "N" + i, Color.gray, Color.white);
            b.gameObject.Place(Vector2.zero, new Vector2(200, 260));
            fresh.Add(b.gameObject.AddComponent<ChildClickBehavior>());
        }
        // The new buttons hang directly under the carousel, while the old ones were moved into its
        // container. The refill makes the three new ones the whole row, in order, and takes the
        // current index from 2 to 0.
        f.carousel.UpdateChildren();
        f.host.Advance(0.4f);

        Assert.Equal(fresh.Select(c => c.transform), f.carousel.panelChild);
        Assert.Equal(new[] { 0, 1, 2 }, fresh.Select(c => c.i_childIndex));
        Assert.Equal(0, f.carousel.i_CurrentIndex);
        Assert.InRange(fresh[0].transform.position.x - f.carousel.centerIndicator!.transform.position.x, -0.01f, 0.01f);

        f.host.Click("New1");
        f.host.Advance(0.4f);
        Assert.Equal(1, f.carousel.i_CurrentIndex);
        Assert.InRange(fresh[1].transform.position.x - f.carousel.centerIndicator!.transform.position.x, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    public void A_row_kept_in_view_that_fits_stays_centred_whichever_child_is_current(int count, int center)
    {
        // Four children span 3 * 300 + 200 = 1100, well inside the view's 1600, so the row has no
        // need to move.
        using var f = new Kit(count, loopAt: 99, keepInView: true);
        f.carousel.setUpPanel(center);
        f.host.Step();
        // Placed at once, not slid in: the row's middle is at the centre from the first frame on.
        Assert.InRange(f.Offset(0) + f.Offset(count - 1), -0.01f, 0.01f);
        f.host.Advance(0.4f);
        float x = f.Container.anchoredPosition.x;
        // The offsets of the two end children cancel when the row's middle is at the centre: -450
        // and 450 for four children, -150 and 150 for two.
        Assert.InRange(f.Offset(0) + f.Offset(count - 1), -0.01f, 0.01f);
        Assert.Equal(center, f.carousel.i_CurrentIndex);
        Assert.Equal(new Vector2(260, 338), f.children[center].itemIcon!.sizeDelta);
        Assert.All(f.children.Where((_, k) => k != center), c => Assert.False(c.b_isOnCenter));
        Assert.False(f.carousel.GetComponent<ScrollRect>()!.horizontal);

        // Another child becomes current where it stands; the current one runs its action.
        int other = (center + 1) % count, runs = 0;
        f.children[other].buttonClickFunction.AddListener(() => runs++);
        f.host.Click("Child" + other);
        f.host.Advance(0.4f);
        Assert.Equal(x, f.Container.anchoredPosition.x);
        Assert.Equal(other, f.carousel.i_CurrentIndex);
        Assert.True(f.children[other].b_isOnCenter);
        Assert.True(f.children[center].IsItemIconOriginalScale());
        Assert.Equal(0, runs);
        // The first tap made the child current and ran nothing; this one finds it current and runs
        // the action once.
        f.host.Click("Child" + other);
        Assert.Equal(1, runs);

        // Set up again on another child, as a screen does when its data change: the row does not move.
        f.carousel.setUpPanel(0);
        f.host.Advance(0.4f);
        Assert.Equal(x, f.Container.anchoredPosition.x);
    }

    /// <summary>
    /// The ends stop at 800 - 130 = 670 from the centre. Child 4 has 1200 of row to its left and
    /// 900 to its right, centre to centre, both more than 670, so it can be centred without baring
    /// an end.
    /// </summary>
    [Theory]
    [InlineData(0, -670f)]  // the first child's edge at the left edge, not the middle of the view
    [InlineData(7, 670f)]   // the last child's at the right
    [InlineData(4, 0f)]     // a child with room on both sides is centred
    public void A_row_kept_in_view_too_long_for_it_goes_no_further_than_its_ends(int center, float offset)
    {
        using var f = new Kit(8, loopAt: 99, keepInView: true);
        f.carousel.setUpPanel(center);
        f.host.Advance(0.4f);
        // 1600 wide: half of it less half of a child drawn 1.3 times its 200.
        Assert.InRange(f.Offset(center), offset - 0.01f, offset + 0.01f);
        Assert.Equal(center, f.carousel.i_CurrentIndex);
        Assert.True(f.children[center].b_isOnCenter);
        // The row spans 7 * 300 + 200 = 2300, more than the 1600 in view, so dragging stays
        // enabled.
        Assert.True(f.carousel.GetComponent<ScrollRect>()!.horizontal);
    }

    [Fact]
    public void The_sample_carousel_sets_itself_up_with_eight_panels()
    {
        using var host = new HeadlessHost { frameSeconds = 0.01f };
        var canvas = UIFactory.Canvas("Canvas");
        var carousel = ModularPanelSelection.BuildSample(canvas.transform);
        host.Advance(0.5f);
        Assert.Equal(8, carousel.panelChild.Count);
        Assert.True(carousel.b_isLooping);
        Assert.Equal(0, carousel.i_CurrentIndex);
        Assert.Contains("Panel 1", host.VisibleTexts());
    }
}

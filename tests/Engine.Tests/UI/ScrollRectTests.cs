/*
 * Drives a ScrollRect through simulated input and checks where its content ends up: set positions,
 * pulls past the edge, flings, the wheel, and drags that compete with buttons. View builds the
 * list and runs one frame so that sizes are ready. Press and MoveTo change the Input state and
 * leave the button down, so a test must release it and step the host itself. Twenty rows are 1000
 * high in a viewport of 400, which leaves 600 to scroll; content y runs from 0 at the top to 600
 * at the bottom.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 600 x 400 view at the canvas centre (viewport 576 x 400) over rows 50 high.</summary>
    static ScrollRect View(UiKit f, int rows, bool buttons = false)
    {
        var view = UIFactory.ScrollView("View", f.Root);
        for (int i = 0; i < rows; i++)
        {
            var row = buttons
                ? UIFactory.Button("Row " + i, view.content!, "Row " + i, Color.white, Color.black, 30).gameObject
                : UIFactory.Label("Row " + i, view.content!, "Row " + i, 30, Color.black).gameObject;
            // The fixed height makes the content exactly 50 times the row count, whatever the row
            // holds.
            row.AddComponent<LayoutElement>().preferredHeight = 50;
        }
        f.host.Step();
        return view;
    }

    /// <summary>
    /// Sets input state only; the scroll view sees the press at the next host step.
    /// </summary>
    static void Press(Vector2 at) { Input.SetMousePosition(at); Input.SetMouseButton(0, true); }

    static void MoveTo(UiKit f, Vector2 from, Vector2 to, int frames)
    {
        // Starts at 1 because the pointer is already at the start, and the last frame lands
        // exactly on the target. 150 over 10 frames is 15 a frame.
        for (int i = 1; i <= frames; i++)
        {
            Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)frames));
            f.host.Step();
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_normalized_position_set_is_read_back_and_moves_the_content_and_the_scrollbar(float v)
    {
        using var f = new UiKit();
        var view = View(f, 20);
        Assert.Equal(1000f, view.content!.rect.height);
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);

        view.verticalNormalizedPosition = v;
        Assert.Equal(v, view.verticalNormalizedPosition, 3);
        // Normalized 1 is the top and 0 the bottom: 0.75 leaves a quarter of 600 above the view,
        // so y is 150.
        Assert.Equal((1 - v) * 600f, view.content.anchoredPosition.y, 2);
        // The content moves as soon as the position is set, but the scrollbar is read after a
        // frame. Its size is the visible share, 400 / 1000.
        f.host.Step();
        Assert.Equal(v, view.verticalScrollbar!.value, 3);
        Assert.Equal(0.4f, view.verticalScrollbar.size, 3);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    [InlineData(ScrollRect.MovementType.Unrestricted)]
    public void Pulled_past_the_top_the_content_holds_stretches_back_or_stays_by_movement_type(ScrollRect.MovementType type)
    {
        using var f = new UiKit();
        var view = View(f, 20);
        view.movementType = type;
        view.inertia = false; // only the edge rule moves it after release
        var from = UiKit.Screen(0, 100);
        Press(from);
        f.host.Step();
        MoveTo(f, from, from - new Vector2(0, 150), 10);
        // Read while the button is still down, since an elastic view starts back once it is let
        // go.
        float pulled = view.content!.anchoredPosition.y;
        Input.SetMouseButton(0, false);
        f.host.Step();
        // Gives the elastic return time to finish; the other two types must not move in that time.
        f.host.Advance(2);
        float settled = view.content.anchoredPosition.y;

        switch (type)
        {
            case ScrollRect.MovementType.Clamped:
                Assert.Equal(0f, pulled, 2);
                Assert.Equal(0f, settled, 2);
                break;
            case ScrollRect.MovementType.Elastic:
                Assert.InRange(pulled, -100f, -5f); // less than the pointer moved
                Assert.Equal(0f, settled, 1);
                break;
            default:
                // Unrestricted content follows the pointer's 150, with up to 30 allowed for travel
                // before the drag takes hold.
                Assert.InRange(pulled, -150f, -120f);
                Assert.Equal(pulled, settled, 2);
                break;
        }
        Assert.Equal(Vector2.zero, view.velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fling_coasts_and_slows_to_a_stop_only_with_inertia(bool inertia)
    {
        using var f = new UiKit();
        // A hundred rows leave 4600 to scroll, so the fling slows down by itself and is not
        // stopped by the edge.
        var view = View(f, 100);
        view.inertia = inertia;
        var from = UiKit.Screen(0, -100);
        Press(from);
        f.host.Step();
        // 200 in 5 frames is 40 a frame, which is the speed the release hands over to inertia.
        MoveTo(f, from, from + new Vector2(0, 200), 5);
        Input.SetMouseButton(0, false);
        f.host.Step();
        float released = view.content!.anchoredPosition.y;
        f.host.Step(5);
        float coasted = view.content.anchoredPosition.y;
        f.host.Advance(6);
        float stopped = view.content.anchoredPosition.y;
        // Three more frames after the stop show that the content rests and was not just caught
        // between two moves.
        f.host.Step(3);

        Assert.Equal(Vector2.zero, view.velocity);
        Assert.Equal(stopped, view.content.anchoredPosition.y);
        if (inertia)
        {
            Assert.True(coasted > released + 50, $"coasted from {released} to {coasted}");
            Assert.True(stopped > coasted);
        }
        else Assert.Equal(released, stopped);
    }

    [Fact]
    public void StopMovement_ends_a_coast_at_once()
    {
        using var f = new UiKit();
        var view = View(f, 100);
        var from = UiKit.Screen(0, -100);
        f.host.Drag(from, from + new Vector2(0, 200), 5);
        // Makes sure there is a coast to end; otherwise the unchanged position below would prove
        // nothing.
        Assert.NotEqual(Vector2.zero, view.velocity);
        view.StopMovement();
        float y = view.content!.anchoredPosition.y;
        f.host.Step(5);
        Assert.Equal(y, view.content.anchoredPosition.y);
    }

    /// <summary>
    /// One notch moves 30, and a negative wheel goes down the list. At the top a notch up has
    /// nowhere to go, and 50 notches would make 1500 but stop at the bottom, 600.
    /// </summary>
    [Theory]
    [InlineData(-1f, 30f)]
    [InlineData(-3f, 90f)]
    [InlineData(1f, 0f)]
    [InlineData(-50f, 600f)]
    public void The_wheel_scrolls_by_the_sensitivity_and_stays_in_bounds_when_clamped(float wheel, float expectedY)
    {
        using var f = new UiKit();
        var view = View(f, 20);
        view.movementType = ScrollRect.MovementType.Clamped;
        var seen = new List<Vector2>();
        view.onValueChanged.AddListener(seen.Add);
        Input.SetMousePosition(UiKit.Screen(0, 0));
        Input.AddScroll(new Vector2(0, wheel));
        f.host.Step();
        Assert.Equal(expectedY, view.content!.anchoredPosition.y, 2);
        // The event carries the normalized position, so 30 gives 1 - 30 / 600 = 0.95. A wheel turn
        // that moves nothing must raise no event.
        if (expectedY != 0) Assert.Equal(1 - expectedY / 600f, seen[^1].y, 3);
        else Assert.Empty(seen);
    }

    [Fact]
    public void A_drag_that_starts_on_a_row_button_scrolls_and_does_not_click_it()
    {
        using var f = new UiKit();
        var view = View(f, 20, buttons: true);
        var row = GameObject.Find("Row 2")!.GetComponent<Button>()!;
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);

        // A plain click first shows that the button works, so an unchanged count after the drag
        // means the click was held back.
        f.host.Click("Row 2");
        Assert.Equal(1, clicks);

        var at = UiKit.Centre(row);
        f.host.Drag(at, at + new Vector2(0, 100));
        Assert.Equal(1, clicks);
        Assert.True(view.content!.anchoredPosition.y > 50);
    }

    [Fact]
    public void A_slider_waives_the_drag_threshold_for_its_own_press_only()
    {
        using var f = new UiKit();
        var view = View(f, 20, buttons: true);
        var slider = UIFactory.Slider("S", f.Root);
        slider.gameObject.Place(new Vector2(0, -400), new Vector2(500, 40));
        var row = GameObject.Find("Row 1")!.GetComponent<Button>()!;
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        f.host.Step();
        var s = UiKit.Centre(slider);
        // The slider is dragged first, so that a waiver left over from its press would turn the
        // small wobble below into a scroll.
        f.host.Drag(s, s + new Vector2(50, 0), 2);

        // A press that wobbles a few pixels is still a click, not a scroll.
        var at = UiKit.Centre(row);
        f.host.Drag(at, at + new Vector2(0, 4), 2);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, view.content!.anchoredPosition.y);
    }
}

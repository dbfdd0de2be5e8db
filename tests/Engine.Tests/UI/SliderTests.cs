/*
 * Checks that a slider keeps its value inside its range, and that clicks and drags move the value,
 * the fill and the handle together. Each test owns a fresh UiKit, builds a slider under its root
 * and reads the result straight from the slider. Where the pointer is used, the host is stepped
 * once after building, before any screen position is clicked or measured.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A 400 x 400 slider at the canvas centre whose track fills it, so every direction can be clicked.</summary>
    static Slider Square(UiKit f, Slider.Direction direction)
    {
        var go = UIFactory.Node("Slider", f.Root);
        go.Place(Vector2.zero, new Vector2(400, 400));
        go.AddComponent<Image>();
        var fillArea = UIFactory.Stretched("Fill Area", go.transform);
        var fill = UIFactory.Stretched("Fill", fillArea.transform);
        fill.AddComponent<Image>();
        var area = UIFactory.Stretched("Handle Area", go.transform);
        // The handle gets no size of its own, so its anchors alone tell where it sits.
        var handle = UIFactory.Node("Handle", area.transform);
        ((RectTransform)handle.transform).sizeDelta = Vector2.zero;
        handle.AddComponent<Image>();
        var s = go.AddComponent<Slider>();
        s.fillRect = (RectTransform)fill.transform;
        s.handleRect = (RectTransform)handle.transform;
        s.direction = direction;
        return s;
    }

    [Theory]
    [InlineData(false, 3.6f, 3.6f)]
    [InlineData(true, 3.6f, 4f)]
    [InlineData(true, 3.4f, 3f)]
    [InlineData(false, 12f, 10f)]
    [InlineData(true, -1f, 0f)]
    public void Values_are_clamped_to_the_range_and_rounded_for_whole_numbers(bool whole, float set, float expected)
    {
        using var f = new UiKit();
        var s = UIFactory.Slider("S", f.Root, 0, 10, 5, whole);
        // Out of range values stop at the nearer end, so 12 gives 10 and -1 gives 0; whole numbers
        // turn 3.6 into 4, which normalises to 0.4.
        s.value = set;
        Assert.Equal(expected, s.value, 4);
        Assert.Equal(expected / 10f, s.normalizedValue, 4);
        s.normalizedValue = 0.5f;
        Assert.Equal(5f, s.value, 4);
    }

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0.25f)]
    [InlineData(Slider.Direction.RightToLeft, 0.75f)]
    [InlineData(Slider.Direction.BottomToTop, 0.75f)]
    [InlineData(Slider.Direction.TopToBottom, 0.25f)]
    public void A_click_on_the_track_sets_the_value_from_where_it_lands(Slider.Direction direction, float expected)
    {
        using var f = new UiKit();
        var s = Square(f, direction);
        f.host.Step();
        // A quarter from the left and three quarters up.
        f.host.ClickAt(UiKit.Screen(-100, 100));
        // The square spans -200 to 200 on both axes, so the click is at 100/400 = 0.25 from the
        // left and 300/400 = 0.75 from the bottom. Reversed directions count from the other side,
        // which gives 1 minus that share.
        Assert.Equal(expected, s.value, 3);
        var fill = s.fillRect!;
        bool horizontal = direction is Slider.Direction.LeftToRight or Slider.Direction.RightToLeft;
        bool reversed = direction is Slider.Direction.RightToLeft or Slider.Direction.TopToBottom;
        float extent = horizontal ? fill.anchorMax.x - fill.anchorMin.x : fill.anchorMax.y - fill.anchorMin.y;
        Assert.Equal(expected, extent, 3);
        // Anchors count from the left or bottom whatever the direction: at 0.75 from right to left
        // the handle stands at 0.25, under the click.
        Assert.Equal(reversed ? 1 - expected : expected, horizontal ? s.handleRect!.anchorMin.x : s.handleRect!.anchorMin.y, 3);
    }

    [Fact]
    public void Dragging_the_handle_moves_it_by_the_drag_without_a_jump_and_reports_values()
    {
        using var f = new UiKit();
        var s = UIFactory.Slider("S", f.Root, 0, 100, 50, wholeNumbers: true);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        f.host.Step();
        var handle = UiKit.Centre(s.handleRect!);
        // Grabbed off its centre, the handle stays put until the pointer moves.
        var grab = handle + new Vector2(10, 0);
        f.host.Drag(grab, grab + new Vector2(46, 0)); // the handle area is 460 long: 46 is a tenth
        // 50 plus a tenth of the 100 range; the grab offset of 10 pixels must not be added.
        Assert.Equal(60f, s.value);
        Assert.Equal(51f, seen[0]); // a jump to the grab point would have reported 52 at once
        Assert.Equal(60f, seen[^1]);

        seen.Clear();
        s.SetValueWithoutNotify(10);
        Assert.Empty(seen);
        // The silent setter still moves the fill: 10 of 100 is 0.1.
        Assert.Equal(0.1f, s.fillRect!.anchorMax.x, 3);
    }
}

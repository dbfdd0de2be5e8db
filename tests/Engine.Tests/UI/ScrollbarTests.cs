/*
 * Checks the value of a Scrollbar when it is set directly, and when a press beside the handle or a
 * drag of the handle changes it, along with the anchors that place the handle.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollbarTests
{
    /// <summary>
    /// Five steps allow 0, 0.25, 0.5, 0.75 and 1: 0.37 * 4 is 1.48 and rounds to step 1, 0.40 * 4
    /// is 1.6 and rounds to step 2. Zero steps means no snapping, but the value is still held to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.37f, 0.37f)]
    [InlineData(5, 0.37f, 0.25f)]
    [InlineData(5, 0.40f, 0.5f)]
    [InlineData(2, 0.6f, 1f)]
    [InlineData(0, 1.5f, 1f)]
    public void Steps_snap_the_value(int steps, float set, float expected)
    {
        using var f = new UiKit();
        var bar = UIFactory.Scrollbar("Bar", f.Root, Scrollbar.Direction.LeftToRight);
        bar.numberOfSteps = steps;
        bar.value = set;
        Assert.Equal(expected, bar.value, 4);
    }

    [Fact]
    public void A_press_beside_the_handle_pages_and_dragging_the_handle_follows_the_pointer()
    {
        using var f = new UiKit();
        var bar = UIFactory.Scrollbar("Bar", f.Root, Scrollbar.Direction.LeftToRight); // 400 long
        bar.size = 0.25f;
        var seen = new List<float>();
        bar.onValueChanged.AddListener(seen.Add);
        f.host.Step();
        Assert.Equal(0f, bar.handleRect!.anchorMin.x);
        Assert.Equal(0.25f, bar.handleRect.anchorMax.x);

        f.host.ClickAt(UiKit.Screen(150, 0));
        // A page is as long as the handle, so one press adds 0.25.
        Assert.Equal(0.25f, bar.value, 4);

        // The handle can move 300: a 60 drag is a fifth more.
        var handle = UiKit.Centre(bar.handleRect);
        f.host.Drag(handle, handle + new Vector2(60, 0));
        Assert.Equal(0.45f, bar.value, 3);
        Assert.Equal(0.45f, seen[^1], 3);
        // The handle's left edge is the value times the free share of the track, 1 - 0.25.
        Assert.Equal(0.45f * 0.75f, bar.handleRect.anchorMin.x, 3);
    }
}

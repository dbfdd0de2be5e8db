/*
 * Checks how masks limit what the pointer reaches and what is shown. A box 200 units wide and high
 * is given one of the mask kinds, content is placed partly or wholly beyond it, and after one
 * frame step the UI is queried by raycasts and by the collected draw items. Test points are
 * measured from the screen centre, whereas clip rectangles are in screen coordinates.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class MaskTests
{
    public enum Kind { RectMask, MaskShown, MaskHidden }

    static GameObject Box(UiKit f, Kind kind)
    {
        var box = UIFactory.Node("Box", f.Root);
        box.Place(Vector2.zero, new Vector2(200, 200));
        if (kind == Kind.RectMask) box.AddComponent<RectMask2D>();
        else
        {
            // This kind of mask takes its shape from a graphic on the same object, so the image is
            // added along with it. The rectangle mask has no graphic.
            box.AddComponent<Image>();
            box.AddComponent<Mask>().showMaskGraphic = kind == Kind.MaskShown;
        }
        return box;
    }

    [Theory]
    [InlineData(Kind.RectMask)]
    [InlineData(Kind.MaskShown)]
    [InlineData(Kind.MaskHidden)]
    public void The_pointer_reaches_a_masked_child_only_inside_the_mask(Kind kind)
    {
        using var f = new UiKit();
        var back = UIFactory.Panel("Back", f.Root, Color.gray);
        var box = Box(f, kind);
        var wide = UIFactory.Node("Wide", box.transform);
        wide.Place(Vector2.zero, new Vector2(400, 100));
        wide.AddComponent<Image>();
        f.host.Step();

        // The child spans 200 units to each side but the box only 100. So x = 50 hits the child,
        // and x = 150 falls through to the panel behind, although the child's own rectangle covers
        // it.
        Assert.Equal("Wide", UITraversal.Raycast(UiKit.Screen(50, 0)).gameObject!.name);
        Assert.Equal("Back", UITraversal.Raycast(UiKit.Screen(150, 0)).gameObject!.name);
        // A hidden mask graphic still takes the pointer, so a viewport can be dragged where it has no rows.
        Assert.Equal(kind == Kind.RectMask ? "Back" : "Box", UITraversal.Raycast(UiKit.Screen(0, 80)).gameObject!.name);
        // A hidden mask graphic stays in the collected items with alpha 0 rather than being left
        // out.
        var drawn = UITraversal.Collect().Where(i => i.graphic.name == "Box").Select(i => i.alpha).ToList();
        Assert.Equal(kind switch { Kind.RectMask => new List<float>(), Kind.MaskShown => new List<float> { 1f }, _ => new List<float> { 0f } }, drawn);
    }

    [Fact]
    public void Nested_masks_clip_to_both_and_what_lies_wholly_outside_is_not_shown()
    {
        using var f = new UiKit();
        var outer = Box(f, Kind.RectMask);
        var inner = UIFactory.Node("Inner", outer.transform);
        inner.Place(new Vector2(100, 0), new Vector2(200, 100)); // half outside the outer box
        inner.AddComponent<RectMask2D>();
        var inside = UIFactory.Label("Inside", inner.transform, "seen", 20, Color.black);
        var outside = UIFactory.Label("Outside", outer.transform, "hidden", 20, Color.black);
        outside.gameObject.Place(new Vector2(500, 0), new Vector2(100, 50));
        f.host.Step();

        var item = UITraversal.Collect().Single(i => i.graphic == inside);
        // The boxes overlap from 0 to 100 across and from -50 to 50 in height. With the screen
        // centre at 960, 540 that gives a corner at 960, 490 and a size of 100 by 100.
        Assert.Equal(new Rect(960, 490, 100, 100), item.clip!.Value);
        Assert.Contains("seen", f.host.VisibleTexts());
        Assert.DoesNotContain("hidden", f.host.VisibleTexts());
    }
}

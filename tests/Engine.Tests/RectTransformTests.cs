/*
 * Checks how RectTransform turns anchors, offsets, pivot and size into rectangles and screen
 * corners. The tests build small trees under a canvas made by Ui.Canvas, whose layout is 1920 by
 * 1080 reference units whatever the screen size. A rect is measured in those units, whereas world
 * corners are in screen pixels, so the canvas scale lies between the two. Some tests leave out
 * Step on purpose, because a layout must be right as soon as it is read.
 */
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

public class RectTransformTests
{
    /// <summary>
    /// GetWorldCorners fills an array of four in the order bottom left, top left, top right, bottom
    /// right; the tests index by that order.
    /// </summary>
    static Vector3[] Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// The scale is the screen width over 1920, so 1280 gives 2/3. The three screens share the 16:9
    /// shape of the reference, so height gives the same factor.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void A_root_canvas_keeps_the_reference_layout_and_scales_it_to_the_screen(int width, int height, float scale)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var canvas = Ui.Canvas();
        var fill = Ui.Node("Fill", canvas.transform, Vector2.zero);
        fill.Stretch();
        host.Step();

        Approx.Equal(scale, canvas.GetComponent<Canvas>()!.scaleFactor);
        var rect = fill.rect;
        Approx.Equal(1920f, rect.width, 0.05f);
        Approx.Equal(1080f, rect.height, 0.05f);
        var c = Corners(fill);
        Approx.Equal(new Vector3(0, 0, 0), c[0], 0.05f);
        Approx.Equal(new Vector3(0, height, 0), c[1], 0.05f);
        Approx.Equal(new Vector3(width, height, 0), c[2], 0.05f);
        Approx.Equal(new Vector3(width, 0, 0), c[3], 0.05f);
    }

    [Fact]
    public void Offsets_inset_a_stretched_child_in_reference_pixels()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = Ui.Canvas();
        var panel = Ui.Node("Panel", canvas.transform, Vector2.zero);
        panel.anchorMin = Vector2.zero;
        panel.anchorMax = Vector2.one;
        panel.offsetMin = new Vector2(30, 60);
        panel.offsetMax = new Vector2(-90, -120);
        host.Step();

        // The size delta is offsetMax - offsetMin: -90 - 30 = -120 and -120 - 60 = -180. It is
        // negative because the panel is smaller than the area its anchors span.
        Approx.Equal(new Vector2(-120, -180), panel.sizeDelta);
        // With the pivot in the middle the position is halfway between the offsets: (30 - 90) / 2
        // = -30 and (60 - 120) / 2 = -30.
        Approx.Equal(new Vector2(-30, -30), panel.anchoredPosition);
        Approx.Equal(new Vector2(30, 60), panel.offsetMin);
        Approx.Equal(new Vector2(-90, -120), panel.offsetMax);
        // The anchors span the whole canvas, so the size is 1920 - 120 = 1800 by 1080 - 180 = 900
        // reference units.
        Approx.Equal(1800f, panel.rect.width);
        Approx.Equal(900f, panel.rect.height);
        var c = Corners(panel);
        // Corners are scaled by 2/3: 30 and 60 become 20 and 40, and the far corner (1920 - 90,
        // 1080 - 120) becomes (1220, 640).
        Approx.Equal(new Vector3(20, 40, 0), c[0], 0.05f);
        Approx.Equal(new Vector3(1220, 640, 0), c[2], 0.05f);
    }

    /// <summary>
    /// The position places the pivot, not the centre. In the first row 960 + 100 and 540 - 50 give
    /// the centre directly. With anchor and pivot both 1, the right edge sits at 1920 and the
    /// centre half a width further in, at 1820.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 100f, -50f, 1060f, 490f)]
    [InlineData(0f, 0f, 0f, 0f, 100f, 50f)]
    [InlineData(1f, 1f, 0f, 0f, 1820f, 1030f)]
    [InlineData(1f, 0.5f, -100f, -50f, 1820f, 1030f)]
    public void An_anchored_child_sits_at_its_anchor_plus_its_position(float anchor, float pivot, float x, float y, float centreX, float centreY)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var box = Ui.Node("Box", canvas.transform, new Vector2(200, 100), new Vector2(x, y));
        box.anchorMin = box.anchorMax = new Vector2(anchor, anchor);
        box.pivot = new Vector2(pivot, pivot);
        host.Step();

        var centre = HeadlessHost.ScreenCentreOf(box.gameObject);
        Approx.Equal(new Vector2(centreX, centreY), centre, 0.05f);
        Assert.True(box.ContainsWorldPoint(centre));
        // The box is 200 wide at scale 1, so 101 to the right of the centre is one pixel outside.
        Assert.False(box.ContainsWorldPoint(centre + new Vector2(101, 0)));
    }

    [Fact]
    public void Size_with_current_anchors_accounts_for_the_stretched_part()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var bar = Ui.Node("Bar", canvas.transform, Vector2.zero);
        bar.anchorMin = new Vector2(0, 0.5f);
        bar.anchorMax = new Vector2(1, 0.5f);
        host.Step();

        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 1000);
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40);

        // Horizontally the anchors already span 1920, so a width of 1000 needs 1000 - 1920 = -920.
        // Vertically they coincide, so the delta is the height itself.
        Approx.Equal(new Vector2(-920, 40), bar.sizeDelta);
        Approx.Equal(1000f, bar.rect.width);
        Approx.Equal(40f, bar.rect.height);
    }

    [Fact]
    public void A_new_canvas_has_its_screen_layout_before_the_first_frame()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = Ui.Canvas();
        var fill = Ui.Node("Fill", canvas.transform, Vector2.zero);
        fill.Stretch();

        // Read without any Step, so the canvas must have its scale from its creation on.
        var c = Corners(fill);
        Approx.Equal(new Vector3(1280, 720, 0), c[2], 0.05f);
    }

    [Fact]
    public void A_stretched_childs_rectangle_follows_every_change_above_it()
    {
        // The rectangle is kept between changes: each kind of change up the tree must show in it at once.
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var canvas = Ui.Canvas();
        var outer = Ui.Node("Outer", canvas.transform, new Vector2(400, 300));
        var inner = Ui.Node("Inner", outer, Vector2.zero);
        inner.Stretch();
        // Stretched over inner, which fills outer, the leaf is 20 smaller than its parent: 400 -
        // 20 = 380. Its width thus depends on an object two levels up.
        var leaf = Ui.Node("Leaf", inner, new Vector2(-20, -20));
        leaf.anchorMin = Vector2.zero;
        leaf.anchorMax = Vector2.one;
        host.Step();
        Approx.Equal(380f, leaf.rect.width);

        // No Step follows: a rectangle kept from the last read would still give 380 instead of 600
        // - 20 = 580.
        outer.sizeDelta = new Vector2(600, 300);
        Approx.Equal(580f, leaf.rect.width);

        var other = Ui.Node("Other", canvas.transform, new Vector2(200, 100));
        // Passing false keeps the local values, so inner goes on stretching and takes the 200 by
        // 100 of its new parent, which leaves 180 by 80 for the leaf.
        inner.SetParent(other, false);
        Approx.Equal(180f, leaf.rect.width);
        Approx.Equal(80f, leaf.rect.height);

        // The copy goes under outer, 600 wide, while its source stays under other. The copied leaf
        // must work out its own 580 and not take over the source's 180, nor disturb it.
        var copy = EngineObject.Instantiate(inner.gameObject, outer);
        var copiedLeaf = (RectTransform)copy.transform.GetChild(0);
        Approx.Equal(580f, copiedLeaf.rect.width);
        Approx.Equal(180f, leaf.rect.width);
    }
}

/*
 * Checks how an orthographic camera maps between screen, viewport and world, and which sprites it
 * shows. Each test takes a fresh WorldKit, whose screen is 1920 x 1080 and whose camera has size 5
 * unless the test changes it. Visibility is asked of the renderers and also compared with what
 * WorldRenderer collects or draws, so the two answers must agree.
 */
namespace Engine.Tests.World2D;

public class CameraTests
{
    /// <summary>
    /// The size is half the height of the view: 5 units over 540 pixels is 108 pixels a unit. In
    /// the last row size 3 gives 180 a unit and the right half of the screen is centred on x 1440,
    /// so 1920 lies 480 / 180 = 2.6667 right of the camera's 10.
    /// </summary>
    [Theory]
    // camera x, y, size, viewport x and width, screen point -> world point
    [InlineData(0, 0, 5, 0, 1, 960, 540, 0, 0)]
    [InlineData(2, 1, 5, 0, 1, 960, 540, 2, 1)]
    [InlineData(0, 0, 5, 0, 1, 0, 0, -8.8889f, -5)]
    [InlineData(0, 0, 2.5f, 0, 1, 1068, 648, 0.5f, 0.5f)]
    [InlineData(0, 0, 5, 0.5f, 0.5f, 1440, 540, 0, 0)]
    [InlineData(10, -3, 3, 0.5f, 0.5f, 1920, 1080, 12.6667f, 0)]
    public void Screen_and_world_points_convert_both_ways(float cx, float cy, float size, float vx, float vw, float sx, float sy, float wx, float wy)
    {
        using var w = new WorldKit();
        w.camera.transform.position = new Vector3(cx, cy, -10);
        w.camera.orthographicSize = size;
        w.camera.rect = new Rect(vx, 0, vw, 1);

        // The z of 10 is the distance from the camera, which stands at -10, so the point lands on
        // z 0.
        var world = w.camera.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Approx.Equal(new Vector3(wx, wy, 0), world);
        Approx.Equal(new Vector3(sx, sy, 10), w.camera.WorldToScreenPoint(world), 0.01f);
        var viewport = w.camera.WorldToViewportPoint(world);
        Approx.Equal(world, w.camera.ViewportToWorldPoint(viewport));
    }

    [Fact]
    public void Viewport_corners_are_the_edges_of_the_view()
    {
        using var w = new WorldKit();
        w.camera.transform.position = new Vector3(3, 4, -10);
        // Half the height is 5 and the width follows the aspect, which gives 8.8889; vertically
        // the view runs from 4 - 5 to 4 + 5.
        float halfWidth = 5 * 1920f / 1080f;
        Approx.Equal(new Vector3(3 - halfWidth, -1, 0), w.camera.ViewportToWorldPoint(new Vector3(0, 0, 10)));
        Approx.Equal(new Vector3(3 + halfWidth, 9, 0), w.camera.ViewportToWorldPoint(new Vector3(1, 1, 10)));
        var view = w.camera.worldViewRect;
        Approx.Equal(2 * halfWidth, view.width);
        Approx.Equal(10, view.height);
    }

    [Fact]
    public void Sprites_outside_the_view_are_neither_visible_nor_drawn()
    {
        using var w = new WorldKit();
        var inside = WorldKit.SpriteAt("inside", new Vector3(0, 0, 0));
        var outside = WorldKit.SpriteAt("outside", new Vector3(20, 0, 0));
        // Its edge reaches 0.5 units into the view: partly visible counts.
        var edge = WorldKit.SpriteAt("edge", new Vector3(5 * 1920f / 1080f + 0.4f, 0, 0));

        Assert.True(inside.isVisible);
        Assert.False(outside.isVisible);
        Assert.True(edge.isVisible);
        var backend = new RecordingBackend();
        WorldRenderer.Render(backend);
        Assert.Equal(new[] { "inside", "edge" }, backend.TextureNames());

        // The view now runs from about 11.1 to 28.9, and isVisible follows the camera at once,
        // without a step.
        w.camera.transform.position = new Vector3(20, 0, -10);
        Assert.True(outside.isVisible);
        Assert.False(inside.isVisible);
    }

    [Fact]
    public void A_camera_shows_only_the_layers_of_its_culling_mask()
    {
        using var w = new WorldKit();
        // The layer must have its name before NameToLayer and GetMask can find it.
        LayerMask.SetLayerName(8, "Lines");
        var plain = WorldKit.SpriteAt("plain", Vector3.zero);
        var line = WorldKit.SpriteAt("line", Vector3.zero);
        line.gameObject.layer = LayerMask.NameToLayer("Lines");

        w.camera.cullingMask = LayerMask.GetMask("Default");
        Assert.True(plain.isVisible);
        Assert.False(line.isVisible);
        Assert.Equal(new[] { plain }, WorldRenderer.Collect(w.camera));

        w.camera.cullingMask |= LayerMask.GetMask("Lines");
        Assert.True(line.isVisible);
        // Unknown names add no bit: layers 0 and 8 give 1 + 256 = 257.
        Assert.Equal(1 | (1 << 8), LayerMask.GetMask("Default", "Lines", "No such layer"));
    }

    [Fact]
    public void Disabled_or_inactive_renderers_are_not_visible()
    {
        using var w = new WorldKit();
        var a = WorldKit.SpriteAt("a", Vector3.zero);
        var b = WorldKit.SpriteAt("b", Vector3.zero);
        // One renderer is switched off itself and the other through its object; both must also
        // disappear from drawing.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.False(a.isVisible);
        Assert.False(b.isVisible);
        var backend = new RecordingBackend();
        WorldRenderer.Render(backend);
        Assert.Empty(backend.draws);
    }
}

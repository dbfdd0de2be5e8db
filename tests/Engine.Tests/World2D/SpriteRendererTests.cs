/*
 * Checks the order in which sprites and canvases are drawn, and the geometry and colours that
 * sprites send to the backend. A sprite test starts a WorldKit for the headless host and camera,
 * places sprites, and then either reads a renderer's bounds or renders into a RecordingBackend and
 * inspects the copied vertices and texture names. The canvas test draws nothing and asks the
 * canvas registry for its order instead. Sorting layers are set through static calls after the
 * WorldKit is made and before a renderer or canvas names one.
 */
namespace Engine.Tests.World2D;

public class SpriteRendererTests
{
    /// <summary>
    /// The keys count in turn: layer, then order, then z with the larger z further back, and a full
    /// tie keeps creation order. In the last row "Nowhere" is no declared layer and c is expected
    /// to sort as if on Default: order 0 puts b and c before a, and z 5 puts b behind c.
    /// </summary>
    public static TheoryData<string, string[]> SortingCases => new()
    {
        // Each entry: name=sortingLayer:order:z, created in this order. Expected: drawn back to front.
        { "a=Default:0:0 b=Default:0:0 c=Default:0:0", new[] { "a", "b", "c" } },
        { "a=Default:2:0 b=Default:1:0 c=Default:-1:0", new[] { "c", "b", "a" } },
        { "a=Front:-5:0 b=Default:10:0 c=Back:99:0", new[] { "c", "b", "a" } },
        { "a=Default:0:-1 b=Default:0:3 c=Default:0:1", new[] { "b", "c", "a" } },
        { "a=Default:1:-5 b=Default:0:5 c=Nowhere:0:0", new[] { "b", "c", "a" } },
    };

    [Theory]
    [MemberData(nameof(SortingCases))]
    public void Sprites_are_drawn_by_sorting_layer_then_order_then_depth(string layout, string[] expected)
    {
        using var w = new WorldKit();
        // Layers are listed from back to front, so c on Back with order 99 is still drawn before a
        // on Front with order -5.
        SortingLayer.SetLayers("Back", "Default", "Front");
        foreach (var entry in layout.Split(' '))
        {
            var (name, spec) = (entry.Split('=')[0], entry.Split('=')[1].Split(':'));
            // The invariant culture keeps the parsing of signs and decimals independent of the
            // machine's settings.
            var r = WorldKit.SpriteAt(name, new Vector3(0, 0, float.Parse(spec[2], System.Globalization.CultureInfo.InvariantCulture)));
            r.sortingLayerName = spec[0];
            r.sortingOrder = int.Parse(spec[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var backend = new RecordingBackend();
        WorldRenderer.Render(backend);
        // SpriteAt gives each sprite a texture of its own name, so the texture names in call order
        // are the draw order.
        Assert.Equal(expected, backend.TextureNames());
    }

    [Theory]
    // flipX, x scale -> world x range of a sprite 1 unit wide whose pivot is its left edge, at x = 2
    [InlineData(false, 1, 2, 3)]
    [InlineData(true, 1, 1, 2)]
    [InlineData(false, -1, 1, 2)]
    [InlineData(true, -1, 2, 3)]
    [InlineData(false, 2, 2, 4)]
    public void Flipping_and_negative_scale_mirror_the_sprite_about_its_pivot(bool flipX, float scaleX, float xMin, float xMax)
    {
        using var w = new WorldKit();
        var go = new GameObject("s");
        go.transform.position = new Vector3(2, 0, 0);
        go.transform.localScale = new Vector3(scaleX, 1, 1);
        var r = go.AddComponent<SpriteRenderer>();
        // 100 x 50 pixels at 100 pixels a unit make 1 x 0.5 units; with the pivot at the left edge
        // the plain sprite spans x 2 to 3, and a mirrored one 1 to 2.
        r.sprite = WorldKit.Sprite("s", 100, 50, new Vector2(0, 0));
        r.flipX = flipX;

        var b = r.bounds;
        Approx.Equal(xMin, b.min.x);
        Approx.Equal(xMax, b.max.x);
        Approx.Equal(0.5f, b.size.y);

        // The texture's left edge is drawn where the sprite's left edge went.
        var backend = new RecordingBackend();
        WorldRenderer.Render(backend);
        var verts = backend.draws.Single().verts;
        // Two corners share the smallest x, and either will do because both carry the same u.
        var leftmost = verts.OrderBy(v => v.position.x).First();
        // Two mirrorings cancel out: flipX with scale -1 gives false, so the range is 2 to 3 again
        // and u is 0 on the left.
        bool mirrored = flipX ^ (scaleX < 0);
        Assert.Equal(mirrored ? 1f : 0f, leftmost.uv.x);
        // World x 1 lands on pixel 960 + 1 * 108 = 1068.
        Approx.Equal(960 + xMin * 108, leftmost.position.x, 0.01f);
    }

    [Fact]
    public void Colour_tint_and_texture_offset_reach_the_drawn_quad()
    {
        using var w = new WorldKit();
        var r = WorldKit.SpriteAt("bg", Vector3.zero);
        r.color = new Color(1, 0.5f, 0.25f, 0.5f);
        // Asking for material, not sharedMaterial, gives this renderer its own copy, so the offset
        // stays off the other sprite.
        r.material.mainTextureOffset = new Vector2(0.25f, 0);
        var other = WorldKit.SpriteAt("other", Vector3.zero);

        var backend = new RecordingBackend();
        WorldRenderer.Render(backend);
        // Both sprites tie on layer, order and depth, so creation order makes bg draw 0 and other
        // draw 1.
        var bg = backend.draws[0].verts;
        Assert.All(bg, v => Assert.Equal(r.color, v.color));
        // The offset is added to u 0 and 1 without wrapping, giving 0.25 and 1.25; Distinct folds
        // the four corners into these two values.
        Assert.Equal(new[] { 0.25f, 1.25f }, bg.Select(v => v.uv.x).Distinct().OrderBy(u => u));
        // The offset belongs to this renderer's own material, not to the shared one.
        Assert.Equal(new[] { 0f, 1f }, backend.draws[1].verts.Select(v => v.uv.x).Distinct().OrderBy(u => u));
        Assert.Equal(Vector2.zero, other.sharedMaterial.mainTextureOffset);

        // A copy looks the same, and scrolls on its own once it asks for its own material.
        var copy = EngineObject.Instantiate(r.gameObject).GetComponent<SpriteRenderer>()!;
        // Read through sharedMaterial, so that the check itself does not make the copy's own
        // material.
        Assert.Equal(new Vector2(0.25f, 0), copy.sharedMaterial.mainTextureOffset);
        copy.material.mainTextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(new Vector2(0.25f, 0), r.material.mainTextureOffset);
    }

    [Fact]
    public void A_sprite_under_a_moving_parent_follows_it()
    {
        using var w = new WorldKit();
        var parent = new GameObject("parent");
        var r = WorldKit.SpriteAt("child", Vector3.zero);
        r.transform.SetParent(parent.transform, false);
        r.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.position = new Vector3(0, 2, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var b = r.bounds;
        // The local offset 1 is doubled by the parent's scale and added to its position: (0 + 1 *
        // 2, 2 + 0) = (2, 2). The 1 unit sprite doubles to 2.
        Approx.Equal(new Vector3(2, 2, 0), b.center);
        Approx.Equal(new Vector3(2, 2, 0), b.size);
    }
}

public class CanvasSortingLayerTests
{
    [Fact]
    public void A_canvas_on_a_sorting_layer_further_front_is_drawn_over_one_with_a_higher_order()
    {
        using var w = new WorldKit();
        SortingLayer.Add("Front");
        var front = Ui.Canvas("FrontCanvas").GetComponent<Engine.UI.Canvas>()!;
        front.sortingLayerName = "Front";
        var back = Ui.Canvas("BackCanvas").GetComponent<Engine.UI.Canvas>()!;
        back.sortingOrder = 10;
        // The order is marked stale once both canvases have their final sorting, before DrawOrder
        // is asked for it.
        Engine.UI.CanvasRegistry.MarkOrderDirty();
        // The list runs from back to front: layer Front with order 0 comes after the default layer
        // with order 10.
        Assert.Equal(new[] { back, front }, Engine.UI.CanvasRegistry.DrawOrder());
    }
}

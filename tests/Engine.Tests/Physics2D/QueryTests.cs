/*
 * Checks the physics queries Raycast, OverlapPoint, OverlapCircle, OverlapBox and a collider's own
 * OverlapPoint, along with the layer names that build their masks. Tests that need a world open a
 * HeadlessHost first, place colliders at known coordinates and query at once, without stepping a
 * frame. Expected values come from the shapes' edges, so moving or resizing a shape means working
 * the numbers out again. Layer names and query settings are static state reached through LayerMask
 * and Physics2D, not through the host variable.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class QueryTests
{
    // Along +x from the origin: Glass (layer 9) at x 3, Crate (Default) at x 6, Wall (layer 8) at x 9, each 1 wide.
    static void BuildRow()
    {
        // Half a unit either side of the centre puts the near faces at x 2.5, 5.5 and 8.5, which
        // are the hit distances the ray test expects.
        Shapes.Box("Glass", new Vector2(3, 0), Vector2.one).layer = 9;
        Shapes.Box("Crate", new Vector2(6, 0), Vector2.one, RigidbodyType2D.Kinematic);
        Shapes.Box("Wall", new Vector2(9, 0), Vector2.one).layer = 8;
    }

    /// <summary>
    /// A null layer list stands for all layers and a null name for a miss. The last two rows
    /// bracket the Wall's near face at 8.5: a ray of length 8 stops short of it, one of length 10
    /// reaches it with fraction 0.85.
    /// </summary>
    [Theory]
    [InlineData(null, float.PositiveInfinity, "Glass", 2.5f)]
    [InlineData("Default,Walls", float.PositiveInfinity, "Crate", 5.5f)]
    [InlineData("Walls", float.PositiveInfinity, "Wall", 8.5f)]
    [InlineData(null, 2f, null, 0f)]
    [InlineData("Walls", 8f, null, 0f)]
    [InlineData("Walls", 10f, "Wall", 8.5f)]
    public void A_ray_hits_the_nearest_collider_on_its_layers_within_its_distance(string? layers, float distance, string? expected, float at)
    {
        using var host = new HeadlessHost();
        // Names must be set before GetMask runs, because a name it does not know adds no bit and
        // the ray would then miss that layer.
        LayerMask.SetLayerName(8, "Walls");
        LayerMask.SetLayerName(9, "Glass");
        BuildRow();
        int mask = layers is null ? Physics2D.AllLayers : LayerMask.GetMask(layers.Split(','));

        // The direction is 3 long on purpose: distances are expected in world units, so Glass must
        // answer 2.5 and not 2.5 / 3.
        var hit = Physics2D.Raycast(Vector2.zero, new Vector2(3, 0), distance, mask);

        Assert.Equal(expected, hit ? hit.collider!.name : null);
        if (!hit) return;
        Approx.Equal(at, hit.distance);
        Approx.Equal(new Vector2(at, 0), hit.point);
        Approx.Equal(new Vector2(-1, 0), hit.normal);
        if (!float.IsInfinity(distance)) Approx.Equal(at / distance, hit.fraction);
    }

    [Fact]
    public void Rays_skip_the_ignore_raycast_layer_and_triggers_when_told_and_hit_from_inside()
    {
        using var host = new HeadlessHost();
        Shapes.Box("Hidden", new Vector2(2, 0), Vector2.one).layer = 2;
        Shapes.Box("Sensor", new Vector2(4, 0), Vector2.one, trigger: true);
        Shapes.Box("Solid", new Vector2(6, 0), Vector2.one);

        // No mask is given here, and the ray passes Hidden on layer 2 to stop at the trigger
        // behind it. With AllLayers in the next call layer 2 counts again.
        Assert.Equal("Sensor", Physics2D.Raycast(Vector2.zero, Vector2.right).collider!.name);
        Assert.Equal("Hidden", Physics2D.Raycast(Vector2.zero, Vector2.right, 10, Physics2D.AllLayers).collider!.name);
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("Solid", Physics2D.Raycast(Vector2.zero, Vector2.right).collider!.name);

        // The origin x 6.2 lies inside Solid, which spans 5.5 to 6.5, so the hit is reported at
        // the origin itself with distance 0, not at the face where the ray leaves.
        var inside = Physics2D.Raycast(new Vector2(6.2f, 0), Vector2.up, 1);
        Assert.Equal("Solid", inside.collider!.name);
        Assert.Equal(0f, inside.distance);
        Approx.Equal(new Vector2(6.2f, 0), inside.point);
    }

    [Fact]
    public void Layer_names_resolve_both_ways_and_unknown_names_add_nothing()
    {
        LayerMask.SetLayerName(10, "Ground");
        Assert.Equal(10, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Ground", LayerMask.LayerToName(10));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // Ground gives bit 10 and Default bit 0, so the mask is 1024 + 1 = 1025; the unknown name
        // leaves it unchanged.
        Assert.Equal((1 << 10) | 1, LayerMask.GetMask("Ground", "Default", "Nowhere"));
        // Ground already belongs to layer 10. A second layer of that name would make NameToLayer
        // ambiguous, so it is refused.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(11, "Ground"));
    }

    [Theory]
    [InlineData(0.2f, 0.2f, "Front")]
    [InlineData(1.2f, 0.2f, "Back")]
    [InlineData(5f, 5f, null)]
    [InlineData(-1.5f, 0f, null)]
    public void A_point_finds_the_collider_nearest_the_viewer_and_never_an_edge(float x, float y, string? expected)
    {
        using var host = new HeadlessHost();
        var back = Shapes.Box("Back", new Vector2(0.5f, 0), new Vector2(2, 2));
        // Depth decides between overlapping colliders: the lower z wins. Point (0.2, 0.2) lies in
        // both shapes and yields Front at z -1, whereas (1.2, 0.2) lies only in Back, which spans
        // x -0.5 to 1.5.
        back.transform.position = new Vector3(0.5f, 0, 1);
        var front = Shapes.Ball("Front", Vector2.zero, 0.5f, RigidbodyType2D.Kinematic);
        front.transform.position = new Vector3(0, 0, -1);
        var edge = new GameObject("Edge").AddComponent<EdgeCollider2D>();
        // The edge runs straight through the tested point (-1.5, 0), yet it has no area, so null
        // is expected there.
        edge.points = new[] { new Vector2(-1.5f, -1), new Vector2(-1.5f, 1) };

        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y))?.name);
    }

    [Fact]
    public void Circles_and_turned_boxes_overlap_what_they_touch()
    {
        using var host = new HeadlessHost();
        Shapes.Box("Target", Vector2.zero, Vector2.one);

        // Target's right face is at 0.5. A circle of radius 1 centred at 1.4 reaches back to 0.4
        // and overlaps; centred at 1.6 it reaches just 0.6 and misses.
        Assert.Equal("Target", Physics2D.OverlapCircle(new Vector2(1.4f, 0), 1f)?.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.6f, 0), 1f));
        // A unit box reaches 0.5 from its centre along x, turned by 45 degrees 0.707.
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.15f, 0), Vector2.one, 0));
        // Turned, the box reaches back to 1.15 - 0.707 = 0.443, past Target's face at 0.5;
        // unturned it stops at 0.65. The next call repeats the hit with a mask of layer 5 alone,
        // which leaves Target out.
        Assert.Equal("Target", Physics2D.OverlapBox(new Vector2(1.15f, 0), Vector2.one, 45)?.name);
        Assert.Null(Physics2D.OverlapBox(new Vector2(1.15f, 0), Vector2.one, 45, 1 << 5));
    }

    [Fact]
    public void Each_collider_answers_for_its_own_area_following_scale_offset_and_outline()
    {
        using var host = new HeadlessHost();
        var box = Shapes.Box("Box", new Vector2(10, 0), Vector2.one).GetComponent<BoxCollider2D>()!;
        box.offset = new Vector2(1, 0);
        box.transform.localScale = new Vector3(2, 1, 1);
        var lShape = new GameObject("L").AddComponent<PolygonCollider2D>();
        // A 2 by 2 square without its upper right quarter. Point (1.5, 1.5) falls in that notch,
        // so a test against the bounding box alone would wrongly accept it.
        lShape.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        var edge = new GameObject("Edge").AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(-5, 0), new Vector2(-3, 0) };
        IWorldHitShape hitShape = box;

        // Scale applies to the offset as well: the box spans x 10+2-1 .. 10+2+1.
        Assert.True(hitShape.OverlapPoint(new Vector2(12.9f, 0)));
        Assert.False(box.OverlapPoint(new Vector2(10.5f, 0)));
        Assert.True(lShape.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(lShape.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(lShape.OverlapPoint(new Vector2(1.5f, 1.5f)));
        Assert.False(edge.OverlapPoint(new Vector2(-4, 0)));
        // Mirrored, as a character turning round is: the offset swaps sides.
        box.transform.localScale = new Vector3(-2, 1, 1);
        // With scale -2 the offset becomes -2, so the box is centred at x 8 and spans 7 to 9.
        // Point 7.1 is now inside, and 12.9, inside before, is outside.
        Assert.True(box.OverlapPoint(new Vector2(7.1f, 0)));
        Assert.False(box.OverlapPoint(new Vector2(12.9f, 0)));
        box.enabled = false;
        Assert.False(box.OverlapPoint(new Vector2(12.9f, 0)));
    }

    [Fact]
    public void A_new_world_forgets_the_colliders_of_the_last()
    {
        // The block disposes the first host before the second is created. Finding Old within it
        // shows that the later null comes from the change of world and not from a query that finds
        // nothing anyway.
        using (var first = new HeadlessHost())
        {
            Shapes.Box("Old", Vector2.zero, Vector2.one);
            Assert.NotNull(Physics2D.OverlapPoint(Vector2.zero));
        }
        using var second = new HeadlessHost();
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.right));
    }
}

/*
 * Checks the mesh PolylineGraphic builds from its points: where they land, how triangles wind,
 * whether joins leave gaps, how segments pair up and when a rebuild happens. Most tests get a line
 * from Line, set its options and points, call Rebuild and then read meshVertices and meshIndices,
 * with Windings and Inside doing the geometry. The last test renders through Draw instead, because
 * it counts the builds that rendering sets off. Each test holds a UiKit for its whole length,
 * since the line hangs under that kit's root.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PolylineGraphicTests
{
    /// <summary>
    /// The zero pivot puts the rectangle's lower left corner at the local origin, so expected
    /// positions need no offset.
    /// </summary>
    static PolylineGraphic Line(UiKit f, Vector2 size, float thickness = 2)
    {
        var go = UIFactory.Node("Line", f.Root);
        var rt = (RectTransform)go.transform;
        rt.pivot = Vector2.zero;
        rt.sizeDelta = size;
        var line = go.AddComponent<PolylineGraphic>();
        line.lineThickness = thickness;
        return line;
    }

    /// <summary>
    /// Yields the cross product of two edges of each triangle, which is twice its signed area:
    /// negative for clockwise, zero for a flat one. For (0,0), (0,1), (1,1) it gives 0 * 1 - 1 * 1
    /// = -1.
    /// </summary>
    static IEnumerable<float> Windings(MeshGraphic g)
    {
        var v = g.meshVertices;
        var i = g.meshIndices;
        for (int k = 0; k < i.Count; k += 3)
        {
            Vector2 a = v[i[k]].position, b = v[i[k + 1]].position, c = v[i[k + 2]].position;
            yield return (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        }
    }

    /// <summary>
    /// Rendering rebuilds a graphic that is out of date and leaves an unchanged one alone, which
    /// Rebuild called directly could not show.
    /// </summary>
    static void Draw() => Engine.Rendering.UIRenderer.Render(new Engine.Rendering.CountingBackend());

    [Theory]
    [InlineData(false, 0f, 10f, 2f, 2f)]
    [InlineData(true, 0f, 1000f, 20f, 20f)]  // multiplied by the 100 x 10 rectangle
    public void Points_are_local_or_scaled_by_the_rectangle(bool relative, float minX, float maxX, float minY, float maxY)
    {
        using var f = new UiKit();
        var line = Line(f, new Vector2(100, 10), thickness: 0.5f);
        line.relativeSize = relative;
        line.points = new[] { new Vector2(0, 2), new Vector2(10, 2) };
        line.Rebuild();
        Assert.Equal(minX, line.meshVertices.Min(v => v.position.x), 3);
        Assert.Equal(maxX, line.meshVertices.Max(v => v.position.x), 3);
        // Zero decimals absorb the thickness: a band 0.5 thick around y = 2 spans 1.75 to 2.25,
        // and both round to 2. The x ends are held to three decimals, as the line must not reach
        // past its end points.
        Assert.Equal(minY, line.meshVertices.Min(v => v.position.y), 0);
        Assert.Equal(maxY, line.meshVertices.Max(v => v.position.y), 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_triangle_winds_like_the_ui_quads_whichever_way_the_line_runs(bool segments)
    {
        using var f = new UiKit();
        var line = Line(f, new Vector2(100, 100), 4);
        line.segmentMode = segments;
        // Runs left, right, left and right again, with (0, 40) given twice, so both directions and
        // a piece of no length are tried.
        line.points = new[] { new Vector2(50, 0), new Vector2(0, 40), new Vector2(0, 40), new Vector2(60, 90), new Vector2(10, 95), new Vector2(80, 5) };
        line.Rebuild();
        // Assert.All passes on an empty list, so the mesh must first be shown to have triangles.
        // Flat triangles are allowed by the zero in the comparison.
        Assert.NotEmpty(line.meshIndices);
        Assert.All(Windings(line), a => Assert.True(a <= 0));
    }

    /// <summary>
    /// A point is inside when it lies on the same side of the three edges, whichever way the
    /// triangle winds. The tolerance is on the cross product, not on distance, and lets a point on
    /// a shared edge count.
    /// </summary>
    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);
        float d2 = (c.x - b.x) * (p.y - b.y) - (c.y - b.y) * (p.x - b.x);
        float d3 = (a.x - c.x) * (p.y - c.y) - (a.y - c.y) * (p.x - c.x);
        const float E = 1e-4f;
        return (d1 >= -E && d2 >= -E && d3 >= -E) || (d1 <= E && d2 <= E && d3 <= E);
    }

    public static TheoryData<string, float[]> BandRuns => new()
    {
        // heights of points a pixel and a half apart, as a scrolling trace lays them
        { "gentle wave", new[] { 50f, 51, 52, 51, 50, 49, 48, 49, 50 } },
        { "one sharp peak", new[] { 50f, 50, 50, 95, 50, 50, 50 } },
        { "one sharp dip", new[] { 50f, 50, 5, 50, 50 } },
        { "zigzag at full swing", new[] { 5f, 95, 5, 95, 5, 95 } },
        { "a step", new[] { 20f, 20, 80, 80 } },
    };

    [Theory]
    [MemberData(nameof(BandRuns))]
    public void A_band_without_bevels_covers_every_point_and_segment_and_keeps_its_peaks(string name, float[] heights)
    {
        using var f = new UiKit();
        var line = Line(f, new Vector2(100, 100), 2.5f);
        line.bevelJoins = false;
        // The spacing of 1.5 is less than the 2.5 thickness, so steep neighbours crowd each other
        // at the joins.
        var points = heights.Select((y, i) => new Vector2(10 + i * 1.5f, y)).ToArray();
        line.points = points;
        line.Rebuild();

        var v = line.meshVertices;
        var ix = line.meshIndices;
        // Two vertices a point means neighbouring pieces share their join, with nothing added for
        // bevels.
        Assert.Equal(2 * points.Length, v.Count);
        bool Covered(Vector2 p)
        {
            for (int k = 0; k < ix.Count; k += 3)
                if (Inside(p, v[ix[k]].position, v[ix[k + 1]].position, v[ix[k + 2]].position)) return true;
            return false;
        }
        for (int i = 0; i < points.Length; i++)
        {
            Assert.True(Covered(points[i]), $"{name}: point {i} is not drawn");
            // The midpoint catches a piece that is missing although both of its ends are covered.
            // The last point has no piece after it.
            if (i + 1 < points.Length) Assert.True(Covered((points[i] + points[i + 1]) / 2), $"{name}: a gap after point {i}");
        }
        // The band reaches the highest and lowest points, and no mitre spikes out past them.
        float top = heights.Max(), bottom = heights.Min();
        Assert.InRange(v.Max(p => p.position.y), top, top + 2.5f);
        Assert.InRange(v.Min(p => p.position.y), bottom - 2.5f, bottom);
        Assert.All(Windings(line), a => Assert.True(a <= 0));
    }

    [Fact]
    public void Segment_mode_draws_each_pair_apart_and_skips_zero_length_pairs()
    {
        using var f = new UiKit();
        var line = Line(f, new Vector2(100, 100));
        line.segmentMode = true;
        // Points pair up as 0-1, 2-3 and 4-5. The middle pair is (20, 0) twice and is skipped,
        // leaving two quads at x 0 to 10 and 30 to 40.
        line.points = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 0), new Vector2(20, 0), new Vector2(30, 0), new Vector2(40, 0), new Vector2(99, 99) };
        line.Rebuild();
        Assert.Equal(2 * 4, line.meshVertices.Count); // the lone last point draws nothing
        Assert.DoesNotContain(line.meshVertices, v => v.position.x > 15 && v.position.x < 25);
    }

    [Fact]
    public void Assigning_the_array_it_holds_does_not_redraw_but_a_new_one_does()
    {
        using var f = new UiKit();
        var line = Line(f, new Vector2(100, 100));
        var pts = new[] { new Vector2(0, 0), new Vector2(10, 0) };
        line.points = pts;
        Draw();
        int built = line.meshBuildCount;
        // Editing the held array in place goes unnoticed: assigning the same reference is no
        // change, so the build count stays. The clone has equal contents but is another array, and
        // only then does x = 50 reach the mesh.
        pts[1] = new Vector2(50, 0);
        line.points = pts;
        Draw();
        Assert.Equal(built, line.meshBuildCount);

        line.points = (Vector2[])pts.Clone();
        Draw();
        Assert.Equal(built + 1, line.meshBuildCount);
        Assert.Equal(50f, line.meshVertices.Max(v => v.position.x), 3);
    }
}

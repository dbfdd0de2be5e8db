/*
 * Checks the chart widgets from the bottom up: the grid mesh, the line and fill drawn in the
 * grid's cells, the slider-driven graph that joins grid and lines, then label spacing, the footer
 * and the markers. Meshes are compared through meshVertices and meshIndices, in the graphic's own
 * coordinates. Tests create a HeadlessHost before they build UI objects and dispose it at the end;
 * GraphKit brings its own. The graph tests set or drag the slider and, after a release, run frames
 * until the snap has finished.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.UIGraph;

namespace Tressil.Tests.Shell;

public class ChartTests
{
    static UIGridRenderer Grid(float width, float height, int cols, int rows, float thickness = 10)
    {
        var canvas = UIFactory.Canvas("Canvas");
        var go = UIFactory.Node("Grid", canvas.transform);
        var rt = (RectTransform)go.transform;
        // A pivot at the lower left makes the mesh coordinates start at (0, 0), so expected
        // vertices are plain multiples of the cell size.
        rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(width, height);
        var grid = go.AddComponent<UIGridRenderer>();
        grid.gridSize = new Vector2Int(cols, rows);
        grid.lineThickness = thickness;
        return grid;
    }

    /// <summary>Twice the signed area of each triangle: below zero is clockwise with y up, as the UI's quads wind.</summary>
    static List<float> Windings(MeshGraphic g)
    {
        // The cross product of two edges from the first corner. For (0, 0), (0, 1), (1, 1) it is 0
        // * 1 - 1 * 1 = -1: up, then right, is clockwise.
        var v = g.meshVertices;
        var idx = g.meshIndices;
        var result = new List<float>();
        for (int i = 0; i < idx.Count; i += 3)
        {
            var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
            result.Add((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x));
        }
        return result;
    }

    static List<(int, int, int)> Triangles(MeshGraphic g) =>
        Enumerable.Range(0, g.meshIndices.Count / 3).Select(i => (g.meshIndices[3 * i], g.meshIndices[3 * i + 1], g.meshIndices[3 * i + 2])).ToList();

    // ---- grid ----

    [Theory]
    [InlineData(900f, 300f, 9, 1, 10f, 100f, 300f, 7.0711f)]
    [InlineData(600f, 400f, 3, 2, 4f, 200f, 200f, 2.8284f)]
    public void Grid_cells_divide_the_rectangle_and_frames_are_inset_across_the_diagonal(float w, float h, int cols, int rows, float thickness, float cw, float ch, float inset)
    {
        using var host = new HeadlessHost();
        var grid = Grid(w, h, cols, rows, thickness);
        grid.Refresh();

        // Cell size is the rectangle divided by the count, 900 / 9 = 100 or 400 / 2 = 200. The
        // inset is the thickness divided by the square root of 2: 10 gives 7.0711 and 4 gives
        // 2.8284.
        Assert.Equal(cw, grid.GetCellWidth(), 3);
        Assert.Equal(ch, grid.GetCellHeight(), 3);
        Assert.Equal((cw, ch, w, h), (grid.cellWidth, grid.cellHeight, grid.width, grid.height));
        // Four outer and four inner corners make 8 vertices a cell, and four bands of two
        // triangles make 8 triangles.
        Assert.Equal(8 * cols * rows, grid.meshVertices.Count);
        Assert.Equal(8 * cols * rows, grid.meshIndices.Count / 3);

        // The last cell: origin, outer corner opposite it, and the inner corners.
        int b = 8 * (cols * rows - 1);
        // In the 3 by 2 grid the last cell is number 5, so b is 40 and o is (400, 200). Offsets 0
        // and 2 are opposite outer corners, 4 and 6 the inner corners next to them.
        var o = new Vector2((cols - 1) * cw, (rows - 1) * ch);
        Assert.Equal(o, grid.meshVertices[b].position);
        Assert.Equal(o + new Vector2(cw, ch), grid.meshVertices[b + 2].position);
        Assert.Equal(o.x + inset, grid.meshVertices[b + 4].position.x, 3);
        Assert.Equal(o.y + inset, grid.meshVertices[b + 4].position.y, 3);
        Assert.Equal(o.x + cw - inset, grid.meshVertices[b + 6].position.x, 3);
        Assert.Equal(o.y + ch - inset, grid.meshVertices[b + 6].position.y, 3);
        Assert.All(Windings(grid), a => Assert.True(a < 0, "a frame band winds the other way"));
    }

    [Fact]
    public void Grid_cell_sizes_follow_the_rectangle_now_and_a_grid_without_columns_draws_nothing()
    {
        using var host = new HeadlessHost();
        var grid = Grid(900, 300, 9, 1);
        grid.Refresh();
        grid.rectTransform.sizeDelta = new Vector2(450, 300);
        // The method divides the present rectangle, 450 / 9 = 50, while cellWidth keeps its value
        // until the mesh is built again.
        Assert.Equal(50f, grid.GetCellWidth());
        Assert.Equal(100f, grid.cellWidth); // the last build's

        grid.gridSize = new Vector2Int(0, 1);
        grid.Refresh();
        Assert.Empty(grid.meshVertices);
        Assert.Equal(0f, grid.GetCellWidth());
    }

    [Fact]
    public void A_mesh_is_built_on_demand_and_kept_between_frames()
    {
        using var host = new HeadlessHost();
        var grid = Grid(900, 300, 9, 1);
        var backend = new Engine.Rendering.CountingBackend();
        Engine.Rendering.UIRenderer.Render(backend);
        int built = grid.meshBuildCount;
        Engine.Rendering.UIRenderer.Render(backend);
        Assert.Equal(built, grid.meshBuildCount);
        // Nine cells of 8 triangles are 72, counted over two renders: the kept mesh is drawn again
        // without being rebuilt.
        Assert.Equal(2 * 72, backend.triangles);

        // A new column count and, after it, a new rectangle each make the next render rebuild the
        // mesh once, with no Refresh call.
        grid.gridSize = new Vector2Int(3, 1);
        Engine.Rendering.UIRenderer.Render(backend);
        Assert.Equal(built + 1, grid.meshBuildCount);
        grid.rectTransform.sizeDelta = new Vector2(300, 300);
        Engine.Rendering.UIRenderer.Render(backend);
        Assert.Equal(built + 2, grid.meshBuildCount);
    }

    // ---- line ----

    static UIGridGraphLineRenderer Line(UIGridRenderer grid)
    {
        var line = UIGridGraphLineRenderer.BuildOn(grid, "Line", Color.white, 4);
        line.UpdateLineScale();
        return line;
    }

    /// <summary>
    /// Halves go away from zero, unlike the default of MathF.Round, which takes them to the even
    /// neighbour: 2.5 becomes 3 here, not 2, and 0.5 becomes 1, not 0. The y value keeps its
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.49f, 1f)]
    [InlineData(-0.4f, 0f)]
    public void Line_points_are_rounded_to_whole_cells_away_from_zero_in_the_callers_array(float x, float rounded)
    {
        using var host = new HeadlessHost();
        var line = Line(Grid(900, 300, 9, 1));
        var points = new[] { new Vector2(x, 0.3f), new Vector2(5, 0.2f) };
        line.UpdateLineGraph(points);
        Assert.Equal(rounded, points[0].x);
        Assert.Equal(0.3f, points[0].y);
        Assert.Same(points, line.points);
    }

    [Fact]
    public void The_line_is_drawn_in_grid_cells_and_redraws_when_given_its_own_array_again()
    {
        using var host = new HeadlessHost();
        var grid = Grid(900, 300, 9, 1);
        var line = Line(grid);
        // One grid cell is the line's unit and also the size of its own rectangle: 900 / 9 by 300
        // / 1.
        Assert.Equal(new Vector2(100, 300), line.CellWidth);
        Assert.Equal(new Vector2(100, 300), line.rectTransform.rect.size);

        var points = new[] { new Vector2(0, 0.5f), new Vector2(2, 0.5f) };
        line.UpdateLineGraph(points);
        Assert.Equal(new[] { 0f, 200f }, new[] { line.meshVertices.Min(v => v.position.x), line.meshVertices.Max(v => v.position.x) });
        Assert.Equal(150f, line.meshVertices.Average(v => v.position.y), 3);

        points[1].y = 1f; // changed in place, handed over again
        // The array is the same object with other content, so comparing references would miss the
        // change; handing it over must rebuild regardless.
        int builds = line.meshBuildCount;
        line.UpdateLineGraph(points);
        Assert.Equal(builds + 1, line.meshBuildCount);
        // The second point now lies at 300, and half the thickness of 4 lets the line's edge reach
        // at most 2 above it.
        Assert.InRange(line.meshVertices.Max(v => v.position.y), 300f, 302f);

        line.ClearGraph();
        Assert.Empty(line.meshVertices);
    }

    // ---- fill ----

    static UIGridGraphLineFill Fill(out UIGridRenderer grid)
    {
        grid = Grid(900, 300, 9, 1);
        var line = Line(grid);
        return UIGridGraphLineFill.BuildUnder(line, "Fill", Color.white);
    }

    /// <summary>
    /// A new array per call, since UpdateFill writes rounded x values into it: 1.5 becomes 2.
    /// </summary>
    static Vector2[] ThreePoints() => new[] { new Vector2(0, 0.5f), new Vector2(1.5f, 1f), new Vector2(3, 0.25f) };

    [Theory]
    [InlineData(true, "0,4,3 0,1,4 1,4,5 1,2,5")]   // the invalid quad lists its first triangle reversed
    [InlineData(false, "0,4,3 0,1,4 1,5,4 1,2,5")]  // without segments the flags do not apply
    public void The_fill_lists_two_triangles_per_quad_down_to_the_base_line(bool segments, string expected)
    {
        // With three points, index i + 3 is the lowered copy of point i, so quad 0 is 0,4,3 and
        // 0,1,4. The flags hold one entry per quad: for the false one 1,5,4 turns into 1,4,5,
        // while its second triangle 1,2,5 stays.
        using var host = new HeadlessHost();
        var fill = Fill(out _);
        fill.LineSegmentsReference = segments;
        fill.AssignValidValues(new[] { true, false });
        fill.UpdateFill(ThreePoints());

        Assert.Equal(expected, string.Join(" ", Triangles(fill).Select(t => t.Item1 + "," + t.Item2 + "," + t.Item3)));
    }

    [Fact]
    public void The_fill_has_its_points_then_the_lowered_copies_in_grid_cells_and_winds_like_the_ui()
    {
        using var host = new HeadlessHost();
        var fill = Fill(out _);
        var rp = ThreePoints();
        fill.UpdateFill(rp);

        Assert.Equal(2f, rp[1].x); // rounded in the caller's array
        Assert.Same(rp, fill.ReferencePoints);
        // The lowered copies keep the x of their points and have y 0.
        Assert.Equal(new[] { rp[0], rp[1], rp[2], new Vector2(0, 0), new Vector2(2, 0), new Vector2(3, 0) }, fill.Points);
        Assert.Equal((6, 6, 100f, 300f), (fill.rpIdxOffSet, fill.totalPointSize, fill.width, fill.height));
        // Points times the cell size of 100 by 300: (2, 1) gives (200, 300) and (3, 0.25) gives
        // (300, 75).
        Assert.Equal(new[] { new Vector2(0, 150), new Vector2(200, 300), new Vector2(300, 75), new Vector2(0, 0), new Vector2(200, 0), new Vector2(300, 0) },
            fill.meshVertices.Select(v => v.position));
        Assert.All(Windings(fill), a => Assert.True(a < 0, "a fill triangle winds the other way"));
        Assert.True(host.HasLog("reference points (0.00, 0.50)"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_fill_of_fewer_than_two_points_has_no_triangles(int n)
    {
        using var host = new HeadlessHost();
        var fill = Fill(out _);
        // Triangles need a quad between two neighbouring points, so none or one point gives none,
        // though a single point and its lowered copy are still written as vertices.
        fill.UpdateFill(ThreePoints().Take(n).ToArray());
        Assert.Empty(fill.meshIndices);
        Assert.Equal(2 * n, fill.meshVertices.Count);
    }

    [Fact]
    public void Clearing_empties_the_fill_and_a_refresh_rereads_the_grid()
    {
        using var host = new HeadlessHost();
        var fill = Fill(out var grid);
        fill.UpdateFill(ThreePoints());
        grid.rectTransform.sizeDelta = new Vector2(1800, 300);
        // Uses the points already held with the new cell width: 1800 / 9 = 200, so the third
        // point, at x 3, moves from 300 to 600.
        fill.RefreshFill();
        Assert.Equal(200f, fill.width);
        Assert.Equal(600f, fill.meshVertices[2].position.x);

        fill.ClearGraph();
        Assert.Null(fill.ReferencePoints);
        Assert.Null(fill.Points);
        Assert.Empty(fill.meshVertices);
        fill.RefreshFill(); // nothing to refresh
        Assert.Empty(host.Errors());
    }

    // ---- interpolating graph ----

    sealed class GraphKit : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor's body, so the host is there when the
        /// canvas is made. At 0.05 s a frame, the half-second snap takes about ten frames.
        /// </summary>
        public readonly HeadlessHost host = new() { frameSeconds = 0.05f };
        public readonly InterpolatingGraph graph;
        public readonly Slider slider;
        public readonly UIGridRenderer grid;
        public int levelChanges;

        /// <summary>Line 1 rises by 0.1 a level from 0.05; line 2 holds 0.29 everywhere.</summary>
        public static readonly float[] Rising = Enumerable.Range(0, 10).Select(i => 0.05f + 0.1f * i).ToArray();

        public GraphKit()
        {
            grid = Grid(900, 300, 9, 1);
            var root = UIFactory.Node("Graph", grid.transform.parent!);
            // Inactive while the references are assigned, so the graph is first enabled with grid,
            // slider, marker and lines in place.
            root.SetActive(false);
            graph = root.AddComponent<InterpolatingGraph>();
            graph.ReferenceGrid = grid;
            slider = UIFactory.Slider("GraphSlider", root.transform);
            graph.GraphSlider = slider;
            var marker = UIFactory.Node("Marker", grid.transform);
            WidgetSamplesAt(marker);
            graph.MovingLineMarker = marker.transform;
            graph.SnapSliderAnimationCurve = AnimationCurve.Linear(0, 0, 0.5f, 1);
            graph.footers = AdjustableFooterText.BuildSample(grid.transform, 12);
            for (int i = 0; i < 2; i++)
            {
                var line = UIGridGraphLineRenderer.BuildOn(grid, "Line" + i, Color.white);
                var dot = UIFactory.Node("Dot" + i, marker.transform);
                WidgetSamplesAt(dot);
                dot.AddComponent<Image>();
                graph.NodeLineSetList.Add(new InterpolatingGraph.NodeLineGroup { LineRenderer = line, Node = dot.transform, color = i == 0 ? Color.red : Color.green });
            }
            root.SetActive(true);
            // Both lines get their points before InitializeGraph, so that the snap points it
            // leaves behind cover the two of them.
            graph.PopulateLineGraph(Rising.Select((y, i) => new Vector2(i, y)).ToArray(), 0);
            graph.PopulateLineGraph(Enumerable.Range(0, 10).Select(i => new Vector2(i, 0.29f)).ToArray(), 1);
            graph.InitializeGraph();
            graph.OnChangeLevel.AddListener(() => levelChanges++);
        }

        static void WidgetSamplesAt(GameObject go)
        {
            // Anchored to the parent's lower left corner with the pivot at the bottom middle, so
            // the marker's x counts from the grid's corner and a dot's y from the bottom of the
            // marker.
            var rt = (RectTransform)go.transform;
            rt.anchorMin = rt.anchorMax = Vector2.zero;
            rt.pivot = new Vector2(0.5f, 0);
            rt.sizeDelta = new Vector2(4, 4);
        }

        public float NodeY(int i) => graph.NodeLineSetList[i].Node!.localPosition.y;

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(97f, 0, 1, 0.97f)]
    [InlineData(99f, 1, 2, 0f)]    // 0.99 − 0.48 rounds to 1: the dot already shows snap point 1
    [InlineData(0f, 0, 1, 0f)]
    [InlineData(450f, 4, 5, 0.5f)]
    [InlineData(900f, 9, 9, 0f)]   // at the end both indexes are the last snap point
    public void The_slider_reads_out_each_line_between_the_snap_points_around_it(float value, int start, int destination, float t)
    {
        using var f = new GraphKit();
        f.slider.value = value;

        Assert.Equal(start, f.graph.CurSliderID);
        Assert.Equal(destination, f.graph.destinationIndex);
        // Blends the values of the two levels: at 450 it is 0.45 + 0.5 * 0.1 = 0.5, a dot at 150
        // in the 300 high grid. At 97, 0.97 - 0.48 = 0.49 still rounds to 0, and the value is
        // 0.147.
        float expected = GraphKit.Rising[start] + t * (GraphKit.Rising[destination] - GraphKit.Rising[start]);
        Assert.Equal(expected, f.graph.NodeLineSetList[0].CurrentValue, 4);
        Assert.Equal(expected * 300, f.NodeY(0), 2);
        Assert.Equal(0.29f, f.graph.NodeLineSetList[1].CurrentValue, 4);
        Assert.Equal(value, f.graph.MovingLineMarker!.localPosition.x, 3);
    }

    [Fact]
    public void Initialising_sets_slider_range_columns_snap_points_colours_and_footer()
    {
        using var f = new GraphKit();
        // Ten points span nine columns, so the slider runs over the grid's whole width of 900 and
        // the snap points fall 100 apart.
        Assert.Equal(900f, f.slider.maxValue);
        Assert.Equal(9, f.grid.gridSize.x);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => 100f * i), f.graph.SnapPointsXaxis);
        Assert.Equal(GraphKit.Rising.Select(y => y * 300), f.graph.SnapPointsYaxis[0], new ToleranceComparer(1e-3f));
        Assert.Equal(Color.red, f.graph.NodeLineSetList[0].LineRenderer!.color);
        Assert.Equal(Color.green, f.graph.NodeLineSetList[1].Node!.GetComponent<Image>()!.color);
        var labels = f.graph.footers!.transform.Cast<Transform>().ToList();
        Assert.Equal(10, labels.Count(l => l.gameObject.activeSelf));
        Assert.Equal(100f, f.graph.footers.layout!.spacing.x);
        // A second listener would handle each move twice; being enabled and then initialised must
        // leave one in all.
        Assert.Equal(1, f.slider.onValueChanged.GetListenerCount());
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Constant, because values within the tolerance count as equal and equal values must share
        /// a hash code.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// The two snap points around the released value compete: 140 is 40 from 100 and 60 from 200,
    /// so it goes back. At 899 the current index is already 9, and the snap covers the last unit.
    /// </summary>
    [Theory]
    [InlineData(140f, 100f, 1)]
    [InlineData(150f, 200f, 2)]   // a tie goes to the destination
    [InlineData(180f, 200f, 2)]
    [InlineData(899f, 900f, 9)]
    public void A_release_snaps_to_the_nearer_snap_point_and_reports_the_level(float released, float snapped, int level)
    {
        using var f = new GraphKit();
        f.slider.value = released;
        f.graph.OnSliderEndEdit();
        f.graph.OnSliderEndEdit(); // a second release while snapping is ignored
        Assert.True(f.host.RunUntil(() => f.graph.AnimationRoutine is null, 2));

        Assert.Equal(snapped, f.slider.value);
        Assert.Equal(level, f.graph.CurSliderID);
        Assert.Equal(1, f.levelChanges);
        Assert.Equal(GraphKit.Rising[level], f.graph.NodeLineSetList[0].CurrentValue, 4);
    }

    [Fact]
    public void A_graph_hidden_during_a_snap_snaps_again_after_it_is_shown()
    {
        using var f = new GraphKit();
        f.slider.value = 140;
        f.graph.OnSliderEndEdit();
        f.host.Step();
        f.graph.gameObject.SetActive(false);
        f.graph.gameObject.SetActive(true);
        f.slider.value = 260;
        // If the graph still remembered the routine cut off by hiding, this release would count as
        // one during a snap and be ignored. A count of 1 also shows that the cut-off snap reported
        // no level.
        f.graph.OnSliderEndEdit();
        Assert.True(f.host.RunUntil(() => f.levelChanges == 1, 2));
        Assert.Equal(300f, f.slider.value);
    }

    [Theory]
    [InlineData(0, 0.85f, 85)]
    [InlineData(1, 0.29f, 29)]    // 0.29 is 0.28999999 as a float
    [InlineData(0, 0.975f, 97)]   // truncated, not rounded
    [InlineData(2, 0.5f, -1)]
    [InlineData(-1, 0.5f, -1)]
    public void The_percent_value_of_a_line_is_truncated_and_minus_one_outside_the_lines(int index, float value, int expected)
    {
        using var f = new GraphKit();
        if (index >= 0 && index < 2) f.graph.NodeLineSetList[index].CurrentValue = value;
        // Times 100, then cut: 0.975 gives 97.5 and so 97. For 0.29 the product must come out as
        // 29; worked in double precision it would be 28.9999992 and be cut to 28.
        Assert.Equal(expected, f.graph.GetCurrentNodePercentValue(index));
        Assert.Equal(expected == -1, f.host.HasLog("Node index out of Range", LogType.Error));
    }

    [Fact]
    public void Dragging_the_sample_graphs_slider_and_letting_go_lands_on_a_level()
    {
        using var host = new HeadlessHost { frameSeconds = 0.05f };
        var canvas = UIFactory.Canvas("Canvas");
        var graph = InterpolatingGraph.BuildSample(canvas.transform);
        host.Step();
        var handle = graph.GraphSlider!.handleRect!.gameObject;
        var from = HeadlessHost.ScreenCentreOf(handle);
        host.Drag(from, from + new Vector2(330, 0)); // a scaler may shrink the canvas: land somewhere between levels
        Assert.True(host.RunUntil(() => graph.AnimationRoutine is null, 2));

        Assert.Equal(graph.SnapPointsXaxis[graph.CurSliderID], graph.GraphSlider.value, 3);
        Assert.InRange(graph.CurSliderID, 1, 8);
        int shown = graph.GetCurrentNodePercentValue(0);
        // At rest the read-out is the level's own value, with nothing blended in from a neighbour.
        Assert.Equal((int)MathF.Round(graph.NodeLineSetList[0].LineRenderer!.points[graph.CurSliderID].y * 100), shown);
    }

    [Fact]
    public void Levels_without_a_value_have_no_dot_no_read_out_and_no_line_and_close_read_outs_never_overlap()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var graph = InterpolatingGraph.BuildSample(canvas.transform);
        host.Step();
        // Level 1 played with scores 88, 87 and 86; level 2 not played; level 3 played.
        var nan = float.NaN;
        float[][] lines = { new[] { 0.88f, nan, 0.5f }, new[] { 0.87f, nan, 0.4f }, new[] { 0.86f, nan, 0.3f } };
        // NaN stands for a level without a value; seven more fill the three given up to ten
        // levels.
        for (int i = 0; i < 3; i++)
            graph.PopulateLineGraph(lines[i].Concat(Enumerable.Repeat(nan, 7)).Select((y, l) => new Vector2(l, y)).ToArray(), i);
        graph.InitializeGraph();
        host.Step();

        var texts = graph.Readouts.Select(r => r!.GetComponent<Text>()!).ToArray();
        Assert.Equal(new[] { "88", "87", "86" }, texts.Select(t => t.text));
        var boxes = graph.Readouts.Select(r => ScreenRect(r!)).ToArray();
        // Values one percent apart would put the labels almost on the same spot, so they have to
        // be spread. Their centres must still lie within the grid's height, give or take 1.
        for (int a = 0; a < boxes.Length; a++)
            for (int b = a + 1; b < boxes.Length; b++)
                Assert.False(Overlap(boxes[a], boxes[b]), $"Read-outs {a} and {b} overlap.");
        var grid = ScreenRect(graph.ReferenceGrid!.rectTransform);
        Assert.All(boxes, r => Assert.InRange(r.center.y, grid.yMin - 1, grid.yMax + 1));

        graph.GraphSlider!.value = graph.SnapPointsXaxis[1];
        host.Step();
        Assert.All(graph.NodeLineSetList, g => Assert.False(g.Node!.gameObject.activeSelf));
        Assert.All(texts, t => Assert.False(t.gameObject.activeInHierarchy));

        // The line is drawn only where a level has a value: nothing reaches down into the gap at level 2.
        var line = graph.NodeLineSetList[0].LineRenderer!;
        line.Rebuild();
        // In cells, the missing level is at x 1 and the next at x 2. The stretch from 1.2 to 1.8
        // must be bare; the rest up to 2 is left for the width of the lone dot.
        float gapLeft = line.CellWidth.x * 1.2f, gapRight = line.CellWidth.x * 1.8f;
        Assert.DoesNotContain(line.meshVertices, v => v.position.x > gapLeft && v.position.x < gapRight);
        // Level 3 stands alone between gaps and is still drawn, as a dot.
        Assert.Contains(line.meshVertices, v => v.position.x > line.CellWidth.x * 1.9f);
    }

    /// <summary>
    /// Strict comparisons: boxes that merely touch do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static Rect ScreenRect(RectTransform rt)
    {
        // Corner 0 is the lower left and corner 2 the upper right, which describes the whole box
        // as long as nothing is rotated.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].x, c[0].y, c[2].x - c[0].x, c[2].y - c[0].y);
    }

    [Theory]
    [InlineData(new[] { 10f, 12f, 50f }, 0f, 100f, new[] { 6f, 16f, 50f })]       // the two close ones part around their mean
    [InlineData(new[] { 98f, 99f }, 0f, 100f, new[] { 85f, 95f })]             // pushed in from the top edge
    [InlineData(new[] { 1f, 2f, 3f }, 0f, 100f, new[] { 5f, 15f, 25f })]        // and from the bottom
    [InlineData(new[] { 30f, 20f, 25f }, 0f, 100f, new[] { 35f, 15f, 25f })]    // any order in, each label its own place out
    [InlineData(new[] { 10f, 80f }, 0f, 100f, new[] { 10f, 80f })]              // apart already: left where they are
    public void Labels_are_spread_apart_within_their_range_and_as_near_their_places_as_they_can(float[] want, float min, float max, float[] expected)
    {
        // Sizes are 10 and places are centres, so the range 0 to 100 allows 5 to 95. Wanted at 10
        // and 12, two labels part around 11 to 6 and 16. Wanted at 30, 20 and 25, three part
        // around 25 and come back in the caller's order.
        var sizes = want.Select(_ => 10f).ToArray();
        var at = LabelSpacing.Spread(want, sizes, min, max);
        Assert.Equal(expected, at.Select(v => MathF.Round(v, 3)));
        var ordered = at.Order().ToArray();
        Assert.All(ordered.Zip(ordered.Skip(1)), p => Assert.True(p.Second - p.First >= 10 - 1e-3f));
        Assert.True(LabelSpacing.Fits(sizes, min, max));
        Assert.False(LabelSpacing.Fits(Enumerable.Repeat(10f, 11).ToArray(), 0, 100));
    }

    // ---- footer and markers ----

    [Theory]
    [InlineData(12, 10)]
    [InlineData(4, 4)]
    [InlineData(0, 7)]    // nothing changes
    [InlineData(-3, 7)]
    public void The_footer_shows_the_first_labels(int count, int shown)
    {
        using var host = new HeadlessHost();
        var footer = AdjustableFooterText.BuildSample(UIFactory.Canvas("Canvas").transform, 10);
        // Starting from seven tells "nothing changes" at 0 or -3 apart from hiding or showing the
        // whole row. A count of 12 is cut to the ten labels there are.
        footer.AdjustFooterSize(7);
        footer.layout!.spacing = new Vector2(5, 12);
        footer.AdjustFooterSize(count);
        // Changes x alone; the 12 in y set above must survive.
        footer.AdjustHorizontalSpacing(64);

        var active = footer.transform.Cast<Transform>().Select(t => t.gameObject.activeSelf).ToList();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < shown), active);
        Assert.Equal(new Vector2(64, 12), footer.layout.spacing);
    }

    [Fact]
    public void A_marker_moves_to_its_time_with_the_popup_above_and_goes_home_on_reset()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var axis = UIFactory.Node("Axis", canvas.transform);
        var layer = UIFactory.Node("MarkerLayer", canvas.transform);
        var marker = InterestingNodeBehaviour.BuildSample(axis.transform, 0, "Peak");
        marker.NodeLocalParent!.anchoredPosition = new Vector2(240, 0);
        var node = marker.Node!;
        node.color = Color.blue;
        node.transform.SetParent(layer.transform, true);
        // Height, tail and colour are put off their places first, so the update has something to
        // restore on each.
        node.rectTransform.anchoredPosition = new Vector2(7, 55);
        marker.NodeTail!.anchoredPosition = new Vector2(3, 3);

        marker.UpdateNodePosition();
        // Compared in world space, because the node now has another parent than its home: the
        // home's x plus 0.05.
        Assert.Equal(marker.NodeLocalParent.position.x + 0.05f, node.transform.position.x, 3);
        Assert.Equal(0f, node.rectTransform.anchoredPosition.y);
        Assert.Equal(marker.NodeColor, node.color);
        Assert.Same(node.transform, marker.PopupCg!.transform.parent);
        Assert.Equal(new Vector2(0, 100), ((RectTransform)marker.PopupCg.transform).anchoredPosition);
        Assert.Equal(Vector2.zero, marker.NodeTail.anchoredPosition);

        // Coloured again, so that the reset has to restore the colour itself.
        node.color = Color.blue;
        marker.ResetTransform();
        Assert.Same(marker.NodeLocalParent, node.transform.parent);
        Assert.Equal(marker.NodeLocalParent.childCount - 1, node.transform.GetSiblingIndex());
        Assert.Equal(Vector3.zero, node.transform.localPosition);
        Assert.Same(marker.NodeLocalParent, marker.PopupCg.transform.parent);
        Assert.Equal(marker.NodeColor, node.color);
    }
}

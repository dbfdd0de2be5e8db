/*
 * Compares the whole mesh of four small lines, text against text, with a recorded dump. Each row
 * of Lines gives the join and segment settings, the points and the expected vertices and indices;
 * the test builds the line under fixed size and thickness, dumps it through F and compares. Vertex
 * order, index order and the last digit of each float therefore matter, and an intended change to
 * the mesh means new expected text.
 */
using System.Globalization;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The exact mesh of a few small lines, so that work on how a line is built cannot move a vertex.</summary>
public class PolylineMeshPinTests
{
    /// <summary>
    /// Not-a-number in either coordinate breaks the line at that point: the rows use it both in x
    /// alone and in x and y together.
    /// </summary>
    const float N = float.NaN;

    /// <summary>
    /// In the first row (0, 0.5) scales to (0, 25), and its two vertices lie 1.25 to either side,
    /// half the thickness. Its nine points give eight vertex pairs because the repeated one is
    /// dropped, so u climbs in steps of 1/7. After a break u starts again from 0. A lone point,
    /// such as (0.3, 0.6) at (60, 30), becomes a square from 58 to 62 and 28 to 32. In the segment
    /// row the pair without length and the unpaired last point add nothing, which leaves two quads.
    /// </summary>
    public static TheoryData<string, bool, bool, float[], string> Lines => new()
    {
        // name, bevel joins, segment mode, points as x, y pairs (scaled by the 200 x 50 rectangle), and the mesh:
        // a vertex a line (position, uv), then the indices
        { "wiggly band with a repeat, a sharp peak and a turn back", false, false,
            new[] { 0f, 0.5f, 0.02f, 0.52f, 0.02f, 0.52f, 0.04f, 0.47f, 0.06f, 0.95f, 0.08f, 0.1f, 0.1f, 0.3f, 0.05f, 0.3f, 0.12f, 0.31f },
            """
            0.30316952 23.787321 0 0
            -0.30316952 26.212679 0 1
            3.7878983 24.658504 0.14285715 0
            4.212102 27.341496 0.14285715 1
            8.925192 21.447695 0.2857143 0
            7.0748086 25.552305 0.2857143 1
            11.910884 45.001587 0.42857143 0
            12.089116 49.998413 0.42857143 1
            15.642894 2.5256364 0.5714286 0
            16.357105 7.4743633 0.5714286 1
            21.84629 16.25 0.71428573 0
            18.15371 13.750001 0.71428573 1
            12.499601 15.0446205 0.85714287 0
            7.500398 14.955381 0.85714287 1
            24.044615 14.250796 1 0
            23.955385 16.749203 1 1
            0 1 3 3 2 0 2 3 5 5 4 2 4 5 7 7 6 4 6 7 9 9 8 6 8 9 11 11 10 8 10 11 13 13 10 12 12 13 15 15 14 12
            """ },
        { "band broken by not-a-number points, with a lone point between", false, false,
            new[] { 0f, 0.2f, 0.1f, 0.25f, 0.2f, 0.15f, N, 0.5f, 0.3f, 0.6f, N, N, 0.7f, 0.8f, 0.5f, 0.9f },
            """
            0.15504341 8.759653 0 0
            -0.15504341 11.240347 0 1
            19.923353 11.230691 0.5 0
            20.076647 13.769309 0.5 1
            39.69683 6.287322 1 0
            40.30317 8.712679 1 1
            58.000004 28.000002 0 0
            58.000004 32 0 1
            62.000004 32 1 1
            62.000004 28.000002 1 0
            140.15504 41.24035 0 0
            139.84496 38.75965 0 1
            100.155045 46.24035 1 0
            99.844955 43.75965 1 1
            0 1 3 3 2 0 2 3 5 5 4 2 6 7 8 8 9 6 10 11 13 13 12 10
            """ },
        { "bevelled line broken by not-a-number points, with a lone point between", true, false,
            new[] { 0f, 0.2f, 0.1f, 0.25f, 0.2f, 0.15f, 0.3f, 0.9f, N, 0.5f, 0.3f, 0.6f, N, N, 0.7f, 0.8f },
            """
            0.15504342 8.759653 0 0
            -0.15504342 11.240347 0 1
            19.844957 13.740347 1 1
            20.155043 11.259653 1 0
            20 12.5 0 0
            19.844957 13.740347 0 0
            20.30317 13.712678 0 0
            20.155043 11.259653 0 0
            19.69683 11.287322 0 0
            19.69683 11.287322 0 0
            20.30317 13.712678 0 1
            40.30317 8.712679 1 1
            39.69683 6.2873225 1 0
            40 7.5000005 0 0
            40.30317 8.712679 0 0
            38.89706 8.088236 0 0
            39.69683 6.2873225 0 0
            41.10294 6.911765 0 0
            41.10294 6.911765 0 0
            38.89706 8.088236 0 1
            58.897064 45.588234 1 1
            61.102943 44.411766 1 0
            58.000004 28.000002 0 0
            58.000004 32 0 1
            62.000004 32 1 1
            62.000004 28.000002 1 0
            138 38 0 0
            138 42 0 1
            142 42 1 1
            142 38 1 0
            0 1 2 2 3 0 4 5 6 4 7 8 9 10 11 11 12 9 13 15 14 13 17 16 18 19 20 20 21 18 22 23 24 24 25 22 26 27 28 28 29 26
            """ },
        { "segments, one of no length and a lone last point", false, true,
            new[] { 0f, 0f, 0.3f, 0.4f, 0.5f, 0.5f, 0.5f, 0.5f, 0.9f, 0.1f, 0.6f, 0.7f, 1f, 1f },
            """
            0.3952847 -1.1858542 0 0
            -0.3952847 1.1858542 0 1
            59.604717 21.185854 1 1
            60.39529 18.814146 1 0
            180.55902 6.118034 0 0
            179.44098 3.881966 0 1
            119.440994 33.881966 1 1
            120.55902 36.118034 1 0
            0 1 2 2 3 0 4 5 6 6 7 4
            """ },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_mesh_is_as_it_was_built(string name, bool bevel, bool segments, float[] xy, string expected)
    {
        using var f = new UiKit();
        var go = UIFactory.Node(name, f.Root);
        var rt = (RectTransform)go.transform;
        rt.pivot = Vector2.zero;
        // Relative points are multiplied by this size, so (0.5, 0.9) becomes (100, 45). Changing
        // the size, the pivot or the thickness below invalidates the recorded positions.
        rt.sizeDelta = new Vector2(200, 50);
        var line = go.AddComponent<PolylineGraphic>();
        line.lineThickness = 2.5f;
        line.relativeSize = true;
        line.bevelJoins = bevel;
        line.segmentMode = segments;
        line.color = new Color(0.2f, 0.6f, 0.9f, 0.8f);
        // Takes the flat array two values at a time: 16 numbers make 8 points. The integer
        // division would drop an odd value at the end without an error.
        line.points = Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        line.Rebuild();

        // Colour is not part of the dump, so it is checked here against the colour the graphic
        // draws with.
        Assert.All(line.meshVertices, v => Assert.Equal(line.drawColor, v.color));
        // Writes x, y, u, v for a vertex on each line, then the indices on one last line with no
        // line end after it, the same shape as the raw strings in Lines.
        var dump = string.Join("\n", line.meshVertices.Select(v => string.Join(" ", new[] { v.position.x, v.position.y, v.uv.x, v.uv.y }.Select(F))))
            + "\n" + string.Join(" ", line.meshIndices);
        // The raw strings take their line ends from the source text while the dump joins with a
        // plain line feed, so this source must be kept with line feeds alone for the two to match.
        Assert.Equal(expected, dump);
    }

    /// <summary>
    /// The round-trip format prints enough digits to restore the same float, so even the smallest
    /// shift in a value shows. The invariant culture keeps the decimal sign a point on any machine.
    /// </summary>
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

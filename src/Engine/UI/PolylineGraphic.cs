using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// A line through points, drawn as a band of <see cref="lineThickness"/>. With <see cref="relativeSize"/> every
/// point is multiplied by the size of the graphic's rectangle; in <see cref="segmentMode"/> each pair of points is
/// a separate segment. Points are in local space, measured from the pivot.
/// </summary>
public class PolylineGraphic : MeshGraphic
{
    Vector2[] pointsField = Array.Empty<Vector2>();
    float lineThicknessField = 2f;
    bool relativeSizeField, segmentModeField;
    Vector2[] dedupeBuffer = Array.Empty<Vector2>();
    bool bevelJoinsField = true;

    /// <summary>
    /// Closes the notch at each joint with a bevel. Without, a run is one band whose joints its two segments share
    /// (mitred, the mitre cut short at sharp turns): half the vertices of separate segments, for a thin line of many
    /// short segments where a joint is a pixel or two.
    /// </summary>
    public bool bevelJoins { get => bevelJoinsField; set { if (bevelJoinsField == value) return; bevelJoinsField = value; SetVerticesDirty(); } }

    /// <summary>Assigning the array the line already holds changes nothing, so edits in place need a new array.</summary>
    public Vector2[] points
    {
        get => pointsField;
        set
        {
            if (ReferenceEquals(value, pointsField)) return;
            pointsField = value ?? Array.Empty<Vector2>();
            SetVerticesDirty();
        }
    }

    public float lineThickness { get => lineThicknessField; set { if (lineThicknessField == value) return; lineThicknessField = value; SetVerticesDirty(); } }
    public bool relativeSize { get => relativeSizeField; set { if (relativeSizeField == value) return; relativeSizeField = value; SetVerticesDirty(); } }
    public bool segmentMode { get => segmentModeField; set { if (segmentModeField == value) return; segmentModeField = value; SetVerticesDirty(); } }

    public PolylineGraphic() { raycastTarget = false; }

    protected override void BuildMesh(VertexHelper vh)
    {
        var src = pointsField;
        if (src.Length < 2 || lineThicknessField <= 0) return;
        var scale = relativeSizeField ? rectTransform.rect.size : Vector2.one;
        var c = drawColor;
        float half = lineThicknessField / 2f;

        if (segmentModeField)
        {
            for (int i = 0; i + 1 < src.Length; i += 2) Segment(vh, Scaled(src[i], scale), Scaled(src[i + 1], scale), half, c);
            return;
        }

        // A point with a coordinate that is not a number breaks the line: each run between such points is drawn on
        // its own, and a run of one point as a square dot, so that a lone value still shows.
        int start = 0;
        for (int i = 0; i <= src.Length; i++)
        {
            if (i < src.Length && float.IsFinite(src[i].x) && float.IsFinite(src[i].y)) continue;
            if (i > start) Run(vh, src, start, i, scale, half, c);
            start = i + 1;
        }
    }

    static Vector2 Scaled(Vector2 p, Vector2 scale) => new(p.x * scale.x, p.y * scale.y);

    // The points and scale are passed, not a function of the index: a delegate over them would be made at every
    // build, and lines that scroll are rebuilt every frame.
    void Run(VertexHelper vh, Vector2[] src, int from, int to, Vector2 scale, float half, Color c)
    {
        // Repeated points would give segments without a direction. The buffer is kept: lines that scroll are
        // rebuilt every frame.
        if (dedupeBuffer.Length < to - from) dedupeBuffer = new Vector2[src.Length];
        int count = 0;
        for (int i = from; i < to; i++)
        {
            var p = Scaled(src[i], scale);
            if (count == 0 || (p - dedupeBuffer[count - 1]).sqrMagnitude > 1e-8f) dedupeBuffer[count++] = p;
        }
        ReadOnlySpan<Vector2> pts = dedupeBuffer.AsSpan(0, count);
        if (pts.Length == 1)
        {
            float r = half * 1.6f;
            Segment(vh, pts[0] - new Vector2(r, 0), pts[0] + new Vector2(r, 0), r, c);
            return;
        }
        if (!bevelJoinsField)
        {
            Band(vh, pts, half, c);
            return;
        }
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Segment(vh, pts[i], pts[i + 1], half, c);
            // A bevel on both sides of each joint closes the notch between two segments' ends.
            if (bevelJoinsField && i + 2 < pts.Length)
            {
                var n1 = Normal(pts[i], pts[i + 1]) * half;
                var n2 = Normal(pts[i + 1], pts[i + 2]) * half;
                var j = pts[i + 1];
                int b = vh.currentVertCount;
                vh.AddVert(j, c, Vector2.zero);
                vh.AddVert(j + n1, c, Vector2.zero);
                vh.AddVert(j + n2, c, Vector2.zero);
                vh.AddVert(j - n1, c, Vector2.zero);
                vh.AddVert(j - n2, c, Vector2.zero);
                AddTriangleClockwise(vh, b, b + 1, b + 2);
                AddTriangleClockwise(vh, b, b + 3, b + 4);
            }
        }
    }

    /// <summary>The longest a joint's offset may be, in half thicknesses: past it a sharp turn's mitre would spike out.</summary>
    const float MitreLimit = 2f;

    /// <summary>The points as one band: two vertices a point, offset along the joint's mitre, two triangles a segment.</summary>
    static void Band(VertexHelper vh, ReadOnlySpan<Vector2> pts, float half, Color c)
    {
        int first = vh.currentVertCount, n = pts.Length, firstIndex = vh.currentIndexCount;
        // Written in place: a scrolling trace builds thousands of these a frame.
        CollectionsMarshal.SetCount(vh.verts, first + 2 * n);
        CollectionsMarshal.SetCount(vh.indices, firstIndex + 6 * (n - 1));
        var verts = CollectionsMarshal.AsSpan(vh.verts)[first..];
        var ix = CollectionsMarshal.AsSpan(vh.indices)[firstIndex..];
        var previous = Normal(pts[0], pts[1]);
        for (int i = 0; i < n; i++)
        {
            var next = i + 1 < n ? Normal(pts[i], pts[i + 1]) : previous;
            var offset = previous * half;
            var sum = previous + next;
            if (sum.sqrMagnitude > 1e-6f)
            {
                // The mitre: along the two normals' bisector, as long as keeps each side's edge at half the thickness.
                var bisector = sum.normalized;
                float along = Vector2.Dot(bisector, next);
                offset = bisector * (half * Math.Min(1f / MathF.Max(along, 1e-3f), MitreLimit));
            }
            verts[2 * i] = new UIVertex(pts[i] - offset, c, new Vector2(i / (float)(n - 1), 0));
            verts[2 * i + 1] = new UIVertex(pts[i] + offset, c, new Vector2(i / (float)(n - 1), 1));
            previous = next;
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int a = 2 * i;
            Clockwise(verts, ix[(6 * i)..], first, a, a + 1, a + 3);
            Clockwise(verts, ix[(6 * i + 3)..], first, a + 3, a + 2, a);
        }
    }

    /// <summary>As <see cref="AddTriangleClockwise"/>, into <paramref name="to"/>: vertices a, b and c of <paramref name="verts"/>, which begin at index <paramref name="first"/>.</summary>
    static void Clockwise(ReadOnlySpan<UIVertex> verts, Span<int> to, int first, int a, int b, int c)
    {
        var pa = verts[a].position;
        var pb = verts[b].position;
        var pc = verts[c].position;
        float cross = (pb.x - pa.x) * (pc.y - pa.y) - (pb.y - pa.y) * (pc.x - pa.x);
        to[0] = first + a;
        if (cross > 0) { to[1] = first + c; to[2] = first + b; }
        else { to[1] = first + b; to[2] = first + c; }
    }

    static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = (b - a).normalized;
        return new Vector2(-d.y, d.x);
    }

    static void Segment(VertexHelper vh, Vector2 a, Vector2 b, float half, Color c)
    {
        if ((b - a).sqrMagnitude <= 1e-8f) return;
        var n = Normal(a, b) * half;
        int i = vh.currentVertCount;
        vh.AddVert(a - n, c, new Vector2(0, 0));
        vh.AddVert(a + n, c, new Vector2(0, 1));
        vh.AddVert(b + n, c, new Vector2(1, 1));
        vh.AddVert(b - n, c, new Vector2(1, 0));
        AddTriangleClockwise(vh, i, i + 1, i + 2);
        AddTriangleClockwise(vh, i + 2, i + 3, i);
    }

    /// <summary>Lists a triangle clockwise (y up), the way every other UI mesh winds, whatever the segment's direction.</summary>
    protected static void AddTriangleClockwise(VertexHelper vh, int a, int b, int c)
    {
        var pa = vh.verts[a].position;
        var pb = vh.verts[b].position;
        var pc = vh.verts[c].position;
        float cross = (pb.x - pa.x) * (pc.y - pa.y) - (pb.y - pa.y) * (pc.x - pa.x);
        if (cross > 0) vh.AddTriangle(a, c, b);
        else vh.AddTriangle(a, b, c);
    }
}

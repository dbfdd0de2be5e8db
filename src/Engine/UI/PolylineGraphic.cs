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
    bool bevelJoinsField = true;
    Vector2[] runPoints = Array.Empty<Vector2>(), runNormals = Array.Empty<Vector2>();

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
        // its own, and a run of one point as a square dot, so that a lone value still shows. Repeated points would
        // give segments without a direction, so a run keeps a point only where it moves. One pass scales, breaks and
        // thins, and for a band works out each segment's normal from the step it has just measured. The buffers are
        // kept: lines that scroll are rebuilt every frame.
        if (runPoints.Length < src.Length)
        {
            runPoints = new Vector2[src.Length];
            runNormals = new Vector2[src.Length];
        }
        var run = runPoints;
        var normals = runNormals;
        bool band = !bevelJoinsField;
        float sx = scale.x, sy = scale.y, lastX = 0, lastY = 0;
        int count = 0;
        for (int i = 0; i <= src.Length; i++)
        {
            if (i < src.Length)
            {
                float px = src[i].x, py = src[i].y;
                if (float.IsFinite(px) && float.IsFinite(py))
                {
                    px *= sx;
                    py *= sy;
                    float dx = px - lastX, dy = py - lastY, step = dx * dx + dy * dy;
                    if (count == 0 || step > 1e-8f)
                    {
                        // Normal(last, this point), operation for operation, from the step just measured.
                        if (band && count > 0)
                        {
                            float m = MathF.Sqrt(step);
                            if (m > 1e-5f) { dx /= m; dy /= m; }
                            else { dx = 0; dy = 0; }
                            normals[count - 1] = new Vector2(-dy, dx);
                        }
                        run[count++] = new Vector2(px, py);
                        lastX = px;
                        lastY = py;
                    }
                    continue;
                }
            }
            if (count == 1) Dot(vh, run[0], half, c);
            else if (band && count > 1) Band(vh, run.AsSpan(0, count), normals.AsSpan(0, count - 1), half, c);
            else if (count > 1) Bevelled(vh, run.AsSpan(0, count), half, c);
            count = 0;
        }
    }

    static Vector2 Scaled(Vector2 p, Vector2 scale) => new(p.x * scale.x, p.y * scale.y);

    static void Dot(VertexHelper vh, Vector2 p, float half, Color c)
    {
        float r = half * 1.6f;
        Segment(vh, p - new Vector2(r, 0), p + new Vector2(r, 0), r, c);
    }

    static void Bevelled(VertexHelper vh, ReadOnlySpan<Vector2> pts, float half, Color c)
    {
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            Segment(vh, pts[i], pts[i + 1], half, c);
            // A bevel on both sides of each joint closes the notch between two segments' ends.
            if (i + 2 < pts.Length)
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

    /// <summary>
    /// The points as one band: two vertices a point, offset along the joint's mitre, two triangles a segment, each
    /// listed clockwise; <paramref name="normals"/> holds each segment's. Lines that scroll build thousands of these
    /// vertices a frame, so it is one pass in plain floats, written in place.
    /// </summary>
    static void Band(VertexHelper vh, ReadOnlySpan<Vector2> pts, ReadOnlySpan<Vector2> normals, float half, Color c)
    {
        int first = vh.currentVertCount, n = pts.Length, firstIndex = vh.currentIndexCount;
        CollectionsMarshal.SetCount(vh.verts, first + 2 * n);
        CollectionsMarshal.SetCount(vh.indices, firstIndex + 6 * (n - 1));
        var verts = CollectionsMarshal.AsSpan(vh.verts).Slice(first, 2 * n);
        var ix = CollectionsMarshal.AsSpan(vh.indices).Slice(firstIndex, 6 * (n - 1));
        // The previous segment's normal; the first point has none before it, and the last none after, so each
        // takes its own segment's.
        float prevX = normals[0].x, prevY = normals[0].y, nextX = prevX, nextY = prevY;
        // The point before's two vertices, for the segment's triangles.
        float leftX = 0, leftY = 0, rightX = 0, rightY = 0;
        for (int i = 0; i < n; i++)
        {
            if (i + 1 < n)
            {
                nextX = normals[i].x;
                nextY = normals[i].y;
            }
            float offX = prevX * half, offY = prevY * half;
            float sumX = prevX + nextX, sumY = prevY + nextY, sq = sumX * sumX + sumY * sumY;
            if (sq > 1e-6f)
            {
                // The mitre: along the two normals' bisector, as long as keeps each side's edge at half the thickness.
                float m = MathF.Sqrt(sq), bisX = sumX / m, bisY = sumY / m;
                float along = bisX * nextX + bisY * nextY;
                float length = half * Math.Min(1f / MathF.Max(along, 1e-3f), MitreLimit);
                offX = bisX * length;
                offY = bisY * length;
            }
            float x = pts[i].x, y = pts[i].y, u = i / (float)(n - 1);
            float lx = x - offX, ly = y - offY, rx = x + offX, ry = y + offY;
            verts[2 * i] = new UIVertex(new Vector2(lx, ly), c, new Vector2(u, 0));
            verts[2 * i + 1] = new UIVertex(new Vector2(rx, ry), c, new Vector2(u, 1));
            if (i > 0)
            {
                // Vertices a, a + 1 (the point before, left and right) and a + 2, a + 3 (this point's).
                int a = first + 2 * (i - 1), k = 6 * (i - 1);
                ix[k] = a;
                if (Cross(leftX, leftY, rightX, rightY, rx, ry) > 0) { ix[k + 1] = a + 3; ix[k + 2] = a + 1; }
                else { ix[k + 1] = a + 1; ix[k + 2] = a + 3; }
                ix[k + 3] = a + 3;
                if (Cross(rx, ry, lx, ly, leftX, leftY) > 0) { ix[k + 4] = a; ix[k + 5] = a + 2; }
                else { ix[k + 4] = a + 2; ix[k + 5] = a; }
            }
            leftX = lx;
            leftY = ly;
            rightX = rx;
            rightY = ry;
            prevX = nextX;
            prevY = nextY;
        }
    }

    /// <summary>Twice the signed area of the triangle a, b, c: above zero where it runs anticlockwise (y up).</summary>
    static float Cross(float ax, float ay, float bx, float by, float cx, float cy) => (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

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

namespace Tressil;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float ArtSdf(float x, float y);

/// <summary>
/// A shape as a signed distance field with the box it lies in. Coordinates are canvas pixels, y down; the
/// distance gives analytic anti-aliasing (coverage = 0.5 - distance) and makes outlines, rims and joins cheap.
/// </summary>
public readonly struct ArtShape
{
    public readonly ArtSdf sdf;
    public readonly float xMin, yMin, xMax, yMax;

    public ArtShape(ArtSdf sdf, float xMin, float yMin, float xMax, float yMax)
    {
        this.sdf = sdf; this.xMin = xMin; this.yMin = yMin; this.xMax = xMax; this.yMax = yMax;
    }

    public float Width => xMax - xMin;
    public float Height => yMax - yMin;
    public float CenterX => (xMin + xMax) / 2;
    public float CenterY => (yMin + yMax) / 2;

    public static ArtShape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    public static ArtShape Ellipse(float cx, float cy, float rx, float ry)
    {
        if (MathF.Abs(rx - ry) < 0.01f) return Circle(cx, cy, rx);
        rx = MathF.Max(rx, 0.01f); ry = MathF.Max(ry, 0.01f);
        return new((x, y) =>
        {
            float px = x - cx, py = y - cy;
            float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
            float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
        }, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    /// <summary>A rectangle whose corners are rounded by <paramref name="r"/>.</summary>
    public static ArtShape RoundRect(float x, float y, float w, float h, float r)
    {
        float hw = w / 2, hh = h / 2, cx = x + hw, cy = y + hh;
        r = Math.Clamp(r, 0, MathF.Min(hw, hh));
        return new((px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hw + r, qy = MathF.Abs(py - cy) - hh + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, x, y, x + w, y + h);
    }

    /// <summary>A segment with round ends of radius <paramref name="r"/>: a pill, a limb, a thick line.</summary>
    public static ArtShape Capsule(float ax, float ay, float bx, float by, float r) =>
        new((x, y) => SegmentDistance(x, y, ax, ay, bx, by) - r,
            MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);

    /// <summary>A segment whose radius runs from <paramref name="ra"/> at a to <paramref name="rb"/> at b: tails, beaks, legs.</summary>
    public static ArtShape Tapered(float ax, float ay, float bx, float by, float ra, float rb) =>
        new((x, y) =>
        {
            float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
            float len2 = ex * ex + ey * ey;
            float t = len2 < 1e-6f ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0, 1);
            float dx = wx - ex * t, dy = wy - ey * t;
            return MathF.Sqrt(dx * dx + dy * dy) - (ra + (rb - ra) * t);
        }, MathF.Min(ax - ra, bx - rb), MathF.Min(ay - ra, by - rb), MathF.Max(ax + ra, bx + rb), MathF.Max(ay + ra, by + rb));

    /// <summary>A closed polygon; <paramref name="round"/> grows it by that many pixels with round joins.</summary>
    public static ArtShape Polygon(float round, params (float x, float y)[] points)
    {
        var p = points.ToArray();
        float x0 = p.Min(q => q.x) - round, y0 = p.Min(q => q.y) - round, x1 = p.Max(q => q.x) + round, y1 = p.Max(q => q.y) + round;
        return new((x, y) =>
        {
            float d = float.MaxValue, s = 1;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i, i++)
            {
                float ex = p[j].x - p[i].x, ey = p[j].y - p[i].y, wx = x - p[i].x, wy = y - p[i].y;
                float t = Math.Clamp((wx * ex + wy * ey) / MathF.Max(ex * ex + ey * ey, 1e-6f), 0, 1);
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
                bool c1 = y >= p[i].y, c2 = y < p[j].y, c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d) - round;
        }, x0, y0, x1, y1);
    }

    /// <summary>A regular polygon or star: <paramref name="inner"/> below 1 makes a star of that inner radius ratio.</summary>
    public static ArtShape Regular(float cx, float cy, float r, int sides, float round = 0, float rotationDeg = -90, float inner = 1)
    {
        int n = inner < 1 ? sides * 2 : sides;
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotationDeg + 360f * i / n) * MathF.PI / 180, rr = inner < 1 && i % 2 == 1 ? r * inner : r;
            pts[i] = (cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return Polygon(round, pts);
    }

    /// <summary>An open line through the points, <paramref name="width"/> thick with round caps and joins.</summary>
    public static ArtShape Polyline(float width, params (float x, float y)[] points)
    {
        var p = points.ToArray();
        float r = width / 2;
        return new((x, y) =>
        {
            float d = float.MaxValue;
            for (int i = 1; i < p.Length; i++) d = MathF.Min(d, SegmentDistance(x, y, p[i - 1].x, p[i - 1].y, p[i].x, p[i].y));
            return d - r;
        }, p.Min(q => q.x) - r, p.Min(q => q.y) - r, p.Max(q => q.x) + r, p.Max(q => q.y) + r);
    }

    /// <summary>A quadratic Bezier stroke from a through control c to b.</summary>
    public static ArtShape Bezier(float width, (float x, float y) a, (float x, float y) c, (float x, float y) b, int steps = 24)
    {
        var pts = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            pts[i] = (u * u * a.x + 2 * u * t * c.x + t * t * b.x, u * u * a.y + 2 * u * t * c.y + t * t * b.y);
        }
        return Polyline(width, pts);
    }

    /// <summary>A cubic Bezier stroke from a through controls c1, c2 to b.</summary>
    public static ArtShape Bezier(float width, (float x, float y) a, (float x, float y) c1, (float x, float y) c2, (float x, float y) b, int steps = 32)
    {
        var pts = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            pts[i] = (u * u * u * a.x + 3 * u * u * t * c1.x + 3 * u * t * t * c2.x + t * t * t * b.x,
                      u * u * u * a.y + 3 * u * u * t * c1.y + 3 * u * t * t * c2.y + t * t * t * b.y);
        }
        return Polyline(width, pts);
    }

    /// <summary>An arc of a circle, <paramref name="width"/> thick, from one angle to another in degrees (0 = right, 90 = down).</summary>
    public static ArtShape Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width)
    {
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 6));
        var pts = new (float, float)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180;
            pts[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polyline(width, pts);
    }

    public ArtShape Grow(float r)
    {
        var f = sdf;
        return new((x, y) => f(x, y) - r, xMin - r, yMin - r, xMax + r, yMax + r);
    }

    public ArtShape Offset(float dx, float dy)
    {
        var f = sdf;
        return new((x, y) => f(x - dx, y - dy), xMin + dx, yMin + dy, xMax + dx, yMax + dy);
    }

    /// <summary>The edge band of the shape, <paramref name="width"/> wide and centred on the edge.</summary>
    public ArtShape Ring(float width)
    {
        var f = sdf; float h = width / 2;
        return new((x, y) => MathF.Abs(f(x, y)) - h, xMin - h, yMin - h, xMax + h, yMax + h);
    }

    public ArtShape Union(ArtShape o)
    {
        var f = sdf; var g = o.sdf;
        float ax0 = xMin, ay0 = yMin, ax1 = xMax, ay1 = yMax, bx0 = o.xMin, by0 = o.yMin, bx1 = o.xMax, by1 = o.yMax;
        // Outside its box a shape is never nearer than the box, so a part whose box is farther than the other
        // part's distance is skipped. Inside the box nothing bounds it: interior distances stay exact for rims.
        return new((x, y) =>
        {
            float da = BoxDistance(x, y, ax0, ay0, ax1, ay1), db = BoxDistance(x, y, bx0, by0, bx1, by1);
            if (da <= db)
            {
                float a = f(x, y);
                return db > 0 && db >= a ? a : MathF.Min(a, g(x, y));
            }
            float b = g(x, y);
            return da > 0 && da >= b ? b : MathF.Min(b, f(x, y));
        }, MathF.Min(xMin, o.xMin), MathF.Min(yMin, o.yMin), MathF.Max(xMax, o.xMax), MathF.Max(yMax, o.yMax));
    }

    static float BoxDistance(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = MathF.Max(MathF.Max(x0 - x, x - x1), 0), dy = MathF.Max(MathF.Max(y0 - y, y - y1), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public ArtShape Intersect(ArtShape o)
    {
        var f = sdf; var g = o.sdf;
        return new((x, y) => MathF.Max(f(x, y), g(x, y)), MathF.Max(xMin, o.xMin), MathF.Max(yMin, o.yMin), MathF.Min(xMax, o.xMax), MathF.Min(yMax, o.yMax));
    }

    public ArtShape Subtract(ArtShape o)
    {
        var f = sdf; var g = o.sdf;
        return new((x, y) => MathF.Max(f(x, y), -g(x, y)), xMin, yMin, xMax, yMax);
    }

    /// <summary>The shape turned by <paramref name="deg"/> degrees (clockwise on screen) about (cx, cy).</summary>
    public ArtShape Rotate(float deg, float cx, float cy)
    {
        var f = sdf;
        float a = deg * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var (px, py) in new[] { (xMin, yMin), (xMax, yMin), (xMin, yMax), (xMax, yMax) })
        {
            float rx = cx + (px - cx) * c - (py - cy) * s, ry = cy + (px - cx) * s + (py - cy) * c;
            bx0 = MathF.Min(bx0, rx); by0 = MathF.Min(by0, ry); bx1 = MathF.Max(bx1, rx); by1 = MathF.Max(by1, ry);
        }
        return new((x, y) => f(cx + (x - cx) * c + (y - cy) * s, cy - (x - cx) * s + (y - cy) * c), bx0, by0, bx1, by1);
    }

    /// <summary>The shape mirrored left to right about the vertical line x = <paramref name="axis"/>.</summary>
    public ArtShape MirrorX(float axis)
    {
        var f = sdf;
        return new((x, y) => f(2 * axis - x, y), 2 * axis - xMax, yMin, 2 * axis - xMin, yMax);
    }

    static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
        float len2 = ex * ex + ey * ey;
        float t = len2 < 1e-6f ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0, 1);
        float dx = wx - ex * t, dy = wy - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

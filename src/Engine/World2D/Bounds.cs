/*
 * Represents a box by its centre and half size, from which size, min and max are computed on
 * demand. Contains and Overlaps look at x and y only, while Intersects also compares z; in all
 * three, touching edges count as inside. It is a mutable struct, so Encapsulate changes only the
 * copy it is called on.
 */
using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center, extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    /// <summary>
    /// Setting the size keeps the centre, so the box grows or shrinks on both sides.
    /// </summary>
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Expects min &lt;= max on each axis; swapped corners give negative extents, and Contains then
    /// fails for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Whether the point lies inside in x and y (z is ignored, as everything here is flat).</summary>
    public readonly bool Contains(Vector3 p) =>
        p.x >= center.x - extents.x && p.x <= center.x + extents.x && p.y >= center.y - extents.y && p.y <= center.y + extents.y;

    /// <summary>Whether the box overlaps a world rectangle in x and y.</summary>
    public readonly bool Overlaps(Rect r) =>
        center.x - extents.x <= r.xMax && center.x + extents.x >= r.xMin && center.y - extents.y <= r.yMax && center.y + extents.y >= r.yMin;

    /// <summary>
    /// Boxes meet when their centres are no further apart than their extents added: centres 0 and 3
    /// with extents 1 and 2 just touch.
    /// </summary>
    public readonly bool Intersects(Bounds b) =>
        MathF.Abs(center.x - b.center.x) <= extents.x + b.extents.x && MathF.Abs(center.y - b.center.y) <= extents.y + b.extents.y
        && MathF.Abs(center.z - b.center.z) <= extents.z + b.extents.z;

    /// <summary>
    /// Widens the box to reach the point and recentres it: 0..2 with 5 becomes 0..5, centre 2.5. A
    /// default box already holds the origin, so start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var lo = min; var hi = max;
        lo = new Vector3(MathF.Min(lo.x, p.x), MathF.Min(lo.y, p.y), MathF.Min(lo.z, p.z));
        hi = new Vector3(MathF.Max(hi.x, p.x), MathF.Max(hi.y, p.y), MathF.Max(hi.z, p.z));
        this = FromMinMax(lo, hi);
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "Center: {0}, Extents: {1}", center, extents);
}

/*
 * A pair of ints compared by value: Equals, the operators and the hash all rest on x and y, so two
 * pairs with the same numbers act as one dictionary key. It turns into a Vector2 without a cast,
 * for use in float arithmetic.
 */
using System.Globalization;

namespace Engine;

/// <summary>Two whole numbers, such as a column and row count.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x, y;

    public Vector2Int(int x, int y) { this.x = x; this.y = y; }

    public static Vector2Int zero => new(0, 0);
    public static Vector2Int one => new(1, 1);

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    public readonly bool Equals(Vector2Int other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);
}

namespace Engine.Rendering;

/// <summary>
/// Orders a pass's draws so that draws of one texture and clip come together, without changing the picture:
/// two draws keep their order wherever their boxes overlap, and only draws on pixels of their own move past each
/// other. Every change of texture is a draw call, and a software rasteriser pays for each; a screen alternating
/// labels, panels and icons made a hundred of them a frame.
/// </summary>
public sealed class DrawOrder
{
    /// <summary>Pixels a draw may touch: its vertices' bounds, grown to whole pixels and one more all round.</summary>
    public readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        public static Box Around(float minX, float minY, float maxX, float maxY) =>
            new(MathF.Floor(minX) - 1, MathF.Floor(minY) - 1, MathF.Ceiling(maxX) + 1, MathF.Ceiling(maxY) + 1);

        public bool Overlaps(in Box o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;
    }

    /// <summary>Past this many draws a pass is drawn as given: the ordering compares every pair.</summary>
    public const int MaxDraws = 2048;

    int[] depth = new int[64];
    long[] sortKeys = new long[64];

    /// <summary>
    /// Writes into <paramref name="order"/> the indices of the draws in the order to draw them, given each draw's
    /// state (texture and clip, as a number) and box; returns false, leaving the order as given, when there are
    /// too many to order.
    /// </summary>
    public bool Sort(ReadOnlySpan<int> keys, ReadOnlySpan<Box> boxes, Span<int> order)
    {
        int n = keys.Length;
        if (n > MaxDraws)
        {
            for (int i = 0; i < n; i++) order[i] = i;
            return false;
        }
        if (depth.Length < n)
        {
            depth = new int[Math.Max(n, depth.Length * 2)];
            sortKeys = new long[depth.Length];
        }
        // A draw's layer: above every earlier draw it overlaps, or level with one of its own state, which then
        // stays before it because equal layers and states keep the order given.
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            var box = boxes[i];
            for (int j = 0; j < i; j++)
            {
                if (!box.Overlaps(boxes[j])) continue;
                int above = depth[j] + (keys[j] == keys[i] ? 0 : 1);
                if (above > d) d = above;
            }
            depth[i] = d;
        }
        // Within a layer, the states come in the order they first appear there.
        for (int i = 0; i < n; i++)
        {
            int first = i;
            for (int j = 0; j < i; j++)
                if (depth[j] == depth[i] && keys[j] == keys[i]) { first = j; break; }
            sortKeys[i] = ((long)depth[i] << 42) | ((long)first << 21) | (long)i;
        }
        Array.Sort(sortKeys, 0, n);
        for (int i = 0; i < n; i++) order[i] = (int)(sortKeys[i] & ((1 << 21) - 1));
        return true;
    }
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The figures of the figure replication test: lines between the dots of a 3 x 3 grid (dot 0 top left, 8 bottom
/// right), with near-miss choices (a line moved, the figure mirrored or turned) that differ from it in one thing.
/// Each picture is drawn once and kept.
/// </summary>
public static class FigureArt
{
    public readonly record struct Segment(int a, int b)
    {
        public Segment Normal => a <= b ? this : new Segment(b, a);
    }

    public const int Size = 320;

    // Filled by the drawing workers ahead of the scene as well as on the main thread.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> drawn = new();

    public static Segment[] Parse(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(p => new Segment(p[0] - '0', p[1] - '0').Normal).ToArray();

    public static string Key(IEnumerable<Segment> figure) => string.Join(" ", figure.Select(s => s.Normal).Distinct().OrderBy(s => s.a * 10 + s.b).Select(s => s.a.ToString(System.Globalization.CultureInfo.InvariantCulture) + s.b.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    static int Row(int dot) => dot / 3;
    static int Col(int dot) => dot % 3;
    static int Dot(int row, int col) => row * 3 + col;

    static bool Adjacent(int a, int b) => a != b && Math.Abs(Row(a) - Row(b)) <= 1 && Math.Abs(Col(a) - Col(b)) <= 1;

    public static Segment[] Mirror(IEnumerable<Segment> f) => f.Select(s => new Segment(Dot(Row(s.a), 2 - Col(s.a)), Dot(Row(s.b), 2 - Col(s.b))).Normal).ToArray();

    public static Segment[] Turn(IEnumerable<Segment> f) => f.Select(s => new Segment(Dot(Col(s.a), 2 - Row(s.a)), Dot(Col(s.b), 2 - Row(s.b))).Normal).ToArray();

    /// <summary>The figure with one line swung about one of its ends to a neighbouring dot it did not reach.</summary>
    public static Segment[] Moved(IReadOnlyList<Segment> f, int which)
    {
        var keys = f.Select(s => s.Normal).ToHashSet();
        for (int n = 0; n < f.Count; n++)
        {
            var s = f[(which + n) % f.Count];
            foreach (int from in new[] { s.a, s.b })
                for (int to = 0; to < 9; to++)
                {
                    var candidate = new Segment(from, to).Normal;
                    if (!Adjacent(from, to) || keys.Contains(candidate)) continue;
                    return f.Select(x => x.Normal == s.Normal ? candidate : x.Normal).ToArray();
                }
        }
        return f.ToArray();
    }

    /// <summary>The choices of a figure: the figure itself first, then <paramref name="wrong"/> near misses, all different.</summary>
    public static List<Segment[]> Choices(Segment[] figure, int wrong)
    {
        var list = new List<Segment[]> { figure };
        var seen = new HashSet<string> { Key(figure) };
        var candidates = new List<Segment[]> { Moved(figure, figure.Length - 1), Mirror(figure), Moved(figure, 0), Turn(figure), Moved(Mirror(figure), 1), Turn(Turn(figure)) };
        foreach (var c in candidates)
        {
            if (list.Count > wrong) break;
            if (seen.Add(Key(c))) list.Add(c);
        }
        for (int i = 1; list.Count <= wrong && i < 20; i++)
        {
            var c = Moved(list[^1], i);
            if (seen.Add(Key(c))) list.Add(c);
        }
        return list;
    }

    /// <summary>The picture of a figure: the nine dots and its lines in the given colour, on a clear ground.</summary>
    public static Sprite Picture(IReadOnlyList<Segment> figure, Color line)
    {
        string key = Key(figure) + "|" + line.r + "," + line.g + "," + line.b;
        if (drawn.TryGetValue(key, out var cached)) return cached;
        var t = new Texture2D(Size, Size) { name = "figure" };
        float step = Size * 0.34f, origin = Size * 0.16f, width = Size * 0.045f, dotRadius = Size * 0.038f;
        Vector2 At(int dot) => new(origin + Col(dot) * step, Size - (origin + Row(dot) * step));
        var dark = new Color(line.r * 0.7f, line.g * 0.7f, line.b * 0.7f);
        // Distances are worked out only near each line and dot: everywhere else the picture stays clear, and a
        // whole-picture pass for every shape made the test's start-up take seconds.
        var lineDist = new float[Size * Size];
        var dotDist = new float[Size * Size];
        Array.Fill(lineDist, float.MaxValue);
        Array.Fill(dotDist, float.MaxValue);
        void Near(float[] dist, Vector2 a, Vector2 b, float reach)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.x, b.x) - reach)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.x, b.x) + reach));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.y, b.y) - reach)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.y, b.y) + reach));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = y * Size + x;
                    dist[i] = MathF.Min(dist[i], SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b));
                }
        }
        foreach (var s in figure) Near(lineDist, At(s.a), At(s.b), width + 1);
        for (int d = 0; d < 9; d++) Near(dotDist, At(d), At(d), dotRadius + 1);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                float dotA = Mathf.Clamp01(dotRadius - dotDist[i] + 0.5f);
                float lineA = Mathf.Clamp01(width - lineDist[i] + 0.5f);
                if (dotA <= 0 && lineA <= 0) continue;
                var c = new Color(0, 0, 0, 0);
                if (dotA > 0) c = new Color(0.55f, 0.58f, 0.66f, dotA);
                if (lineA > 0)
                {
                    // A darker rim on the lower right of each stroke, for the light from the top left.
                    var tone = lineDist[i] > width - 3 ? dark : line;
                    c = new Color(tone.r, tone.g, tone.b, MathF.Max(lineA, c.a));
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        // Drawn twice at once, the first one kept stays the figure's picture.
        return drawn.GetOrAdd(key, Sprite.Create(t));
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.sqrMagnitude;
        float k = len <= 0 ? 0 : Mathf.Clamp01(Vector2.Dot(p - a, ab) / len);
        return (p - (a + ab * k)).magnitude;
    }
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The app icons of the training activities and of the cognitive categories, drawn in code: a rounded square in the
/// activity's colour, lit from the top left, with a light glyph of its own on a soft shadow. Each icon is drawn once
/// into a texture and kept; the catalogue's icons are drawn ahead on a worker during the training module's start-up
/// (<see cref="DrawAhead"/>), as drawing them all where the activity lists are filled held a frame for half a second.
/// </summary>
public static class ActivityIcons
{
    /// <summary>Twice the largest size an icon is shown at.</summary>
    public const int Size = 256;

    static readonly Dictionary<string, Sprite> cache = new();
    static readonly object gate = new();

    /// <summary>Glyphs by the activity's icon name (the last part of its icon path).</summary>
    static readonly Dictionary<string, Action<Glyph>> glyphs = new()
    {
        ["Game1"] = TapRipple,
        ["SushiRecall"] = Sushi,
        ["ZavadezEraduza"] = Target,
        ["FarmhouseFriends"] = Barn,
        ["VadarozozOzaviz"] = Juggling,
        ["RuzuZozava"] = Eye,
        ["WhatsThisWord"] = LetterTiles,
        ["SittingDucks"] = Duck,
        ["ZivezozOravodu"] = Signpost,
        ["Zarev360"] = Rotation,
        ["FlowerGarden"] = Flower,
        ["RudivariRizezed"] = Fork,
        ["WhosWho"] = TwoFaces,
        ["DotConnect"] = Dots,
        ["Rovadevod"] = Grid,
        ["ActivityBook"] = Book,
        ["PyramidSolitaire"] = CardPyramid,
        ["DarudaZedoduz"] = Star,
        ["TailorShop"] = Scissors,
    };

    /// <summary>Category glyphs by tag.</summary>
    static readonly Dictionary<string, Action<Glyph>> categoryGlyphs = new()
    {
        ["Attention"] = Crosshair,
        ["Spatial"] = Cube,
        ["Decision"] = Balance,
        ["Memory"] = Bulb,
        ["Flexibility"] = Loop,
    };

    /// <summary>Every activity icon name that has a glyph of its own.</summary>
    public static IReadOnlyCollection<string> Names => glyphs.Keys;

    /// <summary>The icon for a catalogue icon path such as "Icons/Activities/Game1", in the given colour.</summary>
    public static Sprite ForActivity(string iconPath, Color colour)
    {
        string name = iconPath[(iconPath.LastIndexOf('/') + 1)..];
        var glyph = glyphs.GetValueOrDefault(name, Puzzle);
        return Cached("activity:" + name + ":" + colour, glyph, colour);
    }

    public static Sprite ForCategory(string tag, Color colour) =>
        Cached("category:" + tag + ":" + colour, categoryGlyphs.GetValueOrDefault(tag, Puzzle), colour);

    /// <summary>
    /// Draws the icons of the given activities (icon path and colour) on workers into the cache; the task ends when
    /// all are kept. An icon that fails is not kept, and is drawn again (and its failure logged) where it is asked for.
    /// Drawing fills plain pixel arrays; the textures are uploaded on the main thread when first shown.
    /// </summary>
    public static Task DrawAhead(IEnumerable<(string iconPath, Color colour)> icons)
    {
        return DrawingWorkers.Run(icons.Where(i => !string.IsNullOrEmpty(i.iconPath)).Distinct()
            .Select(i => (Action)(() => ForActivity(i.iconPath, i.colour))).ToList());
    }

    static Sprite Cached(string key, Action<Glyph> glyph, Color colour)
    {
        lock (gate)
            if (cache.TryGetValue(key, out var sprite) && sprite) return sprite;
        // Drawn outside the lock, so the main thread never waits for a worker's icon; of two drawn at once the first is kept.
        var texture = Draw(glyph, colour);
        texture.name = key;
        var drawn = Sprite.Create(texture);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var first) && first) return first;
            return cache[key] = drawn;
        }
    }

    static Texture2D Draw(Action<Glyph> glyph, Color colour)
    {
        var p = new Painter(Size);
        Color light = Color.Lerp(colour, Color.white, 0.22f), dark = Color.Lerp(colour, Color.black, 0.24f);
        // The tile: a vertical gradient from the lit top to the shaded bottom, a darker rim and a soft highlight.
        const float half = 118, radius = 58;
        p.Fill(Sdf.Box(128, 128, half, half, radius), (x, y) => Color.Lerp(light, dark, Mathf.Clamp01((x * 0.35f + y) / 300f)));
        // The rim: a lighter edge along the top fading into a darker one along the bottom.
        var rimLight = WithAlpha(Color.white, 0.35f);
        var rimDark = WithAlpha(Color.Lerp(dark, Color.black, 0.15f), 0.9f);
        p.Fill(Sdf.Ring(Sdf.Box(128, 128, half, half, radius), 2.5f, -2.5f), (_, y) => Color.Lerp(rimLight, rimDark, Mathf.Clamp01((y - 70) / 116f)));
        p.Fill(Sdf.Ellipse(92, 70, 70, 40), WithAlpha(Color.white, 0.14f));

        var g = new Glyph(Color.Lerp(Color.white, light, 0.08f), Color.Lerp(colour, Color.black, 0.45f), colour, dark);
        glyph(g);
        // A soft shadow to the lower right under the glyph, in three falling steps, then the glyph itself.
        foreach (var (grow, alpha) in new[] { (9f, 0.08f), (5f, 0.12f), (2f, 0.16f) })
            foreach (var shape in g.shapes.Where(s => s.shadow))
                p.Fill(Sdf.Offset(shape.sdf, 5, 8, grow), WithAlpha(Color.black, alpha));
        foreach (var shape in g.shapes) p.Fill(shape.sdf, shape.colour);
        return p.Finish();
    }

    static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    // ---- glyphs (256 x 256, y down) ------------------------------------------------------------------------------

    /// <summary>What a glyph draws with: its shapes in order, each in the light tone, an accent or the tile's colours.</summary>
    sealed class Glyph
    {
        public readonly Color light, ink, tile, shade;
        public readonly List<(Func<float, float, float> sdf, Color colour, bool shadow)> shapes = new();

        public Glyph(Color light, Color ink, Color tile, Color shade) => (this.light, this.ink, this.tile, this.shade) = (light, ink, tile, shade);

        public void Add(Func<float, float, float> sdf, Color? colour = null, bool shadow = true) => shapes.Add((sdf, colour ?? light, shadow));
    }

    static readonly Color Salmon = new(0.98f, 0.52f, 0.38f), Nori = new(0.13f, 0.2f, 0.17f), Gold = new(1f, 0.8f, 0.25f),
        Red = new(0.9f, 0.3f, 0.28f), Sky = new(0.45f, 0.75f, 0.98f), Leaf = new(0.4f, 0.75f, 0.35f);

    static void TapRipple(Glyph g)
    {
        g.Add(Sdf.Ring(Sdf.Circle(128, 128, 78), 7));
        g.Add(Sdf.Ring(Sdf.Circle(128, 128, 52), 8), WithAlpha(g.light, 0.8f));
        g.Add(Sdf.Circle(128, 128, 28));
    }

    static void Sushi(Glyph g)
    {
        g.Add(Sdf.Box(128, 150, 78, 34, 30));
        g.Add(Sdf.Box(128, 112, 84, 26, 24), Salmon);
        foreach (float x in new[] { 96f, 128, 160 }) g.Add(Sdf.Capsule(x - 10, 96, x + 8, 126, 4), Color.Lerp(Salmon, Color.white, 0.45f), false);
        g.Add(Sdf.Box(128, 140, 16, 46, 4), Nori, false);
    }

    static void Target(Glyph g)
    {
        g.Add(Sdf.Circle(128, 128, 84));
        g.Add(Sdf.Circle(128, 128, 62), g.tile, false);
        g.Add(Sdf.Circle(128, 128, 42));
        g.Add(Sdf.Circle(128, 128, 20), Red, false);
    }

    static void Barn(Glyph g)
    {
        g.Add(Sdf.Polygon((128, 52), (206, 118), (50, 118)), Red);
        g.Add(Sdf.Box(128, 154, 64, 48, 6), Red);
        g.Add(Sdf.Box(128, 170, 22, 32, 4), g.light, false);
        g.Add(Sdf.Capsule(108, 140, 148, 200, 4), Red, false);
        g.Add(Sdf.Capsule(148, 140, 108, 200, 4), Red, false);
        g.Add(Sdf.Box(128, 104, 14, 14, 3), g.light, false);
    }

    static void Juggling(Glyph g)
    {
        g.Add(Sdf.Ring(Sdf.Circle(128, 150, 70), 4), WithAlpha(g.light, 0.6f), false);
        g.Add(Sdf.Circle(70, 132, 26), Gold);
        g.Add(Sdf.Circle(128, 78, 26), Sky);
        g.Add(Sdf.Circle(186, 132, 26), Salmon);
        g.Add(Sdf.Capsule(92, 196, 164, 196, 10));
    }

    static void Eye(Glyph g)
    {
        g.Add(Sdf.Intersect(Sdf.Circle(128, 40, 130), Sdf.Circle(128, 216, 130)));
        g.Add(Sdf.Circle(128, 128, 40), g.ink, false);
        g.Add(Sdf.Circle(128, 128, 20), Nori, false);
        g.Add(Sdf.Circle(116, 116, 9), Color.white, false);
    }

    static void LetterTiles(Glyph g)
    {
        (float x, float y)[] at = { (84, 92), (172, 92), (128, 170) };
        foreach (var (x, y) in at) g.Add(Sdf.Box(x, y, 38, 38, 10));
        // An A, a B-like bowl and a C drawn from strokes.
        g.Add(Sdf.Capsule(70, 114, 84, 72, 5), g.ink, false);
        g.Add(Sdf.Capsule(98, 114, 84, 72, 5), g.ink, false);
        g.Add(Sdf.Capsule(76, 100, 92, 100, 4), g.ink, false);
        g.Add(Sdf.Capsule(160, 72, 160, 112, 5), g.ink, false);
        g.Add(Sdf.Ring(Sdf.Circle(168, 102, 11), 4.5f), g.ink, false);
        g.Add(Sdf.Ring(Sdf.Circle(168, 82, 10), 4.5f), g.ink, false);
        g.Add(Sdf.Subtract(Sdf.Ring(Sdf.Circle(130, 170, 20), 5), Sdf.Box(152, 170, 12, 9, 0)), g.ink, false);
    }

    static void Duck(Glyph g)
    {
        g.Add(Sdf.Ellipse(120, 160, 76, 44), Gold);
        g.Add(Sdf.Circle(158, 96, 34), Gold);
        g.Add(Sdf.Polygon((186, 92), (222, 104), (186, 116)), Salmon, false);
        g.Add(Sdf.Ellipse(104, 156, 38, 20), Color.Lerp(Gold, Color.black, 0.15f), false);
        g.Add(Sdf.Circle(164, 88, 9), Color.white, false);
        g.Add(Sdf.Circle(166, 89, 5), Nori, false);
        g.Add(Sdf.Capsule(40, 206, 216, 206, 5), WithAlpha(g.light, 0.7f), false);
    }

    static void Signpost(Glyph g)
    {
        g.Add(Sdf.Box(128, 146, 10, 74, 4));
        g.Add(Sdf.Polygon((60, 70), (168, 70), (196, 92), (168, 114), (60, 114)));
        g.Add(Sdf.Polygon((196, 126), (88, 126), (60, 148), (88, 170), (196, 170)), Gold);
        g.Add(Sdf.Capsule(80, 92, 150, 92, 4), g.tile, false);
        g.Add(Sdf.Capsule(106, 148, 176, 148, 4), g.shade, false);
    }

    static void Rotation(Glyph g)
    {
        g.Add(Sdf.Subtract(Sdf.Ring(Sdf.Circle(128, 132, 68), 11), Sdf.Polygon((128, 132), (236, 40), (236, 132))));
        g.Add(Sdf.Polygon((176, 46), (206, 100), (148, 96)));
        g.Add(Sdf.Box(128, 132, 24, 24, 6), Gold);
    }

    static void Flower(Glyph g)
    {
        g.Add(Sdf.Capsule(128, 140, 128, 216, 6), Leaf);
        g.Add(Sdf.Ellipse(100, 192, 24, 10), Leaf, false);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5 - MathF.PI / 2;
            g.Add(Sdf.Circle(128 + 40 * MathF.Cos(a), 108 + 40 * MathF.Sin(a), 28));
        }
        g.Add(Sdf.Circle(128, 108, 24), Gold, false);
    }

    static void Fork(Glyph g)
    {
        g.Add(Sdf.Capsule(128, 212, 128, 140, 12));
        g.Add(Sdf.Capsule(128, 140, 76, 88, 12));
        g.Add(Sdf.Capsule(128, 140, 180, 88, 12), Gold);
        g.Add(Sdf.Polygon((56, 60), (104, 66), (64, 108)));
        g.Add(Sdf.Polygon((200, 60), (152, 66), (192, 108)), Gold);
    }

    static void TwoFaces(Glyph g)
    {
        g.Add(Sdf.Circle(92, 100, 30), Gold);
        g.Add(Sdf.Intersect(Sdf.Circle(92, 200, 56), Sdf.Box(92, 170, 60, 34, 0)), Gold);
        g.Add(Sdf.Circle(164, 96, 32));
        g.Add(Sdf.Intersect(Sdf.Circle(164, 202, 60), Sdf.Box(164, 170, 64, 36, 0)));
        g.Add(Sdf.Circle(154, 92, 5), g.ink, false);
        g.Add(Sdf.Circle(174, 92, 5), g.ink, false);
        g.Add(Sdf.Circle(84, 96, 4.5f), Nori, false);
        g.Add(Sdf.Circle(100, 96, 4.5f), Nori, false);
    }

    static void Dots(Glyph g)
    {
        (float x, float y)[] pts = { (64, 170), (110, 80), (170, 120), (196, 196) };
        for (int i = 0; i + 1 < pts.Length; i++) g.Add(Sdf.Capsule(pts[i].x, pts[i].y, pts[i + 1].x, pts[i + 1].y, 6));
        foreach (var (x, y) in pts) g.Add(Sdf.Circle(x, y, 18));
        foreach (var (x, y) in pts) g.Add(Sdf.Circle(x, y, 8), g.ink, false);
    }

    static void Grid(Glyph g)
    {
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                bool lit = (r * 3 + c) is 1 or 3 or 8;
                g.Add(Sdf.Box(74 + c * 54, 74 + r * 54, 22, 22, 7), lit ? Gold : g.light);
            }
    }

    static void Book(Glyph g)
    {
        g.Add(Sdf.Polygon((128, 86), (128, 200), (44, 182), (44, 68)));
        g.Add(Sdf.Polygon((128, 86), (212, 68), (212, 182), (128, 200)), Color.Lerp(g.light, g.tile, 0.15f));
        foreach (float y in new[] { 100f, 124, 148 })
        {
            g.Add(Sdf.Capsule(62, y - 8, 112, y + 2, 3.5f), WithAlpha(g.ink, 0.7f), false);
            g.Add(Sdf.Capsule(144, y + 2, 194, y - 8, 3.5f), WithAlpha(g.ink, 0.7f), false);
        }
        g.Add(Sdf.Capsule(128, 88, 128, 198, 3), g.shade, false);
    }

    static void CardPyramid(Glyph g)
    {
        for (int row = 0; row < 3; row++)
            for (int i = 0; i <= row; i++)
            {
                float x = 128 + (i - row / 2f) * 50, y = 76 + row * 50;
                g.Add(Sdf.Box(x, y, 22, 30, 6));
                g.Add(Sdf.Circle(x, y, 7), (row + i) % 2 == 0 ? Red : Nori, false);
            }
    }

    static void Star(Glyph g)
    {
        var pts = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5 - MathF.PI / 2, r = i % 2 == 0 ? 90 : 40;
            pts[i] = (128 + r * MathF.Cos(a), 136 + r * MathF.Sin(a));
        }
        g.Add(Sdf.Star(pts), Gold);
        g.Add(Sdf.Circle(112, 118, 10), WithAlpha(Color.white, 0.6f), false);
    }

    static void Scissors(Glyph g)
    {
        g.Add(Sdf.Capsule(88, 60, 160, 170, 10));
        g.Add(Sdf.Capsule(168, 60, 96, 170, 10));
        g.Add(Sdf.Ring(Sdf.Circle(82, 190, 26), 9), Red);
        g.Add(Sdf.Ring(Sdf.Circle(174, 190, 26), 9), Red);
        g.Add(Sdf.Circle(128, 116, 7), g.ink, false);
    }

    static void Crosshair(Glyph g)
    {
        g.Add(Sdf.Ring(Sdf.Circle(128, 128, 64), 9));
        foreach (var (dx, dy) in new[] { (0, -1), (0, 1), (-1, 0), (1, 0) })
            g.Add(Sdf.Capsule(128 + dx * 44, 128 + dy * 44, 128 + dx * 92, 128 + dy * 92, 9));
        g.Add(Sdf.Circle(128, 128, 16), Red);
    }

    static void Balance(Glyph g)
    {
        g.Add(Sdf.Capsule(128, 66, 128, 196, 9));
        g.Add(Sdf.Box(128, 202, 46, 10, 6));
        g.Add(Sdf.Capsule(58, 86, 198, 86, 8));
        g.Add(Sdf.Circle(128, 70, 14), Gold);
        g.Add(Sdf.Capsule(64, 90, 46, 140, 3), WithAlpha(g.light, 0.8f), false);
        g.Add(Sdf.Capsule(64, 90, 82, 140, 3), WithAlpha(g.light, 0.8f), false);
        g.Add(Sdf.Capsule(192, 90, 174, 140, 3), WithAlpha(g.light, 0.8f), false);
        g.Add(Sdf.Capsule(192, 90, 210, 140, 3), WithAlpha(g.light, 0.8f), false);
        g.Add(Sdf.Intersect(Sdf.Circle(64, 136, 30), Sdf.Box(64, 152, 34, 16, 0)), Gold);
        g.Add(Sdf.Intersect(Sdf.Circle(192, 136, 30), Sdf.Box(192, 152, 34, 16, 0)), Gold);
    }

    static void Cube(Glyph g)
    {
        g.Add(Sdf.Polygon((128, 50), (198, 88), (128, 126), (58, 88)));
        g.Add(Sdf.Polygon((58, 98), (122, 134), (122, 208), (58, 172)), Color.Lerp(g.light, g.tile, 0.3f));
        g.Add(Sdf.Polygon((134, 134), (198, 98), (198, 172), (134, 208)), Color.Lerp(g.light, g.shade, 0.45f));
    }

    static void Bulb(Glyph g)
    {
        g.Add(Sdf.Circle(128, 106, 58), Gold);
        g.Add(Sdf.Box(128, 162, 28, 20, 6), Gold);
        g.Add(Sdf.Box(128, 190, 26, 8, 4));
        g.Add(Sdf.Box(128, 210, 18, 7, 4));
        g.Add(Sdf.Ellipse(108, 88, 16, 24), WithAlpha(Color.white, 0.55f), false);
    }

    static void Loop(Glyph g)
    {
        g.Add(Sdf.Subtract(Sdf.Ring(Sdf.Circle(128, 128, 66), 12), Sdf.Box(128, 128, 110, 14, 0)));
        g.Add(Sdf.Polygon((194, 112), (220, 150), (168, 150)));
        g.Add(Sdf.Polygon((62, 144), (88, 106), (36, 106)));
    }

    static void Puzzle(Glyph g)
    {
        g.Add(Sdf.Box(120, 136, 58, 58, 10));
        g.Add(Sdf.Circle(120, 74, 22));
        g.Add(Sdf.Circle(182, 136, 22));
    }

    // ---- painting -----------------------------------------------------------------------------------------------

    /// <summary>Signed distances in pixels (negative inside) of the shapes the icons are built from.</summary>
    static class Sdf
    {
        public static Func<float, float, float> Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

        public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * MathF.Min(rx, ry);
        };

        public static Func<float, float, float> Box(float cx, float cy, float hw, float hh, float r) => (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };

        public static Func<float, float, float> Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
        {
            float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
            float t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
            float ex = px - dx * t, ey = py - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        };

        /// <summary>A convex polygon, points in either winding.</summary>
        public static Func<float, float, float> Polygon(params (float x, float y)[] pts)
        {
            float area = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var (ax, ay) = pts[i];
                var (bx, by) = pts[(i + 1) % pts.Length];
                area += ax * by - bx * ay;
            }
            float sign = area >= 0 ? 1 : -1;
            return (x, y) => PolygonDistance(pts, sign, x, y);
        }

        static float PolygonDistance((float x, float y)[] pts, float sign, float x, float y)
        {
            float inside = float.MinValue, outside = float.MaxValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var (ax, ay) = pts[i];
                var (bx, by) = pts[(i + 1) % pts.Length];
                float ex = bx - ax, ey = by - ay, len = MathF.Sqrt(ex * ex + ey * ey);
                // Distance to the edge's line, positive outside.
                inside = MathF.Max(inside, -sign * (ex * (y - ay) - ey * (x - ax)) / len);
                float px = x - ax, py = y - ay;
                float t = Mathf.Clamp01((px * ex + py * ey) / (len * len));
                float qx = px - ex * t, qy = py - ey * t;
                outside = MathF.Min(outside, MathF.Sqrt(qx * qx + qy * qy));
            }
            return inside > 0 ? outside : inside;
        }

        /// <summary>A star from its alternating outer and inner points: the union of the centre and its points.</summary>
        public static Func<float, float, float> Star((float x, float y)[] pts)
        {
            int n = pts.Length;
            var parts = new List<Func<float, float, float>>();
            var inner = new List<(float, float)>();
            for (int i = 1; i < n; i += 2) inner.Add(pts[i]);
            // Grown a little, so that the points' shared edges with it leave no seam.
            var centre = Polygon(inner.ToArray());
            parts.Add((x, y) => centre(x, y) - 2);
            for (int i = 0; i < n; i += 2) parts.Add(Polygon(pts[(i + n - 1) % n], pts[i], pts[(i + 1) % n]));
            return (x, y) => parts.Min(p => p(x, y));
        }

        public static Func<float, float, float> Ring(Func<float, float, float> shape, float halfWidth, float inset = 0) =>
            (x, y) => MathF.Abs(shape(x, y) - inset) - halfWidth;

        public static Func<float, float, float> Intersect(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), b(x, y));

        public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

        public static Func<float, float, float> Offset(Func<float, float, float> a, float dx, float dy, float grow) => (x, y) => a(x - dx, y - dy) - grow;
    }

    /// <summary>Straight-alpha pixels composited shape over shape, top row first, turned into a texture at the end.</summary>
    sealed class Painter
    {
        readonly int size;
        readonly Color[] pixels;

        public Painter(int size)
        {
            this.size = size;
            pixels = new Color[size * size];
        }

        public void Fill(Func<float, float, float> sdf, Color colour) => Fill(sdf, (_, _) => colour);

        public void Fill(Func<float, float, float> sdf, Func<float, float, Color> colourAt)
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float d = sdf(px, py);
                    // Far outside: nothing of the shape lies within that distance, so those pixels are skipped.
                    if (d > 2) { x += (int)d - 2; continue; }
                    float coverage = Mathf.Clamp01(0.5f - d);
                    if (coverage <= 0) continue;
                    var c = colourAt(px, py);
                    float a = c.a * coverage;
                    ref var dst = ref pixels[y * size + x];
                    float outA = a + dst.a * (1 - a);
                    if (outA <= 0) continue;
                    dst = new Color((c.r * a + dst.r * dst.a * (1 - a)) / outA, (c.g * a + dst.g * dst.a * (1 - a)) / outA,
                        (c.b * a + dst.b * dst.a * (1 - a)) / outA, outA);
                }
        }

        public Texture2D Finish()
        {
            var t = new Texture2D(size, size);
            // Textures keep their bottom row first.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    t.SetPixel(x, size - 1 - y, pixels[y * size + x]);
            t.Apply();
            return t;
        }
    }
}

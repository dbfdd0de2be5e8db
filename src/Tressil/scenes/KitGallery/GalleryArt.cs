using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The few pictures the kit gallery draws for itself: crates for the box stack and the ride's terrain.</summary>
public static class GalleryArt
{
    /// <summary>Texture pixels to a world unit for the terrain strips.</summary>
    public const float TerrainPixelsPerUnit = 64;

    static readonly Color[] CrateColours = { ArtColor.Hex("#C98A4B"), ArtColor.Hex("#4F8FD6"), ArtColor.Hex("#E2664F"), ArtColor.Hex("#5DB07A") };

    public static int crateVariants => CrateColours.Length;

    /// <summary>A crate 128 pixels square, drawn to fill its picture so its collider matches its edges.</summary>
    public static Sprite Crate(int variant) => ArtCache.Get("KitGallery/Crate" + variant, () =>
    {
        var col = CrateColours[variant % CrateColours.Length];
        var c = new ArtCanvas(128, 128);
        c.Tile(3, 3, 122, 122, 14, col, 3);
        var inner = ArtShape.RoundRect(18, 18, 92, 92, 8);
        c.Fill(inner, ArtColor.Shade(col, 0.12f));
        // Planks, then the brace across them, lighter on the top edge as light comes from the top left.
        for (int i = 1; i < 3; i++) c.Fill(ArtShape.RoundRect(18, 18 + i * 92 / 3f - 1.5f, 92, 3, 1), ArtColor.Shade(col, 0.3f));
        var brace = ArtShape.Capsule(26, 102, 102, 26, 7);
        c.Fill(brace.Grow(2), ArtColor.Shade(col, 0.4f));
        c.Fill(brace, ArtColor.Tint(col, 0.12f));
        foreach (var (x, y) in new[] { (12f, 12f), (116f, 12f), (12f, 116f), (116f, 116f) })
        {
            c.Fill(ArtShape.Circle(x, y, 4.5f), ArtColor.Shade(col, 0.5f));
            c.Fill(ArtShape.Circle(x - 1, y - 1, 1.8f), ArtColor.Tint(col, 0.5f));
        }
        return c.ToSprite("Crate" + variant);
    });

    /// <summary>
    /// One strip of ground from world x <paramref name="x0"/> to <paramref name="x1"/> under the curve
    /// <paramref name="height"/>, down to <paramref name="bottom"/>: soil with darker stones under a grass band
    /// with a lighter top edge. Its pivot is its bottom left corner.
    /// </summary>
    public static Sprite Terrain(string key, float x0, float x1, float top, float bottom, Func<float, float> height)
    {
        return ArtCache.Get("KitGallery/" + key, () =>
        {
            const float k = TerrainPixelsPerUnit;
            int w = (int)MathF.Round((x1 - x0) * k), h = (int)MathF.Round((top - bottom) * k);
            var c = new ArtCanvas(w, h);
            var soil = ArtColor.Hex("#A5744B");
            var grass = ArtColor.Hex("#7CC25A");
            // Picture y runs down from the strip's top; one sample each 8 pixels is smooth at this size.
            var edge = new List<(float x, float y)>();
            for (int px = -8; px <= w + 8; px += 8) edge.Add((px, (top - height(x0 + px / k)) * k));
            var ground = new List<(float x, float y)>(edge) { (w + 8, h + 8), (-8, h + 8) };
            c.Fill(ArtShape.Polygon(0, ground.ToArray()), ArtPaint.Vertical(0, soil, h, ArtColor.Shade(soil, 0.35f)));
            var rng = new Random(key.Length * 7919 + (int)x0);
            for (int i = 0; i < w / 18; i++)
            {
                float sx = (float)rng.NextDouble() * w, surface = (top - height(x0 + sx / k)) * k;
                float sy = surface + 34 + (float)rng.NextDouble() * MathF.Max(1, h - surface - 40);
                float r = 3 + (float)rng.NextDouble() * 5;
                c.Fill(ArtShape.Ellipse(sx, sy, r * 1.5f, r), ArtColor.Shade(soil, 0.28f));
            }
            var grassBand = ArtShape.Polyline(22, edge.Select(p => (p.x, p.y + 8)).ToArray());
            c.Fill(grassBand, ArtPaint.Vertical(0, ArtColor.Tint(grass, 0.15f), h, grass));
            c.Fill(ArtShape.Polyline(5, edge.Select(p => (p.x, p.y + 1.5f)).ToArray()), ArtColor.Tint(grass, 0.45f));
            var s = c.ToSprite(key, 0, 0);
            return Sprite.Create(s.texture, s.rect, s.pivot, k);
        });
    }

    /// <summary>
    /// A band of hills 512 x 192 pixels whose outline repeats exactly across its width, so laid side by side it
    /// shows no seam: desaturated, a little lighter towards the top, trees on the nearer bands. Pivot at the bottom.
    /// </summary>
    public static Sprite Hills(string key, Color colour, int seed, bool trees) => ArtCache.Get("KitGallery/" + key, () =>
    {
        const int w = 512, h = 192;
        var c = new ArtCanvas(w, h);
        var rng = new Random(seed);
        var waves = Enumerable.Range(1, 3).Select(k => (k, a: (float)(18 + rng.NextDouble() * 16) / k, phase: (float)(rng.NextDouble() * MathF.Tau))).ToArray();
        float Surface(float x) => 92 + waves.Sum(v => v.a * MathF.Sin(MathF.Tau * v.k * x / w + v.phase));
        var outline = new List<(float x, float y)>();
        for (int x = -8; x <= w + 8; x += 8) outline.Add((x, Surface(x)));
        outline.Add((w + 8, h + 8));
        outline.Add((-8, h + 8));
        var band = ArtShape.Polygon(0, outline.ToArray());
        if (trees)
            foreach (var x in new[] { 96f, 128f, 300f, 410f })
            {
                float y = Surface(x) + 4, r = 15 + (x % 7);
                var crown = ArtShape.Circle(x, y - r * 1.6f, r).Union(ArtShape.Circle(x - r * 0.6f, y - r, r * 0.8f)).Union(ArtShape.Circle(x + r * 0.6f, y - r, r * 0.8f));
                c.Fill(ArtShape.Capsule(x, y - r, x, y + 6, 3.5f), ArtColor.Shade(colour, 0.35f));
                c.Fill(crown, ArtColor.Shade(colour, 0.12f));
            }
        c.Fill(band, ArtPaint.Vertical(40, ArtColor.Tint(colour, 0.12f), h, ArtColor.Shade(colour, 0.1f)));
        return c.ToSprite(key, 0.5f, 0);
    });
}

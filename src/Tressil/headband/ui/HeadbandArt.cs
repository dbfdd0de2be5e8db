using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The headband pictures of the pairing and check screens, drawn once into textures: a head seen from above,
/// face up, wearing the band with its four forehead electrodes. The first generation's band is slate blue, the
/// second's teal with its heart-rate pod at the back.
/// </summary>
public static class HeadbandArt
{
    public const int Size = 512;
    static readonly Dictionary<string, Sprite> cache = new();

    // Head centre and radius in texture pixels (y up).
    const float Cx = 256, Cy = 240, HeadR = 168, BandR = 182, BandHalf = 15, PadR = 21;

    /// <summary>Degrees from straight ahead of the electrode at each position: centre left, centre right, right, left.</summary>
    static readonly float[] PositionAngles = { -19, 19, 56, -56 };

    /// <summary>Where the electrode of a position sits in the picture, 0-1 from the bottom-left corner.</summary>
    /// <summary>A dot on each of the four electrodes of a headband picture, named prefix0 to prefix3.</summary>
    public static Image[] ElectrodeDots(Transform picture, string prefix, Color colour, float size)
    {
        var dots = new Image[4];
        for (int p = 0; p < dots.Length; p++)
        {
            var dot = UIFactory.Panel(prefix + p, picture, colour, stretch: false, sprite: Sprites.Circle(64));
            dot.raycastTarget = false;
            var rt = dot.rectTransform;
            rt.anchorMin = rt.anchorMax = ElectrodePosition(p);
            rt.sizeDelta = new Vector2(size, size);
            rt.anchoredPosition = Vector2.zero;
            dots[p] = dot;
        }
        return dots;
    }

    public static Vector2 ElectrodePosition(int position)
    {
        float a = PositionAngles[Math.Clamp(position, 0, 3)] * MathF.PI / 180f;
        float r = BandR - 2;
        return new Vector2((Cx + r * MathF.Sin(a)) / Size, (Cy + r * MathF.Cos(a)) / Size);
    }

    /// <summary>The picture position of a channel: second-generation channels sit in channel order, first-generation
    /// channels 0-3 at positions 2, 1, 0, 3.</summary>
    public static int PositionOfChannel(int channel, int generation) =>
        generation == 1 ? new[] { 2, 1, 0, 3 }[Math.Clamp(channel, 0, 3)] : Math.Clamp(channel, 0, 3);

    /// <summary>The band alone, without the head: the icon of a headband in a list.</summary>
    public static Sprite Icon(int generation) => Headband(generation, withHead: false);

    public static Sprite Headband(int generation) => Headband(generation, withHead: true);

    /// <summary>Every headband picture, for drawing ahead on the drawing workers.</summary>
    public static IEnumerable<Action> Drawings() =>
        new[] { 1, 2 }.SelectMany(g => new Action[] { () => Icon(g), () => Headband(g) });

    static Sprite Headband(int generation, bool withHead)
    {
        string cacheName = "headband" + generation + (withHead ? "" : "icon");
        lock (cache)
            if (cache.TryGetValue(cacheName, out var s)) return s;
        // Drawn outside the lock, so the main thread never waits for a worker's picture; of two drawn at once the first is kept.
        var drawn = Draw(generation, withHead, cacheName);
        lock (cache)
        {
            if (cache.TryGetValue(cacheName, out var first)) return first;
            return cache[cacheName] = drawn;
        }
    }

    static Sprite Draw(int generation, bool withHead, string cacheName)
    {
        var band = generation == 2 ? new Color(0.20f, 0.66f, 0.66f) : new Color(0.36f, 0.47f, 0.72f);
        var t = new Texture2D(Size, Size) { name = cacheName };
        var px = new Color[Size * Size];

        if (withHead) DrawHead(px);
        DrawBand(px, generation, band);

        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) t.SetPixel(x, y, px[y * Size + x]);
        t.Apply();
        return Sprite.Create(t);
    }

    static void DrawHead(Color[] px)
    {
        // Soft shadow under the head.
        for (int k = 4; k >= 1; k--) Disc(px, Cx + 8, Cy - 12, HeadR + 10 + k * 5, new Color(0, 0, 0, 0.07f));
        // Ears and nose in skin, the head seen from above all hair, lit from the top left, with a parting.
        var skin = new Color(0.93f, 0.78f, 0.66f);
        Disc(px, Cx - HeadR + 4, Cy + 8, 24, Shade(skin, -0.10f));
        Disc(px, Cx + HeadR - 4, Cy + 8, 24, Shade(skin, -0.18f));
        Disc(px, Cx, Cy + HeadR + 4, 24, skin);
        Disc(px, Cx - 5, Cy + HeadR + 9, 8, new Color(1, 1, 1, 0.35f));
        var hair = new Color(0.33f, 0.23f, 0.18f);
        Disc(px, Cx, Cy, HeadR, Shade(hair, -0.25f));
        Disc(px, Cx - 5, Cy + 5, HeadR - 7, hair);
        Disc(px, Cx - 50, Cy + 40, 78, new Color(1, 1, 1, 0.07f));
        Disc(px, Cx - 60, Cy + 52, 40, new Color(1, 1, 1, 0.06f));
        for (int y = (int)(Cy - HeadR + 20); y < Cy + HeadR * 0.55f; y++)
        {
            float x = Cx + 18 + (y - Cy) * 0.08f;
            Blend(px, (int)x, y, new Color(0.20f, 0.13f, 0.10f, 0.7f));
            Blend(px, (int)x + 1, y, new Color(0.20f, 0.13f, 0.10f, 0.35f));
        }

    }

    static void DrawBand(Color[] px, int generation, Color band)
    {
        // The band along the forehead, darker on its outer edge.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - Cx, dy = y + 0.5f - Cy, d = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dx, dy) * 180f / MathF.PI;
                if (MathF.Abs(angle) > 98) continue;
                float across = MathF.Abs(d - BandR);
                float cover = Math.Clamp(BandHalf - across + 0.5f, 0, 1) * Math.Clamp((98 - MathF.Abs(angle)) * 0.6f, 0, 1);
                if (cover <= 0) continue;
                float tone = d > BandR ? -0.22f * (d - BandR) / BandHalf : 0.16f * (BandR - d) / BandHalf;
                Blend(px, x, y, Shade(band, tone) with { a = cover });
            }
        if (generation == 2) Pod(px, band);

        // The electrodes: a dark pad with a bright rim.
        for (int p = 0; p < 4; p++)
        {
            var e = ElectrodePosition(p) * Size;
            Disc(px, e.x + 2, e.y - 3, PadR + 3, new Color(0, 0, 0, 0.25f));
            Disc(px, e.x, e.y, PadR, Shade(band, -0.35f));
            Disc(px, e.x, e.y, PadR - 5, new Color(0.80f, 0.84f, 0.88f));
            Disc(px, e.x - 4, e.y + 4, 6, new Color(1, 1, 1, 0.7f));
        }
    }

    // The heart-rate pod of the second generation, at the back of the head.
    static void Pod(Color[] px, Color band)
    {
        float py = Cy - HeadR - 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = MathF.Abs(x + 0.5f - Cx), dy = MathF.Abs(y + 0.5f - py);
                float d = MathF.Sqrt(MathF.Max(0, dx - 30) * MathF.Max(0, dx - 30) + dy * dy);
                float cover = Math.Clamp(16 - d + 0.5f, 0, 1);
                if (cover > 0) Blend(px, x, y, Shade(band, y > py ? 0.1f : -0.2f) with { a = cover });
            }
        Disc(px, Cx, py, 6, new Color(0.95f, 0.35f, 0.35f));
    }

    static Color Shade(Color c, float amount) => amount >= 0
        ? new Color(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a)
        : new Color(c.r * (1 + amount), c.g * (1 + amount), c.b * (1 + amount), c.a);

    static void Disc(Color[] px, float cx, float cy, float r, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - r - 1)), x1 = Math.Min(Size - 1, (int)(cx + r + 1));
        int y0 = Math.Max(0, (int)(cy - r - 1)), y1 = Math.Min(Size - 1, (int)(cy + r + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(r - d + 0.5f, 0, 1);
                if (cover > 0) Blend(px, x, y, c with { a = c.a * cover });
            }
    }

    static void Blend(Color[] px, int x, int y, Color c)
    {
        ref var d = ref px[y * Size + x];
        float a = c.a + d.a * (1 - c.a);
        if (a <= 0) return;
        d = new Color((c.r * c.a + d.r * d.a * (1 - c.a)) / a, (c.g * c.a + d.g * d.a * (1 - c.a)) / a, (c.b * c.a + d.b * d.a * (1 - c.a)) / a, a);
    }
}

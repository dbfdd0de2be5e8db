namespace Engine.UI;

/// <summary>Pixels kept in memory, bottom row first; the window host uploads them when their version changes.</summary>
public sealed class Texture2D : EngineObject
{
    public readonly int width, height;
    internal readonly byte[] rgba;
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        rgba = new byte[this.width * this.height * 4];
        name = "Texture";
    }

    static Texture2D? white;
    public static Texture2D whiteTexture
    {
        get
        {
            if (white is null) { white = new Texture2D(1, 1); white.SetPixel(0, 0, Color.white); white.Apply(); }
            return white;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int i = (y * width + x) * 4;
        rgba[i] = ToByte(c.r); rgba[i + 1] = ToByte(c.g); rgba[i + 2] = ToByte(c.b); rgba[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, rgba[i + 3] / 255f);
    }

    public ReadOnlySpan<byte> GetRawData() => rgba;

    /// <summary>The picture as a PNG file: 8-bit RGBA, top row first as PNG wants.</summary>
    public byte[] EncodeToPNG() => Rendering.Png.Encode(width, height, rgba);

    /// <summary>
    /// A bilinear copy at another size. Colours are blended weighted by their opacity, so transparent
    /// pixels do not darken the edges of what is next to them.
    /// </summary>
    public Texture2D Scaled(int newWidth, int newHeight)
    {
        var t = new Texture2D(newWidth, newHeight) { name = name };
        float kx = width / (float)t.width, ky = height / (float)t.height;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var c = Sample((x + 0.5f) * kx - 0.5f, (y + 0.5f) * ky - 0.5f, premultiplied: true);
                int i = (y * t.width + x) * 4;
                if (c.a > 0) { c.r /= c.a; c.g /= c.a; c.b /= c.a; }
                t.rgba[i] = ToByte(c.r); t.rgba[i + 1] = ToByte(c.g); t.rgba[i + 2] = ToByte(c.b); t.rgba[i + 3] = ToByte(c.a);
            }
        t.Apply();
        return t;
    }

    /// <summary>The colour between pixel centres; (0, 0) is the centre of the bottom-left pixel, edges are clamped.</summary>
    public static Color SampleBilinear(Texture2D t, float x, float y) => t.Sample(x, y, premultiplied: false);

    Color Sample(float x, float y, bool premultiplied)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int x0 = (int)x, y0 = (int)y, x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
        float fx = x - x0, fy = y - y0;
        float r = 0, g = 0, b = 0, a = 0;
        bool opaque = true;
        void Add(int px, int py, float w)
        {
            if (w <= 0) return;
            int i = (py * width + px) * 4;
            float pa = rgba[i + 3] / 255f, k = premultiplied ? w * pa : w;
            r += rgba[i] / 255f * k; g += rgba[i + 1] / 255f * k; b += rgba[i + 2] / 255f * k; a += pa * w;
            opaque &= rgba[i + 3] == 255;
        }
        Add(x0, y0, (1 - fx) * (1 - fy)); Add(x1, y0, fx * (1 - fy));
        Add(x0, y1, (1 - fx) * fy); Add(x1, y1, fx * fy);
        // Between opaque texels the weights' sum can fall short of one by a rounding; GL's filtering keeps it opaque.
        return new Color(r, g, b, opaque ? 1 : a);
    }

    public void Apply() => version++;

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}

public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; private init; } = Texture2D.whiteTexture;
    public Rect rect { get; private init; }
    public Vector2 pivot { get; private init; }
    /// <summary>Left, bottom, right, top border in pixels for nine-slice drawing.</summary>
    public Vector4 border { get; private init; }
    /// <summary>Texture pixels per world unit, for sprites drawn in world space.</summary>
    public float pixelsPerUnit { get; private init; } = 100f;

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default) =>
        new() { texture = texture, rect = rect, pivot = pivot, border = border, name = texture.name };

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border = default) =>
        new() { texture = texture, rect = rect, pivot = pivot, border = border, name = texture.name, pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f };

    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}

/// <summary>A font: the built-in one, or a font file on this machine.</summary>
public sealed class Font : EngineObject
{
    public string? path { get; }
    public bool isBuiltIn => path is null;

    Font(string name, string? path) { this.name = name; this.path = path; }

    public static readonly Font Default = new("Default", null);

    /// <summary>A font file; a missing file gives the built-in font.</summary>
    public static Font FromFile(string path, string? name = null)
    {
        if (!File.Exists(path)) return Default;
        return new Font(name ?? Path.GetFileNameWithoutExtension(path), path);
    }
}

/// <summary>Measures text for layout; the window host plugs in the real font metrics.</summary>
public static class TextMetrics
{
    /// <summary>Width of a single line at a font size. Headless: a fixed advance per character.</summary>
    public static Func<Font, float, string, float> measure = (_, size, s) => s.Length * size * 0.5f;

    public static float LineHeight(float size, float lineSpacing) => size * 1.2f * lineSpacing;

    /// <summary>
    /// Readies on a worker the faces a text in this font will be measured and drawn with, so that measuring it first
    /// does not read font files on the main thread; completes once they are ready. Headless: nothing to ready.
    /// </summary>
    public static Func<Font, string, Task> readFacesAhead = (_, _) => Task.CompletedTask;
}

/// <summary>Makes the plain shapes the UI draws with, since the program ships no art.</summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite> cache = new();

    public static Sprite Circle(int size = 128)
    {
        var key = "circle" + size;
        if (cache.TryGetValue(key, out var s)) return s;
        var t = new Texture2D(size, size) { name = key };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(r - d)));
            }
        t.Apply();
        return cache[key] = Sprite.Create(t);
    }

    /// <summary>A rounded rectangle meant for nine-slice drawing: corners of <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedRect(int radius = 24)
    {
        var key = "rounded" + radius;
        if (cache.TryGetValue(key, out var s)) return s;
        int size = radius * 2 + 2;
        var t = new Texture2D(size, size) { name = key };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01(radius - d + 0.5f)));
            }
        t.Apply();
        return cache[key] = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), new Vector4(radius, radius, radius, radius));
    }
}

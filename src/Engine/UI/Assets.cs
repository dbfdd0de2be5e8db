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

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default) =>
        new() { texture = texture, rect = rect, pivot = pivot, border = border, name = texture.name };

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

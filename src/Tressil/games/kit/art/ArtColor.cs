using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>Colour helpers for the drawn art: tones of one fill, HSV and hex palettes.</summary>
public static class ArtColor
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA"; a palette typo is a programming fault, so it throws.</summary>
    public static Color Hex(string hex) =>
        Color.TryParseHtml(hex, out var c) ? c : throw new FormatException("Not a colour: " + hex);

    /// <summary>Darker by <paramref name="amount"/> (0.2 = 20 % towards black), alpha kept.</summary>
    public static Color Shade(Color c, float amount) =>
        new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);

    /// <summary>Lighter by <paramref name="amount"/> (0.2 = 20 % towards white), alpha kept.</summary>
    public static Color Tint(Color c, float amount) =>
        new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);

    /// <summary>Towards grey by <paramref name="amount"/>, for background silhouettes.</summary>
    public static Color Desaturate(Color c, float amount)
    {
        float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
        return new(c.r + (l - c.r) * amount, c.g + (l - c.g) * amount, c.b + (l - c.b) * amount, c.a);
    }

    /// <summary>Hue in degrees, saturation and value 0..1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1)
    {
        h = ((h % 360) + 360) % 360 / 60;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    public static (float h, float s, float v) ToHsv(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
        float h = 0;
        if (d > 1e-6f)
        {
            if (max == c.r) h = 60 * (((c.g - c.b) / d) % 6);
            else if (max == c.g) h = 60 * ((c.b - c.r) / d + 2);
            else h = 60 * ((c.r - c.g) / d + 4);
        }
        if (h < 0) h += 360;
        return (h, max <= 0 ? 0 : d / max, max);
    }

    /// <summary>The same colour with its hue turned by <paramref name="degrees"/>.</summary>
    public static Color RotateHue(Color c, float degrees)
    {
        var (h, s, v) = ToHsv(c);
        return FromHsv(h + degrees, s, v, c.a);
    }

    public static string ToHex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}");
}

/// <summary>What a shape is filled with: one colour or a gradient evaluated per pixel.</summary>
public readonly struct ArtPaint
{
    readonly Color color;
    readonly Func<float, float, Color>? at;

    ArtPaint(Color color, Func<float, float, Color>? at) { this.color = color; this.at = at; }

    public Color At(float x, float y) => at is null ? color : at(x, y);

    public static implicit operator ArtPaint(Color c) => new(c, null);

    /// <summary>From c0 at (x0, y0) to c1 at (x1, y1), clamped beyond the ends.</summary>
    public static ArtPaint Linear(float x0, float y0, Color c0, float x1, float y1, Color c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return new(c0, (x, y) => Color.Lerp(c0, c1, ((x - x0) * dx + (y - y0) * dy) / len2));
    }

    public static ArtPaint Vertical(float y0, Color top, float y1, Color bottom) => Linear(0, y0, top, 0, y1, bottom);

    /// <summary>c0 at the centre to c1 at radius <paramref name="r"/> and beyond.</summary>
    public static ArtPaint Radial(float cx, float cy, float r, Color c0, Color c1) =>
        new(c0, (x, y) => Color.Lerp(c0, c1, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / MathF.Max(r, 1e-3f)));
}

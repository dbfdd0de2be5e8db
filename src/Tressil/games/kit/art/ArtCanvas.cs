using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A premultiplied RGBA float picture, y down, drawn into with anti-aliased, alpha-blended shapes and then
/// turned into a texture once. Coverage is analytic: a pixel centre at signed distance d from the edge is
/// covered 0.5 - d, clamped, which is exact for straight edges and close for curves.
/// </summary>
public sealed class ArtCanvas
{
    public readonly int width, height;
    readonly float[] px;

    public ArtCanvas(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        px = new float[this.width * this.height * 4];
    }

    /// <summary>The straight (not premultiplied) colour at a pixel, top row 0.</summary>
    public Color Get(int x, int y)
    {
        int i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        float a = px[i + 3];
        return a <= 0 ? Color.clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public void Fill(ArtShape shape, ArtPaint paint, float alpha = 1)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(shape.xMin - 1)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(shape.xMax + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(shape.yMin - 1)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(shape.yMax + 1));
        var sdf = shape.sdf;
        // Distances change by at most one pixel per pixel, so one sample at a block's centre tells whether the
        // whole block is outside (skipped) or inside (filled without further samples).
        const int B = 8;
        const float reach = B * 0.7072f + 0.5f;
        for (int by = y0; by <= y1; by += B)
            for (int bx = x0; bx <= x1; bx += B)
            {
                int ex = Math.Min(bx + B, x1 + 1), ey = Math.Min(by + B, y1 + 1);
                float dc = sdf((bx + ex) * 0.5f, (by + ey) * 0.5f);
                if (dc > reach) continue;
                bool inside = dc < -reach;
                for (int y = by; y < ey; y++)
                {
                    float cy = y + 0.5f;
                    for (int x = bx; x < ex; x++)
                    {
                        float cx = x + 0.5f;
                        float cov = inside ? 1 : 0.5f - sdf(cx, cy);
                        if (cov <= 0) continue;
                        if (cov > 1) cov = 1;
                        Blend(x, y, paint.At(cx, cy), cov * alpha);
                    }
                }
            }
    }

    /// <summary>Fills with an edge that fades over <paramref name="blur"/> pixels outward: glows and soft shadows.</summary>
    public void FillSoft(ArtShape shape, ArtPaint paint, float blur, float alpha = 1)
    {
        blur = MathF.Max(blur, 1);
        var grown = shape.Grow(blur);
        int x0 = Math.Max(0, (int)MathF.Floor(grown.xMin)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(grown.xMax));
        int y0 = Math.Max(0, (int)MathF.Floor(grown.yMin)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(grown.yMax));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                float t = 1 - shape.sdf(cx, cy) / blur;
                if (t <= 0) continue;
                t = t >= 1 ? 1 : t * t * (3 - 2 * t);
                Blend(x, y, paint.At(cx, cy), t * alpha);
            }
    }

    /// <summary>A line along the edge, centred on it. Inside a union the distance is only a bound, so outline unions with <see cref="Outline"/>.</summary>
    public void Stroke(ArtShape shape, ArtPaint paint, float width, float alpha = 1) => Fill(shape.Ring(width), paint, alpha);

    /// <summary>A band of <paramref name="width"/> just outside the edge; exact for unions too, since distances outside them are.</summary>
    public void Outline(ArtShape shape, ArtPaint paint, float width, float alpha = 1) => Fill(shape.Grow(width).Subtract(shape), paint, alpha);

    /// <summary>The whole canvas, e.g. a sky gradient.</summary>
    public void FillAll(ArtPaint paint) => Fill(ArtShape.RoundRect(0, 0, width, height, 0), paint);

    /// <summary>One pixel blended over what is there.</summary>
    public void Plot(int x, int y, Color c)
    {
        if ((uint)x < width && (uint)y < height) Blend(x, y, c, 1);
    }

    void Blend(int x, int y, Color c, float k)
    {
        float a = c.a * k;
        if (a <= 0) return;
        int i = (y * width + x) * 4;
        float inv = 1 - a;
        px[i] = c.r * a + px[i] * inv;
        px[i + 1] = c.g * a + px[i + 1] * inv;
        px[i + 2] = c.b * a + px[i + 2] * inv;
        px[i + 3] = a + px[i + 3] * inv;
    }

    // ---- Styled helpers: the look every game shares ----

    /// <summary>
    /// The three tones with an outline: a darker ring outside, the base, a darker crescent on the lower right
    /// and a soft lighter ellipse on the upper left (the light comes from the top left).
    /// </summary>
    public void Shaded(ArtShape shape, Color baseColor, float outline = 3, float shadeDepth = -1, bool highlight = true)
    {
        if (outline > 0) Fill(shape.Grow(outline), ArtColor.Shade(baseColor, 0.45f));
        Fill(shape, baseColor);
        float k = shadeDepth >= 0 ? shadeDepth : MathF.Max(2, MathF.Min(shape.Width, shape.Height) * 0.14f);
        Fill(shape.Subtract(shape.Offset(-k, -k)), ArtColor.Shade(baseColor, 0.2f));
        if (highlight) Highlight(shape, baseColor);
    }

    /// <summary>A soft lighter ellipse inside the upper left of the shape.</summary>
    public void Highlight(ArtShape shape, Color baseColor, float strength = 0.7f)
    {
        float w = shape.Width, h = shape.Height;
        var spot = ArtShape.Ellipse(shape.xMin + w * 0.34f, shape.yMin + h * 0.3f, w * 0.22f, h * 0.14f);
        float inset = MathF.Max(1.5f, MathF.Min(w, h) * 0.06f);
        var light = ArtColor.Tint(baseColor, 0.45f);
        FillSoft(spot.Intersect(shape.Grow(-inset)), light, MathF.Max(1.5f, MathF.Min(w, h) * 0.05f), strength);
    }

    /// <summary>A card or tile: rounded rectangle with a darker outline, a lighter inner edge on top and a darker one at the bottom.</summary>
    public void Tile(float x, float y, float w, float h, float r, Color baseColor, float outline = 3)
    {
        var body = ArtShape.RoundRect(x, y, w, h, r);
        if (outline > 0) Fill(body.Grow(outline), ArtColor.Shade(baseColor, 0.45f));
        Fill(body, ArtPaint.Vertical(y, ArtColor.Tint(baseColor, 0.08f), y + h, ArtColor.Shade(baseColor, 0.08f)));
        float edge = MathF.Max(2, h * 0.035f);
        Fill(body.Subtract(body.Offset(0, edge)), ArtColor.Tint(baseColor, 0.35f));
        Fill(body.Subtract(body.Offset(0, -edge * 1.6f)), ArtColor.Shade(baseColor, 0.25f));
    }

    /// <summary>A soft shadow on the ground: concentric ellipses of falling alpha around a dark core.</summary>
    public void DropShadow(float cx, float cy, float rx, float ry, float alpha = 0.28f)
    {
        var dark = new Color(0.02f, 0.03f, 0.08f, 1);
        for (int i = 3; i >= 0; i--)
        {
            float s = 1 + i * 0.12f;
            Fill(ArtShape.Ellipse(cx, cy, rx * s, ry * s), dark, alpha * (i == 0 ? 0.55f : 0.18f));
        }
    }

    /// <summary>
    /// An eye: white oval, dark pupil looking towards (lookX, lookY) in -1..1 and a small white glint.
    /// Shut, it is a curved lid line (the blink frame).
    /// </summary>
    public void Eye(float cx, float cy, float r, float lookX = 0, float lookY = 0, bool shut = false, Color? pupil = null)
    {
        var line = ArtColor.Hex("#2A2230");
        if (shut)
        {
            Fill(ArtShape.Bezier(MathF.Max(2, r * 0.32f), (cx - r, cy), (cx, cy + r * 0.55f), (cx + r, cy)), line);
            return;
        }
        var white = ArtShape.Ellipse(cx, cy, r * 0.86f, r);
        Fill(white.Grow(MathF.Max(1.2f, r * 0.12f)), line.WithAlpha(0.9f));
        Fill(white, ArtPaint.Vertical(cy - r, Color.white, cy + r, ArtColor.Hex("#E4E8F2")));
        float pr = r * 0.55f, pxc = cx + lookX * r * 0.28f, pyc = cy + lookY * r * 0.28f;
        Fill(ArtShape.Circle(pxc, pyc, pr).Intersect(white), pupil ?? line);
        Fill(ArtShape.Circle(pxc - pr * 0.35f, pyc - pr * 0.38f, pr * 0.32f), Color.white);
    }

    /// <summary>A smile (or a frown when <paramref name="curve"/> is negative) across <paramref name="w"/> pixels.</summary>
    public void Mouth(float cx, float cy, float w, float curve = 0.5f, float thickness = -1, Color? color = null)
    {
        float t = thickness > 0 ? thickness : MathF.Max(2, w * 0.12f);
        Fill(ArtShape.Bezier(t, (cx - w / 2, cy), (cx, cy + w * curve), (cx + w / 2, cy)), color ?? ArtColor.Hex("#5A2A2E"));
    }

    /// <summary>Another canvas drawn on this one with its top left at (dx, dy), its colours multiplied by <paramref name="tint"/> (as a tinted image shows it).</summary>
    public void Draw(ArtCanvas other, int dx, int dy, Color? tint = null)
    {
        var k = tint ?? Color.white;
        for (int y = 0; y < other.height; y++)
        {
            int ty = y + dy;
            if ((uint)ty >= height) continue;
            for (int x = 0; x < other.width; x++)
            {
                int tx = x + dx;
                if ((uint)tx >= width) continue;
                int s = (y * other.width + x) * 4, d = (ty * width + tx) * 4;
                float a = other.px[s + 3] * k.a;
                if (a <= 0) continue;
                float inv = 1 - a;
                px[d] = other.px[s] * k.r * k.a + px[d] * inv;
                px[d + 1] = other.px[s + 1] * k.g * k.a + px[d + 1] * inv;
                px[d + 2] = other.px[s + 2] * k.b * k.a + px[d + 2] * inv;
                px[d + 3] = a + px[d + 3] * inv;
            }
        }
    }

    /// <summary>The picture as a texture (the texture keeps its bottom row first).</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(width, height) { name = name };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, height - 1 - y, Get(x, y));
        t.Apply();
        return t;
    }

    /// <summary>A sprite of the whole canvas; the pivot is in 0..1 with (0, 0) the bottom left, as sprites expect.</summary>
    public Sprite ToSprite(string name, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        var s = Sprite.Create(ToTexture(name), new Rect(0, 0, width, height), new Vector2(pivotX, pivotY));
        s.name = name;
        return s;
    }
}

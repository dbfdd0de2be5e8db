/*
 * Paints pictures into an array of pixels and hands them over as a sprite. Most shapes are
 * described by a distance function: a primitive such as Circle or Polygon passes its bounding box
 * and that function to Fill, which turns the distance at each pixel centre into coverage and lets
 * Blend lay the colour over what is there. Ball, Hand, Clock and the other figures call primitives
 * from back to front, so the order of their calls decides what covers what. Gradients and
 * scaled-in pictures skip Fill and call Blend themselves. ToSprite comes last, since it copies the
 * pixels as they stand at that moment.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Draws the help guides' pictures into texture pixels: anti-aliased discs, ellipses, rounded boxes, capsules and
/// polygons blended over each other, with the three-tone shading, outlines and soft shadows the art follows.
/// Coordinates run from the top-left corner in pixels.
/// </summary>
public sealed class GuidePainter
{
    public readonly int width, height;
    /// <summary>
    /// Row by row from the top, pixel (x, y) at y * width + x. Colours are stored without being
    /// multiplied by their alpha, and pixels start at zero alpha, so unpainted ground stays
    /// transparent.
    /// </summary>
    readonly Color[] px;

    public GuidePainter(int width, int height)
    {
        this.width = width;
        this.height = height;
        px = new Color[width * height];
    }

    /// <summary>
    /// Takes six hex digits with or without the leading #; "#F6C9A0" gives 246, 201 and 160 over
    /// 255. Only the low 24 bits are read and alpha is 1. Text that is not hex makes int.Parse
    /// throw.
    /// </summary>
    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        int v = int.Parse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1);
    }

    /// <summary>
    /// Scales towards black: k = 1 keeps the colour, 0 gives black, and alpha stays.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Moves each channel the share k of its way to white: 0.4 at k = 0.5 becomes 0.7.
    /// </summary>
    public static Color Tint(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);

    public static Color Alpha(Color c, float a) => new(c.r, c.g, c.b, a);

    void Blend(int x, int y, Color c, float coverage)
    {
        // A negative coordinate turns into a huge unsigned number, so one comparison per axis
        // drops pixels off either side. Shapes may therefore reach past the canvas.
        if ((uint)x >= width || (uint)y >= height) return;
        float a = c.a * Math.Clamp(coverage, 0, 1);
        if (a <= 0) return;
        ref var d = ref px[y * width + x];
        // Source-over blending: the old pixel shows through by 1 - a, and dividing by the
        // resulting alpha below undoes the weighting. Black at 0.5 over opaque white gives alpha 1
        // and grey 0.5.
        float outA = a + d.a * (1 - a);
        if (outA <= 0) return;
        d = new Color((c.r * a + d.r * d.a * (1 - a)) / outA, (c.g * a + d.g * d.a * (1 - a)) / outA, (c.b * a + d.b * d.a * (1 - a)) / outA, outA);
    }

    /// <summary>Fills where the signed distance (negative inside) is below half a pixel.</summary>
    void Fill(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Color c)
    {
        // The box is widened by a pixel for the soft rim and cut to the canvas, so the distance
        // function runs only where it can matter. A box too small for its shape would clip it.
        int ax = Math.Max(0, (int)MathF.Floor(x0) - 1), ay = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int bx = Math.Min(width - 1, (int)MathF.Ceiling(x1) + 1), by = Math.Min(height - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = ay; y <= by; y++)
            for (int x = ax; x <= bx; x++)
            {
                // Sampled at the pixel's centre. A distance of 0 gives half coverage and -0.5 or
                // less gives full, so an edge fades over about one pixel.
                float d = distance(x + 0.5f, y + 0.5f);
                if (d < 0.5f) Blend(x, y, c, 0.5f - d);
            }
    }

    public void VerticalGradient(Color top, Color bottom, float y0 = 0, float y1 = -1)
    {
        // A negative y1 stands for the bottom of the canvas. Row y1 itself is not painted.
        if (y1 < 0) y1 = height;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(height, (int)y1); y++)
        {
            float t = (y - y0) / Math.Max(1, y1 - y0);
            // Alpha is fixed at 1, so the rows replace whatever was painted there and a gradient
            // belongs before the shapes on it.
            var c = new Color(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, 1);
            for (int x = 0; x < width; x++) Blend(x, y, c, 1);
        }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c);

    /// <summary>
    /// The band is centred on r: radius 22 with thickness 4 covers 20 to 24.
    /// </summary>
    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        Fill(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness / 2, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            // Only an approximation of the distance, scaled by the shorter radius. It is exact
            // along the short axis, while the rim gets softer along the long one: about two pixels
            // wide when rx is twice ry.
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * MathF.Min(rx, ry);
        }, c);

    public void RoundRect(float x, float y, float w, float h, float r, Color c)
    {
        // The radius is held to half the shorter side, so the inner half sizes below cannot go
        // negative: a 100 by 40 box asked for 30 gets 20. Meter relies on this when its filling is
        // low.
        r = Math.Min(r, Math.Min(w, h) / 2);
        float cx = x + w / 2, cy = y + h / 2, hw = w / 2 - r, hh = h / 2 - r;
        Fill(x, y, x + w, y + h, (px_, py) =>
        {
            float qx = MathF.Abs(px_ - cx) - hw, qy = MathF.Abs(py - cy) - hh;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The first term measures outside the inner box, at corners as well as sides; the
            // second is the negative depth inside it. Taking r off rounds the corners.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, c);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Capsule(float x0, float y0, float x1, float y1, float r, Color c) =>
        Fill(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, (x, y) =>
        {
            float dx = x1 - x0, dy = y1 - y0;
            float len2 = dx * dx + dy * dy;
            // The nearest point on the segment, clamped to its ends, which makes the ends round.
            // Equal end points would divide by zero, so they take t = 0 and draw a disc.
            float t = len2 > 0 ? Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1) : 0;
            float ex = x - (x0 + t * dx), ey = y - (y0 + t * dy);
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        }, c);

    /// <summary>A convex or concave polygon, filled by the even-odd rule with soft edges.</summary>
    public void Polygon(Color c, params (float x, float y)[] p)
    {
        // Needs at least one point, as Min and Max throw on an empty list.
        float x0 = p.Min(q => q.x), x1 = p.Max(q => q.x), y0 = p.Min(q => q.y), y1 = p.Max(q => q.y);
        Fill(x0, y0, x1, y1, (x, y) =>
        {
            bool inside = false;
            float best = float.MaxValue;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var (ax, ay) = p[j];
                var (bx, by) = p[i];
                // Counts edges crossed by a ray to the right; an odd number means inside. The
                // first test holds only when the edge's ends lie on different sides of y, so ay -
                // by is not zero in the division.
                if ((by > y) != (ay > y) && x < (ax - bx) * (y - by) / (ay - by) + bx) inside = !inside;
                float dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
                float t = len2 > 0 ? Math.Clamp(((x - ax) * dx + (y - ay) * dy) / len2, 0, 1) : 0;
                float ex = x - (ax + t * dx), ey = y - (ay + t * dy);
                // The nearest edge gives the size of the distance and the crossing count only its
                // sign, which is what softens the outline.
                best = MathF.Min(best, MathF.Sqrt(ex * ex + ey * ey));
            }
            return inside ? -best : best;
        }, c);
    }

    /// <summary>A soft shadow on the ground: stacked ellipses of falling alpha.</summary>
    public void Shadow(float cx, float cy, float rx, float ry)
    {
        // Radii shrink from 1.15 to 0.85 of the given ones. All four layers overlap in the middle,
        // giving an alpha of about 0.25 there against 0.07 at the rim.
        for (int i = 0; i < 4; i++) Ellipse(cx, cy, rx * (1.15f - i * 0.1f), ry * (1.15f - i * 0.1f), new Color(0, 0, 0, 0.07f));
    }

    /// <summary>A ball lit from the top left: outline, darker lower right, base, highlight.</summary>
    public void Ball(float cx, float cy, float r, Color c, bool outline = true)
    {
        if (outline) Circle(cx, cy, r + 3, Shade(c, 0.6f));
        Circle(cx, cy, r, Shade(c, 0.8f));
        // Smaller and shifted up and left, so the darker disc below shows as a crescent at the
        // lower right, about 0.21 r at its thickest.
        Circle(cx - r * 0.08f, cy - r * 0.08f, r * 0.9f, c);
        Ellipse(cx - r * 0.35f, cy - r * 0.4f, r * 0.35f, r * 0.22f, Alpha(Tint(c, 0.6f), 0.8f));
    }

    /// <summary>A card or tile: rounded box with a lighter top edge and a darker bottom.</summary>
    public void Tile(float x, float y, float w, float h, float r, Color c)
    {
        RoundRect(x + 3, y + 6, w, h, r, new Color(0, 0, 0, 0.18f));
        RoundRect(x, y, w, h, r, Shade(c, 0.78f));
        // Five pixels shorter than the darker box under it, which leaves that one visible as the
        // bottom edge.
        RoundRect(x, y, w, h - 5, r, c);
        RoundRect(x + 4, y + 3, w - 8, h * 0.35f, r * 0.8f, Alpha(Tint(c, 0.35f), 0.5f));
    }

    /// <summary>A pointing hand whose fingertip is at (x, y): the tap marker of every guide.</summary>
    public void Hand(float x, float y, float s = 1, bool rings = true)
    {
        var skin = Hex("#F6C9A0");
        var edge = Shade(skin, 0.7f);
        if (rings)
        {
            Ring(x, y, 22 * s, 4 * s, new Color(1, 1, 1, 0.85f));
            Ring(x, y, 38 * s, 3 * s, new Color(1, 1, 1, 0.45f));
        }
        // Each part is drawn first in the edge colour and then 3 * s smaller in skin, which leaves
        // an outline that scales with the hand.
        Capsule(x, y + 4 * s, x + 6 * s, y + 52 * s, 13 * s, edge);
        Capsule(x, y + 4 * s, x + 6 * s, y + 52 * s, 10 * s, skin);
        RoundRect(x - 8 * s, y + 44 * s, 64 * s, 62 * s, 22 * s, edge);
        RoundRect(x - 5 * s, y + 47 * s, 58 * s, 56 * s, 19 * s, skin);
        for (int i = 0; i < 3; i++) Capsule(x + (18 + i * 13) * s, y + 50 * s, x + (18 + i * 13) * s, y + 60 * s, 6 * s, Shade(skin, 0.9f));
        Ellipse(x - 2 * s, y + 16 * s, 4 * s, 8 * s, Alpha(Color.white, 0.5f));
        RoundRect(x - 10 * s, y + 100 * s, 68 * s, 26 * s, 8 * s, Hex("#3E5C9A"));
    }

    /// <summary>A head in profile-free front view wearing the headband, for the focus pages.</summary>
    public void HeadWithHeadband(float cx, float cy, float r)
    {
        var skin = Hex("#F2C29B");
        Shadow(cx, cy + r * 1.9f, r * 1.1f, r * 0.2f);
        RoundRect(cx - r * 0.9f, cy + r * 0.85f, r * 1.8f, r * 1.0f, r * 0.5f, Hex("#4E7DD8"));
        // Painted after the body, so the head hides its upper edge; hair, band and face then
        // follow in covering order.
        Circle(cx, cy, r + 3, Shade(skin, 0.7f));
        Circle(cx, cy, r, skin);
        Ellipse(cx, cy - r * 0.55f, r * 1.02f, r * 0.55f, Hex("#5A3B2A"));
        Capsule(cx - r * 1.02f, cy - r * 0.35f, cx + r * 1.02f, cy - r * 0.35f, r * 0.13f, Hex("#2E3444"));
        Circle(cx, cy - r * 0.38f, r * 0.12f, Hex("#5BE0B0"));
        Ellipse(cx - r * 0.35f, cy + r * 0.1f, r * 0.16f, r * 0.2f, Color.white);
        Ellipse(cx + r * 0.35f, cy + r * 0.1f, r * 0.16f, r * 0.2f, Color.white);
        Circle(cx - r * 0.33f, cy + r * 0.13f, r * 0.09f, Hex("#2B2B3A"));
        Circle(cx + r * 0.37f, cy + r * 0.13f, r * 0.09f, Hex("#2B2B3A"));
        Circle(cx - r * 0.3f, cy + r * 0.09f, r * 0.03f, Color.white);
        Circle(cx + r * 0.4f, cy + r * 0.09f, r * 0.03f, Color.white);
        Capsule(cx - r * 0.18f, cy + r * 0.5f, cx + r * 0.18f, cy + r * 0.5f, r * 0.05f, Hex("#A0524A"));
    }

    /// <summary>An upright meter filled to a share, green at the top end.</summary>
    public void Meter(float x, float y, float w, float h, float share)
    {
        RoundRect(x - 4, y - 4, w + 8, h + 8, w / 2 + 4, Hex("#263043"));
        RoundRect(x, y, w, h, w / 2, Hex("#3A4660"));
        float fh = h * Math.Clamp(share, 0, 1);
        // Hangs from the bottom: with h = 200 and a share of 0.25 the filling is 50 high and
        // starts at y + 150.
        RoundRect(x, y + h - fh, w, fh, w / 2, Hex("#5BE0B0"));
        RoundRect(x + w * 0.2f, y + h - fh + 6, w * 0.25f, Math.Max(0, fh - 12), w * 0.12f, Alpha(Color.white, 0.35f));
    }

    /// <summary>A bold arrow from one point to another.</summary>
    public void Arrow(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        // The length is at least 1, so equal end points do not divide by zero.
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Max(1, MathF.Sqrt(dx * dx + dy * dy));
        float ux = dx / len, uy = dy / len, head = thickness * 2.6f;
        // The shaft stops at the base of the head, so its round end does not blunt the tip. A
        // thickness of 10 gives a head 26 long and 39 wide.
        float bx = x1 - ux * head, by = y1 - uy * head;
        Capsule(x0, y0, bx, by, thickness / 2, c);
        Polygon(c, (x1, y1), (bx - uy * head * 0.75f, by + ux * head * 0.75f), (bx + uy * head * 0.75f, by - ux * head * 0.75f));
    }

    /// <summary>A clock face with its hand at a share of the turn.</summary>
    public void Clock(float cx, float cy, float r, float share, Color face)
    {
        Shadow(cx, cy + r + 8, r * 0.8f, r * 0.15f);
        Circle(cx, cy, r + 4, Shade(face, 0.6f));
        Circle(cx, cy, r, Color.white);
        float a0 = -MathF.PI / 2;
        Fill(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            // Angles are measured from twelve o'clock and grow clockwise because y runs downwards.
            // Negative ones are wrapped by a full turn, so a share of 0.25 fills from twelve to
            // three.
            float ang = MathF.Atan2(y - cy, x - cx) - a0;
            if (ang < 0) ang += MathF.PI * 2;
            // 99 is simply far enough outside to paint nothing. The jump to it leaves the sector's
            // straight sides without smoothing.
            return ang <= share * MathF.PI * 2 ? d - r * 0.85f : 99;
        }, Alpha(face, 0.85f));
        Capsule(cx, cy, cx + MathF.Cos(a0 + share * MathF.PI * 2) * r * 0.8f, cy + MathF.Sin(a0 + share * MathF.PI * 2) * r * 0.8f, 3, Hex("#2B2B3A"));
        Circle(cx, cy, 6, Hex("#2B2B3A"));
        Capsule(cx - 8, cy - r - 10, cx + 8, cy - r - 10, 6, Shade(face, 0.7f));
    }

    /// <summary>
    /// A game's drawn picture scaled into the box at (x, y), w by h: each pixel the opacity-weighted mean of the
    /// picture's pixels under it, multiplied by <paramref name="tint"/>, so a guide shows the game's own pieces.
    /// </summary>
    public void Picture(Texture2D art, float x, float y, float w, float h, Color? tint = null)
    {
        var k = tint ?? Color.white;
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y), pw = Math.Max(1, (int)MathF.Round(w)), ph = Math.Max(1, (int)MathF.Round(h));
        float kx = art.width / (float)pw, ky = art.height / (float)ph;
        for (int j = 0; j < ph; j++)
        {
            // The source rows under this target row, at least one. Art 200 high in a box of 50
            // averages 4 rows; enlarged art repeats its nearest pixel.
            int sy0 = (int)(j * ky), sy1 = Math.Max(sy0 + 1, (int)((j + 1) * ky));
            for (int i = 0; i < pw; i++)
            {
                int sx0 = (int)(i * kx), sx1 = Math.Max(sx0 + 1, (int)((i + 1) * kx));
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        // Textures keep their bottom row first.
                        var c = art.GetPixel(sx, art.height - 1 - sy);
                        // Weighted by alpha, so the hidden colour of transparent pixels does not
                        // tint the edges.
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                if (a <= 0) continue;
                int n = (sx1 - sx0) * (sy1 - sy0);
                // The colour is divided by the summed alpha, the opacity by the pixel count: two
                // opaque red and two clear pixels give pure red at half coverage.
                Blend(x0 + i, y0 + j, new Color(r / a * k.r, g / a * k.g, b / a * k.b, 1), a / n * k.a);
            }
        }
    }

    /// <summary>The picture as a sprite; textures store the bottom row first.</summary>
    public Sprite ToSprite(string name)
    {
        var t = new Texture2D(width, height) { name = name };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, height - 1 - y, px[y * width + x]);
        t.Apply();
        return Sprite.Create(t);
    }
}

/*
 * Builds the mesh for a sprite in a rectangle: one stretched quad, a nine-part grid that keeps the
 * borders in shape, or only the part a fill amount covers. OnPopulateMesh takes the rectangle from
 * DrawRect, which may shrink it to the sprite's proportions, then picks one way to draw from type,
 * the borders and the fill. Filled hands a bordered sprite on to Sliced when the fill is linear,
 * and builds a fan of triangles when it is radial.
 */
namespace Engine.UI;

public sealed class Image : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    float fillAmountField = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Clamped on write, so the mesh code can count on 0 to 1: setting 1.5 stores 1.
    /// </summary>
    public float fillAmount { get => fillAmountField; set => fillAmountField = Mathf.Clamp01(value); }

    protected internal override Texture2D? mainTexture => sprite?.texture;

    /// <summary>
    /// The sprite's corners as fractions of its texture: x 64 in a 256 wide texture gives 0.25.
    /// Without a sprite the pair spans 0 to 1.
    /// </summary>
    Vector2 UvMin => sprite is null ? Vector2.zero : new(sprite.rect.x / sprite.texture.width, sprite.rect.y / sprite.texture.height);
    Vector2 UvMax => sprite is null ? Vector2.one : new(sprite.rect.xMax / sprite.texture.width, sprite.rect.yMax / sprite.texture.height);

    /// <summary>
    /// Shrinks the rectangle only for preserveAspect and heights above zero, which also keeps the
    /// divisions below valid. The pivot shares out the spare room: a 200 by 100 sprite in a 100 by
    /// 100 rectangle with pivot y 0.5 becomes 100 by 50, starting 25 up.
    /// </summary>
    Rect DrawRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite is null || sprite.rect.height <= 0 || r.height <= 0) return r;
        float spriteRatio = sprite.rect.width / sprite.rect.height;
        float rectRatio = r.width / r.height;
        var piv = rectTransform.pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * piv.y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * piv.x, r.y, w, r.height);
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        var r = DrawRect();
        var c = drawColor;
        switch (type)
        {
            case Type.Sliced when HasBorder:
                Sliced(vh, r, c);
                break;
            // A full linear fill of a bordered sprite is sliced too, so a bar that fills up keeps its ends.
            case Type.Filled when fillAmountField < 1f || (HasBorder && fillMethod is FillMethod.Horizontal or FillMethod.Vertical):
                Filled(vh, r, c);
                break;
            // Also reached by a Sliced image whose sprite has no border, and by a radial fill at
            // 1.
            default:
                vh.AddQuad(r.min, r.max, c, UvMin, UvMax);
                break;
        }
    }

    bool HasBorder => sprite is not null && (sprite.border.x + sprite.border.y + sprite.border.z + sprite.border.w) > 0;

    void Sliced(VertexHelper vh, Rect r, Color c)
    {
        var s = sprite!;
        var b = s.border;
        // The floor of 0.01 avoids dividing by zero. A multiplier of 2 draws a border of 20 as 10.
        float k = 1f / Math.Max(0.01f, pixelsPerUnitMultiplier);
        float l = b.x * k, bo = b.y * k, ri = b.z * k, t = b.w * k;
        // Shrink the borders when the rectangle is smaller than they are.
        float sx = l + ri > r.width ? r.width / (l + ri) : 1f, sy = bo + t > r.height ? r.height / (bo + t) : 1f;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        float[] xs = { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        float[] ys = { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        float tw = s.texture.width, th = s.texture.height;
        // Texture cuts use the unscaled borders, so a squeezed corner still shows its whole
        // picture. Borders of 10 and 10 in a width of 15 shrink by 0.75 to 7.5 each, and the
        // middle column, left without width, is skipped below.
        float[] us = { s.rect.xMin / tw, (s.rect.xMin + b.x) / tw, (s.rect.xMax - b.z) / tw, s.rect.xMax / tw };
        float[] vs = { s.rect.yMin / th, (s.rect.yMin + b.y) / th, (s.rect.yMax - b.w) / th, s.rect.yMax / th };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                if (xs[x + 1] > xs[x] && ys[y + 1] > ys[y])
                    vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
    }

    void Filled(VertexHelper vh, Rect r, Color c)
    {
        float f = fillAmountField;
        if (f <= 0) return;
        Vector2 uv0 = UvMin, uv1 = UvMax;
        // Maps a point of the rectangle to its place in the sprite; a side of zero length gives 0
        // rather than a division by zero.
        Vector2 UvAt(Vector2 p) => new(
            Mathf.LerpUnclamped(uv0.x, uv1.x, r.width == 0 ? 0 : (p.x - r.x) / r.width),
            Mathf.LerpUnclamped(uv0.y, uv1.y, r.height == 0 ? 0 : (p.y - r.y) / r.height));

        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            Vector2 min, max;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * f;
                min = fillOrigin == (int)OriginHorizontal.Right ? new Vector2(r.xMax - w, r.yMin) : r.min;
                max = new Vector2(min.x + w, r.yMax);
            }
            else
            {
                float h = r.height * f;
                min = fillOrigin == (int)OriginVertical.Top ? new Vector2(r.xMin, r.yMax - h) : r.min;
                max = new Vector2(r.xMax, min.y + h);
            }
            // A sprite with borders (a rounded bar) is sliced over the filled part, so both its ends keep their
            // shape at any amount; a plain sprite shows the part of its picture the fill covers.
            if (HasBorder) Sliced(vh, new Rect(min.x, min.y, max.x - min.x, max.y - min.y), c);
            else vh.AddQuad(min, max, c, UvAt(min), UvAt(max));
            return;
        }
        // Radial: a fan from the centre, clipped to the rectangle.
        float sweep = fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f } * f;
        float startDeg = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }; // Bottom, Right, Top, Left
        // Angles grow counter-clockwise, so a clockwise fill counts down from the start angle.
        float dir = fillClockwise ? -1f : 1f;
        var centre = r.center;
        // A step turns at most 6 degrees: Radial360 at 0.5 sweeps 180 degrees in 30 steps.
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep / 6f));
        // Taken before the centre goes in, so the indices hold even if vh already has vertices.
        // Rim point i lands at ci + 1 + i; each triangle joins the centre to rim points i - 1 and
        // i.
        int ci = vh.currentVertCount;
        vh.AddVert(centre, c, UvAt(centre));
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + dir * sweep * i / steps) * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Push the direction out to the rectangle's edge.
            float tx = MathF.Abs(d.x) < 1e-6f ? float.MaxValue : (r.width / 2) / MathF.Abs(d.x);
            float ty = MathF.Abs(d.y) < 1e-6f ? float.MaxValue : (r.height / 2) / MathF.Abs(d.y);
            var p = centre + d * MathF.Min(tx, ty);
            vh.AddVert(p, c, UvAt(p));
            if (i > 0) vh.AddTriangle(ci, ci + i, ci + i + 1);
        }
    }
}

using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>
/// Draws a sprite in world space, <see cref="Sprite.pixelsPerUnit"/> texture pixels to a unit, around the
/// sprite's pivot. A negative scale mirrors it like <see cref="flipX"/> and <see cref="flipY"/> do.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    internal override bool HasSomethingToDraw => sprite is not null;

    /// <summary>The sprite's size in world units, before the transform's scale.</summary>
    public Vector2 size => sprite is null ? Vector2.zero : new Vector2(sprite.rect.width / sprite.pixelsPerUnit, sprite.rect.height / sprite.pixelsPerUnit);

    /// <summary>The corners in local space: bottom left, top left, top right, bottom right, flips applied.</summary>
    void LocalCorners(Span<Vector2> c)
    {
        var s = sprite!;
        var sz = size;
        float x0 = -s.pivot.x * sz.x, y0 = -s.pivot.y * sz.y, x1 = x0 + sz.x, y1 = y0 + sz.y;
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        c[0] = new Vector2(x0, y0); c[1] = new Vector2(x0, y1); c[2] = new Vector2(x1, y1); c[3] = new Vector2(x1, y0);
    }

    static Vector2 ToWorld(Vector2 p, in M4 m) => new(p.x * m.M11 + p.y * m.M21 + m.M41, p.x * m.M12 + p.y * m.M22 + m.M42);

    public override Bounds bounds
    {
        get
        {
            var z = transform.position.z;
            if (sprite is null) return new Bounds(transform.position, Vector3.zero);
            Span<Vector2> c = stackalloc Vector2[4];
            LocalCorners(c);
            var m = transform.localToWorldMatrix;
            var w = ToWorld(c[0], m);
            float xmin = w.x, xmax = w.x, ymin = w.y, ymax = w.y;
            for (int i = 1; i < 4; i++)
            {
                w = ToWorld(c[i], m);
                xmin = MathF.Min(xmin, w.x); xmax = MathF.Max(xmax, w.x);
                ymin = MathF.Min(ymin, w.y); ymax = MathF.Max(ymax, w.y);
            }
            return Bounds.FromMinMax(new Vector3(xmin, ymin, z), new Vector3(xmax, ymax, z));
        }
    }

    internal override void Draw(WorldBatch batch, Camera cam)
    {
        var s = sprite!;
        var mat = sharedMaterial;
        var c = color * mat.color;
        if (c.a <= 0.001f) return;
        Span<Vector2> p = stackalloc Vector2[4];
        LocalCorners(p);
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) p[i] = cam.WorldToScreenPoint(ToWorld(p[i], m));
        float tw = s.texture.width, th = s.texture.height;
        var uv0 = new Vector2(s.rect.xMin / tw, s.rect.yMin / th);
        var uv1 = new Vector2(s.rect.xMax / tw, s.rect.yMax / th);
        uv0 = Vector2.Scale(uv0, mat.mainTextureScale) + mat.mainTextureOffset;
        uv1 = Vector2.Scale(uv1, mat.mainTextureScale) + mat.mainTextureOffset;
        batch.Quad(p[0], p[1], p[2], p[3], c, uv0, uv1);
        batch.Submit(s.texture);
    }
}

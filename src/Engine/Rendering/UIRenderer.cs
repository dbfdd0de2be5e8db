using System.Runtime.InteropServices;
using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.Rendering;

/// <summary>What a host must be able to draw. Coordinates are screen pixels with y up from the bottom.</summary>
public interface IRenderBackend
{
    void BeginClip(Rect? screenRect);
    /// <summary>Triangles given as index triples into the vertex list; vertex colours are final.</summary>
    void DrawTriangles(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, Texture2D? texture);
    /// <summary>One line of text; <paramref name="topLeft"/> is its top-left corner.</summary>
    void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees);
    /// <summary>One piece of text in a style; a backend without styles draws it plain.</summary>
    void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees, FontStyle style) =>
        DrawText(font, size, text, topLeft, color, angleDegrees);
    /// <summary>
    /// Fills the whole target with one opaque colour in place of a quad of it over all of it, where clearing is
    /// cheaper than drawing; false when nothing was done (the backend cannot, or something is drawn already).
    /// </summary>
    bool ClearWith(Color colour) => false;
}

/// <summary>Draws every visible canvas through a backend, back to front.</summary>
public static class UIRenderer
{
    static readonly VertexHelper vh = new();
    // Handed to the hidden draws as they are, which hand back spare ones: not readonly.
    static List<UIVertex> world = new();
    static List<int> worldIndices = new();

    public static void Render(IRenderBackend backend) => Render(backend, null);

    static readonly List<DrawItem> drawn = new();
    static int drawnFrame = -1;

    /// <summary>
    /// What the whole screen's drawing of the frame before this one drew, back to front, or null when the frame before
    /// was not drawn (a host without a window). Read by what would otherwise walk the canvases once more for it, a
    /// frame late: its graphics may have been turned off or destroyed since, and what came since is not in it.
    /// </summary>
    public static IReadOnlyList<DrawItem>? DrawnLastFrame => drawnFrame >= 0 && drawnFrame == Time.frameCount - 1 ? drawn : null;

    /// <summary>A fresh world: nothing of the old one's drawing is kept.</summary>
    internal static void Reset()
    {
        drawn.Clear();
        drawnFrame = -1;
    }

    /// <summary>
    /// Draws only the visible UI under <paramref name="area"/>, with the screen rectangle <paramref name="from"/>
    /// stretched over a target of <paramref name="width"/> x <paramref name="height"/> pixels.
    /// </summary>
    public static void Render(IRenderBackend backend, Transform area, Rect from, int width, int height) =>
        Render(new MappedBackend(backend, from, width, height), area);

    static void Render(IRenderBackend backend, Transform? area)
    {
        Rect? currentClip = null;
        bool clipSet = false;
        var items = UITraversal.Collect();
        if (area is null)
        {
            drawn.Clear();
            drawn.AddRange(items);
            drawnFrame = Time.frameCount;
        }
        var held = backend as HiddenDraws;
        var all = CollectionsMarshal.AsSpan(items);
        for (int n = 0; n < all.Length; n++)
        {
            ref readonly var item = ref all[n];
            if (item.alpha <= 0.001f) continue;
            var g = item.graphic;
            if (area is not null && !g.transform.IsChildOf(area)) continue;
            if (!clipSet || currentClip != item.clip)
            {
                backend.BeginClip(item.clip);
                currentClip = item.clip;
                clipSet = true;
            }
            // One type test an item: most are images, neither text nor a kept mesh.
            var text = g as Text;
            var kept = text is null ? g as MeshGraphic : null;
            // Drawn by its picture, which stands in the traversal in its place.
            if (kept is { picture.Shows: true }) continue;
            var m = g.transform.localToWorldMatrix;
            bool grey = g.material?.shader?.grayscale == true;
            if (text is not null) { DrawText(backend, text, m, item.alpha, grey); continue; }
            // A mesh graphic's kept mesh is read where it is, not copied into the helper first.
            VertexHelper mesh;
            if (kept is not null) mesh = kept.CurrentMesh();
            else
            {
                vh.Clear();
                g.OnPopulateMesh(vh);
                mesh = vh;
            }
            if (mesh.indices.Count == 0) continue;
            ToScreen(mesh.verts, m, grey, item.alpha, world);
            var tex = g.mainTexture;
            if (grey && tex is not null) tex = GreyOf(tex);
            if (held is not null)
            {
                worldIndices.Clear();
                worldIndices.AddRange(mesh.indices);
                held.DrawTriangles(ref world, ref worldIndices, tex);
            }
            else backend.DrawTriangles(world, mesh.indices, tex);
        }
        if (clipSet && currentClip is not null) backend.BeginClip(null);
    }

    /// <summary>The vertices placed on screen, their colours faded (and greyed) as the graphic's parents ask, into <paramref name="screen"/>.</summary>
    static void ToScreen(List<UIVertex> local, in M4 m, bool grey, float alpha, List<UIVertex> screen)
    {
        var from = CollectionsMarshal.AsSpan(local);
        CollectionsMarshal.SetCount(screen, from.Length);
        var to = CollectionsMarshal.AsSpan(screen);
        if (!grey && m.M12 == 0 && m.M21 == 0)
        {
            Placed(from, to, m.M11, m.M21, m.M41, m.M12, m.M22, m.M42, alpha);
            return;
        }
        for (int i = 0; i < from.Length; i++)
        {
            ref readonly var v = ref from[i];
            var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.position.x, v.position.y), m);
            var c = grey ? Grey(v.color) : v.color;
            c.a *= alpha;
            to[i] = new UIVertex(new Vector2(p.X, p.Y), c, v.uv);
        }
    }

    /// <summary>
    /// The vertices under a matrix that only scales and moves, as UI mostly is, without the full transform's
    /// shuffles. The zero cross terms are still multiplied in: with them the sums round exactly as the full
    /// transform's do, whatever the coordinates (an infinite one too).
    /// </summary>
    static void Placed(ReadOnlySpan<UIVertex> from, Span<UIVertex> to, float xx, float yx, float dx, float xy, float yy, float dy, float alpha)
    {
        to = to[..from.Length];
        for (int i = 0; i < from.Length; i++)
        {
            ref readonly var v = ref from[i];
            ref var d = ref to[i];
            float x = v.position.x, y = v.position.y;
            d.position = new Vector2(x * xx + y * yx + dx, x * xy + y * yy + dy);
            d.uv = v.uv;
            var c = v.color;
            c.a *= alpha;
            d.color = c;
        }
    }

    static Color Grey(Color c)
    {
        float v = (c.r + c.g + c.b) / 3f;
        return new Color(v, v, v, c.a);
    }

    sealed class GreyCopy { public Texture2D? texture; public int version = -1; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, GreyCopy> greyCopies = new();

    /// <summary>A grey copy of a texture, made again when the texture changes.</summary>
    static Texture2D GreyOf(Texture2D t)
    {
        var entry = greyCopies.GetOrCreateValue(t);
        var copy = entry.texture ??= new Texture2D(t.width, t.height) { name = t.name + " (grey)" };
        if (entry.version == t.version) return copy;
        var src = t.rgba;
        var dst = copy.rgba;
        for (int i = 0; i < src.Length; i += 4)
        {
            byte v = (byte)((src[i] + src[i + 1] + src[i + 2]) / 3);
            dst[i] = dst[i + 1] = dst[i + 2] = v;
            dst[i + 3] = src[i + 3];
        }
        copy.Apply();
        entry.version = t.version;
        return copy;
    }

    static void DrawText(IRenderBackend backend, Text text, M4 m, float alpha, bool grey)
    {
        var color = grey ? Grey(text.drawColor) : text.drawColor;
        color.a *= alpha;
        if (color.a <= 0.001f) return;
        // Text follows the object's scale and its turn about the view axis.
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float angle = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var pieces = text.LayoutPieces();
        // By index: a foreach over the interface would box an enumerator for every text of every frame.
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.text.Length == 0) continue;
            var c = color;
            // A colour tag sets the hue and its own opacity; fades of the text still apply on top.
            if (piece.color is { } tag) c = new Color(tag.r, tag.g, tag.b, tag.a * color.a);
            if (c.a <= 0.001f) continue;
            var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(piece.x, piece.top - piece.baselineOffset), m);
            backend.DrawText(text.font, piece.size * scale, piece.text, new Vector2(p.X, p.Y), c, angle, piece.style);
        }
    }
}

/// <summary>Moves and scales what is drawn from a screen rectangle onto a target's pixels.</summary>
sealed class MappedBackend : IRenderBackend
{
    readonly IRenderBackend inner;
    readonly Rect from;
    readonly float sx, sy;
    readonly List<UIVertex> moved = new();

    public MappedBackend(IRenderBackend inner, Rect from, int width, int height)
    {
        this.inner = inner;
        this.from = from;
        sx = from.width > 0 ? width / from.width : 1f;
        sy = from.height > 0 ? height / from.height : 1f;
    }

    Vector2 Map(Vector2 p) => new((p.x - from.x) * sx, (p.y - from.y) * sy);

    public void BeginClip(Rect? r) =>
        inner.BeginClip(r is { } c ? new Rect((c.x - from.x) * sx, (c.y - from.y) * sy, c.width * sx, c.height * sy) : null);

    public void DrawTriangles(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, Texture2D? texture)
    {
        moved.Clear();
        foreach (var v in vertices) moved.Add(new UIVertex(Map(v.position), v.color, v.uv));
        inner.DrawTriangles(moved, indices, texture);
    }

    public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) =>
        inner.DrawText(font, size * sy, text, Map(topLeft), color, angleDegrees);

    public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees, FontStyle style) =>
        inner.DrawText(font, size * sy, text, Map(topLeft), color, angleDegrees, style);
}

/// <summary>A backend that draws nothing and counts what it was asked to draw.</summary>
public sealed class CountingBackend : IRenderBackend
{
    public int triangles, texts;
    public readonly List<string> lastTexts = new();
    public void BeginClip(Rect? screenRect) { }
    public void DrawTriangles(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, Texture2D? texture) => triangles += indices.Count / 3;
    public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) { texts++; lastTexts.Add(text); }
    public void Clear() { triangles = 0; texts = 0; lastTexts.Clear(); }
}

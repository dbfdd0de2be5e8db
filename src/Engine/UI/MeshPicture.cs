using Engine.Rendering;
using M4 = System.Numerics.Matrix4x4;

namespace Engine.UI;

/// <summary>
/// Draws the mesh graphics under an area (a chart's grid, lines and fills: thousands of triangles) as one picture
/// of them, a single textured quad a frame. The picture is taken again only when one of them changes its mesh,
/// colour, size, place within the area or whether it shows, or when the area's size on screen changes; it is
/// rasterised on the thread pool from the meshes copied on the main thread, and until it arrives the graphics draw
/// as they are. An area larger than <see cref="maxSide"/> pixels on screen (a chart zoomed in to scroll) is not
/// pictured.
/// </summary>
public sealed class MeshPicture : Graphic
{
    /// <summary>The longest side, in screen pixels, of an area that is pictured.</summary>
    public int maxSide = 4096;

    RectTransform? area;
    readonly List<MeshGraphic> graphics = new();
    Texture2D? picture;
    long shownKey, pendingKey;
    Task<byte[]>? pending;
    int pendingWidth, pendingHeight;
    readonly VertexHelper scratch = new();

    static readonly object gate = new();
    static readonly List<Task> rasterising = new();

    static MeshPicture() => WorkerResults.Register(() =>
    {
        lock (gate)
        {
            rasterising.RemoveAll(t => t.IsCompleted);
            return rasterising.Count == 0 ? Task.CompletedTask : Task.WhenAll(rasterising);
        }
    });

    public MeshPicture() { raycastTarget = false; }

    /// <summary>True while the picture is up to date: the graphics it holds are left out of the draw.</summary>
    internal bool Shows => picture is not null && shownKey != 0 && shownKey == currentKey && isActiveAndEnabled;

    long currentKey;

    /// <summary>
    /// A picture of the mesh graphics under <paramref name="area"/>, drawn in the place of the first child that holds
    /// one (so what lies under them stays under, what lies over them over).
    /// </summary>
    public static MeshPicture Over(RectTransform area)
    {
        var go = new GameObject("MeshPicture", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(area, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.offsetMin = rt.offsetMax = Vector2.zero;
        int at = 0;
        for (int i = 0; i < area.childCount; i++)
        {
            if (area.GetChild(i).GetComponentInChildren<MeshGraphic>(true) is not null) { at = i; break; }
            at = i + 1;
        }
        rt.SetSiblingIndex(at);
        var cache = go.AddComponent<MeshPicture>();
        cache.area = area;
        return cache;
    }

    protected override void LateUpdate()
    {
        if (area is null) return;
        Collect();
        currentKey = Key(out int width, out int height);
        if (currentKey == 0 || currentKey == shownKey) return;
        if (pending is { IsCompleted: true } done)
        {
            if (pendingKey == currentKey && !done.IsFaulted) Show(done.Result, pendingWidth, pendingHeight);
            pending = null;
            if (shownKey == currentKey) return;
        }
        if (pending is null) Start(width, height);
    }

    protected override void OnDestroy()
    {
        foreach (var g in graphics) if (g && ReferenceEquals(g.picture, this)) g.picture = null;
        if (picture is not null) Destroy(picture);
    }

    void Collect()
    {
        graphics.Clear();
        foreach (var g in area!.GetComponentsInChildren<MeshGraphic>(true))
        {
            graphics.Add(g);
            g.picture = this;
        }
    }

    /// <summary>What the picture depends on; 0 when there is nothing to picture or the area is too large.</summary>
    long Key(out int width, out int height)
    {
        var screen = UITraversal.ScreenRectOf(area!);
        width = (int)MathF.Ceiling(screen.width);
        height = (int)MathF.Ceiling(screen.height);
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide || graphics.Count == 0) return 0;
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        var toArea = area!.worldToLocalMatrix;
        foreach (var g in graphics)
        {
            hash.Add(g.GetInstanceID());
            bool shown = g.isActiveAndEnabled;
            hash.Add(shown);
            if (!shown) continue;
            hash.Add(g.meshVersion);
            hash.Add(g.rectTransform.rect);
            hash.Add(g.drawColor);
            hash.Add(g.transform.localToWorldMatrix * toArea);
        }
        // Never 0, which stands for "nothing to picture".
        return (uint)hash.ToHashCode() | 1L << 40;
    }

    /// <summary>Copies the meshes in area pixels (y up) on the main thread and rasterises them on the thread pool.</summary>
    void Start(int width, int height)
    {
        var rect = area!.rect;
        var toArea = area.worldToLocalMatrix;
        float sx = rect.width > 0 ? width / rect.width : 1, sy = rect.height > 0 ? height / rect.height : 1;
        var verts = new List<UIVertex>();
        var indices = new List<int>();
        foreach (var g in graphics)
        {
            if (!g.isActiveAndEnabled) continue;
            scratch.Clear();
            g.OnPopulateMesh(scratch);
            var m = g.transform.localToWorldMatrix * toArea;
            int offset = verts.Count;
            foreach (var v in scratch.verts)
            {
                var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.position.x, v.position.y), m);
                verts.Add(new UIVertex(new Vector2((p.X - rect.xMin) * sx, (p.Y - rect.yMin) * sy), v.color, v.uv));
            }
            foreach (var i in scratch.indices) indices.Add(i + offset);
        }
        pendingKey = currentKey;
        pendingWidth = width;
        pendingHeight = height;
        var task = Task.Run(() =>
        {
            var pixels = new byte[width * height * 4];
            SoftwareRenderer.Rasterize(pixels, width, height, verts, indices);
            return pixels;
        });
        pending = task;
        lock (gate) rasterising.Add(task);
    }

    void Show(byte[] pixels, int width, int height)
    {
        if (picture is null || picture.width != width || picture.height != height)
        {
            if (picture is not null) Destroy(picture);
            picture = new Texture2D(width, height) { name = "MeshPicture" };
        }
        pixels.CopyTo(picture.rgba, 0);
        picture.Apply();
        shownKey = pendingKey;
    }

    protected internal override Texture2D? mainTexture => Shows ? picture : null;

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        if (!Shows) return;
        var r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, drawColor, Vector2.zero, Vector2.one);
    }
}

using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>Triangles in screen pixels on their way to a backend, with the texture they sample.</summary>
internal sealed class WorldBatch
{
    public IRenderBackend backend = null!;
    public readonly List<UIVertex> verts = new();
    public readonly List<int> indices = new();

    public void Clear() { verts.Clear(); indices.Clear(); }

    /// <summary>A quad from four screen corners (bottom left, top left, top right, bottom right) and their UVs.</summary>
    public void Quad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color c, Vector2 uvBl, Vector2 uvTr)
    {
        int i = verts.Count;
        verts.Add(new UIVertex(bl, c, uvBl));
        verts.Add(new UIVertex(tl, c, new Vector2(uvBl.x, uvTr.y)));
        verts.Add(new UIVertex(tr, c, uvTr));
        verts.Add(new UIVertex(br, c, new Vector2(uvTr.x, uvBl.y)));
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i + 2); indices.Add(i + 3); indices.Add(i);
    }

    public void Submit(Texture2D? texture)
    {
        if (indices.Count > 0) backend.DrawTriangles(verts, indices, texture);
        Clear();
    }
}

/// <summary>
/// Draws the world renderers through every enabled camera, lowest depth first, before the canvases are drawn
/// over them. Renderers wholly outside a camera's view are skipped.
/// </summary>
public static class WorldRenderer
{
    static readonly List<Renderer> renderers = new();
    static readonly List<(Renderer r, float z)> visible = new();
    static readonly WorldBatch batch = new();
    static int counter;

    static WorldRenderer() => World.resetDone += () => { renderers.Clear(); visible.Clear(); counter = 0; };

    /// <summary>The material of every renderer that was given none.</summary>
    public static readonly Material DefaultMaterial = new(Shader.UIDefault) { name = "Sprites-Default" };

    internal static void Add(Renderer r)
    {
        r.aliveOrder = ++counter;
        renderers.Add(r);
    }

    internal static void Remove(Renderer r) => renderers.Remove(r);

    /// <summary>Every enabled renderer.</summary>
    public static IReadOnlyList<Renderer> all => renderers;

    /// <summary>What <paramref name="cam"/> draws, back to front.</summary>
    public static List<Renderer> Collect(Camera cam)
    {
        Gather(cam);
        var list = new List<Renderer>(visible.Count);
        foreach (var (r, _) in visible) list.Add(r);
        return list;
    }

    static void Gather(Camera cam)
    {
        visible.Clear();
        var view = cam.worldViewRect;
        foreach (var r in renderers)
        {
            if (!r.HasSomethingToDraw || !cam.Shows(r.gameObject.layer)) continue;
            var b = r.bounds;
            if (!b.Overlaps(view)) continue;
            visible.Add((r, b.center.z));
        }
        visible.Sort(Compare);
    }

    static int Compare((Renderer r, float z) a, (Renderer r, float z) b)
    {
        int c = a.r.sortingLayerValue.CompareTo(b.r.sortingLayerValue);
        if (c != 0) return c;
        c = a.r.sortingOrder.CompareTo(b.r.sortingOrder);
        if (c != 0) return c;
        // The camera looks along +z: the farther one is drawn first.
        c = b.z.CompareTo(a.z);
        if (c != 0) return c;
        return a.r.aliveOrder.CompareTo(b.r.aliveOrder);
    }

    /// <summary>Draws what every enabled camera sees, in screen pixels with y up.</summary>
    public static void Render(IRenderBackend backend)
    {
        if (renderers.Count == 0) return;
        batch.backend = backend;
        foreach (var cam in Camera.Enabled())
        {
            // A camera that shows no layer (one that only clears the screen or frames a stage) draws nothing.
            if (!cam.isActiveAndEnabled || cam.cullingMask == 0 || CanvasRegistry.HoldsBack(cam.gameObject.scene)) continue;
            Gather(cam);
            if (visible.Count == 0) continue;
            bool clip = cam.rect != new Rect(0, 0, 1, 1);
            if (clip) backend.BeginClip(cam.pixelRect);
            foreach (var (r, _) in visible) r.Draw(batch, cam);
            if (clip) backend.BeginClip(null);
        }
        visible.Clear();
    }
}

using Engine.UI;

namespace Engine;

/// <summary>
/// The shapes the pointer can hit in world space. A 2D collider registers itself when it is enabled and
/// unregisters when it is disabled or destroyed; the event system asks here when no UI is under the pointer.
/// </summary>
public static class WorldHitShapes
{
    static readonly List<IWorldHitShape> shapes = new();
    static readonly Dictionary<IWorldHitShape, int> order = new(ReferenceEqualityComparer.Instance);
    static readonly List<(IWorldHitShape shape, int layer, int sortOrder, float z, int seq)> hits = new();
    static int counter;

    static WorldHitShapes() => World.resetDone += () => { shapes.Clear(); order.Clear(); hits.Clear(); counter = 0; };

    public static void Register(IWorldHitShape shape)
    {
        if (order.ContainsKey(shape)) return;
        order[shape] = ++counter;
        shapes.Add(shape);
    }

    public static void Unregister(IWorldHitShape shape)
    {
        if (order.Remove(shape)) shapes.Remove(shape);
    }

    public static IReadOnlyList<IWorldHitShape> all => shapes;

    /// <summary>
    /// The usable shapes under a world point whose object's layer is in <paramref name="layerMask"/>, front first:
    /// by the sorting of the object's renderer (layer, then order), then nearest along z, then newest.
    /// </summary>
    public static List<IWorldHitShape> HitsAt(Vector2 worldPoint, int layerMask = ~0)
    {
        Gather(worldPoint, layerMask);
        var list = new List<IWorldHitShape>(hits.Count);
        foreach (var h in hits) list.Add(h.shape);
        return list;
    }

    /// <summary>The front shape under a world point, or null.</summary>
    public static IWorldHitShape? TopAt(Vector2 worldPoint, int layerMask = ~0)
    {
        Gather(worldPoint, layerMask);
        return hits.Count == 0 ? null : hits[0].shape;
    }

    static void Gather(Vector2 p, int layerMask)
    {
        hits.Clear();
        foreach (var s in shapes)
        {
            var go = s.gameObject;
            if (go is null || go.IsDestroyed || !s.isActiveAndEnabled) continue;
            if (go.layer is < 0 or >= 32 || (layerMask & (1 << go.layer)) == 0) continue;
            if (!s.OverlapPoint(p)) continue;
            var r = (Renderer?)go.GetComponent<SpriteRenderer>() ?? go.GetComponentInParent<Renderer>();
            hits.Add((s, r?.sortingLayerValue ?? 0, r?.sortingOrder ?? 0, go.transform.position.z, order[s]));
        }
        hits.Sort((a, b) =>
        {
            int c = b.layer.CompareTo(a.layer);
            if (c != 0) return c;
            c = b.sortOrder.CompareTo(a.sortOrder);
            if (c != 0) return c;
            c = a.z.CompareTo(b.z);
            return c != 0 ? c : b.seq.CompareTo(a.seq);
        });
    }

    /// <summary>The layer the pointer passes through: an object being dragged is put on it to let the drop reach what lies under it.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>
    /// What the pointer at a screen point hits in the world: through the topmost enabled camera whose viewport
    /// holds the point, among the layers that camera shows, except <see cref="IgnoreRaycastLayer"/>.
    /// </summary>
    public static RaycastResult Raycast(Vector2 screenPoint)
    {
        if (shapes.Count == 0) return default;
        var cams = Camera.Enabled();
        for (int i = cams.Count - 1; i >= 0; i--)
        {
            var cam = cams[i];
            if (!cam.isActiveAndEnabled || !cam.pixelRect.Contains(screenPoint)) continue;
            var world = cam.ScreenToWorldPoint(screenPoint);
            var top = TopAt(world, cam.cullingMask & ~(1 << IgnoreRaycastLayer));
            if (top is null) continue;
            return new RaycastResult { gameObject = top.gameObject, screenPosition = screenPoint, worldPosition = new Vector3(world.x, world.y, top.gameObject.transform.position.z) };
        }
        return default;
    }
}

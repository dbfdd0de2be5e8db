namespace Engine.UI;

/// <summary>One graphic in draw order, with what its parents decided for it.</summary>
public readonly struct DrawItem
{
    public readonly Graphic graphic;
    public readonly float alpha;
    public readonly bool blocksRaycasts;
    public readonly bool interactable;
    public readonly Canvas canvas;
    public readonly Rect? clip;

    public DrawItem(Graphic g, float alpha, bool blocks, bool interactable, Canvas canvas, Rect? clip)
    {
        graphic = g; this.alpha = alpha; blocksRaycasts = blocks; this.interactable = interactable; this.canvas = canvas; this.clip = clip;
    }
}

/// <summary>Walks the canvases back to front: what the renderer draws and what the pointer can hit.</summary>
public static class UITraversal
{
    static readonly List<DrawItem> items = new();

    /// <summary>Everything visible, back to front. The list is reused: read it before the next call.</summary>
    public static List<DrawItem> Collect()
    {
        items.Clear();
        foreach (var canvas in CanvasRegistry.DrawOrder())
        {
            if (!canvas.isActiveAndEnabled) continue;
            Walk(canvas.transform, canvas, 1f, true, true, null, canvas);
        }
        return items;
    }

    /// <summary>A clip rectangle in screen space; masks set it for their children.</summary>
    public static Func<GameObject, Rect?>? clipOf;

    static void Walk(Transform t, Canvas canvas, float alpha, bool blocks, bool interactable, Rect? clip, Canvas rootOfWalk)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !ReferenceEquals(nested, rootOfWalk))
            {
                if (!nested.enabled) return;
                if (nested.overrideSorting) return; // drawn on its own
            }
            else if (c is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
            }
        }
        if (clipOf is not null)
        {
            var own = clipOf(go);
            if (own is { } r) clip = clip is { } outer ? Intersect(outer, r) : r;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed)
                items.Add(new DrawItem(gr, alpha, blocks, interactable, canvas, clip));
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], canvas, alpha, blocks, interactable, clip, rootOfWalk);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The topmost graphic at a screen point that takes the pointer.</summary>
    public static RaycastResult Raycast(Vector2 screenPoint)
    {
        var list = Collect();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var it = list[i];
            if (!it.graphic.raycastTarget || !it.blocksRaycasts) continue;
            var root = it.canvas.rootCanvas;
            var rc = root.GetComponent<GraphicRaycaster>();
            if (rc is null || !rc.enabled) continue;
            if (it.clip is { } clip && !clip.Contains(screenPoint)) continue;
            if (!it.graphic.Raycast(screenPoint)) continue;
            return new RaycastResult { gameObject = it.graphic.gameObject, graphic = it.graphic, screenPosition = screenPoint };
        }
        return default;
    }
}

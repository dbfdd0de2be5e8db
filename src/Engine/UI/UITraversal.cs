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
        // By index: a foreach over the interface would box an enumerator every frame.
        var order = CanvasRegistry.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            if (!canvas.isActiveAndEnabled) continue;
            Walk(canvas.transform, canvas, 1f, true, true, null, canvas);
        }
        return items;
    }

    static void Walk(Transform t, Canvas canvas, float alpha, bool blocks, bool interactable, Rect? clip, Canvas rootOfWalk)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        bool hideOwnGraphics = false;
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
            else if (c is IClipper clipper && c is Behaviour { enabled: true } && clipper.GetClipRect() is { } own)
            {
                clip = clip is { } outer ? Intersect(outer, own) : own;
                if (c is Mask { showMaskGraphic: false }) hideOwnGraphics = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.enabled || gr.destroyed) continue;
            // Graphics wholly outside the clip are neither drawn nor hit: long scrolled lists stay cheap.
            if (clip is { } cr && !Overlaps(cr, ScreenRectOf(gr.rectTransform))) continue;
            items.Add(new DrawItem(gr, hideOwnGraphics ? 0f : alpha, blocks, interactable, canvas, clip));
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], canvas, alpha, blocks, interactable, clip, rootOfWalk);
    }

    static readonly Vector3[] corners = new Vector3[4];

    /// <summary>The screen-space bounding box of a rectangle, whatever its scale or turn.</summary>
    public static Rect ScreenRectOf(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        float x0 = corners[0].x, x1 = x0, y0 = corners[0].y, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, corners[i].x); x1 = MathF.Max(x1, corners[i].x);
            y0 = MathF.Min(y0, corners[i].y); y1 = MathF.Max(y1, corners[i].y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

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

namespace Engine.UI;

/// <summary>Something that tells the layout how small it may be, how big it likes to be and how much spare room it takes.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>When several components of one object give a value, the highest priority wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Sets the sizes and positions of rectangles, width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Controls its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>Controls its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An object a parent layout group leaves alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})");
}

/// <summary>Overrides the sizes a layout group reads for this object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    public bool ignoreLayout { get; set; }
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
    public int layoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of what it holds (its layout group or text).</summary>
public sealed class ContentSizeFitter : MonoBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => LayoutRebuilder.Register(this);
    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        if (MathF.Abs(rt.rect.size.Axis(axis) - size) > 0.001f)
            rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}

/// <summary>Reads the layout sizes of an object from its components: layout elements, groups, texts and images.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) { GetSizes(rect, axis, out var min, out _, out _); return min; }
    public static float GetPreferredSize(RectTransform rect, int axis) { GetSizes(rect, axis, out _, out var pref, out _); return pref; }
    public static float GetFlexibleSize(RectTransform rect, int axis) { GetSizes(rect, axis, out _, out _, out var flex); return flex; }

    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);
    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);
    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);
    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);
    public static float GetFlexibleWidth(RectTransform rect) => GetFlexibleSize(rect, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetFlexibleSize(rect, 1);

    public static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Minimum, preferred and flexible size on one axis in one walk over the components: texts measure once.</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        float bMin = 0, bPref = 0, bFlex = 0;
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var comps = rect.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            float vMin, vPref, vFlex;
            int priority = 0;
            switch (c)
            {
                case ILayoutElement e when c is Behaviour { isActiveAndEnabled: true }:
                    priority = e.layoutPriority;
                    if (axis == 0) { vMin = e.minWidth; vPref = e.preferredWidth; vFlex = e.flexibleWidth; }
                    else { vMin = e.minHeight; vPref = e.preferredHeight; vFlex = e.flexibleHeight; }
                    break;
                case Text t when t.isActiveAndEnabled:
                    vMin = 0; vPref = axis == 0 ? t.preferredWidth : t.preferredHeight; vFlex = -1;
                    break;
                case Image im when im.isActiveAndEnabled:
                    vMin = 0; vPref = ImageSize(im).Axis(axis); vFlex = -1;
                    break;
                default:
                    continue;
            }
            Pick(vMin, priority, ref bMin, ref pMin);
            Pick(vPref, priority, ref bPref, ref pPref);
            Pick(vFlex, priority, ref bFlex, ref pFlex);
        }
        min = bMin;
        preferred = MathF.Max(bMin, bPref);
        flexible = bFlex;
    }

    static void Pick(float v, int priority, ref float best, ref int bestPriority)
    {
        if (v < 0) return;
        if (priority > bestPriority) { best = v; bestPriority = priority; }
        else if (priority == bestPriority && v > best) best = v;
    }

    /// <summary>A plain image likes its sprite's size; a sliced or tiled one only needs its borders.</summary>
    static Vector2 ImageSize(Image im)
    {
        var s = im.sprite;
        if (s is null) return Vector2.zero;
        if (im.type is Image.Type.Sliced or Image.Type.Tiled)
        {
            float k = 1f / MathF.Max(0.01f, im.pixelsPerUnitMultiplier);
            return new Vector2((s.border.x + s.border.z) * k, (s.border.y + s.border.w) * k);
        }
        return s.rect.size;
    }

    internal static float Axis(this Vector2 v, int axis) => axis == 0 ? v.x : v.y;
    internal static Vector2 WithAxis(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.y) : new Vector2(v.x, value);
}

/// <summary>
/// Runs the layout once per frame for every layout root (a layout group or size fitter not driven by a parent group),
/// outer roots first: sizes are computed bottom-up and applied top-down, widths before heights because wrapped
/// text grows taller as it gets narrower. Only values that change are written, so a settled layout costs no redraw work.
/// </summary>
public static class LayoutRebuilder
{
    static readonly List<Component> controllers = new();
    static readonly List<(int depth, RectTransform rect)> roots = new();

    internal static void Register(Component c) { if (!controllers.Contains(c)) controllers.Add(c); }
    internal static void Unregister(Component c) => controllers.Remove(c);

    /// <summary>Lays out the rectangle and everything its groups control, now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => Rebuild(layoutRoot);

    /// <summary>Layout is recomputed every frame, so marking only documents intent.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }

    /// <summary>Sizes the canvases and lays out now, for code that reads sizes before the frame's pass.</summary>
    internal static void EnsureUpToDate()
    {
        CanvasRegistry.UpdateCanvases();
        UpdateLayouts();
    }

    /// <summary>The frame's layout pass.</summary>
    public static void UpdateLayouts()
    {
        if (controllers.Count == 0) return;
        roots.Clear();
        for (int i = controllers.Count - 1; i >= 0; i--)
        {
            var c = controllers[i];
            if (c.IsDestroyed) { controllers.RemoveAt(i); continue; }
            if (c is not Behaviour { isActiveAndEnabled: true } || c.transform is not RectTransform rt) continue;
            // A scene still coming alive is laid out once whole.
            if (c.gameObject.scene is { building: true }) continue;
            if (rt.parent is RectTransform p && GroupOf(p) is not null && !LayoutUtility.IgnoresLayout(rt)) continue;
            bool seen = false;
            foreach (var r in roots) if (ReferenceEquals(r.rect, rt)) { seen = true; break; }
            if (!seen) roots.Add((Depth(rt), rt));
        }
        roots.Sort((a, b) => a.depth.CompareTo(b.depth));
        foreach (var (_, rt) in roots) Rebuild(rt);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    internal static LayoutGroup? GroupOf(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { isActiveAndEnabled: true } g) return g;
        return null;
    }

    static void Rebuild(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    static void Calculate(RectTransform rt, int axis)
    {
        var g = GroupOf(rt);
        if (g is null) return;
        if (axis == 0) g.CollectChildren();
        var kids = g.rectChildren;
        for (int i = 0; i < kids.Count; i++) Calculate(kids[i], axis);
        if (axis == 0) g.CalculateLayoutInputHorizontal(); else g.CalculateLayoutInputVertical();
    }

    static void Control(RectTransform rt, int axis)
    {
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController f && comps[i] is Behaviour { isActiveAndEnabled: true })
            {
                if (axis == 0) f.SetLayoutHorizontal(); else f.SetLayoutVertical();
            }
        var g = GroupOf(rt);
        if (g is null) return;
        if (axis == 0) g.SetLayoutHorizontal(); else g.SetLayoutVertical();
        var kids = g.rectChildren;
        for (int i = 0; i < kids.Count; i++) Control(kids[i], axis);
    }
}

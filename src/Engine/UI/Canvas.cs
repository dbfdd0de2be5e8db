namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>A surface of UI. A root canvas covers the screen; its size follows the screen and its scaler.</summary>
public sealed class Canvas : MonoBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>Canvases on a sorting layer further front are drawn over those behind, whatever their order.</summary>
    public string sortingLayerName = "Default";
    public bool overrideSorting;
    public Camera? worldCamera;
    internal int enableOrder;

    public float scaleFactor { get; internal set; } = 1f;
    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } p) c = p;
            return c;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        CanvasRegistry.Add(this);
        // Laid out for the screen at once, so code running before the next frame already sees real rectangles.
        CanvasRegistry.Fit(this);
    }

    protected override void OnDisable() => CanvasRegistry.Remove(this);

    /// <summary>Sizes every canvas and lays everything out now, for code that reads sizes before the frame's pass.</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.EnsureUpToDate();
}

/// <summary>Scales a root canvas so a layout made for the reference resolution fits any window.</summary>
public sealed class CanvasScaler : MonoBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 fits the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    protected override void OnEnable() => Refit();
    protected override void OnDisable() => Refit();

    void Refit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.isActiveAndEnabled) CanvasRegistry.Fit(canvas);
    }

    public float ComputeScale(float screenW, float screenH)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        float lw = MathF.Log2(screenW / referenceResolution.x);
        float lh = MathF.Log2(screenH / referenceResolution.y);
        return MathF.Pow(2, Mathf.Lerp(lw, lh, matchWidthOrHeight));
    }
}

/// <summary>Fades a subtree and decides whether it takes input.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alphaField = 1f;
    public float alpha { get => alphaField; set => alphaField = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Lets a canvas receive pointer input.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}

/// <summary>The live canvases, in the order they are drawn.</summary>
public static class CanvasRegistry
{
    static readonly List<Canvas> canvases = new();
    static int counter;
    static bool orderDirty;
    static readonly List<Canvas> drawOrder = new();
    static Scene? heldScene;
    static int heldFrame;

    internal static void Reset() { canvases.Clear(); drawOrder.Clear(); counter = 0; heldScene = null; Camera.ResetAll(); }

    /// <summary>
    /// Leaves the canvases of a scene that became whole in this frame out of this frame's drawing (and hits): its
    /// starts and first layout take this frame, its first drawing the next, so that neither frame holds all three.
    /// </summary>
    internal static void HoldFirstDraw(Scene scene)
    {
        heldScene = scene;
        heldFrame = Time.frameCount;
        orderDirty = true;
    }

    /// <summary>
    /// Whether a scene's drawing waits: it is still coming alive, or became whole in this frame. The world's cameras
    /// wait with its canvases, so that a scene's first drawing (its pictures' uploads among it) is one frame's.
    /// </summary>
    internal static bool HoldsBack(Scene? scene) =>
        scene is { building: true } || (scene is not null && ReferenceEquals(scene, heldScene) && Time.frameCount == heldFrame);

    internal static void Add(Canvas c) { c.enableOrder = ++counter; canvases.Add(c); orderDirty = true; }
    internal static void Remove(Canvas c) { canvases.Remove(c); orderDirty = true; }

    /// <summary>Root canvases and nested ones that sort on their own, back to front.</summary>
    public static IReadOnlyList<Canvas> DrawOrder()
    {
        if (heldScene is not null && Time.frameCount != heldFrame)
        {
            heldScene = null;
            orderDirty = true;
        }
        if (orderDirty || AnyDestroyed(drawOrder))
        {
            drawOrder.Clear();
            // A scene still coming alive over frames is neither drawn nor hit before it is whole.
            drawOrder.AddRange(canvases.Where(c => (c.isRootCanvas || c.overrideSorting) && c.gameObject.scene is not { building: true }
                    && !ReferenceEquals(c.gameObject.scene, heldScene))
                .OrderBy(c => SortingLayer.GetLayerValueFromName(c.sortingLayerName)).ThenBy(c => c.sortingOrder).ThenBy(c => c.enableOrder));
            orderDirty = false;
        }
        return drawOrder;
    }

    /// <summary>A loop, not LINQ: asked every frame, and LINQ's enumerator would be an allocation every frame.</summary>
    static bool AnyDestroyed(List<Canvas> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsDestroyed) return true;
        return false;
    }

    public static void MarkOrderDirty() => orderDirty = true;

    /// <summary>Sizes every root canvas to the screen through its scaler.</summary>
    internal static void UpdateCanvases()
    {
        foreach (var c in canvases) Fit(c);
    }

    internal static void Fit(Canvas c)
    {
        if (c.renderMode == RenderMode.WorldSpace || !c.isRootCanvas) return;
        var scaler = c.GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.isActiveAndEnabled ? scaler.ComputeScale(Screen.width, Screen.height) : 1f;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1f;
        c.scaleFactor = scale;
        var rt = c.rectTransform;
        var size = new Vector2(Screen.width / scale, Screen.height / scale);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.anchorMin != Vector2.zero || rt.anchorMax != Vector2.zero) { rt.anchorMin = Vector2.zero; rt.anchorMax = Vector2.zero; }
        var pos = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        if (rt.localPosition != pos) rt.localPosition = pos;
        var sc = new Vector3(scale, scale, 1);
        if (rt.localScale != sc) rt.localScale = sc;
        if (rt.localRotation != Quaternion.identity) rt.localRotation = Quaternion.identity;
    }
}

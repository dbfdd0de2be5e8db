/*
 * Holds two unrelated components: a graphic that fills its rectangle with one textured quad, and a
 * fitter that sizes its own rectangle to a ratio. The fitter stays registered with LayoutRebuilder
 * while enabled, and its work is done in Apply, run once on enabling and again from
 * SetLayoutHorizontal. Apply writes a size or anchor only where it differs from the present one,
 * so a rectangle that already fits is left alone.
 */
namespace Engine.UI;

/// <summary>
/// Shows a texture through <see cref="uvRect"/>, the part of the texture
/// in its coordinates 0..1; moving the rectangle's position scrolls a repeating texture.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    protected internal override Texture2D? mainTexture => texture;

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, drawColor, uvRect.min, uvRect.max);
    }
}

/// <summary>Keeps its rectangle at <see cref="aspectRatio"/> (width / height) in the way <see cref="aspectMode"/> says.</summary>
public sealed class AspectRatioFitter : MonoBehaviour, ILayoutSelfController
{
    public enum AspectMode { None = 0, WidthControlsHeight = 1, HeightControlsWidth = 2, FitInParent = 3, EnvelopeParent = 4 }

    public AspectMode aspectMode = AspectMode.None;
    float aspectRatioField = 1f;

    /// <summary>
    /// Clamped above zero because Apply divides by the ratio.
    /// </summary>
    public float aspectRatio { get => aspectRatioField; set => aspectRatioField = Math.Clamp(value, 0.001f, 1000f); }

    protected override void OnEnable() { LayoutRebuilder.Register(this); Apply(); }
    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    public void SetLayoutHorizontal() => Apply();
    /// <summary>
    /// Empty because the horizontal call already sets the height as well, where the mode drives it.
    /// </summary>
    public void SetLayoutVertical() { }

    void Apply()
    {
        if (transform is not RectTransform rt) return;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                Size(rt, RectTransform.Axis.Vertical, rt.rect.width / aspectRatioField);
                break;
            case AspectMode.HeightControlsWidth:
                Size(rt, RectTransform.Axis.Horizontal, rt.rect.height * aspectRatioField);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.parent is not RectTransform parent) return;
                var ps = parent.rect.size;
                // A parent without area gives nothing to fit to, so the rectangle stays as it is.
                if (ps.x <= 0 || ps.y <= 0) return;
                // Starts from the parent's full width and switches to its full height when the
                // mode calls for it. In a 400 by 200 parent at ratio 1 this gives 400 by 400, too
                // tall: FitInParent takes 200 by 200 and EnvelopeParent keeps 400 by 400.
                var size = new Vector2(ps.x, ps.x / aspectRatioField);
                bool tooTall = size.y > ps.y;
                if (aspectMode == AspectMode.FitInParent ? tooTall : !tooTall) size = new Vector2(ps.y * aspectRatioField, ps.y);
                if (rt.anchorMin != Vector2.zero) rt.anchorMin = Vector2.zero;
                if (rt.anchorMax != Vector2.one) rt.anchorMax = Vector2.one;
                if (rt.anchoredPosition != Vector2.zero) rt.anchoredPosition = Vector2.zero;
                // With the anchors on the parent's corners, sizeDelta is the difference from the
                // parent's size: 200 by 200 in 400 by 200 needs (-200, 0).
                var delta = size - ps;
                if (rt.sizeDelta != delta) rt.sizeDelta = delta;
                break;
        }
    }

    static void Size(RectTransform rt, RectTransform.Axis axis, float size)
    {
        float now = axis == RectTransform.Axis.Horizontal ? rt.rect.width : rt.rect.height;
        if (MathF.Abs(now - size) > 0.001f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

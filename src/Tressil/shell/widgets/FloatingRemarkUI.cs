using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A short remark over the game that floats and fades; kept inside its canvas when shown.</summary>
public class FloatingRemarkUI : MonoBehaviour
{
    public TweenController? floatTween;
    public TweenController? fadeTween;
    public Text? remarkText;
    public Image? icon;

    protected override void OnEnable() =>
        KeepInsideCanvas.Shift(transform as RectTransform, GetComponentInParent<Canvas>(true));

    /// <summary>With an icon: the text loses its "~" ends, the icon takes the text's colour and is shown or hidden.</summary>
    public void ShowIcon(bool val)
    {
        if (icon is null) return;
        if (remarkText is not null)
        {
            remarkText.text = remarkText.text.Trim('~');
            icon.color = remarkText.color;
        }
        icon.gameObject.SetActive(val);
    }

    /// <summary>Shows the remark and plays it out: it floats off and fades; <paramref name="actionOnFinish"/> runs when the float ends.</summary>
    public void Appear(Action? actionOnFinish = null)
    {
        gameObject.SetActive(true);
        if (remarkText is null) return;
        var target = remarkText.gameObject;
        Tween.Kill(target);
        floatTween?.OnHide(target, 0, actionOnFinish);
        fadeTween?.OnHide(target, 0);
    }

    /// <summary>
    /// Lowers a remark just shown so that its text, at the top of its float, ends <paramref name="gap"/> units under
    /// <paramref name="bar"/>'s lower edge; a remark that ends lower already stays where it is.
    /// </summary>
    public void KeepUnder(RectTransform bar, float gap)
    {
        if (remarkText is null || transform is not RectTransform self) return;
        var b = new Vector3[4];
        var r = new Vector3[4];
        bar.GetWorldCorners(b);
        self.GetWorldCorners(r);
        float rise = floatTween is { } t ? MathF.Max(t.from.y, t.to.y) : 0;
        // The text's glyphs stand about a font size high around its centre; the rim reaches a little further.
        float top = (r[0].y + r[2].y) / 2 + (rise + remarkText.fontSize * 0.6f + gap) * self.lossyScale.y;
        float excess = top - b[0].y;
        if (excess > 0) self.position -= new Vector3(0, excess, 0);
    }

    /// <summary>
    /// A sample remark under <paramref name="parent"/>, inactive until <see cref="Appear"/>: its text rises 120
    /// units and fades out over 1.2 s, its icon with it.
    /// </summary>
    public static FloatingRemarkUI BuildSample(Transform parent)
    {
        var go = UIFactory.Node("FloatingRemark", parent);
        go.SetActive(false);
        go.Place(Vector2.zero, new Vector2(420, 110));
        var label = UIFactory.Label("RemarkText", go.transform, "~Great!~", 64, new Color(1f, 0.82f, 0.30f));
        var star = UIFactory.Panel("Icon", label.transform, Color.white, stretch: false, sprite: Sprites.Circle(64));
        star.gameObject.Place(new Vector2(-170, 0), new Vector2(48, 48));

        var rise = go.AddComponent<TweenController>();
        rise.tweenType = TweenController.TweenType.Move;
        rise.from = new Vector3(0, 120, 0);
        rise.to = Vector3.zero;
        rise.hideDuration = 1.2f;
        rise.onHideEaseType = Ease.OutCubic;
        var fade = go.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.zero;
        fade.to = Vector3.one;
        fade.hideDuration = 1.2f;
        fade.onHideEaseType = Ease.InQuad;

        var remark = go.AddComponent<FloatingRemarkUI>();
        remark.floatTween = rise;
        remark.fadeTween = fade;
        remark.remarkText = label;
        remark.icon = star;
        return remark;
    }
}

/// <summary>Moves its rectangle back inside its canvas when shown.</summary>
public class MoveUIToView : MonoBehaviour
{
    protected override void OnEnable() => MoveToView(transform as RectTransform, GetComponentInParent<Canvas>(true));

    /// <summary>Centres the rectangle horizontally on its anchor, shifts it back inside the canvas and lays out its parent at once.</summary>
    public void MoveToView(RectTransform? rectTransform, Canvas? canvas)
    {
        if (rectTransform is null || canvas is null) return;
        rectTransform.anchoredPosition = new Vector2(0, rectTransform.anchoredPosition.y);
        KeepInsideCanvas.Shift(rectTransform, canvas);
        if (rectTransform.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}

/// <summary>Centres its rectangle horizontally in its parent one frame after being shown.</summary>
public class CenterChildInViewport : MonoBehaviour
{
    protected override void OnEnable() => StartCoroutine(CenterNextFrame());

    System.Collections.IEnumerator CenterNextFrame()
    {
        yield return null;
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) yield break;
        rt.anchoredPosition = new Vector2((parent.rect.width - rt.rect.width) * 0.5f, rt.anchoredPosition.y);
    }
}

/// <summary>The shift that brings a rectangle back inside its canvas.</summary>
public static class KeepInsideCanvas
{
    /// <summary>
    /// The world-space overlap, left edge before right and bottom before top; a rectangle wider than the canvas
    /// therefore lines up with its left (or bottom) edge.
    /// </summary>
    public static Vector2 Overlap(RectTransform rect, RectTransform canvas)
    {
        var r = new Vector3[4];
        var c = new Vector3[4];
        rect.GetWorldCorners(r);
        canvas.GetWorldCorners(c);
        float dx = c[0].x > r[0].x ? c[0].x - r[0].x : c[2].x < r[2].x ? c[2].x - r[2].x : 0;
        float dy = c[0].y > r[0].y ? c[0].y - r[0].y : c[2].y < r[2].y ? c[2].y - r[2].y : 0;
        return new Vector2(dx, dy);
    }

    /// <summary>Moves the rectangle by its overlap; nothing without a rectangle or a canvas.</summary>
    public static void Shift(RectTransform? rect, Canvas? canvas)
    {
        if (rect is null || canvas is null) return;
        var d = Overlap(rect, canvas.rectTransform);
        if (d.x == 0 && d.y == 0) return;
        // The world shift is expressed in the space the local position lives in, so a scaled canvas moves it exactly.
        var p = rect.parent;
        Vector3 local = p is null ? (Vector3)d : p.InverseTransformPoint(d) - p.InverseTransformPoint(Vector3.zero);
        rect.localPosition += new Vector3(local.x, local.y, 0);
    }
}

using Engine;

namespace Tressil;

/// <summary>
/// Where an element sits in its parent, in layout pixels: on an anchor point, by its top-left corner from the parent's
/// (y downwards, the way screens are drawn), by its centre from the parent's centre, or as a band across the
/// parent's width. Every screen places its elements through these.
/// </summary>
public static class Place
{
    static readonly Vector2 TopLeftCorner = new(0, 1), Middle = new(0.5f, 0.5f);

    /// <summary>On one anchor point of the parent at a position and size; the pivot is the element's centre unless given.</summary>
    public static RectTransform At(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? Middle;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <inheritdoc cref="At(GameObject, Vector2, Vector2, Vector2, Vector2?)"/>
    public static T At<T>(T element, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) where T : Component
    {
        At(element.gameObject, anchor, position, size, pivot);
        return element;
    }

    /// <summary>By its top-left corner, <paramref name="x"/> to the right of the parent's top-left corner and <paramref name="y"/> below it.</summary>
    public static RectTransform TopLeft(GameObject go, float x, float y, float width, float height) =>
        At(go, TopLeftCorner, new Vector2(x, -y), new Vector2(width, height), TopLeftCorner);

    /// <inheritdoc cref="TopLeft(GameObject, float, float, float, float)"/>
    public static T TopLeft<T>(T element, float x, float y, float width, float height) where T : Component
    {
        TopLeft(element.gameObject, x, y, width, height);
        return element;
    }

    /// <summary>By its centre, <paramref name="x"/> to the right of the parent's centre and <paramref name="y"/> above it.</summary>
    public static RectTransform Centre(GameObject go, float x, float y, float width, float height) =>
        At(go, Middle, new Vector2(x, y), new Vector2(width, height));

    /// <summary>
    /// A band across the parent's width, <paramref name="margin"/> in from both sides, on the line at
    /// <paramref name="anchorY"/> of the parent's height (0 the bottom edge, 1 the top) moved up by <paramref name="y"/>;
    /// <paramref name="pivotY"/> is the band's own point on that line (1 hangs it below, 0 stands it on top).
    /// </summary>
    public static RectTransform Across(GameObject go, float anchorY, float y, float height, float pivotY = 0.5f, float margin = 0)
    {
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(0, anchorY);
        rt.anchorMax = new Vector2(1, anchorY);
        rt.pivot = new Vector2(0.5f, pivotY);
        rt.anchoredPosition = new Vector2(0, y);
        rt.sizeDelta = new Vector2(-2 * margin, height);
        return rt;
    }
}

/*
 * Creates the basic UI objects that the larger controls are assembled from. Node is the root of it
 * all: it makes a child with a RectTransform, Stretched makes it fill its parent, and Panel, Label
 * and Button add their graphics on top. The caller positions the results, for which Place is a
 * shortcut.
 */
namespace Engine.UI;

/// <summary>Small builders for scenes made in code: canvases, panels, labels and buttons.</summary>
public static partial class UIFactory
{
    public static GameObject Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        // UITraversal.Raycast skips graphics whose root canvas has no enabled GraphicRaycaster, so
        // without this the canvas would be drawn but could not be clicked.
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public static GameObject Node(string name, Transform parent)
    {
        // The RectTransform is asked for at creation because the other builders cast to it.
        // Parenting with false keeps the local values, so a scaled or moved parent does not alter
        // them.
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A child that fills its parent.</summary>
    public static GameObject Stretched(string name, Transform parent)
    {
        var go = Node(name, parent);
        ((RectTransform)go.transform).Stretch();
        return go;
    }

    public static RectTransform Place(this GameObject go, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = anchoredPosition;
        // This equals the final size only while the anchors coincide. On a stretched node it is
        // added to the anchored size: 100 in a parent 600 wide gives 700.
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Color color, bool stretch = true, Sprite? sprite = null)
    {
        var go = stretch ? Stretched(name, parent) : Node(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color;
        if (sprite is not null)
        {
            img.sprite = sprite;
            // Only the left border is checked, so a sprite sliced at the other edges alone is
            // drawn as a simple image.
            img.type = sprite.border.x > 0 ? Image.Type.Sliced : Image.Type.Simple;
        }
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Stretched(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>
    /// Sets no size, so the caller should follow with Place or a layout. The background is the
    /// target graphic, and the label is a child that fills it.
    /// </summary>
    public static Button Button(string name, Transform parent, string label, Color background, Color textColor, int fontSize = 40)
    {
        var go = Node(name, parent);
        var img = go.AddComponent<Image>();
        img.color = background;
        img.sprite = Sprites.RoundedRect(24);
        img.type = Image.Type.Sliced;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        Label("Text", go.transform, label, fontSize, textColor);
        return button;
    }
}

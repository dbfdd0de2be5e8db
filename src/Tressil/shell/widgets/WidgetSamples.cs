/*
 * Builds the basic pieces of sample widgets: an empty root of a given size, labels, rounded panels
 * and circles. Labels and panels take a palette role and resolve it through Role, while Circle
 * takes a finished colour. The colour is read once while building, and no ColorUI is attached here
 * to follow a later palette change.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Shared looks of the sample widgets: the palette's colours when there is one, the shell theme's otherwise.</summary>
internal static class WidgetSamples
{
    public static Color Role(ColorManager.ColorEnum role) => ColorManager.Current.GetColor(role);

    public static RectTransform Root(string name, Transform parent, Vector2 size)
    {
        var go = UIFactory.Node(name, parent);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    public static Text Label(string name, Transform parent, string text, int size, ColorManager.ColorEnum role, TextAnchor anchor = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var t = UIFactory.Label(name, parent, text, size, Role(role), anchor);
        t.fontStyle = style;
        return t;
    }

    public static Image Rounded(string name, Transform parent, ColorManager.ColorEnum role, int radius = 24)
    {
        var img = UIFactory.Panel(name, parent, Role(role), true, Sprites.RoundedRect(radius));
        // Keeps the panel from catching pointer events meant for controls it overlaps; Circle does
        // the same.
        img.raycastTarget = false;
        return img;
    }

    public static Image Circle(string name, Transform parent, Color color, float diameter)
    {
        var go = UIFactory.Node(name, parent);
        Place.Centre(go, 0, 0, diameter, diameter);
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.Circle();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }
}

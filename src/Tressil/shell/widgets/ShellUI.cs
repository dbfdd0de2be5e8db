using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Builders for the shell's own screens: rounded panels with a soft shadow, labels and buttons coloured by palette role.</summary>
internal static class ShellUI
{
    public const int PanelRadius = 28;
    public const int ButtonRadius = 18;

    /// <summary>Colours a graphic by role now and keeps it on that role through a <see cref="ColorUI"/>.</summary>
    public static T Role<T>(T graphic, ColorManager palette, ColorManager.ColorEnum role) where T : Graphic
    {
        graphic.color = palette.GetColor(role);
        var ui = graphic.gameObject.AddComponent<ColorUI>();
        ui.newColor = role;
        ui.targetGraphic = graphic;
        return graphic;
    }

    public static Image Rounded(string name, Transform parent, int radius, bool stretch = true)
    {
        var go = stretch ? UIFactory.Stretched(name, parent) : UIFactory.Node(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.RoundedRect(radius);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A darker, slightly larger rounded panel offset downwards, drawn behind its siblings.</summary>
    public static Image Shadow(Transform parent, int radius = PanelRadius)
    {
        var img = Rounded("Shadow", parent, radius + 6);
        img.raycastTarget = false;
        img.color = new Color(0, 0, 0, 0.38f);
        var rt = img.rectTransform;
        rt.offsetMin = new Vector2(-12, -20);
        rt.offsetMax = new Vector2(12, 4);
        img.transform.SetAsFirstSibling();
        return img;
    }

    public static Text Label(string name, Transform parent, int size, ColorManager palette, ColorManager.ColorEnum role, TextAnchor anchor = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var t = UIFactory.Label(name, parent, "", size, palette.GetColor(role), anchor);
        t.fontStyle = style;
        return Role(t, palette, role);
    }

    /// <summary>A full-screen backdrop that dims what is behind and swallows the pointer.</summary>
    public static Image Backdrop(Transform parent, ColorManager palette)
    {
        var img = UIFactory.Stretched("Backdrop", parent).AddComponent<Image>();
        return Role(img, palette, ColorManager.ColorEnum.Overlay1);
    }

    /// <summary>A button filling a holder whose height the popup sets; the label is the first text below it.</summary>
    public static Button Button(string name, Transform holder, ColorManager palette, ColorManager.ColorEnum fill, ColorManager.ColorEnum textRole)
    {
        var img = Rounded(name, holder, ButtonRadius);
        Role(img, palette, fill);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Label("Label", img.transform, 28, palette, textRole, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    /// <summary>The text of the key in the current language; the key itself without a text service.</summary>
    public static string Localize(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    /// <summary>
    /// Binds a label to a text key: it shows the key's text in the current language, relabelled on every language
    /// change, and a sixth larger in the Large text mode. Every screen labels its texts this one way, so the
    /// text-size setting reaches them all.
    /// </summary>
    public static Text Localized(Text text, string key)
    {
        text.gameObject.AddComponent<UIModeAdaptText>().fontSizes = new[] { text.fontSize, text.fontSize + text.fontSize / 6 };
        var localized = text.gameObject.AddComponent<LocalizedTextUI>();
        localized.text = text;
        localized.messageKey = key;
        return text;
    }
}

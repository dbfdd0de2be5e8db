using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The look every assessment item shares: the item's full panel, its instruction line, tiles and buttons with a
/// lit top edge, and answer buttons whose selected colours show a pick. Layout is in the 1920 x 1080 reference.
/// </summary>
public static class AssessmentLook
{
    public static Color Tile => WidgetSamples.Role(Role.Containers);
    public static Color TileText => WidgetSamples.Role(Role.TextPrimary);
    public static Color Picked => WidgetSamples.Role(Role.Primary);
    public static Color PickedText => new(0.05f, 0.09f, 0.16f);
    public static Color Muted => WidgetSamples.Role(Role.TextSecondary);
    public static Color Accent => WidgetSamples.Role(Role.Secondary);

    static readonly Dictionary<int, Sprite> cards = new();

    /// <summary>A nine-slice rounded card, tinted by its image colour: lighter inner edge at the top, darker at the bottom.</summary>
    public static Sprite Card(int radius = 22)
    {
        if (cards.TryGetValue(radius, out var cached)) return cached;
        int size = radius * 2 + 2;
        var t = new Texture2D(size, size) { name = "assessmentCard" + radius };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Mathf.Clamp01(radius - d + 0.5f);
                // Texture rows run bottom up: the top edge is the last rows.
                float v = y >= size - 3 && d < radius - 0.5f ? 1f : y <= 2 ? 0.7f : 0.9f;
                if (radius - d < 2.5f) v = Math.Min(v, y > size / 2 ? 1f : 0.72f);
                t.SetPixel(x, y, new Color(v, v, v, a));
            }
        t.Apply();
        return cards[radius] = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), new Vector4(radius, radius, radius, radius));
    }

    static Sprite? gradient;

    /// <summary>A white glow fading from the top down, laid over a background in a tint.</summary>
    public static Sprite VerticalGradient()
    {
        if (gradient is not null) return gradient;
        var t = new Texture2D(4, 256) { name = "assessmentGradient" };
        for (int y = 0; y < 256; y++)
        {
            float a = MathF.Pow(y / 255f, 2.2f);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        t.Apply();
        return gradient = Sprite.Create(t);
    }

    /// <summary>An item's panel filling the assessment area, hidden until the controller shows it.</summary>
    public static GameObject ItemPanel(string name, Transform parent)
    {
        var panel = UIFactory.Stretched(name, parent);
        var cg = panel.AddComponent<CanvasGroup>();
        cg.alpha = 0;
        cg.blocksRaycasts = false;
        cg.interactable = false;
        return panel;
    }

    /// <summary>A centred line of text at a height above the middle; a key makes it localised.</summary>
    public static Text Line(string name, Transform parent, float y, int size, string key = "", FontStyle style = FontStyle.Normal, float width = 1500, float height = 90)
    {
        var text = WidgetSamples.Label(name, parent, "", size, Role.TextPrimary, TextAnchor.MiddleCenter, style);
        Place.At(text.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, height));
        text.raycastTarget = false;
        if (key.Length > 0) ShellUI.Localized(text, key);
        return text;
    }

    /// <summary>A tile that is not a button (a board, a display), with a soft shadow.</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color, int radius = 22)
    {
        var img = Face(name, parent, position, size, radius);
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A primary action button (Next, Done) with a localised label; greyed while not interactable.</summary>
    public static Button ActionButton(string name, Transform parent, string key, Vector2 position, Vector2 size, int fontSize = 40)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, size);
        var img = Face("Face", go.transform, Vector2.zero, Vector2.zero, 26);
        img.color = WidgetSamples.Role(Role.Primary);
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1),
            pressedColor = new Color(0.85f, 0.85f, 0.85f, 1),
            selectedColor = Color.white,
            disabledColor = new Color(0.45f, 0.5f, 0.58f, 0.55f),
            colorMultiplier = 1,
            fadeDuration = 0.1f,
        };
        var label = WidgetSamples.Label("Label", img.transform, "", fontSize, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.color = PickedText;
        label.raycastTarget = false;
        if (key.Length > 0) ShellUI.Localized(label, key);
        return button;
    }

    /// <summary>
    /// An answer button: a tile with a label, then the answer component, which captures the tile's colours as the
    /// unselected ones; picked, it turns the accent colour with dark text.
    /// </summary>
    public static T AnswerButton<T>(string name, Transform parent, Vector2 position, Vector2 size, int fontSize = 40, string label = "") where T : Component, new()
    {
        var button = TileButton(name, parent, position, size, fontSize, label);
        var answer = button.gameObject.AddComponent<T>();
        var text = button.GetComponentInChildren<Text>();
        switch (answer)
        {
            case GenericAnswerButton<bool> b: Selected(b, button, text); break;
            case GenericAnswerButton<int> n: Selected(n, button, text); break;
            case GenericAnswerButton<string> s: Selected(s, button, text); break;
        }
        if (answer is AnswerButtonStr str)
        {
            str.defColor = Tile;
            str.defTextColor = TileText;
        }
        return answer;
    }

    /// <summary>A tile that takes taps, with a bold label (localised when a key is given).</summary>
    public static Button TileButton(string name, Transform parent, Vector2 position, Vector2 size, int fontSize = 40, string label = "", string key = "")
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, size);
        var img = Face("Face", go.transform, Vector2.zero, Vector2.zero, 20);
        img.color = Tile;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        var text = WidgetSamples.Label("Label", img.transform, label, fontSize, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = TileText;
        text.raycastTarget = false;
        if (key.Length > 0) ShellUI.Localized(text, key);
        return button;
    }

    static void Selected<TValue>(GenericAnswerButton<TValue> b, Button button, Text? text)
    {
        // Set here: the button's creation step may run only when the scene is shown.
        b.btn = button;
        b.txt = text;
        b.CaptureDefaultColors();
        b.SelectedColor = Picked;
        b.SelectedTextColor = PickedText;
    }

    /// <summary>
    /// A card image with its soft shadow drawn before it: the named object holds the shadow and the card ("Face" when
    /// the caller places the holder itself); the card is returned.
    /// </summary>
    public static Image Face(string name, Transform parent, Vector2 position, Vector2 size, int radius)
    {
        var holder = name == "Face" ? parent : UIFactory.Node(name, parent).transform;
        if (name != "Face") Place.At(holder.gameObject, new Vector2(0.5f, 0.5f), position, size);
        Shadow(holder, radius);
        var img = UIFactory.Stretched(name == "Face" ? "Face" : "Card", holder).AddComponent<Image>();
        img.sprite = Card(radius);
        img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A soft dark shadow a little larger and lower than its holder, drawn behind what follows it.</summary>
    public static void Shadow(Transform holder, int radius)
    {
        for (int i = 0; i < 3; i++)
        {
            var s = UIFactory.Stretched("Shadow" + i, holder).AddComponent<Image>();
            s.sprite = Sprites.RoundedRect(radius + 4);
            s.type = Image.Type.Sliced;
            s.color = new Color(0, 0, 0, 0.16f - i * 0.045f);
            s.raycastTarget = false;
            s.rectTransform.offsetMin = new Vector2(-3 - i * 3, -9 - i * 3);
            s.rectTransform.offsetMax = new Vector2(3 + i * 3, -1 + i);
        }
    }
}

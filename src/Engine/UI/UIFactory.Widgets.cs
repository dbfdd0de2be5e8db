/*
 * Builds ready-to-use controls as small trees of game objects. Each builder makes a root with
 * Node, sizes it with Place, adds the visual children, and only then adds the control component
 * and hands it the rectangles and graphics it drives. Children are created back to front, because
 * later siblings are drawn over earlier ones. The sizes are starting values in the parent's units,
 * and the returned component lets the caller move or resize the control. The four colours are
 * shared, so changing one restyles several controls.
 */
namespace Engine.UI;

/// <summary>Builders of the standard controls, wired and looking alike, for scenes made in code.</summary>
public static partial class UIFactory
{
    static readonly Color Track = new(0.85f, 0.86f, 0.88f, 1f);
    static readonly Color Accent = new(0.20f, 0.52f, 0.89f, 1f);
    static readonly Color Ink = new(0.15f, 0.15f, 0.17f, 1f);
    static readonly Color Hint = new(0.55f, 0.56f, 0.6f, 1f);

    /// <summary>
    /// Needs an object created with a RectTransform, as Node and Stretched do; on a plain Transform
    /// the cast throws.
    /// </summary>
    static RectTransform Rect(GameObject go) => (RectTransform)go.transform;

    static Image RoundedImage(GameObject go, Color color, int radius)
    {
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.RoundedRect(radius);
        // Slicing keeps the corners at their radius when the rectangle is stretched, so one sprite
        // serves every size.
        img.type = Image.Type.Sliced;
        img.color = color;
        return img;
    }

    /// <summary>A check box with a label on its right, 400 x 60.</summary>
    public static Toggle Toggle(string name, Transform parent, string label, bool isOn = false, ToggleGroup? group = null, int fontSize = 36)
    {
        var go = Node(name, parent);
        go.Place(Vector2.zero, new Vector2(400, 60));
        // The whole row takes the click, label included.
        go.AddComponent<Image>().color = Color.clear;
        var box = Node("Background", go.transform);
        var brt = Rect(box);
        // Both anchors and the pivot sit at the middle of the left edge, so the 48-unit box covers
        // x 0 to 48 of the row and stays vertically centred.
        brt.anchorMin = brt.anchorMax = new Vector2(0, 0.5f);
        brt.pivot = new Vector2(0, 0.5f);
        brt.sizeDelta = new Vector2(48, 48);
        var boxImage = RoundedImage(box, Track, 8);
        var check = Stretched("Checkmark", box.transform);
        // Insets of 8 on each side leave the mark 32 of the box's 48 units.
        Rect(check).offsetMin = new Vector2(8, 8);
        Rect(check).offsetMax = new Vector2(-8, -8);
        var mark = check.AddComponent<ShapeGraphic>();
        mark.color = Accent;
        var text = Label("Label", go.transform, label, fontSize, Ink, TextAnchor.MiddleLeft);
        // The label starts after the 48-unit box and a gap of 16.
        text.rectTransform.offsetMin = new Vector2(64, 0);
        var t = go.AddComponent<Toggle>();
        t.targetGraphic = boxImage;
        t.graphic = mark;
        // The group is set before the state, so isOn = true runs through Set with the group known.
        // When two active toggles A and B are built in turn with isOn true, B switches A off. The
        // graphic is already wired, so each step also shows or hides the mark.
        t.group = group;
        t.isOn = isOn;
        return t;
    }

    /// <summary>A horizontal slider, 500 x 40: track, fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var go = Node(name, parent);
        go.Place(Vector2.zero, new Vector2(500, 40));
        var bg = Stretched("Background", go.transform);
        // Taking 12 off the top and bottom of the 40-unit height leaves a track 16 high. The fill
        // area repeats these insets so that the fill lies exactly over the track.
        Rect(bg).offsetMin = new Vector2(0, 12);
        Rect(bg).offsetMax = new Vector2(0, -12);
        RoundedImage(bg, Track, 8);
        var fillArea = Stretched("Fill Area", go.transform);
        Rect(fillArea).offsetMin = new Vector2(0, 12);
        Rect(fillArea).offsetMax = new Vector2(0, -12);
        var fill = Stretched("Fill", fillArea.transform);
        RoundedImage(fill, Accent, 8);
        var handleArea = Stretched("Handle Slide Area", go.transform);
        // The inset of 20 is half the handle's width of 40. At the default width of 500 the
        // handle's centre can run from 20 to 480, so its edge meets the track's end and does not
        // pass it.
        Rect(handleArea).offsetMin = new Vector2(20, 0);
        Rect(handleArea).offsetMax = new Vector2(-20, 0);
        var handle = Node("Handle", handleArea.transform);
        Rect(handle).sizeDelta = new Vector2(40, 0);
        var handleImage = handle.AddComponent<Image>();
        handleImage.sprite = Sprites.Circle();
        handleImage.preserveAspect = true;
        var s = go.AddComponent<Slider>();
        s.targetGraphic = handleImage;
        s.fillRect = Rect(fill);
        s.handleRect = Rect(handle);
        // The range and the whole-number rule come before the value, so that the value is judged
        // against them and not the defaults. It is set without notifying, as building a slider is
        // no change by the user.
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A scrollbar, 20 wide (or high) along its parent's edge when placed by the caller.</summary>
    public static Scrollbar Scrollbar(string name, Transform parent, Scrollbar.Direction direction = Engine.UI.Scrollbar.Direction.BottomToTop)
    {
        var go = Node(name, parent);
        // In an expression, the bare name Scrollbar would mean this builder method, so the enum is
        // reached through its full name.
        bool vertical = direction is Engine.UI.Scrollbar.Direction.BottomToTop or Engine.UI.Scrollbar.Direction.TopToBottom;
        go.Place(Vector2.zero, vertical ? new Vector2(20, 400) : new Vector2(400, 20));
        RoundedImage(go, Track, 8);
        var area = Stretched("Sliding Area", go.transform);
        var handle = Stretched("Handle", area.transform);
        var handleImage = RoundedImage(handle, Hint, 8);
        var bar = go.AddComponent<Scrollbar>();
        bar.targetGraphic = handleImage;
        bar.handleRect = Rect(handle);
        bar.direction = direction;
        return bar;
    }

    /// <summary>
    /// A vertical scroll view, 600 x 400: background, clipped viewport, a content that grows with its rows
    /// (vertical layout and size fitter) and a scrollbar on the right. Add rows under <see cref="ScrollRect.content"/>.
    /// </summary>
    public static ScrollRect ScrollView(string name, Transform parent, float spacing = 0)
    {
        var go = Node(name, parent);
        go.Place(Vector2.zero, new Vector2(600, 400));
        go.AddComponent<Image>().color = new Color(1, 1, 1, 1);
        var viewport = Stretched("Viewport", go.transform);
        // Keeps 24 units free on the right: 20 for the scrollbar and a gap of 4.
        Rect(viewport).offsetMax = new Vector2(-24, 0);
        viewport.AddComponent<RectMask2D>();
        var content = Node("Content", viewport.transform);
        var crt = Rect(content);
        // Anchored along the viewport's top edge with the pivot at the top, so the content takes
        // the viewport's width and grows downwards as rows are added, the first row staying in
        // place.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.zero;
        crt.anchoredPosition = Vector2.zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        // Rows keep their own heights and don't share out spare space. The fitter below then sets
        // the content's height to the total the layout group prefers; without it the height would
        // stay at zero.
        column.childForceExpandHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var bar = Scrollbar("Scrollbar Vertical", go.transform);
        // Replaces the placement made by Scrollbar. With the anchors spread over the right edge, a
        // height of 0 means the full height of the view, so the bar follows when the view is
        // resized.
        var brt = Rect(bar.gameObject);
        brt.anchorMin = new Vector2(1, 0);
        brt.anchorMax = new Vector2(1, 1);
        brt.pivot = new Vector2(1, 0.5f);
        brt.sizeDelta = new Vector2(20, 0);
        brt.anchoredPosition = Vector2.zero;

        var scroll = go.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = Rect(viewport);
        scroll.horizontal = false;
        scroll.verticalScrollbar = bar;
        return scroll;
    }

    /// <summary>A drop-down box, 400 x 70, showing the chosen option with an arrow on the right.</summary>
    public static Dropdown Dropdown(string name, Transform parent, IEnumerable<string> options, int fontSize = 36)
    {
        var go = Node(name, parent);
        go.Place(Vector2.zero, new Vector2(400, 70));
        var bg = RoundedImage(go, Color.white, 12);
        var caption = Label("Label", go.transform, "", fontSize, Ink, TextAnchor.MiddleLeft);
        caption.rectTransform.offsetMin = new Vector2(20, 0);
        // Keeps the right 60 units clear for the arrow. Around a centred pivot, 28 wide at -32,
        // the arrow covers 18 to 46 units from the edge.
        caption.rectTransform.offsetMax = new Vector2(-60, 0);
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        var arrow = Node("Arrow", go.transform);
        var art = Rect(arrow);
        art.anchorMin = art.anchorMax = new Vector2(1, 0.5f);
        art.sizeDelta = new Vector2(28, 28);
        art.anchoredPosition = new Vector2(-32, 0);
        var shape = arrow.AddComponent<ShapeGraphic>();
        shape.shape = ShapeGraphic.Shape.ArrowDown;
        shape.color = Hint;
        var d = go.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        // The caption is wired before the options are added, so there is a text ready to show the
        // chosen one. The options are copied into a new list, and a null sequence throws.
        d.captionText = caption;
        d.AddOptions(options.ToList());
        return d;
    }

    /// <summary>A text box, 500 x 70, with a grey placeholder.</summary>
    public static InputField InputField(string name, Transform parent, string placeholder = "", int fontSize = 36,
        InputField.ContentType contentType = Engine.UI.InputField.ContentType.Standard)
    {
        var go = Node(name, parent);
        go.Place(Vector2.zero, new Vector2(500, 70));
        var bg = RoundedImage(go, Color.white, 12);
        // The placeholder and the typed text share the same insets, size and alignment, so typing
        // starts just where the hint stood. Change them together.
        var hint = Label("Placeholder", go.transform, placeholder, fontSize, Hint, TextAnchor.MiddleLeft);
        hint.fontStyle = FontStyle.Italic;
        hint.rectTransform.offsetMin = new Vector2(20, 0);
        hint.rectTransform.offsetMax = new Vector2(-20, 0);
        var text = Label("Text", go.transform, "", fontSize, Ink, TextAnchor.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(20, 0);
        text.rectTransform.offsetMax = new Vector2(-20, 0);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var field = go.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        field.contentType = contentType;
        return field;
    }
}

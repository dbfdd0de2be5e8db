/*
 * Keeps a list of options and a chosen index, mirrors the choice in an optional caption text and
 * image, and builds a pop-up list on demand. Both ways of setting the value go through Set, which
 * clamps it, refreshes the caption and may raise the event. A left click calls Show, which puts a
 * blocker under the root canvas and has BuildList make one Toggle per option. Choosing a row,
 * clicking the blocker or disabling the control ends in Hide. The fields list and blocker tell
 * open from closed. The small graphic at the end draws each row's check mark.
 */
namespace Engine.UI;

/// <summary>
/// Shows the chosen option; a click opens a list of all options under the canvas, drawn above everything, with a
/// see-through blocker behind it so a click anywhere else closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }
        public OptionData(string text) { this.text = text ?? ""; }
        public OptionData(Sprite? image) { this.image = image; }
        public OptionData(string text, Sprite? image) { this.text = text ?? ""; this.image = image; }
    }

    public sealed class DropdownEvent : EngineEvent<int> { }

    public Text? captionText;
    public Image? captionImage;
    public EngineEvent<int> onValueChanged = new DropdownEvent();
    /// <summary>The most list items shown at once; more scroll.</summary>
    public int maxVisibleItems = 6;

    List<OptionData> optionsField = new();
    /// <summary>
    /// An index into the options. Replacing or editing the options leaves it as it is, so it can
    /// lie past the end; RefreshShownValue then shows an empty caption.
    /// </summary>
    int valueField;
    GameObject? list, blocker;

    /// <summary>
    /// The blocker sorts one below this, at 29999, so the list is drawn after it.
    /// </summary>
    const int ListSortingOrder = 30000;

    public List<OptionData> options
    {
        get => optionsField;
        // The given list is kept, not copied, and the getter hands out the same one. Edits made
        // through it show in the caption only after RefreshShownValue.
        set { optionsField = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    public int value { get => valueField; set => Set(value, true); }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public bool IsExpanded => list is not null && !list.IsDestroyed;

    void Set(int input, bool notify)
    {
        if (optionsField.Count == 0 || input == valueField) return;
        // With 5 options, 12 becomes 4 and -3 becomes 0. Listeners get the clamped index, after
        // the caption has changed.
        valueField = Math.Clamp(input, 0, optionsField.Count - 1);
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(valueField);
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        // The list and blocker hang under the root canvas, not under this object, so disabling the
        // control would otherwise leave them on screen.
        Hide();
        base.OnDisable();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var data = valueField >= 0 && valueField < optionsField.Count ? optionsField[valueField] : null;
        if (captionText is not null) captionText.text = data?.text ?? "";
        if (captionImage is not null)
        {
            captionImage.sprite = data?.image;
            captionImage.enabled = data?.image is not null;
        }
    }

    public void AddOptions(List<OptionData> more) { optionsField.AddRange(more); RefreshShownValue(); }
    public void AddOptions(List<string> more) { optionsField.AddRange(more.Select(t => new OptionData(t))); RefreshShownValue(); }
    public void AddOptions(List<Sprite> more) { optionsField.AddRange(more.Select(s => new OptionData(s))); RefreshShownValue(); }

    public void ClearOptions()
    {
        optionsField.Clear();
        // Written directly because Set does nothing without options; listeners are not told.
        valueField = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left) Show();
    }

    public void Show()
    {
        // The IsExpanded check keeps a second call from building another list and losing the
        // references to the first.
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null) return;
        var root = canvas.rectTransform;

        blocker = new GameObject("Blocker", typeof(RectTransform));
        blocker.transform.SetParent(root, false);
        ((RectTransform)blocker.transform).Stretch();
        var bc = blocker.AddComponent<Canvas>();
        // These fields are plain and do not mark the draw order stale; the canvas does that as it
        // registers. Set them right after adding it, before the order is next read.
        bc.overrideSorting = true;
        bc.sortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<Image>().color = Color.clear;
        var close = blocker.AddComponent<Button>();
        close.transition = Transition.None;
        close.onClick.AddListener(Hide);

        BuildList(root);
    }

    void BuildList(RectTransform root)
    {
        var own = (RectTransform)transform;
        var corners = new Vector3[4];
        own.GetWorldCorners(corners);
        // In the root's local space the canvas scale drops out, so sizes and positions below are
        // in the units of the root's own rect.
        Vector2 bottomLeft = root.InverseTransformPoint(corners[0]), topRight = root.InverseTransformPoint(corners[2]);
        float width = topRight.x - bottomLeft.x;
        float itemHeight = MathF.Max(20, topRight.y - bottomLeft.y);
        const float pad = 6;
        var r = root.rect;
        float below = bottomLeft.y - r.yMin, above = r.yMax - topRight.y;
        // With 10 options, 6 visible and rows of 40, this is 6 * 40 + 12 = 252. A maxVisibleItems
        // of zero or less counts as one.
        float wanted = MathF.Min(optionsField.Count, Math.Max(1, maxVisibleItems)) * itemHeight + 2 * pad;
        // Below the control when it fits there, else wherever there is more room.
        bool down = wanted <= below || below >= above;
        // Never less than one padded row, even where the room is smaller. With 252 wanted, 150
        // below and 200 above, the list opens upward at 200 and scrolls.
        float height = MathF.Max(itemHeight + 2 * pad, MathF.Min(wanted, down ? below : above));

        list = new GameObject("Dropdown List", typeof(RectTransform));
        var lrt = (RectTransform)list.transform;
        lrt.SetParent(root, false);
        var lc = list.AddComponent<Canvas>();
        lc.overrideSorting = true;
        lc.sortingOrder = ListSortingOrder;
        // The pivot sits on the edge that touches the control, so the height extends away from it
        // and localPosition below can name that edge.
        lrt.pivot = new Vector2(0.5f, down ? 1 : 0);
        lrt.sizeDelta = new Vector2(width, height);
        lrt.localPosition = new Vector3((bottomLeft.x + topRight.x) / 2, down ? bottomLeft.y : topRight.y, 0);
        var border = list.AddComponent<Image>();
        border.color = new Color(0.7f, 0.7f, 0.72f, 1f);
        // The list takes the look of the closed control, inside a thin border.
        var listColor = (targetGraphic?.color ?? Color.white).WithAlpha(1);
        var bg = UIFactory.Stretched("Background", lrt).AddComponent<Image>();
        bg.rectTransform.offsetMin = new Vector2(2, 2);
        bg.rectTransform.offsetMax = new Vector2(-2, -2);
        bg.color = listColor;

        var viewport = UIFactory.Stretched("Viewport", lrt);
        var vrt = (RectTransform)viewport.transform;
        vrt.offsetMin = new Vector2(2, pad);
        vrt.offsetMax = new Vector2(-2, -pad);
        viewport.AddComponent<RectMask2D>();

        var content = UIFactory.Node("Content", vrt);
        var crt = (RectTransform)content.transform;
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        // Full height of all rows, while the viewport shows only part; the zero width means as
        // wide as the viewport.
        crt.sizeDelta = new Vector2(0, optionsField.Count * itemHeight);
        crt.anchoredPosition = Vector2.zero;

        var scroll = list.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = vrt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // A notch of the mouse wheel moves three entries, as a desktop list does: a list of years is long.
        scroll.scrollSensitivity = 3 * itemHeight;

        var font = captionText?.font ?? Font.Default;
        int fontSize = captionText?.fontSize ?? 36;
        var textColor = captionText?.color ?? Color.black;
        for (int i = 0; i < optionsField.Count; i++)
        {
            // A copy for each pass: the listener captures a variable, and capturing i would give
            // every row the final count.
            int index = i;
            var data = optionsField[i];
            var item = UIFactory.Node("Item " + i + ": " + data.text, crt);
            var irt = (RectTransform)item.transform;
            irt.anchorMin = new Vector2(0, 1);
            irt.anchorMax = new Vector2(1, 1);
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemHeight);
            irt.anchoredPosition = new Vector2(0, -i * itemHeight);
            var back = item.AddComponent<Image>();
            back.color = listColor;
            var toggle = item.AddComponent<Toggle>();
            toggle.targetGraphic = back;
            var tints = ColorBlock.defaultColorBlock;
            tints.highlightedColor = tints.selectedColor = new Color(0.88f, 0.88f, 0.88f);
            toggle.colors = tints;

            var check = UIFactory.Node("Item Checkmark", irt);
            var krt = (RectTransform)check.transform;
            krt.anchorMin = krt.anchorMax = new Vector2(0, 0.5f);
            krt.sizeDelta = new Vector2(itemHeight * 0.45f, itemHeight * 0.45f);
            // In a row of 40 the mark is 18 wide and placed 18 from the left edge; the text or
            // picture starts at 36.
            krt.anchoredPosition = new Vector2(itemHeight * 0.45f, 0);
            var mark = check.AddComponent<ShapeGraphic>();
            mark.shape = ShapeGraphic.Shape.Check;
            mark.color = textColor;
            mark.raycastTarget = false;
            toggle.graphic = mark;

            float textLeft = itemHeight * 0.9f;
            if (data.image is not null)
            {
                var pic = UIFactory.Node("Item Image", irt);
                var prt = (RectTransform)pic.transform;
                prt.anchorMin = prt.anchorMax = new Vector2(0, 0.5f);
                prt.sizeDelta = new Vector2(itemHeight * 0.8f, itemHeight * 0.8f);
                prt.anchoredPosition = new Vector2(textLeft + itemHeight * 0.4f, 0);
                var img = pic.AddComponent<Image>();
                img.sprite = data.image;
                img.preserveAspect = true;
                img.raycastTarget = false;
                // Only rows with a picture shift their text, by one row height: from 36 to 76 in a
                // row of 40.
                textLeft += itemHeight;
            }
            var label = UIFactory.Label("Item Label", irt, data.text, fontSize, textColor, TextAnchor.MiddleLeft);
            label.font = font;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            var trt = label.rectTransform;
            trt.offsetMin = new Vector2(textLeft, 0);
            trt.offsetMax = new Vector2(-pad, 0);

            // Set before the listener is added, or marking the current option would call
            // OnItemChosen and close the list while it is being built.
            toggle.isOn = i == valueField;
            // The new toggle state is ignored, so clicking the option already chosen, which may
            // switch its toggle off, still closes the list.
            toggle.onValueChanged.AddListener(_ => OnItemChosen(index));
        }

        // The chosen option is in view when the list opens.
        float viewHeight = height - 2 * pad;
        float hiddenHeight = MathF.Max(0, optionsField.Count * itemHeight - viewHeight);
        // Centres the chosen row, then clamps to the scroll range. With 20 rows of 40 in a view of
        // 240 the range is 0 to 560: row 10 gives 400 - 100 = 300, row 1 gives 0 and row 19 gives
        // 560.
        crt.anchoredPosition = new Vector2(0, Mathf.Clamp(valueField * itemHeight - (viewHeight - itemHeight) / 2, 0, hiddenHeight));
    }

    void OnItemChosen(int index)
    {
        // Listeners run here, while the list is still open.
        value = index;
        Hide();
    }

    /// <summary>
    /// Does nothing when already closed, as both fields are then null. A list destroyed along with
    /// its canvas is skipped but its reference is still cleared.
    /// </summary>
    public void Hide()
    {
        // Gone from screen and input at once; freed at the end of the frame.
        foreach (var go in new[] { list, blocker })
        {
            if (go is null || go.IsDestroyed) continue;
            go.SetActive(false);
            Destroy(go);
        }
        list = blocker = null;
    }
}

/// <summary>Small vector marks drawn without art: a check mark and a down arrow.</summary>
public sealed class ShapeGraphic : Graphic
{
    public enum Shape { Check = 0, ArrowDown = 1 }
    public Shape shape = Shape.Check;

    public ShapeGraphic() { raycastTarget = false; }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var c = drawColor;
        // Maps fractions of the rect to local points, with (0, 0) at the bottom left and y upward,
        // so the shapes stretch with the rect.
        Vector2 P(float x, float y) => new(r.x + r.width * x, r.y + r.height * y);
        if (shape == Shape.ArrowDown)
        {
            // Indices count from the vertices already in the helper, so a shape can be appended to
            // others.
            int i = vh.currentVertCount;
            vh.AddVert(P(0, 0.75f), c, Vector2.zero);
            vh.AddVert(P(1, 0.75f), c, Vector2.zero);
            vh.AddVert(P(0.5f, 0.25f), c, Vector2.zero);
            vh.AddTriangle(i, i + 1, i + 2);
            return;
        }
        float thick = MathF.Min(r.width, r.height) * 0.16f;
        Line(vh, P(0.08f, 0.5f), P(0.4f, 0.18f), thick, c);
        Line(vh, P(0.4f, 0.18f), P(0.94f, 0.84f), thick, c);
    }

    /// <summary>
    /// Adds one stroke as a quad of two triangles. Both ends are pushed out by half the thickness
    /// so that the two strokes of the check overlap at the corner. From (0, 0) to (10, 0) with
    /// thickness 2 the corners are (-1, -1), (-1, 1), (11, 1) and (11, -1).
    /// </summary>
    static void Line(VertexHelper vh, Vector2 a, Vector2 b, float thick, Color c)
    {
        var d = (b - a).normalized;
        var n = new Vector2(-d.y, d.x) * (thick / 2);
        a -= d * (thick / 2);
        b += d * (thick / 2);
        int i = vh.currentVertCount;
        vh.AddVert(a - n, c, Vector2.zero);
        vh.AddVert(a + n, c, Vector2.zero);
        vh.AddVert(b + n, c, Vector2.zero);
        vh.AddVert(b - n, c, Vector2.zero);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }
}

/*
 * Edits one line of text from the keyboard and pointer, and draws the caret and selection through
 * a helper object beside the text. Selecting the object or clicking it runs Activate; from the
 * next frame on, Update turns keys into edits, which pass through ReplaceSelection, while text set
 * by code passes through SetText. Edits only mark the label dirty, and LateUpdate then has
 * UpdateLabel pick the slice of text that fits. InputFieldCaret asks CaretGeometry for its
 * rectangles when its mesh is built. Deactivate ends the edit and raises the events.
 */
namespace Engine.UI;

/// <summary>
/// A one-line text box. Focus comes from a click, Tab or <see cref="ActivateInputField"/>; typing goes in at the caret,
/// filtered by <see cref="contentType"/>; Return, Tab or a click elsewhere ends the edit.
/// </summary>
public class InputField : Selectable
{
    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, EmailAddress = 6, Password = 7, Pin = 8 }
    public enum InputType { Standard = 0, Password = 2 }
    public enum LineType { SingleLine = 0 }

    public sealed class OnChangeEvent : EngineEvent<string> { }
    public sealed class SubmitEvent : EngineEvent<string> { }
    public sealed class EndEditEvent : EngineEvent<string> { }

    /// <summary>Shows the text (masked for passwords); the real text is <see cref="text"/>.</summary>
    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;
    public EngineEvent<string> onValueChanged = new OnChangeEvent();
    public EngineEvent<string> onEndEdit = new EndEditEvent();
    public EngineEvent<string> onSubmit = new SubmitEvent();
    public InputType inputType = InputType.Standard;
    public LineType lineType = LineType.SingleLine;
    public char asteriskChar = '*';
    /// <summary>Blinks a second; 0 keeps the caret on.</summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 3f;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    string textField = "";
    int characterLimitField;
    ContentType contentTypeField = ContentType.Standard;
    /// <summary>
    /// Both positions index textField, from 0 to its length. The focus end is the caret and moves;
    /// the anchor end stays put while a selection grows, and equal values mean no selection.
    /// drawStart and drawEnd bound the slice on show, the end exclusive.
    /// </summary>
    int anchorPos, focusPos, drawStart, drawEnd;
    /// <summary>
    /// The frame in which focus arrived; Update and OnDeselect take no keys in it. It starts at -1
    /// so that it matches no real frame.
    /// </summary>
    int activatedFrame = -1;
    /// <summary>The last frame whose keys this field has taken.</summary>
    int keysFrame = -1;
    float blinkStart;
    bool labelDirty = true;
    /// <summary>
    /// The width the slice was last fitted to; a different width makes LateUpdate fit it again.
    /// </summary>
    float labelWidth = -1;
    InputFieldCaret? caret;
    /// <summary>
    /// One key repeats at a time: pressing another that repeats takes over the timer.
    /// </summary>
    KeyCode repeatKey;
    float repeatAt;

    public bool isFocused { get; private set; }

    public string text
    {
        get => textField;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>0 is no limit.</summary>
    public int characterLimit
    {
        get => characterLimitField;
        set
        {
            // A negative limit becomes 0. Lowering the limit cuts the text at once and reports it:
            // a limit of 3 turns "hello" into "hel".
            characterLimitField = Math.Max(0, value);
            if (characterLimitField > 0 && textField.Length > characterLimitField) SetText(textField[..characterLimitField], true);
        }
    }

    public ContentType contentType
    {
        get => contentTypeField;
        set
        {
            // This overwrites inputType, so a different inputType must be set afterwards. Text
            // already in the field is not filtered again here.
            contentTypeField = value;
            inputType = value is ContentType.Password or ContentType.Pin ? InputType.Password : InputType.Standard;
            labelDirty = true;
        }
    }

    public int caretPosition
    {
        get => focusPos;
        // Moves both ends, which drops any selection; the two setters below move one end each and
        // so can create one.
        set { anchorPos = focusPos = Math.Clamp(value, 0, textField.Length); ResetBlink(); }
    }

    public int selectionAnchorPosition { get => anchorPos; set { anchorPos = Math.Clamp(value, 0, textField.Length); labelDirty = true; } }
    public int selectionFocusPosition { get => focusPos; set { focusPos = Math.Clamp(value, 0, textField.Length); labelDirty = true; } }

    bool hasTextSelection => anchorPos != focusPos;
    /// <summary>
    /// The caret may lie on either side of the anchor, so edits use these ordered ends.
    /// </summary>
    int selStart => Math.Min(anchorPos, focusPos);
    int selEnd => Math.Max(anchorPos, focusPos);

    // ---------------- focus ----------------

    /// <summary>Gives the field the keyboard focus with all its text selected.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        // Selecting the object can reach Activate through OnSelect; the call below then finds
        // isFocused set and returns.
        if (!ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) EventSystem.current.SetSelectedGameObject(gameObject);
        Activate();
    }

    /// <summary>Ends the edit: the focus goes, and <see cref="onEndEdit"/> reports the text.</summary>
    public void DeactivateInputField() => Deactivate(submit: false, notify: true);

    void Activate()
    {
        if (isFocused || !IsActive() || !IsInteractable()) return;
        isFocused = true;
        activatedFrame = Time.frameCount;
        anchorPos = 0;
        focusPos = textField.Length;
        ResetBlink();
    }

    /// <summary>
    /// Does nothing without focus, so several routes may call it for one edit and the events still
    /// come once. The EventSystem's selection is left as it is.
    /// </summary>
    void Deactivate(bool submit, bool notify)
    {
        if (!isFocused) return;
        // Cleared before the listeners run, so one that ends the edit again returns at once, and
        // UpdateLabel shows the text from its start.
        isFocused = false;
        anchorPos = focusPos;
        drawStart = 0;
        labelDirty = true;
        UpdateLabel();
        if (!notify) return;
        // The label is already up to date here. A submit raises both events, onEndEdit first, and
        // onSubmit reads the text again in case a listener changed it.
        onEndEdit.Invoke(textField);
        if (submit) onSubmit.Invoke(textField);
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        Activate();
    }

    public override void OnDeselect(BaseEventData e)
    {
        // A click on another control can come in the same frame as the last keys typed here, before this field's
        // update: they are still this field's.
        if (isFocused && activatedFrame != Time.frameCount && keysFrame != Time.frameCount && IsInteractable()) TypeCharacters();
        DeactivateInputField();
        base.OnDeselect(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // Read before the base call, which may select this object and so activate it. Without
        // this, the click that gives focus would also place the caret and lose the full selection.
        bool hadFocus = isFocused;
        base.OnPointerDown(e);
        if (e.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (!isFocused) { Activate(); return; }
        // The click that gives focus selects everything; later clicks place the caret.
        if (hadFocus) caretPosition = IndexAt(e.position);
    }

    protected override void OnDisable()
    {
        // Disabling ends the edit silently: no listener hears of it.
        Deactivate(submit: false, notify: false);
        if (caret is not null) caret.enabled = false;
        base.OnDisable();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (caret is not null) caret.enabled = true;
        labelDirty = true;
    }

    protected override void Start()
    {
        labelDirty = true;
        UpdateLabel();
    }

    // ---------------- text ----------------

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // Text set by code obeys the same rules as typed text.
        var sb = new System.Text.StringBuilder(value.Length);
        // Each character is judged against the text accepted so far, as if typed at its end. With
        // IntegerNumber, "1-2a" becomes "12": the minus is not in front and the letter is no
        // digit.
        foreach (var ch in value)
        {
            if (characterLimitField > 0 && sb.Length >= characterLimitField) break;
            if (ch is '\n' or '\r') continue;
            if (Accepts(sb.ToString(), sb.Length, ch)) sb.Append(ch);
        }
        var v = sb.ToString();
        // Compared after filtering, so a value that comes down to the present text raises no
        // event.
        if (v == textField) return;
        textField = v;
        // Shorter text could leave the positions past its end, and later edits would then index
        // out of range.
        anchorPos = Math.Min(anchorPos, v.Length);
        focusPos = Math.Min(focusPos, v.Length);
        labelDirty = true;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Whether <paramref name="ch"/> may go in at <paramref name="pos"/> of <paramref name="current"/>.</summary>
    bool Accepts(string current, int pos, char ch)
    {
        // Control characters are refused for all content types, line breaks and tabs among them.
        if (ch < ' ' || ch == '\u007f') return false;
        bool digit = ch is >= '0' and <= '9';
        bool leadingMinus = current.Length > 0 && current[0] == '-';
        switch (contentTypeField)
        {
            case ContentType.IntegerNumber:
            case ContentType.DecimalNumber:
                // Nothing goes in front of a leading minus.
                if (pos == 0 && leadingMinus) return false;
                if (digit) return true;
                if (ch == '-') return pos == 0;
                // One point at most, and it is '.' whatever the culture.
                return contentTypeField == ContentType.DecimalNumber && ch == '.' && !current.Contains('.');
            case ContentType.Pin:
                return digit;
            case ContentType.Alphanumeric:
                return digit || ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            case ContentType.EmailAddress:
                if (digit || ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z') return true;
                if (ch == '@') return !current.Contains('@');
                if (ch == '.')
                {
                    // A space stands for a missing neighbour at either end. In "a.b" a point at 1
                    // is refused because the next character is already one.
                    char before = pos > 0 ? current[pos - 1] : ' ', after = pos < current.Length ? current[pos] : ' ';
                    return before != '.' && after != '.';
                }
                return "!#$%&'*+-/=?^_`{|}~".Contains(ch);
            default:
                return true;
        }
    }

    void Insert(char ch)
    {
        // Limit and rules are checked against the text without the selection: with a limit of 3
        // and all of "abc" selected, typing x gives "x". A refused character leaves the selection
        // as it was.
        string rest = textField.Remove(selStart, selEnd - selStart);
        int pos = selStart;
        if (characterLimitField > 0 && rest.Length >= characterLimitField) return;
        if (!Accepts(rest, pos, ch)) return;
        ReplaceSelection(rest.Insert(pos, ch.ToString()), pos + 1);
    }

    /// <summary>
    /// Takes the finished text and checks only the caret's range, so callers must have applied the
    /// content rules. The event comes last, when text and caret already agree.
    /// </summary>
    void ReplaceSelection(string newText, int newCaret)
    {
        bool changed = newText != textField;
        textField = newText;
        anchorPos = focusPos = Math.Clamp(newCaret, 0, newText.Length);
        ResetBlink();
        if (changed) onValueChanged.Invoke(textField);
    }

    void DeleteBackward()
    {
        if (hasTextSelection) { ReplaceSelection(textField.Remove(selStart, selEnd - selStart), selStart); return; }
        if (focusPos == 0) return;
        // A character stored as a surrogate pair goes as one, since removing half would leave an
        // invalid string.
        int n = focusPos > 1 && char.IsLowSurrogate(textField[focusPos - 1]) && char.IsHighSurrogate(textField[focusPos - 2]) ? 2 : 1;
        ReplaceSelection(textField.Remove(focusPos - n, n), focusPos - n);
    }

    void DeleteForward()
    {
        if (hasTextSelection) { ReplaceSelection(textField.Remove(selStart, selEnd - selStart), selStart); return; }
        if (focusPos >= textField.Length) return;
        int n = focusPos + 1 < textField.Length && char.IsHighSurrogate(textField[focusPos]) ? 2 : 1;
        // The caret stays, because the text after it moves up to it.
        ReplaceSelection(textField.Remove(focusPos, n), focusPos);
    }

    void MoveCaret(int to, bool extend)
    {
        // Callers may pass one step too far: left from 0 gives -1, which becomes 0.
        to = Math.Clamp(to, 0, textField.Length);
        if (!extend && hasTextSelection && to != 0 && to != textField.Length)
            to = to < focusPos ? selStart : selEnd; // an arrow collapses a selection to its side
        // With extend the anchor stays, so the selection stretches to the new caret.
        focusPos = to;
        if (!extend) anchorPos = to;
        ResetBlink();
    }

    public void SelectAll()
    {
        anchorPos = 0;
        focusPos = textField.Length;
        ResetBlink();
    }

    void ResetBlink()
    {
        // Restarting the blink keeps the caret lit just after a move or edit. The label is marked
        // too, since a moved caret can shift the visible slice.
        blinkStart = Time.unscaledTime;
        labelDirty = true;
    }

    // ---------------- keys ----------------

    protected override void Update()
    {
        if (!isFocused) return;
        // A field made non-interactable in mid-edit still reports its text through onEndEdit.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // Keys of the frame that brought the focus belong to whoever had it.
        if (activatedFrame == Time.frameCount) return;
        // Set before Tab is handled: moving the focus can run OnDeselect at once, which would
        // otherwise type this frame's characters as well.
        keysFrame = Time.frameCount;

        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        if (Input.GetKeyDown(KeyCode.Tab)) { MoveFocus(shift ? -1 : 1); return; }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { Deactivate(submit: true, notify: true); return; }
        if (ctrl && Input.GetKeyDown(KeyCode.A)) SelectAll();

        if (Repeats(KeyCode.Backspace)) DeleteBackward();
        if (Repeats(KeyCode.Delete)) DeleteForward();
        if (Repeats(KeyCode.LeftArrow)) MoveCaret(focusPos - 1, shift);
        if (Repeats(KeyCode.RightArrow)) MoveCaret(focusPos + 1, shift);
        if (Input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(KeyCode.End)) MoveCaret(textField.Length, shift);

        // Comes after the editing keys, so characters go in where those left the caret.
        TypeCharacters();
    }

    /// <summary>The frame's typed characters, at the caret; a Return ends the edit.</summary>
    void TypeCharacters()
    {
        // Set here too, because OnDeselect calls this without going through Update.
        keysFrame = Time.frameCount;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        foreach (var ch in Input.inputString)
        {
            if (ch == '\b') DeleteBackward();
            else if (ch is '\n' or '\r') { Deactivate(submit: true, notify: true); return; }
            else if (!ctrl) Insert(ch);
        }
    }

    /// <summary>Down this frame, or held long enough to repeat like a keyboard does.</summary>
    bool Repeats(KeyCode key)
    {
        // The press counts at once, the first repeat comes after 0.5 seconds, and later ones at
        // least 0.05 apart. The next time is counted from now, so a slow frame gives one repeat
        // and no burst. Unscaled time keeps this independent of the game's time scale.
        if (Input.GetKeyDown(key)) { repeatKey = key; repeatAt = Time.unscaledTime + 0.5f; return true; }
        if (repeatKey != key || !Input.GetKey(key)) return false;
        if (Time.unscaledTime < repeatAt) return false;
        repeatAt = Time.unscaledTime + 0.05f;
        return true;
    }

    /// <summary>Tab goes to the next control in reading order: on to the right in the same row, else the row below; Shift+Tab back.</summary>
    void MoveFocus(int dir)
    {
        var here = UITraversal.ScreenRectOf((RectTransform)transform);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var candidates = new List<(Selectable s, Vector2 c)>();
        foreach (var s in FindObjectsOfType<Selectable>())
        {
            if (ReferenceEquals(s, this) || !s.IsActive() || !s.IsInteractable() || s.transform is not RectTransform rt) continue;
            var r = UITraversal.ScreenRectOf(rt);
            // Controls wholly off the screen are passed over; one that is partly visible still
            // counts.
            if (r.xMax < screen.xMin || r.xMin > screen.xMax || r.yMax < screen.yMin || r.yMin > screen.yMax) continue;
            candidates.Add((s, r.center));
        }
        // With nowhere to go, the field keeps its focus and the edit goes on.
        if (candidates.Count == 0) return;
        // Half the field's height is the row tolerance: for a field 30 high, centres up to 15
        // apart vertically share its row.
        var next = NextInReadingOrder(here.center, MathF.Max(1, here.height / 2), candidates, dir);
        EventSystem.current.SetSelectedGameObject(next.gameObject);
    }

    /// <summary>
    /// Larger y is higher up. From (100, 200) with tolerance 15 and dir 1, given (50, 200), (60,
    /// 150) and (20, 148), nothing lies to the right; the next row down is at 150, 148 belongs to
    /// it, and the leftmost, at x 20, wins. The list must not be empty, or First throws.
    /// </summary>
    internal static Selectable NextInReadingOrder(Vector2 from, float rowTolerance, List<(Selectable s, Vector2 c)> all, int dir)
    {
        // Forward looks right along the row, then at the nearest row below; backward mirrors it. Past the end it wraps round.
        bool SameRow(Vector2 a, Vector2 b) => MathF.Abs(a.y - b.y) <= rowTolerance;
        var sameRow = all.Where(x => SameRow(x.c, from) && (x.c.x - from.x) * dir > 0).OrderBy(x => (x.c.x - from.x) * dir).FirstOrDefault();
        // With no match, FirstOrDefault gives a tuple whose s is null.
        if (sameRow.s is not null) return sameRow.s;
        var rows = all.Where(x => !SameRow(x.c, from) && (from.y - x.c.y) * dir > 0).ToList();
        if (rows.Count == 0) rows = all; // wrap round
        // Forward takes the highest of the rows left and backward the lowest; after a wrap this is
        // the top or bottom row of all.
        var rowY = dir > 0 ? rows.Max(x => x.c.y) : rows.Min(x => x.c.y);
        return rows.Where(x => MathF.Abs(x.c.y - rowY) <= rowTolerance).OrderBy(x => x.c.x * dir).First().s;
    }

    // ---------------- display ----------------

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // The fitted slice depends on the width, so a resized text needs a new label even when
        // nothing was typed.
        if (textComponent is not null && (labelDirty || textComponent.rectTransform.rect.width != labelWidth)) UpdateLabel();
        if (caret is not null && textComponent is not null) caret.Follow(textComponent.rectTransform);
    }

    /// <summary>The text as shown: stars for a password.</summary>
    string shownText => inputType == InputType.Password ? new string(asteriskChar, textField.Length) : textField;

    float Measure(string s) => textComponent is null || s.Length == 0 ? 0 : TextMetrics.measure(textComponent.font, textComponent.fontSize, s);

    /// <summary>Shows the text again now, after a change made from outside (a new input type, say).</summary>
    public void ForceLabelUpdate()
    {
        labelDirty = true;
        UpdateLabel();
    }

    void UpdateLabel()
    {
        if (textComponent is null) return;
        labelDirty = false;
        // With rich text on, tags typed by the user could be read as markup instead of shown as
        // written.
        if (textComponent.supportRichText) textComponent.supportRichText = false;
        if (placeholder is not null) placeholder.enabled = textField.Length == 0;
        // A masked text has one star for each char of the real one, so positions in textField fit
        // both.
        var shown = shownText;
        float width = textComponent.rectTransform.rect.width;
        labelWidth = width;
        // Must come before the slice below, which uses the range it sets.
        FitDrawRange(shown, width);
        textComponent.text = shown[drawStart..drawEnd];
        EnsureCaret();
    }

    /// <summary>The part of a long line that fits, moved along so the caret stays in view.</summary>
    void FitDrawRange(string shown, float width)
    {
        int len = shown.Length;
        // Everything is shown when it fits, and also while the rectangle has no width to fit to.
        if (width <= 0 || Measure(shown) <= width) { drawStart = 0; drawEnd = len; return; }
        int c = isFocused ? focusPos : 0;
        // The old start is kept so the view does not jump while the caret moves inside it; the
        // clamp covers text that has become shorter.
        drawStart = Math.Clamp(drawStart, 0, len);
        if (c < drawStart) drawStart = c;
        int end = drawStart;
        while (end < len && Measure(shown[drawStart..(end + 1)]) <= width) end++;
        // A caret past the right edge becomes the end, and the start steps back as far as fits.
        // With characters 10 wide, width 50, start 0 and caret 8, the slice 0 to 5 becomes 3 to 8.
        // When the slice reaches the text's end instead, free room is filled from the left.
        if (c > end)
        {
            end = c;
            drawStart = c;
            while (drawStart > 0 && Measure(shown[(drawStart - 1)..end]) <= width) drawStart--;
        }
        else if (end == len)
        {
            while (drawStart > 0 && Measure(shown[(drawStart - 1)..end]) <= width) drawStart--;
        }
        drawEnd = end;
    }

    int IndexAt(Vector2 screen)
    {
        if (textComponent is null) return textField.Length;
        var local = AxisControl.Local(textComponent.rectTransform, screen);
        var (x0, _) = LineStart();
        var visible = shownText[drawStart..drawEnd];
        int best = 0;
        float bestDist = float.MaxValue;
        // Tries each gap between characters, both ends included, and keeps the nearest; a tie goes
        // to the left one. With characters 10 wide, a click 14 from the line's start picks gap 1.
        // Adding drawStart turns it into a position in the whole text.
        for (int i = 0; i <= visible.Length; i++)
        {
            float d = MathF.Abs(x0 + Measure(visible[..i]) - local.x);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return drawStart + best;
    }

    /// <summary>The left and top of the shown line in the text's local space.</summary>
    internal (float x, float top) LineStart()
    {
        // Returns on the first laid-out line; with none, the rectangle's top left corner serves.
        foreach (var (_, x, top, _) in textComponent!.LayoutLines()) return (x, top);
        var r = textComponent.rectTransform.rect;
        return (r.xMin, r.yMax);
    }

    /// <summary>Where the caret and the selection are drawn, in the text's local space; null when nothing shows.</summary>
    internal (Rect? caret, Rect? selection) CaretGeometry()
    {
        if (!isFocused || textComponent is null) return (null, null);
        var (x0, top) = LineStart();
        float lh = TextMetrics.LineHeight(textComponent.fontSize, textComponent.lineSpacing);
        var visible = shownText[drawStart..drawEnd];
        // Positions outside the visible slice are held to its edges, so a selection running past
        // them is drawn only as far as the text shows.
        float X(int index) => x0 + Measure(visible[..Math.Clamp(index - drawStart, 0, visible.Length)]);
        if (hasTextSelection)
        {
            float a = X(selStart), b = X(selEnd);
            return (null, new Rect(a, top - lh, b - a, lh));
        }
        // The caret is lit for the first half of each period: a rate of 0.85 gives about 1.18
        // seconds, lit for 0.59.
        float period = caretBlinkRate > 0 ? 1f / caretBlinkRate : 0;
        bool on = period == 0 || (Time.unscaledTime - blinkStart) % period < period / 2;
        if (!on) return (null, null);
        float cx = X(focusPos);
        return (new Rect(cx - caretWidth / 2, top - lh, caretWidth, lh), null);
    }

    void EnsureCaret()
    {
        // Runs with each label update, so a destroyed caret is replaced, and one that had no
        // parent to go under is tried again.
        if (caret is not null && !caret.IsDestroyed) return;
        var parent = textComponent!.transform.parent;
        if (parent is null) return;
        var go = new GameObject(textComponent.name + " Input Caret", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        // Just before the text: the selection shows behind the letters.
        go.transform.SetSiblingIndex(textComponent.transform.GetSiblingIndex());
        caret = go.AddComponent<InputFieldCaret>();
        caret.owner = this;
        caret.Follow(textComponent.rectTransform);
    }
}

/// <summary>Draws an input field's caret and selection over the rectangle of its text.</summary>
internal sealed class InputFieldCaret : Graphic
{
    /// <summary>
    /// Set by EnsureCaret just after creation; until then nothing is drawn.
    /// </summary>
    internal InputField? owner;

    /// <summary>
    /// Keeps the caret from catching clicks meant for the controls under it.
    /// </summary>
    public InputFieldCaret() { raycastTarget = false; }

    /// <summary>
    /// Copying these values gives the same rectangle only because both objects share a parent.
    /// CaretGeometry answers in the text's local space, so the caret would be drawn out of place if
    /// the two differed.
    /// </summary>
    internal void Follow(RectTransform target)
    {
        var rt = rectTransform;
        if (rt.anchorMin != target.anchorMin) rt.anchorMin = target.anchorMin;
        if (rt.anchorMax != target.anchorMax) rt.anchorMax = target.anchorMax;
        if (rt.pivot != target.pivot) rt.pivot = target.pivot;
        if (rt.sizeDelta != target.sizeDelta) rt.sizeDelta = target.sizeDelta;
        if (rt.anchoredPosition != target.anchoredPosition) rt.anchoredPosition = target.anchoredPosition;
    }

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        if (owner is null || owner.IsDestroyed) return;
        var (caret, selection) = owner.CaretGeometry();
        if (selection is { } s) vh.AddQuad(s.min, s.max, owner.selectionColor, Vector2.zero, Vector2.one);
        if (caret is { } c) vh.AddQuad(c.min, c.max, owner.caretColor, Vector2.zero, Vector2.one);
    }
}

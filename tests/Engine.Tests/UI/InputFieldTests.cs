/*
 * Drives text fields through simulated clicks, keys and typed text, and checks their text, caret,
 * focus and events. A test builds a kit, adds fields under its root and steps the host once before
 * pointing at them, so that they are laid out. Input then goes through the host or the shared
 * Input state, and the results are read from the field or from a log of its events. Keyboard state
 * and the current event system are static, so a key set down by hand must be released again.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Collects the values a field reports, in the order they are raised. It hears only what
    /// happens after it is constructed, so a test can set starting text first and keep that change
    /// out of the lists.
    /// </summary>
    sealed class Log
    {
        public readonly List<string> changed = new(), ended = new(), submitted = new();
        public Log(InputField f)
        {
            f.onValueChanged.AddListener(changed.Add);
            f.onEndEdit.AddListener(ended.Add);
            f.onSubmit.AddListener(submitted.Add);
        }
    }

    static InputField Field(UiKit f, string name = "Field", InputField.ContentType type = InputField.ContentType.Standard)
    {
        var field = UIFactory.InputField(name, f.Root, "Enter text", contentType: type);
        return field;
    }

    /// <summary>
    /// The held key is written straight to the shared Input state so that it is still down while
    /// the host processes the second key. Without the release, later key presses in the same test
    /// would still count as chords.
    /// </summary>
    static void Chord(UiKit f, KeyCode held, KeyCode key)
    {
        Input.SetKey(held, true);
        f.host.PressKey(key);
        Input.SetKey(held, false);
    }

    [Fact]
    public void A_click_focuses_with_everything_selected_and_the_keys_edit_at_the_caret()
    {
        using var f = new UiKit();
        var field = Field(f);
        field.text = "hello";
        var log = new Log(field);
        f.host.Step();

        f.host.Click("Field");
        Assert.True(field.isFocused);
        // The click selects all five letters of "hello", so the first typed letter replaces the
        // whole text and the log starts at "a", not at "helloa".
        Assert.Equal((0, 5), (field.selectionAnchorPosition, field.selectionFocusPosition));
        f.host.Type("abc");
        Assert.Equal("abc", field.text);

        f.host.PressKey(KeyCode.LeftArrow);
        f.host.PressKey(KeyCode.Backspace);  // ac, caret 1
        f.host.PressKey(KeyCode.Home);
        f.host.Type("X");                    // Xac
        f.host.PressKey(KeyCode.Delete);     // Xc
        f.host.PressKey(KeyCode.End);
        f.host.Type("!");
        Assert.Equal("Xc!", field.text);
        Assert.Equal(3, field.caretPosition);

        // Selecting everything makes the next letter replace "Xc!" in one step, so the log gains
        // "z" without an empty string before it.
        Chord(f, KeyCode.LeftControl, KeyCode.A);
        f.host.Type("z");
        Assert.Equal("z", field.text);
        // One entry is expected per edit of the text. Arrow, Home, End and select-all move the
        // caret or selection only and add nothing.
        Assert.Equal(new[] { "a", "ab", "abc", "ac", "Xac", "Xc", "Xc!", "z" }, log.changed);
        Assert.Empty(log.ended);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, "a b!", "a b!")]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.2.3-", "-1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c_1é", "abc1")]
    [InlineData(InputField.ContentType.EmailAddress, "a b@c@d..e", "ab@cd.e")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
    [InlineData(InputField.ContentType.Password, "p w", "p w")]
    public void The_content_type_filters_what_is_typed_and_what_code_sets(InputField.ContentType type, string typed, string expected)
    {
        using var f = new UiKit();
        var field = Field(f, type: type);
        f.host.Step();
        f.host.Click("Field");
        f.host.Type(typed);
        Assert.Equal(expected, field.text);

        // The raw string is assigned whole this time, so the setter has to reach the same result
        // as typing it letter by letter.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void A_minus_goes_only_in_front_and_nothing_goes_before_it()
    {
        using var f = new UiKit();
        var field = Field(f, type: InputField.ContentType.IntegerNumber);
        f.host.Step();
        f.host.Click("Field");
        f.host.Type("12");
        f.host.PressKey(KeyCode.Home);
        // The minus is accepted at position 0 although digits already follow it. The 5 typed at
        // position 0 afterwards is refused, as it would give "5-12".
        f.host.Type("-");
        f.host.PressKey(KeyCode.Home);
        f.host.Type("5");
        Assert.Equal("-12", field.text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Password, "s3cret", "******")]
    [InlineData(InputField.ContentType.Pin, "1234", "****")]
    [InlineData(InputField.ContentType.Standard, "open", "open")]
    public void Passwords_show_stars_while_the_text_stays_real(InputField.ContentType type, string typed, string shown)
    {
        using var f = new UiKit();
        var field = Field(f, type: type);
        f.host.Step();
        // The placeholder is tied to the field being empty: enabled before any typing and disabled
        // once there is text, even when that text is shown as stars.
        Assert.True(field.placeholder!.enabled);
        Assert.Contains("Enter text", f.host.VisibleTexts());

        f.host.Click("Field");
        f.host.Type(typed);
        Assert.Equal(typed, field.text);
        Assert.Equal(shown, field.textComponent!.text);
        Assert.False(field.placeholder.enabled);

        // Showing the password is a change of input type.
        field.inputType = InputField.InputType.Standard;
        // Refreshes the label at once, so the plain text can be read below without stepping a
        // frame.
        field.ForceLabelUpdate();
        Assert.Equal(typed, field.textComponent.text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        using var f = new UiKit();
        var field = Field(f);
        field.characterLimit = 4;
        f.host.Step();
        f.host.Click("Field");
        f.host.Type("abcdef");
        Assert.Equal("abcd", field.text);
        field.text = "123456";
        Assert.Equal("1234", field.text);
        // Lowering the limit also shortens text that is already there: "1234" becomes "12" with no
        // new assignment to the text.
        field.characterLimit = 2;
        Assert.Equal("12", field.text);
    }

    [Fact]
    public void Return_ends_the_edit_and_submits_once_while_a_click_elsewhere_only_ends_it()
    {
        using var f = new UiKit();
        var field = Field(f);
        var log = new Log(field);
        f.host.Step();

        f.host.Click("Field");
        f.host.Type("name");
        f.host.PressKey(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "name" }, log.ended);
        Assert.Equal(new[] { "name" }, log.submitted);
        // Return has taken the focus away, so these letters must not reach the field.
        f.host.Type("more");
        Assert.Equal("name", field.text);

        f.host.Click("Field");
        f.host.Type("other");
        // The point is far from the field near the middle of the screen. Losing focus this way
        // adds a second ended entry, while the submitted list keeps its single one.
        f.host.ClickAt(UiKit.Screen(-800, -450));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "name", "other" }, log.ended);
        Assert.Equal(new[] { "name" }, log.submitted);
    }

    [Fact]
    public void What_is_typed_in_the_frame_of_a_click_on_another_field_stays_in_the_field_it_was_typed_into()
    {
        using var f = new UiKit();
        var first = Field(f, "A"); first.gameObject.Place(new Vector2(0, 200), new Vector2(500, 70));
        var second = Field(f, "B"); second.gameObject.Place(new Vector2(0, 0), new Vector2(500, 70));
        var log = new Log(first);
        f.host.Step();

        // A quick typist: the last key and the press on the next field reach the same frame.
        f.host.Click("A");
        f.host.Type("Walke");
        // Queues the letter in the input state without going through the host, so it is still
        // pending when the click on B is processed. The first field has to take it before it loses
        // focus; otherwise its ended value would be "Walke" and the "r" would be lost or land in
        // B.
        Input.AddTypedText("r");
        f.host.Click("B");
        Assert.Equal("Walker", first.text);
        Assert.Equal(new[] { "Walker" }, log.ended);
        Assert.True(second.isFocused);
        Assert.Equal("", second.text);
        f.host.Type("x");
        Assert.Equal(("Walker", "x"), (first.text, second.text));
    }

    [Fact]
    public void Tab_moves_in_reading_order_ending_the_edit_and_Shift_Tab_goes_back()
    {
        using var f = new UiKit();
        // Two rows of two fields, then a button below; created out of order on purpose.
        var bottomRight = Field(f, "D"); bottomRight.gameObject.Place(new Vector2(300, 0), new Vector2(500, 70));
        var topLeft = Field(f, "A"); topLeft.gameObject.Place(new Vector2(-300, 200), new Vector2(500, 70));
        var bottomLeft = Field(f, "C"); bottomLeft.gameObject.Place(new Vector2(-300, 0), new Vector2(500, 70));
        // B sits 10 units higher than A but still belongs to the same row. An order by exact
        // height would put B ahead of A, and Tab from A would then skip to the lower row.
        var topRight = Field(f, "B"); topRight.gameObject.Place(new Vector2(300, 210), new Vector2(500, 70));
        var button = UIFactory.Button("OK", f.Root, "OK", Color.gray, Color.black);
        button.gameObject.Place(new Vector2(0, -200), new Vector2(200, 80));
        var log = new Log(topLeft);
        f.host.Step();

        f.host.Click("A");
        f.host.Type("x");
        var order = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            f.host.PressKey(KeyCode.Tab);
            order.Add(EventSystem.current.currentSelectedGameObject!.name);
            // The button has no InputField, so the pattern fails for it and the focus check covers
            // only the fields.
            if (EventSystem.current.currentSelectedGameObject.GetComponent<InputField>() is { } focused) Assert.True(focused.isFocused);
            if (i == 3) break; // the button does not take Tab
        }
        Assert.Equal(new[] { "B", "C", "D", "OK" }, order);
        // The first Tab ended the edit in A. The later ones move between other controls, so A
        // reports its text just once.
        Assert.Equal(new[] { "x" }, log.ended);
        Assert.False(topLeft.isFocused);

        f.host.Click("C");
        // Going back from C, the first field of the lower row, wraps to B, the last of the upper
        // row.
        Chord(f, KeyCode.LeftShift, KeyCode.Tab);
        Assert.Equal("B", EventSystem.current.currentSelectedGameObject!.name);
        f.host.Click("D");
        f.host.PressKey(KeyCode.Tab);
        Assert.Equal("OK", EventSystem.current.currentSelectedGameObject!.name);
    }

    [Fact]
    public void The_caret_follows_typing_and_a_long_line_scrolls_to_keep_it_in_view()
    {
        using var f = new UiKit();
        var field = Field(f); // text area 460 wide; headless letters are 18 wide at size 36
        f.host.Step();
        f.host.Click("Field");
        Assert.NotNull(field.CaretGeometry().caret); // an empty field shows its caret at once
        f.host.Type("ab");
        float afterTwo = field.CaretGeometry().caret!.Value.center.x;
        f.host.Type("c");
        Assert.Equal(18f, field.CaretGeometry().caret!.Value.center.x - afterTwo, 2);

        // At 18 units a letter, 25 letters fill 450 of the 460 units. The 43 letters now present
        // need 774, so the line has to scroll.
        f.host.Type(new string('x', 40));
        Assert.Equal(43, field.text.Length);
        var shown = field.textComponent!.text;
        // The label holds only the visible part. With the caret at the end, that part must be a
        // shorter string that ends exactly where the full text ends.
        Assert.True(shown.Length < 43 && field.text.EndsWith(shown, StringComparison.Ordinal), shown);
        Assert.True(field.CaretGeometry().caret!.Value.xMax <= field.textComponent.rectTransform.rect.xMax + 2);

        f.host.PressKey(KeyCode.Home);
        Assert.StartsWith("abc", field.textComponent.text);

        // Selects the single letter "a" from the start of the line. A non-empty selection replaces
        // the caret, so the caret is null and the selection is one letter, 18 units, wide.
        Chord(f, KeyCode.LeftShift, KeyCode.RightArrow);
        var (caret, selection) = field.CaretGeometry();
        Assert.Null(caret);
        Assert.Equal(18f, selection!.Value.width, 2);
    }

    [Fact]
    public void Code_can_focus_it_and_a_disabled_field_cannot_be_focused()
    {
        using var f = new UiKit();
        var field = Field(f);
        var log = new Log(field);
        f.host.Step();
        field.ActivateInputField();
        f.host.Type("go");
        Assert.Equal("go", field.text);
        // The ended event is expected within this call, since no frame is stepped before the log
        // is read.
        field.DeactivateInputField();
        Assert.Equal(new[] { "go" }, log.ended);

        // With interaction off, both routes to focus, the call from code and the click, must be
        // refused.
        field.interactable = false;
        field.ActivateInputField();
        f.host.Click("Field");
        Assert.False(field.isFocused);
    }
}

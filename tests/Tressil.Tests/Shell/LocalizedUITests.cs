/*
 * Checks how the chosen language and UI mode reach texts, fonts, sizes, rectangles and images.
 * Most tests call Host for a world with settings and usually a text table, build an inactive
 * object, activate it and then call Step, because a localised text refreshes at the end of the
 * frame it is enabled in. A later Apply changes the language and reaches live objects without
 * another Step. Host must run before Label, since it clears the canvas field that the labels of
 * one test share.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using static Tressil.Tests.Shell.TextKit;
using L = Tressil.Settings.Language;
using Mode = Tressil.Settings.UIMode;
using MT = Tressil.TextManager.MessageText;

namespace Tressil.Tests.Shell;

public class LocalizedUITests
{
    /// <summary>
    /// Rows are "key,text". The first table serves the languages that have none of their own, so CN
    /// and DE read "Hello" from it; only JP has a second table. Gift and Tpl are alike in both.
    /// </summary>
    static TextListObject Texts() => List(Collection("UI", MT.UI,
        Table("Greeting,Hello", "Name,World", "Gift,gift idea", "Tpl,Hi [name]!"),
        (L.JP, Table("Greeting,こんにちは", "Name,世界", "Gift,gift idea", "Tpl,Hi [name]!"))));

    /// <summary>
    /// Static, so it would carry a canvas from one test's world into the next if Host did not reset
    /// it.
    /// </summary>
    static Canvas? canvas;

    /// <summary>A label of base size 30 with a localised text; <paramref name="setup"/> runs before it comes alive.</summary>
    static (Text text, LocalizedTextUI loc) Label(string key, Action<GameObject>? setup = null, string name = "Label")
    {
        canvas ??= UIFactory.Canvas("Canvas").GetComponent<Canvas>()!;
        // The line above only sees a null reference. This check also catches a canvas that the
        // engine has destroyed while the C# reference is still set.
        if (!canvas) canvas = UIFactory.Canvas("Canvas").GetComponent<Canvas>()!;
        var go = UIFactory.Node(name, canvas.transform);
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.fontSize = 30;
        var loc = go.AddComponent<LocalizedTextUI>();
        loc.messageKey = key;
        setup?.Invoke(go);
        // The components wake here with everything in place. The localised text itself arrives
        // only at the end of the frame, so callers Step before they read it.
        go.SetActive(true);
        return (text, loc);
    }

    static HeadlessHost Host(L language, Mode mode = Mode.Standard, bool withTexts = true)
    {
        canvas = null;
        var host = new HeadlessHost();
        // Without texts there is no TextManager at all, while the settings are added in both
        // cases.
        if (withTexts) AddManager(Texts());
        AddSettings(host, language, mode);
        return host;
    }

    /// <summary>
    /// The starting size is the label's 30, or 30 and 40 for the two modes where UIModeAdaptText is
    /// added. The language's offset then comes on top: ID 30 - 3 = 27, DE 30 - 2 = 28, CN in large
    /// mode 40 - 2 = 38, while KR and EN add nothing.
    /// </summary>
    [Theory]
    [InlineData(L.ID, Mode.Standard, false, 27)]
    [InlineData(L.KR, Mode.Standard, false, 30)]
    [InlineData(L.DE, Mode.Standard, false, 28)]
    [InlineData(L.CN, Mode.Large, true, 38)]
    [InlineData(L.CN, Mode.Standard, true, 28)]
    [InlineData(L.EN, Mode.Standard, true, 30)]
    public void The_size_adds_the_languages_offset_to_the_ui_mode_size(L language, Mode mode, bool adapt, int shown)
    {
        using var host = Host(language, mode);
        var (text, _) = Label("Greeting", adapt ? go => go.AddComponent<UIModeAdaptText>().fontSizes = new[] { 30, 40 } : null);
        host.Step();
        Assert.Equal(shown, text.fontSize);
    }

    /// <summary>
    /// A key that starts with "$" is shown as a price and not looked up: the number gets two
    /// decimals and the language's currency sign, with no conversion, so "$12.5" becomes "€12.50"
    /// in German. A lone "$" gives just the sign, and "$abc" stays as it is because no number
    /// follows. Several keys are joined with a space after each, the last one included. An unknown
    /// key is shown as itself, and Turkish capitals turn i into the dotted İ.
    /// </summary>
    [Theory]
    [InlineData("$12.5", L.DE, false, "", "", false, "€12.50")]
    [InlineData("$ 3", L.EN, false, "", "", false, "$3.00")]
    [InlineData("$", L.DE, false, "", "", false, "€")]
    [InlineData("$abc", L.DE, false, "", "", false, "$abc")]
    [InlineData("Greeting", L.EN, true, "", "", false, "Hello World ")]
    [InlineData("Greeting", L.JP, true, "", "", false, "こんにちは 世界 ")]
    [InlineData("Tpl", L.EN, false, "[name]", "", false, "Hi !")]
    [InlineData("Tpl", L.EN, false, "[name]", "Ann", false, "Hi Ann!")]
    [InlineData("Gift", L.TR, false, "", "", true, "GİFT İDEA")]
    [InlineData("Gift", L.EN, false, "", "", true, "GIFT IDEA")]
    [InlineData("Missing", L.EN, false, "", "", false, "Missing")]
    public void The_text_of_the_key(string key, L language, bool multiple, string replace, string replaced, bool caps, string shown)
    {
        using var host = Host(language);
        var (text, _) = Label(key, go =>
        {
            var loc = go.GetComponent<LocalizedTextUI>()!;
            loc.UseMultipleKeys = multiple;
            // Filled for every row, so the rows with UseMultipleKeys off also show that the list
            // is then ignored in favour of messageKey.
            loc.MessageKeys = new() { "Greeting", "Name" };
            loc.replaceText = replace;
            loc.replacedText = replaced;
            loc.allCaps = caps;
        });
        host.Step();
        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void A_reference_text_fills_the_placeholder()
    {
        using var host = Host(L.EN);
        var (reference, _) = Label("Name", name: "Reference");
        var (text, _) = Label("Tpl", go =>
        {
            var loc = go.GetComponent<LocalizedTextUI>()!;
            loc.replaceText = "[name]";
            loc.replacedText = "ignored";
            loc.replacedTextReference = reference;
        });
        host.Step();
        // The reference is itself a localised label whose key "Name" gives "World" in the same
        // frame. Its text wins over replacedText, which is set to a value that must not appear.
        Assert.Equal("Hi World!", text.text);
    }

    [Fact]
    public void Texts_follow_the_language_and_refresh_at_the_end_of_the_frame_they_are_enabled_in()
    {
        using var host = Host(L.EN);
        var (text, loc) = Label("Greeting");
        host.Step();
        Assert.Equal("Hello", text.text);

        Apply(L.JP);
        // No Step in between: a change of language reaches a live label at once, unlike being
        // enabled.
        Assert.Equal("こんにちは", text.text);

        loc.gameObject.SetActive(false);
        loc.messageKey = "Name";
        loc.gameObject.SetActive(true);
        Assert.Equal("こんにちは", text.text);              // refreshed at the end of the frame, not at once
        host.Step();
        Assert.Equal("世界", text.text);

        var settings = SettingsManager.instance!;
        EngineObject.Destroy(loc.gameObject);
        // Destroy takes effect with the frame, so the listener list is read only after this Step.
        host.Step();
        // Compares references because the engine's own equality treats a destroyed object as null,
        // which would hide a listener left behind.
        Assert.DoesNotContain(TextManagerTests.Listeners(settings, "e_OnLanguageChanged"), d => ReferenceEquals(d.Target, loc));
    }

    [Fact]
    public void A_rich_text_label_and_the_input_field_take_the_text_and_the_label_keeps_its_font()
    {
        using var host = Host(L.CN);
        var labelFont = Font(host, "label face");
        // Filled by the setup callback, which runs inside Label, so it is set before anything
        // below reads it.
        Text label = null!;
        var (text, _) = Label("Greeting", go =>
        {
            label = UIFactory.Label("Rich", go.transform, "", 30, Color.white);
            label.font = labelFont;
            go.AddComponent<InputField>();
            var loc = go.GetComponent<LocalizedTextUI>()!;
            loc.meshText = label;
            loc.b_input = true;
            loc.allCaps = true;
        });
        host.Step();
        // CN has no table here and reads the default "Hello", raised to capitals; the size is 30 -
        // 2 = 28. The rich-text label gets the same pair.
        Assert.Equal(("HELLO", 28), (text.text, text.fontSize));
        Assert.Equal(("HELLO", 28), (label.text, label.fontSize));
        Assert.Same(labelFont, label.font);
        Assert.Equal("Hello", text.GetComponent<InputField>()!.text);    // the field takes the text before the capitals

        // A label on its own object, named as the rich-text label, is not taken for a UI text.
        var alone = UIFactory.Label("Alone", canvas!.transform, "", 30, Color.white);
        alone.gameObject.SetActive(false);
        alone.font = labelFont;
        var own = alone.gameObject.AddComponent<LocalizedTextUI>();
        own.meshText = alone;
        own.messageKey = "Name";
        alone.gameObject.SetActive(true);
        host.Step();
        Assert.Null(own.text);
        Assert.Equal(("World", 28), (alone.text, alone.fontSize));
        Assert.Same(labelFont, alone.font);
    }

    /// <summary>
    /// Best fit picks a size up to resizeTextMaxSize, so changing fontSize alone would not limit
    /// what is drawn. Both take the adjusted size: 30 - 2 = 28 in standard mode, 40 - 2 = 38 in
    /// large.
    /// </summary>
    [Theory]
    [InlineData(Mode.Standard, 28)]
    [InlineData(Mode.Large, 38)]
    public void A_best_fitting_text_takes_its_size_as_the_largest(Mode mode, int largest)
    {
        using var host = Host(L.CN, mode);
        var (text, _) = Label("Greeting", go =>
        {
            go.AddComponent<UIModeAdaptText>().fontSizes = new[] { 30, 40 };
            var t = go.GetComponent<Text>()!;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 12;
        });
        host.Step();
        Assert.Equal((largest, largest), (text.fontSize, text.resizeTextMaxSize));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_size_fitted_text_is_laid_out_at_once_after_a_change(bool withTexts)
    {
        using var host = Host(L.EN, withTexts: withTexts);
        var (text, loc) = Label("Greeting", go =>
        {
            go.GetComponent<Text>()!.horizontalOverflow = HorizontalWrapMode.Overflow;
            go.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        });
        host.Step();
        // No Step follows the change, so the new width can only come from a layout done within
        // UpdateKey or UpdateText.
        if (withTexts) loc.UpdateKey("Gift");
        else
        {
            // Without a manager no key is looked up, so the text is changed by hand and UpdateText
            // is left with the layout alone.
            text.text = "a longer text than before";
            loc.UpdateText();
        }
        Assert.Equal(text.preferredWidth, text.rectTransform.rect.width, 3);
        // Two widths of zero would satisfy the comparison above without any layout having
        // happened.
        Assert.True(text.preferredWidth > 0);
    }

    [Fact]
    public void Without_a_text_manager_the_text_stays()
    {
        using var host = Host(L.JP, withTexts: false);
        var (text, _) = Label("Greeting", go => go.GetComponent<Text>()!.text = "as built");
        host.Step();
        // A missing manager differs from a missing key: the text is left alone, whereas an unknown
        // key would be shown in its place.
        Assert.Equal("as built", text.text);
        Assert.Equal(30, text.fontSize);
    }

    /// <summary>
    /// TH, CN, ZH_TW and JP each have a semibold face of their own. DE has none and stays on the
    /// general one.
    /// </summary>
    [Theory]
    [InlineData(L.TH, "thai")]
    [InlineData(L.DE, "semibold")]
    [InlineData(L.CN, "sc")]
    [InlineData(L.ZH_TW, "tc")]
    [InlineData(L.JP, "jp")]
    public void Semibold_texts_take_the_languages_semibold_font(L language, string font)
    {
        using var host = Host(L.EN);
        var tm = TextManager.instance!;
        tm.semiboldFont = Font(host, "semibold");
        tm.thaiSemiboldFont = Font(host, "thai");
        tm.scSemiboldFont = Font(host, "sc");
        tm.tcSemiboldFont = Font(host, "tc");
        tm.jpSemiboldFont = Font(host, "jp");
        var (text, _) = Label("Greeting", go =>
        {
            var t = go.GetComponent<Text>()!;
            // Carrying the manager's semiboldFont is what marks a text as semibold. It has to be
            // set before the label wakes, hence in the setup callback.
            t.font = tm.semiboldFont;
            t.fontStyle = FontStyle.Bold;
        });
        var (plain, _) = Label("Greeting", name: "Plain");
        plain.fontStyle = FontStyle.Bold;
        host.Step();

        Apply(language);
        Assert.Equal(font, text.font.name);
        // Bold is cleared only on the semibold text, whose font already has the weight. The plain
        // label, also set to Bold, keeps its style and never receives the semibold font.
        Assert.Equal(FontStyle.Normal, text.fontStyle);
        Assert.Equal(FontStyle.Bold, plain.fontStyle);
        Assert.NotEqual(tm.semiboldFont, plain.font);
    }

    [Fact]
    public void The_languages_font_replaces_the_font_unless_told_not_to()
    {
        using var host = Host(L.EN);
        var tm = TextManager.instance!;
        Font own = Font(host, "own"), jp = Font(host, "jpfont");
        // JP is the one language with an entry, so the first frame in English must leave both
        // labels on their own font.
        tm.customFontAssets = new() { new() { language = L.JP, fontAsset = jp } };
        var (text, _) = Label("Greeting", go => go.GetComponent<Text>()!.font = own);
        var (kept, _) = Label("Greeting", go =>
        {
            go.GetComponent<Text>()!.font = own;
            go.GetComponent<LocalizedTextUI>()!.OverwriteFont = false;
        }, "Kept");
        host.Step();
        Assert.Same(own, text.font);                           // EN has no font entry here

        Apply(L.JP);
        Assert.Same(jp, text.font);
        Assert.Same(own, kept.font);
    }

    /// <summary>
    /// A threshold of 0 switches the scaling off, so 50 characters stay at 30. Otherwise the
    /// threshold itself counts: with 40 set, 40 characters give 30 * 0.5 = 15 and 39 characters
    /// keep 30.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 30)]
    [InlineData(40, 40, 15)]
    [InlineData(40, 39, 30)]
    public void Long_texts_scale_from_the_threshold_on(int threshold, int length, int size)
    {
        using var host = Host(L.EN);
        // The key is in no table and is therefore shown as itself, which makes its length the
        // length of the text.
        var (text, _) = Label(new string('x', length), go =>
        {
            var adjust = go.AddComponent<LocalizedFontAdjustment>();
            adjust.sizes.Add(new() { language = L.EN, CharacterCountThreshold = threshold, modifier = 0.5f });
        });
        host.Step();
        Assert.Equal(size, text.fontSize);
    }

    [Fact]
    public void A_rectangle_moves_once_per_language_and_returns_without_an_entry()
    {
        using var host = Host(L.EN);
        var (_, loc) = Label("Greeting");
        var box = UIFactory.Node("Box", loc.transform.parent!);
        // These values are what the rectangle must come back to in a language without an entry.
        var rt = box.Place(new Vector2(5, 5), new Vector2(100, 100));
        box.SetActive(false);
        var adjust = box.AddComponent<LocalizedRectTransformAdjustment>();
        // The box is a sibling of the label and has no text of its own; it follows the language
        // through this target.
        adjust.localizedTextTarget = loc;
        adjust.rectTransforms.Add(new() { language = L.JP, anchoredPos = new Vector3(10, 20, 0), localScale = new Vector3(2, 2, 1), sizeDelta = new Vector2(300, 50) });
        box.SetActive(true);
        host.Step();
        Assert.Equal(new Vector2(5, 5), rt.anchoredPosition);

        Apply(L.JP);
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
        Assert.Equal(new Vector3(2, 2, 1), rt.localScale);
        Assert.Equal(new Vector2(300, 50), rt.sizeDelta);

        // Moved by hand to see whether the JP entry is applied again. It is applied on a change of
        // language only, so a mere refresh of the text leaves 99, 99 standing.
        rt.anchoredPosition = new Vector2(99, 99);
        loc.UpdateText();                                       // the same language again
        Assert.Equal(new Vector2(99, 99), rt.anchoredPosition);

        Apply(L.DE);
        // Back to the placed 5, 5 and not to the hand-set 99, 99: the values to return to date
        // from before the JP entry was applied.
        Assert.Equal(new Vector2(5, 5), rt.anchoredPosition);
        Assert.Equal(new Vector2(100, 100), rt.sizeDelta);
        Assert.Equal(Vector3.one, rt.localScale);
    }

    [Theory]
    [InlineData(L.EN, "en")]
    [InlineData(L.CN, "cn")]
    [InlineData(L.TH, "th")]
    [InlineData(L.JP, "before")]                               // no JP image set
    [InlineData(L.DE, "before")]                               // after TH
    public void Images_follow_the_language_where_they_have_one(L language, string shown)
    {
        using var host = Host(L.EN);
        // The name is given to the texture but read back from the sprite below, so this relies on
        // Sprite.Create passing it on.
        Sprite S(string n) => Sprite.Create(new Texture2D(1, 1) { name = n });
        var go = UIFactory.Node("Picture", UIFactory.Canvas("Pictures").transform);
        go.SetActive(false);
        go.AddComponent<Image>().sprite = S("before");
        var images = go.AddComponent<LocalizedImageUI>();
        images.EN_sprite = S("en");
        images.CN_sprite = S("cn");
        images.TH_sprite = S("th");
        // Changed before the object is activated, so the first image comes from being enabled and
        // not from a change event.
        Apply(language);
        go.SetActive(true);
        host.Step();
        Assert.Equal(shown, go.GetComponent<Image>()!.sprite!.name);

        // Chooses a language that differs from the current one and has an image, otherwise nothing
        // would change.
        Apply(language == L.CN ? L.TH : L.CN);                  // and it follows a change
        Assert.Equal(language == L.CN ? "th" : "cn", go.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void Plain_texts_take_the_languages_font_and_texts_with_a_key_are_left_to_it()
    {
        using var host = Host(L.EN);
        var tm = TextManager.instance!;
        Font own = Font(host, "own"), jp = Font(host, "jpfont");
        tm.customFontAssets = new() { new() { language = L.JP, fontAsset = jp } };
        var c = UIFactory.Canvas("Plain");
        var plain = UIFactory.Label("PlainText", c.transform, "x", 30, Color.white);
        plain.font = own;
        plain.gameObject.AddComponent<TextFontUpdater>();
        var (keyed, _) = Label("Greeting", go =>
        {
            go.GetComponent<Text>()!.font = own;
            go.GetComponent<LocalizedTextUI>()!.OverwriteFont = false;
            // On an object with a LocalizedTextUI the updater stands back, and OverwriteFont is
            // off there too. Neither component touches the font, so it must still be the own one
            // after the switch to JP.
            go.AddComponent<TextFontUpdater>();
        }, "Keyed");
        host.Step();
        Assert.Same(own, plain.font);

        Apply(L.JP);
        Assert.Same(jp, plain.font);
        Assert.False(plain.enabled);                            // switched off until the end of the frame
        host.Step();
        Assert.True(plain.enabled);
        Assert.Same(own, keyed.font);
    }

    /// <summary>
    /// Lines are counted by their content: in the second row the closing line break does not make a
    /// third line.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo\nthree", true)]
    [InlineData("one\ntwo\n", false)]
    [InlineData("one\ntwo", false)]
    [InlineData("one", false)]
    public void The_spacer_shows_from_three_lines(string content, bool shown)
    {
        using var host = new HeadlessHost();
        var c = UIFactory.Canvas("Lines");
        var text = UIFactory.Label("Body", c.transform, content, 30, Color.white);
        // Without wrapping, only the line breaks in the content count, whatever the width of the
        // font.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var spacer = UIFactory.Node("Spacer", c.transform);
        // Begins in the opposite state, so the test passes only if the behaviour really switches
        // it.
        spacer.SetActive(!shown);
        var behaviour = c.AddComponent<LocalizedLineTextSpaceBehaviour>();
        behaviour.textComponent = text;
        behaviour.lineTextSpaceGameObject = spacer;
        host.Step();
        Assert.Equal(shown, spacer.activeSelf);
    }

    [Theory]
    [InlineData(true, "china")]
    [InlineData(false, "default")]
    public void The_china_edition_shows_its_own_image(bool forChina, string shown)
    {
        var before = HTTP.ForChina;
        try
        {
            using var host = new HeadlessHost();
            // Static, and read when the component wakes, so it is set before activation and
            // restored in the finally block.
            HTTP.ForChina = forChina;
            var go = UIFactory.Node("Logo", UIFactory.Canvas("C").transform);
            go.SetActive(false);
            go.AddComponent<Image>();
            var changer = go.AddComponent<ChineseImageChanger>();
            changer.defaultImage = Sprite.Create(new Texture2D(1, 1) { name = "default" });
            changer.chineseImage = Sprite.Create(new Texture2D(1, 1) { name = "china" });
            go.SetActive(true);
            Assert.Equal(shown, go.GetComponent<Image>()!.sprite!.name);
        }
        finally { HTTP.ForChina = before; }
    }

    [Fact]
    public void Ui_mode_sizes_follow_the_mode()
    {
        using var host = Host(L.CN);
        var c = UIFactory.Canvas("Modes");
        var go = UIFactory.Node("Sized", c.transform);
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<UIModeAdaptText>().fontSizes = new[] { 30, 40 };
        go.AddComponent<UIModeAdaptRTSize>().sizes = new[] { new Vector2(100, 50), new Vector2(150, 80) };
        go.SetActive(true);
        var rt = (RectTransform)go.transform;
        // Applied on activation, without a Step. The language is CN, yet the size is 30 and not
        // 28, because the offset belongs to LocalizedTextUI, which this object lacks.
        Assert.Equal(30, text.fontSize);
        Assert.Equal(new Vector2(100, 50), rt.sizeDelta);

        SettingsManager.instance!.SetUIMode(Mode.Large);
        // Both components follow the mode at once: the second entry of each array is the one for
        // large mode.
        Assert.Equal(40, text.fontSize);
        Assert.Equal(new Vector2(150, 80), rt.sizeDelta);
    }

    [Fact]
    public void Without_settings_the_ui_mode_size_is_the_large_one_and_says_so()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Lonely");
        go.SetActive(false);
        var adapt = go.AddComponent<UIModeAdaptText>();
        adapt.fontSizes = new[] { 30, 40 };
        go.SetActive(true);
        // With no SettingsManager the mode is unknown, and the second entry, 40, is taken along
        // with a log line.
        Assert.Equal(40, adapt.GetFontSize());
        Assert.True(host.HasLog("SETTINGS MANAGER NOT FOUND"));
    }
}

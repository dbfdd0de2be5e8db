/*
 * Checks that choices made on the settings screen are stored, announced and shown. Most tests
 * build the main scene with MainSceneKit, click or set a control, and then compare three things:
 * the manager's settings, the record read afresh from the device, and what the screen displays.
 * Announcements records the language and mode events together with the stored state at that
 * moment, which makes the order of storing and announcing visible. Some tests replace static hooks
 * or the device language before the scene is built and put them back in a finally block, since
 * later tests share them.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;
using L = Tressil.Settings.Language;
using Mode = Tressil.Settings.UIMode;

namespace Tressil.Tests.Accounts;

public class SettingsTests
{
    [Fact]
    public void The_language_names_are_measured_in_their_own_fonts_while_the_settings_are_still_hidden()
    {
        var measured = new List<(Font font, string text)>();
        var previous = TextMetrics.measure;
        // Logs each measurement and passes it on to the previous function, so the layout keeps its
        // real sizes. The hook has to be set before the kit is built, or measurements made during
        // start-up would be missed.
        TextMetrics.measure = (font, size, text) =>
        {
            measured.Add((font, text));
            return previous(font, size, text);
        };
        try
        {
            using var kit = new MainSceneKit();
            var ui = GameObject.FindObjectOfType<SettingsUI>(includeInactive: true)!;
            // The number of steps grows with the number of buttons, so a longer language list gets
            // more frames to be measured in.
            kit.host.Step(ui.languageButtonList.Count + 2);

            Assert.False(ui.gameObject.activeInHierarchy);
            Assert.NotEmpty(ui.languageButtonList);
            foreach (var button in ui.languageButtonList)
                Assert.Contains(measured, m => m.text == button.staticText!.text && ReferenceEquals(m.font, button.staticText.font));
        }
        finally
        {
            TextMetrics.measure = previous;
        }
    }

    [Fact]
    public void The_language_list_opened_after_the_start_up_lays_its_languages_out_side_by_side()
    {
        using var kit = new MainSceneKit();
        var ui = GameObject.FindObjectOfType<SettingsUI>(includeInactive: true)!;
        // Lets the start-up finish while the screen is hidden; the next check confirms that it is.
        // Only then is the list opened, so its layout cannot rely on having been visible from the
        // start.
        kit.host.Advance(5);
        Assert.False(ui.gameObject.activeInHierarchy);
        kit.OpenSettings();
        kit.host.Click("LanguageViewTab");
        kit.host.Advance(1);
        AssertLanguagesSideBySide(ui);
    }

    /// <summary>Every offered language has its button, and no two buttons lie over each other.</summary>
    internal static void AssertLanguagesSideBySide(SettingsUI ui)
    {
        var places = ui.languageButtonList.Select(b => UITraversal.ScreenRectOf((RectTransform)b.transform)).ToList();
        // The count is compared first, because a missing button would leave fewer pairs and the
        // overlap check would pass more easily.
        Assert.Equal(SettingsScreen.OfferedLanguages.Length, places.Count);
        // Starting j at i + 1 visits each pair once and never compares a button with itself: three
        // buttons give (0,1), (0,2) and (1,2).
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.False(Overlap(places[i], places[j]), ui.languageButtonList[i].LangID + " lies over " + ui.languageButtonList[j].LangID);
    }

    /// <summary>
    /// The comparisons are strict, so buttons that only touch do not overlap: with x ranges 0 to 10
    /// and 10 to 20, 10 &lt; 10 is false. Both axes must overlap for a hit.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>What the service announced, in order, with what was stored at that moment.</summary>
    sealed class Announcements
    {
        public readonly List<string> events = new();
        /// <summary>
        /// Grows together with events, so the entry at an index is the stored state at the event of
        /// the same index.
        /// </summary>
        public readonly List<(L language, Mode mode)> storedAtEvent = new();

        /// <summary>
        /// Subscribes after the scene's own listeners when it is created on a running scene.
        /// Handlers run in order of subscription, so it hears an event after they have reacted to
        /// it.
        /// </summary>
        public Announcements(SettingsManager sm)
        {
            sm.e_OnLanguageChanged += () => Note("language");
            sm.e_OnUIModeChanged += () => Note("mode");
        }

        void Note(string what)
        {
            events.Add(what);
            // Reads the device inside the handler. A manager that announced first and stored
            // afterwards would leave the old values here.
            storedAtEvent.Add(Stored());
        }
    }

    /// <summary>The record as a later run would read it from the device.</summary>
    static (L, Mode) Stored()
    {
        // Starts from a language name that no comparison here expects, so a matching language has
        // to come from the load.
        var s = new Settings("ChineseTraditional", false);
        s.LoadFromLocal();
        return (s.currentLanguage, s.uiMode);
    }

    /// <summary>
    /// Returns the whole stored record, for the checks on volume and mute that the pair from Stored
    /// does not cover.
    /// </summary>
    static Settings StoredRecord()
    {
        var s = new Settings("ChineseTraditional", false);
        s.LoadFromLocal();
        return s;
    }

    /// <summary>
    /// Includes inactive buttons, because the search hides those that do not match. The parent's
    /// name keeps out language buttons that stand elsewhere in the scene.
    /// </summary>
    static LanguageButton[] LanguageButtons() => EngineObject.FindObjectsOfType<LanguageButton>(includeInactive: true)
        .Where(b => b.transform.parent?.name == "LanguageChoices").ToArray();

    /// <summary>
    /// Sorts by language so that the result can be compared with a sorted expectation whatever the
    /// layout order. While the list itself is hidden the result is empty.
    /// </summary>
    static L[] ShownLanguages() => LanguageButtons().Where(b => b.gameObject.activeInHierarchy).Select(b => b.LangID).Order().ToArray();

    static string[] MenuLabels() => NavigationMenuManager.instance!.GetNavButtons().Select(b => b.text!.text).ToArray();

    /// <summary>
    /// The run starts in English and standard mode, so each row expects an event just for the value
    /// that differs: EN with Large gives "mode" alone, JP with Large gives "language" and then
    /// "mode".
    /// </summary>
    [Theory]
    [InlineData(L.EN, Mode.Standard, new string[0])]
    [InlineData(L.CN, Mode.Standard, new[] { "language" })]
    [InlineData(L.EN, Mode.Large, new[] { "mode" })]
    [InlineData(L.JP, Mode.Large, new[] { "language", "mode" })]
    public void An_apply_stores_the_settings_then_raises_the_language_event_before_the_ui_mode_event(L language, Mode mode, string[] expected)
    {
        using var run = new TressilHost();
        run.WaitForLoads();
        var sm = SettingsManager.instance!;
        Assert.Equal((L.EN, Mode.Standard), (sm.settings.currentLanguage, sm.settings.uiMode));
        var heard = new Announcements(sm);

        // Prepares the edited settings before they are changed; ApplyEditedSettings then takes the
        // values over, stores them and announces the differences.
        sm.InitEditedSettings();
        sm.editedSettings.currentLanguage = language;
        sm.editedSettings.uiMode = mode;
        sm.ApplyEditedSettings();

        Assert.Equal(expected, heard.events);
        Assert.All(heard.storedAtEvent, s => Assert.Equal((language, mode), s));
        Assert.Equal((language, mode), Stored()); // stored also when nothing changed
        Assert.Equal((language, mode), (sm.settings.currentLanguage, sm.settings.uiMode));
        // The two must stay separate objects, or a later edit would change the settings in use
        // before it is applied.
        Assert.NotSame(sm.editedSettings, sm.settings);
    }

    [Fact]
    public void Switching_from_japanese_to_english_in_large_mode_returns_to_standard_during_the_language_event()
    {
        var deviceLanguage = Application.systemLanguage;
        // Has to be set before the scene is built, because the first settings take their language
        // from the device. Japanese also starts in large mode, as the check after the start shows.
        Application.systemLanguage = SystemLanguage.Japanese;
        try
        {
            using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
            var sm = main.Settings;
            Assert.Equal((L.JP, Mode.Large), (sm.settings.currentLanguage, sm.settings.uiMode));
            main.host.Advance(0.5f);
            Assert.True(main.host.Find("UIMode").activeInHierarchy);
            Assert.Equal("大", main.host.Find("UIMode").transform.Find("Value")!.GetComponent<Text>()!.text);

            var heard = new Announcements(sm);
            main.host.Click("Language EN");

            // The selector listened before this test did: the mode change it makes on the language event is
            // heard while that one language event is still being delivered.
            Assert.Equal(new[] { "mode", "language" }, heard.events);
            // Both entries already show English and standard mode. When this listener hears the
            // language event, the selector's nested change has been stored too, so no listener at
            // the end of the chain sees English with large mode.
            Assert.Equal(new[] { (L.EN, Mode.Standard), (L.EN, Mode.Standard) }, heard.storedAtEvent);
            Assert.Equal((L.EN, Mode.Standard), Stored());
            Assert.Equal(Mode.Standard, sm.settings.uiMode);
            Assert.Null(GameObject.Find("UIMode"));
        }
        finally
        {
            // The device language is static and would otherwise carry over into later tests.
            Application.systemLanguage = deviceLanguage;
        }
    }

    [Fact]
    public void Clicking_the_current_language_stores_the_settings_again_and_announces_nothing()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        // Writes a volume of 0.1 to the device without the manager knowing. If the click stores
        // again, the manager's own 1 overwrites it; if it stored nothing, 0.1 would remain.
        var behindItsBack = new Settings("English", false) { audioVolume = 0.1f };
        behindItsBack.SaveToLocal();
        var heard = new Announcements(main.Settings);

        main.host.Click("Language EN");

        Assert.Empty(heard.events);
        Assert.Equal(1f, StoredRecord().audioVolume);
    }

    [Fact]
    public void Switching_to_simplified_chinese_and_back_relabels_the_menu_and_the_screen_at_once()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        // Taken before the switch, so it serves twice: no English label may remain visible in
        // Chinese, and the same labels must return afterwards.
        var english = MenuLabels();

        main.host.Click("Language CN");
        Assert.Equal(new[] { "首页", "训练", "评估", "训练计划", "进度", "头带", "账户", "设置" }, MenuLabels());
        var shown = main.host.VisibleTexts();
        Assert.Contains("退出登录", shown);
        Assert.Contains("语言", shown);
        Assert.Contains("简体中文", main.host.Find("CurrentLanguage").GetComponent<Text>()!.text);
        Assert.DoesNotContain(shown, t => english.Contains(t));
        // Bold marks the current language. Comparing with an array of one element also rules out
        // that the previous language is still marked.
        var marked = LanguageButtons().Where(b => b.staticText!.fontStyle == FontStyle.Bold).Select(b => b.LangID);
        Assert.Equal(new[] { L.CN }, marked);
        // The dynamic text names the button's language in the current language, so the English
        // button reads 英语 while Chinese is on. Back in English, the Chinese button reads
        // "Simplified Chinese".
        Assert.Equal("英语", LanguageButtons().Single(b => b.LangID == L.EN).dynamicText!.text);

        main.host.Click("Language EN");
        Assert.Equal(english, MenuLabels());
        Assert.Equal("English", main.host.Find("CurrentLanguage").GetComponent<Text>()!.text);
        Assert.Equal("Simplified Chinese", LanguageButtons().Single(b => b.LangID == L.CN).dynamicText!.text);
    }

    [Fact]
    public void A_language_button_draws_its_own_name_in_its_languages_font_and_the_other_in_the_ui_languages_font()
    {
        var fonts = new Dictionary<L, Font>();
        using var main = new MainSceneKit(beforeMain: () =>
        {
            // Gives each table language a font object of its own. The files are empty because only
            // the identity of the fonts is compared. This runs before the main scene so that its
            // texts find the fonts when they are built.
            foreach (var l in TextAssetCollection.TableLanguages)
            {
                var file = Path.Combine(Application.persistentDataPath, l + ".ttf");
                File.WriteAllText(file, "");
                fonts[l] = Font.FromFile(file);
            }
            TextManager.instance!.customFontAssets = fonts.Select(f => new TextManager.CustomFont { language = f.Key, fontAsset = f.Value }).ToList();
        });
        main.OpenSettings();
        main.host.Click("Language CN");
        // German is neither of the two languages switched between, so its static text must keep
        // the German font while the dynamic text changes from the Chinese font to the English one.
        var german = LanguageButtons().Single(b => b.LangID == L.DE);
        Assert.Same(fonts[L.DE], german.staticText!.font);
        Assert.Same(fonts[L.CN], german.dynamicText!.font);

        main.host.Click("Language EN");
        Assert.Same(fonts[L.DE], german.staticText.font);
        Assert.Same(fonts[L.EN], german.dynamicText.font);
    }

    [Fact]
    public void The_settings_survive_a_restart_of_the_world()
    {
        // A random name keeps this run apart from others; both worlds below use this one folder,
        // which is what carries the settings across.
        var folder = Path.Combine(Path.GetTempPath(), "tressil-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second one opens the same folder, so
            // the values can pass only through the files.
            using (var first = new MainSceneKit(folder, NavigationMenuManager.SETTINGS))
            {
                first.host.Click("Language CN");
                first.host.Click("GeneralViewTab");
                first.host.Find("VolumeSlider").GetComponent<Slider>()!.value = 0.35f;
                // Set as the slider is: what is under test here is the store (the sound controls' test clicks them).
                first.host.Find("MuteToggle").GetComponent<Toggle>()!.isOn = true;
                var held = first.Settings.settings;
                Assert.Equal((L.CN, 0.35f, true), (held.currentLanguage, held.audioVolume, held.muteAudio));
            }

            using var second = new MainSceneKit(folder, NavigationMenuManager.SETTINGS);
            var s = second.Settings.settings;
            Assert.Equal((L.CN, 0.35f, true), (s.currentLanguage, s.audioVolume, s.muteAudio));
            Assert.Equal("首页", MenuLabels()[0]);
            // Checks that the loaded values reach the sound and not just the record: the restart
            // has to apply them without anyone touching a control.
            Assert.Equal(0.35f, AudioManager.instance!.SFXVol);
            Assert.True(AudioManager.instance.mute);
            second.host.Click("GeneralViewTab");
            Assert.Equal(0.35f, second.host.Find("VolumeSlider").GetComponent<Slider>()!.value);
            Assert.True(second.host.Find("MuteToggle").GetComponent<Toggle>()!.isOn);
        }
        finally
        {
            // The second world is disposed when the try block ends, before this runs, so the
            // folder is no longer in use by it.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_copy_of_the_settings_holds_every_choice_in_a_record_of_its_own()
    {
        // Chooses values that can be told from the ones seen at an English start, which is
        // standard mode at volume 1, so a field left out of the copy shows up.
        var original = new Settings("English", forChina: false) { currentLanguage = L.TH, audioVolume = 0.4f, muteAudio = true, uiMode = Mode.Large };
        var copy = original.Copy();

        Assert.NotSame(original, copy);
        // Every public field, so that a choice added later is not left out of the copy.
        foreach (var field in typeof(Settings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            Assert.Equal(field.GetValue(original), field.GetValue(copy));
        copy.currentLanguage = L.DE;
        Assert.Equal(L.TH, original.currentLanguage);
    }

    [Fact]
    public void Sound_controls_store_each_change_and_set_the_sound_without_any_event()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        main.host.Click("GeneralViewTab");
        var heard = new Announcements(main.Settings);

        // Setting the value acts like moving the slider: its change handler stores and applies the
        // volume at once, with no separate apply step.
        main.host.Find("VolumeSlider").GetComponent<Slider>()!.value = 0.6f;
        Assert.Equal(0.6f, StoredRecord().audioVolume);
        Assert.Equal(0.6f, AudioManager.instance!.SFXVol);
        main.host.Click("MuteToggle");
        Assert.True(StoredRecord().muteAudio);
        Assert.True(AudioManager.instance.mute);
        // Muting writes the whole record again, so the volume chosen before must still be in it;
        // mute is a separate flag and does not set the volume to 0.
        Assert.Equal(0.6f, StoredRecord().audioVolume);
        Assert.Empty(heard.events);
    }

    /// <summary>
    /// The screen is in English, yet 中文 and "bahasa" find languages by names that are not English,
    /// and "DEUTSCH" shows that letter case does not matter. A text that matches nothing hides the
    /// whole list.
    /// </summary>
    [Theory]
    [InlineData("jap", new[] { L.JP })]
    [InlineData("中文", new[] { L.CN, L.ZH_TW })]
    [InlineData("DEUTSCH", new[] { L.DE })]
    [InlineData("bahasa", new[] { L.ID, L.MY })]
    [InlineData("xyz", new L[0])]
    public void Typing_in_the_search_shows_the_languages_named_so_in_any_language(string typed, L[] expected)
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        // The click gives the field the focus, without which the typed characters would not reach
        // it.
        main.host.Click("LanguageSearch");
        main.host.Type(typed);
        Assert.Equal(expected.Order(), ShownLanguages());

        // Emptying the field must bring back the full list, not keep the last result.
        main.host.Find("LanguageSearch").GetComponent<InputField>()!.text = "";
        Assert.Equal(SettingsScreen.OfferedLanguages.Length, ShownLanguages().Length);
    }

    /// <summary>
    /// This search is narrower than the one above. "CHI" finds both Chinese entries despite its
    /// capitals, but "nese" finds nothing although it occurs in "Japanese", and an English name
    /// finds nothing while the screen is Chinese.
    /// </summary>
    [Theory]
    [InlineData(L.EN, "jap", new[] { L.JP })]
    [InlineData(L.EN, "CHI", new[] { L.CN, L.ZH_TW })]
    [InlineData(L.EN, "nese", new L[0])] // capitalised it is "Nese", which starts no name
    [InlineData(L.CN, "jap", new L[0])] // names in the current language only
    public void The_capitalising_search_looks_in_the_names_in_the_current_language(L ui, string typed, L[] expected)
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        main.host.Click("Language " + ui);
        var search = main.host.Find("LanguageSearch").GetComponent<TextSearch>()!;
        // Sets the text and calls CheckText directly, so the component's own search is tested
        // without going through typed input.
        search.textToSearch!.text = typed;
        search.CheckText();
        main.host.Step();
        Assert.Equal(expected.Order(), ShownLanguages());

        search.textToSearch.text = "";
        search.CheckText();
        Assert.Equal(SettingsScreen.OfferedLanguages.Length, ShownLanguages().Length);
    }

    [Fact]
    public void Toggling_the_size_switch_while_it_moves_turns_it_back_from_where_the_handle_is()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        main.host.Click("Language CN");
        main.host.Advance(0.5f);
        var selector = main.host.Find("UIMode").GetComponent<UIModeSelector>()!;
        var handle = selector.handle!;
        Assert.Equal(selector.handlePos[0], handle.anchoredPosition);
        var heard = new Announcements(main.Settings);

        selector.Toggle();
        main.host.Advance(0.1f);
        // The new mode is stored as soon as the switch is toggled, while the handle is still on
        // its way.
        Assert.Equal(Mode.Large, StoredRecord().uiMode);
        float midway = handle.anchoredPosition.x;
        // The margin of 1 at either end makes sure the handle is really between its two places;
        // otherwise the second toggle would not interrupt a movement.
        Assert.InRange(midway, selector.handlePos[0].x + 1, selector.handlePos[1].x - 1);

        selector.Toggle();
        main.host.Step();
        // One step after turning back, the handle may be no further than where it was caught and
        // not yet at the start. A jump to either end before the return would fall outside this
        // range.
        Assert.InRange(handle.anchoredPosition.x, selector.handlePos[0].x + 1, midway);
        main.host.Advance(0.25f);
        Assert.Equal(selector.handlePos[0], handle.anchoredPosition);
        Assert.Equal(selector.bgColor[0], selector.bg!.color);
        Assert.Equal(1f, selector.gradients[0]!.alpha);
        Assert.Equal(0f, selector.gradients[1]!.alpha);
        Assert.Equal("标准", selector.value!.text);
        // Each toggle is a change of its own and is announced, even though the second one undoes
        // the first before the movement has ended.
        Assert.Equal(new[] { "mode", "mode" }, heard.events);
        Assert.Equal(Mode.Standard, StoredRecord().uiMode);
    }

    [Fact]
    public void The_size_switch_label_follows_a_change_between_the_languages_that_offer_it()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
        main.host.Click("Language CN");
        main.host.Advance(0.5f);
        // Keeps the same label across the switch. Both languages offer the size switch, so it
        // stays visible and only its text must change, from 标准 to 標準.
        var label = main.host.Find("UIMode").transform.Find("Value")!.GetComponent<Text>()!;
        Assert.Equal("标准", label.text);

        main.host.Click("Language ZH_TW");
        Assert.Equal("標準", label.text);
        Assert.True(label.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_focus_prompt_switch_shows_the_profiles_value_and_hands_each_toggle_to_the_profile()
    {
        bool profile = false;
        var written = new List<bool>();
        var (read, store) = (LowFocusPromptSelector.readProfileSwitch, LowFocusPromptSelector.storeProfileSwitch);
        LowFocusPromptSelector.readProfileSwitch = () => profile;
        // Notes each written value and also updates the local variable that plays the profile, so
        // a later read returns what was stored. Both hooks are in place before the scene is built
        // and reads them.
        LowFocusPromptSelector.storeProfileSwitch = v => { written.Add(v); profile = v; };
        try
        {
            using var main = new MainSceneKit(openTab: NavigationMenuManager.SETTINGS);
            main.host.Click("ProfileViewTab");
            main.host.Advance(0.5f);
            var selector = main.host.Find("FocusPrompt").GetComponent<LowFocusPromptSelector>()!;
            Assert.False(selector.showFocusHarderPrompt);
            Assert.Equal(selector.handlePos[0], selector.handle!.anchoredPosition);

            main.host.Click("FocusPromptSwitch");
            main.host.Advance(0.5f);
            // One click must give exactly one write. Merely showing the profile's value, as
            // happened when the tab opened, must not write it back.
            Assert.Equal(new[] { true }, written);
            Assert.Equal(selector.handlePos[1], selector.handle.anchoredPosition);
        }
        finally
        {
            (LowFocusPromptSelector.readProfileSwitch, LowFocusPromptSelector.storeProfileSwitch) = (read, store);
        }
    }
}

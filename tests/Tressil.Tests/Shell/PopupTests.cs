/*
 * Drives the shell's popups and wait blocker as a user would, by clicking named buttons and
 * letting frames pass. Kit builds the services in a registered scene, with a full-screen button
 * behind them that tells whether input gets through. A test raises a popup through PopupManager,
 * usually calls Settle so the show tween can finish, clicks, and then checks texts, visibility and
 * the callbacks that ran. Time moves when the host is stepped or advanced, so timed popups are
 * tested frame by frame without real waiting.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class PopupTests
{
    /// <summary>
    /// Notes clip names in place of playing them; the base method isn't called, so the log is the
    /// sole effect.
    /// </summary>
    sealed class SoundLog : AudioManager
    {
        public readonly List<string> played = new();
        public override void PlayAudioClip(string clipName, bool loop = false, float delay = 0f) => played.Add(clipName);
    }

    /// <summary>The shell's services built the way the start scene builds them, plus a button behind the popups.</summary>
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Short frames of 0.01 s let tests check just before and just after a timer runs out.
        /// </summary>
        public readonly HeadlessHost host = new() { frameSeconds = 0.01f };
        public PopupManager popups = null!;
        public WaitBlockerUI blocker = null!;
        public SoundLog sound = null!;
        public int behindClicks;

        public Kit()
        {
            // The fields marked null! are filled when this builder runs, so nothing may use them
            // before the scene has loaded.
            SceneManager.Register("Services", () =>
            {
                var root = new GameObject("Root");
                sound = root.AddComponent<SoundLog>();
                var palette = ColorManager.AddTo(root);
                popups = PopupManager.AddTo(root, palette);
                blocker = WaitBlockerUI.AddTo(root, palette);
                var canvas = UIFactory.Canvas("SceneCanvas");
                var b = UIFactory.Button("BehindButton", canvas.transform, "Behind", Color.gray, Color.white);
                // Covers the whole 1920 by 1080 area, so that anything raised in front of it lies
                // over it.
                b.gameObject.Place(Vector2.zero, new Vector2(1920, 1080));
                b.onClick.AddListener(() => behindClicks++);
            });
            SceneManager.LoadScene("Services");
            host.Step();
        }

        public bool Shown(PopupUI p) => p.gameObject.activeInHierarchy;
        /// <summary>
        /// True from the moment a hide is ordered, while Shown can stay true until the tween ends.
        /// The two together tell a popup that is closing from one that has closed.
        /// </summary>
        public bool Hiding(PopupUI p) => !p.tweenedGameObject!.lastSetActiveCommandCalled;
        public string Text(PopupUI p, string key) => p.GetPopupComponentViaKey(key)!.ui!.GetComponent<Text>()!.text;
        /// <summary>
        /// Searches inactive children as well, so a label can be read while its part is switched
        /// off.
        /// </summary>
        public string Label(PopupUI p, string key) => p.GetPopupComponentViaKey(key)!.ui!.GetComponentInChildren<Text>(true)!.text;
        /// <summary>
        /// Half a second is 50 frames here, enough for a show or hide tween to end. Before that a
        /// closing popup may still be active.
        /// </summary>
        public void Settle() => host.Advance(0.5f);
        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void A_body_too_long_for_the_small_popup_shrinks_until_every_line_shows()
    {
        using var f = new Kit();
        const string body = "Không kết nối được với máy chủ. Kết quả của bạn được giữ trên thiết bị này và sẽ được gửi ngay khi máy chủ phản hồi lại.";
        f.popups.Show_OkPopupXS("Đã lưu trên thiết bị này", body);
        f.Settle();
        var text = f.popups.okSmallPopup!.GetPopupComponentViaKey(PopupManager.BODY_KEY)!.ui!.GetComponent<Text>()!;
        // Makes sure the text really wraps; a body on one line would pass the checks below without
        // testing anything.
        Assert.True(text.lineCount > 1);
        Assert.InRange(text.preferredHeight, 1, text.rectTransform.rect.height);
        // Wrapping may drop the spaces at line ends, so both sides are compared without them. A
        // cut-off word would still show as a difference.
        Assert.Equal(body.Replace(" ", ""), string.Concat(text.GetLines()).Replace(" ", ""));
    }

    [Fact]
    public void A_second_ok_popup_replaces_the_first_ones_texts_and_action()
    {
        using var f = new Kit();
        var ran = new List<string>();
        f.popups.Show_OkPopup("First", "first body", () => ran.Add("first"));
        f.Settle();
        // The first popup was never answered. Its action must be dropped here, not run and not
        // kept beside the second one.
        f.popups.Show_OkPopup("Second", "second body", () => ran.Add("second"));
        f.Settle();
        Assert.True(f.host.IsTextVisible("Second"));
        Assert.False(f.host.IsTextVisible("First"));

        f.host.Click("OkPopup_Button");
        f.Settle();

        Assert.Equal(new[] { "second" }, ran);
        Assert.False(f.Shown(f.popups.okPopup));
    }

    [Fact]
    public void The_click_hides_the_popup_before_the_callers_action_runs()
    {
        using var f = new Kit();
        // Starts as null so that an action that never runs fails the assertion, just as a popup
        // that isn't hiding does.
        bool? hidingWhenRun = null;
        f.popups.Show_OkPopup("H", "B", () => hidingWhenRun = f.Hiding(f.popups.okPopup));
        f.Settle();
        f.host.Click("OkPopup_Button");
        Assert.True(hidingWhenRun);
    }

    [Theory]
    [InlineData(true, "ticked,ok")]
    [InlineData(false, "unticked,ok")]
    public void With_the_checkbox_the_click_runs_the_action_of_its_state_then_ok(bool tick, string expected)
    {
        using var f = new Kit();
        var ran = new List<string>();
        f.popups.Show_OkPopup("H", "B", () => ran.Add("ok"), withCheckbox: true,
            checkboxTrueAction: () => ran.Add("ticked"), checkboxFalseAction: () => ran.Add("unticked"));
        f.Settle();
        // The box starts unticked, so the false row simply leaves it alone. One click on the
        // button must then run two actions, with the checkbox's own first.
        if (tick) f.host.Click("OkPopup_Checkbox");
        f.host.Click("OkPopup_Button");
        Assert.Equal(expected, string.Join(",", ran));
    }

    [Fact]
    public void Checkbox_and_shadow_follow_the_callers_choice_and_labels_are_localised_keys()
    {
        using var f = new Kit();
        // Null texts must end up as empty strings. Both optional parts are turned off so the next
        // popup can show that its shadow comes on by default.
        f.popups.Show_OkPopup(null, null, withCheckbox: false, showShadow: false, buttonText: "Continue anyway");
        f.Settle();
        var ok = f.popups.okPopup;
        Assert.False(ok.GetPopupComponentViaKey(PopupManager.CHECKBOX_KEY)!.ui!.activeSelf);
        Assert.False(ok.GetPopupComponentViaKey(PopupManager.SHADOW_KEY)!.ui!.activeSelf);
        Assert.Equal("", f.Text(ok, PopupManager.HEADER_KEY));
        Assert.Equal("Continue anyway", f.Label(ok, PopupManager.BUTTON_KEY)); // not a text key: shown as it is

        f.popups.Show_OkPopupXS("Saved", "Done");
        f.Settle();
        Assert.Equal("OK", f.Label(f.popups.okSmallPopup, PopupManager.BUTTON_KEY));
        Assert.Equal(new Vector2(845, 340), f.popups.okSmallPopup.panel!.rect.size);
        Assert.True(f.popups.okSmallPopup.GetPopupComponentViaKey(PopupManager.SHADOW_KEY)!.ui!.activeSelf);
    }

    [Fact]
    public void Every_show_plays_poplow()
    {
        using var f = new Kit();
        f.popups.Show_LoadingPopup("Loading", "PleaseWait");
        f.popups.Show_TwoButtonPopup("Q", "?");
        // No frame passes between the two calls, so the sound has to start with the call itself
        // and not when the tween ends.
        Assert.Equal(new[] { "poplow", "poplow" }, f.sound.played);
    }

    [Fact]
    public void A_popup_blocks_the_screen_behind_it()
    {
        using var f = new Kit();
        f.popups.Show_OkPopup("H", "B");
        f.Settle();
        // The host's Click throws when another element covers the target, which makes the
        // exception the proof that the popup blocks. The same click must work once the popup has
        // gone.
        Assert.Throws<InvalidOperationException>(() => f.host.Click("BehindButton"));
        f.host.Click("OkPopup_Button");
        f.Settle();
        f.host.Click("BehindButton");
        Assert.Equal(1, f.behindClicks);
    }

    [Fact]
    public void The_buttonless_popup_closes_after_its_display_time_of_game_time()
    {
        using var f = new Kit();
        int closed = 0;
        f.popups.Show_ButtonlessPopup("Saved", "All done", () => closed++, displayTime: 1);
        // 0.95 s and then 1.05 s in total fall on either side of the 1 s display time. The action
        // runs as the hide begins, so closed is already 1 while the popup is still closing.
        f.host.Advance(0.95f);
        Assert.True(f.Shown(f.popups.buttonlessPopup));
        Assert.Equal(0, closed);
        f.host.Advance(0.1f);
        Assert.Equal(1, closed);
        Assert.True(f.Hiding(f.popups.buttonlessPopup));
        f.Settle();
        Assert.False(f.Shown(f.popups.buttonlessPopup));
    }

    [Fact]
    public void A_stopped_game_clock_holds_the_buttonless_popup_open()
    {
        using var f = new Kit();
        int closed = 0;
        f.popups.Show_ButtonlessPopup("Paused", "", () => closed++, displayTime: 0.5f);
        // Stopped before a frame passes, so none of the 0.5 s is used up. Three seconds of frames
        // then change nothing, and 0.6 s after the clock restarts is enough to close it.
        Time.timeScale = 0;
        f.host.Advance(3);
        Assert.True(f.Shown(f.popups.buttonlessPopup));
        Assert.Equal(0, closed);
        Time.timeScale = 1;
        f.host.Advance(0.6f);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_newer_buttonless_popup_is_not_hidden_by_the_older_ones_time()
    {
        using var f = new Kit();
        var ran = new List<string>();
        f.popups.Show_ButtonlessPopup("First", "", () => ran.Add("first"), displayTime: 1);
        f.host.Advance(0.5f);
        f.popups.Show_ButtonlessPopup("Second", "", () => ran.Add("second"), displayTime: 1);
        // The first caller's popup is gone: its after-close action runs now.
        Assert.Equal(new[] { "first" }, ran);

        // The clock now reads 1.2 s since the first show. The first popup's time ended at 1.0, but
        // the second was shown at 0.5 and is due at 1.5. A timer left over from the first would
        // have hidden it already.
        f.host.Advance(0.7f); // past the first one's time
        Assert.True(f.Shown(f.popups.buttonlessPopup));
        Assert.False(f.Hiding(f.popups.buttonlessPopup));
        Assert.True(f.host.IsTextVisible("Second"));

        // Reaches 1.6 s, past the second one's time. Each action must have run once, with no
        // repeat of the first.
        f.host.Advance(0.4f);
        Assert.Equal(new[] { "first", "second" }, ran);
        f.Settle();
        Assert.False(f.Shown(f.popups.buttonlessPopup));
    }

    [Fact]
    public void The_loading_popup_stays_until_hidden()
    {
        using var f = new Kit();
        f.popups.Show_LoadingPopup("SavingData", "PleaseWait");
        // Far longer than the timed popups last: this one must wait for the explicit hide.
        f.host.Advance(10);
        Assert.True(f.Shown(f.popups.loadingPopup));
        f.popups.Hide_LoadingPopup();
        f.Settle();
        Assert.False(f.Shown(f.popups.loadingPopup));
    }

    [Theory]
    [InlineData(true, "TwoButtonPopup_Button1", "yes")]
    [InlineData(true, "TwoButtonPopup_Button2", "no")]
    [InlineData(false, "TwoButtonPopup_Button1", "yes")]
    [InlineData(false, "TwoButtonPopup_Button2", "no")]
    public void The_two_button_popup_hides_after_a_button_only_when_asked(bool autohide, string button, string expected)
    {
        using var f = new Kit();
        var ran = new List<string>();
        f.popups.Show_TwoButtonPopup("Sign out", "Sure?", "Yes", "No", () => ran.Add("yes"), () => ran.Add("no"), autohide);
        f.Settle();
        Assert.Equal(70, ((RectTransform)f.popups.twoButtonPopup.GetPopupComponentViaKey(PopupManager.BUTTON1_KEY)!.ui!.transform.parent!).rect.height);

        f.host.Click(button);
        f.Settle();
        Assert.Equal(new[] { expected }, ran);
        // Without autohide the caller's action runs but the popup stays up until the caller hides
        // it.
        Assert.Equal(!autohide, f.Shown(f.popups.twoButtonPopup));

        // Also runs in the rows where the popup has already closed itself, so hiding twice must do
        // no harm.
        f.popups.Hide_TwoButtonPopup();
        f.Settle();
        Assert.False(f.Shown(f.popups.twoButtonPopup));
    }

    [Fact]
    public void A_later_two_button_call_without_actions_drops_the_earlier_ones()
    {
        using var f = new Kit();
        var ran = new List<string>();
        f.popups.Show_TwoButtonPopup("A", "", button1Action: () => ran.Add("old"));
        f.Settle();
        // Closes the popup through the button that has no action, which leaves the first button's
        // "old" action unused. If the second call kept it, the click on that button below would
        // run it.
        f.host.Click("TwoButtonPopup_Button2");
        f.popups.Show_TwoButtonPopup("B", "");
        f.Settle();
        f.host.Click("TwoButtonPopup_Button1");
        f.Settle();
        Assert.Empty(ran);
        Assert.False(f.Shown(f.popups.twoButtonPopup));
    }

    /// <summary>
    /// In the first row the request and the current size share the whole numbers 1160 and 420, so
    /// the panel isn't touched. In the second they differ, and the requested width is then taken
    /// with its fraction, 900.5.
    /// </summary>
    [Theory]
    [InlineData(1160.7f, 420.2f, 1160f, 420f)]  // only the fractions differ: unchanged
    [InlineData(900.5f, 300f, 900.5f, 300f)]
    public void A_size_request_changes_the_panel_only_when_its_whole_numbers_differ(float w, float h, float expectW, float expectH)
    {
        using var f = new Kit();
        var popup = f.popups.okPopup;
        popup.SetPopupSize(w, h);
        Assert.Equal(new Vector2(expectW, expectH), popup.panel!.rect.size);
    }

    [Fact]
    public void A_missing_part_is_reported_and_nothing_else_happens()
    {
        using var f = new Kit();
        // The loading popup has no button, so setting one must log the missing key and return
        // without throwing.
        f.popups.loadingPopup.SetPopupComponent(PopupManager.BUTTON_KEY, "Ok", () => { });
        Assert.Contains(f.host.Errors(), e => e.Contains("no part with the key button", StringComparison.Ordinal));
        Assert.Null(f.popups.loadingPopup.GetPopupComponentViaKey("Header")); // keys match exactly
    }

    [Fact]
    public void The_wait_blocker_shows_its_remark_above_please_wait_and_swallows_input()
    {
        using var f = new Kit();
        Assert.Same(f.blocker, WaitBlockerUI.instance);
        f.blocker.SetRemark("SavingData");
        f.blocker.SetActive(true);
        f.host.Step();
        Assert.True(f.blocker.IsActive());
        var texts = f.host.VisibleTexts();
        // Relies on the order of the list for "above". The check for 0 or more is needed because
        // IndexOf gives -1 for a missing text, which would pass the comparison alone.
        Assert.True(texts.IndexOf("SavingData") >= 0 && texts.IndexOf("SavingData") < texts.IndexOf("PleaseWait"));
        Assert.Throws<InvalidOperationException>(() => f.host.Click("BehindButton"));

        f.blocker.SetActive(false);
        // The invisible blocker is a separate switch: IsActive stays false and no text shows, yet
        // clicks behind it are still refused.
        f.blocker.SetInvisibleBlocker(true);
        f.host.Step();
        Assert.False(f.blocker.IsActive());
        Assert.False(f.host.IsTextVisible("PleaseWait"));
        Assert.Throws<InvalidOperationException>(() => f.host.Click("BehindButton"));

        f.blocker.SetInvisibleBlocker(false);
        f.host.Click("BehindButton");
        Assert.Equal(1, f.behindClicks);
    }

    [Fact]
    public void A_popup_raised_while_the_blocker_is_up_can_be_answered()
    {
        using var f = new Kit();
        int ok = 0;
        // The blocker goes up first, so the popup has to be placed in front of it. Otherwise a
        // failure reported during a wait could not be dismissed.
        f.blocker.SetActive(true);
        f.popups.Show_OkPopup("Failed", "Try again", () => ok++);
        f.Settle();
        f.host.Click("OkPopup_Button");
        Assert.Equal(1, ok);
    }

    [Fact]
    public void The_newest_wait_blocker_takes_over()
    {
        using var f = new Kit();
        // The two services follow opposite rules: a later blocker replaces the instance, while a
        // later popup manager leaves the living one in place.
        var newer = WaitBlockerUI.AddTo(new GameObject("Other"));
        Assert.Same(newer, WaitBlockerUI.instance);
        Assert.Same(f.popups, PopupManager.instance); // while the first popup manager lives, it stays
        PopupManager.AddTo(new GameObject("Later"));
        Assert.Same(f.popups, PopupManager.instance);
    }

    [Fact]
    public void The_trigger_shows_a_localised_ok_popup_with_its_replacements()
    {
        using var f = new Kit();
        var trigger = new GameObject("Trigger").AddComponent<OKPopupTrigger>();
        trigger.Header = "Level @ done";
        trigger.Message = "You reached level @ of #.";
        // Pairs apply to the header and the message alike, and a replacee missing from one of
        // them, like # in the header, changes nothing.
        trigger.replacePair = new[]
        {
            new OKPopupTrigger.ReplacePair { replacee = "@", replacer = "3" },
            new OKPopupTrigger.ReplacePair { replacee = "#", replacer = "10" },
        };
        trigger.TriggerPopup();
        f.Settle();
        var ok = f.popups.okPopup;
        Assert.Equal("Level 3 done", f.Text(ok, PopupManager.HEADER_KEY));
        Assert.Equal("You reached level 3 of 10.", f.Text(ok, PopupManager.BODY_KEY));
        Assert.Equal("Ok", f.Label(ok, PopupManager.BUTTON_KEY));
        Assert.False(ok.GetPopupComponentViaKey(PopupManager.CHECKBOX_KEY)!.ui!.activeSelf);
    }
}

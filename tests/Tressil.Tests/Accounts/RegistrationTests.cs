/*
 * Drives the registration panel as a user would, by filling fields, paging, ticking the terms and
 * clicking submit, and checks the result on screen and on the local server. OpenRegistration, Fill
 * and Submit do the common steps in that order once WaitForForm has seen the login form. Because
 * the screens animate, the tests advance the host's time after each click before they look again.
 * Two smaller tests check the request's address and body without a screen, and the last one covers
 * the page carousel.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using Engine.UI;
using static Tressil.Tests.Accounts.AccountScreenKit;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>The registration panel of the login screen and its page carousel, against the local server.</summary>
public class RegistrationTests
{
    static void OpenRegistration(SignInKit run) => OpenPanel(run, "RegisterButton", "Your account");

    static void Fill(string email, string name, string password, string repeat)
    {
        Field("RegisterEmail").text = email;
        Field("RegisterName").text = name;
        Field("RegisterPassword").text = password;
        Field("RegisterRepeat").text = repeat;
    }

    /// <summary>Pages to the last page, accepts the terms and submits.</summary>
    static void Submit(SignInKit run)
    {
        // RegisterNext cannot be found on the last page, which ends the loop: two clicks from the
        // first of three pages. The advance lets each slide finish before the next click.
        while (GameObject.Find("RegisterNext") is not null)
        {
            run.host.Click("RegisterNext");
            run.host.Advance(1.5f);
        }
        var terms = GameObject.Find("RegisterTerms")!.GetComponent<Toggle>()!;
        // A click toggles, so it is only sent when the box is off. On a second submit it would
        // otherwise withdraw the consent.
        if (!terms.isOn) run.host.Click("RegisterTerms");
        // Gives the submit button a frame to react to the terms, since it takes no clicks until
        // they are accepted.
        run.host.Step();
        run.host.Click("RegisterSubmit");
    }

    /// <summary>
    /// Rows with two faults show the order of the checks: with e-mail and name both empty, only the
    /// e-mail is reported. In the last two rows every password has at least 8 characters, so
    /// nothing but the mismatch can stop them, and an ordinal comparison is needed to see it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Problems => new()
    {
        // e-mail, name, password, repeat, the one popup shown
        { "", "", Password, Password, "Please enter your e-mail address" },
        { "ann.example.com", "Ann", Password, Password, "Please enter a valid e-mail address" },
        { Email, "", Password, Password, "Please enter your name" },
        { Email, "Ann", "", Password, "Please enter your password" },
        { Email, "Ann", Password, "", "Please repeat the password" },
        // equality is checked before the length
        { Email, "Ann", "abc", "abd", "The passwords do not match" },
        { Email, "Ann", "abcdefg", "abcdefg", "The password needs at least 8 characters" },
        { Email, "A", "abcdefgh", "abcdefgh", "The name needs at least 2 characters" },
        // texts a culture's comparison takes as equal are different passwords
        { Email, "Ann", "caf\u00e91234", "cafe\u03011234", "The passwords do not match" },
        { Email, "Ann", "pass\u00adword1", "password1", "The passwords do not match" },
    };

    [Fact]
    public void Back_closes_a_problem_popup_first_and_then_the_registration_keeping_the_login_form()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenRegistration(run);
        Fill("not-an-address", "Ann", "correct horse battery", "correct horse battery");
        Submit(run);
        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Please")), Visible(run));
        // Lets the popup settle before Escape is pressed.
        run.host.Step(20);

        // The first Escape may only take the topmost layer, the popup, so the panel's title has to
        // stay visible.
        run.host.PressKey(KeyCode.Escape);
        run.host.Advance(0.6f);
        Assert.False(run.host.IsTextVisible("Please"));
        Assert.True(run.host.IsTextVisible("Create an account"));

        run.host.PressKey(KeyCode.Escape);
        run.host.Advance(0.6f);
        Assert.False(run.host.IsTextVisible("Create an account"));
        Assert.Null(GameObject.Find(AccountScreens.RegistrationPanelName));
        // The second Escape closes the panel and must not go on to the login screen as a wish to
        // quit.
        Assert.False(World.quitRequested);
    }

    [Theory]
    [MemberData(nameof(Problems))]
    public void The_checks_stop_at_the_first_problem_with_one_popup_and_keep_the_form(string email, string name, string password, string repeat, string body)
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenRegistration(run);
        Fill(email, name, password, repeat);
        Submit(run);

        Assert.True(run.RunUntil(() => run.host.IsTextVisible(body)), Visible(run));
        run.host.Step(20);
        // Counts the visible texts that begin like one of the messages, so a second popup behind
        // the first is caught as well.
        Assert.Single(run.host.VisibleTexts(), t => t.StartsWith("Please", StringComparison.Ordinal) || t.StartsWith("The ", StringComparison.Ordinal));
        run.host.Click("OkPopup_Button");
        run.host.Step(20);
        Assert.Equal((email, name, password, repeat), (Field("RegisterEmail").text, Field("RegisterName").text, Field("RegisterPassword").text, Field("RegisterRepeat").text));
        // Looks up the typed address if it has an @ sign and the usual test address otherwise.
        // Neither may have an account.
        Assert.Null(OnServer(server, email.Length > 0 && email.Contains('@') ? email : Email));
        // The busy flag has to be down again, or the user could not submit the corrected form.
        Assert.False(EngineObject.FindObjectOfType<CreateAccountUI>()!.isBusyCreatingAccount);
    }

    [Theory]
    // UI language, gender option, month option, stored as male
    [InlineData(Settings.Language.EN, 1, 0, false)]
    [InlineData(Settings.Language.CN, 0, 3, true)]
    public void A_registration_creates_the_account_signs_nobody_in_and_the_account_then_signs_in(Settings.Language language, int gender, int month, bool isMale)
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        var settings = SettingsManager.instance!;
        settings.editedSettings.currentLanguage = language;
        settings.ApplyEditedSettings();
        run.host.Step(2);
        // OpenRegistration names the English heading, so this test, which also runs in Chinese,
        // clicks the button itself and allows half a second for the panel.
        run.host.Click("RegisterButton");
        run.host.Advance(0.5f);

        Fill(Email, "Ann", "abcdefgh", "abcdefgh");
        GameObject.Find("RegisterGender")!.GetComponent<Dropdown>()!.value = gender;
        GameObject.Find("RegisterMonth")!.GetComponent<Dropdown>()!.value = month;
        var year = GameObject.Find("RegisterYear")!.GetComponent<Dropdown>()!;
        // The year list starts with last year, so its texts move on with the calendar. The
        // expected year is therefore read from option 30 and not written as a number.
        Assert.Equal((DateTime.Now.Year - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), year.options[0].text);
        year.value = 30;
        string yearText = year.options[30].text;
        Submit(run);

        // Waits for both the stored account and the popup, as the server has the account before
        // the client has shown its answer.
        Assert.True(run.RunUntil(() => OnServer(server) is not null && run.host.IsTextVisible(ShellUI.Localize("EmailVerificationSent"))), Visible(run));
        var account = OnServer(server)!;
        // The birth date is a two-digit month followed by the year. Month options count from 0, so
        // option 3 is sent as "04" plus the year's text.
        Assert.Equal(((month + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + yearText, isMale, "SG", "Ann"), (account.Dob, account.IsMale, account.Country, account.Name));
        // Registering must not sign in: no token is stored and no success event is raised until
        // the login further down.
        Assert.Null(run.Login.savedToken);
        Assert.DoesNotContain("Successful", run.events);
        run.host.Step(20);
        run.host.Click("OkPopup_Button");
        run.host.Advance(0.5f);
        Assert.Null(GameObject.Find(AccountScreens.RegistrationPanelName));

        // The sign-in form offers the new account's e-mail; the local server lets it sign in at once.
        Assert.Equal(Email, Field("EmailInput").text);
        Field("PasswordInput").text = "abcdefgh";
        run.host.Click("LoginButton");
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login")), Visible(run));
    }

    [Fact]
    public void A_taken_e_mail_is_told_as_taken_and_the_submit_waits_for_the_terms()
    {
        using var server = StartServer();
        // Creates the account on the server beforehand, so the form's own request is the one that
        // meets a taken address.
        Register(server, Email, Password);
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenRegistration(run);
        var submit = GameObject.Find("RegisterSubmit")!.GetComponent<CanvasGroup>()!;
        // Half transparent and blind to clicks is how the button shows that the terms are still
        // open.
        Assert.Equal((0.5f, false), (submit.alpha, submit.blocksRaycasts));

        Fill(Email, "Ann", "abcdefgh", "abcdefgh");
        Submit(run);
        Assert.Equal((1f, true), (submit.alpha, submit.blocksRaycasts));
        ExpectOkPopup(run, ShellUI.Localize("EmailExistsForgetPW"));
        // The failure itself must be logged, but the check after it makes sure that the password
        // is not part of the message.
        Assert.Contains(run.LogTexts(), t => t.Contains("Account creation failed!", StringComparison.Ordinal));
        // Nothing the user typed reaches the log.
        Assert.DoesNotContain(run.LogTexts(), t => t.Contains("abcdefgh", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Settings.Language.EN, "/registration")]
    [InlineData(Settings.Language.CN, "/registration?lang=cn")]
    [InlineData(Settings.Language.ZH_TW, "/registration?lang=zh_CN")]
    [InlineData(Settings.Language.JP, "/registration")]
    public void The_address_names_the_language_of_the_server_s_mails(Settings.Language language, string path)
    {
        // Only CN and ZH_TW add a language to the address in these cases; EN and JP keep the plain
        // path.
        Assert.Equal(path, CreateAccountManager.RegistrationPath(language));
    }

    [Fact]
    public void The_body_lists_its_members_in_order_and_the_china_edition_adds_its_language()
    {
        // The quotes in the name check the escaping, and the gender text has to arrive as the
        // boolean isMale, here false.
        var user = new CreateAccountManager.NewUser { email = "a@b.cc", name = "Z \"quoted\"", gender = "Female", bday = "021990", password = "p", emailMe = true };
        var body = CreateAccountManager.RegistrationBody(user, forChina: false);
        // A JsonObject keeps its insertion order, so this compares the order of the members too.
        // It also shows that lang is absent outside the China edition.
        Assert.Equal(new[] { "emailAddress", "name", "password", "dob", "isMale", "country", "emailMe" }, body.Select(m => m.Key));
        Assert.False(body["isMale"]!.GetValue<bool>());
        Assert.Equal("Z \"quoted\"", JsonNode.Parse(body.ToJsonString())!["name"]!.GetValue<string>());
        Assert.Equal("zh_CN", CreateAccountManager.RegistrationBody(user, forChina: true)["lang"]!.GetValue<string>());
    }

    [Fact]
    public void The_carousel_pages_with_its_arrows_and_snaps_a_released_drag_to_the_nearest_page()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenRegistration(run);
        var snap = EngineObject.FindObjectOfType<CreateAccountScrollSnap>()!;
        // Three pages divide the scrollbar's range from 0 to 1 into steps of 1 / (3 - 1) = 0.5.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, snap.pos);
        Assert.Equal((false, true), (GameObject.Find("RegisterPrev") is not null, GameObject.Find("RegisterNext") is not null));

        // Going back from the first page must leave it at 0, just as NextPage on the last page
        // leaves it at 2 below.
        snap.PreviousPage();
        run.host.Advance(1.5f);
        Assert.Equal(0, snap.currentPage);
        run.host.Click("RegisterNext");
        run.host.Advance(1.5f);
        run.host.Click("RegisterNext");
        run.host.Advance(1.5f);
        Assert.Equal(2, snap.currentPage);
        Assert.True(run.host.IsTextVisible("Almost done"));
        Assert.Equal((true, false), (GameObject.Find("RegisterPrev") is not null, GameObject.Find("RegisterNext") is not null));
        snap.NextPage();
        run.host.Advance(1.5f);
        Assert.Equal(2, snap.currentPage);

        // The drag itself is the scrollbar's value while the pointer is held on the pages, below their fields.
        var view = (RectTransform)snap.transform;
        // Places the pointer 200 below the centre, so the press lands on the pages and not on an
        // input field.
        run.host.MovePointer(HeadlessHost.ScreenCentreOf(view.gameObject) - new Vector2(0, 200));
        // The nearest position wins: 0.3 is 0.2 away from 0.5 but 0.3 away from 0, so it goes to
        // page 1. In the same way 0.2 falls back to page 0 and 0.8 goes on to page 2.
        foreach (var (released, page, header) in new[] { (0.3f, 1, "About you"), (0.2f, 0, "Your account"), (0.8f, 2, "Almost done") })
        {
            Input.SetMouseButton(0, true);
            snap.scrollbar!.value = released;
            // The carousel needs one frame with the button held to see the drag. Without it, press
            // and release would fall together and go unnoticed.
            run.host.Step();
            Input.SetMouseButton(0, false);
            run.host.Advance(3f);
            Assert.Equal(page, snap.currentPage);
            // Compared to two decimals, because the scrollbar glides towards the page and need not
            // land on it exactly.
            Assert.Equal(snap.pos[page], snap.scrollbar.value, 2);
            Assert.True(run.host.IsTextVisible(header), Visible(run));
        }
    }
}

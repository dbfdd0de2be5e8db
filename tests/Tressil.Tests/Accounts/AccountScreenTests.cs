/*
 * Works the account screen with clicks and typing against a running local server, then compares
 * what the screen shows, what the client's profile holds and what the server stored. Each test
 * starts a server, then signs a registered user in with SignedInOnAccountScreen; declared in that
 * order, the server is disposed after the run that talks to it. Answers arrive some time after a
 * click, so tests wait with RunUntil before they check. OnServer reads the account from the
 * database itself, independently of the screen.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using LocalServer;
using static Tressil.Tests.Accounts.AccountScreenKit;
using static Tressil.Tests.Accounts.ServerAccounts;
using Prop = Tressil.AccountDisplayUI.ProfileProperty;

namespace Tressil.Tests.Accounts;

/// <summary>The account screen of a signed-in user against the local server: edits, password, deletion.</summary>
public class AccountScreenTests
{
    /// <summary>
    /// Empties the field first, because the name popup opens with the present name in it, then
    /// clicks it so that the typing goes there.
    /// </summary>
    static void TypeInto(SignInKit run, string field, string text)
    {
        Field(field).text = "";
        run.host.Click(field);
        run.host.Type(text);
    }

    [Fact]
    public void A_name_edit_changes_only_the_name_on_a_copy_and_is_adopted_once_the_server_accepts_it()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        // Kept as a reference, so that the test can later tell a replaced profile from one changed
        // in place.
        var before = run.Accounts.userProfile!;
        Assert.Equal("Ann", ShownValue(Prop.Name));
        Assert.Equal("Apr 1990", ShownValue(Prop.Birthday));

        OpenPopup(run, Prop.Name);
        Assert.Equal("Ann", Field("NameInput").text);
        TypeInto(run, "NameInput", "Annabel");
        run.host.Click("Confirm_Name");
        // Until the server answers, the shown profile is the old one, unchanged.
        Assert.Same(before, run.Accounts.userProfile);
        Assert.Equal("Ann", before.GetName());

        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Profile updated")), Visible(run));
        var after = run.Accounts.userProfile!;
        // The edit was made on a copy: the new object says Annabel while the old one still says
        // Ann, so a refusal would have nothing to roll back.
        Assert.NotSame(before, after);
        Assert.Equal(("Annabel", "Ann"), (after.GetName(), before.GetName()));
        Assert.Equal((before.GetBirthday(), before.GetGender(), before.GetCountry(), before.GetEmail(), before.UserID),
            (after.GetBirthday(), after.GetGender(), after.GetCountry(), after.GetEmail(), after.UserID));
        Assert.Equal("Annabel", OnServer(server)!.Name);
        Assert.Equal("Annabel", ShownValue(Prop.Name));
        // The message goes away by itself within 1.5 seconds, without a click.
        run.host.Advance(1.5f);
        Assert.False(run.host.IsTextVisible("Profile updated"));
        Assert.False(Screen().AccountDisplayUIElements.First(g => g.Type == Prop.Name).popup!.IsShown);
    }

    [Fact]
    public void A_refused_edit_keeps_the_profile_shown_and_closes_the_popup_with_a_failure()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        var before = run.Accounts.userProfile!;
        OpenPopup(run, Prop.Gender);
        var wheel = Screen().genderScroller!;
        wheel.GotoValue(1);
        // Gives the wheel time to come to rest on its new value before the confirm button is
        // clicked.
        run.host.Advance(1.5f);
        // Switched on only now, since registration and sign-in need a working server.
        server.options.Failure = FailureMode.ServerError;
        run.host.Click("Confirm_Gender");

        ExpectOkPopup(run, "Please check your Internet connection and try again.");
        Assert.Same(before, run.Accounts.userProfile);
        // The profile reads Male although the server holds no gender for this account, so the two
        // are checked separately. Neither may take on the wheel's Female.
        Assert.Equal("Male", before.GetGender());
        Assert.Null(OnServer(server)!.IsMale);
        Assert.False(Screen().AccountDisplayUIElements.First(g => g.Type == Prop.Gender).popup!.IsShown);
        Assert.False(Screen().isUpdating);
    }

    [Theory]
    // the wheel moved to, stored gender, in English and in Chinese
    [InlineData(1, "Female", Settings.Language.EN)]
    [InlineData(1, "Female", Settings.Language.CN)]
    public void The_gender_is_stored_as_male_or_female_in_any_language(int place, string stored, Settings.Language language)
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        var settings = SettingsManager.instance!;
        // The language is set on the edited settings and takes effect only when they are applied;
        // the steps after that let the screen follow.
        settings.editedSettings.currentLanguage = language;
        settings.ApplyEditedSettings();
        run.host.Step(3);
        OpenPopup(run, Prop.Gender);
        Screen().genderScroller!.GotoValue(place);
        run.host.Advance(1.5f);
        run.host.Click("Confirm_Gender");
        // The client adopts the new profile only after the server has accepted it, so the stored
        // account can be read straight afterwards.
        Assert.True(run.RunUntil(() => run.Accounts.userProfile!.GetGender() == stored), Visible(run));
        // A gender that was never stored is null, and this assertion fails on null too.
        Assert.False(OnServer(server)!.IsMale);
    }

    [Fact]
    public void A_birthday_before_the_oldest_year_is_shown_and_stored_as_the_oldest_year()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server, dob: "011900");
        // Worked out from today's year, as the limit moves along with it: in 2030 it would be
        // 1929, shown as Jan 1929 and stored as 011929.
        int oldest = DateTime.Now.Year - 101;
        Assert.Equal("Jan " + oldest.ToString(CultureInfo.InvariantCulture), ShownValue(Prop.Birthday));
        OpenPopup(run, Prop.Birthday);
        run.host.Click("Confirm_Birthday");
        // The wheels are not touched, so confirming sends the year the popup opened with. Waiting
        // for any change lets the next line report a wrong value instead of timing out.
        Assert.True(run.RunUntil(() => OnServer(server)!.Dob != "011900"), Visible(run));
        Assert.Equal("01" + oldest.ToString(CultureInfo.InvariantCulture), OnServer(server)!.Dob);
    }

    [Fact]
    public void The_country_and_education_wheels_store_codes()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        OpenPopup(run, Prop.Country);
        var countries = Screen().countryScroller!;
        // GotoValue takes a place on the wheel, so the country code is first turned into one.
        countries.GotoValue(countries.GetCountryValue("JP"));
        run.host.Advance(1.5f);
        run.host.Click("Confirm_Country");
        Assert.True(run.RunUntil(() => OnServer(server)!.Country == "JP"), Visible(run));
        // The server stores the code before its answer reaches the client, so the row's text needs
        // a wait of its own.
        Assert.True(run.RunUntil(() => ShownValue(Prop.Country) == "Japan"));

        // Lets the first edit's message fade before the next popup is opened.
        run.host.Advance(1.5f);
        OpenPopup(run, Prop.Education);
        var education = Screen().educationScroller!;
        // Despite its name, this call takes the code and gives the place on the wheel.
        education.GotoValue(education.GetCurrentEducationLevelCode("EDU_DOCTORATE"));
        run.host.Advance(1.5f);
        run.host.Click("Confirm_Education");
        Assert.True(run.RunUntil(() => OnServer(server)!.Education == "EDU_DOCTORATE"), Visible(run));
        Assert.True(run.RunUntil(() => ShownValue(Prop.Education) == "Doctorate"));
    }

    /// <summary>
    /// A null in the last column means the name is refused. The blank in " A" counts towards the
    /// two characters and is stored with it, while a name of blanks alone is treated as missing.
    /// </summary>
    public static TheoryData<string, string, string?> NameCases => new()
    {
        // typed, popup, stored
        { " A", "", " A" },
        { "A", "The name needs at least 2 characters", null },
        { "   ", "Please enter your name", null },
    };

    [Theory]
    [MemberData(nameof(NameCases))]
    public void The_name_is_checked_before_it_is_sent(string typed, string popup, string? stored)
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        OpenPopup(run, Prop.Name);
        TypeInto(run, "NameInput", typed);
        run.host.Click("Confirm_Name");
        if (stored is null)
        {
            ExpectOkPopup(run, popup);
            // Ann is the name from registration, so nothing was stored.
            Assert.Equal("Ann", OnServer(server)!.Name);
            return;
        }
        Assert.True(run.RunUntil(() => OnServer(server)!.Name == stored), Visible(run));
    }

    /// <summary>
    /// The first two rows also differ from their repeat, yet they report the empty field, so that
    /// check comes before the comparison. The third differs only in the case of its last letter.
    /// The last pair matches but has seven characters.
    /// </summary>
    public static TheoryData<string, string, string> PasswordProblems => new()
    {
        // new, repeated, popup
        { "", "abcdefgh", "Please enter a new password" },
        { "abcdefgh", "", "Please repeat the password" },
        { "abcdefgH", "abcdefgh", "The passwords do not match" },
        { "abcdefg", "abcdefg", "The password needs at least 8 characters" },
    };

    [Theory]
    [MemberData(nameof(PasswordProblems))]
    public void A_new_password_is_checked_before_it_is_sent(string password, string repeat, string popup)
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        OpenPopup(run, Prop.Password);
        TypeInto(run, "NewPasswordInput", password);
        TypeInto(run, "RepeatPasswordInput", repeat);
        run.host.Click("Confirm_Password");
        ExpectOkPopup(run, popup);
        // The password from registration still fits the stored hash, so the refused one never
        // replaced it.
        Assert.True(Auth.VerifyPassword(Password, OnServer(server)!.PasswordHash));
    }

    [Fact]
    public void A_new_password_signs_in_afterwards_and_its_reveal_never_changes_the_field()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        OpenPopup(run, Prop.Password);
        TypeInto(run, "NewPasswordInput", "new password 1");
        TypeInto(run, "RepeatPasswordInput", "new password 1");

        var field = Field("NewPasswordInput");
        // The field has a second text for the readable password. Revealing swaps the opacity of
        // the two texts and leaves the content type at Password.
        var plain = field.transform.Find("PlainText")!.GetComponent<Text>()!;
        // The button's eye tells the state: closed while hidden, open while shown.
        var eye = run.host.Find("Reveal_New").transform.Find("Eye")!.GetComponent<Image>()!;
        // Compared by reference, which works because PasswordEye hands out the same sprite on each
        // call.
        Assert.Same(PasswordEye.Closed(), eye.sprite);
        Assert.False(run.host.IsTextVisible("new password 1"));
        run.host.Click("Reveal_New");
        run.host.Step();
        Assert.Same(PasswordEye.Open(), eye.sprite);
        Assert.Equal("new password 1", field.text);
        Assert.Equal(InputField.ContentType.Password, field.contentType);
        Assert.Equal(("new password 1", 1f, 0f), (plain.text, plain.color.a, field.textComponent!.color.a));
        Assert.True(run.host.IsTextVisible("new password 1"));
        run.host.Click("Reveal_New");
        run.host.Step();
        // Hiding swaps the opacities back, and the field's text is what it was before.
        Assert.Equal(("new password 1", 0f, 1f), (field.text, plain.color.a, field.textComponent.color.a));
        Assert.Same(PasswordEye.Closed(), eye.sprite);

        run.host.Click("Confirm_Password");
        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Profile updated")), Visible(run));
        Assert.True(Auth.VerifyPassword("new password 1", OnServer(server)!.PasswordHash));
        // The new password must not turn up in any line of the client's log.
        Assert.DoesNotContain(run.LogTexts(), t => t.Contains("new password 1", StringComparison.Ordinal));
    }

    [Theory]
    // typed, popup
    [InlineData("", "Please fill in every field")]
    [InlineData("Ann@example.com", "The e-mail address does not match your account.")]
    [InlineData("bob@example.com", "The e-mail address does not match your account.")]
    public void Deletion_asks_for_the_account_s_own_e_mail_exactly(string typed, string popup)
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        run.host.Click("DeleteAccountButton");
        run.host.Step(2);
        // Set directly rather than typed, as only the check behind the button matters here.
        Field("DeleteEmailInput").text = typed;
        run.host.Click("DeleteAccountConfirm");
        ExpectOkPopup(run, popup);
        Assert.NotNull(OnServer(server));
    }

    [Fact]
    public void Deletion_with_the_e_mail_between_blanks_deletes_the_account_and_signs_out()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        run.host.Click("DeleteAccountButton");
        run.host.Step(2);
        // Blanks around the address are ignored, unlike a difference in case.
        Field("DeleteEmailInput").text = "  " + Email + " ";
        run.host.Click("DeleteAccountConfirm");
        Assert.True(run.RunUntil(() => run.host.IsTextVisible(ShellUI.Localize("ConfirmDeleteAccount"))), Visible(run));
        run.host.Step(20);
        // The first button of the question confirms; until it is clicked, nothing is deleted.
        run.host.Click("TwoButtonPopup_Button1");

        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Your account has been deleted.")), Visible(run));
        Assert.Null(OnServer(server));
        Assert.Null(run.Login.savedToken);
        Assert.Null(run.Accounts.userProfile);
        // Signing out changes scenes, so this waits until the login scene is in, the main scene is
        // gone and the loader is idle.
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Login") && !run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading), Visible(run));
    }

    [Fact]
    public void A_refused_deletion_keeps_the_account_and_the_user_signed_in()
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        run.host.Click("DeleteAccountButton");
        run.host.Step(2);
        Field("DeleteEmailInput").text = Email;
        run.host.Click("DeleteAccountConfirm");
        Assert.True(run.RunUntil(() => run.host.IsTextVisible(ShellUI.Localize("ConfirmDeleteAccount"))));
        run.host.Step(20);
        // Switched on between the question and its answer, so that the deletion request is the one
        // to fail.
        server.options.Failure = FailureMode.ServerError;
        run.host.Click("TwoButtonPopup_Button1");
        ExpectOkPopup(run, "The account could not be deleted. Please try again later.");
        Assert.NotNull(OnServer(server));
        // The saved token and the main scene stay, and the deleting flag is down again once the
        // failure has been reported.
        Assert.NotNull(run.Login.savedToken);
        Assert.True(run.IsSceneLoaded("Tressil"));
        Assert.False(run.Accounts.IsDeletingAccount);
    }
}

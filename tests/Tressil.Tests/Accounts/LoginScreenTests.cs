/*
 * Drives the login form, its popups, the guest button and the sign-out button through simulated
 * clicks and keys, then checks visible texts, loaded scenes and recorded events. Tests start a
 * local server, prepare accounts and failure settings on it, and hand its address to a SignInKit
 * whose frames they step. WaitForForm must come before any input to the form, because the start-up
 * token check runs first. Tests that need a saved token store it before the first frame is
 * stepped. The sign-out tests begin from SignedInWithLogoutButton, which puts a small main scene
 * with the button behind the login.
 */
using Engine;
using Engine.UI;
using LocalServer;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>The login screen and the sign-out control as a person uses them, against the local server.</summary>
public class LoginScreenTests
{
    /// <summary>
    /// The account that tests register on the server before they sign in with it. The failure cases
    /// also combine the password with addresses that are malformed, unregistered or not verified,
    /// so there the password is not the reason for the refusal.
    /// </summary>
    const string Email = "ann@example.com";
    const string Password = "correct horse battery";

    /// <summary>
    /// The text is a status line, optionally followed by a JSON body on the next line. A known code
    /// in the body picks the key whatever the status is. A body without a code falls back on the
    /// status: 401 gives InvalidEmailPass, while 500 or a failed connection gives
    /// AuthenticationFailed. An unknown or null code, a body that does not parse, and a text with
    /// no body line give InvalidEmailPass.
    /// </summary>
    [Theory]
    // failure text, body key
    [InlineData("HTTP/1.1 401 Unauthorized", "InvalidEmailPass")]
    [InlineData("HTTP/1.1 401 Unauthorized\n{\"message\":\"no\"}", "InvalidEmailPass")]
    [InlineData("HTTP/1.1 500 Internal Server Error\n{\"message\":\"no\"}", "AuthenticationFailed")]
    [InlineData("Cannot connect to destination host\n{}", "AuthenticationFailed")]
    [InlineData("HTTP/1.1 401 Unauthorized\n{\"code\":\"REG000\"}", "InvalidEmailPass")]
    [InlineData("HTTP/1.1 401 Unauthorized\n{\"code\":\"REG002\",\"message\":\"verify\"}", "AccountNotActive")]
    [InlineData("HTTP/1.1 401 Unauthorized\n{\"code\":\"REG004\"}", "DontExist")]
    [InlineData("HTTP/1.1 429 Too Many Requests\n{\"code\":\"TOO_MANY_ATTEMPTS\",\"message\":\"wait\"}", "TooManySignInAttempts")]
    [InlineData("HTTP/1.1 500 Internal Server Error\n{\"code\":\"SERVER_ERROR\"}", "InvalidEmailPass")]
    [InlineData("HTTP/1.1 500 Internal Server Error\n{\"code\":null}", "InvalidEmailPass")]
    [InlineData("HTTP/1.1 500 Internal Server Error\n{not json", "InvalidEmailPass")]
    [InlineData("Request timeout", "InvalidEmailPass")]
    [InlineData("", "InvalidEmailPass")]
    public void A_failure_text_chooses_its_message(string failure, string key)
    {
        Assert.Equal(key, LoginUI.FailureMessageKey(failure));
    }

    /// <summary>
    /// Waits for two separate things after the login screen is up: the event that the token check
    /// ended, and the Blocker object being gone. Neither alone shows that the form can take input.
    /// </summary>
    static void WaitForForm(SignInKit run)
    {
        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10); // the form's fade
    }

    /// <summary>
    /// Expects the object to exist. A missing field ends the test with a null reference instead of
    /// a failed assertion.
    /// </summary>
    static InputField Field(string name) => GameObject.Find(name)!.GetComponent<InputField>()!;

    // Typed as a person types, so the fields hold what a person's fields would.
    static void Fill(SignInKit run, string email, string password)
    {
        // The click gives the field the focus that the typed text goes to. An empty text types
        // nothing, so that field stays as it was.
        run.host.Click("EmailInput");
        run.host.Type(email);
        run.host.Click("PasswordInput");
        run.host.Type(password);
        run.host.Step(2);
    }

    /// <summary>
    /// Joins the texts on screen into the message of a failed assertion, so a wait that ran out
    /// shows what was displayed instead.
    /// </summary>
    static string Visible(SignInKit run) => string.Join(" | ", run.host.VisibleTexts());

    /// <summary>
    /// The last column is true where the server refuses the credentials themselves, by a wrong
    /// password or an unknown address. It is false where the form rejects the input, the account is
    /// not active or the server makes the sign-in wait, as the password may then be right.
    /// </summary>
    public static TheoryData<string, string, int, string, string, bool> FailureCases => new()
    {
        // e-mail, password, failed sign-ins before, popup header, popup body, password emptied
        { "", Password, 0, "Sign-in error", "Please fill in every field!", false },
        { "ann.example.com", Password, 0, "Sign-in error", "Please enter a valid e-mail address!", false },
        { Email, "wrong password", 0, "Sign-in failed", "The e-mail address or password is incorrect!", true },
        { "bob@example.com", Password, 0, "Sign-in failed", "There is no account with this e-mail address. Please register first.", true },
        { "cat@example.com", Password, 0, "Sign-in failed", "This account is not active yet. Please verify your e-mail address!", false },
        // The right password, but the server makes the account wait after too many wrong ones.
        { Email, Password, SignInThrottle.PerAccountAndAddress.FreeFailures, "Sign-in failed", "Too many failed sign-ins. Try again in a few minutes!", false },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_failed_sign_in_shows_one_popup_and_returns_to_the_form(string email, string password, int failedBefore, string header, string body, bool passwordEmptied)
    {
        using var server = StartServer();
        // The switch is on only while cat's account is registered, so that account stays
        // unverified while Ann's can sign in. Bob is not registered at all, which gives the case
        // of the unknown address.
        Register(server, Email, Password);
        server.options.RequireVerification = true;
        Register(server, "cat@example.com", Password);
        server.options.RequireVerification = false;
        // Uses up the failures the throttle lets through without a wait, so the next sign-in is
        // held back although its password is right. The other rows pass 0 and skip the loop.
        for (int i = 0; i < failedBefore; i++) FailSignIn(server, email);
        using var run = new SignInKit(server.address);
        WaitForForm(run);

        Fill(run, email, password);
        run.host.Click("LoginButton");
        Assert.True(run.RunUntil(() => run.host.IsTextVisible(body)), Visible(run));
        // Steps on after the body text first appears, so that a second popup or a leftover waiting
        // remark has time to show before the checks below.
        run.host.Step(20);

        Assert.True(run.host.IsTextVisible(header));
        Assert.Single(run.host.VisibleTexts(), t => t.Contains(body, StringComparison.Ordinal));
        // Bad input loses nothing of the e-mail; only a password the server refused is cleared.
        Assert.Equal((email, passwordEmptied ? "" : password), (Field("EmailInput").text, Field("PasswordInput").text));
        Assert.False(run.host.IsTextVisible("Connecting to the server..."));
        run.host.Click("OkPopup_Button");
        run.host.Step(20);
        Assert.False(run.host.IsTextVisible(body));
        run.host.Click("LoginButton"); // the form takes clicks again
    }

    /// <summary>
    /// Checks the path by keyboard alone after the first click: Tab must move the focus before the
    /// password is typed, and Return replaces the click on the login button. The exact event list
    /// also shows that the sign-in ran once.
    /// </summary>
    [Fact]
    public void Tab_moves_to_the_password_and_Return_signs_in_to_the_main_scene()
    {
        using var server = StartServer();
        Register(server, Email, Password);
        using var run = new SignInKit(server.address);
        WaitForForm(run);

        run.host.Click("EmailInput");
        run.host.Type(Email);
        run.host.PressKey(KeyCode.Tab);
        run.host.Step(2);
        Assert.True(Field("PasswordInput").isFocused);
        run.host.Type(Password);
        run.host.PressKey(KeyCode.Return);

        // The main scene loads before the login scene is gone, so both halves are needed to know
        // that the change has ended.
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login")), string.Join(",", run.events));
        Assert.Equal(new[] { "CheckTokenDone", "AuthInitiated", "Successful" }, run.events);
        Assert.Equal(Email, run.Accounts.userProfile!.GetEmail());
    }

    [Fact]
    public void The_guest_button_signs_the_device_in()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        run.host.Click("GuestLoginButton");
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login")));
        Assert.True(run.Accounts.userProfile!.IsGuest());
    }

    [Fact]
    public void Without_a_connection_the_form_comes_back_with_a_popup()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        // Cut only once the form is up, so the start-up and its token check still run with a
        // connection and the failure falls on the sign-in itself.
        server.options.Failure = FailureMode.Offline;
        run.host.Advance(1.1f);

        Fill(run, Email, Password);
        run.host.Click("LoginButton");
        Assert.True(run.RunUntil(() => run.host.IsTextVisible("No Internet connection")), Visible(run));
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("Please check your Internet connection and try again."));
        Assert.False(run.host.IsTextVisible("Connecting to the server..."));
        Assert.NotNull(GameObject.Find("LoginForm"));
    }

    [Fact]
    public void A_saved_token_goes_to_the_main_scene_behind_the_blocker()
    {
        using var server = StartServer();
        int id = Register(server, Email, Password);
        // A token the server issued itself, so the automatic sign-in is accepted. It is stored
        // below before any frame runs, because the start-up looks for it.
        string accessToken = AccessToken(server, Email, Password);
        using var run = new SignInKit(server.address);
        var token = new LoginToken(id, Email, accessToken);
        token.SaveToLocal();
        // These states last only some frames, so they are gone when the main scene is up. The
        // condition below samples them on each call and latches what it saw.
        bool blockerDropped = false, remarkSeen = false, autoConnectHeldOff = false;

        Assert.True(run.RunUntil(() =>
        {
            // Counts only while the form exists in the login scene: a missing Blocker before the
            // form is built, or after the scene is left, is no fault of the screen.
            if (run.IsSceneLoaded("Login") && GameObject.Find("LoginForm") is not null && !GameObject.Find("Blocker")) blockerDropped = true;
            autoConnectHeldOff |= run.IsSceneLoaded("Login") && !CortalinkConnectionManager.instance!.AutoConnectEnabled;
            remarkSeen |= run.host.IsTextVisible("Signing in...") || run.host.IsTextVisible("Connecting to the server...");
            return run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login");
        }));
        Assert.False(blockerDropped);
        Assert.True(remarkSeen);
        // No automatic headband connection while the login screen is up; the sign-in allows it again.
        Assert.True(autoConnectHeldOff);
        Assert.True(CortalinkConnectionManager.instance!.AutoConnectEnabled);
        // CheckTokenDone is absent: with a saved token the start-up goes straight to the sign-in
        // instead of handing over to the form.
        Assert.Equal(new[] { "AuthInitiated", "Successful" }, run.events);
    }

    [Fact]
    public void The_offline_sign_in_tells_so_over_the_main_scene()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        // No account is registered on this server and the token text is made up, so the sign-in
        // can rest only on what is saved locally. The connection is cut before the first frame,
        // and no request can expose the token.
        var token = new LoginToken(3, Email, "some-token");
        token.SaveToLocal();
        server.options.Failure = FailureMode.Offline;
        run.GoOnWithoutConnection();

        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login") && !SceneLoader.instance!.IsLoading));
        Assert.True(run.host.IsTextVisible("Offline mode"), Visible(run));
        run.host.Click("OkPopup_Button");
        run.host.Step(20);
        Assert.False(run.host.IsTextVisible("Offline mode"));
        Assert.True(run.IsSceneLoaded("Tressil"));
    }

    // ---------------- sign-out ----------------

    static void MainSceneWithLogoutButton()
    {
        // Builds the least the sign-out needs in place of the real main scene. SignInKit receives
        // this method and calls it for that scene.
        var canvas = UIFactory.Canvas("MainCanvas");
        var button = UIFactory.Button("LogoutButton", canvas.transform, "Sign out", Color.gray, Color.white);
        button.gameObject.Place(new Vector2(0, -400), new Vector2(300, 80));
        LogoutUI.AddTo(button);
        // The training module's start-up drops the wait blocker the sign-in's download left up.
        BrainTrainingModule.AddTo(canvas);
    }

    /// <summary>
    /// Signs in through the Login object instead of the form, since the form has its own tests. The
    /// wait also covers the end of the scene loading and of the training module's start-up, because
    /// a blocker still up would lie over the button. The caller owns the returned kit and disposes
    /// it.
    /// </summary>
    static SignInKit SignedInWithLogoutButton(ServerFailureTests.LocalServerKit server)
    {
        Register(server, Email, Password);
        var run = new SignInKit(server.address, buildMainScene: MainSceneWithLogoutButton);
        WaitForForm(run);
        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login") && !SceneLoader.instance!.IsLoading
            && BrainTrainingModule.instance is { StartupDone: true }));
        run.host.Step(20);
        return run;
    }

    [Fact]
    public void The_sign_out_button_asks_and_signs_out()
    {
        using var server = StartServer();
        using var run = SignedInWithLogoutButton(server);

        run.host.Click("LogoutButton");
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("Do you really want to sign out?"), Visible(run));
        run.host.Click("TwoButtonPopup_Button2"); // No
        run.host.Step(20);
        Assert.False(run.host.IsTextVisible("Do you really want to sign out?"));
        // Answering No must leave the token in place; the second round answers Yes.
        Assert.NotNull(run.Login.savedToken);

        run.host.Click("LogoutButton");
        run.host.Step(20);
        run.host.Click("TwoButtonPopup_Button1"); // Yes
        Assert.True(run.RunUntil(() => run.events.Contains("LoggedOut")));
        run.host.Step(2);
        Assert.True(run.host.IsTextVisible("Signed out!"), Visible(run));
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Login") && !run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading));
        // Back on the login screen, which finds no token any more.
        Assert.Equal("", run.Login.savedToken?.GetAccessToken() ?? "");
        // The login screen ran its token check again after the sign-out and found nothing to sign
        // in with, so this event comes last.
        Assert.Equal("CheckTokenDone", run.events[^1]);
    }

    [Fact]
    public void Records_not_uploaded_are_offered_for_syncing_instead_of_a_sign_out()
    {
        using var server = StartServer();
        using var run = SignedInWithLogoutButton(server);
        // Sets only the mark, without any unsent record. That is enough to bring up the offer, and
        // the sync then has nothing to send and succeeds.
        run.Login.savedToken!.SetHasUnuploaded_BrainTrainingModuleData(true);

        run.host.Click("LogoutButton");
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("Data not uploaded"), Visible(run));
        run.host.Click("TwoButtonPopup_Button1"); // Sync data
        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Sync successful")), Visible(run));
        Assert.False(run.host.IsTextVisible("Data not uploaded"));
        run.host.Advance(0.5f);
        run.host.Click("OkPopup_Button");
        run.host.Step(20);
        Assert.DoesNotContain("LoggedOut", run.events);
        Assert.NotNull(run.Login.savedToken);

        // The sync found nothing pending and cleared the mark; with new unsent data a second press starts over,
        // and ignoring leads to the confirmation.
        run.Login.savedToken!.SetHasUnuploaded_BrainTrainingModuleData(true);
        run.host.Click("LogoutButton");
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("Data not uploaded"));
        run.host.Click("TwoButtonPopup_Button2"); // Ignore
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("Do you really want to sign out?"), Visible(run));
        run.host.Click("TwoButtonPopup_Button1");
        Assert.True(run.RunUntil(() => run.events.Contains("LoggedOut")));
    }
}

/*
 * Drives sign-in, guest sign-in, profile reload and sign-out through SignInKit, which runs the
 * program and collects the sign-in events as strings in run.events. Some tests use a local server
 * with registered accounts; those that need odd answers or exact requests use CaptureServer, which
 * answers by request target and records what it receives. Time moves only when a test calls
 * RunUntil, Step or Advance. Tests often clear run.events before the action under test so that
 * start-up events are not counted, then check the events, the files on disk and the state in
 * memory.
 */
using Engine;
using LocalServer;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>The sign-in service through the program's own start-up, against the local server (or a scripted one).</summary>
public class LoginManagerTests
{
    const string Email = "ann@example.com";
    const string Password = "correct horse battery";

    static bool TokenArchiveExists(SignInKit run) => File.Exists(run.DataFolder + "LoginToken" + LocalDataSystem.ArchiveExtension);

    /// <summary>
    /// Reads the token back from disk, so the checks see what the next start would load and not
    /// what the running service holds in memory.
    /// </summary>
    static LoginToken StoredToken()
    {
        var token = new LoginToken();
        token.LoadFromLocal();
        return token;
    }

    /// <summary>Stores the session an earlier run left: the token, and a profile in the user's folder.</summary>
    static void LeaveEarlierSession(SignInKit run, int userId, string accessToken, string storedName)
    {
        var token = new LoginToken(userId, Email, accessToken);
        // The user's folder follows the saved token's email, so the token has to be set while the
        // profile is saved. It is cleared again afterwards so that the service has to find the
        // session on disk by itself.
        run.Login.savedToken = token;
        token.SaveToLocal();
        new UserProfile(userId, storedName, Email, "031990", "Female", "DE", "", UserProfile.UserType.Registered, null, null).SaveToLocal();
        run.Login.savedToken = null;
    }

    public enum Start { Online, Offline, RefusedToken }

    /// <summary>
    /// An offline start still counts as successful, using the profile stored on the device, and
    /// adds Offline after Successful. A refused token ends in CheckTokenDone and Failed and leaves
    /// no profile.
    /// </summary>
    public static TheoryData<Start, string[], string?> AutomaticCases => new()
    {
        // how the server is, events in order, profile name afterwards
        { Start.Online, new[] { "AuthInitiated", "Successful" }, "Ann" },
        { Start.Offline, new[] { "AuthInitiated", "Successful", "Offline" }, "Ann on this device" },
        { Start.RefusedToken, new[] { "AuthInitiated", "CheckTokenDone", "Failed" }, null },
    };

    [Theory]
    [MemberData(nameof(AutomaticCases))]
    public void A_saved_token_signs_in_at_start(Start start, string[] expected, string? profileName)
    {
        using var server = StartServer();
        int id = Register(server, Email, Password);
        string accessToken = start == Start.RefusedToken ? "revoked-token" : AccessToken(server, Email, Password);
        using var run = new SignInKit(server.address);
        LeaveEarlierSession(run, id, accessToken, "Ann on this device");
        if (start == Start.Offline)
        {
            // Switched off only now, because registering the account and fetching the access token
            // above need a server that answers.
            server.options.Failure = FailureMode.Offline;
            run.GoOnWithoutConnection();
        }

        Assert.True(run.RunUntil(() => run.events.Count >= expected.Length), string.Join(",", run.events));
        // These extra steps give a surplus event time to arrive, which would then break the exact
        // comparison below.
        run.host.Step(5);

        Assert.Equal(expected, run.events);
        Assert.Equal(profileName, run.Accounts.userProfile?.GetName());
        // The token stays on the device in every case; a refused one is tried again at the next start.
        Assert.Equal(accessToken, StoredToken().GetAccessToken());
        if (start == Start.RefusedToken) Assert.Equal("", run.failures.Single());
        else Assert.Equal(id, RecordServices.SignedInUserId());
        Assert.DoesNotContain(run.LogTexts(), l => l.Contains(accessToken));
    }

    [Fact]
    public void The_offline_sign_in_arrives_after_the_stored_profile_and_before_the_module_rights()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        LeaveEarlierSession(run, 5, "some-token", "Ann");
        server.options.Failure = FailureMode.Offline;
        run.GoOnWithoutConnection();
        var order = new List<string>();
        // The profile name is read at the moment the event fires, so the recorded text proves that
        // the profile was set before the listeners ran.
        run.Login.e_OnLoginSuccessful.AddListener(() => order.Add("successful, profile " + (run.Accounts.userProfile?.GetName() ?? "none")));
        run.Login.e_OnLoginOffline.AddListener(() => order.Add("offline"));
        ModuleAccessManager.instance!.e_OnLoadModuleAccess.AddListener(() => order.Add("rights"));

        Assert.True(run.RunUntil(() => order.Count >= 3));
        Assert.Equal(new[] { "successful, profile Ann", "offline", "rights" }, order);
    }

    public static TheoryData<string, string, string[]> EmailCases => new()
    {
        // e-mail, password, events
        { "", Password, new[] { "BlankInput" } },
        { Email, "", new[] { "BlankInput" } },
        { "ann.example.com", Password, new[] { "InvalidEmail" } },
        // The check trims; the address goes out as typed, and the server takes it.
        { "  " + Email + " ", Password, new[] { "AuthInitiated", "Successful" } },
        { Email, "wrong password", new[] { "AuthInitiated", "Failed" } },
        { "bob@example.com", Password, new[] { "AuthInitiated", "Failed" } },
    };

    [Theory]
    [MemberData(nameof(EmailCases))]
    public void E_mail_sign_in(string email, string password, string[] expected)
    {
        using var server = StartServer();
        int id = Register(server, Email, Password);
        using var run = new SignInKit(server.address);
        run.WaitForLoginScreen();
        // The token check at start-up has to finish before the events are cleared; otherwise its
        // CheckTokenDone could arrive later and be counted as part of this sign-in.
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone")));
        run.events.Clear();

        run.Login.Login(email, password);
        // The count alone is not enough: while the last event is AuthInitiated the answer is still
        // outstanding. Rows rejected by the input check end with their single event.
        Assert.True(run.RunUntil(() => run.events.Count >= expected.Length && !run.events[^1].Equals("AuthInitiated")), string.Join(",", run.events));
        run.host.Step(5);

        Assert.Equal(expected, run.events);
        // The expected events also decide what must be left behind: a successful sign-in leaves
        // the token archive and a profile, any other outcome leaves neither.
        bool signedIn = expected.Contains("Successful");
        Assert.Equal(signedIn, TokenArchiveExists(run));
        Assert.Equal(signedIn ? Email : null, run.Accounts.userProfile?.GetEmail());
        if (signedIn)
        {
            Assert.Equal((id, Email), (StoredToken().GetUserID(), StoredToken().GetEmail()));
            Assert.Equal(new[] { ModuleID.tressil, ModuleID.module01 }, ModuleAccessManager.instance!.GetAvailableModules());
        }
        // Every string contains the empty string, so without the length test the row with a blank
        // password would fail on the first log line.
        Assert.DoesNotContain(run.LogTexts(), l => l.Contains(Password) || (password.Length > 0 && l.Contains(password)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_guest_of_the_device_signs_in_whether_or_not_its_registration_is_refused(bool registeredBefore)
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        string udi = SystemInfo.deviceUniqueIdentifier;
        // A second registration of the same device is refused by the server, and the sign-in has
        // to carry on with the existing guest account.
        if (registeredBefore) RegisterGuest(server, udi);
        run.WaitForLoginScreen();
        run.events.Clear();

        run.Login.GuestLogin();
        Assert.True(run.RunUntil(() => run.events.Count >= 2));
        run.host.Step(5);

        Assert.Equal(new[] { "AuthInitiated", "Successful" }, run.events);
        var profile = run.Accounts.userProfile!;
        Assert.True(profile.IsGuest());
        // The guest address is built from the device identifier and the guest domain, so the same
        // device arrives at the same account each time.
        Assert.Equal(udi + "@" + SignInKit.GuestDomain, profile.GetEmail());
        Assert.Equal(profile.GetEmail(), StoredToken().GetEmail());
    }

    [Fact]
    public void Without_a_connection_neither_form_sends_anything()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        run.WaitForLoginScreen();
        server.options.Failure = FailureMode.Offline;
        run.host.Advance(2); // past the ping cool-down
        run.events.Clear();

        run.Login.Login(Email, Password);
        // Each attempt adds two events, so the count reaches 2 and then 4. Waiting in between lets
        // the first attempt end before the second begins.
        Assert.True(run.RunUntil(() => run.events.Count >= 2));
        run.Login.GuestLogin();
        Assert.True(run.RunUntil(() => run.events.Count >= 4));
        Assert.Equal(new[] { "AuthInitiated", "NoInternet", "AuthInitiated", "NoInternet" }, run.events);
        Assert.False(TokenArchiveExists(run));
    }

    [Fact]
    public void The_shipped_guest_password_is_a_setting_of_eight_lower_case_letters()
    {
        // Loads the settings file from the streaming assets, so the shipped values are checked and
        // not those SignInKit uses.
        var shipped = BuildSettings.Load(Path.Combine(Application.streamingAssetsPath, BuildSettings.FileName));
        Assert.Matches("^[a-z]{8}$", shipped.guestPassword);
        // The domain needs at least one dot with a label on both sides: "guests.example" passes,
        // "guests" does not.
        Assert.Matches(@"^[a-z0-9-]+(\.[a-z0-9-]+)+$", shipped.guestEmailDomain);
    }

    // ---------------- answers a real server never gives ----------------

    public static TheoryData<string> UnusableUserAnswers => new()
    {
        "",
        "   ",
        "not json",
        "[1,2]",
        "{\"id\":\"seven\",\"name\":\"Ann\",\"emailAddress\":\"ann@example.com\",\"userType\":\"USER\"}",
        // Readable id, but the profile lacks its name: no half sign-in.
        "{\"id\":7,\"emailAddress\":\"ann@example.com\",\"userType\":\"USER\"}",
    };

    /// <summary>
    /// Ping and login succeed here, so userAnswer alone decides how a sign-in ends. Any other
    /// target, such as the version report, gets an empty object with status 200.
    /// </summary>
    static ScriptedAnswer Scripted(CapturedRequest r, string userAnswer) => r.Target switch
    {
        HTTP.API_PING => new ScriptedAnswer(200, "{\"status\":\"UP\"}"),
        HTTP.API_LOGIN => new ScriptedAnswer(200, "{\"access_token\":\"tok-1\",\"scope\":\"user\",\"applications\":[\"tressil\"]}"),
        HTTP.API_USERINFO => new ScriptedAnswer(200, userAnswer),
        _ => new ScriptedAnswer(200, "{}"),
    };

    [Theory]
    [MemberData(nameof(UnusableUserAnswers))]
    public void An_unusable_user_answer_is_a_failed_sign_in_that_keeps_nothing(string userAnswer)
    {
        using var server = new CaptureServer();
        server.answer = r => Scripted(r, userAnswer);
        using var run = new SignInKit(server.BaseAddress);
        run.WaitForLoginScreen();
        run.events.Clear();

        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.events.Contains("Failed")), string.Join(",", run.events));
        run.host.Step(5);

        Assert.Equal(new[] { "AuthInitiated", "Failed" }, run.events);
        Assert.False(TokenArchiveExists(run));
        // A missing token and one with an empty access token both count as nothing kept.
        Assert.Equal("", run.Login.savedToken?.GetAccessToken() ?? "");
        Assert.Null(run.Accounts.userProfile);
        // The login answer had already granted an application, so this shows that the rights do
        // not outlive a sign-in that fails at the later user request.
        Assert.Null(ModuleAccessManager.instance!.moduleAccess);
        // The screen shows one failure and is back on the form.
        Assert.True(run.host.IsTextVisible("Authentication failed!"), string.Join(" | ", run.host.VisibleTexts()));
        Assert.True(GameObject.Find("LoginForm") is not null);
    }

    // Access tokens as they stand in the JSON of a sign-in answer.
    public static TheoryData<string> UnsendableTokens => new()
    {
        "EVIL\\r\\nX-Injected: yes",
        "tok\\u0000en",
        "two words",
        "tab\\there",
        "caf\\u00e9",
    };

    [Theory]
    [MemberData(nameof(UnsendableTokens))]
    public void A_sign_in_answer_whose_token_cannot_go_into_a_header_is_a_failed_sign_in_that_keeps_nothing(string jsonToken)
    {
        const string user = "{\"id\":7,\"name\":\"Ann\",\"emailAddress\":\"ann@example.com\",\"userType\":\"USER\"}";
        using var server = new CaptureServer();
        // The token text goes into the JSON as it stands, so its escapes are decoded by the
        // client: the characters \r\n in the first row become a real line break in the token. The
        // user answer is a valid one, which leaves the token as the only cause of failure.
        server.answer = r => r.Target == HTTP.API_LOGIN
            ? new ScriptedAnswer(200, "{\"access_token\":\"" + jsonToken + "\",\"scope\":\"user\",\"applications\":[\"tressil\"]}")
            : Scripted(r, user);
        using var run = new SignInKit(server.BaseAddress);
        run.WaitForLoginScreen();
        run.events.Clear();

        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.events.Contains("Failed")), string.Join(",", run.events));
        run.host.Step(5);

        Assert.Equal(new[] { "AuthInitiated", "Failed" }, run.events);
        Assert.False(TokenArchiveExists(run));
        Assert.Null(run.Accounts.userProfile);
        Assert.Null(ModuleAccessManager.instance!.moduleAccess);
        // No user request may go out at all, so the token has to be turned down before it is put
        // into a header. Had the line break got through, the server would have seen X-Injected as
        // a header of its own.
        Assert.DoesNotContain(server.Requests, r => r.Target == HTTP.API_USERINFO || r.Header("X-Injected") is not null);
        Assert.True(run.host.IsTextVisible("Authentication failed!"), string.Join(" | ", run.host.VisibleTexts()));
    }

    [Fact]
    public void A_saved_token_that_cannot_go_into_a_header_is_never_sent()
    {
        using var server = new CaptureServer();
        server.answer = r => Scripted(r, "{}");
        using var run = new SignInKit(server.BaseAddress);
        // Here the C# string holds a real line break, and the token reaches the service by way of
        // the archive on disk instead of a server answer.
        LeaveEarlierSession(run, 9, "EVIL\r\nX-Injected: yes", "Ann");

        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone")));
        run.host.Step(10);

        // The check ends without a sign-in attempt, unlike a token the server refuses, which gives
        // AuthInitiated first and Failed at the end.
        Assert.DoesNotContain("AuthInitiated", run.events);
        Assert.DoesNotContain(server.Requests, r => r.Target == HTTP.API_USERINFO || r.Header("X-Injected") is not null);
        Assert.Equal("", run.Login.savedToken?.GetAccessToken() ?? "");
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    public void An_unusable_user_answer_to_a_saved_token_fails_the_automatic_sign_in_and_keeps_the_token(string userAnswer)
    {
        using var server = new CaptureServer();
        server.answer = r => Scripted(r, userAnswer);
        using var run = new SignInKit(server.BaseAddress);
        LeaveEarlierSession(run, 9, "tok-0", "Ann");

        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("Failed")));
        Assert.Equal(new[] { "AuthInitiated", "CheckTokenDone", "Failed" }, run.events);
        // A failed sign-in by form keeps no token, but a failed automatic one must leave the
        // stored token as it was.
        Assert.Equal("tok-0", StoredToken().GetAccessToken());
        Assert.Null(run.Accounts.userProfile);
    }

    [Fact]
    public void A_sign_in_sends_exactly_what_the_server_needs_and_reports_the_version()
    {
        const string user = "{\"id\":7,\"name\":\"Ann\",\"emailAddress\":\"ann@example.com\",\"userType\":\"USER\"}";
        using var server = new CaptureServer();
        server.answer = r => Scripted(r, user);
        using var run = new SignInKit(server.BaseAddress);
        run.WaitForLoginScreen();

        // The leading space is deliberate: it must go out as typed, which shows as "=+ann" in the
        // form body below.
        run.Login.Login(" ann@example.com", Password);
        // The checks below look up the login and user requests with Single, so both must have been
        // recorded by the time this report is seen.
        Assert.True(run.RunUntil(() => server.Requests.Any(r => r.Target.StartsWith(HTTP.API_CHECKVERSION_LOGGEDIN, StringComparison.Ordinal))));
        var form = server.Requests.Single(r => r.Target == HTTP.API_LOGIN);
        // EscapeDataString writes a space as %20 while form encoding uses a plus sign, so the
        // password is expected as "correct+horse+battery".
        Assert.Equal("emailAddress=+ann%40example.com&password=" + Uri.EscapeDataString(Password).Replace("%20", "+"), form.BodyText);
        Assert.Equal(ClientKit.ApiKey, form.Header("VANTRE-API-KEY"));
        Assert.Null(form.Header("Authorization"));
        Assert.Equal("Bearer tok-1", server.Requests.Single(r => r.Target == HTTP.API_USERINFO).Header("Authorization"));
        var report = server.Requests.Single(r => r.Target.StartsWith(HTTP.API_CHECKVERSION_LOGGEDIN, StringComparison.Ordinal));
        Assert.Equal(HTTP.API_CHECKVERSION_LOGGEDIN + "?application=tressil&version=" + Application.version, report.Target);
        Assert.Equal("Bearer tok-1", report.Header("Authorization"));
        // The address was sent with a leading space but is stored without it. The id 7 can only
        // come from the user answer, since the login answer carries none.
        Assert.Equal(("ann@example.com", 7, "tok-1"), (StoredToken().GetEmail(), StoredToken().GetUserID(), StoredToken().GetAccessToken()));
    }

    [Fact]
    public void The_guest_registration_carries_the_device_and_the_guest_password_only()
    {
        const string user = "{\"id\":8,\"name\":\"Guest\",\"emailAddress\":\"g@x.test\",\"userType\":\"GUEST\"}";
        using var server = new CaptureServer();
        // Registration is refused with 409 while the remaining requests succeed, so one run shows
        // both the registration body and the login form that follows it.
        server.answer = r => r.Target == HTTP.API_GUESTLOGIN ? new ScriptedAnswer(409, "{\"code\":\"REG002\"}") : Scripted(r, user);
        using var run = new SignInKit(server.BaseAddress);
        run.WaitForLoginScreen();

        run.Login.GuestLogin();
        Assert.True(run.RunUntil(() => run.events.Contains("Successful")));
        var registration = server.Requests.Single(r => r.Target == HTTP.API_GUESTLOGIN);
        Assert.Equal("{\"udi\":\"" + SystemInfo.deviceUniqueIdentifier + "\",\"password\":\"" + SignInKit.GuestPassword + "\"}", registration.BodyText);
        Assert.Equal("application/json", registration.Header("content-type"));
        // The login form carries this key, but the registration must go out without it.
        Assert.Null(registration.Header("VANTRE-API-KEY"));
        var form = server.Requests.Single(r => r.Target == HTTP.API_LOGIN);
        // The identifier is inserted unescaped, so the comparison holds only if it consists of
        // characters that form encoding leaves alone.
        Assert.Equal("emailAddress=" + SystemInfo.deviceUniqueIdentifier + "%40" + SignInKit.GuestDomain + "&password=" + SignInKit.GuestPassword, form.BodyText);
    }

    /// <summary>
    /// Counts how often the module start-up runs. The coroutine ends at once, so a rerun shows up
    /// only in the counter.
    /// </summary>
    sealed class CountingModule : Module
    {
        public int startups;

        protected override System.Collections.IEnumerator Start_IEnum()
        {
            startups++;
            yield break;
        }
    }

    [Fact]
    public void The_profile_reload_signs_in_again_and_reruns_the_module_start_up_behind_a_popup()
    {
        using var server = StartServer();
        Register(server, Email, Password);
        using var run = new SignInKit(server.address);
        run.WaitForLoginScreen();
        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.events.Contains("Successful") && !SceneLoader.instance!.IsLoading));
        var module = new GameObject("Module").AddComponent<CountingModule>();
        run.host.Step(2);
        // The first start-up has to be over before the reload, so that a count of 2 further down
        // can only come from the rerun.
        Assert.Equal(1, module.startups);
        run.events.Clear();

        run.Login.ReloadProfile();
        run.host.Step(5);
        // The popup must be up while the reload works and gone again once the module has started a
        // second time.
        Assert.True(run.host.IsTextVisible("Setting up content"));
        Assert.True(run.RunUntil(() => module.startups == 2));
        Assert.Equal("AuthInitiated", run.events.First());
        Assert.True(run.RunUntil(() => !run.host.IsTextVisible("Setting up content")));
        Assert.True(run.RunUntil(() => run.events.Contains("Successful")));
    }

    // ---------------- sign-out ----------------

    static void SignInByEmail(SignInKit run)
    {
        run.WaitForLoginScreen();
        run.Login.Login(Email, Password);
        // The event alone is too early: the main scene must be loaded and the loader idle, or the
        // test's next action would fall into the middle of the scene change.
        Assert.True(run.RunUntil(() => run.events.Contains("Successful") && run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading), string.Join(",", run.events));
    }

    [Fact]
    public void Sign_out_disconnects_the_headband_and_removes_only_what_is_the_users()
    {
        using var server = StartServer();
        Register(server, Email, Password);
        using var run = new SignInKit(server.address, scriptedHeadband: true);
        SignInByEmail(run);
        // Read before the sign-out because the path follows the saved token; once that is cleared,
        // the same call would name a different folder.
        var userFolder = LocalDataSystem.GetUserSavePath();
        Assert.True(Directory.Exists(userFolder));
        // Another user's folder and the device-wide settings are planted as things that the
        // sign-out has to leave alone.
        Directory.CreateDirectory(run.DataFolder + "bob@example.com");
        File.WriteAllText(run.DataFolder + "bob@example.com/keep.txt", "another user's");
        new Settings().SaveToLocal();
        var module = new GameObject("MainModule").AddComponent<Module>();
        run.events.Clear();

        run.Login.Logout();
        run.host.Step();
        Assert.Equal(1, run.headband!.disconnectCalls);
        // Auto-connect has to be off as well, or the headband could connect again while the
        // sign-out is waiting for it to go.
        Assert.False(run.headband.AutoConnectEnabled);
        Assert.Empty(run.events); // still waiting for the headband
        Assert.True(run.RunUntil(() => run.events.Contains("LoggedOut")));
        Assert.False(run.headband.IsAnyCLConnected());

        Assert.False(Directory.Exists(userFolder));
        Assert.True(File.Exists(run.DataFolder + "bob@example.com/keep.txt"));
        Assert.True(File.Exists(run.DataFolder + "Settings" + LocalDataSystem.ArchiveExtension));
        Assert.False(TokenArchiveExists(run));
        Assert.False(File.Exists(run.DataFolder + "ModuleAccess" + LocalDataSystem.ArchiveExtension));
        Assert.Null(run.Login.savedToken);
        Assert.Null(run.Accounts.userProfile);
        run.host.Step();
        // The variable still holds a reference, so this can only be true through an overloaded
        // equality that treats a destroyed object as null. Assert.Null would look at the reference
        // itself and fail.
        Assert.True(module == null);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Login") && !run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading));
    }

    [Fact]
    public void Sign_out_waits_a_bounded_time_for_a_headband_that_never_reports_and_runs_once()
    {
        using var server = StartServer();
        Register(server, Email, Password);
        using var run = new SignInKit(server.address, scriptedHeadband: true);
        SignInByEmail(run);
        // The headband accepts the disconnect call but never reports it, so only the time limit
        // can end the wait.
        run.headband!.neverDisconnects = true;
        run.events.Clear();

        run.Login.Logout();
        run.Login.Logout();
        // Stops 0.2 seconds short of the limit, where nothing may have been removed yet. The later
        // 0.5 seconds end 0.3 past it. The Logout call in between must neither restart the wait
        // nor queue a second sign-out.
        run.host.Advance(LoginManager.LOGOUT_HEADBAND_WAIT - 0.2f);
        run.Login.Logout();
        Assert.Empty(run.events);
        Assert.True(TokenArchiveExists(run));
        run.host.Advance(0.5f);

        // The login scene coming back starts its own token check; one sign-out ran.
        Assert.Equal("LoggedOut", run.events.First());
        Assert.Single(run.events, e => e == "LoggedOut");
        Assert.Equal(1, run.headband.disconnectCalls);
        Assert.False(TokenArchiveExists(run));
        // Once it has ended, a new sign-out may run again.
        Assert.False(run.Login.IsLoggingOut);
    }

    [Fact]
    public void Forced_sign_out_in_the_login_scene_removes_what_it_finds_and_stays()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address, scriptedHeadband: true);
        run.WaitForLoginScreen();
        // With nobody signed in, this is the folder that counts as the user's, so it is created
        // here to be removed. The other user's folder and the settings must stay.
        Directory.CreateDirectory(run.DataFolder + LocalDataSystem.NoUserFolder);
        Directory.CreateDirectory(run.DataFolder + "bob@example.com");
        new Settings().SaveToLocal();
        run.events.Clear();

        run.Login.ForceLogout();
        Assert.True(run.RunUntil(() => !SceneLoader.instance!.IsLoading));
        run.host.Step(10);

        Assert.False(Directory.Exists(run.DataFolder + LocalDataSystem.NoUserFolder));
        Assert.True(Directory.Exists(run.DataFolder + "bob@example.com"));
        Assert.True(File.Exists(run.DataFolder + "Settings" + LocalDataSystem.ArchiveExtension));
        // Unlike Logout, the forced sign-out raises no LoggedOut event and does not ask the
        // headband to disconnect.
        Assert.Empty(run.events);
        Assert.Equal(0, run.headband!.disconnectCalls);
        Assert.Equal(SceneLoader.SCENE.Login, SceneLoader.instance!.CurrentActiveScene);
        // Exactly one copy means that the login scene was neither loaded a second time beside
        // itself nor unloaded.
        Assert.Equal(1, TressilHost.LoadedCopies("Login"));
    }

    [Fact]
    public void Forced_sign_out_in_the_main_scene_returns_to_the_login_scene()
    {
        using var server = StartServer();
        Register(server, Email, Password);
        using var run = new SignInKit(server.address);
        SignInByEmail(run);
        var userFolder = LocalDataSystem.GetUserSavePath();
        run.events.Clear();

        run.Login.ForceLogout();
        // Checked without stepping the host: the forced sign-out deletes the user's files before
        // it returns, and only the scene change takes further steps.
        Assert.False(Directory.Exists(userFolder));
        Assert.False(TokenArchiveExists(run));
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Login") && !run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading));
        Assert.DoesNotContain("LoggedOut", run.events);
    }
}

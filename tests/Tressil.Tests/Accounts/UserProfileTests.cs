/*
 * Exercises UserProfile in three settings: alone with JSON or constructor values, inside a
 * signed-in client talking to the local server, and inside a bare client whose picture requests
 * reach a scripted capture server. Network results arrive while the host runs, so those tests pump
 * it with RunUntil, Advance or Step before they read the profile, the copy on disk or the raised
 * events. Parsing a user info that names a picture starts the download by itself. Build settings
 * and picture limits are static and outlive a test, so the tests that swap them put them back in a
 * finally block.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using LocalServer;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>The user profile record: the user-info answer, age rules, upload body, picture and the account service's adoption.</summary>
public class UserProfileTests
{
    /// <summary>
    /// The members a user info cannot be parsed without, held as a fragment without braces so that
    /// helpers can append optional members after a comma.
    /// </summary>
    const string Required = "\"id\":12,\"name\":\"Ann\",\"emailAddress\":\"ann@example.com\",\"userType\":\"USER\"";
    /// <summary>
    /// Birthdays in the age cases are built back from this year, so the expected ages hold whatever
    /// year the tests run in.
    /// </summary>
    static readonly int Year = DateTime.Now.Year;

    static UserProfile Parse(string members)
    {
        var p = new UserProfile();
        // The comma goes in only when there is something to append, because a trailing comma would
        // make the JSON invalid and the parse would throw.
        p.ParseFromQueryResponseJSON("{" + Required + (members.Length > 0 ? "," + members : "") + "}");
        return p;
    }

    /// <summary>
    /// Without a usable server recommendation the last column follows from the age: a birthday of
    /// 01 and this year minus 6 gives VANTRE_02, minus 4 gives VANTRE_03. The row with VANTRE_03
    /// and the default birthday shows the server's word beating the local VANTRE_01. Null,
    /// unreadable and absent members all end in the same defaults, and " DE " comes out trimmed.
    /// </summary>
    public static TheoryData<string, string, string, string, string, bool, string> ParseCases => new()
    {
        // optional members, birthday, gender, country, education, focus prompt shown, recommendation
        { "", "012010", "Male", "SG", "", true, "VANTRE_01" },
        { "\"dob\":null,\"isMale\":null,\"country\":null,\"education\":null,\"isFocusHarderModeDisabled\":null,\"profileImagePath\":null", "012010", "Male", "SG", "", true, "VANTRE_01" },
        { "\"dob\":\"071985\",\"isMale\":false,\"country\":\" DE \",\"education\":\"MASTER\",\"isFocusHarderModeDisabled\":true", "071985", "Female", "DE", "MASTER", false, "VANTRE_01" },
        { "\"isMale\":\"maybe\",\"isFocusHarderModeDisabled\":\"sometimes\"", "012010", "Male", "SG", "", true, "VANTRE_01" },
        { "\"isMale\":true,\"isFocusHarderModeDisabled\":false", "012010", "Male", "SG", "", true, "VANTRE_01" },
        { $"\"dob\":\"01{Year - 6}\"", "01" + (Year - 6), "Male", "SG", "", true, "VANTRE_02" },
        // The server's own recommendation, unless it is empty or starts with "null".
        { "\"recommendedAssessment\":{\"tressil\":[\"VANTRE_03\"]}", "012010", "Male", "SG", "", true, "VANTRE_03" },
        { $"\"dob\":\"01{Year - 4}\",\"recommendedAssessment\":{{\"tressil\":[\"nullified\"]}}", "01" + (Year - 4), "Male", "SG", "", true, "VANTRE_03" },
        { "\"recommendedAssessment\":{\"tressil\":[\"\"]}", "012010", "Male", "SG", "", true, "VANTRE_01" },
        { "\"recommendedAssessment\":{\"tressil\":[null]}", "012010", "Male", "SG", "", true, "VANTRE_01" },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void The_user_info_fills_the_profile_with_its_defaults(string members, string birthday, string gender, string country, string education, bool prompt, string recommended)
    {
        using var host = new HeadlessHost();
        var p = Parse(members);
        Assert.Equal((12, "Ann", "ann@example.com", UserProfile.UserType.Registered),
            (p.UserID, p.GetName(), p.GetEmail(), p.GetUserType()));
        // The prompt flag is the inverse of isFocusHarderModeDisabled: true in the JSON hides the
        // prompt, while "sometimes" cannot be read and leaves it shown.
        Assert.Equal((birthday, gender, country, education, prompt, recommended),
            (p.GetBirthday(), p.GetGender(), p.GetCountry(), p.GetEducation(), p.IsShowFocusHarderPrompt(), p.GetRecommendedAssessment()));
        Assert.Null(p.GetEnterpriseAccountSubType());
        Assert.Null(p.GetProfilePicture());
        // Data that has just come from the server counts as uploaded, so a parse leaves nothing
        // waiting to be sent.
        Assert.Equal(SavedData.UploadStatus.Uploaded, p.GetUploadStatus());
    }

    /// <summary>
    /// The match is a case-sensitive search inside the text: ROLE_GUEST_DEVICE holds GUEST and
    /// counts, lower-case guest does not. The other values here, ENTERPRISE included, become
    /// registered users.
    /// </summary>
    [Theory]
    [InlineData("GUEST", true)]
    [InlineData("ROLE_GUEST_DEVICE", true)]
    [InlineData("guest", false)]
    [InlineData("USER", false)]
    [InlineData("ENTERPRISE", false)]
    public void Only_a_user_type_holding_GUEST_is_a_guest(string userType, bool guest)
    {
        using var host = new HeadlessHost();
        var p = new UserProfile();
        p.ParseFromQueryResponseJSON("{\"id\":1,\"name\":\"G\",\"emailAddress\":\"g@example.com\",\"userType\":\"" + userType + "\"}");
        Assert.Equal(guest, p.IsGuest());
        // Compares the numbers behind the enum, 0 for a guest and 2 for a registered user, so
        // reordering the members of UserType fails here.
        Assert.Equal(guest ? 0 : 2, (int)p.GetUserType());
    }

    /// <summary>
    /// The rows take away or spoil one thing at a time: the id missing, given as text, given as a
    /// fraction, then name, e-mail address and user type missing, and last an array and an empty
    /// text in place of the object.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Ann\",\"emailAddress\":\"a@example.com\",\"userType\":\"USER\"}")]
    [InlineData("{\"id\":\"twelve\",\"name\":\"Ann\",\"emailAddress\":\"a@example.com\",\"userType\":\"USER\"}")]
    [InlineData("{\"id\":1.5,\"name\":\"Ann\",\"emailAddress\":\"a@example.com\",\"userType\":\"USER\"}")]
    [InlineData("{\"id\":12,\"emailAddress\":\"a@example.com\",\"userType\":\"USER\"}")]
    [InlineData("{\"id\":12,\"name\":\"Ann\",\"userType\":\"USER\"}")]
    [InlineData("{\"id\":12,\"name\":\"Ann\",\"emailAddress\":\"a@example.com\"}")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_user_info_without_its_identity_cannot_be_read(string json)
    {
        using var host = new HeadlessHost();
        // The kind of exception is left open, since a missing member, a wrong type and unreadable
        // JSON may fail in different ways. Callers can rely on a throw, not on its type.
        Assert.ThrowsAny<Exception>(() => new UserProfile().ParseFromQueryResponseJSON(json));
    }

    [Fact]
    public void An_enterprise_account_reads_its_course_games_and_a_malformed_list_leaves_none()
    {
        using var host = new HeadlessHost();
        var p = Parse("\"currentEnterpriseAccountSubType\":\"ENT_A\",\"lumaQUESTGames\":{\"ENT_A\":[101,\"202\"],\"ENT_B\":[]}");
        Assert.Equal("ENT_A", p.GetEnterpriseAccountSubType());
        var games = p.GetCustomLUMQGames()!;
        Assert.Equal(new[] { "ENT_A", "ENT_B" }, games.Select(g => g.subTypeID));
        // Game ids are kept as their raw JSON text: the number 101 becomes 101, while the string
        // "202" keeps its quotes. The empty list of ENT_B still gives an entry, and entries follow
        // the order of the JSON.
        Assert.Equal(new[] { "101", "\"202\"" }, games[0].gameIDs);

        // The 7 stands where a list belongs. That drops the whole games list and logs a message,
        // but the account's sub type survives and the parse does not throw.
        var broken = Parse("\"currentEnterpriseAccountSubType\":\"ENT_A\",\"lumaQUESTGames\":{\"ENT_A\":7}");
        Assert.Equal("ENT_A", broken.GetEnterpriseAccountSubType());
        Assert.Null(broken.GetCustomLUMQGames());
        Assert.True(host.HasLog("No configured game ID"));
    }

    /// <summary>
    /// The rows sit on both sides of the limits: 16 is a child and 17 is not, 8 gets VANTRE_01, 7
    /// and 5 get VANTRE_02, 4 gets VANTRE_03. Months 12 and 01 give the same age, so a December
    /// birthday counts as reached from January on.
    /// </summary>
    [Theory]
    [InlineData(16, "12", true, "VANTRE_01")]
    [InlineData(16, "01", true, "VANTRE_01")]
    [InlineData(17, "01", false, "VANTRE_01")]
    [InlineData(17, "12", false, "VANTRE_01")]
    [InlineData(8, "06", true, "VANTRE_01")]
    [InlineData(7, "06", true, "VANTRE_02")]
    [InlineData(5, "06", true, "VANTRE_02")]
    [InlineData(4, "06", true, "VANTRE_03")]
    public void Age_counts_years_only(int yearsAgo, string month, bool child, string recommended)
    {
        // The birthday is the month in two digits followed by the year in four, so "06" and a year
        // of 2015 would make 062015.
        var p = new UserProfile(1, "A", "a@example.com", month + (Year - yearsAgo).ToString(CultureInfo.InvariantCulture), "Male", "SG", "", UserProfile.UserType.Registered, null, null);
        Assert.Equal((yearsAgo, child, recommended), (p.GetAge(), p.IsChild(), p.LocallyDetermineRecommendedAssessment()));
        // No server recommendation was parsed into this profile, so the getter has to fall back on
        // the local choice.
        Assert.Equal(recommended, p.GetRecommendedAssessment());
    }

    [Fact]
    public void The_upload_body_sends_a_new_password_once_and_no_empty_education()
    {
        var p = new UserProfile(3, "Ann", "ann@example.com", "051990", "Female", "SG", "", UserProfile.UserType.Registered, null, null);
        // Hiding the prompt is sent the other way round, as isFocusHarderModeDisabled true.
        p.SetFocusHarderPromptToggle(false);
        p.SetPassword("a new password");
        // The whole text is compared, so the order of the members counts too. The empty education
        // is left out instead of being sent as an empty text.
        Assert.Equal("{\"name\":\"Ann\",\"password\":\"a new password\",\"emailAddress\":\"ann@example.com\",\"dob\":\"051990\",\"isMale\":false,\"country\":\"SG\",\"isFocusHarderModeDisabled\":true}",
            p.ConvertToUploadable()!.ToJsonString());
        p.SetEducation("BACHELOR");
        // The password was used up by the conversion above: a second body built from the same
        // profile no longer carries it, while the education, now set, appears.
        Assert.Equal("{\"name\":\"Ann\",\"emailAddress\":\"ann@example.com\",\"dob\":\"051990\",\"isMale\":false,\"country\":\"SG\",\"education\":\"BACHELOR\",\"isFocusHarderModeDisabled\":true}",
            p.ConvertToUploadable()!.ToJsonString());
    }

    [Fact]
    public void The_stored_profile_comes_back_with_its_picture_file_and_without_a_password()
    {
        using var host = new HeadlessHost();
        var previous = BuildSettings.Current;
        BuildSettings.Current = ClientKit.TestSettings();
        var token = new LoginToken(4, "ann@example.com", "t");
        // The user's folder is named after the token's e-mail address, so a token has to be in
        // place before anything is saved or loaded.
        SavedTokenSource.provider = () => token;
        try
        {
            var p = Parse("\"dob\":\"021999\",\"country\":\"JP\",\"currentEnterpriseAccountSubType\":\"ENT_A\",\"lumaQUESTGames\":{\"ENT_A\":[1]}");
            p.SetFocusHarderPromptToggle(false);
            p.SetPassword("never stored");
            // The picture goes into a file of its own, apart from the profile's JSON, and the load
            // below has to bring both together again.
            Assert.True(p.SaveProfilePictureToLocal(TinyPng));
            p.SaveToLocal();

            var back = new UserProfile();
            back.LoadFromLocal();
            Assert.Equal((12, "Ann", "021999", "JP", "ENT_A", false, UserProfile.UserType.Registered),
                (back.UserID, back.GetName(), back.GetBirthday(), back.GetCountry(), back.GetEnterpriseAccountSubType(), back.IsShowFocusHarderPrompt(), back.GetUserType()));
            // The id was the number 1 in the JSON and must come back as the same text after being
            // written and read once more.
            Assert.Equal("1", back.GetCustomLUMQGames()!.Single().gameIDs.Single());
            Assert.Equal(TinyPng, back.GetProfilePicture());
            // The password stays in memory until an upload body is built, and the text meant for
            // storage must not show it.
            Assert.DoesNotContain("never stored", p.ConvertToJSON());
            Assert.Equal(SavedData.UploadStatus.Uploaded, back.GetUploadStatus());
        }
        finally
        {
            SavedTokenSource.provider = null;
            BuildSettings.Current = previous;
        }
    }

    // ---------------- the account service ----------------

    static void SignIn(SignInKit run)
    {
        run.WaitForLoginScreen();
        run.Login.Login("ann@example.com", "correct horse battery");
        // Waits for the scene change as well as the success event, so that callers start with a
        // loaded profile and no scene load still running.
        Assert.True(run.RunUntil(() => run.events.Contains("Successful") && !SceneLoader.instance!.IsLoading));
    }

    static UserProfile EditedCopy(UserProfile current, string newName)
    {
        var copy = new UserProfile();
        // Going through the JSON gives a separate object, so renaming the copy leaves the current
        // profile alone. The adoption tests need that, as they compare object identity and the old
        // name.
        copy.ParseFromLocalSerializedJSON(current.ConvertToJSON());
        copy.SetName(newName);
        return copy;
    }

    [Theory]
    [InlineData(FailureMode.None, true)]
    [InlineData(FailureMode.ServerError, false)]
    [InlineData(FailureMode.Offline, false)]
    public void An_edit_is_adopted_only_when_the_server_accepts_it(FailureMode failure, bool accepted)
    {
        using var server = StartServer();
        Register(server, "ann@example.com", "correct horse battery", dob: "011980");
        using var run = new SignInKit(server.address);
        SignIn(run);
        var before = run.Accounts.userProfile!;
        var outcomes = new List<string>();
        // The listener reads the name at the moment of the event, so "updated Annie" also proves
        // that the new profile was in place before the event was raised.
        run.Accounts.e_OnUserProfileUpdated.AddListener(() => outcomes.Add("updated " + run.Accounts.userProfile!.GetName()));
        run.Accounts.e_OnUserProfileUpdateFailed.AddListener(() => outcomes.Add("failed " + run.Accounts.userProfile!.GetName()));
        // Set after signing in, because the sign-in itself needs a server that answers.
        server.options.Failure = failure;
        run.host.Advance(1.1f);

        var edited = EditedCopy(before, "Annie");
        run.Accounts.SetUserProfile(edited, saveToServer: true, invokeEvents: true);
        Assert.True(run.RunUntil(() => outcomes.Count > 0));

        // Single also fails on a second event, so a save must end in either the updated or the
        // failed event and not in both.
        Assert.Equal(accepted ? "updated Annie" : "failed Ann", outcomes.Single());
        // Adoption hands over the very object that was passed in; a refused save leaves the
        // earlier object in place, not an equal copy of it.
        Assert.Same(accepted ? edited : before, run.Accounts.userProfile);
        // Read back from disk, because the stored copy has to follow the same decision as the
        // profile in memory.
        var stored = new UserProfile();
        stored.LoadFromLocal();
        Assert.Equal(accepted ? "Annie" : "Ann", stored.GetName());
        if (accepted) Assert.Equal("VANTRE_01", run.Accounts.userProfile!.GetRecommendedAssessment());
    }

    [Fact]
    public void Only_the_second_of_two_quick_saves_decides_the_events()
    {
        using var server = StartServer();
        Register(server, "ann@example.com", "correct horse battery");
        using var run = new SignInKit(server.address);
        SignIn(run);
        var outcomes = new List<string>();
        run.Accounts.e_OnUserProfileUpdated.AddListener(() => outcomes.Add("updated " + run.Accounts.userProfile!.GetName()));
        run.Accounts.e_OnUserProfileUpdateFailed.AddListener(() => outcomes.Add("failed"));
        run.host.Advance(1.1f);

        run.Accounts.SetUserProfile(EditedCopy(run.Accounts.userProfile!, "First"), saveToServer: true, invokeEvents: true);
        // This copy is again made from the profile in force, which the first save has not replaced
        // yet, so the two edits compete instead of building on each other.
        run.Accounts.SetUserProfile(EditedCopy(run.Accounts.userProfile!, "Second"), saveToServer: true, invokeEvents: true);
        Assert.True(run.RunUntil(() => outcomes.Count > 0));
        // Leaves time for a late event of the first save. Without this the comparison could pass
        // before a second outcome had a chance to appear.
        run.host.Advance(1);
        Assert.Equal(new[] { "updated Second" }, outcomes);
    }

    [Fact]
    public void The_focus_prompt_switch_holds_at_once_while_offline_and_the_stored_copy_keeps_its_value()
    {
        using var server = StartServer();
        Register(server, "ann@example.com", "correct horse battery");
        using var run = new SignInKit(server.address);
        SignIn(run);
        int raised = 0;
        // Both events feed one counter, so zero at the end means that neither success nor failure
        // was announced.
        run.Accounts.e_OnUserProfileUpdated.AddListener(() => raised++);
        run.Accounts.e_OnUserProfileUpdateFailed.AddListener(() => raised++);
        server.options.Failure = FailureMode.Offline;
        run.host.Advance(1.1f);

        run.Accounts.UpdateFocusHarderPromptToggle(false);
        // Checked before the host runs again: the switch changes the profile in memory without
        // waiting for the server.
        Assert.False(run.Accounts.userProfile!.IsShowFocusHarderPrompt());
        Assert.True(run.RunUntil(() => !run.Accounts.userProfile!.IsSaving()));
        run.host.Step(3);
        Assert.Equal(0, raised);
        var stored = new UserProfile();
        stored.LoadFromLocal();
        // The failed save does not reach the disk, so the stored copy still shows the prompt while
        // the profile in memory hides it.
        Assert.True(stored.IsShowFocusHarderPrompt());
    }

    // ---------------- the picture ----------------

    [Fact]
    public void Sign_in_fetches_the_accounts_picture_into_the_users_folder()
    {
        using var server = StartServer();
        int id = Register(server, "ann@example.com", "correct horse battery");
        // Put on the server before the client signs in, so the picture can reach the client only
        // through its own download.
        UploadPicture(server, id, AccessToken(server, "ann@example.com", "correct horse battery"), TinyPng);
        using var run = new SignInKit(server.address);
        SignIn(run);

        // The picture comes by a download of its own that may still run after sign-in is complete,
        // hence the separate wait.
        Assert.True(run.RunUntil(() => run.Accounts.userProfile!.GetProfilePicture() is not null));
        Assert.Equal(TinyPng, run.Accounts.userProfile!.GetProfilePicture());
        Assert.Equal(TinyPng, File.ReadAllBytes(LocalDataSystem.GetUserSavePath() + UserProfile.ProfilePictureFileName));
    }

    /// <summary>
    /// Plain http passes for loopback hosts only. The row 127.0.0.1.example.com begins like one but
    /// names another host, so the host has to be compared as a whole and not by its beginning.
    /// Relative and empty addresses are refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://pictures.example.com/a.png", true)]
    [InlineData("http://127.0.0.1:5080/api/users/1/profileImage/png", true)]
    [InlineData("http://localhost:5080/a.png", true)]
    [InlineData("http://[::1]:5080/a.png", true)]
    [InlineData("http://pictures.example.com/a.png", false)]
    [InlineData("http://127.0.0.1.example.com/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://pictures.example.com/a.png", false)]
    [InlineData("/api/users/1/profileImage/png", false)]
    [InlineData("", false)]
    public void Pictures_come_only_from_secure_addresses_or_the_local_server(string address, bool allowed)
    {
        Assert.Equal(allowed, HTTP.IsAllowedDownloadAddress(address));
    }

    /// <summary>A profile whose user info names a picture on the scripted server.</summary>
    static UserProfile ParseWithPicture(string address)
    {
        var p = new UserProfile();
        // The parse starts the download, so the server's script must be set beforehand. The
        // address is pasted in unescaped and must not contain quotes or backslashes.
        p.ParseFromQueryResponseJSON("{" + Required + ",\"profileImagePath\":\"" + address + "\"}");
        return p;
    }

    public enum Serve { Picture, TooLarge, NeverAnswers, Refused }

    [Theory]
    [InlineData(Serve.Picture, true)]
    [InlineData(Serve.TooLarge, false)]
    [InlineData(Serve.NeverAnswers, false)]
    [InlineData(Serve.Refused, false)]
    public void A_picture_download_is_bounded_and_saved_under_the_programs_own_name(Serve serve, bool saved)
    {
        using var pictures = new CaptureServer();
        // A gate that stays shut until the finally block, which keeps the answer back for longer
        // than the download timeout.
        var never = new TaskCompletionSource();
        var big = new string('x', 4096);
        pictures.answer = _ => serve switch
        {
            Serve.TooLarge => new ScriptedAnswer(200, big),
            Serve.NeverAnswers => new ScriptedAnswer(200, "late", Gate: never.Task),
            Serve.Refused => new ScriptedAnswer(404, "{}"),
            _ => new ScriptedAnswer(200, "PNGDATA"),
        };
        using var run = new ClientKit(pictures.BaseAddress);
        var token = new LoginToken(12, "ann@example.com", "t");
        SavedTokenSource.provider = () => token;
        // Small limits keep the test quick: the 4096 characters of the large answer exceed 1024
        // bytes, and the silent server is given up after 300 milliseconds.
        UserProfile.maxPictureBytes = 1024;
        UserProfile.pictureDownloadTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            // The address tries to climb out of the folder in both path and query. The saved file
            // must take its name from ProfilePictureFileName and nothing from here.
            var p = ParseWithPicture(pictures.BaseAddress + "/img/..%2F..%2Fevil.png?file=../../evil.png");
            // Nothing in flight is also true before the download begins, so the request count is
            // needed to show that it has started and ended.
            Assert.True(run.RunUntil(() => run.http.InFlight().Length == 0 && pictures.Requests.Count == 1));
            run.host.Step(3);

            Assert.Equal(saved, p.GetProfilePicture() is not null);
            string folder = LocalDataSystem.GetUserSavePath();
            Assert.Equal(saved, File.Exists(folder + UserProfile.ProfilePictureFileName));
            // Searches the whole data folder, not just the user's, since a name taken from the
            // address could have landed further up.
            var files = Directory.GetFiles(run.host.DataFolder, "*", SearchOption.AllDirectories).Select(Path.GetFileName);
            Assert.DoesNotContain("evil.png", files);
            if (saved) Assert.Equal("PNGDATA"u8.ToArray(), File.ReadAllBytes(folder + UserProfile.ProfilePictureFileName));
        }
        finally
        {
            // Releases the answer still held back before the capture server is disposed; the using
            // declarations end after this block.
            never.TrySetResult();
            UserProfile.maxPictureBytes = UserProfile.MaxPictureBytes;
            UserProfile.pictureDownloadTimeout = UserProfile.PictureDownloadTimeout;
        }
    }

    [Fact]
    public void An_insecure_picture_address_is_not_fetched()
    {
        using var pictures = new CaptureServer();
        using var run = new ClientKit(pictures.BaseAddress);
        var p = ParseWithPicture("http://pictures.example.invalid/a.png");
        // A few frames in which a wrongly started request would show up below.
        run.host.Step(5);
        Assert.Null(p.GetProfilePicture());
        Assert.Empty(run.http.InFlight());
    }

    [Fact]
    public void Each_download_gives_its_bytes_to_its_own_profile()
    {
        using var pictures = new CaptureServer();
        var firstGate = new TaskCompletionSource();
        // Holding back the first picture makes the second finish first. If the downloads shared a
        // place for their result, the two texts would be swapped or one would be lost.
        pictures.answer = r => r.Target.EndsWith("/first.png", StringComparison.Ordinal)
            ? new ScriptedAnswer(200, "FIRST", Gate: firstGate.Task)
            : new ScriptedAnswer(200, "SECOND");
        using var run = new ClientKit(pictures.BaseAddress);
        try
        {
            var first = ParseWithPicture(pictures.BaseAddress + "/first.png");
            var second = ParseWithPicture(pictures.BaseAddress + "/second.png");
            Assert.True(run.RunUntil(() => second.GetProfilePicture() is not null));
            firstGate.SetResult();
            Assert.True(run.RunUntil(() => first.GetProfilePicture() is not null));
            Assert.Equal(("FIRST", "SECOND"),
                (System.Text.Encoding.UTF8.GetString(first.GetProfilePicture()!), System.Text.Encoding.UTF8.GetString(second.GetProfilePicture()!)));
        }
        finally
        {
            // The gate is normally open by now, and a second SetResult would throw. TrySetResult
            // also covers a test that failed before opening it.
            firstGate.TrySetResult();
        }
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_and_leaves_nothing_behind()
    {
        using var host = new HeadlessHost();
        var token = new LoginToken(4, "ann@example.com", "t");
        SavedTokenSource.provider = () => token;
        try
        {
            // Something that is not a folder stands where the user's folder would be.
            File.WriteAllText(LocalDataSystem.DataFolder + "ann@example.com", "in the way");
            var p = new UserProfile();
            // A failed write is answered with false and a logged error, not with an exception.
            Assert.False(p.SaveProfilePictureToLocal(TinyPng));
            Assert.Contains(host.Errors(), e => e.StartsWith("The profile picture could not be written", StringComparison.Ordinal));
            // The blocking file must be the one entry whose name starts with "ann", so a partly
            // written file or folder beside it would fail the test.
            Assert.Equal(new[] { "ann@example.com" }, Directory.GetFileSystemEntries(LocalDataSystem.DataFolder).Select(Path.GetFileName).Where(n => n!.StartsWith("ann", StringComparison.Ordinal)));
        }
        finally
        {
            SavedTokenSource.provider = null;
        }
    }
}

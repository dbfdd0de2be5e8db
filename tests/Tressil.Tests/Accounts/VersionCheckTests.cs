/*
 * Drives the login scene's version check until it leads to a popup or to the automatic sign-in,
 * against a capture server with a scripted answer or the local server with its switches.
 * VersionCheckKit builds the scene and normally starts the check in its constructor, so the server
 * has to be set up first. Settle then runs the host until an outcome shows, and Answer clicks a
 * popup button to move on. Afterwards the tests look at the recorded requests, the opened
 * addresses, the stored version and the check's own fields.
 */
using Engine;
using LocalServer;
using static Tressil.Tests.Accounts.ServerFailureTests;

namespace Tressil.Tests.Accounts;

public class VersionCheckTests
{
    /// <summary>
    /// SavedTokenCheck is the way on without a popup and shows as the automatic sign-in starting.
    /// RetryOffered means that the check failed, NoInternet that the server could not be reached;
    /// the two have different texts.
    /// </summary>
    public enum Outcome { SavedTokenCheck, OptionalUpdate, ForcedUpdate, RetryOffered, NoInternet }

    /// <summary>
    /// Compared as a prefix, because the real request adds the application and version as a query.
    /// </summary>
    const string Check = HTTP.API_CHECKVERSION;

    /// <summary>A capture server that is up and answers the version check as told; anything else is refused.</summary>
    static CaptureServer Answering(ScriptedAnswer versionAnswer)
    {
        var server = new CaptureServer();
        // The 401 for everything else lets the automatic sign-in begin without completing it. That
        // is enough here, since the tests count its start and not its success.
        server.answer = r => r.Target.StartsWith(HTTP.API_PING, StringComparison.Ordinal) ? new ScriptedAnswer(200, "{\"status\":200}")
            : r.Target.StartsWith(Check, StringComparison.Ordinal) ? versionAnswer
            : new ScriptedAnswer(401, "{\"status\":401}");
        return server;
    }

    /// <summary>Runs until the check has led somewhere, then a little longer, and says where.</summary>
    internal static Outcome Settle(VersionCheckKit v)
    {
        // The order matters when two things show at once: a started sign-in wins over popups and a
        // forced update over an optional one. The comparisons further down then catch the extra
        // one.
        Outcome? Seen() =>
            v.autoLoginsStarted > 0 ? Outcome.SavedTokenCheck
            : v.ForcedUpdateShown ? Outcome.ForcedUpdate
            : v.OptionalUpdateShown ? Outcome.OptionalUpdate
            : v.RetryShown ? Outcome.RetryOffered
            : v.NoInternetShown ? Outcome.NoInternet
            : null;
        Assert.True(v.Until(() => Seen() is not null), "The check led nowhere. Visible: " + string.Join(" | ", v.run.host.VisibleTexts()));
        v.run.host.Advance(0.5f);
        // Looked up again after the pause, because the outcome may have changed meanwhile. If it
        // has vanished, Value throws and the test fails.
        var seen = Seen()!.Value;
        // Exactly one way on: no popup over a started sign-in, no sign-in behind a popup.
        Assert.Equal(seen == Outcome.SavedTokenCheck, v.autoLoginsStarted > 0);
        // Checks the flags that Seen may have passed over: with both update popups visible it
        // reports ForcedUpdate, and the comparison after this one fails.
        Assert.Equal(seen == Outcome.ForcedUpdate, v.ForcedUpdateShown);
        Assert.Equal(seen == Outcome.OptionalUpdate, v.OptionalUpdateShown);
        return seen;
    }

    /// <summary>
    /// Names the version the kit runs as by default, 1.2.3, so there is nothing to update. Newer
    /// names 1.3.0 instead.
    /// </summary>
    const string Same = "{\"status\":200,\"message\":\"ok\",\"versionToUpdate\":{\"applicationVersion\":\"1.2.3\"}}";
    const string Newer = "{\"status\":200,\"versionToUpdate\":{\"applicationVersion\":\"1.3.0\"}}";

    /// <summary>
    /// The number in the body's status field decides before the HTTP status: HTTP 200 with status
    /// 404 forces the update. Without that field HTTP 200 goes on, while HTTP 404 is offered again.
    /// Versions are compared for difference and not for order, so 1.2.2 is offered to a running
    /// 1.2.3. A version that is missing, empty or not text counts as no update.
    /// </summary>
    public static TheoryData<int, string, Outcome> Answers => new()
    {
        // HTTP status, body, where the check leads
        { 200, Same, Outcome.SavedTokenCheck },
        { 200, "{\"status\":200}", Outcome.SavedTokenCheck },
        { 200, "{\"versionToUpdate\":{\"applicationVersion\":\"1.2.3\"}}", Outcome.SavedTokenCheck },
        { 200, "{\"status\":200,\"versionToUpdate\":{\"applicationVersion\":\"\"}}", Outcome.SavedTokenCheck },
        { 200, "{\"status\":200,\"versionToUpdate\":{\"applicationVersion\":7}}", Outcome.SavedTokenCheck },
        { 200, "{\"status\":200,\"versionToUpdate\":\"1.3.0\"}", Outcome.SavedTokenCheck },
        { 200, Newer, Outcome.OptionalUpdate },
        { 200, "{\"status\":200,\"versionToUpdate\":{\"applicationVersion\":\"1.2.2\"}}", Outcome.OptionalUpdate },
        // Blanks around the named version make it another version.
        { 200, "{\"status\":200,\"versionToUpdate\":{\"applicationVersion\":\" 1.2.3 \"}}", Outcome.OptionalUpdate },
        // Numbers in the text decide nothing; the status field does.
        { 200, "{\"status\":200,\"message\":\"404 or 200\",\"versionToUpdate\":{\"applicationVersion\":\"1.2.3\"}}", Outcome.SavedTokenCheck },
        { 200, "{\"status\":200,\"message\":\"version 404\",\"versionToUpdate\":{\"applicationVersion\":\"1.2.3\"}}", Outcome.SavedTokenCheck },
        { 404, "{\"status\":404,\"message\":\"refused\",\"versionToUpdate\":{\"applicationVersion\":\"1.3.0\"}}", Outcome.ForcedUpdate },
        { 404, "{\"status\":404,\"versionToUpdate\":{\"applicationVersion\":\"1.2.3\"}}", Outcome.ForcedUpdate },
        { 200, "{\"status\":404}", Outcome.ForcedUpdate },
        // Failures of any kind are offered again, never taken for a refusal.
        { 404, "<html>404 Not Found</html>", Outcome.RetryOffered },
        { 404, "{\"error\":\"no such path\"}", Outcome.RetryOffered },
        { 500, "{\"status\":500,\"message\":\"200\"}", Outcome.RetryOffered },
        { 502, "", Outcome.RetryOffered },
        { 401, "{\"status\":401,\"code\":\"MISSING_API_KEY\"}", Outcome.RetryOffered },
        { 200, "200 OK", Outcome.RetryOffered },
        { 200, "[200]", Outcome.RetryOffered },
        { 200, "", Outcome.RetryOffered },
        { 200, "{\"status\":500}", Outcome.RetryOffered },
        { 200, "{\"status\":\"200\"}", Outcome.RetryOffered },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_decides_by_its_status_and_fields(int status, string body, Outcome expected)
    {
        using var server = Answering(new ScriptedAnswer(status, body));
        using var v = new VersionCheckKit(server.BaseAddress);
        Assert.Equal(expected, Settle(v));

        // One check, before sign-in: the standard headers without a bearer token.
        var request = Assert.Single(server.Requests, r => r.Target.StartsWith(Check, StringComparison.Ordinal));
        // Compares the full target, so the names, values and order of the query are fixed here.
        Assert.Equal(Check + "?application=tressil&version=1.2.3", request.Target);
        Assert.Null(request.Header("Authorization"));
        Assert.Equal(ClientKit.ApiKey, request.Header("VANTRE-API-KEY"));
        Assert.NotNull(request.Header("VANTRE-APP"));
    }

    [Fact]
    public void A_dropped_connection_is_offered_again_and_retry_gets_through()
    {
        bool drop = true;
        using var server = Answering(new ScriptedAnswer(200, Same));
        // Takes the place of the script set by Answering. It reads drop at each request, so
        // changing the variable later is enough to bring the connection back.
        server.answer = r => r.Target.StartsWith(Check, StringComparison.Ordinal) && drop ? new ScriptedAnswer(0, Drop: true)
            : r.Target.StartsWith(Check, StringComparison.Ordinal) ? new ScriptedAnswer(200, Same)
            : new ScriptedAnswer(200, "{}");
        using var v = new VersionCheckKit(server.BaseAddress);
        Assert.Equal(Outcome.RetryOffered, Settle(v));
        // A lost connection must not mark the running version as refused, since that would treat
        // an outage like a forced update.
        Assert.False(v.check.incompatibleVersion);

        drop = false;
        // The second button is the retry. Answer waits for the popup to go, otherwise the next
        // Settle could take the old text for a new outcome.
        v.Answer(VersionCheckKit.En("VersionCheckFailedDesc"), "TwoButtonPopup_Button2");
        Assert.Equal(Outcome.SavedTokenCheck, Settle(v));
    }

    // Server switches and settings of the local server, and where the check leads.
    public static TheoryData<FailureMode, string?, string?, Outcome> LocalServerCases => new()
    {
        { FailureMode.None, null, null, Outcome.SavedTokenCheck },
        { FailureMode.None, "1.2.3", null, Outcome.SavedTokenCheck },
        { FailureMode.None, "1.4.0", null, Outcome.OptionalUpdate },
        { FailureMode.None, null, "1.3", Outcome.ForcedUpdate },
        { FailureMode.None, "2.0.0", "1.2.3", Outcome.OptionalUpdate },
        { FailureMode.ServerError, null, null, Outcome.RetryOffered },
        { FailureMode.Offline, null, null, Outcome.NoInternet },
    };

    /// <summary>
    /// With 1.2.3 running, a minimum of 1.3 forces the update, while a minimum of 1.2.3 is met, so
    /// a latest version of 2.0.0 is merely offered. Null leaves a setting without a value.
    /// </summary>
    [Theory]
    [MemberData(nameof(LocalServerCases))]
    public void Against_the_local_server_each_setting_leads_its_way(FailureMode failure, string? latest, string? minimum, Outcome expected)
    {
        using var server = LocalServerKit.Start();
        // The switches are set before the kit exists, because its constructor starts the check.
        server.options.Failure = failure;
        server.options.LatestAppVersion = latest;
        server.options.MinimumAppVersion = minimum;
        using var v = new VersionCheckKit(server.address);
        Assert.Equal(expected, Settle(v));
        // An outage is never a refusal: the user can go on or try again.
        Assert.Equal(expected == Outcome.ForcedUpdate, v.check.incompatibleVersion);
    }

    [Theory]
    // "Ok" goes on to the saved-token check without the check, even though the server now names a newer version;
    // "Retry" checks again once the connection is back.
    [InlineData("TwoButtonPopup_Button1", Outcome.SavedTokenCheck)]
    [InlineData("TwoButtonPopup_Button2", Outcome.OptionalUpdate)]
    public void Without_a_connection_ok_goes_on_and_retry_checks_again(string button, Outcome expected)
    {
        using var server = LocalServerKit.Start();
        server.options.Failure = FailureMode.Offline;
        // Any check that gets through must therefore offer an update, which tells a repeated check
        // apart from one that was skipped.
        server.options.LatestAppVersion = "9.0";
        using var v = new VersionCheckKit(server.address);
        Assert.Equal(Outcome.NoInternet, Settle(v));

        server.options.Failure = FailureMode.None;
        // Lets the client's ping cooldown pass with the server back, so the click does not fall
        // inside it.
        v.run.host.Advance(HTTP.pingServerCooldown);
        v.Answer(VersionCheckKit.En("VersionCheckNoInternet"), button);
        Assert.Equal(expected, Settle(v));
        // The flag is set by an answer that named another version. After "Ok" no such answer has
        // come, so it stays false.
        Assert.Equal(expected == Outcome.OptionalUpdate, v.check.updateAvailable);
    }

    [Fact]
    public void Declining_the_optional_update_starts_the_saved_token_check()
    {
        using var server = Answering(new ScriptedAnswer(200, Newer));
        using var v = new VersionCheckKit(server.BaseAddress);
        Assert.Equal(Outcome.OptionalUpdate, Settle(v));
        // In this popup the second button declines the update; the first one would open the store
        // page.
        v.Answer(VersionCheckKit.En("Popup_UpdateRequiredDesc"), "TwoButtonPopup_Button2");
        Assert.True(v.Until(() => v.autoLoginsStarted > 0));
        Assert.Empty(Application.OpenedUrls);
        // The running version is stored when the store page opens. Without that visit there must
        // be no entry, because a later start compares versions by it and may sign the user out.
        Assert.False(PlayerPrefs.HasKey(CheckVersionUpgrade.VERSION_ON_OPEN_UPDATE_URL));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_store_page_opens_and_the_return_to_the_app_decides_what_follows(bool forced)
    {
        using var server = Answering(forced ? new ScriptedAnswer(404, "{\"status\":404,\"versionToUpdate\":{\"applicationVersion\":\"1.3.0\"}}") : new ScriptedAnswer(200, Newer));
        using var v = new VersionCheckKit(server.BaseAddress);
        int blockerDropped = 0;
        // Added before Settle runs the host, so that the event is counted when the answer comes
        // in.
        v.login.e_OnCheckTokenDone.AddListener(() => blockerDropped++);
        // For an optional update the blocker is already gone while the popup still waits for its
        // answer, hence the count of 1 before any click.
        Assert.Equal(forced ? Outcome.ForcedUpdate : Outcome.OptionalUpdate, Settle(v));
        // Behind a forced update the login screen keeps its blocker, so the form is never reachable.
        Assert.Equal(forced ? 0 : 1, blockerDropped);
        var shown = VersionCheckKit.En(forced ? "Popup_ForcedUpdateRequiredDesc" : "Popup_UpdateRequiredDesc");
        v.Answer(shown, forced ? "OkPopup_Button" : "TwoButtonPopup_Button1");

        Assert.Equal(new[] { VersionCheckKit.StoreUrl }, Application.OpenedUrls);
        // Keeps the version that was running when the page opened. The next start compares it with
        // its own to notice an update made in between.
        Assert.Equal(VersionCheckKit.AppVersion, PlayerPrefs.GetString(CheckVersionUpgrade.VERSION_ON_OPEN_UPDATE_URL));
        // Nothing follows while the app keeps the focus it had when the page was opened.
        v.run.host.Advance(2);
        Assert.False(v.Visible(shown));
        Assert.Equal(0, v.autoLoginsStarted);

        // Losing the focus and getting it back is what counts as returning from the store page;
        // time alone changed nothing above.
        Application.SetFocus(false);
        v.run.host.Advance(1);
        Application.SetFocus(true);
        if (forced)
        {
            // A forced update never leads past itself: the popup again, every time.
            Assert.True(v.Until(() => v.ForcedUpdateShown));
            v.Answer(shown, "OkPopup_Button");
            // The same address is opened a second time, so the popup that came back works like the
            // first one.
            Assert.Equal(2, Application.OpenedUrls.Count);
            Application.SetFocus(false);
            Application.SetFocus(true);
            Assert.True(v.Until(() => v.ForcedUpdateShown));
            // Time for a sign-in that must not start: the user did come back, but the version is
            // still refused.
            v.run.host.Advance(2);
            Assert.Equal(0, v.autoLoginsStarted);
            Assert.Equal(0, blockerDropped);
        }
        else
        {
            // Back from the browser, the user is told what happened, then sign-in goes on with this version.
            var opened = VersionCheckKit.En("UpdatePageOpened");
            Assert.True(v.Until(() => v.Visible(opened)));
            // The notice has to be confirmed first, so sign-in must not have begun behind it.
            Assert.Equal(0, v.autoLoginsStarted);
            v.Answer(opened, "OkPopup_Button");
            Assert.True(v.Until(() => v.autoLoginsStarted > 0));
            Assert.False(v.OptionalUpdateShown);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Without_a_browser_the_address_is_shown_and_a_browser_that_keeps_the_app_in_front_counts_as_a_return(bool forced, bool browserOpens)
    {
        using var server = Answering(forced ? new ScriptedAnswer(404, "{\"status\":404,\"versionToUpdate\":{\"applicationVersion\":\"1.3.0\"}}") : new ScriptedAnswer(200, Newer));
        using var v = new VersionCheckKit(server.BaseAddress);
        // Stands in for the system's browser: false means that no browser could open the address,
        // true that one did. Neither moves the focus, so no return to the app is ever reported.
        Application.urlOpener = _ => browserOpens;
        Assert.Equal(forced ? Outcome.ForcedUpdate : Outcome.OptionalUpdate, Settle(v));
        var shown = VersionCheckKit.En(forced ? "Popup_ForcedUpdateRequiredDesc" : "Popup_UpdateRequiredDesc");
        v.Answer(shown, forced ? "OkPopup_Button" : "TwoButtonPopup_Button1");
        if (!browserOpens)
        {
            // The text carries an @ where the address belongs. The same replacement is made here
            // to know the exact text on screen.
            var noBrowser = VersionCheckKit.En("NoBrowserForUpdate").Replace("@", VersionCheckKit.StoreUrl, StringComparison.Ordinal);
            Assert.True(v.Until(() => v.Visible(noBrowser)), "The address was not shown.");
            v.Answer(noBrowser, "OkPopup_Button");
        }
        else
        {
            // The focus never leaves: the program is still in front after a few seconds.
            v.run.host.Advance(CheckVersionUpgrade.BrowserFocusSeconds + 0.5f);
        }
        // Both ways end like a normal return: a forced update shows its popup again, an optional
        // one lets sign-in go on.
        if (forced) Assert.True(v.Until(() => v.ForcedUpdateShown), "The forced popup did not come back.");
        else Assert.True(v.Until(() => v.autoLoginsStarted > 0), "Sign-in did not go on.");
    }

    [Fact]
    public void The_saved_token_check_waits_for_the_sign_in_form()
    {
        using var server = Answering(new ScriptedAnswer(200, Same));
        // The start is held back so that the form can be hidden before the check is added to the
        // scene.
        using var v = new VersionCheckKit(server.BaseAddress, start: false);
        v.form.SetActive(false);
        v.Start();
        // Waits until the check's request has reached the server, so the pause that follows tests
        // waiting for the form and not a check that never ran.
        Assert.True(v.Until(() => v.check.appUpdateUrl.Length == 0 && server.Requests.Any(r => r.Target.StartsWith(Check, StringComparison.Ordinal))));
        v.run.host.Advance(2);
        Assert.Equal(0, v.autoLoginsStarted);
        v.form.SetActive(true);
        Assert.True(v.Until(() => v.autoLoginsStarted > 0));
    }

    [Theory]
    // version stored when the store page was opened, the running version, whether the user is signed out
    [InlineData("1.2.2", "1.2.3", true)]
    [InlineData("1.2.3 ", " 1.2.3", false)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.2.3.0", true)]
    public void A_different_version_after_the_store_page_signs_out_first(string stored, string running, bool signedOut)
    {
        // The answer names no version, so no update popup can get in the way, whichever version is
        // running.
        using var server = Answering(new ScriptedAnswer(200, "{\"status\":200}"));
        using var v = new VersionCheckKit(server.BaseAddress, appVersion: running, storedVersionOnOpen: stored);
        Assert.Equal(Outcome.SavedTokenCheck, signedOut ? SettleWithoutToken(v) : Settle(v));
        // A changed version removes the saved token and the stored version together. An unchanged
        // one leaves both, so the comparison can be made again at a later start.
        Assert.Equal(!signedOut, v.TokenKept());
        Assert.Equal(!signedOut, PlayerPrefs.HasKey(CheckVersionUpgrade.VERSION_ON_OPEN_UPDATE_URL));
        // The running version is sent untrimmed and escaped: " 1.2.3" arrives as %201.2.3.
        Assert.Contains(server.Requests, r => r.Target == Check + "?application=tressil&version=" + Uri.EscapeDataString(running));
    }

    // Signed out, the saved-token check finds no token: it drops the blocker at once and signs nobody in.
    static Outcome SettleWithoutToken(VersionCheckKit v)
    {
        // Settle would not finish here, because it waits for a popup or an automatic sign-in and
        // neither comes without a token. The end of the token check is the signal instead.
        int done = 0;
        v.login.e_OnCheckTokenDone.AddListener(() => done++);
        Assert.True(v.Until(() => done > 0));
        // Leaves room for a late sign-in or popup before their absence is checked.
        v.run.host.Advance(0.5f);
        Assert.Equal(0, v.autoLoginsStarted);
        Assert.False(v.OptionalUpdateShown || v.ForcedUpdateShown);
        return Outcome.SavedTokenCheck;
    }

    [Theory]
    // package address in the answer, the address the update comes from
    [InlineData("https://cdn.example/apps/Tressil_1.3.0.apk", "https://cdn.example/apps/Tressil_1.3.0.apk")]
    [InlineData(null, VersionCheckKit.StoreUrl)]
    public void The_China_edition_takes_the_package_address_and_falls_back_to_the_store_page(string? apkUrl, string expected)
    {
        // Leaves apkUrl out altogether when there is none, instead of sending it as null.
        string update = apkUrl is null ? "{\"applicationVersion\":\"1.3.0\"}" : "{\"applicationVersion\":\"1.3.0\",\"apkUrl\":\"" + apkUrl + "\"}";
        using var server = Answering(new ScriptedAnswer(200, "{\"status\":200,\"versionToUpdate\":" + update + "}"));
        using var v = new VersionCheckKit(server.BaseAddress, china: true);
        Assert.Equal(Outcome.OptionalUpdate, Settle(v));
        Assert.Equal(expected, v.check.appUpdateUrl);
        // The error is expected exactly when the address is missing; with a package address it
        // must not be logged.
        Assert.Equal(apkUrl is null, v.run.host.HasLog("Unable to get download link. Will use intl link instead.", LogType.Error));

        // Without a package the store page opens; a store page is never downloaded as a package.
        if (apkUrl is not null) return;
        v.Answer(VersionCheckKit.En("Popup_UpdateRequiredDesc"), "TwoButtonPopup_Button1");
        Assert.Equal(new[] { VersionCheckKit.StoreUrl }, Application.OpenedUrls);
        // No routine means that the downloader was not started for the store page, although this
        // edition can download packages.
        Assert.Null(v.downloader.downloadRoutine);
    }

    [Fact]
    public void Outside_the_China_edition_the_package_address_is_ignored()
    {
        // The answer offers a package address as in the China case, so the edition alone makes the
        // difference: the update address stays the store page.
        using var server = Answering(new ScriptedAnswer(200, "{\"status\":200,\"versionToUpdate\":{\"applicationVersion\":\"1.3.0\",\"apkUrl\":\"https://cdn.example/Tressil.apk\"}}"));
        using var v = new VersionCheckKit(server.BaseAddress);
        Assert.Equal(Outcome.OptionalUpdate, Settle(v));
        Assert.Equal(VersionCheckKit.StoreUrl, v.check.appUpdateUrl);
    }
}

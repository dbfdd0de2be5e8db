/*
 * Drives a forced update from the refused version check through the package download to the
 * installer and back. Serving scripts the server, TakeTheUpdate brings the client to the popup and
 * accepts it, and AssertBackAtTheUpdate is the common end for declined, refused and failed
 * updates. Between them the tests vary the address, the answers, the limits and the installer,
 * then compare the requests received, the files on disk and the paths handed over. The last test
 * calls the file download directly, without the update dialogue.
 */
using Engine;
using Platform;
using static Tressil.Tests.Accounts.VersionCheckTests;

namespace Tressil.Tests.Accounts;

/// <summary>The China edition's forced update through the package download, against a capture server.</summary>
public class UpdatePackageTests
{
    /// <summary>
    /// Each character here is below 128 and so takes one byte in UTF-8. That lets a test use
    /// Package.Length as the size in bytes.
    /// </summary>
    const string Package = "PK\u0003\u0004 package bytes of version 1.3.0";
    const string PackageName = "Tressil_1.3.0.apk";

    /// <summary>Up (unless told otherwise), refusing this version and naming a package address; the package as told.</summary>
    static CaptureServer Serving(Func<string, string> link, Func<ScriptedAnswer>? package = null, Func<bool>? up = null)
    {
        // The link is a function because the server's address is known only once the server
        // exists. Requests are told apart by the start of their path, and whatever fits none of
        // the three gets a 401.
        var server = new CaptureServer();
        server.answer = r =>
        {
            // The function is asked anew for every ping, so a test can take the server down
            // midway. Being down means a dropped connection, not an error status.
            if (r.Target.StartsWith(HTTP.API_PING, StringComparison.Ordinal))
                return up is null || up() ? new ScriptedAnswer(200, "{}") : new ScriptedAnswer(0, Drop: true);
            if (r.Target.StartsWith(HTTP.API_CHECKVERSION, StringComparison.Ordinal))
                return new ScriptedAnswer(404, "{\"status\":404,\"versionToUpdate\":{\"applicationVersion\":\"1.3.0\",\"apkUrl\":\"" + link(server.BaseAddress) + "\"}}");
            if (r.Target.StartsWith("/downloads/", StringComparison.Ordinal))
                return package?.Invoke() ?? new ScriptedAnswer(200, Package);
            return new ScriptedAnswer(401, "{}");
        };
        return server;
    }

    static string Local(string address) => address + "/downloads/" + PackageName;

    static List<CapturedRequest> Downloads(CaptureServer s) => s.Requests.Where(r => r.Target.StartsWith("/downloads/", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Worked out at each use instead of kept in a field, so it follows the data path in force at
    /// that moment.
    /// </summary>
    static string PackageFolder => Path.Combine(Application.persistentDataPath, APKDownloader.PACKAGE_FOLDER);

    static string ForcedDesc => VersionCheckKit.En("Popup_ForcedUpdateRequiredDesc");
    static string SavedAt => VersionCheckKit.En("UpdatePackageSavedAt");
    static string Reconfirm => VersionCheckKit.En("ReconfirmUpdateInstall");

    /// <summary>The check refuses this version; the user takes the update.</summary>
    static VersionCheckKit TakeTheUpdate(CaptureServer server, Action<VersionCheckKit>? before = null)
    {
        var v = new VersionCheckKit(server.BaseAddress, china: true);
        // The check has to settle before the callback runs. Changes made in the callback, such as
        // a smaller size limit or a lost connection, therefore touch the download but not the
        // version check.
        Assert.Equal(Outcome.ForcedUpdate, Settle(v));
        before?.Invoke(v);
        // A refused address brings the same popup straight back.
        v.Answer(ForcedDesc, "OkPopup_Button", waitUntilGone: false);
        return v;
    }

    /// <summary>Back at the forced update popup, with the download over.</summary>
    static void AssertBackAtTheUpdate(VersionCheckKit v)
    {
        // The popup alone would not do, since it is also up before the download starts. Waiting
        // for the routine to be gone as well makes sure the attempt is over. The login count of 0
        // shows that a failed update does not let the user past it.
        Assert.True(v.Until(() => v.ForcedUpdateShown && v.downloader.downloadRoutine is null),
            "Never back at the update popup. Visible: " + string.Join(" | ", v.run.host.VisibleTexts()));
        Assert.False(v.downloader.apkDownloadingPopup!.activeSelf);
        Assert.Equal(0, v.autoLoginsStarted);
    }

    [Fact]
    public void The_package_is_saved_handed_over_and_asked_for_again_until_declined()
    {
        using var server = Serving(Local);
        using var v = TakeTheUpdate(server);
        string saved = Path.Combine(PackageFolder, PackageName);

        Assert.True(v.Until(() => v.Visible(SavedAt)), "The installer never came. Visible: " + string.Join(" | ", v.run.host.VisibleTexts()));
        Assert.True(v.Visible(saved));
        Assert.Equal(Package, File.ReadAllText(saved));
        // Exactly one hand-over is expected so far, with the full path of the saved file.
        Assert.Equal(new[] { saved }, PackageInstaller.handedOver);
        Assert.True(v.downloader.fullyDownloaded && v.downloader.installPopupShowed);
        Assert.Equal(1f, v.downloader.downloadProgressUI!.fillAmount);

        // A plain file request: the browser-like agent, none of the API's headers.
        var request = Assert.Single(Downloads(server));
        Assert.Equal("/downloads/" + PackageName, request.Target);
        Assert.Equal(APKDownloader.USER_AGENT, request.Header("User-Agent"));
        Assert.Null(request.Header("VANTRE-API-KEY"));
        Assert.Null(request.Header("Authorization"));

        // Back from the installer without installing: asked again; yes hands the same file over again, no new download.
        v.Answer(SavedAt, "OkPopup_Button");
        v.Answer(Reconfirm, "TwoButtonPopup_Button1");
        Assert.True(v.Until(() => v.Visible(SavedAt)));
        Assert.Equal(new[] { saved, saved }, PackageInstaller.handedOver);
        Assert.Single(Downloads(server));

        // Declining ends the loop of hand-over and question. The package stays in the folder as
        // its sole file, with no partial download beside it.
        v.Answer(SavedAt, "OkPopup_Button");
        v.Answer(Reconfirm, "TwoButtonPopup_Button2");
        AssertBackAtTheUpdate(v);
        Assert.Single(Downloads(server));
        Assert.Equal(new[] { PackageName }, Directory.GetFiles(PackageFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Coming_back_to_the_app_counts_as_coming_back_from_the_installer()
    {
        using var server = Serving(Local);
        using var v = TakeTheUpdate(server);
        Assert.True(v.Until(() => v.Visible(SavedAt)));
        // The step between losing and regaining focus gives the client a frame in which it is in
        // the background. The OK button is not pressed, so the question can only come from the
        // return to the app.
        Application.SetFocus(false);
        v.run.host.Step();
        Application.SetFocus(true);
        Assert.True(v.Until(() => v.Visible(Reconfirm)));
    }

    /// <summary>
    /// Query and fragment do not count, so the name parameter has no effect. A backslash separates
    /// segments, which leaves x.apk. An encoded slash or space, a colon, a name of dots alone and
    /// an empty last segment are refused, not cleaned up.
    /// </summary>
    [Theory]
    // the link's path ends in, the saved name (null: refused)
    [InlineData("https://cdn.example/apps/Tressil_2.0.1.apk", "Tressil_2.0.1.apk")]
    [InlineData("https://cdn.example/Tressil-latest.apk?name=../../evil.apk#x", "Tressil-latest.apk")]
    [InlineData("https://cdn.example/dl/Tressil/other/Tressil.apk", "Tressil.apk")]
    [InlineData("https://cdn.example/apps/", null)]
    [InlineData("https://cdn.example/apps/..%2F..%2Fprefs.json", null)]
    [InlineData("https://cdn.example/apps/Tressil%20app.apk", null)]
    [InlineData("https://cdn.example/apps/Tressil\\..\\x.apk", "x.apk")]
    [InlineData("https://cdn.example/apps/...", null)]
    [InlineData("https://cdn.example/apps/Tressil:stream.apk", null)]
    [InlineData("not a link", null)]
    public void Only_the_last_segment_of_safe_characters_names_the_file(string link, string? expected)
    {
        Assert.Equal(expected, APKDownloader.PackageFileName(link));
    }

    /// <summary>
    /// The first three are refused for their scheme or host. The last two point at the test server,
    /// from which other tests do download, so there the file name must be the reason: one is empty,
    /// the other holds an encoded slash.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example/downloads/Tressil.apk")]
    [InlineData("ftp://127.0.0.1/downloads/Tressil.apk")]
    [InlineData("file:///tmp/Tressil.apk")]
    [InlineData("{0}/downloads/")]
    [InlineData("{0}/downloads/..%2FTressil.apk")]
    public void A_refused_package_address_is_not_fetched_and_leads_back_to_the_update(string link)
    {
        // Rows with {0} receive the server's address, which is unknown when the attribute is
        // written. The others pass through the format unchanged.
        using var server = Serving(address => string.Format(System.Globalization.CultureInfo.InvariantCulture, link, address));
        using var v = TakeTheUpdate(server);
        AssertBackAtTheUpdate(v);
        Assert.Empty(Downloads(server));
        Assert.Empty(PackageInstaller.handedOver);
        Assert.True(v.run.host.HasLog("The update package address was refused.", LogType.Error));
    }

    public enum Fault { TooLarge, TimedOut, NotWritable, ServerError }

    /// <summary>
    /// A package over the limit or an unwritable folder would fail the same way again, so one
    /// attempt is enough. A timeout or a server error may pass, so those are repeated up to the
    /// maximum.
    /// </summary>
    [Theory]
    // fault, downloads tried before giving up
    [InlineData(Fault.TooLarge, 1)]
    [InlineData(Fault.NotWritable, 1)]
    [InlineData(Fault.TimedOut, APKDownloader.MAX_DOWNLOAD_ATTEMPTS)]
    [InlineData(Fault.ServerError, APKDownloader.MAX_DOWNLOAD_ATTEMPTS)]
    public void A_download_that_cannot_succeed_leaves_no_package_and_leads_back_to_the_update(Fault fault, int attempts)
    {
        // The task stays open while the client is being tested, so a gated answer cannot arrive
        // before the timeout. It is completed at the very end to release the answers still waiting
        // on the server.
        var never = new TaskCompletionSource();
        using var server = Serving(Local, () => fault switch
        {
            Fault.TimedOut => new ScriptedAnswer(200, Package, Gate: never.Task),
            Fault.ServerError => new ScriptedAnswer(500, "{}"),
            _ => new ScriptedAnswer(200, Package),
        });
        using var v = TakeTheUpdate(server, run =>
        {
            // One byte below the package size is the tightest limit that must still refuse it.
            if (fault == Fault.TooLarge) run.downloader.maxPackageBytes = Package.Length - 1;
            // The short timeout applies to every attempt, so it keeps the repeated tries from
            // adding up to a long test.
            if (fault == Fault.TimedOut) run.downloader.downloadTimeout = TimeSpan.FromSeconds(0.3);
            // A file where the package folder should be: nothing can be written there.
            if (fault == Fault.NotWritable) File.WriteAllText(PackageFolder, "in the way");
        });
        AssertBackAtTheUpdate(v);
        Assert.Equal(attempts, Downloads(server).Count);
        Assert.Empty(PackageInstaller.handedOver);
        Assert.False(v.downloader.fullyDownloaded);
        // A failed attempt must not leave a partial file behind. The folder may not have been
        // created at all, and listing a missing one would throw, hence the check first.
        if (fault != Fault.NotWritable) Assert.Empty(Directory.Exists(PackageFolder) ? Directory.GetFiles(PackageFolder) : Array.Empty<string>());
        Assert.Contains(v.run.host.Errors(), e => e.StartsWith("The update package download failed", StringComparison.Ordinal));
        never.TrySetResult();
    }

    [Fact]
    public void Without_an_installer_each_hand_off_follows_a_new_download_until_the_fifth_fails()
    {
        using var server = Serving(Local);
        // With no way to tell the user, the hand-over fails. Unlike a return from the installer,
        // which reuses the saved file, a failed hand-over leads to a new download, so the
        // downloads count the failures up to the limit.
        using var v = TakeTheUpdate(server, _ => PackageInstaller.tellUser = null);
        AssertBackAtTheUpdate(v);
        Assert.Equal(APKDownloader.MAX_FAILED_HANDOFFS, Downloads(server).Count);
        Assert.False(v.downloader.installPopupShowed);
    }

    [Fact]
    public void Losing_the_connection_before_the_download_tells_so_and_then_shows_the_update()
    {
        bool up = true;
        using var server = Serving(Local, up: () => up);
        // The server goes down after the version check has passed, so the ping before the download
        // is the first to be dropped. Once the message is confirmed, the update popup returns and
        // nothing has been fetched.
        using var v = TakeTheUpdate(server, _ => up = false);
        v.Answer(VersionCheckKit.En("CheckInternet"), "OkPopup_Button");
        AssertBackAtTheUpdate(v);
        Assert.Empty(Downloads(server));
    }

    [Fact]
    public void Each_download_hands_its_own_result_to_its_own_caller()
    {
        using var server = new CaptureServer();
        var gate = new TaskCompletionSource();
        // The first download is held at the gate while the second goes through, so they finish in
        // the reverse of the order in which they started.
        server.answer = r => r.Target.EndsWith("/a.apk", StringComparison.Ordinal)
            ? new ScriptedAnswer(200, "first package", Gate: gate.Task)
            : new ScriptedAnswer(200, "second package");
        using var run = new ClientKit(server.BaseAddress);
        string folder = Path.Combine(run.host.DataFolder, "data");
        var first = run.http.DownloadFile(server.BaseAddress + "/a.apk", null, Path.Combine(folder, "a.apk"), 1024, TimeSpan.FromSeconds(10));
        var second = run.http.DownloadFile(server.BaseAddress + "/b.apk", null, Path.Combine(folder, "b.apk"), 1024, TimeSpan.FromSeconds(10));
        Assert.True(run.RunUntil(() => second.isDone));
        // If the two shared their state, the end of the second would show here as the first being
        // done.
        Assert.False(first.isDone);
        gate.SetResult();
        Assert.True(run.RunUntil(() => first.isDone));

        Assert.Equal(("first package", "second package"), (File.ReadAllText(first.destination), File.ReadAllText(second.destination)));
        Assert.True(first.succeeded && second.succeeded);
        // The result belongs to the object each call returned. The client's common DownloadedData
        // stays null, so callers must not look for a file's content there.
        Assert.Null(run.http.DownloadedData);
    }
}

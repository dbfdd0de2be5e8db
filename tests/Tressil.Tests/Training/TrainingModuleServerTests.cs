/*
 * Plays activity 200 in a signed-in client against a local server and asks the server what it has
 * stored. The tests share one path: start the server, wait for the login screen and the token
 * check, sign in, then wait until the main scene and the training module are ready. The play tests
 * then select and load the activity and end it with a single click. One looks at a plain upload,
 * one at a guest's first synchronisation, and one takes the server offline during play to see the
 * result go up once when it returns. Waits run frames until a condition holds.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Accounts;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Training;

/// <summary>The tap-counting activity launched from the training module of a signed-in run, against the local server.</summary>
public class TrainingModuleServerTests
{
    const string Email = "ann@example.com";
    const string Password = "correct horse battery";

    [Fact]
    public void A_play_of_the_tap_test_is_stored_on_the_server_under_its_catalogue_id()
    {
        using var server = StartServer();
        Register(server, Email, Password);
        // The main scene is built with the training module in it, because the tests wait for its
        // instance and drive the activity through it.
        using var run = new SignInKit(server.address, buildMainScene: () => BrainTrainingModule.AddTo(UIFactory.Canvas("MainCanvas")));
        run.WaitForLoginScreen();
        // The login is sent when the check of a saved token is over and the Blocker object is
        // gone, so the two do not run into each other.
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.Login(Email, Password);
        // The pattern is false while there is no instance as well as while start-up still runs, so
        // the wait can begin before the scene exists.
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true }),
            "The main scene never finished its start-up.");

        var module = BrainTrainingModule.instance!;
        // The load call takes no id: it works on the selection, which must be made first.
        module.SelectActivity("200");
        module.LoadSelectedActivityScene();
        Assert.True(run.RunUntil(() => BrainTrainingActivity.instance is not null && !SceneLoader.instance!.IsLoading), "The activity never started.");
        var activity = BrainTrainingActivity.instance!;
        Input.SetMousePosition(new Vector2(Screen.width / 2f, Screen.height / 2f));
        // The button is held for one stepped frame, so that the activity sees it down, and is then
        // released.
        Input.SetMouseButton(0, true);
        run.host.Step();
        Input.SetMouseButton(0, false);
        // This wait ends on any final status, a failed one too; the check of Uploaded below tells
        // them apart. Without the test for saving it could look at a record still on its way.
        Assert.True(run.RunUntil(() => activity.lastSessionRecord is { } r && !r.SavingToServer && r.GetUploadStatus() != SavedData.UploadStatus.Pending),
            "The session was never uploaded.");

        var record = activity.lastSessionRecord!;
        Assert.Equal(SavedData.UploadStatus.Uploaded, record.GetUploadStatus());
        Assert.NotEqual("", record.GetSessionID());
        string? answer = null, failure = null;
        // The server is asked directly, so the test does not rest on the client's own record of
        // what it sent.
        HTTP.instance!.GET(ServerDataSystem.BrainTrainingSessionsQuery(DateTime.UtcNow), HTTP.GetAPIHeader(run.Login.savedToken!.GetAccessToken()),
            a => answer = a, f => failure = f);
        // Either callback ends the wait, so a refused request shows as its failure text and not as
        // a wait that ran out.
        Assert.True(run.RunUntil(() => answer is not null || failure is not null));
        Assert.Null(failure);
        var sessions = System.Text.Json.JsonDocument.Parse(answer!).RootElement.GetProperty("data");
        var stored = Assert.Single(sessions.EnumerateArray());
        Assert.Equal("200", RecordText.Member(stored, "gameId"));
    }

    [Fact]
    public void A_fresh_guests_first_synchronisation_finds_everything_on_the_server_at_once()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address, buildMainScene: () => BrainTrainingModule.AddTo(UIFactory.Canvas("MainCanvas")));
        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.GuestLogin();
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true }),
            "The main scene never finished its start-up.");

        var syncer = SavedDataSyncer.instance!;
        // One round of each kind means that the first look found nothing missing; a second round
        // would mean that something had to be sent again.
        Assert.Equal((1, 1), (syncer.RecordRoundsRun, syncer.ProgressRoundsRun));
        Assert.False(run.Login.savedToken!.HasUnuploadedUserFiles());
        Assert.DoesNotContain(run.LogTexts(), t => t.Contains("still not on the server", StringComparison.Ordinal));
    }

    /// <param name="stayOnResults">The user stays on the results screen while the server comes back.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_play_while_the_server_is_away_goes_up_once_when_it_is_back_while_the_program_runs(bool stayOnResults)
    {
        using var server = StartServer();
        Register(server, Email, Password);
        using var run = new SignInKit(server.address, buildMainScene: () => BrainTrainingModule.AddTo(UIFactory.Canvas("MainCanvas")));
        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true }),
            "The main scene never finished its start-up.");

        // The server goes away after sign-in and start-up, which both need it, and before the play
        // whose upload must wait.
        server.options.Failure = LocalServer.FailureMode.Offline;
        var module = BrainTrainingModule.instance!;
        module.SelectActivity("200");
        module.LoadSelectedActivityScene();
        Assert.True(run.RunUntil(() => BrainTrainingActivity.instance is not null && !SceneLoader.instance!.IsLoading), "The activity never started.");
        var activity = BrainTrainingActivity.instance!;
        Input.SetMousePosition(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Input.SetMouseButton(0, true);
        run.host.Step();
        Input.SetMouseButton(0, false);
        var waiting = ShellUI.Localize("ResultsKeptForServer");
        // The looked-for text comes from the same localisation key as the message, so the test
        // holds in any language.
        Assert.True(run.RunUntil(() => run.host.VisibleTexts().Any(t => t.Contains(waiting, StringComparison.Ordinal))), "Nothing said that the results wait for the server.");
        var record = activity.lastSessionRecord!;
        // Pending, and not a failed status, is what lets the record go up later.
        Assert.Equal(SavedData.UploadStatus.Pending, record.GetUploadStatus());
        if (!stayOnResults) LeaveActivity(run, activity);

        // The server comes back; nobody restarts the program.
        server.options.Failure = LocalServer.FailureMode.None;
        // Longer frames of 0.1 seconds let the time between two looks for waiting uploads pass in
        // fewer steps.
        run.host.frameSeconds = 0.1f;
        // Each try sends a new query and runs frames of its own while it waits, and the client's
        // upload goes on in those frames.
        Assert.True(run.RunUntil(() => StoredSessions(server, run) == 1), "The session did not go up while the program ran.");
        if (stayOnResults)
        {
            // The activity is still the same object, so the upload happened without the user
            // leaving the results.
            Assert.Same(activity, BrainTrainingActivity.instance);
            LeaveActivity(run, activity);
        }
        // The server can have the session before the client has taken in the answer, so the mark
        // gets a wait of its own.
        Assert.True(run.RunUntil(() => !run.Login.savedToken!.HasUnuploaded_BrainTrainingModuleData()), "The records stayed marked as not uploaded.");
        // Later looks find nothing more to send.
        double until = Time.unscaledTime + 3 * PendingUploadWatcher.CheckSeconds;
        Assert.True(run.RunUntil(() => Time.unscaledTime > until));
        Assert.Equal(1, StoredSessions(server, run));
    }

    /// <summary>
    /// Returns when loading is over and the activity is gone, so the caller goes on from the
    /// training module's screen.
    /// </summary>
    static void LeaveActivity(SignInKit run, BrainTrainingActivity activity)
    {
        activity.ReturnToActivityScreen();
        Assert.True(run.RunUntil(() => !SceneLoader.instance!.IsLoading && !BrainTrainingActivity.instance));
    }

    /// <summary>
    /// Counts the sessions the server holds for the signed-in user. A failed query gives -1, which
    /// equals no expected count, so a caller that waits for 1 just tries again.
    /// </summary>
    static int StoredSessions(ServerFailureTests.LocalServerKit server, SignInKit run)
    {
        string? answer = null, failure = null;
        HTTP.instance!.GET(ServerDataSystem.BrainTrainingSessionsQuery(DateTime.UtcNow), HTTP.GetAPIHeader(run.Login.savedToken!.GetAccessToken()),
            a => answer = a, f => failure = f);
        Assert.True(run.RunUntil(() => answer is not null || failure is not null));
        if (failure is not null) return -1;
        return System.Text.Json.JsonDocument.Parse(answer!).RootElement.GetProperty("data").GetArrayLength();
    }
}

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
        using var run = new SignInKit(server.address, buildMainScene: () => BrainTrainingModule.AddTo(UIFactory.Canvas("MainCanvas")));
        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true }),
            "The main scene never finished its start-up.");

        var module = BrainTrainingModule.instance!;
        module.SelectActivity("200");
        module.LoadSelectedActivityScene();
        Assert.True(run.RunUntil(() => BrainTrainingActivity.instance is not null && !SceneLoader.instance!.IsLoading), "The activity never started.");
        var activity = BrainTrainingActivity.instance!;
        Input.SetMousePosition(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Input.SetMouseButton(0, true);
        run.host.Step();
        Input.SetMouseButton(0, false);
        Assert.True(run.RunUntil(() => activity.lastSessionRecord is { } r && !r.SavingToServer && r.GetUploadStatus() != SavedData.UploadStatus.Pending),
            "The session was never uploaded.");

        var record = activity.lastSessionRecord!;
        Assert.Equal(SavedData.UploadStatus.Uploaded, record.GetUploadStatus());
        Assert.NotEqual("", record.GetSessionID());
        string? answer = null, failure = null;
        HTTP.instance!.GET(ServerDataSystem.BrainTrainingSessionsQuery(DateTime.UtcNow), HTTP.GetAPIHeader(run.Login.savedToken!.GetAccessToken()),
            a => answer = a, f => failure = f);
        Assert.True(run.RunUntil(() => answer is not null || failure is not null));
        Assert.Null(failure);
        var sessions = System.Text.Json.JsonDocument.Parse(answer!).RootElement.GetProperty("data");
        var stored = Assert.Single(sessions.EnumerateArray());
        Assert.Equal("200", RecordText.Member(stored, "gameId"));
    }
}

/*
 * Takes one account through the whole round: register on a local server, sign in, load the main
 * scene, play the adult assessment, save it and return. Server replies and scene loads finish over
 * several frames, so each stage is awaited with RunUntil before the next one touches its objects.
 * The stored result is then read back from the server and compared with the record in memory.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Tressil.Tests.Accounts;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Assessments;

/// <summary>The adult assessment taken by a signed-in user against the local server, from the main scene and back.</summary>
public class AssessmentServerTests
{
    const string Email = "ann@example.com";
    const string Password = "correct horse battery";

    [Fact]
    public void A_finished_assessment_is_stored_on_the_server_and_its_programme_becomes_the_active_one()
    {
        // Declared before the kit, so it is disposed after it and the client does not outlive its
        // server.
        using var server = StartServer();
        Register(server, Email, Password, dob: "041985");
        using var run = new SignInKit(server.address, buildMainScene: () => BrainTrainingModule.AddTo(UIFactory.Canvas("MainCanvas")));
        run.WaitForLoginScreen();
        // Signing in has to wait until the token check has reported and the blocker is gone.
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.Login(Email, Password);
        // A loaded scene is not enough: the loader must be idle and the module's start-up done,
        // since the assessment and the later checks use its data.
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true }),
            "The main scene never finished its start-up.");

        AssessmentOpener.Open(NavigationMenuManager.ASSESSMENT);
        Assert.True(run.RunUntil(() => !SceneLoader.instance!.IsLoading && AssessmentManager.instance?.normalAssessmentController is { } c && c.IntroPanelcg!.alpha > 0),
            "The adult assessment never started.");
        Assert.False(run.IsSceneLoaded("Tressil"));
        var manager = AssessmentManager.instance!;
        var player = new AdultAssessmentPlayer(run.host, manager.normalAssessmentController!);
        // Wrong memory answers make memory the weakest component, so the recommendation is not the attention tie-break.
        player.right = (item, _) => item.GetTestType() is not (TrainingAndAssessment.TEST_TYPE.ImmediateRecall or TrainingAndAssessment.TEST_TYPE.DelayedRecall);
        player.PlayAll();
        // While the record is being saved the wait popup is up and the results wait behind it.
        var controller = manager.normalAssessmentController!;
        // Stops on a frame where the save is still running; the next two checks hold only in that
        // window, before FinishedRecord is set.
        Assert.True(run.RunUntil(() => controller.LastRecord is { } r && r.IsSaving()), "The record was never saved.");
        Assert.False(manager.AssessmentResults!.activeSelf);
        Assert.True(run.host.IsTextVisible(ShellUI.Localize("SavingData")));
        Assert.True(run.RunUntil(() => manager.FinishedRecord is not null), "Saving never ended.");
        Assert.True(manager.AssessmentResults!.activeSelf);

        var record = manager.FinishedRecord!;
        Assert.Equal(SavedData.UploadStatus.Uploaded, record.GetUploadStatus());
        // The id comes from the upload and is compared with the server's own copy below.
        Assert.NotEqual(0, record.assessmentID);
        Assert.Equal(0, record.MemoryCognitiveComponent);
        Assert.True(manager.TrainingRecommendationUI!.activeSelf);
        var data = (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;
        var programme = data.GetActiveTrainingProgramme()!;
        // The programme carries the record's new id and has not started: an assessment recommends
        // a programme but does not begin it.
        Assert.Equal((TrainingManager.ProgrammeType.Memory, record.assessmentID, false), (programme.programmeType, programme.startAssessmentID, programme.HasStarted()));
        // Same checks for the very object, so the module holds the finished record itself and not
        // a copy.
        Assert.Same(record, data.GetLatestAssessmentRecord());

        string? answer = null, failure = null;
        // Asks the server directly instead of trusting local data. Either callback ends the wait,
        // so a failed request shows its message instead of timing out.
        HTTP.instance!.GET(ServerDataSystem.AssessmentsQuery(), HTTP.GetAPIHeader(run.Login.savedToken!.GetAccessToken()), a => answer = a, f => failure = f);
        Assert.True(run.RunUntil(() => answer is not null || failure is not null));
        Assert.Null(failure);
        // Single fails if the record was uploaded twice or not at all.
        var stored = Assert.Single(JsonDocument.Parse(answer!).RootElement.GetProperty("data").EnumerateArray());
        Assert.Equal(record.assessmentID, stored.GetProperty("id").GetInt32());
        // An unreadable score becomes -1, which no total can equal, so the comparison fails
        // instead of throwing.
        Assert.Equal(record.score_Total, RecordText.TryIntMember(stored, "overallScore", out var total) ? total : -1);
        Assert.Equal("VANTRE_01", RecordText.Member(stored, "type"));

        // Leaving the results goes back to the main scene on the assessment panel.
        // The wait popup fades out first.
        run.host.Advance(1);
        run.host.Click(AssessmentScene.BackButtonName);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Assessment") && !SceneLoader.instance!.IsLoading), "The main scene never came back.");
        Assert.Equal(NavigationMenuManager.ASSESSMENT, PersistentNavigationTracker.instance!.GoToNavigationMenuIndex);
    }
}

/*
 * Takes a child assessment through the whole program: register and sign in, open the assessment,
 * play it to its end, then compare the finished record with what the server stored. The birth year
 * given at registration decides which band opens. Each stage waits for the state the next one
 * needs, so the order of the waits matters. The last step asks the server itself, so that a record
 * merely marked as uploaded would not pass.
 */
using System.Text.Json;
using Engine;
using Engine.UI;
using Tressil.Tests.Accounts;
using static Tressil.Tests.Accounts.ServerAccounts;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>A child band taken by a signed-in child against the local server, the band chosen by the child's age.</summary>
public class ChildAssessmentServerTests
{
    const string Password = "correct horse battery";

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, 6)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03, 4)]
    public void A_finished_child_assessment_is_stored_and_uploaded_with_its_bands_type(ASSESSMENTTYPE band, int age)
    {
        string email = "mia" + age + "@example.com";
        using var server = StartServer();
        // The year is counted back from today's, so the child keeps the age of the case whatever
        // year the test runs in.
        Register(server, email, Password, dob: "01" + (DateTime.Now.Year - age).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var run = new SignInKit(server.address, buildMainScene: () => BrainTrainingModule.AddTo(UIFactory.Canvas("MainCanvas")));
        run.WaitForLoginScreen();
        // Signing in has to wait until the token check is over and the blocker has gone.
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.Login(email, Password);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true }),
            "The main scene never finished its start-up.");

        AssessmentOpener.Open(NavigationMenuManager.ASSESSMENT);
        // The controller can exist before its intro can be seen, so the wait also asks for a
        // visible intro panel.
        Assert.True(run.RunUntil(() => !SceneLoader.instance!.IsLoading && AssessmentManager.instance?.childAssessmentController is ChildAssessmentController c && c.IntroPanelcg!.alpha > 0),
            "The child assessment never started.");
        var manager = AssessmentManager.instance!;
        Assert.Equal(band, manager.GetAssessmentType());
        // Longer frames take the timed parts of the play in fewer steps: ten frames to a second.
        run.host.frameSeconds = 0.1f;
        new ChildAssessmentPlayer(run.host, (ChildAssessmentController)manager.childAssessmentController!).PlayAll();
        // PlayAll returns when the controller has ended; the record may come later, once saving is
        // done.
        Assert.True(run.RunUntil(() => manager.FinishedRecord is not null), "Saving never ended.");
        Assert.True(manager.AssessmentResults!.activeSelf);

        var record = manager.FinishedRecord!;
        Assert.Equal((band.ToString(), SavedData.UploadStatus.Uploaded), (record.assessmentType, record.GetUploadStatus()));
        Assert.NotEqual(0, record.assessmentID);
        var data = (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;
        Assert.Same(record, data.GetLatestAssessmentRecord());

        string? answer = null, failure = null;
        // Either callback ends the wait below, so a failed request shows its own message in
        // Assert.Null instead of running into the time limit.
        HTTP.instance!.GET(ServerDataSystem.AssessmentsQuery(), HTTP.GetAPIHeader(run.Login.savedToken!.GetAccessToken()), a => answer = a, f => failure = f);
        Assert.True(run.RunUntil(() => answer is not null || failure is not null));
        Assert.Null(failure);
        // Exactly one stored assessment is expected, so uploading the same record twice would fail
        // here.
        var stored = Assert.Single(JsonDocument.Parse(answer!).RootElement.GetProperty("data").EnumerateArray());
        Assert.Equal(record.assessmentID, stored.GetProperty("id").GetInt32());
        Assert.Equal(band.ToString(), RecordText.Member(stored, "type"));
        // A total that is missing or no number becomes -1, which cannot equal the score of a
        // played test.
        Assert.Equal(record.score_Total, RecordText.TryIntMember(stored, "overallScore", out var total) ? total : -1);
    }
}

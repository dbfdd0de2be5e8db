/*
 * Runs one long scenario through the real screens and a local server: sign in, take the
 * assessment, start the recommended programme, play its seven days, then start and stop the next
 * one. SetDay moves the static programme clock from day to day, and Records asks the server what
 * it has stored. The steps build on each other, and each RunUntil waits for a scene load, a save
 * or a reply before the next step relies on it. The final checks read the stored record back
 * through the programme's own parser and compare it with the scores handed in.
 */
using System.Text.Json;
using Engine;
using Tressil.Tests.Accounts;
using Tressil.Tests.Assessments;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Progress;

/// <summary>A light programme followed for its seven days by a signed-in user against the local server.</summary>
public class ProgrammeServerRunTests : IDisposable
{
    const string Email = "ann@example.com";
    const string Password = "correct horse battery";

    /// <summary>
    /// Saved as the test object is created, before the test body replaces the hooks, and put back
    /// in Dispose even when an assertion fails.
    /// </summary>
    readonly Func<DateTime> utc = BrainTrainingProgramme.utcNow;
    readonly Func<TimeZoneInfo> zone = BrainTrainingProgramme.timeZone;
    readonly Func<bool> headband = TrainingGameButton.headbandConnected;

    public void Dispose()
    {
        BrainTrainingProgramme.utcNow = utc;
        BrainTrainingProgramme.timeZone = zone;
        TrainingGameButton.headbandConnected = headband;
        BrainTrainingActivity.IsTrainingSession = false;
    }

    /// <summary>
    /// Day 1 is the given moment itself, so day - 1 days are added. With UTC as the zone, local and
    /// UTC dates agree and each call moves the programme by whole days.
    /// </summary>
    static void SetDay(DateTime dayOneMorningUtc, int day)
    {
        var now = dayOneMorningUtc.AddDays(day - 1);
        BrainTrainingProgramme.utcNow = () => now;
        BrainTrainingProgramme.timeZone = () => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Needs a signed-in user, since the request carries the access token saved at login.
    /// </summary>
    static List<JsonElement> Records(SignInKit run)
    {
        string? answer = null, failure = null;
        HTTP.instance!.GET(ServerDataSystem.TrainingRecordsQuery(), HTTP.GetAPIHeader(run.Login.savedToken!.GetAccessToken()), a => answer = a, f => failure = f);
        // The reply comes through callbacks while the host runs, so the wait ends on either one; a
        // failure is then reported by the next assertion instead of by a timeout.
        Assert.True(run.RunUntil(() => answer is not null || failure is not null));
        Assert.Null(failure);
        // Each element is cloned so that it no longer depends on the JsonDocument it was parsed
        // from.
        return JsonDocument.Parse(answer!).RootElement.GetProperty("data").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    [Fact]
    public void A_programme_started_from_the_recommendation_runs_seven_days_and_lands_on_the_server()
    {
        // The week lies in the past, so the server sees no date ahead of its own.
        var dayOne = DateTime.SpecifyKind(DateTime.UtcNow.Date.AddDays(-8).AddHours(9), DateTimeKind.Utc);
        // Day 1 is eight days back, so even day 8, used at the end for the next programme, falls
        // on yesterday.
        SetDay(dayOne, 1);
        TrainingGameButton.headbandConnected = () => true;
        // Declared before the sign-in kit and therefore disposed after it, so the server outlives
        // the client that talks to it.
        using var server = StartServer();
        Register(server, Email, Password, dob: "041985");
        using var run = new SignInKit(server.address, buildMainScene: () => new TressilMainScene().Build());
        run.WaitForLoginScreen();
        // Login has to wait for the token check to finish and for the blocker to disappear.
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10);
        run.Login.Login(Email, Password);
        // The scene being loaded is not enough: the loader must be idle and the module's start-up
        // done. The pattern is false while there is no module instance. It is used again for the
        // return from the assessment.
        bool MainReady() => run.IsSceneLoaded("Tressil") && !SceneLoader.instance!.IsLoading && BrainTrainingModule.instance is { StartupDone: true };
        Assert.True(run.RunUntil(MainReady), "The main scene never finished its start-up.");

        // The programme panel without a programme leads to the assessment.
        run.host.Click("ProgrammeButton");
        run.host.Advance(0.5f);
        run.host.Click(ProgrammeScreens.TakeAssessmentButtonName);
        Assert.True(run.RunUntil(() => !SceneLoader.instance!.IsLoading && AssessmentManager.instance?.normalAssessmentController is { } c && c.IntroPanelcg!.alpha > 0),
            "The adult assessment never started.");
        var manager = AssessmentManager.instance!;
        var player = new AdultAssessmentPlayer(run.host, manager.normalAssessmentController!);
        // Every item is answered correctly except the two recall tests, which makes memory the
        // weak component and leads to the Memory programme checked below.
        player.right = (item, _) => item.GetTestType() is not (TrainingAndAssessment.TEST_TYPE.ImmediateRecall or TrainingAndAssessment.TEST_TYPE.DelayedRecall);
        player.PlayAll();
        Assert.True(run.RunUntil(() => manager.FinishedRecord is not null), "Saving never ended.");
        run.host.Advance(1);

        // Come from the programme panel, the recommendation starts the programme itself.
        Assert.True(run.host.Find(AssessmentScene.StartProgrammeButtonName).activeInHierarchy);
        run.host.Click(AssessmentScene.StartProgrammeButtonName);
        run.host.Click(ProgrammeScreens.IntensityPrefix + "Light");
        run.host.Advance(0.5f);
        run.host.Click("TwoButtonPopup_Button1");
        var data = (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;
        var programme = data.GetActiveTrainingProgramme()!;
        Assert.Equal((TrainingManager.ProgrammeType.Memory, "Memory-Light-Adult"), (programme.programmeType, programme.GetProgramme().name));
        // A positive ID shows that the programme has been created on the server; the days are
        // played only after that.
        Assert.True(run.RunUntil(() => MainReady() && !run.IsSceneLoaded("Assessment") && programme.GetID() > 0), "The main scene never came back.");

        var panel = run.host.Find(ProgrammeScreens.ProgrammeViewName).GetComponent<TrainingPanel>()!;
        var graph = panel.trainingProgressGraph!;
        for (int day = 1; day <= 7; day++)
        {
            SetDay(dayOne, day);
            // Hiding and showing the panel after the clock has moved makes it read the new day.
            panel.gameObject.SetActive(false);
            panel.gameObject.SetActive(true);
            Assert.Equal(day + "/7", panel.daysText!.text);
            var games = programme.GetScheduleForToday()!.gameRecords;
            Assert.Equal(2, games.Count);
            for (int i = 0; i < games.Count; i++)
            {
                panel.trainingGameButtons[i].childClickBehaviour!.ButtonOnClickBehavior();
                Assert.True(run.RunUntil(() => BrainTrainingActivity.instance is not null && !SceneLoader.instance!.IsLoading), "The programme game never loaded.");
                Assert.True(BrainTrainingActivity.IsTrainingSession);
                Assert.Equal(games[i].gameLevel, LevelSelectorUI.SelectedLevel);
                // The activity's end with the headband hands its result over like this.
                BrainTrainingModule.instance!.UpdateTrainingCurrentPlayedGameRecord(50 + 5 * day + i, true, true);
                BrainTrainingActivity.instance!.ReturnToActivityScreen();
                // Also waits for the save to finish, so the next game or the next day does not
                // start while the previous result is still on its way.
                Assert.True(run.RunUntil(() => BrainTrainingActivity.instance is null && !SceneLoader.instance!.IsLoading && !programme.IsSaving()),
                    "The game never went.");
            }
            // The day popup, then on the last day the end prompt.
            Assert.True(run.RunUntil(() => run.host.IsTextVisible(ShellUI.Localize("TrainingSessionCompleted"))), "Day " + day + " had no day popup.");
            run.host.Advance(0.5f);
            run.host.Click("OkPopup_Button");
            run.host.Advance(0.5f);
            // Both games of each day so far were played, so there is one node per day and no gap.
            Assert.Equal(day, graph.spawnedGraphNodes.Count(n => n is not null));
        }
        // The assessment was taken during this run and all games were attempted, which calls for
        // the prompt with assessment.
        Assert.True(panel.trainingEndWithAssessmentPrompt!.gameObject.activeInHierarchy);
        Assert.True(run.host.IsTextVisible(ShellUI.Localize("TrainingProgrammeCompleted")));
        Assert.True(data.trainingEndPromptSeen);
        Assert.NotSame(programme, data.GetActiveTrainingProgramme());

        // The next programme, recommended by the same assessment, is started and stopped on its first day: its record goes.
        run.host.Click(ProgrammeScreens.EndPromptWithName + "Ok");
        run.host.Advance(0.5f);
        SetDay(dayOne, 8);
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        var next = data.GetActiveTrainingProgramme()!;
        // Called directly, which skips the intensity choice and its confirmation; those were
        // covered by the first start.
        panel.StartTraining("Light");
        Assert.True(run.RunUntil(() => next.GetID() > 0 && !next.IsSaving()), "The next programme was never created.");
        // The finished programme and the one just started each have a record.
        Assert.Equal(2, Records(run).Count);
        run.host.Click(ProgrammeScreens.StopButtonName);
        run.host.Advance(0.5f);
        run.host.Click("TwoButtonPopup_Button1");
        // The server is asked only once the ID is back at -1, because && stops at a false left
        // side; otherwise each polling step would send a request.
        Assert.True(run.RunUntil(() => next.GetID() == -1 && Records(run).Count == 1), "The stopped programme's record was not deleted.");
        // No deletion is left waiting once the server has dropped the record.
        Assert.Equal("", data.trainingIDsToDelete);

        var stored = Assert.Single(Records(run));
        // The record that remains must be the finished programme's, not the stopped one's.
        Assert.Equal(programme.GetID(), stored.GetProperty("id").GetInt32());
        var reread = new BrainTrainingProgramme();
        Assert.True(reread.TryParseServerRecord(stored.GetRawText()));
        Assert.Equal(7, reread.trainingRecords.Count);
        Assert.All(reread.trainingRecords.SelectMany(d => d.gameRecords), g => Assert.True(g.attempted && g.passed && g.unlocked));
        // The expected list is 55, 56, 60, 61 and so on to 85, 86, so both the order of the days
        // and the order of games within a day must survive the round trip.
        Assert.Equal(Enumerable.Range(1, 7).SelectMany(d => new[] { 50 + 5 * d, 51 + 5 * d }), reread.trainingRecords.SelectMany(d => d.gameRecords).Select(g => g.brainScore));
    }
}

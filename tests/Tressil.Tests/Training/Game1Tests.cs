/*
 * Plays the Game1 activity through GameKit, from the opening tap to the session record, results
 * screen and training programme. A test gives the kit a short level table, calls StartPlay, taps,
 * and then runs frames until the state or record it waits for appears. Time stands still between
 * the kit's calls, so checks that follow one another see the same frame. The classes cover a play
 * with the headband, the closing banner, the pause menu, a programme day and the separate progress
 * panel.
 */
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

public class Game1Tests
{
    const string Scene = Game1Scene.SceneName;
    /// <summary>
    /// Level 1 asks for 5 clicks in 4 seconds, which keeps the play short and gives the tests below
    /// known numbers.
    /// </summary>
    const string ShortLevels = "Level,ClicksRequired,Duration\n1,5,4\n2,6,4\n3,20,10\n";

    [Fact]
    public void A_play_with_the_headband_ends_in_a_session_record_with_its_scores()
    {
        // Declared before the kit so that it is disposed after it; using declarations are undone
        // in reverse order.
        using var clock = new RecorderOnEngineClock();
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = ShortLevels, Generation = 1, Attention = _ => 0.9, WithModule = true, Level = 1, ActivityID = "7" });
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        Assert.Equal((1, 5, 4f), (game.level, game.clicksRequired, game.duration));
        var disc = kit.host.Find("TapDisc").GetComponent<CanvasGroup>()!;
        Assert.Equal(0, disc.alpha);

        kit.StartPlay();
        kit.Run(0.1);
        Assert.Equal(1, disc.alpha);
        // Six taps are one more than level 1 requires. The play still runs until its four seconds
        // are over, hence the wait for End.
        for (int i = 0; i < 6; i++) kit.Tap();
        Assert.True(kit.RunUntil(() => kit.State == State.End, 10), "The play never ended.");
        Assert.True(game.clicksMet);
        kit.Run(0.1);
        Assert.True(kit.host.IsTextVisible("Congratulations!"));
        Assert.True(game.IsTrainingPassed);
        Assert.True(game.gameoverUI!.passedUI!.activeSelf);
        Assert.Equal(0, disc.alpha);

        Assert.True(kit.RunUntil(() => game.lastSessionRecord is not null, 5), "No session record.");
        var record = game.lastSessionRecord!;
        string history = LocalDataSystem.GetUserSavePath() + "SessionHistoryData.txt";
        // The history file is written some time after the record exists, so the test keeps running
        // frames until the file holds this play's start time.
        Assert.True(kit.RunUntil(() => File.Exists(history) && File.ReadAllText(history).Contains(game.dateTimeStarted, StringComparison.Ordinal), 30),
            "The record never reached the session history file.");
        Assert.Equal(SessionRecord.CortalinkState.WITH_CORTALINK, record.IsWithCortalink());
        Assert.Equal(100f, record.GetBrainScore());
        Assert.Equal(100f / 3f, record.GetCognitiveScore(), 3);
        // The activity id was given to the kit as the text "7" and comes back from the record as a
        // number.
        Assert.Equal((63, 1, 7), (record.GetAttentionThreshold(), record.GetLevel(), record.GetActivityID()));
        Assert.Equal("CORTALINK1", record.ConvertToUploadable()!["cortalinkVersion"]!.GetValue<string>());
        // The start time contains colons, which Windows does not allow in file names, so the CSV
        // name carries dashes in their place.
        Assert.EndsWith(game.dateTimeStarted.Replace(":", "-") + ".csv", record.GetAttachedFileFilename());
        // The play ends on a frame boundary, so the time may lie slightly off the level's 4
        // seconds.
        Assert.InRange(record.GetTimePlayed(), 3.9f, 4.2f);
        Assert.True(kit.Progress!.IsPassed(1));
        // Passing level 1 opens level 2 in the same progress object that the kit handed to the
        // activity selection.
        Assert.Equal(2, kit.Progress.GetMaxUnlockedLevel());

        // The results screen shows the play's scores once the record's upload has ended either way.
        var results = game.resultsUI!;
        Assert.True(results.gameObject.activeInHierarchy);
        Assert.True(kit.RunUntil(() => results.scoreDisplay!.activeSelf, 20), "The scores never showed.");
        // Gives the displayed scores and the ring time to reach their final values before they are
        // compared exactly.
        kit.Run(1.2);
        Assert.Equal(("0m 4s", "1", "0", "100"), (results.timePlayedUI!.text, results.levelUI!.text, results.gameScoreUI!.text, results.brainScoreUI!.text));
        Assert.True(kit.host.IsTextVisible("You unlocked the next level!"));
        Assert.Equal(1f, results.brainScoreFill!.fillCircle!.fillAmount, 3);

        // The brain tab draws the play's attention over its four seconds.
        kit.Click(ResultsScreen.DetailsButtonName);
        kit.Click(ResultsScreen.TabButtonNames[BrainTraining_ScorePanelUI.BrainScoreTab]);
        var graph = results.ScorePanel!.brainScoreGraph!;
        Assert.Equal(1f, graph.cg!.alpha);
        Assert.InRange(graph.lastVal, 4f, 6f);
        // The grid has one column per whole second of the time axis: a last value of 4.6 would
        // give 4 columns.
        Assert.Equal((int)graph.lastVal, graph.grid!.gridSize.x);
        Assert.NotEmpty(graph.LineGraph[0].LineGraph!.points);
        Assert.All(graph.LineGraph[0].LineGraph!.points, p => Assert.InRange(p.y, 0.5f, 1f));
        kit.Click(ResultsScreen.ClosePanelButtonName);

        // Back leaves for the module.
        kit.Click(ResultsScreen.BackButtonName);
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 10), "The activity scene stayed open.");
        // The record is still read after its scene has gone, so it must not depend on objects of
        // that scene.
        Assert.NotEqual("", record.GetMentalState());
        Assert.True(File.Exists(record.GetAttachedFileFilename()), "The raw EEG file named by the record was removed.");
    }
}

public class Game1BannerTests
{
    [Theory]
    [InlineData(5, true, "Congratulations!")]
    [InlineData(4, false, "Try harder")]
    public void Without_a_headband_the_banner_follows_the_taps_in_its_texts_and_its_look(int taps, bool met, string header)
    {
        // No generation is set, so no headband is connected. Without a module the kit plays level
        // 3, which is why the table needs three rows; they are equal, so the level makes no
        // difference.
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = "Level,ClicksRequired,Duration\n1,5,3\n2,5,3\n3,5,3\n" });
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        kit.StartPlay();
        // The tap with which StartPlay leaves the Start state is not counted as a click; otherwise
        // the case of 4 taps would reach the required 5.
        for (int i = 0; i < taps; i++) kit.Tap();
        Assert.True(kit.RunUntil(() => kit.State == State.End, 5));
        kit.Run(0.1);
        Assert.Equal(met, game.clicksMet);
        Assert.True(kit.host.IsTextVisible(header));
        // No brain score, so the programme's pass is not given even when the taps were met; the banner that
        // congratulates still looks passed, as a cross beside "Congratulations!" would contradict it.
        Assert.False(game.IsTrainingPassed);
        Assert.Equal(met, game.gameoverUI!.passedUI!.activeSelf);
        Assert.Equal(!met, game.gameoverUI.failedUI!.activeSelf);
        Assert.Equal(0f, game.eegScore);
    }
}

public class Game1MenuTests
{
    /// <summary>
    /// Thirty seconds are far more than the tests below play, so a level cannot run out while the
    /// menu is being tried.
    /// </summary>
    const string Levels = "Level,ClicksRequired,Duration\n1,5,30\n2,5,30\n3,5,30\n";

    [Fact]
    public void Pause_stops_the_clock_resume_goes_on_and_restart_starts_over()
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = Levels });
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        kit.StartPlay();
        kit.Run(2);
        kit.Click(Game1Scene.PauseButtonName);
        Assert.Equal(State.Pause, kit.State);
        float elapsed = game.timeElapsed;
        kit.Run(5);
        // Exact equality is meant: five seconds of frames in Pause must add nothing to the elapsed
        // time.
        Assert.Equal(elapsed, game.timeElapsed);

        kit.Click(Game1Scene.ResumeButtonName);
        // The game resumes once the menu's exit transition has played.
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 1), "Resume never went back to Play.");
        Assert.False(game.inActivityMenu!.pauseMenu!.activeSelf);
        kit.Run(1);
        Assert.True(game.timeElapsed > elapsed);

        kit.Click(Game1Scene.PauseButtonName);
        kit.Click(Game1Scene.RestartButtonName);
        // Click itself runs two frames, and the restart has to reach Start within them; there is
        // no further wait here.
        Assert.Equal(State.Start, kit.State);
        Assert.Equal((0, 0f), (game.clicks, game.timeElapsed));
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("ClickAnywhereToStart")));
    }

    [Fact]
    public void Quit_leaves_the_activity_without_a_record()
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = Levels, WithModule = true });
        var game = kit.Activity;
        kit.StartPlay();
        kit.Click(Game1Scene.PauseButtonName);
        kit.Click(Game1Scene.QuitButtonName);
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("ExitGameBody")));
        // Quit only opens a confirmation. The scene closes after the popup's first button has been
        // clicked.
        kit.Click("TwoButtonPopup_Button1");
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Game1Scene.SceneName) is null, 10));
        Assert.Null(game.lastSessionRecord);
        Assert.False(BrainTrainingActivity.IsTrainingSession);
    }
}

public class Game1ProgrammeTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_programme_game_records_the_day_only_when_played_with_the_headband(int generation, bool recorded)
    {
        // Made before the kit, and therefore disposed after it, as in the headband test above.
        using var clock = new RecorderOnEngineClock();
        // Filled by PrepareModule, which the kit's constructor runs, so it is set by the time the
        // play begins.
        BrainTrainingProgramme? programme = null;
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options
        {
            LevelTable = "Level,ClicksRequired,Duration\n1,1,3\n",
            Generation = generation,
            Attention = _ => 0.9,
            WithModule = true,
            ActivityID = "200",
            PrepareModule = module =>
            {
                programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 1)
                {
                    programme = new TrainingProgrammeList.TrainingProgramme
                    {
                        id = 1,
                        name = "Focus-Light-Adult",
                        duration = 1,
                        trainingSessions = [new() { gameSessions = [new() { gameID = "200" }] }],
                    },
                    started = true,
                    dateTimeStarted = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
                };
                programme.SetScheduleForToday();
                // The index counts from one: 1 stands for the entry read below as gameRecords[0].
                programme.GameRecordIndexBeingPlayed = 1;
                ((BrainTrainingModuleData)module.moduleData!).SetActiveTrainingProgramme(programme);
            },
        });
        // Must follow the kit's construction, because the constructor resets this flag to false.
        BrainTrainingActivity.IsTrainingSession = true;
        kit.StartPlay();
        // A game score out of reach fails the level by its own rule; the brain score still passes the programme game.
        kit.Activity.passingGameScore = int.MaxValue;
        kit.Tap();
        // A session record is made with and without the headband; only the programme's day record
        // differs between the two cases.
        Assert.True(kit.RunUntil(() => kit.Activity.lastSessionRecord is not null, 15), "No session record.");
        var day = programme!.GetScheduleForToday()!.gameRecords[0];
        Assert.Equal(recorded, day.attempted);
        // Without the headband the day keeps its brain score of 0 and stays unattempted, though
        // the one required tap was made.
        Assert.Equal(recorded ? 100 : 0, day.brainScore);
        // The programme's pass is the level's pass: the level is completed as the programme record says.
        Assert.Equal(recorded, kit.Progress!.IsPassed(1));
    }
}

public class GameProgressPanelTests
{
    [Fact]
    public void The_panel_shows_the_play_fills_its_rings_in_a_second_and_restarts_the_activity()
    {
        // One-second levels bring the activity to Results quickly. No taps are made during play,
        // as the panel is handed its own numbers below.
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = "Level,ClicksRequired,Duration\n1,1,1\n2,1,1\n3,1,1\n" });
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 10));

        var canvas = UIFactory.Canvas("ProgressCanvas", 1000);
        var panel = canvas.AddComponent<BrainTraining_GameProgress>();
        Text Label(string name) => UIFactory.Label(name, canvas.transform, "", 30, Color.white);
        panel.activityNameUI = Label("Name");
        panel.timePlayedUI = Label("Time");
        panel.brainScoreUI = Label("Brain");
        panel.brainScoreRing = CircularFillWithPin.BuildSample(canvas.transform);
        panel.restartButton = UIFactory.Button("ProgressRestart", canvas.transform, "R", Color.white, Color.black);
        // The panel's fields are all assigned before this first run of frames, so it starts with
        // its labels, ring and button in place.
        kit.Run(0.1);

        panel.DisplayProgress("Missing_Name_Key", 125.9f, 2, 40, 55.5f, 61.2f, 80.7f);
        // A name without a translation is shown as its key. The time is rounded, 125.9 s to 126 s
        // or 2m 6s, while the brain score is cut, 80.7 to 80.
        Assert.Equal(("Missing_Name_Key", "2m 6s", "80"), (panel.activityNameUI.text, panel.timePlayedUI.text, panel.brainScoreUI.text));
        kit.Run(0.5);
        // Halfway through the fill the ring only has to be on its way; the wide range does not tie
        // the test to one easing curve.
        Assert.InRange(panel.brainScoreRing.fillCircle!.fillAmount, 0.05f, 0.8f);
        kit.Run(0.6);
        // After 1.1 seconds the ring stands at 80.7 / 100 = 0.807, so it uses the uncut score,
        // unlike the label.
        Assert.Equal(0.807f, panel.brainScoreRing.fillCircle!.fillAmount, 3);

        kit.Click("ProgressRestart");
        Assert.Equal(State.Start, kit.State);
    }
}

/*
 * Fills the progress, results and course screens with a heavy load of data and checks how their
 * texts are laid out. The tests start a kit, feed it sessions, programme records or a recording,
 * let the host run until the screen has settled, then pass the texts under one transform to
 * AssertClean. The two progress tests save their sessions through Store before opening the tab
 * that shows them. Where cards or panels must stay in a frame, ScreenRect turns transforms into
 * rectangles to compare, in the card tests with Inside.
 */
using Engine;
using Engine.UI;
using Tressil.MentalStateHandler;
using Tressil.Tests.Training;

namespace Tressil.Tests.Scenes;

/// <summary>
/// The busiest screens with a full history behind them, measured as laid out in the headless host: no text lies
/// over another, none is cut, none runs past its panel.
/// </summary>
public class TextOverlapTests
{
    /// <summary>
    /// The predicate limits the check to one part of the screen. Every fault found goes into the
    /// failure message under the screen's name, so one run shows them all.
    /// </summary>
    static void AssertClean(string screen, Func<Text, bool> where)
    {
        var faults = TextLayoutCheck.Faults(where);
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Wait returns false when the save has not ended within 60 seconds, which fails the test; a
    /// save that throws comes out of Wait as an exception. The list is cleared only after the save
    /// has ended.
    /// </summary>
    static void Store(BrainTrainingModuleData data)
    {
        Assert.True(data.SaveSessionsListToLocal().Wait(TimeSpan.FromSeconds(60)));
        data.ClearSessionsList();
    }

    [Fact]
    public void Level_statistics_of_an_activity_with_a_full_history_read_cleanly_at_every_level()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS);
        var module = BrainTrainingModule.instance!;
        var data = (BrainTrainingModuleData)module.moduleData!;
        var ids = module.activityDetails.Select(a => a.activityID).ToArray();
        // Close scores on purpose: the three lines' read-outs sit within a few points of each other.
        foreach (var s in ProgressPreviewScene.SampleSessions(ids, 1500, 5, DateTime.UtcNow, spanDays: 200))
        {
            data.AddSession(s);
            // A session with a negative cognitive score goes into the first list only; zero counts
            // as a score.
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        Store(data);
        module.SetSelectedActivityDetails(module.GetActivityDetails("209"));
        run.host.Click(ProgressScreen.TabPrefix + "2");
        var stats = EngineObject.FindObjectsOfType<LevelStatisticsPanel>(true).Single();
        var chart = EngineObject.FindObjectsOfType<GameProgressGraph>(true).Single();
        // Two things must arrive before measuring: the played count has to change from its "-"
        // placeholder, and at least eight progress lines need a highest score text. Measured
        // sooner, empty texts could not collide and the test would show little. The further 1.5
        // seconds let the screen settle.
        Assert.True(run.run.RunUntilWithTransport(() => stats.sessionsPlayedUI!.text != "-" && chart.progressLine.Count(l => l.highestScoreText!.text.Length > 0) >= 8));
        run.host.Advance(1.5f);

        var view = stats.transform.parent!;
        for (int level = 0; level < 10; level++)
        {
            // Moving the slider to a snap point selects that level, and one frame lets the panel
            // follow. Index 0 is reported as "level 1" and index 9 as "level 10".
            stats.graph!.GraphSlider!.value = stats.graph.SnapPointsXaxis[level];
            run.host.Step();
            AssertClean("level " + (level + 1), t => t.transform.IsChildOf(view));
        }
    }

    /// <summary>
    /// Corner 0 is the bottom left and corner 2 the top right, so corners at (100, 50) and (300,
    /// 130) give a rectangle 200 wide and 80 high. This holds for transforms that are not rotated.
    /// A transform that is not a RectTransform makes the cast throw.
    /// </summary>
    static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return new Rect(c[0].x, c[0].y, c[2].x - c[0].x, c[2].y - c[0].y);
    }

    [Fact]
    public void The_best_session_sits_inside_the_progress_panel_and_reads_cleanly()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS);
        var module = BrainTrainingModule.instance!;
        var data = (BrainTrainingModuleData)module.moduleData!;
        var ids = module.activityDetails.Select(a => a.activityID).ToArray();
        foreach (var s in ProgressPreviewScene.SampleSessions(ids, 300, 5, DateTime.UtcNow))
        {
            data.AddSession(s);
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        Store(data);
        run.host.Click(ProgressScreen.TabPrefix + "1");
        // The lookup takes inactive objects too, so the parent's name picks the one result view
        // inside the progress panel. Single throws if there is none or more than one.
        var results = EngineObject.FindObjectsOfType<BrainTraining_ResultsUI>(true).Single(r => r.transform.parent?.name == "ProgressPanel");
        EngineObject.FindObjectsOfType<OverallPerformancePanel>(true).Single().ShowActivityProgress("209");
        // The result view has to be shown and the loading popup gone. Comparing with "!= true"
        // lets a missing popup manager count as not loading.
        Assert.True(run.run.RunUntilWithTransport(() => results.gameObject.activeSelf && PopupManager.instance?.loadingPopup.gameObject.activeSelf != true));
        run.host.Advance(2);

        var panel = ScreenRect(results.transform.parent!);
        var card = ScreenRect(results.transform.Find(ResultsScreen.CardName)!);
        // The card needs more than 20 units of space at the left and right, but at the top and
        // bottom it only has to stay strictly inside.
        Assert.True(card.xMin > panel.xMin + 20 && card.xMax < panel.xMax - 20 && card.yMin > panel.yMin && card.yMax < panel.yMax,
            "the card " + card + " in the panel " + panel);
        AssertClean("best session", t => t.transform.IsChildOf(results.transform));
    }

    [Fact]
    public void The_programme_panel_on_day_four_reads_cleanly()
    {
        using var r = new Tressil.Tests.Progress.ProgrammeKit(new DateTime(2026, 3, 10, 9, 30, 0));
        // Four games a day over ten days: the fullest row of cards and the widest graph.
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0)
        {
            programme = r.Manager.trainingProgrammeList!.GetTrainingProgramme(2)!.Clone(),
            started = true,
            dateTimeStarted = SystemHelper.DateTimeToString(BrainTrainingProgramme.utcNow().AddDays(-3)),
        };
        p.SetScheduleForToday();
        int[] scores = { 48, 63, 100, 71 };
        // Each game of a past day gets that day's score, so the three days hold 48, 63 and 100
        // throughout.
        for (int day = 0; day < 3; day++)
            foreach (var game in p.trainingRecords[day].gameRecords)
                (game.unlocked, game.attempted, game.passed, game.brainScore) = (true, true, true, scores[day]);
        // Today is left half done: the first game is passed with 77 and the second is only
        // unlocked, so the row mixes cards in different states.
        var today = p.GetScheduleForToday()!.gameRecords;
        (today[0].attempted, today[0].passed, today[0].brainScore, today[1].unlocked) = (true, true, 77, true);
        r.Data.SetActiveTrainingProgramme(p);
        r.Reopen();
        r.host.Advance(2);
        Assert.Equal("4/10", r.Panel.daysText!.text);
        // The graph has one node for each of the three finished days and none yet for today,
        // although one of today's games has been passed.
        Assert.Equal(3, r.Panel.trainingProgressGraph!.spawnedGraphNodes.Count(n => n is not null));

        AssertClean("programme day 4", t => t.transform.IsChildOf(r.Panel.transform));
        var frame = ScreenRect(r.host.Find("TodayFrame").transform);
        foreach (var card in r.Panel.trainingGameButtons.Take(4))
            Assert.True(Inside(ScreenRect(card.transform), frame), card.name + " lies outside today's frame");
    }

    [Fact]
    public void The_course_panel_reads_cleanly_with_every_game_in_its_frame()
    {
        using var r = new Tressil.Tests.Progress.ProgrammeKit(new DateTime(2026, 3, 10, 9, 30, 0), enterprise: "COURSE_FOCUS");
        var courses = r.Manager.lumqList!;
        // Entries with this subtype are removed first, so the one added below is the only match.
        // The raw list must be complete before ProcessList runs, and the activity details and the
        // panel are set up after that.
        courses.lumqGames_raw.RemoveAll(c => c.subTypeID == "COURSE_FOCUS");
        courses.lumqGames_raw.Add(new LUMQList.LUMQGames { subTypeID = "COURSE_FOCUS", gameIDs = new[] { "218", "205", "202", "217" } });
        courses.ProcessList();
        BrainTrainingModule.instance!.SetActivityDetails();
        var panel = EngineObject.FindObjectsOfType<LUMQPanel>(true).Single();
        panel.SetupPanel();
        r.host.Advance(2);
        // One card for each of the four game ids. Without this count the frame check below would
        // also pass on an empty panel.
        Assert.Equal(4, panel.gamesParent!.panelChild.Count);

        AssertClean("course", t => t.transform.IsChildOf(panel.transform));
        var frame = ScreenRect(r.host.Find("CourseFrame").transform);
        foreach (var card in panel.gamesParent.panelChild)
            Assert.True(Inside(ScreenRect(card), frame), card.name + " lies outside the course frame");
    }

    /// <summary>
    /// Each edge may stick out by one unit to absorb rounding: with a frame starting at 100, a card
    /// starting at 99 passes and one at 98.5 does not.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 1 && inner.xMax <= outer.xMax + 1 && inner.yMin >= outer.yMin - 1 && inner.yMax <= outer.yMax + 1;

    [Fact]
    public void The_results_of_a_long_session_read_cleanly_on_every_tab_and_zoomed_in()
    {
        using var rig = new ResultsKit();
        // The recording is loaded before Show, so the results are built from the long session.
        EEGGameRecorder.instance!.LoadDataFromJSON(BrainScoreGraphTests.LongSession());
        rig.Show(headband: SessionRecord.CortalinkState.WITH_CORTALINK, timePlayed: 348.41656f);
        rig.host.Advance(2);
        bool OnResults(Text t) => t.transform.IsChildOf(rig.ui.transform);
        AssertClean("results", OnResults);

        rig.ui.ShowScorePanel(true);
        // Tabs are opened by index through the panel's own click handler, with a second to settle
        // before each check. The last tab is still open when the magnifier is clicked below.
        for (int tab = 0; tab < rig.Panel.TabPanels.Count; tab++)
        {
            rig.Panel.OnClick(tab);
            rig.host.Advance(1);
            AssertClean("score details tab " + tab, OnResults);
        }
        rig.host.Click(ResultsScreen.MagnifierButtonName);
        rig.host.Step();
        AssertClean("brain score zoomed in", OnResults);
    }
}

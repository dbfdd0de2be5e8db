/*
 * Drives the main scene without a window and reads what the dashboard and progress widgets end up
 * showing. Each test builds its own MainSceneKit on the home or progress tab, sets scores on the
 * module's data or stores sessions through Store, then steps the host until the widgets settle.
 * Store empties the in-memory lists after saving, so a view has to load the history back itself
 * before it can draw. The chart test instead feeds the dots directly and controls time frame by
 * frame.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Progress;

/// <summary>The dashboard's score circles and the history chart's dots, as the main scene builds them.</summary>
public class ProgressWidgetsTests
{
    [Fact]
    public void The_dashboard_shows_scores_above_zero_and_dashes_with_the_alternative_click_otherwise()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.HOME);
        var display = EngineObject.FindObjectsOfType<HighestCognitiveScoreDisplay>(true).Single(d => d.transform.parent?.name == "DashboardScreen");
        Assert.True(display.gameObject.activeInHierarchy, "The score panel shows once the module has started.");
        // The five values cover each side of the rule: 72, 100 and 55 show as numbers, while -1
        // and 0 both show dashes, so a score of zero counts as no score here. They are set in the
        // order attention, spatial, decision, memory, flexibility, and the circles array must keep
        // that order for the comparisons to line up.
        var data = (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;
        (data.highestAttentionCognitiveScore, data.highestSpatialCognitiveScore, data.highestDecisionCognitiveScore,
            data.highestMemoryCognitiveScore, data.highestFlexibilityCognitiveScore) = (72, -1, 0, 100, 55);
        var circles = new[] { display.attentionCognitiveScoreUI!, display.spatialCognitiveScoreUI!, display.decisionCognitiveScoreUI!,
            display.memoryCognitiveScoreUI!, display.flexibilityCognitiveScoreUI! };
        // The click components have to be on the circles before the panel is reopened, because the
        // flags read at the end are expected to follow the scores shown by that reopening.
        var clicks = circles.Select(c => c.gameObject.AddComponent<ConditionalEvent>()).ToArray();

        // Turning the panel off and on makes it show itself again with the scores just set, and
        // the 1.2 seconds give the circles time to reach their final text.
        display.gameObject.SetActive(false);
        display.gameObject.SetActive(true);
        run.host.Advance(1.2f);

        Assert.Equal(new[] { "72", "--", "--", "100", "55" }, circles.Select(c => c.ValueText!.text).ToArray());
        Assert.Equal(new[] { false, true, true, false, false }, clicks.Select(c => c.RunAlternativeEvent).ToArray());
    }

    [Fact]
    public void The_dashboard_keeps_its_score_panel_hidden_until_the_module_has_started()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.HOME);
        var display = EngineObject.FindObjectsOfType<HighestCognitiveScoreDisplay>(true).Single(d => d.transform.parent?.name == "DashboardScreen");
        var module = BrainTrainingModule.instance!;
        // The start-up runs again (as after a profile reload) with the dashboard open and its panel hidden.
        display.gameObject.SetActive(false);
        // This puts the module back into its start-up; were StartupDone still true, the first poll
        // below would end the wait and leave the frame count at zero.
        module.RunFirstFrameStep();
        int framesBeforeStart = 0;
        // The condition doubles as the check: on every poll before the start-up is done it asserts
        // that the panel is still hidden, so showing too early fails at that moment and not only
        // at the end.
        Assert.True(run.run.RunUntilWithTransport(() =>
        {
            if (module.StartupDone) return true;
            Assert.False(display.gameObject.activeSelf, "The score panel showed before the module had started.");
            framesBeforeStart++;
            return false;
        }), "The module never finished its start-up.");
        // Without at least one poll before the end, the hidden check above would never have run
        // and the test would pass without proving anything.
        Assert.True(framesBeforeStart > 0, "The start-up ended at once.");
        Assert.True(display.gameObject.activeSelf);
    }

    /// <summary>
    /// Saves the sessions and leaves the in-memory lists empty. A session goes into the scored list
    /// as well when its cognitive score is 0 or more, so 0 counts as scored and a negative value
    /// does not.
    /// </summary>
    static void Store(BrainTrainingModuleData data, IEnumerable<BrainTrainingSessionRecord> sessions)
    {
        foreach (var s in sessions)
        {
            data.AddSession(s);
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        var save = data.SaveSessionsListToLocal();
        // The save must have ended before the lists are cleared, and the wait is bounded so that a
        // stuck save fails the test rather than hanging the run.
        Assert.True(save.Wait(TressilHost.HangGuard));
        data.ClearSessionsList();
    }

    [Fact]
    public void Views_that_read_the_history_at_once_each_get_it_and_the_lists_go_after_the_last()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.HOME);
        var module = BrainTrainingModule.instance!;
        var data = (BrainTrainingModuleData)module.moduleData!;
        Store(data, ProgressPreviewScene.SampleSessions(new[] { "200" }, 20, 3, DateTime.UtcNow));
        var readers = new[] { new SessionHistoryReader(), new SessionHistoryReader() };
        // Both readers start before either has finished, so they overlap on the module's one
        // shared history list.
        foreach (var reader in readers) module.StartCoroutine(reader.Read_IEnum());
        // Both loads end before either routine's next frame, as with a quick worker or a slow frame.
        TressilHost.WaitForFileWork();
        run.host.Step(2);
        // If the first reader to finish emptied the shared list, the other would come back with
        // fewer than 20 sessions. The list must still be empty once both are done, so the last one
        // has to release it.
        Assert.All(readers, r => Assert.Equal(20, r.History.Length));
        Assert.Empty(data.sessionHistoryData.sessionHistory);
    }

    // Green on its own (-p:TestShards=1); in the sharded suite its level chart keeps two levels blank after other
    // tests ran in the same process (levels 7 and 10 of the same history): held out until that state is found.
    [Fact]
    public void The_best_session_is_named_and_keeps_its_own_headband_and_the_level_chart_switches_its_score()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS);
        var data = (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;
        // The samples are kept in a variable because the expected chart values are worked out from
        // them further down, independently of the chart.
        var sessions = ProgressPreviewScene.SampleSessions(new[] { "200" }, 60, 3, DateTime.UtcNow);
        Store(data, sessions);
        var host = run.host;
        var results = EngineObject.FindObjectsOfType<BrainTraining_ResultsUI>(true).Single(r => r.transform.parent?.name == "ProgressPanel");
        host.Click(ProgressScreen.TabPrefix + "1");
        host.Click("ActivityProgress_200");
        // The results must be active and the loading popup gone. Comparing with "!= true" also
        // accepts a missing PopupManager, since the null-conditional chain then gives null.
        Assert.True(host.RunUntil(() => results.gameObject.activeSelf && PopupManager.instance?.loadingPopup.gameObject.activeSelf != true, 30), "The best session never showed.");
        Assert.Equal("Your best session of Tap Test", EngineObject.FindObjectsOfType<Text>(true).Single(t => t.name == "HighscoreSubHeader").text);
        // No headband is connected now, but the session shown was played with one.
        Assert.Equal("Results", results.resultsHeader!.text);
        Assert.False(results.clRequired!.activeSelf);
        results.gameObject.SetActive(false);

        host.Click(ProgressScreen.TabPrefix + "2");
        var chart = EngineObject.FindObjectsOfType<GameProgressGraph>(true).Single();
        // The labels are read afresh on each call, so the waits below poll the live chart and not
        // a copy taken once.
        string[] Bests() => chart.progressLine.Select(l => l.highestScoreText!.text).ToArray();
        // Works out the label for levels 1 to 10 from the five newest sessions of each level,
        // relying on the samples running from oldest to newest. Five scores of 40, 62.4, 55, 0 and
        // 31 give "62", as the format rounds to a whole number without a decimal point. A higher
        // score in a sixth, older session is ignored.
        string[] Expected(Func<BrainTrainingSessionRecord, float> score) => Enumerable.Range(1, 10).Select(level =>
        {
            // A played level shows its best, 0 too; a level never played shows nothing.
            var recent = sessions.Reverse().Where(s => s.GetLevel() == level).Take(5).ToList();
            return recent.Count == 0 ? "" : recent.Select(score).Max().ToString("0.", System.Globalization.CultureInfo.InvariantCulture);
        }).ToArray();
        // Game scores are capped at 100 before the best is taken, so 130 would be expected as
        // "100"; the brain scores below are compared without a cap.
        var game = Expected(s => Math.Min(100, s.GetBehaviourGameScore()));
        Assert.True(host.RunUntil(() => Bests().SequenceEqual(game), 30), "The chart never showed the game scores: " + string.Join(",", Bests()));
        host.Click(ProgressScreen.ChartScoreNames[2]);
        var brain = Expected(s => s.GetBrainScore());
        Assert.True(host.RunUntil(() => Bests().SequenceEqual(brain), 30), "The chart never switched to the brain scores: " + string.Join(",", Bests()));
    }

    [Fact]
    public void The_dashboard_shortcuts_open_their_panels()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.HOME);
        // The shortcut at index 2 leads to the progress tab, and the comparison with a one-element
        // array also proves that the dashboard is no longer shown.
        run.host.Click(DashboardScreen.ShortcutNames[2]);
        run.host.Step(3);
        Assert.Equal(new[] { NavigationMenuManager.PROGRESS }, MainSceneKit.ShownPanels());
    }

    [Fact]
    public void Chart_dots_rise_at_their_speed_rest_at_their_floors_and_pick_the_combined_popup_for_equal_values()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS);
        var graph = EngineObject.FindObjectsOfType<AnalyticsBarGraphPanel>(true).Single();
        run.host.Click(ProgressScreen.GaugePrefix + "0");
        run.host.Step(60);
        var dots = graph.dots;
        var (a, b) = (dots[10], dots[11]);
        // A fixed graph height of 400 makes the expected positions below plain arithmetic,
        // whatever the layout gave the dots.
        foreach (var d in new[] { a, b }) d.max = 400;

        // With the time scale at zero the dots must still rise, so their movement may not depend
        // on scaled time. The scale is static and would carry over into later tests, hence the
        // finally block.
        Time.timeScale = 0;
        try
        {
            // 2 of 10 on a 400-unit graph: 80 units at 500 a second, 0.16 s after the frame the dot waits.
            a.UpdateGraph(200, 2, 5, "Two", 10, "", null, false, 0);
            run.host.StepSeconds(0.08f);
            // Half of the 0.16 seconds has passed: 0.08 times 500 is 40 units.
            Assert.Equal(40, a.currentDot!.anchoredPosition.y, 1);
            run.host.StepSeconds(0.08f);
            run.host.Step();
            Assert.Equal(80, a.currentDot.anchoredPosition.y, 1);
            Assert.True(a.floatingDot!.gameObject.activeSelf);
            // The floating dot stands for the second value: 5 of 10 on 400 units is 200.
            Assert.Equal(200, a.floatingDot.anchoredPosition.y, 1);

            b.UpdateGraph(200, 1, "Two", 20, "", a, true, 0, AnalyticsLineConnector.GraphDisplayMode.GameSession);
            run.host.Step(10);
            // On the same scale 1 of 20 would be 20 units, but the dot rests at 40, its floor,
            // while its label still tells the true value.
            Assert.Equal(40, b.currentDot!.anchoredPosition.y, 1);
            Assert.Equal("1", b.dotScore!.text);
            Assert.True(a.line!.gameObject.activeSelf, "The earlier dot's line points at the latest one.");

            // Two equal values, 3 and 3, set b_valuesEqual, and that is what makes the tooltip
            // choose its combined object over the ordinary one.
            a.UpdateGraph(200, 3, 3, "Two", 10, "", null, false, 0);
            Assert.True(a.b_valuesEqual);
            Time.timeScale = 1;
            var tip = a.currentDot.GetComponent<Tooltip>()!;
            tip.Show();
            Assert.Same(tip.combinedObject, tip.textObj);
            // At 1.4 seconds the tip is still inside its hold of a second and a half; 1.2 more
            // make 2.6, just past the end of the fade at 2.5.
            run.host.Advance(1.4f);
            Assert.Equal(1, tip.canvasGrp!.alpha);
            run.host.Advance(1.2f);
            Assert.True(tip.canvasGrp.alpha <= 0, "A second and a half, then a second of fading.");
        }
        finally { Time.timeScale = 1; }
    }

    /// <summary>
    /// One id is not a number and the other is a real activity with no session stored in this run;
    /// both must end in the same popup.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("200")]
    public void Without_a_best_session_the_loading_popup_goes_and_the_unavailable_popup_says_so(string activityID)
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS);
        var panel = EngineObject.FindObjectsOfType<OverallPerformancePanel>(true).Single();
        var popups = PopupManager.instance!;
        run.host.Click(ProgressScreen.TabPrefix + "1");
        panel.ShowActivityProgress(activityID);
        run.host.Step(30);
        Assert.False(popups.loadingPopup.gameObject.activeSelf);
        Assert.Contains(ShellUI.Localize("ProgressUnavailable"), run.host.VisibleTexts());
    }
}

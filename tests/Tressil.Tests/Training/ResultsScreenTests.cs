/*
 * Checks the results screen, its brain score graph and toggle, and how the screen behaves inside a
 * running activity. ResultsKit builds the screen on its own canvas over the started services; Show
 * feeds it one set of results, and tests then read the UI fields or click through the headless
 * host. Graph tests load a session as JSON into the recorder before they open the brain tab. The
 * last class plays the activity scene through GameKit instead. ResultsKit and
 * RecorderOnEngineClock change static state, the selected activity and the recorder's clock, so
 * both have to be disposed.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.MentalStateHandler;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Training;

/// <summary>The recorder's sample and POI times follow the engine's clock while it lives.</summary>
public sealed class RecorderOnEngineClock : IDisposable
{
    /// <summary>
    /// A fixed start makes recorder times repeatable: at an unscaled time of 12.5 s the clock reads
    /// 12.5 s after it.
    /// </summary>
    static readonly DateTime Epoch = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock from before the
    /// swap and Dispose can put it back.
    /// </summary>
    readonly Func<DateTime> previous = EEGGameRecorder.utcNow;

    /// <summary>
    /// Unscaled time keeps the recorder's clock running while a time scale of 0 freezes the game.
    /// </summary>
    public RecorderOnEngineClock() => EEGGameRecorder.utcNow = () => Epoch + TimeSpan.FromSeconds(Time.unscaledTime);

    public void Dispose() => EEGGameRecorder.utcNow = previous;
}

/// <summary>The start scene's services with a results screen built on a canvas of its own.</summary>
public sealed class ResultsKit : IDisposable
{
    public readonly TressilHost app = new();
    public readonly BrainTraining_ResultsUI ui;

    /// <summary>
    /// The selection is static, so it is cleared of what an earlier test left and set before the
    /// screen is built. The statistic labels depend on this ID, 7 giving names such as Stat_007_0.
    /// </summary>
    public ResultsKit(string activityID = "7")
    {
        app.WaitForLoads();
        ActivitySelection.Clear();
        ActivitySelection.SelectedActivityID = activityID;
        ui = ResultsScreen.Build(UIFactory.Canvas("ResultsCanvas", 10).transform);
        app.host.Step();
    }

    public Engine.Hosts.HeadlessHost host => app.host;
    public BrainTraining_ScorePanelUI Panel => ui.ScorePanel!;
    public BrainScoreGraphHandler Graph => Panel.brainScoreGraph!;

    /// <summary>
    /// Shows one result with fixed scores of 12, 80.6, 70.2 and 55.9, then steps a frame. The
    /// fractions matter: the screen is expected to cut 80.6 to 80, not round it to 81.
    /// </summary>
    public void Show(int level = 3, float timePlayed = 125, bool unlock = false, bool passed = true,
        SessionRecord.CortalinkState headband = SessionRecord.CortalinkState.NO_CORTALINK, float threshold = 0.63f)
    {
        ui.DisplayResults("", timePlayed, level, 12, 80.6f, 70.2f, 55.9f, unlock, headband, threshold, passed);
        host.Step();
    }

    public void Dispose()
    {
        ActivitySelection.Clear();
        app.Dispose();
    }
}

public class ResultsScreenTests
{
    /// <summary>
    /// A level of 0 turns the four scores into dashes even with a headband, while a session without
    /// one loses just the brain score. Seconds become minutes and seconds, 125 giving 2m 5s.
    /// </summary>
    [Theory]
    [InlineData(3, 125f, true, "2m 5s", "3", "12", "80", "70", "55")]
    [InlineData(3, 600f, true, "10m 0s", "3", "12", "80", "70", "55")]
    // A 120 s play adds its frame times up to a hair under 120: it reads as the two minutes it lasted.
    [InlineData(3, 119.98f, true, "2m 0s", "3", "12", "80", "70", "55")]
    [InlineData(3, 125f, false, "2m 5s", "3", "12", "80", "70", "-")]
    [InlineData(0, 0f, true, "0m 0s", "0", "-", "-", "-", "-")]
    public void The_screen_shows_time_level_and_scores_a_level_of_zero_no_scores_and_a_session_without_headband_no_brain_score(int level, float seconds,
        bool withHeadband, string time, string levelText, string game, string behaviourGame, string behaviour, string brain)
    {
        using var rig = new ResultsKit();
        rig.Show(level, seconds, headband: withHeadband ? SessionRecord.CortalinkState.WITH_CORTALINK : SessionRecord.CortalinkState.NO_CORTALINK);
        var ui = rig.ui;
        Assert.Equal((time, levelText), (ui.timePlayedUI!.text, ui.levelUI!.text));
        Assert.Equal((game, behaviourGame, behaviour, brain), (ui.gameScoreUI!.text, ui.behaviourGameScoreUI!.text, ui.behaviourScoreUI!.text, ui.brainScoreUI!.text));
        // Details can be opened only above level 0, and both the button state and its raycast
        // blocking have to agree on that.
        Assert.Equal(level > 0, ui.scoreDetailsBtn!.interactable && ui.scoreDetailsBtn.blocksRaycasts);
        // Without a connected headband, whatever the session had.
        Assert.Equal("Results <i>(brain score unavailable)</i>", ui.resultsHeader!.text);
        Assert.True(ui.clRequired!.activeSelf);
        // DisplayScores has not been called, so the texts are already filled in while the score
        // display stays hidden behind the placeholder.
        Assert.True(ui.loadingScoreDisplay!.activeSelf);
        Assert.False(ui.scoreDisplay!.activeSelf);
    }

    [Theory]
    [InlineData(true, true, "You unlocked the next level!\n")]
    [InlineData(false, true, "Congratulations! You reached the passing score.")]
    [InlineData(false, false, "You did not reach the passing score this time.")]
    public void The_remark_follows_the_unlock_and_the_pass(bool unlock, bool passed, string remark)
    {
        using var rig = new ResultsKit();
        rig.Show(unlock: unlock, passed: passed);
        // The same object carries the remark in all three cases, so it is active even when nothing
        // was unlocked. With both unlock and pass set, the unlock decides the text.
        Assert.True(rig.ui.unlockedNextLevelUI!.activeSelf);
        Assert.Equal(remark, rig.ui.unlockedNextLevelUI.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void While_the_scores_wait_for_the_upload_the_play_and_its_remark_show_beside_the_placeholder()
    {
        using var rig = new ResultsKit();
        rig.Show(unlock: true);
        var shown = rig.host.VisibleTexts();
        Assert.Contains("Loading...", shown);
        foreach (var text in new[] { "Time played", "2m 5s", "Level", "3", "Game score", "12", "You unlocked the next level!\n", "Restart", "Back to activities" })
            Assert.Contains(text, shown);
        // The behaviour score is already known but has to stay hidden until the scores are
        // revealed. Whole texts are compared, so an 80 inside a longer text would not count.
        Assert.DoesNotContain("Behaviour score", shown);
        Assert.DoesNotContain("80", shown);
    }

    [Fact]
    public void The_gauges_fill_only_when_the_scores_are_revealed()
    {
        using var rig = new ResultsKit();
        rig.Show(headband: SessionRecord.CortalinkState.WITH_CORTALINK);
        rig.ui.DisplayScores();
        rig.host.Advance(1.5f);
        Assert.True(rig.ui.scoreDisplay!.activeSelf);
        Assert.False(rig.ui.loadingScoreDisplay!.activeSelf);
        // The gauge keeps the fraction that the text drops: 55.9 fills 0.559 of the circle while
        // the label reads 55.
        Assert.Equal(0.559f, rig.ui.brainScoreFill!.fillCircle!.fillAmount, 3);
        Assert.True(rig.host.IsTextVisible("55"));
    }

    [Fact]
    public void Restart_after_the_headband_was_lost_asks_for_the_headband_and_keeps_the_screen()
    {
        using var rig = new ResultsKit();
        rig.Show();
        rig.ui.DisableRestart = true;
        rig.host.Click(ResultsScreen.RestartButtonName);
        Assert.True(rig.host.IsTextVisible("Headband required"));
        Assert.True(rig.ui.gameObject.activeSelf);
        Assert.True(rig.host.HasLog("Cortalink connection got disconnected", LogType.Error));
    }

    /// <summary>
    /// The ID is padded to three digits and followed by the row, so 7 gives Stat_007_0 and
    /// Stat_007_1. Underscores vanish from a value, 12_s_ becoming 12s, and a blank value leaves
    /// its label empty as well.
    /// </summary>
    [Theory]
    [InlineData("7", "12_s_", "4", "Stat_007_0", "12s", "Stat_007_1", "4")]
    [InlineData("7", "12", " ", "Stat_007_0", "12", "", "")]
    [InlineData("Game1", "12", "4", "", "", "", "")]
    public void Statistic_factors_are_labelled_by_the_activity_number_and_a_non_numeric_id_shows_none(string id, string stat1, string stat2,
        string label0, string value0, string label1, string value1)
    {
        using var rig = new ResultsKit(id);
        rig.ui.SetBehaviourStatFactors(stat1, stat2);
        // Child 0 of a row is its label and child 1 its value, so a change to the order of the
        // children would break these lookups.
        string Cell(int row, int child) => rig.Panel.behaviourStatFactorObjs[row].transform.GetChild(child).GetComponent<Text>()!.text;
        Assert.Equal((label0, value0, label1, value1), (Cell(0, 0), Cell(0, 1), Cell(1, 0), Cell(1, 1)));
    }

    [Fact]
    public void Game_rows_are_added_and_cleared_and_behaviour_rows_show_as_many_as_the_categories()
    {
        using var rig = new ResultsKit();
        rig.ui.AddGameScoreStatistic("Hits", "9");
        rig.ui.AddGameScoreStatistic("Misses", "2");
        Assert.Equal(2, rig.Panel.gameScoreStatObjs.Count);
        Assert.Equal("Misses", rig.Panel.gameScoreStatObjs[1].transform.GetChild(0).GetComponent<Text>()!.text);
        rig.ui.ClearGameStatObjects();
        // A frame passes before the children are counted, so that removed rows have left the
        // hierarchy and the template alone remains.
        rig.host.Step();
        Assert.Empty(rig.Panel.gameScoreStatObjs);
        Assert.Single(rig.Panel.gameStatTemplate!.transform.parent!.Cast<Transform>());

        rig.ui.SetBehaviourStats(new[] { "Attention", "BrainScore" }, new[] { "40", "60" });
        Assert.Equal(new[] { true, true, false, false }, rig.Panel.behaviourScoreStatObjs.Select(r => r.activeSelf));
        Assert.Equal("Brain score", rig.Panel.behaviourScoreStatObjs[1].transform.GetChild(0).GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_brain_tab_does_nothing_without_headband_data_and_explains_itself_without_samples()
    {
        using var rig = new ResultsKit();
        rig.Show(headband: SessionRecord.CortalinkState.NO_CORTALINK);
        rig.ui.ShowScorePanel(true);
        // OnClick is called directly, which gets past the disabled button, so the panel itself has
        // to refuse the tab.
        rig.Panel.OnClick(BrainTraining_ScorePanelUI.BrainScoreTab);
        Assert.Equal(new[] { 1f, 0f, 0f }, rig.Panel.TabPanels.Select(p => p.alpha));
        Assert.False(rig.Panel.brainScoreButton!.interactable);

        // Headband data is now reported but no samples are loaded, so the tab is clickable yet has
        // nothing to draw: the message appears and the first tab stays in front.
        rig.Show(headband: SessionRecord.CortalinkState.WITH_CORTALINK);
        rig.ui.ShowScorePanel(true);
        rig.Panel.OnClick(BrainTraining_ScorePanelUI.BrainScoreTab);
        rig.host.Step();
        Assert.True(rig.host.IsTextVisible("Insufficient data"));
        Assert.Equal(new[] { 1f, 0f, 0f }, rig.Panel.TabPanels.Select(p => p.alpha));
    }
}

public class BrainScoreGraphTests
{
    /// <summary>A stored session: samples every second to 61 s and a last one at 61.4 s, one POI at 12.375 s.</summary>
    static string Session()
    {
        // The whole seconds from 0 to 61 and the one at 61.4 make 63 samples, so the last interval
        // is shorter than the others.
        var times = Enumerable.Range(0, 62).Select(i => (double)i).Append(61.4).ToList();
        // The value is computed from the sample's index, not its time, and sample 30 is marked
        // invalid. Doubled braces give literal ones in the format string, and the invariant
        // culture keeps decimal points, without which the JSON could not be read.
        string Samples(Func<int, double> value) => string.Join(",", times.Select((t, i) =>
            string.Format(CultureInfo.InvariantCulture, "{{\"value\":{0},\"time\":{1},\"isValid\":{2}}}", value(i), t, i == 30 ? "false" : "true")));
        var json = new StringBuilder();
        json.Append("{\"attentionGraphValues\":[").Append(Samples(i => 0.5 + 0.005 * i)).Append("],");
        json.Append("\"mentalWLGraphValues\":[").Append(Samples(_ => 0.4)).Append("],");
        json.Append("\"POIGraphValues\":[{\"eventName\":\"Crash\",\"time\":12.375,\"eventType\":0}]}");
        return json.ToString();
    }

    [Fact]
    public void A_session_of_61_4_seconds_gives_61_columns_its_length_label_and_62_seconds_when_zoomed_in()
    {
        using var rig = new ResultsKit();
        // The samples have to be in the recorder before the tab is opened, or the tab would show
        // its message about insufficient data.
        EEGGameRecorder.instance!.LoadDataFromJSON(Session());
        rig.Show(headband: SessionRecord.CortalinkState.WITH_CORTALINK, threshold: 0.63f);
        rig.ui.ShowScorePanel(true);
        rig.Panel.OnClick(BrainTraining_ScorePanelUI.BrainScoreTab);
        var graph = rig.Graph;

        // The 61.4 s reach into a 62nd second, which sets the cell count, while the grid has just
        // the 61 full columns.
        Assert.Equal((62, 61, 61.4f), (graph.totalCellCount, graph.grid!.gridSize.x, graph.lastVal));
        Assert.Equal("61.4", graph.DefaultText!.text);
        Assert.Equal(1f, graph.cg!.alpha);
        Assert.Equal(1f, rig.Panel.TabPanels[2].alpha);
        Assert.True(rig.host.IsTextVisible("Crash"));
        float cell = graph.grid.GetCellWidth();
        // Zoomed out, the whole session shares a width of 1124, about 18.43 for each column.
        Assert.Equal(1124f / 61f, cell, 3);

        // Threshold at 63 % of the grid's height, the baseline at 53 %, the band between them.
        float h = graph.grid.rectTransform.rect.height;
        Assert.Equal(0.63f * h, ((RectTransform)graph.ThresholdMarker[0].transform).anchoredPosition.y, 3);
        Assert.Equal(0.53f * h, ((RectTransform)graph.BaselineMarker[0].transform).anchoredPosition.y, 3);
        var band = (RectTransform)graph.ThresholdFillArea!.transform;
        Assert.Equal((0.1f * h, 0.53f * h), (band.rect.height, band.anchoredPosition.y), new PairComparer());

        // The POI sits at 12.38 cells (its time to two decimals), a quarter of its dot to the left.
        var marker = graph.NodesInScene.Single();
        float dot = marker.Node!.rectTransform.rect.width;
        // The time of 12.375 s rounds to 12.38, and 12.38 columns of 18.43 put the marker at about
        // 228.1, less the quarter dot.
        Assert.Equal(12.38f * cell - dot / 4, marker.NodeLocalParent!.anchoredPosition.x, 2);

        rig.host.Click(ResultsScreen.MagnifierButtonName);
        Assert.True(graph.zoomedIn);
        Assert.Equal(Enumerable.Range(0, 62).Select(i => i == 0 ? "0s" : i.ToString(CultureInfo.InvariantCulture)), graph.FooterTextList.Select(t => t.text));
        // Zoomed in, 15 columns fill the former width, so one is 1124 / 15 = 74.93 wide and all 61
        // come to about 4570.9. The number of columns does not change.
        Assert.Equal(1124f / 15f * 61f, graph.grid.rectTransform.rect.width, 2);
        Assert.Equal(61, graph.grid.gridSize.x);
        Assert.Equal(12.38f * (1124f / 15f) - dot / 4, marker.NodeLocalParent.anchoredPosition.x, 2);
        Assert.False(graph.DefaultText.transform.parent!.gameObject.activeSelf);

        rig.host.Click(ResultsScreen.MagnifierButtonName);
        Assert.False(graph.zoomedIn);
        Assert.Equal(1124f, graph.grid.rectTransform.rect.width, 2);
        Assert.False(graph.FooterTextListParent!.gameObject.activeSelf);
    }

    /// <summary>A long session: samples every second to 348.41656 s, a round every 25 s with an event beside most, and two events at its very end.</summary>
    internal static string LongSession()
    {
        var times = Enumerable.Range(0, 349).Select(i => (double)i).Append(348.41656).ToList();
        string Samples(double value) => string.Join(",", times.Select(t =>
            string.Format(CultureInfo.InvariantCulture, "{{\"value\":{0},\"time\":{1},\"isValid\":true}}", value, t)));
        var pois = new List<string>();
        // Rounds start at 0.5 s, 25.5 s and so on to 300.5 s. Rounds 3, 6, 9 and 12 have no event
        // beside them, so the loop adds 13 + 9 = 22 entries, a number the caption test relies on.
        for (int round = 1; round <= 13; round++)
        {
            double at = (round - 1) * 25 + 0.5;
            pois.Add(string.Format(CultureInfo.InvariantCulture, "{{\"eventName\":\"Round_Start_Graph:# {0}\",\"time\":{1},\"eventType\":0}}", round, at));
            if (round % 3 != 0) pois.Add(string.Format(CultureInfo.InvariantCulture, "{{\"eventName\":\"Crash\",\"time\":{0},\"eventType\":1}}", at + 2));
        }
        // These two lie 0.9 s apart and next to the end of the session, so their captions crowd
        // each other and the graph's edge.
        pois.Add("{\"eventName\":\"Crash\",\"time\":347.5,\"eventType\":1}");
        pois.Add("{\"eventName\":\"EndOfMatch\",\"time\":348.4,\"eventType\":2}");
        return "{\"attentionGraphValues\":[" + Samples(0.7) + "],\"mentalWLGraphValues\":[" + Samples(0.5) + "],\"POIGraphValues\":[" + string.Join(",", pois) + "]}";
    }

    [Fact]
    public void A_long_sessions_event_captions_keep_apart_inside_the_graph_zoomed_out_and_in_and_its_length_has_one_decimal()
    {
        using var rig = new ResultsKit();
        EEGGameRecorder.instance!.LoadDataFromJSON(LongSession());
        rig.Show(headband: SessionRecord.CortalinkState.WITH_CORTALINK, timePlayed: 348.41656f);
        rig.ui.ShowScorePanel(true);
        rig.Panel.OnClick(BrainTraining_ScorePanelUI.BrainScoreTab);
        rig.host.Step();
        var graph = rig.Graph;
        Assert.Equal("348.4", graph.DefaultText!.text);

        // The visible captions are counted first, because a graph that shows none would have no
        // faults and pass.
        void AssertCaptionsClean(string view)
        {
            var captions = TextLayoutCheck.Visible(t => t.name == "Caption" && t.transform.IsChildOf(graph.transform));
            Assert.True(captions.Count > 0, view);
            var faults = TextLayoutCheck.Faults(t => t.name == "Caption" && t.transform.IsChildOf(graph.transform));
            Assert.True(faults.Count == 0, view + ": " + string.Join("\n", faults));
        }
        AssertCaptionsClean("zoomed out");
        Assert.Equal(22 + 2, graph.NodesInScene.Count);

        rig.host.Click(ResultsScreen.MagnifierButtonName);
        rig.host.Step();
        AssertCaptionsClean("zoomed in");
    }

    /// <summary>
    /// Rounding comes before the decimal is dropped: 59.96 becomes 60.0 and shows as 60, and 0.05
    /// goes up to 0.1.
    /// </summary>
    [Theory]
    [InlineData(348.41656f, "348.4")]
    [InlineData(60f, "60")]
    [InlineData(59.96f, "60")]
    [InlineData(0.05f, "0.1")]
    public void The_session_length_shows_at_most_one_decimal(float seconds, string text) =>
        Assert.Equal(text, BrainScoreGraphHandler.SessionLengthText(seconds));

    /// <summary>
    /// Compares each half within 0.001, since sizes computed in floats can differ in their last
    /// digits. The hash is constant because two pairs that are equal within a tolerance could
    /// otherwise get different hashes.
    /// </summary>
    sealed class PairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        public int GetHashCode((float, float) v) => 0;
    }

    /// <summary>
    /// Keys stand before the first colon, joined by &amp;, and the template after it. #0 and #1
    /// take the text of the key with that index, a bare # the first; @ takes what follows the next
    /// colon, so "Attention:# @:7:8" gives "Attention 7" and drops the 8. Spaces around keys are
    /// ignored, an unknown key shows as itself, and a caption with no # in its template stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("Round_Start_Graph:# 3", "Round 3")]
    [InlineData("Attention:# 40", "Attention 40")]
    [InlineData("GameScore:#", "Game score")]
    [InlineData("Attention&GameScore:#0\n#1 3/5", "Attention\nGame score 3/5")]
    [InlineData("Crash", "Crash")]
    [InlineData("NoSuchKey:# lost", "NoSuchKey lost")]
    [InlineData("GameScore:none", "GameScore:none")]
    [InlineData("Attention&GameScore:#0 #1:9", "Attention Game score")]
    [InlineData("Attention & GameScore :#1/#0", "Game score/Attention")]
    [InlineData("Attention:# @:7", "Attention 7")]
    [InlineData("Attention:# @:7:8", "Attention 7")]
    public void Captions_take_the_keys_texts_into_their_template(string caption, string expected)
    {
        using var rig = new ResultsKit();
        Assert.Equal(expected, BrainScoreGraphHandler.ParseCaption(caption));
    }
}

public class BrainGraphToggleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_toggle_starts_as_set_and_each_click_flips_both_sets_and_reports(bool startTrue)
    {
        using var host = new Engine.Hosts.HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var toggle = UIFactory.Node("Toggle", canvas.transform).AddComponent<BrainGraphToggle>();
        // The start value and both sets are assigned before the first step, after which the sets
        // have to match them.
        toggle.startTrue = startTrue;
        toggle.SelectedSet = UIFactory.Node("On", toggle.transform);
        toggle.UnselectedSet = UIFactory.Node("Off", toggle.transform);
        // Collects the events in order. As the final list holds just those of the two clicks, it
        // also shows that applying the start value raised none.
        var raised = new List<string>();
        toggle.OnSelected.AddListener(() => raised.Add("selected"));
        toggle.OnDeselect.AddListener(() => raised.Add("deselected"));
        host.Step();
        Assert.Equal((startTrue, !startTrue), (toggle.SelectedSet.activeSelf, toggle.UnselectedSet.activeSelf));

        toggle.OnClick();
        toggle.OnClick();
        Assert.Equal((startTrue, !startTrue), (toggle.SelectedSet.activeSelf, toggle.UnselectedSet.activeSelf));
        Assert.Equal(startTrue ? new[] { "deselected", "selected" } : new[] { "selected", "deselected" }, raised);
    }
}

public class ResultsInActivityTests
{
    const string Scene = Game1Scene.SceneName;
    /// <summary>
    /// Short levels with few clicks bring the results up within the limit of 15 that the tests wait
    /// for.
    /// </summary>
    const string ShortLevels = "Level,ClicksRequired,Duration\n1,5,4\n2,6,4\n3,20,10\n";

    /// <summary>
    /// The start time identifies the record. A missing history file counts as not stored yet, so
    /// RunUntil can poll this before anything has been written.
    /// </summary>
    static bool InHistory(string dateTimeStarted)
    {
        string history = LocalDataSystem.GetUserSavePath() + SessionHistoryFile.FileName;
        return File.Exists(history) && File.ReadAllText(history).Contains(dateTimeStarted, StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_results_screen_at_once_still_stores_the_record()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = ShortLevels, Generation = 1, Attention = _ => 0.9, WithModule = true, ActivityID = "7" });
        // Held from here on because its start time is still needed after the scene has been
        // unloaded.
        var game = kit.Activity;
        // The progress upload never ends, so the record must not wait for it.
        kit.Progress!.BeginServerSave();
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 15), "Results never came.");
        kit.Click(ResultsScreen.BackButtonName);
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 10), "Back did not leave the activity.");
        // The record may arrive after the scene has gone; the test demands only that it turns up
        // within the limit.
        Assert.True(kit.RunUntil(() => InHistory(game.dateTimeStarted), 30), "The record of the play was lost.");
    }

    [Fact]
    public void Restart_from_results_hides_the_screen_and_starts_over()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = ShortLevels });
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 15));
        kit.Run(0.1);
        kit.Click(ResultsScreen.RestartButtonName);
        Assert.Equal(State.Start, kit.State);
        Assert.False(kit.Activity.resultsUI!.gameObject.activeSelf);
    }
    /// <summary>
    /// No server answers: the note line under the remark says the session waits on the device, after the headband
    /// note when there is no headband and alone when one measured the play; a restart's results say it again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_note_line_says_a_play_waits_for_the_server_and_speaks_of_the_headband_only_without_one(int generation)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = ShortLevels, Generation = generation, Attention = _ => 0.9, WithModule = true, ActivityID = "200" });
        string kept = ShellUI.Localize("ResultsKeptForServer"), needs = ShellUI.Localize("BrainScoreNeedsHeadband");
        for (int play = 0; play < 2; play++)
        {
            if (play > 0) kit.Click(ResultsScreen.RestartButtonName);
            kit.StartPlay();
            Assert.True(kit.RunUntil(() => kit.State == State.Results, 15), "Results never came.");
            // The failure message is built even when the wait succeeds, so resultsUI, clRequired
            // and its Text have to exist by then.
            Assert.True(kit.RunUntil(() => kit.host.VisibleTexts().Any(t => t.Contains(kept, StringComparison.Ordinal)), 15),
                "Play " + play + ": nothing said the session waits for the server; the note reads \"" + kit.Activity.resultsUI!.clRequired!.GetComponentInChildren<Text>()!.text + "\".");
            // The note is read again after a further run, so a text that appears briefly and is
            // then overwritten fails the test.
            kit.Run(1);
            var note = kit.Activity.resultsUI!.clRequired!.GetComponentInChildren<Text>()!.text;
            Assert.Contains(kept, note, StringComparison.Ordinal);
            Assert.Equal(generation == 0, note.Contains(needs, StringComparison.Ordinal));
        }
    }
}

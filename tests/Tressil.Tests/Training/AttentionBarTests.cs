/*
 * Checks how the training scene shows a headband's attention and what it does when the headband is
 * lost or comes back. One theory builds a single bar in a bare HeadlessHost; the other tests start
 * the whole scene through GameKit, whose options choose the level table, the headband generation
 * and the attention it sends. A test then moves simulated time with Run or RunUntil and reads the
 * scene's own objects, so the order of running and asserting is part of what is tested. The
 * engine's time scale and the panel and text instances are static, which is why each test builds
 * its own host or kit and disposes it with a using declaration.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Shell;

namespace Tressil.Tests.Training;

public class AttentionBarTests
{
    const string Scene = Game1Scene.SceneName;
    /// <summary>
    /// The three levels share the same ClicksRequired and Duration, so the level a game starts on
    /// makes no difference to these tests.
    /// </summary>
    const string LongLevels = "Level,ClicksRequired,Duration\n1,5,5000\n2,5,5000\n3,5,5000\n";

    /// <summary>
    /// With a height of 70 and a threshold of 0.63 the lower part can reach 44.1. A value of 0.8
    /// fills 56, which leaves 56 - 44.1 = 11.9 for the upper part. 1.2 is drawn as a full bar, 70 -
    /// 44.1 = 25.9, and -1 is drawn as nothing.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 44.1f, 11.9f)]
    [InlineData(0.5f, 35f, 0f)]
    [InlineData(1.2f, 44.1f, 25.9f)]
    [InlineData(0.63f, 44.1f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void A_bar_splits_at_the_threshold(float value, float lower, float upper)
    {
        using var host = new HeadlessHost();
        var holder = UIFactory.Node("Bars", UIFactory.Canvas("C").transform);
        var bar = CortalinkAttentionBarUI.BuildTemplate(holder.transform, 14, Color.gray, Color.white, Color.green);
        // Added after the bar, so the bar can only be the last child at the end if one of its
        // setters moved it there.
        UIFactory.Node("Sibling", holder.transform);
        bar.SetHeight(70);
        bar.SetThreshold(0.63f);
        bar.SetValue(value);
        Assert.Equal(lower, bar.belowThreshold!.rect.height, 3);
        Assert.Equal(upper, bar.aboveThreshold!.rect.height, 3);
        // The upper part stands on the lower part's top.
        if (upper > 0) Assert.Equal(-(70 - 44.1f), bar.offset!.anchoredPosition.y, 3);
        Assert.Equal(holder.transform.childCount - 1, bar.transform.GetSiblingIndex());
        // Only the drawing is limited to the bar's height: GetValue gives back 1.2 and -1
        // unchanged, and callers rely on -1 to recognise an empty bar.
        Assert.Equal(value, bar.GetValue());
    }

    [Fact]
    public void The_tap_game_drives_the_bars_from_the_recorded_samples_and_the_hud_shows_the_attention()
    {
        // A constant attention of 0.9 lets the later ranges be narrow, while still leaving room
        // for values that have not settled yet.
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        var reader = kit.Menu.attentionBarReader!;
        Assert.True(kit.Menu.attentionUI!.activeSelf);
        Assert.Equal(10, reader.barList.Count);
        Assert.Equal(DPX_Manager.CL1_MIN_FOCUSED_THRESHOLD, reader.attentionThreshold);
        // Before play the bars hold -1, the mark of an empty bar, which differs from a measured 0.
        Assert.All(reader.barList, b => Assert.Equal(-1f, b.GetValue()));
        Assert.Equal("-", kit.Menu.attentionText!.text);

        kit.StartPlay();
        // Bars fill at about one a second, so 4.5 seconds give around five. The range of 4 to 6
        // allows for where the first one falls.
        kit.Run(4.5);
        Assert.True(reader.isReading);
        var filled = reader.barList.Where(b => b.GetValue() >= 0).ToList();
        Assert.InRange(filled.Count, 4, 6);
        Assert.All(filled, b => Assert.InRange(b.GetValue(), 0.7f, 1f));
        Assert.InRange(reader.GetAttention(), 0.8f, 1f);
        Assert.True(reader.IsFocused(false));
        // The HUD shows attention as a whole percentage, so a reader value between 0.8 and 1 must
        // read as 80 to 100. The parse would also fail if the "-" placeholder were still there.
        int shown = int.Parse(kit.Menu.attentionText.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 80, 100);

        // Brings play to 12.5 seconds, enough for all ten bars to have been written at least once.
        kit.Run(8);
        Assert.All(reader.barList, b => Assert.True(b.GetValue() >= 0));
        Assert.InRange(reader.GetAverageAttention(), 0.8f, 1f);
    }

    [Fact]
    public void Without_a_headband_the_attention_panel_stays_away()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels });
        Assert.False(kit.Menu.attentionUI!.activeSelf);
        kit.StartPlay();
        kit.Run(3);
        // Passing true waives the condition on the bars, yet the answer is still false, because
        // there is no headband to be focused with.
        Assert.False(kit.Menu.attentionBarReader!.IsFocused(true));
        Assert.True(kit.Menu.attentionBarReader.IsDisconnected());
    }

    [Fact]
    public void The_ring_reuses_the_oldest_bar_and_moves_it_to_the_end()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        var reader = kit.Menu.attentionBarReader!;
        // Starts from empty bars, so that the check for values of 0 and above proves that these
        // ten updates filled every one.
        reader.ClearBars();
        var written = new List<CortalinkAttentionBarUI>();
        for (int i = 0; i < 10; i++)
        {
            reader.UpdateBarDisplay();
            // After an update, updateCount is the index in barList of the bar just written. The
            // list keeps its order; only the order of the transforms changes.
            written.Add(reader.barList[reader.updateCount]);
        }
        Assert.Equal(10, written.Distinct().Count());
        Assert.All(reader.barList, b => Assert.True(b.GetValue() >= 0));
        // The ring holds ten bars, so the eleventh update comes round to the one written first. It
        // moves to the last place on screen, which leaves the second one written as child 0, now
        // the oldest.
        reader.UpdateBarDisplay();
        var eleventh = reader.barList[reader.updateCount];
        Assert.Same(written[0], eleventh);
        Assert.Equal(reader.transform.childCount - 1, eleventh.transform.GetSiblingIndex());
        Assert.Equal(written[1], reader.transform.GetChild(0).GetComponent<CortalinkAttentionBarUI>());
    }

    [Theory]
    [InlineData(0.62f, false)]
    [InlineData(0.63f, true)]
    [InlineData(0.9f, true)]
    public void The_focus_test_holds_at_and_above_the_threshold_with_a_valid_signal(float attention, bool focused)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        var reader = kit.Menu.attentionBarReader!;
        kit.StartPlay();
        // The reader has to have written a bar before IsFocused(false) can be true, so play runs
        // for a second first.
        kit.Run(1);
        // Sets the value by hand and tests it with no frame in between, so that no sample from the
        // headband can replace it. The threshold itself counts as focused: 0.63 passes and 0.62
        // does not.
        reader.UpdateAttenionValue(attention);
        Assert.Equal(focused, reader.IsFocused(false));

        // Turning the headband over makes its signal invalid while it stays connected. Validity
        // takes some time to drop, hence the wait of up to 3 seconds.
        kit.Sim.UpsideDown = true;
        Assert.True(kit.RunUntil(() => !kit.Dpx.IsValid(true), 3));
        // The frames run while waiting may have changed the value, so it is set again.
        // IsFocused(true) then shows that ignoring the bars does not ignore the signal.
        reader.UpdateAttenionValue(attention);
        Assert.False(reader.IsFocused(true));
    }

    [Fact]
    public void A_fresh_reader_is_focused_only_when_told_to_ignore_the_bars()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        var go = UIFactory.Node("FreshReader", kit.Menu.transform);
        var reader = go.AddComponent<CortalinkAttentionReader>();
        reader.InitializeBars(0.63f, 70);
        reader.Begin();
        reader.UpdateAttenionValue(0.95f);
        // An updateCount of -1 means that no bar has been written. Setting the attention value
        // alone does not change it, so 0.95 counts as focused only when the bars are ignored.
        Assert.Equal(-1, reader.updateCount);
        Assert.False(reader.IsFocused(false));
        Assert.True(reader.IsFocused(true));
    }

    /// <summary>
    /// The value is a percentage rounded to a whole number: 42.5 goes down to 42 and 43.5 up to 44,
    /// both even. Negative attention gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.425f, 42f)]
    [InlineData(0.435f, 44f)]
    [InlineData(-0.2f, 0f)]
    public void The_attention_value_rounds_halves_to_even(float attention, float value)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels });
        var reader = kit.Menu.attentionBarReader!;
        // Only two of the ten bars get a value, so the mean is (0.2 + 0.6) / 2 = 0.4. Counting the
        // eight empty ones would give (0.8 - 8) / 10 = -0.72.
        reader.barList[0].SetValue(0.2f);
        reader.barList[1].SetValue(0.6f);
        reader.UpdateAttenionValue(attention);
        Assert.Equal(value, reader.AttentionBarsValue());
        // The empty bars (-1) do not count towards the mean.
        Assert.Equal(0.4f, reader.GetAverageAttention(), 5);
    }
}

/// <summary>
/// Follows the panel for a lost headband through showing, freezing the game, hiding and quitting,
/// and checks which headband parts of the HUD are visible.
/// </summary>
public class HeadbandLostPanelTests
{
    const string Scene = Game1Scene.SceneName;
    const string LongLevels = "Level,ClicksRequired,Duration\n1,5,5000\n2,5,5000\n3,5,5000\n";

    /// <summary>
    /// Puts a binding on the panel's own object and points it at the panel. The kit must exist
    /// first, because the panel is found through its static instance.
    /// </summary>
    static CortalinkDisconnectPanelHandler BoundPanel(GameKit kit)
    {
        var panel = CortalinkDisconnectPanelHandler.instance!;
        panel.gameObject.AddComponent<CortalinkDisconnectPanelBinding>().panel = panel;
        return panel;
    }

    [Fact]
    public void The_panel_shows_on_a_lost_headband_freezes_the_game_and_goes_when_it_is_back()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        var panel = BoundPanel(kit);
        string body = TextManager.instance!.GetLocalizedText("CLDisconnectPanelBody");
        Assert.False(kit.host.IsTextVisible(body));
        kit.StartPlay();

        kit.Sim.BreakLink();
        Assert.True(kit.RunUntil(() => panel.visible, 5), "The panel never showed.");
        Assert.Equal(0, Time.timeScale);
        // Simulated time goes on although the time scale is 0, so the panel can finish appearing
        // while the game stands still.
        kit.Run(0.5);
        Assert.True(kit.host.IsTextVisible(body));
        Assert.True(panel.cg!.blocksRaycasts);
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        float elapsed = game.timeElapsed;
        kit.Run(2);
        // Exact equality is intended: two more seconds on the host must not add anything to the
        // game's own clock.
        Assert.Equal(elapsed, game.timeElapsed);

        kit.ConnectHeadband(1);
        Assert.True(kit.RunUntil(() => !panel.visible, 5), "The panel stayed after the headband came back.");
        Assert.Equal(1, Time.timeScale);
        Assert.False(kit.host.IsTextVisible(body));
        Assert.False(panel.cg.blocksRaycasts);
        // The time scale being back at 1 is not enough; the game's clock has to move on from where
        // it stopped.
        kit.Run(1);
        Assert.True(game.timeElapsed > elapsed);
    }

    [Fact]
    public void A_headband_connected_during_play_shows_the_attention_panel_and_its_reader_reads()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Attention = _ => 0.9 });
        var menu = kit.Menu;
        // Play starts with no headband, so the attention panel is hidden and has to be brought up
        // by the later connection.
        kit.StartPlay();
        Assert.False(menu.attentionUI!.activeSelf);

        kit.ConnectHeadband(1);
        kit.Run(3);
        Assert.True(menu.attentionUI.activeSelf);
        Assert.True(menu.attentionBarReader!.isReading);
        Assert.True(kit.RunUntil(() => menu.attentionBarReader.GetAttention() > 0, 10), "The reader never read the headband's attention.");
    }

    [Fact]
    public void A_second_loss_logs_again_but_shows_the_panel_once_and_quit_leaves()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, WithModule = true });
        var panel = CortalinkDisconnectPanelHandler.instance!;
        kit.StartPlay();
        // OnDisconnect is called directly, twice without a frame between. Each call logs its
        // AttemptDC error, but the panel's tween starts only for the first.
        panel.OnDisconnect();
        panel.OnDisconnect();
        Assert.Equal(2, kit.host.logs.Count(l => l.type == LogType.Error && l.text.StartsWith("AttemptDC", StringComparison.Ordinal)));
        Assert.Single(kit.host.logs, l => l.text == "Playtween");
        kit.Run(0.5);
        Assert.Equal(1f, panel.cg!.alpha, 3);
        // Quitting must set the time scale back to 1 as well as unload the scene, since the scale
        // is global and would otherwise stay frozen after the game has gone.
        kit.Click(ActivityHud.DisconnectQuitButtonName);
        Assert.Equal(1, Time.timeScale);
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 10));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void The_headband_artwork_follows_the_connected_generation(int generation, bool first, bool second)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = generation });
        var art = kit.Menu.attentionUI!.GetComponent<BrainTraining_CortalinkDetectAndDisplay>()!;
        // activeInHierarchy also takes the parents into account, so for generation 0 both pictures
        // count as hidden if the panel around them is off.
        Assert.Equal((first, second), (art.CLV1GameObj!.activeInHierarchy, art.CLV2GameObj!.activeInHierarchy));
    }
}

/// <summary>
/// Covers the short headband prompts and the level, score and round texts on the HUD.
/// </summary>
public class HudPromptTests
{
    [Fact]
    public void A_second_lost_prompt_restarts_its_five_seconds_and_a_reconnect_hides_it_at_once()
    {
        using var kit = new GameKit(Game1Scene.SceneName);
        var menu = kit.Menu;
        menu.ShowCLDCPrompt();
        kit.Run(3);
        // The second call comes at 3 seconds. At 6 seconds the first call's five would be over, so
        // a visible prompt proves the restart; at 8.1 seconds the second call's five are over too.
        menu.ShowCLDCPrompt();
        kit.Run(3);
        Assert.True(menu.clDisconnectedPrompt!.activeSelf);
        kit.Run(2.1);
        Assert.False(menu.clDisconnectedPrompt.activeSelf);

        menu.ShowCLDCPrompt();
        kit.Run(1);
        menu.ShowCLReconnectedPrompt();
        // Asserted without running a frame, because the reconnect prompt has to replace the other
        // one within the call itself.
        Assert.False(menu.clDisconnectedPrompt.activeSelf);
        Assert.True(menu.clReconnectedPrompt!.activeSelf);
        kit.Run(5.1);
        Assert.False(menu.clReconnectedPrompt.activeSelf);
    }

    /// <summary>Both headband prompts, in the attention panel's place on the bar, read whole beside the round and the pause button.</summary>
    [Theory]
    [MemberData(nameof(EveryLanguage.Cases), MemberType = typeof(EveryLanguage))]
    public void The_headband_prompts_read_whole_on_the_bar_in_every_language(Settings.Language language)
    {
        using var kit = new GameKit(Game1Scene.SceneName);
        EveryLanguage.Use(language);
        var menu = kit.Menu;
        // Makes the round panel visible, so that the prompts are checked against a full bar.
        kit.Activity.UpdateGameRound(2);
        kit.StartPlay();
        foreach (var (prompt, key) in new[] { (menu.clDisconnectedPrompt!, "CLDCPrompt"), (menu.clReconnectedPrompt!, "CLReconnectedPrompt") })
        {
            // The text is set and shown directly, without the menu's prompt methods, so no timer
            // can hide it before the layout is checked.
            prompt.GetComponentInChildren<Text>(true)!.text = TextManager.instance!.GetLocalizedText(key);
            prompt.SetActive(true);
            // One frame runs after the change so that the check sees the new text laid out.
            kit.host.Step();
            var faults = Scenes.TextLayoutCheck.Faults(t => t.transform.IsChildOf(menu.transform));
            Assert.True(faults.Count == 0, language + " " + key + ":\n" + string.Join("\n", faults));
            // Hidden again before the next pass, as both prompts use the same place and would
            // overlap.
            prompt.SetActive(false);
        }
    }

    [Fact]
    public void The_hud_shows_level_score_and_round()
    {
        using var kit = new GameKit(Game1Scene.SceneName);
        var menu = kit.Menu;
        Assert.Equal("3", menu.levelUI!.text);
        // The round panel stays hidden until a round is reported, and HideRound takes it away
        // again.
        Assert.False(menu.roundPanel!.activeSelf);
        kit.Activity.UpdateGameRound(2);
        Assert.True(menu.roundPanel.activeSelf);
        Assert.Equal("2/10", menu.roundUI!.text);
        kit.Activity.AddGameScore(7);
        Assert.Equal("7", menu.scoreUI!.text);
        menu.HideRound();
        Assert.False(menu.roundPanel.activeSelf);
    }
}

/*
 * Runs whole activities in their scene through GameKit, with a simulated headband where a test
 * needs one. Covered are the attention thresholds, the limit on play time, the handling of bad
 * level rows, the raw EEG file and what a lost headband does to the game. A typical test
 * configures the kit, calls StartPlay, lets time pass or breaks the link, and then reads the
 * activity. Tests that wait for the scene to close keep their own reference to the activity first,
 * because its last values are checked after the scene has gone.
 */
using Engine;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

public class ActivityRunTests
{
    const string Scene = Game1Scene.SceneName;
    /// <summary>
    /// Rounds of 5000 seconds outlast every wait in the tests that use them, so a round never ends
    /// by its own clock.
    /// </summary>
    const string LongLevels = "Level,ClicksRequired,Duration\n1,5,5000\n2,5,5000\n3,5,5000\n";

    /// <summary>
    /// Generation 1 rises with the level, from 0.7370 at level 5 to 0.8967 at level 10, while
    /// generation 0 gives 0.63 at level 1 and at level 7. Generation 2 has a separate case for a
    /// frontal-only headband.
    /// </summary>
    [Theory]
    [InlineData(1, false, 5, 0.7370f)]
    [InlineData(1, false, 10, 0.8967f)]
    [InlineData(2, true, 1, 0.3f)]
    [InlineData(2, false, 3, 0.242f)]
    [InlineData(0, false, 1, 0.63f)]
    [InlineData(0, false, 7, 0.63f)]
    public void The_raised_threshold_follows_the_generation_and_level(int generation, bool frontalOnly, int level, float expected)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { Generation = generation, FrontalOnly = frontalOnly, WithModule = true, Level = level });
        // The level is checked first, so that a wrong threshold below cannot come from a level
        // that was not taken over.
        Assert.Equal(level, kit.Activity.level);
        Assert.Equal(expected, kit.Activity.CalculateIncreasedAttentionThreshold(), 4);
    }

    [Fact]
    public void The_level_threshold_follows_the_headband_and_stays_without_one()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { Generation = 2 });
        Assert.Equal(0.2f, kit.Activity.gameplayAttentionThreshold);
        kit.Dpx.DisconnectCL();
        Assert.True(kit.RunUntil(() => !CortalinkConnectionManager.instance!.IsAnyCLConnected(), 10));
        // Setting up a level with no headband connected must leave the last threshold, 0.2, as it
        // was.
        kit.Activity.SetupLevel(2);
        Assert.Equal(0.2f, kit.Activity.gameplayAttentionThreshold);
    }

    [Fact]
    public void The_play_limit_counts_only_play_and_leaves_without_a_record_or_raw_file()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1 });
        // Quarter-second frames keep the number of steps down: about 1300 simulated seconds pass
        // in this test.
        kit.host.frameSeconds = 0.25f;
        // Nobody taps in this play; the idle pause is not what is measured here.
        kit.Activity.inActivityMenu!.IdleTimeSetting = 10000;
        kit.StartPlay();
        string rawFile = kit.Activity.eegFileFilename;
        Assert.True(File.Exists(rawFile), "No raw EEG file was opened.");
        kit.Run(100);
        Assert.True(kit.Activity.ChangeState(State.Pause));
        // The pause alone is longer than the 600 seconds allowed for play, so if paused time
        // counted, the activity would have been left already.
        kit.Run(700);
        Assert.Equal(State.Pause, kit.State);
        // 100 seconds of play leave 500 of the 600 on the counter, and the pause takes nothing
        // from it.
        Assert.InRange(kit.Activity.TimeoutCounter, 499f, 501f);

        Assert.True(kit.Activity.ChangeState(State.Play));
        var activity = kit.Activity;
        // About 500 seconds of play are left, so waiting 520 leaves a margin of 20.
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 520), "The play limit never left the activity.");
        Assert.InRange(activity.timePlayed, 599f, 601f);
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("PopUp_TimeOut")));
        Assert.Null(activity.lastSessionRecord);
        Assert.False(kit.Recorder!.isRecordingRawEEG);
        Assert.False(File.Exists(rawFile), "The raw EEG file of a play without a record was left behind.");
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("headband lost")]
    public void Leaving_a_play_before_its_record_deletes_its_raw_EEG_file(string how)
    {
        // The headband is required only in the second case, because there its loss must bring up
        // the popup whose OK leaves the activity.
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, WithModule = true, RequiresHeadband = how == "headband lost" });
        kit.StartPlay();
        kit.Run(3);
        string rawFile = kit.Activity.eegFileFilename;
        // The file must exist at this point; otherwise its absence at the end would not prove that
        // it was deleted.
        Assert.True(File.Exists(rawFile), "No raw EEG file was opened.");
        var activity = kit.Activity;

        if (how == "quit")
        {
            kit.Click(Game1Scene.PauseButtonName);
            kit.Click(Game1Scene.QuitButtonName);
            kit.Click("TwoButtonPopup_Button1");
        }
        else
        {
            kit.Sim.BreakLink();
            Assert.True(kit.RunUntil(() => kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("CLDisconnected")), 10), "No headband-lost popup.");
            kit.Click("OkPopup_Button");
        }
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 10), "The activity stayed open.");

        Assert.Null(activity.lastSessionRecord);
        Assert.False(kit.Recorder!.isRecordingRawEEG);
        Assert.False(File.Exists(rawFile), "The raw EEG file of a play left before its record was left behind.");
        // The folder must hold no other CSV either, which catches a recording left behind under a
        // second name.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(rawFile)!, "*.csv"));
    }

    [Fact]
    public void An_activity_replaced_by_a_reload_stops_listening_to_the_headband()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { Generation = 1 });
        var dpx = kit.Dpx;
        var first = kit.Activity;
        // Both counts are taken with one activity listening. Equal counts after the reload mean
        // that the old activity let go and the new one took its place; a listener left behind
        // would make them one higher.
        int withOne = dpx.rawEegGrabbed.GetListenerCount();
        int brokenWithOne = dpx.connectionBrokenCallback.GetListenerCount();

        // The menu's restart with scene reset loads the scene again in place.
        kit.app.Loader.LoadScene(SceneLoader.SCENE.BrainTrainingActivity_Game1, SceneLoader.SCENE.BrainTrainingActivity_Game1, false);
        // The instance may still be the old activity while the scene loads, so the wait also asks
        // for a different one.
        Assert.True(kit.RunUntil(() => !kit.app.Loader.IsLoading && BrainTrainingActivity.instance is { } a && a != first, 10));
        Assert.False(first.IsSubscribedToHeadband);
        Assert.Equal(withOne, dpx.rawEegGrabbed.GetListenerCount());
        Assert.Equal(brokenWithOne, dpx.connectionBrokenCallback.GetListenerCount());
    }

    /// <summary>
    /// An unreadable row (x,y) or a missing one keeps the chosen level and plays with 10 clicks and
    /// 10 seconds. Level 0 is raised to 1 and level 14 lowered to 10, each using that level's row.
    /// In the last case only the duration of 0 is replaced by 10, while the 5 clicks stay.
    /// </summary>
    [Theory]
    [InlineData("Level,ClicksRequired,Duration\n1,5,4\n2,x,y\n3,20,10\n", 2, 2, 10, 10)]
    [InlineData("Level,ClicksRequired,Duration\n1,5,4\n", 0, 1, 5, 4)]
    [InlineData("Level,ClicksRequired,Duration\n1,5,4\n", 3, 3, 10, 10)]
    [InlineData("Level,ClicksRequired,Duration\n1,5,4\n2,6,4\n3,7,4\n4,8,4\n5,9,4\n6,9,4\n7,9,4\n8,9,4\n9,9,4\n10,30,9\n", 14, 10, 30, 9)]
    [InlineData("Level,ClicksRequired,Duration\n1,5,0\n", 1, 1, 5, 10)]
    public void A_bad_level_or_row_plays_safely_with_a_warning(string table, int selected, int level, int clicks, int seconds)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = table, WithModule = true, Level = selected });
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        Assert.Equal((level, clicks, (float)seconds), (game.level, game.clicksRequired, game.duration));
        Assert.Contains(kit.host.logs, l => l.type == LogType.Warning && (l.text.Contains("level table", StringComparison.Ordinal) || l.text.StartsWith("Level ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_lost_headband_in_an_activity_that_needs_it_freezes_the_game_and_ok_leaves()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, WithModule = true, RequiresHeadband = true });
        kit.StartPlay();
        kit.Sim.BreakLink();
        Assert.True(kit.RunUntil(() => Time.timeScale == 0, 10), "The game did not freeze.");
        Assert.False(kit.Activity.IsSubscribedToHeadband);
        Assert.True(kit.Activity.disableRestart);
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("CLDisconnected")));
        kit.Click("OkPopup_Button");
        // Time.timeScale is global, so a value left at 0 would also freeze the scenes that remain
        // after the activity.
        Assert.Equal(1, Time.timeScale);
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 10), "OK did not leave the activity.");
    }

    [Fact]
    public void A_lost_headband_elsewhere_only_prompts_and_play_goes_on()
    {
        // RequiresHeadband is not set here, and that alone turns the freezing popup of the test
        // above into a prompt.
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1 });
        kit.StartPlay();
        kit.Sim.BreakLink();
        Assert.True(kit.RunUntil(() => kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("CLDCPrompt")), 10));
        // Gives the connection manager's own popup time to appear, so that its absence below means
        // something.
        kit.Run(1);
        Assert.Equal(State.Play, kit.State);
        Assert.False(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("Popup_CortalinkDisconnected")), "The connection manager's popup showed over the activity.");
        Assert.Equal(1, Time.timeScale);
    }
}

/// <summary>A headband lost in an activity that plays on without it.</summary>
public class LostHeadbandPlayTests
{
    [Fact]
    public void The_lost_headband_leaves_the_bar_and_the_record_and_results_claim_no_brain_score()
    {
        // Attention of 0.95 would earn a brain score if the headband stayed, so the 0 in the
        // record comes from its loss. The round lasts 20 seconds, of which about eight have passed
        // when the wait for the record begins.
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = "Level,ClicksRequired,Duration\n1,1000,20\n", Generation = 1, WithModule = true, Attention = _ => 0.95 });
        // Nobody taps in this test, so the idle time is raised to keep the idle pause from
        // interrupting the round.
        kit.Activity.inActivityMenu!.IdleTimeSetting = 10000;
        kit.StartPlay();
        kit.Run(6);
        var menu = kit.Menu;
        Assert.True(menu.attentionUI!.activeInHierarchy);
        kit.Sim.BreakLink();
        kit.Run(2);
        Assert.False(menu.attentionUI.activeInHierarchy, "The headband badge and its last attention stayed on the bar.");
        Assert.True(kit.host.IsTextVisible("Headband lost: playing on without it."));

        var activity = kit.Activity;
        Assert.True(kit.RunUntil(() => activity.lastSessionRecord is not null, 40), "No record.");
        var record = activity.lastSessionRecord!;
        Assert.Equal(SessionRecord.CortalinkState.NO_CORTALINK, record.IsWithCortalink());
        Assert.Equal(0, record.GetBrainScore());
        // The record exists before the results screen has finished showing, so some time passes
        // before its texts are read.
        kit.Run(5);
        Assert.True(kit.host.IsTextVisible("Connect a headband to get a brain score."));
        Assert.Equal("-", activity.resultsUI!.brainScoreUI!.text);
    }
}

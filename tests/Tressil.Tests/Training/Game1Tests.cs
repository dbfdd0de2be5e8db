using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

public class Game1Tests
{
    const string Scene = Game1Scene.SceneName;
    const string ShortLevels = "Level,ClicksRequired,Duration\n1,5,4\n2,6,4\n3,20,10\n";

    [Fact]
    public void A_play_with_the_headband_ends_in_a_session_record_with_its_scores()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = ShortLevels, Generation = 1, Attention = _ => 0.9, WithModule = true, Level = 1, ActivityID = "7" });
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        Assert.Equal((1, 5, 4f), (game.level, game.clicksRequired, game.duration));
        var disc = kit.host.Find("TapDisc").GetComponent<CanvasGroup>()!;
        Assert.Equal(0, disc.alpha);

        kit.StartPlay();
        kit.Run(0.1);
        Assert.Equal(1, disc.alpha);
        for (int i = 0; i < 6; i++) kit.Tap();
        Assert.True(kit.RunUntil(() => kit.State == State.End, 10), "The play never ended.");
        Assert.True(game.clicksMet);
        kit.Run(0.1);
        Assert.True(kit.host.IsTextVisible("Congratulations!"));
        Assert.Equal(0, disc.alpha);

        Assert.True(kit.RunUntil(() => game.lastSessionRecord is not null, 5), "No session record.");
        var record = game.lastSessionRecord!;
        string history = LocalDataSystem.GetUserSavePath() + "SessionHistoryData.txt";
        Assert.True(kit.RunUntil(() => File.Exists(history) && File.ReadAllText(history).Contains(game.dateTimeStarted, StringComparison.Ordinal), 30),
            "The record never reached the session history file.");
        Assert.Equal(SessionRecord.CortalinkState.WITH_CORTALINK, record.IsWithCortalink());
        Assert.Equal(100f, record.GetBrainScore());
        Assert.Equal(100f / 3f, record.GetCognitiveScore(), 3);
        Assert.Equal((63, 1, 7), (record.GetAttentionThreshold(), record.GetLevel(), record.GetActivityID()));
        Assert.Equal("CORTALINK1", record.ConvertToUploadable()!["cortalinkVersion"]!.GetValue<string>());
        Assert.EndsWith(game.dateTimeStarted.Replace(":", "-") + ".csv", record.GetAttachedFileFilename());
        Assert.InRange(record.GetTimePlayed(), 3.9f, 4.2f);
        Assert.True(kit.Progress!.IsPassed(1));
        Assert.Equal(2, kit.Progress.GetMaxUnlockedLevel());

        // Without a results screen the activity hands back to the module.
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Scene) is null, 10), "The activity scene stayed open.");
        Assert.NotEqual("", record.GetMentalState());
        Assert.True(File.Exists(record.GetAttachedFileFilename()), "The raw EEG file named by the record was removed.");
    }
}

public class Game1BannerTests
{
    [Theory]
    [InlineData(5, true, "Congratulations!")]
    [InlineData(4, false, "Try harder")]
    public void The_banner_follows_the_taps_without_a_headband(int taps, bool met, string header)
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = "Level,ClicksRequired,Duration\n1,5,3\n2,5,3\n3,5,3\n" });
        var game = kit.ActivityAs<BrainTrainingActivity_Game1>();
        kit.StartPlay();
        for (int i = 0; i < taps; i++) kit.Tap();
        Assert.True(kit.RunUntil(() => kit.State == State.End, 5));
        kit.Run(0.1);
        Assert.Equal(met, game.clicksMet);
        Assert.True(kit.host.IsTextVisible(header));
        Assert.Equal(met, game.gameoverUI!.passedUI!.activeSelf);
        Assert.Equal(0f, game.eegScore);
    }
}

public class Game1MenuTests
{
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
        Assert.Equal(elapsed, game.timeElapsed);

        kit.Click(Game1Scene.ResumeButtonName);
        // The game resumes once the menu's exit transition has played.
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 1), "Resume never went back to Play.");
        Assert.False(game.inActivityMenu!.pauseMenu!.activeSelf);
        kit.Run(1);
        Assert.True(game.timeElapsed > elapsed);

        kit.Click(Game1Scene.PauseButtonName);
        kit.Click(Game1Scene.RestartButtonName);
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
        kit.Click("TwoButtonPopup_Button1");
        Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(Game1Scene.SceneName) is null, 10));
        Assert.Null(game.lastSessionRecord);
        Assert.False(BrainTrainingActivity.IsTrainingSession);
    }
}

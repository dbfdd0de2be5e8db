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

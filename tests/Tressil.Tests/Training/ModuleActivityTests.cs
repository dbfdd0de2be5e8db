using System.Globalization;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

/// <summary>The tap-counting activity selected in the training module, played to its session record.</summary>
public class ModuleActivityTests
{
    const string Game1 = "200";

    /// <summary>Ten short levels: one tap needed, two seconds each.</summary>
    static readonly string ShortLevels = "Level,ClicksRequired,Duration\n"
        + string.Join("\n", Enumerable.Range(1, 10).Select(l => l.ToString(CultureInfo.InvariantCulture) + ",1,2")) + "\n";

    static GameKit Kit(int level = 1, int generation = 0, bool frontalOnly = false, Action<BrainTrainingModule>? prepare = null) =>
        new(Game1Scene.SceneName, new GameKit.Options
        {
            LevelTable = ShortLevels,
            WithModule = true,
            SelectInModule = true,
            ActivityID = Game1,
            Level = level,
            Generation = generation,
            FrontalOnly = frontalOnly,
            Attention = _ => 0.9,
            PrepareModule = prepare,
        });

    static BrainTrainingSessionRecord PlayToRecord(GameKit kit, Action? atEnd = null)
    {
        kit.StartPlay();
        kit.Tap();
        Assert.True(kit.RunUntil(() => kit.State == State.End, 10), "The play never ended.");
        atEnd?.Invoke();
        Assert.True(kit.RunUntil(() => kit.Activity.lastSessionRecord is not null, 10), "No session record.");
        return kit.Activity.lastSessionRecord!;
    }

    /// <summary>
    /// Back from the results screen, then until the activity has left: the history file is written on a worker,
    /// whose work ends before each frame.
    /// </summary>
    static void UntilLeft(GameKit kit)
    {
        Assert.True(kit.RunUntil(() => kit.Activity.resultsUI!.gameObject.activeInHierarchy, 10), "The results screen never showed.");
        kit.Click(ResultsScreen.BackButtonName);
        TressilHost.StepUntilFileWorkDone(() => Engine.SceneManager.GetSceneByName(Game1Scene.SceneName) is null, () => kit.Run(kit.host.frameSeconds));
    }

    [Theory]
    [InlineData(0, false, -1f, 63, SessionRecord.CortalinkState.NO_CORTALINK)]
    [InlineData(1, false, 68.333f, 63, SessionRecord.CortalinkState.WITH_CORTALINK)]
    [InlineData(2, false, 68.333f, 20, SessionRecord.CortalinkState.WITH_CORTALINK)]
    [InlineData(2, true, 68.333f, 30, SessionRecord.CortalinkState.WITH_CORTALINK)]
    public void The_record_carries_the_catalogue_id_and_a_cognitive_score_only_with_a_headband(int generation, bool frontalOnly, float cognitive,
        int threshold, SessionRecord.CortalinkState state)
    {
        using var kit = Kit(generation: generation, frontalOnly: frontalOnly);
        Assert.Equal(Game1, ActivitySelection.SelectedActivityID);
        Assert.Same(kit.Module!.GetActivityDetails(Game1), kit.Module.SelectedActivityDetails);
        int before = kit.Progress!.GetHighestCognitiveScore(1);

        // Behaviour scores of 100 and 5 with a brain score of 100 average to 68.33.
        var record = PlayToRecord(kit, () =>
        {
            kit.Activity.behaviourGameScore = 100;
            kit.Activity.behaviourScore = 5;
        });

        Assert.Equal(200, record.GetActivityID());
        Assert.Equal(state, record.IsWithCortalink());
        Assert.Equal(cognitive, record.GetCognitiveScore(), 3);
        // The threshold is kept as a whole percent.
        Assert.Equal(threshold, record.GetAttentionThreshold());
        // The level's highest cognitive score is the whole part of the session's.
        Assert.Equal(generation == 0 ? before : 68, kit.Progress.GetHighestCognitiveScore(1));
        Assert.Equal(generation == 0, record.GetAttachedFileFilename().Length == 0);
    }

    [Theory]
    // Passing the highest unlocked level opens the next one; passing a lower level opens nothing; level 10 is the last.
    [InlineData(1, 1, 2, 1)]
    [InlineData(3, 1, 3, 1)]
    [InlineData(3, 3, 4, 3)]
    [InlineData(10, 10, 10, 10)]
    public void Leaving_a_passed_play_selects_the_activity_again_with_the_right_levels_open(int maxUnlocked, int level, int expectedMax, int reselected)
    {
        using var kit = Kit(level, prepare: m => ((BrainTrainingModuleData)m.moduleData!).GetActivityProgress(Game1)!.SetMaxUnlockedLevel(maxUnlocked));
        PlayToRecord(kit);
        // The results header describes the activity chosen in the module.
        Assert.True(kit.RunUntil(() => kit.Activity.resultsUI!.gameObject.activeInHierarchy, 10), "The results screen never showed.");
        string description = TextManager.instance!.GetLocalizedText(kit.Module!.SelectedActivityDetails!.GetActivityDesc());
        Assert.Equal(description, kit.Activity.resultsUI!.activityDescription!.text);
        UntilLeft(kit);
        var progress = ((BrainTrainingModuleData)kit.Module!.moduleData!).GetActivityProgress(Game1)!;
        Assert.Same(progress, kit.Module.SelectedActivityProgress);
        Assert.True(progress.IsPassed(level));
        Assert.Equal(expectedMax, progress.GetMaxUnlockedLevel());
        Assert.Equal(1, progress.GetSessionsPlayed());
        // A level passed now is selected again (the results offer to replay it); at the last level the highest unlocked one is.
        Assert.Equal(reselected, LevelSelectorUI.SelectedLevel);
    }

    [Fact]
    public void Replaying_a_passed_level_selects_that_level_again()
    {
        using var kit = Kit(2, prepare: m =>
        {
            var progress = ((BrainTrainingModuleData)m.moduleData!).GetActivityProgress(Game1)!;
            progress.SetMaxUnlockedLevel(5);
            progress.PassLevel(2);
        });
        PlayToRecord(kit);
        UntilLeft(kit);
        Assert.Equal(2, LevelSelectorUI.SelectedLevel);
        Assert.Equal(5, kit.Module!.SelectedActivityProgress!.GetMaxUnlockedLevel());
    }
}

using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Shell;
using Tressil.Tests.Training;

namespace Tressil.Tests.Scenes;

/// <summary>The pause menu after the player has been away, in every language: the whole line with the play time left reads, and nothing on the card is cut or overlaps.</summary>
public class TextOverlapPauseMenuTests
{
    [Theory]
    [MemberData(nameof(EveryLanguage.Cases), MemberType = typeof(EveryLanguage))]
    public void The_away_pause_reads_whole_in_every_language(Settings.Language language)
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { LevelTable = "Level,ClicksRequired,Duration\n1,5,5000\n" });
        EveryLanguage.Use(language);
        kit.Menu.IdleTimeSetting = 5;
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => kit.State == State.Pause, 10), "The idle monitor never paused.");
        kit.Run(1);
        var card = kit.Menu.userInactivityPrompt!.transform.parent!;
        Assert.True(kit.Menu.userInactivityPrompt.gameObject.activeInHierarchy);
        var faults = TextLayoutCheck.Faults(t => t.transform.IsChildOf(card));
        Assert.True(faults.Count == 0, language + ":\n" + string.Join("\n", faults));
    }
}

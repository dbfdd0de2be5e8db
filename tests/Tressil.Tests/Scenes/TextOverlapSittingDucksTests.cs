/*
 * Plays one round in each language and checks the layout of three parts as the game reaches them:
 * instruction, tap prompt, question. The stages share one running game, so their order is fixed:
 * the tap prompt must be live before the click that leads to the question. Each wait fails with
 * its own message if its stage does not arrive in time.
 */
using Engine;
using Tressil.Tests.Shell;
using Tressil.Tests.Training;
using SubState = Tressil.BrainTrainingActivity_SittingDucks.SubState;

namespace Tressil.Tests.Scenes;

/// <summary>The duck-flock game's instruction, tap prompt and question in every language: each reads whole on its plate, nothing cut.</summary>
public class TextOverlapSittingDucksTests
{
    /// <summary>
    /// Only texts beneath the given part are measured. With none visible the fault list is empty
    /// and the check passes, so callers first wait until the part shows.
    /// </summary>
    static void AssertClean(string what, GameObject part)
    {
        var faults = TextLayoutCheck.Faults(t => t.transform.IsChildOf(part.transform));
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(EveryLanguage.Cases), MemberType = typeof(EveryLanguage))]
    public void The_instruction_the_prompt_and_the_question_read_whole(Settings.Language language)
    {
        using var kit = new GameKit(SittingDucksScene.SceneName);
        EveryLanguage.Use(language);
        var game = kit.ActivityAs<BrainTrainingActivity_SittingDucks>();
        kit.StartPlay();
        var instruction = game.instructionBanner!.gameObject;
        // Measured once it has grown to full size.
        Assert.True(kit.RunUntil(() => instruction.activeSelf && instruction.transform.localScale.x >= 1, 15), "The instruction never showed.");
        // The layout check accepts any wording, so this ties the banner to its localized message.
        Assert.Equal(ShellUI.Localize("SD_Remember"), game.instructionBanner.messageUI!.text);
        AssertClean(language + ", instruction", instruction);

        Assert.True(kit.RunUntil(() => game.clickCollider!.interactable && game.tapText!.activeInHierarchy, 20), "The shot was never offered.");
        kit.Run(1);
        AssertClean(language + ", tap prompt", game.tapText!);

        kit.Click(SittingDucksScene.TapAreaName);
        Assert.True(kit.RunUntil(() => game.subState == SubState.Question && game.bottomBanner!.activeSelf, 15), "The question never came.");
        kit.Run(1);
        AssertClean(language + ", question", game.bottomBanner!);
    }
}

using Engine.Hosts;
using Engine.UI;
using Tressil.FarmhouseFriendsHelper;
using GameMode = Tressil.BrainTrainingActivity_FarmhouseFriends.GameMode;
using SubState = Tressil.BrainTrainingActivity_FarmhouseFriends.SubState;

namespace Tressil.Tests.Games;

/// <summary>
/// Finds what changed each round: taps every new animal, both animals of a swap or the hidden animal's spot, and
/// now and then taps a wrong animal (or the bare field in a hide round) first.
/// </summary>
public sealed class FarmhouseFriendsBot : IActivityBot
{
    public string SceneName => FarmhouseFriendsScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_FarmhouseFriends>();
        int rounds = 0;
        while (!run.Ended)
        {
            Assert.True(run.RunUntil(() => run.Ended || Finding(game), 40), "The farm never asked for a tap (" + game.currentSubState + ").");
            if (run.Ended) break;
            Assert.True(++rounds < 60, "The farm never ended.");
            int round = game.currentRound;
            if (run.Random.NextDouble() < 0.12) Mistake(run, game);
            foreach (var target in Targets(game))
            {
                if (!Finding(game) || game.currentRound != round) break;
                Tap(run, target.gameObject);
            }
            Assert.True(run.RunUntil(() => run.Ended || game.currentRound != round, 20), "A round did not end after its answer (" + game.currentGameMode + ").");
        }
    }

    public static bool Finding(BrainTrainingActivity_FarmhouseFriends game) =>
        game.IsPlayState() && game.currentSubState == SubState.Display && game.gameplayInfoBannerShown && game.roundSetupDone && game.startFindTime;

    /// <summary>The animals that answer the round.</summary>
    public static IEnumerable<ButtonIndex> Targets(BrainTrainingActivity_FarmhouseFriends game) => game.currentGameMode switch
    {
        GameMode.SwapPerRound => new[] { game.AnimalAt(game.animalToSwap[0])!, game.AnimalAt(game.animalToSwap[1])! },
        GameMode.HidePerRound => new[] { game.AnimalAt(game.hidingAnimalIndex)! },
        _ => Enumerable.Range(game.currentRound == 0 ? 0 : game.lastButtonIndexSpawned + 1, Math.Max(0, game.targetButtonIndex - (game.currentRound == 0 ? -1 : game.lastButtonIndexSpawned)))
            .Select(i => game.AnimalAt(i)!).Where(a => !a.isClicked).ToList(),
    };

    static void Mistake(BotKit run, BrainTrainingActivity_FarmhouseFriends game)
    {
        var answers = Targets(game).ToHashSet();
        var other = BrainTrainingActivity_FarmhouseFriends.Animals.FirstOrDefault(a => a.gameObject.activeInHierarchy && !answers.Contains(a) && a.index != game.hidingAnimalIndex);
        if (game.currentGameMode == GameMode.HidePerRound || other is null) return;
        Tap(run, other.gameObject);
    }

    /// <summary>Taps an animal once nothing lies over it (a round banner on its way out).</summary>
    static void Tap(BotKit run, Engine.GameObject animal)
    {
        var at = HeadlessHost.ScreenCentreOf(animal);
        run.RunUntil(() => UITraversal.Raycast(at).gameObject is { } hit && hit.transform.IsChildOf(animal.transform), 5);
        run.Host.ClickAt(at);
    }
}

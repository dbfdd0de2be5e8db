/*
 * Plays the needle game to its last round, one tap a round, and checks that the rounds tapped
 * match maxRound. Each tap waits for the button, then for the thread to be where the bot wants it.
 */
namespace Tressil.Tests.Games;

/// <summary>Threads the needle each round when the thread is level with the eye, missing now and then on purpose.</summary>
public sealed class TailorShopBot : IActivityBot
{
    public string SceneName => TailorShopScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_TailorShop>();
        int rounds = 0;
        while (!run.Ended && rounds < game.maxRound)
        {
            Assert.True(run.RunUntil(() => run.Ended || game.threadingButton!.interactable, 20), "The threading button never enabled.");
            if (run.Ended) break;
            bool miss = run.Random.NextDouble() < 0.2;
            // A planned miss waits for the thread to be outside the zone, a planned hit for it to
            // be inside.
            Assert.True(run.RunUntil(() => game.inGoodZone != miss, 20), "The thread never reached the zone.");
            run.Click(TailorShopScene.ThreadingButtonName);
            Assert.True(game.B_isButtonPressedOnce || run.Ended, "The tap did not reach the button.");
            rounds++;
            run.Run(3.2, 0.25);
        }
        Assert.Equal(game.maxRound, rounds);
    }
}

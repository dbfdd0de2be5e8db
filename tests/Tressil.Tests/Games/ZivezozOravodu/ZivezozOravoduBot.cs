using Mode = Tressil.BrainTrainingActivity_ZivezozOravodu.QuestionMode;

namespace Tressil.Tests.Games;

/// <summary>
/// Taps the goods to buy onto the receipt, now and then takes one back off by its line and taps it on again, now
/// and then swaps in a wrong good, then checks out and continues to the next round.
/// </summary>
public sealed class ZivezozOravoduBot : IActivityBot
{
    public string SceneName => ZivezozOravoduScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_ZivezozOravodu>();
        for (int round = 1; round <= game.maxRound && !run.Ended; round++)
        {
            Assert.True(run.RunUntil(() => run.Ended || (run.InPlay && game.IsWaitingForAnswer() && !game.levelStateCallOnce), 15), "Round " + round + " never opened its shelf.");
            if (run.Ended) break;
            var buy = game.correctItems.ToList();
            var others = Enumerable.Range(0, game.shelfSize).Except(buy).ToList();
            if (others.Count > 0 && run.Random.NextDouble() < 0.25) buy[0] = others[run.Random.Next(others.Count)];
            foreach (int place in buy) run.Click(ZivezozOravoduScene.ItemName(place));
            if (run.Random.NextDouble() < 0.3)
            {
                run.Click(ZivezozOravoduScene.LineName(buy[0]));
                run.Click(ZivezozOravoduScene.ItemName(buy[0]));
            }
            Assert.Equal(buy.Count, game.receiptLines.Count);
            run.Click(ZivezozOravoduScene.CheckoutButtonName);
            Assert.Equal(BrainTrainingActivity_ZivezozOravodu.LEVELSTATE.SHOW_ROUND_RESULT, game.levelState);
            Assert.True(run.RunUntil(() => game.continueButton!.gameObject.activeInHierarchy, 2), "The continue button never came.");
            run.Click(ZivezozOravoduScene.ContinueButtonName);
        }
        Assert.True(run.RunUntil(() => run.Ended, 10), "The shop did not end after its last round.");
        Assert.Equal(game.maxRound, game.responseTimePerRound.Count);
        Assert.True(game.RoundMode is Mode.EXACT_AMOUNT or Mode.MOST_EXPENSIVE or Mode.CHEAPEST);
    }
}

/*
 * Plays a whole level of the belt game, answering each time the game waits and counting the
 * answers. The count must match the level's sushi at the end, and the game's right and wrong
 * answers together.
 */
namespace Tressil.Tests.Games;

/// <summary>Names the front plate's sushi by key or by click, now and then naming another kind.</summary>
public sealed class SushiRecallBot : IActivityBot
{
    public string SceneName => SushiRecallScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_SushiRecall>();
        int answers = 0;
        while (!run.Ended)
        {
            Assert.True(run.RunUntil(() => run.Ended || (game.IsWaitingForAnswer() && run.InPlay), 20), "The belt never asked for a sushi.");
            if (run.Ended) break;
            Assert.True(++answers <= game.sushiToClear, "More answers than sushi.");
            string right = game.sushiListToClear[game.sushiIndexToAnswer].id;
            int index = Array.FindIndex(game.sushiTypesToUse, s => s.id == right);
            // One answer in five names the next kind instead, wrapping round: with three kinds,
            // index 2 becomes 0.
            if (run.Random.NextDouble() < 0.2) index = (index + 1) % game.sushiTypesToUse.Length;
            if (run.Random.NextDouble() < 0.5) run.PressKey(SushiRecallScene.KeysOf(index)[0]);
            else run.Click(SushiRecallScene.SelectorName(index));
            // An accepted answer ends the wait at once, so the loop cannot answer the same plate
            // twice.
            Assert.False(game.IsWaitingForAnswer(), "The answer was not taken.");
        }
        Assert.Equal(game.sushiToClear, answers);
        Assert.Equal(answers, game.correctAnswers + game.wrongAnswers);
    }
}

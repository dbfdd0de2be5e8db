/*
 * Plays the rounds through clicks, reading the game's own state to know when to act and which
 * ducks to pick. Each round waits for the shot, fires, waits for the question, selects and
 * confirms; a run that ends early leaves the loop.
 */
using Engine.Hosts;

namespace Tressil.Tests.Games;

/// <summary>Fires, waits for the flock to land and picks the ducks asked for, now and then one too many or one too few.</summary>
public sealed class SittingDucksBot : IActivityBot
{
    public string SceneName => SittingDucksScene.SceneName;

    public void Play(BotKit run)
    {
        var kit = (TrainingBotKit)run;
        var game = kit.ActivityAs<BrainTrainingActivity_SittingDucks>();
        for (int round = 1; round <= game.maxRound && !run.Ended; round++)
        {
            Assert.True(run.RunUntil(() => run.Ended || game.clickCollider!.interactable, 20), "Round " + round + " never took the shot.");
            if (run.Ended) break;
            run.Click(SittingDucksScene.TapAreaName);
            Assert.True(run.RunUntil(() => game.subState == BrainTrainingActivity_SittingDucks.SubState.Question, 15), "The question never came.");
            // A copy, so that changing the picks leaves the game's own list intact.
            var asked = game.g_turnDuck.ToList();
            double roll = run.Random.NextDouble();
            // One roll decides both slips, so they never combine: 0.10 drops a duck if two or more
            // were asked for, 0.90 adds a wrong one if any exists, 0.50 answers exactly.
            if (roll < 0.15 && asked.Count > 1) asked.RemoveAt(0);
            if (roll > 0.85 && game.duckList.FirstOrDefault(d => !game.g_turnDuck.Contains(d)) is { } extra) asked.Add(extra);
            foreach (var duck in asked) kit.Host.ClickAt(HeadlessHost.ScreenCentreOf(duck.gameObject));
            Assert.Equal(asked.Count, game.duckList.Count(d => d.b_selected));
            run.Click(SittingDucksScene.ConfirmButtonName);
            Assert.Equal(BrainTrainingActivity_SittingDucks.SubState.None, game.subState);
        }
        Assert.True(run.RunUntil(() => run.Ended, 15), "The game did not end after its last round.");
        Assert.True(game.answerDuckTotal > 0);
    }
}

namespace Tressil.Tests.Games;

/// <summary>Reads each word and picks its card, now and then a wrong one or none at all until the timer runs out.</summary>
public sealed class WhatsThisWordBot : IActivityBot
{
    public string SceneName => WhatsThisWordScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_WhatsThisWord>();
        for (int round = 1; round <= game.MAX_ROUND && !run.Ended; round++)
        {
            Assert.True(run.RunUntil(() => run.Ended || (game.canAnswer && !game.answered && game.gameRound == round), 20), "Round " + round + " never took an answer.");
            if (run.Ended) break;
            double roll = run.Random.NextDouble();
            if (roll < 0.1)
            {
                // A tap on the classroom wall now and then, so the menu does not pause a player who waits.
                for (int n = 0; n < game.timeLimit + 2 && !game.timedOut; n += 2)
                {
                    run.Tap();
                    run.RunUntil(() => game.timedOut, 2);
                }
                Assert.True(game.timedOut, "The timer never ran out.");
            }
            else
            {
                run.Run(0.5 + run.Random.NextDouble() * 2);
                int shown = game.answerText.Count(l => l!.transform.parent!.gameObject.activeSelf);
                int pick = roll < 0.3 && shown > 1 ? (game.correctAnswerIndex + 1) % shown : game.correctAnswerIndex;
                if (!game.answered) run.Click(WhatsThisWordScene.AnswerButtonName(pick));
                Assert.True(game.answered, "The answer was not taken.");
            }
            Assert.True(run.RunUntil(() => run.Ended || game.gameRound > round, 15), "Round " + round + " never ended.");
        }
        Assert.True(run.RunUntil(() => run.Ended, 10), "The game did not end after its last round.");
        Assert.True(game.MAX_ROUND == game.i_correctCount + game.i_wrongCount, "Answers and time-outs: " + game.i_correctCount + " right, " + game.i_wrongCount + " wrong, round " + game.gameRound + ", state " + run.InPlay + run.Ended);
    }
}

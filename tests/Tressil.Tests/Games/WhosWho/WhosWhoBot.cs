/*
 * Plays the activity to its end as an automated player and checks its bookkeeping on the way. Play
 * alternates Listen, which advances the run until the cards are out, with Answer, which drags
 * them. It counts answer phases as it goes. At the end the right and wrong counts must add up to
 * the questions asked.
 */
using Tressil.WhosWho;

namespace Tressil.Tests.Games;

/// <summary>
/// Listens to the introductions (skipping the typing), then drags each card onto the person it belongs to, now and
/// then onto someone else or with the extra card instead.
/// </summary>
public sealed class WhosWhoBot : IActivityBot
{
    public string SceneName => WhosWhoScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_Whoswho>();
        int phases = 0;
        while (!run.Ended)
        {
            Assert.True(Listen(run, game), "No answer phase came within a minute.");
            if (run.Ended) break;
            phases++;
            Answer(run, game);
            Assert.True(game.b_gameOver, "The phase did not end after its answers.");
            Assert.True(run.RunUntil(() => run.Ended || !game.answerHolder!.gameObject.activeSelf, 5), "The cards stayed after the phase.");
        }
        Assert.True(phases >= game.levelMaxRound, "Fewer answer phases than rounds.");
        Assert.Equal(game.totalQuestions, game.c_correct + game.c_wrong);
    }

    /// <summary>Waits in big steps for the cards, skipping the typewriter wherever it types.</summary>
    static bool Listen(BotKit run, BrainTrainingActivity_Whoswho game)
    {
        // A pass that clicks is counted as a quarter second too, so the wait is bounded at 240
        // passes.
        for (double t = 0; t < 60; t += 0.25)
        {
            if (run.Ended || (run.InPlay && !game.b_gameOver && game.answerHolder!.gameObject.activeSelf)) return true;
            if (run.InPlay && game.skipButton!.activeInHierarchy && game.waitingToType) run.Click(WhosWhoScene.SkipButtonName);
            else run.Run(0.25, 0.25);
        }
        return false;
    }

    static void Answer(BotKit run, BrainTrainingActivity_Whoswho game)
    {
        var cards = game.Cards;
        int slots = Math.Min(game.i_character, WhosWhoScene.SlotCount);
        foreach (var card in cards.Where(c => c.gameObject.activeSelf).OrderBy(_ => run.Random.Next()).ToList())
        {
            if (game.b_gameOver) break;
            int person = game.choiceIndex[card.index];
            // Gives -1 for the extra card; entries of answerIndex past the slots in use are not
            // searched.
            int slot = Array.IndexOf(game.answerIndex, person, 0, slots);
            double roll = run.Random.NextDouble();
            if (person < 0 && roll > 0.1) continue;
            // The offset never leads back to the card's own slot: with three slots, slot 1 becomes
            // 2 or 0. With one slot the result is 0, so even the extra card has a target.
            if (slot < 0 || roll < 0.15) slot = (Math.Max(slot, 0) + 1 + run.Random.Next(Math.Max(1, slots - 1))) % slots;
            int answered = game.numAnswered;
            run.Drag(WhosWhoScene.CardName(card.index), WhosWhoScene.SlotName(slot));
            Assert.True(card.b_answered && game.numAnswered == answered + 1, "A card dropped on a slot was not judged.");
        }
    }
}

/*
 * Drives a Pyramid Solitaire session to its end through screen clicks, while reading the card
 * values straight from the board's objects. Play waits for each deal and calls Move until the
 * board reports the round over; Move takes one action per call, the first that applies in a fixed
 * order. Nothing is remembered between moves, so Move reads the table afresh. Assertions turn a
 * stuck deal, round or session into a test failure.
 */
using Engine.Hosts;
using Tressil.PyramidSolitaire;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays each deal greedily by tapping cards: kings, pyramid pairs, pyramid with open or stored cards, then draws,
/// now and then storing a drawn card, pairing stored cards and making a wrong pair, until the round ends.
/// </summary>
public sealed class PyramidSolitaireBot : IActivityBot
{
    public string SceneName => PyramidSolitaireScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_PyramidSolitaire>();
        var board = game.pyramidHandler!;
        for (int round = 1; round <= PyramidManager.NUM_ROUNDS && !run.Ended; round++)
        {
            // Both the round number and OnUpdate must match, since the state alone does not tell
            // this deal from the one before.
            Assert.True(run.RunUntil(() => run.Ended || (game.round == round && game.currentState == BrainTrainingActivity_PyramidSolitaire.BoardState.OnUpdate), 20), "Round " + round + " was never dealt.");
            if (run.Ended) break;
            int moves = 0;
            while (!run.Ended && !board.gameOver)
            {
                Assert.True(++moves < 300, "The round never ended.");
                Move(run, board);
            }
        }
        Assert.True(run.RunUntil(() => run.Ended, 10), "The game did not end after its third deal.");
        Assert.Equal(PyramidManager.NUM_ROUNDS, board.roundHandCount.Count);
    }

    static void Move(BotKit run, PyramidManager board)
    {
        // A value below 0 marks an emptied place, so such cards are left out of all three lists.
        var free = Cells(board).Where(c => c.Selectable && c.Value >= 0).ToList();
        var open = board.drawcardHandler!.drawObjects.Select(s => s.Card).OfType<CardBehaviour>().Where(c => c.Value >= 0).ToList();
        var stored = board.Stash.Take(board.stashCount).OfType<CardBehaviour>().Where(c => c.Value >= 0).ToList();
        double roll = run.Random.NextDouble();
        // About one move in twenty gets here. It is skipped when the two first cards would pair or
        // either is a king, since those taps would not make a wrong pair.
        if (roll < 0.05 && free.Count > 0 && open.Count > 0 && !PyramidManager.IsPair(free[0].Value, open[0].Value) && !PyramidManager.IsKing(free[0].Value) && !PyramidManager.IsKing(open[0].Value))
        {
            Tap(run, free[0], open[0]);
            return;
        }
        var king = free.Concat(open).FirstOrDefault(c => PyramidManager.IsKing(c.Value));
        if (king is not null)
        {
            Tap(run, king);
            return;
        }
        // One list may be passed twice because FirstPair never matches a card with itself. Pairs
        // that use a pyramid card come first, as only they shrink the pyramid.
        if ((FirstPair(free, free) ?? FirstPair(free, open) ?? FirstPair(free, stored) ?? FirstPair(open, stored) ?? FirstPair(stored, stored) ?? FirstPair(open, open)) is { } pair)
        {
            Tap(run, pair.a, pair.b);
            return;
        }
        var emptySlot = board.Stash.Take(board.stashCount).OfType<CardBehaviour>().FirstOrDefault(c => c.Value < 0);
        if (open.Count > 0 && emptySlot is not null && run.Random.NextDouble() < 0.3)
        {
            Tap(run, open[0], emptySlot);
            return;
        }
        // No king or pair was found above, so with an empty pile the round should already be over.
        Assert.True(board.Draw.Count > 0, "No move is left and the pile is empty, yet the round goes on.");
        run.Host.ClickAt(HeadlessHost.ScreenCentreOf(run.Host.Find(PyramidSolitaireScene.DrawButtonName)));
    }

    static (CardBehaviour a, CardBehaviour b)? FirstPair(List<CardBehaviour> a, List<CardBehaviour> b)
    {
        foreach (var x in a)
            foreach (var y in b)
                if (!ReferenceEquals(x, y) && PyramidManager.IsPair(x.Value, y.Value)) return (x, y);
        return null;
    }

    static IEnumerable<CardBehaviour> Cells(PyramidManager board)
    {
        // Row r holds r cells, starting with a single one in row 1.
        for (int r = 1; r <= PyramidManager.ROWS; r++)
            for (int c = 0; c < r; c++)
                if (board.pyramid[r, c] is { } card) yield return card;
    }

    static void Tap(BotKit run, params CardBehaviour[] cards)
    {
        foreach (var card in cards) run.Host.ClickAt(HeadlessHost.ScreenCentreOf(card.gameObject));
    }
}

/*
 * Plays the tile-matching activity by reading the board handler directly instead of looking at the
 * screen. Play waits for each deal, then repeats one move at a time: it sits out or skips the
 * memorise phase, lists the free tiles, and rolls for a double pick, a wrong pair or the right
 * pair. Mistakes leave the tiles in place, so the loop still clears the board.
 */
using Engine;
using Engine.Hosts;
using Tressil.DarudaZedoduz;

namespace Tressil.Tests.Games;

/// <summary>
/// Clears each board pair by pair in the order the pairs were dealt, now and then skipping the memorise time,
/// picking a wrong pair or picking the same tile twice.
/// </summary>
public sealed class DarudaZedoduzBot : IActivityBot
{
    public string SceneName => DarudaZedoduzScene.SceneName;

    public void Play(BotKit run)
    {
        var kit = (TrainingBotKit)run;
        var game = kit.ActivityAs<BrainTrainingActivity_DarudaZedoduz>();
        var board = game.boardHandler!;
        for (int round = 1; round <= game.maxRound && !run.Ended; round++)
        {
            // Waiting for the new round number as well as for tiles keeps the bot from acting on
            // the previous board.
            Assert.True(run.RunUntil(() => run.Ended || (game.round == round && board.Tiles.Count > 0 && board.Memorising), 20), "Round " + round + " never dealt.");
            if (run.Ended) break;
            int moves = 0;
            while (!run.Ended && game.round == round && board.tileLeftCount > 0)
            {
                Assert.True(++moves < 200, "The board was never cleared.");
                WaitOutMemorise(run, board);
                // A tile can be picked when nothing covers it and it is not flying off. The list
                // is rebuilt for each move because a match uncovers others.
                var free = board.Tiles.Where(t => !t.flying && t.coverCount == 0).ToList();
                double roll = run.Random.NextDouble();
                if (roll < 0.08 && free.Count > 0)
                {
                    Pick(kit, free[0]);
                    Pick(kit, free[0]);
                    continue;
                }
                // A roll of 0.15 asks for a wrong pair, but if the free tiles share one symbol
                // there is none, and the move falls through to a right one.
                var wrong = free.Skip(1).FirstOrDefault(t => t.symbol != free[0].symbol);
                if (roll < 0.2 && wrong is not null)
                {
                    Pick(kit, free[0]);
                    Pick(kit, wrong);
                    continue;
                }
                // The deal can be cleared in pair order, so the two lowest pair numbers among the
                // free tiles belong to the same pair.
                var next = free.OrderBy(t => board.shadowPieces[t.idx].pair).ToList();
                Assert.True(next.Count >= 2, "Fewer than two free tiles with " + board.tileLeftCount + " left.");
                Pick(kit, next[0]);
                Pick(kit, next[1]);
            }
        }
        Assert.True(run.RunUntil(() => run.Ended, 10), "The game did not end after its fifth board.");
        // Every board was cleared, so every pair dealt was matched once.
        Assert.Equal(game.totalTilesPerLevel, game.correctMatches);
        Assert.True(game.totalTilesPerLevel > 0);
    }

    static void WaitOutMemorise(BotKit run, DarudaZedoduzBoardHandler board)
    {
        if (!board.Memorising) return;
        if (run.Random.NextDouble() < 0.5) run.Click(DarudaZedoduzScene.ReadyButtonName);
        else Assert.True(run.RunUntil(() => !board.Memorising, 40), "The memorise time never ran out.");
    }

    static void Pick(TrainingBotKit run, TileBehaviour tile)
    {
        Input.SetMousePosition(HeadlessHost.ScreenCentreOf(tile.gameObject));
        Input.SetMouseButton(0, true);
        // A frame runs with the button down and another with it up, so the game sees a press and
        // then a release.
        run.kit.Run(run.Host.frameSeconds);
        Input.SetMouseButton(0, false);
        run.kit.Run(run.Host.frameSeconds);
    }
}

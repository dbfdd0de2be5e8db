using Engine.Hosts;
using Tressil.ActivityBook;
using Tressil.ActivityBook.CatchTheMole;
using Tressil.ActivityBook.Maze;
using Tressil.ActivityBook.SignLanguage;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the book until its timer runs out, each mini-game at a child's pace: mostly right, now and then a wrong
/// move, now and then left alone until it ends by itself.
/// </summary>
public sealed class ActivityBookBot : IActivityBot
{
    public string SceneName => ActivityBookScene.SceneName;

    /// <summary>The ids of the mini-games this player has met, over every book it played.</summary>
    public readonly HashSet<int> PlayedGameIds = new();

    public void Play(BotKit run)
    {
        var book = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_ActivityBook>();
        var handler = book.mgHandler!;
        IMiniGame? last = null;
        int rounds = 0, steps = 0;
        bool idleRound = false, wrongRound = false;
        float nextMove = 0;
        bool looking = false;
        while (!run.Ended)
        {
            Assert.True(++steps < 40000, "The book never ended (" + book.fsm.currentState + ", " + handler.currentState + ", " + rounds + " rounds, book timer " + book.activityBookTimer?.timeElapsed + ").");
            if (book.fsm.currentState == Tressil.BrainTrainingActivityFSMModule.State.Pause)
            {
                // An idle round and a long intro after it can outlast the no-input pause: back to the book.
                run.PressKey(Engine.KeyCode.Escape);
                run.Run(1);
                continue;
            }
            if (handler.currentState != GAME_STATE.GAME) last = null;
            else if (handler.CurrentGame is { } game && !ReferenceEquals(game, last))
            {
                last = game;
                rounds++;
                PlayedGameIds.Add(game.GameId());
                double roll = run.Random.NextDouble();
                // Left alone only where the round ends soon by itself, so the menu's no-input pause stays away.
                idleRound = roll < 0.05 && game is MG_CatchTheMole;
                wrongRound = !idleRound && roll >= 0.05 && roll < 0.13;
                looking = true;
            }
            // A move, then a moment to look for the next: a quicker player makes rounds so short that the intros between them
            // take the play past the activity's play-time limit before the book timer runs out.
            // A child looks at a new page a moment before the first move (the moles do not wait).
            if (looking && handler.CurrentGame is MinigameBase { introSequenceDone: true } and not MG_CatchTheMole)
            {
                looking = false;
                nextMove = Engine.Time.time + 1.5f + (float)run.Random.NextDouble();
            }
            if (handler.currentState == GAME_STATE.GAME && !idleRound && handler.CurrentGame is MinigameBase { introSequenceDone: true } playing
                && Engine.Time.time >= nextMove && Step(run, playing, wrongRound))
                nextMove = Engine.Time.time + 1.1f + (float)run.Random.NextDouble() * 0.4f;
            run.Run(0.25);
        }
        Assert.True(rounds > 0, "The book never started a mini-game.");
        Assert.True(book.TasksCompletedCorrectly > 0, "The book ended without a cleared mini-game.");
    }

    /// <summary>One move in the current mini-game; false when there was nothing to do yet.</summary>
    static bool Step(BotKit run, MinigameBase game, bool wrong)
    {
        switch (game)
        {
            case MG_CatchTheMole mole:
                var pits = mole.pitManager!.Pits;
                var target = wrong ? pits.FirstOrDefault(p => p.CurrentCritter == CritterType.RABBIT && !p.caught) : null;
                // The mole about to go back first, as a child watching the field would.
                target ??= pits.Where(p => p.CurrentCritter == CritterType.MOLE && !p.caught).OrderBy(p => p.timer?.timeElapsed ?? 0).FirstOrDefault();
                if (target is null) return false;
                Tap(run, target.gameObject);
                return true;
            case MG_SignLanguage signs:
                int k = signs.PlayerSequence.Count;
                if (k >= signs.Sequence.Count) return false;
                int value = signs.Sequence[k].value;
                // A wrong round mistakes the last sign for another when there is another.
                if (wrong && k == signs.Sequence.Count - 1 && signs.gesturePool > 1) value = value % signs.gesturePool + 1;
                Tap(run, signs.SignButtons[value - 1].gameObject);
                return true;
            case MG_Maze maze:
                Trace(run, maze.mazeHandler!, wrong);
                return true;
        }
        return ActivityBookMoreAnswers.Step(run, game, wrong);
    }

    /// <summary>Presses on the rabbit and traces the way to the mailbox cell by cell (half of it on a wrong round).</summary>
    static void Trace(BotKit run, MazeHandler maze, bool wrong)
    {
        var path = MazeWay(maze.Maze, maze.StartPos, maze.EndPos);
        if (wrong) path = path.Take(Math.Max(2, path.Count / 2)).ToList();
        var tiles = maze.mazeObjs.Select(o => o.GetComponent<RabbitTile>()!).ToDictionary(t => (t.X, t.Y));
        Engine.Input.SetMousePosition(HeadlessHost.ScreenCentreOf(tiles[(path[0].x, path[0].y)].gameObject));
        Engine.Input.SetMouseButton(0, true);
        run.Run(0.1, 0.1);
        foreach (var cell in path.Skip(1))
        {
            run.Host.MovePointer(HeadlessHost.ScreenCentreOf(tiles[(cell.x, cell.y)].gameObject));
            run.Run(0.25 + run.Random.NextDouble() * 0.2, 0.25);
        }
        Engine.Input.SetMouseButton(0, false);
        run.Run(0.05, 0.05);
    }

    /// <summary>The one way through a perfect maze, found breadth first over its open sides.</summary>
    public static List<Engine.Vector2Int> MazeWay(int[,] maze, Engine.Vector2Int from, Engine.Vector2Int to)
    {
        int side = maze.GetLength(0);
        var back = new Dictionary<Engine.Vector2Int, Engine.Vector2Int> { [from] = from };
        var queue = new Queue<Engine.Vector2Int>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var (bit, dx, dy) in new[] { (MazeHandler.MASK_NORTH, 0, 1), (MazeHandler.MASK_SOUTH, 0, -1), (MazeHandler.MASK_EAST, 1, 0), (MazeHandler.MASK_WEST, -1, 0) })
            {
                var n = new Engine.Vector2Int(c.x + dx, c.y + dy);
                if ((maze[c.y, c.x] & bit) == 0 || n.x < 0 || n.y < 0 || n.x >= side || n.y >= side || back.ContainsKey(n)) continue;
                back[n] = c;
                queue.Enqueue(n);
            }
        }
        var way = new List<Engine.Vector2Int> { to };
        while (way[^1] != from) way.Add(back[way[^1]]);
        way.Reverse();
        return way;
    }

    static void Tap(BotKit run, Engine.GameObject go) => run.Host.ClickAt(HeadlessHost.ScreenCentreOf(go));
}

/*
 * Plays whole sessions of the two-card game by reading the answers straight from the live task
 * objects. Play waits for both slots to fill, then passes over them until the session ends,
 * handing each task that is ready to Act, which picks the input for its kind. Clicks go through
 * screen positions, while mazes are dragged by holding the mouse button along the path Solve
 * finds. DragMaze keeps counts in per-thread statics, which Play zeroes at the start and checks at
 * the end.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.VadarozozOzaviz;
using VOTask = Tressil.VadarozozOzaviz.Task;

namespace Tressil.Tests.Games;

/// <summary>
/// Works on both cards in turn: answers the choice tasks, taps the sorting items in order, pops the bubbles,
/// follows the ball, and drags the maze's path from the entrance to the exit, now and then tapping wrongly.
/// </summary>
public sealed class VadarozozOzavizBot : IActivityBot
{
    public string SceneName => VadarozozOzavizScene.SceneName;

    /// <summary>Seconds a task is looked at before the first answer.</summary>
    const float Think = 0.4f;
    const double MistakeChance = 0.12;

    public void Play(BotKit run)
    {
        var kit = (TrainingBotKit)run;
        var game = kit.ActivityAs<BrainTrainingActivity_VadarozozOzaviz>();
        Assert.True(run.RunUntil(() => game.firstTask is not null && game.secondTask is not null, 2), "The slots were never filled.");
        var kinds = new HashSet<Type>();
        // The counts are static and outlive a play, so a second play on the same thread would
        // otherwise start with the first one's.
        mazesDrawn = mazesSolved = 0;
        while (!run.Ended)
        {
            // The slots are read afresh on each pass, since a finished task gives way to another;
            // the Running test skips an empty slot or a stopped task.
            foreach (var task in new[] { game.firstTask, game.secondTask })
            {
                if (run.Ended) break;
                // A task's clock runs once it takes its answer; bubbles are popped while they still come out.
                if (task is not { Running: true } || (task.AcceptsInput && task.ElapsedTime < Think)) continue;
                // Noted before Act, which may still do nothing, as when no bubble is out.
                kinds.Add(task.GetType());
                Act(kit, task);
            }
            if (!run.Ended) run.Run(0.1, 0.05);
        }
        Assert.True(game.TasksAttempted > 0, "No task was ever answered.");
        Assert.True(mazesDrawn == 0 || mazesSolved > 0, "No dragged path ever reached a maze's exit.");
        // Two slots over a whole session meet every kind; the bot has answered each of them.
        Assert.True(kinds.Count == 10, "Only these kinds were played: " + string.Join(", ", kinds.Select(k => k.Name)));
    }

    /// <summary>
    /// Draws one mistake roll per call, so a sort risks a slip at each tap; bubbles and mazes
    /// ignore the roll.
    /// </summary>
    static void Act(TrainingBotKit kit, VOTask task)
    {
        var r = kit.Random;
        bool wrong = r.NextDouble() < MistakeChance;
        switch (task)
        {
            case Math_Task m: ClickLabel(kit, Pick(m.Answer, wrong), m.LeftText, m.MiddleText, m.RightText); break;
            case Stroop_Task s: ClickLabel(kit, Pick(s.Answer, wrong), s.LeftText, s.MiddleText, s.RightText); break;
            case Semantic_Task s:
                {
                    // The answer is a word key here, so its place in shownKeys gives the button's
                    // index; Visual_Task's answer is already an index.
                    int odd = s.shownKeys.IndexOf(s.Answer);
                    Click(kit, s.wordObjs[wrong ? (odd + 1) % s.wordObjs.Count : odd]);
                    break;
                }
            case Visual_Task v:
                Click(kit, v.shapeObjs[wrong ? (v.Answer + 1) % v.shapeObjs.Count : v.Answer].GetComponent<ShapedButton>()!.Mask!.gameObject);
                break;
            case LetterSort_Task l: SortStep(kit, l, wrong, (go, c) => go.GetComponentInChildren<Text>()!.text == c.ToString()); break;
            case NumberSort_Task n: SortStep(kit, n, wrong, (go, v) => go.GetComponentInChildren<Text>()!.text == v.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case ShapeSort_Task s: SortStep(kit, s, wrong, (go, v) => go.GetComponent<ShapedButton>()!.Value == v); break;
            case Bubble_Task b:
                if (b.Bubbles.Count > 0) Click(kit, b.Bubbles[0]);
                break;
            case Shell_Task s:
                // Waits for Done, and the Answered test keeps later passes from tapping again.
                if (s.Done && !s.Answered) Click(kit, s.Shells[wrong ? (s.Answer + 1) % 3 : s.Answer]!.gameObject);
                break;
            case Maze_Task m: DragMaze(kit, m); break;
        }
    }

    /// <summary>
    /// A wrong pick is the next of three, wrapping round: answer 2 gives 0, never the right one.
    /// </summary>
    static int Pick(int answer, bool wrong) => wrong ? (answer + 1) % 3 : answer;

    static void ClickLabel(TrainingBotKit kit, int index, params Text?[] labels) =>
        Click(kit, labels[index]!.GetComponentInParent<Button>()!.gameObject);

    static void Click(TrainingBotKit kit, GameObject go) => kit.Host.ClickAt(HeadlessHost.ScreenCentreOf(go));

    static void SortStep<T>(TrainingBotKit kit, Sort_Task<T> task, bool wrong, Func<GameObject, T, bool> shows) where T : IComparable<T>
    {
        if (task.Progress >= task.Items.Count) return;
        // A wrong tap takes the last item, which is the right one once only that item is left:
        // with 5 items and Progress 4, both give index 4.
        var want = task.Items[wrong ? task.Items.Count - 1 : task.Progress];
        var item = task.ItemObjs.FirstOrDefault(go => shows(go, want));
        if (item is not null) Click(kit, item);
    }

    /// <summary>The maze's one path from the entrance to the exit, found over its open sides.</summary>
    public static List<(int x, int y)> Solve(Maze_Task m)
    {
        var start = ((int)m.StartPos.x, (int)m.StartPos.y);
        var end = ((int)m.EndPos.x, (int)m.EndPos.y);
        // Doubles as the visited set; the start points to itself so the search never re-enters it.
        var from = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue(start);
        var steps = new[] { (0, 1, Maze_Task.MASK_NORTH), (0, -1, Maze_Task.MASK_SOUTH), (1, 0, Maze_Task.MASK_EAST), (-1, 0, Maze_Task.MASK_WEST) };
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var (dx, dy, bit) in steps)
            {
                var next = (x + dx, y + dy);
                if ((m.Maze[x, y] & bit) == 0 || next.Item1 < 0 || next.Item2 < 0 || next.Item1 >= m.MazeSize || next.Item2 >= m.MazeSize || from.ContainsKey(next)) continue;
                from[next] = (x, y);
                queue.Enqueue(next);
            }
        }
        // Walks back from the exit, so it is reversed afterwards; an exit the search never reached
        // would throw on the lookup.
        var path = new List<(int, int)> { end };
        while (path[^1] != start) path.Add(from[path[^1]]);
        path.Reverse();
        return path;
    }

    [ThreadStatic] static int mazesDrawn, mazesSolved;

    static void DragMaze(TrainingBotKit kit, Maze_Task m)
    {
        mazesDrawn++;
        var tiles = m.mazeObjs.ToDictionary(go => (go.GetComponent<MazeTile>()!.X, go.GetComponent<MazeTile>()!.Y));
        var path = Solve(m);
        // The pointer is placed before the button goes down, so the press lands on the entrance,
        // and a short run follows each change so the game can see it.
        Input.SetMousePosition(HeadlessHost.ScreenCentreOf(tiles[path[0]]));
        Input.SetMouseButton(0, true);
        kit.Run(0.02, 0.02);
        foreach (var cell in path.Skip(1))
        {
            if (!m.Running) break;
            Input.SetMousePosition(HeadlessHost.ScreenCentreOf(tiles[cell]));
            kit.Run(0.02, 0.02);
        }
        if (m.Visited[(int)m.EndPos.x, (int)m.EndPos.y]) mazesSolved++;
        // Reached even when the task stops mid-drag, so the button is not left held for the next
        // task.
        Input.SetMouseButton(0, false);
        kit.Run(0.02, 0.02);
    }
}

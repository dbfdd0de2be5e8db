using Engine;
using Tressil.ActivityBook.Maze;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// The maze page: the person studies the drawn walls from the moment the maze shows, finds the way from the
/// rabbit to the mailbox by eye (longer for a bigger maze), then traces it with a finger, centre to centre of the
/// cells. At a fork it now and then turns into the wrong passage, goes a cell or two, sees the wall and comes
/// back. A trace that did not reach the mailbox is taken up again from its last footstep.
/// </summary>
internal sealed class MazePagePlayer : BookPagePlayer
{
    /// <summary>Seconds to take in the maze, and more for each of its cells.</summary>
    const double LookSeconds = 0.6, StudySecondsPerCell = 0.12;
    /// <summary>How fast a finger traces the passages, in page pixels a second.</summary>
    const double TraceSpeed = 450;

    /// <summary>When the person has found the way by eye.</summary>
    double ready = -1;

    protected override void Look(Sight seen, double now, Hands hands)
    {
        var maze = DrawnMaze.Read(seen);
        if (maze is null) return;
        if (ready < 0) ready = seen.Time + Take(LookSeconds + StudySecondsPerCell * maze.Side * maze.Side);
        if (!ClockShows(seen) || !Free(now, hands) || now < ready) return;
        var from = maze.TraceEnd();
        var way = maze.Way(from, maze.Exit);
        if (way is null) return;
        var cells = new List<Vector2Int>();
        for (int i = 0; i < way.Count; i++)
        {
            cells.Add(way[i]);
            if (i + 1 >= way.Count) continue;
            // A fork is a choice, and now and then the wrong one: a cell or two into the passage, and back.
            var wrong = maze.Open(way[i]).Where(n => n != way[i + 1] && (i == 0 || n != way[i - 1]) && !maze.Traced(n)).ToList();
            if (wrong.Count == 0 || !Person.Slips()) continue;
            var detour = maze.Walk(way[i], wrong[Person.Dice.Next(wrong.Count)], 1 + Person.Dice.Next(2));
            cells.AddRange(detour);
            for (int k = detour.Count - 2; k >= 0; k--) cells.Add(detour[k]);
            cells.Add(way[i]);
        }
        var points = cells.Select(maze.Centre).ToList();
        var path = DragThrough(points, TraceSpeed, holdFrames: 3);
        hands.Drag(path);
        // A look at the page after the finger lifts, before anything more.
        Busy = now + Duration(path) + Take(0.6);
    }

    /// <summary>The maze as the page draws it: the tiles' walls (a picture for each set of open sides), the rabbit, the mailbox, the footsteps.</summary>
    sealed class DrawnMaze
    {
        public int Side;
        readonly Dictionary<Vector2Int, (Vector2 centre, int open, bool step)> cells = new();
        Vector2Int start;
        public Vector2Int Exit;

        public static DrawnMaze? Read(Sight seen)
        {
            var tiles = seen.Things.Where(t => t.Name == "MazeTile" && t.Picture.StartsWith("MazeTile", StringComparison.Ordinal)).ToList();
            var rabbit = seen.Things.FirstOrDefault(t => t.Name == "Rabbit" && t.Parent == "MazeTile");
            var mailbox = seen.Things.FirstOrDefault(t => t.Name == "Mailbox" && t.Parent == "MazeTile");
            if (tiles.Count == 0 || rabbit.Name is null || mailbox.Name is null) return null;
            int side = (int)Math.Round(Math.Sqrt(tiles.Count));
            if (side * side != tiles.Count) return null;
            var xs = tiles.Select(t => t.Centre.x).Distinct().Order().ToList();
            var ys = tiles.Select(t => t.Centre.y).Distinct().Order().ToList();
            if (xs.Count != side || ys.Count != side) return null;
            var maze = new DrawnMaze { Side = side };
            var steps = seen.Things.Where(t => t.Name == "FootStep").Select(t => t.Centre).ToList();
            foreach (var t in tiles)
            {
                var cell = new Vector2Int(xs.IndexOf(t.Centre.x), ys.IndexOf(t.Centre.y));
                int open = int.Parse(t.Picture.AsSpan("MazeTile".Length), System.Globalization.CultureInfo.InvariantCulture);
                maze.cells[cell] = (t.Centre, open, steps.Any(s => Near(s, t.Centre, t.Size.x / 2)));
            }
            maze.start = maze.Nearest(rabbit.Centre);
            maze.Exit = maze.Nearest(mailbox.Centre);
            return maze;
        }

        Vector2Int Nearest(Vector2 at) => cells.MinBy(c => Vector2.Distance(c.Value.centre, at)).Key;

        public Vector2 Centre(Vector2Int cell) => cells[cell].centre;

        public bool Traced(Vector2Int cell) => cells[cell].step;

        /// <summary>The cells a passage leads to from this one.</summary>
        public IEnumerable<Vector2Int> Open(Vector2Int c)
        {
            int open = cells[c].open;
            foreach (var (bit, dx, dy) in new[] { (MazeHandler.MASK_NORTH, 0, 1), (MazeHandler.MASK_SOUTH, 0, -1), (MazeHandler.MASK_EAST, 1, 0), (MazeHandler.MASK_WEST, -1, 0) })
            {
                var n = new Vector2Int(c.x + dx, c.y + dy);
                if ((open & bit) != 0 && cells.ContainsKey(n)) yield return n;
            }
        }

        /// <summary>Where the footsteps from the rabbit end: the trace goes on from there.</summary>
        public Vector2Int TraceEnd()
        {
            var at = start;
            var walked = new HashSet<Vector2Int> { start };
            while (Open(at).Where(n => Traced(n) && !walked.Contains(n)).Take(1).ToList() is [var next])
            {
                walked.Add(next);
                at = next;
            }
            return at;
        }

        public List<Vector2Int>? Way(Vector2Int from, Vector2Int to)
        {
            var back = new Dictionary<Vector2Int, Vector2Int> { [from] = from };
            var queue = new Queue<Vector2Int>();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                foreach (var n in Open(c))
                    if (back.TryAdd(n, c)) queue.Enqueue(n);
            }
            if (!back.ContainsKey(to)) return null;
            var way = new List<Vector2Int> { to };
            while (way[^1] != from) way.Add(back[way[^1]]);
            way.Reverse();
            return way;
        }

        /// <summary>Up to <paramref name="cells"/> cells along a passage, from the cell after <paramref name="from"/>.</summary>
        public List<Vector2Int> Walk(Vector2Int from, Vector2Int first, int cellsToGo)
        {
            var walk = new List<Vector2Int> { first };
            var previous = from;
            while (walk.Count < cellsToGo && Open(walk[^1]).Where(n => n != previous).ToList() is { Count: > 0 } onward)
            {
                previous = walk[^1];
                walk.Add(onward[0]);
            }
            return walk;
        }
    }
}

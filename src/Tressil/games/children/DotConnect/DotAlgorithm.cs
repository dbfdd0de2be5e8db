/*
 * Produces the random dot paths, as cell positions in walking order. LongestWalk runs a fresh
 * DotAlgorithm per try on one shared random generator, and DotAlgorithmGenerate builds a path by
 * asking PickAnotherPosition for the next cell and marking it with Take. PickAnotherPosition
 * relies on the dotList and boardSize that DotAlgorithmGenerate sets up, so it can't be used on a
 * new object by itself.
 */
using Engine;

namespace Tressil.DotConnect;

/// <summary>
/// A self-avoiding walk over an n x n board that prefers turning, keeps away from dead ends and, on boards
/// above 3 x 3, prefers the border.
/// </summary>
public sealed class DotAlgorithm
{
    public DotDrawn[,] dotList = new DotDrawn[0, 0];
    public int boardSize;
    readonly System.Random random;

    /// <summary>Walks tried for one pattern; a long wanted path near n squared minus 2 is seldom reached at all.</summary>
    public const int MaxAttempts = 200;

    /// <summary>
    /// Stands both for no previous cell and for no way on; no board cell has negative coordinates,
    /// so it can't be mistaken for one.
    /// </summary>
    static readonly Vector2 None = new(-1, -1);

    public DotAlgorithm(System.Random random) => this.random = random;

    public Vector2[] DotAlgorithmGenerate(int t_boardSize)
    {
        boardSize = t_boardSize;
        int n = boardSize;
        dotList = new DotDrawn[Math.Max(0, n), Math.Max(0, n)];
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                dotList[x, y] = new DotDrawn { boardPos = new Vector2(x, y) };
        var path = new List<Vector2>();
        if (n <= 0) return path.ToArray();
        var current = new Vector2(random.Next(n), random.Next(n));
        Take(current);
        path.Add(current);
        var previous = None;
        // Stops two cells short of a full board, at 7 points on 3 x 3, or sooner when the walk is
        // stuck. A board of one cell gives just its start.
        while (n >= 2 && path.Count < n * n - 2)
        {
            var next = PickAnotherPosition(previous, current);
            if (next == None || !Inside((int)next.x, (int)next.y)) break;
            Take(next);
            path.Add(next);
            previous = current;
            current = next;
        }
        return path.ToArray();
    }

    /// <summary>
    /// The first walk with at least <paramref name="wanted"/> points, or after <see cref="MaxAttempts"/> walks the
    /// longest one seen.
    /// </summary>
    public static Vector2[] LongestWalk(int n, int wanted, System.Random random, int maxAttempts = MaxAttempts)
    {
        var best = Array.Empty<Vector2>();
        // Makes at least one try even when maxAttempts is zero or less. The result may be longer
        // or shorter than wanted, so a caller has to check its length.
        for (int i = 0; i < Math.Max(1, maxAttempts); i++)
        {
            var path = new DotAlgorithm(random).DotAlgorithmGenerate(n);
            if (path.Length > best.Length) best = path;
            if (best.Length >= wanted) return best;
        }
        Debug.LogWarning("No walk of " + wanted + " dots on a board of " + n + " in " + maxAttempts + " tries; the lines get the longest, " + best.Length + ".");
        return best;
    }

    public Vector2 PickAnotherPosition(Vector2 prePos, Vector2 startPos)
    {
        int x = (int)startPos.x, y = (int)startPos.y;
        var candidates = new List<DotData>();
        // The first step has no direction to turn from, so each side within the board is equally
        // likely.
        if (prePos == None)
        {
            foreach (var (dx, dy) in Sides)
                if (Inside(x + dx, y + dy)) candidates.Add(Candidate(x + dx, y + dy, false));
            return candidates.Count == 0 ? None : candidates[random.Next(candidates.Count)].position;
        }
        // Coming from (1,2) to (2,2), x has changed, so (2,1) and (2,3) are turns. Going straight
        // is considered only when neither turn is free, and the cell just left drops out because
        // it is taken.
        bool horizontal = (int)prePos.x != x;
        (int, int)[] turns = horizontal ? Vertical : Horizontal, straight = horizontal ? Horizontal : Vertical;
        foreach (var (dx, dy) in turns)
            if (Free(x + dx, y + dy)) candidates.Add(Candidate(x + dx, y + dy, true));
        if (candidates.Count == 0)
            foreach (var (dx, dy) in straight)
                if (Free(x + dx, y + dy)) candidates.Add(Candidate(x + dx, y + dy, false));
        if (candidates.Count == 0) return None;
        int n = boardSize;
        bool Border(DotData d) => d.position.x == 0 || d.position.y == 0 || d.position.x == n - 1 || d.position.y == n - 1;
        // Best first: a cell with a way onward beats a dead end, and among those the border comes
        // first, for turns only above 3 x 3. The first tier with a match decides, by an even draw
        // within it.
        Func<DotData, bool>[] tiers =
        {
            d => d.higherpriority && d.leastdeadend && Border(d) && n > 3,
            d => d.higherpriority && d.leastdeadend,
            d => !d.higherpriority && d.leastdeadend && Border(d),
            d => !d.higherpriority && d.leastdeadend,
            d => d.higherpriority && !d.leastdeadend,
            d => !d.higherpriority && !d.leastdeadend,
        };
        foreach (var tier in tiers)
        {
            var pick = candidates.Where(tier).ToList();
            if (pick.Count > 0) return pick[random.Next(pick.Count)].position;
        }
        return None;
    }

    static readonly (int, int)[] Sides = { (-1, 0), (1, 0), (0, -1), (0, 1) };
    static readonly (int, int)[] Horizontal = { (-1, 0), (1, 0) };
    static readonly (int, int)[] Vertical = { (0, -1), (0, 1) };

    /// <summary>
    /// leastdeadend is true when at least one neighbour of the cell is still free, so the walk
    /// could go on from there.
    /// </summary>
    DotData Candidate(int x, int y, bool turn) => new()
    {
        position = new Vector2(x, y),
        higherpriority = turn,
        leastdeadend = Sides.Any(s => Free(x + s.Item1, y + s.Item2)),
    };

    bool Inside(int x, int y) => x >= 0 && y >= 0 && x < boardSize && y < boardSize;
    /// <summary>
    /// The bounds test has to come first, as it keeps the array from being read outside the board.
    /// </summary>
    bool Free(int x, int y) => Inside(x, y) && !dotList[x, y].b_taken;
    void Take(Vector2 p) => dotList[(int)p.x, (int)p.y].b_taken = true;
}

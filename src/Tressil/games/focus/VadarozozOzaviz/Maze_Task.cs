/*
 * Builds a maze on a grid of tiles and follows the path dragged through it. InitTask carves the
 * passages, opens an entrance and an exit, and lays out one tile per cell. The tiles' pointer
 * events then drive the path: Maze holds the open sides of each cell, Visited the cells on the
 * path, and lastX and lastY its head. OnImagePointerEnter extends or shortens the path and reports
 * success at the exit.
 */
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// A perfect maze carved depth-first, with an entrance and an exit on two different sides: the player drags a
/// path from the entrance through open passages to the exit, and dragging back along the path takes it back.
/// </summary>
public sealed class Maze_Task : Task
{
    public enum Direction { DIR_NORTH = 0, DIR_SOUTH = 1, DIR_EAST = 2, DIR_WEST = 3 }

    /// <summary>
    /// Each mask is 1 shifted by its Direction value, and a set bit means an open side: 5 is a cell
    /// open to north and east. North is toward larger y.
    /// </summary>
    public const int MASK_NORTH = 1, MASK_SOUTH = 2, MASK_EAST = 4, MASK_WEST = 8;
    public const int MIN_SIZE = 5, MAX_SIZE = 8, SIZE_STEP = 5;

    /// <summary>
    /// Both sprite arrays are indexed by a cell's open-side bits, one picture for each of the 16
    /// combinations.
    /// </summary>
    public Sprite?[] UnvisitedSprites = new Sprite?[16];
    public Sprite?[] VisitedSprites = new Sprite?[16];
    public RectTransform? Container;
    public Vector2 StartPos, EndPos;
    public int MazeSize;
    // Each round makes its own grids; a pooled copy has nothing to take over from its template.
    [NonSerialized] public int[,] Maze = new int[0, 0];
    /// <summary>
    /// The cells on the player's current path, starting with the entrance; the carving uses a
    /// separate array of its own.
    /// </summary>
    [NonSerialized] public bool[,] Visited = new bool[0, 0];
    public bool Down;
    /// <summary>
    /// The head of the path, or -1 until the first move of the round.
    /// </summary>
    public int lastX = -1, lastY = -1;
    public GameObject? lastTile;
    public Vector2 yOffset = new(0, -30);
    public readonly List<GameObject> mazeObjs = new();
    /// <summary>The marker shown on the exit cell.</summary>
    public RectTransform? Goal;

    /// <summary>Tiles overlap by this much, so that no hairline shows between neighbours.</summary>
    const float Seam = 1.5f;

    /// <summary>
    /// Levels 0 to 4 give 5 cells a side and each five levels add one, so 15 to 19 reach 8, where
    /// it stays.
    /// </summary>
    public static int SizeFor(int d) => d < 20 ? d / SIZE_STEP + MIN_SIZE : MAX_SIZE;

    /// <summary>Carves a maze of open-side bits from (0, 0); every cell is reached by exactly one path.</summary>
    public static int[,] Carve(System.Random r, int size)
    {
        var maze = new int[size, size];
        GenerateMaze(r, maze, new bool[size, size], 0, 0);
        return maze;
    }

    public static void GenerateMaze(System.Random r, int[,] maze, bool[,] visited, int x, int y)
    {
        // An explicit stack instead of recursion: the same depth-first order, without deep call chains.
        var stack = new Stack<(int x, int y)>();
        visited[x, y] = true;
        stack.Push((x, y));
        int n = maze.GetLength(0);
        var options = new List<(int x, int y, int here, int there)>(4);
        while (stack.Count > 0)
        {
            // The cell is only peeked at, so it stays on the stack and is tried again after its
            // branch is exhausted; it is popped once no unvisited neighbour is left.
            var (cx, cy) = stack.Peek();
            options.Clear();
            if (cy + 1 < n && !visited[cx, cy + 1]) options.Add((cx, cy + 1, MASK_NORTH, MASK_SOUTH));
            if (cy - 1 >= 0 && !visited[cx, cy - 1]) options.Add((cx, cy - 1, MASK_SOUTH, MASK_NORTH));
            if (cx + 1 < n && !visited[cx + 1, cy]) options.Add((cx + 1, cy, MASK_EAST, MASK_WEST));
            if (cx - 1 >= 0 && !visited[cx - 1, cy]) options.Add((cx - 1, cy, MASK_WEST, MASK_EAST));
            if (options.Count == 0)
            {
                stack.Pop();
                continue;
            }
            var pick = options[r.Next(options.Count)];
            // The wall is opened in both cells, so a passage reads the same from either side. Only
            // unvisited cells are joined, which rules out loops: a 5 by 5 maze gets exactly 24
            // passages.
            maze[cx, cy] |= pick.here;
            maze[pick.x, pick.y] |= pick.there;
            visited[pick.x, pick.y] = true;
            stack.Push((pick.x, pick.y));
        }
    }

    /// <summary>A cell on side 0 (top), 1 (bottom), 2 (right) or 3 (left), never a corner, with that side opened.</summary>
    public static Vector2 OpenSide(System.Random r, int[,] maze, int side)
    {
        int n = maze.GetLength(0);
        // Leaving out both ends avoids the corners, so cells on different sides are never the same
        // one; with n = 5 this gives 1 to 3.
        int along = r.Next(1, n - 1);
        var (x, y, bit) = side switch
        {
            0 => (along, n - 1, MASK_NORTH),
            1 => (along, 0, MASK_SOUTH),
            2 => (n - 1, along, MASK_EAST),
            _ => (0, along, MASK_WEST),
        };
        maze[x, y] |= bit;
        return new Vector2(x, y);
    }

    float TileSize()
    {
        var rect = Container?.rect ?? ((RectTransform)transform).rect;
        bool portrait = Screen.width < Screen.height;
        // The maze takes a smaller share of the longer screen side. In landscape, a 1000 by 600
        // area gives min(400, 480) = 400, so 5 cells are 80 each.
        float s = portrait ? Math.Min(0.8f * rect.width, 0.4f * rect.height) : Math.Min(0.4f * rect.width, 0.8f * rect.height);
        return s / Math.Max(1, MazeSize);
    }

    /// <summary>
    /// Subtracting half the span centres the grid on yOffset: with 5 cells of 80, column 0 lies at
    /// x = -160 and row 0 at y = -190.
    /// </summary>
    Vector2 Cell(int x, int y, float s) =>
        new(yOffset.x + s * (x - (MazeSize - 1) / 2f), yOffset.y + s * (y - (MazeSize - 1) / 2f));

    public override void InitTask(int difficulty)
    {
        Down = false;
        lastTile = null;
        lastX = lastY = -1;
        StoreAll(mazeObjs);
        MazeSize = SizeFor(difficulty);
        var r = Rng;
        Maze = Carve(r, MazeSize);
        Visited = new bool[MazeSize, MazeSize];
        int entrance = r.Next(4), exit;
        // Both openings must be cut before the tiles are made, because each tile's picture is
        // chosen from the finished bits.
        StartPos = OpenSide(r, Maze, entrance);
        do exit = r.Next(4); while (exit == entrance);
        EndPos = OpenSide(r, Maze, exit);
        float s = TileSize();
        for (int y = 0; y < MazeSize; y++)
            for (int x = 0; x < MazeSize; x++)
            {
                var go = SpawnFrom(PoolType.PoolObject16, transform);
                if (go is null) continue;
                go.transform.localScale = Vector3.one;
                var rt = (RectTransform)go.transform;
                rt.sizeDelta = new Vector2(s + Seam, s + Seam);
                rt.anchoredPosition = Cell(x, y, s);
                bool start = x == (int)StartPos.x && y == (int)StartPos.y;
                SetPicture(go, Maze[x, y], start);
                // A pooled tile may already carry the component, so it is added only when missing,
                // and its cell and owner are set anew each round.
                var tile = go.GetComponent<MazeTile>() ?? go.AddComponent<MazeTile>();
                tile.X = x;
                tile.Y = y;
                tile.maze = this;
                go.SetActive(true);
                mazeObjs.Add(go);
            }
        Visited[(int)StartPos.x, (int)StartPos.y] = true;
        if (Goal is not null)
        {
            // Later siblings are drawn on top, so the marker would otherwise be hidden under the
            // new tiles.
            Goal.SetAsLastSibling();
            Goal.sizeDelta = new Vector2(s, s);
            Goal.anchoredPosition = Cell((int)EndPos.x, (int)EndPos.y, s);
        }
    }

    public void UpdateLayout()
    {
        float s = TileSize();
        foreach (var go in mazeObjs)
        {
            // Positions come from the cell stored in each tile, so the maze and the path drawn so
            // far are kept.
            if (go.GetComponent<MazeTile>() is not { } tile) continue;
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(s + Seam, s + Seam);
            rt.anchoredPosition = Cell(tile.X, tile.Y, s);
        }
    }

    void SetPicture(GameObject tile, int bits, bool visited)
    {
        if (tile.GetComponent<Image>() is { } img) img.sprite = (visited ? VisitedSprites : UnvisitedSprites)[bits & 15];
    }

    /// <summary>
    /// Gives null when no tile was spawned for that cell, so callers must check.
    /// </summary>
    GameObject? TileAt(int x, int y) => mazeObjs.FirstOrDefault(g => g.GetComponent<MazeTile>() is { } t && t.X == x && t.Y == y);

    public void OnImagePointerDown(MazeTile tile)
    {
        // A drag may begin on any cell of the path, but the head stays where it was.
        if (Live && Visited[tile.X, tile.Y]) Down = true;
    }

    public void OnImagePointerUp()
    {
        // Only the drag ends; the path and its head remain, so the player can go on from there.
        if (Running) Down = false;
    }

    public void OnImagePointerEnter(MazeTile tile)
    {
        if (!Running || !Down) return;
        int x = tile.X, y = tile.Y, lx = lastX, ly = lastY;
        Play("Step");
        bool neighbour = Math.Abs(x - lx) + Math.Abs(y - ly) == 1;
        // After the first move only cells directly beside the head count. A diagonal gives 2 and
        // the head itself 0, so both are ignored, as are tiles reached by skipping others.
        if (lx >= 0 && !neighbour) return;
        bool openFromLast = lx >= 0 && OpenFrom(lx, ly, x, y);
        // Without loops, an open neighbour of the head that is on the path can only be the cell
        // before it. With a path from (2, 0) to (2, 1), entering (2, 0) clears (2, 1) and makes
        // (2, 0) the head again. The entrance has no cell before it, so it is never cleared.
        if (Visited[x, y])
        {
            // Going back: the cell left behind leaves the path.
            if (lx >= 0 && openFromLast)
            {
                Visited[lx, ly] = false;
                if (TileAt(lx, ly) is { } left) SetPicture(left, Maze[lx, ly], false);
                Become(x, y, tile.gameObject);
            }
            return;
        }
        // Before the first move there is no head to check from, so the new cell must itself open
        // onto the path, which is then just the entrance.
        bool add = lx < 0 ? TouchesPath(x, y) : openFromLast;
        if (!add) return;
        Visited[x, y] = true;
        SetPicture(tile.gameObject, Maze[x, y], true);
        if (x == (int)EndPos.x && y == (int)EndPos.y) Success();
        Become(x, y, tile.gameObject);
    }

    void Become(int x, int y, GameObject tile)
    {
        lastX = x;
        lastY = y;
        lastTile = tile;
    }

    /// <summary>Whether the side of (lx, ly) toward its neighbour (x, y) is open.</summary>
    bool OpenFrom(int lx, int ly, int x, int y)
    {
        // Reads the head's own bits; cells that are not direct neighbours fall through to false.
        int bits = Maze[lx, ly];
        if (y == ly - 1 && x == lx) return (bits & MASK_SOUTH) != 0;
        if (y == ly + 1 && x == lx) return (bits & MASK_NORTH) != 0;
        if (x == lx - 1 && y == ly) return (bits & MASK_WEST) != 0;
        if (x == lx + 1 && y == ly) return (bits & MASK_EAST) != 0;
        return false;
    }

    /// <summary>Before the first move: a neighbour on the path that this cell's own open side faces.</summary>
    bool TouchesPath(int x, int y)
    {
        int bits = Maze[x, y];
        // The range check matters for the entrance and exit, whose opened side points out of the
        // grid.
        bool On(int cx, int cy) => cx >= 0 && cy >= 0 && cx < MazeSize && cy < MazeSize && Visited[cx, cy];
        return (On(x - 1, y) && (bits & MASK_WEST) != 0) || (On(x + 1, y) && (bits & MASK_EAST) != 0)
            || (On(x, y - 1) && (bits & MASK_SOUTH) != 0) || (On(x, y + 1) && (bits & MASK_NORTH) != 0);
    }
}

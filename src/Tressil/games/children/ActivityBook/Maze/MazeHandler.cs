/*
 * Builds a random maze as a grid of open-side bits, lays one tile per cell and follows the child's
 * pointer through it. InitializeMaze carves the passages, opens the two doors and only then places
 * tiles, since each tile's picture comes from its finished bits. MazeTileInput passes pointer
 * events on to the handler, which keeps the trace in Visited and the last cell, and sets finish at
 * the exit. ResetMazeHandler ends the round and keeps the tiles for reuse.
 */
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.Maze;

/// <summary>
/// The maze of a round: a perfect maze carved by recursive backtracking, an entrance and an exit on two different
/// sides, and the child's trace through the open passages, with steps back along it.
/// </summary>
public sealed class MazeHandler : MonoBehaviour
{
    /// <summary>
    /// A set bit means that side of the cell is open. A passage is stored twice, once in each of
    /// the cells it joins.
    /// </summary>
    public const int MASK_NORTH = 1, MASK_SOUTH = 2, MASK_EAST = 4, MASK_WEST = 8;
    public const int MIN_SIZE = 2, MAX_SIZE = 14, SIZE_STEP = 5;
    /// <summary>The mailbox's side as a share of a cell.</summary>
    public const float MailboxShare = 0.9f;

    public enum Direction { DIR_NORTH = 0, DIR_SOUTH = 1, DIR_EAST = 2, DIR_WEST = 3 }

    public int mazeSize = 3;
    public RectTransform? wallHolder;
    /// <summary>
    /// Indexed by a cell's four open-side bits, so entry 5 (1 + 4) is the tile open to the north
    /// and east.
    /// </summary>
    public Sprite?[] UnvisitedSprites = new Sprite?[16];
    public RectTransform? Container;
    public MG_Maze? minigameManager;
    public Vector2Int StartPos, EndPos;
    /// <summary>
    /// The side in cells, worked out from mazeSize, which is only the level's size number.
    /// </summary>
    public int MazeSize;
    /// <summary>
    /// Indexed [row, column], so y comes before x. Row 0 is the bottom row and north is row + 1.
    /// </summary>
    public int[,] Maze = new int[0, 0];
    public bool[,] Visited = new bool[0, 0];
    public bool Down;
    /// <summary>
    /// The trace's newest cell; -1 means no step has been taken from the entrance yet.
    /// </summary>
    public int lastX = -1, lastY = -1;
    public GameObject? lastTile;
    public Vector2 yOffset;
    public List<GameObject> mazeObjs = new();
    public RabbitTile? BunnyTile;
    public bool finish;
    public float cellSize = 100;

    /// <summary>Makes a tile when the scene holds no pool.</summary>
    public Func<GameObject>? makeTile;
    /// <summary>
    /// Tiles handed back by ResetMazeHandler, used again before makeTile is asked for a new one.
    /// </summary>
    readonly Stack<GameObject> spare = new();

    public bool Finish => finish;

    System.Random Random => minigameManager?.Book?.random ?? fallback;
    readonly System.Random fallback = new();

    /// <summary>
    /// Integer division adds one cell per five: 3 gives 2, 15 gives 5, and 65 or more is held at
    /// 14.
    /// </summary>
    public static int SideFor(int mazeSize) => mazeSize >= 65 ? MAX_SIZE : MIN_SIZE + mazeSize / SIZE_STEP;

    /// <summary>
    /// Starts a fresh grid and trace but leaves finish alone; ResetMazeHandler clears that between
    /// rounds and takes the old tiles back.
    /// </summary>
    public void InitializeMaze()
    {
        BunnyTile = null;
        lastTile = null;
        Down = false;
        lastX = lastY = -1;
        mazeObjs = new List<GameObject>();
        int side = MazeSize = SideFor(mazeSize);
        Maze = new int[side, side];
        Visited = new bool[side, side];
        Carve(Maze, Random);
        (StartPos, EndPos) = PlaceDoors(Maze, Random);
        if (Container is not null)
        {
            var r = Container.rect;
            // The maze fills at most 0.8 of the container's shorter side and 0.4 of its longer
            // one. At 1600 by 900 that is min(640, 720) = 640, so five cells a side are 128 each.
            cellSize = (r.width < r.height ? Math.Min(0.8f * r.width, 0.4f * r.height) : Math.Min(0.4f * r.width, 0.8f * r.height)) / side;
        }
        for (int row = 0; row < side; row++)
            for (int col = 0; col < side; col++)
                PlaceTile(col, row, side);
        // The entrance counts as traced from the start, which gives the pointer a place to press
        // and the first step a neighbour to join.
        Visited[StartPos.y, StartPos.x] = true;
    }

    void PlaceTile(int col, int row, int side)
    {
        var go = spare.Count > 0 ? spare.Pop() : makeTile?.Invoke();
        if (go is null || wallHolder is null) return;
        mazeObjs.Add(go);
        go.transform.SetParent(wallHolder, false);
        var rt = (RectTransform)go.transform;
        rt.localScale = Vector3.one;
        rt.sizeDelta = new Vector2(cellSize, cellSize);
        // Centres the grid on yOffset: with a side of 3, columns 0, 1 and 2 land at -1, 0 and +1
        // cells.
        rt.anchoredPosition = new Vector2(yOffset.x + cellSize * (col - (side - 1) / 2f), yOffset.y + cellSize * (row - (side - 1) / 2f));
        if (go.GetComponent<Image>() is { } image) image.sprite = UnvisitedSprites[Maze[row, col] & 15];
        var tile = go.GetComponent<RabbitTile>()!;
        bool exit = col == EndPos.x && row == EndPos.y, entrance = col == StartPos.x && row == StartPos.y;
        tile.Mailbox?.SetActive(exit);
        if (exit && tile.Mailbox?.transform is RectTransform box)
        {
            // Pinned at the cell's centre by the corner or edge that faces inwards, so it stands out beyond the
            // maze's outer edge on the exit's side, and no further: a bottom exit keeps it on the page.
            box.anchorMin = box.anchorMax = new Vector2(0.5f, 0.5f);
            box.sizeDelta = new Vector2(cellSize * MailboxShare, cellSize * MailboxShare);
            box.pivot = new Vector2(col == side - 1 ? 0 : col == 0 ? 1 : 0.5f, row == side - 1 ? 0 : row == 0 ? 1 : 0.5f);
            box.anchoredPosition = Vector2.zero;
        }
        tile.Rabbit?.SetActive(entrance);
        if (entrance) BunnyTile = tile;
        tile.Step(false);
        tile.X = col;
        tile.Y = row;
        // Bound on each laying, because a reused tile may now stand at another cell.
        if (go.GetComponent<MazeTileInput>() is { } input) input.Bind(this, tile);
        go.SetActive(true);
    }

    /// <summary>Carves a perfect maze into <paramref name="maze"/> ([row, column] open-side bits) from the bottom-left cell.</summary>
    public static void Carve(int[,] maze, System.Random random)
    {
        int side = maze.GetLength(0);
        var carved = new bool[side, side];
        GenerateMaze(maze, carved, 0, 0, random);
    }

    /// <summary>
    /// Goes into a random uncarved neighbour and returns when none is left. Each cell is entered
    /// once, so exactly one route joins any two cells; stepping back along the trace relies on
    /// that.
    /// </summary>
    static void GenerateMaze(int[,] maze, bool[,] carved, int col, int row, System.Random random)
    {
        int side = maze.GetLength(0);
        carved[row, col] = true;
        while (true)
        {
            // Listed afresh on each pass, since the deeper call may have carved cells that were
            // free before it.
            var next = new List<(int c, int r, int bit, int back)>();
            if (row + 1 < side && !carved[row + 1, col]) next.Add((col, row + 1, MASK_NORTH, MASK_SOUTH));
            if (row - 1 >= 0 && !carved[row - 1, col]) next.Add((col, row - 1, MASK_SOUTH, MASK_NORTH));
            if (col + 1 < side && !carved[row, col + 1]) next.Add((col + 1, row, MASK_EAST, MASK_WEST));
            if (col - 1 >= 0 && !carved[row, col - 1]) next.Add((col - 1, row, MASK_WEST, MASK_EAST));
            if (next.Count == 0) return;
            var (c, r, bit, back) = next[random.Next(next.Count)];
            maze[row, col] |= bit;
            maze[r, c] |= back;
            GenerateMaze(maze, carved, c, r, random);
        }
    }

    /// <summary>
    /// Opens the entrance and the exit on two different sides, away from the corners; on a 2 x 2 maze the exit is
    /// drawn again while it would fall on the entrance's cell.
    /// </summary>
    public static (Vector2Int start, Vector2Int end) PlaceDoors(int[,] maze, System.Random random)
    {
        int side = maze.GetLength(0);
        int startSide = random.Next(4);
        var start = Door(maze, startSide, random, side, open: true);
        var others = Enumerable.Range(0, 4).Where(s => s != startSide).ToList();
        Debug.Log(" " + startSide + " : " + string.Join(" ", others));
        while (true)
        {
            int endSide = others[random.Next(others.Count)];
            // Drawn without opening the wall, so a rejected draw leaves no stray gap; the exit is
            // opened once its cell is accepted.
            var end = Door(maze, endSide, random, side, open: false);
            // With a side of 2, the north and east doors both fall on cell (1, 1). From 3 up,
            // doors on different sides cannot share a cell.
            if (end == start) continue;
            Door(maze, endSide, end, side);
            Debug.Log(" " + endSide);
            return (start, end);
        }
    }

    static Vector2Int Door(int[,] maze, int side, System.Random random, int n, bool open)
    {
        // Keeps off the corners: a side of 5 draws 1 to 3. A side of 2 has only corner cells, so 1
        // is used.
        int pos = n <= 2 ? 1 : random.Next(1, n - 1);
        var cell = side switch
        {
            0 => new Vector2Int(pos, n - 1),
            1 => new Vector2Int(pos, 0),
            2 => new Vector2Int(n - 1, pos),
            _ => new Vector2Int(0, pos),
        };
        if (open) Door(maze, side, cell, n);
        return cell;
    }

    /// <summary>
    /// Opens the cell's outward side. The bit shows in the tile's picture, while tracing stays
    /// within the grid.
    /// </summary>
    static void Door(int[,] maze, int side, Vector2Int cell, int n) =>
        maze[cell.y, cell.x] |= side switch { 0 => MASK_NORTH, 1 => MASK_SOUTH, 2 => MASK_EAST, _ => MASK_WEST };

    public void ResetMazeHandler()
    {
        foreach (var go in mazeObjs)
        {
            go.SetActive(false);
            spare.Push(go);
        }
        mazeObjs.Clear();
        BunnyTile = null;
        // LevelClear reads this flag, so leaving it set would clear the next round at once.
        finish = false;
    }

    // ---- tracing ----

    public void OnImagePointerDown(RabbitTile tile)
    {
        // Any traced cell can take the press, but the trace still goes on from its last cell, not
        // from the pressed one.
        if (InBounds(tile.X, tile.Y) && Visited[tile.Y, tile.X]) Down = true;
    }

    public void OnImagePointerUp() => Down = false;

    public void OnImagePointerEnter(RabbitTile tile)
    {
        if (!Down) return;
        int x = tile.X, y = tile.Y;
        // Once the trace has begun, only a cell directly beside the last one counts; a diagonal
        // gives 2 and is ignored, as is a jump.
        if (InBounds(x, y) && (lastX < 0 || Math.Abs(x - lastX) + Math.Abs(y - lastY) == 1))
        {
            if (Visited[y, x])
            {
                // Entering a traced cell through an open passage is a step back. With a single
                // route between cells, that cell can only be the one before the last, so just the
                // last cell is unmarked.
                if (lastX >= 0 && (Maze[lastY, lastX] & Toward(lastX, lastY, x, y)) != 0)
                {
                    Visited[lastY, lastX] = false;
                    lastTile?.GetComponent<RabbitTile>()?.Step(false);
                    (lastX, lastY, lastTile) = (x, y, tile.gameObject);
                }
            }
            else if (Accepts(x, y))
            {
                Visited[y, x] = true;
                // On the first step there is no last tile, so the step comes from the rabbit's
                // tile.
                var from = lastTile?.transform ?? BunnyTile?.transform;
                tile.Step(from);
                (lastX, lastY, lastTile) = (x, y, tile.gameObject);
                if (x == EndPos.x && y == EndPos.y) finish = true;
            }
        }
        AudioManager.instance?.PlayAudioClip("Step");
        minigameManager?.SetT1();
    }

    /// <summary>
    /// Later steps need an open passage from the last cell. The first has no last cell, so it looks
    /// for an open passage to a traced neighbour, which can then only be the entrance.
    /// </summary>
    bool Accepts(int x, int y)
    {
        if (lastX >= 0) return (Maze[lastY, lastX] & Toward(lastX, lastY, x, y)) != 0;
        foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
            if (InBounds(nx, ny) && Visited[ny, nx] && (Maze[y, x] & Toward(x, y, nx, ny)) != 0) return true;
        return false;
    }

    /// <summary>The bit of cell (x, y) that opens toward its neighbour (tx, ty).</summary>
    public static int Toward(int x, int y, int tx, int ty) =>
        ty == y + 1 ? MASK_NORTH : ty == y - 1 ? MASK_SOUTH : tx == x + 1 ? MASK_EAST : tx == x - 1 ? MASK_WEST : 0;

    /// <summary>
    /// Must be tested before Maze or Visited is indexed.
    /// </summary>
    bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < MazeSize && y < MazeSize;
}

/// <summary>A maze tile's pointer triggers; bound to the handler and tile each time the tile is laid.</summary>
public sealed class MazeTileInput : MonoBehaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    MazeHandler? handler;
    RabbitTile? tile;

    public void Bind(MazeHandler h, RabbitTile t) => (handler, tile) = (h, t);

    public void OnPointerDown(PointerEventData e)
    {
        // Presses count only after the intro. OnPointerEnter needs no such test, because the
        // handler ignores it until a press has set Down.
        if (tile is not null && handler?.minigameManager is { introSequenceDone: true }) handler.OnImagePointerDown(tile);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (tile is not null) handler?.OnImagePointerEnter(tile);
    }

    public void OnPointerUp(PointerEventData e) => handler?.OnImagePointerUp();
}

/*
 * Lays out a Dot Connect round on two boards, the answer to look at and the player's board to draw
 * on. InitGame clears the last round, then GeneratePlayerBoard plans the lines as cells, spawns
 * the dots of both boards from that one plan, lets several lines crawl about, and joins the dots
 * with segments. Last, the player's container is turned or mirrored as a whole, so cell
 * coordinates stay equal on both boards. The cell objects in boardDrawn are shared with lineList,
 * and the same holds for the answer's pair, so moving a cell shows in both.
 */
using Engine;
using Engine.UI;
using Tressil.DotConnect;

namespace Tressil;

public partial class BrainTrainingActivity_DotConnect
{
    public float f_gapx, f_gapy;
    /// <summary>
    /// Indexed [x, y], unlike boardDrawn, which is a list of rows read as [y].dotList[x]. An entry
    /// is null when no dot could be spawned.
    /// </summary>
    public Dot?[,] dotListPlayer = new Dot?[0, 0], dotList = new Dot?[0, 0];
    /// <summary>
    /// The lists ending in _Ans belong to the answer board, the others to the player's. Index l
    /// means the same line in lineList, lineList_Ans, chosenColor and my_lines.
    /// </summary>
    public readonly List<LineDrawn> boardDrawn = new(), boardDrawn_Ans = new(), lineList = new(), lineList_Ans = new();
    /// <summary>
    /// Filled only on a 3 x 3 board with several lines; otherwise they stay empty after ClearBoard.
    /// </summary>
    public LineDrawn fullLine = new(), fullLine_Ans = new();
    public readonly List<Color> chosenColor = new();
    public LineClass_2[] my_lines = Array.Empty<LineClass_2>();
    public Orientation orientation;

    /// <summary>The cells of the round's lines, chosen once and laid on both boards.</summary>
    List<List<(int x, int y)>> roundPlan = new();

    /// <summary>The inward spiral from the bottom-left corner of a 3 x 3 board.</summary>
    public static readonly (int x, int y)[] Spiral = { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (0, 2), (0, 1), (1, 1) };

    /// <summary>The first rounds of level 1 teach with fixed lines: round 1 has one, 2 and 3 a choice.</summary>
    public static readonly (int x, int y)[][][] FixedPaths =
    {
        new[] { new[] { (1, 0), (1, 1), (1, 2) } },
        new[]
        {
            new[] { (0, 0), (1, 0), (2, 0) }, new[] { (0, 0), (0, 1), (0, 2) },
            new[] { (2, 2), (1, 2), (0, 2) }, new[] { (2, 2), (2, 1), (2, 0) },
        },
        new[] { new[] { (0, 0), (0, 1), (0, 2), (1, 2), (2, 2) }, new[] { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2) } },
    };

    /// <summary>
    /// Board size, level, round, segment counts and random must be set before the call. The grids
    /// are allocated before the boards are generated because GenerateStandardBoard writes into
    /// them, and the transformation comes last because generating a board sets the container's
    /// scale anew.
    /// </summary>
    public void InitGame()
    {
        ClearBoard();
        startRoundTime = Now;
        // The loops below run to i_boardx in both directions, so i_boardy must not be smaller.
        dotList = new Dot?[i_boardx, i_boardy];
        dotListPlayer = new Dot?[i_boardx, i_boardy];
        GeneratePlayerBoard();
        GeneratingRandomTransformation();
    }

    /// <summary>
    /// Hands the children of both boards back and empties the round's state. Safe to call with
    /// either board missing, since each is checked for null.
    /// </summary>
    public void ClearBoard()
    {
        var pools = Pools;
        if (answerboard is not null)
            foreach (var child in Children(answerboard)) Return(pools, child);
        // The drag line and the pointer marker are children of the player's board too, but they
        // outlive the round, so they are kept out of the pool.
        if (playerboard is not null)
            foreach (var child in Children(playerboard))
                if (!ReferenceEquals(child, tmpLine?.gameObject) && !ReferenceEquals(child, pointerMarker?.gameObject)) Return(pools, child);
        tmpLine?.gameObject.SetActive(false);
        pressedDot = currentDot = null;
        boardDrawn.Clear();
        boardDrawn_Ans.Clear();
        lineList.Clear();
        lineList_Ans.Clear();
        chosenColor.Clear();
        fullLine = new LineDrawn();
        fullLine_Ans = new LineDrawn();
        my_lines = Array.Empty<LineClass_2>();
        b_lineone = b_linetwo = b_linethree = false;
        lineOnePercent = lineTwoPercent = lineThreePercent = 0;
        c_correctDotperRound = c_wrongDotperRound = 0;
        pre_Click = null;
    }

    /// <summary>
    /// Copies the children into a list first, so that removing them from the parent during the loop
    /// does not shift the indexes still to be visited.
    /// </summary>
    static List<GameObject> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).gameObject).ToList();

    static void Return(ObjectPoolHandler? pools, GameObject go)
    {
        if (pools is not null) pools.Store(go);
        else EngineObject.Destroy(go);
    }

    /// <summary>The distance between neighbouring dots: 90 on 3 x 3, shrinking to 68 from 6 x 6.</summary>
    public static float Gap(int n) => Math.Clamp(90 - (n - 3) * 22f / 3f, 68, 90);

    /// <summary>
    /// Size steps: boards up to 4 use the first value, 5 and 6 the second, larger ones the third.
    /// BoardRectSize uses the same limits, so keep the two in line.
    /// </summary>
    public static float ContainerScale(int n) => n <= 4 ? 1.5f : n <= 6 ? 1.225f : 0.5f;

    public static float BoardRectSize(int n) => n <= 4 ? 380 : n <= 6 ? 495 : 600;

    /// <summary>Where the dot at (x, y) sits within its board.</summary>
    public static Vector2 DotPosition(int n, int x, int y)
    {
        // Centres the grid on the origin, with (0, 0) at the bottom left. For n = 3 the gap is 90
        // and the columns sit at -90, 0 and 90; for n = 4 it is about 82.67 and the outer ones sit
        // at -124 and 124.
        float g = Gap(n);
        return new Vector2(g * x - (n - 1) * g / 2, g * y - (n - 1) * g / 2);
    }

    /// <summary>
    /// The cells of each line. Several lines on 3 x 3 share the spiral, on larger boards one walk; one line takes a
    /// walk, or on level 1's first rounds a fixed path. A walk shorter than wanted cuts the last lines, and a line
    /// left without a segment is dropped.
    /// </summary>
    public static List<List<(int x, int y)>> PlanLines(int n, int[] segments, int level, int round, System.Random random)
    {
        // A line of s segments needs s + 1 dots, so segments {2, 3} ask for 3 and 4 dots.
        var wanted = segments.Select(s => s + 1).ToArray();
        IReadOnlyList<(int x, int y)> path;
        if (wanted.Length > 1 && n == 3) path = Spiral;
        else if (wanted.Length == 1 && level == 1 && round is >= 1 and <= 3)
        {
            // Round 1 is index 0. These paths have 3 or 5 cells within 0 to 2, so the board must
            // be at least 3 wide, and a line asking for more dots than its path has comes out
            // shorter.
            var choices = FixedPaths[round - 1];
            path = choices[random.Next(choices.Length)];
        }
        else
        {
            // At least two cells stay free, 14 of 16 being the most on a 4 x 4 board, which leaves
            // room for lines to crawl.
            int total = Math.Min(wanted.Sum(), n * n - 2);
            path = DotAlgorithm.LongestWalk(n, total, random).Select(p => ((int)p.x, (int)p.y)).Take(total).ToList();
        }
        var lines = new List<List<(int x, int y)>>();
        int at = 0;
        foreach (int dots in wanted)
        {
            // Lines are cut from the path one after another, so they cannot share a cell. On the
            // 9-cell spiral, wanted {4, 4, 4} gives 4, 4 and 1, and the last is dropped because a
            // single dot has no segment.
            var line = path.Skip(at).Take(dots).ToList();
            at += line.Count;
            if (line.Count >= 2) lines.Add(line);
            else if (dots > 0) Debug.LogWarning("A line of " + dots + " dots found no room on the board of " + n + " and is left out.");
        }
        return lines;
    }

    /// <summary>
    /// Order matters here: colours limit the plan, the plan fills both boards, crawling settles the
    /// final cells, and only then are segments placed between them.
    /// </summary>
    public void GeneratePlayerBoard()
    {
        var palette = new Game_SC_Color().color;
        roundPlan = PlanLines(i_boardx, i_numOfLineSegment, level, gameRound, random);
        for (int i = 0; i < roundPlan.Count && palette.Count > 0; i++)
        {
            // The drawn colour is removed from the palette so that two lines of a round do not get
            // the same entry.
            int k = random.Next(palette.Count);
            chosenColor.Add(palette[k]);
            palette.RemoveAt(k);
        }
        // Each line needs a colour at its own index, so lines beyond the palette are cut before
        // either board is built.
        if (roundPlan.Count > chosenColor.Count) roundPlan = roundPlan.Take(chosenColor.Count).ToList();
        GenerateStandardBoard(true);
        GenerateStandardBoard(false);
        // A single line stays where it was planned, which keeps the fixed teaching paths of level
        // 1 intact.
        if (lineList.Count > 1) ShiftLines();
        my_lines = new LineClass_2[lineList.Count];
        for (int l = 0; l < lineList.Count; l++)
        {
            // Read after the crawl, so the boardPos values copied into a_selectPath are the final
            // cells of the line.
            var cells = lineList[l].dotList;
            var answerCells = lineList_Ans[l].dotList;
            var record = new LineClass_2
            {
                lineColor = chosenColor[l],
                createdLineSegement = cells.Count - 1,
                a_selectPath = cells.Select(c => c.boardPos).ToArray(),
                lines = new GameObject?[cells.Count - 1],
            };
            my_lines[l] = record;
            // Joins neighbouring pairs: 4 cells give k = 0, 1, 2 and so three segments.
            for (int k = 0; k + 1 < cells.Count; k++)
            {
                var a = DotOf(cells[k]);
                var b = DotOf(cells[k + 1]);
                var segment = GeneratingSingleDotLine(a, b, true, l);
                GeneratingSingleDotLine(DotOf(answerCells[k]), DotOf(answerCells[k + 1]), false, l);
                // Without both player dots there is nothing to link, and lines[k] stays null; the
                // answer's segment has been handled by then.
                if (a is null || b is null) continue;
                // Chains the player's dots in path order, so a dot in the middle of a line ends up
                // with links both ways, while the end dots get one each.
                a.nxtDot = b;
                a.nxtLine = segment;
                b.preDot = a;
                b.preLine = segment;
                a.i_lineNo = b.i_lineNo = l;
                record.lines[k] = segment;
                // The answer shows its segments at once, but the player's are laid ready and
                // hidden.
                segment?.SetActive(false);
            }
        }
        i_lvlLineCount = my_lines.Length;
    }

    static Dot? DotOf(DotDrawn cell) => cell.dot?.GetComponent<Dot>();

    /// <summary>
    /// Builds one board from roundPlan and is called once for each. The grid must already be
    /// allocated, and the row list empty, or the rows would no longer match y.
    /// </summary>
    public void GenerateStandardBoard(bool isPlayer)
    {
        int n = i_boardx;
        float s = ContainerScale(n), size = BoardRectSize(n), g = Gap(n);
        var container = isPlayer ? playerboardObj : answerboardObj;
        // Setting a positive scale also undoes a mirroring left from the previous round.
        if (container is not null) container.localScale = new Vector3(s, s, s);
        var board = isPlayer ? playerboard : answerboard;
        if (board is not null) board.sizeDelta = new Vector2(size, size);
        f_gapx = f_gapy = g;
        var rows = isPlayer ? boardDrawn : boardDrawn_Ans;
        var grid = isPlayer ? dotListPlayer : dotList;
        for (int y = 0; y < n; y++)
        {
            var row = new LineDrawn();
            rows.Add(row);
            for (int x = 0; x < n; x++)
            {
                // Without a pool there is no object, but the cell is still recorded below with its
                // position, so planning and crawling work on without a visible dot.
                var go = Pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject1, board);
                var position = DotPosition(n, x, y);
                Dot? dot = null;
                if (go is not null)
                {
                    // A pooled object may already carry a Dot from an earlier use, so one is added
                    // only if it is missing.
                    dot = go.GetComponent<Dot>() ?? go.AddComponent<Dot>();
                    dot.game = this;
                    dot.dotSprite = go.GetComponent<Image>();
                    dot.ResetDot();
                    go.transform.localPosition = new Vector3(position.x, position.y, 0);
                    go.transform.localScale = Vector3.one;
                    go.transform.localRotation = Quaternion.identity;
                    if (go.transform is RectTransform rt) rt.sizeDelta = new Vector2(g, g);
                    dot.b_clickable = isPlayer;
                    // Only the player's dots react to the pointer; the answer board is for looking
                    // at.
                    if (dot.dotSprite is not null) dot.dotSprite.raycastTarget = isPlayer;
                    go.name = (isPlayer ? "PlayerDot" : "AnswerDot") + x + "_" + y;
                    go.SetActive(true);
                }
                grid[x, y] = dot;
                row.dotList.Add(new DotDrawn { dot = go, boardPos = new Vector2(x, y), position = position });
            }
        }
        var lines = isPlayer ? lineList : lineList_Ans;
        foreach (var planned in roundPlan)
        {
            var line = new LineDrawn { targetDots = planned.Count };
            foreach (var (x, y) in planned)
            {
                // This is the same object as in rows, so b_taken marks the board cell itself,
                // which is what ShiftLines looks at.
                var cell = rows[y].dotList[x];
                cell.b_taken = true;
                line.dotList.Add(cell);
            }
            lines.Add(line);
        }
        if (n == 3 && roundPlan.Count > 1)
        {
            var full = new LineDrawn { targetDots = Spiral.Length };
            // Holds the cell objects in spiral order as they are before crawling. A later crawl
            // changes the boardPos of these cells but not their order here.
            full.dotList.AddRange(Spiral.Select(p => rows[p.y].dotList[p.x]));
            if (isPlayer) fullLine = full;
            else fullLine_Ans = full;
        }
    }

    /// <summary>
    /// Five passes in which every line, last to first, crawls like a snake up to five cells into free neighbours;
    /// both boards make the same moves.
    /// </summary>
    public void ShiftLines()
    {
        int n = i_boardx;
        for (int pass = 0; pass < 5; pass++)
            for (int l = lineList.Count - 1; l >= 0; l--)
            {
                // The end is picked at random once per pass. With five attempts in each of five
                // passes, a line makes at most 25 moves.
                bool atStart = random.Next(2) == 0;
                for (int attempt = 0; attempt < 5; attempt++)
                {
                    var end = atStart ? lineList[l].dotList[0] : lineList[l].dotList[^1];
                    // Neighbours outside the board are dropped first, so the lookup below stays in
                    // range. A corner keeps two directions.
                    var directions = new List<(int dx, int dy)> { (0, 1), (0, -1), (-1, 0), (1, 0) }
                        .Where(d => end.X + d.dx >= 0 && end.X + d.dx < n && end.Y + d.dy >= 0 && end.Y + d.dy < n).ToList();
                    (int x, int y)? free = null;
                    // Tries the remaining directions in random order, each at most once, until one
                    // leads to a free cell.
                    while (directions.Count > 0)
                    {
                        int k = random.Next(directions.Count);
                        var d = directions[k];
                        directions.RemoveAt(k);
                        if (!boardDrawn[end.Y + d.dy].dotList[end.X + d.dx].b_taken)
                        {
                            free = (end.X + d.dx, end.Y + d.dy);
                            break;
                        }
                    }
                    // A blocked end uses up the attempt, and the next one tries the other end.
                    if (free is not { } cell)
                    {
                        atStart = !atStart;
                        continue;
                    }
                    // The random choices are made once, on the player's board, and replayed on the
                    // answer with the same end and cell. Crawling just one of them would make the
                    // boards differ.
                    Crawl(lineList[l], boardDrawn, dotListPlayer, atStart, cell);
                    Crawl(lineList_Ans[l], boardDrawn_Ans, dotList, atStart, cell);
                }
            }
    }

    /// <summary>The far end's dot moves into the free cell at the chosen end, and the free cell's dot into the place it left.</summary>
    static void Crawl(LineDrawn line, List<LineDrawn> rows, Dot?[,] grid, bool atStart, (int x, int y) free)
    {
        // Example at the end: the line (0,0), (1,0), (2,0) with free cell (2,1) becomes (1,0),
        // (2,0), (2,1), and the free dot goes to (0,0). As the free cell touches the chosen end,
        // the line stays connected.
        var far = atStart ? line.dotList[^1] : line.dotList[0];
        line.dotList.Remove(far);
        var freeCell = rows[free.y].dotList[free.x];
        // Saved now because far.boardPos is overwritten just below, while the vacated place is
        // still needed for the swap.
        var left = (x: far.X, y: far.Y);
        (far.position, freeCell.position) = (freeCell.position, far.position);
        far.boardPos = new Vector2(free.x, free.y);
        freeCell.boardPos = new Vector2(left.x, left.y);
        if (atStart) line.dotList.Insert(0, far);
        else line.dotList.Add(far);
        // b_taken travels with the cell objects: far stays taken in its new place and freeCell
        // stays free in the old one, so no flag needs changing.
        rows[free.y].dotList[free.x] = far;
        rows[left.y].dotList[left.x] = freeCell;
        if (far.dot is not null) far.dot.transform.localPosition = new Vector3(far.position.x, far.position.y, 0);
        if (freeCell.dot is not null) freeCell.dot.transform.localPosition = new Vector3(freeCell.position.x, freeCell.position.y, 0);
        (grid[free.x, free.y], grid[left.x, left.y]) = (grid[left.x, left.y], grid[free.x, free.y]);
    }

    /// <summary>
    /// Colours both dots and lays a band between them, returning it for the player's board and null
    /// for the answer's. Dots are coloured even when no band can be spawned. The segments of a line
    /// must come in path order for the count of points to be right.
    /// </summary>
    public GameObject? GeneratingSingleDotLine(Dot? startDot, Dot? endDot, bool b_player, int lineIndex)
    {
        if (startDot is null || endDot is null) return null;
        var colour = chosenColor[lineIndex];
        // The player's dots are a paler mix: at c_colorPercent 0 they are white, at 1 the full
        // line colour. The answer's dots take the full colour.
        var dotColour = b_player ? Color.Lerp(Color.white, colour, Math.Clamp(c_colorPercent, 0, 1)) : colour;
        // The start dot is usually the end of the segment before, so it is counted only if not yet
        // filled. Three dots in a row count 2 for the first segment and 1 for the second, 3 in
        // all.
        if (!startDot.b_filled)
        {
            startDot.b_filled = true;
            if (startDot.dotSprite is not null) startDot.dotSprite.color = dotColour;
            if (!b_player) numOfConnectedPoints++;
        }
        endDot.b_filled = true;
        if (endDot.dotSprite is not null) endDot.dotSprite.color = dotColour;
        if (!b_player) numOfConnectedPoints++;
        var board = b_player ? playerboard : answerboard;
        var segment = Pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject2, board);
        if (segment is null) return null;
        // Being first among the siblings puts the band beneath the dots.
        segment.transform.SetAsFirstSibling();
        Vector2 a = startDot.transform.localPosition, b = endDot.transform.localPosition;
        PlaceBand(segment, a, b);
        if (segment.GetComponent<Image>() is { } image) image.color = colour;
        segment.name = "Segment" + lineIndex;
        segment.SetActive(true);
        return b_player ? segment : null;
    }

    /// <summary>A band from <paramref name="from"/> towards <paramref name="to"/>, pivot at its foot.</summary>
    static void PlaceBand(GameObject band, Vector2 from, Vector2 to)
    {
        band.transform.localPosition = new Vector3(from.x, from.y, 0);
        band.transform.localScale = Vector3.one;
        // GetAngle runs clockwise but a positive z rotation runs counter-clockwise, hence the
        // minus. A band to the right has angle 90 and is turned by -90.
        band.transform.localRotation = Quaternion.Euler(0, 0, -GetAngle(from.x, from.y, to.x, to.y));
        if (band.transform is RectTransform rt) rt.sizeDelta = new Vector2(SegmentWidth, Vector2.Distance(from, to));
    }

    /// <summary>The direction from point 1 to point 2 in degrees, clockwise from straight up.</summary>
    public static float GetAngle(float X1, float Y1, float X2, float Y2)
    {
        // Comes first so that the division below never meets a zero height; two equal points give
        // 0.
        if (X1 == X2) return Y1 > Y2 ? 180 : 0;
        if (Y1 == Y2) return X1 < X2 ? 90 : 270;
        float angle = MathF.Atan((X2 - X1) / (Y2 - Y1)) * 57.2958f;
        // Atan cannot tell opposite directions apart, so downward ones are moved by half a turn:
        // from (0, 0) to (1, -1) it gives -45 - 180 = -225, the same direction as 135. Results can
        // therefore be negative, which is fine for a rotation.
        return Y2 - Y1 < 0 ? angle - 180 : angle;
    }

    /// <summary>The orientation of a round: level 1 turns, level 2 mirrors, later levels anything but the plain view.</summary>
    public static Orientation ChooseOrientation(int level, int round, System.Random random)
    {
        Orientation[] turns = { Orientation.ROTATE90, Orientation.ANTIROTATE90, Orientation.ROTATE180 };
        Orientation[] mirrors = { Orientation.FLIPHORIZONTAL, Orientation.FLIPVERTICAL };
        Orientation[] all = { Orientation.FLIPHORIZONTAL, Orientation.FLIPVERTICAL, Orientation.ROTATE180, Orientation.ANTIROTATE90, Orientation.ROTATE90 };
        // The first matching row wins. Level 2 mirrors up to round 5; from round 6 on it draws
        // from all five, as do the levels not named here.
        return (level, round) switch
        {
            (1, 1) => Orientation.ROTATE90,
            (1, 2) => Orientation.ANTIROTATE90,
            (1, 3) => Orientation.ROTATE180,
            (1, _) => turns[random.Next(turns.Length)],
            (2, 1) => Orientation.FLIPHORIZONTAL,
            (2, 2) => Orientation.FLIPVERTICAL,
            (2, <= 5) => mirrors[random.Next(mirrors.Length)],
            _ => all[random.Next(all.Length)],
        };
    }

    public void GeneratingRandomTransformation()
    {
        // Clears the turn of the previous round; the mirroring was already cleared when
        // GenerateStandardBoard set the scale.
        if (playerboardObj is not null) playerboardObj.localRotation = Quaternion.identity;
        orientation = ChooseOrientation(level, gameRound, random);
        // Gives the symbol indexes for the answer and the player, and the scale that mirrors the
        // direction marker. The last row serves ROTATE180, the one remaining value that
        // ChooseOrientation returns.
        var (answerSprite, playerSprite, marker) = orientation switch
        {
            Orientation.FLIPHORIZONTAL => (1, 1, new Vector3(-1, 1, 1)),
            Orientation.FLIPVERTICAL => (2, 2, new Vector3(1, -1, 1)),
            Orientation.ROTATE90 => (0, 3, Vector3.one),
            Orientation.ANTIROTATE90 => (0, 4, Vector3.one),
            _ => (0, 5, Vector3.one),
        };
        if (playerboardObj is not null)
        {
            var s = playerboardObj.localScale;
            // Mirrors negate one axis and keep the size, so 1.5 becomes -1.5. Turns go by z, where
            // -90 is a quarter turn clockwise.
            switch (orientation)
            {
                case Orientation.FLIPHORIZONTAL: playerboardObj.localScale = new Vector3(-s.x, s.y, s.z); break;
                case Orientation.FLIPVERTICAL: playerboardObj.localScale = new Vector3(s.x, -s.y, s.z); break;
                case Orientation.ROTATE90: playerboardObj.localRotation = Quaternion.Euler(0, 0, -90); break;
                case Orientation.ANTIROTATE90: playerboardObj.localRotation = Quaternion.Euler(0, 0, 90); break;
                case Orientation.ROTATE180: playerboardObj.localRotation = Quaternion.Euler(0, 0, 180); break;
            }
        }
        // An index beyond the list gives the default value instead of an exception.
        if (answerSymbol is not null) answerSymbol.sprite = orientationSymbol.ElementAtOrDefault(answerSprite);
        if (playerSymbol is not null) playerSymbol.sprite = orientationSymbol.ElementAtOrDefault(playerSprite);
        if (playerDirection is not null && playerDirection.childCount > 0) playerDirection.GetChild(0).localScale = marker;
    }
}

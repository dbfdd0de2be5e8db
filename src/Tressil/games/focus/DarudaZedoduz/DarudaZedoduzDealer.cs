using Engine;

namespace Tressil.DarudaZedoduz;

public enum BoardStyle { Grid = 0, Stagger = 1, Alternate = 2 }

/// <summary>The dealing record of one placed tile.</summary>
public sealed class GamePiece
{
    /// <summary>1 while no symbol is given yet, -1 once it is.</summary>
    public int symbol = 1;
    public int coverCount;
    public int covering1 = -1, covering2 = -1;
    public int layer;
    public Vector2 position;
    /// <summary>The symbol number the tile carries once given.</summary>
    public int given = -1;
    /// <summary>The pair's place in the order given: removing pairs in this order always clears the board.</summary>
    public int pair = -1;
}

/// <summary>What a round's settings ask of the dealer, already held within the board's limits.</summary>
public sealed record DealSettings(int numPairs, int numSymbols, int boardX, int boardY, int boardZ, int pictures,
    float tileSizeX = 165, float tileSizeY = 228, float xTileOffset = 27, float yTileOffset = 27)
{
    /// <summary>
    /// Settings a board can deal: columns, rows and layers within 8 x 5 x 4 (at least two cells a layer, or a
    /// lone stack could never be cleared), pairs within what the cells hold, symbols from 1 to the pictures there
    /// are and no more than the pairs.
    /// </summary>
    public static DealSettings Held(int numPairs, int numSymbols, int boardX, int boardY, int boardZ, int pictures,
        float tileSizeX = 165, float tileSizeY = 228, float xTileOffset = 27, float yTileOffset = 27)
    {
        int x = Math.Clamp(boardX, 1, DarudaZedoduzDealer.MAX_BOARD_X);
        int y = Math.Clamp(boardY, 1, DarudaZedoduzDealer.MAX_BOARD_Y);
        if (x * y < 2) x = 2;
        int z = Math.Clamp(boardZ, 1, DarudaZedoduzDealer.MAX_BOARD_Z);
        int pairs = Math.Clamp(numPairs, 0, x * y * z / 2);
        int symbols = Math.Clamp(numSymbols, 1, Math.Max(1, Math.Min(Math.Max(1, pictures), Math.Max(1, pairs))));
        return new DealSettings(pairs, symbols, x, y, z, Math.Max(1, pictures), tileSizeX, tileSizeY, xTileOffset, yTileOffset);
    }
}

/// <summary>
/// Deals a round: lays tiles out layer by layer in a drawn style, then gives the pairs their symbols from the top
/// of the stacks down, so that removing the pairs in the order given always clears the board.
/// </summary>
public sealed class DarudaZedoduzDealer
{
    public const int MAX_BOARD_X = 8, MAX_BOARD_Y = 5, MAX_BOARD_Z = 4, MaxTiles = MAX_BOARD_X * MAX_BOARD_Y * MAX_BOARD_Z;
    /// <summary>Random layouts tried before the dealer lays a plain full grid, which always holds the pairs.</summary>
    public const int MaxAttempts = 64;

    readonly System.Random random;

    public readonly List<GamePiece> pieces = new();
    public int[] deckSymbols = Array.Empty<int>();
    public BoardStyle style;
    public int maxNumberLayer;
    public int attempts;
    public bool fellBack;

    public DarudaZedoduzDealer(System.Random random) => this.random = random;

    public void Deal(DealSettings s)
    {
        pieces.Clear();
        fellBack = false;
        maxNumberLayer = 0;
        CreateDeck(s);
        int tiles = 2 * s.numPairs;
        attempts = 0;
        if (tiles < 1) return;
        while (attempts < MaxAttempts)
        {
            attempts++;
            int drawn = random.Next(3);
            style = random.NextDouble() > 0.6 ? BoardStyle.Stagger : (BoardStyle)drawn;
            if (Layout(s, style, tiles, plain: false) < tiles) continue;
            if (GiveSymbols(s, highestFirstOnly: false)) return;
        }
        // A full grid fills every cell in order; taking the highest free tiles first keeps its stacks level, so
        // two free tiles are left until the last pair.
        fellBack = true;
        style = BoardStyle.Grid;
        Layout(s, style, tiles, plain: true);
        GiveSymbols(s, highestFirstOnly: true);
    }

    void CreateDeck(DealSettings s)
    {
        // A shuffled draw: each symbol a different picture, without redrawing until one differs.
        var all = Enumerable.Range(0, s.pictures).ToArray();
        for (int i = all.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (all[i], all[j]) = (all[j], all[i]);
        }
        deckSymbols = all.Take(s.numSymbols).ToArray();
    }

    int Layout(DealSettings s, BoardStyle st, int tiles, bool plain)
    {
        pieces.Clear();
        var board = new int[MAX_BOARD_X, MAX_BOARD_Y + 1, MAX_BOARD_Z];
        for (int a = 0; a < MAX_BOARD_X; a++)
            for (int b = 0; b <= MAX_BOARD_Y; b++)
                for (int c = 0; c < MAX_BOARD_Z; c++) board[a, b, c] = -1;
        int count = 0;
        int rows = Math.Min(s.boardY + (st == BoardStyle.Alternate ? 1 : 0), MAX_BOARD_Y + 1);
        int columns = s.boardX;
        for (int z = 0; z < s.boardZ && columns > 0; z++)
        {
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < columns; x++)
                {
                    bool below = z == 0 || board[x, y, z - 1] >= 0;
                    if (st == BoardStyle.Stagger && z > 0) below = below && x + 1 < MAX_BOARD_X && board[x + 1, y, z - 1] >= 0;
                    bool place = below && (plain || random.Next(2) == 1);
                    if (st == BoardStyle.Alternate && (x % 2) != (y % 2)) place = false;
                    if (count >= tiles) place = false;
                    if (!place) continue;
                    board[x, y, z] = count;
                    var piece = new GamePiece { layer = z, position = Position(s, st, x, y, z, columns) };
                    if (z > 0)
                    {
                        Cover(piece, board[x, y, z - 1], first: true);
                        if (st == BoardStyle.Stagger) Cover(piece, board[x + 1, y, z - 1], first: false);
                    }
                    pieces.Add(piece);
                    count++;
                }
            if (z == 0 && count < s.boardZ && !plain) break;
            if (st == BoardStyle.Stagger) columns--;
        }
        return count;
    }

    void Cover(GamePiece piece, int below, bool first)
    {
        if (below < 0) return;
        if (first) piece.covering1 = below;
        else piece.covering2 = below;
        pieces[below].coverCount++;
    }

    static Vector2 Position(DealSettings s, BoardStyle st, int x, int y, int z, int columns) => st switch
    {
        BoardStyle.Stagger => new Vector2((x - columns / 2f + (y % 2 == 0 ? 0.75f : 0.25f)) * s.tileSizeX - z * s.xTileOffset,
            (s.boardY / 2f - y - 0.5f) * s.tileSizeY + z * s.yTileOffset),
        BoardStyle.Alternate => new Vector2((x - s.boardX / 2f + 0.65f) * s.tileSizeX - z * s.xTileOffset,
            (s.boardY / 2f - y - 0.65f) * 0.8f * s.tileSizeY + z * s.yTileOffset),
        _ => new Vector2((x - s.boardX / 2f + 0.55f) * s.tileSizeX - z * s.xTileOffset,
            (s.boardY / 2f - y - 0.55f) * s.tileSizeY + z * s.yTileOffset),
    };

    /// <summary>Gives every pair its symbol; false when a step finds fewer than two free tiles (a stack no pair can clear).</summary>
    bool GiveSymbols(DealSettings s, bool highestFirstOnly)
    {
        maxNumberLayer = pieces.Count == 0 ? 0 : pieces.Max(p => p.layer);
        var cover = pieces.Select(p => p.coverCount).ToArray();
        int m = maxNumberLayer;
        int symbol = 0;
        for (int pair = 0; pair < pieces.Count / 2; pair++)
        {
            var free = new List<int>();
            for (int i = 0; i < pieces.Count; i++)
                if (cover[i] == 0 && pieces[i].symbol >= 1) free.Add(i);
            int k = free.Count;
            if (k < 2) return Reset();
            int f, g;
            if (!highestFirstOnly && k > Math.Max(m, 4))
            {
                f = random.Next(k - 1);
                g = random.Next(k - 1);
                if (g == f) g = f + 1 == k ? 0 : f + 1;
            }
            else
            {
                int top = free.Max(i => pieces[i].layer);
                f = free.FindIndex(i => pieces[i].layer == top);
                int next = free.Where((_, n) => n != f).Max(i => pieces[i].layer);
                g = free.Select((tile, n) => (tile, n)).First(t => t.n != f && pieces[t.tile].layer == next).n;
            }
            foreach (int chosen in new[] { free[f], free[g] })
            {
                var p = pieces[chosen];
                if (p.covering1 >= 0) cover[p.covering1]--;
                if (p.covering2 >= 0) cover[p.covering2]--;
                p.symbol = -1;
                p.given = symbol;
                p.pair = pair;
            }
            symbol = (symbol + 1) % s.numSymbols;
        }
        return true;
    }

    bool Reset()
    {
        foreach (var p in pieces)
        {
            p.symbol = 1;
            p.given = -1;
            p.pair = -1;
        }
        return false;
    }
}

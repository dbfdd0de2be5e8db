using System.Globalization;
using Engine;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>What a letter block of the grid shows: nothing yet, a filler letter, or a letter of a hidden word.</summary>
public enum BlockType { EMPTY = 0, RANDOM = 1, LETTER = 2 }

/// <summary>A word of the list: found in this round or not, and placed in the grid being built or not.</summary>
public sealed class WordItem
{
    public string Word;
    public bool Clear;
    public int Level;
    public bool Placed;

    public WordItem(string word, int level)
    {
        Word = word.Trim();
        Level = level;
    }
}

/// <summary>One attempt at hiding the round's words: the letters by column then row, and the words placed, in placing order.</summary>
public sealed class WordGrid
{
    public string label = "";
    public int numAttempts;
    public readonly char[,] cells;
    public readonly List<WordItem> Solutions = new();

    public WordGrid(int size) => cells = new char[Math.Max(0, size), Math.Max(0, size)];

    public int Size => cells.GetLength(0);

    /// <summary>True when an unfound solution reads exactly the word; that solution then counts as found.</summary>
    public bool HasWord(string word)
    {
        var hit = Solutions.FirstOrDefault(s => !s.Clear && s.Word == word);
        if (hit is null) return false;
        hit.Clear = true;
        return true;
    }
}

/// <summary>
/// Hides words in a grid of blocks, left to right or top to bottom, crossing only on a shared letter, in at most
/// <see cref="MaxAttempts"/> attempts.
/// </summary>
public static class WordGridBuilder
{
    public const int MaxAttempts = 300;

    /// <summary>The placement directions: (1, 0) the next column, (0, 1) the next row.</summary>
    public static readonly Vector2Int[] Directions = { new(1, 0), new(0, 1) };

    /// <summary>
    /// The grid of the first attempt that places <paramref name="numberOfWords"/> words of the bank (in bank
    /// order), or the last attempt's grid with fewer. <paramref name="layout"/> ([column][row]) comes back with the
    /// blocks of placed letters marked LETTER.
    /// </summary>
    public static WordGrid CreateWordGrid(List<WordItem> bank, int numberOfWords, int gridSize, int colNumber, int rowNumber, BlockType[][] layout, System.Random random)
    {
        WordGrid grid = new(gridSize);
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            grid = new WordGrid(gridSize) { label = string.Format(CultureInfo.InvariantCulture, "grid : {0}", attempt) };
            ResetLayout(layout);
            foreach (var w in bank) w.Placed = false;
            foreach (var word in bank)
            {
                if (grid.Solutions.Count >= numberOfWords) break;
                if (!word.Placed) TryPlaceWords(grid, word, colNumber, rowNumber, layout, random);
            }
            if (grid.Solutions.Count >= numberOfWords)
            {
                grid.numAttempts = attempt;
                return grid;
            }
        }
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Grid Attempts  : {0}", MaxAttempts));
        return grid;
    }

    /// <summary>One try for the word: a random direction and a random cell; placed only where it fits.</summary>
    public static bool TryPlaceWords(WordGrid grid, WordItem word, int colNumber, int rowNumber, BlockType[][] layout, System.Random random)
    {
        var direction = Directions[random.Next(Directions.Length)];
        int p = random.Next(Math.Max(1, colNumber * rowNumber));
        // The cell index runs along the columns, so its row is the index over the column count.
        int x = p % colNumber, y = p / colNumber;
        return TryLocation(grid, word, direction, x, y, colNumber, rowNumber, layout);
    }

    /// <summary>Places the word from column x, row y in the direction when every letter fits and at least one is new.</summary>
    public static bool TryLocation(WordGrid grid, WordItem word, Vector2Int direction, int x, int y, int colNumber, int rowNumber, BlockType[][] layout)
    {
        int n = word.Word.Length;
        if (n == 0) return false;
        if (direction.x == 1 && x + n >= colNumber) return false;
        if (direction.y == 1 && y + n >= rowNumber) return false;
        int size = grid.Size;
        bool anyNew = false;
        for (int i = 0; i < n; i++)
        {
            int cx = x + direction.x * i, cy = y + direction.y * i;
            if (cx < 0 || cy < 0 || cx >= size || cy >= size || cx >= colNumber || cy >= rowNumber) return false;
            char have = grid.cells[cx, cy];
            if (have != 0 && have != word.Word[i]) return false;
            if (have == 0) anyNew = true;
        }
        if (!anyNew) return false;
        for (int i = 0; i < n; i++)
        {
            int cx = x + direction.x * i, cy = y + direction.y * i;
            grid.cells[cx, cy] = word.Word[i];
            layout[cx][cy] = BlockType.LETTER;
        }
        grid.Solutions.Add(word);
        word.Placed = true;
        return true;
    }

    static void ResetLayout(BlockType[][] layout)
    {
        foreach (var column in layout)
            for (int j = 0; j < column.Length; j++) column[j] = BlockType.RANDOM;
    }
}

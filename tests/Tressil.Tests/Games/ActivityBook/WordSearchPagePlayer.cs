using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// The word search: the person reads the list and looks for its words one after another in the letter grid,
/// reading it row by row from the top left until the word's first letter starts it to the right or downward, so a
/// word low in a big grid takes longer to find; then drags a finger from its first letter to its last. Now and
/// then the finger lifts a letter short.
/// </summary>
internal sealed class WordSearchPagePlayer : BookPagePlayer
{
    /// <summary>Seconds to read a word off the list and start looking, and to look over each letter of the grid.</summary>
    const double StartSeconds = 0.8, SecondsPerLetter = 0.15;
    /// <summary>How fast the finger slides over the letters, in page pixels a second.</summary>
    const double DragSpeed = 500;

    readonly HashSet<string> done = new();
    /// <summary>The word being looked for and when it will have been found.</summary>
    (string word, double foundAt)? looking;

    protected override void Look(Sight seen, double now, Hands hands)
    {
        var grid = LetterGrid.Read(seen);
        var words = seen.Things.Where(t => t.Name == "Word" && t.Parent == "WordEntry" && t.Text is { Length: > 0 }).OrderByDescending(t => t.Centre.y).Select(t => t.Text!).ToList();
        if (grid is null || words.Count == 0 || !Free(now, hands)) return;
        if (looking is null)
        {
            var word = words.FirstOrDefault(w => !done.Contains(w));
            if (word is null || grid.Find(word) is not { } where) return;
            looking = (word, now + Take(StartSeconds + SecondsPerLetter * (grid.ReadingIndex(where[0]) + 1)));
        }
        if (!ClockShows(seen) || now < looking.Value.foundAt) return;
        var letters = grid.Find(looking.Value.word);
        done.Add(looking.Value.word);
        looking = null;
        if (letters is null) return;
        if (Person.Slips()) letters = letters.Take(letters.Count - 1).ToList();
        var path = DragThrough(letters.Select(grid.Centre).ToList(), DragSpeed, holdFrames: 3);
        hands.Drag(path);
        Busy = now + Duration(path) + Take(0.4);
    }

    /// <summary>The letters as the grid shows them, in rows from the top and columns from the left.</summary>
    sealed class LetterGrid
    {
        readonly Dictionary<(int row, int col), (char letter, Vector2 centre)> cells = new();
        int columns, rows;

        public static LetterGrid? Read(Sight seen)
        {
            var letters = seen.Things.Where(t => t.Name == "Letter" && t.Parent == "LetterBlock" && t.Text is { Length: 1 }).ToList();
            if (letters.Count == 0) return null;
            var xs = letters.Select(t => MathF.Round(t.Centre.x)).Distinct().Order().ToList();
            var ys = letters.Select(t => MathF.Round(t.Centre.y)).Distinct().OrderDescending().ToList();
            var grid = new LetterGrid { columns = xs.Count, rows = ys.Count };
            foreach (var t in letters) grid.cells[(ys.IndexOf(MathF.Round(t.Centre.y)), xs.IndexOf(MathF.Round(t.Centre.x)))] = (t.Text![0], t.Centre);
            return grid.cells.Count == grid.columns * grid.rows ? grid : null;
        }

        public Vector2 Centre((int row, int col) cell) => cells[cell].centre;

        public int ReadingIndex((int row, int col) cell) => cell.row * columns + cell.col;

        /// <summary>The word's letters left to right or top to bottom, the first such place in reading order; null when the grid does not show it.</summary>
        public List<(int row, int col)>? Find(string word)
        {
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                    foreach (var (dr, dc) in new[] { (0, 1), (1, 0) })
                    {
                        var at = new List<(int, int)>();
                        for (int i = 0; i < word.Length && cells.TryGetValue((r + dr * i, c + dc * i), out var l) && l.letter == word[i]; i++) at.Add((r + dr * i, c + dc * i));
                        if (at.Count == word.Length) return at;
                    }
            return null;
        }
    }
}

using System.Globalization;
using Engine;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>
/// The word lists of Word Search, one per age group: a header line, then rows of a word level and a word in
/// capitals A to Z. The bank of a round is drawn from the list of the child's age group.
/// </summary>
public static class WordSearchWordList
{
    public const int AgeGroups = 3;

    public static string File(int ageGroup) => "WordSearchWords" + ageGroup.ToString(CultureInfo.InvariantCulture) + ".csv";

    public static TextAsset Asset(int ageGroup) => TextAsset.FromData("activities/BrainTrainingActivity_ActivityBook/" + File(ageGroup));

    static readonly TableColumn WordLevel = new(0, "WordLevel", 1, 1, 10, Whole: true);

    /// <summary>The lists as shipped tables of the book's folder (the words themselves are checked by their own test).</summary>
    public static readonly TableSpec[] Specs = Enumerable.Range(0, AgeGroups)
        .Select(g => new TableSpec(File(g), TableLayout.Plain, new[] { WordLevel }, HeaderLines: 1, MinRows: 20)).ToArray();

    /// <summary>Every readable row of the list: a whole level and a word of capital letters only; others are skipped with a warning.</summary>
    public static List<WordItem> Read(TextAsset? asset)
    {
        var words = new List<WordItem>();
        if (asset is null) return words;
        foreach (var row in CSVHandler.ParseQuoted(asset.text, 1))
        {
            if (row.Length < 2 || row.All(string.IsNullOrWhiteSpace)) continue;
            string word = row[1].Trim().ToUpperInvariant();
            if (!int.TryParse(row[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || word.Length == 0 || word.Any(ch => ch is < 'A' or > 'Z'))
            {
                Debug.LogWarning("Word Search skips the list row \"" + string.Join(",", row) + "\".");
                continue;
            }
            words.Add(new WordItem(word, level));
        }
        return words;
    }

    /// <summary>
    /// The round's bank: the words of the level that fit the grid; when they are fewer than the round needs,
    /// the fitting words of every level up to it. Empty when even those are too few.
    /// </summary>
    public static List<WordItem> Bank(IReadOnlyList<WordItem> list, int level, int needed, int longest)
    {
        var fitting = list.Where(w => w.Word.Length <= longest).ToList();
        var bank = Distinct(fitting.Where(w => w.Level == level));
        if (bank.Count >= needed) return bank;
        bank = Distinct(fitting.Where(w => w.Level <= level));
        return bank.Count >= needed ? bank : new List<WordItem>();
    }

    // A word listed twice would fill two places of the checklist with one answer.
    static List<WordItem> Distinct(IEnumerable<WordItem> words) =>
        words.GroupBy(w => w.Word).Select(g => new WordItem(g.First().Word, g.First().Level)).ToList();
}

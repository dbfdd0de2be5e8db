using System.Reflection;
using Engine;

namespace Tressil.Tests.Games;

/// <summary>
/// Every table shipped under data/activities/ against the limits its game declares (a public static
/// <see cref="ActivityTables"/> field of the game's class): each row readable without a warning, its columns in
/// range and its cross-column rule kept.
/// </summary>
public class ShippedTablesTests
{
    static string ActivitiesFolder => Path.Combine(Application.streamingAssetsPath, "activities");

    static List<ActivityTables> Declared() =>
        typeof(ActivityTables).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(ActivityTables))
            .Select(f => (ActivityTables)f.GetValue(null)!)
            .ToList();

    public static TheoryData<string, string> DeclaredTables()
    {
        var data = new TheoryData<string, string>();
        foreach (var a in Declared())
            foreach (var t in a.Tables) data.Add(a.Folder, t.File);
        return data;
    }

    [Fact]
    public void Every_shipped_table_has_declared_limits()
    {
        var declared = Declared().SelectMany(a => a.Tables.Select(t => a.Folder + "/" + t.File)).ToHashSet();
        var shipped = Directory.GetDirectories(ActivitiesFolder)
            .SelectMany(d => Directory.GetFiles(d, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(ActivitiesFolder, f).Replace('\\', '/')))
            .ToList();
        Assert.NotEmpty(shipped);
        Assert.All(shipped, f => Assert.True(declared.Contains(f), f + " is shipped but no game declares its limits."));
        Assert.Equal(declared.Count, Declared().Sum(a => a.Tables.Length)); // no table declared twice
    }

    [Theory]
    [MemberData(nameof(DeclaredTables))]
    public void Every_row_keeps_its_games_limits(string folder, string file)
    {
        var spec = Declared().Single(a => a.Folder == folder).Tables.Single(t => t.File == file);
        var asset = TextAsset.FromData("activities/" + folder + "/" + file);
        Assert.True(File.Exists(Path.Combine(ActivitiesFolder, folder, file)), folder + "/" + file + " is declared but not shipped.");
        List<float[]> rows;
        List<string> warnings;
        // Each row's cells as compared with the level before: the whole text where the layout keeps it.
        List<string[]> cells;
        if (spec.Layout is TableLayout.CountedLevels or TableLayout.CountedWeightage)
        {
            var table = new CountedTable(() => asset, () => asset);
            if (spec.Layout == TableLayout.CountedLevels) table.ReadLevelTable();
            else table.ReadWeightageTable();
            rows = spec.Layout == TableLayout.CountedLevels ? table.levelRows : table.weightageRows;
            warnings = table.warnings;
            cells = rows.Select(r => r.Select(v => TableNumberText(v)).ToArray()).ToList();
        }
        else
        {
            var table = LevelTable.Read(asset, spec.HeaderLines, spec.Columns);
            rows = Enumerable.Range(0, table.Count).Select(table.Row).ToList();
            warnings = table.warnings;
            int width = Math.Max(spec.Columns.Select(c => c.Cell).DefaultIfEmpty(0).Max(), spec.RoundLists?.Cells.Max() ?? 0) + 1;
            cells = Enumerable.Range(0, table.Count).Select(r => Enumerable.Range(0, width).Select(c => table.Text(r, c).Trim()).ToArray()).ToList();
            if (spec.RoundLists is { } lists)
                for (int r = 0; r < rows.Count; r++)
                    foreach (int cell in lists.Cells)
                        foreach (int round in RoundListCells.Read(table.Text(r, cell), lists.Separator))
                            if (round > rows[r][lists.RoundsCell])
                                warnings.Add("row " + r + " cell " + cell + ": round " + round + " is beyond the level's " + rows[r][lists.RoundsCell] + " rounds");
        }
        Assert.Empty(warnings);
        Assert.True(rows.Count >= spec.MinRows, file + " has " + rows.Count + " rows, fewer than " + spec.MinRows + ".");
        var problems = new List<string>();
        for (int r = 0; r < rows.Count; r++)
        {
            foreach (var c in spec.Columns)
                if (c.Cell >= rows[r].Length) problems.Add("row " + r + ": no " + c.Name);
                else if (c.Check(rows[r][c.Cell]) is { } p) problems.Add("row " + r + ": " + p);
            if (spec.RowCheck?.Invoke(rows[r]) is { } rule) problems.Add("row " + r + ": " + rule);
        }
        // A level that is a copy of the one before it is no step up: the rows of each level against the level
        // before, all cells but the first (the level's label or number).
        if (IsLevelTable(spec, rows.Count, out int perLevel))
            for (int level = 1; level < BrainTrainingActivityProgress.LEVELS_COUNT; level++)
            {
                bool same = Enumerable.Range(0, perLevel).All(i => cells[level * perLevel + i].Skip(1).SequenceEqual(cells[(level - 1) * perLevel + i].Skip(1)));
                if (same) problems.Add("level " + (level + 1) + " is a copy of level " + level);
            }
        Assert.Empty(problems);
    }

    /// <summary>A level table holds the same number of rows for each of the ten levels.</summary>
    static bool IsLevelTable(TableSpec spec, int rows, out int perLevel)
    {
        perLevel = rows / BrainTrainingActivityProgress.LEVELS_COUNT;
        return spec.File == "LevelSettings.csv" && spec.Layout != TableLayout.CountedWeightage && perLevel > 0 && rows % BrainTrainingActivityProgress.LEVELS_COUNT == 0;
    }

    static string TableNumberText(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_row_outside_its_limits_is_caught()
    {
        // The check itself: Game1's rule refuses more taps than its time allows, its columns a zero duration.
        var spec = BrainTrainingActivity_Game1.Tables.Tables[0];
        var table = LevelTable.Read(new TextAsset("Levels", "Level,ClicksRequired,Duration\n1,100,5\n2,5,0\n"), 1, spec.Columns);
        Assert.NotNull(spec.RowCheck!(table.Row(0)));
        Assert.Contains(table.warnings, w => w.Contains("Duration", StringComparison.Ordinal));
    }
}

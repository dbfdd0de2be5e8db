namespace Tressil;

/// <summary>How a table's text is laid out.</summary>
public enum TableLayout
{
    /// <summary>Header lines, then one row per line, cells at commas (<see cref="LevelTable"/>).</summary>
    Plain,
    /// <summary>A level table in the counted layout (<see cref="CountedTable"/>); its header lines are fixed by the layout.</summary>
    CountedLevels,
    /// <summary>A weightage table in the counted layout (its counts line needs only the column count).</summary>
    CountedWeightage,
}

/// <summary>
/// One shipped table of a game and what every row of it must hold: its declared columns within their ranges, at
/// least <see cref="MinRows"/> rows, and whatever <see cref="RowCheck"/> asks across the columns of a row (a pass
/// mark the level's time allows, a count its board has room for). RowCheck gives the problem, or null.
/// <see cref="RoundLists"/> names the cells that list round numbers, which must lie within the level's rounds.
/// </summary>
public sealed record TableSpec(string File, TableLayout Layout, TableColumn[] Columns, int HeaderLines = 1, int MinRows = 1, Func<float[], string?>? RowCheck = null,
    RoundListCells? RoundLists = null);

/// <summary>
/// Cells of a row that list 1-based round numbers, the numbers parted by <see cref="Separator"/>; the row's
/// <see cref="RoundsCell"/> holds how many rounds the level has.
/// </summary>
public sealed record RoundListCells(int RoundsCell, int[] Cells, char Separator)
{
    /// <summary>The round numbers of a list cell ("" and pieces that are not numbers give none).</summary>
    public static IEnumerable<int> Read(string cell, char separator) =>
        cell.Split(separator, StringSplitOptions.RemoveEmptyEntries)
            .Select(p => int.TryParse(p.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0)
            .Where(n => n > 0);
}

/// <summary>
/// The shipped tables of one activity, under data/activities/<see cref="Folder"/>/. A game declares one as a
/// public static field of its activity class; the shipped-tables test finds every declaration and checks each
/// row of each table against it.
/// </summary>
public sealed record ActivityTables(string Folder, params TableSpec[] Tables)
{
    /// <summary>A person taps at most this often; a pass mark needing more taps than the time allows is unreachable.</summary>
    public const float MaxTapsPerSecond = 6f;
}

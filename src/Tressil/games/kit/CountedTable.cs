using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// A game's level and weightage tables in the counted layout: line 0 a header, line 1 the counts (column count,
/// and for a level table the number of levels), line 2 a header, then one data row per line. Lines end at line
/// feeds only and the text behind the last line feed is never read; cells end at every comma, with no quoting or
/// trimming. Each row is an array of the column count's floats, 0 where a cell is empty, missing or not a number.
/// The games keep one of these and name its operations after their own (StartGetData, GetLevelDataStart and so on).
/// </summary>
public sealed class CountedTable
{
    public const int DefaultColumns = 27, DefaultLevels = 10;

    /// <summary>A counts line asking for more columns than this is taken as damaged: rows that wide would only be zeros.</summary>
    public const int MaxColumns = 1024;

    public readonly List<float[]> levelRows = new();
    public readonly List<float[]> weightageRows = new();

    /// <summary>The level table's column count.</summary>
    public int i_colOfData = DefaultColumns;

    /// <summary>The level table's number of levels; nothing reads it beyond the game's own log.</summary>
    public int i_level = DefaultLevels;

    /// <summary>The weightage table's column count from its last reading.</summary>
    public int weightageColumns = DefaultColumns;

    /// <summary>Every warning of the readings and lookups so far, as logged.</summary>
    public readonly List<string> warnings = new();

    readonly Func<TextAsset?> levelTable, weightageTable;
    bool warnedEmptyLevels, warnedEmptyWeightage;

    public CountedTable(Func<TextAsset?> levelTable, Func<TextAsset?> weightageTable)
    {
        this.levelTable = levelTable;
        this.weightageTable = weightageTable;
    }

    /// <summary>Empties the level rows and reads the level table again.</summary>
    public void ReadLevelTable()
    {
        levelRows.Clear();
        warnedEmptyLevels = false;
        var asset = levelTable();
        Read(asset?.text ?? "", Name(asset, "level table"), isLevelTable: true, levelRows, ref i_colOfData, ref i_level);
    }

    /// <summary>Reads the weightage table and appends its rows: a second reading without emptying the list doubles it.</summary>
    public void ReadWeightageTable()
    {
        warnedEmptyWeightage = false;
        int unused = 0;
        var asset = weightageTable();
        Read(asset?.text ?? "", Name(asset, "weightage table"), isLevelTable: false, weightageRows, ref weightageColumns, ref unused);
    }

    /// <summary>The stored row at the index (reading the level table first while there is none); past the end, the last row.</summary>
    public float[] GetLevelData(int index)
    {
        if (levelRows.Count == 0) ReadLevelTable();
        return Pick(levelRows, index, i_colOfData, "level table", ref warnedEmptyLevels);
    }

    /// <summary>The stored row at the index; past the end, the last row. It never reads the table.</summary>
    public float[] GetWeightageData(int index) => Pick(weightageRows, index, weightageColumns, "weightage table", ref warnedEmptyWeightage);

    static string Name(TextAsset? asset, string kind) => asset is null ? "The " + kind : "The " + kind + " " + asset.name;

    float[] Pick(List<float[]> rows, int index, int columns, string kind, ref bool warnedEmpty)
    {
        if (rows.Count == 0)
        {
            // A table with no data row still gives a row, so that a game plays (on zeros) instead of failing.
            if (!warnedEmpty) Warn("The " + kind + " has no data row; its rows read as zeros.");
            warnedEmpty = true;
            return new float[columns];
        }
        if (index < 0)
        {
            Warn("Row " + index.ToString(CultureInfo.InvariantCulture) + " of the " + kind + " does not exist; using row 0.");
            return rows[0];
        }
        return rows[Math.Min(index, rows.Count - 1)];
    }

    void Read(string text, string name, bool isLevelTable, List<float[]> into, ref int columns, ref int levels)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length - 1; i++)
        {
            if (i == 0 || i == 2) continue;
            var cells = lines[i].Split(',');
            if (i == 1)
            {
                ReadCounts(cells, name, isLevelTable, ref columns, ref levels);
                continue;
            }
            var row = new float[columns];
            into.Add(row);
            int line = i;
            for (int j = 0; j < cells.Length; j++)
            {
                if (cells[j].Length == 0) continue;
                if (j >= columns)
                {
                    if (cells.Skip(j).Any(c => c.Trim().Length > 0))
                        Warn(name + " line " + line.ToString(CultureInfo.InvariantCulture) + " has more cells than its " + columns.ToString(CultureInfo.InvariantCulture) + " columns; the rest are not read.");
                    break;
                }
                if (TableNumber.TryRead(cells[j], out float value)) row[j] = value;
                else if (cells[j].Trim().Length > 0)
                    Warn(name + " line " + line.ToString(CultureInfo.InvariantCulture) + " cell " + j.ToString(CultureInfo.InvariantCulture) + " \"" + cells[j].Trim() + "\" is not a number; using 0.");
            }
        }
        if (lines.Length < 3) Warn(name + " has no counts line; keeping " + columns.ToString(CultureInfo.InvariantCulture) + " columns.");
    }

    void ReadCounts(string[] cells, string name, bool isLevelTable, ref int columns, ref int levels)
    {
        if (int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count >= 1 && count <= MaxColumns) columns = count;
        else Warn(name + " counts line has no column count between 1 and " + MaxColumns.ToString(CultureInfo.InvariantCulture) + " (\"" + cells[0].Trim() + "\"); keeping " + columns.ToString(CultureInfo.InvariantCulture) + ".");
        if (!isLevelTable) return;
        if (cells.Length > 1 && int.TryParse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) levels = n;
        else Warn(name + " counts line has no number of levels; keeping " + levels.ToString(CultureInfo.InvariantCulture) + ".");
    }

    void Warn(string text)
    {
        warnings.Add(text);
        Debug.LogWarning(text);
    }
}

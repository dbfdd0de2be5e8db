using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// A child test's settings table in the common layout: line 1 ignored, line 2's second cell the question count,
/// line 3 ignored, then one line per question. A bad cell gives its default and a warning instead of stopping the
/// assessment; every warning is kept in <see cref="warnings"/>.
/// </summary>
public sealed class ChildTestSettings
{
    public readonly string name;
    /// <summary>The count of line 2, or -1 when it is missing or not a whole number.</summary>
    public readonly int declaredCount;
    public readonly List<string[]> questionLines;
    public readonly List<string> warnings = new();

    ChildTestSettings(string name, int declaredCount, List<string[]> questionLines)
    {
        this.name = name;
        this.declaredCount = declaredCount;
        this.questionLines = questionLines;
    }

    public int LineCount => questionLines.Count;

    public static ChildTestSettings Read(TextAsset? asset)
    {
        string name = asset?.name ?? "missing table";
        var rows = string.IsNullOrWhiteSpace(asset?.text) ? new List<string[]>() : CSVHandler.ParseQuoted(asset!.text, 0);
        int count = -1;
        if (rows.Count > 1 && rows[1].Length > 1 && int.TryParse(rows[1][1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c >= 0) count = c;
        var lines = rows.Count > 3 ? rows.Skip(3).Where(r => r.Any(cell => cell.Trim().Length > 0)).ToList() : new List<string[]>();
        var settings = new ChildTestSettings(name, count, lines);
        if (count < 0) settings.Warn("line 2 gives no question count");
        if (lines.Count == 0) settings.Warn("the table has no question lines");
        return settings;
    }

    /// <summary>
    /// How many question lines a test reads: the declared count, held to the lines there are (a shorter table is
    /// a data fault, reported), and at least <paramref name="minimum"/> when the table has that many lines.
    /// </summary>
    public int CountWithin(int minimum = 1)
    {
        int count = declaredCount < 0 ? LineCount : declaredCount;
        if (count > LineCount)
        {
            Warn("line 2 asks for " + count + " questions but the table has " + LineCount + " question lines");
            count = LineCount;
        }
        if (count < minimum && LineCount >= minimum)
        {
            Warn("line 2 asks for fewer than " + minimum + " questions");
            count = minimum;
        }
        return count;
    }

    public string Text(int line, int column) =>
        line >= 0 && line < questionLines.Count && column >= 0 && column < questionLines[line].Length ? questionLines[line][column].Trim() : "";

    public int Int(int line, int column, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        string cell = Text(line, column);
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        Warn("line " + (line + 4) + " column " + column + " '" + cell + "' is not a whole number from " + min + " to " + max + "; " + fallback + " is used");
        return fallback;
    }

    public float Number(int line, int column, float fallback, float min, float max)
    {
        string cell = Text(line, column);
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max) return v;
        Warn("line " + (line + 4) + " column " + column + " '" + cell + "' is not a number from " + min + " to " + max + "; " + fallback + " is used");
        return fallback;
    }

    public void Warn(string problem)
    {
        string text = "Child test table " + name + ": " + problem + ".";
        warnings.Add(text);
        Debug.LogWarning(text);
    }
}

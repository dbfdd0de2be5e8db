using System.Globalization;

namespace Tressil;

/// <summary>
/// One numeric column of a game's table: where it is, what it means, the value a missing or bad cell gives, and
/// the range a shipped row must keep. <see cref="Whole"/> columns hold whole numbers only.
/// </summary>
public sealed record TableColumn(int Cell, string Name, float Default, float Min, float Max, bool Whole = false)
{
    /// <summary>Why the value does not belong in this column, or null when it does.</summary>
    public string? Check(float value)
    {
        if (Whole && value != MathF.Truncate(value)) return Name + " " + Show(value) + " is not a whole number";
        if (value < Min || value > Max) return Name + " " + Show(value) + " is outside " + Show(Min) + " to " + Show(Max);
        return null;
    }

    internal static string Show(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}

/// <summary>The numbers of the tables: decimal in the invariant ("en-US") form, white space around allowed, finite only.</summary>
public static class TableNumber
{
    /// <summary>
    /// Reads a cell. "NaN", "Infinity" and numbers beyond the float range are refused: they would carry into
    /// scores and records.
    /// </summary>
    public static bool TryRead(string cell, out float value)
    {
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        value = 0;
        return false;
    }
}

namespace Tressil;

/// <summary>
/// The one rule for shares and averages in the games: a zero denominator gives the fallback (0 unless the
/// game's rules name another value), and so does any result that is not a finite number, so no NaN or infinity
/// reaches a score or a record.
/// </summary>
public static class Ratio
{
    public static float Safe(float numerator, float denominator, float fallback = 0f)
    {
        if (denominator == 0f) return fallback;
        return Finite(numerator / denominator, fallback);
    }

    public static double Safe(double numerator, double denominator, double fallback = 0d)
    {
        if (denominator == 0d) return fallback;
        double value = numerator / denominator;
        return double.IsFinite(value) ? value : fallback;
    }

    /// <summary>The mean of the values; the fallback for none.</summary>
    public static float Mean(IReadOnlyCollection<float> values, float fallback = 0f) =>
        values.Count == 0 ? fallback : Safe(values.Sum(), values.Count, fallback);

    /// <summary>The value itself when finite, else the fallback.</summary>
    public static float Finite(float value, float fallback = 0f) => float.IsFinite(value) ? value : fallback;
}

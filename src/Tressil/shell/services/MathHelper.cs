using System.Globalization;

namespace Tressil;

public static class MathHelper
{
    /// <summary>The value clamped into [min, max], then (value - min) / (max - min): a fraction from 0 to 1.</summary>
    public static float GetPercentageOfValueInRange(float value, float min, float max)
    {
        // Clamped like the engine's Mathf.Clamp (no exception for a reversed range).
        if (value < min) value = min;
        else if (value > max) value = max;
        return (value - min) / (max - min);
    }

    /// <summary>
    /// The mean of a queue of values, summed as doubles as Enumerable.Average sums them. A loop of ours: Average over
    /// a queue goes through the interface's enumerator and generic arithmetic, compiled at the first headband report.
    /// </summary>
    public static float Mean(Queue<float> values)
    {
        if (values.Count == 0) throw new InvalidOperationException("The mean of no values.");
        double sum = 0;
        foreach (float v in values) sum += v;
        return (float)(sum / values.Count);
    }

    /// <summary>"hh:mm:ss" of whole seconds.</summary>
    public static string FormatTimeElapsed(int t)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t / 3600, t % 3600 / 60, t % 60);

    /// <summary>Same as <see cref="SystemHelper.FormatTimeElapsed"/>.</summary>
    public static string FormatTimeElapsed(float t, int decimalPlaces = 3)
        => SystemHelper.FormatTimeElapsed(t, decimalPlaces);
}

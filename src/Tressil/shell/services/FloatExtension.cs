namespace Tressil;

public static class FloatExtension
{
    /// <summary>Maps <paramref name="value"/> linearly from [from1, to1] onto [from2, to2], clamped into the target range.</summary>
    public static float Fit(this float value, float from1, float to1, float from2, float to2)
    {
        float r = (value - from1) / (to1 - from1) * (to2 - from2) + from2;
        return from2 <= to2 ? Math.Clamp(r, from2, to2) : Math.Clamp(r, to2, from2);
    }
}

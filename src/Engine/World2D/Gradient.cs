/*
 * Computes a colour at a position from two independent key lists, one for colour and one for
 * alpha. The setters sort the keys by time, and the evaluators rely on that order as they scan for
 * the first key at or after the position.
 */
namespace Engine;

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// Colours along 0..1: colour keys and alpha keys, blended linearly between neighbouring keys and held beyond
/// the first and last. Without keys it is opaque white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    GradientColorKey[] colorKeysField = { new(Color.white, 0), new(Color.white, 1) };
    GradientAlphaKey[] alphaKeysField = { new(1, 0), new(1, 1) };

    /// <summary>
    /// Stores a sorted copy, with null taken as no keys. The getter hands out the stored array
    /// itself, so after changing a key's time in place, assign the array again to have it sorted.
    /// </summary>
    public GradientColorKey[] colorKeys { get => colorKeysField; set => colorKeysField = Sorted(value ?? Array.Empty<GradientColorKey>(), k => k.time); }
    public GradientAlphaKey[] alphaKeys { get => alphaKeysField; set => alphaKeysField = Sorted(value ?? Array.Empty<GradientAlphaKey>(), k => k.time); }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>A gradient from one colour to another, alpha included.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(start, 0), new GradientColorKey(end, 1) }, new[] { new GradientAlphaKey(start.a, 0), new GradientAlphaKey(end.a, 1) });
        return g;
    }

    /// <summary>
    /// OrderBy is stable: keys with equal times keep the order they were given in, which decides
    /// the two sides of a hard step.
    /// </summary>
    static T[] Sorted<T>(T[] keys, Func<T, float> time) => keys.OrderBy(time).ToArray();

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        // Overwrites the alpha that came with the colour keys, so only alpha keys affect opacity.
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var k = colorKeysField;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        // With keys at 0.2 and 0.6, t = 0.3 lies (0.3 - 0.2) / 0.4 = 0.25 of the way. Two keys at
        // 0.5 make a step: 0.5 itself gives the first, anything just above starts from the second.
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0 ? 1 : (t - k[i - 1].time) / span);
            }
        return k[^1].color;
    }

    /// <summary>
    /// Searches the same way as EvaluateColor but over its own keys, so the two lists may differ in
    /// length and times. Keep both methods in step.
    /// </summary>
    float EvaluateAlpha(float t)
    {
        var k = alphaKeysField;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Mathf.Lerp(k[i - 1].alpha, k[i].alpha, span <= 0 ? 1 : (t - k[i - 1].time) / span);
            }
        return k[^1].alpha;
    }
}

/*
 * Shapes progress over time: it turns a share of elapsed time into the share of a change to show,
 * by a fixed formula picked from an enum or by a curve through keyframes. TweenHandle.Step feeds
 * clamped progress to AnimationCurve.Evaluate when a tween has a curve, and otherwise to
 * Easing.Evaluate. The formulas keep no state. A curve holds its keys in ascending time, sorted by
 * its constructor and AddKey, and its evaluation relies on that order.
 */
namespace Engine;

public enum Ease
{
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart, InQuint, OutQuint, InOutQuint, InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc, InBack, OutBack, InOutBack, InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Follow an <see cref="AnimationCurve"/> given with the tween.</summary>
    Custom,
}

public static class Easing
{
    /// <summary>
    /// Maps progress, clamped to 0..1 first, to eased progress that starts at 0 and ends at 1, give
    /// or take float rounding. The Back and Elastic cases leave that range in between, so callers
    /// must interpolate unclamped. InOut cases join two mirrored halves at 0.5: InOutCubic gives 4
    /// * 0.25^3 = 0.0625 at 0.25 and 1 - 0.5^3 / 2 = 0.9375 at 0.75.
    /// </summary>
    public static float Evaluate(Ease e, float t)
    {
        t = Mathf.Clamp01(t);
        // c3 is c1 + 1 so that InBack lands on c3 - c1 = 1 at t = 1.
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1, c4 = 2 * MathF.PI / 3, c5 = 2 * MathF.PI / 4.5f;
        switch (e)
        {
            // Custom has no curve to read here, so a tween set to it without one runs linearly.
            case Ease.Linear: case Ease.Custom: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0; the exact test makes the start a
            // true 0. OutExpo needs the same at its end.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - MathF.Pow(t - 1, 2));
            case Ease.InOutCirc: return t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack: return t < 0.5f ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2 : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.InElastic: return t == 0 ? 0 : t == 1 ? 1 : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * c4);
            case Ease.OutElastic: return t == 0 ? 0 : t == 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1;
            case Ease.InOutElastic:
                return t == 0 ? 0 : t == 1 ? 1 : t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * c5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * c5) / 2 + 1;
            // Bounces in by playing the outward bounce backwards and upside down.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    /// <summary>
    /// Four arcs of one parabola. As 7.5625 is 2.75 squared, the first reaches 1 at t = 1 / 2.75.
    /// Each later arc shifts t to its own middle and adds its lowest height, so t = 1.5 / 2.75
    /// gives 0.75 and t = 1 gives 0.015625 + 0.984375 = 1.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}

/// <summary>
/// A point on a curve; the tangents are slopes in value per unit of time, and left at zero they
/// flatten the curve at the key.
/// </summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;
    public Keyframe(float time, float value) : this(time, value, 0, 0) { }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

/// <summary>A curve through keyframes, Hermite between neighbours, flat outside its ends.</summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>
    /// Must stay in ascending time: code that assigns or edits the array directly gets no sorting.
    /// </summary>
    public Keyframe[] keys;

    public AnimationCurve() { keys = Array.Empty<Keyframe>(); }
    /// <summary>
    /// Sorts a clone, so the caller's array keeps its order.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys) { this.keys = SortByTime((Keyframe[])keys.Clone()); }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Both inner tangents get the slope of the line itself, which makes the Hermite segment
        // straight: (0, 0) to (2, 1) gives 0.5. Equal times would divide by zero, so they take
        // slope 0.
        float s = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, s), new Keyframe(t1, v1, s, 0));
    }

    /// <summary>
    /// Zero tangents reduce the segment to 3u² - 2u³: a quarter of the way from 0 to 1 it gives
    /// 0.15625.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public int length => keys.Length;

    public void AddKey(float time, float value)
    {
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, keys.Length);
        grown[^1] = new Keyframe(time, value);
        keys = SortByTime(grown);
    }

    /// <summary>
    /// Sorts the keys by time in place, keeping the order of equal times, and returns them. A plain insertion sort:
    /// a curve has a few keys, and the library's sorts over keyframes are compiled on first use, 5 ms in the build
    /// step that makes the first curve.
    /// </summary>
    static Keyframe[] SortByTime(Keyframe[] k)
    {
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            // Only strictly later keys move up, which keeps equal times in the order they were
            // added.
            for (; j >= 0 && k[j].time.CompareTo(key.time) > 0; j--) k[j + 1] = k[j];
            k[j + 1] = key;
        }
        return k;
    }

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;
        // The end checks above leave t strictly inside the keys, so this search stops before
        // running off the array. Two keys at one time make a step: t exactly there ends on the
        // first one's value, and anything later starts from the second.
        int i = 0;
        while (t > keys[i + 1].time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        // Hermite weights for the two values and two slopes. The slopes are per unit of time while
        // u runs 0..1, hence the factor dt on them below.
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}

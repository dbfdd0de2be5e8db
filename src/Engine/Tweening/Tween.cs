/*
 * Animates object properties by stepping a shared list of running tweens. Each factory method
 * wraps a target in a TweenHandle with one action that reads the start value and one that writes
 * the blended value, and adds it to the list. Update then steps each handle through its delay,
 * start, easing, writing and completion. Killing only marks a handle; Update drops marked and
 * finished ones after its pass.
 */
namespace Engine;

/// <summary>
/// The tween library: moves, scales, fades and resizes UI objects over time. Every tween runs to its end
/// unless killed; a later tween on the same object does not cancel an earlier one.
/// </summary>
public static class Tween
{
    /// <summary>
    /// Killed and finished tweens stay here, and in ActiveCount, until the next removal in Update.
    /// </summary>
    static readonly List<TweenHandle> active = new();

    internal static void Reset() => active.Clear();

    public static int ActiveCount => active.Count;

    /// <summary>
    /// The captured start is read on the first step after the delay, not at this call, so a delayed
    /// tween sets off from wherever the target is by then. The blend is unclamped so that
    /// overshooting eases show.
    /// </summary>
    public static TweenHandle Move(RectTransform target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new TweenHandle(target, duration,
            () => from = target.anchoredPosition3D,
            t => target.anchoredPosition3D = Vector3.LerpUnclamped(from, to, t)));
    }

    public static TweenHandle Scale(Transform target, Vector3 to, float duration)
    {
        Vector3 from = default;
        return Add(new TweenHandle(target, duration,
            () => from = target.localScale,
            t => target.localScale = Vector3.LerpUnclamped(from, to, t)));
    }

    public static TweenHandle Fade(UI.CanvasGroup target, float to, float duration)
    {
        float from = 0;
        return Add(new TweenHandle(target, duration,
            () => from = target.alpha,
            t => target.alpha = Mathf.LerpUnclamped(from, to, t)));
    }

    public static TweenHandle Size(RectTransform target, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Add(new TweenHandle(target, duration,
            () => from = target.sizeDelta,
            t => target.sizeDelta = Vector2.LerpUnclamped(from, to, t)));
    }

    /// <summary>A tween of a plain number, for anything else that animates.</summary>
    public static TweenHandle Value(EngineObject owner, float from, float to, float duration, Action<float> apply) =>
        Add(new TweenHandle(owner, duration, () => { }, t => apply(Mathf.LerpUnclamped(from, to, t))));

    /// <summary>
    /// The first step comes in a later Update, so settings chained onto the returned handle apply
    /// from the start.
    /// </summary>
    static TweenHandle Add(TweenHandle h)
    {
        active.Add(h);
        return h;
    }

    /// <summary>Stops every tween on the target (or on its object's components) without completing it.</summary>
    public static void Kill(EngineObject target)
    {
        // Only marks the handles: removing them here would break a loop over the list.
        foreach (var h in active) if (h.Targets(target)) h.killed = true;
    }

    /// <summary>
    /// Reaches only tweens already added; one made later on the same target runs.
    /// </summary>
    public static void Pause(EngineObject target) { foreach (var h in active) if (h.Targets(target)) h.Pause(); }
    public static void Resume(EngineObject target) { foreach (var h in active) if (h.Targets(target)) h.Resume(); }
    /// <summary>
    /// Paused tweens and those still in their delay count as tweening.
    /// </summary>
    public static bool IsTweening(EngineObject target) => active.Any(h => !h.killed && !h.finished && h.Targets(target));

    internal static void Update()
    {
        if (active.Count == 0) return;
        // Steps a copy because callbacks may add tweens, which would invalidate a loop over the
        // list itself. Those wait for the next Update.
        foreach (var h in active.ToArray()) h.Step();
        active.RemoveAll(h => h.killed || h.finished);
    }
}

public sealed class TweenHandle
{
    readonly EngineObject target;
    readonly float duration;
    readonly Action begin;
    readonly Action<float> apply;
    Ease ease = Ease.Linear;
    AnimationCurve? curve;
    /// <summary>
    /// delay counts down to zero; elapsed counts only the time after it.
    /// </summary>
    float delay, elapsed;
    bool begun, paused, ignoreTimeScale;
    Action? onComplete;
    internal bool killed, finished;

    internal TweenHandle(EngineObject target, float duration, Action begin, Action<float> apply)
    {
        this.target = target;
        this.duration = duration;
        this.begin = begin;
        this.apply = apply;
    }

    public bool IsPlaying => !paused && !killed && !finished;
    public bool IsPaused => paused;
    public bool IsComplete => finished;
    public float Duration => duration;

    public TweenHandle SetEase(Ease e) { ease = e; return this; }
    /// <summary>
    /// A later SetEase with an enum value other than Custom puts the curve out of use.
    /// </summary>
    public TweenHandle SetEase(AnimationCurve c) { ease = Ease.Custom; curve = c; return this; }
    public TweenHandle SetDelay(float seconds) { delay = seconds; return this; }
    public TweenHandle SetIgnoreTimeScale(bool ignore) { ignoreTimeScale = ignore; return this; }
    /// <summary>
    /// Callbacks add up and run in order; they run only when the tween finishes, not when it is
    /// killed.
    /// </summary>
    public TweenHandle OnComplete(Action a) { onComplete += a; return this; }
    public void Pause() => paused = true;
    public void Resume() => paused = false;
    public void Kill() => killed = true;

    internal bool Targets(EngineObject o)
    {
        // A component matches only tweens made on that very component, while a GameObject also
        // matches those on its components.
        if (ReferenceEquals(target, o)) return true;
        var go = o as GameObject;
        return go is not null && target is Component c && ReferenceEquals(c.gameObject, go);
    }

    internal void Step()
    {
        if (killed || finished || paused) return;
        // A destroyed target ends the tween without its completion callbacks.
        if (target.IsDestroyed) { killed = true; return; }
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return;
            // Time beyond the delay goes to the tween: 0.05 s left and a 0.08 s frame give it 0.03
            // s.
            dt = -delay;
            delay = 0;
        }
        if (!begun) { begun = true; begin(); }
        elapsed += dt;
        // A zero or negative duration jumps to the end on the first step.
        float u = duration <= 0 ? 1 : Mathf.Clamp01(elapsed / duration);
        float k = ease == Ease.Custom && curve is not null ? curve.Evaluate(u) : Easing.Evaluate(ease, u);
        // A throwing setter ends only this tween, so the others in the pass still get their step.
        try { apply(k); }
        catch (Exception e) { Debug.LogException(e); killed = true; return; }
        if (u >= 1)
        {
            // Set before the callbacks, so that they already see this tween as complete.
            finished = true;
            try { onComplete?.Invoke(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

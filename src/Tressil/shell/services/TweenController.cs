/*
 * Animates a UI object's position, scale, alpha or size between two stored values, one way to show
 * it and the reverse way to hide it. The OnShow and OnHide overloads all end in Play, which
 * orients the values, builds the engine tween and hooks up the completion callbacks. The shared
 * state is direction together with from and to: 0 means the pair stands in show order, 1 that it
 * has been swapped for a hide. Change them only together, or the next play runs the wrong way.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One show/hide transition of a UI object: played forwards to show and backwards to hide. The configured
/// <see cref="from"/> and <see cref="to"/> describe the show; a hide swaps them.
/// </summary>
public class TweenController : MonoBehaviour
{
    public enum TweenType { Move = 0, Scale = 1, Fade = 2, Size = 3 }

    public TweenType tweenType = TweenType.Scale;
    public Vector3 from = Vector3.zero;
    public Vector3 to = Vector3.one;
    public Ease onShowEaseType = Ease.Linear;
    public AnimationCurve? onShowCurve;
    public Ease onHideEaseType = Ease.Linear;
    public AnimationCurve? onHideCurve;
    public EngineEvent onShowCompleteCallback = new();
    public EngineEvent onHideCompleteCallback = new();
    public float showDuration = 0.4f;
    public float hideDuration = 0.125f;
    public bool IgnoreTimeScale;

    // Run-time state of the latest play.
    public int direction;
    public GameObject? targetObject;
    public Action? action;
    public float duration = 0.5f;
    public float delay;
    TweenHandle? tweenObject;

    public TweenHandle? TweenObject => tweenObject;
    /// <summary>
    /// From and To follow the latest direction: after a hide, From holds the shown value and To the
    /// hidden one.
    /// </summary>
    public Vector3 From => from;
    public Vector3 To => to;
    public float GetShowDuration() => showDuration;
    public float GetHideDuration() => hideDuration;
    public TweenType GetTweenType() => tweenType;

    /// <summary>Shows on the controller's own object; the previous play's callback is called again.</summary>
    public void OnShow(float delayTimer = 0) => Play(true, null, delayTimer, action, null);

    public void OnShow(GameObject? targetObject, float delayTimer = 0, Action? action = null) =>
        Play(true, targetObject, delayTimer, action, null);

    /// <summary>A show with explicit start and end values; only a Move uses them.</summary>
    public void OnShow(GameObject? targetObject, Vector3 _from, Vector3 _to, float delayTimer = 0, Action? action = null) =>
        Play(true, targetObject, delayTimer, action, (_from, _to));

    public void OnHide(GameObject? targetObject, float delayTimer = 0, Action? action = null) =>
        Play(false, targetObject, delayTimer, action, null);

    void Play(bool show, GameObject? target, float delayTimer, Action? callback, (Vector3 from, Vector3 to)? explicitValues)
    {
        // Swaps only when the direction turns, so a repeated show or hide plays the same way
        // again. With from 0 and to 1, a first hide makes them 1 and 0; a second hide leaves them,
        // and the next show swaps them back.
        if (show && direction == 1) { (from, to) = (to, from); direction = 0; }
        else if (!show && direction == 0) { (from, to) = (to, from); direction = 1; }

        targetObject = target ?? gameObject;
        // Kept for OnShow(float); a play without a callback clears it.
        action = callback;
        duration = show ? showDuration : hideDuration;
        delay = delayTimer;

        var go = targetObject;
        Vector3 start = from, end = to;
        if (explicitValues is { } ev && tweenType == TweenType.Move) { start = ev.from; end = ev.to; }

        TweenHandle handle;
        switch (tweenType)
        {
            case TweenType.Move:
                {
                    var rt = (RectTransform)go.transform;
                    // The start is applied at once, ahead of the delay, so a delayed play waits in
                    // its starting pose.
                    rt.anchoredPosition = new Vector2(start.x, start.y);
                    handle = Tween.Move(rt, end, duration);
                    break;
                }
            case TweenType.Scale:
                go.transform.localScale = start;
                handle = Tween.Scale(go.transform, end, duration);
                break;
            case TweenType.Fade:
                {
                    var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
                    group.alpha = start.x;
                    handle = Tween.Fade(group, end.x, duration);
                    break;
                }
            default:
                // Size leaves start unused: nothing here resets the target before the tween.
                handle = Tween.Size((RectTransform)go.transform, new Vector2(end.x, end.y), duration);
                break;
        }

        var easeType = show ? onShowEaseType : onHideEaseType;
        var curve = show ? onShowCurve : onHideCurve;
        // A curve counts only with Ease.Custom; any other ease ignores it.
        if (easeType == Ease.Custom && curve is not null) handle.SetEase(curve);
        else handle.SetEase(easeType);
        handle.SetIgnoreTimeScale(IgnoreTimeScale).SetDelay(delayTimer);

        // Each play keeps its own callback: an earlier play that ends later still reports to its caller.
        var completed = show ? onShowCompleteCallback : onHideCompleteCallback;
        var playAction = callback;
        // The configured event runs before the caller's own callback.
        handle.OnComplete(() =>
        {
            completed.Invoke();
            playAction?.Invoke();
        });
        tweenObject = handle;
    }
}

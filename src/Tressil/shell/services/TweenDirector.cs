/*
 * Runs a sequence of UI transitions as a coroutine. It first puts the Move and Fade targets of
 * setupTweens in their starting pose, then starts the steps of tweensToPlay in order through their
 * TweenControllers. With Autoplay set, enabling the component starts the sequence again each time.
 * Steps marked RelativeMovement use the stored RelativeFrom and RelativeTo, so
 * AssignRelativeValues has to fill these beforehand.
 */
using System.Collections;
using Engine;

namespace Tressil;

/// <summary>Plays a timed sequence of transitions, each step a set real-time delay after the previous one started.</summary>
public class TweenDirector : MonoBehaviour
{
    [Serializable]
    public class TweenToPlay
    {
        public TweenController? tweenController;
        public GameObject? target;
        public float delayBeforePlayingAfterPreviousPlayed;
        public bool RelativeMovement;
        public Vector3 RelativeFrom = Vector3.zero;
        public Vector3 RelativeTo = Vector3.zero;
    }

    public bool Autoplay = true;
    public TweenToPlay[] setupTweens = Array.Empty<TweenToPlay>();
    public TweenToPlay[] tweensToPlay = Array.Empty<TweenToPlay>();
    public EngineEvent OnEndTweenSequence = new();

    protected override void OnEnable()
    {
        if (Autoplay) PlayTween();
    }

    public void PlayTween() => StartCoroutine(PlayTween_IEnum());

    IEnumerator PlayTween_IEnum()
    {
        foreach (var step in setupTweens)
        {
            var c = step.tweenController;
            if (c is null || step.target is null) continue;
            switch (c.GetTweenType())
            {
                case TweenController.TweenType.Move:
                    ((RectTransform)step.target.transform).anchoredPosition3D = c.From;
                    break;
                case TweenController.TweenType.Fade:
                    // Unlike the controller's own fade, this adds no CanvasGroup, so the target
                    // must already have one.
                    step.target.GetComponent<Engine.UI.CanvasGroup>()!.alpha = c.From.x;
                    break;
            }
        }

        foreach (var step in tweensToPlay)
        {
            // No delay means the same moment as the previous step, not the next frame.
            if (step.delayBeforePlayingAfterPreviousPlayed > 0)
                yield return new WaitForSecondsRealtime(step.delayBeforePlayingAfterPreviousPlayed);
            // Checked after the wait, so a step without a controller still spends its delay and
            // the later steps keep their timing.
            if (step.tweenController is null) continue;
            if (step.RelativeMovement) step.tweenController.OnShow(step.target, step.RelativeFrom, step.RelativeTo);
            else step.tweenController.OnShow(step.target);
        }
        // Fires when the last step has started, not ended: with delays 0, 0.5 and 0.2 that is
        // about 0.7 seconds in.
        OnEndTweenSequence.Invoke();
    }

    /// <summary>Authoring help: turns the Move steps marked relative into positions from where their targets are now.</summary>
    public void AssignRelativeValues()
    {
        foreach (var step in setupTweens) Assign(step, false);
        foreach (var step in tweensToPlay) Assign(step, true);
    }

    static void Assign(TweenToPlay step, bool log)
    {
        if (!step.RelativeMovement || step.tweenController is null || step.target is null) return;
        if (step.tweenController.GetTweenType() != TweenController.TweenType.Move) return;
        var p = ((RectTransform)step.target.transform).anchoredPosition;
        var at = new Vector3(p.x, p.y, 0);
        // A target at (100, 50) with From (-20, 0, 0) gets RelativeFrom (80, 50, 0). Running this
        // again after the target has moved gives different values.
        step.RelativeFrom = at + step.tweenController.From;
        step.RelativeTo = at + step.tweenController.To;
        if (log) Debug.Log("Assigned");
    }
}

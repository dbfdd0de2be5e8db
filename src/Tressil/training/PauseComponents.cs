using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Remembers whether the running activity was in Play last frame and reports each change once.</summary>
public abstract class FollowsPlayState : MonoBehaviour
{
    public bool hasBecomeVisible, hasBecomeInVisible;

    protected override void Update()
    {
        var activity = BrainTrainingActivity.instance;
        if (activity is null || activity.fsm is null) return;
        if (activity.IsPlayState())
        {
            if (hasBecomeVisible) return;
            hasBecomeVisible = true;
            hasBecomeInVisible = false;
            OnEnterPlay();
        }
        else
        {
            if (hasBecomeInVisible) return;
            hasBecomeInVisible = true;
            hasBecomeVisible = false;
            OnLeavePlay();
        }
    }

    protected abstract void OnEnterPlay();
    protected abstract void OnLeavePlay();
}

/// <summary>Shows its canvas group only in Play.</summary>
public class DisableCanvasGroupOnPause : FollowsPlayState
{
    public CanvasGroup? itemCanvas;

    protected override void Awake() => itemCanvas = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void OnEnterPlay() { if (itemCanvas is not null) itemCanvas.alpha = 1; }
    protected override void OnLeavePlay() { if (itemCanvas is not null) itemCanvas.alpha = 0; }
}

/// <summary>Draws its graphic and the extra ones only in Play (the engine draws sprites as UI graphics).</summary>
public class DisableSpriteRendererOnPause : FollowsPlayState
{
    public List<Graphic> additionalSprites = new();
    public Graphic? itemSprite;

    protected override void Awake() => itemSprite = GetComponent<Graphic>();

    protected override void OnEnterPlay() => SetAll(true);
    protected override void OnLeavePlay() => SetAll(false);

    void SetAll(bool on)
    {
        if (itemSprite is not null) itemSprite.enabled = on;
        foreach (var s in additionalSprites) if (s is not null) s.enabled = on;
    }
}

/// <summary>Holds its object's running tween while the activity is out of Play.</summary>
public class PauseTweenOnPause : FollowsPlayState
{
    public TweenController? tweenController;
    public bool isTweenPaused;

    protected override void Awake() => tweenController = GetComponent<TweenController>();

    protected override void OnEnterPlay()
    {
        if (!isTweenPaused || tweenController?.TweenObject is not { } tween) return;
        tween.Resume();
        isTweenPaused = false;
    }

    protected override void OnLeavePlay()
    {
        if (tweenController?.TweenObject is not { IsPlaying: true } tween) return;
        tween.Pause();
        isTweenPaused = true;
    }
}

using Engine;

namespace Tressil;

/// <summary>
/// Makes an object's activation go through its transition. When commands cross a running transition,
/// the last command wins once that transition ends.
/// </summary>
public class TweenedGameObject : MonoBehaviour
{
    public EngineEvent actionBeforeShowTransition = new();
    public EngineEvent actionBeforeHideTransition = new();
    public TweenController? tweenController;
    public bool lastSetActiveCommandCalled = true;

    public TweenController GetTweenController()
    {
        tweenController ??= GetComponent<TweenController>()
            ?? throw new InvalidOperationException("'" + name + "' has no transition to show and hide with.");
        return tweenController;
    }

    public void SetActive(bool active)
    {
        lastSetActiveCommandCalled = active;
        var controller = GetTweenController();
        controller.IgnoreTimeScale = true; // shown and hidden in real time, also while the game is paused

        if (active)
        {
            actionBeforeShowTransition.Invoke();
            gameObject.SetActive(true);
            controller.OnShow(gameObject, 0, () =>
            {
                if (!lastSetActiveCommandCalled) SetActive(false);
            });
        }
        else
        {
            actionBeforeHideTransition.Invoke();
            controller.OnHide(gameObject, 0, () =>
            {
                if (lastSetActiveCommandCalled) SetActive(true);
                else gameObject.SetActive(false);
            });
        }
    }

    protected override void OnEnable()
    {
        // Switched on directly after a hide: show it properly.
        if (!lastSetActiveCommandCalled) SetActive(true);
    }
}

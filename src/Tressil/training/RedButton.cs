using Engine;

namespace Tressil;

/// <summary>The fast clicker's button: each tap in Play scores one point and gives the button a little bounce.</summary>
public class RedButton : MonoBehaviour
{
    public TweenController? tweenController;

    /// <summary>Bound to the button's click.</summary>
    public void Click()
    {
        if (TemplateActivity.instance is not { } activity || !activity.IsPlayState()) return;
        activity.AddActivityScore(1);
        tweenController?.OnShow(gameObject);
    }
}

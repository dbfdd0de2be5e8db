using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Gives the canvas group on its object <see cref="alphaToSet"/> whenever it is switched on or off.</summary>
public class SetAlphaOnEnable : MonoBehaviour
{
    public float alphaToSet;

    protected override void OnEnable() => Apply();
    protected override void OnDisable() => Apply();

    void Apply()
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = alphaToSet;
    }
}

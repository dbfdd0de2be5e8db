using Engine;

namespace Tressil;

/// <summary>Raises <see cref="OnSetActive"/> each time its object is shown.</summary>
public class GenericOnSetActive : MonoBehaviour
{
    public EngineEvent OnSetActive = new();
    public bool activated;

    protected override void OnEnable()
    {
        if (!gameObject.activeInHierarchy || activated) return;
        // Set before raising: a listener that hides the object clears it again for the next showing.
        activated = true;
        OnSetActive.Invoke();
    }

    protected override void OnDisable() => activated = false;
}

using System.Collections;
using Engine;

namespace Tressil;

/// <summary>Raises <see cref="OnSetActive"/> <see cref="Delay"/> seconds of game time after its object is shown, once per showing.</summary>
public class GenericDelayedEvent : MonoBehaviour
{
    public float Delay = 2f;
    public EngineEvent OnSetActive = new();
    public bool activated;

    protected override void OnEnable()
    {
        if (gameObject.activeInHierarchy && !activated) StartCoroutine(Delay_IEnum());
    }

    // Hiding the object stops the wait with the component, so a hidden object raises nothing.
    protected override void OnDisable() => activated = false;

    IEnumerator Delay_IEnum()
    {
        yield return new WaitForSeconds(Delay);
        // Set before raising: a listener that hides the object clears it again for the next showing.
        activated = true;
        OnSetActive.Invoke();
    }
}

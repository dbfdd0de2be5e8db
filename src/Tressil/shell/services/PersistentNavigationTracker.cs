using Engine;

namespace Tressil;

/// <summary>Remembers, across scene changes, which side-menu panel the main scene opens when it next starts.</summary>
public class PersistentNavigationTracker : MonoBehaviour
{
    /// <summary>The newest tracker.</summary>
    public static PersistentNavigationTracker? instance;

    /// <summary>Navigation panel index the menu opens at its next start; read and reset to 0 by the menu.</summary>
    public int GoToNavigationMenuIndex;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static PersistentNavigationTracker AddTo(GameObject parent) => parent.AddChildService<PersistentNavigationTracker>();
}

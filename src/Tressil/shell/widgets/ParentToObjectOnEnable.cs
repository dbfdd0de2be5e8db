using Engine;

namespace Tressil;

/// <summary>Moves its object under another one each time it is enabled, keeping where it is in the world.</summary>
public sealed class ParentToObjectOnEnable : MonoBehaviour
{
    public Transform? parent;

    protected override void OnEnable()
    {
        if (parent is not null) transform.SetParent(parent, true);
    }
}

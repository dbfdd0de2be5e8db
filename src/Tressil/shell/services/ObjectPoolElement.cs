using Engine;

namespace Tressil;

/// <summary>Marks a pooled copy with the pool it goes back to.</summary>
public class ObjectPoolElement : MonoBehaviour
{
    [NonSerialized] ObjectPoolHandler.PoolObject? pool;

    // Not copied with the object: a copy of a copy is not one of the pool's until a pool makes it so.
    public ObjectPoolHandler.PoolObject? poolObject { get => pool; set => pool = value; }
}

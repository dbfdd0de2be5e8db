using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>The helicopter's body collider: once it rubs against the tail collider, the two stop colliding.</summary>
public class HelicopterCollider : MonoBehaviour
{
    public BrainTrainingActivity_RuzuZozava? game;
    public BoxCollider2D? box;

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        game ??= FindObjectOfType<BrainTrainingActivity_RuzuZozava>();
        box ??= GetComponent<BoxCollider2D>();
        if (collision.collider.name == "Tail_Collider" && box is not null) Physics2D.IgnoreCollision(collision.collider, box);
    }

    protected override void OnCollisionExit2D(Collision2D collision) => game ??= FindObjectOfType<BrainTrainingActivity_RuzuZozava>();
}

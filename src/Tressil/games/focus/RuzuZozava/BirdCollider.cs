using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A bird's contact marker: it only remembers that it was touched.</summary>
public class BirdCollider : MonoBehaviour
{
    public BrainTrainingActivity_RuzuZozava? game;
    public bool b_collide;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!b_collide && game is null)
        {
            game = FindObjectOfType<BrainTrainingActivity_RuzuZozava>();
            Debug.LogError("Update code");
        }
        b_collide = true;
    }
}

/*
 * Raises a crash when the trigger meets a collider while neither b_heliLeft nor b_heliRight is set
 * on the game. Certain names are exempt, matched by case-sensitive substring.
 */
using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>The tail rotor's sensor: touching something while the player is not steering crashes the helicopter.</summary>
public class TailCheck : MonoBehaviour
{
    public BrainTrainingActivity_RuzuZozava? game;

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    public void Touch(Collider2D other)
    {
        string name = other.name;
        if (name.Contains("aid", StringComparison.Ordinal)) return;
        game ??= FindObjectOfType<BrainTrainingActivity_RuzuZozava>();
        var own = transform.parent;
        // Skips the sensor's parent and everything under it, so the object it is mounted on cannot
        // crash itself.
        if (own is not null && (other.transform == own || other.transform.IsChildOf(own))) return;
        if (name.Contains("Exit", StringComparison.Ordinal) || name.Contains("Boundary", StringComparison.Ordinal) || name.Contains("Heli", StringComparison.Ordinal)) return;
        if (game is not null && !game.b_heliLeft && !game.b_heliRight) game.RaiseCrash();
    }
}

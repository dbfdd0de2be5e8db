using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>The home base: any contact asks the game whether the mission may end.</summary>
public class Basepad : MonoBehaviour
{
    public BrainTrainingActivity_RuzuZozava? game;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        game ??= FindObjectOfType<BrainTrainingActivity_RuzuZozava>();
        game?.CanEndGame();
    }
}

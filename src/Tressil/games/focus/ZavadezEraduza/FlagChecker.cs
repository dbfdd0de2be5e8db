using Engine;

namespace Tressil.ZavadezEraduzaHelper;

/// <summary>A flag pole by the path: counted in the game's poles each time it is shown while counting is allowed.</summary>
public sealed class FlagChecker : MonoBehaviour
{
    public BrainTrainingActivity_ZavadezEraduza? game;

    protected override void OnEnable()
    {
        game = BrainTrainingActivity.instance as BrainTrainingActivity_ZavadezEraduza ?? game;
        if (game is { allowPoleSpawn: true }) game.poleCount++;
    }
}

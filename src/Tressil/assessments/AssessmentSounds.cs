using Engine;

namespace Tressil;

/// <summary>The assessment's own sounds: a word or answer picked.</summary>
public sealed class AssessmentSounds : MonoBehaviour
{
    static readonly (string name, Func<float[]> make)[] recipes =
    {
        ("pick", () => SceneClips.Notes(0.06f, 0.3f, 988)),
    };

    /// <summary>Synthesised on a worker while the scene loads (with the synthesiser's first compiling); the start's registration takes it.</summary>
    public static Task MakeAhead() => SceneClips.MakeAhead(recipes);

    protected override void Awake() => SceneClips.Register(recipes);
}

using Engine;

namespace Tressil;

/// <summary>The assessment's own sounds: a word or answer picked.</summary>
public sealed class AssessmentSounds : MonoBehaviour
{
    protected override void Awake() => SceneClips.Register(
        ("pick", () => SceneClips.Notes(0.06f, 0.3f, 988)));
}

using Engine;

namespace Tressil;

/// <summary>The duck game's own sounds: the shot, the flapping flock, selecting, confirming and the end of the play.</summary>
public static class SittingDucksSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Fire", () => SceneClips.Sweep(600, 80, 0.2f, 0.6f, 0.9f)),
        ("Flapping", () => SceneClips.Sweep(300, 500, 0.3f, 0.3f, 0.7f)),
        ("Select", () => SceneClips.Notes(0.06f, 0.3f, 988)),
        ("Unselect", () => SceneClips.Notes(0.06f, 0.3f, 660)),
        ("Confirm", () => SceneClips.Notes(0.08f, 0.35f, 523, 784)),
        ("Wrong", () => SceneClips.Sweep(330, 180, 0.25f, 0.35f, 0.3f)),
        ("GameOver", () => SceneClips.Notes(0.14f, 0.4f, 784, 659, 523)),
    };
}

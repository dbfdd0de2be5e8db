using Engine;

namespace Tressil;

/// <summary>The night-sky game's own sounds: the done button's click, right and wrong answers and a shooting star's swish.</summary>
public static class RovadevodSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Click", () => SceneClips.Notes(0.05f, 0.3f, 880)),
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 784, 1175)),
        ("Wrong", () => SceneClips.Sweep(330, 180, 0.25f, 0.35f, 0.3f)),
        ("ShootingStar", () => SceneClips.Sweep(1800, 600, 0.5f, 0.25f, 0.8f)),
    };
}

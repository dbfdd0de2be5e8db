using Engine;

namespace Tressil.ActivityBook;

/// <summary>The book's own sounds: a critter popping up, the net, a footstep, right and wrong.</summary>
public static class ActivityBookSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Appear", () => SceneClips.Sweep(300, 700, 0.18f, 0.3f, noise: 0.05f)),
        ("NetSFX", () => SceneClips.Sweep(1400, 500, 0.22f, 0.3f, noise: 0.9f)),
        ("Step", () => SceneClips.Notes(0.05f, 0.25f, 660)),
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 784, 1047, 1319)),
        ("Wrong", () => SceneClips.Notes(0.14f, 0.35f, 247, 196)),
    };
}

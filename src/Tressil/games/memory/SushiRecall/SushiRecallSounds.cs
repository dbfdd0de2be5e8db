using Engine;

namespace Tressil;

/// <summary>The belt game's own sounds: right and wrong answers and the chef's bite as a plate is covered.</summary>
public static class SushiRecallSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 784, 1175)),
        ("Wrong", () => SceneClips.Sweep(330, 180, 0.25f, 0.35f, 0.3f)),
        ("Eat", () => SceneClips.Sweep(500, 250, 0.12f, 0.3f, 0.6f)),
    };
}

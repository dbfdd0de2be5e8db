using Engine;

namespace Tressil.FlowerGarden;

/// <summary>The garden game's own sounds: a tool or seed picked, right and wrong, the watering and the round's end.</summary>
public static class FlowerGardenSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Select", () => SceneClips.Notes(0.06f, 0.3f, 880)),
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 784, 1175)),
        ("Wrong", () => SceneClips.Notes(0.14f, 0.35f, 247, 196)),
        ("Watering", () => SceneClips.Sweep(900, 500, 0.6f, 0.25f, noise: 0.8f)),
        ("RoundComplete", () => SceneClips.Chord(0.7f, 0.5f, 523, 659, 784)),
    };

    /// <summary>The rising chime of flowers growing, played by the game's own source at a lowered pitch.</summary>
    public static float[] Growing() => SceneClips.Notes(0.22f, 0.3f, 523, 587, 659, 698, 784, 880, 988, 1047);
}

using Engine;

namespace Tressil.PyramidSolitaire;

/// <summary>The card game's own sounds: a card picked or drawn, a card or pair removed, the shuffle and the round's end.</summary>
public static class PyramidSolitaireSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("CardSelect", () => SceneClips.Notes(0.06f, 0.3f, 988)),
        ("CardRemove", () => SceneClips.Notes(0.08f, 0.4f, 659, 988, 1319)),
        ("CardShuffle", () => SceneClips.Notes(0.03f, 0.25f, 392, 440, 392, 494, 440, 523, 494, 587)),
        ("RoundComplete", () => SceneClips.Chord(0.7f, 0.5f, 523, 659, 784)),
    };
}

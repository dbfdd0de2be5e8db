using Engine;

namespace Tressil.DotConnect;

/// <summary>The dot game's own sounds: a dot pressed or linked, a line finished, a wrong dot and the last round's end.</summary>
public static class DotConnectSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Click", () => SceneClips.Notes(0.05f, 0.3f, 988)),
        ("Correct", () => SceneClips.Notes(0.08f, 0.4f, 659, 880, 1319)),
        ("Wrong", () => SceneClips.Notes(0.13f, 0.35f, 262, 208)),
        ("GameOver", () => SceneClips.Chord(0.8f, 0.45f, 523, 659, 784, 1047)),
    };
}

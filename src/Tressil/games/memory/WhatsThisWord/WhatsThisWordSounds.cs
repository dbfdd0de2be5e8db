using Engine;

namespace Tressil;

/// <summary>The word game's own sounds: a bright chime for the right word and a low buzz for a wrong one or a time-out.</summary>
public static class WhatsThisWordSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Correct", () => SceneClips.Notes(0.08f, 0.4f, 659, 880, 1319)),
        ("Wrong", () => SceneClips.Sweep(300, 160, 0.3f, 0.35f, 0.35f)),
    };
}

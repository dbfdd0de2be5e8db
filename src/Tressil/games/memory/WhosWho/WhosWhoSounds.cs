using Engine;

namespace Tressil;

/// <summary>The people game's own sounds: right and wrong answers, and picking a card up and putting it down.</summary>
public static class WhosWhoSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 659, 988)),
        ("Wrong", () => SceneClips.Sweep(300, 170, 0.25f, 0.35f, 0.3f)),
        ("OnDragSound", () => SceneClips.Sweep(500, 760, 0.08f, 0.25f, 0.4f)),
        ("EndDragSound", () => SceneClips.Sweep(700, 420, 0.08f, 0.25f, 0.4f)),
    };
}

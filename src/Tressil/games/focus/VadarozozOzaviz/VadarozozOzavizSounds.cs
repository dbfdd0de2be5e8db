using Engine;

namespace Tressil;

/// <summary>The two-task game's own sounds: right and wrong answers, a sorted tap, a popped bubble, a maze step and a lifted shell.</summary>
public static class VadarozozOzavizSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 784, 1175)),
        ("Wrong", () => SceneClips.Sweep(330, 180, 0.25f, 0.35f, 0.3f)),
        ("Select", () => SceneClips.Notes(0.06f, 0.3f, 988)),
        ("Select2", () => SceneClips.Sweep(500, 1400, 0.09f, 0.35f, 0.5f)),
        ("Step", () => SceneClips.Notes(0.03f, 0.15f, 660)),
        ("Whoosh", () => SceneClips.Sweep(300, 900, 0.3f, 0.3f, 0.7f)),
    };
}

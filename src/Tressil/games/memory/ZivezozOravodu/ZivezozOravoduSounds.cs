using Engine;

namespace Tressil;

/// <summary>The shop's own sounds: a good tapped on or off the receipt, the till of a right checkout and a wrong one.</summary>
public static class ZivezozOravoduSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Select", () => SceneClips.Notes(0.05f, 0.3f, 990)),
        ("Buy", () => SceneClips.Notes(0.08f, 0.4f, 1047, 1319, 1568)),
        ("Wrong", () => SceneClips.Sweep(330, 170, 0.3f, 0.35f, 0.3f)),
    };
}

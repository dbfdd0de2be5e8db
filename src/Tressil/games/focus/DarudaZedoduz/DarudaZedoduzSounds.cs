using Engine;

namespace Tressil.DarudaZedoduz;

/// <summary>The tile-memory game's own sounds: a tile picked, a pair flying off and the round's end.</summary>
public static class DarudaZedoduzSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("TileSelect", () => SceneClips.Notes(0.07f, 0.35f, 880)),
        ("TileRemove", () => SceneClips.Notes(0.08f, 0.4f, 784, 1175, 1568)),
        ("RoundComplete", () => SceneClips.Chord(0.7f, 0.5f, 523, 659, 784)),
    };
}

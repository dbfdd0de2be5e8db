using Engine;

namespace Tressil.FarmhouseFriendsHelper;

/// <summary>The farm game's sounds: right and wrong, the round's end, the memorise tick and each animal's own call.</summary>
public static class FarmhouseFriendsSounds
{
    /// <summary>The clip of each animal kind, in kind order: cow, sheep, black sheep, horse, goat.</summary>
    public static readonly string[] AnimalClips = { "Moo", "Baa", "BlackSheepBaa", "Neigh", "GoatBleat" };

    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("Correct", () => SceneClips.Notes(0.09f, 0.4f, 784, 1175)),
        ("Wrong", () => SceneClips.Notes(0.14f, 0.35f, 247, 196)),
        ("RoundComplete", () => SceneClips.Chord(0.7f, 0.5f, 523, 659, 784)),
        ("CountdownTimer", () => SceneClips.Notes(0.05f, 0.25f, 1320)),
        ("Moo", () => SceneClips.Sweep(190, 140, 0.8f, 0.45f, noise: 0.15f)),
        ("Baa", () => SceneClips.Sweep(560, 500, 0.5f, 0.3f, noise: 0.45f)),
        ("BlackSheepBaa", () => SceneClips.Sweep(420, 360, 0.55f, 0.32f, noise: 0.5f)),
        ("Neigh", () => SceneClips.Sweep(1100, 420, 0.7f, 0.3f, noise: 0.35f)),
        ("GoatBleat", () => SceneClips.Sweep(700, 640, 0.4f, 0.3f, noise: 0.6f)),
    };
}

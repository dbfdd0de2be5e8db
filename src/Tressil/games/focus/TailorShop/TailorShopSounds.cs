using Engine;

namespace Tressil;

/// <summary>The threading game's own sounds: the round banner's chime, the zoom of gained focus and the tap's swish.</summary>
public static class TailorShopSounds
{
    public static readonly (string name, Func<float[]> make)[] Clips =
    {
        ("BannerSound", () => SceneClips.Notes(0.12f, 0.4f, 659, 988)),
        ("ZoomSound", () => SceneClips.Sweep(220, 660, 0.45f, 0.35f, 0.15f)),
        ("SwingSound", () => SceneClips.Sweep(900, 300, 0.22f, 0.4f, 0.6f)),
    };
}

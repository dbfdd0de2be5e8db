using Engine;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>Word Search's own sound: a soft low pop as a letter joins the selection.</summary>
public sealed class WordSearchSounds : MonoBehaviour
{
    protected override void Awake() => SceneClips.Register(
        ("PopLow", () => SceneClips.Sweep(520, 240, 0.07f, 0.32f, noise: 0.08f)));
}

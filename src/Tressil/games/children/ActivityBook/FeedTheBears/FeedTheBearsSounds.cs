using Engine;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>Feed the Bears' own sounds: a bear munching a candy, and a candy dropping onto the blanket.</summary>
public sealed class FeedTheBearsSounds : MonoBehaviour
{
    protected override void Awake() => SceneClips.Register(
        ("Chew", () => Munch(3)),
        ("CandyDrop", () => SceneClips.Sweep(700, 380, 0.07f, 0.18f, noise: 0.25f)));

    /// <summary>Soft crunchy bites with little pauses between them.</summary>
    static float[] Munch(int bites)
    {
        var bite = SceneClips.Sweep(420, 180, 0.09f, 0.35f, noise: 0.85f);
        var gap = new float[(int)(0.06f * Engine.Audio.ClipSynth.SampleRate)];
        return Enumerable.Range(0, bites).SelectMany(_ => bite.Concat(gap)).ToArray();
    }
}

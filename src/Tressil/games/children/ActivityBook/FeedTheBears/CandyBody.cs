using Engine;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>
/// The physical twin of a candy: the page draws in screen pixels, the simulation in metres, so the candy falls as
/// this body in the candy world and the candy on the page follows it.
/// </summary>
public sealed class CandyBody : MonoBehaviour
{
    /// <summary>Page pixels per simulation metre.</summary>
    public const float PixelsPerMetre = 100;

    public CandyDrag? candy;

    protected override void OnTriggerEnter2D(Collider2D other) => candy?.TouchTrigger(other);
}

using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>A drawing's outline points in drawing order, and the bubbles of the current play in number order.</summary>
public sealed class BubbleSet
{
    public List<Vector2> Points = new();
    public List<BubbleBehaviour> Bubbles = new();

    public int GetRandomStart(System.Random random) => random.Next(Points.Count);

    public void ClearBubbles() => Bubbles.Clear();
}

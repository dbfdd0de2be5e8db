namespace Tressil;

/// <summary>
/// The pattern indices of one mode not yet drawn: a draw takes a random one and removes it while two or more are
/// left, so no pattern repeats until the pool is down to its last index, which every later draw then gives.
/// </summary>
public sealed class PatternPool
{
    readonly List<int> indices = new();

    /// <summary>The indices <paramref name="first"/> to <paramref name="count"/> - 1.</summary>
    public PatternPool(int first, int count)
    {
        for (int i = first; i < count; i++) indices.Add(i);
    }

    public int Count => indices.Count;

    public IReadOnlyList<int> Remaining => indices;

    /// <summary>The next pattern, or -1 from an empty pool (a mode without patterns).</summary>
    public int Draw()
    {
        if (indices.Count == 0) return -1;
        int position = indices.Count == 1 ? 0 : AssessmentRandom.Range(0, indices.Count);
        int index = indices[position];
        if (indices.Count >= 2) indices.RemoveAt(position);
        return index;
    }
}

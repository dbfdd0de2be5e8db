namespace Tressil.UIGraph;

/// <summary>
/// Places labels along one axis so that none overlaps another and all stay within a range, each as near to where
/// it wants to be as the others let it: labels that would touch are moved apart as one block around their mean.
/// </summary>
public static class LabelSpacing
{
    /// <summary>
    /// The centres for labels of the given sizes that want the given centres, at least <paramref name="gap"/> apart
    /// and inside [<paramref name="min"/>, <paramref name="max"/>]. When they cannot all fit, they are packed from
    /// <paramref name="min"/> and the last ones run past <paramref name="max"/> (see <see cref="Fits"/>).
    /// </summary>
    public static float[] Spread(IReadOnlyList<float> centres, IReadOnlyList<float> sizes, float min, float max, float gap = 0)
    {
        int n = centres.Count;
        var result = new float[n];
        if (n == 0) return result;
        var order = Enumerable.Range(0, n).OrderBy(i => centres[i]).ThenBy(i => i).ToArray();
        // Each block is a run of labels in order, laid edge to edge; start is its lower edge.
        var blocks = new List<(int first, int count, float length, float wantSum, float start)>();
        foreach (int k in order)
        {
            float size = sizes[k];
            // Where the block's start would be for this label alone.
            var block = (first: blocks.Sum(b => b.count), count: 1, length: size, wantSum: centres[k] - size / 2, start: 0f);
            block.start = Clamp(block.wantSum, block.length, min, max);
            while (blocks.Count > 0 && blocks[^1].start + blocks[^1].length + gap > block.start)
            {
                var prev = blocks[^1];
                blocks.RemoveAt(blocks.Count - 1);
                // The later labels' wanted starts, moved back by what lies before them in the merged block.
                float offset = prev.length + gap;
                float wantSum = prev.wantSum + block.wantSum - offset * block.count;
                int count = prev.count + block.count;
                float length = prev.length + gap + block.length;
                block = (prev.first, count, length, wantSum, Clamp(wantSum / count, length, min, max));
            }
            blocks.Add(block);
        }
        foreach (var b in blocks)
        {
            float at = b.start;
            for (int j = b.first; j < b.first + b.count; j++)
            {
                int k = order[j];
                result[k] = at + sizes[k] / 2;
                at += sizes[k] + gap;
            }
        }
        return result;
    }

    // A single label's wanted start is its own sum; a merged block's is the mean of its members'.
    static float Clamp(float start, float length, float min, float max) => Math.Max(min, Math.Min(start, max - length));

    /// <summary>Whether labels of these sizes fit into the range at all, <paramref name="gap"/> apart.</summary>
    public static bool Fits(IReadOnlyList<float> sizes, float min, float max, float gap = 0) =>
        sizes.Sum() + gap * Math.Max(0, sizes.Count - 1) <= max - min + 1e-3f;
}

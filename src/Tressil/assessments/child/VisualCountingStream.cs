namespace Tressil;

/// <summary>
/// The pictures of a visual counting question: the target exactly its count of times among the stream, the other
/// places distractors drawn from the other pictures (they may repeat one another), in shuffled order.
/// </summary>
public static class VisualCountingStream
{
    /// <summary>1 or 2, equally likely: how often a question shows its target among its 3 pictures.</summary>
    public static int DrawTargetCount() => AssessmentRandom.Range(1, 3);

    public static List<int> Build(int pictureCount, int target, int targetCount, int length)
    {
        targetCount = Math.Clamp(targetCount, 0, length);
        var stream = new List<int>(length);
        for (int i = 0; i < targetCount; i++) stream.Add(target);
        for (int i = targetCount; i < length; i++)
        {
            // Drawn among the pictures other than the target: no redraw loop, so one picture list cannot hang it.
            int other = pictureCount > 1 ? AssessmentRandom.Range(0, pictureCount - 1) : target;
            stream.Add(pictureCount > 1 && other >= target ? other + 1 : other);
        }
        for (int n = stream.Count; n > 1; n--)
        {
            int k = AssessmentRandom.Range(0, n);
            (stream[k], stream[n - 1]) = (stream[n - 1], stream[k]);
        }
        return stream;
    }
}

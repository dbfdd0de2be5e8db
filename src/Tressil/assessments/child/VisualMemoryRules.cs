namespace Tressil;

/// <summary>The draws and the score of the visual memory test, apart from its screen.</summary>
public static class VisualMemoryRules
{
    /// <summary>
    /// <paramref name="count"/> distinct picture indices below <paramref name="pictureCount"/>, in showing order;
    /// never more than there are pictures (the table is clamped at load, so the draw cannot loop).
    /// </summary>
    public static List<int> DrawPictures(int count, int pictureCount)
    {
        var all = Enumerable.Range(0, Math.Max(0, pictureCount)).ToList();
        var drawn = new List<int>();
        int n = Math.Min(count, all.Count);
        for (int i = 0; i < n; i++)
        {
            int k = AssessmentRandom.Range(0, all.Count);
            drawn.Add(all[k]);
            all.RemoveAt(k);
        }
        return drawn;
    }

    /// <summary>
    /// The choices before shuffling: the pictures to remember, then the others in ascending order until the list
    /// holds the choice count (or every picture).
    /// </summary>
    public static List<int> Choices(IReadOnlyList<int> remembered, int choiceCount, int pictureCount)
    {
        var choices = remembered.ToList();
        for (int i = 0; i < pictureCount && choices.Count < choiceCount; i++)
            if (!choices.Contains(i)) choices.Add(i);
        return choices;
    }

    /// <summary>
    /// A question's points from the values of the selected buttons (1 shown, -1 not shown): the right picks less
    /// the wrong ones, never below 0, times the increment; the order of the picks does not matter.
    /// </summary>
    public static int Score(IEnumerable<int> selectedValues, int increment)
    {
        int right = 0, wrong = 0;
        foreach (int v in selectedValues)
        {
            if (v > 0) right++;
            else wrong++;
        }
        return Math.Max(0, right - wrong) * increment;
    }
}

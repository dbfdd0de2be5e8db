using S = Tressil.VisualTestsArt.SearchShape;

namespace Tressil;

/// <summary>
/// The shapes of a visual search field in the order they are laid out: the four kinds of triangle by their
/// counts, shuffled, with 4 to 6 other shapes put among them at random places after the first.
/// </summary>
public static class VisualSearchField
{
    static readonly S[] Others = { S.RedCircle, S.BlueSquare, S.YellowStar, S.GreenDiamond, S.RedSquare, S.BlueCircle };

    public static List<S> Build(VisualSearchTest.Question q)
    {
        var field = new List<S>();
        field.AddRange(Enumerable.Repeat(S.BlueUp, q.normalTriangles));
        field.AddRange(Enumerable.Repeat(S.RedUp, q.normalRedTriangles));
        field.AddRange(Enumerable.Repeat(S.BlueDown, q.upsideDownTriangles));
        field.AddRange(Enumerable.Repeat(S.RedDown, q.upsideDownRedTriangles));
        for (int n = field.Count; n > 1; n--)
        {
            int k = AssessmentRandom.Range(0, n);
            (field[k], field[n - 1]) = (field[n - 1], field[k]);
        }
        int extra = AssessmentRandom.Range(4, 7);
        for (int i = 0; i < extra; i++)
            field.Insert(AssessmentRandom.Range(1, Math.Max(2, field.Count)), Others[AssessmentRandom.Range(0, Others.Length)]);
        return field;
    }

    /// <summary>How many shapes of the asked kind a field holds: only that kind counts.</summary>
    public static int Count(IEnumerable<S> field, VisualSearchTest.Mode mode)
    {
        var kind = mode == VisualSearchTest.Mode.FindRedTriangles ? S.RedUp : S.RedDown;
        return field.Count(s => s == kind);
    }
}

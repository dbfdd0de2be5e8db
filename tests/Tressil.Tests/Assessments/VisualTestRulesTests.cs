/*
 * Checks the draw, layout and scoring rules of the picture tests by calling the rule classes and
 * catalogues directly, with no scene loaded. Where a rule draws at random, a loop seeds
 * AssessmentRandom at the start of each pass, so a failure comes back with the same seed. Drawn
 * results are checked by their properties, such as counts, ranges and order, and not against
 * stored sequences. The catalogue checks walk the patterns and shapes themselves, with Area
 * measuring the cut pieces.
 */
using S = Tressil.VisualTestsArt.SearchShape;

namespace Tressil.Tests.Assessments;

/// <summary>The draw and score rules of the child assessment's picture tests, apart from their screens.</summary>
public class VisualTestRulesTests
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 4)]
    [InlineData(0, 1)]
    public void A_pattern_pool_repeats_nothing_until_its_last_index_which_then_repeats(int first, int count)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            AssessmentRandom.Seed(seed);
            var pool = new PatternPool(first, count);
            // The second argument is an exclusive end, not a size: (1, 4) holds 1, 2 and 3, so
            // distinct is 3 and six draws are made.
            int distinct = count - first;
            var drawn = Enumerable.Range(0, distinct + 3).Select(_ => pool.Draw()).ToList();
            Assert.Equal(Enumerable.Range(first, distinct), drawn.Take(distinct).Order());
            // The three surplus draws must repeat the last fresh one: 2, 3, 1 goes on as 1, 1, 1.
            Assert.All(drawn.Skip(distinct), d => Assert.Equal(drawn[distinct - 1], d));
        }
        // With first equal to count the pool is empty, and a draw gives -1 instead of throwing.
        Assert.Equal(-1, new PatternPool(1, 1).Draw());
    }

    [Fact]
    public void Choice_orders_are_permutations_that_put_each_number_everywhere()
    {
        var firstPlaces = new HashSet<int>();
        for (int seed = 0; seed < 60; seed++)
        {
            AssessmentRandom.Seed(seed);
            var order = ChoiceOrder.Shuffled(4);
            Assert.Equal(new[] { 0, 1, 2, 3 }, order.Order());
            // Follows the number 3, last in unshuffled order; over the sixty seeds it has to turn
            // up in each of the four places.
            firstPlaces.Add(Array.IndexOf(order, 3));
        }
        Assert.Equal(4, firstPlaces.Count);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    public void A_counting_stream_shows_its_target_exactly_its_count_of_times(int pictures)
    {
        var counts = new HashSet<int>();
        for (int seed = 0; seed < 80; seed++)
        {
            AssessmentRandom.Seed(seed);
            int count = VisualCountingStream.DrawTargetCount();
            counts.Add(count);
            // Lets the target go round all pictures as the seed rises. With two pictures only one
            // other is left, so it has to fill each place the target does not.
            int target = seed % pictures;
            var stream = VisualCountingStream.Build(pictures, target, count, 3);
            Assert.Equal(3, stream.Count);
            Assert.Equal(count, stream.Count(p => p == target));
            Assert.All(stream, p => Assert.InRange(p, 0, pictures - 1));
        }
        Assert.Equal(new[] { 1, 2 }, counts.Order());
    }

    [Theory]
    // Values of the selected buttons in the order picked: 1 a picture shown, -1 one not shown.
    [InlineData(new[] { 1, 1, 1 }, 1, 3)]
    [InlineData(new[] { 1, 1 }, 2, 4)]
    [InlineData(new[] { -1, 1 }, 1, 0)]
    [InlineData(new[] { 1, -1 }, 1, 0)]
    [InlineData(new[] { -1, 1, 1 }, 1, 1)]
    [InlineData(new[] { 1, 1, -1 }, 1, 1)]
    [InlineData(new[] { -1, -1 }, 1, 0)]
    [InlineData(new int[0], 1, 0)]
    public void A_memory_question_scores_right_less_wrong_whatever_the_order(int[] values, int increment, int points)
    {
        // Points are rights less wrongs, times the increment, and not below zero: -1, 1, 1 gives
        // 1, and two wrongs give 0. The floor belongs to the total; applied after each pick, -1, 1
        // would end at 1 instead of 0.
        Assert.Equal(points, VisualMemoryRules.Score(values, increment));
        Assert.Equal(points, VisualMemoryRules.Score(values.Reverse(), increment));
    }

    [Fact]
    public void Memory_pictures_are_distinct_never_more_than_there_are_and_lead_the_choices()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            AssessmentRandom.Seed(seed);
            var drawn = VisualMemoryRules.DrawPictures(3, 12);
            Assert.Equal(3, drawn.Distinct().Count());
            Assert.All(drawn, d => Assert.InRange(d, 0, 11));
            var choices = VisualMemoryRules.Choices(drawn, 6, 12);
            Assert.Equal(drawn, choices.Take(3));
            // The unshown pictures follow in ascending order: drawn 5, 0, 2 with six choices gives
            // 5, 0, 2, 1, 3, 4.
            Assert.Equal(Enumerable.Range(0, 12).Except(drawn).Take(3), choices.Skip(3));
        }
        // Asking for more pictures than exist gives them all instead of drawing for ever.
        Assert.Equal(Enumerable.Range(0, 4), VisualMemoryRules.DrawPictures(9, 4).Order());
        Assert.Equal(4, VisualMemoryRules.Choices(new[] { 2 }, 8, 4).Count);
    }

    [Theory]
    [InlineData(VisualSearchTest.Mode.FindUpsideDownRedTriangles, 3)]
    [InlineData(VisualSearchTest.Mode.FindRedTriangles, 5)]
    public void A_search_field_holds_its_drawn_triangles_and_counts_only_the_asked_kind(VisualSearchTest.Mode mode, int expected)
    {
        // The two counts without a colour in their name are the blue triangles. All four differ,
        // so a mix-up of kinds shows in the totals.
        var q = new VisualSearchTest.Question { upsideDownRedTriangles = 3, upsideDownTriangles = 2, normalRedTriangles = 5, normalTriangles = 4, mode = mode };
        Assert.Equal(expected, q.CorrectCount);
        for (int seed = 0; seed < 20; seed++)
        {
            AssessmentRandom.Seed(seed);
            var field = VisualSearchField.Build(q);
            Assert.Equal((3, 2, 5, 4), (field.Count(s => s == S.RedDown), field.Count(s => s == S.BlueDown), field.Count(s => s == S.RedUp), field.Count(s => s == S.BlueUp)));
            // 14 is 3 + 2 + 5 + 4, the triangles asked for; the other 4 to 6 shapes are of further
            // kinds and must not change the count.
            Assert.InRange(field.Count - 14, 4, 6);
            Assert.Equal(expected, VisualSearchField.Count(field, mode));
        }
    }

    [Fact]
    public void Every_pattern_has_four_pictures_and_four_wrong_choices_unlike_its_answer_and_each_other()
    {
        Assert.True(PatternCatalogue.Application.Count >= 2, "application pattern 0 is the example's");
        foreach (var p in PatternCatalogue.Prediction.Concat(PatternCatalogue.Application))
        {
            Assert.Equal(4, p.row.Length);
            Assert.Equal(4, p.wrong.Length);
            // A wrong choice equal to the hidden picture would give the question two correct
            // buttons.
            Assert.DoesNotContain(p.row[PatternRecognitionTest.AnswerPlace], p.wrong);
            Assert.Equal(4, p.wrong.Distinct().Count());
        }
    }

    /// <summary>
    /// Shoelace formula: the modulo closes the outline and Abs makes the direction of the points
    /// irrelevant. The unit square sums to 2 and gives 1.
    /// </summary>
    static float Area((float x, float y)[] pts)
    {
        float a = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var (x0, y0) = pts[i];
            var (x1, y1) = pts[(i + 1) % pts.Length];
            a += x0 * y1 - x1 * y0;
        }
        return MathF.Abs(a) / 2;
    }

    [Fact]
    public void A_shape_is_cut_into_two_real_pieces_and_every_near_miss_differs_from_the_missing_one()
    {
        foreach (var s in ShapePuzzleCatalogue.Shapes)
        {
            float whole = Area(s.outline), shown = Area(s.ShownPiece), missing = Area(s.MissingPiece);
            // The pieces must add up to the whole, within a thousandth of its area for float
            // rounding.
            Assert.Equal(whole, shown + missing, whole * 0.001f);
            Assert.True(shown > whole * 0.15f && missing > whole * 0.15f, "a piece is a sliver");
            var answer = s.Choice(0);
            for (int k = 1; k < ShapePuzzle.ChoiceCount; k++)
            {
                var other = s.Choice(k);
                // Choice 0 is the missing piece. Zip stops at the shorter list, so lengths are
                // compared first; a near miss then needs at least one point a full unit away in x
                // or y.
                bool same = other.Length == answer.Length && other.Zip(answer).All(p => MathF.Abs(p.First.x - p.Second.x) < 1 && MathF.Abs(p.First.y - p.Second.y) < 1);
                Assert.False(same, "choice " + k + " is the missing piece itself");
            }
        }
    }
}

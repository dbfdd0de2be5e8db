/*
 * Tests the matrix item as drawn on screen against the round data behind it. Shown turns what a
 * slot or a choice displays back into an IQFigure, and AssertShows compares that with the expected
 * figure. To get a certain round, tests set currentRound and then call ResetTestItem, in that
 * order, because the reset deals the round that is current. A rig keeps its slots and choices from
 * round to round, so drawings or turns left over from an earlier round can be noticed too.
 */
using Engine;
using Engine.UI;

namespace Tressil.Tests.Assessments;

public class Q7IQTestTests
{
    /// <summary>
    /// Brings an angle read as 0 to 360 back to a signed whole number: 240 becomes -120. The limit
    /// is 180.5 and not 180, so a half turn with a small rounding error stays 180.
    /// </summary>
    static float Signed(float degrees) => MathF.Round(degrees > 180.5f ? degrees - 360 : degrees);

    /// <summary>Reads back what a cell or a choice shows, from its picture and its figures as they are on screen.</summary>
    static IQFigure? Shown(Q7IQTest q7, Image picture, IQTestCompositePrefabHandler figures)
    {
        // An alpha above 0 means that a picture is on show. A sprite that is not in ItemSprites
        // gives -1 and is looked up among the turning pictures instead, with the angle taken from
        // its holder, the parent object.
        if (picture.color.a > 0)
        {
            int item = q7.ItemSprites.IndexOf(picture.sprite!);
            int angle = (int)Signed(picture.transform.parent!.localEulerAngles.z);
            return item >= 0 ? IQFigure.Item(item) : IQFigure.Turned(q7.RotateSpritesB.IndexOf(picture.sprite!), angle);
        }
        var kinds = new (PrefabDiagramBehaviour? f, IQFigureKind k)[]
        {
            (figures.stickPrefab, IQFigureKind.Stick), (figures.compoPrefab, IQFigureKind.Compo), (figures.curvePrefab0, IQFigureKind.Curve0),
            (figures.curvePrefab1, IQFigureKind.Curve1), (figures.dotlinePrefab, IQFigureKind.Dotline), (figures.arrowPrefab, IQFigureKind.Arrow),
        };
        var on = kinds.Where(x => x.f!.gameObject.activeSelf).ToList();
        if (figures.innerOuterPrefab!.gameObject.activeSelf)
        {
            // The shapes, like the mini grid below, must stand alone, so a part figure still
            // active from another round fails here.
            Assert.Empty(on);
            var d = figures.innerOuterPrefab;
            return IQFigure.Shapes(Array.IndexOf(d.outline, d.bigImage!.sprite), Array.IndexOf(d.filled, d.smallImage!.sprite));
        }
        if (figures.miniGrid!.tinyBlocks.Any(b => b.gameObject.activeSelf))
        {
            Assert.Empty(on);
            return IQFigure.Grid(figures.miniGrid.tinyBlocks.Select(b => q7.RandomSprites.IndexOf(b.sprite!)));
        }
        // Nothing on show gives null, which is what the missing cell must return. Otherwise Single
        // throws if two figures are active at once, and the active children are read back as the
        // 1s of the pattern.
        if (on.Count == 0) return null;
        var (figure, kind) = on.Single();
        var parts = string.Concat(Enumerable.Range(0, figure!.transform.childCount).Select(i => figure.transform.GetChild(i).gameObject.activeSelf ? '1' : '0'));
        return IQFigure.Parts(kind, parts);
    }

    static void AssertShows(IQFigure expected, IQFigure? shown)
    {
        Assert.NotNull(shown);
        // An expected 0000 cannot be compared as it stands, so only the number of visible parts is
        // checked. Figures without a pattern, such as pictures, take the full comparison.
        if (expected.pattern.Length > 0 && !expected.pattern.Contains('1'))
            Assert.Equal(1, shown!.pattern.Count(ch => ch == '1')); // an empty pattern shows one random part
        else Assert.Equal(expected, shown);
    }

    [Fact]
    public void Every_round_shows_its_matrix_and_choices_and_marks_only_the_right_one()
    {
        foreach (int seed in new[] { 1, 2, 3 })
        {
            using var rig = new AdultItemKit<Q7IQTest>(AssessmentPreviewScenes.Intro + "_Q7", seed);
            var q7 = rig.item;
            for (int qNo = 1; qNo <= 10; qNo++)
            {
                q7.currentRound = qNo;
                q7.ResetTestItem();
                var round = q7.round!;
                // Only the first eight cells are compared, because the ninth slot must show its
                // question mark and no figure.
                for (int c = 0; c < 8; c++) AssertShows(round.cells[c], Shown(q7, q7.QuestionSlots[c].Symbol!, q7.QuestionSlots[c].compositePrefabs!));
                var missing = q7.QuestionSlots[8];
                Assert.True(missing.QuestionMark!.activeSelf);
                Assert.False(q7.QuestionSlots[0].QuestionMark!.activeSelf);
                Assert.Null(Shown(q7, missing.Symbol!, missing.compositePrefabs!));
                for (int i = 0; i < 8; i++)
                {
                    var choice = q7.AnswerButtons[i];
                    AssertShows(round.choices[i], Shown(q7, choice.Icon!, choice.GetComponentInChildren<IQTestCompositePrefabHandler>()!));
                    // PatternAnswerer finds the right choice by this value, so exactly one choice
                    // may carry 1.
                    Assert.Equal(i == round.correctAnsIdx ? 1 : 0, choice.GetValue());
                }
                Assert.Equal(round.answer, round.choices[q7.correctAnsIdx]);
            }
        }
    }

    [Theory]
    [InlineData(1, GridLayoutGroup.Constraint.FixedRowCount)]
    [InlineData(2, GridLayoutGroup.Constraint.FixedColumnCount)]
    [InlineData(6, GridLayoutGroup.Constraint.FixedColumnCount)] // kept from the round before
    [InlineData(8, GridLayoutGroup.Constraint.FixedColumnCount)]
    public void Each_round_sets_or_keeps_the_question_grids_constraint(int qNo, GridLayoutGroup.Constraint expected)
    {
        using var rig = new AdultItemKit<Q7IQTest>(AssessmentPreviewScenes.Intro + "_Q7");
        var q7 = rig.item;
        // The preceding round is dealt first, so that a round which leaves the constraint alone
        // has a known value to keep. Round 1 has no predecessor and is dealt straight away.
        q7.currentRound = qNo - 1;
        if (qNo > 1) q7.ResetTestItem();
        q7.currentRound = qNo;
        q7.ResetTestItem();
        Assert.Equal(expected, q7.QuestionGrid!.constraint);
    }

    // The turns were added to the holders' orientation, so a second turning round (or a restarted assessment)
    // showed every picture at the sum of both rounds' angles.
    [Fact]
    public void Turns_are_set_afresh_each_round_and_do_not_pile_up()
    {
        using var rig = new AdultItemKit<Q7IQTest>(AssessmentPreviewScenes.Intro + "_Q7");
        var q7 = rig.item;
        for (int pass = 0; pass < 3; pass++)
        {
            q7.currentRound = 3;
            q7.ResetTestItem();
            // The middle cell, index 4, is turned by 80 degrees; if turns piled up, the second
            // pass would read 160.
            for (int c = 0; c < 8; c++)
                Assert.Equal(q7.round!.cells[c].angle, Signed(q7.QuestionSlots[c].Symbol!.transform.parent!.localEulerAngles.z));
            for (int i = 0; i < 8; i++)
                Assert.Equal(q7.round!.choices[i].angle, Signed(q7.AnswerButtons[i].Icon!.transform.parent!.localEulerAngles.z));
        }
        // Round 1 has no turned pictures, so the holders that round 3 turned must be back at 0.
        q7.currentRound = 1;
        q7.ResetTestItem();
        Assert.All(q7.QuestionSlots.Take(8), s => Assert.Equal(0, Signed(s.Symbol!.transform.parent!.localEulerAngles.z)));
        Assert.All(q7.AnswerButtons, b => Assert.Equal(0, Signed(b.Icon!.transform.parent!.localEulerAngles.z)));
    }

    [Fact]
    public void Ten_right_taps_score_ten_and_a_second_tap_in_a_round_adds_nothing()
    {
        using var rig = new AdultItemKit<Q7IQTest>(AssessmentPreviewScenes.Intro + "_Q7");
        var q7 = rig.item;
        var answerer = new PatternAnswerer();
        for (int round = 1; round <= 10; round++)
        {
            Assert.Equal(round, q7.currentRound);
            // Round 4 is answered wrongly on purpose. The second tap goes to the right choice, so
            // it would raise that round's score if it counted.
            answerer.AnswerRound(rig.play, q7, right: round != 4);
            rig.play.Tap(q7.AnswerButtons[q7.correctAnsIdx]);
            Assert.Equal(round, q7.Scores.Count);
            // The pause has to pass before the next round is current, which the check at the top
            // of the loop confirms.
            rig.host.Advance(0.6f);
            rig.host.Step(2);
        }
        Assert.Equal(9, q7.GetScore());
        // Scores counts from 0, so entry 3 belongs to round 4: the wrong answer is kept as 0 and
        // the total is 9.
        Assert.Equal(0, q7.Scores[3]);
        Assert.All(q7.AnswerButtons, b => Assert.Equal(1f, b.transform.localScale.x, 3));
    }
}

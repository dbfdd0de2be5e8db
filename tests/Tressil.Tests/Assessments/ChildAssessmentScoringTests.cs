/*
 * Checks how finished child tests become the component scores of an assessment record, with no
 * scene or play. The first theory pins the weight of a test in its band, which the other expected
 * values rest on. The others make bare test items holding only a kind, a score and a maximum, pass
 * them to BuildRecord and compare the record it returns. Each component is a sum of score /
 * maximum x weight, rounded up.
 */
using Engine;
using Engine.Hosts;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

public class ChildAssessmentScoringTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each gets its own host, ready
    /// before the first GameObject is made.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each item gets a single entry in Scores, so its ratio is simply score / max:
    /// (Shape_Recognition, 2, 4) counts as one half.
    /// </summary>
    static List<ChildAssestmentTestItem> Tests(params (ExamType exam, int score, int max)[] scores) => scores.Select(s =>
    {
        var test = new GameObject(s.exam.ToString()).AddComponent<ChildAssestmentTestItem>();
        test.Exam_ID = s.exam;
        test.maxScore = s.max;
        test.Scores.Add(s.score);
        return test;
    }).ToList();

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, ExamType.Free_Recall, 33.33f)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03, ExamType.Visual_Memory, 33.33f)]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, ExamType.Counting, 50f)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03, ExamType.Visual_Counting, 50f)]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, ExamType.Figure_Replication, 50f)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03, ExamType.Shape_Recognition, 100f)]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, ExamType.Pattern_Recognition, 100f)]
    public void Each_band_weighs_a_test_by_the_number_of_tests_its_component_has(ASSESSMENTTYPE band, ExamType exam, float weight) =>
        Assert.Equal(weight, ChildAssessmentController.Weight(band, exam));

    // Each band's weights make every component 100 at full marks: three memory tests at 33.33 give 99.99, whose ceiling is 100.
    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03)]
    public void Full_marks_in_every_test_of_a_band_give_100_in_every_component(ASSESSMENTTYPE band)
    {
        var exams = band == ASSESSMENTTYPE.VANTRE_03 ? ChildAssessmentBands.N2 : ChildAssessmentBands.K12;
        // 3 out of 3 makes every ratio 1, so each component comes down to the sum of its weights.
        var tests = Tests(exams.Select(e => (e, 3, 3)).ToArray());
        var controller = new GameObject("Controller").AddComponent<ChildAssessmentController>();
        var r = ChildAssessmentController.BuildRecord(tests, controller, band, true);
        // The total is the sum of the four components, not their average, hence 400.
        Assert.Equal((100, 100, 100, 100, 400), (r.AttentionCognitiveComponent, r.MemoryCognitiveComponent, r.SpatialCognitiveComponent, r.FlexibilityCognitiveComponent, r.score_Total));
        Assert.Equal(band.ToString(), r.assessmentType);
        Assert.Equal(0, r.score_Q1 + r.score_Q7);
    }

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, 75)] // ceiling(2/4 x 50 + 4/4 x 50)
    [InlineData(ASSESSMENTTYPE.VANTRE_03, 50)] // the single spatial test at 2/4 x 100
    public void Spatial_adds_the_bands_weighted_ratios(ASSESSMENTTYPE band, int spatial)
    {
        var tests = band == ASSESSMENTTYPE.VANTRE_02
            ? Tests((ExamType.Shape_Recognition, 2, 4), (ExamType.Figure_Replication, 4, 4))
            : Tests((ExamType.Shape_Recognition, 2, 4));
        var controller = new GameObject("Controller").AddComponent<ChildAssessmentController>();
        var r = ChildAssessmentController.BuildRecord(tests, controller, band, true);
        Assert.Equal(spatial, r.SpatialCognitiveComponent);
        // Only spatial tests are passed in, so the other components must stay 0 for the total to
        // equal the spatial score.
        Assert.Equal(spatial, r.score_Total);
    }
}

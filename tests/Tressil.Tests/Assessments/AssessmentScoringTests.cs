/*
 * Checks the rules that turn item scores into an adult assessment record and the record into a
 * recommended programme, without playing an assessment. Items builds the scored components by hand
 * and BuildRecord turns them into components and a total; the other tests call the later steps
 * directly, from picking the programme to linking it to the uploaded record. Both classes hold a
 * HeadlessHost that must exist before game objects are made.
 */
using Engine;
using Engine.Hosts;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

public class AssessmentScoringTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has its own host, objects and log,
    /// and Dispose ends them with it.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Items of the seven types with the given scores and their real maxima; the controller only holds the list.</summary>
    (NormalAssessmentController controller, List<TestItem> items) Items(params (TEST_TYPE type, int score, int max)[] scores)
    {
        var controller = new GameObject("Controller").AddComponent<NormalAssessmentController>();
        var items = new List<TestItem>();
        foreach (var (type, score, max) in scores)
        {
            var item = new GameObject(type.ToString()).AddComponent<TestItem>();
            item.testType = type;
            item.maxScore = max;
            item.Scores.Add(score);
            items.Add(item);
        }
        controller.AssessmentItems = items;
        return (controller, items);
    }

    /// <summary>
    /// Pairs q1 to q7 with their item types and maxima. Only q2, out of 5, and q4, out of 24,
    /// differ from the usual 10, so those two show whether scores are divided by the item's own
    /// maximum.
    /// </summary>
    static (TEST_TYPE, int, int)[] Adult(int q1, int q2, int q3, int q4, int q5, int q6, int q7) => new[]
    {
        (TEST_TYPE.ImmediateRecall, q1, 10), (TEST_TYPE.ImageRotation, q2, 5), (TEST_TYPE.ImageFlip, q3, 10), (TEST_TYPE.RememberNumbers, q4, 24),
        (TEST_TYPE.AdditionWithSymbols, q5, 10), (TEST_TYPE.DelayedRecall, q6, 10), (TEST_TYPE.IntellectualCapacity, q7, 10),
    };

    // q1..q7, then attention, memory, spatial, flexibility and the total.
    [Theory]
    [InlineData(10, 5, 10, 24, 10, 10, 10, 100, 100, 100, 100, 500)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(7, 0, 0, 12, 4, 5, 5, 45, 60, 0, 50, 205)]
    [InlineData(7, 5, 2, 8, 0, 7, 6, 17, 70, 60, 60, 267)] // 8 / 24 x 50 = 16.7 is 17; Q7 = 6 is 60, not 61
    [InlineData(0, 0, 0, 0, 0, 0, 3, 0, 0, 0, 30, 60)] // Q7 = 3 is 30, not 31
    public void Components_are_the_ceilings_of_the_weighted_ratios_and_the_total_counts_flexibility_twice(int q1, int q2, int q3, int q4, int q5, int q6, int q7,
        int attention, int memory, int spatial, int flexibility, int total)
    {
        var (controller, items) = Items(Adult(q1, q2, q3, q4, q5, q6, q7));
        var r = NormalAssessmentController.BuildRecord(items, controller, true);
        // For the fourth row, attention is 8 / 24 x 50 plus 0, rounded up to 17; memory is 35 +
        // 35; spatial is 50 + 10; flexibility is 6 / 10 x 100. The total is 17 + 70 + 60 + 2 x 60
        // = 267. Because results are rounded up, a tiny floating-point excess over 60 would
        // otherwise become 61.
        Assert.Equal((attention, memory, spatial, flexibility, total),
            (r.AttentionCognitiveComponent, r.MemoryCognitiveComponent, r.SpatialCognitiveComponent, r.FlexibilityCognitiveComponent, r.score_Total));
        Assert.Equal((q1, q2, q3, q4, q5, q6, q7), (r.score_Q1, r.score_Q2, r.score_Q3, r.score_Q4, r.score_Q5, r.score_Q6, r.score_Q7));
        Assert.Equal("VANTRE_01", r.assessmentType);
        // Each inner list is score, maximum and weight, so the third row gives
        // [[12,24,50],[4,10,50]], which adds up to its attention of 45.
        Assert.Equal("[[" + q4 + ",24,50],[" + q5 + ",10,50]]", r.attentionComponentJson);
    }

    [Fact]
    public void A_missing_item_type_scores_zero_with_a_warning()
    {
        // The two recall items alone give full memory. The absent types must lead to zeros and a
        // logged warning rather than an exception, so a record still comes out.
        var (controller, items) = Items((TEST_TYPE.ImmediateRecall, 10, 10), (TEST_TYPE.DelayedRecall, 10, 10));
        var r = NormalAssessmentController.BuildRecord(items, controller, true);
        Assert.Equal((100, 0, 0), (r.MemoryCognitiveComponent, r.score_Q7, r.FlexibilityCognitiveComponent));
        Assert.True(host.HasLog("The adult assessment has no item of type IntellectualCapacity; it scores 0.", LogType.Warning));
    }

    // attention, memory, spatial, flexibility
    [Theory]
    [InlineData(40, 40, 55, 60, TrainingManager.ProgrammeType.Focus)]
    [InlineData(60, 40, 40, 40, TrainingManager.ProgrammeType.Memory)]
    [InlineData(60, 50, 40, 40, TrainingManager.ProgrammeType.Cross_Training)]
    [InlineData(60, 50, 45, 40, TrainingManager.ProgrammeType.Executive)]
    public void The_weakest_component_names_the_programme_and_ties_go_in_component_order(int a, int m, int s, int f, TrainingManager.ProgrammeType expected)
    {
        var record = new BrainTrainingAssessmentRecord
        {
            AttentionCognitiveComponent = a,
            MemoryCognitiveComponent = m,
            SpatialCognitiveComponent = s,
            FlexibilityCognitiveComponent = f,
        };
        // In the first row attention and memory tie at 40 and attention wins; in the second memory
        // ties with spatial and flexibility and wins; in the third spatial beats flexibility. Only
        // the last row has a single lowest value.
        Assert.Equal(expected, record.DetermineRecommendedProgramme());
    }

    public static TheoryData<string?, bool, bool, bool, bool> RecommendationRules => new()
    {
        // enterprise sub type, has an active programme, it has started, it has ended -> a new programme
        { null, false, false, false, true },
        { "", true, false, false, true },      // only recommended, never started: replaceable
        { null, true, true, false, false },    // running
        { null, true, true, true, true },      // ended
        { "SUB7", false, false, false, false }, // enterprise accounts never get one
        { "SUB7", true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(RecommendationRules))]
    public void An_assessment_replaces_the_programme_only_when_none_runs_and_never_for_enterprise_accounts(string? enterprise, bool active, bool started, bool ended, bool expected)
    {
        BrainTrainingProgramme? programme = null;
        if (active)
        {
            programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 3);
            if (started) programme.started = true;
        }
        // Whether the programme has ended is passed in as its own flag, so the rows can set it
        // without building dates or training records.
        Assert.Equal(expected, AssessmentManager.ShouldRecommend(enterprise, programme, ended));
    }

    [Theory]
    [InlineData("VANTRE_01", true, ASSESSMENTTYPE.VANTRE_01)]
    [InlineData("vantre_02", true, ASSESSMENTTYPE.VANTRE_02)]
    [InlineData(" Vantre_03 ", true, ASSESSMENTTYPE.VANTRE_03)]
    [InlineData("", false, ASSESSMENTTYPE.VANTRE_01)]
    [InlineData("VANTRE_04", false, ASSESSMENTTYPE.VANTRE_01)]
    [InlineData("7", false, ASSESSMENTTYPE.VANTRE_01)]
    [InlineData(null, false, ASSESSMENTTYPE.VANTRE_01)]
    public void The_profile_names_the_type_in_any_case(string? text, bool names, ASSESSMENTTYPE expected)
    {
        // The text is trimmed and its case ignored. A bare number is refused, although
        // Enum.TryParse would accept one.
        Assert.Equal(names, AssessmentManager.TryParseType(text, out var type));
        // The out value counts only after a successful parse, so refused rows do not check it.
        if (names) Assert.Equal(expected, type);
    }
}

public class AssessmentRelinkTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_programme_recommended_before_its_record_was_uploaded_takes_the_record_id_when_the_upload_later_succeeds()
    {
        var module = Training.CatalogueKit.Module(host);
        var record = new BrainTrainingAssessmentRecord();
        // The programme starts from the id the record has before any upload, which is the state
        // that relinking has to repair.
        var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Memory, record.assessmentID);
        AssessmentManager.RelinkWhenUploaded(record, programme, module);
        // The id is set before success is signalled, because the link copies whatever id the
        // record holds at that moment.
        record.assessmentID = 42;
        record.OnSaveToServerSuccessful();
        Assert.Equal(42, programme.startAssessmentID);
        // Only once: a later success of another upload of the record changes nothing.
        record.assessmentID = 43;
        record.OnSaveToServerSuccessful();
        Assert.Equal(42, programme.startAssessmentID);
    }
}

/*
 * Checks how an assessment record scores its components, picks a programme, judges its date, and
 * is uploaded, downloaded and archived. Entries turns flat numbers into the component lists that
 * the constructor and the score calculation take. Tests of a single rule fill a blank record's
 * fields directly, while the constructor tests follow the path from entries to components, total
 * and JSON texts. The Downloaded text is shared by the test of a good answer and by the one that
 * damages it.
 */
using System.Text.Json.Nodes;

namespace Tressil.Tests.Accounts;

public class AssessmentRecordTests
{
    /// <summary>
    /// Every three numbers make one entry, and an incomplete group at the end is dropped. No
    /// numbers give null, not an empty list, so the tests also cover a component without entries.
    /// </summary>
    static List<CognitiveComponentEntry>? Entries(params float[] triples)
    {
        if (triples.Length == 0) return null;
        var list = new List<CognitiveComponentEntry>();
        for (int i = 0; i + 2 < triples.Length; i += 3) list.Add(new CognitiveComponentEntry(triples[i], triples[i + 1], triples[i + 2]));
        return list;
    }

    /// <summary>
    /// Each entry adds first / second * third, and only the sum is rounded up: 3/5 * 50 + 4/5 * 50
    /// is 70, and 1/3 * 50 is 16.67, so 17. An exact 3 must stay 3, so rounding noise must not push
    /// it to 4.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3, 5, 50, 4, 5, 50 }, 70)]
    [InlineData(new float[] { 1, 3, 50 }, 17)]
    [InlineData(new float[] { 3, 10, 10 }, 3)]
    [InlineData(new float[0], 0)]
    // An entry without a positive maximum counts nothing instead of dividing by zero.
    [InlineData(new float[] { 3, 0, 50, 4, 5, 50 }, 40)]
    [InlineData(new float[] { 3, -5, 50 }, 0)]
    public void A_component_is_the_ceiling_of_the_weighted_sum(float[] triples, int expected) =>
        Assert.Equal(expected, BrainTrainingAssessmentRecord.CalculateScoreComponent(Entries(triples)));

    [Fact]
    public void The_constructor_computes_the_components_total_and_entry_texts()
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        SavedTokenSource.provider = () => new LoginToken(31, "sam@example.com", "t");
        var r = new BrainTrainingAssessmentRecord(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, Entries(3, 5, 50, 4, 5, 50), Entries(1, 3, 50), null, Entries(2.5f, 5, 20), true);
        // The lists are passed as attention, memory, spatial and flexibility. The last gives 2.5/5
        // * 20 = 10, the missing spatial list gives 0, and the total is 70 + 17 + 0 + 10 = 97. The
        // user id 31 comes from the token.
        Assert.Equal((70, 17, 0, 10, 97, 31, SavedData.UploadStatus.Pending), (r.AttentionCognitiveComponent, r.MemoryCognitiveComponent,
            r.SpatialCognitiveComponent, r.FlexibilityCognitiveComponent, r.score_Total, r.userID, r.GetUploadStatus()));
        Assert.Equal(("[[3,5,50],[4,5,50]]", "null", "[[2.5,5,20]]"), (r.attentionComponentJson, r.spatialComponentJson, r.decisionFlexibilityComponentJson));
        Assert.True(r.IsValid() && !r.IsImpossible());

        // The token still offers 31, so getting 44 shows that the profile's user id takes
        // precedence over it.
        RecordServices.profileUserId = () => 44;
        Assert.Equal(44, new BrainTrainingAssessmentRecord(1, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_02, null, null, null, null, false).userID);
    }

    /// <summary>
    /// The components are compared in the order attention, memory, spatial, flexibility, and the
    /// first of equal lowest values wins. With 30 for both memory and spatial the result is Memory;
    /// Executive needs flexibility to be strictly the lowest.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 55, 60, TrainingManager.ProgrammeType.Focus)]
    [InlineData(50, 30, 30, 70, TrainingManager.ProgrammeType.Memory)]
    [InlineData(50, 50, 30, 30, TrainingManager.ProgrammeType.Cross_Training)]
    [InlineData(20, 20, 20, 20, TrainingManager.ProgrammeType.Focus)]
    [InlineData(50, 50, 50, 10, TrainingManager.ProgrammeType.Executive)]
    public void The_recommendation_is_the_weakest_component_ties_in_order(int attention, int memory, int spatial, int flexibility, TrainingManager.ProgrammeType expected)
    {
        var r = new BrainTrainingAssessmentRecord
        {
            AttentionCognitiveComponent = attention,
            MemoryCognitiveComponent = memory,
            SpatialCognitiveComponent = spatial,
            FlexibilityCognitiveComponent = flexibility,
        };
        Assert.Equal(expected, r.DetermineRecommendedProgramme());
    }

    /// <summary>
    /// 13 days and 23 hours is still current, a full 14 days is not. A date ahead of now counts as
    /// current too, and the two checks are independent: 20 hours ahead is accepted as possible, 30
    /// hours is both current and impossible.
    /// </summary>
    [Theory]
    [InlineData(-13 * 24 - 23, true, false)]
    [InlineData(-14 * 24, false, false)]
    [InlineData(-14 * 24 - 1, false, false)]
    [InlineData(20, true, false)]
    [InlineData(30, true, true)]
    public void A_record_is_current_for_fourteen_days(int hoursFromNow, bool valid, bool impossible)
    {
        var r = new BrainTrainingAssessmentRecord { DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddHours(hoursFromNow)) };
        Assert.Equal((valid, impossible), (r.IsValid(), r.IsImpossible()));
    }

    /// <summary>
    /// The text can't be parsed as a date, and the check must answer false without throwing.
    /// </summary>
    [Fact]
    public void An_unreadable_completion_date_is_not_current() =>
        Assert.False(new BrainTrainingAssessmentRecord { DateCompleted = "yesterday" }.IsValid());

    [Fact]
    public void The_upload_body_sends_entries_as_arrays_and_no_component_values()
    {
        var r = new BrainTrainingAssessmentRecord(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, Entries(3, 5, 50), null, null, null, false) { score_Q1 = 4, score_Q7 = 9 };
        // The constructor's own date would change with each run, so a fixed one is set to let the
        // whole body be compared.
        r.DateCompleted = "2025-03-01T10:00:00Z";
        // The components array holds the seven question scores, here 4 first and 9 last, not the
        // computed components. The overall score of 30 is 3/5 * 50.
        Assert.Equal("""{"ageGroup":3,"assessmentDate":"2025-03-01T10:00:00Z","memoryComponent":null,"attentionComponent":[[3,5,50]],"spatialComponent":null,"decisionFlexibilityComponent":null,"components":[4,0,0,0,0,0,9],"overallScore":30,"type":"VANTRE_01"}""",
            JsonBody.ToText(r.ConvertToUploadable()));
    }

    /// <summary>
    /// The answer is uneven on purpose: the age group is text, the question scores are too few and
    /// include an unreadable one, and the spatial and flexibility keys are absent.
    /// </summary>
    const string Downloaded = """
        {"id":12,"user":{"id":31},"ageGroup":"3","assessmentDate":"2025-03-01T10:00:00Z","memoryComponent":[[1,3,50]],"attentionComponent":null,
         "components":[10,20,"x"],"overallScore":71,"type":"VANTRE_02","attentionScore":40,"memoryScore":17}
        """;

    [Fact]
    public void A_downloaded_record_takes_the_servers_values()
    {
        // These values show what a download overwrites. The fifth question score is reset to 0 and
        // the pre-assessment flag is cleared, but a null attention component leaves the stored
        // text alone.
        var r = new BrainTrainingAssessmentRecord { attentionComponentJson = "[[9,9,9]]", IsPreAssessment = true, score_Q5 = 5 };
        r.ParseFromQueryResponseJSON(Downloaded);
        Assert.Equal((12, 31, 3, 71, "VANTRE_02", "2025-03-01T10:00:00Z", false), (r.assessmentID, r.userID, r.ageGroup, r.score_Total, r.assessmentType, r.DateCompleted, r.IsPreAssessment));
        Assert.Equal(new[] { 10, 20, 0, 0, 0, 0, 0 }, new[] { r.score_Q1, r.score_Q2, r.score_Q3, r.score_Q4, r.score_Q5, r.score_Q6, r.score_Q7 });
        // The attention value of 40 is the server's own score; it can't have been computed, since
        // the answer holds no attention entries.
        Assert.Equal(("[[1,3,50]]", "[[9,9,9]]", 40, 17, 0), (r.memoryComponentJson, r.attentionComponentJson, r.AttentionCognitiveComponent, r.MemoryCognitiveComponent, r.SpatialCognitiveComponent));
        Assert.Equal(SavedData.UploadStatus.Uploaded, r.GetUploadStatus());
    }

    /// <summary>
    /// The id, the user's id and a whole-number total are all required. A fault in any of them must
    /// throw before a field is written.
    /// </summary>
    [Theory]
    [InlineData("\"id\":12,", "")]
    [InlineData("\"user\":{\"id\":31},", "\"user\":{},")]
    [InlineData("\"overallScore\":71,", "\"overallScore\":7.5,")]
    public void A_downloaded_record_without_its_keys_is_refused_unchanged(string member, string replacement)
    {
        var r = new BrainTrainingAssessmentRecord();
        string before = r.ConvertToJSON();
        // The member must match the Downloaded text exactly. Otherwise Replace returns it
        // unchanged, nothing throws and the test fails.
        Assert.Throws<FormatException>(() => r.ParseFromQueryResponseJSON(Downloaded.Replace(member, replacement)));
        Assert.Equal(before, r.ConvertToJSON());
    }

    [Fact]
    public void The_archive_keeps_every_field_in_order()
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        var r = new BrainTrainingAssessmentRecord(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, Entries(3, 5, 50), Entries(1, 3, 50), null, null, true) { assessmentID = 8, score_Q3 = 6 };
        string json = r.ConvertToJSON();
        // The prefix ends before the completion date, whose value depends on when the test runs.
        // The comparison after loading covers it.
        Assert.StartsWith("""{"savedDataType":10,"dateTimeSynced":"","uploadStatus":0,"assessmentID":8,"assessmentType":"VANTRE_01","DateCompleted":""", json);
        Assert.EndsWith("\"score_Q3\":6,\"score_Q4\":0,\"score_Q5\":0,\"score_Q6\":0,\"score_Q7\":0}", json);
        r.SaveToLocal();
        var back = new BrainTrainingAssessmentRecord();
        back.LoadFromLocal();
        Assert.Equal(json, back.ConvertToJSON());
    }
}

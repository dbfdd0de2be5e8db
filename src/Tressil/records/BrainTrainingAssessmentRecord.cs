/*
 * Turns the weighted item results of an assessment into four component scores, keeps them with the
 * entries behind them, and judges how long the result stays current. The constructor with lists
 * scores the entries and stores them as JSON text; ConvertToUploadable parses that text back into
 * arrays for the server. A downloaded or stored record starts out empty instead and is filled by
 * one of the two Parse methods, the download bringing its component scores ready-made. The weakest
 * component then decides the recommended programme.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tressil;

/// <summary>One weighted item result of an assessment, counted into a cognitive component.</summary>
[Serializable]
public class CognitiveComponentEntry
{
    public float score;
    public float maxScore;
    /// <summary>
    /// What the entry adds at full score: score 3 of maxScore 4 with weight 20 adds 15 to its
    /// component.
    /// </summary>
    public float weight;

    public CognitiveComponentEntry() { }

    public CognitiveComponentEntry(float score, float maxScore, float weight)
    {
        this.score = score;
        this.maxScore = maxScore;
        this.weight = weight;
    }
}

/// <summary>
/// The saved result of one assessment: the four cognitive components with the entries they came from, the total
/// and the adult items' scores. Current for 14 days; recommends the programme of its weakest component.
/// </summary>
[Serializable]
public class BrainTrainingAssessmentRecord : SavedData
{
    public const int ValidDays = 14;

    public int assessmentID;
    public string assessmentType = "";
    /// <summary>
    /// UTC completion time as SystemHelper text; DaysPassed reads it back, so it must stay in a
    /// form StringToDateTime understands.
    /// </summary>
    public string DateCompleted = "";
    /// <summary>
    /// Not part of the upload, and a download sets it to false.
    /// </summary>
    public bool IsPreAssessment;
    public int AttentionCognitiveComponent;
    public int MemoryCognitiveComponent;
    public int SpatialCognitiveComponent;
    public int FlexibilityCognitiveComponent;
    public int score_Total;
    public int ageGroup;
    public int userID;
    /// <summary>
    /// The four component texts start as the JSON literal null, which ComponentNode turns into a
    /// null member of the upload.
    /// </summary>
    public string memoryComponentJson = "null";
    public string attentionComponentJson = "null";
    public string spatialComponentJson = "null";
    public string decisionFlexibilityComponentJson = "null";
    /// <summary>
    /// The constructors leave these seven at 0; their order here is their order in the uploaded
    /// "components" array.
    /// </summary>
    public int score_Q1;
    public int score_Q2;
    public int score_Q3;
    public int score_Q4;
    public int score_Q5;
    public int score_Q6;
    public int score_Q7;

    /// <summary>An empty record, as a download or a stored copy is read into.</summary>
    public BrainTrainingAssessmentRecord()
    {
        savedDataType = SavedDataType.AssessmentRecord;
    }

    /// <summary>
    /// Scores a finished assessment and marks it as pending upload. A null list gives component
    /// score 0 and the text "null"; a null type gives an empty type.
    /// </summary>
    public BrainTrainingAssessmentRecord(int ageGroup, TrainingAndAssessment.ASSESSMENTTYPE? assessmentType, List<CognitiveComponentEntry>? attention, List<CognitiveComponentEntry>? memory,
        List<CognitiveComponentEntry>? spatial, List<CognitiveComponentEntry>? flexibility, bool isPreAssessment) : this()
    {
        uploadStatus = UploadStatus.Pending;
        this.ageGroup = ageGroup;
        this.assessmentType = assessmentType?.ToString() ?? "";
        DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow);
        IsPreAssessment = isPreAssessment;
        AttentionCognitiveComponent = CalculateScoreComponent(attention);
        MemoryCognitiveComponent = CalculateScoreComponent(memory);
        SpatialCognitiveComponent = CalculateScoreComponent(spatial);
        FlexibilityCognitiveComponent = CalculateScoreComponent(flexibility);
        // Adds components that are already rounded up, so the total can exceed the rounded raw
        // sum: four components of 10.2 give 4 x 11 = 44, not 41.
        score_Total = AttentionCognitiveComponent + MemoryCognitiveComponent + SpatialCognitiveComponent + FlexibilityCognitiveComponent;
        attentionComponentJson = GetComponentJson(attention);
        memoryComponentJson = GetComponentJson(memory);
        spatialComponentJson = GetComponentJson(spatial);
        decisionFlexibilityComponentJson = GetComponentJson(flexibility);
        userID = RecordServices.SignedInUserId();
    }

    /// <summary>
    /// The ceiling of the sum of score / maxScore x weight. An entry without a positive maximum counts nothing (it
    /// would divide by zero); rounding noise such as 69.9999999 must not push the ceiling over.
    /// </summary>
    public static int CalculateScoreComponent(List<CognitiveComponentEntry>? entries)
    {
        if (entries is null) return 0;
        double sum = 0;
        foreach (var e in entries)
        {
            // The negated comparison also skips a NaN maximum, which a test for <= 0 would let
            // through into the sum.
            if (e is null || !(e.maxScore > 0) || !float.IsFinite(e.score) || !float.IsFinite(e.weight)) continue;
            sum += (double)e.score / e.maxScore * e.weight;
        }
        // Rounding to four decimals comes first: 70.00001 becomes 70 and stays 70, while 70.0001
        // survives and gives 71.
        return (int)Math.Ceiling(Math.Round(sum, 4));
    }

    /// <summary>The entries as a JSON array of [score, maxScore, weight]; "null" without a list.</summary>
    public static string GetComponentJson(List<CognitiveComponentEntry>? entries)
    {
        if (entries is null) return "null";
        var a = new JsonArray();
        // Null entries are dropped, but entries the score skips for a bad maximum are still
        // listed.
        foreach (var e in entries)
            if (e is not null) a.Add(new JsonArray(Finite(e.score), Finite(e.maxScore), Finite(e.weight)));
        return a.ToJsonString();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they are stored as 0.
    /// </summary>
    static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    /// <summary>Whole days since completion; a date that cannot be read counts as long past.</summary>
    int DaysPassed() => SystemHelper.CalculateDaysPassed(SystemHelper.StringToDateTime(DateCompleted));

    /// <summary>
    /// Day 13 is the last valid one. A completion date in the future gives a negative count and
    /// passes here too; IsImpossible tells it apart.
    /// </summary>
    public bool IsValid() => DaysPassed() < ValidDays;

    public bool IsImpossible() => DaysPassed() < 0;

    /// <summary>The programme of the weakest component; ties go to attention, memory, spatial, then flexibility.</summary>
    public TrainingManager.ProgrammeType DetermineRecommendedProgramme()
    {
        // With attention 12, memory 9, spatial 9 and flexibility 15 the minimum is 9, and memory
        // wins because it is tested before spatial.
        int min = Math.Min(Math.Min(AttentionCognitiveComponent, MemoryCognitiveComponent), Math.Min(SpatialCognitiveComponent, FlexibilityCognitiveComponent));
        if (min == AttentionCognitiveComponent) return TrainingManager.ProgrammeType.Focus;
        if (min == MemoryCognitiveComponent) return TrainingManager.ProgrammeType.Memory;
        if (min == SpatialCognitiveComponent) return TrainingManager.ProgrammeType.Cross_Training;
        return TrainingManager.ProgrammeType.Executive;
    }

    // ---------------- server ----------------

    public override void SaveToServer()
    {
        if (SavingToServer) return;
        ServerDataSystem.UploadEntry(this, savedDataType, saveToLocalAfter: false, saveToLocalEvenWhenFail: false);
    }

    public override void OnSaveToServerFailed()
    {
        // Marks the module's data as not uploaded before the base class handles the failure.
        RecordServices.MarkUnuploadedBrainTrainingData();
        base.OnSaveToServerFailed();
    }

    protected internal override string? GetUploadPath(string? param) => HTTP.API_ASSESSMENTRECORD_TRESSILMODULE;

    protected internal override bool NeedsServerId => true;

    /// <summary>
    /// Takes the server's id for this record; text that is not an integer returns false and leaves
    /// assessmentID as it was.
    /// </summary>
    protected internal override bool AcceptServerId(string idText)
    {
        if (!RecordText.TryInt(idText, out var id)) return false;
        assessmentID = id;
        return true;
    }

    /// <summary>
    /// The component scores, the user id and the record's own id are not sent; the entries go as
    /// nested arrays rather than as strings.
    /// </summary>
    public override JsonObject? ConvertToUploadable(string? param = null) => new()
    {
        ["ageGroup"] = ageGroup,
        ["assessmentDate"] = DateCompleted,
        ["memoryComponent"] = ComponentNode(memoryComponentJson),
        ["attentionComponent"] = ComponentNode(attentionComponentJson),
        ["spatialComponent"] = ComponentNode(spatialComponentJson),
        ["decisionFlexibilityComponent"] = ComponentNode(decisionFlexibilityComponentJson),
        ["components"] = new JsonArray(score_Q1, score_Q2, score_Q3, score_Q4, score_Q5, score_Q6, score_Q7),
        ["overallScore"] = score_Total,
        ["type"] = assessmentType,
    };

    static JsonNode? ComponentNode(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Valid JSON that is not an array becomes null through the cast, and broken JSON through
        // the catch, so a damaged text costs its component but not the upload.
        try { return JsonNode.Parse(text) as JsonArray; }
        catch (JsonException) { return null; }
    }

    /// <summary>Reads one downloaded record; without a readable id, age group, total or owner it throws and changes nothing.</summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        var e = RecordText.Root(json);
        // The required members are all read into locals before the first field is assigned, which
        // is what keeps a failed read from leaving a half-changed record.
        if (!RecordText.TryIntMember(e, "id", out var id) || !RecordText.TryIntMember(e, "ageGroup", out var age)
            || !RecordText.TryIntMember(e, "overallScore", out var total)
            || !e.TryGetProperty("user", out var user) || !RecordText.TryIntMember(user, "id", out var owner))
            throw new FormatException("The assessment record cannot be read.");

        assessmentID = id;
        ageGroup = age;
        // From here on, an optional member that is missing keeps the field's present value.
        if (RecordText.Member(e, "assessmentDate") is { } date) DateCompleted = date;
        IsPreAssessment = false;
        if (e.TryGetProperty("components", out var items) && items.ValueKind == JsonValueKind.Array && items.GetArrayLength() > 0)
        {
            // Fixed at seven: a shorter array leaves the rest 0, further items are ignored, and an
            // unreadable item counts 0 but keeps its place, so 5, x, 3 gives 5, 0, 3, 0, 0, 0, 0.
            var q = new int[7];
            int i = 0;
            foreach (var item in items.EnumerateArray())
            {
                if (i == q.Length) break;
                q[i++] = RecordText.TryInt(RecordText.Of(item), out var v) ? v : 0;
            }
            (score_Q1, score_Q2, score_Q3, score_Q4, score_Q5, score_Q6, score_Q7) = (q[0], q[1], q[2], q[3], q[4], q[5], q[6]);
        }
        ReadComponent(e, "attentionComponent", ref attentionComponentJson);
        ReadComponent(e, "memoryComponent", ref memoryComponentJson);
        ReadComponent(e, "spatialComponent", ref spatialComponentJson);
        ReadComponent(e, "decisionFlexibilityComponent", ref decisionFlexibilityComponentJson);
        // Component scores are taken as sent and not recalculated from the entries just read.
        if (RecordText.TryIntMember(e, "attentionScore", out var a)) AttentionCognitiveComponent = a;
        if (RecordText.TryIntMember(e, "memoryScore", out var m)) MemoryCognitiveComponent = m;
        if (RecordText.TryIntMember(e, "spatialScore", out var s)) SpatialCognitiveComponent = s;
        if (RecordText.TryIntMember(e, "decisionFlexibilityScore", out var f)) FlexibilityCognitiveComponent = f;
        score_Total = total;
        if (RecordText.Member(e, "type") is { } type) assessmentType = type;
        userID = owner;
        // The data came from the server, so the Pending status set by the other constructor must
        // not remain.
        SetUploadStatus(UploadStatus.Uploaded);
    }

    static void ReadComponent(JsonElement e, string name, ref string field)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined) return;
        // Removing the quotes lets an array sent inside a JSON string read like a plain one:
        // "[[3,4,20]]" becomes [[3,4,20]]. An empty result or [] keeps the old text.
        string text = v.GetRawText().Replace("\"", "");
        if (text.Length > 0 && text != "[]") field = text;
    }

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(BrainTrainingAssessmentRecord));
        base.ParseFromLocalSerializedJSON(json);
    }
}

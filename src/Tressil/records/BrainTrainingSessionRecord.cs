using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;

namespace Tressil;

/// <summary>
/// A session of the brain-training module: its scores, the upload body, the separate upload of its mental-state
/// data (which goes first) and the reading of a session downloaded from the server.
/// </summary>
[Serializable]
public class BrainTrainingSessionRecord : SessionRecord
{
    public const int DefaultAttentionThreshold = 63;

    static readonly JsonSerializerOptions compact = new() { Encoder = RecordJson.Encoder, WriteIndented = false };
    static readonly JsonSerializerOptions indented = new() { Encoder = RecordJson.Encoder, WriteIndented = true };

    [SerializeField] protected string activityID = "";
    [SerializeField] protected int level;
    [SerializeField] protected int gameScore;
    [SerializeField] protected float eegScore;
    [SerializeField] protected float behaviourGameScore;
    [SerializeField] protected float cognitiveScore;
    [SerializeField] protected float difficultyScore;
    [SerializeField] protected int behaviourAttentionScore;
    [SerializeField] protected int behaviourMemoryScore;
    [SerializeField] protected int behaviourSpatialScore;
    [SerializeField] protected int behaviourDecisionScore;
    [SerializeField] protected int behaviourMultitaskScore;
    [SerializeField] protected int attentionThreshold;
    [SerializeField] protected float timePlayed;
    [SerializeField] protected string gameScoreFactors = "";
    [SerializeField] protected string behaviourScoreFactors = "";
    [SerializeField] protected string behaviourInfo = "";
    // The twins are what the session history file keeps; the saved-data archive keeps the compact texts instead.
    [NonSerialized] protected string gameScoreFactorsJObject = "";
    [NonSerialized] protected string behaviourScoreFactorsJObject = "";
    [NonSerialized] protected string behaviourInfoJObject = "";
    [SerializeField] protected string cortalinkVersion = "";
    [SerializeField] protected string deviceModel = "";
    [SerializeField] protected string deviceName = "";
    [SerializeField] protected string deviceType = "";
    [SerializeField] protected string devicePlatform = "";
    [SerializeField] protected string cortalinkMCUID = "";
    [SerializeField] protected int mssID = -1;

    [JsonIgnore] public bool UploadingMSS { get; private set; }

    /// <summary>
    /// The latest mental-state upload got no answer, or a server error: the session waits and goes with it later.
    /// Sent now, the session would stay on the server without its mental state for good.
    /// </summary>
    [JsonIgnore] public bool MSSUploadInterrupted { get; private set; }

    /// <summary>The record's text in the session history file it was read from; none for a record made here.</summary>
    [NonSerialized] internal SessionHistoryFile.StoredText? storedText;

    public BrainTrainingSessionRecord() : this("", "", "", 0, 0, 0, 0, CortalinkState.NO_CORTALINK, "", "", "", 0, 0, -1,
        0, 0, 0, 0, 0, 0, 0, null, null, null, "", "", "", "", "", "")
    { }

    /// <summary>A session from a finished play (or, with empty values, one about to be read from the server).</summary>
    public BrainTrainingSessionRecord(string? activityID, string? dateTimeStarted, string? dateTimeCompleted, int level, int gameScore,
        float averageAttention, float averageRelaxation, CortalinkState isWithCortalink, string? mentalState, string? sessionEvents,
        string? attachedFileFilename, float eegScore, float behaviourGameScore, float cognitiveScore,
        int behaviourAttentionScore, int behaviourMemoryScore, int behaviourSpatialScore, int behaviourDecisionScore, int behaviourMultitaskScore,
        int attentionThreshold, float timePlayed, JsonObject? behaviourInfo, JsonObject? gameScoreFactors, JsonObject? behaviourScoreFactors,
        string? cortalinkVersion, string? deviceModel, string? deviceName, string? deviceType, string? devicePlatform, string? cortalinkMCUID)
        : base(dateTimeStarted, dateTimeCompleted, averageAttention, averageRelaxation, isWithCortalink, mentalState, sessionEvents, attachedFileFilename)
    {
        this.activityID = activityID ?? "";
        this.level = level;
        this.gameScore = gameScore;
        this.eegScore = eegScore;
        this.behaviourGameScore = behaviourGameScore;
        this.cognitiveScore = cognitiveScore;
        difficultyScore = 0;
        this.behaviourAttentionScore = behaviourAttentionScore;
        this.behaviourMemoryScore = behaviourMemoryScore;
        this.behaviourSpatialScore = behaviourSpatialScore;
        this.behaviourDecisionScore = behaviourDecisionScore;
        this.behaviourMultitaskScore = behaviourMultitaskScore;
        this.attentionThreshold = attentionThreshold;
        this.timePlayed = timePlayed;
        this.behaviourInfo = CompactText(behaviourInfo);
        this.gameScoreFactors = CompactText(gameScoreFactors);
        this.behaviourScoreFactors = CompactText(behaviourScoreFactors);
        behaviourInfoJObject = TwinOf(this.behaviourInfo);
        gameScoreFactorsJObject = TwinOf(this.gameScoreFactors);
        behaviourScoreFactorsJObject = TwinOf(this.behaviourScoreFactors);
        this.cortalinkVersion = cortalinkVersion ?? "";
        this.deviceModel = deviceModel ?? "";
        this.deviceName = CleanDeviceName(deviceName);
        this.deviceType = deviceType ?? "";
        this.devicePlatform = devicePlatform ?? "";
        this.cortalinkMCUID = cortalinkMCUID ?? "";
        mssID = -1;
    }

    /// <summary>A session read back from the session history file, which keeps the twins instead of the compact texts.</summary>
    public BrainTrainingSessionRecord(string? activityID, string? dateTimeStarted, string? dateTimeCompleted, int level, int gameScore,
        float averageAttention, float averageRelaxation, CortalinkState isWithCortalink, string? mentalState, string? sessionEvents,
        string? attachedFileFilename, float eegScore, float behaviourGameScore, float cognitiveScore,
        int behaviourAttentionScore, int behaviourMemoryScore, int behaviourSpatialScore, int behaviourDecisionScore, int behaviourMultitaskScore,
        int attentionThreshold, float timePlayed, JsonObject? behaviourInfo, JsonObject? gameScoreFactors, JsonObject? behaviourScoreFactors,
        string? cortalinkVersion, string? deviceModel, string? deviceName, string? deviceType, string? devicePlatform, string? cortalinkMCUID,
        string? behaviourScoreFactorsJObject, string? behaviourInfoJObject, string? gameScoreFactorsJObject)
        : this(activityID, dateTimeStarted, dateTimeCompleted, level, gameScore, averageAttention, averageRelaxation, isWithCortalink,
            mentalState, sessionEvents, attachedFileFilename, eegScore, behaviourGameScore, cognitiveScore, behaviourAttentionScore,
            behaviourMemoryScore, behaviourSpatialScore, behaviourDecisionScore, behaviourMultitaskScore, attentionThreshold, timePlayed,
            behaviourInfo, gameScoreFactors, behaviourScoreFactors, cortalinkVersion, deviceModel, deviceName, deviceType, devicePlatform, cortalinkMCUID)
    {
        this.behaviourScoreFactorsJObject = behaviourScoreFactorsJObject ?? "";
        this.behaviourInfoJObject = behaviourInfoJObject ?? "";
        this.gameScoreFactorsJObject = gameScoreFactorsJObject ?? "";
        if (CompactFromTwin(this.behaviourScoreFactorsJObject) is { } bsf) this.behaviourScoreFactors = bsf;
        if (CompactFromTwin(this.behaviourInfoJObject) is { } bi) this.behaviourInfo = bi;
        if (CompactFromTwin(this.gameScoreFactorsJObject) is { } gsf) this.gameScoreFactors = gsf;
    }

    static string CompactText(JsonObject? o) => o is null ? "" : JsonBody.Compact(o);

    /// <summary>Makes the compact text and typed twin of a throwaway object, so that a run's first record does not set them up.</summary>
    internal static void WarmUpJson() => CompactFromTwin(TwinOf(CompactText(new JsonObject { ["Game_Id"] = "0", ["Game_Level"] = 1 })));

    /// <summary>The typed (indented) form of a compact object text; "" when the text is empty or no JSON.</summary>
    static string TwinOf(string text)
    {
        if (text.Length == 0) return "";
        try { return JsonNode.Parse(text)?.ToJsonString(indented) ?? ""; }
        catch (JsonException) { return ""; }
    }

    static string? CompactFromTwin(string twin)
    {
        if (twin.Length == 0 || twin.Trim() == "null") return null;
        try { return JsonNode.Parse(twin)?.ToJsonString(compact); }
        catch (JsonException) { return null; }
    }

    /// <summary>Device names go into comma-separated and hand-quoted texts elsewhere: no quotes, no commas.</summary>
    static string CleanDeviceName(string? name) => (name ?? "").Replace("\"", "").Replace(",", " ");

    // ---------------- upload ----------------

    public override void OnSaveToServerFailed()
    {
        RecordServices.MarkUnuploadedBrainTrainingData();
        base.OnSaveToServerFailed();
    }

    protected internal override string? GetUploadPath(string? param) => HTTP.API_UPLOADSESSION_TRESSILMODULE;

    protected internal override IEnumerator? BeforeUpload(string? param) => WaitForMentalState();

    IEnumerator WaitForMentalState()
    {
        if (mssID == -1 && !UploadingMSS) UploadMSSSeparately();
        while (UploadingMSS) yield return null;
    }

    protected internal override bool ReadyToUpload(string? param) => !MSSUploadInterrupted;

    // The mental-state id may be new on a repeat (its own upload repeated), the time zone may have changed: the
    // session is the same one.
    protected internal override string? UploadKeySource(string? param, string body)
    {
        if (JsonNode.Parse(body) is not JsonObject o) return body;
        o.Remove("mentalStateSession");
        o.Remove("timezone");
        return o.ToJsonString(compact);
    }

    static readonly System.Text.RegularExpressions.Regex statusLine = new(@"^HTTP/\S+ (\d{3})\b", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>No answer at all, or a 5xx: worth sending again. A refusal (4xx) would be refused again.</summary>
    static bool IsInterruption(string failureText)
    {
        var m = statusLine.Match(failureText);
        return !m.Success || int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 500;
    }

    public override JsonObject? ConvertToUploadable(string? param = null)
    {
        var body = new JsonObject
        {
            ["mentalStateSession"] = mssID,
            ["gameId"] = GetActivityID(),
            ["dateTimePlayed"] = dateTimeStarted,
            ["dateTimeCompleted"] = dateTimeCompleted,
            ["gameScore"] = gameScore,
            ["eegScore"] = Whole(eegScore),
            ["behaviourGameScore"] = Whole(behaviourGameScore),
            ["difficultyScore"] = difficultyScore,
            ["behaviourAttentionScore"] = behaviourAttentionScore,
            ["behaviourMemoryScore"] = behaviourMemoryScore,
            ["behaviourSpatialScore"] = behaviourSpatialScore,
            ["behaviourDecisionScore"] = behaviourDecisionScore,
            ["behaviourMultiTaskScore"] = behaviourMultitaskScore,
            ["attentionThreshold"] = attentionThreshold,
            ["millisecondsPlayed"] = Whole(timePlayed * 1000f),
        };
        if (cognitiveScore >= 0) body["cognitiveScore"] = Whole(cognitiveScore);
        body["behaviourInfo"] = ParseObject(behaviourInfo) ?? new JsonObject { ["Game_Id"] = activityID };
        body["gameScoreFactors"] = ParseObject(gameScoreFactors);
        body["behaviourScoreFactors"] = ParseObject(behaviourScoreFactors);
        body["level"] = level;
        body["timezone"] = SystemHelper.GetTimezone();
        if (cortalinkVersion.Length > 0) body["cortalinkVersion"] = cortalinkVersion;
        body["deviceModel"] = deviceModel;
        body["deviceName"] = deviceName;
        body["deviceType"] = deviceType;
        body["devicePlatform"] = devicePlatform;
        if (cortalinkMCUID.Length > 0) body["cortalinkMCUID"] = cortalinkMCUID;
        return body;
    }

    /// <summary>Truncated toward zero; a score that is not finite goes as 0 rather than as the integer limits.</summary>
    static int Whole(float value) => float.IsFinite(value) ? (int)value : 0;

    static JsonObject? ParseObject(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>Uploads the mental-state data on its own; its id goes into the session body. Failure leaves -1.</summary>
    public void UploadMSSSeparately()
    {
        UploadingMSS = true;
        MSSUploadInterrupted = false;
        var http = HTTP.instance;
        if (http is null)
        {
            Debug.LogError("Mental-state upload failed: no REST client.");
            mssID = -1;
            UploadingMSS = false;
            return;
        }
        // Written by a real JSON writer but without the upload job's array-in-text rule: the texts go as texts.
        var body = new JsonObject { ["mentalState"] = mentalState, ["sessionEvents"] = sessionEvents };
        http.POST(HTTP.API_UPLOADMENTALSTATESESSION_TRESSILMODULE, Encoding.UTF8.GetBytes(body.ToJsonString(compact)),
            HTTP.GetAPIHeader(SavedTokenSource.Current?.GetAccessToken()),
            answer =>
            {
                mssID = ReadNumericId(answer) ?? -1;
                UploadingMSS = false;
            },
            failure =>
            {
                Debug.LogError("Mental-state upload failed: " + HTTP.DescribeFailure(failure));
                mssID = -1;
                MSSUploadInterrupted = IsInterruption(failure);
                UploadingMSS = false;
            });
    }

    static int? ReadNumericId(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("id", out var id)) return null;
            string text = RecordText.Of(id);
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return null;
            d = Math.Truncate(d);
            return d is >= int.MinValue and <= int.MaxValue ? (int)d : null;
        }
        catch (JsonException) { return null; }
    }

    // ---------------- reading a server session ----------------

    /// <summary>Reads one session entry of the server; an entry this record cannot read is reported by an exception.</summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        if (!TryParseFromQueryResponseJSON(json)) throw new FormatException("The session entry cannot be read.");
    }

    /// <summary>Reads one session entry of the server; false (and nothing changed) when a required whole number is missing.</summary>
    public bool TryParseFromQueryResponseJSON(string json)
    {
        JsonElement e;
        try { e = RecordText.Root(json); }
        catch (JsonException) { return false; }
        return TryParseFromQueryResponseJSON(e);
    }

    /// <summary>The same reading from an element of an answer already parsed, which may be read from several workers at once.</summary>
    internal bool TryParseFromQueryResponseJSON(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return false;

        string[] required = { "behaviourGameScore", "behaviourAttentionScore", "behaviourDecisionScore", "behaviourMemoryScore",
            "behaviourMultiTaskScore", "behaviourSpatialScore", "difficultyScore", "eegScore", "gameScore", "level" };
        var v = new Dictionary<string, int>();
        foreach (var name in required)
        {
            if (!RecordText.TryIntMember(e, name, out var n)) return false;
            v[name] = n;
        }

        if (RecordText.Member(e, "id") is { } id) sessionID = id;
        behaviourGameScore = v["behaviourGameScore"];
        if (RecordText.TryIntMember(e, "cognitiveScore", out var c))
        {
            cognitiveScore = c == 0 ? -1 : c;
            isWithCortalink = CortalinkState.WITH_CORTALINK;
        }
        else
        {
            cognitiveScore = -1;
            isWithCortalink = CortalinkState.NO_CORTALINK;
        }
        behaviourAttentionScore = v["behaviourAttentionScore"];
        behaviourDecisionScore = v["behaviourDecisionScore"];
        behaviourMemoryScore = v["behaviourMemoryScore"];
        behaviourMultitaskScore = v["behaviourMultiTaskScore"];
        behaviourSpatialScore = v["behaviourSpatialScore"];
        difficultyScore = v["difficultyScore"];
        eegScore = v["eegScore"];
        gameScore = v["gameScore"];
        level = v["level"];
        if (RecordText.Member(e, "gameId") is { } game) activityID = game;
        if (RecordText.Member(e, "dateTimePlayed") is { } played) dateTimeStarted = played;
        if (RecordText.Member(e, "dateTimeCompleted") is { } completed) dateTimeCompleted = completed;

        ReadObject(e, "behaviourInfo", ref behaviourInfo, ref behaviourInfoJObject);
        ReadObject(e, "behaviourScoreFactors", ref behaviourScoreFactors, ref behaviourScoreFactorsJObject);
        ReadObject(e, "gameScoreFactors", ref gameScoreFactors, ref gameScoreFactorsJObject);

        if (e.TryGetProperty("mentalStateSession", out var mss) && RecordText.TryIntMember(mss, "id", out var mssId))
        {
            mssID = mssId;
            mentalState = RecordText.Member(mss, "mentalState") ?? "";
            sessionEvents = RecordText.Member(mss, "sessionEvents") ?? "";
        }
        if (RecordText.TryIntMember(e, "millisecondsPlayed", out var ms)) timePlayed = ms / 1000f;
        attentionThreshold = RecordText.TryIntMember(e, "attentionThreshold", out var t) ? t : DefaultAttentionThreshold;

        ReadDeviceText(e, "cortalinkVersion", ref cortalinkVersion);
        ReadDeviceText(e, "deviceModel", ref deviceModel);
        ReadDeviceText(e, "deviceName", ref deviceName);
        ReadDeviceText(e, "deviceType", ref deviceType);
        ReadDeviceText(e, "devicePlatform", ref devicePlatform);
        ReadDeviceText(e, "cortalinkMCUID", ref cortalinkMCUID);

        SetUploadStatus(UploadStatus.Uploaded);
        return true;
    }

    static void ReadObject(JsonElement e, string name, ref string compactText, ref string twin)
    {
        if (!e.TryGetProperty(name, out var value)) return;
        compactText = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : JsonSerializer.Serialize(value, compact);
        if (compactText.Length > 0 && compactText != "null") twin = TwinOf(compactText);
    }

    static void ReadDeviceText(JsonElement e, string name, ref string field)
    {
        if (RecordText.Member(e, name) is { Length: > 0 } text && !text.Equals("null", StringComparison.OrdinalIgnoreCase)) field = text;
    }

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(BrainTrainingSessionRecord));
        base.ParseFromLocalSerializedJSON(json);
        behaviourInfoJObject = TwinOf(behaviourInfo);
        gameScoreFactorsJObject = TwinOf(gameScoreFactors);
        behaviourScoreFactorsJObject = TwinOf(behaviourScoreFactors);
    }

    // ---------------- reads ----------------

    public void SetMSSID(int id) => mssID = id;
    public int GetMSSID() => mssID;
    public int GetLevel() => level;
    public int GetGameScore() => gameScore;
    public int GetBehaviourAttentionScore() => behaviourAttentionScore;
    public int GetBehaviourSpatialScore() => behaviourSpatialScore;
    public int GetBehaviourDecisionScore() => behaviourDecisionScore;
    public int GetBehaviourMemoryScore() => behaviourMemoryScore;
    public int GetBehaviourFlexibilityScore() => behaviourMultitaskScore;
    public float GetBrainScore() => eegScore;
    public float GetCognitiveScore() => cognitiveScore;
    public int GetAttentionThreshold() => attentionThreshold;
    public float GetTimePlayed() => timePlayed;
    public float GetDifficultyScore() => difficultyScore;

    /// <summary>The activity id as a number; 0 when the text is none.</summary>
    public int GetActivityID() => RecordText.TryInt(activityID, out var id) ? id : 0;

    /// <summary>The activity id as stored.</summary>
    public string GetActivityIDText() => activityID;

    /// <summary>The behaviour game score, at most 100; a higher stored value is lowered to 100 for good.</summary>
    public float GetBehaviourGameScore()
    {
        if (behaviourGameScore >= 100) behaviourGameScore = 100;
        return behaviourGameScore;
    }

    /// <summary>The mean of the behaviour scores that are above 0, truncated; 0 when none is.</summary>
    public int GetBehaviourScore()
    {
        int[] scores = { behaviourAttentionScore, behaviourMemoryScore, behaviourSpatialScore, behaviourDecisionScore, behaviourMultitaskScore };
        int counted = scores.Count(s => s > 0);
        return counted == 0 ? 0 : scores.Sum() / counted;
    }

    public JsonObject? GetBehaviourScoreFactors() => ReadFactors(behaviourScoreFactors);
    public JsonObject? GetGameScoreFactors() => ReadFactors(gameScoreFactors);

    static JsonObject? ReadFactors(string text) => text.Length == 0 || text.Contains("null", StringComparison.Ordinal) ? null : ParseObject(text);

    /// <summary>The three objects as the session history file keeps them (indented).</summary>
    public (string behaviourInfo, string gameScoreFactors, string behaviourScoreFactors) GetTwins() =>
        (behaviourInfoJObject, gameScoreFactorsJObject, behaviourScoreFactorsJObject);

    public string GetBehaviourInfo() => behaviourInfo;

    /// <summary>
    /// A separate record with the same values, sharing its texts: for a session the history file holds twice. Only
    /// for a record just read, which has no subscribers and no upload running to be copied along.
    /// </summary>
    internal BrainTrainingSessionRecord CopyOfStored() => (BrainTrainingSessionRecord)MemberwiseClone();

    /// <summary>What tells one play from another whatever its upload state: the activity, its start and its end.</summary>
    internal (string activity, string started, string completed) PlayKey => (activityID, dateTimeStarted, dateTimeCompleted);
}

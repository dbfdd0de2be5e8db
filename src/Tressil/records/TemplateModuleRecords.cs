/*
 * Keeps a player's progress and session history for the template module and exchanges both with
 * the server and local storage. TemplateModuleData holds one progress record per activity and a
 * list of sessions stored oldest first. Loading sends two queries whose parameter later picks the
 * path, the loading flag and the reader. SetActivityProgresses must run before stored data is
 * read, since ParseFromLocalSerializedJSON only fills positions that already exist. Progress and
 * session records each build their own upload body and read their own server answer, and a failed
 * upload flags the current saved token.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>Progress of one template activity over 10 levels (level n at index n - 1).</summary>
[Serializable]
public class TemplateActivityProgress : SavedData
{
    /// <summary>
    /// Sizes the per-level arrays and sets how many values a server array must supply.
    /// UnlockNextLevel holds its own literal 9, so both must change together.
    /// </summary>
    public const int LEVELS_COUNT = 10;

    public string templateActivityID = "";
    public float[] highestAttentionScore = new float[LEVELS_COUNT];
    public float[] highestRelaxationScore = new float[LEVELS_COUNT];
    /// <summary>
    /// In milliseconds, the unit IncreaseTimeSpent adds; a readable server value replaces the sum.
    /// </summary>
    public float timeSpent;
    /// <summary>
    /// A level number, not an index: it starts at 1, so the first level is open on a new record.
    /// </summary>
    public int maxUnlockedLevel = 1;
    public int[] highestScore = new int[LEVELS_COUNT];
    public bool[] passed = new bool[LEVELS_COUNT];
    public bool available;

    public TemplateActivityProgress() : this("", true) { }

    public TemplateActivityProgress(string activityID, bool available)
    {
        savedDataType = SavedDataType.ActivityProgress;
        templateActivityID = activityID ?? "";
        this.available = available;
    }

    /// <summary>
    /// Does nothing while an upload of this record is running. Both local-save arguments are false;
    /// the save after an accepted upload comes from the subscription that TemplateModuleData
    /// attaches.
    /// </summary>
    public override void SaveToServer()
    {
        if (SavingToServer) return;
        ServerDataSystem.UploadEntry(this, savedDataType, saveToLocalAfter: false, saveToLocalEvenWhenFail: false);
    }

    // The id comes from the catalogue or the server: escaped so it stays one path segment.
    protected internal override string? GetUploadPath(string? param) =>
        HTTP.API_TEMPLATEACTIVITYPROGRESS + "/" + Uri.EscapeDataString(templateActivityID);

    /// <summary>
    /// The activity id is absent because GetUploadPath puts it in the path, and available is not
    /// sent either. The arrays travel as strings, which Ten can read back.
    /// </summary>
    public override JsonObject? ConvertToUploadable(string? param = null) => new()
    {
        ["highestAttentionScore"] = Bracketed(highestAttentionScore.Select(v => v.ToString(CultureInfo.InvariantCulture))),
        ["highestRelaxationScore"] = Bracketed(highestRelaxationScore.Select(v => v.ToString(CultureInfo.InvariantCulture))),
        ["highestScore"] = Bracketed(highestScore.Select(v => v.ToString(CultureInfo.InvariantCulture))),
        ["maxUnlockedLevel"] = maxUnlockedLevel,
        ["passed"] = Bracketed(passed.Select(v => v ? "true" : "false")),
        ["timeSpent"] = timeSpent,
    };

    /// <summary>
    /// Scores 1.5 and 0 become the text "[1.5,0]". Callers format with the invariant culture,
    /// because a decimal comma would look like a separator between two values.
    /// </summary>
    static string Bracketed(IEnumerable<string> values) => "[" + string.Join(",", values) + "]";

    /// <summary>
    /// Sets the pending-upload flag on the current token first, then lets the base handle the
    /// failure; without a current token only the base step runs.
    /// </summary>
    public override void OnSaveToServerFailed()
    {
        SavedTokenSource.Current?.SetHasUnuploaded_TemplateModuleData(true);
        base.OnSaveToServerFailed();
    }

    /// <summary>
    /// An unreadable answer is logged and the record keeps its values; nothing is thrown for
    /// malformed JSON.
    /// </summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        if (!TryParseServerProgress(json)) Debug.LogWarning("A template progress from the server could not be read.");
    }

    /// <summary>Reads one element of the progress answer; false, with the record unchanged, when an array lacks 10 readable values.</summary>
    public bool TryParseServerProgress(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) return false;
            // All four arrays are read into locals before any field is assigned, so one bad array
            // cannot leave the record half updated.
            var attention = Ten(e, "highestAttentionScore", s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : (float?)null);
            var relaxation = Ten(e, "highestRelaxationScore", s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : (float?)null);
            var scores = Ten(e, "highestScore", s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (int?)null);
            var passes = Ten(e, "passed", s => bool.TryParse(s, out var v) ? v : (bool?)null);
            if (attention is null || relaxation is null || scores is null || passes is null) return false;

            // An answer without activityId keeps the id the record already has.
            templateActivityID = e.TryGetProperty("activityId", out var id) ? Text(id) : templateActivityID;
            highestAttentionScore = attention;
            highestRelaxationScore = relaxation;
            highestScore = scores;
            passed = passes;
            // Unlike the arrays, this and timeSpent are optional: a missing or unreadable value
            // keeps the current one. A level of 0 or below is also ignored, since levels count
            // from 1.
            if (e.TryGetProperty("maxUnlockedLevel", out var m) && int.TryParse(Text(m), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level > 0)
                maxUnlockedLevel = level;
            if (e.TryGetProperty("timeSpent", out var t) && float.TryParse(Text(t), NumberStyles.Float, CultureInfo.InvariantCulture, out var spent))
                timeSpent = spent;
            // The values now equal the server's, so nothing is left to upload.
            SetUploadStatus(UploadStatus.Uploaded);
            return true;
        }
        catch (JsonException)
        {
            // Malformed JSON gives the same result as a missing array, so callers have one failure
            // case to check.
            return false;
        }
    }

    /// <summary>
    /// Strips quotes so that a JSON string and a raw value end up alike: the array ["1","2"]
    /// becomes [1,2], as does the string "[1,2]".
    /// </summary>
    static string Text(JsonElement e) => (e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText()).Replace("\"", "").Trim();

    /// <summary>
    /// Takes the list either as a real JSON array or as a bracketed string, since Text flattens
    /// both before the split. Returns null when the property is missing, has fewer than 10 parts or
    /// holds a value that read rejects; parts after the tenth are ignored.
    /// </summary>
    static T[]? Ten<T>(JsonElement o, string name, Func<string, T?> read) where T : struct
    {
        if (!o.TryGetProperty(name, out var e)) return null;
        var parts = Text(e).Replace("[", "").Replace("]", "").Split(',');
        if (parts.Length < LEVELS_COUNT) return null;
        var values = new T[LEVELS_COUNT];
        for (int i = 0; i < LEVELS_COUNT; i++)
        {
            if (read(parts[i].Trim()) is not T v) return null;
            values[i] = v;
        }
        return values;
    }

    /// <summary>
    /// Passes this class's type explicitly, then hands the same text to the base for its share of
    /// the fields.
    /// </summary>
    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(TemplateActivityProgress));
        base.ParseFromLocalSerializedJSON(json);
    }

    /// <summary>
    /// Stops at level 10: 9 becomes 10, and 10 stays.
    /// </summary>
    public void UnlockNextLevel()
    {
        if (maxUnlockedLevel <= 9) maxUnlockedLevel++;
    }

    /// <summary>
    /// Stores the level as given; the upper limit is applied only in UnlockNextLevel.
    /// </summary>
    public void SetMaxUnlockedLevel(int level) => maxUnlockedLevel = level;
    public int GetMaxUnlockedLevel() => maxUnlockedLevel;
    public string GetActivityID() => templateActivityID;

    /// <summary>
    /// Level 3 sets passed[2]; a level outside the array, such as 0, changes nothing. A null or
    /// empty array is replaced first, so the write has a slot to go to.
    /// </summary>
    public void PassLevel(int level)
    {
        if (passed is null || passed.Length == 0) passed = new bool[LEVELS_COUNT];
        if (InRange(level, passed.Length)) passed[level - 1] = true;
    }

    /// <summary>
    /// May replace a null or empty array although it only answers a question. Levels out of range
    /// count as not passed.
    /// </summary>
    public bool IsPassed(int level)
    {
        if (passed is null || passed.Length == 0) passed = new bool[LEVELS_COUNT];
        return InRange(level, passed.Length) && passed[level - 1];
    }

    /// <summary>
    /// Overwrites without comparing, so a lower score replaces a higher one; a caller that wants
    /// the maximum must compare with GetHighestScore first.
    /// </summary>
    public void SetHighestScore(int level, int score)
    {
        if (highestScore is null || highestScore.Length == 0) highestScore = new int[LEVELS_COUNT];
        if (InRange(level, highestScore.Length)) highestScore[level - 1] = score;
    }

    /// <summary>
    /// Returns 0 both for a level out of range and for one with no score yet.
    /// </summary>
    public int GetHighestScore(int level)
    {
        if (highestScore is null || highestScore.Length == 0) highestScore = new int[LEVELS_COUNT];
        return InRange(level, highestScore.Length) ? highestScore[level - 1] : 0;
    }

    /// <summary>
    /// Checks against the actual array length rather than LEVELS_COUNT, because the arrays are
    /// public and may hold another length.
    /// </summary>
    static bool InRange(int level, int length) => level >= 1 && level <= length;

    public void IncreaseTimeSpent(float milliseconds) => timeSpent += milliseconds;
}

/// <summary>
/// One template session. Its own fields and what they add to the session upload and the session answer; the
/// rest of a session record comes from its base.
/// </summary>
[Serializable]
public class TemplateSessionRecord : SessionRecord
{
    public string activityID = "";
    public int level;
    public int activityScore;

    public TemplateSessionRecord() : this("", 0, 0) { }

    /// <summary>A session with only the template module's own values (the rest empty), for lists and tests.</summary>
    public TemplateSessionRecord(string activityID, int level, int activityScore)
        : this(activityID, "", "", level, activityScore, CortalinkState.NO_CORTALINK, "", 0, 0, "", "") { }

    /// <summary>
    /// The order differs from the base constructor: mentalState comes before the two averages here,
    /// and level and activityScore are adjacent ints that the compiler will not catch if swapped.
    /// </summary>
    public TemplateSessionRecord(string? activityID, string? dateTimeStarted, string? dateTimeCompleted, int level, int activityScore,
        CortalinkState isWithCortalink, string? mentalState, float averageAttention, float averageRelaxation, string? sessionEvents,
        string? attachedFileFilename)
        : base(dateTimeStarted, dateTimeCompleted, averageAttention, averageRelaxation, isWithCortalink, mentalState, sessionEvents, attachedFileFilename)
    {
        this.activityID = activityID ?? "";
        this.level = level;
        this.activityScore = activityScore;
    }

    protected internal override string? GetUploadPath(string? param) => HTTP.API_UPLOADSESSION_TEMPLATEMODULE;

    /// <summary>
    /// Extends the session body built by the base, so a key added there is sent for template
    /// sessions too.
    /// </summary>
    public override JsonObject? ConvertToUploadable(string? param = null)
    {
        var body = base.ConvertToUploadable(param) ?? new JsonObject();
        body["activityId"] = activityID;
        body["activityScore"] = activityScore;
        body["level"] = level;
        return body;
    }

    /// <summary>
    /// Reads its own three values, then the base parses the same text again for the common ones and
    /// marks the record uploaded. Missing or unreadable values keep the current ones, but malformed
    /// JSON throws, unlike in TemplateActivityProgress.
    /// </summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        using (var doc = JsonDocument.Parse(json))
        {
            var e = doc.RootElement;
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("activityId", out var a)) activityID = Text(a);
                if (e.TryGetProperty("activityScore", out var s) && int.TryParse(Text(s), NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) activityScore = score;
                if (e.TryGetProperty("level", out var l) && int.TryParse(Text(l), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv)) level = lv;
            }
        }
        base.ParseFromQueryResponseJSON(json, param);
    }

    static string Text(JsonElement e) => (e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText()).Replace("\"", "").Trim();

    public override void OnSaveToServerFailed()
    {
        SavedTokenSource.Current?.SetHasUnuploaded_TemplateModuleData(true);
        base.OnSaveToServerFailed();
    }

    /// <summary>
    /// Each class in the chain reads with its own type: this one first, then SessionRecord through
    /// the base call.
    /// </summary>
    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(TemplateSessionRecord));
        base.ParseFromLocalSerializedJSON(json);
    }
}

/// <summary>
/// The template module's saved state: its session history and activity progress, in one per-user archive. A module
/// data like the training module's, except that its history lives in that archive rather than in a file of its own,
/// so the base's session-file operations (nothing, a complete task, nothing) stand.
/// </summary>
[Serializable]
public class TemplateModuleData : ModuleData
{
    /// <summary>
    /// These two values tie a query to its handling: LoadFromServer sends them, and BeforeQuery,
    /// GetQueryPath and ParseFromQueryResponseJSON branch on them. A new query needs a case in
    /// each.
    /// </summary>
    public const string SESSION_QUERY = SESSION_PARAM;
    public const string PROGRESS_QUERY = PROGRESS_PARAM;

    public List<TemplateSessionRecord> sessionHistory = new();
    public List<TemplateActivityProgress> activityProgresses = new();

    // The worker that appends a session and the main thread never touch the history at the same time; the lock
    // covers appends that overlap each other.
    [NonSerialized] readonly object historyLock = new();

    public override void LoadFromServer()
    {
        if (LoadingFromServer) return;
        ServerDataSystem.QueryEntry(this, savedDataType, PROGRESS_QUERY);
        ServerDataSystem.QueryEntry(this, savedDataType, SESSION_QUERY);
    }

    /// <summary>
    /// Raises the loading flag that belongs to the query; null means there is no routine to run
    /// beforehand.
    /// </summary>
    protected internal override IEnumerator? BeforeQuery(string? param)
    {
        if (param == SESSION_QUERY) LoadingSessionHistoryFromServer = true;
        else if (param == PROGRESS_QUERY) LoadingProgressesFromServer = true;
        return null;
    }

    protected internal override string? GetQueryPath(string? param) => param switch
    {
        SESSION_QUERY => ServerDataSystem.TemplateSessionsQuery(),
        PROGRESS_QUERY => HTTP.API_TEMPLATEACTIVITYPROGRESS,
        _ => null,
    };

    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        if (param == SESSION_QUERY) ReadSessions(json);
        else if (param == PROGRESS_QUERY) ReadProgresses(json);
    }

    void ReadSessions(string json)
    {
        using (var doc = JsonDocument.Parse(json))
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("data", out var data)
                && data.ValueKind == JsonValueKind.Array && data.GetArrayLength() > 0)
            {
                // Filled apart from sessionHistory, so an exception in any element leaves the
                // existing history in place. An empty or missing data array also keeps it.
                var read = new List<TemplateSessionRecord>();
                foreach (var e in data.EnumerateArray())
                {
                    var record = new TemplateSessionRecord();
                    record.ParseFromQueryResponseJSON(e.GetRawText());
                    read.Add(record);
                }
                // An answer of C, B, A is kept as A, B, C, which matches AddSessionToHistory
                // adding new sessions at the end.
                read.Reverse(); // the answer is newest first; the history stands oldest first
                sessionHistory = read;
            }
        }
        SetUploadStatus(UploadStatus.Uploaded);
    }

    void ReadProgresses(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
        // Made a list because it is walked once per local record below; the elements are valid
        // only while doc is open.
        var elements = doc.RootElement.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).ToList();
        // With no catalogue records yet, the server's list is adopted as it stands. An unreadable
        // element ends the read, and those added before it stay.
        if (activityProgresses.Count == 0)
        {
            foreach (var e in elements)
            {
                var progress = new TemplateActivityProgress("", true);
                if (!progress.TryParseServerProgress(e.GetRawText())) return;
                activityProgresses.Add(progress);
            }
            return;
        }
        // Otherwise the local records decide: server activities without a local match are ignored.
        // Matches are updated in place, which keeps their event subscriptions.
        foreach (var progress in activityProgresses)
        {
            foreach (var e in elements)
            {
                if (!e.TryGetProperty("activityId", out var id)) continue;
                // Cleaned the same way as in TemplateActivityProgress, so ids compare equal
                // whether sent as a string or a number.
                string text = (id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : id.GetRawText()).Replace("\"", "").Trim();
                if (text != progress.templateActivityID) continue;
                if (!progress.TryParseServerProgress(e.GetRawText())) return;
                break;
            }
        }
    }

    /// <summary>
    /// Appends a template session on a worker; the main thread waits for the task (polled once a frame) before it
    /// reads the history. Other sessions are no part of this history and change nothing.
    /// </summary>
    public override Task AddSessionToHistory(SessionRecord record)
    {
        if (record is not TemplateSessionRecord session) return Task.CompletedTask;
        return Task.Run(() =>
        {
            lock (historyLock) sessionHistory.Add(session);
        });
    }

    /// <summary>A routine that adds the session and ends in the first frame after the append.</summary>
    public IEnumerator AddSessionToHistory_IEnum(TemplateSessionRecord record)
    {
        yield return new WaitForTask(AddSessionToHistory(record));
    }

    /// <summary>
    /// Copies the list but shares the records. It takes no lock, so wait for the task from
    /// AddSessionToHistory before calling it.
    /// </summary>
    public override TemplateSessionRecord[] GetSessionHistory() => sessionHistory.ToArray();

    /// <summary>
    /// Array rows already count as read-only lists, so the cast only selects the other overload and
    /// copies nothing.
    /// </summary>
    public override void SetActivityProgresses(IEnumerable<string[]> catalogueRows) => SetActivityProgresses((IEnumerable<IReadOnlyList<string>>)catalogueRows);

    /// <summary>One available progress record per catalogue row (cell 0 the activity id), each saving this data when its upload is accepted.</summary>
    public void SetActivityProgresses(IEnumerable<IReadOnlyList<string>> catalogueRows)
    {
        var list = new List<TemplateActivityProgress>();
        foreach (var row in catalogueRows)
        {
            if (row.Count == 0) continue;
            var progress = new TemplateActivityProgress(row[0], true);
            progress.e_OnSaveToServerSuccessful += SaveToLocalSoon;
            list.Add(progress);
        }
        // Replaces the former records together with their progress, so stored or server progress
        // has to be read again afterwards.
        activityProgresses = list;
    }

    /// <summary>
    /// Compares ids exactly, including case, and gives null when no activity matches.
    /// </summary>
    public TemplateActivityProgress? GetActivityProgress(string activityID) => activityProgresses.FirstOrDefault(p => p.templateActivityID == activityID);
    public override TemplateActivityProgress[] GetActivityProgresses() => activityProgresses.ToArray();

    /// <summary>
    /// Takes the stored history, and for each catalogue activity its stored progress when there is one; stored
    /// progress of activities no longer in the catalogue is dropped.
    /// </summary>
    public override void ParseFromLocalSerializedJSON(string json)
    {
        // Read into a separate object so that the stored list cannot overwrite the catalogue's
        // records, which decide which activities exist and in what order.
        var stored = new TemplateModuleData();
        RecordJson.ReadDeclared(stored, json, typeof(TemplateModuleData));
        sessionHistory = stored.sessionHistory;
        for (int i = 0; i < activityProgresses.Count; i++)
        {
            var twin = stored.activityProgresses.FirstOrDefault(p => p.templateActivityID == activityProgresses[i].templateActivityID);
            // An activity without stored progress keeps its fresh catalogue record, already
            // subscribed.
            if (twin is null) continue;
            // The catalogue record's subscription (save on accepted upload) goes with the position.
            twin.e_OnSaveToServerSuccessful += SaveToLocalSoon;
            activityProgresses[i] = twin;
        }
        base.ParseFromLocalSerializedJSON(json);
    }
}

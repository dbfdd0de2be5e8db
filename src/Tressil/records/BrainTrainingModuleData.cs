using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Tressil;

/// <summary>
/// The training module's per-user state: the activity progress of every catalogue activity, the assessment
/// records, the active or recommended programme, the highest cognitive score per category and the session history,
/// which lives in the session history file rather than in the archive.
/// </summary>
[Serializable]
public class BrainTrainingModuleData : ModuleData
{
    public const string HIGHESTSCORE_PARAM = "highestScore";
    public const string HIGHESTCOGNITIVESCORE_PARAM = "highestCognitiveScore";
    public const string ASSESSMENT_PARAM = "assessment";
    public const string TRAINING_PARAM = "training";

    /// <summary>Completion time of the newest downloaded session with a cognitive score; "" before any.</summary>
    public static string LatestSessionDate = "";

    /// <summary>The UTC clock of the file-aside stamps; tests fix it.</summary>
    public static Func<DateTime> utcNow = () => DateTime.UtcNow;

    public List<BrainTrainingActivityProgress> activityProgresses = new();
    public List<BrainTrainingAssessmentRecord> assessmentRecords = new();
    public BrainTrainingProgramme? activeTrainingProgramme;
    public bool trainingEndPromptSeen;
    public string trainingIDsToDelete = "";
    public int highestAttentionCognitiveScore = -1;
    public int highestSpatialCognitiveScore = -1;
    public int highestDecisionCognitiveScore = -1;
    public int highestMemoryCognitiveScore = -1;
    public int highestFlexibilityCognitiveScore = -1;
    /// <summary>
    /// Sessions the history file could not take yet, kept with the module data so that they outlive the run, and
    /// added to the history before the next session; a session leaves once the history file holds it.
    /// </summary>
    public List<BrainTrainingSessionRecord> sessionsNotInHistory = new();

    [JsonIgnore] public bool LoadingHighestScoresFromServer { get; set; }
    [JsonIgnore] public bool LoadingAssessmentFromServer { get; set; }
    [JsonIgnore] public bool LoadingTrainingFromServer { get; set; }
    /// <summary>True from the cognitive-score query's start, through its wait for the other queries, to its answer.</summary>
    [JsonIgnore] public bool LoadingCognitiveScoresFromServer { get; set; }

    /// <summary>Where the session history file of this object lives; fixed when it is made, so a worker never asks the sign-in state.</summary>
    [NonSerialized] readonly string historyPath;

    public BrainTrainingModuleData() : base(readCopy: false)
    {
        // Not SessionHistoryFile.PathForUser: that would set up the file's serializers (tens of milliseconds) here on
        // the main thread; the workers that read and write the file set them up.
        historyPath = LocalDataSystem.GetUserSavePath() + SessionHistoryFile.FileName;
    }

    /// <summary>What an archive holds, read into records of its own on the archive worker: it asks nothing of the sign-in state.</summary>
    BrainTrainingModuleData(bool readCopy) : base(readCopy) => historyPath = "";

    // ---------------- server ----------------

    public override void LoadFromServer()
    {
        if (LoadingFromServer) return;
        foreach (var kind in new[] { PROGRESS_PARAM, SESSION_PARAM, HIGHESTSCORE_PARAM, HIGHESTCOGNITIVESCORE_PARAM, ASSESSMENT_PARAM })
            ServerDataSystem.QueryEntry(this, SavedDataType.ModuleData, kind);
    }

    public void LoadTrainingFromServer() => ServerDataSystem.QueryEntry(this, SavedDataType.ModuleData, TRAINING_PARAM);

    protected internal override string? GetQueryPath(string? param) => param switch
    {
        SESSION_PARAM => ServerDataSystem.BrainTrainingSessionsQuery(DateTime.UtcNow),
        PROGRESS_PARAM => HTTP.API_GAMESTATE_TRESSILMODULE,
        HIGHESTSCORE_PARAM => HTTP.API_QUERYHIGHESTSCORE_TRESSILMODULE,
        HIGHESTCOGNITIVESCORE_PARAM => ServerDataSystem.HighestCognitiveScoreQuery(LatestSessionDate),
        ASSESSMENT_PARAM => ServerDataSystem.AssessmentsQuery(),
        TRAINING_PARAM => ServerDataSystem.TrainingRecordsQuery(),
        _ => null,
    };

    /// <summary>Sets the query's busy flag; the cognitive-score window waits for the session list and the other score query first.</summary>
    protected internal override System.Collections.IEnumerator? BeforeQuery(string? param) => SetQueryFlag_IEnum(param);

    System.Collections.IEnumerator SetQueryFlag_IEnum(string? param)
    {
        switch (param)
        {
            case SESSION_PARAM: LoadingSessionHistoryFromServer = true; break;
            case PROGRESS_PARAM: LoadingProgressesFromServer = true; break;
            case HIGHESTSCORE_PARAM: LoadingHighestScoresFromServer = true; break;
            case HIGHESTCOGNITIVESCORE_PARAM:
                // Busy while it waits too: the other flags may all be down for a frame between the best-score answer
                // and this query's start.
                LoadingCognitiveScoresFromServer = true;
                // The window ends at the newest downloaded session, which is known only once the session list has been
                // processed, not merely answered.
                while (LoadingSessionHistoryFromServer || LoadingHighestScoresFromServer || BrainTrainingModule.ProcessingSessionQuery) yield return null;
                LoadingHighestScoresFromServer = true;
                break;
            case ASSESSMENT_PARAM: LoadingAssessmentFromServer = true; break;
            case TRAINING_PARAM: LoadingTrainingFromServer = true; break;
        }
    }

    public override void OnLoadFromServerSuccessful(string? param = null)
    {
        base.OnLoadFromServerSuccessful(param);
        ClearQueryFlag(param);
    }

    public override void OnLoadFromServerFailed(string? param = null)
    {
        base.OnLoadFromServerFailed(param);
        ClearQueryFlag(param);
    }

    void ClearQueryFlag(string? param)
    {
        switch (param)
        {
            case HIGHESTSCORE_PARAM: LoadingHighestScoresFromServer = false; break;
            case HIGHESTCOGNITIVESCORE_PARAM: LoadingHighestScoresFromServer = LoadingCognitiveScoresFromServer = false; break;
            case ASSESSMENT_PARAM: LoadingAssessmentFromServer = false; break;
            case TRAINING_PARAM: LoadingTrainingFromServer = false; break;
        }
    }

    public override bool IsLoading() => base.IsLoading() || LoadingHighestScoresFromServer || LoadingCognitiveScoresFromServer || LoadingAssessmentFromServer;

    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        switch (param)
        {
            case SESSION_PARAM:
                BrainTrainingModule.ProcessSessionAnswer(this, json);
                SetUploadStatus(UploadStatus.Uploaded);
                break;
            case PROGRESS_PARAM: ReadProgressAnswer(json, PROGRESS_PARAM, idFromMember: false); break;
            case HIGHESTSCORE_PARAM or HIGHESTCOGNITIVESCORE_PARAM:
                if (json.Length > 0) ReadProgressAnswer(json, param, idFromMember: true);
                break;
            case ASSESSMENT_PARAM: ReadAssessmentAnswer(json); break;
            case TRAINING_PARAM:
                if (json.Length > 0) ReadTrainingAnswer(json);
                break;
        }
    }

    void ReadProgressAnswer(string json, string kind, bool idFromMember)
    {
        JsonElement data;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out data)
            || data.ValueKind != JsonValueKind.Object) return;
        if (activityProgresses.Count == 0)
        {
            foreach (var member in data.EnumerateObject())
            {
                var progress = new BrainTrainingActivityProgress(idFromMember ? member.Name.Trim() : "", true);
                progress.ParseFromQueryResponseJSON(member.Value.GetRawText(), kind);
                activityProgresses.Add(progress);
            }
            return;
        }
        foreach (var progress in activityProgresses)
            if (data.TryGetProperty(progress.GetActivityID(), out var value))
                progress.ParseFromQueryResponseJSON(value.GetRawText(), kind);
    }

    void ReadAssessmentAnswer(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data)
            || data.ValueKind != JsonValueKind.Array) return;
        int userId = RecordServices.SignedInUserId();
        var read = new List<BrainTrainingAssessmentRecord>();
        foreach (var element in data.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("user", out var user)
                || !RecordText.TryIntMember(user, "id", out var owner) || owner != userId) continue;
            var record = new BrainTrainingAssessmentRecord(0, null, null, null, null, null, false);
            // One element that cannot be read drops the whole answer: the exception leaves the list as it was.
            record.ParseFromQueryResponseJSON(element.GetRawText());
            read.Add(record);
        }
        assessmentRecords = read;
    }

    void ReadTrainingAnswer(string json)
    {
        SetRecommendedTrainingFromLatestAssessment();
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data)
            || data.ValueKind != JsonValueKind.Array) return;
        if (data.GetArrayLength() == 0)
        {
            if (activeTrainingProgramme is not null) return;
            var latestOnly = GetLatestAssessmentRecord();
            activeTrainingProgramme = latestOnly is not null && latestOnly.IsValid()
                ? new BrainTrainingProgramme(latestOnly.DetermineRecommendedProgramme(), latestOnly.assessmentID)
                : null;
            return;
        }

        var t = data[0];
        var latest = GetLatestAssessmentRecord();
        if (latest is null) return;
        string start = (RecordText.Member(t, "startDate") ?? "").Replace("\"", "").Trim();
        if (!t.TryGetProperty("trainingProgramme", out var tp) || !RecordText.TryIntMember(tp, "id", out var catalogueId)) return;
        var catalogue = TrainingManager.instance?.GetTrainingProgrammeList()?.GetTrainingProgramme(catalogueId);
        if (catalogue is null) return;
        int duration = catalogue.duration;
        if (latest.IsValid()
            && SystemHelper.StringToDateTime(start).AddDays(duration - 1).Date <= SystemHelper.StringToDateTime(latest.DateCompleted).Date)
            trainingEndPromptSeen = true;
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.None, 0);
        if (!p.TryParseServerRecord(t.GetRawText())) return;
        ApplyRestoreRule(p, start, duration);
    }

    // ---------------- programmes ----------------

    static int DaysSince(string dateTimeText) => SystemHelper.CalculateDaysPassed(SystemHelper.StringToDateTime(dateTimeText));

    /// <summary>A fresh recommendation from the latest assessment when it is at most 13 days old; else none.</summary>
    public void SetRecommendedTrainingFromLatestAssessment()
    {
        if (RecommendFromLatestAssessment()) SaveToLocalSoon();
    }

    /// <summary>The recommendation without its save; true when there is one.</summary>
    bool RecommendFromLatestAssessment()
    {
        var latest = GetLatestAssessmentRecord();
        activeTrainingProgramme = null;
        if (latest is null) return false;
        int a = DaysSince(latest.DateCompleted);
        if (a < 0 || a > 13) return false;
        activeTrainingProgramme = new BrainTrainingProgramme(latest.DetermineRecommendedProgramme(), latest.assessmentID);
        return true;
    }

    enum RestoreOutcome { NotYet, Active, Replaced }

    /// <summary>Keeps a started programme while it runs; at its end or after it sets the prompt and recommends afresh.</summary>
    RestoreOutcome ApplyRestoreRule(BrainTrainingProgramme p, string startText, int duration)
    {
        int d = DaysSince(startText);
        if (d < 0) return RestoreOutcome.NotYet;
        bool lastDayDone = p.GetScheduleForToday()?.AreAllGamesPassed() ?? false;
        if (d < duration - 1 || (d == duration - 1 && !lastDayDone))
        {
            activeTrainingProgramme = p;
            return RestoreOutcome.Active;
        }
        var manager = TrainingManager.instance;
        if (manager is not null)
        {
            if (d == duration - 1) manager.PromptTrainingEnded = true;
            else manager.PromptTrainingExpired = true;
            manager.AttemptedAtLeast90percent = p.GetAttemptPercentage() >= 0.9f;
        }
        activeTrainingProgramme = RecommendationWithoutLowerBound();
        return RestoreOutcome.Replaced;
    }

    BrainTrainingProgramme? RecommendationWithoutLowerBound()
    {
        var latest = GetLatestAssessmentRecord();
        if (latest is null || DaysSince(latest.DateCompleted) > 13) return null;
        return new BrainTrainingProgramme(latest.DetermineRecommendedProgramme(), latest.assessmentID);
    }

    // ---------------- local archive ----------------

    public override void ParseFromLocalSerializedJSON(string json) => TakeStored(ReadStored(json), json);

    // The stored module data (about 14 KB: every activity's progress, the assessments, the programme) took 8-25 ms to
    // read into its records: read on the archive worker into a copy of its own, which the main thread then takes.
    // The load's save then takes the record's JSON on the main thread, whose first writing sets up the reflection over
    // every stored field (3-4 ms): written once here from the copy instead.
    protected internal override object? ReadLocalOnWorker(string json)
    {
        var stored = ReadStored(json);
        RecordJson.Serialize(stored);
        return stored;
    }

    protected internal override void TakeLocalRead(object read, string json) => TakeStored((BrainTrainingModuleData)read, json);

    /// <summary>The archive's records in a read copy. Touches no other object, so the archive worker may run it.</summary>
    static BrainTrainingModuleData ReadStored(string json)
    {
        var stored = new BrainTrainingModuleData(readCopy: true);
        RecordJson.ReadDeclared(stored, json, typeof(BrainTrainingModuleData),
            nameof(activityProgresses), nameof(assessmentRecords), nameof(activeTrainingProgramme), nameof(sessionsNotInHistory));
        stored.activityProgresses = ReadList<BrainTrainingActivityProgress>(json, nameof(activityProgresses));
        stored.assessmentRecords = ReadList<BrainTrainingAssessmentRecord>(json, nameof(assessmentRecords));
        stored.activeTrainingProgramme = ReadProgramme(json);
        stored.sessionsNotInHistory = ReadList<BrainTrainingSessionRecord>(json, nameof(sessionsNotInHistory));
        return stored;
    }

    /// <summary>Puts the read copy's records in place of these, keeping the catalogue's activities and the waiting sessions.</summary>
    void TakeStored(BrainTrainingModuleData stored, string json)
    {
        if (activityProgresses.Count < stored.activityProgresses.Count) activityProgresses = stored.activityProgresses;
        else
        {
            for (int i = 0; i < activityProgresses.Count; i++)
            {
                var twin = stored.activityProgresses.FirstOrDefault(p => p.GetActivityID() == activityProgresses[i].GetActivityID());
                if (twin is not null) activityProgresses[i] = twin;
            }
        }
        foreach (var progress in activityProgresses)
        {
            progress.e_OnSaveToServerSuccessful -= SaveToLocalSoon;
            progress.e_OnSaveToServerSuccessful += SaveToLocalSoon;
        }
        assessmentRecords = stored.assessmentRecords;
        // Sessions waiting in memory (a reload of the same user's data) stay; the stored ones join them once.
        foreach (var waiting in stored.sessionsNotInHistory)
            if (!sessionsNotInHistory.Any(s => s.PlayKey == waiting.PlayKey)) sessionsNotInHistory.Add(waiting);
        trainingEndPromptSeen = stored.trainingEndPromptSeen;
        trainingIDsToDelete = stored.trainingIDsToDelete;
        highestAttentionCognitiveScore = stored.highestAttentionCognitiveScore;
        highestSpatialCognitiveScore = stored.highestSpatialCognitiveScore;
        highestDecisionCognitiveScore = stored.highestDecisionCognitiveScore;
        highestMemoryCognitiveScore = stored.highestMemoryCognitiveScore;
        highestFlexibilityCognitiveScore = stored.highestFlexibilityCognitiveScore;
        base.ParseFromLocalSerializedJSON(json);

        // Every save here goes to the archive worker: the encryption's key derivation alone would hold the frame that
        // took the archive's records.
        bool recommended = RecommendFromLatestAssessment();
        var p = stored.activeTrainingProgramme;
        if (p is not null && p.GetProgrammeType() != TrainingManager.ProgrammeType.None && p.HasStarted())
        {
            p.SetScheduleForToday();
            if (ApplyRestoreRule(p, p.GetDateTimeStarted(), p.GetTotalDays()) != RestoreOutcome.NotYet || recommended) SaveToLocalSoon();
            return;
        }
        if (activeTrainingProgramme is null) activeTrainingProgramme = RecommendationWithoutLowerBound();
        SaveToLocalSoon();
    }

    static List<T> ReadList<T>(string json, string key) where T : SavedData, new()
    {
        var list = new List<T>();
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty(key, out var items) || items.ValueKind != JsonValueKind.Array) return list;
        foreach (var item in items.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) continue;
            var record = new T();
            record.ParseFromLocalSerializedJSON(item.GetRawText());
            list.Add(record);
        }
        return list;
    }

    static BrainTrainingProgramme? ReadProgramme(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty(nameof(activeTrainingProgramme), out var p) || p.ValueKind != JsonValueKind.Object) return null;
        var programme = new BrainTrainingProgramme();
        programme.ParseFromLocalSerializedJSON(p.GetRawText());
        return programme;
    }

    // ---------------- activity progress and assessments ----------------

    public override void SetActivityProgresses(IEnumerable<string[]> catalogueRows)
    {
        var list = new List<BrainTrainingActivityProgress>();
        foreach (var row in catalogueRows)
        {
            if (row.Length == 0) continue;
            var progress = new BrainTrainingActivityProgress(row[0], true);
            progress.e_OnSaveToServerSuccessful += SaveToLocalSoon;
            list.Add(progress);
        }
        activityProgresses = list;
    }

    public BrainTrainingActivityProgress? GetActivityProgress(string activityID) =>
        activityProgresses.FirstOrDefault(p => p.GetActivityID() == activityID);

    public override SavedData[]? GetActivityProgresses() => activityProgresses.ToArray<SavedData>();

    public void AddAssessmentRecord(BrainTrainingAssessmentRecord record) => assessmentRecords.Add(record);
    public BrainTrainingAssessmentRecord[] GetAssessmentRecords() => assessmentRecords.ToArray();
    public BrainTrainingAssessmentRecord? GetLatestAssessmentRecord() => assessmentRecords.Count == 0 ? null : assessmentRecords[^1];
    public BrainTrainingAssessmentRecord? GetPreviousAssessmentRecord() => assessmentRecords.Count < 2 ? null : assessmentRecords[^2];

    /// <summary>The one record with that id; false when there is none or more than one.</summary>
    public bool FindAssessmentRecord(int id, out BrainTrainingAssessmentRecord? record)
    {
        var found = assessmentRecords.Where(r => r.assessmentID == id).Take(2).ToList();
        record = found.Count == 1 ? found[0] : null;
        return found.Count == 1;
    }

    public void SetActiveTrainingProgramme(BrainTrainingProgramme? programme) => activeTrainingProgramme = programme;
    public BrainTrainingProgramme? GetActiveTrainingProgramme() => activeTrainingProgramme;

    // ---------------- session history ----------------

    public string GetSessionHistoryFilePath() => historyPath;

    /// <summary>
    /// Reads the file and its journal on a worker and puts their lists in place of these; no file leaves the lists
    /// as they are. A history file that cannot be read is moved aside and the journal's sessions stand alone.
    /// The main thread must not touch the lists until the task has ended.
    /// </summary>
    public override Task LoadSessionsListFromLocal()
    {
        if (!SessionHistoryFile.Exists(historyPath)) return Task.CompletedTask;
        var path = historyPath;
        return SessionHistoryFile.Queue(() =>
        {
            SessionHistoryData? read;
            try { read = SessionHistoryFile.Read(path); }
            catch (Exception e) when (IsUnreadable(e))
            {
                if (!File.Exists(SessionHistoryFile.JournalPath(path))) throw new SessionHistoryUnreadableException(e);
                // The sessions added since are whole: they are kept, the file they follow is kept aside.
                MoveUnreadableFileAside();
                read = SessionHistoryFile.ReadJournalOnly(path);
            }
            if (read is not null) sessionHistoryData = read;
            return true;
        });
    }

    static bool IsUnreadable(Exception e) => e is IOException or JsonException or FormatException or UnauthorizedAccessException or NotSupportedException;

    /// <summary>Past this size the journal is folded into the history file after an append (about 500 sessions).</summary>
    internal static long foldJournalAt = 1 << 20;

    /// <summary>
    /// Appends the record to the history (also to the cognitive-score list when it has a score): the worker adds
    /// its line to the journal beside the file, which costs the same however long the history is. The lists then
    /// hold the added record only, and the file's sessions are read into them when something asks for the whole
    /// lists. Without a file the record goes on the lists in memory, and the save that follows writes the file.
    /// </summary>
    public override Task AddSessionToHistory(SessionRecord record)
    {
        if (record is not BrainTrainingSessionRecord session) return Task.CompletedTask;
        if (!SessionHistoryFile.Exists(historyPath))
        {
            AppendSession(session);
            return Task.CompletedTask;
        }
        var added = new SessionHistoryData();
        added.sessionHistory.Add(session);
        if (session.GetCognitiveScore() >= 0) added.sessionsWithCognitiveScore.Add(session);
        var state = new AppendedHistory(added);
        var path = historyPath;
        // A failed write leaves the journal as it was; the save that follows the append writes again and reports it.
        var work = SessionHistoryFile.Queue(() =>
        {
            try { WriteToJournal(path, state); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return true;
        });
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        BrainTrainingModule.RunOnMainThread(WaitThenFinish());
        return done.Task;

        IEnumerator<object?> WaitThenFinish()
        {
            yield return new WaitForTask(work);
            sessionHistoryData = added;
            appended = state;
            done.SetResult();
        }
    }

    /// <summary>
    /// The lists an append left, which hold what was added since: while they are this object's lists, the whole
    /// lists are the file's and the journal's sessions with these in place of their journal copies.
    /// </summary>
    sealed class AppendedHistory(SessionHistoryData lists)
    {
        public readonly SessionHistoryData lists = lists;
        /// <summary>The text each record was last given in the journal. Worker side only.</summary>
        public readonly Dictionary<BrainTrainingSessionRecord, byte[]> written = new(ReferenceEqualityComparer.Instance);
    }

    [NonSerialized] AppendedHistory? appended;

    /// <summary>Adds to the journal each added record whose text is new or has changed since it was last added there.</summary>
    static void WriteToJournal(string path, AppendedHistory state)
    {
        var lines = new List<(byte[] text, bool withScore)>();
        var changed = new List<(BrainTrainingSessionRecord, byte[])>();
        foreach (var r in state.lists.sessionHistory)
        {
            if (r is null || changed.Any(c => ReferenceEquals(c.Item1, r))) continue;
            var text = SessionHistoryFile.SessionText(r);
            if (state.written.TryGetValue(r, out var last) && last.AsSpan().SequenceEqual(text)) continue;
            lines.Add((text, state.lists.sessionsWithCognitiveScore.Contains(r, ReferenceEqualityComparer.Instance)));
            changed.Add((r, text));
        }
        SessionHistoryFile.AppendToJournal(path, lines);
        foreach (var (r, text) in changed) state.written[r] = text;
        if (lines.Count > 0 && new FileInfo(SessionHistoryFile.JournalPath(path)).Length > foldJournalAt)
            _ = SessionHistoryFile.Queue(() =>
            {
                // A history file that cannot be read is left for the next load or rebuild to move aside.
                try { SessionHistoryFile.FoldJournal(path); }
                catch (Exception e) when (IsUnreadable(e)) { }
                return true;
            });
    }

    /// <summary>The state of the last append while its lists are still this object's lists.</summary>
    AppendedHistory? Appended()
    {
        if (appended is not null && !ReferenceEquals(appended.lists, sessionHistoryData)) appended = null;
        return appended;
    }

    /// <summary>
    /// Reads the file's and the journal's sessions around what was appended since; the calling thread waits for
    /// the file work before it, so readers load first when they can.
    /// </summary>
    protected override void ReadWholeSessionLists()
    {
        if (Appended() is not { } state) return;
        var path = historyPath;
        var whole = SessionHistoryFile.Queue(() => SessionHistoryFile.Read(path)).GetAwaiter().GetResult() ?? new SessionHistoryData();
        var withScore = state.lists.sessionsWithCognitiveScore;
        SessionHistoryFile.Apply(whole, state.lists.sessionHistory.Where(r => r is not null)
            .Select(r => (r, withScore.Contains(r, ReferenceEqualityComparer.Instance))));
        whole.sessionsWithCognitiveScore.AddRange(withScore.Where(r => r is not null && !state.lists.sessionHistory.Contains(r, ReferenceEqualityComparer.Instance)));
        sessionHistoryData = whole;
        appended = null;
    }

    void AppendSession(BrainTrainingSessionRecord session)
    {
        sessionHistoryData.sessionHistory.Add(session);
        if (session.GetCognitiveScore() >= 0) sessionHistoryData.sessionsWithCognitiveScore.Add(session);
    }

    /// <summary>Moves the unreadable history file aside (the lists and the journal stay as they were); logs where it went, not what it holds.</summary>
    internal void MoveUnreadableFileAside()
    {
        try
        {
            var moved = SessionHistoryFile.MoveAside(historyPath, utcNow());
            if (moved is not null) Debug.LogWarning("The session history file could not be read and was moved aside as " + Path.GetFileName(moved) + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The unreadable session history file could not be moved aside: " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Writes both lists to the file on a worker; nothing is written when both are empty. The worker writes a copy
    /// of the lists, so clearing them right after the call does not empty the file. After an append, only what
    /// changed in the appended records goes to the journal.
    /// </summary>
    public override Task SaveSessionsListToLocal()
    {
        if (Appended() is { } state)
        {
            var added = state.lists.sessionHistory;
            if (state.lists.sessionsWithCognitiveScore.All(r => r is null || added.Contains(r, ReferenceEqualityComparer.Instance)))
            {
                var file = historyPath;
                var copy = new AppendedHistory(new SessionHistoryData { sessionHistory = new(added), sessionsWithCognitiveScore = new(state.lists.sessionsWithCognitiveScore) });
                return SessionHistoryFile.Queue(() =>
                {
                    foreach (var (r, text) in state.written) copy.written[r] = text;
                    WriteToJournal(file, copy);
                    foreach (var (r, text) in copy.written) state.written[r] = text;
                    return true;
                });
            }
            ReadWholeSessionLists();
        }
        var current = sessionHistoryData;
        if (current.sessionHistory.Count == 0 && current.sessionsWithCognitiveScore.Count == 0) return Task.CompletedTask;
        var data = new SessionHistoryData { sessionHistory = new(current.sessionHistory), sessionsWithCognitiveScore = new(current.sessionsWithCognitiveScore) };
        var path = historyPath;
        return SessionHistoryFile.Queue(() =>
        {
            SessionHistoryFile.Write(path, data);
            return true;
        });
    }

    /// <summary>Writes a whole history given as session texts in order (a rebuild from the server's list) on a worker.</summary>
    internal Task SaveRebuiltHistory(List<(ReadOnlyMemory<byte> text, bool withScore)> sessions)
    {
        var path = historyPath;
        appended = null;
        return SessionHistoryFile.Queue(() =>
        {
            SessionHistoryFile.WriteTexts(path, sessions);
            return true;
        });
    }

    public override void ClearSessionsList()
    {
        appended = null;
        sessionHistoryData = new SessionHistoryData();
    }

    public override SessionRecord[]? GetSessionHistory()
    {
        ReadWholeSessionLists();
        return sessionHistoryData.sessionHistory.ToArray<SessionRecord>();
    }

    public void SetSessionHistory(IEnumerable<BrainTrainingSessionRecord> records)
    {
        ReadWholeSessionLists();
        sessionHistoryData.sessionHistory = records.ToList();
    }

    public BrainTrainingSessionRecord[] GetSessionsWithCognitiveScore()
    {
        ReadWholeSessionLists();
        return sessionHistoryData.sessionsWithCognitiveScore.ToArray();
    }
}

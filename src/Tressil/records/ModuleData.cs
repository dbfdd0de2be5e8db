using Engine;

namespace Tressil;

/// <summary>The in-memory session lists of a module: the history oldest first, and the same records that carry a cognitive score.</summary>
[Serializable]
public class SessionHistoryData
{
    public List<BrainTrainingSessionRecord> sessionHistory = new();
    public List<BrainTrainingSessionRecord> sessionsWithCognitiveScore = new();
}

/// <summary>
/// Base of a module's per-user state: one saved record per module, owning the in-memory session lists and the
/// operations on the session history and the activity progress records that each module fills in.
/// </summary>
[Serializable]
public class ModuleData : SavedData
{
    public const int MAX_SESSION_COUNT = 2147483647;
    public const int MAX_SESSION_DAY = 365;
    public const string SESSION_PARAM = "session";
    public const string PROGRESS_PARAM = "progress";

    /// <summary>The folder of the raw EEG recording files; recomputed by every new module data object.</summary>
    public static string EEG_FILE_PATH = "";

    // Written into the archive as well, never read back from it: the session history file is its store.
    public SessionHistoryData sessionHistoryData;

    [System.Text.Json.Serialization.JsonIgnore] public bool LoadingSessionHistoryFromServer { get; set; }
    [System.Text.Json.Serialization.JsonIgnore] public bool LoadingProgressesFromServer { get; set; }

    public ModuleData() : this(readCopy: false) { }

    /// <summary>A read copy holds only what an archive read and is made on the archive worker: it leaves the recording folder as it is.</summary>
    private protected ModuleData(bool readCopy)
    {
        sessionHistoryData = new SessionHistoryData();
        savedDataType = SavedDataType.ModuleData;
        if (!readCopy) EEG_FILE_PATH = LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder;
    }

    public virtual Task AddSessionToHistory(SessionRecord record) => Task.CompletedTask;
    public virtual SessionRecord[]? GetSessionHistory() => null;
    public virtual void SetActivityProgresses(IEnumerable<string[]> catalogueRows) { }
    public virtual SavedData[]? GetActivityProgresses() => null;

    /// <summary>Writes the session history file; the returned task ends when the file is written.</summary>
    public virtual Task SaveSessionsListToLocal() => Task.CompletedTask;

    public virtual Task LoadSessionsListFromLocal() => Task.CompletedTask;
    public virtual void ClearSessionsList() { }

    public override void OnLoadFromServerSuccessful(string? param = null)
    {
        ClearQueryFlag(param);
        base.OnLoadFromServerSuccessful(param);
    }

    public override void OnLoadFromServerFailed(string? param = null)
    {
        ClearQueryFlag(param);
        base.OnLoadFromServerFailed(param);
    }

    void ClearQueryFlag(string? param)
    {
        if (param == SESSION_PARAM) LoadingSessionHistoryFromServer = false;
        else if (param == PROGRESS_PARAM) LoadingProgressesFromServer = false;
    }

    public override bool IsLoading() => LoadingFromLocal || LoadingFromServer || LoadingSessionHistoryFromServer || LoadingProgressesFromServer;

    /// <summary>
    /// Makes the in-memory lists whole before they are read or reordered: a module may leave the sessions already in
    /// its file out of them until something asks. Adding at the end needs no whole lists.
    /// </summary>
    protected virtual void ReadWholeSessionLists() { }

    public void ClearSessionHistory()
    {
        ReadWholeSessionLists();
        sessionHistoryData.sessionHistory.Clear();
    }

    public void ClearSessionsWithCognitiveScore()
    {
        ReadWholeSessionLists();
        sessionHistoryData.sessionsWithCognitiveScore.Clear();
    }

    public void AddSession(BrainTrainingSessionRecord record) => sessionHistoryData.sessionHistory.Add(record);
    public void AddSessionWithCognitiveScore(BrainTrainingSessionRecord record) => sessionHistoryData.sessionsWithCognitiveScore.Add(record);

    public void ReverseSessionHistory()
    {
        ReadWholeSessionLists();
        sessionHistoryData.sessionHistory.Reverse();
    }

    public SessionHistoryData GetSessionHistoryData()
    {
        ReadWholeSessionLists();
        return sessionHistoryData;
    }
}

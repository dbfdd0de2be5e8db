using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Tressil;

/// <summary>
/// The training module of the main scene. Here: turning a downloaded session list into the session history, which
/// the synchroniser waits for; the catalogue, selection and start-up are filled in by the training framework.
/// </summary>
public class BrainTrainingModule : Module
{
    /// <summary>The first module is kept across scene changes; later copies are destroyed.</summary>
    public static new BrainTrainingModule? instance;

    /// <summary>True from the start of processing a downloaded session list until it has finished; static so the synchroniser can wait on it with or without a module.</summary>
    public static bool ProcessingSessionQuery { get; private set; }

    /// <summary>"done/total" of that processing.</summary>
    public static string ProcessingSessionProgress { get; private set; } = "";

    Coroutine? sessionQueryRoutine;

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        base.Awake();
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>True once the start-up sequence has finished; the screens that list activities wait for it.</summary>
    public bool StartupDone { get; private set; }
    public EngineEvent e_OnFinishedStartup = new();

    /// <summary>The first-frame step: only the kept module starts up, with fresh module data.</summary>
    protected override void Start()
    {
        if (!ReferenceEquals(Module.instance, this)) return;
        moduleData = new BrainTrainingModuleData();
        TrainingManager.instance?.LoadTrainingProgrammeList();
        TrainingManager.instance?.LoadLUMQList();
        base.Start();
    }

    /// <summary>
    /// Behind the wait blocker: the programme lists, the stored module data and the synchronisation of what is
    /// still pending; the start-up goes on whatever the synchronisation achieved.
    /// </summary>
    protected override IEnumerator StartupSequence_IEnum()
    {
        StartupDone = false;
        var blocker = WaitBlockerUI.instance;
        blocker?.SetInvisibleBlocker(true);
        blocker?.SetActive(true);
        blocker?.SetRemark("SettingUpContent");
        var training = TrainingManager.instance;
        yield return new WaitUntil(() => training is null
            || (training.trainingProgrammeList?.IsLoading() != true && training.lumqList?.IsLoading() != true));

        var data = (BrainTrainingModuleData)moduleData!;
        blocker?.SetRemark("LoadingLocalData");
        data.e_OnLoadFromServerSuccessful += UpdateModuleDataLocalSave;
        data.LoadFromLocal();
        if (SavedDataSyncer.instance is { } syncer) yield return syncer.StartCoroutine(syncer.SyncModuleData(data, deactivateWaitBlockerAfter: false));

        blocker?.SetActive(true);
        blocker?.SetRemark("LoadingLocalData");
        yield return new WaitForSeconds(0.4f);
        blocker?.SetRemark("FinishingSetup");
        yield return new WaitForSeconds(1f);

        blocker?.SetActive(false);
        e_OnFinishedStartup.Invoke();
        blocker?.SetInvisibleBlocker(false);
        StartupDone = true;
    }

    /// <summary>Starts handing a finished play's record to the module's records.</summary>
    public void SaveSessionRecord(BrainTrainingSessionRecord record) => StartCoroutine(SaveSessionRecord_IEnum(record));

    /// <summary>
    /// Adds the record to the session history (read on a worker), writes the history file and uploads the record
    /// with its raw EEG file; the caller may wait on it.
    /// </summary>
    public IEnumerator SaveSessionRecord_IEnum(BrainTrainingSessionRecord record)
    {
        if (moduleData is { } data)
        {
            var add = data.AddSessionToHistory(record);
            yield return new WaitForTask(add);
            if (add.IsFaulted) Debug.LogWarning("The session could not be added to the history: " + add.Exception?.GetBaseException().GetType().Name);
            UpdateSessionHistoryDataLocalSave();
        }
        record.SaveToServer();
    }

    public static BrainTrainingModule AddTo(GameObject parent) => parent.AddChildService<BrainTrainingModule>();

    /// <summary>Starts processing the answer text of the "session" query into this module's data.</summary>
    public void processSessionQuery(string answer)
    {
        if (moduleData is not BrainTrainingModuleData data)
        {
            Debug.LogWarning("A session list arrived while the training module has no module data.");
            return;
        }
        processSessionQuery(answer, data);
    }

    /// <summary>Starts processing the answer into the given module data (the synchroniser's own objects use this).</summary>
    public void processSessionQuery(string answer, BrainTrainingModuleData data)
    {
        if (sessionQueryRoutine is not null) StopCoroutine(sessionQueryRoutine);
        ProcessingSessionQuery = true;
        ProcessingSessionProgress = "";
        sessionQueryRoutine = StartCoroutine(ProcessSessionQuery_IEnum(answer, data));
    }

    /// <summary>The session answer of a module data object: processed on the training module, or on a hidden runner without one.</summary>
    internal static void ProcessSessionAnswer(BrainTrainingModuleData data, string answer)
    {
        if (instance) instance!.processSessionQuery(answer, data);
        else
        {
            ProcessingSessionQuery = true;
            ProcessingSessionProgress = "";
            RunOnMainThread(ProcessSessionQuery_IEnum(answer, data));
        }
    }

    /// <summary>Runs a routine on the training module, or on a hidden persistent runner while there is none.</summary>
    internal static void RunOnMainThread(IEnumerator routine)
    {
        if (instance) instance!.StartCoroutine(routine);
        else RoutineRunner.Get().StartCoroutine(routine);
    }

    static IEnumerator ProcessSessionQuery_IEnum(string answer, BrainTrainingModuleData data)
    {
        try
        {
            var inner = ProcessSessionQueryBody_IEnum(answer, data);
            while (true)
            {
                bool more;
                try { more = inner.MoveNext(); }
                catch (Exception e)
                {
                    // Failures stay inside the routine: the flag must still come down for the synchroniser.
                    Debug.LogWarning("The downloaded session list could not be processed: " + e.GetType().Name);
                    break;
                }
                if (!more) break;
                yield return inner.Current;
            }
            yield return null;
        }
        finally
        {
            ProcessingSessionQuery = false;
        }
    }

    /// <summary>
    /// Rebuilds the history from the answer. Reading the elements, the local file and the merge run on a worker,
    /// and the main thread only adopts the finished lists: a downloaded list of 10,000 sessions costs seconds of
    /// reading, which paced at a few milliseconds a frame would still take hundreds of frames, and its garbage would
    /// fall on the frames anyway. Each element is read by itself into its own record at its own index, so the
    /// result, its order and the skipped elements are those of reading the list one element after another.
    /// </summary>
    static IEnumerator ProcessSessionQueryBody_IEnum(string answer, BrainTrainingModuleData data)
    {
        // The sessions of the file not yet on the server are read alongside the answer, behind any file work already
        // started, and only used when the answer holds sessions. Without a file, the lists in memory stand for it.
        var local = SessionHistoryFile.Queue(() => SessionHistoryFile.ReadNotUploaded(data.GetSessionHistoryFilePath()));
        // Unused when the answer is empty or cannot be read; its failure then means nothing.
        _ = local.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
        var inMemory = new List<BrainTrainingSessionRecord>(data.sessionHistoryData.sessionHistory);
        var progress = new RebuildProgress();
        var work = Task.Run(() => Rebuild(answer, local, inMemory, progress));
        while (!work.IsCompleted)
        {
            progress.Publish();
            yield return null;
        }
        progress.Publish();
        var rebuilt = work.GetAwaiter().GetResult();

        if (rebuilt is not null)
        {
            if (rebuilt.localUnreadable) data.MoveUnreadableFileAside();
            data.sessionHistoryData = rebuilt.lists;
            if (rebuilt.latestSessionDate is { } latest) BrainTrainingModuleData.LatestSessionDate = latest;
        }

        var save = data.SaveSessionsListToLocal();
        yield return new WaitForTask(save);
        if (save.IsFaulted) Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);
        data.ClearSessionsList();
    }

    /// <summary>Elements done and in all, counted by the worker and shown by the main thread once a frame.</summary>
    sealed class RebuildProgress
    {
        public int done;
        public int total = -1;

        public void Publish()
        {
            int all = Volatile.Read(ref total);
            if (all < 0) return;
            ProcessingSessionProgress = Volatile.Read(ref done).ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
        }
    }

    sealed class Rebuilt
    {
        public required SessionHistoryData lists;
        public string? latestSessionDate;
        public bool localUnreadable;
    }

    /// <summary>The rebuilt lists (worker side); none when the answer holds no sessions. Touches no module data.</summary>
    static Rebuilt? Rebuild(string answer, Task<List<BrainTrainingSessionRecord>?> local, List<BrainTrainingSessionRecord> inMemory, RebuildProgress progress)
    {
        using var document = SessionAnswer(answer);
        var elements = document is null ? new List<JsonElement>() : document.RootElement.GetProperty("data").EnumerateArray().ToList();
        Volatile.Write(ref progress.total, elements.Count);
        if (elements.Count == 0) return null;

        var read = new BrainTrainingSessionRecord?[elements.Count];
        SessionHistoryFile.OnWorkers(elements.Count, i =>
        {
            var record = new BrainTrainingSessionRecord("", "", "", 0, 0, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 0, 0,
                0, 0, 0, 0, 0, 0, 0, null, null, null, "", "", "", "", "", "");
            if (record.TryParseFromQueryResponseJSON(elements[i])) read[i] = record;
            Interlocked.Increment(ref progress.done);
        });

        // Sessions stored here but not yet (fully) on the server are kept: dropping them would lose the session and
        // orphan its raw EEG file.
        bool unreadable = false;
        List<BrainTrainingSessionRecord> localPending;
        try { localPending = local.GetAwaiter().GetResult() ?? inMemory.Where(s => s.GetUploadStatus() != SavedData.UploadStatus.Uploaded).ToList(); }
        catch (Exception)
        {
            // Whatever kept the file from being read, it is moved aside and the server's list stands alone.
            unreadable = true;
            localPending = new List<BrainTrainingSessionRecord>();
        }

        var history = new List<BrainTrainingSessionRecord>(elements.Count + localPending.Count);
        for (int i = read.Length - 1; i >= 0; i--)
            if (read[i] is { } r) history.Add(r);
        var lists = new SessionHistoryData { sessionHistory = history, sessionsWithCognitiveScore = WithCognitiveScore(history) };
        var rebuilt = new Rebuilt { lists = lists, localUnreadable = unreadable };
        if (lists.sessionsWithCognitiveScore.Count > 0) rebuilt.latestSessionDate = lists.sessionsWithCognitiveScore[^1].GetDateTimeCompleted();
        MergePending(lists, localPending);
        return rebuilt;
    }

    static List<BrainTrainingSessionRecord> WithCognitiveScore(List<BrainTrainingSessionRecord> history) =>
        history.Where(s => s.GetCognitiveScore() >= 0).ToList();

    /// <summary>The answer when it is an object with a "data" array; none otherwise. The document is only read, never changed, so the workers share it.</summary>
    static JsonDocument? SessionAnswer(string answer)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(answer); }
        catch (JsonException) { return null; }
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Array)
            return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>
    /// Puts the local sessions not yet on the server back into the rebuilt history: one the server already knows
    /// (same session id, its attachment still pending) takes the server copy's place; the others go in by completion
    /// time. The cognitive-score list follows the history.
    /// </summary>
    static void MergePending(SessionHistoryData lists, List<BrainTrainingSessionRecord> pending)
    {
        if (pending.Count == 0) return;
        var history = lists.sessionHistory;
        foreach (var local in pending)
        {
            var id = local.GetSessionID();
            int same = id.Length == 0 ? -1 : history.FindIndex(s => s.GetSessionID() == id);
            if (same >= 0) { history[same] = local; continue; }
            var completed = CompletedAt(local);
            int at = history.FindIndex(s => CompletedAt(s) > completed);
            if (at < 0) history.Add(local);
            else history.Insert(at, local);
        }
        lists.sessionsWithCognitiveScore = WithCognitiveScore(history);
    }

    static DateTime CompletedAt(SessionRecord s) =>
        DateTime.TryParse(s.GetDateTimeCompleted(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t : DateTime.MaxValue;

    /// <summary>Hosts routines of the module data while no training module exists (the synchroniser's jobs at sign-in).</summary>
    sealed class RoutineRunner : MonoBehaviour
    {
        static RoutineRunner? current;

        public static RoutineRunner Get()
        {
            if (current) return current!;
            var go = new GameObject("SessionHistoryRoutines");
            DontDestroyOnLoad(go);
            current = go.AddComponent<RoutineRunner>();
            return current;
        }
    }
}

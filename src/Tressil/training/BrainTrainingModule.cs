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
    /// <summary>Elements read between two frames while a downloaded session list is processed.</summary>
    public const int SESSIONS_PER_FRAME = 50;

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

    public static BrainTrainingModule AddTo(GameObject parent)
    {
        var go = new GameObject("BrainTrainingModule");
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<BrainTrainingModule>();
    }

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

    static IEnumerator ProcessSessionQueryBody_IEnum(string answer, BrainTrainingModuleData data)
    {
        // Splitting a long answer takes longer than a frame: it is done on a worker.
        var split = Task.Run(() => SessionElements(answer));
        yield return new WaitForTask(split);
        var elements = split.Result;
        ProcessingSessionProgress = "0/" + elements.Count.ToString(CultureInfo.InvariantCulture);
        if (elements.Count > 0)
        {
            // Sessions stored here but not yet (fully) on the server are kept: dropping them would lose the
            // session and orphan its raw EEG file.
            var load = data.LoadSessionsListFromLocal();
            yield return new WaitForTask(load);
            if (load.IsFaulted) data.MoveUnreadableFileAside();
            var localPending = load.IsFaulted
                ? new List<BrainTrainingSessionRecord>()
                : data.sessionHistoryData.sessionHistory.Where(s => s.GetUploadStatus() != SavedData.UploadStatus.Uploaded).ToList();

            data.ClearSessionsList();
            for (int i = 0; i < elements.Count; i++)
            {
                var record = new BrainTrainingSessionRecord("", "", "", 0, 0, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 0, 0,
                    0, 0, 0, 0, 0, 0, 0, null, null, null, "", "", "", "", "", "");
                if (record.TryParseFromQueryResponseJSON(elements[i])) data.AddSession(record);
                ProcessingSessionProgress = (i + 1).ToString(CultureInfo.InvariantCulture) + "/" + elements.Count.ToString(CultureInfo.InvariantCulture);
                if ((i + 1) % SESSIONS_PER_FRAME == 0) yield return null;
            }
            data.ReverseSessionHistory();

            data.ClearSessionsWithCognitiveScore();
            foreach (var s in data.sessionHistoryData.sessionHistory)
                if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
            var cognitive = data.sessionHistoryData.sessionsWithCognitiveScore;
            if (cognitive.Count > 0) BrainTrainingModuleData.LatestSessionDate = cognitive[^1].GetDateTimeCompleted();

            MergePending(data, localPending);
        }

        var save = data.SaveSessionsListToLocal();
        yield return new WaitForTask(save);
        if (save.IsFaulted) Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);
        data.ClearSessionsList();
    }

    /// <summary>The "data" elements of a session answer as JSON texts; none when the answer holds no such array.</summary>
    static List<string> SessionElements(string answer)
    {
        var list = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("data", out var data)
                && data.ValueKind == JsonValueKind.Array)
                foreach (var e in data.EnumerateArray()) list.Add(e.GetRawText());
        }
        catch (JsonException) { }
        return list;
    }

    /// <summary>
    /// Puts the local sessions not yet on the server back into the rebuilt history: one the server already knows
    /// (same session id, its attachment still pending) takes the server copy's place; the others go in by completion
    /// time. The cognitive-score list follows the history.
    /// </summary>
    static void MergePending(BrainTrainingModuleData data, List<BrainTrainingSessionRecord> pending)
    {
        if (pending.Count == 0) return;
        var history = data.sessionHistoryData.sessionHistory;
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
        data.ClearSessionsWithCognitiveScore();
        foreach (var s in history)
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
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

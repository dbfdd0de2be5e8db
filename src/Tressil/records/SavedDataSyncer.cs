using System.Collections;
using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// Makes the server and the device agree: offers pending records of a module's data again, downloads every
/// module's data after an on-line sign-in, and synchronises on request from the sign-out screen. Its archives are
/// written and read on the archive worker (in the order asked), each routine going on once its archive is done.
/// </summary>
public class SavedDataSyncer : MonoBehaviour
{
    public const string CheckingForDataStoredLocally = "CheckingForDataStoredLocally";
    public const string SyncingLocalDataToServer = "SyncingLocalDataToServer";
    public const string GettingDataFromServer = "GettingDataFromServer";
    public const string SavingData = "SavingData";
    public const string CheckingForInternetConnection = "CheckingForInternetConnection";

    public const int MaxRounds = 3;

    /// <summary>Attempts per round for one training-record deletion and for creating the programme on the server.</summary>
    public const int MaxAttemptsPerRound = 3;

    /// <summary>Real seconds the sign-in download waits for a wait blocker and for the module rights before it goes on.</summary>
    public const float WaitLimitSeconds = 5f;

    public static SavedDataSyncer? instance;

    /// <summary>
    /// The pause before a phase's next round, which gives the uploads started in the last one time to end. A round
    /// that found everything sent, or the last round, is not followed by one: a sign-in with nothing to send waits for
    /// nothing.
    /// </summary>
    WaitForSeconds PauseBetweenRounds
    {
        get
        {
            PausesRun++;
            return new WaitForSeconds(1f);
        }
    }

    /// <summary>Rounds the record phase and the progress phase ran in the latest synchronisation (for the log and tests).</summary>
    public int RecordRoundsRun { get; private set; }
    public int ProgressRoundsRun { get; private set; }

    /// <summary>Pauses before a next round in the latest synchronisation.</summary>
    public int PausesRun { get; private set; }

    public static SavedDataSyncer AddTo(GameObject parent) => parent.AddChildService<SavedDataSyncer>();

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static ServerDataSystem.IWaitBlocker? Blocker() => ServerDataSystem.waitBlocker?.Invoke() ?? WaitBlockerUI.instance;

    static void ShowBlocker(string remarkKey)
    {
        var blocker = Blocker();
        if (blocker is null) return;
        blocker.SetActive(true);
        blocker.SetRemark(remarkKey);
    }

    static void SetRemark(string remarkKey) => Blocker()?.SetRemark(remarkKey);

    static void HideBlocker() => Blocker()?.SetActive(false);

    /// <summary>Pings the server; false without a REST client or without an answer.</summary>
    static IEnumerator Ping(Action<bool> result)
    {
        var http = HTTP.instance;
        if (http is null)
        {
            result(false);
            yield break;
        }
        yield return http.PingServer();
        result(http.HasInternetConnection);
    }

    // ---------------- SyncModuleData ----------------

    /// <summary>True while a synchronisation runs; a second one waits for it rather than offering the same records twice.</summary>
    public bool IsSyncing { get; private set; }

    /// <summary>Offers every pending record of the module data to the server again in bounded rounds, then downloads it afresh.</summary>
    public IEnumerator SyncModuleData(ModuleData moduleData, bool deactivateWaitBlockerAfter = true)
    {
        while (IsSyncing) yield return null;
        IsSyncing = true;
        try
        {
            var steps = SyncModuleDataSteps(moduleData, deactivateWaitBlockerAfter, quiet: false);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { IsSyncing = false; }
    }

    /// <summary>
    /// While the program runs: offers the pending records to the server without the wait blocker and without the
    /// download (the screens keep what they show); the caller knows the server answers.
    /// </summary>
    public IEnumerator UploadPendingQuietly(ModuleData moduleData)
    {
        if (IsSyncing) yield break;
        IsSyncing = true;
        try
        {
            var steps = SyncModuleDataSteps(moduleData, deactivateWaitBlockerAfter: false, quiet: true);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { IsSyncing = false; }
    }

    IEnumerator SyncModuleDataSteps(ModuleData moduleData, bool deactivateWaitBlockerAfter, bool quiet)
    {
        var data = moduleData;
        var brainTraining = data as BrainTrainingModuleData;
        RecordRoundsRun = 0;
        ProgressRoundsRun = 0;
        PausesRun = 0;

        if (!quiet) ShowBlocker(CheckingForDataStoredLocally);
        var load = data.LoadSessionsListFromLocal();
        yield return new WaitForTask(load);
        if (load.IsFaulted) Debug.LogWarning("The session history could not be read for the synchronisation: " + load.Exception?.GetBaseException().GetType().Name);
        var sessions = data.GetSessionHistory() ?? Array.Empty<SessionRecord>();

        bool online = false;
        bool recordsUploaded = false;
        while (!recordsUploaded && RecordRoundsRun < MaxRounds)
        {
            yield return Ping(r => online = r);
            if (!online)
            {
                Debug.LogWarning("No connection: the synchronisation stops.");
                yield break;
            }
            var round = new RoundResult();
            yield return SessionsRound_IEnum(sessions, round);

            if (brainTraining is not null) brainTraining.SetSessionHistory(sessions.OfType<BrainTrainingSessionRecord>());
            var save = data.SaveSessionsListToLocal();
            yield return new WaitForTask(save);
            if (save.IsFaulted) Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);

            if (brainTraining is not null)
            {
                yield return AssessmentsRound_IEnum(brainTraining, round);
                if (brainTraining.activeTrainingProgramme is { } programme) yield return ProgrammeRound_IEnum(brainTraining, programme, round);
            }

            recordsUploaded = round.allUploaded;
            yield return data.SaveToLocalOnWorker_IEnum();
            RecordRoundsRun++;
            if (!recordsUploaded && RecordRoundsRun < MaxRounds) yield return PauseBetweenRounds;
        }

        data.ClearSessionsList();
        yield return data.SaveToLocalOnWorker_IEnum();

        bool progressUploaded = false;
        while (!progressUploaded && ProgressRoundsRun < MaxRounds)
        {
            yield return Ping(r => online = r);
            if (!online)
            {
                Debug.LogWarning("No connection: the synchronisation stops.");
                yield break;
            }
            SetRemark(CheckingForDataStoredLocally);
            bool allUploaded = true;
            foreach (var progress in data.GetActivityProgresses() ?? Array.Empty<SavedData>())
            {
                if (progress.SavingToServer)
                {
                    allUploaded = false;
                    continue;
                }
                if (progress.GetUploadStatus() == SavedData.UploadStatus.Pending)
                {
                    allUploaded = false;
                    SetRemark(SyncingLocalDataToServer);
                    progress.SaveToServer();
                }
                yield return null;
            }
            progressUploaded = allUploaded;
            yield return data.SaveToLocalOnWorker_IEnum();
            ProgressRoundsRun++;
            if (!progressUploaded && ProgressRoundsRun < MaxRounds) yield return PauseBetweenRounds;
        }

        // Only a synchronisation that found everything on the server may clear the flag: sign-out deletes the user's
        // folder without asking when the flag is clear, and with it whatever was never sent.
        bool everythingUploaded = recordsUploaded && progressUploaded;
        if (everythingUploaded) SetUnuploadedFlag(data, false);
        else Debug.LogWarning("Some records are still not on the server after " + MaxRounds + " rounds; they wait for the next synchronisation.");

        // A download replaces the assessments, the programme and the level state with the server's, and marks the
        // progress records as sent: over records that are still pending it would lose them.
        if (everythingUploaded && !quiet)
        {
            SetRemark(GettingDataFromServer);
            data.LoadFromServer();
            if (brainTraining is not null)
            {
                while (data.IsLoading()) yield return null;
                brainTraining.LoadTrainingFromServer();
                while (data.IsLoading() || brainTraining.LoadingTrainingFromServer) yield return null;
            }
            while (data.IsLoading()) yield return null;
        }

        if (brainTraining is not null)
        {
            while (BrainTrainingModule.ProcessingSessionQuery)
            {
                SetRemark(ShellUI.Localize(SavingData) + " (" + BrainTrainingModule.ProcessingSessionProgress + ")");
                yield return null;
            }
        }

        if (deactivateWaitBlockerAfter) HideBlocker();
    }

    sealed class RoundResult
    {
        public bool allUploaded = true;
    }

    static IEnumerator SessionsRound_IEnum(SessionRecord[] sessions, RoundResult round)
    {
        foreach (var session in sessions)
        {
            if (session.SavingToServer || session.UploadingAttachedFile)
            {
                round.allUploaded = false;
                continue;
            }
            switch (session.GetUploadStatus())
            {
                case SavedData.UploadStatus.PartiallyUploaded:
                    round.allUploaded = false;
                    session.UploadAttachedFile();
                    while (session.UploadingAttachedFile) yield return null;
                    break;
                case SavedData.UploadStatus.Pending:
                    round.allUploaded = false;
                    SetRemark(SyncingLocalDataToServer);
                    session.SaveToServer();
                    while (session.SavingToServer) yield return null;
                    break;
            }
        }
    }

    static IEnumerator AssessmentsRound_IEnum(BrainTrainingModuleData data, RoundResult round)
    {
        foreach (var assessment in data.GetAssessmentRecords())
        {
            if (assessment.SavingToServer)
            {
                round.allUploaded = false;
                continue;
            }
            if (assessment.GetUploadStatus() == SavedData.UploadStatus.Pending)
            {
                round.allUploaded = false;
                SetRemark(SyncingLocalDataToServer);
                assessment.SaveToServer();
                while (assessment.SavingToServer) yield return null;
            }
            yield return null;
        }
    }

    IEnumerator ProgrammeRound_IEnum(BrainTrainingModuleData data, BrainTrainingProgramme programme, RoundResult round)
    {
        while (programme.SavingToServer) yield return null;

        yield return DeleteTrainingRecords_IEnum(data);

        if (!programme.HasStarted()) yield break;

        var status = programme.GetUploadStatus();
        int uploadedDay = programme.LatestUploadedTrainingDay, playedDay = programme.LatestPlayedDay;
        int uploadedIndex = programme.LatestUploadedGameRecordIndex, playedIndex = programme.LatestPlayedGameRecordIndex;

        for (int attempt = 0; programme.GetID() < 0 && attempt < MaxAttemptsPerRound; attempt++)
        {
            programme.SaveToServer(BrainTrainingProgramme.CREATERECORD_PARAM);
            while (programme.SavingToServer) yield return null;
        }
        if (programme.GetID() < 0)
        {
            round.allUploaded = false;
            yield break;
        }

        // The creation's success moved the upload tracker; the day records still need what was noted before it.
        programme.SetUploadStatus(status);
        programme.LatestUploadedTrainingDay = Math.Max(1, uploadedDay);
        programme.LatestPlayedDay = playedDay;
        programme.LatestUploadedGameRecordIndex = uploadedIndex;
        programme.LatestPlayedGameRecordIndex = playedIndex;
        uploadedDay = programme.LatestUploadedTrainingDay;

        if (playedDay <= 0) yield break;
        if (status != SavedData.UploadStatus.Pending && uploadedDay >= playedDay && uploadedIndex >= playedIndex) yield break;

        round.allUploaded = false;
        var days = programme.GetTrainingRecords();
        for (int day = uploadedDay; day <= playedDay; day++)
        {
            int games = day >= 1 && day <= days.Length ? days[day - 1].gameRecords.Count : 0;
            int first = day == uploadedDay ? Math.Max(1, uploadedIndex - 1) : 1;
            int last = day == playedDay ? Math.Min(playedIndex + 1, games) : games;
            for (int index = first; index <= last; index++)
            {
                programme.UploadRecord(day, index);
                while (programme.SavingToServer) yield return null;
                // The tracker names the last game the server took; going on past a refused one would move the
                // tracker beyond it, and it would never be offered again.
                if (programme.LatestUploadedTrainingDay != day || programme.LatestUploadedGameRecordIndex != index) yield break;
            }
        }
    }

    /// <summary>Deletes the queued training records from the last to the first; those the server did not delete stay queued.</summary>
    IEnumerator DeleteTrainingRecords_IEnum(BrainTrainingModuleData data)
    {
        if (!data.trainingIDsToDelete.Contains(',')) yield break;
        var ids = new List<int>();
        foreach (var piece in data.trainingIDsToDelete.Split(','))
            if (RecordText.TryInt(piece, out var id)) ids.Add(id);

        var kept = new List<int>();
        var http = HTTP.instance;
        for (int i = ids.Count - 1; i >= 0; i--)
        {
            int id = ids[i];
            if (id == -1) continue; // names no record
            bool deleted = false;
            for (int attempt = 0; !deleted && attempt < MaxAttemptsPerRound && http is not null; attempt++)
            {
                bool answered = false;
                http.DELETE(HTTP.API_UPDATETRAININGRECORD_TRESSILMODULE.Replace("{id}", id.ToString(CultureInfo.InvariantCulture)),
                    HTTP.GetAPIHeader(SavedTokenSource.Current?.GetAccessToken()),
                    _ =>
                    {
                        deleted = true;
                        answered = true;
                    },
                    failure =>
                    {
                        deleted = BrainTrainingProgramme.IsNotFound(failure); // already gone
                        if (!deleted) Debug.LogWarning("A training record could not be deleted (" + HTTP.DescribeFailure(failure) + ").");
                        answered = true;
                    });
                while (!answered) yield return null;
            }
            if (!deleted) kept.Insert(0, id);
        }
        data.trainingIDsToDelete = string.Concat(kept.Select(id => id.ToString(CultureInfo.InvariantCulture) + ","));
    }

    static void SetUnuploadedFlag(ModuleData data, bool value)
    {
        var token = SavedTokenSource.Current;
        if (token is null) return;
        if (data is BrainTrainingModuleData) token.SetHasUnuploaded_BrainTrainingModuleData(value);
        else token.SetHasUnuploaded_TemplateModuleData(value);
    }

    // ---------------- QueryAllModuleData ----------------

    /// <summary>Downloads and stores the data of every module the account may open; run right after an on-line sign-in.</summary>
    public IEnumerator QueryAllModuleData(bool deactivateWaitBlockerAfter = true)
    {
        float start = Time.unscaledTime;
        while (Blocker() is null && Time.unscaledTime - start < WaitLimitSeconds) yield return null;
        if (Blocker() is null) Debug.LogWarning("No wait blocker appeared; the module data is downloaded without one.");
        ShowBlocker(GettingDataFromServer);

        start = Time.unscaledTime;
        while (ModuleAccessManager.instance?.GetModuleAccess() is null && Time.unscaledTime - start < WaitLimitSeconds) yield return null;
        var modules = ModuleAccessManager.instance?.GetModuleAccess() is null
            ? new List<ModuleID>()
            : ModuleAccessManager.instance!.GetAvailableModules();
        if (ModuleAccessManager.instance?.GetModuleAccess() is null)
            Debug.LogWarning("The module rights did not arrive in time; no module data is downloaded now.");

        if (modules.Contains(ModuleID.module01))
        {
            var template = new TemplateModuleData();
            template.LoadFromServer();
            while (template.IsLoading()) yield return null;
            yield return template.SaveToLocalOnWorker_IEnum();
        }

        if (modules.Contains(ModuleID.tressil))
        {
            var data = new BrainTrainingModuleData();
            data.LoadFromServer();
            while (data.IsLoading()) yield return null;
            data.LoadTrainingFromServer();
            while (data.IsLoading() || data.LoadingTrainingFromServer) yield return null;
            yield return data.SaveToLocalOnWorker_IEnum();
        }

        if (deactivateWaitBlockerAfter) HideBlocker();
    }

    // ---------------- SyncAllUnuploadedUserFiles ----------------

    /// <summary>The synchronisation the user asks for on the sign-out screen, with its outcome in a popup.</summary>
    public IEnumerator SyncAllUnuploadedUserFiles()
    {
        ShowBlocker(CheckingForInternetConnection);
        bool online = false;
        yield return Ping(r => online = r);
        if (!online)
        {
            ShowPopup("NoInternet", "CheckInternet");
            HideBlocker();
            yield break;
        }

        var data = new BrainTrainingModuleData();
        yield return data.LoadFromLocalOnWorker_IEnum();
        yield return SyncModuleData(data, true);

        if (SavedTokenSource.Current?.HasUnuploadedUserFiles() ?? false) ShowPopup("SyncFailedHeader", "SyncFailedMessage");
        else ShowPopup("SyncSuccessfulHeader", "SyncSuccessfulMessage");
        HideBlocker();
    }

    static void ShowPopup(string headerKey, string bodyKey) =>
        PopupManager.instance?.Show_OkPopup(Localized(headerKey), Localized(bodyKey));

    static string Localized(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;
}

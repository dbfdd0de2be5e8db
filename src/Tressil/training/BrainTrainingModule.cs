using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The training module of the main scene: the training catalogue filed under the five cognitive categories, the
/// start-up behind the wait blocker, the selection for the details panel, the launch of the selected activity over
/// the main scene, and the keeping of finished work (session and assessment records, programme games, highest
/// cognitive scores, the session history rebuilt from the server). The first one made is kept across scene
/// changes; a later copy hands it its screen references and goes.
/// </summary>
public class BrainTrainingModule : Module, IProgrammeModule
{
    public const string Attention = "Attention", Spatial = "Spatial", Decision = "Decision", Memory = "Memory", Flexibility = "Flexibility";

    /// <summary>The five cognitive-category tags, in the order the categories are filed and scored.</summary>
    public static readonly string[] CategoryTags = { Attention, Spatial, Decision, Memory, Flexibility };

    /// <summary>
    /// <see cref="Module.instance"/> when the current module is the training module; none while another module's
    /// scene is open. The first training module is kept across scene changes; later copies are destroyed.
    /// </summary>
    public static new BrainTrainingModule? instance => Module.instance as BrainTrainingModule;

    /// <summary>True from the start of processing a downloaded session list until it has finished; static so the synchroniser can wait on it with or without a module.</summary>
    public static bool ProcessingSessionQuery { get; private set; }

    /// <summary>"done/total" of that processing.</summary>
    public static string ProcessingSessionProgress { get; private set; } = "";

    public CanvasGroup? blocker;
    public ActivityCategorySelectorUI? activityCategorySelectorUI;
    public List<BrainTrainingActivityDetails> activityDetails = new();
    public List<BrainTrainingActivityDetails> attentionActivities = new();
    public List<BrainTrainingActivityDetails> spatialActivities = new();
    public List<BrainTrainingActivityDetails> decisionActivities = new();
    public List<BrainTrainingActivityDetails> memoryActivities = new();
    public List<BrainTrainingActivityDetails> flexibilityActivities = new();

    /// <summary>The progress record of the selected activity.</summary>
    public BrainTrainingActivityProgress? SelectedActivityProgress { get; private set; }

    // The entries an enterprise account may open (its course); every entry for other accounts.
    readonly List<BrainTrainingActivityDetails> availableActivities = new();

    // Sessions that could not be added to the history file; they are added before the next session is.
    readonly List<BrainTrainingSessionRecord> sessionsNotInHistory = new();

    Coroutine? sessionQueryRoutine;
    Coroutine? uploadTrainingGameRecord;

    BrainTrainingModuleData? TrainingData => moduleData as BrainTrainingModuleData;

    /// <summary>The module with the training catalogue the program ships.</summary>
    /// <param name="setUp">Sets the scene's references (details panel, canvases, blockers) before the creation step runs.</param>
    public static BrainTrainingModule AddTo(GameObject parent, Action<BrainTrainingModule>? setUp = null)
    {
        // Made inactive so that the catalogue and the scene's references are in place before the creation step runs.
        var go = new GameObject(nameof(BrainTrainingModule));
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var module = go.AddComponent<BrainTrainingModule>();
        go.AddComponent<PendingUploadWatcher>();
        module.activitiesTextAsset = ActivityCatalogue.TrainingCatalogue();
        setUp?.Invoke(module);
        go.SetActive(true);
        return module;
    }

    // ---- creation and start-up --------------------------------------------------------------------------------

    // A copy that handed its references to the kept module and went.
    bool isCopy;

    protected override void Awake()
    {
        if (Kept() is { } kept)
        {
            isCopy = true;
            kept.TakeOver(this);
            Destroy(gameObject);
            return;
        }
        base.Awake();
        // Read at each use, so the programme record always reaches the current training module, or none.
        BrainTrainingProgramme.module = () => instance;
        origin = gameObject.scene;
        // Kept on its own: made under the main scene's canvas, it would otherwise take the whole canvas along.
        transform.SetParent(null, false);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>A copy made with the main scene hands the kept module the new scene's screen references.</summary>
    void TakeOver(BrainTrainingModule copy)
    {
        activityDetailsUI = copy.activityDetailsUI;
        moduleCamera = copy.moduleCamera;
        sceneCanvases = copy.sceneCanvases;
        blocker = copy.blocker;
        activityCategorySelectorUI = copy.activityCategorySelectorUI;
        // A module scene opened meanwhile may have been the current module; the main scene's is this one again.
        MakeCurrent();
        BlockModuleInputs(false);
        WaitBlockerUI.instance?.SetActive(false);
    }

    /// <summary>The training module kept from an earlier load: the current module, or the one waiting behind another module's scene.</summary>
    BrainTrainingModule? Kept()
    {
        if (instance is { } current && !ReferenceEquals(current, this)) return current;
        return FindObjectsOfType<BrainTrainingModule>(includeInactive: true).FirstOrDefault(m => m && !m.isCopy && !ReferenceEquals(m, this));
    }

    // The scene the module was made with, until it has come alive.
    Scene? origin;

    /// <summary>
    /// The first-frame step: only the kept module starts up, with fresh module data and programme lists. Kept across
    /// loads, the module would start while its scene still comes alive over frames (behind the loading screen):
    /// it waits for that scene to be alive and for the frame of its starts to pass, so that its own start-up and
    /// wait popup take none of those frames. A scene alive at once (the headless host) starts it at once.
    /// </summary>
    protected override void Start()
    {
        if (!ReferenceEquals(Module.instance, this)) return;
        if (origin is { } scene && ComingAlive(scene))
        {
            StartCoroutine(StartOnceAlive_IEnum(scene));
            return;
        }
        StartUp();
    }

    static bool ComingAlive(Scene scene)
    {
        if (scene.isLoaded) return false;
        for (int i = 0; i < SceneManager.sceneCount; i++)
            if (ReferenceEquals(SceneManager.GetSceneAt(i), scene)) return true;
        return false;
    }

    IEnumerator StartOnceAlive_IEnum(Scene scene)
    {
        while (ComingAlive(scene)) yield return null;
        yield return null;
        StartUp();
    }

    void StartUp()
    {
        origin = null;
        // The session history file's serializers are compiled once (tens of milliseconds): on the thread pool, before
        // the start-up's synchronisation first asks for the file. typeof alone does not set the class up.
        Task.Run(() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SessionHistoryFile).TypeHandle));
        // Sessions still waiting for the history stay: the reload is the same user's, and they are in no file yet.
        moduleData = new BrainTrainingModuleData();
        TrainingManager.instance?.LoadTrainingProgrammeList();
        TrainingManager.instance?.LoadLUMQList();
        base.Start();
    }

    /// <summary>The start-up's drawing of the catalogue's icons on the workers, which its end waits for; none before it starts.</summary>
    internal Task? IconsDrawing { get; private set; }

    /// <summary>
    /// Behind the wait blocker: the programme lists, the stored module data and the synchronisation of what is
    /// still pending, then the catalogue and the highest cognitive scores; the start-up goes on whatever the
    /// synchronisation achieved.
    /// </summary>
    protected override IEnumerator Start_IEnum()
    {
        StartupDone = false;
        var waitBlocker = WaitBlockerUI.instance;
        waitBlocker?.SetInvisibleBlocker(true);
        waitBlocker?.SetActive(true);
        waitBlocker?.SetRemark("SettingUpContent");
        var training = TrainingManager.instance;
        yield return new WaitUntil(() => training is null
            || (training.trainingProgrammeList?.IsLoading() != true && training.lumqList?.IsLoading() != true));

        var data = TrainingData ?? new BrainTrainingModuleData();
        moduleData = data;
        waitBlocker?.SetActive(true);
        waitBlocker?.SetRemark("SettingUpContent");
        data.SetActivityProgresses(activitiesTextAssetContent);
        waitBlocker?.SetRemark("LoadingLocalData");
        // The archive is read and decrypted on the archive worker; the frames go on meanwhile.
        yield return data.LoadFromLocalOnWorker_IEnum();
        // The synchronisation's first step in a frame of its own, not in the one that parsed the archive.
        yield return null;
        data.e_OnLoadFromServerSuccessful -= UpdateModuleDataLocalSave;
        data.e_OnLoadFromServerSuccessful += UpdateModuleDataLocalSave;
        if (SavedDataSyncer.instance is { } syncer) yield return syncer.StartCoroutine(syncer.SyncModuleData(data, deactivateWaitBlockerAfter: false));

        waitBlocker?.SetActive(true);
        waitBlocker?.SetRemark("LoadingLocalData");
        yield return new WaitForSeconds(0.4f);

        SetActivityDetails();
        // The activity lists are filled at the end of the start-up, a second from now: their icons are drawn by then.
        // The list taken here and handed over in a plain loop: the query's code over the program's own types is compiled
        // at its first run (several milliseconds), on the thread pool rather than in this frame.
        var icons = new (string iconPath, Color colour)[activityDetails.Count];
        for (int i = 0; i < icons.Length; i++) icons[i] = activityDetails[i].IconToDraw;
        var iconsDrawn = IconsDrawing = Task.Run(() => ActivityIcons.DrawAhead(icons));
        yield return StartCoroutine(CalculateHighestCognitiveScores_IEnum());

        waitBlocker?.SetRemark("FinishingSetup");
        yield return new WaitForSeconds(1f);
        // On a busy machine the drawing workers, at a low priority, can take longer than that second; the lists would
        // then draw the rest in their one frame (a third of a second and more), so the blocker waits for them. An icon
        // that failed is drawn again where it is asked for.
        yield return new WaitForTask(iconsDrawn);

        waitBlocker?.SetActive(false);
        e_OnFinishedStartup.Invoke();
        BlockModuleInputs(false);
        waitBlocker?.SetInvisibleBlocker(false);
        StartupDone = true;
    }

    // ---- catalogue --------------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the catalogue from the table rows, in table order, and files each entry under every category tag it
    /// carries. An enterprise account lists and opens only its course; other accounts every entry, listed by the
    /// child and adult cells. Rows that cannot be shown are left out.
    /// </summary>
    public void SetActivityDetails()
    {
        activityDetails.Clear();
        availableActivities.Clear();
        attentionActivities.Clear();
        spatialActivities.Clear();
        decisionActivities.Clear();
        memoryActivities.Clear();
        flexibilityActivities.Clear();

        string subType = TrainingManager.profile?.Invoke()?.GetEnterpriseAccSubType() ?? "";
        string[]? course = null;
        if (subType.Length > 0)
        {
            course = TrainingManager.instance?.GetLUMQList()?.GetLUMQGames_Processed(subType)?.gameIDs;
            if (course is null) Debug.LogWarning("The account's course has no game list; no activity is available.");
            course ??= Array.Empty<string>();
        }

        foreach (var row in activitiesTextAssetContent)
        {
            bool? inCourse = course is null || row.Length == 0 ? null : Array.IndexOf(course, row[0]) >= 0;
            var entry = ActivityCatalogue.TrainingEntry(row, inCourse);
            if (entry is null) continue;
            activityDetails.Add(entry);
            if (inCourse != false) availableActivities.Add(entry);
            if (entry.tags.Contains(Attention)) attentionActivities.Add(entry);
            if (entry.tags.Contains(Spatial)) spatialActivities.Add(entry);
            if (entry.tags.Contains(Decision)) decisionActivities.Add(entry);
            if (entry.tags.Contains(Memory)) memoryActivities.Add(entry);
            if (entry.tags.Contains(Flexibility)) flexibilityActivities.Add(entry);
        }
    }

    public override ActivityDetails[]? GetActivityDetailsList() => activityDetails.ToArray<ActivityDetails>();

    public override ActivityDetails[]? GetAvailableActivityDetailsList() => availableActivities.ToArray<ActivityDetails>();

    /// <summary>The first entry whose id is exactly the text, or none.</summary>
    public BrainTrainingActivityDetails? GetActivityDetails(string activityID) => activityDetails.FirstOrDefault(d => d.activityID == activityID);

    public BrainTrainingActivityDetails[] GetAttentionActivityDetailsList() => attentionActivities.ToArray();
    public BrainTrainingActivityDetails[] GetSpatialActivityDetailsList() => spatialActivities.ToArray();
    public BrainTrainingActivityDetails[] GetDecisionActivityDetailsList() => decisionActivities.ToArray();
    public BrainTrainingActivityDetails[] GetMemoryActivityDetailsList() => memoryActivities.ToArray();
    public BrainTrainingActivityDetails[] GetFlexibilityActivityDetailsList() => flexibilityActivities.ToArray();

    /// <summary>The category list of a category tag; none for any other text.</summary>
    public List<BrainTrainingActivityDetails>? GetCategoryList(string category) => category switch
    {
        Attention => attentionActivities,
        Spatial => spatialActivities,
        Decision => decisionActivities,
        Memory => memoryActivities,
        Flexibility => flexibilityActivities,
        _ => null,
    };

    // ---- selection and launch ---------------------------------------------------------------------------------

    /// <summary>
    /// Selects the activity for the details panel: its texts, icon and tags, its progress, and the level selector at
    /// the given level (a boxed int) or else at the highest unlocked level.
    /// </summary>
    public override void SelectActivity(string activityID, object? param = null)
    {
        var entry = GetActivityDetails(activityID);
        SelectedActivityDetails = entry;
        SelectedActivityProgress = TrainingData?.GetActivityProgress(activityID);
        if (entry is null) Debug.LogWarning("Activity " + activityID + " is not in the catalogue.");
        else
        {
            var panel = activityDetailsUI;
            if (panel)
            {
                panel!.SetActivityName(entry.GetActivityName());
                panel.SetActivityDescription(entry.GetActivityDesc());
                panel.SetActivityIcon(entry.GetActivityIcon());
                panel.SetActivityComponents(entry.GetTags().ToArray());
                panel.SetComingSoon(ActivityPlaceholderScene.IsPlaceholder(entry.GetActivityScene()));
            }
            int maxUnlocked = SelectedActivityProgress?.GetMaxUnlockedLevel() ?? 1;
            int selected = param is int level ? level : maxUnlocked;
            if (panel && panel!.levelSelectorUI) panel.levelSelectorUI!.SetLevelSelector(selected, maxUnlocked);
            else LevelSelectorUI.SelectedLevel = selected;
            if (panel)
            {
                panel!.transformSetter?.SetTransform();
                panel.gameObject.SetActive(true);
            }
        }
        HelpGuideHandler.SelectGuideOf(activityID);
        base.SelectActivity(activityID, param);
    }

    /// <summary>The start button's launch: a level already passed asks whether to replay it first.</summary>
    public override void LoadSelectedActivityScene()
    {
        int level = LevelSelectorUI.SelectedLevel;
        var progress = SelectedActivityProgress;
        if (progress is null || level < 1 || level > BrainTrainingActivityProgress.LEVELS_COUNT || !progress.IsPassed(level))
        {
            GoToActivityScene();
            return;
        }
        string body = ReplayBody(level, progress.GetHighestScore(level));
        var popups = PopupManager.instance;
        if (popups is null)
        {
            GoToActivityScene();
            return;
        }
        popups.Show_TwoButtonPopup(ShellUI.Localize("Replay"), body, "Yes", "No", GoToActivityScene, null, true, 1160, 420, 70);
    }

    /// <summary>Loads the selected activity over the main scene, after the full-screen prompt while it is still wanted.</summary>
    public void GoToActivityScene()
    {
        var token = LoginManager.instance?.savedToken;
        if (WindowManager.instance is not { B_switchToFullScreen: true } || token is null || !token.DoesShowFullscreenPrompt())
        {
            LoadActivity();
            return;
        }
        var popups = PopupManager.instance;
        if (popups is null)
        {
            LoadActivity();
            return;
        }
        popups.Show_OkPopup(null, ShellUI.Localize("FullScreenPrompt"), LoadActivity, 1160, 420, withCheckbox: true,
            checkboxTrueAction: () => token.SetShowFullscreenPrompt(false),
            checkboxFalseAction: () => token.SetShowFullscreenPrompt(true),
            showShadow: true, buttonText: "Ok");
    }

    void LoadActivity()
    {
        var scene = SelectedActivityDetails?.GetActivityScene() ?? SceneLoader.SCENE.None;
        if (scene == SceneLoader.SCENE.None || SceneLoader.instance is not { } loader)
        {
            Debug.LogWarning("The selected activity has no scene to load.");
            return;
        }
        loader.LoadScene(scene, SceneLoader.SCENE.None, true);
        BlockModuleInputs(true);
    }

    public override void BlockModuleInputs(bool block)
    {
        base.BlockModuleInputs(block);
        if (blocker) blocker!.blocksRaycasts = !block;
    }

    // ---- records ----------------------------------------------------------------------------------------------

    /// <summary>Starts handing a finished play's record to the module's records.</summary>
    public void SaveSessionRecord(BrainTrainingSessionRecord record) => StartCoroutine(SaveSessionRecord_IEnum(record));

    /// <summary>
    /// Adds the record to the session history (on a worker), writes the history file, recomputes the highest
    /// cognitive scores and uploads the record with its raw EEG file; the caller may wait on it. A session the
    /// history cannot take is kept in the module data's saved sessions-not-in-history until a later session's
    /// write takes it, and is uploaded all the same.
    /// </summary>
    public IEnumerator SaveSessionRecord_IEnum(BrainTrainingSessionRecord record)
    {
        savingSessions++;
        try
        {
            var steps = SaveSession_IEnum(record);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally { savingSessions--; }
    }

    int savingSessions;

    /// <summary>True while a finished play's record is being added to the history and written.</summary>
    public bool SavingSession => savingSessions > 0;

    /// <summary>Writes the sessions that wait for the history file (a full disk, a locked file), in the order of play.</summary>
    public IEnumerator WriteWaitingSessions_IEnum()
    {
        if (moduleData is not { } data || WaitingList(data).Count == 0) yield break;
        savingSessions++;
        try
        {
            var waitingList = WaitingList(data);
            var tried = new List<BrainTrainingSessionRecord>();
            foreach (var waiting in waitingList.ToList())
            {
                var added = new bool[1];
                yield return AddToHistory_IEnum(data, waiting, added);
                if (!added[0]) break;
                tried.Add(waiting);
            }
            if (tried.Count == 0) yield break;
            var save = data.SaveSessionsListToLocal();
            yield return new WaitForTask(save);
            if (save.IsFaulted) yield break;
            if (WaitingList(data).RemoveAll(tried.Contains) > 0) data.SaveToLocalSoon();
            Debug.Log("Sessions that had waited for the history were written.");
        }
        finally { savingSessions--; }
    }

    IEnumerator SaveSession_IEnum(BrainTrainingSessionRecord record)
    {
        yield return null;
        if (moduleData is { } data)
        {
            var waitingList = WaitingList(data);
            // Sessions left out of the history earlier go in first, so the file keeps the order of play.
            var tried = new List<BrainTrainingSessionRecord>();
            foreach (var waiting in waitingList.ToList())
            {
                var retry = new bool[1];
                yield return AddToHistory_IEnum(data, waiting, retry);
                if (!retry[0]) break;
                tried.Add(waiting);
            }

            var added = new bool[1];
            if (tried.Count == waitingList.Count) yield return AddToHistory_IEnum(data, record, added);
            if (added[0])
            {
                record.e_OnSaveToServerSuccessful += UpdateSessionHistoryDataLocalSave;
                record.e_OnSaveToServerFailed += data.ClearSessionsList;
                tried.Add(record);
                // Writes are queued in order, so the upload's own rewrite cannot overtake this one; nothing waits for it.
                StartCoroutine(KeepUntilWritten_IEnum(data, data.SaveSessionsListToLocal(), tried, record));
            }
            else
            {
                Keep(data, record);
                Debug.LogError("The session history could not be read; the session is kept to be added with the next one and is not written over the history.");
                TellSessionNotSaved();
            }
            StartCoroutine(CalculateHighestCognitiveScores_IEnum());
        }
        record.SaveToServer();
    }

    // Said at once: the session is kept in memory (and in the module data where that can still be written) and
    // written again later, but a user who quits or signs out now would lose it.
    static void TellSessionNotSaved() =>
        PopupManager.instance?.Show_OkPopup(ShellUI.Localize("SessionNotSavedHeader"), ShellUI.Localize("SessionNotSaved"));

    /// <summary>The list of sessions waiting for the history: the module data's, saved with it; the module's own for other data.</summary>
    List<BrainTrainingSessionRecord> WaitingList(ModuleData data) => data is BrainTrainingModuleData training ? training.sessionsNotInHistory : sessionsNotInHistory;

    /// <summary>Keeps a session out of the history in the saved module data, so that it outlives the run.</summary>
    void Keep(ModuleData data, BrainTrainingSessionRecord record)
    {
        var list = WaitingList(data);
        if (!list.Contains(record)) list.Add(record);
        data.SaveToLocalSoon();
    }

    /// <summary>
    /// Waits for the history file's write: written, the sessions it took leave the waiting list; not written, the
    /// new session joins it.
    /// </summary>
    IEnumerator KeepUntilWritten_IEnum(ModuleData data, Task save, List<BrainTrainingSessionRecord> written, BrainTrainingSessionRecord record)
    {
        yield return new WaitForTask(save);
        if (save.IsFaulted)
        {
            Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);
            Keep(data, record);
            TellSessionNotSaved();
            yield break;
        }
        var list = WaitingList(data);
        if (list.RemoveAll(written.Contains) > 0) data.SaveToLocalSoon();
    }

    /// <summary>Sessions that wait to be added to the history file.</summary>
    public IReadOnlyList<BrainTrainingSessionRecord> SessionsNotInHistory => moduleData is { } data ? WaitingList(data) : sessionsNotInHistory;

    /// <summary>Adds one record on the worker; a failure leaves the in-memory lists empty so that nothing writes half a history.</summary>
    static IEnumerator AddToHistory_IEnum(ModuleData data, BrainTrainingSessionRecord record, bool[] succeeded)
    {
        var add = data.AddSessionToHistory(record);
        yield return new WaitForTask(add);
        succeeded[0] = add.IsCompletedSuccessfully;
        if (succeeded[0]) yield break;
        Debug.LogWarning("The session could not be added to the history: " + add.Exception?.GetBaseException().GetType().Name);
        data.ClearSessionsList();
    }

    /// <summary>Keeps an assessment result in the module data and uploads it; a failed upload leaves it pending for the next synchronisation.</summary>
    public void SaveAssessmentRecord(BrainTrainingAssessmentRecord record)
    {
        record.e_OnSaveToServerSuccessful += UpdateModuleDataLocalSave;
        TrainingData?.AddAssessmentRecord(record);
        UpdateModuleDataLocalSave();
        record.SaveToServer();
    }

    /// <summary>Makes the programme (or none) the active one with the programme prompts cleared.</summary>
    public void SetActiveTrainingProgramme(BrainTrainingProgramme? programme)
    {
        if (TrainingManager.instance is { } training)
        {
            training.AttemptedAtLeast90percent = false;
            training.PromptTrainingEnded = false;
            training.PromptTrainingExpired = false;
            training.PromptTrainingDayCompleted = false;
            training.PromptTrainingDayAttempted = false;
        }
        TrainingData?.SetActiveTrainingProgramme(programme);
        UpdateModuleDataLocalSave();
    }

    /// <summary>Records the programme game just played and uploads it (and the next game of the day it unlocked).</summary>
    public void UpdateTrainingCurrentPlayedGameRecord(int brainScore, bool passed, bool properAttempt)
    {
        var programme = TrainingData?.GetActiveTrainingProgramme();
        if (programme is null)
        {
            Debug.LogWarning("A programme game was played without an active programme.");
            return;
        }
        programme.UpdateCurrentPlayedGameRecord(brainScore, passed, properAttempt);
        if (uploadTrainingGameRecord is not null) StopCoroutine(uploadTrainingGameRecord);
        uploadTrainingGameRecord = StartCoroutine(UploadTrainingGameRecord(programme));
    }

    public IEnumerator UploadTrainingGameRecord(BrainTrainingProgramme programme)
    {
        int day = programme.GetCurrentDay();
        int index = programme.GameRecordIndexBeingPlayed;
        programme.UploadRecord(day, index);
        var today = programme.GetScheduleForToday();
        if (today is not null && today.gameRecords.Count > index)
        {
            while (programme.IsSaving()) yield return null;
            programme.UploadRecord(day, index + 1);
        }
        uploadTrainingGameRecord = null;
    }

    /// <summary>
    /// The mean of the overall highest cognitive scores (0 or more) of the category's activities, rounded down;
    /// -1 when none has one, or for a text that names no category.
    /// </summary>
    public int GetHighestCognitiveScore(string category)
    {
        var list = GetCategoryList(category);
        if (list is null) return -1;
        var data = TrainingData;
        int count = 0;
        long sum = 0;
        foreach (var activity in list)
        {
            int score = data?.GetActivityProgress(activity.activityID)?.GetHighestCognitiveScore() ?? -1;
            if (score < 0) continue;
            count++;
            sum += score;
        }
        return count == 0 ? -1 : (int)((double)sum / count);
    }

    public IEnumerator CalculateHighestCognitiveScores_IEnum()
    {
        yield return null;
        if (TrainingData is { } data)
        {
            data.highestAttentionCognitiveScore = GetHighestCognitiveScore(Attention);
            data.highestSpatialCognitiveScore = GetHighestCognitiveScore(Spatial);
            data.highestDecisionCognitiveScore = GetHighestCognitiveScore(Decision);
            data.highestMemoryCognitiveScore = GetHighestCognitiveScore(Memory);
            data.highestFlexibilityCognitiveScore = GetHighestCognitiveScore(Flexibility);
        }
        yield return null;
        if (moduleData is { } saved) yield return saved.SaveToLocalOnWorker_IEnum();
    }

    // ---- what the programme record asks of the module ---------------------------------------------------------

    int? IProgrammeModule.GetMaxUnlockedLevel(string activityId) => TrainingData?.GetActivityProgress(activityId)?.GetMaxUnlockedLevel();

    bool IProgrammeModule.TryGetRecommendedProgramme(int assessmentId, out TrainingManager.ProgrammeType programmeType)
    {
        programmeType = TrainingManager.ProgrammeType.None;
        if (TrainingData is not { } data || !data.FindAssessmentRecord(assessmentId, out var record) || record is null) return false;
        programmeType = record.DetermineRecommendedProgramme();
        return true;
    }

    void IProgrammeModule.ClearTrainingEndPromptSeen()
    {
        if (TrainingData is { } data) data.trainingEndPromptSeen = false;
    }

    void IProgrammeModule.AddTrainingIDToDelete(int id)
    {
        if (TrainingData is not { } data) return;
        // Each id is followed by a comma, as the synchroniser reads and writes the list.
        data.trainingIDsToDelete += id.ToString(CultureInfo.InvariantCulture) + ",";
    }

    // ---- the session history from the server ------------------------------------------------------------------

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
        var path = data.GetSessionHistoryFilePath();
        var work = Task.Run(() => Rebuild(answer, local, inMemory, progress, path));
        while (!work.IsCompleted)
        {
            progress.Publish();
            yield return null;
        }
        // A list read before its first frame still shows its start for a frame, then its end.
        if (progress.ShowsStartFirst())
        {
            progress.Publish();
            yield return null;
        }
        progress.Publish();
        var rebuilt = work.GetAwaiter().GetResult();

        if (rebuilt is not null)
        {
            // Such a session stays on the server but never reaches the history, so it is named in the log.
            if (rebuilt.unreadable > 0)
                Debug.LogWarning(rebuilt.unreadable.ToString(CultureInfo.InvariantCulture) + " session(s) of the server's list could not be read and are left out of the history (server ids "
                    + string.Join(", ", rebuilt.unreadableIds) + (rebuilt.unreadable > rebuilt.unreadableIds.Count ? ", ..." : "") + ").");
            if (rebuilt.localUnreadable) data.MoveUnreadableFileAside();
            if (rebuilt.latestSessionDate is { } latest) BrainTrainingModuleData.LatestSessionDate = latest;
        }

        // The rebuilt history goes to the file as the texts the worker made; the lists in memory are emptied after.
        var save = rebuilt is not null ? data.SaveRebuiltHistory(rebuilt.sessions) : data.SaveSessionsListToLocal();
        yield return new WaitForTask(save);
        if (save.IsFaulted) Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);
        data.ClearSessionsList();
    }

    /// <summary>
    /// Elements done and in all, counted by the worker and shown by the main thread once a frame as the index of
    /// the element being read: "0/n" first, whatever the worker has done by then, and "n-1/n" at the end.
    /// </summary>
    sealed class RebuildProgress
    {
        public int done;
        public int total = -1;
        bool startShown;

        /// <summary>True when the list has elements and its start has not been shown yet.</summary>
        public bool ShowsStartFirst() => Volatile.Read(ref total) > 0 && !startShown;

        public void Publish()
        {
            int all = Volatile.Read(ref total);
            if (all <= 0) return;
            int index = startShown ? Math.Min(Volatile.Read(ref done), all - 1) : 0;
            startShown = true;
            ProcessingSessionProgress = index.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
        }
    }

    sealed class Rebuilt
    {
        /// <summary>The rebuilt history in order, as file texts, each also in the score list when flagged.</summary>
        public required List<(ReadOnlyMemory<byte> text, bool withScore)> sessions;
        public string? latestSessionDate;
        public bool localUnreadable;
        /// <summary>How many of the answer's sessions could not be read, and the server ids of the first few.</summary>
        public int unreadable;
        public List<string> unreadableIds = new();
    }

    /// <summary>A session of the rebuilt history: its file text and what placing a local session looks at.</summary>
    readonly record struct RebuiltSession(ReadOnlyMemory<byte> text, string id, DateTime completedAt, string completed, bool withScore)
    {
        public static RebuiltSession Of(BrainTrainingSessionRecord r, ReadOnlyMemory<byte> text) =>
            new(text, r.GetSessionID(), CompletedAt(r), r.GetDateTimeCompleted(), r.GetCognitiveScore() >= 0);
    }

    // Elements read by one worker at a time, their texts in one buffer.
    const int RebuildBatch = 256;
    const int UnreadableIdsNamed = 10;

    /// <summary>
    /// The rebuilt history (worker side); none when the answer holds no sessions. Touches no module data. Each
    /// element is read into a record, which is turned into its file text at once and let go: the rebuild of a long
    /// list then keeps texts rather than tens of thousands of records, whose collection would stop the main thread
    /// for longer than a frame.
    /// </summary>
    static Rebuilt? Rebuild(string answer, Task<List<BrainTrainingSessionRecord>?> local, List<BrainTrainingSessionRecord> inMemory, RebuildProgress progress,
        string path)
    {
        using var document = SessionAnswer(answer);
        var elements = document is null ? new List<JsonElement>() : document.RootElement.GetProperty("data").EnumerateArray().ToList();
        Volatile.Write(ref progress.total, elements.Count);
        if (elements.Count == 0) return null;

        var read = new RebuiltSession?[elements.Count];
        SessionHistoryFile.OnWorkers((elements.Count + RebuildBatch - 1) / RebuildBatch, batch =>
        {
            var texts = new SessionHistoryFile.SessionTexts();
            var found = new List<(int element, int text, BrainTrainingSessionRecord record)>();
            for (int i = batch * RebuildBatch; i < Math.Min(elements.Count, (batch + 1) * RebuildBatch); i++)
            {
                var record = new BrainTrainingSessionRecord("", "", "", 0, 0, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 0, 0,
                    0, 0, 0, 0, 0, 0, 0, null, null, null, "", "", "", "", "", "");
                if (record.TryParseFromQueryResponseJSON(elements[i])) found.Add((i, texts.Add(record), record));
                Interlocked.Increment(ref progress.done);
            }
            foreach (var (element, text, record) in found) read[element] = RebuiltSession.Of(record, texts[text]);
        });

        // Sessions stored here but not yet (fully) on the server are kept: dropping them would lose the session and
        // orphan its raw EEG file.
        bool unreadable = false;
        List<BrainTrainingSessionRecord> localPending;
        try { localPending = local.GetAwaiter().GetResult() ?? inMemory.Where(s => s.GetUploadStatus() != SavedData.UploadStatus.Uploaded).ToList(); }
        catch (Exception)
        {
            // Whatever kept the file from being read, it is moved aside and the server's list stands with the
            // sessions added since, which the journal holds whole.
            unreadable = true;
            try { localPending = SessionHistoryFile.ReadNotUploadedInJournal(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { localPending = new List<BrainTrainingSessionRecord>(); }
        }

        var history = new List<RebuiltSession>(elements.Count + localPending.Count);
        for (int i = read.Length - 1; i >= 0; i--)
            if (read[i] is { } r) history.Add(r);
        var rebuilt = new Rebuilt { sessions = new(), localUnreadable = unreadable };
        for (int i = 0; i < read.Length; i++)
        {
            if (read[i] is not null) continue;
            if (rebuilt.unreadable++ < UnreadableIdsNamed)
                rebuilt.unreadableIds.Add(RecordText.Member(elements[i], "id") ?? "?");
        }
        int newestScored = history.FindLastIndex(s => s.withScore);
        if (newestScored >= 0) rebuilt.latestSessionDate = history[newestScored].completed;
        MergePending(history, localPending);
        rebuilt.sessions = history.Select(s => (s.text, s.withScore)).ToList();
        return rebuilt;
    }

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
    static void MergePending(List<RebuiltSession> history, List<BrainTrainingSessionRecord> pending)
    {
        foreach (var local in pending)
        {
            var session = RebuiltSession.Of(local, SessionHistoryFile.SessionText(local));
            var id = session.id;
            int same = id.Length == 0 ? -1 : history.FindIndex(s => s.id == id);
            if (same >= 0) { history[same] = session; continue; }
            int at = history.FindIndex(s => s.completedAt > session.completedAt);
            if (at < 0) history.Add(session);
            else history.Insert(at, session);
        }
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

        protected override void OnDestroy()
        {
            if (ReferenceEquals(current, this)) current = null;
        }
    }
}

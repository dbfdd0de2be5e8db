using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The sample module (module01): its own catalogue, progress and session records, one activity selected at a
/// time, launched over the module scene and returned to it.
/// </summary>
public class TemplateModule : Module
{
    public List<TemplateActivityDetails> activityDetails = new();
    public TemplateActivityDetails? SelectedActivityDetails { get; private set; }
    public TemplateActivityProgress? SelectedActivityProgress { get; private set; }

    /// <summary>The module scene's details panel: title, description, icon, level selector.</summary>
    public TemplateActivityDetailsUI? activityDetailsUI;

    // ---- what every module holds: catalogue, start-up state, input blocking ------------------------------------

    /// <summary>The module's activity catalogue table (scene).</summary>
    public TextAsset? activitiesTextAsset;
    /// <summary>Rows of the catalogue table after its header, one text per cell.</summary>
    public string[][] activitiesTextAssetContent = Array.Empty<string[]>();
    /// <summary>The canvases that stop taking input while an activity runs over the module (scene).</summary>
    public CanvasGroup[] sceneCanvases = Array.Empty<CanvasGroup>();
    /// <summary>The module scene's camera object, off while an activity runs (scene).</summary>
    public GameObject? moduleCamera;
    public EngineEvent e_OnFinishedStartup = new();
    public bool StartupDone { get; private set; }

    TemplateModuleData? TemplateData => moduleData as TemplateModuleData;

    // ---- first frame and start-up -----------------------------------------------------------------------------

    /// <summary>Fresh module data, the catalogue read, the start-up started, then the entries built from the rows.</summary>
    protected override void Start()
    {
        moduleData = new TemplateModuleData();
        if (activitiesTextAsset is not null) activitiesTextAssetContent = ReadCatalogue(activitiesTextAsset);
        base.Start();
        SetActivityDetails();
    }

    /// <summary>Rows at line feeds, cells at commas, the header dropped; blank rows are no activities.</summary>
    public static string[][] ReadCatalogue(TextAsset table) =>
        CSVHandler.CsvToStringArr2D(table, 1, ',').Where(r => !(r.Length == 1 && string.IsNullOrWhiteSpace(r[0]))).ToArray();

    /// <summary>Behind the wait blocker: one progress per activity, the stored module data, then the pending uploads.</summary>
    protected override IEnumerator StartupSequence_IEnum()
    {
        StartupDone = false;
        var blocker = WaitBlockerUI.instance;
        blocker?.SetActive(true);
        blocker?.SetRemark("SettingUpContent");
        var data = moduleData!;
        data.SetActivityProgresses(activitiesTextAssetContent);

        blocker?.SetRemark("LoadingLocalData");
        data.LoadFromLocal();
        data.e_OnLoadFromServerSuccessful += UpdateModuleDataLocalSave;
        if (SavedDataSyncer.instance is { } syncer) yield return syncer.StartCoroutine(syncer.SyncModuleData(data, deactivateWaitBlockerAfter: true));

        blocker?.SetActive(true);
        blocker?.SetRemark("FinishingSetup");
        yield return new WaitForSeconds(1f);

        blocker?.SetActive(false);
        e_OnFinishedStartup.Invoke();
        StartupDone = true;
    }

    public void SetActivityDetails() => activityDetails = activitiesTextAssetContent.Select(r => new TemplateActivityDetails(r)).ToList();

    public TemplateActivityDetails[] GetActivityDetailsList() => activityDetails.ToArray();

    /// <summary>The first entry with exactly this id, or none.</summary>
    public TemplateActivityDetails? GetActivityDetails(string activityID) =>
        activityDetails.FirstOrDefault(d => string.Equals(d.activityID, activityID, StringComparison.Ordinal));

    // ---- selection and launch ---------------------------------------------------------------------------------

    /// <summary>
    /// Selects the activity and shows its details; the level selector goes to <paramref name="param"/> (a boxed
    /// level) or, without one, to the highest unlocked level, which is also its limit.
    /// </summary>
    public virtual void SelectActivity(string activityID, object? param = null)
    {
        SelectedActivityDetails = GetActivityDetails(activityID);
        SelectedActivityProgress = TemplateData?.GetActivityProgress(activityID);
        int highest = Math.Clamp(SelectedActivityProgress?.GetMaxUnlockedLevel() ?? 1, 1, TemplateActivityProgress.LEVELS_COUNT);
        int level = param is int given ? given : highest;
        if (activityDetailsUI is { } panel)
        {
            if (SelectedActivityDetails is { } details) panel.ShowDetails(details);
            panel.SetLevelSelector(level, highest);
            panel.gameObject.SetActive(true);
        }
        else ActivitySelection.SelectedLevel = level;
        BlockModuleInputs(false);
    }

    /// <summary>Opens the selected activity over the module; a level already passed asks first whether to replay it.</summary>
    public virtual void LoadSelectedActivityScene()
    {
        var progress = SelectedActivityProgress;
        int level = ActivitySelection.SelectedLevel;
        if (progress is null || !progress.IsPassed(level))
        {
            GoToActivityScene();
            return;
        }
        string body = ShellUI.Localize("ReplayDesc")
            .Replace("x1", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("x2", progress.GetHighestScore(level).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        PopupManager.instance?.Show_TwoButtonPopup(ShellUI.Localize("Replay"), body, "Yes", "No", GoToActivityScene, null,
            true, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, 70);
    }

    void GoToActivityScene()
    {
        if (SelectedActivityDetails is not { activityScene: not SceneLoader.SCENE.None } details)
        {
            Debug.LogWarning("The selected activity has no scene to open.");
            return;
        }
        BlockModuleInputs(true);
        SceneLoader.instance?.LoadScene(details.activityScene, SceneLoader.SCENE.None, true);
    }

    /// <summary>While an activity runs on top, the module's canvases take no pointer and its camera is off.</summary>
    public virtual void BlockModuleInputs(bool block)
    {
        foreach (var group in sceneCanvases)
            if (group is not null) group.blocksRaycasts = !block;
        moduleCamera?.SetActive(!block);
    }

    // ---- records ----------------------------------------------------------------------------------------------

    /// <summary>Adds the session to the module's history, stores the module data and uploads the session.</summary>
    public void SaveSessionRecord(TemplateSessionRecord record) => StartCoroutine(SaveSessionRecord_IEnum(record, null));

    IEnumerator SaveSessionRecord_IEnum(TemplateSessionRecord record, Action? beforeSaving)
    {
        var data = moduleData!;
        record.e_OnSaveToServerSuccessful += UpdateSessionHistoryDataLocalSave;
        // The history lives in the module data's archive, so the session's new upload state is kept only when the
        // module data is stored again; else the next start would send the session a second time.
        record.e_OnSaveToServerSuccessful += UpdateModuleDataLocalSave;
        record.e_OnSaveToServerFailed += data.ClearSessionsList;
        var add = data.AddSessionToHistory(record);
        while (!add.IsCompleted) yield return null;
        if (add.IsFaulted) Debug.LogWarning("The session could not be added to the history: " + add.Exception?.GetBaseException().GetType().Name);
        beforeSaving?.Invoke();
        var write = data.SaveSessionsListToLocal();
        while (!write.IsCompleted) yield return null;
        data.SaveToLocal();
        record.SaveToServer();
    }

    /// <summary>A made-up session through the same path, the next level of the selected activity unlocked (development binding).</summary>
    public void CreateResult()
    {
        string attachment = TemplateActivity.WriteSampleAttachment();
        string now = SystemHelper.DateTimeToString(DateTime.UtcNow);
        var record = new TemplateSessionRecord("This is module01", now, now, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK,
            TemplateActivity.SampleMentalState, 0.5f, 0.4f, "", attachment);
        StartCoroutine(SaveSessionRecord_IEnum(record, () => SelectedActivityProgress?.UnlockNextLevel()));
    }

    public static TemplateModule AddTo(GameObject parent) => parent.AddChildService<TemplateModule>();
}

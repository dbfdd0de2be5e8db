using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Base of a module scene's controller: the module's activity catalogue table, its per-user data, the selected
/// activity, the start-up that prepares the data and sends what is pending behind the wait blocker, and the switch
/// that keeps the module scene from taking input while an activity scene runs over it.
/// </summary>
public class Module : MonoBehaviour
{
    /// <summary>The newest module wins; none while no module scene is loaded.</summary>
    public static Module? instance;

    public TextAsset? activitiesTextAsset;
    public ActivityDetailsUI? activityDetailsUI;
    public GameObject? moduleCamera;
    public string[][] activitiesTextAssetContent = Array.Empty<string[]>();
    public ModuleData? moduleData = new();
    public EngineEvent e_OnFinishedStartup = new();

    /// <summary>The selected or running activity; set by the concrete module's selection.</summary>
    public ActivityDetails? SelectedActivityDetails { get; protected set; }

    /// <summary>Makes the entry the selected one without opening its details (the progress views replay its sessions).</summary>
    public void SetSelectedActivityDetails(ActivityDetails? details) => SelectedActivityDetails = details;

    /// <summary>False while the start-up runs; screens that appear after its end test this instead of the event.</summary>
    public bool StartupDone { get; protected set; }

    public CanvasGroup[] sceneCanvases = Array.Empty<CanvasGroup>();

    /// <summary>True while a session's attachment upload runs; the session record sets it.</summary>
    public bool UploadingAttachedFile { get; set; }

    Coroutine? sessionHistorySave;
    Coroutine? startup;

    /// <summary>The creation step: the newest module wins.</summary>
    protected override void Awake() => MakeCurrent();

    /// <summary>Makes this module the one the records and activities reach.</summary>
    protected void MakeCurrent()
    {
        instance = this;
        RecordServices.setModuleUploadingAttachedFile = uploading =>
        {
            if (instance) instance!.UploadingAttachedFile = uploading;
        };
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        RecordServices.setModuleUploadingAttachedFile = null;
    }

    /// <summary>Concrete modules select the activity first and call this last: the module takes input again.</summary>
    public virtual void SelectActivity(string activityID, object? param = null) => BlockModuleInputs(false);

    public virtual void LoadSelectedActivityScene() => BlockModuleInputs(true);

    /// <summary>The replay question's body for a level already passed: its number and its highest score.</summary>
    protected static string ReplayBody(int level, int highestScore) =>
        ShellUI.Localize("ReplayDesc")
            .Replace("x1", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("x2", highestScore.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public virtual ActivityDetails[]? GetActivityDetailsList() => null;

    public virtual ActivityDetails[]? GetAvailableActivityDetailsList() => null;

    /// <summary>The first-frame step: reads the catalogue table and starts the start-up; the profile reload calls it again.</summary>
    protected override void Start()
    {
        if (activitiesTextAsset is not null) activitiesTextAssetContent = ActivityCatalogue.ReadRows(activitiesTextAsset);
        if (startup is not null) StopCoroutine(startup);
        startup = StartCoroutine(Start_IEnum());
    }

    /// <summary>Runs the first-frame step again (the profile reload reruns the start-up this way).</summary>
    public void RunFirstFrameStep() => Start();

    /// <summary>The start-up sequence, behind the wait blocker.</summary>
    protected virtual IEnumerator Start_IEnum()
    {
        StartupDone = false;
        var blocker = WaitBlockerUI.instance;
        blocker?.SetActive(true);
        blocker?.SetRemark("SettingUpContent");
        var data = moduleData;
        data?.SetActivityProgresses(activitiesTextAssetContent);

        blocker?.SetRemark("LoadingLocalData");
        if (data is not null)
        {
            yield return data.LoadFromLocalOnWorker_IEnum();
            data.e_OnLoadFromServerSuccessful -= UpdateModuleDataLocalSave;
            data.e_OnLoadFromServerSuccessful += UpdateModuleDataLocalSave;
            if (SavedDataSyncer.instance is { } syncer) yield return syncer.StartCoroutine(syncer.SyncModuleData(data, deactivateWaitBlockerAfter: true));
        }

        blocker?.SetActive(true);
        blocker?.SetRemark("FinishingSetup");
        yield return new WaitForSeconds(1f);

        blocker?.SetActive(false);
        e_OnFinishedStartup.Invoke();
        StartupDone = true;
        startup = null;
    }

    /// <summary>The module scene's canvases stop (or start again) taking pointer input, and its camera goes off (or on).</summary>
    public virtual void BlockModuleInputs(bool block)
    {
        foreach (var group in sceneCanvases)
            if (group) group.blocksRaycasts = !block;
        if (moduleCamera) moduleCamera!.SetActive(!block);
    }

    /// <summary>Saves the module data to the local store, its archive written on the archive worker.</summary>
    public void UpdateModuleDataLocalSave()
    {
        if (moduleData is { } data) StartCoroutine(data.SaveToLocalOnWorker_IEnum());
    }

    public ModuleData? GetModuleData() => moduleData;

    /// <summary>
    /// Writes the session history file and then, unless an attachment upload still needs the records, empties the
    /// in-memory lists; the write runs on a worker and the lists are emptied only after it has ended.
    /// </summary>
    public void UpdateSessionHistoryDataLocalSave()
    {
        if (moduleData is null) return;
        if (sessionHistorySave is not null) StopCoroutine(sessionHistorySave);
        sessionHistorySave = StartCoroutine(UpdateSessionHistoryDataLocalSave_IEnum(moduleData));
    }

    IEnumerator UpdateSessionHistoryDataLocalSave_IEnum(ModuleData data)
    {
        var save = data.SaveSessionsListToLocal();
        yield return new WaitForTask(save);
        if (save.IsFaulted) Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);
        if (!UploadingAttachedFile) data.ClearSessionsList();
        sessionHistorySave = null;
    }
}

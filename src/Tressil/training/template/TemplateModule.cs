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

    public new TemplateActivityDetails? SelectedActivityDetails
    {
        get => base.SelectedActivityDetails as TemplateActivityDetails;
        private set => base.SelectedActivityDetails = value;
    }

    public TemplateActivityProgress? SelectedActivityProgress { get; private set; }

    TemplateModuleData? TemplateData => moduleData as TemplateModuleData;

    /// <summary>Fresh module data, then the base's catalogue read and start-up, then the entries built from the rows.</summary>
    protected override void Start()
    {
        moduleData = new TemplateModuleData();
        base.Start();
        SetActivityDetails();
    }

    public void SetActivityDetails() => activityDetails = activitiesTextAssetContent.Select(r => new TemplateActivityDetails(r)).ToList();

    public override ActivityDetails[] GetActivityDetailsList() => activityDetails.ToArray<ActivityDetails>();

    /// <summary>The first entry with exactly this id, or none.</summary>
    public TemplateActivityDetails? GetActivityDetails(string activityID) =>
        activityDetails.FirstOrDefault(d => string.Equals(d.activityID, activityID, StringComparison.Ordinal));

    // ---- selection and launch ---------------------------------------------------------------------------------

    /// <summary>
    /// Selects the activity and shows its details; the level selector goes to <paramref name="param"/> (a boxed
    /// level) or, without one, to the highest unlocked level, which is also its limit.
    /// </summary>
    public override void SelectActivity(string activityID, object? param = null)
    {
        SelectedActivityDetails = GetActivityDetails(activityID);
        SelectedActivityProgress = TemplateData?.GetActivityProgress(activityID);
        int highest = Math.Clamp(SelectedActivityProgress?.GetMaxUnlockedLevel() ?? 1, 1, TemplateActivityProgress.LEVELS_COUNT);
        int level = param is int given ? given : highest;
        if (activityDetailsUI is { } panel)
        {
            if (SelectedActivityDetails is { } details)
            {
                panel.SetActivityName(details.activityName);
                panel.SetActivityDescription(details.activityDesc);
                // The build ships no pictures: without one the icon is a disc in the entry's colour.
                panel.SetActivityIcon(details.activityIcon ?? Sprites.Circle());
                if (panel.activityIconUI is { } icon) icon.color = details.activityIcon is null ? details.bgColor : Color.white;
            }
            panel.gameObject.SetActive(true);
        }
        if (activityDetailsUI?.levelSelectorUI is { } selector) selector.SetLevelSelector(level, highest);
        else LevelSelectorUI.SelectedLevel = level;
        HelpGuideHandler.SelectGuideOf(activityID);
        base.SelectActivity(activityID, param);
    }

    /// <summary>Opens the selected activity over the module; a level already passed asks first whether to replay it.</summary>
    public override void LoadSelectedActivityScene()
    {
        var progress = SelectedActivityProgress;
        int level = LevelSelectorUI.SelectedLevel;
        if (progress is null || !progress.IsPassed(level))
        {
            GoToActivityScene();
            return;
        }
        string body = ReplayBody(level, progress.GetHighestScore(level));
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
        base.LoadSelectedActivityScene();
        SceneLoader.instance?.LoadScene(details.activityScene, SceneLoader.SCENE.None, true);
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
        data.SaveToLocalSoon();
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

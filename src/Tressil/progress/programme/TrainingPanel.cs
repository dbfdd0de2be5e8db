/*
 * Keeps the panel's views and prompts in step with the module's active programme. SetupPanel is
 * the hub: opening, starting, stopping and the followed programme's update event lead to it, and
 * it redraws the views before it looks at the prompt flags in TrainingManager. The popup about the
 * day comes first; confirming it clears the day flags and runs SetupPanel again, which then
 * reaches the prompt of an ended or expired programme. Follow holds the one event subscription,
 * released when the panel is disabled. Starting and stopping change the programme, save the module
 * data locally and then redraw.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The training programme panel of the main scene: the active programme's type, its start at a chosen intensity,
/// today's games in a carousel, the day ring and the brain-score graph, the stop, and the prompts of a finished
/// day, a finished programme and an expired one.
/// </summary>
public class TrainingPanel : MonoBehaviour
{
    /// <summary>
    /// SetupViews switches these two as opposites, and likewise the schedule pair below; without a
    /// programme noScheduleUI is shown too.
    /// </summary>
    public GameObject? noProgrammeUI, hasProgrammeUI;
    public GameObject? noScheduleUI, hasScheduleUI;
    public Text? programmeTypeNameUI;
    /// <summary>The type's description beside its name.</summary>
    public Text? programmeDescriptionUI;
    public Image[] programmeTypeIcons = Array.Empty<Image>();
    public GameObject? startTrainingPrompt, brainScoreGraph, startTrainingButton, stopTrainingButton;
    public CircularFillWithPin? daysFillUI;
    public Text? daysText;
    public TrainingProgressGraph? trainingProgressGraph;
    public GameObject? intensitySelectionPanel;
    public Text? intensitySelectionHeader, intensitySelectionDesc;
    /// <summary>
    /// A fixed pool: buttons are never created here, only moved between the carousel and
    /// unusedTrainingGamesParent.
    /// </summary>
    public TrainingGameButton[] trainingGameButtons = Array.Empty<TrainingGameButton>();
    public ModularPanelSelection? shownTrainingGamesParent;
    public RectTransform? unusedTrainingGamesParent;
    public TweenedGameObject? trainingEndWithAssessmentPrompt;
    public Text? trainingEndWithAssessmentHeader, trainingEndWithAssessmentBody;
    public TweenedGameObject? trainingEndWithoutAssessmentPrompt;
    public Text? trainingEndWithoutAssessmentHeader, trainingEndWithoutAssessmentBody;
    /// <summary>
    /// Refreshed by each SetupPanel; starting and stopping fall back on it when the module data
    /// yields no programme.
    /// </summary>
    public BrainTrainingProgramme? activeTrainingprogramme;

    // The programme whose updates rebuild the panel.
    BrainTrainingProgramme? followed;
    /// <summary>
    /// Not null while the day popup waits for the main scene, so that repeated record updates do
    /// not queue a second popup.
    /// </summary>
    Coroutine? dayPopupRoutine;

    /// <summary>
    /// Null when there is no module or its data is of another type; callers then treat the panel as
    /// having no programme.
    /// </summary>
    static BrainTrainingModuleData? Data => BrainTrainingModule.instance?.moduleData as BrainTrainingModuleData;

    protected override void OnEnable()
    {
        // Following first means SetupPanel finds the subscription already in place and need not
        // change it.
        Follow(Data?.GetActiveTrainingProgramme());
        SetupPanel();
        // Opened while the module still starts up (the main scene opening on this panel), it shows the data once loaded.
        if (BrainTrainingModule.instance is { StartupDone: false }) StartCoroutine(SetupAfterStartup_IEnum());
    }

    /// <summary>
    /// The pattern also fails when the module instance is null, so the wait ends in that case as
    /// well and the panel shows its empty state.
    /// </summary>
    IEnumerator SetupAfterStartup_IEnum()
    {
        while (BrainTrainingModule.instance is { StartupDone: false }) yield return null;
        Follow(Data?.GetActiveTrainingProgramme());
        SetupPanel();
    }

    /// <summary>
    /// The event would otherwise keep a reference to this panel and go on rebuilding it while
    /// disabled.
    /// </summary>
    protected override void OnDisable() => Follow(null);

    /// <summary>
    /// Moves the subscription to another programme, or just releases it for null. Removing the old
    /// handler before adding the new one keeps a single subscription even when the same programme
    /// is passed twice.
    /// </summary>
    void Follow(BrainTrainingProgramme? programme)
    {
        if (followed is not null) followed.e_OnTrainingRecordUpdated -= SetupPanel;
        followed = programme;
        if (followed is not null) followed.e_OnTrainingRecordUpdated += SetupPanel;
    }

    // ---- set-up -----------------------------------------------------------------------------------------------

    public void SetupPanel()
    {
        var data = Data;
        activeTrainingprogramme = data?.GetActiveTrainingProgramme();
        // A programme made active elsewhere (a new recommendation) is followed from now on.
        if (isActiveAndEnabled && !ReferenceEquals(followed, activeTrainingprogramme)) Follow(activeTrainingprogramme);
        // Drawn before the checks below, so the views are right even when no manager or data
        // allows a prompt.
        SetupViews(activeTrainingprogramme);

        var manager = TrainingManager.instance;
        if (manager is null || data is null) return;
        // A day prompt holds back the end prompt: on the last day both may be due, and
        // StopTrainingEndPrompt calls back here once the day popup is confirmed.
        if (manager.PromptTrainingDayCompleted || manager.PromptTrainingDayAttempted)
        {
            // A disabled panel starts nothing; the flags stay set, so a later SetupPanel can still
            // show the popup.
            if (dayPopupRoutine is null && isActiveAndEnabled) dayPopupRoutine = StartCoroutine(ShowTrainingCompletedPopup_IEnum());
            return;
        }
        ShowEndPrompt(manager, data);
    }

    /// <summary>
    /// Draws one of three states: no programme, a programme not yet started, or a running one with
    /// today's games. Only the running state touches the day's schedule.
    /// </summary>
    void SetupViews(BrainTrainingProgramme? programme)
    {
        if (programme is null)
        {
            noProgrammeUI?.SetActive(true);
            hasProgrammeUI?.SetActive(false);
            noScheduleUI?.SetActive(true);
            hasScheduleUI?.SetActive(false);
            return;
        }
        noProgrammeUI?.SetActive(false);
        hasProgrammeUI?.SetActive(true);
        string typeName = ProgrammeTypes.TypeName(programme.programmeType);
        var detail = TrainingManager.instance?.GetProgrammeTypeDetail(programme.programmeType);
        if (detail is null) Debug.LogWarning("Programme type " + typeName + " has no single type detail; its picture is drawn instead.");
        string name = ShellUI.Localize(ProgrammeTypes.ProgramKey(typeName));

        if (programme.HasStarted())
        {
            // A catalogue name such as "Focus-Light-Adult" gives "Light", so the title reads as
            // the programme's name, " - " and the localized intensity.
            string intensity = ProgrammeTypes.IntensityOf(programme.GetProgramme().name);
            name += " - " + ShellUI.Localize(intensity);
            // Has to run before the schedule is read on the next line; if there is still none, the
            // game list is empty and every button goes to the unused parent.
            programme.SetScheduleForToday();
            var today = programme.GetScheduleForToday();
            var games = today?.gameRecords ?? new List<BrainTrainingProgramme.TrainingRecord.GameRecord>();
            // With 3 games and 5 buttons, buttons 0 to 2 are filled and shown in the order of the
            // records, and 3 and 4 leave the carousel.
            for (int i = 0; i < trainingGameButtons.Length; i++)
            {
                var button = trainingGameButtons[i];
                if (i < games.Count)
                {
                    button.SetButton(games[i]);
                    button.transform.SetParent(shownTrainingGamesParent?.transform, false);
                    button.gameObject.SetActive(true);
                }
                else
                {
                    button.transform.SetParent(unusedTrainingGamesParent, false);
                }
            }
            noScheduleUI?.SetActive(false);
            hasScheduleUI?.SetActive(true);
            startTrainingPrompt?.SetActive(false);
            brainScoreGraph?.SetActive(true);
            startTrainingButton?.SetActive(false);
            stopTrainingButton?.SetActive(true);

            int duration = programme.GetTotalDays();
            // A panel left open past the last day counts the last day; the module data's next load replaces the programme.
            int day = Math.Clamp(programme.GetCurrentDay(), 0, Math.Max(0, duration));
            // Day 5 of 20 gives 25; day 22 of 20 is clamped to 20 and gives 100. A duration of 0
            // gives 0 instead of a division by zero.
            float percent = duration > 0 ? day / (float)duration * 100f : 0f;
            daysFillUI?.SetFillPercentage_Animated(percent);
            if (daysText is not null) daysText.text = day.ToString(CultureInfo.InvariantCulture) + "/" + duration.ToString(CultureInfo.InvariantCulture);
            trainingProgressGraph?.SetupGraph(programme);
            // Passes on the index of the latest unlocked game, or 0 when there is no schedule for
            // today.
            shownTrainingGamesParent?.setUpPanel(today?.GetLatestUnlockedIndex() ?? 0);
        }
        else
        {
            // Takes back buttons that an earlier running programme may have left in the carousel.
            foreach (var button in trainingGameButtons) button.transform.SetParent(unusedTrainingGamesParent, false);
            noScheduleUI?.SetActive(true);
            hasScheduleUI?.SetActive(false);
            startTrainingPrompt?.SetActive(true);
            brainScoreGraph?.SetActive(false);
            startTrainingButton?.SetActive(true);
            stopTrainingButton?.SetActive(false);
            daysFillUI?.SetFillPercentage(0);
            if (daysText is not null) daysText.text = "--/--";
        }
        if (programmeTypeNameUI is not null) programmeTypeNameUI.text = name;
        if (intensitySelectionHeader is not null) intensitySelectionHeader.text = ShellUI.Localize(ProgrammeTypes.IntensitySelectionKey(typeName));
        string description = ShellUI.Localize(ProgrammeTypes.PanelDescKey(typeName));
        if (intensitySelectionDesc is not null) intensitySelectionDesc.text = description;
        if (programmeDescriptionUI is not null) programmeDescriptionUI.text = description;
        var sprite = detail?.sprite ?? ProgrammeTypes.PictureOf(programme.programmeType);
        foreach (var image in programmeTypeIcons) image.sprite = sprite;
    }

    // ---- the end prompts --------------------------------------------------------------------------------------

    /// <summary>How an end prompt is shown: the prompt for a valid assessment, the one without, or an OK popup.</summary>
    public enum EndPromptKind { WithAssessment, WithoutAssessment, OkPopup }

    /// <summary>The end prompt of a flag (ended or else expired), a valid latest assessment and the 90 % mark.</summary>
    public static (EndPromptKind kind, string header, string[] body) EndPrompt(bool ended, bool assessmentValid, bool attempted90) =>
        (ended, assessmentValid, attempted90) switch
        {
            (true, true, true) => (EndPromptKind.WithAssessment, "TrainingProgrammeCompleted", new[] { "CongratulationTrainingComplete", "GoToAssessmentResultsComparison" }),
            (true, true, false) => (EndPromptKind.OkPopup, "TrainingProgrammeIncomplete", new[] { "AssessmentResultsComparisonInvalid", "StartNewRecommendedTrainingBasedOnValidAssessment" }),
            (true, false, true) => (EndPromptKind.WithoutAssessment, "TrainingProgrammeCompleted", new[] { "CongratulationTrainingComplete", "TakeAssessmentResultsComparison" }),
            (true, false, false) => (EndPromptKind.WithoutAssessment, "TrainingProgrammeIncomplete", new[] { "TrainingNotCompleted", "TakeAssessmentForAnotherRecommendation" }),
            (false, true, true) => (EndPromptKind.WithAssessment, "TrainingExpired", new[] { "GoToAssessmentResultsComparison" }),
            (false, false, true) => (EndPromptKind.WithoutAssessment, "TrainingExpired", new[] { "TakeAssessmentResultsComparison" }),
            (false, true, false) => (EndPromptKind.OkPopup, "TrainingExpired", new[] { "AssessmentResultsComparisonInvalid", "StartNewRecommendedTrainingBasedOnValidAssessment" }),
            (false, false, false) => (EndPromptKind.WithoutAssessment, "TrainingExpired", new[] { "TrainingNotCompleted", "TakeAssessmentForAnotherRecommendation" }),
        };

    /// <summary>
    /// Shows the prompt at most once per trainingEndPromptSeen. For example, an ended programme
    /// with a valid assessment but under the 90 % mark gives the "TrainingProgrammeIncomplete"
    /// popup, its two localized texts joined by a space.
    /// </summary>
    void ShowEndPrompt(TrainingManager manager, BrainTrainingModuleData data)
    {
        if (data.trainingEndPromptSeen || !(manager.PromptTrainingEnded || manager.PromptTrainingExpired)) return;
        // When both flags are set, ended wins over expired.
        bool ended = manager.PromptTrainingEnded;
        // Without any assessment record there is nothing valid to compare against.
        var latest = data.GetLatestAssessmentRecord();
        bool valid = latest is not null && latest.IsValid();
        var (kind, headerKey, bodyKeys) = EndPrompt(ended, valid, manager.AttemptedAtLeast90percent);
        string header = ShellUI.Localize(headerKey);
        string body = string.Join(" ", bodyKeys.Select(ShellUI.Localize));
        switch (kind)
        {
            case EndPromptKind.WithAssessment:
                if (trainingEndWithAssessmentHeader is not null) trainingEndWithAssessmentHeader.text = header;
                if (trainingEndWithAssessmentBody is not null) trainingEndWithAssessmentBody.text = body;
                trainingEndWithAssessmentPrompt?.SetActive(true);
                break;
            case EndPromptKind.WithoutAssessment:
                if (trainingEndWithoutAssessmentHeader is not null) trainingEndWithoutAssessmentHeader.text = header;
                if (trainingEndWithoutAssessmentBody is not null) trainingEndWithoutAssessmentBody.text = body;
                trainingEndWithoutAssessmentPrompt?.SetActive(true);
                break;
            default:
                ProgrammeTypes.OkPopup(header, body);
                break;
        }
        // Only an ended programme with a valid assessment is replaced here, by the one that
        // assessment recommends; an expired programme stays active.
        if (ended && valid && latest is not null)
            BrainTrainingModule.instance?.SetActiveTrainingProgramme(new BrainTrainingProgramme(latest.DetermineRecommendedProgramme(), latest.assessmentID));
        // Set before the save, so that the seen mark and any new programme are written together.
        data.trainingEndPromptSeen = true;
        Module.instance?.UpdateModuleDataLocalSave();
    }

    /// <summary>Waits for the main scene to be the current one again (the game's scene gone), then tells how the day went.</summary>
    public IEnumerator ShowTrainingCompletedPopup_IEnum()
    {
        while (SceneLoader.instance is { } loader && (loader.CurrentActiveScene != SceneLoader.SCENE.Tressil || loader.IsLoading)) yield return null;
        // Cleared before the exits below, so that leaving without a popup does not block a later
        // one.
        dayPopupRoutine = null;
        var manager = TrainingManager.instance;
        if (manager is null) yield break;
        string header = ShellUI.Localize("TrainingSessionCompleted");
        string body;
        // The flags are read only after the wait, since they may have been cleared meanwhile; with
        // neither set, nothing is shown. Completed takes precedence over attempted.
        if (manager.PromptTrainingDayCompleted)
        {
            // Falls back to 0 without a programme or a schedule for today; the number replaces "@"
            // in the text.
            int average = activeTrainingprogramme?.GetScheduleForToday()?.GetAverageBrainScore() ?? 0;
            body = ShellUI.Localize("AllTrainingRoundsPassed").Replace("@", average.ToString(CultureInfo.InvariantCulture));
        }
        else if (manager.PromptTrainingDayAttempted) body = ShellUI.Localize("AllTrainingRoundsAttempted");
        else yield break;
        ProgrammeTypes.OkPopup(header, body, StopTrainingEndPrompt);
    }

    /// <summary>
    /// Stops no training: it is the day popup's OK action. It clears the day flags, without which
    /// SetupPanel would show the day popup again instead of going on to the end prompt.
    /// </summary>
    public void StopTrainingEndPrompt()
    {
        var manager = TrainingManager.instance;
        if (manager is null) return;
        manager.PromptTrainingDayCompleted = false;
        manager.PromptTrainingDayAttempted = false;
        if (manager.PromptTrainingEnded || manager.PromptTrainingExpired) SetupPanel();
    }

    // ---- starting and stopping --------------------------------------------------------------------------------

    public void TryStartTraining() => ProgrammeTypes.TryStart(() => intensitySelectionPanel?.SetActive(true));

    /// <summary>
    /// The intensity is kept for the "Yes" action; "No" changes nothing, and without a popup
    /// manager the training starts at once.
    /// </summary>
    public void SelectIntensity(string intensity) =>
        ProgrammeTypes.TwoButtons("StartTraining", ShellUI.Localize("StartTrainingDesc"), () => StartTraining(intensity));

    /// <summary>
    /// The intensity is one of the words the catalogue names hold, such as "Moderate", and is
    /// looked up together with the programme's type.
    /// </summary>
    public void StartTraining(string intensity)
    {
        var programme = Data?.GetActiveTrainingProgramme() ?? activeTrainingprogramme;
        if (programme is null) return;
        if (TrainingManager.instance is { } manager)
        {
            // Cleared before the redraw below, which would otherwise prompt for an earlier day or
            // programme.
            manager.PromptTrainingEnded = false;
            manager.PromptTrainingExpired = false;
            manager.PromptTrainingDayCompleted = false;
            manager.PromptTrainingDayAttempted = false;
        }
        var catalogue = ProgrammeTypes.FindOrTell(programme.programmeType, intensity);
        // FindOrTell has already told the user; the programme is left as it was and the intensity
        // panel stays open for another choice.
        if (catalogue is null) return;
        programme.StartTraining(catalogue);
        Module.instance?.UpdateModuleDataLocalSave();
        SetupPanel();
        intensitySelectionPanel?.SetActive(false);
    }

    public void TryStopTraining() => ProgrammeTypes.TwoButtons("StopTraining", ShellUI.Localize("StopTrainingDesc"), StopTraining);

    /// <summary>
    /// Ends the programme and puts the one recommended from the latest assessment in its place. The
    /// save comes after the replacement so that it holds the new state, and the redraw comes last.
    /// </summary>
    public void StopTraining()
    {
        var data = Data;
        var programme = data?.GetActiveTrainingProgramme() ?? activeTrainingprogramme;
        programme?.StopTraining();
        if (data is not null)
        {
            // Keeps the redraw below from showing an end prompt for a programme the user stopped
            // on purpose.
            data.trainingEndPromptSeen = true;
            // Released before the data changes its programme, so that no update event redraws the
            // panel halfway; the new programme is followed only if the panel is active.
            Follow(null);
            data.SetRecommendedTrainingFromLatestAssessment();
            if (isActiveAndEnabled) Follow(data.GetActiveTrainingProgramme());
        }
        Module.instance?.UpdateModuleDataLocalSave();
        SetupPanel();
    }
}

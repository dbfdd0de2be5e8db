/*
 * Lists a button per available activity and, for a chosen activity, finds its best stored session
 * and puts it on the results screen. Start fills the panel; ShowActivityProgress then runs a
 * coroutine that selects the activity, reads the session history, picks a session with BestSession
 * and passes it to Replay. BestSession and Replay are static and work from their arguments. The
 * instance itself remembers the latest coroutine, so that a new request can replace it, and
 * whether it listens for language changes. Disabling the panel also closes the details and results
 * panels.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The overall performance view: the five highest cognitive scores, a button an available activity, and for the
/// activity tapped its best past session replayed on the results screen with the session's EEG graph.
/// </summary>
public class OverallPerformancePanel : MonoBehaviour
{
    public AnalyticsDetailsPanel? analyticsDetailsPanel;
    public Transform? activityProgressButtonsParent;
    /// <summary>
    /// Must carry an ActivityProgressButton, since the copies are set up through that component.
    /// </summary>
    public GameObject? activityProgressButtonPrefab;
    public BrainTraining_ResultsUI? resultsPanel;
    public Text? highscoreSubHeader;
    public HighestCognitiveScoreDisplay? highsCogScoreDisplay;
    public Text? AnalyticsSubheader, ProgressSubheader;
    public CanvasGroup? GameSelectionCanvasGroup, CognitiveScoreCanvasGroup;
    /// <summary>
    /// Handle of the latest load, kept so that a new request can stop it first; otherwise two loads
    /// could fill the results screen in turn.
    /// </summary>
    Coroutine? showProgressCoroutine;
    /// <summary>
    /// True once the language handler is attached. OnEnable can run many times, and without this
    /// flag it would add the handler again.
    /// </summary>
    bool listening;

    protected override void Start()
    {
        if (highsCogScoreDisplay is not null) highsCogScoreDisplay.enabled = true;
        foreach (var group in new[] { CognitiveScoreCanvasGroup, GameSelectionCanvasGroup })
        {
            if (group is null) continue;
            group.alpha = 1;
            group.blocksRaycasts = true;
            group.interactable = true;
        }
        UpdateSubheaders();
        PopulateActivityProgressButtons();
    }

    protected override void OnEnable()
    {
        // Without a settings manager the flag stays false and the next enabling tries again. The
        // subscription outlives OnDisable, so a language change while the panel is hidden still
        // reaches the subheaders.
        if (listening || SettingsManager.instance is not { } settings) return;
        settings.e_OnLanguageChanged += UpdateSubheaders;
        listening = true;
    }

    protected override void OnDisable()
    {
        analyticsDetailsPanel?.gameObject.SetActive(false);
        if (resultsPanel is not null && resultsPanel.gameObject.activeSelf) resultsPanel.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening && SettingsManager.instance is { } settings) settings.e_OnLanguageChanged -= UpdateSubheaders;
    }

    public void UpdateSubheaders()
    {
        if (AnalyticsSubheader is not null) AnalyticsSubheader.text = ShellUI.Localize("AnalyticsDesc");
        if (ProgressSubheader is not null) ProgressSubheader.text = ShellUI.Localize("ProgressDesc");
    }

    public void PopulateActivityProgressButtons()
    {
        if (activityProgressButtonsParent is null || activityProgressButtonPrefab is null) return;
        // Sorted by the name key, not the translated name, so the order is the same in every
        // language.
        var entries = (Module.instance?.GetAvailableActivityDetailsList() ?? Array.Empty<ActivityDetails>())
            .OrderBy(e => e.activityName, StringComparer.Ordinal).ToList();
        foreach (var entry in entries)
        {
            // Copies are added without removing earlier ones, so a second call would put a second
            // set under the parent.
            var copy = Instantiate(activityProgressButtonPrefab, activityProgressButtonsParent);
            copy.name = "ActivityProgress_" + entry.activityID;
            var button = copy.GetComponent<ActivityProgressButton>()!;
            button.overallPerformancePanel = this;
            button.Initialize(entry.activityID, true, BaseSelectorUI.HoverType.None);
            button.SetDisplay((entry as BrainTrainingActivityDetails)?.GetActivityIcon(), entry.activityName, entry.activityDesc, entry.bgColor);
            // An activity that is not to be shown still gets its button, but an inactive one.
            copy.SetActive(entry.IsShown());
        }
    }

    public void ShowSelectedActivityProgress()
    {
        if (Module.instance?.SelectedActivityDetails is { } selected) ShowActivityProgress(selected.activityID);
    }

    public void ShowActivityProgress(string activityID)
    {
        gameObject.SetActive(true);
        if (showProgressCoroutine is not null) StopCoroutine(showProgressCoroutine);
        showProgressCoroutine = StartCoroutine(ShowProgress_IEnum(activityID));
    }

    /// <summary>
    /// The best session of the activity: the highest level, and within it the highest cognitive score, among the
    /// sessions with a positive EEG score; of equal ones the later in the history. Ids are compared as integer text.
    /// </summary>
    public static BrainTrainingSessionRecord? BestSession(IReadOnlyList<BrainTrainingSessionRecord> withCognitiveScore, string activityID)
    {
        // The position in the history is kept beside the session because it breaks ties in the
        // sort below.
        var candidates = new List<(BrainTrainingSessionRecord s, int index)>();
        for (int i = 0; i < withCognitiveScore.Count; i++)
        {
            var s = withCognitiveScore[i];
            // Parsing evens out the stored text: "007" or " 7 " becomes 7 and matches the id "7".
            // Text that is no integer is passed over.
            if (!int.TryParse(s.GetActivityIDText().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            if (id.ToString(CultureInfo.InvariantCulture) == activityID.Trim()) candidates.Add((s, i));
        }
        BrainTrainingSessionRecord? best = null;
        // The starting level is also the lowest accepted: a session below level 1 cannot become
        // the first choice.
        int bestLevel = 1;
        // Scores run from high to low, so the first session met on a level is that level's best
        // and just a higher level displaces it. With level 3 at 70 and two level 5 sessions at 60,
        // level 3 is taken first, then the later level 5 session; the earlier one does not exceed
        // level 5 and is passed over.
        foreach (var (s, _) in candidates.OrderByDescending(c => c.s.GetCognitiveScore()).ThenByDescending(c => c.index))
        {
            if (s.GetBrainScore() <= 0) continue;
            if (best is null ? s.GetLevel() >= bestLevel : s.GetLevel() > bestLevel)
            {
                best = s;
                bestLevel = s.GetLevel();
            }
            else if (best is not null && s.GetLevel() == bestLevel && s.GetCognitiveScore() > best.GetCognitiveScore()) best = s;
        }
        return best;
    }

    IEnumerator ShowProgress_IEnum(string activityID)
    {
        var popups = PopupManager.instance;
        popups?.Show_LoadingPopup(ShellUI.Localize("SettingUpContent"), ShellUI.Localize("PleaseWait"), 1160, 420);
        try
        {
            var module = Module.instance as BrainTrainingModule;
            var entry = module?.GetActivityDetails(activityID);
            // LevelStatisticsPanel takes its activity from the module's selection, so the
            // selection follows the activity shown here.
            if (module is not null && entry is not null) module.SetSelectedActivityDetails(entry);

            var reader = new SessionHistoryReader();
            // The read is stepped by hand inside this try, so an exception thrown in it passes
            // through the finally block below.
            var read = reader.Read_IEnum();
            while (read.MoveNext()) yield return read.Current;

            var best = BestSession(reader.WithCognitiveScore, activityID);
            // Set ahead of the lookups below and of those in Replay. An activity without a list of
            // its own leaves the current one in place.
            if (entry?.activityTextListObject is { } texts) TextManager.instance?.SetGameTextList(texts);
            // An activity the module does not know is named by its id. The name then takes the
            // place of "@" in the texts, with line breaks turned into spaces.
            string name = entry is null ? activityID : ShellUI.Localize(entry.activityName).Replace("\n", " ");
            if (highscoreSubHeader is not null) highscoreSubHeader.text = ShellUI.Localize("HighscoreDesc").Replace("@", name);

            if (best is null)
            {
                // Closed before the message opens, so that the two popups do not overlap; the
                // finally block's second call comes after the message is up.
                popups?.Hide_LoadingPopup();
                popups?.Show_OkPopup(ShellUI.Localize("ProgressUnavailable"), ShellUI.Localize("CognitiveScoreUnavailable").Replace("@", name),
                    null, 1160, 420, showShadow: true, buttonText: "Ok");
                yield break;
            }
            if (resultsPanel is not null && entry is not null) Replay(resultsPanel, entry, best);
        }
        finally
        {
            // Whatever happened above, the loading popup does not stay.
            popups?.Hide_LoadingPopup();
            showProgressCoroutine = null;
        }
    }

    /// <summary>Fills the results screen with a stored session, its play time included.</summary>
    public static void Replay(BrainTraining_ResultsUI results, ActivityDetails entry, BrainTrainingSessionRecord s)
    {
        // The statistics are added row by row below, so the rows of the session shown before have
        // to go first.
        results.ClearGameStatObjects();
        var factors = s.GetGameScoreFactors();
        // Null and empty factors count alike as having no details.
        results.DisplayNoAvailableGameScoreDetails(factors is null || factors.Count == 0);
        if (factors is not null)
            foreach (var (key, value) in factors)
                results.AddGameScoreStatistic(ShellUI.Localize(key).Replace("\"", ""), ShellUI.Localize(value?.ToString() ?? "").Replace("\"", ""));

        // Tags and values are matched by position, so both arrays come from the same sequence in
        // the same order.
        var tags = entry.tags.ToArray();
        var values = tags.Select(t => BehaviourScoreOf(s, t).ToString(CultureInfo.InvariantCulture)).ToArray();
        results.SetBehaviourStats(tags, values);

        // Both stay empty when the session has no behaviour factors, when they serialise to the
        // JSON word null, or when a key is missing.
        string st1 = "", st2 = "";
        var behaviour = s.GetBehaviourScoreFactors();
        if (behaviour is not null && behaviour.ToJsonString().ToLowerInvariant() != "null")
        {
            st1 = behaviour["statistic1"]?.ToString().Replace("\"", "") ?? "";
            st2 = behaviour["statistic2"]?.ToString().Replace("\"", "") ?? "";
        }
        results.SetBehaviourStatFactors(st1, st2);

        if (s.IsWithCortalink() == SessionRecord.CortalinkState.WITH_CORTALINK)
            Tressil.MentalStateHandler.EEGGameRecorder.instance?.LoadDataFromJSON(s.GetMentalState());
        // The threshold is divided by 100 here: a stored 45 is passed as 0.45.
        results.DisplayResults(entry.activityName, s.GetTimePlayed(), s.GetLevel(), s.GetGameScore(), s.GetBehaviourGameScore(), s.GetBehaviourScore(),
            s.GetBrainScore(), false, s.IsWithCortalink(), s.GetAttentionThreshold() / 100f, true);
        results.DisplayScores();
        // Activated last, once the screen has been filled.
        results.gameObject.SetActive(true);
    }

    /// <summary>
    /// The first matching word decides, in the order written, and case counts. The word may stand
    /// anywhere in the tag; a tag with none of the five scores 0.
    /// </summary>
    static int BehaviourScoreOf(BrainTrainingSessionRecord s, string tag) =>
        tag.Contains("Attention", StringComparison.Ordinal) ? s.GetBehaviourAttentionScore()
        : tag.Contains("Spatial", StringComparison.Ordinal) ? s.GetBehaviourSpatialScore()
        : tag.Contains("Decision", StringComparison.Ordinal) ? s.GetBehaviourDecisionScore()
        : tag.Contains("Memory", StringComparison.Ordinal) ? s.GetBehaviourMemoryScore()
        : tag.Contains("Flexibility", StringComparison.Ordinal) ? s.GetBehaviourFlexibilityScore()
        : 0;
}

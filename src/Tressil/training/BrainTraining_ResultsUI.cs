/*
 * Shows how a play went, in two steps. DisplayResults writes the texts, stores the three scores
 * and shows the loading display; DisplayScores then brings in the gauges and fills them from the
 * stored scores, so it must come second. BrainTraining_ScorePanelUI is the detail view opened from
 * here: DisplayResults initialises it and the forwarding methods feed its rows. Its tabs change
 * through OnClick, which switches the panels and has ShowPanel refresh the chosen one. Both
 * screens get their activity heading from ScorePanelHeader.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.MentalStateHandler;

namespace Tressil;

/// <summary>
/// The results screen of every activity scene: header, play time, level, the four scores, the outcome remark and
/// three gauges that fill once the session's upload has ended, with restart, the way back and the score details.
/// </summary>
public class BrainTraining_ResultsUI : MonoBehaviour
{
    public Text? timePlayedUI, levelUI, gameScoreUI, behaviourGameScoreUI, behaviourScoreUI, brainScoreUI;
    public CircularFillWithPin? behaviourGameScoreFill, behaviourScoreFill, brainScoreFill;
    public Text? resultsHeader;
    /// <summary>
    /// Carries the outcome remark in every case, passed and failed too, not just for an unlocked
    /// level.
    /// </summary>
    public GameObject? unlockedNextLevelUI;
    public CanvasGroup? scoreDetailsBtn;
    public GameObject? noAvailableGameScoreDetailsUI;
    public GameObject? loadingScoreDisplay, scoreDisplay;
    public Image? activityIcon;
    public Text? activityNameUI, activityDescription;
    public GameObject? clRequired;
    public TweenDirector? clRequiredTextDirector;
    public BrainTraining_ScorePanelUI? ScorePanel;
    public ScorePanelHelpGuide? ScoreHelpGuidePanel, OverallScoreHelpGuidePanel;
    /// <summary>
    /// Written by DisplayResults and read by DisplayScores, which takes no arguments of its own.
    /// </summary>
    public float behaviourGameScore, behaviourScore, brainScore;
    public Button? restartButton, backButton, scoreDetailsButton;

    /// <summary>
    /// While true, RestartLevel shows the headband popup and does not restart.
    /// </summary>
    public bool DisableRestart { get; set; }

    protected override void Start()
    {
        restartButton?.onClick.AddListener(RestartLevel);
        backButton?.onClick.AddListener(ProceedToActivitySelection);
        scoreDetailsButton?.onClick.AddListener(() => ShowScorePanel(true));
    }

    protected override void OnDisable()
    {
        // Closing the panel also puts it back on the game-score tab, so the next results do not
        // open on the tab last used.
        ScorePanel?.ShowScorePanel(false);
        unlockedNextLevelUI?.SetActive(false);
        CloseHelpWindows();
    }

    void CloseHelpWindows()
    {
        ScoreHelpGuidePanel?.CloseHelpWindow();
        OverallScoreHelpGuidePanel?.CloseHelpWindow();
    }

    static string Text(string key) => ShellUI.Localize(key);

    /// <summary>The screen shows past sessions (the progress view's best session), so the session's headband state decides the brain-score notes.</summary>
    public bool headbandFromSession;

    static bool IsAnyConnected() => CortalinkConnectionManager.instance?.IsAnyCLConnected() == true;

    /// <summary>Minutes and seconds, to the nearest second, with the language's units: "2m 5s".</summary>
    public static string TimePlayedText(float timePlayed)
    {
        // Rounding before the split keeps the seconds below 60: 59.7 becomes 60 and reads "1m 0s".
        // Negative times count as 0, and an exact half goes to the even second, so 124.5 gives
        // 124. There are no hours: 3725 reads "62m 5s".
        int whole = (int)MathF.Round(Math.Max(0, timePlayed));
        int minutes = whole / 60, seconds = whole % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + TextManager.GetLocalizedUnit("m") + " "
            + seconds.ToString(CultureInfo.InvariantCulture) + TextManager.GetLocalizedUnit("s");
    }

    /// <summary>
    /// Cuts the fraction instead of rounding, so 79.9 is shown as 79.
    /// </summary>
    static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills the screen for one session and leaves the gauges hidden behind the loading display
    /// until DisplayScores is called.
    /// </summary>
    public void DisplayResults(string activityName, float timePlayed, int level, int gameScore, float behaviourGameScore, float behaviourScore,
        float brainScore, bool showUnlockedNextLevelRemark, SessionRecord.CortalinkState isWithCortalink, float attentionThreshold, bool isPassed)
    {
        scoreDisplay?.SetActive(false);
        loadingScoreDisplay?.SetActive(true);
        CloseHelpWindows();
        // Done before this object is activated below. On an inactive screen the panel sets its
        // texts and skips the gauge animation, which plays when the panel is opened.
        ScorePanel?.Initialize(activityName, behaviourGameScore, behaviourScore, isWithCortalink, attentionThreshold);
        ScorePanelHeader.Fill(activityIcon, activityNameUI, activityDescription, activityName, nameOnlyInLanguageFont: false);

        if (timePlayedUI is not null) timePlayedUI.text = TimePlayedText(timePlayed);
        if (levelUI is not null) levelUI.text = level.ToString(CultureInfo.InvariantCulture);
        // A level of 0 or less means there is nothing to score: the four scores read "-" and the
        // details button is locked further down.
        bool scored = level > 0;
        if (gameScoreUI is not null) gameScoreUI.text = scored ? gameScore.ToString(CultureInfo.InvariantCulture) : "-";
        if (behaviourGameScoreUI is not null) behaviourGameScoreUI.text = scored ? Whole(behaviourGameScore) : "-";
        if (behaviourScoreUI is not null) behaviourScoreUI.text = scored ? Whole(behaviourScore) : "-";
        bool measured = isWithCortalink == SessionRecord.CortalinkState.WITH_CORTALINK;
        // Without a headband session the text reads "-"; the score is also set to 0 so that the
        // gauge, filled later from the stored value, stays empty.
        if (!measured) brainScore = 0;
        if (brainScoreUI is not null) brainScoreUI.text = scored && measured ? Whole(brainScore) : "-";

        gameObject.SetActive(true);
        // Stored after brainScore has been corrected above, so DisplayScores animates to the
        // corrected value.
        this.behaviourGameScore = behaviourGameScore;
        this.behaviourScore = behaviourScore;
        this.brainScore = brainScore;

        // A past session shown again speaks of its own headband, not of the one connected now.
        bool connected = headbandFromSession ? isWithCortalink == SessionRecord.CortalinkState.WITH_CORTALINK : IsAnyConnected();
        // The addition in brackets depends on the headband state chosen above, and its italic tags
        // need a text that reads rich text.
        if (resultsHeader is not null)
            resultsHeader.text = Text("Results") + (connected ? "" : " <i>(" + Text("BrainScoreUnavailable") + ")</i>");

        // In a training session with a live activity, the activity's own verdict replaces the
        // isPassed argument; otherwise the argument counts.
        bool passed = BrainTrainingActivity.IsTrainingSession && BrainTrainingActivity.instance is { } activity ? activity.IsTrainingPassed : isPassed;
        // An unlocked level goes before the verdict: a play that both passes and unlocks a level
        // shows the unlock text alone.
        string remark = showUnlockedNextLevelRemark ? Text("UnlockedNewLevel").Trim() + "\n"
            : passed ? Text("Congratulations") + "! " + Text("ReachedPassingScore")
            : Text("Banner_Failed");
        if (unlockedNextLevelUI is not null)
        {
            // The search includes inactive children, because the remark's object is hidden until
            // the line below shows it.
            if (unlockedNextLevelUI.GetComponentInChildren<Text>(true) is { } remarkText) remarkText.text = remark;
            unlockedNextLevelUI.SetActive(true);
        }

        if (clRequired is not null)
        {
            clRequired.SetActive(!connected);
            // Set afresh at each display, since ShowKeptForServer may have left its own keys on
            // the line the last time.
            SetNote("BrainScoreNeedsHeadband");
            if (!connected) clRequiredTextDirector?.PlayTween();
        }
        if (scoreDetailsBtn is not null)
        {
            // Interaction, clicks and opacity go together: without a score the button stays
            // visible, dimmed to 0.4, and does not respond.
            scoreDetailsBtn.interactable = scored;
            scoreDetailsBtn.blocksRaycasts = scored;
            scoreDetailsBtn.alpha = scored ? 1f : 0.4f;
        }
    }

    /// <summary>
    /// Inactive children are searched as well, so the text can be set while the note line is
    /// hidden.
    /// </summary>
    Text? NoteText => clRequired is null ? null : clRequired.GetComponentInChildren<Text>(true);

    /// <summary>
    /// The note line's texts, by key: its label is a localised one, which puts its keys' texts back whenever it is
    /// shown (and at a language change), so a text set directly would not last.
    /// </summary>
    void SetNote(params string[] keys)
    {
        // Needs at least one key, as the first is passed to UpdateKey. Without a note text nothing
        // happens.
        if (NoteText is not { } note) return;
        if (note.GetComponent<LocalizedTextUI>() is { } localized)
        {
            // Both the flag and the list are set before UpdateKey, so the label already knows
            // whether it holds one key or several.
            localized.UseMultipleKeys = keys.Length > 1;
            localized.MessageKeys = keys.ToList();
            localized.UpdateKey(keys[0]);
        }
        else note.text = string.Join(" ", keys.Select(Text));
    }

    /// <summary>The note line also says that the session waits on this device for the server.</summary>
    public void ShowKeptForServer()
    {
        if (clRequired is null) return;
        // Read before the line is switched on, because its being visible is the sign that
        // DisplayResults put the headband note there. So call this after DisplayResults, and once
        // per display: a second call would find the line visible for its own sake.
        bool headbandNote = clRequired.activeSelf;
        clRequired.SetActive(true);
        if (headbandNote) SetNote("BrainScoreNeedsHeadband", "ResultsKeptForServer");
        else SetNote("ResultsKeptForServer");
    }

    /// <summary>
    /// Second step after DisplayResults. It animates to whatever scores are stored, so a call
    /// without the first step would show the previous values.
    /// </summary>
    public void DisplayScores()
    {
        scoreDisplay?.SetActive(true);
        loadingScoreDisplay?.SetActive(false);
        behaviourGameScoreFill?.SetFillPercentage_Animated(behaviourGameScore);
        behaviourScoreFill?.SetFillPercentage_Animated(behaviourScore);
        brainScoreFill?.SetFillPercentage_Animated(brainScore);
    }

    /// <summary>
    /// This and the methods after it pass the game's details on to the score panel; without a panel
    /// they do nothing.
    /// </summary>
    public void ClearGameStatObjects() => ScorePanel?.ClearGameStatObjects();
    public void AddGameScoreStatistic(string label, string value) => ScorePanel?.AddGameScoreStatistic(label, value);
    public void SetBehaviourStats(string[] categories, string[] values) => ScorePanel?.SetBehaviourStats(categories, values);
    public void SetBehaviourStatFactors(string statistic1, string statistic2) => ScorePanel?.SetBehaviourStatFactors(statistic1, statistic2);
    public void DisplayNoAvailableGameScoreDetails(bool show) => noAvailableGameScoreDetailsUI?.SetActive(show);
    public void ShowScorePanel(bool show) => ScorePanel?.ShowScorePanel(show);

    public void RestartLevel()
    {
        if (DisableRestart)
        {
            ShowCortalinkRequiredPopup();
            return;
        }
        // The old remark is hidden before the new play starts, and DisplayResults shows it again
        // with the next outcome.
        unlockedNextLevelUI?.SetActive(false);
        BrainTrainingActivity.instance?.ChangeState(State.Start);
    }

    public virtual void ShowCortalinkRequiredPopup()
    {
        PopupManager.instance?.Show_TwoButtonPopup(Text("CLRequiredHeader"), Text("RequireCL"), Text("ConnectCL"), Text("Ok"),
            () =>
            {
                // Accepting leaves the activity scene first and then asks for the headband page;
                // declining has no action of its own, so the results stay.
                ExitOnDisconnect();
                NavigationMenuManager.instance?.SwitchToNavPanel_Delayed(NavigationMenuManager.HEADBAND);
            },
            null, true, 743, 411, 80);
        Debug.LogError("Cortalink connection got disconnected");
    }

    public void ExitOnDisconnect()
    {
        // Runs whether or not a scene can be loaded, so the module gets its input released even
        // when the name below is not known.
        ActivitySelection.blockModuleInputs?.Invoke(false);
        string name = gameObject.scene?.name ?? "";
        // The scene's name must match a member of SceneLoader.SCENE, and that member is passed on
        // as the scene being left. Otherwise nothing is loaded.
        if (SceneLoader.instance is { } loader && Enum.TryParse(name, out SceneLoader.SCENE scene))
            loader.LoadScene(SceneLoader.SCENE.None, scene, true);
    }

    public void ProceedToActivitySelection() => BrainTrainingActivity.instance?.ReturnToActivityScreen();

    public void playtween() => clRequiredTextDirector?.PlayTween();
}

/// <summary>The activity header of the results screen and its score panel.</summary>
internal static class ScorePanelHeader
{
    /// <summary>
    /// The name comes from nameKey, but icon and description come from the module's selected
    /// activity, so the caller must pass the key of that same activity. Targets that are null are
    /// skipped.
    /// </summary>
    public static void Fill(Image? icon, Text? name, Text? description, string nameKey, bool nameOnlyInLanguageFont)
    {
        var tm = TextManager.instance;
        var font = tm?.GetLocalizedFont();
        var palette = ColorManager.instance;
        var details = Module.instance?.SelectedActivityDetails;
        if (icon is not null)
        {
            // An activity without an icon leaves the sprite already there; the image is switched
            // off when there is none at all, so no blank box is drawn.
            if (details?.GetActivityIcon() is { } sprite) icon.sprite = sprite;
            icon.enabled = icon.sprite is not null;
        }
        if (name is not null)
        {
            // Names may hold a line break for narrower places; here the name goes on one line.
            // Without a text manager the key itself is shown.
            name.text = (tm?.GetLocalizedText(nameKey) ?? nameKey).Replace("\n", " ", StringComparison.Ordinal);
            if (font is not null) name.font = font;
            if (palette is not null) name.color = palette.GetColor(ColorManager.ColorEnum.Secondary);
        }
        if (description is not null)
        {
            string descKey = details?.GetActivityDesc() ?? "";
            // An activity without a description key gives an empty text, so that no text lookup is
            // made with an empty key.
            description.text = descKey.Length == 0 ? "" : tm?.GetLocalizedText(descKey) ?? descKey;
            // The results screen changes the description's font too; the score panel passes true
            // and keeps the font set in its scene.
            if (font is not null && !nameOnlyInLanguageFont) description.font = font;
            if (palette is not null) description.color = palette.GetColor(ColorManager.ColorEnum.Secondary);
        }
    }
}

/// <summary>
/// The score details of the results screen: the game-score tab with the game's rows, the behaviour tab with its
/// category rows and two statistic factors, and the brain-score tab with the graph.
/// </summary>
public class BrainTraining_ScorePanelUI : MonoBehaviour
{
    /// <summary>
    /// These numbers are also positions in TabHeaderButton and TabPanels, so both lists must be
    /// filled in this order.
    /// </summary>
    public const int GameScoreTab = 0, BehaviourScoreTab = 1, BrainScoreTab = 2;

    public List<ScorePanelTabButton> TabHeaderButton = new();
    public List<CanvasGroup> TabPanels = new();
    public Button? brainScoreButton;
    public Text? behaviourGameScoreUI, behaviourScoreUI;
    public CircularFillWithPin? behaviourGameScoreFill, behaviourScoreFill;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Serves as the pattern for the game's rows: AddGameScoreStatistic copies it under the same
    /// parent and leaves the original untouched.
    /// </summary>
    public GameObject? gameStatTemplate;
    public List<GameObject> gameScoreStatObjs = new();
    /// <summary>
    /// A fixed set of rows, shown or hidden as needed, unlike the game rows, which are created and
    /// destroyed.
    /// </summary>
    public GameObject[] behaviourScoreStatObjs = Array.Empty<GameObject>();
    public GameObject[] behaviourStatFactorObjs = Array.Empty<GameObject>();
    public Image? activityIcon;
    public Text? activityNameUI, activityDescription, PostPerformanceText;
    public BrainScoreGraphHandler? brainScoreGraph;
    public float behaviourGameScore, behaviourScore;
    public bool ZoomedIn;
    public Button? closeButton;

    static string Text(string key) => ShellUI.Localize(key);
    static Font? LanguageFont => TextManager.instance?.GetLocalizedFont();

    protected override void Start()
    {
        for (int i = 0; i < TabHeaderButton.Count; i++)
        {
            // Each listener needs its own copy. The loop variable is shared by the lambdas, and
            // with three tabs they would all pass 3 when clicked.
            int index = i;
            TabHeaderButton[i].GetComponent<Button>()?.onClick.AddListener(() => OnClick(index));
        }
        closeButton?.onClick.AddListener(() => ShowScorePanel(false));
    }

    public void Initialize(string activityName, float behaviourGameScore, float behaviourScore, SessionRecord.CortalinkState isWithCortalink, float attentionThreshold)
    {
        this.behaviourGameScore = behaviourGameScore;
        this.behaviourScore = behaviourScore;
        ScorePanelHeader.Fill(activityIcon, activityNameUI, activityDescription, activityName, nameOnlyInLanguageFont: true);
        bool withHeadband = isWithCortalink == SessionRecord.CortalinkState.WITH_CORTALINK;
        // Locks the brain-score tab for a session without a headband. OnClick checks the graph's
        // active state as well, so a click that gets through is still refused.
        if (brainScoreButton is not null) brainScoreButton.interactable = withHeadband;
        brainScoreGraph?.gameObject.SetActive(withHeadband);
        if (brainScoreGraph is not null)
        {
            brainScoreGraph.threshold = attentionThreshold;
            brainScoreGraph.ResetGraph();
        }
        // Must follow the headband settings above, since it overrides them: a recorder that
        // creates random values opens the tab without a headband.
        if (EEGGameRecorder.instance is { CreateRandomValues: true })
        {
            if (brainScoreButton is not null) brainScoreButton.interactable = true;
            brainScoreGraph?.gameObject.SetActive(true);
        }
        // Refreshes the first tab's content but does not switch the visible panel; OnClick does
        // that when the panel is opened or closed.
        ShowPanel(GameScoreTab);
    }

    void Explain(string key)
    {
        if (PostPerformanceText is null) return;
        PostPerformanceText.text = Text(key);
        if (LanguageFont is { } font) PostPerformanceText.font = font;
    }

    public void ShowPanel(int idx)
    {
        switch (idx)
        {
            case GameScoreTab:
                // On an inactive object the animation is left out and the text is still set.
                // Opening the panel comes back here through OnClick and plays it then.
                if (gameObject.activeInHierarchy) behaviourGameScoreFill?.SetFillPercentage_Animated(behaviourGameScore);
                Explain("AnalyseGameScore");
                if (behaviourGameScoreUI is not null) behaviourGameScoreUI.text = ((int)behaviourGameScore).ToString(CultureInfo.InvariantCulture);
                break;
            case BehaviourScoreTab:
                if (gameObject.activeInHierarchy) behaviourScoreFill?.SetFillPercentage_Animated(behaviourScore);
                Explain("AnalyseBehaviourScore");
                if (behaviourScoreUI is not null) behaviourScoreUI.text = ((int)behaviourScore).ToString(CultureInfo.InvariantCulture);
                break;
            case BrainScoreTab:
                // Without a recorder the explanation and the graph are left as they are.
                if (EEGGameRecorder.instance is null) break;
                Explain("AnalyseBrainScore");
                brainScoreGraph?.ShowBrainScorePanel();
                break;
        }
    }

    public void OnClick(int index)
    {
        if (index == BrainScoreTab)
        {
            // These checks come before the switch, so a refused click leaves the current tab in
            // place. A hidden graph refuses silently; a graph without data explains itself in a
            // popup.
            if (brainScoreGraph is null || !brainScoreGraph.gameObject.activeSelf) return;
            // Either source will do: data collected by the recorder or data it has parsed. With no
            // recorder there is neither.
            if (EEGGameRecorder.instance is not { } recorder || !(recorder.ThereIsCollectedData || recorder.ThereIsParsedData))
            {
                PopupManager.instance?.Show_OkPopup(Text("InsufficientData"), Text("InsufficientDataDesc_BrainScore"), null,
                    PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
                return;
            }
        }
        // Buttons and panels are walked separately, so lists of different length do no harm. The
        // chosen panel alone becomes visible and takes input.
        for (int i = 0; i < TabHeaderButton.Count; i++) TabHeaderButton[i].OnClick(i == index);
        for (int i = 0; i < TabPanels.Count; i++)
        {
            bool on = i == index;
            TabPanels[i].alpha = on ? 1 : 0;
            TabPanels[i].interactable = on;
            TabPanels[i].blocksRaycasts = on;
        }
        ShowPanel(index);
    }

    /// <summary>
    /// The panel is hidden through its canvas group and its object stays active. Opening and
    /// closing both select the game-score tab, so it opens there, and the gauge plays again.
    /// </summary>
    public void ShowScorePanel(bool show)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = show ? 1 : 0;
            canvasGroup.interactable = show;
            canvasGroup.blocksRaycasts = show;
        }
        OnClick(GameScoreTab);
    }

    public void AddGameScoreStatistic(string label, string value)
    {
        if (gameStatTemplate is null) return;
        // Rows pile up at each call until ClearGameStatObjects is called, so clear them before
        // filling in another session. Label and value are shown as given, without localisation,
        // unlike the behaviour categories.
        var row = Instantiate(gameStatTemplate, gameStatTemplate.transform.parent);
        SetRow(row, label, value, LanguageFont);
        row.SetActive(true);
        gameScoreStatObjs.Add(row);
    }

    public void ClearGameStatObjects()
    {
        // The test skips rows that have already been destroyed elsewhere; the list is emptied
        // afterwards so that none is destroyed twice.
        for (int i = gameScoreStatObjs.Count - 1; i >= 0; i--)
            if (gameScoreStatObjs[i]) Destroy(gameScoreStatObjs[i]);
        gameScoreStatObjs.Clear();
    }

    public void SetBehaviourStats(string[] categories, string[] values)
    {
        // The rows in the scene set the limit: with 4 rows, 3 categories and 2 values, the third
        // row shows its label with an empty value, the fourth is hidden, and a fifth category
        // would be dropped.
        for (int i = 0; i < behaviourScoreStatObjs.Length; i++)
        {
            var row = behaviourScoreStatObjs[i];
            if (i < categories.Length)
            {
                SetRow(row, Text(categories[i]), i < values.Length ? values[i] : "", LanguageFont);
                row.SetActive(true);
            }
            else row.SetActive(false);
        }
    }

    /// <summary>
    /// The two factor rows; their labels are keyed by the activity's number. An activity id that is not a number
    /// has no such keys, so its rows are left empty rather than failing the results screen.
    /// </summary>
    public void SetBehaviourStatFactors(string statistic1, string statistic2)
    {
        string seconds = TextManager.GetLocalizedUnit("s");
        // The marker "_s_" stands for the unit of seconds: with the unit "s", "12_s_" becomes
        // "12s". A null statistic is treated as empty.
        string[] stats = { (statistic1 ?? "").Replace("_s_", seconds, StringComparison.Ordinal), (statistic2 ?? "").Replace("_s_", seconds, StringComparison.Ordinal) };
        string id = ActivitySelection.SelectedActivityID;
        bool numbered = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number);
        // Warns when there was something to show; blank statistics leave the rows empty in any
        // case.
        if (!numbered && stats.Any(s => s.Trim().Length > 0))
            Debug.LogWarning("The activity id '" + id + "' is not a number; its statistic factors are not shown.");
        for (int i = 0; i < behaviourStatFactorObjs.Length && i < stats.Length; i++)
        {
            var row = behaviourStatFactorObjs[i];
            // The key joins the id, padded to three digits, and the row: id 7 gives "Stat_007_0"
            // and "Stat_007_1". An empty statistic clears its row's texts but leaves the row
            // active, so no label from an earlier session remains.
            if (!numbered || stats[i].Trim().Length == 0) SetRow(row, "", "", null);
            else SetRow(row, Text("Stat_" + number.ToString("000", CultureInfo.InvariantCulture) + "_" + i.ToString(CultureInfo.InvariantCulture)), stats[i], LanguageFont);
        }
    }

    /// <summary>
    /// Relies on the order of children: the first holds the label, the second the value. A missing
    /// child, or one without a text, is skipped, and a null font keeps the present one.
    /// </summary>
    static void SetRow(GameObject row, string label, string value, Font? font)
    {
        if (row.transform.childCount > 0 && row.transform.GetChild(0).GetComponent<Text>() is { } l)
        {
            l.text = label;
            if (font is not null) l.font = font;
        }
        if (row.transform.childCount > 1 && row.transform.GetChild(1).GetComponent<Text>() is { } v)
        {
            v.text = value;
            if (font is not null) v.font = font;
        }
    }
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Opens the assessment scene over the start scene, unloading the main scene, and remembers the panel to return to.</summary>
public static class AssessmentOpener
{
    public static void Open(int returnPanel)
    {
        if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = returnPanel;
        SceneLoader.instance?.LoadScene(SceneLoader.SCENE.Assessment, SceneLoader.SCENE.Tressil, true);
    }
}

/// <summary>Opens the assessment unless the latest one is still current (less than 14 whole days old and not dated ahead).</summary>
public class TakeAssessmentButton : MonoBehaviour
{
    public enum AccessType { AssessmentTab = 0, TrainingTab = 1 }

    public AccessType accessedVia = AccessType.AssessmentTab;
    public Button? button;
    bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    void Bind()
    {
        if (bound) return;
        button ??= GetComponent<Button>();
        if (button is null) return;
        bound = true;
        button.onClick.AddListener(TakeAssessment);
    }

    /// <summary>Whether a new assessment may start now: no record, or the latest one is no longer current or is impossible.</summary>
    public static bool MayTakeAssessment(BrainTrainingAssessmentRecord? latest) => latest is null || !latest.IsValid() || latest.IsImpossible();

    public void TakeAssessment()
    {
        if (button is not null) button.interactable = false;
        if (MayTakeAssessment(AssessmentRecords.Latest))
        {
            AssessmentOpener.Open(accessedVia == AccessType.TrainingTab ? NavigationMenuManager.TRAINING_PROGRAMME : NavigationMenuManager.ASSESSMENT);
            return;
        }
        if (button is not null) button.interactable = true;
        PopupManager.instance?.Show_OkPopup(ShellUI.Localize("ActiveAssessment"), ShellUI.Localize("PopUp_ActiveAssessmentBody"), null, 1160, 420, buttonText: "Ok");
    }
}

/// <summary>A hidden button: from its fifth tap it shows a pass-code panel that opens the assessment without the 14-day check.</summary>
public class AssessmentEasterEgg : MonoBehaviour
{
    public const int TapsToOpen = 5;

    public int clickCount;
    public string passcode = "";
    public InputField? inputField;
    public GameObject? responseTxt;
    public GameObject? debugPanel;
    public Button? button;
    bool bound;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    void Bind()
    {
        if (passcode.Length == 0) passcode = BuildSettings.Current.assessmentPasscode;
        if (bound) return;
        button ??= GetComponent<Button>();
        if (button is null) return;
        bound = true;
        button.onClick.AddListener(Tapped);
        Debug.Log("button tapped");
    }

    public void Tapped()
    {
        clickCount++;
        if (clickCount >= TapsToOpen) debugPanel?.SetActive(true);
    }

    /// <summary>The panel's confirm action. An empty pass code (none set in the build) never matches.</summary>
    public void checkPass()
    {
        string entered = inputField?.text ?? "";
        if (passcode.Length > 0 && string.Equals(entered, passcode, StringComparison.Ordinal))
        {
            OpenAssessment();
            return;
        }
        responseTxt?.SetActive(true);
    }

    public void OpenAssessment() => AssessmentOpener.Open(NavigationMenuManager.ASSESSMENT);
}

/// <summary>
/// The help overlay about the recommended programme: its icon and name, the latest assessment's date, and the games
/// of the programme's day with their levels once it has started. It closes when the user goes to another panel.
/// </summary>
public class AssessmentTrainingDisplayHelpGuide : MonoBehaviour
{
    public Image? iconUI;
    public Text? subHeader, resultDatetext;
    /// <summary>Shown in the games' place while the programme has none yet.</summary>
    public Text? noGamesText;
    public GameObject[] GameCards = Array.Empty<GameObject>();
    public Text[] GameTitleText = Array.Empty<Text>();
    public Text[] GameLevelText = Array.Empty<Text>();
    public Text[] GameTagsText = Array.Empty<Text>();
    /// <summary>The text keys of the names of the games shown, in card order.</summary>
    public List<string> gameTitles = new();
    public BrainTrainingAssessmentRecord? latestAssessmentRecord;
    public BrainTrainingProgramme? recommendedTrainingProgramme;
    /// <summary>Horizontal distance between the centres of two game cards.</summary>
    public float cardPitch = 370;
    Sprite? defaultIconSprite;
    NavigationMenuManager? menuSubscribed;

    protected override void Awake() => defaultIconSprite = iconUI?.sprite;

    protected override void OnEnable()
    {
        Refresh();
        // The overlay belongs to the assessment panel: going to any panel closes it.
        if (NavigationMenuManager.instance is { } menu)
        {
            menu.onChangeMenu.AddListener(Close);
            menuSubscribed = menu;
        }
    }

    protected override void OnDisable()
    {
        menuSubscribed?.onChangeMenu.RemoveListener(Close);
        menuSubscribed = null;
    }

    public void Close() => gameObject.SetActive(false);

    public void Refresh()
    {
        defaultIconSprite ??= iconUI?.sprite;
        recommendedTrainingProgramme = AssessmentRecords.Data?.GetActiveTrainingProgramme();
        latestAssessmentRecord = AssessmentRecords.Latest;
        string programmeName;
        if (recommendedTrainingProgramme is { } programme)
        {
            var detail = TrainingManager.instance?.GetProgrammeTypeDetail(programme.programmeType);
            // Without a configured picture the programme shows the component it trains.
            var category = ProgrammeTypes.CategoryOf(programme.programmeType);
            if (iconUI is not null)
                iconUI.sprite = detail?.sprite ?? ActivityIcons.ForCategory(category, AssessmentScreens.Components.First(c => c.tag == category).colour);
            programmeName = ShellUI.Localize(programme.programmeType.ToString());
        }
        else
        {
            if (iconUI is not null) iconUI.sprite = defaultIconSprite;
            programmeName = ShellUI.Localize(nameof(TrainingManager.ProgrammeType.Cross_Training));
        }
        if (subHeader is not null) subHeader.text = ShellUI.Localize("TrainingRecommendationDesc").Replace("@", programmeName);
        if (resultDatetext is not null)
            resultDatetext.text = latestAssessmentRecord is { } r
                ? ShellUI.Localize("LatestAssessmentScore").Replace("@", AssessmentRecords.DateText(r))
                : ShellUI.Localize("LatestAssessmentNone");
        ShowGames(DayGames(recommendedTrainingProgramme));
    }

    /// <summary>
    /// The games of the started programme's day: today's, or after its last day the last one. A programme only
    /// recommended has no games yet: its levels are set when it starts.
    /// </summary>
    public static IReadOnlyList<BrainTrainingProgramme.TrainingRecord.GameRecord> DayGames(BrainTrainingProgramme? programme)
    {
        if (programme is not { started: true }) return Array.Empty<BrainTrainingProgramme.TrainingRecord.GameRecord>();
        var day = programme.GetScheduleForToday() ?? programme.trainingRecords.LastOrDefault();
        return day?.gameRecords ?? new List<BrainTrainingProgramme.TrainingRecord.GameRecord>();
    }

    void ShowGames(IReadOnlyList<BrainTrainingProgramme.TrainingRecord.GameRecord> games)
    {
        gameTitles.Clear();
        int shown = Math.Min(games.Count, GameCards.Length);
        noGamesText?.gameObject.SetActive(shown == 0);
        var module = BrainTrainingModule.instance;
        for (int i = 0; i < GameCards.Length; i++)
        {
            bool on = i < shown;
            GameCards[i].SetActive(on);
            if (!on) continue;
            var game = games[i];
            var entry = module?.GetActivityDetails(game.gameID);
            string key = entry?.GetActivityName() ?? game.gameID;
            gameTitles.Add(key);
            if (GameCards[i].transform is RectTransform rt) rt.anchoredPosition = new Vector2((i - (shown - 1) / 2f) * cardPitch, -110);
            if (i < GameTitleText.Length) GameTitleText[i].text = entry is null ? game.gameID : ShellUI.Localize(key);
            if (i < GameLevelText.Length) GameLevelText[i].text = ShellUI.Localize("Level") + " " + game.gameLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (i < GameTagsText.Length) GameTagsText[i].text = string.Join(" ", (entry?.GetTags() ?? new List<string>()).Select(ShellUI.Localize));
        }
    }
}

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

/// <summary>The help overlay about the recommended programme: its icon and name, the latest assessment's date and sample games.</summary>
public class AssessmentTrainingDisplayHelpGuide : MonoBehaviour
{
    public Image? iconUI;
    public Text? subHeader, resultDatetext;
    public Text[] GameTitleText = Array.Empty<Text>();
    public Text[] GameLevelText = Array.Empty<Text>();
    public Text[] GameTagsText = Array.Empty<Text>();
    public List<string> gameTitles = new();
    public BrainTrainingAssessmentRecord? latestAssessmentRecord;
    public BrainTrainingProgramme? recommendedTrainingProgramme;
    Sprite? defaultIconSprite;

    protected override void Awake() => defaultIconSprite = iconUI?.sprite;

    protected override void OnEnable() => Refresh();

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
            var category = AssessmentRecommendationPanel.CategoryOf(programme.programmeType);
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
                : ShellUI.Localize("LatestAssessmentScore");
        for (int i = 0; i < gameTitles.Count; i++)
        {
            if (i < GameTitleText.Length) GameTitleText[i].text = ShellUI.Localize(gameTitles[i]);
            if (i < GameLevelText.Length) GameLevelText[i].text = ShellUI.Localize("Level") + " 9";
            if (i < GameTagsText.Length) GameTagsText[i].text = ShellUI.Localize("Decision") + " " + ShellUI.Localize("Memory");
        }
    }
}

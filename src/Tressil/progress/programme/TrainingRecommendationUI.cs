/*
 * Shows the programme recommended after an assessment, leads the user on to start or view it, and
 * picks which panel the main scene's holder shows. Enabling the recommendation runs Refresh, which
 * fills the texts and pictures and chooses the buttons from the menu entry kept in the navigation
 * tracker. TryStartTraining can open the intensity panel, SelectIntensity asks for confirmation,
 * and StartTraining starts and saves the programme. ViewTraining changes only the tracker's menu
 * entry. Both routes end by loading the Tressil scene.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The recommendation after an assessment: the programme type it made active, and either its start at a chosen
/// intensity (for a user who came from the programme panel) or the way to that panel (from the assessment panel).
/// </summary>
public class TrainingRecommendationUI : MonoBehaviour
{
    public Image[] iconUI = Array.Empty<Image>();
    public Text? programmeName;
    public Text? subHeader;
    public GameObject? startTrainingBtn, viewTrainingBtn;
    public Text? intensitySelectionHeader, intensitySelectionDesc;
    public GameObject? intensitySelectionPanel;

    /// <summary>
    /// Looked up anew on each read, so it follows the module data; null without a module, with
    /// module data of another type or with no active programme.
    /// </summary>
    static BrainTrainingProgramme? Active => (BrainTrainingModule.instance?.moduleData as BrainTrainingModuleData)?.GetActiveTrainingProgramme();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // The assessment makes a programme active before this shows; Cross_Training stands in should none be.
        var type = Active?.programmeType ?? AssessmentManager.instance?.RecommendedProgramme?.programmeType ?? TrainingManager.ProgrammeType.Cross_Training;
        // May be null; the type's own name and PictureOf then supply the texts and the picture.
        var detail = TrainingManager.instance?.GetProgrammeTypeDetail(type);
        string typeName = ProgrammeTypes.TypeName(type);
        string shown = ShellUI.Localize(typeName);
        if (programmeName is not null) programmeName.text = shown;
        if (subHeader is not null) subHeader.text = ShellUI.Localize("TrainingRecommendationDesc").Replace("@", shown);

        // Each button is set by its own comparison, so an origin that is neither menu entry hides
        // both.
        int from = PersistentNavigationTracker.instance?.GoToNavigationMenuIndex ?? -1;
        startTrainingBtn?.SetActive(from == NavigationMenuManager.TRAINING_PROGRAMME);
        viewTrainingBtn?.SetActive(from == NavigationMenuManager.ASSESSMENT);

        // A type name holding '-' or '_', such as "Cross_Training", uses the shared cross-training
        // texts; another builds its keys from the detail's name.
        bool cross = typeName.Contains('-') || typeName.Contains('_');
        string detailName = detail?.name ?? typeName;
        if (intensitySelectionHeader is not null)
            intensitySelectionHeader.text = ShellUI.Localize(cross ? "Cross_TrainingIntensitySelection" : detailName + "TrainingIntensitySelection");
        if (intensitySelectionDesc is not null) intensitySelectionDesc.text = ShellUI.Localize(cross ? "Cross_TrainingDesc" : detailName + "Desc");
        var sprite = detail?.sprite ?? ProgrammeTypes.PictureOf(type);
        foreach (var image in iconUI) image.sprite = sprite;
    }

    public void TryStartTraining() => ProgrammeTypes.TryStart(() => intensitySelectionPanel?.SetActive(true));

    public void SelectIntensity(string intensity) =>
        ProgrammeTypes.TwoButtons("StartTraining", ShellUI.Localize("StartTrainingDesc"), () => StartTraining(intensity));

    public void StartTraining(string intensity)
    {
        // Read once, so the programme checked for null is also the one started.
        var programme = Active;
        if (programme is null)
        {
            Debug.LogWarning("No programme is active to start.");
            return;
        }
        // A null catalogue ends the attempt before the programme, the save or the scene is
        // touched.
        var catalogue = ProgrammeTypes.FindOrTell(programme.programmeType, intensity);
        if (catalogue is null) return;
        programme.StartTraining(catalogue);
        // Saved after the start, since the programme belongs to the module data and an earlier
        // save would miss its new state.
        Module.instance?.UpdateModuleDataLocalSave();
        intensitySelectionPanel?.SetActive(false);
        var loader = SceneLoader.instance;
        loader?.LoadScene(SceneLoader.SCENE.Tressil, loader.CurrentActiveScene, true);
    }

    public void ViewTraining()
    {
        if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.TRAINING_PROGRAMME;
        var loader = SceneLoader.instance;
        loader?.LoadScene(SceneLoader.SCENE.Tressil, loader.CurrentActiveScene, true);
    }
}

/// <summary>The main scene's programme panel holder: the programme panel for ordinary accounts, the course panel for enterprise ones.</summary>
public class TrainingAndLUMQParent : MonoBehaviour
{
    public GameObject? trainingPanel;
    public GameObject? lumqPanel;

    protected override void OnEnable()
    {
        // A missing account manager, profile or sub-type counts as an ordinary account.
        bool enterprise = !string.IsNullOrEmpty(AccountManager.instance?.userProfile?.GetEnterpriseAccountSubType());
        trainingPanel?.SetActive(!enterprise);
        lumqPanel?.SetActive(enterprise);
    }
}

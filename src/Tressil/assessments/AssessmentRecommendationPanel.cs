using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The recommendation after an assessment: the programme the assessment made active, with a way to it.</summary>
public class AssessmentRecommendationPanel : MonoBehaviour
{
    public Text? programmeName, description;
    public Image? icon;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var programme = AssessmentManager.instance?.RecommendedProgramme;
        var type = programme?.programmeType ?? TrainingManager.ProgrammeType.Cross_Training;
        string name = ShellUI.Localize(type.ToString());
        if (programmeName is not null) programmeName.text = name;
        if (description is not null) description.text = ShellUI.Localize("TrainingRecommendationDesc").Replace("@", name);
        if (icon is not null) icon.sprite = ActivityIcons.ForCategory(CategoryOf(type), ColourOf(type));
    }

    /// <summary>The component each programme trains, for its picture.</summary>
    public static string CategoryOf(TrainingManager.ProgrammeType type) => type switch
    {
        TrainingManager.ProgrammeType.Focus => "Attention",
        TrainingManager.ProgrammeType.Memory => "Memory",
        TrainingManager.ProgrammeType.Cross_Training => "Spatial",
        _ => "Flexibility",
    };

    static Color ColourOf(TrainingManager.ProgrammeType type) =>
        AssessmentScreens.Components.First(c => c.tag == CategoryOf(type)).colour;

    /// <summary>Back to the main scene on the training programme panel.</summary>
    public static void ViewProgramme()
    {
        if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.TRAINING_PROGRAMME;
        SceneLoader.instance?.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Assessment, true);
    }
}

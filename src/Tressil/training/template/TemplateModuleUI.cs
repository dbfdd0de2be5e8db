using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The template module's level buttons: one level down or up, from 1 to the selected activity's highest unlocked
/// level, through the details panel's level selector; shows the level chosen.
/// </summary>
public class TemplateLevelStepper : MonoBehaviour
{
    public LevelSelectorUI? levelSelector;
    public Text? levelText;
    public Button? previousLevelButton, nextLevelButton;
    int shownLevel = -1, shownLimit = -1;

    static int Limit => Math.Clamp((Module.instance as TemplateModule)?.SelectedActivityProgress?.GetMaxUnlockedLevel() ?? 1, 1, TemplateActivityProgress.LEVELS_COUNT);

    public void PreviousLevel() => Step(-1);
    public void NextLevel() => Step(1);

    void Step(int by)
    {
        int level = Math.Clamp(LevelSelectorUI.SelectedLevel + by, 1, Limit);
        if (levelSelector is not null) levelSelector.SelectLevel(level);
        else LevelSelectorUI.SelectedLevel = level;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    // The module selects levels through the selector itself; the display follows whatever chose the level.
    protected override void Update()
    {
        if (LevelSelectorUI.SelectedLevel != shownLevel || Limit != shownLimit) Refresh();
    }

    void Refresh()
    {
        shownLevel = LevelSelectorUI.SelectedLevel;
        shownLimit = Limit;
        if (levelText is not null) levelText.text = ShellUI.Localize("Level") + " " + shownLevel.ToString(CultureInfo.InvariantCulture);
        if (previousLevelButton is not null) previousLevelButton.interactable = shownLevel > 1;
        if (nextLevelButton is not null) nextLevelButton.interactable = shownLevel < shownLimit;
    }
}

/// <summary>One button per catalogue entry of the template module, made once the module has started up.</summary>
public class TemplateActivityList : MonoBehaviour
{
    public TemplateModule? module;
    /// <summary>Makes the button of one entry under this object; the scene supplies the look.</summary>
    public Func<Transform, ActivityDetails, Button>? buttonFactory;
    public readonly List<Button> buttons = new();

    protected override void Start()
    {
        if (module is null) return;
        if (module.StartupDone) Fill();
        else module.e_OnFinishedStartup.AddListener(Fill);
    }

    protected override void OnDestroy() => module?.e_OnFinishedStartup.RemoveListener(Fill);

    void Fill()
    {
        if (module is null || buttonFactory is null || buttons.Count > 0) return;
        foreach (var details in module.GetActivityDetailsList())
        {
            var button = buttonFactory(transform, details);
            string id = details.activityID;
            button.onClick.AddListener(() => module.SelectActivity(id, null));
            buttons.Add(button);
        }
    }
}

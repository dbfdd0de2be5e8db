using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The template module's details panel: the selected activity's title, description and icon, and a level
/// selector from 1 to the highest unlocked level.
/// </summary>
public class TemplateActivityDetailsUI : MonoBehaviour
{
    public Text? nameText, descText, levelText;
    public Image? icon;
    public Button? previousLevelButton, nextLevelButton;
    public int selectedLevel = 1;
    public int maxLevel = 1;

    public void ShowDetails(TemplateActivityDetails details)
    {
        if (nameText is not null) nameText.text = ShellUI.Localize(details.activityName);
        if (descText is not null) descText.text = ShellUI.Localize(details.activityDesc);
        if (icon is not null)
        {
            icon.sprite = details.activityIcon ?? Sprites.Circle();
            icon.color = details.activityIcon is null ? details.bgColor : Color.white;
        }
    }

    /// <summary>Selects <paramref name="level"/> within 1 to <paramref name="limit"/>.</summary>
    public void SetLevelSelector(int level, int limit)
    {
        maxLevel = Math.Clamp(limit, 1, TemplateActivityProgress.LEVELS_COUNT);
        SelectLevel(level);
    }

    public void SelectLevel(int level)
    {
        selectedLevel = Math.Clamp(level, 1, maxLevel);
        ActivitySelection.SelectedLevel = selectedLevel;
        if (levelText is not null) levelText.text = ShellUI.Localize("Level") + " " + selectedLevel.ToString(CultureInfo.InvariantCulture);
        if (previousLevelButton is not null) previousLevelButton.interactable = selectedLevel > 1;
        if (nextLevelButton is not null) nextLevelButton.interactable = selectedLevel < maxLevel;
    }

    public void PreviousLevel() => SelectLevel(selectedLevel - 1);
    public void NextLevel() => SelectLevel(selectedLevel + 1);
}

/// <summary>One button per catalogue entry of the template module, made once the module has started up.</summary>
public class TemplateActivityList : MonoBehaviour
{
    public TemplateModule? module;
    /// <summary>Makes the button of one entry under this object; the scene supplies the look.</summary>
    public Func<Transform, TemplateActivityDetails, Button>? buttonFactory;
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

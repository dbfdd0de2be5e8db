using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The activity details panel of the training screen: the selected activity's title, description, icon and
/// component list, and the level selector. The least form the module talks to; the selection menus fill it in.
/// </summary>
public class ActivityDetailsUI : MonoBehaviour
{
    public Text[] activityNameUI = Array.Empty<Text>();
    public Text? activityDescriptionUI;
    public Image? activityIconUI;
    public Transform? activityComponentsParent;
    public GameObject? resultsPanel;
    public TransformSetterOnEnable? transformSetter;
    public LevelSelectorUI? levelSelectorUI;

    public void SetActivityName(string key)
    {
        string text = ShellUI.Localize(key).Replace("\n", " ", StringComparison.Ordinal);
        foreach (var t in activityNameUI) t.text = text;
    }

    public void SetActivityDescription(string key)
    {
        if (activityDescriptionUI is not null) activityDescriptionUI.text = ShellUI.Localize(key);
    }

    public void SetActivityIcon(Sprite? sprite)
    {
        if (activityIconUI is not null) activityIconUI.sprite = sprite;
    }

    public virtual void SetActivityComponents(string[] componentTitles) { }
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The activity details panel of the training screen: the selected activity's title, description, icon and
/// component list, the level selector, and the start button with its headband check.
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
    /// <summary>Shown in place of <see cref="playableUI"/> (levels and start) for an activity not built yet.</summary>
    public GameObject? comingSoonUI;
    public GameObject[] playableUI = Array.Empty<GameObject>();

    // The keys the panel shows, so that a language change while it stays open (the settings opened over it) turns it
    // into the new language as the rest of the screen does.
    string nameKey = "", descriptionKey = "";
    string[] componentKeys = Array.Empty<string>();
    LanguageWatch? language;

    protected override void Start()
    {
        language = LanguageWatch.Start(ShowInNewLanguage);
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    void ShowInNewLanguage()
    {
        if (nameKey.Length > 0) SetActivityName(nameKey);
        if (descriptionKey.Length > 0) SetActivityDescription(descriptionKey);
        if (componentKeys.Length > 0) SetActivityComponents(componentKeys);
    }

    protected override void OnDisable() => resultsPanel?.SetActive(false);

    /// <summary>The start button: a headband-requiring activity starts only while a headband is connected.</summary>
    public void StartActivity()
    {
        var module = Module.instance;
        if (module is null) return;
        bool needsHeadband = module.SelectedActivityDetails?.RequiresCL() == true;
        if (!needsHeadband || CortalinkConnectionManager.instance?.IsAnyCLConnected() == true)
        {
            module.LoadSelectedActivityScene();
            return;
        }
        PopupManager.instance?.Show_TwoButtonPopup(ShellUI.Localize("CLRequiredHeader"), ShellUI.Localize("RequireCL"), "ConnectCL", "Ok",
            OpenHeadbandConnection, null, true, 743, 411, 80);
    }

    static void OpenHeadbandConnection()
    {
        var buttons = NavigationMenuManager.instance?.GetNavButtons();
        if (buttons is not null && buttons.Length > NavigationMenuManager.HEADBAND) buttons[NavigationMenuManager.HEADBAND].InvokeButtonAction();
    }

    /// <summary>The title on one line in every title element.</summary>
    public void SetActivityName(string key)
    {
        nameKey = key;
        string text = ShellUI.Localize(key).Replace("\n", " ", StringComparison.Ordinal);
        foreach (var t in activityNameUI) t.text = text;
    }

    /// <summary>The description, with room after each ideographic comma so that it can wrap there.</summary>
    public void SetActivityDescription(string key)
    {
        descriptionKey = key;
        if (activityDescriptionUI is null) return;
        activityDescriptionUI.text = ShellUI.Localize(key).Replace("、", "、 ", StringComparison.Ordinal);
        if (ColorManager.instance is { } palette) activityDescriptionUI.color = palette.GetColor(ColorManager.ColorEnum.Secondary);
    }

    /// <summary>An activity that is not built yet is marked as coming, not offered with levels and a start button.</summary>
    public void SetComingSoon(bool comingSoon)
    {
        comingSoonUI?.SetActive(comingSoon);
        foreach (var go in playableUI) go.SetActive(!comingSoon);
    }

    public void SetActivityIcon(Sprite? sprite)
    {
        if (activityIconUI is not null) activityIconUI.sprite = sprite;
    }

    /// <summary>
    /// One pooled item per component title: the text of the title key and of the key followed by "Desc". Earlier
    /// items go back to their pool first.
    /// </summary>
    public virtual void SetActivityComponents(string[] componentTitles)
    {
        componentKeys = componentTitles;
        var parent = activityComponentsParent;
        var pools = ObjectPoolHandler.Of(this);
        if (parent is null || pools is null) return;
        for (int i = parent.childCount - 1; i >= 0; i--) pools.Store(parent.GetChild(i).gameObject);
        var palette = ColorManager.instance;
        foreach (var title in componentTitles)
        {
            // The main scene's pool; the current handler's when none is registered under that scene's name.
            var item = pools.FindHandlerByName(nameof(SceneLoader.SCENE.Tressil)) is not null
                ? pools.Spawn(ObjectPoolHandler.PoolType.ActivityDetailComponent, parent, nameof(SceneLoader.SCENE.Tressil))
                : pools.Spawn(ObjectPoolHandler.PoolType.ActivityDetailComponent, parent);
            if (item is null) continue;
            var display = item.GetComponent<ItemDisplayUI>();
            if (display is not null)
            {
                display.SetImageColor(Color.white);
                display.SetText(0, ShellUI.Localize(title));
                display.SetText(1, ShellUI.Localize(title + "Desc"));
                if (palette is not null)
                {
                    var secondary = palette.GetColor(ColorManager.ColorEnum.Secondary);
                    if (activityDescriptionUI is not null) activityDescriptionUI.color = secondary;
                    display.SetTextColor(0, secondary);
                    display.SetTextColor(1, secondary);
                }
            }
            item.SetActive(true);
        }
    }
}

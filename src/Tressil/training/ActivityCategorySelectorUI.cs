using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The cognitive-category selector of the training screen: one tab per category, the chosen category's title,
/// description and icon, and the game list the tabs fill. The dashboard opens a category through it.
/// </summary>
public class ActivityCategorySelectorUI : BaseSelectorUI
{
    public GameSelectorUI? gameSelectorUI;
    public Text? categoryTitleUI, categoryDescUI;
    public Image? categoryIconUI, backgroundCategoryIconUI;
    public ActivityCategoryButtonData[] categoryButtons = Array.Empty<ActivityCategoryButtonData>();
    public ActivityCategoryToggle[] toggles = Array.Empty<ActivityCategoryToggle>();

    public override void SetupButtons()
    {
        foreach (var toggle in toggles) toggle.Init(this, gameSelectorUI);
    }

    public ActivityCategoryButtonData[] GetButtons() => categoryButtons;

    public void DisplayCategoryDetails(int categoryIndex)
    {
        if (categoryIndex < 0 || categoryIndex >= categoryButtons.Length) return;
        var data = categoryButtons[categoryIndex];
        if (categoryTitleUI is not null) categoryTitleUI.text = ShellUI.Localize(data.title);
        if (categoryDescUI is not null) categoryDescUI.text = ShellUI.Localize(data.description);
        if (categoryIconUI is not null) categoryIconUI.sprite = data.sprite;
        if (backgroundCategoryIconUI is not null) backgroundCategoryIconUI.sprite = data.sprite;
    }

    /// <summary>Switches tab number index on and every other tab off.</summary>
    public void SelectToggle(int index)
    {
        for (int i = 0; i < toggles.Length; i++)
            if (toggles[i].toggle is { } t) t.isOn = i == index;
    }
}

/// <summary>
/// One category tab: selecting it fades its icon in, marks its label, shows the category's games and re-lays out the
/// game list's carousel. A language change redoes this for the tab's current state.
/// </summary>
public class ActivityCategoryToggle : MonoBehaviour
{
    const float FadeSeconds = 0.4f;
    const float UnselectedAlpha = 0.6f;

    public int index;
    /// <summary>The category's tag text (not the object's tag).</summary>
    public new string tag = "";
    public CanvasGroup? iconUI;
    public Text? labelText;
    public ActivityCategorySelectorUI? activityCategorySelectorUI;
    public GameSelectorUI? gameSelectorUI;
    public Coroutine? animateCoroutine;
    public ModularPanelSelection? panelSelection;
    /// <summary>The tab's switch; the one on the same object when not set.</summary>
    public Toggle? toggle;

    SettingsManager? subscribedTo;
    bool listening;

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnToggleValueChange);
    }

    // Listening only while enabled: a tab enabled again must not answer a language change more than once.
    protected override void OnEnable()
    {
        // The language may have changed while the panel was hidden: the chosen category's texts follow it when shown.
        if (toggle?.isOn == true) activityCategorySelectorUI?.DisplayCategoryDetails(index);
        // A tab chosen or left while hidden (a focus tag of the home screen), or a fade cut short by hiding, shows its state.
        if (toggle is not null) ShowAtOnce(toggle.isOn);
        if (listening) return;
        subscribedTo = SettingsManager.instance;
        if (subscribedTo is null) return;
        subscribedTo.e_OnLanguageChanged += UpdateTextOnLanguagechanged;
        listening = true;
    }

    protected override void OnDisable()
    {
        // Hiding stops the fade.
        animateCoroutine = null;
        if (listening && subscribedTo is not null) subscribedTo.e_OnLanguageChanged -= UpdateTextOnLanguagechanged;
        listening = false;
        subscribedTo = null;
    }

    public void Init(ActivityCategorySelectorUI controller, GameSelectorUI? gameSelectorUI)
    {
        activityCategorySelectorUI = controller;
        this.gameSelectorUI = gameSelectorUI;
        OnToggleValueChange(toggle?.isOn ?? false);
    }

    public void OnToggleValueChange(bool isOn)
    {
        Animate(isOn);
        if (!isOn) return;
        activityCategorySelectorUI?.DisplayCategoryDetails(index);
        gameSelectorUI?.ShowGamesOfTag(tag);
        Relayout(panelSelection);
        AudioManager.instance?.PlayAudioClip("pophigh2");
    }

    /// <summary>
    /// The carousel takes the shown games as its children; the first time it is built from them. A hidden carousel
    /// waits until it is shown: its buttons have not measured themselves yet, and the carousel sizes them from that.
    /// </summary>
    internal static void Relayout(ModularPanelSelection? carousel)
    {
        if (carousel is null) return;
        if (!carousel.gameObject.activeInHierarchy)
        {
            var later = carousel.GetComponent<RelayoutWhenShown>() ?? carousel.gameObject.AddComponent<RelayoutWhenShown>();
            later.pending = true;
            return;
        }
        if (carousel.childContainer == null)
        {
            if (carousel.GetComponentsInChildren<ChildClickBehavior>(true).Length > 0) carousel.setUpPanel(0);
        }
        else carousel.UpdateChildren();
    }

    /// <summary>Runs a carousel's re-layout that was asked for while it was hidden, one frame after it is shown.</summary>
    sealed class RelayoutWhenShown : MonoBehaviour
    {
        public bool pending;

        protected override void OnEnable()
        {
            if (pending) StartCoroutine(Relayout_IEnum());
        }

        IEnumerator Relayout_IEnum()
        {
            yield return null;
            if (!pending) yield break;
            pending = false;
            Relayout(GetComponent<ModularPanelSelection>());
        }
    }

    /// <summary>
    /// The label marks the selected tab at once; the icon fades to full or part alpha over 0.4 s, or takes it at once
    /// while the tab is hidden.
    /// </summary>
    public void Animate(bool toSelected)
    {
        if (animateCoroutine is not null) StopCoroutine(animateCoroutine);
        animateCoroutine = null;
        if (!gameObject.activeInHierarchy)
        {
            ShowAtOnce(toSelected);
            return;
        }
        animateCoroutine = StartCoroutine(Animate_IEnum(toSelected));
    }

    void ShowAtOnce(bool selected)
    {
        MarkLabel(selected);
        if (iconUI is not null && animateCoroutine is null) iconUI.alpha = selected ? 1f : UnselectedAlpha;
    }

    void MarkLabel(bool selected)
    {
        if (labelText is null) return;
        if (ColorManager.instance is { } palette) labelText.color = palette.GetColor(selected ? ColorManager.ColorEnum.Secondary : ColorManager.ColorEnum.TextPrimary);
        labelText.fontStyle = selected ? FontStyle.Bold : FontStyle.Normal;
    }

    IEnumerator Animate_IEnum(bool toSelected)
    {
        MarkLabel(toSelected);
        if (iconUI is null)
        {
            animateCoroutine = null;
            yield break;
        }
        float from = iconUI.alpha, target = toSelected ? 1f : UnselectedAlpha;
        float t = 0;
        while (true)
        {
            iconUI.alpha = from + Math.Clamp(t, 0f, 1f) * (target - from);
            if (t >= 1) break;
            t += Time.deltaTime / FadeSeconds;
            yield return null;
        }
        animateCoroutine = null;
    }

    public void UpdateTextOnLanguagechanged() => OnToggleValueChange(toggle?.isOn ?? false);
}

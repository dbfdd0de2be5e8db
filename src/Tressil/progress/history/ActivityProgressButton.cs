/*
 * Shows one activity as a button that opens its progress in the overall performance panel.
 * Initialize binds the activity id, the lock state and the click handler, while SetDisplay
 * supplies the icon, text keys and background. The keys are kept so that UpdateText can localize
 * them again when the language watch, held from Start to OnDestroy, calls it. Hovering swaps the
 * normal, hover and tooltip objects according to hoverType.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A button of the overall performance view: an activity's icon, name and first description line; a tap shows its best session.</summary>
public class ActivityProgressButton : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public BaseSelectorUI.HoverType hoverType = BaseSelectorUI.HoverType.Tooltip;
    public GameObject? lockUI;
    public Button? button;
    public GameObject? normal, hover, tooltip;
    public Image[] images = Array.Empty<Image>();
    public Text[] titleTexts = Array.Empty<Text>();
    public Text[] descTexts = Array.Empty<Text>();
    public Image[] bgSprites = Array.Empty<Image>();
    public List<string> tags = new();
    public bool isTagInitialized;
    public CanvasGroup? canvasGroup;
    public LayoutElement? layoutElement;
    public OverallPerformancePanel? overallPerformancePanel;
    public bool available;
    public string activityNameKey = "", activityDescKey = "";

    string activityID = "";
    Action? extraClick;
    LanguageWatch? language;

    public string ActivityID => activityID;

    protected override void Start()
    {
        language = LanguageWatch.Start(UpdateText);
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    /// <summary>
    /// The button's listeners are cleared before OnClick is added, so a repeated call does not make
    /// one tap fire twice. Listeners that other code put on the button are lost too; SetOnClick is
    /// the way to add an action.
    /// </summary>
    public void Initialize(string id, bool available, BaseSelectorUI.HoverType hoverType)
    {
        activityID = id;
        this.available = available;
        this.hoverType = hoverType;
        button ??= GetComponent<Button>();
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(OnClick);
        lockUI?.SetActive(!available);
    }

    /// <summary>
    /// The extra action runs even for a locked activity; only the panel and the sound depend on
    /// availability.
    /// </summary>
    void OnClick()
    {
        extraClick?.Invoke();
        if (!available) return;
        overallPerformancePanel?.ShowActivityProgress(activityID);
        AudioManager.instance?.PlayAudioClip("pophigh");
    }

    public void SetDisplay(Sprite? icon, string titleKey, string descKey, Color? background)
    {
        foreach (var image in images) image.sprite = icon;
        activityNameKey = titleKey;
        activityDescKey = descKey;
        UpdateText();
        foreach (var bg in bgSprites) bg.color = background ?? new Color(0, 0, 1, 1);
    }

    /// <summary>
    /// Copies the list, so later changes to the caller's list do not reach the button; GetTags
    /// hands out the button's own list.
    /// </summary>
    public void SetTags(List<string> list)
    {
        tags = new List<string>(list);
        isTagInitialized = true;
    }

    public List<string> GetTags() => tags;

    public void SetOnClick(Action action) => extraClick = action;

    /// <summary>
    /// Hides the button without deactivating it: it turns transparent, lets pointer events through
    /// and gives up its place in the layout.
    /// </summary>
    public void ToggleButton(bool status)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = status ? 1 : 0;
            canvasGroup.blocksRaycasts = status;
        }
        if (layoutElement is not null) layoutElement.ignoreLayout = !status;
    }

    public void UpdateText()
    {
        foreach (var t in titleTexts) t.text = ShellUI.Localize(activityNameKey);
        string desc = ShellUI.Localize(activityDescKey);
        // Only the text before the first line feed is shown: "Aim\nTap the dot" gives "Aim", and a
        // text without a line feed is shown whole.
        int lf = desc.IndexOf('\n');
        foreach (var t in descTexts) t.text = lf >= 0 ? desc[..lf] : desc;
    }

    public void LoadModule() { }

    public void CompareTags(List<string> selected) { }

    public void OnPointerEnter(PointerEventData e)
    {
        switch (hoverType)
        {
            case BaseSelectorUI.HoverType.Tooltip:
                normal?.SetActive(true);
                hover?.SetActive(false);
                tooltip?.SetActive(true);
                break;
            case BaseSelectorUI.HoverType.OnScreen:
                normal?.SetActive(false);
                hover?.SetActive(true);
                tooltip?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Restores the resting look whatever the hover type, so it undoes both kinds of hover.
    /// </summary>
    public void OnPointerExit(PointerEventData e)
    {
        normal?.SetActive(true);
        hover?.SetActive(false);
        tooltip?.SetActive(false);
    }
}

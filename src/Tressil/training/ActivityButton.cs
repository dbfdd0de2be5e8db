using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A pooled button of the activity lists: the activity's icon, title and description, its tags for filtering, and
/// a tap that selects the activity in the module, or explains why it is closed to the account.
/// </summary>
public class ActivityButton : ListButton
{
    public bool available;
    public string activityNameKey = "";
    public string activityDescKey = "";
    public CanvasGroup? canvasGroup;
    public LayoutElement? layoutElement;
    public List<string> tags = new();
    public bool isTagInitialized;

    string activityID = "";
    LanguageWatch? language;

    public string ActivityID => activityID;

    public ActivityButton() => hoverType = BaseSelectorUI.HoverType.Tooltip;

    protected override void Start()
    {
        language = LanguageWatch.Start(UpdateText);
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    /// <summary>Ready for one activity: no earlier click actions, the lock when closed, and the carousel tap going to this activity.</summary>
    public void Initialize(string id, bool available, BaseSelectorUI.HoverType hoverType)
    {
        activityID = id;
        button?.onClick.RemoveAllListeners();
        lockUI?.SetActive(!available);
        this.hoverType = hoverType;
        this.available = available;
        var child = GetComponent<ChildClickBehavior>();
        if (child is not null)
        {
            if (child.OnClickButtonAction is { } previous) child.buttonClickFunction.RemoveListener(previous);
            child.OnClickButtonAction = OnActivityClicked;
            child.buttonClickFunction.AddListener(OnActivityClicked);
        }
    }

    public void SetDisplay(Sprite? icon, string title, string desc, Color? bgColor)
    {
        activityNameKey = title;
        activityDescKey = desc;
        UpdateText();
        SetLook(icon, bgColor);
    }

    public void UpdateText()
    {
        string name = ShellUI.Localize(activityNameKey);
        string desc = ShellUI.Localize(activityDescKey);
        foreach (var t in titleTexts) t.text = name;
        foreach (var t in descTexts) t.text = desc;
    }

    public void SetTags(IEnumerable<string> tags)
    {
        this.tags = new List<string>(tags);
        isTagInitialized = true;
    }

    public List<string> GetTags() => tags;

    public void SetOnClick(Action action) => button?.onClick.AddListener(action);

    /// <summary>Shown: seen, tappable and laid out; hidden: none of these.</summary>
    public void ToggleButton(bool status)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = status ? 1 : 0;
            canvasGroup.interactable = status;
            canvasGroup.blocksRaycasts = status;
        }
        if (layoutElement is not null) layoutElement.ignoreLayout = !status;
    }

    public bool IsShown => canvasGroup is null || canvasGroup.alpha > 0;

    /// <summary>The tap on the activity: an open one is selected on the training panel; a closed one says why.</summary>
    public void OnActivityClicked()
    {
        if (available)
        {
            var buttons = NavigationMenuManager.instance?.GetNavButtons();
            if (buttons is not null && buttons.Length > NavigationMenuManager.ACTIVITIES) buttons[NavigationMenuManager.ACTIVITIES].InvokeButtonAction();
            Module.instance?.SelectActivity(activityID, null);
            AudioManager.instance?.PlayAudioClip("pophigh");
            return;
        }
        PopupManager.instance?.Show_OkPopup(ShellUI.Localize("AccessRestricted"), ShellUI.Localize("AccessibleToLUMQ"), null, 1160, 420, buttonText: "Ok");
    }
}

/// <summary>A category button: its look from the category's data, clickable only when available, and optionally loading a module scene.</summary>
public class ActivityCategoryButton : ListButton
{
    public SceneLoader.SCENE moduleScene;
    public CanvasGroup? canvasGroup;
    public List<string> tags = new();
    public bool isTagInitialized;

    public ActivityCategoryButton() => hoverType = BaseSelectorUI.HoverType.OnScreen;

    public void Initialize(bool available, BaseSelectorUI.HoverType hoverType)
    {
        button?.onClick.RemoveAllListeners();
        lockUI?.SetActive(!available);
        if (button is not null) button.interactable = available;
        this.hoverType = hoverType;
    }

    /// <summary>The category's look; the texts are looked up once, here.</summary>
    public void SetDisplay(Sprite? icon, string title, string desc, Color? bgColor)
    {
        string t = ShellUI.Localize(title), d = ShellUI.Localize(desc);
        foreach (var text in titleTexts) text.text = t;
        foreach (var text in descTexts) text.text = d;
        SetLook(icon, bgColor);
    }

    public void SetTags(IEnumerable<string> tags)
    {
        this.tags = new List<string>(tags);
        isTagInitialized = true;
    }

    public List<string> GetTags() => tags;

    public void SetOnClick(Action action) => button?.onClick.AddListener(action);

    public void LoadModule() => SceneLoader.instance?.LoadScene(moduleScene, SceneLoader.SCENE.Shell, true);
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The module buttons of the main scene: one per module of the build, locked where the account may not open it.</summary>
public class ModuleSelectorUI : BaseSelectorUI
{
    /// <summary>One module button's look, scene and action, set in the scene.</summary>
    public struct ModuleButtonData
    {
        public ModuleID moduleID;
        public SceneLoader.SCENE moduleScene;
        public Sprite? sprite;
        public string title;
        public string description;
        public Color? bgColor;
        public string[]? tags;
        public EngineEvent? onClickEvent;
    }

    public ModuleButtonData[] selectorButtons = Array.Empty<ModuleButtonData>();
    public readonly List<ModuleButton> buttons = new();

    public ModuleSelectorUI() => hoverType = HoverType.OnScreen;

    public ModuleButtonData[] GetButtons() => selectorButtons;

    /// <summary>Open when the account's modules hold the data's module or the data names none; unreadable rights open nothing.</summary>
    public static bool IsAvailable(ModuleID id, IReadOnlyCollection<ModuleID>? availableModules) =>
        id == ModuleID.none || availableModules?.Contains(id) == true;

    public override void SetupButtons()
    {
        var pools = ObjectPoolHandler.instance;
        if (pools is null) return;
        buttons.Clear();
        var rights = ModuleAccessManager.instance?.GetModuleAccess() is null ? null : ModuleAccessManager.instance.GetAvailableModules();
        foreach (var data in selectorButtons)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.ModuleButton, parent);
            if (go?.GetComponent<ModuleButton>() is not { } button) continue;
            go.name = "Module_" + data.moduleID;
            bool available = IsAvailable(data.moduleID, rights);
            button.Initialize(available, data.moduleScene, hoverType);
            button.SetDisplay(data.sprite, data.title, data.description, data.bgColor);
            if (available)
            {
                var d = data;
                if (d.tags is { Length: > 0 } tags && ModuleTagManager.instance is not null)
                    button.SetOnClick(() =>
                    {
                        if (ModuleTagManager.instance is not { } manager) return;
                        manager.SetTagTitle(d.title);
                        manager.SetTags(tags.ToList());
                    });
                if (d.onClickEvent is { } click) button.SetOnClick(click.Invoke);
            }
            go.SetActive(true);
            buttons.Add(button);
        }
    }
}

/// <summary>A module's button: its look, the lock when the account may not open it, and the module scene a tap loads.</summary>
public class ModuleButton : ListButton
{
    public SceneLoader.SCENE moduleScene;
    public bool available;

    public ModuleButton() => hoverType = BaseSelectorUI.HoverType.OnScreen;

    public void Initialize(bool available, SceneLoader.SCENE moduleScene, BaseSelectorUI.HoverType hoverType)
    {
        this.available = available;
        button?.onClick.RemoveAllListeners();
        lockUI?.SetActive(!available);
        if (button is not null) button.interactable = available;
        this.hoverType = hoverType;
        this.moduleScene = moduleScene;
        if (moduleScene != SceneLoader.SCENE.None) SetOnClick(LoadModule);
    }

    /// <summary>The module's look; the texts are looked up once, here.</summary>
    public void SetDisplay(Sprite? icon, string title, string desc, Color? bgColor)
    {
        string t = ShellUI.Localize(title), d = ShellUI.Localize(desc);
        foreach (var text in titleTexts) text.text = t;
        foreach (var text in descTexts) text.text = d;
        SetLook(icon, bgColor);
    }

    public void SetOnClick(Action action) => button?.onClick.AddListener(action);

    /// <summary>The module's scene takes the place of the scene this button is in, behind the loading screen.</summary>
    public void LoadModule()
    {
        var here = Enum.TryParse(gameObject.scene?.name, out SceneLoader.SCENE scene) ? scene : SceneLoader.SCENE.Shell;
        SceneLoader.instance?.LoadScene(moduleScene, here, true);
    }
}

/// <summary>Which category's tags and which tag title are current; tells every tag button which one is selected.</summary>
public class ModuleTagManager : MonoBehaviour
{
    public static ModuleTagManager? instance;

    public ActivityCategorySelectorUI? moduleCategorySelectorUI;
    public List<string>? currentTags;
    public string? tagTitle;
    public BaseSelectorUI.ActivityCategoryButtonData[] categoryButtons = Array.Empty<BaseSelectorUI.ActivityCategoryButtonData>();
    public TagButtonEvent e_OnTagChanged = new();
    public StringEvent e_OnTagTitleInitialized = new();

    public string? TagTitle => tagTitle;
    public BaseSelectorUI.ActivityCategoryButtonData[] CategoryButtons => categoryButtons;

    protected override void Awake()
    {
        instance = this;
        e_OnTagChanged.AddListener(b => currentTags = b.GetTags().ToList());
        e_OnTagTitleInitialized.AddListener(t => tagTitle = t);
    }

    protected override void Start() => TakeCategoryButtons();

    /// <summary>The category selector's button data, looked up once; the tag bar may ask first on the same frame.</summary>
    public void TakeCategoryButtons()
    {
        if (categoryButtons.Length > 0) return;
        moduleCategorySelectorUI ??= FindObjectOfType<ActivityCategorySelectorUI>(includeInactive: true);
        if (moduleCategorySelectorUI is not null) categoryButtons = moduleCategorySelectorUI.GetButtons();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public List<string>? GetTags() => currentTags;

    public void SetTags(List<string> tags) => currentTags = tags;

    public void SetTagTitle(string title) => e_OnTagTitleInitialized.Invoke(title);
}

/// <summary>The tag bar: one tag button per category of the manager.</summary>
public class ModuleTagUI : MonoBehaviour
{
    public ModuleTagManager? moduleTagManager;
    public List<TagButton> tagButtons = new();
    /// <summary>Run after a person taps one of the bar's tags (not when the bar selects one itself).</summary>
    public Action? onTapped;

    bool prepared;

    protected override void Start()
    {
        moduleTagManager = ModuleTagManager.instance;
        PrepareButtons();
        prepared = true;
    }

    protected override void OnEnable()
    {
        if (!prepared || moduleTagManager is null) return;
        // Enabled again: the button of the current title is selected (the title compared trimmed).
        foreach (var button in tagButtons) button.ToggleButton(button.Title.Trim() == moduleTagManager.TagTitle);
    }

    public void PrepareButtons()
    {
        tagButtons = new List<TagButton>();
        if (moduleTagManager is null || ObjectPoolHandler.instance is not { } pools) return;
        moduleTagManager.TakeCategoryButtons();

        foreach (var data in moduleTagManager.CategoryButtons)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.TagButton, transform);
            if (go?.GetComponent<TagButton>() is not { } button) continue;
            button.SetTitle(data.title);
            button.SetTags(data.tags ?? Array.Empty<string>());
            var click = data.onClickEvent;
            button.Set_ToggleOn_Action(() => click?.Invoke());
            button.onTapped = () => onTapped?.Invoke();
            if (data.title == moduleTagManager.TagTitle) button.ToggleButton(true);
            tagButtons.Add(button);
            go.SetActive(true);
        }
    }
}

/// <summary>A tag of the tag bar: tapped, it becomes the one selected tag and runs its category's action.</summary>
public class TagButton : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Text? text;
    public Color normalTextColor = new(1, 1, 1, 0.7f), activeTextColor = Color.white;
    public GameObject? hover;
    public string[] tags = Array.Empty<string>();
    public bool isSelected;
    public Action? toggleOn_Action;
    /// <summary>Run after a tap, once the tag is selected.</summary>
    public Action? onTapped;
    public bool localizeTitle = true;

    string title = "";
    ModuleTagManager? listeningTo;
    readonly Action<TagButton> onTagChanged;

    public TagButton() => onTagChanged = ToggleButton;

    public string Title => title;

    protected override void Start()
    {
        listeningTo = ModuleTagManager.instance;
        listeningTo?.e_OnTagChanged.AddListener(onTagChanged);
    }

    protected override void OnDestroy() => listeningTo?.e_OnTagChanged.RemoveListener(onTagChanged);

    public void OnPointerEnter(PointerEventData e)
    {
        if (isSelected) return;
        if (text is not null) text.color = activeTextColor;
        hover?.SetActive(true);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (isSelected) return;
        if (text is not null) text.color = normalTextColor;
        hover?.SetActive(false);
    }

    public void OnPointerClick(PointerEventData e) => Tap();

    public void Tap()
    {
        if (ModuleTagManager.instance is { } manager) manager.e_OnTagChanged.Invoke(this);
        else ToggleButton(this);
        onTapped?.Invoke();
    }

    public void ToggleButton(bool status)
    {
        isSelected = status;
        if (text is not null) text.color = status ? activeTextColor : normalTextColor;
        hover?.SetActive(status);
        if (status) toggleOn_Action?.Invoke();
    }

    public void ToggleButton(TagButton tagButton) => ToggleButton(ReferenceEquals(tagButton, this));

    /// <summary>The title as it stands is kept; the shown text is its localised text (category titles are text keys).</summary>
    public void SetTitle(string title)
    {
        this.title = title;
        if (text is not null) text.text = localizeTitle ? ShellUI.Localize(title) : title;
    }

    public string GetTitle() => text?.text ?? title;

    public void SetTags(string[] tags) => this.tags = tags;

    public string[] GetTags() => tags;

    public void Set_ToggleOn_Action(Action action) => toggleOn_Action = action;
}

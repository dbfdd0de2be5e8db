using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The main scene after sign-in: the side menu on the left and one panel per menu entry, each with its title over
/// the screen of its feature.
/// </summary>
public sealed class TressilMainScene : SceneDefinition
{
    public override string Name => nameof(SceneLoader.SCENE.Tressil);

    /// <summary>The menu entries in menu order: button and panel names, text keys of the label and the panel title.</summary>
    public static readonly (string name, string labelKey, string titleKey)[] Entries =
    {
        ("Home", "Menu_Home", "Panel_Home"),
        ("Training", "Menu_Training", "Panel_Training"),
        ("Assessment", "Menu_Assessment", "Panel_Assessment"),
        ("Programme", "Menu_Programme", "Panel_Programme"),
        ("Progress", "Menu_Progress", "Panel_Progress"),
        ("Headband", "Menu_Headband", "Panel_Headband"),
        ("Account", "Menu_Account", "Panel_Account"),
        ("Settings", "Menu_Settings", "Settings_Title"),
    };

    public const string LogoutButtonName = "LogoutButton";
    public const float MenuWidth = 340;

    /// <summary>The screens' icons and headband pictures, drawn on the drawing workers while the loading screen shows.</summary>
    public override Task? Prepare() => ShellPictures.DrawAhead();

    /// <summary>
    /// A preview scene that opens the main scene over sample data: <paramref name="before"/>, the main scene's build in
    /// its steps, then <paramref name="after"/>; its pictures drawn ahead as the main scene's are.
    /// </summary>
    public static SceneDefinition Preview(string name, Action before, Action? after = null)
    {
        return new DelegateSceneDefinition(name, Steps, ShellPictures.DrawAhead);

        IEnumerable<object?> Steps()
        {
            // A step of its own: some previews make a long sample history first.
            before();
            yield return null;
            foreach (var step in new TressilMainScene().BuildSteps()) yield return step;
            after?.Invoke();
        }
    }

    public override void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>One panel a step, so that an arrival on the main scene holds no frame for the whole build.</summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var canvasGo = UIFactory.Canvas("TressilCanvas");
        var services = UIFactory.Node("SceneServices", canvasGo.transform);
        services.AddComponent<ColorManager>();
        // The module stops the main scene taking input while an activity runs over it.
        var module = BrainTrainingModule.AddTo(services, m => m.sceneCanvases = new[] { canvasGo.AddComponent<CanvasGroup>() });
        var templates = UIFactory.Node("Templates", canvasGo.transform);
        templates.SetActive(false);
        var pools = services.AddComponent<ObjectPoolHandler>();
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.PoolObject2,
            prefabObject = SettingsScreen.LanguageButtonTemplate(templates.transform),
            objectCount = SettingsScreen.OfferedLanguages.Length,
        });

        var background = Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);
        var content = UIFactory.Stretched("Content", background.transform);
        ((RectTransform)content.transform).offsetMin = new Vector2(MenuWidth, 0);

        var panels = new List<GameObject>();
        foreach (var (name, _, titleKey) in Entries)
        {
            var panel = UIFactory.Stretched(name + "Panel", content.transform);
            var title = ShellUI.Localized(UIFactory.Label("Title", panel.transform, "", 56, ShellLook.TextOnDark, TextAnchor.UpperLeft), titleKey);
            title.fontStyle = FontStyle.Bold;
            Paint(title, Role.TextPrimary);
            title.rectTransform.offsetMin = new Vector2(60, 0);
            title.rectTransform.offsetMax = new Vector2(-60, -44);
            panels.Add(panel);
        }
        yield return null;
        SettingsScreen.Build(panels[NavigationMenuManager.SETTINGS]);
        yield return null;
        foreach (var step in TrainingScreen.BuildSteps(panels[NavigationMenuManager.ACTIVITIES], module, pools, templates.transform)) yield return step;
        yield return null;
        DashboardScreen.Build(panels[NavigationMenuManager.HOME]);
        yield return null;
        foreach (var step in ProgressScreen.BuildSteps(panels[NavigationMenuManager.PROGRESS], pools, templates.transform)) yield return step;
        // Dialogs sit over the side menu too, so that nothing behind an open one takes a click.
        var dialogs = UIFactory.Stretched(DialogLayerName, canvasGo.transform);
        yield return null;
        foreach (var step in AssessmentScreens.BuildPanelSteps(panels[NavigationMenuManager.ASSESSMENT], dialogs.transform)) yield return step;
        yield return null;
        ProgrammeScreens.Build(panels[NavigationMenuManager.TRAINING_PROGRAMME], templates.transform);
        yield return null;
        AccountScreens.BuildAccountScreen(panels[NavigationMenuManager.ACCOUNT], dialogs.transform);
        yield return null;
        foreach (var step in HeadbandScreens.BuildSteps(panels[NavigationMenuManager.HEADBAND], pools, templates.transform)) yield return step;

        yield return null;
        var menu = BuildSideMenu(background.transform, panels);
        yield return null;
        HomeScreen.Build(panels[NavigationMenuManager.HOME], pools, templates.transform);
        yield return null;
        // Over everything: the selected activity's guide, opened from its details and the first time it is played.
        foreach (var step in HelpGuideWindow.BuildSteps(canvasGo.transform, HelpGuidePictures.Guides)) yield return step;
        // The signed-in user's tutorial keys are ready once the module has started.
        module.e_OnFinishedStartup.AddListener(() => TutorialChecker.instance?.Initialize());
        dialogs.transform.SetAsLastSibling();
        // A dialog belongs to the panel it was opened from: going elsewhere closes it.
        menu.onChangeMenu.AddListener(() => CloseDialogs(dialogs.transform));
        var handler = canvasGo.AddComponent<CanvasHandlerOnLoad>();
        handler.thisScene = SceneLoader.SCENE.Tressil;
        handler.canvasList.Add(canvasGo.GetComponent<Canvas>()!);
        canvasGo.AddComponent<CanvasCameraFinder>();
        yield return null;
        foreach (var step in pools.FillSteps()) yield return step;
    }

    public const string DialogLayerName = "Dialogs";

    static void CloseDialogs(Transform dialogs)
    {
        foreach (var popup in dialogs.GetComponentsInChildren<AccountDisplayPopUpUI>(true))
            if (popup.IsShown) popup.ShowPopUp(false);
        foreach (var gallery in dialogs.GetComponentsInChildren<GalleryPickerUI>(true))
            if (gallery.IsOpen) gallery.Cancel();
    }

    static NavigationMenuManager BuildSideMenu(Transform parent, List<GameObject> panels)
    {
        var bar = Paint(UIFactory.Panel("SideMenu", parent, ShellLook.Surface, stretch: false), Role.TressilSideBar);
        var rt = bar.rectTransform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(MenuWidth, 0);
        rt.anchoredPosition = Vector2.zero;

        var appName = Paint(UIFactory.Label("AppName", bar.transform, "Tressil", 52, ShellLook.TextOnDark, TextAnchor.UpperLeft), Role.TextPrimary);
        appName.fontStyle = FontStyle.Bold;
        appName.rectTransform.offsetMin = new Vector2(40, 0);
        appName.rectTransform.offsetMax = new Vector2(0, -36);

        var list = UIFactory.Node("MenuButtons", bar.transform);
        var lrt = (RectTransform)list.transform;
        lrt.anchorMin = new Vector2(0, 1);
        lrt.anchorMax = new Vector2(1, 1);
        lrt.pivot = new Vector2(0.5f, 1);
        lrt.sizeDelta = new Vector2(-32, Entries.Length * 100);
        lrt.anchoredPosition = new Vector2(0, -130);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10;
        column.childForceExpandHeight = false;

        var menu = bar.gameObject.AddComponent<NavigationMenuManager>();
        for (int i = 0; i < Entries.Length; i++)
        {
            var button = NavButton(Entries[i].name + "Button", list.transform, Entries[i].labelKey, Entries[i].name);
            int index = i;
            button.onClickEvent = new EngineEvent();
            button.onClickEvent.AddListener(() => menu.ShowPanel(index));
            menu.navButtons.Add(button);
        }
        menu.panels = panels.ToArray();

        var logout = UIFactory.Button(LogoutButtonName, bar.transform, "", ShellLook.Surface, ShellLook.TextOnDark, 32);
        Paint((Image)logout.targetGraphic!, Role.Containers);
        var lort = (RectTransform)logout.transform;
        lort.anchorMin = new Vector2(0, 0);
        lort.anchorMax = new Vector2(1, 0);
        lort.pivot = new Vector2(0.5f, 0);
        lort.sizeDelta = new Vector2(-64, 76);
        lort.anchoredPosition = new Vector2(0, 36);
        ShellUI.Localized(logout.GetComponentInChildren<Text>()!, "Menu_SignOut");
        LogoutUI.AddTo(logout);
        return menu;
    }

    static NavigationButton NavButton(string name, Transform parent, string labelKey, string entry)
    {
        var go = UIFactory.Node(name, parent);
        go.AddComponent<LayoutElement>().preferredHeight = 90;
        go.AddComponent<Image>().color = Color.clear; // the whole row takes the pointer
        var button = go.AddComponent<NavigationButton>();

        var hover = Paint(UIFactory.Panel("Hover", go.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(18)), Role.Containers);
        hover.raycastTarget = false;
        hover.gameObject.SetActive(false);
        button.hoveredHighlight = hover.gameObject;

        var selected = UIFactory.Panel("Selected", go.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(18));
        Paint(selected, Role.Background2).raycastTarget = false;
        var accent = Paint(UIFactory.Panel("Accent", selected.transform, ShellLook.Accent, stretch: false, sprite: Sprites.RoundedRect(4)), Role.Primary);
        accent.raycastTarget = false;
        var art = accent.rectTransform;
        art.anchorMin = new Vector2(0, 0.5f);
        art.anchorMax = new Vector2(0, 0.5f);
        art.pivot = new Vector2(0, 0.5f);
        art.sizeDelta = new Vector2(8, 56);
        art.anchoredPosition = new Vector2(6, 0);
        selected.gameObject.SetActive(false);
        button.selectedHighlight = selected.gameObject;

        var icon = UIFactory.Node("Icon", go.transform).AddComponent<Image>();
        icon.sprite = MenuIcons.For(entry);
        icon.raycastTarget = false;
        var irt = icon.rectTransform;
        irt.anchorMin = irt.anchorMax = new Vector2(0, 0.5f);
        irt.sizeDelta = new Vector2(44, 44);
        irt.anchoredPosition = new Vector2(46, 0);
        button.image = icon;
        button.selectedIconColor = ShellLook.Accent;

        var label = ShellUI.Localized(UIFactory.Label("Label", go.transform, "", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft), labelKey);
        label.rectTransform.offsetMin = new Vector2(80, 0);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Paint(label, Role.TextPrimary);
        button.text = label;
        return button;
    }


    /// <summary>Colours the graphic by its palette role.</summary>
    internal static T Paint<T>(T graphic, Role role) where T : Graphic
    {
        var ui = graphic.gameObject.AddComponent<ColorUI>();
        ui.newColor = role;
        ui.targetGraphic = graphic;
        return graphic;
    }
}

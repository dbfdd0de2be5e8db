/*
 * Builds the module's scene in one pass: services and module first, then title, back button,
 * activity list and details panel. The module comes first because the list and the start button
 * are wired to it. Once the module has started up, the list makes its buttons through
 * ActivityButton; a click on one calls the module's SelectActivity, which fills the panel, shows
 * it and sets the level. The start button then hands over to the module's
 * LoadSelectedActivityScene, which reads the selection kept there, so the scene holds no selection
 * of its own.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The template module's scene: its catalogue as a list of activity buttons, the details panel of the selected
/// activity with its level selector and start button, and a way back to the main scene.
/// </summary>
public sealed class TemplateModuleScene : SceneDefinition
{
    /// <summary>
    /// Taken from the enum member, so the scene's name and the value passed to SceneLoader change
    /// together.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.Module01);
    public const string CatalogueTablePath = "modules/Module01/ActivityCatalogue.csv";
    /// <summary>
    /// These are object names, not captions; captions come from keys such as "Back" and
    /// "StartActivity", or are set as "&lt;" and "&gt;".
    /// </summary>
    public const string BackButtonName = "Module01BackButton", StartButtonName = "StartActivityButton",
        PreviousLevelButtonName = "PreviousLevelButton", NextLevelButtonName = "NextLevelButton", DetailsPanelName = "ActivityDetailsPanel";

    /// <summary>The button name of a catalogue entry.</summary>
    public static string ActivityButtonName(string activityID) => "ActivityButton_" + activityID;

    public override string Name => SceneName;

    /// <summary>The catalogue table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> catalogueTable = () => TextAsset.FromData(CatalogueTablePath);

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("Module01Canvas");
        var group = canvasGo.AddComponent<CanvasGroup>();
        // The colour manager is added ahead of the widgets, as Button reads ColorManager.Current
        // at the moment it is called.
        var services = UIFactory.Node("SceneServices", canvasGo.transform);
        services.AddComponent<ColorManager>();
        var module = TemplateModule.AddTo(services);
        // The delegate is called on each Build, so a table put in its place shows in the next
        // scene built, not in one already made.
        module.activitiesTextAsset = catalogueTable();
        module.sceneCanvases = new[] { group };

        var background = TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);
        var title = ShellUI.Localized(WidgetSamples.Label("Title", background.transform, "", 60, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold), "Module01_Title");
        // Anchored to the top left with the pivot on the left edge's middle: the 100 high box is
        // centred 90 below the top, level with the back button, which hangs from the right.
        Place.At(title.gameObject, new Vector2(0f, 1f), new Vector2(80, -90), new Vector2(1200, 100), new Vector2(0, 0.5f));

        var back = Button(BackButtonName, background.transform, "Back", Role.Containers);
        Place.At(back.gameObject, new Vector2(1f, 1f), new Vector2(-60, -90), new Vector2(240, 84), new Vector2(1, 0.5f));
        // The loader is looked up at the click; without one the click does nothing. The second
        // argument names this module's scene, where launching an activity passes None.
        back.onClick.AddListener(() =>
        {
            // The main scene lies under the module only when the module was opened over it.
            var loader = SceneLoader.instance;
            loader?.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Module01, true);
        });

        var pick = ShellUI.Localized(WidgetSamples.Label("PickLabel", background.transform, "", 36, Role.TextSecondary, TextAnchor.MiddleLeft), "Module01_Pick");
        Place.At(pick.gameObject, new Vector2(0f, 1f), new Vector2(80, -200), new Vector2(700, 60), new Vector2(0, 0.5f));
        var listGo = UIFactory.Node("ActivityList", background.transform);
        Place.At(listGo, new Vector2(0f, 1f), new Vector2(80, -250), new Vector2(640, 700), new Vector2(0, 1));
        var column = listGo.AddComponent<VerticalLayoutGroup>();
        column.spacing = 20;
        // Without forced expansion the buttons can keep the height of 130 that ActivityButton asks
        // for: four take 4 * 130 + 3 * 20 = 580 of the list's 700, while a fifth would need 730.
        column.childForceExpandHeight = false;
        var list = listGo.AddComponent<TemplateActivityList>();
        // Both fields must be set before the list's Start: with no module it returns without
        // subscribing to the start-up event, and with no factory Fill makes no buttons.
        list.module = module;
        list.buttonFactory = ActivityButton;

        // While this is null, SelectActivity skips the panel and writes the level straight to
        // LevelSelectorUI.SelectedLevel.
        module.activityDetailsUI = BuildDetailsPanel(background.transform, module);
        // Back leaves the module the way its back button does.
        BackButtonBehaviour.AddTo(canvasGo, () => back.onClick.Invoke());
        canvasGo.AddComponent<CanvasCameraFinder>();
    }

    /// <summary>
    /// Called by TemplateActivityList.Fill for each catalogue entry. The click listener is added
    /// there, so this method gives the look alone.
    /// </summary>
    static Button ActivityButton(Transform parent, ActivityDetails details)
    {
        // The activity's name goes in as the localisation key; an empty name would leave the label
        // unlocalised.
        var button = Button(ActivityButtonName(details.activityID), parent, details.activityName, Role.Containers);
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = 130;
        var label = button.GetComponentInChildren<Text>()!;
        label.alignment = TextAnchor.MiddleLeft;
        label.fontSize = 40;
        // The dot is 84 wide around x = 70 and so ends at 112; text starting at 140 clears it by
        // 28.
        label.rectTransform.offsetMin = new Vector2(140, 0);
        var dot = WidgetSamples.Circle("Icon", button.transform, details.bgColor, 84);
        Place.At(dot.gameObject, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(84, 84));
        // Made while the scene runs: the palette roles were set after the colour components first coloured.
        foreach (var colour in button.GetComponentsInChildren<ColorUI>(true)) colour.UpdateColor();
        return button;
    }

    /// <summary>
    /// Makes the panel's widgets and hands them to the ActivityDetailsUI, whose texts stay empty
    /// until SelectActivity fills them.
    /// </summary>
    static ActivityDetailsUI BuildDetailsPanel(Transform parent, TemplateModule module)
    {
        var panelGo = UIFactory.Node(DetailsPanelName, parent);
        Place.At(panelGo, new Vector2(1f, 0.5f), new Vector2(-80, -60), new Vector2(960, 780), new Vector2(1, 0.5f));
        WidgetSamples.Rounded("Panel", panelGo.transform, Role.Containers, 28);
        var ui = panelGo.AddComponent<ActivityDetailsUI>();

        var icon = WidgetSamples.Circle("Icon", panelGo.transform, Color.white, 160);
        Place.At(icon.gameObject, new Vector2(0f, 1f), new Vector2(140, -140), new Vector2(160, 160));
        // White is a starting colour: SelectActivity tints the icon with the entry's bgColor when
        // the entry has no picture and sets it back to white when it has one.
        ui.activityIconUI = icon;
        var name = WidgetSamples.Label("ActivityName", panelGo.transform, "", 56, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(name.gameObject, new Vector2(0f, 1f), new Vector2(260, -140), new Vector2(660, 100), new Vector2(0, 0.5f));
        ui.activityNameUI = new[] { name };
        var desc = WidgetSamples.Label("ActivityDesc", panelGo.transform, "", 36, Role.TextSecondary, TextAnchor.UpperLeft);
        Place.At(desc.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(840, 200), new Vector2(0.5f, 1));
        ui.activityDescriptionUI = desc;

        var selectorGo = UIFactory.Node("LevelSelector", panelGo.transform);
        Place.At(selectorGo, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(840, 100));
        ui.levelSelectorUI = selectorGo.AddComponent<LevelSelectorUI>();
        var stepper = selectorGo.AddComponent<TemplateLevelStepper>();
        // With a selector set, the stepper changes levels through SelectLevel instead of writing
        // the static SelectedLevel itself.
        stepper.levelSelector = ui.levelSelectorUI;
        // The empty key skips localisation, so the "<" set below is a fixed text; the next button
        // works the same way with ">".
        stepper.previousLevelButton = Button(PreviousLevelButtonName, selectorGo.transform, "", Role.Primary);
        Place.At(stepper.previousLevelButton.gameObject, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(120, 90));
        SetText(stepper.previousLevelButton, "<");
        stepper.previousLevelButton.onClick.AddListener(stepper.PreviousLevel);
        stepper.nextLevelButton = Button(NextLevelButtonName, selectorGo.transform, "", Role.Primary);
        Place.At(stepper.nextLevelButton.gameObject, new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(120, 90));
        SetText(stepper.nextLevelButton, ">");
        stepper.nextLevelButton.onClick.AddListener(stepper.NextLevel);
        stepper.levelText = WidgetSamples.Label("SelectedLevel", selectorGo.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);

        var start = Button(StartButtonName, panelGo.transform, "StartActivity", Role.Primary);
        Place.At(start.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(520, 110));
        // The activity and level are read at the click, so the listener carries neither; a level
        // already passed brings up the replay question first.
        start.onClick.AddListener(module.LoadSelectedActivityScene);

        // Hidden until SelectActivity activates it. Activation also runs the stepper's OnEnable,
        // whose Refresh then finds the label and buttons that were still unset when the component
        // was added; a level set afterwards is picked up by its Update.
        panelGo.SetActive(false);
        return ui;
    }

    /// <summary>
    /// An empty key means that the caller sets the text. The button must come with a Text child, or
    /// the font size line throws.
    /// </summary>
    static Button Button(string name, Transform parent, string key, Role fill)
    {
        var button = ShellUI.Button(name, parent, ColorManager.Current, fill, Role.TextPrimary);
        var label = button.GetComponentInChildren<Text>()!;
        label.fontSize = 36;
        if (key.Length > 0) ShellUI.Localized(label, key);
        return button;
    }

    /// <summary>
    /// Unlike Button, this passes silently over a button that has no Text child.
    /// </summary>
    static void SetText(Button b, string text)
    {
        if (b.GetComponentInChildren<Text>() is { } t) t.text = text;
    }
}

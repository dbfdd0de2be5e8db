/*
 * Builds the assessment scene in code, in steps that a loader can spread over frames; Build runs
 * the same steps in one go. BuildSteps creates one canvas, puts the manager on a service node,
 * then makes the adult assessment, the results, the age panel and the child assessment and hands
 * each to the manager. Order matters twice: the word pool must exist before the items that take
 * it, and the place among the canvas's children decides what covers what. Results, recommendation
 * and age panel are built inactive, and the manager holds the references to them.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The assessment scene: the manager that picks the assessment, the adult assessment with its intro, word
/// memorisation, items and question counter, the age-group panel, and the results with the recommendation.
/// </summary>
public sealed class AssessmentScene : SceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.Assessment);
    public const string StartButtonName = "AssessmentStartButton", CounterName = "QuestionCounter";

    public override string Name => SceneName;

    public override Task? Prepare() => PrepareAhead();

    /// <summary>The item pictures drawn and the sound made on workers while the loading screen shows; the previews' too.</summary>
    public static Task PrepareAhead() => Task.WhenAll(AssessmentPictures.DrawAhead(), AssessmentSounds.MakeAhead());

    public override void Build()
    {
        // Drains the iterator; the loop body is empty because the work happens between the yields.
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>The scene a part a step: the frame, the word pool, each item, the intro and counter, the results, the age panel, the child assessment.</summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var canvasGo = UIFactory.Canvas("AssessmentCanvas", 5);
        var services = UIFactory.Node("SceneServices", canvasGo.transform);
        services.AddComponent<ColorManager>();
        var manager = services.AddComponent<AssessmentManager>();
        services.AddComponent<AssessmentSounds>();

        var background = TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);
        var glow = UIFactory.Panel("Glow", background.transform, Color.white, sprite: AssessmentLook.VerticalGradient());
        glow.color = new Color(0.28f, 0.69f, 0.85f, 0.16f);
        glow.raycastTarget = false;

        var title = WidgetSamples.Label("AssessmentTitle", canvasGo.transform, "", 48, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(title.gameObject, new Vector2(0, 1), new Vector2(70, -70), new Vector2(900, 80), new Vector2(0, 0.5f));
        ShellUI.Localized(title, "Assessment_Title");
        title.raycastTarget = false;

        var adultGo = UIFactory.Stretched("AdultAssessment", canvasGo.transform);
        // The canvas group sits on the root of the adult assessment, so one group governs the
        // items, the intro and the counter together.
        var adultCg = adultGo.AddComponent<CanvasGroup>();
        var controller = adultGo.AddComponent<NormalAssessmentController>();
        controller.cg = adultCg;
        // The area starts 120 units below the top edge. Title, counter and Leave button are
        // centred 70 below that edge and at most 80 high, so they end at 110 and stay clear of the
        // items.
        var items = UIFactory.Stretched("Items", adultGo.transform);
        ((RectTransform)items.transform).offsetMax = new Vector2(0, -120);
        yield return null;
        // The pool is made before the items because their builder takes it as an argument; the
        // controller and the items then share the same pool.
        controller.WordPool = WordRecallPanels.BuildWordPool(items.transform);
        yield return null;
        // An iterator cannot have out parameters, so the builder gets this list to add to as it
        // goes. The controller receives it after the last step, when it is complete.
        var adultItems = new List<TestItem>();
        foreach (var step in AdultAssessmentItems.BuildSteps(items.transform, controller.WordPool, adultItems)) yield return step;
        controller.AssessmentItems = adultItems;
        yield return null;
        // Built after the items under the same parent, so the intro is drawn over them.
        controller.IntroPanelcg = BuildIntro(items.transform, controller);
        controller.RoundUI = BuildCounter(adultGo.transform);

        manager.normalAssessmentController = controller;
        yield return null;
        foreach (var step in BuildResults(canvasGo.transform, manager)) yield return step;
        yield return null;
        manager.AgeGroupSelection = BuildAgeGroupPanel(canvasGo.transform);
        yield return null;
        // The child's builder hands its controller over through the callback during its steps, so
        // the variable is set only once the loop has run; the lines after the loop rely on that.
        ChildAssessmentController? child = null;
        foreach (var step in ChildAssessmentScreen.BuildSteps(canvasGo.transform, built => child = built)) yield return step;
        // Built last, the child screen would cover the results and the age panel. Moving it to the
        // place right after the adult assessment puts it under them: with the adult at index 3 it
        // goes to 4, and the Leave button then to 5.
        child!.transform.SetSiblingIndex(adultGo.transform.GetSiblingIndex() + 1);
        manager.childAssessmentController = child;
        BuildWayOut(canvasGo, manager, child.transform);

        canvasGo.AddComponent<CanvasCameraFinder>();
    }

    public const string LeaveButtonName = "AssessmentLeaveButton";

    /// <summary>
    /// The Leave button left of the question counter, over both assessments but under the results and the age
    /// panel, and the back key of the whole scene.
    /// </summary>
    static void BuildWayOut(GameObject canvasGo, AssessmentManager manager, Transform below)
    {
        // One AssessmentExit serves both ways out: the button calls AskToLeave and the back key
        // calls OnBack, and both work with the manager given here.
        var exit = canvasGo.AddComponent<AssessmentExit>();
        exit.manager = manager;
        var leave = AssessmentLook.TileButton(LeaveButtonName, canvasGo.transform, Vector2.zero, new Vector2(240, 76), 32, key: "Assessment_Leave");
        // Placed by its right edge, 520 from the right side. The counter is 420 wide and ends 70
        // from that side, so it begins at 490 and a gap of 30 remains.
        Place.At(leave.gameObject, new Vector2(1, 1), new Vector2(-520, -70), new Vector2(240, 76), new Vector2(1, 0.5f));
        leave.onClick.AddListener(exit.AskToLeave);
        leave.transform.SetSiblingIndex(below.GetSiblingIndex() + 1);
        BackButtonBehaviour.AddTo(canvasGo, exit.OnBack);
    }

    public const string ResultsName = "AssessmentResults", RecommendationName = "TrainingRecommendation", BackButtonName = "AssessmentBackButton",
        ViewProgrammeButtonName = "ViewProgrammeButton", AgePanelName = "AgeGroupPanel", StartProgrammeButtonName = "StartRecommendedProgrammeButton";

    /// <summary>The results over the finished assessment: the rings of the new record, the recommendation and the way back (a step each).</summary>
    static IEnumerable<object?> BuildResults(Transform parent, AssessmentManager manager)
    {
        var results = UIFactory.Stretched(ResultsName, parent);
        var shade = results.AddComponent<Image>();
        shade.color = WidgetSamples.Role(Role.Background);
        var glow = UIFactory.Panel("Glow", results.transform, Color.white, sprite: AssessmentLook.VerticalGradient());
        glow.color = new Color(0.28f, 0.69f, 0.85f, 0.16f);
        glow.raycastTarget = false;
        var heading = WidgetSamples.Label("ResultsTitle", results.transform, "", 56, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(heading.gameObject, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1400, 80));
        ShellUI.Localized(heading, "AssessmentComplete");
        heading.raycastTarget = false;

        var ringsCard = AssessmentLook.Panel("ScoresCard", results.transform, new Vector2(0, 170), new Vector2(1500, 400), WidgetSamples.Role(Role.Containers), 36);
        var rings = AssessmentScreens.LatestRings(ringsCard.transform, 0.62f, 340);
        // Read through a delegate because no assessment is finished while the scene is being
        // built; the manager's record is looked up when the rings ask for it.
        rings.recordSource = () => manager.FinishedRecord;
        yield return null;

        var rec = AssessmentLook.Panel("Card", results.transform, new Vector2(0, -200), new Vector2(1500, 260), WidgetSamples.Role(Role.Containers), 36);
        // AssessmentLook.Panel returns the inner face, whose parent is the whole card. The
        // recommendation component goes on that parent, so switching the one object shows or hides
        // the face and all it holds.
        var holder = rec.transform.parent!.gameObject;
        holder.name = RecommendationName;
        var panel = holder.AddComponent<TrainingRecommendationUI>();
        var iconBack = UIFactory.Panel("IconBack", rec.transform, new Color(1, 1, 1, 0.1f), stretch: false, sprite: Sprites.Circle());
        Place.At(iconBack.gameObject, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(150, 150));
        iconBack.raycastTarget = false;
        var icon = UIFactory.Panel("Icon", iconBack.transform, Color.white, stretch: false);
        Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        icon.raycastTarget = false;
        panel.iconUI = new[] { icon };
        var title = WidgetSamples.Label("RecommendedTitle", rec.transform, "", 30, Role.TextSecondary, TextAnchor.MiddleLeft);
        Place.At(title.gameObject, new Vector2(0, 1), new Vector2(240, -50), new Vector2(800, 44), new Vector2(0, 0.5f));
        ShellUI.Localized(title, "RecommendedProgramme");
        panel.programmeName = WidgetSamples.Label("ProgrammeName", rec.transform, "", 48, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(panel.programmeName.gameObject, new Vector2(0, 1), new Vector2(240, -104), new Vector2(800, 64), new Vector2(0, 0.5f));
        panel.subHeader = WidgetSamples.Label("ProgrammeDescription", rec.transform, "", 28, Role.TextSecondary, TextAnchor.UpperLeft);
        Place.At(panel.subHeader.gameObject, new Vector2(0, 1), new Vector2(240, -190), new Vector2(860, 90), new Vector2(0, 0.5f));
        // View and Start share one position and size, so they take each other's place rather than
        // stand side by side. With both active, Start would lie over View because it is built
        // later. The panel component holds both objects.
        var view = AssessmentLook.ActionButton(ViewProgrammeButtonName, rec.transform, "ViewProgramme", Vector2.zero, new Vector2(340, 100), 34);
        Place.At(view.gameObject, new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(340, 100));
        view.onClick.AddListener(panel.ViewTraining);
        panel.viewTrainingBtn = view.gameObject;
        var start = AssessmentLook.ActionButton(StartProgrammeButtonName, rec.transform, "Programme_Start", Vector2.zero, new Vector2(340, 100), 34);
        Place.At(start.gameObject, new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(340, 100));
        start.onClick.AddListener(panel.TryStartTraining);
        panel.startTrainingBtn = start.gameObject;
        yield return null;
        // Parented to the canvas rather than to the results and built after them, so it is drawn
        // over them and does not go away when they are hidden. The choice comes back through
        // SelectIntensity.
        panel.intensitySelectionPanel = ProgrammeScreens.IntensityPanel(parent, panel.SelectIntensity, out var choiceHeader, out var choiceDesc);
        panel.intensitySelectionHeader = choiceHeader;
        panel.intensitySelectionDesc = choiceDesc;
        // The recommendation has its own switch inside the results: turning the results on does
        // not by itself show this card.
        holder.SetActive(false);
        manager.trainingRecommendationUI = holder;

        var back = AssessmentLook.TileButton(BackButtonName, results.transform, new Vector2(0, -420), new Vector2(400, 100), 36, key: "Assessment_Finish");
        // The way back is set as data on LoadSceneButton, which is told the scene to load, the
        // scene being left and to use the loading screen.
        var loader = back.gameObject.AddComponent<LoadSceneButton>();
        loader.sceneToLoad = SceneLoader.SCENE.Tressil;
        loader.curScene = SceneLoader.SCENE.Assessment;
        loader.withLoadingScreen = true;
        results.SetActive(false);
        manager.assessmentResults = results;
    }

    /// <summary>The three age bands; shown when the profile gives no type to start with.</summary>
    static AgeGroupSelectionBehaviour BuildAgeGroupPanel(Transform parent)
    {
        var panel = UIFactory.Stretched(AgePanelName, parent);
        var shade = panel.AddComponent<Image>();
        shade.color = WidgetSamples.Role(Role.Background);
        var selection = panel.AddComponent<AgeGroupSelectionBehaviour>();
        var heading = WidgetSamples.Label("AgeTitle", panel.transform, "", 56, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(heading.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1400, 80));
        ShellUI.Localized(heading, "AgeGroup_Title");
        selection.Description = WidgetSamples.Label("AgeDescription", panel.transform, "", 34, Role.TextSecondary);
        Place.At(selection.Description.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(1400, 60));
        ShellUI.Localized(selection.Description, "AgeGroup_Description");
        var buttons = new Button[3];
        var labels = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The factor (i - 1) * 480 puts the centres at -480, 0 and 480; at 440 wide, the
            // buttons have gaps of 40. The names count from 1, to match btn_1 to btn_3.
            buttons[i] = AssessmentLook.TileButton("AgeGroupButton" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.transform,
                new Vector2((i - 1) * 480, -20), new Vector2(440, 300), 36);
            labels[i] = buttons[i].GetComponentInChildren<Text>()!;
            labels[i].rectTransform.offsetMin = new Vector2(20, 20);
            labels[i].rectTransform.offsetMax = new Vector2(-20, -20);
        }
        (selection.btn_1, selection.btn_2, selection.btn_3) = (buttons[0], buttons[1], buttons[2]);
        (selection.btnText_1, selection.btnText_2, selection.btnText_3) = (labels[0], labels[1], labels[2]);
        // Off until needed; switching off the root also hides the shade, which covers the whole
        // canvas and would otherwise catch clicks.
        panel.SetActive(false);
        return selection;
    }

    /// <summary>
    /// Builds the start card on a panel that ItemPanel has to supply with a CanvasGroup, as that
    /// group is what the controller receives. The controller must exist first, because the start
    /// button is wired to its OnStartTest.
    /// </summary>
    static CanvasGroup BuildIntro(Transform parent, NormalAssessmentController controller)
    {
        var panel = AssessmentLook.ItemPanel("IntroPanel", parent);
        var card = AssessmentLook.Panel("IntroCard", panel.transform, new Vector2(0, 20), new Vector2(1240, 640), WidgetSamples.Role(Role.Containers), 40);
        var heading = WidgetSamples.Label("IntroTitle", card.transform, "", 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(heading.gameObject, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1100, 90));
        ShellUI.Localized(heading, "Assessment_Title");
        var body = WidgetSamples.Label("IntroBody", card.transform, "", 36, Role.TextSecondary);
        Place.At(body.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1060, 240));
        ShellUI.Localized(body, "Assessment_IntroBody");
        var start = AssessmentLook.ActionButton(StartButtonName, card.transform, "Assessment_Start", Vector2.zero, new Vector2(400, 110), 44);
        Place.At(start.gameObject, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 110));
        start.onClick.AddListener(controller.OnStartTest);
        return panel.GetComponent<CanvasGroup>()!;
    }

    /// <summary>The question counter in a pill at the top right; the controller shows and hides the pill.</summary>
    static Text BuildCounter(Transform parent)
    {
        // The caller receives the text, not the pill, which is the text's parent. The face is made
        // before the text so that the text lies over it.
        var pill = UIFactory.Node(CounterName, parent);
        Place.At(pill, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(420, 76), new Vector2(1, 0.5f));
        var face = AssessmentLook.Face("Face", pill.transform, Vector2.zero, Vector2.zero, 38);
        face.color = WidgetSamples.Role(Role.Containers);
        face.raycastTarget = false;
        var text = WidgetSamples.Label("CounterText", pill.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.raycastTarget = false;
        return text;
    }
}

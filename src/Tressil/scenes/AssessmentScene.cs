/*
 * Builds the assessment scene's object tree in code and wires it together; no assessment logic
 * runs here. Build creates the canvas, the services node with the manager, the backdrop and title,
 * then the adult assessment and the results holder. BuildIntro and BuildCounter each create one
 * part and return the component that Build stores on the controller. The controller is handed its
 * word pool, items, intro and counter, and the manager is handed the controller and the results
 * holder, so both work through references set here.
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
    /// <summary>
    /// Taken from the enum member's name, so renaming that member also renames the scene.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.Assessment);
    public const string StartButtonName = "AssessmentStartButton", CounterName = "QuestionCounter";

    public override string Name => SceneName;

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("AssessmentCanvas", 5);
        var services = UIFactory.Node("SceneServices", canvasGo.transform);
        services.AddComponent<ColorManager>();
        var manager = services.AddComponent<AssessmentManager>();

        // Backdrop, glow and title are created before the assessment, so as earlier siblings they
        // are drawn behind it.
        var background = TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);
        var glow = UIFactory.Panel("Glow", background.transform, Color.white, sprite: AssessmentLook.VerticalGradient());
        glow.color = new Color(0.28f, 0.69f, 0.85f, 0.16f);
        glow.raycastTarget = false;

        var title = WidgetSamples.Label("AssessmentTitle", canvasGo.transform, "", 48, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        WidgetSamples.At(title.gameObject, new Vector2(0, 1), new Vector2(70, -70), new Vector2(900, 80), new Vector2(0, 0.5f));
        TressilMainScene.Localized(title, "Assessment_Title");
        title.raycastTarget = false;

        var adultGo = UIFactory.Stretched("AdultAssessment", canvasGo.transform);
        var adultCg = adultGo.AddComponent<CanvasGroup>();
        var controller = adultGo.AddComponent<NormalAssessmentController>();
        controller.cg = adultCg;
        // The area stops 120 units below the top edge. The title and the counter are both centred
        // 70 below that edge, and the taller one, at 80 units, reaches down to 110, so items
        // filling this area stay clear of them.
        var items = UIFactory.Stretched("Items", adultGo.transform);
        ((RectTransform)items.transform).offsetMax = new Vector2(0, -120);
        // The pool has to exist before the items, because Build passes it to them on the next
        // line.
        controller.WordPool = WordRecallPanels.BuildWordPool(items.transform);
        controller.AssessmentItems = AdultAssessmentItems.Build(items.transform, controller.WordPool);
        controller.IntroPanelcg = BuildIntro(items.transform, controller);
        // Parented beside the items area, not inside it, so the counter can sit in the strip left
        // free at the top.
        controller.RoundUI = BuildCounter(adultGo.transform);

        var results = UIFactory.Stretched("AssessmentResults", canvasGo.transform);
        // The holder starts inactive and empty; the manager gets it by reference.
        results.SetActive(false);
        manager.assessmentResults = results;
        // Must be set before the manager's first update, which starts the assessment.
        manager.normalAssessmentController = controller;

        canvasGo.AddComponent<CanvasCameraFinder>();
    }

    static CanvasGroup BuildIntro(Transform parent, NormalAssessmentController controller)
    {
        var panel = AssessmentLook.ItemPanel("IntroPanel", parent);
        var card = AssessmentLook.Panel("IntroCard", panel.transform, new Vector2(0, 20), new Vector2(1240, 640), WidgetSamples.Role(Role.Containers), 40);
        var heading = WidgetSamples.Label("IntroTitle", card.transform, "", 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        WidgetSamples.At(heading.gameObject, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1100, 90));
        TressilMainScene.Localized(heading, "Assessment_Title");
        var body = WidgetSamples.Label("IntroBody", card.transform, "", 36, Role.TextSecondary);
        WidgetSamples.At(body.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1060, 240));
        TressilMainScene.Localized(body, "Assessment_IntroBody");
        // The zero position is provisional: the next call anchors the button to the card's bottom
        // edge, 110 units up.
        var start = AssessmentLook.ActionButton(StartButtonName, card.transform, "Assessment_Start", Vector2.zero, new Vector2(400, 110), 44);
        WidgetSamples.At(start.gameObject, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(400, 110));
        start.onClick.AddListener(controller.OnStartTest);
        // Relies on ItemPanel having put a CanvasGroup on the panel; without one the controller
        // would get null.
        return panel.GetComponent<CanvasGroup>()!;
    }

    /// <summary>The question counter in a pill at the top right; the controller shows and hides the pill.</summary>
    static Text BuildCounter(Transform parent)
    {
        var pill = UIFactory.Node(CounterName, parent);
        WidgetSamples.At(pill, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(420, 76), new Vector2(1, 0.5f));
        var face = AssessmentLook.Face("Face", pill.transform, Vector2.zero, Vector2.zero, 38);
        face.color = WidgetSamples.Role(Role.Containers);
        face.raycastTarget = false;
        var text = WidgetSamples.Label("CounterText", pill.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.raycastTarget = false;
        // Only the text is returned, so the controller gets no direct reference to the pill; keep
        // the text its direct child when changing the layout.
        return text;
    }
}

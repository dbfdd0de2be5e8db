/*
 * Builds the child assessment's object tree under a given parent and wires its parts to one
 * ChildAssessmentController. BuildSteps does the work and pauses between tests, so a caller can
 * spread it over time; Build runs the same steps in one go. The get-ready panel is made before the
 * bands, which take it as an argument, and the intro and counter follow. The finished tree is left
 * inactive and transparent, so showing it takes both activation and a raised alpha.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The child assessment's part of the assessment scene: its intro with the question total and start button, the
/// tests of both bands, the shared get-ready panel and the question counter.
/// </summary>
public static class ChildAssessmentScreen
{
    public const string PanelName = "ChildAssessment", StartButtonName = "ChildAssessmentStartButton", CounterName = "ChildQuestionCounter";

    public static ChildAssessmentController Build(Transform parent)
    {
        ChildAssessmentController? controller = null;
        foreach (var _ in BuildSteps(parent, built => controller = built)) { }
        // Never null here: the drained loop reaches the end of the iterator, where the callback
        // sets it.
        return controller!;
    }

    /// <summary><see cref="Build"/> a test a step, the controller handed to <paramref name="built"/> at the end.</summary>
    public static IEnumerable<object?> BuildSteps(Transform parent, Action<ChildAssessmentController> built)
    {
        var root = UIFactory.Stretched(PanelName, parent);
        var cg = root.AddComponent<CanvasGroup>();
        // The root can stay active between steps, and zero alpha keeps the half-built tree from
        // being seen.
        cg.alpha = 0;
        var controller = root.AddComponent<ChildAssessmentController>();
        controller.cg = cg;
        // The tests leave the top 120 units free; the counter spans 32 to 108 below the top edge.
        var tests = UIFactory.Stretched("Tests", root.transform);
        ((RectTransform)tests.transform).offsetMax = new Vector2(0, -120);
        var getReady = ExampleRepeaterHandler.Build(root.transform);
        getReady.controller = controller;
        foreach (var step in ChildAssessmentBands.BuildSteps(controller, tests.transform, getReady)) yield return step;
        getReady.transform.SetAsLastSibling();
        controller.IntroPanelcg = BuildIntro(tests.transform, controller);
        controller.RoundUI = BuildCounter(root.transform);
        root.SetActive(false);
        // Comes last, so a caller that abandons the steps early gets no controller.
        built(controller);
    }

    static CanvasGroup BuildIntro(Transform parent, ChildAssessmentController controller)
    {
        var panel = AssessmentLook.ItemPanel("ChildIntroPanel", parent);
        var card = AssessmentLook.Panel("IntroCard", panel.transform, new Vector2(0, 10), new Vector2(1400, 800), ChildTestLook.Card, 44);
        // Added before its texts exist; Fill skips null fields, and a later enabling writes them.
        var intro = panel.AddComponent<ChildAssessmentIntro>();
        var band = AssessmentLook.Panel("Band", card.transform, Vector2.zero, Vector2.zero, ChildTestLook.Warm, 44);
        // The band's outer node is its parent, so that is what gets placed: 170 high and centred
        // 85 down, it sits flush with the card's top.
        Place.At(band.transform.parent!.gameObject, new Vector2(0.5f, 1), new Vector2(0, -85), new Vector2(1400, 170));
        intro.title = WidgetSamples.Label("IntroTitle", band.transform, "", 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        intro.title.color = ChildTestLook.Ink;
        ChildTestLook.Star("StarLeft", band.transform, new Vector2(-560, 0), 110).raycastTarget = false;
        ChildTestLook.Star("StarRight", band.transform, new Vector2(560, 0), 110).raycastTarget = false;
        intro.subtitle = WidgetSamples.Label("IntroSubtitle", card.transform, "", 32, Role.TextSecondary);
        // From the card's centre, the subtitle spans 35 to 205 and the intro text -150 to 10,
        // between the band above 230 and the button below -232.
        Place.At(intro.subtitle.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1240, 170));
        controller.IntroText = WidgetSamples.Label("IntroText", card.transform, "", 38, Role.TextPrimary);
        Place.At(controller.IntroText.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1240, 160));
        var start = AssessmentLook.ActionButton(StartButtonName, card.transform, "Assessment_Start", Vector2.zero, new Vector2(420, 116), 46);
        Place.At(start.gameObject, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 116));
        start.onClick.AddListener(controller.OnStartTest);
        return panel.GetComponent<CanvasGroup>()!;
    }

    /// <summary>
    /// Returns the text while the pill around it is inactive, so writing the text does not show the
    /// counter; the pill must be activated too.
    /// </summary>
    static Text BuildCounter(Transform parent)
    {
        var pill = UIFactory.Node(CounterName, parent);
        Place.At(pill, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(420, 76), new Vector2(1, 0.5f));
        var face = AssessmentLook.Face("Face", pill.transform, Vector2.zero, Vector2.zero, 38);
        face.color = WidgetSamples.Role(Role.Containers);
        face.raycastTarget = false;
        var text = WidgetSamples.Label("CounterText", pill.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.raycastTarget = false;
        pill.SetActive(false);
        return text;
    }
}

/*
 * Registers three scenes that each show a single assessment item inside a copy of the assessment's
 * frame. Registration only stores a delegate; Build then creates the canvas, background, title,
 * item and question counter when the delegate runs. An AdultItemPreview on the services node
 * receives the item, the counter label and the number of earlier rounds, and from then on it
 * starts the rounds and updates the counter.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// "AssessmentQ2", "AssessmentQ5" and "AssessmentQ7": one adult item each in the assessment's frame, answered
/// as in the assessment but kept nowhere; Tab moves on to the next round.
/// </summary>
public static class AdultItemPreviewScenes
{
    public const string Q2 = "AssessmentQ2", Q5 = "AssessmentQ5", Q7 = "AssessmentQ7";

    public static void RegisterAll()
    {
        SceneManager.Register(new DelegateSceneDefinition(Q2, () => Build(Q2VisualPanel.Build, 1)));
        SceneManager.Register(new DelegateSceneDefinition(Q5, () => Build(Q5AddWithSymbolsPanel.Build, 12)));
        SceneManager.Register(new DelegateSceneDefinition(Q7, () => Build(Q7IQTestPanel.Build, 18)));
    }

    /// <summary>
    /// The offset is added to the item's current round for the counter: with 12, round 1 reads as
    /// question 13.
    /// </summary>
    static void Build(Func<Transform, TestItem> buildItem, int roundsBefore)
    {
        var canvasGo = UIFactory.Canvas("AssessmentPreviewCanvas", 5);
        var services = UIFactory.Node("SceneServices", canvasGo.transform);
        services.AddComponent<ColorManager>();
        var background = UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background);
        // The sprite's alpha multiplies the tint's 0.16, so the glow is strongest at the top edge
        // and falls to about 0.035 halfway down.
        var glow = UIFactory.Panel("Glow", background.transform, Color.white, sprite: AssessmentLook.VerticalGradient());
        glow.color = new Color(0.28f, 0.69f, 0.85f, 0.16f);
        glow.raycastTarget = false;
        var title = WidgetSamples.Label("AssessmentTitle", canvasGo.transform, "", 48, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        WidgetSamples.At(title.gameObject, new Vector2(0, 1), new Vector2(70, -70), new Vector2(900, 80), new Vector2(0, 0.5f));
        TressilMainScene.Localized(title, "Assessment_Title");
        title.raycastTarget = false;

        // The top 120 units stay free for the title and the counter, which are both centred 70
        // below the edge.
        var items = UIFactory.Stretched("Items", canvasGo.transform);
        ((RectTransform)items.transform).offsetMax = new Vector2(0, -120);
        var preview = services.AddComponent<AdultItemPreview>();
        // The item must be set before the preview's Start runs, since Start returns at once
        // without one.
        preview.item = buildItem(items.transform);
        preview.roundsBefore = roundsBefore;

        var pill = UIFactory.Node("QuestionCounter", canvasGo.transform);
        WidgetSamples.At(pill, new Vector2(1, 1), new Vector2(-70, -70), new Vector2(420, 76), new Vector2(1, 0.5f));
        // Under the name "Face" the position and size are ignored and the card fills the pill;
        // radius 38 is half its height of 76, which gives round ends.
        var face = AssessmentLook.Face("Face", pill.transform, Vector2.zero, Vector2.zero, 38);
        face.color = WidgetSamples.Role(Role.Containers);
        face.raycastTarget = false;
        preview.counter = WidgetSamples.Label("CounterText", pill.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        preview.counter.raycastTarget = false;
        canvasGo.AddComponent<CanvasCameraFinder>();
    }
}

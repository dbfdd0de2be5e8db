using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>A child test's intro: its title, its place in the list, its question count and what to do; Start runs the example.</summary>
public class IntroPanelBehaviour : MonoBehaviour
{
    public Text? title, subTitle1, subTitle2, description;
    public Button? startButton;

    public void Setup(string title, string sub1, string sub2, string desc)
    {
        if (this.title is not null) this.title.text = title;
        if (subTitle1 is not null) subTitle1.text = sub1;
        if (subTitle2 is not null) subTitle2.text = sub2;
        if (description is not null) description.text = desc;
    }

    /// <summary>The intro card over a test's panel; its start button is named after the test ("&lt;name&gt;_IntroStart").</summary>
    public static IntroPanelBehaviour Build(Transform parent, string testName)
    {
        var panel = UIFactory.Stretched(testName + "_Intro", parent);
        var intro = panel.AddComponent<IntroPanelBehaviour>();
        var card = AssessmentLook.Panel("Card", panel.transform, new Vector2(0, 0), new Vector2(1300, 720), ChildTestLook.Card, 44);
        var band = AssessmentLook.Panel("Band", card.transform, Vector2.zero, Vector2.zero, ChildTestLook.Warm, 44);
        Place.At(band.transform.parent!.gameObject, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1300, 160));
        intro.title = WidgetSamples.Label("Title", band.transform, "", 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        intro.title.color = ChildTestLook.Ink;
        intro.subTitle1 = WidgetSamples.Label("Subtitle1", card.transform, "", 34, Role.TextSecondary);
        Place.At(intro.subTitle1.gameObject, new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(1100, 50));
        intro.subTitle2 = WidgetSamples.Label("Subtitle2", card.transform, "", 34, Role.TextSecondary);
        Place.At(intro.subTitle2.gameObject, new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(1100, 50));
        intro.description = WidgetSamples.Label("Description", card.transform, "", 36, Role.TextPrimary);
        Place.At(intro.description.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1100, 200));
        intro.startButton = AssessmentLook.ActionButton(testName + "_IntroStart", card.transform, "Child_ShowExample", Vector2.zero, new Vector2(460, 110), 42);
        Place.At(intro.startButton.gameObject, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(460, 110));
        return intro;
    }

    /// <summary>The intro card on top of a test's panel, set as the test's intro; its start button runs the test's example.</summary>
    public static IntroPanelBehaviour BuildFor(ChildAssestmentTestItem test, string testName)
    {
        var intro = Build(test.transform, testName);
        test.IntroPanel = intro;
        intro.startButton!.onClick.AddListener(test.StartExample);
        return intro;
    }
}

/*
 * Connects the two buttons of a get-ready panel to whichever child test is current. Build creates
 * the panel hidden and fills its button and text fields; SetTest then stores the test and hooks up
 * the clicks, and Show brings the panel up. A click goes through currentTest, read at the moment
 * of the click, and then hides the panel. Build sets neither the test nor the controller, and a
 * click skips whichever is still null.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>The get-ready panel after a worked example: Repeat runs the example again, Ready starts the questions.</summary>
public class ExampleRepeaterHandler : MonoBehaviour
{
    public const string RepeatName = "ChildExampleRepeat", ReadyName = "ChildExampleReady";

    public ChildAssessmentController? controller;
    public ChildAssestmentTestItem? currentTest;
    public Button? Repeat, Ready;
    public Text? GetReadyText;

    public void SetTest(ChildAssestmentTestItem test)
    {
        currentTest = test;
        if (Repeat is not null)
        {
            // Taking the listener off first keeps a single registration however many tests are
            // handed in; otherwise a second SetTest would make one tap start the example twice.
            Repeat.onClick.RemoveListener(RepeatExample);
            Repeat.onClick.AddListener(RepeatExample);
        }
        if (Ready is not null)
        {
            Ready.onClick.RemoveListener(StartTest);
            Ready.onClick.AddListener(StartTest);
        }
    }

    public void RepeatExample()
    {
        currentTest?.StartExample();
        Show(false);
    }

    public void StartTest()
    {
        // Progress is enabled only on this path; RepeatExample leaves it alone because the
        // questions have not begun.
        controller?.EnableProgressUI();
        currentTest?.StartTest();
        Show(false);
    }

    public void SetGetReadyText(string text)
    {
        if (GetReadyText is not null) GetReadyText.text = text;
    }

    public void Show(bool shown) => gameObject.SetActive(shown);

    /// <summary>
    /// False also when a parent is inactive, even if this panel itself is switched on.
    /// </summary>
    public bool IsShown => gameObject.activeInHierarchy;

    public static ExampleRepeaterHandler Build(Transform parent)
    {
        var panel = UIFactory.Stretched("ChildGetReady", parent);
        var shade = panel.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.05f, 0.1f, 0.55f);
        var handler = panel.AddComponent<ExampleRepeaterHandler>();
        var card = AssessmentLook.Panel("Card", panel.transform, Vector2.zero, new Vector2(1100, 520), ChildTestLook.Card, 44);
        var star = ChildTestLook.Star("Star", card.transform, new Vector2(0, 150), 150);
        star.raycastTarget = false;
        handler.GetReadyText = WidgetSamples.Label("GetReadyText", card.transform, "", 52, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(handler.GetReadyText.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1000, 110));
        ShellUI.Localized(handler.GetReadyText, "Child_GetReady");
        handler.Repeat = AssessmentLook.TileButton(RepeatName, card.transform, new Vector2(-250, -160), new Vector2(420, 110), 38, key: "Child_RepeatExample");
        handler.Ready = AssessmentLook.ActionButton(ReadyName, card.transform, "Child_Ready", new Vector2(250, -160), new Vector2(420, 110), 42);
        panel.SetActive(false);
        return handler;
    }
}

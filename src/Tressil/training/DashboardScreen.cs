/*
 * Lays out the home panel in code at fixed positions. Build adds the Dashboard component, has
 * BuildScoreDisplay make the score circles, and wires the shortcut buttons to the Dashboard's
 * methods. BuildScoreDisplay also works without a dashboard, in which case the circles take no
 * taps. Names, captions, colours and handlers are matched by index, so their orders must agree.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;

namespace Tressil;

/// <summary>Builds the home panel: the highest cognitive scores and the buttons to the other panels.</summary>
public static class DashboardScreen
{
    public const string ScoreDisplayName = "HighestCognitiveScores";
    /// <summary>
    /// ShortcutKeys gives the caption at the same index, and Build attaches the handlers by
    /// positions 0 to 3, so moving an entry means moving it in all three places.
    /// </summary>
    public static readonly string[] ShortcutNames = { "GoToTrainingButton", "GoToAssessmentButton", "GoToProgressButton", "GoToHeadbandButton" };
    static readonly string[] ShortcutKeys = { "Menu_Programme", "Menu_Assessment", "Menu_Progress", "Menu_Headband" };

    static readonly Color Card = new(0.129f, 0.173f, 0.286f);

    public static Dashboard Build(GameObject panel)
    {
        var screen = UIFactory.Stretched("DashboardScreen", panel.transform);
        ((RectTransform)screen.transform).offsetMax = new Vector2(0, -124);
        var dashboard = screen.AddComponent<Dashboard>();

        var header = UIFactory.Label("ScoresHeader", screen.transform, "", 36, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        header.fontStyle = FontStyle.Bold;
        Place.TopLeft(header.gameObject, 60, 10, 1000, 50);
        ShellUI.Localized(header, "Dashboard_ScoresHeader");
        var display = BuildScoreDisplay(screen.transform, 70, dashboard, compact: true);
        // BuildScoreDisplay leaves its node active, so it is hidden here until the Dashboard
        // activates it after startup.
        display.gameObject.SetActive(false);
        dashboard.highestCognitiveScoreDisplay = display;

        for (int i = 0; i < ShortcutNames.Length; i++)
        {
            var button = UIFactory.Button(ShortcutNames[i], screen.transform, "", Card, ShellLook.TextOnDark, 32);
            // Buttons 350 wide step by 370, leaving gaps of 20. The last runs from 1170 to 1520,
            // level with the score display's right edge (60 + 1460).
            Place.TopLeft(button.gameObject, 60 + i * 370, 810, 350, 84);
            ShellUI.Localized(button.GetComponentInChildren<Text>(true)!, ShortcutKeys[i]);
            var accent = UIFactory.Panel("Accent", button.transform, ProgressLook.CategoryColours[i], stretch: false, sprite: Sprites.RoundedRect(4));
            accent.raycastTarget = false;
            var art = accent.rectTransform;
            art.anchorMin = art.anchorMax = new Vector2(0, 0.5f);
            art.pivot = new Vector2(0, 0.5f);
            art.sizeDelta = new Vector2(8, 60);
            art.anchoredPosition = new Vector2(14, 0);
        }
        screen.transform.Find(ShortcutNames[0])!.GetComponent<Button>()!.onClick.AddListener(dashboard.GoToTraining);
        screen.transform.Find(ShortcutNames[1])!.GetComponent<Button>()!.onClick.AddListener(dashboard.GoToAssessment);
        screen.transform.Find(ShortcutNames[2])!.GetComponent<Button>()!.onClick.AddListener(dashboard.GoToProgressAnalytics);
        screen.transform.Find(ShortcutNames[3])!.GetComponent<Button>()!.onClick.AddListener(dashboard.GoToCortalinkConnection);
        return dashboard;
    }

    /// <summary>The five score circles with category names and the date-range line; a tap on a circle opens its category's training.</summary>
    public static HighestCognitiveScoreDisplay BuildScoreDisplay(Transform parent, float y, Dashboard? dashboard, bool compact = false)
    {
        // The ring is shrunk by localScale, not by its rect, so its visible size is worked out
        // here: 320 * 0.62 = 198.4 when compact, otherwise 320 * 0.78 = 249.6. The slot height and
        // the name's position depend on it.
        float scale = compact ? 0.62f : 0.78f, ringSize = 320 * scale, height = compact ? 330 : 460;
        var go = UIFactory.Node(ScoreDisplayName, parent);
        // Kept inactive while building, so the display component is not enabled before its circles
        // and range label are assigned.
        go.SetActive(false);
        Place.TopLeft(go, 60, y, 1460, height);
        var card = UIFactory.Panel("Card", go.transform, Card, sprite: Sprites.RoundedRect(26));
        card.raycastTarget = false;
        var display = go.AddComponent<HighestCognitiveScoreDisplay>();
        var circles = new CircularFillWithPin[5];
        for (int c = 0; c < 5; c++)
        {
            var slot = UIFactory.Node("Score_" + c, go.transform);
            Place.TopLeft(slot, 30 + c * 284, compact ? 22 : 30, 260, ringSize + 66);
            var ring = CircularFillWithPin.BuildSample(slot.transform);
            var rrt = (RectTransform)ring.transform;
            rrt.anchorMin = rrt.anchorMax = new Vector2(0.5f, 1);
            // The pivot at the top centre makes the ring shrink towards the slot's top edge,
            // leaving the room below for the name.
            rrt.pivot = new Vector2(0.5f, 1);
            rrt.anchoredPosition = Vector2.zero;
            ring.transform.localScale = new Vector3(scale, scale, 1);
            if (ring.fillCircle is not null) ring.fillCircle.color = ProgressLook.CategoryColours[c];
            // The position fixes the category: 0 attention, 1 spatial, 2 decision, 3 memory, 4
            // flexibility. Colour, title and tapped category use the same index.
            circles[c] = ring;
            var name = UIFactory.Label("Name", slot.transform, "", 30, ShellLook.TextOnDark, TextAnchor.MiddleCenter);
            Place.TopLeft(name.gameObject, 0, ringSize + 14, 260, 50);
            ShellUI.Localized(name, ProgressLook.TitleKeys[c]);
            if (dashboard is not null)
            {
                var button = slot.AddComponent<Button>();
                // The invisible image gives the slot a surface that catches taps.
                slot.AddComponent<Image>().color = Color.clear;
                // A copy per pass, because the lambda would otherwise share the loop variable and
                // every circle would send 5.
                int index = c;
                button.onClick.AddListener(() => dashboard.SelectCognitiveCategory(index));
            }
        }
        (display.attentionCognitiveScoreUI, display.spatialCognitiveScoreUI, display.decisionCognitiveScoreUI, display.memoryCognitiveScoreUI,
            display.flexibilityCognitiveScoreUI) = (circles[0], circles[1], circles[2], circles[3], circles[4]);
        var range = UIFactory.Label("DateRange", go.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleCenter);
        Place.TopLeft(range.gameObject, 0, height - 58, 1460, 46);
        range.text = HighestCognitiveScoreDisplay.DateRangeText("") ?? "";
        display.dataDateRangeUI = range;
        go.SetActive(true);
        return display;
    }
}

/*
 * Builds the overall-performance view and the progress list in code, along with the item templates
 * both use as prefabs. The performance view is an iterator: the caller has to run it to its end,
 * because the finished view is handed over through a callback in the last step. Each view is
 * switched off as soon as it is made, gets its components and their references, and is switched on
 * at the end, so no component wakes with its fields still unset. Templates are made under a
 * separate parent passed in by the caller.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;

namespace Tressil;

public static partial class ProgressScreen
{
    public const string ResultsCloseName = "ResultsBackButton";

    /// <summary>The overall-performance view in steps (its score card, the results screen's parts, the trend), handed to <paramref name="built"/> at the end.</summary>
    static IEnumerable<object?> BuildOverallPerformanceSteps(Transform parent, Transform templates, Action<GameObject> built)
    {
        var view = UIFactory.Stretched("PerformanceView", parent);
        ((RectTransform)view.transform).offsetMax = new Vector2(0, -96);
        view.SetActive(false);
        var display = DashboardScreen.BuildScoreDisplay(view.transform, 0, null, compact: true);

        // The score card's own line: what the circles tell, with the data's dates at its right.
        var card = (RectTransform)display.transform;
        var analytics = UIFactory.Label("AnalyticsSubheader", card, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
        // Measured up from the card's foot, so the line follows the card's height: starting 58
        // above the edge and 46 high, it ends 12 above it. The date range below uses the same
        // offset to share the row, starting at 800 where this label ends.
        Place.TopLeft(analytics.gameObject, 40, card.sizeDelta.y - 58, 760, 46);
        if (display.dataDateRangeUI is { } range)
        {
            range.alignment = TextAnchor.MiddleRight;
            Place.TopLeft(range.gameObject, 800, card.sizeDelta.y - 58, 620, 46);
        }
        var sub = UIFactory.Label("ProgressSubheader", view.transform, "", 30, ShellLook.MutedText, TextAnchor.MiddleLeft);
        Place.TopLeft(sub.gameObject, 60, 340, 1460, 40);
        var grid = UIFactory.Node("ActivityProgressButtons", view.transform);
        Place.TopLeft(grid, 60, 386, 1460, 460);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Six cells fit a row, since 6 × 232 plus 5 × 13 is 1457 of the 1460 available, and four
        // rows take 446 of the 460. A wider cell or gap drops a column.
        layout.cellSize = new Vector2(232, 104);
        layout.spacing = new Vector2(13, 10);

        // The panel wakes when the view is switched on at the end, so its references are filled in
        // step by step before that.
        var panel = view.AddComponent<OverallPerformancePanel>();
        panel.highsCogScoreDisplay = display;
        panel.ProgressSubheader = sub;
        panel.AnalyticsSubheader = analytics;
        panel.activityProgressButtonsParent = grid.transform;
        panel.activityProgressButtonPrefab = ActivityProgressButtonTemplate(templates);

        yield return null;
        // The results screen arrives through its callback, so its steps must be run out before the
        // result is read. Each step is passed on to this method's caller, which keeps the pauses
        // between them. It is given the object two levels above the view as parent, not the view
        // itself.
        BrainTraining_ResultsUI? shown = null;
        foreach (var step in ResultsScreen.BuildSteps(view.transform.parent!.parent!, ui => shown = ui)) yield return step;
        var results = shown!;
        // Beside the side menu the card keeps the views' margins rather than running to the panel's edges.
        ResultsScreen.FitCard(results, 1460);
        results.restartButton?.gameObject.SetActive(false);
        // Without the restart the two buttons left share the row's middle.
        foreach (var shifted in new Button?[] { results.scoreDetailsButton, results.backButton })
            if (shifted?.transform is RectTransform srt) srt.anchoredPosition -= new Vector2(210, 0);
        if (results.backButton is { } back)
        {
            // Drops the handlers the results screen came with, so that going back from here does
            // nothing but hide the results.
            back.onClick.RemoveAllListeners();
            back.onClick.AddListener(() => results.gameObject.SetActive(false));
        }
        results.DisableRestart = true;
        results.headbandFromSession = true;
        // The sentence over the shown session, in the band above the results card.
        var best = UIFactory.Label("HighscoreSubHeader", results.transform, "", 30, ShellLook.MutedText, TextAnchor.MiddleCenter);
        var brt = best.rectTransform;
        // Anchored to both top corners with a width delta of 0, the label is as wide as the
        // results screen; it is 50 high and starts 10 below the top edge.
        brt.anchorMin = new Vector2(0, 1);
        brt.anchorMax = new Vector2(1, 1);
        brt.pivot = new Vector2(0.5f, 1);
        brt.sizeDelta = new Vector2(0, 50);
        brt.anchoredPosition = new Vector2(0, -10);
        panel.highscoreSubHeader = best;
        panel.resultsPanel = results;
        yield return null;
        var trend = BuildTrend(view.transform, templates);
        panel.analyticsDetailsPanel = trend;
        // In this view a score circle opens its category's trend.
        var circles = new[] { display.attentionCognitiveScoreUI, display.spatialCognitiveScoreUI, display.decisionCognitiveScoreUI, display.memoryCognitiveScoreUI, display.flexibilityCognitiveScoreUI };
        // The position in the array is the category index given to the trend, so its order has to
        // match the category tables: attention 0, spatial 1, decision 2, memory 3, and flexibility
        // 4, where the title keys have multitasking.
        for (int c = 0; c < circles.Length; c++)
        {
            var slot = circles[c]!.transform.parent!.gameObject;
            // A button needs a graphic to receive clicks; this one is fully transparent and so
            // leaves the circle's look alone.
            slot.AddComponent<Image>().color = Color.clear;
            // A copy for each pass, because the handler captures the variable and not its value;
            // with the loop variable itself, a click on any circle would ask for category 5.
            int index = c;
            slot.AddComponent<Button>().onClick.AddListener(() => trend.SetDisplay(index));
        }
        view.SetActive(true);
        built(view);
    }

    /// <summary>
    /// Makes the prefab of one activity button, sized to the grid's cell. Stripe and icon ignore
    /// raycasts, so the card behind them takes the click as the button's target graphic. What goes
    /// into bgSprites is the narrow stripe and not the card, so a colour applied there changes the
    /// stripe.
    /// </summary>
    static GameObject ActivityProgressButtonTemplate(Transform templates)
    {
        var go = UIFactory.Node("ActivityProgressButton", templates);
        ((RectTransform)go.transform).sizeDelta = new Vector2(232, 104);
        var bg = UIFactory.Panel("Background", go.transform, Card, sprite: Sprites.RoundedRect(18));
        var stripe = UIFactory.Panel("Colour", go.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(4));
        stripe.raycastTarget = false;
        var srt = stripe.rectTransform;
        srt.anchorMin = srt.anchorMax = new Vector2(0, 0.5f);
        srt.pivot = new Vector2(0, 0.5f);
        srt.sizeDelta = new Vector2(6, 76);
        srt.anchoredPosition = new Vector2(8, 0);
        var icon = UIFactory.Panel("Icon", go.transform, Color.white, stretch: false);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.TopLeft(icon.gameObject, 22, 16, 72, 72);
        var title = UIFactory.Label("Title", go.transform, "", 27, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        Place.TopLeft(title.gameObject, 104, 4, 124, 96);
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        var b = go.AddComponent<ActivityProgressButton>();
        b.button = button;
        b.images = new[] { icon };
        b.titleTexts = new[] { title };
        b.bgSprites = new[] { stripe };
        return go;
    }

    static GameObject BuildProgressList(Transform parent, ObjectPoolHandler pools, Transform templates)
    {
        var view = UIFactory.Stretched("ProgressListView", parent);
        ((RectTransform)view.transform).offsetMax = new Vector2(0, -96);
        view.SetActive(false);
        var dropdown = UIFactory.Dropdown("ProgressFilter", view.transform, ProgressListUI.FilterKeys.Select(ShellUI.Localize), 30);
        Place.TopLeft(dropdown.gameObject, 60, 0, 420, 64);
        var scroll = UIFactory.ScrollView("ProgressItems", view.transform, 10);
        Place.TopLeft(scroll.gameObject, 60, 84, 1460, 820);

        var ui = view.AddComponent<ProgressListUI>();
        ui.filterDropdown = dropdown;
        ui.progressItemUIParent = scroll.content;
        // The options were made from FilterKeys in order, so the index the dropdown reports is a
        // position in that table.
        dropdown.onValueChanged.AddListener(ui.Filter);

        // Registered while the view is still off, so the row pool is already known when the list
        // wakes.
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.PoolObject1,
            prefabObject = ProgressItemTemplate(templates),
            objectCount = 20,
        });
        view.SetActive(true);
        return view;
    }

    static GameObject ProgressItemTemplate(Transform templates)
    {
        var go = UIFactory.Node("ProgressItem", templates);
        ((RectTransform)go.transform).sizeDelta = new Vector2(1440, 96);
        // Repeats the height of 96 set just above, because a layout group goes by the preferred
        // height and not by the size delta.
        go.AddComponent<LayoutElement>().preferredHeight = 96;
        var bg = UIFactory.Panel("Background", go.transform, Card, sprite: Sprites.RoundedRect(18));
        bg.raycastTarget = false;
        var icon = UIFactory.Panel("Icon", go.transform, Color.white, stretch: false);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.TopLeft(icon.gameObject, 20, 12, 72, 72);
        var name = UIFactory.Label("Name", go.transform, "", 30, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        Place.TopLeft(name.gameObject, 116, 0, 560, 96);
        var tags = UIFactory.Label("Tags", go.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
        Place.TopLeft(tags.gameObject, 700, 0, 460, 96);
        var progress = UIFactory.Label("Progress", go.transform, "", 30, ShellLook.Accent, TextAnchor.MiddleRight);
        progress.fontStyle = FontStyle.Bold;
        Place.TopLeft(progress.gameObject, 1180, 0, 230, 96);
        var item = go.AddComponent<ItemDisplayUI>();
        item.images = new[] { icon };
        // Whoever fills a row finds the texts by position: name 0, tags 1, progress 2. Reordering
        // them here would put values in the wrong column.
        item.texts = new[] { name, tags, progress };
        return go;
    }
}

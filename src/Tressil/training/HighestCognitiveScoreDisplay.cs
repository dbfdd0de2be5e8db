/*
 * Fills five score circles with the highest score of each category and gathers each category's
 * progress entries into a list. Start builds the lists and draws the circles; a later enable only
 * redraws, so the lists stay as they were until SetupGameLists runs again. Circles, lists, scores
 * and BrainTrainingModule.CategoryTags are matched by index alone, so their order must stay the
 * same: attention, spatial, decision, memory, flexibility.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Five score circles, one a category, with the date range of the sessions behind them.</summary>
public class HighestCognitiveScoreDisplay : MonoBehaviour
{
    public Text? dataDateRangeUI;
    public CircularFillWithPin? attentionCognitiveScoreUI, spatialCognitiveScoreUI, decisionCognitiveScoreUI, memoryCognitiveScoreUI, flexibilityCognitiveScoreUI;
    public List<BrainTrainingActivityProgress> attentionActivityProgresses = new(), spatialActivityProgresses = new(), decisionActivityProgresses = new(),
        memoryActivityProgresses = new(), flexibilityActivityProgresses = new();

    /// <summary>
    /// Stays false until Start has run, so an enable before that draws nothing and leaves the first
    /// drawing to Start.
    /// </summary>
    bool started;

    CircularFillWithPin?[] Circles => new[] { attentionCognitiveScoreUI, spatialCognitiveScoreUI, decisionCognitiveScoreUI, memoryCognitiveScoreUI, flexibilityCognitiveScoreUI };

    protected override void Start()
    {
        started = true;
        ForceHide(false);
        SetupGameLists();
        SetupDisplay();
    }

    protected override void OnEnable()
    {
        if (!started) return;
        ForceHide(false);
        SetupDisplay();
    }

    public void ForceHide(bool hide)
    {
        foreach (var circle in Circles) circle?.HideFill(hide);
    }

    public void SetupGameLists()
    {
        var module = BrainTrainingModule.instance;
        var data = module?.moduleData as BrainTrainingModuleData;
        var lists = new[] { attentionActivityProgresses, spatialActivityProgresses, decisionActivityProgresses, memoryActivityProgresses, flexibilityActivityProgresses };
        for (int c = 0; c < lists.Length; c++)
        {
            lists[c].Clear();
            // Without a module the empty fallback leaves the list cleared, not stale. Entries
            // without a progress record are skipped.
            foreach (var entry in module?.GetCategoryList(BrainTrainingModule.CategoryTags[c]) ?? new List<BrainTrainingActivityDetails>())
                if (data?.GetActivityProgress(entry.activityID) is { } progress) lists[c].Add(progress);
        }
    }

    /// <summary>
    /// The date-range line: the 83 days up to the latest session, or up to today while there is none; none for a
    /// date that is not date-time text, which leaves the line as it was.
    /// </summary>
    public static string? DateRangeText(string latestSessionDate)
    {
        var end = string.IsNullOrWhiteSpace(latestSessionDate) ? ProgressClock.Now : ProgressClock.Local(latestSessionDate);
        // Leaving here also keeps AddDays from stepping below the earliest DateTime, which would
        // throw.
        if (end == DateTime.MinValue) return null;
        // Counting both ends, the range covers 84 days: in a common year an end on 25 March gives
        // a start on 1 January.
        var start = end.Date.AddDays(-83);
        return ShellUI.Localize("DataDateRange").Replace("@1", DateText(start)).Replace("@2", DateText(end));
    }

    /// <summary>
    /// Spaces become hyphens, so the fallback's "5 Jan 2025" reads "5-Jan-2025" and stays apart
    /// from the text around it.
    /// </summary>
    static string DateText(DateTime d) =>
        (TextManager.instance?.GetLocalizedDate(d.Day, d.Month, d.Year) ?? d.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture)).Replace(' ', '-');

    public void SetupDisplay()
    {
        if (dataDateRangeUI is not null && DateRangeText(BrainTrainingModuleData.LatestSessionDate) is { } range) dataDateRangeUI.text = range;
        var data = BrainTrainingModule.instance?.moduleData as BrainTrainingModuleData;
        // Without module data each score is -1, which the loop treats like a score of zero.
        int[] scores =
        {
            data?.highestAttentionCognitiveScore ?? -1, data?.highestSpatialCognitiveScore ?? -1, data?.highestDecisionCognitiveScore ?? -1,
            data?.highestMemoryCognitiveScore ?? -1, data?.highestFlexibilityCognitiveScore ?? -1,
        };
        var circles = Circles;
        for (int c = 0; c < circles.Length; c++)
        {
            var circle = circles[c];
            if (circle is null) continue;
            if (scores[c] <= 0) circle.SetFillPercentage(0, "--");
            else circle.SetFillPercentage_Animated(scores[c]);
            // Scores are whole numbers, so this test picks the same circles as the "--" case
            // above.
            if (circle.GetComponent<ConditionalEvent>() is { } click) click.RunAlternativeEvent = scores[c] < 1;
        }
    }

    /// <summary>
    /// Dims, greys and empties one circle, or undoes all three when passed false. The group and the
    /// greyscale effect are optional, but the circle must not be null.
    /// </summary>
    public void Deactivate(bool deactivate, CircularFillWithPin circle)
    {
        if (circle.GetComponent<CanvasGroup>() is { } group) group.alpha = deactivate ? 0.5f : 1;
        if (circle.GetComponent<ColorUIFXGrayscale>() is { } grey)
        {
            if (deactivate) grey.ApplyFX();
            else grey.RevertColors();
        }
        circle.HideFill(deactivate);
    }
}

using System.Collections;
using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// The category analytics screen: one gauge a category with the highest completed, average completed and highest
/// unlocked level of its games; a tap on a gauge opens the category's history chart.
/// </summary>
public class AnalyticsUI : MonoBehaviour
{
    public static AnalyticsUI? instance;

    public BrainTrainingModule? btm;
    public GameInfo? gameInfo;
    public GameObject? gaugePanel, chartPanel, backButton;
    public AnalyticsGauge[] gauges = Array.Empty<AnalyticsGauge>();
    public AnalyticsGraph? graph;

    /// <summary>The caption key of a gauge; "@" takes the highest level.</summary>
    public const string LevelCaptionKey = "Gauge_Level";

    static readonly string[] NameKeys = { "Desc_KeyAttention", "Desc_KeySpatial", "Desc_KeyDecision", "Desc_KeyMemory", "Desc_KeyMultitasking" };
    static readonly string[] TrainingKeys = { "Desc_KeyAttentionTraining", "Desc_KeySpatialTraining", "Desc_KeyDecisionTraining", "Desc_KeyMemoryTraining", "Desc_KeyMultitaskingTraining" };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        gaugePanel?.SetActive(true);
        chartPanel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        StartCoroutine(SetupGauges_IEnum());
        gameInfo = FindObjectOfType<GameInfo>();
        btm = FindObjectOfType<BrainTrainingModule>();
    }

    /// <summary>Sets the gauges up again from the current records.</summary>
    public void Refresh() => StartCoroutine(SetupGauges_IEnum());

    public void UpdateGraph(int graphIndex)
    {
        gaugePanel?.SetActive(false);
        chartPanel?.SetActive(true);
        backButton?.SetActive(true);
        graph?.UpdateGraph(graphIndex);
        graph?.SetGraphMode(0);
    }

    /// <summary>Back from the chart to the gauges.</summary>
    public void ShowGauges()
    {
        chartPanel?.SetActive(false);
        gaugePanel?.SetActive(true);
    }

    /// <summary>The three levels of one category's gauge from the catalogue and the progress records.</summary>
    public static (int highest, int average, int unlocked) GaugeLevels(GameInfo.CognitiveGroup group, IEnumerable<ActivityDetails> catalogue,
        Func<string, BrainTrainingActivityProgress?> progressOf)
    {
        // A level counts as reached only once it was passed: with no level passed the highest is 0, shown as "-".
        int highest = 0, unlocked = 1, sum = 0, count = 0;
        foreach (var entry in catalogue)
        {
            if (entry.tags.Count == 0) continue;
            int id = int.Parse(entry.activityID, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (!group.gameList.Any(g => g.id == id)) continue;
            var progress = progressOf(id.ToString(CultureInfo.InvariantCulture));
            if (progress is null) continue;
            int completed = progress.GetMaxCompletedLevel();
            highest = Math.Max(highest, completed);
            unlocked = Math.Max(unlocked, progress.GetMaxUnlockedLevel());
            // The mean is over the games with a level passed: untouched games would pull it under the highest
            // level, down to an empty bar beside a highest level of 1.
            if (completed <= 0) continue;
            sum += completed;
            count++;
        }
        return (highest, count > 0 ? sum / count : 0, unlocked);
    }

    IEnumerator SetupGauges_IEnum()
    {
        yield return null;
        var module = Module.instance;
        var catalogue = module?.GetActivityDetailsList() ?? Array.Empty<ActivityDetails>();
        var data = module?.moduleData as BrainTrainingModuleData;
        var info = gameInfo ?? FindObjectOfType<GameInfo>();
        if (info is null) yield break;
        for (int c = 0; c < gauges.Length; c++)
        {
            if (c >= info.gameInfo.Count)
            {
                Debug.LogError("The analytics screen has more gauges than category groups.");
                yield break;
            }
            (int highest, int average, int unlocked) levels;
            try { levels = GaugeLevels(info.GetCognitiveGroup(c), catalogue, id => data?.GetActivityProgress(id)); }
            catch (FormatException)
            {
                Debug.LogError("A catalogue entry has an activity id that is not an integer; the gauges stop there.");
                yield break;
            }
            var gauge = gauges[c];
            if (gauge.quadrantText is { } caption)
            {
                caption.replaceText = "@";
                caption.replacedText = levels.highest > 0 ? levels.highest.ToString(CultureInfo.InvariantCulture) : "-";
            }
            gauge.SetQuadrant(LevelCaptionKey);
            gauge.UpdateOverviewDisplay(levels.highest, levels.average, levels.unlocked);
        }
    }

    /// <summary>The description line of the history graph.</summary>
    public static string GetScoreDescription(int category, float avgScore, int days)
    {
        var text = ShellUI.Localize(ScoreDescriptionKey(avgScore, days));
        if (category < 0 || category > 4) return text;
        text = text.Replace(":", ShellUI.Localize(NameKeys[category]), StringComparison.Ordinal);
        if (text.Contains('1')) text = text.Replace("1", ShellUI.Localize(TrainingKeys[category]), StringComparison.Ordinal);
        return text;
    }

    public static string ScoreDescriptionKey(float avgScore, int days)
    {
        if (days >= 31) return "Duration_GameMonth";
        if (days >= 7) return "Duration_GameWeek";
        return avgScore <= 2 ? "Desc_Minimal" : avgScore <= 4 ? "Desc_Adequate" : avgScore <= 6 ? "Desc_Balanced" : avgScore <= 8 ? "Desc_Efficient" : "Desc_Optimal";
    }

    /// <summary>The text key of a dot's score band.</summary>
    public static string GetScoreDescription(float score) =>
        score <= 20 ? "ScoreDesc_0" : score <= 40 ? "ScoreDesc_1" : score <= 60 ? "ScoreDesc_2" : score <= 80 ? "ScoreDesc_3" : "ScoreDesc_4";
}

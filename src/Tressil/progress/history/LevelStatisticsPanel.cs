using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.UIGraph;

namespace Tressil;

/// <summary>
/// The selected activity's sessions played, total time played, and per level its best session as three lines
/// (behaviour game score, behaviour score, brain score) with the numbers of the level under the slider.
/// </summary>
public class LevelStatisticsPanel : MonoBehaviour
{
    public InterpolatingGraph? graph;
    public Text? timePlayedUI, sessionsPlayedUI, gameScoreUI, behaviourScoreUI, brainScoreUI;
    public BrainTrainingSessionRecord?[] highestScoredSessionsPerLevel = new BrainTrainingSessionRecord?[10];
    Coroutine? displayLevelStatsCoroutine;

    protected override void OnEnable() => graph?.OnChangeLevel.AddListener(UpdateScoresUI);

    protected override void OnDisable()
    {
        graph?.OnChangeLevel.RemoveListener(UpdateScoresUI);
        gameObject.SetActive(false);
    }

    public void DisplayLevelStatistics()
    {
        gameObject.SetActive(true);
        if (displayLevelStatsCoroutine is not null) StopCoroutine(displayLevelStatsCoroutine);
        displayLevelStatsCoroutine = StartCoroutine(Display_IEnum());
    }

    /// <summary>"50m 0s" under an hour, "1h 2m" from an hour, in the language's units.</summary>
    public static string TimePlayedText(float totalSeconds)
    {
        double t = totalSeconds;
        double m = t / 60;
        static string W(double v) => ((long)v).ToString(CultureInfo.InvariantCulture);
        return m < 60
            ? W(m) + TextManager.GetLocalizedUnit("m") + " " + W(t % 60) + TextManager.GetLocalizedUnit("s")
            : W(m / 60) + TextManager.GetLocalizedUnit("h") + " " + W(m % 60) + TextManager.GetLocalizedUnit("m");
    }

    /// <summary>Per level the session with the highest cognitive score (0 or more; the first of equals), or none.</summary>
    public static BrainTrainingSessionRecord?[] BestPerLevel(IEnumerable<BrainTrainingSessionRecord> activitySessions)
    {
        var best = new BrainTrainingSessionRecord?[BrainTrainingActivityProgress.LEVELS_COUNT];
        foreach (var s in activitySessions)
        {
            int l = s.GetLevel();
            if (l < 1 || l > best.Length || s.GetCognitiveScore() < 0) continue;
            if (best[l - 1] is not { } b || s.GetCognitiveScore() > b.GetCognitiveScore()) best[l - 1] = s;
        }
        return best;
    }

    IEnumerator Display_IEnum()
    {
        string a = Module.instance?.SelectedActivityDetails?.activityID ?? "";
        var reader = new SessionHistoryReader();
        yield return reader.Read_IEnum();
        var sessions = reader.History.Where(s => s.GetActivityID().ToString(CultureInfo.InvariantCulture) == a).ToList();
        if (sessionsPlayedUI is not null) sessionsPlayedUI.text = sessions.Count.ToString(CultureInfo.InvariantCulture);
        var progress = (Module.instance?.moduleData as BrainTrainingModuleData)?.GetActivityProgress(a);
        if (timePlayedUI is not null) timePlayedUI.text = TimePlayedText(progress?.GetTotalTimePlayed() ?? 0);
        highestScoredSessionsPerLevel = BestPerLevel(sessions);
        var lines = new Vector2[3][];
        for (int i = 0; i < 3; i++) lines[i] = new Vector2[10];
        for (int l = 0; l < 10; l++)
        {
            // A level not played has no point: the lines break there rather than fall to a score of 0.
            var s = highestScoredSessionsPerLevel[l];
            lines[0][l] = new Vector2(l, (s?.GetBehaviourGameScore() ?? float.NaN) / 100f);
            lines[1][l] = new Vector2(l, (s?.GetBehaviourScore() ?? float.NaN) / 100f);
            lines[2][l] = new Vector2(l, (s?.GetBrainScore() ?? float.NaN) / 100f);
        }
        if (graph is not null)
        {
            for (int i = 0; i < 3; i++) graph.PopulateLineGraph(lines[i], i);
            graph.InitializeGraph();
        }
        UpdateScoresUI();
        displayLevelStatsCoroutine = null;
    }

    public void UpdateScoresUI()
    {
        int idx = graph?.currentStartingIdx ?? 0;
        var s = idx >= 0 && idx < highestScoredSessionsPerLevel.Length ? highestScoredSessionsPerLevel[idx] : null;
        if (gameScoreUI is not null) gameScoreUI.text = s is null ? "-" : ((int)s.GetBehaviourGameScore()).ToString(CultureInfo.InvariantCulture);
        if (behaviourScoreUI is not null) behaviourScoreUI.text = s is null ? "-" : s.GetBehaviourScore().ToString(CultureInfo.InvariantCulture);
        if (brainScoreUI is not null) brainScoreUI.text = s is null ? "-" : ((int)s.GetBrainScore()).ToString(CultureInfo.InvariantCulture);
    }
}

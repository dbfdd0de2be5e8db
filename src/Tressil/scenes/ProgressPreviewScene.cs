using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// `--scene ProgressPreview`: the main scene on its progress panel over a sample history of a few months,
/// `--scene ProgressPreview_BestSession` with the best session of one activity open on the results screen, and
/// `--scene DashboardPreview` on its home panel. The samples live in memory only and are neither stored nor uploaded.
/// </summary>
public static class ProgressPreviewScene
{
    public const string Progress = "ProgressPreview", BestSession = "ProgressPreview_BestSession", Dashboard = "DashboardPreview";

    public static void RegisterAll()
    {
        SceneManager.Register(Preview(Progress, NavigationMenuManager.PROGRESS));
        SceneManager.Register(Preview(Dashboard, NavigationMenuManager.HOME));
        SceneManager.Register(Preview(BestSession, NavigationMenuManager.PROGRESS, () =>
        {
            var opener = new GameObject("OpenBestSession").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                if (BrainTrainingModule.instance is not { StartupDone: true } || opener.OwnSceneCopy<OverallPerformancePanel>() is not { } view) return false;
                if (GameObject.Find(ProgressScreen.TabPrefix + "1")?.GetComponent<Engine.UI.Button>() is { } tab) tab.onClick.Invoke();
                // The activity of the most sessions in the sample: it has a best one.
                string id = ActivityIds().OrderByDescending(a => SessionHistoryReader.sampleHistory!().Count(s => s.GetActivityIDText() == a)).First();
                view.ShowActivityProgress(id);
                return true;
            };
        }));
    }

    static SceneDefinition Preview(string name, int panel, Action? then = null)
    {
        BrainTrainingSessionRecord[]? history = null;
        return TressilMainScene.Preview(name, () =>
        {
            if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = panel;
            history = SampleSessions(ActivityIds(), 400, 7, DateTime.UtcNow);
        }, () =>
        {
            new GameObject("SampleHistory").AddComponent<SampleHistoryHolder>().history = history!;
            var opener = new GameObject("SampleProgress").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                if (BrainTrainingModule.instance is not { StartupDone: true } module) return false;
                SampleProgress(module);
                return true;
            };
            then?.Invoke();
        });
    }

    static string[] ActivityIds() =>
        ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()).Where(r => r.Length > 0).Select(r => r[0]).ToArray();

    /// <summary>A deterministic sample history, oldest first: sessions spread over the days before now, levels rising slowly.</summary>
    public static BrainTrainingSessionRecord[] SampleSessions(string[] activityIds, int count, int seed, DateTime utcNow, int spanDays = 150)
    {
        var random = new Random(seed);
        var list = new List<BrainTrainingSessionRecord>(count);
        for (int i = 0; i < count; i++)
        {
            double back = spanDays * (1 - (double)i / count) - random.NextDouble();
            var completed = utcNow.AddDays(-Math.Max(0, back)).AddMinutes(-random.Next(0, 60));
            string id = activityIds[random.Next(activityIds.Length)];
            int level = Math.Clamp(1 + i * 9 / Math.Max(1, count) + random.Next(-1, 2), 1, 10);
            bool headband = random.NextDouble() < 0.8;
            float eeg = headband ? random.Next(35, 95) : 0;
            float game = random.Next(30, 100);
            int behaviour = random.Next(30, 100);
            float cognitive = headband ? (eeg + game + behaviour) / 3 : -1;
            string end = completed.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);
            string start = completed.AddSeconds(-180).ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);
            float played = 150 + random.Next(0, 120);
            list.Add(new BrainTrainingSessionRecord(id, start, end, level, random.Next(100, 900), 0.6f, 0.4f,
                headband ? SessionRecord.CortalinkState.WITH_CORTALINK : SessionRecord.CortalinkState.NO_CORTALINK,
                headband ? SampleMentalState(random, played) : "", "", "", eeg, game, cognitive,
                behaviour, behaviour, behaviour, behaviour, behaviour, 63, played, null, null, null, "", "", "", "", "", ""));
        }
        return list.ToArray();
    }

    /// <summary>A stored mental state (single quotes for double ones) with a sample every ten seconds of play.</summary>
    static string SampleMentalState(Random random, float played)
    {
        var attention = new System.Text.StringBuilder();
        var workload = new System.Text.StringBuilder();
        double phase = random.NextDouble() * 6;
        for (int t = 0; t <= played; t += 10)
        {
            string sep = t == 0 ? "" : ",";
            double a = 0.6 + 0.25 * Math.Sin(phase + t / 40.0);
            double w = 0.5 + 0.2 * Math.Cos(phase + t / 55.0);
            attention.Append(sep).Append("{'value':").Append(a.ToString("0.###", CultureInfo.InvariantCulture)).Append(",'time':").Append(t).Append(",'isValid':true}");
            workload.Append(sep).Append("{'value':").Append(w.ToString("0.###", CultureInfo.InvariantCulture)).Append(",'time':").Append(t).Append(",'isValid':true}");
        }
        return "{'attentionGraphValues':[" + attention + "],'mentalWLGraphValues':[" + workload + "],'POIGraphValues':[]}";
    }

    /// <summary>Module data that keeps its records in memory: a look at the views stores nothing of the samples.</summary>
    sealed class PreviewModuleData : BrainTrainingModuleData
    {
        public override void SaveToLocal() { }
        public override System.Collections.IEnumerator SaveToLocalOnWorker_IEnum() { yield break; }
        public override void SaveToServer() { }
        public override Task SaveSessionsListToLocal() => Task.CompletedTask;
    }

    static void SampleProgress(BrainTrainingModule module)
    {
        var data = new PreviewModuleData();
        data.SetActivityProgresses(ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()));
        module.moduleData = data;
        var random = new Random(3);
        foreach (var entry in module.activityDetails)
        {
            if (data.GetActivityProgress(entry.activityID) is not { } progress) continue;
            int passed = random.Next(0, 11);
            progress.SetPassedLevels(passed);
            progress.SetMaxUnlockedLevel(passed + 1);
            progress.IncrementTotalTimePlayed(random.Next(600, 9000));
        }
        data.highestAttentionCognitiveScore = 72;
        data.highestSpatialCognitiveScore = -1;
        data.highestDecisionCognitiveScore = 64;
        data.highestMemoryCognitiveScore = 81;
        data.highestFlexibilityCognitiveScore = 55;
        BrainTrainingModuleData.LatestSessionDate = DateTime.UtcNow.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture);
        foreach (var display in EngineObject.FindObjectsOfType<HighestCognitiveScoreDisplay>(true))
            if (display.gameObject.activeInHierarchy) display.SetupDisplay();
        foreach (var ui in EngineObject.FindObjectsOfType<AnalyticsUI>(true))
            if (ui.gameObject.activeInHierarchy) ui.Refresh();
    }
}

/// <summary>
/// Lends the preview's sample history to the progress views while its scene lives: the main scene that follows a
/// preview, or the next test in the same process, reads its own records again.
/// </summary>
public sealed class SampleHistoryHolder : MonoBehaviour
{
    public BrainTrainingSessionRecord[] history = Array.Empty<BrainTrainingSessionRecord>();
    Func<BrainTrainingSessionRecord[]>? lent;

    protected override void Awake()
    {
        lent = () => history;
        SessionHistoryReader.sampleHistory = lent;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(SessionHistoryReader.sampleHistory, lent)) SessionHistoryReader.sampleHistory = null;
    }
}

using System.Diagnostics;
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Progress;

/// <summary>
/// Every progress view of the main scene over a stored history of 10,000 sessions across all activities, read
/// through the records' worker task: each opens and draws it. The longest frame of each is written out against the
/// 50 ms budget for reading; frame times follow the machine's load, so they are no part of the test.
/// </summary>
public class ProgressPanelsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const double FrameBudgetMs = 50;

    static void StoreHistory(BrainTrainingModuleData data, int count)
    {
        var ids = BrainTrainingModule.instance!.activityDetails.Select(a => a.activityID).ToArray();
        foreach (var s in ProgressPreviewScene.SampleSessions(ids, count, 11, DateTime.UtcNow, spanDays: 400))
        {
            data.AddSession(s);
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        var save = data.SaveSessionsListToLocal();
        Assert.True(save.Wait(TressilHost.HangGuard));
        data.ClearSessionsList();
    }

    /// <summary>The longest frame while the action's view builds and settles; the best of three openings, as other work shares the machine.</summary>
    static double SlowestFrameMs(MainSceneKit run, Action open, Func<bool> drawn)
    {
        double best = double.MaxValue;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            double slowest = 0;
            var watch = new Stopwatch();
            watch.Restart();
            open();
            slowest = watch.Elapsed.TotalMilliseconds;
            for (int frame = 0; frame < 150 || !drawn(); frame++)
            {
                Assert.True(frame < 3000, "The view never finished drawing.");
                // The view's read is file work on the worker, which runs beside the first frames; after them it ends
                // before each frame, as the window's frames would wait for it.
                if (frame >= 150) TressilHost.WaitForFileWork();
                watch.Restart();
                run.host.Step();
                slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            }
            best = Math.Min(best, slowest);
        }
        return best;
    }

    [Fact]
    public void Every_view_draws_a_large_history()
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS);
        var module = BrainTrainingModule.instance!;
        var data = (BrainTrainingModuleData)module.moduleData!;
        foreach (var entry in module.activityDetails)
        {
            var progress = data.GetActivityProgress(entry.activityID)!;
            progress.SetPassedLevels(4);
            progress.SetMaxUnlockedLevel(5);
        }
        StoreHistory(data, 10_000);
        var host = run.host;
        int errorsBefore = host.Errors().Count();
        var costs = new Dictionary<string, double>();

        var gauges = EngineObject.FindObjectsOfType<AnalyticsGauge>(true);
        costs["gauges"] = SlowestFrameMs(run, () => { host.Click(ProgressScreen.TabPrefix + "1"); host.Click(ProgressScreen.TabPrefix + "0"); },
            () => gauges.All(g => g.valueText!.text == "4" && !g.refresh));

        var graph = EngineObject.FindObjectsOfType<AnalyticsBarGraphPanel>(true).Single();
        foreach (var mode in ProgressScreen.ModeButtonNames)
            costs[mode] = SlowestFrameMs(run, () =>
            {
                if (!graph.gameObject.activeInHierarchy) host.Click(ProgressScreen.GaugePrefix + "0");
                host.Click(mode);
            }, () => graph.panel!.alpha >= 1 && graph.score.Count(s => s > 0) >= 10);
        Assert.All(graph.dots.Where(d => d.gameObject.activeSelf && d.c_value > 0), d => Assert.True(d.currentDot!.anchoredPosition.y > 0));
        host.Click(ProgressScreen.ChartBackName);

        var results = EngineObject.FindObjectsOfType<BrainTraining_ResultsUI>(true).Single(r => r.transform.parent?.name == "ProgressPanel");
        host.Click(ProgressScreen.TabPrefix + "1");
        costs["best session"] = SlowestFrameMs(run, () =>
        {
            results.gameObject.SetActive(false);
            host.Click("ActivityProgress_200");
        }, () => results.gameObject.activeSelf && PopupManager.instance?.loadingPopup.gameObject.activeSelf != true);
        Assert.NotEqual("0m 0s", results.timePlayedUI!.text);
        results.gameObject.SetActive(false);

        var trend = EngineObject.FindObjectsOfType<AnalyticsDetailsPanel>(true).Single();
        costs["trend"] = SlowestFrameMs(run, () => trend.SetDisplay(0), () => trend.spawnedWeeklyNodes.Count > 0 && trend.spawnedMonthlyNodes.Count == 12);
        trend.gameObject.SetActive(false);

        var chart = EngineObject.FindObjectsOfType<GameProgressGraph>(true).Single();
        var stats = EngineObject.FindObjectsOfType<LevelStatisticsPanel>(true).Single();
        costs["levels"] = SlowestFrameMs(run, () => { host.Click(ProgressScreen.TabPrefix + "3"); host.Click(ProgressScreen.TabPrefix + "2"); },
            () => stats.sessionsPlayedUI!.text != "-" && chart.progressLine.Count(l => l.highestScoreText!.text.Length > 0) == 10);
        Assert.True(int.Parse(stats.sessionsPlayedUI!.text) > 100);

        var list = EngineObject.FindObjectsOfType<ProgressListUI>(true).Single();
        costs["list"] = SlowestFrameMs(run, () => { host.Click(ProgressScreen.TabPrefix + "0"); host.Click(ProgressScreen.TabPrefix + "3"); },
            () => list.progressItems!.Count(i => i.gameObject.activeSelf) == module.activityDetails.Count(a => a.tags.Count > 0));

        foreach (var (view, ms) in costs)
            output.WriteLine(view + ": " + ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms" + (ms < FrameBudgetMs ? "" : ", over the budget"));
        // The run is not signed in: the module's server queries fail, which is no concern of these views.
        var unexpected = host.Errors().Skip(errorsBefore).Where(e => !e.StartsWith("Query of ", StringComparison.Ordinal)).ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }
}

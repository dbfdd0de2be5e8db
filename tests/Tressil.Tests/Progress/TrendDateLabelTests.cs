/*
 * Checks that the date labels under the trend graph fit their boxes in three languages. The
 * language is applied before the main scene is built, then sampled sessions are stored and the
 * trend is opened to read its weekly and monthly labels.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Progress;

/// <summary>The trend graph's date labels under each mark, in languages whose month names are not cut short.</summary>
public class TrendDateLabelTests
{
    static void StoreHistory(BrainTrainingModule module)
    {
        var data = (BrainTrainingModuleData)module.moduleData!;
        var ids = module.activityDetails.Select(a => a.activityID).ToArray();
        // Spreading 200 sessions over 400 days gives the monthly graph more than a year of
        // history.
        foreach (var s in ProgressPreviewScene.SampleSessions(ids, 200, 11, DateTime.UtcNow, spanDays: 400))
        {
            data.AddSession(s);
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        Assert.True(data.SaveSessionsListToLocal().Wait(TimeSpan.FromSeconds(60)));
        data.ClearSessionsList();
    }

    [Theory]
    [InlineData(L.VN)]
    [InlineData(L.TH)]
    [InlineData(L.EN)]
    public void Every_date_under_the_trend_shows_whole(L language)
    {
        using var run = new MainSceneKit(openTab: NavigationMenuManager.PROGRESS, beforeMain: () => Shell.TextKit.Apply(language));
        StoreHistory(BrainTrainingModule.instance!);

        // The trend opens from the best-sessions view.
        var trend = EngineObject.FindObjectsOfType<AnalyticsDetailsPanel>(true).Single();
        run.host.Click(ProgressScreen.TabPrefix + "1");
        trend.SetDisplay(0);
        // Only the monthly labels are waited for, as weekly ones may stay blank; blanks are
        // filtered out next.
        Assert.True(run.run.RunUntilWithTransport(() => trend.monthlyVerticalLineLabels.All(l => l.text.Length > 0)), "The trend never drew.");
        var labels = trend.weeklyVerticalLineLabels.Concat(trend.monthlyVerticalLineLabels).Where(l => l.text.Length > 0).ToList();
        Assert.NotEmpty(labels);
        Assert.All(labels, l =>
        {
            Assert.True(l.preferredHeight <= l.rectTransform.rect.height, "'" + l.text + "' loses lines");
            // Wrapping changes spaces and breaks, so both sides drop them; any other difference is
            // a lost character.
            Assert.Equal(l.text.Replace("\n", "").Replace(" ", ""), string.Concat(l.GetLines()).Replace(" ", ""));
        });
    }
}

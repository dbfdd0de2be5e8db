/*
 * Checks how the history views sort sessions into days, weeks and months and pick the best one
 * among them. Sessions are stored in UTC while slots and periods are local days, so tests that
 * depend on the date install a FixedProgressClock, which ProgressClock then answers from until it
 * is disposed. The clock must be in place before ranges are computed. Most tests build records
 * with Session and pass them straight to static functions of the panels; one drives a graph column
 * through simulated time.
 */
using Engine.Hosts;
using static Tressil.Tests.Progress.ProgressKit;

namespace Tressil.Tests.Progress;

/// <summary>The slots, periods and best-session choices of the history views, on a fixed clock in UTC+8.</summary>
public class HistoryRulesTests
{
    // Sunday 27 December 2026, 10:00 local time in UTC+8.
    static readonly DateTime NowUtc = new(2026, 12, 27, 2, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Eight hours ahead of UTC, so the local day changes at 16:00 UTC. NowUtc at 02:00 is thus
    /// 10:00 on the same date, which Today repeats.
    /// </summary>
    static readonly TimeSpan Zone = TimeSpan.FromHours(8);
    static DateTime Today => new(2026, 12, 27);

    /// <summary>Noon local time on the given local day, as UTC.</summary>
    static DateTime LocalNoon(DateTime day) => day.Date.AddHours(12) - Zone;

    const string Table = "ActivityID,Title,c3,c4,c5,Colour,Tags\n1,One,,,,#FF0000,Attention\n2,Two,,,,#00FF00,Attention\n";

    /// <summary>
    /// Puts one session into an otherwise empty history and returns the slot that counts it, or -1
    /// when it falls outside all of them. Mode 0 is daily, 1 weekly and 2 monthly. The caller must
    /// have installed its clock, as the ranges end at ProgressClock.Today.
    /// </summary>
    static int SlotOf(int mode, DateTime completedUtc)
    {
        var info = ProgressKit.Info(Table);
        var days = new AnalyticsBarGraphPanel.SessionDays(new[] { Session("1", completedUtc) });
        var ranges = AnalyticsBarGraphPanel.SlotRanges(mode, ProgressClock.Today);
        // Daily mode fills all 30 slots; weeks and months use only the last 12, which are 18 to
        // 29. Slot 29 holds the current period in every mode.
        int first = mode == 0 ? 0 : 18;
        for (int k = first; k < 30; k++)
            if (days.Query(info.GetCognitiveGroup(0), ranges[k].first, ranges[k].last).playCount > 0) return k;
        return -1;
    }

    /// <summary>
    /// The slot is 29 less the days ago, so 29 days back is slot 0 and 30 days back has no slot.
    /// </summary>
    [Theory]
    [InlineData(0, 29)]
    [InlineData(1, 28)]
    [InlineData(29, 0)]
    [InlineData(30, -1)]
    public void Daily_slots_count_back_from_today(int daysAgo, int slot)
    {
        using var host = new HeadlessHost();
        using var clock = new FixedProgressClock(NowUtc, Zone);
        Assert.Equal(slot, SlotOf(0, LocalNoon(Today.AddDays(-daysAgo))));
    }

    [Fact]
    public void A_session_just_after_local_midnight_is_today_although_its_utc_day_is_yesterday()
    {
        using var host = new HeadlessHost();
        using var clock = new FixedProgressClock(NowUtc, Zone);
        // 16:30 UTC on the 26th is 00:30 local on the 27th, today's slot. One hour earlier is
        // 23:30 local on the 26th, one slot back, so comparing UTC dates would put both in slot
        // 28.
        Assert.Equal(29, SlotOf(0, new DateTime(2026, 12, 26, 16, 30, 0, DateTimeKind.Utc)));
        Assert.Equal(28, SlotOf(0, new DateTime(2026, 12, 26, 15, 30, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void Weeks_run_from_Sunday_to_Saturday()
    {
        using var host = new HeadlessHost();
        // Wednesday 30 December: its week began on Sunday 27 December.
        using var clock = new FixedProgressClock(new DateTime(2026, 12, 30, 2, 0, 0, DateTimeKind.Utc), Zone);
        // The current week starts on the 27th. Saturday the 26th and Sunday the 20th are the two
        // ends of the week before, and Saturday the 19th is already in slot 27.
        Assert.Equal(29, SlotOf(1, LocalNoon(new DateTime(2026, 12, 27))));
        Assert.Equal(28, SlotOf(1, LocalNoon(new DateTime(2026, 12, 26))));
        Assert.Equal(28, SlotOf(1, LocalNoon(new DateTime(2026, 12, 20))));
        Assert.Equal(27, SlotOf(1, LocalNoon(new DateTime(2026, 12, 19))));
    }

    [Fact]
    public void Months_end_on_their_last_day_and_January_follows_the_December_before()
    {
        using var host = new HeadlessHost();
        using var clock = new FixedProgressClock(new DateTime(2027, 1, 10, 2, 0, 0, DateTimeKind.Utc), Zone);
        Assert.Equal(29, SlotOf(2, LocalNoon(new DateTime(2027, 1, 1))));
        Assert.Equal(28, SlotOf(2, LocalNoon(new DateTime(2026, 12, 31))));
        Assert.Equal(27, SlotOf(2, LocalNoon(new DateTime(2026, 11, 30))));
        // Eleven months before January 2027 is February 2026, at 29 - 11 = 18. January 2026 must
        // give -1: matching on the month number alone would put it into slot 29.
        Assert.Equal(18, SlotOf(2, LocalNoon(new DateTime(2026, 2, 1))));
        Assert.Equal(-1, SlotOf(2, LocalNoon(new DateTime(2026, 1, 31))));
    }

    [Fact]
    public void A_slot_counts_its_sessions_and_names_the_first_game_of_the_group_to_reach_its_highest_level()
    {
        using var host = new HeadlessHost();
        using var clock = new FixedProgressClock(NowUtc, Zone);
        var info = ProgressKit.Info(Table);
        var noon = LocalNoon(Today);
        // Both games reach level 5, and game 2 does so first in the history. Game 1 must still be
        // named because it stands first in the group, so the order of the sessions does not
        // decide.
        var days = new AnalyticsBarGraphPanel.SessionDays(new[] { Session("2", noon, level: 5), Session("1", noon, level: 2), Session("1", noon, level: 5) });
        // The result reads highest level 5, game 1, three sessions; the level 2 session counts as
        // a play although it does not set the level.
        Assert.Equal(new AnalyticsBarGraphPanel.SlotResult(5, 1, 3), days.Query(info.GetCognitiveGroup(0), Today, Today));
    }

    [Fact]
    public void The_per_level_chart_takes_the_five_most_recent_sessions_of_each_level_best_first()
    {
        var start = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        // Oldest first in the history, so the newest-first scores read 50, 70, 20, 90, 10, 95, 99.
        float[] newestFirst = { 50, 70, 20, 90, 10, 95, 99 };
        // After the reversal the index is the age order: 99 is played at hour 0 and 50 at hour 6.
        // Scores 95 and 99 are the oldest two and must drop out although they are the best.
        var history = newestFirst.Reverse().Select((s, i) => Session("7", start.AddHours(i), level: 3, behaviourGame: s)).ToList();
        // Three records on the edges: another game's session, a level above the ten, and a score
        // over 100 that has to be capped.
        history.Add(Session("8", start, level: 3, behaviourGame: 80));
        history.Add(Session("7", start, level: 11, behaviourGame: 80));
        history.Add(Session("7", start, level: 4, behaviourGame: 150));

        var levels = GameProgressGraph.LevelScores(history, 7, 0);
        // Levels start at 1 and the array at 0, so level 3 is at index 2. The five newest are
        // picked first and sorted afterwards; the other order would show 99 and 95.
        Assert.Equal(new[] { 90f, 70, 50, 20, 10 }, levels[2]);
        // The 150 is capped at 100, and places without a session hold -1, so a real score of 0
        // stays distinct from no score.
        Assert.Equal(new[] { 100f, -1, -1, -1, -1 }, levels[3]);
        Assert.All(levels.Where((_, i) => i != 2 && i != 3), l => Assert.All(l, v => Assert.Equal(-1, v)));
    }

    [Fact]
    public void A_column_rises_at_its_full_height_a_second_and_a_level_without_sessions_is_cleared()
    {
        using var host = new HeadlessHost();
        var canvas = Engine.UI.UIFactory.Canvas("C");
        var go = Engine.UI.UIFactory.Node("Column", canvas.transform);
        // The column stays inactive until all its parts are assigned, since the component would
        // otherwise wake without them.
        go.SetActive(false);
        var line = go.AddComponent<GameProgressLine>();
        var holder = Engine.UI.UIFactory.Node("Dots", go.transform);
        line.lastScoreList = Enumerable.Range(0, 5).Select(i => (Engine.RectTransform)Engine.UI.UIFactory.Node("D" + i, holder.transform).transform).ToArray();
        line.highestScoreMarkerLine = (Engine.RectTransform)Engine.UI.UIFactory.Node("Bar", go.transform).transform;
        line.highestScoreMarker = (Engine.RectTransform)Engine.UI.UIFactory.Node("Marker", go.transform).transform;
        line.highestScoreText = Engine.UI.UIFactory.Label("Best", go.transform, "", 20, Engine.Color.white);
        go.SetActive(true);

        // A score point is 3 units high, so 90 ends at 270 and a full 100 at 300. At 300 units a
        // second the bar is near 255 after 0.85 seconds and has arrived after 0.95.
        line.UpdateDot(new[] { 90f, 70, 50, 20, 10 });
        host.Advance(0.85f);
        Assert.True(line.highestScoreMarkerLine.sizeDelta.y < 270);
        host.Advance(0.1f);
        host.Step(2);
        Assert.Equal(270, line.highestScoreMarkerLine.sizeDelta.y, 3);
        Assert.Equal("90", line.highestScoreText.text);
        Assert.Equal(150, line.lastScoreList[2].anchoredPosition.y, 3);

        // A session played with a score of 0 (a game score of 1540 can give a behaviour game score of 0) keeps its bar and dot.
        line.UpdateDot(new[] { 0f, -1, -1, -1, -1 });
        host.Step(3);
        Assert.True(line.highestScoreMarkerLine.gameObject.activeSelf);
        Assert.Equal("0", line.highestScoreText.text);
        // The first dot is checked in the hierarchy, which also proves that the parent holding the
        // dots is active; the second is hidden by itself because its score is -1.
        Assert.True(line.lastScoreList[0].gameObject.activeInHierarchy);
        Assert.False(line.lastScoreList[1].gameObject.activeSelf);

        // With -1 in every place the text is emptied and the bar and the whole dot parent are
        // hidden, so nothing of the earlier score stays on screen.
        line.UpdateDot(new[] { -1f, -1, -1, -1, -1 });
        Assert.Equal("", line.highestScoreText.text);
        Assert.False(holder.activeSelf);
        Assert.False(line.highestScoreMarkerLine.gameObject.activeSelf);
    }

    [Fact]
    public void The_best_session_is_of_the_highest_level_then_the_highest_score_with_a_positive_eeg_score_the_later_of_equals()
    {
        var t = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        var lowLevel = Session("7", t, level: 3, cognitive: 90);
        var high = Session("7", t, level: 5, cognitive: 40);
        // Level outranks score: 40 at level 5 beats 90 at level 3.
        Assert.Same(high, OverallPerformancePanel.BestSession(new[] { lowLevel, high }, "7"));

        var better = Session("7", t, level: 5, cognitive: 60);
        Assert.Same(better, OverallPerformancePanel.BestSession(new[] { high, better }, "7"));
        var twin = Session("7", t.AddDays(1), level: 5, cognitive: 60);
        Assert.Same(twin, OverallPerformancePanel.BestSession(new[] { high, better, twin }, "7"));

        // Highest level and highest score of all, but an EEG score of 0 rules it out before any
        // ranking. If it is the only session there is no best one, and the result is null.
        var noHeadband = Session("7", t, level: 9, cognitive: 95, eeg: 0);
        Assert.Same(better, OverallPerformancePanel.BestSession(new[] { better, noHeadband }, "7"));
        Assert.Null(OverallPerformancePanel.BestSession(new[] { noHeadband }, "7"));
        // Ids match as integer text: "07" in a record is activity 7, and a record whose id is no number is skipped.
        Assert.Same(better, OverallPerformancePanel.BestSession(new[] { Session("x", t, level: 9), better }, "7"));
        // The requested id is not treated like the ids in the records: asking for "07" finds
        // nothing among records of "7".
        Assert.Null(OverallPerformancePanel.BestSession(new[] { better }, "07"));
    }

    [Fact]
    public void Weekly_periods_start_at_the_first_session_within_83_days_of_the_last_and_months_end_with_this_one()
    {
        using var host = new HeadlessHost();
        using var clock = new FixedProgressClock(NowUtc, Zone);
        var last = LocalNoon(Today);
        // The window reaches 83 days back from the last session. The sessions 200 and 90 days back
        // fall outside, so the one 80 days back is the first inside and sets the start.
        var sessions = new[] { Session("1", last.AddDays(-200)), Session("1", last.AddDays(-90)), Session("1", last.AddDays(-80)), Session("1", last) };
        var weeks = AnalyticsDetailsPanel.WeeklyPeriods(sessions, ProgressClock.Now);
        Assert.Equal(Today.AddDays(-80), weeks[0].start);
        // Twelve weeks are 84 days, so the last day is the start plus 83, here three days after
        // today.
        Assert.Equal(Today.AddDays(-80 + 83), weeks[11].end);
        // Zip pairs each week from the second on with the one before it, so First is the later
        // week. It must start the day after the earlier one ends, without a gap or an overlap.
        Assert.All(weeks.Skip(1).Zip(weeks), p => Assert.Equal(p.Second.end.AddDays(1), p.First.start));
        // With no session to start from, the first week starts today.
        Assert.Equal(Today, AnalyticsDetailsPanel.WeeklyPeriods(Array.Empty<BrainTrainingSessionRecord>(), ProgressClock.Now)[0].start);

        var months = AnalyticsDetailsPanel.MonthlyPeriods(ProgressClock.Now);
        Assert.Equal((new DateTime(2026, 1, 1), new DateTime(2026, 1, 31)), (months[0].start, months[0].end));
        Assert.Equal((new DateTime(2026, 12, 1), new DateTime(2026, 12, 31)), (months[11].start, months[11].end));
    }

    [Fact]
    public void A_period_averages_each_activitys_best_session_of_the_highest_level()
    {
        using var host = new HeadlessHost();
        using var clock = new FixedProgressClock(NowUtc, Zone);
        var day = LocalNoon(Today);
        var sessions = new[]
        {
            Session("1", day, level: 4, cognitive: 50), Session("1", day, level: 3, cognitive: 80),
            Session("2", day, level: 1, cognitive: 81), Session("3", day, level: 9, cognitive: 10),
        };
        var periods = new[] { new TimeFrame(Today, Today), new TimeFrame(Today.AddDays(1), Today.AddDays(7)) };
        var means = AnalyticsDetailsPanel.PeriodMeans(periods, sessions, new[] { "1", "2" });
        // Activity 1 gives the 50 of its level 4 and activity 2 gives 81: (50 + 81) / 2 is 65.5. A
        // period without sessions gives null rather than 0, so it is not taken for a bad score.
        Assert.Equal(65.5f, means[0]);
        Assert.Null(means[1]);
    }

    /// <summary>
    /// Remainders are cut, not rounded: 3725 seconds are 1 h 2 min 5 s, and from an hour on the
    /// seconds are dropped.
    /// </summary>
    [Theory]
    [InlineData(3000f, "50m 0s")]
    [InlineData(3725f, "1h 2m")]
    [InlineData(7325f, "2h 2m")]
    public void Time_played_reads_minutes_and_seconds_under_an_hour_and_hours_and_minutes_after(float seconds, string text) =>
        Assert.Equal(text, LevelStatisticsPanel.TimePlayedText(seconds));

    [Fact]
    public void A_levels_best_is_its_first_highest_cognitive_score_and_sessions_without_one_do_not_count()
    {
        var t = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        var first = Session("7", t, level: 2, cognitive: 70);
        // The result is indexed by level less one. Of two equal scores the first is kept, the
        // opposite of BestSession, and a cognitive score of -1 means none, so level 3 stays null.
        var best = LevelStatisticsPanel.BestPerLevel(new[] { first, Session("7", t, level: 2, cognitive: 70), Session("7", t, level: 3, cognitive: -1) });
        Assert.Same(first, best[1]);
        Assert.Null(best[2]);
    }

    /// <summary>
    /// The word "all" passes everything and an empty word nothing. Tags are trimmed before
    /// comparing, which is why " Spatial " matches.
    /// </summary>
    [Theory]
    [InlineData("all", new[] { "Memory" }, true)]
    [InlineData("memory", new[] { "Memory", "Spatial" }, true)]
    [InlineData("spatial", new[] { " Spatial " }, true)]
    [InlineData("decision", new[] { "Memory" }, false)]
    [InlineData("", new[] { "Memory" }, false)]
    public void The_list_filter_matches_a_whole_tag_ignoring_case(string word, string[] tags, bool shown) =>
        Assert.Equal(shown, ProgressListUI.Matches(word, tags));

    [Fact]
    public void The_list_shows_the_highest_unlocked_level_until_level_ten_is_passed()
    {
        var progress = new BrainTrainingActivityProgress("1", true);
        // Level 10 is unlocked but not passed, so the number still shows; only passing it turns
        // the text into "Completed".
        progress.SetPassedLevels(9);
        progress.SetMaxUnlockedLevel(10);
        Assert.Equal("10", ProgressListUI.ProgressText(progress));
        progress.SetPassedLevels(10);
        Assert.Equal("Completed", ProgressListUI.ProgressText(progress));
    }

    [Fact]
    public void The_date_range_spans_the_83_days_before_the_latest_session()
    {
        using var app = new TressilHost();
        app.WaitForLoads();
        using var clock = new FixedProgressClock(NowUtc, Zone);
        // 04:00 UTC is noon local on 31 March, and 83 days earlier is 7 January. Both ends are
        // included, which makes 84 days.
        Assert.Equal(ShellUI.Localize("DataDateRange").Replace("@1", "7-Jan-2027").Replace("@2", "31-Mar-2027"),
            HighestCognitiveScoreDisplay.DateRangeText("2027-03-31T04:00:00Z"));
        // An empty time stands for no session, and the range then ends today. Text that is no such
        // timestamp gives null instead of a range.
        Assert.Equal(ShellUI.Localize("DataDateRange").Replace("@1", "5-Oct-2026").Replace("@2", "27-Dec-2026"), HighestCognitiveScoreDisplay.DateRangeText(""));
        Assert.Null(HighestCognitiveScoreDisplay.DateRangeText("31 March"));
    }
}

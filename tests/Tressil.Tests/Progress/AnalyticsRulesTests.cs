/*
 * Checks the rules behind the analytics screens: reading the activity table into cognitive groups,
 * turning progress into gauge levels, choosing description keys, and the geometry and scales of
 * the graphs. Most tests call static functions of the UI classes with small inputs and compare
 * exact results. Tests that build game info or UI objects first open a HeadlessHost, and the one
 * that reads localized texts starts the full TressilHost and waits for its loads.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Progress;

public class AnalyticsRulesTests
{
    /// <summary>
    /// Seven columns, of which the tests use the id (0), the title (1), the colour (5) and the tags
    /// (6). Every table text starts with this row, which is not read as an activity.
    /// </summary>
    const string Header = "ActivityID,Title,c3,c4,c5,Colour,Tags\n";

    [Fact]
    public void The_table_fills_every_group_a_tag_names_including_substrings_and_the_last_row_without_a_line_feed()
    {
        using var host = new HeadlessHost();
        // Row 1 names two groups, row 2 contains "Spatial" only inside a longer word, and the
        // empty line must be skipped rather than end the table, or row 3 would be lost.
        var info = ProgressKit.Info(Header
            + "1,One,,,,#FF0000,Memory/Attention\r\n"
            + "2,Two,,,,#00FF00,NonSpatialThing\r\n"
            + "\n"
            + "3,Three,,,,#0000FF80,flexibility");

        // Group 0 collects Attention, 1 Spatial, 3 Memory and 4 flexibility. Row 1 therefore shows
        // up in both 0 and 3, and group 2, which no tag names, stays empty but can still be
        // queried.
        Assert.Equal(new[] { 1 }, info.GetCognitiveGroup(0).gameList.Select(g => g.id));
        Assert.Equal(new[] { 2 }, info.GetCognitiveGroup(1).gameList.Select(g => g.id));
        Assert.Empty(info.GetCognitiveGroup(2).gameList);
        Assert.Equal(new[] { 1 }, info.GetCognitiveGroup(3).gameList.Select(g => g.id));
        // The last row counts without its line feed, and a carriage return is no part of the tags.
        Assert.Equal(new[] { 3 }, info.GetCognitiveGroup(4).gameList.Select(g => g.id));
        // The eight-digit colour carries its alpha last: hex 80 is 128, and 128 / 255 is 0.502,
        // which equals 0.5 at two decimals.
        Assert.Equal(0.5f, info.GetGameColor(3).a, 2);
        // An id missing from the table gives fallbacks instead of failing: the title "None" and,
        // below, opaque blue.
        Assert.Equal(("Two", "None"), (info.GetGameTitle(2), info.GetGameTitle(99)));
        Assert.Equal(new Color(0, 0, 1, 1), info.GetGameColor(99));
    }

    [Fact]
    public void A_row_without_seven_cells_or_an_integer_id_ends_the_table_there()
    {
        using var host = new HeadlessHost();
        // The id "x" is no integer, so reading stops at that row. Row 2 is well formed but comes
        // after it, which is why only game 1 remains.
        var info = ProgressKit.Info(Header + "1,One,,,,#FF0000,Attention\nx,Bad,,,,#FF0000,Attention\n2,Two,,,,#FF0000,Attention\n");
        Assert.Equal(new[] { 1 }, info.GetCognitiveGroup(0).gameList.Select(g => g.id));
    }

    [Fact]
    public void The_shipped_table_is_the_catalogue_with_its_ids_colours_and_tags()
    {
        using var host = new HeadlessHost();
        // The same catalogue is read twice, once as raw rows and once through the generated table
        // text, so a column lost or shifted in that conversion shows up as a difference.
        var catalogue = ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue());
        var info = ProgressKit.Info(GameInfo.FromCatalogue(ActivityCatalogue.TrainingCatalogue()).text);
        foreach (var row in catalogue)
        {
            int id = int.Parse(row[0]);
            Assert.True(Color.TryParseHtml(row[5], out var colour));
            Assert.Equal(colour, info.GetGameColor(id));
            Assert.Equal(row[1], info.GetGameTitle(id));
            // A group's index is the index of its tag in CategoryTags, and membership is a plain
            // substring test in both directions: a game must be present when the tag occurs and
            // absent when it does not.
            for (int c = 0; c < 5; c++)
                Assert.Equal(row[6].Contains(BrainTrainingModule.CategoryTags[c]), info.GetCognitiveGroup(c).gameList.Any(g => g.id == id));
        }
    }

    /// <summary>
    /// Tags are joined with "/" as in the table. With no tags given the text is empty, which puts
    /// the entry in no group.
    /// </summary>
    static BrainTrainingActivityDetails Entry(string id, params string[] tags) =>
        new(id, "Name" + id, "Desc" + id, "None", "", "#FFFFFF", string.Join("/", tags), true, true, false, "", "");

    [Fact]
    public void Gauges_take_the_highest_and_the_truncated_mean_of_passed_levels_and_reach_no_level_never_passed()
    {
        using var host = new HeadlessHost();
        var info = ProgressKit.Info(Header + "1,A,,,,#FF0000,Attention\n2,B,,,,#FF0000,Attention\n3,C,,,,#FF0000,Attention\n4,D,,,,#FF0000,Attention\n");
        var progress = new Dictionary<string, BrainTrainingActivityProgress>();
        foreach (var (id, passed) in new[] { ("1", 2), ("2", 3), ("3", 5), ("4", 9) })
        {
            var p = new BrainTrainingActivityProgress(id, true);
            p.SetPassedLevels(passed);
            // Each game has one more level unlocked than passed, so the third gauge value can be
            // told apart from the highest passed level.
            p.SetMaxUnlockedLevel(passed + 1);
            progress[id] = p;
        }
        // Entry 4 has no tags of its own in the catalogue: the table alone does not count it.
        var catalogue = new ActivityDetails[] { Entry("1", "Attention"), Entry("2", "Attention"), Entry("3", "Attention"), Entry("4") };
        // Games 1 to 3 have passed 2, 3 and 5 levels: the highest is 5, the mean 10 / 3 is cut to
        // 3, and the highest unlocked level is 6. Counting game 4 would have given 9 as the
        // highest.
        Assert.Equal((5, 3, 6), AnalyticsUI.GaugeLevels(info.GetCognitiveGroup(0), catalogue, id => progress[id]));

        // Games with no level passed stay out of the mean: one game at level 1 beside untouched ones averages 1.
        var firstSteps = new Dictionary<string, BrainTrainingActivityProgress> { ["1"] = new("1", true), ["2"] = new("2", true), ["3"] = new("3", true) };
        firstSteps["2"].SetPassedLevels(1);
        firstSteps["2"].SetMaxUnlockedLevel(2);
        // Only game 2 counts towards the mean, so it is 1 / 1; dividing by all three games would
        // cut it to 0. Entry 4 is left out because firstSteps holds no progress for it.
        Assert.Equal((1, 1, 2), AnalyticsUI.GaugeLevels(info.GetCognitiveGroup(0), catalogue.Take(3), id => firstSteps[id]));

        var fresh = new ActivityDetails[] { Entry("1", "Attention") };
        // With nothing passed both the highest and the mean are 0, and there is no division by
        // zero. The third value is 1 because a new progress record has level 1 unlocked.
        Assert.Equal((0, 0, 1), AnalyticsUI.GaugeLevels(info.GetCognitiveGroup(0), fresh, _ => new BrainTrainingActivityProgress("1", true)));
    }

    [Fact]
    public void A_gauge_eases_its_bars_to_the_levels_in_a_second_of_unscaled_time_without_a_percent_sign()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var go = UIFactory.Node("Gauge", canvas.transform);
        // The gauge is activated only after its bars and value label are assigned, so it never
        // starts without them.
        go.SetActive(false);
        var bars = Enumerable.Range(0, 3).Select(i =>
        {
            var b = UIFactory.Node("Bar" + i, go.transform);
            ((RectTransform)b.transform).sizeDelta = new Vector2(0, 30);
            UIFactory.Label("Text", b.transform, "", 20, Color.white);
            return (RectTransform)b.transform;
        }).ToArray();
        var gauge = go.AddComponent<AnalyticsGauge>();
        gauge.barGraphs = bars;
        gauge.valueText = UIFactory.Label("Value", go.transform, "", 20, Color.white);
        go.SetActive(true);
        host.Step();

        gauge.UpdateOverviewDisplay(0, 0, 1);
        Assert.Equal("-", gauge.valueText.text);
        // With the time scale at 0 scaled time stands still, so the bars can only move if the
        // gauge uses unscaled time. It is put back to 1 afterwards because it is static and would
        // reach other tests.
        Time.timeScale = 0;
        gauge.UpdateOverviewDisplay(5, 3, 6);
        host.Advance(0.5f);
        Assert.InRange(bars[0].sizeDelta.x, 80, 80 + 210);
        host.Advance(0.6f);
        Time.timeScale = 1;
        // A bar is 80 wide at level 0 and grows by 42 a level: 80 + 5 * 42, 80 + 3 * 42 and 80 + 6
        // * 42. The 1.1 seconds advanced are past the one-second easing, so the widths are exact.
        Assert.Equal(new[] { 80 + 210f, 80 + 126f, 80 + 252f }, bars.Select(b => b.sizeDelta.x).ToArray());
        Assert.Equal(30, bars[1].sizeDelta.y);
        Assert.Equal(("5", "3"), (gauge.valueText.text, bars[1].GetChild(0).GetComponent<Engine.UI.Text>()!.text));
    }

    /// <summary>
    /// Under 7 days the mean decides, and each band includes its upper edge: 2 is still minimal,
    /// 2.1 is adequate. From 7 to 30 days the week text is used and from 31 the month text,
    /// whatever the mean.
    /// </summary>
    [Theory]
    [InlineData(2f, 6, "Desc_Minimal")]
    [InlineData(2.1f, 0, "Desc_Adequate")]
    [InlineData(4f, 0, "Desc_Adequate")]
    [InlineData(6f, 0, "Desc_Balanced")]
    [InlineData(8f, 0, "Desc_Efficient")]
    [InlineData(8.5f, 0, "Desc_Optimal")]
    [InlineData(9f, 7, "Duration_GameWeek")]
    [InlineData(9f, 30, "Duration_GameWeek")]
    [InlineData(0f, 31, "Duration_GameMonth")]
    public void The_description_key_follows_the_mean_under_a_week_and_the_span_after(float avg, int days, string key) =>
        Assert.Equal(key, AnalyticsUI.ScoreDescriptionKey(avg, days));

    [Theory]
    [InlineData(20f, "ScoreDesc_0")]
    [InlineData(40f, "ScoreDesc_1")]
    [InlineData(60f, "ScoreDesc_2")]
    [InlineData(80f, "ScoreDesc_3")]
    [InlineData(80.5f, "ScoreDesc_4")]
    public void Score_bands_include_their_upper_edge(float score, string key) => Assert.Equal(key, AnalyticsUI.GetScoreDescription(score));

    [Fact]
    public void The_description_names_the_category_in_place_of_the_marks()
    {
        using var app = new TressilHost();
        app.WaitForLoads();
        // Category 3 is Memory and a mean of 2 over 0 days selects Desc_Minimal. In that text ":"
        // stands for the category's name and "1" for its training name.
        var text = AnalyticsUI.GetScoreDescription(3, 2, 0);
        Assert.Equal(ShellUI.Localize("Desc_Minimal").Replace(":", ShellUI.Localize("Desc_KeyMemory")).Replace("1", ShellUI.Localize("Desc_KeyMemoryTraining")), text);
        Assert.DoesNotContain(":", text);
        // Index 7 is outside the five categories, so the text comes back with its marks untouched.
        Assert.Equal(ShellUI.Localize("Desc_Minimal"), AnalyticsUI.GetScoreDescription(7, 2, 0));
    }

    /// <summary>
    /// Angles run clockwise from straight up, so a line to the right is 90 and one to the left 270.
    /// The falling line to the right gives -225, the same direction as 135, so callers must not
    /// expect a range of 0 to 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 45f)]
    [InlineData(0f, 10f, 10f, 0f, -225f)]
    [InlineData(0f, 0f, 0f, 5f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 5f, 0f, 90f)]
    [InlineData(5f, 0f, 0f, 0f, 270f)]
    public void GetAngle_turns_a_line_from_straight_up_towards_the_next_dot(float x1, float y1, float x2, float y2, float angle) =>
        Assert.Equal(angle, AnalyticsLineConnector.GetAngle(x1, y1, x2, y2), 3);

    /// <summary>
    /// The latest dot has a floor of 40 and other dots one of 15, so a target of 20 rests at 40 and
    /// one of 5 at 15. With currentFinal set the target of 5 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(20f, true, false, 40f)]
    [InlineData(80f, true, false, 80f)]
    [InlineData(5f, false, false, 15f)]
    [InlineData(5f, false, true, 5f)]
    public void Dots_rest_no_lower_than_their_floor(float target, bool latest, bool currentFinal, float rest) =>
        Assert.Equal(rest, AnalyticsLineConnector.RestingHeight(target, latest, currentFinal));

    [Fact]
    public void The_scales_of_the_two_series_and_of_levels_alone()
    {
        // The scale functions get all 30 slots, and -1 marks a slot without a value, so the
        // padding must not count as a level of its own.
        float[] Slots(params float[] values) => values.Concat(Enumerable.Repeat(-1f, 30 - values.Length)).ToArray();
        Assert.Equal(10, AnalyticsBarGraphPanel.BothScale(Slots(1, 1, 4), Slots(3, 7, 5), false, 0));
        Assert.Equal(10, AnalyticsBarGraphPanel.BothScale(Slots(3), Slots(2), false, 0));
        // A highest value of 16 becomes the scale itself, while the smaller inputs above, with
        // highest values of 7 and 3, both give 10.
        Assert.Equal(16, AnalyticsBarGraphPanel.BothScale(Slots(16, 2), Slots(3, 4), false, 0));
        // A lone level 10 gets a scale of 20, but the same 10 followed by a 3 gets a scale of 10.
        Assert.Equal(20, AnalyticsBarGraphPanel.LevelScale(Slots(10)));
        Assert.Equal(10, AnalyticsBarGraphPanel.LevelScale(Slots(10, 3)));
    }
}

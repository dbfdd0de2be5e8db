/*
 * Exercises the live EEG view at three levels: the line graphs alone on a bare headless host, the
 * whole view over a simulated headband, and the value rules as plain arithmetic. The view tests
 * share a service kit and a page built in the constructor; a test then connects a headband before
 * or after Open, depending on the order it wants to check. Engine time moves through s.Run and
 * s.Until, so an assertion placed directly after an action sees what that action did at once.
 * xUnit builds a new instance for each case, so each graph or view case has its own host and
 * disposes it.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Headband;

/// <summary>The scrolling line graphs.</summary>
public sealed class MovingLineGraphTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Size, start height, storage kind and line are set before ResetGraph, so the reset already
    /// works with them. The flat line at 0.5 in the first test comes from start.
    /// </summary>
    MovingLineGraph Graph(int points = 100, float start = 0.5f, bool list = false)
    {
        var go = new GameObject("Graph", typeof(RectTransform));
        var graph = go.AddComponent<MovingLineGraph>();
        graph.maxNumberOfElements = points;
        graph.startingYPercentageValue = start;
        graph.useListInsteadQueue = list;
        graph.lr = go.AddComponent<PolylineGraphic>();
        graph.ResetGraph();
        return graph;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_graph_is_flat_and_a_value_moves_only_the_rightmost_point(bool list)
    {
        var g = Graph(list: list);
        Assert.All(g.DrawnPoints, p => Assert.Equal(0.5f, p.y));
        // One value of 1 lands on the last of the 100 points, at x = 1, and the other 99 keep the
        // start height.
        g.AddToQueueThenUpdate(1);
        Assert.Equal(1f, g.DrawnPoints[^1].y);
        Assert.Equal(1f, g.DrawnPoints[^1].x);
        Assert.All(g.DrawnPoints.Take(99), p => Assert.Equal(0.5f, p.y));
        // The line must hold the graph's own point collection; a copy would pass the value checks
        // above but fail here.
        Assert.Same(g.DrawnPoints, g.lr!.points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_graph_drops_and_returns_its_oldest_value_and_with_overlap_first_keeps_it(bool list)
    {
        var g = Graph(points: 3, list: list);
        // AddToQueue returns -1 as long as nothing has to leave. With a limit of 3, the values 0.1
        // to 0.3 fit, and 0.4 pushes out 0.1, which is returned.
        Assert.Equal(-1, g.AddToQueue(0.1f, false));
        g.AddToQueue(0.2f, false);
        g.AddToQueue(0.3f, false);
        Assert.Equal(0.1f, g.AddToQueue(0.4f, false));
        Assert.Equal(new[] { 0.2f, 0.3f, 0.4f }, g.Values);

        var o = Graph(points: 3, list: list);
        // With overlap, a full graph returns the oldest value it still holds after the add. A
        // chain passes that value on, so the next segment's newest point equals this segment's
        // oldest and the drawn line has no gap between them.
        Assert.Equal(-1, o.AddToQueue(0.1f, true));
        Assert.Equal(-1, o.AddToQueue(0.2f, true));
        Assert.Equal(0.1f, o.AddToQueue(0.3f, true)); // the m-th value returns the first, which stays
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, o.Values);
        Assert.Equal(0.2f, o.AddToQueue(0.4f, true)); // the next drops it and returns the new oldest
        Assert.Equal(new[] { 0.2f, 0.3f, 0.4f }, o.Values);
    }

    [Fact]
    public void A_full_chain_of_three_segments_draws_each_boundary_value_twice()
    {
        var go = new GameObject("Chain", typeof(RectTransform));
        var chain = go.AddComponent<PartitionedMovingLineGraph>();
        chain.movingLineGraphs = Enumerable.Range(0, 3).Select(_ => Graph()).ToList();
        // 1000 values are far more than the chain's points, so each segment is full. The values
        // are all different, so a repeat among the drawn points can only come from a shared
        // boundary.
        for (int i = 0; i < 1000; i++) chain.AddToQueue(i / 1000f);
        chain.UpdateGraph();
        var drawn = chain.movingLineGraphs.SelectMany(g => g.DrawnPoints.Select(p => p.y)).ToList();
        // Three segments of 100 points make 300. The two boundaries are each drawn twice, which
        // leaves 298 different values: 0.702 to 0.999, with 0.801 and 0.900 repeated.
        Assert.Equal(300, drawn.Count);
        Assert.Equal(298, drawn.Distinct().Count());
        // Segment 0 ends with the newest value; its first point is the last point of segment 1.
        Assert.Equal(0.999f, chain.movingLineGraphs[0].DrawnPoints[^1].y);
        Assert.Equal(chain.movingLineGraphs[1].DrawnPoints[^1].y, chain.movingLineGraphs[0].DrawnPoints[0].y);
    }
}

/// <summary>The live EEG view over a streaming simulated headband.</summary>
public sealed class LiveEEGViewTests : IDisposable
{
    readonly ServiceKit s;
    readonly GameObject page;
    readonly DezuViroRoduPanel view;

    /// <summary>
    /// Ready returns once the plugin is initialised and its first Bluetooth report is handled, so a
    /// test can connect straight away. Opening is left to the tests, because whether the headband
    /// comes before or after it matters.
    /// </summary>
    public LiveEEGViewTests()
    {
        s = new ServiceKit(withManager: true, addMore: services => services.AddComponent<ColorManager>());
        var canvas = UIFactory.Canvas("Canvas");
        page = UIFactory.Stretched("Page", canvas.transform);
        view = LiveEEGScreens.Build(page.transform);
        s.Run(0.1);
        s.Ready();
    }

    public void Dispose() => s.Dispose();

    void Open()
    {
        view.gameObject.SetActive(true);
        s.Run(0.1);
    }

    [Fact]
    public void A_headband_connected_while_the_view_is_open_starts_the_stream()
    {
        Open();
        // The open view alone must not start the stream, so the change to true below can only come
        // from the connection.
        Assert.False(s.dpx.GetReceiveEEGState());
        s.Connect(s.Sim.SecondGeneration);
        s.Run(0.5);
        Assert.True(s.dpx.GetReceiveEEGState());
        s.Until(() => view.rawEEGPanel!.startDisplaying, 5, "the raw traces drawing");
    }

    [Fact]
    public void Opening_the_view_with_a_headband_starts_the_stream_and_the_traces_follow_two_seconds_behind()
    {
        s.Connect(s.Sim.FirstGeneration);
        Open();
        Assert.True(s.dpx.GetReceiveEEGState());
        var raw = view.rawEEGPanel!;
        s.Until(() => raw.rightChannel.Count > 0, 3, "the first frame");
        // Samples are already queued but not drawn yet; the traces start only when enough are
        // waiting, and that gives the delay.
        Assert.False(raw.startDisplaying);
        s.Until(() => raw.startDisplaying, 4, "the buffer filled");
        // Drained at the rate frames arrive: the queue stays within a frame or two, and the newest segment fills.
        for (int i = 0; i < 4; i++)
        {
            s.Run(1);
            // Checked after each of four seconds: the lower bound fails if drawing outruns the
            // arriving frames and empties the queue, the upper one if drawing lags and a backlog
            // grows.
            Assert.InRange(raw.rightChannel.Count, 1, 3 * RawEEGPanel.CHANNEL_DATASIZE);
        }
        Assert.Equal(LiveEEGScreens.RawSegmentPoints, raw.rightChannelGraph!.movingLineGraphs[0].Values.Count());
        Assert.DoesNotContain(s.host.logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void The_averages_card_shows_every_mental_state_and_band_as_the_panels_average_them()
    {
        s.Connect(s.Sim.SecondGeneration);
        Open();
        // One average above zero from each panel is enough to go on. Others may still be zero, and
        // then the card has to show them as 0% too.
        s.Until(() => view.frequencyBandPanel!.GetOverallAverageAlpha() > 0 && view.mentalStatePanel!.GetOverallAverageAttention() > 0, 10, "band and mental-state data");
        view.panelToggles[2].isOn = true;
        s.Run(0.1);
        s.host.Click(LiveEEGScreens.StatisticsButtonName);
        var stats = view.statisticsPanel!;
        Assert.True(s.host.Find(LiveEEGScreens.StatisticsCardName).activeSelf);
        var (m, b) = (view.mentalStatePanel!, view.frequencyBandPanel!);
        // Read after the click with no time run in between, so the panels still hold the averages
        // the card took. The three arrays share one order, and a new entry needs the same index in
        // each.
        var expected = new[] { m.GetOverallAverageAttention(), m.GetOverallAverageRelaxations(), m.GetOverallAverageMentalWorkload(),
            b.GetOverallAverageAlpha(), b.GetOverallAverageBeta(), b.GetOverallAverageGamma(), b.GetOverallAverageDelta(), b.GetOverallAverageTheta() };
        var texts = new[] { stats.AttentionText, stats.RelaxationText, stats.MentalText, stats.AlphaText, stats.BetaText, stats.GammaText, stats.DeltaText, stats.ThetaText };
        var bars = new[] { stats.AttentionImage, stats.RelaxationImage, stats.MentalImage, stats.AlphaImage, stats.BetaImage, stats.GammaImage, stats.DeltaImage, stats.ThetaImage };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(StatisticsPanel.Percent(expected[i]) + "%", texts[i]!.text);
            // The bar is filled from the rounded percentage and not from the raw average: 0.625
            // becomes 62 and fills 0.62. Three decimals are enough to tell the two apart.
            Assert.Equal(StatisticsPanel.Percent(expected[i]) / 100f, bars[i]!.fillAmount, 3);
        }
        // The ":" in a time format stands for the culture's own separator, so the invariant
        // culture keeps the expected text the same on each machine.
        Assert.Equal(stats.TimeStart.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), stats.TimeStartText!.text);
        Assert.Equal(stats.TimeChecked.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), stats.TimeCheckText!.text);
    }

    [Theory]
    [InlineData("CL2 FW2.0.6", 0)] // a second-generation frame's first block is centre left
    [InlineData("CL1 FW1.0.4", 2)] // a first-generation one's is right
    public void A_frames_first_block_goes_to_the_electrode_of_its_generation(string version, int target)
    {
        var raw = view.rawEEGPanel!;
        var targets = raw.BlockTargets(version);
        // The theory's target is an index into this order: 0 centre left, 1 centre right, 2 right,
        // 3 left. The fourth block goes to the left electrode for both generations.
        var byElectrode = new[] { raw.centerLeftChannel, raw.centerRightChannel, raw.rightChannel, raw.leftChannel };
        Assert.Same(byElectrode[target], targets[0]);
        Assert.Same(raw.leftChannel, targets[3]);
    }

    /// <summary>
    /// For CL1 the channels 0 and 2 trade places and 3 stays, while CL2 channels keep their number.
    /// Data channel 0 of a CL1 is therefore drawn by graph 2.
    /// </summary>
    [Theory]
    [InlineData(0, "CL2", 0)]
    [InlineData(2, "CL2", 2)]
    [InlineData(0, "CL1", 2)]
    [InlineData(2, "CL1", 0)]
    [InlineData(3, "CL1", 3)]
    public void Band_graph_channels_show_the_same_electrode_for_both_generations(int dataChannel, string version, int graph) =>
        Assert.Equal(graph, FrequencyBandPanel.GraphChannel(dataChannel, version));

    [Fact]
    public void Without_a_recording_the_text_reads_0_of_100_and_playback_stops_at_once()
    {
        s.Connect(s.Sim.SecondGeneration);
        Open();
        s.Run(0.6);
        // The total is the limit of 100 here and while recording; during playback it is the number
        // of recorded lines.
        Assert.Equal("0/100", view.playbackText!.text);
        view.StartPlayback();
        s.Run(0.1);
        Assert.False(view.IsPlaying);
        Assert.Equal(0, view.PlayCounter);
    }

    [Fact]
    public void A_recording_stops_at_its_hundredth_line_and_plays_back_a_line_a_second()
    {
        s.Connect(s.Sim.SecondGeneration);
        Open();
        view.StartRecording();
        s.Run(3.2);
        Assert.True(view.IsRecording);
        Assert.Equal(view.rawEEGPanel!.GetRecordedDataLength() + "/100", view.playbackText!.text);
        view.StopRecording();
        Assert.DoesNotContain(s.host.logs, l => l.type == LogType.Exception);
        int lines = view.rawEEGPanel.GetRecordedDataLength();
        // 3.2 s at a line a second gives about three lines; the range leaves room for where the
        // ticks fall.
        Assert.InRange(lines, 2, 4);
        // Both panels must hold equally many lines, because a single PlayCounter steps through the
        // recording.
        Assert.Equal(lines, view.mentalStatePanel!.GetRecordedDataLength());

        view.StartPlayback();
        s.Run(0.05);
        // The first line plays at once and not after a second, so 0.05 s is enough for the counter
        // to reach 1.
        Assert.Equal(1, view.PlayCounter);
        Assert.Equal("1/" + lines, view.playbackText.text);
        view.PausePlayback();
        s.Run(2);
        // Two seconds would have played two more lines if the pause had not held the counter.
        Assert.Equal(1, view.PlayCounter);
        view.StartPlayback(); // resumes with the next line at once, without a graph reset
        s.Run(lines - 2 + 0.1);
        Assert.Equal(lines, view.PlayCounter);
        // Playback ends one tick after the last line, and only then does the counter go back to 0.
        s.Run(1);
        Assert.False(view.IsPlaying);
        Assert.Equal(0, view.PlayCounter);

        view.StartRecording();
        // StopRecording is not called: the recording has to end by itself at the limit. The range
        // below allows one line past the hundredth.
        s.Run(DezuViroRoduPanel.MAX_PLAYBACK_DUR + 1);
        Assert.False(view.IsRecording);
        Assert.InRange(view.rawEEGPanel.GetRecordedDataLength(), 100, 101);
    }

    [Fact]
    public void Switching_tabs_shows_only_that_tabs_lines()
    {
        Open();
        var bands = view.lineLayerObjects[DezuViroRoduPanel.FrequencyBandsPanelLines];
        var raw = view.lineLayerObjects[DezuViroRoduPanel.EEGPanelLines];
        Assert.All(raw, go => Assert.True(go.activeSelf));
        Assert.All(bands, go => Assert.False(go.activeSelf));
        // Setting isOn switches the tab within the call, so no time is run before the checks. A
        // panel is hidden through its alpha and its lines through their active state, so both have
        // to change.
        view.panelToggles[2].isOn = true;
        Assert.All(bands, go => Assert.True(go.activeSelf));
        Assert.All(raw, go => Assert.False(go.activeSelf));
        Assert.Equal(1, view.panels[2].alpha);
        Assert.Equal(0, view.panels[0].alpha);
    }
}

/// <summary>The panels' value rules.</summary>
public class LiveEEGValueTests
{
    [Fact]
    public void The_smoothed_value_is_the_mean_of_the_last_three()
    {
        var moving = new Queue<float>();
        // Keeps a queue of its own and takes only the limit from the panel, so the test pins the
        // length of the window.
        float Push(float v)
        {
            moving.Enqueue(v);
            while (moving.Count > MentalStatePanel.MOVINGLIST_MAX_LIMIT) moving.Dequeue();
            return moving.Average();
        }
        Push(0.2f);
        Push(0.4f);
        // (0.2 + 0.4 + 0.9) / 3 is 0.5. The fourth value then pushes out 0.2, which leaves 0.4,
        // 0.9 and 0.1.
        Assert.Equal(0.5f, Push(0.9f), 5);
        Assert.Equal((0.4f + 0.9f + 0.1f) / 3, Push(0.1f), 5);
    }

    /// <summary>
    /// A value outside the range counts as its nearer end: 0.3 in 0 to 0.25 gives 1, and -400 gives
    /// 0. Inside it, 0 in -180 to 180 is 180 / 360 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.25f, 1f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(180f, -180f, 180f, 1f)]
    [InlineData(-400f, -180f, 180f, 0f)]
    [InlineData(0f, -180f, 180f, 0.5f)]
    public void Values_are_clamped_and_scaled_into_their_range(float value, float min, float max, float drawn) =>
        Assert.Equal(drawn, MathHelper.GetPercentageOfValueInRange(value, min, max), 5);

    /// <summary>
    /// 0.625 is 62.5 percent and goes to the even 62; 0.635 is 63.5 percent and goes to the even
    /// 64. Rounding half up would give 63 for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.625f, 62)]
    [InlineData(0.635f, 64)]
    [InlineData(0.63f, 63)]
    public void Statistics_show_whole_percentages_rounded_half_to_even(float average, int percent) =>
        Assert.Equal(percent, StatisticsPanel.Percent(average));

    [Fact]
    public void Averages_without_data_are_zero()
    {
        var a = new RunningAverage();
        // With no values the average has to be 0 and not the NaN of a division of zero by zero.
        Assert.Equal(0, a.Average);
        a.Add(0.5f);
        a.Add(0.7f);
        Assert.Equal(0.6f, a.Average, 5);
    }
}

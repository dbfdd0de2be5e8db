/*
 * Tests the recorder that samples attention and mental workload during play, notes points of
 * interest and stores it all as JSON. RecorderKit builds a recorder in a headless world and
 * replaces its clock, and PlayTicker raises the tick on which samples are taken. A test normally
 * calls BeginPlay, moves time with Run, may pause and resume, and then reads the recorder's lists.
 * Recorded times are seconds of play counted from BeginPlay. The clock and the recorder instance
 * are static, so only one kit may be alive at a time and it has to be disposed.
 */
using Engine;
using Engine.Hosts;
using Tressil.MentalStateHandler;
using Tressil.Tests.Headband;

namespace Tressil.Tests.Training;

/// <summary>Raises the recorder's tick every frame while playing, as the activity does in Play.</summary>
public sealed class PlayTicker : MonoBehaviour
{
    public EEGGameRecorder? recorder;
    /// <summary>
    /// While this is false no tick is raised, so the recorder takes no regular samples even though
    /// frames keep running.
    /// </summary>
    public bool playing;

    protected override void Update()
    {
        if (playing) recorder?.WriteGraphEvent.Invoke();
    }
}

/// <summary>
/// The recorder in a headless world, with or without the simulated headband. Its clock of sample times follows the
/// engine's real time (plus an offset a test may move), so pauses measured on it are the host's.
/// </summary>
public sealed class RecorderKit : IDisposable
{
    /// <summary>
    /// A fixed start keeps the results independent of the machine's clock; only differences from it
    /// matter to the tests.
    /// </summary>
    static readonly DateTime Epoch = new(2026, 3, 2, 8, 0, 0, DateTimeKind.Utc);

    public readonly ServiceKit? headband;
    public readonly HeadlessHost host;
    public readonly EEGGameRecorder rec;
    public readonly PlayTicker ticker;
    /// <summary>
    /// Seconds added to the recorder's clock only. Changing it lets a test jump far ahead without
    /// running any frames.
    /// </summary>
    public double clockOffset;
    /// <summary>
    /// Counts the recorder's collect events, one for each regular pair of samples. The pairs added
    /// after EndCollectingData raise no event and are not counted.
    /// </summary>
    public int collected;

    public RecorderKit(bool withHeadband = false)
    {
        // Set before the recorder is created, so that it never sees the machine's time. The lambda
        // reads clockOffset on each call, so later changes take effect at once.
        EEGGameRecorder.utcNow = () => Epoch + TimeSpan.FromSeconds(Time.unscaledTime + clockOffset);
        EEGGameRecorder? made = null;
        if (withHeadband)
        {
            // ServiceKit creates the recorder through this callback, beside its own services. The
            // callback has to run within the constructor, because made is read straight
            // afterwards.
            headband = new ServiceKit(withManager: true, addMore: s => made = EEGGameRecorder.AddTo(s));
            host = headband.host;
        }
        else
        {
            host = new HeadlessHost();
            made = EEGGameRecorder.AddTo(new GameObject("Services"));
        }
        rec = made!;
        rec.e_OnCollectMentalStateData.AddListener(() => collected++);
        ticker = new GameObject("Activity").AddComponent<PlayTicker>();
        ticker.recorder = rec;
        // Runs one frame before a test gets the kit. The ticker is not playing yet, so this frame
        // takes no sample.
        host.Step();
    }

    /// <summary>Play begins: the recorder is initialised and ticked once at once, then every frame.</summary>
    public void BeginPlay()
    {
        // Initialize comes first because it clears the earlier lists. The tick right after it puts
        // the first sample at time 0 instead of one frame later.
        rec.Initialize();
        rec.WriteGraphEvent.Invoke();
        ticker.playing = true;
    }

    public void Pause()
    {
        // Ticks stop before the recorder is paused, and Resume works in the opposite order, so the
        // recorder is never ticked while it is paused.
        ticker.playing = false;
        rec.PauseCollectingData();
    }

    public void Resume()
    {
        rec.ResumeCollectingData();
        ticker.playing = true;
    }

    public void Run(double seconds)
    {
        // With a headband the host belongs to the ServiceKit, so time has to be moved through that
        // kit.
        if (headband is not null) headband.Run(seconds);
        else host.Advance((float)seconds);
    }

    public double[] Times(bool attention = true) =>
        (attention ? rec.attentionGraphValues : rec.mentalWLGraphValues).Select(n => n.time).ToArray();

    /// <summary>
    /// Puts the real clock back, since the field is static and would outlive the kit. Disposing the
    /// headband's kit is enough when there is one, because the host came from it.
    /// </summary>
    public void Dispose()
    {
        EEGGameRecorder.utcNow = () => DateTime.UtcNow;
        if (headband is not null) headband.Dispose();
        else host.Dispose();
    }
}

public sealed class EegRecorderTests
{
    /// <summary>
    /// Compares each time with the one before it. Fewer than two times have no gap to check.
    /// </summary>
    static void AssertGaps(double[] times, double min, double max)
    {
        for (int i = 1; i < times.Length; i++)
            Assert.InRange(times[i] - times[i - 1], min, max);
    }

    [Fact]
    public void Sample_times_leave_the_pause_out()
    {
        using var run = new RecorderKit();
        run.rec.CreateRandomValues = true;
        run.BeginPlay();
        run.Run(5);
        run.Pause();
        run.Run(4);
        run.Resume();
        // The extra 0.05 seconds carries play just past ten seconds. Without the pause taken out,
        // the last sample would lie near 14 instead of between 9 and 10.1.
        run.Run(5.05);

        var times = run.Times();
        Assert.Equal(0, times[0], 3);
        // Whole seconds of play only: a 4 s hole would show as one gap of about 5 s.
        AssertGaps(times, 0.95, 1.1);
        Assert.InRange(times[^1], 9, 10.1);
        // Attention and workload are sampled as a pair, so both lists carry the same times and
        // each pair raises one event.
        Assert.Equal(times, run.Times(attention: false));
        Assert.Equal(times.Length, run.collected);
    }

    [Fact]
    public void A_slow_frame_takes_one_sample_and_the_next_comes_a_second_later()
    {
        using var run = new RecorderKit();
        run.rec.CreateRandomValues = true;
        // Raised above the 2.5 second step below, so that the engine does not cut that frame
        // short.
        Time.maximumDeltaTime = 5;
        run.BeginPlay();
        run.Run(0.5);
        Assert.Single(run.Times());

        // The frame goes from 0.5 to 3 seconds and passes three whole seconds, yet adds only one
        // sample. The next is due a second after that one: none at 3.9, one at 4.1.
        run.host.StepSeconds(2.5f);
        Assert.Equal(2, run.Times().Length);

        run.Run(0.9);
        Assert.Equal(2, run.Times().Length);
        run.Run(0.2);
        Assert.Equal(3, run.Times().Length);
    }

    [Fact]
    public void Without_a_headband_and_without_random_values_nothing_is_sampled()
    {
        using var run = new RecorderKit();
        // Ticks do arrive here; the recorder takes nothing from them because it has neither a
        // headband nor random values to sample.
        run.BeginPlay();
        run.Run(3);
        Assert.Empty(run.rec.attentionGraphValues);
        Assert.Equal(0, run.collected);
    }

    [Fact]
    public void Samples_carry_the_headbands_smoothed_values_and_validity_and_stop_while_it_is_lost()
    {
        using var run = new RecorderKit(withHeadband: true);
        var s = run.headband!;
        s.Stream(s.Sim.FirstGeneration);
        var seen = new List<(float att, float mwl, bool valid)>();
        // Reads the headband at the moment the recorder reports a sample, so the two can be
        // compared exactly, with no tolerance for smoothing in between.
        run.rec.e_OnCollectMentalStateData.AddListener(() =>
            seen.Add((s.dpx.GetSmoothenedAttention(), s.dpx.GetSmoothenedMentalWorkload(), s.dpx.IsValid(true))));

        run.BeginPlay();
        run.Run(2.5);
        // An upside-down headband is still connected, so sampling goes on but the samples are
        // marked invalid. The 2.5 seconds before it provide the valid ones.
        s.Sim.UpsideDown = true;
        run.Run(3);
        var att = run.rec.attentionGraphValues.ToArray();
        var mwl = run.rec.mentalWLGraphValues.ToArray();
        Assert.Equal(seen.Count, att.Length);
        for (int i = 0; i < att.Length; i++)
        {
            Assert.Equal(seen[i].att, att[i].value);
            Assert.Equal(seen[i].mwl, mwl[i].value);
            Assert.Equal(seen[i].valid, att[i].isValid);
            Assert.Equal(seen[i].valid, mwl[i].isValid);
        }
        Assert.Contains(att, n => n.isValid);
        Assert.Contains(att, n => !n.isValid);

        s.Sim.BreakLink();
        // Samples may still arrive until the loss is noticed, so the count is taken only once the
        // connection state has changed.
        s.Until(() => s.dpx.GetConnectionState() != 4, 5, "the lost headband");
        int before = run.rec.attentionGraphValues.Count;
        run.Run(3);
        Assert.Equal(before, run.rec.attentionGraphValues.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void End_adds_a_pair_at_the_last_sampling_time_and_one_more_a_second_later(bool fromPause)
    {
        using var run = new RecorderKit();
        run.rec.CreateRandomValues = true;
        run.BeginPlay();
        run.Run(2.5);
        if (fromPause)
        {
            run.Pause();
            run.Run(30);
        }
        // Regular samples fall at about 0, 1 and 2 seconds, while play stops at 2.5. The first
        // extra pair lands on 2.5 and the second near 3.5; the 30 seconds of pause are in neither.
        int regular = run.collected;
        double lastTick = 2.5;

        run.rec.EndCollectingData();
        Assert.True(run.rec.ThereIsCollectedData);
        Assert.Equal(regular + 1, run.Times().Length);
        Assert.Equal(lastTick, run.Times()[^1], 1);

        run.Run(1.05);
        var times = run.Times();
        Assert.Equal(regular + 2, times.Length);
        // Paused time stays out of the later pair too.
        Assert.InRange(times[^1], lastTick + 0.9, lastTick + 1.2);
        Assert.InRange(run.rec.attentionGraphValues.Last!.Value.value, 0.2f, 1f);
        // The two closing pairs are stored without raising the collect event.
        Assert.Equal(regular, run.collected);

        // Ticks after the end must be ignored. Turning the ticker on matters for the paused case,
        // where it was off.
        run.ticker.playing = true;
        run.Run(2);
        Assert.Equal(regular + 2, run.Times().Length);
    }

    [Fact]
    public void Points_of_interest_take_play_time_and_a_new_play_drops_earlier_ones()
    {
        using var run = new RecorderKit();
        // Written before play, so BeginPlay has to drop it when it initialises the recorder.
        run.rec.WritePOI("Before", 0, false);
        run.BeginPlay();
        Assert.Empty(run.rec.GetNodePOI());

        run.Run(2);
        run.rec.WritePOI("Hit", 1, false);
        run.Pause();
        run.Run(3);
        run.rec.WritePOI("DuringPause", 0, false);
        run.Resume();
        run.Run(1);
        run.rec.WritePOI("Miss", 0, false);

        // Points stay in the order they were written, not in time order: the one from the pause is
        // at 5 seconds and the later Miss at 3, because the pause is left out again after
        // resuming.
        Assert.Equal(new[] { "Hit", "DuringPause", "Miss" }, run.rec.GetNodePOIvalue());
        var times = run.rec.GetNodePOITime();
        Assert.Equal(2, times[0], 1);
        // Written during the pause: the pause's start plus the pause so far.
        Assert.Equal(5, times[1], 1);
        Assert.Equal(3, times[2], 1);
        Assert.Equal(new[] { 1, 0, 0 }, run.rec.GetNodePOI().Select(p => p.eventType));
        // All these points passed false as the last argument, which keeps them out of the session
        // events.
        Assert.Equal("", run.rec.sessionEvents);
    }

    [Fact]
    public void Collected_points_of_interest_go_to_the_session_events_with_grouped_tenths()
    {
        using var run = new RecorderKit();
        run.BeginPlay();
        // Moved after BeginPlay, so the recorder sees 1234.5 seconds of play at once. That is
        // written with a grouping comma and one decimal, and the line break in the closing text
        // becomes " - ".
        run.clockOffset = 1234.5;
        run.rec.WritePOI("Crash", 0, true);
        run.rec.CollectSessionEvents("two\nlines");
        Assert.Equal("1,234.5,Crash|two - lines", run.rec.sessionEvents);
    }

    // ---------------- the mental-state JSON ----------------

    [Theory]
    [InlineData("Round_Start_Graph:# 3")]
    [InlineData("Don't:#")]
    [InlineData("Say \"hi\"")]
    [InlineData("it's \"both\" ''")]
    [InlineData("Key1&Key2:#0 #1:@:5")]
    [InlineData("专注 \\ back")]
    [InlineData("line\nfeed")]
    public void The_mental_state_json_reads_back_what_was_recorded(string caption)
    {
        using var run = new RecorderKit();
        run.rec.CreateRandomValues = true;
        run.BeginPlay();
        run.Run(1.5);
        // Makes the following samples invalid, so that both states of isValid have to survive
        // being stored.
        run.rec.ForceSimulateLowSignal = true;
        run.Run(1.5);
        run.rec.WritePOI(caption, 1, false);
        run.rec.WritePOI("Plain", 0, false);
        run.rec.EndCollectingData();
        // Waits for the second closing pair, which comes a second after the end, so that the lists
        // are complete before they are copied.
        run.Run(1.1);
        // Copied to arrays because the recorder's lists are emptied and filled again below.
        var att = run.rec.attentionGraphValues.ToArray();
        var mwl = run.rec.mentalWLGraphValues.ToArray();
        var pois = run.rec.GetNodePOI();

        string stored = run.rec.ConvertDataToJSON();
        // The stored text uses single quotes as its delimiters. Double quotes and line breaks in a
        // caption must therefore be encoded, and still come back unchanged.
        Assert.DoesNotContain('"', stored);
        Assert.DoesNotContain('\n', stored);
        Assert.StartsWith("{'attentionGraphValues':[{'value':", stored);
        Assert.Contains("'mentalWLGraphValues':[{'value':", stored);
        Assert.Contains("'POIGraphValues':[{'eventName':", stored);
        Assert.Contains("'isValid':false", stored);

        // Empties the recorder first, so whatever is compared below can only have come from the
        // stored text.
        run.rec.Initialize();
        run.rec.LoadDataFromJSON(stored);
        Assert.True(run.rec.ThereIsParsedData);
        Assert.False(run.rec.ThereIsCollectedData);
        Assert.Equal(Describe(att), Describe(run.rec.attentionGraphValues));
        Assert.Equal(Describe(mwl), Describe(run.rec.mentalWLGraphValues));
        Assert.Equal(pois.Select(p => (p.eventName, p.time, p.eventType)), run.rec.GetNodePOI().Select(p => (p.eventName, p.time, p.eventType)));
        Assert.Equal(caption, run.rec.GetNodePOIvalue()[0]);
    }

    /// <summary>
    /// Turns samples into tuples, which compare by value. The comparison is exact, so storing may
    /// not round a value or a time.
    /// </summary>
    static IEnumerable<(float, double, bool)> Describe(IEnumerable<NodeValueTime> list) => list.Select(n => (n.value, n.time, n.isValid)).ToList();

    [Theory]
    // Stored before validity was recorded: every sample counts as valid.
    [InlineData("{'attentionGraphValues':[{'value':0.5,'time':0.0},{'value':0.6,'time':1.0}],'mentalWLGraphValues':[],'POIGraphValues':[]}",
        "0.5@0 0.6@1", "")]
    // Samples out of time order are dropped; equal times stay.
    [InlineData("{'attentionGraphValues':[{'value':0.1,'time':0,'isValid':true},{'value':0.2,'time':1,'isValid':false},{'value':0.3,'time':0.5,'isValid':true},{'value':0.4,'time':2,'isValid':true},{'value':0.5,'time':2,'isValid':true}],'mentalWLGraphValues':[{'value':0.7,'time':3},{'value':0.8,'time':1}],'POIGraphValues':[{'eventName':'A','time':1.5,'eventType':1}]}",
        "0.1@0 0.2@1! 0.4@2 0.5@2", "0.7@3")]
    // As the server gives it back: double quotes.
    [InlineData("{\"attentionGraphValues\":[{\"value\":0.25,\"time\":4.5,\"isValid\":false}],\"mentalWLGraphValues\":[],\"POIGraphValues\":[]}",
        "0.25@4.5!", "")]
    public void Stored_texts_are_read_with_defaults_and_in_time_order(string json, string attention, string workload)
    {
        using var run = new RecorderKit();
        run.rec.LoadDataFromJSON(json);
        Assert.True(run.rec.ThereIsParsedData);
        Assert.Equal(attention, Text(run.rec.attentionGraphValues));
        Assert.Equal(workload, Text(run.rec.mentalWLGraphValues));
    }

    /// <summary>
    /// Writes each sample as value@time, with "!" after an invalid one: 0.2 at 1 second with a bad
    /// signal reads 0.2@1!. The fixed culture keeps the decimal point the same on every machine.
    /// </summary>
    static string Text(IEnumerable<NodeValueTime> list) =>
        string.Join(" ", list.Select(n => n.value.ToString(TextManager.Culture) + "@" + n.time.ToString(TextManager.Culture) + (n.isValid ? "" : "!")));

    /// <summary>
    /// The cases are an empty text, null, a missing list, a text cut short, a bare apostrophe
    /// inside a name and a word where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{'attentionGraphValues':[{'value':0.5,'time':0.0}],'mentalWLGraphValues':[]}")]
    [InlineData("{'attentionGraphValues':[{'value':0.5,'time':0.0}")]
    [InlineData("{'attentionGraphValues':[],'mentalWLGraphValues':[],'POIGraphValues':[{'eventName':'Don't','time':1.0,'eventType':0}]}")]
    [InlineData("{'attentionGraphValues':[{'value':'high','time':0.0}],'mentalWLGraphValues':[],'POIGraphValues':[]}")]
    public void An_unreadable_text_is_logged_and_keeps_the_lists_it_found(string? json)
    {
        using var run = new RecorderKit();
        // Loads a good text first, so there is something to lose. In the case with a missing list
        // the attention part is readable, yet it must not replace the earlier samples: a text is
        // taken whole or not at all.
        run.rec.LoadDataFromJSON("{'attentionGraphValues':[{'value':0.5,'time':0},{'value':0.6,'time':1}],'mentalWLGraphValues':[{'value':0.4,'time':0}],'POIGraphValues':[{'eventName':'A','time':0.5,'eventType':0}]}");

        run.rec.LoadDataFromJSON(json!);
        // The earlier load had set this flag, so a failed load has to clear it even though the old
        // lists stay.
        Assert.False(run.rec.ThereIsParsedData);
        Assert.True(run.host.HasLog("Can't parse queried mental state", LogType.Error));
        Assert.Equal("0.5@0 0.6@1", Text(run.rec.attentionGraphValues));
        Assert.Equal("0.4@0", Text(run.rec.mentalWLGraphValues));
        Assert.Equal(new[] { "A" }, run.rec.GetNodePOIvalue());
    }

    // ---------------- graph points ----------------

    static string Points(IEnumerable<Vector2> points) =>
        string.Join(" ", points.Select(p => "(" + p.x.ToString(TextManager.Culture) + "," + p.y.ToString(TextManager.Culture) + ")"));

    /// <summary>
    /// A stretch between two samples follows the validity of the sample it starts from. With 0.5@0
    /// 0.7@1! the line runs from 0.5 to 0.7 and then drops to 0 at time 1. In the low-signal points
    /// a valid stretch lies at -1 and an invalid one at 0. A single sample makes no stretch, so
    /// everything is empty.
    /// </summary>
    [Theory]
    [InlineData("0.5@0 0.7@1!", "(0,0.5) (1,0.7) (1,0.7) (1,0)", "(0,-1) (1,-1)", "True False", "(0,0.5) (1,0.7)")]
    [InlineData("0.5@0! 0.7@1! 0.9@2", "(0,0) (1,0) (1,0) (2,0) (2,0) (2,0.9)", "(0,0) (1,0) (1,0) (2,0)", "False False False True", "(0,0) (1,0) (1,0) (2,0)")]
    [InlineData("0.5@0", "", "", "", "")]
    public void Graph_points_put_invalid_stretches_on_zero(string samples, string line, string low, string valid, string fill)
    {
        using var run = new RecorderKit();
        // Turns the value@time notation back into the stored JSON form, so the samples enter the
        // recorder through its normal loading.
        var parts = samples.Split(' ').Select(s =>
        {
            bool invalid = s.EndsWith('!');
            var vt = s.TrimEnd('!').Split('@');
            return "{'value':" + vt[0] + ",'time':" + vt[1] + ",'isValid':" + (invalid ? "false" : "true") + "}";
        });
        run.rec.LoadDataFromJSON("{'attentionGraphValues':[" + string.Join(",", parts) + "],'mentalWLGraphValues':[],'POIGraphValues':[]}");

        Assert.Equal(line, Points(run.rec.GetLineNodes(true)));
        Assert.Equal(low, Points(run.rec.GetLowSignal(true)));
        // There is one flag for each fill point: two in the first case and four in the second,
        // where only the last, at the valid sample, is true.
        Assert.Equal(valid, string.Join(" ", run.rec.GetValidValues(true, out var fillPoints)));
        Assert.Equal(fill, Points(fillPoints));
        Assert.Empty(run.rec.GetLineNodes(false));
    }

    [Fact]
    public void A_second_recorder_destroys_itself()
    {
        using var run = new RecorderKit();
        // AddTo still returns the second recorder. It is gone only after the next frame, and the
        // static instance keeps pointing to the first.
        var second = EEGGameRecorder.AddTo(new GameObject("Later"));
        run.host.Step();
        Assert.Same(run.rec, EEGGameRecorder.instance);
        Assert.True(second.IsDestroyed);
    }
}

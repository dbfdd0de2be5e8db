/*
 * Drives the simulated headband through the kit's ble and eeg objects and checks what their
 * callbacks report. Start builds the kit, subscribes a Reports recorder and initializes Bluetooth;
 * Connect then links a device, and a test that needs the stream calls EEG_Start before running
 * simulated time. Connection events are collected as text in the heard list, stream data in
 * Reports. Callbacks arrive off the test's thread, so Reports guards its list with a lock and
 * gives out copies. Faults and scripted behaviour are set on rig.Sim, and take effect as time is
 * run.
 */
using DPX_SDK_ANDROID;
using Engine;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>The simulated headband as the headband code sees it: through the adapters and the SDK wrapper.</summary>
public class SimulatedHeadbandTests
{
    /// <summary>Every report of the stream, with the thread it arrived on.</summary>
    sealed class Reports
    {
        /// <summary>
        /// Guarded by locking the list itself, in the order in which the reports arrived.
        /// </summary>
        readonly List<(string kind, object value, int thread)> items = new();

        /// <summary>
        /// Subscribes before any device is connected, so that reports sent early in a connection,
        /// such as the version, are not missed.
        /// </summary>
        public Reports(HeadbandKit rig)
        {
            var e = rig.eeg;
            e.assignRawDataDelegateFloat(f => Add("raw", f));
            e.assignFilteredDataDelegate(f => Add("filtered", f));
            e.assignAttentionDelegate(v => Add("attention", v));
            e.assignRelaxationDelegate(v => Add("relaxation", v));
            e.assignMentalWorkloadDelegate(v => Add("workload", v));
            // The band matrices are cloned on arrival, so that a recorded report keeps its values
            // even if the sender fills the same array again.
            e.assignABDTDelegate(m => Add("abdt", (float[,])m.Clone()));
            e.assignABDTRawDelegate(m => Add("abdtRaw", (float[,])m.Clone()));
            e.assignABDTNormDelegate(m => Add("abdtNorm", (float[,])m.Clone()));
            e.assignChannelDelegate(f => Add("channels", f));
            e.assignEEGImpedanceDelegate(f => Add("impedance", f));
            e.assignAccDelegate(f => Add("motion", f));
            e.assignSignalReadyStatusDelegate(v => Add("signalReady", v));
            e.assignGoodConnectionCheckDelegate(v => Add("goodConnection", v));
            e.assignBatteryStatus(v => Add("battery", v));
            e.assignCortalinkVersionDelegate(v => Add("version", v));
            e.assignMCUIDDelegate(v => Add("mcuid", v));
            e.assignSPO2AndHeartRateDelegate(v => Add("spo2", v));
            e.assignCommandACKDelegate(v => Add("ack", v));
            rig.ble.assignScanCallBack((a, n) => Add("found", a + " " + n));
        }

        /// <summary>
        /// Runs on the thread that made the callback, which is why the thread id is taken here and
        /// not when the reports are read.
        /// </summary>
        void Add(string kind, object value)
        {
            lock (items) items.Add((kind, value, Environment.CurrentManagedThreadId));
        }

        /// <summary>
        /// A copy taken under the lock, so a test can go through it while further reports come in.
        /// </summary>
        public (string kind, object value, int thread)[] All { get { lock (items) return items.ToArray(); } }
        /// <summary>
        /// T must be the type the callback delivered, or the unboxing cast throws. A kind that
        /// never arrived gives an empty array, so taking its last element with [^1] then fails the
        /// test.
        /// </summary>
        public T[] Of<T>(string kind) => All.Where(i => i.kind == kind).Select(i => (T)i.value).ToArray();
        public void Clear() { lock (items) items.Clear(); }
    }

    /// <summary>
    /// The caller owns the kit and has to dispose it. The heard list already holds the Bluetooth
    /// callback's text when this returns, so tests that compare it must skip over that entry.
    /// </summary>
    static (HeadbandKit rig, Reports reports, List<string> heard) Start()
    {
        var rig = new HeadbandKit();
        var reports = new Reports(rig);
        var heard = new List<string>();
        rig.ble.initializeBT(null, null, on => { lock (heard) heard.Add("bluetooth " + on); });
        rig.Settle();
        rig.host.Step();
        return (rig, reports, heard);
    }

    /// <summary>
    /// Returns once the attempt is over, whichever way it went: it does not assert success. The
    /// outcome lands in heard as "succeeded", "broken" or "failed" followed by the callback's text.
    /// </summary>
    static void Connect(HeadbandKit rig, SimulatedDevice device, List<string> heard)
    {
        Assert.True(rig.ble.connectBT(device.ScanId,
            a => { lock (heard) heard.Add("succeeded " + a); },
            a => { lock (heard) heard.Add("broken " + a); },
            a => { lock (heard) heard.Add("failed " + a); }));
        // One frame passes before the polling starts, because the wait would end at once if the
        // status did not yet read CONNECTING.
        rig.Run(rig.host.frameSeconds);
        Assert.True(rig.RunUntil(() => rig.ble.getDeviceConnectionStatus() != BLEController.CONNECTING, 10));
    }

    /// <summary>
    /// Standard deviation of one channel. A frame holds 250 samples of the first channel, then 250
    /// of the next, so channel 3 covers indexes 750 to 999. Subtracting the mean takes out a
    /// constant offset, leaving only the swing of the signal.
    /// </summary>
    static double Std(float[] frame, int channel)
    {
        var block = frame.Skip(channel * 250).Take(250).Select(v => (double)v).ToArray();
        double mean = block.Average();
        return Math.Sqrt(block.Average(v => (v - mean) * (v - mean)));
    }

    [Fact]
    public void A_scan_finds_a_first_generation_id_with_its_marker_and_a_second_generation_bare_address_again_after_a_clear()
    {
        var (rig, reports, _) = Start();
        using var _rig = rig;
        rig.Run(2);
        var found = reports.Of<string>("found");
        Assert.Equal(2, found.Length);
        // Each entry is the address, a space and the name. The limit of 2 keeps any further spaces
        // inside the name.
        var first = found[0].Split(' ', 2);
        var second = found[1].Split(' ', 2);
        Assert.EndsWith("_VANTRE", first[0], StringComparison.Ordinal);
        Assert.DoesNotContain("2", first[1], StringComparison.Ordinal);
        // A bare Bluetooth address is six pairs of hex digits with five separators: 6 * 2 + 5 = 17
        // characters.
        Assert.Equal(17, second[0].Length);
        Assert.DoesNotContain("_", second[0], StringComparison.Ordinal);
        Assert.Contains("CORTALINK", second[1], StringComparison.Ordinal);
        Assert.Contains("2", second[1], StringComparison.Ordinal);
        Assert.All(reports.All, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.thread));

        rig.Run(2);
        // A device already found is not reported again while scanning goes on. Clearing the list
        // makes both count as new, which brings the total to 4.
        Assert.Equal(2, reports.Of<string>("found").Length);
        rig.ble.clearList();
        rig.Run(2);
        Assert.Equal(4, reports.Of<string>("found").Length);
    }

    [Fact]
    public void The_stream_sends_a_raw_then_a_filtered_frame_of_four_channels_once_a_second_off_the_main_thread()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        // Drops what arrived while connecting, so the version and mcuid checked below must have
        // come after this point.
        reports.Clear();
        rig.eeg.EEG_Start();
        // Ten frames are due at whole seconds. The extra 0.01 s keeps the tenth from being missed
        // through rounding, and the other runs ending in .01 do the same.
        rig.Run(10.01);

        var frames = reports.All.Where(r => r.kind is "raw" or "filtered").ToArray();
        // Compares the whole sequence, so a missing, doubled or swapped frame fails as well as a
        // wrong count.
        Assert.Equal(Enumerable.Range(0, 10).SelectMany(_ => new[] { "raw", "filtered" }), frames.Select(f => f.kind));
        Assert.All(frames, f => Assert.Equal(EegSynth.FrameLength, ((float[])f.value).Length));
        Assert.All(reports.All, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.thread));
        Assert.Equal(10, reports.Of<float>("attention").Length);

        var raw = (float[])frames[^2].value;
        var filtered = (float[])frames[^1].value;
        for (int c = 0; c < 4; c++)
        {
            double sd = Std(filtered, c);
            Assert.InRange(sd, 4, 40);
            // The standard deviation ignores a constant offset, so the offset is checked through
            // the difference of the means.
            Assert.True(Math.Abs(raw.Skip(c * 250).Take(250).Average() - filtered.Skip(c * 250).Take(250).Average()) > 100,
                "raw frames carry the electrode offset that filtering removes");
        }
        var bands = reports.Of<float[,]>("abdt")[^1];
        // The five bands of a channel are shares of a whole, so they add up to 1 within three
        // decimals.
        for (int c = 0; c < 4; c++)
            Assert.Equal(1.0, Enumerable.Range(0, 5).Sum(b => bands[c, b]), 3);
        Assert.Equal(new[] { true, true, true, true }, reports.Of<bool[]>("channels")[^1]);
        var motion = reports.Of<float[]>("motion")[^1];
        Assert.Equal(3, motion.Length);
        Assert.True(motion[1] >= 0);
        Assert.True(reports.Of<bool>("signalReady")[^1] && reports.Of<bool>("goodConnection")[^1]);
        Assert.Contains(reports.Of<string>("ack"), a => a.ToLowerInvariant().Contains("start", StringComparison.Ordinal));
        Assert.Contains(reports.Of<string>("version"), v => v.Contains('1') && !v.Contains('2'));
        Assert.NotEmpty(reports.Of<string>("mcuid"));
        Assert.All(reports.Of<string>("mcuid"), m => Assert.True(m.Length >= 8));
        Assert.Matches("^[0-9]+>", reports.Of<string>("battery")[0]);
        Assert.Empty(reports.Of<int[]>("spo2"));
    }

    [Fact]
    public void Attention_and_the_rhythms_follow_a_scripted_curve()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        // The first six reports fall at or before second 6 and get 0.1, the next six get 0.9.
        rig.Sim.AttentionCurve = t => t <= 6 ? 0.1 : 0.9;
        // Without noise the reported values can be compared with the curve directly.
        rig.Sim.AttentionNoise = 0;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Run(12.01);

        var attention = reports.Of<float>("attention");
        Assert.Equal(Enumerable.Repeat(0.1f, 6).Concat(Enumerable.Repeat(0.9f, 6)), attention.Select(a => MathF.Round(a, 3)));
        var norm = reports.Of<float[,]>("abdtNorm");
        // Averages column 2 over column 3 across the four channels. The tiny addend keeps a zero
        // in column 3 from dividing by zero.
        double Ratio(float[,] m) => Enumerable.Range(0, 4).Average(c => m[c, 2] / (m[c, 3] + 1e-6));
        double calm = norm.Take(6).Average(Ratio), focused = norm.Skip(6).Average(Ratio);
        Assert.True(calm > 2 * focused, $"alpha over beta: calm {calm:0.00}, focused {focused:0.00}");
    }

    /// <summary>
    /// Each row gives the generation, the first level's threshold and the highest level's, as the
    /// two generations are held to different limits.
    /// </summary>
    [Theory]
    [InlineData(1, 0.63, 0.897)]
    [InlineData(2, 0.2, 0.472)]
    public void Holding_the_focus_key_lifts_attention_over_the_highest_levels_threshold_and_letting_go_lets_it_wander(int generation, double threshold, double topThreshold)
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        SimulatedHeadbandOverlay.AddTo(rig.services);
        Connect(rig, generation == 1 ? rig.Sim.FirstGeneration : rig.Sim.SecondGeneration, heard);
        rig.eeg.EEG_Start();
        // Eight reports at rest, then ten with the key held, then 300 after letting go: 318 in
        // all, which the skips below count from.
        rig.Run(8.01);
        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, true);
        rig.Run(10);
        Assert.True(rig.host.IsTextVisible("Hold F9 to focus"));
        // The longer line while focusing keeps its attention value within the panel.
        var line = rig.host.Find("SimulatedHeadbandText").GetComponent<Engine.UI.Text>()!;
        var panel = ((RectTransform)line.transform.parent!).rect;
        // Also proves that the text did not wrap, since a second line would fail here.
        var drawn = Assert.Single(line.LayoutLines());
        Assert.Matches("focusing.*Attention [01]\\.[0-9]{2}|Attention [01]\\.[0-9]{2}.*focusing", drawn.line);
        Assert.True(drawn.width <= panel.width, "The line runs past the panel: " + drawn.line);
        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, false);
        rig.Run(300);

        var a = reports.Of<float>("attention");
        // Skipping 13 leaves out the 8 reports at rest and the first 5 with the key held, while
        // attention is still climbing. The 5 averaged are the last ones before the key is let go.
        Assert.True(a.Skip(13).Take(5).Average() > topThreshold, "focused");
        // Pairs each report with the next one, so the limit applies to a single second's change.
        Assert.True(a.Zip(a.Skip(1)).Max(p => Math.Abs(p.First - p.Second)) < 0.35, "attention moves smoothly");
        // Left alone it wanders above and below the first level's threshold, seldom staying under it for the
        // 10 s after which play is paused for slipping attention.
        var resting = a.Skip(25).ToArray();
        double above = resting.Count(v => v >= threshold) / (double)resting.Length;
        Assert.InRange(above, 0.55, 0.95);
        Assert.Contains(resting, v => v < threshold);
        int longStretches = 0, run = 0;
        foreach (var v in resting)
        {
            run = v < threshold ? run + 1 : 0;
            // Testing for exactly 10 counts a long stretch once: 14 reports in a row under the
            // threshold add one, not five.
            if (run == 10) longStretches++;
        }
        Assert.True(longStretches <= 2, longStretches + " stretches of 10 s under the threshold in " + resting.Length + " s");

        // The relax key lets it sink clearly under the first level's threshold, and it comes back when let go.
        Input.SetKey(SimulatedHeadbandOverlay.RelaxKey, true);
        rig.Run(12);
        Assert.True(rig.host.IsTextVisible("Hold F7 to relax"));
        // The first 6 of the 12 s are left out while attention sinks, so the limit is applied to
        // the last 6 reports.
        var relaxed = reports.Of<float>("attention").Skip(a.Length + 6).ToArray();
        Assert.All(relaxed, v => Assert.True(v < threshold, v + " while relaxing"));
        Input.SetKey(SimulatedHeadbandOverlay.RelaxKey, false);
        rig.Run(60);
        // Skips the 12 s of relaxing and 12 s of recovery, then averages the remaining 48 reports.
        Assert.True(reports.Of<float>("attention").Skip(a.Length + 24).Average() > threshold, "back to rest");
    }

    [Fact]
    public void The_overlay_shows_only_while_a_simulated_headband_is_connected()
    {
        var (rig, _, heard) = Start();
        using var _rig = rig;
        SimulatedHeadbandOverlay.AddTo(rig.services);
        rig.Run(0.1);
        Assert.False(rig.host.IsTextVisible("Hold F9 to focus"));
        Connect(rig, rig.Sim.SecondGeneration, heard);
        rig.Run(0.1);
        Assert.True(rig.host.IsTextVisible("Simulated headband 2"));
        // The stream has not been started here, so there is no attention value and the line shows
        // dashes in its place.
        Assert.True(rig.host.IsTextVisible("Attention --"));
        rig.Sim.BreakLink();
        rig.Run(0.1);
        Assert.False(rig.host.IsTextVisible("Hold F9 to focus"));
    }

    [Fact]
    public void A_second_generation_headband_sends_nine_motion_values_blood_oxygen_and_heart_rate_and_no_mcuid()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.SecondGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Run(3.01);

        // A successful connect reports the plain address with "<0>" after it, so code comparing
        // addresses has to allow for that ending.
        Assert.Equal("succeeded " + rig.Sim.SecondGeneration.Address + "<0>", heard.Last());
        Assert.Equal(9, reports.Of<float[]>("motion")[^1].Length);
        var spo2 = reports.Of<int[]>("spo2")[^1];
        Assert.Equal(5, spo2.Length);
        Assert.NotEqual(0, spo2[2]);
        Assert.InRange(spo2[3], 90, 100);
        Assert.InRange(spo2[4], 50, 100);
        Assert.Contains(reports.Of<string>("version"), v => v.Contains('2') && !v.Contains('1'));
        Assert.Empty(reports.Of<string>("mcuid"));
    }

    [Fact]
    public void The_first_generation_mcuid_can_be_read_only_a_while_after_connecting()
    {
        var (rig, _, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        string address = rig.Sim.FirstGeneration.Address;
        // Asked straight after connecting, the id cannot be read yet; 1.5 s later it has at least
        // eight characters. Code that needs it has to wait or ask again.
        Assert.Equal("", rig.ble.getMCUID(address));
        rig.Run(1.5);
        Assert.True(rig.ble.getMCUID(address)!.Length >= 8);
    }

    [Fact]
    public void Lost_contact_bad_signal_and_an_upside_down_headband_show_in_the_reports()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Run(2.01);
        // Channels count from 0, so this lifts the fourth electrode while the other three keep
        // contact.
        rig.Sim.SetContact(3, false);
        rig.Run(1);
        Assert.Equal(new[] { true, true, true, false }, reports.Of<bool[]>("channels")[^1]);
        Assert.True(reports.Of<float[]>("impedance")[^1][3] / 1000 > 800);
        Assert.InRange(reports.Of<float[]>("impedance")[^1][0] / 1000, 100, 800);
        // A channel without contact swings far more than a good one, which the stream test holds
        // between 4 and 40.
        Assert.True(Std(reports.Of<float[]>("filtered")[^1], 3) > 100);

        // Takes contact from all four channels at once, and attention drops to 0 rather than
        // keeping its last value.
        rig.Sim.ContactLost = true;
        rig.Run(1);
        Assert.Equal(new bool[4], reports.Of<bool[]>("channels")[^1]);
        Assert.Equal(0f, reports.Of<float>("attention")[^1]);
        Assert.False(reports.Of<bool>("signalReady")[^1]);
        Assert.Contains("NaN", SimulatedHeadband.GetEnvironmentData(0), StringComparison.Ordinal);

        // Contact is restored before the bad signal is set, so the lost readiness checked below
        // cannot be blamed on missing contact.
        rig.Sim.ContactLost = false;
        rig.Sim.InvalidSignal = true;
        rig.Sim.UpsideDown = true;
        rig.Run(1);
        Assert.False(reports.Of<bool>("signalReady")[^1]);
        Assert.False(reports.Of<bool>("goodConnection")[^1]);
        // The second motion value carries the orientation by its sign: negative upside down, zero
        // or more when worn upright.
        Assert.True(reports.Of<float[]>("motion")[^1][1] < 0);
        Assert.Equal(15, rig.eeg.GetEnvironmentData().Split(',').Length);
    }

    [Fact]
    public void Dropped_and_stalled_frames_never_arrive_and_a_new_connection_ends_the_stall()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Sim.DropFrames(3);
        rig.Run(5.01);
        // Five frames were due and the first three were dropped, so two arrive.
        Assert.Equal(2, reports.Of<float[]>("filtered").Length);
        rig.Sim.Stalled = true;
        rig.Run(6);
        Assert.Equal(2, reports.Of<float[]>("filtered").Length);
        // A stall stops the data but not the link, so the connection status alone does not reveal
        // it.
        Assert.Equal(BLEController.CONNECTED, rig.ble.getDeviceConnectionStatus());

        rig.ble.disconnectBT(rig.Sim.FirstGeneration.ScanId);
        rig.Run(1);
        // Stalled is not reset by the test; the two further frames after this connect show that
        // the new connection ended it.
        Connect(rig, rig.Sim.FirstGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Run(2.01);
        Assert.Equal(4, reports.Of<float[]>("filtered").Length);
    }

    /// <summary>
    /// Each row is a label for the failure message, a script that sets up the fault, and the one
    /// callback expected. Null means that neither callback comes.
    /// </summary>
    public static TheoryData<string, Action<SimulatedHeadband>, string?> FailedConnects => new()
    {
        { "refused", s => s.ConnectOutcome = ConnectOutcome.Fail, "failed" },
        { "out of reach", s => s.FirstGeneration.InRange = false, "failed" },
        { "no answer", s => s.ConnectOutcome = ConnectOutcome.NoAnswer, null },
        { "bluetooth off", _ => BluetoothAdapter.Default.SetEnabled(false), "failed" },
    };

    [Theory]
    [MemberData(nameof(FailedConnects))]
    public void A_connect_that_does_not_succeed_reports_a_failure_or_nothing(string why, Action<SimulatedHeadband> script, string? report)
    {
        var (rig, _, heard) = Start();
        using var _rig = rig;
        script(rig.Sim);
        // Lets a scripted change such as Bluetooth going off take hold before the connect is
        // tried.
        rig.Settle();
        rig.ble.connectBT(rig.Sim.FirstGeneration.ScanId, a => heard.Add("succeeded"), null, a => heard.Add("failed"));
        rig.Run(8);

        // Leaves out the Bluetooth entries, which Start and the "bluetooth off" row add to the
        // same list.
        var got = heard.Where(h => !h.StartsWith("bluetooth", StringComparison.Ordinal)).ToArray();
        Assert.True(got.SequenceEqual(report is null ? Array.Empty<string>() : new[] { report }), why + ": " + string.Join(", ", got));
        // With no answer the attempt is still open after 8 s, so a caller has to keep its own time
        // limit.
        Assert.Equal(report is null ? BLEController.CONNECTING : BLEController.NOT_CONNECTED, rig.ble.getDeviceConnectionStatus());
    }

    [Fact]
    public void Bluetooth_switched_off_while_connected_reports_it_and_breaks_the_link()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Run(1.5);
        BluetoothAdapter.Default.SetEnabled(false);
        rig.Run(3);

        // Skips everything up to the switch-off, then requires exactly two entries in this order:
        // Bluetooth off first, the broken link after it.
        Assert.Equal(new[] { "bluetooth False", "broken " + rig.Sim.FirstGeneration.Address }, heard.SkipWhile(h => h != "bluetooth False"));
        Assert.False(rig.Sim.IsStreaming);
        // How many frames came before the link broke does not matter here, only that the count
        // stays the same for another 3 s.
        int frames = reports.Of<float[]>("filtered").Length;
        rig.Run(3);
        Assert.Equal(frames, reports.Of<float[]>("filtered").Length);
        Assert.True(BluetoothAdapter.Default.enable());
        rig.Settle();
        Assert.Equal("bluetooth True", heard.Last());
    }

    [Fact]
    public void Commands_are_acknowledged_late_when_slow_and_not_at_all_when_dropped()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.SecondGeneration, heard);
        // The stream is not started in this test, so the acknowledgements recorded can only come
        // from the commands sent here.
        rig.ble.sendCommand("COMMAND_DC_LEADOFF");
        rig.Run(0.5);
        Assert.Equal(new[] { "COMMAND_DC_LEADOFF_ACK" }, reports.Of<string>("ack"));

        rig.Sim.AckDelay = 4;
        rig.ble.sendCommand("COMMAND_AC_LEADOFF");
        // At 3 s the acknowledgement due after 4 s is still missing; the further 1.5 s bring the
        // time to 4.5 s and it has arrived.
        rig.Run(3);
        Assert.Single(reports.Of<string>("ack"));
        rig.Run(1.5);
        Assert.Equal("COMMAND_AC_LEADOFF_ACK", reports.Of<string>("ack")[^1]);

        rig.Sim.AckDelay = 0.2;
        // Only the next acknowledgement is dropped, so of the two commands sent the first stays
        // unanswered and the second is acknowledged as usual.
        rig.Sim.DropAcks(1);
        rig.ble.sendCommand("COMMAND_USE_2_CHANNELS");
        rig.ble.sendCommand("COMMAND_USE_4_CHANNELS");
        rig.Run(5);
        Assert.Equal(new[] { "COMMAND_DC_LEADOFF_ACK", "COMMAND_AC_LEADOFF_ACK", "COMMAND_USE_4_CHANNELS_ACK" }, reports.Of<string>("ack"));
    }

    [Fact]
    public void A_disconnect_is_reported_as_a_broken_link_and_ends_the_stream()
    {
        var (rig, reports, heard) = Start();
        using var _rig = rig;
        Connect(rig, rig.Sim.FirstGeneration, heard);
        rig.eeg.EEG_Start();
        rig.Run(2.01);
        rig.ble.disconnectBT(rig.Sim.FirstGeneration.ScanId);
        rig.Run(3);

        // A disconnect the caller asked for comes through the same "broken" callback as a lost
        // link, and it carries the address rather than the ScanId passed in.
        Assert.Equal("broken " + rig.Sim.FirstGeneration.Address, heard.Last());
        // The two frames from before the disconnect are all there are, though another 3 s have
        // passed.
        Assert.Equal(2, reports.Of<float[]>("filtered").Length);
        Assert.Null(rig.Sim.ConnectedDevice);
    }
}

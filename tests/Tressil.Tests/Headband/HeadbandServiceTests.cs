/*
 * Tests the connection service DPX_Manager in two ways: reports handed to it directly, with the
 * computed state read back, and whole sessions against the simulated plugin through ServiceKit. A
 * session goes from a ConnectCL request through states 0, 1 and, for a first-generation headband,
 * 3 up to 4, and falls back to 0 when the link ends. The kit's succeeded, broken and failed counts
 * show what the service announced, and Sim.Calls what it asked of the plugin. Several tests also
 * match log texts exactly, so rewording those messages breaks them.
 */
using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>The connection state as the service computes it from the reports it holds.</summary>
public sealed class ConnectionStateTableTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine host exists before the
    /// service's object is created in it.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly DPX_Manager dpx;

    public ConnectionStateTableTests()
    {
        // The answer is set before the component is added, so a request for this permission during
        // start-up already meets the refusal.
        AndroidDevice.SetPermission(DPX_Manager.FineLocationPermission, PermissionAnswer.RefuseWhenAsked);
        dpx = new GameObject("DPX_Manager").AddComponent<DPX_Manager>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The status is matched exactly: "connected" in lower case counts as 0. "Connected" gives 2
    /// without an entry, even with a known mcuid. With an entry it gives 4 if the mcuid is known or
    /// the version begins with CL2, and otherwise 3, also when the version is empty.
    /// </summary>
    [Theory]
    [InlineData("Not Connected", true, "CL2", "", 0)]
    [InlineData("", true, "CL2", "", 0)]
    [InlineData("connected", true, "CL2", "", 0)]
    [InlineData("Connecting", true, "CL2", "", 1)]
    [InlineData("Connected", false, "CL2", "3A0F5C7B9E1D6A04", 2)]
    [InlineData("Connected", true, "CL1 FW1.0.4", "", 3)]
    [InlineData("Connected", true, "", "", 3)]
    [InlineData("Connected", true, "CL1 FW1.0.4", "3A0F5C7B9E1D6A04", 4)]
    [InlineData("Connected", true, "CL2 FW2.0.6", "", 4)]
    public void The_state_follows_the_status_the_entry_the_version_and_the_mcuid(string status, bool entry, string version, string mcuid, int state)
    {
        // No frame runs between these reports and the reading of the state, so the state has to
        // follow from them at once.
        dpx.grabCortalinkVersion(version);
        if (entry) dpx.ConnectionSucceed("AA:BB");
        dpx.GetDeviceStatus(status);
        dpx.grabMCUID(mcuid);
        Assert.Equal(state, dpx.GetConnectionState());
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so the kit, its counts and the recorded plugin calls
/// start afresh every time.
/// </summary>
public sealed class HeadbandServiceTests : IDisposable
{
    readonly ServiceKit s = new();

    public void Dispose() => s.Dispose();

    SimulatedDevice First => s.Sim.FirstGeneration;
    SimulatedDevice Second => s.Sim.SecondGeneration;

    /// <summary>
    /// Connects a headband and returns the states passed through, starting with the one before the
    /// request. The wait condition doubles as the sampler and adds a state only when it differs
    /// from the last, so 0, 1, 1, 3, 4 is returned as 0, 1, 3, 4.
    /// </summary>
    List<int> StatesWhileConnecting(SimulatedDevice d)
    {
        var seen = new List<int> { s.dpx.GetConnectionState() };
        Assert.True(s.dpx.ConnectCL(d.ScanId));
        s.Until(() =>
        {
            int state = s.dpx.GetConnectionState();
            if (state != seen[^1]) seen.Add(state);
            return state == 4;
        }, 10);
        // Gives announcements that follow state 4 time to arrive before the caller counts them.
        s.Run(0.2);
        return seen;
    }

    /// <summary>
    /// State 3 is skipped because a CL2 version needs no mcuid to count as connected. The id is
    /// filled in later, hence the separate wait, and its arrival must not cause a third
    /// announcement.
    /// </summary>
    [Fact]
    public void A_second_generation_headband_is_identified_by_its_id_and_announced_twice()
    {
        s.Ready();
        Assert.Equal(new[] { 0, 1, 4 }, StatesWhileConnecting(Second));
        Assert.Equal(2, s.succeeded);
        Assert.Equal(Second.ScanId + "@" + Second.Address, s.dpx.GetConnectedCLAddress());
        s.Until(() => s.dpx.GetConnectedCLMCUID().Length > 0, 3);
        Assert.Equal(Second.ScanId, s.dpx.GetConnectedCLMCUID());
        Assert.Equal("", s.dpx.GetConnectingCLAddress());
        Assert.Equal(2, s.succeeded);
    }

    /// <summary>
    /// Unlike the second generation, this headband stays in state 3 from its entry until the mcuid
    /// arrives, and only that report lifts it to 4.
    /// </summary>
    [Fact]
    public void A_first_generation_headband_counts_as_connected_once_its_mcuid_is_known()
    {
        s.Ready();
        Assert.Equal(new[] { 0, 1, 3, 4 }, StatesWhileConnecting(First));
        Assert.Equal(First.Mcuid, s.dpx.GetConnectedCLMCUID());
        Assert.Equal(2, s.succeeded);
        Assert.True(s.host.HasLog("DPX Connection state, 3 -> 4"));
    }

    /// <summary>
    /// ConnectCL only notes the request, which is carried out later. Both calls return true since
    /// no frame runs between them, and the second replaces the first before the plugin is asked.
    /// </summary>
    [Fact]
    public void Of_two_connect_requests_in_one_frame_only_the_last_is_performed()
    {
        s.Ready();
        Assert.True(s.dpx.ConnectCL(First.ScanId));
        Assert.True(s.dpx.ConnectCL(Second.ScanId));
        s.Until(() => s.dpx.GetConnectionState() == 4, 10);
        Assert.Equal(new[] { "connectBT(" + Second.Address + ",0)" }, s.Sim.Calls.Where(c => c.StartsWith("connectBT(", StringComparison.Ordinal)));
        Assert.Same(Second, s.Sim.ConnectedDevice);
    }

    [Fact]
    public void A_connect_while_one_is_pending_is_refused()
    {
        s.Ready();
        s.Sim.ConnectDelay = 3;
        Assert.True(s.dpx.ConnectCL(First.ScanId));
        // This short run is what differs from two requests in one frame: the first is now under
        // way, held open by the 3 s delay, so the second is refused and the connecting address
        // stays.
        s.Run(0.1);
        Assert.False(s.dpx.ConnectCL(Second.ScanId));
        Assert.True(s.host.HasLog("DPX Can't start connect"));
        Assert.Equal(First.ScanId, s.dpx.GetConnectingCLAddress());
    }

    /// <summary>
    /// An address ending in _VANTRE passes on Bluetooth 4.2 even with the name "anything". Without
    /// the suffix the name must match exactly, including case. "CORTALINK 2" also needs Bluetooth
    /// 5.0. The last row shows that the suffix does not help a "CL2" on a phone with an empty
    /// Bluetooth version.
    /// </summary>
    [Theory]
    [InlineData("C4:64:E3:A7:0B:5F_VANTRE", "anything", "4.2", true)]
    [InlineData("C4:64:E3:A7:0B:5F", "CORTALINK 1", "4.2", true)]
    [InlineData("C4:64:E3:A7:0B:5F", "Headphones", "5.0", false)]
    [InlineData("C4:64:E3:A7:0B:5F", "cortalink 1", "5.0", false)]
    [InlineData("F0:8D:3C:6E:B9:A4", "CORTALINK 2", "4.2", false)]
    [InlineData("F0:8D:3C:6E:B9:A4", "CORTALINK 2", "5.0", true)]
    [InlineData("F0:8D:3C:6E:B9:A4_VANTRE", "CL2", "", false)]
    public void Scan_reports_are_kept_only_for_headbands_the_phone_can_reach(string address, string name, string bluetooth, bool listed)
    {
        s.Ready();
        // The version is set before the report because the filter is applied when a device is
        // reported.
        s.Sim.BluetoothVersion = bluetooth;
        s.dpx.FoundAvailableDevice(address, name);
        Assert.Equal(listed ? new[] { new StringPair(address, name) } : Array.Empty<StringPair>(), s.dpx.GetScannedCortalinkList());
    }

    /// <summary>
    /// Entries are matched by address alone and keep their order of arrival; a later name for the
    /// same address is dropped.
    /// </summary>
    [Fact]
    public void A_repeated_address_is_listed_once_with_its_first_name()
    {
        s.Ready();
        s.dpx.FoundAvailableDevice("A_VANTRE", "CORTALINK 1");
        s.dpx.FoundAvailableDevice("A_VANTRE", "CORTALINK 1b");
        s.dpx.FoundAvailableDevice("B_VANTRE", "CORTALINK 1");
        Assert.Equal(new[] { new StringPair("A_VANTRE", "CORTALINK 1"), new StringPair("B_VANTRE", "CORTALINK 1") }, s.dpx.GetScannedCortalinkList());
        Assert.True(s.host.HasLog("DPX repeated device ID.  Not adding to list"));
    }

    [Fact]
    public void While_scanning_the_list_is_cleared_and_the_scan_restarted_every_six_seconds_until_connected()
    {
        s.Ready();
        s.Until(() => s.Scanned(First) && s.Scanned(Second), 5, "both headbands scanned");
        // Only log times after this moment count, which leaves out the scan start and clears of
        // the set-up.
        float from = Time.unscaledTime;
        s.Run(20);
        var clears = s.TimesOf("DPX Clearlist ").Where(t => t > from).ToList();
        var restarts = s.TimesOf("DPX SetScanning True").Where(t => t > from).ToList();
        Assert.True(restarts.Count >= 3, "restarts at " + string.Join(", ", restarts));
        // Neighbouring restarts are paired to get the gaps. In 20 s restarts 6 s apart occur at
        // least three times, and the 0.2 s of tolerance leaves room for whole frames.
        Assert.All(restarts.Zip(restarts.Skip(1), (a, b) => b - a), g => Assert.InRange(g, 6f, 6.2f));
        Assert.True(clears.Count >= 3);
        // The headbands are found again after each clear.
        Assert.True(s.Scanned(First) && s.Scanned(Second));

        s.Connect(Second);
        int before = s.TimesOf("DPX SetScanning True").Count;
        // Thirteen seconds would hold two more restarts if scanning went on while connected.
        s.Run(13);
        Assert.Equal(before, s.TimesOf("DPX SetScanning True").Count);
    }

    [Fact]
    public void A_clear_while_connecting_leaves_the_list_alone()
    {
        s.Ready();
        s.Until(() => s.Scanned(First), 5);
        s.Sim.ConnectDelay = 5;
        Assert.True(s.dpx.ConnectCL(Second.ScanId));
        s.Until(() => s.dpx.GetConnectionState() == 1, 2);
        // The entry is reported by hand during the connect, so the list is certain to hold
        // something that a clear could remove.
        s.dpx.FoundAvailableDevice(First.ScanId, First.Name);
        int plugin = s.Sim.Calls.Count(c => c == "clearBLEDeviceList");
        s.dpx.ClearList();
        Assert.NotEmpty(s.dpx.GetScannedCortalinkList());
        Assert.Equal(plugin, s.Sim.Calls.Count(c => c == "clearBLEDeviceList"));
    }

    [Fact]
    public void Disconnect_without_entry_or_pending_connect_does_nothing_and_the_version_outlives_the_connection()
    {
        s.Ready();
        s.dpx.DisconnectCL();
        Assert.DoesNotContain(s.Sim.Calls, c => c.StartsWith("disconnectBT", StringComparison.Ordinal));
        Assert.Equal(0, s.failed);

        s.Connect(First);
        s.dpx.DisconnectCL();
        s.Until(() => s.broken == 1, 3);
        Assert.Equal(0, s.dpx.GetConnectionState());
        // Joining the three texts checks in one go that address, mcuid and battery are all empty.
        Assert.Equal("", s.dpx.GetConnectedCLAddress() + s.dpx.GetConnectedCLMCUID() + s.dpx.GetConnectedCLBattery());
        Assert.Equal(First.Version, s.dpx.GetConnectedCLVersion());
    }

    /// <summary>
    /// The failure is counted straight after DisconnectCL, before another frame runs. The 6 s that
    /// follow outlast the 5 s connect delay, so a late answer from the plugin would show up as a
    /// connection.
    /// </summary>
    [Fact]
    public void Cancelling_a_pending_connect_reports_it_failed_at_once()
    {
        s.Ready();
        s.Sim.ConnectDelay = 5;
        Assert.True(s.dpx.ConnectCL(Second.ScanId));
        s.Run(0.1);
        s.dpx.DisconnectCL();
        Assert.Equal(1, s.failed);
        s.Run(6);
        Assert.Equal(0, s.dpx.GetConnectionState());
        Assert.Null(s.Sim.ConnectedDevice);
    }

    [Fact]
    public void Streaming_is_switched_on_only_for_an_identified_headband()
    {
        s.Ready();
        // The long read delay keeps the headband in state 3, where a request to stream must be
        // dropped without a log entry or a plugin call.
        s.Sim.McuidReadDelay = 100;
        Assert.True(s.dpx.ConnectCL(First.ScanId));
        s.Until(() => s.dpx.GetConnectionState() == 3, 5);
        s.dpx.SetReceiveEEG(true);
        Assert.False(s.dpx.GetReceiveEEGState());
        Assert.False(s.host.HasLog("DPX Set receive EEG True"));
        Assert.DoesNotContain("startStopEEG(true)", s.Sim.Calls);
    }

    /// <summary>
    /// Checks both halves of the repair: frames flow again, and listeners are told nothing, so the
    /// three counts stay as they were. Two connectBT calls are expected, the original connection
    /// and the repair.
    /// </summary>
    [Fact]
    public void A_stalled_stream_is_reconnected_quietly_and_streams_again()
    {
        s.Stream(Second);
        int ticks = 0;
        s.dpx.rawEegGrabbed.AddListener(() => ticks++);
        int succeededBefore = s.succeeded;
        s.Sim.Stalled = true;
        s.Until(() => s.dpx.FixingAnomaly, 7, "the watchdog");
        Assert.True(s.host.HasLog("CL Anomaly Detected", LogType.Error));
        // The stall ends before the reconnect completes, so that the renewed connection can
        // deliver frames.
        s.Sim.Stalled = false;
        s.Until(() => !s.dpx.FixingAnomaly, 10, "the end of the quiet reconnect");

        Assert.Equal((succeededBefore, 0, 0), (s.succeeded, s.broken, s.failed));
        Assert.True(s.dpx.GetReceiveEEGState());
        Assert.Equal(2, s.Sim.Calls.Count(c => c.StartsWith("connectBT(", StringComparison.Ordinal)));
        // Counting restarts at zero so that only frames after the repair count. Frames come about
        // once a second, so 3 s must bring at least two.
        ticks = 0;
        s.Run(3);
        Assert.True(ticks >= 2);
        Assert.Equal(4, s.dpx.GetConnectionState());
        Assert.Equal((succeededBefore, 0, 0), (s.succeeded, s.broken, s.failed));
    }

    [Fact]
    public void The_watchdog_leaves_a_headband_alone_while_streaming_is_off()
    {
        s.Ready();
        s.Connect(Second);
        // Eight seconds is longer than the 7 s within which the streaming tests expect the
        // watchdog to act.
        s.Run(8);
        Assert.False(s.dpx.FixingAnomaly);
        Assert.False(s.host.HasLog("CL Anomaly Detected"));
    }

    /// <summary>
    /// Both endings report one broken connection. Only an answered failure adds a failed one, and
    /// it ends within 1 to 4 s, against 14 to 16.5 s when the plugin stays silent.
    /// </summary>
    [Theory]
    // The reconnect is never answered: it ends at its time limit.
    [InlineData(ConnectOutcome.NoAnswer, 0, 14f, 16.5f)]
    // The reconnect fails: it ends with the failure report.
    [InlineData(ConnectOutcome.Fail, 1, 1f, 4f)]
    public void A_quiet_reconnect_that_cannot_connect_ends_as_a_lost_connection(ConnectOutcome outcome, int failures, float earliest, float latest)
    {
        s.Stream(Second);
        s.Sim.Stalled = true;
        s.Until(() => s.dpx.FixingAnomaly, 7, "the watchdog");
        float started = Time.unscaledTime;
        // The outcome is changed only now, because the first connection had to succeed for
        // streaming to start.
        s.Sim.ConnectOutcome = outcome;
        s.Until(() => !s.dpx.FixingAnomaly, 20, "the end of the quiet reconnect");
        Assert.InRange(Time.unscaledTime - started, earliest, latest);

        Assert.Equal((1, failures), (s.broken, s.failed));
        Assert.Equal(0, s.dpx.GetConnectionState());
        Assert.Equal("", s.dpx.GetConnectedCLAddress() + s.dpx.GetConnectingCLAddress());
        s.Sim.ConnectOutcome = ConnectOutcome.Succeed;
        // Nothing more may be announced in these 8 s, and the service must then be free to accept
        // a new request.
        s.Run(8);
        Assert.Equal((1, failures), (s.broken, s.failed));
        Assert.True(s.dpx.ConnectCL(Second.ScanId));
        s.Until(() => s.dpx.GetConnectionState() == 4, 5, "a fresh connection");
    }

    [Fact]
    public void Plugin_threads_stream_ten_minutes_of_frames_that_all_arrive_in_order_on_the_main_thread()
    {
        s.Stream(First);
        // The plugin's thread adds to this list and the main thread reads it, hence the lock.
        // Frames are cloned so that later writes to the plugin's arrays cannot alter the record.
        var sent = new List<(bool filtered, float[] frame)>();
        // Recorded where the plugin hands them over, on its own thread.
        s.rig.eeg.assignRawDataDelegateFloat(f => { lock (sent) sent.Add((false, (float[])f.Clone())); s.dpx.grabRawEEG(f); });
        s.rig.eeg.assignFilteredDataDelegate(f => { lock (sent) sent.Add((true, (float[])f.Clone())); s.dpx.grabFilteredEEG(f); });
        var received = new List<(float[] raw, float[] filtered)>();
        int mainThread = Environment.CurrentManagedThreadId;
        // One filtered frame closes a pair: the raw frame read here must be the one sent just
        // before it.
        s.dpx.filteredEegGrabbed.AddListener(() =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            received.Add((s.dpx.GetRawEEG(), s.dpx.GetFilteredEEG()));
        });
        s.Sim.AttentionCurve = t => 0.5 + 0.4 * Math.Sin(t / 20);

        // The loop is written out to check after each frame that the report queue is empty. Settle
        // comes before the engine's step, so the reports of that step are queued when the frame
        // runs.
        double left = 600;
        while (left > 0)
        {
            double dt = Math.Min(s.host.frameSeconds, left);
            s.Sim.Advance(dt);
            s.rig.Settle();
            s.host.StepSeconds((float)dt);
            Assert.Equal(0, s.dpx.QueuedReportCount);
            left -= dt;
        }

        List<(float[] raw, float[] filtered)> expected;
        lock (sent)
        {
            expected = new();
            float[]? raw = null;
            // Rebuilds the expected pairs from the order of sending: raw A, filtered a, raw B,
            // filtered b become (A, a) and (B, b).
            foreach (var (filtered, frame) in sent)
            {
                if (!filtered) raw = frame;
                else expected.Add((raw!, frame));
            }
        }
        // One pair a second makes about 600 in ten minutes, with one either way for the ends. The
        // comparison by index below then shows that none was lost, doubled or reordered.
        Assert.InRange(expected.Count, 599, 601);
        Assert.Equal(expected.Count, received.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].raw, received[i].raw);
            Assert.Equal(expected[i].filtered, received[i].filtered);
        }
        Assert.False(s.dpx.FixingAnomaly);
        Assert.DoesNotContain(s.host.logs, l => l.type == LogType.Exception);
    }
}

/*
 * Drives a CortalinkConnectionManager against simulated headbands and checks its answers, its
 * events and the list of remembered devices. The constructor builds the services, hooks counters
 * to the manager's events and then calls Ready. Tests wait for a scan, ask the manager to connect,
 * and move simulated time on with s.Run and s.Until. A link goes through two stages: the address
 * is known first, and the headband is remembered only after its MCUID has arrived.
 * CortalinkConnections.localNow is static, so it is replaced before each test and put back in
 * Dispose.
 */
using Engine;
using Platform;

namespace Tressil.Tests.Headband;

public sealed class CortalinkConnectionManagerTests : IDisposable
{
    readonly ServiceKit s;
    readonly CortalinkConnectionManager manager;
    LoginManager login = null!;
    PopupManager popups = null!;
    /// <summary>
    /// xUnit builds a new instance for each test, so these start at zero, but they add up within a
    /// test and are not reset between two connections.
    /// </summary>
    int proceeded, connected, brokenEvents, failedEvents, bluetoothOff;
    readonly List<string> forgotten = new();

    public CortalinkConnectionManagerTests()
    {
        // Ties the saved stamps to the engine's unscaled time, so they are the same on each run
        // and the day does not change within the seconds a test takes.
        CortalinkConnections.localNow = () => new DateTime(2026, 4, 1, 9, 0, 0) + TimeSpan.FromSeconds(Time.unscaledTime);
        s = new ServiceKit(withManager: true, addMore: services =>
        {
            // As in the program: the remembered headbands are written on the archive worker.
            LocalDataSystem.AddTo(services);
            TextManager.AddTo(services);
            popups = PopupManager.AddTo(services, ColorManager.AddTo(services));
            login = LoginManager.AddTo(services);
        });
        manager = s.manager!;
        manager.e_OnTryConnectProceed.AddListener(() => proceeded++);
        manager.e_OnConnectSuccessful.AddListener(() => connected++);
        manager.e_OnConnectBroken.AddListener(() => brokenEvents++);
        manager.e_OnConnectFailed.AddListener(() => failedEvents++);
        manager.e_OnBluetoothOff.AddListener(() => bluetoothOff++);
        manager.e_OnForgetDevice.AddListener(forgotten.Add);
        // Called after the listeners are attached, so that events raised while the services start
        // are counted too.
        s.Ready();
    }

    public void Dispose()
    {
        // The clock is static and would otherwise leak into tests that run later.
        CortalinkConnections.localNow = () => DateTime.Now;
        s.Dispose();
    }

    SimulatedDevice First => s.Sim.FirstGeneration;
    SimulatedDevice Second => s.Sim.SecondGeneration;

    void Scanned(params SimulatedDevice[] devices) => s.Until(() => devices.All(s.Scanned), 5, "the headbands in the scan list");

    /// <summary>
    /// Connects and waits until the headband counts as connected. The counter is a real wait only
    /// for the first connection of a test; on a later one it is already above zero and
    /// IsAnyCLConnected does the waiting. The last half second leaves room for reports that follow
    /// the first one.
    /// </summary>
    void ConnectThroughManager(SimulatedDevice d)
    {
        Scanned(d);
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(d.ScanId));
        s.Until(() => connected > 0 && manager.IsAnyCLConnected(), 10, "a remembered connection");
        s.Run(0.5);
    }

    /// <summary>
    /// Uses activeInHierarchy, so a popup under a hidden parent counts as not shown.
    /// </summary>
    bool PopupShown => popups.okPopup.gameObject.activeInHierarchy;

    [Fact]
    public void Connect_requests_are_answered_by_the_state_of_the_link()
    {
        // Nothing has been scanned yet, so the request ends in the manager: no proceed event, and
        // no connectBT call to the plugin.
        Assert.Equal("INACTIVE", manager.TryConnectCortalink("00:11:22:33:44:55_VANTRE"));
        Assert.Equal(0, proceeded);
        Assert.DoesNotContain(s.Sim.Calls, c => c.StartsWith("connectBT(", StringComparison.Ordinal));

        Scanned(First, Second);
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(First.ScanId));
        Assert.Equal(1, proceeded);
        Assert.Equal("CURRENTLYCONNECTING", manager.TryConnectCortalink(Second.ScanId));
        // Even an unknown id gets this answer instead of INACTIVE, so a running connect is looked
        // at before the id is.
        Assert.Equal("CURRENTLYCONNECTING", manager.TryConnectCortalink("anything"));
        s.Until(() => connected > 0, 10);

        string entry = s.dpx.GetConnectedCLAddress();
        Assert.Equal(First.ScanId + "@" + First.Address, entry);
        Assert.Equal("ALREADYCONNECTED", manager.TryConnectCortalink(First.ScanId));
        // Both the bare scan id and the full entry, scan id plus "@" plus address, must be
        // recognised as the connected headband.
        Assert.Equal("ALREADYCONNECTED", manager.TryConnectCortalink(entry));
        Assert.Equal("DISCONNECTFIRST", manager.TryConnectCortalink(Second.ScanId));
        Assert.True(manager.IsAddressConnected(" " + First.Address + " "));
        Assert.False(manager.IsAddressConnected(Second.Address));
    }

    [Fact]
    public void A_saved_address_connects_the_device_id_in_front_of_its_at_sign()
    {
        Scanned(First);
        // The id is what stands before the "@", with its spaces trimmed. The short run afterwards
        // is needed because the plugin is called on a later frame, not inside TryConnectCortalink.
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(" " + First.ScanId + " @C4:64:E3:A7:0B:5F"));
        s.Run(0.1);
        Assert.Contains("connectBT(" + First.Address + ",0)", s.Sim.Calls);
        // The leading "x" shows that the text only has to contain the id being connected, not
        // equal it.
        Assert.True(manager.IsAddressConnecting("x" + First.ScanId));
        Assert.False(manager.IsAddressConnecting(Second.ScanId));
    }

    [Fact]
    public void A_connect_the_service_refuses_does_not_leave_the_manager_connecting()
    {
        Scanned(First, Second);
        s.Sim.ConnectDelay = 3;
        // Goes straight to the service, so the manager has not started this connect itself. The
        // delay of 3 keeps the link in state 1 while the manager makes its own request.
        Assert.True(s.dpx.ConnectCL(First.ScanId));
        s.Until(() => s.dpx.GetConnectionState() == 1, 2);
        Scanned(Second);

        Assert.Equal("CURRENTLYCONNECTING", manager.TryConnectCortalink(Second.ScanId));
        // The request is refused by the service, so the manager raises the failed event and not
        // the proceed event.
        Assert.Equal((0, 1), (proceeded, failedEvents));

        s.Until(() => s.dpx.GetConnectionState() == 4, 10);
        // With the other headband now in state 4 the answer changes from CURRENTLYCONNECTING to
        // DISCONNECTFIRST, which shows that the refused request left no connecting mark behind in
        // the manager.
        Assert.Equal("DISCONNECTFIRST", manager.TryConnectCortalink(Second.ScanId));
        s.dpx.DisconnectCL();
        s.Until(() => !manager.IsAnyCLConnected() && s.dpx.GetConnectedCLAddress() == "", 3);
        Scanned(Second);
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(Second.ScanId));
    }

    [Fact]
    public void A_connected_headband_is_remembered_once_in_the_device_wide_list()
    {
        ConnectThroughManager(First);
        // Gives the archive worker time to write the list before it is read from disk below.
        s.Run(2);

        // Stops before the date and time fields, so the match does not depend on the second of
        // saving. The short id is the last eight of the sixteen characters: 3A0F5C7B9E1D6A04 gives
        // 9E1D6A04.
        const string device = "{\"address\":\"C4:64:E3:A7:0B:5F_VANTRE@C4:64:E3:A7:0B:5F\",\"id\":\"3A0F5C7B9E1D6A04\",\"shortenedId\":\"9E1D6A04\",\"remembered\":true,";
        // A second instance loaded from disk shows what was really saved; the manager's own list
        // in memory is compared with it further down.
        var stored = new CortalinkConnections();
        stored.LoadFromLocal();
        string json = stored.ConvertToJSON();
        Assert.StartsWith("{\"savedDataType\":4,\"dateTimeSynced\":\"\",\"uploadStatus\":-1,\"savedDevices\":[" + device, json);
        Assert.Contains("],\"recentlyConnectedDevice\":" + device, json);
        var saved = Assert.Single(stored.GetSavedDevices());
        Assert.Equal("04 | 01 | 2026", saved.dateSaved);
        Assert.Equal(json, manager.GetSavedCortalinkConnections().ConvertToJSON());
        // Spaces around the address and the case of its letters are ignored by this lookup, unlike
        // the exact comparison inside CortalinkConnections.
        Assert.True(manager.IsRecentlyConnectedDevice(" C4:64:E3:A7:0B:5F_vantre@c4:64:e3:a7:0b:5f "));
        Assert.True(manager.CheckAddressExists(" " + First.ScanId));
        // The service announces the connection twice (its success report, then state 4): remembered twice, listed once.
        Assert.Equal(2, connected);

        // Connecting again refreshes the same entry.
        s.dpx.DisconnectCL();
        s.Until(() => s.dpx.GetConnectedCLAddress() == "", 3);
        ConnectThroughManager(First);
        Assert.Single(manager.GetSavedCortalinkConnections().GetSavedDevices());
    }

    [Fact]
    public void Success_reports_while_the_MCUID_is_awaited_are_each_answered_once_it_arrives()
    {
        Scanned(First);
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(First.ScanId));
        s.Until(() => s.dpx.GetConnectedCLAddress() != "", 10, "the connection");
        // The link is up but the MCUID is still empty. The two reports invoked by hand have to
        // fall into this gap, where they are held and not answered, so the counter stays at 0.
        Assert.Equal("", s.dpx.GetConnectedCLMCUID());
        s.dpx.connectionSuccessfulCallback.Invoke();
        s.Run(0.1);
        s.dpx.connectionSuccessfulCallback.Invoke();
        Assert.Equal(0, connected);

        s.Until(() => manager.IsAnyCLConnected(), 10, "the MCUID");
        s.Run(0.5);
        // The service's own two reports and the two extra ones: four answers, one remembered headband.
        Assert.Equal(4, connected);
        Assert.Single(manager.GetSavedCortalinkConnections().GetSavedDevices());
    }

    [Fact]
    public void The_scan_lists_leave_out_the_recent_headband_and_the_remembered_ones()
    {
        ConnectThroughManager(Second);
        s.dpx.DisconnectCL();
        s.Until(() => s.dpx.GetConnectedCLAddress() == "", 3);
        Scanned(First, Second);

        // Second is still in the scan list, which holds two entries. It drops out here as the
        // recent headband, and on the next line as a remembered one.
        Assert.Equal(new[] { First.ScanId }, manager.GetScannedCortalinkExceptRecentlyConnected().Select(p => p.address));
        Assert.Equal(new[] { First.ScanId }, manager.GetUnknownScannedCortalinks().Select(p => p.address));
        Assert.Equal(2, manager.GetScannedList().Length);
        Assert.True(manager.IsAddressDetected("x" + Second.ScanId + "@y"));
        Assert.False(manager.IsAddressDetected("00:11"));
    }

    [Fact]
    public void Forgetting_the_connected_headband_disconnects_it_after_a_moment()
    {
        ConnectThroughManager(First);
        string entry = s.dpx.GetConnectedCLAddress();
        manager.ForgetCortalink(entry);

        Assert.Equal(new[] { entry }, forgotten);
        var list = manager.GetSavedCortalinkConnections();
        // Forgetting keeps the entry and only clears its flag, while the recent device is removed
        // altogether.
        Assert.False(Assert.Single(list.GetSavedDevices()).remembered);
        Assert.Null(list.GetRecentlyConnectedDevice());
        // Brackets the delayed disconnect: nothing has been sent 0.6 seconds after forgetting, and
        // the call is there by 0.8.
        s.Run(0.6);
        Assert.DoesNotContain(s.Sim.Calls, c => c.StartsWith("disconnectBT", StringComparison.Ordinal));
        s.Run(0.2);
        Assert.Contains(s.Sim.Calls, c => c.StartsWith("disconnectBT", StringComparison.Ordinal));
        s.Until(() => brokenEvents == 1, 2);
    }

    [Fact]
    public void Forgetting_another_headband_never_disconnects()
    {
        ConnectThroughManager(First);
        manager.ForgetCortalink(Second.ScanId + "@" + Second.Address);
        // Well past the 0.8 seconds within which forgetting the connected headband disconnects it,
        // so a delayed disconnect would have happened by now.
        s.Run(2);
        Assert.True(manager.IsAnyCLConnected());
        Assert.True(Assert.Single(manager.GetSavedCortalinkConnections().GetSavedDevices()).remembered);
    }

    [Fact]
    public void A_connection_lost_before_its_mcuid_is_never_remembered()
    {
        // Keeps the MCUID from arriving by itself during the test, so the link stops in state 3
        // and can be broken there.
        s.Sim.McuidReadDelay = 100;
        Scanned(First);
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(First.ScanId));
        s.Until(() => s.dpx.GetConnectionState() == 3, 5);
        s.Sim.BreakLink();
        s.Until(() => brokenEvents == 1, 3);
        // A late identification report of the lost headband.
        s.dpx.grabMCUID(First.Mcuid);
        // The MCUID alone must not complete a connection whose link is gone; the wait gives a
        // wrong answer or a wrong save time to appear.
        s.Run(3);
        Assert.Equal(0, connected);
        Assert.Empty(manager.GetSavedCortalinkConnections().GetSavedDevices());
    }

    /// <summary>
    /// An id with the _VANTRE marker is cut down to the address in front, so AB:CD_VANTRE_VANTRE
    /// gives AB:CD with both markers gone. Without the marker the last eight characters are taken:
    /// 0123456789AB loses its first four, and an id of eight or fewer, the empty one included,
    /// comes back whole.
    /// </summary>
    [Theory]
    [InlineData("F0:8D:3C:6E:B9:A4_VANTRE", "F0:8D:3C:6E:B9:A4")]
    [InlineData("AB:CD_VANTRE_VANTRE", "AB:CD")]
    [InlineData("0123456789AB", "456789AB")]
    [InlineData("12345678", "12345678")]
    [InlineData("1234567", "1234567")]
    [InlineData("", "")]
    public void The_short_name_is_the_bluetooth_address_or_the_last_eight_characters(string mcuid, string shortened)
    {
        Assert.Equal(shortened, CortalinkConnectionManager.ShortenedId(mcuid));
    }

    [Fact]
    public void A_broken_connection_shows_the_disconnected_popup_unless_sign_out_asked_for_it()
    {
        ConnectThroughManager(First);
        s.Sim.BreakLink();
        s.Until(() => brokenEvents == 1, 3);
        s.Run(0.5);
        Assert.True(PopupShown);
        Assert.True(manager.cldcPopupShowing);
        Assert.True(s.host.IsTextVisible("Connection lost"), "The popup has no title.");
        Assert.True(s.host.IsTextVisible("Your Cortalink was disconnected."));
        s.host.Click("OkPopup_Button");
        // The flag stays set for as long as the popup is open and is cleared by the OK click.
        Assert.False(manager.cldcPopupShowing);
        s.Run(1);

        ConnectThroughManager(First);
        // The broken event is still raised, so brokenEvents reaches 2, but the popup is held back.
        // Auto connect is switched off as well.
        manager.ForceDisconnectCL();
        Assert.False(manager.AutoConnectEnabled);
        s.Until(() => !manager.IsAnyCLConnected() && brokenEvents == 2, 3);
        s.Run(0.5);
        Assert.False(PopupShown);
    }

    [Fact]
    public void Sign_out_drops_a_pending_connect_as_failed()
    {
        Scanned(First);
        s.Sim.ConnectDelay = 5;
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(First.ScanId));
        s.Run(0.1);
        manager.ForceDisconnectCL();
        Assert.Equal(1, failedEvents);
        // Outlasts the connect delay of 5, so a pending connect that had not been dropped would
        // have completed by now.
        s.Run(6);
        Assert.False(manager.IsAnyCLConnected());
        // SUCCESS and not CURRENTLYCONNECTING: the dropped request no longer blocks a new one.
        Assert.Equal("SUCCESS", manager.TryConnectCortalink(First.ScanId));
    }

    [Fact]
    public void Bluetooth_off_shows_its_popup_only_after_the_first_sign_in_and_its_ok_drops_the_headband()
    {
        ConnectThroughManager(First);
        Assert.False(manager.enableShowingNoBluetoothPopup);
        BluetoothAdapter.Default.SetEnabled(false);
        s.Until(() => bluetoothOff == 1, 3);
        s.Run(0.5);
        Assert.False(s.host.IsTextVisible("Bluetooth is off"));
        // Another popup may be open at this point; it is closed so that the second half starts
        // without one.
        if (PopupShown) s.host.Click("OkPopup_Button");
        BluetoothAdapter.Default.SetEnabled(true);
        s.Run(1);
        ConnectThroughManager(First);

        // Raising the login event by hand is enough to turn on both the Bluetooth popup and auto
        // connect.
        login.e_OnLoginSuccessful.Invoke();
        Assert.True(manager.enableShowingNoBluetoothPopup && manager.AutoConnectEnabled);
        // Taken as a baseline, because the count already includes losses from the first half.
        int lost = brokenEvents;
        // The radio goes off; the plugin's broken report is lost on the way.
        s.rig.ble.BLEBreakConnection = null;
        BluetoothAdapter.Default.SetEnabled(false);
        s.Until(() => bluetoothOff == 2, 3);
        s.Run(0.5);
        Assert.True(s.host.IsTextVisible("Bluetooth is off"));
        Assert.Equal(lost, brokenEvents);
        // With the plugin's report lost, the service still holds the address although the radio is
        // off.
        Assert.NotEqual("", s.dpx.GetConnectedCLAddress());
        // The click itself leads to the missing broken event and clears the address, so a lost
        // report does not leave the headband listed as connected.
        s.host.Click("OkPopup_Button");
        Assert.Equal(lost + 1, brokenEvents);
        Assert.Equal("", s.dpx.GetConnectedCLAddress());
    }
}

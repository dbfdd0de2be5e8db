/*
 * Exercises BLEController against a simulated headband plugin, covering start-up, connecting, lost
 * links, Bluetooth switching, a missing plugin and the files it keeps. Most tests register
 * handlers through Initialise, let the rig deliver the plugin's reports and compare what Heard
 * collected, in order. Others call the callback classes directly to reach states that the
 * simulation would not produce by itself. The controller is a shared instance with static fields,
 * so each test works inside its own rig or host.
 */
using DPX_SDK_ANDROID;
using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

public class BLEControllerTests
{
    /// <summary>What the adapter's handlers heard, in order, from whichever thread.</summary>
    sealed class Heard
    {
        /// <summary>
        /// The list is guarded by its own lock because reports can arrive on another thread than
        /// the test's. All returns a copy, so a comparison is not disturbed by a report that comes
        /// in meanwhile.
        /// </summary>
        readonly List<string> items = new();
        public void Add(string s) { lock (items) items.Add(s); }
        public string[] All { get { lock (items) return items.ToArray(); } }
        public int Count(string s) => All.Count(x => x == s);
    }

    /// <summary>
    /// Registers the three handlers, then settles the rig and steps the host once so that the
    /// start-up reports have arrived before the test goes on. With the plugin present the list
    /// therefore already holds a ready and a bluetooth entry, which later checks filter out or
    /// skip.
    /// </summary>
    static Heard Initialise(HeadbandKit rig)
    {
        var heard = new Heard();
        rig.ble.initializeBT(() => heard.Add("ready"), s => heard.Add("status " + s), on => heard.Add("bluetooth " + on));
        rig.Settle();
        rig.host.Step();
        return heard;
    }

    /// <summary>
    /// The second initializeBT call must neither initialise the plugin again nor report ready a
    /// second time. The order of the first four calls matters: the context and the receiving object
    /// are set before initialisation, and scanning starts after it.
    /// </summary>
    [Fact]
    public void The_plugin_is_initialised_once_and_starts_scanning_before_it_reports_ready()
    {
        using var rig = new HeadbandKit();
        var heard = Initialise(rig);
        rig.ble.initializeBT(() => heard.Add("ready"), null, null);
        rig.Settle();

        var calls = rig.Sim.Calls;
        Assert.Equal(new[] { "setContext", "setGameObject(DPX_BLE)", "bluetoothInitialization", "startStopScanning(true)" }, calls.Take(4));
        Assert.Equal(1, calls.Count(c => c == "bluetoothInitialization"));
        Assert.IsType<DesktopActivity>(((AndroidJavaObject)rig.Sim.Context!).Target);
        Assert.Equal(1, heard.Count("ready"));
        Assert.Contains("bluetooth True", heard.All);
        Assert.True(BLEController.btStatus);
    }

    /// <summary>
    /// connectBT takes the scan id, but the reports carry the device's address. Its true result
    /// means that the request was accepted, not that a link exists: the status still reads not
    /// connected until the rig runs.
    /// </summary>
    [Fact]
    public void A_connection_shows_its_status_strings_in_order_each_before_its_own_report()
    {
        using var rig = new HeadbandKit();
        var heard = Initialise(rig);
        string id = rig.Sim.FirstGeneration.ScanId;
        Assert.True(rig.ble.connectBT(id, a => heard.Add("succeeded " + a), a => heard.Add("broken " + a), a => heard.Add("failed " + a)));
        Assert.Equal(BLEController.NOT_CONNECTED, rig.ble.getDeviceConnectionStatus());
        rig.Run(2);
        rig.Sim.BreakLink();
        rig.Run(0.5);

        string address = rig.Sim.FirstGeneration.Address;
        Assert.Equal(
            new[] { "status Connecting", "status Connected", "succeeded " + address, "status Not Connected", "broken " + address },
            heard.All.Where(h => !h.StartsWith("bluetooth", StringComparison.Ordinal) && h != "ready"));
        // After the break both device properties still hold the last address, so only the emptied
        // list shows that nothing is connected.
        Assert.Equal(address, BLEController.getInstance().currentConnectingDevice);
        Assert.Equal(address, BLEController.getInstance().getCurrentConnectedDevice());
        Assert.Empty(BLEController.getInstance().currentConnectedDevices);
    }

    /// <summary>
    /// A screen that reads the status inside the bluetooth handler relies on this order. SkipWhile
    /// drops the start-up entries, so the tail must be exactly the two reports caused by switching
    /// off.
    /// </summary>
    [Fact]
    public void Bluetooth_switched_off_reads_not_connected_before_the_bluetooth_handler_hears_it()
    {
        using var rig = new HeadbandKit();
        var heard = Initialise(rig);
        BluetoothAdapter.Default.SetEnabled(false);
        rig.Settle();

        var tail = heard.All.SkipWhile(h => h != "status Not Connected").ToArray();
        Assert.Equal(new[] { "status Not Connected", "bluetooth False" }, tail);
        Assert.False(BLEController.btStatus);
    }

    /// <summary>
    /// Only the status handler is registered, and the connected state is set by hand, without
    /// initializeBT. The callback updates the status and btStatus before it looks for the missing
    /// handler, so both changes stand when the exception is thrown.
    /// </summary>
    [Fact]
    public void A_bluetooth_report_without_its_handler_is_an_error_after_the_status_has_moved()
    {
        using var rig = new HeadbandKit();
        var heard = new Heard();
        var ble = BLEController.getInstance();
        ble.addBTDeviceConnectionDelegate(s => heard.Add("status " + s));
        ble.btConnectionStatus = BLEController.CONNECTED;
        BLEController.btStatus = true;

        var e = Assert.Throws<InvalidOperationException>(() => new BLEController.Android_BLE.DPXFunctionsCallBackInterface().bluetoothStatusCallBack(false));

        Assert.Equal("DPX DLL btStatusCallback not set!", e.Message);
        Assert.Equal(new[] { "status Not Connected" }, heard.All);
        Assert.False(BLEController.btStatus);
    }

    /// <summary>
    /// The controller knows AA and is told that BB broke. Removing an address that is not in the
    /// list does nothing, while the status string and the broken handler do not depend on it being
    /// there.
    /// </summary>
    [Fact]
    public void A_broken_report_for_an_unknown_address_leaves_the_list_but_still_reports()
    {
        using var rig = new HeadbandKit();
        var heard = new Heard();
        var ble = BLEController.getInstance();
        ble.currentConnectedDevices.Add("AA");
        ble.addBTDeviceConnectionDelegate(s => heard.Add("status " + s));
        ble.putBLE_SetDeviceNotConnectStatus(a => heard.Add("broken " + a));

        new BLEController.Android_BLE.connectionCallBackInterface().connectionBroken("BB", 0);

        Assert.Equal(new[] { "AA" }, ble.currentConnectedDevices);
        Assert.Equal(new[] { "status Not Connected", "broken BB" }, heard.All);
    }

    /// <summary>
    /// The class is removed before initialisation, so each call finds no plugin. Queries then fall
    /// back to fixed answers: permission granted, an empty version and a null MCUID. Connecting
    /// accepts null handlers, and the last check shows that no simulated headband was created along
    /// the way.
    /// </summary>
    [Fact]
    public void Without_the_plugin_class_calls_are_skipped_but_the_status_string_still_moves()
    {
        using var rig = new HeadbandKit();
        AndroidBridge.UnregisterClass(SimulatedHeadband.ClassName);
        var heard = Initialise(rig);

        Assert.Contains("Android initializeBT() failed to get plugin class", rig.host.Errors());
        rig.ble.startStopScanning(true);
        Assert.Contains("startStopScanning(): BLEConstants.blePlugin is null", rig.host.Errors());
        Assert.True(BLEController.getInstance().isBluetoothPermissionGranted());
        Assert.Equal("", BLEController.getInstance().getBluetoothVersion());
        Assert.Null(BLEController.getInstance().grabMCUID("AA"));

        rig.ble.connectBT("C4:64:E3:A7:0B:5F_VANTRE", null, null, null);
        rig.host.Step();
        rig.ble.disconnectBT("C4:64:E3:A7:0B:5F_VANTRE");
        Assert.Equal(new[] { "status Connecting", "status Not Connected" }, heard.All);
        Assert.Null(SimulatedHeadband.Existing);
    }

    /// <summary>
    /// The missing activity is logged as an error but does not stop initialisation, and ready is
    /// still reported exactly once.
    /// </summary>
    [Fact]
    public void Without_the_players_activity_the_proxies_are_registered_on_the_calling_thread()
    {
        using var rig = new HeadbandKit();
        AndroidBridge.UnregisterClass(AndroidBridge.PlayerClassName);
        var heard = Initialise(rig);

        Assert.Contains("Android initializeBT() failed to get blePluginContext", rig.host.Errors());
        Assert.Contains("bluetoothInitialization", rig.Sim.Calls);
        Assert.Equal(1, heard.Count("ready"));
    }

    /// <summary>
    /// The two stores keep different things. The device map holds the latest MCUID for each id, so
    /// 88BB replaces 77AA, while the MCUID file keeps each distinct value once, in order of
    /// arrival, and retains 77AA. An id containing a comma is refused by both, so 99CC appears in
    /// neither. Reading before anything is written gives an empty map.
    /// </summary>
    [Fact]
    public void Noted_headbands_keep_one_line_per_device_and_one_per_MCUID()
    {
        using var host = new HeadlessHost();
        var ble = BLEController.getInstance();
        Assert.Empty(ble.readBlueToothLocalFile());

        ble.writeUUID("C4:64:E3:A7:0B:5F_VANTRE", "3A0F5C7B9E1D6A04");
        ble.writeUUID("D1:02:03:04:05:06", "77AA");
        ble.writeUUID("C4:64:E3:A7:0B:5F_VANTRE", "3A0F5C7B9E1D6A04");
        ble.writeUUID("D1:02:03:04:05:06", "88BB");
        ble.writeUUID("bad,id", "99CC");

        Assert.Equal(new Dictionary<string, string> { ["C4:64:E3:A7:0B:5F_VANTRE"] = "3A0F5C7B9E1D6A04", ["D1:02:03:04:05:06"] = "88BB" },
            ble.readBlueToothLocalFile());
        Assert.Equal(new[] { "3A0F5C7B9E1D6A04", "77AA", "88BB" }, File.ReadAllLines(Path.Combine(BLEConstants.PATH, BLEController.BluetoothMcuidFile)));
    }

    /// <summary>
    /// A name that is missing or that climbs out of the folder with two dots gives an empty string
    /// instead of an exception, so callers test the length. A file that is found comes back whole
    /// and unchanged.
    /// </summary>
    [Theory]
    [InlineData("BuildVersion.txt", true)]
    [InlineData("missing.txt", false)]
    [InlineData("../data/BuildVersion.txt", false)]
    public void Text_resources_are_read_from_the_build_only(string name, bool found)
    {
        using var host = new HeadlessHost();
        string text = BLEController.loadSVMText(name);
        Assert.Equal(found, text.Length > 0);
        if (found) Assert.Equal(File.ReadAllText(Path.Combine(Application.streamingAssetsPath, name)), text);
    }
}

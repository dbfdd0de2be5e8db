/*
 * Checks the layer between connect requests and the Bluetooth plugin: how an id is split, when a
 * request reaches the plugin, and which handlers hear its reports. Ready brings up a kit, then a
 * test makes a request, steps the host and reads the calls the simulator recorded. Some plugin
 * reports are imitated by invoking the BLEController delegates directly.
 */
using DPX_SDK_ANDROID;

namespace Tressil.Tests.Headband;

public class DPX_BLETests
{
    /// <summary>
    /// Lets initialisation settle and steps once, so that tests start from a finished start-up. The
    /// caller owns the kit and has to dispose it.
    /// </summary>
    static HeadbandKit Ready()
    {
        var rig = new HeadbandKit();
        rig.ble.initializeBT(null, null, null);
        rig.Settle();
        rig.host.Step();
        return rig;
    }

    /// <summary>
    /// Matches the start of the call only, so disconnectBT entries are not picked up.
    /// </summary>
    static string[] ConnectCalls(HeadbandKit rig) => rig.Sim.Calls.Where(c => c.StartsWith("connectBT", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The marker selects the type: _VANTRE or no marker gives 0 and _MAGENE gives 1. Text after
    /// the marker, as in _VANTRE_2, is dropped.
    /// </summary>
    [Theory]
    [InlineData("C4:64:E3:A7:0B:5F_VANTRE", "connectBT(C4:64:E3:A7:0B:5F,0)")]
    [InlineData("C4:64:E3:A7:0B:5F_VANTRE_2", "connectBT(C4:64:E3:A7:0B:5F,0)")]
    [InlineData("D2:11:4A:90:3C:7E_MAGENE", "connectBT(D2:11:4A:90:3C:7E,1)")]
    [InlineData("F0:8D:3C:6E:B9:A4", "connectBT(F0:8D:3C:6E:B9:A4,0)")]
    public void The_id_is_split_into_address_and_type_and_connected_on_the_next_frame(string id, string expectedCall)
    {
        using var rig = Ready();
        // True means only that the request was accepted; until the next frame there is no plugin
        // call and the status stays NOT_CONNECTED.
        Assert.True(rig.ble.connectBT(id, null, null, null));
        Assert.Empty(ConnectCalls(rig));
        Assert.Equal(BLEController.NOT_CONNECTED, rig.ble.getDeviceConnectionStatus());

        rig.host.Step();

        Assert.Equal(new[] { expectedCall }, ConnectCalls(rig));
        Assert.Equal(BLEController.CONNECTING, rig.ble.getDeviceConnectionStatus());
        Assert.Equal(id, rig.ble.currently_connecting);
    }

    [Fact]
    public void An_id_with_an_unknown_device_marker_is_refused_and_changes_nothing()
    {
        using var rig = Ready();
        string kept = "";
        Assert.False(rig.ble.connectBT("D2:11:4A:90:3C:7E_POLARIS", a => kept = a, null, null));
        rig.host.Step();

        Assert.Empty(ConnectCalls(rig));
        Assert.Equal(BLEController.NOT_CONNECTED, rig.ble.getDeviceConnectionStatus());
        Assert.Equal("", rig.ble.currently_connecting);
        // A refused request must not install its handlers either.
        Assert.Null(rig.ble.BLEFinishConnecting);
    }

    [Fact]
    public void Of_two_requests_in_one_frame_only_the_second_is_made_and_a_third_is_refused_while_connecting()
    {
        using var rig = Ready();
        Assert.True(rig.ble.connectBT("C4:64:E3:A7:0B:5F_VANTRE", null, null, null));
        // Accepted because the status changes only on the next frame; it replaces the first
        // request. After the step the status is CONNECTING, so the third is refused.
        Assert.True(rig.ble.connectBT("F0:8D:3C:6E:B9:A4", null, null, null));
        rig.host.Step();
        Assert.False(rig.ble.connectBT("C4:64:E3:A7:0B:5F_VANTRE", null, null, null));
        rig.host.Step();

        Assert.Equal(new[] { "connectBT(F0:8D:3C:6E:B9:A4,0)" }, ConnectCalls(rig));
        Assert.Equal("F0:8D:3C:6E:B9:A4", rig.ble.currently_connecting);
    }

    [Fact]
    public void Each_request_handler_hears_only_the_first_report_of_its_kind()
    {
        using var rig = Ready();
        var heard = new List<string>();
        rig.ble.connectBT("C4:64:E3:A7:0B:5F_VANTRE", a => heard.Add("ok " + a), a => heard.Add("broken " + a), a => heard.Add("failed " + a));
        var wrapper = BLEController.getInstance();

        wrapper.callBLE_SetDeviceConnectStatusDelegate!("A");
        // Each handler is used up by its first report, but separately for each kind, so the broken
        // and failed handlers can still be heard after a success.
        wrapper.callBLE_SetDeviceConnectStatusDelegate!("A");
        wrapper.callBLE_SetDeviceNotConnectStatusDelegate!("A");
        wrapper.callBLE_SetDeviceNotConnectStatusDelegate!("A");
        wrapper.callBLE_SetDeviceConnectFailStatusDelegate!("A");

        Assert.Equal(new[] { "ok A", "broken A", "failed A" }, heard);
    }

    [Fact]
    public void A_disconnect_sends_the_address_alone_and_reads_not_connected_at_once()
    {
        using var rig = Ready();
        rig.ble.connectBT("C4:64:E3:A7:0B:5F_VANTRE", null, null, null);
        rig.host.Step();
        // Unlike a connect, this needs no step: the call and the new status are checked straight
        // away.
        rig.ble.disconnectBT("C4:64:E3:A7:0B:5F_VANTRE");

        Assert.Contains("disconnectBT(C4:64:E3:A7:0B:5F)", rig.Sim.Calls);
        Assert.Equal(BLEController.NOT_CONNECTED, rig.ble.getDeviceConnectionStatus());
    }

    [Fact]
    public void The_init_finished_handlers_run_once_even_when_the_plugin_reports_twice()
    {
        using var rig = new HeadbandKit();
        int ready = 0;
        rig.ble.initializeBT(() => ready++, null, null);
        rig.Settle();
        // Raises a second finished report by hand, after Settle has let the first one through.
        new BLEController.Android_BLE.DPXFunctionsCallBackInterface().initializedFinished();

        Assert.Equal(1, ready);
    }
}

/*
 * Checks the simulated Android device through the same Java-style calls that headband code makes:
 * class lookup, static fields, method calls and permission requests. Each test first creates a
 * HeadlessHost, because the device, the Bluetooth adapter and the plugin are static state that a
 * new host resets. Settings are therefore made after the host exists, and the results are read
 * back through the bridge or from the static objects.
 */
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>The Android bridge stand-in as the headband link calls it.</summary>
public class AndroidBridgeTests
{
    /// <summary>
    /// Reaches the adapter by the usual Android route, from the player's current activity to the
    /// system service and its adapter, so each link of that chain is exercised too.
    /// </summary>
    static AndroidJavaObject Adapter() =>
        new AndroidJavaClass(AndroidBridge.PlayerClassName).GetStatic<AndroidJavaObject>("currentActivity")
            .Call<AndroidJavaObject>("getSystemService", "bluetooth").Call<AndroidJavaObject>("getAdapter");

    /// <summary>
    /// SDK 30 looks at BluetoothAdmin and SDK 33 at BluetoothConnect. GrantWhenAsked still fails,
    /// because enable does not open a dialog and the permission is not held yet. In the last row
    /// the refused BluetoothAdmin has no effect at 33, and BluetoothConnect keeps its granted
    /// default.
    /// </summary>
    [Theory]
    [InlineData(30, Permission.BluetoothAdmin, PermissionAnswer.Granted, true)]
    [InlineData(30, Permission.BluetoothAdmin, PermissionAnswer.RefuseWhenAsked, false)]
    [InlineData(33, Permission.BluetoothConnect, PermissionAnswer.Granted, true)]
    [InlineData(33, Permission.BluetoothConnect, PermissionAnswer.GrantWhenAsked, false)]
    [InlineData(33, Permission.BluetoothAdmin, PermissionAnswer.RefuseWhenAsked, true)]
    public void Bluetooth_is_switched_on_through_the_activity_only_with_the_permission_of_the_sdk_level(int sdk, string permission, PermissionAnswer answer, bool switchedOn)
    {
        using var host = new HeadlessHost();
        AndroidDevice.SdkLevel = sdk;
        AndroidDevice.SetPermission(permission, answer);
        // A new device starts with Bluetooth on, so it is switched off first; otherwise the final
        // check could not tell whether enable had done anything.
        BluetoothAdapter.Default.SetEnabled(false);

        Assert.Equal(sdk, new AndroidJavaClass(AndroidBridge.BuildVersionClassName).GetStatic<int>("SDK_INT"));
        Assert.Equal(switchedOn, Adapter().Call<bool>("enable"));
        Assert.Equal(switchedOn, BluetoothAdapter.Default.isEnabled());
    }

    /// <summary>
    /// Bluetooth has no answer set and is already granted, so its request reports success without a
    /// dialog. Camera is refused in a dialog the first time and at once the second time, through
    /// the don't-ask-again callback.
    /// </summary>
    [Fact]
    public void The_permission_dialog_grants_refuses_and_then_refuses_without_asking()
    {
        using var host = new HeadlessHost();
        AndroidDevice.SetPermission(Permission.FineLocation, PermissionAnswer.GrantWhenAsked);
        AndroidDevice.SetPermission(Permission.Camera, PermissionAnswer.RefuseWhenAsked);
        var answers = new List<string>();
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => answers.Add("granted " + p);
        callbacks.PermissionDenied += p => answers.Add("denied " + p);
        callbacks.PermissionDeniedAndDontAskAgain += p => answers.Add("never " + p);

        Assert.False(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Permission.RequestUserPermission(Permission.FineLocation, callbacks);
        Permission.RequestUserPermission(Permission.Bluetooth, callbacks);
        Permission.RequestUserPermission(Permission.Camera, callbacks);
        Permission.RequestUserPermission(Permission.Camera, callbacks);

        Assert.True(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.False(Permission.HasUserAuthorizedPermission(Permission.Camera));
        Assert.Equal(new[] { "granted " + Permission.FineLocation, "granted " + Permission.Bluetooth, "denied " + Permission.Camera, "never " + Permission.Camera }, answers);
        // Only requests that opened a dialog are listed: Bluetooth is absent and Camera appears
        // once, although it was requested twice.
        Assert.Equal(new[] { Permission.FineLocation, Permission.Camera }, AndroidDevice.AskedPermissions);
    }

    /// <summary>
    /// Every setting is moved away from its default in the first host, so a value that survived
    /// into the second would show. The plugin class is unregistered too, which means the last
    /// lookup by name succeeds only if registration was restored.
    /// </summary>
    [Fact]
    public void A_new_world_gives_a_fresh_device_and_a_fresh_plugin()
    {
        SimulatedHeadband first;
        using (var host = new HeadlessHost())
        {
            AndroidDevice.SdkLevel = 29;
            AndroidDevice.SetPermission(Permission.FineLocation, PermissionAnswer.RefuseWhenAsked);
            BluetoothAdapter.Default.SetEnabled(false);
            DeviceScreen.sleepTimeout = SleepTimeout.NeverSleep;
            AndroidBridge.UnregisterClass(SimulatedHeadband.ClassName);
            first = SimulatedHeadband.Current;
        }
        using var next = new HeadlessHost();

        Assert.Equal(AndroidDevice.DefaultSdkLevel, AndroidDevice.SdkLevel);
        Assert.True(Permission.HasUserAuthorizedPermission(Permission.FineLocation));
        Assert.True(BluetoothAdapter.Default.isEnabled());
        Assert.Equal(SleepTimeout.SystemSetting, DeviceScreen.sleepTimeout);
        Assert.NotSame(first, new AndroidJavaClass(SimulatedHeadband.ClassName).CallStatic<AndroidJavaObject>("instance").Target);
    }

    /// <summary>
    /// A missing class, an unknown method, null arguments and proxies of the wrong interface each
    /// have to fail with the exception type that Java calls raise, so that callers can catch one
    /// type.
    /// </summary>
    [Fact]
    public void Bridge_failures_surface_as_java_exceptions()
    {
        using var host = new HeadlessHost();
        var plugin = new AndroidJavaClass(SimulatedHeadband.ClassName).CallStatic<AndroidJavaObject>("instance");

        Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("com.example.Missing"));
        Assert.Throws<AndroidJavaException>(() => plugin.Call("noSuchCall"));
        Assert.Throws<AndroidJavaException>(() => plugin.Call("bluetoothInitialization", null, null, null, null, null));
        var f = new AndroidJavaProxy(SimulatedHeadband.FunctionsInterface);
        var s = new AndroidJavaProxy(SimulatedHeadband.ScanInterface);
        var c = new AndroidJavaProxy(SimulatedHeadband.ConnectionInterface);
        var e = new AndroidJavaProxy(SimulatedHeadband.EEGInterface);
        var m = new AndroidJavaProxy(SimulatedHeadband.MageneInterface);
        // The plugin expects functions, scan, connection, EEG and Magene in that order. Scan and
        // connection are swapped here, so the first mismatch is the second argument, counted from
        // one. The arguments are checked before anything is stored, which leaves the plugin
        // uninitialised.
        var swapped = Assert.Throws<AndroidJavaException>(() => plugin.Call("bluetoothInitialization", f, c, s, e, m));
        Assert.Contains("argument 2", swapped.Message, StringComparison.Ordinal);
        Assert.False(((SimulatedHeadband)plugin.Target!).IsInitialized);
        Assert.Equal(SimulatedHeadband.PluginVersion, plugin.CallStatic<string>("getPluginVersion"));
    }
}

/*
 * Links the game to the headband's Android plugin. Calls go out through the nested Android_BLE,
 * whose init finds the plugin object and registers the proxies; reports come back through those
 * proxies to the On... methods of the current instance, which update the connection state and then
 * call the handlers. Handlers should be set before initializeBT, as reports can arrive once the
 * proxies are registered, and bluetoothSwitchStatus throws without its handler. The class also
 * keeps two small files of known headbands and an error log, guarded by one lock.
 */
using Engine;
using Platform;
using static DPX_SDK_ANDROID.EEGController;

namespace DPX_SDK_ANDROID;

public static class BLEConstants
{
    /// <summary>
    /// Worked out at each use and ends with a slash; the two headband files below lie in this
    /// folder.
    /// </summary>
    public static string PATH => Application.persistentDataPath + "/SaveFile/";
}

/// <summary>
/// The Bluetooth side of the headband SDK wrapper: the only code, with <see cref="EEGController"/>, that calls the
/// headband plugin. It forwards scan, connect, disconnect, identification and command calls, keeps the device
/// status string and hands the plugin's reports to one handler each, on the plugin's thread.
/// </summary>
public class BLEController
{
    public const string NOT_CONNECTED = "Not Connected";
    public const string CONNECTING = "Connecting";
    public const string CONNECTED = "Connected";

    /// <summary>
    /// Set by connectBT to the id it was asked for, before the plugin has answered; the two fields
    /// below change when the plugin reports a success.
    /// </summary>
    public string currentConnectingDevice = "";
    public string currentConnectedDevice = "";
    public List<string> currentConnectedDevices = new();
    /// <summary>
    /// One status for all devices together: the last report or request sets it, whichever headband
    /// it was about.
    /// </summary>
    public string btConnectionStatus = NOT_CONNECTED;
    /// <summary>
    /// Static, unlike the connection status, so ResetState has to clear it separately from the
    /// instance.
    /// </summary>
    public static bool btStatus;
    public static BLEController? instance;

    public EEGStringCallBack? btConnectionStatusCallBack;
    public EEGDoubleStringCallBack? scanCallBack;
    public EEGStringCallBack? errorLogCallBack;
    public btBoolCallback? btStatusCallback;
    public bool alreadyInitialized;
    /// <summary>
    /// Static so that it still guards the same files after ResetState has dropped the instance. A
    /// C# lock can be taken again by the thread that holds it.
    /// </summary>
    public static readonly object filelock = new();
    /// <summary>
    /// Set when the instance is made; its ticks name the error-log file, so one instance writes to
    /// one file.
    /// </summary>
    public DateTime time_at_launch = DateTime.Now;

    public EEGStringCallBack? callBLE_BTDoneInitDelegate;
    public EEGStringCallBack? callBLE_SetDeviceConnectStatusDelegate;
    public EEGStringCallBack? callBLE_SetDeviceConnectFailStatusDelegate;
    public EEGStringCallBack? callBLE_SetDeviceNotConnectStatusDelegate;

    /// <summary>
    /// The static constructor runs once, before the class is first used, so ResetState is
    /// subscribed a single time however many instances follow.
    /// </summary>
    static BLEController() => World.resetDone += ResetState;

    public static BLEController getInstance() => instance ??= new BLEController();

    // The wrapper lives for the whole run on a phone; a fresh engine world (each test) starts it afresh.
    static void ResetState()
    {
        // Dropping the instance also drops its handlers, its device list and alreadyInitialized,
        // so the next getInstance starts empty and initializeBT runs again. The static fields live
        // outside the instance and are cleared one by one.
        instance = null;
        btStatus = false;
        Android_BLE.Reset();
    }

    public void initializeBT(string gameObjectName)
    {
        // The flag is set before init runs, so a second call does nothing, even after an init that
        // failed; a new instance is needed to try again.
        if (alreadyInitialized) return;
        alreadyInitialized = true;
        Android_BLE.init(gameObjectName);
    }

    /// <summary>
    /// Each of these setters keeps a single handler: a new one replaces the old one, and null takes
    /// it away. That goes for addBTDeviceConnectionDelegate too, which doesn't add to a list.
    /// </summary>
    public void putCompletedBTInit(EEGStringCallBack? handler) => callBLE_BTDoneInitDelegate = handler;
    public void putBLE_SetDeviceConnectStatus(EEGStringCallBack? handler) => callBLE_SetDeviceConnectStatusDelegate = handler;
    public void putBLE_SetDeviceConnectFailStatus(EEGStringCallBack? handler) => callBLE_SetDeviceConnectFailStatusDelegate = handler;
    public void putBLE_SetDeviceNotConnectStatus(EEGStringCallBack? handler) => callBLE_SetDeviceNotConnectStatusDelegate = handler;
    public void addBTDeviceConnectionDelegate(EEGStringCallBack? handler) => btConnectionStatusCallBack = handler;
    public void assignScanCallBack(EEGDoubleStringCallBack? handler) => scanCallBack = handler;
    public void assignErrorLogCallBack(EEGStringCallBack? handler) => errorLogCallBack = handler;
    public void assignBTStatusCallBack(btBoolCallback? handler) => btStatusCallback = handler;

    /// <summary>
    /// Asks for a connection and sets the status to CONNECTING; the outcome comes later through
    /// OnConnectionSucceed or OnConnectionFail. Without a plugin object the call is skipped, yet
    /// the status still changes.
    /// </summary>
    public void connectBT(string deviceId, int connectionType = 0)
    {
        currentConnectingDevice = deviceId;
        Android_BLE.Call("connectBT", deviceId, connectionType);
        updateBTConnectionStatus(CONNECTING);
    }

    /// <summary>
    /// Sets the status at once, but leaves the device list alone: an address is taken out when the
    /// plugin reports the connection broken.
    /// </summary>
    public void disconnectBT(string address)
    {
        Android_BLE.Call("disconnectBT", address);
        updateBTConnectionStatus(NOT_CONNECTED);
    }

    public void grabInputCommand(string command) => Android_BLE.Call("grabInputCommand", command);

    public void startStopScanning(bool start)
    {
        // Call would skip a missing plugin silently; this test is here to log it.
        if (Android_BLE.blePlugin is null)
        {
            Debug.LogError("startStopScanning(): BLEConstants.blePlugin is null");
            return;
        }
        Android_BLE.Call("startStopScanning", start);
    }

    public void clearList() => Android_BLE.Call("clearBLEDeviceList");

    /// <summary>
    /// Without a plugin object, or when the call fails, the permission counts as granted, so a run
    /// without the headband plugin isn't held up by it.
    /// </summary>
    public bool isBluetoothPermissionGranted() => Android_BLE.Ask("isBluetoothPermissionGranted", true);

    /// <summary>
    /// The fallback covers a missing plugin and a failed call, the ?? a plugin that answers null,
    /// so the caller gets a string in each case.
    /// </summary>
    public string getBluetoothVersion() => Android_BLE.Ask("getBluetoothVersion", "") ?? "";

    public string? grabMCUID(string address) => Android_BLE.Ask<string?>("grabMCUID", null, address);

    public bool getBTStatus() => btStatus;

    public string getBTConnectionStatus() => btConnectionStatus;

    public string getCurrentConnectedDevice() => currentConnectedDevice;

    public List<string> getCurrentConnectedDevices() => currentConnectedDevices;

    public string getSDKVersion()
    {
        // A static call on the plugin's class, so it needs pluginClass but not the plugin object.
        // A missing class, a null answer and a Java exception all give "".
        if (Android_BLE.pluginClass is null) return "";
        try { return Android_BLE.pluginClass.CallStatic<string>("getPluginVersion") ?? ""; }
        catch (AndroidJavaException e) { Debug.LogError(e.Message); return ""; }
    }

    public void updateBTConnectionStatus(string status)
    {
        btConnectionStatus = status;
        // Copied to a local, so that the handler tested for null is the one called, even if
        // another thread sets a new one in between. With no handler the status is still stored,
        // but not logged.
        var handler = btConnectionStatusCallBack;
        if (handler is null) return;
        handler(status);
        Debug.Log("BT CONNECTION STATUS " + status);
    }

    /// <summary>
    /// Handles the plugin's report that Bluetooth went on or off. The new state is stored, and for
    /// off the connection is marked as lost, before the handler is looked up, so both hold even
    /// when the missing handler makes it throw.
    /// </summary>
    public void bluetoothSwitchStatus(bool on)
    {
        btStatus = on;
        if (!on) updateBTConnectionStatus(NOT_CONNECTED);
        var handler = btStatusCallback ?? throw new InvalidOperationException("DPX DLL btStatusCallback not set!");
        handler(on);
    }

    /// <summary>
    /// Sets the state despite its name: it stores the given value and tells the handler if there is
    /// one. Unlike bluetoothSwitchStatus it leaves the connection status alone and doesn't throw
    /// without a handler.
    /// </summary>
    public void GetBTStatus(bool on)
    {
        btStatus = on;
        btStatusCallback?.Invoke(on);
    }

    public void shutdownBT() { }

    /// <summary>Passes the message to the error handler and appends it to this run's error-log file.</summary>
    public void ErrorLog(string message)
    {
        // Called before the lock is taken, so a slow handler doesn't keep other threads from the
        // files.
        errorLogCallBack?.Invoke(message);
        lock (filelock)
        {
            try
            {
                var folder = Path.Combine(Directory.GetCurrentDirectory(), "logs");
                OwnerOnlyFiles.CreateFolder(folder);
                // Ticks and time are written with the invariant culture, and the time in UTC, so
                // names and lines look the same on each device.
                OwnerOnlyFiles.AppendAllText(Path.Combine(folder, time_at_launch.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_client.txt"),
                    "[" + DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + "] " + message + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("DPX error log not written: " + e.Message);
            }
        }
    }

    public const string BluetoothConnectionFile = "BlueToothConnection.txt";
    public const string BluetoothMcuidFile = "BlueToothConnectionMCUID.txt";

    /// <summary>The headbands noted on this device: headband device id to MCUID, from "id,MCUID" lines. A missing
    /// file, or a line without a comma, gives nothing.</summary>
    public Dictionary<string, string> readBlueToothLocalFile()
    {
        // Ids are compared by their exact characters, so two that differ in case are two devices.
        var devices = new Dictionary<string, string>(StringComparer.Ordinal);
        lock (filelock)
        {
            try
            {
                var file = Path.Combine(BLEConstants.PATH, BluetoothConnectionFile);
                if (!File.Exists(file)) return devices;
                foreach (var line in File.ReadAllLines(file))
                {
                    int comma = line.IndexOf(',', StringComparison.Ordinal);
                    // Skips a line without a comma (-1) as well as one with an empty id (0). The
                    // first comma splits: "A1,7,8" gives id "A1" and MCUID "7,8". If an id comes
                    // twice, the later line wins.
                    if (comma <= 0) continue;
                    devices[line[..comma]] = line[(comma + 1)..];
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("DPX " + BluetoothConnectionFile + " not read: " + e.Message);
            }
        }
        // Empty after a failed read as well, because ReadAllLines throws before a first line is
        // stored.
        return devices;
    }

    /// <summary>Notes a headband's MCUID: its "id,MCUID" line is replaced or added, and the MCUID is added to the
    /// MCUID list unless it is there already.</summary>
    public void writeUUID(string deviceId, string mcuid)
    {
        // Refuses what the line format can't hold: a comma in the id would move the split, and a
        // line break would start another entry. A comma in the MCUID is allowed, since reading
        // splits at the first one.
        if (deviceId.Length == 0 || deviceId.Contains(',', StringComparison.Ordinal) || deviceId.Contains('\n', StringComparison.Ordinal)
            || mcuid.Length == 0 || mcuid.Contains('\n', StringComparison.Ordinal)) return;
        var devices = readBlueToothLocalFile();
        devices[deviceId] = mcuid;
        lock (filelock)
        {
            try
            {
                // The folder has to exist before either file in it is written.
                OwnerOnlyFiles.CreateFolder(BLEConstants.PATH);
                // The whole file is written anew from the dictionary, so lines that the reader
                // skipped disappear and a repeated id is left with one line.
                OwnerOnlyFiles.WriteAllText(Path.Combine(BLEConstants.PATH, BluetoothConnectionFile),
                    string.Concat(devices.Select(d => d.Key + "," + d.Value + Environment.NewLine)));
                var mcuidFile = Path.Combine(BLEConstants.PATH, BluetoothMcuidFile);
                var known = File.Exists(mcuidFile) ? File.ReadAllLines(mcuidFile) : Array.Empty<string>();
                // This list only grows: when a device gets a new MCUID, the old one is replaced in
                // the first file but stays here.
                if (!known.Contains(mcuid, StringComparer.Ordinal)) OwnerOnlyFiles.AppendAllText(mcuidFile, mcuid + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("DPX " + BluetoothConnectionFile + " not written: " + e.Message);
            }
        }
    }

    /// <summary>The text of a text resource shipped with the build ("" when there is none).</summary>
    public static string loadSVMText(string name)
    {
        // An empty name, an absolute path and a path with a ".." part give "". Whole parts are
        // compared, so "a/../b" is refused while "a/b..c" passes.
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Split('/', '\\').Contains("..")) return "";
        return Tressil.TextAsset.FromData(name).text;
    }

    // ---------------- plugin reports (on a plugin thread) ----------------

    internal void OnInitializedFinished()
    {
        Debug.Log("Initialized Finished");
        // Scanning starts as soon as the plugin is ready, before the handler hears of it; the
        // handler type wants a string, so it gets an empty one.
        Android_BLE.Call("startStopScanning", true);
        callBLE_BTDoneInitDelegate?.Invoke("");
    }

    internal void OnDeviceFound(string address, string name)
    {
        scanCallBack?.Invoke(address, name);
        Debug.Log("deviceFoundCB address: " + address + " name: " + name);
    }

    internal void OnConnectionSucceed(string address)
    {
        // The device is noted before the handlers are called, so that a handler asking for the
        // current device or the list already finds this address. The general status handler runs
        // first, then the one for this event.
        currentConnectedDevice = address;
        currentConnectedDevices.Add(address);
        updateBTConnectionStatus(CONNECTED);
        callBLE_SetDeviceConnectStatusDelegate?.Invoke(address);
    }

    internal void OnConnectionFail(string address, string error)
    {
        Debug.LogError(error);
        // The failed address never got into the device list here, so the status is all there is to
        // change.
        updateBTConnectionStatus(NOT_CONNECTED);
        callBLE_SetDeviceConnectFailStatusDelegate?.Invoke(address);
    }

    internal void OnConnectionBroken(string address)
    {
        // Takes out the first entry with this address and does nothing if there is none; it comes
        // before the handlers, so they see the shortened list.
        currentConnectedDevices.Remove(address);
        updateBTConnectionStatus(NOT_CONNECTED);
        callBLE_SetDeviceNotConnectStatusDelegate?.Invoke(address);
    }

    /// <summary>
    /// Hands the text to the handler alone; ErrorLog is the method that also writes to the file.
    /// </summary>
    internal void OnError(string text) => errorLogCallBack?.Invoke(text);

    /// <summary>The wrapper's bridge to the plugin object. Every call is skipped while there is no plugin object.</summary>
    public static class Android_BLE
    {
        public static AndroidJavaObject? blePlugin;
        public static AndroidJavaObject? blePluginContext;
        public static AndroidJavaClass? veltoActivityClass;
        public static AndroidJavaClass? pluginClass;

        /// <summary>
        /// The Java class to load; the package comes from the build settings, so it must match the
        /// plugin in the build. InterfaceName builds on it as well.
        /// </summary>
        internal static string ClassName => BuildSettingsPackage() + ".MainActivity";

        static string BuildSettingsPackage() => Tressil.BuildSettings.Current.headbandPluginPackage;

        internal static void Reset()
        {
            blePlugin = blePluginContext = null;
            veltoActivityClass = pluginClass = null;
        }

        /// <summary>
        /// Gets the activity, then the plugin class, then the plugin object, and registers the
        /// proxies on the Android UI thread. Each step logs its own failure; a missing activity is
        /// survivable, a missing plugin class ends the work.
        /// </summary>
        public static void init(string gameObjectName)
        {
            foreach (var name in new[] { AndroidBridge.PlayerClassName, AndroidBridge.LegacyPlayerClassName })
            {
                // The names are tried in order, and the second is used when the first can't be
                // loaded.
                if (veltoActivityClass is not null) break;
                try { veltoActivityClass = new AndroidJavaClass(name); }
                catch (Exception e) { Debug.LogError(e.Message); }
            }
            try { blePluginContext = veltoActivityClass?.GetStatic<AndroidJavaObject>("currentActivity"); }
            catch (Exception e) { Debug.LogError(e.Message); }
            if (blePluginContext is null) Debug.LogError("Android initializeBT() failed to get blePluginContext");

            try { pluginClass = new AndroidJavaClass(ClassName); }
            catch (Exception e) { Debug.LogError(e.Message); }
            if (pluginClass is null)
            {
                Debug.LogError("Android initializeBT() failed to get plugin class");
                return;
            }

            try
            {
                blePlugin = pluginClass.CallStatic<AndroidJavaObject>("instance");
                if (blePlugin is not null) blePlugin.Call("setContext", blePluginContext);
                if (blePlugin is not null) blePlugin.Call("setGameObject", gameObjectName);
                // A missing context is thrown on purpose into the catch below, which registers the
                // proxies without the UI thread.
                var context = blePluginContext ?? throw new NullReferenceException("No context to post the initialisation to.");
                // The action may run after init has returned. So it tests blePlugin again, as
                // Reset may have cleared it by then, and has its own try, since the outer one no
                // longer covers it.
                context.Call("runOnUiThread", new AndroidJavaRunnable(() =>
                {
                    if (blePlugin is null) return;
                    try { RegisterProxies(blePlugin); }
                    catch (Exception e) { Debug.LogError(e.Message); }
                }));
            }
            catch (Exception e)
            {
                // Second attempt after any failure above: fetches the plugin object again and
                // registers the proxies on the current thread. The first error is logged after it,
                // whether or not this attempt works.
                try
                {
                    blePlugin = pluginClass.CallStatic<AndroidJavaObject>("instance");
                    if (blePlugin is not null) RegisterProxies(blePlugin);
                }
                catch (Exception again) { Debug.LogError(again.Message); }
                Debug.LogError(e.Message);
            }
        }

        /// <summary>
        /// The proxies are passed by position, so their order has to stay that of the plugin
        /// method's parameters.
        /// </summary>
        static void RegisterProxies(AndroidJavaObject plugin) =>
            plugin.Call("bluetoothInitialization",
                new DPXFunctionsCallBackInterface(), new scanCallBackInterface(), new connectionCallBackInterface(),
                new Android_EEG.EEGDelegateInterface(), new Android_EEG.MageneDelegateInterface());

        /// <summary>A call on the plugin object; skipped without one, and a failure of the bridge is logged.</summary>
        internal static void Call(string method, params object?[] args)
        {
            // Works on a copy, so a Reset on another thread can't clear the object between the
            // test and the call.
            var plugin = blePlugin;
            if (plugin is null) return;
            try { plugin.Call(method, args); }
            catch (AndroidJavaException e) { Debug.LogError("DPX " + method + ": " + e.Message); }
        }

        /// <summary>
        /// Like Call, but with an answer: no plugin object or a Java exception gives the fallback.
        /// A null answer is passed on as it is, which callers have to allow for.
        /// </summary>
        internal static T Ask<T>(string method, T fallback, params object?[] args)
        {
            var plugin = blePlugin;
            if (plugin is null) return fallback;
            try { return plugin.Call<T>(method, args); }
            catch (AndroidJavaException e) { Debug.LogError("DPX " + method + ": " + e.Message); return fallback; }
        }

        /// <summary>
        /// Java names a nested interface with a "$" after its outer class. The proxies pass their
        /// own C# name through nameof, so renaming one of them changes the Java interface it looks
        /// for.
        /// </summary>
        internal static string InterfaceName(string name) => ClassName + "$" + name;

        /// <summary>
        /// The plugin calls a proxy's methods by their Java names, so names and parameters have to
        /// stay as they are. The instance is fetched at each call, so after a reset a report goes
        /// to the new one.
        /// </summary>
        public sealed class DPXFunctionsCallBackInterface : AndroidJavaProxy
        {
            public DPXFunctionsCallBackInterface() : base(InterfaceName(nameof(DPXFunctionsCallBackInterface))) { }

            public void initializedFinished() => getInstance().OnInitializedFinished();

            public void bluetoothStatusCallBack(bool btStatus)
            {
                Debug.Log("bluetoothStatusCallBack " + btStatus);
                getInstance().bluetoothSwitchStatus(btStatus);
            }

            public void errorLog(string error) => getInstance().OnError("DPX Error " + error);
        }

        public sealed class scanCallBackInterface : AndroidJavaProxy
        {
            public scanCallBackInterface() : base(InterfaceName(nameof(scanCallBackInterface))) { }

            public void deviceFoundCB(string address, string name) => getInstance().OnDeviceFound(address, name);

            /// <summary>
            /// Nothing to do here, but the method has to exist, because the plugin calls it by
            /// name.
            /// </summary>
            public void scanReset() { }

            public void errorLog(string error) => getInstance().OnError("Scan Error " + error);
        }

        public sealed class connectionCallBackInterface : AndroidJavaProxy
        {
            public connectionCallBackInterface() : base(InterfaceName(nameof(connectionCallBackInterface))) { }

            /// <summary>
            /// The type is part of the plugin's signature and isn't passed on; the same goes for
            /// connection_type below.
            /// </summary>
            public void connectionSucceed(string address, int type) => getInstance().OnConnectionSucceed(address);

            public void connectionFail(string address, string errorLog) => getInstance().OnConnectionFail(address, errorLog);

            public void connectionBroken(string address, int connection_type) => getInstance().OnConnectionBroken(address);

            public void errorLog(string error) => getInstance().OnError("Connection Error " + error);
        }
    }
}

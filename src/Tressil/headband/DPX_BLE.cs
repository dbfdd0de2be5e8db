/*
 * Forwards Bluetooth calls to the BLEController singleton and passes its reports on to the
 * handlers held here. initializeBT registers this object's private handlers with the wrapper, so
 * it has to run before a report can reach a subscriber. connectBT only checks and stores a
 * request; Update takes it from connectAction on a frame step and makes the call, and the outcome
 * returns through connectedSucceed, connectionFail or connectionBroken. Those run on a plugin
 * thread, so the delegate fields are shared between that thread and the callers.
 */
using DPX_SDK_ANDROID;
using Engine;

namespace Tressil;

/// <summary>
/// The Bluetooth adapter between the headband service and the SDK wrapper. It owns the connect request: one at
/// a time, the id split into address and device type, the wrapper's connect made on the next frame step, and
/// one-shot success, broken and failure handlers per request.
/// </summary>
public class DPX_BLE : MonoBehaviour
{
    public delegate void voidReturnVoid();
    public delegate void boolReturnVoid(bool value);
    public delegate void stringReturnVoid(string value);
    public delegate void stringStringReturnVoid(string first, string second);

    /// <summary>A deferred call of one argument.</summary>
    public class ActionClass<T>
    {
        public Action<T>? func;
        /// <summary>
        /// Update drops the action without calling func when this is null.
        /// </summary>
        public T? param;
    }

    /// <summary>
    /// Matched case-sensitively anywhere in the second underscore-separated part of a device id;
    /// connectBT maps it to type 0.
    /// </summary>
    public const string VANTRE_MARKER = "VANTRE";
    /// <summary>
    /// Maps to type 1, and is tested after VANTRE_MARKER, so a part holding both markers counts as
    /// type 0.
    /// </summary>
    public const string MAGENE_MARKER = "MAGENE";

    public static DPX_BLE? instance;

    public boolReturnVoid? BLEBluetoothStatusUpdate;
    public stringReturnVoid? BLEDeviceStatusUpdate;
    /// <summary>
    /// Holds handlers for one completion: completedBTInit empties it, unlike the two status
    /// delegates above, which keep their subscribers.
    /// </summary>
    public voidReturnVoid? BLEReady;
    public stringReturnVoid? BLEFinishConnecting;
    public stringReturnVoid? BLEBreakConnection;
    public stringReturnVoid? BLEFailConnection;
    public ActionClass<string>? disconnectAction;
    public CallbackReceiver.CallbackEvent? connectAction;
    /// <summary>
    /// The last state asked for through startStopScanning, not one confirmed by the wrapper.
    /// </summary>
    public bool IsScanning { get; private set; }
    /// <summary>
    /// The whole id of the last accepted request, marker included; nothing in this class clears it
    /// when the outcome arrives.
    /// </summary>
    public string currently_connecting = "";

    public static DPX_BLE AddTo(GameObject parent) => parent.AddChildService<DPX_BLE>();

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also passes through here, and must not clear the
        // reference to the surviving instance.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static BLEController BLE => BLEController.getInstance();

    /// <summary>
    /// Subscribes before starting, so a completion that comes at once still finds its handler. Null
    /// arguments add nothing, but repeating the call with the same status handlers makes them run
    /// twice per report.
    /// </summary>
    public void initializeBT(voidReturnVoid? initFinished, stringReturnVoid? deviceStatus, boolReturnVoid? bluetoothStatus)
    {
        BLEReady += initFinished;
        BLEDeviceStatusUpdate += deviceStatus;
        BLEBluetoothStatusUpdate += bluetoothStatus;
        initializeBT();
    }

    public void initializeBT()
    {
        var ble = BLE;
        ble.putBLE_SetDeviceConnectStatus(connectedSucceed);
        ble.putBLE_SetDeviceConnectFailStatus(connectionFail);
        ble.putBLE_SetDeviceNotConnectStatus(connectionBroken);
        ble.addBTDeviceConnectionDelegate(updateBTConnectionStatus);
        ble.putCompletedBTInit(completedBTInit);
        ble.assignBTStatusCallBack(getBTStatus);
        // Comes last so that the handlers above are registered before the wrapper starts up and
        // can report.
        ble.initializeBT(gameObject.name);
    }

    public void assignScanCallBack(EEGController.EEGDoubleStringCallBack? handler) => BLE.assignScanCallBack(handler);

    public void assignErrorLogDelegate(EEGController.EEGStringCallBack? handler) => BLE.assignErrorLogCallBack(handler);

    /// <summary>
    /// Accepts a connect request and defers the wrapper's call to the next frame step. Refused while a connect is
    /// in progress, and for an id whose device-type marker names no device the plugin can connect.
    /// </summary>
    public bool connectBT(string deviceId, stringReturnVoid? onSuccess, stringReturnVoid? onBroken, stringReturnVoid? onFail)
    {
        // Returns before any field is touched, so a refused request leaves the handlers of the
        // running one in place.
        if (BLE.getBTConnectionStatus() == BLEController.CONNECTING) return false;
        var parts = deviceId.Split('_');
        string address = deviceId;
        int type = 0;
        // For example, "AB12_MAGENE7" gives address "AB12" and type 1. An id without an underscore
        // is used whole as the address with type 0. Parts after the second are ignored, so
        // "AB12_7_MAGENE" is refused.
        if (parts.Length >= 2)
        {
            address = parts[0];
            if (parts[1].Contains(VANTRE_MARKER, StringComparison.Ordinal)) type = 0;
            else if (parts[1].Contains(MAGENE_MARKER, StringComparison.Ordinal)) type = 1;
            else
            {
                // No report would ever follow such a request and its caller would wait for ever.
                Debug.LogWarning("DPX BLE unknown device type, not connecting " + deviceId);
                return false;
            }
        }
        currently_connecting = deviceId;
        // A null argument leaves its slot as it was, so a handler from an earlier request that has
        // not fired yet stays in force.
        if (onSuccess is not null) BLEFinishConnecting = onSuccess;
        if (onBroken is not null) BLEBreakConnection = onBroken;
        if (onFail is not null) BLEFailConnection = onFail;
        // The arguments are bound by position at run time, so their order and types must match the
        // Action<string, int>; the compiler will not catch a mismatch. The true returned below
        // means queued, not connected.
        connectAction = new CallbackReceiver.CallbackEvent(new Action<string, int>(BLE.connectBT), new object?[] { address, type });
        return true;
    }

    protected override void Update()
    {
        // Runs ahead of the connect, so when both wait in the same frame the disconnect goes out
        // first. Each field is emptied before its call: an action that throws is not repeated
        // every frame, and one queued during the call is kept.
        if (disconnectAction is { } d)
        {
            disconnectAction = null;
            if (d.param is not null) d.func?.Invoke(d.param);
        }
        if (connectAction is { } c)
        {
            connectAction = null;
            // DynamicInvoke wraps whatever the target throws, so the inner exception is logged to
            // show the real cause and Update carries on. A mismatch of arguments is not wrapped
            // this way and would escape.
            try { c.method.DynamicInvoke(c.args); }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null) { Debug.LogException(e.InnerException); }
        }
    }

    /// <summary>
    /// Takes a full id or a bare address, since the first part of the split is the address in both
    /// cases. Unlike a connect, the call is made at once.
    /// </summary>
    public void disconnectBT(string deviceIdOrAddress) => BLE.disconnectBT(deviceIdOrAddress.Split('_')[0]);

    public void startStopScanning(bool start)
    {
        IsScanning = start;
        BLE.startStopScanning(start);
    }

    public void clearList() => BLE.clearList();

    public void sendCommand(string command) => BLE.grabInputCommand(command);

    public string? getMCUID(string address) => BLE.grabMCUID(address);

    public string getBluetoothVersion()
    {
        var v = BLE.getBluetoothVersion();
        Debug.Log("getBluetoothVersion=" + v);
        return v;
    }

    public bool isBluetoothPermissionGranted() => BLE.isBluetoothPermissionGranted();

    public string getDeviceConnectionStatus() => BLE.getBTConnectionStatus();

    /// <summary>
    /// These three give out the wrapper's own state strings, to compare with the result of
    /// getDeviceConnectionStatus.
    /// </summary>
    public string getConnectedString() => BLEController.CONNECTED;
    public string getConnectingString() => BLEController.CONNECTING;
    public string getNotConnectedString() => BLEController.NOT_CONNECTED;

    public string getSDKVersion() => BLE.getSDKVersion();
    public bool getBTStatus() => BLE.getBTStatus();
    public string getCurrentConnectedDevice() => BLE.getCurrentConnectedDevice();
    public void shutdownBT() { }

    /// <summary>
    /// A handler added after a completion has been reported waits for the next one; it is not
    /// called at once.
    /// </summary>
    public void populateInitFinishCallBack(voidReturnVoid handler, bool remove)
    {
        if (remove) BLEReady -= handler; else BLEReady += handler;
    }

    public void populateBLE_DeviceStatusUpdateCallBack(stringReturnVoid handler, bool remove)
    {
        if (remove) BLEDeviceStatusUpdate -= handler; else BLEDeviceStatusUpdate += handler;
    }

    public void populateBLE_BluetoothStatusUpdateCallBack(boolReturnVoid handler, bool remove)
    {
        if (remove) BLEBluetoothStatusUpdate -= handler; else BLEBluetoothStatusUpdate += handler;
    }

    /// <summary>
    /// These three slots hold one assigned handler: a new one replaces the old, and remove empties
    /// the slot whatever handler is passed.
    /// </summary>
    public void populateBLE_FinishConnecting(stringReturnVoid? handler, bool remove) => BLEFinishConnecting = remove ? null : handler;
    public void populateBLE_BreakConnection(stringReturnVoid? handler, bool remove) => BLEBreakConnection = remove ? null : handler;
    public void populateBLE_FailConnection(stringReturnVoid? handler, bool remove) => BLEFailConnection = remove ? null : handler;

    // ---------------- the wrapper's handlers (on a plugin thread) ----------------

    void completedBTInit(string _)
    {
        // Emptied before the call, so a handler that subscribes again while running is kept for
        // the next completion.
        var ready = BLEReady;
        BLEReady = null;
        ready?.Invoke();
    }

    void connectedSucceed(string address)
    {
        Debug.Log("DPX BLE connection succeed " + address);
        // Takes and clears the handler in one atomic step, so two reports cannot both run it, and
        // a handler that starts a new request does not have its new registration wiped afterwards.
        // The broken and failure slots stay filled.
        var h = Interlocked.Exchange(ref BLEFinishConnecting, null);
        h?.Invoke(address);
    }

    void connectionBroken(string address)
    {
        Debug.Log("DPX BLE connection broken " + address);
        // Success does not empty this slot, so a link that drops later still reaches the handler
        // given with the request.
        var h = Interlocked.Exchange(ref BLEBreakConnection, null);
        h?.Invoke(address);
    }

    void connectionFail(string address)
    {
        Debug.Log("DPX BLE connection failed " + address);
        var h = Interlocked.Exchange(ref BLEFailConnection, null);
        h?.Invoke(address);
    }

    /// <summary>
    /// Subscribers run directly on the thread that reports, so they must not assume the main
    /// thread.
    /// </summary>
    void updateBTConnectionStatus(string status) => BLEDeviceStatusUpdate?.Invoke(status);

    void getBTStatus(bool on) => BLEBluetoothStatusUpdate?.Invoke(on);
}

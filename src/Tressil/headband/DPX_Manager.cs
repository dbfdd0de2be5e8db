using System.Collections;
using Engine;

namespace Tressil;

/// <summary>One scanned headband: the device id as the plugin reported it and the advertised name ("1" or "2"
/// in it tells the generation).</summary>
public readonly struct StringPair : IEquatable<StringPair>
{
    public readonly string address;
    public readonly string version;

    public StringPair(string address, string version)
    {
        this.address = address ?? "";
        this.version = version ?? "";
    }

    public bool Equals(StringPair other) => string.Equals(address, other.address, StringComparison.Ordinal)
                                            && string.Equals(version, other.version, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is StringPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(address, version);
    public static bool operator ==(StringPair a, StringPair b) => a.Equals(b);
    public static bool operator !=(StringPair a, StringPair b) => !a.Equals(b);
    public override string ToString() => address + " " + version;
}

/// <summary>
/// The persistent headband service: the only user of the plugin adapters. It keeps the scan list, connects and
/// disconnects one headband, works out the connection state (only 4 counts as connected), raises the connection
/// events on the main thread and reconnects quietly when the EEG stream stops. The data side is in the other part.
/// </summary>
/// <remarks>
/// Plugin handlers run on the plugin's threads; every field they write is read and written under
/// <see cref="stateLock"/>, and adapter calls and events are made outside it so that no plugin thread waits for
/// the main thread while holding it.
/// </remarks>
public partial class DPX_Manager : CallbackReceiver
{
    public const string FineLocationPermission = "android.permission.ACCESS_FINE_LOCATION";

    /// <summary>How long a quiet reconnect may take before it counts as a lost connection.</summary>
    public const float AnomalyFixTimeLimit = 15f;

    /// <summary>Seconds without a filtered frame while streaming after which the headband is reconnected quietly.</summary>
    public const float AnomalyDataGap = 5f;

    public class CommandAcknowledgedEvent : EngineEvent<string> { }
    public enum ChannelMode { ALL_ELECTRODES = 0, FRONTAL_ELECTRODES_ONLY = 1 }

    /// <summary>The local clock of the scan timers; tests drive it.</summary>
    public static Func<DateTime> localNow = () => DateTime.Now;

    /// <summary>Whether the signal-quality check runs (it sends frames of its own); none counts as not running.</summary>
    public static Func<bool> IsSignalQualityCheckActive = () => false;

    readonly object stateLock = new();

    readonly List<StringPair> listAvailableDevices = new();
    volatile bool bIsInitCompleted;
    volatile bool bEegStarted;
    volatile bool bPpgStarted;
    volatile int connectionState;
    int prevConnectionState;
    string addressConnectingCL = "";
    readonly List<string> connectedCLAddresses = new();
    string mcuid = "";
    string version = "";
    string connectionStatus = "";
    volatile bool bluetoothStatus;

    public static DPX_Manager? instance;

    public readonly EngineEvent connectionSuccessfulCallback = new();
    public readonly EngineEvent connectionBrokenCallback = new();
    public readonly EngineEvent connectionFailedCallback = new();
    /// <summary>Raised on a plugin thread.</summary>
    public readonly EngineEvent bluetoothTurnedOffCallback = new();
    /// <summary>Raised on a plugin thread.</summary>
    public readonly CommandAcknowledgedEvent onCommandAcknowledged = new();

    public ChannelMode channelMode = ChannelMode.ALL_ELECTRODES;

    DateTime lastClear, lastFoundDevice;
    readonly TimeSpan period = TimeSpan.FromSeconds(6);

    volatile bool btStatusFetched;
    public bool BTStatusFetched => btStatusFetched;

    Coroutine? pullMcuidCoroutine;
    bool connectionSucceedCalledAlready;

    /// <summary>Engine running time (unscaled seconds) of the last filtered frame while streaming.</summary>
    public float timeLastDataGrabbed { get; set; }

    public bool FixingAnomaly { get; private set; }
    public bool AnomalyDisconnected { get; private set; }
    public bool AnomalyReconnected { get; private set; }
    Coroutine? fixingAnomalyCoroutine;

    // The quiet reconnect has issued its connect request; a failure report from now on ends it.
    bool anomalyConnectIssued;
    // Key of a headband whose abandoned reconnect was already reported as broken; its late report is dropped once.
    string? abandonedKey;
    // The plugin start was asked for; a second Init before the plugin answers would register every handler twice.
    bool initStarted;

    public static DPX_Manager AddTo(GameObject parent) => parent.AddChildService<DPX_Manager>();

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        lastClear = lastFoundDevice = localNow();
    }

    protected override void Start()
    {
        base.Start();
        bIsInitCompleted = false;
        Platform.DeviceScreen.sleepTimeout = Platform.SleepTimeout.NeverSleep;
        Init();
    }

    protected override void OnDestroy()
    {
        Shutdown();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static DPX_BLE? Ble => DPX_BLE.instance;
    static DPX_EEG? Eeg => DPX_EEG.instance;

    // ---------------- start ----------------

    /// <summary>Starts the plugin and registers every handler; nothing without fine location, once asked, or after
    /// the plugin reported its initialisation. Run on the first frame and again when the start-up permissions have
    /// been answered.</summary>
    public void Init()
    {
        if (bIsInitCompleted || initStarted) return;
        if (!Platform.Permission.HasUserAuthorizedPermission(FineLocationPermission)) return;
        var ble = Ble;
        var eeg = Eeg;
        if (ble is null || eeg is null)
        {
            Debug.LogError("DPX Init: the headband adapters are missing");
            return;
        }
        initStarted = true;
        ble.assignErrorLogDelegate(Log);
        ble.initializeBT(InitComplete, GetDeviceStatus, GetBTStatus);
        eeg.assignBatteryStatus(GetBattery);
        ble.assignScanCallBack(FoundAvailableDevice);
        eeg.assignAttentionDelegate(grabAttention);
        eeg.assignRelaxationDelegate(grabRelaxation);
        eeg.assignMentalWorkloadDelegate(grabMentalWorkload);
        eeg.assignAccDelegate(grabAccelerometer);
        eeg.assignChannelDelegate(grabChannelStatus);
        eeg.assignGoodConnectionCheckDelegate(grabGoodConnection);
        eeg.assignSignalReadyStatusDelegate(grabSignalReady);
        eeg.assignMCUIDDelegate(grabMCUID);
        eeg.assignABDTDelegate(grabFrequencyBand);
        eeg.assignABDTRawDelegate(grabFrequencyBandRaw);
        eeg.assignABDTNormDelegate(grabFrequencyBandNorm);
        eeg.assignRawDataDelegateFloat(grabRawEEG);
        eeg.assignEnvironmentDataDelegate(grabEnvironmentData);
        eeg.assignFWVERDelegate(grabFWVER);
        eeg.assignOTAResultDelegate(grabOTAResult);
        eeg.assignOTAUploadingProgressDelegate(grabOTAUploadingProgress);
        eeg.assignDirectionDelegate(grabDirection);
        eeg.assignCommandACKDelegate(grabCommandACK);
        eeg.assignCalibrationParametersDelegate(grabCalibrationParameters);
        eeg.assignSPO2AndHeartRateDelegate(grabSPO2AndHeartRate);
        eeg.assignPPGDataDelegate(grabRawPPG);
        eeg.assignEEGImpedanceDelegate(grabEEGImpedance);
        eeg.assignCortalinkVersionDelegate(grabCortalinkVersion);
        eeg.assignFilteredDataDelegate(grabFilteredEEG);
        SetScanning(true);
    }

    public void Shutdown() { }

    public bool IsInitCompleted() => bIsInitCompleted;

    /// <summary>Reports queued by the plugin's threads and not yet run on the main thread.</summary>
    public int QueuedReportCount
    {
        get { lock (eventlock) return events.Count; }
    }
    public bool IsBluetoothEnabled() => bluetoothStatus;
    public bool IsScanning() => Ble?.IsScanning ?? false;
    public float GetRefreshTime() => (float)period.TotalSeconds;

    // ---------------- plugin handlers of the connection side ----------------

    public void Log(string text) => Debug.Log("DPX SDK LOG: " + text);

    public void InitComplete()
    {
        lock (stateLock)
        {
            addressConnectingCL = "";
            connectedCLAddresses.Clear();
            mcuid = "";
            connectionStatus = "";
            bEegStarted = false;
            bPpgStarted = false;
            connectionState = 0;
        }
        ClearList();
        bIsInitCompleted = true;
    }

    public void GetDeviceStatus(string status)
    {
        string connecting;
        lock (stateLock)
        {
            connectionStatus = status ?? "";
            connecting = addressConnectingCL;
        }
        Debug.Log("DPX CL connection status changed: " + status + " for address: " + connecting);
    }

    public void GetBTStatus(bool on)
    {
        btStatusFetched = true;
        Debug.Log("DPX BT setting changed: " + on);
        bluetoothStatus = on;
        ClearList();
        if (!on)
        {
            lock (stateLock) addressConnectingCL = "";
            bluetoothTurnedOffCallback.Invoke();
        }
        SetScanning(on);
    }

    public void grabCommandACK(string text)
    {
        Debug.Log("grabCommandACK ack=" + text);
        onCommandAcknowledged.Invoke(text);
    }

    public void grabMCUID(string text)
    {
        lock (stateLock)
        {
            if (!LinkInProgressOrUp()) return;
            mcuid = text ?? "";
        }
    }

    public void grabCortalinkVersion(string text)
    {
        Debug.Log("grabCortalinkVersion version=" + text);
        lock (stateLock) version = text ?? "";
    }

    // An identity can arrive from the plugin's threads after the headband it names is gone; with no link being
    // made or held it names nothing (every link reports its version anew). Called under the state lock.
    bool LinkInProgressOrUp() =>
        addressConnectingCL.Length > 0 || connectedCLAddresses.Count > 0 || connectionStatus is "Connecting" or "Connected";

    // ---------------- scanning ----------------

    public void SetScanning(bool state)
    {
        var ble = Ble;
        if (ble is null) return;
        Debug.Log("DPX SetScanning isBluetoothPermissionGranted=" + ble.isBluetoothPermissionGranted());
        if (ble.IsScanning) ClearList();
        Debug.Log("DPX SetScanning " + state);
        ble.startStopScanning(state);
    }

    /// <summary>Empties the scan list and makes the plugin report the headbands in range again; not while connecting.</summary>
    public void ClearList()
    {
        if (connectionState == 1) return;
        Debug.Log("DPX Clearlist ");
        lock (stateLock) listAvailableDevices.Clear();
        Ble?.clearList();
    }

    public void FoundAvailableDevice(string address, string name)
    {
        address ??= "";
        name ??= "";
        if (!address.Contains("VANTRE", StringComparison.Ordinal) && !name.Contains("CORTALINK", StringComparison.Ordinal)) return;
        // A second-generation headband needs Bluetooth 5 on the phone.
        if (name.Contains('2') && !(Ble?.getBluetoothVersion() ?? "").Contains('5')) return;
        int count;
        bool repeated;
        lock (stateLock)
        {
            count = listAvailableDevices.Count;
            repeated = listAvailableDevices.Exists(d => string.Equals(d.address, address, StringComparison.Ordinal));
            if (!repeated) listAvailableDevices.Add(new StringPair(address, name));
        }
        Debug.Log("DPX found available device : " + address + " name: " + name + "; list of " + count);
        if (repeated) Debug.Log("DPX repeated device ID.  Not adding to list");
    }

    public List<StringPair> GetScannedCortalinkList()
    {
        lock (stateLock) return listAvailableDevices.Distinct().ToList();
    }

    // ---------------- connecting ----------------

    /// <summary>Hands a connect request to the adapter; false when it refuses (a connect is in progress).</summary>
    public bool ConnectCL(string id)
    {
        connectionSucceedCalledAlready = false;
        Debug.Log("DPX ConnectCL " + id);
        var ble = Ble;
        bool accepted = ble is not null && ble.connectBT(id, ConnectionSucceed, ConnectionBroken, ConnectionFailed);
        if (accepted)
        {
            lock (stateLock) addressConnectingCL = id;
            // A new request installs its own report handlers: nothing of an abandoned one can reach us any more.
            abandonedKey = null;
            ClearList();
        }
        else Debug.Log("DPX Can't start connect");
        return accepted;
    }

    public void ConnectionSucceed(string address)
    {
        if (SeparateThread)
        {
            QueueInvoke(new Action<string>(ConnectionSucceed), new object[] { address });
            return;
        }
        if (FixingAnomaly)
        {
            AnomalyReconnected = true;
            return;
        }
        if (connectionSucceedCalledAlready) return;
        connectionSucceedCalledAlready = true;
        Debug.Log("DPX connection succeed : " + address);
        address = (address ?? "").Replace("<0>", "", StringComparison.Ordinal);
        lock (stateLock)
        {
            connectedCLAddresses.Add(addressConnectingCL + "@" + address);
            // A fresh link has no identity until this headband reports or is asked for it: an id left over from
            // the last one would save this headband under it.
            mcuid = "";
            bEegStarted = false;
            bPpgStarted = false;
        }
        if (pullMcuidCoroutine is not null) StopCoroutine(pullMcuidCoroutine);
        pullMcuidCoroutine = StartCoroutine(PullMcuid_IEnum());
        connectionSuccessfulCallback.Invoke();
    }

    IEnumerator PullMcuid_IEnum()
    {
        yield return new WaitForSecondsRealtime(1f);
        while (true)
        {
            string status, connecting, known, ver;
            lock (stateLock) (status, connecting, known) = (connectionStatus, addressConnectingCL, mcuid);
            if (status != "Connected" || connecting.Length == 0) yield break;
            if (known.Length > 0) yield break;
            yield return new WaitForSecondsRealtime(0.5f);
            lock (stateLock) (connecting, ver) = (addressConnectingCL, version);
            // A first-generation headband is asked; a second-generation one is known by its device id.
            string? answer = ver.Contains('1') ? Ble?.getMCUID(connecting) : connecting;
            string now;
            lock (stateLock)
            {
                if (answer is not null && answer.Length >= 8)
                {
                    mcuid = answer;
                    connectionState = 4;
                    addressConnectingCL = "";
                }
                now = mcuid;
            }
            Debug.Log("DPX Pull mcuid: " + now);
        }
    }

    // ---------------- disconnecting, broken and failed ----------------

    /// <summary>Disconnects the connected headband, or drops a pending connect and reports it as failed.</summary>
    public void DisconnectCL()
    {
        Debug.Log("DPX DisconnectCL");
        string? entry;
        string connecting;
        lock (stateLock)
        {
            entry = connectedCLAddresses.Count > 0 ? connectedCLAddresses[0] : null;
            connecting = addressConnectingCL;
        }
        if (entry is not null)
        {
            // The entry stays until the plugin reports the broken connection.
            Ble?.disconnectBT(BeforeAt(entry));
        }
        else if (connecting.Length > 0)
        {
            Ble?.disconnectBT(connecting);
            connectionFailedCallback.Invoke();
        }
    }

    public void ConnectionBroken(string address)
    {
        if (SeparateThread)
        {
            QueueInvoke(new Action<string>(ConnectionBroken), new object[] { address });
            return;
        }
        if (FixingAnomaly)
        {
            if (!AnomalyDisconnected)
            {
                AnomalyDisconnected = true;
                return;
            }
            EndAnomalyFix();
        }
        address = (address ?? "").Replace("<0>", "", StringComparison.Ordinal);
        if (DropAbandonedReport(address)) return;
        Debug.Log("DPX connection broken : " + address);
        LoseConnection(KeyOf(address), clearStatus: true);
        connectionBrokenCallback.Invoke();
        Reset();
    }

    public void ConnectionFailed(string address)
    {
        if (SeparateThread)
        {
            QueueInvoke(new Action<string>(ConnectionFailed), new object[] { address });
            return;
        }
        bool endsFix = false;
        if (FixingAnomaly)
        {
            if (!anomalyConnectIssued)
            {
                AnomalyDisconnected = true;
                return;
            }
            // The quiet reconnect's own connect failed: the headband is gone, and the listeners must hear it.
            EndAnomalyFix();
            endsFix = true;
        }
        address ??= "";
        if (!endsFix && DropAbandonedReport(address)) return;
        Debug.Log("DPX connection failed : " + address);
        LoseConnection(KeyOf(address), clearStatus: false);
        connectionFailedCallback.Invoke();
        if (endsFix) connectionBrokenCallback.Invoke();
        Reset();
    }

    void LoseConnection(string key, bool clearStatus)
    {
        lock (stateLock)
        {
            connectedCLAddresses.RemoveAll(e => e.Contains(key, StringComparison.Ordinal));
            bEegStarted = false;
            bPpgStarted = false;
            addressConnectingCL = "";
            mcuid = "";
            batteryLevel = "";
        }
        ClearList();
        if (clearStatus) lock (stateLock) connectionStatus = "";
    }

    /// <summary>Entries emptied, smoothing restarted, ids cleared.</summary>
    public void Reset()
    {
        lock (stateLock)
        {
            connectedCLAddresses.Clear();
            prevSmoothenedAttValue = prevSmoothenedRelValue = prevSmoothenedMWLValue = -1;
            addressConnectingCL = "";
            mcuid = "";
        }
    }

    bool DropAbandonedReport(string address)
    {
        if (abandonedKey is null || KeyOf(address) != abandonedKey) return false;
        abandonedKey = null;
        Debug.Log("DPX late report of an abandoned reconnect : " + address);
        return true;
    }

    static string KeyOf(string address)
    {
        int cut = address.IndexOf('_', StringComparison.Ordinal);
        return (cut < 0 ? address : address[..cut]).Trim();
    }

    static string BeforeAt(string entry)
    {
        int cut = entry.IndexOf('@', StringComparison.Ordinal);
        return cut < 0 ? entry : entry[..cut];
    }

    // ---------------- queries and commands ----------------

    public void sendCommand(string command) => Ble?.sendCommand(command);

    /// <summary>Recomputes the connection state from the device status string, the entries, the version and the
    /// MCUID, stores it and returns it.</summary>
    public int GetConnectionState()
    {
        lock (stateLock)
        {
            connectionState = connectionStatus switch
            {
                "Connecting" => 1,
                "Connected" when connectedCLAddresses.Count == 0 => 2,
                "Connected" when !version.Contains('2') && mcuid.Length == 0 => 3,
                "Connected" => 4,
                _ => 0,
            };
            return connectionState;
        }
    }

    public string GetConnectedCLAddress()
    {
        lock (stateLock) return connectedCLAddresses.Count > 0 ? connectedCLAddresses[0] : "";
    }

    public string GetConnectingCLAddress()
    {
        lock (stateLock) return addressConnectingCL;
    }

    public string GetConnectedCLMCUID()
    {
        lock (stateLock) return mcuid;
    }

    public string GetConnectedCLVersion()
    {
        lock (stateLock) return version;
    }

    /// <summary>Switches EEG streaming on; only for a connected and identified headband. Off only clears nothing:
    /// the stream keeps coming and its listeners check their own state.</summary>
    public void SetReceiveEEG(bool send)
    {
        if (GetConnectionState() != 4) return;
        Debug.Log("DPX Set receive EEG " + send);
        if (!send) return;
        timeLastDataGrabbed = Time.realtimeSinceStartup;
        Eeg?.EEG_Start();
        bEegStarted = true;
    }

    public bool GetReceiveEEGState() => bEegStarted;

    public void SetReceivePPG(bool value)
    {
        Debug.Log("DPX Set receive PPG " + value);
        bPpgStarted = value;
    }

    public bool GetReceivePPGState() => bPpgStarted;

    // ---------------- frame and physics steps ----------------

    protected override void Update()
    {
        base.Update();
        var now = localNow();
        if (IsScanning() && now - lastClear > period)
        {
            lastClear = now;
            ClearList();
        }
        int state = connectionState;
        if (state != prevConnectionState)
        {
            Debug.Log("DPX Connection state, " + prevConnectionState + " -> " + state);
            prevConnectionState = state;
            if (state == 4 && !FixingAnomaly) connectionSuccessfulCallback.Invoke();
        }
        Watchdog();
    }

    protected override void FixedUpdate()
    {
        var now = localNow();
        if (bluetoothStatus && now - lastFoundDevice > period && connectionState == 0 && !FixingAnomaly)
        {
            lastFoundDevice = now;
            SetScanning(true);
        }
    }

    // ---------------- watchdog and quiet reconnect ----------------

    void Watchdog()
    {
        if (FixingAnomaly) return;
        if (Time.realtimeSinceStartup - timeLastDataGrabbed < AnomalyDataGap) return;
        if (GetConnectionState() != 4) return;
        if (IsSignalQualityCheckActive() || !bEegStarted) return;
        Debug.LogError("CL Anomaly Detected");
        timeLastDataGrabbed = Time.realtimeSinceStartup;
        if (fixingAnomalyCoroutine is not null) StopCoroutine(fixingAnomalyCoroutine);
        fixingAnomalyCoroutine = StartCoroutine(FixAnomaly_IEnum());
    }

    IEnumerator FixAnomaly_IEnum()
    {
        FixingAnomaly = true;
        AnomalyDisconnected = false;
        AnomalyReconnected = false;
        anomalyConnectIssued = false;
        float deadline = Time.realtimeSinceStartup + AnomalyFixTimeLimit;
        string id = BeforeAt(GetConnectedCLAddress());
        Debug.LogError("FIXING ANOMALY: " + id);
        DisconnectCL();
        Debug.LogError("FIXING ANOMALY DC start");
        while (!AnomalyDisconnected)
        {
            if (Time.realtimeSinceStartup >= deadline) { AbandonAnomalyFix(id); yield break; }
            yield return null;
        }
        float resume = Time.realtimeSinceStartup + 1f;
        while (Time.realtimeSinceStartup < resume)
        {
            if (Time.realtimeSinceStartup >= deadline) { AbandonAnomalyFix(id); yield break; }
            yield return null;
        }
        Debug.LogError("FIXING ANOMALY DC end");
        anomalyConnectIssued = true;
        if (!ConnectCL(id)) { AbandonAnomalyFix(id); yield break; }
        Debug.LogError("FIXING ANOMALY connect start");
        while (!AnomalyReconnected)
        {
            if (Time.realtimeSinceStartup >= deadline) { AbandonAnomalyFix(id); yield break; }
            yield return null;
        }
        timeLastDataGrabbed = Time.realtimeSinceStartup;
        Debug.LogError("FIXING ANOMALY connect end");
        yield return null;
        SetReceiveEEG(true);
        FixingAnomaly = false;
        anomalyConnectIssued = false;
    }

    void EndAnomalyFix()
    {
        if (fixingAnomalyCoroutine is not null) StopCoroutine(fixingAnomalyCoroutine);
        fixingAnomalyCoroutine = null;
        FixingAnomaly = false;
        AnomalyDisconnected = false;
        anomalyConnectIssued = false;
    }

    /// <summary>The quiet reconnect ran out of time: drop whatever the plugin still attempts and report the
    /// connection as broken, as if no fix had been tried.</summary>
    void AbandonAnomalyFix(string id)
    {
        Debug.LogError("FIXING ANOMALY gave up: " + id);
        bool attempting;
        lock (stateLock) attempting = addressConnectingCL.Length > 0 || connectionStatus == "Connecting" || connectedCLAddresses.Count > 0;
        fixingAnomalyCoroutine = null;
        FixingAnomaly = false;
        AnomalyDisconnected = false;
        anomalyConnectIssued = false;
        if (attempting)
        {
            Ble?.disconnectBT(id);
            abandonedKey = KeyOf(id);
        }
        LoseConnection(KeyOf(id), clearStatus: true);
        connectionBrokenCallback.Invoke();
        Reset();
    }
}

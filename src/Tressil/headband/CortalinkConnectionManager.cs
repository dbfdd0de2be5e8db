using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// Stands between everything that wants a headband and the headband service: decides whether a connect may go
/// ahead, remembers every headband that connects in the saved list, forgets one on request, turns the service's
/// connection events into its own, shows the lost-headband and Bluetooth-off popups and disconnects at sign-out.
/// </summary>
public class CortalinkConnectionManager : MonoBehaviour
{
    public const string SUCCESS = "SUCCESS";
    public const string CURRENTLYCONNECTING = "CURRENTLYCONNECTING";
    public const string ALREADYCONNECTED = "ALREADYCONNECTED";
    public const string DISCONNECTFIRST = "DISCONNECTFIRST";
    public const string INACTIVE = "INACTIVE";

    /// <summary>Seconds between a headband's removal from the list and its disconnect, so the screen can settle.</summary>
    public const float ForgetDisconnectDelay = 0.7f;

    public static CortalinkConnectionManager? instance;

    /// <summary>Whether an activity runs; it handles a lost headband itself. The activity base class sets this.</summary>
    public static Func<bool> IsActivityRunning = () => false;

    /// <summary>Closes the sensor-contact and signal-quality panels when the disconnected popup is acknowledged; the
    /// signal-quality check sets this.</summary>
    public static Action? CloseSignalQualityPanels;

    DPX_Manager? dpxm;
    CortalinkConnections savedCLConnections = new();

    public float ScanRefreshTime { get; private set; } = 6;
    /// <summary>True while the saved-headband screen is shown: scanning stays on.</summary>
    public bool LockScanningToEnabled { get; set; }

    bool isCurrentlyConnecting;

    /// <summary>While false the manager connects no remembered headband by itself.</summary>
    public bool AutoConnectEnabled { get; set; } = true;

    public readonly EngineEvent e_OnTryConnectProceed = new();
    public readonly EngineEvent e_OnConnectSuccessful = new();
    public readonly EngineEvent e_OnConnectBroken = new();
    public readonly EngineEvent e_OnConnectFailed = new();
    public readonly EngineEvent e_OnBluetoothOff = new();
    public readonly StringEvent e_OnForgetDevice = new();

    /// <summary>False until the first successful sign-in of the run; an activity clears it while it shows its own popup.</summary>
    public bool enableShowingNoBluetoothPopup { get; set; }
    bool DontShowDisconnectPopup { get; set; }
    public bool cldcPopupShowing;

    // Set on a plugin thread, handed to the main thread by the frame step.
    volatile bool btOffFlag;

    // The one wait for the MCUID of the connection that just succeeded.
    Coroutine? connectionSuccessfulRoutine;
    int pendingSuccessReports;

    public static CortalinkConnectionManager AddTo(GameObject parent) => parent.AddChildService<CortalinkConnectionManager>();

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        dpxm = DPX_Manager.instance;
        LoadSavedCLConnections();
        if (dpxm is not null)
        {
            dpxm.connectionSuccessfulCallback.AddListener(() =>
            {
                Debug.Log("DPX Added ConnectionSuccessful() listener.");
                StartConnectionSuccessful();
            });
            dpxm.connectionBrokenCallback.AddListener(() =>
            {
                Debug.Log("DPX Added ConnectionBroken() listener.");
                ConnectionBroken();
            });
        }
        e_OnConnectBroken.AddListener(ShowDisconnectedPrompt);
        if (dpxm is not null)
        {
            dpxm.connectionFailedCallback.AddListener(() =>
            {
                Debug.Log("DPX Added ConnectionFailed() listener.");
                ConnectionFailed();
            });
            dpxm.bluetoothTurnedOffCallback.AddListener(() =>
            {
                Debug.Log("DPX Added BluetoothTurnedOff() listener.");
                BluetoothTurnedOff();
            });
        }
        e_OnBluetoothOff.AddListener(ShowBluetoothTurnedOffPrompt);
        LoginManager.instance?.e_OnLoginSuccessful.AddListener(() =>
        {
            AutoConnectEnabled = true;
            enableShowingNoBluetoothPopup = true;
        });
        if (dpxm is not null) ScanRefreshTime = dpxm.GetRefreshTime();
        LockScanningToEnabled = false;
    }

    void LoadSavedCLConnections()
    {
        savedCLConnections = new CortalinkConnections();
        savedCLConnections.LoadFromLocal();
    }

    protected override void Update()
    {
        if (!btOffFlag) return;
        btOffFlag = false;
        e_OnBluetoothOff.Invoke();
    }

    // ---------------- queries ----------------

    /// <summary>True exactly when the headband service, asked afresh, has a connected and identified headband.</summary>
    public virtual bool IsAnyCLConnected() => dpxm is not null && dpxm.GetConnectionState() == 4;

    string ConnectedEntry() => dpxm?.GetConnectedCLAddress() ?? "";
    string ConnectingId() => dpxm?.GetConnectingCLAddress() ?? "";
    List<StringPair> Scanned() => dpxm?.GetScannedCortalinkList() ?? new List<StringPair>();

    /// <summary>Whether the address contains the device id of some headband in the scan list.</summary>
    public bool IsAddressDetected(string address)
    {
        var scanned = Scanned();
        bool found = scanned.Exists(p => address.Contains(p.address, StringComparison.Ordinal));
        Debug.LogError("DPX IsAddressDetected " + address + " in [" + string.Join(", ", scanned.Select(p => p.address)) + "]: " + found);
        return found;
    }

    public bool IsAddressConnected(string address) => ConnectedEntry().Contains(address.Trim(), StringComparison.Ordinal);

    public bool IsAddressConnecting(string address)
    {
        string connecting = ConnectingId().Trim();
        return connecting.Length > 0 && address.Contains(connecting, StringComparison.Ordinal);
    }

    public bool IsRecentlyConnectedDevice(string address)
    {
        var recent = savedCLConnections.GetRecentlyConnectedDevice();
        return recent is not null && string.Equals(recent.address.ToLowerInvariant().Trim(), address.ToLowerInvariant().Trim(), StringComparison.Ordinal);
    }

    public StringPair[] GetScannedCortalinkExceptRecentlyConnected()
    {
        var recent = savedCLConnections.GetRecentlyConnectedDevice();
        var scanned = Scanned();
        if (recent is null) return scanned.ToArray();
        string recentAddress = recent.address.Trim();
        return scanned.Where(p => !recentAddress.Contains(p.address.Trim(), StringComparison.Ordinal)).ToArray();
    }

    public StringPair[] GetUnknownScannedCortalinks()
    {
        var saved = savedCLConnections.GetSavedDevices();
        return Scanned().Where(p => !saved.Any(d => d.remembered && d.address.Trim().Contains(p.address.Trim(), StringComparison.Ordinal))).ToArray();
    }

    public bool CheckAddressExists(string address)
    {
        string key = address.Trim();
        bool exists = savedCLConnections.GetSavedDevices().Any(d => d.address.Contains(key, StringComparison.Ordinal));
        Debug.Log("DPX CHECK ADDRESS EXISTS: " + address + " " + exists);
        return exists;
    }

    public StringPair[] GetScannedList() => Scanned().ToArray();
    public CortalinkConnections GetSavedCortalinkConnections() => savedCLConnections;
    public string GetCortalinkID() => dpxm?.GetConnectedCLMCUID() ?? "";
    public static bool CanRunCortalinkSDK() => true;

    /// <summary>Starts the headband service's scan when it is not scanning; true when Bluetooth is on.</summary>
    public bool TryStartScanning()
    {
        if (dpxm is null) return false;
        if (!dpxm.IsScanning()) dpxm.SetScanning(true);
        bool on = dpxm.IsBluetoothEnabled();
        if (on && !dpxm.IsScanning()) dpxm.SetScanning(true);
        return on;
    }

    // ---------------- connecting ----------------

    /// <summary>The connect policy; answers one of the result codes.</summary>
    public string TryConnectCortalink(string address)
    {
        if (isCurrentlyConnecting) return CURRENTLYCONNECTING;
        string entry = ConnectedEntry();
        if (entry.Length > 0) return entry.Contains(address, StringComparison.Ordinal) ? ALREADYCONNECTED : DISCONNECTFIRST;
        if (!IsAddressDetected(address)) return INACTIVE;
        if (dpxm is null) return INACTIVE;
        isCurrentlyConnecting = true;
        int at = address.IndexOf('@', StringComparison.Ordinal);
        string id = (at < 0 ? address : address[..at]).Trim();
        if (!dpxm.ConnectCL(id))
        {
            // The service refuses while another connect is under way; no report would ever end this one.
            isCurrentlyConnecting = false;
            e_OnConnectFailed.Invoke();
            return CURRENTLYCONNECTING;
        }
        e_OnTryConnectProceed.Invoke();
        return SUCCESS;
    }

    // One wait for the MCUID serves every success report that arrives meanwhile; each report is still answered
    // by its own remembering and its own e_OnConnectSuccessful once the MCUID is known.
    void StartConnectionSuccessful()
    {
        pendingSuccessReports++;
        connectionSuccessfulRoutine ??= StartCoroutine(ConnectionSuccessful());
    }

    IEnumerator ConnectionSuccessful()
    {
        yield return null;
        DontShowDisconnectPopup = false;
        isCurrentlyConnecting = false;
        while (dpxm is null || dpxm.GetConnectedCLMCUID().Length == 0) yield return null;
        connectionSuccessfulRoutine = null;
        while (pendingSuccessReports > 0)
        {
            pendingSuccessReports--;
            string id = dpxm.GetConnectedCLMCUID();
            var matches = savedCLConnections.GetSavedDevices().Where(d => d.id == id).ToList();
            var device = matches.Count == 1 ? matches[0] : new CortalinkProperty(dpxm.GetConnectedCLAddress(), id, ShortenedId(id));
            savedCLConnections.RememberDevice(device, true);
            e_OnConnectSuccessful.Invoke();
        }
    }

    /// <summary>The short name of a headband: a Bluetooth address without its marker, else the last 8 characters
    /// (the whole id when it is shorter).</summary>
    public static string ShortenedId(string mcuid)
    {
        if (mcuid.Contains(':', StringComparison.Ordinal)) return mcuid.Replace("_VANTRE", "", StringComparison.Ordinal);
        return mcuid.Length > 8 ? mcuid[^8..] : mcuid;
    }

    void StopWaitingForMcuid()
    {
        if (connectionSuccessfulRoutine is not null) StopCoroutine(connectionSuccessfulRoutine);
        connectionSuccessfulRoutine = null;
        pendingSuccessReports = 0;
    }

    void ConnectionBroken()
    {
        StopWaitingForMcuid();
        e_OnConnectBroken.Invoke();
        isCurrentlyConnecting = false;
    }

    void ConnectionFailed()
    {
        StopWaitingForMcuid();
        e_OnConnectFailed.Invoke();
        isCurrentlyConnecting = false;
    }

    void BluetoothTurnedOff()
    {
        isCurrentlyConnecting = false;
        btOffFlag = true;
    }

    void ShowDisconnectedPrompt()
    {
        Debug.Log("Your Cortalink was disconnected");
        if (DontShowDisconnectPopup || IsAnyCLConnected() || IsActivityRunning()) return;
        Debug.Log("Your Cortalink was disconnected A");
        var popups = PopupManager.instance;
        if (popups is null) return;
        popups.Show_OkPopup(Localized("Popup_CortalinkDisconnectedHeader"), Localized("Popup_CortalinkDisconnected"), () =>
        {
            cldcPopupShowing = false;
            CloseSignalQualityPanels?.Invoke();
        }, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
        cldcPopupShowing = true;
    }

    void ShowBluetoothTurnedOffPrompt()
    {
        if (!enableShowingNoBluetoothPopup) return;
        var popups = PopupManager.instance;
        if (popups is null) return;
        bool hadHeadband = ConnectedEntry().Length > 0 || isCurrentlyConnecting;
        popups.Show_OkPopup(Localized("NoBluetooth"), Localized("PopUp_Bluetooth"), () =>
        {
            if (hadHeadband) dpxm?.ConnectionBroken(ConnectedEntry());
        }, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    static string Localized(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    // ---------------- forgetting and sign-out ----------------

    public void ForgetCortalink(string address)
    {
        e_OnForgetDevice.Invoke(address);
        savedCLConnections.ForgetSavedDevice(address);
        if (ConnectedEntry().Contains(address, StringComparison.Ordinal)) StartCoroutine(DelayedDisconnect());
    }

    IEnumerator DelayedDisconnect()
    {
        yield return new WaitForSeconds(ForgetDisconnectDelay);
        dpxm?.DisconnectCL();
    }

    /// <summary>Stops automatic connection and drops the connected headband or a pending connect without the
    /// disconnected popup; completion is polled through <see cref="IsAnyCLConnected"/>.</summary>
    public virtual void ForceDisconnectCL()
    {
        AutoConnectEnabled = false;
        DontShowDisconnectPopup = true;
        dpxm?.DisconnectCL();
    }
}

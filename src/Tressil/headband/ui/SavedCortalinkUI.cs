/*
 * Shows a card for the headband that the saved connections report as the recent one, and repaints
 * its status once a frame. OnEnable starts two coroutines, one that rebuilds the list and one that
 * loops over populatedCLCards, then subscribes to the connection manager; OnDisable ends the loop
 * and undoes the subscription. A successful, failed or broken connection rebuilds the list, while
 * a forgotten device removes just its own card. A tap raises the input blocker, which a connection
 * event, the refusal popup's button or OnDisable lowers again. AddNewDevice passes a chain of
 * checks before it opens the search screen.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Status = Tressil.CortalinkCardUI.ConnectionStatus;

namespace Tressil;

/// <summary>
/// The headband page of the side menu: the card of the most recently connected headband with its live status,
/// scanning kept on while the page is shown, a tap on the card connects it, and the add-headband button opens
/// the search screen.
/// </summary>
public class SavedCortalinkUI : MonoBehaviour
{
    public Transform? savedDeviceListParent;
    public GameObject? inputBlocker;
    public GameObject? scanCortalinkScreen;
    public readonly List<CortalinkCardUI> populatedCLCards = new();
    Coroutine? populateCoroutine;
    Coroutine? updateDisplayCoroutine;

    DPX_Manager? dpxm;
    CortalinkConnectionManager? clcm;
    /// <summary>
    /// True only from a completed OnEnable to the next OnDisable, so the scanning lock and the
    /// listeners are released just when this page had taken them.
    /// </summary>
    bool subscribed;

    /// <summary>A guest account connects no headband: the Headband page and the development panel both refuse it.</summary>
    public static bool IsGuest() => AccountManager.instance?.userProfile?.GetUserType() == UserProfile.UserType.Guest;

    /// <summary>The answer to a guest who asks to connect a headband.</summary>
    public static void ShowGuestCannotConnect() =>
        PopupManager.instance?.Show_OkPopup(Text("CortalinkUnavailable"), Text("OnlyBasicAndPremiumCanConnect"), null,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    static string Text(string key) => ShellUI.Localize(key);

    protected override void OnEnable()
    {
        // For a guest nothing is started or subscribed, and OnDisable then finds subscribed false
        // and leaves the manager alone.
        if (IsGuest()) return;
        dpxm ??= DPX_Manager.instance;
        clcm ??= CortalinkConnectionManager.instance;
        PopulateSavedCortalink();
        StartListUpdate();
        if (clcm is null) return;
        // The lock is set before the scan is started and is cleared in OnDisable, so it lasts as
        // long as the page is enabled.
        clcm.LockScanningToEnabled = true;
        clcm.TryStartScanning();
        clcm.e_OnConnectSuccessful.AddListener(OnConnectSuccessful);
        clcm.e_OnConnectBroken.AddListener(OnConnectBroken);
        clcm.e_OnConnectFailed.AddListener(OnConnectFailed);
        clcm.e_OnForgetDevice.AddListener(RemoveCortalinkCardViaAddress);
        subscribed = true;
    }

    protected override void OnDisable()
    {
        // Stopped before the manager check below, because OnEnable starts the loop even when there
        // is no connection manager.
        StopListUpdate();
        inputBlocker?.SetActive(false);
        if (clcm is null || !subscribed) return;
        subscribed = false;
        clcm.LockScanningToEnabled = false;
        clcm.e_OnConnectSuccessful.RemoveListener(OnConnectSuccessful);
        clcm.e_OnConnectBroken.RemoveListener(OnConnectBroken);
        clcm.e_OnConnectFailed.RemoveListener(OnConnectFailed);
        clcm.e_OnForgetDevice.RemoveListener(RemoveCortalinkCardViaAddress);
    }

    // ---------------- the list ----------------

    public void PopulateSavedCortalink()
    {
        // A rebuild spreads over several frames, so an earlier run must end first; otherwise both
        // could clear and fill the same parent in turns.
        if (populateCoroutine is not null) StopCoroutine(populateCoroutine);
        populateCoroutine = StartCoroutine(PopulateSavedCortalink_IEnum());
    }

    IEnumerator PopulateSavedCortalink_IEnum()
    {
        if (savedDeviceListParent is null) yield break;
        savedDeviceListParent.gameObject.SetActive(true);
        yield return ClearObjects_IEnum();
        // Read only after the clearing has finished, so the card shows the recent headband as it
        // is then and not as it was when the rebuild was asked for.
        var recent = clcm?.GetSavedCortalinkConnections().GetRecentlyConnectedDevice();
        if (recent is not null && AddSavedCortalinkCard(recent) is { } card)
        {
            // From here the status loop sees the card. With no recent headband or no card from the
            // pool, the list stays empty.
            populatedCLCards.Add(card);
            card.gameObject.SetActive(true);
        }
        yield return null;
        var rt = (RectTransform)savedDeviceListParent;
        rt.anchoredPosition = Vector2.zero;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        populateCoroutine = null;
    }

    IEnumerator ClearObjects_IEnum()
    {
        var pools = ObjectPoolHandler.instance;
        // Removes the first child, one a frame, until none is left. The loop ends only if Store or
        // Destroy takes the child out of this parent, and the yield gives a deferred Destroy time
        // to do so.
        while (savedDeviceListParent!.childCount > 0)
        {
            var child = savedDeviceListParent.GetChild(0).gameObject;
            // The card leaves the list together with its object, so the status loop does not write
            // to a card that is back in the pool.
            if (child.GetComponent<CortalinkCardUI>() is { } card) populatedCLCards.Remove(card);
            if (pools is not null) pools.Store(child);
            else Destroy(child);
            yield return null;
        }
        populatedCLCards.Clear();
    }

    /// <summary>
    /// Takes a card from the pool and fills it, or returns null when there is no pool or no card
    /// component. The caller has to add it to populatedCLCards and activate it.
    /// </summary>
    public CortalinkCardUI? AddSavedCortalinkCard(CortalinkProperty record)
    {
        var go = ObjectPoolHandler.instance?.Spawn(ObjectPoolHandler.PoolType.SavedCortalink, savedDeviceListParent);
        var card = go?.GetComponent<CortalinkCardUI>();
        if (card is null) return null;
        card.UpdateInformation(record.address, record.shortenedId, record.dateSaved, record.timeSaved,
            clcm?.IsRecentlyConnectedDevice(record.address) == true);
        // Assigned on every spawn, because a pooled card can still hold the action of the headband
        // it showed before.
        card.CardClickAction = () => SavedCardTapped(record);
        return card;
    }

    void SavedCardTapped(CortalinkProperty record)
    {
        // A missing headband service counts as Bluetooth off, since null is not true.
        if (dpxm?.IsBluetoothEnabled() != true)
        {
            PopupManager.instance?.Show_OkPopup(Text("NoBluetooth"), Text("PopUp_Bluetooth"), null,
                PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
            return;
        }
        // Raised before the request, so the refusal popup or a connection event that follows can
        // lower it again.
        if (isActiveAndEnabled) inputBlocker?.SetActive(true);
        // Without a connection manager the attempt is treated as INACTIVE, so the user still gets
        // an answer.
        string code = clcm?.TryConnectCortalink(record.address) ?? CortalinkConnectionManager.INACTIVE;
        ShowCorrespondingPopup(code);
        AudioManager.instance?.PlayAudioClip("pophigh2");
    }

    /// <summary>The popup body of a refused connect request, by result code; nothing for another code.</summary>
    public static string? PopupBodyOf(string code) => code switch
    {
        CortalinkConnectionManager.ALREADYCONNECTED => "Popup_CortalinkAlreadyConnected",
        CortalinkConnectionManager.DISCONNECTFIRST => "Popup_ConnectToNewCortalink",
        CortalinkConnectionManager.INACTIVE => "Popup_CortalinkInactive",
        CortalinkConnectionManager.CURRENTLYCONNECTING => "Popup_CortalinkCurrentlyConnecting",
        _ => null,
    };

    public void ShowCorrespondingPopup(string code)
    {
        // A code without a popup body ends here with the blocker still up; a connection event then
        // lowers it.
        if (PopupBodyOf(code) is not { } body) return;
        PopupManager.instance?.Show_OkPopup("", Text(body), () => inputBlocker?.SetActive(false),
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    public void RemoveCortalinkCardViaAddress(string address)
    {
        Debug.Log("ON FORGET");
        // Addresses are compared exactly, case included, and an address without a card is ignored.
        var card = populatedCLCards.FirstOrDefault(c => string.Equals(c.GetAddress(), address, StringComparison.Ordinal));
        if (card is not null) RemoveCortalinkCard(card);
    }

    public void RemoveCortalinkCard(CortalinkCardUI card)
    {
        Debug.Log("ON FORGET REMOVE");
        populatedCLCards.Remove(card);
        ObjectPoolHandler.instance?.Store(card.gameObject);
    }

    // ---------------- the status loop ----------------

    public void StartListUpdate()
    {
        // Restarting replaces the running loop, so two loops do not paint the same cards.
        if (updateDisplayCoroutine is not null) StopCoroutine(updateDisplayCoroutine);
        updateDisplayCoroutine = StartCoroutine(UpdateDisplay());
    }

    public void StopListUpdate()
    {
        if (updateDisplayCoroutine is not null) StopCoroutine(updateDisplayCoroutine);
        updateDisplayCoroutine = null;
    }

    IEnumerator UpdateDisplay()
    {
        while (true)
        {
            // Works on a copy, so a change to populatedCLCards during the pass cannot break the
            // enumeration.
            foreach (var card in populatedCLCards.ToArray())
            {
                if (card == null) continue;
                string address = card.GetAddress();
                Status status;
                // The first match wins: connected, then connecting, then detected. A headband that
                // is merely detected shows NOTCONNECTED, and one that is not heard at all shows
                // INACTIVE. The connected card is also moved to the top of the list.
                if (clcm?.IsAddressConnected(address) == true)
                {
                    SystemHelper.TryChangeParent(card.transform, savedDeviceListParent);
                    card.transform.SetAsFirstSibling();
                    status = Status.CONNECTED;
                }
                else if (clcm?.IsAddressConnecting(address) == true) status = Status.CONNECTING;
                else
                {
                    SystemHelper.TryChangeParent(card.transform, savedDeviceListParent);
                    status = clcm?.IsAddressDetected(address) == true ? Status.NOTCONNECTED : Status.INACTIVE;
                }
                card.SetConnectionStatus(status);
            }
            yield return null;
        }
    }

    // ---------------- connection events ----------------

    void OnConnectSuccessful()
    {
        PopulateSavedCortalink();
        // The sensor check opens only when the search screen is not showing and the version text
        // contains a 2. A search screen that is not set counts as not showing.
        if (scanCortalinkScreen?.activeInHierarchy != true && dpxm?.GetConnectedCLVersion().Contains('2') == true)
            SignalQualityCheck.instance?.ToggleSensorContactCheckPanel(true);
        inputBlocker?.SetActive(false);
    }

    void OnConnectFailed()
    {
        PopulateSavedCortalink();
        inputBlocker?.SetActive(false);
        PopupManager.instance?.Show_OkPopup("", Text("Popup_ConnectionLongTryAgain"), null,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    void OnConnectBroken()
    {
        PopulateSavedCortalink();
        inputBlocker?.SetActive(false);
    }

    // ---------------- the add-headband button ----------------

    public void AddNewDevice()
    {
        // Without a permission component this check is skipped; with one, a failed check ends the
        // request here.
        if (ForceAskPermission.instance is { } permissions && !permissions.PermissionCheck()) return;
        if (IsGuest())
        {
            ShowGuestCannotConnect();
            return;
        }
        clcm ??= CortalinkConnectionManager.instance;
        // State 4 is the value SignalQualityCheck treats as connected, 0 lets the search go on,
        // and any other value is answered as an attempt in progress. A missing service counts as
        // 0.
        int state = dpxm?.GetConnectionState() ?? 0;
        if (state == 4)
        {
            ShowCorrespondingPopup(CortalinkConnectionManager.DISCONNECTFIRST);
            return;
        }
        if (state != 0)
        {
            ShowCorrespondingPopup(CortalinkConnectionManager.CURRENTLYCONNECTING);
            return;
        }
        if (clcm?.TryStartScanning() != true)
        {
            PopupManager.instance?.Show_OkPopupXS(Text("NoBluetooth"), Text("Popup_DeviceCheck"));
            return;
        }
        // Switched off for the search; ScanCortalinkUI turns it on again when it leads back to
        // this page.
        clcm.AutoConnectEnabled = false;
        // A version text such as "5.0" opens the search at once. "4.2", or no version at all,
        // shows the compatibility notice first, and its button opens the search.
        if ((DPX_BLE.instance?.getBluetoothVersion() ?? "").Contains('5'))
        {
            ShowSearchScreen();
            return;
        }
        PopupManager.instance?.Show_OkPopup(Text("BluetoothCompatibility"), Text("BluetoothCompatibilityDesc"), ShowSearchScreen,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    void ShowSearchScreen() => scanCortalinkScreen?.SetActive(true);
}

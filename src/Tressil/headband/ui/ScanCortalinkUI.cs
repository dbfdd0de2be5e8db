/*
 * Runs a timed search and then follows one connection attempt. OnEnable resets the screens and
 * starts the search coroutine, which collects headbands for SCAN_DURATION and creates the cards
 * only afterwards. A tapped card asks the connection manager to connect, and the manager's events
 * drive the screens from there: proceeding shows the status screen, success its connected part,
 * and the other events lead to GoBackToSavedCortalinkScreen. That method turns auto-connect back
 * on and deactivates this object, so OnDisable stops the search and drops the listeners.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The headband search: a 4-second search, the headbands found (without the recent one), a tap connects one and
/// a status screen follows it; a failed, broken or refused attempt and Bluetooth going off lead back to the
/// saved-headband screen. Two or more headbands, one of them second generation, offer QR pairing.
/// </summary>
public class ScanCortalinkUI : MonoBehaviour
{
    public const float SCAN_DURATION = 4.0f;

    public Transform? scannedDeviceListParent;
    public CanvasGroup? foundDevicesPanel;
    public GameObject? inputBlocker;
    public GameObject? backButton;
    public GameObject? searchStatusScreen;
    public GameObject? searchingUI;
    public GameObject? noCortalinkUI;
    public GameObject? connectionStatusScreen;
    public GameObject? connectingFeedbackUI;
    public GameObject? connectedFeedbackUI;
    public GameObject? cl1Image, cl2Image;
    public Text? connectedDeviceUI;
    public GameObject? useQRScanningBtn;
    /// <summary>
    /// Rebuilt at the end of each search from the version texts, so during a search they still hold
    /// the previous result. The second one decides, with the card count, whether the QR button is
    /// offered.
    /// </summary>
    public bool hasScannedCL1, hasScannedCL2;
    public Text? cortalinkFoundPrompt;
    public GameObject? savedCortalinkScreen;
    public readonly List<CortalinkCardUI> populatedCLCards = new();
    Coroutine? populateCoroutine;

    DPX_Manager? dpxm;
    CortalinkConnectionManager? clcm;
    bool subscribed;

    static string Text(string key) => ShellUI.Localize(key);

    protected override void OnEnable()
    {
        dpxm ??= DPX_Manager.instance;
        clcm ??= CortalinkConnectionManager.instance;
        // The screens may still show the last attempt, so they are reset before the search sets
        // its own view and hides the back button again.
        ResetScreens();
        PopulateScannedCortalink();
        if (clcm is null) return;
        clcm.e_OnTryConnectProceed.AddListener(ShowConnectionStatusScreen);
        clcm.e_OnConnectSuccessful.AddListener(OnConnectSuccessful);
        clcm.e_OnConnectBroken.AddListener(OnBroken);
        clcm.e_OnConnectFailed.AddListener(OnConnectFailed);
        // Bluetooth going off returns to the saved-headband screen at once, without a popup.
        clcm.e_OnBluetoothOff.AddListener(GoBackToSavedCortalinkScreen);
        subscribed = true;
    }

    protected override void OnDisable()
    {
        StopPopulateScannedCortalink();
        if (clcm is null || !subscribed) return;
        subscribed = false;
        clcm.e_OnTryConnectProceed.RemoveListener(ShowConnectionStatusScreen);
        clcm.e_OnConnectSuccessful.RemoveListener(OnConnectSuccessful);
        clcm.e_OnConnectBroken.RemoveListener(OnBroken);
        clcm.e_OnConnectFailed.RemoveListener(OnConnectFailed);
        clcm.e_OnBluetoothOff.RemoveListener(GoBackToSavedCortalinkScreen);
    }

    public Transform? GetParent() => scannedDeviceListParent;

    /// <summary>
    /// Undoes ShowConnectionStatusScreen. The found-devices panel is only made active here; whether
    /// its cards can be seen is decided by SetDevicesPanelVisibility.
    /// </summary>
    public void ResetScreens()
    {
        connectionStatusScreen?.SetActive(false);
        backButton?.SetActive(true);
        searchStatusScreen?.SetActive(true);
        foundDevicesPanel?.gameObject.SetActive(true);
    }

    public void PopulateScannedCortalink()
    {
        // A restart discards the headbands collected so far and gives the new search its full 4
        // seconds.
        if (populateCoroutine is not null) StopCoroutine(populateCoroutine);
        populateCoroutine = StartCoroutine(PopulateScannedCortalink_IEnum());
    }

    public void StopPopulateScannedCortalink()
    {
        if (populateCoroutine is not null) StopCoroutine(populateCoroutine);
        populateCoroutine = null;
    }

    IEnumerator PopulateScannedCortalink_IEnum()
    {
        // Hidden before the clearing, which takes a frame for each old card and would otherwise be
        // visible.
        SetDevicesPanelVisibility(false);
        SetSearchStatus(true, 0);
        dpxm?.SetScanning(true);
        yield return ClearObjects_IEnum();
        // The headband service empties its scan list every few seconds while scanning, and that can fall inside
        // the search: every headband heard at any moment of the search is listed.
        var found = new List<StringPair>();
        // Counted from the end of the clearing, so many old cards do not shorten the search.
        float end = Time.time + SCAN_DURATION;
        while (true)
        {
            // Keeps the first entry heard for each address; later entries for it are ignored.
            // Without a manager nothing is collected, and the search ends after 4 seconds with the
            // none-found view.
            foreach (var entry in clcm?.GetScannedCortalinkExceptRecentlyConnected() ?? Array.Empty<StringPair>())
                if (!found.Exists(f => string.Equals(f.address, entry.address, StringComparison.Ordinal))) found.Add(entry);
            // Tested after the collecting, so the scan list is read once more in the frame in
            // which the time runs out.
            if (Time.time >= end) break;
            yield return null;
        }
        hasScannedCL1 = hasScannedCL2 = false;
        foreach (var entry in found)
        {
            // The two tests are independent: a version text holding both digits, such as "2.1",
            // sets both flags.
            if (entry.version.Contains('1')) hasScannedCL1 = true;
            if (entry.version.Contains('2')) hasScannedCL2 = true;
            // A headband for which no card could be made still sets its flag but is not counted as
            // listed.
            if (AddScannedCortalinkCard(entry) is not { } card) continue;
            populatedCLCards.Add(card);
            card.gameObject.SetActive(true);
        }
        int listed = populatedCLCards.Count;
        SetDevicesPanelVisibility(listed > 0);
        // With no cards the status screen stays up in its none-found view; otherwise it is hidden
        // and the cards take over.
        if (listed == 0) SetSearchStatus(true, 1);
        else SetSearchStatus(false, 2);
        // One headband of each generation gives two cards and a second-generation flag, so QR
        // pairing is offered. A single second-generation headband, or two of the first, does not
        // offer it.
        useQRScanningBtn?.SetActive(hasScannedCL2 && listed >= 2);
        if (cortalinkFoundPrompt is not null)
        {
            if (TextManager.instance?.GetLocalizedFont() is { } font) cortalinkFoundPrompt.font = font;
            cortalinkFoundPrompt.text = Text(listed < 2 ? "SelectCL" : "MultipleCLDetectedQR");
        }
        populateCoroutine = null;
    }

    IEnumerator ClearObjects_IEnum()
    {
        if (scannedDeviceListParent is null) yield break;
        var pools = ObjectPoolHandler.instance;
        while (scannedDeviceListParent.childCount > 0)
        {
            var child = scannedDeviceListParent.GetChild(0).gameObject;
            // As on the saved-headband screen, the child must leave the parent for the loop to
            // end, and the yield lets a deferred Destroy take effect.
            if (pools is not null) pools.Store(child);
            else Destroy(child);
            yield return null;
        }
        populatedCLCards.Clear();
    }

    public void SetDevicesPanelVisibility(bool visible)
    {
        if (foundDevicesPanel is null) return;
        // The panel stays active and is hidden through its CanvasGroup. All three values change
        // together, since a panel that is only transparent would still take taps.
        foundDevicesPanel.alpha = visible ? 1 : 0;
        foundDevicesPanel.interactable = visible;
        foundDevicesPanel.blocksRaycasts = visible;
    }

    /// <summary>
    /// Status 0 is searching, without a back button; 1 is none found; 2 shows neither view but
    /// keeps the back button. Another value changes only the visibility of the status screen.
    /// </summary>
    public void SetSearchStatus(bool visible, int status)
    {
        searchStatusScreen?.SetActive(visible);
        if (status is < 0 or > 2) return;
        searchingUI?.SetActive(status == 0);
        backButton?.SetActive(status != 0);
        noCortalinkUI?.SetActive(status == 1);
    }

    /// <summary>The short name a scanned headband's card shows: its device id for the second generation, else the
    /// short name of the one saved headband of that address (none when there is no such one, or several).</summary>
    public static string ShortNameOf(StringPair entry, IEnumerable<CortalinkProperty> saved)
    {
        if (entry.version.Contains('2')) return entry.address;
        // Two matches are enough to tell a single one from several, so the search stops there. The
        // saved address is trimmed before the comparison, the scanned one is not.
        var matches = saved.Where(d => string.Equals(d.address.Trim(), entry.address, StringComparison.Ordinal)).Take(2).ToList();
        return matches.Count == 1 ? matches[0].shortenedId : "";
    }

    public CortalinkCardUI? AddScannedCortalinkCard(StringPair entry)
    {
        var go = ObjectPoolHandler.instance?.Spawn(ObjectPoolHandler.PoolType.ScannedCortalink, scannedDeviceListParent);
        var card = go?.GetComponent<CortalinkCardUI>();
        if (card is null) return null;
        var saved = clcm?.GetSavedCortalinkConnections().GetSavedDevices() ?? Array.Empty<CortalinkProperty>();
        card.UpdateInformation(entry.address, ShortNameOf(entry, saved));
        // The card is captured along with the entry, because a refused tap may have to take this
        // very card off the list.
        card.CardClickAction = () => ScannedCardTapped(card, entry);
        return card;
    }

    void ScannedCardTapped(CortalinkCardUI card, StringPair entry)
    {
        inputBlocker?.SetActive(true);
        // Copied from the card before the request, as the card can go back to the pool below.
        // After a successful connection the text is replaced by the connected headband's id.
        if (connectedDeviceUI is not null) connectedDeviceUI.text = card.deviceNameUI?.text ?? "";
        string code = clcm?.TryConnectCortalink(entry.address) ?? CortalinkConnectionManager.INACTIVE;
        ShowCorrespondingPopup(code);
        // Set after the request, because ShowConnectionStatusScreen puts up the second-generation
        // picture by default. If the manager raises that event during the call, these lines
        // restore the picture for the tapped headband.
        cl1Image?.SetActive(entry.version.Contains('1'));
        cl2Image?.SetActive(entry.version.Contains('2'));
        // A headband that no longer answers loses its card at once; the new search starts only
        // when the popup is confirmed.
        if (code == CortalinkConnectionManager.INACTIVE)
        {
            populatedCLCards.Remove(card);
            ObjectPoolHandler.instance?.Store(card.gameObject);
        }
        AudioManager.instance?.PlayAudioClip("pophigh2");
    }

    public void ShowCorrespondingPopup(string code)
    {
        if (SavedCortalinkUI.PopupBodyOf(code) is not { } body) return;
        PopupManager.instance?.Show_OkPopup("", Text(body), () =>
        {
            // The blocker stays up while another attempt is running, since that attempt's outcome
            // lowers it.
            if (code != CortalinkConnectionManager.CURRENTLYCONNECTING) inputBlocker?.SetActive(false);
            // When a headband is already connected there is nothing left to search for, so the
            // button leads back. After INACTIVE it starts a new search instead.
            if (code is CortalinkConnectionManager.DISCONNECTFIRST or CortalinkConnectionManager.ALREADYCONNECTED) GoBackToSavedCortalinkScreen();
            else if (code == CortalinkConnectionManager.INACTIVE) PopulateScannedCortalink();
        }, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    public void ShowConnectionStatusScreen()
    {
        cl1Image?.SetActive(false);
        cl2Image?.SetActive(true);
        connectionStatusScreen?.SetActive(true);
        connectingFeedbackUI?.SetActive(true);
        connectedFeedbackUI?.SetActive(false);
        searchStatusScreen?.SetActive(false);
        foundDevicesPanel?.gameObject.SetActive(false);
        // Hidden while connecting and shown again on success, so the attempt is not left halfway
        // by the back button.
        backButton?.SetActive(false);
    }

    void OnConnectSuccessful()
    {
        // The version now comes from the connected headband and overrides the one read from the
        // scan. With no version both pictures are hidden.
        string version = dpxm?.GetConnectedCLVersion() ?? "";
        cl1Image?.SetActive(version.Contains('1'));
        cl2Image?.SetActive(version.Contains('2'));
        connectedFeedbackUI?.SetActive(true);
        connectingFeedbackUI?.SetActive(false);
        if (connectedDeviceUI is not null)
            connectedDeviceUI.text = Text("CL") + " " + CortalinkConnectionManager.ShortenedId(dpxm?.GetConnectedCLMCUID() ?? "");
        inputBlocker?.SetActive(false);
        // Leaving the finished search leads back to the saved-headband screen.
        backButton?.SetActive(true);
    }

    void OnConnectFailed()
    {
        // Leaves this screen only when the popup is confirmed, whereas OnBroken leaves at once and
        // lets its popup stand over the saved-headband screen.
        PopupManager.instance?.Show_OkPopup("", Text("Popup_ConnectionLongTryAgain"), GoBackToSavedCortalinkScreen,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    void OnBroken()
    {
        PopupManager.instance?.Show_OkPopup("", Text("Popup_CortalinkInactive"), null,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
        GoBackToSavedCortalinkScreen();
    }

    public void GoBackToSavedCortalinkScreen()
    {
        // Ends the pause in auto-connect that SavedCortalinkUI.AddNewDevice began for the search.
        if (clcm is not null) clcm.AutoConnectEnabled = true;
        inputBlocker?.SetActive(false);
        if (savedCortalinkScreen is not null)
        {
            savedCortalinkScreen.SetActive(true);
            if (savedCortalinkScreen.GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
        }
        // Deactivating comes last, after the saved-headband screen is up; it also runs OnDisable,
        // which ends a search that is still going.
        gameObject.SetActive(false);
    }
}

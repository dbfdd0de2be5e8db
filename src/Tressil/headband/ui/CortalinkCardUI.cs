/*
 * Shows one headband's address, name and connection status on a card and passes its two button
 * clicks out through replaceable delegates. A status change enters at SetConnectionStatus, which
 * sets the dot, text and buttons and calls ExpandCortalinkCard; that in turn starts a coroutine
 * that resizes the card. Both methods return at once unless withDetails is true, so that flag has
 * to be set before the first status. The address stored by either UpdateInformation overload is
 * the one the forget popup later hands to the connection manager.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One headband card: saved cards (with details) show the connection status, the saved date and time, the
/// battery and, while connected, an expanded part with the contact dots; scanned cards show only the name.
/// </summary>
public class CortalinkCardUI : MonoBehaviour
{
    public enum ConnectionStatus { INACTIVE = 0, NOTCONNECTED = 1, CONNECTING = 2, CONNECTED = 3 }

    public const float Y_SIZEDELTA_EXPANDED = 320, Y_SIZEDELTA_COMPRESSED = 110;
    public const float Y_DATETIMESAVED_EXPANDED = -6, Y_DATETIMESAVED_COMPRESSED = 0;
    public const string DefaultName = "Vantre Cortalink";

    public Button? button;
    public Text? deviceNameUI;
    public Text? shortenedId;
    public bool withDetails;
    public RectTransform? dateTimeSavedRT;
    public Text? dateSavedUI, timeSavedUI;
    public Image? connectionStatusUI;
    public Text? connectionStatusText;
    public Button? forgetButton;
    public GameObject? cortalinkExpandedDetailsUI;
    public GameObject? cl1Signals, cl2Signals;
    public Sprite? oneDotSprite, multipleDotSprite;
    public Image? batteryFill;
    public string address = "";
    /// <summary>
    /// Written by the coroutine, not by ExpandCortalinkCard, so a request made while the card is
    /// inactive leaves it unchanged and a later call with the same value can still take effect.
    /// </summary>
    public bool uiExpanded;
    /// <summary>
    /// Non-null only between the start of an expand step and its end or stop.
    /// </summary>
    Coroutine? animateExpandCortalinkCard;
    public Action? CardClickAction;
    /// <summary>
    /// SetConnectionStatus replaces this through ShowForgetButton when the card has a status image
    /// and a forget button, so a delegate assigned from outside lasts only until the next status.
    /// </summary>
    public Action? ForgetAction;

    /// <summary>The status the card shows now; INACTIVE until the first status is set.</summary>
    public ConnectionStatus Status { get; private set; }

    protected override void Awake()
    {
        // The lambdas read the delegate fields at click time, so the actions can be assigned or
        // replaced after Awake without adding listeners again.
        button?.onClick.AddListener(() => CardClickAction?.Invoke());
        forgetButton?.onClick.AddListener(() => ForgetAction?.Invoke());
    }

    public string GetAddress() => address;

    /// <summary>A saved card: the name "CL" + short name, the saved date and time, brighter for the recent headband.</summary>
    public void UpdateInformation(string address, string shortenedId, string dateSaved, string timeSaved, bool recentlyConnected)
    {
        this.address = address;
        if (this.shortenedId is not null) this.shortenedId.text = shortenedId;
        if (deviceNameUI is not null) deviceNameUI.text = ShellUI.Localize("CL") + " " + shortenedId;
        if (dateSavedUI is not null) dateSavedUI.text = dateSaved;
        if (timeSavedUI is not null) timeSavedUI.text = timeSaved;
        var palette = ColorManager.instance;
        // Without a palette the texts above are already set and only their colours stay as they
        // were.
        if (palette is null) return;
        var colour = palette.GetColor(recentlyConnected ? ColorManager.ColorEnum.Overlay1 : ColorManager.ColorEnum.Overlay2);
        if (dateSavedUI is not null) dateSavedUI.color = colour;
        if (timeSavedUI is not null) timeSavedUI.color = colour;
    }

    /// <summary>A scanned card: the plain product name when the headband has no short name.</summary>
    public void UpdateInformation(string address, string shortenedId)
    {
        this.address = address;
        if (this.shortenedId is not null) this.shortenedId.text = shortenedId;
        if (deviceNameUI is not null)
            deviceNameUI.text = shortenedId.Length == 0 ? DefaultName : ShellUI.Localize("CL") + " " + shortenedId;
    }

    /// <summary>The battery percentage in quarters, halves rounded to the even quarter: 62.5 % gives 0.5.</summary>
    public static float BatteryQuarters(float percent) =>
        (float)Math.Round(percent / 100f * 4f, MidpointRounding.ToEven) * 0.25f;

    /// <summary>
    /// Applies a status to the whole card. The text and the forget button change only when the
    /// status image is set, while expansion, clickability and battery do not depend on it. The last
    /// arm of both switches covers CONNECTED, so a new enum value would need its own arm there.
    /// </summary>
    public void SetConnectionStatus(ConnectionStatus status)
    {
        if (!withDetails) return;
        Status = status;
        if (connectionStatusUI is not null)
        {
            connectionStatusUI.sprite = status == ConnectionStatus.CONNECTING ? multipleDotSprite : oneDotSprite;
            if (connectionStatusText is not null)
                connectionStatusText.text = ShellUI.Localize(status switch
                {
                    ConnectionStatus.INACTIVE => "NotAvailableText",
                    ConnectionStatus.NOTCONNECTED => "NotConnectedText",
                    ConnectionStatus.CONNECTING => "ConnectingText",
                    _ => "ConnectedText",
                });
            if (forgetButton is not null) ShowForgetButton(status != ConnectionStatus.CONNECTING);
        }
        ExpandCortalinkCard(status == ConnectionStatus.CONNECTED);
        if (connectionStatusUI is not null && ColorManager.instance is { } palette)
            connectionStatusUI.color = palette.GetColor(status switch
            {
                ConnectionStatus.INACTIVE => ColorManager.ColorEnum.Inactive,
                ConnectionStatus.NOTCONNECTED => ColorManager.ColorEnum.NotConnected,
                ConnectionStatus.CONNECTING => ColorManager.ColorEnum.Connecting,
                _ => ColorManager.ColorEnum.Connected,
            });
        // A connected card cannot be clicked, so CardClickAction cannot ask for a second
        // connection from it.
        if (button is not null) button.interactable = status != ConnectionStatus.CONNECTED;
        // The gauge is read only when CONNECTED is set, not continuously. A charge of 80 becomes
        // 3.2 quarters, rounds to 3 and fills 0.75.
        if (status == ConnectionStatus.CONNECTED && batteryFill is not null && DPX_Manager.instance is { } dpxm)
            batteryFill.fillAmount = BatteryQuarters(dpxm.GetConnectedCLBatteryFloat());
    }

    /// <summary>
    /// The caller must have checked forgetButton for null. Hiding the button also clears the
    /// action, so no forget request can start from this card while it is connecting.
    /// </summary>
    void ShowForgetButton(bool show)
    {
        forgetButton!.gameObject.SetActive(show);
        ForgetAction = show ? ForgetFromRecordsConfirmPopup : null;
    }

    public void ExpandCortalinkCard(bool expand)
    {
        if (!withDetails) return;
        // The contact dots are chosen before the unchanged-expansion check, so repeating a call
        // still refreshes them for the version now reported. An empty version turns both groups
        // off.
        string version = DPX_Manager.instance?.GetConnectedCLVersion() ?? "";
        cl1Signals?.SetActive(version.Contains('1'));
        cl2Signals?.SetActive(version.Contains('2'));
        if (uiExpanded == expand) return;
        if (animateExpandCortalinkCard is not null) StopCoroutine(animateExpandCortalinkCard);
        animateExpandCortalinkCard = null;
        if (gameObject.activeInHierarchy) animateExpandCortalinkCard = StartCoroutine(AnimateExpand_IEnum(expand));
    }

    /// <summary>How many expand steps have started; each change of expansion starts one.</summary>
    public int ExpandStepsStarted { get; private set; }

    /// <summary>
    /// Applies the new size in one step, for example from 110 to 320 high, rather than gradually.
    /// </summary>
    IEnumerator AnimateExpand_IEnum(bool expand)
    {
        ExpandStepsStarted++;
        cortalinkExpandedDetailsUI?.SetActive(expand);
        uiExpanded = expand;
        var rt = (RectTransform)transform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, expand ? Y_SIZEDELTA_EXPANDED : Y_SIZEDELTA_COMPRESSED);
        // The preferred height follows the rectangle, so a layout group that reads it does not
        // force the old height back.
        if (GetComponent<LayoutElement>() is { } layout) layout.preferredHeight = rt.sizeDelta.y;
        if (dateTimeSavedRT is not null)
            dateTimeSavedRT.anchoredPosition = new Vector2(dateTimeSavedRT.anchoredPosition.x, expand ? Y_DATETIMESAVED_EXPANDED : Y_DATETIMESAVED_COMPRESSED);
        // Waiting here lets StartCoroutine return and its handle be stored before the next line
        // clears it; without the wait a finished step could leave a stale handle.
        yield return null;
        animateExpandCortalinkCard = null;
    }

    /// <summary>
    /// Nothing is removed until the callback runs, and it uses the address the card holds at that
    /// moment.
    /// </summary>
    public void ForgetFromRecordsConfirmPopup()
    {
        PopupManager.instance?.Show_TwoButtonPopup(ShellUI.Localize("Popup_ForgetCortalink"), ShellUI.Localize("Popup_ConfirmForgetCortalink"),
            "Yes", "No", () => CortalinkConnectionManager.instance?.ForgetCortalink(address), null, true,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, 70);
    }

    /// <summary>Back to the pool: the card forgets its state.</summary>
    protected override void OnDisable()
    {
        // Only the pending step is dropped; Status, uiExpanded and address keep their values until
        // they are set again.
        if (animateExpandCortalinkCard is not null) StopCoroutine(animateExpandCortalinkCard);
        animateExpandCortalinkCard = null;
    }
}

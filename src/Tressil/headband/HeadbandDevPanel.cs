using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A small development panel in the top-right corner: scan for headbands, connect one of the scanned ones,
/// disconnect, and watch the connection state and the smoothed attention. It reaches the headband from any screen,
/// past the Headband page's pairing, and switches the EEG stream on once a headband is connected, so that the
/// attention flows. A guest account connects no headband here either, as on the Headband page.
/// </summary>
public sealed class HeadbandDevPanel : MonoBehaviour
{
    public const int MaxListed = 4;
    const float Width = 560, RowHeight = 56, Gap = 8;

    Text status = null!;
    Text attention = null!;
    Image attentionFill = null!;
    Text answer = null!;
    readonly List<Button> connectButtons = new();
    readonly List<Text> connectLabels = new();
    readonly List<StringPair> listed = new();
    /// <summary>A listed headband to connect once the scan it started finds it again, and until when to wait.</summary>
    string? waitingToConnect;
    float waitUntil;
    /// <summary>How long a Connect waits for its headband to be found again before it asks for a Scan.</summary>
    public const float FindAgainSeconds = 6;

    /// <summary>Shows or hides the panel in the window, so it stays out of the way of the screens below it.</summary>
    public const KeyCode ToggleKey = KeyCode.F8;

    GameObject box = null!;

    public static HeadbandDevPanel AddTo(GameObject parent, bool shown = true)
    {
        var canvasGo = UIFactory.Canvas("HeadbandDevPanelCanvas", 900, parent.transform);
        var panel = canvasGo.AddComponent<HeadbandDevPanel>();
        panel.Build(canvasGo.transform);
        panel.box.SetActive(shown);
        return panel;
    }

    void Build(Transform canvas)
    {
        int rows = 5 + MaxListed;
        var boxImage = UIFactory.Panel("HeadbandDevPanel", canvas, new Color(ShellLook.Surface.r, ShellLook.Surface.g, ShellLook.Surface.b, 0.92f), stretch: false, sprite: Sprites.RoundedRect(16));
        box = boxImage.gameObject;
        var rt = boxImage.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-16, -16);
        rt.sizeDelta = new Vector2(Width, rows * (RowHeight + Gap) + Gap);

        int row = 0;
        RectTransform Row(GameObject go, float x = 0, float w = Width - 2 * Gap)
        {
            var r = (RectTransform)go.transform;
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0, 1);
            r.anchoredPosition = new Vector2(Gap + x, -Gap - row * (RowHeight + Gap));
            r.sizeDelta = new Vector2(w, RowHeight);
            return r;
        }

        Row(UIFactory.Label("DevTitle", box.transform, "Headband (development)", 28, ShellLook.MutedText, TextAnchor.MiddleLeft).gameObject);
        row++;
        status = UIFactory.Label("DevStatus", box.transform, "", 22, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        Row(status.gameObject);
        row++;
        attention = UIFactory.Label("DevAttention", box.transform, "", 26, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        Row(attention.gameObject, 0, 240);
        var bar = UIFactory.Panel("DevAttentionBar", box.transform, ShellLook.Background, stretch: false);
        Row(bar.gameObject, 250, Width - 2 * Gap - 250).sizeDelta = new Vector2(Width - 2 * Gap - 250, RowHeight - 24);
        ((RectTransform)bar.transform).anchoredPosition -= new Vector2(0, 12);
        attentionFill = UIFactory.Panel("DevAttentionFill", bar.transform, ShellLook.Accent);
        attentionFill.type = Image.Type.Filled;
        attentionFill.fillMethod = Image.FillMethod.Horizontal;
        attentionFill.fillAmount = 0;
        row++;

        float half = (Width - 3 * Gap) / 2;
        var scan = UIFactory.Button("DevScan", box.transform, "Scan", ShellLook.Accent, ShellLook.Background, 26);
        Row(scan.gameObject, 0, half);
        scan.onClick.AddListener(Scan);
        var disconnect = UIFactory.Button("DevDisconnect", box.transform, "Disconnect", ShellLook.Background, ShellLook.TextOnDark, 26);
        Row(disconnect.gameObject, half + Gap, half);
        disconnect.onClick.AddListener(() => DPX_Manager.instance?.DisconnectCL());
        row++;

        for (int i = 0; i < MaxListed; i++)
        {
            int index = i;
            var b = UIFactory.Button("DevConnect_" + i, box.transform, "", ShellLook.Background, ShellLook.TextOnDark, 24);
            Row(b.gameObject);
            b.onClick.AddListener(() => Connect(index));
            b.gameObject.SetActive(false);
            connectButtons.Add(b);
            var label = b.GetComponentInChildren<Text>(true)!;
            // A long headband name and address stay on one line inside the button: the line shrinks to fit.
            label.rectTransform.offsetMin = new Vector2(12, 0);
            label.rectTransform.offsetMax = new Vector2(-12, 0);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 12;
            label.resizeTextMaxSize = label.fontSize;
            connectLabels.Add(label);
            row++;
        }
        answer = UIFactory.Label("DevAnswer", box.transform, "", 24, ShellLook.MutedText, TextAnchor.MiddleLeft);
        Row(answer.gameObject);
    }

    void Scan()
    {
        var manager = CortalinkConnectionManager.instance;
        bool on = manager is not null ? manager.TryStartScanning() : DPX_Manager.instance?.IsBluetoothEnabled() ?? false;
        answer.text = on ? "Scanning" : "Bluetooth is off";
    }

    void Connect(int index)
    {
        if (index >= listed.Count) return;
        // The same rule as the Headband page's: a guest account connects no headband.
        if (SavedCortalinkUI.IsGuest())
        {
            waitingToConnect = null;
            answer.text = ShellUI.Localize("CortalinkUnavailable");
            SavedCortalinkUI.ShowGuestCannotConnect();
            return;
        }
        var manager = CortalinkConnectionManager.instance;
        if (manager is null)
        {
            answer.text = DPX_Manager.instance?.ConnectCL(listed[index].address) == true ? "Connecting" : "Refused";
            return;
        }
        string address = listed[index].address;
        // The buttons outlive the service's scan list (a connect empties it): scan again and connect once it is found.
        if (!manager.IsAddressDetected(address) && manager.TryStartScanning())
        {
            waitingToConnect = address;
            waitUntil = Time.unscaledTime + FindAgainSeconds;
            answer.text = "Scanning";
            return;
        }
        Answer(manager.TryConnectCortalink(address));
    }

    void ConnectOnceFound()
    {
        if (waitingToConnect is not { } address || CortalinkConnectionManager.instance is not { } manager) return;
        if (!manager.IsAddressDetected(address))
        {
            // A press never ends in silence: a headband that does not turn up again is for a new Scan to find.
            if (Time.unscaledTime < waitUntil) return;
            waitingToConnect = null;
            answer.text = ShellUI.Localize("SimHeadband_NotFoundScan");
            return;
        }
        waitingToConnect = null;
        Answer(manager.TryConnectCortalink(address));
    }

    void Answer(string code) =>
        answer.text = code == CortalinkConnectionManager.INACTIVE ? ShellUI.Localize("SimHeadband_NotFoundScan") : code;

    static string StateName(int state) => state switch
    {
        1 => "connecting",
        2 or 3 => "identifying",
        4 => "connected",
        _ => "not connected",
    };

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) box.SetActive(!box.activeSelf);
        var dpx = DPX_Manager.instance;
        if (dpx is null)
        {
            status.text = "No headband service";
            return;
        }
        int state = dpx.GetConnectionState();
        if (state == 4 && !dpx.GetReceiveEEGState()) dpx.SetReceiveEEG(true);
        string id = dpx.GetConnectedCLMCUID();
        string battery = state == 4 ? "  battery " + dpx.GetConnectedCLBatteryFloat().ToString("0", TextManager.Culture) + "%" : "";
        status.text = "State " + state + " " + StateName(state) + (id.Length > 0 ? "  " + CortalinkConnectionManager.ShortenedId(id) : "") + battery;

        float value = state == 4 ? dpx.GetSmoothenedAttention() : 0;
        attention.text = "Attention " + value.ToString("0.00", TextManager.Culture);
        attentionFill.fillAmount = Math.Clamp(value, 0, 1);

        if (state == 0) ConnectOnceFound();
        else waitingToConnect = null;
        var scanned = dpx.GetScannedCortalinkList();
        // The list is cleared every few seconds while scanning; keep the buttons while it refills.
        if (scanned.Count > 0 || state != 0) Show(scanned);
    }

    void Show(List<StringPair> scanned)
    {
        if (scanned.SequenceEqual(listed)) return;
        listed.Clear();
        listed.AddRange(scanned.Take(MaxListed));
        for (int i = 0; i < MaxListed; i++)
        {
            bool shown = i < listed.Count;
            connectButtons[i].gameObject.SetActive(shown);
            if (shown) connectLabels[i].text = "Connect " + listed[i].version + "  " + listed[i].address;
        }
    }
}

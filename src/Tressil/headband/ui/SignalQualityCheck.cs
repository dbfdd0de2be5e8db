/*
 * Runs the check as coroutines that share the acknowledgement fields. Each step clears
 * commandReceived, starts SendLeadoffCommand and waits in WaitForVerified, while
 * TakeAcknowledgement supplies the answer. The contact step ends by invoking the Next button's
 * click, which opens the quality step; Done sends the DC command again and then closes the panels.
 * A wait that fails leads to the timeout popup, whose button disconnects the headband. Starting a
 * panel change stops the loops of both panels first, so the loops of the two steps do not run side
 * by side.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The two-step check after a second-generation headband connected from the saved-headband screen: the
/// sensor-contact panel (DC lead-off) moves on by itself after 5 s of good contact on all four electrodes, the
/// signal-quality panel (AC lead-off) offers Done after 5 s of all impedances within limits. Each step first
/// switches the headband's measuring mode and waits for its acknowledgement.
/// </summary>
/// <remarks>
/// Every wait for an acknowledgement is bounded: a lead-off command is sent at most <see cref="MaxSendAttempts"/>
/// times and a routine waits at most <see cref="AckWaitLimit"/> seconds, then shows the request-timeout popup
/// instead of leaving the please-wait popup up for good. The acknowledgement comes on a plugin thread and reaches
/// the fields through the headband service's main-thread queue.
/// </remarks>
public class SignalQualityCheck : MonoBehaviour
{
    public const string DC_COMMAND = "COMMAND_DC_LEADOFF";
    public const string AC_COMMAND = "COMMAND_AC_LEADOFF";
    public const string ALL_ELECTRODES_COMMAND = "COMMAND_USE_4_CHANNELS";
    public const string FRONTAL_ELECTRODES_ONLY_COMMAND = "COMMAND_USE_2_CHANNELS";

    /// <summary>Seconds a lead-off command waits for its acknowledgement before it is sent again.</summary>
    public const float AckTimeout = 3f;
    /// <summary>Sends of one lead-off command (the first and its resends) before the check gives up.</summary>
    public const int MaxSendAttempts = 3;
    /// <summary>Seconds a step waits for the acknowledgement it needs before the request-timeout popup.</summary>
    public const float AckWaitLimit = 10f;
    /// <summary>
    /// Seconds between a verified acknowledgement and the end of the please-wait popup.
    /// </summary>
    const float SettleWait = 0.5f;
    /// <summary>
    /// Seconds of waiting before the second and later popups of the quality step; the first one
    /// uses stableCheckFailThreshold.
    /// </summary>
    const float LaterPopupWait = 30f;

    [Serializable]
    public class ImpedanceIndicators
    {
        public Image[] indicator = Array.Empty<Image>();
    }

    public static SignalQualityCheck? instance;

    // ---- settings ----
    public bool enableSignalQualityCheck = true;
    /// <summary>
    /// Seconds of unbroken good readings that either step needs; a single bad frame starts the
    /// count again.
    /// </summary>
    public float stableCheckThreshold = 5;
    public float contactCheckPopupThreshold = 30;
    public float stableCheckFailThreshold = 30;
    /// <summary>
    /// Number of ordinary popups before the contact-us popup takes its turn. With 2, the first and
    /// second are ordinary, the third is contact-us, and the count restarts.
    /// </summary>
    public float contactUsPopupThreshold = 2;
    /// <summary>
    /// Both limits are in kilo-ohms, while the impedance values are in ohms; WithinLimits converts.
    /// </summary>
    public float impedanceLowerLimit = 100;
    public float impedanceUpperLimit = 800;
    public bool showOhmsValue = true;
    public float pingPongSpeed = 1.5f;
    /// <summary>
    /// Makes the quality step skip its commands and use editorImpedances. The contact step does not
    /// look at it.
    /// </summary>
    public bool isEditor;

    // ---- screen parts ----
    public GameObject? sensorContactCheckPanel;
    public GameObject? sensorContactCheckLayout;
    public CanvasGroup? sensorContact_clImage;
    /// <summary>
    /// Indexed by channel, in the same order as IsSignalValid.
    /// </summary>
    public Image[] signals = Array.Empty<Image>();
    public Button? nextButton;
    public Button? backButton_main;
    public GameObject? signalQualityCheckPanel;
    public GameObject? signalQualityCheckLayout;
    public CanvasGroup? signalQuality_clImage;
    public GameObject? middleIndicator;
    /// <summary>
    /// One entry for each channel. In an entry, image 0 is shown only while the channel is bad, and
    /// image 1 carries the colour that the matching quality dot copies.
    /// </summary>
    public ImpedanceIndicators[] indicators = Array.Empty<ImpedanceIndicators>();
    /// <summary>The electrodes on the signal-quality panel's headband picture, by channel: each takes its card's colour.</summary>
    public Image[] qualityDots = Array.Empty<Image>();
    public Text[] ohmsValues = Array.Empty<Text>();
    public Button? doneButton;
    public Button? backButton_graph;
    public GameObject? contactCheckPopup, contactUsPopup, signalQualityCheckPopup, pleaseWaitPopup;
    public Text? signalQualityCheckDesc;
    public Button? okButton, retryButton, proceedUseFrontElectrodesButton;
    public Color greenColor = new(0.35f, 0.80f, 0.45f);
    public Color redColor = new(0.87f, 0.30f, 0.30f);
    public Color lightGreyColor = new(0.78f, 0.81f, 0.86f);
    public Color darkGreyColor = new(0.33f, 0.37f, 0.45f);

    // ---- run-time state ----
    public readonly float[] impedance = new float[4];
    /// <summary>
    /// Written by UpdateIndicatorStatus and read by the loop that offers Done. All entries start
    /// false, so nothing counts as good before the first reading.
    /// </summary>
    public readonly bool[] indicatorStatus = new bool[4];
    public string sentCommand = "";
    /// <summary>
    /// The normalised text of the latest acknowledgement, whichever command it answers. It is not
    /// cleared between commands, so a step must also look at commandReceived.
    /// </summary>
    public string acknowledgedCommand = "";
    /// <summary>
    /// Set by any acknowledgement. A step clears it just before sending, so that an older answer
    /// does not count.
    /// </summary>
    public bool commandReceived;
    /// <summary>
    /// Set by the timer when an attempt has waited AckTimeout seconds in vain; it ends that attempt
    /// only.
    /// </summary>
    public bool receiveCommandFailed;
    /// <summary>
    /// True while an attempt waits for its answer, and a new send gives up at once if it is set. A
    /// send that is stopped midway cannot reset it, so the code that abandons or closes does.
    /// </summary>
    public bool sendCommandBusy;
    public bool IsSignalQualityCheckActive { get; private set; }
    /// <summary>The current lead-off command was sent <see cref="MaxSendAttempts"/> times without an answer.</summary>
    public bool sendGaveUp { get; private set; }

    public readonly EngineEvent onNextButtonClicked = new();
    public readonly EngineEvent onDoneButtonClicked = new();
    public readonly EngineEvent onBackButton_MainClicked = new();
    public readonly EngineEvent onBackButton_GraphClicked = new();
    public readonly EngineEvent onProceedButtonClicked = new();

    /// <summary>
    /// A null handle means that the routine has ended or was stopped.
    /// </summary>
    Coroutine? sensorContactRoutine, signalQualityRoutine, contactDotsRoutine, stableContactRoutine;
    Coroutine? indicatorsRoutine, stableImpedanceRoutine, sendRoutine, ackTimerRoutine, doneRoutine, rebuildRoutine;
    DPX_Manager? dpxm;
    bool wired;
    float startTime;

    /// <summary>Test impedances of the development switch, channel 0 random.</summary>
    public float[] editorImpedances = { 0, 350000, 420000, 600000 };

    protected override void Awake()
    {
        instance = this;
        // Zero point for the pulse of the bad-channel indicators.
        startTime = Time.time;
        // Asks through the static instance, so the answer follows the current component and is
        // false when there is none.
        DPX_Manager.IsSignalQualityCheckActive = () => instance is { } c && c.IsSignalQualityCheckActive;
    }

    protected override void OnDestroy()
    {
        // A component that has been replaced returns here and leaves the static hooks to the
        // current one.
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        DPX_Manager.IsSignalQualityCheckActive = () => false;
        // Delegates compare by target and method, so the hook is cleared only if it still belongs
        // to this object.
        if (CortalinkConnectionManager.CloseSignalQualityPanels == CloseFromDisconnectPrompt) CortalinkConnectionManager.CloseSignalQualityPanels = null;
        if (dpxm is null || !wired) return;
        dpxm.connectionBrokenCallback.RemoveListener(OnConnectionLost);
        dpxm.connectionFailedCallback.RemoveListener(OnConnectionLost);
        dpxm.bluetoothTurnedOffCallback.RemoveListener(OnBluetoothOff);
        dpxm.onCommandAcknowledged.RemoveListener(OnCommandAcknowledged);
    }

    protected override void Start()
    {
        // When the check is disabled, no button or callback is wired, and both Toggle methods
        // return without starting anything.
        if (!enableSignalQualityCheck) return;
        dpxm = DPX_Manager.instance;
        // The button is hidden, yet its click is still used: the contact loop invokes it to move
        // on, so the listener below serves a tap and the automatic step alike.
        nextButton?.gameObject.SetActive(false);
        nextButton?.onClick.AddListener(() =>
        {
            ToggleSignalQualityCheckPanel(true);
            onNextButtonClicked.Invoke();
        });
        doneButton?.onClick.AddListener(ClickDoneButton);
        proceedUseFrontElectrodesButton?.onClick.AddListener(ClickProceedUseFrontElectrodesButton);
        backButton_main?.onClick.AddListener(() => Back(onBackButton_MainClicked));
        backButton_graph?.onClick.AddListener(() => Back(onBackButton_GraphClicked));
        CortalinkConnectionManager.CloseSignalQualityPanels = CloseFromDisconnectPrompt;
        if (dpxm is not null)
        {
            dpxm.connectionBrokenCallback.AddListener(OnConnectionLost);
            dpxm.connectionFailedCallback.AddListener(OnConnectionLost);
            // Raised on a plugin thread: only noted, and the panels close on the next frame.
            dpxm.bluetoothTurnedOffCallback.AddListener(OnBluetoothOff);
            dpxm.onCommandAcknowledged.AddListener(OnCommandAcknowledged);
        }
        wired = true;
        foreach (var t in ohmsValues) t.gameObject.SetActive(showOhmsValue);
    }

    /// <summary>
    /// Volatile because the plugin thread writes it and the main thread reads it. Several notices
    /// within one frame lead to a single closing.
    /// </summary>
    volatile bool bluetoothOffNoted;

    void OnBluetoothOff() => bluetoothOffNoted = true;

    protected override void Update()
    {
        if (!bluetoothOffNoted) return;
        // Cleared before the closing, so a notice that arrives meanwhile is kept for the next
        // frame.
        bluetoothOffNoted = false;
        OnConnectionLost();
    }

    void OnConnectionLost()
    {
        // Closing the contact panel hides the quality panel as well and stops a send that is still
        // running, so one call covers both steps.
        ToggleSensorContactCheckPanel(false);
        CloseAllPopups();
    }

    void CloseFromDisconnectPrompt()
    {
        // Each panel is closed only if it is open. The quality panel closes through its own
        // routine, which sends the DC command first.
        if (sensorContactCheckPanel?.activeSelf == true) ToggleSensorContactCheckPanel(false);
        if (signalQualityCheckPanel?.activeSelf == true) ToggleSignalQualityCheckPanel(false);
    }

    void Back(EngineEvent raised)
    {
        // Going back ends the connection too, not just the check. The event comes last, after the
        // closing has been started.
        dpxm?.DisconnectCL();
        ToggleSensorContactCheckPanel(false);
        CloseAllPopups();
        raised.Invoke();
    }

    // ---------------- acknowledgements ----------------

    /// <summary>"_ACK" and then every "_" removed: the bare command and its acknowledgement compare equal.</summary>
    public static string Normalise(string text) =>
        (text ?? "").Replace("_ACK", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);

    void OnCommandAcknowledged(string text)
    {
        // With a service on a separate thread the text is queued for the main thread; otherwise it
        // is taken directly.
        var service = dpxm;
        if (service is not null && service.SeparateThread) service.QueueInvoke(new Action<string>(TakeAcknowledgement), text);
        else TakeAcknowledgement(text);
    }

    /// <summary>The acknowledgement on the main thread: stored, and any acknowledgement counts as received.</summary>
    public void TakeAcknowledgement(string text)
    {
        acknowledgedCommand = Normalise(text);
        commandReceived = true;
    }

    /// <summary>
    /// True only when the latest answer belongs to the last lead-off command. It says nothing about
    /// when that answer came, which is why WaitForVerified tests commandReceived too.
    /// </summary>
    public bool VerifyReceivedCommand() => string.Equals(sentCommand, acknowledgedCommand, StringComparison.Ordinal);

    /// <summary>
    /// State 4 alone counts as connected; a missing service gives false.
    /// </summary>
    public bool IsCLConnected() => dpxm?.GetConnectionState() == 4;

    public bool IsSignalValid(int index) => dpxm?.GetChannelStatus(index) == true;

    public bool IsAllGreenSignals() => Enumerable.Range(0, 4).All(IsSignalValid);

    /// <summary>
    /// Also true when there is no service, because a channel without a reading is not valid.
    /// </summary>
    public bool IsAtLeastOneRedSignal() => !IsAllGreenSignals();

    // ---------------- the lead-off send ----------------

    public void SendLeadoffCommand(string command, string opposite_command)
    {
        // One send at a time: the earlier one is stopped, and sendGaveUp is cleared, since an old
        // true would end the new wait at once.
        StopSend();
        sendGaveUp = false;
        sendRoutine = StartCoroutine(SendLeadoff_IEnum(command, opposite_command));
    }

    void StopSend()
    {
        if (sendRoutine is not null) StopCoroutine(sendRoutine);
        // The timer goes with its send; left running, it could mark the next attempt as failed too
        // early.
        if (ackTimerRoutine is not null) StopCoroutine(ackTimerRoutine);
        sendRoutine = ackTimerRoutine = null;
    }

    IEnumerator SendLeadoff_IEnum(string command, string opposite)
    {
        // Each attempt waits up to 3 seconds, and a resend follows after the opposite command and
        // a pause of 1 second. Without any answer the command goes out at about 0, 4 and 8
        // seconds.
        for (int attempt = 1; ; attempt++)
        {
            if (sendCommandBusy) yield break;
            sendCommandBusy = true;
            dpxm?.sendCommand(command);
            // Stored in the form Normalise produces: COMMAND_DC_LEADOFF becomes COMMANDDCLEADOFF,
            // and so does COMMAND_DC_LEADOFF_ACK.
            sentCommand = command.Replace("_", "", StringComparison.Ordinal);
            receiveCommandFailed = false;
            // A timer left from the previous attempt must not run into this one, so each attempt
            // gets a fresh one.
            if (ackTimerRoutine is not null) StopCoroutine(ackTimerRoutine);
            ackTimerRoutine = StartCoroutine(AckTimer_IEnum());
            while (!commandReceived && !receiveCommandFailed) yield return null;
            sendCommandBusy = false;
            // Any acknowledgement ends the sending, even one for another command; whether it is
            // the right one is decided by WaitForVerified.
            if (!receiveCommandFailed) break;
            if (attempt >= MaxSendAttempts)
            {
                sendGaveUp = true;
                break;
            }
            dpxm?.sendCommand(opposite);
            yield return new WaitForSeconds(1f);
        }
        sendRoutine = null;
    }

    IEnumerator AckTimer_IEnum()
    {
        yield return new WaitForSeconds(AckTimeout);
        // Only an unanswered attempt is marked as failed; an answer that came in time leaves the
        // flag alone.
        if (!commandReceived) receiveCommandFailed = true;
        ackTimerRoutine = null;
    }

    /// <summary>A command that was never acknowledged: its send stops and the timeout popup takes over.</summary>
    void AbandonSend()
    {
        StopSend();
        // The stopped send can no longer reset the flag itself, and leaving it set would block the
        // next send.
        sendCommandBusy = false;
        ShowRequestTimeout();
    }

    /// <summary>Waits until the awaited acknowledgement is the latest; false when the send gave up or the wait ran out.</summary>
    IEnumerator WaitForVerified(Action<bool> result)
    {
        float waited = 0;
        // Both tests are needed: the flag excludes an old answer to the same command whose text is
        // still stored, and the text excludes a new answer to a different command.
        while (!(commandReceived && VerifyReceivedCommand()))
        {
            // Whichever comes first ends the wait. With no answer at all, the 10 seconds run out
            // before the third attempt does, as that one would time out at about 11.
            if (sendGaveUp || waited >= AckWaitLimit)
            {
                result(false);
                yield break;
            }
            waited += Time.deltaTime;
            yield return null;
        }
        result(true);
    }

    void ShowRequestTimeout()
    {
        pleaseWaitPopup?.SetActive(false);
        PopupManager.instance?.Show_OkPopup("", ShellUI.Localize("Popup_RequestTimeout"), () =>
        {
            // The button takes the same path as the main back button, so a timeout ends with the
            // headband disconnected and the panels closed. Without that button Back is called
            // directly.
            if (backButton_main is not null) backButton_main.onClick.Invoke();
            else Back(onBackButton_MainClicked);
        }, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
    }

    // ---------------- the sensor-contact panel ----------------

    public void ToggleSensorContactCheckPanel(bool status)
    {
        // A new request replaces an opening or closing that is still under way, so only the last
        // one takes effect.
        if (sensorContactRoutine is not null) StopCoroutine(sensorContactRoutine);
        sensorContactRoutine = null;
        if (!enableSignalQualityCheck) return;
        sensorContactRoutine = StartCoroutine(SensorContact_IEnum(status));
    }

    void StopChecks()
    {
        Stop(ref contactDotsRoutine);
        Stop(ref stableContactRoutine);
        Stop(ref indicatorsRoutine);
        Stop(ref stableImpedanceRoutine);
    }

    void Stop(ref Coroutine? routine)
    {
        // Clears the caller's field as well, so stopping twice is harmless.
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null) group.alpha = alpha;
    }

    IEnumerator SensorContact_IEnum(bool status)
    {
        IsSignalQualityCheckActive = status;
        if (dpxm is not null) dpxm.timeLastDataGrabbed = Time.realtimeSinceStartup;
        // On opening, the picture stays invisible until the headband has acknowledged the mode; on
        // closing it is restored.
        SetAlpha(sensorContact_clImage, status ? 0 : 1);
        sensorContactCheckPanel?.SetActive(status);
        signalQualityCheckPanel?.SetActive(false);
        // Done for opening and closing alike, so the loops started further down are the only ones
        // left.
        StopChecks();
        if (!status)
        {
            // A send still running would switch the headband's mode after the check has closed.
            StopSend();
            sendCommandBusy = false;
            // An opening of the quality panel or a Done still waiting for its answer would
            // otherwise go on and change the panels after the close.
            Stop(ref signalQualityRoutine);
            Stop(ref doneRoutine);
            pleaseWaitPopup?.SetActive(false);
            sensorContactRoutine = null;
            yield break;
        }

        pleaseWaitPopup?.SetActive(true);
        commandReceived = false;
        float waited = 0;
        // Waits until some acknowledgement has been stored. The text is kept, so once one has
        // arrived a later opening passes here without waiting.
        while (acknowledgedCommand.Length == 0)
        {
            if (waited >= AckWaitLimit)
            {
                ShowRequestTimeout();
                sensorContactRoutine = null;
                yield break;
            }
            waited += Time.deltaTime;
            yield return null;
        }
        // The DC command is sent only if the latest acknowledgement contains "start", in any case.
        // After COMMANDDCLEADOFF, for example, nothing is sent and the step goes straight on.
        if (acknowledgedCommand.ToLowerInvariant().Contains("start", StringComparison.Ordinal))
        {
            commandReceived = false;
            SendLeadoffCommand(DC_COMMAND, AC_COMMAND);
            bool verified = false;
            yield return WaitForVerified(v => verified = v);
            if (!verified)
            {
                // The send may still be between two attempts, so it is stopped before the timeout
                // popup appears.
                AbandonSend();
                sensorContactRoutine = null;
                yield break;
            }
        }
        else commandReceived = true;

        yield return new WaitForSeconds(SettleWait);
        sendCommandBusy = false;
        pleaseWaitPopup?.SetActive(false);
        SetAlpha(sensorContact_clImage, 1);
        // Started after the acknowledgement, so the time spent waiting for the headband does not
        // count against the user.
        contactDotsRoutine = StartCoroutine(ContactDots_IEnum());
        stableContactRoutine = StartCoroutine(StableContact_IEnum());
        Rebuild(sensorContactCheckLayout);
        sensorContactRoutine = null;
    }

    IEnumerator ContactDots_IEnum()
    {
        // Ends by itself once the panel is hidden. Without a connection all dots are dark grey,
        // whatever the channels last reported.
        while (sensorContactCheckPanel?.activeInHierarchy == true)
        {
            bool connected = IsCLConnected();
            for (int i = 0; i < signals.Length; i++)
                signals[i].color = !connected ? darkGreyColor : IsSignalValid(i) ? greenColor : redColor;
            yield return null;
        }
        contactDotsRoutine = null;
    }

    static bool Shown(GameObject? go) => go?.activeInHierarchy == true;

    /// <summary>
    /// Keeps two clocks: good counts unbroken contact and leads to the next step, wait counts time
    /// without success and leads to a popup.
    /// </summary>
    IEnumerator StableContact_IEnum()
    {
        float good = 0, wait = 0;
        // The fraction is dropped, so 30.9 would wait 30 seconds.
        float target = (int)contactCheckPopupThreshold;
        int count = 0, limit = (int)contactUsPopupThreshold;
        CloseAllPopups();
        while (true)
        {
            yield return null;
            // Both clocks stand still while the panel is hidden or a popup covers it, so reading a
            // popup costs no time.
            if (!Shown(sensorContactCheckPanel) || Shown(contactCheckPopup) || Shown(contactUsPopup)) continue;
            if (nextButton is null || !nextButton.gameObject.activeSelf) wait += Time.deltaTime;
            good = IsCLConnected() && IsAllGreenSignals() ? good + Time.deltaTime : 0;
            if (good >= stableCheckThreshold)
            {
                // Cleared before the click, because the click opens the quality step, whose
                // StopChecks would otherwise stop this routine while it is still running.
                stableContactRoutine = null;
                if (nextButton is not null) nextButton.onClick.Invoke();
                else ToggleSignalQualityCheckPanel(true);
                yield break;
            }
            // With the defaults a popup comes after each 30 seconds of waiting: twice the contact
            // popup, then once contact-us, and then from the start again.
            if (wait < target) continue;
            good = 0;
            nextButton?.gameObject.SetActive(false);
            wait = 0;
            CloseAllPopups();
            if (count < limit)
            {
                count++;
                contactCheckPopup?.SetActive(true);
            }
            else
            {
                count = 0;
                contactUsPopup?.SetActive(true);
            }
        }
    }

    // ---------------- the signal-quality panel ----------------

    public void ToggleSignalQualityCheckPanel(bool status)
    {
        if (!enableSignalQualityCheck) return;
        // Opening and closing share one handle, so a new request replaces whichever is running.
        Stop(ref signalQualityRoutine);
        signalQualityRoutine = StartCoroutine(status ? OpenSignalQuality_IEnum() : CloseSignalQuality_IEnum());
    }

    public void ClickProceedUseAllElectrodesButton()
    {
        if (dpxm is null) return;
        // The mode is kept on the service as well as sent, because UpdateIndicatorStatus reads it
        // there to decide how channels 2 and 3 are judged.
        dpxm.channelMode = DPX_Manager.ChannelMode.ALL_ELECTRODES;
        dpxm.sendCommand(ALL_ELECTRODES_COMMAND);
    }

    public void ClickProceedUseFrontElectrodesButton()
    {
        if (dpxm is null) return;
        dpxm.channelMode = DPX_Manager.ChannelMode.FRONTAL_ELECTRODES_ONLY;
        dpxm.sendCommand(FRONTAL_ELECTRODES_ONLY_COMMAND);
    }

    IEnumerator OpenSignalQuality_IEnum()
    {
        // The contact panel stays visible until the AC command is acknowledged, so its loops must
        // be stopped here and not left to notice that it is hidden.
        StopChecks();
        SetAlpha(signalQuality_clImage, 0);
        if (!isEditor)
        {
            // Returns to all four electrodes on each opening, which undoes an earlier choice of
            // the front electrodes only.
            ClickProceedUseAllElectrodesButton();
            pleaseWaitPopup?.SetActive(true);
            dpxm?.SetReceiveEEG(true);
            // The electrode command sent above may be acknowledged as well; its text differs from
            // the AC command, so WaitForVerified does not accept it.
            commandReceived = false;
            SendLeadoffCommand(AC_COMMAND, DC_COMMAND);
            bool verified = false;
            yield return WaitForVerified(v => verified = v);
            if (!verified)
            {
                AbandonSend();
                signalQualityRoutine = null;
                yield break;
            }
            yield return new WaitForSeconds(SettleWait);
            sendCommandBusy = false;
            pleaseWaitPopup?.SetActive(false);
        }
        SetAlpha(signalQuality_clImage, 1);
        // Both loops skip their work until the panel is shown, so they can be started before it
        // is.
        indicatorsRoutine = StartCoroutine(Indicators_IEnum());
        stableImpedanceRoutine = StartCoroutine(StableImpedance_IEnum());
        Rebuild(signalQualityCheckLayout);
        // Checked again because another acknowledgement may have arrived during the settling
        // pause. The panels are swapped only if the AC command is still the latest one answered.
        if (VerifyReceivedCommand() || isEditor)
        {
            if (dpxm is not null) dpxm.timeLastDataGrabbed = Time.realtimeSinceStartup;
            IsSignalQualityCheckActive = true;
            sensorContactCheckPanel?.SetActive(false);
            signalQualityCheckPanel?.SetActive(true);
        }
        else ShowRequestTimeout();
        signalQualityRoutine = null;
    }

    /// <summary>Whether an impedance (ohms) is within the limits, both ends included.</summary>
    public bool WithinLimits(float ohms)
    {
        // 350000 ohms gives 350 and passes the default limits of 100 and 800; 800000 still passes,
        // 50000 does not.
        float k = ohms / 1000f;
        return impedanceLowerLimit <= k && k <= impedanceUpperLimit;
    }

    /// <summary>The shown number: kilo-ohms rounded half to even.</summary>
    public static string OhmsText(float ohms) =>
        Math.Round(ohms / 1000f, MidpointRounding.ToEven).ToString("0", TextManager.Culture);

    /// <summary>Takes the impedances and sets each channel's status; channels 2 and 3 pass in frontal-only mode.</summary>
    public void UpdateIndicatorStatus()
    {
        // Without a service all four values are 0, which is below the default lower limit and so
        // counts as bad. At least four values are expected.
        var values = dpxm?.GetEEGImpedance() ?? new float[4];
        if (isEditor)
        {
            // Cloned, so the random value does not overwrite the setting. It ranges from 50000 to
            // 999999 ohms, so channel 0 can fall on either side of the default limits.
            values = (float[])editorImpedances.Clone();
            values[0] = Random.Shared.Next(50000, 1000000);
        }
        bool frontalOnly = dpxm?.channelMode == DPX_Manager.ChannelMode.FRONTAL_ELECTRODES_ONLY;
        for (int i = 0; i < 4; i++)
        {
            impedance[i] = values[i];
            // In frontal-only mode channels 2 and 3 pass whatever they measure, so they cannot
            // hold back Done.
            indicatorStatus[i] = WithinLimits(values[i]) || (i >= 2 && frontalOnly);
        }
    }

    IEnumerator Indicators_IEnum()
    {
        while (true)
        {
            yield return null;
            if (!Shown(signalQualityCheckPanel)) continue;
            UpdateIndicatorStatus();
            // Runs from 0 up to 1 and starts again. At the default speed of 1.5 a round takes 3 /
            // 1.5 = 2 seconds.
            float p = (Time.time - startTime) * pingPongSpeed % 3f / 3f;
            for (int i = 0; i < 4 && i < indicators.Length; i++)
            {
                var images = indicators[i].indicator;
                if (indicatorStatus[i])
                {
                    if (images.Length > 0) images[0].gameObject.SetActive(false);
                    if (images.Length > 1) images[1].color = greenColor;
                }
                else
                {
                    if (images.Length > 0) images[0].gameObject.SetActive(true);
                    // In the first third of a round all images are light, in the second only image
                    // 1, and in the last none, so a bad channel pulses.
                    for (int j = 0; j < images.Length; j++)
                        images[j].color = p < 1f / 3f ? lightGreyColor : p < 2f / 3f && j == 1 ? lightGreyColor : darkGreyColor;
                }
                if (i < qualityDots.Length && images.Length > 1) qualityDots[i].color = images[1].color;
                // Rounds to the even neighbour at a half: 2500 ohms shows as 2 and 3500 as 4.
                if (showOhmsValue && i < ohmsValues.Length) ohmsValues[i].text = OhmsText(impedance[i]);
            }
            middleIndicator?.SetActive(!indicatorStatus.All(s => s));
        }
    }

    /// <summary>
    /// Works like StableContact_IEnum with its two clocks, but does not move on by itself: good
    /// readings only make Done available.
    /// </summary>
    IEnumerator StableImpedance_IEnum()
    {
        float good = 0, wait = 0;
        float target = (int)stableCheckFailThreshold;
        int count = 0, appearances = 0, limit = (int)contactUsPopupThreshold;
        CloseAllPopups();
        while (true)
        {
            yield return null;
            if (!Shown(signalQualityCheckPanel) || Shown(contactCheckPopup) || Shown(signalQualityCheckPopup) || Shown(contactUsPopup)) continue;
            bool doneShown = doneButton?.gameObject.activeSelf == true;
            // The waiting clock stops while Done is on offer. The button's state is taken before
            // it is updated below, so it is the one from the previous frame.
            if (!doneShown) wait += Time.deltaTime;
            good = indicatorStatus.All(s => s) ? good + Time.deltaTime : 0;
            // Done also disappears again: one bad frame sets good to 0, and the 5 seconds have to
            // be earned anew.
            doneButton?.gameObject.SetActive(good >= stableCheckThreshold);
            if (wait < target) continue;
            // The popup interrupts the measuring, so the stable time must be built up again once
            // it is closed.
            good = 0;
            doneButton?.gameObject.SetActive(false);
            if (count >= limit)
            {
                count = 0;
                wait = 0;
                CloseAllPopups();
                contactUsPopup?.SetActive(true);
            }
            else
            {
                count++;
                wait = 0;
                if (signalQualityCheckDesc is not null) signalQualityCheckDesc.text = ShellUI.Localize("UI_SignalQualityCheckDesc");
                // The popup is set up with OK as its only button of the three, whatever state they
                // were left in.
                okButton?.gameObject.SetActive(true);
                retryButton?.gameObject.SetActive(false);
                proceedUseFrontElectrodesButton?.gameObject.SetActive(false);
                // Everything else is closed first, so this popup does not open on top of another.
                CloseAllPopups();
                signalQualityCheckPopup?.SetActive(true);
            }
            appearances++;
            // From the second popup on, the fixed wait applies and the setting no longer does.
            target = LaterPopupWait;
        }
    }

    // ---------------- closing and Done ----------------

    IEnumerator CloseSignalQuality_IEnum()
    {
        yield return Closing_IEnum();
        signalQualityRoutine = null;
    }

    IEnumerator Closing_IEnum()
    {
        // Shared by the plain closing and by Done. The loops stop first, so no popup or Done
        // button appears while the headband changes its mode.
        StopChecks();
        if (!isEditor)
        {
            pleaseWaitPopup?.SetActive(true);
            // Reverses the SetReceiveEEG(true) made when the panel was opened.
            dpxm?.SetReceiveEEG(false);
            commandReceived = false;
            SendLeadoffCommand(DC_COMMAND, AC_COMMAND);
            bool verified = false;
            // A failed wait shows no popup here; it only ends the send, and the final check below
            // decides between closing and the timeout popup.
            yield return WaitForVerified(v => verified = v);
            if (verified) yield return new WaitForSeconds(SettleWait);
            else StopSend();
            sendCommandBusy = false;
            pleaseWaitPopup?.SetActive(false);
        }
        Rebuild(sensorContactCheckLayout);
        // The panels are hidden only when the DC command is the latest one acknowledged, so the
        // headband is not left in AC mode behind a closed check.
        if (VerifyReceivedCommand() || isEditor)
        {
            if (dpxm is not null) dpxm.timeLastDataGrabbed = Time.realtimeSinceStartup;
            IsSignalQualityCheckActive = false;
            sensorContactCheckPanel?.SetActive(false);
            signalQualityCheckPanel?.SetActive(false);
        }
        else ShowRequestTimeout();
    }

    public void ClickDoneButton()
    {
        // A second tap replaces the first closing instead of running beside it.
        Stop(ref doneRoutine);
        doneRoutine = StartCoroutine(Done_IEnum());
    }

    IEnumerator Done_IEnum()
    {
        yield return Closing_IEnum();
        doneRoutine = null;
        // Listeners hear of Done only after a verified change of mode, not after a closing that
        // ended in the timeout popup.
        if (VerifyReceivedCommand()) onDoneButtonClicked.Invoke();
    }

    /// <summary>
    /// Includes the please-wait popup, so a routine that still needs it must show it after this
    /// call.
    /// </summary>
    public void CloseAllPopups()
    {
        contactCheckPopup?.SetActive(false);
        contactUsPopup?.SetActive(false);
        signalQualityCheckPopup?.SetActive(false);
        pleaseWaitPopup?.SetActive(false);
    }

    public void Rebuild(GameObject? layoutGroup)
    {
        // Only one rebuild runs at a time, and passing null just stops the current one.
        Stop(ref rebuildRoutine);
        if (layoutGroup is null) return;
        rebuildRoutine = StartCoroutine(Rebuild_IEnum(layoutGroup));
    }

    IEnumerator Rebuild_IEnum(GameObject layoutGroup)
    {
        var group = layoutGroup.GetComponent<LayoutGroup>();
        // Switching the layout group off for one frame and on again makes it arrange its children
        // anew. An object without such a group is left as it is.
        if (group is not null) group.enabled = false;
        yield return null;
        if (group is not null) group.enabled = true;
        rebuildRoutine = null;
    }
}

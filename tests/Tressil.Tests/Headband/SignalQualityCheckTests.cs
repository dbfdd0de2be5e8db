/*
 * Runs the signal-quality check against a simulated headband: lead-off commands and their
 * acknowledgements, five seconds of contact, the impedance panel, the help popups and the ways it
 * closes. The constructor connects the headband but leaves the stream off; tests that need
 * commands sent switch it on and wait half a second before they open the check. Faults such as
 * dropped acknowledgements, loose contact or high impedance are set through s.Sim, and results are
 * read from visible panels and from the calls the simulated plugin logged. A last class covers the
 * disabled check on a bare host.
 */
using Engine;
using Engine.UI;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>
/// The signal-quality check over the headband service, the connection manager and a connected second-generation
/// simulated headband whose contact and impedance the tests set.
/// </summary>
public sealed class SignalQualityCheckTests : IDisposable
{
    readonly ServiceKit s;
    readonly SignalQualityCheck check;
    readonly PopupManager popups;

    /// <summary>
    /// The callback fills made while the ServiceKit constructor runs, so it is set when that
    /// returns. The check is built next and gets a moment to start, so it is in place before the
    /// headband connects.
    /// </summary>
    public SignalQualityCheckTests()
    {
        PopupManager? made = null;
        s = new ServiceKit(withManager: true, addMore: services => made = PopupManager.AddTo(services));
        popups = made!;
        check = SignalQualityScreens.Build();
        s.Run(0.1);
        s.Ready();
        s.Connect(s.Sim.SecondGeneration);
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A panel inside a hidden parent counts as not shown, and so does a null one.
    /// </summary>
    bool Shown(GameObject? go) => go?.activeInHierarchy == true;
    /// <summary>
    /// Null while the popup is hidden, so Assert.Null on this also says that no popup is open.
    /// </summary>
    string? OkPopupBody => popups.okPopup.gameObject.activeInHierarchy
        ? popups.okPopup.GetPopupComponentViaKey(PopupManager.BODY_KEY)!.ui!.GetComponent<Text>()!.text : null;
    /// <summary>
    /// Counts exact matches in the simulated plugin's call log, so a resend shows up as a second
    /// entry.
    /// </summary>
    int Sent(string command) => s.Sim.Calls.Count(c => c == "grabInputCommand(" + command + ")");

    /// <summary>Opens the check after the stream's start acknowledgement, and waits until the contact dots run.</summary>
    void OpenContactPanel()
    {
        // With the stream off the check sends no lead-off command, so the stream has to be running
        // before the panel opens.
        s.dpx.SetReceiveEEG(true);
        s.Run(0.5);
        check.ToggleSensorContactCheckPanel(true);
        s.Until(() => !Shown(check.pleaseWaitPopup), 10, "the DC lead-off acknowledgement");
    }

    /// <summary>
    /// Takes the first button whose name ends in "Ok", inactive ones included, and invokes its
    /// click directly.
    /// </summary>
    void PressPopupOk(GameObject popup) => popup.GetComponentsInChildren<Button>(true).First(b => b.name.EndsWith("Ok", StringComparison.Ordinal)).onClick.Invoke();

    [Theory]
    [InlineData("COMMAND_DC_LEADOFF_ACK", "COMMAND_DC_LEADOFF", true)]
    [InlineData("COMMAND_DC_LEADOFF", "COMMAND_DC_LEADOFF", true)]
    [InlineData("COMMAND_AC_LEADOFF_ACK", "COMMAND_DC_LEADOFF", false)]
    [InlineData("COMMAND_USE_4_CHANNELS_ACK", "COMMAND_AC_LEADOFF", false)]
    [InlineData("EEG_START_ACK", "COMMAND_DC_LEADOFF", false)]
    public void An_acknowledgement_verifies_the_command_it_names_with_or_without_its_suffix(string acknowledgement, string sent, bool verifies)
    {
        // The sent command is kept without underscores, here COMMANDDCLEADOFF. Receiving and
        // verifying are separate: any acknowledgement sets commandReceived, but only one that
        // names this command passes the second check.
        check.sentCommand = sent.Replace("_", "", StringComparison.Ordinal);
        check.TakeAcknowledgement(acknowledgement);
        Assert.True(check.commandReceived, "Any acknowledgement counts as received.");
        Assert.Equal(verifies, check.VerifyReceivedCommand());
    }

    [Fact]
    public void A_headband_that_answers_goes_through_contact_and_quality_to_done_and_stays_connected()
    {
        OpenContactPanel();
        Assert.True(check.IsSignalQualityCheckActive);
        Assert.Equal(1, Sent(SignalQualityCheck.DC_COMMAND));
        Assert.Equal(1, check.sensorContact_clImage!.alpha);

        s.Until(() => Shown(check.signalQualityCheckPanel), 10, "the signal-quality panel after 5 s of good contact");
        Assert.False(Shown(check.sensorContactCheckPanel));
        // Moving to the quality panel sends each of these two commands once.
        Assert.Equal(1, Sent(SignalQualityCheck.ALL_ELECTRODES_COMMAND));
        Assert.Equal(1, Sent(SignalQualityCheck.AC_COMMAND));

        s.Until(() => Shown(check.doneButton!.gameObject), 10, "Done after 5 s within limits");
        Assert.All(check.indicatorStatus, Assert.True);
        check.doneButton!.onClick.Invoke();
        int done = 0;
        // The listener is added after the click and still hears the event, because the check does
        // not end within the click: it first sends the DC command again, the second of the two
        // counted below.
        check.onDoneButtonClicked.AddListener(() => done++);
        s.Until(() => done == 1, 10, "the end of the check");
        Assert.False(Shown(check.signalQualityCheckPanel) || Shown(check.sensorContactCheckPanel));
        Assert.False(check.IsSignalQualityCheckActive);
        Assert.Equal(2, Sent(SignalQualityCheck.DC_COMMAND));
        // State 4 is a connected and identified headband, so finishing the check must not
        // disconnect it.
        Assert.Equal(4, s.dpx.GetConnectionState());
    }

    [Fact]
    public void An_unanswered_lead_off_command_is_resent_a_bounded_number_of_times_then_times_out()
    {
        s.dpx.SetReceiveEEG(true);
        s.Run(0.5);
        // More than all the attempts together, so no command of this check is answered.
        s.Sim.DropAcks(100);
        check.ToggleSensorContactCheckPanel(true);
        s.Run(3);
        Assert.True(Shown(check.pleaseWaitPopup));
        // Together with the 3 s above this runs past the whole waiting limit, by which time the
        // attempts are used up.
        s.Run(SignalQualityCheck.AckWaitLimit + 2);
        Assert.Equal(SignalQualityCheck.MaxSendAttempts, Sent(SignalQualityCheck.DC_COMMAND));
        Assert.False(Shown(check.pleaseWaitPopup), "The please-wait popup does not stay for good.");
        Assert.Equal("Popup_RequestTimeout", OkPopupBody);
        // Ten more seconds show that the time-out has ended the resending for good.
        s.Run(10);
        Assert.Equal(SignalQualityCheck.MaxSendAttempts, Sent(SignalQualityCheck.DC_COMMAND));

        // The disconnect follows the press on this button, so the state is waited for only
        // afterwards.
        popups.okPopup.GetPopupComponentViaKey(PopupManager.BUTTON_KEY)!.ui!.GetComponent<Button>()!.onClick.Invoke();
        s.Until(() => s.dpx.GetConnectionState() == 0, 5, "the disconnect of the timed-out check");
        Assert.False(check.IsSignalQualityCheckActive);
        Assert.False(Shown(check.sensorContactCheckPanel));
    }

    [Fact]
    public void A_late_acknowledgement_ends_the_resend_and_the_check_goes_on()
    {
        s.dpx.SetReceiveEEG(true);
        s.Run(0.5);
        // Only the first acknowledgement is lost. The resend then sends the AC command and the DC
        // command again, which gives the counts of one and two below.
        s.Sim.DropAcks(1);
        check.ToggleSensorContactCheckPanel(true);
        s.Until(() => !Shown(check.pleaseWaitPopup), 10, "the resent command's acknowledgement");
        Assert.Equal(2, Sent(SignalQualityCheck.DC_COMMAND));
        Assert.Equal(1, Sent(SignalQualityCheck.AC_COMMAND)); // the opposite command goes first on a resend
        Assert.Null(OkPopupBody);
    }

    [Fact]
    public void Closing_the_panels_stops_a_running_send()
    {
        s.dpx.SetReceiveEEG(true);
        s.Run(0.5);
        s.Sim.DropAcks(100);
        check.ToggleSensorContactCheckPanel(true);
        // One second in, the first command is out and unanswered but not yet resent, so the panel
        // closes in the middle of the wait.
        s.Run(1);
        check.ToggleSensorContactCheckPanel(false);
        // Long enough for a resend to show up in the count if the closed check were still sending.
        s.Run(12);
        Assert.Equal(1, Sent(SignalQualityCheck.DC_COMMAND));
        Assert.False(check.sendCommandBusy);
        Assert.False(Shown(check.pleaseWaitPopup));
    }

    [Fact]
    public void Without_a_start_acknowledgement_no_command_is_sent_and_a_leftover_acknowledgement_passes_at_once()
    {
        // The stream is never started in this test. The acknowledgement given by hand is already
        // there when the panel opens, so the wait ends at once although nothing was sent.
        check.TakeAcknowledgement("COMMAND_DC_LEADOFF_ACK");
        check.ToggleSensorContactCheckPanel(true);
        s.Run(0.6);
        Assert.False(Shown(check.pleaseWaitPopup));
        Assert.Equal(0, Sent(SignalQualityCheck.DC_COMMAND));
    }

    [Fact]
    public void Contact_must_hold_five_seconds_without_a_break()
    {
        OpenContactPanel();
        // Contact reports come once a second, so a run set for 3.5 s shows as at most 4.5 s of good contact.
        s.Sim.SetContact(0, false);
        s.Run(1.5);
        s.Sim.SetContact(0, true);
        s.Run(3.5);
        s.Sim.SetContact(0, false);
        // Longer than the one second between reports, so at least one report carries the break.
        s.Run(1.2);
        s.Sim.SetContact(0, true);
        s.Run(3.5);
        // The two good stretches add up to 7 s. A count that went on across the break would have
        // passed 5 s by now and sent the AC command.
        Assert.True(Shown(check.sensorContactCheckPanel));
        Assert.Equal(0, Sent(SignalQualityCheck.AC_COMMAND));
        float unbroken = Time.time;
        s.Until(() => Sent(SignalQualityCheck.AC_COMMAND) == 1, 5, "the signal-quality panel after five unbroken seconds");
        // The second stretch already counts for 3.5 to 4.5 s, so 0.5 to 1.5 s remain. The bounds
        // add a margin below and the time for the panel change above.
        Assert.InRange(Time.time - unbroken, 0.4f, 3f);
    }

    [Fact]
    public void Poor_contact_brings_help_twice_then_the_contact_us_popup_and_open_popups_stop_the_clock()
    {
        OpenContactPanel();
        s.Sim.LooseElectrode = true;
        // The first help popup is due after 30 s of poor contact, so nothing may show just before
        // that.
        s.Run(29);
        Assert.False(Shown(check.contactCheckPopup));
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            s.Until(() => Shown(check.contactCheckPopup) || Shown(check.contactUsPopup), 32, "a help popup");
            var popup = Shown(check.contactCheckPopup) ? check.contactCheckPopup! : check.contactUsPopup!;
            seen.Add(popup.name);
            // 40 s is longer than the 30 s between popups, so a clock that kept running would have
            // passed the next due time behind the open one.
            s.Run(40); // an open popup freezes the count
            Assert.True(Shown(popup));
            PressPopupOk(popup);
            s.Run(0.1);
        }
        // Each third popup is the contact-us one; the fourth entry shows that the cycle then
        // starts over.
        Assert.Equal(new[] { "ContactCheckPopup", "ContactCheckPopup", "ContactUsPopup", "ContactCheckPopup" }, seen);
    }

    [Fact]
    public void The_headband_picture_on_the_quality_panel_shows_each_electrode_in_its_cards_colour()
    {
        OpenContactPanel();
        s.Until(() => Shown(check.signalQualityCheckPanel), 10, "the signal-quality panel");
        // 900001 is above the upper limit of 800000 ohms, so card 1 fails and blinks while card 0
        // stays green.
        s.Sim.SetImpedance(1, 900001);
        s.Run(0.2);
        Assert.Equal(4, check.qualityDots.Length);
        var seen = new HashSet<Color>();
        // Through a whole blink of the failing card: every frame, each dot has its card's colour.
        for (int frame = 0; frame < 60; frame++)
        {
            // Stepping a single frame at a time catches a dot that follows its card a frame late.
            s.Run(s.host.frameSeconds);
            for (int i = 0; i < 4; i++) Assert.Equal(check.indicators[i].indicator[1].color, check.qualityDots[i].color);
            seen.Add(check.qualityDots[1].color);
        }
        Assert.Equal(check.greenColor, check.qualityDots[0].color);
        // Set equality asks for both greys and nothing else, so a dot that stopped blinking or
        // turned green would fail.
        Assert.Equal(new HashSet<Color> { check.lightGreyColor, check.darkGreyColor }, seen);
        Assert.All(check.qualityDots, d => Assert.True(d.transform.IsChildOf(check.signalQuality_clImage!.transform)));
    }

    [Fact]
    public void The_quality_popup_waits_the_set_time_first_then_thirty_seconds_and_done_hides_when_a_channel_fails()
    {
        check.stableCheckFailThreshold = 12.7f; // truncated to 12 s
        OpenContactPanel();
        s.Until(() => Shown(check.signalQualityCheckPanel), 10, "the signal-quality panel");
        s.Until(() => Shown(check.doneButton!.gameObject), 10, "Done");
        s.Sim.SetImpedance(1, 900001);
        s.Run(1.2);
        Assert.False(Shown(check.doneButton!.gameObject));
        // The middle indicator takes the place of Done while a channel is out of limits.
        Assert.True(Shown(check.middleIndicator));

        // The wait counted while Done was hidden before it showed; the first popup falls due at 12 s of waiting.
        s.Until(() => Shown(check.signalQualityCheckPopup), 13, "the first quality popup");
        Assert.Equal("UI_SignalQualityCheckDesc", check.signalQualityCheckDesc!.text);
        PressPopupOk(check.signalQualityCheckPopup!);
        // 29 s is well past the set 12 s, so this also shows that the set time holds for the first
        // popup only.
        s.Run(29);
        Assert.False(Shown(check.signalQualityCheckPopup));
        s.Until(() => Shown(check.signalQualityCheckPopup), 2, "the second popup 30 s later");
    }

    /// <summary>
    /// Both limits, 100000 and 800000 ohms, are good values. Whole numbers of this size are exact
    /// in a float, so a single ohm is enough to test each edge.
    /// </summary>
    [Theory]
    [InlineData(100000, true)]
    [InlineData(800000, true)]
    [InlineData(99999, false)]
    [InlineData(800001, false)]
    [InlineData(240000, true)]
    public void Impedance_limits_include_both_ends(float ohms, bool good) => Assert.Equal(good, check.WithinLimits(ohms));

    /// <summary>
    /// The text is in thousands of ohms: 100500 is 100.5 and goes to the even 100, 101500 is 101.5
    /// and goes to the even 102. 240400 is no tie and simply rounds down.
    /// </summary>
    [Theory]
    [InlineData(100500, "100")]
    [InlineData(101500, "102")]
    [InlineData(240400, "240")]
    public void Impedance_numbers_round_half_to_even(float ohms, string shown) => Assert.Equal(shown, SignalQualityCheck.OhmsText(ohms));

    [Theory]
    [InlineData(DPX_Manager.ChannelMode.ALL_ELECTRODES, new[] { true, true, false, false })]
    [InlineData(DPX_Manager.ChannelMode.FRONTAL_ELECTRODES_ONLY, new[] { true, true, true, true })]
    public void Frontal_mode_passes_the_side_electrodes_whatever_their_impedance(DPX_Manager.ChannelMode mode, bool[] expected)
    {
        // Channels 2 and 3 fail on opposite sides, 2.4 million ohms above the limits and 50000
        // below, so frontal mode has to pass both kinds of failure.
        s.dpx.grabEEGImpedance(new[] { 200000f, 300000f, 2.4e6f, 50000f });
        s.dpx.channelMode = mode;
        check.UpdateIndicatorStatus();
        Assert.Equal(expected, check.indicatorStatus);
        // Now channel 0 is out of limits as well, and it must fail in either mode.
        s.dpx.grabEEGImpedance(new[] { 2.4e6f, 300000f, 2.4e6f, 50000f });
        check.UpdateIndicatorStatus();
        Assert.False(check.indicatorStatus[0], "The front electrodes still decide.");
    }

    [Fact]
    public void A_broken_connection_closes_the_check()
    {
        OpenContactPanel();
        // The link breaks from the headband's side and no panel is toggled, so the check has to
        // close itself when it learns of the broken connection.
        s.Sim.BreakLink();
        s.Until(() => !Shown(check.sensorContactCheckPanel), 5, "the check closed by the broken link");
        Assert.False(check.IsSignalQualityCheckActive);
    }
}

/// <summary>The check switched off in its settings.</summary>
public sealed class DisabledSignalQualityCheckTests
{
    [Fact]
    public void A_disabled_check_opens_nothing_and_wires_nothing()
    {
        using var host = new Engine.Hosts.HeadlessHost();
        var go = new GameObject("Check");
        // The object is inactive while the component is added, so the component's start-up runs
        // only at SetActive(true) below, when the flag, the panel and the button are already set.
        go.SetActive(false);
        var check = go.AddComponent<SignalQualityCheck>();
        check.enableSignalQualityCheck = false;
        check.sensorContactCheckPanel = new GameObject("Contact");
        check.sensorContactCheckPanel.SetActive(false);
        var next = new GameObject("Next").AddComponent<Button>();
        check.nextButton = next;
        go.SetActive(true);
        host.Step();
        // Both panels are asked for directly; the contact panel starts inactive, so a toggle that
        // ignored the flag would show up as an active panel.
        check.ToggleSensorContactCheckPanel(true);
        check.ToggleSignalQualityCheckPanel(true);
        host.Step(3);
        Assert.False(check.sensorContactCheckPanel.activeSelf);
        Assert.False(check.IsSignalQualityCheckActive);
        // A listener count of zero shows that start-up left the button alone, not only that the
        // panels stayed shut.
        Assert.Equal(0, next.onClick.GetListenerCount());
    }
}

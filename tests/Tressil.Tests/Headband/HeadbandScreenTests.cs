/*
 * Runs the side menu's headband page against the simulated plugin, and checks two card rules
 * without a scene. A scene test builds its own HeadbandPageKit, acts through clicks or direct
 * calls, and lets the kit advance the engine and the plugin's clock together before it reads the
 * screens. The usual path is Search, which opens the search screen and outlasts the scan, then
 * ConnectScanned, which needs the cards Search left, then the back button to the saved cards. Most
 * expectations read the two screens, the connection manager and the popups, which must agree on
 * one connection.
 */
using Engine;
using Platform;
using Status = Tressil.CortalinkCardUI.ConnectionStatus;

namespace Tressil.Tests.Headband;

/// <summary>The headband page of the side menu: the saved-headband screen and the search screen over the simulated headband.</summary>
public class HeadbandScreenTests
{
    /// <summary>
    /// The search is stepped by hand because the list has to be emptied in the middle of it. The
    /// clear comes 0.15 s before SCAN_DURATION is up, and 0.65 s more brings the total to
    /// SCAN_DURATION + 0.5, the time Search takes. Both headbands must be listed although the
    /// service's list was emptied so close to the end.
    /// </summary>
    [Fact]
    public void A_scan_list_emptied_late_in_the_search_still_lists_every_headband_heard()
    {
        using var page = new HeadbandPageKit();
        page.host.Click(HeadbandScreens.AddButtonName);
        page.Run(ScanCortalinkUI.SCAN_DURATION - 0.15);
        page.Dpx.ClearList();
        page.Run(0.65);
        Assert.Equal(2, page.ScannedCards.Count);
        Assert.True(page.Scan.useQRScanningBtn!.activeSelf);
    }

    /// <summary>
    /// Follows one connection through both screens: two cards found, the second-generation one
    /// tapped, the search screen's feedback, then the single saved card. Nothing may be saved at
    /// the start, or the first assertions and the single card at the end would not hold.
    /// </summary>
    [Fact]
    public void A_new_user_searches_connects_and_then_finds_the_headband_as_the_one_saved_card()
    {
        using var page = new HeadbandPageKit();
        Assert.Empty(page.Saved.populatedCLCards);
        Assert.True(page.host.IsTextVisible("No Cortalink yet"));

        page.Search();
        Assert.Equal(2, page.ScannedCards.Count);
        Assert.True(page.host.IsTextVisible("Several Cortalinks are near"));
        Assert.True(page.Scan.useQRScanningBtn!.activeSelf, "Two headbands, one of the second generation, offer QR pairing.");
        // A second-generation card names its device id after "CL".
        Assert.Contains(page.ScannedCards, c => c.deviceNameUI!.text == "CL " + page.Sim.SecondGeneration.ScanId);
        // With nothing saved there is no short name to borrow, so the first-generation card falls
        // back to the default name.
        Assert.Contains(page.ScannedCards, c => c.deviceNameUI!.text == CortalinkCardUI.DefaultName);

        page.ConnectScanned(page.Sim.SecondGeneration);
        Assert.True(page.Scan.connectedFeedbackUI!.activeInHierarchy);
        Assert.True(page.Scan.cl2Image!.activeInHierarchy && !page.Scan.cl1Image!.activeInHierarchy);
        Assert.Equal("CL " + page.Sim.SecondGeneration.Address, page.Scan.connectedDeviceUI!.text);

        page.host.Click(HeadbandScreens.BackButtonName);
        page.Run(0.5);
        var card = Assert.Single(page.Saved.populatedCLCards);
        Assert.Equal(Status.CONNECTED, card.Status);
        Assert.True(card.uiExpanded);
        Assert.Equal(CortalinkCardUI.Y_SIZEDELTA_EXPANDED, ((RectTransform)card.transform).sizeDelta.y);
        Assert.True(card.cl2Signals!.activeSelf && !card.cl1Signals!.activeSelf);
        Assert.False(card.button!.interactable, "The connected card takes no tap.");
        // The expected fill is computed from the live battery reading, so the check holds for
        // whatever charge the simulation reports.
        Assert.Equal(CortalinkCardUI.BatteryQuarters(page.Dpx.GetConnectedCLBatteryFloat()), card.batteryFill!.fillAmount);

        // Searching for another headband first asks to disconnect this one.
        page.host.Click(HeadbandScreens.AddButtonName);
        // The expected header is empty because the kit returns "" for a popup part that is missing
        // or hidden.
        Assert.Equal(("", "Another Cortalink is connected. Disconnect it first to connect this one."), page.OkPopup);
    }

    /// <summary>
    /// Reports can arrive after the link they belong to has ended. This feeds the first headband's
    /// identity to the service while the state is 0, then connects the second one and checks that
    /// it is saved under its own identity.
    /// </summary>
    [Fact]
    public void An_identity_reported_after_a_disconnect_does_not_name_the_next_headband()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        page.ConnectScanned(page.Sim.FirstGeneration);
        page.host.Click(HeadbandScreens.BackButtonName);
        page.Dpx.DisconnectCL();
        page.Until(() => page.Dpx.GetConnectionState() == 0, 10, "the disconnect");
        page.Run(0.5);
        // The disconnect may leave a popup open. It is closed if present, so that it cannot stand
        // in the way of the next search.
        if (page.OkPopup is not null) page.PressOk();
        // The first headband's identification, late from the plugin's thread.
        page.Dpx.grabMCUID(page.Sim.FirstGeneration.Mcuid);
        page.Dpx.grabCortalinkVersion(page.Sim.FirstGeneration.Version);
        Assert.Equal("", page.Dpx.GetConnectedCLMCUID());

        page.Search();
        page.ConnectScanned(page.Sim.SecondGeneration);
        // ConnectScanned waits for any recent device, and the first headband already satisfies
        // that, so this waits for the second one by address. Contains is used because a saved
        // address holds more than the plain device address: it has the form scan id, "@", address.
        page.Until(() => page.Manager.GetSavedCortalinkConnections().GetRecentlyConnectedDevice()!.address.Contains(page.Sim.SecondGeneration.Address, StringComparison.Ordinal),
            10, "the second headband saved as the recent one");
        var recent = page.Manager.GetSavedCortalinkConnections().GetRecentlyConnectedDevice()!;
        Assert.NotEqual(page.Sim.FirstGeneration.Mcuid, recent.id);
        Assert.Contains(page.Sim.SecondGeneration.Address, recent.address, StringComparison.Ordinal);
        // Connecting the second headband must add to the saved ones, not replace the first.
        Assert.Equal(2, page.Manager.GetSavedCortalinkConnections().GetSavedDevices().Count(d => d.remembered));
    }

    /// <summary>
    /// Both headbands are still in range after the disconnect, yet the new search must list just
    /// the first-generation one, because the other is the recent device and has its card on the
    /// saved screen. With a first-generation headband alone, QR pairing is not offered.
    /// </summary>
    [Fact]
    public void The_recent_headband_is_left_out_of_a_search_and_one_headband_found_asks_to_select_it()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        page.ConnectScanned(page.Sim.SecondGeneration);
        page.host.Click(HeadbandScreens.BackButtonName);
        page.Dpx.DisconnectCL();
        page.Until(() => page.Dpx.GetConnectionState() == 0, 10, "the disconnect");
        page.Run(0.5);
        if (page.OkPopup is not null) page.PressOk();

        page.Search();
        var card = Assert.Single(page.ScannedCards);
        Assert.Equal(page.Sim.FirstGeneration.ScanId, card.GetAddress());
        Assert.True(page.host.IsTextVisible("Tap your Cortalink to connect it."));
        Assert.False(page.Scan.useQRScanningBtn!.activeSelf);
    }

    /// <summary>
    /// Takes one saved card through its states: INACTIVE when the scan list lacks its headband,
    /// NOTCONNECTED when it is heard again, CONNECTING while a request is pending, and CONNECTED.
    /// The same card object is read throughout, so it must be updated in place.
    /// </summary>
    [Fact]
    public void A_saved_headband_out_of_reach_shows_inactive_and_its_tap_answers_that_it_cannot_be_found()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        page.ConnectScanned(page.Sim.SecondGeneration);
        page.host.Click(HeadbandScreens.BackButtonName);
        // Range is taken away before the link breaks, so the headband cannot be heard or
        // reconnected in between.
        page.Sim.SecondGeneration.InRange = false;
        page.Sim.BreakLink();
        page.Until(() => page.Dpx.GetConnectionState() == 0, 10, "the broken link");
        page.Run(0.5);
        if (page.OkPopup is not null) page.PressOk();
        page.Dpx.ClearList(); // as the service does every 6 s; the list refills without the headband
        page.Run(2);
        var card = Assert.Single(page.Saved.populatedCLCards);
        Assert.Equal(Status.INACTIVE, card.Status);
        Assert.True(page.host.IsTextVisible("Not available"));

        page.Click(card.gameObject);
        Assert.Equal(("", "This Cortalink cannot be found. Switch it on and keep it close to the device."), page.OkPopup);
        // The blocker covers the saved screen while the answer is shown and must go with OK, or
        // the later tap on the card would not get through.
        Assert.True(page.Saved.inputBlocker!.activeSelf);
        page.PressOk();
        Assert.False(page.Saved.inputBlocker!.activeSelf);

        page.Sim.SecondGeneration.InRange = true;
        page.Until(() => card.Status == Status.NOTCONNECTED, 10, "the headband back in the scan list");
        // A request made elsewhere (the automatic reconnect) is pending: a tap answers so and keeps that request.
        Assert.Equal(CortalinkConnectionManager.SUCCESS, page.Manager.TryConnectCortalink(card.GetAddress()));
        // A short run lets the card pick up the pending request while the connection is still
        // unfinished; a longer one could go past CONNECTING.
        page.Run(0.05);
        Assert.Equal(Status.CONNECTING, card.Status);
        page.Click(card.gameObject);
        Assert.Equal(("", "A Cortalink is still connecting. Please wait a moment."), page.OkPopup);
        page.PressOk();
        page.Until(() => card.Status == Status.CONNECTED, 10, "the connection");
    }

    /// <summary>
    /// A tap on forget must only open the question. The card and the recent device go after "Yes",
    /// and the link to the forgotten headband, still connected at that point, has to end as well.
    /// </summary>
    [Fact]
    public void Forgetting_the_saved_headband_asks_first_then_empties_the_list()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        page.ConnectScanned(page.Sim.FirstGeneration);
        page.host.Click(HeadbandScreens.BackButtonName);
        page.Run(0.5);
        var card = Assert.Single(page.Saved.populatedCLCards);
        Assert.True(card.cl1Signals!.activeSelf && !card.cl2Signals!.activeSelf);

        page.Click(card.forgetButton!.gameObject);
        Assert.True(page.Popups.twoButtonPopup.gameObject.activeInHierarchy);
        Assert.True(page.host.IsTextVisible("Forget this Cortalink?"));
        page.Click(page.Popups.twoButtonPopup.GetPopupComponentViaKey(PopupManager.BUTTON1_KEY)!.ui!); // "Yes"
        page.Run(1.5);
        Assert.Empty(page.Saved.populatedCLCards);
        Assert.Null(page.Manager.GetSavedCortalinkConnections().GetRecentlyConnectedDevice());
        // The disconnect gets its own wait since it may finish later than the emptying of the
        // list.
        page.Until(() => !page.Manager.IsAnyCLConnected(), 5, "the disconnect after forgetting");
    }

    /// <summary>
    /// The text in "what" selects the setup and also labels a failing case. A guest and
    /// switched-off Bluetooth end at the popup, while Bluetooth 4.2 only warns and lets the search
    /// open after OK.
    /// </summary>
    [Theory]
    [InlineData("guest", "Cortalink unavailable", "Sign in with your account to connect a Cortalink. Guest accounts cannot connect one.")]
    [InlineData("Bluetooth off", "Bluetooth is off", "Switch Bluetooth on and keep your Cortalink close to search for it.")]
    [InlineData("Bluetooth 4", "Bluetooth compatibility", "This device has Bluetooth older than version 5, so a Cortalink 2 may not be found.")]
    public void The_add_button_answers_with_a_popup_where_no_search_can_start(string what, string header, string body)
    {
        using var page = new HeadbandPageKit(what == "guest" ? UserProfile.UserType.Guest : UserProfile.UserType.Registered);
        if (what == "Bluetooth off")
        {
            BluetoothAdapter.Default.SetEnabled(false);
            page.Run(0.5);
            // Switching Bluetooth off may raise a popup of its own. Closing it here makes sure the
            // one checked below comes from the add button.
            if (page.OkPopup is not null) page.PressOk();
        }
        if (what == "Bluetooth 4") page.Sim.BluetoothVersion = "4.2";
        page.host.Click(HeadbandScreens.AddButtonName);
        Assert.True(page.OkPopup == (header, body), what + ": " + page.OkPopup);
        Assert.False(page.Scan.gameObject.activeSelf);
        page.PressOk();
        // Only the compatibility warning goes on to the search.
        Assert.Equal(what == "Bluetooth 4", page.Scan.gameObject.activeSelf);
    }

    [Fact]
    public void A_guest_sees_no_card_and_the_page_does_not_keep_scanning()
    {
        using var page = new HeadbandPageKit(UserProfile.UserType.Guest);
        Assert.Empty(page.Saved.populatedCLCards);
        Assert.False(page.Manager.LockScanningToEnabled);
    }

    /// <summary>
    /// The cards of a finished search stay on screen while the service's list moves on, so a card
    /// can outlive its scan entry. Clearing the list and running 2 s leaves only the second
    /// headband in it before the stale card is tapped.
    /// </summary>
    [Fact]
    public void A_tapped_card_whose_headband_left_the_scan_list_is_removed_and_the_search_runs_again()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        var card = page.ScannedCards.Single(c => c.GetAddress() == page.Sim.FirstGeneration.ScanId);
        page.Sim.FirstGeneration.InRange = false;
        page.Dpx.ClearList();
        page.Run(2);
        page.Click(card.gameObject);
        Assert.Equal(("", "This Cortalink cannot be found. Switch it on and keep it close to the device."), page.OkPopup);
        Assert.DoesNotContain(card, page.Scan.populatedCLCards);
        page.PressOk();
        Assert.True(page.Scan.searchingUI!.activeInHierarchy, "OK starts a new search.");
        // PressOk has already run 0.6 s of the new search, so one more SCAN_DURATION takes it past
        // its end.
        page.Run(ScanCortalinkUI.SCAN_DURATION);
        Assert.Equal(page.Sim.SecondGeneration.ScanId, Assert.Single(page.ScannedCards).GetAddress());
    }

    /// <summary>
    /// No button is pressed here: the page itself has to notice the adapter going off, leave the
    /// search screen and have automatic connecting enabled again.
    /// </summary>
    [Fact]
    public void Bluetooth_switched_off_during_a_search_returns_to_the_saved_headband_screen()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        BluetoothAdapter.Default.SetEnabled(false);
        page.Run(0.5);
        Assert.False(page.Scan.gameObject.activeSelf);
        Assert.True(page.Saved.gameObject.activeInHierarchy);
        Assert.True(page.Manager.AutoConnectEnabled);
    }
}

/// <summary>The card and list rules that need no scene.</summary>
public class HeadbandCardRuleTests
{
    /// <summary>
    /// The percentage is divided by 25, rounded to a whole number and divided by 4: 74 gives 2.96,
    /// then 3, then 0.75. The rows 12.5 and 62.5 pin the rounding of halves, since rounding them
    /// upwards would give 0.25 and 0.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 0)]
    [InlineData(12.5, 0)] // 0.5 quarter rounds to the even 0
    [InlineData(37.5, 0.5)] // 1.5 quarters round to 2
    [InlineData(62.5, 0.5)] // 2.5 quarters round to 2
    [InlineData(87.5, 1)] // 3.5 quarters round to 4
    [InlineData(74, 0.75)]
    [InlineData(100, 1)]
    public void The_battery_gauge_fills_in_quarters_rounding_halves_to_even(float percent, float fill) =>
        Assert.Equal(fill, CortalinkCardUI.BatteryQuarters(percent));

    /// <summary>
    /// The id is the same in all rows, so only the address and the short name can decide a result.
    /// </summary>
    static CortalinkProperty Saved(string address, string shortName) => new(address, "id", shortName);

    /// <summary>
    /// A short name is taken only from exactly one saved entry whose trimmed address equals the
    /// scanned id. No match, two matches or a longer address give "". A "CORTALINK 2" gets its own
    /// id even where a saved short name such as "Desk band" exists.
    /// </summary>
    public static TheoryData<string, string, CortalinkProperty[], string> ShortNameCases => new()
    {
        { "C4:64:E3:A7:0B:5F_VANTRE", "CORTALINK 1", new[] { Saved(" C4:64:E3:A7:0B:5F_VANTRE ", "9E1D6A04") }, "9E1D6A04" },
        { "C4:64:E3:A7:0B:5F_VANTRE", "CORTALINK 1", Array.Empty<CortalinkProperty>(), "" },
        { "C4:64:E3:A7:0B:5F_VANTRE", "CORTALINK 1", new[] { Saved("C4:64:E3:A7:0B:5F_VANTRE", "A"), Saved("C4:64:E3:A7:0B:5F_VANTRE", "B") }, "" },
        // A saved address is the connected entry with "@": it does not equal the scanned id.
        { "C4:64:E3:A7:0B:5F_VANTRE", "CORTALINK 1", new[] { Saved("C4:64:E3:A7:0B:5F_VANTRE@C4:64:E3:A7:0B:5F", "A") }, "" },
        { "F0:8D:3C:6E:B9:A4", "CORTALINK 2", new[] { Saved("F0:8D:3C:6E:B9:A4", "Desk band") }, "F0:8D:3C:6E:B9:A4" },
    };

    [Theory]
    [MemberData(nameof(ShortNameCases))]
    public void A_scanned_card_takes_the_short_name_of_its_one_saved_match_and_a_second_generation_card_its_id(string id, string version, CortalinkProperty[] saved, string expected) =>
        Assert.Equal(expected, ScanCortalinkUI.ShortNameOf(new StringPair(id, version), saved));
}

/*
 * Works the headband developer panel as a user would, by clicking its buttons and reading its
 * texts, against the simulated headbands of a ServiceKit. The kit gets the panel, the simulator
 * overlay and an account manager; each test calls Ready, scans, waits until headbands are listed
 * and presses a connect button. The tests follow a connection and its attention value, a second
 * connection after a disconnect, the refusal of a guest account, and a headband that has left
 * range. Results are checked both on screen and in the headband service.
 */
using Engine;
using Platform;

namespace Tressil.Tests.Headband;

public sealed class HeadbandDevPanelTests : IDisposable
{
    readonly ServiceKit s = new(withManager: true, addMore: services =>
    {
        HeadbandDevPanel.AddTo(services);
        SimulatedHeadbandOverlay.AddTo(services);
        // No one signed in unless a test says so.
        AccountManager.AddTo(services);
    });

    public void Dispose()
    {
        // Key state lives in the static Input class and outlasts the test, so a failure halfway
        // through could leave the focus key held for the next one.
        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, false);
        s.Dispose();
    }

    /// <summary>
    /// Takes an index, not a count: Listed(1) is true once at least two connect buttons are
    /// visible.
    /// </summary>
    bool Listed(int i) => s.host.VisibleTexts().Count(t => t.StartsWith("Connect ", StringComparison.Ordinal)) > i;

    [Fact]
    public void The_simulated_headband_is_found_and_connected_from_the_panel_and_attention_follows_the_focus_key()
    {
        s.Ready();
        s.host.Click("DevScan");
        s.Until(() => Listed(0) && Listed(1), 5, "two listed headbands");
        Assert.True(s.host.IsTextVisible("Connect CORTALINK 1  " + s.Sim.FirstGeneration.ScanId));
        Assert.True(s.host.IsTextVisible("State 0 not connected"));
        // A long name with its address fits its button, measured as wide as the window's capitals and digits are.
        var box = s.host.Find("HeadbandDevPanel").transform;
        var measure = Engine.UI.TextMetrics.measure;
        // The measuring function is shared by the whole process, hence the finally that puts it
        // back. This one makes every character 0.62 of the font size wide, so 30 characters at
        // size 20 take 372.
        Engine.UI.TextMetrics.measure = (_, size, text) => text.Length * size * 0.62f;
        try
        {
            var faults = Scenes.TextLayoutCheck.Faults(t => t.transform.IsChildOf(box));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            Engine.UI.TextMetrics.measure = measure;
        }

        s.host.Click("DevConnect_0");
        s.Until(() => s.host.IsTextVisible("State 4 connected"), 10, "a connected headband on the panel");
        Assert.True(s.host.IsTextVisible("9E1D6A04"));
        s.Until(() => s.dpx.GetReceiveEEGState(), 2, "the stream switched on");

        // Smoothing makes attention lag behind, so each phase runs for several seconds before it
        // is read.
        s.Run(8);
        float resting = s.dpx.GetSmoothenedAttention();
        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, true);
        s.Run(10);
        float focused = s.dpx.GetSmoothenedAttention();
        // Focus lifts attention past even the highest level's threshold, wherever a resting mind had wandered.
        Assert.True(focused > 0.9f && focused > resting, "resting " + resting + ", focused " + focused);
        // The panel shows two decimals in the culture of TextManager; formatting with the
        // machine's own culture could give a comma and miss the text.
        Assert.True(s.host.IsTextVisible("Attention " + focused.ToString("0.00", TextManager.Culture)));

        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, false);
        s.Run(10);
        Assert.True(s.dpx.GetSmoothenedAttention() < focused - 0.1f);
        Assert.DoesNotContain(s.host.logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void A_headband_still_listed_after_a_disconnect_connects_again_with_one_press()
    {
        s.Ready();
        s.host.Click("DevScan");
        s.Until(() => Listed(0) && Listed(1), 5, "two listed headbands");
        s.host.Click("DevConnect_0");
        s.Until(() => s.host.IsTextVisible("State 4 connected"), 10, "a connected headband on the panel");
        s.host.Click("DevDisconnect");
        // Waits for the service's broken-connection report as well as the panel text, so the
        // second press comes after the disconnect has gone all the way through.
        s.Until(() => s.host.IsTextVisible("State 0 not connected") && s.broken == 1, 10, "the headband disconnected");

        // The connect took the headband service's scan list with it; the panel still lists what it had found.
        Assert.True(s.host.IsTextVisible("Connect CORTALINK 1  " + s.Sim.FirstGeneration.ScanId));
        s.host.Click("DevConnect_0");
        s.Until(() => s.host.IsTextVisible("State 4 connected"), 15, "the listed headband connected again");
        Assert.True(s.host.IsTextVisible("9E1D6A04"));
    }

    [Fact]
    public void A_guest_account_connects_no_headband_from_the_panel_as_on_the_Headband_page()
    {
        // The guest is set before the connect button is pressed, since the press is what the
        // account type has to stop.
        AccountManager.instance!.userProfile = new UserProfile(0, "", "guest@guest.example", "", "", "", "", UserProfile.UserType.Guest, null, null);
        s.Ready();
        s.host.Click("DevScan");
        s.Until(() => Listed(0), 5, "a listed headband");
        s.host.Click("DevConnect_0");
        // A refused connection shows only as nothing happening, so time has to pass in which a
        // wrong one could come about.
        s.Run(5);
        Assert.Equal(0, s.dpx.GetConnectionState());
        Assert.True(s.host.IsTextVisible(ShellUI.Localize("CortalinkUnavailable")), "The panel never said why it did not connect.");
    }

    [Fact]
    public void Connect_on_a_headband_gone_from_range_asks_for_a_scan_rather_than_waiting_in_silence()
    {
        s.Ready();
        s.host.Click("DevScan");
        s.Until(() => Listed(0), 5, "a listed headband");
        // Both headbands leave range, since the wait below needs the service's scan list to become
        // empty.
        foreach (var d in new[] { s.Sim.FirstGeneration, s.Sim.SecondGeneration }) d.InRange = false;
        // The scan list forgets it within a refresh; the panel keeps its button.
        s.Until(() => s.dpx.GetScannedCortalinkList().Count == 0, 15, "the headbands gone from the scan list");
        s.host.Click("DevConnect_0");
        // The panel first looks for the headband again for FindAgainSeconds; the extra second lets
        // that search run out and the message appear.
        s.Run(HeadbandDevPanel.FindAgainSeconds + 1);
        Assert.Equal(0, s.dpx.GetConnectionState());
        Assert.True(s.host.IsTextVisible(ShellUI.Localize("SimHeadband_NotFoundScan")), "The panel never asked for a scan.");
    }
}

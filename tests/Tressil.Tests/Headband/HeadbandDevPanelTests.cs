using Engine;
using Platform;

namespace Tressil.Tests.Headband;

public sealed class HeadbandDevPanelTests : IDisposable
{
    readonly ServiceKit s = new(withManager: true, addMore: services =>
    {
        HeadbandDevPanel.AddTo(services);
        SimulatedHeadbandOverlay.AddTo(services);
    });

    public void Dispose()
    {
        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, false);
        s.Dispose();
    }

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

        s.Run(8);
        float resting = s.dpx.GetSmoothenedAttention();
        Input.SetKey(SimulatedHeadbandOverlay.FocusKey, true);
        s.Run(10);
        float focused = s.dpx.GetSmoothenedAttention();
        // Focus lifts attention past even the highest level's threshold, wherever a resting mind had wandered.
        Assert.True(focused > 0.9f && focused > resting, "resting " + resting + ", focused " + focused);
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
        s.Until(() => s.host.IsTextVisible("State 0 not connected") && s.broken == 1, 10, "the headband disconnected");

        // The connect took the headband service's scan list with it; the panel still lists what it had found.
        Assert.True(s.host.IsTextVisible("Connect CORTALINK 1  " + s.Sim.FirstGeneration.ScanId));
        s.host.Click("DevConnect_0");
        s.Until(() => s.host.IsTextVisible("State 4 connected"), 15, "the listed headband connected again");
        Assert.True(s.host.IsTextVisible("9E1D6A04"));
    }
}

/*
 * Runs the headband status widgets against a simulated headband and checks what they draw. The
 * constructor builds the service kit and a canvas holder, then calls Ready; the helper methods
 * hang a battery gauge, a row of contact dots or a visibility guard under that holder. A test
 * changes the simulated device or feeds a battery report through s.dpx, lets simulated time pass
 * with Run, Until or Step, and then reads texts, colours and alphas. Widgets only catch up while
 * time passes, so a check placed before the run would see the earlier state.
 */
using Engine;
using Engine.UI;

namespace Tressil.Tests.Headband;

/// <summary>The battery gauge, the contact dots and the connected-only guards over a connected simulated headband.</summary>
public sealed class StatusWidgetTests : IDisposable
{
    readonly ServiceKit s;
    readonly GameObject holder;

    public StatusWidgetTests()
    {
        s = new ServiceKit(withManager: true);
        holder = UIFactory.Stretched("Widgets", UIFactory.Canvas("Canvas").transform);
        s.Ready();
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The node is inactive while the component is added and its fields are assigned, because the
    /// gauge takes its reading when enabled. Activating it last means the fill image and the label
    /// are already there.
    /// </summary>
    CortalinkBatteryUI Battery()
    {
        var go = UIFactory.Node("Battery", holder.transform);
        go.SetActive(false);
        var battery = go.AddComponent<CortalinkBatteryUI>();
        battery.batteryFillUI = UIFactory.Panel("Fill", go.transform, Color.white);
        battery.batteryFillText = UIFactory.Label("Text", go.transform, "", 30, Color.white);
        go.SetActive(true);
        return battery;
    }

    [Theory]
    [InlineData("57>3.81V", "57%", 0.57f)]
    [InlineData("57.5>3.82V", "57.5%", 0.575f)]
    [InlineData("100", "100%", 1f)]
    public void The_gauge_shows_the_number_before_the_first_marker_as_received(string report, string text, float fill)
    {
        // Battery reports go in before the gauge exists, so its first enabling already finds one.
        // The text keeps the digits as received, so "57.5" stays "57.5%", while the fill is that
        // number over 100, here 0.575.
        s.Connect(s.Sim.SecondGeneration);
        s.dpx.GetBattery(report);
        var battery = Battery();
        s.Run(0.1);
        Assert.Equal(text, battery.batteryFillText!.text);
        Assert.Equal(fill, battery.batteryFillUI!.fillAmount, 4);
        Assert.Equal(battery.batteryColor.Evaluate(fill), battery.batteryFillUI.color);
        // Read once per enabling: a new report changes nothing until it is enabled again.
        s.dpx.GetBattery("12>3.4V");
        s.Run(0.1);
        Assert.Equal(text, battery.batteryFillText.text);
        // Switching the object off and on is what makes the gauge read again: the 12 reported
        // earlier appears only now.
        battery.gameObject.SetActive(false);
        battery.gameObject.SetActive(true);
        s.Run(0.1);
        Assert.Equal("12%", battery.batteryFillText.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("n/a>3.8V")]
    public void A_report_without_a_number_keeps_the_gauge_grey_at_zero_while_it_polls(string report)
    {
        // Neither report has a number before the marker: one is empty, the other gives "n/a". The
        // gauge then goes on looking, so the later "40>3.7V" shows without a new enabling, unlike
        // a gauge that already has its number.
        s.Connect(s.Sim.SecondGeneration);
        s.dpx.GetBattery(report);
        var battery = Battery();
        s.Run(0.3);
        Assert.Equal("0%", battery.batteryFillText!.text);
        Assert.Equal(battery.grayColor, battery.batteryFillUI!.color);
        s.dpx.GetBattery("40>3.7V");
        s.Run(0.1);
        Assert.Equal("40%", battery.batteryFillText.text);
    }

    /// <summary>
    /// Unlike the gauge, the dots are wired on an active node, so callers must let time pass only
    /// after this method returns. The array order is the contact index: clSignals[2] shows contact
    /// 2.
    /// </summary>
    CortalinkSignalsUI Dots()
    {
        var go = UIFactory.Node("Dots", holder.transform);
        var dots = go.AddComponent<CortalinkSignalsUI>();
        dots.clSignals = Enumerable.Range(0, 4).Select(i => UIFactory.Panel("Dot" + i, go.transform, Color.white)).ToArray();
        dots.outline = UIFactory.Panel("Outline", go.transform, Color.white);
        dots.ppgSignal = UIFactory.Panel("Ppg", go.transform, Color.white);
        return dots;
    }

    [Fact]
    public void Contact_dots_are_grey_without_a_headband_green_on_contact_and_all_red_upside_down()
    {
        var dots = Dots();
        s.Run(0.1);
        Assert.All(dots.clSignals, d => Assert.Equal(dots.graySignal, d.color));
        s.Stream(s.Sim.SecondGeneration);
        // One contact is lifted so that the check proves each dot follows its own contact: index 2
        // must not be green while the other three are.
        s.Sim.SetContact(2, false);
        s.Run(1.2);
        Assert.Equal(new[] { true, true, false, true }, dots.clSignals.Select(d => d.color == dots.greenSignal));
        Assert.Equal(dots.greenSignal, dots.ppgSignal!.color);

        // Contact 2 is restored first, so the red on all four dots comes from the upside-down
        // state alone and not from a missing contact.
        s.Sim.SetContact(2, true);
        s.Sim.UpsideDown = true;
        s.Run(1.2);
        Assert.All(dots.clSignals, d => Assert.Equal(dots.redSignal, d.color));
        Assert.Equal(dots.redSignal, dots.outline!.color);
    }

    /// <summary>
    /// The guard works through the CanvasGroup on its own node, so that is added first. The
    /// condition is set after AddComponent, hence callers run at least a frame before reading the
    /// alpha.
    /// </summary>
    static T Guard<T>(GameObject parent, bool reverse) where T : ConnectedOnlyGuard, new()
    {
        var go = UIFactory.Node(typeof(T).Name, parent.transform);
        go.AddComponent<CanvasGroup>();
        var guard = go.AddComponent<T>();
        guard.reverseCondition = reverse;
        return guard;
    }

    [Fact]
    public void The_guards_follow_the_connection_within_a_frame_and_the_second_generation_one_outlasts_it()
    {
        var connected = Guard<EnableOnlyOnCortalinkConnected>(holder, false);
        var notConnected = Guard<EnableOnlyOnCortalinkConnected>(holder, true);
        var second = Guard<EnableOnlyOnCL2Connected>(holder, false);
        s.Run(0.05);
        Assert.Equal((0f, 1f, 0f), (connected.canvasGroup!.alpha, notConnected.canvasGroup!.alpha, second.canvasGroup!.alpha));
        Assert.False(connected.canvasGroup.interactable || connected.canvasGroup.blocksRaycasts);

        s.Connect(s.Sim.SecondGeneration);
        // A single step is the whole allowance: a guard that needed a second frame to notice the
        // connection would fail here.
        s.host.Step();
        Assert.Equal((1f, 0f, 1f), (connected.canvasGroup.alpha, notConnected.canvasGroup.alpha, second.canvasGroup.alpha));
        Assert.True(connected.canvasGroup.interactable && connected.canvasGroup.blocksRaycasts);

        s.dpx.DisconnectCL();
        // The disconnect is awaited by polling the connection state, and only then is one frame
        // given to the guards.
        s.Until(() => s.dpx.GetConnectionState() == 0, 5, "the disconnect");
        s.host.Step();
        Assert.Equal((0f, 1f), (connected.canvasGroup.alpha, notConnected.canvasGroup.alpha));
        Assert.Equal(1f, second.canvasGroup.alpha); // the version is kept after a disconnect
    }
}

using Engine;
using Engine.Hosts;
using Engine.UI;
using Platform;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Headband;

/// <summary>
/// The main scene opened on its headband page, with the simulated plugin's clock moved along with the engine's,
/// so that searches and connections run as in the window.
/// </summary>
internal sealed class HeadbandPageKit : IDisposable
{
    public readonly MainSceneKit main;
    static readonly DateTime Epoch = new(2026, 4, 1, 9, 0, 0);

    public HeadbandPageKit(UserProfile.UserType? account = UserProfile.UserType.Registered, Action? beforeMain = null)
    {
        // The service's 6-second clearing of the scan list stays out of the way: a search could otherwise end just
        // after a clearing with a list still refilling. Tests that need a fresh list clear it themselves.
        DPX_Manager.localNow = () => Epoch;
        main = new MainSceneKit(openTab: NavigationMenuManager.HEADBAND, beforeMain: () =>
        {
            if (account is { } type && AccountManager.instance is { } accounts)
                accounts.userProfile = new UserProfile(1, "Ann Example", "ann@example.com", "041990", "Female", "SG", "EDU_BACHELOR", type, null, null);
            beforeMain?.Invoke();
        });
        Run(0.1);
    }

    public HeadlessHost host => main.host;
    public SimulatedHeadband Sim => SimulatedHeadband.Current;
    public DPX_Manager Dpx => DPX_Manager.instance!;
    public CortalinkConnectionManager Manager => CortalinkConnectionManager.instance!;
    public SavedCortalinkUI Saved => EngineObject.FindObjectsOfType<SavedCortalinkUI>(true).Single();
    public ScanCortalinkUI Scan => EngineObject.FindObjectsOfType<ScanCortalinkUI>(true).Single();
    public PopupManager Popups => PopupManager.instance!;

    /// <summary>Engine frames and the plugin's clock side by side.</summary>
    public void Run(double seconds)
    {
        double left = seconds;
        while (left > 1e-6)
        {
            double dt = Math.Min(host.frameSeconds, left);
            Sim.Advance(dt);
            Assert.True(Sim.Settle(TressilHost.HangGuard.TotalSeconds), "The plugin's threads did not settle.");
            host.StepSeconds((float)dt);
            left -= dt;
        }
    }

    public void Until(Func<bool> condition, double maxSeconds = 20, string what = "the condition")
    {
        double t = 0;
        while (!condition())
        {
            Assert.True(t < maxSeconds, "Never reached " + what + ".");
            Run(host.frameSeconds);
            t += host.frameSeconds;
        }
    }

    public void Click(GameObject go) => host.ClickAt(HeadlessHost.ScreenCentreOf(go));

    public List<CortalinkCardUI> ScannedCards => Scan.populatedCLCards.Where(c => c.gameObject.activeInHierarchy).ToList();

    /// <summary>The header and body of the shown OK popup, or nothing.</summary>
    public (string header, string body)? OkPopup => Texts(Popups.okPopup) ?? Texts(Popups.okSmallPopup);

    static (string, string)? Texts(PopupUI popup)
    {
        if (!popup.gameObject.activeInHierarchy) return null;
        string Part(string key) => popup.GetPopupComponentViaKey(key)?.ui?.GetComponentInChildren<Text>(true) is { } t && t.gameObject.activeInHierarchy ? t.text : "";
        return (Part(PopupManager.HEADER_KEY), Part(PopupManager.BODY_KEY));
    }

    /// <summary>Presses the shown OK popup's button.</summary>
    public void PressOk()
    {
        var popup = Popups.okPopup.gameObject.activeInHierarchy ? Popups.okPopup : Popups.okSmallPopup;
        var button = popup.GetPopupComponentViaKey(PopupManager.BUTTON_KEY)!.ui!.GetComponentInChildren<Button>(true)!;
        button.onClick.Invoke();
        Run(0.6);
    }

    /// <summary>Searches and waits for the list.</summary>
    public void Search()
    {
        host.Click(HeadbandScreens.AddButtonName);
        Assert.True(Scan.gameObject.activeInHierarchy, "The search screen did not open.");
        Run(ScanCortalinkUI.SCAN_DURATION + 0.5);
    }

    public void ConnectScanned(SimulatedDevice device)
    {
        var card = ScannedCards.Single(c => c.GetAddress() == device.ScanId);
        Click(card.gameObject);
        Until(() => Manager.IsAnyCLConnected() && Manager.GetSavedCortalinkConnections().GetRecentlyConnectedDevice() is not null, 10, "a connected headband");
        Run(0.3);
    }

    public void Dispose()
    {
        DPX_Manager.localNow = () => DateTime.Now;
        main.Dispose();
    }
}

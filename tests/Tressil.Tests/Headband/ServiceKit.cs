using Engine;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>
/// The headband service (and, when asked, the connection manager) over the adapters and the simulated plugin.
/// The scan timers read a local clock that follows the engine's, so they move with the manual clock.
/// </summary>
public sealed class ServiceKit : IDisposable
{
    public readonly HeadbandKit rig;
    public DPX_Manager dpx = null!;
    public CortalinkConnectionManager? manager;

    public int succeeded, broken, failed;
    readonly List<(float at, string text)> timedLogs = new();

    static readonly DateTime Epoch = new(2026, 4, 1, 9, 0, 0);

    public ServiceKit(bool withManager = false, Action<GameObject>? addMore = null)
    {
        DPX_Manager.localNow = () => Epoch + TimeSpan.FromSeconds(Time.unscaledTime);
        rig = new HeadbandKit(services =>
        {
            dpx = DPX_Manager.AddTo(services);
            if (withManager) manager = CortalinkConnectionManager.AddTo(services);
            addMore?.Invoke(services);
        });
        Application.logMessageReceived += OnLog;
        dpx.connectionSuccessfulCallback.AddListener(() => succeeded++);
        dpx.connectionBrokenCallback.AddListener(() => broken++);
        dpx.connectionFailedCallback.AddListener(() => failed++);
    }

    void OnLog(string text, string trace, LogType type)
    {
        lock (timedLogs) timedLogs.Add((Time.unscaledTime, text));
    }

    /// <summary>Engine times at which a log line was written.</summary>
    public List<float> TimesOf(string text)
    {
        lock (timedLogs) return timedLogs.Where(l => l.text == text).Select(l => l.at).ToList();
    }

    public SimulatedHeadband Sim => rig.Sim;
    public Engine.Hosts.HeadlessHost host => rig.host;

    public void Run(double seconds) => rig.Run(seconds);

    public void Until(Func<bool> condition, double maxSeconds = 30, string what = "the condition")
    {
        Assert.True(rig.RunUntil(condition, maxSeconds), "Never reached " + what + ".");
    }

    /// <summary>Waits for the plugin's initialisation and its first Bluetooth report, both handled.</summary>
    public void Ready()
    {
        Until(() => dpx.IsInitCompleted() && dpx.BTStatusFetched, 10, "the plugin's initialisation");
        rig.Settle();
    }

    public bool Scanned(SimulatedDevice d) => dpx.GetScannedCortalinkList().Any(p => p.address == d.ScanId);

    /// <summary>Connects through the service and waits for state 4.</summary>
    public void Connect(SimulatedDevice d)
    {
        Assert.True(dpx.ConnectCL(d.ScanId));
        Until(() => dpx.GetConnectionState() == 4, 10, "a connected and identified headband");
    }

    /// <summary>Connects and streams until the first frame tick has arrived.</summary>
    public void Stream(SimulatedDevice d)
    {
        Ready();
        Connect(d);
        dpx.SetReceiveEEG(true);
        int ticks = 0;
        dpx.rawEegGrabbed.AddListener(() => ticks++);
        Until(() => ticks > 0, 5, "a frame tick");
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        DPX_Manager.localNow = () => DateTime.Now;
        rig.Dispose();
    }
}

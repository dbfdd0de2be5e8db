using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>
/// A headless world with the two headband adapters and the simulated plugin on its manual clock. The plugin's
/// threads run for real; <see cref="Run"/> moves its clock and the engine's together and lets every report
/// of a step arrive before the engine's frame runs, so that nothing depends on thread timing.
/// </summary>
public sealed class HeadbandKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameObject services;
    public readonly DPX_BLE ble;
    public readonly DPX_EEG eeg;

    public HeadbandKit(Action<GameObject>? addMore = null)
    {
        host = new HeadlessHost();
        services = new GameObject("Services");
        ble = DPX_BLE.AddTo(services);
        eeg = DPX_EEG.AddTo(services);
        addMore?.Invoke(services);
        host.Step();
    }

    public SimulatedHeadband Sim => SimulatedHeadband.Current;

    /// <summary>Waits until the plugin's threads have delivered everything sent so far.</summary>
    public void Settle() => Assert.True(AndroidBridge.WaitForThreads(TressilHost.HangGuard), "The plugin's threads did not settle.");

    /// <summary>Runs engine frames and the plugin's clock side by side for this many seconds.</summary>
    public void Run(double seconds)
    {
        double left = seconds;
        while (left > 1e-6)
        {
            double dt = Math.Min(host.frameSeconds, left);
            Sim.Advance(dt);
            Settle();
            host.StepSeconds((float)dt);
            left -= dt;
        }
    }

    /// <summary>Runs until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Run(host.frameSeconds);
            t += host.frameSeconds;
        }
        return true;
    }

    public void Dispose() => host.Dispose();
}

/*
 * Puts the scan list of DPX_Manager under load: four threads report the same 200 devices while the
 * main thread waits, or copies and clears the list. Both tests go through ReportFromPluginThreads,
 * which releases the threads together, repeats the given action on the main thread until they end,
 * and then asserts that none of them threw. The first test looks for lost or repeated devices, the
 * second for copies caught half changed.
 */
using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>The scan list is appended on plugin threads while the main thread copies and clears it.</summary>
public sealed class ScanListConcurrencyTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DPX_Manager dpx;

    const int Writers = 4, Devices = 200;

    public ScanListConcurrencyTests()
    {
        AndroidDevice.SetPermission(DPX_Manager.FineLocationPermission, PermissionAnswer.RefuseWhenAsked);
        dpx = new GameObject("DPX_Manager").AddComponent<DPX_Manager>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Four hex digits keep the addresses distinct for the whole range used: 199 gives 00C7.
    /// </summary>
    static string Address(int i) => "C4:64:E3:A7:" + i.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + "_VANTRE";

    /// <summary>Every writer reports every device, all at once, as several plugin threads would.</summary>
    void ReportFromPluginThreads(Action? onMainThreadMeanwhile)
    {
        // The extra place is for the main thread, which thus starts its own work together with the
        // writers.
        using var start = new Barrier(Writers + 1);
        // An exception that escapes a thread would end the whole process, so the writers collect
        // theirs here, under a lock because List is not thread-safe.
        var errors = new List<Exception>();
        var threads = Enumerable.Range(0, Writers).Select(w => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                // Each writer starts 37 devices after the one before and wraps around, so each
                // still reports all 200, but the same address arrives from different threads at
                // different moments.
                for (int i = 0; i < Devices; i++) dpx.FoundAvailableDevice(Address((i + w * 37) % Devices), "CORTALINK1");
            }
            catch (Exception e) { lock (errors) errors.Add(e); }
        })).ToList();
        threads.ForEach(t => t.Start());
        start.SignalAndWait();
        while (threads.Any(t => t.IsAlive)) onMainThreadMeanwhile?.Invoke();
        threads.ForEach(t => t.Join());
        Assert.Empty(errors);
    }

    [Fact]
    public void Reports_from_several_threads_list_each_headband_once()
    {
        ReportFromPluginThreads(null);
        var list = dpx.GetScannedCortalinkList();
        // The order of arrival changes from run to run, so both sides are sorted before they are
        // compared.
        Assert.Equal(Enumerable.Range(0, Devices).Select(Address).Order(StringComparer.Ordinal), list.Select(p => p.address).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Copies_and_clears_on_the_main_thread_meanwhile_see_whole_lists_without_repeats()
    {
        int copies = 0;
        ReportFromPluginThreads(() =>
        {
            var copy = dpx.GetScannedCortalinkList();
            Assert.All(copy, p => Assert.Equal("CORTALINK1", p.version));
            Assert.Equal(copy.Count, copy.Select(p => p.address).Distinct(StringComparer.Ordinal).Count());
            // Clearing on each fifth copy leaves the list time to grow in between.
            if (++copies % 5 == 0) dpx.ClearList();
        });
        var after = dpx.GetScannedCortalinkList();
        Assert.Equal(after.Count, after.Select(p => p.address).Distinct(StringComparer.Ordinal).Count());
        // A cleared device returns only if it is reported again, so the final count can be
        // anything up to 200.
        Assert.True(after.Count <= Devices);
    }
}

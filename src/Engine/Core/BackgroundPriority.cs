using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Lowers a worker thread of its own below the main thread. On Linux a thread's priority setting does nothing (its
/// normal scheduler ignores it), so work ahead of need on every core but one (pictures drawn ahead) ran level with the
/// main thread and the graphics driver's own threads, and a frame's present then waited 30-45 ms for a core. A
/// raised nice value there is what the scheduler weighs. Only for threads the caller started: a lowered thread cannot
/// be raised again without privileges, so no thread of the pool is ever lowered.
/// </summary>
public static partial class BackgroundPriority
{
    /// <summary>The nice value given: a tenth of a normal thread's share of a busy core.</summary>
    const int Nice = 10;

    static bool unavailable;

    /// <summary>Lowers the calling thread; nothing where the system has no such call.</summary>
    public static void LowerCurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
            return;
        }
        if (unavailable) return;
        try
        {
            setpriority(0, gettid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    // PRIO_PROCESS with a thread's id sets that thread alone.
    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();
}

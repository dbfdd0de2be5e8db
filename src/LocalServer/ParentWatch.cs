/*
 * Polls a process id from a background thread and, once that process is gone, asks the host to
 * stop, which ends the wait for shutdown in the main program.
 */
using System.Diagnostics;

namespace LocalServer;

/// <summary>Stops the server once the program that started it has ended, however it ended.</summary>
public static class ParentWatch
{
    public static void StopWhenGone(int processId, IHostApplicationLifetime lifetime, TimeSpan? interval = null)
    {
        var every = interval ?? TimeSpan.FromSeconds(1);
        var thread = new Thread(() =>
        {
            while (!lifetime.ApplicationStopping.IsCancellationRequested)
            {
                if (!IsRunning(processId))
                {
                    lifetime.StopApplication();
                    return;
                }
                // Waits one interval, but wakes at once when shutdown begins, so the loop ends
                // promptly.
                lifetime.ApplicationStopping.WaitHandle.WaitOne(every);
            }
        })
        { IsBackground = true, Name = "Parent watch" };
        thread.Start();
    }

    public static bool IsRunning(int processId)
    {
        try
        {
            using var p = Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            // GetProcessById throws this when no process has the id, so one that ended before the
            // first check counts as gone.
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}

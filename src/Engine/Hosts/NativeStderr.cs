using System.Runtime.InteropServices;

namespace Engine.Hosts;

/// <summary>
/// Silences what native libraries write straight to the process's standard error while a call runs. The sound
/// system's device probing on a machine without a sound card prints dozens of lines that way, past any log level.
/// </summary>
public static partial class NativeStderr
{
    const int StderrFd = 2, OpenWriteOnly = 1;

    public static T Muted<T>(Func<T> call)
    {
        if (OperatingSystem.IsWindows()) return call();
        int saved = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StderrFd);
            int sink = saved < 0 ? -1 : Open("/dev/null", OpenWriteOnly);
            if (sink >= 0)
            {
                if (Dup2(sink, StderrFd) < 0) { Close(saved); saved = -1; }
                Close(sink);
            }
            else if (saved >= 0) { Close(saved); saved = -1; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0) { Dup2(saved, StderrFd); Close(saved); }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

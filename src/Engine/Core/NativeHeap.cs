using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The C library's heap, which the window's native side (the graphics driver, the fonts' glyph rendering, the image
/// buffers of uploads) allocates from. Freed blocks stay with the process until the heap is trimmed: the start-up's
/// passing buffers kept some 12 MB resident at the login.
/// </summary>
public static partial class NativeHeap
{
    static bool unavailable;

    /// <summary>Gives the heap's free pages back to the system; nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

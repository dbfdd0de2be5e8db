using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Hosts;

/// <summary>
/// Every mouse button press and release as the windowing layer reports it, in order. Raylib keeps only the
/// buttons' latest state, so a press and release that arrive in one poll (a touchpad tap, a quick click) leave no
/// trace there. Raylib's library carries its windowing layer inside, unexported; on Linux its symbol table still
/// names the call that sets the button callback, so ours goes in front of Raylib's and hands every event on.
/// Elsewhere, or when the library has no such table, nothing is hooked and the buttons' state is all there is.
/// </summary>
public static unsafe class MouseButtonEvents
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    static readonly List<(int button, bool down)> pending = new();

    public static bool Hooked { get; private set; }

    static Task<Setter>? lookup;

    /// <summary>Where Raylib's library file holds the call that sets the button callback: found or not, or the library not loaded.</summary>
    sealed record Setter(string? path, ulong[]? symbols);

    /// <summary>
    /// Starts looking the callback setter up in Raylib's library file (its whole symbol table, 8-10 ms) on the thread
    /// pool, so that it is done while the window opens; <see cref="TryHook"/> takes the result. Raylib's library must be
    /// loaded by then (any Raylib call before).
    /// </summary>
    public static void LookUpAhead()
    {
        if (Hooked || lookup is not null || !OperatingSystem.IsLinux()) return;
        lookup = Task.Run(FindSetter);
    }

    static Setter FindSetter()
    {
        try
        {
            var path = LoadedLibraryPath("libraylib");
            return new Setter(path, path is null ? null : ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return new Setter("", null);
        }
    }

    /// <summary>Puts the callback in place for the open window; false when it cannot be done here.</summary>
    public static bool TryHook(IntPtr window)
    {
        if (Hooked || window == IntPtr.Zero || !OperatingSystem.IsLinux()) return Hooked;
        var found = lookup?.GetAwaiter().GetResult();
        lookup = null;
        // Looked up before the library was loaded (or not at all): once more, now.
        if (found?.path is null) found = FindSetter();
        if (found is not { path: { } path, symbols: { } symbols }) return false;
        try
        {
            if (!NativeLibrary.TryLoad(path, out var handle)) return false;
            if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow)) return false;
            Install(initWindow - (nint)symbols[0] + (nint)symbols[1], window);
            Hooked = true;
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException or ArgumentOutOfRangeException or OverflowException)
        {
            Hooked = false;
        }
        return Hooked;
    }

    // Apart: the compiler ahead of time leaves out a method calling through an unmanaged pointer, so it is compiled at start.
    static void Install(nint setter, IntPtr window)
    {
        var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
        previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, (IntPtr)ours);
    }

    /// <summary>The presses and releases since the last call, oldest first.</summary>
    public static IReadOnlyList<(int button, bool down)> Take()
    {
        // Input is read every couple of milliseconds while a frame waits: nothing pending makes no list.
        if (pending.Count == 0) return Array.Empty<(int, bool)>();
        var taken = new List<(int, bool)>(pending);
        pending.Clear();
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Runs inside the poll, on the main thread.
        if (button is >= 0 and < 3 && action is 0 or 1) pending.Add((button, action == 1));
        if (previous != null) previous(window, button, action, mods);
    }

    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal) && path.EndsWith(".so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads symbol values from the full symbol table of a 64-bit little-endian ELF file.</summary>
static class ElfSymbols
{
    const int SymbolTable = 2, SymbolSize = 24, SectionSize = 64, FunctionType = 2;

    /// <summary>The value of each named function, in the order asked; null when the file lacks any of them.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != 'E' || bytes[2] != 'L' || bytes[3] != 'F' || bytes[4] != 2 || bytes[5] != 1) return null;
        var span = bytes.AsSpan();
        long sectionsAt = (long)U64(span, 0x28);
        int count = U16(span, 0x3C);
        if (U16(span, 0x3A) != SectionSize || sectionsAt <= 0 || sectionsAt + (long)count * SectionSize > bytes.Length) return null;
        var found = new ulong?[names.Length];
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        for (int s = 0; s < count; s++)
        {
            var sh = span.Slice((int)(sectionsAt + s * SectionSize), SectionSize);
            if (U32(sh, 4) != SymbolTable) continue;
            long at = (long)U64(sh, 0x18), size = (long)U64(sh, 0x20);
            int link = (int)U32(sh, 0x28);
            if (link >= count || at + size > bytes.Length) return null;
            var strings = span.Slice((int)(sectionsAt + link * SectionSize), SectionSize);
            long stringsAt = (long)U64(strings, 0x18), stringsSize = (long)U64(strings, 0x20);
            if (stringsAt + stringsSize > bytes.Length) return null;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            for (long e = at; e + SymbolSize <= at + size; e += SymbolSize)
            {
                var sym = span.Slice((int)e, SymbolSize);
                if ((sym[4] & 0xF) != FunctionType) continue;
                int nameAt = (int)U32(sym, 0);
                if (nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                // Compared as bytes: a string for each of the table's thousands of names cost most of the read.
                for (int i = 0; i < wanted.Length; i++)
                    if (name.SequenceEqual(wanted[i])) found[i] = U64(sym, 8);
            }
        }
        return found.All(v => v is > 0) ? found.Select(v => v!.Value).ToArray() : null;
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}

/*
 * Reads symbol values out of the bundled Linux library by name, and checks that a file which isn't
 * a whole ELF library yields null rather than an exception.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class ElfSymbolsTests
{
    static string Raylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_window_library_names_the_call_the_mouse_hook_needs()
    {
        if (!File.Exists(Raylib)) return; // shipped for Linux only
        var values = ElfSymbols.Read(Raylib, "InitWindow", "glfwSetMouseButtonCallback");
        Assert.NotNull(values);
        Assert.All(values, v => Assert.True(v > 0));
        // One missing name makes the whole result null, although InitWindow alone is present.
        Assert.Null(ElfSymbols.Read(Raylib, "InitWindow", "NoSuchFunction"));
    }

    [Fact]
    public void A_file_that_is_no_elf_library_gives_nothing()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The magic bytes are right, but the file stops after eight bytes, short of a full
            // header.
            File.WriteAllBytes(file, new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 0, 0 });
            Assert.Null(ElfSymbols.Read(file, "InitWindow"));
            File.WriteAllText(file, "not a library at all, just some text that is long enough to pass the first length check.");
            Assert.Null(ElfSymbols.Read(file, "InitWindow"));
        }
        finally { File.Delete(file); }
    }
}

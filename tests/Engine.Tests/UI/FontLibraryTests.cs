using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests.UI;

public class FontLibraryTests
{
    /// <summary>A stand-in for fontconfig: font files made on disk, answers given per pattern.</summary>
    sealed class FakeFontconfig : IDisposable
    {
        public readonly HeadlessHost host = new();
        readonly string folder = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));
        public readonly Dictionary<string, string> match = new();
        public readonly Dictionary<string, List<string>> list = new();
        public readonly List<(string program, string[] args)> calls = new();

        public FakeFontconfig() => Directory.CreateDirectory(folder);

        public string File(string name)
        {
            var path = Path.Combine(folder, name);
            System.IO.File.WriteAllBytes(path, Array.Empty<byte>());
            return path;
        }

        public static string Face(string file, int index = 0, int weight = 80, int slant = 0) =>
            file + "\t" + index + "\t" + weight + "\t" + slant + "\n";

        public string? Run(string program, IReadOnlyList<string> args)
        {
            calls.Add((program, args.ToArray()));
            var pattern = args[^1];
            if (program == "fc-match") return match.TryGetValue(pattern, out var m) ? m : "DejaVu Sans\t" + Face("/nowhere/DejaVuSans.ttf");
            return list.TryGetValue(pattern, out var l) ? string.Concat(l) : "";
        }

        public void Dispose()
        {
            host.Dispose();
            FontLibrary.Reset(null);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_covering_match_is_taken_with_its_real_bold_face_and_collection_index()
    {
        using var fc = new FakeFontconfig();
        var regular = fc.File("cjk-regular.ttc");
        var bold = fc.File("cjk-bold.ttc");
        fc.match["sans-serif:lang=zh-cn"] = "CJK Sans\t" + FakeFontconfig.Face(regular, 2);
        fc.match["CJK Sans:lang=zh-cn:weight=bold"] = "CJK Sans\t" + FakeFontconfig.Face(bold, 2, 200);
        // Italic is imitated by fontconfig: it names the regular face again.
        fc.match["CJK Sans:lang=zh-cn:slant=italic"] = "CJK Sans\t" + FakeFontconfig.Face(regular, 2, 80, 100);
        fc.list[":lang=zh-cn"] = new() { FakeFontconfig.Face(regular, 2), FakeFontconfig.Face(bold, 2, 200) };
        FontLibrary.Reset(fc.Run);

        var font = FontLibrary.For(FontLibrary.Script.SimplifiedChinese);
        Assert.Equal(regular, font.path);
        Assert.Equal(2, FontLibrary.FaceIndex(font));
        Assert.Equal(bold, FontLibrary.Variant(font, FontStyle.Bold)?.path);
        Assert.Null(FontLibrary.Variant(font, FontStyle.Italic));
        Assert.Equal(bold, FontLibrary.Variant(font, FontStyle.BoldAndItalic)?.path);

        int calls = fc.calls.Count;
        Assert.Same(font, FontLibrary.For(FontLibrary.Script.SimplifiedChinese));
        Assert.Equal(calls, fc.calls.Count); // looked up once
        // Patterns travel as single arguments, never through a shell.
        Assert.Contains(fc.calls, c => c.program == "fc-match" && c.args.Length == 3 && c.args[2] == "sans-serif:lang=zh-cn");
        Assert.Empty(fc.host.logs);
    }

    [Fact]
    public void A_match_that_does_not_cover_the_script_gives_way_to_a_covering_regular_face()
    {
        using var fc = new FakeFontconfig();
        var latin = fc.File("latin.ttf");
        var thaiBold = fc.File("thai-bold.ttf");
        var thai = fc.File("thai.ttf");
        fc.match["sans-serif:lang=th"] = "Latin Sans\t" + FakeFontconfig.Face(latin);
        fc.list[":lang=th"] = new() { FakeFontconfig.Face(thaiBold, 0, 200), FakeFontconfig.Face(thai) };
        FontLibrary.Reset(fc.Run);
        Assert.Equal(thai, FontLibrary.For(FontLibrary.Script.Thai).path);
    }

    [Theory]
    [InlineData(false, "did not run")]
    [InlineData(true, "covers Korean")] // fontconfig runs, but nothing covers the language
    public void Without_a_font_the_built_in_one_is_used_and_warned_once(bool fontconfigRuns, string warning)
    {
        using var fc = new FakeFontconfig();
        FontLibrary.Reset(fontconfigRuns ? fc.Run : (_, _) => null);
        Assert.Same(Font.Default, FontLibrary.For(FontLibrary.Script.Korean));
        Assert.Same(Font.Default, FontLibrary.For(FontLibrary.Script.Korean));
        Assert.Null(FontLibrary.Variant(Font.Default, FontStyle.Bold));
        Assert.Single(fc.host.logs, l => l.type == LogType.Warning && l.text.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void The_headless_host_looks_nothing_up()
    {
        using var host = new HeadlessHost();
        Assert.Same(Font.Default, FontLibrary.For(FontLibrary.Script.Japanese));
        Assert.Empty(host.logs);
    }

    [Theory]
    [InlineData("Hello", FontLibrary.Script.Latin)]
    [InlineData("你好 world", FontLibrary.Script.SimplifiedChinese)]
    [InlineData("漢字とかな", FontLibrary.Script.Japanese)]
    [InlineData("한국어", FontLibrary.Script.Korean)]
    [InlineData("ภาษาไทย", FontLibrary.Script.Thai)]
    public void The_script_of_a_text_is_its_most_specific_writing_system(string text, FontLibrary.Script script) =>
        Assert.Equal(script, FontLibrary.ScriptOf(text));
}

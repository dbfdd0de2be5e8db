using Engine.Hosts;
using Engine.UI;
using S = Engine.UI.FontLibrary.Script;

namespace Engine.Tests.UI;

/// <summary>The choice of font per character among shipped fonts, made of character maps alone.</summary>
public sealed class FontRunsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "shipped-fonts-" + Guid.NewGuid().ToString("N"));
    static readonly int[] Ascii = Enumerable.Range(0x20, 0x5F).ToArray();

    public FontRunsTests()
    {
        Directory.CreateDirectory(folder);
        Write("NotoSans-Regular.ttf", Ascii);
        Write("NotoSans-Bold.ttf", Ascii);
        Write("NotoSansSC-Regular.ttf", Ascii.Concat(new[] { 0x4E2D, 0x6587, 0x20000 }).ToArray());
        Write("NotoSansTC-Regular.ttf", new[] { 0x4E2D, 0x6587, 0x9AD4 });
        Write("NotoSansJP-Regular.ttf", Ascii.Concat(new[] { 0x4E2D, 0x3042 }).ToArray());
        Write("NotoSansKR-Regular.ttf", Ascii.Concat(new[] { 0xD55C }).ToArray());
        Write("NotoSansThai-Regular.ttf", new[] { 0x0E01 });
        FontLibrary.UseShippedFonts(folder);
    }

    void Write(string name, int[] codepoints) => File.WriteAllBytes(Path.Combine(folder, name), CmapFonts.Covering(codepoints));

    public void Dispose()
    {
        host.Dispose();
        FontLibrary.Reset(null);
        Directory.Delete(folder, true);
    }

    /// <summary>The runs as "Script:text|Script:text", with Default for the built-in font.</summary>
    static string Show(string text, List<FontLibrary.FontRun> runs)
    {
        string Name(Font f) => f.isBuiltIn ? "Default" : Enum.GetValues<S>().First(s => ReferenceEquals(FontLibrary.For(s), f)).ToString();
        return string.Join("|", runs.Select(r => Name(r.font) + ":" + text.Substring(r.start, r.length)));
    }

    [Theory]
    [InlineData(S.Latin, "Hello", "Latin:Hello")]
    [InlineData(S.SimplifiedChinese, "中文 OK", "SimplifiedChinese:中文 OK")]
    [InlineData(S.Latin, "Korean 한", "Latin:Korean |Korean:한")]
    [InlineData(S.SimplifiedChinese, "中あ", "SimplifiedChinese:中|Japanese:あ")]
    [InlineData(S.SimplifiedChinese, "中體", "SimplifiedChinese:中|TraditionalChinese:體")]
    [InlineData(S.Thai, "ก ก1", "Thai:ก ก|Latin:1")]
    [InlineData(S.Latin, "a\U00020000b", "Latin:a|SimplifiedChinese:\U00020000|Latin:b")]
    [InlineData(S.Latin, " \u200D한", "Korean: \u200D한")]
    // Nothing has the snowman: it stays with the preferred font rather than splitting the text.
    [InlineData(S.Latin, "a☃", "Latin:a☃")]
    public void Each_character_takes_the_first_font_of_the_chain_that_has_it(S preferred, string text, string expected) =>
        Assert.Equal(expected, Show(text, FontLibrary.Runs(FontLibrary.For(preferred), text)));

    [Theory]
    [InlineData("Hello", S.Latin)]
    [InlineData("中文", S.SimplifiedChinese)]
    [InlineData("中あ", S.Japanese)]
    [InlineData("한", S.Korean)]
    public void A_text_in_the_built_in_font_starts_from_its_writing_systems_font(string text, S script) =>
        Assert.Same(FontLibrary.For(script), FontLibrary.PreferredFor(Font.Default, text));

    [Fact]
    public void Shipped_fonts_come_from_the_folder_and_latin_has_its_real_bold()
    {
        var latin = FontLibrary.For(S.Latin);
        Assert.Equal(Path.Combine(folder, "NotoSans-Regular.ttf"), latin.path);
        Assert.Equal(Path.Combine(folder, "NotoSans-Bold.ttf"), FontLibrary.Variant(latin, FontStyle.Bold)?.path);
        // No bold face ships for Chinese: bold is imitated.
        Assert.Null(FontLibrary.Variant(FontLibrary.For(S.SimplifiedChinese), FontStyle.Bold));
    }

    [Fact]
    public void A_script_whose_file_is_missing_gets_the_built_in_font_and_the_rest_still_cover()
    {
        File.Delete(Path.Combine(folder, "NotoSansThai-Regular.ttf"));
        FontLibrary.UseShippedFonts(folder);
        Assert.True(FontLibrary.For(S.Thai).isBuiltIn);
        Assert.Equal("Korean:한", Show("한", FontLibrary.Runs(FontLibrary.For(S.Thai), "한")));
    }

    [Fact]
    public void A_font_s_coverage_read_on_several_threads_at_once_is_one_coverage_for_all()
    {
        // Workers read fonts ahead while the main thread measures: each reads the file outside the library's lock.
        var korean = FontLibrary.For(S.Korean);
        var seen = new GlyphCoverage[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = seen.Length }, i => seen[i] = FontLibrary.Coverage(korean));
        Assert.All(seen, c => Assert.Same(seen[0], c));
        Assert.True(seen[0].Contains(0xD55C));
        Assert.Same(seen[0], FontLibrary.Coverage(korean));
    }
}

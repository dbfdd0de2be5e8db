using Engine.UI;
using static Engine.Tests.UI.CmapFonts;

namespace Engine.Tests.UI;

public class GlyphCoverageTests
{
    public static TheoryData<string, byte[], int[], int[]> Maps() => new()
    {
        {
            "format 4: a delta segment, one code of it landing on the missing glyph, and a segment of glyph entries with a hole",
            Font(Cmap((3, 1, Format4(new Segment(0x41, 0x45, delta: 0x10000 - 0x43), new Segment(0x4E2D, 0x4E2F, glyphs: new[] { 7, 0, 9 }))))),
            new[] { 0x41, 0x42, 0x44, 0x45, 0x4E2D, 0x4E2F },
            new[] { 0x40, 0x43, 0x46, 0x4E2E, 0xFFFF }
        },
        {
            "format 12 beyond the basic plane is preferred to format 4",
            Font(Cmap((3, 1, Format4(new Segment(0x61, 0x62))), (3, 10, Format12((0x61, 0x63, 1), (0x20000, 0x20001, 4))))),
            new[] { 0x61, 0x63, 0x20000, 0x20001 },
            new[] { 0x64, 0x20002 }
        },
        {
            "a subtable of an old platform is passed over for the Unicode one",
            Font(Cmap((1, 0, Format4(new Segment(0x30, 0x39))), (0, 3, Format4(new Segment(0x41, 0x41))))),
            new[] { 0x41 },
            new[] { 0x30 }
        },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_character_map_tells_which_characters_have_glyphs(string what, byte[] file, int[] covered, int[] missing)
    {
        var coverage = GlyphCoverage.Read(file);
        Assert.NotNull(coverage);
        Assert.All(covered, c => Assert.True(coverage.Contains(c), what + ": U+" + c.ToString("X4")));
        Assert.All(missing, c => Assert.False(coverage.Contains(c), what + ": U+" + c.ToString("X4")));
    }

    [Fact]
    public void A_collection_face_is_read_by_its_index()
    {
        var file = Collection(Cmap((3, 10, Format12((0x41, 0x41, 1)))), Cmap((3, 10, Format12((0xAC00, 0xAC01, 1)))));
        Assert.True(GlyphCoverage.Read(file, 1)!.Contains(0xAC01));
        Assert.False(GlyphCoverage.Read(file, 1)!.Contains(0x41));
        Assert.True(GlyphCoverage.Read(file, 0)!.Contains(0x41));
        Assert.Null(GlyphCoverage.Read(file, 2));
    }

    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut short inside the map", Font(Cmap((3, 10, Format12((0x41, 0x5A, 1)))))[..40] },
        { "only a symbol map", Font(Cmap((3, 0, Format4(new Segment(0xF020, 0xF0FF))))) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_without_a_readable_unicode_map_gives_nothing(string what, byte[] file) =>
        Assert.True(GlyphCoverage.Read(file) is null, what);
}

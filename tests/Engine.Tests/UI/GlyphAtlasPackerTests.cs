using Engine.Rendering;

namespace Engine.Tests.UI;

public class GlyphAtlasPackerTests
{
    public static TheoryData<string, (int w, int h)[]> Glyphs() => new()
    {
        { "same-sized CJK cells, several pages", Enumerable.Repeat((68, 68), 200).ToArray() },
        { "mixed Latin widths and heights", Enumerable.Range(0, 300).Select(i => (8 + i * 7 % 40, 20 + i * 13 % 50)).ToArray() },
        { "a glyph as large as a page, then small ones", new[] { (10, 10), (256, 256), (5, 5), (256, 3) } },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Glyphs_never_overlap_stay_on_their_page_and_fill_pages_in_order(string what, (int w, int h)[] glyphs)
    {
        var packer = new GlyphAtlasPacker(256, gap: 1);
        var placed = new List<(int page, int x, int y, int w, int h)>();
        foreach (var (w, h) in glyphs)
        {
            int pagesBefore = packer.pageCount;
            var (page, x, y) = packer.Place(w, h);
            Assert.True(x >= 0 && y >= 0 && x + w <= 256 && y + h <= 256, what + ": off its page");
            // Earlier pages are done with: a glyph goes on the newest page, and a page opens only when needed.
            Assert.Equal(packer.pageCount - 1, page);
            Assert.True(packer.pageCount - pagesBefore <= 1, what);
            foreach (var o in placed.Where(o => o.page == page))
                Assert.False(x < o.x + o.w + 1 && o.x < x + w + 1 && y < o.y + o.h + 1 && o.y < y + h + 1, what + ": overlaps or touches a neighbour");
            placed.Add((page, x, y, w, h));
        }
    }

    [Fact]
    public void A_page_is_used_well_before_the_next_opens()
    {
        var packer = new GlyphAtlasPacker(1024, gap: 0);
        for (int i = 0; i < 256; i++) packer.Place(64, 64);
        Assert.Equal(1, packer.pageCount); // 16 x 16 cells fill one page exactly
        packer.Place(64, 64);
        Assert.Equal(2, packer.pageCount);
    }

    [Theory]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    [InlineData(0, 10)]
    public void A_glyph_that_cannot_fit_a_page_is_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GlyphAtlasPacker(256).Place(w, h));
}

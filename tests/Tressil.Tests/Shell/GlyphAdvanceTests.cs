using Engine.Hosts;

namespace Tressil.Tests.Shell;

/// <summary>How far the window's text drawing moves on after a glyph.</summary>
public class GlyphAdvanceTests
{
    [Theory]
    [InlineData(0x0E34, 0f, 9, 0f)]   // Thai sara i above its consonant
    [InlineData(0x0E48, 0f, 7, 0f)]   // Thai tone mark mai ek
    [InlineData(0x0E38, 0f, 6, 0f)]   // Thai sara u below the line
    [InlineData(0x0301, 0f, 5, 0f)]   // combining acute accent
    [InlineData(0x0E01, 30f, 28, 30f)] // a Thai consonant keeps the font's advance
    [InlineData('A', 0f, 12, 12f)]     // a letter without an advance still takes its width
    public void A_combining_mark_without_an_advance_stays_on_its_letter(int codepoint, float advanceX, int width, float expected) =>
        Assert.Equal(expected, RaylibBackend.GlyphAdvance(codepoint, advanceX, width));

    [Theory]
    [InlineData("\u0E15\u0E31\u0E49\u0E07", 2, true)] // ตั้ง: mai tho over mai han-akat
    [InlineData("\u0E17\u0E35\u0E48", 2, true)]         // ที่: mai ek over sara ii
    [InlineData("\u0E19\u0E49\u0E33", 1, true)]         // น้ำ: mai tho over the ring of sara am
    [InlineData("\u0E04\u0E48\u0E32", 1, false)]        // ค่า: mai ek alone over its consonant
    [InlineData("\u0E01\u0E34\u0E19", 1, false)]        // กิน: sara i is no tone mark
    public void A_thai_tone_mark_goes_above_another_mark_of_its_consonant(string word, int at, bool lifted) =>
        Assert.Equal(lifted, RaylibBackend.LiftsThaiToneMark(word[at - 1], word[at], at + 1 < word.Length ? word[at + 1] : 0));
}

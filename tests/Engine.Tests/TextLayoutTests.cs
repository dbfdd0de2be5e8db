/*
 * Checks how Text lays out lines in a rectangle 400 wide: best-fit size, line widths, right
 * alignment, and a new layout after the text or the measuring function changes. MakeLabel builds
 * the labels, and the tests read LayoutLines directly, without stepping the host. With the host's
 * own metrics a character is half the font size wide, so "abcd" at size 10 measures 20.
 * TextMetrics.measure is static, so the test that swaps it puts it back in a finally block.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// Overflow keeps a long text on one line, so its width shows the font size and not the
    /// wrapping.
    /// </summary>
    static Text MakeLabel(string s)
    {
        var go = new GameObject("label", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(400, 100);
        var t = go.AddComponent<Text>();
        t.fontSize = 10;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.text = s;
        return t;
    }

    [Theory]
    [InlineData(4, 40)]     // fits at the maximum
    [InlineData(40, 20)]    // 40 characters of half a size each fill 400 at 20
    [InlineData(400, 10)]   // fits nowhere: the minimum
    public void Best_fit_shrinks_the_text_into_its_rectangle_between_its_sizes(int characters, int fitted)
    {
        using var host = new HeadlessHost();
        var t = MakeLabel(new string('a', characters));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        Assert.Equal(fitted, t.shownFontSize);
        // 40 characters at size 20 fill exactly 400. 400 characters at the minimum of 10 are 2000
        // wide, yet still a single line.
        Assert.Equal(characters * fitted * 0.5f, t.LayoutLines().Single().width);
        Assert.Equal(10, t.fontSize);

        t.resizeTextForBestFit = false;
        Assert.Equal(10, t.shownFontSize);
    }

    [Fact]
    public void Line_widths_follow_a_changed_text()
    {
        using var host = new HeadlessHost();
        var t = MakeLabel("abcd");
        Assert.Equal(20f, t.LayoutLines().Single().width);
        t.text = "abcdefgh";
        Assert.Equal(40f, t.LayoutLines().Single().width);
    }

    [Fact]
    public void Right_aligned_lines_move_when_the_text_grows()
    {
        using var host = new HeadlessHost();
        var t = MakeLabel("ab");
        t.alignment = TextAnchor.UpperRight;
        float before = t.LayoutLines().Single().x;
        t.text = "abcdef";
        // Growing from two to six characters widens the line from 10 to 30, so its left edge moves
        // 20 to the left.
        Assert.Equal(before - 20f, t.LayoutLines().Single().x);
    }

    [Fact]
    public void Layout_follows_metrics_swapped_by_a_host()
    {
        using var host = new HeadlessHost();
        var old = TextMetrics.measure;
        try
        {
            var t = MakeLabel("abcd");
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            Assert.Equal(20f, t.LayoutLines().Single().width);
            // Wider glyphs: the same text no longer fits on one line of 400.
            TextMetrics.measure = (_, size, s) => s.Length * size * 12f;
            t.text = "ab cd";
            var lines = t.LayoutLines().ToList();
            Assert.Equal(2, lines.Count);
            Assert.All(lines, l => Assert.Equal(l.line.Length * 120f, l.width));
            // Only the metrics change here, not the text, so a layout kept from before would still
            // show two lines. Five characters at 10 each now give 50.
            TextMetrics.measure = (_, size, s) => s.Length * size;
            Assert.Equal(50f, t.LayoutLines().Single().width);
        }
        finally { TextMetrics.measure = old; }
    }
}

using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Field initialisers run in order, so the host exists before the canvas is made. Disposing the
    /// kit disposes the host.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly GameObject canvas = UIFactory.Canvas("Canvas");

        /// <summary>A label of a given width at the bottom-left of the screen; headless glyphs are half the size wide.</summary>
        public Text Label(string text, float width = 1000, float height = 400, int size = 20)
        {
            var go = UIFactory.Node("Label", canvas.transform);
            var rt = (RectTransform)go.transform;
            // Anchors and pivot at zero put the label's corner at the screen's corner, so the link
            // test can use screen points as label points. With the anchors together, sizeDelta is
            // the size itself.
            rt.anchorMin = rt.anchorMax = Vector2.zero;
            rt.pivot = Vector2.zero;
            rt.anchoredPosition = Vector2.zero;
            rt.sizeDelta = new Vector2(width, height);
            var t = go.AddComponent<Text>();
            t.fontSize = size;
            t.text = text;
            host.Step(); // the canvas takes the screen's size
            return t;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Keeps the text draws and ignores clips and triangles, so the list holds one entry for each
    /// styled run.
    /// </summary>
    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(string text, float size, Vector2 at, Color color, FontStyle style)> drawn = new();
        public void BeginClip(Rect? screenRect) { }
        public void DrawTriangles(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, Texture2D? texture) { }
        /// <summary>
        /// Forwards to the styled overload as Normal, so a run is recorded once whichever overload
        /// draws it.
        /// </summary>
        public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) => DrawText(font, size, text, topLeft, color, angleDegrees, FontStyle.Normal);
        public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees, FontStyle style) => drawn.Add((text, size, topLeft, color, style));
    }

    /// <summary>
    /// A known tag vanishes even when it is never closed. An unknown tag, a closing tag with
    /// nothing open, or a value that does not parse, such as the G in #12345G, leaves the
    /// characters in view.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("<color=#FF0000>red</color><color=#00FF0080>half</color>", "redhalf")]
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("<link=terms>Terms</link>", "Terms")]
    [InlineData("<link=\"quoted\">x</link>", "x")]
    [InlineData("a <u>b</u> <color=red>c</color> <size=x>d</size>", "a <u>b</u> <color=red>c</color> <size=x>d</size>")]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<b>never closed", "never closed")]
    [InlineData("<color=#12345G>bad</color>", "<color=#12345G>bad</color>")]
    public void Tags_of_the_subset_vanish_and_everything_else_shows_as_typed(string raw, string visible)
    {
        using var f = new Kit();
        var t = f.Label(raw);
        Assert.Equal(visible, t.visibleText);
        Assert.Equal(raw, t.text);
        // The host reports the text as it was set, tags included, not the visible form.
        Assert.Equal(new[] { raw }, f.host.VisibleTexts());
    }

    [Fact]
    public void With_rich_text_off_tags_are_shown()
    {
        using var f = new Kit();
        var t = f.Label("<b>x</b>");
        // Switched off after the label was laid out, so visibleText has to follow the change
        // without another frame.
        t.supportRichText = false;
        Assert.Equal("<b>x</b>", t.visibleText);
    }

    [Fact]
    public void Runs_carry_nested_styles_and_are_drawn_each_in_its_own()
    {
        using var f = new Kit();
        // Styles nest: b adds bold, i inside it makes c both, and closing them returns d to
        // normal. The size tag sits inside the colour tag, so e is blue as well as 40 high.
        var t = f.Label("a<b>b<i>c</i></b><color=#0000FF>d<size=40>e</size></color>");
        t.color = new Color(1, 1, 1, 0.5f);
        var backend = new RecordingBackend();
        UIRenderer.Render(backend);

        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, backend.drawn.Select(d => d.text));
        Assert.Equal(new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.BoldAndItalic, FontStyle.Normal, FontStyle.Normal }, backend.drawn.Select(d => d.style));
        Assert.Equal(new[] { 20f, 20f, 20f, 20f, 40f }, backend.drawn.Select(d => d.size));
        // The tag sets the colour; the text's own fade still applies.
        Assert.Equal(new Color(0, 0, 1, 0.5f), backend.drawn[3].color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), backend.drawn[0].color);
        // Pieces follow each other along the line, each as wide as it measures.
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, backend.drawn.Select(d => d.at.x));
        // The small pieces sit on the baseline of the big one: lower than the line top.
        Assert.True(backend.drawn[0].at.y < backend.drawn[4].at.y);
    }

    /// <summary>
    /// At size 20 a width of 100 holds ten characters: "aaaa bbbb" takes nine and a third word does
    /// not fit. Three characters at size 40 fill 60 exactly and still stay on the line. A word
    /// longer than the line starts on a new one and is cut at the width, Chinese text breaks
    /// between characters without a space, and \r\n counts as one break.
    /// </summary>
    [Theory]
    // width, text, expected lines
    [InlineData(100, "<b>aaaa</b> bbbb cccc", new[] { "aaaa bbbb", "cccc" })]
    [InlineData(100, "<color=#FF0000>aaaa bbbb</color> cc", new[] { "aaaa bbbb", "cc" })]
    [InlineData(60, "<size=40>aaa</size> bb", new[] { "aaa", "bb" })]
    [InlineData(50, "abcdefghijkl", new[] { "abcde", "fghij", "kl" })]
    [InlineData(50, "hi abcdefghijkl", new[] { "hi", "abcde", "fghij", "kl" })]
    [InlineData(100, "one\ntwo\r\n\nthree", new[] { "one", "two", "", "three" })]
    [InlineData(40, "中文字符测试", new[] { "中文字符", "测试" })]
    public void Wrapping_works_on_the_visible_characters_in_their_sizes(float width, string text, string[] lines)
    {
        using var f = new Kit();
        var t = f.Label(text, width);
        Assert.Equal(lines, t.GetLines());
        Assert.Equal(lines.Length, t.lineCount);
    }

    [Fact]
    public void Line_heights_follow_the_largest_size_on_each_line()
    {
        using var f = new Kit();
        var t = f.Label("small\n<size=50>big</size> and small", height: 1000);
        // The first line is 24 high and the second 60, set by its size 50 part, which makes 84.
        // The width is that of the wider line: 75 for "big" and 100 for the ten characters after
        // it.
        Assert.Equal(20 * 1.2f + 50 * 1.2f, t.preferredHeight, 3);
        Assert.Equal(3 * 25f + 10 * 10f, t.preferredWidth, 3);
        var tops = t.LayoutLines().Select(l => l.top).ToArray();
        // The first line's height alone separates the two tops, and top is larger for the higher
        // line.
        Assert.Equal(20 * 1.2f, tops[0] - tops[1], 3);

        // A box that holds only the first line truncates the second.
        var small = f.Label("small\n<size=50>big</size>", height: 30);
        Assert.Single(small.LayoutLines());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 40f)]
    [InlineData(TextAnchor.UpperRight, 80f)]
    public void Alignment_places_the_visible_width(TextAnchor anchor, float x)
    {
        using var f = new Kit();
        // The two visible letters are 20 wide in a box of 100, leaving 80 to share out: 0, 40 or
        // 80 on the left. Counting the tags would overflow the box.
        var t = f.Label("<b><color=#FF0000>ab</color></b>", width: 100);
        t.alignment = anchor;
        Assert.Equal(x, t.LayoutLines().Single().x, 3);
    }

    [Fact]
    public void Links_are_listed_and_found_under_the_pointer()
    {
        using var f = new Kit();
        // 10 pixels a character: "Read the " is 0..90, "Terms" 90..140, " and " to 190, "Privacy <b>Notice</b>" 190..330.
        var t = f.Label("Read the <link=terms>Terms</link> and <link=privacy>Privacy <b>Notice</b></link>\n<link=help>Help</link>", width: 1000, height: 100);
        // A link's text is its visible characters joined across runs, so the bold part does not
        // split "Privacy Notice" in two.
        Assert.Equal(new[] { new TextLink("terms", "Terms"), new TextLink("privacy", "Privacy Notice"), new TextLink("help", "Help") }, t.GetLinks());

        // The middles of the two lines, measured down from the box top at 100: 88 and 64.
        float firstLine = 100 - 12, secondLine = 100 - 24 - 12;
        Assert.Equal("terms", t.FindLinkAt(new Vector2(95, firstLine)));
        Assert.Equal("terms", t.FindLinkAt(new Vector2(139, firstLine)));
        // 150 falls in the plain " and " between the links.
        Assert.Null(t.FindLinkAt(new Vector2(150, firstLine)));
        Assert.Equal("privacy", t.FindLinkAt(new Vector2(320, firstLine))); // inside the bold part
        // "Help" ends at 40, so a link on the line above must not answer for this point.
        Assert.Null(t.FindLinkAt(new Vector2(95, secondLine)));
        Assert.Equal("help", t.FindLinkAt(new Vector2(5, secondLine)));
        Assert.Null(t.FindLinkAt(new Vector2(5, 0)));

        // The hit test follows the object on screen.
        t.rectTransform.anchoredPosition = new Vector2(500, 0);
        // No frame runs after the move, so the hit test has to use the current position: 505 - 500
        // is 5, inside "Help".
        Assert.Equal("help", t.FindLinkAt(new Vector2(505, secondLine)));
    }
}

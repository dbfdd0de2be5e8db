using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// What a later opaque rectangle covers is left out of the frame's drawing, and the picture stays the same pixel
/// for pixel: each case is drawn with and without the leaving out and the two pictures compared.
/// </summary>
public class HiddenDrawsTests
{
    const int Width = 400, Height = 300;

    /// <summary>Sums the area of every triangle it is asked to draw and draws it on into the picture.</summary>
    sealed class Measuring(IRenderBackend inner, bool clears) : IRenderBackend
    {
        public double area;
        public Color? clearedWith;
        /// <summary>The area drawn in this colour, when set.</summary>
        public Color? watched;
        public double watchedArea;

        Rect? clip;

        public void BeginClip(Rect? r)
        {
            clip = r;
            inner.BeginClip(r);
        }

        public void DrawTriangles(IReadOnlyList<UIVertex> v, IReadOnlyList<int> idx, Texture2D? texture)
        {
            for (int t = 0; t + 2 < idx.Count; t += 3)
            {
                double triangle = ClippedArea(v[idx[t]].position, v[idx[t + 1]].position, v[idx[t + 2]].position, clip);
                area += triangle;
                if (v[idx[t]].color == watched) watchedArea += triangle;
            }
            inner.DrawTriangles(v, idx, texture);
        }

        public readonly List<string> texts = new();

        public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angle)
        {
            texts.Add(text);
            inner.DrawText(font, size, text, topLeft, color, angle);
        }

        public bool ClearWith(Color colour)
        {
            if (!clears) return false;
            clearedWith = colour;
            // As a clear would: the quad over the whole screen it stands for, drawn here by the test.
            inner.DrawTriangles(new List<UIVertex>
            {
                new(new Vector2(0, 0), colour, Vector2.zero), new(new Vector2(Width, 0), colour, Vector2.zero),
                new(new Vector2(Width, Height), colour, Vector2.zero), new(new Vector2(0, Height), colour, Vector2.zero),
            }, new List<int> { 0, 1, 2, 2, 3, 0 }, null);
            return true;
        }
    }

    /// <summary>The area of a triangle inside a clip's box (all of it without one): the triangle cut by each side in turn.</summary>
    static double ClippedArea(Vector2 a, Vector2 b, Vector2 c, Rect? clip)
    {
        var polygon = new List<(double x, double y)> { (a.x, a.y), (b.x, b.y), (c.x, c.y) };
        if (clip is { } r)
            foreach (var (nx, ny, limit) in new[] { (1.0, 0.0, (double)r.xMin), (-1.0, 0.0, -(double)r.xMax), (0.0, 1.0, (double)r.yMin), (0.0, -1.0, -(double)r.yMax) })
            {
                var kept = new List<(double x, double y)>();
                for (int i = 0; i < polygon.Count; i++)
                {
                    var p = polygon[i]; var q = polygon[(i + 1) % polygon.Count];
                    double dp = p.x * nx + p.y * ny - limit, dq = q.x * nx + q.y * ny - limit;
                    if (dp >= 0) kept.Add(p);
                    if (dp >= 0 != dq >= 0) kept.Add((p.x + (q.x - p.x) * dp / (dp - dq), p.y + (q.y - p.y) * dp / (dp - dq)));
                }
                polygon = kept;
            }
        double twice = 0;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i]; var q = polygon[(i + 1) % polygon.Count];
            twice += p.x * q.y - q.x * p.y;
        }
        return Math.Abs(twice) / 2;
    }

    /// <summary>One half of its rectangle drawn twice: two triangles on the four corners' places, the third corner given twice.</summary>
    sealed class HalfTwice : MeshGraphic
    {
        protected override void BuildMesh(VertexHelper vh)
        {
            var r = rectTransform.rect;
            vh.AddVert(new Vector2(r.xMin, r.yMin), drawColor, Vector2.zero);
            vh.AddVert(new Vector2(r.xMax, r.yMax), drawColor, Vector2.one);
            vh.AddVert(new Vector2(r.xMax, r.yMin), drawColor, new Vector2(1, 0));
            vh.AddVert(new Vector2(r.xMax, r.yMin), drawColor, new Vector2(1, 0));
            vh.AddTriangle(0, 1, 2);
            vh.AddTriangle(0, 1, 3);
        }
    }

    static (byte[] pixels, double area, Color? cleared, List<string> texts, double watchedArea) Draw(bool skipHidden, bool clears = false, Color? watched = null)
    {
        var target = new RenderTexture(Width, Height);
        Measuring? measuring = null;
        target.Render(b =>
        {
            measuring = new Measuring(b, clears) { watched = watched };
            if (!skipHidden)
            {
                UIRenderer.Render(measuring);
                return;
            }
            var hidden = new HiddenDraws();
            hidden.Begin(measuring);
            UIRenderer.Render(hidden);
            hidden.Draw();
        });
        return (target.ReadPixels().GetRawData().ToArray(), measuring!.area, measuring.clearedWith, measuring.texts, measuring.watchedArea);
    }

    static Image Card(Transform parent, string name, Vector2 size, Vector2 at, Color colour, Sprite? sprite = null, Image.Type type = Image.Type.Sliced)
    {
        var image = Ui.Image(name, parent, size, at);
        image.color = colour;
        image.sprite = sprite;
        image.type = sprite is null ? Image.Type.Simple : type;
        return image;
    }

    // Colours are kept off the halves of 1/255: the software rasteriser interpolates even a flat colour, so a piece
    // of a cut quad could round a channel the other way where it lands on a half.

    /// <summary>A shell screen in small: a background, cards with soft shadows under their faces, and what lies on top.</summary>
    static Transform Screen(Color background)
    {
        var canvas = Ui.Canvas();
        // Sizes below are the screen's pixels.
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var root = canvas.transform;
        var back = Card(root, "Background", Vector2.zero, Vector2.zero, background);
        back.rectTransform.Stretch();
        var rounded = Sprites.RoundedRect(12);
        for (int i = 0; i < 3; i++)
            Card(root, "Shadow" + i, new Vector2(220 + i * 6, 140 + i * 6), new Vector2(0, -3 - i * 2), new Color(0, 0, 0, 0.16f - i * 0.04f), rounded);
        Card(root, "Face", new Vector2(220, 140), Vector2.zero, new Color(0.88f, 0.93f, 0.97f), rounded);
        Card(root, "Dot", new Vector2(40, 40), new Vector2(-60, 0), new Color(0.21f, 0.52f, 0.87f), Sprites.Circle(64), Image.Type.Simple);
        return root;
    }

    public static TheoryData<string, bool> Cases => new()
    {
        // name, whether the panel hides more than the cards alone do (each face hides most of its shadows)
        { "opaque panel over the cards", true },
        { "see-through panel over the cards", false },
        { "rounded panel drawn whole (see-through corners, its opaque middle covers)", true },
        { "opaque panel clipped to half its height", true },
        { "cards alone", false },
        { "opaque mesh over one half only (a corner given twice)", false },
        { "panel of no opacity over the cards", true },
        { "panel of the least opacity that shows over the cards", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_picture_is_the_same_with_what_is_hidden_left_out(string name, bool hidesMore)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var root = Screen(new Color(0.6f, 0.66f, 0.72f));
        host.Step();
        var cards = Draw(skipHidden: false).area - Draw(skipHidden: true).area;
        // Each face hides its three shadows under it but for its rounded corners and edge pixels, its middle and
        // its edges' opaque insides alike.
        Assert.True(cards > 0.9 * 3 * 220 * 140, $"the faces hid {cards:0} square pixels of their shadows");
        switch (name)
        {
            case "opaque panel over the cards":
                Card(root, "Panel", new Vector2(300, 200), new Vector2(10, 0), new Color(0.31f, 0.33f, 0.37f));
                break;
            case "see-through panel over the cards":
                Card(root, "Panel", new Vector2(300, 200), new Vector2(10, 0), new Color(0.31f, 0.33f, 0.37f, 0.9f));
                break;
            case "rounded panel drawn whole (see-through corners, its opaque middle covers)":
                Card(root, "Panel", new Vector2(300, 200), new Vector2(10, 0), Color.white, Sprites.RoundedRect(48), Image.Type.Simple);
                break;
            case "panel of no opacity over the cards":
                Card(root, "Panel", new Vector2(300, 200), new Vector2(10, 0), new Color(0.31f, 0.33f, 0.37f, 0));
                break;
            case "panel of the least opacity that shows over the cards":
                Card(root, "Panel", new Vector2(300, 200), new Vector2(10, 0), new Color(0.31f, 0.33f, 0.37f, 1 / 255f));
                break;
            case "opaque mesh over one half only (a corner given twice)":
                var half = Ui.Node("Half", root, new Vector2(300, 200), new Vector2(10, 0)).gameObject.AddComponent<HalfTwice>();
                half.color = new Color(0.31f, 0.33f, 0.37f);
                break;
            case "opaque panel clipped to half its height":
                var viewport = Ui.Node("Viewport", root, new Vector2(360, 100), new Vector2(0, 40));
                viewport.gameObject.AddComponent<RectMask2D>();
                Card(viewport, "Panel", new Vector2(300, 260), Vector2.zero, new Color(0.31f, 0.33f, 0.37f));
                break;
        }
        host.Step();

        var all = Draw(skipHidden: false);
        var kept = Draw(skipHidden: true);

        Assert.Equal(all.pixels, kept.pixels);
        double hidden = all.area - kept.area;
        if (hidesMore) Assert.True(hidden > cards + 5_000, $"{name}: hid {hidden:0} square pixels, the cards alone {cards:0}");
        else Assert.Equal(cards, hidden, 1);
    }

    public static TheoryData<string, bool> PictureCases => new()
    {
        // name, whether the picture hides the cards under it
        { "opaque picture too large to be looked through part by part", true },
        { "the same with one see-through texel", false },
        { "small opaque picture tiled three times across", true },
        { "opaque picture changed every frame", false },
    };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void A_picture_opaque_all_over_covers_what_lies_under_it_once_seen_unchanged(string name, bool hides)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var root = Screen(new Color(0.6f, 0.66f, 0.72f));
        // A picture alone in its mesh under the cards, as a game's backdrop: cut around a cover, it is drawn whole
        // under boxes around it.
        var backdrop = Ui.Node("Backdrop", root, new Vector2(360, 260), Vector2.zero).gameObject.AddComponent<RawImage>();
        backdrop.texture = Gradient(64, new Color(0.9f, 0.5f, 0.2f), new Color(0.1f, 0.4f, 0.7f));
        var tint = new Color(0.98f, 0.97f, 0.99f);
        backdrop.color = tint;
        backdrop.transform.SetSiblingIndex(1);
        host.Step();
        var cards = Draw(skipHidden: false).area - Draw(skipHidden: true).area;
        int side = name.StartsWith("small", StringComparison.Ordinal) ? 32 : 300;
        var texture = Gradient(side, new Color(0.2f, 0.3f, 0.8f), new Color(0.8f, 0.3f, 0.2f));
        if (name.Contains("see-through", StringComparison.Ordinal)) texture.SetPixel(side / 2, side / 3, new Color(0.5f, 0.3f, 0.4f, 0.6f));
        texture.Apply();
        var picture = Ui.Node("Picture", root, new Vector2(300, 200), new Vector2(10, 0)).gameObject.AddComponent<RawImage>();
        picture.texture = texture;
        if (side == 32) picture.uvRect = new Rect(0, 0, 3, 1);
        var (all, kept) = ShownThenDrawnBothWays(host, texture, name.Contains("changed", StringComparison.Ordinal), tint);
        double hidden = all.area - kept.area, backdropHidden = all.watchedArea - kept.watchedArea;
        if (hides)
        {
            Assert.True(hidden > cards + 5_000, $"{name}: hid {hidden:0} square pixels, the cards alone {cards:0}");
            Assert.True(backdropHidden > 0.95 * 300 * 200, $"{name}: the backdrop under the picture drew {backdropHidden:0} square pixels less");
        }
        else Assert.Equal(cards, hidden, 1);
    }

    public static TheoryData<string, double> ClearCases => new()
    {
        // name, the least share of the picture's area no longer drawn
        { "ring: a picture with a middle of no opacity (the square inside it)", 0.25 },
        { "band of hills tiled three times across, the sky above it of no opacity", 0.45 },
        { "ring whose middle holds one faint texel (a box beside it)", 0.1 },
        { "ring changed every frame", 0 },
    };

    [Theory]
    [MemberData(nameof(ClearCases))]
    public void A_picture_is_not_drawn_where_it_samples_only_texels_of_no_opacity(string name, double leftOut)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var root = Screen(new Color(0.6f, 0.66f, 0.72f));
        const int Side = 128;
        var texture = Gradient(Side, new Color(0.2f, 0.7f, 0.4f), new Color(0.9f, 0.8f, 0.3f));
        bool band = name.StartsWith("band", StringComparison.Ordinal);
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float dx = x + 0.5f - Side / 2f, dy = y + 0.5f - Side / 2f;
                // A soft edge between the clear part and the rest, as drawn art has.
                float clear = band ? Math.Clamp((y - Side * 0.45f) / 4, 0, 1) : Math.Clamp((Side * 0.42f - MathF.Sqrt(dx * dx + dy * dy)) / 3, 0, 1);
                var c = texture.GetPixel(x, y);
                texture.SetPixel(x, y, new Color(c.r, c.g, c.b, 1 - clear));
            }
        if (name.Contains("faint", StringComparison.Ordinal)) texture.SetPixel(Side / 2 + 5, Side / 2 - 3, new Color(1, 1, 1, 1 / 255f));
        texture.Apply();
        var tint = new Color(0.97f, 0.99f, 0.98f);
        var picture = Ui.Node("Picture", root, new Vector2(320, 240), new Vector2(0, 0)).gameObject.AddComponent<RawImage>();
        picture.texture = texture;
        picture.color = tint;
        if (band) picture.uvRect = new Rect(0, 0.01f, 3, 0.98f);
        var (all, kept) = ShownThenDrawnBothWays(host, texture, name.Contains("changed", StringComparison.Ordinal), tint);
        double share = (all.watchedArea - kept.watchedArea) / (320 * 240);
        if (leftOut > 0) Assert.True(share > leftOut, $"{name}: {share:P0} of the picture left out");
        else Assert.Equal(0, share, 3);
    }

    /// <summary>
    /// A few frames of the screen (the texture changed before each when asked), so that the first frame that draws it
    /// sees it and a later one at the same version looks it through; then the frame drawn both ways, the pictures the
    /// same, the area drawn in <paramref name="watched"/> counted.
    /// </summary>
    static ((byte[] pixels, double area, Color? cleared, List<string> texts, double watchedArea) all,
        (byte[] pixels, double area, Color? cleared, List<string> texts, double watchedArea) kept)
        ShownThenDrawnBothWays(HeadlessHost host, Texture2D texture, bool changing, Color watched)
    {
        for (int frame = 0; frame < 3; frame++)
        {
            if (changing) texture.Apply();
            host.Step();
            Draw(skipHidden: true);
        }
        var all = Draw(skipHidden: false, watched: watched);
        var kept = Draw(skipHidden: true, watched: watched);
        Assert.Equal(all.pixels, kept.pixels);
        return (all, kept);
    }

    /// <summary>An opaque texture running from one colour at its bottom left to another at its top right.</summary>
    static Texture2D Gradient(int side, Color from, Color to)
    {
        var texture = new Texture2D(side, side);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float k = (x + y) / (2f * side);
                texture.SetPixel(x, y, new Color(from.r + (to.r - from.r) * k, from.g + (to.g - from.g) * k, from.b + (to.b - from.b) * k));
            }
        texture.Apply();
        return texture;
    }

    public static TheoryData<string, bool> TextCases => new()
    {
        // where the line lies against a panel 300 x 200 at the centre, whether it is still drawn
        { "under the opaque panel", false },
        { "under the opaque panel, reaching past its edge", true },
        { "under a see-through panel", true },
        { "on top of the opaque panel", true },
        { "turned, under the opaque panel", true },
        { "under an opaque panel the screen's height, at its top edge", false },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void A_line_of_text_is_left_out_only_where_a_later_opaque_rectangle_holds_it_whole(string name, bool drawn)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var root = Screen(new Color(0.6f, 0.66f, 0.72f));
        Text Line(string text, Vector2 at)
        {
            var line = Ui.Text("Line", root, text);
            line.fontSize = 16;
            line.rectTransform.sizeDelta = new Vector2(200, 30);
            line.rectTransform.anchoredPosition = at;
            return line;
        }
        bool past = name.Contains("past its edge"), onTop = name.StartsWith("on top", StringComparison.Ordinal);
        bool tall = name.Contains("screen's height", StringComparison.Ordinal);
        // At the top edge the line's margin reaches past the screen, where the panel ends too.
        var text = onTop ? null : Line("A line below", past ? new Vector2(200, 0) : tall ? new Vector2(0, Height / 2 - 16) : Vector2.zero);
        if (name.StartsWith("turned", StringComparison.Ordinal)) text!.transform.localRotation = Quaternion.Euler(0, 0, 30);
        var colour = name.Contains("see-through") ? new Color(0.31f, 0.33f, 0.37f, 0.9f) : new Color(0.31f, 0.33f, 0.37f);
        Card(root, "Panel", new Vector2(300, tall ? Height : 200), Vector2.zero, colour);
        if (onTop) Line("A line below", Vector2.zero);
        host.Step();

        Assert.Contains("A line below", Draw(skipHidden: false).texts);
        Assert.Equal(drawn, Draw(skipHidden: true).texts.Contains("A line below"));
    }

    [Fact]
    public void A_background_over_the_whole_screen_becomes_the_clear_where_the_backend_can_clear()
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var colour = new Color(0.6f, 0.66f, 0.72f);
        Screen(colour);
        host.Step();

        var drawn = Draw(skipHidden: true, clears: false, watched: colour);
        var cleared = Draw(skipHidden: true, clears: true);

        Assert.Null(drawn.cleared);
        Assert.Equal(colour, cleared.cleared);
        // Drawn, the background is cut around the faces over it; cleared, none of it is drawn.
        Assert.True(drawn.watchedArea > Width * Height / 2, $"the background drew {drawn.watchedArea:0} square pixels");
        Assert.Equal(drawn.area - drawn.watchedArea, cleared.area, 1);
        Assert.Equal(drawn.pixels, cleared.pixels);
    }

    public static TheoryData<string, bool> RepaintCases => new()
    {
        // what lies around a panel 300 x 200 of the background's colour laid over the cards, whether it is drawn
        { "nothing showing past the panel", false },
        { "a card reaching past the panel's edge", true },
        { "a line of text beside the panel", false },
        { "a line of text reaching into the panel's place", true },
        { "a see-through panel", true },
    };

    [Theory]
    [MemberData(nameof(RepaintCases))]
    public void A_panel_of_the_clear_colour_is_left_out_where_nothing_drawn_since_the_clear_lies_under_it(string name, bool drawn)
    {
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var background = new Color(0.6f, 0.66f, 0.72f);
        var root = Screen(background);
        if (name.Contains("card reaching", StringComparison.Ordinal)) Card(root, "Stray", new Vector2(60, 40), new Vector2(150, 0), new Color(0.21f, 0.52f, 0.87f));
        if (name.Contains("line of text", StringComparison.Ordinal))
        {
            var line = Ui.Text("Line", root, "A line beside");
            line.fontSize = 16;
            line.rectTransform.sizeDelta = new Vector2(120, 30);
            line.rectTransform.anchoredPosition = new Vector2(name.Contains("reaching", StringComparison.Ordinal) ? -150 : -255, 0);
        }
        var panel = background;
        if (name.Contains("see-through", StringComparison.Ordinal)) panel.a = 0.9f;
        Card(root, "Panel", new Vector2(300, 200), Vector2.zero, panel);
        host.Step();

        var all = Draw(skipHidden: false, clears: true);
        var kept = Draw(skipHidden: true, clears: true, watched: panel);

        Assert.Equal(all.pixels, kept.pixels);
        Assert.Equal(drawn ? 300 * 200 : 0, kept.watchedArea, 1);
    }
}

/*
 * Checks the software drawing canvas by numbers instead of stored pictures: covered area,
 * blending, outlines, gradients, row order and colour conversion. Each test fills a fresh canvas,
 * reads pixels back with Get and compares them with values worked out from geometry or the blend
 * formula. Coverage turns a canvas into an area, and AssertColor compares colours within a
 * tolerance.
 */
using Engine;

namespace Tressil.Tests.Art;

public class ArtCanvasTests
{
    /// <summary>
    /// With an opaque white fill on an empty canvas, a pixel's alpha is the share of it that the
    /// shape covers, so the sum is the shape's area in pixels.
    /// </summary>
    static float Coverage(ArtCanvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++) sum += c.Get(x, y).a;
        return sum;
    }

    /// <summary>
    /// The centre lies off the pixel grid, and the largest circle still ends inside the canvas
    /// (50.2 + 40.3 = 90.5), so no area is lost to clipping.
    /// </summary>
    [Theory]
    [InlineData(3.5f)]
    [InlineData(10f)]
    [InlineData(40.3f)]
    public void A_filled_circle_covers_its_area(float r)
    {
        var c = new ArtCanvas(100, 100);
        c.Fill(ArtShape.Circle(50.2f, 49.7f, r), Color.white);
        Assert.InRange(Coverage(c) / (MathF.PI * r * r), 0.97f, 1.03f);
    }

    [Fact]
    public void Shapes_cover_their_areas_and_edges_are_soft()
    {
        // Areas come from plain geometry. The rounded rectangle loses (4 - π) · 10² ≈ 86 at its
        // corners, 2400 to about 2314; the capsule is a 60 by 20 box plus one whole circle, about
        // 1514; the ring is the difference of two circles, about 1571.
        var cases = new (ArtShape shape, float area)[]
        {
            (ArtShape.Ellipse(50, 50, 40, 20), MathF.PI * 40 * 20),
            (ArtShape.RoundRect(10, 20, 60, 40, 10), 60 * 40 - (4 - MathF.PI) * 100),
            (ArtShape.Capsule(20, 50, 80, 50, 10), 60 * 20 + MathF.PI * 100),
            (ArtShape.Polygon(0, (10, 90), (90, 90), (50, 10)), 80 * 80 / 2f),
            (ArtShape.Circle(50, 50, 30).Subtract(ArtShape.Circle(50, 50, 20)), MathF.PI * (900 - 400)),
        };
        foreach (var (shape, area) in cases)
        {
            var c = new ArtCanvas(100, 100);
            c.Fill(shape, Color.white);
            Assert.InRange(Coverage(c) / area, 0.96f, 1.04f);
        }
        // A diagonal edge passes through pixels: some are partly covered, none are cut hard everywhere.
        var t = new ArtCanvas(100, 100);
        t.Fill(ArtShape.Polygon(0, (10, 90), (90, 90), (50, 10)), Color.white);
        // The two slanted edges each cross 80 rows, so well over 60 partly covered pixels are
        // expected, while a hard-edged fill would give none.
        int partial = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                if (t.Get(x, y).a is > 0.05f and < 0.95f) partial++;
        Assert.True(partial > 60, "the triangle's slanted edges are not anti-aliased");
    }

    [Fact]
    public void A_translucent_shape_blends_over_another()
    {
        var c = new ArtCanvas(20, 20);
        c.Fill(ArtShape.RoundRect(0, 0, 20, 20, 0), new Color(1, 0, 0, 1));
        // A quarter of blue over opaque red leaves 0.75 red and 0.25 blue. The next fill reaches
        // half strength through its alpha argument instead of its colour, giving half red and half
        // green.
        c.Fill(ArtShape.RoundRect(0, 0, 10, 20, 0), new Color(0, 0, 1, 0.25f));
        c.Fill(ArtShape.RoundRect(10, 0, 10, 20, 0), new Color(0, 1, 0, 1), alpha: 0.5f);
        AssertColor(new Color(0.75f, 0, 0.25f, 1), c.Get(5, 10));
        AssertColor(new Color(0.5f, 0.5f, 0, 1), c.Get(15, 10));

        // Over nothing, a translucent fill keeps its own colour and alpha (the picture is not darkened at its edges).
        var empty = new ArtCanvas(4, 4);
        empty.Fill(ArtShape.RoundRect(0, 0, 4, 4, 0), new Color(0.2f, 0.6f, 1, 0.4f));
        // The second layer adds 0.4 of the 0.6 still uncovered: 0.4 + 0.4 · 0.6 = 0.64, with the
        // colour unchanged.
        empty.Fill(ArtShape.RoundRect(0, 0, 4, 4, 0), new Color(0.2f, 0.6f, 1, 0.4f));
        AssertColor(new Color(0.2f, 0.6f, 1, 0.64f), empty.Get(1, 1));
    }

    [Fact]
    public void The_outline_of_a_union_has_no_seam_inside()
    {
        var blob = ArtShape.Circle(40, 50, 25).Union(ArtShape.Circle(60, 50, 25));
        var c = new ArtCanvas(100, 100);
        // The line is expected outside the edge: the pixel at (50, 28) is about 1.5 inside the
        // upper notch and stays clear, while the one at (86, 50) is about 1.5 beyond the right
        // edge at 85 and is full.
        c.Outline(blob, Color.white, 4);
        Assert.Equal(0f, c.Get(50, 50).a);
        Assert.Equal(0f, c.Get(50, 28).a);
        Assert.Equal(1f, c.Get(86, 50).a, 0.01f);

        // Inside, the union keeps the deeper part's distance even at the other part's edge, so rims and
        // shrunk copies cut from it show no trace of the inner circle edges.
        float expected = MathF.Sqrt(4.5f * 4.5f + 3.5f * 3.5f) - 25;
        // The point is 5.70 from the right circle's centre, so 19.30 deep there, but only about
        // 0.25 deep in the left circle. The union must report -19.30.
        Assert.Equal(expected, blob.sdf(64.5f, 46.5f), 0.01f);
        // Shrinking by 3 raises the distance to -16.30, so taking 3 off again must give the same
        // value.
        Assert.Equal(expected, blob.Grow(-3).sdf(64.5f, 46.5f) - 3, 0.01f);
    }

    [Fact]
    public void Gradients_reach_their_end_colours()
    {
        Color top = ArtColor.Hex("#204080"), bottom = ArtColor.Hex("#F0C020");
        var c = new ArtCanvas(8, 100);
        c.FillAll(ArtPaint.Vertical(0, top, 100, bottom));
        AssertColor(top, c.Get(4, 0), 0.02f);
        AssertColor(bottom, c.Get(4, 99), 0.02f);
        AssertColor(Color.Lerp(top, bottom, 0.5f), c.Get(4, 50), 0.02f);

        // An odd size puts the middle of pixel 50 exactly on the gradient's centre at 50.5, and
        // the middle of pixel 0 exactly one radius away.
        var r = new ArtCanvas(101, 101);
        r.FillAll(ArtPaint.Radial(50.5f, 50.5f, 50, Color.white, Color.black));
        AssertColor(Color.white, r.Get(50, 50), 0.02f);
        AssertColor(Color.black, r.Get(0, 50), 0.02f);
    }

    [Fact]
    public void The_texture_keeps_the_bottom_row_first()
    {
        var c = new ArtCanvas(4, 4);
        c.Fill(ArtShape.RoundRect(0, 0, 4, 1, 0), Color.red);
        var t = c.ToTexture("row");
        // The canvas counts rows from the top and the texture from the bottom, so canvas row 0 is
        // read at texture row 3.
        Assert.Equal(1f, t.GetPixel(0, 3).r);
        Assert.Equal(0f, t.GetPixel(0, 0).a);
    }

    /// <summary>
    /// The grey row has no saturation and so no real hue, yet it must survive the trip through HSV
    /// too.
    /// </summary>
    [Theory]
    [InlineData("#E8553F", 0.2f)]
    [InlineData("#3A7BD5", 0.5f)]
    [InlineData("#808080", 0.3f)]
    public void Colour_helpers_shade_tint_and_round_trip_hsv(string hex, float amount)
    {
        var c = ArtColor.Hex(hex);
        var (h, s, v) = ArtColor.ToHsv(c);
        AssertColor(c, ArtColor.FromHsv(h, s, v), 0.002f);
        AssertColor(new Color(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount)), ArtColor.Shade(c, amount));
        var tint = ArtColor.Tint(c, amount);
        Assert.True(tint.r >= c.r && tint.g >= c.g && tint.b >= c.b);
        Assert.Equal(hex, ArtColor.ToHex(c));
        Assert.Throws<FormatException>(() => ArtColor.Hex("E8553F"));
    }

    static void AssertColor(Color expected, Color actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected.r:0.000} {expected.g:0.000} {expected.b:0.000} {expected.a:0.000}, got {actual.r:0.000} {actual.g:0.000} {actual.b:0.000} {actual.a:0.000}");
    }
}

/*
 * Supplies the adult assessment's pictures as a list of named pieces, each with a size and a
 * drawing callback. Pieces pairs names with the Draw methods, and the small name methods build the
 * same names from an index, so the two must stay in step. Geometry helpers such as StickEnds,
 * DotEnds and ShapeOf turn a part number into coordinates that the Draw methods paint in layers,
 * back to front. The parts of a figure share one canvas size and one set of coordinates, so they
 * line up when laid over each other. Y grows downward, and -90 degrees points up.
 */
using Engine;

namespace Tressil;

/// <summary>
/// The drawn pictures of the image rotation, symbol addition and pattern completion items: the grey tile, the ten
/// code symbols, the picture families, the turning letters, the parts of every pattern figure and the blocks.
/// </summary>
public sealed class AdultItemArt : ArtModule
{
    public static readonly AdultItemArt instance = new();

    public override string game => "AdultAssessment";

    /// <summary>
    /// The drawings use fixed coordinates made for these sizes, such as centre 96 for figures and
    /// 32 for blocks, so changing a size here does not scale them.
    /// </summary>
    public const int FigureSize = 192, BlockSize = 64;

    /// <summary>The ten code symbols, one silhouette and one colour each.</summary>
    public static readonly string[] SymbolIcons = { "Star", "Heart", "Moon", "Leaf", "Drop", "Flower", "Fish", "Note", "Bell", "Diamond" };

    static readonly Color Chalk = ArtColor.Hex("#F3EBDC"), Ink = ArtColor.Hex("#2B3350");
    static readonly Color Wedge = ArtColor.Hex("#F5A623"), ArrowTeal = ArtColor.Hex("#3FC1B0"), Coral = ArtColor.Hex("#EF6F6C");
    /// <summary>
    /// The number of hues is the stride of the item index, so adding one renumbers the items of the
    /// later families.
    /// </summary>
    static readonly Color[] Hues =
    {
        ArtColor.Hex("#E8505B"), ArtColor.Hex("#F59E2E"), ArtColor.Hex("#F5D142"), ArtColor.Hex("#5DBB63"),
        ArtColor.Hex("#3FB7B0"), ArtColor.Hex("#4A8FE8"), ArtColor.Hex("#9B6BE0"),
    };
    static readonly Color[] BlockColours = { ArtColor.Hex("#58A8F0"), ArtColor.Hex("#F5B82E"), ArtColor.Hex("#EF5F6B") };
    static readonly string[] ItemFamilies = { "Balloon", "Gem", "Star" };
    /// <summary>
    /// A letter's position in its string is its picture number: TurnB(2) shows C.
    /// </summary>
    public const string TurnLettersB = "ABCDE", TurnLettersA = "ABCDEFGH";

    /// <summary>
    /// These name methods check no range; Item(21) gives a name that no piece carries, as the items
    /// run from 0 to 20.
    /// </summary>
    public static string Item(int index) => "Item" + index;
    public static string TurnA(int index) => "TurnA" + index;
    public static string TurnB(int index) => "TurnB" + index;
    public static string Block(int index) => "Block" + index;
    public static string Symbol(int digit) => "Symbol" + digit;
    public static string Part(string figure, int index) => figure + index;

    /// <summary>The part counts of the part figures, by their picture prefix.</summary>
    public static readonly (string prefix, int parts)[] Figures =
    {
        ("Stick", 20), ("CurveA", 16), ("CurveB", 8), ("Dot", 7), ("Wedge", 6), ("Arrow", 4),
    };

    /// <summary>
    /// Nothing is drawn while the list is enumerated; a callback paints its picture when it is
    /// invoked.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("ShadeTile", 96, 96, DrawShadeTile);
        for (int d = 0; d < SymbolIcons.Length; d++)
        {
            // Copied out of the loop because a for variable is shared by the callbacks: read
            // later, d would be 10, past the end of the array. The copies in the loops below serve
            // the same purpose.
            string icon = SymbolIcons[d];
            yield return new(Symbol(d), 128, 128, c => ArtIcons.Draw(c, icon, 6, 6, 116));
        }
        for (int f = 0; f < ItemFamilies.Length; f++)
            for (int v = 0; v < Hues.Length; v++)
            {
                string family = ItemFamilies[f];
                var hue = Hues[v];
                // Family first, then hue: the gem (family 1) in the third hue (2) is 1 * 7 + 2, so
                // Item9.
                yield return new(Item(f * Hues.Length + v), 160, 160, c => DrawItem(c, family, hue));
            }
        for (int i = 0; i < TurnLettersB.Length; i++)
        {
            char ch = TurnLettersB[i];
            yield return new(TurnB(i), 160, 160, c => DrawTurningLetter(c, ch, ArtColor.Hex("#3FB7B0")));
        }
        for (int i = 0; i < TurnLettersA.Length; i++)
        {
            char ch = TurnLettersA[i];
            yield return new(TurnA(i), 160, 160, c => DrawTurningLetter(c, ch, ArtColor.Hex("#8E6BE0")));
        }
        // The loop counts from here to the arrows repeat those in Figures and must change together
        // with them.
        for (int i = 0; i < 20; i++) { int k = i; yield return new(Part("Stick", i), FigureSize, FigureSize, c => DrawStick(c, k)); }
        // The remainder picks the quadrant and the quotient the radius, 30, 48, 66 or 84. CurveA6
        // is quadrant 2 at radius 48.
        for (int i = 0; i < 16; i++) { int k = i; yield return new(Part("CurveA", i), FigureSize, FigureSize, c => DrawArc(c, k % 4, 30 + 18 * (k / 4))); }
        // Same numbering with two radii, 42 and 78, which fall between those of CurveA.
        for (int i = 0; i < 8; i++) { int k = i; yield return new(Part("CurveB", i), FigureSize, FigureSize, c => DrawArc(c, k % 4, 42 + 36 * (k / 4))); }
        for (int i = 0; i < 7; i++) { int k = i; yield return new(Part("Dot", i), FigureSize, FigureSize, c => DrawDottedSegment(c, k)); }
        for (int i = 0; i < 6; i++) { int k = i; yield return new(Part("Wedge", i), FigureSize, FigureSize, c => DrawWedge(c, k)); }
        for (int i = 0; i < 4; i++) { int k = i; yield return new(Part("Arrow", i), FigureSize, FigureSize, c => DrawArrow(c, k)); }
        yield return new("StickGuide", FigureSize, FigureSize, DrawStickGuide);
        yield return new("RingGuide", FigureSize, FigureSize, DrawRingGuide);
        yield return new("DotGuide", FigureSize, FigureSize, DrawDotGuide);
        for (int i = 0; i < 6; i++) { int k = i; yield return new("Outline" + i, FigureSize, FigureSize, c => DrawOutline(c, k)); }
        for (int i = 0; i < 6; i++) { int k = i; yield return new("Filled" + i, 96, 96, c => DrawFilled(c, k)); }
        for (int colour = 0; colour < BlockColours.Length; colour++)
            for (int shape = 0; shape < 7; shape++)
            {
                int s = shape; var col = BlockColours[colour];
                // Seven shapes to a colour: colour 1 with shape 5 is Block12. The 7 must match the
                // cases of DrawBlock.
                yield return new(Block(colour * 7 + shape), BlockSize, BlockSize, c => DrawBlock(c, s, col));
            }
    }

    // A white tile that the item tints to its grey: only a darker lip at the bottom, so the shades stay true.
    static void DrawShadeTile(ArtCanvas c)
    {
        var body = ArtShape.RoundRect(4, 4, 88, 88, 14);
        c.Fill(body, Color.white);
        // Taking away the tile moved up by 5 leaves only a strip along the bottom edge.
        c.Fill(body.Subtract(body.Offset(0, -5)), new Color(0.78f, 0.78f, 0.78f, 1));
    }

    static void DrawItem(ArtCanvas c, string family, Color hue)
    {
        float cx = 80;
        c.DropShadow(cx, 146, 40, 7);
        switch (family)
        {
            case "Balloon":
                // String, knot and body are painted in that order, so the body, which ends at y
                // 116, covers the top of the knot.
                c.Fill(ArtShape.Bezier(3, (cx, 118), (cx - 12, 132), (cx + 4, 146)), ArtColor.Hex("#C9CFDB"));
                c.Shaded(ArtShape.Polygon(2, (cx - 7, 120), (cx + 7, 120), (cx, 110)), ArtColor.Shade(hue, 0.1f), 2, -1, false);
                c.Shaded(ArtShape.Ellipse(cx, 66, 42, 50), hue, 3);
                break;
            case "Gem":
                {
                    var gem = ArtShape.Polygon(3, (cx - 56, 58), (cx - 32, 26), (cx + 32, 26), (cx + 56, 58), (cx, 134));
                    c.Shaded(gem, hue, 3);
                    c.Fill(ArtShape.Polygon(0, (cx - 30, 58), (cx + 30, 58), (cx, 124)), ArtColor.Tint(hue, 0.25f), 0.55f);
                    c.Fill(ArtShape.Capsule(cx - 56, 58, cx + 56, 58, 1.5f), ArtColor.Shade(hue, 0.3f), 0.8f);
                    break;
                }
            default:
                // The "Star" family arrives here, as would any name without a case of its own.
                c.Shaded(ArtShape.Regular(cx, 84, 62, 5, 6, -90, 0.48f), hue, 3);
                break;
        }
    }

    // A round badge with a tab on top, so a turn reads from the outline as well as from the letter.
    static void DrawTurningLetter(ArtCanvas c, char ch, Color badge)
    {
        // The tab's base at y 40 is 36 wide and lies inside the circle, so the union has no gap
        // between tab and badge.
        var body = ArtShape.Circle(80, 86, 54).Union(ArtShape.Polygon(6, (62, 40), (98, 40), (80, 12)));
        c.Shaded(body, badge, 3);
        var glyph = ArtGlyphs.Glyph(ch, 80 - 27, 86 - 40, 80, 14);
        c.Fill(glyph.Offset(3, 4), ArtColor.Shade(badge, 0.5f), 0.6f);
        c.Fill(glyph, Color.white);
    }

    /// <summary>
    /// Column i and row j, 0 to 2, map to 24, 96 or 168, which centres the lattice on the 192
    /// canvas.
    /// </summary>
    static (float x, float y) Lattice(int i, int j) => (24 + 72 * i, 24 + 72 * j);

    /// <summary>The 20 sticks of a 3 x 3 lattice: six across, six down, then each square's two diagonals in reading order.</summary>
    static ((float x, float y) a, (float x, float y) b) StickEnds(int k)
    {
        // Across, row by row: stick 3 is column 1, row 1, and runs from (96, 96) to (168, 96).
        if (k < 6) return (Lattice(k % 2, k / 2), Lattice(k % 2 + 1, k / 2));
        // Down, column by column: stick 9 becomes 3, which is column 1, row 1, and runs from (96,
        // 96) to (96, 168).
        if (k < 12) { k -= 6; return (Lattice(k / 2, k % 2), Lattice(k / 2, k % 2 + 1)); }
        k -= 12;
        int cell = k / 2, cx = cell % 2, cy = cell / 2;
        // Even numbers fall to the right, odd ones to the left. Stick 17 becomes 5, the second
        // diagonal of the lower left square, from (96, 96) to (24, 168).
        return k % 2 == 0 ? (Lattice(cx, cy), Lattice(cx + 1, cy + 1)) : (Lattice(cx + 1, cy), Lattice(cx, cy + 1));
    }

    static void DrawStick(ArtCanvas c, int k)
    {
        var (a, b) = StickEnds(k);
        var stick = ArtShape.Capsule(a.x, a.y, b.x, b.y, 6);
        c.Fill(stick.Offset(2, 3), Color.black, 0.3f);
        // The grown shape goes under the chalk one, so a dark edge 2 wide stays visible around the
        // stick.
        c.Fill(stick.Grow(2), ArtColor.Shade(Chalk, 0.45f));
        c.Fill(stick, Chalk);
    }

    static void DrawStickGuide(ArtCanvas c)
    {
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Uses the same lattice as the sticks, so their ends land on these dots.
                var (x, y) = Lattice(i, j);
                c.Fill(ArtShape.Circle(x, y, 5), Chalk, 0.35f);
            }
    }

    static void DrawArc(ArtCanvas c, int quadrant, float r)
    {
        // Quadrant 0 starts at the top and the numbers go clockwise. Cutting 6 degrees from both
        // ends leaves 78 and a gap of 12 between neighbours; quadrant 1 runs from 6 to 84.
        float from = -90 + 90 * quadrant + 6, to = from + 78;
        var arc = ArtShape.Arc(96, 96, r, from, to, 9);
        c.Fill(arc.Offset(2, 3), Color.black, 0.3f);
        c.Fill(arc.Grow(1.5f), ArtColor.Shade(Chalk, 0.45f));
        c.Fill(arc, Chalk);
    }

    static void DrawRingGuide(ArtCanvas c)
    {
        c.Fill(ArtShape.Circle(96, 96, 4), Chalk, 0.35f);
        c.Stroke(ArtShape.Circle(96, 96, 86), Chalk, 2, 0.15f);
    }

    /// <summary>The seven segments of a digit frame: top, upper right, lower right, bottom, lower left, upper left, middle.</summary>
    static ((float x, float y) a, (float x, float y) b) DotEnds(int k)
    {
        (float, float) tl = (50, 26), tr = (142, 26), ml = (50, 96), mr = (142, 96), bl = (50, 166), br = (142, 166);
        // The middle segment is number 6, and any other number outside 0 to 5 would also give it.
        return k switch { 0 => (tl, tr), 1 => (tr, mr), 2 => (mr, br), 3 => (bl, br), 4 => (ml, bl), 5 => (tl, ml), _ => (ml, mr) };
    }

    static void DrawDottedSegment(ArtCanvas c, int k)
    {
        var (a, b) = DotEnds(k);
        const int dots = 6;
        for (int i = 0; i < dots; i++)
        {
            // The half step keeps dots off the ends, so segments that meet at a corner do not
            // stack dots there. On the top segment, 92 long, the first dot is at about x 57.7.
            float t = (i + 0.5f) / dots, x = a.x + (b.x - a.x) * t, y = a.y + (b.y - a.y) * t;
            var dot = ArtShape.Circle(x, y, 6.5f);
            c.Fill(dot.Offset(1.5f, 2.5f), Color.black, 0.3f);
            c.Shaded(dot, Coral, 1.5f, 2, false);
        }
    }

    static void DrawDotGuide(ArtCanvas c)
    {
        // These points repeat the corners in DotEnds; move them together or the dots leave their
        // guide.
        foreach (var (x, y) in new[] { (50f, 26f), (142f, 26f), (50f, 96f), (142f, 96f), (50f, 166f), (142f, 166f) })
            c.Fill(ArtShape.Circle(x, y, 4), Chalk, 0.3f);
    }

    static void DrawWedge(ArtCanvas c, int k)
    {
        // Sixty degrees a wedge, less 3 at both sides: wedge 1 runs from -27 to 27 degrees,
        // converted here to radians.
        float a0 = (-90 + 60 * k + 3) * MathF.PI / 180, a1 = (-90 + 60 * (k + 1) - 3) * MathF.PI / 180;
        // The tip starts 6 out from the centre along the wedge's middle line, which keeps the six
        // tips apart.
        var pts = new List<(float, float)> { (96 + MathF.Cos((a0 + a1) / 2) * 6, 96 + MathF.Sin((a0 + a1) / 2) * 6) };
        // Thirteen points, 4.5 degrees apart, approximate the outer arc of radius 80.
        for (int i = 0; i <= 12; i++)
        {
            float a = a0 + (a1 - a0) * i / 12;
            pts.Add((96 + MathF.Cos(a) * 80, 96 + MathF.Sin(a) * 80));
        }
        var wedge = ArtShape.Polygon(2, pts.ToArray());
        c.Fill(wedge.Offset(2, 3), Color.black, 0.3f);
        c.Shaded(wedge, ArtColor.RotateHue(Wedge, -12 * k), 2, 5, false);
    }

    static void DrawArrow(ArtCanvas c, int k)
    {
        float deg = -90 + 90 * k;
        var shaft = ArtShape.Capsule(96, 76, 96, 40, 7);
        var head = ArtShape.Polygon(3, (72, 44), (120, 44), (96, 14));
        // The arrow is drawn pointing up, so the turn comes to 90 * k and arrow 0 stays as drawn.
        // It lies above the turning point, which keeps the four arrows clear of the centre.
        var arrow = shaft.Union(head).Rotate(deg + 90, 96, 96);
        c.Fill(arrow.Offset(2, 3), Color.black, 0.3f);
        c.Shaded(arrow, ArrowTeal, 2, 4, false);
    }

    /// <summary>
    /// The factors of r bring shapes of different outline to a similar size. The triangle reaches
    /// further above its centre than below it, so it is moved down to look centred.
    /// </summary>
    static ArtShape ShapeOf(int k, float cx, float cy, float r) => k switch
    {
        0 => ArtShape.Circle(cx, cy, r),
        1 => ArtShape.RoundRect(cx - r * 0.86f, cy - r * 0.86f, r * 1.72f, r * 1.72f, r * 0.12f),
        2 => ArtShape.Regular(cx, cy + r * 0.18f, r * 1.08f, 3, r * 0.06f),
        3 => ArtShape.Regular(cx, cy, r * 1.05f, 4, r * 0.06f),
        4 => ArtShape.Regular(cx, cy + r * 0.05f, r * 1.02f, 5, r * 0.06f),
        _ => ArtShape.Regular(cx, cy, r, 6, r * 0.06f, 0),
    };

    static void DrawOutline(ArtCanvas c, int k)
    {
        var shape = ShapeOf(k, 96, 96, 78);
        c.Fill(shape.Ring(10).Offset(2, 3), Color.black, 0.3f);
        // The wider dark ring must go down before the chalk one, or it would cover it.
        c.Fill(shape.Ring(14), ArtColor.Shade(Chalk, 0.45f));
        c.Fill(shape.Ring(10), Chalk);
    }

    static void DrawFilled(ArtCanvas c, int k)
    {
        // Numbers 4 and 5 differ from the outlines: Filled4 is a star and Filled5 a plus, where
        // Outline4 is a pentagon and Outline5 a hexagon.
        ArtShape shape = k switch
        {
            4 => ArtShape.Regular(48, 51, 40, 5, 3, -90, 0.48f),
            5 => ArtShape.Capsule(20, 48, 76, 48, 10).Union(ArtShape.Capsule(48, 20, 48, 76, 10)),
            _ => ShapeOf(k, 48, 48, 32),
        };
        c.Shaded(shape, Coral, 2.5f);
    }

    static void DrawBlock(ArtCanvas c, int shape, Color col)
    {
        const float m = 32, r = 24;
        switch (shape)
        {
            case 0: c.Shaded(ArtShape.RoundRect(m - r, m - r, 2 * r, 2 * r, 8), col, 2.5f); break;
            case 1: c.Shaded(ArtShape.Circle(m, m, r), col, 2.5f); break;
            case 2: c.Shaded(ArtShape.Regular(m, m, r * 1.1f, 4, 3), col, 2.5f); break;
            // Moved down 4 for balance: with a radius of 26.4 the triangle spans about y 9.6 to
            // 49.2, before its corners are rounded.
            case 3: c.Shaded(ArtShape.Regular(m, m + 4, r * 1.1f, 3, 3), col, 2.5f); break;
            case 4: c.Shaded(ArtShape.Regular(m, m + 2, r * 1.1f, 5, 2, -90, 0.5f), col, 2.5f); break;
            case 5:
                {
                    var frame = ArtShape.RoundRect(m - r, m - r, 2 * r, 2 * r, 8);
                    // An empty-looking cell: a recessed slate tile with only its rim in the colour, so a filled mark of
                    // the same colour (the blue diamond on blue cells) stands out, and the colour still reads.
                    c.Fill(frame, Ink, 0.9f);
                    // Taking away the frame moved down by 4 leaves a lighter strip at the top, the
                    // opposite edge to the shade tile's lip.
                    c.Fill(frame.Subtract(frame.Offset(0, 4)), ArtColor.Tint(Ink, 0.15f), 0.9f);
                    c.Stroke(frame, col, 3, 0.75f);
                    break;
                }
            // Shape 6, the plus, is the only number from Pieces that gets here.
            default: c.Shaded(ArtShape.Capsule(m - r, m, m + r, m, 8).Union(ArtShape.Capsule(m, m - r, m, m + r, 8)), col, 2.5f); break;
        }
    }
}

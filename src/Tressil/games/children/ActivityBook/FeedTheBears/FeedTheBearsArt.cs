/*
 * Paints the pictures of a bear-feeding game from code, on canvases whose y runs downwards. Pieces
 * pairs a picture's name and size with the method that paints it, and FeedTheBearsPage fetches the
 * pictures by those names through instance. Bears and candies are split into layers of equal
 * canvas size: light grey ones that take a tint when shown, and finished ones laid over them.
 * Silhouette and Splat are outlines shared by icons, signs and hints, and the page measures them
 * to place an icon's fill, so a change there moves all of these together.
 */
using Engine;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>
/// Feed the Bears' pictures: the bear in layers (body, head and the two faces, so the body and head take the
/// bear's colour and the faces keep theirs), the star, the candy wishes in thought bubbles, the five candies
/// (a body to tint and its untinted shine), the two mode signs, the hint popup and the forest picnic page.
/// </summary>
public sealed class FeedTheBearsArt : ArtModule
{
    /// <summary>
    /// Static fields are set in the order they are written, so this object is made before Tints and
    /// the colours below it. A constructor that read Tints would still find null; the draw methods
    /// read them later.
    /// </summary>
    public static readonly FeedTheBearsArt instance = new();

    public override string game => "ActivityBook.FeedTheBears";

    /// <summary>
    /// The bear's layers share BearW by BearH so that, laid over one another without offsets, the
    /// face falls on the head and the head on the body. CandySize is the painted size; the page
    /// shows candies at its own CandySize of 104.
    /// </summary>
    public const int BearW = 300, BearH = 340, CandySize = 96, IconSize = 128;

    /// <summary>The tints of the four colours, in the order of <see cref="CandyColor"/>.</summary>
    public static readonly Color[] Tints = { ArtColor.Hex("#5DA9F5"), ArtColor.Hex("#6CCB5F"), ArtColor.Hex("#C08550"), ArtColor.Hex("#AE7FEA") };

    // Parts to be tinted are drawn in light greys: the tint then gives the fur its colour with its shading.
    static readonly Color Fur = new(0.88f, 0.88f, 0.88f, 1), Light = new(1, 1, 1, 1), Grey = ArtColor.Hex("#C9C2B8");
    static readonly Color Ink = ArtColor.Hex("#3B2A22"), Blush = ArtColor.Hex("#F07A8A");

    /// <summary>
    /// The enum member's name becomes part of the picture's name, so CandyType.Candy gives
    /// CandyCandy. Pieces and the page both call these helpers, which keeps the two sides in step
    /// when a type is renamed.
    /// </summary>
    public static string CandyBody(CandyType t) => "Candy" + t;
    public static string CandyShine(CandyType t) => "CandyShine" + t;
    public static string IconBack(CandyType t) => "IconBack" + t;
    public static string IconFrame(CandyType t) => "IconFrame" + t;
    public const string ColourBack = "IconBackColour", ColourFrame = "IconFrameColour";

    /// <summary>
    /// Entries are made one by one as the caller asks for them. The names written out here are
    /// repeated as plain text in FeedTheBearsPage, so a rename must be made in both places.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("BearBody", BearW, BearH, DrawBody);
        yield return new("BearHead", BearW, BearH, DrawHead);
        yield return new("BearFace", BearW, BearH, c => DrawFace(c, false));
        yield return new("BearIckFace", BearW, BearH, c => DrawFace(c, true));
        yield return new("Star", IconSize, IconSize, DrawStar);
        yield return new("ThoughtBubble", 160, 160, DrawThought);
        yield return new("IconFill", 64, 64, c => c.Fill(ArtShape.RoundRect(0, 0, 64, 64, 4), Color.white));
        // Each turn of the loop has its own t, so a draw method that runs after the loop still
        // paints the type it was made for.
        foreach (var t in Enum.GetValues<CandyType>())
        {
            yield return new(CandyBody(t), CandySize, CandySize, c => DrawCandy(c, t));
            yield return new(CandyShine(t), CandySize, CandySize, c => DrawShine(c, t));
            // The outline's box is 128 * 0.78 = 99.84 wide, centred at 64. The back, the frame and
            // the page's Bear method must use the same figures, because the page works out the
            // fill's place from this outline; a different factor in one of them would move the
            // fill off the hole.
            yield return new(IconBack(t), IconSize, IconSize, c => c.Fill(Silhouette(t, IconSize / 2f, IconSize / 2f, IconSize * 0.78f), ArtColor.Hex("#E6DED2")));
            yield return new(IconFrame(t), IconSize, IconSize, c => DrawIconFrame(c, Silhouette(t, IconSize / 2f, IconSize / 2f, IconSize * 0.78f)));
        }
        // Colour mode's wish: a paint splat, white so that it takes the bear's colour.
        yield return new(ColourBack, IconSize, IconSize, c => c.Fill(Splat(IconSize / 2f, IconSize / 2f, IconSize * 0.78f), Color.white));
        yield return new(ColourFrame, IconSize, IconSize, c => DrawIconFrame(c, Splat(IconSize / 2f, IconSize / 2f, IconSize * 0.78f)));
        yield return new("SignColour", 256, 176, c => DrawSign(c, true));
        yield return new("SignShape", 256, 176, c => DrawSign(c, false));
        yield return new("Hint", 256, 176, DrawHint);
        yield return new("HintShape", 256, 176, DrawShapeHint);
        yield return new("PicnicPage", 780, 390, DrawPage);
    }

    /// <summary>
    /// A candy's outline, the shape that tells the types apart at a glance, in an <paramref name="s"/>-wide box
    /// centred on (cx, cy).
    /// </summary>
    public static ArtShape Silhouette(CandyType t, float cx, float cy, float s)
    {
        // Outlines are laid out on a 96-unit grid whose middle, 48, is moved to (cx, cy). With s =
        // 90 and cx = 48, k is 0.9375 and the chocolate's left edge at 16 lands on 48 - 32 *
        // 0.9375 = 18.
        float k = s / 96f;
        float X(float x) => cx + (x - 48) * k;
        float Y(float y) => cy + (y - 48) * k;
        // The bean is an ellipse with its top at 28, bitten 5 units deep by a circle that reaches
        // down to 33, then tilted. The wrapper's ends start 6 units inside the candy's middle and
        // the stick starts inside the lollipop's head, so each union is one joined outline.
        // Lollies takes the last arm, as would a type with no arm of its own.
        return t switch
        {
            CandyType.Choco => ArtShape.RoundRect(X(16), Y(24), 64 * k, 48 * k, 8 * k),
            CandyType.JellyBean => ArtShape.Ellipse(X(48), Y(52), 38 * k, 24 * k).Subtract(ArtShape.Circle(X(48), Y(16), 17 * k)).Rotate(-18, X(48), Y(48)),
            CandyType.Candy => ArtShape.Ellipse(X(48), Y(48), 24 * k, 19 * k)
                .Union(ArtShape.Polygon(3 * k, (X(30), Y(48)), (X(6), Y(30)), (X(6), Y(66))))
                .Union(ArtShape.Polygon(3 * k, (X(66), Y(48)), (X(90), Y(30)), (X(90), Y(66)))),
            CandyType.Gum => ArtShape.Circle(X(48), Y(48), 32 * k),
            _ => ArtShape.Circle(X(48), Y(36), 28 * k).Union(ArtShape.Capsule(X(48), Y(58), X(48), Y(90), 4.5f * k)),
        };
    }

    /// <summary>A paint splat, the colour sign's mark, in an <paramref name="s"/>-wide box centred on (cx, cy).</summary>
    public static ArtShape Splat(float cx, float cy, float s)
    {
        // The same 96-unit scale as Silhouette, so both fit a box of the same s. The farthest bump
        // reaches about 34 + 13 = 47 units from the centre, just inside the box's half of 48.
        float k = s / 96f;
        // Round blob with bumps that overlap its edge, as paint lands; no loose drops, which would read as a pattern.
        return ArtShape.Circle(cx, cy, 34 * k)
            .Union(ArtShape.Circle(cx + 26 * k, cy - 22 * k, 13 * k))
            .Union(ArtShape.Circle(cx - 25 * k, cy + 25 * k, 11 * k))
            .Union(ArtShape.Circle(cx + 29 * k, cy + 19 * k, 8 * k))
            .Union(ArtShape.Circle(cx - 30 * k, cy - 15 * k, 8 * k));
    }

    static void DrawCandy(ArtCanvas c, CandyType t)
    {
        const float m = CandySize / 2f;
        switch (t)
        {
            case CandyType.Choco:
                c.Shaded(Silhouette(t, m, m, 90), Fur, 3, 5);
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 2; j++)
                        c.Shaded(ArtShape.RoundRect(m - 26 + i * 18, m - 16 + j * 17, 15, 14, 3), Light, 0, 2, false);
                break;
            case CandyType.Lollies:
                // Only the head is painted here: on this layer the stick would take the candy's
                // tint, so DrawShine adds it in its own pale colour.
                c.Shaded(ArtShape.Circle(m, m - 11 * 90 / 96f, 26), Fur, 3, 5);
                break;
            default:
                c.Shaded(Silhouette(t, m, m, 90), Fur, 3, 5);
                break;
        }
    }

    static void DrawShine(ArtCanvas c, CandyType t)
    {
        const float m = CandySize / 2f;
        switch (t)
        {
            case CandyType.Choco:
                // A silver wrapper half off the bar.
                var foil = ArtShape.RoundRect(m - 31, m + 2, 62, 22, 5);
                c.Shaded(foil, ArtColor.Hex("#D9DEE6"), 2, 3);
                for (int i = 0; i < 4; i++) c.Fill(ArtShape.Capsule(m - 24 + i * 16, m + 6, m - 28 + i * 16, m + 20, 1.5f), Color.white, 0.8f);
                break;
            case CandyType.Lollies:
                c.Shaded(ArtShape.Capsule(m, m + 8, m, m + 38, 4), ArtColor.Hex("#F7F2E8"), 2, 2, false);
                // Rings of radius 7, 13 and 19, each an arc of 210 degrees begun 70 degrees after
                // the one before, make the swirl.
                for (int i = 0; i < 3; i++) c.Fill(ArtShape.Arc(m, m - 10, 7 + i * 6, i * 70, 210 + i * 70, 3.5f), Color.white, 0.85f);
                break;
            case CandyType.Candy:
                foreach (float x in new[] { m - 10f, m + 8f }) c.Fill(ArtShape.Capsule(x, m - 14, x + 4, m + 14, 3).Intersect(ArtShape.Ellipse(m, m, 21, 16)), Color.white, 0.75f);
                break;
            case CandyType.Gum:
                c.FillSoft(ArtShape.Ellipse(m - 11, m - 12, 10, 7), Color.white, 2, 0.85f);
                c.Fill(ArtShape.Circle(m + 14, m + 12, 3), Color.white, 0.6f);
                break;
            case CandyType.JellyBean:
                c.FillSoft(ArtShape.Capsule(m - 20, m + 2, m - 4, m - 6, 4), Color.white, 1.5f, 0.8f);
                break;
        }
    }

    /// <summary>
    /// A disc with the outline cut out of it. Laid over the coloured fill, it hides what lies
    /// outside the outline and lets the rest show through. The strokes come last so that they cover
    /// both edges.
    /// </summary>
    static void DrawIconFrame(ArtCanvas c, ArtShape hole)
    {
        const float m = IconSize / 2f;
        var disc = ArtShape.Circle(m, m, m - 6);
        c.Fill(disc.Subtract(hole), ArtColor.Hex("#FFFDF6"));
        c.Stroke(hole, ArtColor.Hex("#7A6A5A"), 3);
        c.Stroke(disc, ArtColor.Hex("#B9A88F"), 4);
    }

    /// <summary>
    /// The small bubbles lead down to the left, towards the bear when the page puts the wish at its
    /// upper right. The big one is centred at (92, 70), off the canvas's middle of 80, and the page
    /// shifts its icons to suit.
    /// </summary>
    static void DrawThought(ArtCanvas c)
    {
        var cream = ArtColor.Hex("#FFFDF6");
        c.Shaded(ArtShape.Circle(14, 146, 8), cream, 2.5f, 1);
        c.Shaded(ArtShape.Circle(30, 124, 12), cream, 2.5f, 2);
        c.Shaded(ArtShape.Circle(92, 70, 64), cream, 3, 4);
    }

    static void DrawStar(ArtCanvas c)
    {
        const float m = IconSize / 2f;
        c.FillSoft(ArtShape.Circle(m, m, 58), ArtColor.Hex("#FFF1A8"), 10, 0.7f);
        c.Shaded(ArtShape.Regular(m, m + 4, 50, 5, 6, -90, 0.5f), ArtColor.Hex("#F7C236"), 3);
        c.Eye(m - 12, m + 2, 5, 0, 0.2f);
        c.Eye(m + 12, m + 2, 5, 0, 0.2f);
        c.Mouth(m, m + 14, 14, 0.5f);
        ArtIcons.Sparkle(c, 20, 24, 10, Color.white);
        ArtIcons.Sparkle(c, 108, 100, 8, Color.white);
    }

    // ---- the bear: its layers line up on one canvas size ----

    const float HeadX = BearW / 2f, HeadY = 112, HeadR = 80;

    static void DrawBody(ArtCanvas c)
    {
        // Painted back to front: shadow, feet, body, belly, then the arms over the body's sides.
        // The body's top at 236 - 86 = 150 lies above the head's lowest point at 192, so the two
        // layers overlap at the neck.
        c.DropShadow(HeadX, BearH - 14, 112, 14, 0.22f);
        foreach (int side in new[] { -1, 1 })
        {
            var foot = ArtShape.Ellipse(HeadX + side * 58, BearH - 30, 38, 24);
            c.Shaded(foot, Fur, 3);
            c.Fill(ArtShape.Ellipse(HeadX + side * 58, BearH - 28, 18, 12), Light);
        }
        var body = ArtShape.Ellipse(HeadX, 236, 96, 86);
        c.Shaded(body, Fur, 3);
        c.Fill(ArtShape.Ellipse(HeadX, 248, 58, 56), Light);
        foreach (int side in new[] { -1, 1 })
            c.Shaded(ArtShape.Capsule(HeadX + side * 78, 188, HeadX + side * 96, 250, 24), Fur, 3, 4);
    }

    static void DrawHead(ArtCanvas c)
    {
        // Ears go first so that the head covers their lower part. DrawFace uses the same centres
        // for their pink insides, so move both together.
        foreach (int side in new[] { -1, 1 })
            c.Shaded(ArtShape.Circle(HeadX + side * HeadR * 0.78f, HeadY - HeadR * 0.72f, HeadR * 0.34f), Fur, 3, 3, false);
        var head = ArtShape.Ellipse(HeadX, HeadY, HeadR * 1.06f, HeadR);
        c.Shaded(head, Fur, 3);
        c.Fill(ArtShape.Ellipse(HeadX, HeadY + HeadR * 0.4f, HeadR * 0.42f, HeadR * 0.3f), Light);
    }

    /// <summary>
    /// Eyes, nose and ear insides are placed as shares of HeadR from the head's centre, which keeps
    /// them on DrawHead's shapes if those constants change. With HeadY 112 and HeadR 80 the eyes
    /// sit at 104 and the nose at 136.
    /// </summary>
    static void DrawFace(ArtCanvas c, bool yuck)
    {
        foreach (int side in new[] { -1, 1 })
            c.Fill(ArtShape.Circle(HeadX + side * HeadR * 0.78f, HeadY - HeadR * 0.72f, HeadR * 0.2f), ArtColor.Hex("#F5A3B4"), 0.8f);
        float eyeY = HeadY - HeadR * 0.1f, eyeDx = HeadR * 0.4f, er = HeadR * 0.17f;
        float noseY = HeadY + HeadR * 0.3f;
        if (!yuck)
        {
            foreach (int side in new[] { -1, 1 }) c.Eye(HeadX + side * eyeDx, eyeY, er, 0, 0.25f);
            foreach (int side in new[] { -1, 1 }) c.FillSoft(ArtShape.Ellipse(HeadX + side * HeadR * 0.68f, HeadY + HeadR * 0.32f, HeadR * 0.15f, HeadR * 0.09f), Blush, 5, 0.55f);
            c.Shaded(ArtShape.Ellipse(HeadX, noseY, HeadR * 0.15f, HeadR * 0.1f), Ink, 1.5f, -1, true);
            c.Fill(ArtShape.Bezier(4, (HeadX - 20, noseY + 14), (HeadX - 10, noseY + 26), (HeadX, noseY + 12))
                .Union(ArtShape.Bezier(4, (HeadX, noseY + 12), (HeadX + 10, noseY + 26), (HeadX + 20, noseY + 14))), Ink);
            return;
        }
        // Eyes screwed shut, a wavy frown with the tongue out, and a green touch of yuck.
        foreach (int side in new[] { -1, 1 })
        {
            // Multiplying by side mirrors the eye, so each tip points outwards: the left one runs
            // 130, 110, 130 across and the right one 170, 190, 170.
            float x = HeadX + side * eyeDx;
            c.Fill(ArtShape.Polyline(5, (x - side * 12, eyeY - 10), (x + side * 8, eyeY), (x - side * 12, eyeY + 10)), Ink);
        }
        c.FillSoft(ArtShape.Ellipse(HeadX, HeadY + HeadR * 0.1f, HeadR * 0.7f, HeadR * 0.25f), ArtColor.Hex("#8FD36A"), 8, 0.35f);
        c.Shaded(ArtShape.Ellipse(HeadX, noseY, HeadR * 0.15f, HeadR * 0.1f), Ink, 1.5f, -1, true);
        c.Fill(ArtShape.Polyline(4.5f, (HeadX - 24, noseY + 24), (HeadX - 12, noseY + 17), (HeadX, noseY + 24), (HeadX + 12, noseY + 17), (HeadX + 24, noseY + 24)), Ink);
        // The cut removes the tongue above noseY + 24, the level of the frown's low points, so it
        // hangs from the mouth with a flat top.
        c.Shaded(ArtShape.Ellipse(HeadX + 6, noseY + 34, 10, 12).Subtract(ArtShape.RoundRect(HeadX - 10, noseY + 10, 32, 14, 0)), ArtColor.Hex("#F06F86"), 2, 2, false);
        foreach (var (x, y) in new[] { (HeadX + HeadR * 0.95f, HeadY - HeadR * 0.55f), (HeadX - HeadR * 1.0f, HeadY - HeadR * 0.2f) })
            c.Shaded(ArtShape.Circle(x, y + 6, 7).Union(ArtShape.Polygon(1, (x - 6, y + 4), (x + 6, y + 4), (x, y - 10))), ArtColor.Hex("#9FD8F5"), 2, 2);
    }

    // ---- signs, hint and page ----

    static void Board(ArtCanvas c)
    {
        var wood = ArtColor.Hex("#D9955A");
        c.Shaded(ArtShape.RoundRect(116, 130, 24, 44, 6), ArtColor.Shade(wood, 0.15f), 3, 3, false);
        c.Tile(10, 10, 236, 128, 24, wood, 3);
        c.Fill(ArtShape.RoundRect(22, 22, 212, 104, 16), ArtColor.Hex("#FFF6E4"));
    }

    static void DrawSign(ArtCanvas c, bool colours)
    {
        Board(c);
        if (colours)
        {
            // Four paint splats in the round's possible colours.
            for (int i = 0; i < Tints.Length; i++)
            {
                // Splats at 56, 104, 152 and 200 fill the cream panel, which spans 22 to 234; a
                // fifth tint would be centred at 248, past its edge.
                float x = 56 + i * 48, y = 74;
                var splat = ArtShape.Circle(x, y, 17).Union(ArtShape.Circle(x + 12, y - 10, 7)).Union(ArtShape.Circle(x - 11, y + 11, 6));
                c.Shaded(splat, Tints[i], 2.5f, 3);
            }
            return;
        }
        var types = Enum.GetValues<CandyType>();
        // Five shapes from 46 to 210 are centred on the 256-wide sign, and the last box ends at
        // 210 + 21 = 231, still on the panel. One more type would need a smaller step.
        for (int i = 0; i < types.Length; i++) c.Shaded(Silhouette(types[i], 46 + i * 41, 74, 42), ArtColor.Hex("#9C8E80"), 2.5f, 2);
    }

    static void DrawHint(ArtCanvas c)
    {
        HintCard(c);
        c.Shaded(Silhouette(CandyType.Candy, 58, 78, 70), Tints[0], 2.5f, 3);
        HintArrow(c, 96, 162, 78);
        // A little bear of the same colour, mouth open for it.
        LittleBear(c, 200, 80, 1, Tints[0], mouthOpen: true);
    }

    /// <summary>Shape mode's hint: a candy of one shape for a bear of another colour that thinks of that shape.</summary>
    static void DrawShapeHint(ArtCanvas c)
    {
        HintCard(c);
        // Candy and bear take different tints while candy and thought share a shape, so the
        // picture says that the shape is what counts. Keep the two tint numbers different.
        c.Shaded(Silhouette(CandyType.Lollies, 52, 84, 64), Tints[3], 2.5f, 3);
        HintArrow(c, 88, 146, 84);
        // The bear, in a colour of its own, and its thought of the same shape above it.
        LittleBear(c, 186, 124, 0.82f, Tints[2], mouthOpen: false);
        var cream = ArtColor.Hex("#FFFDF6");
        c.Shaded(ArtShape.Circle(212, 86, 5), cream, 2, 1);
        c.Shaded(ArtShape.Circle(206, 48, 32), cream, 2.5f, 2);
        c.Shaded(Silhouette(CandyType.Lollies, 206, 48, 38), ArtColor.Hex("#9C8E80"), 2, 1);
    }

    /// <summary>The hint's speech card, its tail at the bottom left.</summary>
    static void HintCard(ArtCanvas c) =>
        c.Shaded(ArtShape.RoundRect(8, 8, 240, 140, 30).Union(ArtShape.Polygon(3, (40, 140), (70, 140), (30, 170))), ArtColor.Hex("#FFFDF6"), 3, 4);

    /// <summary>
    /// The head starts at tip - 22 and the shaft ends at tip - 20, so the two overlap and join
    /// without a seam.
    /// </summary>
    static void HintArrow(ArtCanvas c, float from, float tip, float y) =>
        c.Fill(ArtShape.Polyline(7, (from, y), (tip - 20, y)).Union(ArtShape.Polygon(2, (tip - 22, y - 16), (tip, y), (tip - 22, y + 16))), ArtColor.Hex("#F29E38"));

    /// <summary>A bear's head in the hint, <paramref name="k"/> times the colour hint's size.</summary>
    static void LittleBear(ArtCanvas c, float x, float y, float k, Color fur, bool mouthOpen)
    {
        foreach (int side in new[] { -1, 1 }) c.Shaded(ArtShape.Circle(x + side * 26 * k, y - 30 * k, 12 * k), fur, 2.5f, 2, false);
        c.Shaded(ArtShape.Circle(x, y, 34 * k), fur, 2.5f, 3);
        c.Fill(ArtShape.Ellipse(x, y + 14 * k, 16 * k, 12 * k), ArtColor.Tint(fur, 0.5f));
        c.Eye(x - 13 * k, y - 6 * k, 6 * k, 0, 0.2f);
        c.Eye(x + 13 * k, y - 6 * k, 6 * k, 0, 0.2f);
        if (mouthOpen) c.Fill(ArtShape.Ellipse(x, y + 18 * k, 7 * k, 6 * k), ArtColor.Hex("#7A2E3A"));
        c.Fill(ArtShape.Ellipse(x, y + 8 * k, 5 * k, 3.5f * k), Ink);
    }

    static void DrawPage(ArtCanvas c)
    {
        const int W = 780, H = 390;
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Hex("#BFE6FA"), 200, ArtColor.Hex("#E9F7EC")));
        c.FillSoft(ArtShape.Circle(680, 52, 30), ArtColor.Hex("#FFF3B0"), 12, 0.9f);
        c.Fill(ArtShape.Circle(680, 52, 22), ArtColor.Hex("#FFE27A"));
        foreach (var (x, y) in new[] { (140f, 50f), (420f, 36f) })
            c.Fill(ArtShape.Ellipse(x, y, 46, 14).Union(ArtShape.Circle(x - 14, y - 8, 16)).Union(ArtShape.Circle(x + 14, y - 10, 20)), Color.white, 0.9f);
        // Far trees, pale; near trees at the sides, darker.
        var far = ArtColor.Desaturate(ArtColor.Hex("#7FBF7A"), 0.35f);
        ArtShape line = ArtShape.Ellipse(W / 2f, 200, W * 0.7f, 40);
        // The remainders give uneven treetops that come out the same each time: for i = 4, 148 % 5
        // = 3 puts the centre at 180 and 52 % 3 = 1 makes the radius 40.
        for (int i = 0; i < 14; i++) line = line.Union(ArtShape.Circle(i * 60 + 10, 168 + (i * 37 % 5) * 4, 34 + (i * 13 % 3) * 6));
        c.Fill(line, far);
        c.Fill(ArtShape.RoundRect(0, 190, W, H - 190, 0), ArtPaint.Vertical(190, ArtColor.Hex("#9ED36E"), H, ArtColor.Hex("#6DB552")));
        foreach (var (x, s) in new[] { (34f, 1.15f), (96f, 0.85f), (700f, 1f), (752f, 1.2f) }) Tree(c, x, 250, s);
        // The fixed seed repeats the same tufts on each run. One sequence supplies x and y in
        // turn, so a further draw inside the loop would move the tufts after it.
        var rnd = new Random(8);
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = 200 + (float)rnd.NextDouble() * 60;
            c.Fill(ArtShape.Polyline(1.6f, (x - 3, y + 4), (x, y - 3), (x + 3, y + 4)), ArtColor.Hex("#5AA546"), 0.8f);
        }
        foreach (var (x, y, col) in new[] { (180f, 236f, "#F6A5C0"), (560f, 230f, "#FFFFFF"), (640f, 244f, "#FFD85A"), (240f, 214f, "#FFFFFF") })
        {
            // 1.2566 is a fifth of a full turn in radians, so the five petals stand evenly round
            // the centre.
            for (int k = 0; k < 5; k++) c.Fill(ArtShape.Circle(x + MathF.Cos(k * 1.2566f) * 4, y + MathF.Sin(k * 1.2566f) * 4, 3), ArtColor.Hex(col));
            c.Fill(ArtShape.Circle(x, y, 2.2f), ArtColor.Hex("#F2A93B"));
        }
        // The picnic blanket the candies land on.
        const float top = 292;
        // Narrower at the top (70 to 710) than at the bottom (20 to 760), so it seems to lie flat.
        // The page's FloorY of -330 falls on row 195 + 330 / 2 = 360 here, within the blanket's
        // 292 to 386; move one and the other must follow.
        var blanket = ArtShape.Polygon(4, (70, top), (W - 70, top), (W - 20, H - 4), (20, H - 4));
        c.DropShadow(W / 2f, H - 2, W / 2f - 30, 8, 0.2f);
        c.Fill(blanket, ArtColor.Hex("#FFF6EE"));
        var red = ArtColor.Hex("#E8616B");
        for (int i = 0; i < 16; i++)
        {
            // The same fraction is taken along the top and bottom edges, so the stripes fan out
            // with the blanket: the first is 20 wide at the top and about 23 at the bottom, while
            // the one at i = 8 starts at 390 on both. The stripes run down to H and are trimmed to
            // the blanket.
            float u0 = i / 16f, u1 = (i + 0.5f) / 16f;
            var stripe = ArtShape.Polygon(0, (70 + u0 * (W - 140), top), (70 + u1 * (W - 140), top), (20 + u1 * (W - 40), H), (20 + u0 * (W - 40), H));
            c.Fill(stripe.Intersect(blanket), red, 0.55f);
        }
        for (int j = 0; j < 4; j++)
        {
            float y0 = top + j * (H - top) / 4f, y1 = y0 + (H - top) / 8f;
            c.Fill(ArtShape.RoundRect(0, y0, W, y1 - y0, 0).Intersect(blanket), red, 0.45f);
        }
        c.Stroke(blanket, ArtColor.Shade(red, 0.2f), 2.5f);
    }

    /// <summary>
    /// The tree is scaled up from its foot at ground: the crown's top is 150 * s above it, which
    /// for s = 1.2 and ground 250 is row 70. The crown is painted second, over the trunk's top.
    /// </summary>
    static void Tree(ArtCanvas c, float x, float ground, float s)
    {
        var green = ArtColor.Hex("#4E9A4A");
        c.Shaded(ArtShape.RoundRect(x - 8 * s, ground - 70 * s, 16 * s, 70 * s, 5 * s), ArtColor.Hex("#8A5E36"), 2, 3, false);
        var crown = ArtShape.Circle(x, ground - 110 * s, 40 * s).Union(ArtShape.Circle(x - 26 * s, ground - 84 * s, 28 * s)).Union(ArtShape.Circle(x + 26 * s, ground - 86 * s, 30 * s));
        c.Shaded(crown, green, 2, 6 * s);
    }
}

/*
 * Draws the pictures of the sign game in code, each on a canvas of fixed size. Pieces pairs each
 * name with its size and drawing routine, and SignLanguagePage asks the shared instance for
 * sprites by those names, so a rename has to be made in both places. The Signs table drives the
 * hand pictures here and also the page's sign list and buttons, which makes its order significant.
 * Coordinates grow downwards, and within a routine later shapes cover earlier ones.
 */
using Engine;

namespace Tressil.ActivityBook.SignLanguage;

/// <summary>Sign Language's pictures: six hand signs, the fox and its speech bubble, the place markers, a star and the meadow.</summary>
public sealed class SignLanguageArt : ArtModule
{
    public static readonly SignLanguageArt instance = new();

    public override string game => "ActivityBook.SignLanguage";

    /// <summary>The signs in value order (value = place + 1): which fingers are up, thumb first.</summary>
    public static readonly (string name, bool[] up)[] Signs =
    {
        ("SignOne", new[] { false, true, false, false, false }),
        ("SignPeace", new[] { false, true, true, false, false }),
        ("SignThree", new[] { false, true, true, true, false }),
        ("SignOpen", new[] { true, true, true, true, true }),
        ("SignThumb", new[] { true, false, false, false, false }),
        ("SignCall", new[] { true, false, false, false, true }),
    };

    static readonly Color Skin = ArtColor.Hex("#F0C39E"), Fur = ArtColor.Hex("#F08A3C");

    /// <summary>
    /// Hands take their names from Signs, so a new row there gets its picture without a change
    /// here.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var (name, up) in Signs) yield return new(name, 160, 192, c => DrawHand(c, up));
        yield return new("Fox", 256, 256, DrawFox);
        yield return new("SpeechBubble", 384, 160, DrawSpeech);
        yield return new("Marker", 64, 64, c => c.Shaded(ArtShape.Circle(32, 32, 22), ArtColor.Hex("#D8CBEF"), 3, 3));
        // The pale halo of radius 30 goes down first and shows as a ring around the disc, whose
        // radius of 22 equals the plain marker's, so the lit cue covers the marker beneath it.
        yield return new("MarkerCue", 64, 64, c => { c.Fill(ArtShape.Circle(32, 32, 30), ArtColor.Hex("#FFF27A"), 0.6f); c.Shaded(ArtShape.Circle(32, 32, 22), ArtColor.Hex("#F7A928"), 3, 3); });
        yield return new("Star", 96, 96, c => { ArtIcons.Draw(c, "Star", 4, 4, 88); ArtIcons.Sparkle(c, 78, 18, 8, Color.white); });
        yield return new("SignCard", 224, 256, DrawCard);
        yield return new("Meadow", 640, 320, DrawMeadow);
    }

    /// <summary>
    /// Joins palm, fingers and thumb into one shape before shading, so no edges show between the
    /// parts. The thumb is up[0] and finger i is up[i + 1].
    /// </summary>
    static void DrawHand(ArtCanvas c, bool[] up)
    {
        var palm = ArtShape.RoundRect(38, 92, 84, 84, 30);
        ArtShape hand = palm;
        float[] xs = { 50, 70, 90, 110 };
        // Height of each raised finger above its base at y 100: the first, 62 long, ends at y 38.
        // The (i - 1.5) * 3 term leans the tips apart, from 4.5 to the left to 4.5 to the right.
        float[] lengths = { 62, 70, 64, 50 };
        for (int i = 0; i < 4; i++)
            hand = hand.Union(up[i + 1]
                ? ArtShape.Capsule(xs[i], 100, xs[i] + (i - 1.5f) * 3, 100 - lengths[i], 10)
                : ArtShape.Capsule(xs[i], 100, xs[i], 96, 11));
        // The thumb stands up when it signs, else it folds across the palm.
        hand = hand.Union(up[0] ? ArtShape.Capsule(40, 132, 14, 92, 12) : ArtShape.Capsule(44, 136, 74, 124, 12));
        c.DropShadow(80, 182, 44, 8);
        c.Shaded(hand, Skin, 3, 6);
        // Folded fingers get a darker arc, because their short stubs would otherwise blend into
        // the palm.
        for (int i = 0; i < 4; i++)
            if (!up[i + 1]) c.Fill(ArtShape.Arc(xs[i], 100, 6, 200, 340, 2), ArtColor.Shade(Skin, 0.3f));
        c.Fill(ArtShape.RoundRect(46, 170, 68, 16, 6), ArtColor.Hex("#6CA8E8"));
    }

    static void DrawFox(ArtCanvas c)
    {
        c.DropShadow(128, 244, 70, 10);
        // The tail comes before the body, which then covers its root; the white circle sits near
        // the curve's end at (226, 120).
        c.Shaded(ArtShape.Bezier(26, (180, 220), (250, 190), (226, 120)), Fur, 3, 4);
        c.Fill(ArtShape.Circle(228, 126, 14), Color.white);
        c.Shaded(ArtShape.Ellipse(128, 190, 56, 50), Fur, 3, 6);
        c.Fill(ArtShape.Ellipse(128, 200, 30, 34), ArtColor.Hex("#FFF3E6"));
        // Mirrors one ear about the centre line x = 128: the inner base corner falls at 98 for
        // side -1 and at 158 for side 1. The head is drawn afterwards and covers the bases.
        foreach (int side in new[] { -1, 1 })
        {
            var ear = ArtShape.Polygon(6, (128 + side * 30, 70), (128 + side * 72, 18), (128 + side * 76, 88));
            c.Shaded(ear, Fur, 3, 3);
            c.Fill(ArtShape.Polygon(4, (128 + side * 44, 68), (128 + side * 68, 36), (128 + side * 68, 80)), ArtColor.Shade(Fur, 0.45f));
        }
        var head = ArtShape.Ellipse(128, 104, 72, 56).Union(ArtShape.Polygon(10, (60, 110), (128, 160), (196, 110)));
        c.Shaded(head, Fur, 3, 6);
        c.Fill(ArtShape.Polygon(10, (78, 116), (128, 160), (178, 116), (128, 128)), ArtColor.Hex("#FFF3E6"));
        c.Eye(102, 98, 9, 0.2f, 0.2f);
        c.Eye(154, 98, 9, -0.2f, 0.2f);
        c.Fill(ArtShape.Ellipse(128, 146, 10, 7), ArtColor.Hex("#3B2A22"));
        c.Mouth(128, 154, 16, 0.6f);
    }

    static void DrawSpeech(ArtCanvas c)
    {
        var bubble = ArtShape.RoundRect(8, 8, 368, 118, 44).Union(ArtShape.Polygon(4, (40, 110), (20, 152), (90, 118)));
        // The same outline grown by 4 lies under the white one and leaves an even border around
        // bubble and tail alike.
        c.Fill(bubble.Grow(4), ArtColor.Hex("#6B4E9A"));
        c.Fill(bubble, Color.white);
    }

    static void DrawCard(ArtCanvas c)
    {
        c.DropShadow(112, 246, 96, 8);
        c.Tile(8, 8, 208, 236, 36, ArtColor.Hex("#FFF6E0"), 3);
        // The line runs 12 inside the tile on all four sides, for example 20 against 8 at the left
        // and 204 against 216 at the right.
        c.Stroke(ArtShape.RoundRect(20, 20, 184, 212, 28), ArtColor.Hex("#F2B45A"), 4);
    }

    static void DrawMeadow(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Hex("#BFE6FA"), 220, ArtColor.Hex("#EAF7FF")));
        c.Fill(ArtShape.Circle(560, 60, 34), ArtColor.Hex("#FFE07A"));
        foreach (var (x, y) in new[] { (120f, 60f), (330f, 40f) })
            c.Fill(ArtShape.Circle(x, y, 24).Union(ArtShape.Circle(x + 30, y - 8, 30)).Union(ArtShape.Circle(x + 62, y, 22)), Color.white, 0.95f);
        // Both circles are centred below the 320-high canvas, so only their tops show as hills, at
        // y 220 and 240. The flowers that follow stand at y 250 to 276, on the green.
        c.Fill(ArtShape.Circle(160, 560, 340).Union(ArtShape.Circle(520, 600, 360)), ArtColor.Hex("#8CCB5E"));
        foreach (var (x, y) in new[] { (60f, 270f), (250f, 250f), (420f, 262f), (590f, 276f) })
            ArtIcons.Draw(c, "Flower", x - 16, y - 16, 32);
    }
}

/*
 * Draws the card pictures in code, as flat shapes on a 180 by 252 canvas. Pieces pairs each
 * picture name with its size and a drawing callback, and the scene fetches a finished picture by
 * name through the shared instance. DrawFace splits a card value into suit and rank, then builds
 * the face from Suit, the rank labels and the Pips table. DrawBack and DrawSpace draw the two
 * pictures that have no value.
 */
using Engine;

namespace Tressil;

/// <summary>The card game's pictures: the 52 faces indexed by card value (suit = value / 13, rank = value % 13, 0 the ace), the back and the empty slot.</summary>
public sealed class PyramidSolitaireArt : ArtModule
{
    /// <summary>
    /// Static fields are set in the order they are written, so this object is constructed before
    /// Ranks, the colours and Pips hold anything. Drawing has to wait for the callbacks and must
    /// not happen in a constructor.
    /// </summary>
    public static readonly PyramidSolitaireArt instance = new();

    public override string game => "PyramidSolitaire";

    const int W = 180, H = 252;
    static readonly string[] Ranks = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };
    /// <summary>
    /// The order is the suit number, value / 13, and has to agree with the cases in Suit and with
    /// the red ink for 1 and 2 in DrawFace.
    /// </summary>
    public static readonly string[] Suits = { "Spades", "Hearts", "Diamonds", "Clubs" };
    static readonly Color Red = ArtColor.Hex("#D6344A"), Black = ArtColor.Hex("#263040"), Paper = ArtColor.Hex("#FBF8F1"),
        Back = ArtColor.Hex("#3F6FC4"), Gold = ArtColor.Hex("#F2C14E");

    /// <summary>
    /// The scene builds its face list with this same method, so the two sides agree on names
    /// "Card0" to "Card51". The invariant culture keeps the digits the same under all language
    /// settings.
    /// </summary>
    public static string CardName(int value) => "Card" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override IEnumerable<Piece> Pieces()
    {
        // The copy into value matters: a for loop has one v for all its lambdas, so a callback run
        // after the loop would otherwise see 52 instead of its own card.
        for (int v = 0; v < 52; v++) { int value = v; yield return new(CardName(value), W, H, c => DrawFace(c, value)); }
        yield return new("CardBack", W, H, DrawBack);
        yield return new("Space", W, H, DrawSpace);
    }

    /// <summary>
    /// Builds a suit mark centred on (cx, cy), with parts placed as fractions of s so that one
    /// outline serves the corner, pip, court and ace sizes. Y grows downwards, so a plus on cy
    /// moves a part lower.
    /// </summary>
    static ArtShape Suit(int suit, float cx, float cy, float s)
    {
        switch (suit)
        {
            case 1:
                // Two round lobes over a triangle pointing down. At s = 100 the lobes sit 24
                // either side of the centre with radius 27, so they overlap in the middle and
                // leave no gap.
                return ArtShape.Circle(cx - s * 0.24f, cy - s * 0.14f, s * 0.27f).Union(ArtShape.Circle(cx + s * 0.24f, cy - s * 0.14f, s * 0.27f))
                    .Union(ArtShape.Polygon(s * 0.03f, (cx - s * 0.47f, cy - s * 0.04f), (cx + s * 0.47f, cy - s * 0.04f), (cx, cy + s * 0.5f)));
            case 2:
                return ArtShape.Polygon(s * 0.04f, (cx, cy - s * 0.5f), (cx + s * 0.36f, cy), (cx, cy + s * 0.5f), (cx - s * 0.36f, cy));
            case 0:
                // The heart's build turned over, point upwards, with a second small triangle as
                // the stem.
                return ArtShape.Circle(cx - s * 0.24f, cy + s * 0.1f, s * 0.25f).Union(ArtShape.Circle(cx + s * 0.24f, cy + s * 0.1f, s * 0.25f))
                    .Union(ArtShape.Polygon(s * 0.03f, (cx - s * 0.46f, cy + s * 0.02f), (cx + s * 0.46f, cy + s * 0.02f), (cx, cy - s * 0.5f)))
                    .Union(ArtShape.Polygon(s * 0.02f, (cx, cy + s * 0.1f), (cx + s * 0.16f, cy + s * 0.5f), (cx - s * 0.16f, cy + s * 0.5f)));
            // Clubs, suit 3, and any other number that reaches here.
            default:
                return ArtShape.Circle(cx, cy - s * 0.24f, s * 0.22f).Union(ArtShape.Circle(cx - s * 0.25f, cy + s * 0.08f, s * 0.22f))
                    .Union(ArtShape.Circle(cx + s * 0.25f, cy + s * 0.08f, s * 0.22f))
                    .Union(ArtShape.Polygon(s * 0.02f, (cx, cy), (cx + s * 0.16f, cy + s * 0.5f), (cx - s * 0.16f, cy + s * 0.5f)));
        }
    }

    // Pip positions on the card's face for ranks 2..10, as fractions of the inner area.
    static readonly (float x, float y)[][] Pips =
    {
        new[] { (0.5f, 0.15f), (0.5f, 0.85f) },
        new[] { (0.5f, 0.15f), (0.5f, 0.5f), (0.5f, 0.85f) },
        new[] { (0.2f, 0.15f), (0.8f, 0.15f), (0.2f, 0.85f), (0.8f, 0.85f) },
        new[] { (0.2f, 0.15f), (0.8f, 0.15f), (0.5f, 0.5f), (0.2f, 0.85f), (0.8f, 0.85f) },
        new[] { (0.2f, 0.15f), (0.8f, 0.15f), (0.2f, 0.5f), (0.8f, 0.5f), (0.2f, 0.85f), (0.8f, 0.85f) },
        new[] { (0.2f, 0.15f), (0.8f, 0.15f), (0.5f, 0.32f), (0.2f, 0.5f), (0.8f, 0.5f), (0.2f, 0.85f), (0.8f, 0.85f) },
        new[] { (0.2f, 0.15f), (0.8f, 0.15f), (0.5f, 0.32f), (0.2f, 0.5f), (0.8f, 0.5f), (0.5f, 0.68f), (0.2f, 0.85f), (0.8f, 0.85f) },
        new[] { (0.2f, 0.12f), (0.8f, 0.12f), (0.2f, 0.37f), (0.8f, 0.37f), (0.5f, 0.5f), (0.2f, 0.63f), (0.8f, 0.63f), (0.2f, 0.88f), (0.8f, 0.88f) },
        new[] { (0.2f, 0.12f), (0.8f, 0.12f), (0.5f, 0.25f), (0.2f, 0.37f), (0.8f, 0.37f), (0.2f, 0.63f), (0.8f, 0.63f), (0.5f, 0.75f), (0.2f, 0.88f), (0.8f, 0.88f) },
    };

    static void DrawFace(ArtCanvas c, int value)
    {
        // For example, value 25 gives suit 1 and rank 12, the king of hearts.
        int suit = value / 13, rank = value % 13;
        var ink = suit is 1 or 2 ? Red : Black;
        c.Tile(6, 6, W - 12, H - 12, 16, Paper, 3);
        // Corner indices: large rank and a small suit, the same turned at the bottom right.
        string label = Ranks[rank];
        float lh = 34, lw = label.Length == 2 ? 8 : 7;
        // Only "10" has two characters; it is drawn at 34 * 0.8 = 27.2 instead of 34, which keeps
        // it narrower in the corner.
        var corner = (label.Length == 2 ? ArtGlyphs.Text(label, 34, 36, lh * 0.8f, lw) : ArtGlyphs.Text(label, 34, 36, lh, lw)).Union(Suit(suit, 34, 74, 24));
        c.Fill(corner, ink);
        // A half turn about the card's centre takes the label from (34, 36) to (146, 216).
        c.Fill(corner.Rotate(180, W / 2f, H / 2f), ink);
        if (rank == 0)
        {
            c.Shaded(Suit(suit, W / 2f, H / 2f, 84), ink, 3, 6);
        }
        else if (rank < 10)
        {
            // The pip area is 64 wide and 168 high, inset to clear the corner labels. A pip at
            // (0.2, 0.15) lands on (70.8, 67.2).
            float x0 = 58, y0 = 42, w = W - 116, h = H - 84;
            // Rank 0 was handled above, so rank 1, the two, reads row 0 and rank 9, the ten, reads
            // row 8.
            foreach (var (px, py) in Pips[rank - 1])
            {
                var pip = Suit(suit, x0 + px * w, y0 + py * h, 25);
                // Pips in the lower half are turned upside down about their own centre, so they
                // keep their place. The limit of 0.55 leaves the middle row at 0.5 upright.
                c.Fill(py > 0.55f ? pip.Rotate(180, x0 + px * w, y0 + py * h) : pip, ink);
            }
        }
        else
        {
            // Court cards: a framed panel with a crowned letter.
            var panel = ArtShape.RoundRect(44, 52, W - 88, H - 104, 12);
            c.Fill(panel, ArtColor.Tint(ink, 0.85f));
            c.Stroke(panel, ArtColor.Tint(ink, 0.4f), 3);
            // Moves the letter to y = 140, below the middle, to make room for the crown, whose
            // tallest point is then at 60, inside the panel that starts at 52.
            float cy = H / 2f + 14;
            var crown = ArtShape.Polygon(3, (W / 2f - 30, cy - 40), (W / 2f - 34, cy - 72), (W / 2f - 14, cy - 56), (W / 2f, cy - 80), (W / 2f + 14, cy - 56), (W / 2f + 34, cy - 72), (W / 2f + 30, cy - 40));
            c.Shaded(crown, Gold, 2, 3);
            c.Shaded(ArtGlyphs.Text(Ranks[rank], W / 2f, cy, 56, 11), ink, 2, 3, false);
            c.Fill(Suit(suit, W / 2f, cy + 50, 22), ink);
        }
    }

    static void DrawBack(ArtCanvas c)
    {
        c.Tile(6, 6, W - 12, H - 12, 16, Paper, 3);
        var inner = ArtShape.RoundRect(18, 18, W - 36, H - 36, 10);
        c.Fill(inner, ArtPaint.Linear(18, 18, ArtColor.Tint(Back, 0.15f), W - 18, H - 18, ArtColor.Shade(Back, 0.15f)));
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 8; x++)
            {
                // Odd rows shift by 11, half the step of 22, which staggers the diamonds.
                float px = 18 + x * 22 + (y % 2) * 11, py = 18 + y * 22;
                // The grid starts on the panel's corner and runs past its right and bottom edges,
                // so each diamond is cut to the panel shrunk by 4.
                c.Fill(ArtShape.Polygon(0, (px, py - 7), (px + 6, py), (px, py + 7), (px - 6, py)).Intersect(inner.Grow(-4)), ArtColor.Tint(Back, 0.3f), 0.7f);
            }
        c.Shaded(ArtShape.Circle(W / 2f, H / 2f, 30), Gold, 3, 4);
        c.Fill(ArtShape.Regular(W / 2f, H / 2f + 1, 18, 5, 1, -90, 0.48f), ArtColor.Tint(Gold, 0.5f));
    }

    static void DrawSpace(ArtCanvas c)
    {
        var slot = ArtShape.RoundRect(8, 8, W - 16, H - 16, 16);
        c.Fill(slot, Color.white, 0.08f);
        // A dashed edge: the ring cut by rotated bars.
        var ring = slot.Ring(4);
        // Each of the 24 wedges starts 15 degrees after the last and spans 7.5, so dash and gap
        // take equal angles. The length of 400 only has to reach past the corners, about 155 from
        // the centre.
        for (int i = 0; i < 24; i++)
            c.Fill(ring.Intersect(ArtShape.Polygon(0, (W / 2f, H / 2f), (W / 2f + 400 * MathF.Cos(i * MathF.PI / 12), H / 2f + 400 * MathF.Sin(i * MathF.PI / 12)),
                (W / 2f + 400 * MathF.Cos((i + 0.5f) * MathF.PI / 12), H / 2f + 400 * MathF.Sin((i + 0.5f) * MathF.PI / 12)))), Color.white, 0.7f);
    }
}

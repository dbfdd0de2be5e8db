/*
 * Draws named symbols, coins, sparkles and answer marks onto a canvas the caller supplies. Draw
 * takes the symbol's colour from a shared table, then builds its outline from simple shapes placed
 * as fractions of the square's side around its centre. Overlapping pieces of one colour are united
 * before shading so that they get a single outline, while details are painted afterwards on top.
 * Coin, Sparkle and Mark stand apart from the table and work from a centre and radius instead of a
 * square.
 */
using Engine;

namespace Tressil;

/// <summary>Small symbols more than one game draws (memory tiles, children's boards, pick-ups), each filling a square.</summary>
public static class ArtIcons
{
    /// <summary>
    /// A new symbol needs an entry here, a colour under the same name, and a case in Draw; without
    /// the case it would come out as a cloud in its own colour.
    /// </summary>
    public static readonly string[] names =
    {
        "Star", "Heart", "Moon", "Leaf", "Drop", "Sun", "Flower", "Fish", "Crown", "Note", "Bolt", "Bell", "Apple", "Diamond", "Mushroom", "Cloud",
    };

    /// <summary>
    /// Both ColourOf and Draw index this table directly, so a name missing from it throws
    /// KeyNotFoundException.
    /// </summary>
    static readonly Dictionary<string, Color> colours = new()
    {
        ["Star"] = ArtColor.Hex("#F5C542"),
        ["Heart"] = ArtColor.Hex("#E8505B"),
        ["Moon"] = ArtColor.Hex("#F2D479"),
        ["Leaf"] = ArtColor.Hex("#5DBB63"),
        ["Drop"] = ArtColor.Hex("#4AA8E8"),
        ["Sun"] = ArtColor.Hex("#F59E2E"),
        ["Flower"] = ArtColor.Hex("#E874B8"),
        ["Fish"] = ArtColor.Hex("#3FB7B0"),
        ["Crown"] = ArtColor.Hex("#F0B429"),
        ["Note"] = ArtColor.Hex("#8E6BE0"),
        ["Bolt"] = ArtColor.Hex("#F7D038"),
        ["Bell"] = ArtColor.Hex("#E89B3C"),
        ["Apple"] = ArtColor.Hex("#E2483D"),
        ["Diamond"] = ArtColor.Hex("#58C7E8"),
        ["Mushroom"] = ArtColor.Hex("#D9473F"),
        ["Cloud"] = ArtColor.Hex("#9FC6EA"),
    };

    public static Color ColourOf(string name) => colours[name];

    /// <summary>Draws the named symbol in the square at (x, y) of side <paramref name="s"/>.</summary>
    public static void Draw(ArtCanvas c, string name, float x, float y, float s)
    {
        // The outline is 3.5% of the side but at least 2, a floor that applies below a side of
        // about 57.
        float cx = x + s / 2, cy = y + s / 2, o = MathF.Max(2, s * 0.035f);
        // The lookup comes before any painting, so an unknown name throws and leaves the canvas
        // untouched.
        var col = colours[name];
        switch (name)
        {
            // With a point at the top, a five-pointed star reaches its full radius upwards but
            // about 0.81 of it downwards. Lowering the centre by 0.03 s evens this out: roughly
            // 0.37 s above the middle and 0.35 s below.
            case "Star": c.Shaded(ArtShape.Regular(cx, cy + s * 0.03f, s * 0.4f, 5, s * 0.04f, -90, 0.48f), col, o); break;
            case "Heart":
                {
                    // Two circles make the lobes and a downward triangle the point; the triangle's
                    // top edge runs through the circles, so no notch is left at the sides.
                    var h = ArtShape.Circle(cx - s * 0.16f, cy - s * 0.1f, s * 0.2f).Union(ArtShape.Circle(cx + s * 0.16f, cy - s * 0.1f, s * 0.2f))
                        .Union(ArtShape.Polygon(s * 0.03f, (cx - s * 0.33f, cy - s * 0.02f), (cx + s * 0.33f, cy - s * 0.02f), (cx, cy + s * 0.32f)));
                    c.Shaded(h, col, o); break;
                }
            // The circle cut away is smaller and shifted up and to the right, so the crescent is
            // thickest at the lower left, about 0.28 s.
            case "Moon": c.Shaded(ArtShape.Circle(cx, cy, s * 0.36f).Subtract(ArtShape.Circle(cx + s * 0.18f, cy - s * 0.12f, s * 0.3f)), col, o); break;
            case "Leaf":
                {
                    var leaf = ArtShape.Circle(cx - s * 0.12f, cy + s * 0.12f, s * 0.34f).Intersect(ArtShape.Circle(cx + s * 0.12f, cy - s * 0.12f, s * 0.34f));
                    c.Shaded(leaf, col, o);
                    c.Fill(ArtShape.Capsule(cx - s * 0.3f, cy + s * 0.3f, cx + s * 0.16f, cy - s * 0.16f, s * 0.02f), ArtColor.Shade(col, 0.35f)); break;
                }
            case "Drop":
                c.Shaded(ArtShape.Circle(cx, cy + s * 0.12f, s * 0.25f).Union(ArtShape.Polygon(s * 0.02f, (cx - s * 0.22f, cy + s * 0.04f), (cx, cy - s * 0.38f), (cx + s * 0.22f, cy + s * 0.04f))), col, o); break;
            case "Sun":
                {
                    // A ten-pointed star serves as the rays. Its inner corners lie at 0.7 * 0.44
                    // s, about 0.31 s, outside the 0.24 s disc, so a band of the ray colour stays
                    // visible round the disc.
                    var rays = ArtShape.Regular(cx, cy, s * 0.44f, 10, s * 0.03f, -90, 0.7f);
                    c.Shaded(rays, ArtColor.Shade(col, 0.05f), o);
                    c.Shaded(ArtShape.Circle(cx, cy, s * 0.24f), ArtColor.Tint(col, 0.25f), o); break;
                }
            case "Flower":
                {
                    // The first petal is also the pattern for the other four, turned about the
                    // flower's centre by 72 degrees at a time; the loop starts at 1 because petal
                    // 0 is already there. The petals stop 0.07 s short of the centre, and the 0.12
                    // s disc painted last closes that hole.
                    ArtShape petals = ArtShape.Circle(cx, cy - s * 0.22f, s * 0.15f);
                    for (int i = 1; i < 5; i++) petals = petals.Union(ArtShape.Circle(cx, cy - s * 0.22f, s * 0.15f).Rotate(i * 72, cx, cy));
                    c.Shaded(petals, col, o);
                    c.Shaded(ArtShape.Circle(cx, cy, s * 0.12f), ArtColor.Hex("#F7C948"), o); break;
                }
            case "Fish":
                {
                    // The fish faces right: the tail's tip at -0.2 s lies inside the body, whose
                    // left end is at -0.24 s, so the union has no gap. It is a side view, hence
                    // the single eye.
                    var body = ArtShape.Ellipse(cx + s * 0.06f, cy, s * 0.3f, s * 0.2f)
                        .Union(ArtShape.Polygon(s * 0.03f, (cx - s * 0.2f, cy), (cx - s * 0.4f, cy - s * 0.18f), (cx - s * 0.4f, cy + s * 0.18f)));
                    c.Shaded(body, col, o);
                    c.Eye(cx + s * 0.2f, cy - s * 0.04f, s * 0.07f, 0.4f); break;
                }
            case "Crown":
                {
                    // The points follow the rim in order from the bottom left over the three peaks
                    // to the bottom right, and the closing edge forms the base. A peak added out
                    // of order would make the outline cross itself.
                    var crown = ArtShape.Polygon(s * 0.03f, (cx - s * 0.36f, cy + s * 0.24f), (cx - s * 0.38f, cy - s * 0.2f), (cx - s * 0.16f, cy),
                        (cx, cy - s * 0.3f), (cx + s * 0.16f, cy), (cx + s * 0.38f, cy - s * 0.2f), (cx + s * 0.36f, cy + s * 0.24f));
                    c.Shaded(crown, col, o);
                    c.Fill(ArtShape.Circle(cx, cy + s * 0.1f, s * 0.06f), ArtColor.Hex("#E8505B")); break;
                }
            case "Note":
                {
                    var note = ArtShape.Ellipse(cx - s * 0.14f, cy + s * 0.24f, s * 0.14f, s * 0.11f).Union(ArtShape.Capsule(cx - s * 0.02f, cy + s * 0.22f, cx - s * 0.02f, cy - s * 0.34f, s * 0.04f))
                        .Union(ArtShape.Polygon(s * 0.02f, (cx - s * 0.02f, cy - s * 0.36f), (cx + s * 0.26f, cy - s * 0.2f), (cx + s * 0.26f, cy - s * 0.08f), (cx - s * 0.02f, cy - s * 0.22f)));
                    c.Shaded(note, col, o); break;
                }
            case "Bolt":
                // The corners go round the zigzag in order, down the left side and back up the
                // right.
                c.Shaded(ArtShape.Polygon(s * 0.02f, (cx + s * 0.06f, cy - s * 0.42f), (cx - s * 0.24f, cy + s * 0.06f), (cx - s * 0.02f, cy + s * 0.06f),
                    (cx - s * 0.1f, cy + s * 0.42f), (cx + s * 0.24f, cy - s * 0.08f), (cx + s * 0.02f, cy - s * 0.08f)), col, o); break;
            case "Bell":
                {
                    var bell = ArtShape.Circle(cx, cy - s * 0.08f, s * 0.24f).Union(ArtShape.Polygon(s * 0.03f, (cx - s * 0.24f, cy - s * 0.06f), (cx + s * 0.24f, cy - s * 0.06f), (cx + s * 0.34f, cy + s * 0.24f), (cx - s * 0.34f, cy + s * 0.24f)));
                    // The clapper is painted before the bell, so the bell's lower edge lies on top
                    // where they meet.
                    c.Shaded(ArtShape.Circle(cx, cy + s * 0.32f, s * 0.08f), ArtColor.Shade(col, 0.2f), o);
                    c.Shaded(bell, col, o); break;
                }
            case "Apple":
                {
                    c.Fill(ArtShape.Capsule(cx, cy - s * 0.22f, cx + s * 0.04f, cy - s * 0.38f, s * 0.03f), ArtColor.Hex("#6B4A2E"));
                    // The two circles overlap around the centre line and leave a shallow dip
                    // between them at the top, where the stem stands.
                    c.Shaded(ArtShape.Circle(cx - s * 0.13f, cy + s * 0.04f, s * 0.26f).Union(ArtShape.Circle(cx + s * 0.13f, cy + s * 0.04f, s * 0.26f)), col, o);
                    c.Shaded(ArtShape.Ellipse(cx + s * 0.14f, cy - s * 0.3f, s * 0.12f, s * 0.06f).Rotate(-25, cx + s * 0.14f, cy - s * 0.3f), ArtColor.Hex("#5DBB63"), o * 0.7f, -1, false); break;
                }
            case "Diamond":
                {
                    var gem = ArtShape.Polygon(s * 0.02f, (cx - s * 0.36f, cy - s * 0.1f), (cx - s * 0.2f, cy - s * 0.3f), (cx + s * 0.2f, cy - s * 0.3f), (cx + s * 0.36f, cy - s * 0.1f), (cx, cy + s * 0.36f));
                    c.Shaded(gem, col, o);
                    c.Fill(ArtShape.Polygon(0, (cx - s * 0.2f, cy - s * 0.1f), (cx + s * 0.2f, cy - s * 0.1f), (cx, cy + s * 0.3f)), ArtColor.Tint(col, 0.3f), 0.6f); break;
                }
            case "Mushroom":
                c.Shaded(ArtShape.RoundRect(cx - s * 0.11f, cy - s * 0.02f, s * 0.22f, s * 0.34f, s * 0.08f), ArtColor.Hex("#F3E6D0"), o);
                // Subtracting a rectangle that starts just below the middle cuts the ellipse flat,
                // which gives the cap its straight underside. The cap is shaded after the stem, so
                // it covers the stem's top.
                var cap = ArtShape.Ellipse(cx, cy - s * 0.04f, s * 0.38f, s * 0.28f).Subtract(ArtShape.RoundRect(cx - s * 0.5f, cy + s * 0.02f, s, s, 0));
                c.Shaded(cap, col, o);
                // Positions and radii of the spots are fractions of the side, measured from the
                // centre.
                foreach (var (dx, dy, r) in new[] { (-0.18f, -0.12f, 0.06f), (0.06f, -0.22f, 0.05f), (0.2f, -0.08f, 0.05f) })
                    c.Fill(ArtShape.Circle(cx + s * dx, cy + s * dy, s * r), Color.white, 0.9f);
                break;
            // Cloud is the one name in the colour table without a case, so it is drawn here. The
            // rounded bar joins the three puffs and fills the space between them along the bottom.
            default:
                var cloud = ArtShape.Circle(cx - s * 0.16f, cy + s * 0.04f, s * 0.17f).Union(ArtShape.Circle(cx + s * 0.04f, cy - s * 0.08f, s * 0.22f))
                    .Union(ArtShape.Circle(cx + s * 0.22f, cy + s * 0.06f, s * 0.15f)).Union(ArtShape.RoundRect(cx - s * 0.32f, cy + s * 0.02f, s * 0.66f, s * 0.18f, s * 0.09f));
                c.Shaded(cloud, col, o); break;
        }
    }

    /// <summary>A coin seen face on: gold rim, inner disc and a star stamp.</summary>
    public static void Coin(ArtCanvas c, float cx, float cy, float r, float squash = 1)
    {
        var gold = ArtColor.Hex("#F5B82E");
        // Squash narrows the coin sideways and leaves its height alone, so a run of falling and
        // rising values can show it turning; 1 is the full face.
        var rim = ArtShape.Ellipse(cx, cy, r * squash, r);
        c.Shaded(rim, gold, MathF.Max(2, r * 0.08f));
        var inner = ArtShape.Ellipse(cx, cy, r * 0.72f * squash, r * 0.72f);
        c.Fill(inner, ArtColor.Shade(gold, 0.12f));
        // Taking away a copy moved down and to the right leaves a thin crescent along the upper
        // left of the inner disc, which reads as the shadow of the raised rim.
        c.Fill(inner.Subtract(inner.Offset(r * 0.08f, r * 0.08f)), ArtColor.Shade(gold, 0.3f));
        var star = ArtShape.Regular(cx, cy, r * 0.42f, 5, r * 0.04f, -90, 0.48f);
        // The star is not narrowed with the coin. At a squash of 0.5 the inner disc is 0.36 r wide
        // to each side, less than the star's radius of 0.42 r, so the star is left out from there
        // down.
        if (squash > 0.5f) c.Fill(star, ArtColor.Tint(gold, 0.35f));
        c.Fill(ArtShape.Capsule(cx - r * 0.5f * squash, cy - r * 0.2f, cx - r * 0.2f * squash, cy - r * 0.55f, r * 0.08f), Color.white, 0.7f);
    }

    /// <summary>A twinkling star: a soft glow, a four-point sparkle and a round core.</summary>
    public static void Sparkle(ArtCanvas c, float cx, float cy, float r, Color col)
    {
        // Glow, star and core must go down in this order, as each is smaller or sharper than the
        // one before and would otherwise be painted over.
        c.FillSoft(ArtShape.Circle(cx, cy, r * 0.35f), col, r * 0.6f, 0.45f);
        c.Fill(ArtShape.Regular(cx, cy, r, 4, 0, -90, 0.22f), col);
        c.Fill(ArtShape.Circle(cx, cy, r * 0.2f), Color.white);
    }

    /// <summary>The answer marks every game shows: a green disc with a tick, a red one with a cross, or a ring picking out a missed answer.</summary>
    public static void Mark(ArtCanvas c, string kind, float cx, float cy, float r)
    {
        // The ring marks an answer without covering it, so it returns before the shadow and the
        // filled disc.
        if (kind == "Selector")
        {
            var gold = ArtColor.Hex("#F5C542");
            c.FillSoft(ArtShape.Circle(cx, cy, r * 0.9f).Ring(r * 0.12f), gold, r * 0.15f, 0.5f);
            c.Fill(ArtShape.Circle(cx, cy, r * 0.88f).Ring(r * 0.12f), gold);
            return;
        }
        // Any kind other than "Selector" and "Check" becomes the red cross, without an exception,
        // so a misspelled name shows as a wrong answer.
        var col = kind == "Check" ? ArtColor.Hex("#4FC37A") : ArtColor.Hex("#E8505B");
        c.DropShadow(cx, cy + r * 0.92f, r * 0.7f, r * 0.12f);
        c.Shaded(ArtShape.Circle(cx, cy, r * 0.86f), col, MathF.Max(2, r * 0.07f));
        // The tick takes this as its full stroke width, while the cross halves it because a
        // capsule is given a radius; both come out equally thick.
        float w = r * 0.18f;
        var glyph = kind == "Check"
            ? ArtShape.Polyline(w, (cx - r * 0.38f, cy + r * 0.02f), (cx - r * 0.1f, cy + r * 0.3f), (cx + r * 0.4f, cy - r * 0.28f))
            : ArtShape.Capsule(cx - r * 0.3f, cy - r * 0.3f, cx + r * 0.3f, cy + r * 0.3f, w / 2).Union(ArtShape.Capsule(cx + r * 0.3f, cy - r * 0.3f, cx - r * 0.3f, cy + r * 0.3f, w / 2));
        // A darker copy 0.05 r lower goes under the white glyph as its shadow, so it has to be
        // painted first.
        c.Fill(glyph.Offset(0, r * 0.05f), ArtColor.Shade(col, 0.4f), 0.6f);
        c.Fill(glyph, Color.white);
    }
}

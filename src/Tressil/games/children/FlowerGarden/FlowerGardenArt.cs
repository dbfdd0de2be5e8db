/*
 * Draws the garden game's pictures in code, from shapes and fixed colours. Pieces lists them by
 * name and size, each with the method that paints it, and the scene fetches them by those names
 * through instance. Soils and flowers are known by their index, which ties together the name
 * arrays, the colour arrays and the cases of DrawFlower. DrawPacket reuses DrawFlower, so a change
 * to a flower also shows on its seed packet.
 */
using Engine;

namespace Tressil;

/// <summary>The garden game's pictures: a soil plot per soil type (dry and watered), seed buttons, the flowers they grow, a sprout, the watering can and the water need drop.</summary>
public sealed class FlowerGardenArt : ArtModule
{
    public static readonly FlowerGardenArt instance = new();

    public override string game => "FlowerGarden";

    /// <summary>Soil names in the order of the game's soil types (LOAM 0 .. SAND 5).</summary>
    public static readonly string[] Soils = { "Loam", "Chalk", "Clay", "Silt", "Peat", "Sand" };
    /// <summary>
    /// The index is shared: it chooses the case in DrawFlower, the tone in DrawPacket and, in the
    /// scene, the seed button and growth animation. A new name needs an entry in each of them.
    /// </summary>
    public static readonly string[] Flowers = { "Tulip", "Daisy", "Sunflower", "Rose", "Bluebell", "Poppy" };

    /// <summary>
    /// Same order as Soils, with one colour per name; a shorter array would fail in DrawPlot.
    /// </summary>
    static readonly Color[] SoilColours = { ArtColor.Hex("#7A5234"), ArtColor.Hex("#D9D2C3"), ArtColor.Hex("#B5643C"), ArtColor.Hex("#9A8A6E"), ArtColor.Hex("#3E2E24"), ArtColor.Hex("#E5C687") };
    static readonly Color Stem = ArtColor.Hex("#4E9A4A"), Can = ArtColor.Hex("#4AA8E8"), Water = ArtColor.Hex("#5BC0F0");

    protected override IEnumerable<Piece> Pieces()
    {
        for (int i = 0; i < Soils.Length; i++)
        {
            // A copy per turn, because a for loop has one shared variable: painters run after the
            // loop moved on would otherwise see a later index.
            int s = i;
            yield return new("Soil" + Soils[s], 256, 160, c => DrawPlot(c, s, false));
            yield return new("Soil" + Soils[s] + "Wet", 256, 160, c => DrawPlot(c, s, true));
        }
        for (int i = 0; i < Flowers.Length; i++)
        {
            int f = i;
            yield return new(Flowers[f], 160, 256, c => DrawFlower(c, f), 0.5f, 0);
            yield return new("Seed" + Flowers[f], 160, 192, c => DrawPacket(c, f));
        }
        yield return new("Sprout", 128, 128, DrawSprout, 0.5f, 0);
        yield return new("WateringCan", 256, 192, DrawCan);
        yield return new("WaterDrop", 96, 128, c => { ArtIcons.Draw(c, "Drop", 0, 16, 96); });
    }

    /// <summary>
    /// The wet picture repeats the dry one in a darker tone and adds puddles, so the two can be
    /// swapped without the plot changing shape.
    /// </summary>
    static void DrawPlot(ArtCanvas c, int soil, bool wet)
    {
        var col = wet ? ArtColor.Shade(SoilColours[soil], 0.28f) : SoilColours[soil];
        c.DropShadow(128, 140, 116, 12);
        var plot = ArtShape.RoundRect(12, 24, 232, 116, 36);
        c.Shaded(plot, col, 3, 12);
        // The seed depends on the soil alone, so the dry and wet pictures of a soil get the same
        // grains in the same places.
        var rnd = new Random(20 + soil);
        for (int i = 0; i < 22; i++)
        {
            // The three draws must keep their order or the grains move. Radii run from 2 up to 7,
            // but up to 4 for soil 5, which gives sand a finer grain.
            float x = 30 + (float)rnd.NextDouble() * 196, y = 40 + (float)rnd.NextDouble() * 86, r = 2 + (float)rnd.NextDouble() * (soil == 5 ? 2 : 5);
            var grain = soil == 1 ? ArtShape.RoundRect(x, y, r * 2.4f, r * 1.6f, r * 0.4f) : ArtShape.Ellipse(x, y, r * 1.3f, r);
            // Cutting against the plot shrunk by 6 keeps grains off the rounded edge. Soils 1 and
            // 5 are shaded instead of tinted, being the palest two.
            c.Fill(grain.Intersect(plot.Grow(-6)), soil is 1 or 5 ? ArtColor.Shade(col, 0.15f) : ArtColor.Tint(col, 0.18f), 0.9f);
        }
        // Three furrows, 30 apart, with their ends at heights 56, 86 and 116.
        for (int row = 0; row < 3; row++) c.Fill(ArtShape.Bezier(5, (40, 56 + row * 30), (128, 50 + row * 30), (216, 56 + row * 30)), ArtColor.Shade(col, 0.25f), 0.7f);
        if (wet)
        {
            c.Fill(ArtShape.Ellipse(96, 84, 34, 10).Union(ArtShape.Ellipse(172, 108, 22, 7)), ArtColor.Hex("#9FD8F5"), 0.55f);
            c.Fill(ArtShape.Capsule(80, 80, 96, 80, 2), Color.white, 0.6f);
        }
    }

    /// <summary>
    /// Paints on a canvas of 160 by 256: the stem rises from the bottom to (80, 110), and the head,
    /// painted after it, covers its tip around (80, 86).
    /// </summary>
    static void DrawFlower(ArtCanvas c, int f)
    {
        c.DropShadow(80, 248, 36, 6);
        c.Fill(ArtShape.Bezier(8, (80, 250), (72, 180), (80, 110)), Stem);
        c.Shaded(ArtShape.Ellipse(56, 190, 26, 11).Rotate(-30, 56, 190).Union(ArtShape.Ellipse(104, 206, 26, 11).Rotate(30, 104, 206)), Stem, 2, 3, false);
        float cx = 80, cy = 86;
        // Cases follow the Flowers index; 1 and 5 have none of their own and share the default.
        switch (f)
        {
            case 0:
                c.Shaded(ArtShape.Ellipse(cx, cy + 6, 30, 30).Union(ArtShape.Polygon(3, (cx - 30, cy + 6), (cx - 28, cy - 36), (cx - 10, cy - 14), (cx, cy - 40),
                    (cx + 10, cy - 14), (cx + 28, cy - 36), (cx + 30, cy + 6))), ArtColor.Hex("#E8505B"), 3, 8);
                c.Fill(ArtShape.Polygon(2, (cx - 8, cy + 20), (cx, cy - 30), (cx + 8, cy + 20)), ArtColor.Shade(ArtColor.Hex("#E8505B"), 0.18f));
                break;
            case 2:
                Petals(c, cx, cy, 14, 40, 12, ArtColor.Hex("#F7C948"));
                c.Shaded(ArtShape.Circle(cx, cy, 22), ArtColor.Hex("#7A5230"), 3, 5);
                break;
            case 3:
                {
                    var rose = ArtShape.Circle(cx, cy, 36);
                    c.Shaded(rose, ArtColor.Hex("#D6587E"), 3, 8);
                    // Each arc spans 270 degrees, and its start turns with the radius: 26 starts
                    // at 258, 16 at 228 and 7 at 201. The gaps therefore do not line up, which
                    // reads as folded petals.
                    foreach (var r in new[] { 26f, 16f, 7f }) c.Fill(ArtShape.Arc(cx, cy, r, 180 + r * 3, 450 + r * 3, 4), ArtColor.Shade(ArtColor.Hex("#D6587E"), 0.3f));
                    break;
                }
            case 4:
                foreach (var (dx, dy) in new[] { (-20f, -12f), (0f, 6f), (20f, -12f) })
                {
                    var bell = ArtShape.Circle(cx + dx, cy + dy, 16).Union(ArtShape.Polygon(3, (cx + dx - 17, cy + dy + 2), (cx + dx + 17, cy + dy + 2), (cx + dx + 22, cy + dy + 22), (cx + dx - 22, cy + dy + 22)));
                    c.Shaded(bell, ArtColor.Hex("#6A7FDB"), 3, 4);
                }
                break;
            default:
                // Index 1 gets twelve narrow petals, index 5 five broad ones that overlap.
                Petals(c, cx, cy, f == 1 ? 12 : 5, f == 1 ? 38 : 36, f == 1 ? 9 : 22, f == 1 ? ArtColor.Hex("#F7F3EA") : ArtColor.Hex("#F2663A"));
                c.Shaded(ArtShape.Circle(cx, cy, f == 1 ? 14 : 12), f == 1 ? ArtColor.Hex("#F7C948") : ArtColor.Hex("#2A2230"), 3, 3);
                break;
        }
    }

    /// <summary>
    /// Joins n copies of the top petal, turned by equal steps: with n = 5 they stand at 0, 72, 144,
    /// 216 and 288 degrees. Shading the joined shape once gives the flower head a single outline
    /// instead of one per petal.
    /// </summary>
    static void Petals(ArtCanvas c, float cx, float cy, int n, float len, float width, Color col)
    {
        ArtShape petals = ArtShape.Ellipse(cx, cy - len / 2 - 6, width, len / 2 + 4);
        for (int i = 1; i < n; i++) petals = petals.Union(ArtShape.Ellipse(cx, cy - len / 2 - 6, width, len / 2 + 4).Rotate(i * 360f / n, cx, cy));
        c.Shaded(petals, col, 3, 5);
    }

    static void DrawPacket(ArtCanvas c, int f)
    {
        // One tone per flower, by the same index, so f must stay below 6.
        var tones = new[] { "#F6D5D5", "#EEF1F5", "#FBE8A6", "#F7CFE0", "#D6DDF7", "#FAD3C4" };
        c.Tile(16, 12, 128, 168, 16, ArtColor.Hex(tones[f]), 3);
        // Cutting the band against the packet's outline keeps it within the rounded top corners.
        c.Fill(ArtShape.RoundRect(16, 12, 128, 30, 12).Intersect(ArtShape.RoundRect(16, 12, 128, 168, 16)), ArtColor.Shade(ArtColor.Hex(tones[f]), 0.15f));
        // The flower is painted full size on a canvas of its own and then halved to 80 by 128,
        // since DrawFlower works in fixed coordinates.
        var picture = new ArtCanvas(160, 256);
        DrawFlower(picture, f);
        var small = picture.ToTexture("packet").Scaled(80, 128);
        // Texture rows are read from the last to the first: y = 0 takes row 127. Without the flip
        // the flower would stand on its head.
        for (int y = 0; y < small.height; y++)
            for (int x = 0; x < small.width; x++)
                c.Plot(40 + x, 46 + y, small.GetPixel(x, small.height - 1 - y));
    }

    static void DrawSprout(ArtCanvas c)
    {
        c.Fill(ArtShape.Ellipse(64, 118, 40, 10), ArtColor.Hex("#7A5234"));
        c.Fill(ArtShape.Bezier(6, (64, 118), (60, 90), (64, 64)), Stem);
        c.Shaded(ArtShape.Ellipse(42, 62, 24, 12).Rotate(-25, 42, 62), ArtColor.Hex("#7CC25A"), 2, 3);
        c.Shaded(ArtShape.Ellipse(86, 56, 24, 12).Rotate(25, 86, 56), ArtColor.Hex("#7CC25A"), 2, 3);
    }

    static void DrawCan(ArtCanvas c)
    {
        c.DropShadow(120, 178, 80, 10);
        // The spout and handle come before the body, which then covers the ends where they join
        // it.
        c.Shaded(ArtShape.Polygon(6, (150, 100), (226, 52), (236, 64), (160, 130)), Can, 3, 4);
        c.Shaded(ArtShape.Ellipse(232, 56, 14, 20).Rotate(-30, 232, 56), ArtColor.Shade(Can, 0.1f), 3, 3);
        c.Shaded(ArtShape.Arc(92, 78, 46, 180, 360, 14), ArtColor.Shade(Can, 0.15f), 3, 3, false);
        var body = ArtShape.RoundRect(44, 70, 112, 104, 22);
        c.Shaded(body, Can, 3, 10);
        // Cut against the body so that the band ends at its sides.
        c.Fill(ArtShape.RoundRect(44, 100, 112, 14, 0).Intersect(body), ArtColor.Hex("#F5C542"));
        foreach (var (x, y) in new[] { (246f, 84f), (238f, 100f), (252f, 104f) }) c.Fill(ArtShape.Ellipse(x, y, 3, 5), Water);
    }
}

/*
 * Keeps the list of art modules and packs their pictures into one texture. Render gathers each
 * module's sprites, works out the sheet's height from their counts, then paints one background
 * band per module and centres every picture in a square cell, shrunk by Scaled when too big.
 * GamePictures.ModulesOf searches the same list, so a module left out of it is neither on the
 * default sheet nor drawn ahead.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Every game's drawn pictures, grouped by game, and one review sheet that lays them all out.</summary>
public static class ArtSheet
{
    public static IReadOnlyList<ArtModule> modules { get; } = new ArtModule[]
    {
        RuzuZozavaArt.instance,
        VadarozozOzavizArt.instance,
        ZavadezEraduzaArt.instance,
        Zarev360Art.instance,
        RudivariRizezedArt.instance,
        TailorShopArt.instance,
        DarudaZedoduzArt.instance,
        RovadevodArt.instance,
        SittingDucksArt.instance,
        SushiRecallArt.instance,
        WhosWhoArt.instance,
        PyramidSolitaireArt.instance,
        WhatsThisWordArt.instance,
        ZivezozOravoduArt.instance,
        FarmhouseFriendsArt.instance,
        FlowerGardenArt.instance,
        DotConnectArt.instance,
        ActivityBookArt.instance,
        ActivityBook.SignLanguage.SignLanguageArt.instance,
        ActivityBook.TidyTheSea.TidyTheSeaArt.instance,
        ActivityBook.ConnectTheBubbles.ConnectTheBubblesArt.instance,
        ActivityBook.FeedTheBears.FeedTheBearsArt.instance,
        ActivityBook.WordSeach.WordSearchArt.instance,
        VisualTestsArt.instance,
    };

    /// <summary>The named sprites of every game, game by game.</summary>
    public static IReadOnlyList<(string game, IReadOnlyList<(string name, Sprite sprite)> sprites)> Groups() =>
        modules.Select(m => (m.game, m.GetAll())).ToList();

    /// <summary>
    /// A sheet <paramref name="width"/> pixels wide: one band per game on alternating dark backgrounds like the
    /// shell's, its pictures side by side at most <paramref name="cell"/> pixels big.
    /// </summary>
    public static Texture2D Render(int width = 2048, int cell = 192, IEnumerable<ArtModule>? only = null)
    {
        const int gap = 12;
        var groups = (only ?? modules).Select(m => m.GetAll()).ToList();
        // With the defaults (2048 - 12) / 204 gives 9 pictures a row. The floor of 1 keeps the
        // divisions below from dividing by zero on a narrow sheet.
        int perRow = Math.Max(1, (width - gap) / (cell + gap));
        // Rounds up per module because each starts on a new row: 10 pictures at 9 a row take (10 +
        // 8) / 9 = 2 rows.
        int rows = groups.Sum(g => (g.Count + perRow - 1) / perRow);
        int height = rows * (cell + gap) + groups.Count * gap + gap;
        var sheet = new ArtCanvas(width, height);
        int y = gap, band = 0;
        foreach (var g in groups)
        {
            int bandRows = (g.Count + perRow - 1) / perRow, bandH = bandRows * (cell + gap) + gap;
            // Starts half a gap above the pictures, so each band ends exactly where the next
            // begins.
            sheet.Fill(ArtShape.RoundRect(0, y - gap / 2f, width, bandH, 0), ArtColor.Hex(band++ % 2 == 0 ? "#1A243D" : "#212C49"));
            for (int i = 0; i < g.Count; i++)
            {
                var picture = Scaled(g[i].sprite.texture, cell);
                int cx = gap + i % perRow * (cell + gap), cy = y + i / perRow * (cell + gap);
                sheet.Draw(picture, cx + (cell - picture.width) / 2, cy + (cell - picture.height) / 2);
            }
            y += bandH;
        }
        return sheet.ToTexture("ArtSheet");
    }

    static ArtCanvas Scaled(Texture2D t, int cell)
    {
        // Capped at 1: small pictures keep their size and are never enlarged.
        float k = MathF.Min(1, cell / (float)Math.Max(t.width, t.height));
        var s = k < 1 ? t.Scaled(Math.Max(1, (int)(t.width * k)), Math.Max(1, (int)(t.height * k))) : t;
        var c = new ArtCanvas(s.width, s.height);
        for (int y = 0; y < s.height; y++)
            for (int x = 0; x < s.width; x++)
            {
                // Canvas rows run down, so row y reads texture row height - 1 - y; without the
                // flip pictures would stand on their heads.
                var p = s.GetPixel(x, s.height - 1 - y);
                c.Plot(x, y, p);
            }
        return c;
    }
}

/*
 * Draws the shop game's pictures in code and offers them by name. Pieces lists each picture with
 * its name, its size and the method or lambda that paints it on an ArtCanvas; the scene asks for
 * them through instance.Get with the same names, so a piece renamed here must be renamed there
 * too. The goods take their names from Goods, and DrawGood picks the drawing by a switch on that
 * name, handing a name it has no case for to DrawMore. Shapes are painted back to front, with y
 * growing downwards, so the order of the calls decides what covers what.
 */
using Engine;

namespace Tressil;

/// <summary>The shop game's pictures: the goods on the shelf, the shelf, a price tag, the sale badge, the receipt and the wallet.</summary>
public sealed partial class ZivezozOravoduArt : ArtModule
{
    public static readonly ZivezozOravoduArt instance = new();

    public override string game => "ZivezozOravodu";

    /// <summary>The goods in the order of the item pictures.</summary>
    public static readonly string[] Goods =
    {
        "Apple", "Banana", "Bread", "Milk", "Cheese", "Carrot", "Eggs", "Juice", "Cookies", "Fish", "Tomato", "Watermelon", "Orange", "Coffee", "Cake", "Broccoli",
        "Lemon", "Lollipop", "Pear", "Honey", "Pizza", "Cereal", "Shampoo", "Umbrella", "Backpack", "Sneakers", "Headphones", "Teddy", "Lamp", "Kettle", "Football", "Watch",
        "Guitar", "Camera", "Skateboard", "Laptop", "Phone", "Suitcase", "Toaster", "Chair",
    };

    /// <summary>
    /// The goods come first, in the order of Goods, and the fixed pieces follow. Each good's name
    /// serves twice, as the name of the piece and as the value DrawGood switches on, so a new entry
    /// in Goods also needs a drawing.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        // The loop variable is new in each round, so each lambda keeps its own good even when it
        // is run after the loop has moved on.
        foreach (var g in Goods) yield return new(g, 160, 160, c => DrawGood(c, g));
        yield return new("Shelf", 512, 96, DrawShelf, 0.5f, 1);
        yield return new("PriceTag", 128, 72, c => { c.Tile(6, 8, 116, 56, 12, ArtColor.Hex("#FFF6E5"), 3); c.Fill(ArtShape.Circle(22, 36, 6), ArtColor.Hex("#C9B08A")); });
        yield return new("SaleBadge", 112, 112, c => { c.Shaded(ArtShape.Regular(56, 56, 50, 12, 3, -90, 0.82f), ArtColor.Hex("#E8505B"), 3, 5); c.Fill(ArtShape.Circle(56, 56, 30).Ring(3), Color.white, 0.8f); });
        yield return new("Receipt", 256, 384, DrawReceipt);
        yield return new("Wallet", 192, 160, DrawWallet);
        yield return new("TaxBadge", 128, 64, c => { c.Shaded(ArtShape.RoundRect(8, 10, 112, 44, 16), ArtColor.Hex("#E8505B"), 3, 4); c.Fill(ArtShape.Circle(24, 32, 5), ArtColor.Hex("#FBF8F1")); });
        yield return new("DiscountBadge", 128, 64, c => { c.Shaded(ArtShape.RoundRect(8, 10, 112, 44, 16), ArtColor.Hex("#2E9E4F"), 3, 4); c.Fill(ArtShape.Circle(24, 32, 5), ArtColor.Hex("#FBF8F1")); });
        yield return new("ReceiptPaper", 256, 512, DrawReceiptPaper);
        yield return new("ItemCard", 192, 256, c => c.Tile(6, 6, 180, 244, 26, ArtColor.Hex("#FFFDF8"), 0));
        yield return new("Tick", 96, 96, c => { c.Shaded(ArtShape.Circle(48, 48, 40), ArtColor.Hex("#3FAE5A"), 3, 4); c.Fill(ArtShape.Polyline(9, (28, 50), (42, 64), (68, 34)), Color.white); });
        yield return new("ShopWall", 64, 256, DrawWall);
    }

    static void DrawGood(ArtCanvas c, string g)
    {
        // The shadow goes down before the good, so that the good stands on it; at y 148 it lies
        // near the lower edge of the 160 high canvas.
        c.DropShadow(80, 148, 54, 7);
        switch (g)
        {
            case "Apple": ArtIcons.Draw(c, "Apple", 8, 4, 144); break;
            // The tray is painted before the icon, so that the fish lies on it instead of behind
            // it.
            case "Fish":
                c.Shaded(ArtShape.RoundRect(14, 86, 132, 54, 14), ArtColor.Hex("#F4F1EA"), 3, 5);
                ArtIcons.Draw(c, "Fish", 20, 36, 120);
                break;
            case "Banana":
                {
                    var banana = ArtShape.Arc(70, 40, 70, 30, 140, 16).Union(ArtShape.Arc(80, 30, 76, 40, 130, 18));
                    c.Shaded(banana, ArtColor.Hex("#F7D038"), 3, 5);
                    c.Fill(ArtShape.Capsule(134, 74, 146, 62, 5), ArtColor.Hex("#6B4A2E"));
                    break;
                }
            case "Bread":
                c.Shaded(ArtShape.RoundRect(18, 70, 124, 70, 30).Union(ArtShape.Ellipse(80, 72, 62, 32)), ArtColor.Hex("#D9954A"), 3, 8);
                // Three slanted cuts in a lighter tint: i moves them to x 50, 80 and 110, and each
                // ends 8 further right than it starts.
                for (int i = 0; i < 3; i++) c.Fill(ArtShape.Capsule(50 + i * 30, 58, 58 + i * 30, 84, 4), ArtColor.Tint(ArtColor.Hex("#D9954A"), 0.4f));
                break;
            // Milk and juice share one carton; the tests on g below change the colours and the
            // emblem on the band.
            case "Milk":
            case "Juice":
                {
                    var col = g == "Milk" ? ArtColor.Hex("#F4F6FA") : ArtColor.Hex("#F59E2E");
                    // The roof triangle reaches down to y 52 while the body starts at y 50, so the
                    // two overlap and join without a gap.
                    var carton = ArtShape.RoundRect(46, 50, 68, 92, 8).Union(ArtShape.Polygon(3, (46, 52), (80, 22), (114, 52)));
                    c.Shaded(carton, col, 3, 6);
                    // The band is cut with the carton's own shape, so it stays within the outline
                    // if the carton is changed.
                    c.Fill(ArtShape.RoundRect(46, 84, 68, 30, 0).Intersect(carton), g == "Milk" ? ArtColor.Hex("#4AA8E8") : ArtColor.Hex("#6CCB6A"));
                    if (g == "Milk") c.Fill(ArtShape.Ellipse(80, 99, 14, 8), Color.white);
                    else ArtIcons.Draw(c, "Leaf", 66, 86, 28);
                    c.Shaded(ArtShape.RoundRect(72, 12, 16, 14, 3), ArtColor.Hex("#E8505B"), 2, 2, false);
                    break;
                }
            case "Cheese":
                {
                    var cheese = ArtShape.Polygon(4, (20, 130), (20, 80), (140, 50), (140, 130));
                    c.Shaded(cheese, ArtColor.Hex("#F7C948"), 3, 8);
                    // The holes are cut with the cheese shrunk by 3, which keeps them off its
                    // edge. The hole at (70, 124) with radius 6 would reach y 130, the bottom of
                    // the cheese, and is cut at 127.
                    foreach (var (x, y, r) in new[] { (50f, 104f, 10f), (96f, 90f, 8f), (110f, 116f, 11f), (70f, 124f, 6f) })
                        c.Fill(ArtShape.Circle(x, y, r).Intersect(cheese.Grow(-3)), ArtColor.Shade(ArtColor.Hex("#F7C948"), 0.2f));
                    break;
                }
            case "Carrot":
                c.Shaded(ArtShape.Ellipse(58, 34, 10, 26).Rotate(-30, 58, 40).Union(ArtShape.Ellipse(80, 28, 10, 26)).Union(ArtShape.Ellipse(102, 34, 10, 26).Rotate(30, 102, 40)), ArtColor.Hex("#5DBB63"), 2, 3, false);
                c.Shaded(ArtShape.Tapered(80, 58, 80, 146, 26, 4), ArtColor.Hex("#F28A2E"), 3, 6);
                // The grooves get shorter as the carrot narrows: at y 80, 100 and 120 they run
                // from x 66 to 80, 70 to 83 and 74 to 86, so 14, 13 and 12 long.
                for (int i = 0; i < 3; i++) c.Fill(ArtShape.Capsule(66 + i * 4, 80 + i * 20, 80 + i * 3, 80 + i * 20, 1.5f), ArtColor.Shade(ArtColor.Hex("#F28A2E"), 0.3f));
                break;
            case "Eggs":
                c.Shaded(ArtShape.RoundRect(14, 90, 132, 50, 12), ArtColor.Hex("#B5A58A"), 3, 5);
                foreach (float x in new[] { 40f, 80f, 120f }) c.Shaded(ArtShape.Ellipse(x, 82, 18, 24), ArtColor.Hex("#F7F0E2"), 3, 4);
                break;
            case "Cookies":
                foreach (var (x, y) in new[] { (56f, 110f), (104f, 104f), (80f, 66f) })
                {
                    c.Shaded(ArtShape.Circle(x, y, 32), ArtColor.Hex("#D9A46A"), 3, 5);
                    // The crumbs are placed from the cookie's centre and painted in the same round
                    // as the cookie, so a cookie painted later covers the crumbs of the one it
                    // overlaps.
                    foreach (var (dx, dy) in new[] { (-10f, -8f), (8f, -12f), (4f, 10f), (-12f, 12f) }) c.Fill(ArtShape.Circle(x + dx, y + dy, 4), ArtColor.Hex("#5A3A22"));
                }
                break;
            case "Tomato":
            case "Orange":
                {
                    var col = g == "Tomato" ? ArtColor.Hex("#E8473D") : ArtColor.Hex("#F59E2E");
                    c.Shaded(ArtShape.Ellipse(80, 88, 58, g == "Tomato" ? 50 : 56), col, 3, 10);
                    c.Shaded(ArtShape.Regular(80, 40, 18, 5, 2, -90, 0.45f), ArtColor.Hex("#5DBB63"), 2, 2, false);
                    // The pores step 6 to the right each time while i % 3 moves them through y 96,
                    // 104 and 112, which gives a slanting pattern without a table of points.
                    if (g == "Orange") for (int i = 0; i < 8; i++) c.Fill(ArtShape.Circle(58 + i * 6, 96 + (i % 3) * 8, 1.6f), ArtColor.Shade(col, 0.2f));
                    break;
                }
            case "Watermelon":
                {
                    // The rectangle covers y -60 to 40 and takes away the upper half of the circle
                    // round (80, 40), leaving a half disc with its flat side up. The flesh below
                    // is cut the same way with radius 66 instead of 78, so 12 of rind shows.
                    var slice = ArtShape.Circle(80, 40, 78).Subtract(ArtShape.RoundRect(0, -60, 160, 100, 0));
                    c.Shaded(slice, ArtColor.Hex("#4E9A4A"), 3, 3);
                    var flesh = ArtShape.Circle(80, 40, 66).Subtract(ArtShape.RoundRect(0, -60, 160, 100, 0));
                    c.Fill(flesh, ArtColor.Hex("#F2636F"));
                    foreach (var (x, y) in new[] { (56f, 64f), (80f, 80f), (104f, 64f), (70f, 94f), (92f, 96f) }) c.Fill(ArtShape.Ellipse(x, y, 3, 5), ArtColor.Hex("#2A2230"));
                    break;
                }
            case "Coffee":
                {
                    var bag = ArtShape.Polygon(6, (42, 40), (118, 40), (128, 140), (32, 140));
                    c.Shaded(bag, ArtColor.Hex("#6B4A2E"), 3, 8);
                    c.Fill(ArtShape.RoundRect(36, 32, 88, 14, 4), ArtColor.Shade(ArtColor.Hex("#6B4A2E"), 0.3f));
                    c.Shaded(ArtShape.Ellipse(80, 94, 16, 22), ArtColor.Hex("#F4F1EA"), 2, 2, false);
                    c.Fill(ArtShape.Bezier(3, (80, 74), (72, 94), (80, 114)), ArtColor.Hex("#6B4A2E"));
                    break;
                }
            case "Cake":
                c.Shaded(ArtShape.RoundRect(22, 76, 116, 64, 14), ArtColor.Hex("#F5D6A8"), 3, 6);
                c.Fill(ArtShape.RoundRect(22, 96, 116, 10, 0), ArtColor.Hex("#F5A9C8"));
                // The icing comes after the cake so that its three drips hang over the side; the
                // circles are joined to the slab first and so get one common outline.
                c.Shaded(ArtShape.RoundRect(18, 62, 124, 26, 12).Union(ArtShape.Circle(40, 88, 9)).Union(ArtShape.Circle(80, 90, 9)).Union(ArtShape.Circle(120, 88, 9)), ArtColor.Hex("#F7F3EA"), 3, 4);
                c.Shaded(ArtShape.Circle(80, 50, 12), ArtColor.Hex("#E8505B"), 2, 3);
                break;
            case "Broccoli":
                c.Shaded(ArtShape.Tapered(80, 140, 80, 80, 12, 16), ArtColor.Hex("#7CC25A"), 3, 3);
                c.Shaded(ArtShape.Circle(56, 66, 28).Union(ArtShape.Circle(104, 66, 28)).Union(ArtShape.Circle(80, 44, 30)).Union(ArtShape.Circle(80, 74, 26)), ArtColor.Hex("#3F9A4A"), 3, 8);
                break;
            // The goods from "Lemon" on have no case above and are drawn by DrawMore, over the
            // shadow already painted here.
            default: DrawMore(c, g); break;
        }
    }

    static void DrawShelf(ArtCanvas c)
    {
        var wood = ArtColor.Hex("#C98B4E");
        c.FillSoft(ArtShape.RoundRect(8, 40, 496, 40, 6), Color.black, 10, 0.3f);
        c.Shaded(ArtShape.RoundRect(4, 20, 504, 28, 6), ArtColor.Tint(wood, 0.1f), 3, 4);
        // The front edge starts at y 48, where the board above it ends (20 + 28), and its darker
        // shade sets it apart from the board.
        c.Fill(ArtShape.RoundRect(4, 48, 504, 22, 4), ArtColor.Shade(wood, 0.25f));
    }

    static void DrawReceipt(ArtCanvas c)
    {
        var paper = ArtColor.Hex("#FBF8F1");
        var pts = new List<(float, float)> { (16, 12), (240, 12) };
        // Runs from right to left along the torn lower edge, carrying on from the top right corner
        // so that the outline doesn't cross itself. The 15 points go from x 240 to 240 - 14 * 16 =
        // 16, with y 372 for even i and 360 for odd i, so both ends hang down.
        for (int i = 0; i <= 14; i++) pts.Add((240 - i * 16, i % 2 == 0 ? 372f : 360f));
        var sheet = ArtShape.Polygon(2, pts.ToArray());
        c.FillSoft(sheet.Offset(4, 6), Color.black, 8, 0.3f);
        c.Fill(sheet, paper);
        // Eight rows stand for printed text, from y 60 to 270; i % 3 ends them in turn at x 150,
        // 130 and 110, so they look uneven.
        for (int i = 0; i < 8; i++) c.Fill(ArtShape.Capsule(40, 60 + i * 30, 150 - (i % 3) * 20, 60 + i * 30, 3), ArtColor.Hex("#C9C3B6"));
        c.Fill(ArtShape.Capsule(40, 320, 216, 320, 2), ArtColor.Hex("#8E8677"));
    }

    static void DrawWallet(ArtCanvas c)
    {
        var leather = ArtColor.Hex("#8A5E36");
        c.DropShadow(96, 150, 80, 8);
        // Painted before the leather, which covers it from y 44 on, so a strip 20 high sticks out
        // of the wallet.
        c.Shaded(ArtShape.RoundRect(34, 24, 96, 70, 8), ArtColor.Hex("#6CCB6A"), 2, 3);
        c.Shaded(ArtShape.RoundRect(16, 44, 160, 100, 22), leather, 3, 10);
        c.Shaded(ArtShape.RoundRect(110, 72, 74, 44, 16), ArtColor.Shade(leather, 0.1f), 3, 4, false);
        c.Shaded(ArtShape.Circle(140, 94, 8), ArtColor.Hex("#F2C14E"), 2, 2, false);
    }
}

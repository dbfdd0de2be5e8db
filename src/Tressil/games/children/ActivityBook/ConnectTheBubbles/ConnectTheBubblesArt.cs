using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>Connect the Bubbles' pictures: the start bubble and its arrow, the numbered bubble, each drawing's faint guide, the sky page.</summary>
public sealed class ConnectTheBubblesArt : ArtModule
{
    public static readonly ConnectTheBubblesArt instance = new();

    public override string game => "ActivityBook.ConnectTheBubbles";

    /// <summary>A guide is drawn at this fraction of the drawing frame.</summary>
    public const float GuideScale = 0.5f;

    static readonly Color Line = ArtColor.Hex("#6B4E9A");

    static readonly Dictionary<string, Color> Paper = new()
    {
        ["Star"] = ArtColor.Hex("#FFE9A0"),
        ["Heart"] = ArtColor.Hex("#FFC7D1"),
        ["House"] = ArtColor.Hex("#FFD9B0"),
        ["Fish"] = ArtColor.Hex("#BFE6FA"),
        ["Tree"] = ArtColor.Hex("#C9EBB5"),
    };

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("BigBubble", 160, 160, c => DrawBubble(c, 80, 70, ArtColor.Hex("#F2636F")));
        yield return new("Bubble", 112, 112, c => DrawBubble(c, 56, 48, ArtColor.Hex("#4AA8E8")));
        yield return new("Arrow", 96, 48, c => c.Shaded(ArtShape.Polygon(4, (8, 16), (56, 16), (56, 4), (90, 24), (56, 44), (56, 32), (8, 32)), ArtColor.Hex("#F7C948"), 3, 3));
        foreach (var (name, points) in BubbleDrawings.All)
            yield return new("Guide" + name, (int)(BubbleDrawings.Size.x * GuideScale), (int)(BubbleDrawings.Size.y * GuideScale), c => DrawGuide(c, name, points));
        yield return new("SkyPage", 640, 320, DrawSky);
    }

    static void DrawBubble(ArtCanvas c, float centre, float r, Color col)
    {
        var ball = ArtShape.Circle(centre, centre, r);
        c.Fill(ball, ArtPaint.Radial(centre - r * 0.3f, centre - r * 0.35f, r * 1.3f, ArtColor.Tint(col, 0.55f), col));
        c.Stroke(ball, ArtColor.Shade(col, 0.25f), 4);
        c.Fill(ArtShape.Arc(centre, centre, r * 0.72f, 200, 250, r * 0.14f), Color.white, 0.85f);
    }

    /// <summary>
    /// Where a drawing's point lies on its guide picture, in the picture's pixels (y down). The picture has the
    /// drawing frame's proportions, so the guide stretched over the frame lies under the pieces.
    /// </summary>
    public static (float x, float y) GuidePoint(Vector2 p) =>
        ((BubbleDrawings.Size.x / 2 + p.x) * GuideScale, (BubbleDrawings.Size.y / 2 - p.y) * GuideScale);

    static void DrawGuide(ArtCanvas c, string name, Vector2[] points)
    {
        var at = points.Select(GuidePoint).ToArray();
        var shape = ArtShape.Polygon(2, at);
        c.Fill(shape, Paper[name], 0.9f);
        // Dashes along the outline show where the pieces will go.
        for (int i = 0; i < at.Length; i++)
        {
            var (ax, ay) = at[i];
            var (bx, by) = at[(i + 1) % at.Length];
            float len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
            for (float d = 0; d < len; d += 16)
            {
                float t0 = d / len, t1 = Math.Min(1, (d + 8) / len);
                c.Fill(ArtShape.Capsule(ax + (bx - ax) * t0, ay + (by - ay) * t0, ax + (bx - ax) * t1, ay + (by - ay) * t1, 2), Line, 0.45f);
            }
        }
    }

    static void DrawSky(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Hex("#FDE7F0"), 320, ArtColor.Hex("#E2F1FF")));
        var rnd = new Random(5);
        for (int i = 0; i < 12; i++)
        {
            float x = (float)rnd.NextDouble() * 640, y = (float)rnd.NextDouble() * 320, r = 6 + (float)rnd.NextDouble() * 14;
            c.Stroke(ArtShape.Circle(x, y, r), Color.white, 3, 0.7f);
        }
        foreach (var (x, y) in new[] { (40f, 40f), (600f, 40f), (40f, 280f), (600f, 280f) }) ArtIcons.Sparkle(c, x, y, 14, ArtColor.Hex("#F7C948"));
    }
}

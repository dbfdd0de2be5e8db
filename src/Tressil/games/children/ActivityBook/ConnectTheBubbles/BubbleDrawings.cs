using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>
/// The drawings of Connect the Bubbles: outline points in drawing order, in the units of a drawing frame of
/// <see cref="Size"/> centred on its middle (y up). Each point carries one bubble and starts one piece.
/// </summary>
public static class BubbleDrawings
{
    public static readonly Vector2 Size = new(1000, 600);

    /// <summary>
    /// Any point may carry the big start bubble, so every two points keep apart by more than a big and a small
    /// bubble's radii.
    /// </summary>
    public static readonly (string name, Vector2[] points)[] All =
    {
        ("Star", Star()),
        // Spaced evenly along the outline, so the dip and the tip carry one bubble each, not three in a cluster.
        ("Heart", P((0, 115), (85, 224), (222, 201), (269, 72), (193, -48), (84, -144), (0, -259), (-84, -144), (-193, -48), (-269, 72), (-222, 201), (-85, 224))),
        ("House", P((-220, -240), (220, -240), (220, 20), (330, 20), (0, 260), (-330, 20), (-220, 20))),
        ("Fish", P((-330, 0), (-200, 150), (0, 210), (190, 140), (270, 55), (420, 170), (420, -170), (270, -55), (190, -140), (0, -210), (-200, -150))),
        ("Tree", P((0, 270), (175, 115), (65, 115), (230, -60), (55, -60), (55, -240), (-55, -240), (-55, -60), (-230, -60), (-65, 115), (-175, 115))),
    };

    static Vector2[] P(params (float x, float y)[] p) => p.Select(q => new Vector2(q.x, q.y)).ToArray();

    static Vector2[] Star()
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 285 : 120;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 10);
        }
        return p;
    }
}

using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>
/// The drawings of Connect the Bubbles: outline points in drawing order, in the units of a drawing frame of
/// <see cref="Size"/> centred on its middle (y up). Each point carries one bubble and starts one piece.
/// </summary>
public static class BubbleDrawings
{
    public static readonly Vector2 Size = new(1000, 600);

    public static readonly (string name, Vector2[] points)[] All =
    {
        ("Star", Star()),
        ("Heart", Heart()),
        ("House", P((-220, -240), (220, -240), (220, 20), (300, 20), (0, 260), (-300, 20), (-220, 20))),
        ("Fish", P((-330, 0), (-200, 150), (0, 210), (200, 130), (270, 40), (420, 170), (420, -170), (270, -40), (200, -130), (0, -210), (-200, -150))),
        ("Tree", P((0, 270), (150, 110), (70, 110), (220, -60), (50, -60), (50, -240), (-50, -240), (-50, -60), (-220, -60), (-70, 110), (-150, 110))),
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

    static Vector2[] Heart()
    {
        var p = new Vector2[12];
        for (int i = 0; i < 12; i++)
        {
            float t = i * MathF.PI * 2 / 12;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            p[i] = new Vector2(x * 17, y * 17 + 30);
        }
        return p;
    }
}

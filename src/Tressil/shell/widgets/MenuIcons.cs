using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The side menu's icons, drawn in code as white line pictures so the menu button can tint them (white, or the accent
/// when selected). Each is drawn once, at twice its shown size, and kept; the main scene's preparation draws them on
/// the drawing workers (see <see cref="ShellPictures"/>).
/// </summary>
public static class MenuIcons
{
    const int Size = 96;
    const float Line = 7;

    static readonly Dictionary<string, Func<ArtShape>> pictures = new()
    {
        ["Home"] = Home,
        ["Training"] = Training,
        ["Assessment"] = Assessment,
        ["Programme"] = Programme,
        ["Progress"] = Progress,
        ["Headband"] = Headband,
        ["Account"] = Account,
        ["Settings"] = Settings,
    };

    public static IReadOnlyCollection<string> Names => pictures.Keys;

    /// <summary>The icon of a menu entry; an unknown entry gets a plain ring.</summary>
    public static Sprite For(string entry) => ArtCache.Get("MenuIcon_" + entry, () =>
    {
        var canvas = new ArtCanvas(Size, Size);
        var shape = pictures.TryGetValue(entry, out var draw) ? draw() : ArtShape.Circle(48, 48, 30).Ring(Line / 2);
        canvas.Fill(shape, Color.white);
        return canvas.ToSprite("MenuIcon_" + entry);
    });

    static ArtShape Stroke(params (float x, float y)[] points) => ArtShape.Polyline(Line, points);

    static ArtShape Home() =>
        Stroke((14, 46), (48, 16), (82, 46))
            .Union(Stroke((24, 38), (24, 80), (72, 80), (72, 38)))
            .Union(ArtShape.RoundRect(41, 56, 14, 24, 3));

    // A dumbbell: training as exercise for the mind.
    static ArtShape Training() =>
        ArtShape.RoundRect(10, 34, 12, 28, 4)
            .Union(ArtShape.RoundRect(22, 26, 12, 44, 4))
            .Union(ArtShape.RoundRect(62, 26, 12, 44, 4))
            .Union(ArtShape.RoundRect(74, 34, 12, 28, 4))
            .Union(ArtShape.Capsule(34, 48, 62, 48, 4));

    // A clipboard with a tick.
    static ArtShape Assessment() =>
        ArtShape.RoundRect(20, 16, 56, 68, 8).Ring(Line / 2)
            .Union(ArtShape.RoundRect(36, 10, 24, 14, 5))
            .Union(Stroke((33, 52), (44, 63), (64, 40)));

    // A calendar page.
    static ArtShape Programme() =>
        ArtShape.RoundRect(14, 20, 68, 62, 9).Ring(Line / 2)
            .Union(ArtShape.RoundRect(14, 20, 68, 16, 6))
            .Union(ArtShape.Capsule(32, 12, 32, 24, 4))
            .Union(ArtShape.Capsule(64, 12, 64, 24, 4))
            .Union(ArtShape.Circle(34, 54, 5)).Union(ArtShape.Circle(50, 54, 5)).Union(ArtShape.Circle(66, 54, 5))
            .Union(ArtShape.Circle(34, 69, 5)).Union(ArtShape.Circle(50, 69, 5));

    // Rising bars with a trend line.
    static ArtShape Progress() =>
        ArtShape.RoundRect(16, 58, 14, 24, 3)
            .Union(ArtShape.RoundRect(41, 44, 14, 38, 3))
            .Union(ArtShape.RoundRect(66, 28, 14, 54, 3))
            .Union(Stroke((14, 42), (38, 26), (56, 32), (80, 12)));

    // The headband seen from the front: a band over the head with two sensor pads.
    static ArtShape Headband() =>
        ArtShape.Arc(48, 58, 32, 180, 360, Line)
            .Union(ArtShape.RoundRect(8, 54, 16, 26, 6))
            .Union(ArtShape.RoundRect(72, 54, 16, 26, 6))
            .Union(ArtShape.Circle(48, 24, 7));

    static ArtShape Account() =>
        ArtShape.Circle(48, 34, 17)
            .Union(ArtShape.Ellipse(48, 86, 32, 26).Subtract(ArtShape.RoundRect(0, 86, 96, 20, 0)));

    // A cog: a ring with eight teeth and a hole.
    static ArtShape Settings()
    {
        var cog = ArtShape.Circle(48, 48, 28);
        for (int i = 0; i < 8; i++)
            cog = cog.Union(ArtShape.RoundRect(41, 8, 14, 20, 3).Rotate(i * 45, 48, 48));
        return cog.Subtract(ArtShape.Circle(48, 48, 12));
    }
}

using Engine;

namespace Tressil;

/// <summary>
/// One picture of a pattern row or choice: a shape in a colour, drawn <see cref="count"/> times, turned, scaled,
/// filled or only outlined. The rules of a pattern change one of these from picture to picture.
/// </summary>
public readonly record struct PatternToken(PatternToken.Kind shape, PatternToken.Hue hue, int count = 1, float rotation = 0, float scale = 1, bool outlined = false)
{
    public enum Kind { Circle, Square, Triangle, Star, Heart, Diamond, Arrow, Pentagon, Hexagon, Moon }

    public enum Hue { Red, Blue, Yellow, Green, Orange, Purple, Pink, Teal }

    public static Color ColourOf(Hue hue) => hue switch
    {
        Hue.Red => ArtColor.Hex("#E8505B"),
        Hue.Blue => ArtColor.Hex("#4A90E2"),
        Hue.Yellow => ArtColor.Hex("#F5C542"),
        Hue.Green => ArtColor.Hex("#5DBB63"),
        Hue.Orange => ArtColor.Hex("#F59E2E"),
        Hue.Purple => ArtColor.Hex("#9B6BE0"),
        Hue.Pink => ArtColor.Hex("#E874B8"),
        _ => ArtColor.Hex("#3FB7B0"),
    };

    public PatternToken With(Hue h) => this with { hue = h };
    public PatternToken Turned(float deg) => this with { rotation = deg };
    public PatternToken Times(int n) => this with { count = n };
    public PatternToken Sized(float s) => this with { scale = s };
    public PatternToken As(Kind k) => this with { shape = k };
    public PatternToken Hollow(bool h = true) => this with { outlined = h };
}

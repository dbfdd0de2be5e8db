using H = Tressil.PatternToken.Hue;
using K = Tressil.PatternToken.Kind;

namespace Tressil;

/// <summary>
/// The patterns of the pattern recognition test. A prediction row continues a rule (colours that alternate, a
/// count that grows, an arrow that turns); an application row shows a change from its first picture to its second
/// and asks for the same change on its third. Each pattern has its four pictures (the fourth is the answer) and
/// four near-miss wrong choices; application pattern 0 is the worked example's.
/// </summary>
public static class PatternCatalogue
{
    public sealed record Pattern(PatternToken[] row, PatternToken[] wrong);

    static PatternToken T(K k, H h) => new(k, h);

    public static readonly IReadOnlyList<Pattern> Prediction = new Pattern[]
    {
        new(new[] { T(K.Circle, H.Red), T(K.Circle, H.Blue), T(K.Circle, H.Red), T(K.Circle, H.Blue) },
            new[] { T(K.Circle, H.Red), T(K.Circle, H.Green), T(K.Square, H.Blue), T(K.Circle, H.Yellow) }),
        new(new[] { T(K.Star, H.Yellow).Times(1), T(K.Star, H.Yellow).Times(2), T(K.Star, H.Yellow).Times(3), T(K.Star, H.Yellow).Times(4) },
            new[] { T(K.Star, H.Yellow).Times(3), T(K.Star, H.Yellow).Times(2), T(K.Heart, H.Red).Times(4), T(K.Star, H.Orange).Times(1) }),
        new(new[] { T(K.Arrow, H.Green).Turned(0), T(K.Arrow, H.Green).Turned(90), T(K.Arrow, H.Green).Turned(180), T(K.Arrow, H.Green).Turned(270) },
            new[] { T(K.Arrow, H.Green).Turned(0), T(K.Arrow, H.Green).Turned(90), T(K.Arrow, H.Green).Turned(180), T(K.Arrow, H.Blue).Turned(315) }),
        new(new[] { T(K.Triangle, H.Orange), T(K.Square, H.Orange), T(K.Pentagon, H.Orange), T(K.Hexagon, H.Orange) },
            new[] { T(K.Triangle, H.Orange), T(K.Pentagon, H.Orange), T(K.Circle, H.Orange), T(K.Hexagon, H.Purple) }),
        new(new[] { T(K.Square, H.Purple).Sized(0.45f), T(K.Square, H.Purple).Sized(0.63f), T(K.Square, H.Purple).Sized(0.81f), T(K.Square, H.Purple).Sized(1f) },
            new[] { T(K.Square, H.Purple).Sized(0.45f), T(K.Square, H.Purple).Sized(0.63f), T(K.Diamond, H.Purple).Sized(1f), T(K.Square, H.Pink).Sized(1f) }),
        new(new[] { T(K.Heart, H.Pink), T(K.Moon, H.Yellow), T(K.Star, H.Teal), T(K.Heart, H.Pink) },
            new[] { T(K.Moon, H.Yellow), T(K.Star, H.Teal), T(K.Heart, H.Blue), T(K.Diamond, H.Pink) }),
        new(new[] { T(K.Diamond, H.Blue), T(K.Diamond, H.Blue).Hollow(), T(K.Diamond, H.Blue), T(K.Diamond, H.Blue).Hollow() },
            new[] { T(K.Diamond, H.Blue), T(K.Diamond, H.Red).Hollow(), T(K.Circle, H.Blue).Hollow(), T(K.Square, H.Blue).Hollow() }),
    };

    public static readonly IReadOnlyList<Pattern> Application = new Pattern[]
    {
        // The worked example: red turns blue.
        new(new[] { T(K.Circle, H.Red), T(K.Circle, H.Blue), T(K.Square, H.Red), T(K.Square, H.Blue) },
            new[] { T(K.Square, H.Red), T(K.Circle, H.Blue), T(K.Square, H.Green), T(K.Triangle, H.Blue) }),
        // Big becomes small.
        new(new[] { T(K.Star, H.Yellow), T(K.Star, H.Yellow).Sized(0.5f), T(K.Heart, H.Red), T(K.Heart, H.Red).Sized(0.5f) },
            new[] { T(K.Heart, H.Red), T(K.Star, H.Yellow).Sized(0.5f), T(K.Heart, H.Pink).Sized(0.5f), T(K.Circle, H.Red).Sized(0.5f) }),
        // One becomes two.
        new(new[] { T(K.Circle, H.Green), T(K.Circle, H.Green).Times(2), T(K.Triangle, H.Purple), T(K.Triangle, H.Purple).Times(2) },
            new[] { T(K.Triangle, H.Purple), T(K.Triangle, H.Purple).Times(3), T(K.Circle, H.Green).Times(2), T(K.Triangle, H.Green).Times(2) }),
        // Turned upside down.
        new(new[] { T(K.Triangle, H.Teal), T(K.Triangle, H.Teal).Turned(180), T(K.Arrow, H.Orange), T(K.Arrow, H.Orange).Turned(180) },
            new[] { T(K.Arrow, H.Orange), T(K.Arrow, H.Orange).Turned(90), T(K.Triangle, H.Teal).Turned(180), T(K.Arrow, H.Blue).Turned(180) }),
        // The shape becomes a circle, the colour stays.
        new(new[] { T(K.Diamond, H.Red), T(K.Circle, H.Red), T(K.Diamond, H.Blue), T(K.Circle, H.Blue) },
            new[] { T(K.Diamond, H.Blue), T(K.Circle, H.Red), T(K.Square, H.Blue), T(K.Circle, H.Yellow) }),
        // Filled becomes outlined.
        new(new[] { T(K.Heart, H.Pink), T(K.Heart, H.Pink).Hollow(), T(K.Star, H.Orange), T(K.Star, H.Orange).Hollow() },
            new[] { T(K.Star, H.Orange), T(K.Heart, H.Pink).Hollow(), T(K.Star, H.Yellow).Hollow(), T(K.Moon, H.Orange).Hollow() }),
        // Three become one.
        new(new[] { T(K.Moon, H.Yellow).Times(3), T(K.Moon, H.Yellow), T(K.Square, H.Green).Times(3), T(K.Square, H.Green) },
            new[] { T(K.Square, H.Green).Times(3), T(K.Square, H.Green).Times(2), T(K.Moon, H.Yellow), T(K.Square, H.Teal) }),
    };
}

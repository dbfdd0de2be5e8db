using Engine.UI;

namespace Tressil;

public partial class VisualCounting
{
    /// <summary>A picture to count and the name parts of its text keys.</summary>
    public sealed record ObjectsToCount(Sprite? visuals, string singular, string plural);
}

using Engine;

namespace Tressil;

/// <summary>
/// Scales a card laid out for a 16:9 screen down (never up) so that it keeps that screen's room above and below it
/// in a wider window, where the canvas grows with the width and leaves less height; the simulated headband's line
/// at the bottom edge then stays clear of it. With <see cref="maxWidth"/> it also stays that narrow.
/// </summary>
public sealed class CardFit : MonoBehaviour
{
    /// <summary>The room kept above and below the card, in canvas units.</summary>
    public float edge = 70;
    public float maxWidth = float.PositiveInfinity;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var size = rt.sizeDelta;
        if (size.x <= 0 || size.y <= 0) return;
        float scale = Math.Min(1f, Math.Min(maxWidth / size.x, (parent.rect.height - 2 * edge) / size.y));
        scale = Math.Max(0.1f, scale);
        if (rt.localScale.x != scale || rt.localScale.y != scale) rt.localScale = new Vector3(scale, scale, 1);
    }
}

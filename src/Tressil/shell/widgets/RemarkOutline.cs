using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A dark rim around a floating remark's text, so that its points read over a busy board: eight copies of the text
/// a few units aside in the rim's colour, and the text itself drawn again on top in the remark's colour. The copies
/// are children of the remark's text, so they float and fade with it.
/// </summary>
public static class RemarkOutline
{
    public const string FaceName = "RemarkFace", RimName = "RemarkRim";

    /// <summary>The size and rim a game's floating points take unless the game paints its own.</summary>
    public const int PointsFontSize = 48;
    public static readonly Color PointsRim = new(0.05f, 0.06f, 0.1f, 0.9f);

    /// <summary>
    /// Dresses a remark pool's template with the rim copies and the face, <paramref name="width"/> units wide; a
    /// template already dressed is left as it is.
    /// </summary>
    public static void Dress(GameObject remark, float width = 3)
    {
        if (remark.GetComponent<FloatingRemarkUI>()?.remarkText is not { } label) return;
        if (label.transform.Find(FaceName) is not null) return;
        label.fontStyle = FontStyle.Bold;
        // A remark of several lines (a combo over its points) grows out of its box rather than losing lines.
        label.verticalOverflow = VerticalWrapMode.Overflow;
        for (int i = 0; i < 8; i++)
        {
            float turn = i * MathF.PI / 4;
            Copy(label, RimName + i, new Vector2(MathF.Round(MathF.Cos(turn) * width), MathF.Round(MathF.Sin(turn) * width)));
        }
        Copy(label, FaceName, Vector2.zero);
    }

    /// <summary>
    /// Paints a remark just shown: the face takes its text and colour at <paramref name="fontSize"/>; the text
    /// underneath and the rim copies take <paramref name="rim"/>. Nothing for a remark that was not dressed.
    /// </summary>
    public static void Paint(GameObject? shown, int fontSize, Color rim)
    {
        if (shown?.GetComponent<FloatingRemarkUI>()?.remarkText is not { } label) return;
        if (label.transform.Find(FaceName)?.GetComponent<Text>() is not { } face) return;
        label.fontSize = fontSize;
        foreach (Transform child in label.transform)
            if (child.GetComponent<Text>() is { } copy)
            {
                copy.text = label.text;
                copy.fontSize = fontSize;
                copy.color = copy == face ? label.color : rim;
            }
        label.color = rim;
    }

    static void Copy(Text label, string name, Vector2 offset)
    {
        var copy = UIFactory.Label(name, label.transform, "", label.fontSize, Color.white, label.alignment);
        copy.fontStyle = FontStyle.Bold;
        copy.raycastTarget = false;
        copy.verticalOverflow = label.verticalOverflow;
        copy.rectTransform.offsetMin = offset;
        copy.rectTransform.offsetMax = offset;
    }
}

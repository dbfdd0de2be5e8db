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

    /// <summary>Dresses a remark pool's template with the rim copies and the face, <paramref name="width"/> units wide.</summary>
    public static void Dress(GameObject remark, float width = 3)
    {
        if (remark.GetComponent<FloatingRemarkUI>()?.remarkText is not { } label) return;
        label.fontStyle = FontStyle.Bold;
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
        copy.rectTransform.offsetMin = offset;
        copy.rectTransform.offsetMax = offset;
    }
}

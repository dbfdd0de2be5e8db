using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Draws the digit of a button's label as a picture, so that it can be shown mirrored: the label keeps the digit
/// text, the mirror (negative x scale) and the turn, and this picture follows them. Mirroring is baked into the
/// picture and the picture's own scale undoes the label's, so nothing is drawn with a flipped winding.
/// </summary>
public sealed class MirroredDigitFace : MonoBehaviour
{
    public Text? label;
    public Image? picture;
    string shownDigit = "";
    bool shownMirrored;

    public static MirroredDigitFace AddTo(Text label, float size)
    {
        var face = label.gameObject.AddComponent<MirroredDigitFace>();
        face.label = label;
        var go = UIFactory.Node("DigitPicture", label.transform);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.72f, size));
        face.picture = go.AddComponent<Image>();
        face.picture.raycastTarget = false;
        face.picture.color = new Color(0, 0, 0, 0);
        // The label's own text stays for the value it carries and for readers; the picture is what is seen.
        label.enabled = false;
        return face;
    }

    protected override void LateUpdate()
    {
        if (label is null || picture is null) return;
        bool mirrored = label.transform.localScale.x < 0;
        string digit = label.text;
        if (digit != shownDigit || mirrored != shownMirrored)
        {
            shownDigit = digit;
            shownMirrored = mirrored;
            picture.sprite = digit.Length == 1 && ArtGlyphs.Has(digit[0]) ? DigitSprite(digit[0], mirrored) : null;
            picture.transform.localScale = new Vector3(mirrored ? -1 : 1, 1, 1);
        }
        picture.color = picture.sprite is null ? new Color(0, 0, 0, 0) : label.color;
    }

    /// <summary>A white digit drawn once, plain or mirrored left to right.</summary>
    public static Sprite DigitSprite(char digit, bool mirrored) => ArtCache.Get("assessmentDigit" + digit + (mirrored ? "m" : ""), () =>
    {
        const int w = 144, h = 200;
        var canvas = new ArtCanvas(w, h);
        var glyph = ArtGlyphs.Glyph(digit, 20, 22, 156, 24);
        if (mirrored) glyph = glyph.MirrorX(w / 2f);
        canvas.Fill(glyph, Color.white);
        return canvas.ToSprite("assessmentDigit" + digit + (mirrored ? "Mirrored" : ""));
    });
}

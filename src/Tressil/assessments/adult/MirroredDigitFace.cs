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
            picture.sprite = digit.Length == 1 && HasDigit(digit[0]) ? DigitSprite(digit[0], mirrored) : null;
            picture.transform.localScale = new Vector3(mirrored ? -1 : 1, 1, 1);
        }
        picture.color = picture.sprite is null ? new Color(0, 0, 0, 0) : label.color;
    }

    public const int PictureWidth = 144, PictureHeight = 200;

    /// <summary>A white digit drawn once, plain or mirrored left to right.</summary>
    public static Sprite DigitSprite(char digit, bool mirrored) => ArtCache.Get("assessmentDigit" + digit + (mirrored ? "m" : ""), () =>
    {
        var canvas = new ArtCanvas(PictureWidth, PictureHeight);
        var glyph = DigitShape(digit, 22, 20, 156, 22);
        if (mirrored) glyph = glyph.MirrorX(PictureWidth / 2f);
        canvas.Fill(glyph, Color.white);
        return canvas.ToSprite("assessmentDigit" + digit + (mirrored ? "Mirrored" : ""));
    });

    /// <summary>Whether the item draws this digit with its own strokes.</summary>
    public static bool HasDigit(char digit) => Strokes.ContainsKey(digit);

    /// <summary>
    /// A digit in a 4 by 6 box (top left at x, y), drawn for being read turned and mirrored: every digit has a part
    /// that only one side has, such as the flag of the 1 or the bar of the 7, and no two digits share an outline in
    /// any turn (the 7 has its bar across, the 2 a long diagonal, the 5 an upright stem and a full belly).
    /// </summary>
    public static ArtShape DigitShape(char digit, float x, float y, float height, float weight)
    {
        if (!Strokes.TryGetValue(digit, out var strokes)) throw new ArgumentException("No digit " + digit, nameof(digit));
        return GlyphStrokes.Shape(strokes, x, y, height, weight);
    }

    static readonly Dictionary<char, (float x, float y)[][]> Strokes = new()
    {
        ['1'] = new[] { P(0.4f, 2, 2.4f, 0.1f, 2.4f, 6), P(0.9f, 6, 3.9f, 6) },
        ['2'] = new[] { Join(Arc(2, 1.75f, 1.75f, 1.7f, 195, 370), P(0.1f, 6, 4, 6)) },
        ['3'] = new[] { Join(Arc(1.9f, 1.3f, 1.45f, 1.25f, 200, 450), Arc(1.95f, 4.2f, 1.95f, 1.8f, 270, 515)) },
        ['4'] = new[] { P(2, 0, 0.1f, 4.1f, 4, 4.1f), P(3, 1.7f, 3, 6) },
        ['5'] = new[] { Join(P(3.8f, 0.05f, 0.55f, 0.05f, 0.4f, 2.75f), Arc(1.95f, 4.15f, 1.85f, 1.85f, 232, 500)) },
        ['6'] = new[] { Arc(2.1f, 4.5f, 1.45f, 1.45f, 0, 360), Arc(4.2f, 4.5f, 3.55f, 4.4f, 262, 180) },
        ['7'] = new[] { P(0, 0.05f, 4, 0.05f, 1.4f, 6), P(1.4f, 3.1f, 3.7f, 3.1f) },
    };

    static (float, float)[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg) => GlyphStrokes.Arc(cx, cy, rx, ry, fromDeg, toDeg, 10);

    static (float, float)[] P(params float[] xy) => GlyphStrokes.Points(xy);

    static (float, float)[] Join(params (float, float)[][] parts) => GlyphStrokes.Join(parts);
}

/*
 * Builds random cartoon faces by putting sprites and colours on the layer images of a Character,
 * and copies finished faces between characters. FromArt fills the sprite sets; the male and the
 * female generator draw from them through small helpers that share one random source, so the order
 * of the calls decides which face a seed gives. CloneCharacter draws nothing and only reads what a
 * generator left on the source. A face carries no gender field: an active back hair layer marks a
 * woman, which the generators must set and CloneCharacter relies on.
 */
using Engine;
using Engine.UI;
using Tressil.WhosWho;

namespace Tressil;

/// <summary>
/// The face builder: the layer sprites of both genders, the skin and hair colours, random faces and copying a face
/// from one character onto another.
/// </summary>
public sealed class Face_resources
{
    public Sprite[] f_body = Array.Empty<Sprite>(), f_clothes = Array.Empty<Sprite>(), f_face = Array.Empty<Sprite>(), f_nose = Array.Empty<Sprite>(), f_mouth = Array.Empty<Sprite>();
    /// <summary>
    /// Open and blinking eyes are paired by index, so both sets must list the same eyes in the same
    /// order. The women's back and front hair are paired in the same way.
    /// </summary>
    public Sprite[] f_eyes_open = Array.Empty<Sprite>(), f_eyes_blink = Array.Empty<Sprite>();
    public Sprite[] f_hair_back = Array.Empty<Sprite>(), f_hair_front = Array.Empty<Sprite>();
    public Sprite[] m_body = Array.Empty<Sprite>(), m_clothes = Array.Empty<Sprite>(), m_face = Array.Empty<Sprite>(), m_nose = Array.Empty<Sprite>(), m_mouth = Array.Empty<Sprite>();
    public Sprite[] m_eyes_open = Array.Empty<Sprite>(), m_eyes_blink = Array.Empty<Sprite>();
    public Sprite[] m_hair_front = Array.Empty<Sprite>(), m_face_hair = Array.Empty<Sprite>();
    public Sprite[] glasses = Array.Empty<Sprite>();
    public Color[] skincolor = Array.Empty<Color>(), haircolor = Array.Empty<Color>();

    /// <summary>The draws of every face; the activity hands in its own seeded source.</summary>
    public System.Random random = new();

    /// <summary>The whole set drawn by the game's art module.</summary>
    public static Face_resources FromArt(WhosWhoArt art)
    {
        // The length test admits exactly one digit after the prefix. It also keeps "m_face" from
        // taking in the "m_face_hair" sprites, which begin with the same letters. The sprites keep
        // the order of art.names, on which the paired sets depend.
        Sprite[] Set(string prefix) => art.names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && char.IsAsciiDigit(n[^1]) && n.Length == prefix.Length + 1)
            .Select(art.Get).ToArray();
        return new Face_resources
        {
            f_body = Set("f_body"),
            f_clothes = Set("f_clothes"),
            f_face = Set("f_face"),
            f_nose = Set("f_nose"),
            f_mouth = Set("f_mouth"),
            f_eyes_open = Set("f_eyes_open"),
            f_eyes_blink = Set("f_eyes_blink"),
            f_hair_back = Set("f_hair_back"),
            f_hair_front = Set("f_hair_front"),
            m_body = Set("m_body"),
            m_clothes = Set("m_clothes"),
            m_face = Set("m_face"),
            m_nose = Set("m_nose"),
            m_mouth = Set("m_mouth"),
            m_eyes_open = Set("m_eyes_open"),
            m_eyes_blink = Set("m_eyes_blink"),
            m_hair_front = Set("m_hair_front"),
            m_face_hair = Set("m_face_hair"),
            glasses = Set("glasses"),
            skincolor = WhosWhoArt.SkinColours,
            haircolor = WhosWhoArt.HairColours,
        };
    }

    /// <summary>
    /// An empty set gives null, which leaves the layer without a sprite, and uses up no random
    /// number.
    /// </summary>
    Sprite? Pick(Sprite[] set) => set.Length == 0 ? null : set[random.Next(set.Length)];

    /// <summary>
    /// The argument is the share of failures: Chance(0.7f) is true in about 30 of 100 draws.
    /// </summary>
    bool Chance(float above) => random.NextDouble() > above;

    /// <summary>A skin colour; the palest three and the darkest ones are drawn less often.</summary>
    public Color DrawSkinColour()
    {
        if (skincolor.Length == 0) return Color.white;
        int a = random.Next(skincolor.Length);
        // Index 9 becomes 6 in about 80 of 100 cases, and index 1 becomes 4 in about 70. The clamp
        // below serves short palettes: with three colours, 2 + 3 = 5 is brought back to 2.
        if (a > 8) { if (Chance(0.2f)) a -= 3; }
        else if (a <= 2 && Chance(0.3f)) a += 3;
        return skincolor[Math.Clamp(a, 0, skincolor.Length - 1)];
    }

    /// <summary>A hair colour; the dyed colours after the twelve common ones are drawn less often.</summary>
    public Color DrawHairColour()
    {
        if (haircolor.Length == 0) return Color.white;
        int c = random.Next(haircolor.Length);
        // Of 15 colours, index 13 is first drawn once in 15 times and then kept in only a fifth of
        // those, so about once in 75.
        if (c > 11 && Chance(0.2f)) c = random.Next(Math.Min(12, haircolor.Length));
        return haircolor[c];
    }

    static void Show(Image? image, bool shown)
    {
        if (image is not null) image.gameObject.SetActive(shown);
    }

    static void Set(Image? image, Sprite? sprite)
    {
        if (image is not null) image.sprite = sprite;
    }

    void Eyes(Character character, Sprite[] open, Sprite[] blink)
    {
        // Without blink sprites the character keeps the eyes it has.
        if (blink.Length == 0) return;
        int b = random.Next(blink.Length);
        character.eyes_blink = blink[b];
        // If no open eye matches the index, the blink sprite serves for both, so the eyes are
        // never left without a picture.
        character.eyes_open = b < open.Length ? open[b] : blink[b];
        // Puts the new open eyes on the image now; otherwise the old ones would stay until the
        // next blink ended.
        character.OpenEyes();
    }

    void MirrorFrontHair(Character character)
    {
        if (character.hair_front_F is { } hair) hair.transform.localScale = Chance(0.5f) ? new Vector3(-1, 1, 1) : Vector3.one;
    }

    void Glasses(Character character)
    {
        // A sprite is drawn only when glasses are worn, about three times in ten, so the number of
        // random draws differs from face to face.
        bool on = Chance(0.7f);
        if (on) Set(character.glasses, Pick(glasses));
        Show(character.glasses, on);
    }

    public void MaleCharacterGeneration(Character character)
    {
        Set(character.body, Pick(m_body));
        Set(character.clothes, Pick(m_clothes));
        // One draw colours body, face and nose together, so they match.
        character.SetSkinColor(DrawSkinColour());
        Set(character.face, Pick(m_face));
        Set(character.nose, Pick(m_nose));
        Set(character.mouth, Pick(m_mouth));
        Eyes(character, m_eyes_open, m_eyes_blink);
        // Drawn once and used for the hair and the beard alike.
        var hair = DrawHairColour();
        if (character.hair_front_M is { } front)
        {
            front.color = hair;
            front.sprite = Pick(m_hair_front);
        }
        // Every hair layer is set on or off explicitly, because the same character may have been a
        // woman in an earlier round.
        Show(character.hair_back, false);
        Show(character.hair_front_F, false);
        Show(character.hair_front_M, true);
        MirrorFrontHair(character);
        // True for about one man in five.
        bool beard = Chance(0.8f);
        if (beard && character.facehair is { } fh)
        {
            fh.color = hair;
            fh.sprite = Pick(m_face_hair);
        }
        Show(character.facehair, beard);
        Glasses(character);
    }

    public void FemaleCharacterGeneration(Character character)
    {
        Set(character.body, Pick(f_body));
        Set(character.clothes, Pick(f_clothes));
        character.SetSkinColor(DrawSkinColour());
        Set(character.face, Pick(f_face));
        Set(character.nose, Pick(f_nose));
        Set(character.mouth, Pick(f_mouth));
        Eyes(character, f_eyes_open, f_eyes_blink);
        var hair = DrawHairColour();
        if (character.hair_back is { } back) back.color = hair;
        if (character.hair_front_F is { } front) front.color = hair;
        if (f_hair_front.Length > 0)
        {
            // A single index picks both halves of a hairstyle. A front without a matching back
            // gets a null back sprite rather than the back of another style.
            int d = random.Next(f_hair_front.Length);
            Set(character.hair_back, d < f_hair_back.Length ? f_hair_back[d] : null);
            Set(character.hair_front_F, f_hair_front[d]);
        }
        // Stays on even if the style has no back sprite, since CloneCharacter recognises a woman
        // by this layer.
        Show(character.hair_back, true);
        Show(character.hair_front_F, true);
        Show(character.hair_front_M, false);
        Show(character.facehair, false);
        MirrorFrontHair(character);
        Glasses(character);
    }

    /// <summary>
    /// Makes the target show the source's face; with <paramref name="reposition"/> it also stands where the source
    /// stands, at its size. The target keeps its own mirroring of the front hair.
    /// </summary>
    public static void CloneCharacter(Character source, Character target, bool reposition = false)
    {
        if (reposition && source.pos is { } from && target.pos is { } to)
        {
            to.localPosition = from.localPosition;
            to.localScale = from.localScale;
        }
        // Copies the sprite alone, for layers whose colour is fixed or is set through
        // SetSkinColor; hair and beard need CopyColoured.
        void Copy(Image? s, Image? t)
        {
            if (s is not null && t is not null) t.sprite = s.sprite;
        }
        void CopyColoured(Image? s, Image? t)
        {
            if (s is null || t is null) return;
            t.sprite = s.sprite;
            t.color = s.color;
        }
        Copy(source.body, target.body);
        Copy(source.clothes, target.clothes);
        Copy(source.face, target.face);
        Copy(source.nose, target.nose);
        Copy(source.mouth, target.mouth);
        // The target blinks by its own routine, so it needs both eye sprites and not just the one
        // showing now.
        target.eyes_open = source.eyes_open;
        target.eyes_blink = source.eyes_blink;
        target.OpenEyes();
        // The body stands for the whole skin here, as SetSkinColor gives body, face and nose one
        // colour.
        if (source.body is { } skin) target.SetSkinColor(skin.color);
        // activeSelf looks at the layer's own switch, so the test also works while the source's
        // parents are hidden.
        if (source.hair_back is { gameObject.activeSelf: true })
        {
            CopyColoured(source.hair_front_F, target.hair_front_F);
            CopyColoured(source.hair_back, target.hair_back);
            Show(target.hair_back, true);
            Show(target.hair_front_F, true);
            Show(target.facehair, false);
            Show(target.hair_front_M, false);
        }
        else
        {
            CopyColoured(source.hair_front_M, target.hair_front_M);
            Show(target.hair_back, false);
            Show(target.hair_front_F, false);
            Show(target.hair_front_M, true);
            // The target may still wear the beard of the person it showed before, so the layer is
            // switched either way, and its sprite is copied only if it will be seen. The glasses
            // below follow the same rule.
            bool beard = source.facehair is { gameObject.activeSelf: true };
            if (beard) CopyColoured(source.facehair, target.facehair);
            Show(target.facehair, beard);
        }
        bool withGlasses = source.glasses is { gameObject.activeSelf: true };
        if (withGlasses) Copy(source.glasses, target.glasses);
        Show(target.glasses, withGlasses);
    }
}

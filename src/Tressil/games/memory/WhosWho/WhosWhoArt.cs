/*
 * Draws the game's pictures in code: the layers a person is stacked from, the rooms, the
 * emoticons, the bubble and the card backs. Pieces yields a name, a size and a drawing action for
 * each picture, and the static drawing methods fill the canvas they are handed without keeping
 * state. The names carry meaning, as the skin and hair tests read them to decide which colour
 * tints a layer when Compose stacks a person. Person layers share fixed coordinates centred on x
 * 128, with y growing downward, so a feature moved in one layer must be moved in the layers that
 * meet it.
 */
using Engine;

namespace Tressil;

/// <summary>
/// The face game's layer pictures. Every layer shares one 256 x 320 frame so they stack; skin layers (body,
/// face, nose) and hair layers are drawn in near-white greys so that the skin and hair colours tint them.
/// </summary>
public sealed class WhosWhoArt : ArtModule
{
    /// <summary>
    /// Static fields are set in textual order, so this constructor runs while the colour tables and
    /// Emoticons below are still unset; nothing reached from the constructor may read them.
    /// </summary>
    public static readonly WhosWhoArt instance = new();

    public override string game => "WhosWho";

    /// <summary>
    /// The shapes below use literal coordinates round x 128, half of W, and BuildCharacter in the
    /// scene writes 256 and 320 itself, so a new frame size must be carried to both.
    /// </summary>
    const int W = 256, H = 320;

    /// <summary>Skin colours, light to dark; the first three and the last ones are the rarer draws.</summary>
    public static readonly Color[] SkinColours = new[]
    {
        "#FBE3D3", "#F6D5C0", "#F2C9AC", "#EDBB97", "#E3A981", "#D4966C", "#C0815A", "#A86D4A", "#8E5A3C", "#74482F", "#5C3924",
    }.Select(ArtColor.Hex).ToArray();

    /// <summary>Hair colours: twelve common ones, then rarer dyed colours.</summary>
    public static readonly Color[] HairColours = new[]
    {
        "#2A1E1A", "#3B2A22", "#4E3426", "#6B4A2E", "#8A5E36", "#A8743E", "#C9964E", "#E0B868", "#EBD08F", "#B9502E", "#8C8F96", "#D9DDE3",
        "#D6587E", "#5B7FE0", "#7BC46A",
    }.Select(ArtColor.Hex).ToArray();

    /// <summary>
    /// White skin lets a tint come through unchanged, while hair is slightly darker so that the
    /// white streak in DrawHairFrontF still stands out once both are tinted.
    /// </summary>
    static readonly Color Skin = new(1, 1, 1), Hair = new(0.94f, 0.94f, 0.94f), Ink = ArtColor.Hex("#2A2230"), Lips = ArtColor.Hex("#C75B62");
    static readonly Color[] Clothes = { ArtColor.Hex("#4C8DF0"), ArtColor.Hex("#E8735A"), ArtColor.Hex("#3FB07A"), ArtColor.Hex("#9C6ADE"), ArtColor.Hex("#F2B441"), ArtColor.Hex("#3F4A66") };

    /// <summary>
    /// Runs lazily, and a picture is drawn only when its piece's action is called. The names are
    /// the keys that the scene's Art and Compose ask for, so a renamed piece must be renamed there
    /// too.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var g in new[] { "f", "m" })
        {
            bool male = g == "m";
            // The shoulders span rows 256 to 376 of a 320 row frame, so the body goes through
            // Cropped, as the clothes do; layers that end inside the frame are drawn directly.
            yield return new($"{g}_body0", W, H, c => Cropped(c, b => DrawBody(b, male, 0)));
            yield return new($"{g}_body1", W, H, c => Cropped(c, b => DrawBody(b, male, 1)));
            // A lambda captures the variable and not its value, so v is a fresh copy for each
            // pass; capturing i would let a later drawing see the loop's end value. Men start at
            // 3, which makes m_clothes1 variant 4, the striped shirt.
            for (int i = 0; i < 3; i++) { int v = i + (male ? 3 : 0); yield return new($"{g}_clothes{i}", W, H, c => Cropped(c, b => DrawClothes(b, male, v))); }
            for (int i = 0; i < 3; i++) { int v = i; yield return new($"{g}_face{i}", W, H, c => DrawFace(c, male, v)); }
            for (int i = 0; i < 2; i++) { int v = i + (male ? 2 : 0); yield return new($"{g}_nose{i}", W, H, c => DrawNose(c, v)); }
            for (int i = 0; i < 3; i++) { int v = i; yield return new($"{g}_mouth{i}", W, H, c => DrawMouth(c, male, v)); }
            for (int i = 0; i < 3; i++)
            {
                int v = i;
                // Open and shut eyes are drawn from the same variant and differ just in the last
                // argument, so swapping one sprite for the other blinks without moving the eyes or
                // brows.
                yield return new($"{g}_eyes_open{i}", W, H, c => DrawEyes(c, male, v, false));
                yield return new($"{g}_eyes_blink{i}", W, H, c => DrawEyes(c, male, v, true));
            }
        }
        for (int i = 0; i < 3; i++)
        {
            int v = i;
            yield return new($"f_hair_back{v}", W, H, c => DrawHairBack(c, v));
            yield return new($"f_hair_front{v}", W, H, c => DrawHairFrontF(c, v));
        }
        for (int i = 0; i < 4; i++) { int v = i; yield return new($"m_hair_front{v}", W, H, c => DrawHairFrontM(c, v)); }
        for (int i = 0; i < 3; i++) { int v = i; yield return new($"m_face_hair{v}", W, H, c => DrawFacialHair(c, v)); }
        for (int i = 0; i < 3; i++) { int v = i; yield return new($"glasses{v}", W, H, c => DrawGlasses(c, v)); }
        for (int i = 0; i < RoomCount; i++) { int v = i; yield return new("Room" + v, 640, 360, c => DrawRoom(c, v)); }
        // The index into Emoticons is also the case DrawEmoticon draws, so names and cases must
        // keep the same order.
        for (int i = 0; i < Emoticons.Length; i++) { int v = i; yield return new(Emoticons[v], 128, 128, c => DrawEmoticon(c, v)); }
        yield return new("Bubble", 640, 240, DrawBubble);
        yield return new("Card", 256, 224, c => c.Tile(8, 8, 240, 208, 26, ArtColor.Hex("#FFF8EC"), 3));
        yield return new("NamePlate", 384, 160, c => c.Tile(6, 6, 372, 148, 30, ArtColor.Hex("#FDFBF7"), 3));
        yield return new("QuestionCard", 320, 320, DrawQuestionCard);
    }

    /// <summary>
    /// DrawRoom has cases for 0 and 1 and a default, so a higher count would give more lobbies
    /// until a case is added.
    /// </summary>
    public const int RoomCount = 3;

    /// <summary>The slot's emoticons from very sad to very happy; drawn pale so the slot's colour tints them.</summary>
    public static readonly string[] Emoticons = { "EmoVerySad", "EmoSad", "EmoHappy", "EmoVeryHappy" };

    /// <summary>Layers that take the skin colour, and layers that take the hair colour.</summary>
    public static bool IsSkinLayer(string name) => name.Contains("_body") || name.Contains("_face") && !name.Contains("face_hair") || name.Contains("_nose");

    /// <summary>
    /// The beard m_face_hair0 has both _face and hair in its name; the skin test turns it away by
    /// its face_hair clause, so it takes the hair colour. Clothes, eyes, mouths and glasses pass
    /// neither test and keep their own colours.
    /// </summary>
    public static bool IsHairLayer(string name) => name.Contains("hair");

    /// <summary>A whole person from layer names with their skin and hair colours, as the scene stacks them; for previews and the review sheet.</summary>
    public ArtCanvas Compose(Color skin, Color hair, params string[] layers)
    {
        var c = new ArtCanvas(W, H);
        // Later names are painted over earlier ones, so the caller passes them back to front, in
        // the order BuildCharacter adds its layers.
        foreach (var name in layers)
        {
            c.Draw(Draw(name), 0, 0, IsSkinLayer(name) ? skin : IsHairLayer(name) ? hair : null);
        }
        return c;
    }

    /// <summary>
    /// Draws a layer that runs off the bottom of the frame, leaving its last rows clear: a texture's filtering
    /// wraps round, and an opaque bottom row would show as a thin line over the head.
    /// </summary>
    static void Cropped(ArtCanvas c, Action<ArtCanvas> draw)
    {
        // The smaller canvas does the cutting: it has 318 rows, so what the drawing puts below
        // them is lost, and rows 318 and 319 of the frame stay clear after the copy.
        var part = new ArtCanvas(W, H - 2);
        draw(part);
        c.Draw(part, 0, 0);
    }

    static void DrawBody(ArtCanvas c, bool male, int v)
    {
        // shoulders is half the width: the broader man gets 96 + 8 = 104 and spans x 24 to 232.
        // The shirt reaches the same span with 100 + 4, so widening the body alone would show skin
        // beside it.
        float neckW = male ? 26 : 21, shoulders = (male ? 96 : 84) + v * 8;
        c.Shaded(ArtShape.Capsule(128, 190, 128, 270, neckW), Skin, 3, 6, false);
        c.Shaded(ArtShape.RoundRect(128 - shoulders, 256, shoulders * 2, 120, 60), Skin, 3, 8, false);
    }

    static void DrawClothes(ArtCanvas c, bool male, int v)
    {
        var col = Clothes[v];
        float shoulders = male ? 100 : 88;
        var top = ArtShape.RoundRect(128 - shoulders - 4, 252, shoulders * 2 + 8, 120, 60);
        // The neckline repeats after three variants, so 1 and 4 both get the V. Subtracting it
        // leaves clear pixels in the shirt, through which the body layer beneath shows.
        var neck = (v % 3) switch
        {
            0 => ArtShape.Ellipse(128, 252, 34, 22),
            1 => ArtShape.Polygon(2, (96, 246), (160, 246), (128, 292)),
            _ => ArtShape.Ellipse(128, 250, 28, 16),
        };
        var shirt = top.Subtract(neck);
        c.Shaded(shirt, col, 3, 8);
        if (v % 3 == 2)
        {
            // A collar of two rounded flaps.
            c.Shaded(ArtShape.Polygon(4, (100, 248), (126, 262), (110, 284)), ArtColor.Tint(col, 0.6f), 2, 2, false);
            c.Shaded(ArtShape.Polygon(4, (156, 248), (130, 262), (146, 284)), ArtColor.Tint(col, 0.6f), 2, 2, false);
        }
        // Only variant 4 has stripes, at rows 282, 296 and 310. They are clipped to the shirt
        // shrunk by 3, which keeps them off its edge, and the last ends at 316, above the crop at
        // 318.
        if (v == 4) for (int i = 0; i < 3; i++) c.Fill(ArtShape.RoundRect(20, 282 + i * 14, 216, 6, 3).Intersect(shirt.Grow(-3)), ArtColor.Tint(col, 0.5f));
    }

    static ArtShape FaceShape(bool male, int v) => (male, v) switch
    {
        (false, 0) => ArtShape.Ellipse(128, 150, 60, 72),
        (false, 1) => ArtShape.Ellipse(128, 146, 66, 66),
        (false, _) => ArtShape.Ellipse(128, 138, 62, 58).Union(ArtShape.Polygon(18, (92, 160), (164, 160), (128, 206))),
        (true, 0) => ArtShape.RoundRect(66, 76, 124, 146, 52),
        (true, 1) => ArtShape.Ellipse(128, 148, 64, 76),
        _ => ArtShape.RoundRect(70, 72, 116, 152, 40).Union(ArtShape.RoundRect(78, 160, 100, 66, 24)),
    };

    static void DrawFace(ArtCanvas c, bool male, int v)
    {
        var face = FaceShape(male, v);
        // An ear's centre lies 2 inside the edge of the face: men's variant 0 is 124 wide, which
        // gives 68 and 188. This needs face shapes centred on 128, and the ears come first so that
        // the face covers their inner halves.
        foreach (float x in new[] { 128 - face.Width / 2 + 2, 128 + face.Width / 2 - 2 })
            c.Shaded(ArtShape.Ellipse(x, 154, 13, 18), Skin, 3, 4, false);
        c.Shaded(face, Skin, 3, 10);
        foreach (float x in new[] { 94f, 162f }) c.FillSoft(ArtShape.Ellipse(x, 176, 10, 6), ArtColor.Hex("#F07A7A"), 6, 0.35f);
    }

    static void DrawEyes(ArtCanvas c, bool male, int v, bool shut)
    {
        // Eye size depends on the variant but the place does not: DrawGlasses centres its lenses
        // on the same row 148 and the same 28 either side of the middle, so the two must move
        // together.
        float r = v switch { 0 => 11, 1 => 9, _ => 10 }, y = 148;
        foreach (int side in new[] { -1, 1 })
        {
            float x = 128 + side * 28;
            c.Eye(x, y, r, 0.1f, 0.1f, shut);
            if (!male && !shut)
                c.Fill(ArtShape.Capsule(x + side * r * 0.7f, y - r * 0.7f, x + side * r * 1.1f, y - r * 1.1f, 1.8f), Ink);
            // Brows differ with the eyes: straight, arched or thick.
            var brow = v switch
            {
                0 => ArtShape.Capsule(x - 12, 124, x + 12, 122, male ? 3.5f : 2.5f),
                1 => ArtShape.Bezier(male ? 6 : 4, (x - 13, 128), (x, 116), (x + 13, 126)),
                _ => ArtShape.Tapered(x - side * 12, 126, x + side * 13, 120, male ? 5 : 3.5f, 2),
            };
            // Brows keep this brown whatever the hair colour, because the eyes layer is not
            // tinted. They are painted for shut eyes too, or they would vanish during a blink.
            c.Fill(brow, ArtColor.Hex("#3B2A22"));
        }
    }

    static void DrawNose(ArtCanvas c, int v)
    {
        var nose = v switch
        {
            0 => ArtShape.Ellipse(128, 170, 8, 6),
            1 => ArtShape.Bezier(4, (124, 154), (120, 172), (132, 174)),
            2 => ArtShape.Ellipse(128, 168, 12, 9),
            _ => ArtShape.Tapered(128, 150, 128, 172, 3, 9),
        };
        c.Shaded(nose, ArtColor.Shade(Skin, 0.06f), 2, 2, false);
    }

    static void DrawMouth(ArtCanvas c, bool male, int v)
    {
        switch (v)
        {
            case 0: c.Mouth(128, 192, 34, 0.35f, male ? 4 : 5, male ? ArtColor.Hex("#7A3A3A") : Lips); break;
            case 1:
                {
                    // An ellipse centred on row 192 loses what lies above 190, which leaves an
                    // open mouth with a flat upper edge. Rim, inside and white teeth are then
                    // painted in that order, each over the last.
                    var open = ArtShape.Ellipse(128, 192, male ? 24 : 18, male ? 11 : 13).Subtract(ArtShape.RoundRect(100, 170, 56, 20, 0));
                    c.Fill(open.Grow(2), ArtColor.Hex("#7A3A3A"));
                    c.Fill(open, ArtColor.Hex("#8E2F3A"));
                    c.Fill(open.Intersect(ArtShape.RoundRect(100, 190, 56, 5, 0)), Color.white);
                    break;
                }
            default: c.Fill(ArtShape.Ellipse(128, 194, 10, male ? 4 : 6), male ? ArtColor.Hex("#9A5050") : Lips); break;
        }
    }

    static void DrawHairBack(ArtCanvas c, int v)
    {
        var back = v switch
        {
            0 => ArtShape.RoundRect(54, 70, 148, 220, 70),
            1 => ArtShape.Circle(128, 136, 86).Union(ArtShape.Circle(70, 210, 34)).Union(ArtShape.Circle(186, 210, 34)).Union(ArtShape.Circle(92, 248, 28)).Union(ArtShape.Circle(164, 248, 28)),
            _ => ArtShape.RoundRect(58, 70, 140, 150, 60),
        };
        c.Shaded(back, ArtColor.Shade(Hair, 0.12f), 3, 8, false);
    }

    static void DrawHairFrontF(ArtCanvas c, int v)
    {
        // The cap is the upper part of an ellipse, cut at row 122 to stay clear of the eyes at
        // 148. Strands and curls are joined on after the cut, which would otherwise remove what
        // hangs below that row.
        var cap = ArtShape.Ellipse(128, 118, 72, 60).Subtract(ArtShape.RoundRect(0, 122, 256, 400, 0));
        var hair = v switch
        {
            0 => cap.Union(ArtShape.Capsule(68, 110, 64, 200, 12)).Union(ArtShape.Capsule(188, 110, 192, 200, 12)).Subtract(ArtShape.Ellipse(150, 124, 46, 18)),
            1 => cap.Union(ArtShape.Circle(76, 118, 22)).Union(ArtShape.Circle(180, 118, 22)).Union(ArtShape.Circle(104, 98, 24)).Union(ArtShape.Circle(150, 96, 24)),
            _ => cap.Union(ArtShape.RoundRect(62, 96, 132, 30, 14)).Union(ArtShape.Capsule(66, 110, 70, 176, 11)).Union(ArtShape.Capsule(190, 110, 186, 176, 11)),
        };
        c.Shaded(hair, Hair, 3, 6);
        c.Fill(ArtShape.Bezier(4, (92, 80), (118, 70), (140, 74)).Intersect(hair.Grow(-3)), Color.white, 0.7f);
    }

    static void DrawHairFrontM(ArtCanvas c, int v)
    {
        var cap = ArtShape.Ellipse(128, 112, 70, 52).Subtract(ArtShape.RoundRect(0, 114, 256, 400, 0));
        // Sideburns are joined on after the cut at row 114 so that they can reach past it. The
        // last style takes an inner ellipse out of an outer one, leaving a bare crown with hair at
        // the sides.
        var hair = v switch
        {
            0 => cap.Union(ArtShape.RoundRect(62, 100, 20, 40, 8)).Union(ArtShape.RoundRect(174, 100, 20, 40, 8)),
            1 => cap.Union(ArtShape.Ellipse(104, 108, 44, 20).Rotate(-10, 104, 108)).Union(ArtShape.RoundRect(62, 100, 18, 36, 8)).Union(ArtShape.RoundRect(176, 100, 18, 36, 8)),
            2 => Spikes(),
            _ => ArtShape.Ellipse(128, 110, 70, 44).Subtract(ArtShape.Ellipse(128, 96, 52, 40)).Subtract(ArtShape.RoundRect(0, 130, 256, 400, 0)),
        };
        c.Shaded(hair, Hair, 3, 5);

        static ArtShape Spikes()
        {
            ArtShape s = ArtShape.Ellipse(128, 114, 68, 40).Subtract(ArtShape.RoundRect(0, 116, 256, 400, 0));
            for (int i = 0; i < 5; i++)
            {
                float x = 80 + i * 24;
                s = s.Union(ArtShape.Polygon(4, (x - 16, 96), (x + 4, 50 + (i % 2) * 10), (x + 16, 96)));
            }
            return s;
        }
    }

    static void DrawFacialHair(ArtCanvas c, int v)
    {
        // The scene stacks facial hair over the mouth. In style 1 the opening at row 196 is
        // therefore subtracted last, after the moustache is joined on, so that it cuts through
        // both.
        var shape = v switch
        {
            0 => ArtShape.Tapered(128, 180, 100, 186, 8, 3).Union(ArtShape.Tapered(128, 180, 156, 186, 8, 3)),
            1 => ArtShape.RoundRect(70, 150, 116, 86, 42).Subtract(ArtShape.Ellipse(128, 170, 44, 28)).Subtract(ArtShape.RoundRect(0, 0, 256, 170, 0))
                .Union(ArtShape.Tapered(128, 180, 100, 186, 8, 4)).Union(ArtShape.Tapered(128, 180, 156, 186, 8, 4)).Subtract(ArtShape.Ellipse(128, 196, 14, 6)),
            _ => ArtShape.Ellipse(128, 214, 18, 14).Union(ArtShape.Tapered(128, 180, 108, 186, 6, 3)).Union(ArtShape.Tapered(128, 180, 148, 186, 6, 3)),
        };
        c.Shaded(shape, Hair, 2, 4, false);
    }

    static void DrawGlasses(ArtCanvas c, int v)
    {
        var frame = v == 2 ? ArtColor.Hex("#1E2533") : v == 1 ? ArtColor.Hex("#B5462E") : ArtColor.Hex("#2A3142");
        foreach (int side in new[] { -1, 1 })
        {
            float x = 128 + side * 28;
            var lens = v == 0 ? ArtShape.Circle(x, 148, 19) : ArtShape.RoundRect(x - 22, 132, 44, 32, v == 1 ? 8 : 14);
            // Style 2 is sunglasses, whose 0.92 opacity all but hides the eyes, where the other
            // lenses at 0.25 let them show. The rim is stroked afterwards so that the lens does
            // not cover it.
            c.Fill(lens, v == 2 ? ArtColor.Hex("#1E2533") : ArtColor.Hex("#CFE8FF"), v == 2 ? 0.92f : 0.25f);
            c.Stroke(lens, frame, v == 2 ? 5 : 4);
            c.Fill(ArtShape.Capsule(x - side * 6 - 6, 140, x - side * 6 + 2, 136, 2.5f).Intersect(lens), Color.white, 0.7f);
            c.Fill(ArtShape.Capsule(x + side * 22, 144, x + side * 40, 140, 2.5f), frame);
        }
        c.Fill(ArtShape.Bezier(4, (120, 146), (128, 140), (136, 146)), frame);
    }

    /// <summary>Three places to meet people: a café wall, a park and an office lobby, each a gradient with soft shapes.</summary>
    static void DrawRoom(ArtCanvas c, int v)
    {
        var (top, bottom, floor) = v switch
        {
            0 => (ArtColor.Hex("#F6D9B8"), ArtColor.Hex("#E9B98E"), ArtColor.Hex("#A8704A")),
            1 => (ArtColor.Hex("#9FD3F2"), ArtColor.Hex("#D8EEF7"), ArtColor.Hex("#7CB862")),
            _ => (ArtColor.Hex("#C9D6E8"), ArtColor.Hex("#E6ECF4"), ArtColor.Hex("#7D8798")),
        };
        c.FillAll(ArtPaint.Vertical(0, top, 300, bottom));
        switch (v)
        {
            case 0:
                for (int i = 0; i < 3; i++)
                {
                    float x = 70 + i * 200;
                    var window = ArtShape.RoundRect(x, 60, 140, 150, 18);
                    c.Fill(window.Grow(8), ArtColor.Hex("#8A5A3A"), 0.55f);
                    c.Fill(window, ArtPaint.Vertical(60, ArtColor.Hex("#BFE3F5"), 210, ArtColor.Hex("#EAF6FB")));
                    c.Fill(ArtShape.RoundRect(x + 66, 60, 8, 150, 0), ArtColor.Hex("#8A5A3A"), 0.55f);
                }
                for (int i = 0; i < 4; i++) c.FillSoft(ArtShape.Circle(120 + i * 140, 40, 14), ArtColor.Hex("#FFE9A8"), 10, 0.8f);
                break;
            case 1:
                c.FillSoft(ArtShape.Circle(540, 70, 34), ArtColor.Hex("#FFF3C4"), 14, 0.9f);
                c.Fill(ArtShape.Ellipse(160, 300, 260, 90), ArtColor.Desaturate(ArtColor.Hex("#8FC47A"), 0.3f), 0.8f);
                c.Fill(ArtShape.Ellipse(500, 310, 280, 100), ArtColor.Desaturate(ArtColor.Hex("#7FB86A"), 0.3f), 0.8f);
                // One height sizes a whole tree. For h 120 the trunk spans rows 210 to 270 and the
                // crown, centred on 198 with radius 38.4, reaches down to 236, so the two overlap.
                foreach (var (x, h) in new[] { (60f, 120f), (250f, 90f), (590f, 130f) })
                {
                    c.Fill(ArtShape.RoundRect(x - 6, 270 - h * 0.5f, 12, h * 0.5f, 4), ArtColor.Hex("#8A6A4E"), 0.8f);
                    c.Fill(ArtShape.Circle(x, 270 - h * 0.6f, h * 0.32f), ArtColor.Desaturate(ArtColor.Hex("#5E9E52"), 0.25f), 0.85f);
                }
                break;
            default:
                for (int i = 0; i < 6; i++) c.Fill(ArtShape.RoundRect(20 + i * 106, 40, 84, 220, 6), Color.white, 0.28f);
                c.Fill(ArtShape.RoundRect(0, 250, 640, 14, 0), ArtColor.Hex("#9AA6B8"), 0.6f);
                foreach (float x in new[] { 90f, 560f })
                {
                    c.Fill(ArtShape.RoundRect(x - 18, 220, 36, 50, 8), ArtColor.Hex("#C98B5A"), 0.85f);
                    c.Fill(ArtShape.Circle(x, 200, 34).Union(ArtShape.Circle(x - 24, 214, 22)).Union(ArtShape.Circle(x + 24, 214, 22)), ArtColor.Hex("#6FA862"), 0.85f);
                }
                break;
        }
        // The floor is painted after the place's own shapes because the gradient and the park's
        // hills run below row 290 and it has to cover them.
        c.Fill(ArtShape.RoundRect(0, 290, 640, 70, 0), floor);
        c.Fill(ArtShape.RoundRect(0, 290, 640, 6, 0), ArtColor.Tint(floor, 0.3f));
        for (int i = 0; i < 8; i++) c.Fill(ArtShape.Ellipse(40 + i * 82, 326 + (i % 2) * 14, 22, 4), ArtColor.Shade(floor, 0.12f), 0.6f);
    }

    static void DrawEmoticon(ArtCanvas c, int v)
    {
        var face = ArtShape.Circle(64, 64, 54);
        c.Fill(face.Grow(4), ArtColor.Hex("#3A3440"));
        c.Fill(face, ArtPaint.Radial(48, 44, 70, Color.white, ArtColor.Hex("#D9D9D9")));
        float eyeY = 52;
        foreach (int side in new[] { -1, 1 })
        {
            float x = 64 + side * 20;
            if (v == 3) c.Fill(ArtShape.Bezier(5, (x - 9, eyeY + 4), (x, eyeY - 8), (x + 9, eyeY + 4)), ArtColor.Hex("#2A2230"));
            else c.Fill(ArtShape.Ellipse(x, eyeY, 6, 8), ArtColor.Hex("#2A2230"));
            // Only the saddest face has brows; their inner ends at row 34 sit higher than the
            // outer ones at 40, which gives the worried slant.
            if (v == 0) c.Fill(ArtShape.Capsule(x - side * 12, eyeY - 18, x + side * 2, eyeY - 12, 2.5f), ArtColor.Hex("#2A2230"));
        }
        switch (v)
        {
            case 0: c.Mouth(64, 94, 44, -0.4f, 6, ArtColor.Hex("#2A2230")); break;
            case 1: c.Mouth(64, 92, 34, -0.22f, 5, ArtColor.Hex("#2A2230")); break;
            case 2: c.Mouth(64, 82, 40, 0.35f, 5, ArtColor.Hex("#2A2230")); break;
            default:
                {
                    var open = ArtShape.Ellipse(64, 80, 28, 20).Subtract(ArtShape.RoundRect(30, 50, 70, 30, 0));
                    c.Fill(open.Grow(2), ArtColor.Hex("#2A2230"));
                    c.Fill(open, ArtColor.Hex("#6E2C36"));
                    break;
                }
        }
        c.Fill(ArtShape.Ellipse(44, 36, 14, 8).Rotate(-30, 44, 36), Color.white, 0.7f);
    }

    static void DrawBubble(ArtCanvas c)
    {
        // The tail starts at row 190, inside a body that ends at 196, so the union has one
        // outline. Shadow, rim and fill are then painted from that shape, in that order.
        var body = ArtShape.RoundRect(12, 10, 616, 186, 44).Union(ArtShape.Polygon(6, (290, 190), (350, 190), (320, 232)));
        c.FillSoft(body.Offset(4, 6), new Color(0.1f, 0.08f, 0.15f, 1), 6, 0.25f);
        c.Fill(body.Grow(3), ArtColor.Hex("#B9AFC4"));
        c.Fill(body, ArtPaint.Vertical(10, Color.white, 200, ArtColor.Hex("#F2EEF7")));
    }

    static void DrawQuestionCard(ArtCanvas c)
    {
        c.Tile(10, 10, 300, 300, 40, ArtColor.Hex("#EFE7FA"), 3);
        c.Fill(ArtShape.Circle(160, 74, 34), ArtColor.Hex("#B65FC4"), 0.9f);
        // The question mark is made of strokes and needs no font. The disc behind it ends at row
        // 108, and the slot's memory text starts 120 down, clear of it.
        c.Fill(ArtShape.Bezier(9, (146, 66), (160, 44), (174, 66)).Union(ArtShape.Capsule(174, 66, 160, 82, 4.5f)), Color.white);
        c.Fill(ArtShape.Circle(160, 94, 5), Color.white);
    }
}

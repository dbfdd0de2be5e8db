/*
 * Draws the game's pictures in code from simple shapes. Pieces lists each picture with its name,
 * canvas size and drawing method, and numbered names such as Rotor0 mark frames or variants. Each
 * method paints back to front on its own canvas, so the order of its calls decides what covers
 * what. Coordinates are pixels with y pointing down, and most are fixed to the sizes given in
 * Pieces, so a size and its drawing have to change together.
 */
using Engine;

namespace Tressil;

/// <summary>The rescue-helicopter game's pictures: the helicopter, its rotor frames, pads, kits, survivors, birds, clouds and the sky.</summary>
public sealed class RuzuZozavaArt : ArtModule
{
    public static readonly RuzuZozavaArt instance = new();

    public override string game => "RuzuZozava";

    /// <summary>
    /// These counts are tied to the drawing code. Survivor colours sit in three-entry arrays, so a
    /// fourth variant would index past their end, while extra birds or clouds would only repeat the
    /// last case of their switch.
    /// </summary>
    public const int RotorFrames = 4, BirdFrames = 3, CloudVariants = 3, SurvivorVariants = 3, SkyVariants = 3;

    /// <summary>Top left of the rotor and tail-rotor pictures on the helicopter's picture (pixels, y down), so their hubs meet the mast and the tail.</summary>
    public const int RotorOffsetX = 27, RotorOffsetY = 20, TailRotorOffsetX = -2, TailRotorOffsetY = 42;

    static readonly Color Body = ArtColor.Hex("#E8553F"), Trim = ArtColor.Hex("#F4F1EA"), Glass = ArtColor.Hex("#8FD3F0"),
        Metal = ArtColor.Hex("#5C6677"), Pad = ArtColor.Hex("#56606F"), Marking = ArtColor.Hex("#F5C542"),
        Grass = ArtColor.Hex("#6DBB5A"), Soil = ArtColor.Hex("#9A6B47"), SkyTop = ArtColor.Hex("#3E7CC4"), SkyLow = ArtColor.Hex("#BFE3F5"),
        Bird = ArtColor.Hex("#3A4A6B"), Roof = ArtColor.Hex("#7C8798"), Wall = ArtColor.Hex("#C9B79C");

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Helicopter", 320, 200, DrawHelicopter);
        // The loop variable is shared by all passes, so each lambda captures its own copy;
        // capturing i itself would let a drawing that runs after the loop see 4 instead of its
        // frame number.
        for (int i = 0; i < RotorFrames; i++) { int f = i; yield return new("Rotor" + f, 320, 40, c => DrawRotor(c, f)); }
        // Two frames are enough because DrawTailRotor turns its cross by 45 degrees per frame and
        // the cross repeats every 90.
        for (int i = 0; i < 2; i++) { int f = i; yield return new("TailRotor" + f, 64, 64, c => DrawTailRotor(c, f)); }
        yield return new("Helipad", 256, 96, c => DrawPad(c, Marking, 'H'), 0.5f, 0);
        // Only 'H' selects the letter in DrawPad; any other character, such as this 'B', gives the
        // star.
        yield return new("Basepad", 320, 110, c => DrawPad(c, ArtColor.Hex("#4FC3A1"), 'B'), 0.5f, 0);
        yield return new("Kit", 96, 96, DrawKit);
        // The landed kit reuses the box of the falling one at 68 by 52 instead of 48 by 34, with a
        // ground shadow in place of the parachute.
        yield return new("KitLanded", 96, 96, c => { c.DropShadow(48, 88, 34, 6); DrawKitBox(c, 14, 32, 68, 52); });
        for (int i = 0; i < SurvivorVariants; i++) { int v = i; yield return new("Survivor" + v, 96, 160, c => DrawSurvivor(c, v), 0.5f, 0); }
        yield return new("Smoke", 128, 128, DrawSmoke);
        for (int i = 0; i < BirdFrames; i++) { int f = i; yield return new("Bird" + f, 128, 96, c => DrawBird(c, f)); }
        for (int i = 0; i < CloudVariants; i++) { int v = i; yield return new("Cloud" + v, 320, 160, c => DrawCloud(c, v)); }
        yield return new("Sky", 64, 512, c => c.FillAll(ArtPaint.Vertical(0, SkyTop, 512, SkyLow)));
        yield return new("SkyHills", 512, 160, DrawHills, 0.5f, 0);
        yield return new("GroundTile", 256, 128, DrawGround, 0.5f, 1);
        yield return new("Platform", 256, 96, DrawPlatform, 0.5f, 1);
        yield return new("Building", 256, 384, DrawBuilding, 0.5f, 0);
        yield return new("Explosion", 192, 192, DrawExplosion);
        yield return new("Arrow", 128, 128, DrawArrow);
    }

    static void DrawHelicopter(ArtCanvas c)
    {
        c.DropShadow(180, 188, 90, 8, 0.2f);
        // Skids first so the body overlaps their struts.
        var skidColour = Metal;
        c.Shaded(ArtShape.Capsule(150, 148, 144, 174, 5).Union(ArtShape.Capsule(214, 148, 220, 174, 5)), skidColour, 2, 2, false);
        var skid = ArtShape.Polyline(9, (100, 176), (240, 176)).Union(ArtShape.Bezier(9, (240, 176), (262, 176), (268, 162)));
        c.Shaded(skid, skidColour, 2, 2, false);

        var cabin = ArtShape.Ellipse(190, 110, 74, 50);
        var boom = ArtShape.Tapered(140, 104, 30, 86, 20, 8);
        var body = cabin.Union(boom);
        var fin = ArtShape.Polygon(6, (22, 86), (14, 50), (32, 50), (48, 86));
        // The fin goes down before the body, so the end of the boom overlaps its foot and hides
        // the joint.
        c.Shaded(fin, ArtColor.Shade(Body, 0.08f), 3);
        c.Shaded(body, Body, 3);
        // A white band and a rescue cross mark the helicopter at a glance.
        var band = ArtShape.RoundRect(40, 112, 240, 12, 6).Rotate(-4, 160, 118).Intersect(body.Grow(-1));
        c.Fill(band, Trim);
        c.Fill(ArtShape.RoundRect(128, 92, 22, 6, 2).Union(ArtShape.RoundRect(136, 84, 6, 22, 2)), Trim);
        // Cutting the glass with the cabin shrunk by 7 keeps a rim of body colour around the nose;
        // the dark frame below grows it by only 2, so it stays inside the cabin too.
        var glass = ArtShape.Ellipse(222, 98, 40, 30).Intersect(cabin.Grow(-7));
        c.Fill(glass.Grow(2), ArtColor.Shade(Body, 0.45f));
        c.Fill(glass, ArtPaint.Linear(200, 74, ArtColor.Tint(Glass, 0.5f), 250, 124, ArtColor.Shade(Glass, 0.25f)));
        c.Fill(ArtShape.Capsule(208, 84, 226, 76, 4).Intersect(glass), Color.white, 0.8f);
        // Mast, hub and the tail-rotor hub (the spinning parts are separate frames).
        c.Shaded(ArtShape.RoundRect(178, 48, 18, 16, 4), Metal, 2, 2, false);
        // The hub runs from x 160 to 214, so its middle is 187. The rotor picture has its centre
        // at (160, 20), and with the rotor offset (27, 20) that lands on (187, 40), the middle of
        // the hub's top edge. Moving either means changing the other.
        c.Shaded(ArtShape.RoundRect(160, 40, 54, 12, 6), ArtColor.Shade(Metal, 0.1f), 2, 2, false);
        // The tail rotor turns about (32, 32) on its own picture; adding its offset (-2, 42) gives
        // (30, 74), the centre used here.
        c.Shaded(ArtShape.Circle(30, 74, 7), Metal, 2, 2, false);
    }

    static void DrawRotor(ArtCanvas c, int frame)
    {
        // Four blades seen from the side over a quarter turn: each tip's x is cos of its angle, its depth the
        // sine; far blades are paler and sit a little higher, near ones darker and lower, so the frames differ.
        c.Fill(ArtShape.Ellipse(160, 20, 152, 6), ArtColor.Hex("#2B3344"), 0.18f);
        Color near = ArtColor.Hex("#2E3646"), far = ArtColor.Hex("#7C879B");
        // Four blades stand 90 degrees apart, so the frames only need to cover a quarter turn,
        // 22.5 degrees each. In frame 1 the first blade is at 22.5 degrees: its tip x is 160 + 146
        // * 0.924, about 295, and its z is about 0.38. Sorting by z paints the far blades first,
        // so near ones cover them.
        var tips = Enumerable.Range(0, 4).Select(k => (frame * 90f / RotorFrames + k * 90) * MathF.PI / 180)
            .Select(a => (x: 160 + 146 * MathF.Cos(a), z: MathF.Sin(a))).OrderBy(t => t.z);
        foreach (var (x, z) in tips)
        {
            var blade = ArtShape.Tapered(160, 20, x, 20 + z * 5, 5, 3.5f);
            // Maps z from -1..1 to 0..1 for the blend: -1 is fully far, 1 fully near, and 0.38
            // gives about 0.69.
            var col = Color.Lerp(far, near, (z + 1) / 2);
            c.Fill(blade.Grow(1.5f), ArtColor.Shade(col, 0.4f));
            c.Fill(blade, col);
        }
        c.Shaded(ArtShape.RoundRect(148, 12, 24, 16, 5), Metal, 2, 2, false);
    }

    static void DrawTailRotor(ArtCanvas c, int frame)
    {
        c.Fill(ArtShape.Circle(32, 32, 28), ArtColor.Hex("#2B3344"), 0.16f);
        for (int b = 0; b < 2; b++)
        {
            // Each blade is a full bar through the centre, so two of them at right angles make the
            // four-armed cross. Frame 1 has bars at 45 and 135 degrees.
            var blade = ArtShape.Capsule(32, 6, 32, 58, 4).Rotate(frame * 45 + b * 90, 32, 32);
            c.Fill(blade.Grow(1.5f), ArtColor.Hex("#1E2533"));
            c.Fill(blade, ArtColor.Hex("#3B4558"));
        }
        c.Shaded(ArtShape.Circle(32, 32, 6), Metal, 2, 2, false);
    }

    static void DrawPad(ArtCanvas c, Color marking, char letter)
    {
        // Widths follow the canvas, so one method serves the 256 and 320 wide pads. Heights are
        // fixed: the slab ends at y 92, which fits both the 96 and the 110 high canvas.
        int w = c.width;
        var slab = ArtShape.RoundRect(8, 56, w - 16, 36, 12);
        c.DropShadow(w / 2f, 88, w / 2f - 14, 8);
        c.Shaded(slab, Pad, 3);
        var top = ArtShape.Ellipse(w / 2f, 58, w / 2f - 16, 22);
        c.Shaded(top, ArtColor.Tint(Pad, 0.15f), 3, 4, false);
        c.Stroke(ArtShape.Ellipse(w / 2f, 58, w / 2f - 34, 14), marking, 4);
        // The mark drawn in perspective on the pad's top: a flattened H, or a star on the home base.
        float cx = w / 2f, cy = 58, sx = 20, sy = 8;
        // On the 256 wide pad the centre is 128, so the uprights of the H stand at x 108 and 148
        // from y 50 to 66, with the bar at y 58.
        var mark = letter == 'H'
            ? ArtShape.Capsule(cx - sx, cy - sy, cx - sx, cy + sy, 3).Union(ArtShape.Capsule(cx + sx, cy - sy, cx + sx, cy + sy, 3))
                .Union(ArtShape.Capsule(cx - sx, cy, cx + sx, cy, 3))
            : ArtShape.Regular(cx, cy, 12, 5, 2, -90, 0.45f).Offset(0, 0);
        c.Fill(mark.Grow(1), ArtColor.Shade(marking, 0.4f));
        c.Fill(mark, marking);
        // Lights at the rim.
        foreach (float lx in new[] { 24f, w - 24f })
        {
            // The soft glow comes first so that the lighter lamp stays crisp on top of it.
            c.FillSoft(ArtShape.Circle(lx, 74, 4), marking, 6, 0.6f);
            c.Fill(ArtShape.Circle(lx, 74, 4), ArtColor.Tint(marking, 0.4f));
        }
    }

    static void DrawKitBox(ArtCanvas c, float x, float y, float w, float h)
    {
        var box = ArtShape.RoundRect(x, y, w, h, 9);
        c.Shaded(box, Trim, 3);
        // The handle starts 8 above the box, so callers must leave at least that much room over y.
        c.Fill(ArtShape.RoundRect(x + w / 2 - 12, y - 8, 24, 12, 5).Ring(5), Metal);
        // The cross scales with the box height alone: h = 52 gives arms of about 17.7 with half
        // thickness 6.8, and h = 34 gives 11.6 and 4.4. A box much narrower than it is high would
        // let the arms stick out at the sides.
        float cx = x + w / 2, cy = y + h / 2 + 1, a = h * 0.34f, t = h * 0.13f;
        var cross = ArtShape.RoundRect(cx - a, cy - t, 2 * a, 2 * t, 3).Union(ArtShape.RoundRect(cx - t, cy - a, 2 * t, 2 * a, 3));
        c.Fill(cross.Grow(1.5f), ArtColor.Shade(Body, 0.35f));
        c.Fill(cross, Body);
    }

    static void DrawKit(ArtCanvas c)
    {
        // A falling kit hangs under a small parachute.
        var chute = ArtShape.Ellipse(48, 26, 40, 22).Subtract(ArtShape.RoundRect(0, 28, 96, 40, 0));
        // The cords run from the canopy's flat edge at y 28 to y 56, where the box begins. They
        // are drawn before both, so their ends are covered.
        c.Fill(ArtShape.Polyline(2, (12, 28), (30, 56)).Union(ArtShape.Polyline(2, (84, 28), (66, 56))).Union(ArtShape.Polyline(2, (48, 28), (48, 56))), Metal);
        c.Shaded(chute, ArtColor.Hex("#F39C3D"), 2);
        // The stripe is cut by the same rectangle as the canopy, which removes everything from y
        // 28 down and keeps the two lower edges level.
        c.Fill(ArtShape.Ellipse(48, 26, 14, 22).Subtract(ArtShape.RoundRect(0, 28, 96, 40, 0)), Trim, 0.85f);
        DrawKitBox(c, 24, 56, 48, 34);
    }

    static void DrawSurvivor(ArtCanvas c, int variant)
    {
        // The variant picks shirt, skin and hair by index and must be 0, 1 or 2.
        var shirt = new[] { ArtColor.Hex("#4C8DF0"), ArtColor.Hex("#9C6ADE"), ArtColor.Hex("#2FB58E") }[variant];
        var skin = new[] { ArtColor.Hex("#F2C7A5"), ArtColor.Hex("#B57B52"), ArtColor.Hex("#E0A97E") }[variant];
        var hair = new[] { ArtColor.Hex("#4A2F23"), ArtColor.Hex("#1F1A1C"), ArtColor.Hex("#C98A3C") }[variant];
        c.DropShadow(48, 154, 26, 5);
        // The legs start at y 118 and the shirt, painted later, reaches y 128, so no gap shows at
        // the waist.
        c.Shaded(ArtShape.Capsule(40, 118, 40, 148, 7).Union(ArtShape.Capsule(56, 118, 56, 148, 7)), ArtColor.Hex("#3B4558"), 2, 2, false);
        // One arm waves for help.
        c.Shaded(ArtShape.Capsule(64, 84, 80, 50, 6), shirt, 2, 2, false);
        c.Shaded(ArtShape.Circle(81, 46, 7), skin, 2, 2, false);
        c.Shaded(ArtShape.Capsule(32, 86, 24, 112, 6), shirt, 2, 2, false);
        c.Shaded(ArtShape.RoundRect(28, 76, 40, 52, 14), shirt, 3);
        var head = variant == 1 ? ArtShape.Ellipse(48, 50, 21, 24) : ArtShape.Circle(48, 50, 22);
        c.Shaded(head, skin, 3);
        // The subtracted ellipses open the hair over the face. In the last variant the side locks
        // are joined on before the cut, so it trims them as well.
        var hairShape = variant switch
        {
            0 => ArtShape.Ellipse(48, 36, 23, 14).Subtract(ArtShape.Ellipse(56, 46, 18, 8)),
            1 => ArtShape.Ellipse(48, 32, 18, 10),
            _ => ArtShape.Ellipse(48, 36, 24, 15).Union(ArtShape.Capsule(28, 40, 26, 66, 6)).Union(ArtShape.Capsule(68, 40, 70, 66, 6)).Subtract(ArtShape.Ellipse(50, 50, 17, 10)),
        };
        c.Shaded(hairShape, hair, 2, 3, false);
        c.Eye(40, 52, 5.5f, 0.2f, 0);
        c.Eye(56, 52, 5.5f, 0.2f, 0);
        c.Mouth(48, 63, 12, 0.3f, 2.5f);
    }

    static void DrawSmoke(ArtCanvas c)
    {
        var grey = ArtColor.Hex("#DDE2EA");
        // The puffs shrink from radius 24 at the bottom to 13 at the top, so the column thins as
        // it rises.
        foreach (var (x, y, r) in new[] { (64f, 100f, 24f), (50f, 72f, 20f), (74f, 50f, 17f), (58f, 28f, 13f) })
        {
            c.FillSoft(ArtShape.Circle(x, y, r), grey, 6, 0.75f);
            // Shifted up and left by 0.3 r on each axis, about 0.42 r in all, a highlight of 0.5 r
            // still ends inside its puff.
            c.Fill(ArtShape.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.5f), Color.white, 0.35f);
        }
    }

    static void DrawBird(ArtCanvas c, int frame)
    {
        // Frames: wings up, level, down; the bird faces right.
        float wingY = frame switch { 0 => 10, 1 => 44, _ => 78 };
        // Only the outer wing points follow wingY; the points at the body stay put, so the wing
        // seems to hinge there.
        var far = ArtShape.Polygon(5, (60, 48), (40, wingY + 6), (30, wingY), (76, 50));
        c.Shaded(far, ArtColor.Shade(Bird, 0.25f), 2, 2, false);
        var body = ArtShape.Ellipse(66, 52, 30, 15).Union(ArtShape.Tapered(44, 52, 22, 46, 10, 3));
        c.Shaded(body, Bird, 3);
        c.Fill(ArtShape.Ellipse(70, 58, 18, 7).Intersect(body), ArtColor.Tint(Bird, 0.5f));
        var head = ArtShape.Circle(94, 44, 13);
        c.Shaded(head, Bird, 3);
        var beak = ArtShape.Polygon(2, (104, 40), (120, 46), (104, 50));
        c.Shaded(beak, Marking, 2, 2, false);
        c.Eye(97, 41, 5, 0.5f, 0);
        var near = ArtShape.Polygon(5, (56, 50), (36, wingY + 2), (22, wingY - 4), (80, 52));
        // The near wing is painted last, over body and head, while the far wing lies beneath them.
        // Its tip sits at wingY - 4, which gives y 6, 40 and 74 and stays within the 96 high
        // canvas.
        c.Shaded(near, ArtColor.Tint(Bird, 0.12f), 3, 3, false);
    }

    static void DrawCloud(ArtCanvas c, int variant)
    {
        var puffs = variant switch
        {
            0 => new[] { (90f, 100f, 42f), (150f, 76f, 56f), (215f, 92f, 46f), (262f, 110f, 30f) },
            1 => new[] { (80f, 108f, 32f), (130f, 86f, 44f), (190f, 80f, 50f), (244f, 104f, 34f) },
            _ => new[] { (110f, 96f, 48f), (176f, 90f, 40f), (220f, 110f, 26f) },
        };
        // A slab from the first puff's centre to the last one's fills the gaps between the
        // circles. For variant 0 it starts at x 90 and is 172 wide. The puffs must therefore be
        // listed from left to right, or the width turns negative.
        ArtShape cloud = ArtShape.RoundRect(puffs[0].Item1, 98, puffs[^1].Item1 - puffs[0].Item1, 40, 20);
        foreach (var (x, y, r) in puffs) cloud = cloud.Union(ArtShape.Circle(x, y, r));
        c.FillSoft(cloud.Offset(4, 6), ArtColor.Hex("#8FB4D6"), 6, 0.35f);
        c.Fill(cloud, ArtPaint.Vertical(30, Color.white, 138, ArtColor.Hex("#DCE9F5")));
        // Subtracting the cloud moved up by 8 leaves just a strip along its undersides, which
        // becomes the shaded rim.
        c.Fill(cloud.Subtract(cloud.Offset(0, -8)), ArtColor.Hex("#C6D8EA"));
    }

    static void DrawHills(ArtCanvas c)
    {
        var far = ArtColor.Desaturate(ArtColor.Hex("#7FB8C9"), 0.3f);
        var near = ArtColor.Desaturate(ArtColor.Hex("#6FAE8E"), 0.35f);
        // The centres lie below the 160 high canvas, so only the caps show. Both far hills peak at
        // y 60, and the near ones, painted over them, at 90 and 110.
        c.Fill(ArtShape.Circle(120, 210, 150).Union(ArtShape.Circle(380, 230, 170)), far, 0.9f);
        c.Fill(ArtShape.Circle(260, 250, 160).Union(ArtShape.Circle(-20, 260, 150)).Union(ArtShape.Circle(540, 260, 150)), near);
    }

    static void DrawGround(ArtCanvas c)
    {
        // The soil starts at y 24 while the grass reaches down to 34, and this overlap leaves no
        // seam between them.
        c.Fill(ArtShape.RoundRect(0, 24, 256, 104, 0), ArtPaint.Vertical(24, Soil, 128, ArtColor.Shade(Soil, 0.25f)));
        foreach (var (x, y, r) in new[] { (40f, 70f, 7f), (120f, 96f, 9f), (200f, 66f, 6f), (230f, 108f, 8f), (80f, 112f, 5f) })
            c.Fill(ArtShape.Ellipse(x, y, r * 1.4f, r), ArtColor.Shade(Soil, 0.3f));
        // The grass bulges and the stones stay clear of x 0 and 256, so no shape is cut off where
        // two tiles stand side by side.
        c.Fill(ArtShape.RoundRect(0, 0, 256, 34, 0).Union(ArtShape.Circle(30, 34, 10)).Union(ArtShape.Circle(110, 36, 12)).Union(ArtShape.Circle(190, 34, 10)),
            ArtPaint.Vertical(0, ArtColor.Tint(Grass, 0.2f), 44, Grass));
        c.Fill(ArtShape.RoundRect(0, 0, 256, 6, 0), ArtColor.Tint(Grass, 0.45f));
    }

    static void DrawPlatform(ArtCanvas c)
    {
        c.DropShadow(128, 90, 110, 6);
        c.Tile(8, 16, 240, 70, 10, Roof);
        // The slots begin at x 28, 84, 140 and 196 and the last ends at 228, leaving 20 on each
        // side of the tile.
        for (int i = 0; i < 4; i++) c.Fill(ArtShape.RoundRect(28 + i * 56, 48, 32, 8, 4), ArtColor.Shade(Roof, 0.2f));
    }

    static void DrawBuilding(ArtCanvas c)
    {
        c.Fill(ArtShape.RoundRect(24, 30, 208, 354, 6), ArtPaint.Linear(24, 0, ArtColor.Tint(Wall, 0.1f), 232, 0, ArtColor.Shade(Wall, 0.18f)));
        c.Fill(ArtShape.RoundRect(14, 18, 228, 24, 6), Roof);
        c.Fill(ArtShape.RoundRect(14, 18, 228, 5, 3), ArtColor.Tint(Roof, 0.35f));
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 4; col++)
            {
                // Columns start at x 44, 90, 136 and 182, so the windows end at 212, 20 short of
                // the wall's edge on both sides. The sixth row ends at y 358; a seventh would run
                // past the 384 high canvas.
                float x = 44 + col * 46, y = 64 + row * 52;
                var win = ArtShape.RoundRect(x, y, 30, 34, 5);
                c.Fill(win.Grow(3), ArtColor.Shade(Wall, 0.35f));
                c.Fill(win, ArtPaint.Vertical(y, ArtColor.Tint(Glass, 0.35f), y + 34, ArtColor.Shade(Glass, 0.2f)));
                // The slanted glint is clipped to the pane so that it does not spill over the
                // rounded corners.
                c.Fill(ArtShape.Polygon(0, (x + 6, y + 30), (x + 22, y + 4), (x + 28, y + 4), (x + 12, y + 30)).Intersect(win), Color.white, 0.35f);
            }
    }

    static void DrawArrow(ArtCanvas c)
    {
        // A rounded chevron pointing left; the right button shows it mirrored.
        var chevron = ArtShape.Polyline(18, (84, 24), (40, 64), (84, 104));
        c.Fill(chevron.Grow(3), ArtColor.Shade(Trim, 0.35f), 0.5f);
        c.Fill(chevron, Trim);
    }

    static void DrawExplosion(ArtCanvas c)
    {
        c.FillSoft(ArtShape.Circle(96, 96, 60), ArtColor.Hex("#FF7A2F"), 24, 0.5f);
        // From here the layers get smaller and lighter, and each opaque one would hide the next if
        // the order were reversed. The stars differ in point count and starting angle, so their
        // spikes do not line up.
        c.Fill(ArtShape.Regular(96, 96, 80, 11, 6, -90, 0.62f), ArtColor.Hex("#F2592B"));
        c.Fill(ArtShape.Regular(96, 96, 58, 9, 5, -70, 0.6f), ArtColor.Hex("#FFB23F"));
        c.Fill(ArtShape.Circle(92, 92, 26), ArtColor.Hex("#FFF1B0"));
    }
}

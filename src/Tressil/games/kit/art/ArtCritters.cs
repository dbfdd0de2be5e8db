/*
 * Paints one cartoon animal per call onto the caller's canvas, choosing colours and shapes by
 * comparing the kind string. Draw computes a few landmarks from the square (centre line, body
 * centre, head centre, head radius) and expresses the parts as fractions of them, so the figure
 * scales with the square. Painting runs from back to front: shadow, legs, body, ears and horns,
 * head, then face. Later shapes hide the joints of earlier ones, so moving a step changes what is
 * visible. Paired parts come from loops where side is -1 for the left and 1 for the right, which
 * mirrors both offsets and angles.
 */
using Engine;

namespace Tressil;

/// <summary>
/// Round, friendly animals seen from the front, for the children's games: a body, a big head with ears, eyes
/// with glints and a snout or beak, each kind told apart by its silhouette (ears, horns, snout, wool, comb).
/// </summary>
public static class ArtCritters
{
    /// <summary>
    /// Draw matches these names by exact, case-sensitive comparison. A name added here without
    /// cases of its own still draws, but as a green animal with a round head, no ears and the plain
    /// nose and mouth.
    /// </summary>
    public static readonly string[] kinds = { "Cow", "Pig", "Sheep", "Chicken", "Horse", "Dog", "Cat", "Rabbit", "Goat", "Duckling", "Bear", "Mole", "Frog", "BlackSheep" };

    /// <summary>Draws the animal standing in the square at (x, y) of side <paramref name="s"/>; shut eyes give the blink frame.</summary>
    public static void Draw(ArtCanvas c, string kind, float x, float y, float s, bool shut = false)
    {
        // The outline width o scales with the square but stops at 2: a side of 200 gives 2.8,
        // while a side of 100 would give 1.4 and is raised to 2.
        float cx = x + s / 2, o = MathF.Max(2, s * 0.014f);
        // With y = 0 and s = 200 the body centre is at 140, the head centre at 80 and the head
        // radius is 48. The round head then reaches down to 128 while the usual body starts at
        // 102, so the two overlap and need no neck.
        float bodyY = y + s * 0.7f, headY = y + s * 0.4f, hr = s * 0.24f;
        // Frog has no line of its own and takes its green from the default, which an unknown kind
        // also gets instead of an exception.
        Color fur = kind switch
        {
            "Cow" => ArtColor.Hex("#F4F1EA"),
            "Pig" => ArtColor.Hex("#F5A9B8"),
            "Sheep" => ArtColor.Hex("#F4F1EA"),
            "BlackSheep" => ArtColor.Hex("#4B4453"),
            "Chicken" => ArtColor.Hex("#F7F3EA"),
            "Horse" => ArtColor.Hex("#B9804F"),
            "Dog" => ArtColor.Hex("#D9A46A"),
            "Cat" => ArtColor.Hex("#F2A65A"),
            "Rabbit" => ArtColor.Hex("#D9DDE3"),
            "Goat" => ArtColor.Hex("#E6DCCB"),
            "Duckling" => ArtColor.Hex("#F7D038"),
            "Bear" => ArtColor.Hex("#A8744E"),
            "Mole" => ArtColor.Hex("#7A6A8A"),
            _ => ArtColor.Hex("#7CC25A"),
        };
        // Used for the cat's whiskers; other dark details shade the fur where they are drawn.
        var dark = ArtColor.Shade(fur, 0.45f);
        // Painted before the legs so that the feet stand on top of the shadow.
        c.DropShadow(cx, y + s * 0.95f, s * 0.3f, s * 0.045f);

        // Legs or feet, then the body.
        bool bird = kind is "Chicken" or "Duckling";
        // A bird's leg and foot are united before shading so that one outline runs round both. The
        // leg's top, at 0.84 s, lies inside the body, whose lowest point is 0.89 s, and the body
        // painted later covers it.
        if (bird)
            foreach (int side in new[] { -1, 1 })
                c.Shaded(ArtShape.Capsule(cx + side * s * 0.08f, bodyY + s * 0.14f, cx + side * s * 0.1f, y + s * 0.93f, s * 0.018f).Union(ArtShape.Ellipse(cx + side * s * 0.11f, y + s * 0.93f, s * 0.05f, s * 0.02f)), ArtColor.Hex("#F39C3D"), o, -1, false);
        else
            foreach (int side in new[] { -1, 1 })
            {
                // The leg starts at the height of the body's centre; the body drawn afterwards
                // hides the upper part, so no seam shows at the hip.
                var leg = ArtShape.Capsule(cx + side * s * 0.12f, bodyY, cx + side * s * 0.12f, y + s * 0.91f, s * 0.055f);
                c.Shaded(leg, ArtColor.Shade(fur, 0.06f), o, -1, false);
                // The hoof is a short capsule with the leg's own centre line, radius and lower
                // end, so it fits exactly over the rounded foot. The pig's is a darker shade of
                // its skin, the others are brown.
                if (kind is "Cow" or "Horse" or "Goat" or "Pig" or "Sheep" or "BlackSheep")
                    c.Fill(ArtShape.Capsule(cx + side * s * 0.12f, y + s * 0.89f, cx + side * s * 0.12f, y + s * 0.91f, s * 0.055f), kind == "Pig" ? ArtColor.Shade(fur, 0.25f) : ArtColor.Hex("#3B2A22"));
            }
        // The frog's body is wider, flatter and 0.04 s lower than the rest, which gives it a
        // squatting look.
        var body = kind == "Frog" ? ArtShape.Ellipse(cx, bodyY + s * 0.04f, s * 0.26f, s * 0.17f) : ArtShape.Ellipse(cx, bodyY, s * 0.22f, s * 0.19f);
        if (kind is "Sheep" or "BlackSheep")
        {
            // Ten circles sit 36 degrees apart (PI / 5) on an ellipse of 0.2 s by 0.16 s. With
            // radius 0.07 s they reach 0.27 s sideways, past the plain body's 0.22 s, and make the
            // bumpy edge. They are united into the body before it is shaded, so the outline
            // follows the outer edge instead of circling each tuft.
            ArtShape wool = body;
            for (int i = 0; i < 10; i++) wool = wool.Union(ArtShape.Circle(cx + MathF.Cos(i * MathF.PI / 5) * s * 0.2f, bodyY + MathF.Sin(i * MathF.PI / 5) * s * 0.16f, s * 0.07f));
            body = wool;
        }
        c.Shaded(body, fur, o);
        // A lighter belly patch, left out for the birds and the frog.
        if (!bird && kind != "Frog") c.Fill(ArtShape.Ellipse(cx, bodyY + s * 0.03f, s * 0.11f, s * 0.11f), ArtColor.Tint(fur, 0.35f));
        // The wings come after the body, unlike the legs, because they must lie over its sides.
        // Multiplying the angle by side tilts the two in opposite directions.
        if (bird)
            foreach (int side in new[] { -1, 1 })
                c.Shaded(ArtShape.Ellipse(cx + side * s * 0.2f, bodyY - s * 0.01f, s * 0.06f, s * 0.12f).Rotate(side * -25, cx + side * s * 0.2f, bodyY), ArtColor.Shade(fur, 0.08f), o, -1, false);

        // Ears and horns sit behind the head.
        switch (kind)
        {
            // Cow and goat share horns and ears here; head shape, snout colour and beard separate
            // them later. The horn's thick end lies inside the head outline for both head shapes,
            // so the head covers it.
            case "Cow":
            case "Goat":
                foreach (int side in new[] { -1, 1 })
                {
                    c.Shaded(ArtShape.Tapered(cx + side * hr * 0.5f, headY - hr * 0.8f, cx + side * hr * 0.85f, headY - hr * 1.35f, s * 0.03f, s * 0.015f), ArtColor.Hex("#EADBB8"), o, -1, false);
                    c.Shaded(ArtShape.Ellipse(cx + side * hr * 1.15f, headY - hr * 0.35f, hr * 0.38f, hr * 0.18f).Rotate(side * 20, cx + side * hr * 1.15f, headY - hr * 0.35f), fur, o, -1, false);
                }
                break;
            case "Pig":
            case "Cat":
            case "Bear":
            case "Dog":
            case "Horse":
            case "Mole":
                foreach (int side in new[] { -1, 1 })
                {
                    // The case labels above admit six kinds and five are named here, so the
                    // default circle is the bear's ear. The dog's ear turns about a point above
                    // its own centre, so it swings as if hung from the top.
                    var ear = kind switch
                    {
                        "Cat" => ArtShape.Polygon(s * 0.015f, (cx + side * hr * 0.3f, headY - hr * 0.7f), (cx + side * hr * 0.95f, headY - hr * 1.25f), (cx + side * hr * 0.95f, headY - hr * 0.3f)),
                        "Pig" => ArtShape.Polygon(s * 0.02f, (cx + side * hr * 0.3f, headY - hr * 0.75f), (cx + side * hr * 1.05f, headY - hr * 1.15f), (cx + side * hr * 0.9f, headY - hr * 0.35f)),
                        "Dog" => ArtShape.Ellipse(cx + side * hr * 0.95f, headY - hr * 0.05f, hr * 0.28f, hr * 0.6f).Rotate(side * -15, cx + side * hr * 0.95f, headY - hr * 0.4f),
                        "Horse" => ArtShape.Ellipse(cx + side * hr * 0.55f, headY - hr * 1.05f, hr * 0.17f, hr * 0.35f).Rotate(side * 15, cx + side * hr * 0.55f, headY - hr * 1.05f),
                        "Mole" => ArtShape.Circle(cx + side * hr * 0.8f, headY - hr * 0.6f, hr * 0.2f),
                        _ => ArtShape.Circle(cx + side * hr * 0.75f, headY - hr * 0.75f, hr * 0.33f),
                    };
                    c.Shaded(ear, kind == "Dog" ? ArtColor.Shade(fur, 0.35f) : fur, o, -1, false);
                    // A negative Grow shrinks the ear, which leaves a rim of fur round the pink
                    // inside whatever the ear's shape.
                    if (kind is "Cat" or "Bear" or "Pig") c.Fill(ear.Grow(-hr * 0.12f), ArtColor.Hex("#F08A9A"), 0.7f);
                }
                break;
            case "Rabbit":
                foreach (int side in new[] { -1, 1 })
                {
                    // The turning point is 0.6 hr below the ear's centre, close to the head. A 10
                    // degree tilt therefore moves the tip sideways by about 0.23 hr (1.35 hr times
                    // sin 10) and the base by less than 0.03 hr, so the ears stay rooted.
                    var ear = ArtShape.Ellipse(cx + side * hr * 0.4f, headY - hr * 1.5f, hr * 0.22f, hr * 0.75f).Rotate(side * 10, cx + side * hr * 0.4f, headY - hr * 0.9f);
                    c.Shaded(ear, fur, o, -1, false);
                    c.Fill(ear.Grow(-hr * 0.09f), ArtColor.Hex("#F5B8C6"));
                }
                break;
        }
        // The comb is painted before the head, which covers the lower parts of the three circles
        // and leaves the bumps standing above its top edge.
        if (kind == "Chicken")
        {
            var comb = ArtShape.Circle(cx - hr * 0.3f, headY - hr * 0.95f, hr * 0.22f).Union(ArtShape.Circle(cx, headY - hr * 1.1f, hr * 0.25f)).Union(ArtShape.Circle(cx + hr * 0.3f, headY - hr * 0.95f, hr * 0.22f));
            c.Shaded(comb, ArtColor.Hex("#E8505B"), o, -1, false);
        }
        // The horse's forelock also goes behind the head: it reaches 1.2 hr above the head centre
        // and the head 1.05 hr, so a tuft of 0.15 hr shows.
        if (kind == "Horse") c.Shaded(ArtShape.Ellipse(cx, headY - hr * 0.9f, hr * 0.4f, hr * 0.3f), ArtColor.Hex("#5A3A22"), o, -1, false);

        // Kept in a variable because the cow's patch is clipped against it below. The frog's head
        // is low and flat, its top only 0.6 hr above headY, which leaves room for the eyes to
        // bulge over it.
        var head = kind switch
        {
            "Horse" or "Goat" => ArtShape.Ellipse(cx, headY, hr * 0.85f, hr * 1.05f),
            "Frog" => ArtShape.Ellipse(cx, headY + hr * 0.2f, hr * 1.15f, hr * 0.8f),
            "Mole" => ArtShape.Ellipse(cx, headY, hr * 0.95f, hr),
            _ => ArtShape.Circle(cx, headY, hr),
        };
        c.Shaded(head, fur, o);
        if (kind is "Sheep" or "BlackSheep")
        {
            ArtShape curls = ArtShape.Circle(cx, headY - hr * 0.85f, hr * 0.3f);
            // The lift (2 - |i|) * 0.08 hr arches the row of curls: the middle one sits 0.91 hr
            // above the head centre and the outer two 0.75 hr.
            for (int i = -2; i <= 2; i++) curls = curls.Union(ArtShape.Circle(cx + i * hr * 0.3f, headY - hr * 0.75f - (2 - Math.Abs(i)) * hr * 0.08f, hr * 0.26f));
            c.Shaded(curls, ArtColor.Tint(fur, 0.2f), o, -1, false);
            // The dark face goes over the head and the lower curls, and must come before the eyes,
            // which are painted on it.
            c.Fill(ArtShape.Ellipse(cx, headY + hr * 0.1f, hr * 0.62f, hr * 0.68f), ArtColor.Hex(kind == "Sheep" ? "#3B3340" : "#231E27"));
        }
        // Intersecting with the head shrunk by o keeps the patch off the outline. This matters at
        // small sizes, where o is held at 2 and takes a larger share of the head.
        if (kind == "Cow") c.Fill(ArtShape.Ellipse(cx - hr * 0.45f, headY - hr * 0.35f, hr * 0.35f, hr * 0.28f).Intersect(head.Grow(-o)), ArtColor.Hex("#3B3340"));
        if (kind == "Cow") c.Fill(ArtShape.Ellipse(cx + s * 0.1f, bodyY - s * 0.05f, s * 0.08f, s * 0.06f).Intersect(body.Grow(-o)), ArtColor.Hex("#3B3340"));
        if (kind == "Horse") c.Fill(ArtShape.Ellipse(cx, headY - hr * 0.55f, hr * 0.12f, hr * 0.2f), Color.white);

        // Face: eyes, cheeks, then the snout, beak or nose.
        float eyeY = kind == "Frog" ? headY - hr * 0.55f : headY - hr * 0.12f, eyeDx = kind == "Frog" ? hr * 0.55f : hr * 0.38f, er = hr * (kind == "Frog" ? 0.3f : 0.22f);
        // The frog's eyes need mounds of fur first: 1.35 times the eye radius, rising to about
        // 0.96 hr above headY, well clear of the head's top.
        if (kind == "Frog") foreach (int side in new[] { -1, 1 }) c.Shaded(ArtShape.Circle(cx + side * eyeDx, eyeY, er * 1.35f), fur, o, -1, false);
        // The mole passes true in place of shut, so its blink frame is the same as its open one.
        // Its eyes are also smaller and closer together.
        if (kind == "Mole")
            foreach (int side in new[] { -1, 1 }) c.Eye(cx + side * eyeDx * 0.8f, eyeY, er * 0.6f, 0, 0.2f, true);
        else
            foreach (int side in new[] { -1, 1 }) c.Eye(cx + side * eyeDx, eyeY, er, 0, 0.25f, shut);
        // Blushing cheeks are skipped on the sheep's dark faces and on the frog.
        if (kind is not ("Sheep" or "BlackSheep" or "Frog"))
            foreach (int side in new[] { -1, 1 }) c.FillSoft(ArtShape.Ellipse(cx + side * hr * 0.62f, headY + hr * 0.3f, hr * 0.16f, hr * 0.1f), ArtColor.Hex("#F07A8A"), hr * 0.1f, 0.45f);
        switch (kind)
        {
            case "Cow":
            case "Horse":
            case "Pig":
            case "Goat":
                {
                    // The default colour here is the goat's, as the case labels admit just these
                    // four kinds. The nostrils are shaded from the same colour, so they follow any
                    // change to it.
                    var snoutCol = kind switch { "Cow" => ArtColor.Hex("#F5B8C6"), "Pig" => ArtColor.Hex("#F28CA0"), "Horse" => ArtColor.Tint(fur, 0.3f), _ => ArtColor.Hex("#F2E6D6") };
                    var snout = ArtShape.Ellipse(cx, headY + hr * 0.5f, hr * 0.52f, hr * 0.34f);
                    c.Shaded(snout, snoutCol, o, -1, false);
                    foreach (int side in new[] { -1, 1 }) c.Fill(ArtShape.Ellipse(cx + side * hr * 0.2f, headY + hr * 0.48f, hr * 0.08f, hr * 0.11f), ArtColor.Shade(snoutCol, 0.5f));
                    // The beard starts at 0.8 hr, just above the snout's lower edge at 0.84 hr,
                    // and is drawn after the snout so that it overlaps it.
                    if (kind == "Goat") c.Shaded(ArtShape.Polygon(2, (cx - hr * 0.15f, headY + hr * 0.8f), (cx + hr * 0.15f, headY + hr * 0.8f), (cx, headY + hr * 1.3f)), ArtColor.Shade(fur, 0.15f), o, -1, false);
                    break;
                }
            case "Chicken":
            case "Duckling":
                {
                    var beak = kind == "Chicken"
                        ? ArtShape.Polygon(s * 0.008f, (cx - hr * 0.2f, headY + hr * 0.18f), (cx + hr * 0.2f, headY + hr * 0.18f), (cx, headY + hr * 0.5f))
                        : ArtShape.Ellipse(cx, headY + hr * 0.32f, hr * 0.38f, hr * 0.16f);
                    c.Shaded(beak, ArtColor.Hex("#F39C3D"), o, -1, false);
                    // The wattle begins at 0.46 hr, slightly above the beak's tip at 0.5 hr, so
                    // the two join without a gap.
                    if (kind == "Chicken") c.Shaded(ArtShape.Ellipse(cx, headY + hr * 0.62f, hr * 0.1f, hr * 0.16f), ArtColor.Hex("#E8505B"), o * 0.7f, -1, false);
                    break;
                }
            case "Frog":
                c.Mouth(cx, headY + hr * 0.3f, hr * 1.1f, 0.25f, MathF.Max(2, hr * 0.08f), ArtColor.Shade(fur, 0.5f));
                break;
            case "Mole":
                c.Shaded(ArtShape.Ellipse(cx, headY + hr * 0.3f, hr * 0.3f, hr * 0.22f), ArtColor.Hex("#F28CA0"), o, -1, false);
                // Three whiskers a side fan out from one point: w of -1, 0 and 1 puts their outer
                // ends at 0.15, 0.3 and 0.45 hr below the head centre.
                foreach (int side in new[] { -1, 1 })
                    for (int w = -1; w <= 1; w++) c.Fill(ArtShape.Capsule(cx + side * hr * 0.35f, headY + hr * 0.35f, cx + side * hr * 0.8f, headY + hr * (0.3f + w * 0.15f), MathF.Max(1, hr * 0.02f)), ArtColor.Shade(fur, 0.5f));
                c.Shaded(ArtShape.RoundRect(cx - hr * 0.16f, headY + hr * 0.5f, hr * 0.32f, hr * 0.22f, hr * 0.06f), Color.white, o * 0.6f, -1, false);
                break;
            // Reached by both sheep, dog, cat, rabbit, bear and any unknown kind. They share the
            // nose and mouth, and the checks inside add what differs.
            default:
                {
                    var muzzle = ArtShape.Ellipse(cx, headY + hr * 0.38f, hr * 0.36f, hr * 0.26f);
                    if (kind is "Bear" or "Dog") c.Fill(muzzle, ArtColor.Tint(fur, 0.45f));
                    c.Shaded(ArtShape.Ellipse(cx, headY + hr * 0.26f, hr * 0.13f, hr * 0.09f), kind == "Rabbit" ? ArtColor.Hex("#F28CA0") : ArtColor.Hex("#3B2A22"), o * 0.6f, -1, false);
                    // Two mirrored curves meet at the centre at 0.36 hr, right below the nose,
                    // whose lower edge is at 0.35 hr. The thickness has a floor of 1.5 so that the
                    // mouth survives at small sizes.
                    c.Fill(ArtShape.Bezier(MathF.Max(1.5f, hr * 0.05f), (cx - hr * 0.2f, headY + hr * 0.4f), (cx - hr * 0.1f, headY + hr * 0.5f), (cx, headY + hr * 0.36f))
                        .Union(ArtShape.Bezier(MathF.Max(1.5f, hr * 0.05f), (cx, headY + hr * 0.36f), (cx + hr * 0.1f, headY + hr * 0.5f), (cx + hr * 0.2f, headY + hr * 0.4f))), ArtColor.Hex("#3B2A22"));
                    if (kind == "Cat")
                        foreach (int side in new[] { -1, 1 })
                            for (int w = 0; w < 2; w++) c.Fill(ArtShape.Capsule(cx + side * hr * 0.3f, headY + hr * (0.3f + w * 0.12f), cx + side * hr * 0.85f, headY + hr * (0.22f + w * 0.2f), MathF.Max(1, hr * 0.02f)), dark);
                    break;
                }
        }
    }
}

/*
 * Assembles the bear-feeding page and hands its parts to the MG_FeedTheBear component. Build
 * places the pictures and holders, fills the game's spawn points and colour table, and registers
 * one bear template and a template per candy type with the object pools. Candies are shown on the
 * canvas but collide in a separate physics world, which CandyWorld lays out from the same
 * CandyArea and FloorY, converted by CandyBody.PixelsPerMetre. That world must exist before the
 * candy templates, since each keeps a reference to it.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.FeedTheBears;

namespace Tressil;

/// <summary>
/// Feed the Bears' page: the forest picnic, the mode signs and hint, the row of bears, the candies over them, and
/// the candy world beside the canvas in which the candies fall on their bodies (floor, walls and their triggers).
/// </summary>
internal static class FeedTheBearsPage
{
    public static readonly Vector2 CandyArea = new(1560, 780);
    /// <summary>
    /// FloorY is measured upwards from the candy area's centre. The area reaches down to -390, so
    /// the floor lies 60 above its lower edge, on the painted blanket.
    /// </summary>
    public const float CandySize = 104, FloorY = -330;
    public const int CandiesPerPool = 16;

    /// <summary>The pools of the five candy templates, in the order of <see cref="CandyType"/>.</summary>
    public static readonly ObjectPoolHandler.PoolType[] CandyPools =
    {
        ObjectPoolHandler.PoolType.PoolObject3, ObjectPoolHandler.PoolType.PoolObject4, ObjectPoolHandler.PoolType.PoolObject5,
        ObjectPoolHandler.PoolType.PoolObject6, ObjectPoolHandler.PoolType.PoolObject13,
    };

    static Sprite Art(string name) => FeedTheBearsArt.instance.Get(name);

    /// <summary>
    /// Returns the root it was given. The spawn points, colours and pool entries are only added to,
    /// so those lists must already exist, and a second call with the same objects would enter
    /// everything twice.
    /// </summary>
    public static GameObject Build((GameObject root, MG_FeedTheBear game) page, ObjectPoolHandler pools, Transform templates)
    {
        var (root, game) = page;
        root.AddComponent<FeedTheBearsSounds>();
        var picnic = BookPageParts.Picture("Picnic", root.transform, Art("PicnicPage"), new Vector2(0, -10), CandyArea);
        picnic.transform.SetAsFirstSibling();

        // Both mode signs stand on the same spot and start switched off; with both on, one would
        // cover the other.
        game.CheckColorObject = Sign(root.transform, "CheckColor", "SignColour", new Vector2(-640, 300));
        game.CheckShapeObject = Sign(root.transform, "CheckShape", "SignShape", new Vector2(-640, 300));
        game.PopupObject = Sign(root.transform, "Popup", "Hint", new Vector2(-400, 300));
        game.HintByColour = Art("Hint");
        game.HintByShape = Art("HintShape");

        var bears = UIFactory.Node("CandyBearHolder", root.transform);
        game.CandyBearHolder = Place.At(bears, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1400, FeedTheBearsArt.BearH));
        var candies = UIFactory.Node("CandyHolder", root.transform);
        // Same centre and size as the picnic picture, so a candy's place in this holder matches
        // the painted scene. Made after the bears' holder, it is drawn over them.
        Place.At(candies, new Vector2(0.5f, 0.5f), new Vector2(0, -10), CandyArea);
        game.CandyHolder = candies.transform;

        var world = CandyWorld();
        // Nine points from -640 to 640, 160 apart, so candies 104 wide leave gaps of 56 between
        // them and start clear of the walls at -780 and 780.
        for (int i = 0; i < 9; i++) game.CandySpawnPointLocation.Add(new Vector3((i - 4) * 160, 330, 0));
        for (int c = 0; c < FeedTheBearsArt.Tints.Length; c++)
            game.ColorTemplates.Add(new CandyColorData { color = (CandyColor)c, spriteColor = FeedTheBearsArt.Tints[c] });

        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = MG_FeedTheBear.BearPool, prefabObject = Bear(templates), objectCount = 3 });
        foreach (var type in Enum.GetValues<CandyType>())
        {
            // The value of the type is used as an index, so CandyType must run from 0 without
            // gaps, in the order of CandyPools.
            var pool = CandyPools[(int)type];
            pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = pool, prefabObject = Candy(templates, type, world), objectCount = CandiesPerPool });
            game.CandyPoolReference.Add(new PoolData { PoolType = pool, Candytype = type });
        }
        game.poolHandler = pools;
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    static GameObject Sign(Transform parent, string name, string art, Vector2 at)
    {
        var sign = BookPageParts.Picture(name, parent, Art(art), at, new Vector2(230, 158));
        sign.gameObject.SetActive(false);
        return sign.gameObject;
    }

    /// <summary>
    /// The candies' simulation, in metres, its origin at the candy area's centre: a floor along the blanket and a
    /// wall each side, each with a trigger tagged "Wall" just inside it.
    /// </summary>
    static Transform CandyWorld()
    {
        var world = new GameObject("CandyWorld");
        world.transform.position = new Vector3(-1000, 0, 0);
        float m = CandyBody.PixelsPerMetre, floor = FloorY / m, half = CandyArea.x / 2 / m;
        // Each solid block is centred half its thickness outside the area, so its inner face lies
        // exactly on the edge. The floor runs 2 m past each side, under the walls, which closes
        // the corners.
        Block(world.transform, "Floor", new Vector2(0, floor - 0.5f), new Vector2(2 * half + 4, 1), false);
        Block(world.transform, "FloorTrigger", new Vector2(0, floor + 0.05f), new Vector2(2 * half, 0.1f), true);
        foreach (int side in new[] { -1, 1 })
        {
            Block(world.transform, "Wall" + side, new Vector2(side * (half + 0.5f), 0), new Vector2(1, 14), false);
            Block(world.transform, "WallTrigger" + side, new Vector2(side * (half - 0.05f), 0), new Vector2(0.1f, 14), true);
        }
        return world.transform;
    }

    static void Block(Transform parent, string name, Vector2 at, Vector2 size, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at.x, at.y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        // The floor's trigger gets this tag too, so code that checks the tag alone cannot tell
        // floor from wall.
        if (trigger) go.tag = "Wall";
    }

    static GameObject Candy(Transform templates, CandyType type, Transform world)
    {
        var img = UIFactory.Panel("Candy" + type, templates, Color.white, stretch: false, sprite: Art(FeedTheBearsArt.CandyBody(type)));
        img.raycastTarget = true;
        Place.At(img.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(CandySize, CandySize));
        // The shine is a separate child so that tinting solidSprite leaves it white, and it
        // ignores the pointer so that presses reach the body, which carries CandyDrag.
        var shine = UIFactory.Panel("Shine", img.transform, Color.white, stretch: true, sprite: Art(FeedTheBearsArt.CandyShine(type)));
        shine.raycastTarget = false;
        var candy = img.gameObject.AddComponent<CandyDrag>();
        candy.type = type;
        candy.solidSprite = img;
        candy.world = world;
        return img.gameObject;
    }

    static GameObject Bear(Transform templates)
    {
        var size = new Vector2(FeedTheBearsArt.BearW, FeedTheBearsArt.BearH);
        var go = UIFactory.Node("CandyBear", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        var hit = go.AddComponent<Image>();
        // Fully transparent: this image only gives the bear a pointer target as large as its whole
        // picture.
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;
        var bear = go.AddComponent<CandyBearBehaviour>();

        bear.BearBody = Layer(go.transform, "BearBody", "BearBody", size);
        var head = UIFactory.Node("Head", go.transform);
        // The head turns about the chin as it chews.
        const float chin = 0.44f;
        // The pivot moves to the chin and the position makes up for it: (0.44 - 0.5) * 340 =
        // -20.4, so the head still lines up with the body. The chin is then at picture row 190.4,
        // near the head's lowest point at 192, and stays put when the animator scales the head.
        Place.At(head, new Vector2(0.5f, 0.5f), new Vector2(0, (chin - 0.5f) * size.y), size, new Vector2(0.5f, chin));
        var normal = UIFactory.Node("Normalhead", head.transform);
        Place.At(normal, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        bear.NormalHeadSolid = Layer(normal.transform, "NormalHeadSolid", "BearHead", size);
        bear.BearFace = Layer(normal.transform, "BearFace", "BearFace", size);
        var ick = UIFactory.Node("IckHead", head.transform);
        Place.At(ick, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        // The second head has its own copy of the tinted layer, so the bear's colour must be set
        // on both heads and on the body.
        bear.IckHeadSolid = Layer(ick.transform, "IckHeadSolid", "BearHead", size);
        Layer(ick.transform, "IckFace", "BearIckFace", size);
        ick.SetActive(false);
        (bear.Normalhead, bear.IckHead) = (normal, ick);
        var animator = head.AddComponent<Animator>();
        animator.runtimeAnimatorController = HeadController();
        bear.HeadAnimator = animator;

        // The wish: a thought bubble by the head with the candy's shape, or in colour mode a splat of the bear's
        // colour, that fills as the bear eats.
        var wish = BookPageParts.Picture("Wish", go.transform, Art("ThoughtBubble"), new Vector2(150, 120), new Vector2(150, 150));
        // The big bubble's centre is (12, 10) from the middle of its 160-wide picture; shown at
        // 150, that is about (11, 9).
        var iconAt = new Vector2(11, 9);
        const float c = FeedTheBearsArt.IconSize / 2f, s = FeedTheBearsArt.IconSize * 0.78f;
        foreach (var type in Enum.GetValues<CandyType>())
            bear.FillIconList.Add(Icon(wish.transform, type.ToString(), FeedTheBearsArt.Silhouette(type, c, c, s), FeedTheBearsArt.IconBack(type), FeedTheBearsArt.IconFrame(type), iconAt, type));
        bear.ColourIcon = Icon(wish.transform, "Colour", FeedTheBearsArt.Splat(c, c, s), FeedTheBearsArt.ColourBack, FeedTheBearsArt.ColourFrame, iconAt, CandyType.Candy);
        var star = BookPageParts.Picture("Star", go.transform, Art("Star"), new Vector2(150, 130), new Vector2(130, 130));
        star.gameObject.SetActive(false);
        bear.Star = star.gameObject;
        return go;
    }

    static BearSatisfactionIcon Icon(Transform parent, string name, ArtShape shape, string back, string frame, Vector2 at, CandyType type)
    {
        const float side = 104, k = side / FeedTheBearsArt.IconSize;
        var holder = UIFactory.Node("Icon" + name, parent);
        Place.At(holder, new Vector2(0.5f, 0.5f), at, new Vector2(side, side));
        var under = BookPageParts.Picture("Back", holder.transform, Art(back), Vector2.zero, new Vector2(side, side));
        // The fill covers the outline from its bottom edge; the frame over it shows it only inside the outline.
        float w = shape.Width * k, h = shape.Height * k;
        // Painted y runs down and page y runs up, hence the subtraction. For Gum, yMax is 64 +
        // 33.28 = 97.28, so the bottom is -33.28 * 0.8125 = -27.04. The fill's pivot is on that
        // edge, so a change of height moves only its top.
        float bottom = (FeedTheBearsArt.IconSize / 2f - shape.yMax) * k;
        var fill = UIFactory.Panel("Fill", holder.transform, Color.white, stretch: false, sprite: Art("IconFill"));
        fill.raycastTarget = false;
        Place.At(fill.gameObject, new Vector2(0.5f, 0.5f), new Vector2((shape.CenterX - FeedTheBearsArt.IconSize / 2f) * k, bottom), new Vector2(w, h), new Vector2(0.5f, 0f));
        BookPageParts.Picture("Frame", holder.transform, Art(frame), Vector2.zero, new Vector2(side, side));
        holder.SetActive(false);
        return new BearSatisfactionIcon { candyType = type, FillObject = holder, fill = fill, back = under };
    }

    static Image Layer(Transform parent, string name, string art, Vector2 size) => BookPageParts.Picture(name, parent, Art(art), Vector2.zero, size);

    /// <summary>The head breathes gently, and bobs and squashes as the bear chews.</summary>
    static AnimatorController HeadController()
    {
        var c = new AnimatorController("BearHead");
        c.AddState("Idle", 2.4f, true, (go, t) => go.transform.localScale = new Vector3(1, 1 + 0.015f * MathF.Sin(t * MathF.PI * 2), 1));
        c.AddState("Chew", 0.6f, false, (go, t) =>
        {
            // Three bites that die away: bite is about 0.83 at u = 1/6, 0.5 at 1/2 and 0.17 at
            // 5/6. It is 0 at both ends, so the head starts and finishes at its normal size.
            float u = Math.Clamp(t, 0, 1), bite = MathF.Abs(MathF.Sin(u * MathF.PI * 3)) * (1 - u);
            go.transform.localScale = new Vector3(1 + 0.05f * bite, 1 - 0.08f * bite, 1);
        });
        return c;
    }
}

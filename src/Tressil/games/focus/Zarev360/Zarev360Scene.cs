/*
 * Builds the ship game's scene in steps and wires its objects together. BuildSteps is an iterator:
 * it makes the camera and world, then the scaffold's screen and HUD, then the ship, and only
 * afterwards the activity component, the falling-object pools and the steering buttons, since
 * these need objects made before them. The Build helpers return the parts that BuildSteps hands on
 * to the ship or the game. ShipHoldButton passes presses on the screen buttons to the ship and
 * reports the button's state to the game.
 */
using Engine;
using Engine.UI;
using Tressil.Zarev360;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The ship game: a camera over the star field, the turning playfield with the ship, the falling gems and asteroids
/// in their pools, and the HUD with the gem counter, the shield charges and the steering buttons.
/// </summary>
public sealed class Zarev360Scene : ActivitySceneDefinition
{
    public const string SceneName = BrainTrainingActivity_Zarev360.SceneName;
    public const string LeftButtonName = "ShipLeftButton", RightButtonName = "ShipRightButton";
    /// <summary>
    /// Radii are in world units, apart from the drawing scales below. Two circles overlap when
    /// their centres are closer than the sum of the radii: 0.24 + 0.2 = 0.44 for a rock and 0.24 +
    /// 0.34 = 0.58 for a gem, so a gem is easier to catch than a rock is to hit.
    /// </summary>
    public const float ShipHitRadius = 0.24f, AsteroidHitRadius = 0.2f, GemHitRadius = 0.34f;
    /// <summary>
    /// LaneLimit is the distance of each steering limit from the playfield's centre, which puts the
    /// two markers 5 units apart.
    /// </summary>
    public const float ShipScale = 0.42f, GemScale = 0.62f, AsteroidScale = 0.52f, LaneLimit = 2.5f;

    /// <summary>
    /// Kept as delegates, so the tables are fetched only when BuildSteps creates the activity, and
    /// another source can be set before then.
    /// </summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/" + SceneName + "/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/" + SceneName + "/WeightageSettings.csv");

    public override string Name => SceneName;

    static Zarev360Art Art => Zarev360Art.instance;

    public override IEnumerable<object?> BuildSteps()
    {
        // Skipped when there is no sound service; Zarev360Sounds.Play registers again before each
        // sound, so the clips can still be added later.
        if (AudioManager.instance is { } audio) Zarev360Sounds.Register(audio);

        var camGo = new GameObject("GameCamera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        // This is half the visible height, so the view is 11.2 units tall.
        cam.orthographicSize = 5.6f;
        // The tone of star tile 0, which BuildBackground starts with, so the backdrop and the
        // tiles match.
        cam.backgroundColor = Zarev360Art.SpaceTones[0];

        var world = new GameObject("World");
        var background = BuildBackground(world.transform);
        // The ship, the ring and the limit markers hang from Playfield, so turning it carries them
        // along. The background and AsteroidHolder are its siblings under World and do not follow.
        var field = new GameObject("Playfield");
        field.transform.SetParent(world.transform, false);
        // At scale 1 the ring just holds the spawn line; it opens out to 2.7 times that while play is off.
        var ring = new GameObject("RangeRing");
        ring.transform.SetParent(field.transform, false);
        // The fitting factor 2.15 sits on this child, which leaves the scale of the RangeRing
        // parent free: the game gets that parent and can treat 1 as the normal size.
        Sprite("Ring", ring.transform, Art.Get("RangeRing"), -5).transform.localScale = Vector3.one * 2.15f;
        var leftLimit = Marker("LeftLimit", field.transform, new Vector3(-LaneLimit, 0, 0));
        var rightLimit = Marker("RightLimit", field.transform, new Vector3(LaneLimit, 0, 0));
        // Lower and upper are the corners of an 18 by 16 box that the falling objects receive as
        // their limits; as children of Playfield they follow its transform.
        var lower = Marker("LowerLimit", field.transform, new Vector3(-9, -8, 0));
        var upper = Marker("UpperLimit", field.transform, new Vector3(9, 8, 0));
        // Given both to the game and to the ship's sensor further down, so the two work with the
        // same parent.
        var holder = new GameObject("AsteroidHolder");
        holder.transform.SetParent(world.transform, false);

        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        var screen = scene.AddScreen();
        yield return null;
        var shipHud = UIFactory.Stretched("ShipHud", screen.transform);
        var (gemLabel, gemCounter, gemIcon, gained) = BuildGemPanel(shipHud.transform);
        var (charges, warning, icon) = BuildShieldPanel(shipHud.transform);

        // The ship is made before the activity, so its gameScript stays unset across the next
        // yields and is filled in once the activity exists.
        var ship = BuildShip(field.transform, leftLimit, rightLimit);
        ship.ShipUIHolder = shipHud;
        ship.shieldUI = charges;
        ship.warningUI = warning;
        ship.shipIcon = icon;

        var remark = FloatingRemarkUI.BuildSample(scene.Templates);
        remark.icon?.gameObject.SetActive(false);
        RemarkOutline.Dress(remark.gameObject);
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject9, remark.gameObject, 6);

        yield return null;
        // A nested iterator does nothing until it is enumerated; passing its steps on one by one
        // lets the caller pause between them too.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        // There is no yield from here until the game's fields are filled, so a caller that pauses
        // between steps does not meet a half-wired activity.
        var game = scene.AddActivity<BrainTrainingActivity_Zarev360>(levelTable(), weightageTable());
        ship.gameScript = game;
        if (ship.GetComponentInChildren<ShipCollision>() is { } sensor) sensor.fallingHolder = holder.transform;

        // The falling objects: one pool per gem look and per asteroid look, all under the scene's pool handler.
        var gemTemplates = UIFactory.Node("WorldTemplates", scene.Templates);
        // The two gem pools differ only in their picture, Gem0 here and Gem1 in the next;
        // gemSprites below lists the pictures in the same order.
        scene.Pool(BrainTrainingActivity_Zarev360.GemPool, Falling("Gem", Art.Get("Gem0"), "Item", GemScale, game, lower, upper, gemTemplates.transform), 6);
        scene.Pool(BrainTrainingActivity_Zarev360.GemPoolLevel10, Falling("Gem", Art.Get("Gem1"), "Item", GemScale, game, lower, upper, gemTemplates.transform), 6);
        var rockPools = new[] { ObjectPoolHandler.PoolType.PoolObject12, ObjectPoolHandler.PoolType.PoolObject13, ObjectPoolHandler.PoolType.PoolObject14, ObjectPoolHandler.PoolType.PoolObject15 };
        for (int i = 0; i < rockPools.Length; i++)
        {
            // Four pools share three pictures: i % 3 gives 0, 1, 2, 0, so the last pool looks like
            // the first.
            scene.Pool(rockPools[i], Falling("Asteroid", Art.Get("Asteroid" + (i % Zarev360Art.AsteroidVariants)), "Asteroid", AsteroidScale, game, lower, upper, gemTemplates.transform), 10);
            // Filled in the loop that makes the pools, so a rock pool added to the array above
            // also reaches the game's list.
            game.asteroidPoolTypes.Add(rockPools[i]);
        }

        // The steering buttons belong to play: they go with the HUD when the level ends and come back with it.
        var (left, right) = BuildSteering(shipHud.transform, ship, game);
        game.ship = ship;
        game.gameCamera = cam;
        game.asteroidHolder = holder.transform;
        game.background = background;
        game.rangeRing = ring.transform;
        game.gemLabel = gemLabel;
        game.gemCounter = gemCounter;
        game.gemIcon = gemIcon;
        game.gemSprites = new[] { Art.Get("Gem0"), Art.Get("Gem1") };
        game.gainedScore = gained;
        game.leftIcon = left;
        game.rightIcon = right;
        game.asteroidColors = new[] { Color.white, ArtColor.Hex("#E8D8C8"), ArtColor.Hex("#D8C8E8"), ArtColor.Hex("#F0C8B8") };
        game.pickupColors = new[] { Color.white, ArtColor.Hex("#FFE8A0"), ArtColor.Hex("#B8FFD0"), Color.white };
        // The index in this array is the number in the tile's name, and so also the index of its
        // tone in SpaceTones.
        game.bgTextures = Enumerable.Range(0, Zarev360Art.StarTiles).Select(i => (Texture2D?)Art.Get("StarTile" + i).texture).ToArray();
        // Laid out for the index that ShipHoldButton passes to SetColor: 0 and 1 are the left
        // arrow released and held, 2 and 3 the right one. The released alpha of 0.55 equals the
        // arrows' starting colour in BuildSteering.
        game.colors = new[] { new Color(1, 1, 1, 0.55f), Color.white, new Color(1, 1, 1, 0.55f), Color.white };
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// A higher order draws in front. The scene uses -10 for stars, -5 for the ring, 1 for rocks, 2
    /// for gems, 3 for the engine glow, 5 for the ship, 6 for the shield and 7 for the explosion; a
    /// new sprite has to fit into this sequence.
    /// </summary>
    static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    static Transform Marker(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    static Background BuildBackground(Transform parent)
    {
        var go = new GameObject("StarBackground");
        go.transform.SetParent(parent, false);
        var tiles = new GameObject("Tiles");
        tiles.transform.SetParent(go.transform, false);
        var tile = Art.Get("StarTile0");
        const float size = 8f;
        // Divides the wanted width by the picture's natural width, so a tile measures 8 units
        // whatever its resolution. At 100 pixels per unit a 512 pixel tile is 5.12 wide and gets
        // the scale 1.5625.
        float scale = size / (tile.rect.width / tile.pixelsPerUnit);
        // Enough tiles to cover the view at any turn while the grid shifts by up to one tile.
        for (int x = -3; x <= 3; x++)
            for (int y = -3; y <= 3; y++)
            {
                var r = Sprite("Stars" + x + "_" + y, tiles.transform, tile, -10);
                // Seven tiles of 8 units span from -28 to 28; shifted by a whole tile, the grid
                // still reaches 20 units from the centre on its short side.
                r.transform.localPosition = new Vector3(x * size, y * size, 0);
                r.transform.localScale = Vector3.one * scale;
            }
        var bg = go.AddComponent<Background>();
        bg.tiles = tiles.transform;
        // Has to equal the spacing of the grid above, because only a shift by exactly one tile
        // looks the same as no shift.
        bg.tileWorldSize = size;
        bg.speed = 0.12f;
        return bg;
    }

    /// <summary>
    /// Returns the ship without its HUD parts and gameScript, which BuildSteps sets afterwards.
    /// </summary>
    static Ship BuildShip(Transform field, Transform leftLimit, Transform rightLimit)
    {
        var go = new GameObject("Ship");
        go.transform.SetParent(field, false);
        var ship = go.AddComponent<Ship>();
        ship.leftLimit = leftLimit;
        ship.rightLimit = rightLimit;
        ship.hspeed = 3.2f;
        var glowGo = Sprite("EngineGlow", go.transform, Art.Get("Glow"), 3);
        glowGo.color = new Color(1f, 0.65f, 0.3f, 0.8f);
        // Placed below the ship's centre and sorted behind the hull, so the glow shows at the
        // tail.
        glowGo.transform.localPosition = new Vector3(0, -0.55f, 0);
        glowGo.transform.localScale = Vector3.one * 0.45f;
        glowGo.gameObject.AddComponent<Glow>();
        // The hulls are stacked on the same spot and all left active here. Their order matches
        // shipIcons, so one index selects both the hull and its icon.
        ship.ships = Enumerable.Range(0, Zarev360Art.ShipVariants).Select(i =>
        {
            var r = Sprite("Ship" + i, go.transform, Art.Get("Ship" + i), 5);
            r.transform.localScale = Vector3.one * ShipScale;
            return r.gameObject;
        }).ToArray();
        ship.shipIcons = Enumerable.Range(0, Zarev360Art.ShipVariants).Select(i => (Sprite?)Art.Get("Ship" + i)).ToArray();
        var shield = Sprite("Shield", go.transform, Art.Get("Shield"), 6);
        shield.transform.localScale = Vector3.one * 0.5f;
        // Hidden through zero alpha while the object stays active; the explosion below is hidden
        // by switching its object off instead.
        shield.color = new Color(0, 0, 0, 0);
        ship.shield = shield;
        var boom = Sprite("Explosion", go.transform, Art.Get("Explosion"), 7);
        boom.transform.localScale = Vector3.one * 0.7f;
        boom.gameObject.SetActive(false);
        ship.explosion = boom.gameObject;
        ship.shieldUIColors = new[] { ArtColor.Hex("#E8553F"), ArtColor.Hex("#F08A3C"), ArtColor.Hex("#F2C14E"), ArtColor.Hex("#9BE06A"), ArtColor.Hex("#5FD4F4") };

        var sensor = new GameObject("ShipCollision");
        sensor.transform.SetParent(go.transform, false);
        // Kinematic and without gravity, so physics does not push the sensor and it moves with its
        // parent ship; as a trigger, the circle detects overlaps without blocking anything.
        var body = sensor.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        var circle = sensor.AddComponent<CircleCollider2D>();
        // Hits are judged a little inside the drawn shapes, so a single free lane always lets the ship through.
        circle.radius = ShipHitRadius;
        circle.isTrigger = true;
        var sensorPart = sensor.AddComponent<ShipCollision>();
        sensorPart.ship = ship;
        sensorPart.circle = circle;
        return ship;
    }

    /// <summary>
    /// Makes the pattern object for one pool. The tag decides the rest: "Item" gives a gem, drawn
    /// in front of rocks, with the larger hit radius and isItem set; another tag gives a rock.
    /// </summary>
    static GameObject Falling(string name, Sprite sprite, string tag, float scale, BrainTrainingActivity_Zarev360 game, Transform lower, Transform upper, Transform templates)
    {
        var go = new GameObject(name);
        // Switched off before any component is added, so the pattern itself does not take part in
        // play.
        go.SetActive(false);
        go.transform.SetParent(templates, false);
        go.tag = tag;
        var look = go.AddComponent<SpriteRenderer>();
        look.sprite = sprite;
        look.sortingOrder = tag == "Item" ? 2 : 1;
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        var circle = go.AddComponent<CircleCollider2D>();
        // The object's scale also multiplies its collider, so the radius is divided by it first: a
        // gem gets 0.34 / 0.62, about 0.55, which scales back to 0.34 in the world.
        circle.radius = (tag == "Item" ? GemHitRadius : AsteroidHitRadius) / scale;
        circle.isTrigger = true;
        var mover = go.AddComponent<Asteroid>();
        mover.gameScript = game;
        mover.isItem = tag == "Item";
        mover.doRotate = true;
        mover.lowerLimit = lower;
        mover.upperLimit = upper;
        mover.look = look;
        // Must be the same value as localScale below and the divisor of the radius above, or the
        // hit circle no longer fits the constants.
        mover.baseScale = scale;
        go.transform.localScale = Vector3.one * scale;
        return go;
    }

    /// <summary>
    /// Builds the card in the top left corner, the mirror image of the shield card, and returns the
    /// parts the game updates during play.
    /// </summary>
    static (Text label, Text counter, Image icon, ScoreAnim gained) BuildGemPanel(Transform parent)
    {
        var card = WidgetSamples.Rounded("GemPanel", parent, Role.Containers, 28);
        card.color = new Color(0.08f, 0.1f, 0.22f, 0.78f);
        Place.At(card.gameObject, new Vector2(0f, 1f), new Vector2(40, -140), new Vector2(380, 150), new Vector2(0, 1));
        var gem = UIFactory.Panel("GemIcon", card.transform, Color.white, stretch: false, sprite: Art.Get("Gem0"));
        gem.raycastTarget = false;
        Place.At(gem.gameObject, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(110, 110), new Vector2(0, 0.5f));
        var label = WidgetSamples.Label("GemLabel", card.transform, "", 30, Role.TextSecondary, TextAnchor.MiddleLeft);
        // The text starts at x = 140, just past the icon, which ends at 20 + 110 = 130; the label
        // sits above the middle and the counter below it on the same left edge.
        Place.At(label.gameObject, new Vector2(0f, 0.5f), new Vector2(140, 32), new Vector2(230, 50), new Vector2(0, 0.5f));
        var counter = WidgetSamples.Label("GemCounter", card.transform, "0/0", 52, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(counter.gameObject, new Vector2(0f, 0.5f), new Vector2(140, -22), new Vector2(230, 70), new Vector2(0, 0.5f));
        // The points a gem brings rise from under the counter.
        var gained = WidgetSamples.Label("GainedScore", card.transform, "", 40, Role.Positive, TextAnchor.MiddleCenter, FontStyle.Bold);
        gained.raycastTarget = false;
        // Anchored to the card's bottom edge with a negative offset, so it starts below the card
        // and not over the counter.
        Place.At(gained.gameObject, new Vector2(0.5f, 0f), new Vector2(0, -40), new Vector2(200, 56));
        return (label, counter, gem, gained.gameObject.AddComponent<ScoreAnim>());
    }

    static (GameObject charges, GameObject warning, Image icon) BuildShieldPanel(Transform parent)
    {
        var card = WidgetSamples.Rounded("ShieldPanel", parent, Role.Containers, 28);
        card.color = new Color(0.08f, 0.1f, 0.22f, 0.78f);
        Place.At(card.gameObject, new Vector2(1f, 1f), new Vector2(-40, -140), new Vector2(380, 150), new Vector2(1, 1));
        var icon = UIFactory.Panel("ShipIcon", card.transform, Color.white, stretch: false, sprite: Art.Get("Ship0"));
        icon.raycastTarget = false;
        // 96 by 112 is half of the 192 by 224 ship picture, so the icon is not stretched.
        Place.At(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(96, 112), new Vector2(0, 0.5f));
        var charges = UIFactory.Node("ShieldCharges", card.transform);
        Place.At(charges, new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(220, 70), new Vector2(0, 0.5f));
        // One picture per unit of starting power. Each slot is 44 wide, 36 for the picture and 8
        // for the gap, so the 220 wide node holds five; a higher StartPower needs more room.
        for (int i = 0; i < Ship.StartPower; i++)
        {
            var c = UIFactory.Panel("Charge" + i, charges.transform, Color.white, stretch: false, sprite: Art.Get("ShieldCharge"));
            c.raycastTarget = false;
            Place.At(c.gameObject, new Vector2(0f, 0.5f), new Vector2(i * 44, 0), new Vector2(36, 56), new Vector2(0, 0.5f));
        }
        var warning = ShellUI.Localized(WidgetSamples.Label("ShieldWarning", card.transform, "", 30, Role.Negative, TextAnchor.MiddleLeft, FontStyle.Bold), "SPMN_ShieldEmpty");
        Place.At(warning.gameObject, new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(230, 60), new Vector2(0, 0.5f));
        // The warning takes the same place as the charges, so it starts hidden to keep the two
        // from overlapping.
        warning.gameObject.SetActive(false);
        return (charges, warning.gameObject, icon);
    }

    static (Image left, Image right) BuildSteering(Transform parent, Ship ship, BrainTrainingActivity_Zarev360 game)
    {
        // Builds one button at the bottom edge, anchored to its own side; the offsets 170 and -170
        // put both equally far from the screen's edges.
        Image Button(string name, float x, bool isLeft)
        {
            var disc = WidgetSamples.Circle(name, parent, new Color(0.2f, 0.26f, 0.5f, 0.55f), 190);
            // The sample circle is a decoration that lets the pointer through; this one is the button.
            disc.raycastTarget = true;
            Place.At(disc.gameObject, new Vector2(isLeft ? 0f : 1f, 0f), new Vector2(x, 150), new Vector2(190, 190));
            var arrow = UIFactory.Panel("Arrow", disc.transform, new Color(1, 1, 1, 0.55f), stretch: false, sprite: Art.Get("Arrow"));
            // The arrow lies over the disc, so it must let the pointer through for the press to
            // reach the disc, which carries the ShipHoldButton.
            arrow.raycastTarget = false;
            Place.At(arrow.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(110, 110));
            // The picture points left, so a negative x scale flips it for the right button.
            if (!isLeft) arrow.transform.localScale = new Vector3(-1, 1, 1);
            var hold = disc.gameObject.AddComponent<ShipHoldButton>();
            hold.ship = ship;
            hold.game = game;
            hold.left = isLeft;
            // Returns the arrow and not the disc, so leftIcon and rightIcon in the game refer to
            // the arrows.
            return arrow;
        }
        return (Button(LeftButtonName, 170, true), Button(RightButtonName, -170, false));
    }
}

/// <summary>An on-screen steering button: held down it moves the ship to its side.</summary>
public sealed class ShipHoldButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// These three fields are set by BuildSteering right after the component is added; without a
    /// ship the button does nothing at all.
    /// </summary>
    public Ship? ship;
    public BrainTrainingActivity_Zarev360? game;
    public bool left;

    public void OnPointerDown(PointerEventData e) => Hold(true);
    public void OnPointerUp(PointerEventData e) => Hold(false);

    /// <summary>
    /// Both pointer events end here. The release must be passed on as well as the press, because
    /// the ship is told about each change of state rather than asked to move once.
    /// </summary>
    void Hold(bool down)
    {
        if (ship is null) return;
        if (left) ship.LeftButton(down); else ship.RightButton(down);
        // Two slots per side: left gives 0 released and 1 held, right gives 2 and 3, matching the
        // order of the colors array set in BuildSteps.
        game?.SetColor((left ? 0 : 2) + (down ? 1 : 0));
        // Only the press makes a sound, so a tap is not heard twice.
        if (down) ship.PlayMovementSwoosh();
    }
}

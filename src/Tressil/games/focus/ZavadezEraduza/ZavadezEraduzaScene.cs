/*
 * Builds the ride's whole object tree in code, part by part, and hands the pieces to one activity
 * component that runs the game. BuildSteps drives it: collision rules first, then the camera, the
 * templates and what is made from them, then the canvas, and last the activity, whose fields are
 * filled with what the Build methods returned. Those methods depend on one another through
 * arguments, so the camera comes before the flyers, terrains and bicycles that keep a reference to
 * it. The bicycles are built before the activity exists and receive it near the end. The layer
 * numbers, wheel offsets and start position below are shared by several builders and have to
 * agree.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.ZavadezEraduzaHelper;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The bicycle ride: a world of sky, hills, two terrain kinds and three bicycles under its own following camera, the
/// coin, flag, log, bee and butterfly templates, and the canvas with the HUD, the distance bar, the jump and pedal
/// buttons, the countdown, the end banner and the results screen.
/// </summary>
public sealed class ZavadezEraduzaScene : ActivitySceneDefinition
{
    /// <summary>
    /// Taken from the enum member by nameof, so renaming that member also changes the scene's name
    /// and the path of its level table.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_ZavadezEraduza);
    public const string LevelTablePath = "activities/" + SceneName + "/LevelSettings.csv";
    public const string JumpButtonName = "JumpButton", PedalButtonName = "PedalButton";
    /// <summary>
    /// These are layer indices, not masks. Where a mask is needed the index is shifted, as in 1
    /// &lt;&lt; GroundLayer, which gives 256.
    /// </summary>
    public const int GroundLayer = 8, BikeLayer = 9, LogLayer = 10, PickupLayer = 11, FlyerLayer = 12;
    /// <summary>
    /// Half the height of the view: 15 shows 30 world units from top to bottom. The backdrop's
    /// positions in BuildCamera are worked out from it.
    /// </summary>
    public const float CameraSize = 15;
    /// <summary>
    /// Sets the wheels just clear of the flat start. The wheel centres lie at 4.4 - 0.9 = 3.5 and
    /// their lowest points at 3.5 - 1.4 = 2.1, while the "Start" terrain rule has a base height of
    /// 2. Change these numbers together, or the bicycle starts inside the ground or drops onto it.
    /// </summary>
    public static readonly Vector3 BicycleStart = new(0, 4.4f, 0);
    /// <summary>
    /// Measured from the frame's centre. Each offset serves both as the wheel's starting place and
    /// as its joint's anchor on the frame, so the suspension starts without a sideways pull.
    /// </summary>
    public static readonly Vector2 RearWheel = new(-2f, -0.9f), FrontWheel = new(2f, -0.9f);
    /// <summary>
    /// Used for the wheel colliders and passed on to the controller. The wheel picture has its own
    /// scale, 42.8 pixels per unit, and does not follow a change made here.
    /// </summary>
    public const float WheelRadius = 1.4f;

    public override string Name => SceneName;

    /// <summary>The level table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData(LevelTablePath);

    static ZavadezEraduzaArt Art => ZavadezEraduzaArt.instance;

    /// <summary>A drawn picture at <paramref name="pixelsPerUnit"/> for the world.</summary>
    static Sprite World(string name, float pixelsPerUnit)
    {
        var s = Art.Get(name);
        // The scale is part of the key, so one picture used at two scales gets two sprites. The
        // invariant culture keeps 42.8 from being written with a comma on some systems, which
        // would make the key depend on the user's language.
        return ArtCache.Get(Art.game + "/" + name + "@" + pixelsPerUnit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => Sprite.Create(s.texture, s.rect, s.pivot, pixelsPerUnit));
    }

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and each yield gives control
    /// back between two parts. It must be run to its end, since the activity's references are set
    /// only after the last canvas parts are made.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        TextManager.instance?.SetGameTextList(TextListObject.FromData("ZavadezEraduzaText", ("ZavadezEraduza", TextManager.MessageText.Game)));
        // Register returns at once without an audio manager and adds only clips whose names are
        // not in its list yet, so building the scene again does not pile up duplicates.
        ZavadezEraduzaSounds.Register(AudioManager.instance);
        // The parts of a bicycle overlap by design: the frame's box reaches x = -1.8 while the
        // rear wheel spans -3.4 to -0.6. Contacts within this layer would push them apart.
        Physics2D.IgnoreLayerCollision(BikeLayer, BikeLayer);
        // Together with the next three lines this leaves the ground as the one layer of this
        // scene's own five that a flyer can touch. The rules are held by Physics2D itself, not by
        // an object of this scene.
        Physics2D.IgnoreLayerCollision(FlyerLayer, BikeLayer);
        Physics2D.IgnoreLayerCollision(FlyerLayer, LogLayer);
        Physics2D.IgnoreLayerCollision(FlyerLayer, PickupLayer);
        Physics2D.IgnoreLayerCollision(FlyerLayer, FlyerLayer);

        var world = new GameObject("RideWorld");
        world.AddComponent<WorldSceneCover>();
        var camera = BuildCamera(world.transform);
        var templates = new GameObject("WorldTemplates");
        templates.transform.SetParent(world.transform, false);
        // Switched off before the templates are added, so they are neither drawn nor simulated and
        // their components do not start. The templates themselves stay switched on, so a copy
        // placed under an active parent comes alive.
        templates.SetActive(false);
        var coin = BuildCoin(templates.transform);
        var flag = BuildFlag(templates.transform);
        var log = BuildLog(templates.transform);
        var bee = BuildFlyer(templates.transform, "Bee", ObjectSpawner.ObjectType.Bee, camera);
        var butterfly = BuildFlyer(templates.transform, "Butterfly", ObjectSpawner.ObjectType.Butterfly, camera);

        var terrains = new[]
        {
            BuildTerrain(world.transform, "Terrain0", camera, coin, flag, log, baseHeight: 3, amplitude: 2.2f, wavelength: 64, ripple: 0.15f),
            BuildTerrain(world.transform, "Terrain1", camera, coin, flag, log, baseHeight: 4, amplitude: 3.4f, wavelength: 96, ripple: 0.3f),
        };
        // ToArray builds the bicycles here, once. A lazy sequence would build new ones each time
        // it was enumerated, and the list is walked again further down to set each bicycle's game.
        var bicycles = Enumerable.Range(0, ZavadezEraduzaArt.BicycleVariants).Select(v => BuildBicycle(world.transform, v, camera)).ToArray();
        var flyers = new GameObject("FlyingObjects");
        flyers.transform.SetParent(world.transform, false);
        var finish = new GameObject("FinishBanner");
        finish.transform.SetParent(world.transform, false);
        var finishSprite = finish.AddComponent<SpriteRenderer>();
        finishSprite.sprite = World("Finish", 40);
        finishSprite.sortingOrder = 4;
        finish.SetActive(false);

        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject1, bee, 4);
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject2, butterfly, 4);

        var screen = scene.AddScreen();
        yield return null;
        // The second value is the inner 1000-wide bar, not the 1100-wide panel around it; the
        // icon's position is measured from that bar's left edge.
        var (barPanel, barFrame, fill, icon) = BuildDistanceBar(screen.transform);
        // Anchored to the bottom right corner, so both buttons keep their distance from it at
        // other screen shapes. Their positions are 250 apart sideways and each is 200 wide, which
        // leaves a gap of 50.
        var jump = BuildRoundButton(screen.transform, JumpButtonName, "JumpIcon", new Vector2(1, 0), new Vector2(-170, 170), ArtColor.Hex("#E8553F"));
        // Both on the right: the bicycle rides on the left of the view.
        var pedal = BuildRoundButton(screen.transform, PedalButtonName, "PedalIcon", new Vector2(1, 0), new Vector2(-420, 150), ArtColor.Hex("#4CAF7A"));

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;

        // levelTable is called here, well into the build, so a replacement counts if it is set
        // before enumeration reaches this step.
        var activity = scene.AddActivity<BrainTrainingActivity_ZavadezEraduza>(levelTable(), freezeTimeInPause: true);
        // The pedalling sound has a source of its own because it loops and is started and stopped
        // apart from the one-shot sounds. With playOnAwake off it stays silent until something
        // plays it.
        var cycling = scene.Holder.AddComponent<AudioSource>();
        cycling.playOnAwake = false;
        cycling.loop = true;
        cycling.volume = 0.6f;
        // All keeps its clips after the first use, so this is the same clip that was registered
        // above. First throws if no clip bears the name, so the constant and the list must stay in
        // step.
        cycling.clip = ZavadezEraduzaSounds.All.First(c => c.name == ZavadezEraduzaSounds.Pedal);
        cycling.outputAudioMixerGroup = AudioManager.instance?.SFX_Mixer;
        activity.audioCycling = cycling;
        activity.progressBarParent = barPanel;
        activity.progressBar = barFrame;
        activity.distanceProgress = fill;
        activity.bicycleIcon = icon;
        activity.bicycles = bicycles;
        activity.terrainPlatforms = terrains;
        activity.objSpawnParent = flyers.transform;
        activity.finishBanner = finish.transform;
        // Cannot be null here: BuildCamera adds a SkyScroller to the camera object it returns.
        var scroller = camera.GetComponent<SkyScroller>()!;
        // Despite the field's name, this is the sky's SpriteRenderer and not a material.
        activity.skyMaterial = scroller.sky;
        activity.skyCamera = camera;
        // Trimmed by Inset just like the first sky picture, so exchanging the sprite keeps the
        // sky's size and its clean edges.
        activity.skyTextures = Enumerable.Range(0, ZavadezEraduzaArt.SkyVariants).Select(i => Inset(Art.Get("Sky" + i))).ToArray();
        activity.groundTextures = Enumerable.Range(0, ZavadezEraduzaArt.GroundVariants).Select(i => Art.Get("Ground" + i).texture).ToArray();
        // Also not materials: these are the textures of the "GroundDetail" pictures, in the same
        // order as the ground textures above.
        activity.groundMaterials = Enumerable.Range(0, ZavadezEraduzaArt.GroundVariants).Select(i => Art.Get("GroundDetail" + i).texture).ToArray();
        // A fixed list of two, whereas the arrays above take their length from the counts in
        // ZavadezEraduzaArt.
        activity.deepColors = new[] { ArtColor.Shade(ArtColor.Hex("#A5744B"), 0.35f), ArtColor.Shade(ArtColor.Hex("#C99A5B"), 0.35f) };
        // Closes the circle between the two sides: the activity holds the bicycles, and each
        // bicycle needs the activity, which did not exist when it was built. The bicycles are
        // still switched off at this point.
        foreach (var b in bicycles) b.game = activity;
        jump.onClick.AddListener(activity.OnJump);
        pedal.gameObject.AddComponent<PedalButton>().game = activity;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>A picture without its top and bottom rows: repeating sideways, its edges would blend in the opposite edge's colour.</summary>
    static Sprite Inset(Sprite s) => ArtCache.Get(Art.game + "/" + s.name + "@inset",
        () => Sprite.Create(s.texture, new Rect(s.rect.x, s.rect.y + 2, s.rect.width, s.rect.height - 4), s.pivot, s.pixelsPerUnit));

    /// <summary>
    /// Sky, clouds and hills are children of the camera, so they travel with the view, and the
    /// SkyScroller holds references to all of them.
    /// </summary>
    static Camera BuildCamera(Transform parent)
    {
        var go = new GameObject("GameCamera") { tag = "MainCamera" };
        go.transform.SetParent(parent, false);
        // Uses the controller's own offsets from the bicycle's start, so the view already stands
        // where the following camera expects it. At z = -10 the backdrop, 20 to 30 units further
        // along z, lies in front of the camera.
        go.transform.position = new Vector3(BicycleStart.x + BicycleController.CameraOffsetX, BicycleStart.y + BicycleController.CameraOffsetY, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.depth = 10;
        cam.backgroundColor = ArtColor.Hex("#CDEBF7");
        var scroller = go.AddComponent<SkyScroller>();

        // The sky covers the upper two thirds; below it the camera's clear colour, the gradient's lowest, meets the hills.
        var sky = Child(go.transform, "Sky", new Vector3(0, 5, 30));
        scroller.sky = sky.AddComponent<SpriteRenderer>();
        // Inset cuts two rows from the top and two from the bottom, leaving 508 of 512. That is
        // 5.08 units, stretched by 3.95 to about 20; centred 5 above the middle, the sky spans -5
        // to 15 and so meets the view's upper edge.
        scroller.sky.sprite = Inset(Art.Get("Sky0"));
        scroller.sky.sortingOrder = -100;
        // 64 x 512 pixels at 100 a unit, stretched across the view and 20 units high.
        sky.transform.localScale = new Vector3(100, 3.95f, 1);

        // Centred 1.5 units above the view's lower edge, at y = -13.5 from the camera's centre.
        var hills = Child(go.transform, "Hills", new Vector3(0, -CameraSize + 1.5f, 20));
        scroller.hills = hills.AddComponent<SpriteRenderer>();
        scroller.hills.sprite = Inset(Art.Get("Hills"));
        scroller.hills.sortingOrder = -90;
        // Repeats the picture three times across the sprite, so the wide stretch below does not
        // smear a single copy over the whole view.
        scroller.hills.material.mainTextureScale = new Vector2(3, 1);
        hills.transform.localScale = new Vector3(13, 7, 1);

        var clouds = new List<Transform>();
        // Each entry is x, y and scale, relative to the camera. The sorting order of -95 puts the
        // clouds over the sky at -100 and behind the hills at -90.
        foreach (var (x, y, s) in new[] { (-20f, 10f, 3.2f), (6f, 12.5f, 2.4f), (28f, 8.5f, 2.8f) })
        {
            var cloud = Child(go.transform, "Cloud", new Vector3(x, y, 25));
            var r = cloud.AddComponent<SpriteRenderer>();
            r.sprite = Art.Get("Cloud");
            r.sortingOrder = -95;
            cloud.transform.localScale = new Vector3(s, s, 1);
            clouds.Add(cloud.transform);
        }
        scroller.clouds = clouds.ToArray();
        return cam;
    }

    /// <summary>
    /// The position is set after parenting and is therefore local to the parent. The new object
    /// starts on the default layer; layers are not inherited, so callers set them where they
    /// matter.
    /// </summary>
    static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    static GameObject BuildCoin(Transform parent)
    {
        var go = Child(parent, "Coin", Vector3.zero);
        go.layer = PickupLayer;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = World("Coin", 80);
        r.sortingOrder = 6;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.6f;
        // A trigger reports the touch without a push, so the bicycle rides through a coin without
        // losing speed.
        c.isTrigger = true;
        var coin = go.AddComponent<CoinPickup>();
        coin.spriteRenderer = r;
        coin.face = r.sprite;
        coin.turned = World("CoinTurned", 80);
        return go;
    }

    /// <summary>
    /// Has no collider: the bicycle passes it without any physical contact.
    /// </summary>
    static GameObject BuildFlag(Transform parent)
    {
        var go = Child(parent, "Flag", Vector3.zero);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = World("Flag", 64);
        r.sortingOrder = 3;
        go.AddComponent<FlagChecker>();
        return go;
    }

    static GameObject BuildLog(Transform parent)
    {
        var go = Child(parent, "Log", Vector3.zero);
        go.layer = LogLayer;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = World("Log", 80);
        r.sortingOrder = 5;
        // Solid and without a rigidbody, so the log stays put when it is hit. The box runs from
        // 0.08 to 0.88 above the log's origin; the "Logs" rule sinks that origin by 0.15, so the
        // obstacle stands about 0.73 above the ground.
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2.2f, 0.8f);
        box.offset = new Vector2(0, 0.48f);
        return go;
    }

    /// <summary>
    /// A flyer is two objects: the root carries the physical body, and the "Graphic" child carries
    /// the picture and the tap area. The child can thus bob around BobBase without moving the body.
    /// ObjectSpawner sits on the flyer itself and is given both halves.
    /// </summary>
    static GameObject BuildFlyer(Transform parent, string kind, ObjectSpawner.ObjectType type, Camera camera)
    {
        var go = Child(parent, kind, Vector3.zero);
        go.layer = FlyerLayer;
        var rb = go.AddComponent<Rigidbody2D>();
        // Without this the round body would roll along the ground and turn the picture with it.
        rb.freezeRotation = true;
        rb.mass = 0.2f;
        var body = go.AddComponent<CircleCollider2D>();
        body.radius = 0.5f;
        var graphic = Child(go.transform, "Graphic", new Vector3(0, ObjectSpawner.BobBase, 0));
        // Set again because the child does not take over its parent's layer; otherwise the
        // collision rules for flyers would not cover the tap area.
        graphic.layer = FlyerLayer;
        var picture = graphic.AddComponent<SpriteRenderer>();
        picture.sprite = World(kind + "0", 56);
        picture.sortingOrder = 8;
        var tapBox = graphic.AddComponent<BoxCollider2D>();
        // Far larger than the body, which is 1 unit across, so a moving flyer is easy to hit with
        // a finger. As a trigger it adds no contacts.
        tapBox.size = new Vector2(2.4f, 2.2f);
        tapBox.isTrigger = true;
        var spawner = go.AddComponent<ObjectSpawner>();
        spawner.objectType = type;
        spawner.graphic = graphic.transform;
        spawner.rb = rb;
        // Receives a CircleCollider2D, whatever the field's name suggests.
        spawner.capsuleCollider = body;
        spawner.groundLayer = GroundLayer;
        spawner.gameCamera = camera;
        spawner.picture = picture;
        // All frames use the scale of the first picture, so the flyer does not change size as it
        // flaps.
        spawner.frames = Enumerable.Range(0, ZavadezEraduzaArt.FlapFrames).Select(f => (Sprite?)World(kind + f, 56)).ToArray();
        graphic.AddComponent<ObjectSpawnerTap>().spawner = spawner;
        return go;
    }

    static TerrainDisplayer BuildTerrain(Transform parent, string name, Camera camera, GameObject coin, GameObject flag, GameObject log,
        float baseHeight, float amplitude, float wavelength, float ripple)
    {
        var go = Child(parent, name, new Vector3(-50, 0, 0));
        // Switched off before TerrainDisplayer is added, so the component does not start until the
        // strip is activated, by which time its rules and parents are set.
        go.SetActive(false);
        var ground = Child(go.transform, "Ground", Vector3.zero);
        var objects = Child(go.transform, "Objects", Vector3.zero);
        // Children are placed in world space from x = 0, not from the strip's start.
        ground.transform.position = Vector3.zero;
        objects.transform.position = Vector3.zero;
        var t = go.AddComponent<TerrainDisplayer>();
        // The start is flat and equally high in both terrains, which is what lets BicycleStart fit
        // either. "Rolling" is a gentler form of the terrain's own hills: for Terrain0 it has base
        // height 2.5, amplitude 1.54, wavelength 76.8 and ripple 0.075. "Hills" sets no length.
        t.Rules = new List<TerrainRule>
        {
            new() { name = "Start", length = 75, baseHeight = 2, amplitude = 0, wavelength = 0 },
            new() { name = "Rolling", length = 160, baseHeight = baseHeight - 0.5f, amplitude = amplitude * 0.7f, wavelength = wavelength * 1.2f, ripple = ripple * 0.5f },
            new() { name = "Hills", baseHeight = baseHeight, amplitude = amplitude, wavelength = wavelength, ripple = ripple },
        };
        // The largest coin group spans 4 gaps of 1.8, or 7.2 units, which is less than the
        // smallest repeat of 12. Negative heights put the feet of flags and logs slightly below
        // the surface. Logs have the strictest slope limit, 10 against 18 and 24.
        t.objectRules = new List<ObjectRule>
        {
            new() { name = "Coins", template = coin, firstX = 14, repeatMin = 12, repeatMax = 24, groupMin = 3, groupMax = 5, groupSpacing = 1.8f, heightAboveGround = 1.9f, maxSlope = 24 },
            new() { name = "Flags", template = flag, firstX = 30, repeatMin = 45, repeatMax = 70, heightAboveGround = -0.1f, maxSlope = 18 },
            new() { name = "Logs", template = log, firstX = 50, repeatMin = 45, repeatMax = 75, heightAboveGround = -0.15f, maxSlope = 10, alignToSlope = true, groundedSeconds = 1 },
        };
        t.TerrainParentObject = ground.transform;
        t.PlacedObjectParent = objects.transform;
        t.MainMaterialXTiling = 1f / 8;
        t.MainPlaneHeight = 8;
        t.DetailMaterialXTiling = 1f / 8;
        t.DetailPlaneHeight = 2;
        // The layer's index, unlike the bicycle's groundMask, which is a bit mask.
        t.groundLayer = GroundLayer;
        t.gameCamera = camera;
        return t;
    }

    /// <summary>
    /// The frame and the two wheels are separate bodies side by side under one holder, tied
    /// together by the joints alone. The holder stands at the world's origin, so the local
    /// positions used here equal world positions.
    /// </summary>
    static BicycleController BuildBicycle(Transform parent, int variant, Camera camera)
    {
        var holder = Child(parent, "Bicycle" + variant, Vector3.zero);
        // Off while it is being put together, so the physics and the controller do not start on a
        // half-wired bicycle.
        holder.SetActive(false);
        var frame = Child(holder.transform, "Frame", BicycleStart);
        frame.layer = BikeLayer;
        var rb = frame.AddComponent<Rigidbody2D>();
        rb.mass = 1f;
        rb.angularDrag = 2f;
        var art = Child(frame.transform, "FrameSprite", Vector3.zero);
        var frameSprite = art.AddComponent<SpriteRenderer>();
        frameSprite.sprite = World("Bicycle" + variant, 40);
        frameSprite.sortingOrder = 11;
        var rider = Child(frame.transform, "Rider", new Vector3(-0.65f, -0.51f, 0));
        var riderSprite = rider.AddComponent<SpriteRenderer>();
        riderSprite.sprite = World("Rider", 40);
        riderSprite.sortingOrder = 12;
        // The frame's weight sits low between the wheels; the seat and the handlebar meet the ground only in a fall.
        var body = frame.AddComponent<BoxCollider2D>();
        // Covers -1.0 to -0.2 below the frame's centre. The wheels reach down to -2.3, so the box
        // clears level ground by 1.3.
        body.size = new Vector2(3.6f, 0.8f);
        body.offset = new Vector2(0, -0.6f);
        var seat = frame.AddComponent<CircleCollider2D>();
        // This circle and the next rise to 1.3 and 1.6 above the frame's centre, while the wheels
        // reach only 0.5; on an overturned bicycle they meet the ground before the wheels do.
        seat.offset = new Vector2(-0.8f, 0.8f);
        seat.radius = 0.5f;
        var head = frame.AddComponent<CircleCollider2D>();
        head.offset = new Vector2(1.4f, 1.2f);
        head.radius = 0.4f;

        Rigidbody2D Wheel(string name, Vector2 at, out CircleCollider2D collider, out Transform picture)
        {
            var w = Child(holder.transform, name, BicycleStart + (Vector3)at);
            w.layer = BikeLayer;
            var body = w.AddComponent<Rigidbody2D>();
            body.mass = 0.25f;
            collider = w.AddComponent<CircleCollider2D>();
            collider.radius = WheelRadius;
            // High friction lets the motor's turning force drive the bicycle instead of spinning
            // the wheel on the spot.
            collider.sharedMaterial = new PhysicsMaterial2D("Tyre") { friction = 1.6f };
            var pic = Child(w.transform, "WheelSprite", Vector3.zero);
            var r = pic.AddComponent<SpriteRenderer>();
            r.sprite = World("Wheel", 42.8f);
            r.sortingOrder = 10;
            picture = pic.transform;
            return body;
        }
        var rear = Wheel("RearWheel", RearWheel, out var rearCollider, out var rearPicture);
        var front = Wheel("FrontWheel", FrontWheel, out var frontCollider, out var frontPicture);
        // The joint sits on the frame and holds the wheel as its connected body, so the anchor is
        // in the frame's space. The angle of 90 makes the suspension work up and down relative to
        // the frame.
        WheelJoint2D Joint(Rigidbody2D wheel, Vector2 anchor)
        {
            var j = frame.AddComponent<WheelJoint2D>();
            j.connectedBody = wheel;
            j.anchor = anchor;
            j.suspension = new JointSuspension2D(0.8f, 5f, 90f);
            // A motor with target speed 0 acts as a brake, with FullBrake as its limit, so the
            // bicycle does not roll away before the controller takes over.
            j.motor = new JointMotor2D(0, BicycleController.FullBrake);
            return j;
        }
        var bike = frame.AddComponent<BicycleController>();
        // The cast checks no range: the values of BicycleType must follow the numbering of the
        // "Bicycle" pictures from 0.
        bike.c_bicycle = (BicycleController.BicycleType)variant;
        // Both names say "back", but suffix 1 is the rear wheel and suffix 2 the front one, here
        // and in the joints, colliders and sprites below.
        bike.wbackwheel1 = rear;
        bike.wbackwheel2 = front;
        bike.joint1 = Joint(rear, RearWheel);
        bike.joint2 = Joint(front, FrontWheel);
        bike.wheelCollider1 = rearCollider;
        bike.wheelCollider2 = frontCollider;
        bike.wheelSprite1 = rearPicture;
        bike.wheelSprite2 = frontPicture;
        // The seat's and the handlebar's colliders, not wheels.
        bike.wback = seat;
        bike.wfront = head;
        bike.playerCamera = camera;
        bike.wheelRadius = WheelRadius;
        bike.groundMask = 1 << GroundLayer;
        bike.logMask = 1 << LogLayer;
        bike.bicycleAni = BuildPedalAnimator(frame, rider.transform);
        return bike;
    }

    // "b_cycle" switches between a still rider and one that bobs a little with each pedal stroke.
    static Animator BuildPedalAnimator(GameObject frame, Transform rider)
    {
        // Both states set the position from this stored value instead of adding to the current
        // one, so the bobbing cannot drift, and returning to idle puts the rider back exactly.
        var home = rider.localPosition;
        var controller = new AnimatorController("Pedalling");
        controller.AddParameter("b_cycle", AnimatorControllerParameterType.Bool);
        var idle = controller.AddState("Idle", 1, true, (_, _) => rider.localPosition = home);
        // The sine completes a full wave for each 0.5 of t: at 0.125 the rider is 0.06 up, at 0.25
        // back home, at 0.375 as far down. It is zero again at 0.5 and at 1, so the loop has no
        // jump.
        var cycle = controller.AddState("Cycle", 0.5f, true, (_, t) => rider.localPosition = home + new Vector3(0, 0.06f * MathF.Sin(t * MathF.PI * 4), 0));
        controller.defaultState = idle;
        // The two transitions test the same flag in opposite ways, so setting it once is enough to
        // switch; the 0 is a threshold that a bool condition does not use.
        idle.AddTransition(cycle).AddCondition(AnimatorConditionMode.If, 0, "b_cycle");
        cycle.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "b_cycle");
        var animator = frame.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    static (GameObject panel, RectTransform frame, Image fill, RectTransform icon) BuildDistanceBar(Transform parent)
    {
        var panel = UIFactory.Node("DistanceBar", parent);
        // Low enough under the HUD bar (its lower edge 110 below the top) that the goal flag and the bicycle riding on
        // the bar stand clear of it.
        Place.At(panel, new Vector2(0.5f, 1f), new Vector2(0, -205), new Vector2(1100, 90));
        // Opaque: the clouds drifting behind it would otherwise show through and seem to pass over the bar.
        var back = UIFactory.Panel("BarBack", panel.transform, new Color(0.2f, 0.27f, 0.36f, 1f), stretch: false, sprite: Sprites.RoundedRect(22));
        back.raycastTarget = false;
        Place.At(back.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1000, 44));
        var fill = UIFactory.Panel("BarFill", back.transform, ArtColor.Hex("#7CC25A"), stretch: true, sprite: Sprites.RoundedRect(22));
        fill.raycastTarget = false;
        // A filled image shows a share of itself instead of being resized, so the rounded left end
        // keeps its shape: a fillAmount of 0.25 uncovers 250 of the 1000 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        var goal = UIFactory.Panel("BarGoal", back.transform, Color.white, stretch: false, sprite: Art.Get("Flag"));
        goal.raycastTarget = false;
        Place.At(goal.gameObject, new Vector2(1, 0.5f), new Vector2(20, 30), new Vector2(48, 96));
        var icon = UIFactory.Panel("BicycleIcon", back.transform, Color.white, stretch: false, sprite: Art.Get("Bicycle0"));
        icon.raycastTarget = false;
        // Anchored to the bar's left edge, so its x is the distance along the bar: 0 is the start
        // and 500 the middle. Added after the fill and the goal flag, it is drawn over both.
        var iconRect = Place.At(icon.gameObject, new Vector2(0, 0.5f), new Vector2(0, 26), new Vector2(112, 70));
        return (panel, (RectTransform)back.transform, fill, iconRect);
    }

    /// <summary>
    /// Stacks its circles from back to front, since later children are drawn over earlier ones. The
    /// rim is 16 smaller than the face and raised by 3, so the face shows 5 at the top and 11 at
    /// the bottom, which makes the button look raised.
    /// </summary>
    static Button BuildRoundButton(Transform parent, string name, string iconName, Vector2 anchor, Vector2 at, Color colour)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, anchor, at, new Vector2(200, 200));
        var shadow = WidgetSamples.Circle("Shadow", go.transform, new Color(0, 0, 0, 0.25f), 200);
        ((RectTransform)shadow.transform).anchoredPosition = new Vector2(6, -8);
        var face = WidgetSamples.Circle("Face", go.transform, ArtColor.Shade(colour, 0.25f), 200);
        // The face takes the touch over the full 200 units; the click then travels up to the
        // Button on the parent object.
        face.raycastTarget = true;
        var rim = WidgetSamples.Circle("Rim", go.transform, colour, 184);
        ((RectTransform)rim.transform).anchoredPosition = new Vector2(0, 3);
        var gloss = WidgetSamples.Circle("Gloss", go.transform, new Color(1, 1, 1, 0.18f), 120);
        ((RectTransform)gloss.transform).anchoredPosition = new Vector2(-26, 34);
        var icon = UIFactory.Panel("Icon", go.transform, Color.white, stretch: false, sprite: Art.Get(iconName));
        icon.raycastTarget = false;
        Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120, 120));
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        go.AddComponent<DisableCanvasGroupOnPause>();
        return button;
    }
}

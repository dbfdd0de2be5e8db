/*
 * Assembles a helicopter flight scene in code and wires it to the activity that runs it.
 * BuildSteps is the path through it: an iterator that makes the physics world first, then the
 * canvas, then the Game component, and last fills in that component's references. The static Build
 * helpers each make one object tree and hand back the part the next step needs. Templates go into
 * named pools under names defined by Game, and sizes are shared through the constants at the top,
 * so colliders, pictures and landing mask agree. At play time HeliHoldButton passes presses on the
 * steering buttons to the game.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.RuzuZozavaHelper;
using Game = Tressil.BrainTrainingActivity_RuzuZozava;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The rescue flight: a camera with the sky, hills and clouds, the ground tile, platform, kit, cloud and bird
/// templates in their pools, the base pads, the map's boundaries and the helicopter, and the canvas with the mission
/// counter, the notices, the steering and kit buttons, the countdown, the end banner and the results screen.
/// </summary>
public sealed class RuzuZozavaScene : ActivitySceneDefinition
{
    public const string SceneName = Game.SceneName;
    public const string LevelTablePath = "activities/" + SceneName + "/LevelSettings.csv";
    public const string LeftButtonName = "HeliLeftButton", RightButtonName = "HeliRightButton", KitButtonName = "KitButton";
    /// <summary>
    /// These are layer indices, not masks. The helicopter's landing mask is made by shifting, 1
    /// &lt;&lt; 8 = 256, so it matches nothing but objects on LandingLayer. BuildPad must therefore
    /// keep putting its pads on that layer, or the landing mask no longer covers them.
    /// </summary>
    public const int LandingLayer = 8, HeliLayer = 9, KitLayer = 10;
    public const float CameraSize = 19, GroundTop = -9.8f, StartX = -88f, HeliPixelsPerUnit = 76;
    public const float HeliScale = 1.2f;
    /// <summary>
    /// A pad picture 256 pixels wide comes out 6 units wide at this density, while its collider is
    /// 5.6, so the picture overhangs the solid part by 0.2 on each side.
    /// </summary>
    public const float PadWidth = 5.6f, PadPixelsPerUnit = 256f / 6f;
    /// <summary>The lower edge of the birds' holder, as a share of the screen's height from its bottom.</summary>
    public const float BirdSkyBottom = 0.55f;
    /// <summary>Building heights of the three height classes, in metres.</summary>
    public static readonly float[] BuildingHeights = { 6, 9, 12 };
    /// <summary>
    /// Indexed by sky variant in BuildCamera, as GroundTints is in BuildTile. Both need an entry
    /// for each of RuzuZozavaArt.SkyVariants, or the build stops with an index out of range.
    /// </summary>
    public static readonly Color[] SkyTints = { Color.white, ArtColor.Hex("#FFE3C4"), ArtColor.Hex("#D8CCF2") };
    public static readonly Color[] CloudTints = { Color.white, ArtColor.Hex("#FFF1E0"), ArtColor.Hex("#EDE4FF") };
    /// <summary>The ground's look per sky; alike, so that the tiles meet the ground drawn beyond the map's left edge.</summary>
    public static readonly Color[] GroundTints = { Color.white, Color.white, Color.white };

    public override string Name => SceneName;

    /// <summary>The level table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData(LevelTablePath);

    static RuzuZozavaArt Art => RuzuZozavaArt.instance;

    /// <summary>A picture without its top and bottom rows: repeated sideways, its top edge would pick up the bottom row's colour.</summary>
    static Sprite Inset(Sprite s) => ArtCache.Get(Art.game + "/" + s.name + "@inset",
        () => Sprite.Create(s.texture, new Rect(s.rect.x, s.rect.y + 2, s.rect.width, s.rect.height - 4), s.pivot, s.pixelsPerUnit));

    /// <summary>
    /// Makes the named picture at another world size: its width in units is its pixel width divided
    /// by pixelsPerUnit, so 256 pixels at 64 are 4 units. The density is part of the cache key
    /// because one picture can be wanted at several sizes. The invariant culture keeps the key the
    /// same whatever decimal sign the user's language has.
    /// </summary>
    static Sprite World(string name, float pixelsPerUnit)
    {
        var s = Art.Get(name);
        return ArtCache.Get(Art.game + "/" + name + "@" + pixelsPerUnit.ToString(CultureInfo.InvariantCulture),
            () => Sprite.Create(s.texture, s.rect, s.pivot, pixelsPerUnit));
    }

    /// <summary>
    /// Each yield hands control back to the caller, which can let a frame pass before asking for
    /// more, so the scene is complete only once the sequence has been run to its end. References
    /// between parts are set as soon as both ends exist, which fixes much of the order below.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        TextManager.instance?.SetGameTextList(TextListObject.FromData("RuzuZozavaText", ("RuzuZozava", TextManager.MessageText.Game)));
        RuzuZozavaSounds.Register(AudioManager.instance);
        yield return null;
        // A kit is released by the helicopter itself and would otherwise touch it at once.
        // Ignoring the layer pair also silences trigger messages between the two, the tail sensor
        // included, since that sits on HeliLayer too. The second call lets several kits fall
        // through one another.
        Physics2D.IgnoreLayerCollision(KitLayer, HeliLayer);
        Physics2D.IgnoreLayerCollision(KitLayer, KitLayer);

        var world = new GameObject("RuzuWorld");
        var (camera, sky) = BuildCamera(world.transform);
        var templates = new GameObject("WorldTemplates");
        templates.transform.SetParent(world.transform, false);
        // The holder is switched off before anything is put in it, so the templates under it
        // neither draw nor take part in physics. They stay active in themselves, which means a
        // copy placed under an active parent comes to life without further switching.
        templates.SetActive(false);
        var ground = Child(world.transform, "Ground", Vector3.zero);
        BuildGroundEdge(world.transform);
        var kits = Child(world.transform, "Kits", Vector3.zero);
        var handler = Child(world.transform, "Platforms", Vector3.zero).AddComponent<PlatformResourceHandler>();
        FillResources(handler, templates.transform);

        var leftBoundary = Wall(world.transform, "LeftBoundary", -106);
        var rightBoundary = Wall(world.transform, "RightBoundary", 188);
        // Under the ground: on building levels the ground tiles only sense, and the street below them is solid.
        var street = Child(world.transform, "Street", new Vector3(400, GroundTop - 3, 0));
        // The box is centred at GroundTop - 3 = -12.8 and is 2 high, so its top lies at -11.8, two
        // units under the grass. It runs from x = -200 to 1000, well past both boundary walls.
        street.AddComponent<BoxCollider2D>().size = new Vector2(1200, 2);
        var flatBase = BuildBase(world.transform, "FlatBase", GroundTop, withPlatform: false);
        // Both bases stand at the same spot, StartX. BuildBase leaves the flat one active and the
        // tower one inactive, and the game receives both so that it can choose between them.
        var buildingBase = BuildBase(world.transform, "BuildingBase", GroundTop, withPlatform: true);
        var heli = BuildHelicopter(world.transform, camera);

        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        var screen = scene.AddScreen();
        yield return null;
        // The birds' holder is the sky over the roofs: a flock's heights, measured from its middle, then fall
        // between the mission panel and the tallest roof instead of along the ground.
        var birds = UIFactory.Stretched("Birds", screen.transform);
        ((RectTransform)birds.transform).anchorMin = new Vector2(0, BirdSkyBottom);
        // The markers lie 120 canvas units outside the screen's side edges. A bird is 96 wide, 48
        // to each side of its middle, so one centred on a marker is fully out of sight. They are
        // made before the bird template, which stores references to them.
        var leftEdge = Marker(birds.transform, "BirdLeftEdge", new Vector2(0, 0.5f), new Vector2(-120, 0));
        var rightEdge = Marker(birds.transform, "BirdRightEdge", new Vector2(1, 0.5f), new Vector2(120, 0));

        scene.Pool(Game.BirdPool, BuildBird(scene.Templates, leftEdge, rightEdge, camera), 8);
        scene.Pool(Game.BirdColliderPool, BuildBirdCollider(templates.transform), 1);
        scene.Pool(Game.KitPool, BuildKit(templates.transform), 9);
        scene.Pool(Game.CloudPool, BuildCloud(templates.transform, camera), 30);
        scene.Pool(Game.TilePool, BuildTile(templates.transform), 60);
        scene.RemarkPool(Game.RemarkPool, 4);

        var hud = BuildMissionPanel(screen.transform);
        var wrongWay = Notice(screen.transform, "WrongWayNotice", "TurnBack", Role.Negative, -250);
        var returnNotice = Notice(screen.transform, "ReturnNotice", "Return", Role.Positive, -250);
        yield return null;
        // The inner steps are passed on one by one, so that their pauses become pauses of this
        // build as well. FinishSteps is treated the same way at the end.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        // The game component has to exist before BuildButtons, which binds the kit button to its
        // SpawnKit method, and before the helicopter can be given its game. The table function is
        // called here, on each build, so a replacement must be in place before this step is
        // reached.
        var game = scene.AddActivity<Game>(levelTable(), freezeTimeInPause: true);
        var rotor = scene.Holder.AddComponent<AudioSource>();
        rotor.playOnAwake = false;
        rotor.loop = true;
        rotor.volume = 0.45f;
        // First throws when no clip carries the rotor's name, so that name must stay in
        // RuzuZozavaSounds.All. A missing AudioManager, by contrast, is tolerated: the mixer group
        // is then simply null.
        rotor.clip = RuzuZozavaSounds.All.First(c => c.name == RuzuZozavaSounds.Rotor);
        rotor.outputAudioMixerGroup = AudioManager.instance?.SFX_Mixer;
        game.audioSource_moving = rotor;
        game.skyObj = sky.backdrops;
        game.skyImage = sky.gradient;
        game.skyColor = SkyTints;
        game.cloudColor = CloudTints;
        game.cloudParent = sky.clouds;
        game.backgroundObj = sky.hills;
        game.groundParent = ground.transform;
        game.rightBoundary = rightBoundary;
        game.helicopters = new[] { heli };
        game.progressLabelTxt = hud.label;
        game.progressValueTxt = hud.counter;
        game.rescueObjects = new GameObject?[] { hud.rescueIcon };
        var kitButton = BuildButtons(screen.transform, game);
        // The kit button belongs to delivery missions, with the kit icons.
        game.kitObjects = new GameObject?[] { hud.kitRow, kitButton };
        game.kitList = hud.kitIcons;
        game.g_wrongWay = wrongWay;
        game.g_returnToBase = returnNotice;
        game.birdSpawnParent = birds.transform;
        game.kitHolder = kits.transform;
        game.buildingBase = buildingBase;
        game.c_base = flatBase;
        game.PlatformResources = handler;
        heli.game = game;
        leftBoundary.SetActive(true);
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Positions are local: the parent's place, turn and scale apply on top. The new object does
    /// not take over its parent's layer, so any child that matters to layer rules, such as the tail
    /// sensor, must have its layer set by hand.
    /// </summary>
    static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// The order decides what covers what, higher in front: sky -100, hills -92 and -90, clouds
    /// -80, buildings 0, smoke 1, pads 2, survivors 3, ground 4 and 5, kits 8, helicopter 10 and
    /// 11, explosion 12. A new picture needs a number that fits this sequence.
    /// </summary>
    static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, Vector3 at, int order, float scale = 1)
    {
        var r = Child(parent, name, at).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.transform.localScale = new Vector3(scale, scale, 1);
        return r;
    }

    // ---- sky -----------------------------------------------------------------------------------------------------

    sealed record SkyParts(SpriteRenderer gradient, GameObject?[] backdrops, Transform hills, Transform clouds);

    /// <summary>
    /// The sky, hills and clouds are children of the camera, so they travel with it and stay in
    /// view wherever the flight goes. Their local depths of 40, 30 and 20 put them in front of the
    /// camera, which stands at z = -10.
    /// </summary>
    static (Camera, SkyParts) BuildCamera(Transform parent)
    {
        var go = new GameObject("GameCamera") { tag = "MainCamera" };
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(StartX, 6.5f, -10);
        var cam = go.AddComponent<Camera>();
        // This is half the view's height. With the camera at y = 6.5 the view runs from -12.5 to
        // 25.5, so the ground's top at -9.8 shows 2.7 units above the lower edge.
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = ArtColor.Hex("#BFE3F5");

        var gradient = Picture(go.transform, "SkyGradient", Art.Get("Sky"), new Vector3(0, 0, 40), -100);
        // 64 x 512 pixels at 100 a unit: wide enough for any window, a little taller than the view.
        gradient.transform.localScale = new Vector3(160, 2 * CameraSize * 1.05f / 5.12f, 1);

        var hills = Child(go.transform, "Hills", new Vector3(0, 0, 30));
        var backdrops = new GameObject?[RuzuZozavaArt.SkyVariants];
        var layers = new List<SpriteRenderer>();
        for (int i = 0; i < backdrops.Length; i++)
        {
            var b = Child(hills.transform, "Backdrop" + i, Vector3.zero);
            foreach (var (depth, y, tint, order) in new[] { (0, -6.5f, 0.92f, -92), (1, -9.5f, 1f, -90) })
            {
                // y is meant as a world height: taking off 6.5 cancels the camera's own height, so
                // -6.5 becomes a local -13. GroundTop + 9.8 is zero at the present ground level
                // and moves the hills along if GroundTop is changed.
                var r = Picture(b.transform, "HillBand" + depth, Inset(Art.Get("SkyHills")), new Vector3(0, y - 6.5f + GroundTop + 9.8f, 0), order);
                r.transform.localScale = new Vector3(24, 6f + 2 * depth, 1);
                // Repeats the picture six times across the band instead of stretching it once over
                // the full width. It is set on this renderer's own material, so the bands can
                // scroll independently.
                r.material.mainTextureScale = new Vector2(6, 1);
                r.color = Color.Lerp(SkyTints[i], Color.white, 0.4f) * new Color(tint, tint, tint, 1);
                layers.Add(r);
            }
            b.SetActive(i == 0);
        }
        var clouds = Child(go.transform, "Clouds", new Vector3(0, -8, 20));
        var skyPart = go.AddComponent<Sky>();
        skyPart.cam = cam;
        skyPart.scrollingObj = layers.ToArray();
        // Bands were added far, near, far, near, so an even index is a far band and an odd one a
        // near band. The near band scrolls twice as fast, which gives the depth. Adding a third
        // band per backdrop would break this pairing of index and depth.
        skyPart.scrollRates = layers.Select((_, i) => i % 2 == 0 ? 0.004f : 0.008f).ToArray();
        return (cam, new SkyParts(gradient, backdrops, hills.transform, clouds.transform));
    }

    // ---- level pieces ----------------------------------------------------------------------------------------------

    static GameObject BuildTile(Transform templates)
    {
        var tile = Child(templates, "GroundTile", new Vector3(0, GroundTop, 0));
        var look = tile.AddComponent<LevelGenPrefabHandler>();
        for (int v = 0; v < RuzuZozavaArt.SkyVariants; v++)
        {
            var variant = Child(tile.transform, "ground", Vector3.zero);
            var box = variant.AddComponent<BoxCollider2D>();
            box.size = new Vector2(Game.tileGap, 6);
            // The box is 6 deep and hangs from the tile's origin, so its top edge is exactly
            // GroundTop. Changing the depth means changing this offset to minus half of it, or the
            // ground's surface shifts.
            box.offset = new Vector2(0, -3);
            // Four grass-topped pieces across the tile, soil below them down past the view's edge.
            for (int k = 0; k < 4; k++)
            {
                var r = Picture(variant.transform, "Turf" + k, World("GroundTile", 64), new Vector3(-6 + 4 * k, 0.25f, 0), 5);
                r.color = GroundTints[v];
            }
            // Below them the same pieces upside down: their soil runs on, darkening, past the view's lower edge.
            for (int k = 0; k < 4; k++)
            {
                // These sit 3.9 units lower than the turf, slightly less than the 4 units between
                // neighbouring pieces, and one order behind it, so the turf covers the seam where
                // they overlap.
                var r = Picture(variant.transform, "Deep" + k, World("GroundTile", 64), new Vector3(-6 + 4 * k, 0.25f - 3.9f, 0), 4);
                r.flipY = true;
                r.color = GroundTints[v];
            }
            variant.SetActive(false);
            look.LevelObjectList.Add(variant);
        }
        return tile;
    }

    /// <summary>Ground beyond the left boundary, only to be seen: the map's first tile starts just past the edge of the view.</summary>
    static void BuildGroundEdge(Transform parent)
    {
        var edge = Child(parent, "GroundEdge", new Vector3(Game.f_startPos - Game.tileGap, GroundTop, 0));
        // The last piece stands at -38 + 4 * 11 = 6, just where a tile's last piece stands. With
        // the holder one tileGap before f_startPos, the strip therefore ends as a preceding tile
        // would and meets the first real tile. It has no collider.
        for (int k = 0; k < 12; k++) Picture(edge.transform, "Turf" + k, World("GroundTile", 64), new Vector3(-38 + 4 * k, 0.25f, 0), 5);
        for (int k = 0; k < 12; k++) Picture(edge.transform, "Deep" + k, World("GroundTile", 64), new Vector3(-38 + 4 * k, 0.25f - 3.9f, 0), 4).flipY = true;
    }

    static GameObject BuildCloud(Transform templates, Camera camera)
    {
        var cloud = Child(templates, "Cloud", Vector3.zero);
        var look = cloud.AddComponent<LevelGenPrefabHandler>();
        for (int v = 0; v < RuzuZozavaArt.CloudVariants; v++)
        {
            var r = Picture(cloud.transform, "CloudLook" + v, World("Cloud" + v, 40), Vector3.zero, -80);
            // Every look starts hidden and is listed by its variant number, as with the ground
            // tile, so a cloud is invisible until one look is switched on.
            r.gameObject.SetActive(false);
            look.LevelObjectList.Add(r.gameObject);
        }
        cloud.AddComponent<Cloud>().gameCamera = camera;
        return cloud;
    }

    static GameObject BuildKit(Transform templates)
    {
        var go = Child(templates, "aidkit", Vector3.zero);
        go.layer = KitLayer;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0.35f;
        // Weak gravity against strong drag makes the kit sink at a nearly steady speed instead of
        // accelerating. With gravity at 9.81 the limit is about 9.81 * 0.35 / 1.2 = 2.9 units a
        // second. Changing either number changes how far ahead a player must drop.
        rb.drag = 1.2f;
        rb.freezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.9f, 0.9f);
        // A trigger reports contacts but is not held up by them, so physics alone will not stop a
        // kit on a roof. Coming to rest has to be handled by code that reacts to the contact.
        box.isTrigger = true;
        var look = Picture(go.transform, "KitLook", World("Kit", 80), new Vector3(0, 0.25f, 0), 8);
        var kit = go.AddComponent<Kit>();
        kit.body = rb;
        var landed = World("KitLanded", 80);
        // The falling picture is kept before any state runs, because Land replaces the renderer's
        // sprite and Fall has to put it back. Both states move the KitLook child, never the object
        // with the body and collider, so the animation cannot disturb the physics.
        var falling = look.sprite!;
        var controller = new AnimatorController("Kit");
        controller.AddParameter("Idle", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Landed", AnimatorControllerParameterType.Bool);
        var fall = controller.AddState("Fall", 1.6f, true, (_, t) =>
        {
            look.sprite = falling;
            look.transform.localPosition = new Vector3(0, 0.25f, 0);
            // One full sine wave per loop: 6 degrees one way at t = 0.25, 6 the other way at 0.75,
            // and upright at both ends, so the loop has no jump.
            look.transform.localRotation = Quaternion.Euler(0, 0, 6 * MathF.Sin(t * 2 * MathF.PI));
        });
        var land = controller.AddState("Land", 0.3f, false, (_, t) =>
        {
            look.sprite = landed;
            look.transform.localRotation = Quaternion.identity;
            // A squash on touching down.
            float s = 1 + 0.15f * MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1));
            look.transform.localScale = new Vector3(s, 2 - s, 1);
            look.transform.localPosition = new Vector3(0, 0.05f, 0);
        });
        controller.defaultState = fall;
        fall.AddTransition(land).AddCondition(AnimatorConditionMode.If, 0, "Landed");
        // The way back lets one kit be used repeatedly: clearing Landed returns it to the falling
        // look.
        land.AddTransition(fall).AddCondition(AnimatorConditionMode.IfNot, 0, "Landed");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        kit.animator = animator;
        return go;
    }

    /// <summary>
    /// Bird pictures live on the canvas and carry no collider, so this separate circle in the world
    /// is what physics can detect for them. Being a trigger, it reports a hit without pushing the
    /// helicopter.
    /// </summary>
    static GameObject BuildBirdCollider(Transform templates)
    {
        var go = Child(templates, "BirdCollider", Vector3.zero);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.5f;
        c.isTrigger = true;
        go.AddComponent<BirdCollider>();
        return go;
    }

    static GameObject BuildBird(Transform templates, RectTransform left, RectTransform right, Camera camera)
    {
        var go = UIFactory.Node("Bird", templates);
        var rt = Place.At(go, new Vector2(1, 0.5f), Vector2.zero, new Vector2(96, 72));
        var frames = Enumerable.Range(0, RuzuZozavaArt.BirdFrames).Select(f => (Sprite?)Art.Get("Bird" + f)).ToArray();
        var image = UIFactory.Panel("BirdLook", go.transform, Color.white, stretch: true, sprite: frames[0]);
        image.raycastTarget = false;
        // The picture faces right; a bird that is not mirrored flies left, so the picture is turned round.
        image.transform.localScale = new Vector3(-1, 1, 1);
        var bird = go.AddComponent<Bird>();
        bird.rt = rt;
        bird.leftBoundaryObj = left;
        bird.rightBoundaryObj = right;
        bird.gameCamera = camera;
        bird.look = image;
        // Plays the wing beat forwards and then backwards without showing either end twice. Frames
        // 0 1 2 3 are followed by 2 1, and the loop then starts again at 0.
        bird.frames = frames.Concat(frames.Reverse().Skip(1).SkipLast(1)).ToArray();
        return go;
    }

    static RectTransform Marker(Transform parent, string name, Vector2 anchor, Vector2 at) =>
        Place.At(UIFactory.Node(name, parent), anchor, at, new Vector2(2, 2));

    static GameObject Wall(Transform parent, string name, float x)
    {
        var go = Child(parent, name, new Vector3(x, 10, 0));
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 80);
        return go;
    }

    /// <summary>A helipad named as a landing area, with two survivor slots and its smoke; its bottom sits at the holder's origin.</summary>
    static GameObject BuildPad(Transform parent, string name, bool home)
    {
        var pad = Child(parent, name, Vector3.zero);
        pad.layer = LandingLayer;
        var box = pad.AddComponent<BoxCollider2D>();
        // The deck lies 52 pixels up in the picture, 52 / (256 / 6) = 1.22 units. The collider
        // ends there and the survivors' feet are placed from it, so a redrawn pad needs this
        // number adjusted.
        float top = 52f / PadPixelsPerUnit;
        box.size = new Vector2(PadWidth, top);
        box.offset = new Vector2(0, top / 2);
        Picture(pad.transform, "PadLook", World(home ? "Basepad" : "Helipad", home ? 320f / 7f : PadPixelsPerUnit), Vector3.zero, 2);
        // A home pad ends here: it gets the Basepad component and no survivors or smoke, though
        // its collider and layer are the same as any other pad's.
        if (home)
        {
            pad.AddComponent<Basepad>();
            return pad;
        }
        pad.AddComponent<Helipad>();
        var slots = new RandomCharacter[2];
        for (int s = 0; s < 2; s++)
        {
            var slot = Child(pad.transform, "Survivor" + s, new Vector3(s == 0 ? -2.1f : 2.2f, top - 0.1f, 0));
            slots[s] = slot.AddComponent<RandomCharacter>();
            slots[s].characterObj = Enumerable.Range(0, RuzuZozavaArt.SurvivorVariants)
                .Select(v => Picture(slot.transform, "Figure" + v, World("Survivor" + v, 70), Vector3.zero, 3).gameObject).ToArray();
            if (s == 1) slot.transform.localScale = new Vector3(-1, 1, 1);
        }
        // The survivor slots are the pad's first two children; the smoke comes after them.
        var smoke = Picture(pad.transform, "smoke", World("Smoke", 50), new Vector3(-3.4f, top + 1.2f, 0), 1);
        slots[0].smokeObj = smoke.gameObject;
        return pad;
    }

    /// <summary>A roof or low platform named as a building, of the given height, with a pad on top.</summary>
    static GameObject BuildPlatform(Transform templates, string name, float height, Color tint, bool tower)
    {
        var root = Child(templates, name, new Vector3(0, GroundTop, 0));
        var building = Child(root.transform, "buiding", Vector3.zero);
        var box = building.AddComponent<BoxCollider2D>();
        float width = tower ? 7.4f : 5.8f;
        box.size = new Vector2(width, height);
        box.offset = new Vector2(0, height / 2);
        if (tower)
        {
            var look = Picture(building.transform, "BuildingLook", World("Building", 30), new Vector3(0, 0, 0), 0);
            // The picture's roof line is 18 of its 384 pixels below its top.
            look.transform.localScale = new Vector3(1, height / ((384 - 18) / 30f), 1);
            look.color = tint;
        }
        else
        {
            var look = Picture(building.transform, "PlatformLook", World("Platform", 256f / 6.4f), new Vector3(0, height + 10f / 40f, 0), 0);
            look.color = tint;
        }
        var pad = BuildPad(root.transform, "LandingArea", home: false);
        pad.transform.localPosition = new Vector3(0, height, 0);
        return root;
    }

    /// <summary>
    /// The low platform goes into one list and the towers into another, six in all from two tints
    /// and three heights. Widths are a little more than the colliders', 6 against 5.8 and 8 against
    /// 7.4.
    /// </summary>
    static void FillResources(PlatformResourceHandler handler, Transform templates)
    {
        handler.resourceList.Add(new Game.TerrainResource
        {
            resourceTemplate = BuildPlatform(templates, "FlatPad", 1.6f, Color.white, tower: false),
            width = 6,
            minGap = 4,
            maxGap = 12,
            type = Game.PlatformType.Nil,
        });
        var kinds = new[] { (Game.PlatformType.BuildingSet1, Color.white), (Game.PlatformType.BuildingSet2, ArtColor.Hex("#C9D3E6")) };
        foreach (var (type, tint) in kinds)
            for (int h = 0; h < BuildingHeights.Length; h++)
                handler.resourceListPlatform.Add(new Game.TerrainResource
                {
                    resourceTemplate = BuildPlatform(templates, type + "_" + (h + 1).ToString(CultureInfo.InvariantCulture), BuildingHeights[h], tint, tower: true),
                    width = 8,
                    minGap = 4,
                    maxGap = 12,
                    i_buildingHeight = h + 1,
                    type = type,
                });
    }

    static GameObject BuildBase(Transform parent, string name, float groundTop, bool withPlatform)
    {
        var root = Child(parent, name, new Vector3(StartX, groundTop, 0));
        float top = 0;
        if (withPlatform)
        {
            // On building levels the base stands on a short tower, so the helicopter starts a little higher.
            top = 1.3f;
            var tower = Child(root.transform, "BaseTower", Vector3.zero);
            var box = tower.AddComponent<BoxCollider2D>();
            box.size = new Vector2(7.4f, top);
            box.offset = new Vector2(0, top / 2);
            var look = Picture(tower.transform, "TowerLook", World("Platform", 256f / 7.8f), new Vector3(0, top + 0.25f, 0), 0);
            look.transform.localScale = new Vector3(1, 0.8f, 1);
        }
        var pad = BuildPad(root.transform, "LandingArea_Base", home: true);
        // Sinks the pad 0.04 into its support so that no gap shows beneath it.
        pad.transform.localPosition = new Vector3(0, top - 0.04f, 0);
        root.SetActive(!withPlatform);
        return root;
    }

    // ---- the helicopter ------------------------------------------------------------------------------------------

    static Helicopter BuildHelicopter(Transform parent, Camera camera)
    {
        var go = Child(parent, "Helicopter", new Vector3(StartX, -8.4f, 0));
        // A little larger than drawn, so it reads well against the wide view; its colliders and ray origins scale with it.
        go.transform.localScale = new Vector3(HeliScale, HeliScale, 1);
        go.layer = HeliLayer;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 2;
        rb.gravityScale = 0.5f;
        rb.drag = 0.3f;
        rb.angularDrag = 2f;
        var box = go.AddComponent<BoxCollider2D>();
        // Scaled by HeliScale this is 4.08 by 2.4 units in the world. A pad is 5.6 wide, which
        // leaves about 1.5 units of play for a landing with the whole hull above the deck, so
        // enlarging either number makes landings harder.
        box.size = new Vector2(3.4f, 2.0f);
        box.offset = new Vector2(0.25f, -0.07f);
        // The pictures have their own child so that a turn can squeeze them without deforming the
        // collider. The explosion is a sibling of Look, not a child, because it must show while
        // Look is hidden.
        var look = Child(go.transform, "Look", Vector3.zero);
        Picture(look.transform, "Body", World("Helicopter", HeliPixelsPerUnit), Vector3.zero, 10);
        // The rotor pictures' top left corners sit at the given pixels of the body's (y down).
        var rotor = Picture(look.transform, "Rotor", World("Rotor0", HeliPixelsPerUnit),
            new Vector3(RuzuZozavaArt.RotorOffsetX / HeliPixelsPerUnit, (100 - RuzuZozavaArt.RotorOffsetY - 20) / HeliPixelsPerUnit, 0), 11);
        var tail = Picture(look.transform, "TailRotor", World("TailRotor0", HeliPixelsPerUnit),
            new Vector3((RuzuZozavaArt.TailRotorOffsetX + 32 - 160) / HeliPixelsPerUnit, (100 - RuzuZozavaArt.TailRotorOffsetY - 32) / HeliPixelsPerUnit, 0), 11);
        var boom = Picture(go.transform, "Explosion", World("Explosion", 60), Vector3.zero, 12);
        boom.gameObject.SetActive(false);

        var heli = go.AddComponent<Helicopter>();
        heli.c_rigidbody = rb;
        heli.gameCamera = camera;
        heli.collisionLayer = 1 << LandingLayer;
        // The nose is at positive x. The origins lie at y = -0.9, just inside the hull box, whose
        // lower edge is at -1.07, so a ray sent down starts within the hull and not below a deck
        // it already rests on.
        heli.frontRayOrigin = new Transform?[] { Child(go.transform, "FrontRay0", new Vector3(1.0f, -0.9f, 0)).transform, Child(go.transform, "FrontRay1", new Vector3(0.6f, -0.9f, 0)).transform };
        heli.backRayOrigin = new Transform?[] { Child(go.transform, "BackRay0", new Vector3(-0.7f, -0.9f, 0)).transform, Child(go.transform, "BackRay1", new Vector3(-0.3f, -0.9f, 0)).transform };
        go.AddComponent<HelicopterCollider>().box = box;

        // Covers x from -2.1 to -1.4, while the hull box begins at -1.45, so it senses the part of
        // the tail that sticks out behind the solid hull.
        var tailSensor = Child(go.transform, "TailSensor", new Vector3(-1.75f, 0.3f, 0));
        tailSensor.layer = HeliLayer;
        var sensorBox = tailSensor.AddComponent<BoxCollider2D>();
        sensorBox.size = new Vector2(0.7f, 0.8f);
        sensorBox.isTrigger = true;
        tailSensor.AddComponent<TailCheck>();

        heli.myAnimator = go.AddComponent<Animator>();
        heli.myAnimator.runtimeAnimatorController = HelicopterController(look.transform, rotor, tail, boom.gameObject);
        return heli;
    }

    /// <summary>Idle turns the rotor slowly, flight quickly; a turn squeezes the helicopter flat and out again while it is mirrored half way; an explosion hides it behind the blast.</summary>
    static AnimatorController HelicopterController(Transform look, SpriteRenderer rotor, SpriteRenderer tail, GameObject boom)
    {
        var rotorFrames = Enumerable.Range(0, RuzuZozavaArt.RotorFrames).Select(f => World("Rotor" + f, HeliPixelsPerUnit)).ToArray();
        var tailFrames = new[] { World("TailRotor0", HeliPixelsPerUnit), World("TailRotor1", HeliPixelsPerUnit) };
        void Spin(float t)
        {
            // The remainder wraps t = 1 back to the first frame, so the index stays within the
            // array. The tail has two pictures and runs through them twice per cycle: 0, 1, 0, 1,
            // changing at each quarter.
            rotor.sprite = rotorFrames[Math.Min(rotorFrames.Length - 1, (int)(t * rotorFrames.Length) % rotorFrames.Length)];
            tail.sprite = tailFrames[(int)(t * tailFrames.Length * 2) % tailFrames.Length];
        }
        // Undoes what the other states leave behind, the squeezed look after a turn and the hidden
        // look after an explosion. Any state that shows the helicopter normally has to call it
        // first.
        void Whole()
        {
            look.gameObject.SetActive(true);
            boom.SetActive(false);
            look.localScale = Vector3.one;
        }
        var c = new AnimatorController("Helicopter");
        c.AddParameter("b_move", AnimatorControllerParameterType.Bool);
        c.AddParameter("b_turn", AnimatorControllerParameterType.Bool);
        c.AddParameter("b_explosion", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("heli_Idle", 0.32f, true, (_, t) => { Whole(); Spin(t); });
        var move = c.AddState("heli_Move", 0.12f, true, (_, t) => { Whole(); Spin(t); });
        var turning = c.AddState("heli_turning", 0.5f, false, (_, t) =>
        {
            look.gameObject.SetActive(true);
            boom.SetActive(false);
            // The width follows the cosine: 1 at the start, nothing at t = 0.5, and 1 again at the
            // end. The floor of 0.08 keeps a thin sliver visible at the middle, the moment when
            // mirroring is least noticeable.
            look.localScale = new Vector3(Math.Max(0.08f, MathF.Abs(MathF.Cos(MathF.PI * Math.Clamp(t, 0, 1)))), 1, 1);
            Spin(t * 4 % 1);
        });
        var explosion = c.AddState("heli_explosion", 0.6f, false, (_, t) =>
        {
            look.gameObject.SetActive(false);
            boom.SetActive(true);
            // The blast grows from 0.9 to 2.0 over the state's length, 1.45 half way, and then
            // holds its final size until b_explosion is cleared.
            float s = 0.9f + 1.1f * Math.Clamp(t, 0, 1);
            boom.transform.localScale = new Vector3(s, s, 1);
        });
        c.defaultState = idle;
        idle.AddTransition(move).AddCondition(AnimatorConditionMode.If, 0, "b_move");
        move.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "b_move");
        idle.AddTransition(turning).AddCondition(AnimatorConditionMode.If, 0, "b_turn");
        move.AddTransition(turning).AddCondition(AnimatorConditionMode.If, 0, "b_turn");
        // A turn plays to its end and goes to flight without a condition; if b_move is false,
        // flight then falls back to idle. b_turn should be cleared by then, as flight would
        // otherwise start another turn.
        turning.AddTransition(move).WithExitTime(1);
        c.AddAnyStateTransition(explosion).AddCondition(AnimatorConditionMode.If, 0, "b_explosion");
        explosion.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "b_explosion");
        return c;
    }

    // ---- HUD ---------------------------------------------------------------------------------------------------------

    sealed record MissionPanel(Text label, Text counter, GameObject rescueIcon, GameObject kitRow, GameObject?[] kitIcons);

    /// <summary>
    /// Rescue and delivery displays share one card. KitBadge lies at 130 - 112 = 18 from the card's
    /// left edge, nearly where the survivor picture stands at 24, so the two are meant to be shown
    /// in turn. Badge and icons are children of KitRow, so hiding the row hides them together.
    /// </summary>
    static MissionPanel BuildMissionPanel(Transform parent)
    {
        var card = WidgetSamples.Rounded("MissionPanel", parent, Role.Containers, 28);
        card.color = new Color(0.1f, 0.16f, 0.28f, 0.78f);
        card.raycastTarget = false;
        Place.At(card.gameObject, new Vector2(0f, 1f), new Vector2(40, -140), new Vector2(470, 170), new Vector2(0, 1));
        var survivor = UIFactory.Panel("RescueIcon", card.transform, Color.white, stretch: false, sprite: Art.Get("Survivor0"));
        survivor.raycastTarget = false;
        Place.At(survivor.gameObject, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(80, 134), new Vector2(0, 0.5f));
        var label = WidgetSamples.Label("MissionLabel", card.transform, "", 30, Role.TextSecondary, TextAnchor.MiddleLeft);
        Place.At(label.gameObject, new Vector2(0f, 1f), new Vector2(130, -42), new Vector2(320, 48), new Vector2(0, 0.5f));
        var counter = WidgetSamples.Label("MissionCounter", card.transform, "0/0", 52, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(counter.gameObject, new Vector2(0f, 0.5f), new Vector2(130, -4), new Vector2(320, 70), new Vector2(0, 0.5f));
        var kitRow = UIFactory.Node("KitRow", card.transform);
        Place.At(kitRow, new Vector2(0f, 0f), new Vector2(130, 34), new Vector2(330, 44), new Vector2(0, 0.5f));
        var icons = new GameObject?[Game.MaxPickups];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = UIFactory.Panel("KitIcon" + i, kitRow.transform, Color.white, stretch: false, sprite: Art.Get("KitLanded"));
            icon.raycastTarget = false;
            // Icons are 44 wide but only 36 apart, so neighbours overlap by 8. Their array order
            // is left to right, which is the order the game receives them in.
            Place.At(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(i * 36, 0), new Vector2(44, 44), new Vector2(0, 0.5f));
            icons[i] = icon.gameObject;
        }
        var kitBig = UIFactory.Panel("KitBadge", kitRow.transform, Color.white, stretch: false, sprite: Art.Get("Kit"));
        kitBig.raycastTarget = false;
        Place.At(kitBig.gameObject, new Vector2(0f, 0.5f), new Vector2(-112, 32), new Vector2(92, 92), new Vector2(0, 0.5f));
        return new MissionPanel(label, counter, survivor.gameObject, kitRow, icons);
    }

    static CanvasGroup Notice(Transform parent, string name, string key, Role colour, float y)
    {
        var card = WidgetSamples.Rounded(name, parent, Role.Containers, 30);
        card.color = new Color(0.08f, 0.1f, 0.18f, 0.82f);
        card.raycastTarget = false;
        Place.At(card.gameObject, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(760, 110));
        var text = ShellUI.Localized(WidgetSamples.Label("NoticeText", card.transform, "", 48, colour, TextAnchor.MiddleCenter, FontStyle.Bold), key);
        ((RectTransform)text.transform).anchorMin = Vector2.zero;
        ((RectTransform)text.transform).anchorMax = Vector2.one;
        // Inside the card's rounded edge; a long notice takes two lines, smaller where it must.
        ((RectTransform)text.transform).sizeDelta = new Vector2(-40, -14);
        // The text area is 760 - 40 = 720 by 110 - 14 = 96, so a text that does not fit at 48 is
        // shrunk, down to 32 at the least.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 32;
        text.resizeTextMaxSize = text.fontSize;
        var group = card.gameObject.AddComponent<CanvasGroup>();
        // The notice is present from the start but fully transparent, and is shown by raising
        // alpha. It never takes touches, so it cannot block the controls. Both notices use the
        // same position, so they should not be visible together.
        group.alpha = 0;
        group.blocksRaycasts = false;
        return group;
    }

    static GameObject BuildButtons(Transform parent, Game game)
    {
        Hold(parent, LeftButtonName, "Arrow", new Vector2(0, 0), new Vector2(170, 160), ArtColor.Hex("#3E7CC4"), flip: false, game, left: true);
        Hold(parent, RightButtonName, "Arrow", new Vector2(0, 0), new Vector2(400, 160), ArtColor.Hex("#3E7CC4"), flip: true, game, left: false);
        var kit = Round(parent, KitButtonName, "Kit", new Vector2(1, 0), new Vector2(-170, 170), ArtColor.Hex("#E8553F"));
        // A click suits a single drop, while steering needs the press and the release separately,
        // which is why the arrows use HeliHoldButton instead.
        kit.gameObject.AddComponent<Button>().onClick.AddListener(game.SpawnKit);
        kit.gameObject.AddComponent<DisableCanvasGroupOnPause>();
        // Round returns the face, so the parent is the button as a whole. Returning it lets the
        // game hide the shadow, rim and icon along with the face.
        return kit.transform.parent!.gameObject;
    }

    /// <summary>
    /// Stacks shadow, face, rim, gloss and icon, later ones in front. The face takes the touches
    /// and is what is returned; the node holding everything is its parent. The rim is 16 smaller
    /// and raised by 3, leaving a darker edge of 5 at the top and 11 at the bottom, which gives a
    /// raised look.
    /// </summary>
    static Image Round(Transform parent, string name, string iconName, Vector2 anchor, Vector2 at, Color colour, bool flip = false)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, anchor, at, new Vector2(190, 190));
        var shadow = WidgetSamples.Circle("Shadow", go.transform, new Color(0, 0, 0, 0.25f), 190);
        ((RectTransform)shadow.transform).anchoredPosition = new Vector2(6, -8);
        var face = WidgetSamples.Circle("Face", go.transform, ArtColor.Shade(colour, 0.25f), 190);
        face.raycastTarget = true;
        var rim = WidgetSamples.Circle("Rim", go.transform, colour, 174);
        ((RectTransform)rim.transform).anchoredPosition = new Vector2(0, 3);
        var gloss = WidgetSamples.Circle("Gloss", go.transform, new Color(1, 1, 1, 0.18f), 110);
        ((RectTransform)gloss.transform).anchoredPosition = new Vector2(-24, 32);
        var sprite = Art.Get(iconName);
        var icon = UIFactory.Panel("Icon", go.transform, Color.white, stretch: false, sprite: sprite);
        icon.raycastTarget = false;
        Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(110, 110));
        if (flip) icon.transform.localScale = new Vector3(-1, 1, 1);
        return face;
    }

    static void Hold(Transform parent, string name, string icon, Vector2 anchor, Vector2 at, Color colour, bool flip, Game game, bool left)
    {
        var face = Round(parent, name, icon, anchor, at, colour, flip);
        // The component sits on the button's root, not on the face that is hit. Pointer events
        // climb from the hit object to the nearest parent that handles them, so it still receives
        // both press and release.
        var hold = face.transform.parent!.gameObject.AddComponent<HeliHoldButton>();
        hold.game = game;
        hold.left = left;
    }
}

/// <summary>An on-screen steering button: held down it steers the helicopter to its side, let go it stops steering.</summary>
public sealed class HeliHoldButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public BrainTrainingActivity_RuzuZozava? game;
    public bool left;

    public void OnPointerDown(PointerEventData e)
    {
        // A press outside play is dropped and not remembered: a finger already down when play
        // begins has to be lifted and pressed again.
        if (game is null || !game.IsPlayState()) return;
        if (left) game.LeftButtonPress(); else game.RightButtonPress();
    }

    /// <summary>
    /// Unlike the press, the release is passed on whatever the game's state, so steering begun
    /// during play is still ended when the finger lifts after play has stopped.
    /// </summary>
    public void OnPointerUp(PointerEventData e) => game?.ReleaseButton();
}

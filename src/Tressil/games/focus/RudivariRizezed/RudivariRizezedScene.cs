/*
 * Builds the whole scene in code, in steps that hand control back between the larger parts.
 * BuildSteps makes the camera and grass, registers the pooled templates, then builds the counters
 * and every layout, and only afterwards adds the activity and links it with the RoadSetup and the
 * counters. BuildLayout assembles roads, junction, lights and crossings from small helpers that
 * place objects relative to their parent. The measures at the top tie pictures, colliders and
 * spawn points together, so a change there moves them all. Finished layouts are left switched off,
 * and RoadSetup later fills the chosen one with level values.
 */
using Engine;
using Engine.UI;
using Tressil.RudivariRizezedHelper;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The junction game seen from above: grass, the roads of three layouts meeting at one junction (one lane each
/// way at first, then two, then with crossings on both sides), the lights, the pooled cars and pedestrians, and
/// the HUD with the cars and pedestrians still to cross and the lives.
/// </summary>
public sealed class RudivariRizezedScene : ActivitySceneDefinition
{
    public const string SceneName = BrainTrainingActivity_RudivariRizezed.SceneName;
    /// <summary>World size of one road tile; its asphalt is <see cref="RoadWidth"/> wide.</summary>
    public const float Tile = 3.5f, RoadWidth = Tile * 176f / 256f, LaneOffset = RoadWidth / 4;
    /// <summary>
    /// In world units. BumperReach is how far a bumper's outer edge lies beyond the end of the car,
    /// and BuildCrossing widens its zone by the same amount.
    /// </summary>
    public const float CarLength = 1.3f, TruckLength = 1.8f, BumperReach = 0.4f, BumperDepth = 0.3f;
    /// <summary>
    /// Spawn distances count from the junction at y -0.7, so vertical cars start at -7.9 or 6.5. A
    /// truck, 0.9 from middle to end, then just touches the view's upper edge at 5.6 and does not
    /// pop into sight. CrossingX is two tiles out, where DrawRoads lays the striped tile.
    /// </summary>
    public const float ViewHalfHeight = 5.6f, SpawnDistanceY = 7.2f, SpawnDistanceX = 11.6f, CrossingX = 2 * Tile;
    public static readonly Vector3 JunctionAt = new(0, -0.7f, 0);
    /// <summary>World width of a junction light's head: large enough that its lit lamp reads at a glance.</summary>
    public const float LightWidth = 0.74f;

    public override string Name => SceneName;

    /// <summary>
    /// The base may return null when it has nothing to wait for, and WhenAll needs a real task, so
    /// a completed one takes its place.
    /// </summary>
    public override Task? Prepare() => Task.WhenAll(base.Prepare() ?? Task.CompletedTask, RudivariRizezedSounds.MakeAhead());

    static RudivariRizezedArt Art => RudivariRizezedArt.instance;

    public override IEnumerable<object?> BuildSteps()
    {
        var camGo = new GameObject("GameCamera");
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.depth = 10;
        // The same green as the base of the grass picture, so ground beyond the tiles does not
        // stand out.
        cam.backgroundColor = ArtColor.Hex("#7FB069");

        var world = new GameObject("RudivariRizezedWorld");
        var grass = Art.Get("Grass");
        // 13 by 9 tiles, 2 units apart, cover about 13 units to each side and 9 up and down. Drawn
        // 2.02 wide, they overlap slightly and hide the seams.
        for (int x = -6; x <= 6; x++)
            for (int y = -4; y <= 4; y++)
                Sprite("Grass", world.transform, grass, -20, new Vector3(x * 2f, y * 2f, 0), Fit(grass, 2.02f));

        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.RemarkPool(BrainTrainingActivity_RudivariRizezed.RemarkPool, 8);

        var worldTemplates = new GameObject("WorldTemplates");
        // The templates hang below an inactive object, so they do not act or show in the scene
        // themselves.
        worldTemplates.SetActive(false);
        // Cars and trucks share one pool name, the one Road.Fill asks for, so each lane gets a
        // mix. The largest layout needs 28 cars: two roads with two lanes of seven.
        foreach (var colour in RudivariRizezedArt.CarColours) scene.Pool(BrainTrainingActivity_RudivariRizezed.CarPool, CarTemplate("Car" + colour, CarLength, Car.CARTYPE.SMALL, worldTemplates.transform), 6);
        scene.Pool(BrainTrainingActivity_RudivariRizezed.CarPool, CarTemplate("TruckBlue", TruckLength, Car.CARTYPE.BIG, worldTemplates.transform), 3);
        scene.Pool(BrainTrainingActivity_RudivariRizezed.CarPool, CarTemplate("TruckOrange", TruckLength, Car.CARTYPE.BIG, worldTemplates.transform), 3);
        for (int v = 0; v < RudivariRizezedArt.PedestrianVariants; v++) scene.Pool(BrainTrainingActivity_RudivariRizezed.PedestrianPool, PedestrianTemplate(v, worldTemplates.transform), 8);
        scene.Pool(BrainTrainingActivity_RudivariRizezed.ParticlePool, SparkleTemplate(worldTemplates.transform), 4);

        var screen = scene.AddScreen();
        yield return null;
        var (carsText, pedText, pedPanel, lives) = BuildCounters(screen.transform);

        var setupGo = new GameObject("RoadSetup");
        setupGo.transform.SetParent(world.transform, false);
        var setup = setupGo.AddComponent<RoadSetup>();
        setup.gameCamera = cam;

        var guides = UIFactory.Stretched("LayoutGuides", screen.transform);
        var layouts = new List<GameObject>();
        var layoutUi = new List<GameObject>();
        // The loop index is the layout index that InitializeRoadParameters takes. Layouts and
        // their guides go into parallel arrays and must stay in the same order.
        for (int i = 0; i < BrainTrainingActivity_RudivariRizezed.LayoutCount; i++)
        {
            var (layout, ui) = BuildLayout(i, setupGo.transform, guides.transform);
            layouts.Add(layout);
            layoutUi.Add(ui);
        }
        setup.RoadLayouts = layouts.ToArray();
        setup.RoadLayoutUI = layoutUi.ToArray();

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;
        var game = scene.AddActivity<BrainTrainingActivity_RudivariRizezed>(BrainTrainingActivity_RudivariRizezed.levelTable(),
            BrainTrainingActivity_RudivariRizezed.weightageTable(), freezeTimeInPause: true);
        // Needed before any level starts, because InitializeRoadParameters returns without doing
        // anything while its game is null.
        setup.game = game;
        game.roadManager = setup;
        game.carsCountText = carsText;
        game.pedestrianCountText = pedText;
        game.pedestrianCounterPanel = pedPanel;
        game.PlayerHeartLives = lives;
        scene.Holder.transform.position = new Vector3(0, 0, 0);
        // Switched off only once everything is linked; RoadSetup activates roads and crossings but
        // not the layout object above them.
        foreach (var layout in layouts) layout.SetActive(false);
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, int order, Vector3 at, float scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = Vector3.one * scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Scale that makes a sprite <paramref name="worldWidth"/> wide.</summary>
    static float Fit(Sprite s, float worldWidth) => worldWidth / (s.rect.width / s.pixelsPerUnit);

    /// <summary>
    /// The angle is in degrees, counter-clockwise. Position and angle are relative to the parent,
    /// so a child of a turned road or crossing is laid out in that road's own axes.
    /// </summary>
    static GameObject Node(string name, Transform parent, Vector3 at, float angle = 0)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0, 0, angle);
        return go;
    }

    static BoxCollider2D Box(GameObject go, Vector2 size, Vector2 offset = default)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.offset = offset;
        // As a trigger the box reports overlaps but does not push anything away.
        box.isTrigger = true;
        return box;
    }

    // ---- layouts -------------------------------------------------------------------------------------------------

    /// <summary>0: one lane each way round the junction; 1: the vertical road two-way and a crossing; 2: both roads two-way, crossings on both sides and the speed slider.</summary>
    static (GameObject layout, GameObject ui) BuildLayout(int index, Transform parent, Transform guides)
    {
        // Placed at the junction's centre, so the positions below count from there and not from
        // the middle of the screen.
        var layout = Node("RoadLayout" + index, parent, JunctionAt);
        var ui = UIFactory.Stretched("RoadLayoutUI" + index, guides);
        ui.SetActive(false);
        // Index 1 gives a two-way vertical and a one-way horizontal road; index 2 makes both
        // two-way.
        bool twoWayVertical = index >= 1, twoWayHorizontal = index >= 2;
        DrawRoads(layout.transform, index);

        var vertical = BuildRoad("SingleLaneCarRoad_Vertical", layout.transform, Road.CZCR_Orientation.Vertical, twoWayVertical, SpawnDistanceY, 0);
        // Turned by -90 degrees, local up becomes world right and local right becomes world down.
        // Cars of the first lane thus drive from left to right on the lower half, which keeps
        // right-hand traffic.
        var horizontal = BuildRoad("SingleLaneCarRoad_Horizontal", layout.transform, Road.CZCR_Orientation.Horizontal, twoWayHorizontal, SpawnDistanceX, -90);
        // In the first layout the cross road stays empty until one car has crossed; in the others
        // both roads start together.
        horizontal.carsCountStart = index == 0 ? 1 : 0;

        var junctionGo = Node("JunctionCollider", layout.transform, Vector3.zero);
        // Reaches 0.35 beyond the asphalt square on each side (about 3.11 against 2.41), while the
        // checker below covers just the square itself.
        Box(junctionGo, new Vector2(RoadWidth + 0.7f, RoadWidth + 0.7f));
        var junction = junctionGo.AddComponent<JunctionCollider>();
        var checker = Node("JunctionChecker", junctionGo.transform, Vector3.zero);
        Box(checker, new Vector2(RoadWidth, RoadWidth));
        checker.AddComponent<JunctionChecker>().parentJunction = junction;
        junction.trafficLight = BuildJunctionLight(layout.transform);

        if (index >= 1) BuildCrossing("PedestrianLane_West", layout.transform, -CrossingX, 0);
        if (index >= 2) BuildCrossing("PedestrianLane_East", layout.transform, CrossingX, 2);

        if (index >= 2)
        {
            // Makes RoadSetup give this road the player's speed range; the vertical road keeps the
            // range for AI cars.
            horizontal.isSpeedControllable = true;
            BuildSpeedSlider(ui.transform, horizontal);
        }
        _ = vertical;
        return (layout, ui);
    }

    static void DrawRoads(Transform layout, int index)
    {
        var straight = Art.Get("RoadStraight");
        float s = Fit(straight, Tile);
        var paint = Node("Roads", layout, Vector3.zero);
        // The middle tile is left out because the junction picture goes there. Vertical tiles end
        // 8.75 from the centre, horizontal ones 15.75.
        for (int k = -2; k <= 2; k++)
            if (k != 0) Sprite("RoadV", paint.transform, straight, -12, new Vector3(0, k * Tile, 0), s);
        for (int k = -4; k <= 4; k++)
        {
            if (k == 0) continue;
            // Two tiles out is x -7 or 7, the same as CrossingX. These conditions must agree with
            // the BuildCrossing calls in BuildLayout, or stripes and walkers would part.
            bool crossing = (k == -2 && index >= 1) || (k == 2 && index >= 2);
            var r = Sprite("RoadH", paint.transform, Art.Get(crossing ? "RoadCrossing" : "RoadStraight"), -12, new Vector3(k * Tile, 0, 0), s);
            // The picture shows a vertical road, so it needs a quarter turn here.
            r.transform.localRotation = Quaternion.Euler(0, 0, 90);
        }
        Sprite("Junction", paint.transform, Art.Get("Junction"), -11, Vector3.zero, s);
    }

    static Road BuildRoad(string name, Transform layout, Road.CZCR_Orientation orientation, bool twoWay, float reach, float angle)
    {
        var go = Node(name, layout, Vector3.zero, angle);
        var road = go.AddComponent<Road>();
        road.RoadOrientation = orientation;
        // The number of entries decides how many lanes Road runs. The second entry goes down, so
        // its cars start at SpawnPoint3 and drive to SpawnPoint2.
        road.RoadLaneDirection = twoWay ? new[] { Road.CZCR_Direction.BottomToTop, Road.CZCR_Direction.TopToBottom } : new[] { Road.CZCR_Direction.BottomToTop };
        road.numberOfSpawns = 7;
        var points = new List<Transform>();
        // Right-hand traffic: up on the right lane, down on the left one.
        points.Add(Node("SpawnPoint0", go.transform, new Vector3(LaneOffset, -reach, 0)).transform);
        // Road.SpawnPoint finds these by lane * 2 + end, so the order is fixed: bottom before top,
        // first lane before second. LaneOffset is about 0.6, the middle of one half of the
        // asphalt.
        points.Add(Node("SpawnPoint1", go.transform, new Vector3(LaneOffset, reach, 0)).transform);
        if (twoWay)
        {
            points.Add(Node("SpawnPoint2", go.transform, new Vector3(-LaneOffset, -reach, 0)).transform);
            points.Add(Node("SpawnPoint3", go.transform, new Vector3(-LaneOffset, reach, 0)).transform);
        }
        road.SpawnPoints = points.ToArray();
        return road;
    }

    static Traffic BuildJunctionLight(Transform layout)
    {
        // About 1.8 from the centre: half the asphalt (1.2) plus 0.6, which puts both heads beside
        // the carriageway.
        float corner = RoadWidth / 2 + 0.6f;
        var go = Node("JunctionLight", layout, Vector3.zero);
        var light = go.AddComponent<Traffic>();
        light.redlight = Art.Get("TrafficLightRed");
        light.greenlight = Art.Get("TrafficLightGreen");
        var pic = Art.Get("TrafficLightRed");
        float s = Fit(pic, LightWidth);
        // The head for the vertical road stands at its approach's corner, the cross road's head at the other one.
        var head = Sprite("LightVertical", go.transform, pic, 6, new Vector3(corner, -corner, -1), s);
        // The size is the picture's own, before scaling, because the box shares the object whose
        // scale already brings it to LightWidth. A world size here would be scaled twice.
        Box(head.gameObject, new Vector2(pic.rect.width / pic.pixelsPerUnit, pic.rect.height / pic.pixelsPerUnit));
        var cross = Sprite("LightHorizontal", go.transform, pic, 6, new Vector3(-corner, -corner, -1), s);
        cross.transform.localRotation = Quaternion.Euler(0, 0, -90);
        Box(cross.gameObject, new Vector2(pic.rect.width / pic.pixelsPerUnit, pic.rect.height / pic.pixelsPerUnit));
        light.look = head;
        light.crossLook = cross;
        light.toggle = false;
        return light;
    }

    static void BuildCrossing(string name, Transform layout, float x, int side)
    {
        // The lane's local x runs across the horizontal road (world y); pedestrians wait on both pavements.
        var go = Node(name, layout, new Vector3(x, 0, 0), 90);
        var lane = go.AddComponent<PedestrianLane>();
        lane.pedOrientation = PedestrianLane.Orientation.Vertical;
        lane.pedestriansToSpawn = 8;
        // The east crossing, with side 2, gets a start count of 1 and the west one 0.
        lane.pedestrianCountStart = side == 2 ? 1 : 0;
        // In the lane's turned axes this is the full asphalt across the road and 2.4 along it: 1.6
        // plus the bumper reach of 0.4 at both ends.
        Box(go, new Vector2(RoadWidth, 1.6f + 2 * BumperReach));
        // About 1.5 from the road's middle, between the asphalt edge at 1.2 and the tile's edge at
        // 1.75, so waiting pedestrians stand on the pavement.
        float kerb = RoadWidth / 2 + 0.3f;
        // Four spots, 0.6 apart along the pavement, on each side of the road.
        lane.rightSpawnBounds = new[] { -0.9f, -0.3f, 0.3f, 0.9f }.Select((y, i) => Node("RightSpot" + i, go.transform, new Vector3(kerb, y, 0)).transform).ToArray();
        lane.leftSpawnBounds = new[] { -0.9f, -0.3f, 0.3f, 0.9f }.Select((y, i) => Node("LeftSpot" + i, go.transform, new Vector3(-kerb, y, 0)).transform).ToArray();
        // The order matters: entry 0 is the left end and entry 1 the right, each 0.1 beyond the
        // waiting spots.
        lane.leftRightDestination = new[] { Node("ToLeft", go.transform, new Vector3(-kerb - 0.1f, 0, 0)).transform, Node("ToRight", go.transform, new Vector3(kerb + 0.1f, 0, 0)).transform };
        // The turn of -90 degrees cancels the lane's 90, so the light stands upright on screen.
        // Its local y of -1.8 lies 1.8 to the right of the crossing in the world.
        var lightGo = Node("PedestrianLight", go.transform, new Vector3(kerb + 0.2f, -1.8f, -1), -90);
        var light = lightGo.AddComponent<Traffic>();
        light.isPedestrian = true;
        light.redlight = Art.Get("PedestrianLightRed");
        light.greenlight = Art.Get("PedestrianLightGreen");
        var pic = Art.Get("PedestrianLightRed");
        var head = Sprite("Head", lightGo.transform, pic, 6, Vector3.zero, Fit(pic, 0.6f));
        head.transform.localRotation = Quaternion.identity;
        Box(head.gameObject, new Vector2(pic.rect.width / pic.pixelsPerUnit, pic.rect.height / pic.pixelsPerUnit));
        light.look = head;
        light.toggle = true;
        lane.pedestrianLight = light;
    }

    static void BuildSpeedSlider(Transform ui, Road road)
    {
        var card = WidgetSamples.Rounded("SpeedPanel", ui, Role.Containers, 28);
        card.color = new Color(0.12f, 0.14f, 0.22f, 0.82f);
        Place.At(card.gameObject, new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(420, 120), new Vector2(0, 0));
        // The range 0 to 1 only lasts until InitRoad sets the level's minimum and maximum speed.
        // Whole numbers keep the speed limit and its label in step.
        var slider = UIFactory.Slider("SpeedSlider", card.transform, 0, 1, 0, wholeNumbers: true);
        Place.At(slider.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(360, 40), new Vector2(0.5f, 0));
        var label = WidgetSamples.Label("SpeedText", card.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(label.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(360, 50), new Vector2(0.5f, 1));
        road.speedSlider = slider;
        // With the label given here, InitRoad does not search the slider's children for one.
        road.speedSliderText = label;
        slider.onValueChanged.AddListener(road.UpdateSpeedLimitSlider);
    }

    // ---- templates -----------------------------------------------------------------------------------------------

    static GameObject CarTemplate(string art, float length, Car.CARTYPE type, Transform parent)
    {
        var go = new GameObject("Car");
        go.transform.SetParent(parent, false);
        var body = go.AddComponent<Rigidbody2D>();
        // A kinematic body is moved by code and not by forces, yet still takes part in trigger
        // contacts.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        var pic = Art.Get(art);
        // Keeps the picture's proportions: a car of 1.3 becomes about 0.74 wide (128 by 224
        // pixels), a truck of 1.8 becomes 0.81 (144 by 320).
        float width = length * pic.rect.width / pic.rect.height;
        // A little smaller than the picture, so cars whose edges merely come close do not count as
        // touching.
        Box(go, new Vector2(width * 0.9f, length * 0.94f));
        var car = go.AddComponent<Car>();
        car.carType = type;
        car.thisRenderer = Sprite("CarSprite", go.transform, pic, 2, Vector3.zero, Fit(pic, width));
        var bumpers = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            // One bumper at each end, since the same car may be sent up or down a lane. For a car
            // the centre lies 0.65 + 0.4 - 0.15 = 0.9 out, so the box spans 0.75 to 1.05 from the
            // car's middle.
            float y = (i == 0 ? 1 : -1) * (length / 2 + BumperReach - BumperDepth / 2);
            var b = Node("FrontCollider" + i, go.transform, new Vector3(0, y, 0));
            Box(b, new Vector2(width * 0.5f, BumperDepth));
            b.AddComponent<FrontCollider>();
            bumpers[i] = b;
        }
        car.bumperColliders = bumpers;
        var overlay = Node("Overlay", go.transform, Vector3.zero);
        car.overlay = overlay.transform;
        // One bar beyond the car's end, for vertical roads, and one 0.75 from its middle, for
        // horizontal ones. PrepareCar passes the road's orientation to SetWaitingBar.
        car.waitingBar_Vertical = Bar(overlay.transform, new Vector3(-0.55f, length / 2 + 0.25f, -0.5f));
        car.waitingBar_Horizontal = Bar(overlay.transform, new Vector3(-0.55f, 0.75f, -0.5f));
        car.waitingColors = new[] { ArtColor.Hex("#4FC37A"), ArtColor.Hex("#F2B83A"), ArtColor.Hex("#E5533F") };
        // Icons follow the order of the Mood pictures, calm to out of patience, matching the
        // green, amber and red above, and start hidden.
        car.waitingIcons = Enumerable.Range(0, 3).Select(m =>
        {
            var icon = Sprite("Mood" + m, overlay.transform, Art.Get("Mood" + m), 9, new Vector3(0.75f, 0.3f, -0.5f), Fit(Art.Get("Mood" + m), 0.5f));
            icon.gameObject.SetActive(false);
            return icon.gameObject;
        }).ToArray();
        car.countDownText = Badge(overlay.transform, new Vector3(0.75f, -0.3f, -0.5f));
        return go;
    }

    /// <summary>A patience bar: the frame (hidden until needed) holding the fill, whose first child carries the colour.</summary>
    static GameObject Bar(Transform parent, Vector3 at)
    {
        var frame = Sprite("BarFrame", parent, Art.Get("BarFrame"), 8, at, Fit(Art.Get("BarFrame"), 1.1f));
        // Callers give the bar's left end, and half its width of 1.1 is added because the frame is
        // placed by its middle. An x of -0.55 therefore centres the bar on the car.
        frame.transform.localPosition = at + new Vector3(0.55f, 0, 0);
        // The position is read in the frame's scaled units, so dividing by that scale puts the
        // fill 0.5 left of the middle, just inside the frame's left end.
        var fill = Node("Fill", frame.transform, new Vector3(-0.5f / frame.transform.localScale.x, 0, 0));
        // A width scale of 0 is an empty bar and 1 a full one. Only x is meant to change.
        fill.transform.localScale = new Vector3(0, 1, 1);
        Sprite("Colour", fill.transform, Art.Get("BarFill"), 9, Vector3.zero, 1f);
        // The frame is hidden but the fill is returned, so whoever shows the bar must activate the
        // fill's parent.
        frame.gameObject.SetActive(false);
        return fill;
    }

    static CountBadge Badge(Transform parent, Vector3 at)
    {
        var r = Sprite("Countdown", parent, Art.Get("Count0"), 10, at, Fit(Art.Get("Count0"), 0.45f));
        var badge = r.gameObject.AddComponent<CountBadge>();
        badge.look = r;
        // The array index is the number shown, so the badge can show 0 to 3.
        badge.digits = Enumerable.Range(0, 4).Select(i => (Sprite?)Art.Get("Count" + i)).ToArray();
        r.gameObject.SetActive(false);
        return badge;
    }

    static GameObject PedestrianTemplate(int variant, Transform parent)
    {
        var go = new GameObject("Pedestrian");
        go.transform.SetParent(parent, false);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.gravityScale = 0;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.2f;
        circle.isTrigger = true;
        var p = go.AddComponent<Pedestrian>();
        var frames = Enumerable.Range(0, RudivariRizezedArt.WalkFrames).Select(f => (Sprite?)Art.Get($"Pedestrian{variant}_{f}")).ToArray();
        // Pictures walk up; a pedestrian walks along its crossing's local x, towards -x from the right side.
        var look = Sprite("PedestrianSprite", go.transform, frames[0]!, 4, Vector3.zero, Fit(frames[0]!, 0.62f));
        look.transform.localRotation = Quaternion.Euler(0, 0, 90);
        p.look = look;
        p.walkFrames = frames;
        var overlay = Node("Overlay", go.transform, Vector3.zero);
        p.overlay = overlay.transform;
        p.waitingBar = Bar(overlay.transform, new Vector3(-0.45f, 0.5f, -0.5f));
        // The parent of the returned fill is the frame, so this shrinks frame and fill together,
        // from 1.1 to 0.88 wide.
        p.waitingBar.transform.parent!.localScale *= 0.8f;
        p.waitingColors = new[] { ArtColor.Hex("#4FC37A"), ArtColor.Hex("#F2B83A"), ArtColor.Hex("#E5533F") };
        p.waitingIcons = Enumerable.Range(0, 3).Select(m =>
        {
            var icon = Sprite("Mood" + m, overlay.transform, Art.Get("Mood" + m), 9, new Vector3(0.55f, 0.15f, -0.5f), Fit(Art.Get("Mood" + m), 0.4f));
            icon.gameObject.SetActive(false);
            return icon.gameObject;
        }).ToArray();
        p.countDownText = Badge(overlay.transform, new Vector3(-0.55f, 0.15f, -0.5f));
        return go;
    }

    static GameObject SparkleTemplate(Transform parent)
    {
        var go = new GameObject("Sparkles");
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = Art.Get("Sparkle");
        ps.loop = false;
        ps.playOnAwake = false;
        ps.duration = 0.3f;
        ps.startLifetime = new MinMaxCurve(0.4f, 0.7f);
        ps.startSpeed = new MinMaxCurve(1.2f, 2.4f);
        ps.startSize = new MinMaxCurve(0.25f, 0.45f);
        // No steady stream: the ten sparkles come from the single burst at time 0, and with
        // looping off they come once per play.
        ps.rateOverTime = 0;
        ps.bursts.Add(new ParticleBurst(0, 10));
        ps.shapeArc = 360;
        // Sparkles already in the air stay where they are if the pooled object is moved.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.sortingOrder = 12;
        go.AddComponent<Particles>().system = ps;
        return go;
    }

    // ---- HUD -----------------------------------------------------------------------------------------------------

    static (Text cars, Text peds, GameObject pedPanel, LivesDisplay lives) BuildCounters(Transform parent)
    {
        var card = WidgetSamples.Rounded("CounterPanel", parent, Role.Containers, 28);
        card.color = new Color(0.12f, 0.14f, 0.22f, 0.82f);
        Place.At(card.gameObject, new Vector2(0f, 1f), new Vector2(40, -140), new Vector2(330, 230), new Vector2(0, 1));
        // Builds one row on the card. The y is measured down from the card's top: rows of 70 at
        // -12 and -82 end at -152, leaving room for the hearts, which run from -160 to -216 on a
        // card 230 high.
        Text Counter(string name, string art, float y, out GameObject row)
        {
            row = UIFactory.Node(name, card.transform);
            Place.At(row, new Vector2(0f, 1f), new Vector2(20, y), new Vector2(290, 70), new Vector2(0, 1));
            var icon = UIFactory.Panel("Icon", row.transform, Color.white, stretch: false, sprite: Art.Get(art));
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            Place.At(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(60, 66), new Vector2(0, 0.5f));
            var label = WidgetSamples.Label("Count", row.transform, "0", 48, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
            label.raycastTarget = false;
            Place.At(label.gameObject, new Vector2(0f, 0.5f), new Vector2(96, 0), new Vector2(120, 66), new Vector2(0, 0.5f));
            label.gameObject.AddComponent<CounterPulse>();
            return label;
        }
        var cars = Counter("CarsToCross", "CarRed", -12, out _);
        // This row is also returned as an object, so the game can treat the pedestrian counter as
        // a whole; the car row is not needed again.
        var peds = Counter("PedestriansToCross", "Pedestrian1_0", -82, out var pedRow);
        var livesGo = UIFactory.Node("PlayerHeartLives", card.transform);
        Place.At(livesGo, new Vector2(0f, 1f), new Vector2(26, -160), new Vector2(290, 56), new Vector2(0, 1));
        var lives = livesGo.AddComponent<LivesDisplay>();
        // Hearts are 46 wide at steps of 48, so the sixth ends at 286 of the row's 290. More lives
        // would need a wider row or smaller steps.
        for (int i = 0; i < 6; i++)
        {
            var heart = UIFactory.Panel("Heart" + i, livesGo.transform, Color.white, stretch: false, sprite: Art.Get("Heart"));
            heart.raycastTarget = false;
            Place.At(heart.gameObject, new Vector2(0f, 0.5f), new Vector2(i * 48, 0), new Vector2(46, 46), new Vector2(0, 0.5f));
            lives.hearts.Add(heart);
        }
        return (cars, peds, pedRow, lives);
    }
}

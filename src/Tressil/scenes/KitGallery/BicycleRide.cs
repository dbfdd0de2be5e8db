using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The bicycle riding over rolling ground: a frame body and two wheel bodies held by wheel joints whose motors
/// drive it, on an edge collider along the drawn terrain. At the end of the track it starts again.
/// </summary>
public sealed class BicycleRide : MonoBehaviour
{
    public const float Scale = 0.7f, TrackStart = -3f, TrackEnd = 44f, Finish = 40f, MotorSpeed = -330f;
    const float StripWidth = 4f, TerrainBottom = -4f, View = 2.1f;

    public Camera? view;
    public Rigidbody2D? frame;
    public Rigidbody2D? rearWheel, frontWheel;
    readonly List<ScrollingLayer> layers = new();
    SpriteRenderer? sky;
    Vector3 origin;
    float coverWidth;

    /// <summary>The ground's height (world units above the origin) along the track.</summary>
    public static float GroundHeight(float x)
    {
        // Flat at the start so the bicycle sets off calmly, then rolling bumps of two sizes.
        float rolling = 0.45f * MathF.Sin(x * 0.55f) + 0.18f * MathF.Sin(x * 1.7f + 1f) + 0.25f * MathF.Sin(x * 0.23f + 2f);
        float ramp = Math.Clamp((x - 1f) / 4f, 0, 1);
        return -1.2f + rolling * ramp * ramp * (3 - 2 * ramp) + 0.25f * MathF.Sin(2f) * (1 - ramp);
    }

    static Sprite FarHills() => GalleryArt.Hills("RideFarHills", ArtColor.Desaturate(ArtColor.Hex("#7DB3A0"), 0.35f), 11, false);
    static Sprite NearHills() => GalleryArt.Hills("RideHills", ArtColor.Desaturate(ArtColor.Hex("#69A866"), 0.3f), 12, true);
    static Sprite Strip(float x0) => GalleryArt.Terrain("Ride" + x0.ToString("0", TextManager.Culture), x0, x0 + StripWidth, 0.2f, TerrainBottom, GroundHeight);

    /// <summary>Beyond both ends of the track too, for the camera's view ahead of the bicycle and behind it.</summary>
    static IEnumerable<float> StripStarts()
    {
        for (float x = TrackStart - 3 * StripWidth; x < TrackEnd + 2 * StripWidth; x += StripWidth) yield return x;
    }

    /// <summary>The ride's own pictures (its hills and ground strips), for drawing ahead.</summary>
    public static IEnumerable<Action> Drawings() =>
        new Action[] { () => FarHills(), () => NearHills() }.Concat(StripStarts().Select(x0 => (Action)(() => Strip(x0))));

    public static BicycleRide Build(Transform parent, Vector2 origin, Rect viewport)
    {
        var art = ZavadezEraduzaArt.instance;
        var root = new GameObject("BicycleRide");
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(origin.x, origin.y, 0);
        var ride = root.AddComponent<BicycleRide>();
        ride.origin = root.transform.position;
        var cam = GalleryWorld.ViewCamera("RideCamera", root.transform, viewport, origin, View);
        ride.view = cam;
        ride.coverWidth = 2 * View * viewport.width / viewport.height + 2;

        ride.sky = GalleryWorld.Inset(GalleryWorld.Sprite("Sky", root.transform, art.Get("Sky0"), origin, 1, -100));
        var far = ScrollingLayer.Make("FarHills", root.transform, FarHills(), 6f, 0.8f, origin.y - 1.4f, ride.coverWidth, -60);
        far.restCameraY = origin.y;
        ride.layers.Add(far);
        var hills = ScrollingLayer.Make("Hills", root.transform, NearHills(), 5f, 0.6f, origin.y - 1.8f, ride.coverWidth, -50);
        hills.restCameraY = origin.y;
        ride.layers.Add(hills);

        // The ground: picture strips drawn from the same curve as the collider's points.
        foreach (float x0 in StripStarts())
            GalleryWorld.Inset(GalleryWorld.Sprite("Ground", root.transform, Strip(x0), new Vector2(x0, TerrainBottom), 1, -10));
        var ground = new GameObject("GroundCollider");
        ground.transform.SetParent(root.transform, false);
        var edge = ground.AddComponent<EdgeCollider2D>();
        var points = new List<Vector2>();
        for (float x = TrackStart - 3 * StripWidth; x <= TrackEnd + 2 * StripWidth; x += 0.25f) points.Add(new Vector2(x, GroundHeight(x)));
        edge.points = points.ToArray();
        edge.sharedMaterial = new PhysicsMaterial2D("Ground") { friction = 0.9f };

        var flag = GalleryWorld.Sprite("Flag", root.transform, art.Get("Flag"), new Vector2(Finish, GroundHeight(Finish) - 0.05f), 0.7f, -5);
        flag.name = "FinishFlag";
        var coinSpin = CoinSpin();
        for (int i = 0; i < 8; i++)
        {
            float cx = 6 + i * 4.2f;
            var coin = GalleryWorld.Sprite("Coin" + i, root.transform, art.Get("Coin"), new Vector2(cx, GroundHeight(cx) + 1.5f), 0.45f, 5);
            var a = coin.gameObject.AddComponent<Animator>();
            a.runtimeAnimatorController = coinSpin;
        }

        ride.BuildBicycle(root.transform);
        ride.Restart();
        cam.transform.position = new Vector3(ride.frame!.position.x + 1.2f, origin.y, -10);
        return ride;
    }

    /// <summary>Coins turn by showing their edge-on picture between face-on ones.</summary>
    static AnimatorController CoinSpin()
    {
        var art = ZavadezEraduzaArt.instance;
        var spin = new AnimatorController("Coin");
        spin.AddState("Spin", GalleryWorld.Frames("Spin", 0.9f, null, art.Get("Coin"), art.Get("CoinTurned"), art.Get("Coin"), art.Get("CoinTurned")));
        return spin;
    }

    void BuildBicycle(Transform parent)
    {
        var art = ZavadezEraduzaArt.instance;
        var bike = new GameObject("Bicycle");
        bike.transform.SetParent(parent, false);
        var look = new GameObject("Look");
        look.transform.SetParent(bike.transform, false);
        look.transform.localScale = new Vector3(Scale, Scale, 1);
        GalleryWorld.Sprite("Frame", look.transform, art.Get("Bicycle0"), Vector2.zero, 1, 20);
        // The rider's pivot on the frame picture: its top left corner plus its pivot, from the picture's centre.
        var rider = new Vector2((ZavadezEraduzaArt.RiderOffsetX + 224 * 0.5f - 160) / 100f, (100 - ZavadezEraduzaArt.RiderOffsetY - 288 * 0.8f) / 100f);
        GalleryWorld.Sprite("Rider", look.transform, art.Get("Rider"), rider, 1, 21);
        var box = bike.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1.3f, 0.35f) * Scale;
        box.offset = new Vector2(0, 0.25f) * Scale;
        frame = bike.AddComponent<Rigidbody2D>();
        frame.mass = 1.2f;
        frame.angularDrag = 1.5f;

        // Wheel centres at (80, 136) and (240, 136) of the 320 x 200 frame picture, radius 56.
        rearWheel = Wheel(parent, "RearWheel", 19);
        frontWheel = Wheel(parent, "FrontWheel", 22);
        foreach (var (wheel, x) in new[] { (rearWheel, -0.8f), (frontWheel, 0.8f) })
        {
            var joint = bike.AddComponent<WheelJoint2D>();
            joint.connectedBody = wheel;
            joint.anchor = new Vector2(x, -0.36f) * Scale;
            joint.suspension = new JointSuspension2D(0.7f, 5f, 90f);
            joint.motor = new JointMotor2D(MotorSpeed, 5f);
        }
    }

    Rigidbody2D Wheel(Transform parent, string name, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        GalleryWorld.Sprite("Look", go.transform, ZavadezEraduzaArt.instance.Get("Wheel"), Vector2.zero, Scale, order);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.56f * Scale;
        circle.sharedMaterial = new PhysicsMaterial2D("Tyre") { friction = 1f };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 0.35f;
        return rb;
    }

    /// <summary>Puts the bicycle back at the start of the track, standing still.</summary>
    public void Restart()
    {
        if (frame is null || rearWheel is null || frontWheel is null) return;
        var at = new Vector2(origin.x + TrackStart + 2, origin.y + GroundHeight(TrackStart + 2) + (0.36f + 0.56f) * Scale + 0.05f);
        Place(frame, at, 0);
        Place(rearWheel, at + new Vector2(-0.8f, -0.36f) * Scale, 0);
        Place(frontWheel, at + new Vector2(0.8f, -0.36f) * Scale, 0);
    }

    static void Place(Rigidbody2D rb, Vector2 at, float angle)
    {
        rb.transform.position = new Vector3(at.x, at.y, 0);
        rb.transform.rotation = Quaternion.Euler(0, 0, angle);
        rb.position = at;
        rb.rotation = angle;
        rb.velocity = Vector2.zero;
        rb.angularVelocity = 0;
    }

    float upsideDown;

    /// <summary>An angle in degrees as the nearest turn from level, -180 to 180.</summary>
    static float Tilt(float degrees)
    {
        degrees %= 360;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }

    /// <summary>The rider leans against a tip, as a rider would: a torque back towards level, damped.</summary>
    protected override void FixedUpdate()
    {
        if (frame is null) return;
        float angle = Tilt(frame.rotation);
        frame.AddTorque(-angle * 0.06f - frame.angularVelocity * 0.01f);
    }

    protected override void Update()
    {
        if (frame is null) return;
        upsideDown = MathF.Abs(Tilt(frame.rotation)) > 100 ? upsideDown + Time.deltaTime : 0;
        if (frame.position.x > origin.x + TrackEnd - 2 || frame.position.y < origin.y - 6 || upsideDown > 1.5f)
        {
            Restart();
            if (view is not null) view.transform.position = new Vector3(frame.position.x + 1.2f, view.transform.position.y, -10);
        }
    }

    protected override void LateUpdate()
    {
        if (view is null || frame is null) return;
        float dt = Time.deltaTime;
        var cam = view.transform;
        var p = frame.transform.position;
        var target = new Vector3(p.x + 1.2f, p.y + 0.55f, -10);
        cam.position = GalleryWorld.Ease(cam.position, target, 0.35f, dt);
        foreach (var l in layers) l.Follow(view, dt);
        if (sky is not null)
        {
            sky.transform.position = new Vector3(cam.position.x, cam.position.y, 0);
            sky.transform.localScale = new Vector3(coverWidth / 0.64f, 2 * View / 5.12f * 1.05f, 1);
        }
    }
}

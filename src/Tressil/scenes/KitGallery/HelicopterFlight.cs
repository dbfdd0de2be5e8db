using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The rescue helicopter flying over scrolling hills: its rotors turn through an animator whose state follows its
/// speed, the camera follows it ahead of its motion and zooms out as it speeds up, clouds and birds drift at their
/// own depths.
/// </summary>
public sealed class HelicopterFlight : MonoBehaviour
{
    public const float GroundTop = -2.2f, Scale = 0.75f;
    const float NearZoom = 2.3f, FarZoom = 3.1f;

    public Camera? view;
    public Transform? helicopter;
    public Animator? animator;
    SpriteRenderer? sky;
    readonly List<ScrollingLayer> layers = new();
    readonly List<(Transform t, float home, float depth, float drift, float y)> drifters = new();
    Vector3 origin;
    float time, travelled, speed, coverWidth;

    /// <summary>How far the helicopter has flown, in world units.</summary>
    public float distance => travelled;

    static Sprite FarHills() => GalleryArt.Hills("FarHills", ArtColor.Desaturate(ArtColor.Hex("#7FB8C9"), 0.3f), 3, false);
    static Sprite NearHills() => GalleryArt.Hills("NearHills", ArtColor.Desaturate(ArtColor.Hex("#6FAE8E"), 0.35f), 5, true);

    /// <summary>The flight's own pictures (its hills), for drawing ahead.</summary>
    public static IEnumerable<Action> Drawings() => new Action[] { () => FarHills(), () => NearHills() };

    public static HelicopterFlight Build(Transform parent, Vector2 origin, Rect viewport)
    {
        var art = RuzuZozavaArt.instance;
        var root = new GameObject("HelicopterFlight");
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(origin.x, origin.y, 0);
        var flight = root.AddComponent<HelicopterFlight>();
        flight.origin = new Vector3(origin.x, origin.y, 0);
        var cam = GalleryWorld.ViewCamera("FlightCamera", root.transform, viewport, origin, NearZoom);
        cam.backgroundColor = ArtColor.Hex("#3E7CC4");
        flight.view = cam;
        flight.coverWidth = 2 * FarZoom * viewport.width / viewport.height + 2;

        float groundY = origin.y + GroundTop;
        float cover = flight.coverWidth;
        // The sky stays with the camera; each band further back moves more slowly.
        flight.sky = GalleryWorld.Inset(GalleryWorld.Sprite("Sky", root.transform, art.Get("Sky"), origin, 1, -100));
        flight.layers.Add(ScrollingLayer.Make("FarHills", root.transform, FarHills(), 7f, 0.8f, groundY - 0.3f, cover, -60));
        flight.layers.Add(ScrollingLayer.Make("NearHills", root.transform, NearHills(), 5.5f, 0.55f, groundY - 0.5f, cover, -40));
        flight.layers.Add(ScrollingLayer.Make("Ground", root.transform, art.Get("GroundTile"), 2.56f, 0, groundY, cover, -20));
        foreach (var l in flight.layers) l.restCameraY = origin.y;

        for (int i = 0; i < RuzuZozavaArt.CloudVariants * 2; i++)
        {
            var cloud = GalleryWorld.Sprite("Cloud" + i, root.transform, art.Get("Cloud" + (i % RuzuZozavaArt.CloudVariants)), Vector2.zero, 0.55f + 0.15f * (i % 3), -80 + i);
            cloud.color = new Color(1, 1, 1, 0.92f);
            flight.drifters.Add((cloud.transform, i * cover / 6f, 0.85f - 0.05f * (i % 3), 0.25f, origin.y + 0.9f + 0.35f * (i * 2 % 6)));
        }
        var birdFrames = Enumerable.Range(0, RuzuZozavaArt.BirdFrames).Select(f => art.Get("Bird" + f)).ToArray();
        var birdController = new AnimatorController("Bird");
        birdController.AddState("Flap", GalleryWorld.Frames("Flap", 0.5f, null, birdFrames.Concat(birdFrames.Reverse().Skip(1).SkipLast(1)).ToArray()));
        for (int i = 0; i < 3; i++)
        {
            var bird = GalleryWorld.Sprite("Bird" + i, root.transform, birdFrames[0], Vector2.zero, 0.35f, -30);
            bird.flipX = true;
            var a = bird.gameObject.AddComponent<Animator>();
            a.runtimeAnimatorController = birdController;
            a.speed = 0.9f + 0.15f * i;
            flight.drifters.Add((bird.transform, i * 1.3f + 4, 0.15f, -1.1f, origin.y + 1.6f + 0.45f * i));
        }

        var heli = new GameObject("Helicopter");
        heli.transform.SetParent(root.transform, false);
        heli.transform.localScale = new Vector3(Scale, Scale, 1);
        GalleryWorld.Sprite("Body", heli.transform, art.Get("Helicopter"), Vector2.zero, 1, 10);
        // The rotor pictures' top left corners sit at the given pixels of the body's (y down, 100 pixels to a unit).
        GalleryWorld.Sprite("Rotor", heli.transform, art.Get("Rotor0"), new Vector2((RuzuZozavaArt.RotorOffsetX + 160 - 160) / 100f, (100 - RuzuZozavaArt.RotorOffsetY - 20) / 100f), 1, 11);
        GalleryWorld.Sprite("TailRotor", heli.transform, art.Get("TailRotor0"), new Vector2((RuzuZozavaArt.TailRotorOffsetX + 32 - 160) / 100f, (100 - RuzuZozavaArt.TailRotorOffsetY - 32) / 100f), 1, 11);
        flight.helicopter = heli.transform;
        flight.animator = heli.AddComponent<Animator>();
        flight.animator.runtimeAnimatorController = RotorController();
        flight.Place(0);
        cam.transform.position = new Vector3(heli.transform.position.x + 1, origin.y, -10);
        return flight;
    }

    /// <summary>Hovering turns the rotors slowly; above cruising speed they blur round faster.</summary>
    static AnimatorController RotorController()
    {
        var art = RuzuZozavaArt.instance;
        var rotor = Enumerable.Range(0, RuzuZozavaArt.RotorFrames).Select(f => art.Get("Rotor" + f)).ToArray();
        var tail = new[] { art.Get("TailRotor0"), art.Get("TailRotor1") };
        AnimationClip Spin(string name, float seconds) => new(name, seconds, true, (target, t) =>
        {
            var r = target.transform.Find("Rotor")?.GetComponent<SpriteRenderer>();
            var tr = target.transform.Find("TailRotor")?.GetComponent<SpriteRenderer>();
            if (r is not null) r.sprite = rotor[Math.Min(rotor.Length - 1, (int)(t * rotor.Length))];
            if (tr is not null) tr.sprite = tail[(int)(t * tail.Length * 2) % tail.Length];
        });
        var c = new AnimatorController("Helicopter");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var hover = c.AddState("Hover", Spin("Hover", 0.24f));
        var fly = c.AddState("Fly", Spin("Fly", 0.12f));
        hover.AddTransition(fly).AddCondition(AnimatorConditionMode.Greater, 2.2f, "Speed");
        fly.AddTransition(hover).AddCondition(AnimatorConditionMode.Less, 1.8f, "Speed");
        return c;
    }

    /// <summary>Flies on: faster and slower in turns, climbing and dipping, nose down as it speeds up.</summary>
    void Place(float dt)
    {
        if (helicopter is null) return;
        time += dt;
        speed = 2.1f + 1.3f * MathF.Sin(time * 0.45f);
        travelled += speed * dt;
        float y = 0.35f + 0.55f * MathF.Sin(time * 0.6f) + 0.08f * MathF.Sin(time * 3.1f);
        helicopter.position = origin + new Vector3(travelled, y, 0);
        helicopter.localRotation = Quaternion.Euler(0, 0, -4f * speed + 3f * MathF.Cos(time * 0.6f));
        animator?.SetFloat("Speed", speed);
    }

    protected override void Update() => Place(Time.deltaTime);

    protected override void LateUpdate()
    {
        if (view is null || helicopter is null) return;
        float dt = Time.deltaTime;
        var cam = view.transform;
        // Look ahead of the helicopter, more so the faster it goes; keep the ground in the lower part of the view.
        float zoom = GalleryWorld.Ease(view.orthographicSize, Mathf.Lerp(NearZoom, FarZoom, Mathf.InverseLerp(0.8f, 3.4f, speed)), 1.2f, dt);
        view.orthographicSize = zoom;
        var target = new Vector3(helicopter.position.x + 0.9f + 0.5f * speed, MathF.Min(helicopter.position.y - 0.2f, origin.y + GroundTop + zoom - 0.6f), -10);
        cam.position = GalleryWorld.Ease(cam.position, target, 0.6f, dt);
        foreach (var l in layers) l.Follow(view, dt);
        if (sky is not null)
        {
            sky.transform.position = new Vector3(cam.position.x, cam.position.y, 0);
            sky.transform.localScale = new Vector3(coverWidth / 0.64f, 2 * zoom / 5.12f * 1.05f, 1);
        }
        float wrap = coverWidth + 3;
        foreach (var (t, home, depth, drift, y) in drifters)
        {
            // Each drifter lives on a loop as wide as the view and comes round again on the other side.
            float x = home - time * drift - cam.position.x * (1 - depth);
            x -= MathF.Floor(x / wrap + 0.5f) * wrap;
            t.position = new Vector3(cam.position.x + x, y + (cam.position.y - origin.y) * depth, 0);
        }
    }
}

/*
 * Build creates the camera, sky, trail, comet and two particle systems, then calls Move(0) to set
 * the first positions. From then on Update advances a single clock, time, through Move, and PathAt
 * turns it into the world position shared by the comet, the stream's emitter and the newest trail
 * point. Bursts ask PathAt for a moment still ahead of the clock, and LateUpdate pans the sky from
 * the same clock.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A comet looping over a drifting night sky: a gradient line trails behind it, sparkles stream from it, and now
/// and then a burst of stars goes off where it passes.
/// </summary>
public sealed class SparkleShow : MonoBehaviour
{
    const int TrailPoints = 36;
    const float BurstEvery = 1.1f;

    public Camera? view;
    public LineRenderer? trail;
    public ParticleSystem? stream, burst;
    public Transform? comet;
    /// <summary>
    /// Ordered oldest to newest: index 0 is the faint tail and the last entry is the comet's
    /// position.
    /// </summary>
    readonly Vector3[] history = new Vector3[TrailPoints];
    /// <summary>
    /// The fixed seed gives the same sequence of burst offsets and colours on each run.
    /// </summary>
    readonly Random random = new(7);
    Vector3 origin;
    /// <summary>
    /// width and height are half the view's extents in world units, so PathAt's factors are
    /// fractions of the distance from centre to edge.
    /// </summary>
    float time, sinceBurst, width, height;
    bool filled;

    public static SparkleShow Build(Transform parent, Vector2 origin, Rect viewport)
    {
        var root = new GameObject("SparkleShow");
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(origin.x, origin.y, 0);
        var show = root.AddComponent<SparkleShow>();
        show.origin = root.transform.position;
        const float ortho = 2.2f;
        show.view = GalleryWorld.ViewCamera("SparkleCamera", root.transform, viewport, origin, ortho);
        show.height = ortho;
        // For a 448 x 248 viewport this is 2.2 * 448 / 248, about 3.97 units either side of the
        // centre.
        show.width = ortho * viewport.width / viewport.height;
        var stars = RovadevodArt.instance;

        // The night sky is wider than the view and pans slowly to and fro across it.
        show.sky = GalleryWorld.Sprite("NightSky", root.transform, stars.Get("NightSky"), Vector2.zero, 1, -100);
        show.sky.transform.localScale = new Vector3(2 * show.width / 5.12f + 0.05f, 2 * ortho / 5.12f + 0.05f, 1);
        foreach (var (x, y, s, p) in new[] { (-0.62f, 0.5f, 0.5f, 1), (0.7f, -0.45f, 0.35f, 3) })
            GalleryWorld.Sprite("Planet" + p, root.transform, stars.Get("Planet" + p), new Vector2(show.width * x, ortho * y), s, -90);

        var line = new GameObject("Trail").AddComponent<LineRenderer>();
        line.transform.SetParent(root.transform, false);
        line.positionCount = TrailPoints;
        // The line starts at history[0], so the thin end and the gradient's transparent key at 0
        // belong to the tail.
        line.startWidth = 0.03f;
        line.endWidth = 0.26f;
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(ArtColor.Hex("#7A5CFF"), 0), new GradientColorKey(ArtColor.Hex("#3FD0F0"), 0.55f), new GradientColorKey(ArtColor.Hex("#FFF3B0"), 1) },
            new[] { new GradientAlphaKey(0, 0), new GradientAlphaKey(0.75f, 0.4f), new GradientAlphaKey(1, 1) });
        line.colorGradient = g;
        line.sortingOrder = 10;
        show.trail = line;

        var comet = GalleryWorld.Sprite("Comet", root.transform, Zarev360Art.instance.Get("Glow"), Vector2.zero, 0.55f, 12);
        comet.color = new Color(1f, 0.95f, 0.75f, 1);
        // As a child of the comet the star follows it and takes on its scale: 0.55 * 0.55, about
        // 0.3 overall.
        GalleryWorld.Sprite("Star", comet.transform, stars.Get("StarFive"), Vector2.zero, 0.55f, 13);
        show.comet = comet.transform;

        show.stream = Sparkles(root.transform, "Stream", stars.Get("StarFour"), 0.06f, 0.16f);
        show.stream.rateOverTime = 45;
        show.stream.startSpeed = new MinMaxCurve(0.1f, 0.5f);
        show.stream.loop = true;
        show.stream.playOnAwake = true;
        show.burst = Sparkles(root.transform, "Burst", stars.Get("StarFive"), 0.12f, 0.3f);
        // Must come after origin, width, height, comet, stream and trail are set, because this
        // first call also fills the trail's history, which happens only once.
        show.Move(0);
        return show;
    }

    SpriteRenderer? sky;

    static ParticleSystem Sparkles(Transform parent, string name, Sprite sprite, float small, float big)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0;
        // In world space sparkles stay where they were emitted, so the stream is left behind the
        // comet and moving the burst emitter does not drag live stars along.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shapeArc = 360;
        ps.shapeRadius = 0.08f;
        ps.startSpeed = new MinMaxCurve(0.8f, 2.2f);
        ps.startLifetime = new MinMaxCurve(0.5f, 1.1f);
        ps.startSize = new MinMaxCurve(small, big);
        ps.gravityModifier = 0.08f;
        ps.sprite = sprite;
        ps.colorOverLifetime = BoxStack.FadeOut();
        ps.sortingOrder = 11;
        ps.maxParticles = 400;
        return ps;
    }

    /// <summary>The comet's loop: a figure of eight across the view.</summary>
    Vector3 PathAt(float t) => origin + new Vector3(MathF.Sin(t * 0.9f) * width * 0.72f, MathF.Sin(t * 1.8f) * height * 0.5f + 0.1f, 0);

    void Move(float dt)
    {
        time += dt;
        var p = PathAt(time);
        if (comet is not null) comet.position = p;
        if (stream is not null) stream.transform.position = p;
        // On Build's call time is 0, so the points run from PathAt(-0.7), 35 steps of 0.02 back,
        // to PathAt(0), the comet's own position.
        if (!filled)
        {
            // The trail starts as the path already flown, not as a point.
            for (int i = 0; i < TrailPoints; i++) history[i] = PathAt(time - (TrailPoints - 1 - i) * 0.02f);
            filled = true;
        }
        else
        {
            // Drops the oldest point and frees the last slot; Array.Copy handles the overlapping
            // ranges correctly.
            Array.Copy(history, 1, history, 0, TrailPoints - 1);
            history[^1] = p;
        }
        trail?.SetPositions(history);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Move(dt);
        sinceBurst += dt;
        if (burst is null || sinceBurst < BurstEvery) return;
        sinceBurst = 0;
        // Bursts go off along the comet's way, each in its own colour.
        var at = PathAt(time + 0.6f + (float)random.NextDouble());
        // The chosen point lies 0.6 to 1.6 seconds ahead of the comet, then shifts by up to 0.3
        // units on each axis.
        burst.transform.position = at + new Vector3((float)(random.NextDouble() - 0.5) * 0.6f, (float)(random.NextDouble() - 0.5) * 0.6f, 0);
        burst.startColor = ArtColor.FromHsv((float)random.NextDouble() * 360, 0.45f, 1f);
        // The burst system's emission rate is 0, so its stars come from this call.
        burst.Emit(28);
    }

    protected override void LateUpdate()
    {
        if (sky is null) return;
        // Show 70 % of the picture's width, the window onto it sliding from side to side.
        const float shown = 0.7f;
        var t = sky.sprite!.texture;
        float v = 1f / t.height;
        sky.material.mainTextureScale = new Vector2(shown, 1 - v);
        // The offset swings between 0 and 0.3; with 0.7 shown the window ends at 1 at most, so it
        // never wraps across the picture's side edge.
        sky.material.mainTextureOffset = new Vector2((1 - shown) * (0.5f + 0.5f * MathF.Sin(time * 0.12f)), v / 2);
    }
}

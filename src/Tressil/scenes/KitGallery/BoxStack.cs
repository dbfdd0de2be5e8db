using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Crates dropped one after another onto a platform, tumbling into a stack on the physics bodies. Once the stack
/// has come to rest it stands a moment, bursts into sparkles and the drop begins again.
/// </summary>
public sealed class BoxStack : MonoBehaviour
{
    public const int Crates = 12;
    public const float PlatformTop = -1.6f, GroundTop = -2.1f;
    const float DropEvery = 0.45f, DropHeight = 3.4f, Rest = 2.5f;

    public Camera? view;
    public ParticleSystem? poof;
    readonly List<Rigidbody2D> crates = new();
    Random random = new(20);
    float clock, restedFor;
    Vector3 origin;

    public IReadOnlyList<Rigidbody2D> boxes => crates;

    /// <summary>Whether every crate has been dropped and none of them moves any more.</summary>
    public bool settled => crates.Count == Crates && crates.All(c => c.velocity.magnitude < 0.05f && MathF.Abs(c.angularVelocity) < 3f);

    public static BoxStack Build(Transform parent, Vector2 origin, Rect viewport)
    {
        var root = new GameObject("BoxStack");
        root.transform.SetParent(parent, false);
        root.transform.position = new Vector3(origin.x, origin.y, 0);
        var stack = root.AddComponent<BoxStack>();
        stack.origin = root.transform.position;
        var view = GalleryWorld.ViewCamera("StackCamera", root.transform, viewport, origin + new Vector2(0, 0.3f), 3f);
        stack.view = view;
        float width = 2 * 3f * viewport.width / viewport.height + 1;

        var bike = ZavadezEraduzaArt.instance;
        var sky = GalleryWorld.Inset(GalleryWorld.Sprite("Sky", root.transform, bike.Get("Sky1"), new Vector2(0, 0.3f), 1, -100));
        sky.transform.localScale = new Vector3(width / 0.64f, 6.4f / 5.12f, 1);
        var hills = GalleryWorld.Sprite("Hills", root.transform, bike.Get("Hills"), new Vector2(0, PlatformTop - 0.6f), 1, -50);
        hills.transform.localScale = new Vector3(width / 5.12f, 1.1f, 1);
        hills.color = new Color(0.92f, 0.86f, 0.9f, 1);

        // A stone platform on its ground: the crates' floor, as wide as the picture shows it.
        var ruzu = RuzuZozavaArt.instance;
        var ground = ScrollingLayer.Make("Ground", root.transform, ruzu.Get("GroundTile"), 2.56f, 0, origin.y + GroundTop + 0.08f, width, -20);
        ground.Follow(view, 0);
        // The slab's top face is 16 of its picture's 96 pixels below its pivot.
        var platform = GalleryWorld.Sprite("Platform", root.transform, ruzu.Get("Platform"), new Vector2(0, PlatformTop + 0.16f * 1.2f), 1, -10);
        platform.transform.localScale = new Vector3(1.5f, 1.2f, 1);
        var floor = new GameObject("Floor");
        floor.transform.SetParent(root.transform, false);
        floor.transform.localPosition = new Vector3(0, PlatformTop - 0.5f, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(3.6f, 1f);
        // Crates that tumble off the slab land on the grass beside it.
        var grass = new GameObject("Grass");
        grass.transform.SetParent(root.transform, false);
        grass.transform.localPosition = new Vector3(0, GroundTop - 0.5f, 0);
        grass.AddComponent<BoxCollider2D>().size = new Vector2(width + 4, 1f);

        var poof = new GameObject("Poof");
        poof.transform.SetParent(root.transform, false);
        var ps = poof.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.rateOverTime = 0;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shapeArc = 360;
        ps.shapeRadius = 0.3f;
        ps.startSpeed = new MinMaxCurve(1.5f, 3.5f);
        ps.startLifetime = new MinMaxCurve(0.5f, 1.0f);
        ps.startSize = new MinMaxCurve(0.2f, 0.45f);
        ps.gravityModifier = 0.2f;
        ps.sprite = RovadevodArt.instance.Get("StarFour");
        ps.colorOverLifetime = FadeOut();
        ps.sortingOrder = 50;
        stack.poof = ps;
        return stack;
    }

    /// <summary>Full strength for most of a particle's life, then gone.</summary>
    public static Gradient FadeOut()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(Color.white, 1) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 0.6f), new GradientAlphaKey(0, 1) });
        return g;
    }

    protected override void Update()
    {
        clock += Time.deltaTime;
        if (crates.Count < Crates)
        {
            if (clock >= DropEvery) { clock = 0; Drop(); }
            return;
        }
        restedFor = settled ? restedFor + Time.deltaTime : 0;
        // A stack that never comes to rest (a crate stuck spinning on the edge) is cleared all the same.
        if (restedFor >= Rest || clock > 12) Clear();
    }

    void Drop()
    {
        int i = crates.Count;
        float size = 0.62f + 0.22f * (float)random.NextDouble();
        var r = GalleryWorld.Sprite("Crate" + i, transform, GalleryArt.Crate(random.Next(GalleryArt.crateVariants)), new Vector2((float)(random.NextDouble() * 2 - 1) * 0.6f, DropHeight), size / 1.28f, 20 + i);
        r.transform.localRotation = Quaternion.Euler(0, 0, (float)(random.NextDouble() * 2 - 1) * 25);
        r.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        var body = r.gameObject.AddComponent<Rigidbody2D>();
        body.mass = size * size;
        crates.Add(body);
    }

    void Clear()
    {
        if (poof is not null)
        {
            foreach (var c in crates)
            {
                poof.transform.position = c.transform.position;
                poof.startColor = Color.Lerp(Color.white, ArtColor.Hex("#FFD66B"), (float)random.NextDouble());
                poof.Emit(6);
            }
        }
        foreach (var c in crates) Destroy(c.gameObject);
        crates.Clear();
        clock = 0;
        restedFor = 0;
    }
}

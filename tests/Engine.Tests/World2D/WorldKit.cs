using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.World2D;

/// <summary>
/// A headless 1920x1080 world with a main camera at (0, 0, -10) showing 5 units above and below its centre:
/// 108 pixels to a unit, screen (960, 540) is world (0, 0).
/// </summary>
sealed class WorldKit : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly Camera camera;

    public WorldKit()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        camera = go.AddComponent<Camera>();
        host.Step();
    }

    /// <summary>A texture of <paramref name="w"/> x <paramref name="h"/> pixels, named, as a sprite at 100 pixels a unit.</summary>
    public static Sprite Sprite(string name, int w = 100, int h = 100, Vector2? pivot = null)
    {
        var t = new Texture2D(w, h) { name = name };
        return Engine.UI.Sprite.Create(t, new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), 100f);
    }

    public static SpriteRenderer SpriteAt(string name, Vector3 position, int w = 100, int h = 100)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite(name, w, h);
        return r;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Keeps a copy of every batch of triangles drawn, with its texture.</summary>
sealed class RecordingBackend : IRenderBackend
{
    public readonly List<(UIVertex[] verts, int[] indices, Texture2D? texture)> draws = new();
    public void BeginClip(Rect? screenRect) { }
    public void DrawTriangles(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, Texture2D? texture) =>
        draws.Add((vertices.ToArray(), indices.ToArray(), texture));
    public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) { }
    public List<string> TextureNames() => draws.Select(d => d.texture?.name ?? "-").ToList();
}

/// <summary>A box the pointer can hit, registered while enabled, as a 2D collider would be.</summary>
sealed class BoxShape : MonoBehaviour, IWorldHitShape
{
    public Vector2 size = Vector2.one;
    protected override void OnEnable() => WorldHitShapes.Register(this);
    protected override void OnDisable() => WorldHitShapes.Unregister(this);

    public bool OverlapPoint(Vector2 p)
    {
        var c = transform.position;
        return MathF.Abs(p.x - c.x) <= size.x / 2 && MathF.Abs(p.y - c.y) <= size.y / 2;
    }
}

using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Engine;

/// <summary>
/// Settings and queries of the 2D simulation. Games work in world units directly: one world unit is one metre of the
/// simulation, so gravity, speeds and sizes are world units (a body moves at most 2 units a step, 100 a second at the
/// default fixed step). The simulation steps once per fixed step of the frame loop, after FixedUpdate (so a time
/// scale of 0 holds it); contact messages follow each step, to enabled components only. Queries see transforms as
/// they are now. Layer masks select <see cref="GameObject.layer"/>s; the default skips the "Ignore Raycast" layer.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>World units per second², pulling every dynamic body by its <see cref="Rigidbody2D.gravityScale"/>.</summary>
    public static Vector2 gravity { get => PhysicsWorld2D.gravity; set => PhysicsWorld2D.gravity = value; }

    /// <summary>Whether ray casts and overlap queries see trigger colliders.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    public static void IgnoreCollision(Collider2D collider1, Collider2D collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        PhysicsWorld2D.SetIgnore(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider2D collider1, Collider2D collider2) => PhysicsWorld2D.IsIgnored(collider1, collider2);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld2D.SetLayerIgnore(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld2D.IsLayerIgnored(layer1, layer2);

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray, within <paramref name="distance"/> world units.
    /// A ray that starts inside a collider hits it at the origin (distance 0, normal against the ray).
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Raycast(origin, direction, distance, layerMask);

    /// <summary>The collider whose area holds the point (the nearest the viewer, lowest z, when several do), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => PhysicsWorld2D.OverlapPoint(point, layerMask);

    /// <summary>A collider touching the disc, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        if (!(radius > 0)) return OverlapPoint(point, layerMask);
        return PhysicsWorld2D.OverlapShape(new CircleShape(radius, 1f), new AXf(new AVec(point.x, point.y), 0f), layerMask);
    }

    /// <summary>A collider touching the box of <paramref name="size"/> centred on <paramref name="point"/>, turned by <paramref name="angle"/> degrees, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        float hx = MathF.Abs(size.x) / 2, hy = MathF.Abs(size.y) / 2;
        if (hx < 1e-4f || hy < 1e-4f) return OverlapPoint(point, layerMask);
        var box = new PolygonShape(new nkast.Aether.Physics2D.Common.Vertices(4) { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) }, 1f);
        return PhysicsWorld2D.OverlapShape(box, new AXf(new AVec(point.x, point.y), angle * Mathf.Deg2Rad), layerMask);
    }
}

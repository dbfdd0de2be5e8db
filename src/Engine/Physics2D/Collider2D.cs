using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>
/// Base of the 2D collider shapes. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// its parents; without one it is a fixed (static) shape that follows its transform when moved. Shapes take the
/// transform's scale and, on a child object, its place relative to the body.
/// </summary>
public abstract class Collider2D : Behaviour, IWorldHitShape
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    Vector2 offsetField;
    internal bool isTriggerField;
    PhysicsMaterial2D? materialField;

    internal Rigidbody2D? attached;
    internal Body? body;
    Body? ownStaticBody;
    internal readonly List<Fixture> fixtures = new();
    internal bool dirty = true;
    // The collider's frame in its body's frame when the shapes were built; a change means they must be built again.
    float s11, s12, s21, s22, s41, s42;
    Vector2 staticPos;
    float staticAngle;

    public Vector2 offset { get => offsetField; set { offsetField = value; Changed(); } }
    public bool isTrigger { get => isTriggerField; set { if (isTriggerField == value) return; isTriggerField = value; Changed(); } }
    public PhysicsMaterial2D? sharedMaterial { get => materialField; set { materialField = value; Changed(); } }

    /// <summary>The body this collider moves with, or null for a fixed collider.</summary>
    public Rigidbody2D? attachedRigidbody { get { PhysicsWorld2D.Sync(); return attached; } }

    protected void Changed()
    {
        dirty = true;
        if (onEnableCalled) PhysicsWorld2D.MarkStructure();
    }

    internal override void EngineEnable()
    {
        PhysicsWorld2D.AddCollider(this);
        WorldHitShapes.Register(this);
    }

    internal override void EngineDisable()
    {
        PhysicsWorld2D.RemoveCollider(this);
        WorldHitShapes.Unregister(this);
    }

    internal override void EngineDestroy()
    {
        PhysicsWorld2D.RemoveCollider(this);
        PhysicsWorld2D.ForgetCollider(this);
        WorldHitShapes.Unregister(this);
    }

    /// <summary>True when the point lies inside the collider's area (never for an edge).</summary>
    public virtual bool OverlapPoint(Vector2 point)
    {
        if (!isActiveAndEnabled) return false;
        PhysicsWorld2D.Sync();
        var p = new AVec(point.x, point.y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Whether this collider touched the other one (solid or trigger) in the last physics step.</summary>
    public bool IsTouching(Collider2D other) => other is not null && PhysicsWorld2D.IsTouching(this, other);

    /// <summary>Whether this collider touched any collider on the given layers in the last physics step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => PhysicsWorld2D.IsTouchingLayers(this, layerMask);

    // ---------------- building ----------------

    /// <summary>Adds the collider's shapes; <paramref name="toBody"/> maps a point of the collider's own space (offset included) into the body's.</summary>
    internal abstract void BuildShapes(List<Shape> shapes, Func<Vector2, AVec> toBody, float radiusScale);

    internal void Detach()
    {
        if (body is not null && body.World is not null)
            foreach (var f in fixtures) body.Remove(f);
        fixtures.Clear();
        if (ownStaticBody is not null)
        {
            if (ownStaticBody.World is not null) PhysicsWorld2D.world.Remove(ownStaticBody);
            ownStaticBody = null;
        }
        attached?.MarkMass();
        attached = null;
        body = null;
        dirty = true;
    }

    internal void Rebuild()
    {
        Detach();
        dirty = false;
        if (!onEnableCalled || destroyed) return;
        var rb = NearestBody();
        Transform frame;
        if (rb is not null)
        {
            attached = rb;
            body = rb.body!;
            frame = rb.transform;
        }
        else
        {
            staticPos = transform.position;
            staticAngle = transform.eulerAngles.z;
            ownStaticBody = PhysicsWorld2D.world.CreateBody(new AVec(staticPos.x, staticPos.y), staticAngle * Mathf.Deg2Rad, BodyType.Static);
            body = ownStaticBody;
            frame = transform;
        }
        var rel = RelativeMatrix(frame);
        (s11, s12, s21, s22, s41, s42) = (rel.M11, rel.M12, rel.M21, rel.M22, rel.M41, rel.M42);
        var shapes = new List<Shape>();
        float sx = MathF.Sqrt(rel.M11 * rel.M11 + rel.M12 * rel.M12), sy = MathF.Sqrt(rel.M21 * rel.M21 + rel.M22 * rel.M22);
        BuildShapes(shapes, p =>
        {
            var v = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.x, p.y), rel);
            return new AVec(v.X, v.Y);
        }, MathF.Max(sx, sy));
        foreach (var shape in shapes)
        {
            var f = body.CreateFixture(shape);
            f.Tag = this;
            f.IsSensor = isTriggerField;
            f.Friction = materialField?.friction ?? 0.4f;
            f.Restitution = materialField?.bounciness ?? 0f;
            fixtures.Add(f);
        }
        attached?.MarkMass();
    }

    Rigidbody2D? NearestBody()
    {
        for (var t = transform; t is not null; t = t.parentField)
            foreach (var c in t.gameObject.components)
                if (c is Rigidbody2D rb && !rb.destroyed && rb.body is not null) return rb;
        return null;
    }

    // This collider's space in the frame of the body's transform (position and angle only: scale belongs to the shapes).
    M4 RelativeMatrix(Transform frame)
    {
        var own = transform.localToWorldMatrix;
        var fp = frame.position;
        var bodyFrame = M4.CreateRotationZ(frame.eulerAngles.z * Mathf.Deg2Rad) * M4.CreateTranslation(fp.x, fp.y, 0);
        M4.Invert(bodyFrame, out var inv);
        return own * inv;
    }

    /// <summary>Follows transform changes: a fixed collider's body teleports; changed scale or relative place rebuilds the shapes.</summary>
    internal void PullTransform()
    {
        if (body is null || dirty) return;
        if (!ReferenceEquals(NearestBody(), attached))
        {
            // Moved under another body (or out from under one).
            Rebuild();
            return;
        }
        var frame = attached is not null ? attached.transform : transform;
        var rel = RelativeMatrix(frame);
        const float tol = 1e-4f;
        if (MathF.Abs(rel.M11 - s11) > tol || MathF.Abs(rel.M12 - s12) > tol || MathF.Abs(rel.M21 - s21) > tol || MathF.Abs(rel.M22 - s22) > tol
            || MathF.Abs(rel.M41 - s41) > tol || MathF.Abs(rel.M42 - s42) > tol)
        {
            Rebuild();
            return;
        }
        if (ownStaticBody is null) return;
        Vector2 pos = transform.position;
        float angle = transform.eulerAngles.z;
        if ((pos - staticPos).sqrMagnitude > 1e-12f || MathF.Abs(PhysicsWorld2D.DeltaAngle(angle, staticAngle)) > 1e-4f)
        {
            staticPos = pos;
            staticAngle = angle;
            ownStaticBody.SetTransform(new AVec(pos.x, pos.y), angle * Mathf.Deg2Rad);
        }
    }
}

/// <summary>A rectangle of <see cref="size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeField = Vector2.one;

    public Vector2 size { get => sizeField; set { sizeField = value; Changed(); } }

    internal override void BuildShapes(List<Shape> shapes, Func<Vector2, AVec> toBody, float radiusScale)
    {
        var h = new Vector2(MathF.Abs(sizeField.x) / 2, MathF.Abs(sizeField.y) / 2);
        if (h.x < 1e-4f || h.y < 1e-4f) return;
        var o = offset;
        var v = new nkast.Aether.Physics2D.Common.Vertices(4)
        {
            toBody(o + new Vector2(-h.x, -h.y)), toBody(o + new Vector2(h.x, -h.y)),
            toBody(o + new Vector2(h.x, h.y)), toBody(o + new Vector2(-h.x, h.y)),
        };
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, 1f));
    }
}

/// <summary>A disc of <see cref="radius"/> centred on the offset; the larger scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radiusField = 0.5f;

    public float radius { get => radiusField; set { radiusField = value; Changed(); } }

    internal override void BuildShapes(List<Shape> shapes, Func<Vector2, AVec> toBody, float radiusScale)
    {
        float r = MathF.Abs(radiusField) * radiusScale;
        if (r < 1e-4f) return;
        shapes.Add(new CircleShape(r, 1f) { Position = toBody(offset) });
    }
}

/// <summary>A closed outline of <see cref="points"/> (convex or not), split into convex pieces for the simulation.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] pointsField = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    public Vector2[] points { get => (Vector2[])pointsField.Clone(); set { pointsField = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); Changed(); } }

    internal override void BuildShapes(List<Shape> shapes, Func<Vector2, AVec> toBody, float radiusScale)
    {
        if (pointsField.Length < 3) return;
        var v = new nkast.Aether.Physics2D.Common.Vertices(pointsField.Length);
        foreach (var p in pointsField) v.Add(toBody(p + offset));
        if (v.GetArea() < 1e-6f) return;
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, 1f));
            return;
        }
        var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
            v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Earclip, true, 0.001f, false);
        foreach (var part in parts)
            if (part.Count >= 3 && part.GetArea() > 1e-6f) shapes.Add(new PolygonShape(part, 1f));
    }
}

/// <summary>An open line through <see cref="points"/>, such as ground: it has no area, so it never contains a point.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] pointsField = { new(-0.5f, 0), new(0.5f, 0) };

    public Vector2[] points { get => (Vector2[])pointsField.Clone(); set { pointsField = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); Changed(); } }
    public int pointCount => pointsField.Length;

    public override bool OverlapPoint(Vector2 point) => false;

    internal override void BuildShapes(List<Shape> shapes, Func<Vector2, AVec> toBody, float radiusScale)
    {
        if (pointsField.Length < 2) return;
        var v = new nkast.Aether.Physics2D.Common.Vertices(pointsField.Length);
        foreach (var p in pointsField)
        {
            var b = toBody(p + offset);
            // The simulation rejects repeated points in a chain.
            if (v.Count > 0 && (v[^1] - b).LengthSquared() < 1e-8f) continue;
            v.Add(b);
        }
        if (v.Count >= 2) shapes.Add(new ChainShape(v, false));
    }
}

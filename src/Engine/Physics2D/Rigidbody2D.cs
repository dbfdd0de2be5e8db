/*
 * Keeps one body of the Aether simulation in agreement with this component's settings and with the
 * transform. Settings live in fields, so they can be set before a body exists; EngineEnable builds
 * the body from them, and later setters write through to it. Around a step, PullTransform carries
 * transform edits into the body, PreStep turns gravity and requested moves into velocities, and
 * PostStep undoes the borrowed velocities and writes the pose back. PostStep relies on what
 * PreStep stored for the same step. The last agreed pose, shared by PullTransform and PostStep,
 * tells an outside edit from the body's own motion.
 */
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// A body of the 2D simulation. Velocities are world units per second, angles degrees and angular velocity degrees
/// per second, counter-clockwise positive; forces and torques are in the simulation's units (mass x units / s²).
/// Moving the transform teleports the body; after each physics step the body writes its pose to the transform.
/// Switching the component off or deactivating its object takes the body out of the simulation, as
/// <see cref="simulated"/> = false does.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>
    /// Null until the first EngineEnable. Disabling the component keeps the body and only clears
    /// its Enabled flag.
    /// </summary>
    internal Body? body;
    RigidbodyType2D typeField = RigidbodyType2D.Dynamic;
    bool simulatedField = true;
    float massField = 1f, dragField, angularDragField = 0.05f;
    RigidbodyConstraints2D constraintsField;
    /// <summary>
    /// The value used while there is no body, and the starting velocity when one is created. While
    /// a body exists the getter reads the body instead, so this can lag behind.
    /// </summary>
    Vector2 velocityField;
    float angularVelocityField;
    bool massDirty = true;

    /// <summary>
    /// Requests waiting for the next PreStep, which uses them once and clears them; a second
    /// request before then replaces the first.
    /// </summary>
    Vector2? moveTarget;
    float? rotationTarget;
    /// <summary>
    /// Saved by PreStep for PostStep: the velocity to restore after a move, and the position that
    /// frozen axes are held at.
    /// </summary>
    Vector2 keptVelocity, frozenPosition;
    float keptAngularVelocity;
    bool moved, rotated;
    Vector2 velocityBeforeStep;
    /// <summary>
    /// The pose on which body and transform last agreed.
    /// </summary>
    Vector2 lastPos;
    float lastAngle;

    /// <summary>Share of <see cref="Physics2D.gravity"/> that pulls this body; 0 floats.</summary>
    public float gravityScale { get; set; } = 1f;

    public RigidbodyType2D bodyType
    {
        get => typeField;
        set
        {
            typeField = value;
            if (body is null) return;
            body.BodyType = ToAether(value);
            ApplyConstraints();
            // ApplyMassIfDirty clears the flag without computing anything for a body that is not
            // dynamic, so one that turns dynamic must be marked again.
            MarkMass();
            ApplyMassIfDirty();
        }
    }

    /// <summary>
    /// Setting false gives Dynamic whatever the type was, Static included.
    /// </summary>
    public bool isKinematic { get => typeField == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    /// <summary>Whether the body takes part in the simulation at all: off, it neither moves, touches nor answers queries.</summary>
    public bool simulated
    {
        get => simulatedField;
        set { simulatedField = value; ApplyEnabled(); }
    }

    public float mass
    {
        get => massField;
        set
        {
            // Written as a negated test so that NaN is refused too; value <= 0 would let it
            // through.
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be above 0.");
            massField = value;
            MarkMass();
            ApplyMassIfDirty();
        }
    }

    public float drag { get => dragField; set { dragField = Math.Max(0, value); if (body is not null) body.LinearDamping = dragField; } }
    public float angularDrag { get => angularDragField; set { angularDragField = Math.Max(0, value); if (body is not null) body.AngularDamping = angularDragField; } }

    public RigidbodyConstraints2D constraints
    {
        get => constraintsField;
        set { constraintsField = value; ApplyConstraints(); }
    }

    public bool freezeRotation
    {
        get => (constraintsField & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? constraintsField | RigidbodyConstraints2D.FreezeRotation : constraintsField & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public Vector2 velocity
    {
        get => body is null ? velocityField : new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        set
        {
            velocityField = value;
            if (body is not null && typeField != RigidbodyType2D.Static) body.LinearVelocity = new AVec(value.x, value.y);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => body is null ? angularVelocityField : body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            if (freezeRotation) value = 0;
            angularVelocityField = value;
            if (body is not null && typeField != RigidbodyType2D.Static) body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its transform.</summary>
    public Vector2 position
    {
        // The sync comes first so that a transform edit made just before is taken into account in
        // the answer.
        get { PhysicsWorld2D.Sync(); return body is null ? (Vector2)transform.position : new Vector2(body.Position.X, body.Position.Y); }
        set
        {
            var z = transform.position.z;
            transform.position = new Vector3(value.x, value.y, z);
            PhysicsWorld2D.Sync();
        }
    }

    /// <summary>The body's angle in degrees; setting it turns the body and its transform.</summary>
    public float rotation
    {
        get { PhysicsWorld2D.Sync(); return body is null ? transform.eulerAngles.z : body.Rotation * Mathf.Rad2Deg; }
        set
        {
            transform.rotation = Quaternion.Euler(0, 0, value);
            PhysicsWorld2D.Sync();
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // Without an enabled dynamic body the force is dropped, not stored for later. An impulse
        // changes velocity at once by impulse / mass: 6 on mass 2 adds 3 units per second. A force
        // acts over the following step.
        if (body is null || typeField != RigidbodyType2D.Dynamic || !body.Enabled) return;
        var f = new AVec(force.x, force.y);
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(f);
        else body.ApplyForce(f);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || typeField != RigidbodyType2D.Dynamic || !body.Enabled || freezeRotation) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="target"/> over the next physics step, pushing what lies in its way.</summary>
    public void MovePosition(Vector2 target) => moveTarget = target;

    /// <summary>Turns the body to <paramref name="angle"/> degrees over the next physics step.</summary>
    public void MoveRotation(float angle) => rotationTarget = angle;

    /// <summary>
    /// With no body this is false, so IsSleeping is true.
    /// </summary>
    public bool IsAwake() => body?.Awake ?? false;
    public bool IsSleeping() => !IsAwake();
    public void Sleep() { if (body is not null) body.Awake = false; }
    public void WakeUp() { if (body is not null && typeField != RigidbodyType2D.Static) body.Awake = true; }

    // ---------------- life ----------------

    internal override void EngineEnable()
    {
        // The body is made once; enabling again only reaches ApplyEnabled, so the existing body
        // and its settings are kept.
        if (body is null)
        {
            Vector2 p = transform.position;
            lastPos = p;
            lastAngle = transform.eulerAngles.z;
            body = PhysicsWorld2D.world.CreateBody(new AVec(p.x, p.y), lastAngle * Mathf.Deg2Rad, ToAether(typeField));
            body.Tag = this;
            body.LinearDamping = dragField;
            body.AngularDamping = angularDragField;
            if (typeField != RigidbodyType2D.Static)
            {
                body.LinearVelocity = new AVec(velocityField.x, velocityField.y);
                body.AngularVelocity = angularVelocityField * Mathf.Deg2Rad;
            }
            ApplyConstraints();
            // Colliders set up before this body existed have to look for their body again.
            foreach (var c in GetComponentsInChildren<Collider2D>()) c.dirty = true;
            PhysicsWorld2D.AddBody(this);
        }
        ApplyEnabled();
    }

    internal override void EngineDisable() => ApplyEnabled();

    internal override void EngineDestroy()
    {
        if (body is not null)
        {
            // Read through the properties while the body still exists, so the fields keep the
            // simulated velocities and not the last ones assigned.
            velocityField = velocity;
            angularVelocityField = angularVelocity;
        }
        PhysicsWorld2D.RemoveBody(this);
        // Colliders left behind find another body or become fixed.
        if (!gameObject.destroyed)
            foreach (var c in GetComponentsInChildren<Collider2D>()) { c.dirty = true; PhysicsWorld2D.MarkStructure(); }
    }

    void ApplyEnabled()
    {
        if (body is null) return;
        // Both EngineEnable and EngineDisable end up here, so onEnableCalled must already hold its
        // new value when they run.
        bool on = simulatedField && onEnableCalled && !destroyed;
        if (body.Enabled != on) body.Enabled = on;
    }

    static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    void ApplyConstraints()
    {
        if (body is null) return;
        bool fixedRotation = (constraintsField & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (body.FixedRotation != fixedRotation)
        {
            body.FixedRotation = fixedRotation;
            // Inertia is only scaled for a body that can rotate, so locking or unlocking rotation
            // calls for a new calculation.
            MarkMass();
            ApplyMassIfDirty();
        }
        if (fixedRotation && typeField != RigidbodyType2D.Static) body.AngularVelocity = 0;
    }

    internal void MarkMass() => massDirty = true;

    /// <summary>
    /// Lets the attached shapes give mass and inertia, then overrides the mass and scales inertia
    /// by the same ratio, which keeps the mass distribution. Shapes giving mass 4 and inertia 2,
    /// with massField 1, end at inertia 2 * 1 / 4 = 0.5.
    /// </summary>
    internal void ApplyMassIfDirty()
    {
        if (!massDirty || body is null) return;
        massDirty = false;
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        // Both are read before Mass is overwritten, since the ratio needs the mass the shapes
        // gave.
        float m0 = body.Mass, i0 = body.Inertia;
        if (m0 <= 0) return;
        body.Mass = massField;
        if (!body.FixedRotation && i0 > 0) body.Inertia = i0 * massField / m0;
    }

    // ---------------- the step ----------------

    internal void PullTransform()
    {
        if (body is null) return;
        Vector2 p = transform.position;
        float a = transform.eulerAngles.z;
        // The squared limit is 1e-6 units of distance. Smaller differences count as rounding;
        // otherwise they would teleport and wake the body for nothing.
        if ((p - lastPos).sqrMagnitude <= 1e-12f && MathF.Abs(PhysicsWorld2D.DeltaAngle(a, lastAngle)) <= 1e-4f) return;
        lastPos = p;
        lastAngle = a;
        body.SetTransform(new AVec(p.x, p.y), a * Mathf.Deg2Rad);
        if (typeField == RigidbodyType2D.Dynamic && body.Enabled) body.Awake = true;
    }

    internal void PreStep(float dt)
    {
        // Targets are dropped here too, so a move requested while the body is off does not fire
        // when it comes back.
        if (body is null || !body.Enabled) { moveTarget = null; rotationTarget = null; return; }
        // Taken before gravity and moves change the velocity; contacts that begin in this step
        // report it.
        velocityBeforeStep = velocity;
        // Gravity is added as velocity, so mass plays no part: -10 with scale 2 and dt 0.02 adds
        // -0.4. Sleeping bodies are skipped because assigning a velocity would wake them.
        if (typeField == RigidbodyType2D.Dynamic && gravityScale != 0 && body.Awake)
        {
            var g = PhysicsWorld2D.gravity * (gravityScale * dt);
            body.LinearVelocity += new AVec(g.x, g.y);
        }
        moved = rotated = false;
        if (moveTarget is { } target && typeField != RigidbodyType2D.Static)
        {
            var delta = new AVec(target.x - body.Position.X, target.y - body.Position.Y);
            // The simulation moves a body at most MaxTranslation a step; a longer move is a jump.
            if (delta.LengthSquared() >= 0.9f * nkast.Aether.Physics2D.Settings.MaxTranslationSquared)
                body.SetTransform(new AVec(target.x, target.y), body.Rotation);
            else
            {
                // The move borrows the velocity for one step: 0.1 units in 0.02 s needs 5 units
                // per second. The kept value already includes this step's gravity, so a falling
                // body goes on gaining speed.
                keptVelocity = velocity;
                body.LinearVelocity = new AVec(delta.X / dt, delta.Y / dt);
                moved = true;
            }
        }
        if (rotationTarget is { } angle && typeField != RigidbodyType2D.Static && !freezeRotation)
        {
            keptAngularVelocity = angularVelocity;
            body.AngularVelocity = PhysicsWorld2D.DeltaAngle(body.Rotation * Mathf.Rad2Deg, angle) * Mathf.Deg2Rad / dt;
            rotated = true;
        }
        moveTarget = null;
        rotationTarget = null;
        if (freezeRotation && body.AngularVelocity != 0) body.AngularVelocity = 0;
        // Read after a possible jump, so a frozen axis is held at the arrival point.
        // FreezeVelocity comes last so that it also cancels gravity and borrowed velocity on
        // frozen axes.
        frozenPosition = new Vector2(body.Position.X, body.Position.Y);
        FreezeVelocity();
    }

    void FreezeVelocity()
    {
        // The mask test passes if either axis is frozen; the two tests below then clear each one
        // separately. Callers have already checked that the body exists.
        if ((constraintsField & RigidbodyConstraints2D.FreezePosition) == 0 || typeField == RigidbodyType2D.Static) return;
        var v = body!.LinearVelocity;
        if ((constraintsField & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((constraintsField & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        body.LinearVelocity = v;
    }

    internal void PostStep()
    {
        if (body is null || !body.Enabled) return;
        // Replaces whatever velocity the step left, including changes from collisions, with the
        // one held before the move. It must precede the FreezeVelocity below, so that the restored
        // velocity is frozen as well.
        if (moved) body.LinearVelocity = new AVec(keptVelocity.x, keptVelocity.y);
        if (rotated) body.AngularVelocity = keptAngularVelocity * Mathf.Deg2Rad;
        if ((constraintsField & RigidbodyConstraints2D.FreezePosition) != 0 && typeField != RigidbodyType2D.Static)
        {
            var p = body.Position;
            bool fx = (constraintsField & RigidbodyConstraints2D.FreezePositionX) != 0, fy = (constraintsField & RigidbodyConstraints2D.FreezePositionY) != 0;
            // Zero velocity alone does not hold an axis, because contacts in the step can still
            // push the body; frozen axes go back to their stored coordinate and the others keep
            // the new one.
            var kept = new AVec(fx ? frozenPosition.x : p.X, fy ? frozenPosition.y : p.Y);
            if (kept != p) body.SetTransform(kept, body.Rotation);
            FreezeVelocity();
        }
        if (typeField == RigidbodyType2D.Static) return;
        var pos = new Vector2(body.Position.X, body.Position.Y);
        float angle = body.Rotation * Mathf.Rad2Deg;
        if ((pos - lastPos).sqrMagnitude <= 1e-12f && MathF.Abs(PhysicsWorld2D.DeltaAngle(angle, lastAngle)) <= 1e-4f) return;
        var t = transform;
        t.position = new Vector3(pos.x, pos.y, t.position.z);
        t.rotation = Quaternion.Euler(0, 0, angle);
        // Read back from the transform, not copied from pos and angle: the round trip through the
        // transform can round the values, and PullTransform would take a difference for an outside
        // edit.
        lastPos = t.position;
        lastAngle = t.eulerAngles.z;
    }

    /// <summary>The velocity a contact reports: before the step for one that begins, as it is now otherwise.</summary>
    internal Vector2 VelocityForContacts(ContactPhase phase) => phase == ContactPhase.Enter ? velocityBeforeStep : velocity;
}

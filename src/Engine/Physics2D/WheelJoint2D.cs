using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Engine;

/// <summary>
/// Holds a wheel (<see cref="connectedBody"/>) on this object's <see cref="Rigidbody2D"/>: the wheel turns freely
/// about the anchor and slides along the suspension axis against a spring. The motor turns the wheel relative to
/// this body at <see cref="JointMotor2D.motorSpeed"/> degrees per second (counter-clockwise positive, so a vehicle
/// facing +x drives forward with a negative speed) using at most <see cref="JointMotor2D.maxMotorTorque"/>.
/// A motor with speed 0 is a brake of that torque. Anchors are in body space, in world units.
/// </summary>
public sealed class WheelJoint2D : Behaviour
{
    Rigidbody2D? connectedField;
    Vector2 anchorField, connectedAnchorField;
    bool autoConfigureField = true, enableCollisionField, useMotorField;
    JointMotor2D motorField = new(0, 10000);
    JointSuspension2D suspensionField = new(0.7f, 2f, 90f);
    internal AWheelJoint? joint;

    /// <summary>The wheel's body; null holds this body to a fixed point of the world.</summary>
    public Rigidbody2D? connectedBody { get => connectedField; set { connectedField = value; Rebuild(); } }
    public Vector2 anchor { get => anchorField; set { anchorField = value; Rebuild(); } }
    public Vector2 connectedAnchor { get => connectedAnchorField; set { connectedAnchorField = value; autoConfigureField = false; Rebuild(); } }
    /// <summary>When set, the connected anchor is placed where this body's anchor lies when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor { get => autoConfigureField; set { autoConfigureField = value; Rebuild(); } }
    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool enableCollision { get => enableCollisionField; set { enableCollisionField = value; Rebuild(); } }

    public bool useMotor { get => useMotorField; set { useMotorField = value; Apply(); } }
    public JointMotor2D motor { get => motorField; set { motorField = value; useMotorField = true; Apply(); } }
    public JointSuspension2D suspension { get => suspensionField; set { suspensionField = value; Rebuild(); } }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>How fast the wheel turns relative to this body, degrees per second.</summary>
    public float jointSpeed => joint is null ? 0 : (joint.BodyB.AngularVelocity - joint.BodyA.AngularVelocity) * Mathf.Rad2Deg;

    /// <summary>How far the wheel sits along the suspension axis from its anchor.</summary>
    public float jointTranslation => joint?.JointTranslation ?? 0;

    /// <summary>The torque the motor used in the last step of <paramref name="timeStep"/> seconds.</summary>
    public float GetMotorTorque(float timeStep) => joint is null || timeStep <= 0 ? 0 : joint.GetMotorTorque(1f / timeStep);

    internal override void EngineEnable() => PhysicsWorld2D.AddJoint(this);
    internal override void EngineDisable() => PhysicsWorld2D.RemoveJoint(this);
    internal override void EngineDestroy() => PhysicsWorld2D.RemoveJoint(this);

    void Rebuild()
    {
        Drop();
        if (onEnableCalled) PhysicsWorld2D.MarkStructure();
    }

    internal void Drop()
    {
        if (joint is not null && joint.World is not null) PhysicsWorld2D.world.Remove(joint);
        joint = null;
    }

    internal void DropIfUses(Body b)
    {
        if (joint is not null && (ReferenceEquals(joint.BodyA, b) || ReferenceEquals(joint.BodyB, b))) Drop();
    }

    internal void EnsureCreated()
    {
        if (joint is not null || !onEnableCalled) return;
        var own = GetComponent<Rigidbody2D>();
        if (own?.body is not { } a) return;
        Body b;
        if (connectedField is null) b = PhysicsWorld2D.Ground;
        else if (connectedField.body is { } cb && !connectedField.destroyed) b = cb;
        else return;
        var worldAnchor = a.GetWorldPoint(new AVec(anchorField.x, anchorField.y));
        float rad = suspensionField.angle * Mathf.Deg2Rad;
        var axis = a.GetWorldVector(new AVec(MathF.Cos(rad), MathF.Sin(rad)));
        joint = new AWheelJoint(a, b, worldAnchor, axis, true) { CollideConnected = enableCollisionField };
        if (autoConfigureField)
        {
            var local = b.GetLocalPoint(worldAnchor);
            connectedAnchorField = new Vector2(local.X, local.Y);
        }
        else joint.LocalAnchorB = new AVec(connectedAnchorField.x, connectedAnchorField.y);
        PhysicsWorld2D.world.Add(joint);
        Apply();
    }

    void Apply()
    {
        if (joint is null) return;
        joint.MotorEnabled = useMotorField;
        joint.MotorSpeed = motorField.motorSpeed * Mathf.Deg2Rad;
        joint.MaxMotorTorque = Math.Max(0, motorField.maxMotorTorque);
        joint.Frequency = suspensionField.frequency;
        joint.DampingRatio = suspensionField.dampingRatio;
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }
}

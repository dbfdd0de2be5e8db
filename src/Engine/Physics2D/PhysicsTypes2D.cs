namespace Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeRotation = 4,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Surface of a collider: friction (0 slides freely) and bounciness (0 no bounce, 1 full).</summary>
public sealed class PhysicsMaterial2D
{
    public string name;
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D(string name = "") { this.name = name; }
}

/// <summary>A spring along a wheel joint's suspension axis; angle in degrees in the joint body's own frame (90 = up).</summary>
public struct JointSuspension2D
{
    public float dampingRatio;
    public float frequency;
    public float angle;

    public JointSuspension2D(float dampingRatio, float frequency, float angle)
    {
        this.dampingRatio = dampingRatio;
        this.frequency = frequency;
        this.angle = angle;
    }
}

/// <summary>A joint motor: target speed in degrees per second, and the most torque it may use to reach it.</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        this.motorSpeed = motorSpeed;
        this.maxMotorTorque = maxMotorTorque;
    }
}

/// <summary>One point where two colliders touch, seen from <see cref="otherCollider"/> (the receiver).</summary>
public readonly struct ContactPoint2D
{
    public Vector2 point { get; }
    /// <summary>Points from <see cref="collider"/> towards the receiver.</summary>
    public Vector2 normal { get; }
    public Vector2 relativeVelocity { get; }
    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }

    internal ContactPoint2D(Vector2 point, Vector2 normal, Vector2 relativeVelocity, Collider2D collider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
        this.collider = collider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>
/// A solid contact as the receiver sees it: <see cref="collider"/> is the other side's collider and
/// <see cref="otherCollider"/> the receiver's own. <see cref="gameObject"/> is the other side's body object
/// (its collider's object when it has no rigid body).
/// </summary>
public sealed class Collision2D
{
    public Collider2D collider { get; }
    public Collider2D otherCollider { get; }
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => rigidbody is { } rb ? rb.gameObject : collider.gameObject;
    public Transform transform => gameObject.transform;
    public ContactPoint2D[] contacts { get; }
    public int contactCount => contacts.Length;
    /// <summary>The other side's velocity less the receiver's, taken before the step that made the contact.</summary>
    public Vector2 relativeVelocity { get; }

    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    public ContactPoint2D GetContact(int index) => contacts[index];
}

/// <summary>The answer of a ray cast; true in a condition when something was hit.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }
    /// <summary>How far along the ray's length the hit lies, 0 to 1.</summary>
    public float fraction { get; }
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;

    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

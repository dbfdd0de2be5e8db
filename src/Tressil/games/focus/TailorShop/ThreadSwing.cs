namespace Tressil;

/// <summary>
/// The swing of the thread beside the needle: the angle grows steadily, the radius and the follow rate drift
/// toward their focused or unfocused values, and the thread is pulled toward the height the angle gives.
/// </summary>
public sealed class ThreadSwing
{
    public const float TwoPi = MathF.PI * 2f;

    public float angle;
    public float angularSpeed = 2f;
    public float rotationRadius = 2f;
    public float focusedRotationRadius = 2f, unFocusedRotationRadius = 4f;
    public float threadSpeed = 1f;
    /// <summary>The height the thread was pulled toward in the last step.</summary>
    public float aim;

    /// <summary>
    /// One frame: the follow rate and radius move toward their aims by at most the frame time, and the thread's
    /// new height is returned. The angle is in radians, so it wraps at a full turn; wrapping at 360 would make
    /// the aimed height jump once in a while.
    /// </summary>
    public float Step(float dt, bool focused, float focusedSpeed, float unfocusedSpeed, float centreY, float threadY)
    {
        threadSpeed = MoveTowards(threadSpeed, focused ? focusedSpeed : unfocusedSpeed, dt);
        rotationRadius = MoveTowards(rotationRadius, focused ? focusedRotationRadius : unFocusedRotationRadius, dt);
        aim = centreY + MathF.Sin(angle) * rotationRadius;
        float y = threadY + (aim - threadY) * Math.Clamp(threadSpeed * dt, 0f, 1f);
        angle += dt * angularSpeed;
        if (angle >= TwoPi) angle -= TwoPi * MathF.Floor(angle / TwoPi);
        return y;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}

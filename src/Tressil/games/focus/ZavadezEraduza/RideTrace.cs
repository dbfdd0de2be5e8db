namespace Tressil;

/// <summary>
/// Follows a bicycle riding over the built ground at a steady speed, as a point: it leaves the ground where the
/// ground falls away faster than a body in flight drops, flies until it meets the ground again, and jumps each log
/// it is told of at the moment a rider would. It tells how long the bicycle has been rolling on the ground when
/// it reaches a place: a log there can be jumped only then, since a jump needs the wheels on the ground.
/// </summary>
public sealed class RideTrace
{
    public const float Step = 0.25f;
    /// <summary>
    /// Seconds before a log that a rider jumps it, at the latest that still clears it: the later the jump, the
    /// later the landing, and the next log must still come after a good stretch of ground.
    /// </summary>
    public const float JumpLead = 0.4f;
    /// <summary>Seconds a landing bounces on the springs before the wheels hold the ground again.</summary>
    public const float Settle = 0.35f;

    readonly Func<float, float?> surface;
    readonly float speed, drop, jumpSlope;
    // Where the ride is known: up to the last jump.
    State known;

    struct State
    {
        public float x, y, slope, landedAt;
        public bool started, flying;
    }

    /// <param name="surface">The ground height at an x, or null where no ground is built.</param>
    /// <param name="from">Where the ride starts, on the ground.</param>
    /// <param name="speed">Horizontal speed, units a second.</param>
    /// <param name="gravity">Downward pull, units a second squared.</param>
    /// <param name="jumpSpeed">Upward speed a jump adds, units a second.</param>
    public RideTrace(Func<float, float?> surface, float from, float speed, float gravity, float jumpSpeed)
    {
        this.surface = surface;
        this.speed = MathF.Max(1, speed);
        known.x = known.landedAt = from;
        // A flight's path bends down by this much slope a unit of x; a jump tilts it up by the jump's share of the speed.
        drop = gravity / (this.speed * this.speed);
        jumpSlope = jumpSpeed / this.speed;
    }

    /// <summary>
    /// Units ridden on the ground up to <paramref name="to"/> since the last landing (0 when the bicycle is in the
    /// air there or the ground does not reach it).
    /// </summary>
    public float GroundedRunTo(float to)
    {
        var s = known;
        if (!Advance(ref s, to)) return 0;
        return s.flying ? 0 : MathF.Max(0, s.x - s.landedAt);
    }

    /// <summary>The rider jumps the log at <paramref name="logX"/>: the ride is known up to that jump from now on.</summary>
    public void JumpFor(float logX)
    {
        float at = logX - JumpLead * speed;
        if (at < known.x || !Advance(ref known, at) || known.flying) return;
        known.flying = true;
        known.slope += jumpSlope;
    }

    bool Advance(ref State s, float to)
    {
        if (!s.started)
        {
            if (surface(s.x) is not { } start) return false;
            s.y = start;
            s.started = true;
        }
        while (s.x + Step <= to)
        {
            if (surface(s.x + Step) is not { } next) return false;
            float free = s.y + s.slope * Step - 0.5f * drop * Step * Step;
            if (s.flying)
            {
                s.y = free;
                s.slope -= drop * Step;
                if (s.y <= next)
                {
                    s.flying = false;
                    s.landedAt = s.x + Step + Settle * speed;
                    s.slope = (next - (surface(s.x) ?? next)) / Step;
                    s.y = next;
                }
            }
            else if (next < free - 1e-3f)
            {
                s.flying = true;
                s.y = free;
                s.slope -= drop * Step;
            }
            else
            {
                s.slope = (next - s.y) / Step;
                s.y = next;
            }
            s.x += Step;
        }
        return true;
    }
}

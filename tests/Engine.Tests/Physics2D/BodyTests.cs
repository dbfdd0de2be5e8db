/*
 * Checks how rigid bodies move under gravity, velocities, forces, drag, constraints and direct
 * placement, and how time scale and scene changes affect them. Each test creates a HeadlessHost
 * first, builds objects with Shapes, lets the host run the simulation and then compares transforms
 * or body state with worked values. Gravity and time are static state shared with the simulation,
 * so expected values read Time.fixedTime or Time.fixedDeltaTime where the exact number of steps
 * matters.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class BodyTests
{
    [Theory]
    [InlineData(-10f, 1f)]
    [InlineData(-10f, 0f)]
    [InlineData(-10f, 2f)]
    [InlineData(-5f, 2f)]
    [InlineData(-10f, -0.5f)]
    public void A_body_falls_by_gravity_times_its_scale(float gravity, float scale)
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = new Vector2(0, gravity);
        var ball = Shapes.Ball("Ball", new Vector2(0, 0));
        ball.GetComponent<Rigidbody2D>()!.gravityScale = scale;

        host.Advance(1f);

        // Fifty steps of 0.02 s, each adding its speed before moving: g x 0.02² x (1 + 2 + ... + 50).
        int steps = Mathf.RoundToInt(Time.fixedTime / Time.fixedDeltaTime);
        // For gravity -10 and scale 1, 50 steps give -10 x 0.0004 x 1275 = -5.1, a little beyond
        // the -5 of the continuous formula. A scale of -0.5 turns the sign, so the ball rises
        // 2.55.
        float expected = gravity * scale * 0.0004f * steps * (steps + 1) / 2;
        // The allowance grows with the distance: 0.01 plus one percent, about 0.06 for a fall of
        // 5.1.
        Approx.Equal(expected, ball.Pos().y, 0.01f + MathF.Abs(expected) * 0.01f);
        Approx.Equal(gravity * scale * Time.fixedTime, ball.GetComponent<Rigidbody2D>()!.velocity.y, 0.05f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_contacts_and_pushes_dynamic_ones()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.zero;
        var pusher = Shapes.Box("Pusher", new Vector2(0, 0), Vector2.one, RigidbodyType2D.Kinematic);
        var crate = Shapes.Box("Crate", new Vector2(2, 0), Vector2.one, RigidbodyType2D.Dynamic);
        var rb = pusher.GetComponent<Rigidbody2D>()!;
        Assert.True(rb.isKinematic);
        // The facing sides are 1 unit apart, so at speed 2 the pusher reaches the crate after
        // about 0.5 s and pushes it for the remaining time.
        rb.velocity = new Vector2(2, 0);

        host.Advance(2f);

        // The pusher covers its full speed times time, so hitting the crate has not slowed it.
        Approx.Equal(new Vector2(2 * Time.fixedTime, 0), pusher.Pos(), 0.01f);
        // Touching unit boxes have centres 1 apart; 0.05 is left for the overlap the solver
        // allows.
        Assert.True(crate.Pos().x >= pusher.Pos().x + 0.95f, "the crate should be pushed ahead, it is at " + crate.Pos());
    }

    [Fact]
    public void MovePosition_and_MoveRotation_arrive_in_one_step_without_leaving_speed_behind()
    {
        using var host = new HeadlessHost();
        var go = Shapes.Box("Platform", Vector2.zero, Vector2.one, RigidbodyType2D.Kinematic);
        var rb = go.GetComponent<Rigidbody2D>()!;

        rb.MovePosition(new Vector2(1, 1.5f));
        rb.MoveRotation(30);
        // One frame as long as a fixed step, so the requested moves have a single step in which to
        // arrive.
        host.StepSeconds(Time.fixedDeltaTime);

        Approx.Equal(new Vector2(1, 1.5f), go.Pos());
        Approx.Equal(30f, go.transform.eulerAngles.z, 0.01f);
        // Covering (1, 1.5) in 0.02 s amounts to a speed of (50, 75); none of it may remain on the
        // body afterwards.
        Approx.Equal(Vector2.zero, rb.velocity);
        Approx.Equal(0f, rb.angularVelocity);

        // Farther than the simulation moves a body in one step: it jumps there.
        rb.MovePosition(new Vector2(40, 1.5f));
        host.StepSeconds(Time.fixedDeltaTime);
        Approx.Equal(new Vector2(40, 1.5f), go.Pos());
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(null)]
    public void Moving_a_transform_moves_what_the_simulation_sees(RigidbodyType2D? body)
    {
        using var host = new HeadlessHost();
        var go = Shapes.Box("Mover", Vector2.zero, Vector2.one, body);
        // Lets the simulation take in the box at the origin, so the queries below would find it
        // there if the move were missed.
        host.Step();

        go.transform.position = new Vector3(5, 0, 0);
        go.transform.rotation = Quaternion.Euler(0, 0, 45);

        // No step runs between the move and these queries, so a query itself has to see the new
        // transform.
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        // The turned unit box reaches up to about 0.707, the unturned one only to 0.5, so a hit at
        // 0.65 proves the rotation arrived as well as the position.
        Assert.Equal("Mover", Physics2D.OverlapPoint(new Vector2(5, 0.65f))?.name);
        var ball = Shapes.Ball("Ball", new Vector2(5, 3));
        host.Advance(1.5f);
        // The ball rests on the turned box's top corner or slides off it, but never falls through.
        Assert.True(ball.Pos().y > 0.4f || MathF.Abs(ball.Pos().x - 5) > 0.5f, "the ball is at " + ball.Pos());
        Approx.Equal(new Vector2(5, 0), go.Pos());
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 4f, 2f)]
    [InlineData(ForceMode2D.Force, 4f, 2f * 0.02f)]
    public void Forces_change_speed_by_mass_and_mode(ForceMode2D mode, float force, float expectedSpeed)
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.zero;
        var go = Shapes.Ball("Ball", Vector2.zero);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.mass = 2;
        rb.angularDrag = 0;
        host.Step();

        rb.AddForce(new Vector2(force, 0), mode);
        // A torque of 50 over 0.02 s adds up to the same turning impulse of 1, so both modes spin
        // the ball alike.
        rb.AddTorque(mode == ForceMode2D.Impulse ? 1f : 50f, mode);
        host.StepSeconds(Time.fixedDeltaTime);

        Approx.Equal(expectedSpeed, rb.velocity.x, 1e-4f);
        Assert.True(rb.angularVelocity > 0, "a positive torque turns counter-clockwise");
    }

    [Fact]
    public void Drag_slows_and_frozen_axes_hold()
    {
        using var host = new HeadlessHost();
        Physics2D.gravity = Vector2.zero;
        var free = Shapes.Box("Free", new Vector2(0, 0), Vector2.one, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        // The boxes start 5 units apart in height and rise equally at first, which keeps them from
        // touching each other.
        var dragged = Shapes.Box("Dragged", new Vector2(0, 5), Vector2.one, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var pinned = Shapes.Box("Pinned", new Vector2(0, 10), Vector2.one, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        dragged.drag = 2;
        pinned.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        foreach (var rb in new[] { free, dragged, pinned })
        {
            rb.velocity = new Vector2(3, 1);
            rb.angularVelocity = 90;
        }

        host.Advance(1f);

        Assert.True(free.position.x > 2.9f);
        // Undamped, a body covers 3 units in the second. A drag of 2 holds it to roughly 1.3, well
        // under the limit of 1.8.
        Assert.True(dragged.position.x < 0.6f * free.position.x);
        Approx.Equal(0f, pinned.position.x);
        // Only x and the rotation are frozen, so the pinned box still rises from 10 to about 11.
        Assert.True(pinned.position.y > 10.9f);
        Approx.Equal(0f, pinned.rotation);
        Assert.True(free.rotation > 80f);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_bodies_and_contacts_until_it_returns()
    {
        using var host = new HeadlessHost();
        Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var ball = Shapes.Ball("Ball", new Vector2(0, 3));
        var log = ball.Log();
        // Short enough that the ball is still in the air, so the log must be empty and any
        // movement while frozen would show.
        host.Advance(0.3f);
        var held = ball.Pos();

        Time.timeScale = 0;
        host.Advance(2f);
        // Compared exactly: with time stopped the position may not drift at all.
        Assert.Equal(held, ball.Pos());
        Assert.Empty(log.entries);

        Time.timeScale = 1;
        host.Advance(1.5f);
        // The ground's top is at 0.5 and the ball's radius is 0.5, so the ball rests with its
        // centre at 1.
        Approx.Equal(1f, ball.Pos().y, 0.05f);
        Assert.Equal("CollisionEnter:Ground/Untagged", log.entries[0]);
    }

    [Fact]
    public void Switching_a_body_between_dynamic_and_kinematic_holds_and_releases_it()
    {
        using var host = new HeadlessHost();
        var ball = Shapes.Ball("Kit", new Vector2(0, 0));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        host.Advance(0.2f);

        rb.isKinematic = true;
        // A kinematic body goes on moving at its velocity, so the speed gained in the fall has to
        // be cleared for the ball to hold still.
        rb.velocity = Vector2.zero;
        var held = ball.Pos();
        host.Advance(0.5f);
        Assert.Equal(held, ball.Pos());

        rb.bodyType = RigidbodyType2D.Dynamic;
        host.Advance(0.5f);
        // Half a second of free fall from rest covers about 1.2 units, so the body must have been
        // released promptly.
        Assert.True(ball.Pos().y < held.y - 1f);
    }

    [Fact]
    public void A_scene_built_with_bodies_simulates_them_and_its_unload_removes_them()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Level", () =>
        {
            Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
            Shapes.Ball("Ball", new Vector2(0, 3));
        });
        SceneManager.Register("Empty", () => { });
        SceneManager.LoadScene("Level");
        host.Advance(1.5f);
        Approx.Equal(1f, GameObject.Find("Ball")!.Pos().y, 0.05f);

        SceneManager.LoadScene("Empty");
        // One frame runs after the load before the old scene's colliders are looked for.
        host.Step();

        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        // This ray runs down through where both the ball and the ground were, so either one left
        // behind would be hit.
        Assert.False(Physics2D.Raycast(new Vector2(0, 5), Vector2.down));
        Assert.Empty(host.Errors());
    }
}

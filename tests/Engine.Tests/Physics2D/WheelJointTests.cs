/*
 * Simulates a two-wheeled bike on wheel joints to check driving, braking and the loss of its
 * wheels. Each test creates a HeadlessHost, then a Bike, which builds its own ground, and lets
 * time run with Advance before it reads positions and speeds. The results come from a running
 * simulation, so most checks use tolerances or bounds instead of exact values.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class WheelJointTests
{
    sealed class Bike
    {
        public readonly Rigidbody2D frame;
        public readonly WheelJoint2D rear, front;

        public Bike()
        {
            var ground = new GameObject("Ground").AddComponent<EdgeCollider2D>();
            // Points lie one unit apart. The sine is shifted by 4 so that it starts from zero at
            // the ends of the flat stretch and leaves no step there: x = 4 gives 0, x = 5 gives
            // 0.25 * sin(0.9), about 0.2.
            var points = new List<Vector2>();
            // Flat where the bike starts, bumps on both sides.
            for (int x = -40; x <= 80; x++)
                points.Add(new Vector2(x, MathF.Abs(x) <= 4 ? 0 : 0.25f * MathF.Sin(0.9f * (x - MathF.Sign(x) * 4))));
            ground.points = points.ToArray();

            var body = Shapes.Box("Frame", new Vector2(0, 1.4f), new Vector2(2f, 0.4f), RigidbodyType2D.Dynamic);
            frame = body.GetComponent<Rigidbody2D>()!;
            frame.mass = 2;
            rear = Wheel(body, -0.8f);
            front = Wheel(body, 0.8f);
        }

        static WheelJoint2D Wheel(GameObject body, float x)
        {
            var wheel = Shapes.Ball(x < 0 ? "Rear" : "Front", new Vector2(x, 0.8f), 0.4f);
            wheel.GetComponent<Rigidbody2D>()!.mass = 0.5f;
            wheel.GetComponent<CircleCollider2D>()!.sharedMaterial = new PhysicsMaterial2D { friction = 1f };
            var joint = body.AddComponent<WheelJoint2D>();
            joint.connectedBody = wheel.GetComponent<Rigidbody2D>();
            // The anchor is relative to the frame, whose centre is at y 1.4, so 1.4 - 0.6 = 0.8
            // meets the wheel's centre. Move the frame or the wheel and this must change with it.
            joint.anchor = new Vector2(x, -0.6f);
            joint.suspension = new JointSuspension2D(0.7f, 4f, 90f);
            return joint;
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -720f)]
    [InlineData(true, 720f)]
    public void A_motor_drives_the_bike_over_bumpy_ground_the_way_it_turns(bool useMotor, float speed)
    {
        using var host = new HeadlessHost();
        var bike = new Bike();
        // Lets the bike settle on its suspension, so that the start position is not taken while it
        // is still dropping.
        host.Advance(1f);
        float start = bike.frame.position.x;

        bike.rear.motor = new JointMotor2D(speed, 30f);
        // Set after the motor, since assigning a motor is enough to switch it on, as the braking
        // test relies on; in the other order the undriven case would be driven.
        bike.rear.useMotor = useMotor;
        host.Advance(4f);

        float moved = bike.frame.position.x - start;
        if (!useMotor) Approx.Equal(0f, moved, 0.3f);
        else Assert.True(MathF.Sign(moved) == -MathF.Sign(speed) && MathF.Abs(moved) > 5f, "moved " + moved);
        Assert.True(bike.frame.position.y > 0.5f, "the frame should ride above the ground, it is at " + bike.frame.position);
        Assert.True(MathF.Abs(bike.frame.rotation) < 45f, "the bike should stay upright, it is at " + bike.frame.rotation);
        // Within a fifth of the target: for 720 the wheel must turn between 576 and 864, with the
        // same sign.
        if (useMotor) Assert.True(MathF.Abs(bike.rear.jointSpeed - speed) < 0.2f * MathF.Abs(speed), "wheel speed " + bike.rear.jointSpeed);
    }

    [Fact]
    public void A_motor_at_zero_speed_brakes_the_bike_to_a_stop()
    {
        using var host = new HeadlessHost();
        var bike = new Bike();
        bike.rear.motor = new JointMotor2D(-720f, 30f);
        host.Advance(4f);
        Assert.True(bike.frame.velocity.x > 2f, "the bike should be rolling, at " + bike.frame.velocity);

        // A motor with target speed 0 works against any turning, so it acts as a brake; both
        // wheels get one with far more torque than the 30 used for driving.
        foreach (var wheel in new[] { bike.rear, bike.front }) wheel.motor = new JointMotor2D(0, 1000f);
        host.Advance(2f);
        // Taken after two seconds of braking; the further second then shows whether the bike
        // creeps.
        float stoppedAt = bike.frame.position.x;
        host.Advance(1f);

        Assert.True(bike.frame.velocity.magnitude < 0.2f, "still moving at " + bike.frame.velocity);
        Approx.Equal(stoppedAt, bike.frame.position.x, 0.1f);
        Approx.Equal(0f, bike.rear.jointSpeed, 5f);
    }

    [Fact]
    public void Removing_the_wheel_takes_the_joint_with_it_and_the_frame_falls_alone()
    {
        using var host = new HeadlessHost();
        var bike = new Bike();
        host.Advance(1f);

        // The joints sit on the frame, not on the wheels, so destroying a wheel must also end a
        // joint held by another object.
        EngineObject.Destroy(bike.rear.connectedBody!.gameObject);
        EngineObject.Destroy(bike.front.connectedBody!.gameObject);
        host.Advance(1.5f);

        // The frame started at 1.4. With a half height of 0.2 it can sink below 0.6 on the flat
        // ground only once no wheel carries it.
        Assert.True(bike.frame.position.y < 0.6f, "the frame should rest on the ground, it is at " + bike.frame.position);
        Assert.Equal(0f, bike.rear.jointSpeed);
        Assert.Empty(host.Errors());
    }
}

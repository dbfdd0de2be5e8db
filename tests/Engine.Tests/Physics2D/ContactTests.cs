/*
 * Checks which contact and trigger messages 2D colliders send, in what order and to which objects,
 * and how moving, ignoring or removing colliders changes them. A test builds its objects with
 * Shapes and attaches a ContactLog through Log before the contact can happen, since the log holds
 * just what arrives after it was added. The host then advances the simulation, and the test
 * compares the log's Runs, which fold repeated Stay messages into one entry, with the expected
 * sequence. Positions are checked beside the messages, so a silent pass through and a real landing
 * can be told apart.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class ContactTests
{
    [Fact]
    public void A_landing_ball_and_its_ground_both_hear_enter_stay_and_exit_with_the_other_side()
    {
        using var host = new HeadlessHost();
        var ground = Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        ground.tag = "Floor";
        var ball = Shapes.Ball("Ball", new Vector2(0, 3));
        ball.tag = "Player";
        var ballLog = ball.Log();
        var groundLog = ground.Log();

        // Long enough to land and rest, so Stay messages arrive before the ball is lifted away.
        host.Advance(2f);
        Approx.Equal(1f, ball.Pos().y, 0.05f);
        var wheel = ball.GetComponent<CircleCollider2D>()!;
        Assert.True(wheel.IsTouching(ground.GetComponent<BoxCollider2D>()!));
        // The argument is a bit mask: bit 0 is the layer the ground was left on, and nothing here
        // lies on layer 8.
        Assert.True(wheel.IsTouchingLayers(1 << 0));
        Assert.False(wheel.IsTouchingLayers(1 << 8));
        ball.transform.position = new Vector3(0, 10, 0);
        // The jump sends no Exit by itself; the simulation has to run again to find the contact
        // gone.
        host.Step(2);
        Assert.False(wheel.IsTouchingLayers());

        Assert.Equal(new[] { "CollisionEnter:Ground/Floor", "CollisionStay:Ground/Floor", "CollisionExit:Ground/Floor" }, ballLog.Runs());
        Assert.Equal(new[] { "CollisionEnter:Ball/Player", "CollisionStay:Ball/Player", "CollisionExit:Ball/Player" }, groundLog.Runs());

        var hit = ballLog.firstCollision!;
        // The collision is told from the receiver's side: collider is the other object's,
        // otherCollider the receiver's own.
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.collider);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), hit.otherCollider);
        Assert.True(hit.contactCount > 0);
        // The normal points from the ground up to the ball; the ball was falling at the moment of contact.
        Approx.Equal(new Vector2(0, 1), hit.GetContact(0).normal, 0.01f);
        Approx.Equal(0.5f, hit.GetContact(0).point.y, 0.05f);
        // Positive although the ball moves down: the value is the ground's velocity minus the
        // ball's. A fall of 2 units gives roughly 6, so 3 leaves room.
        Assert.True(hit.relativeVelocity.y > 3f, "relative velocity " + hit.relativeVelocity);
        // The ground hears of the same contact with the normal turned round.
        Approx.Equal(new Vector2(0, -1), groundLog.firstCollision!.GetContact(0).normal, 0.01f);
    }

    [Fact]
    public void A_trigger_reports_overlaps_and_lets_the_body_through()
    {
        using var host = new HeadlessHost();
        var zone = Shapes.Box("Zone", new Vector2(0, 0), new Vector2(10, 1), trigger: true);
        var ball = Shapes.Ball("Ball", new Vector2(0, 3));
        var ballLog = ball.Log();
        var zoneLog = zone.Log();

        host.Advance(2f);

        // The zone's lower side is at -0.5, so below -3 the ball has left it completely and the
        // Exit must have come.
        Assert.True(ball.Pos().y < -3f, "the ball should fall through, it is at " + ball.Pos());
        Assert.Equal(new[] { "TriggerEnter:Zone/Untagged", "TriggerStay:Zone/Untagged", "TriggerExit:Zone/Untagged" }, ballLog.Runs());
        Assert.Equal(new[] { "TriggerEnter:Ball/Untagged", "TriggerStay:Ball/Untagged", "TriggerExit:Ball/Untagged" }, zoneLog.Runs());
    }

    // Objects moved by their transforms, as the falling gems and the cars are: which pairs of bodies report a trigger.
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Kinematic, null, true)]
    [InlineData(RigidbodyType2D.Static, RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, null, true)]
    [InlineData(null, null, false)]
    [InlineData(RigidbodyType2D.Static, null, false)]
    public void Triggers_between_moved_objects_need_a_body_that_is_not_static(RigidbodyType2D? mover, RigidbodyType2D? sensor, bool reports)
    {
        using var host = new HeadlessHost();
        var moving = Shapes.Box("Mover", new Vector2(-3, 0), new Vector2(1, 1), mover);
        // A dynamic mover would fall away from its path between the placements. The pattern skips
        // the rows where the mover has no body.
        if (moving.GetComponent<Rigidbody2D>() is { } rb) rb.gravityScale = 0;
        Shapes.Box("Sensor", new Vector2(0, 0), new Vector2(1, 1), sensor, trigger: true);
        var log = moving.Log();

        // Moves from x = -3 to 3 in steps of 0.2. Unit boxes overlap while their centres are less
        // than 1 apart, so the path includes entering, several frames inside and leaving.
        for (int i = 0; i <= 30; i++)
        {
            moving.transform.position = new Vector3(-3 + i * 0.2f, 0, 0);
            host.Step();
        }

        // Without a kinematic or dynamic body on either side not even an Enter may arrive, so the
        // log has to stay empty.
        var expected = reports ? new[] { "TriggerEnter:Sensor/Untagged", "TriggerStay:Sensor/Untagged", "TriggerExit:Sensor/Untagged" } : Array.Empty<string>();
        Assert.Equal(expected, log.Runs());
    }

    // Both moved by their transforms, as a car driving up to a car that drove there before it.
    [Fact]
    public void A_trigger_moved_onto_another_moved_trigger_reports_it()
    {
        using var host = new HeadlessHost();
        // Both objects are kinematic triggers, so neither pushes the other and an overlap can show
        // only as trigger messages.
        GameObject Sensor(string name, float y)
        {
            var go = Shapes.Box(name, new Vector2(0, y), new Vector2(1, 1), RigidbodyType2D.Kinematic, trigger: true);
            go.GetComponent<Rigidbody2D>()!.gravityScale = 0;
            return go;
        }
        var parked = Sensor("Parked", -10);
        var arriving = Sensor("Arriving", 10);
        var log = arriving.Log();
        // Lets the simulation take in both triggers at their first places, so that the parked one
        // has really moved before the other arrives.
        host.Step();
        parked.transform.position = Vector3.zero;
        host.Step();

        for (int i = 0; i <= 30; i++)
        {
            // Goes from y = 5 down to -2.5, overlapping the parked box between 1 and -1, so it
            // passes right through and out the other side.
            arriving.transform.position = new Vector3(0, 5 - i * 0.25f, 0);
            host.Step();
        }

        Assert.Equal(new[] { "TriggerEnter:Parked/Untagged", "TriggerStay:Parked/Untagged", "TriggerExit:Parked/Untagged" }, log.Runs());
    }

    // The trigger's overlaps are looked for where its body is now, not where its fixture was first filed.
    [Theory]
    [InlineData("falling trigger")]
    [InlineData("moved fixed trigger")]
    public void A_trigger_that_moved_meets_what_lies_where_it_is_now(string kind)
    {
        using var host = new HeadlessHost();
        GameObject sensor;
        if (kind == "falling trigger")
        {
            // The trigger ball starts well above this floor and falls through it within the 2 s,
            // so the overlap lies far from where the ball was created.
            Shapes.Box("Floor", new Vector2(0, 0), new Vector2(10, 1));
            sensor = Shapes.Ball("Sensor", new Vector2(0, 6), trigger: true);
            sensor.Log();
            host.Advance(2f);
        }
        else
        {
            var ball = Shapes.Ball("Ball", new Vector2(20, 0));
            // Without gravity the ball waits at x = 20. Its dynamic body is what makes the pair
            // report, as the sensor has no body.
            ball.GetComponent<Rigidbody2D>()!.gravityScale = 0;
            sensor = Shapes.Box("Sensor", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
            sensor.Log();
            // The sensor stays at the origin for ten frames before it jumps, so it has been
            // simulated in its old place.
            host.Step(10);
            sensor.transform.position = new Vector3(20, 0, 0);
            host.Step(3);
        }
        // Log returns the component added earlier, with the entries gathered since, and does not
        // start a new one.
        Assert.Contains(sensor.Log().entries, e => e.StartsWith("TriggerEnter:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("pair", true)]
    [InlineData("layers", true)]
    public void Ignored_pairs_and_layers_pass_through_each_other_silently(string ignore, bool passes)
    {
        using var host = new HeadlessHost();
        var ground = Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var ball = Shapes.Ball("Ball", new Vector2(0, 3));
        ball.layer = 8;
        ground.layer = 9;
        if (ignore == "pair") Physics2D.IgnoreCollision(ball.GetComponent<CircleCollider2D>()!, ground.GetComponent<BoxCollider2D>()!);
        // The layers are given in the opposite order to the ball's 8 and the ground's 9 setup, so
        // the rule has to hold both ways round.
        if (ignore == "layers") Physics2D.IgnoreLayerCollision(9, 8);
        var log = ball.Log();

        host.Advance(2f);

        // One comparison serves both outcomes: an ignored ball is far below -3 after 2 s, a
        // stopped one rests at 1.
        Assert.Equal(passes, ball.Pos().y < -3f);
        Assert.Equal(passes, log.entries.Count == 0);
    }

    [Fact]
    public void Ignoring_a_pair_already_touching_ends_its_contact()
    {
        using var host = new HeadlessHost();
        var ground = Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        // A second surface below shows that just the one pair is ignored. Its top is at -5.5, so
        // the ball comes to rest at -5.
        Shapes.Box("Wall", new Vector2(0, -6), new Vector2(10, 1));
        var ball = Shapes.Ball("Ball", new Vector2(0, 3));
        var log = ball.Log();
        host.Advance(1.5f);

        Physics2D.IgnoreCollision(ball.GetComponent<Collider2D>()!, ground.GetComponent<Collider2D>()!);
        // Asked with the colliders swapped, as the setting belongs to the pair and not to an
        // order.
        Assert.True(Physics2D.GetIgnoreCollision(ground.GetComponent<Collider2D>()!, ball.GetComponent<Collider2D>()!));
        host.Advance(2f);

        Approx.Equal(-5f, ball.Pos().y, 0.05f);
        // The Exit has to come before the wall's Enter, and no further Ground entry may follow it.
        Assert.Equal(new[] { "CollisionEnter:Ground/Untagged", "CollisionStay:Ground/Untagged", "CollisionExit:Ground/Untagged",
            "CollisionEnter:Wall/Untagged", "CollisionStay:Wall/Untagged" }, log.Runs());
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("not simulated")]
    public void A_ground_taken_away_drops_the_ball_and_answers_no_query(string how)
    {
        using var host = new HeadlessHost();
        // The static body is there for the last case, which switches off simulated on the ground's
        // Rigidbody2D.
        var ground = Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1), RigidbodyType2D.Static);
        var ball = Shapes.Ball("Ball", new Vector2(0, 3));
        var log = ball.Log();
        host.Advance(1.5f);
        // At x = 3 the ray passes beside the ball at x = 0 and can hit only the ground. It must
        // hit now for the later miss to mean anything.
        Assert.True(Physics2D.Raycast(new Vector2(3, 5), Vector2.down));

        switch (how)
        {
            case "destroy": EngineObject.Destroy(ground); break;
            case "deactivate": ground.SetActive(false); break;
            case "disable collider": ground.GetComponent<BoxCollider2D>()!.enabled = false; break;
            default: ground.GetComponent<Rigidbody2D>()!.simulated = false; break;
        }
        host.Advance(1f);

        Assert.True(ball.Pos().y < -1f, "the ball should fall, it is at " + ball.Pos());
        // Losing the ground in any of the four ways still has to send an Exit that names it, and
        // nothing may be logged after that.
        Assert.Equal("CollisionExit:Ground/Untagged", log.Runs()[^1]);
        Assert.False(Physics2D.Raycast(new Vector2(3, 5), Vector2.down));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 0)));
    }

    [Fact]
    public void Messages_reach_the_body_object_when_the_collider_sits_on_a_child()
    {
        using var host = new HeadlessHost();
        Shapes.Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var heli = new GameObject("Heli");
        heli.transform.position = new Vector3(0, 3, 0);
        heli.AddComponent<Rigidbody2D>();
        var skid = Shapes.Box("Skid", new Vector2(0, 2.5f), new Vector2(2, 0.2f));
        // The skid is built as a fixed collider and joins the body above it only here, so
        // parenting has to attach it to the helicopter's Rigidbody2D.
        skid.transform.SetParent(heli.transform);
        var heliLog = heli.Log();
        var skidLog = skid.Log();

        host.Advance(2f);

        Assert.Same(heli.GetComponent<Rigidbody2D>(), skid.GetComponent<BoxCollider2D>()!.attachedRigidbody);
        // The ground's top at 0.5 plus half the skid's height of 0.2 gives 0.6. The parent keeps
        // its 0.5 offset above the skid, hence 1.1.
        Approx.Equal(0.6f, skid.Pos().y, 0.05f);
        Approx.Equal(1.1f, heli.Pos().y, 0.05f);
        // Both the object with the body and the child with the collider hear the same contact.
        Assert.Equal("CollisionEnter:Ground/Untagged", heliLog.Runs()[0]);
        Assert.Equal("CollisionEnter:Ground/Untagged", skidLog.Runs()[0]);
    }
}

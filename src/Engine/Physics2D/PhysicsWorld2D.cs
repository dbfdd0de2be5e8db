/*
 * Runs the one Aether world behind the 2D components, turns its contacts into enter, stay and exit
 * messages, and answers ray and overlap queries. Components register here and only raise a flag;
 * Sync later rebuilds what changed and pulls in moved transforms, and Step and the queries call it
 * before they touch the world. Step syncs, lets the bodies prepare, steps the world, lets them
 * write back, then has Collect compare this step's touching pairs with the last step's and
 * Dispatch deliver the results. All of it shares static state, which Reset replaces or empties
 * together with the world.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Engine;

internal enum ContactPhase { Enter, Stay, Exit }

/// <summary>
/// The one simulation behind the 2D components. One world unit is one simulation metre; angles are degrees outside,
/// radians inside. Transforms are read before a step (a moved transform teleports its body) and bodies write their
/// pose back after it; contacts are compared step to step to send enter, stay and exit.
/// </summary>
internal static class PhysicsWorld2D
{
    internal static AWorld world = NewWorld();
    static readonly List<Rigidbody2D> bodies = new();
    static readonly List<Collider2D> colliders = new();
    static readonly List<WheelJoint2D> joints = new();
    static Body? ground;
    /// <summary>
    /// The Transform.version last pulled into the simulation; -1 makes the next Sync pull again
    /// even if no transform has moved.
    /// </summary>
    static long syncedVersion = -1;
    static bool structureDirty;

    internal static Vector2 gravity = new(0, -9.81f);
    static readonly HashSet<PairKey> ignoredPairs = new();
    /// <summary>
    /// One 32-bit mask per layer: bit b of entry a is set while layers a and b collide.
    /// SetLayerIgnore writes both entries, so reading either one is enough.
    /// </summary>
    static readonly int[] layerCollides = NewLayerTable();

    /// <summary>
    /// Touching pairs of the last step, with every contact of the pair. The spare set stays empty
    /// between steps and the two swap roles in Collect.
    /// </summary>
    static Dictionary<PairKey, List<Contact>> solids = new(), nextSolids = new();
    static HashSet<PairKey> triggers = new(), nextTriggers = new();
    /// <summary>
    /// Filled by Collect and emptied by Dispatch within the same step. Contacts are null for
    /// triggers and for exits.
    /// </summary>
    static readonly List<(PairKey key, ContactPhase phase, bool trigger, List<Contact>? contacts)> pending = new();
    /// <summary>
    /// Emptied contact lists kept for reuse, so steady touching does not allocate a list per pair
    /// on each step.
    /// </summary>
    static readonly Stack<List<Contact>> contactLists = new();

    static AWorld NewWorld()
    {
        // The world itself has no gravity; the value games set is held in the gravity field
        // instead.
        var w = new AWorld(new AVec(0, 0));
        // Everything stays on the main thread.
        w.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        w.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        w.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        // Pairs with a sensor are refused here, so the solver never reports triggers and Collect
        // has to find them by its own overlap test. The casts rely on Collider2D.Rebuild tagging
        // each fixture with its collider.
        w.ContactManager.ContactFilter = (a, b) => !a.IsSensor && !b.IsSensor && Interacts((Collider2D)a.Tag, (Collider2D)b.Tag);
        // The filter above is asked when a contact is made, whereas this runs on each step for
        // contacts that already touch, so an ignore set in mid-contact takes effect too.
        w.ContactManager.PreSolve = (Contact c, ref Manifold old) =>
        {
            if (!Interacts((Collider2D)c.FixtureA.Tag, (Collider2D)c.FixtureB.Tag)) c.Enabled = false;
        };
        return w;
    }

    static int[] NewLayerTable()
    {
        var t = new int[32];
        // -1 has all 32 bits set, so at first every layer collides with every other.
        Array.Fill(t, -1);
        return t;
    }

    internal static void Reset()
    {
        world = NewWorld();
        bodies.Clear(); colliders.Clear(); joints.Clear();
        // The ground body belongs to the world just replaced; keeping it would tie later joints to
        // a dead world.
        ground = null;
        syncedVersion = -1;
        structureDirty = false;
        gravity = new Vector2(0, -9.81f);
        ignoredPairs.Clear();
        Array.Fill(layerCollides, -1);
        solids.Clear(); nextSolids.Clear(); triggers.Clear(); nextTriggers.Clear(); pending.Clear();
        Physics2D.queriesHitTriggers = true;
    }

    // ---------------- registration ----------------

    internal static void AddBody(Rigidbody2D rb)
    {
        if (!bodies.Contains(rb)) bodies.Add(rb);
        MarkStructure();
    }

    internal static void RemoveBody(Rigidbody2D rb)
    {
        bodies.Remove(rb);
        if (rb.body is null) return;
        foreach (var j in joints) j.DropIfUses(rb.body);
        // Removing the body below takes its fixtures with it, so the colliders only forget them
        // instead of calling Detach. Being dirty, they are rebuilt at the next Sync, on another
        // body up the hierarchy or as fixed shapes.
        foreach (var c in colliders)
            if (ReferenceEquals(c.body, rb.body)) { c.fixtures.Clear(); c.body = null; c.attached = null; c.dirty = true; }
        world.Remove(rb.body);
        rb.body = null;
        MarkStructure();
    }

    internal static void AddCollider(Collider2D c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
        // No shapes are built yet: the next Sync does it, when the transform and parent bodies are
        // in place.
        c.dirty = true;
        MarkStructure();
    }

    internal static void RemoveCollider(Collider2D c)
    {
        colliders.Remove(c);
        // Detach marks the collider dirty again, but it has already left the list, so Sync will
        // not rebuild it.
        c.Detach();
        MarkStructure();
    }

    internal static void AddJoint(WheelJoint2D j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        MarkStructure();
    }

    internal static void RemoveJoint(WheelJoint2D j)
    {
        joints.Remove(j);
        j.Drop();
    }

    /// <summary>
    /// Only raises the flag, so many changes between two looks at the world cost one rebuild pass.
    /// </summary>
    internal static void MarkStructure() => structureDirty = true;

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference, so d lies between -360 and 360 and one
        // correction is enough: from 350 to 10 gives -340, which becomes 20. A half turn keeps its
        // sign, 180 or -180.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    internal static Body Ground => ground ??= world.CreateBody(new AVec(0, 0), 0, BodyType.Static);

    // ---------------- filtering ----------------

    internal static bool Interacts(Collider2D a, Collider2D b)
    {
        int la = a.gameObject.layer, lb = b.gameObject.layer;
        // Layers outside 0 to 31 skip the table and so collide, as a shift by such a number would
        // wrap round to another layer's bit.
        if (la is >= 0 and < 32 && lb is >= 0 and < 32 && (layerCollides[la] & (1 << lb)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(new PairKey(a, b));
    }

    internal static void SetIgnore(Collider2D a, Collider2D b, bool ignore)
    {
        if (ignore) ignoredPairs.Add(new PairKey(a, b)); else ignoredPairs.Remove(new PairKey(a, b));
        // A resting pair is only looked at again once its bodies wake.
        Wake(a.body);
        Wake(b.body);
    }

    static void Wake(Body? b)
    {
        if (b is not null && b.BodyType != BodyType.Static && b.Enabled) b.Awake = true;
    }

    internal static bool IsIgnored(Collider2D a, Collider2D b) => ignoredPairs.Contains(new PairKey(a, b));

    internal static void SetLayerIgnore(int a, int b, bool ignore)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        // Both entries change to keep the table symmetric: ignoring 2 and 5 clears bit 5 of entry
        // 2 and bit 2 of entry 5.
        if (ignore) { layerCollides[a] &= ~(1 << b); layerCollides[b] &= ~(1 << a); }
        else { layerCollides[a] |= 1 << b; layerCollides[b] |= 1 << a; }
        // Any body may have a collider on these layers, so all are woken to have their resting
        // contacts looked at again.
        foreach (var rb in bodies) Wake(rb.body);
    }

    internal static bool IsLayerIgnored(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (layerCollides[a] & (1 << b)) == 0;

    /// <summary>
    /// Called when a collider is destroyed, not when it is disabled, so ignored pairs survive
    /// switching it off and on. Without it the set would keep destroyed colliders in memory.
    /// </summary>
    internal static void ForgetCollider(Collider2D c)
    {
        if (ignoredPairs.Count > 0) ignoredPairs.RemoveWhere(k => ReferenceEquals(k.a, c) || ReferenceEquals(k.b, c));
    }

    // ---------------- transforms and structure ----------------

    /// <summary>Brings the simulation up to date with components and transforms changed since the last look.</summary>
    internal static void Sync()
    {
        while (structureDirty)
        {
            // Cleared before the work, so that a change marked during a rebuild brings another
            // pass instead of being lost.
            structureDirty = false;
            foreach (var c in colliders.ToArray())
                if (c.dirty) c.Rebuild();
            foreach (var j in joints) j.EnsureCreated();
            // Rebuilt shapes leave their body's mass out of date, and masses are only applied
            // below the version check, so that check must not return early.
            syncedVersion = -1;
        }
        // When nothing has moved, a query pays only for this comparison.
        if (Transform.version == syncedVersion) return;
        foreach (var rb in bodies) rb.PullTransform();
        foreach (var c in colliders) c.PullTransform();
        // Comes last because a collider that changed scale or place rebuilds its shapes in
        // PullTransform and marks the mass again.
        foreach (var rb in bodies) rb.ApplyMassIfDirty();
        syncedVersion = Transform.version;
    }

    internal static void Step(float dt)
    {
        if (dt <= 0) return;
        Sync();
        foreach (var rb in bodies) rb.PreStep(dt);
        world.Step(dt);
        foreach (var rb in bodies) rb.PostStep();
        // Taken after the bodies have written their poses, so the next Sync does not read the
        // simulation's own results back as moves made by the game.
        syncedVersion = Transform.version;
        Collect();
        Dispatch();
    }

    // ---------------- contacts ----------------

    static void Collect()
    {
        // The sets of the step before become the spare ones; this step's contacts go into the cleared ones.
        var previous = solids;
        solids = nextSolids;
        nextSolids = previous;
        var head = world.ContactList;
        // The contact list is a ring whose head holds no contact, so the walk starts after the
        // head and ends on coming back to it.
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var a = (Collider2D)c.FixtureA.Tag;
            var b = (Collider2D)c.FixtureB.Tag;
            if (ReferenceEquals(a, b) || !Interacts(a, b)) continue;
            var key = new PairKey(a, b);
            // A collider cut into several convex pieces can have several contacts with one other
            // collider. They share a key, so the pair sends one message with all its points.
            if (!solids.TryGetValue(key, out var list))
            {
                list = contactLists.Count > 0 ? contactLists.Pop() : new List<Contact>(2);
                solids[key] = list;
            }
            list.Add(c);
        }
        foreach (var (key, list) in solids)
            pending.Add((key, previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter, false, list));
        foreach (var (key, list) in previous)
        {
            // Gone since the last step. No contacts are passed, as the old list is emptied and
            // reused just below.
            if (!solids.ContainsKey(key)) pending.Add((key, ContactPhase.Exit, false, null));
            list.Clear();
            contactLists.Push(list);
        }
        previous.Clear();

        var previousTriggers = triggers;
        triggers = nextTriggers;
        nextTriggers = previousTriggers;
        // Each trigger's shapes are tested against the world in two stages: a box query finds
        // candidates, then OnTriggerCandidate tests the exact shapes.
        foreach (var t in colliders)
        {
            if (!t.isTriggerField || t.body is null || !t.body.Enabled) continue;
            t.body.GetTransform(out AXf pose);
            foreach (var f in t.fixtures)
                for (int i = 0; i < f.ProxyCount; i++)
                {
                    // The box from the body's pose now: the fixture's kept proxy box can lag a body that was moved
                    // (a fixed trigger teleported after standing still, a falling one), and would miss what it meets.
                    f.Shape.ComputeAABB(out var box, ref pose, i);
                    // The query callback receives only the other fixture, so the trigger's fixture
                    // and child shape reach it through these fields.
                    queryFixture = f; queryChild = i;
                    world.QueryAABB(TriggerCandidate, ref box);
                }
        }
        queryFixture = null;
        foreach (var key in triggers)
            pending.Add((key, previousTriggers.Contains(key) ? ContactPhase.Stay : ContactPhase.Enter, true, null));
        foreach (var key in previousTriggers)
            if (!triggers.Contains(key)) pending.Add((key, ContactPhase.Exit, true, null));
        previousTriggers.Clear();
    }

    static Fixture? queryFixture;
    static int queryChild;
    static readonly QueryReportFixtureDelegate TriggerCandidate = OnTriggerCandidate;

    /// <summary>
    /// Returns true in every case because false would end the query and miss the remaining
    /// candidates.
    /// </summary>
    static bool OnTriggerCandidate(Fixture other)
    {
        var f = queryFixture!;
        if (ReferenceEquals(other.Body, f.Body)) return true;
        // Two fixed shapes never make a trigger event, even when they overlap.
        if (f.Body.BodyType == BodyType.Static && other.Body.BodyType == BodyType.Static) return true;
        var a = (Collider2D)f.Tag;
        var b = (Collider2D)other.Tag;
        var key = new PairKey(a, b);
        // Two overlapping triggers find each other from both sides, and a split shape finds the
        // same collider repeatedly; one entry per pair is enough.
        if (triggers.Contains(key) || !Interacts(a, b)) return true;
        f.Body.GetTransform(out AXf xa);
        other.Body.GetTransform(out AXf xb);
        // A chain has one child per segment, so each is tested until one overlaps.
        for (int j = 0; j < other.Shape.ChildCount; j++)
            if (Collision.TestOverlap(f.Shape, queryChild, other.Shape, j, ref xa, ref xb)) { triggers.Add(key); break; }
        return true;
    }

    static void Dispatch()
    {
        if (pending.Count == 0) return;
        // Only events somebody listens to are kept; their contact points are read now, before any receiver changes the world.
        var batch = new List<(Collider2D receiver, Collider2D other, ContactPhase phase, Collision2D? collision)>();
        foreach (var (key, phase, trigger, contacts) in pending)
        {
            // Each pair can reach both sides, with the roles swapped so that every receiver sees
            // the other as the collider it met.
            if (HasListener(key.a, !trigger)) batch.Add((key.a, key.b, phase, trigger ? null : MakeCollision(key.a, key.b, contacts, phase)));
            if (HasListener(key.b, !trigger)) batch.Add((key.b, key.a, phase, trigger ? null : MakeCollision(key.b, key.a, contacts, phase)));
        }
        pending.Clear();
        foreach (var (receiver, other, phase, collision) in batch)
        {
            // A null collision marks a trigger event, as solid ones get an object even on exit.
            if (collision is null) Deliver(receiver, m => m.EngineTrigger2D(phase, other), false);
            else Deliver(receiver, m => m.EngineCollision2D(phase, collision), true);
        }
    }

    static Collision2D MakeCollision(Collider2D self, Collider2D other, List<Contact>? contacts, ContactPhase phase)
    {
        // A side without a Rigidbody2D counts as standing still.
        var vSelf = self.attached?.VelocityForContacts(phase) ?? Vector2.zero;
        var vOther = other.attached?.VelocityForContacts(phase) ?? Vector2.zero;
        // A receiver falling at (0, -5) onto fixed ground gets (0, 5).
        var rel = vOther - vSelf;
        var points = new List<ContactPoint2D>(2);
        // On exit there is nothing to read, so the collision carries an empty contact array.
        if (contacts is not null)
            foreach (var c in contacts)
            {
                c.GetWorldManifold(out var n, out var pts);
                // The simulation's normal points from fixture A to B; the receiver's points from the other side to itself.
                var normal = ReferenceEquals(c.FixtureA.Tag, self) ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
                // The manifold always has room for two points; only the first PointCount are
                // filled in.
                for (int k = 0; k < c.Manifold.PointCount; k++)
                    points.Add(new ContactPoint2D(new Vector2(pts[k].X, pts[k].Y), normal, rel, other, self));
            }
        return new Collision2D(other, self, points.ToArray(), rel);
    }

    static bool HasListener(Collider2D side, bool collision)
    {
        // Messages go to the collider's own object and to its body's object; when these are the
        // same it is asked once.
        if (Listens(side.gameObject, collision)) return true;
        var rbObject = side.attached?.gameObject;
        return rbObject is not null && !ReferenceEquals(rbObject, side.gameObject) && Listens(rbObject, collision);
    }

    static bool Listens(GameObject go, bool collision)
    {
        if (go.destroyed) return false;
        // Whether the component is enabled is left to DeliverTo, since an earlier receiver may
        // still switch it on or off.
        foreach (var c in go.components)
            if (c is MonoBehaviour m && (collision ? m.flags.collision2D : m.flags.trigger2D)) return true;
        return false;
    }

    static void Deliver(Collider2D side, Action<MonoBehaviour> call, bool collision)
    {
        DeliverTo(side.gameObject, call, collision);
        var rbObject = side.attached?.gameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, side.gameObject)) DeliverTo(rbObject, call, collision);
    }

    static void DeliverTo(GameObject go, Action<MonoBehaviour> call, bool collision)
    {
        if (go.destroyed) return;
        // Works on a copy, so a handler may add or remove components while messages go out.
        foreach (var c in go.components.ToArray())
            if (c is MonoBehaviour m && (collision ? m.flags.collision2D : m.flags.trigger2D) && m.isActiveAndEnabled) call(m);
    }

    /// <summary>
    /// Answers from the pairs of the last step without a Sync, so moves made since then do not
    /// show.
    /// </summary>
    internal static bool IsTouching(Collider2D a, Collider2D b)
    {
        var key = new PairKey(a, b);
        return solids.ContainsKey(key) || triggers.Contains(key);
    }

    internal static bool IsTouchingLayers(Collider2D a, int layerMask)
    {
        foreach (var key in solids.Keys)
            if (Touches(key, a, layerMask)) return true;
        foreach (var key in triggers)
            if (Touches(key, a, layerMask)) return true;
        return false;
    }

    static bool Touches(PairKey key, Collider2D a, int layerMask)
    {
        // Null when the pair does not involve this collider at all.
        Collider2D? other = ReferenceEquals(key.a, a) ? key.b : ReferenceEquals(key.b, a) ? key.a : null;
        return other is not null && other.isActiveAndEnabled && (layerMask & (1 << other.gameObject.layer)) != 0;
    }

    // ---------------- queries ----------------

    internal static bool Accepts(Fixture f, int layerMask)
    {
        if (f.Tag is not Collider2D c || !c.isActiveAndEnabled || !f.Body.Enabled) return false;
        if (c.isTriggerField && !Physics2D.queriesHitTriggers) return false;
        int layer = c.gameObject.layer;
        return layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
    }

    internal static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        Sync();
        var dir = direction.normalized;
        if (dir == Vector2.zero || float.IsNaN(distance)) return default;
        // An endless ray is cast 100000 units; a negative distance becomes 0 and can then only hit
        // a collider that holds the origin.
        float length = float.IsPositiveInfinity(distance) ? 100000f : Math.Max(0, distance);

        // A ray that starts inside a collider hits it where it starts.
        Collider2D? inside = null;
        var o = new AVec(origin.x, origin.y);
        // The query needs a box, so a tiny one round the origin finds candidates and TestPoint
        // decides.
        var probe = new AABB(new AVec(origin.x - 0.001f, origin.y - 0.001f), new AVec(origin.x + 0.001f, origin.y + 0.001f));
        world.QueryAABB(f =>
        {
            if (Accepts(f, layerMask) && f.TestPoint(ref o)) { inside = (Collider2D)f.Tag; return false; }
            return true;
        }, ref probe);
        if (inside is not null) return new RaycastHit2D(inside, origin, -dir, 0, 0);
        if (length < 1e-6f) return default;

        Fixture? best = null;
        AVec bestPoint = default, bestNormal = default;
        // Starts above the 0 to 1 range of fractions, so the first accepted hit always replaces
        // it.
        float bestFraction = 2;
        var end = origin + dir * length;
        world.RayCast((f, point, normal, fraction) =>
        {
            // -1 tells the ray cast to pass through this fixture. Returning the fraction below
            // cuts the ray at that hit, so from then on only nearer fixtures matter.
            if (!Accepts(f, layerMask)) return -1;
            if (fraction < bestFraction) { best = f; bestPoint = point; bestNormal = normal; bestFraction = fraction; }
            return fraction;
        }, o, new AVec(end.x, end.y));
        if (best is null) return default;
        // Fractions are of the length cast: a hit at 0.25 of a 20 unit ray lies 5 units away.
        return new RaycastHit2D((Collider2D)best.Tag, new Vector2(bestPoint.X, bestPoint.Y), new Vector2(bestNormal.X, bestNormal.Y),
            bestFraction * length, float.IsPositiveInfinity(distance) ? bestFraction * length / 100000f : bestFraction);
    }

    internal static Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        Sync();
        var p = new AVec(point.x, point.y);
        var box = new AABB(new AVec(point.x - 0.001f, point.y - 0.001f), new AVec(point.x + 0.001f, point.y + 0.001f));
        Collider2D? found = null;
        world.QueryAABB(f =>
        {
            // Goes on through all candidates rather than stopping at the first, so the one with
            // the lowest z can win.
            if (Accepts(f, layerMask) && f.TestPoint(ref p)) found = Nearer(found, (Collider2D)f.Tag);
            return true;
        }, ref box);
        return found;
    }

    internal static Collider2D? OverlapShape(Shape shape, AXf xf, int layerMask)
    {
        Sync();
        // Only child 0 is used, which covers the circles and boxes Physics2D passes in; a shape
        // with more children would be tested in part.
        shape.ComputeAABB(out var box, ref xf, 0);
        Collider2D? found = null;
        world.QueryAABB(f =>
        {
            if (!Accepts(f, layerMask)) return true;
            f.Body.GetTransform(out AXf fx);
            for (int j = 0; j < f.Shape.ChildCount; j++)
                if (Collision.TestOverlap(shape, 0, f.Shape, j, ref xf, ref fx)) { found = Nearer(found, (Collider2D)f.Tag); break; }
            return true;
        }, ref box);
        return found;
    }

    // Where several colliders answer, the one nearest the viewer (lowest z) wins.
    static Collider2D Nearer(Collider2D? current, Collider2D candidate) =>
        current is null || candidate.transform.position.z < current.transform.position.z ? candidate : current;

    /// <summary>
    /// An unordered pair of colliders, the key for contacts, triggers and ignored pairs alike.
    /// </summary>
    internal readonly struct PairKey : IEquatable<PairKey>
    {
        public readonly Collider2D a, b;

        public PairKey(Collider2D x, Collider2D y)
        {
            // Sorted by id, so ids 7 and 3 give a = 3 and b = 7 whichever comes first, and both
            // orders find the same entry.
            if (x.id <= y.id) { a = x; b = y; } else { a = y; b = x; }
        }

        public bool Equals(PairKey o) => ReferenceEquals(a, o.a) && ReferenceEquals(b, o.b);
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        /// <summary>
        /// Ids are unique and fixed for a collider's lifetime, so equal pairs hash alike for as
        /// long as they sit in a set.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(a.id, b.id);
    }
}

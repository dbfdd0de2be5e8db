/*
 * Times one World.Step of Time.fixedDeltaTime per frame for two 200-body scenes and prints both in
 * one table, each judged by its median against 2 ms. Each case builds its scene in its own
 * HeadlessHost, disposed when the case returns, so the pile is gone before the movers are created.
 * HeadlessBench.Measure takes the frame as a delegate, which keeps scene building out of the
 * samples.
 */
using Engine;
using Engine.Hosts;

namespace Bench;

/// <summary>200 bodies in the 2D simulation, one physics step a frame.</summary>
static class PhysicsBench
{
    const int Bodies = 200;

    public static void Run(int frames)
    {
        var pile = PileCase(frames);
        var movers = MoversCase(frames);
        Table.Print($"Physics 2D ({frames} frames a case, one 0.02 s step each): {Bodies} bodies", new[]
        {
            new Row("200 dynamic boxes and balls piling in a bin", pile, Target: "< 2 ms", Met: r => r.Samples.Median < 2.0),
            new Row("200 kinematic triggers moved by transform", movers, Target: "< 2 ms", Met: r => r.Samples.Median < 2.0),
        });
    }

    // Bodies kept awake, so every step solves the whole pile.
    static Samples PileCase(int frames)
    {
        using var host = new HeadlessHost();
        // Sizes are centred on the position: the floor's top is at y = 0 and the side walls' inner
        // faces are at x = -11.5 and 11.5.
        Wall(new Vector2(0, -0.5f), new Vector2(24, 1));
        Wall(new Vector2(-12, 10), new Vector2(1, 22));
        Wall(new Vector2(12, 10), new Vector2(1, 22));
        var rbs = new List<Rigidbody2D>();
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            // Twenty columns by ten rows; body 25 starts at x = -4.75, y = 2.1. The spacing
            // exceeds both shapes' widths (0.8 and 0.9), so none overlap at the start.
            go.transform.position = new Vector3(-10 + (i % 20) * 1.05f, 1 + (i / 20) * 1.1f, 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.8f);
            else go.AddComponent<CircleCollider2D>().radius = 0.45f;
            var rb = go.AddComponent<Rigidbody2D>();
            rbs.Add(rb);
        }
        // Must precede the loop below, which dereferences the nullable body.
        host.Step();
        foreach (var rb in rbs) rb.body!.SleepingAllowed = false;
        var s = HeadlessBench.Measure(frames, () => World.Step(Time.fixedDeltaTime));
        // Escaped bodies would make the step cheaper, so the case throws instead of reporting that
        // time.
        int inBin = rbs.Count(rb => rb.position.y > -1 && MathF.Abs(rb.position.x) < 12);
        if (inBin != Bodies) throw new InvalidOperationException($"only {inBin} of {Bodies} bodies stayed in the bin");
        return s;
    }

    // Falling gems and cars: kinematic triggers moved by their transforms every frame, some overlapping.
    static Samples MoversCase(int frames)
    {
        using var host = new HeadlessHost();
        var movers = new List<GameObject>();
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Mover" + i);
            go.transform.position = new Vector3((i % 20) * 1.5f, (i / 20) * 1.5f, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.isTrigger = true;
            go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            movers.Add(go);
        }
        int frame = 0;
        return HeadlessBench.Measure(frames, () =>
        {
            frame++;
            // Computed from the grid cell rather than the last position, so nothing drifts. Phases
            // differ by one radian, so row neighbours' centres come as close as about 0.54.
            for (int i = 0; i < movers.Count; i++)
                movers[i].transform.position = new Vector3((i % 20) * 1.5f + MathF.Sin(frame * 0.05f + i), (i / 20) * 1.5f, 0);
            World.Step(Time.fixedDeltaTime);
        });
    }

    static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = size;
    }
}

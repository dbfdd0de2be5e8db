using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Flies the helicopter as a person with the headband does: it focuses to climb and stay up and relaxes to come
/// down, and its attention follows what it means to do only slowly and never exactly (see <see cref="Mind"/>).
/// It looks for the pads where survivors wait (to the right of the base, turning back at the map's edge), holds
/// an arrow key to fly there, lets go early enough for the helicopter to brake to a stop over the pad (judged,
/// with a person's error, from how fast the ground moves past), nudges it over the middle, waits for it to hang
/// level and then relaxes to let it down. After a landing it focuses to lift off again; on a delivery it drops a
/// kit as it hangs over a pad and watches where the kit lands. With everything done it flies home and lands on
/// the base pad. Should it drift off the pad while coming down, it focuses again and tries once more.
/// </summary>
public sealed class RuzuZozavaPlayer : HumanPacedPlayer
{
    public override string SceneName => RuzuZozavaScene.SceneName;
    public override int Headband => 1;

    public override double Attention(double seconds) => mind.At(seconds);

    /// <summary>
    /// The player's attention as the headband reads it: it moves towards the focused or the relaxed level the
    /// player chooses, taking a second or two to get there, and wanders about that level all the while.
    /// Focused is what holding F9 gives; relaxed is a person letting go on purpose.
    /// </summary>
    sealed class Mind
    {
        public const double Focused = 0.94, Relaxed = 0.45, Lag = 1.5, Spread = 0.025, RelaxedSpread = 0.06, WanderSeconds = 4;
        public bool Focus = true;
        double level = Focused, wander, last = -1;
        System.Random random = new(1);

        public void Reset(int seed)
        {
            random = new System.Random(seed);
            Focus = true;
            (level, wander, last) = (Focused, 0, -1);
        }

        public double At(double t)
        {
            // A new play's headband clock starts again from zero.
            if (t < last) (level, wander) = (Focused, 0);
            double dt = last < 0 || t < last ? 0 : t - last;
            last = t;
            double target = Focus ? Focused : Relaxed, spread = Focus ? Spread : RelaxedSpread;
            level += (target - level) * (1 - Math.Exp(-dt / Lag));
            double keep = Math.Exp(-dt / WanderSeconds);
            wander = wander * keep + spread * Math.Sqrt(1 - keep * keep) * Gaussian(random);
            return Math.Clamp(level + wander, 0, 1);
        }
    }

    readonly Mind mind = new();

    enum Phase { Climb, Transit, Brake, Nudge, Settle, Descend, Drop, Watch, Landed }

    /// <summary>The helicopter's body is about this many metres tall: the yardstick for distances on screen.</summary>
    const float BodyMetres = 3.2f;
    /// <summary>Seconds the helicopter takes to brake to a stop: its stopping distance is its speed times this.</summary>
    const float BrakeSeconds = 1.25f;

    Phase phase;
    double phaseSince, holdUntil, pressAfter, keyChanged, dropAt, letGoAt = -1, dropWhen = -1;
    int held;
    float metre, stopJudgement, lastHeliY;
    int lastSaved = -1, targetSide;
    readonly Queue<(double time, Dictionary<int, float> x, float heliY)> looks = new();
    float speed, climb;
    bool kitSeen;

    protected override void Start()
    {
        mind.Reset(Level * 31 + Random.Next(1000));
        phase = Phase.Climb;
        phaseSince = 0;
        held = 0;
        pressAfter = keyChanged = 0;
        metre = 0;
        looks.Clear();
        lastSaved = -1;
        targetSide = 1;
        speed = climb = 0;
        stopJudgement = 1;
    }

    void To(Phase next, double now)
    {
        letGoAt = dropWhen = -1;
        // Now and then it relaxes too soon, before the helicopter has come to rest over the pad.
        if (next == Phase.Settle && Slip()) next = Phase.Descend;
        phase = next;
        phaseSince = now;
    }

    /// <summary>Holds the arrow of that side (0: none). A change of side lets go of one key before pressing the other.</summary>
    void Steer(Hands hands, int side, double now)
    {
        if (side == held) return;
        keyChanged = now;
        if (held != 0)
        {
            hands.Hold(held < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, false);
            held = 0;
            pressAfter = now + 0.1;
            return;
        }
        if (now < pressAfter) return;
        hands.Hold(side < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, true);
        held = side;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var body = seen.Things.FirstOrDefault(t => !t.Ui && t.Name == "Body" && t.Shows("Helicopter"));
        if (body.Name is null) return;
        float tilt = body.Angle > 180 ? body.Angle - 360 : body.Angle;
        if (metre == 0 && MathF.Abs(tilt) < 1) metre = body.Size.y / BodyMetres;
        if (metre == 0) return;
        Judge(seen, body);

        var pads = seen.Things.Where(t => !t.Ui && t.Name == "PadLook").ToList();
        var figures = seen.Things.Where(t => !t.Ui && t.Parent.StartsWith("Survivor", StringComparison.Ordinal)).ToList();
        var waiting = pads.Where(p => p.Shows("Helipad") && figures.Any(f => MathF.Abs(f.Centre.x - p.Centre.x) < p.Size.x)).ToList();
        var home = pads.FirstOrDefault(p => p.Shows("Basepad"));
        var (saved, total) = Counter(seen);
        bool returning = total > 0 && saved >= total;
        bool delivering = seen.Things.Any(t => t.Parent == RuzuZozavaScene.KitButtonName);
        // The wrong-way notice: the map ends here, the rest lies behind.
        if (seen.Things.Any(t => t.Name == "NoticeText" && t.Parent == "WrongWayNotice")) targetSide = -1;
        // Home lies at the left end of the map.
        if (returning) targetSide = -1;
        var kits = seen.Things.Where(t => !t.Ui && t.Name == "KitLook").ToList();

        // Where to go: home once all are done, else the nearest pad where survivors wait, else on searching.
        Seen? target = returning ? (home.Name is null ? null : home) : waiting.OrderBy(p => MathF.Abs(p.Centre.x - body.Centre.x)).Cast<Seen?>().FirstOrDefault();
        float heliBottom = body.Centre.y - body.Size.y / 2;
        float groundTop = seen.Things.Where(t => !t.Ui && t.Name.StartsWith("Turf", StringComparison.Ordinal)).Select(t => t.Centre.y + t.Size.y / 2).DefaultIfEmpty(0).Max();
        // What stands below and ahead: the roofs and pads (a person keeps clear of their tops).
        float Obstacle(float fromX, float toX) => seen.Things
            .Where(t => !t.Ui && (t.Name is "BuildingLook" or "PlatformLook" or "PadLook" or "TowerLook") && t.Centre.x + t.Size.x / 2 >= Math.Min(fromX, toX) && t.Centre.x - t.Size.x / 2 <= Math.Max(fromX, toX))
            .Select(t => t.Centre.y + t.Size.y / 2).DefaultIfEmpty(float.MinValue).Max();

        double age = now - seen.Time;
        float dx = target is { } tg ? tg.Centre.x - (body.Centre.x + speed * (float)age) : 0;
        float m = metre;

        switch (phase)
        {
            case Phase.Climb:
                {
                    mind.Focus = true;
                    Steer(hands, 0, now);
                    int side = target is null ? targetSide : Math.Sign(dx);
                    float clear = Obstacle(body.Centre.x - side * 4 * m, body.Centre.x + side * 40 * m);
                    // Well above what lies ahead, and no longer climbing fast (or high already): on its way.
                    if (heliBottom > clear + 2.5f * m && (climb < 0.5f * m || heliBottom > groundTop + 14 * m))
                    {
                        stopJudgement = (float)(1 + 0.12 * Gaussian(Random));
                        To(target is not null && MathF.Abs(dx) < 6 * m ? Phase.Brake : Phase.Transit, now);
                    }
                    break;
                }
            case Phase.Transit:
                {
                    mind.Focus = true;
                    int side = target is null ? targetSide : Math.Sign(dx);
                    float clear = Obstacle(body.Centre.x, body.Centre.x + side * 12 * m);
                    if (heliBottom < clear + 1.0f * m)
                    {
                        // Too low for what is ahead: stop and climb first.
                        Steer(hands, 0, now);
                        To(Phase.Climb, now);
                        break;
                    }
                    if (target is not null)
                    {
                        // Let go when the stopping distance (as the player judges it) reaches the pad.
                        // Now and then the key is let go late.
                        float stop = speed * BrakeSeconds * stopJudgement;
                        if (side * (dx - stop) < 0.5f * m && letGoAt < 0) letGoAt = now + (Slip() ? 0.3 + 0.3 * Random.NextDouble() : 0);
                        if (letGoAt >= 0 && now >= letGoAt)
                        {
                            Steer(hands, 0, now);
                            To(Phase.Brake, now);
                            break;
                        }
                    }
                    Steer(hands, side, now);
                    break;
                }
            case Phase.Brake:
                {
                    mind.Focus = true;
                    Steer(hands, 0, now);
                    if (target is null)
                    {
                        To(Phase.Climb, now);
                        break;
                    }
                    // What letting go did shows only a moment later.
                    if (seen.Time < keyChanged + 0.1) break;
                    // Slow enough to judge where it will come to rest: over the pad, or (nearly stopped) a push more.
                    float coast = Rest(dx);
                    if (MathF.Abs(speed) < 1.5f * m && MathF.Abs(coast) < 1.0f * m) To(delivering && !returning ? Phase.Drop : Phase.Settle, now);
                    else if (MathF.Abs(speed) < 0.5f * m) To(MathF.Abs(coast) > 6 * m ? Phase.Transit : Phase.Nudge, now);
                    break;
                }
            case Phase.Nudge:
                mind.Focus = true;
                if (target is null)
                {
                    To(Phase.Climb, now);
                    break;
                }
                if (held == 0)
                {
                    // A short push towards the pad, longer the farther it is: pushed for t seconds the helicopter goes
                    // about 1.25 t² + 3.1 t metres before it has braked again (and a key takes a frame to act).
                    float rest = Rest(dx);
                    double d = MathF.Abs(rest) / m, push = (-3.1 + Math.Sqrt(9.61 + 5 * d)) / 2.5 - 0.05;
                    holdUntil = now + Math.Clamp(push * (1 + 0.15 * Gaussian(Random)), 0.08, 0.85);
                    Steer(hands, Math.Sign(rest), now);
                }
                else if (now >= holdUntil)
                {
                    Steer(hands, 0, now);
                    To(Phase.Brake, now);
                }
                break;
            case Phase.Settle:
                mind.Focus = true;
                Steer(hands, 0, now);
                if (target is null)
                {
                    To(Phase.Climb, now);
                    break;
                }
                if (seen.Time < keyChanged + 0.1) break;
                if (MathF.Abs(Rest(dx)) > 1.3f * m)
                {
                    To(Phase.Brake, now);
                    break;
                }
                // It hangs level and comes to rest over the middle of the pad: let it down.
                if (MathF.Abs(tilt) < 2 && MathF.Abs(speed) < 0.6f * m && now - phaseSince > 0.3)
                    To(Phase.Descend, now);
                break;
            case Phase.Descend:
                Steer(hands, 0, now);
                mind.Focus = false;
                if (MathF.Abs(climb) < 0.05f * m && now - phaseSince > 1.5 && target is { } pad && heliBottom < pad.Centre.y + pad.Size.y && MathF.Abs(lastHeliY - body.Centre.y) < 0.5f)
                {
                    To(Phase.Landed, now);
                    break;
                }
                // Drifted off the pad while coming down: up again, and once more.
                if (target is null || MathF.Abs(dx) > 1.8f * m)
                {
                    mind.Focus = true;
                    To(Phase.Climb, now);
                }
                break;
            case Phase.Landed:
                // On the pad: the survivors come aboard; then up for the next one.
                Steer(hands, 0, now);
                if (now - phaseSince > 0.8)
                {
                    mind.Focus = true;
                    To(Phase.Climb, now);
                }
                break;
            case Phase.Drop:
                mind.Focus = true;
                Steer(hands, 0, now);
                if (target is null)
                {
                    To(Phase.Climb, now);
                    break;
                }
                if (dropWhen < 0 && MathF.Abs(Rest(dx)) > 1.3f * m)
                {
                    To(Phase.Brake, now);
                    break;
                }
                // The kit falls straight down from where the helicopter is: dropped when it is over the pad's
                // middle (now and then a moment late).
                if (dropWhen < 0 && MathF.Abs(dx) >= 1.2f * m)
                {
                    if (MathF.Abs(speed) < 0.3f * m) To(Phase.Nudge, now);
                    break;
                }
                if (dropWhen < 0) dropWhen = now + (Slip() ? 0.4 : 0);
                if (now >= dropWhen)
                {
                    hands.Press(KeyCode.Space);
                    dropAt = now;
                    lastSaved = saved;
                    kitSeen = false;
                    To(Phase.Watch, now);
                }
                break;
            case Phase.Watch:
                // The kit falls and lands; the survivors take it a moment later. Then on, or another kit.
                mind.Focus = true;
                Steer(hands, 0, now);
                if (kits.Count > 0) kitSeen = true;
                if (saved > lastSaved || (kitSeen && kits.Count == 0) || now - dropAt > 15)
                    To(Phase.Climb, now);
                break;
        }
        lastHeliY = body.Centre.y;
    }

    /// <summary>How far the pad will be from where the helicopter comes to rest, as the player judges its braking.</summary>
    float Rest(float dx) => dx - speed * BrakeSeconds * stopJudgement;

    /// <summary>
    /// How fast the helicopter moves, from how far the ground and what stands on it have slid past over the last
    /// quarter of a second or so (an eye does not judge speed from one frame to the next).
    /// </summary>
    void Judge(Sight seen, Seen body)
    {
        var ground = seen.Things.Where(t => !t.Ui && (t.Name.StartsWith("Turf", StringComparison.Ordinal) || t.Name is "PadLook" or "BuildingLook" or "PlatformLook"))
            .ToDictionary(t => t.Id, t => t.Centre.x);
        looks.Enqueue((seen.Time, ground, body.Centre.y));
        while (looks.Count > 1 && seen.Time - looks.Peek().time > 0.25) looks.Dequeue();
        var (time, before, heliY) = looks.Peek();
        if (seen.Time - time < 0.1) return;
        var shifts = ground.Where(g => before.ContainsKey(g.Key)).Select(g => g.Value - before[g.Key]).ToList();
        float span = (float)(seen.Time - time);
        if (shifts.Count > 0) speed = -shifts.Average() / span;
        climb = (body.Centre.y - heliY) / span;
    }

    static (int saved, int total) Counter(Sight seen)
    {
        var text = seen.Named("MissionCounter").Select(t => t.Text).FirstOrDefault() ?? "";
        var parts = text.Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) ? (a, b) : (0, 0);
    }

    static double Gaussian(System.Random random) => Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}

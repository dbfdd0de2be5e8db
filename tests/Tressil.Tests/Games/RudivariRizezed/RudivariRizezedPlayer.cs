using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Runs the junction as a person watching the roads: it notes how long each car and walker it sees has stood
/// still, gives the junction's green to the road whose cars have stood longest (holding a green a little), lets
/// the walkers at a crossing go once no car is on it, and hands the crossing back once it is empty or cars held
/// there have waited a while. It taps the lights where they are drawn, and now and then looks away for a moment.
/// </summary>
public sealed class RudivariRizezedPlayer : HumanPacedPlayer
{
    public override string SceneName => BrainTrainingActivity_RudivariRizezed.SceneName;


    const double MinHold = 1.5, StillPixels = 2;

    /// <summary>Where each thing was last seen and since when it has stood there.</summary>
    readonly Dictionary<int, (Vector2 at, double still)> tracked = new();
    readonly Dictionary<string, double> tappedAt = new();
    double lookAwayUntil;

    protected override void Start()
    {
        tracked.Clear();
        tappedAt.Clear();
        lookAwayUntil = 0;
    }

    double StillFor(Seen s, double time)
    {
        if (tracked.TryGetValue(s.Id, out var t) && (t.at - s.Centre).magnitude < StillPixels)
        {
            tracked[s.Id] = (s.Centre, t.still);
            return time - t.still;
        }
        tracked[s.Id] = (s.Centre, time);
        return 0;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var cars = seen.Named("CarSprite").Select(c => (c, still: StillFor(c, seen.Time))).ToList();
        var walkers = seen.Named("PedestrianSprite").Select(p => (p, still: StillFor(p, seen.Time))).ToList();
        if (hands.Busy || now < lookAwayUntil) return;
        if (Slip())
        {
            lookAwayUntil = now + 1;
            return;
        }

        bool Recent(string key) => tappedAt.TryGetValue(key, out var at) && now - at < MinHold;
        void Tap(string key, Seen light)
        {
            hands.Tap(light.Centre);
            tappedAt[key] = now;
        }

        // The junction: green to the road whose stopped cars have waited longest.
        var vertical = seen.Named("LightVertical").FirstOrDefault();
        if (vertical.Name is not null && !Recent("junction"))
        {
            bool verticalGreen = vertical.Shows("Green");
            double Longest(bool upright) => cars.Where(c => (c.c.Size.y > c.c.Size.x) == upright && c.still > 0.3).Select(c => c.still).DefaultIfEmpty(0).Max();
            double v = Longest(true), h = Longest(false);
            if (verticalGreen ? h > v + 0.5 : v > h + 0.5)
            {
                Tap("junction", vertical);
                return;
            }
        }

        // The crossings: walkers across when no car is on the stripes, cars again once the stripes are empty.
        var crossings = seen.Named("RoadCrossing").ToList();
        foreach (var head in seen.Things.Where(t => t.Name == "Head" && t.Parent == "PedestrianLight"))
        {
            string key = "crossing" + (int)(head.Centre.x / 100);
            if (Recent(key)) continue;
            var stripes = seen.Things.Where(t => t.Shows("RoadCrossing")).OrderBy(t => (t.Centre - head.Centre).magnitude).FirstOrDefault();
            if (stripes.Name is null) continue;
            // The stripes are drawn across the middle of their tile; walkers wait on the pavement beside them.
            bool On(Seen s) => MathF.Abs(s.Centre.x - stripes.Centre.x) < stripes.Size.x * 0.3f && MathF.Abs(s.Centre.y - stripes.Centre.y) < stripes.Size.y * 0.3f;
            bool Near(Seen s) => MathF.Abs(s.Centre.x - stripes.Centre.x) < stripes.Size.x && MathF.Abs(s.Centre.y - stripes.Centre.y) < stripes.Size.y;
            bool walkersGo = head.Shows("Green");
            var waiting = walkers.Where(w => Near(w.p) && !On(w.p) && w.still > 0.8).ToList();
            bool carOn = cars.Any(c => On(c.c));
            if (!walkersGo)
            {
                if (waiting.Count > 0 && !carOn) Tap(key, head);
            }
            else
            {
                bool walking = walkers.Any(w => On(w.p));
                bool carsHeld = cars.Any(c => Near(c.c) && c.still > 2);
                if (!walking && (waiting.Count == 0 || carsHeld)) Tap(key, head);
            }
            if (hands.Busy) return;
        }
    }
}

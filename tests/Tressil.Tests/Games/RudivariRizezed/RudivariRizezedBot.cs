using Tressil.RudivariRizezedHelper;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the junction like a careful player: gives the green to the direction whose stopped cars have waited
/// longest (holding each green a little), lets waiting pedestrians walk and hands the crossing back to the cars
/// once it is empty. It taps the lights where they are drawn.
/// </summary>
public sealed class RudivariRizezedBot : IActivityBot
{
    public string SceneName => BrainTrainingActivity_RudivariRizezed.SceneName;

    const double Step = 0.2, Frame = 0.05, MinHold = 1.5;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_RudivariRizezed>();
        var setup = game.roadManager!;
        var held = new Dictionary<Traffic, double>();
        double t = 0;
        while (!run.Ended && t < 900)
        {
            foreach (var junction in setup.currentJunctions)
                if (junction.trafficLight is { } light && Since(held, light, t) > MinHold && JunctionWantsSwitch(setup, light))
                    Tap(run, light, held, t);
            foreach (var lane in setup.currentPedestrianLanes)
                if (lane.pedestrianLight is { } light && Since(held, light, t) > MinHold && CrossingWantsSwitch(setup, lane, light))
                    Tap(run, light, held, t);
            if (run.Ended) break;
            run.Run(Step, Frame);
            t += Step;
        }
        Assert.True(run.Ended, "Rudivari Rizezed never ended.");
    }

    static double Since(Dictionary<Traffic, double> held, Traffic light, double t) => held.TryGetValue(light, out var at) ? t - at : double.MaxValue;

    static void Tap(BotKit run, Traffic light, Dictionary<Traffic, double> held, double t)
    {
        var head = light.look!.transform.position;
        var cam = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_RudivariRizezed>().roadManager!.gameCamera!;
        bool before = light.toggle;
        run.Host.ClickAt(cam.WorldToScreenPoint(head));
        Assert.True(run.Ended || light.toggle != before, "A tap on the light did not switch it.");
        held[light] = t;
    }

    static IEnumerable<Car> StoppedCars(RoadSetup setup, Road.CZCR_Orientation orientation) =>
        setup.currentRoads.Where(r => r.RoadOrientation == orientation).SelectMany(r => r.AllCars())
            .Where(c => c.gameObject.activeSelf && c.isObstructed);

    static float Pressure(IEnumerable<Car> cars) => cars.Select(c => c.currentWaitingTime + 0.5f).DefaultIfEmpty(0).Max();

    /// <summary>The red direction's longest wait beats the green one's.</summary>
    static bool JunctionWantsSwitch(RoadSetup setup, Traffic light)
    {
        float vertical = Pressure(StoppedCars(setup, Road.CZCR_Orientation.Vertical));
        float horizontal = Pressure(StoppedCars(setup, Road.CZCR_Orientation.Horizontal));
        // toggle false: the vertical road has the green.
        return light.toggle ? vertical > horizontal + 0.5f : horizontal > vertical + 0.5f;
    }

    static bool CrossingWantsSwitch(RoadSetup setup, PedestrianLane lane, Traffic light)
    {
        var waiting = lane.spawnPool.Where(p => p.gameObject.activeSelf && !p.isCrossing).ToList();
        if (light.toggle) return waiting.Any(p => p.currentWaitingTime > 1f) && lane.carsInsidePedLane == 0;
        // Walking now: back to the cars once nobody waits or crosses, or when the cars held there grow impatient.
        bool empty = lane.pedestrianCrossingCount == 0;
        var held = setup.currentRoads.SelectMany(r => r.AllCars()).Where(c => c.gameObject.activeSelf && c.isObstructed && c.waitingRate > 1);
        return empty && (waiting.Count == 0 || held.Any(c => c.currentWaitingTime > c.waitingTime * 0.4f));
    }
}

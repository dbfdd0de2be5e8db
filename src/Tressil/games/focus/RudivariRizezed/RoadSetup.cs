/*
 * Holds the built layouts and turns level parameters into settings for one of them.
 * InitializeRoadParameters collects the roads, crossings and junctions below the chosen layout,
 * writes the level's rates and speeds into them and activates the roads and crossings. Cars still
 * wait for startRoad, which is not set here. Reset puts the collected parts back and hides the
 * layouts and guides.
 */
using Engine;

namespace Tressil.RudivariRizezedHelper;

/// <summary>The road layouts of the scene and their guides; sets up the active layout's roads, crossings and junctions from the level.</summary>
public class RoadSetup : MonoBehaviour
{
    public GameObject[] RoadLayouts = Array.Empty<GameObject>();
    public GameObject[] RoadLayoutUI = Array.Empty<GameObject>();
    public List<Road> currentRoads = new();
    public List<PedestrianLane> currentPedestrianLanes = new();
    public List<JunctionCollider> currentJunctions = new();
    /// <summary>Cars and lights work only while this is true.</summary>
    public bool startRoad;
    public bool initialized;
    public Camera? gameCamera;
    public BrainTrainingActivity_RudivariRizezed? game;

    public void InitializeRoadParameters(int roadIndex)
    {
        // A bad index or a missing game leaves the previous lists and the initialized flag
        // untouched.
        if (roadIndex < 0 || roadIndex >= RoadLayouts.Length || game is null) return;
        var layout = RoadLayouts[roadIndex];
        var p = game.levelParameters;
        // Passing true also finds inactive children, which matters because the scene leaves its
        // layouts switched off.
        currentRoads = layout.GetComponentsInChildren<Road>(true).ToList();
        currentPedestrianLanes = layout.GetComponentsInChildren<PedestrianLane>(true).ToList();
        currentJunctions = layout.GetComponentsInChildren<JunctionCollider>(true).ToList();
        foreach (var road in currentRoads)
        {
            road.RateOfSpawn = new[] { p.minCarSpawnRate, p.maxCarSpawnRate };
            (road.minCarSpeedLimit, road.maxCarSpeedLimit) = road.isSpeedControllable ? (p.minCarSpeed, p.maxCarSpeed) : (p.minAICarSpeed, p.maxAICarSpeed);
            // Comes after the speed limits are written, because InitRoad copies the minimum into
            // the current speed, the slider and the cars.
            road.InitRoad(game, this);
            road.gameObject.SetActive(true);
        }
        foreach (var lane in currentPedestrianLanes)
        {
            lane.Init(game, this);
            lane.minMaxSpawnRate = new[] { p.minPedSpawnRate, p.maxPedSpawnRate };
            lane.minMaxPedestrianSpeed = new[] { p.minPedSpeed, p.maxPedSpeed };
            // The first pedestrian comes one interval after the layout starts, on the game clock.
            lane.nextSpawnTime = Time.time + p.maxPedSpawnRate;
            lane.gameObject.SetActive(true);
        }
        initialized = true;
    }

    public void Reset()
    {
        // Before the first initialization there are no collected parts to reset, but the layouts
        // and guides are hidden either way.
        if (initialized)
        {
            foreach (var road in currentRoads) road.Reset();
            foreach (var lane in currentPedestrianLanes) lane.Reset();
            foreach (var junction in currentJunctions) junction.Reset();
        }
        foreach (var layout in RoadLayouts) layout.SetActive(false);
        foreach (var guide in RoadLayoutUI) guide.SetActive(false);
    }
}

/*
 * Keeps one list of cars per lane and reuses them instead of making new ones for each trip.
 * InitRoad must run first: it stores the game and the setup, tops the lists up from the shared car
 * pool and parks each car, inactive, at its lane's start. Update then waits for play state, the
 * setup's startRoad flag and enough crossed cars, and calls SpawnNext for each lane whose time has
 * come. SpawnNext activates one idle car and draws the next time. The slider feeds
 * UpdateSpeedLimitSlider, which changes the speed of driving and idle cars alike.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.RudivariRizezedHelper;

/// <summary>One road of a layout with one or two lanes: owns the lanes' cars and sends them out at the level's intervals.</summary>
public class Road : MonoBehaviour
{
    public enum CZCR_Direction { BottomToTop = 0, TopToBottom = 1 }
    public enum CZCR_Orientation { Vertical = 0, Horizontal = 1 }

    public const float SpawnCheckLength = 1f;

    public bool isSpeedControllable;
    public CZCR_Direction[] RoadLaneDirection = { CZCR_Direction.BottomToTop };
    public CZCR_Orientation RoadOrientation;
    /// <summary>Points 0 and 1 are the ends of the first lane, 2 and 3 of the second.</summary>
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public List<Car> SpawnPool = new(), SpawnPool_2 = new();
    public int numberOfSpawns = 6;
    public float[] RateOfSpawn = { 3, 5 };
    public float[] nextSpawnTime = { 0 };
    public int[] currentSpawnIndex = { 0 };
    public float currentSpeedLimit, minCarSpeedLimit = 40, maxCarSpeedLimit = 60;
    public bool canSpawn;
    public int enabledCarCount;
    /// <summary>Crossed cars needed before this road spawns.</summary>
    public int carsCountStart;
    public Slider? speedSlider;
    public Text? speedSliderText;

    BrainTrainingActivity_RudivariRizezed? game;
    RoadSetup? setup;

    /// <summary>
    /// Sizes the per-lane arrays and bounds the loops, so a third direction entry would be ignored.
    /// </summary>
    int Lanes => Math.Clamp(RoadLaneDirection.Length, 1, 2);

    public IEnumerable<Car> AllCars() => SpawnPool.Concat(SpawnPool_2);

    public void InitRoad(BrainTrainingActivity_RudivariRizezed activity, RoadSetup layoutHolder)
    {
        game = activity;
        setup = layoutHolder;
        canSpawn = false;
        // Zero start times make each lane due on the first frame that may spawn, because Time.time
        // is then already past them.
        nextSpawnTime = new float[Lanes];
        currentSpawnIndex = new int[Lanes];
        currentSpeedLimit = minCarSpeedLimit;
        if (speedSlider is not null)
        {
            speedSliderText ??= speedSlider.transform.childCount > 0 ? speedSlider.transform.GetChild(0).GetComponentInChildren<Text>(true) : null;
            speedSlider.minValue = minCarSpeedLimit;
            speedSlider.maxValue = maxCarSpeedLimit;
            // Set without notifying, so the slider's listener does not run during setup; ShowSpeed
            // writes the label instead.
            speedSlider.SetValueWithoutNotify(minCarSpeedLimit);
            ShowSpeed();
        }
        Fill(SpawnPool, 0);
        if (Lanes > 1) Fill(SpawnPool_2, 1);
    }

    void Fill(List<Car> pool, int lane)
    {
        var pools = ObjectPoolHandler.Of(this);
        // Only tops the list up. Cars kept from an earlier InitRoad are used again, and the loop
        // below prepares them afresh for the new level.
        while (pool.Count < numberOfSpawns)
        {
            var go = pools?.Spawn(BrainTrainingActivity_RudivariRizezed.CarPool, transform, true, game?.random);
            if (go?.GetComponent<Car>() is not { } car) return;
            pool.Add(car);
        }
        foreach (var car in pool) PrepareCar(car, lane);
    }

    void PrepareCar(Car car, int lane)
    {
        var dir = RoadLaneDirection[lane];
        // An upward lane runs from end 0 to end 1, a downward lane the other way: lane 1 going
        // down starts at point 3 and heads for point 2.
        var from = SpawnPoint(lane, dir == CZCR_Direction.BottomToTop ? 0 : 1);
        var to = SpawnPoint(lane, dir == CZCR_Direction.BottomToTop ? 1 : 0);
        car.parentRoad = this;
        car.game = game;
        car.setup = setup;
        car.spawnPoint = from?.localPosition ?? Vector3.zero;
        car.moveTarget = to;
        car.transform.localPosition = car.spawnPoint;
        car.SetDirection(dir);
        // Speed limit to world speed: 40 gives 2, 60 gives 3. SpawnNext and UpdateSpeedLimit use
        // the same divisor and must stay in step with this.
        car.moveSpeed = currentSpeedLimit / 20f;
        car.gameObject.SetActive(false);
        car.transform.localScale = Vector3.one;
        car.transform.localRotation = Quaternion.identity;
        car.SetWaitingBar(RoadOrientation);
        car.waitingTime = game?.levelParameters.carPatience ?? car.waitingTime;
    }

    Transform? SpawnPoint(int lane, int end)
    {
        int i = lane * 2 + end;
        return i < SpawnPoints.Length ? SpawnPoints[i] : null;
    }

    protected override void Update()
    {
        if (game is null || setup is null || !game.IsPlayState() || !setup.startRoad) return;
        // Latches: once enough cars have crossed, the road keeps spawning until InitRoad clears
        // the flag.
        if (game.carsCounter >= carsCountStart) canSpawn = true;
        if (!canSpawn) return;
        for (int lane = 0; lane < Lanes; lane++)
            if (Time.time >= nextSpawnTime[lane]) SpawnNext(lane);
    }

    /// <summary>
    /// Sends out the lane's next idle car when its spawn point is clear. Cars still driving are passed over, and
    /// both lanes look ahead of their spawn point, so no car is pulled back or dropped onto another.
    /// </summary>
    public void SpawnNext(int lane)
    {
        var pool = lane == 0 ? SpawnPool : SpawnPool_2;
        var rnd = game?.random ?? new System.Random();
        Car? car = null;
        int index = currentSpawnIndex[lane];
        // Takes turns, starting after the last index used. With seven cars and index 0 the first
        // tried is car 1, and car 0 comes last; one full round without an idle car leaves car
        // null.
        for (int i = 0; i < pool.Count && car is null; i++)
        {
            index = (index + 1) % pool.Count;
            if (!pool[index].gameObject.activeSelf) car = pool[index];
        }
        // Stored even when the spawn point turns out blocked, so the next attempt begins with the
        // following car.
        currentSpawnIndex[lane] = index;
        if (car is not null)
        {
            if (SpawnBlocked(lane) is { } hit)
            {
                if (hit.GetComponentInParent<Car>() is not null) Debug.Log("Road is full");
            }
            else
            {
                car.transform.localPosition = car.spawnPoint;
                car.moveSpeed = currentSpeedLimit / 20f;
                car.gameObject.SetActive(true);
                enabledCarCount++;
                if (game is not null) game.totalCarSpawned++;
            }
        }
        else Debug.Log("Road is full");
        // Drawn whether or not a car went out, so a blocked lane waits a whole interval before it
        // tries again. Lane 0 is also scaled by the game's phasing: a drawn 4 with factor 0.5
        // gives 2 seconds. The second lane keeps factor 1.
        float r2 = Uniform(rnd, RateOfSpawn[0], RateOfSpawn[1]);
        float r1 = lane == 0 && game is not null ? Uniform(rnd, game.currentPhasingMin, game.currentPhasingMax) : 1f;
        nextSpawnTime[lane] = Time.time + r1 * r2;
    }

    /// <summary>The collider within one unit ahead of the lane's spawn point, if any.</summary>
    public Collider2D? SpawnBlocked(int lane)
    {
        var dir = RoadLaneDirection[lane];
        var from = SpawnPoint(lane, dir == CZCR_Direction.BottomToTop ? 0 : 1);
        if (from is null) return null;
        // The ray turns with the road: for a road rotated by -90 degrees, local up points to world
        // right.
        Vector3 up = transform.TransformDirection(new Vector3(0, 1, 0));
        Vector2 ahead = dir == CZCR_Direction.BottomToTop ? up : -up;
        return Physics2D.Raycast(from.position, ahead, SpawnCheckLength).collider;
    }

    static float Uniform(System.Random rnd, float a, float b) => a + (float)rnd.NextDouble() * (b - a);

    public void UpdateSpeedLimitSlider(float value)
    {
        currentSpeedLimit = value;
        ShowSpeed();
        UpdateSpeedLimit();
    }

    void ShowSpeed()
    {
        if (speedSliderText is not null)
            speedSliderText.text = ShellUI.Localize("Speed_KmPerHour").Replace("@", ((int)currentSpeedLimit).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void UpdateSpeedLimit()
    {
        foreach (var car in AllCars()) car.moveSpeed = currentSpeedLimit / 20f;
    }

    public void Reset()
    {
        // Spawn times and canSpawn are left alone here; InitRoad renews them.
        foreach (var car in AllCars()) car.RestCar();
        for (int i = 0; i < currentSpawnIndex.Length; i++) currentSpawnIndex[i] = 0;
    }
}

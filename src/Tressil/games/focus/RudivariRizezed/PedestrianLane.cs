/*
 * Schedules the pedestrians of one crossing and keeps the counts that they and the cars' sensors
 * read. Init must run first, since Update does nothing without game and roadSetup; it fills
 * spawnPool and sets the first appearance time. Update then walks through the pool in turn,
 * activating one pedestrian at a time and sending it to wait or to cross. Pedestrians come back
 * through GetNewPosition, which hides them and prepares their next side, while the trigger methods
 * track the cars inside.
 */
using Engine;

namespace Tressil.RudivariRizezedHelper;

/// <summary>
/// One pedestrian crossing: its pooled pedestrians appear at random spots on either side at random intervals,
/// it counts the cars standing in it, and it carries the crossing's light (walk while its toggle is false).
/// Its local x runs across the road.
/// </summary>
public class PedestrianLane : MonoBehaviour
{
    public enum Orientation { Horizontal = 0, Vertical = 1 }

    public const int MaxActive = 10;

    public BrainTrainingActivity_RudivariRizezed? game;
    public RoadSetup? roadSetup;
    public int pedestriansToSpawn = 6;
    public float spawnTime;
    public float nextSpawnTime;
    public Transform[] rightSpawnBounds = Array.Empty<Transform>(), leftSpawnBounds = Array.Empty<Transform>();
    /// <summary>Entry 0: where a pedestrian from the right walks to; entry 1: where one from the left walks to.</summary>
    public Transform[] leftRightDestination = Array.Empty<Transform>();
    public List<Pedestrian> spawnPool = new();
    public int currentSpawnIndex;
    public float[] minMaxSpawnRate = { 5, 8 };
    public bool canSpawn;
    public float[] minMaxPedestrianSpeed = { 30, 50 };
    public int pedestrianCrossingCount;
    public int enabledPedCount;
    public Traffic? pedestrianLight;
    public int carsInsidePedLane;
    public int pedestrianCountStart;
    public Orientation pedOrientation;

    System.Random Rnd => game?.random ?? new System.Random();

    /// <summary>
    /// Linear pick from a low and high pair: 5 and 8 with a draw of 0.5 give 6.5.
    /// </summary>
    float Between(float[] range) => range[0] + (float)Rnd.NextDouble() * (range[1] - range[0]);

    public void Init(BrainTrainingActivity_RudivariRizezed activity, RoadSetup setup)
    {
        game = activity;
        roadSetup = setup;
        var pools = ObjectPoolHandler.Of(this);
        // Only the shortfall is spawned, so a repeated Init reuses the pedestrians already held.
        // The loop gives up when the pool yields no pedestrian, which leaves a shorter list and
        // avoids looping forever.
        while (spawnPool.Count < pedestriansToSpawn)
        {
            var go = pools?.Spawn(BrainTrainingActivity_RudivariRizezed.PedestrianPool, transform, true, activity.random);
            if (go?.GetComponent<Pedestrian>() is not { } p) break;
            go.SetActive(false);
            go.transform.localRotation = Quaternion.identity;
            spawnPool.Add(p);
        }
        foreach (var p in spawnPool)
        {
            p.transform.localScale = Vector3.one;
            PlaceOnASide(p);
            p.walkSpeed = Between(minMaxPedestrianSpeed);
            p.pedestrianLane = this;
            p.game = activity;
            // Repeated after PlaceOnASide because pedestrianLane is set only now; on a first Init
            // the earlier call had to go by the orientation instead of the lane's actual angle.
            p.SetOrientation(pedOrientation);
            p.waitingTime = activity.levelParameters.pedPatience;
        }
        spawnTime = Between(minMaxSpawnRate);
        canSpawn = false;
        // The first appearance waits the longest interval, 8 s with the default rates.
        nextSpawnTime = Time.time + minMaxSpawnRate[1];
    }

    /// <summary>A random spot on a random side, facing across, with the far side as its goal.</summary>
    void PlaceOnASide(Pedestrian p)
    {
        bool right = Rnd.NextDouble() < 0.5;
        var spots = right ? rightSpawnBounds : leftSpawnBounds;
        if (spots.Length > 0)
        {
            var at = spots[Rnd.Next(spots.Length)].localPosition;
            p.transform.localPosition = new Vector3(at.x, at.y, 0);
        }
        // From the left the figure is mirrored. This must come before SetOrientation, which reads
        // the sign of this scale to turn the overlay back.
        p.transform.localScale = new Vector3(right ? 1 : -1, 1, 1);
        int dest = right ? 0 : 1;
        if (dest < leftRightDestination.Length)
        {
            var d = leftRightDestination[dest].localPosition;
            p.finalPos = new Vector3(d.x, d.y, 0);
        }
        p.SetOrientation(pedOrientation);
    }

    /// <summary>Puts a pedestrian away for its next appearance: inactive, at a new spot, facing its new way across.</summary>
    public void GetNewPosition(Pedestrian p)
    {
        p.gameObject.SetActive(false);
        PlaceOnASide(p);
    }

    protected override void Update()
    {
        if (game is null || roadSetup is null || !game.IsPlayState() || !roadSetup.startRoad) return;
        // Spawning opens once enough pedestrians have crossed in the game, and stays open until
        // the next Init.
        if (game.pedestrianCounter >= pedestrianCountStart) canSpawn = true;
        if (!canSpawn || enabledPedCount >= MaxActive || spawnPool.Count == 0) return;
        if (Time.time <= nextSpawnTime) return;
        var p = spawnPool[currentSpawnIndex];
        // If the pedestrian whose turn it is is still out, nobody appears, yet the index and the
        // timer below move on, so the next one is tried after a full interval.
        if (!p.gameObject.activeSelf)
        {
            p.gameObject.SetActive(true);
            // Lowered again in Pedestrian.Arrived or HitByCar; at MaxActive no more appear.
            enabledPedCount++;
            // Without a light, the cars inside alone decide.
            if (pedestrianLight is { toggle: true } || carsInsidePedLane > 0)
            {
                p.isCrossing = false;
                p.BeginWaiting();
            }
            else
            {
                // Set here so that the pedestrian's own Update does not start a second crossing.
                p.isCrossing = true;
                p.BeginCrossing();
            }
            game.totalPedSpawned++;
        }
        // Wraps round the pool: with 6 pedestrians, index 5 is followed by 0.
        currentSpawnIndex = (currentSpawnIndex + 1) % spawnPool.Count;
        spawnTime = Between(minMaxSpawnRate);
        nextSpawnTime = Time.time + spawnTime;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Car>() is not null) carsInsidePedLane++;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // The guard keeps the count from going negative when a car leaves after Reset has already
        // zeroed it.
        if (other.GetComponent<Car>() is not null && carsInsidePedLane > 0) carsInsidePedLane--;
    }

    public void Reset()
    {
        foreach (var p in spawnPool)
        {
            // Coroutines are stopped before the pedestrian is moved and hidden. The counts are
            // zeroed after the loop, since StopAll does not give them back.
            p.StopAll();
            GetNewPosition(p);
        }
        currentSpawnIndex = 0;
        pedestrianCrossingCount = 0;
        enabledPedCount = 0;
        carsInsidePedLane = 0;
        pedestrianLight?.ResetValues();
    }
}

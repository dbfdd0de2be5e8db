using Engine;

namespace Tressil.RudivariRizezedHelper;

/// <summary>
/// One junction box with its light: counts the cars of each direction inside and rewards every car that gets
/// through. Both directions counted at once are cleared, so two queues cannot hold each other for more than a frame.
/// </summary>
public class JunctionCollider : MonoBehaviour
{
    public BrainTrainingActivity_RudivariRizezed? game;
    public Traffic? trafficLight;
    public int horizontalCars, verticalCars;

    BrainTrainingActivity_RudivariRizezed? Game => game ??= BrainTrainingActivity.instance as BrainTrainingActivity_RudivariRizezed;

    /// <summary>The direction count of a car's road.</summary>
    public void Count(Car car, int delta)
    {
        bool horizontal = car.parentRoad?.RoadOrientation == Road.CZCR_Orientation.Horizontal;
        if (delta > 0)
        {
            if (horizontal) horizontalCars += delta; else verticalCars += delta;
        }
        else if (horizontal) { if (horizontalCars > 0) horizontalCars--; }
        else if (verticalCars > 0) verticalCars--;
    }

    /// <summary>
    /// A car reaching the box only sounds: it is counted once, by the checker in the middle. Counted here as well,
    /// each car would leave one count behind when it leaves, and the cross road would wait at its green for good.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Car>() is not { } car) return;
        RudivariRizezedSounds.Play(car.carType == Car.CARTYPE.BIG ? "TruckDriveBy" : "CarDriveBy");
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // A car put away (reset or the game's end) leaves the box without having got through.
        if (other.GetComponent<Car>() is { } car && car.gameObject.activeInHierarchy) CarPassed(car);
    }

    public void CarPassed(Car car)
    {
        var g = Game;
        if (g is null || !g.IsPlayState()) return;
        g.totalCarsCrossed++;
        g.carsCounter++;
        Count(car, -1);
        g.RewardCrossing(car.Waited, transform.position, "+");
        g.SpawnParticles(transform.position);
        if (g.carsToCross > 0)
        {
            g.carsToCross--;
            g.PulseCounter(g.carsCountText);
            g.CheckRoundProgress();
        }
        g.UpdateCarsText();
    }

    protected override void Update()
    {
        if (Game is not { } g || !g.IsPlayState()) return;
        if (horizontalCars > 0 && verticalCars > 0)
        {
            horizontalCars = verticalCars = 0;
            Debug.Log("Car stuck prevented");
        }
    }

    public void Reset()
    {
        horizontalCars = verticalCars = 0;
        trafficLight?.ResetValues();
    }
}

/// <summary>The counting sensor in the middle of a junction: a car entering adds to its direction's count.</summary>
public class JunctionChecker : MonoBehaviour
{
    public JunctionCollider? parentJunction;

    protected override void Awake() => parentJunction ??= GetComponentInParent<JunctionCollider>(true);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Car>() is { } car) parentJunction?.Count(car, 1);
    }
}

/// <summary>A one-shot particle effect that goes back to its pool once it has stopped.</summary>
public class Particles : MonoBehaviour
{
    public BrainTrainingActivity_RudivariRizezed? game;
    public ParticleSystem? system;

    protected override void Start()
    {
        game ??= BrainTrainingActivity.instance as BrainTrainingActivity_RudivariRizezed;
        system ??= GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        if (game is null || !game.IsPlayState() || system is null) return;
        if (!system.IsAlive()) ObjectPoolHandler.Of(this)?.Store(gameObject);
    }
}

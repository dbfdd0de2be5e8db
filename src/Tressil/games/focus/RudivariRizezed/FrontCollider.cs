/*
 * Holds and releases one car by writing parentCar.isObstructed. Trigger entries record what lies
 * ahead in pedLane, currentJunction and the three flags and stop the car at once where needed.
 * While the game is in play, Update then re-examines the crossing, the junction and the car ahead,
 * in that order, and a later step overwrites an earlier one. A car ahead that drives off is
 * handled by a delayed coroutine instead, and Clear drops the recorded state and any pending
 * release.
 */
using System.Collections;
using Engine;

namespace Tressil.RudivariRizezedHelper;

/// <summary>A car's front sensor: stops and releases its car at cars ahead, junction lights and pedestrian crossings.</summary>
public class FrontCollider : MonoBehaviour
{
    public const float AccelDelay = 0.3f;

    public BrainTrainingActivity_RudivariRizezed? game;
    public Car? parentCar;
    public Road? parentRoad;
    public JunctionCollider? currentJunction;
    public PedestrianLane? pedLane;
    public bool enteredJunction, enteredPedLane, blockedByCar;
    /// <summary>
    /// Seconds of open junction still to wait before the car is let go; Update runs it down and
    /// refills it on release.
    /// </summary>
    public float accelDelay = AccelDelay;

    Coroutine? delayed;

    BrainTrainingActivity_RudivariRizezed? Game => game ??= BrainTrainingActivity.instance as BrainTrainingActivity_RudivariRizezed;

    /// <summary>
    /// A sensor without a road counts as vertical, because null differs from Horizontal.
    /// </summary>
    bool Vertical => parentRoad?.RoadOrientation != Road.CZCR_Orientation.Horizontal;

    /// <summary>Whether the junction's light lets this sensor's road go.</summary>
    bool HasRightOfWay(JunctionCollider j) => j.trafficLight is not { } light || (Vertical ? !light.toggle : light.toggle);

    protected override void OnTriggerEnter2D(Collider2D h) => Entered(h);

    protected override void OnTriggerExit2D(Collider2D h) => Left(h);

    public void Entered(Collider2D h)
    {

        if (parentCar is null) return;
        if (h.name.Contains("PedestrianLane", StringComparison.Ordinal) && h.GetComponent<PedestrianLane>() is { } lane)
        {
            pedLane = lane;
            // A false toggle is the pedestrians' walk signal, so it stops the car. A crossing
            // without a light stops it only while someone is counted as crossing.
            if (lane.pedestrianLight is { toggle: false } || lane.pedestrianCrossingCount >= 1)
            {
                enteredPedLane = true;
                parentCar.isObstructed = true;
                parentCar.waitingRate = Car.CrossingRate;
            }
        }
        // Cars parented to another road are ignored, so cross traffic does not set blockedByCar.
        if (h.GetComponent<Car>() is { } other && parentRoad is not null && other.transform.parent == parentRoad.transform)
        {
            // A release still pending from an earlier car ahead would lift the stop set just
            // below.
            if (delayed is not null) StopCoroutine(delayed);
            delayed = null;
            parentCar.isObstructed = true;
            blockedByCar = true;
        }
        if (h.name.Contains("JunctionCollider", StringComparison.Ordinal) && h.GetComponent<JunctionCollider>() is { } junction)
        {
            currentJunction = junction;
            if (!HasRightOfWay(junction)) parentCar.isObstructed = true;
            enteredJunction = true;
        }
    }

    public void Left(Collider2D h)
    {
        if (h.GetComponent<Car>() is { } other && parentRoad is not null && other.transform.parent == parentRoad.transform)
        {
            blockedByCar = false;
            // The game's seeded source even before this sensor's first update, so a seeded play replays.
            float wait = 0.5f + (float)(Game?.random ?? new System.Random()).NextDouble() * 0.5f;
            // The wait lies between 0.5 and 1 second (a draw of 0.4 gives 0.7). A newer exit
            // replaces the pending release, so at most one is running.
            if (delayed is not null) StopCoroutine(delayed);
            if (gameObject.activeInHierarchy) delayed = StartCoroutine(DelayedAcceleration(wait));
        }
        if (h.name.Contains("JunctionCollider", StringComparison.Ordinal))
        {
            enteredJunction = false;
            currentJunction = null;
        }
    }

    public IEnumerator DelayedAcceleration(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (parentCar is not null) parentCar.isObstructed = false;
        delayed = null;
    }

    public void Clear()
    {
        enteredJunction = enteredPedLane = blockedByCar = false;
        currentJunction = null;
        pedLane = null;
        accelDelay = AccelDelay;
        if (delayed is not null) StopCoroutine(delayed);
        delayed = null;
    }

    protected override void Update()
    {
        if (Game is not { } g || !g.IsPlayState() || parentCar is null) return;
        if (enteredPedLane && pedLane is not null)
        {
            if (pedLane.pedestrianLight is { toggle: false })
            {
                parentCar.isObstructed = true;
                Debug.Log("Red light on");
            }
            else if (pedLane.pedestrianCrossingCount > 0)
            {
                parentCar.isObstructed = true;
                Debug.Log("Some people are crossing");
            }
            else
            {
                // Lowering enteredPedLane together with the stop ends this check, so later frames
                // do not keep releasing the car on the crossing's behalf.
                parentCar.isObstructed = false;
                enteredPedLane = false;
            }
        }
        if (enteredJunction && currentJunction is { } j)
        {
            // Cross-direction cars still counted inside the box hold this car even when its own
            // light lets it go.
            if (Vertical ? j.horizontalCars > 0 : j.verticalCars > 0) parentCar.isObstructed = true;
            else if (HasRightOfWay(j) && !blockedByCar)
            {
                // Runs down only in frames with right of way and no car ahead: at 0.125 s a frame,
                // 0.3 is used up in the third such frame.
                accelDelay -= Time.deltaTime;
                if (accelDelay <= 0)
                {
                    parentCar.isObstructed = false;
                    accelDelay = AccelDelay;
                }
            }
        }
        // Comes last so that a car ahead overrides any release given above.
        if (blockedByCar) parentCar.isObstructed = true;
    }
}

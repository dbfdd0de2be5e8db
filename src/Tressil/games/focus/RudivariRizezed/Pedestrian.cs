/*
 * Runs a pedestrian through waiting, crossing and being put away, using two coroutines that
 * overlap for a moment. PedestrianLane activates it and calls BeginWaiting or BeginCrossing; while
 * it waits, Update watches the light and the cars and starts the crossing itself. Reaching the far
 * side leads to Arrived, a touch by a car to HitByCar, and both hand the pedestrian back through
 * the lane's GetNewPosition. The lane's pedestrianCrossingCount and enabledPedCount are shared
 * with it, so each raise must be matched by one decrease on whichever way out is taken.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.RudivariRizezedHelper;

/// <summary>
/// One pedestrian of a crossing: waits at the roadside with a patience bar until the light lets it walk and no
/// car stands in the crossing, then walks to the far side and is rewarded there.
/// </summary>
public class Pedestrian : MonoBehaviour
{
    public const float CountdownFrom = 3.8f, StartPause = 0.5f, ClearPause = 0.3f, SpeedScale = 0.03f, StepSeconds = 0.25f;

    public BrainTrainingActivity_RudivariRizezed? game;
    public float waitingTime = 8;
    public float walkSpeed = 40;
    public GameObject? waitingBar;
    public float currentWaitingTime;
    public PedestrianLane? pedestrianLane;
    public Vector3 finalPos;
    public bool isCrossing;
    public bool Waited;
    public Color[] waitingColors = { Color.green, Color.yellow, Color.red };
    public int colorIndex;
    /// <summary>
    /// Asks WaitStep to repaint the bar and the icon on this pass; it is lowered again once they
    /// are painted.
    /// </summary>
    public bool changeColor = true;
    public GameObject[] waitingIcons = Array.Empty<GameObject>();
    public float nextDeductTime;
    public float deductTime = Car.DeductSeconds;
    public int currentDeductValue;
    public bool initialDeductionDone;
    public CountBadge? countDownText;
    /// <summary>Holds the bar and the countdown upright and readable.</summary>
    public Transform? overlay;
    public SpriteRenderer? look;
    public Sprite?[] walkFrames = Array.Empty<Sprite?>();
    public bool walking;
    /// <summary>This pedestrian is in its crossing's count of people crossing.</summary>
    public bool countedCrossing;

    Coroutine? waitRoutine, crossRoutine;
    /// <summary>
    /// Pairs one subscription in Start with one removal in OnDestroy.
    /// </summary>
    bool subscribed;
    float stepClock;

    GameObject? Frame => waitingBar?.transform.parent?.gameObject;

    protected override void Awake()
    {
        countDownText ??= GetComponentInChildren<CountBadge>(true);
    }

    /// <summary>
    /// A pooled pedestrian reappears without the countdown text of its last wait.
    /// </summary>
    protected override void OnEnable() => countDownText?.SetText("");

    protected override void Start()
    {
        game ??= BrainTrainingActivity.instance as BrainTrainingActivity_RudivariRizezed;
        if (game is not null && !subscribed)
        {
            game.e_OnGameEnd += OnEndGame;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (game is not null && subscribed) game.e_OnGameEnd -= OnEndGame;
    }

    /// <summary>Keeps the bar and the countdown upright; a mirrored pedestrian's countdown is mirrored back.</summary>
    public void SetOrientation(PedestrianLane.Orientation direction)
    {
        if (overlay is null) return;
        // Undoes the crossing's turn (a vertical crossing is turned a quarter) and the pedestrian's mirroring;
        // under a mirror the turn to undo runs the other way.
        float turn = pedestrianLane is null ? (direction == PedestrianLane.Orientation.Vertical ? 90 : 0) : pedestrianLane.transform.eulerAngles.z;
        bool mirrored = transform.localScale.x < 0;
        overlay.localScale = new Vector3(mirrored ? -1 : 1, 1, 1);
        overlay.localRotation = Quaternion.Euler(0, 0, mirrored ? turn : -turn);
    }

    void SetFill(float x)
    {
        if (waitingBar is not null) waitingBar.transform.localScale = new Vector3(x, 1, 1);
    }

    protected override void Update()
    {
        if (game is null || !game.IsPlayState() || pedestrianLane is null) return;
        // isCrossing is raised before the coroutine starts, so the next frame does not start it
        // again. Without a light the pattern does not match, and a waiting pedestrian is not
        // started from here.
        if (pedestrianLane.carsInsidePedLane <= 0 && pedestrianLane.pedestrianLight is { toggle: false } && !isCrossing)
        {
            isCrossing = true;
            BeginCrossing();
        }
        if (walking && look is not null && walkFrames.Length > 1)
        {
            stepClock += Time.deltaTime;
            // Picks the frame from elapsed walking time: with 4 frames of 0.25 s, a clock of 1.3
            // gives step 5, which wraps to frame 1.
            look.sprite = walkFrames[(int)(stepClock / StepSeconds) % walkFrames.Length];
        }
    }

    /// <summary>
    /// Replaces a running wait, so two patience clocks never add up on one pedestrian.
    /// </summary>
    public void BeginWaiting()
    {
        if (waitRoutine is not null) StopCoroutine(waitRoutine);
        waitRoutine = StartCoroutine(StartWaitingTime());
    }

    public void BeginCrossing()
    {
        if (crossRoutine is not null) StopCoroutine(crossRoutine);
        crossRoutine = StartCoroutine(StartCrossing());
    }

    /// <summary>
    /// Each pass of the outer loop is one full span of patience. When it runs out, the game is
    /// told, the bar blinks and a new span begins; the pedestrian does not leave. The loop ends
    /// when the road is no longer started, or when StartCrossing or StopAll stops it.
    /// </summary>
    public IEnumerator StartWaitingTime()
    {
        var setup = pedestrianLane?.roadSetup;
        while (true)
        {
            initialDeductionDone = false;
            Waited = true;
            currentWaitingTime = 0;
            changeColor = true;
            colorIndex = 0;
            Frame?.SetActive(true);
            walking = false;
            ShowIcon(0);
            while (currentWaitingTime < waitingTime && setup is { startRoad: true })
            {
                WaitStep(Time.deltaTime);
                yield return null;
            }
            // The inner loop also ends when the road stops, and that must not count as lost
            // patience.
            if (setup is not { startRoad: true }) yield break;
            game?.OutOfPatience();
            for (int i = 0; i < 5; i++)
            {
                // Five steps go off, on, off, on, off; the line after the loop leaves the bar
                // showing.
                Frame?.SetActive(i % 2 == 1);
                yield return new WaitForSeconds(Car.BlinkStep);
            }
            Frame?.SetActive(true);
        }
    }

    void WaitStep(float dt)
    {
        var g = game!;
        currentWaitingTime += dt;
        g.totalPedWaitTime += dt;
        float c = currentWaitingTime, w = waitingTime;
        SetFill(Math.Min(1, c / w));
        // The cast drops the fraction, so the countdown opens with 3: at a patience of 8 and 4.5 s
        // waited, 3.5 is left and "3" is shown.
        if (w - c <= CountdownFrom) countDownText?.SetText(((int)Math.Max(0, w - c)).ToString(CultureInfo.InvariantCulture));
        // With a patience of 8, the first colour lasts until 4 s, the second with its penalties
        // until 7 s, and the third starts at 7.7 s. Between 7 and 7.7 s nothing is repainted or
        // deducted. A patience of 2 or less has no middle stage, hence no penalties.
        if (c < 0.5f * w)
        {
            colorIndex = 0;
            changeColor = true;
        }
        else if (c < w - 1)
        {
            colorIndex = 1;
            // Deductions are spaced by deductTime. The first of a span is flagged as initial, and
            // later ones pass the previous value back in, so NextPenalty can build on it.
            if (Time.time > nextDeductTime)
            {
                currentDeductValue = g.NextPenalty(!initialDeductionDone, currentDeductValue);
                initialDeductionDone = true;
                g.TakePenalty(currentDeductValue, transform.position);
                nextDeductTime = Time.time + deductTime;
            }
            changeColor = true;
        }
        else if (c >= w - 0.3f)
        {
            colorIndex = 2;
            changeColor = true;
        }
        if (changeColor)
        {
            if (waitingBar?.transform.childCount > 0 && waitingBar.transform.GetChild(0).GetComponent<SpriteRenderer>() is { } tint && colorIndex < waitingColors.Length)
                tint.color = waitingColors[colorIndex];
            // The last colour replaces the countdown, also wiping the digit written earlier in
            // this same step.
            if (colorIndex == 2) countDownText?.SetText("");
            ShowIcon(colorIndex);
            changeColor = false;
        }
    }

    /// <summary>
    /// An index that matches no icon, such as -1, hides them all.
    /// </summary>
    void ShowIcon(int index)
    {
        for (int i = 0; i < waitingIcons.Length; i++) waitingIcons[i].SetActive(i == index);
    }

    public IEnumerator StartCrossing()
    {
        var lane = pedestrianLane!;
        // Counted before the pauses, so a car whose sensor reaches the crossing now already stops
        // for this pedestrian. countedCrossing remembers that the count is owed back.
        lane.pedestrianCrossingCount++;
        countedCrossing = true;
        yield return new WaitForSeconds(StartPause);
        while (lane.carsInsidePedLane > 0) yield return null;
        yield return new WaitForSeconds(ClearPause);
        // The patience clock runs on through both pauses and the wait for cars to clear, so
        // penalties can still fall until here.
        if (waitRoutine is not null) StopCoroutine(waitRoutine);
        waitRoutine = null;
        Frame?.SetActive(false);
        countDownText?.SetText("");
        walking = true;
        currentWaitingTime = 0;
        ShowIcon(-1);
        SetFill(0);
        // Arrival is judged by x alone, the axis across the road. A walkSpeed of 40 gives a step
        // of 40 * 0.03 = 1.2 local units per second.
        while (MathF.Abs(transform.localPosition.x - finalPos.x) > 1e-5f)
        {
            float dt = Time.deltaTime;
            if (game is not null) game.totalPedWaitTime += dt;
            transform.localPosition = Car.Toward(transform.localPosition, finalPos, walkSpeed * SpeedScale * dt);
            yield return null;
        }
        walking = false;
        Arrived();
    }

    void Arrived()
    {
        var lane = pedestrianLane!;
        var g = game;
        if (g is not null)
        {
            if (g.pedestriansToCross > 0)
            {
                // Lowered before CheckRoundProgress, so that check sees this crossing included.
                g.pedestriansToCross--;
                g.PulseCounter(g.pedestrianCountText);
                g.UpdatePedestrianText();
                g.CheckRoundProgress();
            }
            g.RewardCrossing(Waited, Vector3.zero, "+ ");
            g.UpdatePedestrianText();
        }
        if (lane.enabledPedCount > 0) lane.enabledPedCount--;
        // Cleared only after RewardCrossing has read it, so the next appearance starts as one that
        // has not waited.
        Waited = false;
        if (g is not null)
        {
            g.pedestrianCounter++;
            g.totalPedCrossed++;
        }
        crossRoutine = null;
        isCrossing = false;
        // Must precede GetNewPosition, which deactivates the pedestrian; the lane's count is then
        // already right when it is put away.
        LeaveCrossing();
        lane.GetNewPosition(this);
    }

    /// <summary>
    /// Gives the crossing's count back once at most: the flag falls with the first call, and a
    /// repeated call changes nothing.
    /// </summary>
    void LeaveCrossing()
    {
        if (!countedCrossing || pedestrianLane is null) return;
        countedCrossing = false;
        if (pedestrianLane.pedestrianCrossingCount > 0) pedestrianLane.pedestrianCrossingCount--;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Car>() is not null) HitByCar();
    }

    /// <summary>
    /// Touched by a car: gone without score, count or life change. One that had started across leaves the
    /// crossing's count too, else that crossing would hold its cars for good.
    /// </summary>
    public void HitByCar()
    {
        var lane = pedestrianLane;
        if (lane is null) return;
        // Has to run before StopAll, which clears countedCrossing; the other way round this call
        // would return early and the lane's count would stay raised.
        LeaveCrossing();
        StopAll();
        if (lane.enabledPedCount > 0) lane.enabledPedCount--;
        lane.GetNewPosition(this);
        isCrossing = false;
        currentWaitingTime = 0;
        SetFill(0);
    }

    /// <summary>
    /// Resets this pedestrian but leaves the lane's counts alone: HitByCar gives them back itself,
    /// and PedestrianLane.Reset sets them to zero.
    /// </summary>
    public void StopAll()
    {
        StopAllCoroutines();
        waitRoutine = crossRoutine = null;
        walking = false;
        countedCrossing = false;
        isCrossing = false;
        currentWaitingTime = 0;
        Waited = false;
    }

    public void OnEndGame()
    {
        StopAll();
        gameObject.SetActive(false);
    }
}

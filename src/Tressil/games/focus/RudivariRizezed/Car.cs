/*
 * Drives one car along its lane and runs its patience while it is held up. Update chooses each
 * frame between Drive, Wait and RestCar; Wait moves through three stages that cost nothing, then
 * points, then a life, and RestartPatience begins the next round. callOnceMove and callOnceWaiting
 * re-arm each other, so a change between driving and waiting alters the game's carsWaitingCount
 * once. RestCar puts back the state a later use of the same car depends on. A small badge class
 * shows the countdown from digit sprites.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.RudivariRizezedHelper;

/// <summary>
/// One pooled car of a road lane: drives to the lane's end, waits where its front sensor stops it, and loses
/// patience while it waits (penalties from half its patience on, a life when it runs out, then a new cycle).
/// </summary>
public class Car : MonoBehaviour
{
    public enum CARTYPE { SMALL = 0, BIG = 1 }

    public const float DeductSeconds = 3f, HornSeconds = 2f, CountdownFrom = 3.9f, BlinkStep = 0.2f, CrossingRate = 1.5f;

    public BrainTrainingActivity_RudivariRizezed? game;
    public RoadSetup? setup;
    public float moveSpeed = 2;
    public Transform? moveTarget;
    public Vector3 spawnPoint;
    public bool isObstructed;
    public GameObject[] bumperColliders = Array.Empty<GameObject>();
    public float waitingTime = 8;
    public float currentWaitingTime;
    public GameObject? currentWaitingBar;
    public GameObject? waitingBar_Vertical, waitingBar_Horizontal;
    public GameObject[] waitingIcons = Array.Empty<GameObject>();
    /// <summary>
    /// Speed at which patience is used: at 2, a waitingTime of 8 is gone in 4 seconds.
    /// </summary>
    public float waitingRate = 1;
    public CountBadge? countDownText;
    public Road? parentRoad;
    public CARTYPE carType;
    public bool hornActivated;
    public SpriteRenderer? thisRenderer;
    public float deductTime = DeductSeconds;
    public float nextDeductTime;
    public Color[] waitingColors = { Color.green, Color.yellow, Color.red };
    public bool changeColor = true;
    public int colorIndex;
    public bool outOfPatience;
    public bool Waited;
    /// <summary>
    /// Need not be cleared for a new run, as NextPenalty ignores it while initialDeductionDone is
    /// false.
    /// </summary>
    public int currentDeductValue;
    public bool initialDeductionDone;
    public bool callOnceMove = true, callOnceWaiting = true;
    public bool resetNow = true;
    /// <summary>Holds the bars, icons and countdown upright on screen whatever way the road runs.</summary>
    public Transform? overlay;

    Coroutine? patienceRoutine;
    bool subscribed;

    /// <summary>The car's active front sensor is inside a junction.</summary>
    public bool FrontInJunction => bumperColliders.Any(b => b.activeSelf && b.GetComponent<FrontCollider>() is { enteredJunction: true });

    protected override void Awake()
    {
        thisRenderer ??= transform.Find("CarSprite")?.GetComponent<SpriteRenderer>();
        countDownText ??= GetComponentInChildren<CountBadge>(true);
        countDownText?.gameObject.SetActive(false);
    }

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

    /// <summary>Faces the lane's way and uses the front sensor on that side.</summary>
    public void SetDirection(Road.CZCR_Direction dir)
    {
        // Sensor 0 serves the upward way and the others the opposite one. parentRoad is copied
        // below, so the car must have its road before this call.
        bool up = dir == Road.CZCR_Direction.BottomToTop;
        if (thisRenderer is not null) thisRenderer.transform.localRotation = Quaternion.Euler(0, 0, up ? 0 : 180);
        for (int i = 0; i < bumperColliders.Length; i++)
        {
            bool active = (i == 0) == up;
            bumperColliders[i].SetActive(active);
            if (bumperColliders[i].GetComponent<FrontCollider>() is { } front)
            {
                front.parentCar = this;
                if (active) front.parentRoad = parentRoad;
            }
        }
    }

    public void SetWaitingBar(Road.CZCR_Orientation orientation)
    {
        currentWaitingBar = orientation == Road.CZCR_Orientation.Vertical ? waitingBar_Vertical : waitingBar_Horizontal;
        Frame(waitingBar_Vertical)?.SetActive(false);
        Frame(waitingBar_Horizontal)?.SetActive(false);
        if (overlay is not null) overlay.rotation = Quaternion.identity;
    }

    static GameObject? Frame(GameObject? bar) => bar?.transform.parent?.gameObject;

    Transform? Fill => currentWaitingBar?.transform;

    void SetFill(float x)
    {
        if (Fill is { } f) f.localScale = new Vector3(x, 1, 1);
    }

    /// <summary>
    /// The road is started in the start state, so the play state is tested as well; Drive and Wait
    /// rely on game being set here.
    /// </summary>
    bool Running => game is not null && game.IsPlayState() && setup is { startRoad: true };

    protected override void Update()
    {
        if (!Running) return;
        if (overlay is not null) overlay.rotation = Quaternion.identity;
        float dt = Time.deltaTime;
        // A held-up car whose sprite is out of view is put away instead of waiting, so it uses no
        // patience and costs no life there.
        if (!isObstructed) Drive(dt);
        else if (thisRenderer is not null && thisRenderer.isVisible) Wait(dt);
        else RestCar();
        // activeSelf keeps a car already rested in this update from being rested twice, which
        // would lower the road's enabledCarCount twice.
        if (moveTarget is not null && gameObject.activeSelf && (transform.localPosition - moveTarget.localPosition).sqrMagnitude < 1e-10f) RestCar();
    }

    void Drive(float dt)
    {
        // currentWaitingTime is left alone here, so a car stopped again goes on from the patience
        // it had used.
        SetFill(0);
        if (callOnceMove)
        {
            HideIcons();
            Frame(currentWaitingBar)?.SetActive(false);
            countDownText?.SetText("");
            // Waited is false on a car's first stretch, so only one that was counted leaves the
            // count.
            if (game!.carsWaitingCount > 0 && Waited) game.carsWaitingCount--;
            callOnceMove = false;
            callOnceWaiting = true;
        }
        if (moveTarget is null) return;
        var target = moveTarget.localPosition;
        target.z = 0;
        transform.localPosition = Toward(transform.localPosition, target, moveSpeed * dt);
    }

    /// <summary>Straight towards the target by at most the step, never past it.</summary>
    public static Vector3 Toward(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float dist = d.magnitude;
        // At distance 10 and step 2 it moves a fifth of the way; the tiny-distance test also
        // avoids dividing by 0.
        return dist <= step || dist < 1e-9f ? to : from + d * (step / dist);
    }

    void Wait(float dt)
    {
        var g = game!;
        // Wait still runs every frame while the bar blinks; resetNow lets it start only one
        // RestartPatience per round.
        if (currentWaitingTime >= waitingTime)
        {
            if (resetNow)
            {
                if (patienceRoutine is not null) StopCoroutine(patienceRoutine);
                patienceRoutine = StartCoroutine(RestartPatience());
                resetNow = false;
            }
            return;
        }
        float used = dt * waitingRate;
        currentWaitingTime += used;
        g.totalCarWaitTime += used;
        Waited = true;
        if (callOnceWaiting)
        {
            g.carsWaitingCount++;
            callOnceMove = true;
            callOnceWaiting = false;
        }
        float c = currentWaitingTime, w = waitingTime, left = w - c;
        // The cast cuts decimals off, so the countdown starts at 3.9 left with 3 and then shows 2,
        // 1 and 0.
        if (left <= CountdownFrom) countDownText?.SetText(((int)left).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // With a waitingTime of 8: up to 4 nothing is charged, from 4 to 7 penalties fall, from 7
        // to 7.5 the stage stays as it was, and from 7.5 a life is due.
        if (c < 0.5f * w)
        {
            colorIndex = 0;
            resetNow = true;
            changeColor = true;
        }
        else if (c < w - 1)
        {
            colorIndex = 1;
            if (Time.time > nextDeductTime) Deduct();
            changeColor = true;
        }
        else if (c >= w - 0.5f)
        {
            colorIndex = 2;
            // outOfPatience holds the loss to one life per round, since this stage lasts several
            // frames.
            if (!outOfPatience && g.IsPlayState())
            {
                g.OutOfPatience();
                outOfPatience = true;
            }
            changeColor = true;
        }
        if (changeColor)
        {
            if (Fill?.childCount > 0 && Fill.GetChild(0).GetComponent<SpriteRenderer>() is { } tint && colorIndex < waitingColors.Length) tint.color = waitingColors[colorIndex];
            Frame(currentWaitingBar)?.SetActive(true);
            if (colorIndex == 2) countDownText?.SetText("");
            for (int i = 0; i < waitingIcons.Length; i++) waitingIcons[i].SetActive(i == colorIndex);
            changeColor = false;
        }
        SetFill(c / w);
        // Once per round, as RestartPatience clears the flag.
        if (!hornActivated && currentWaitingTime >= HornSeconds)
        {
            RudivariRizezedSounds.Play(carType == CARTYPE.BIG ? "TruckHorn" : "CarHorn");
            Debug.Log("horn activated");
            hornActivated = true;
        }
    }

    void Deduct()
    {
        var g = game!;
        // With a decrement of 2 and an increment of 1 the chain runs 2, 3, 4; only RestCar starts
        // it again at 2.
        currentDeductValue = g.NextPenalty(!initialDeductionDone, currentDeductValue);
        initialDeductionDone = true;
        g.TakePenalty(currentDeductValue, transform.position);
        nextDeductTime = Time.time + deductTime;
    }

    /// <summary>The full bar blinks for a second, then patience starts over; the penalty chain goes on growing.</summary>
    public IEnumerator RestartPatience()
    {
        var frame = Frame(currentWaitingBar);
        // Five steps of 0.2 seconds: hidden on the even ones, shown on the odd.
        for (int i = 0; i < 5; i++)
        {
            frame?.SetActive(i % 2 == 1);
            yield return new WaitForSeconds(BlinkStep);
        }
        frame?.SetActive(true);
        outOfPatience = false;
        colorIndex = 0;
        // Cleared only after the blinking, because a full value is what makes Wait return early
        // meanwhile.
        currentWaitingTime = 0;
        changeColor = true;
        hornActivated = false;
        patienceRoutine = null;
    }

    void HideIcons()
    {
        foreach (var icon in waitingIcons) icon.SetActive(false);
    }

    /// <summary>Back to the lane's start, idle. A car that was counted as waiting leaves the count, so a removed queue cannot hold the jam sound on.</summary>
    public void RestCar()
    {
        if (patienceRoutine is not null) StopCoroutine(patienceRoutine);
        patienceRoutine = null;
        // Must read callOnceWaiting before it is set back to true below; false means this car is
        // in the count.
        if (!callOnceWaiting && game is { carsWaitingCount: > 0 }) game.carsWaitingCount--;
        gameObject.SetActive(false);
        HideIcons();
        transform.localPosition = spawnPoint;
        outOfPatience = initialDeductionDone = isObstructed = Waited = hornActivated = false;
        if (parentRoad is { enabledCarCount: > 0 }) parentRoad.enabledCarCount--;
        SetFill(0);
        Frame(currentWaitingBar)?.SetActive(false);
        countDownText?.SetText("");
        currentWaitingTime = 0;
        colorIndex = 0;
        resetNow = true;
        foreach (var b in bumperColliders)
            if (b.GetComponent<FrontCollider>() is { } front) front.Clear();
        callOnceWaiting = true;
        callOnceMove = true;
    }

    public void OnEndGame()
    {
        // Leaves carsWaitingCount as it is; the game sets it to 0 at its next start.
        StopAllCoroutines();
        patienceRoutine = null;
        gameObject.SetActive(false);
    }
}

/// <summary>A small world badge that shows a whole number of seconds from its digit pictures; "" hides it.</summary>
public class CountBadge : MonoBehaviour
{
    public Sprite?[] digits = Array.Empty<Sprite?>();
    public SpriteRenderer? look;
    public string text = "";

    public void SetText(string value)
    {
        text = value;
        // Text that is no number, or a number without a picture, hides the badge: with ten digits,
        // 12 is not shown.
        bool show = int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 0 && n < digits.Length;
        if (show && look is not null) look.sprite = digits[n];
        gameObject.SetActive(show);
    }
}

/*
 * Drives one falling object from spawn to its return to the pool. Update feeds frame time to
 * Advance, which grows the object in, moves and spins it, reports a miss to the game and then
 * stores it once it leaves the limits or play stops. OnEnable takes the current scale as full
 * size, so a spawner must set the scale before activating the object.
 */
using Engine;

namespace Tressil.Zarev360;

/// <summary>A falling gem or asteroid: moves by its velocity in the playfield, spins, and reports passing the ship once.</summary>
public class Asteroid : MonoBehaviour
{
    public const float GemMissLine = -1f, AsteroidMissLine = -1.5f, AppearSeconds = 0.3f;

    public BrainTrainingActivity_Zarev360? gameScript;
    public Vector3 velocity;
    public Transform? lowerLimit, upperLimit;
    public bool isItem;
    public bool doRotate = true;
    public float rotate;
    public bool missed, crashed, collected;
    public SpriteRenderer? look;
    /// <summary>The template's size; the game scales each spawn from it.</summary>
    public float baseScale = 1f;

    Vector3 fullScale = Vector3.one;
    /// <summary>
    /// Seconds since Init, which has to run on each reuse or the grow-in is skipped.
    /// </summary>
    float age;
    bool spinDrawn;

    public void Init()
    {
        missed = crashed = collected = false;
        age = 0;
    }

    public void SetColour(Color colour)
    {
        if (look is not null) look.color = colour;
    }

    protected override void OnEnable()
    {
        fullScale = transform.localScale;
        transform.localScale = fullScale * 0.6f;
    }

    protected override void Start()
    {
        if (spinDrawn) return;
        spinDrawn = true;
        var random = gameScript?.random ?? new System.Random();
        rotate = random.Next(6, 42);
        // About 60% of objects turn the other way and slower: 6 to 41 degrees a second becomes
        // -4.8 to -32.8.
        if (random.NextDouble() > 0.4) rotate *= -0.8f;
    }

    protected override void Update()
    {
        if (Time.timeScale == 0) return;
        Advance(Time.deltaTime);
    }

    public void Advance(float dt)
    {
        // Ease in rather than pop onto the field.
        age += dt;
        float grow = Math.Clamp(age / AppearSeconds, 0, 1);
        transform.localScale = fullScale * (0.6f + 0.4f * BrainTrainingActivity_Zarev360.Smooth(grow));

        transform.localPosition += velocity * dt;
        if (doRotate) transform.localRotation = Quaternion.Euler(0, 0, transform.localEulerAngles.z + rotate * dt);
        var p = transform.localPosition;
        // The flag limits the report to one per flight. A crashed asteroid is not reported.
        if (!missed)
        {
            if (isItem && p.y < GemMissLine)
            {
                missed = true;
                if (gameScript is { gameOver: false } game) game.PickupMissed(transform.position);
            }
            else if (!isItem && p.y < AsteroidMissLine && !crashed)
            {
                missed = true;
                gameScript?.AsteroidMissed();
            }
        }
        // The limits are compared in local space, so they must share this object's parent.
        bool outside = lowerLimit is not null && upperLimit is not null &&
            (p.x < lowerLimit.localPosition.x || p.x > upperLimit.localPosition.x || p.y < lowerLimit.localPosition.y || p.y > upperLimit.localPosition.y);
        if (outside || gameScript is { } g && !g.IsPlayState()) BackToPool();
    }

    void BackToPool()
    {
        // Restored before storing; otherwise the next OnEnable would take the shrunken scale as
        // full size.
        transform.localScale = fullScale;
        var pools = ObjectPoolHandler.Of(this);
        if (pools is not null) pools.Store(gameObject);
        else gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (age > 0) transform.localScale = fullScale;
    }
}

/*
 * Moves the ship within the field and settles what a touch with a falling object does.
 * ShipCollision finds contacts by trigger events and by a distance test each frame, drops repeats
 * and calls Ship.OnContact, which spends a shield charge or collects the gem and reports to the
 * game script. shieldPower runs from 5 down to 0, and to -1 for a destroyed ship. The script's
 * gameOver flag stops steering and contacts. Init has to run before each round to restore the
 * charges, position and field rotation.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.Zarev360;

/// <summary>The player's ship with its shield of five charges; its parent is the turning playfield.</summary>
public class Ship : MonoBehaviour
{
    /// <summary>
    /// Seconds after a hit during which further asteroids cost no charge.
    /// </summary>
    public const float SHIELD_DURATION = 2f;
    public const int StartPower = 5;

    public BrainTrainingActivity_Zarev360? gameScript;
    public GameObject[] ships = Array.Empty<GameObject>();
    public Transform? shipPos;
    public Transform? leftLimit, rightLimit;
    public float hspeed = 1, vspeed = 1;
    public SpriteRenderer? shield;
    public GameObject? explosion;
    public GameObject? shieldUI;
    public GameObject? warningUI;
    public Image? shipIcon;
    public Sprite?[] shipIcons = Array.Empty<Sprite?>();
    public bool moveLeft, moveRight, moveUp, moveDown;
    public int shipIndex;
    public int shieldPower = StartPower;
    public bool shieldActive;
    public GameObject? ShipUIHolder;
    public Color[] shieldUIColors = { Color.white, Color.white, Color.white, Color.white, Color.white };
    /// <summary>
    /// Index into shieldUIColors. It falls together with shieldPower and stays one below it: 4 at
    /// full power, -1 with no charge left.
    /// </summary>
    public int shieldColorCounter = 4;

    Coroutine? shieldRoutine, flyRoutine;

    Transform Pos => shipPos ?? transform;

    protected override void Awake()
    {
        // Hides all the ships; Init and SetShip then show the chosen one.
        foreach (var s in ships)
        {
            s.SetActive(false);
            s.transform.localPosition = Vector3.zero;
        }
    }

    protected override void Start() => Init();

    bool Over => gameScript is { gameOver: true };

    /// <summary>
    /// Runs from Start and again from the game's start state, so it has to undo whatever an earlier
    /// round left behind.
    /// </summary>
    public void Init()
    {
        Pos.localPosition = Vector3.zero;
        // The field starts unturned, matching the zero angle with which the game loop begins.
        if (Pos.parent is { } field) field.localRotation = Quaternion.identity;
        ShipUIHolder?.SetActive(true);
        shieldPower = StartPower;
        shieldColorCounter = 4;
        gameScript?.receiveShieldPower(StartPower);
        // Stopping the shield coroutine below skips its own ending, so the flag and the colour are
        // reset by hand.
        shieldActive = false;
        if (shield is not null) shield.color = new Color(0, 0, 0, 0);
        if (shieldRoutine is not null) StopCoroutine(shieldRoutine);
        if (flyRoutine is not null) StopCoroutine(flyRoutine);
        shieldRoutine = flyRoutine = null;
        explosion?.SetActive(false);
        if (ships.Length > shipIndex) ships[shipIndex].SetActive(true);
        if (shieldUI is not null)
            for (int i = 0; i < shieldUI.transform.childCount; i++)
            {
                var icon = shieldUI.transform.GetChild(i);
                if (icon.GetComponent<Image>() is { } img && shieldUIColors.Length > 4) img.color = shieldUIColors[4];
                icon.gameObject.SetActive(true);
            }
        warningUI?.SetActive(false);
    }

    /// <summary>
    /// An index past the end takes the last ship: with two ships, 2 becomes 1.
    /// </summary>
    public void SetShip(int i)
    {
        if (ships.Length == 0) return;
        shipIndex = Math.Clamp(i, 0, ships.Length - 1);
        for (int k = 0; k < ships.Length; k++) ships[k].SetActive(k == shipIndex);
        if (shipIcon is not null && shipIcons.Length > shipIndex && shipIcons[shipIndex] is { } icon) shipIcon.sprite = icon;
    }

    public int getShieldPower() => shieldPower;

    /// <summary>
    /// The buttons set the same flags as the arrow keys, so a release from either source stops the
    /// movement.
    /// </summary>
    public void LeftButton(bool state) => moveLeft = state;
    public void RightButton(bool state) => moveRight = state;
    public void UpButton(bool state) => moveUp = state;
    public void DownButton(bool state) => moveDown = state;
    public void PlayMovementSwoosh() => Zarev360Sounds.Play("MovementSwoosh");

    protected override void Update()
    {
        // Once the round is over the fly-off coroutine moves the ship, so steering must not write
        // its position as well.
        if (Time.timeScale == 0 || Over) return;
        Move(Time.deltaTime);
    }

    /// <summary>Sideways between the lane limits (right wins when both are held), then the vertical flags.</summary>
    public void Move(float dt)
    {
        // Local coordinates, so sideways stays sideways relative to the turned field.
        var p = Pos.localPosition;
        if (moveRight)
        {
            p.x += hspeed * dt;
            if (rightLimit is not null && p.x > rightLimit.localPosition.x) p.x = rightLimit.localPosition.x;
        }
        else if (moveLeft)
        {
            p.x -= hspeed * dt;
            if (leftLimit is not null && p.x < leftLimit.localPosition.x) p.x = leftLimit.localPosition.x;
        }
        // Height is held between the two limits' heights; comparing it with x, as once written, let the ship leave the field.
        if (moveDown) p.y -= vspeed * dt;
        else if (moveUp) p.y += vspeed * dt;
        // Needs both limits. If they lie at the same height, the ship is pinned to that height and
        // the vertical flags have no effect.
        if (leftLimit is not null && rightLimit is not null)
        {
            float lo = Math.Min(leftLimit.localPosition.y, rightLimit.localPosition.y), hi = Math.Max(leftLimit.localPosition.y, rightLimit.localPosition.y);
            p.y = Math.Clamp(p.y, lo, hi);
        }
        Pos.localPosition = p;
    }

    /// <summary>What the contact sensor met: an asteroid costs a charge (or the ship), a gem is collected.</summary>
    public void OnContact(GameObject other)
    {
        // Contacts after the end are ignored, so the final score and counters stay put.
        if (Over) return;
        if (other.CompareTag("Asteroid"))
        {
            // Five hits use up the charges; the next one, at power 0, destroys the ship.
            if (shieldPower < 1)
            {
                // Set before the report, because -1 marks the ship as destroyed: FlyOff tests for
                // it and the shield score falls to 0 with it.
                shieldPower = -1;
                explosion?.SetActive(true);
                gameScript?.ShipDestroyed();
                if (ships.Length > shipIndex) ships[shipIndex].SetActive(false);
                warningUI?.SetActive(false);
            }
            else if (!shieldActive)
            {
                if (shieldRoutine is not null) StopCoroutine(shieldRoutine);
                shieldRoutine = StartCoroutine(Shield());
                shieldPower -= 1;
                // Power and colour index drop together, and before RefreshCharges, which reads
                // both.
                shieldColorCounter -= 1;
                gameScript?.callLifeLost();
                RefreshCharges();
                gameScript?.ShipCrash();
            }
            // The rock is marked even when the active shield spared the charge.
            if (other.GetComponent<Asteroid>() is { } rock) rock.crashed = true;
        }
        else if (other.CompareTag("Item"))
        {
            gameScript?.PickupItem();
            if (other.GetComponent<Asteroid>() is { } gem) gem.collected = true;
            var pools = ObjectPoolHandler.Of(this);
            if (pools is not null) pools.Store(other);
            else other.SetActive(false);
        }
    }

    void RefreshCharges()
    {
        if (shieldUI is null) return;
        for (int i = 0; i < shieldUI.transform.childCount; i++)
        {
            var icon = shieldUI.transform.GetChild(i);
            // At zero charges the index is -1 and the colour is left alone. With 3 charges, icons
            // 0 to 2 stay visible.
            if (shieldColorCounter >= 0 && shieldColorCounter < shieldUIColors.Length && icon.GetComponent<Image>() is { } img)
                img.color = shieldUIColors[shieldColorCounter];
            icon.gameObject.SetActive(i < shieldPower);
        }
        // Warns that the next hit is fatal.
        if (shieldPower == 0 && shieldColorCounter == -1) warningUI?.SetActive(true);
    }

    IEnumerator Shield()
    {
        shieldActive = true;
        float start = Time.time;
        while (Time.time - start < SHIELD_DURATION)
        {
            float t = Time.time - start;
            // The opacity pulses between 0.125 and 0.25.
            if (shield is not null) shield.color = new Color(1, 1, 1, 0.125f + 0.125f * MathF.Abs(MathF.Sin(10 * t)));
            yield return null;
        }
        if (shield is not null) shield.color = new Color(0, 0, 0, 0);
        shieldActive = false;
    }

    public void FlyOff()
    {
        // A destroyed ship, at -1, stays where it is.
        if (shieldPower < 0) return;
        if (flyRoutine is not null) StopCoroutine(flyRoutine);
        flyRoutine = StartCoroutine(Fly());
    }

    IEnumerator Fly()
    {
        // The target is three times the right limit's height, or 9 without a limit.
        float speed = 0.1f, top = 3 * (rightLimit?.localPosition.y ?? 3f);
        // Limits on the ship's own line would leave nowhere to fly; it then leaves past the field's edge.
        if (top <= Pos.localPosition.y) top = Pos.localPosition.y + 9f;
        while (Pos.localPosition.y < top)
        {
            var p = Pos.localPosition;
            p.y += speed * Time.deltaTime;
            Pos.localPosition = p;
            // Speed grows by a tenth at each step, from 0.1 to about 1.7 after 30 steps, so the
            // ship starts slowly and then darts away.
            speed *= 1.1f;
            yield return new WaitForSeconds(1f / 30f);
        }
    }
}

/// <summary>
/// The ship's contact sensor: every trigger contact goes to the ship, once per touch. The physics triggers miss a
/// sensor that was moved while it stood still, so each frame it also measures the falling objects against its circle.
/// </summary>
public class ShipCollision : MonoBehaviour
{
    public Ship? ship;
    public CircleCollider2D? circle;
    public Transform? fallingHolder;

    /// <summary>
    /// Objects already reported and still in contact.
    /// </summary>
    readonly HashSet<GameObject> touching = new();

    Ship? Owner => ship ??= GetComponentInParent<Ship>();

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.gameObject);

    protected override void OnTriggerExit2D(Collider2D other) => touching.Remove(other.gameObject);

    void Touch(GameObject other)
    {
        // Add returns false for an object already in the set, so a touch found by both the trigger
        // and the distance test reaches the ship once.
        if (!touching.Add(other)) return;
        Owner?.OnContact(other);
    }

    protected override void Update()
    {
        if (Time.timeScale == 0 || fallingHolder is null || circle is null) return;
        // Forgets objects that were destroyed, deactivated or have moved off, so a pooled object
        // used again can count as a new touch.
        touching.RemoveWhere(go => go == null || !go.activeInHierarchy || !Overlaps(go));
        for (int i = 0; i < fallingHolder.childCount; i++)
        {
            var go = fallingHolder.GetChild(i).gameObject;
            if (go.activeInHierarchy && Overlaps(go)) Touch(go);
        }
    }

    bool Overlaps(GameObject other)
    {
        // An object without a circle collider does not overlap.
        if (circle is null || other.GetComponent<CircleCollider2D>() is not { } theirs) return false;
        float reach = circle.radius * Scale(transform) + theirs.radius * Scale(other.transform);
        // Compares squares to spare the root, and ignores depth. Radii of 0.5 and 0.3 reach 0.8,
        // so a distance of 0.7 touches: 0.49 against 0.64.
        return ((Vector2)(other.transform.position - transform.position)).sqrMagnitude <= reach * reach;
    }

    /// <summary>
    /// Takes the x scale for the whole circle; the absolute value keeps a mirrored object's radius
    /// positive.
    /// </summary>
    static float Scale(Transform t) => MathF.Abs(t.lossyScale.x);
}

using Engine;
using Engine.UI;

namespace Tressil.ZavadezEraduzaHelper;

/// <summary>
/// A bee or a butterfly flying in: placed on the ground ahead of the camera, it creeps left and bobs up and down,
/// climbs back over where the ground drops away, and goes back to its pool when tapped, behind the camera or at a
/// level start.
/// </summary>
public sealed class ObjectSpawner : MonoBehaviour
{
    public enum ObjectState { GeneratePos = 0, Moving = 1, Nil = 2 }
    public enum ObjectType { Bee = 0, Butterfly = 1 }

    public const float endX = -1000, rangeTopY = 4, rangeBottomY = -4;
    /// <summary>The bob stays above the ground: its range is lifted by this much.</summary>
    public const float BobBase = 5;
    public const float Speed = 5, DropSearch = 20, LiftOnPlace = 5;
    /// <summary>Diagonal steps looked down for ground before giving up.</summary>
    public const int MaxGroundSearchSteps = 60;

    public BrainTrainingActivity_ZavadezEraduza? game;
    public Camera? gameCamera;
    public ObjectState objectState = ObjectState.Nil;
    public ObjectType objectType;
    public Transform? graphic;
    public Rigidbody2D? rb;
    public CircleCollider2D? capsuleCollider;
    public int groundLayer;
    public bool initXPos;
    public Vector3 startPos, startTarget;
    public float timer;
    public float horizontalExtent;
    public bool falling, thereIsGroundBelow;
    public SpriteRenderer? picture;
    public Sprite?[] frames = Array.Empty<Sprite?>();
    float flap;
    bool subscribed;

    protected override void Start() => UpdateCamera();

    protected override void OnEnable()
    {
        game = BrainTrainingActivity.instance as BrainTrainingActivity_ZavadezEraduza ?? game;
        if (game is not null)
        {
            game.e_OnCleanUp -= Clear;
            game.e_OnCleanUp += Clear;
            subscribed = true;
        }
        if (gameCamera is null) UpdateCamera();
        if (!initXPos && gameCamera is not null)
        {
            horizontalExtent = gameCamera.orthographicSize * gameCamera.aspect;
            initXPos = true;
        }
    }

    public void UpdateCamera()
    {
        gameCamera ??= Camera.main;
        if (gameCamera is null) Debug.LogError("Missing Game Camera. Make sure it is attached in your scene's Main Camera");
    }

    public Vector2 GetCameraBounds() => new(horizontalExtent, 0);

    /// <summary>
    /// Places it ahead of the camera on the ground, looking down and diagonally right for it; with no ground within
    /// the search it goes back to its pool instead of searching for ever. False when it was given back.
    /// </summary>
    public bool Reset()
    {
        if (gameCamera is null) UpdateCamera();
        if (gameCamera is null) { Clear(); return false; }
        var cam = gameCamera.transform.position;
        var p = new Vector2(cam.x + 2 * horizontalExtent, cam.y + DropSearch);
        RaycastHit2D hit = default;
        for (int i = 0; i < MaxGroundSearchSteps; i++)
        {
            hit = Physics2D.Raycast(p, Vector2.down, DropSearch, 1 << groundLayer);
            if (hit) break;
            p += new Vector2(1, -1);
        }
        if (!hit)
        {
            Debug.LogWarning("No ground ahead for a flying object; it goes back to its pool.");
            Clear();
            return false;
        }
        transform.position = new Vector3(hit.point.x, hit.point.y + LiftOnPlace, 0);
        if (rb is not null)
        {
            rb.velocity = Vector2.zero;
            rb.isKinematic = false;
            rb.gravityScale = 1;
        }
        if (capsuleCollider is not null) capsuleCollider.enabled = true;
        falling = false;
        timer = 0;
        objectState = ObjectState.Moving;
        GenerateTarget();
        return true;
    }

    public void GenerateTarget()
    {
        if (graphic is null) return;
        startPos = graphic.localPosition;
        startTarget = new Vector3(startPos.x, BobBase + rangeBottomY + (float)(game?.random ?? System.Random.Shared).NextDouble() * (rangeTopY - rangeBottomY), 0);
    }

    /// <summary>Whether it stands on ground: a short ray under its right side; the two long ones say whether ground lies below at all.</summary>
    public bool IsGrounded()
    {
        if (capsuleCollider is null) return false;
        float r = capsuleCollider.radius;
        var origin = (Vector2)transform.position - new Vector2(0, r * 0.5f);
        int mask = 1 << groundLayer;
        bool a = Physics2D.Raycast(origin + new Vector2(-r, 0), Turn(Vector2.down, -2), 30, mask);
        thereIsGroundBelow = a && Physics2D.Raycast(origin + new Vector2(-r, 0), Turn(Vector2.down, 3), 30, mask);
        return Physics2D.Raycast(origin + new Vector2(r, 0), Turn(Vector2.down, -5), r * 1.5f, mask);
    }

    static Vector2 Turn(Vector2 v, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.x * c - v.y * s, v.x * s + v.y * c);
    }

    protected override void Update()
    {
        flap += Time.deltaTime;
        if (picture is not null && frames.Length > 0) picture.sprite = frames[(int)(flap / 0.12f) % frames.Length];
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (gameCamera is not null && transform.position.x < gameCamera.transform.position.x - horizontalExtent)
        {
            Clear();
            return;
        }
        if (objectState == ObjectState.GeneratePos)
        {
            objectState = ObjectState.Moving;
            GenerateTarget();
            return;
        }
        if (objectState != ObjectState.Moving || game?.IsPlayState() != true) return;
        var pos = transform.position;
        if ((int)pos.z != 0) transform.position = new Vector3(pos.x, pos.y, 0);
        bool grounded = IsGrounded();
        if (grounded) transform.position += new Vector3(-Speed * dt, 0, 0);
        if (graphic is not null)
        {
            var bob = startPos + (startTarget - startPos) * Math.Clamp(timer, 0, 1);
            graphic.localPosition = new Vector3(bob.x, bob.y, 0);
        }
        if (!grounded && !thereIsGroundBelow) falling = true;
        if (falling && rb is not null)
        {
            rb.gravityScale = 0;
            if (capsuleCollider is not null) capsuleCollider.enabled = false;
            rb.isKinematic = true;
            rb.velocity = Vector2.zero;
            transform.position += new Vector3(-Speed * dt, Speed * dt, 0);
            if (gameCamera is not null && transform.position.y >= gameCamera.transform.position.y + 5)
            {
                if (capsuleCollider is not null) capsuleCollider.enabled = true;
                rb.isKinematic = false;
                rb.gravityScale = 1;
                falling = false;
            }
        }
        timer += dt;
        if (timer >= 1)
        {
            timer = 0;
            if (transform.localPosition.x > endX) objectState = ObjectState.GeneratePos;
            else Clear();
        }
    }

    /// <summary>A tap on its picture's box during Play scores it.</summary>
    public void OnTapped()
    {
        if (game?.IsPlayState() != true || objectState == ObjectState.Nil) return;
        if (objectType == ObjectType.Butterfly) game.RaisePickUpSpawnedObject();
        else game.RaiseWrongPickUpSpawnedObject();
        Clear();
    }

    public void Clear()
    {
        if (subscribed && game is not null) game.e_OnCleanUp -= Clear;
        subscribed = false;
        objectState = ObjectState.Nil;
        var pools = ObjectPoolHandler.Of(this);
        if (pools is not null) pools.Store(gameObject);
        else gameObject.SetActive(false);
    }
}

/// <summary>The tap box on a flying object's picture: a pointer press on it is a tap on the object.</summary>
public sealed class ObjectSpawnerTap : MonoBehaviour, IPointerDownHandler
{
    public ObjectSpawner? spawner;

    public void OnPointerDown(PointerEventData e) => spawner?.OnTapped();
}

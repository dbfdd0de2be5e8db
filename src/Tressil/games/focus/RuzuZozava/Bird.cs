using Engine;
using Engine.UI;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A bird of a flock crossing the view on a screen-anchored path: it waits out its pause, then flies on a sine wave.</summary>
public class Bird : MonoBehaviour
{
    public enum BirdState { NIL = 0, MOVELEFTUP = 1, MOVELEFTDOWN = 2, MOVERIGHTUP = 3, MOVERIGHTDOWN = 4 }

    public const float Speed = 100f;

    public BirdState c_state = BirdState.NIL;
    public RectTransform? leftBoundaryObj, rightBoundaryObj;
    public Vector2 initialPos;
    public RectTransform? rt;
    public float c_timer;
    public float pauseTimer, maxPauseTime = 1;
    public float amplitudeY = 30;
    /// <summary>A whole period a wave: each wave ends at the height it began, so a flock keeps its height instead of sinking a wave's depth every 2 s.</summary>
    public float omegaY = 2 * MathF.PI;
    public bool b_last;
    public BrainTrainingActivity_RuzuZozava? game;
    public GameObject? collideObject;
    public int index;
    public Camera? gameCamera;
    public Image? look;
    public Sprite?[] frames = Array.Empty<Sprite?>();
    float flap;

    bool MovesLeft => c_state is BirdState.MOVELEFTUP or BirdState.MOVELEFTDOWN;

    protected override void Start() => BeginFlight();

    /// <summary>The first-frame step: the game, the camera and a direction from the bird's facing, then a fresh wave.</summary>
    public void BeginFlight()
    {
        game ??= FindObjectOfType<BrainTrainingActivity_RuzuZozava>();
        gameCamera ??= Camera.main;
        rt ??= transform as RectTransform;
        var random = game?.random ?? new System.Random();
        int pick = random.Next(2);
        bool facesRight = transform.localScale.x > 0;
        c_state = facesRight ? (pick == 0 ? BirdState.MOVELEFTDOWN : BirdState.MOVELEFTUP) : (pick == 0 ? BirdState.MOVERIGHTDOWN : BirdState.MOVERIGHTUP);
        c_timer = 0;
        StartWave(random);
    }

    void StartWave(System.Random random)
    {
        if (rt is not null) initialPos = rt.anchoredPosition;
        amplitudeY = 15 + (float)random.NextDouble() * 35;
    }

    protected override void Update()
    {
        if (c_state == BirdState.NIL || rt is null) return;
        float dt = Time.deltaTime;
        if (pauseTimer < maxPauseTime)
        {
            pauseTimer += dt;
            return;
        }
        if (collideObject is not null && gameCamera is not null)
        {
            // A screen-space canvas places its elements in screen pixels.
            var world = gameCamera.ScreenToWorldPoint(new Vector3(rt.position.x, rt.position.y, 0));
            collideObject.transform.position = new Vector3(world.x, world.y, 0);
        }
        bool left = MovesLeft;
        if ((left && leftBoundaryObj is not null && rt.position.x < leftBoundaryObj.position.x)
            || (!left && rightBoundaryObj is not null && rt.position.x > rightBoundaryObj.position.x))
        {
            b_last = false;
            c_state = BirdState.NIL;
            var pools = ObjectPoolHandler.Of(this);
            if (pools is not null && GetComponent<ObjectPoolElement>() is not null) pools.Store(gameObject);
            else gameObject.SetActive(false);
            return;
        }
        c_timer += dt * 0.5f;
        var p = rt.anchoredPosition;
        rt.anchoredPosition = new Vector2(p.x + (left ? -Speed : Speed) * dt, amplitudeY * MathF.Sin(c_timer * omegaY) + initialPos.y);
        if (c_timer > 1)
        {
            c_timer = 0;
            StartWave(game?.random ?? new System.Random());
        }
        flap += dt * 6;
        if (look is not null && frames.Length > 0) look.sprite = frames[(int)flap % frames.Length];
    }

    /// <summary>A separate contact object for the first bird of a flock; the others fly without one.</summary>
    public void CreateCollider(int index)
    {
        this.index = index;
        if (index > 0)
        {
            collideObject?.SetActive(false);
            return;
        }
        if (collideObject is null)
            collideObject = ObjectPoolHandler.Of(this)?.Spawn(BrainTrainingActivity_RuzuZozava.BirdColliderPool, game?.kitHolder);
        if (collideObject?.GetComponent<BirdCollider>() is { } marker) marker.b_collide = false;
        collideObject?.SetActive(true);
    }
}

using Engine;
using Engine.UI;

namespace Tressil.ZavadezEraduzaHelper;

/// <summary>
/// A coin the terrain placed: counted in the game's coins when it is placed inside the course (else it goes at
/// once, in the frame of its placing), collected by anything that passes through it, removed at every level start.
/// </summary>
public sealed class CoinPickup : MonoBehaviour, IPlacedObject
{
    public const float FinishMargin = 50, LowestY = -17, BehindX = -45;

    public bool b_init;
    public BrainTrainingActivity_ZavadezEraduza? game;
    public TerrainDisplayer? terrainDisplayer;
    public SpriteRenderer? spriteRenderer;
    public Sprite? face, turned;
    bool subscribed;
    float spin;

    protected override void OnEnable() => b_init = false;

    protected override void Update()
    {
        if (!b_init) Check();
        // Turning shows the coin's edge for a moment now and then.
        spin += Time.deltaTime;
        if (spriteRenderer is not null && face is not null)
            spriteRenderer.sprite = spin % 1.2f > 1.0f && turned is not null ? turned : face;
    }

    // Checked as it is placed: a coin placed beyond the finish must not lie on the course until the next frame's
    // update (a ride that ended in that frame left it there, and it was missing from the coins counted).
    public void OnPlaced() => Check();

    /// <summary>At the placing (or the first frame after an enabling when the game was not found then): counted inside the course, given back outside it.</summary>
    public void Check()
    {
        terrainDisplayer ??= FindObjectOfType<TerrainDisplayer>();
        if (terrainDisplayer is null) return;
        game ??= BrainTrainingActivity.instance as BrainTrainingActivity_ZavadezEraduza;
        if (game is null) return;
        if (!subscribed)
        {
            game.e_OnCleanUp -= OnRestart;
            game.e_OnCleanUp += OnRestart;
            subscribed = true;
        }
        var p = transform.localPosition;
        if (p.x >= game.maxDistance - FinishMargin || p.y <= LowestY || p.x <= BehindX || p.x < game.cycleDistanceStartPos.x)
            terrainDisplayer.ReturnToPool(gameObject);
        else game.coinsCount++;
        b_init = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (terrainDisplayer?.placer is null || game is null) return;
        game.RaiseCoinPickup();
        terrainDisplayer.ReturnToPool(gameObject);
    }

    public void OnRestart()
    {
        if (game is not null) game.e_OnCleanUp -= OnRestart;
        subscribed = false;
        if (terrainDisplayer is null || !terrainDisplayer.ReturnToPool(gameObject)) Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.e_OnCleanUp -= OnRestart;
    }
}

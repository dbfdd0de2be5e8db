using Engine;
using Engine.UI;

namespace Tressil.Zarev360;

/// <summary>
/// The scrolling star field: its tiles drift down the playfield and the whole field turns with it. The scroll is
/// kept as a texture offset and shown by shifting the tile grid, so the stars wrap without seams.
/// </summary>
public class Background : MonoBehaviour
{
    public float speed = 0.1f;
    public float uTileSize = 1, vTileSize = 1;
    public float uTileOffset, vTileOffset;
    public bool scrollMainTex = true;
    public Material? material;
    public float uScrollSpeed, vScrollSpeed, hScroll, vScroll;
    /// <summary>The tile grid and one tile's side in world units.</summary>
    public Transform? tiles;
    public float tileWorldSize = 8f;

    protected override void Awake()
    {
        if (transform.childCount > 0 && transform.GetChild(0).GetComponentInChildren<SpriteRenderer>() is { } first) material = first.material;
        vScrollSpeed = -speed;
    }

    protected override void Update()
    {
        if (Time.timeScale == 0) return;
        Scroll(Time.deltaTime);
    }

    public void Scroll(float dt)
    {
        hScroll += (uScrollSpeed * dt) % uTileSize;
        vScroll += (vScrollSpeed * dt) % vTileSize;
        if (!scrollMainTex) return;
        var offset = new Vector2(uTileOffset + hScroll % uTileSize, vScroll % vTileSize + vTileOffset);
        if (material is not null) material.mainTextureOffset = offset;
        if (tiles is not null) tiles.localPosition = new Vector3(-offset.x * tileWorldSize, offset.y * tileWorldSize, 0);
    }

    public void SetDirection(float angle) => transform.localRotation = Quaternion.Euler(0, 0, angle);

    public void SetTexture(Texture2D texture)
    {
        if (tiles is null) return;
        foreach (var r in tiles.GetComponentsInChildren<SpriteRenderer>())
            if (r.sprite is { } old && old.texture != texture)
                r.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), old.pixelsPerUnit);
    }
}

/// <summary>A glow that holds at 1.2 times its size and dips in quick pulses.</summary>
public class Glow : MonoBehaviour
{
    public Transform? myTransform;
    public Vector3 origSize;
    public float seed;
    public float multiplier = 1;

    protected override void Start()
    {
        myTransform ??= transform;
        origSize = myTransform.localScale;
        seed = (float)(BrainTrainingActivity.instance?.random ?? new System.Random()).NextDouble();
    }

    protected override void Update()
    {
        if (myTransform is null) return;
        myTransform.localScale = origSize * (multiplier * (1 + Pulse(Time.time, seed)));
    }

    /// <summary>The remainder of 0.2 by the fast sine: 0.2 most of the time, dipping where the sine is small.</summary>
    public static float Pulse(float time, float seed)
    {
        float s = MathF.Sin((time - seed) * 2 * MathF.PI * 7);
        if (s == 0) return 0;
        float r = 0.2f % s;
        return float.IsFinite(r) ? r : 0;
    }

    public void SetSizeMultiplier(float value) => multiplier = value;
}

/// <summary>A text that rises, grows and fades out, then sits invisible at its start until shown again.</summary>
public class ScoreAnim : MonoBehaviour
{
    public bool Is2DAnchored = true;
    public bool b_unscaleTime;
    public bool done = true;

    RectTransform? rect;
    Text? text;
    CanvasGroup? group;
    Vector2 startPosition;
    Vector3 startScale;

    protected override void Awake()
    {
        rect = transform as RectTransform;
        text = GetComponent<Text>() ?? GetComponentInChildren<Text>();
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        startPosition = Is2DAnchored && rect is not null ? rect.anchoredPosition : (Vector2)transform.localPosition;
        startScale = transform.localScale;
    }

    public void UpdateText(string value)
    {
        if (text is not null) text.text = value;
        transform.localScale = Vector3.one * 0.3f;
        if (group is not null) group.alpha = 1;
        done = false;
    }

    protected override void Update()
    {
        if (Time.timeScale == 0 || group is null || group.alpha <= 0) return;
        float dt = b_unscaleTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (Is2DAnchored && rect is not null) rect.anchoredPosition += new Vector2(0, 1);
        else transform.localPosition += new Vector3(0, 1, 0);
        transform.localScale += new Vector3(dt, dt, dt);
        group.alpha = Math.Max(0, group.alpha - dt);
        if (group.alpha > 0) return;
        done = true;
        if (Is2DAnchored && rect is not null) rect.anchoredPosition = startPosition;
        else transform.localPosition = startPosition;
        transform.localScale = startScale;
    }
}

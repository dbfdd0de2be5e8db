using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Blinks its group's opacity: up from 0 to 1 in 0.75 s, then between 0.1 and 1.</summary>
public class BlinkAlpha : MonoBehaviour
{
    const float PERIOD = 0.75f;

    public bool blink = true;
    CanvasGroup? group;
    float t, step = 1f;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable() => t = 0;

    protected override void Update()
    {
        if (!blink || group is null) return;
        t += Time.deltaTime * step / PERIOD;
        group.alpha = t;
        if (t > 1f || t < 0.1f) step = t < 0.1f ? 1f : -1f;
    }
}

/// <summary>Throbs its group's opacity between <see cref="minAlpha"/> and <see cref="maxAlpha"/>, about every 2 s.</summary>
public class FlashingObject : MonoBehaviour
{
    public float minAlpha;
    public float maxAlpha = 1f;
    public CanvasGroup? canvasGroup;
    Coroutine? routine;

    protected override void OnEnable()
    {
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (routine is not null) StopCoroutine(routine);
        routine = StartCoroutine(Flash());
    }

    protected override void OnDisable() => routine = null;

    IEnumerator Flash()
    {
        while (true)
        {
            float t = 0;
            while (t < 1f)
            {
                Apply(t);
                t += Time.deltaTime;
                yield return null;
            }
            while (t >= 0f)
            {
                Apply(t);
                t -= Time.deltaTime;
                yield return null;
            }
        }
    }

    void Apply(float t)
    {
        if (canvasGroup is not null) canvasGroup.alpha = minAlpha + (maxAlpha - minAlpha) * Mathf.Clamp01(t);
    }
}

/// <summary>Sweeps a radial fill back and forth, 0.4 s per sweep with a 0.6 s rest, turning its origin a quarter each time.</summary>
public class FillingObject : MonoBehaviour
{
    const float SWEEP = 0.4f;
    const float REST = 0.6f;

    public float minFillAmount = 0.25f;
    public float maxFillAmount = 0.8f;
    Image? image;
    Coroutine? routine;

    protected override void OnEnable()
    {
        image = GetComponent<Image>();
        if (routine is not null) StopCoroutine(routine);
        routine = image is null ? null : StartCoroutine(Fill(image));
    }

    protected override void OnDisable() => routine = null;

    IEnumerator Fill(Image img)
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        int direction = 1;
        img.type = Image.Type.Filled;
        img.fillOrigin = 0;
        img.fillAmount = minFillAmount;
        while (gameObject.activeInHierarchy)
        {
            float t = Time.deltaTime / SWEEP;
            img.fillClockwise = direction > 0;
            float from = direction > 0 ? minFillAmount : maxFillAmount;
            float to = direction > 0 ? maxFillAmount : minFillAmount;
            while (t < 1f)
            {
                img.fillAmount = from + (to - from) * curve.Evaluate(t);
                t += Time.deltaTime / SWEEP;
                yield return null;
            }
            yield return new WaitForSeconds(REST);
            direction = -direction;
            img.fillOrigin = (img.fillOrigin + 1) % 4;
        }
    }
}

/// <summary>A ring that spins clockwise while its fill grows to 0.3 and shrinks below 0.02, by fixed steps per frame.</summary>
public class LoadingRingAnimation : MonoBehaviour
{
    public float rotateSpeed = 250f;
    public float openSpeed = 0.005f;
    public float closeSpeed = 0.01f;
    RectTransform? rect;
    Image? image;
    bool growing;

    public bool IsGrowing => growing;

    protected override void Start()
    {
        rect = transform as RectTransform;
        image = GetComponent<Image>();
        growing = true;
    }

    protected override void Update()
    {
        rect?.Rotate(0, 0, -rotateSpeed * Time.deltaTime);
        if (image is null) return;
        float fill = image.fillAmount;
        if (growing && fill < 0.3f) image.fillAmount = fill + openSpeed;
        else if (growing) growing = false;
        else if (fill >= 0.02f) image.fillAmount = fill - closeSpeed;
        else growing = true;
    }
}

/// <summary>
/// Scrolls a background's texture with the camera, or by <see cref="Scrolling"/>. The engine draws no textured
/// renderers yet, so the offset is kept in <see cref="mainTextureOffset"/> for the renderer that will use it.
/// </summary>
public class BackgroundScrollingEffect : MonoBehaviour
{
    public bool allowScrolling;
    public float scrollingSpeed = 0.001f;
    /// <summary>The camera followed; the main camera when none is set.</summary>
    public Transform? cameraTransform;
    public Vector2 mainTextureOffset;
    public float cameraStartX;
    float offset, previousStepX;

    protected override void Start()
    {
        cameraTransform ??= Camera.main?.transform;
        if (cameraTransform is not null) cameraStartX = cameraTransform.localPosition.x;
    }

    /// <summary>The horizontal offset grows by frame time × <paramref name="delta"/> × <see cref="scrollingSpeed"/>.</summary>
    public void Scrolling(float delta)
    {
        offset += Time.deltaTime * delta * scrollingSpeed;
        mainTextureOffset = new Vector2(offset, mainTextureOffset.y);
    }

    protected override void FixedUpdate()
    {
        if (!allowScrolling || cameraTransform is null) return;
        float x = cameraTransform.localPosition.x;
        if (x != previousStepX)
        {
            offset += (x - previousStepX) * Time.fixedDeltaTime * scrollingSpeed;
            mainTextureOffset = new Vector2(offset, mainTextureOffset.y);
        }
        previousStepX = x;
    }
}

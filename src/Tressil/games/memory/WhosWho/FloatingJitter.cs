using Engine;
using Engine.UI;

namespace Tressil.WhosWho;

/// <summary>
/// A gentle floating motion of a UI element round its centre; it fades in over a second whenever it is switched
/// on, so an element never jumps.
/// </summary>
public sealed class FloatingJitter : MonoBehaviour
{
    public float jitterAmount = 1;
    public RectTransform? myRectTransform;
    public Vector2 defaultPosition, centerPosition;
    public bool doJitter = true;
    public float jitterMix;
    public float phase;
    /// <summary>The canvas scaler's factor; 0 until found, and an element under no scaler stays still.</summary>
    public float resScaleFactor;

    /// <summary>The draw of the phase; null takes the running activity's.</summary>
    public System.Random? random;

    protected override void Start()
    {
        myRectTransform = transform as RectTransform;
        if (myRectTransform is not null) defaultPosition = centerPosition = myRectTransform.anchoredPosition;
        if (transform.root.GetComponentInChildren<CanvasScaler>(true) is { } scaler) resScaleFactor = scaler.scaleFactor;
        if (jitterAmount > 0)
        {
            jitterMix = 0;
            doJitter = true;
        }
        phase = (random ?? BrainTrainingActivity.instance?.random ?? new System.Random()).Next(0, 180);
    }

    protected override void LateUpdate()
    {
        if (!doJitter || myRectTransform is null) return;
        jitterMix = Math.Min(1f, jitterMix + Time.unscaledDeltaTime);
        var m = MathC.Instance;
        if (m is null) return;
        float t = Time.unscaledTime, k = jitterAmount * resScaleFactor * jitterMix;
        myRectTransform.anchoredPosition = centerPosition + new Vector2(m.Sin(0.5f * t + phase), m.Cos(0.7f * t + phase)) * k;
    }

    public void JitterOn(bool on)
    {
        doJitter = on;
        jitterMix = 0;
    }

    public void SetCenterPosition(Vector2 centre) => centerPosition = new Vector2(centre.x, centre.y);
}

using Engine;

namespace Tressil;

/// <summary>Scales an element once, when created, on screens whose ratio of width to height meets a condition.</summary>
public abstract class RescaleOnScreenRatio : MonoBehaviour
{
    /// <summary>16 / 9 as the 32-bit float it is compared as: a 1920 x 1080 screen is not wider than it.</summary>
    public const float WideRatio = 16f / 9f;

    public float rescaledValue = 1f;
    /// <summary>Scale the object rather than its rectangle's size.</summary>
    public bool useLocalScale;

    protected abstract bool Applies(float ratio);

    public static float ScreenRatio => (float)Screen.width / Screen.height;

    protected override void Awake()
    {
        if (!Applies(ScreenRatio)) return;
        if (useLocalScale) transform.localScale = Vector3.one * rescaledValue;
        else if (transform is RectTransform rt)
        {
            var size = rt.rect.size;
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.x * rescaledValue);
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.y * rescaledValue);
        }
    }
}

/// <summary>Scales an element on very wide screens, wider than 16 : 9.</summary>
public sealed class RescaleOnMobile : RescaleOnScreenRatio
{
    protected override bool Applies(float ratio) => ratio > WideRatio;
}

/// <summary>Scales an element on squarer screens, narrower than 1.6 : 1.</summary>
public sealed class RescaleOnTablet : RescaleOnScreenRatio
{
    public const float SquareRatio = 1.6f;
    protected override bool Applies(float ratio) => ratio < SquareRatio;
}

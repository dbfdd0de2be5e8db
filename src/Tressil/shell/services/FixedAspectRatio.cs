using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Fits its camera's viewport to a fixed aspect ratio, with bars left and right or above and below.</summary>
public sealed class FixedAspectRatio : MonoBehaviour
{
    public float widthFactor = 16f;
    public float heightFactor = 10f;
    public float targetaspect;
    public float windowaspect;
    public float scaleheight;
    Camera? cam;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        Measure();
        Apply();
    }

    protected override void Update()
    {
        Measure();
        // Only a change that shows at two decimals is applied again.
        if (MathF.Round(scaleheight, 2, MidpointRounding.ToEven) != MathF.Round(windowaspect / targetaspect, 2, MidpointRounding.ToEven))
            Apply();
    }

    void Measure()
    {
        targetaspect = heightFactor / widthFactor;
        windowaspect = (float)Screen.height / Screen.width;
    }

    void Apply()
    {
        scaleheight = windowaspect / targetaspect;
        if (cam is null) return;
        cam.rect = scaleheight < 1f
            ? new Rect((1f - scaleheight) / 2f, 0, scaleheight, 1)
            : new Rect(0, (1f - 1f / scaleheight) / 2f, 1, 1f / scaleheight);
    }
}

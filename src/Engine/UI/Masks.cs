namespace Engine.UI;

/// <summary>A component that limits what its object and everything below it draw, and where the pointer hits them.</summary>
public interface IClipper
{
    /// <summary>The clip in screen space, or null when it clips nothing now.</summary>
    Rect? GetClipRect();
}

/// <summary>Clips its children to its own rectangle; needs no graphic.</summary>
public sealed class RectMask2D : Behaviour, IClipper
{
    public RectTransform rectTransform => (RectTransform)transform;

    public Rect? GetClipRect() => transform is RectTransform rt ? UITraversal.ScreenRectOf(rt) : null;
}

/// <summary>Clips its children to the rectangle of the graphic on the same object. The graphic itself is drawn only
/// with <see cref="showMaskGraphic"/>, but it still takes the pointer, so a hidden viewport can be dragged.</summary>
public sealed class Mask : Behaviour, IClipper
{
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => (RectTransform)transform;
    public Graphic? graphic => GetComponent<Graphic>();

    public bool MaskEnabled() => isActiveAndEnabled && graphic is { enabled: true };

    public Rect? GetClipRect() => graphic is { enabled: true } ? UITraversal.ScreenRectOf(rectTransform) : null;
}

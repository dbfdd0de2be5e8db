using Engine;

namespace Tressil;

public static class RectTransformExtensions
{
    /// <summary>Sets the x of the rectangle's lower-left offset to <paramref name="left"/>, keeping its y.</summary>
    public static void SetLeft(this RectTransform rt, float left)
    {
        rt.offsetMin = new Vector2(left, rt.offsetMin.y);
    }
}

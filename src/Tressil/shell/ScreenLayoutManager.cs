using Engine;

namespace Tressil;

/// <summary>The screen-width classes that <see cref="ScreenWidthEvent"/> carries.</summary>
public class ScreenLayoutManager : MonoBehaviour
{
    public enum ScreenWidthLayout { Small = 0, Medium = 1, Large = 2 }
}

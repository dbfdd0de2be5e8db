using Engine;

namespace Tressil;

/// <summary>The category selector of the training screen, which the dashboard uses; the selection menus fill it in.</summary>
public class ActivityCategorySelectorUI : MonoBehaviour
{
}

using Engine;

namespace Tressil;

/// <summary>
/// The level selector of the details panel. The selected level is static so that the activity reads it when it
/// starts; the least form the module talks to, which the selection menus fill in.
/// </summary>
public class LevelSelectorUI : MonoBehaviour
{
    public static int SelectedLevel = 1;

    public void SetLevelSelector(int selectedlevel, int maxUnlockedLevel) => SelectLevel(selectedlevel);

    public void SelectLevel(int level) => SelectedLevel = level;
}

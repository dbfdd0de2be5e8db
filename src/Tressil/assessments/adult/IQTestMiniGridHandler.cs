using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The 3 x 3 grid of tiny blocks, in reading order.</summary>
public class IQTestMiniGridHandler : MonoBehaviour
{
    public GridLayoutGroup? grid;
    public List<Image> tinyBlocks = new();

    public void ShowAll()
    {
        foreach (var b in tinyBlocks) b.gameObject.SetActive(true);
    }

    public void HideAll()
    {
        foreach (var b in tinyBlocks) b.gameObject.SetActive(false);
    }
}

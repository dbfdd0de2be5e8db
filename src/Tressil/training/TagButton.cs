using Engine;

namespace Tressil;

/// <summary>A tag (filter) button of the activity menus: its title and the tags it filters by.</summary>
public class TagButton : MonoBehaviour
{
    public string title = "";
    public List<string> tags = new();
}

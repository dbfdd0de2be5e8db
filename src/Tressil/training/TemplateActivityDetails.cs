using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One entry of the template module's catalogue (cells 0 to 6 of a row). Every entry is listed for children and
/// adults and needs no headband.
/// </summary>
public class TemplateActivityDetails
{
    public string activityID = "";
    public string activityName = "";
    public string activityDesc = "";
    public SceneLoader.SCENE activityScene;
    public Sprite? activityIcon;
    public Color bgColor = Color.white;
    public List<string> tags = new();
    public bool accessibleToChild = true;
    public bool accessibleToAdult = true;
    public bool requiresCortalink;

    public TemplateActivityDetails() { }

    /// <summary>From one catalogue row: id, title key, description key, scene name, icon path, colour, tags ("/" between).</summary>
    public TemplateActivityDetails(IReadOnlyList<string> row)
    {
        string Cell(int i) => i < row.Count ? row[i] : "";
        activityID = Cell(0);
        activityName = Cell(1);
        activityDesc = Cell(2);
        // Only the exact name of a scene counts.
        activityScene = Enum.GetNames<SceneLoader.SCENE>().Contains(Cell(3), StringComparer.Ordinal)
            ? Enum.Parse<SceneLoader.SCENE>(Cell(3))
            : SceneLoader.SCENE.None;
        // The build ships no pictures: the icon stays empty and screens draw the colour instead.
        activityIcon = null;
        if (Color.TryParseHtml(Cell(5).Trim(), out var colour)) bgColor = colour;
        var compare = CultureInfo.GetCultureInfo("en-US").CompareInfo;
        tags = Cell(6).Split('/').Select(t => t.Trim()).Where(t => t.Length > 0)
            .OrderBy(t => t, Comparer<string>.Create((a, b) => compare.Compare(a, b, CompareOptions.None))).ToList();
    }

    public string GetActivityID() => activityID;
    public string GetActivityName() => activityName;
    public string GetActivityDesc() => activityDesc;
    public SceneLoader.SCENE GetActivityScene() => activityScene;
    public Sprite? GetActivityIcon() => activityIcon;
    public Color GetBGColor() => bgColor;
    public string[] GetTags() => tags.ToArray();
    public bool RequiresCL() => requiresCortalink;
}

using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One entry of a module's activity catalogue: made from one table row and then only read.</summary>
public class ActivityDetails
{
    /// <summary>Tags sort in the fixed culture of the app's texts, whatever the machine's culture.</summary>
    static readonly StringComparer TagOrder = StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), false);

    /// <summary>The sprite the app's resources hold under a path; the build ships no art, so none unless one is registered.</summary>
    public static Func<string, Sprite?> spriteResource = static _ => null;

    public string activityID;
    public string activityName;
    public string activityDesc;
    public SceneLoader.SCENE activityScene;
    public Sprite? activityIcon;
    public Color bgColor;
    public List<string> tags = new();
    public bool accessibleToChild;
    public bool accessibleToAdult;
    public bool requiresCortalink;

    public ActivityDetails(string activityID, string activityName, string activityDesc, string sceneName, string iconPath, string colour,
        string tagsText, bool accessibleToChild, bool accessibleToAdult, bool requiresCortalink)
    {
        this.activityID = activityID;
        this.activityName = activityName;
        this.activityDesc = activityDesc;
        activityScene = SceneOf(sceneName);
        activityIcon = spriteResource(iconPath);
        this.iconPath = iconPath;
        if (!Color.TryParseHtml(colour, out bgColor))
        {
            // The engine's parser leaves white for text it cannot read; the buttons then stay plain.
            Debug.LogWarning("Activity " + activityID + " has no readable colour; using white.");
        }
        tags = Pieces(tagsText);
        tags.Sort(TagOrder);
        this.accessibleToChild = accessibleToChild;
        this.accessibleToAdult = accessibleToAdult;
        this.requiresCortalink = requiresCortalink;
    }

    /// <summary>The scene whose value name is exactly the text (letter case counts); None for anything else, numbers included.</summary>
    public static SceneLoader.SCENE SceneOf(string name) =>
        Array.IndexOf(Enum.GetNames<SceneLoader.SCENE>(), name) >= 0 ? Enum.Parse<SceneLoader.SCENE>(name) : SceneLoader.SCENE.None;

    /// <summary>The text cut at "/", each piece trimmed, blank pieces dropped, in table order.</summary>
    public static List<string> Pieces(string text) =>
        text.Split('/').Select(p => p.Trim()).Where(p => p.Length > 0).ToList();

    /// <summary>A flag cell: "true" or "false" in any letter case, blanks around it allowed; false for anything else.</summary>
    public static bool TryParseFlag(string cell, out bool value) => bool.TryParse(cell.Trim(), out value);

    public string GetActivityID() => activityID;
    public string GetActivityName() => activityName;
    public string GetActivityDesc() => activityDesc;
    public SceneLoader.SCENE GetActivityScene() => activityScene;
    readonly string iconPath;

    /// <summary>The icon: the build ships no icon pictures, so each activity's own is drawn when first asked for; none without an icon path.</summary>
    /// <summary>What <see cref="GetActivityIcon"/> draws: the icon path and the colour.</summary>
    public (string iconPath, Color colour) IconToDraw => (iconPath, bgColor);

    public Sprite? GetActivityIcon() => activityIcon ??= string.IsNullOrEmpty(iconPath) ? null : ActivityIcons.ForActivity(iconPath, bgColor);
    public Color GetBGColor() => bgColor;
    public List<string> GetTags() => tags;
    public bool RequiresCL() => requiresCortalink;

    /// <summary>
    /// Listed for the signed-in profile: always without an enterprise sub type; for an enterprise profile by the
    /// child or adult flag, which the training module sets to the entry's course membership.
    /// </summary>
    public bool IsShown()
    {
        var profile = TrainingManager.profile?.Invoke();
        if (profile is null || string.IsNullOrEmpty(profile.GetEnterpriseAccSubType())) return true;
        return profile.IsChild() ? accessibleToChild : accessibleToAdult;
    }

    public override string ToString() => activityID + " " + activityName;
}

/// <summary>A catalogue entry of the training module: its cognitive skill components and its game text list besides.</summary>
public class BrainTrainingActivityDetails : ActivityDetails
{
    /// <summary>Cells a training catalogue row must have.</summary>
    public const int CellCount = 14;

    /// <summary>The game text list the app's resources hold under a name: the text table folder of that name, when there is one.</summary>
    public static Func<string, TextListObject?> textListResource = DataTextList;

    public List<string> cognitiveSkillsComponents;
    public TextListObject? activityTextListObject;

    public BrainTrainingActivityDetails(string activityID, string activityName, string activityDesc, string sceneName, string iconPath, string colour,
        string tagsText, bool accessibleToChild, bool accessibleToAdult, bool requiresCortalink, string componentsText, string textListName)
        : base(activityID, activityName, activityDesc, sceneName, iconPath, colour, tagsText, accessibleToChild, accessibleToAdult, requiresCortalink)
    {
        cognitiveSkillsComponents = Pieces(componentsText);
        string name = textListName.Trim();
        activityTextListObject = name.Length == 0 ? null : textListResource(name);
    }

    public string[] GetCognitiveSkillsComponents() => cognitiveSkillsComponents.ToArray();
    public TextListObject? GetTextListObject() => activityTextListObject;

    static TextListObject? DataTextList(string name)
    {
        if (name.IndexOfAny(new[] { '/', '\\', '.' }) >= 0) return null;
        var folder = Path.Combine(Application.streamingAssetsPath, "text", name);
        return Directory.Exists(folder) ? TextListObject.FromData(name, (name, TextManager.MessageText.Game)) : null;
    }
}

/// <summary>Reading the activity catalogue table: rows after the header, cut at commas, without quoting.</summary>
public static class ActivityCatalogue
{
    /// <summary>The training module's catalogue below the data folder.</summary>
    public const string TrainingCataloguePath = "activities/BrainTrainingActivities.csv";

    public static TextAsset TrainingCatalogue() => TextAsset.FromData(TrainingCataloguePath);

    /// <summary>
    /// The rows after the header, one text per cell, untrimmed. Blank rows (the empty row after a closing line feed)
    /// are no activities and are left out.
    /// </summary>
    public static string[][] ReadRows(TextAsset asset) =>
        CSVHandler.CsvToStringArr2D(asset, 1, ',')
            .Where(row => !(row.Length == 1 && string.IsNullOrWhiteSpace(row[0])))
            .ToArray();

    /// <summary>
    /// The training entry of one row, or none (with a warning) for a row the training module cannot show: fewer
    /// cells than it reads, an id that is not a whole number, or a flag that is neither "true" nor "false".
    /// </summary>
    public static BrainTrainingActivityDetails? TrainingEntry(string[] row, bool? inCourse = null)
    {
        string what = row.Length > 0 ? row[0].Trim() : "";
        if (row.Length < BrainTrainingActivityDetails.CellCount)
        {
            Debug.LogWarning("Catalogue row " + what + " has " + row.Length.ToString(CultureInfo.InvariantCulture) + " cells, fewer than "
                + BrainTrainingActivityDetails.CellCount.ToString(CultureInfo.InvariantCulture) + "; it is left out.");
            return null;
        }
        if (!int.TryParse(row[0], NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Debug.LogWarning("Catalogue row " + what + " has no whole-number activity id; it is left out.");
            return null;
        }
        if (!ActivityDetails.TryParseFlag(row[8], out bool headband) || !ActivityDetails.TryParseFlag(row[12], out bool child)
            || !ActivityDetails.TryParseFlag(row[13], out bool adult))
        {
            Debug.LogWarning("Catalogue row " + what + " has a flag that is neither true nor false; it is left out.");
            return null;
        }
        if (inCourse is bool member) child = adult = member;
        return new BrainTrainingActivityDetails(row[0], row[1], row[2], row[3], row[4], row[5], row[6], child, adult, headband, row[7], row[9]);
    }
}

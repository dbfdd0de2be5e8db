using System.Globalization;
using System.Text;
using Engine;

namespace Tressil;

/// <summary>
/// The small game catalogue of the analytics screens: every game of the analytics game table sorted into the
/// category groups the scene gives, for the gauges, the history graph and the titles and colours of its dots.
/// </summary>
public class GameInfo : MonoBehaviour
{
    public const int MAX_GAMES = 25;

    /// <summary>One category group: its tag and the member games in table order.</summary>
    [Serializable]
    public struct CognitiveGroup
    {
        public string tagName;
        public List<GameList> gameList;

        public CognitiveGroup(string tagName)
        {
            this.tagName = tagName;
            gameList = new List<GameList>();
        }
    }

    /// <summary>One game of the table.</summary>
    [Serializable]
    public struct GameList
    {
        public int id;
        public string title;
        public Color color;
    }

    public static GameInfo? instance;

    public TextAsset? asset;
    public List<CognitiveGroup> gameInfo = new();

    /// <summary>The colour of a game whose colour cell does not parse.</summary>
    public static readonly Color FallbackColor = new(0.282f, 0.690f, 0.847f, 1);

    /// <summary>Groups for the five category indexes: attention, spatial, decision, memory, multitasking (the flexibility tag).</summary>
    public static List<CognitiveGroup> CategoryGroups() => BrainTrainingModule.CategoryTags.Select(t => new CognitiveGroup(t)).ToList();

    /// <summary>A game info with the five category groups over the table generated from the shipped activity catalogue.</summary>
    public static GameInfo AddTo(GameObject go, TextAsset? table = null)
    {
        bool was = go.activeSelf;
        go.SetActive(false);
        var info = go.AddComponent<GameInfo>();
        info.gameInfo = CategoryGroups();
        info.asset = table ?? FromCatalogue(ActivityCatalogue.TrainingCatalogue());
        go.SetActive(was);
        return info;
    }

    protected override void Awake()
    {
        instance = this;
        if (asset is not null) Load(asset.text);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The analytics game table made from the activity catalogue, so that the two never drift apart: the same ids,
    /// the name key as the title, the catalogue's colour and its tags.
    /// </summary>
    public static TextAsset FromCatalogue(TextAsset catalogue)
    {
        var text = new StringBuilder("ActivityID,Title,Scene,Icon,Reserved,Colour,Tags\n");
        foreach (var row in ActivityCatalogue.ReadRows(catalogue))
        {
            if (row.Length < 7) continue;
            text.Append(row[0]).Append(',').Append(row[1]).Append(',').Append(row[3]).Append(',').Append(row[4]).Append(",,")
                .Append(row[5]).Append(',').Append(row[6]).Append('\n');
        }
        return new TextAsset("AnalyticsGameTable", text.ToString());
    }

    /// <summary>
    /// Sorts the table's games into the groups. Every non-empty row after the header is a game, the last one too
    /// when no line feed follows it; a carriage return before a line feed is not part of the tags.
    /// </summary>
    public void Load(string tableText)
    {
        var rows = CSVHandler.CsvToStringArr2D(new TextAsset("AnalyticsGameTable", tableText), 1, ',');
        foreach (var raw in rows)
        {
            if (raw.Length == 1 && raw[0].Trim().Length == 0) continue;
            var row = raw;
            row[^1] = row[^1].TrimEnd('\r');
            if (row.Length < 7 || !int.TryParse(row[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Debug.LogError("The analytics game table has a row without seven cells or an integer id; the rest of the table is not read.");
                return;
            }
            var color = Color.TryParseHtml(row[5].Trim(), out var c) ? c : FallbackColor;
            string tags = row[6].ToLowerInvariant();
            foreach (var group in gameInfo)
                if (tags.Contains(group.tagName.ToLowerInvariant(), StringComparison.Ordinal))
                    group.gameList.Add(new GameList { id = id, title = row[1], color = color });
        }
    }

    public List<CognitiveGroup> GetCognitiveGroup() => gameInfo;

    public CognitiveGroup GetCognitiveGroup(int index) => gameInfo[index];

    public string GetGameTitle(int gameID)
    {
        foreach (var group in gameInfo)
            foreach (var game in group.gameList)
                if (game.id == gameID) return game.title;
        return "None";
    }

    public Color GetGameColor(int gameID)
    {
        foreach (var group in gameInfo)
            foreach (var game in group.gameList)
                if (game.id == gameID) return game.color;
        return new Color(0, 0, 1, 1);
    }

    /// <summary>The title of a game as the user reads it: the generated table's titles are the catalogue's name keys.</summary>
    public string GetGameTitleText(int gameID)
    {
        var title = GetGameTitle(gameID);
        return (TextManager.instance?.GetLocalizedText(title) ?? title).Replace("\n", " ");
    }
}

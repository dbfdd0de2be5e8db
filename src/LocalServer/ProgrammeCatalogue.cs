using System.Text.Json.Nodes;
using A = LocalServer.CatalogueActivity;

namespace LocalServer;

/// <summary>
/// Activity ids the server's catalogue uses. Each is named after the activity's scene and has the scene's number,
/// so the client's activity catalogue table can use the same ids.
/// </summary>
public enum CatalogueActivity
{
    BrainTrainingActivity_SushiRecall = 201,
    BrainTrainingActivity_ZavadezEraduza = 202,
    BrainTrainingActivity_FarmhouseFriends = 203,
    BrainTrainingActivity_VadarozozOzaviz = 204,
    BrainTrainingActivity_RuzuZozava = 205,
    BrainTrainingActivity_WhatsThisWord = 206,
    BrainTrainingActivity_SittingDucks = 207,
    BrainTrainingActivity_ZivezozOravodu = 208,
    BrainTrainingActivity_Zarev360 = 209,
    BrainTrainingActivity_FlowerGarden = 210,
    BrainTrainingActivity_RudivariRizezed = 211,
    BrainTrainingActivity_WhosWho = 212,
    BrainTrainingActivity_DotConnect = 213,
    BrainTrainingActivity_Rovadevod = 214,
    BrainTrainingActivity_ActivityBook = 215,
    BrainTrainingActivity_PyramidSolitaire = 216,
    BrainTrainingActivity_DarudaZedoduz = 217,
    BrainTrainingActivity_TailorShop = 218,
}

/// <summary>One scheduled game of a programme day.</summary>
public readonly record struct ProgrammeGame(CatalogueActivity Game, int LevelDecrement);

/// <summary>One catalogue programme: one list of games per day.</summary>
public sealed record Programme(int Id, string Name, string Description, int Difficulty, int Duration, IReadOnlyList<IReadOnlyList<ProgrammeGame>> Days);

/// <summary>One course of an enterprise sub type.</summary>
public sealed record Course(string SubType, IReadOnlyList<CatalogueActivity> Games);

/// <summary>
/// The training programmes and enterprise course lists the server offers. Names are "Type-Intensity-Audience"
/// ("CrossTraining-Moderate-Adult"): the client finds a programme by the lower-cased type without "_", the intensity
/// word and the audience inside the name, and shows the intensity as the part between the first "-" and the audience.
/// </summary>
public static class ProgrammeCatalogue
{
    public static readonly string[] Types = { "Focus", "Memory", "CrossTraining", "Executive" };
    public static readonly string[] Intensities = { "Light", "Moderate", "Intense" };
    public static readonly string[] Audiences = { "Adult", "Child" };

    // Children's pools never hold two other games side by side (counting round the end), so every child's day has a
    // children's game in it.
    static CatalogueActivity[] Pool(string type, string audience) => (type, audience) switch
    {
        ("Focus", "Adult") => new[] { A.BrainTrainingActivity_RuzuZozava, A.BrainTrainingActivity_ZavadezEraduza, A.BrainTrainingActivity_TailorShop, A.BrainTrainingActivity_DarudaZedoduz, A.BrainTrainingActivity_Zarev360, A.BrainTrainingActivity_RudivariRizezed, A.BrainTrainingActivity_VadarozozOzaviz },
        ("Memory", "Adult") => new[] { A.BrainTrainingActivity_Rovadevod, A.BrainTrainingActivity_WhosWho, A.BrainTrainingActivity_WhatsThisWord, A.BrainTrainingActivity_SushiRecall, A.BrainTrainingActivity_ZivezozOravodu, A.BrainTrainingActivity_PyramidSolitaire, A.BrainTrainingActivity_SittingDucks },
        ("CrossTraining", "Adult") => new[] { A.BrainTrainingActivity_Zarev360, A.BrainTrainingActivity_Rovadevod, A.BrainTrainingActivity_DarudaZedoduz, A.BrainTrainingActivity_PyramidSolitaire, A.BrainTrainingActivity_ZavadezEraduza, A.BrainTrainingActivity_SittingDucks, A.BrainTrainingActivity_RudivariRizezed, A.BrainTrainingActivity_SushiRecall },
        ("Executive", "Adult") => new[] { A.BrainTrainingActivity_VadarozozOzaviz, A.BrainTrainingActivity_RudivariRizezed, A.BrainTrainingActivity_ZivezozOravodu, A.BrainTrainingActivity_TailorShop, A.BrainTrainingActivity_WhatsThisWord, A.BrainTrainingActivity_PyramidSolitaire },
        ("Focus", _) => new[] { A.BrainTrainingActivity_ActivityBook, A.BrainTrainingActivity_RuzuZozava, A.BrainTrainingActivity_DotConnect, A.BrainTrainingActivity_ZavadezEraduza, A.BrainTrainingActivity_FlowerGarden },
        ("Memory", _) => new[] { A.BrainTrainingActivity_FarmhouseFriends, A.BrainTrainingActivity_SushiRecall, A.BrainTrainingActivity_ActivityBook, A.BrainTrainingActivity_Rovadevod, A.BrainTrainingActivity_FlowerGarden },
        ("CrossTraining", _) => new[] { A.BrainTrainingActivity_DotConnect, A.BrainTrainingActivity_FarmhouseFriends, A.BrainTrainingActivity_Zarev360, A.BrainTrainingActivity_FlowerGarden, A.BrainTrainingActivity_ActivityBook },
        _ => new[] { A.BrainTrainingActivity_ActivityBook, A.BrainTrainingActivity_FlowerGarden, A.BrainTrainingActivity_DotConnect, A.BrainTrainingActivity_FarmhouseFriends, A.BrainTrainingActivity_VadarozozOzaviz },
    };

    /// <summary>Days, games a day and level decrement of each intensity.</summary>
    static (int days, int gamesPerDay, int decrement, int difficulty) Shape(string intensity) => intensity switch
    {
        "Light" => (7, 2, 2, 1),
        "Moderate" => (14, 3, 1, 2),
        _ => (21, 4, 0, 3),
    };

    public static readonly IReadOnlyList<Programme> Programmes = Build();

    public static readonly IReadOnlyList<Course> Courses = new[]
    {
        new Course("COURSE_FOCUS", new[] { A.BrainTrainingActivity_RuzuZozava, A.BrainTrainingActivity_ZavadezEraduza, A.BrainTrainingActivity_TailorShop, A.BrainTrainingActivity_DarudaZedoduz }),
        new Course("COURSE_MEMORY", new[] { A.BrainTrainingActivity_Rovadevod, A.BrainTrainingActivity_WhosWho, A.BrainTrainingActivity_SushiRecall, A.BrainTrainingActivity_ZivezozOravodu }),
        new Course("COURSE_JUNIOR", new[] { A.BrainTrainingActivity_ActivityBook, A.BrainTrainingActivity_DotConnect, A.BrainTrainingActivity_FarmhouseFriends, A.BrainTrainingActivity_FlowerGarden }),
    };

    public static Programme? Find(int id) => Programmes.FirstOrDefault(p => p.Id == id);

    static List<Programme> Build()
    {
        var list = new List<Programme>();
        foreach (var type in Types)
            foreach (var intensity in Intensities)
                foreach (var audience in Audiences)
                {
                    var pool = Pool(type, audience);
                    var (days, perDay, decrement, difficulty) = Shape(intensity);
                    // Each day starts further along the pool, so consecutive days do not repeat the same games.
                    var schedule = Enumerable.Range(0, days)
                        .Select(d => (IReadOnlyList<ProgrammeGame>)Enumerable.Range(0, perDay)
                            .Select(j => new ProgrammeGame(pool[(d * perDay + j) % pool.Length], decrement)).ToList())
                        .ToList();
                    var word = type == "CrossTraining" ? "cross-training" : type.ToLowerInvariant();
                    var description = $"{days} days of {perDay} {word} games a day for {(audience == "Adult" ? "adults" : "children")}.";
                    list.Add(new Programme(list.Count + 1, $"{type}-{intensity}-{audience}", description, difficulty, days, schedule));
                }
        return list;
    }

    /// <summary>The catalogue answer: {"data": [{"id", "description", "difficulty", "duration", "name", "sessions": [[[gameId, decrement]]]}]}.</summary>
    public static JsonObject ProgrammesAnswer()
    {
        var data = new JsonArray();
        foreach (var p in Programmes)
        {
            var sessions = new JsonArray();
            foreach (var day in p.Days)
            {
                var games = new JsonArray();
                foreach (var g in day) games.Add(new JsonArray((int)g.Game, g.LevelDecrement));
                sessions.Add(games);
            }
            data.Add(new JsonObject
            {
                ["id"] = p.Id,
                ["description"] = p.Description,
                ["difficulty"] = p.Difficulty,
                ["duration"] = p.Duration,
                ["name"] = p.Name,
                ["sessions"] = sessions,
            });
        }
        return new JsonObject { ["data"] = data };
    }

    /// <summary>The course answer: a top-level array of {"subType", "gameIds": [ids]}.</summary>
    public static JsonArray CoursesAnswer()
    {
        var list = new JsonArray();
        foreach (var c in Courses)
        {
            var ids = new JsonArray();
            foreach (var g in c.Games) ids.Add((int)g);
            list.Add(new JsonObject { ["subType"] = c.SubType, ["gameIds"] = ids });
        }
        return list;
    }
}

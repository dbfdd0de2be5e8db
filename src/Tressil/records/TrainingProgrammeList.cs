using System.Globalization;
using System.Text.Json;
using Engine;

namespace Tressil;

/// <summary>The server's programme catalogue, cached device-wide.</summary>
[Serializable]
public class TrainingProgrammeList : SavedData
{
    public const string CHILD = "Child";
    public const string ADULT = "Adult";

    /// <summary>One catalogue programme: one training session per day.</summary>
    [Serializable]
    public class TrainingProgramme
    {
        public int id;
        public string description = "";
        public int difficulty;
        public int duration;
        public string name = "";
        public List<TrainingSession> trainingSessions = new();

        [Serializable]
        public class TrainingSession
        {
            public List<GameSession> gameSessions = new();
        }

        [Serializable]
        public class GameSession
        {
            public string gameID = "";
            public int gameLevelDecrement;
        }

        /// <summary>A value copy: the programme record keeps its own, whatever later happens to the catalogue.</summary>
        public TrainingProgramme Clone() => new()
        {
            id = id,
            description = description,
            difficulty = difficulty,
            duration = duration,
            name = name,
            trainingSessions = trainingSessions.Select(s => new TrainingSession
            {
                gameSessions = s.gameSessions.Select(g => new GameSession { gameID = g.gameID, gameLevelDecrement = g.gameLevelDecrement }).ToList(),
            }).ToList(),
        };
    }

    public List<TrainingProgramme> trainingProgrammeList = new();

    [NonSerialized] bool lastAnswerUnreadable;

    public TrainingProgrammeList()
    {
        savedDataType = SavedDataType.TrainingProgrammeList;
    }

    protected override bool UserSpecific => false; // device-wide archive

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(TrainingProgrammeList));
        base.ParseFromLocalSerializedJSON(json);
    }

    // The stored catalogue runs to tens of kilobytes (about 23 ms to read into the programmes): read on the worker
    // into a list of its own, which the main thread then takes.
    protected internal override object? ReadLocalOnWorker(string json)
    {
        var read = new TrainingProgrammeList();
        RecordJson.ReadDeclared(read, json, typeof(TrainingProgrammeList));
        return read.trainingProgrammeList;
    }

    protected internal override void TakeLocalRead(object read, string json)
    {
        trainingProgrammeList = (List<TrainingProgramme>)read;
        base.ParseFromLocalSerializedJSON(json);
    }

    protected internal override string? GetQueryPath(string? param) => HTTP.API_TRAININGPROGRAMMELIST_TRESSILMODULE;

    /// <summary>
    /// Reads the catalogue answer into a new list and takes it only when every programme read; an unreadable
    /// answer keeps the list as it was and is reported as a failed download, so the local copy is used instead.
    /// </summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        lastAnswerUnreadable = false;
        var read = ReadCatalogue(json);
        if (read is null)
        {
            lastAnswerUnreadable = true;
            Debug.LogWarning("The programme catalogue from the server could not be read; the stored one is kept.");
            return;
        }
        if (read.Count > 0) trainingProgrammeList = read;
        SetUploadStatus(UploadStatus.Uploaded);
    }

    public override void OnLoadFromServerSuccessful(string? param = null)
    {
        if (lastAnswerUnreadable) base.OnLoadFromServerFailed(param);
        else base.OnLoadFromServerSuccessful(param);
    }

    static List<TrainingProgramme>? ReadCatalogue(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new List<TrainingProgramme>();
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data)
                || data.ValueKind != JsonValueKind.Array)
                return list;
            foreach (var e in data.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return null;
                if (!TryInt(e, "id", out int id) || !TryInt(e, "difficulty", out int difficulty) || !TryInt(e, "duration", out int duration)) return null;
                var p = new TrainingProgramme
                {
                    id = id,
                    difficulty = difficulty,
                    duration = duration,
                    description = Text(e, "description"),
                    name = Text(e, "name").Replace("#", ""),
                };
                if (e.TryGetProperty("sessions", out var sessions) && sessions.ValueKind == JsonValueKind.Array)
                {
                    foreach (var day in sessions.EnumerateArray())
                    {
                        if (day.ValueKind != JsonValueKind.Array) return null;
                        var session = new TrainingProgramme.TrainingSession();
                        foreach (var game in day.EnumerateArray())
                        {
                            if (game.ValueKind != JsonValueKind.Array || game.GetArrayLength() < 2) return null;
                            if (!int.TryParse(Raw(game[1]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int decrement)) return null;
                            session.gameSessions.Add(new TrainingProgramme.GameSession { gameID = Raw(game[0]).Trim(), gameLevelDecrement = decrement });
                        }
                        p.trainingSessions.Add(session);
                    }
                }
                list.Add(p);
            }
            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Raw(JsonElement e) => (e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText()).Replace("\"", "");

    static string Text(JsonElement o, string name) => o.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null ? Raw(e) : "";

    static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var e) && int.TryParse(Raw(e).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The one programme with that id; none when there is none or several.</summary>
    public TrainingProgramme? GetTrainingProgramme(int id) => Single(trainingProgrammeList.Where(p => p.id == id));

    /// <summary>
    /// The one programme whose lower-case name holds the type (without "-" and "_"), the intensity and the
    /// profile's variant ("child" for 16 or younger, else "adult"); none when there is none or several.
    /// </summary>
    public TrainingProgramme? FindTrainingProgramme(string programmeType, string intensity)
    {
        string variant = (TrainingManager.profile?.Invoke()?.IsChild() == true ? CHILD : ADULT).ToLowerInvariant();
        string type = (programmeType ?? "").ToLowerInvariant().Replace("-", "").Replace("_", "");
        string level = (intensity ?? "").ToLowerInvariant();
        return Single(trainingProgrammeList.Where(p =>
        {
            string n = p.name.ToLowerInvariant();
            return n.Contains(type, StringComparison.Ordinal) && n.Contains(level, StringComparison.Ordinal) && n.Contains(variant, StringComparison.Ordinal);
        }));
    }

    internal static T? Single<T>(IEnumerable<T> items) where T : class
    {
        T? found = null;
        foreach (var item in items)
        {
            if (found is not null) return null;
            found = item;
        }
        return found;
    }
}

/// <summary>The sibling programme's course lists, which limit an enterprise account's games; cached device-wide.</summary>
[Serializable]
public class LUMQList : SavedData
{
    /// <summary>One course: its enterprise sub type and its activity ids.</summary>
    [Serializable]
    public class LUMQGames
    {
        public string subTypeID = "";
        public string[] gameIDs = Array.Empty<string>();
    }

    public List<LUMQGames> lumqGames_raw = new();
    public List<LUMQGames> lumqGames_processed = new();

    public LUMQList()
    {
        savedDataType = SavedDataType.LUMQList;
    }

    protected override bool UserSpecific => false; // device-wide archive

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(LUMQList));
        base.ParseFromLocalSerializedJSON(json);
    }

    protected internal override string? GetQueryPath(string? param) => HTTP.API_LUMQLIST_TRESSILMODULE;

    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        using (var doc = JsonDocument.Parse(json))
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Array && doc.RootElement.GetArrayLength() > 0)
            {
                var raw = new List<LUMQGames>();
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object) continue;
                    string sub = e.TryGetProperty("subType", out var s) ? (s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : s.GetRawText()) : "";
                    var ids = e.TryGetProperty("gameIds", out var g) && g.ValueKind == JsonValueKind.Array
                        ? g.EnumerateArray().Select(x => x.GetRawText()).ToArray()
                        : Array.Empty<string>();
                    raw.Add(new LUMQGames { subTypeID = sub.Replace("\"", "").Trim(), gameIDs = ids });
                }
                lumqGames_raw = raw;
                ProcessList();
            }
        }
        SetUploadStatus(UploadStatus.Uploaded);
    }

    /// <summary>
    /// Each course with the games of its included sub types merged in, repeats dropped. A course or an included
    /// sub type without a description or a list is skipped, so one gap in the scene data does not cut off the rest.
    /// </summary>
    public void ProcessList()
    {
        lumqGames_processed = new List<LUMQGames>();
        TryAddCustomLumqGames();
        var manager = TrainingManager.instance;
        foreach (var entry in lumqGames_raw)
        {
            var merged = new List<string>(entry.gameIDs);
            var detail = manager?.GetLUMQTypeDetail(entry.subTypeID);
            foreach (var included in detail?.includedSubTypeIDs ?? Array.Empty<string>())
            {
                var other = GetLUMQGames_Raw(included);
                if (other is null)
                {
                    Debug.LogWarning("Course " + included + " is included but has no game list; it is skipped.");
                    continue;
                }
                merged.AddRange(other.gameIDs);
            }
            lumqGames_processed.Add(new LUMQGames { subTypeID = entry.subTypeID, gameIDs = merged.Distinct(StringComparer.Ordinal).ToArray() });
        }
    }

    /// <summary>Structured and customised enterprise accounts bring their own course lists.</summary>
    public void TryAddCustomLumqGames()
    {
        var profile = TrainingManager.profile?.Invoke();
        if (profile is null) return;
        string sub = profile.GetEnterpriseAccSubType() ?? "";
        if (!sub.Contains("STRUCTURED", StringComparison.Ordinal) && !sub.Contains("CUSTOMIZED", StringComparison.Ordinal)) return;
        foreach (var own in profile.GetLumaQuestGames())
            lumqGames_raw.Add(new LUMQGames { subTypeID = own.subTypeID, gameIDs = own.gameIDs.ToArray() });
    }

    public LUMQGames? GetLUMQGames_Processed(string subTypeID) => TrainingProgrammeList.Single(lumqGames_processed.Where(g => g.subTypeID == subTypeID));
    public LUMQGames? GetLUMQGames_Raw(string subTypeID) => TrainingProgrammeList.Single(lumqGames_raw.Where(g => g.subTypeID == subTypeID));
}

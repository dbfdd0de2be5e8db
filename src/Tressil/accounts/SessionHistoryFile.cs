using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Tressil;

/// <summary>
/// The session history file: the two session lists as one typed JSON object, each session with the keys of its
/// typed form (the indented factor objects in place of the compact texts of the archive). Every read and write runs
/// on a worker task, one after another, so a load started after a save sees what was saved.
/// </summary>
public static class SessionHistoryFile
{
    public const string FileName = "SessionHistoryData.txt";
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>One session as the file keeps it.</summary>
    public sealed class Entry
    {
        public SavedData.SavedDataType savedDataType;
        public string? dateTimeSynced;
        public SavedData.UploadStatus uploadStatus;
        public string? dateTimeStarted;
        public string? dateTimeCompleted;
        public float averageAttention;
        public float averageRelaxation;
        public SessionRecord.CortalinkState isWithCortalink;
        public string? mentalState;
        public string? sessionEvents;
        public string? attachedFileFilename;
        public string? sessionID;
        public string? activityID;
        public int level;
        public int gameScore;
        public float eegScore;
        public float behaviourGameScore;
        public float cognitiveScore;
        public float difficultyScore;
        public int behaviourAttentionScore;
        public int behaviourMemoryScore;
        public int behaviourSpatialScore;
        public int behaviourDecisionScore;
        public int behaviourMultitaskScore;
        public int attentionThreshold;
        public float timePlayed;
        public string? gameScoreFactorsJObject;
        public string? behaviourScoreFactorsJObject;
        public string? behaviourInfoJObject;
        public string? cortalinkVersion;
        public string? deviceModel;
        public string? deviceName;
        public string? deviceType;
        public string? devicePlatform;
        public string? cortalinkMCUID;
        public int mssID;
    }

    public sealed class Document
    {
        public List<Entry> sessionHistory = new();
        public List<Entry> sessionsWithCognitiveScore = new();
    }

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        Encoder = RecordJson.Encoder,
        // Key order carries no meaning and the writer controls what it writes; be lenient only where harmless.
        AllowTrailingCommas = true,
    };

    // Record field <-> file key, for every key but the three twins, which the record's own constructor turns into
    // its compact texts.
    static readonly (FieldInfo record, FieldInfo entry)[] copied = BuildMap();

    static (FieldInfo, FieldInfo)[] BuildMap()
    {
        var twins = new[] { nameof(Entry.gameScoreFactorsJObject), nameof(Entry.behaviourScoreFactorsJObject), nameof(Entry.behaviourInfoJObject) };
        var recordFields = new Dictionary<string, FieldInfo>();
        for (var t = typeof(BrainTrainingSessionRecord); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                recordFields.TryAdd(f.Name, f);
        var map = new List<(FieldInfo, FieldInfo)>();
        foreach (var e in typeof(Entry).GetFields())
        {
            if (twins.Contains(e.Name)) continue;
            if (!recordFields.TryGetValue(e.Name, out var r))
                throw new InvalidOperationException("The session record has no field " + e.Name + ".");
            map.Add((r, e));
        }
        return map.ToArray();
    }

    static Task lastFileWork = Task.CompletedTask;

    /// <summary>The file of the signed-in user.</summary>
    public static string PathForUser() => LocalDataSystem.GetUserSavePath() + FileName;

    /// <summary>Runs file work on a worker after any file work already started has ended (whatever its outcome).</summary>
    public static Task<T> Queue<T>(Func<T> work)
    {
        var previous = lastFileWork;
        var task = Task.Run(async () =>
        {
            try { await previous.ConfigureAwait(false); }
            catch (Exception) { /* the earlier work reported its own failure */ }
            return work();
        });
        lastFileWork = task;
        return task;
    }

    // ---------------- conversion ----------------

    public static Entry ToEntry(BrainTrainingSessionRecord record)
    {
        var entry = new Entry();
        foreach (var (r, e) in copied)
        {
            var v = r.GetValue(record);
            if (v is float f && !float.IsFinite(f)) v = 0f; // JSON has no NaN; one broken score must not lose the file
            e.SetValue(entry, v);
        }
        var (info, game, behaviour) = record.GetTwins();
        entry.behaviourInfoJObject = info;
        entry.gameScoreFactorsJObject = game;
        entry.behaviourScoreFactorsJObject = behaviour;
        return entry;
    }

    public static BrainTrainingSessionRecord FromEntry(Entry entry)
    {
        var record = new BrainTrainingSessionRecord("", "", "", 0, 0, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, null, null, null, "", "", "", "", "", "",
            entry.behaviourScoreFactorsJObject, entry.behaviourInfoJObject, entry.gameScoreFactorsJObject);
        foreach (var (r, e) in copied)
        {
            var v = e.GetValue(entry);
            if (r.FieldType == typeof(string)) v ??= "";
            r.SetValue(record, v);
        }
        return record;
    }

    public static string Serialize(SessionHistoryData data)
    {
        var doc = new Document
        {
            sessionHistory = data.sessionHistory.Select(ToEntry).ToList(),
            sessionsWithCognitiveScore = data.sessionsWithCognitiveScore.Select(ToEntry).ToList(),
        };
        return JsonSerializer.Serialize(doc, options);
    }

    /// <summary>The lists a file text holds; an exception when it is no such text.</summary>
    public static SessionHistoryData Deserialize(string text)
    {
        var doc = JsonSerializer.Deserialize<Document>(text, options) ?? throw new FormatException("The session history file holds no object.");
        return new SessionHistoryData
        {
            sessionHistory = (doc.sessionHistory ?? new()).Where(e => e is not null).Select(FromEntry).ToList(),
            sessionsWithCognitiveScore = (doc.sessionsWithCognitiveScore ?? new()).Where(e => e is not null).Select(FromEntry).ToList(),
        };
    }

    // ---------------- files (worker side) ----------------

    /// <summary>The lists in the file; none when there is no file. Throws when the file cannot be read or parsed.</summary>
    public static SessionHistoryData? Read(string path)
    {
        if (!File.Exists(path)) return null;
        return Deserialize(File.ReadAllText(path, Encoding.UTF8));
    }

    public static void Write(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside the file and moved over it, so a failed write never leaves half a history.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside under a stamped name so it can be looked at later; the new name, or none.</summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        if (!File.Exists(path)) return null;
        var target = path + UnreadableSuffix + utcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        for (int i = 1; File.Exists(target); i++) target = path + UnreadableSuffix + utcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture) + "-" + i;
        File.Move(path, target);
        return target;
    }
}

/// <summary>The session history file could not be read or parsed.</summary>
public sealed class SessionHistoryUnreadableException : Exception
{
    public SessionHistoryUnreadableException(Exception inner) : base("The session history file cannot be read.", inner) { }
}

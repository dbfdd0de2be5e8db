using System.Buffers;
using System.Globalization;
using System.Linq.Expressions;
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

    static readonly HistoryJsonContext context = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        Encoder = RecordJson.Encoder,
    });

    // Record field <-> file key for every key but the three twins, which the record's own constructor turns into
    // its compact texts. Compiled once: the file holds thousands of sessions and reflection per field is too slow.
    static readonly Action<BrainTrainingSessionRecord, Entry> copyToEntry;
    static readonly Action<Entry, BrainTrainingSessionRecord> copyFromEntry;
    // The three twins and their compact texts, set directly: going through the record's constructor parses each
    // twin into a document tree, which for a long history costs more in collections than the reading itself.
    static readonly Action<BrainTrainingSessionRecord, string, string, string, string, string, string> setFactors;

    static SessionHistoryFile()
    {
        var twins = new[] { nameof(Entry.gameScoreFactorsJObject), nameof(Entry.behaviourScoreFactorsJObject), nameof(Entry.behaviourInfoJObject) };
        var recordFields = new Dictionary<string, FieldInfo>();
        for (var t = typeof(BrainTrainingSessionRecord); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                recordFields.TryAdd(f.Name, f);

        var record = Expression.Parameter(typeof(BrainTrainingSessionRecord), "record");
        var entry = Expression.Parameter(typeof(Entry), "entry");
        var toEntry = new List<Expression>();
        var fromEntry = new List<Expression>();
        foreach (var e in typeof(Entry).GetFields())
        {
            if (twins.Contains(e.Name)) continue;
            if (!recordFields.TryGetValue(e.Name, out var r) || r.FieldType != e.FieldType)
                throw new InvalidOperationException("The session record has no field " + e.Name + " of the file's type.");
            Expression value = Expression.Field(record, r);
            // JSON has no NaN: one broken score must not make the whole history unwritable.
            if (r.FieldType == typeof(float))
                value = Expression.Condition(Expression.Call(typeof(float).GetMethod(nameof(float.IsFinite))!, value), value, Expression.Constant(0f));
            toEntry.Add(Expression.Assign(Expression.Field(entry, e), value));
            Expression read = Expression.Field(entry, e);
            if (r.FieldType == typeof(string)) read = Expression.Coalesce(read, Expression.Constant(""));
            fromEntry.Add(Expression.Assign(Expression.Field(record, r), read));
        }
        var texts = new[] { "gameScoreFactorsJObject", "behaviourScoreFactorsJObject", "behaviourInfoJObject", "gameScoreFactors", "behaviourScoreFactors", "behaviourInfo" }
            .Select(n => Expression.Parameter(typeof(string), n)).ToArray();
        setFactors = Expression.Lambda<Action<BrainTrainingSessionRecord, string, string, string, string, string, string>>(
            Expression.Block(texts.Select(t => Expression.Assign(Expression.Field(record, recordFields[t.Name!]), t))),
            new[] { record }.Concat(texts)).Compile();
        copyToEntry = Expression.Lambda<Action<BrainTrainingSessionRecord, Entry>>(Expression.Block(toEntry), record, entry).Compile();
        copyFromEntry = Expression.Lambda<Action<Entry, BrainTrainingSessionRecord>>(Expression.Block(fromEntry), entry, record).Compile();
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
        copyToEntry(record, entry);
        var (info, game, behaviour) = record.GetTwins();
        entry.behaviourInfoJObject = info;
        entry.gameScoreFactorsJObject = game;
        entry.behaviourScoreFactorsJObject = behaviour;
        return entry;
    }

    public static BrainTrainingSessionRecord FromEntry(Entry entry)
    {
        var record = new BrainTrainingSessionRecord();
        copyFromEntry(entry, record);
        string game = entry.gameScoreFactorsJObject ?? "", behaviour = entry.behaviourScoreFactorsJObject ?? "", info = entry.behaviourInfoJObject ?? "";
        setFactors(record, game, behaviour, info, Compact(game), Compact(behaviour), Compact(info));
        return record;
    }

    [ThreadStatic] static ArrayBufferWriter<byte>? compactBuffer;

    /// <summary>The compact text of a twin, as the record keeps it; "" for an empty, null or damaged twin.</summary>
    internal static string Compact(string twin)
    {
        if (twin.Length == 0) return "";
        var buffer = compactBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.Clear();
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(twin));
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = RecordJson.Encoder, Indented = false, SkipValidation = false }))
            {
                if (!reader.Read() || reader.TokenType == JsonTokenType.Null) return "";
                do
                {
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                        case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                        case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                        case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                        case JsonTokenType.PropertyName: writer.WritePropertyName(reader.GetString()!); break;
                        case JsonTokenType.String: writer.WriteStringValue(reader.GetString()); break;
                        case JsonTokenType.Number: writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true); break;
                        case JsonTokenType.True: writer.WriteBooleanValue(true); break;
                        case JsonTokenType.False: writer.WriteBooleanValue(false); break;
                        case JsonTokenType.Null: writer.WriteNullValue(); break;
                    }
                } while (reader.Read());
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return "";
        }
    }

    // The history holds thousands of sessions: they are converted on several workers, never on the main thread's core.
    static readonly ParallelOptions parallel = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };

    static readonly byte[] head = Encoding.UTF8.GetBytes("{\"" + nameof(Document.sessionHistory) + "\":[");
    static readonly byte[] middle = Encoding.UTF8.GetBytes("],\"" + nameof(Document.sessionsWithCognitiveScore) + "\":[");
    static readonly byte[] tail = Encoding.UTF8.GetBytes("]}");

    /// <summary>The file's text of the lists, as UTF-8 without a byte-order mark.</summary>
    public static byte[] Serialize(SessionHistoryData data)
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer, data);
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the document: each session object is serialized once by the typed serializer and written into each
    /// list that holds it, which is what serializing the whole document writes.
    /// </summary>
    static void WriteTo(Stream stream, SessionHistoryData data)
    {
        var records = data.sessionHistory.Concat(data.sessionsWithCognitiveScore).Where(r => r is not null).Distinct(ReferenceEqualityComparer.Instance)
            .Cast<BrainTrainingSessionRecord>().ToArray();
        var texts = new byte[records.Length][];
        Parallel.For(0, records.Length, parallel, i => texts[i] = JsonSerializer.SerializeToUtf8Bytes(ToEntry(records[i]), context.Entry));
        var byRecord = new Dictionary<BrainTrainingSessionRecord, byte[]>(records.Length, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < records.Length; i++) byRecord[records[i]] = texts[i];

        stream.Write(head);
        WriteList(stream, data.sessionHistory, byRecord);
        stream.Write(middle);
        WriteList(stream, data.sessionsWithCognitiveScore, byRecord);
        stream.Write(tail);
    }

    static void WriteList(Stream stream, List<BrainTrainingSessionRecord> list, Dictionary<BrainTrainingSessionRecord, byte[]> byRecord)
    {
        bool first = true;
        foreach (var r in list)
        {
            if (r is null) continue;
            if (!first) stream.WriteByte((byte)',');
            stream.Write(byRecord[r]);
            first = false;
        }
    }

    public static SessionHistoryData Deserialize(string text) => Deserialize(Encoding.UTF8.GetBytes(text));

    /// <summary>The lists a file's bytes hold; an exception when they are no such text.</summary>
    public static SessionHistoryData Deserialize(ReadOnlyMemory<byte> utf8)
    {
        // A byte-order mark written by another tool is no reason to lose the history.
        if (utf8.Span.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        var (history, cognitive) = SplitDocument(utf8.Span);
        return new SessionHistoryData { sessionHistory = ReadEntries(utf8, history), sessionsWithCognitiveScore = ReadEntries(utf8, cognitive) };
    }

    /// <summary>
    /// The byte ranges of the session objects of both lists. The reader checks the whole text on the way, so a
    /// damaged file fails here; members other than the two lists are passed over.
    /// </summary>
    static (List<Range> history, List<Range> cognitive) SplitDocument(ReadOnlySpan<byte> utf8)
    {
        var history = new List<Range>();
        var cognitive = new List<Range>();
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("The session history file holds no object.");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            List<Range>? target = reader.ValueTextEquals(nameof(Document.sessionHistory)) ? history
                : reader.ValueTextEquals(nameof(Document.sessionsWithCognitiveScore)) ? cognitive : null;
            reader.Read();
            if (target is null || reader.TokenType == JsonTokenType.Null)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartArray) throw new FormatException("A session list of the history file is no array.");
            target.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Null) continue;
                if (reader.TokenType != JsonTokenType.StartObject) throw new FormatException("A session of the history file is no object.");
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                target.Add(new Range(start, (int)reader.BytesConsumed));
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new FormatException("The session history file does not end where its object ends.");
        return (history, cognitive);
    }

    static List<BrainTrainingSessionRecord> ReadEntries(ReadOnlyMemory<byte> utf8, List<Range> ranges)
    {
        var records = new BrainTrainingSessionRecord[ranges.Count];
        Parallel.For(0, ranges.Count, parallel, i =>
        {
            var entry = JsonSerializer.Deserialize(utf8.Span[ranges[i]], context.Entry) ?? throw new FormatException("A session of the history file is empty.");
            records[i] = FromEntry(entry);
        });
        return records.ToList();
    }

    // ---------------- files (worker side) ----------------

    /// <summary>The lists in the file; none when there is no file. Throws when the file cannot be read or parsed.</summary>
    public static SessionHistoryData? Read(string path)
    {
        if (!File.Exists(path)) return null;
        // One pooled buffer per read: a fresh buffer of the whole file each time would cost a full collection.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long length = stream.Length;
        if (length > int.MaxValue / 2) throw new IOException("The session history file is too large.");
        var rented = ArrayPool<byte>.Shared.Rent((int)length);
        try
        {
            int read = 0, n;
            while (read < rented.Length && (n = stream.Read(rented, read, rented.Length - read)) > 0) read += n;
            if (read == rented.Length && stream.ReadByte() >= 0) throw new IOException("The session history file grew while it was read.");
            return Deserialize(rented.AsMemory(0, read));
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void Write(string path, SessionHistoryData data)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Written beside the file and moved over it, so a failed write never leaves half a history.
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            WriteTo(stream, data);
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

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SessionHistoryFile.Document))]
[JsonSerializable(typeof(SessionHistoryFile.Entry))]
internal partial class HistoryJsonContext : JsonSerializerContext { }

/// <summary>The session history file could not be read or parsed.</summary>
public sealed class SessionHistoryUnreadableException : Exception
{
    public SessionHistoryUnreadableException(Exception inner) : base("The session history file cannot be read.", inner) { }
}

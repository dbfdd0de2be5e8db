using System.Buffers;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Tressil;

/// <summary>
/// The session history file: the two session lists as one typed JSON object, each session with the keys of its
/// typed form (the indented factor objects in place of the compact texts of the archive). Every read and write runs
/// on a worker task, one after another, so a load started after a save sees what was saved. A long history makes
/// this the largest file of the program: each session is read straight into its record and written straight from
/// it, and a session that has not changed since it was read is written by copying its text. The whole text is in
/// memory either way (it is read on several workers at once, and made whole before the file is touched), so the
/// reader and writer run over buffers rather than over the file stream itself. Sessions added one at a time go
/// to a journal beside the file instead, which every read applies and a whole write folds in.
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
    // A session written straight from its fields, as the typed serializer writes its entry: no entry and no text
    // per session in between.
    static readonly Action<BrainTrainingSessionRecord, Utf8JsonWriter> writeSession;
    // True when two records write the same session object; lets a record that stands in both lists be written once.
    static readonly Func<BrainTrainingSessionRecord, BrainTrainingSessionRecord, bool> writeSame;

    static SessionHistoryFile()
    {
        var twins = new[] { nameof(Entry.gameScoreFactorsJObject), nameof(Entry.behaviourScoreFactorsJObject), nameof(Entry.behaviourInfoJObject) };
        var recordFields = new Dictionary<string, FieldInfo>();
        for (var t = typeof(BrainTrainingSessionRecord); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                recordFields.TryAdd(f.Name, f);

        var record = Expression.Parameter(typeof(BrainTrainingSessionRecord), "record");
        var other = Expression.Parameter(typeof(BrainTrainingSessionRecord), "other");
        var entry = Expression.Parameter(typeof(Entry), "entry");
        var writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        var toEntry = new List<Expression>();
        var fromEntry = new List<Expression>();
        var write = new List<Expression> { Expression.Call(writer, nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes) };
        Expression same = Expression.Constant(true);
        var keyFields = new List<(string, FieldInfo, int)>();
        foreach (var e in typeof(Entry).GetFields())
        {
            if (!recordFields.TryGetValue(e.Name, out var r) || r.FieldType != e.FieldType)
                throw new InvalidOperationException("The session record has no field " + e.Name + " of the file's type.");
            Expression value = Expression.Field(record, r);
            // JSON has no NaN: one broken score must not make the whole history unwritable.
            if (r.FieldType == typeof(float))
                value = Expression.Condition(Expression.Call(typeof(float).GetMethod(nameof(float.IsFinite))!, value), value, Expression.Constant(0f));
            write.Add(WriteMember(writer, JsonEncodedText.Encode(e.Name, RecordJson.Encoder), value));
            same = Expression.AndAlso(same, SameValue(value, Replace(value, record, other)));
            keyFields.Add((e.Name, r, Array.IndexOf(twins, e.Name)));
            if (twins.Contains(e.Name)) continue;
            toEntry.Add(Expression.Assign(Expression.Field(entry, e), value));
            Expression read = Expression.Field(entry, e);
            if (r.FieldType == typeof(string)) read = Expression.Coalesce(read, Expression.Constant(""));
            fromEntry.Add(Expression.Assign(Expression.Field(record, r), read));
        }
        write.Add(Expression.Call(writer, nameof(Utf8JsonWriter.WriteEndObject), Type.EmptyTypes));
        var texts = new[] { "gameScoreFactorsJObject", "behaviourScoreFactorsJObject", "behaviourInfoJObject", "gameScoreFactors", "behaviourScoreFactors", "behaviourInfo" }
            .Select(n => Expression.Parameter(typeof(string), n)).ToArray();
        setFactors = Expression.Lambda<Action<BrainTrainingSessionRecord, string, string, string, string, string, string>>(
            Expression.Block(texts.Select(t => Expression.Assign(Expression.Field(record, recordFields[t.Name!]), t))),
            new[] { record }.Concat(texts)).Compile();
        copyToEntry = Expression.Lambda<Action<BrainTrainingSessionRecord, Entry>>(Expression.Block(toEntry), record, entry).Compile();
        copyFromEntry = Expression.Lambda<Action<Entry, BrainTrainingSessionRecord>>(Expression.Block(fromEntry), entry, record).Compile();
        writeSession = Expression.Lambda<Action<BrainTrainingSessionRecord, Utf8JsonWriter>>(Expression.Block(write), record, writer).Compile();
        writeSame = Expression.Lambda<Func<BrainTrainingSessionRecord, BrainTrainingSessionRecord, bool>>(same, record, other).Compile();
        (keys, setText, setWhole, setReal) = MakeKeys(keyFields, record);
    }

    enum KeyKind { Text, Whole, Real, Twin }

    /// <summary>One key of a session object: its kind and its place among the keys of that kind (or of the twins).</summary>
    sealed record Key(byte[] name, KeyKind kind, int slot);

    static readonly Key[] keys;
    // One setter per kind, choosing the field by the key's slot: a compiled setter per key would cost the first
    // read of a history more than the whole rest of it.
    static readonly Action<BrainTrainingSessionRecord, int, string> setText;
    static readonly Action<BrainTrainingSessionRecord, int, int> setWhole;
    static readonly Action<BrainTrainingSessionRecord, int, float> setReal;

    static (Key[] keys, Action<BrainTrainingSessionRecord, int, string>, Action<BrainTrainingSessionRecord, int, int>, Action<BrainTrainingSessionRecord, int, float>)
        MakeKeys(IEnumerable<(string name, FieldInfo field, int twin)> fields, ParameterExpression record)
    {
        var list = new List<Key>();
        var byKind = new Dictionary<KeyKind, List<FieldInfo>> { [KeyKind.Text] = new(), [KeyKind.Whole] = new(), [KeyKind.Real] = new() };
        foreach (var (name, field, twin) in fields)
        {
            var type = field.FieldType;
            KeyKind kind = twin >= 0 ? KeyKind.Twin
                : type == typeof(string) ? KeyKind.Text
                : type == typeof(float) ? KeyKind.Real
                : type == typeof(int) || (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)) ? KeyKind.Whole
                : throw new InvalidOperationException("The file has no reading for " + type.Name + ".");
            if (kind == KeyKind.Twin)
            {
                list.Add(new Key(Encoding.UTF8.GetBytes(name), kind, twin));
                continue;
            }
            list.Add(new Key(Encoding.UTF8.GetBytes(name), kind, byKind[kind].Count));
            byKind[kind].Add(field);
        }
        return (list.ToArray(), Setter<string>(byKind[KeyKind.Text], record), Setter<int>(byKind[KeyKind.Whole], record), Setter<float>(byKind[KeyKind.Real], record));
    }

    static Action<BrainTrainingSessionRecord, int, T> Setter<T>(List<FieldInfo> fields, ParameterExpression record)
    {
        var slot = Expression.Parameter(typeof(int), "slot");
        var value = Expression.Parameter(typeof(T), "value");
        var cases = fields.Select((f, i) => Expression.SwitchCase(
            Expression.Block(typeof(void), Expression.Assign(Expression.Field(record, f), f.FieldType == typeof(T) ? value : Expression.Convert(value, f.FieldType))),
            Expression.Constant(i))).ToArray();
        return Expression.Lambda<Action<BrainTrainingSessionRecord, int, T>>(Expression.Switch(slot, cases), record, slot, value).Compile();
    }

    static Expression WriteMember(ParameterExpression writer, JsonEncodedText name, Expression value)
    {
        var key = Expression.Constant(name);
        var type = value.Type;
        if (type == typeof(string))
            return Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteString), new[] { typeof(JsonEncodedText), typeof(string) })!, key, value);
        if (type.IsEnum) value = Expression.Convert(value, Enum.GetUnderlyingType(type));
        var number = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumber), new[] { typeof(JsonEncodedText), value.Type })
            ?? throw new InvalidOperationException("The file has no number form for " + type.Name + ".");
        return Expression.Call(writer, number, key, value);
    }

    /// <summary>Equal exactly when both values write the same JSON text (floats by their bits: -0 and 0 differ in the text).</summary>
    static Expression SameValue(Expression a, Expression b)
    {
        if (a.Type == typeof(string)) return Expression.Call(typeof(string).GetMethod(nameof(string.Equals), new[] { typeof(string), typeof(string) })!, a, b);
        if (a.Type == typeof(float))
        {
            var bits = typeof(BitConverter).GetMethod(nameof(BitConverter.SingleToInt32Bits))!;
            return Expression.Equal(Expression.Call(bits, a), Expression.Call(bits, b));
        }
        if (a.Type.IsEnum) return Expression.Equal(Expression.Convert(a, Enum.GetUnderlyingType(a.Type)), Expression.Convert(b, Enum.GetUnderlyingType(b.Type)));
        return Expression.Equal(a, b);
    }

    static Expression Replace(Expression e, ParameterExpression from, ParameterExpression to) => new Swap(from, to).Visit(e);

    sealed class Swap(ParameterExpression from, ParameterExpression to) : ExpressionVisitor
    {
        protected override Expression VisitParameter(ParameterExpression node) => node == from ? to : node;
    }

    static Task lastFileWork = Task.CompletedTask;

    /// <summary>The file of the signed-in user.</summary>
    public static string PathForUser() => LocalDataSystem.GetUserSavePath() + FileName;

    /// <summary>Runs file work on a worker after any file work already started has ended (whatever its outcome).</summary>
    public static Task<T> Queue<T>(Func<T> work)
    {
        // File work may queue more file work (a fold after an append) from its worker.
        lock (queueLock)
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
    }

    static readonly object queueLock = new();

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
    [ThreadStatic] static Utf8JsonWriter? compactWriter;
    [ThreadStatic] static byte[]? textBuffer;

    static readonly JsonWriterOptions compactOptions = new() { Encoder = RecordJson.Encoder, Indented = false, SkipValidation = false };

    /// <summary>The compact text of a twin, as the record keeps it; "" for an empty, null or damaged twin.</summary>
    internal static string Compact(string twin)
    {
        if (twin.Length == 0) return "";
        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(twin.Length));
        try { return Compact(rented.AsSpan(0, Encoding.UTF8.GetBytes(twin, rented))); }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>The compact text of a twin given as UTF-8. Names and texts without escapes go over as bytes, not as strings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static string Compact(ReadOnlySpan<byte> twin)
    {
        if (twin.IsEmpty) return "";
        var buffer = compactBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = compactWriter ??= new Utf8JsonWriter(buffer, compactOptions);
        writer.Reset(buffer);
        try
        {
            var reader = new Utf8JsonReader(twin);
            if (!reader.Read() || reader.TokenType == JsonTokenType.Null) return "";
            do
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                    case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                    case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                    case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                    case JsonTokenType.PropertyName:
                        if (reader.ValueIsEscaped) writer.WritePropertyName(reader.GetString()!);
                        else writer.WritePropertyName(reader.ValueSpan);
                        break;
                    case JsonTokenType.String:
                        if (reader.ValueIsEscaped) writer.WriteStringValue(reader.GetString());
                        else writer.WriteStringValue(reader.ValueSpan);
                        break;
                    case JsonTokenType.Number: writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true); break;
                    case JsonTokenType.True: writer.WriteBooleanValue(true); break;
                    case JsonTokenType.False: writer.WriteBooleanValue(false); break;
                    case JsonTokenType.Null: writer.WriteNullValue(); break;
                }
            } while (reader.Read());
            writer.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return "";
        }
    }

    // The loops over every session are compiled fully optimized at once ([MethodImpl] below): the first read of a
    // history would otherwise run most of its sessions through unoptimized code.
    // The history holds thousands of sessions: they are read on a few workers. More of them gain nothing: the
    // records they make all survive, and every collection on the way waits for each worker to stop.
    internal static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) };

    static readonly byte[] head = Encoding.UTF8.GetBytes("{\"" + nameof(Document.sessionHistory) + "\":[");
    static readonly byte[] middle = Encoding.UTF8.GetBytes("],\"" + nameof(Document.sessionsWithCognitiveScore) + "\":[");
    static readonly byte[] tail = Encoding.UTF8.GetBytes("]}");

    static readonly JsonWriterOptions writerOptions = new() { Encoder = RecordJson.Encoder, Indented = false, SkipValidation = true };

    /// <summary>The file's text of the lists, as UTF-8 without a byte-order mark.</summary>
    public static byte[] Serialize(SessionHistoryData data)
    {
        using var image = Image(data, 0);
        return image.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The whole file in one pooled buffer, which the caller disposes. Each session is written straight from the
    /// record; a session of the second list that the first list already wrote (the same record, or an equal copy
    /// as a read of the file makes) is copied from there rather than written again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static PooledBuffer Image(SessionHistoryData data, long sizeHint)
    {
        var history = data.sessionHistory;
        var buffer = new PooledBuffer((int)Math.Clamp(sizeHint, 1 << 16, int.MaxValue / 2));
        try
        {
            using var writer = new Utf8JsonWriter(buffer, writerOptions);
            var written = new Dictionary<BrainTrainingSessionRecord, Range>(history.Count, ReferenceEqualityComparer.Instance);
            var byId = new Dictionary<(string, string), BrainTrainingSessionRecord>(history.Count);
            buffer.Write(head);
            bool first = true;
            WriteHistorySessions(writer, buffer, history, written, ref first, byId);
            buffer.Write(middle);
            first = true;
            foreach (var r in data.sessionsWithCognitiveScore)
            {
                if (r is null) continue;
                if (!first) buffer.Write((byte)',');
                first = false;
                if (written.TryGetValue(r, out var same)
                    || (byId.TryGetValue((r.GetSessionID(), r.GetDateTimeCompleted()), out var twin) && writeSame(r, twin) && written.TryGetValue(twin, out same)))
                    buffer.CopyWithin(same);
                else
                    WriteSession(writer, buffer, r);
            }
            buffer.Write(tail);
            return buffer;
        }
        catch
        {
            buffer.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes history sessions as list elements; a record met again is copied from where it was first written, and
    /// each record written is noted by where it stands (and, when asked, by its id and completion time).
    /// </summary>
    static void WriteHistorySessions(Utf8JsonWriter writer, PooledBuffer buffer, IEnumerable<BrainTrainingSessionRecord?> records,
        Dictionary<BrainTrainingSessionRecord, Range> written, ref bool first, Dictionary<(string, string), BrainTrainingSessionRecord>? byId = null)
    {
        foreach (var r in records)
        {
            if (r is null) continue;
            if (!first) buffer.Write((byte)',');
            first = false;
            if (written.TryGetValue(r, out var again))
            {
                buffer.CopyWithin(again);
                continue;
            }
            int start = buffer.WrittenCount;
            WriteSession(writer, buffer, r);
            written[r] = new Range(start, buffer.WrittenCount);
            byId?.TryAdd((r.GetSessionID(), r.GetDateTimeCompleted()), r);
        }
    }

    static void WriteSession(Utf8JsonWriter writer, PooledBuffer buffer, BrainTrainingSessionRecord record)
    {
        if (record.storedText is { } stored && stored.Fits(record))
        {
            buffer.Write(stored.Text);
            return;
        }
        // Each session is a value of its own: the writer must not add separators of its own between them.
        writeSession(record, writer);
        writer.Flush();
        writer.Reset();
    }

    public static SessionHistoryData Deserialize(string text) => Deserialize(Encoding.UTF8.GetBytes(text));

    /// <summary>The lists a file's bytes hold; an exception when they are no such text.</summary>
    public static SessionHistoryData Deserialize(ReadOnlyMemory<byte> utf8) => Deserialize(utf8, null);

    /// <summary>The lists of a file; with the file's own bytes given, each record keeps its text for the next write.</summary>
    static SessionHistoryData Deserialize(ReadOnlyMemory<byte> utf8, byte[]? file)
    {
        // A byte-order mark written by another tool is no reason to lose the history.
        int skipped = utf8.Span.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        utf8 = utf8[skipped..];
        var (history, cognitive) = SplitDocument(utf8.Span);
        var historyRecords = new BrainTrainingSessionRecord[history.Count];
        var hashes = new int[history.Count];
        OnWorkers(history.Count, i =>
        {
            var span = utf8.Span[history[i]];
            hashes[i] = Hash(span);
            var record = ReadEntry(span);
            if (file is not null)
            {
                var (start, length) = history[i].GetOffsetAndLength(utf8.Length);
                record.storedText = new StoredText(record.CopyOfStored(), file, new Range(skipped + start, skipped + start + length));
            }
            historyRecords[i] = record;
        });
        var byText = new Dictionary<int, int>(history.Count);
        for (int i = 0; i < history.Count; i++) byText.TryAdd(hashes[i], i);

        // A session standing in both lists is written twice with the same text: the second reading is a copy of
        // the first, which shares its texts instead of decoding them again.
        var cognitiveRecords = new BrainTrainingSessionRecord[cognitive.Count];
        OnWorkers(cognitive.Count, i =>
        {
            var span = utf8.Span[cognitive[i]];
            cognitiveRecords[i] = byText.TryGetValue(Hash(span), out var h) && span.SequenceEqual(utf8.Span[history[h]])
                ? historyRecords[h].CopyOfStored()
                : ReadEntry(span);
        });
        return new SessionHistoryData { sessionHistory = new List<BrainTrainingSessionRecord>(historyRecords), sessionsWithCognitiveScore = new List<BrainTrainingSessionRecord>(cognitiveRecords) };
    }

    /// <summary>
    /// Runs the body for 0 to count - 1 on the workers; a failure comes out as it was thrown, so that callers
    /// tell an unreadable file by its kind.
    /// </summary>
    internal static void OnWorkers(int count, Action<int> body)
    {
        try { Parallel.For(0, count, Workers, body); }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }

    static int Hash(ReadOnlySpan<byte> span)
    {
        var hash = new HashCode();
        hash.AddBytes(span);
        return hash.ToHashCode();
    }

    static readonly Entry blank = new();

    /// <summary>
    /// One session object read straight into a record: what the typed serializer and <see cref="FromEntry"/> make of
    /// it (unknown keys passed over, a missing key empty, a value of the wrong kind fails), without the entry and the
    /// texts in between. The writer's key order is tried first, so a key is found at the first comparison.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static BrainTrainingSessionRecord ReadEntry(ReadOnlySpan<byte> span)
    {
        var record = new BrainTrainingSessionRecord();
        copyFromEntry(blank, record);
        Span<string> twinTexts = ["", "", ""];
        Span<string> compactTexts = ["", "", ""];
        var reader = new Utf8JsonReader(span);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("A session of the history file is no object.");
            int next = 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = Find(ref reader, ref next);
                reader.Read();
                if (key is null)
                {
                    reader.Skip();
                    continue;
                }
                switch (key.kind)
                {
                    case KeyKind.Text:
                        setText(record, key.slot, reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!);
                        break;
                    case KeyKind.Whole: setWhole(record, key.slot, reader.GetInt32()); break;
                    case KeyKind.Real: setReal(record, key.slot, reader.GetSingle()); break;
                    case KeyKind.Twin:
                        if (reader.TokenType == JsonTokenType.Null)
                        {
                            twinTexts[key.slot] = compactTexts[key.slot] = "";
                            break;
                        }
                        twinTexts[key.slot] = reader.GetString()!;
                        compactTexts[key.slot] = reader.ValueIsEscaped ? Compact(Unescaped(ref reader)) : Compact(reader.ValueSpan);
                        break;
                }
            }
        }
        catch (InvalidOperationException e)
        {
            // A value of the wrong kind: the file is as unreadable as one the serializer refuses.
            throw new FormatException("A session of the history file holds a value of the wrong kind.", e);
        }
        setFactors(record, twinTexts[0], twinTexts[1], twinTexts[2], compactTexts[0], compactTexts[1], compactTexts[2]);
        return record;
    }

    static Key? Find(ref Utf8JsonReader reader, ref int next)
    {
        if (next < keys.Length && reader.ValueTextEquals(keys[next].name)) return keys[next++];
        for (int i = 0; i < keys.Length; i++)
        {
            if (!reader.ValueTextEquals(keys[i].name)) continue;
            next = i + 1;
            return keys[i];
        }
        return null;
    }

    static ReadOnlySpan<byte> Unescaped(ref Utf8JsonReader reader)
    {
        int length = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
        var buffer = textBuffer;
        if (buffer is null || buffer.Length < length) textBuffer = buffer = new byte[Math.Max(length, 1024)];
        return buffer.AsSpan(0, reader.CopyString(buffer));
    }

    /// <summary>
    /// The byte ranges of the session objects of both lists. The reader checks the whole text on the way, so a
    /// damaged file fails here; members other than the two lists are passed over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    // ---------------- the journal of added sessions ----------------

    /// <summary>
    /// The file beside the history that takes each session as it is added, one line per session, so that adding one
    /// costs the same however long the history is. A line is "b" (the session stands in both lists) or "h" (in the
    /// history only), then the session object as the history file writes it, then a line feed. Every reader of the
    /// history applies the journal after the history file; folding it in (<see cref="FoldJournal"/>) writes the history
    /// file that older builds read, with the same text that reading, adding and writing the whole history gives.
    /// A journal session replaces the history's session of the same play (the same server id, or, for a session
    /// without one, the same activity, start and end), so a session saved again after its upload, or one already
    /// folded in by a fold cut short before the journal went, stands once.
    /// </summary>
    public const string JournalSuffix = ".added";

    public static string JournalPath(string path) => path + JournalSuffix;

    /// <summary>True when there is a history file or a journal to read.</summary>
    public static bool Exists(string path) => File.Exists(path) || File.Exists(JournalPath(path));

    /// <summary>The text a session is written with, in the file and in the journal.</summary>
    internal static byte[] SessionText(BrainTrainingSessionRecord record)
    {
        using var buffer = new PooledBuffer(4096);
        using var writer = new Utf8JsonWriter(buffer, writerOptions);
        WriteSession(writer, buffer, record);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Adds the sessions' texts to the journal in one write; a line cut short by an earlier failure is ended first.</summary>
    internal static void AppendToJournal(string path, IReadOnlyList<(byte[] text, bool withScore)> sessions)
    {
        if (sessions.Count == 0) return;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) OwnerOnlyFiles.CreateFolder(folder);
        // Owner-only as the history itself: the journal holds the same sessions.
        using var stream = OwnerOnlyFiles.Open(JournalPath(path), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1);
        int size = sessions.Sum(s => s.text.Length + 2) + 1;
        var bytes = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            int n = 0;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n') bytes[n++] = (byte)'\n';
            }
            foreach (var (text, withScore) in sessions)
            {
                bytes[n++] = withScore ? (byte)'b' : (byte)'h';
                text.CopyTo(bytes, n);
                n += text.Length;
                bytes[n++] = (byte)'\n';
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(bytes, 0, n);
        }
        finally { ArrayPool<byte>.Shared.Return(bytes); }
    }

    /// <summary>
    /// The journal's sessions in order, each keeping its text for the next write; a line that is no session (one cut
    /// short when the program stopped while writing it) is passed over.
    /// </summary>
    static List<(BrainTrainingSessionRecord record, bool withScore)> ReadJournal(byte[] journal)
    {
        var sessions = new List<(BrainTrainingSessionRecord, bool)>();
        int start = 0;
        while (start < journal.Length)
        {
            int end = Array.IndexOf(journal, (byte)'\n', start);
            if (end < 0) break; // the last line was never finished
            var line = journal.AsSpan(start, end - start);
            if (line.Length > 1 && (line[0] == 'b' || line[0] == 'h'))
            {
                try
                {
                    var record = ReadEntry(line[1..]);
                    record.storedText = new StoredText(record.CopyOfStored(), journal, new Range(start + 1, end));
                    sessions.Add((record, line[0] == 'b'));
                }
                catch (Exception e) when (e is FormatException or JsonException) { }
            }
            start = end + 1;
        }
        return sessions;
    }

    /// <summary>Puts each session in place of the lists' session of the same play, or at the end of them.</summary>
    internal static void Apply(SessionHistoryData data, IEnumerable<(BrainTrainingSessionRecord record, bool withScore)> sessions)
    {
        var history = new PlayIndex(data.sessionHistory);
        var cognitive = new PlayIndex(data.sessionsWithCognitiveScore);
        foreach (var (record, withScore) in sessions)
        {
            history.Put(record);
            if (withScore) cognitive.Put(record);
        }
    }

    /// <summary>A session list with its sessions found by server id and by play (the last of each).</summary>
    sealed class PlayIndex
    {
        readonly List<BrainTrainingSessionRecord> list;
        readonly Dictionary<string, int> byId = new(StringComparer.Ordinal);
        readonly Dictionary<(string, string, string), int> byPlay = new();

        public PlayIndex(List<BrainTrainingSessionRecord> list)
        {
            this.list = list;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } r) Note(r, i);
        }

        // A session with a server id is that session alone; one without is known by its play, until the server
        // names it (its saved copy then still has no id).
        void Note(BrainTrainingSessionRecord r, int i)
        {
            if (r.GetSessionID().Length > 0) byId[r.GetSessionID()] = i;
            else byPlay[r.PlayKey] = i;
        }

        public void Put(BrainTrainingSessionRecord r)
        {
            int at = r.GetSessionID().Length > 0 && byId.TryGetValue(r.GetSessionID(), out var i) ? i
                : byPlay.TryGetValue(r.PlayKey, out var j) ? j : -1;
            if (at < 0)
            {
                at = list.Count;
                list.Add(r);
            }
            else list[at] = r;
            Note(r, at);
        }
    }

    /// <summary>
    /// Folds the journal into the history file and removes it; nothing when there is no journal. Throws as a read
    /// does when the history file cannot be read (the journal then stays).
    /// </summary>
    public static void FoldJournal(string path)
    {
        if (!File.Exists(JournalPath(path))) return;
        Write(path, Read(path) ?? new SessionHistoryData());
    }

    static void DeleteJournal(string path)
    {
        var journal = JournalPath(path);
        if (File.Exists(journal)) File.Delete(journal);
    }

    // ---------------- a history written from session texts ----------------

    /// <summary>
    /// Sessions turned into their file text one after another, the records let go at once: a history of tens of
    /// thousands of sessions is built without holding as many records, whose collection would pause every thread.
    /// </summary>
    internal sealed class SessionTexts
    {
        readonly ArrayBufferWriter<byte> buffer = new(1 << 17);
        readonly Utf8JsonWriter writer;
        readonly List<int> ends = new();

        public SessionTexts() => writer = new Utf8JsonWriter(buffer, writerOptions);

        public int Count => ends.Count;

        /// <summary>Adds the session's text; the number it is found by afterwards.</summary>
        public int Add(BrainTrainingSessionRecord record)
        {
            writeSession(record, writer);
            writer.Flush();
            writer.Reset();
            ends.Add(buffer.WrittenCount);
            return ends.Count - 1;
        }

        public ReadOnlyMemory<byte> this[int i] => buffer.WrittenMemory[(i == 0 ? 0 : ends[i - 1])..ends[i]];
    }

    /// <summary>
    /// Writes the whole history from session texts in history order, each flagged one also in the score list, as
    /// <see cref="Write"/> writes the same sessions (the score list copies the history's text); the journal then goes.
    /// </summary>
    internal static void WriteTexts(string path, IReadOnlyList<(ReadOnlyMemory<byte> text, bool withScore)> sessions)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) OwnerOnlyFiles.CreateFolder(folder);
        long size = 64;
        foreach (var (text, withScore) in sessions) size += (text.Length + 1) * (withScore ? 2L : 1L);
        using var buffer = new PooledBuffer((int)Math.Clamp(size, 1 << 16, int.MaxValue / 2));
        var ranges = new Range[sessions.Count];
        buffer.Write(head);
        for (int i = 0; i < sessions.Count; i++)
        {
            if (i > 0) buffer.Write((byte)',');
            int start = buffer.WrittenCount;
            buffer.Write(sessions[i].text.Span);
            ranges[i] = new Range(start, buffer.WrittenCount);
        }
        buffer.Write(middle);
        bool first = true;
        for (int i = 0; i < sessions.Count; i++)
        {
            if (!sessions[i].withScore) continue;
            if (!first) buffer.Write((byte)',');
            first = false;
            buffer.CopyWithin(ranges[i]);
        }
        buffer.Write(tail);
        Replace(path, buffer.WrittenSpan);
        DeleteJournal(path);
    }

    // ---------------- files (worker side) ----------------

    /// <summary>
    /// The lists in the file, the journal applied; none when there is neither. Throws when the file cannot be read
    /// or parsed.
    /// </summary>
    public static SessionHistoryData? Read(string path)
    {
        // The bytes stay with the records read from them, so that the next write copies what did not change.
        var file = ReadBytes(path);
        var journal = ReadBytes(JournalPath(path));
        if (file is null && journal is null) return null;
        var data = file is null ? new SessionHistoryData() : Deserialize(file, file);
        if (journal is not null) Apply(data, ReadJournal(journal));
        return data;
    }

    /// <summary>The journal's sessions alone, applied to empty lists; for a history file that cannot be read.</summary>
    public static SessionHistoryData ReadJournalOnly(string path)
    {
        var data = new SessionHistoryData();
        if (ReadBytes(JournalPath(path)) is { } journal) Apply(data, ReadJournal(journal));
        return data;
    }

    /// <summary>The whole file; none when there is no file.</summary>
    internal static byte[]? ReadBytes(string path)
    {
        if (!File.Exists(path)) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long length = stream.Length;
        if (length > int.MaxValue / 2) throw new IOException("The session history file is too large.");
        var file = GC.AllocateUninitializedArray<byte>((int)length);
        int read = 0, n;
        while (read < file.Length && (n = stream.Read(file, read, file.Length - read)) > 0) read += n;
        if (read < file.Length) throw new IOException("The session history file shrank while it was read.");
        if (stream.ReadByte() >= 0) throw new IOException("The session history file grew while it was read.");
        return file;
    }

    /// <summary>
    /// The sessions of the file's history list not marked as on the server, in file order; none when there is no
    /// file. Only those are read into records: of the others only the upload status is looked at. Throws when the
    /// file is no such text, or one of those sessions cannot be read.
    /// </summary>
    public static List<BrainTrainingSessionRecord>? ReadNotUploaded(string path)
    {
        var journalBytes = ReadBytes(JournalPath(path));
        var journal = journalBytes is null ? null : ReadJournal(journalBytes);
        if (!File.Exists(path))
            return journal is null ? null : NotUploaded(Resolved(journal));
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long length = stream.Length;
        if (length > int.MaxValue / 2) throw new IOException("The session history file is too large.");
        var rented = ArrayPool<byte>.Shared.Rent((int)length + 1);
        try
        {
            int read = 0, n;
            while (read < rented.Length && (n = stream.Read(rented, read, rented.Length - read)) > 0) read += n;
            if (read > length) throw new IOException("The session history file grew while it was read.");
            var utf8 = rented.AsSpan(0, read);
            if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
            var (history, _) = SplitDocument(utf8);
            var pending = new List<BrainTrainingSessionRecord>();
            foreach (var range in history)
                if (UploadStatusOf(utf8[range]) != (int)SavedData.UploadStatus.Uploaded) pending.Add(ReadEntry(utf8[range]));
            if (journal is null) return pending;
            // A journal session stands for the file's session of the same play, whatever the state of either.
            var resolved = Resolved(journal);
            var ids = resolved.Select(r => r.GetSessionID()).Where(id => id.Length > 0).ToHashSet(StringComparer.Ordinal);
            var plays = resolved.Select(r => r.PlayKey).ToHashSet();
            pending.RemoveAll(r => r.GetSessionID().Length > 0 ? ids.Contains(r.GetSessionID()) : plays.Contains(r.PlayKey));
            pending.AddRange(NotUploaded(resolved));
            return pending;
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>The journal's sessions with later lines in place of earlier ones of the same play.</summary>
    static List<BrainTrainingSessionRecord> Resolved(List<(BrainTrainingSessionRecord record, bool withScore)> journal)
    {
        var data = new SessionHistoryData();
        Apply(data, journal);
        return data.sessionHistory;
    }

    static List<BrainTrainingSessionRecord> NotUploaded(List<BrainTrainingSessionRecord> sessions) =>
        sessions.Where(r => r.GetUploadStatus() != SavedData.UploadStatus.Uploaded).ToList();

    /// <summary>The sessions not yet on the server that the journal alone holds.</summary>
    public static List<BrainTrainingSessionRecord> ReadNotUploadedInJournal(string path) =>
        ReadBytes(JournalPath(path)) is { } journal ? NotUploaded(Resolved(ReadJournal(journal))) : new List<BrainTrainingSessionRecord>();

    /// <summary>The upload status a session object gives, as reading it would (the last such key; missing is Pending); not a number reads as none of them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int UploadStatusOf(ReadOnlySpan<byte> session)
    {
        int status = (int)SavedData.UploadStatus.Pending;
        var reader = new Utf8JsonReader(session);
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool found = reader.ValueTextEquals("uploadStatus"u8);
            reader.Read();
            if (found) status = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : int.MinValue;
            else reader.Skip();
        }
        return status;
    }

    /// <summary>
    /// Writes the lists, which are the whole history, beside the file and then moves them over it, so a write that
    /// fails or is cut short leaves the old file as it was (and no half file beside it); the journal then goes. Cut
    /// short between the two, the journal's sessions stand in the file already and replace themselves.
    /// </summary>
    public static void Write(string path, SessionHistoryData data)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) OwnerOnlyFiles.CreateFolder(folder);
        long previous = 0;
        try { if (File.Exists(path)) previous = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // The whole text is made before the file is touched: a session that cannot be written leaves no trace.
        using var image = Image(data, previous + (previous >> 4));
        Replace(path, image.WrittenSpan);
        DeleteJournal(path);
    }

    static void Replace(string path, ReadOnlySpan<byte> text) => DurableFile.Replace(path, text, ownerOnly: true);

    /// <summary>
    /// The text a session had in the file it was read from, and its values at that moment: while the record still
    /// holds those values, that text is what writing it would give, and is copied instead.
    /// </summary>
    internal sealed class StoredText(BrainTrainingSessionRecord values, byte[] file, Range range)
    {
        public bool Fits(BrainTrainingSessionRecord record) => writeSame(record, values);
        public ReadOnlySpan<byte> Text => file.AsSpan(range);
    }

    /// <summary>A growing byte buffer taken from the shared pool, so a write of the whole history costs no new arrays.</summary>
    sealed class PooledBuffer : IBufferWriter<byte>, IDisposable
    {
        byte[] array;
        int count;

        public PooledBuffer(int capacity) => array = ArrayPool<byte>.Shared.Rent(capacity);

        public int WrittenCount => count;
        public ReadOnlySpan<byte> WrittenSpan => array.AsSpan(0, count);

        public void Advance(int bytes) => count += bytes;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Reserve(sizeHint);
            return array.AsMemory(count);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Reserve(sizeHint);
            return array.AsSpan(count);
        }

        public void Write(ReadOnlySpan<byte> bytes)
        {
            Reserve(bytes.Length);
            bytes.CopyTo(array.AsSpan(count));
            count += bytes.Length;
        }

        public void Write(byte b)
        {
            Reserve(1);
            array[count++] = b;
        }

        /// <summary>Appends bytes already written; the room is made first, so the copy never reads a returned array.</summary>
        public void CopyWithin(Range range)
        {
            var (start, length) = range.GetOffsetAndLength(count);
            Reserve(length);
            array.AsSpan(start, length).CopyTo(array.AsSpan(count));
            count += length;
        }

        void Reserve(int sizeHint)
        {
            sizeHint = Math.Max(sizeHint, 1);
            if (array.Length - count >= sizeHint) return;
            long wanted = Math.Max((long)array.Length * 2, (long)count + sizeHint);
            if (wanted > Array.MaxLength) throw new IOException("The session history is too large to write.");
            var bigger = ArrayPool<byte>.Shared.Rent((int)wanted);
            array.AsSpan(0, count).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(array);
            array = bigger;
        }

        public void Dispose()
        {
            if (array.Length == 0) return;
            ArrayPool<byte>.Shared.Return(array);
            array = Array.Empty<byte>();
        }
    }

    /// <summary>Moves an unreadable file aside under a stamped name so it can be looked at later; the new name, or none.</summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        // The journal stays: its sessions are whole and come after whatever the file held.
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

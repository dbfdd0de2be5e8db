using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>What a field of an uploaded record may hold.</summary>
public enum FieldKind
{
    /// <summary>A whole JSON number within 32 bits.</summary>
    Int,
    /// <summary>Any JSON number.</summary>
    Number,
    Text,
    Bool,
    /// <summary>A date-time text ("yyyy-MM-ddTHH:mm:ssZ"); kept as sent.</summary>
    Date,
    /// <summary>A JSON object or null.</summary>
    ObjectOrNull,
    /// <summary>An array of exactly ten numbers.</summary>
    TenNumbers,
    /// <summary>An array of exactly ten whole numbers.</summary>
    TenInts,
    /// <summary>An array of exactly ten booleans.</summary>
    TenBools,
    /// <summary>An array of whole numbers.</summary>
    IntArray,
    /// <summary>An array of [score, maxScore, weight] entries, or null.</summary>
    ComponentEntries,
}

/// <param name="MaxLength">The longest text of a Text field, or JSON text of an object field; 0: only the body's own limit.</param>
public readonly record struct Field(string Name, FieldKind Kind, bool Required = true, int MaxLength = 0);

/// <summary>
/// Checks an uploaded JSON object against the fields of its record kind and keeps only those fields, in their order,
/// with their values exactly as sent, so that a query gives back what was uploaded.
/// </summary>
public static class RecordFields
{
    /// <summary>The writer of every answer: quotes and non-ASCII letters stay literal, as the client reads raw texts.</summary>
    public static readonly JsonSerializerOptions AnswerJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = StoredDepth };

    /// <summary>
    /// How deep a stored body may be read and written back (inside an answer's own two levels). Uploads are held to
    /// <see cref="UploadLimits"/>, far below it; rows stored before that check are as deep as the parser then took.
    /// </summary>
    public const int StoredDepth = 256;

    /// <summary>What a record upload may hold: a few levels of factor objects, and texts bounded by the body's size.</summary>
    public static readonly JsonGuard.Limits UploadLimits = new(MaxDepth: 16, MaxStringLength: int.MaxValue / 8);

    static readonly JsonDocumentOptions StoredDocument = new() { MaxDepth = StoredDepth };

    /// <summary>A stored body as an object, or null for a row that cannot be read back (it is left out of the answer).</summary>
    public static JsonObject? ReadStored(string body)
    {
        try
        {
            if (JsonNode.Parse(body, documentOptions: StoredDocument) is not JsonObject o) return null;
            // Duplicate member names only surface when the object is first read.
            _ = o.Count;
            return o;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    public static readonly Field[] MentalState =
    {
        new("mentalState", FieldKind.Text),
        new("sessionEvents", FieldKind.Text, Required: false),
    };

    public static readonly Field[] GameResult =
    {
        new("mentalStateSession", FieldKind.Int),
        new("gameId", FieldKind.Int),
        new("dateTimePlayed", FieldKind.Date),
        new("dateTimeCompleted", FieldKind.Date),
        new("gameScore", FieldKind.Int),
        new("eegScore", FieldKind.Int),
        new("behaviourGameScore", FieldKind.Int),
        // Whole like the other scores: the client reads a session's scores as whole numbers and cannot take the session otherwise.
        new("difficultyScore", FieldKind.Int),
        new("behaviourAttentionScore", FieldKind.Int),
        new("behaviourMemoryScore", FieldKind.Int),
        new("behaviourSpatialScore", FieldKind.Int),
        new("behaviourDecisionScore", FieldKind.Int),
        new("behaviourMultiTaskScore", FieldKind.Int),
        new("attentionThreshold", FieldKind.Int),
        new("millisecondsPlayed", FieldKind.Int),
        new("cognitiveScore", FieldKind.Int, Required: false),
        new("behaviourInfo", FieldKind.ObjectOrNull, Required: false, MaxLength: ObjectText),
        new("gameScoreFactors", FieldKind.ObjectOrNull, Required: false, MaxLength: ObjectText),
        new("behaviourScoreFactors", FieldKind.ObjectOrNull, Required: false, MaxLength: ObjectText),
        new("level", FieldKind.Int),
        new("timezone", FieldKind.Text, Required: false, MaxLength: ShortText),
        new("cortalinkVersion", FieldKind.Text, Required: false, MaxLength: ShortText),
        new("deviceModel", FieldKind.Text, Required: false, MaxLength: ShortText),
        new("deviceName", FieldKind.Text, Required: false, MaxLength: ShortText),
        new("deviceType", FieldKind.Text, Required: false, MaxLength: ShortText),
        new("devicePlatform", FieldKind.Text, Required: false, MaxLength: ShortText),
        new("cortalinkMCUID", FieldKind.Text, Required: false, MaxLength: ShortText),
    };

    public static readonly Field[] TemplateSession =
    {
        new("dateTimeStarted", FieldKind.Date),
        new("dateTimeEnded", FieldKind.Date),
        new("isWithCortalink", FieldKind.Int),
        new("averageAttention", FieldKind.Number),
        new("averageRelaxation", FieldKind.Number),
        new("mentalState", FieldKind.Text, Required: false),
        new("sessionEvents", FieldKind.Text, Required: false),
        new("activityId", FieldKind.Text, MaxLength: 64),
        new("activityScore", FieldKind.Int),
        new("level", FieldKind.Int),
    };

    public static readonly Field[] TemplateProgress =
    {
        new("highestAttentionScore", FieldKind.TenNumbers),
        new("highestRelaxationScore", FieldKind.TenNumbers),
        new("highestScore", FieldKind.TenInts),
        new("maxUnlockedLevel", FieldKind.Int),
        new("passed", FieldKind.TenBools),
        new("timeSpent", FieldKind.Number),
    };

    public static readonly Field[] Assessment =
    {
        new("ageGroup", FieldKind.Int),
        new("assessmentDate", FieldKind.Date),
        new("memoryComponent", FieldKind.ComponentEntries, Required: false),
        new("attentionComponent", FieldKind.ComponentEntries, Required: false),
        new("spatialComponent", FieldKind.ComponentEntries, Required: false),
        new("decisionFlexibilityComponent", FieldKind.ComponentEntries, Required: false),
        new("components", FieldKind.IntArray),
        new("overallScore", FieldKind.Int),
        new("type", FieldKind.Text, MaxLength: ShortText),
    };

    public static readonly Field[] TrainingRecord =
    {
        new("status", FieldKind.Text, MaxLength: ShortText),
        new("trainingProgramme", FieldKind.Int),
        new("startDate", FieldKind.Date),
        new("startAssessment", FieldKind.Int),
    };

    public static readonly Field[] TrainingGameSession =
    {
        new("day", FieldKind.Int),
        new("index", FieldKind.Int),
        new("gameId", FieldKind.Int),
        new("gameLevel", FieldKind.Int),
        new("brainScore", FieldKind.Int),
        new("attempted", FieldKind.Bool),
        new("unlocked", FieldKind.Bool),
        new("passed", FieldKind.Bool),
    };

    /// <summary>
    /// The known fields of <paramref name="body"/> in the order of <paramref name="fields"/>, or the reason it is refused.
    /// Unknown members are dropped, as a real server ignores them.
    /// </summary>
    public static JsonObject Normalize(JsonObject body, IReadOnlyList<Field> fields, out string? error)
    {
        var result = new JsonObject();
        foreach (var f in fields)
        {
            if (!body.TryGetPropertyValue(f.Name, out var node))
            {
                if (f.Required) { error = $"\"{f.Name}\" is missing."; return result; }
                continue;
            }
            if (!Fits(node, f.Kind))
            {
                error = f.Kind == FieldKind.Int && IsNumber(node) ? $"\"{f.Name}\" must be a whole number of 32 bits." : $"\"{f.Name}\" has the wrong type.";
                return result;
            }
            if (!InRange(node, f.Kind)) { error = $"\"{f.Name}\" is out of range."; return result; }
            if (f.MaxLength > 0 && TextLength(node) > f.MaxLength) { error = $"\"{f.Name}\" is longer than {f.MaxLength} characters."; return result; }
            result[f.Name] = node?.DeepClone();
        }
        error = null;
        return result;
    }

    /// <summary>Largest magnitude of a plain number field: every whole number up to it is exact in a double.</summary>
    public const double MaxNumber = 1e15;
    /// <summary>Largest magnitude of one value of a component entry, and of the component score it gives.</summary>
    public const double MaxComponentValue = 1e6;
    /// <summary>The longest short text (device names, time zone, types).</summary>
    public const int ShortText = 256;
    /// <summary>The longest JSON text of a free-form object field (behaviour info, score factors).</summary>
    public const int ObjectText = 256 * 1024;

    static bool Fits(JsonNode? node, FieldKind kind) => kind switch
    {
        FieldKind.Int => IsInt(node),
        FieldKind.Number => IsNumber(node),
        FieldKind.Text => node is JsonValue v && v.GetValueKind() == JsonValueKind.String,
        FieldKind.Bool => node is JsonValue b && b.GetValueKind() is JsonValueKind.True or JsonValueKind.False,
        FieldKind.Date => node is JsonValue d && d.GetValueKind() == JsonValueKind.String && TryParseDate(d.GetValue<string>(), out _),
        FieldKind.ObjectOrNull => node is null or JsonObject,
        FieldKind.TenNumbers => node is JsonArray a && a.Count == 10 && a.All(IsNumber),
        FieldKind.TenInts => node is JsonArray a && a.Count == 10 && a.All(IsInt),
        FieldKind.TenBools => node is JsonArray a && a.Count == 10 && a.All(x => Fits(x, FieldKind.Bool)),
        FieldKind.IntArray => node is JsonArray a && a.All(IsInt),
        FieldKind.ComponentEntries => node is null || node is JsonArray a && a.All(e => e is JsonArray t && t.Count == 3 && t.All(IsNumber)),
        _ => false,
    };

    // Only called on a node that fits its kind.
    static bool InRange(JsonNode? node, FieldKind kind) => kind switch
    {
        FieldKind.Number => IsPlainNumber(node),
        FieldKind.TenNumbers => node!.AsArray().All(IsPlainNumber),
        FieldKind.ComponentEntries => node is null || ComponentInRange(node.AsArray()),
        _ => true,
    };

    static bool IsPlainNumber(JsonNode? node) => TryNumber(node, out var d) && Math.Abs(d) <= MaxNumber;

    static bool ComponentInRange(JsonArray entries)
    {
        foreach (var e in entries)
            foreach (var v in e!.AsArray())
                if (!TryNumber(v, out var d) || Math.Abs(d) > MaxComponentValue) return false;
        return ComponentScore(entries) is int score && Math.Abs(score) <= MaxComponentValue;
    }

    static int TextLength(JsonNode? node) => node switch
    {
        null => 0,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>().Length,
        _ => node.ToJsonString().Length,
    };

    static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    static bool IsInt(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int _);

    /// <summary>A JSON number as a finite double; false for anything else (1e400 included).</summary>
    static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value) && double.IsFinite(value);
    }

    public static int GetInt(JsonObject o, string name) => o[name]!.GetValue<int>();
    public static int? GetIntOrNull(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out int i) ? i : null;
    public static string GetText(JsonObject o, string name) => o[name]!.GetValue<string>();

    /// <summary>Reads a date-time text of the records and of the query strings as UTC.</summary>
    public static bool TryParseDate(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, DateFormats, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    // The records' own pattern first; a fraction or an explicit offset is read too.
    static readonly string[] DateFormats =
    {
        "yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
    };

    /// <summary>The sortable form the tables keep beside the text as sent.</summary>
    public static string SortKey(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string DateKey(JsonObject o, string name)
    {
        TryParseDate(GetText(o, name), out var utc);
        return SortKey(utc);
    }

    /// <summary>
    /// A cognitive component from its [score, maxScore, weight] entries: the ceiling of the sum of score / maxScore x weight.
    /// An entry with no maximum counts nothing rather than refusing the whole assessment. Null when there are no entries,
    /// and for a row stored before its values were checked whose sum is no whole number of 32 bits.
    /// </summary>
    public static int? ComponentScore(JsonNode? entries)
    {
        if (entries is not JsonArray a) return null;
        double sum = 0;
        foreach (var e in a)
        {
            if (e is not JsonArray t || t.Count != 3
                || !TryNumber(t[0], out var score) || !TryNumber(t[1], out var max) || !TryNumber(t[2], out var weight)) continue;
            if (max > 0) sum += score / max * weight;
        }
        // Rounding noise such as 69.99999999 must not push the ceiling over.
        var ceiling = Math.Ceiling(Math.Round(sum, 6));
        return double.IsFinite(ceiling) && ceiling >= int.MinValue && ceiling <= int.MaxValue ? (int)ceiling : null;
    }
}

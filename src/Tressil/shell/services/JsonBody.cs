using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tressil;

/// <summary>
/// Request bodies, written with a real JSON writer: a quote or backslash in a name or password is escaped and
/// can never end a value or add a field. Ordinary text is written as it stands (only what JSON requires is escaped).
/// </summary>
public static class JsonBody
{
    static readonly JsonWriterOptions options = new() { Encoder = RecordJson.Encoder, Indented = false };

    /// <summary>
    /// The compact UTF-8 body of a JSON value. A text value that holds a JSON array (records keep some lists as
    /// text) is sent as that array, so the server receives an array and not a string.
    /// </summary>
    public static byte[] ToBytes(JsonNode? body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, options)) Write(w, body, textArrays: true);
        return buffer.ToArray();
    }

    public static string ToText(JsonNode? body) => Encoding.UTF8.GetString(ToBytes(body));

    /// <summary>
    /// The compact text of a JSON value as records keep it: texts stay texts (no array-in-text rule), and a number
    /// that is not finite is written as 0, as the upload body writes it.
    /// </summary>
    public static string Compact(JsonNode? node)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, options)) Write(w, node, textArrays: false);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A body from field names and values in order (sign-in, registration and the like).</summary>
    public static byte[] Object(params (string name, object? value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (name, value) in fields) o[name] = value is null ? null : JsonValue.Create(value);
        return ToBytes(o);
    }

    static void Write(Utf8JsonWriter w, JsonNode? node, bool textArrays)
    {
        switch (node)
        {
            case null:
                w.WriteNullValue();
                return;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (name, value) in o)
                {
                    w.WritePropertyName(name);
                    Write(w, value, textArrays);
                }
                w.WriteEndObject();
                return;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var item in a) Write(w, item, textArrays);
                w.WriteEndArray();
                return;
            case JsonValue v when v.TryGetValue<string>(out var s):
                if (textArrays && ArrayInText(s) is { } array) Write(w, array, textArrays);
                else w.WriteStringValue(s);
                return;
            // JSON has no NaN or infinity, and the writer refuses them: one broken score must not stop the upload.
            case JsonValue v when IsNotFinite(v):
                w.WriteNumberValue(0);
                return;
            default:
                node.WriteTo(w);
                return;
        }
    }

    static bool IsNotFinite(JsonValue v) =>
        (v.TryGetValue<double>(out var d) && !double.IsFinite(d)) || (v.TryGetValue<float>(out var f) && !float.IsFinite(f));

    static JsonArray? ArrayInText(string s)
    {
        var t = s.AsSpan().Trim();
        if (t.Length < 2 || t[0] != '[' || t[^1] != ']') return null;
        try { return JsonNode.Parse(s) as JsonArray; }
        catch (JsonException) { return null; }
    }
}

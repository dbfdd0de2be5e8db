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
        using (var w = new Utf8JsonWriter(buffer, options)) Write(w, body);
        return buffer.ToArray();
    }

    public static string ToText(JsonNode? body) => Encoding.UTF8.GetString(ToBytes(body));

    /// <summary>A body from field names and values in order (sign-in, registration and the like).</summary>
    public static byte[] Object(params (string name, object? value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (name, value) in fields) o[name] = value is null ? null : JsonValue.Create(value);
        return ToBytes(o);
    }

    static void Write(Utf8JsonWriter w, JsonNode? node)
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
                    Write(w, value);
                }
                w.WriteEndObject();
                return;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var item in a) Write(w, item);
                w.WriteEndArray();
                return;
            case JsonValue v when v.TryGetValue<string>(out var s):
                if (ArrayInText(s) is { } array) Write(w, array);
                else w.WriteStringValue(s);
                return;
            default:
                node.WriteTo(w);
                return;
        }
    }

    static JsonArray? ArrayInText(string s)
    {
        var t = s.AsSpan().Trim();
        if (t.Length < 2 || t[0] != '[' || t[^1] != ']') return null;
        try { return JsonNode.Parse(s) as JsonArray; }
        catch (JsonException) { return null; }
    }
}

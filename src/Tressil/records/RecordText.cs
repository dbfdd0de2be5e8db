using System.Globalization;
using System.Text.Json;

namespace Tressil;

/// <summary>How the records read values out of server answers: each value's text, double quotes removed, trimmed.</summary>
internal static class RecordText
{
    /// <summary>The text of a JSON value: a string's content, else its raw JSON; double quotes removed and trimmed.</summary>
    public static string Of(JsonElement e) =>
        (e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText()).Replace("\"", "").Trim();

    public static string? Member(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? Of(v) : null;

    /// <summary>A whole number written as text ("12", " 12 "); "12.5", "" and missing are not.</summary>
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    public static bool TryIntMember(JsonElement o, string name, out int value)
    {
        value = 0;
        return Member(o, name) is { } t && TryInt(t, out value);
    }

    public static JsonElement Root(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.Clone();
    }
}

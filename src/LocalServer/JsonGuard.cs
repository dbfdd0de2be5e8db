using System.Text.Json;

namespace LocalServer;

/// <summary>How a request body fared in <see cref="JsonGuard.Check"/>.</summary>
public enum JsonVerdict
{
    /// <summary>Well-formed and within the limits.</summary>
    Fine,
    /// <summary>Not JSON text at all.</summary>
    Malformed,
    /// <summary>JSON text that breaks a limit or holds what no field can take; the problem names the member.</summary>
    Refused,
}

/// <summary>
/// Walks a JSON body once, before anything parses it into a tree, and refuses what would only fail later: nesting
/// deeper than the answers can be written back with, text that is not valid Unicode (a lone surrogate escape),
/// numbers that are not finite doubles (1e400), and over-long texts or member names.
/// </summary>
public static class JsonGuard
{
    /// <summary>The limits of one kind of body. A depth of 1 is a flat object.</summary>
    public readonly record struct Limits(int MaxDepth, int MaxStringLength, int MaxNameLength = 256);

    public static (JsonVerdict verdict, string? problem) Check(ReadOnlySpan<byte> utf8, Limits limits)
    {
        // The reader's own bound sits above ours, so nesting is reported by the check below and not as a parse failure.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = limits.MaxDepth + 8 });
        string? member = null;
        int depth = 0;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        if (++depth > limits.MaxDepth) return Refuse(member, "is nested too deeply");
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        depth--;
                        break;
                    case JsonTokenType.PropertyName:
                        if (!TryText(ref reader, limits.MaxNameLength, out var name)) return Refuse(member, "has a member name that is not valid text or is too long");
                        if (depth == 1) member = name;
                        break;
                    case JsonTokenType.String:
                        if (!TryText(ref reader, limits.MaxStringLength, out _)) return Refuse(member, "holds text that is not valid Unicode or is too long");
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out var d) || !double.IsFinite(d)) return Refuse(member, "holds a number out of range");
                        break;
                }
            }
        }
        catch (JsonException)
        {
            return (JsonVerdict.Malformed, "The body is not valid JSON.");
        }
        return (JsonVerdict.Fine, null);
    }

    static bool TryText(ref Utf8JsonReader reader, int maxLength, out string text)
    {
        text = "";
        // A text has at least a sixth as many characters as its raw bytes ("\u0041" is one), so a raw form far past the
        // limit is refused before anything is copied.
        if (reader.ValueSpan.Length > maxLength * 6L + 6) return false;
        try
        {
            text = reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return text.Length <= maxLength;
    }

    static (JsonVerdict, string) Refuse(string? member, string what) =>
        (JsonVerdict.Refused, (member is null ? "The body" : "\"" + member + "\"") + " " + what + ".");
}

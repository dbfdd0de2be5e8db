using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace LocalServer;

/// <summary>Reads request bodies under a per-path size cap, so one path cannot use the whole server limit.</summary>
public static class RequestBodies
{
    /// <summary>The whole body, or null (with <paramref name="refusal"/> set) when it is larger than the cap.</summary>
    public static async Task<(byte[]? body, IResult? refusal)> ReadAsync(HttpContext ctx, long limit)
    {
        if (ctx.Request.ContentLength > limit) return (null, ServerResults.TooLarge());
        LowerLimit(ctx, limit);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                if (buffer.Length + n > limit) return (null, ServerResults.TooLarge());
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ServerResults.TooLarge());
        }
        return (buffer.ToArray(), null);
    }

    /// <summary>A web form (URL-encoded or multipart) under the cap, with short fields only.</summary>
    public static async Task<(IFormCollection? form, IResult? refusal)> ReadFormAsync(HttpContext ctx, long limit)
    {
        if (!ctx.Request.HasFormContentType) return (null, ServerResults.BadRequest("A web form is expected."));
        if (ctx.Request.ContentLength > limit) return (null, ServerResults.TooLarge());
        LowerLimit(ctx, limit);
        var formOptions = new FormOptions
        {
            ValueCountLimit = 16,
            KeyLengthLimit = 64,
            ValueLengthLimit = (int)Math.Min(limit, 4096),
            MultipartBodyLengthLimit = limit,
            MultipartHeadersLengthLimit = 4096,
            BufferBody = false,
        };
        try
        {
            return (await ctx.Request.ReadFormAsync(formOptions, ctx.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ServerResults.TooLarge());
        }
        catch (InvalidDataException e)
        {
            // The reader's own words name the problem: a missing boundary, too many fields, a field too long.
            return (null, ServerResults.BadRequest("The form is malformed: " + e.Message));
        }
        catch (IOException)
        {
            // The multipart reader's way of saying that the body never reaches a boundary line.
            return (null, ServerResults.BadRequest(IsMultipart(ctx)
                ? "The body is not a multipart form with the boundary its content type names."
                : "The form body could not be read."));
        }
    }

    static bool IsMultipart(HttpContext ctx) =>
        ctx.Request.ContentType?.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase) == true;

    static void LowerLimit(HttpContext ctx, long limit)
    {
        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false } && (feature.MaxRequestBodySize is null || feature.MaxRequestBodySize > limit))
            feature.MaxRequestBodySize = limit;
    }
}

/// <summary>One member of a flat JSON object: its kind and its text (a string's value, or the literal).</summary>
public readonly record struct JsonField(JsonValueKind Kind, string Text);

/// <summary>
/// The members of a flat JSON object such as the client's account bodies. The client writes text values
/// between quotes without escaping them, so a value holding a quote or a backslash makes the body invalid
/// JSON; such a body is read again with every string value taken literally.
/// </summary>
public sealed class FlatJson
{
    readonly Dictionary<string, JsonField> fields;
    FlatJson(Dictionary<string, JsonField> fields) { this.fields = fields; }

    /// <summary>What a flat body may hold: an object of short members, perhaps one level of values inside.</summary>
    static readonly JsonGuard.Limits Limits = new(MaxDepth: 2, MaxStringLength: 4096);

    /// <summary>Null when the text is not a JSON object (or names a member twice).</summary>
    public static FlatJson? Parse(byte[] utf8) => Parse(utf8, out _);

    /// <summary>
    /// Null when the text is not a JSON object (or names a member twice), or when it is valid JSON that no field can
    /// take (a lone surrogate, an endless number, too deep); <paramref name="problem"/> then says which member.
    /// </summary>
    public static FlatJson? Parse(byte[] utf8, out string? problem)
    {
        problem = null;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(utf8); }
        catch (DecoderFallbackException) { return null; }
        var (verdict, refused) = JsonGuard.Check(utf8, Limits);
        if (verdict == JsonVerdict.Refused)
        {
            problem = refused;
            return null;
        }
        // Only text that is not JSON at all can be the client's unescaped quotes.
        return verdict == JsonVerdict.Fine ? ParseStrict(text) : ParseLiteral(text);
    }

    public bool Has(string name) => fields.ContainsKey(name);

    /// <summary>The member's kind; Undefined when it is missing.</summary>
    public JsonValueKind Kind(string name) => fields.TryGetValue(name, out var f) ? f.Kind : JsonValueKind.Undefined;

    /// <summary>The text of a string member; null when missing, JSON null or not a string.</summary>
    public string? String(string name) =>
        fields.TryGetValue(name, out var f) && f.Kind == JsonValueKind.String ? f.Text : null;

    /// <summary>A boolean member; null when missing or not a boolean.</summary>
    public bool? Bool(string name) => Kind(name) switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    static FlatJson? ParseStrict(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, JsonField>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                if (!result.TryAdd(p.Name, new JsonField(p.Value.ValueKind, value))) return null;
            }
            return new FlatJson(result);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    // A string value ends at the quote that is followed (after blanks) by "," and the next member's quote,
    // or by the closing brace at the end of the text.
    static FlatJson? ParseLiteral(string text)
    {
        var result = new Dictionary<string, JsonField>(StringComparer.Ordinal);
        int i = SkipBlanks(text, 0);
        if (i >= text.Length || text[i] != '{') return null;
        i = SkipBlanks(text, i + 1);
        if (i < text.Length && text[i] == '}') return SkipBlanks(text, i + 1) == text.Length ? new FlatJson(result) : null;
        while (true)
        {
            if (i >= text.Length || text[i] != '"') return null;
            int keyEnd = text.IndexOf('"', i + 1);
            if (keyEnd < 0) return null;
            var key = text[(i + 1)..keyEnd];
            i = SkipBlanks(text, keyEnd + 1);
            if (i >= text.Length || text[i] != ':') return null;
            i = SkipBlanks(text, i + 1);
            if (i >= text.Length) return null;
            JsonField field;
            if (text[i] == '"')
            {
                int end = -1;
                for (int q = text.IndexOf('"', i + 1); q >= 0; q = text.IndexOf('"', q + 1))
                {
                    if (EndsValue(text, q + 1)) { end = q; break; }
                }
                if (end < 0) return null;
                field = new JsonField(JsonValueKind.String, text[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                int end = i;
                while (end < text.Length && text[end] != ',' && text[end] != '}' && !char.IsWhiteSpace(text[end])) end++;
                var literal = text[i..end];
                JsonValueKind kind;
                if (literal == "true") kind = JsonValueKind.True;
                else if (literal == "false") kind = JsonValueKind.False;
                else if (literal == "null") kind = JsonValueKind.Null;
                else if (double.TryParse(literal, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) kind = JsonValueKind.Number;
                else return null;
                field = new JsonField(kind, literal);
                i = end;
            }
            if (!result.TryAdd(key, field)) return null;
            i = SkipBlanks(text, i);
            if (i >= text.Length) return null;
            if (text[i] == '}') return SkipBlanks(text, i + 1) == text.Length ? new FlatJson(result) : null;
            if (text[i] != ',') return null;
            i = SkipBlanks(text, i + 1);
        }
    }

    static bool EndsValue(string text, int i)
    {
        i = SkipBlanks(text, i);
        if (i >= text.Length) return false;
        if (text[i] == '}') return SkipBlanks(text, i + 1) == text.Length;
        if (text[i] != ',') return false;
        i = SkipBlanks(text, i + 1);
        return i < text.Length && text[i] == '"';
    }

    static int SkipBlanks(string text, int i)
    {
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        return i;
    }
}

namespace Tressil;

/// <summary>
/// What may go into a request header. The transport writes names and values as they are given, so a line break
/// in a value (from a server answer or a saved file) would add headers of its own and a NUL would go out as is.
/// </summary>
public static class RequestHeaders
{
    /// <summary>A header name: one or more token characters.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => c < 0x7F && (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c)));

    /// <summary>A header value: visible characters, spaces and tabs; no line breaks, NUL or other control characters.</summary>
    public static bool IsValidValue(string? value) =>
        value is not null && value.All(c => c == '\t' || (c >= 0x20 && c != 0x7F && c <= 0xFF));
}

/// <summary>A request was refused before sending because one of its headers is not one a request may carry.</summary>
public sealed class InvalidHeaderException(string name) : ArgumentException("The request header " + name + " holds characters a header may not.");

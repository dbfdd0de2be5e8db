using System.Globalization;
using System.Net.Mail;
using System.Text.Json;
using Engine;

namespace Tressil;

public static class SystemHelper
{
    /// <summary>
    /// A full garbage collection that does not hold the frame: the oldest generation is collected in the background
    /// while frames go on (a blocking one held the frame that asked for it 25-65 ms with the program's heap).
    /// </summary>
    public static void CollectGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>Pattern of the date-time text in records and server JSON.</summary>
    public const string DateTimeFormat = "yyyy-MM-ddTHH:mm:ssZ";

    // The same pattern with its literals quoted, so no culture or parser reads them as specifiers.
    const string DateTimePattern = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'";

    static readonly JsonSerializerOptions cloneOptions = new() { IncludeFields = true };

    /// <summary>E-mail validation: RFC 5322 address grammar, then a dotted domain without empty parts and a local part without spaces or empty dot parts.</summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        string text = email.Trim();
        if (!MailAddress.TryCreate(text, out var address) || address is null) return false;
        if (!IsSingleAddressForm(text, address.Address)) return false;

        string[] domainParts = address.Host.Split('.');
        if (domainParts.Length < 2 || domainParts.Any(p => p.Length == 0)) return false;

        string local = address.User;
        if (local.Contains(' ')) return false;
        if (local.Split('.').Any(p => p.Length == 0)) return false;
        return true;
    }

    // MailAddress is lenient: it takes any text in front of the last address as a display name, even without
    // angle brackets ("a b@x.com") or when it holds another address ("a@b.com, c@d.com"). The grammar allows
    // only the bare address or a display-name phrase followed by the address in angle brackets.
    static bool IsSingleAddressForm(string text, string address)
    {
        if (text == address) return true;
        string angle = "<" + address + ">";
        if (!text.EndsWith(angle, StringComparison.Ordinal)) return false;
        return IsPhrase(text.AsSpan(0, text.Length - angle.Length));
    }

    // RFC 5322 phrase (possibly empty): atoms, quoted strings, white space and "." (obs-phrase);
    // characters above the ASCII range count as atom text.
    static bool IsPhrase(ReadOnlySpan<char> s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '"')
            {
                for (i++; i < s.Length && s[i] != '"'; i++)
                    if (s[i] == '\\') i++;
                if (i >= s.Length) return false; // unterminated quoted string
                continue;
            }
            if (char.IsWhiteSpace(c) || c == '.' || c > 127 || char.IsAsciiLetterOrDigit(c)) continue;
            if ("!#$%&'*+-/=?^_`{|}~".Contains(c)) continue;
            return false;
        }
        return true;
    }

    /// <summary>Deletes the file; a file that does not exist is no error.</summary>
    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>The date-time text of the value as given (no time-zone conversion), always ending in "Z".</summary>
    public static string DateTimeToString(DateTime value)
        => value.ToString(DateTimePattern, CultureInfo.InvariantCulture);

    /// <summary>Reads date-time text (trimmed, exact pattern, invariant culture) as UTC and gives local time; unreadable text gives <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime StringToDateTime(string? text)
    {
        if (text is null) return DateTime.MinValue;
        if (DateTime.TryParseExact(text.Trim(), DateTimePattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
        {
            return DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
        }
        return DateTime.MinValue;
    }

    /// <summary>Time-zone text of the device, e.g. "GMT+08:00", "GMT-03:30", "GMT00:00".</summary>
    public static string GetTimezone() => GetTimezone(TimeZoneInfo.Local.GetUtcOffset(DateTime.Now));

    /// <summary>Time-zone text of the given offset from UTC.</summary>
    public static string GetTimezone(TimeSpan offset)
    {
        string sign = offset > TimeSpan.Zero ? "+" : offset < TimeSpan.Zero ? "-" : "";
        var abs = offset.Duration();
        int hours = (int)abs.TotalHours;
        int minutes = abs.Minutes;
        return "GMT" + sign + hours.ToString("D2", CultureInfo.InvariantCulture) + ":" + minutes.ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>When the child's parent is not <paramref name="parent"/>: reparents it keeping its world position and sets its local scale to 1.</summary>
    public static void TryChangeParent(Transform child, Transform? parent)
    {
        if (child.parent == parent) return;
        child.SetParent(parent, true);
        child.localScale = Vector3.one;
    }

    /// <summary>Same as the transform overload, for scene objects.</summary>
    public static void TryChangeParent(GameObject child, GameObject? parent)
        => TryChangeParent(child.transform, parent?.transform);

    /// <summary>The device's current local date-time.</summary>
    public static DateTime GetLocalTime() => DateTime.Now;

    /// <summary>(local now - <paramref name="from"/>) in days, truncated toward zero.</summary>
    public static int CalculateDaysPassed(DateTime from) => (int)(GetLocalTime() - from).TotalDays;

    /// <summary>"hh:mm:ss.f..." of <paramref name="t"/> seconds, the fraction rounded half to even to <paramref name="decimalPlaces"/> digits.</summary>
    public static string FormatTimeElapsed(float t, int decimalPlaces = 3)
    {
        float f = MathF.Round(t % 1f, decimalPlaces, MidpointRounding.ToEven);
        float p = MathF.Pow(10f, decimalPlaces);
        int n = (int)(f * p);
        int fraction;
        if (n >= p)
        {
            t += 1f;
            fraction = 0;
        }
        else fraction = n;

        long s = (long)t;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}.{3}",
            s / 3600, s % 3600 / 60, s % 60, fraction.ToString("D" + decimalPlaces, CultureInfo.InvariantCulture));
    }

    /// <summary>A copy read back from the JSON written for the object (public fields and properties); anything else takes its default.</summary>
    public static T DeepClone<T>(T obj)
    {
        string json = JsonSerializer.Serialize(obj, cloneOptions);
        return JsonSerializer.Deserialize<T>(json, cloneOptions)!;
    }

    /// <summary>The value of <typeparamref name="T"/> named by <paramref name="value"/>, ignoring case; throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum
        => Enum.Parse<T>(value, true);
}

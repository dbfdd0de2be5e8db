using System.Globalization;

namespace Tressil;

/// <summary>
/// The clock of the progress views. Record days, "today" and the periods are all taken in the device's local time,
/// so that a session played just before midnight falls on the day the user played it. Tests set both seams.
/// </summary>
public static class ProgressClock
{
    public static Func<DateTime> utcNow = () => DateTime.UtcNow;
    public static Func<TimeZoneInfo> timeZone = () => TimeZoneInfo.Local;

    /// <summary>The local now.</summary>
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc), timeZone());

    public static DateTime Today => Now.Date;

    /// <summary>The local moment of a stored UTC date-time text; the minimum date for a text that does not parse.</summary>
    public static DateTime Local(string? utcText)
    {
        if (utcText is null) return DateTime.MinValue;
        var text = utcText.AsSpan().Trim();
        if (!TryReadFixed(text, out var utc)
            && !DateTime.TryParseExact(text, "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
            return DateTime.MinValue;
        return TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), timeZone());
    }

    /// <summary>"yyyy-MM-ddTHH:mm:ssZ" read digit by digit: the views read every session's date, thousands at a time.</summary>
    static bool TryReadFixed(ReadOnlySpan<char> t, out DateTime utc)
    {
        utc = default;
        if (t.Length != 20 || t[4] != '-' || t[7] != '-' || t[10] != 'T' || t[13] != ':' || t[16] != ':' || t[19] != 'Z') return false;
        int year = Digits(t, 0, 4), month = Digits(t, 5, 2), day = Digits(t, 8, 2), hour = Digits(t, 11, 2), minute = Digits(t, 14, 2), second = Digits(t, 17, 2);
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour < 0 || hour > 23
            || minute < 0 || minute > 59 || second < 0 || second > 59)
            return false;
        utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;
    }

    static int Digits(ReadOnlySpan<char> t, int at, int len)
    {
        int v = 0;
        for (int i = at; i < at + len; i++)
        {
            int d = t[i] - '0';
            if (d < 0 || d > 9) return -1;
            v = v * 10 + d;
        }
        return v;
    }

    /// <summary>The local calendar day a session was completed on.</summary>
    public static DateTime Day(SessionRecord record) => Local(record.GetDateTimeCompleted()).Date;
}

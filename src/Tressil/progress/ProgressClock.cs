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
        if (utcText is null || !DateTime.TryParseExact(utcText.Trim(), "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
            return DateTime.MinValue;
        return TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), timeZone());
    }

    /// <summary>The local calendar day a session was completed on.</summary>
    public static DateTime Day(SessionRecord record) => Local(record.GetDateTimeCompleted()).Date;
}

/*
 * Pins down the behaviour of the static SystemHelper: mail address checks, date-time and time zone
 * text, day counts, elapsed time, reparenting, deep copies, enum parsing and file deletion. The
 * tests share no fields, so each one stands alone and they can run in any order. Those that build
 * scene objects or write a file first create a HeadlessHost, which is disposed when the test ends.
 * Expected values that depend on the local time zone are computed at run time, so they hold on a
 * machine in any zone.
 */
using System.Globalization;
using Engine;
using Engine.Hosts;
using Tressil;

namespace Tressil.Tests.Shell;

public class SystemHelperTests
{
    // ---- e-mail ----

    [Theory]
    [InlineData("john.doe@example.com")]
    [InlineData("John Doe <john.doe@example.com>")]
    [InlineData("a@b.co")]
    [InlineData("  john@example.com  ")]
    [InlineData("jöhn@exämple.com")]
    [InlineData("john@example.com\n")]
    [InlineData("<john@example.com>")]
    [InlineData("\"Doe, John\" <john@example.com>")]
    [InlineData("John Q. Doe <john@example.com>")]
    [InlineData("john@[192.168.0.1]")]
    public void Valid_emails(string email) => Assert.True(SystemHelper.IsValidEmail(email));

    /// <summary>
    /// The whole string must hold exactly one address, so lists and trailing words are refused.
    /// Quotes are accepted around a display name but not around a local part with a space, and the
    /// domain needs a dot unless it is a bracketed IP address as in the valid rows. Null and blank
    /// text give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("john@localhost")]
    [InlineData("john@example..com")]
    [InlineData(".john@example.com")]
    [InlineData("john..doe@example.com")]
    [InlineData("john.@example.com")]
    [InlineData("\"john doe\"@example.com")]
    [InlineData("john@.example.com")]
    [InlineData("john@example.com.")]
    [InlineData("plainaddress")]
    [InlineData("john@@example.com")]
    [InlineData("a@b.com, c@d.com")]
    [InlineData("a@b.com c@d.com")]
    [InlineData("Ann <a@b.com>, Bob <c@d.com>")]
    [InlineData("john doe@example.com")]
    [InlineData("John <john@example.com> x")]
    [InlineData("   ")]
    [InlineData("john@")]
    [InlineData("@example.com")]
    public void Invalid_emails(string? email) => Assert.False(SystemHelper.IsValidEmail(email));

    // ---- date-time text ----

    [Fact]
    public void DateTimeToString_writes_a_utc_value()
    {
        var v = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Assert.Equal("2024-01-02T03:04:05Z", SystemHelper.DateTimeToString(v));
    }

    [Fact]
    public void DateTimeToString_writes_local_clock_time_without_conversion()
    {
        // The Z is appended to the clock fields as they stand, whatever the Kind. A caller who
        // wants the true instant must therefore convert to UTC first: at UTC+8, this local
        // 23:59:58 would be read back as 07:59:58 on the next day.
        var local = new DateTime(2024, 12, 31, 23, 59, 58, DateTimeKind.Local);
        Assert.Equal("2024-12-31T23:59:58Z", SystemHelper.DateTimeToString(local));
        var unspecified = new DateTime(2024, 6, 7, 14, 7, 9, DateTimeKind.Unspecified);
        Assert.Equal("2024-06-07T14:07:09Z", SystemHelper.DateTimeToString(unspecified));
    }

    [Fact]
    public void DateTimeToString_uses_ascii_digits_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The default calendar of ar-SA is Hijri, so culture-sensitive formatting would write
            // a year near 1445 instead of 2024. The finally block puts the old culture back even
            // when the assertion fails, so later code on this thread does not inherit it.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var v = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            Assert.Equal("2024-01-02T03:04:05Z", SystemHelper.DateTimeToString(v));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void StringToDateTime_reads_utc_and_gives_local_time()
    {
        var r = SystemHelper.StringToDateTime("2024-06-07T14:07:09Z");
        // Kind needs its own assertion because DateTime equality compares ticks only and would
        // accept a UTC or unspecified value with the same clock time.
        Assert.Equal(DateTimeKind.Local, r.Kind);
        Assert.Equal(new DateTime(2024, 6, 7, 14, 7, 9, DateTimeKind.Utc).ToLocalTime(), r);
        Assert.Equal(new DateTime(2024, 6, 7, 14, 7, 9, DateTimeKind.Utc), r.ToUniversalTime());
        // Clock time = UTC clock time + the device's offset at that instant (22:07:09 at UTC+8).
        var utc = new DateTime(2024, 6, 7, 14, 7, 9, DateTimeKind.Utc);
        Assert.Equal(utc.Add(TimeZoneInfo.Local.GetUtcOffset(utc)).Ticks, r.Ticks);
    }

    [Fact]
    public void StringToDateTime_trims_blanks()
    {
        var expected = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(expected, SystemHelper.StringToDateTime("  2024-01-02T03:04:05Z \t\n"));
    }

    /// <summary>
    /// Only the exact shape yyyy-MM-ddTHH:mm:ssZ is read. Even +00:00, which names the same instant
    /// as Z, is refused, and so are one-digit months and hour 24.
    /// </summary>
    [Theory]
    [InlineData("2024-01-02 03:04:05Z")]
    [InlineData("2024-01-02T03:04:05")]
    [InlineData("2024-01-02T03:04:05+00:00")]
    [InlineData("2024-1-2T03:04:05Z")]
    [InlineData("2024-01-02T24:04:05Z")]
    [InlineData("2024-13-02T03:04:05Z")]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void StringToDateTime_gives_the_minimum_for_unreadable_text(string? text)
    {
        var r = SystemHelper.StringToDateTime(text);
        Assert.Equal(DateTime.MinValue, r);
        // The failure value is the plain minimum with no conversion to local time, so callers can
        // compare with DateTime.MinValue to detect unreadable text.
        Assert.Equal(DateTimeKind.Unspecified, r.Kind);
    }

    [Fact]
    public void Date_time_text_round_trips_through_utc()
    {
        // This instant falls half an hour after Central European clocks jump from 02:00 to 03:00,
        // so on such a machine an offset taken from before the change would show up as a one-hour
        // error.
        var utc = new DateTime(2023, 3, 26, 1, 30, 0, DateTimeKind.Utc);
        var back = SystemHelper.StringToDateTime(SystemHelper.DateTimeToString(utc));
        Assert.Equal(utc, back.ToUniversalTime());
    }

    // ---- time zone ----

    [Theory]
    [InlineData(8, 0, "GMT+08:00")]
    [InlineData(5, 30, "GMT+05:30")]
    [InlineData(5, 45, "GMT+05:45")]
    [InlineData(-5, 0, "GMT-05:00")]
    [InlineData(-3, -30, "GMT-03:30")]
    [InlineData(0, 0, "GMT00:00")]
    [InlineData(14, 0, "GMT+14:00")]
    [InlineData(-12, 0, "GMT-12:00")]
    [InlineData(0, 30, "GMT+00:30")]
    [InlineData(0, -30, "GMT-00:30")]
    public void GetTimezone_text(int hours, int minutes, string expected)
        => Assert.Equal(expected, SystemHelper.GetTimezone(new TimeSpan(hours, minutes, 0)));

    /// <summary>
    /// The overload without arguments must follow the same rules as the rows above: zero has no
    /// sign (GMT00:00), while minus thirty minutes keeps its minus although its hour part is 0
    /// (GMT-00:30).
    /// </summary>
    [Fact]
    public void GetTimezone_of_the_device_uses_its_current_offset()
        => Assert.Equal(SystemHelper.GetTimezone(TimeZoneInfo.Local.GetUtcOffset(DateTime.Now)), SystemHelper.GetTimezone());

    // ---- days passed, local time ----

    [Fact]
    public void CalculateDaysPassed_truncates_toward_zero()
    {
        Assert.Equal(1, SystemHelper.CalculateDaysPassed(DateTime.Now.AddHours(-36)));
        Assert.Equal(0, SystemHelper.CalculateDaysPassed(DateTime.Now.AddHours(12)));
        // 36 hours ahead is -1.5 days, which truncates to -1; rounding down would give -2.
        Assert.Equal(-1, SystemHelper.CalculateDaysPassed(DateTime.Now.AddHours(36)));
        Assert.Equal(0, SystemHelper.CalculateDaysPassed(DateTime.Now.AddHours(-23)));
        // The extra minute keeps the value clear of the ten-day boundary, where a tiny difference
        // between two clock readings could decide the result.
        Assert.Equal(10, SystemHelper.CalculateDaysPassed(DateTime.Now.AddDays(-10).AddMinutes(-1)));
    }

    [Fact]
    public void GetLocalTime_is_local_now()
    {
        var before = DateTime.Now;
        var t = SystemHelper.GetLocalTime();
        var after = DateTime.Now;
        Assert.Equal(DateTimeKind.Local, t.Kind);
        Assert.InRange(t, before, after);
    }

    // ---- elapsed time ----

    [Theory]
    [InlineData(65.3f, 1, "00:01:05.3")]
    [InlineData(3725.04f, 2, "01:02:05.04")]
    [InlineData(59.96f, 1, "00:01:00.0")]
    [InlineData(0.25f, 1, "00:00:00.2")]
    [InlineData(0.75f, 1, "00:00:00.8")]
    [InlineData(0f, 3, "00:00:00.000")]
    [InlineData(1.5f, 3, "00:00:01.500")]
    [InlineData(12.005f, 3, "00:00:12.005")]
    [InlineData(3599.9999f, 3, "01:00:00.000")]
    [InlineData(360000f, 1, "100:00:00.0")]
    [InlineData(7.25f, 2, "00:00:07.25")]
    public void FormatTimeElapsed_rules(float t, int decimals, string expected)
        => Assert.Equal(expected, SystemHelper.FormatTimeElapsed(t, decimals));

    /// <summary>
    /// 2.125 is exact in binary, so no rounding blurs the default. In the rows above, ties go to
    /// the even digit (0.25 gives .2, 0.75 gives .8), rounding carries into minutes (59.96 gives
    /// 00:01:00.0), and hours run past 24 instead of wrapping into days.
    /// </summary>
    [Fact]
    public void FormatTimeElapsed_defaults_to_three_decimals()
        => Assert.Equal("00:00:02.125", SystemHelper.FormatTimeElapsed(2.125f));

    // ---- reparenting ----

    [Fact]
    public void TryChangeParent_moves_the_child_keeping_world_position_and_resets_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 20, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.transform.position = new Vector3(1, 2, 3);
        child.transform.localScale = new Vector3(3, 3, 3);

        // The expected local position is the world offset divided by the parent's scale: (1-10)/2
        // = -4.5, (2-20)/2 = -9 and (3-0)/2 = 1.5. Keeping the world scale would leave a local
        // scale of 1.5, so finding exactly one afterwards proves the reset.
        SystemHelper.TryChangeParent(child.transform, parent.transform);

        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(Vector3.one, child.transform.localScale);
        // World position stays (computed with the scale the engine gave before the reset).
        Assert.Equal(new Vector3(-4.5f, -9f, 1.5f), child.transform.localPosition);
    }

    [Fact]
    public void TryChangeParent_with_the_current_parent_changes_nothing()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        // A scale other than one is set after parenting, so a reset that ran despite the unchanged
        // parent would be noticed.
        child.transform.localScale = new Vector3(3, 4, 5);

        SystemHelper.TryChangeParent(child.transform, parent.transform);

        Assert.Equal(new Vector3(3, 4, 5), child.transform.localScale);
        Assert.Same(parent.transform, child.transform.parent);
    }

    [Fact]
    public void TryChangeParent_to_no_parent_detaches_and_resets_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.transform.localScale = new Vector3(3, 4, 5);

        // This goes through the overload that takes a GameObject. Null counts as a real change
        // here because the child has a parent, so the scale reset applies as well.
        SystemHelper.TryChangeParent(child, null);

        Assert.Null(child.transform.parent);
        Assert.Equal(Vector3.one, child.transform.localScale);
    }

    // ---- deep copy ----

    public class Inner { public int value; public List<string> tags = new(); }

    /// <summary>
    /// Mixes the member kinds a serializer treats differently: public fields, a property, a nested
    /// object, an array, a private field and an ignored field. System.Text.Json skips fields by
    /// default, so a copy made with it keeps id or name only if its options include fields.
    /// </summary>
    public class Record
    {
        public int id;
        public string? name;
        public float score { get; set; }
        public Inner inner = new();
        public int[] numbers = Array.Empty<int>();
        int hidden;
        [System.Text.Json.Serialization.JsonIgnore] public int ignored;
        public void SetHidden(int h) => hidden = h;
        public int Hidden => hidden;
    }

    [Fact]
    public void DeepClone_copies_serialisable_fields_into_new_objects()
    {
        var r = new Record { id = 7, name = "Ann", score = 1.5f, numbers = new[] { 1, 2, 3 }, ignored = 9 };
        r.inner.value = 4;
        r.inner.tags.Add("x");
        r.SetHidden(5);

        var c = SystemHelper.DeepClone(r);

        Assert.NotSame(r, c);
        Assert.Equal(7, c.id);
        Assert.Equal("Ann", c.name);
        Assert.Equal(1.5f, c.score);
        Assert.NotSame(r.inner, c.inner);
        Assert.Equal(4, c.inner.value);
        Assert.Equal(new[] { "x" }, c.inner.tags);
        Assert.NotSame(r.numbers, c.numbers);
        Assert.Equal(new[] { 1, 2, 3 }, c.numbers);
        // What the serializer does not write takes its default.
        Assert.Equal(0, c.Hidden);
        Assert.Equal(0, c.ignored);

        // Changing the copy's list and finding one tag still in the source shows that the nested
        // list is not shared either, which the reference checks above do not cover.
        c.inner.tags.Add("y");
        Assert.Single(r.inner.tags);
    }

    /// <summary>
    /// Has fields only, so a copy that handled just properties would come back as 0, 0.
    /// </summary>
    public struct Point { public int x; public int y; }

    [Fact]
    public void DeepClone_of_a_struct_with_public_fields()
    {
        var p = SystemHelper.DeepClone(new Point { x = 3, y = -4 });
        Assert.Equal(3, p.x);
        Assert.Equal(-4, p.y);
    }

    // ---- enumeration parsing ----

    public enum Assessment { None, Attention, Memory }

    [Fact]
    public void ParseEnum_ignores_case()
    {
        Assert.Equal(Assessment.Attention, SystemHelper.ParseEnum<Assessment>("attention"));
        Assert.Equal(Assessment.Memory, SystemHelper.ParseEnum<Assessment>("MEMORY"));
        Assert.Equal(Assessment.None, SystemHelper.ParseEnum<Assessment>("None"));
    }

    /// <summary>
    /// ThrowsAny also accepts types derived from ArgumentException, so the exact exception class is
    /// left open. An empty name is an error and does not fall back to None.
    /// </summary>
    [Theory]
    [InlineData("Unknown")]
    [InlineData("")]
    [InlineData("Attention Memory")]
    public void ParseEnum_throws_an_argument_error_for_unknown_names(string text)
        => Assert.ThrowsAny<ArgumentException>(() => SystemHelper.ParseEnum<Assessment>(text));

    // ---- files ----

    [Fact]
    public void DeleteFile_deletes_and_ignores_a_missing_file()
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.DataFolder, "x.txt");
        File.WriteAllText(path, "x");
        SystemHelper.DeleteFile(path);
        Assert.False(File.Exists(path));
        SystemHelper.DeleteFile(path);
        // File.Delete ignores a missing file but throws DirectoryNotFoundException when the folder
        // is missing, so this case needs more from the helper than the repeated call before it.
        SystemHelper.DeleteFile(Path.Combine(host.DataFolder, "no", "such", "file.txt"));
    }
}

/*
 * Pins the exact texts TextManager gives for unit words, clock times, dates and prices in each
 * language. Unit words, times and prices are static calls that work from the language passed in.
 * Dates need a manager, made by AddManager inside a HeadlessHost, because month names come from
 * its tables. Calls without a language, or with NONE, follow the settings made by AddSettings.
 */
using Engine.Hosts;
using static Tressil.Tests.Shell.TextKit;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Shell;

/// <summary>Dates read month names from the shipped tables.</summary>
public class UnitsDatesPricesTests
{
    /// <summary>
    /// The key picks the unit and the language its word; several languages share a plain Latin
    /// letter.
    /// </summary>
    [Theory]
    [InlineData("D", L.JP, "日")]
    [InlineData("D", L.EN, "d")]
    [InlineData("h", L.CN, "时")]
    [InlineData("h", L.ZH_TW, "時")]
    [InlineData("M", L.KR, "달")]
    [InlineData("M", L.DE, "m")]
    [InlineData("Y", L.TH, "y")]
    [InlineData("s", L.KR, "초")]
    [InlineData("x", L.EN, "")]
    [InlineData("d", L.JP, "")]                                   // keys are case-sensitive
    public void Unit_words(string key, L language, string word)
    {
        Assert.Equal(word, TextManager.GetLocalizedUnit(key, language));
    }

    /// <summary>
    /// A second of -1 leaves the seconds out, while 0 is still written, as 00. Thai changes its
    /// separator with this: a point without seconds, colons with them.
    /// </summary>
    [Theory]
    [InlineData(9, 5, -1, L.EN, "09:05")]
    [InlineData(9, 5, 7, L.EN, "09:05:07")]
    [InlineData(14, 30, 0, L.CN, "14点30分00秒")]
    [InlineData(9, 5, -1, L.JP, "09時05分")]
    [InlineData(9, 5, 7, L.KR, "09시05분07초")]
    [InlineData(9, 5, -1, L.ZH_TW, "09點05分")]
    [InlineData(9, 5, -1, L.TH, "09.05น.")]
    [InlineData(9, 5, 7, L.TH, "09:05:07น.")]
    [InlineData(9, 5, 7, L.DE, "")]
    [InlineData(9, 5, -1, L.VN, "")]
    public void Clock_texts(int h, int m, int s, L language, string text)
    {
        Assert.Equal(text, TextManager.GetLocalizedTime(h, m, s, language));
    }

    /// <summary>
    /// A part of -1 is left out, and without a month the day goes too: 5, -1, 2024 gives just the
    /// year. Zeros are not left out but become 1 Jan 2000. Chinese, Japanese and Korean put the
    /// year first and write the month as a number; the others put the day first. English uses the
    /// short month name, the others the name from the table.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, -1, L.EN, "Mar")]
    [InlineData(-1, 3, -1, L.CN, "3月")]
    [InlineData(-1, 3, -1, L.DE, "März")]
    [InlineData(5, 3, 2024, L.EN, "5 Mar 2024")]
    [InlineData(5, 3, 2024, L.CN, "2024年3月5日")]
    [InlineData(5, 3, 2024, L.KR, "2024년3월5일")]
    [InlineData(5, 3, 2024, L.DE, "5 März 2024")]
    [InlineData(5, 3, 2024, L.TH, "5 มีนาคม 2024")]
    [InlineData(0, 0, 0, L.EN, "1 Jan 2000")]
    [InlineData(29, 2, -1, L.EN, "29 Feb")]
    [InlineData(29, 2, -1, L.JP, "2月29日")]
    [InlineData(29, 2, -1, L.ES, "29 febrero")]
    [InlineData(-1, 4, 2024, L.EN, "Apr 2024")]
    [InlineData(-1, 4, 2024, L.ZH_TW, "2024年4月")]
    [InlineData(-1, 4, 2024, L.TR, "Nisan 2024")]
    [InlineData(5, -1, 2024, L.EN, "2024")]
    [InlineData(5, -1, 2024, L.KR, "2024년")]
    [InlineData(5, -1, 2024, L.PL, "2024")]
    [InlineData(12, 11, 2023, L.NONE, "12 noiembrie 2023")]       // NONE: the settings' language
    public void Dates_per_language(int day, int month, int year, L language, string text)
    {
        using var host = new HeadlessHost();
        var tm = AddManager();
        // For NONE the settings get Romanian, so the expected month name can only come from them.
        AddSettings(host, language == L.NONE ? L.RO : language);
        Assert.Equal(text, tm.GetLocalizedDate(day, month, year, language));
    }

    /// <summary>
    /// The limit is three letters and applies to the month name alone: German September becomes
    /// Sep, Hungarian szeptember becomes sze. Numbered months have nothing to cut, and day and year
    /// stay whole.
    /// </summary>
    [Theory]
    [InlineData(-1, 9, 2024, L.DE, "Sep 2024")]
    [InlineData(-1, 9, 2024, L.TH, "กันยายน 2024")]               // Thai and Vietnamese month names are never cut
    [InlineData(3, 1, 2024, L.VN, "3 Tháng 1 2024")]
    [InlineData(-1, 9, 2024, L.EN, "Sep 2024")]
    [InlineData(-1, 9, 2024, L.CN, "2024年9月")]
    [InlineData(-1, 9, -1, L.HU, "sze")]
    [InlineData(3, 9, 2024, L.ES, "3 sep 2024")]
    [InlineData(3, 5, 2024, L.DE, "3 Mai 2024")]                 // shorter than the limit
    public void Trimmed_dates_cut_table_month_names(int day, int month, int year, L language, string text)
    {
        using var host = new HeadlessHost();
        var tm = AddManager();
        AddSettings(host, language);
        Assert.Equal(text, tm.GetLocalizedTrimmedDate(day, month, year, 3, language));
    }

    [Fact]
    public void A_month_missing_from_the_tables_shows_its_abbreviation_cut_like_a_text()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(List(Collection("Other", TextManager.MessageText.Other, Table("Jan,January"))));
        AddSettings(host, L.DE);
        Assert.Equal("5 Feb 2024", tm.GetLocalizedDate(5, 2, 2024));
        Assert.Equal("Ja", tm.GetLocalizedTrimmedDate(-1, 1, -1, 2));
    }

    /// <summary>
    /// The symbol stands in front in every language listed, after a minus sign if there is one,
    /// with two decimals, a point and no grouping of thousands. 2.675f is stored slightly below
    /// 2.675, yet the expected text is 2.68, so rounding must go by the decimal digits and not by
    /// the exact stored value. Chinese and Romanian prices use the dollar sign.
    /// </summary>
    [Theory]
    [InlineData(-3.5f, L.DE, "-€3.50")]
    [InlineData(2000f, L.EN, "$2000.00")]
    [InlineData(1234567.5f, L.ES, "€1234567.50")]
    [InlineData(0.999f, L.JP, "¥1.00")]
    [InlineData(2.675f, L.EN, "$2.68")]
    [InlineData(12f, L.KR, "₩12.00")]
    [InlineData(12f, L.TH, "฿12.00")]
    [InlineData(12f, L.HU, "Ft12.00")]
    [InlineData(12f, L.TR, "₺12.00")]
    [InlineData(12f, L.PL, "zł12.00")]
    [InlineData(12f, L.ID, "Rp12.00")]
    [InlineData(12f, L.MY, "RM12.00")]
    [InlineData(12f, L.VN, "₫12.00")]
    [InlineData(12f, L.CN, "$12.00")]
    [InlineData(12f, L.ZH_TW, "$12.00")]
    [InlineData(12f, L.RO, "$12.00")]
    public void Prices_per_language(float value, L language, string text)
    {
        Assert.Equal(text, TextManager.GetLocalizedPrice(value, language));
    }

    [Fact]
    public void Prices_follow_the_settings_language_and_default_to_dollars()
    {
        using var host = new HeadlessHost();
        // Checked before AddSettings, while there is no settings language to follow; the same call
        // without a language gives euros once German is set.
        Assert.Equal("$0.00", TextManager.GetLocalizedPrice(0));
        Assert.Equal("$", TextManager.GetLocalizedPriceSymbol());
        AddSettings(host, L.DE);
        Assert.Equal("€0.50", TextManager.GetLocalizedPrice(0.5f));
    }
}

using Engine;
using L = Tressil.Settings.Language;

namespace Tressil;

/// <summary>Unit words, clock texts, dates and prices in the user's language.</summary>
public partial class TextManager
{
    /// <summary>NONE stands for the settings' current language (EN without a settings service).</summary>
    static L Resolve(L language) => language == L.NONE ? CurrentLanguage : language;

    /// <summary>The word of a duration unit: "s", "m", "h", "D", "M" or "Y"; "" for any other key.</summary>
    public static string GetLocalizedUnit(string unitKey, L language = L.NONE)
    {
        var l = Resolve(language);
        (string cn, string jp, string kr, string tw, string other)? words = unitKey switch
        {
            "s" => ("秒", "秒", "초", "秒", "s"),
            "m" => ("分", "分", "분", "分", "m"),
            "h" => ("时", "時", "시", "時", "h"),
            "D" => ("天", "日", "일", "天", "d"),
            "M" => ("月", "月", "달", "月", "m"),
            "Y" => ("年", "年", "년", "年", "y"),
            _ => null,
        };
        if (words is not { } w) return "";
        return l switch { L.CN => w.cn, L.JP => w.jp, L.KR => w.kr, L.ZH_TW => w.tw, _ => w.other };
    }

    /// <summary>A clock text with two-digit parts; negative seconds leave the seconds out. "" for languages without a form.</summary>
    public static string GetLocalizedTime(int hours, int minutes, int seconds, L language = L.NONE)
    {
        string hh = hours.ToString("00", Culture), mm = minutes.ToString("00", Culture), ss = seconds.ToString("00", Culture);
        bool noSeconds = seconds < 0;
        return Resolve(language) switch
        {
            L.EN => noSeconds ? hh + ":" + mm : hh + ":" + mm + ":" + ss,
            L.CN => noSeconds ? hh + "点" + mm + "分" : hh + "点" + mm + "分" + ss + "秒",
            L.JP => noSeconds ? hh + "時" + mm + "分" : hh + "時" + mm + "分" + ss + "秒",
            L.KR => noSeconds ? hh + "시" + mm + "분" : hh + "시" + mm + "분" + ss + "초",
            L.ZH_TW => noSeconds ? hh + "點" + mm + "分" : hh + "點" + mm + "分" + ss + "秒",
            L.TH => noSeconds ? hh + "." + mm + "น." : hh + ":" + mm + ":" + ss + "น.",
            _ => "",
        };
    }

    /// <summary>
    /// A date in the language's form; a negative part is left out (a zero one prints as 1, or 2000 for the year).
    /// Other languages than EN, CN, JP, ZH_TW and KR take the month's name from the tables, keyed by "Jan" ... "Dec".
    /// </summary>
    public string GetLocalizedDate(int day, int month, int year, L language = L.NONE) =>
        DateText(day, month, year, Resolve(language), int.MaxValue);

    /// <summary>
    /// As <see cref="GetLocalizedDate"/>, with table month names cut to <paramref name="charlimit"/> characters,
    /// except in Thai and Vietnamese, whose month names cut short name no month ("Tháng 1" would become "Thá").
    /// </summary>
    public string GetLocalizedTrimmedDate(int day, int month, int year, int charlimit = 3, L language = L.NONE)
    {
        var l = Resolve(language);
        return DateText(day, month, year, l, l is L.TH or L.VN ? int.MaxValue : charlimit);
    }

    enum DateCase { MonthYear, YearOnly, DayMonth, MonthOnly, Full }

    string DateText(int day, int month, int year, L l, int charlimit)
    {
        var date = new DateTime(year > 0 ? year : 2000, month > 1 ? month : 1, day > 1 ? day : 1);
        var which =
            day < 0 && month >= 1 && year >= 1 ? DateCase.MonthYear :
            month < 0 ? DateCase.YearOnly :
            year < 0 ? (day >= 0 ? DateCase.DayMonth : DateCase.MonthOnly) :
            DateCase.Full;
        string F(string format) => date.ToString(format, Culture);
        string MText()
        {
            var t = GetLocalizedText(F("MMM"));
            return t.Length > charlimit ? t[..charlimit] : t;
        }
        switch (l)
        {
            case L.EN:
                return which switch
                {
                    DateCase.MonthYear => F("MMM yyyy"),
                    DateCase.YearOnly => F("yyyy"),
                    DateCase.DayMonth => F("d MMM"),
                    DateCase.MonthOnly => F("MMM"),
                    _ => F("d MMM yyyy"),
                };
            case L.CN or L.JP or L.ZH_TW or L.KR:
                bool kr = l == L.KR;
                string y = kr ? "년" : "年", m = kr ? "월" : "月", d = kr ? "일" : "日";
                return which switch
                {
                    DateCase.MonthYear => F("yyyy") + y + F("%M") + m,
                    DateCase.YearOnly => F("yyyy") + y,
                    DateCase.DayMonth => F("%M") + m + F("%d") + d,
                    DateCase.MonthOnly => GetLocalizedText(F("MMM")),
                    _ => F("yyyy") + y + F("%M") + m + F("%d") + d,
                };
            default:
                return which switch
                {
                    DateCase.MonthYear => MText() + F(" yyyy"),
                    DateCase.YearOnly => F("yyyy"),
                    DateCase.DayMonth => F("d ") + MText(),
                    DateCase.MonthOnly => MText(),
                    _ => F("d @ yyyy").Replace("@", MText()),
                };
        }
    }

    /// <summary>The currency symbol of the language; "$" when the language is NONE and no settings service exists.</summary>
    public static string GetLocalizedPriceSymbol(L language = L.NONE)
    {
        var l = language == L.NONE ? SettingsManager.instance?.settings?.currentLanguage ?? L.NONE : language;
        return l switch
        {
            L.JP => "¥",
            L.KR => "₩",
            L.TH => "฿",
            L.DE or L.ES => "€",
            L.HU => "Ft",
            L.TR => "₺",
            L.PL => "zł",
            L.ID => "Rp",
            L.MY => "RM",
            L.VN => "₫",
            _ => "$",
        };
    }

    /// <summary>Symbol and amount with exactly two decimals and no grouping; a negative amount is written "-" + symbol + amount.</summary>
    public static string GetLocalizedPrice(float value, L language = L.NONE)
    {
        var symbol = GetLocalizedPriceSymbol(language);
        var amount = Amount(Math.Abs(value));
        return value < 0 ? "-" + symbol + amount : symbol + amount;
    }

    /// <summary>
    /// The amount from the float's shortest exact text, so that large prices keep their cents (a float formatted
    /// directly keeps only seven digits) and 2.675 rounds up as written.
    /// </summary>
    static string Amount(float value) =>
        decimal.TryParse(value.ToString("R", Culture), System.Globalization.NumberStyles.Float, Culture, out var d)
            ? Math.Round(d, 2, MidpointRounding.AwayFromZero).ToString("0.00", Culture)
            : ((double)value).ToString("0.00", Culture);
}

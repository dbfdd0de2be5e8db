using System.Globalization;

namespace LocalServer;

/// <summary>Orders app version strings such as "1.4.2" or "1_4_2" part by part, numbers as numbers.</summary>
public static class AppVersions
{
    static readonly char[] Separators = { '.', '_', '-' };

    /// <summary>Negative when a is older than b, 0 when they name the same version, positive when newer.</summary>
    public static int Compare(string a, string b)
    {
        var x = a.Trim().Split(Separators);
        var y = b.Trim().Split(Separators);
        for (int i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            var p = i < x.Length ? x[i] : "0";
            var q = i < y.Length ? y[i] : "0";
            int order;
            if (ulong.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var m) &&
                ulong.TryParse(q, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                order = m.CompareTo(n);
            else
                order = string.CompareOrdinal(p, q);
            if (order != 0) return Math.Sign(order);
        }
        return 0;
    }
}

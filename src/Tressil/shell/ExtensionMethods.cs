namespace Tressil;

public static class ExtensionMethods
{
    /// <summary>In-place Fisher-Yates shuffle from the end, with a fresh generator per call.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        if (n <= 1) return;
        var rng = new Random();
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

using Engine;

namespace Tressil;

public static class ExtensionMethods
{
    /// <summary>A service on a child object of its own, named after the service, under the given parent.</summary>
    public static T AddChildService<T>(this GameObject parent) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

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

using System.Globalization;
using Engine;
using PlatformType = Tressil.BrainTrainingActivity_RuzuZozava.PlatformType;
using TerrainResource = Tressil.BrainTrainingActivity_RuzuZozava.TerrainResource;

namespace Tressil.RuzuZozavaHelper;

/// <summary>The platform kinds of the scene and, for a building level, the shuffled pool of those it may use.</summary>
public class PlatformResourceHandler : MonoBehaviour
{
    public List<TerrainResource> resourceList = new();
    public List<TerrainResource> resourceListPlatform = new();
    public List<TerrainResource> PlatformPool = new();
    public System.Random random = new();

    public void PopulatePlatformPool(int height, PlatformType type)
    {
        PlatformPool.Clear();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Populating for {0}", type));
        PlatformPool.AddRange(Usable(height, type));
        Shuffle(PlatformPool, random);
    }

    public TerrainResource? GetRandomResourcePlatform(int height, PlatformType type)
    {
        var usable = Usable(height, type).ToList();
        Shuffle(usable, random);
        return usable.FirstOrDefault();
    }

    IEnumerable<TerrainResource> Usable(int height, PlatformType type) =>
        resourceListPlatform.Where(r => r.type == type && r.i_buildingHeight <= height);

    /// <summary>In-place Fisher-Yates shuffle from the end with the given generator, so a seeded play repeats.</summary>
    public static void Shuffle<T>(IList<T> list, System.Random rng)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}

/*
 * Shows one entry of LevelObjectList and hides the others, by index or at random, and hides them
 * all when the piece is disabled.
 */
using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A pooled level piece with several look variants (children); one is shown at a time.</summary>
public class LevelGenPrefabHandler : MonoBehaviour
{
    public List<GameObject> LevelObjectList = new();
    public GameObject? activeObject;

    public GameObject? ActiveObject => activeObject;

    /// <summary>
    /// An index outside the list hides everything and leaves activeObject null; with three entries,
    /// 3 or -1 does this.
    /// </summary>
    public void ShowObjectAt(int index)
    {
        for (int i = 0; i < LevelObjectList.Count; i++) LevelObjectList[i].SetActive(i == index);
        activeObject = index >= 0 && index < LevelObjectList.Count ? LevelObjectList[index] : null;
    }

    public void ShowRandomCloud(System.Random random)
    {
        if (LevelObjectList.Count == 0) return;
        ShowObjectAt(random.Next(LevelObjectList.Count));
    }

    protected override void OnDisable()
    {
        foreach (var v in LevelObjectList) v.SetActive(false);
        activeObject = null;
    }
}

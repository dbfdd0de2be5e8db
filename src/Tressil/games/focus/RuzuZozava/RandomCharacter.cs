using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A survivor on a pad: one figure drawn at random each time it appears, with smoke beside it at even odds.</summary>
public class RandomCharacter : MonoBehaviour
{
    public GameObject? smokeObj;
    public GameObject[] characterObj = Array.Empty<GameObject>();

    protected override void OnEnable()
    {
        var random = BrainTrainingActivity.instance?.random ?? new System.Random();
        foreach (var c in characterObj) c.SetActive(false);
        if (characterObj.Length > 0) characterObj[random.Next(characterObj.Length)].SetActive(true);
        smokeObj?.SetActive(random.Next(2) == 0);
    }
}

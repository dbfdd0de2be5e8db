using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One cell of the pattern matrix: a picture, the question mark of the missing cell and one figure of each kind.</summary>
public class QuestionSlotIQTestBehvaviour : MonoBehaviour
{
    public Image? Symbol;
    public GameObject? QuestionMark;
    public IQTestCompositePrefabHandler? compositePrefabs;
    public bool makeWhite = true;
    public Color OnClickColor = Color.white;

    public void ShowSymbol(Sprite? icon)
    {
        if (Symbol is not null)
        {
            Symbol.color = makeWhite ? Color.white : OnClickColor;
            Symbol.sprite = icon;
        }
        QuestionMark?.SetActive(false);
    }

    public void HideQmark() => QuestionMark?.SetActive(false);

    public void ResetSlot()
    {
        if (Symbol is not null) Symbol.color = new Color(0, 0, 0, 0);
        compositePrefabs?.ResetCompoPrefab();
        QuestionMark?.SetActive(true);
    }
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The level selector of the details panel: one button per level, open up to the highest unlocked level, and a
/// line filled as far as the levels are open. The selected level is static so that the activity reads it when it
/// starts, and the programme screens set it directly.
/// </summary>
public class LevelSelectorUI : MonoBehaviour
{
    public static int SelectedLevel = 1;

    public LevelSelectorButton[] levelSelectorButtons = Array.Empty<LevelSelectorButton>();
    public Image? horizontalLineFill;

    public void SetLevelSelector(int selectedlevel, int maxUnlockedLevel)
    {
        for (int i = 0; i < levelSelectorButtons.Length; i++)
        {
            levelSelectorButtons[i].SetLevelNumber(i + 1);
            levelSelectorButtons[i].SetLock(i >= maxUnlockedLevel);
        }
        SelectLevel(selectedlevel);
        if (horizontalLineFill is not null && levelSelectorButtons.Length > 1)
            horizontalLineFill.fillAmount = (maxUnlockedLevel - 1) / (float)(levelSelectorButtons.Length - 1);
    }

    /// <summary>Selects the level's button and deselects the others; a level outside the buttons selects none.</summary>
    public void SelectLevel(int level)
    {
        SelectedLevel = level;
        for (int i = 0; i < levelSelectorButtons.Length; i++)
        {
            if (i == level - 1) levelSelectorButtons[i].Select();
            else levelSelectorButtons[i].Deselect();
        }
    }
}

/// <summary>One level's round button: its number, its lock, and the ring that grows in when it is selected or hovered.</summary>
public class LevelSelectorButton : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public RectTransform? circleUI;
    public Image? innerCircleUI;
    public GameObject? lockUI;
    public Text? levelNumberUI;
    public ColorManager.ColorEnum colorA = ColorManager.ColorEnum.Primary;
    public ColorManager.ColorEnum colorB = ColorManager.ColorEnum.Containers;
    public CanvasGroup? canvasGroup;
    public TweenController? selectTween;
    public bool selected;
    public int levelNumber;

    public void SetLevelNumber(int n)
    {
        levelNumber = n;
        if (levelNumberUI is not null) levelNumberUI.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A locked level takes no input and shows its lock.</summary>
    public void SetLock(bool locked)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.interactable = !locked;
            canvasGroup.blocksRaycasts = !locked;
        }
        lockUI?.SetActive(locked);
    }

    public bool IsLocked => lockUI is not null && lockUI.activeSelf;

    public void Select()
    {
        selected = true;
        selectTween?.OnShow(selectTween.gameObject);
        Colour(colorB, colorA);
    }

    public void Deselect()
    {
        selected = false;
        if (selectTween is null) Colour(colorA, colorB);
        else selectTween.OnHide(selectTween.gameObject, 0, () => Colour(colorA, colorB));
    }

    public void Hover() => selectTween?.OnShow(selectTween.gameObject);

    public void Unhover()
    {
        if (!selected) selectTween?.OnHide(selectTween.gameObject);
    }

    public void OnPointerEnter(PointerEventData e) => Hover();

    public void OnPointerExit(PointerEventData e) => Unhover();

    void Colour(ColorManager.ColorEnum number, ColorManager.ColorEnum circle)
    {
        if (ColorManager.instance is not { } palette) return;
        if (levelNumberUI is not null) levelNumberUI.color = palette.GetColor(number);
        if (innerCircleUI is not null) innerCircleUI.color = palette.GetColor(circle);
    }
}

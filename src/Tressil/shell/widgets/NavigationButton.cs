/*
 * Turns a press on a side-menu entry into a selection and an event, and draws the selected state.
 * A press goes through InvokeButtonAction to the menu manager, which sets isSelected on this
 * button and clears it on the others. Update then notices the changed flag and applies the
 * highlight, icon colour and font, so the look follows at the next Update rather than inside the
 * press.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One side-menu button with its hover and selection highlights.</summary>
public class NavigationButton : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public NavigationMenuManager? navManager;
    public bool isSelected;
    public Sprite? icon;
    public string textKey = "";
    /// <summary>Set in the scene: shows the button's panel. A button without one ignores presses.</summary>
    public EngineEvent? onClickEvent;
    public GameObject? hoveredHighlight;
    public GameObject? selectedHighlight;
    public Image? image;
    public Text? text;
    public Color selectedIconColor = Color.white;

    protected override void Start()
    {
        navManager = NavigationMenuManager.instance;
        if (icon is not null && image != null) image.sprite = icon;
        if (!string.IsNullOrEmpty(textKey) && text != null) text.text = textKey;
    }

    protected override void Update()
    {
        // The highlight's active state records what was last drawn, so the work below runs only
        // when isSelected differs from it. Without a highlight object the icon colour and font
        // stay untouched too.
        if (selectedHighlight == null || selectedHighlight.activeSelf == isSelected) return;
        selectedHighlight.SetActive(isSelected);
        if (image != null) image.color = isSelected ? selectedIconColor : Color.white;
        var font = isSelected ? navManager?.boldFont : navManager?.regularFont;
        if (text != null && font is not null) text.font = font;
    }

    /// <summary>A click in code: select this button, show its panel, play the sound.</summary>
    public void InvokeButtonAction()
    {
        // Returning before the selection leaves the current button selected when this one has no
        // listeners.
        if (onClickEvent is null || onClickEvent.GetListenerCount() == 0) return;
        NavigationMenuManager.instance?.SelectButton(this);
        onClickEvent.Invoke();
        AudioManager.instance?.PlayAudioClip("pophigh2");
    }

    public void SelectButton() => isSelected = true;

    public void DeselectButton()
    {
        isSelected = false;
        if (hoveredHighlight != null) hoveredHighlight.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (hoveredHighlight != null) hoveredHighlight.SetActive(true);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // A selected button keeps its hover highlight until DeselectButton turns it off.
        if (!isSelected && hoveredHighlight != null) hoveredHighlight.SetActive(false);
    }

    public void OnPointerDown(PointerEventData e) => InvokeButtonAction();
}

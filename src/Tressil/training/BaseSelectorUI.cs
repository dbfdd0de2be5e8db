using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Base of the selectors of the main scene's menus: where their buttons go, an optional title and subtitle shown as
/// they stand, and the hover look the buttons are given.
/// </summary>
public class BaseSelectorUI : MonoBehaviour
{
    /// <summary>The three looks of a list button under the pointer.</summary>
    public enum HoverType
    {
        None = 0,
        OnScreen = 1,
        Tooltip = 2,
    }

    /// <summary>One category button's look and action, set in the scene.</summary>
    public struct ActivityCategoryButtonData
    {
        public Sprite? sprite;
        public string title;
        public string description;
        public Color bgColor;
        public string[] tags;
        public EngineEvent? onClickEvent;
    }

    public Transform? parent;
    public Text? titleText, subText;
    public HoverType hoverType = HoverType.OnScreen;
    public string title = "", subtitle = "";

    /// <summary>The creation step: the title texts, then the buttons.</summary>
    protected override void Awake()
    {
        if (titleText is not null && !string.IsNullOrEmpty(title)) titleText.text = title;
        if (subText is not null && !string.IsNullOrEmpty(subtitle)) subText.text = subtitle;
        SetupButtons();
    }

    public virtual void SetupButtons() { }
}

/// <summary>
/// What the activity, category and module buttons of the lists share: their three looks (normal, hover, tooltip),
/// the lock overlay, the icon, title and description elements, and the hover behaviour chosen by
/// <see cref="BaseSelectorUI.HoverType"/>.
/// </summary>
public abstract class ListButton : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public BaseSelectorUI.HoverType hoverType;
    public GameObject? lockUI;
    public Button? button;
    public GameObject? normal, hover, tooltip;
    public GameObject? leftArrow, rightArrow;
    /// <summary>A marker at the tooltip's right edge.</summary>
    public Transform? tooltipRightBound;
    public RectTransform? tooltipRT;
    public Image[] images = Array.Empty<Image>();
    public Text[] titleTexts = Array.Empty<Text>();
    public Text[] descTexts = Array.Empty<Text>();
    public Image[] bgSprites = Array.Empty<Image>();
    public bool isBoundUpdated;
    public float currentRightBound;
    public float prevRightBound = -1;
    /// <summary>Room kept free at the screen's right edge before the tooltip opens to the left, in world units.</summary>
    public float tooltipSpaceOffset = 0.5f;

    public void OnPointerEnter(PointerEventData e) => Hover();

    public void OnPointerExit(PointerEventData e) => Unhover();

    /// <summary>The pointer enters: the look of the button's hover type.</summary>
    public void Hover()
    {
        switch (hoverType)
        {
            case BaseSelectorUI.HoverType.OnScreen:
                ShowLooks(false, true, false);
                break;
            case BaseSelectorUI.HoverType.Tooltip:
                currentRightBound = WindowManager.instance?.GetRightBoundWorldPos() ?? 0f;
                if (currentRightBound != prevRightBound)
                {
                    prevRightBound = currentRightBound;
                    isBoundUpdated = true;
                }
                if (isBoundUpdated) PlaceTooltip();
                ShowLooks(true, false, true);
                break;
        }
    }

    /// <summary>The pointer leaves: the normal look, whatever the hover type.</summary>
    public void Unhover() => ShowLooks(true, false, false);

    /// <summary>The tooltip opens to the left when its right edge would come too near the screen's right bound.</summary>
    void PlaceTooltip()
    {
        tooltipRT ??= tooltip?.transform as RectTransform;
        if (tooltipRT is not null && tooltipRightBound is not null)
        {
            float perUnit = ModularPanelSelection.PixelsPerWorldUnit(tooltipRT);
            bool openLeft = tooltipRightBound.position.x / perUnit >= currentRightBound / perUnit - tooltipSpaceOffset;
            var p = tooltipRT.anchoredPosition;
            float x = Math.Abs(p.x);
            tooltipRT.anchoredPosition = new Vector2(openLeft ? -x : x, p.y);
            leftArrow?.SetActive(!openLeft);
            rightArrow?.SetActive(openLeft);
        }
        isBoundUpdated = false;
    }

    void ShowLooks(bool showNormal, bool showHover, bool showTooltip)
    {
        normal?.SetActive(showNormal);
        hover?.SetActive(showHover);
        tooltip?.SetActive(showTooltip);
    }

    /// <summary>The icon on every icon image, the background colour on every background image (pure blue when none).</summary>
    protected void SetLook(Sprite? icon, Color? bgColor)
    {
        foreach (var image in images) image.sprite = icon;
        var colour = bgColor ?? new Color(0, 0, 1, 1);
        foreach (var image in bgSprites) image.color = colour;
    }
}

/// <summary>A plain list of the whole catalogue: every entry's button, available and shown.</summary>
public class ActivitySelectorUI : BaseSelectorUI
{
    public override void SetupButtons()
    {
        var entries = Module.instance?.GetActivityDetailsList();
        var pools = ObjectPoolHandler.Of(this);
        if (entries is null || pools is null) return;
        foreach (var entry in entries)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.ActivityButton, parent);
            if (go?.GetComponent<ActivityButton>() is not { } activityButton) continue;
            activityButton.Initialize(entry.GetActivityID(), true, hoverType);
            activityButton.SetDisplay(entry.GetActivityIcon(), entry.GetActivityName(), entry.GetActivityDesc(), entry.GetBGColor());
            activityButton.SetTags(entry.GetTags());
            go.SetActive(true);
            activityButton.ToggleButton(true);
        }
    }
}

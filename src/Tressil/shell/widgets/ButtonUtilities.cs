/*
 * Handles pointer and click reactions for UI objects through four components that work
 * independently of each other. The first swaps a tint on press and release, and the next two turn
 * a call into a button's click event or into one of two events. HoverText holds the most state:
 * UpdateFont stores the current language's font at enable and on each call from its language
 * watch, and the pointer handlers then choose between that font and the assigned ones.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Tints its graphics while pressed.</summary>
public class ButtonInteractable : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public Graphic[] targetGraphics = Array.Empty<Graphic>();
    public Color normalColor = Color.black;
    public Color clickedColor = new(0, 0, 1, 1);

    protected override void Start() => Tint(normalColor);
    public void OnPointerDown(PointerEventData e) => Tint(clickedColor);
    public void OnPointerUp(PointerEventData e) => Tint(normalColor);

    void Tint(Color c)
    {
        // Empty slots in the array are skipped, so one missing graphic does not stop the rest from
        // being tinted.
        foreach (var g in targetGraphics)
            if (g is not null) g.color = c;
    }
}

/// <summary>Raises a button's click event as if it had been clicked.</summary>
public class ButtonInvoker : MonoBehaviour
{
    public void InvokeButton(Button button) => button.onClick.Invoke();
}

/// <summary>A click raises one of two events.</summary>
public class ConditionalEvent : MonoBehaviour
{
    public bool RunAlternativeEvent;
    public EngineEvent RunOnDefault = new();
    public EngineEvent RunOnAlternative = new();

    /// <summary>
    /// The flag is read at click time, so changing it between clicks redirects the next one.
    /// </summary>
    public void OnClick()
    {
        if (RunAlternativeEvent) RunOnAlternative.Invoke();
        else RunOnDefault.Invoke();
    }
}

/// <summary>Restyles a text while the pointer is over it: the language's font (bold) or the hovered font, and the hovered colour.</summary>
public class HoverText : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Text? targetText;
    public Font? normalFont;
    public Font? hoveredFont;
    public Color normalColor = Color.black;
    public Color hoveredColor = Color.blue;
    /// <summary>The current language's font, taken at run time.</summary>
    public Font? CustomNormalFont;
    /// <summary>
    /// Held from Start to OnDestroy so that the watch calling UpdateFont can be stopped with this
    /// object.
    /// </summary>
    LanguageWatch? language;

    protected override void Awake() => targetText ??= GetComponent<Text>();

    protected override void OnEnable() => UpdateFont();

    protected override void Start()
    {
        language = LanguageWatch.Start(UpdateFont);
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    /// <summary>
    /// The language's font wins over normalFont; with neither, the text keeps the font it has. The
    /// colour is not touched here.
    /// </summary>
    public void UpdateFont()
    {
        CustomNormalFont = TextManager.instance?.GetLocalizedFont();
        if (targetText is null) return;
        if (CustomNormalFont is not null)
        {
            targetText.font = CustomNormalFont;
            targetText.fontStyle = FontStyle.Normal;
        }
        else if (normalFont is not null) targetText.font = normalFont;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (targetText is null) return;
        // hoveredFont also acts as the switch for the font change: when a language font exists,
        // that font goes bold and hoveredFont itself is not shown. Without hoveredFont only the
        // colour changes.
        if (hoveredFont is not null)
        {
            if (CustomNormalFont is not null)
            {
                targetText.font = CustomNormalFont;
                targetText.fontStyle = FontStyle.Bold;
            }
            else targetText.font = hoveredFont;
        }
        targetText.color = hoveredColor;
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (targetText is null) return;
        if (normalFont is not null)
        {
            targetText.font = CustomNormalFont ?? normalFont;
            if (CustomNormalFont is not null) targetText.fontStyle = FontStyle.Normal;
        }
        targetText.color = normalColor;
    }
}

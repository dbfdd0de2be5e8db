using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A full-screen input blocker with a localised remark above "PleaseWait", shown while long work runs.</summary>
public class WaitBlockerUI : MonoBehaviour, ServerDataSystem.IWaitBlocker
{
    public const string WAIT_PROMPT_KEY = "PleaseWait";

    /// <summary>The newest blocker: a scene that brings its own takes over.</summary>
    public static WaitBlockerUI? instance;

    public GameObject? ui;
    public Text? remarkText;
    public Text? waitPrompt;
    /// <summary>A separate transparent object that only swallows input.</summary>
    public GameObject? invisibleBlocker;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        // Shown before anyone set a remark, it still asks the user to wait.
        if (waitPrompt != null && waitPrompt.text.Length == 0) waitPrompt.text = ShellUI.Localize(WAIT_PROMPT_KEY);
    }

    public void SetActive(bool active) => ui?.SetActive(active);

    public bool IsActive() => ui != null && ui.activeInHierarchy;

    public void SetRemark(string remarkKey)
    {
        if (remarkText != null) remarkText.text = ShellUI.Localize(remarkKey);
        if (waitPrompt != null) waitPrompt.text = ShellUI.Localize(WAIT_PROMPT_KEY);
    }

    public void SetInvisibleBlocker(bool active) => invisibleBlocker?.SetActive(active);

    /// <summary>
    /// Builds the blocker's canvas under the start scene's persistent parent: below the popups, so a popup raised
    /// while the blocker is up can still be answered.
    /// </summary>
    public static WaitBlockerUI AddTo(GameObject parent, ColorManager? palette = null)
    {
        palette ??= PopupManager.PaletteFor(parent);
        var canvas = UIFactory.Canvas("WaitBlockerCanvas", 900, parent.transform);
        var blocker = canvas.AddComponent<WaitBlockerUI>();

        var ui = UIFactory.Stretched("WaitBlocker", canvas.transform);
        ShellUI.Backdrop(ui.transform, palette);
        // The work behind it runs on: the back key reaches no screen meanwhile.
        BackButtonBehaviour.AddTo(ui, () => { });
        var card = UIFactory.Node("Card", ui.transform);
        ((RectTransform)card.transform).sizeDelta = new Vector2(760, 240);
        ShellUI.Shadow(card.transform);
        ShellUI.Role(ShellUI.Rounded("Background", card.transform, ShellUI.PanelRadius), palette, ColorManager.ColorEnum.Containers);
        var accent = ShellUI.Rounded("Accent", card.transform, 4, stretch: false);
        ShellUI.Role(accent, palette, ColorManager.ColorEnum.Secondary);
        Place.At(accent.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(120, 6));

        var remark = ShellUI.Label("Remark", card.transform, 40, palette, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        remark.rectTransform.offsetMin = new Vector2(40, 130);
        remark.rectTransform.offsetMax = new Vector2(-40, -30);
        var prompt = ShellUI.Label("WaitPrompt", card.transform, 32, palette, ColorManager.ColorEnum.TextSecondary);
        prompt.rectTransform.offsetMin = new Vector2(40, 30);
        prompt.rectTransform.offsetMax = new Vector2(-40, -130);
        ui.SetActive(false);

        var invisible = UIFactory.Stretched("InvisibleBlocker", canvas.transform);
        invisible.AddComponent<Image>().color = Color.clear;
        invisible.SetActive(false);

        blocker.ui = ui;
        blocker.remarkText = remark;
        blocker.waitPrompt = prompt;
        blocker.invisibleBlocker = invisible;
        return blocker;
    }
}

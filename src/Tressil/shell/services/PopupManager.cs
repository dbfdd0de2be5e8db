/*
 * Builds five reusable popups on one canvas and fills them anew for each caller. AddTo creates the
 * canvas, puts the manager on it and has BuildPopup assemble each popup from a panel, a list of
 * keyed parts, a fade and a back-key handler. A Show_ method then writes its texts, actions and
 * size into the parts by key and shows the popup, so AddTo must have run first. Since a popup is
 * reused, whatever a call leaves unset stays from the call before.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The five shared popups. Callers pass header and body already localised and button labels as text keys,
/// which the popup localises; each popup carries only the actions of its latest caller.
/// </summary>
public class PopupManager : MonoBehaviour
{
    /// <summary>
    /// These keys tie the two halves of the class together: BuildPopup registers each part under
    /// one, and the Show_ methods address the part by the same key. Header and body exist in all
    /// five popups, shadow, checkbox and button in the two OK popups, button1 and button2 in the
    /// question.
    /// </summary>
    public const string HEADER_KEY = "header";
    public const string BODY_KEY = "body";
    public const string BUTTON_KEY = "button";
    public const string CHECKBOX_KEY = "checkbox";
    public const string SHADOW_KEY = "shadow";
    public const string BUTTON1_KEY = "button1";
    public const string BUTTON2_KEY = "button2";

    /// <summary>
    /// Used both for building the popups and as default arguments of the Show_ methods, so they
    /// have to stay compile-time constants.
    /// </summary>
    public const float DEFAULT_WIDTH = 1160, DEFAULT_HEIGHT = 420;
    public const float SMALL_WIDTH = 845, SMALL_HEIGHT = 340;

    /// <summary>The first popup manager; a later one stays but is not used.</summary>
    public static PopupManager? instance;

    /// <summary>
    /// Null until AddTo assigns them, right after adding this component. The Show_ and Hide_
    /// methods use them unchecked; only AnyShown tolerates a missing one.
    /// </summary>
    public PopupUI okPopup = null!;
    public PopupUI okSmallPopup = null!;
    public PopupUI buttonlessPopup = null!;
    public PopupUI loadingPopup = null!;
    public PopupUI twoButtonPopup = null!;

    /// <summary>Whether one of the popups is on screen (or fading in or out).</summary>
    public bool AnyShown =>
        new[] { okPopup, okSmallPopup, buttonlessPopup, loadingPopup, twoButtonPopup }.Any(p => p != null && p.gameObject.activeInHierarchy);

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void OnDestroy()
    {
        // Compared by identity, so that the end of a later, unused manager does not clear the one
        // in use.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Show_OkPopup(string? header, string? body, Action? okAction = null, float width = DEFAULT_WIDTH, float height = DEFAULT_HEIGHT,
        bool withCheckbox = false, Action? checkboxTrueAction = null, Action? checkboxFalseAction = null, bool showShadow = true, string buttonText = "Ok")
    {
        ShowOk(okPopup, header, body, okAction, width, height, withCheckbox, checkboxTrueAction, checkboxFalseAction, showShadow, buttonText);
    }

    /// <summary>
    /// The button label is no parameter here: it is fixed to the key "OK".
    /// </summary>
    public void Show_OkPopupXS(string? header, string? body, Action? okAction = null, float width = SMALL_WIDTH, float height = SMALL_HEIGHT,
        bool withCheckbox = false, Action? checkboxTrueAction = null, Action? checkboxFalseAction = null, bool showShadow = true)
    {
        ShowOk(okSmallPopup, header, body, okAction, width, height, withCheckbox, checkboxTrueAction, checkboxFalseAction, showShadow, "OK");
    }

    /// <summary>
    /// Sets every part on each call, checkbox and shadow included, because the previous caller may
    /// have left them the other way round. Without withCheckbox both checkbox actions are ignored
    /// and the button runs okAction alone.
    /// </summary>
    static void ShowOk(PopupUI popup, string? header, string? body, Action? okAction, float width, float height,
        bool withCheckbox, Action? checkboxTrueAction, Action? checkboxFalseAction, bool showShadow, string buttonText)
    {
        popup.SetPopupComponent(HEADER_KEY, header ?? "");
        popup.SetPopupComponent(BODY_KEY, body ?? "");
        popup.SetPopupComponent(CHECKBOX_KEY, withCheckbox);
        popup.SetPopupComponent(SHADOW_KEY, showShadow);

        // The lambda below must call okAction and not this variable: it is assigned to this
        // variable, so it would call itself without end.
        var action = okAction;
        if (withCheckbox)
        {
            // If no checkbox component is found, the click counts as unticked: checkboxFalseAction
            // runs, then okAction. With the box ticked the order is checkboxTrueAction, then
            // okAction.
            var checkbox = popup.GetPopupComponentViaKey(CHECKBOX_KEY)?.ui?.GetComponent<PopupCheckbox>();
            action = () =>
            {
                // The box is read when the button is clicked, not when the popup is shown.
                if (checkbox is not null && checkbox.isOn) checkboxTrueAction?.Invoke();
                else checkboxFalseAction?.Invoke();
                okAction?.Invoke();
            };
        }
        // The last two arguments are the same as in the two-button popup: hide after the action,
        // and a button height of 40, which matches the height BuildPopup gives this button.
        popup.SetPopupComponent(BUTTON_KEY, buttonText, action, true, 40);
        popup.SetPopupSize(width, height);
        popup.ShowPopup();
    }

    /// <summary>Shows the buttonless popup and hides it after <paramref name="displayTime"/> seconds of game time.</summary>
    public void Show_ButtonlessPopup(string? header, string? body, Action? actionAfterClose = null, float displayTime = 1, float width = DEFAULT_WIDTH, float height = DEFAULT_HEIGHT)
    {
        buttonlessPopup.SetPopupComponent(HEADER_KEY, header ?? "");
        buttonlessPopup.SetPopupComponent(BODY_KEY, body ?? "");
        buttonlessPopup.SetPopupSize(width, height);
        buttonlessPopup.ShowPopup();
        // This popup has no button and its back key does nothing, so this timer is what closes it;
        // actionAfterClose is handed on to it.
        buttonlessPopup.AutoHide(displayTime, actionAfterClose);
    }

    /// <summary>
    /// Has neither a button nor a timer, so the caller must end it with Hide_LoadingPopup, also
    /// when the work it waits for fails.
    /// </summary>
    public void Show_LoadingPopup(string? header, string? body, float width = DEFAULT_WIDTH, float height = DEFAULT_HEIGHT)
    {
        loadingPopup.SetPopupComponent(HEADER_KEY, header ?? "");
        loadingPopup.SetPopupComponent(BODY_KEY, body ?? "");
        loadingPopup.SetPopupSize(width, height);
        loadingPopup.ShowPopup();
    }

    public void Hide_LoadingPopup() => loadingPopup.HidePopup();

    /// <summary>
    /// The back key presses the second button, so the answer that declines belongs in button2. With
    /// autohideAfterAction false neither button closes the popup, and the caller has to call
    /// Hide_TwoButtonPopup.
    /// </summary>
    public void Show_TwoButtonPopup(string? header, string? body, string button1Text = "Yes", string button2Text = "No", Action? button1Action = null, Action? button2Action = null,
        bool autohideAfterAction = true, float width = DEFAULT_WIDTH, float height = DEFAULT_HEIGHT, float buttonHeight = 70)
    {
        twoButtonPopup.SetPopupComponent(HEADER_KEY, header ?? "");
        twoButtonPopup.SetPopupComponent(BODY_KEY, body ?? "");
        twoButtonPopup.SetPopupComponent(BUTTON1_KEY, button1Text, button1Action, autohideAfterAction, buttonHeight);
        twoButtonPopup.SetPopupComponent(BUTTON2_KEY, button2Text, button2Action, autohideAfterAction, buttonHeight);
        twoButtonPopup.ShowPopup();
        twoButtonPopup.SetPopupSize(width, height);
    }

    public void Hide_TwoButtonPopup() => twoButtonPopup.HidePopup();

    // ---------------- building ----------------

    /// <summary>
    /// Builds the popup canvas with its five popups under the start scene's persistent parent. The canvas sorts
    /// above the loading screen, so a problem reported during a scene change is seen.
    /// </summary>
    public static PopupManager AddTo(GameObject parent, ColorManager? palette = null)
    {
        palette ??= PaletteFor(parent);
        var canvas = UIFactory.Canvas("PopupCanvas", 1100, parent.transform);
        var manager = canvas.AddComponent<PopupManager>();
        // For the OK popups withCheckbox only builds the row and keeps room for it; each Show_
        // call decides whether it is seen.
        manager.okPopup = BuildPopup(canvas.transform, "OkPopup", palette, DEFAULT_WIDTH, DEFAULT_HEIGHT, withCheckbox: true, buttons: 1);
        manager.okSmallPopup = BuildPopup(canvas.transform, "OkSmallPopup", palette, SMALL_WIDTH, SMALL_HEIGHT, withCheckbox: true, buttons: 1);
        manager.buttonlessPopup = BuildPopup(canvas.transform, "ButtonlessPopup", palette, DEFAULT_WIDTH, DEFAULT_HEIGHT, withCheckbox: false, buttons: 0);
        manager.loadingPopup = BuildPopup(canvas.transform, "LoadingPopup", palette, DEFAULT_WIDTH, DEFAULT_HEIGHT, withCheckbox: false, buttons: 0);
        manager.twoButtonPopup = BuildPopup(canvas.transform, "TwoButtonPopup", palette, DEFAULT_WIDTH, DEFAULT_HEIGHT, withCheckbox: false, buttons: 2);
        return manager;
    }

    /// <summary>
    /// May have a side effect: when no palette is found, one is added to the parent.
    /// </summary>
    internal static ColorManager PaletteFor(GameObject parent) =>
        ColorManager.instance ?? FindObjectOfType<ColorManager>(true) ?? ColorManager.AddTo(parent);

    /// <summary>
    /// Expects 0, 1 or 2 buttons. A checkbox is built only together with a single button. Width and
    /// height are just the starting size, since each Show_ method sets its own.
    /// </summary>
    internal static PopupUI BuildPopup(Transform canvas, string name, ColorManager palette, float width, float height, bool withCheckbox, int buttons)
    {
        var root = UIFactory.Stretched(name, canvas);
        ShellUI.Backdrop(root.transform, palette);

        var panelGo = UIFactory.Node("Panel", root.transform);
        var panel = (RectTransform)panelGo.transform;
        panel.sizeDelta = new Vector2(width, height);

        var shadow = ShellUI.Shadow(panel);
        ShellUI.Role(ShellUI.Rounded("Background", panel, ShellUI.PanelRadius), palette, ColorManager.ColorEnum.Containers);

        var header = ShellUI.Label("Header", panel, 44, palette, ColorManager.ColorEnum.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var hr = header.rectTransform;
        // Hangs from the panel's top edge and follows its width: 1160 wide gives a header of 1160
        // - 80 = 1080. It covers 30 to 94 below the edge, and the body starts at 104.
        hr.anchorMin = new Vector2(0, 1); hr.anchorMax = new Vector2(1, 1); hr.pivot = new Vector2(0.5f, 1);
        hr.sizeDelta = new Vector2(-80, 64); hr.anchoredPosition = new Vector2(0, -30);

        // The body takes what the header and the bottom row leave.
        float bottom = buttons == 0 ? 40 : withCheckbox ? 170 : buttons == 2 ? 130 : 116;
        var body = ShellUI.Label("Body", panel, 32, palette, ColorManager.ColorEnum.TextPrimary);
        // A long body, or one in a longer language, shrinks to its room rather than losing its last lines.
        body.resizeTextForBestFit = true;
        body.resizeTextMinSize = 18;
        body.resizeTextMaxSize = 32;
        var br = body.rectTransform;
        // The bottom inset clears the highest control: the checkbox row ends at 112 + 44 = 156
        // (inset 170), the question's buttons at 36 + 70 = 106 (130), a lone button at 36 + 40 =
        // 76 (116). An OK popup 420 high so leaves the body 420 - 170 - 104 = 146, the small one
        // 66.
        br.offsetMin = new Vector2(60, bottom);
        br.offsetMax = new Vector2(-60, -104);

        var parts = new List<PopupUIComponent>
        {
            new() { key = HEADER_KEY, ui = header.gameObject },
            new() { key = BODY_KEY, ui = body.gameObject },
        };
        if (buttons == 1)
        {
            // Registered for one-button popups only; on the others the shadow is built too but
            // cannot be switched by key.
            parts.Add(new() { key = SHADOW_KEY, ui = shadow.gameObject });
            if (withCheckbox) parts.Add(new() { key = CHECKBOX_KEY, ui = BuildCheckbox(panel, name + "_Checkbox", palette) });
            parts.Add(new() { key = BUTTON_KEY, ui = BuildButton(panel, name + "_Button", palette, 0, 360, 40, ColorManager.ColorEnum.Primary, ColorManager.ColorEnum.Background) });
        }
        else if (buttons == 2)
        {
            // Centres at -200 and 200 with a width of 340 make the buttons span -370 to -30 and 30
            // to 370, a gap of 60.
            parts.Add(new() { key = BUTTON1_KEY, ui = BuildButton(panel, name + "_Button1", palette, -200, 340, 70, ColorManager.ColorEnum.Primary, ColorManager.ColorEnum.Background) });
            parts.Add(new() { key = BUTTON2_KEY, ui = BuildButton(panel, name + "_Button2", palette, 200, 340, 70, ColorManager.ColorEnum.Dropdown, ColorManager.ColorEnum.TextPrimary) });
        }

        var fade = root.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.zero;
        fade.to = Vector3.one;
        fade.showDuration = 0.2f;
        fade.hideDuration = 0.125f;
        fade.onShowEaseType = Ease.OutQuad;
        var tweened = root.AddComponent<TweenedGameObject>();
        tweened.tweenController = fade;

        // The back key answers as the popup's last button would (OK, or No on a question); a popup without
        // buttons keeps the key from the screen behind it.
        var backButton = parts.LastOrDefault(p => p.key is BUTTON_KEY or BUTTON2_KEY)?.ui?.GetComponent<Button>();
        // Goes through onClick, so the back key does what a click does, the checkbox reading
        // included. The button's state is checked at the moment of the key press.
        BackButtonBehaviour.AddTo(root, () => { if (backButton is not null && backButton.isActiveAndEnabled) backButton.onClick.Invoke(); });

        var popup = root.AddComponent<PopupUI>();
        popup.popupUIComponents = parts.ToArray();
        popup.panel = panel;
        popup.tweenedGameObject = tweened;
        // Popups start hidden; AnyShown relies on the root being inactive while its popup is not
        // in use.
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Returns the button inside the holder, not the holder, because the back-key lookup takes the
    /// Button component from the registered object.
    /// </summary>
    static GameObject BuildButton(RectTransform panel, string name, ColorManager palette, float x, float width, float height, ColorManager.ColorEnum fill, ColorManager.ColorEnum text)
    {
        // The holder sets the button's height; its bottom edge stays put when the height changes.
        var holder = UIFactory.Node(name + "Holder", panel);
        var rt = (RectTransform)holder.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        // The pivot on the bottom edge makes the button grow upwards from 36: to 76 at a height of
        // 40, to 106 at 70.
        rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(x, 36);
        rt.sizeDelta = new Vector2(width, height);
        return ShellUI.Button(name, holder.transform, palette, fill, text).gameObject;
    }

    static GameObject BuildCheckbox(RectTransform panel, string name, ColorManager palette)
    {
        var row = UIFactory.Node(name, panel);
        var rt = (RectTransform)row.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        // Sits above the button, which ends at 76; even one 70 high would end at 106 and stay
        // clear.
        rt.anchoredPosition = new Vector2(0, 112);
        rt.sizeDelta = new Vector2(520, 44);
        // The whole row takes the click, so the label is as good a target as the box.
        var hit = row.AddComponent<Image>();
        // Invisible, but still the graphic that receives the row's clicks. Box and tick give up
        // their own raycasts below, so that clicks reach it.
        hit.color = Color.clear;
        var button = row.AddComponent<Button>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;

        var box = ShellUI.Rounded("Box", row.transform, 8, stretch: false);
        ShellUI.Role(box, palette, ColorManager.ColorEnum.Background);
        box.raycastTarget = false;
        Place.At(box.gameObject, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(36, 36));
        var tick = ShellUI.Rounded("Checkmark", box.transform, 6, stretch: false);
        ShellUI.Role(tick, palette, ColorManager.ColorEnum.Secondary);
        tick.raycastTarget = false;
        Place.At(tick.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(22, 22));

        var label = ShellUI.Label("Label", row.transform, 28, palette, ColorManager.ColorEnum.TextSecondary, TextAnchor.MiddleLeft);
        // The popups outlive a language change, so the label follows the language itself.
        var localized = label.gameObject.AddComponent<LocalizedTextUI>();
        localized.text = label;
        localized.messageKey = "DontShowAgain";
        label.rectTransform.offsetMin = new Vector2(56, 0);

        // Has to be on the returned row itself, as ShowOk looks for the component on the object
        // registered under the checkbox key.
        var checkbox = row.AddComponent<PopupCheckbox>();
        checkbox.button = button;
        checkbox.checkmark = tick.gameObject;
        return row;
    }
}

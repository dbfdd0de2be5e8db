using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A two-position switch of the settings screen: the handle slides and the background and overlays fade to the
/// target position in 0.2 s; a new toggle stops the running slide and starts from where the handle is.
/// </summary>
public abstract class TwoPositionSwitch : MonoBehaviour
{
    public const float SWITCH_SECONDS = 0.2f;

    public Vector2[] handlePos = { new(-30, 0), new(30, 0) };
    public Color[] bgColor = { Color.gray, Color.white };
    public CanvasGroup?[] gradients = new CanvasGroup?[2];
    public RectTransform? handle;
    public Image? bg;
    public Coroutine? updateUICoroutine;

    static readonly AnimationCurve ease = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>The position the switch moves to: 0 or 1.</summary>
    protected abstract int TargetPosition { get; }

    /// <summary>Bound to the switch: flips the setting and slides to its new position.</summary>
    public abstract void Toggle();

    /// <summary>Called once the handle has arrived.</summary>
    protected virtual void OnArrived() { }

    public void UpdateUI()
    {
        if (updateUICoroutine is not null) StopCoroutine(updateUICoroutine);
        updateUICoroutine = null;
        if (!gameObject.activeInHierarchy) return;
        updateUICoroutine = StartCoroutine(Slide_IEnum(TargetPosition));
    }

    IEnumerator Slide_IEnum(int p)
    {
        float t = 0;
        var startPos = handle is not null ? handle.anchoredPosition : Vector2.zero;
        var startColor = bg is not null ? bg.color : Color.white;
        while (t < 1)
        {
            float e = Mathf.Clamp01(ease.Evaluate(t));
            if (handle is not null) handle.anchoredPosition = Vector2.Lerp(startPos, handlePos[p], e);
            if (bg is not null) bg.color = Color.Lerp(startColor, bgColor[p], e);
            if (gradients[1 - p] is { } other) other.alpha = 1 - t;
            if (gradients[p] is { } own) own.alpha = t;
            yield return null;
            t += Time.deltaTime / SWITCH_SECONDS;
        }
        if (handle is not null) handle.anchoredPosition = handlePos[p];
        if (bg is not null) bg.color = bgColor[p];
        if (gradients[1 - p] is { } o) o.alpha = 0;
        if (gradients[p] is { } g) g.alpha = 1;
        updateUICoroutine = null;
        OnArrived();
    }
}

/// <summary>The Large text-size switch, offered only in the languages whose script needs it.</summary>
public class UIModeSelector : TwoPositionSwitch
{
    public string[] messageKeys = { "UIMode_Standard", "UIMode_Large" };
    public Text? value;
    public Settings.UIMode uiMode = Settings.UIMode.Large;

    LanguageWatch? language;

    protected override int TargetPosition => (int)uiMode;

    protected override void Awake()
    {
        CheckEnableToggle();
        language = LanguageWatch.Start(CheckEnableToggle);
    }

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    public static bool OffersLargeMode(Settings.Language language) =>
        language is Settings.Language.CN or Settings.Language.JP or Settings.Language.ZH_TW;

    /// <summary>Shows the switch for CN, JP and ZH_TW; any other language returns the app to Standard.</summary>
    public void CheckEnableToggle()
    {
        if (OffersLargeMode(TextManager.CurrentLanguage))
        {
            gameObject.SetActive(true);
            // The label of a switch at rest follows the language; a moving one sets it when it arrives.
            if (updateUICoroutine is null) ShowLabel();
            return;
        }
        // Set only when it changes: setting it saves the settings archive, which every build of the screen would pay.
        if (SettingsManager.instance is { } manager && manager.settings?.uiMode != Settings.UIMode.Standard) manager.SetUIMode(Settings.UIMode.Standard);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (SettingsManager.instance?.settings is { } s) uiMode = s.uiMode;
        UpdateUI();
    }

    public override void Toggle()
    {
        uiMode = (Settings.UIMode)(1 - (int)uiMode);
        SettingsManager.instance?.SetUIMode(uiMode);
        UpdateUI();
    }

    protected override void OnArrived() => ShowLabel();

    void ShowLabel()
    {
        if (value is not null && TextManager.instance is { } tm) value.text = tm.GetLocalizedText(messageKeys[(int)uiMode]);
    }
}

/// <summary>The user's switch for the in-activity prompt to focus harder; the value lives in the user's profile.</summary>
public class LowFocusPromptSelector : TwoPositionSwitch
{
    /// <summary>
    /// The profile's switch: read when the selector is shown and written on a toggle, through the account service
    /// (which stores the profile and uploads it). Without a profile the selector only keeps its own value.
    /// </summary>
    public static Func<bool?> readProfileSwitch = () => AccountManager.instance?.userProfile?.IsShowFocusHarderPrompt();
    public static Action<bool> storeProfileSwitch = enabled => AccountManager.instance?.UpdateFocusHarderPromptToggle(enabled);

    public bool showFocusHarderPrompt = true;

    protected override int TargetPosition => showFocusHarderPrompt ? 1 : 0;

    protected override void OnEnable()
    {
        if (readProfileSwitch() is bool stored) showFocusHarderPrompt = stored;
        UpdateUI();
    }

    public override void Toggle()
    {
        showFocusHarderPrompt = !showFocusHarderPrompt;
        storeProfileSwitch(showFocusHarderPrompt);
        UpdateUI();
    }
}

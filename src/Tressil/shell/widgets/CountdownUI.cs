/*
 * Runs a two-stage start: ResetCountdown shows a hint and prompt and stores the duration, then
 * StartCountdown replaces them with a count and finally runs the caller's action. The count is a
 * coroutine, which either finishes at once or leaves its ending in clickToProceedAction for
 * OnPointerClick. The generation number lets that ending see whether the action has reset or
 * restarted the widget, in which case it must stay visible. StartCountdown takes no duration, so
 * the one set earlier applies.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Tressil;

/// <summary>The prompt before an activity starts, then the seconds counted down before play.</summary>
public class CountdownUI : MonoBehaviour, IPointerClickHandler
{
    public enum PRECOUNTDOWNDISPLAYTYPE { READY = 0, HINT_USE_MOUSE = 1, HINT_USE_12345 = 2, HINT_USE_LEFTRIGHTARROW = 3, HINT_USE_KEYBOARD = 4 }

    public PRECOUNTDOWNDISPLAYTYPE preCountdownDisplayType;
    public GameObject? readyUI, hintUseMouseUI, hintUse12345UI, hintUseLeftRightArrowUI, hintUseKeyboardUI;
    public Text? continuePrompt;
    public AudioClip? tickAudio;
    public GameObject? preCountdownUI;
    public Text? countUI;
    public float countdownDuration;
    /// <summary>
    /// The running count, or null when there is none to stop.
    /// </summary>
    Coroutine? countdownRoutine;
    /// <summary>
    /// Filled only after a click-to-proceed count has run out; clicks before that do nothing.
    /// </summary>
    public Action? clickToProceedAction;

    // Bumped by every start, so an ending countdown can tell that its action started the next one.
    int generation;

    /// <summary>The platform the prompt is chosen for; tests stand in for a phone.</summary>
    internal Func<string> platform = PlatformHandler.GetPlatform;

    public void ResetCountdown(float countdownDuration = 3)
    {
        // A countdown still running would otherwise hide the prompt and run its action later.
        StopRunning();
        gameObject.SetActive(true);
        this.countdownDuration = countdownDuration;
        // Clears every hint first, so that only the one chosen below shows.
        foreach (var hint in Hints()) hint?.SetActive(false);

        string key;
        // Off Windows the assigned hint type is overwritten with READY, as the others name a mouse
        // or keys. On Windows the assigned type stands.
        if (platform() != PlatformHandler.PLATFORM_WINDOWS)
        {
            preCountdownDisplayType = PRECOUNTDOWNDISPLAYTYPE.READY;
            key = "Banner_Start";
        }
        else key = "ClickAnywhereToStart";
        // Without a text manager, or when it returns null, the key itself is shown.
        if (continuePrompt is not null) continuePrompt.text = TextManager.instance?.GetLocalizedText(key) ?? key;

        HintOf(preCountdownDisplayType)?.SetActive(true);
        preCountdownUI?.SetActive(true);
        countUI?.gameObject.SetActive(false);
    }

    /// <summary>
    /// A null message makes the count show its seconds; the tick plays and no click is awaited.
    /// </summary>
    public void StartCountdown(Action? actionAfterCountdown = null) => Begin(null, true, false, actionAfterCountdown);

    public void StartCountdown(string message, bool playSound, bool clickToProceed = false, Action? actionAfterCountdown = null) =>
        Begin(message, playSound, clickToProceed, actionAfterCountdown);

    public void OnPointerClick(PointerEventData e)
    {
        if (clickToProceedAction is not { } action) return;
        Debug.LogError("clicked to proceed");
        // Cleared first: the action may set up the next click-to-proceed countdown.
        clickToProceedAction = null;
        action();
    }

    void Begin(string? message, bool playSound, bool clickToProceed, Action? action)
    {
        // Stops the old run before numbering the new one. The object is then activated because a
        // coroutine cannot start on an inactive one.
        StopRunning();
        gameObject.SetActive(true);
        int mine = ++generation;
        countdownRoutine = StartCoroutine(Countdown_IEnum(message, playSound, clickToProceed, action, mine));
    }

    /// <summary>Stops a running countdown and drops an action still waiting for its click.</summary>
    void StopRunning()
    {
        if (countdownRoutine is not null) StopCoroutine(countdownRoutine);
        countdownRoutine = null;
        clickToProceedAction = null;
        // Bumped here as well as in Begin, so an action that only calls ResetCountdown also keeps
        // the widget on screen.
        generation++;
    }

    IEnumerator Countdown_IEnum(string? message, bool playSound, bool clickToProceed, Action? action, int mine)
    {
        preCountdownUI?.SetActive(false);
        countUI?.gameObject.SetActive(true);
        // A duration of 3 shows 3, 2, 1 for a second each. With 2.5 it shows "3" for one second,
        // then "2" for one and a half. Zero or less skips the loop and goes straight to the
        // ending.
        float t = countdownDuration;
        while (t > 0)
        {
            // Rounded up, so a part second counts as a whole one: 0.4 shows "1". A given message
            // stays up for the whole count instead.
            if (countUI is not null) countUI.text = message ?? ((int)MathF.Ceiling(t)).ToString(CultureInfo.InvariantCulture);
            if (playSound) AudioManager.instance?.PlayAudioClip(tickAudio);
            if (t - 1 >= 0)
            {
                yield return new WaitForSeconds(1);
                t -= 1;
                // A remainder under a second is waited out here, without a new number or tick.
                // From 2.5, t is 0.5 after the second pass; after this wait it is -0.5, which ends
                // the loop.
                if (t > 0 && t < 1)
                {
                    yield return new WaitForSeconds(t);
                    t -= 1;
                }
            }
            else
            {
                // Less than a second in all: one short step, so the countdown still ends.
                yield return new WaitForSeconds(t);
                t = 0;
            }
            // Adds a frame to each pass, so the whole count lasts slightly longer than its
            // duration.
            yield return null;
        }
        // Cleared before the action runs: the action may start another countdown, and clearing
        // afterwards would lose that one's handle.
        countdownRoutine = null;

        void End()
        {
            // Runs while the widget is still active, so the check below can compare generations
            // before anything is hidden.
            action?.Invoke();
            // An action that started the next countdown keeps the widget for it.
            if (generation != mine) return;
            countUI?.gameObject.SetActive(false);
            gameObject.SetActive(false);
        }

        // When a click is awaited, the last number or message stays on screen until it comes.
        if (clickToProceed) clickToProceedAction = End;
        else End();
    }

    IEnumerable<GameObject?> Hints() => new[] { readyUI, hintUseMouseUI, hintUse12345UI, hintUseLeftRightArrowUI, hintUseKeyboardUI };

    /// <summary>
    /// READY and any unlisted value fall to readyUI. The result may be null, which the caller
    /// allows for.
    /// </summary>
    GameObject? HintOf(PRECOUNTDOWNDISPLAYTYPE type) => type switch
    {
        PRECOUNTDOWNDISPLAYTYPE.HINT_USE_MOUSE => hintUseMouseUI,
        PRECOUNTDOWNDISPLAYTYPE.HINT_USE_12345 => hintUse12345UI,
        PRECOUNTDOWNDISPLAYTYPE.HINT_USE_LEFTRIGHTARROW => hintUseLeftRightArrowUI,
        PRECOUNTDOWNDISPLAYTYPE.HINT_USE_KEYBOARD => hintUseKeyboardUI,
        _ => readyUI,
    };

    /// <summary>A full-size countdown under <paramref name="parent"/>: a dim backdrop that takes the click, the hint and prompt, and the count.</summary>
    public static CountdownUI BuildSample(Transform parent)
    {
        var root = UIFactory.Stretched("CountdownUI", parent);
        // Left inactive on return; ResetCountdown or StartCountdown brings it up.
        root.SetActive(false);
        // The image on the root gives pointer clicks a full-size target on the same object as the
        // click handler.
        var backdrop = root.AddComponent<Image>();
        backdrop.color = WidgetSamples.Role(ColorManager.ColorEnum.Overlay1);
        var c = root.AddComponent<CountdownUI>();

        var pre = UIFactory.Stretched("PreCountdown", root.transform);
        var card = UIFactory.Node("PromptCard", pre.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(720, 320));
        WidgetSamples.Rounded("Panel", card.transform, ColorManager.ColorEnum.Containers, 28);
        // A word is a text key; the digits and arrows are the same in every language.
        GameObject Hint(string name, string text, string? key = null)
        {
            var holder = UIFactory.Node(name, card.transform);
            Place.At(holder, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(680, 120));
            var label = WidgetSamples.Label("Icon", holder.transform, text, 64, ColorManager.ColorEnum.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
            if (key is not null)
            {
                // A translated word can be longer than the space, so it may shrink from 64 down to
                // 32. The fixed digits and arrows skip this.
                label.resizeTextForBestFit = true;
                label.resizeTextMinSize = 32;
                label.resizeTextMaxSize = 64;
                var localized = label.gameObject.AddComponent<LocalizedTextUI>();
                localized.text = label;
                localized.messageKey = key;
            }
            // Each hint starts hidden, and ResetCountdown shows the one that applies.
            holder.SetActive(false);
            return holder;
        }
        c.readyUI = Hint("Ready", "", "Countdown_Ready");
        c.hintUseMouseUI = Hint("HintMouse", "", "Countdown_Mouse");
        c.hintUse12345UI = Hint("Hint12345", "1 2 3 4 5");
        c.hintUseLeftRightArrowUI = Hint("HintArrows", "<   >");
        c.hintUseKeyboardUI = Hint("HintKeyboard", "", "Countdown_Keyboard");
        var prompt = UIFactory.Node("ContinuePrompt", card.transform);
        Place.At(prompt, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(680, 80));
        c.continuePrompt = WidgetSamples.Label("Text", prompt.transform, "", 36, ColorManager.ColorEnum.TextPrimary);
        c.preCountdownUI = pre;

        // A sibling of the prompt stage, so the two can be shown and hidden separately.
        var count = UIFactory.Node("Count", root.transform);
        Place.At(count, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(400, 300));
        var countText = count.AddComponent<Text>();
        countText.fontSize = 200;
        countText.fontStyle = FontStyle.Bold;
        countText.alignment = TextAnchor.MiddleCenter;
        countText.horizontalOverflow = HorizontalWrapMode.Overflow;
        countText.color = WidgetSamples.Role(ColorManager.ColorEnum.TextPrimary);
        c.countUI = countText;
        count.SetActive(false);

        c.tickAudio = ClipSynth.Create("Tick");
        return c;
    }
}

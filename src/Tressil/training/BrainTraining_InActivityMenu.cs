/*
 * Runs the overlay shown during an activity and decides when play must stop. Update is the centre:
 * it refreshes the pause button, then checks idleness, signal contact and attention, and a failed
 * check ends in Pause, which asks BrainTrainingActivity for State.Pause and changes nothing if
 * refused. Resume and Restart lead out of the pause through the activity's state as well. They
 * share pausedDueToInactivity with Update, so a new way out of a pause must clear it or the
 * monitors stay off. Listeners added in Awake and OnEnable are removed in OnDestroy and OnDisable.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.MentalStateHandler;

namespace Tressil;

/// <summary>
/// The activity's HUD (attention, score, level, round, banner) and its pause menu, with three monitors that run
/// in Play: the idle monitor pauses after a stretch without input; with a headband connected, the signal monitor
/// pauses with the adjust-headband popup after 5 s of invalid signal, and the focus monitor pauses with the focus
/// prompt after 10 s of attention below the threshold (when the user's switch is on).
/// </summary>
public class BrainTraining_InActivityMenu : MonoBehaviour
{
    /// <summary>
    /// Update adds up Time.deltaTime towards this limit, so the sum stands still while
    /// Time.timeScale is 0. One valid frame clears it: 4 s invalid, a good frame and another 4 s
    /// invalid open no popup.
    /// </summary>
    public const float MAX_ACCEPTABLE_SECONDS_INVALID_SIGNALS = 5.0f;
    public const float MAX_ACCEPTABLE_SECONDS_LOW_ATTENTION = 10.0f;
    public const float MAX_ACCEPTABLE_SECONDS_LOW_ATTENTION_SUBSEQUENT = 10.0f;
    /// <summary>
    /// Real seconds, like the countdown below: the prompt appears while the activity is paused and
    /// must not depend on the time scale.
    /// </summary>
    public const float FOCUS_PROMPT_DELAY = 0.4f;
    public const float FOCUS_PROMPT_COUNTDOWN = 6f;
    /// <summary>
    /// Waited for with WaitForSeconds, which follows Time.timeScale, so a connection prompt stays
    /// up longer if time is halted meanwhile.
    /// </summary>
    public const float PROMPT_SECONDS = 5f;

    public BannerMessage? bannerMessage;
    public CortalinkAttentionReader? attentionBarReader;
    public GameObject? pauseMenu;
    public TweenDirector? pauseExitTweenDirector;
    public Text? scoreUI, levelUI;
    public GameObject? roundPanel;
    public Text? roundUI;
    public GameObject? attentionUI;
    public Text? attentionText;
    public GameObject? clDisconnectedPrompt, clReconnectedPrompt;
    public GameObject? adjustCortalinkPopup, adjustCortalink_OKBtn;
    public PopupUI? focusHarderPrompt;
    public Text? focusHarder_OKBtnText;
    public Text? userInactivityPrompt;
    /// <summary>
    /// May be left unassigned: Pause then takes the group from pauseMenu, or adds one, and keeps it
    /// here for later pauses.
    /// </summary>
    public CanvasGroup? PauseCanvasGroup;
    /// <summary>Shown only in Play: a pause is refused in any other state.</summary>
    public GameObject? pauseButton;

    /// <summary>
    /// In seconds of Time.time, compared strictly: with the last input at 100, Play is paused once
    /// the clock has passed 140.
    /// </summary>
    public int IdleTimeSetting = 40;
    /// <summary>
    /// When on, an attention reading above 0 counts as input, so a player who concentrates without
    /// touching anything is not taken for idle.
    /// </summary>
    public bool inactivityBasedOnAttention;
    /// <summary>
    /// True makes Restart reload the scene; false keeps the scene and sends the activity back to
    /// State.Start.
    /// </summary>
    public bool ResetSceneOnRestart;
    public float LastIdleTime;
    public float secondsSignalsInvalid;
    public float secondsLowAttention;
    public bool focusHarderPromptWasShowedAtLeastOnce;
    /// <summary>
    /// While true, Update returns right after the pause button, so no monitor counts. Resume clears
    /// it, and so does a restart that keeps the scene.
    /// </summary>
    public bool pausedDueToInactivity;
    /// <summary>
    /// Makes the pause menu take input again. Pause builds it around the canvas group in use, so it
    /// is null until a pause has found one.
    /// </summary>
    public Action? PauseCanvasAction;
    public readonly Action PlayAction;

    public bool PausedDueToInactivity => pausedDueToInactivity;

    Coroutine? promptRoutine, dcHideRoutine, reconnectedHideRoutine, restartRoutine;
    EEGGameRecorder? recorder;
    readonly Action updateBarDisplay, setTimeScaleToNormal;

    static BrainTrainingActivity? Activity => BrainTrainingActivity.instance;

    public BrainTraining_InActivityMenu()
    {
        // Kept in a field because Resume removes and adds it again on the tween director; a second
        // lambda with the same body need not match the registered one.
        PlayAction = () => Activity?.ChangeState(State.Play);
        showAttention = ShowAttentionOnConnection;
        hideAttention = HideAttentionOnLoss;
        updateBarDisplay = UpdateBarDisplay;
        setTimeScaleToNormal = SetTimeScaleToNormal;
    }

    protected override void Awake()
    {
        LastIdleTime = Time.time;
        pausedDueToInactivity = false;
        roundPanel?.SetActive(false);
        attentionUI?.SetActive(CortalinkConnectionManager.instance?.IsAnyCLConnected() == true);
        if (attentionText is not null) attentionText.text = "-";
        // Remembered so that OnDestroy unsubscribes from this very recorder, even if the static
        // instance has changed by then. Without a recorder at this point, no sample event updates
        // the attention text.
        recorder = EEGGameRecorder.instance;
        recorder?.e_OnCollectMentalStateData.AddListener(updateBarDisplay);
    }

    CortalinkConnectionManager? connections;
    readonly Action showAttention, hideAttention;

    // The attention panel is chosen when the scene starts; a headband connected later shows it from then on.
    protected override void OnEnable()
    {
        // Held so that OnDisable takes the listeners off the same manager that got them. If there
        // is none yet, the next enable looks again.
        connections = CortalinkConnectionManager.instance;
        connections?.e_OnConnectSuccessful.AddListener(showAttention);
        connections?.e_OnConnectBroken.AddListener(hideAttention);
    }

    protected override void OnDisable()
    {
        connections?.e_OnConnectSuccessful.RemoveListener(showAttention);
        connections?.e_OnConnectBroken.RemoveListener(hideAttention);
        connections = null;
    }

    // A lost headband leaves no badge or last attention behind on the bar; a new connection shows them again.
    void HideAttentionOnLoss()
    {
        attentionUI?.SetActive(false);
        if (attentionText is not null) attentionText.text = "-";
    }

    void ShowAttentionOnConnection()
    {
        // A panel that is already showing needs no restart of its reader, so a repeated connection
        // event changes nothing.
        if (attentionUI is null || attentionUI.activeSelf) return;
        attentionUI.SetActive(true);
        // A reader begun under the hidden panel never ran: it starts again now that it is shown.
        if (attentionBarReader is { isReading: true } reader)
        {
            reader.Stop();
            reader.Begin();
        }
    }

    protected override void OnDestroy()
    {
        recorder?.e_OnCollectMentalStateData.RemoveListener(updateBarDisplay);
        recorder = null;
    }

    // ---- display ----------------------------------------------------------------------------------------------

    public void DisplayScore(int score)
    {
        if (scoreUI is not null) scoreUI.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayLevel(int level)
    {
        if (levelUI is not null) levelUI.text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayRound(int currentRound, int maxRound)
    {
        // Undoes the hiding done in Awake, so an activity that does not report rounds shows no
        // round panel. Round 3 of 10 reads "3/10".
        roundPanel?.SetActive(true);
        if (roundUI is not null) roundUI.text = currentRound.ToString(CultureInfo.InvariantCulture) + "/" + maxRound.ToString(CultureInfo.InvariantCulture);
    }

    public void HideRound() => roundPanel?.SetActive(false);

    /// <summary>Once per recorded sample: the smoothed attention in percent, 0 without a valid signal.</summary>
    public void UpdateBarDisplay()
    {
        if (attentionText is null) return;
        var dpxm = DPX_Manager.instance;
        // The cast cuts the fraction: a smoothed attention of 0.456 gives 45.6 and is shown as 45.
        int value = dpxm is not null && dpxm.IsValid(true) ? (int)(dpxm.GetSmoothenedAttention() * 100) : 0;
        attentionText.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowBannerMessage(string message, string subMessage, Sprite? iconSprite, Action? actionAfterShowFinish, float showDuration)
    {
        // The follow-up action still runs when there is no banner, since the caller may rely on it
        // to go on.
        if (bannerMessage is null)
        {
            actionAfterShowFinish?.Invoke();
            return;
        }
        bannerMessage.SetMessage(message, subMessage, iconSprite);
        var go = bannerMessage.gameObject;
        go.SetActive(true);
        var tween = bannerMessage.tweenController;
        if (tween is null)
        {
            actionAfterShowFinish?.Invoke();
            return;
        }
        // Show, hide and follow-up are chained by callbacks: showDuration goes to the hide step,
        // and the action runs after the banner has been deactivated, so a banner it opens itself
        // is not switched off again.
        tween.OnShow(go, 0, () => tween.OnHide(go, showDuration, () =>
        {
            go.SetActive(false);
            actionAfterShowFinish?.Invoke();
        }));
    }

    public void HideBannerMessage()
    {
        if (bannerMessage is null) return;
        // The tween is killed before the banner is hidden, so that it does not go on working on a
        // hidden object.
        bannerMessage.tweenController?.TweenObject?.Kill();
        bannerMessage.gameObject.SetActive(false);
    }

    public void ShowCLDCPrompt()
    {
        clDisconnectedPrompt?.SetActive(true);
        clReconnectedPrompt?.SetActive(false);
        // Both timers stop before a new one starts, or an old one would cut the new prompt short:
        // lost at 0 s, back at 3 s and lost again at 4 s, the first timer would hide the third
        // prompt at 5 s, after one second.
        StopHideRoutines();
        if (clDisconnectedPrompt is not null) dcHideRoutine = StartCoroutine(HideAfter_IEnum(clDisconnectedPrompt));
    }

    public void ShowCLReconnectedPrompt()
    {
        clReconnectedPrompt?.SetActive(true);
        clDisconnectedPrompt?.SetActive(false);
        StopHideRoutines();
        if (clReconnectedPrompt is not null) reconnectedHideRoutine = StartCoroutine(HideAfter_IEnum(clReconnectedPrompt));
    }

    void StopHideRoutines()
    {
        if (dcHideRoutine is not null) StopCoroutine(dcHideRoutine);
        if (reconnectedHideRoutine is not null) StopCoroutine(reconnectedHideRoutine);
        dcHideRoutine = reconnectedHideRoutine = null;
    }

    static IEnumerator HideAfter_IEnum(GameObject prompt)
    {
        yield return new WaitForSeconds(PROMPT_SECONDS);
        prompt.SetActive(false);
    }

    // ---- monitors ---------------------------------------------------------------------------------------------

    protected override void Update()
    {
        var activity = Activity;
        // Comes before the early return, so the button is also kept right during an inactivity
        // pause.
        pauseButton?.SetActive(activity?.IsPlayState() == true);
        if (pausedDueToInactivity) return;

        if (Input.anyKey || (inactivityBasedOnAttention && attentionBarReader is not null && attentionBarReader.GetAttention() > 0))
            LastIdleTime = Time.time;
        // An accepted pause sets pausedDueToInactivity, which stops the monitors from the next
        // frame on. A refused one leaves the flag alone, and the check is repeated.
        if (IdleCheck()) Pause(true);

        // The idle check above works without a headband; what follows needs one.
        if (CortalinkConnectionManager.instance?.IsAnyCLConnected() != true) return;

        if (adjustCortalinkPopup is not null && adjustCortalinkPopup.activeSelf)
        {
            // Held at zero while the popup is open, so that closing it does not bring it straight
            // back. The OK button follows the contacts frame by frame and goes away again if one
            // is lost.
            secondsSignalsInvalid = 0;
            adjustCortalink_OKBtn?.SetActive(IsAllGreenSignals());
            return;
        }

        if (activity?.IsPlayState() != true)
        {
            // Attention must stay low within one stretch of Play, so leaving Play clears its sum.
            // The invalid-signal sum is not touched here.
            secondsLowAttention = 0;
            return;
        }

        var dpxm = DPX_Manager.instance;
        if (dpxm is not null && dpxm.IsValid(false))
        {
            secondsSignalsInvalid = 0;
            // A frame at or above the threshold, or with the switch off, starts the count again at
            // zero. A frame with an invalid signal does not reach this test and leaves the sum as
            // it is.
            if (FocusPromptSwitchOn() && dpxm.GetSmoothenedAttention() < activity.gameplayAttentionThreshold)
            {
                secondsLowAttention += Time.deltaTime;
                if (secondsLowAttention >= MAX_ACCEPTABLE_SECONDS_LOW_ATTENTION)
                {
                    // The prompt waits FOCUS_PROMPT_DELAY before it shows, so the pause requested
                    // next comes first. Once Play is left, the following Update clears
                    // secondsLowAttention and the prompt is not started twice.
                    StartFocusPrompt();
                    Pause(false);
                }
            }
            else secondsLowAttention = 0;
        }
        else secondsSignalsInvalid += Time.deltaTime;

        if (secondsSignalsInvalid >= MAX_ACCEPTABLE_SECONDS_INVALID_SIGNALS)
        {
            // The button starts hidden and appears when the popup branch above finds good contact.
            adjustCortalink_OKBtn?.SetActive(false);
            adjustCortalinkPopup?.SetActive(true);
            // Passing false matters: with pausedDueToInactivity set, Update would return early and
            // the popup's OK button could no longer appear.
            Pause(false);
        }
    }

    /// <summary>The signed-in user's switch; without a signed-in profile nobody asked for the prompt.</summary>
    static bool FocusPromptSwitchOn() => AccountManager.instance?.userProfile?.IsShowFocusHarderPrompt() == true;

    /// <summary>In Play: more than the idle time since the last input; outside Play the idle clock restarts.</summary>
    public bool IdleCheck()
    {
        if (Activity?.IsPlayState() == true) return Time.time - LastIdleTime > IdleTimeSetting;
        // Moving the clock along outside Play keeps time spent in a pause or at the start from
        // counting as idle once Play begins.
        LastIdleTime = Time.time;
        return false;
    }

    /// <summary>Motion value 1 not negative and all four electrodes with good contact.</summary>
    public bool IsAllGreenSignals()
    {
        var dpxm = DPX_Manager.instance;
        // Without a manager the contacts count as not good, so the adjust popup keeps its OK
        // button hidden.
        if (dpxm is null || dpxm.GetAccel(1) < 0) return false;
        for (int i = 0; i < 4; i++)
            if (!dpxm.GetChannelStatus(i)) return false;
        return true;
    }

    /// <summary>
    /// OK clears the attention count and resumes. A ticked checkbox also passes false to the
    /// account's prompt switch, which Update reads through FocusPromptSwitchOn; an unticked one
    /// changes nothing.
    /// </summary>
    void StartFocusPrompt() =>
        ShowFocusHarderPrompt(FOCUS_PROMPT_DELAY, Localized("FocusPromptHeader"), " ", () =>
        {
            secondsLowAttention = 0;
            Resume();
        }, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, true,
        () => AccountManager.instance?.UpdateFocusHarderPromptToggle(false), () => { }, true);

    // ---- focus prompt -----------------------------------------------------------------------------------------

    public void ShowFocusHarderPrompt(float delayTime, string header, string body, Action? okAction, float width, float height,
        bool withCheckbox, Action? checkboxTrueAction, Action? checkboxFalseAction, bool showShadow)
    {
        // One prompt routine at a time: an older countdown left running could press OK on the
        // newer prompt.
        if (promptRoutine is not null) StopCoroutine(promptRoutine);
        promptRoutine = StartCoroutine(FocusHarderPrompt_IEnum(delayTime, header, body, okAction, width, height, withCheckbox,
            checkboxTrueAction, checkboxFalseAction, showShadow));
    }

    IEnumerator FocusHarderPrompt_IEnum(float delayTime, string header, string body, Action? okAction, float width, float height,
        bool withCheckbox, Action? checkboxTrueAction, Action? checkboxFalseAction, bool showShadow)
    {
        yield return new WaitForSecondsRealtime(delayTime);
        var prompt = focusHarderPrompt;
        if (prompt is null)
        {
            Debug.LogError("The activity scene has no focus prompt.");
            promptRoutine = null;
            yield break;
        }
        prompt.SetPopupComponent(PopupManager.HEADER_KEY, header);
        prompt.SetPopupComponent(PopupManager.BODY_KEY, body);
        prompt.SetPopupComponent(PopupManager.CHECKBOX_KEY, withCheckbox);
        prompt.SetPopupComponent(PopupManager.SHADOW_KEY, showShadow);
        Action action = okAction ?? (() => { });
        if (withCheckbox)
        {
            var checkbox = prompt.GetPopupComponentViaKey(PopupManager.CHECKBOX_KEY)?.ui?.GetComponent<PopupCheckbox>();
            // Wraps okAction so that the checkbox choice is passed on before play resumes. A
            // missing checkbox counts as unticked.
            action = () =>
            {
                // Read when the button acts, by the user or by the countdown.
                if (checkbox is not null && checkbox.isOn) checkboxTrueAction?.Invoke();
                else checkboxFalseAction?.Invoke();
                okAction?.Invoke();
            };
        }
        // The popup localises the button's key itself.
        prompt.SetPopupComponent(PopupManager.BUTTON_KEY, "OK", action, true, 40);
        prompt.SetPopupSize(width, height);
        prompt.ShowPopup();
        focusHarderPromptWasShowedAtLeastOnce = true;

        string ok = Localized("OK");
        float countdown = FOCUS_PROMPT_COUNTDOWN;
        // Runs on unscaled time, because the activity is paused. The cast cuts the fraction, so
        // the label reads 6 on the first frame, 5 until the countdown falls below 5, and 0 during
        // the last second.
        while (countdown > 0)
        {
            SetOkLabel(ok + " (" + ((int)countdown).ToString(CultureInfo.InvariantCulture) + ")");
            yield return null;
            countdown -= Time.unscaledDeltaTime;
        }
        SetOkLabel(ok + " (0)");
        promptRoutine = null;
        // The loop also runs to its end when the user has already closed the prompt; this test
        // then keeps the action from running a second time.
        if (IsShown(prompt))
        {
            prompt.HidePopup();
            action();
        }
    }

    void SetOkLabel(string text)
    {
        if (focusHarder_OKBtnText is not null) focusHarder_OKBtnText.text = text;
    }

    /// <summary>
    /// A popup on its way out may still be active while its tween plays, so the last command given
    /// to the tweened object counts too. Without such an object, null differs from false and
    /// activeSelf alone decides.
    /// </summary>
    static bool IsShown(PopupUI popup) =>
        popup.gameObject.activeSelf && popup.tweenedGameObject?.lastSetActiveCommandCalled != false;

    // ---- pause, resume, leave ---------------------------------------------------------------------------------

    /// <summary>Bound to the pause button; the monitors pass whether the pause came from inactivity.</summary>
    public void Pause() => Pause(false);

    public void Pause(bool dueToInactivity)
    {
        var activity = Activity;
        // The state change comes first because it can be refused; the menu, the flag and the texts
        // then stay as they were.
        if (activity is null || !activity.ChangeState(State.Pause)) return;
        if (userInactivityPrompt is not null)
        {
            // The cast drops the fraction, so 29.8 seconds left reads "29s". That text takes the
            // place of the "@" in the localised sentence.
            string left = string.Format(CultureInfo.InvariantCulture, "{0}s", (int)activity.TimeoutCounter);
            userInactivityPrompt.text = Localized("Pause_Inactivity").Replace("@", left, StringComparison.Ordinal);
            userInactivityPrompt.gameObject.SetActive(dueToInactivity);
        }
        pausedDueToInactivity = dueToInactivity;
        if (pauseMenu is not null)
        {
            pauseMenu.SetActive(true);
            PauseCanvasGroup ??= pauseMenu.GetComponent<CanvasGroup>() ?? pauseMenu.AddComponent<CanvasGroup>();
        }
        if (PauseCanvasGroup is { } group)
        {
            group.alpha = 1;
            PauseCanvasAction = () => BlockInput(group, true);
            PauseCanvasAction();
        }
    }

    public void Resume()
    {
        // Whatever resumes (the focus prompt's countdown too), play does not go on under the guide opened from the menu.
        HelpGuideHandler.CloseIfOpen();
        LastIdleTime = Time.time;
        pausedDueToInactivity = false;
        // Must follow the closing of the guide: PauseCanvasAction, which ShowHelp hangs on the
        // guide's close event, would otherwise turn the menu's input on again.
        if (PauseCanvasGroup is { } group) BlockInput(group, false);
        if (pauseExitTweenDirector is { } director)
        {
            // Removing before adding keeps one registration of each listener however often the
            // game is resumed. The time scale is registered ahead of the change to Play, as in the
            // branch without a director.
            director.OnEndTweenSequence.RemoveListener(setTimeScaleToNormal);
            director.OnEndTweenSequence.RemoveListener(PlayAction);
            director.OnEndTweenSequence.AddListener(setTimeScaleToNormal);
            director.OnEndTweenSequence.AddListener(PlayAction);
            director.PlayTween();
        }
        else
        {
            pauseMenu?.SetActive(false);
            SetTimeScaleToNormal();
            PlayAction();
        }
        userInactivityPrompt?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Despite the name, true makes the group take clicks and keeps them from what lies behind it;
    /// false makes it ignore them.
    /// </summary>
    static void BlockInput(CanvasGroup group, bool block)
    {
        group.blocksRaycasts = block;
        group.interactable = block;
    }

    public void SetTimeScaleToNormal() => Time.timeScale = 1;

    public void Quit()
    {
        var popups = PopupManager.instance;
        if (popups is null)
        {
            // Without a popup manager there is nobody to ask, so the game is left at once.
            ExitGame();
            return;
        }
        // Header and body go in localised; the popup localises the button keys itself.
        popups.Show_TwoButtonPopup(Localized("ExitGame"), Localized("ExitGameBody"), "Yes", "No", ExitGame, null, true,
            PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, 70);
    }

    public void ExitGame()
    {
        // The time scale is global and outlives this screen; left at a paused value it would halt
        // what comes next.
        Time.timeScale = 1;
        Activity?.ReturnToActivityScreen();
    }

    public void Restart()
    {
        // A second call within the same frame replaces the first, so one restart is carried out.
        if (restartRoutine is not null) StopCoroutine(restartRoutine);
        restartRoutine = StartCoroutine(Restart_IEnum());
    }

    IEnumerator Restart_IEnum()
    {
        yield return new WaitForEndOfFrame();
        restartRoutine = null;
        Time.timeScale = 1;
        AudioManager.instance?.StopAllSounds();
        if (ResetSceneOnRestart)
        {
            string name = gameObject.scene?.name ?? "";
            // The reload works when the scene's name is also a member of SceneLoader.SCENE;
            // another name, or no loader, gives the warning and the scene stays as it is.
            if (SceneLoader.instance is { } loader && Enum.TryParse(name, out SceneLoader.SCENE scene)) loader.LoadScene(scene, scene, true);
            else Debug.LogWarning("The activity's scene " + name + " cannot be reloaded.");
            yield break;
        }
        // If the activity refuses to start, the menu stays open, so the player still has a way to
        // go on.
        if (Activity?.ChangeState(State.Start) != true) yield break;
        pauseMenu?.SetActive(false);
        // A restart out of an inactivity pause must not leave the monitors switched off for the next play.
        pausedDueToInactivity = false;
        userInactivityPrompt?.gameObject.SetActive(false);
    }

    /// <summary>Opens the game's help over the pause menu, which takes input again when the help closes.</summary>
    public void ShowHelp()
    {
        if (PauseCanvasGroup is { } group) BlockInput(group, false);
        if (HelpGuideHandler.instance is not { } handler) return;
        if (PauseCanvasAction is not null)
        {
            // Removed before it is added, so opening the help several times in one pause registers
            // it once.
            handler.E_OnCloseWindow.RemoveListener(PauseCanvasAction);
            handler.E_OnCloseWindow.AddListener(PauseCanvasAction);
        }
        handler.ShowHelpWindow();
    }

    static string Localized(string key) => ShellUI.Localize(key);
}

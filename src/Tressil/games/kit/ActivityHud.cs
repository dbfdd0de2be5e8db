using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The parts every activity scene carries: the HUD with its pause menu, prompts and popups, the attention bars
/// and their pool, and the headband-lost panel.
/// </summary>
public static class ActivityHud
{
    public const string PauseButtonName = "PauseButton", ResumeButtonName = "ResumeButton", RestartButtonName = "RestartButton", QuitButtonName = "QuitButton";
    public const string HelpButtonName = "PauseHelpButton";
    public const string AdjustOkButtonName = "AdjustCortalinkOKButton", DisconnectQuitButtonName = "DisconnectQuitButton";
    public const float BarWidth = 14, BarSpacing = 6, BarHeight = 70;
    // Where on the HUD bar the attention panel sits (from the bar's left edge), and the headband prompts in its stead.
    const float AttentionSlotX = 930, AttentionSlotWidth = 590;
    /// <summary>Real seconds of the pause menu's fade when the game resumes.</summary>
    public const float PauseExitSeconds = 0.2f;

    static ColorManager Palette => ColorManager.Current;

    /// <summary>
    /// The scene's object pool with the attention-bar pool; <paramref name="templates"/> is an inactive holder for
    /// the bar template.
    /// </summary>
    public static ObjectPoolHandler AddAttentionBarPool(GameObject services, Transform templates, int barCount = 10)
    {
        var pools = services.GetComponent<ObjectPoolHandler>() ?? services.AddComponent<ObjectPoolHandler>();
        var template = CortalinkAttentionBarUI.BuildTemplate(templates, BarWidth, WidgetSamples.Role(Role.Overlay2),
            WidgetSamples.Role(Role.Secondary), WidgetSamples.Role(Role.Positive));
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.Tressil_AttentionBar,
            prefabObject = template.gameObject,
            objectCount = barCount,
        });
        return pools;
    }

    /// <summary>The bar along the top that holds the level, score, round, attention and pause.</summary>
    public const string BarName = "HudBar";

    public static BrainTraining_InActivityMenu Build(Transform parent)
    {
        var hudGo = UIFactory.Stretched("InActivityMenu", parent);
        var hud = hudGo.AddComponent<BrainTraining_InActivityMenu>();
        var bar = TressilMainScene.Paint(UIFactory.Panel(BarName, hudGo.transform, ShellLook.Surface, stretch: false), Role.Containers);
        Place.At(bar.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1800, 100));
        bar.raycastTarget = false;

        Text Field(string name, Transform under, float x, float width, string text, TextAnchor anchor, Role role = Role.TextPrimary)
        {
            var t = WidgetSamples.Label(name, under, text, 40, role, anchor, FontStyle.Bold);
            Place.At(t.gameObject, new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(width, 80), new Vector2(0, 0.5f));
            return t;
        }
        // A label one line high that shrinks to its width: a long word ("Pontszám") stays whole beside its value.
        Text Label(string name, Transform under, float x, string key)
        {
            var t = Field(name, under, x, 140, "", TextAnchor.MiddleLeft, Role.TextSecondary);
            t.rectTransform.sizeDelta = new Vector2(140, 52);
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 26;
            t.resizeTextMaxSize = t.fontSize;
            return ShellUI.Localized(t, key);
        }
        Label("LevelLabel", bar.transform, 40, "Level");
        hud.levelUI = Field("LevelText", bar.transform, 180, 90, "", TextAnchor.MiddleLeft);
        Label("ScoreLabel", bar.transform, 300, "Score");
        hud.scoreUI = Field("ScoreText", bar.transform, 440, 150, "0", TextAnchor.MiddleLeft);
        var round = UIFactory.Node("RoundPanel", bar.transform);
        Place.At(round, new Vector2(0f, 0.5f), new Vector2(610, 0), new Vector2(300, 80), new Vector2(0, 0.5f));
        Label("RoundLabel", round.transform, 0, "Round");
        hud.roundUI = Field("RoundText", round.transform, 140, 160, "", TextAnchor.MiddleLeft);
        hud.roundPanel = round;

        // The attention number, the bars and the headband's artwork appear only with a headband.
        var attention = UIFactory.Node("AttentionPanel", bar.transform);
        Place.At(attention, new Vector2(0f, 0.5f), new Vector2(AttentionSlotX, 0), new Vector2(AttentionSlotWidth, 90), new Vector2(0, 0.5f));
        BuildHeadbandArt(attention.transform);
        hud.attentionText = Field("AttentionText", attention.transform, 70, 110, "-", TextAnchor.MiddleRight);
        hud.attentionBarReader = BuildReader(attention.transform, new Vector2(210, 0));
        hud.attentionUI = attention;

        var pause = ShellUI.Button(PauseButtonName, bar.transform, Palette, Role.Primary, Role.TextPrimary);
        Place.At(pause.gameObject, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(220, 76), new Vector2(1, 0.5f));
        SetLabel(pause, "Pause");
        pause.onClick.AddListener(hud.Pause);
        hud.pauseButton = pause.gameObject;

        // The headband prompts take the attention panel's place on the bar: it is empty once the headband is lost,
        // and under the bar every game has its own instructions.
        hud.clDisconnectedPrompt = Prompt(bar.transform, "CLDCPromptBanner", "CLDCPrompt", Role.Negative);
        hud.clReconnectedPrompt = Prompt(bar.transform, "CLReconnectedBanner", "CLReconnectedPrompt", Role.Positive);

        var banner = BannerMessage.BuildSample(hudGo.transform);
        banner.gameObject.SetActive(false);
        hud.bannerMessage = banner;

        // Back pauses a game in play; in the pause menu it resumes.
        BackButtonBehaviour.AddTo(hudGo, () => { if (hud.pauseButton is { activeInHierarchy: true }) hud.Pause(); });
        BuildPauseMenu(hud, hudGo.transform);
        BuildAdjustPopup(hud, hudGo.transform);

        var prompt = PopupManager.BuildPopup(hudGo.transform, "FocusHarderPrompt", Palette, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, withCheckbox: true, buttons: 1);
        hud.focusHarderPrompt = prompt;
        hud.focusHarder_OKBtnText = prompt.GetPopupComponentViaKey(PopupManager.BUTTON_KEY)?.ui?.GetComponentInChildren<Text>(true);
        return hud;
    }

    static void BuildHeadbandArt(Transform parent)
    {
        GameObject Art(string name, string label)
        {
            var badge = UIFactory.Panel(name, parent, WidgetSamples.Role(Role.Connected), stretch: false, sprite: Sprites.RoundedRect(16));
            badge.raycastTarget = false;
            Place.At(badge.gameObject, new Vector2(0f, 0.5f), new Vector2(0, 0), new Vector2(64, 40), new Vector2(0, 0.5f));
            var text = WidgetSamples.Label("Label", badge.transform, label, 24, Role.Background, TextAnchor.MiddleCenter, FontStyle.Bold);
            text.raycastTarget = false;
            return badge.gameObject;
        }
        var v1 = Art("CLV1Art", "CL1");
        var v2 = Art("CLV2Art", "CL2");
        var detect = parent.gameObject.AddComponent<BrainTraining_CortalinkDetectAndDisplay>();
        detect.CLV1GameObj = v1;
        detect.CLV2GameObj = v2;
    }

    static CortalinkAttentionReader BuildReader(Transform parent, Vector2 at)
    {
        var go = UIFactory.Node("AttentionBars", parent);
        float width = 10 * BarWidth + 9 * BarSpacing;
        Place.At(go, new Vector2(0f, 0.5f), at, new Vector2(width, BarHeight), new Vector2(0, 0.5f));
        var reader = go.AddComponent<CortalinkAttentionReader>();
        reader.rt = (RectTransform)go.transform;
        reader.barSpacing = BarSpacing;
        return reader;
    }

    static void BuildPauseMenu(BrainTraining_InActivityMenu hud, Transform parent)
    {
        var menu = UIFactory.Stretched("PauseMenu", parent);
        var group = menu.AddComponent<CanvasGroup>();
        var shade = menu.AddComponent<Image>();
        shade.color = WidgetSamples.Role(Role.Overlay1);
        var card = UIFactory.Node("PauseCard", menu.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(720, 720));
        WidgetSamples.Rounded("Panel", card.transform, Role.Containers, 28);
        var title = WidgetSamples.Label("PauseTitle", card.transform, ShellUI.Localize("Paused"), 56, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -65), new Vector2(640, 90));
        var inactivity = WidgetSamples.Label("InactivityLine", card.transform, "", 30, Role.TextSecondary);
        // Two lines in most languages, three in some: it shrinks rather than lose the play time left at its end.
        Place.At(inactivity.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -156), new Vector2(660, 92));
        inactivity.resizeTextForBestFit = true;
        inactivity.resizeTextMinSize = 20;
        inactivity.resizeTextMaxSize = 30;
        inactivity.gameObject.SetActive(false);
        hud.userInactivityPrompt = inactivity;

        Button MenuButton(string name, string key, float y, Action action)
        {
            var b = ShellUI.Button(name, card.transform, Palette, Role.Primary, Role.TextPrimary);
            Place.At(b.gameObject, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(440, 96));
            SetLabel(b, key);
            b.onClick.AddListener(action);
            return b;
        }
        MenuButton(ResumeButtonName, "Resume", -262, hud.Resume);
        MenuButton(RestartButtonName, "Restart", -376, hud.Restart);
        MenuButton(HelpButtonName, "HowToPlay", -490, hud.ShowHelp);
        MenuButton(QuitButtonName, "Quit", -604, hud.Quit);

        // The exit transition: the menu fades out in real time (the game may be frozen), then the game resumes. It
        // lives beside the menu, since the menu's own routines end when it is switched off.
        var exit = UIFactory.Node("PauseMenuExit", parent);
        var fade = exit.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.one;
        fade.to = Vector3.zero;
        fade.showDuration = PauseExitSeconds;
        fade.IgnoreTimeScale = true;
        fade.onShowCompleteCallback.AddListener(() => menu.SetActive(false));
        var director = exit.AddComponent<TweenDirector>();
        director.Autoplay = false;
        director.tweensToPlay = new[]
        {
            new TweenDirector.TweenToPlay { tweenController = fade, target = menu },
            new TweenDirector.TweenToPlay { delayBeforePlayingAfterPreviousPlayed = PauseExitSeconds },
        };
        hud.pauseExitTweenDirector = director;
        hud.PauseCanvasGroup = group;
        hud.pauseMenu = menu;
        BackButtonBehaviour.AddTo(menu, hud.Resume);
        menu.SetActive(false);
    }

    static void BuildAdjustPopup(BrainTraining_InActivityMenu hud, Transform parent)
    {
        // No backdrop, and above the pause menu's buttons: a headband that never sits well must not keep the user
        // from quitting or restarting.
        var root = UIFactory.Stretched("AdjustCortalinkPopup", parent);
        var card = UIFactory.Node("Panel", root.transform);
        Place.At(card, new Vector2(0.5f, 1f), new Vector2(0, -125), new Vector2(PopupManager.DEFAULT_WIDTH, 300), new Vector2(0.5f, 1f));
        ShellUI.Shadow(card.transform);
        var back = WidgetSamples.Rounded("Background", card.transform, Role.Containers, ShellUI.PanelRadius);
        back.raycastTarget = true;
        var header = ShellUI.Localized(WidgetSamples.Label("Header", card.transform, "", 40, Role.Primary, TextAnchor.MiddleCenter, FontStyle.Bold), "AdjustCortalinkHeader");
        Place.At(header.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(1080, 60));
        var body = ShellUI.Localized(WidgetSamples.Label("Body", card.transform, "", 30, Role.TextPrimary), "AdjustCortalinkBody");
        Place.At(body.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(1040, 100));
        var holder = UIFactory.Node("OKHolder", card.transform);
        Place.At(holder, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(360, 64), new Vector2(0.5f, 0f));
        var ok = ShellUI.Button(AdjustOkButtonName, holder.transform, Palette, Role.Primary, Role.Background);
        SetLabel(ok, "Ok");
        // The headband sits well again: the popup goes and the game resumes.
        ok.onClick.AddListener(() =>
        {
            root.SetActive(false);
            hud.Resume();
        });
        hud.adjustCortalinkPopup = root;
        hud.adjustCortalink_OKBtn = ok.gameObject;
        root.SetActive(false);
    }

    /// <summary>
    /// The full-screen headband-lost panel; its quit leaves the activity. With <paramref name="bindToHeadbandLoss"/>
    /// it shows (time frozen) when the connection manager reports a lost headband and goes when the headband is
    /// back: for games that cannot go on without the headband. Others leave it unbound, as the activity's own
    /// headband-lost handling lets their play go on.
    /// </summary>
    public static CortalinkDisconnectPanelHandler BuildDisconnectPanel(Transform parent, bool bindToHeadbandLoss)
    {
        var root = UIFactory.Stretched("CortalinkDisconnectPanel", parent);
        var cg = root.AddComponent<CanvasGroup>();
        // Hidden from the first frame on; its handler's set-up would only hide it one frame later.
        cg.alpha = 0;
        cg.blocksRaycasts = false;
        cg.interactable = false;
        var shade = root.AddComponent<Image>();
        shade.color = WidgetSamples.Role(Role.Overlay1);
        var card = UIFactory.Node("Panel", root.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(PopupManager.DEFAULT_WIDTH, 460));
        WidgetSamples.Rounded("Background", card.transform, Role.Containers, ShellUI.PanelRadius);
        var header = ShellUI.Localized(WidgetSamples.Label("Header", card.transform, "", 44, Role.Negative, TextAnchor.MiddleCenter, FontStyle.Bold), "CLDisconnected");
        Place.At(header.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1080, 64));
        var body = ShellUI.Localized(WidgetSamples.Label("Body", card.transform, "", 32, Role.TextPrimary), "CLDisconnectPanelBody");
        Place.At(body.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1040, 150));
        var holder = UIFactory.Node("QuitHolder", card.transform);
        Place.At(holder, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(360, 80), new Vector2(0.5f, 0f));
        var quit = ShellUI.Button(DisconnectQuitButtonName, holder.transform, Palette, Role.Primary, Role.Background);
        SetLabel(quit, "Quit");

        var fade = root.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.zero;
        fade.to = Vector3.one;
        fade.showDuration = 0.25f;
        // The panel freezes the game, so its own fade runs in real time.
        fade.IgnoreTimeScale = true;
        var director = root.AddComponent<TweenDirector>();
        director.Autoplay = false;
        director.tweensToPlay = new[] { new TweenDirector.TweenToPlay { tweenController = fade, target = root } };

        var panel = root.AddComponent<CortalinkDisconnectPanelHandler>();
        panel.cg = cg;
        panel.QuitButton = quit;
        panel.td = director;
        if (bindToHeadbandLoss) root.AddComponent<CortalinkDisconnectPanelBinding>().panel = panel;
        return panel;
    }

    static GameObject Prompt(Transform bar, string name, string key, Role role)
    {
        var go = UIFactory.Node(name, bar);
        Place.At(go, new Vector2(0f, 0.5f), new Vector2(AttentionSlotX, 0), new Vector2(AttentionSlotWidth, 84), new Vector2(0, 0.5f));
        WidgetSamples.Rounded("Back", go.transform, role, 20);
        var text = WidgetSamples.Label("Text", go.transform, ShellUI.Localize(key), 32, Role.TextPrimary);
        text.raycastTarget = false;
        // One line in most languages; a long one takes two lines and a smaller size rather than leave the slot.
        text.rectTransform.sizeDelta = new Vector2(-24, -8);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 20;
        text.resizeTextMaxSize = text.fontSize;
        go.SetActive(false);
        return go;
    }

    static void SetLabel(Button b, string key)
    {
        if (b.GetComponentInChildren<Text>() is { } t) t.text = ShellUI.Localize(key);
    }

    /// <summary>A floating remark template whose graphics let taps through: a remark floats over the play.</summary>
    public static GameObject PassThroughRemark(Transform templates)
    {
        var remark = FloatingRemarkUI.BuildSample(templates);
        foreach (var g in remark.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        return remark.gameObject;
    }

    /// <summary>The banner between rounds: no icon, so its message takes the plate's whole width; built hidden.</summary>
    public static BannerMessage RoundBanner(Transform screen)
    {
        var roundBanner = BannerMessage.BuildSample(screen);
        roundBanner.SetMessage("");
        roundBanner.gameObject.SetActive(false);
        return roundBanner;
    }

    /// <summary>Hands the activity its game screen and canvas and the parts of its frame.</summary>
    public static void Attach(BrainTrainingActivity activity, GameObject screen, GameObject canvas, SessionOverUI banner, CountdownUI countdown,
        BrainTraining_InActivityMenu hud, BrainTraining_ResultsUI results)
    {
        activity.gameScreen = screen;
        activity.gameScreenCanvas = canvas.GetComponent<Canvas>();
        activity.countdownUI = countdown;
        activity.inActivityMenu = hud;
        activity.gameoverUI = banner;
        activity.resultsUI = results;
    }

    /// <summary>The parts every activity scene has around its game: the end banner, the countdown, the HUD with its pause menu, the disconnect panel and the results screen.</summary>
    public sealed record Frame(SessionOverUI banner, CountdownUI countdown, BrainTraining_InActivityMenu hud, BrainTraining_ResultsUI results);

    /// <summary>Builds the <see cref="Frame"/> over the activity's canvas; the disconnect panel answers a headband loss only when asked.</summary>
    public static Frame BuildFrame(Transform canvas, bool bindToHeadbandLoss = false)
    {
        Frame? frame = null;
        foreach (var _ in BuildFrameSteps(canvas, built => frame = built, bindToHeadbandLoss)) { }
        return frame!;
    }

    /// <summary><see cref="BuildFrame"/> a part a step (banner and countdown, HUD, disconnect panel, results), handing the frame to <paramref name="built"/> at the end.</summary>
    public static IEnumerable<object?> BuildFrameSteps(Transform canvas, Action<Frame> built, bool bindToHeadbandLoss = false)
    {
        var banner = SessionOverUI.BuildSample(canvas);
        Place.At(banner.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(880, 260));
        banner.gameObject.SetActive(false);
        yield return null;
        var countdown = CountdownUI.BuildSample(canvas);
        yield return null;
        var hud = Build(canvas);
        yield return null;
        BuildDisconnectPanel(canvas, bindToHeadbandLoss);
        yield return null;
        BrainTraining_ResultsUI? results = null;
        foreach (var step in ResultsScreen.BuildSteps(canvas, r => results = r)) yield return step;
        built(new Frame(banner, countdown, hud, results!));
    }
}

/// <summary>
/// The scene's binding of the headband-lost panel to the connection manager: lost shows it, back hides it. Bound
/// while the panel's scene is loaded only, so a later loss cannot freeze the game through a panel that is gone.
/// </summary>
public sealed class CortalinkDisconnectPanelBinding : MonoBehaviour
{
    public CortalinkDisconnectPanelHandler? panel;
    CortalinkConnectionManager? manager;
    readonly Action lost, back;

    public CortalinkDisconnectPanelBinding()
    {
        lost = () => panel?.OnDisconnect();
        back = () => panel?.OnReconnect();
    }

    protected override void OnEnable()
    {
        manager = CortalinkConnectionManager.instance;
        manager?.e_OnConnectBroken.AddListener(lost);
        manager?.e_OnConnectSuccessful.AddListener(back);
    }

    protected override void OnDisable()
    {
        manager?.e_OnConnectBroken.RemoveListener(lost);
        manager?.e_OnConnectSuccessful.RemoveListener(back);
        manager = null;
    }
}

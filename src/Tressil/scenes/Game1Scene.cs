/*
 * Builds the tap-counting scene's object tree in code and hands its parts to the
 * BrainTrainingActivity_Game1 component. Build lays down the canvas, background and play area,
 * then the HUD through BuildHud, the banner, countdown and results, and creates the activity last
 * because it takes references to all of these. UI siblings draw in the order they are added, so
 * the order of calls is also the layering. Prompt gives the two HUD banners a
 * GenericOnSetActiveHide, which switches them off again after each showing.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The tap-counting test activity: HUD with pause menu, the time bar, the tap counter, the pre-start countdown and
/// the game-over banner.
/// </summary>
public sealed class Game1Scene : SceneDefinition
{
    /// <summary>
    /// Taken from the enum member by nameof, so renaming the member changes the scene's registered
    /// name with it.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_Game1);
    public const string LevelTablePath = "activities/Game1/LevelSettings.csv";
    public const string PauseButtonName = "PauseButton", ResumeButtonName = "ResumeButton", RestartButtonName = "RestartButton", QuitButtonName = "QuitButton";

    public override string Name => SceneName;

    /// <summary>The level table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData(LevelTablePath);

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("Game1Canvas", 5);
        var background = TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);

        var screen = UIFactory.Stretched("GameScreen", canvasGo.transform);
        var timerBack = UIFactory.Panel("TimerBack", screen.transform, WidgetSamples.Role(Role.Containers), stretch: false);
        WidgetSamples.At(timerBack.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(1200, 36));
        timerBack.raycastTarget = false;
        var timer = UIFactory.Panel("Timer", timerBack.transform, WidgetSamples.Role(Role.Primary));
        // A filled image shows only the part given by its fill amount, so the bar can run down
        // without its rectangle being resized.
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Horizontal;
        // Neither part of the time bar is a raycast target, so a tap there reaches whatever lies
        // beneath.
        timer.raycastTarget = false;
        var hint = TressilMainScene.Localized(WidgetSamples.Label("TapHint", screen.transform, "", 44, Role.TextSecondary), "TapToScore");
        WidgetSamples.At(hint.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1400, 80));
        var disc = WidgetSamples.Circle("TapDisc", screen.transform, WidgetSamples.Role(Role.Secondary), 420);
        var counter = WidgetSamples.Label("ClickCounter", disc.transform, "0", 180, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Lets a count wider than the label run past its edges on one line instead of wrapping.
        counter.horizontalOverflow = HorizontalWrapMode.Overflow;
        disc.gameObject.AddComponent<DisableCanvasGroupOnPause>();

        var hud = BuildHud(canvasGo.transform);
        var banner = SessionOverUI.BuildSample(canvasGo.transform);
        WidgetSamples.At(banner.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(880, 260));
        // The banner starts hidden, and the activity holds the reference needed to show it. The
        // countdown and results screen stay in whatever state their own builders leave them.
        banner.gameObject.SetActive(false);
        var countdown = CountdownUI.BuildSample(canvasGo.transform);
        var results = ResultsScreen.Build(canvasGo.transform);

        var holder = UIFactory.Node("Activity", canvasGo.transform);
        var activity = holder.AddComponent<BrainTrainingActivity_Game1>();
        // The delegate is called once per build, so a replacement must be set before Build runs.
        // Being static, it stays in force for later builds until it is put back.
        activity.levelSettings = levelTable();
        activity.gameScreen = screen;
        activity.gameScreenCanvas = canvasGo.GetComponent<Canvas>();
        activity.countdownUI = countdown;
        activity.inActivityMenu = hud;
        activity.gameoverUI = banner;
        activity.resultsUI = results;
        activity.timerUI = timer;
        activity.clickCounter = counter;

        // No canvas handler: the activity is always the top scene, and its opaque background keeps taps off the scene below.
        canvasGo.AddComponent<CanvasCameraFinder>();
    }

    /// <summary>
    /// Returns the menu component with its references filled in. The pause menu is added after the
    /// bar and the banners so that its shade covers both.
    /// </summary>
    static BrainTraining_InActivityMenu BuildHud(Transform parent)
    {
        var hudGo = UIFactory.Stretched("InActivityMenu", parent);
        var hud = hudGo.AddComponent<BrainTraining_InActivityMenu>();
        var bar = TressilMainScene.Paint(UIFactory.Panel("HudBar", hudGo.transform, ShellLook.Surface, stretch: false), Role.Containers);
        WidgetSamples.At(bar.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1800, 100));
        bar.raycastTarget = false;

        // Anchor and pivot are both at the left middle, so x is the field's left edge measured
        // from the bar's left. The caption at 380 is 160 wide and ends at 540, where the score
        // begins; moving or widening one field means checking its neighbours.
        Text Field(string name, float x, float width, string text, TextAnchor anchor)
        {
            var t = WidgetSamples.Label(name, bar.transform, text, 40, Role.TextPrimary, anchor, FontStyle.Bold);
            WidgetSamples.At(t.gameObject, new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(width, 80), new Vector2(0, 0.5f));
            return t;
        }
        hud.levelText = Field("LevelText", 40, 300, "", TextAnchor.MiddleLeft);
        // The caption's component is not kept, since only the number beside it has to change
        // during play.
        Field("ScoreLabel", 380, 160, ShellUI.Localize("Score"), TextAnchor.MiddleLeft);
        hud.scoreText = Field("ScoreText", 540, 160, "0", TextAnchor.MiddleLeft);
        var round = UIFactory.Node("Round", bar.transform);
        WidgetSamples.At(round, new Vector2(0f, 0.5f), new Vector2(740, 0), new Vector2(360, 80), new Vector2(0, 0.5f));
        // The HUD gets both the node and the text inside it, so the group can be switched on or
        // off apart from changing its words.
        hud.roundUI = round;
        hud.roundText = WidgetSamples.Label("RoundText", round.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleLeft);
        hud.attentionText = Field("AttentionText", 1200, 200, "-", TextAnchor.MiddleRight);

        // The fallback manager lets the scene be built when no ColorManager instance exists yet.
        var pause = ShellUI.Button(PauseButtonName, bar.transform, ColorManager.instance ?? new ColorManager(), Role.Primary, Role.TextPrimary);
        // With the pivot on the right edge, the button ends 30 units inside the bar: on the 1800
        // wide bar it covers 1550 to 1770, clear of the attention field, which ends at 1400.
        WidgetSamples.At(pause.gameObject, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(220, 76), new Vector2(1, 0.5f));
        SetLabel(pause, "Pause");
        hud.pauseButton = pause;

        // Both banners have the same place and size, so if they are up together the one added
        // second lies on top.
        hud.cldcPrompt = Prompt(hudGo.transform, "CLDCPromptBanner", "CLDCPrompt", Role.Negative);
        hud.clReconnectedPrompt = Prompt(hudGo.transform, "CLReconnectedBanner", "CLReconnectedPrompt", Role.Positive);

        var menu = UIFactory.Stretched("PauseMenu", hudGo.transform);
        // This image keeps its raycast target, unlike the bars, so an open menu catches taps meant
        // for the HUD beneath it, the pause button included.
        var shade = menu.AddComponent<Image>();
        shade.color = WidgetSamples.Role(Role.Overlay1);
        var card = UIFactory.Node("PauseCard", menu.transform);
        WidgetSamples.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(640, 560));
        WidgetSamples.Rounded("Panel", card.transform, Role.Containers, 28);
        var title = WidgetSamples.Label("PauseTitle", card.transform, ShellUI.Localize("Paused"), 56, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        WidgetSamples.At(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(560, 90));
        // y is the offset from the card's top edge. Steps of 120 between buttons 96 high leave
        // gaps of 24.
        Button MenuButton(string name, string key, float y)
        {
            var b = ShellUI.Button(name, card.transform, ColorManager.instance ?? new ColorManager(), Role.Primary, Role.TextPrimary);
            WidgetSamples.At(b.gameObject, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(440, 96));
            SetLabel(b, key);
            return b;
        }
        // No click handlers are attached here; the buttons are only handed to the menu component.
        hud.resumeButton = MenuButton(ResumeButtonName, "Resume", -190);
        hud.restartButton = MenuButton(RestartButtonName, "Restart", -310);
        hud.quitButton = MenuButton(QuitButtonName, "Quit", -430);
        hud.pauseMenu = menu;
        menu.SetActive(false);
        return hud;
    }

    /// <summary>
    /// The banner is left inactive, so activating it is what triggers OnEnable in the hiding
    /// component and starts its showing time.
    /// </summary>
    static GameObject Prompt(Transform parent, string name, string key, Role role)
    {
        var go = UIFactory.Node(name, parent);
        WidgetSamples.At(go, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(900, 70));
        WidgetSamples.Rounded("Back", go.transform, role, 20);
        WidgetSamples.Label("Text", go.transform, ShellUI.Localize(key), 34, Role.TextPrimary);
        go.AddComponent<GenericOnSetActiveHide>();
        go.SetActive(false);
        return go;
    }

    static void SetLabel(Button b, string key)
    {
        // Replaces the button's caption with the localized text; a button without a Text child is
        // left as it is.
        if (b.GetComponentInChildren<Text>() is { } t) t.text = ShellUI.Localize(key);
    }
}

/// <summary>Hides its object again a few seconds of game time after it was shown.</summary>
public sealed class GenericOnSetActiveHide : MonoBehaviour
{
    public float showSeconds = 3;
    float shownAt;

    /// <summary>
    /// Each activation stamps a new start: shown at 10 s, the object goes at the first frame at or
    /// after 13 s. Activating an object that is already active does not run this again, so it does
    /// not lengthen the showing.
    /// </summary>
    protected override void OnEnable() => shownAt = Time.time;

    protected override void Update()
    {
        // Deactivating the object also stops this Update, so nothing more runs until the next
        // showing.
        if (Time.time - shownAt >= showSeconds) gameObject.SetActive(false);
    }
}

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
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_Game1);
    public const string LevelTablePath = "activities/Game1/LevelSettings.csv";
    public const string PauseButtonName = ActivityHud.PauseButtonName, ResumeButtonName = ActivityHud.ResumeButtonName,
        RestartButtonName = ActivityHud.RestartButtonName, QuitButtonName = ActivityHud.QuitButtonName;

    public override string Name => SceneName;

    /// <summary>The level table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData(LevelTablePath);

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("Game1Canvas", 5);
        var services = UIFactory.Node("SceneServices", canvasGo.transform);
        var templates = UIFactory.Node("Templates", canvasGo.transform);
        templates.SetActive(false);
        ActivityHud.AddAttentionBarPool(services, templates.transform);
        TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);

        var screen = UIFactory.Stretched("GameScreen", canvasGo.transform);
        var timerBack = UIFactory.Panel("TimerBack", screen.transform, WidgetSamples.Role(Role.Containers), stretch: false);
        WidgetSamples.At(timerBack.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(1200, 36));
        timerBack.raycastTarget = false;
        var timer = UIFactory.Panel("Timer", timerBack.transform, WidgetSamples.Role(Role.Primary));
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Horizontal;
        timer.raycastTarget = false;
        var hint = TressilMainScene.Localized(WidgetSamples.Label("TapHint", screen.transform, "", 44, Role.TextSecondary), "TapToScore");
        WidgetSamples.At(hint.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1400, 80));
        var disc = WidgetSamples.Circle("TapDisc", screen.transform, WidgetSamples.Role(Role.Secondary), 420);
        var counter = WidgetSamples.Label("ClickCounter", disc.transform, "0", 180, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        counter.horizontalOverflow = HorizontalWrapMode.Overflow;
        disc.gameObject.AddComponent<DisableCanvasGroupOnPause>();

        // The tap game goes on without a headband, so its panel is not bound to a loss.
        var (banner, countdown, hud, results) = ActivityHud.BuildFrame(canvasGo.transform);

        var holder = UIFactory.Node("Activity", canvasGo.transform);
        var activity = holder.AddComponent<BrainTrainingActivity_Game1>();
        activity.levelSettings = levelTable();
        ActivityHud.Attach(activity, screen, canvasGo, banner, countdown, hud, results);
        activity.timerUI = timer;
        activity.clickCounter = counter;

        HelpGuideWindow.AddToActivityScene(canvasGo.transform);

        // No canvas handler: the activity is always the top scene, and its opaque background keeps taps off the scene below.
        canvasGo.AddComponent<CanvasCameraFinder>();
    }
}

using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The tap-counting test activity: HUD with pause menu, the time bar, the tap counter, the pre-start countdown and
/// the game-over banner.
/// </summary>
public sealed class Game1Scene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_Game1);
    public const string LevelTablePath = "activities/Game1/LevelSettings.csv";
    public const string PauseButtonName = ActivityHud.PauseButtonName, ResumeButtonName = ActivityHud.ResumeButtonName,
        RestartButtonName = ActivityHud.RestartButtonName, QuitButtonName = ActivityHud.QuitButtonName;

    public override string Name => SceneName;

    /// <summary>The level table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData(LevelTablePath);

    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        TressilMainScene.Paint(scene.Background(ShellLook.Background), Role.Background);

        var screen = scene.AddScreen();
        yield return null;
        var timerBack = UIFactory.Panel("TimerBack", screen.transform, WidgetSamples.Role(Role.Containers), stretch: false);
        Place.At(timerBack.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(1200, 36));
        timerBack.raycastTarget = false;
        var timer = UIFactory.Panel("Timer", timerBack.transform, WidgetSamples.Role(Role.Primary));
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Horizontal;
        timer.raycastTarget = false;
        var hint = ShellUI.Localized(WidgetSamples.Label("TapHint", screen.transform, "", 44, Role.TextSecondary), "TapToScore");
        Place.At(hint.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1400, 80));
        var disc = WidgetSamples.Circle("TapDisc", screen.transform, WidgetSamples.Role(Role.Secondary), 420);
        var counter = WidgetSamples.Label("ClickCounter", disc.transform, "0", 180, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        counter.horizontalOverflow = HorizontalWrapMode.Overflow;
        disc.gameObject.AddComponent<DisableCanvasGroupOnPause>();

        // The tap game goes on without a headband, so its panel is not bound to a loss.
        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;
        var activity = scene.AddActivity<BrainTrainingActivity_Game1>(levelTable());
        activity.timerUI = timer;
        activity.clickCounter = counter;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }
}

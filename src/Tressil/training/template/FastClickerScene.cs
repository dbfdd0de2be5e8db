/*
 * Builds the tap game's whole object tree in code and wires it to the activity that runs it.
 * BuildSteps creates the canvas, the bar, the play objects, the banner, the countdown and the
 * results in turn, with a yield between the steps. Only then does it add Module01_FastClicker and
 * give it references to those objects. BuildResults makes the results card and hands back the
 * texts and buttons that the activity and the click listeners need.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The template module's sample activity: level, score and time left along the top, the red button in the middle
/// during play, the pre-start countdown, the game-over banner and the results screen; built a part a step.
/// </summary>
public sealed class FastClickerScene : ActivitySceneDefinition
{
    /// <summary>
    /// Must match a SceneLoader.SCENE member: TemplateActivity parses the scene's name back into
    /// that enum to unload it, and only logs a warning when the parse fails.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.Module01_FastClicker);
    public const string LevelTablePath = "activities/Module01_FastClicker/LevelSettings.csv";
    public const string RedButtonName = "RedButton", RestartButtonName = "ResultsRestartButton", ReturnButtonName = "ResultsReturnButton",
        ResultsName = "ResultsScreen", UnlockedRemarkName = "UnlockedNextLevel";

    public override string Name => SceneName;

    /// <summary>The level table the next build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData(LevelTablePath);

    /// <summary>
    /// As an iterator it runs nothing until it is enumerated, and each yield hands control back to
    /// the caller with the tree built only that far.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var canvasGo = UIFactory.Canvas("FastClickerCanvas", 5);
        TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);
        // While it plays, the back key must not reach the module behind it; the results answer it themselves.
        BackButtonBehaviour.AddTo(canvasGo, () => { });
        yield return null;

        var screen = UIFactory.Stretched("GameScreen", canvasGo.transform);
        var bar = TressilMainScene.Paint(UIFactory.Panel("HudBar", screen.transform, ShellLook.Surface, stretch: false), Role.Containers);
        Place.At(bar.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1800, 100));
        bar.raycastTarget = false;
        // Here x runs from the bar's left edge to the field's own left edge. ScoreLabel at 40, 180
        // wide, ends at 220, where ScoreValue begins; TimeLeftValue ends at 1760, leaving the same
        // 40 on the right of the 1800 wide bar. Fields without a key hold values that the activity
        // overwrites.
        Text Field(string name, float x, float width, string text, TextAnchor anchor, string? key = null)
        {
            var t = WidgetSamples.Label(name, bar.transform, text, 40, Role.TextPrimary, anchor, FontStyle.Bold);
            Place.At(t.gameObject, new Vector2(0f, 0.5f), new Vector2(x, 0), new Vector2(width, 80), new Vector2(0, 0.5f));
            if (key is not null) ShellUI.Localized(t, key);
            return t;
        }
        Field("ScoreLabel", 40, 180, "", TextAnchor.MiddleLeft, "Score");
        var score = Field("ScoreValue", 220, 160, "0", TextAnchor.MiddleLeft);
        Field("TimeLeftLabel", 1180, 300, "", TextAnchor.MiddleRight, "TimeLeft");
        var timeLeft = Field("TimeLeftValue", 1500, 260, "0.00", TextAnchor.MiddleRight);
        yield return null;

        // Hint and button share this parent so that the activity can switch both at once while the
        // bar stays visible: it hides them on Start and shows them on Play.
        var playObjects = UIFactory.Stretched("PlayObjects", screen.transform);
        var hint = ShellUI.Localized(WidgetSamples.Label("TapHint", playObjects.transform, "", 44, Role.TextSecondary), "TapRedButton");
        Place.At(hint.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(1400, 80));
        var buttonGo = UIFactory.Node(RedButtonName, playObjects.transform);
        Place.At(buttonGo, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(420, 420));
        var face = buttonGo.AddComponent<Image>();
        face.sprite = Sprites.Circle();
        face.color = new Color(0.86f, 0.18f, 0.20f);
        var button = buttonGo.AddComponent<Button>();
        button.targetGraphic = face;
        var tween = buttonGo.AddComponent<TweenController>();
        tween.tweenType = TweenController.TweenType.Scale;
        // Scaling from 0.88 to 1 takes the 420 wide disc from about 370 to full size.
        tween.from = new Vector3(0.88f, 0.88f, 1);
        tween.to = Vector3.one;
        tween.showDuration = 0.12f;
        var red = buttonGo.AddComponent<RedButton>();
        red.tweenController = tween;
        button.onClick.AddListener(red.Click);
        yield return null;

        var banner = SessionOverUI.BuildSample(canvasGo.transform);
        Place.At(banner.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1100, 260));
        // Stays hidden until OnEndState has filled in its pass or fail text and shows it;
        // OnStartState hides it again.
        banner.gameObject.SetActive(false);
        yield return null;
        var countdown = CountdownUI.BuildSample(canvasGo.transform);
        yield return null;
        var results = BuildResults(canvasGo.transform, out var resultsLevel, out var resultsScore, out var unlocked, out var restart, out var back);

        var holder = UIFactory.Node("Activity", canvasGo.transform);
        // No yield stands between here and the last listener, so the caller of the iterator never
        // gets control while the activity is half wired.
        var activity = holder.AddComponent<Module01_FastClicker>();
        // The delegate is called at this point, so a replacement table must be set before the
        // build gets here. The activity parses the result in its Start.
        activity.levelSettings = levelTable();
        activity.gameScreen = screen;
        activity.countdownUI = countdown;
        activity.scoreUI = score;
        activity.gameoverUI = banner;
        activity.resultsUI = results;
        // These two are the texts on the results card, written once per Results; scoreUI above is
        // the live score in the bar.
        activity.levelUI = resultsLevel;
        activity.activityScoreUI = resultsScore;
        activity.unlockedNextLevelUI = unlocked;
        activity.playObjectsUI = playObjects;
        activity.timeLeftUI = timeLeft;
        // Start is listed only as the move out of Results, so a second press finds no transition
        // and does nothing. Each restart sets the level up again from the currently selected one.
        restart.onClick.AddListener(() => activity.ChangeState((int)TemplateActivityFSMModule.State.Start));
        back.onClick.AddListener(activity.ReturnToActivityScreen);
        yield return null;
        // The template module is opened without the main scene, so the scene names its own guide.
        HelpGuideWindow.AddToActivityScene(canvasGo.transform, HelpGuidePictures.FastClickerGuideID);

        canvasGo.AddComponent<CanvasCameraFinder>();
    }

    /// <summary>
    /// Returns the screen inactive. The level and score texts are left empty, because
    /// DisplayResultsScreen fills them before it shows the root.
    /// </summary>
    static GameObject BuildResults(Transform parent, out Text level, out Text score, out GameObject unlocked, out Button restart, out Button back)
    {
        var root = UIFactory.Stretched(ResultsName, parent);
        root.AddComponent<Image>().color = WidgetSamples.Role(Role.Overlay1);
        var card = UIFactory.Node("ResultsCard", root.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900, 720));
        WidgetSamples.Rounded("Panel", card.transform, Role.Containers, 28);
        var title = ShellUI.Localized(WidgetSamples.Label("ResultsTitle", card.transform, "", 60, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "Results");
        Place.At(title.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(800, 100));

        // Label and value share one y below the card's top edge. Around the centre the label
        // covers -360 to 40 and the value 40 to 360, so they meet without overlapping.
        Text Row(string name, string key, float y)
        {
            var label = ShellUI.Localized(WidgetSamples.Label(name + "Label", card.transform, "", 44, Role.TextSecondary, TextAnchor.MiddleLeft), key);
            Place.At(label.gameObject, new Vector2(0.5f, 1f), new Vector2(-160, y), new Vector2(400, 80));
            var value = WidgetSamples.Label(name + "Value", card.transform, "", 56, Role.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold);
            Place.At(value.gameObject, new Vector2(0.5f, 1f), new Vector2(200, y), new Vector2(320, 80));
            return value;
        }
        level = Row("ResultsLevel", "Level", -200);
        score = Row("ResultsScore", "Score", -300);

        unlocked = UIFactory.Node(UnlockedRemarkName, card.transform);
        Place.At(unlocked, new Vector2(0.5f, 1f), new Vector2(0, -410), new Vector2(700, 80));
        WidgetSamples.Rounded("Back", unlocked.transform, Role.Positive, 20);
        ShellUI.Localized(WidgetSamples.Label("Text", unlocked.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "NextLevelUnlocked");
        // DisplayResultsScreen decides this anew each time: it shows for a pass at a level not yet
        // passed on entering, unless that level is the last.
        unlocked.SetActive(false);

        Button CardButton(string name, string key, float x, Role fill)
        {
            var b = ShellUI.Button(name, card.transform, ColorManager.Current, fill, Role.TextPrimary);
            Place.At(b.gameObject, new Vector2(0.5f, 0f), new Vector2(x, 100), new Vector2(340, 100));
            // Relies on ShellUI.Button having made a Text child; without one the next line would
            // throw.
            var label = b.GetComponentInChildren<Text>()!;
            label.fontSize = 36;
            ShellUI.Localized(label, key);
            return b;
        }
        restart = CardButton(RestartButtonName, "Restart", -200, Role.Dropdown);
        back = CardButton(ReturnButtonName, "Back", 200, Role.Primary);
        // A lambda cannot capture an out parameter, so the button is copied to a local first.
        var leave = back;
        // Invoking the button's own event makes the back key run whatever listeners it has by
        // then, including the one BuildSteps adds after this method returns.
        BackButtonBehaviour.AddTo(root, () => leave.onClick.Invoke());
        root.SetActive(false);
        return root;
    }
}

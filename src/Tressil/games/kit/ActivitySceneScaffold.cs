using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// What every game's scene builds around its own board, in the order it stacks on the canvas: the canvas, the
/// scene's services with the object pools (the attention bars first) and the game's sounds, the hidden holder of
/// the pooled templates, the background and the game screen; then the frame (end banner, countdown, HUD with its
/// pause menu, headband-lost panel, results screen), the activity on its holder, and on top the help window with
/// the game's guide and the first-play help. A scene calls the steps in its own order and builds only its board
/// between them; <see cref="Finish"/> hands the activity its parts. A scene built in steps
/// (<see cref="ActivitySceneDefinition"/>) takes the frame and the finish a part a step.
/// </summary>
public sealed class ActivitySceneScaffold
{
    public const string ActivityPrefix = "BrainTrainingActivity_";
    public const int CanvasOrder = 5;

    public string SceneName { get; }
    public GameObject Canvas { get; }
    public GameObject Services { get; }
    /// <summary>An inactive holder: the templates the pools copy, never shown themselves.</summary>
    public Transform Templates { get; }
    public ObjectPoolHandler Pools { get; }

    GameObject? screen, holder;
    ActivityHud.Frame? frame;
    BrainTrainingActivity? activity;

    /// <summary>The canvas (named after the game), the services with the attention-bar pool, and the templates' holder.</summary>
    public ActivitySceneScaffold(string sceneName)
    {
        SceneName = sceneName;
        string game = sceneName.StartsWith(ActivityPrefix, StringComparison.Ordinal) ? sceneName[ActivityPrefix.Length..] : sceneName;
        Canvas = UIFactory.Canvas(game + "Canvas", CanvasOrder);
        Services = UIFactory.Node("SceneServices", Canvas.transform);
        var templates = UIFactory.Node("Templates", Canvas.transform);
        templates.SetActive(false);
        Templates = templates.transform;
        Pools = ActivityHud.AddAttentionBarPool(Services, Templates);
    }

    public GameObject Screen => screen ?? throw new InvalidOperationException(SceneName + " has no game screen yet.");
    public ActivityHud.Frame Frame => frame ?? throw new InvalidOperationException(SceneName + " has no frame yet.");
    /// <summary>The activity's object, for the components that live beside it.</summary>
    public GameObject Holder => holder ?? throw new InvalidOperationException(SceneName + " has no activity yet.");

    public void Pool(ObjectPoolHandler.PoolType type, GameObject template, int count) =>
        Pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = type, prefabObject = template, objectCount = count });

    /// <summary>
    /// A pool of floating remarks that let taps through to the play, bold on a dark rim so that points read over any
    /// board; the template, for a game that dresses it further.
    /// </summary>
    public GameObject RemarkPool(ObjectPoolHandler.PoolType type, int count)
    {
        var remark = ActivityHud.PassThroughRemark(Templates);
        RemarkOutline.Dress(remark);
        Pool(type, remark, count);
        return remark;
    }

    /// <summary>The game's own sounds, playable by clip name from now on.</summary>
    public void Sounds(params (string name, Func<float[]> make)[] clips) => SceneClips.Register(clips);

    /// <summary>The full-screen background: it takes the taps, so that none reaches the scenes below.</summary>
    public Image Background(Color colour, Sprite? sprite = null, string name = "Background")
    {
        var back = UIFactory.Panel(name, Canvas.transform, colour, sprite: sprite);
        back.raycastTarget = true;
        return back;
    }

    /// <summary>The game screen the board goes on; the activity shows it at Start.</summary>
    public GameObject AddScreen() => screen = UIFactory.Stretched("GameScreen", Canvas.transform);

    /// <summary>The frame over the game screen; the headband-lost panel answers a loss only when asked.</summary>
    public ActivityHud.Frame AddFrame(bool bindToHeadbandLoss = false)
    {
        foreach (var _ in AddFrameSteps(bindToHeadbandLoss)) { }
        return Frame;
    }

    /// <summary>The frame built a part a step (<see cref="SceneDefinition.BuildSteps"/>), the same as <see cref="AddFrame"/>.</summary>
    public IEnumerable<object?> AddFrameSteps(bool bindToHeadbandLoss = false)
    {
        foreach (var step in ActivityHud.BuildFrameSteps(Canvas.transform, built => frame = built, bindToHeadbandLoss)) yield return step;
    }

    /// <summary>
    /// The activity on its own object, kept inactive until <see cref="Finish"/> so that it wakes with its parts in
    /// place. With <paramref name="freezeTimeInPause"/> the game's time stands still while it is paused.
    /// </summary>
    public T AddActivity<T>(TextAsset levelTable, TextAsset? weightageTable = null, bool freezeTimeInPause = false, string holderName = "Activity")
        where T : BrainTrainingActivity, new()
    {
        holder = UIFactory.Node(holderName, Canvas.transform);
        holder.SetActive(false);
        var game = holder.AddComponent<T>();
        game.levelSettings = levelTable;
        if (weightageTable is not null) game.weightageSettings = weightageTable;
        game.freezeTimeInPause = freezeTimeInPause;
        activity = game;
        return game;
    }

    /// <summary>Hands the activity its screen, canvas and frame, puts the help window on top and wakes the activity.</summary>
    public void Finish()
    {
        foreach (var _ in FinishSteps()) { }
    }

    /// <summary><see cref="Finish"/> in steps: the help window in one, the activity woken in the next.</summary>
    public IEnumerable<object?> FinishSteps()
    {
        var game = activity ?? throw new InvalidOperationException(SceneName + " has no activity.");
        var (banner, countdown, hud, results) = Frame;
        ActivityHud.Attach(game, Screen, Canvas, banner, countdown, hud, results);
        HelpGuideWindow.AddToActivityScene(Canvas.transform, GuideOf(SceneName));
        yield return null;
        foreach (var step in Pools.FillSteps()) yield return step;
        Holder.SetActive(true);
        // No canvas handler: the activity is always the top scene, and its background keeps taps off the scene below.
        Canvas.AddComponent<CanvasCameraFinder>();
    }

    /// <summary>The guide of the scene's activity: its catalogue id when a guide has that id, else 0 (none of its own).</summary>
    public static int GuideOf(string sceneName)
    {
        foreach (var row in ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()))
            if (row.Length > 3 && row[3].Trim() == sceneName
                && int.TryParse(row[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) && HelpGuidePictures.Find(id) is not null)
                return id;
        return 0;
    }
}

using Engine;
using Engine.UI;
using Tressil.DotConnect;

namespace Tressil;

/// <summary>
/// Connect the dots: the answer board on the left, the player board (turned or mirrored) on the right, the
/// transformation symbols above them, the two banners and the HUD, banners and results every activity carries.
/// </summary>
public sealed class DotConnectScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_DotConnect);
    public const float BoardX = 430, BoardY = -70;

    public override string Name => SceneName;

    static Sprite Art(string name) => DotConnectArt.instance.Get(name);

    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject1, BuildDot(scene.Templates), 72);
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject2, BuildSegment(scene.Templates), 40);
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject11, 6);
        scene.Sounds(DotConnectSounds.Clips);

        scene.Background(Color.white, ArtGradient.Vertical("DotConnectSky", new Color(0.99f, 0.86f, 0.62f, 1f), new Color(0.62f, 0.86f, 0.98f, 1f)));
        var screen = scene.AddScreen();
        yield return null;

        var (answerObj, answer) = Board(screen.transform, "Answer", -BoardX, "AnswerBoard");
        var (playerObj, player) = Board(screen.transform, "Player", BoardX, "PlayerBoard");

        // The rubber band and the pointer marker stay on the player board; the dots come and go around them.
        var band = UIFactory.Panel("RubberBand", player.transform, Color.white, stretch: false, sprite: Art("LineBand"));
        band.raycastTarget = false;
        Place.At(band.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero, new Vector2(0.5f, 0f));
        band.gameObject.SetActive(false);
        var marker = UIFactory.Node("PointerMarker", player.transform);
        var markerRt = Place.At(marker, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(4, 4));

        var answerSymbol = Symbol(screen.transform, "AnswerSymbol", -BoardX);
        var playerSymbol = Symbol(screen.transform, "PlayerSymbol", BoardX - 40);
        var direction = UIFactory.Node("PlayerDirection", screen.transform);
        Place.At(direction, new Vector2(0.5f, 0.5f), new Vector2(BoardX + 80, 350), new Vector2(90, 90));
        var flag = UIFactory.Panel("Flag", direction.transform, Color.white, sprite: Art("Marker"));
        flag.raycastTarget = false;

        var roundBanner = ActivityHud.RoundBanner(screen.transform);
        var feedbackBanner = ActivityHud.RoundBanner(screen.transform);

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_DotConnect>(BrainTrainingActivity_DotConnect.levelTable(),
            BrainTrainingActivity_DotConnect.weightageTable(), freezeTimeInPause: true);
        activity.roundBanner = roundBanner;
        activity.feedbackBanner = feedbackBanner;
        activity.answerboardObj = answerObj;
        activity.playerboardObj = playerObj;
        activity.answerboard = answer;
        activity.playerboard = player;
        activity.tmpLine = band;
        activity.pointerMarker = markerRt;
        activity.answerSymbol = answerSymbol;
        activity.playerSymbol = playerSymbol;
        activity.playerDirection = direction.transform;
        activity.orientationSymbol = DotConnectArt.Symbols.Select(s => (Sprite?)Art(s)).ToArray();
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>A board: the container the activity scales (and for the player turns), and the framed board the dots sit on.</summary>
    static (RectTransform container, RectTransform board) Board(Transform parent, string name, float x, string art)
    {
        var container = UIFactory.Node(name + "BoardObj", parent);
        var containerRt = Place.At(container, new Vector2(0.5f, 0.5f), new Vector2(x, BoardY), new Vector2(10, 10));
        var board = UIFactory.Panel(name + "Board", container.transform, Color.white, stretch: false, sprite: Art(art));
        board.raycastTarget = false;
        var boardRt = Place.At(board.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(380, 380));
        return (containerRt, boardRt);
    }

    static Image Symbol(Transform parent, string name, float x)
    {
        var image = UIFactory.Panel(name, parent, Color.white, stretch: false, sprite: Art("SymbolNormal"));
        image.raycastTarget = false;
        Place.At(image.gameObject, new Vector2(0.5f, 0.5f), new Vector2(x, 350), new Vector2(120, 120));
        return image;
    }

    /// <summary>The dot every pooled dot is a copy of: a white disc the line colours tint, and its pointer handlers.</summary>
    static GameObject BuildDot(Transform templates)
    {
        var image = UIFactory.Panel("Dot", templates, Color.white, stretch: false, sprite: Art("DotLinked"));
        Place.At(image.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(90, 90));
        var dot = image.gameObject.AddComponent<Dot>();
        dot.dotSprite = image;
        return image.gameObject;
    }

    /// <summary>A segment: a band that grows up from its foot and is turned towards the next dot.</summary>
    static GameObject BuildSegment(Transform templates)
    {
        var image = UIFactory.Panel("Segment", templates, Color.white, stretch: false, sprite: Art("LineBand"));
        image.raycastTarget = false;
        Place.At(image.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(20, 90), new Vector2(0.5f, 0f));
        return image.gameObject;
    }
}

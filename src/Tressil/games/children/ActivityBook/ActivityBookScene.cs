/*
 * Builds the activity book scene entirely in code, as a tree of UI objects with their components
 * wired together. BuildSteps drives it as an iterator: it lays down the desk and page, adds the
 * activity and its MiniGameHandler, fills the handler's list with one root object per mini-game,
 * then adds the transition screen and hands timer and handler to the activity. MiniGameRoot gives
 * each mini-game its shared parts, and the game's own builder adds the rest. Timers report back
 * through listeners that set a flag or call a method, and the animations are small functions of
 * time that pose objects directly.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.CatchTheMole;
using Tressil.ActivityBook.ConnectTheBubbles;
using Tressil.ActivityBook.FeedTheBears;
using Tressil.ActivityBook.Maze;
using Tressil.ActivityBook.SignLanguage;
using Tressil.ActivityBook.TidyTheSea;
using Tressil.ActivityBook.WordSeach;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The activity book for children: a paper page on which the mini-games come one after another, the book's
/// timer over it, the transition screen between mini-games, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class ActivityBookScene : ActivitySceneDefinition
{
    /// <summary>
    /// Taken from the enum member with nameof, so renaming that member changes the scene's name as
    /// well.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_ActivityBook);
    /// <summary>
    /// The pit offsets in BuildCatchTheMole are centred for exactly three columns and three rows;
    /// changing either count alone leaves the grid off centre in the field.
    /// </summary>
    public const int PitColumns = 3, PitRows = 3;
    public static readonly Vector2 PageSize = new(1640, 820);

    public override string Name => SceneName;

    /// <summary>
    /// Pictures are fetched by string, and some names are put together at run time ("Icon" + name,
    /// "MazeTile" + number), so searching for the full name won't find every use.
    /// </summary>
    static Sprite Art(string name) => ActivityBookArt.instance.Get(name);

    /// <summary>
    /// Nothing runs until the result is enumerated, and each yield hands control back to the caller
    /// so the building is spread out. The caller must enumerate to the end, because the activity's
    /// references are set near the end.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        var pools = scene.Pools;
        var templates = scene.Templates;
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject2, 4);
        scene.Sounds(ActivityBookSounds.Clips);

        scene.Background(Color.white, ArtGradient.Vertical("ActivityBookDesk", new Color(0.98f, 0.84f, 0.62f, 1f), new Color(0.96f, 0.66f, 0.55f, 1f)));
        var screen = scene.AddScreen();
        yield return null;
        var page = UIFactory.Panel("Page", screen.transform, Color.white, stretch: false, sprite: Art("BookPage"));
        page.raycastTarget = false;
        // The paper is 60 units larger than PageSize both ways, 1700 by 880, which leaves a
        // 30-unit margin around the mini-games placed at the same centre. The type name is
        // qualified because this class has its own method called Place, which would hide it.
        Tressil.Place.At(page.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -70), PageSize + new Vector2(60, 60));
        // Created after the page picture, so the mini-games draw over the paper.
        var pages = UIFactory.Node("MiniGames", screen.transform);
        Tressil.Place.At(pages, new Vector2(0.5f, 0.5f), new Vector2(0, -70), PageSize);

        var activity = scene.AddActivity<BrainTrainingActivity_ActivityBook>(BrainTrainingActivity_ActivityBook.levelTable(),
            BrainTrainingActivity_ActivityBook.weightageTable(), freezeTimeInPause: true);
        var handler = scene.Holder.AddComponent<MiniGameHandler>();

        // Added to the screen after the MiniGames node, so the timer stays visible above whichever
        // mini-game is showing, although those pages are filled in later.
        var bookTimer = BuildBookTimer(screen.transform, activity);
        // The bonus mini-game comes last in this list.
        handler.MgObjectList.Add(FeedTheBearsPage.Build(MiniGameRoot<MG_FeedTheBear>(pages.transform, "FeedTheBears"), pools, templates));
        handler.MgObjectList.Add(WordSearchPage.Build(MiniGameRoot<MG_WordSearch>(pages.transform, "WordSearch"), pools, templates));
        yield return null;
        handler.MgObjectList.Add(BuildCatchTheMole(pages.transform));
        handler.MgObjectList.Add(BuildMaze(pages.transform));
        yield return null;
        handler.MgObjectList.Add(SignLanguagePage.Build(MiniGameRoot<MG_SignLanguage>(pages.transform, "SignLanguage"), pools, templates));
        handler.MgObjectList.Add(TidyTheSeaPage.Build(MiniGameRoot<MG_TidyTheSea>(pages.transform, "TidyTheSea")));
        yield return null;
        // The bonus, last.
        handler.MgObjectList.Add(ConnectTheBubblesPage.Build(MiniGameRoot<MG_ConnectTheBubbles>(pages.transform, "ConnectTheBubbles"), pools, templates));
        // Each root is built active and switched off here, so no mini-game shows until something
        // turns it on.
        foreach (var go in handler.MgObjectList) go.SetActive(false);
        // Built after the page, the mini-games and the book timer, so as a later sibling it covers
        // them all when it slides in.
        handler.TransitionObject = BuildTransition(screen.transform);

        yield return null;
        // The nested steps are passed on one by one, so the scaffold's own pauses reach the caller
        // too.
        foreach (var step in scene.AddFrameSteps()) yield return step;
        // The activity gets its level settings, timer and handler only here. An enumeration that
        // stops earlier leaves the pages in place but the activity without these references.
        activity.LevelProgression = activity.levelSettings;
        activity.activityBookTimer = bookTimer;
        activity.mgHandler = handler;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Takes the activity as well as the parent because the time-up listener has to write to it.
    /// </summary>
    static GenericTimer BuildBookTimer(Transform parent, BrainTrainingActivity_ActivityBook activity)
    {
        var box = UIFactory.Panel("BookTimer", parent, new Color(0.36f, 0.24f, 0.5f, 0.92f), stretch: false, sprite: Sprites.RoundedRect(36));
        box.raycastTarget = false;
        Tressil.Place.At(box.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(240, 84), new Vector2(0.5f, 1f));
        var icon = UIFactory.Panel("Icon", box.transform, Color.white, stretch: false, sprite: Art("BookIcon"));
        icon.raycastTarget = false;
        Tressil.Place.At(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(64, 64));
        var seconds = WidgetSamples.Label("Seconds", box.transform, "", 48, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        seconds.color = Color.white;
        seconds.raycastTarget = false;
        Tressil.Place.At(seconds.gameObject, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(140, 70));
        var timer = box.gameObject.AddComponent<GenericTimer>();
        timer.duration = 120;
        timer.timerText = seconds;
        // Starts paused, so the book's time doesn't run while the scene is being built; something
        // else has to clear this to start it.
        timer.pauseTimer = true;
        // The listener only raises a flag. The activity has to read ActivityBookTimerEnd itself,
        // so running out of time doesn't interrupt anything at this point.
        timer.OnTimesUp.AddListener(() => activity.ActivityBookTimerEnd = true);
        return timer;
    }

    // ---- the parts every mini-game has ----

    /// <summary>The mini-game's page: its root with the round timer and the two feedback panels.</summary>
    static (GameObject root, T game) MiniGameRoot<T>(Transform parent, string name) where T : MinigameBase, new()
    {
        // The caller gets both the root, for adding the game's own panels, and the component, for
        // filling its fields. The feedback panels are created here, before the game's content,
        // which is why the builders below finish with FeedbackOnTop.
        var root = UIFactory.Stretched(name, parent);
        var game = root.AddComponent<T>();
        var timerHolder = UIFactory.Node("TimerObject", root.transform);
        Tressil.Place.At(timerHolder, new Vector2(1f, 0.5f), new Vector2(-20, -60), new Vector2(160, 190), new Vector2(1, 0.5f));
        var timer = GenericTimer.BuildSample(timerHolder.transform);
        timer.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // The timer itself is active while its holder is switched off below, so activating
        // TimerObject alone is enough to bring the timer to life.
        timer.gameObject.SetActive(true);
        // As with the book timer, time-up is only a flag on the game, here one per mini-game.
        timer.OnTimesUp.AddListener(() => game.TimerEnd = true);
        timerHolder.SetActive(false);
        game.TimerObject = timerHolder;
        game.gameTimer = timer;
        game.CorrectPanel = Feedback(root.transform, "CorrectPanel", "Check", new Color(0.3f, 0.75f, 0.45f, 0.35f));
        game.WrongPanel = Feedback(root.transform, "WrongPanel", "Cross", new Color(0.9f, 0.35f, 0.4f, 0.35f));
        return (root, game);
    }

    /// <summary>
    /// Builds a tinted disc with a mark in the middle and returns it switched off. The tween
    /// component carries the pop-in from 0.4 to full size, with an ease that overshoots slightly
    /// before it settles.
    /// </summary>
    static GameObject Feedback(Transform parent, string name, string mark, Color glow)
    {
        var panel = UIFactory.Panel(name, parent, glow, stretch: false, sprite: Sprites.Circle(256));
        panel.raycastTarget = false;
        Tressil.Place.At(panel.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(420, 420));
        var icon = UIFactory.Panel("Mark", panel.transform, Color.white, stretch: false, sprite: Art(mark));
        icon.raycastTarget = false;
        Tressil.Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 300));
        var tween = panel.gameObject.AddComponent<TweenController>();
        tween.tweenType = TweenController.TweenType.Scale;
        tween.from = new Vector3(0.4f, 0.4f, 1);
        tween.to = Vector3.one;
        tween.onShowEaseType = Ease.OutBack;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Returns the text, not the strip behind it. The label starts empty, and hiding only the
    /// returned text would leave the coloured strip on the page.
    /// </summary>
    static Text Title(Transform parent, string name)
    {
        var strip = UIFactory.Panel(name + "Strip", parent, new Color(0.36f, 0.24f, 0.5f, 0.9f), stretch: false, sprite: Sprites.RoundedRect(36));
        strip.raycastTarget = false;
        Tressil.Place.At(strip.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(760, 88), new Vector2(0.5f, 1f));
        var text = WidgetSamples.Label(name, strip.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// A picture with a small mark in its lower right corner, used to show which critter counts and
    /// which doesn't. It starts hidden; the offset is measured from the top centre of the parent.
    /// </summary>
    static GameObject Card(Transform parent, string name, string picture, string mark, Vector2 at)
    {
        var card = UIFactory.Panel(name, parent, new Color(1f, 0.98f, 0.92f, 1f), stretch: false, sprite: Sprites.RoundedRect(30));
        card.raycastTarget = false;
        Tressil.Place.At(card.gameObject, new Vector2(0.5f, 1f), at, new Vector2(150, 130), new Vector2(0.5f, 1f));
        var pic = UIFactory.Panel("Picture", card.transform, Color.white, stretch: false, sprite: Art(picture));
        pic.raycastTarget = false;
        Tressil.Place.At(pic.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-12, 0), new Vector2(120, 120));
        var m = UIFactory.Panel("Mark", card.transform, Color.white, stretch: false, sprite: Art(mark));
        m.raycastTarget = false;
        Tressil.Place.At(m.gameObject, new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(64, 64));
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    // ---- Catch the Mole ----

    static GameObject BuildCatchTheMole(Transform parent)
    {
        var (root, game) = MiniGameRoot<MG_CatchTheMole>(parent, "CatchTheMole");
        game.TargetText = Title(root.transform, "Target");
        // The two cards are 150 wide with centres 160 apart, so a 10-unit gap remains. They span
        // 485 to 795 from the centre, clear of the title strip, which ends at 380, and inside the
        // page's half width of 820.
        game.MolePopUp = Card(root.transform, "MolePopUp", "Mole", "Check", new Vector2(560, -10));
        game.RabbitPopup = Card(root.transform, "RabbitPopup", "Rabbit", "Cross", new Vector2(720, -10));
        var progress = UIFactory.Panel("ProgressLabel", root.transform, new Color(1f, 0.9f, 0.62f, 1f), stretch: false, sprite: Sprites.RoundedRect(30));
        progress.raycastTarget = false;
        Tressil.Place.At(progress.gameObject, new Vector2(0.5f, 1f), new Vector2(-640, -24), new Vector2(240, 96), new Vector2(0.5f, 1f));
        var moleIcon = UIFactory.Panel("Icon", progress.transform, Color.white, stretch: false, sprite: Art("Mole"));
        moleIcon.raycastTarget = false;
        Tressil.Place.At(moleIcon.gameObject, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(84, 84));
        game.ScoreTxt = WidgetSamples.Label("Score", progress.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        game.ScoreTxt.color = new Color(0.36f, 0.24f, 0.14f, 1f);
        game.ScoreTxt.raycastTarget = false;
        Tressil.Place.At(game.ScoreTxt.gameObject, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(140, 80));
        // The label starts hidden, and so does the field further down; the game component gets
        // references to both so that it can show them.
        progress.gameObject.SetActive(false);
        game.ProgressLabel = progress.gameObject;

        var field = UIFactory.Panel("PropsPanel", root.transform, Color.white, stretch: false, sprite: Art("MoleField"));
        field.raycastTarget = false;
        Tressil.Place.At(field.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(1280, 640), new Vector2(0.5f, 0f));
        var manager = root.AddComponent<PitManager>();
        for (int r = 0; r < PitRows; r++)
            for (int c = 0; c < PitColumns; c++)
                manager.Pits.Add(BuildPit(field.transform, new Vector2((c - 1) * 400, 200 - r * 200)));
        // Created after the pits so that it draws over the critters. One net serves the whole
        // field.
        var net = UIFactory.Panel("Net", field.transform, Color.white, stretch: false, sprite: Art("Net"));
        net.raycastTarget = false;
        Tressil.Place.At(net.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(230, 230));
        net.gameObject.SetActive(false);
        manager.net = net.gameObject;
        field.gameObject.SetActive(false);
        game.PropsPanel = field.gameObject;
        game.pitManager = manager;
        // Must follow the field and cards: the feedback panels were created first and would
        // otherwise be drawn beneath them.
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    /// <summary>
    /// Sibling order makes the illusion: the hole is at the back, the critters in the middle and
    /// the hole's front edge last, so it hides the feet of a critter coming up.
    /// </summary>
    static PitBehaviour BuildPit(Transform parent, Vector2 at)
    {
        var go = UIFactory.Node("Pit", parent);
        Tressil.Place.At(go, new Vector2(0.5f, 0.5f), at, new Vector2(300, 200));
        var hit = go.AddComponent<Image>();
        // Fully transparent, yet still the pit's touch area. The pictures on top have
        // raycastTarget off, so a tap on a critter or the hole reaches this image.
        hit.color = new Color(1, 1, 1, 0);
        var hole = UIFactory.Panel("Hole", go.transform, Color.white, stretch: false, sprite: Art("MoleHole"));
        hole.raycastTarget = false;
        Tressil.Place.At(hole.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(280, 140), new Vector2(0.5f, 0f));
        var critters = UIFactory.Node("Critters", go.transform);
        Tressil.Place.At(critters, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(10, 10));
        // The mole must be created before the rabbit, because Pose finds them as child 0 and child
        // 1.
        var mole = Critter(critters.transform, "Mole");
        var rabbit = Critter(critters.transform, "Rabbit");
        var front = UIFactory.Panel("HoleFront", go.transform, Color.white, stretch: false, sprite: Art("HoleFront"));
        front.raycastTarget = false;
        Tressil.Place.At(front.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(280, 140), new Vector2(0.5f, 0f));
        // The animator sits on the Critters node, not on the pit, since Pose looks for the two
        // figures among the direct children of the animated object.
        var anim = critters.AddComponent<Animator>();
        anim.runtimeAnimatorController = PitController();
        // The timer has its own object, so it can be switched on and off without touching the pit.
        // It starts off, and when it runs out it calls the pit's Hide.
        var stay = UIFactory.Node("StayTimer", go.transform);
        var timer = stay.AddComponent<GenericTimer>();
        stay.SetActive(false);
        var pit = go.AddComponent<PitBehaviour>();
        pit.animator = anim;
        pit.timer = timer;
        pit.Mole = mole;
        pit.Rabbit = rabbit;
        pit.Collider = hit;
        timer.OnTimesUp.AddListener(pit.Hide);
        return pit;
    }

    static GameObject Critter(Transform parent, string art)
    {
        var img = UIFactory.Panel(art, parent, Color.white, stretch: false, sprite: Art(art));
        img.raycastTarget = false;
        Tressil.Place.At(img.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(190, 190), new Vector2(0.5f, 0f));
        // Scaled to nothing until the animator first poses it, so no critter flashes up when the
        // field appears.
        img.rectTransform.localScale = Vector3.zero;
        return img.gameObject;
    }

    /// <summary>The pit's critters: up out of the hole, a blink when caught, back down.</summary>
    static AnimatorController PitController()
    {
        // Every state poses both critters, so nothing is left over from the state before. Show
        // ends at height 1, which is where the caught and hide states begin, so the figure doesn't
        // jump between them.
        var c = new AnimatorController("Pit");
        c.AddState("Hide", 0.1f, true, (go, _) => Pose(go, 0, 0, 0, 0, false));
        c.AddState("MoleShow", 0.25f, false, (go, t) => Pose(go, Rise(t), 0, 0, 0, false));
        c.AddState("RabbitShow", 0.25f, false, (go, t) => Pose(go, 0, Rise(t), 0, 0, false));
        c.AddState("MoleCaught", 0.5f, false, (go, t) => Pose(go, 1 - Sink(t), 0, 0, 0, true));
        c.AddState("RabbitCaught", 0.5f, false, (go, t) => Pose(go, 0, 1 - Sink(t), 0, 0, true));
        c.AddState("MoleHide", 0.3f, false, (go, t) => Pose(go, 1 - Math.Clamp(t, 0, 1), 0, 0, 0, false));
        c.AddState("RabbitHide", 0.3f, false, (go, t) => Pose(go, 0, 1 - Math.Clamp(t, 0, 1), 0, 0, false));
        return c;
    }

    /// <summary>
    /// Rises past full height, then settles. At t = 0.4 the result is 0.54, at 0.8 it peaks at
    /// 1.08, and at 1 it is back to 1.
    /// </summary>
    static float Rise(float t)
    {
        float u = Math.Clamp(t, 0, 1);
        return u < 0.8f ? u / 0.8f * 1.08f : 1.08f - 0.08f * (u - 0.8f) / 0.2f;
    }

    // Caught critters hold still under the net a moment, then drop.
    static float Sink(float t) => Math.Clamp((t - 0.5f) / 0.5f, 0, 1);

    /// <summary>
    /// The two unnamed parameters are ignored. The caught flag picks the sprite on every call, so a
    /// critter that was hit gets its normal picture back as soon as another state plays.
    /// </summary>
    static void Pose(GameObject go, float mole, float rabbit, float _, float __, bool caught)
    {
        // With fewer than two children there is no pair to pose, and GetChild would fail.
        if (go.transform.childCount < 2) return;
        Place(go.transform.GetChild(0), mole, caught ? "MoleHit" : "Mole");
        Place(go.transform.GetChild(1), rabbit, caught ? "RabbitHit" : "Rabbit");
    }

    /// <summary>
    /// Turns a height into scale, position and picture. At 0.5 the figure is half as tall and 45
    /// units down; at 1.08 it is stretched but no higher, because the offset stops at 1.
    /// </summary>
    static void Place(Transform figure, float up, string art)
    {
        float s = Math.Max(0, up);
        // Width is either full or zero: only the height is squashed on the way up, and at height 0
        // the figure vanishes altogether.
        figure.localScale = new Vector3(s > 0 ? 1 : 0, s, 1);
        if (figure is RectTransform rt) rt.anchoredPosition = new Vector2(0, -90 * (1 - Math.Min(1, s)));
        if (figure.GetComponent<Image>() is { } image) image.sprite = Art(art);
    }

    // ---- Maze ----

    static GameObject BuildMaze(Transform parent)
    {
        var (root, game) = MiniGameRoot<MG_Maze>(parent, "Maze");
        var container = UIFactory.Node("Container", root.transform);
        var containerRt = Tressil.Place.At(container, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1600, 760));
        var board = UIFactory.Panel("Board", container.transform, new Color(0.42f, 0.72f, 0.36f, 1f), stretch: false, sprite: Sprites.RoundedRect(40));
        board.raycastTarget = false;
        // The board is 660 across and the wall area 608, which leaves a green border of 26 units
        // on each side.
        Tressil.Place.At(board.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(660, 660));
        var walls = UIFactory.Node("Walls", container.transform);
        var wallsRt = Tressil.Place.At(walls, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(608, 608));
        var maze = root.AddComponent<MazeHandler>();
        maze.wallHolder = wallsRt;
        maze.Container = containerRt;
        // The array index must match the number in the picture's name: entry 5 holds "MazeTile5".
        // All 16 pictures have to exist in the art.
        maze.UnvisitedSprites = Enumerable.Range(0, 16).Select(b => (Sprite?)Art("MazeTile" + b)).ToArray();
        // Hands the maze a factory instead of finished tiles; a tile is made under the wall holder
        // each time the maze calls it.
        maze.makeTile = () => BuildMazeTile(wallsRt);
        game.mazeHandler = maze;
        // The props stand beside the board, which reaches 330 from the centre; the widest one, 150
        // across at 560, comes no nearer than 485.
        foreach (var (art, at, size) in new[] { ("Flag", new Vector2(-560, 160), 150f), ("IconStar", new Vector2(-560, -160), 130f), ("IconFlower", new Vector2(560, 200), 120f), ("IconLeaf", new Vector2(560, -200), 120f) })
        {
            var prop = UIFactory.Panel("Prop" + art, root.transform, Color.white, stretch: false, sprite: Art(art));
            prop.raycastTarget = false;
            Tressil.Place.At(prop.gameObject, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            // The props start hidden and are collected in the game's list, through which they can
            // be shown.
            prop.gameObject.SetActive(false);
            game.props.Add(prop.gameObject);
        }
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    /// <summary>
    /// Builds one tile, switched off, with footstep, mailbox and rabbit stacked in that drawing
    /// order. Whoever asks for the tile has to activate it and set its place and size.
    /// </summary>
    static GameObject BuildMazeTile(Transform parent)
    {
        var go = UIFactory.Node("MazeTile", parent);
        Tressil.Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        go.AddComponent<Image>();
        var tile = go.AddComponent<RabbitTile>();
        go.AddComponent<MazeTileInput>();
        var step = UIFactory.Panel("FootStep", go.transform, Color.white, stretch: false, sprite: Art("FootStep"));
        step.raycastTarget = false;
        // The footstep, the mailbox and the rabbit are anchored by share, so resizing the tile
        // resizes them without further work.
        Fit(step.rectTransform, 0.55f);
        var mailbox = UIFactory.Panel("Mailbox", go.transform, Color.white, stretch: false, sprite: Art("Mailbox"));
        mailbox.raycastTarget = false;
        Fit(mailbox.rectTransform, MazeHandler.MailboxShare);
        var rabbit = UIFactory.Panel("Rabbit", go.transform, Color.white, stretch: false, sprite: Art("Rabbit"));
        rabbit.raycastTarget = false;
        Fit(rabbit.rectTransform, 0.95f);
        var anim = rabbit.gameObject.AddComponent<Animator>();
        var hop = new AnimatorController("Bunny");
        // A single stretch that begins and ends at normal height: scale 1 at t = 0, 1.15 at t =
        // 0.5 and 1 again at t = 1. The animator is on the rabbit, so the footstep and mailbox
        // don't move with it.
        hop.AddState("Hop", 0.5f, false, (g, t) => g.transform.localScale = new Vector3(1, 1 + 0.15f * MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI), 1));
        anim.runtimeAnimatorController = hop;
        (tile.FootStep, tile.Mailbox, tile.Rabbit, tile.bunnyAnim) = (step.gameObject, mailbox.gameObject, rabbit.gameObject, anim);
        go.SetActive(false);
        return go;
    }

    // A child picture that keeps its share of the tile whatever the tile's size.
    static void Fit(RectTransform rt, float share)
    {
        // Splits what is left over evenly between the two sides. A share of 0.55 gives a margin of
        // 0.225, so the anchors run from 0.225 to 0.775.
        float m = (1 - share) / 2;
        rt.anchorMin = new Vector2(m, m);
        rt.anchorMax = new Vector2(1 - m, 1 - m);
        // With both offsets at zero the edges lie exactly on the anchors, so the size comes from
        // the parent alone.
        rt.offsetMin = rt.offsetMax = Vector2.zero;
    }

    // ---- transition screen ----

    public static readonly string[] TransitionIcons = { "Star", "Heart", "Moon", "Leaf", "Sun", "Flower", "Fish", "Note", "Apple", "Cloud" };

    /// <summary>
    /// Creates an icon for every entry in TransitionIcons and keeps them all hidden in the
    /// handler's Icons list. Adding a name there needs a picture called "Icon" plus that name.
    /// </summary>
    static TransitionHandler BuildTransition(Transform parent)
    {
        var go = UIFactory.Stretched("Transition", parent);
        var background = go.AddComponent<Image>();
        background.raycastTarget = false;
        background.sprite = Sprites.RoundedRect(60);
        // Sliced, or the rounded corners stretch into an oval over the page.
        background.type = Image.Type.Sliced;
        var holder = UIFactory.Node("IconHolder", go.transform);
        var holderRt = Tressil.Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900, 300));
        var t = go.AddComponent<TransitionHandler>();
        for (int i = 0; i < TransitionIcons.Length; i++)
        {
            var icon = UIFactory.Panel(TransitionIcons[i], holder.transform, Color.white, stretch: false, sprite: Art("Icon" + TransitionIcons[i]));
            icon.raycastTarget = false;
            // All icons start stacked at the centre; Slide spreads out the ones in the handler's
            // InGameIconList.
            Tressil.Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(220, 220));
            icon.gameObject.SetActive(false);
            t.Icons.Add(icon.gameObject);
        }
        t.BackgroundColorList.AddRange(new[] { new Color(0.55f, 0.78f, 0.95f, 1f), new Color(0.98f, 0.72f, 0.76f, 1f), new Color(0.7f, 0.88f, 0.62f, 1f), new Color(0.99f, 0.85f, 0.5f, 1f), new Color(0.78f, 0.68f, 0.94f, 1f) });
        t.Background = background;
        t.IconHolder = holderRt;
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = TransitionController();
        t.transitionAnimator = anim;
        return t;
    }

    static AnimatorController TransitionController()
    {
        // ENTER runs the distance from 1 to 0, bringing the screen down over the page, and EXIT
        // runs it from 0 to 1. IDLE holds it at 0, so at rest the screen is covering, not hidden.
        var c = new AnimatorController("Transition");
        c.AddState("IDLE", 0.1f, true, (go, _) => Slide(go, 0));
        c.AddState("ENTER", 0.45f, false, (go, t) => Slide(go, 1 - Math.Clamp(t, 0, 1)));
        c.AddState("EXIT", 0.6f, false, (go, t) => Slide(go, Math.Clamp(t, 0, 1)));
        return c;
    }

    // 0 covers the screen; 1 has slid up and out of sight. The three icons sit in a row.
    static void Slide(GameObject go, float away)
    {
        // Squaring the distance gives 325 at 0.5 and 1300 at 1, so the screen slows down as it
        // arrives and speeds up as it leaves.
        if (go.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0, 1300 * away * away);
        if (go.GetComponent<TransitionHandler>() is { } t)
            for (int i = 0; i < t.InGameIconList.Count; i++)
                if (t.InGameIconList[i].transform is RectTransform icon) icon.anchoredPosition = new Vector2((i - 1) * 300, 0);
    }
}

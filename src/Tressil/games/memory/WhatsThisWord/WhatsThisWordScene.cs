/*
 * Builds the word game's scene from code, as a sequence of steps the caller runs through.
 * BuildSteps first makes the pools, backdrop and widgets, then adds the activity component, hands
 * it references to those widgets, and ties each answer button to ClickAnswer. The helpers below it
 * each make one part: chalk text, answer cards, the pooled letter tile, the alphabet's pictures,
 * the teacher's animation and the fading banner. The layout constants are used both to size the
 * widgets and to fill the activity's own fields, so the two agree.
 */
using Engine;
using Engine.UI;
using Tressil.WhatsThisWord;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The word game's classroom: the board with the day and date, the row of letter tiles and the intact word behind
/// them, the timer, the teacher beside the board, the answer cards below, and the HUD, banners and results every
/// activity carries.
/// </summary>
public sealed class WhatsThisWordScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_WhatsThisWord);
    /// <summary>
    /// Neighbouring answer cards keep a gap of 30, the spacing of 370 less the width of 340. Ten
    /// tiles of 130 fill 1300 of the letter row's 1320.
    /// </summary>
    public const float TileWidth = 130, TileHeight = 150, LetterRowWidth = 1320, AnswerWidth = 340, AnswerSpacing = 370;
    /// <summary>
    /// The size is the 1000 by 380 board picture times 1.5, so the picture keeps its proportions.
    /// Other items on the board are placed relative to BoardAt and move with it.
    /// </summary>
    static readonly Vector2 BoardAt = new(120, 130), BoardSize = new(1500, 570);
    static readonly Color ChalkColour = new(0.96f, 0.95f, 0.9f, 1f);

    public static string AnswerButtonName(int index) => "Answer" + index;

    public override string Name => SceneName;

    static Sprite Art(string name) => WhatsThisWordArt.instance.Get(name);

    /// <summary>
    /// Nothing is built until the result is enumerated, and the sequence must be run to its end:
    /// the activity gets its references and the buttons their listeners only near the last steps.
    /// The bare yields split the work into stretches between which the caller regains control.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        var canvas = scene.Canvas.transform;
        scene.RemarkPool(PoolType.PoolObject1, 3);
        // Twice the longest word leaves enough tiles for a full word in the question row and
        // another in the hint row behind it.
        scene.Pool(PoolType.PoolObject2, BuildTile(scene.Templates), 2 * BrainTrainingActivity_WhatsThisWord.LongestWord);
        scene.Sounds(WhatsThisWordSounds.Clips);

        scene.Background(Color.white, ArtGradient.Vertical("WhatsThisWordWall", new Color(0.86f, 0.74f, 0.58f, 1f), new Color(0.97f, 0.9f, 0.78f, 1f)));
        var floor = UIFactory.Panel("Floor", canvas, Color.white, stretch: false, sprite: ArtGradient.Vertical("WhatsThisWordFloor", new Color(0.45f, 0.29f, 0.18f, 1f), new Color(0.62f, 0.42f, 0.27f, 1f)));
        floor.raycastTarget = false;
        Place.At(floor.gameObject, new Vector2(0.5f, 0f), Vector2.zero, new Vector2(2400, 250), new Vector2(0.5f, 0f));
        var skirting = UIFactory.Panel("Skirting", canvas, new Color(0.36f, 0.22f, 0.14f, 1f), stretch: false, sprite: Sprites.RoundedRect(4));
        skirting.raycastTarget = false;
        // Centred on y 250, the top edge of the floor, so the strip covers the seam between floor
        // and wall with 7 units on either side.
        Place.At(skirting.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(2400, 14), new Vector2(0.5f, 0.5f));

        var screen = scene.AddScreen();
        yield return null;

        // The board and everything written on it.
        var word = UIFactory.Node("WordArea", screen.transform);
        ((RectTransform)word.transform).Stretch();
        // This group covers the board, the date texts, the letter rows and the timer, so they fade
        // together. The teacher and the answers hang from the screen instead and are not affected
        // by it.
        var wordGroup = word.AddComponent<CanvasGroup>();
        var board = UIFactory.Panel("Board", word.transform, Color.white, stretch: false, sprite: Art("Board"));
        board.raycastTarget = false;
        Place.At(board.gameObject, new Vector2(0.5f, 0.5f), BoardAt, BoardSize);
        // Both texts are placed by their outer edge, 540 from the board's centre: the day starts
        // at x -420 and the date ends at x 660.
        var day = Chalk("DayText", word.transform, new Vector2(BoardAt.x - 540, BoardAt.y + 215), TextAnchor.MiddleLeft);
        var date = Chalk("DateText", word.transform, new Vector2(BoardAt.x + 540, BoardAt.y + 215), TextAnchor.MiddleRight);

        // Makes a row with a CanvasGroup of its own, so each can fade separately. The rows share
        // one position and size, which lets the hint letters lie exactly under the question
        // letters, and none of them catches clicks.
        RectTransform Row(string name, out CanvasGroup group)
        {
            var go = UIFactory.Node(name, word.transform);
            group = go.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            return Place.At(go, new Vector2(0.5f, 0.5f), new Vector2(BoardAt.x, BoardAt.y + 40), new Vector2(LetterRowWidth, TileHeight));
        }
        // Made before the question row so that it lies behind it, and kept invisible at first by
        // the zero alpha below.
        var hintRow = Row("HintLetters", out var hintGroup);
        hintGroup.alpha = 0;
        var letterRow = Row("QuestionLetters", out var letterGroup);
        var assistRow = Row("AssistancePanel", out var assistGroup);

        var track = UIFactory.Panel("TimerTrack", word.transform, new Color(0.1f, 0.22f, 0.17f, 1f), stretch: false, sprite: Sprites.RoundedRect(10));
        track.raycastTarget = false;
        Place.At(track.gameObject, new Vector2(0.5f, 0.5f), new Vector2(BoardAt.x, BoardAt.y - 150), new Vector2(1000, 22));
        var timer = UIFactory.Panel("TimerBar", track.transform, new Color(1f, 0.8f, 0.35f, 1f), stretch: false, sprite: Sprites.RoundedRect(10));
        timer.raycastTarget = false;
        // Anchor and pivot both sit at the left end of the track, so a change in the bar's width
        // or horizontal scale leaves that end in place.
        Place.At(timer.gameObject, new Vector2(0f, 0.5f), Vector2.zero, new Vector2(1000, 22), new Vector2(0f, 0.5f));

        var remarkAt = UIFactory.Node("IncrementTextPos", screen.transform);
        // At y 280, this small marker lies just above the letter row, whose top edge is at 245.
        Place.At(remarkAt, new Vector2(0.5f, 0.5f), new Vector2(BoardAt.x, BoardAt.y + 150), new Vector2(10, 10));

        // The teacher at the board's left.
        var teacherGo = UIFactory.Node("Teacher", screen.transform);
        // The pivot is at the feet, so the position says where the teacher stands. The 300 by 450
        // box has the 2 to 3 proportions of the picture, and its right edge, at x -630, meets the
        // board's left edge.
        Place.At(teacherGo, new Vector2(0.5f, 0.5f), new Vector2(-780, -340), new Vector2(300, 450), new Vector2(0.5f, 0f));
        // The figure is a child of its own because the animation overwrites its position and
        // rotation; the holder keeps the placement on the screen.
        var figure = UIFactory.Panel("Figure", teacherGo.transform, Color.white, sprite: Art("Teacher0"));
        figure.raycastTarget = false;
        var teacher = teacherGo.AddComponent<WhatsThisWordStudentController>();
        teacher.image = figure;
        teacher.teacherSprites = Enumerable.Range(0, WhatsThisWordArt.TeacherVariants).Select(v => (Sprite?)Art("Teacher" + v)).ToArray();
        teacher.animator = TeacherAnimator(teacherGo, (RectTransform)figure.transform);

        // The answer cards.
        var answers = UIFactory.Node("Answers", screen.transform);
        Place.At(answers, new Vector2(0.5f, 0f), new Vector2(120, 70), new Vector2(1900, 140), new Vector2(0.5f, 0f));
        var answerGroup = answers.AddComponent<CanvasGroup>();
        var labels = new Text?[BrainTrainingActivity_WhatsThisWord.MaxAnswerButtons];
        var buttons = new Button[labels.Length];
        // Button and label share an index, which is also the number passed to ClickAnswer, so
        // these arrays must stay in the same order.
        for (int i = 0; i < labels.Length; i++) (buttons[i], labels[i]) = AnswerButton(answers.transform, i);

        var roundBanner = ActivityHud.RoundBanner(screen.transform);
        BuildFadingBanner(screen.transform);

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_WhatsThisWord>(BrainTrainingActivity_WhatsThisWord.levelTable(),
            BrainTrainingActivity_WhatsThisWord.weightageTable(), freezeTimeInPause: true);
        activity.wordList = BrainTrainingActivity_WhatsThisWord.englishWords();
        activity.spanishWordlist = BrainTrainingActivity_WhatsThisWord.spanishWords();
        activity.roundBanner = roundBanner;
        activity.teacherController = teacher;
        activity.dayText = day;
        activity.dateText = date;
        activity.answerText = labels;
        // The plain card comes first and the chosen one second; the buttons start out with the
        // plain one.
        activity.buttnStateSprite = new Sprite?[] { Art("AnswerCard"), Art("AnswerCardChosen") };
        activity.answerSpacing = AnswerSpacing;
        activity.timerImage = timer;
        activity.incrementTextPos = (RectTransform)remarkAt.transform;
        activity.answerCanvasGroup = answerGroup;
        activity.wordGenerationGroup = wordGroup;
        activity.questionLettersCanvas = letterGroup;
        activity.hintLettersCanvas = hintGroup;
        activity.assistanceCanvas = assistGroup;
        activity.letterParent = letterRow;
        activity.hintLettersParent = hintRow;
        activity.assistancePanel = assistRow;
        activity.tileWidth = TileWidth;
        activity.tileHeight = TileHeight;
        activity.letterRowWidth = LetterRowWidth;
        activity.alphabet = Alphabet();
        activity.Enye = Art("Tilde");
        activity.DefaultSpecialCharacter = Art("AccentMark");
        for (int i = 0; i < buttons.Length; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy each listener
            // would pass the final value of i, one past the last button.
            int index = i;
            buttons[i].onClick.AddListener(() => activity.ClickAnswer(index));
        }
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>The pictures of the 31 letters: A to Z, then Ñ Á É Í Ó on the pictures of N, A, E, I and O.</summary>
    public static BrainTrainingActivity_WhatsThisWord.Letters[] Alphabet()
    {
        var art = WhatsThisWordArt.instance;
        // Lists the intact picture first and the broken ones after it, leaving out names the art
        // does not have: A gets three pictures, H only one.
        BrainTrainingActivity_WhatsThisWord.Letters Of(char c) => new()
        {
            letter = new[] { "Letter_" + c }.Concat(Enumerable.Range(1, WhatsThisWordArt.BrokenVariants).Select(b => "Letter_" + c + "_Broken" + b))
                .Where(art.Has).Select(n => (Sprite?)art.Get(n)).ToArray(),
        };
        var letters = Enumerable.Range(0, 26).Select(i => Of((char)('A' + i))).ToList();
        // The accented letters follow Z in a fixed order, so Ñ is entry 26, Á 27, É 28, Í 29 and Ó
        // 30.
        letters.AddRange("NAEIO".Select(Of));
        // The base letters I and O are never broken; only their accented forms use the broken pictures.
        letters[8] = new BrainTrainingActivity_WhatsThisWord.Letters { letter = letters[8].letter.Take(1).ToArray() };
        letters[14] = new BrainTrainingActivity_WhatsThisWord.Letters { letter = letters[14].letter.Take(1).ToArray() };
        return letters.ToArray();
    }

    static Text Chalk(string name, Transform parent, Vector2 at, TextAnchor anchor)
    {
        var label = WidgetSamples.Label(name, parent, "", 36, Role.TextPrimary, anchor, FontStyle.Bold);
        label.color = ChalkColour;
        label.raycastTarget = false;
        // The pivot goes to the side the text is aligned to, making the given point the outer edge
        // of the text. Any anchor other than MiddleLeft is treated as right-aligned.
        Place.At(label.gameObject, new Vector2(0.5f, 0.5f), at, new Vector2(420, 56), new Vector2(anchor == TextAnchor.MiddleLeft ? 0f : 1f, 0.5f));
        return label;
    }

    static (Button, Text) AnswerButton(Transform row, int index)
    {
        var go = UIFactory.Node(AnswerButtonName(index), row);
        // Card 2 sits at the middle of the row: index 0 gives x -740 and index 4 gives 740, so
        // five cards fit the 1900 wide row.
        Place.At(go, new Vector2(0.5f, 0.5f), new Vector2((index - 2) * AnswerSpacing, 0), new Vector2(AnswerWidth, 132));
        var face = go.AddComponent<Image>();
        face.sprite = Art("AnswerCard");
        var label = WidgetSamples.Label("Label", go.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.color = Color.black;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = 44;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Raised by 4 because the card picture has its shadow at the bottom, which puts the centre
        // of the card's face slightly above the centre of the picture.
        Place.At(label.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(AnswerWidth - 40, 100));
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        // Cards start inactive, so an answer shows only once its button has been activated.
        go.SetActive(false);
        return (button, label);
    }

    static GameObject BuildTile(Transform templates)
    {
        var go = UIFactory.Node("LetterTile", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(TileWidth, TileHeight));
        var img = go.AddComponent<Image>();
        img.sprite = Art("Letter_A");
        img.raycastTarget = false;
        var overlay = UIFactory.Panel("Overlay", go.transform, Color.white, stretch: false, sprite: Art("Tilde"));
        overlay.raycastTarget = false;
        var rt = (RectTransform)overlay.transform;
        // The mark spans the tile's width and the band from 67 to 102 percent of its height, about
        // 52 units on a 150 high tile, ending 3 above the top. With zero offsets it follows the
        // tile when that is resized.
        rt.anchorMin = new Vector2(0f, 0.67f);
        rt.anchorMax = new Vector2(1f, 1.02f);
        rt.offsetMin = Vector2.zero;
        rt.offsetMax = Vector2.zero;
        // Off by default, since plain letters carry no mark.
        overlay.gameObject.SetActive(false);
        return go;
    }

    /// <summary>The teacher's moves: a slow sway at rest, a hop at a right answer and a head shake at a wrong one.</summary>
    static Animator TeacherAnimator(GameObject holder, RectTransform figure)
    {
        var controller = new AnimatorController("Teacher");
        // One full sine wave per pass begins and ends at zero, so the loop has no jump. Each state
        // sets both position and rotation, which clears whatever the state before it left behind.
        var idle = controller.AddState("Idle", 2.4f, true, (_, t) =>
        {
            figure.anchoredPosition = new Vector2(0, 4 * MathF.Sin(t * MathF.PI * 2));
            figure.localRotation = Quaternion.Euler(0, 0, 1.2f * MathF.Sin(t * MathF.PI * 2));
        });
        var correct = controller.AddState("CorrectAnim", 0.6f, false, (_, t) =>
        {
            // Half a sine wave: up 46 units at t 0.5 and back on the ground at 1. The clamp stops
            // the figure from sinking below the ground if t runs past 1.
            figure.anchoredPosition = new Vector2(0, 46 * MathF.Sin(MathF.Min(t, 1) * MathF.PI));
            figure.localRotation = Quaternion.identity;
        });
        var wrong = controller.AddState("WrongAnim", 0.6f, false, (_, t) =>
        {
            float k = MathF.Min(t, 1);
            // Three full swings that shrink to nothing at the end: at k 0.25 the sine is -1, so
            // the figure is 10.5 units to the left and turned by -3 degrees.
            figure.anchoredPosition = new Vector2(14 * MathF.Sin(k * MathF.PI * 6) * (1 - k), 0);
            figure.localRotation = Quaternion.Euler(0, 0, 4 * MathF.Sin(k * MathF.PI * 6) * (1 - k));
        });
        controller.defaultState = idle;
        // Both reactions play once to their end and then return to the sway on their own.
        correct.AddTransition(idle).WithExitTime(1f);
        wrong.AddTransition(idle).WithExitTime(1f);
        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>The fading banner the scene offers for its own messages; hidden until something fades it in.</summary>
    static void BuildFadingBanner(Transform parent)
    {
        var go = UIFactory.Node("FadingBanner", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1200, 260));
        // Added before the banner component, whose Awake looks for a CanvasGroup on the same
        // object.
        var group = go.AddComponent<CanvasGroup>();
        var back = UIFactory.Panel("Back", go.transform, new Color(0.18f, 0.32f, 0.26f, 0.92f), sprite: Sprites.RoundedRect(48));
        // The panel catches clicks, but only while the group's blocksRaycasts is on; the banner
        // component turns that on for a showing and off once it has faded out.
        back.raycastTarget = true;
        var text = WidgetSamples.Label("CountdownText", go.transform, "", 150, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.raycastTarget = false;
        var fading = go.AddComponent<WhatsThisWordRoundBanner>();
        fading.myCanvasGroup = group;
        fading.countdownText = text;
        group.alpha = 0;
        group.blocksRaycasts = false;
    }
}

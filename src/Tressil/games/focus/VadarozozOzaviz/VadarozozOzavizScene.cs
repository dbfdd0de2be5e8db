/*
 * Builds the scene for a game that shows two small tasks side by side. BuildSteps is the single
 * path through the code: it makes one template panel per task kind, pools those together with the
 * items they use, lays out the two slots and the time-left pill, and then hands the references to
 * the activity component. It is an iterator, so construction advances only as the caller asks for
 * the next step, with pauses in between. The Build methods create templates and rely on a few
 * shared helpers for plates, buttons, prompts and labels. Order matters: templates come before
 * pools, and slots before the activity that receives them.
 */
using Engine;
using Engine.UI;
using Tressil.VadarozozOzaviz;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The two-task game: two cards side by side, each with its timer bar, its task panel and its tick or cross;
/// the session's time left between them; the ten task panels and their items in pools; and the HUD, banners and
/// results every activity carries.
/// </summary>
public sealed class VadarozozOzavizScene : ActivitySceneDefinition
{
    /// <summary>
    /// Taken from the enum member with nameof, so renaming that member changes this string at
    /// compile time as well.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_VadarozozOzaviz);
    /// <summary>
    /// The slots are centred at -455 and +455 and are 860 wide, so their inner edges lie at -25 and
    /// +25 and leave a gap of 50 units between the cards.
    /// </summary>
    public const float SlotWidth = 860, SlotHeight = 740, SlotX = 455, SlotY = -60;
    public const string FirstSlotName = "FirstTaskSlot", SecondSlotName = "SecondTaskSlot";

    /// <summary>The task kinds in their pools' order.</summary>
    public static readonly PoolType[] TaskPools =
    {
        PoolType.PoolObject1, PoolType.PoolObject2, PoolType.PoolObject3, PoolType.PoolObject4, PoolType.PoolObject5,
        PoolType.PoolObject6, PoolType.PoolObject7, PoolType.PoolObject8, PoolType.PoolObject9, PoolType.PoolObject10,
    };

    /// <summary>
    /// KeyColor fills the maths answers and the sort keys. PlateColor is only a starting colour,
    /// used on plates that also get an InkPlate.
    /// </summary>
    public static readonly Color CardColor = ArtColor.Hex("#3A3170"), PlateColor = ArtColor.Hex("#8A8FA6"), KeyColor = ArtColor.Hex("#7B5CD6");
    public static readonly Color BarColor = ArtColor.Hex("#4FC3A1"), Accent = ArtColor.Hex("#B49CFF");

    public override string Name => SceneName;

    /// <summary>
    /// Reads the art instance at the moment of the call, so that instance has to exist before any
    /// step that draws a sprite runs.
    /// </summary>
    static Sprite Art(string name) => VadarozozOzavizArt.instance.Get(name);

    /// <summary>
    /// Nothing is built until the result is enumerated, and the locals live on across the yields.
    /// It has to be run to its end: the activity gets its references only near the last steps, so
    /// stopping early leaves it unwired.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        // Comes before the templates because their prompts refer to texts by key. Without a
        // TextManager the call is skipped.
        TextManager.instance?.SetGameTextList(TextListObject.FromData("VadarozozOzavizText", ("VadarozozOzaviz", TextManager.MessageText.Game)));
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        var templates = scene.Templates;
        scene.Sounds(VadarozozOzavizSounds.Clips);

        scene.Background(Color.white, Art("Backdrop"));
        var screen = scene.AddScreen();
        yield return null;

        // Position is meaning here: element i is pooled under TaskPools[i], so Math_Task goes to
        // PoolObject1 and Shell_Task to PoolObject10. Both arrays also go to the activity as a
        // pair, so a new kind must take the same index in each.
        var taskTemplates = new GameObject[]
        {
            BuildMath(templates), BuildStroop(templates), BuildSemantic(templates), BuildVisual(templates),
            BuildLetterSort(templates), BuildNumberSort(templates), BuildShapeSort(templates),
            BuildBubble(templates), BuildMaze(templates), BuildShell(templates),
        };
        // A kind can be out four times: in both slots and fading out of both. A stored task keeps its items until it
        // is placed again, so the item pools hold what every copy of its kinds may keep.
        for (int i = 0; i < taskTemplates.Length; i++) scene.Pool(TaskPools[i], taskTemplates[i], 4);
        scene.Pool(PoolType.PoolObject11, BuildKey(templates), 48);
        scene.Pool(PoolType.PoolObject12, BuildBubbleItem(templates), 32);
        scene.Pool(PoolType.PoolObject13, BuildWord(templates), 20);
        // 36 is four copies of the panel times the nine items Visual_Task may place at most;
        // raising MAX_SHAPES means raising this too.
        scene.Pool(PoolType.PoolObject14, BuildShapeItem(templates, "VisualItem", 0.55f, glow: true), 36);
        // The same builder as the visual item, but with no glow and a larger inner picture. The
        // tint is set on the template before it is pooled, so that the pool is given an item
        // already in the accent colour. Mask can be dereferenced with ! because BuildShapeItem
        // assigns it.
        var sortShape = BuildShapeItem(templates, "SortShape", 0.72f, glow: false);
        sortShape.GetComponent<ShapedButton>()!.Mask!.color = Accent;
        scene.Pool(PoolType.PoolObject15, sortShape, 24);
        // Shared among four copies of the maze panel, 256 leaves 64 tiles for each.
        scene.Pool(PoolType.PoolObject16, BuildMazeTile(templates), 256);
        scene.RemarkPool(PoolType.PoolObject17, 8);

        var first = BuildSlot(screen.transform, FirstSlotName, -SlotX);
        var second = BuildSlot(screen.transform, SecondSlotName, SlotX);

        // The session's time left, between the HUD and the cards.
        var pill = UIFactory.Node("TimeLeftPanel", screen.transform);
        Place.At(pill, new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(360, 74));
        // Radius 37 is half the pill's height of 74, which makes its ends fully round. Change the
        // height and the radius has to follow.
        Bevel("Back", pill.transform, ArtColor.Hex("#2A2452"), 37, stretch: true);
        var clock = UIFactory.Panel("Clock", pill.transform, Color.white, stretch: false, sprite: Art("Clock"));
        clock.raycastTarget = false;
        Place.At(clock.gameObject, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(52, 52));
        var timeLabel = ShellUI.Localized(WidgetSamples.Label("TimeLeftLabel", pill.transform, "", 28, Role.TextSecondary, TextAnchor.MiddleLeft), "VO_TimeLeft");
        Place.At(timeLabel.gameObject, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(170, 60), new Vector2(0, 0.5f));
        var timeLeft = WidgetSamples.Label("TimeLeftText", pill.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold);
        Place.At(timeLeft.gameObject, new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(110, 64), new Vector2(1, 0.5f));

        yield return null;
        // Passes each nested step on to the caller, so that pauses inside the frame's own
        // construction are kept.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        // Added once the slots, templates and timer text exist, because the assignments that
        // follow copy references to them.
        var activity = scene.AddActivity<BrainTrainingActivity_VadarozozOzaviz>(BrainTrainingActivity_VadarozozOzaviz.levelTable());
        activity.tasks = taskTemplates;
        activity.tasksPoolType = TaskPools;
        (activity.firstTaskContainer, activity.firstTaskCanvasGroup, activity.firstTaskTimer, activity.firstTaskIndicator) = first;
        (activity.secondTaskContainer, activity.secondTaskCanvasGroup, activity.secondTaskTimer, activity.secondTaskIndicator) = second;
        // The indicators are built with the tick already in place; the activity gets both pictures
        // so that it can show either one.
        activity.checkSprite = Art("Tick");
        activity.crossSprite = Art("Cross");
        activity.timeLeftUI = timeLeft;
        yield return null;
        // Runs last, when every field of the activity set in this method has its value.
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    // ---- slots ----

    static (RectTransform container, CanvasGroup group, GameObject timer, Image indicator) BuildSlot(Transform parent, string name, float x)
    {
        // Children are added from back to front, since later siblings draw over earlier ones:
        // shadow, card, timer, task container, indicator. The tick or cross therefore covers the
        // task, and the task covers the card.
        var slot = UIFactory.Node(name, parent);
        Place.At(slot, new Vector2(0.5f, 0.5f), new Vector2(x, SlotY), new Vector2(SlotWidth, SlotHeight));
        // Sits on the slot's root, so one alpha value fades the card, timer, task and indicator
        // together.
        var group = slot.AddComponent<CanvasGroup>();
        // Giving both corners of the stretched panel the same offset moves it without resizing it:
        // 10 units right and 14 down.
        var shadow = UIFactory.Panel("Shadow", slot.transform, new Color(0.03f, 0.02f, 0.1f, 0.35f), sprite: Sprites.RoundedRect(44));
        shadow.raycastTarget = false;
        ((RectTransform)shadow.transform).offsetMin = new Vector2(10, -14);
        ((RectTransform)shadow.transform).offsetMax = new Vector2(10, -14);
        // Bevel returns its plate with raycasts off. Turning them on here lets the card itself
        // take taps that miss the controls above it.
        Bevel("Card", slot.transform, CardColor, 40, stretch: true).raycastTarget = true;
        var track = UIFactory.Panel("TimerTrack", slot.transform, new Color(0.1f, 0.08f, 0.22f, 0.8f), stretch: false, sprite: Sprites.RoundedRect(10));
        track.raycastTarget = false;
        Place.At(track.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(SlotWidth - 80, 20));
        var bar = UIFactory.Panel("TimerBar", track.transform, BarColor, stretch: false, sprite: Sprites.RoundedRect(10));
        bar.raycastTarget = false;
        // The bar starts at the track's full size, 780 by 20, and is tied to its left end, so that
        // shortening it leaves the left end in place.
        Place.At(bar.gameObject, new Vector2(0f, 0.5f), Vector2.zero, new Vector2(SlotWidth - 80, 20), new Vector2(0, 0.5f));
        var container = UIFactory.Stretched("TaskContainer", slot.transform);
        var indicator = UIFactory.Panel("Indicator", slot.transform, Color.white, stretch: false, sprite: Art("Tick"));
        indicator.raycastTarget = false;
        Place.At(indicator.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(300, 300));
        // Starts hidden; it has to be activated before a tick or cross is seen.
        indicator.gameObject.SetActive(false);
        // BuildSteps spreads this tuple by position into the activity's container, canvas group,
        // timer and indicator fields, so the order here must match those assignments.
        return ((RectTransform)container.transform, group, bar.gameObject, indicator);
    }

    /// <summary>The face of a <see cref="Bevel"/> plate inside its edges: offsets from its bottom left and top right.</summary>
    static readonly (Vector2 min, Vector2 max) FaceInset = (new Vector2(2, 6), new Vector2(-2, -3));

    /// <summary>A rounded plate with a lighter top edge and a darker bottom one.</summary>
    static Image Bevel(string name, Transform parent, Color body, int radius, bool stretch = false)
    {
        // The returned plate is the darkest layer and the other two lie on it. The light layer
        // starts 5 units above the bottom, leaving a dark strip there; the face stops 3 units
        // below the top, leaving a light strip there. Only this layer obeys the stretch argument:
        // with false, the caller must place it, and the inner layers follow its size.
        var edge = UIFactory.Panel(name, parent, ArtColor.Shade(body, 0.3f), stretch, Sprites.RoundedRect(radius));
        // All three layers ignore raycasts, so a plate laid over a button's hit area never
        // swallows the tap.
        edge.raycastTarget = false;
        // The names Light and Face are looked up as strings by Inked, so they must change in both
        // places together.
        var light = UIFactory.Panel("Light", edge.transform, ArtColor.Tint(body, 0.3f), sprite: Sprites.RoundedRect(radius));
        light.raycastTarget = false;
        ((RectTransform)light.transform).offsetMin = new Vector2(0, 5);
        var face = UIFactory.Panel("Face", edge.transform, body, sprite: Sprites.RoundedRect(radius));
        face.raycastTarget = false;
        ((RectTransform)face.transform).offsetMin = FaceInset.min;
        ((RectTransform)face.transform).offsetMax = FaceInset.max;
        return edge;
    }

    /// <summary>A plate that takes its colour from the ink of the word on it.</summary>
    static InkPlate Inked(Image bevel)
    {
        // Expects an image made by Bevel. If a child of the expected name is missing, that part of
        // the plate is left null and no exception is thrown.
        var plate = bevel.gameObject.AddComponent<InkPlate>();
        plate.Edge = bevel;
        plate.Lit = bevel.transform.Find("Light")?.GetComponent<Image>();
        plate.Face = bevel.transform.Find("Face")?.GetComponent<Image>();
        return plate;
    }

    /// <summary>
    /// For callers that have no need to recolour the plate: it forwards to the full version and
    /// drops the image.
    /// </summary>
    static Button PlateButton(string name, Transform parent, Color body, Vector2 at, Vector2 size, int fontSize, out Text label) =>
        PlateButton(name, parent, body, at, size, fontSize, out label, out _);

    static Button PlateButton(string name, Transform parent, Color body, Vector2 at, Vector2 size, int fontSize, out Text label, out Image plate)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), at, size);
        // A fully transparent image over the whole button catches the taps, since neither the
        // plate nor the label does. Without it the button would have nothing to hit.
        var hit = go.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);
        plate = Bevel("Plate", go.transform, body, 26, stretch: true);
        label = WidgetSamples.Label("Text", go.transform, "", fontSize, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.raycastTarget = false;
        var button = go.AddComponent<Button>();
        // Any tint the button applies for its states lands on the invisible image, so the plate
        // keeps the colours it was given.
        button.targetGraphic = hit;
        return button;
    }

    static GameObject Panel(Transform templates, string name)
    {
        // The root is stretched and has no size of its own, so it fills whatever parent it is put
        // under. Most children are placed from its centre, with offsets chosen for the slot's 860
        // by 740.
        var go = UIFactory.Stretched(name, templates);
        return go;
    }

    /// <summary>
    /// With a key the text is bound to a localized string. Without one it stays blank, and the
    /// caller keeps the returned Text so that the task can word its own prompt, as the Stroop and
    /// sorting panels do.
    /// </summary>
    static Text Prompt(Transform panel, string key = "")
    {
        var t = WidgetSamples.Label("Prompt", panel, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        if (key.Length > 0) ShellUI.Localized(t, key);
        t.raycastTarget = false;
        Place.At(t.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 296), new Vector2(SlotWidth - 60, 64));
        return t;
    }

    static Text Label(string name, Transform parent, Vector2 at, Vector2 size, int fontSize)
    {
        var t = WidgetSamples.Label(name, parent, "", fontSize, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Labels lie on top of plates and may cover controls, so they let taps through.
        t.raycastTarget = false;
        Place.At(t.gameObject, new Vector2(0.5f, 0.5f), at, size);
        return t;
    }

    // ---- the task panels ----

    static GameObject BuildMath(Transform templates)
    {
        var go = Panel(templates, "Math_Task");
        var task = go.AddComponent<Math_Task>();
        Prompt(go.transform, "VO_MathPrompt");
        // Created before the question text, so that the text draws over it.
        var plate = Bevel("QuestionPlate", go.transform, ArtColor.Hex("#2A2452"), 36);
        Place.At(plate.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(700, 200));
        task.QuestionText = Label("QuestionText", go.transform, new Vector2(0, 90), new Vector2(680, 180), 72);
        // The out argument writes the label straight into the task's field, so no separate
        // assignment follows. Buttons 230 wide at steps of 260 leave gaps of 30.
        PlateButton("MathLeft", go.transform, KeyColor, new Vector2(-260, -180), new Vector2(230, 140), 60, out task.LeftText!);
        PlateButton("MathMiddle", go.transform, KeyColor, new Vector2(0, -180), new Vector2(230, 140), 60, out task.MiddleText!);
        PlateButton("MathRight", go.transform, KeyColor, new Vector2(260, -180), new Vector2(230, 140), 60, out task.RightText!);
        return go;
    }

    static GameObject BuildStroop(Transform templates)
    {
        var go = Panel(templates, "Stroop_Task");
        var task = go.AddComponent<Stroop_Task>();
        // Built without a key: the wording is left to the task, which holds the label as its
        // question.
        task.QuestionText = Prompt(go.transform);
        var plate = Bevel("WordPlate", go.transform, PlateColor, 36);
        Place.At(plate.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(600, 200));
        // Wrapped so that the plate can change colour with the word shown on it; the three answer
        // plates get the same treatment below.
        task.MatchPlate = Inked(plate);
        task.MatchText = Label("MatchText", go.transform, new Vector2(0, 90), new Vector2(580, 180), 84);
        PlateButton("StroopLeft", go.transform, PlateColor, new Vector2(-265, -180), new Vector2(250, 130), 40, out task.LeftText!, out var left);
        PlateButton("StroopMiddle", go.transform, PlateColor, new Vector2(0, -180), new Vector2(250, 130), 40, out task.MiddleText!, out var middle);
        PlateButton("StroopRight", go.transform, PlateColor, new Vector2(265, -180), new Vector2(250, 130), 40, out task.RightText!, out var right);
        // Left, middle, right, the same order as the three text fields, so an index means the same
        // button in both.
        task.ButtonPlates = new[] { Inked(left), Inked(middle), Inked(right) };
        return go;
    }

    static GameObject BuildSemantic(Transform templates)
    {
        var go = Panel(templates, "Semantic_Task");
        // No words are built here: the word button is a template of its own with its own pool.
        go.AddComponent<Semantic_Task>();
        Prompt(go.transform, "VO_SemanticPrompt");
        return go;
    }

    static GameObject BuildWord(Transform templates)
    {
        // Placed at zero because it is only a template; whoever spawns a word has to position it.
        var button = PlateButton("WordButton", templates, PlateColor, Vector2.zero, new Vector2(460, 96), 40, out _, out var plate);
        Inked(plate);
        return button.gameObject;
    }

    static GameObject BuildVisual(Transform templates)
    {
        var go = Panel(templates, "Visual_Task");
        var task = go.AddComponent<Visual_Task>();
        Prompt(go.transform, "VO_VisualPrompt");
        // The order of these names decides what an index means: Visual_Task draws numbers and
        // looks its shape and fill up in these two arrays.
        task.Shapes = VadarozozOzavizArt.ShapeNames.Select(n => (Sprite?)Art("Shape" + n)).ToArray();
        task.Fills = VadarozozOzavizArt.FillNames.Select(n => (Sprite?)Art("Fill" + n)).ToArray();
        // Item size is worked out from this width, so it must stay equal to the width of the slot.
        task.panelWidth = SlotWidth;
        return go;
    }

    static GameObject BuildShapeItem(Transform templates, string name, float fillShare, bool glow)
    {
        var go = UIFactory.Node(name, templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(160, 160));
        var shaped = go.AddComponent<ShapedButton>();
        if (glow)
        {
            // A soft light behind the item, so that dark inks still stand out from the card.
            var halo = UIFactory.Panel("Glow", go.transform, new Color(1, 1, 1, 0.58f), sprite: Art("Glow"));
            // The glow reaches 12 units past the item on each side; with raycasts off, a tap there
            // is not caught by it.
            halo.raycastTarget = false;
            ((RectTransform)halo.transform).offsetMin = new Vector2(-12, -12);
            ((RectTransform)halo.transform).offsetMax = new Vector2(12, 12);
        }
        // This image is both the visible shape and the tap target. The button sits here and not on
        // the root, which is why code that wires an item fetches the Button from
        // ShapedButton.Mask.
        var mask = UIFactory.Panel("Mask", go.transform, Color.white, sprite: Art("ShapeCircle"));
        mask.raycastTarget = true;
        var button = mask.gameObject.AddComponent<Button>();
        button.targetGraphic = mask;
        var fill = UIFactory.Panel("Image", mask.transform, Color.white, stretch: false, sprite: Art("FillSolid"));
        fill.raycastTarget = false;
        var rt = (RectTransform)fill.transform;
        // Anchors given as shares keep the inner picture in proportion when the item is resized. A
        // fillShare of 0.55 gives anchors from 0.225 to 0.775; the zero sizeDelta then adds
        // nothing to that span.
        rt.anchorMin = new Vector2(0.5f - fillShare / 2, 0.5f - fillShare / 2);
        rt.anchorMax = new Vector2(0.5f + fillShare / 2, 0.5f + fillShare / 2);
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        shaped.Mask = mask;
        shaped.Image = fill;
        return go;
    }

    static (Transform top, Transform bottom) Rows(Transform panel)
    {
        // Two strips 180 high, centred at 90 and -140: the top one covers 0 to 180, the bottom one
        // -230 to -50, which leaves 50 units between them and keeps both below the prompt.
        var top = UIFactory.Node("Top", panel);
        Place.At(top, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(SlotWidth - 60, 180));
        var bottom = UIFactory.Node("Bottom", panel);
        Place.At(bottom, new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(SlotWidth - 60, 180));
        return (top.transform, bottom.transform);
    }

    static GameObject BuildLetterSort(Transform templates)
    {
        var go = Panel(templates, "LetterSort_Task");
        var task = go.AddComponent<LetterSort_Task>();
        // Left blank because no key is passed; the task holds the label and supplies the text. The
        // other two sorting panels do the same.
        task.Prompt = Prompt(go.transform);
        (task.Top, task.Bottom) = Rows(go.transform);
        return go;
    }

    static GameObject BuildNumberSort(Transform templates)
    {
        var go = Panel(templates, "NumberSort_Task");
        var task = go.AddComponent<NumberSort_Task>();
        task.Prompt = Prompt(go.transform);
        (task.Top, task.Bottom) = Rows(go.transform);
        return go;
    }

    static GameObject BuildShapeSort(Transform templates)
    {
        var go = Panel(templates, "ShapeSort_Task");
        var task = go.AddComponent<ShapeSort_Task>();
        task.Prompt = Prompt(go.transform);
        (task.Top, task.Bottom) = Rows(go.transform);
        // The second argument of Range is a count, so this gives 3 to 10 and not 3 to 8. Index 0
        // holds Polygon3 and index i holds Polygon(i + 3).
        task.Sprites = Enumerable.Range(3, 8).Select(n => (Sprite?)Art("Polygon" + n)).ToArray();
        return go;
    }

    static GameObject BuildKey(Transform templates)
    {
        // The label is dropped here, so code that fills a key has to find it through the child
        // named Text.
        var button = PlateButton("SortKey", templates, KeyColor, Vector2.zero, new Vector2(160, 160), 80, out _);
        return button.gameObject;
    }

    static GameObject BuildBubble(Transform templates)
    {
        var go = Panel(templates, "Bubble_Task");
        var task = go.AddComponent<Bubble_Task>();
        Prompt(go.transform, "VO_BubblePrompt");
        // A bubble comes up from under the card's bottom edge and floats off over its top: the card's face (inside
        // its bevel) clips it. The area the bubbles rise in still spans the whole panel.
        var clip = (RectTransform)UIFactory.Stretched("BubbleClip", go.transform).transform;
        clip.offsetMin = FaceInset.min;
        clip.offsetMax = FaceInset.max;
        // Clips to a plain rectangle, so the rounded corners of the face are not followed.
        clip.gameObject.AddComponent<RectMask2D>();
        task.Area = (RectTransform)UIFactory.Stretched("BubbleArea", clip).transform;
        // Undoes the clip's inset: the clip moves its lower left corner by (2, 6) and this moves
        // it back by (-2, -6), with the upper right treated likewise. Positions inside the area
        // thus match the whole panel, although its contents are clipped to the face.
        task.Area.offsetMin = -FaceInset.min;
        task.Area.offsetMax = -FaceInset.max;
        return go;
    }

    static GameObject BuildBubbleItem(Transform templates)
    {
        var go = UIFactory.Node("Bubble", templates);
        // Anchored to the bottom centre of its parent, so a bubble's y is its height above the
        // lower edge.
        Place.At(go, new Vector2(0.5f, 0f), Vector2.zero, new Vector2(120, 120));
        var hit = go.AddComponent<Image>();
        // Taps land on this clear 120 by 120 square; the picture is a separate child that ignores
        // them.
        hit.color = new Color(1, 1, 1, 0);
        var circle = UIFactory.Panel("Circle", go.transform, Color.white, stretch: false, sprite: Art("Bubble"));
        circle.raycastTarget = false;
        Place.At(circle.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120, 120));
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        return go;
    }

    static GameObject BuildMaze(Transform templates)
    {
        var go = Panel(templates, "Maze_Task");
        var task = go.AddComponent<Maze_Task>();
        Prompt(go.transform, "VO_MazePrompt");
        // The maze fits 0.4 of this width and 0.8 of its height: a square a little taller than half the card.
        var area = UIFactory.Node("MazeContainer", go.transform);
        // Both shares come to the same side: 0.4 of 1400 and 0.8 of 700 are each 560.
        task.Container = Place.At(area, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1400, 700));
        // The two arrays run in parallel: index b names the same tile in its unvisited and visited
        // looks.
        task.UnvisitedSprites = Enumerable.Range(0, 16).Select(b => (Sprite?)Art("MazeTile" + b)).ToArray();
        task.VisitedSprites = Enumerable.Range(0, 16).Select(b => (Sprite?)Art("MazeTileVisited" + b)).ToArray();
        // Created after the container and beside it, so the goal draws over whatever the container
        // holds, and it lets taps through to what lies below.
        var goal = UIFactory.Panel("Goal", go.transform, Color.white, stretch: false, sprite: Art("Goal"));
        goal.raycastTarget = false;
        task.Goal = (RectTransform)goal.transform;
        return go;
    }

    static GameObject BuildMazeTile(Transform templates)
    {
        var go = UIFactory.Node("MazeTile", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(80, 80));
        var img = go.AddComponent<Image>();
        img.sprite = Art("MazeTile0");
        img.raycastTarget = true;
        // There is no Button on a tile, unlike the other tappable items: the MazeTile component
        // sits on the same object as the raycast image.
        go.AddComponent<MazeTile>();
        return go;
    }

    static GameObject BuildShell(Transform templates)
    {
        var go = Panel(templates, "Shell_Task");
        var task = go.AddComponent<Shell_Task>();
        Prompt(go.transform, "VO_ShellPrompt");
        // The table, the ball and then the shells are added in this order so that a shell draws in
        // front of the ball and can hide it.
        var table = UIFactory.Panel("Table", go.transform, ArtColor.Hex("#2A2452"), stretch: false, sprite: Sprites.RoundedRect(30));
        table.raycastTarget = false;
        Place.At(table.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(700, 60));
        var ball = UIFactory.Panel("Ball", go.transform, Color.white, stretch: false, sprite: Art("Ball"));
        ball.raycastTarget = false;
        // Heights and shell positions come from Shell_Task's own constants, so the template starts
        // where the task's code places things.
        task.Ball = Place.At(ball.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, Shell_Task.BALL_HEIGHT), new Vector2(72, 72));
        for (int i = 0; i < 3; i++)
        {
            var shell = UIFactory.Panel("Shell" + i, go.transform, Color.white, stretch: false, sprite: Art("Shell"));
            shell.raycastTarget = true;
            // Writes into an array the task already owns, which needs room for three entries. The
            // index also picks the shell's place through Shell_Task.X.
            task.Shells[i] = Place.At(shell.gameObject, new Vector2(0.5f, 0.5f), new Vector2(Shell_Task.X(i), Shell_Task.SHELL_UP_HEIGHT), new Vector2(168, 140));
            shell.gameObject.AddComponent<Button>().targetGraphic = shell;
        }
        return go;
    }
}

/*
 * Builds the farm game's scene in steps: the animal pools and sounds, then the yard, its layers
 * and the controls, then the activity and Pool. BuildSteps runs only as its caller enumerates it,
 * so the scene is complete only after the last step. Elements are added back to front, and the
 * parts the activity and Pool work with are handed to them before the finishing steps run. Pool
 * later puts copies of the animals and props made here into the two yard layers and relies on
 * their names, child order and sizes.
 */
using Engine;
using Engine.UI;
using Tressil.FarmhouseFriendsHelper;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Farmhouse friends for children: the yard with its props and pooled animal buttons, the instruction strip, the
/// round timer, the flock and combo counters, the hint button, the round banner and the frame every activity carries.
/// </summary>
public sealed class FarmhouseFriendsScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_FarmhouseFriends);
    public const string AnimalLayerName = "DisplayShapesList", PropLayerName = "EnvironmentList";
    /// <summary>The yard the animals and props stand on, in canvas units.</summary>
    public static readonly Vector2 YardSize = new(1500, 700);
    static readonly Vector2 YardCentre = new(0, -90);

    /// <summary>The props: the barn first (it stands at a side edge), then the tractor and the small props.</summary>
    static readonly (string name, string art, Vector2 size)[] PropTemplates =
    {
        ("barn", "Barn", new Vector2(300, 300)),
        ("Tracktor", "Tractor", new Vector2(250, 200)),
        ("Haystack", "Haystack", new Vector2(190, 163)),
        ("Tree", "Tree", new Vector2(180, 257)),
        ("Fence", "Fence", new Vector2(260, 130)),
    };

    public override string Name => SceneName;

    static Sprite Art(string name) => FarmhouseFriendsArt.instance.Get(name);

    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        // The pool slot, the picture and the sound all follow the kind number: horse is 3 and goes
        // to PoolObject1 + 3, the slot Pool.SpawnObject asks for.
        for (int t = 0; t < FarmhouseFriendsArt.Animals.Length; t++)
            scene.Pool(ObjectPoolHandler.PoolType.PoolObject1 + t, BuildAnimal(scene.Templates, t), 10);
        scene.RemarkPool(BrainTrainingActivity_FarmhouseFriends.RemarkPool, 6);
        scene.Sounds(FarmhouseFriendsSounds.Clips);

        // A press that lands on the field itself is a miss in a hide round.
        scene.Background(Color.white, ArtGradient.Vertical("FarmhouseSky", new Color(0.55f, 0.8f, 0.38f, 1f), new Color(0.6f, 0.84f, 0.98f, 1f)),
            BrainTrainingActivity_FarmhouseFriends.FieldName);
        var screen = scene.AddScreen();
        yield return null;
        var yard = UIFactory.Panel("Yard", screen.transform, Color.white, stretch: false, sprite: Art("Yard"));
        // The yard lies over the background, so it has to let presses through or a miss on the
        // field would not be noticed.
        yard.raycastTarget = false;
        // The picture is 140 by 120 larger than the play area, which leaves 70 units of grass at
        // the sides and 60 above and below.
        Place.At(yard.gameObject, new Vector2(0.5f, 0.5f), YardCentre, YardSize + new Vector2(140, 120));
        var props = UIFactory.Node(PropLayerName, screen.transform);
        var propsRt = Place.At(props, new Vector2(0.5f, 0.5f), YardCentre, YardSize);
        var animals = UIFactory.Node(AnimalLayerName, screen.transform);
        // Both layers have the same centre and size because Pool compares the positions of props
        // and animals directly. Animals come second, so they are drawn over the props.
        var animalsRt = Place.At(animals, new Vector2(0.5f, 0.5f), YardCentre, YardSize);
        var layer = animals.AddComponent<CanvasGroup>();
        layer.alpha = 0;

        var markers = new RectTransform[2];
        for (int i = 0; i < 2; i++)
        {
            var ring = UIFactory.Panel("SwapMarker" + i, screen.transform, Color.white, stretch: false, sprite: Art("Marker"));
            ring.raycastTarget = false;
            markers[i] = Place.At(ring.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(170, 170));
            ring.gameObject.SetActive(false);
        }

        // The instruction strip under the HUD, and the counters and hint button beside it.
        var strip = UIFactory.Panel("Instruction", screen.transform, new Color(0.45f, 0.27f, 0.14f, 0.92f), stretch: false, sprite: Sprites.RoundedRect(40));
        strip.raycastTarget = false;
        Place.At(strip.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -138), new Vector2(900, 84), new Vector2(0.5f, 1f));
        var instruction = WidgetSamples.Label("Text", strip.transform, "", 38, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        instruction.color = Color.white;
        instruction.raycastTarget = false;
        var stripAnim = strip.gameObject.AddComponent<Animator>();
        stripAnim.runtimeAnimatorController = InstructionController();
        strip.gameObject.SetActive(false);

        var flocks = Badge("FlocksFound", screen.transform, new Vector2(60, -150), new Vector2(400, 64));
        var combo = Badge("ComboStreak", screen.transform, new Vector2(60, -222), new Vector2(400, 64));

        var timer = UIFactory.Slider("RoundTimer", screen.transform, 0, 15, 15);
        Place.At(timer.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -238), new Vector2(700, 40), new Vector2(0.5f, 1f));
        timer.interactable = false;
        if (timer.handleRect is { } handle) handle.gameObject.SetActive(false);
        timer.gameObject.SetActive(false);

        // The activity has to exist before the hint button, whose click calls it. Its references
        // to the screen are filled in further down.
        var activity = scene.AddActivity<BrainTrainingActivity_FarmhouseFriends>(BrainTrainingActivity_FarmhouseFriends.levelTable(),
            BrainTrainingActivity_FarmhouseFriends.weightageTable(), freezeTimeInPause: true);

        var hint = UIFactory.Node(BrainTrainingActivity_FarmhouseFriends.HintButtonName, screen.transform);
        Place.At(hint, new Vector2(1f, 1f), new Vector2(-60, -150), new Vector2(220, 110), new Vector2(1, 1));
        var hintFace = hint.AddComponent<Image>();
        hintFace.sprite = Sprites.RoundedRect(36);
        hintFace.color = new Color(1f, 0.84f, 0.3f, 1f);
        var bulb = UIFactory.Panel("Bulb", hint.transform, Color.white, stretch: false, sprite: Art("HintBulb"));
        bulb.raycastTarget = false;
        Place.At(bulb.gameObject, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(64, 64), new Vector2(0, 0.5f));
        var hintLabel = WidgetSamples.Label("Label", hint.transform, ShellUI.Localize("FF_Hint"), 32, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        hintLabel.color = new Color(0.35f, 0.2f, 0.1f, 1f);
        hintLabel.raycastTarget = false;
        Place.At(hintLabel.gameObject, new Vector2(0f, 0.5f), new Vector2(92, 0), new Vector2(90, 60), new Vector2(0, 0.5f));
        var countBadge = UIFactory.Panel("Count", hint.transform, Color.white, stretch: false, sprite: Sprites.Circle(64));
        countBadge.raycastTarget = false;
        Place.At(countBadge.gameObject, new Vector2(1f, 1f), new Vector2(14, 14), new Vector2(56, 56), new Vector2(1, 1));
        var hintCount = WidgetSamples.Label("Text", countBadge.transform, "3", 30, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        hintCount.color = new Color(0.35f, 0.2f, 0.1f, 1f);
        hintCount.raycastTarget = false;
        var hintButton = hint.AddComponent<Button>();
        hintButton.targetGraphic = hintFace;
        hintButton.onClick.AddListener(() => activity.GetHint());

        var roundBanner = ActivityHud.RoundBanner(screen.transform);

        yield return null;
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var poolPart = scene.Services.AddComponent<Pool>();
        // Without the activity, Pool.InitParameters returns at once and no level settings are
        // read.
        poolPart.game = activity;
        // Pool takes its spawn area from this rectangle, so animals are placed within 1500 by 700
        // instead of its default area.
        poolPart.spawnParent = animalsRt;
        poolPart.environmentPanel = propsRt;
        // Order and names both matter to Pool: element 0 is treated as the barn and kept to a side
        // edge, and copies are recognised by barn or Tracktor in their name.
        poolPart.EnvironmentObjects = PropTemplates.Select(p => BuildProp(scene.Templates, p.name, p.art, p.size)).ToArray();

        activity.pool = poolPart;
        activity.roundBanner = roundBanner;
        activity.topUITimer = timer;
        activity.hintCountText = hintCount;
        activity.totalFlockFoundText = flocks;
        activity.comboStreakText = combo;
        activity.instructionText = instruction;
        activity.instructionAnimator = stripAnim;
        activity.animalRectParent = layer;
        activity.selectedAnimalIndicator = markers;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Returns the inner text rather than the plate, which is what the activity keeps. The offset
    /// is from the top left corner, so y is negative going down: plates at -150 and -222, each 64
    /// high, leave a gap of 8.
    /// </summary>
    static Text Badge(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var plate = UIFactory.Panel(name, parent, new Color(1f, 0.97f, 0.88f, 0.92f), stretch: false, sprite: Sprites.RoundedRect(30));
        plate.raycastTarget = false;
        Place.At(plate.gameObject, new Vector2(0f, 1f), at, size, new Vector2(0, 1));
        var text = WidgetSamples.Label("Text", plate.transform, "", 32, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = new Color(0.35f, 0.2f, 0.1f, 1f);
        text.raycastTarget = false;
        return text;
    }

    /// <summary>An animal button: a clear hit box the size of the animal, its picture as the first child, the kind's sound and its bounce and shake.</summary>
    static GameObject BuildAnimal(Transform templates, int type)
    {
        string kind = FarmhouseFriendsArt.Animals[type];
        var go = UIFactory.Node(kind, templates);
        // Only a starting size: Pool.Place sets a side for each copy, and the picture stretches
        // with it.
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120, 120));
        // Pool sets this group's alpha back to 1 at each spawn, so a copy faded out earlier comes
        // back visible.
        go.AddComponent<CanvasGroup>();
        var hit = go.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);
        // The picture has to stay the first child, because Pool mirrors child 0 and the animator
        // poses it.
        var art = UIFactory.Panel("Art", go.transform, Color.white, sprite: Art(kind));
        art.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        button.transition = Selectable.Transition.None;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimalController(kind);
        var index = go.AddComponent<ButtonIndex>();
        index.animalType = type;
        index.soundName = FarmhouseFriendsSounds.AnimalClips[type];
        index.buttonAnimator = animator;
        return go;
    }

    static GameObject BuildProp(Transform templates, string name, string art, Vector2 size)
    {
        var image = UIFactory.Panel(name, templates, Color.white, stretch: false, sprite: Art(art));
        image.raycastTarget = false;
        // Pool reads this size from the template to keep a prop within the yard.
        Place.At(image.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        return image.gameObject;
    }

    /// <summary>An animal blinks now and then, hops when found or hinted and shakes its head at a wrong tap.</summary>
    static AnimatorController AnimalController(string kind)
    {
        var c = new AnimatorController("Animal" + kind);
        c.AddParameter("Clicked", AnimatorControllerParameterType.Trigger);
        c.AddParameter("WrongClick", AnimatorControllerParameterType.Trigger);
        // Each state writes the whole pose, so nothing is left over from a state that was cut
        // short.
        static void Pose(GameObject go, string sprite, float scale, float lift, float turn)
        {
            if (go.transform.childCount == 0) return;
            var art = (RectTransform)go.transform.GetChild(0);
            // Pool mirrors some animals with a negative x scale. The sign is kept and only the
            // size replaced: -1 at scale 1.2 becomes -1.2.
            float side = art.localScale.x < 0 ? -1 : 1;
            art.localScale = new Vector3(side * scale, scale, 1);
            art.anchoredPosition = new Vector2(0, lift);
            art.localRotation = Quaternion.Euler(0, 0, turn);
            if (art.GetComponent<Image>() is { } image) image.sprite = FarmhouseFriendsArt.instance.Get(sprite);
        }
        // t runs from 0 to 1 over the 4 second loop, so the eyes are shut from about 3.6 to 3.76
        // seconds.
        var idle = c.AddState("Idle", 4f, true, (go, t) => Pose(go, t is > 0.9f and < 0.94f ? kind + "Blink" : kind, 1, 0, 0));
        var clicked = c.AddState("Clicked", 0.5f, false, (go, t) =>
        {
            // The half sine rises from 0 to 1 and returns, so the hop starts and ends at rest;
            // halfway the animal is 1.2 times its size and lifted by 30. The clamp holds the end
            // pose if t passes 1.
            float u = Math.Clamp(t, 0, 1), hop = MathF.Sin(u * MathF.PI);
            Pose(go, kind, 1 + 0.2f * hop, 30 * hop, 0);
        });
        // Three full swings fade out linearly: near the first peak, at t = 1/12, the turn is 12 *
        // 11/12 = 11 degrees, and it is 0 at the end, ready for Idle.
        var wrong = c.AddState("WrongClick", 0.5f, false, (go, t) => Pose(go, kind + "Blink", 1, 0, 12 * MathF.Sin(Math.Clamp(t, 0, 1) * 6 * MathF.PI) * (1 - Math.Clamp(t, 0, 1))));
        c.defaultState = idle;
        // Both triggers work from whichever state is playing, so a new tap need not wait for the
        // last hop or shake to end.
        c.AddAnyStateTransition(clicked).AddCondition(AnimatorConditionMode.If, 0, "Clicked");
        c.AddAnyStateTransition(wrong).AddCondition(AnimatorConditionMode.If, 0, "WrongClick");
        clicked.AddTransition(idle).WithExitTime(1);
        wrong.AddTransition(idle).WithExitTime(1);
        return c;
    }

    /// <summary>The strip pops in when "Show" is set, for the memorise phase's warning.</summary>
    static AnimatorController InstructionController()
    {
        var c = new AnimatorController("FarmInstruction");
        c.AddParameter("Show", AnimatorControllerParameterType.Bool);
        // Rest writes the normal size again, since Show can be left in the middle of a pulse.
        var rest = c.AddState("Rest", 1f, true, (go, _) => go.transform.localScale = Vector3.one);
        var show = c.AddState("Show", 1f, true, (go, t) =>
        {
            float s = 1 + 0.05f * MathF.Sin(t * 2 * MathF.PI);
            go.transform.localScale = new Vector3(s, s, 1);
        });
        c.defaultState = rest;
        rest.AddTransition(show).AddCondition(AnimatorConditionMode.If, 0, "Show");
        show.AddTransition(rest).AddCondition(AnimatorConditionMode.IfNot, 0, "Show");
        return c;
    }
}

/*
 * Builds the sushi game's scene in code and wires it to its activity. BuildSteps is an iterator
 * that pauses between stages, so its caller can spread the work. It creates the screen's children
 * from back to front: counter, chefs, doorway, belt, plates, curtain, cleared counter, selectors
 * and remarks. Helpers build the plate template, the curtain with its animator and each selector.
 * The activity is added after these parts exist, receives references to them, and is then linked
 * back to the selectors before the finishing steps run.
 */
using Engine;
using Engine.UI;
using Tressil.SushiRecall;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The conveyor-belt game: the sushi bar with its chef, the curved belt and its pooled plates, the row of sushi
/// selectors with their keys, the cleared counter, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class SushiRecallScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_SushiRecall);

    /// <summary>
    /// The index counts from 0, so the first object is SushiSelector0 although its badge shows 1.
    /// </summary>
    public static string SelectorName(int index) => "SushiSelector" + index;

    /// <summary>Keys of the selectors in order: the number row from 1.</summary>
    public static KeyCode[] KeysOf(int index) => new[] { KeyCode.Alpha1 + index };

    /// <summary>
    /// These are offsets from the screen's centre. DoorwayCentre is set by hand to the left of the
    /// first point, so moving that point means moving the doorway as well.
    /// </summary>
    public static readonly Vector2[] PathPoints = { new(-720, 300), new(640, 340), new(760, -240), new(0, -150) };

    /// <summary>The same game also answers to its older scene name.</summary>
    public const string OtherName = nameof(SceneLoader.SCENE.Game_SushiRecall);

    readonly string name;

    public SushiRecallScene(string name = SceneName) => this.name = name;

    public override string Name => name;

    static Sprite Art(string name) => SushiRecallArt.instance.Get(name);

    public override IEnumerable<object?> BuildSteps()
    {
        // The scaffold is given SceneName whichever name this definition was constructed with; the
        // name field only feeds Name.
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        // The count follows the activity's plate maximum plus one, so changing that constant
        // changes the pool with it.
        scene.Pool(PoolType.PoolObject1, BuildPlate(scene.Templates), BrainTrainingActivity_SushiRecall.MAX_SUSHIPLATES + 1);
        scene.Sounds(SushiRecallSounds.Clips);

        scene.Background(Color.white, WallSprite());
        var screen = scene.AddScreen();
        yield return null;
        var counter = UIFactory.Panel("Counter", screen.transform, new Color(0.55f, 0.33f, 0.2f, 1f), stretch: false, sprite: Sprites.RoundedRect(30));
        // Decorative graphics in this scene have raycasts turned off so that they don't catch
        // clicks meant for the selectors' buttons.
        counter.raycastTarget = false;
        Place.At(counter.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(2100, 330), new Vector2(0.5f, 0f));

        var chefs = new GameObject?[2];
        for (int c = 0; c < 2; c++)
        {
            var chef = UIFactory.Panel("Chef" + c, screen.transform, Color.white, stretch: false, sprite: Art("Chef"));
            chef.raycastTarget = false;
            // Both chefs stand on the same spot with their pivot at the bottom centre, so
            // mirroring the second by a scale of -1 turns him round without moving him. On a
            // screen 1080 units high the counter's top would be at -210, just above his base at
            // -215.
            Place.At(chef.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-600, -215), new Vector2(256, 320), new Vector2(0.5f, 0f));
            if (c == 1) chef.transform.localScale = new Vector3(-1, 1, 1);
            chefs[c] = chef.gameObject;
        }

        // The kitchen's hatch at the back of the belt, behind the belt's first stretch.
        var doorway = UIFactory.Panel("Kitchen", screen.transform, Color.white, stretch: false, sprite: Art("Doorway"));
        doorway.raycastTarget = false;
        Place.At(doorway.gameObject, new Vector2(0.5f, 0.5f), DoorwayCentre, DoorwaySize);

        // The belt: pieces laid along the curve, and a stretch running back into the kitchen.
        var beltGo = UIFactory.Node("Belt", screen.transform);
        // The node is only an origin at the screen's centre. Its children are placed from their
        // parent's centre, so path positions can be used as they are; the Plates node below is set
        // up the same way and shares these coordinates.
        Place.At(beltGo, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        var path = beltGo.AddComponent<SushiPath>();
        // The points must be set before the GetPos calls below, which measure the belt's start and
        // direction.
        path.controlPoints = PathPoints;
        var back = path.GetPos(0);
        var ahead = path.GetPos(0.02f);
        // The direction is taken over a short stretch at the path's start and points away from the
        // kitchen, so subtracting it leads back into the hatch.
        var along = (ahead - back).normalized;
        float backAngle = MathF.Atan2(along.y, along.x) * 180f / MathF.PI;
        // Into the hatch as far as its inside reaches, short of its far post.
        for (float d = 125; d > 0; d -= 15)
        {
            var piece = UIFactory.Panel("BeltPiece", beltGo.transform, Color.white, stretch: false, sprite: Art("Belt"));
            piece.raycastTarget = false;
            // Nine pieces run from 125 down to 5 units behind the path's start. If that start is
            // the first control point, the farthest piece's left edge lies near x -890, just short
            // of the post's inner edge near -894. The belt is drawn over the doorway, so a longer
            // run would cover the post.
            Place.At(piece.gameObject, new Vector2(0.5f, 0.5f), back - along * d, new Vector2(90, 60)).localRotation = Quaternion.Euler(0, 0, backAngle);
        }
        const int Pieces = 60;
        for (int i = 0; i <= Pieces; i++)
        {
            // The loop includes both ends, giving 61 pieces with p from 0 to 1. The cast keeps the
            // division from being done in whole numbers.
            float p = i / (float)Pieces;
            // The piece's angle comes from the points 0.02 before and after it, for example 0.48
            // and 0.52 at the middle. At either end the clamp leaves a one-sided measure.
            var a = path.GetPos(Math.Max(0, p - 0.02f));
            var b = path.GetPos(Math.Min(1, p + 0.02f));
            // The belt widens toward the viewer. At p = 0 a piece is 90 by 60, the same as the
            // pieces in the hatch, so the join doesn't show; at p = 1 it is 202.5 by 135.
            float width = 120 + 150 * p;
            var piece = UIFactory.Panel("BeltPiece", beltGo.transform, Color.white, stretch: false, sprite: Art("Belt"));
            piece.raycastTarget = false;
            var rt = Place.At(piece.gameObject, new Vector2(0.5f, 0.5f), path.GetPos(p), new Vector2(width * 0.75f, width * 0.5f));
            rt.localRotation = Quaternion.Euler(0, 0, MathF.Atan2(b.y - a.y, b.x - a.x) * 180f / MathF.PI);
        }
        // Plates are created after the belt and before the curtain, so they ride on top of the one
        // and pass behind the other.
        var plates = UIFactory.Node("Plates", screen.transform);
        var platesRt = Place.At(plates, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        var curtain = BuildCurtain(screen.transform);

        var clearedBack = UIFactory.Node("SushiCleared", screen.transform);
        // Anchor and pivot are both the top right corner, so the counter keeps its distance from
        // that corner whatever the screen's width.
        Place.At(clearedBack, new Vector2(1f, 1f), new Vector2(-60, -150), new Vector2(260, 84), new Vector2(1, 1));
        var plate = UIFactory.Panel("Back", clearedBack.transform, new Color(0.2f, 0.12f, 0.08f, 0.85f), sprite: Sprites.RoundedRect(30));
        plate.raycastTarget = false;
        var cleared = WidgetSamples.Label("Text", clearedBack.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        cleared.raycastTarget = false;

        // The selectors along the counter's front.
        var row = UIFactory.Node("Selectors", screen.transform);
        Place.At(row, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(1500, 220), new Vector2(0.5f, 0f));
        // One group on the row lets the activity change the opacity or input of the whole set of
        // selectors at once.
        var rowGroup = row.AddComponent<CanvasGroup>();
        var selectors = new SushiSelector[BrainTrainingActivity_SushiRecall.MaxSelectors];
        for (int i = 0; i < selectors.Length; i++) selectors[i] = BuildSelector(row.transform, i);

        var remarkHolder = UIFactory.Node("Remarks", screen.transform);
        ((RectTransform)remarkHolder.transform).Stretch();
        var remark = FloatingRemarkUI.BuildSample(remarkHolder.transform);
        // Passing true includes inactive children, so hidden parts of the remark can't catch
        // clicks after they are shown.
        foreach (var g in remark.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        if (remark.GetComponent<CanvasGroup>() is null) remark.gameObject.AddComponent<CanvasGroup>();
        RemarkOutline.Dress(remark.gameObject);
        // The remark is switched off once it is dressed, because it serves the activity as a
        // pattern and shouldn't appear itself.
        remark.gameObject.SetActive(false);

        yield return null;
        // Yielding the inner steps again passes their pauses on to whoever runs BuildSteps.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_SushiRecall>(BrainTrainingActivity_SushiRecall.levelTable());
        // There is one Sushi per kind, in the order of Kinds. The same string is the id and the
        // picture's name, so the two can't drift apart.
        activity.sushiPool = SushiRecallArt.Kinds.Select(k => new Sushi(k, Art(k))).ToArray();
        activity.sushiSelectors = selectors;
        activity.sushiSelectorCG = rowGroup;
        activity.sushiPath = path;
        activity.plateParent = platesRt;
        activity.chefGraphics = chefs;
        activity.sushiClearedUI = cleared;
        activity.floatingRemarkPref = remark;
        activity.floatingRemarkParent = remarkHolder.transform;
        activity.curtain = curtain;
        // The link back is made here because the activity didn't exist yet when BuildSelector ran.
        foreach (var s in selectors) s.game = activity;
        yield return null;
        // The finishing steps come after the activity's fields are filled, so keep new assignments
        // above this point.
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// The size keeps nearly the proportions of the 224 by 256 picture, at a scale of about 0.67.
    /// BuildCurtain uses the same centre and size, so the curtain follows the doorway.
    /// </summary>
    public static readonly Vector2 DoorwayCentre = new(-838, 324), DoorwaySize = new(150, 172);
    public const int CurtainPanels = 3;
    /// <summary>
    /// The swing is in degrees and is an upper bound: the decay exp(-3.5t) brings 24 down to about
    /// 4.2 at t = 0.5 and 0.7 at t = 1, which is close to the resting stir.
    /// </summary>
    public const float CurtainSwing = 24, CurtainSwaySeconds = 1.6f;

    /// <summary>
    /// The curtain over the kitchen's hatch: its panels hang from the rod and stir in a light draught; on the trigger
    /// "Move" they swing out after the plates and settle. A move while they still swing starts a new swing half way through.
    /// </summary>
    static Animator BuildCurtain(Transform parent)
    {
        var go = UIFactory.Node("Curtain", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), DoorwayCentre, DoorwaySize);
        // The rod is drawn at y 44 from the picture's top, so it lies 86 - 44 × 0.67, or about
        // 56.5, above the doorway's centre. The panels share a width of 116, close to the drawn
        // opening's 172 × 0.67 = 115.
        float scale = DoorwaySize.x / 224f, rod = DoorwaySize.y / 2 - 44 * scale, width = 116f / CurtainPanels;
        var panels = new RectTransform[CurtainPanels];
        for (int i = 0; i < CurtainPanels; i++)
        {
            var panel = UIFactory.Panel("CurtainPanel" + i, go.transform, Color.white, stretch: false, sprite: Art("Noren"));
            panel.raycastTarget = false;
            // The three panels sit at about -38.7, 0 and 38.7, each 2 units narrower than its
            // share to leave a gap, with the height keeping the picture's 96 to 160 shape. The
            // pivot at the top makes rotation swing a panel about the rod.
            panels[i] = Place.At(panel.gameObject, new Vector2(0.5f, 0.5f), new Vector2((i - (CurtainPanels - 1) / 2f) * width, rod), new Vector2(width - 2, (width - 2) * 160f / 96f), new Vector2(0.5f, 1f));
        }
        // Both animator states pose the panels through this function, which turns each one by an
        // angle computed from its index.
        void Pose(Func<int, float> angle)
        {
            for (int i = 0; i < panels.Length; i++) panels[i].localRotation = Quaternion.Euler(0, 0, angle(i));
        }
        var c = new AnimatorController("Curtain");
        c.AddParameter("Move", AnimatorControllerParameterType.Trigger);
        // The sine completes a full cycle for each unit of t, so a loop over whole units joins
        // without a jump. The 1.3 added per panel keeps them from moving in step.
        var still = c.AddState("Still", 3f, true, (_, t) => Pose(i => 1.2f * MathF.Sin(2 * MathF.PI * t + i * 1.3f)));
        // A damped swing, each panel a little after the one before it, as the plates pass out to the right.
        var sway = c.AddState("Sway", CurtainSwaySeconds, false, (_, t) =>
            Pose(i => CurtainSwing * MathF.Exp(-3.5f * t) * MathF.Sin(2 * MathF.PI * 2.4f * t - i * 0.5f)));
        c.defaultState = still;
        still.AddTransition(sway).AddCondition(AnimatorConditionMode.If, 0, "Move");
        // A trigger stays set until a transition uses it, so a Move early in the swing waits for
        // the half way mark, 0.8 of the 1.6 seconds, and then restarts it.
        sway.AddTransition(sway).WithExitTime(0.5f).AddCondition(AnimatorConditionMode.If, 0, "Move");
        // With no condition, this returns the curtain to rest when the swing has run its full
        // length.
        sway.AddTransition(still).WithExitTime(1);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return animator;
    }

    /// <summary>The sushi bar's warm wall, drawn once.</summary>
    static Sprite WallSprite() => ArtGradient.Vertical("SushiRecallWall", new Color(0.83f, 0.62f, 0.45f, 1f), new Color(0.95f, 0.86f, 0.7f, 1f));

    static SushiSelector BuildSelector(Transform row, int index)
    {
        var go = UIFactory.Node(SelectorName(index), row);
        // Each selector starts at the row's centre; no spacing is set here.
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(220, 200));
        var face = go.AddComponent<Image>();
        face.sprite = Sprites.RoundedRect(40);
        face.color = new Color(0.97f, 0.95f, 0.9f, 1f);
        // The glow is created after the face and before the sushi, so it tints the face but stays
        // behind the picture. Its group starts at alpha 0, which hides it until the highlight is
        // raised.
        var glow = UIFactory.Node("SushiHighlight", go.transform);
        ((RectTransform)glow.transform).Stretch();
        var glowImage = UIFactory.Panel("Glow", glow.transform, new Color(1f, 0.86f, 0.4f, 0.9f), sprite: Sprites.RoundedRect(40));
        glowImage.raycastTarget = false;
        var glowGroup = glow.AddComponent<CanvasGroup>();
        glowGroup.alpha = 0;
        // The first kind is just a starting picture; the selector keeps this image as sushiImg so
        // that it can be swapped.
        var sushi = UIFactory.Panel("Sushi", go.transform, Color.white, stretch: false, sprite: Art(SushiRecallArt.Kinds[0]));
        sushi.raycastTarget = false;
        Place.At(sushi.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(170, 142));
        var badge = UIFactory.Panel("KeyBadge", go.transform, Color.white, stretch: false, sprite: Art("KeyBadge"));
        badge.raycastTarget = false;
        Place.At(badge.gameObject, new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(64, 64), new Vector2(1, 0));
        // The key's highlight comes before the label, so the number stays readable when it lights
        // up.
        var keyGlow = UIFactory.Panel("KeyHighlight", badge.transform, new Color(1f, 0.75f, 0.3f, 1f), sprite: Sprites.RoundedRect(16));
        keyGlow.raycastTarget = false;
        var keyGroup = keyGlow.gameObject.AddComponent<CanvasGroup>();
        keyGroup.alpha = 0;
        // The label and KeysOf both count from the same index: index 0 shows 1 and answers to
        // Alpha1. Change them together.
        var key = WidgetSamples.Label("Key", badge.transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        // This replaces the colour of the label's role with a dark brown that reads on the pale
        // badge.
        key.color = new Color(0.2f, 0.15f, 0.12f, 1f);
        key.raycastTarget = false;
        var button = go.AddComponent<Button>();
        // The face is the button's graphic and keeps its raycasts, while the children have theirs
        // off, so a click anywhere on the selector reaches the button.
        button.targetGraphic = face;
        var selector = go.AddComponent<SushiSelector>();
        selector.assignedKeys = KeysOf(index);
        selector.sushiImg = sushi;
        selector.keyBG = badge.gameObject;
        selector.sushiHighlight = glowGroup;
        selector.keyHighlight = keyGroup;
        selector.button = button;
        button.onClick.AddListener(selector.Select);
        return selector;
    }

    /// <summary>
    /// Builds the pattern for the pooled plates, layered as glow, dish, sushi and question mark.
    /// The glow and the mark start inactive, so a fresh plate shows its sushi openly; SushiPlate
    /// holds the references needed to change that.
    /// </summary>
    static GameObject BuildPlate(Transform templates)
    {
        var go = UIFactory.Node("SushiPlate", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 190));
        var glow = UIFactory.Panel("Glow", go.transform, Color.white, stretch: false, sprite: Art("PlateGlow"));
        glow.raycastTarget = false;
        // The glow is larger than the 300 by 190 dish, so its soft edge shows around it.
        Place.At(glow.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(380, 260));
        glow.gameObject.SetActive(false);
        var dish = UIFactory.Panel("Plate", go.transform, Color.white, stretch: false, sprite: Art("Plate"));
        dish.raycastTarget = false;
        Place.At(dish.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 190));
        var sushi = UIFactory.Panel("Sushi", go.transform, Color.white, stretch: false, sprite: Art(SushiRecallArt.Kinds[0]));
        sushi.raycastTarget = false;
        // The sushi is raised by 30 to rest on the dish's surface, and the question mark sits
        // higher still and in front of it.
        Place.At(sushi.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(200, 166));
        var question = UIFactory.Panel("QuestionMark", go.transform, Color.white, stretch: false, sprite: Art("QuestionMark"));
        question.raycastTarget = false;
        Place.At(question.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(110, 138));
        question.gameObject.SetActive(false);
        var plate = go.AddComponent<SushiPlate>();
        plate.sushiImg = sushi;
        plate.glowObj = glow.gameObject;
        plate.questionMark = question.gameObject;
        return go;
    }
}

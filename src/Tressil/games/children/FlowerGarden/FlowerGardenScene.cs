/*
 * Builds the garden's scene in code and hands the finished objects to the activity. BuildSteps is
 * an iterator that yields between portions of work, so the caller has to run it to the end: the
 * activity's fields are filled near the last steps. BuildPlot makes the template for the pool,
 * BuildSeed makes a seed button whose click goes to the activity, and GrowController and
 * PourController supply the animations. Pictures come from FlowerGardenArt by name, and seeds,
 * flowers and animations share one index.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.FlowerGarden;
using Role = Tressil.ColorManager.ColorEnum;
using SoilType = Tressil.BrainTrainingActivity_FlowerGarden.SoilType;

namespace Tressil;

/// <summary>
/// The flower garden for children: the bed of pooled plots, the seed packets and the watering can on the right,
/// the instruction strip, the round banner, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class FlowerGardenScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_FlowerGarden);
    public const string PlotName = "Plot";
    /// <summary>The bed is drawn at this scale of its layout size (its own scale follows the board).</summary>
    public const float BedScale = 1.4f;
    /// <summary>The lawn's centre on the screen: left of the middle, leaving the right for the seed shelf.</summary>
    static readonly Vector2 LawnAt = new(-200, -70);

    public override string Name => SceneName;

    static Sprite Art(string name) => FlowerGardenArt.instance.Get(name);

    public static string SeedName(int index) => "Seed" + index;

    /// <summary>
    /// Order matters here: the activity is added before the buttons that call it, and its
    /// references are set before FinishSteps runs.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        // 36 plots cover the largest board the level table allows, 6 by 6.
        scene.Pool(ObjectPoolHandler.PoolType.PoolObject1, BuildPlot(scene.Templates), 36);
        scene.RemarkPool(ObjectPoolHandler.PoolType.PoolObject2, 4);
        scene.Sounds(FlowerGardenSounds.Clips);
        // Has a source of its own because its clip is generated here; playOnAwake is off so it
        // stays silent until started.
        var growing = scene.Services.AddComponent<AudioSource>();
        growing.playOnAwake = false;
        growing.clip = AudioClip.Create("FlowersGrowing", FlowerGardenSounds.Growing(), ClipSynth.SampleRate);

        scene.Background(Color.white, ArtGradient.Vertical("FlowerGardenSky", new Color(0.49f, 0.76f, 0.36f, 1f), new Color(0.62f, 0.85f, 0.98f, 1f)));
        var screen = scene.AddScreen();
        yield return null;
        var lawn = UIFactory.Panel("Lawn", screen.transform, new Color(0.36f, 0.62f, 0.27f, 1f), stretch: false, sprite: Sprites.RoundedRect(60));
        lawn.raycastTarget = false;
        Place.At(lawn.gameObject, new Vector2(0.5f, 0.5f), LawnAt, new Vector2(1060, 800));
        // Two nested nodes keep two scales apart: the holder carries the constant BedScale and the
        // bed inside is free to be scaled for the board. On a 4 by 4 board that comes to 1.4 * 0.5
        // = 0.7.
        var bedHolder = UIFactory.Node("BedHolder", screen.transform);
        var bedHolderRt = Place.At(bedHolder, new Vector2(0.5f, 0.5f), LawnAt, new Vector2(10, 10));
        bedHolderRt.localScale = new Vector3(BedScale, BedScale, 1);
        var bed = UIFactory.Node("SoilBed", bedHolder.transform);
        var bedRt = Place.At(bed, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));

        // The watering can pours over a plot for a moment after each watering.
        var can = UIFactory.Node("WateringCan", bed.transform);
        Place.At(can, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        var canImage = UIFactory.Panel("Can", can.transform, Color.white, stretch: false, sprite: Art("WateringCan"));
        canImage.raycastTarget = false;
        // Offset up and to the right within its node, so the can hangs beside the point the node
        // is placed on.
        Place.At(canImage.gameObject, new Vector2(0.5f, 0.5f), new Vector2(90, 150), new Vector2(256, 192));
        var canAnim = can.AddComponent<Animator>();
        canAnim.runtimeAnimatorController = PourController();
        can.SetActive(false);

        // The seed packets in two columns, and the watering can tool under them.
        var seedTool = UIFactory.Node("SeedTool", screen.transform);
        Place.At(seedTool, new Vector2(1f, 0.5f), new Vector2(-330, 40), new Vector2(440, 690));
        var shelf = UIFactory.Panel("Shelf", seedTool.transform, new Color(0.55f, 0.36f, 0.22f, 0.92f), sprite: Sprites.RoundedRect(36));
        shelf.raycastTarget = false;
        // Kept under the templates until a choice is made. At 196 by 236 it is larger than a
        // packet of 170 by 204, which leaves a rim showing on each side.
        var highlight = UIFactory.Panel("Highlight", scene.Templates, new Color(1f, 0.87f, 0.35f, 1f), stretch: false, sprite: Sprites.RoundedRect(30));
        highlight.raycastTarget = false;
        Place.At(highlight.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(196, 236));
        // Added before the seed buttons because their click handlers capture it; its scene fields
        // are still empty at this point.
        var activity = scene.AddActivity<BrainTrainingActivity_FlowerGarden>(BrainTrainingActivity_FlowerGarden.levelTable(), BrainTrainingActivity_FlowerGarden.weightageTable());
        var buttons = new Flower[BrainTrainingActivity_FlowerGarden.SeedButtons];
        var anims = new AnimatorController?[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = BuildSeed(seedTool.transform, i, activity);
            // Uses the same index as the button, so the flower that grows is the one on the
            // packet.
            anims[i] = GrowController(FlowerGardenArt.Flowers[i]);
        }
        seedTool.SetActive(false);

        // Takes its name from the activity's constant, so that both sides agree on it; rename it
        // there, not here.
        var waterTool = UIFactory.Node(BrainTrainingActivity_FlowerGarden.WaterToolName, screen.transform);
        Place.At(waterTool, new Vector2(1f, 0.5f), new Vector2(-330, -380), new Vector2(300, 190));
        var waterFace = waterTool.AddComponent<Image>();
        waterFace.sprite = Sprites.RoundedRect(36);
        waterFace.color = new Color(0.93f, 0.97f, 1f, 0.95f);
        var waterIcon = UIFactory.Panel("Icon", waterTool.transform, Color.white, stretch: false, sprite: Art("WateringCan"));
        // The icon and the count let clicks through to the face behind them, which is the button's
        // target.
        waterIcon.raycastTarget = false;
        Place.At(waterIcon.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(180, 135));
        var waterCount = WidgetSamples.Label("Count", waterTool.transform, "x0", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        waterCount.color = new Color(0.12f, 0.35f, 0.6f, 1f);
        waterCount.raycastTarget = false;
        Place.At(waterCount.gameObject, new Vector2(0.5f, 0.5f), new Vector2(90, -20), new Vector2(110, 60));
        var waterButton = waterTool.AddComponent<Button>();
        waterButton.targetGraphic = waterFace;
        // Goes through SelectObj like the seed packets, so one method handles the choice of either
        // kind of tool.
        waterButton.onClick.AddListener(() => activity.SelectObj(waterTool));
        waterTool.SetActive(false);

        // The instruction strip over the bed.
        var instruction = UIFactory.Panel("Instruction", screen.transform, new Color(0.16f, 0.33f, 0.16f, 0.92f), stretch: false, sprite: Sprites.RoundedRect(40));
        instruction.raycastTarget = false;
        // Hung from the top edge by its upper middle, and moved 200 to the left to sit centred
        // over the lawn.
        Place.At(instruction.gameObject, new Vector2(0.5f, 1f), new Vector2(-200, -170), new Vector2(1000, 96), new Vector2(0.5f, 1f));
        var instructionText = WidgetSamples.Label("Text", instruction.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        instructionText.raycastTarget = false;
        // Showing the strip scales it from 0.6 to full size, and OutBack carries it slightly past
        // before it settles.
        var instructionTween = instruction.gameObject.AddComponent<TweenController>();
        instructionTween.tweenType = TweenController.TweenType.Scale;
        instructionTween.from = new Vector3(0.6f, 0.6f, 1);
        instructionTween.to = Vector3.one;
        instructionTween.onShowEaseType = Ease.OutBack;
        instruction.gameObject.SetActive(false);

        // Over the lawn, not the middle of the screen: centred there it would overhang the lawn's right edge.
        var roundBanner = ActivityHud.RoundBanner(screen.transform);
        ((RectTransform)roundBanner.transform).anchoredPosition = LawnAt;

        yield return null;
        // Nested steps have to be passed on one by one; calling AddFrameSteps without looping over
        // it would run none of its body if it is an iterator like this one.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        // From here the activity receives what it works with. A new scene field on the activity
        // needs a line in this block, or it keeps its empty default.
        activity.roundBanner = roundBanner;
        activity.soilBedObj = bedRt;
        // Soils is in SoilType order, so the resulting arrays can be indexed by soil type.
        activity.soilSprites = FlowerGardenArt.Soils.Select(s => (Sprite?)Art("Soil" + s)).ToArray();
        activity.wetSoilSprites = FlowerGardenArt.Soils.Select(s => (Sprite?)Art("Soil" + s + "Wet")).ToArray();
        activity.flowerButtons = buttons;
        // The same positions the buttons are built at, handed over so that the packets on offer
        // can be moved together without gaps.
        activity.seedSlots = Enumerable.Range(0, buttons.Length).Select(SeedSlot).ToArray();
        activity.flowerAnims = anims;
        activity.highlightObj = highlight.gameObject;
        activity.seedTool = seedTool;
        activity.waterTool = waterTool;
        activity.wateringTextObj = waterCount;
        activity.wateringObj = can;
        activity.wateringAnim = canAnim;
        activity.instructionsUI = instruction.gameObject;
        activity.instructionsText = instructionText;
        activity.growingAudio = growing;
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Two columns, filled row by row with rows 220 apart: index 3 is the right-hand place of the
    /// second row, (105, 205 - 220) = (105, -15). The integer division makes both places of a pair
    /// share a row.
    /// </summary>
    public static Vector2 SeedSlot(int index) => new(index % 2 == 0 ? -105 : 105, 205 - index / 2 * 220);

    /// <summary>A seed packet: its picture, the soils it grows in and the count of seeds to plant.</summary>
    static Flower BuildSeed(Transform parent, int index, BrainTrainingActivity_FlowerGarden game)
    {
        var go = UIFactory.Node(SeedName(index), parent);
        Place.At(go, new Vector2(0.5f, 0.5f), SeedSlot(index), new Vector2(170, 204));
        // The packet's picture is a child, so the selection glow (put first) lies behind it.
        var face = UIFactory.Panel("Face", go.transform, Color.white, sprite: Art("Seed" + FlowerGardenArt.Flowers[index]));
        // The first soil is the button's own index, so first soils do not repeat; the second lies
        // two further on and wraps round. Button 4 suits PEAT (4) and, as (4 + 2) % 6 = 0, LOAM.
        var soils = new[] { (SoilType)index, (SoilType)((index + 2) % 6) };
        var chips = new GameObject[2];
        for (int s = 0; s < 2; s++)
        {
            var chip = UIFactory.Panel(s == 0 ? "Soil1" : "Soil2", go.transform, Color.white, stretch: false, sprite: Art("Soil" + FlowerGardenArt.Soils[(int)soils[s]]));
            // Chips, badge and number ignore clicks, so a press on them still reaches the packet's
            // face.
            chip.raycastTarget = false;
            Place.At(chip.gameObject, new Vector2(0.5f, 0f), new Vector2(s == 0 ? -44 : 44, -22), new Vector2(88, 56), new Vector2(0.5f, 0f));
            chips[s] = chip.gameObject;
        }
        var badge = UIFactory.Panel("Number", go.transform, new Color(0.98f, 0.98f, 0.95f, 1f), stretch: false, sprite: Sprites.Circle(64));
        badge.raycastTarget = false;
        Place.At(badge.gameObject, new Vector2(1f, 1f), new Vector2(12, 12), new Vector2(58, 58), new Vector2(1, 1));
        // Left blank here; the count depends on the round.
        var number = WidgetSamples.Label("Text", badge.transform, "", 32, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        number.color = new Color(0.35f, 0.22f, 0.12f, 1f);
        number.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        // Passes the packet's own node, which is the object SelectObj has to recognise.
        button.onClick.AddListener(() => game.SelectObj(go));
        var flower = go.AddComponent<Flower>();
        flower.soilType = soils;
        // soilLength stays at 1 until SetSoilLength is called, and that call also shows or hides
        // this second chip; the two should be changed together.
        flower.soil2 = chips[1];
        return flower;
    }

    /// <summary>The plot every pooled plot is a copy of: soil, water sign, planted sprout and the flower that grows.</summary>
    static GameObject BuildPlot(Transform templates)
    {
        var go = UIFactory.Node(PlotName, templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 300));
        var group = go.AddComponent<CanvasGroup>();
        var hit = go.AddComponent<Image>();
        // Fully transparent but still hit by clicks, so the whole 300 by 300 square answers and
        // not just the drawn soil. The pictures on top have raycastTarget off for the same reason.
        hit.color = new Color(1, 1, 1, 0);
        // A plain bed of earth under the soil picture: the plots show before their soils do.
        var earth = UIFactory.Panel("Earth", go.transform, new Color(0.42f, 0.3f, 0.22f, 1f), stretch: false, sprite: Art("SoilLoam"));
        earth.raycastTarget = false;
        Place.At(earth.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(300, 188));
        // Gets no sprite here, since the soil differs from plot to plot.
        var soil = UIFactory.Panel("SoilImage", go.transform, Color.white, stretch: false);
        soil.raycastTarget = false;
        Place.At(soil.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(300, 188));
        var seed = UIFactory.Panel("Seed", go.transform, Color.white, stretch: false, sprite: Art("Sprout"));
        seed.raycastTarget = false;
        // The pivot is at the bottom middle, so the sprout stands on the soil; the flower below
        // uses the same pivot and therefore grows upwards from its foot.
        Place.At(seed.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(110, 110), new Vector2(0.5f, 0f));
        var flowerImage = UIFactory.Panel("Flower", go.transform, Color.white, stretch: false);
        flowerImage.raycastTarget = false;
        Place.At(flowerImage.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(150, 240), new Vector2(0.5f, 0f));
        // Without a sprite the image would show as a white block, so it starts at zero size.
        flowerImage.rectTransform.localScale = Vector3.zero;
        // Has no controller yet: which one it needs depends on the seed planted, and flowerAnims
        // holds one per seed button.
        var flowerAnim = flowerImage.gameObject.AddComponent<Animator>();
        var water = UIFactory.Panel("Water", go.transform, Color.white, stretch: false, sprite: Art("WaterDrop"));
        water.raycastTarget = false;
        Place.At(water.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(84, 112));
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        // The references point inside this template's own hierarchy, so a part added to the plot
        // should be a child of it to be carried along in copies.
        var plot = go.AddComponent<Soil>();
        plot.canvasGroup = group;
        plot.soilImage = soil;
        plot.seed = seed.gameObject;
        plot.water = water.gameObject;
        plot.flowerAnimation = flowerAnim;
        return go;
    }

    /// <summary>A flower's growth: hidden until "b_grow", then it shoots up with a small overshoot and sways.</summary>
    static AnimatorController GrowController(string flower)
    {
        var c = new AnimatorController("Grow" + flower);
        c.AddParameter("b_grow", AnimatorControllerParameterType.Bool);
        // Writes zero size while it plays, which keeps an unplanted or reused plot free of a
        // flower.
        var idle = c.AddState("Idle", 0.1f, true, (go, _) => go.transform.localScale = Vector3.zero);
        var grow = c.AddState("Grow", 1.2f, false, (go, t) =>
        {
            // The sprite is set by the animation, because the plot's flower image is created
            // without one.
            if (go.GetComponent<Image>() is { } image) image.sprite = FlowerGardenArt.instance.Get(flower);
            float u = Math.Clamp(t, 0, 1);
            // Rises to 1.12 by u = 0.7 and then settles at 1: u = 0.35 gives 0.56, u = 0.85 gives
            // 1.06. Both halves give 1.12 at the join, so the size does not jump.
            float s = u < 0.7f ? u / 0.7f * 1.12f : 1.12f - 0.12f * (u - 0.7f) / 0.3f;
            go.transform.localScale = new Vector3(s, s, 1);
        });
        var bloom = c.AddState("Bloom", 2.4f, true, (go, t) =>
        {
            if (go.GetComponent<Image>() is { } image) image.sprite = FlowerGardenArt.instance.Get(flower);
            go.transform.localScale = Vector3.one;
            // One full sine wave per cycle, swaying 4 degrees to either side; it starts and ends
            // upright, so the loop has no visible seam.
            go.transform.localRotation = Quaternion.Euler(0, 0, 4 * MathF.Sin(t * 2 * MathF.PI));
        });
        idle.AddTransition(grow).AddCondition(AnimatorConditionMode.If, 0, "b_grow");
        // Exit time 1 lets the growth finish, so the flower has reached full size before it sways.
        grow.AddTransition(bloom).WithExitTime(1);
        // Clearing b_grow takes the flower back to Idle from whichever state it is in, which hides
        // it again.
        c.AddAnyStateTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "b_grow");
        return c;
    }

    /// <summary>
    /// Tips the can over once in CanSeconds and sets it upright again; the state does not loop.
    /// </summary>
    static AnimatorController PourController()
    {
        var c = new AnimatorController("Pour");
        c.AddState("Pour", CanSeconds, false, (go, t) =>
        {
            // Tilts in over the first quarter, holds, and returns over the last fifth. In degrees:
            // t = 0.125 gives 17.5, t = 0.5 gives 35 and t = 0.9 gives 17.5 again.
            float tilt = t < 0.25f ? t / 0.25f : t > 0.8f ? (1 - t) / 0.2f : 1;
            // Turns the picture, the node's first child, and leaves the node itself alone. The
            // picture must stay first in the hierarchy, and a node without children is skipped.
            if (go.transform.childCount > 0) go.transform.GetChild(0).localRotation = Quaternion.Euler(0, 0, 35 * Math.Clamp(tilt, 0, 1));
        });
        return c;
    }

    /// <summary>
    /// Refers to the activity's constant, so the animation keeps the length the game counts with.
    /// </summary>
    const float CanSeconds = BrainTrainingActivity_FlowerGarden.CanSeconds;
}

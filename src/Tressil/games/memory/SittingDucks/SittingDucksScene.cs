/*
 * Builds the scene in steps, each yield handing control back to the caller. The widgets come
 * first, back to front, since later siblings are drawn over earlier ones and get taps before them.
 * Then the HUD steps run, and last the activity is added and given its references and listeners.
 * BuildDuck makes one template per duck type for the pools, and HomeBounds derives from the layout
 * constants the area where the activity may place homes, so a change to those constants moves both
 * the picture and the ducks.
 */
using Engine;
using Engine.UI;
using Tressil.SittingDuckHelper;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The duck-flock game: a dusk sky over the pond and its reeds, the pooled ducks of three types, the tap area that
/// fires the shot, the focus display, the question with its confirm button, the banners, and the HUD and results
/// every activity carries.
/// </summary>
public sealed class SittingDucksScene : ActivitySceneDefinition
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_SittingDucks);
    public const string TapAreaName = "TapArea", ConfirmButtonName = "ConfirmButton", DuckName = "Duck";
    /// <summary>The layout the ducks' homes keep clear of, in canvas units of the 1080-high screen.</summary>
    public const float ScreenHalfHeight = 540, SpawnY = -60, BottomBarY = 40, BottomBarHeight = 120, PondY = -40, PondHeight = 760;
    /// <summary>
    /// MarkerSize sets both the ring drawn in BuildDuck and the clearance in HomeBounds.
    /// </summary>
    public const float MarkerSize = 190, DuckHalfWidthRange = 760, HomeMargin = 12, FarWater = 70;

    public override string Name => SceneName;

    /// <summary>
    /// The name must match one listed in SittingDucksArt.Pieces.
    /// </summary>
    static Sprite Art(string name) => SittingDucksArt.instance.Get(name);

    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.RemarkPool(PoolType.PoolObject4, 2);
        // Indexed by duck type, so another type in SittingDucksArt needs another pool here, or the
        // loop runs past the end of the array.
        var duckPools = new[] { PoolType.PoolObject1, PoolType.PoolObject2, PoolType.PoolObject3 };
        for (int t = 0; t < SittingDucksArt.DuckTypes; t++) scene.Pool(duckPools[t], BuildDuck(scene.Templates, t), 10);
        scene.Sounds(SittingDucksSounds.Clips);

        // Dusk sky, the far bank and the pond.
        scene.Background(Color.white, SkySprite(), "Sky");
        var screen = scene.AddScreen();
        yield return null;
        var pond = UIFactory.Panel("Pond", screen.transform, Color.white, stretch: false, sprite: Art("Pond"));
        pond.raycastTarget = false;
        // Anchored and pivoted at the bottom, the pond spans y -40 to 720 on the 1080-high screen,
        // so its far edge is 180 above the centre.
        Place.At(pond.gameObject, new Vector2(0.5f, 0f), new Vector2(0, PondY), new Vector2(2200, PondHeight), new Vector2(0.5f, 0f));
        foreach (var (x, s) in new[] { (-860f, 1f), (-700f, 0.75f), (820f, 1.1f), (660f, 0.8f) })
        {
            var reeds = UIFactory.Panel("Reeds", screen.transform, Color.white, stretch: false, sprite: Art("Reeds"));
            reeds.raycastTarget = false;
            Place.At(reeds.gameObject, new Vector2(0.5f, 0f), new Vector2(x, 20), new Vector2(256 * s, 192 * s), new Vector2(0.5f, 0f));
        }

        // Created before the Ducks node, so it lies beneath the ducks: a tap on open water lands
        // here, while a tap on a duck reaches the duck's button and is forwarded by ClickDuck.
        var tapGo = UIFactory.Node(TapAreaName, screen.transform);
        ((RectTransform)tapGo.transform).Stretch();
        var tapImage = tapGo.AddComponent<Image>();
        // Invisible, but the button still needs a graphic to be hit.
        tapImage.color = new Color(1, 1, 1, 0);
        var tapArea = tapGo.AddComponent<Button>();
        tapArea.targetGraphic = tapImage;
        // Starts disabled. ClickDuck reads this same flag to tell whether a tap on a duck fires
        // the shot or selects the duck.
        tapArea.interactable = false;

        var roundDucks = UIFactory.Node("RoundDecoration", screen.transform);
        ((RectTransform)roundDucks.transform).Stretch();
        var spawn = UIFactory.Node("Ducks", screen.transform);
        // Parent of the ducks' local space: homes and curve targets are relative to this point, 60
        // below the centre.
        var spawnRt = Place.At(spawn, new Vector2(0.5f, 0.5f), new Vector2(0, SpawnY), new Vector2(10, 10));

        var feedback = UIFactory.Panel("AnswerFeedback", screen.transform, Color.white, stretch: false, sprite: Art("Correct"));
        feedback.raycastTarget = false;
        Place.At(feedback.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(90, 90));
        feedback.gameObject.SetActive(false);

        // The focus display: a badge per type, lit for the focus types.
        var focusRow = UIFactory.Node("FocusDucks", screen.transform);
        Place.At(focusRow, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(420, 120));
        // The badges of the level's types stand centred under the HUD, however many there are.
        var focusLayout = focusRow.AddComponent<HorizontalLayoutGroup>();
        focusLayout.childAlignment = TextAnchor.MiddleCenter;
        focusLayout.spacing = 20;
        // The layout group moves the badges but leaves their 120 by 120 size alone. Three badges
        // stand at -140, 0 and 140; with one switched off, the other two close up to -70 and 70.
        focusLayout.childControlWidth = focusLayout.childControlHeight = false;
        focusLayout.childForceExpandWidth = focusLayout.childForceExpandHeight = false;
        var icons = new GameObject?[3];
        var images = new Image?[3];
        var backs = new Image?[3];
        for (int t = 0; t < 3; t++)
        {
            var icon = UIFactory.Node("Focus" + t, focusRow.transform);
            Place.At(icon, new Vector2(0.5f, 0.5f), new Vector2((t - 1) * 140, 0), new Vector2(120, 120));
            backs[t] = UIFactory.Panel("Back", icon.transform, new Color(0.3f, 0.3f, 0.3f, 1), sprite: Sprites.Circle());
            backs[t]!.raycastTarget = false;
            images[t] = UIFactory.Panel("Duck", icon.transform, Color.white, stretch: false, sprite: Art("Duck" + t));
            images[t]!.raycastTarget = false;
            Place.At(images[t]!.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(96, 88));
            icons[t] = icon;
        }

        var tapText = UIFactory.Node("TapText", screen.transform);
        // Spans y 60 to 144, within the 40 to 160 of the bottom banner, so keeping homes clear of
        // the banner also clears this prompt.
        Place.At(tapText, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(760, 84), new Vector2(0.5f, 0f));
        Plate(tapText.transform);
        ShellUI.Localized(WidgetSamples.Label("Text", tapText.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "SD_TapToShoot").raycastTarget = false;
        tapText.SetActive(false);

        var bottom = UIFactory.Node("BottomBanner", screen.transform);
        Place.At(bottom, new Vector2(0.5f, 0f), new Vector2(0, BottomBarY), new Vector2(1500, BottomBarHeight), new Vector2(0.5f, 0f));
        Plate(bottom.transform);
        var question = WidgetSamples.Label("FocusText", bottom.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        question.raycastTarget = false;
        // The text ends at 1140 of the 1500 wide bar and the button begins at 1190, which leaves a
        // gap of 50 between them.
        Place.At(question.gameObject, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(1100, 100), new Vector2(0, 0.5f));
        var confirm = ShellUI.Button(ConfirmButtonName, bottom.transform, ColorManager.Current, Role.Primary, Role.TextPrimary);
        Place.At(confirm.gameObject, new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(280, 88), new Vector2(1, 0.5f));
        if (confirm.GetComponentInChildren<Text>() is { } confirmText) ShellUI.Localized(confirmText, "SD_Confirm");
        // The activity is given this group as its confirmButton, while the click listener below is
        // bound to the button itself.
        var confirmGroup = confirm.gameObject.AddComponent<CanvasGroup>();
        bottom.SetActive(false);

        // Each call makes a separate banner, so round, instruction and feedback messages do not
        // share one object.
        BannerMessage Banner() => ActivityHud.RoundBanner(screen.transform);
        var roundBanner = Banner();
        var instructionBanner = Banner();
        var feedbackBanner = Banner();

        yield return null;
        // Passes the inner steps on one by one, so the caller can pause between them too.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        // Added once the widgets it refers to exist. No yield falls between here and the last
        // listener, so the caller does not regain control while the activity is half wired.
        var activity = scene.AddActivity<BrainTrainingActivity_SittingDucks>(BrainTrainingActivity_SittingDucks.levelTable(), freezeTimeInPause: true);
        activity.roundBanner = roundBanner;
        activity.instructionBanner = instructionBanner;
        activity.feedbackBanner = feedbackBanner;
        activity.tapText = tapText;
        activity.focusText = question;
        activity.duckSpawnParent = spawnRt;
        (activity.boundsMin, activity.boundsMax) = HomeBounds();
        activity.bottomBanner = bottom;
        activity.roundDuckObj = roundDucks;
        activity.clickCollider = tapArea;
        activity.confirmButton = confirmGroup;
        activity.answerFeedback = feedback;
        activity.correct = Art("Correct");
        activity.wrong = Art("Wrong");
        activity.icon_focusDuck = icons;
        activity.im_focusDuck = images;
        activity.bg_focusDuck = backs;
        // Taps on the water and shots forwarded by a duck end in the same OnClick.
        tapArea.onClick.AddListener(activity.OnClick);
        confirm.onClick.AddListener(activity.CheckAllAnswer);
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    /// <summary>
    /// Where a duck's home may lie under the spawn point: its selection ring stays clear of the bottom bar (the tap
    /// prompt and the question), and the duck sits on the water a little short of the pond's far edge.
    /// </summary>
    public static (Vector2 min, Vector2 max) HomeBounds()
    {
        // Gives -540 + 40 + 120 + 95 + 12 + 60 = -213. A duck there is at -273 from the centre and
        // its ring reaches down to -368, 12 above the bar's top at -380.
        float low = -ScreenHalfHeight + BottomBarY + BottomBarHeight + MarkerSize / 2 + HomeMargin - SpawnY;
        // Gives -540 - 40 + 760 - 70 + 60 = 170, which is 110 above the centre and 70 short of the
        // pond's far edge at 180.
        float high = -ScreenHalfHeight + PondY + PondHeight - FarWater - SpawnY;
        return (new Vector2(-DuckHalfWidthRange, low), new Vector2(DuckHalfWidthRange, high));
    }

    /// <summary>
    /// Call this before adding a label or button to the parent, or the plate will cover them.
    /// </summary>
    static void Plate(Transform parent)
    {
        var plate = UIFactory.Panel("Back", parent, new Color(0.08f, 0.16f, 0.24f, 0.88f), sprite: Sprites.RoundedRect(36));
        plate.raycastTarget = false;
    }

    /// <summary>A dusk gradient, drawn once.</summary>
    static Sprite SkySprite() => ArtGradient.Vertical("SittingDucksSky", new Color(0.98f, 0.8f, 0.62f, 1f), new Color(0.36f, 0.55f, 0.78f, 1f));

    /// <summary>
    /// The root holds the tap circle, and the ring and picture are separate children. That lets
    /// Duck mirror, shake and fade the picture alone. The ring is created first, so it shows behind
    /// the duck.
    /// </summary>
    static GameObject BuildDuck(Transform templates, int type)
    {
        var go = UIFactory.Node(DuckName + type, templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(170, 156));
        var hit = go.AddComponent<Image>();
        hit.sprite = Sprites.Circle();
        // The transparent circle is the button's target graphic; marker and picture ignore
        // raycasts, so taps go to the root.
        hit.color = new Color(1, 1, 1, 0);
        var marker = UIFactory.Panel("SelectionMarker", go.transform, new Color(1, 1, 1, 0), stretch: false, sprite: Art("SelectionMarker"));
        marker.raycastTarget = false;
        Place.At(marker.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(MarkerSize, MarkerSize));
        var picture = UIFactory.Panel("Picture", go.transform, Color.white, stretch: false, sprite: Art("Duck" + type));
        picture.raycastTarget = false;
        Place.At(picture.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(170, 156));
        // Must be added before Duck, whose Awake looks for a Button and binds nothing if there is
        // none.
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        var duck = go.AddComponent<Duck>();
        duck.i_selected = marker;
        duck.image = picture;
        duck.rectPos = (RectTransform)go.transform;
        // The order matters: ApplyLook shows index 0 normally and index 1 for the blink.
        duck.sitting = new Sprite?[] { Art("Duck" + type), Art("Duck" + type + "Blink") };
        duck.flying = Enumerable.Range(0, SittingDucksArt.FlapFrames).Select(f => (Sprite?)Art("Duck" + type + "Fly" + f)).ToArray();
        return go;
    }
}

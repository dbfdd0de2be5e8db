/*
 * Builds the memory game's scene in code, in steps that the caller runs one after another.
 * BuildSteps fills the object pools from templates, lays out the sky, the star field, the prompt
 * and the two question panels, and then creates the activity and hands it references to what was
 * built. The activity comes late because its fields point at finished objects, and the click
 * listeners come after it because they call its methods. Siblings made later draw on top, so the
 * order of creation is also the order of layers. RovadevodFieldTaps carries taps on the field to
 * the activity.
 */
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The night-sky memory game: the sky with its star field and grid, the memorise prompt with the done button,
/// the planet and shooting-star questions, the round banner, and the HUD, banners and results every activity carries.
/// </summary>
public sealed class RovadevodScene : ActivitySceneDefinition
{
    /// <summary>
    /// Using nameof ties the scene name to the enum member, so renaming that member carries over or
    /// stops the build.
    /// </summary>
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_Rovadevod);
    public const string FieldName = "StarField", DoneButtonName = "DoneButton";
    public const float FieldWidth = 1400, FieldHeight = 640, StarSize = 70;

    /// <summary>
    /// The number in the name is the planet number, 0 to 7, the same as the button's Type.
    /// </summary>
    public static string PlanetButtonName(int planet) => "PlanetAnswer" + planet;
    /// <summary>
    /// The number in the name is the answer itself, 1 to 4, not a zero-based index.
    /// </summary>
    public static string ShootingButtonName(int count) => "ShootingAnswer" + count;

    public override string Name => SceneName;

    static Sprite Art(string name) => RovadevodArt.instance.Get(name);

    public override IEnumerable<object?> BuildSteps()
    {
        var scene = new ActivitySceneScaffold(SceneName);
        yield return null;
        scene.RemarkPool(PoolType.PoolObject1, 4);
        scene.Pool(PoolType.PoolObject2, BuildPlanet(scene.Templates), 8);
        scene.Pool(PoolType.PoolObject3, BuildShootingStar(scene.Templates), 3);
        scene.Pool(PoolType.PoolObject4, BuildStar(scene.Templates), 25);
        scene.Pool(PoolType.PoolObject5, BuildWrongMark(scene.Templates), 8);
        scene.Sounds(RovadevodSounds.Clips);

        scene.Background(Color.white, Art("NightSky"));
        // The same sky picture is laid over the background at half opacity and mirrored on both
        // axes by the scale below, so its stars fall in other places than those underneath.
        var bgStars = UIFactory.Panel("BGStars", scene.Canvas.transform, new Color(1, 1, 1, 0.5f), sprite: Art("NightSky"));
        bgStars.raycastTarget = false;
        bgStars.transform.localScale = new Vector3(-1, -1, 1);
        var screen = scene.AddScreen();
        yield return null;

        // The field: a faint frame, the grid, the planets under the stars, the shooting stars and the wrong-tap marks.
        var fieldGo = UIFactory.Node(FieldName, screen.transform);
        Place.At(fieldGo, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(FieldWidth, FieldHeight));
        // The faint image gives the field a surface that pointer events can hit. The stars,
        // planets and grid lines switch their own raycasts off, so a tap on one of them lands
        // here.
        var fieldImage = fieldGo.AddComponent<Image>();
        fieldImage.sprite = Sprites.RoundedRect(40);
        fieldImage.color = new Color(0.55f, 0.6f, 1f, 0.07f);
        // Its activity is filled in near the end of the build. A tap before that is dropped by the
        // null check in OnPointerClick.
        var taps = fieldGo.AddComponent<RovadevodFieldTaps>();
        var fieldGroup = fieldGo.AddComponent<CanvasGroup>();
        var grid = UIFactory.Node("Grid", fieldGo.transform);
        ((RectTransform)grid.transform).Stretch();
        // Four lines each way, at 1/5 to 4/5 of the field, make 25 cells of 280 by 128.
        for (int i = 1; i < 5; i++)
        {
            Line(grid.transform, new Vector2(i / 5f, 0.5f), new Vector2(3, FieldHeight - 24));
            Line(grid.transform, new Vector2(0.5f, i / 5f), new Vector2(FieldWidth - 24, 3));
        }
        // The layers share the field's centre and size, so a local position means the same spot in
        // each of them. Giving one another size or offset would put its objects out of line with
        // the rest.
        RectTransform Layer(string name)
        {
            var go = UIFactory.Node(name, fieldGo.transform);
            return Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(FieldWidth, FieldHeight));
        }
        var planets = Layer("PlanetsContainer");
        var stars = Layer("StarsContainer");
        var shooting = Layer("ShootingStarsContainer");
        var indicators = Layer("Indicators");

        // The prompt: the kind to remember, its count and the done button.
        var guess = UIFactory.Node("Guess", screen.transform);
        Place.At(guess, new Vector2(0.5f, 1f), new Vector2(0, -172), new Vector2(980, 88));
        // The plate comes before the icon and the texts, since a later sibling draws over an
        // earlier one.
        Plate(guess.transform);
        var icon = UIFactory.Panel("GuessIcon", guess.transform, Color.white, stretch: false, sprite: Art(RovadevodArt.StarKinds[0]));
        icon.raycastTarget = false;
        Place.At(icon.gameObject, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(72, 72));
        var guessText = WidgetSamples.Label("GuessText", guess.transform, "", 34, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(guessText.gameObject, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(620, 80), new Vector2(0, 0.5f));
        var guessNum = WidgetSamples.Label("GuessNum", guess.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold);
        Place.At(guessNum.gameObject, new Vector2(1f, 0.5f), new Vector2(-36, 0), new Vector2(200, 80), new Vector2(1, 0.5f));
        foreach (var t in new[] { guessText, guessNum }) t.raycastTarget = false;

        var done = ShellUI.Button(DoneButtonName, screen.transform, ColorManager.Current, Role.Primary, Role.TextPrimary);
        Place.At(done.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 92), new Vector2(0.5f, 0f));
        if (done.GetComponentInChildren<Text>() is { } doneText) ShellUI.Localized(doneText, "Rovadevod_Done");
        // The group goes to the activity as doneButtonGroup, next to the button itself, which
        // starts hidden.
        var doneGroup = done.gameObject.AddComponent<CanvasGroup>();
        done.gameObject.SetActive(false);

        // The planet question: two rows of four planets.
        var planetPanel = Panel(screen.transform, "GuessPlanet", new Vector2(1200, 640));
        var planetNum = WidgetSamples.Label("PlanetNum", planetPanel.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(planetNum.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1100, 80));
        planetNum.raycastTarget = false;
        var top = UIFactory.Node("GuessPlanetTop", planetPanel.transform);
        Place.At(top, new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(1000, 200));
        var bottom = UIFactory.Node("GuessPlanetBottom", planetPanel.transform);
        Place.At(bottom, new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(1000, 200));
        var planetButtons = new List<Game_Rovadevod_Button>();
        // Planets 0 to 3 go in the top row and 4 to 7 in the bottom one. The list keeps planet
        // order, and guessPlanetChildren receives it in that order.
        for (int p = 0; p < RovadevodArt.PlanetCount; p++)
            planetButtons.Add(PlanetButton(p < 4 ? top.transform : bottom.transform, p));
        planetPanel.SetActive(false);

        // The shooting-star question: one button a count.
        var shootingPanel = Panel(screen.transform, "GuessShootingStars", new Vector2(1100, 440));
        var question = ShellUI.Localized(WidgetSamples.Label("ShootingQuestion", shootingPanel.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), "ShootingStarQuestion");
        Place.At(question.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1000, 90));
        question.raycastTarget = false;
        var comet = UIFactory.Panel("Comet", shootingPanel.transform, Color.white, stretch: false, sprite: Art("ShootingStar"));
        comet.raycastTarget = false;
        Place.At(comet.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(240, 72));
        var answers = UIFactory.Node("GuessShootingStarsContainer", shootingPanel.transform);
        Place.At(answers, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(900, 170));
        var answerButtons = new List<Button>();
        // The answers run from 1, so there is no button for zero shooting stars.
        for (int n = 1; n <= 4; n++) answerButtons.Add(CountButton(answers.transform, n));
        // Made after the answer row so that it draws over the buttons. It starts hidden at the
        // panel's centre.
        var indicator = UIFactory.Panel("Indicator", shootingPanel.transform, Color.white, stretch: false, sprite: Art("Check"));
        indicator.raycastTarget = false;
        Place.At(indicator.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(110, 110));
        indicator.gameObject.SetActive(false);
        shootingPanel.SetActive(false);

        // Created after the field and both question panels, so the banner shows above them.
        var roundBanner = ActivityHud.RoundBanner(screen.transform);

        yield return null;
        // The inner steps are passed on one by one, so the caller can pause between them as it
        // does at the plain yields.
        foreach (var step in scene.AddFrameSteps()) yield return step;

        var activity = scene.AddActivity<BrainTrainingActivity_Rovadevod>(BrainTrainingActivity_Rovadevod.levelTable(), BrainTrainingActivity_Rovadevod.weightageTable());
        activity.roundBanner = roundBanner;
        activity.StarsContainer = stars;
        activity.PlanetsContainer = planets;
        activity.ShootingStarsContainer = shooting;
        activity.Indicators = indicators;
        activity.starField = fieldGroup;
        activity.Grid = grid;
        activity.Guess = guess;
        activity.GuessIcon = icon;
        activity.guessText = guessText;
        activity.guessNum = guessNum;
        activity.BGStars = bgStars;
        activity.GuessPlanet = planetPanel;
        activity.planetNum = planetNum;
        activity.GuessPlanetTop = top.transform;
        activity.GuessPlanetBottom = bottom.transform;
        activity.guessPlanetChildren.AddRange(planetButtons);
        activity.GuessShootingStars = shootingPanel;
        activity.GuessShootingStarsContainer = answers.transform;
        activity.Indicator = indicator;
        activity.doneButton = done;
        activity.doneButtonGroup = doneGroup;
        // StarSprites[i] is the picture of StarKinds[i], and in the next array PlanetSprites[p] is
        // planet p, the number an answer button holds in Type. Reordering one side alone would
        // show the wrong picture.
        activity.StarSprites = RovadevodArt.StarKinds.Select(k => (Sprite?)Art(k)).ToArray();
        activity.PlanetSprites = Enumerable.Range(0, RovadevodArt.PlanetCount).Select(p => (Sprite?)Art("Planet" + p)).ToArray();
        activity.Check = Art("Check");
        activity.Cross = Art("Cross");
        activity.Selector = Art("Selector");
        // The same constant sizes the star template, so the activity's width and the pooled stars
        // agree.
        activity.starWidth = StarSize;
        taps.activity = activity;
        done.onClick.AddListener(activity.DoneButton);
        foreach (var b in planetButtons)
        {
            // Each listener holds its own button and passes the tag rather than the Button, so the
            // handler can read the planet number from Type.
            var pressed = b;
            b.GetComponent<Button>()!.onClick.AddListener(() => activity.OnPlanetClick(pressed));
        }
        foreach (var b in answerButtons)
        {
            // These buttons have no Game_Rovadevod_Button: the count is found in the object's
            // name, in the label's text and in the place in the row.
            var pressed = b;
            b.onClick.AddListener(() => activity.OnShootingStarsClick(pressed));
        }
        yield return null;
        foreach (var step in scene.FinishSteps()) yield return step;
    }

    static void Line(Transform parent, Vector2 anchor, Vector2 size)
    {
        // One helper serves both directions: the anchor places the line's centre and the size
        // makes it tall or wide. With raycasts off, the line doesn't take taps meant for the
        // field.
        var line = UIFactory.Panel("Line", parent, new Color(0.7f, 0.75f, 1f, 0.12f), stretch: false, sprite: Sprites.RoundedRect(2));
        line.raycastTarget = false;
        Place.At(line.gameObject, anchor, Vector2.zero, size);
    }

    static void Plate(Transform parent)
    {
        var plate = UIFactory.Panel("Back", parent, new Color(0.09f, 0.11f, 0.26f, 0.9f), sprite: Sprites.RoundedRect(36));
        plate.raycastTarget = false;
    }

    static GameObject Panel(Transform parent, string name, Vector2 size)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), new Vector2(0, -30), size);
        var plate = UIFactory.Panel("Back", go.transform, new Color(0.09f, 0.11f, 0.26f, 0.94f), sprite: Sprites.RoundedRect(48));
        // The plate takes the taps that miss an answer, so they don't fall through to the star
        // field behind the panel.
        plate.raycastTarget = true;
        return go;
    }

    static Game_Rovadevod_Button PlanetButton(Transform row, int planet)
    {
        var go = UIFactory.Node(PlanetButtonName(planet), row);
        // The anchors are the centres of four equal parts of the row. Planet 6 gives 6 % 4 = 2, so
        // 0.125 + 0.5 = 0.625. In a row of 1000 that is a step of 250 for buttons 190 wide.
        Place.At(go, new Vector2(0.125f + 0.25f * (planet % 4), 0.5f), Vector2.zero, new Vector2(190, 190));
        var img = go.AddComponent<Image>();
        img.sprite = Art("Planet" + planet);
        var mark = UIFactory.Panel("Mark", go.transform, Color.white, stretch: false, sprite: Art("Check"));
        // The mark overlaps the button's corner, so it must let taps through to the button.
        mark.raycastTarget = false;
        Place.At(mark.gameObject, new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(90, 90));
        mark.gameObject.SetActive(false);
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        var tag = go.AddComponent<Game_Rovadevod_Button>();
        tag.Type = planet;
        return tag;
    }

    static Button CountButton(Transform row, int count)
    {
        var go = UIFactory.Node(ShootingButtonName(count), row);
        // Counts 1 to 4 land at 0.125, 0.375, 0.625 and 0.875 of the row, hence the count less
        // one.
        Place.At(go, new Vector2(0.125f + 0.25f * (count - 1), 0.5f), Vector2.zero, new Vector2(160, 150));
        // The selector mark is made before the label, so the number stays readable on top of it.
        var mark = UIFactory.Panel("Mark", go.transform, Color.white, stretch: false, sprite: Art("Selector"));
        mark.raycastTarget = false;
        Place.At(mark.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(150, 150));
        mark.gameObject.SetActive(false);
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.RoundedRect(36);
        img.color = new Color(0.27f, 0.33f, 0.7f, 1f);
        var label = WidgetSamples.Label("Count", go.transform, count.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        return button;
    }

    static GameObject BuildStar(Transform templates)
    {
        var go = UIFactory.Node("Star", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(StarSize, StarSize));
        // The star takes no taps itself. The field gets the tap and hands its screen position to
        // the activity.
        var img = go.AddComponent<Image>();
        img.sprite = Art(RovadevodArt.StarKinds[0]);
        img.raycastTarget = false;
        // The first child is the star's bright core; the second the ring shown round a missed star.
        var core = UIFactory.Panel("Core", go.transform, Color.white, stretch: false, sprite: Art("StarRound"));
        core.raycastTarget = false;
        Place.At(core.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(StarSize * 0.3f, StarSize * 0.3f));
        var ring = UIFactory.Panel("SelectionRadius", go.transform, new Color(1f, 0.9f, 0.5f, 0.9f), stretch: false, sprite: Art("Selector"));
        ring.raycastTarget = false;
        Place.At(ring.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(StarSize * 1.6f, StarSize * 1.6f));
        // The ring starts at 1.6 times the star, 112 for a size of 70, and stays hidden until
        // ShowSelectionRadius turns it on. SetSelectionRadius can resize it through the reference
        // stored below.
        ring.gameObject.SetActive(false);
        var tag = go.AddComponent<Game_Rovadevod_Button>();
        tag.SelectionRadius = (RectTransform)ring.transform;
        var twinkle = go.AddComponent<Game_Rovadevod_Star>();
        // Game_Rovadevod_Star reads this rect's size at its first Update and scales from it
        // afterwards, so another base size has to be set before then. Later changes to sizeDelta
        // are overwritten.
        twinkle.myRectTransform = (RectTransform)go.transform;
        return go;
    }

    static GameObject BuildPlanet(Transform templates)
    {
        var go = UIFactory.Node("Planet", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(140, 140));
        // No sprite is set on the template; the planet pictures reach the activity through
        // PlanetSprites.
        go.AddComponent<Image>().raycastTarget = false;
        go.AddComponent<Game_Rovadevod_Button>().Type = -1;
        return go;
    }

    static GameObject BuildShootingStar(Transform templates)
    {
        var go = UIFactory.Node("ShootingStar", templates);
        // 160 by 48 is half of the 320 by 96 picture, so the comet keeps its proportions.
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(160, 48));
        var img = go.AddComponent<Image>();
        img.sprite = Art("ShootingStar");
        img.raycastTarget = false;
        return go;
    }

    static GameObject BuildWrongMark(Transform templates)
    {
        var go = UIFactory.Node("WrongTap", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(54, 54));
        var img = go.AddComponent<Image>();
        img.sprite = Art("Cross");
        // A mark left on the field must not catch the next tap made at the same place.
        img.raycastTarget = false;
        return go;
    }
}

/// <summary>Hands a tap on the star field to the game with its screen position.</summary>
public sealed class RovadevodFieldTaps : MonoBehaviour, IPointerClickHandler
{
    public BrainTrainingActivity_Rovadevod? activity;

    public void OnPointerClick(PointerEventData e) => activity?.OnClick(e.position);
}

using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The game kit at work, for looking at it (`--scene KitGallery`): on the first page four world views (a
/// helicopter followed by its camera over scrolling hills, a falling crate stack, a bicycle on wheel joints over
/// rolling ground, a comet with a gradient trail and sparkles); on the second every game's drawn pictures.
/// Tab or the buttons at the top switch pages; the arrow keys page through the games.
/// </summary>
public sealed class KitGalleryScene : SceneDefinition
{
    public const string SceneName = "KitGallery";
    public override string Name => SceneName;

    /// <summary>The four views, in layout pixels from the top left of a 1280 x 720 window.</summary>
    public static readonly Rect FlightView = new(16, 72, 784, 372), StackView = new(816, 72, 448, 372),
        RideView = new(16, 456, 784, 248), SparkleView = new(816, 456, 448, 248);

    /// <summary>Where each view's objects live in the world, far enough apart that no view sees another's.</summary>
    public static readonly Vector2 FlightOrigin = new(0, 0), StackOrigin = new(1000, 0), RideOrigin = new(2000, 0), SparkleOrigin = new(3000, 0);

    /// <summary>The games whose pictures the world views show.</summary>
    static readonly ArtModule[] WorldArt = { RuzuZozavaArt.instance, ZavadezEraduzaArt.instance, RovadevodArt.instance, Zarev360Art.instance };

    /// <summary>
    /// The world views' pictures, drawn on the drawing workers while the loading screen shows; the art sheet's (every
    /// game's) are drawn after them, not waited for, so that the sheet finds most of them kept when it is opened. The
    /// views' code (their physics among it) is compiled meanwhile.
    /// </summary>
    public override Task? Prepare()
    {
        var code = SceneCodeAhead.Compile(this);
        var world = DrawingWorkers.Run(HelicopterFlight.Drawings().Concat(BicycleRide.Drawings())
            .Concat(Enumerable.Range(0, GalleryArt.crateVariants).Select(i => (Action)(() => GalleryArt.Crate(i))))
            .Concat(Drawings(WorldArt))
            .ToList());
        world.ContinueWith(_ => DrawingWorkers.Run(Drawings(ArtSheet.modules.Except(WorldArt)).ToList()), TaskScheduler.Default);
        return Task.WhenAll(world, code);
    }

    static IEnumerable<Action> Drawings(IEnumerable<ArtModule> modules) =>
        modules.SelectMany(art => art.names.Select(name => (Action)(() => art.Get(name))));

    public override void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>One world view a step, then the pages and the tabs.</summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var canvasGo = UIFactory.Canvas("KitGalleryCanvas");
        canvasGo.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(GalleryWorld.LayoutWidth, GalleryWorld.LayoutHeight);
        var driver = canvasGo.AddComponent<KitGalleryDriver>();

        var world = new GameObject("KitGalleryWorld");
        driver.world = world;
        driver.flight = HelicopterFlight.Build(world.transform, FlightOrigin, FlightView);
        yield return null;
        driver.stack = BoxStack.Build(world.transform, StackOrigin, StackView);
        yield return null;
        driver.ride = BicycleRide.Build(world.transform, RideOrigin, RideView);
        yield return null;
        driver.sparkles = SparkleShow.Build(world.transform, SparkleOrigin, SparkleView);
        yield return null;

        var worldPage = UIFactory.Stretched("WorldPage", canvasGo.transform);
        foreach (var (view, key) in new[] { (FlightView, "KitGalleryFlight"), (StackView, "KitGalleryStack"), (RideView, "KitGalleryRide"), (SparkleView, "KitGallerySparkles") })
            Caption(worldPage.transform, view, Say(key));
        driver.worldPage = worldPage;

        var artPage = UIFactory.Panel("ArtPage", canvasGo.transform, ShellLook.Background);
        driver.art = ArtSheetPage.Build(artPage.transform);
        driver.artPage = artPage.gameObject;

        var title = Place.TopLeft(UIFactory.Label("Title", canvasGo.transform, Say("KitGalleryTitle"), 40, ShellLook.TextOnDark, TextAnchor.MiddleLeft), 20, 8, 420, 56);
        title.fontStyle = FontStyle.Bold;
        Place.TopLeft(UIFactory.Label("Hint", canvasGo.transform, Say("KitGalleryHint"), 20, ShellLook.MutedText, TextAnchor.MiddleRight), 380, 12, 500, 48);
        driver.worldTab = Tab(canvasGo.transform, "WorldTab", Say("KitGalleryWorldTab"), 900, () => driver.ShowPage(0));
        driver.artTab = Tab(canvasGo.transform, "ArtTab", Say("KitGalleryArtTab"), 1084, () => driver.ShowPage(1));
    }

    /// <summary>The text of a gallery key in the current language (the key itself before the texts are loaded).</summary>
    public static string Say(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    static void Caption(Transform parent, Rect view, string text)
    {
        var pill = UIFactory.Panel("Caption", parent, new Color(ShellLook.Background.r, ShellLook.Background.g, ShellLook.Background.b, 0.78f), stretch: false, sprite: Sprites.RoundedRect(16));
        var label = UIFactory.Label("Text", pill.transform, text, 20, ShellLook.TextOnDark);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Place.TopLeft(pill, view.x + 12, view.y + 12, MathF.Max(120, label.preferredWidth + 36), 36);
    }

    static Button Tab(Transform parent, string name, string label, float x, Action pressed)
    {
        var b = UIFactory.Button(name, parent, label, ShellLook.Surface, ShellLook.TextOnDark, 22);
        Place.TopLeft(b.GetComponent<Image>()!, x, 14, 176, 44);
        b.onClick.AddListener(() => pressed());
        return b;
    }
}

/// <summary>Switches the gallery between its world views and its art sheet.</summary>
public sealed class KitGalleryDriver : MonoBehaviour
{
    public GameObject? world, worldPage, artPage;
    public HelicopterFlight? flight;
    public BoxStack? stack;
    public BicycleRide? ride;
    public SparkleShow? sparkles;
    public ArtSheetPage? art;
    public Button? worldTab, artTab;

    public int page { get; private set; }

    protected override void Start() => ShowPage(0);

    public void ShowPage(int index)
    {
        page = index;
        worldPage?.SetActive(index == 0);
        artPage?.SetActive(index == 1);
        // The views keep running behind the art sheet; only their cameras stop drawing.
        if (world is not null)
            foreach (var cam in world.GetComponentsInChildren<Camera>(true)) cam.enabled = index == 0;
        if (index == 1) art?.Fill();
        Mark(worldTab, index == 0);
        Mark(artTab, index == 1);
    }

    static void Mark(Button? tab, bool on)
    {
        if (tab is null) return;
        tab.GetComponent<Image>()!.color = on ? ShellLook.Accent : ShellLook.Surface;
        var label = tab.GetComponentInChildren<Text>();
        if (label is not null) label.color = on ? ShellLook.Background : ShellLook.TextOnDark;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab)) ShowPage(1 - page);
    }
}

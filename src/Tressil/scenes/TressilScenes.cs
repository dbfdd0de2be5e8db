using Engine;

namespace Tressil;

/// <summary>Every scene the program ships, and the start of a run.</summary>
public static class TressilScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(new StartScene());
        SceneManager.Register(new LoginScene());
        SceneManager.Register(new TressilMainScene());
        SceneManager.Register(new WidgetGalleryScene());
        SceneManager.Register(new KitGalleryScene());
        SceneManager.Register(new Game1Scene());
        SceneManager.Register(new AssessmentScene());
        AssessmentPreviewScenes.RegisterAll();
        ChildAssessmentPreviewScenes.RegisterAll();
        AccountPreviewScenes.RegisterAll();
        ProgressPreviewScene.RegisterAll();
        HeadbandPreviewScenes.RegisterAll();
        ProgrammePreviewScenes.RegisterAll();
        SceneManager.Register(new TemplateModuleScene());
        SceneManager.Register(new FastClickerScene());
        SceneManager.Register(new TailorShopScene());
        SceneManager.Register(new DarudaZedoduzScene());
        SceneManager.Register(new Zarev360Scene());
        SceneManager.Register(new ZavadezEraduzaScene());
        SceneManager.Register(new RuzuZozavaScene());
        SceneManager.Register(new RovadevodScene());
        SceneManager.Register(new SittingDucksScene());
        SceneManager.Register(new SushiRecallScene());
        SceneManager.Register(new SushiRecallScene(SushiRecallScene.OtherName));
        SceneManager.Register(new PyramidSolitaireScene());
        SceneManager.Register(new FlowerGardenScene());
        SceneManager.Register(new DotConnectScene());
        SceneManager.Register(new FarmhouseFriendsScene());
        SceneManager.Register(new WhosWhoScene());
        SceneManager.Register(new VadarozozOzavizScene());
        SceneManager.Register(new WhatsThisWordScene());
        SceneManager.Register(new RudivariRizezedScene());
        SceneManager.Register(new ZivezozOravoduScene());
        SceneManager.Register(new ActivityBookScene());
        // Last, so that every game built registers its own scene first.
        ActivityPlaceholderScene.RegisterMissing();
    }

    /// <summary>Registers the scenes and loads the start scene, which loads the login scene behind the loading screen.
    /// A named scene (for looking at one screen on its own) is loaded in place of the login scene once the start-up
    /// load is done.</summary>
    public static void Boot(string? firstScene = null)
    {
        // Without a named scene to look up, the scenes are registered once the loading screen shows (10-15 ms less
        // before the first frame), before the start scene makes its services and its loader loads the login scene.
        bool named = !string.IsNullOrEmpty(firstScene);
        if (named) RegisterAll();
        SceneManager.Register(new StartScene { whenShown = named ? null : RegisterAll });
        SceneLoader.loadLoginSceneAtStart = string.IsNullOrEmpty(firstScene) || !SceneManager.IsRegistered(firstScene);
        // The loading screen shows from the first frame; the services are made over the frames after it.
        SceneManager.LoadSceneShowingFirstStep(StartScene.SceneName);
        if (string.IsNullOrEmpty(firstScene)) return;
        if (!SceneManager.IsRegistered(firstScene))
        {
            Debug.LogError("There is no scene named " + firstScene + ".");
            return;
        }
        new GameObject("FirstScene").AddComponent<FirstSceneSwitch>().sceneName = firstScene;
    }
}

/// <summary>Loads the named first scene as soon as the start-up load has finished.</summary>
public sealed class FirstSceneSwitch : MonoBehaviour
{
    public string sceneName = "";

    protected override void Update()
    {
        var loader = SceneLoader.instance;
        if (loader is null || loader.IsLoading) return;
        SceneManager.LoadSceneAsync(sceneName);
        Destroy(gameObject);
    }
}

using Engine;

namespace Tressil;

/// <summary>
/// The headband screens on their own, for looking at them in the window: `--scene HeadbandScreen` (the side
/// menu's headband page with a sample profile that is neither stored nor uploaded) and `--scene HeadbandSearch`
/// (the same with the search running).
/// </summary>
public static class HeadbandPreviewScenes
{
    public const string HeadbandScreen = "HeadbandScreen", HeadbandSearch = "HeadbandSearch";

    static void BuildMainSceneOnHeadbandPage()
    {
        if (AccountManager.instance is { } accounts)
            accounts.userProfile = new UserProfile(1, "Ann Example", "ann@example.com", "041990", "Female", "SG", "EDU_BACHELOR", UserProfile.UserType.Registered, null, null);
        if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.HEADBAND;
        new TressilMainScene().Build();
    }

    public static void RegisterAll()
    {
        SceneManager.Register(new DelegateSceneDefinition(HeadbandScreen, BuildMainSceneOnHeadbandPage));
        SceneManager.Register(new DelegateSceneDefinition(HeadbandSearch, () =>
        {
            BuildMainSceneOnHeadbandPage();
            var opener = new GameObject("OpenSearch").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                var saved = opener.OwnSceneCopy<SavedCortalinkUI>();
                if (saved is null || BrainTrainingModule.instance is not { StartupDone: true }) return false;
                saved.AddNewDevice();
                return true;
            };
        }));
    }
}

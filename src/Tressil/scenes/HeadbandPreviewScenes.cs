using Engine;

namespace Tressil;

/// <summary>
/// The headband screens on their own, for looking at them in the window: `--scene HeadbandScreen` (the side
/// menu's headband page with a sample profile that is neither stored nor uploaded) and `--scene HeadbandSearch`
/// (the same with the search running) and `--scene LiveEEG` (the live EEG view with the simulated second-generation
/// headband connected, logging its frame rate every 10 s).
/// </summary>
public static class HeadbandPreviewScenes
{
    public const string HeadbandScreen = "HeadbandScreen", HeadbandSearch = "HeadbandSearch", LiveEEG = "LiveEEG";

    /// <summary>Before the main scene's build: the sample profile and the headband page to open on.</summary>
    static void OnHeadbandPage()
    {
        if (AccountManager.instance is { } accounts)
            accounts.userProfile = new UserProfile(1, "Ann Example", "ann@example.com", "041990", "Female", "SG", "EDU_BACHELOR", UserProfile.UserType.Registered, null, null);
        if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.HEADBAND;
    }

    public static void RegisterAll()
    {
        SceneManager.Register(TressilMainScene.Preview(HeadbandScreen, OnHeadbandPage));
        SceneManager.Register(TressilMainScene.Preview(HeadbandSearch, OnHeadbandPage, () =>
        {
            var opener = new GameObject("OpenSearch").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                var saved = opener.OwnSceneCopy<SavedCortalinkUI>();
                if (saved is null || BrainTrainingModule.instance is not { StartupDone: true }) return false;
                saved.AddNewDevice();
                return true;
            };
        }));
        SceneManager.Register(TressilMainScene.Preview(LiveEEG, OnHeadbandPage, () =>
        {
            var opener = new GameObject("OpenLiveEEG").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                var view = opener.OwnSceneCopy<DezuViroRoduPanel>();
                var manager = CortalinkConnectionManager.instance;
                if (view is null || manager is null) return false;
                // Only the view is to be looked at: the check that follows a connection stays closed.
                if (SignalQualityCheck.instance is { } check) check.enableSignalQualityCheck = false;
                string id = Platform.SimulatedHeadband.Current.SecondGeneration.ScanId;
                // Connected while the module starts up, so that the view opens as the start-up ends, among the scene's
                // arrival frames: connected after it, the view opened some 180 frames in, just where `--stats` starts
                // counting the settled frames.
                if (!manager.IsAnyCLConnected())
                {
                    if (manager.IsAddressDetected(id) && DPX_Manager.instance?.GetConnectionState() == 0) manager.TryConnectCortalink(id);
                    return false;
                }
                if (BrainTrainingModule.instance is not { StartupDone: true }) return false;
                view.gameObject.SetActive(true);
                view.gameObject.AddComponent<FrameRateLog>();
                return true;
            };
        }));
    }
}

/// <summary>Logs the frames drawn in each 10 s of real time.</summary>
public sealed class FrameRateLog : MonoBehaviour
{
    float started = -1;
    int frames;

    protected override void Update()
    {
        if (started < 0) started = Time.realtimeSinceStartup;
        frames++;
        float elapsed = Time.realtimeSinceStartup - started;
        if (elapsed < 10) return;
        Debug.Log("Live EEG view: " + (frames / elapsed).ToString("0.0", TextManager.Culture) + " frames a second");
        started = Time.realtimeSinceStartup;
        frames = 0;
    }
}

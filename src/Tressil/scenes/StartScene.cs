using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The persistent start scene: the services of the whole run and the loading screen.</summary>
public sealed class StartScene : SceneDefinition
{
    public const string SceneName = "Start";
    public override string Name => SceneName;

    /// <summary>Whether the REST client may start the local server when nothing answers; the program sets it, tests do not.</summary>
    public static bool startLocalServer;

    /// <summary>Run once the first step is shown, before the services are made (the program registers its other scenes then).</summary>
    public Action? whenShown;

    /// <summary>Every step in a row: the tests' headless runs have every service from the first frame.</summary>
    public override void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    /// <summary>
    /// The root, the camera and the loading screen first, shown from the window's first frame (the program loads this
    /// scene with <see cref="SceneManager.LoadSceneShowingFirstStep"/>); then the services, a few a step, awake and
    /// started together once all are made, the scene loader last. The loading screen's text is bound to its text key with the
    /// services, so that it follows the settings' language as every label does.
    /// </summary>
    public override IEnumerable<object?> BuildSteps()
    {
        var root = new GameObject("PersistentSystemParent");
        root.AddComponent<PersistentSystemParent>();

        // The shell draws on canvases: this camera clears the screen in the shell's background and is the main
        // camera the shell's screens measure with, but it shows no world layer. A scene with a world brings the
        // camera that draws it, so the world is drawn once, at that camera's scale, and the pointer reaches it
        // only through that camera.
        var cameraGo = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraGo.transform.SetParent(root.transform, false);
        var camera = cameraGo.AddComponent<Camera>();
        camera.backgroundColor = ShellLook.Background;
        camera.cullingMask = 0;

        var loadingCanvas = UIFactory.Canvas("LoadingScreenCanvas", 1000, root.transform);
        var loading = UIFactory.Panel("LoadingScreen", loadingCanvas.transform, ShellLook.Background);
        var loadingText = UIFactory.Label("LoadingText", loading.transform, "Loading...", 44, ShellLook.TextOnDark);
        var fade = loading.gameObject.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.zero;
        fade.to = Vector3.one;
        var tweened = loading.gameObject.AddComponent<TweenedGameObject>();
        tweened.tweenController = fade;
        loading.gameObject.AddComponent<ShownAtStart>();
        float shownSince = Time.time;
        yield return null;

        whenShown?.Invoke();

        root.AddComponent<PlatformHandler>();
        root.AddComponent<AndroidBackButtonHandler>();
        HTTP.AddTo(root, startLocalServer);
        yield return null;
        LocalDataSystem.AddTo(root);
        // Decrypted on the worker while the services are made, ahead of their starts in one frame.
        LocalDataSystem.ReadAhead(SavedData.SavedDataType.Settings);
        LocalDataSystem.ReadAhead(SavedData.SavedDataType.CortalinkConnections);
        ServerDataSystem.AddTo(root);
        ServerDataSystem.waitBlocker = () => WaitBlockerUI.instance;
        ModuleAccessManager.AddTo(root);
        SettingsManager.AddTo(root);
        PersistentNavigationTracker.AddTo(root);
        SavedDataSyncer.AddTo(root);
        ProgrammeTypes.Configure(TrainingManager.AddTo(root));
        yield return null;
        ForceAskPermission.AddTo(root);
        DPX_BLE.AddTo(root);
        DPX_EEG.AddTo(root);
        DPX_Manager.AddTo(root);
        CortalinkConnectionManager.AddTo(root);
        yield return null;
        // F8 shows a development panel that scans for and connects a headband from any screen, without the Headband page.
        HeadbandDevPanel.AddTo(root, shown: false);
        Platform.SimulatedHeadbandOverlay.AddTo(root).localizedText = key => TextManager.instance?.GetLocalizedText(key, TextManager.MessageText.UI);
        yield return null;
        MentalStateHandler.EEGGameRecorder.AddTo(root);
        AccountManager.AddTo(root);
        // The tutorials of the results screen's two score help windows.
        TutorialChecker.AddTo(root, ResultsScreen.ScoreHelpName, ResultsScreen.OverallHelpName);
        LoginManager.AddTo(root);
        CreateAccountManager.AddTo(root);
        ResetPasswordManager.AddTo(root);
        VersionHandler.AddTo(root);
        yield return null;
        TextManager.AddTo(root);
        yield return null;
        AudioManager.AddTo(root);
        ShellServices.AddTo(root);
        yield return null;
        // The desktop opens in a 1280x800 window; F11 and the window manager switch to full screen.
        WindowManager.AddTo(root, switchToFullScreen: false);
        InputHandlers.MultitouchHandler.AddTo(root, multitouchEnabled: false);

        ShellUI.Localized(loadingText, "Loading");
        var loaderGo = new GameObject("SceneLoader");
        loaderGo.transform.SetParent(root.transform, false);
        var loader = loaderGo.AddComponent<SceneLoader>();
        loader.loadingScreen = tweened;
        loader.loadingScreenShownSince = shownSince;
    }

    /// <summary>Shows the loading screen as it comes alive: from the first frame, before the services and the scene loader exist.</summary>
    sealed class ShownAtStart : MonoBehaviour
    {
        protected override void Awake() => GetComponent<TweenedGameObject>()!.SetActive(true);
    }
}

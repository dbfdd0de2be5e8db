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

    public override void Build()
    {
        var root = new GameObject("PersistentSystemParent");
        root.AddComponent<PersistentSystemParent>();
        root.AddComponent<PlatformHandler>();
        root.AddComponent<AndroidBackButtonHandler>();
        HTTP.AddTo(root, startLocalServer);
        LocalDataSystem.AddTo(root);
        ServerDataSystem.AddTo(root);
        ServerDataSystem.waitBlocker = () => WaitBlockerUI.instance;
        ModuleAccessManager.AddTo(root);
        SettingsManager.AddTo(root);
        PersistentNavigationTracker.AddTo(root);
        SavedDataSyncer.AddTo(root);
        ProgrammeTypes.Configure(TrainingManager.AddTo(root));
        ForceAskPermission.AddTo(root);
        DPX_BLE.AddTo(root);
        DPX_EEG.AddTo(root);
        DPX_Manager.AddTo(root);
        CortalinkConnectionManager.AddTo(root);
        // F8 shows a development panel that scans for and connects a headband from any screen, without the Headband page.
        HeadbandDevPanel.AddTo(root, shown: false);
        Platform.SimulatedHeadbandOverlay.AddTo(root).localizedText = key => TextManager.instance?.GetLocalizedText(key, TextManager.MessageText.UI);
        MentalStateHandler.EEGGameRecorder.AddTo(root);
        AccountManager.AddTo(root);
        // The tutorials of the results screen's two score help windows.
        TutorialChecker.AddTo(root, ResultsScreen.ScoreHelpName, ResultsScreen.OverallHelpName);
        LoginManager.AddTo(root);
        CreateAccountManager.AddTo(root);
        ResetPasswordManager.AddTo(root);
        VersionHandler.AddTo(root);
        TextManager.AddTo(root);
        AudioManager.AddTo(root);
        ShellServices.AddTo(root);
        // The desktop opens in a 1280x800 window; F11 and the window manager switch to full screen.
        WindowManager.AddTo(root, switchToFullScreen: false);
        InputHandlers.MultitouchHandler.AddTo(root, multitouchEnabled: false);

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
        ShellUI.Localized(UIFactory.Label("LoadingText", loading.transform, "Loading...", 44, ShellLook.TextOnDark), "Loading");
        var fade = loading.gameObject.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.zero;
        fade.to = Vector3.one;
        var tweened = loading.gameObject.AddComponent<TweenedGameObject>();
        tweened.tweenController = fade;
        loading.gameObject.SetActive(false);

        var loaderGo = new GameObject("SceneLoader");
        loaderGo.transform.SetParent(root.transform, false);
        loaderGo.AddComponent<SceneLoader>().loadingScreen = tweened;
    }
}

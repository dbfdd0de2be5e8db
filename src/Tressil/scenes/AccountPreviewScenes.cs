using Engine;

namespace Tressil;

/// <summary>
/// The account screens on their own, for looking at them in the window: `--scene Registration`,
/// `--scene PasswordReset` (the login screen with that panel open) and `--scene AccountScreen` (the main scene's
/// account panel showing a sample profile that is neither stored nor uploaded).
/// </summary>
public static class AccountPreviewScenes
{
    public const string Registration = "Registration", PasswordReset = "PasswordReset", AccountScreen = "AccountScreen";

    static bool Open<T>(T? ui, Action<T> open) where T : class
    {
        if (ui is null) return false;
        open(ui);
        return true;
    }

    /// <summary>The login screen without its version check, which would go on to sign in with a saved token and
    /// leave for the main scene.</summary>
    static void BuildLoginSceneWithoutSignIn()
    {
        new LoginScene().Build();
        foreach (var check in EngineObject.FindObjectsOfType<CheckVersionUpgrade>(true)) check.enabled = false;
    }

    public static void RegisterAll()
    {
        SceneManager.Register(new DelegateSceneDefinition(Registration, () =>
        {
            BuildLoginSceneWithoutSignIn();
            var opener = new GameObject("OpenRegistration").AddComponent<OpenOnFirstFrame>();
            opener.open = () => Open(opener.OwnSceneCopy<CreateAccountUI>(), ui => ui.ShowCreateAccountPanel());
        }));
        SceneManager.Register(new DelegateSceneDefinition(PasswordReset, () =>
        {
            BuildLoginSceneWithoutSignIn();
            var opener = new GameObject("OpenReset").AddComponent<OpenOnFirstFrame>();
            opener.open = () => Open(opener.OwnSceneCopy<ResetPasswordUI>(), ui => ui.ShowResetPassword());
        }));
        SceneManager.Register(TressilMainScene.Preview(AccountScreen, () =>
        {
            if (AccountManager.instance is { } accounts)
                accounts.userProfile = new UserProfile(1, "Ann Example", "ann@example.com", "041990", "Female", "SG", "EDU_BACHELOR", UserProfile.UserType.Registered, null, null);
            if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.ACCOUNT;
        }));
    }
}

/// <summary>Runs its action every frame until it reports done: the scene's objects are found once it is loaded.</summary>
public sealed class OpenOnFirstFrame : MonoBehaviour
{
    public Func<bool>? open;

    /// <summary>The component of this scene: the login scene being replaced has one too.</summary>
    public T? OwnSceneCopy<T>() where T : Component =>
        EngineObject.FindObjectsOfType<T>(true).FirstOrDefault(c => ReferenceEquals(c.gameObject.scene, gameObject.scene));

    protected override void Update()
    {
        if (open is null || open()) Destroy(gameObject);
    }
}

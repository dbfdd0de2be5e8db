using Engine;

namespace Tressil;

/// <summary>
/// Owns the sign-in state of the run: the saved session token, automatic sign-in at start, e-mail and guest
/// sign-in, sign-out and forced sign-out. The login and logout screens and the version check drive it and
/// listen to its events.
/// </summary>
public class LoginManager : MonoBehaviour
{
    public static LoginManager? instance;

    public EngineEvent e_OnBlankInput = new();
    public EngineEvent e_OnTryLoginNoInternet = new();
    public EngineEvent e_OnInvalidEmailInput = new();
    public EngineEvent e_OnLoginAuthInitiated = new();
    public EngineEvent e_OnLoginSuccessful = new();
    public EngineEvent e_OnLoginOffline = new();
    public EngineEvent<string> e_OnLoginFailed = new();
    public EngineEvent e_OnLogoutSuccessful = new();
    public EngineEvent e_OnCheckTokenDone = new();

    public LoginToken? savedToken;

    public static LoginManager AddTo(GameObject parent)
    {
        var go = new GameObject("LoginManager");
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<LoginManager>();
    }

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void StartAutoLoginCheck() { }
    public bool LoadToken() => false;
    public void Login(string? email, string? password) { }
    public void GuestLogin() { }
    public void Logout() { }
    public void ForceLogout() { }
    public void ReloadProfile() { }
    public LoginToken? GetSavedToken() => savedToken;
    public void GoToTressilScene() { }
}

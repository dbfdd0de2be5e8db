using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>
/// Owns the sign-in state of the run: the saved session token, automatic sign-in at start, e-mail and guest
/// sign-in, sign-out and forced sign-out. The login and logout screens and the version check drive it and
/// listen to its events. Nothing of a sign-in answer, a token or a password is ever logged.
/// </summary>
public class LoginManager : MonoBehaviour
{
    /// <summary>How long sign-out waits for the headband to report its disconnection before going on without it.</summary>
    public const float LOGOUT_HEADBAND_WAIT = 5f;

    /// <summary>The failure text of a sign-in whose user answer could not be used: no status, an object without a code.</summary>
    public const string UnusableUserInfoFailure = "Unusable user information\n{}";

    /// <summary>The failure text of a sign-in whose access token could not be sent: no status, an object without a code.</summary>
    public const string UnusableAccessTokenFailure = "Unusable access token\n{}";

    /// <summary>
    /// True for an access token that can go into a header as it stands: visible ASCII characters only. A token with a
    /// line break, a NUL, a blank or other characters would change or break every request that carries it.
    /// </summary>
    public static bool IsUsableAccessToken(string? token) =>
        !string.IsNullOrEmpty(token) && token.Length <= MaxAccessTokenLength && token.All(c => c is > ' ' and < (char)0x7F);

    /// <summary>Longer than any bearer token a server issues, short enough to keep headers small.</summary>
    public const int MaxAccessTokenLength = 8192;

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

    Coroutine? autoLoginCoroutine;
    Coroutine? loginCoroutine;
    Coroutine? reloadProfileCoroutine;
    bool loggingOut;

    /// <summary>True from the start of a sign-out until its clean-up is done.</summary>
    public bool IsLoggingOut => loggingOut;

    public static LoginManager AddTo(GameObject parent) => parent.AddChildService<LoginManager>();

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
        SavedTokenSource.provider = () => instance?.savedToken;
        e_OnLoginSuccessful.AddListener(checkVersionUpgrade_Authenticated);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        SavedTokenSource.provider = null;
    }

    static HTTP? Http => HTTP.instance;

    // ---------------- automatic sign-in ----------------

    public void StartAutoLoginCheck()
    {
        if (!LoadToken())
        {
            e_OnCheckTokenDone.Invoke();
            StartCoroutine(NoToken_IEnum());
            return;
        }
        if (autoLoginCoroutine is not null) StopCoroutine(autoLoginCoroutine);
        autoLoginCoroutine = StartCoroutine(AutoLogin());
    }

    /// <summary>Replaces the token with a fresh one loaded from the local store; true when it holds an access token.</summary>
    public bool LoadToken()
    {
        var manager = instance;
        if (manager is null) return false;
        manager.savedToken = new LoginToken();
        manager.savedToken.LoadFromLocal();
        string accessToken = manager.savedToken.GetAccessToken();
        if (accessToken.Length > 0 && !IsUsableAccessToken(accessToken))
        {
            // A damaged or planted archive: its token is never sent, and the user signs in again.
            Debug.LogWarning("The saved access token cannot be sent; the saved sign-in is not used.");
            manager.savedToken = new LoginToken();
            return false;
        }
        return accessToken.Length > 0;
    }

    IEnumerator NoToken_IEnum()
    {
        var http = Http;
        if (http is null) yield break;
        yield return http.PingServer();
        if (!http.HasInternetConnection)
            ShowOkPopup("CheckingForInternetConnection", "CheckInternet");
    }

    IEnumerator AutoLogin()
    {
        e_OnLoginAuthInitiated.Invoke();
        yield return null;
        var http = Http;
        if (http is not null) yield return http.PingServer();

        if (http is not null && http.HasInternetConnection)
        {
            string accessToken = savedToken?.GetAccessToken() ?? "";
            http.GET(HTTP.API_USERINFO, HTTP.GetAPIHeader(accessToken),
                answer =>
                {
                    if (UserInfoResponseToUserData(accessToken, answer)) e_OnLoginSuccessful.Invoke();
                    else AutoLoginFailed();
                },
                failure =>
                {
                    Debug.LogWarning("The automatic sign-in failed: " + HTTP.DescribeFailure(failure));
                    AutoLoginFailed();
                });
            ModuleAccessManager.LoadModuleAccess();
            yield break;
        }

        var accounts = AccountManager.instance;
        if (accounts is not null)
        {
            accounts.LoadUserProfileFromLocal();
            while (accounts.userProfile is { } p && p.IsLoading()) yield return null;
        }
        yield return new WaitForSeconds(0.7f);
        e_OnLoginSuccessful.Invoke();
        e_OnLoginOffline.Invoke();
        ModuleAccessManager.LoadModuleAccess();
    }

    // The saved token stays on the device and is tried again at the next start.
    void AutoLoginFailed()
    {
        e_OnCheckTokenDone.Invoke();
        e_OnLoginFailed.Invoke("");
    }

    /// <summary>
    /// Takes the user answer: the token and the profile are adopted together, and only when both can be read;
    /// false (nothing changed) for an answer that cannot be used.
    /// </summary>
    public bool UserInfoResponseToUserData(string accessToken, string userAnswer)
    {
        int userId;
        string email;
        UserProfile profile;
        try
        {
            using (var doc = JsonDocument.Parse(userAnswer))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("id", out var id) || !UserProfile.TryReadInt(id, out userId))
                    throw new FormatException("no integer id");
                email = UserProfile.TryText(root, "emailAddress") ?? "";
            }
            profile = new UserProfile(0, "", "", "", "", "", "", UserProfile.UserType.Guest, null, null);
            profile.ParseFromQueryResponseJSON(userAnswer);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError("The user information could not be read (" + e.GetType().Name + ").");
            return false;
        }

        if (savedToken is not null) savedToken.SetPrimaries(userId, email, accessToken);
        else savedToken = new LoginToken(userId, email, accessToken);
        savedToken.SaveToLocalSoon();

        AccountManager.instance?.SetUserProfile(profile, saveToServer: false, invokeEvents: true);
        return true;
    }

    /// <summary>Stores and applies the module rights of the sign-in answer; false when the answer is no JSON object.</summary>
    public static bool LoginResponseToModuleAccessData(string loginAnswer)
    {
        try
        {
            using var doc = JsonDocument.Parse(loginAnswer);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            string scope = UserProfile.TryText(root, "scope") ?? "";
            string applications = root.TryGetProperty("applications", out var apps)
                ? apps.GetRawText().Replace("\"", "").Replace("[", "").Replace("]", "").Trim()
                : "";
            ModuleAccessManager.instance?.SetModuleAccess(new ModuleAccess(scope, applications));
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // ---------------- e-mail and guest sign-in ----------------

    public void Login(string? email, string? password)
    {
        if (loginCoroutine is not null) StopCoroutine(loginCoroutine);
        loginCoroutine = StartCoroutine(Login_IEnum(email, password));
    }

    IEnumerator Login_IEnum(string? email, string? password)
    {
        if (string.IsNullOrEmpty(email) || string.IsNullOrEmpty(password))
        {
            e_OnBlankInput.Invoke();
            yield break;
        }
        if (!SystemHelper.IsValidEmail(email.Trim()))
        {
            e_OnInvalidEmailInput.Invoke();
            yield break;
        }
        yield return ReachServer_IEnum();
        if (reachedServer is not { } http) yield break;
        SendLoginForm(http, email, password);
    }

    // The client that answered the sign-in's ping; none when the server could not be reached.
    HTTP? reachedServer;

    /// <summary>The start of an e-mail or guest sign-in: announced, then the server pinged; no connection is reported.</summary>
    IEnumerator ReachServer_IEnum()
    {
        e_OnLoginAuthInitiated.Invoke();
        var http = Http;
        if (http is not null) yield return http.PingServer();
        reachedServer = http is not null && http.HasInternetConnection ? http : null;
        if (reachedServer is null) e_OnTryLoginNoInternet.Invoke();
    }

    public void GuestLogin()
    {
        if (loginCoroutine is not null) StopCoroutine(loginCoroutine);
        loginCoroutine = StartCoroutine(GuestRegister_IEnum());
    }

    IEnumerator GuestRegister_IEnum()
    {
        yield return ReachServer_IEnum();
        if (reachedServer is not { } http) yield break;
        var body = new JsonObject
        {
            ["udi"] = SystemInfo.deviceUniqueIdentifier,
            ["password"] = BuildSettings.Current.guestPassword,
        };
        var headers = new Dictionary<string, string> { ["content-type"] = "application/json" };
        // A device that registered before is refused here and signs in all the same.
        http.POST(HTTP.API_GUESTLOGIN, Encoding.UTF8.GetBytes(body.ToJsonString()), headers,
            _ => StartGuestLogin(),
            _ => StartGuestLogin());
    }

    void StartGuestLogin()
    {
        if (!this) return;
        loginCoroutine = StartCoroutine(GuestLogin_IEnum());
    }

    IEnumerator GuestLogin_IEnum()
    {
        var http = Http;
        if (http is null) yield break;
        string email = SystemInfo.deviceUniqueIdentifier + "@" + BuildSettings.Current.guestEmailDomain;
        SendLoginForm(http, email, BuildSettings.Current.guestPassword);
    }

    void SendLoginForm(HTTP http, string email, string password)
    {
        var form = new Dictionary<string, string> { ["emailAddress"] = email, ["password"] = password };
        var headers = new Dictionary<string, string> { ["VANTRE-API-KEY"] = HTTP.API_KEY };
        http.POST(HTTP.API_LOGIN, form, headers,
            loginAnswer => OnLoginFormAnswer(http, loginAnswer),
            failure => e_OnLoginFailed.Invoke(failure));
    }

    void OnLoginFormAnswer(HTTP http, string loginAnswer)
    {
        string? accessToken = ReadAccessToken(loginAnswer);
        if (string.IsNullOrEmpty(accessToken))
        {
            Debug.LogError("The sign-in answer holds no access token.");
            e_OnLoginFailed.Invoke(UnusableUserInfoFailure);
            return;
        }
        if (!IsUsableAccessToken(accessToken))
        {
            Debug.LogError("The sign-in answer holds an access token with characters a header may not carry; nothing is kept.");
            e_OnLoginFailed.Invoke(UnusableAccessTokenFailure);
            return;
        }
        http.GET(HTTP.API_USERINFO, HTTP.GetAPIHeader(accessToken),
            userAnswer =>
            {
                // A blank or unreadable user answer would leave the screen waiting with no token and no profile.
                if (userAnswer.Trim().Length == 0 || !UserInfoResponseToUserData(accessToken, userAnswer))
                {
                    e_OnLoginFailed.Invoke(UnusableUserInfoFailure);
                    return;
                }
                LoginResponseToModuleAccessData(loginAnswer);
                if (SavedDataSyncer.instance is { } syncer) StartCoroutine(syncer.QueryAllModuleData(deactivateWaitBlockerAfter: false));
                e_OnLoginSuccessful.Invoke();
            },
            failure => e_OnLoginFailed.Invoke(failure));
    }

    static string? ReadAccessToken(string loginAnswer)
    {
        try
        {
            using var doc = JsonDocument.Parse(loginAnswer);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? UserProfile.TryText(doc.RootElement, "access_token") : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // ---------------- sign-out ----------------

    /// <summary>Full sign-out with the headband step. A sign-out asked for while one runs is ignored.</summary>
    public void Logout()
    {
        if (loggingOut) return;
        StartCoroutine(Logout_IEnum());
    }

    /// <summary>The sign-out routine; started through <see cref="Logout"/>, or yielded by a caller that runs it itself.</summary>
    public IEnumerator Logout_IEnum()
    {
        if (loggingOut) yield break;
        loggingOut = true;
        try
        {
            var connections = CortalinkConnectionManager.instance;
            if (connections is not null)
            {
                connections.ForceDisconnectCL();
                // The headband may never report back; the clean-up must not hang on it.
                float until = Time.unscaledTime + LOGOUT_HEADBAND_WAIT;
                while (connections && connections.IsAnyCLConnected() && Time.unscaledTime < until) yield return null;
                if (connections && connections.IsAnyCLConnected()) Debug.LogWarning("The headband did not report its disconnection; signing out without it.");
            }

            LocalDataSystem.DeleteUserDirectory();
            AccountManager.instance?.ClearUserProfile();
            savedToken?.Delete();
            savedToken = null;
            ModuleAccessManager.instance?.moduleAccess?.Delete();
            if (Module.instance) Destroy(Module.instance!.gameObject);
        }
        finally
        {
            loggingOut = false;
        }
        e_OnLogoutSuccessful.Invoke();
        SceneLoader.instance?.LoadScene(SceneLoader.SCENE.Login, SceneLoader.SCENE.Tressil, true);
    }

    /// <summary>Immediate sign-out without the headband step and without an event.</summary>
    public void ForceLogout()
    {
        LocalDataSystem.DeleteUserDirectory();
        AccountManager.instance?.ClearUserProfile();
        if (savedToken is not null)
        {
            savedToken.Delete();
            savedToken = null;
        }
        ModuleAccessManager.instance?.moduleAccess?.Delete();
        if (Module.instance) Destroy(Module.instance!.gameObject);
        var loader = SceneLoader.instance;
        if (loader is not null && loader.CurrentActiveScene == SceneLoader.SCENE.Tressil)
            loader.LoadScene(SceneLoader.SCENE.Login, SceneLoader.SCENE.Tressil, true);
    }

    // ---------------- profile reload ----------------

    public void ReloadProfile()
    {
        if (reloadProfileCoroutine is not null) StopCoroutine(reloadProfileCoroutine);
        reloadProfileCoroutine = StartCoroutine(ReloadProfile_IEnum());
    }

    IEnumerator ReloadProfile_IEnum()
    {
        var popups = PopupManager.instance;
        popups?.Show_LoadingPopup(Localize("SettingUpContent"), Localize("PleaseWait"));
        if (autoLoginCoroutine is not null) StopCoroutine(autoLoginCoroutine);
        autoLoginCoroutine = StartCoroutine(AutoLogin());
        yield return autoLoginCoroutine;
        if (Module.instance) Module.instance!.RunFirstFrameStep();
        yield return new WaitForSeconds(1f);
        popups?.Hide_LoadingPopup();
        reloadProfileCoroutine = null;
    }

    // ---------------- the rest ----------------

    public LoginToken? GetSavedToken() => savedToken;

    public void GoToTressilScene() => SceneLoader.instance?.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Login, false);

    void checkVersionUpgrade_Authenticated()
    {
        if (!this || !gameObject.activeInHierarchy) return;
        StartCoroutine(checkVersionUpgrade_Authenticated_IEnum());
    }

    IEnumerator checkVersionUpgrade_Authenticated_IEnum()
    {
        var http = Http;
        if (http is null) yield break;
        yield return http.PingServer();
        if (!http.HasInternetConnection) yield break;
        string query = HTTP.SetAdditionalAPIHeader(new[]
        {
            new KeyValuePair<string, string>("application", "tressil"),
            new KeyValuePair<string, string>("version", Application.version),
        });
        http.GET(HTTP.API_CHECKVERSION_LOGGEDIN + query, HTTP.GetAPIHeader(savedToken?.GetAccessToken()), null, null);
    }

    static string Localize(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    static void ShowOkPopup(string header, string body) =>
        PopupManager.instance?.Show_OkPopup(Localize(header), Localize(body), buttonText: "Ok");
}

using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using static Tressil.Tests.Accounts.ServerFailureTests;

namespace Tressil.Tests.Accounts;

/// <summary>
/// The program as it starts, pointed at a test server: the start scene with the sign-in services, the login
/// scene loading over it, and a main scene that holds only a marker. Nothing runs until the test steps it,
/// so a test can prepare the device first.
/// </summary>
internal sealed class SignInKit : IDisposable
{
    public const string GuestPassword = "kqzvmtre";
    public const string GuestDomain = "guest.tressil.test";

    public readonly TressilHost app;
    public readonly GameObject root;
    public readonly List<string> events = new();
    public readonly List<string> failures = new();
    public readonly ScriptedConnectionManager? headband;
    readonly BuildSettings previousSettings;

    public HeadlessHost host => app.host;
    public LoginManager Login => LoginManager.instance!;
    public AccountManager Accounts => AccountManager.instance!;

    public SignInKit(string baseAddress, bool scriptedHeadband = false, Action? buildMainScene = null)
    {
        app = new TressilHost(boot: false, realLoginScene: true, registerMore: () => SceneManager.Register(TressilHost.MarkerScene(nameof(SceneLoader.SCENE.Tressil), build: buildMainScene)));
        previousSettings = BuildSettings.Current;
        var settings = ClientKit.TestSettings(baseAddress);
        settings.guestPassword = GuestPassword;
        settings.guestEmailDomain = GuestDomain;
        BuildSettings.Current = settings;

        SceneManager.LoadScene(StartScene.SceneName);
        root = GameObject.Find("PersistentSystemParent")!;
        if (scriptedHeadband)
        {
            // The start scene's manager gives way to the scripted one.
            var started = CortalinkConnectionManager.instance;
            CortalinkConnectionManager.instance = null;
            if (started is not null) EngineObject.DestroyImmediate(started.gameObject);
            var go = new GameObject("CortalinkConnectionManager");
            go.transform.SetParent(root.transform, false);
            headband = go.AddComponent<ScriptedConnectionManager>();
        }

        var l = Login;
        l.e_OnBlankInput.AddListener(() => events.Add("BlankInput"));
        l.e_OnTryLoginNoInternet.AddListener(() => events.Add("NoInternet"));
        l.e_OnInvalidEmailInput.AddListener(() => events.Add("InvalidEmail"));
        l.e_OnLoginAuthInitiated.AddListener(() => events.Add("AuthInitiated"));
        l.e_OnLoginSuccessful.AddListener(() => events.Add("Successful"));
        l.e_OnLoginOffline.AddListener(() => events.Add("Offline"));
        l.e_OnLoginFailed.AddListener(text => { events.Add("Failed"); failures.Add(text); });
        l.e_OnLogoutSuccessful.AddListener(() => events.Add("LoggedOut"));
        l.e_OnCheckTokenDone.AddListener(() => events.Add("CheckTokenDone"));
    }

    public string DataFolder => LocalDataSystem.DataFolder;

    /// <summary>Steps frames until the condition holds, waiting a little for the client's transport work between them.</summary>
    public bool RunUntil(Func<bool> condition) => app.RunUntilWithTransport(condition);

    /// <summary>Runs until the start-up load of the login scene has finished.</summary>
    public void WaitForLoginScreen()
    {
        Assert.True(RunUntil(() => SceneLoader.instance is { IsLoading: false } && IsSceneLoaded("Login")), "The login screen never came up.");
    }

    /// <summary>Without a connection the version check asks first; "Ok" goes on to the saved-token check.</summary>
    public void GoOnWithoutConnection()
    {
        var asked = ShellUI.Localize("VersionCheckNoInternet");
        Assert.True(RunUntil(() => host.IsTextVisible(asked)), "The version check never reported the missing connection.");
        host.Advance(0.5f);
        host.Click("TwoButtonPopup_Button1");
    }

    public bool IsSceneLoaded(string name) => SceneManager.GetSceneByName(name) is not null;

    public IEnumerable<string> LogTexts()
    {
        lock (host.logs) return host.logs.Select(l => l.text).ToList();
    }

    public void Dispose()
    {
        app.Dispose();
        BuildSettings.Current = previousSettings;
        PlatformHandler.path = "";
        SavedTokenSource.provider = null;
        ServerDataSystem.waitBlocker = null;
        RecordServices.setModuleUploadingAttachedFile = null;
        RecordServices.profileUserId = null;
        TrainingManager.profile = null;
        UserProfile.pictureDownloadTimeout = UserProfile.PictureDownloadTimeout;
        UserProfile.maxPictureBytes = UserProfile.MaxPictureBytes;
    }
}

/// <summary>Accounts made on the local server directly, as another device or an earlier run would have made them.</summary>
internal static class ServerAccounts
{
    static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static LocalServerKit StartServer()
    {
        var server = LocalServerKit.Start();
        server.options.GuestPassword = SignInKit.GuestPassword;
        server.options.GuestEmailDomain = SignInKit.GuestDomain;
        return server;
    }

    /// <summary>Registers the account; its id.</summary>
    public static int Register(LocalServerKit server, string email, string password, string name = "Ann", string? dob = null)
    {
        var body = new JsonObject { ["emailAddress"] = email, ["name"] = name, ["password"] = password };
        if (dob is not null) body["dob"] = dob;
        using var r = client.PostAsync(server.address + HTTP.API_REGISTRATION, new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, "registration: " + (int)r.StatusCode);
        return JsonDocument.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("id").GetInt32();
    }

    public static void RegisterGuest(LocalServerKit server, string udi)
    {
        var body = new JsonObject { ["udi"] = udi, ["password"] = SignInKit.GuestPassword };
        using var r = client.PostAsync(server.address + HTTP.API_GUESTLOGIN, new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        Assert.True(r.IsSuccessStatusCode, "guest registration: " + (int)r.StatusCode);
    }

    /// <summary>A bearer token of the account, from the sign-in form.</summary>
    public static string AccessToken(LocalServerKit server, string email, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.address + HTTP.API_LOGIN)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["emailAddress"] = email, ["password"] = password }),
        };
        request.Headers.Add("VANTRE-API-KEY", ClientKit.ApiKey);
        using var r = client.Send(request);
        Assert.True(r.IsSuccessStatusCode, "sign-in: " + (int)r.StatusCode);
        return JsonDocument.Parse(r.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("access_token").GetString()!;
    }

    /// <summary>A sign-in with a wrong password, as a guesser would send it.</summary>
    public static void FailSignIn(LocalServerKit server, string email)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.address + HTTP.API_LOGIN)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["emailAddress"] = email, ["password"] = "a wrong guess" }),
        };
        request.Headers.Add("VANTRE-API-KEY", ClientKit.ApiKey);
        using var r = client.Send(request);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, r.StatusCode);
    }

    /// <summary>Uploads a profile picture for the account.</summary>
    public static void UploadPicture(LocalServerKit server, int userId, string accessToken, byte[] png)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.address + $"/api/users/{userId}/profileImage/png") { Content = new ByteArrayContent(png) };
        request.Headers.Add("VANTRE-API-KEY", ClientKit.ApiKey);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        using var r = client.Send(request);
        Assert.True(r.IsSuccessStatusCode, "picture: " + (int)r.StatusCode);
    }

    public static readonly byte[] TinyPng = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4 };
}

/// <summary>A headband that stays connected until asked to disconnect, then reports it after some frames, or never.</summary>
internal sealed class ScriptedConnectionManager : CortalinkConnectionManager
{
    public bool connected = true;
    public int framesToDisconnect = 3;
    public bool neverDisconnects;
    public int disconnectCalls;
    int countdown = -1;

    public override bool IsAnyCLConnected() => connected;

    public override void ForceDisconnectCL()
    {
        base.ForceDisconnectCL();
        disconnectCalls++;
        if (!neverDisconnects) countdown = framesToDisconnect;
    }

    protected override void Update()
    {
        if (countdown < 0) return;
        if (countdown-- == 0) connected = false;
    }
}

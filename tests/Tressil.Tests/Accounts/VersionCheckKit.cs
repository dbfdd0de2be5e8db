using Engine;
using Engine.UI;
using Platform;

namespace Tressil.Tests.Accounts;

/// <summary>
/// The login scene's version check wired the way the login scene wires it: the REST client pointed at a test
/// server, texts, popups, the sign-in service with a saved session token, the sign-in form, the check and the
/// package downloader. "The saved-token check started" shows as the sign-in service's automatic sign-in beginning.
/// </summary>
sealed class VersionCheckKit : IDisposable
{
    public const string AppVersion = "1.2.3";
    public const string StoreUrl = "https://store.example/app/tressil";

    public readonly ClientKit run;
    public readonly PopupManager popups;
    public readonly LoginManager login;
    public readonly GameObject form;
    public CheckVersionUpgrade check = null!;
    public APKDownloader downloader = null!;
    public int autoLoginsStarted;
    readonly string previousVersion = Application.version;

    public VersionCheckKit(string address, bool china = false, string appVersion = AppVersion, string? storedVersionOnOpen = null, bool start = true)
    {
        run = new ClientKit(address, china ? HTTP.UrlType.ChineseProduction : HTTP.UrlType.Production);
        BuildSettings.Current.storeUrl = StoreUrl;
        Application.version = appVersion;
        var root = new GameObject("Root");
        TextManager.AddTo(root);
        popups = PopupManager.AddTo(root);
        login = LoginManager.AddTo(root);
        login.e_OnLoginAuthInitiated.AddListener(() => autoLoginsStarted++);
        new LoginToken(7, "ann@example.com", "saved-access-token").SaveToLocal();
        if (storedVersionOnOpen is not null) PlayerPrefs.SetString(CheckVersionUpgrade.VERSION_ON_OPEN_UPDATE_URL, storedVersionOnOpen);

        var canvas = UIFactory.Canvas("LoginCanvas");
        form = UIFactory.Node("LoginForm", canvas.transform);
        if (start) Start();
    }

    public void Start()
    {
        var parent = form.transform.parent!.gameObject;
        check = CheckVersionUpgrade.AddTo(parent, form);
        downloader = APKDownloader.AddTo(parent, check);
    }

    public bool Until(Func<bool> condition) => run.RunUntil(condition);

    public bool Visible(string text) => run.host.IsTextVisible(text);

    /// <summary>Waits for the text, lets the popup's fade finish, clicks the named button and (unless told not to) waits for the text to go.</summary>
    public void Answer(string shownText, string button, bool waitUntilGone = true)
    {
        Assert.True(Until(() => Visible(shownText)), "Never shown: " + shownText + ". Visible: " + string.Join(" | ", run.host.VisibleTexts()));
        run.host.Advance(0.5f);
        run.host.Click(button);
        run.host.Step();
        if (waitUntilGone) Assert.True(Until(() => !Visible(shownText)), "Still shown after the click: " + shownText);
    }

    public static string En(string key) => ShellUI.Localize(key);

    public bool OptionalUpdateShown => Visible(En("Popup_UpdateRequiredDesc"));
    public bool ForcedUpdateShown => Visible(En("Popup_ForcedUpdateRequiredDesc"));
    public bool RetryShown => Visible(En("VersionCheckFailedDesc"));
    public bool NoInternetShown => Visible(En("VersionCheckNoInternet"));

    public bool TokenKept()
    {
        var token = new LoginToken();
        token.LoadFromLocal();
        return token.GetAccessToken().Length > 0;
    }

    public void Dispose()
    {
        run.Dispose();
        Application.version = previousVersion;
        PackageInstaller.Reset();
    }
}

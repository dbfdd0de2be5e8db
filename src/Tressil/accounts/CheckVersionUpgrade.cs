using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>
/// The login scene's check of the app version with the server, before any sign-in: a refused version forces an
/// update, a different version named by the server offers one, and only after the check does the saved-token
/// check start. A failed check is offered again instead of being taken for a refusal, so an outage does not
/// lock every user out.
/// </summary>
public class CheckVersionUpgrade : MonoBehaviour
{
    public const string VERSION_ON_OPEN_UPDATE_URL = "VersionOnOpenUpdateURL";
    public const string APPLICATION = "tressil";

    public string appUpdateUrl = "";
    public bool incompatibleVersion;
    public bool updateAvailable;
    public GameObject? loginUI;
    public bool openedUpdateURL;
    public bool proceedToAutoLogin;

    /// <summary>What the server's answer said, once it has been read.</summary>
    public enum Verdict { Compatible, Refused, Failed }

    JsonObject? parsedAnswer;
    string latestVersion = "";
    bool checkAgain = true;
    bool requestUnderWay;
    bool waitingForUser;
    Verdict verdict;
    // The address came from the server's package link, not from the store-page fallback.
    bool updateIsPackage;
    Coroutine? autoLoginRoutine;
    Coroutine? downloadRoutine;

    /// <summary>The app version: the platform's version string of the running build.</summary>
    public static string AppVersion => Application.version;

    /// <summary>
    /// Adds the check to the login scene; it starts at its first frame. <paramref name="loginUI"/> is the sign-in
    /// form, whose being shown lets the saved-token check begin.
    /// </summary>
    public static CheckVersionUpgrade AddTo(GameObject parent, GameObject loginUI)
    {
        var go = new GameObject("CheckVersionUpgrade");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var check = go.AddComponent<CheckVersionUpgrade>();
        check.loginUI = loginUI;
        go.SetActive(true);
        return check;
    }

    protected override void Start() => StartCoroutine(checkVersionUpgrade());

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus && openedUpdateURL)
        {
            openedUpdateURL = false;
            proceedToAutoLogin = true;
        }
    }

    static string L(string key) => ShellUI.Localize(key);

    bool LoginUIShown => loginUI == null || loginUI.activeInHierarchy;

    public IEnumerator checkVersionUpgrade()
    {
        string appVersion = AppVersion;
        if (PlayerPrefs.HasKey(VERSION_ON_OPEN_UPDATE_URL) &&
            !string.Equals(PlayerPrefs.GetString(VERSION_ON_OPEN_UPDATE_URL).Trim(), appVersion.Trim(), StringComparison.Ordinal))
        {
            // Back from the store page with another version installed: whoever was signed in starts afresh.
            PlayerPrefs.DeleteKey(VERSION_ON_OPEN_UPDATE_URL);
            // The saved-token check has not loaded the token yet; loaded now, the sign-out removes it too
            // instead of leaving it for the automatic sign-in that follows.
            var login = LoginManager.instance;
            if (login is not null)
            {
                login.LoadToken();
                login.ForceLogout();
            }
        }

        incompatibleVersion = updateAvailable = false;
        parsedAnswer = null;
        latestVersion = "";
        checkAgain = true;

        var popups = PopupManager.instance;
        while (checkAgain)
        {
            popups?.Show_LoadingPopup(L("CheckingAppVersion"), L("PleaseWait"));
            var http = HTTP.instance;
            if (http is not null) yield return http.PingServer();

            string header, body;
            if (http is not null && http.HasInternetConnection)
            {
                requestUnderWay = true;
                string query = HTTP.SetAdditionalAPIHeader(new[]
                {
                    new KeyValuePair<string, string>("application", APPLICATION),
                    new KeyValuePair<string, string>("version", appVersion),
                });
                http.GET(HTTP.API_CHECKVERSION + query, HTTP.GetAPIHeader(""), OnAnswer, OnFailure);
                while (requestUnderWay) yield return null;
                if (verdict != Verdict.Failed)
                {
                    checkAgain = false;
                    break;
                }
                header = L("VersionCheckFailed");
                body = L("VersionCheckFailedDesc");
            }
            else
            {
                header = L("NoInternet");
                body = L("VersionCheckNoInternet");
                if (LocalServerLauncher.FailureReason is { } why) body += "\n" + L("LocalServerNotStarted").Replace("@", why, StringComparison.Ordinal);
            }

            incompatibleVersion = updateAvailable = false;
            popups?.Hide_LoadingPopup();
            if (popups is null)
            {
                checkAgain = false;
                break;
            }
            waitingForUser = true;
            popups.Show_TwoButtonPopup(header, body, "Ok", "Retry",
                () => { checkAgain = false; waitingForUser = false; },
                () => { waitingForUser = false; });
            while (waitingForUser) yield return null;
        }

        popups?.Hide_LoadingPopup();
        if (incompatibleVersion || updateAvailable)
        {
            // The login screen drops its blocker only for an update the user may decline: behind a forced one
            // the sign-in form must stay out of reach, also while the store page is open.
            if (!incompatibleVersion) LoginManager.instance?.e_OnCheckTokenDone.Invoke();
            appUpdateUrl = GetAppDownloadLink(parsedAnswer);
            ShowUpdatePopup();
        }
        else
        {
            BeginAutoLoginCheck();
        }
    }

    void OnAnswer(string text)
    {
        Decide(200, text);
        requestUnderWay = false;
    }

    void OnFailure(string failureText)
    {
        // The client gives the status line, a line feed and the body; a transport failure has no body.
        int newline = failureText.IndexOf('\n');
        string statusLine = newline < 0 ? failureText : failureText[..newline];
        string body = newline < 0 ? "" : failureText[(newline + 1)..];
        var m = System.Text.RegularExpressions.Regex.Match(statusLine, @"^HTTP/\S+ (\d{3})\b");
        int status = m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
        Decide(status, body);
        if (verdict == Verdict.Failed) Debug.LogWarning("The version check failed: " + HTTP.DescribeFailure(failureText));
        requestUnderWay = false;
    }

    /// <summary>
    /// Reads one answer of the server by its status and fields. Only a JSON object counts: with "status" 200 (or
    /// none, on an accepted answer) the version is compatible; with "status" 404 on a 404 or accepted answer it is
    /// refused; anything else is a failed check.
    /// </summary>
    void Decide(int httpStatus, string body)
    {
        verdict = Verdict.Failed;
        var json = ParseObject(body);
        if (json is null) return;
        int? bodyStatus = null;
        if (json.ContainsKey("status"))
        {
            if (json["status"] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var s)) return;
            bodyStatus = s;
        }
        bool accepted = httpStatus is >= 200 and < 300;
        if (accepted && (bodyStatus ?? 200) == 200) verdict = Verdict.Compatible;
        else if ((accepted || httpStatus == 404) && bodyStatus == 404) verdict = Verdict.Refused;
        else return;

        parsedAnswer = json;
        incompatibleVersion = verdict == Verdict.Refused;
        latestVersion = json["versionToUpdate"] is JsonObject update && update["applicationVersion"] is JsonValue named &&
                        named.TryGetValue<string>(out var text) ? text.Replace("\"", "", StringComparison.Ordinal) : "";
        if (latestVersion.Length > 0 && !string.Equals(latestVersion, AppVersion, StringComparison.Ordinal))
        {
            Debug.Log("Version is not latest. Latest version is " + latestVersion + ".");
            updateAvailable = true;
        }
        else
        {
            if (latestVersion.Length > 0) Debug.Log("Version is latest");
            updateAvailable = false;
        }
    }

    static JsonObject? ParseObject(string text)
    {
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>The store page, or in the China edition the server's package address when it names one.</summary>
    public string GetAppDownloadLink(JsonObject? answer)
    {
        updateIsPackage = false;
        string store = BuildSettings.Current.storeUrl;
        if (!HTTP.ForChina) return store;
        if (answer?["versionToUpdate"] is JsonObject update && update["apkUrl"] is JsonValue link &&
            link.TryGetValue<string>(out var address) && address.Length > 0)
        {
            updateIsPackage = true;
            return address.Replace("\"", "", StringComparison.Ordinal);
        }
        Debug.LogError("Unable to get download link. Will use intl link instead.");
        return store;
    }

    public void ShowUpdatePopup()
    {
        var popups = PopupManager.instance;
        if (popups is null) return;
        if (incompatibleVersion)
        {
            popups.Show_OkPopup(L("Popup_UpdateRequired"), L("Popup_ForcedUpdateRequiredDesc"), StartDownloadApp, buttonText: "Ok");
        }
        else if (updateAvailable)
        {
            popups.Show_TwoButtonPopup(L("Popup_UpdateRequired"), L("Popup_UpdateRequiredDesc"), "Yes", "No",
                StartDownloadApp, BeginAutoLoginCheck, autohideAfterAction: true, buttonHeight: 70);
        }
    }

    void StartDownloadApp()
    {
        if (downloadRoutine is not null) StopCoroutine(downloadRoutine);
        downloadRoutine = StartCoroutine(downloadApp());
    }

    void BeginAutoLoginCheck()
    {
        if (autoLoginRoutine is not null) StopCoroutine(autoLoginRoutine);
        autoLoginRoutine = StartCoroutine(StartAutoLoginCheck());
    }

    public IEnumerator StartAutoLoginCheck()
    {
        while (!LoginUIShown) yield return null;
        autoLoginRoutine = null;
        LoginManager.instance?.StartAutoLoginCheck();
    }

    public IEnumerator downloadApp()
    {
        // A package is fetched only from the server's own package link; the store page opens in the browser.
        if (HTTP.ForChina && updateIsPackage && APKDownloader.instance is { } downloader)
        {
            downloader.StartDownload(appUpdateUrl);
            downloadRoutine = null;
            yield break;
        }

        if (!IsWebAddress(appUpdateUrl))
        {
            // Nothing would open, so no return to the app could ever be seen.
            Debug.LogError("The update address is not a web address.");
        }
        else
        {
            openedUpdateURL = true;
            proceedToAutoLogin = false;
            PlayerPrefs.SetString(VERSION_ON_OPEN_UPDATE_URL, AppVersion);
            if (!Application.OpenURL(appUpdateUrl))
            {
                // No browser: the address is shown, and after OK the forced popup comes back or sign-in goes on.
                openedUpdateURL = false;
                yield return ShowAndWait(L("Popup_UpdateRequired"), L("NoBrowserForUpdate").Replace("@", appUpdateUrl, StringComparison.Ordinal));
            }
            else
            {
                // The return to the program is seen as focus coming back; a browser that opened without taking the
                // focus leaves the program in front, and that counts as a return too.
                float openedAt = Time.unscaledTime;
                while (!(LoginUIShown && (proceedToAutoLogin || (Application.isFocused && Time.unscaledTime - openedAt > BrowserFocusSeconds))))
                    yield return null;
                openedUpdateURL = false;
                proceedToAutoLogin = false;
                if (!incompatibleVersion) yield return ShowAndWait(L("Popup_UpdateRequired"), L("UpdatePageOpened"));
            }
        }
        downloadRoutine = null;
        if (incompatibleVersion) ShowUpdatePopup();
        else BeginAutoLoginCheck();
    }

    /// <summary>Seconds after which a browser that never took the focus is taken as not in front.</summary>
    public const float BrowserFocusSeconds = 3;

    IEnumerator ShowAndWait(string header, string body)
    {
        var popups = PopupManager.instance;
        if (popups is null) yield break;
        bool shown = true;
        popups.Show_OkPopup(header, body, () => shown = false, buttonText: "Ok");
        while (shown) yield return null;
    }

    static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}

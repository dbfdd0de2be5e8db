using System.Collections;
using Engine;
using Engine.UI;
using Platform;

namespace Tressil;

/// <summary>
/// The China edition's update: downloads the package the version check was given, saves it in the folder "data"
/// of the persistent data folder and hands it to the package installer, asking again when the user comes back
/// without having installed it. Declining, or failing for good, goes back to the version check's update popup.
/// </summary>
public class APKDownloader : MonoBehaviour
{
    public const string USER_AGENT = "Mozilla/5.0 (Windows NT 10.0; WOW64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/55.0.2883.87 Safari/537.36";
    public const string PACKAGE_FOLDER = "data";
    /// <summary>Failed hand-offs to the installer, each after a new download, before giving up.</summary>
    public const int MAX_FAILED_HANDOFFS = 5;
    /// <summary>Failed downloads in a row before giving up.</summary>
    public const int MAX_DOWNLOAD_ATTEMPTS = 3;
    public const long MAX_PACKAGE_BYTES = 512L * 1024 * 1024;
    public static readonly TimeSpan DOWNLOAD_TIMEOUT = TimeSpan.FromMinutes(15);
    const int MaxFileNameLength = 128;

    /// <summary>Set at the component's first frame; the newest one wins.</summary>
    public static APKDownloader? instance;

    public GameObject? apkDownloadingPopup;
    public Image? downloadProgressUI;
    public Coroutine? downloadRoutine;
    public bool fullyDownloaded;
    public bool installPopupShowed;
    public bool returnedToApp = true;

    /// <summary>The version check whose update popup follows a declined or failed update.</summary>
    public CheckVersionUpgrade? versionCheck;

    internal long maxPackageBytes = MAX_PACKAGE_BYTES;
    internal TimeSpan downloadTimeout = DOWNLOAD_TIMEOUT;

    /// <summary>The download panel with its progress bar, on its own canvas above the login screen and below the popups.</summary>
    public static APKDownloader AddTo(GameObject parent, CheckVersionUpgrade versionCheck)
    {
        var holder = new GameObject("APKDownloader");
        holder.transform.SetParent(parent.transform, false);
        var downloader = holder.AddComponent<APKDownloader>();
        downloader.versionCheck = versionCheck;

        var palette = PopupManager.PaletteFor(parent);
        // A canvas of its own at the scene's top level, so it covers the whole screen whatever the parent is.
        var canvas = UIFactory.Canvas("APKDownloadCanvas", 1050);
        var popup = UIFactory.Stretched("APKDownloadingPopup", canvas.transform);
        ShellUI.Backdrop(popup.transform, palette);
        var panelGo = UIFactory.Node("Panel", popup.transform);
        ((RectTransform)panelGo.transform).sizeDelta = new Vector2(PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT);
        ShellUI.Shadow(panelGo.transform);
        ShellUI.Role(ShellUI.Rounded("Background", panelGo.transform, ShellUI.PanelRadius), palette, ColorManager.ColorEnum.Containers);
        var header = ShellUI.Label("Header", panelGo.transform, 44, palette, ColorManager.ColorEnum.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(header.gameObject, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(PopupManager.DEFAULT_WIDTH - 80, 64));
        ShellUI.Localized(header, "Popup_UpdateRequired");
        var body = ShellUI.Label("Body", panelGo.transform, 32, palette, ColorManager.ColorEnum.TextPrimary);
        Place.At(body.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(PopupManager.DEFAULT_WIDTH - 120, 60));
        ShellUI.Localized(body, "UpdateDownloading");

        var track = ShellUI.Rounded("ProgressTrack", panelGo.transform, 14, stretch: false);
        ShellUI.Role(track, palette, ColorManager.ColorEnum.Background);
        Place.At(track.gameObject, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(900, 28));
        var fill = UIFactory.Stretched("ProgressFill", track.transform).AddComponent<Image>();
        ShellUI.Role(fill, palette, ColorManager.ColorEnum.Secondary);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;

        downloader.apkDownloadingPopup = popup;
        downloader.downloadProgressUI = fill;
        popup.SetActive(false);
        return downloader;
    }

    protected override void Awake() => PackageInstaller.tellUser = TellWherePackageIs;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (PackageInstaller.tellUser == (Action<string, Action>)TellWherePackageIs) PackageInstaller.tellUser = null;
    }

    protected override void OnApplicationFocus(bool focus) => returnedToApp = focus;

    static string L(string key) => ShellUI.Localize(key);

    CheckVersionUpgrade? VersionCheck => versionCheck != null ? versionCheck : FindObjectOfType<CheckVersionUpgrade>();

    void ShowUpdatePopupAgain() => VersionCheck?.ShowUpdatePopup();

    public void StartDownload(string link)
    {
        if (downloadRoutine is not null) StopCoroutine(downloadRoutine);
        downloadRoutine = null;
        if (SavePathFor(link) is null)
        {
            Debug.LogError("The update package address was refused.");
            End(showUpdatePopup: true);
            return;
        }
        downloadRoutine = StartCoroutine(DownloadFromServer(link));
    }

    /// <summary>Where the package of this link is saved; null for a link that is not fetched.</summary>
    static string? SavePathFor(string link)
    {
        string? fileName = HTTP.IsAllowedDownloadAddress(link) ? PackageFileName(link) : null;
        return fileName is null ? null : Path.Combine(Application.persistentDataPath, PACKAGE_FOLDER, fileName);
    }

    /// <summary>
    /// The saved package's file name: the last segment of the link's path, of letters, digits, ".", "_" and "-"
    /// only; null for a link that names no such file (nothing of the link may steer where the file goes).
    /// </summary>
    public static string? PackageFileName(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        string path = uri.AbsolutePath;
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (name.Length is 0 or > MaxFileNameLength || name.Trim('.').Length == 0) return null;
        return name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') ? name : null;
    }

    public IEnumerator DownloadFromServer(string link)
    {
        var popups = PopupManager.instance;
        string? savePath = SavePathFor(link);
        if (savePath is null)
        {
            Debug.LogError("The update package address was refused.");
            yield return null;
            End(showUpdatePopup: true);
            yield break;
        }
        int failedHandOffs = 0, failedDownloads = 0;
        bool installWanted = false;

        while (true)
        {
            // Attempt: download the package.
            popups?.Show_LoadingPopup(L("Popup_UpdateRequired"), L("PleaseWait"), PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT);
            yield return new WaitForSeconds(1f);
            var http = HTTP.instance;
            if (http is not null) yield return http.PingServer();
            if (http is null || !http.HasInternetConnection)
            {
                popups?.Hide_LoadingPopup();
                downloadRoutine = null;
                if (popups is null) ShowUpdatePopupAgain();
                else popups.Show_OkPopup(L("NoInternet"), L("CheckInternet"), ShowUpdatePopupAgain, buttonText: "Ok");
                yield break;
            }

            var download = http.DownloadFile(link, new[] { new KeyValuePair<string, string>("User-Agent", USER_AGENT) },
                savePath, maxPackageBytes, downloadTimeout);
            popups?.Hide_LoadingPopup();
            SetDownloadPopup(true, 0);
            while (!download.isDone)
            {
                SetDownloadPopup(true, download.progress);
                yield return null;
            }
            SetDownloadPopup(false, download.progress);
            fullyDownloaded = download.succeeded;

            if (!download.succeeded)
            {
                Debug.LogError("The update package download failed: " + download.error + ".");
                // A package that cannot be stored or is larger than any package can be will not come right by asking again.
                bool retry = download.result == FileDownload.Outcome.Failed && ++failedDownloads < MAX_DOWNLOAD_ATTEMPTS;
                if (retry) continue;
                installWanted = false;
            }
            else
            {
                failedDownloads = 0;
                installWanted = true;
            }

            // Hand-off, asked again for as long as the user wants it and the installer starts.
            bool downloadAgain = false;
            while (true)
            {
                if (!installWanted)
                {
                    End(showUpdatePopup: true);
                    yield break;
                }
                returnedToApp = false;
                installPopupShowed = promptInstall(savePath);
                if (!installPopupShowed)
                {
                    if (++failedHandOffs >= MAX_FAILED_HANDOFFS)
                    {
                        installWanted = false;
                        continue;
                    }
                    downloadAgain = true;
                    break;
                }
                while (!returnedToApp) yield return null;

                bool? yes = null;
                if (popups is null) yes = false;
                else popups.Show_TwoButtonPopup(L("Popup_UpdateRequired"), L("ReconfirmUpdateInstall"), "Yes", "No",
                    () => yes = true, () => yes = false, autohideAfterAction: true,
                    width: PopupManager.DEFAULT_WIDTH, height: PopupManager.DEFAULT_HEIGHT, buttonHeight: 70);
                while (yes is null) yield return null;
                installWanted = yes.Value;
            }
            if (!downloadAgain) yield break;
        }
    }

    void End(bool showUpdatePopup)
    {
        SetDownloadPopup(false, 0);
        downloadRoutine = null;
        if (showUpdatePopup) ShowUpdatePopupAgain();
    }

    void SetDownloadPopup(bool shown, float progress)
    {
        if (downloadProgressUI != null) downloadProgressUI.fillAmount = progress;
        if (apkDownloadingPopup != null && apkDownloadingPopup.activeSelf != shown) apkDownloadingPopup.SetActive(shown);
    }

    /// <summary>Hands the saved package to the package installer; true when the installer was started.</summary>
    public bool promptInstall(string apkPath)
    {
        try
        {
            return PackageInstaller.StartInstaller(apkPath, () => returnedToApp = true);
        }
        catch (Exception e)
        {
            Debug.LogError("The package installer could not be started: " + e.Message);
            return false;
        }
    }

    // The desktop's installer: the package stays where it was saved, and the user is told where.
    void TellWherePackageIs(string packagePath, Action onClosed)
    {
        var popups = PopupManager.instance;
        if (popups is null)
        {
            onClosed();
            return;
        }
        popups.Show_OkPopup(L("Popup_UpdateRequired"), L("UpdatePackageSavedAt") + "\n" + packagePath, onClosed, buttonText: "Ok");
    }
}

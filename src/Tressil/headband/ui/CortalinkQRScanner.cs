using System.Collections;
using Engine;
using Engine.UI;
using Platform;

namespace Tressil;

/// <summary>
/// QR pairing over the search screen: asks for the camera once, shows its picture, reads a frame every second and
/// connects the headband whose box label it reads when that headband is in the scan list. On the desktop the
/// camera sees a picture the user drops onto the window or chooses, or the box of the simulated headband.
/// </summary>
public class CortalinkQRScanner : MonoBehaviour
{
    public const string REQUEST_COUNT_KEY = "requestCount";
    public const int MAX_REQUEST_COUNT = 1;
    public const string CameraPermission = "android.permission.CAMERA";
    public const string Marker = "cl02";
    public const string Connecting = "Connecting", Unavailable = "Unavailable", IncorrectQR = "IncorrectQR";

    public CanvasGroup? scanCortalinkUI;
    public GameObject? noCameraPermissionPopup_Android;
    public GameObject? noCameraPermissionPopup_iOS;
    public GameObject? noQRDetected, qrDetected;
    public Image? camPreview;
    public AspectRatioFitter? camPreviewARF;
    public GameObject[] qrDetectedFeedbacks = Array.Empty<GameObject>();
    public WebCamTexture? camTexture;
    Coroutine? qrScanCoroutine;
    public Vector2 camPreviewSize;

    /// <summary>The search screen whose name text a successful read fills in.</summary>
    public ScanCortalinkUI? scanScreen;
    /// <summary>The picture chooser of the desktop camera.</summary>
    public GalleryPickerUI? gallery;

    Texture2D? shownFrame;

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>The feedback object shown now, by name; empty for none.</summary>
    public string ShownFeedback => qrDetectedFeedbacks.FirstOrDefault(f => f.activeSelf)?.name ?? "";

    protected override void OnEnable() => Application.filesDropped += OnFilesDropped;

    protected override void OnDisable()
    {
        Application.filesDropped -= OnFilesDropped;
        if (camTexture?.isPlaying == true) camTexture.Stop();
        if (qrScanCoroutine is not null) StopCoroutine(qrScanCoroutine);
        qrScanCoroutine = null;
    }

    void OnFilesDropped(IReadOnlyList<string> paths)
    {
        var picture = paths.FirstOrDefault(Gallery.IsPictureFile);
        if (picture is not null) WebCamTexture.ShowPictureFile(picture);
    }

    // ---------------- opening ----------------

    /// <summary>The QR button: opens the scanner once the camera may be used, asking for it at most once.</summary>
    public void TryOpenScanner()
    {
        if (!PlayerPrefs.HasKey(REQUEST_COUNT_KEY)) PlayerPrefs.SetInt(REQUEST_COUNT_KEY, 0);
        if (Permission.HasUserAuthorizedPermission(CameraPermission))
        {
            OpenScanner();
            SetCamera();
            ActivateCamera();
            return;
        }
        int asked = PlayerPrefs.GetInt(REQUEST_COUNT_KEY);
        if (asked < MAX_REQUEST_COUNT)
        {
            try
            {
                Permission.RequestUserPermission(CameraPermission);
                PlayerPrefs.SetInt(REQUEST_COUNT_KEY, asked + 1);
                return;
            }
            catch (Exception e)
            {
                Debug.LogWarning("Camera permission request failed: " + e.Message);
            }
        }
        noCameraPermissionPopup_Android?.SetActive(true);
    }

    public void OpenScanner()
    {
        if (scanCortalinkUI is not null) scanCortalinkUI.alpha = 0;
        gameObject.SetActive(true);
    }

    public void CloseScanner()
    {
        if (scanCortalinkUI is not null) scanCortalinkUI.alpha = 1;
        gameObject.SetActive(false);
    }

    public void SetCamera()
    {
        camTexture ??= new WebCamTexture(WebCamTexture.devices[0].name);
        PlayCamera();
    }

    public void ActivateCamera()
    {
        if (camPreview is not null)
        {
            var rt = camPreview.rectTransform;
            var size = new Vector2(rt.rect.width, Math.Abs(rt.rect.height));
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(Math.Max(size.x, size.y), Math.Min(size.x, size.y));
            camPreviewSize = rt.sizeDelta;
        }
        PlayCamera();
        if (qrScanCoroutine is not null) StopCoroutine(qrScanCoroutine);
        qrScanCoroutine = StartCoroutine(ScanQR());
    }

    public void PlayCamera()
    {
        if (camTexture is { isPlaying: false }) camTexture.Play();
    }

    public void StopCamera()
    {
        if (camTexture?.isPlaying == true) camTexture.Stop();
    }

    // ---------------- reading ----------------

    IEnumerator ScanQR()
    {
        while (gameObject.activeInHierarchy)
        {
            ScanCapture();
            yield return new WaitForSeconds(1f);
        }
        qrScanCoroutine = null;
    }

    /// <summary>The address a decoded QR text names, by the headband label rules; null when the text breaks them.</summary>
    public static string? AddressOf(string decoded)
    {
        string text = decoded.Replace("/", "", StringComparison.Ordinal);
        int at = text.LastIndexOf(Marker, StringComparison.Ordinal);
        if (at < 0) return null;
        string address = text[(at + Marker.Length)..].Trim();
        return address.Length == 17 && address.Contains(':', StringComparison.Ordinal) ? address : null;
    }

    /// <summary>One pass: the current frame decoded and, for a good label of a headband in range, a connect request.</summary>
    public void ScanCapture()
    {
        if (camTexture is null) return;
        try
        {
            string? decoded = QRPictures.Decode(camTexture.GetPixelsRGBA(), camTexture.width, camTexture.height);
            if (decoded is null)
            {
                Debug.Log("NO QR DETECTED!");
                noQRDetected?.SetActive(true);
                qrDetected?.SetActive(false);
                EnableQRDetectedFeedback("");
                return;
            }
            noQRDetected?.SetActive(false);
            qrDetected?.SetActive(true);
            string trimmed = decoded.Replace("/", "", StringComparison.Ordinal);
            Debug.Log("QR Trimmed Result: " + trimmed);
            int at = trimmed.LastIndexOf(Marker, StringComparison.Ordinal);
            if (at < 0)
            {
                EnableQRDetectedFeedback(IncorrectQR);
                return;
            }
            Debug.Log("QR CORTALINK RESULT: " + trimmed[(at + Marker.Length)..]);
            string? address = AddressOf(decoded);
            if (address is null)
            {
                EnableQRDetectedFeedback(IncorrectQR);
                return;
            }
            Debug.Log("QR Try Connect to " + address);
            var manager = CortalinkConnectionManager.instance;
            if (manager is null || !manager.IsAddressDetected(address))
            {
                EnableQRDetectedFeedback(Unavailable);
                return;
            }
            string code = manager.TryConnectCortalink(address);
            if (code == CortalinkConnectionManager.SUCCESS)
            {
                if (scanScreen?.connectedDeviceUI is { } name) name.text = address;
                EnableQRDetectedFeedback(Connecting);
                Debug.Log("QR CORTALINK CONNECT: Connecting to " + decoded);
                CloseScanner();
            }
            else if (code == CortalinkConnectionManager.INACTIVE) EnableQRDetectedFeedback(Unavailable);
        }
        catch (Exception e)
        {
            Debug.LogWarning(e.Message);
        }
    }

    public void EnableQRDetectedFeedback(string name)
    {
        foreach (var f in qrDetectedFeedbacks) f.SetActive(name.Length > 0 && f.name == name);
    }

    // ---------------- the preview ----------------

    protected override void Update()
    {
        if (camTexture is null || camPreview is null) return;
        var frame = camTexture.texture;
        if (frame.width < 100)
        {
            Debug.Log("Still waiting another frame for correct info...");
            camPreview.color = Color.clear;
            return;
        }
        camPreview.color = Color.white;
        camPreview.rectTransform.localEulerAngles = new Vector3(0, 0, (camTexture.videoVerticallyMirrored ? 180 : 0) - camTexture.videoRotationAngle);
        if (camPreviewARF is not null) camPreviewARF.aspectRatio = frame.width / (float)frame.height;
        if (!ReferenceEquals(frame, shownFrame))
        {
            shownFrame = frame;
            camPreview.sprite = Sprite.Create(frame);
        }
    }

    // ---------------- the desktop camera's pictures ----------------

    /// <summary>Lets the user choose the picture the camera sees.</summary>
    public void ChoosePicture() => gallery?.Open(path =>
    {
        if (path is not null) WebCamTexture.ShowPictureFile(path);
    });

    /// <summary>Holds the box of the simulated second-generation headband in front of the camera.</summary>
    public void ShowSimulatedHeadbandBox() => WebCamTexture.ShowBoxLabel(SimulatedHeadband.Current.SecondGeneration);
}

/// <summary>Sizes its rectangle to the largest one of <see cref="aspectRatio"/> (width / height) inside its parent.</summary>
public sealed class AspectRatioFitter : MonoBehaviour
{
    public float aspectRatio = 4f / 3f;

    protected override void Update()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent || aspectRatio <= 0) return;
        var room = parent.rect.size;
        var size = room.x / room.y > aspectRatio ? new Vector2(room.y * aspectRatio, room.y) : new Vector2(room.x, room.x / aspectRatio);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = size;
    }
}

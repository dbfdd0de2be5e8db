using Engine;
using Engine.Rendering;
using Engine.UI;
using Platform;

namespace Tressil;

/// <summary>
/// Shows the signed-in user's picture and replaces it with one from the gallery: on the desktop a PNG or JPEG
/// chosen from the pictures folder in the in-app list, or dropped onto the window. The chosen picture is
/// shown at once, stretched to the render target's size, stored as "ProfilePicture.png" and uploaded.
/// </summary>
public class PicLoader : MonoBehaviour
{
    public const int MaxPickSize = 512;
    public const string MediaImagesPermission = "android.permission.READ_MEDIA_IMAGES";
    public const string ExternalStoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";

    public RenderTexture? RTexture;
    public Image? TargetImage;
    public Texture2D? DefaultIcon;
    public Button? ChangeButton;
    public List<Image> ProfilePictureRef = new();
    public Texture2D? ProfilePictureTexture;
    public Action? ChangeButtonAction;
    /// <summary>The in-app list of the pictures folder; without one, picking does nothing.</summary>
    public GalleryPickerUI? gallery;

    int pickSize = MaxPickSize;

    protected override void Start()
    {
        if (ChangeButton is not null)
        {
            if (ChangeButtonAction is not null) ChangeButton.onClick.RemoveListener(ChangeButtonAction);
            ChangeButtonAction = () => PickImage(MaxPickSize);
            ChangeButton.onClick.AddListener(ChangeButtonAction);
        }
        ShowStoredPicture();
    }

    // A picture dropped onto the window while the screen is shown counts as picked.
    protected override void OnEnable() => Application.filesDropped += OnFilesDropped;

    protected override void OnDisable() => Application.filesDropped -= OnFilesDropped;

    void OnFilesDropped(IReadOnlyList<string> paths)
    {
        // The open list takes the drop itself.
        if (gallery is { IsOpen: true }) return;
        // Something that is no picture is refused with a word, like a picture that cannot be used.
        var picture = paths.FirstOrDefault(Gallery.IsPictureFile) ?? paths.FirstOrDefault();
        if (picture is not null) OnPicked(picture);
    }

    /// <summary>Shows the profile's picture, or the default icon on the further elements when it has none.</summary>
    public void ShowStoredPicture()
    {
        var bytes = AccountManager.instance?.userProfile?.GetProfilePicture();
        if (bytes is not { Length: > 0 })
        {
            if (DefaultIcon is not null) UpdateImages(DefaultIcon);
            return;
        }
        var texture = ImageFiles.Decode(bytes);
        if (texture is null) return;
        ProfilePictureTexture = texture;
        Show(TargetImage, texture);
        UpdateImages();
    }

    public void UpdateImages()
    {
        if (ProfilePictureTexture is not null) UpdateImages(ProfilePictureTexture);
    }

    public void UpdateImages(Texture2D icon)
    {
        foreach (var image in ProfilePictureRef) Show(image, icon);
    }

    static void Show(Image? image, Texture2D texture)
    {
        if (image is null) return;
        image.sprite = Sprite.Create(texture);
        image.type = Image.Type.Simple;
        // A picture shows in its own colours, whatever tint the placeholder had.
        image.color = Color.white;
    }

    /// <summary>The gallery permission of the device's system: media images from SDK level 33 on, external storage before.</summary>
    public static string GalleryPermission()
    {
        int level;
        try
        {
            using var version = new AndroidJavaClass(AndroidBridge.BuildVersionClassName);
            level = version.GetStatic<int>("SDK_INT");
        }
        catch (AndroidJavaException)
        {
            return ExternalStoragePermission;
        }
        return level > 32 ? MediaImagesPermission : ExternalStoragePermission;
    }

    public void PickImage(int maxSize)
    {
        pickSize = maxSize;
        string permission = GalleryPermission();
        // The picker opens at once; the answer to the permission is not waited for.
        if (!Permission.HasUserAuthorizedPermission(permission)) Permission.RequestUserPermission(permission);
        gallery?.Open(OnPicked);
    }

    /// <summary>
    /// A path from the picker: loaded, shown, stored and uploaded. A file that gives no picture changes nothing and
    /// a popup says why: no picture at all, a damaged or cut-off one, or one too large.
    /// </summary>
    public void OnPicked(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        var (texture, refusal) = PictureFile.Read(path);
        if (texture is null)
        {
            Debug.LogWarning("The chosen file is refused as a picture: " + refusal + ".");
            ShowRefusal(refusal);
            return;
        }
        texture = FitWithin(texture, pickSize);
        Show(TargetImage, texture);
        ProfilePictureTexture = texture;
        UpdateImages();
        SaveRTToFile(texture);
    }

    public static void ShowRefusal(PictureFile.Refusal refusal)
    {
        string body = refusal switch
        {
            PictureFile.Refusal.NotAPicture => ShellUI.Localize("PictureNotImage"),
            PictureFile.Refusal.TooLarge => ShellUI.Localize("PictureTooLarge")
                .Replace("@1", (PictureFile.MaxBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("@2", PictureFile.MaxSide.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
            _ => ShellUI.Localize("PictureDamaged"),
        };
        PopupManager.instance?.Show_OkPopup(ShellUI.Localize("PictureRefused"), body, buttonText: "Ok");
    }

    /// <summary>The picture shrunk to at most <paramref name="maxSize"/> pixels on its longer side, its proportions kept.</summary>
    public static Texture2D FitWithin(Texture2D texture, int maxSize)
    {
        int longer = Math.Max(texture.width, texture.height);
        if (maxSize <= 0 || longer <= maxSize) return texture;
        float k = maxSize / (float)longer;
        return texture.Scaled(Math.Max(1, (int)MathF.Round(texture.width * k)), Math.Max(1, (int)MathF.Round(texture.height * k)));
    }

    /// <summary>Stretches the picture over the whole render target, stores the result as PNG and uploads it.</summary>
    public byte[]? SaveRTToFile(Texture2D source)
    {
        if (RTexture is null) return null;
        var target = RTexture;
        target.Render(b =>
        {
            var white = Color.white;
            var quad = new List<UIVertex>
            {
                new(new Vector2(0, 0), white, new Vector2(0, 0)),
                new(new Vector2(0, target.height), white, new Vector2(0, 1)),
                new(new Vector2(target.width, target.height), white, new Vector2(1, 1)),
                new(new Vector2(target.width, 0), white, new Vector2(1, 0)),
            };
            b.DrawTriangles(quad, new[] { 0, 1, 2, 2, 3, 0 }, source);
        });
        var picture = target.ReadPixels();
        // An RGB picture: whatever was transparent in the source is stored opaque.
        for (int y = 0; y < picture.height; y++)
            for (int x = 0; x < picture.width; x++)
            {
                var c = picture.GetPixel(x, y);
                picture.SetPixel(x, y, new Color(c.r, c.g, c.b, 1));
            }
        picture.Apply();
        var png = picture.EncodeToPNG();
        if (AccountManager.instance?.userProfile is { } profile)
        {
            profile.SaveProfilePictureToLocal(png);
            profile.UploadProfilePicture(png);
        }
        return png;
    }
}

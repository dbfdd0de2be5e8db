/*
 * Tests choosing a profile picture on the account screen, from the gallery picker or by a drop
 * onto the window, against a local server. Each test gets its own temporary folder, which Gallery
 * reads through a static override that Dispose takes back. A picture that is accepted is followed
 * from the screen to the stored file, the server's database and the profile; one that is refused
 * must leave the screen and the store untouched.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using LocalServer;
using Platform;
using static Tressil.Tests.Accounts.AccountScreenKit;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>The picture picker of the account screen: a file from the pictures folder or one dropped onto the window.</summary>
public sealed class ProfilePictureTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test runs from meeting in one folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tressil-pictures-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates the class anew for each test case, so this and Dispose run around every one.
    /// </summary>
    public ProfilePictureTests()
    {
        Directory.CreateDirectory(folder);
        Gallery.folderOverride = folder;
    }

    public void Dispose()
    {
        // The override and the system level are static and would otherwise carry over into later
        // tests.
        Gallery.folderOverride = null;
        AndroidDevice.SdkLevel = AndroidDevice.DefaultSdkLevel;
        // A file still held open must not fail a test that has passed; the folder is then left
        // behind.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A PNG of the size, its left half red and its right half blue.</summary>
    string WidePng(string name, int width, int height)
    {
        var t = new Texture2D(width, height);
        // The two colours make stretching visible: at a width of 900, columns 0 to 449 are red and
        // the rest blue.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, x < width / 2 ? Color.red : Color.blue);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, t.EncodeToPNG());
        return path;
    }

    static string StoredPicturePath() => LocalDataSystem.GetUserSavePath() + UserProfile.ProfilePictureFileName;

    /// <summary>The stored picture is the render target's size, the whole source stretched over it: red on the left, blue on the right.</summary>
    static void AssertStoredPicture(ServerFailureTests.LocalServerKit server, SignInKit run)
    {
        // Waits for the file and for the end of the upload, since the server's copy is read
        // further down and would not be there yet.
        Assert.True(run.RunUntil(() => File.Exists(StoredPicturePath()) && !run.Accounts.userProfile!.UploadingProfilePicture));
        var stored = ImageFiles.Decode(File.ReadAllBytes(StoredPicturePath()))!;
        Assert.Equal((AccountScreens.PictureSize, AccountScreens.PictureSize), (stored.width, stored.height));
        // Samples rows near both edges as well as the middle. A picture fitted in with its
        // proportions kept would leave bands there instead of red and blue.
        foreach (int y in new[] { 5, AccountScreens.PictureSize / 2, AccountScreens.PictureSize - 5 })
        {
            Assert.True(stored.GetPixel(5, y) is { r: > 0.9f, b: < 0.1f, a: 1f }, "left " + stored.GetPixel(5, y));
            Assert.True(stored.GetPixel(AccountScreens.PictureSize - 5, y) is { b: > 0.9f, r: < 0.1f }, "right " + stored.GetPixel(AccountScreens.PictureSize - 5, y));
        }
        // Reads the server's database directly. The file, the server's copy and the profile must
        // hold the same bytes, so the picture is encoded once and not again for each.
        var onServer = new AccountStore(new Database(server.options.DatabasePath)).FindPicture(run.Accounts.userProfile!.UserID)!;
        Assert.Equal("png", onServer.Extension);
        Assert.Equal(File.ReadAllBytes(StoredPicturePath()), onServer.Data);
        Assert.Equal(onServer.Data, run.Accounts.userProfile.GetProfilePicture());
    }

    static Texture2D? Shown(string name) => GameObject.Find(name)!.GetComponent<Image>()!.sprite?.texture;

    [Fact]
    public void A_picture_chosen_from_the_folder_is_shown_stored_at_the_target_s_size_and_uploaded()
    {
        WidePng("wide.png", 900, 120);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        // Before any picture is chosen, the avatar shows the menu's account icon.
        Assert.Same(MenuIcons.For("Account").texture, Shown("Avatar"));

        run.host.Click("ChangePictureButton");
        run.host.Step(2);
        Assert.True(run.host.IsTextVisible("wide.png"));
        Assert.False(run.host.IsTextVisible("notes.txt"));
        Assert.True(run.host.IsTextVisible(folder));
        run.host.Click("Picture wide.png");
        run.host.Step();

        // Shown at once, at most 512 pixels wide, before the upload has ended.
        var shown = Shown("ProfilePicture")!;
        // The source is 900 by 120; brought down to 512 wide, its height is 120 * 512 / 900 =
        // 68.3, so 68.
        Assert.Equal((512, 68), (shown.width, shown.height));
        Assert.Same(shown, Shown("Avatar"));
        AssertStoredPicture(server, run);
    }

    [Fact]
    public void A_jpeg_dropped_onto_the_window_is_taken_like_a_chosen_one()
    {
        var jpeg = Path.Combine(folder, "dropped.jpg");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Accounts", "Fixtures", "Picture-wide.jpg"), jpeg);
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        // The first path names a file that does not exist here, so the drop has to pass over it
        // and take the jpeg.
        Application.DropFiles(new[] { Path.Combine(folder, "notes.txt"), jpeg });
        run.host.Step();
        // At 120 by 40 the picture is under the 512 limit and is shown at its own size.
        Assert.Equal((120, 40), (Shown("ProfilePicture")!.width, Shown("ProfilePicture")!.height));
        AssertStoredPicture(server, run);
    }

    [Fact]
    public void A_cancelled_pick_or_an_unreadable_file_leaves_the_picture_as_it_was()
    {
        // The eight signature bytes of a PNG followed by three that form no chunk: the picker
        // lists the file, but it cannot be decoded.
        File.WriteAllBytes(Path.Combine(folder, "broken.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 });
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        var before = Shown("ProfilePicture");

        run.host.Click("ChangePictureButton");
        run.host.Step(2);
        run.host.Click("GalleryCancel");
        run.host.Step(2);
        Assert.False(run.host.IsTextVisible("broken.png"));
        run.host.Click("ChangePictureButton");
        run.host.Step(2);
        run.host.Click("Picture broken.png");
        run.host.Advance(1);
        // A dropped path without a file behind it must be as harmless as the cancelled pick and
        // the broken file.
        Application.DropFiles(new[] { Path.Combine(folder, "missing.png") });
        run.host.Advance(1);

        Assert.Same(before, Shown("ProfilePicture"));
        Assert.False(File.Exists(StoredPicturePath()));
        Assert.Null(new AccountStore(new Database(server.options.DatabasePath)).FindPicture(run.Accounts.userProfile!.UserID));
    }

    [Fact]
    public void A_refused_picture_says_why_and_leaves_the_picture_as_it_was()
    {
        var good = File.ReadAllBytes(WidePng("good.png", 64, 32));
        // The first half keeps the signature and the header, so the file is known as a PNG and
        // counts as damaged, not as something other than a picture.
        File.WriteAllBytes(Path.Combine(folder, "cut.png"), good[..(good.Length / 2)]);
        File.WriteAllText(Path.Combine(folder, "notes.png"), "not a picture");
        // A small file whose header claims a picture of 9000 by 9000 pixels.
        var huge = (byte[])good.Clone();
        // A PNG header holds the width at byte 16 and the height at byte 20, high byte first:
        // 0x2328 is 9000, over the limit of 8192 named in the message. The header's checksum is
        // left as it was, yet the size is what must be reported.
        foreach (int at in new[] { 16, 20 }) (huge[at], huge[at + 1], huge[at + 2], huge[at + 3]) = (0, 0, 0x23, 0x28);
        File.WriteAllBytes(Path.Combine(folder, "huge.png"), huge);
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Accounts", "Fixtures", "Picture-wide.jpg"));
        File.WriteAllBytes(Path.Combine(folder, "cut.jpg"), jpeg[..(jpeg.Length * 2 / 3)]);
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        var before = Shown("ProfilePicture");

        string tooLarge = ShellUI.Localize("PictureTooLarge").Replace("@1", "32").Replace("@2", "8192");
        // All cases share one run, so each popup has to be closed before the next file. The text
        // file can only be dropped, because the picker does not list it.
        foreach (var (file, body, dropped) in new[]
        {
            ("cut.png", ShellUI.Localize("PictureDamaged"), false),
            ("cut.jpg", ShellUI.Localize("PictureDamaged"), false),
            ("notes.png", ShellUI.Localize("PictureNotImage"), false),
            ("huge.png", tooLarge, false),
            ("notes.txt", ShellUI.Localize("PictureNotImage"), true),
        })
        {
            if (dropped) Application.DropFiles(new[] { Path.Combine(folder, file) });
            else
            {
                run.host.Click("ChangePictureButton");
                run.host.Step(2);
                run.host.Click("Picture " + file);
            }
            run.host.Advance(0.5f);
            Assert.True(run.host.IsTextVisible(ShellUI.Localize("PictureRefused")), file + ": " + Visible(run));
            Assert.True(run.host.IsTextVisible(body), file + ": " + Visible(run));
            Assert.DoesNotContain(run.host.VisibleTexts(), t => t.Contains("@1", StringComparison.Ordinal) || t.Contains("@2", StringComparison.Ordinal));
            run.host.Click("OkPopup_Button");
            run.host.Advance(0.5f);
            Assert.Same(before, Shown("ProfilePicture"));
        }
        Assert.False(File.Exists(StoredPicturePath()));
    }

    [Theory]
    [InlineData(33, PicLoader.MediaImagesPermission)]
    [InlineData(32, PicLoader.ExternalStoragePermission)]
    public void The_gallery_permission_follows_the_system_level_and_the_picker_opens_without_waiting(int level, string permission)
    {
        using var server = StartServer();
        using var run = SignedInOnAccountScreen(server);
        // The level and the answer must be set before the click, which is when the permission is
        // chosen and asked for.
        AndroidDevice.SdkLevel = level;
        AndroidDevice.SetPermission(permission, PermissionAnswer.RefuseWhenAsked);
        run.host.Click("ChangePictureButton");
        run.host.Step(2);
        Assert.Contains(permission, AndroidDevice.AskedPermissions);
        // The picker is open although the permission was refused, so opening does not hang on the
        // answer.
        Assert.True(EngineObject.FindObjectOfType<GalleryPickerUI>()!.IsOpen);
        // Permissions are static as well, and Dispose does not reset them.
        AndroidDevice.SetPermission(permission, PermissionAnswer.Granted);
    }
}

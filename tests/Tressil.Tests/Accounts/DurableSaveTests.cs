/*
 * Runs real saves while a static observer on DurableFile records each step as text, then compares
 * the recorded order with the expected one. The observer is shared by the whole process, so it is
 * set just before the saves and cleared in a finally block. The second test plants leftover files
 * and starts LocalDataSystem as a component to see which of them disappear.
 */
using Engine;

namespace Tressil.Tests.Accounts;

/// <summary>Saves reach the disk before they replace the old file, are owner-only, and leave nothing behind after a kill.</summary>
public class DurableSaveTests
{
    static ClientKit Run() => new(Shell.HttpTests.ClosedPortAddress());

    static string Folder => LocalDataSystem.DataFolder;

    public static TheoryData<string, Action> Savers => new()
    {
        { "LoginToken.zip", () => new LoginToken(3, "ann@example.com", "token").SaveToLocal() },
        { SessionHistoryFile.FileName, () => SessionHistoryFile.Write(Folder + SessionHistoryFile.FileName, new SessionHistoryData()) },
        { UserProfile.ProfilePictureFileName, () => Assert.True(new UserProfile().SaveProfilePictureToLocal(new byte[] { 0x89, 0x50, 0x4E, 0x47 })) },
    };

    [Theory]
    [MemberData(nameof(Savers))]
    public void Every_save_is_flushed_to_the_disk_before_it_is_renamed_over_the_old_file_and_is_owner_only(string fileName, Action save)
    {
        using var run = Run();
        var steps = new List<string>();
        // The trailing separator is trimmed first because GetFileName returns an empty string for
        // a folder path such as "data/".
        DurableFile.observer = (step, path) => steps.Add(step + " " + Path.GetFileName(Path.TrimEndingDirectorySeparator(path)));
        try
        {
            save();
            // The second save finds the target already in place, so its rename has to replace an
            // existing file.
            save();
        }
        finally
        {
            DurableFile.observer = null;
        }

        var folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(Folder));
        var once = new List<string> { "flushed " + fileName + DurableFile.TempSuffix, "renamed " + fileName };
        // With the folder flush one save gives three steps on Linux and two elsewhere, so the two
        // saves must yield six or four.
        if (OperatingSystem.IsLinux()) once.Add("folder flushed " + folder);
        Assert.Equal(once.Concat(once), steps);
        Assert.False(File.Exists(Folder + fileName + DurableFile.TempSuffix));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Folder + fileName));
    }

    [Fact]
    public void Files_a_kill_left_beside_saves_are_removed_at_start_and_nothing_else()
    {
        using var run = Run();
        Directory.CreateDirectory(Folder + "ann@example.com");
        string[] stale =
        {
            "LoginToken.zip.tmp", "ann@example.com/BrainTrainingModuleData.zip.tmp",
            "ann@example.com/" + SessionHistoryFile.FileName + ".tmp", "ann@example.com/ProfilePicture.png.tmp",
        };
        // The .tmp ending alone must not condemn a file: notes.tmp and download.apk.tmp have it
        // and survive.
        string[] kept = { "LoginToken.zip", "notes.tmp", "ann@example.com/download.apk.tmp", "ann@example.com/UserProfile.zip" };
        foreach (var f in stale.Concat(kept)) File.WriteAllText(Folder + f, "left by an earlier run");

        new GameObject("Services").AddComponent<LocalDataSystem>();

        Assert.All(stale, f => Assert.False(File.Exists(Folder + f), f));
        Assert.All(kept, f => Assert.True(File.Exists(Folder + f), f));
    }
}

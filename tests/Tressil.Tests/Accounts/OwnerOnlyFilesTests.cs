using Engine;
using Engine.Hosts;
using Tressil.Logger;
using Tressil.MentalStateHandler;

namespace Tressil.Tests.Accounts;

/// <summary>
/// What the program writes in its data folder only its user may read: the device id with the build's guest password
/// signs in as this device's guest, and the folder names its users' e-mail addresses. What an earlier run left open
/// is closed as it is used again.
/// </summary>
public class OwnerOnlyFilesTests
{
    const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode OpenFolder = Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public static TheoryData<string, string, Action<string>> Writers => new()
    {
        // the file in the data folder, what an earlier run left in it, what writes or reads it
        { "device-id", "0123456789abcdef0123456789abcdef", _ => Assert.Equal(32, SystemInfo.deviceUniqueIdentifier.Length) },
        { "prefs.json", "{}", _ => PlayerPrefs.SetInt("volume", 3) },
        { "MessageLog/log.txt", "{}", _ => new GameObject("Logger").AddComponent<MessageLogger>().SaveData(new MessageLogger.LogInfo(), MessageLogger.LOG_FILE_NAME) },
        { SessionHistoryFile.FileName + SessionHistoryFile.JournalSuffix, "",
            folder => SessionHistoryFile.AppendToJournal(Path.Combine(folder, SessionHistoryFile.FileName), new[] { ("{}"u8.ToArray(), false) }) },
        { SessionRecord.EEGFolder + "play.csv", "", folder =>
            {
                var recorder = new GameObject("Recorder").AddComponent<EEGGameRecorder>();
                recorder.StartRawEEGRecording(Path.Combine(folder, SessionRecord.EEGFolder), "play.csv");
                recorder.StopRawEEGRecording();
                EEGGameRecorder.WaitUntilClosed(Path.Combine(folder, SessionRecord.EEGFolder, "play.csv"));
            } },
        { "table.csv", "", folder => CSVHandler.WriteCsv("a,b\n1,2", folder, "table") },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_file_the_program_writes_is_its_users_alone_and_so_are_the_folders_it_makes_for_it(string file, string earlier, Action<string> write)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (bool leftOpen in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var folder = host.DataFolder;
            var path = Path.Combine(folder, file);
            if (leftOpen)
            {
                // As an earlier build left them.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.SetUnixFileMode(Path.GetDirectoryName(path)!, OpenFolder);
                File.WriteAllText(path, earlier);
                File.SetUnixFileMode(path, Open);
            }

            write(folder);

            Assert.True(File.Exists(path), file);
            Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(path));
            for (var dir = Path.GetDirectoryName(path)!; dir.Length > folder.Length; dir = Path.GetDirectoryName(dir)!)
                Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(dir));
        }
    }

    [Fact]
    public void The_data_folder_is_made_owner_only_and_closed_when_an_earlier_run_left_it_open()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var made = Path.Combine(host.DataFolder, "home", "Tressil");
        Application.SetPersistentDataPath(made);
        Assert.Equal(made, Application.persistentDataPath);
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(made));

        var left = Path.Combine(host.DataFolder, "left open");
        Directory.CreateDirectory(left);
        File.SetUnixFileMode(left, OpenFolder);
        Application.SetPersistentDataPath(left);
        Assert.Equal(left, Application.persistentDataPath);
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(left));
    }
}

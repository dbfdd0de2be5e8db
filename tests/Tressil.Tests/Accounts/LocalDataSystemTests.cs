/*
 * Checks how records become JSON, are packed into encrypted archives in the data folder and are
 * read back. Tests that touch the disk first create a ClientKit, whose host also collects the
 * errors they inspect. File names are appended straight to Folder, so it has to end with a
 * separator. Per-user paths depend on the static SavedTokenSource.provider, which tests set to
 * choose an email. Near the end, Damage corrupts valid bytes thousands of times to show that a
 * load yields a whole record or none of it.
 */
using System.Text;

namespace Tressil.Tests.Accounts;

public class LocalDataSystemTests
{
    static ClientKit Run() => new(Shell.HttpTests.ClosedPortAddress());

    static string Folder => LocalDataSystem.DataFolder;

    /// <summary>
    /// Each row holds an archive name, a factory for a record as constructed and a factory for a
    /// filled one. Factories are passed instead of records so that the records are built inside the
    /// test, after its ClientKit exists.
    /// </summary>
    public static IEnumerable<object[]> Records() => new[]
    {
        new object[] { "LoginToken", (Func<SavedData>)(() => new LoginToken()), (Func<SavedData>)(() =>
        {
            // The quotes, the backslash and the non-ASCII characters must survive both JSON
            // escaping and text encoding for the round trip to match.
            var t = new LoginToken(42, " ann@example.com ", "bearer-\"quoted\"-\\-token-漢字");
            t.SetHasUnuploaded_BrainTrainingModuleData(true);
            t.SetShowFullscreenPrompt(false);
            t.SetUploadStatus(SavedData.UploadStatus.Uploaded);
            return t;
        }) },
        new object[] { "ModuleAccess", (Func<SavedData>)(() => new ModuleAccess()), (Func<SavedData>)(() =>
        {
            var m = new ModuleAccess("ROLE_USER", "tressil,module01");
            m.SetUploadStatus(SavedData.UploadStatus.Pending);
            return m;
        }) },
        new object[] { "Settings", (Func<SavedData>)(() => new Settings("English", false)), (Func<SavedData>)(() =>
        {
            var s = new Settings("English", false);
            s.SetLanguage(Settings.Language.DE);
            s.SetAudioSettings(0.35f, true);
            s.SetUIMode(Settings.UIMode.Large);
            s.SetUploadStatus(SavedData.UploadStatus.Uploaded);
            return s;
        }) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_record_kind_comes_back_from_its_device_wide_archive(string name, Func<SavedData> fresh, Func<SavedData> filled)
    {
        using var run = Run();
        var saved = filled();
        saved.SaveToLocal();
        // The flag is checked without stepping the host, so the save has to be complete when
        // SaveToLocal returns.
        Assert.False(saved.IsSaving());
        Assert.True(File.Exists(Folder + name + ".zip"));

        var loaded = fresh();
        // Guards the test itself: if the two records were equal before the load, the comparison
        // after it would pass even if loading did nothing.
        Assert.NotEqual(saved.ConvertToJSON(), loaded.ConvertToJSON());
        loaded.LoadFromLocal();
        Assert.False(loaded.IsLoading());
        Assert.Equal(saved.ConvertToJSON(), loaded.ConvertToJSON());
        Assert.Equal(saved.GetDateTimeSynced(), loaded.GetDateTimeSynced());
        Assert.Equal(saved.GetUploadStatus(), loaded.GetUploadStatus());
        Assert.Empty(Directory.GetFiles(Folder, "*.vantrefile", SearchOption.AllDirectories));
        Assert.Empty(run.host.Errors());
    }

    [Fact]
    public void Record_json_lists_base_fields_first_and_enumerations_as_integers()
    {
        using var run = Run();
        var token = new LoginToken(7, "a@b.c", "t\"x");
        // The whole text is compared, so field order counts as much as the values. The kind is
        // written as 2 and the unset upload status as -1, and the quote in the token comes out
        // escaped.
        Assert.Equal("""{"savedDataType":2,"dateTimeSynced":"","uploadStatus":-1,"userID":7,"email":"a@b.c","accessToken":"t\"x","hasUnuploaded_TemplateModuleData":false,"hasUnuploaded_BrainTrainingModuleData":false,"showFullscreenPrompt":true}""",
            token.ConvertToJSON());
        var settings = new Settings("German", false);
        settings.SetAudioSettings(0.5f, true);
        // The language is passed as the text "German" but stored as the number 7.
        Assert.Equal("""{"savedDataType":3,"dateTimeSynced":"","uploadStatus":-1,"currentLanguage":7,"audioVolume":0.5,"muteAudio":true,"uiMode":0}""",
            settings.ConvertToJSON());
        Assert.Equal("""{"savedDataType":5,"dateTimeSynced":"","uploadStatus":-1,"scope":"","applications":"tressil"}""", new ModuleAccess().ConvertToJSON());
    }

    [Fact]
    public void A_stored_kind_does_not_replace_the_constructed_one_and_absent_keys_keep_their_values()
    {
        using var run = Run();
        var token = new LoginToken(1, "x@y.z", "k");
        // Traced by key: the stored kind 9 is ignored, uploadStatus 1 becomes Uploaded, the
        // unreadable userID leaves 1 in place, the email is replaced, and the absent accessToken
        // keeps "k".
        token.ParseFromLocalSerializedJSON("""{"savedDataType":9,"uploadStatus":1,"userID":"not a number","email":"new@y.z"}""");
        Assert.Equal(SavedData.SavedDataType.LoginToken, token.GetSavedDataType());
        Assert.Equal(SavedData.UploadStatus.Uploaded, token.GetUploadStatus());
        Assert.Equal(1, token.GetUserID());
        Assert.Equal("new@y.z", token.GetEmail());
        Assert.Equal("k", token.GetAccessToken());
    }

    [Fact]
    public void The_record_json_never_lies_on_disk_in_plain_text_and_files_are_owner_only()
    {
        using var run = Run();
        var token = new LoginToken(3, "plain@example.com", "SECRET-BEARER-TOKEN");
        // The loop below fails on any .vantrefile, so the save or the load has to clear away this
        // planted one as well.
        File.WriteAllText(Folder + "LoginToken.vantrefile", "left by an interrupted run");
        token.SaveToLocal();
        new LoginToken().LoadFromLocal();
        foreach (var file in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            // Latin1 turns each byte into exactly one character, so the ASCII token would be found
            // at any offset in binary data.
            Assert.DoesNotContain("SECRET-BEARER-TOKEN", Encoding.Latin1.GetString(File.ReadAllBytes(file)));
            Assert.False(file.EndsWith(".vantrefile", StringComparison.Ordinal), file);
        }
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Folder + "LoginToken.zip"));
    }

    [Fact]
    public void An_archive_under_another_password_loads_as_missing()
    {
        using var run = Run();
        new LoginToken(9, "other@example.com", "their-token").SaveToLocal();
        // Changed only after the save, so the load meets an archive that its password does not
        // open.
        BuildSettings.Current.archivePassword = "Zzzzzz";
        var token = new LoginToken();
        token.LoadFromLocal();
        Assert.Equal(new LoginToken().ConvertToJSON(), token.ConvertToJSON());
        Assert.False(token.LoadingFromLocal);
        // The failed load must log exactly one error, and its text must not quote the record's
        // contents.
        var error = Assert.Single(run.host.Errors());
        Assert.DoesNotContain("their-token", error);
        Assert.DoesNotContain("other@example.com", error);
    }

    [Theory]
    [InlineData("LoginToken-deflated.zip")]
    [InlineData("LoginToken-stored.zip")]
    [InlineData("LoginToken-ae1.zip")]
    public void An_archive_made_by_a_standard_WinZip_AES_tool_loads(string fixture)
    {
        using var run = Run();
        // File.Copy without the overwrite argument throws if the target exists, so the data folder
        // must not yet hold a token archive.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Accounts", "Fixtures", fixture), Folder + "LoginToken.zip");
        var token = new LoginToken();
        token.LoadFromLocal();
        Assert.Equal(4711, token.GetUserID());
        Assert.Equal("fixture@example.com", token.GetEmail());
        Assert.Equal("fixture-token", token.GetAccessToken());
        Assert.True(token.HasUnuploaded_TemplateModuleData());
        Assert.False(token.DoesShowFullscreenPrompt());
        Assert.Equal("2024-05-01T08:30:00Z", token.GetDateTimeSynced());
        Assert.Equal(SavedData.UploadStatus.Uploaded, token.GetUploadStatus());
        Assert.Empty(run.host.Errors());
    }

    [Fact]
    public void Our_archive_is_one_encrypted_deflated_entry_at_the_root()
    {
        using var run = Run();
        new ModuleAccess("s", "tressil").SaveToLocal();
        // No password is set here: the entry's name, key size and compression method can be read
        // without decrypting its content.
        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(Folder + "ModuleAccess.zip");
        var entry = Assert.Single(zip.Cast<ICSharpCode.SharpZipLib.Zip.ZipEntry>());
        Assert.Equal("ModuleAccess.vantrefile", entry.Name);
        Assert.True(entry.IsCrypted);
        Assert.Equal(256, entry.AESKeySize);
        Assert.Equal(ICSharpCode.SharpZipLib.Zip.CompressionMethod.Deflated, entry.CompressionMethod);
    }

    [Fact]
    public void Deleting_a_kind_removes_its_files_and_a_missing_one_is_no_error()
    {
        using var run = Run();
        // Nothing has been saved yet, so this call meets a missing file; the error check at the
        // end covers it together with the real deletion.
        LocalDataSystem.Delete(SavedData.SavedDataType.LoginToken, userSpecific: false);
        new LoginToken(1, "a@b.c", "t").SaveToLocal();
        new LoginToken().Delete();
        Assert.False(File.Exists(Folder + "LoginToken.zip"));
        Assert.Empty(run.host.Errors());
    }

    // ---------------- folders ----------------

    [Fact]
    public void Per_user_archives_go_to_the_folder_of_the_saved_tokens_trimmed_email()
    {
        using var run = Run();
        Assert.Equal(Folder, LocalDataSystem.GetUserSavePath()); // no sign-in service

        LoginToken? token = null;
        // The lambda captures the variable, not its value, so assigning token further down changes
        // the path without setting the provider again. While it returns null, the user folder is
        // "_/".
        SavedTokenSource.provider = () => token;
        Assert.Equal(Folder + "_/", LocalDataSystem.GetUserSavePath());

        token = new LoginToken(1, "  ann@example.com \t", "t");
        Assert.Equal(Folder + "ann@example.com/", LocalDataSystem.GetUserSavePath());

        var record = new PerUserRecord { note = "mine" };
        record.SaveToLocal();
        Assert.True(File.Exists(Folder + "ann@example.com/UserProfile.zip"));
    }

    [Fact]
    public void Emails_from_the_server_map_to_distinct_safe_folder_names()
    {
        string[] emails = { "../../etc", "..", ".", "a/b@x.com", "a\\b@x.com", "a%2Fb@x.com", "a..b@x.com", "a%2E.b@x.com", "c:d@x.com", "ok.name+tag@x.com", "", "   ", "/", "a\0b" };
        var names = emails.Select(LocalDataSystem.SafeFolderName).ToList();
        foreach (var n in names)
        {
            Assert.DoesNotContain('/', n);
            Assert.DoesNotContain('\\', n);
            Assert.DoesNotContain("..", n);
            Assert.NotEqual(".", n);
            // On Unix this set holds only the null character and the slash, so the backslash needs
            // its own check above.
            Assert.True(n.IndexOfAny(Path.GetInvalidFileNameChars()) < 0, n);
        }
        Assert.Equal("ok.name+tag@x.com", LocalDataSystem.SafeFolderName("ok.name+tag@x.com"));
        Assert.Equal("_", LocalDataSystem.SafeFolderName(""));
        Assert.Equal("_", LocalDataSystem.SafeFolderName("   "));
        // Blank addresses are left out because they share the name "_"; the others must each get a
        // name of their own.
        var nonEmpty = emails.Where(e => e.Trim().Length > 0).Select(LocalDataSystem.SafeFolderName).ToList();
        Assert.Equal(nonEmpty.Count, nonEmpty.Distinct().Count());
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../..")]
    [InlineData("x/../..")]
    public void Deleting_the_user_folder_never_reaches_beyond_one_child_of_the_data_folder(string email)
    {
        using var run = Run();
        File.WriteAllText(Folder + "keep.txt", "device-wide");
        Directory.CreateDirectory(Folder + "other@example.com");
        SavedTokenSource.provider = () => new LoginToken(1, email, "t");
        new PerUserRecord().SaveToLocal();
        string user = LocalDataSystem.GetUserSavePath();
        // The parent of the user folder must be the data folder itself. That makes it a direct
        // child even for "x/../..", so removing it cannot touch its siblings.
        Assert.Equal(Path.GetFullPath(Folder), Path.GetFullPath(Path.Combine(user, "..") + "/"));

        LocalDataSystem.DeleteUserDirectory();
        Assert.False(Directory.Exists(user));
        Assert.True(File.Exists(Folder + "keep.txt"));
        Assert.True(Directory.Exists(Folder + "other@example.com"));
    }

    [Fact]
    public void Without_a_sign_in_service_deleting_the_user_folder_keeps_the_data_folder()
    {
        using var run = Run();
        File.WriteAllText(Folder + "keep.txt", "device-wide");
        // Without a provider the user save path is the data folder itself, so a deletion that
        // simply followed that path would remove the device-wide files too.
        LocalDataSystem.DeleteUserDirectory();
        Assert.True(File.Exists(Folder + "keep.txt"));
    }

    // ---------------- damaged archives ----------------

    [Fact]
    public void Damaged_archives_and_frames_never_escape_and_never_half_fill_a_record()
    {
        using var run = Run();
        var saved = new LoginToken(5, "fuzz@example.com", "fuzz-token");
        saved.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        string savedJson = saved.ConvertToJSON();
        string constructedJson = new LoginToken().ConvertToJSON();
        // The frame wraps the JSON string and the archive encrypts the frame. Both are kept so
        // that each layer can be damaged separately.
        byte[] frame = NrbfString.Write(savedJson);
        byte[] archive = LocalDataSystem.WriteArchive("LoginToken.vantrefile", frame, ClientKit.ArchivePassword);

        // The fixed seed repeats the same sequence of damage, so the case number in a failure
        // message can be reproduced.
        var random = new Random(20240501);
        for (int i = 0; i < 10_000; i++)
        {
            bool archiveCase = i % 2 == 0;
            // Even cases damage the archive anywhere. Odd cases pass 24, which steers most of the
            // damage to the first 24 bytes and the last byte of the frame.
            byte[] bytes = Damage(archiveCase ? archive : frame, random, archiveCase ? 0 : 24);
            if (archiveCase)
            {
                File.WriteAllBytes(Folder + "LoginToken.zip", bytes);
                var token = new LoginToken();
                token.LoadFromLocal();
                string json = token.ConvertToJSON();
                // The archive is authenticated: either the damage is caught, or it hit bytes that carry nothing.
                Assert.True(json == constructedJson || json == savedJson, "case " + i);
                Assert.False(token.LoadingFromLocal);
            }
            else
            {
                // Only a well-formed one-string stream is read: whatever is accepted is exactly what the writer makes of it.
                string? text = NrbfString.TryRead(bytes);
                // Writing the accepted text again must give the same bytes, so a stream with extra
                // or altered framing cannot be read as if it were valid.
                Assert.True(text is null || NrbfString.Write(text).AsSpan().SequenceEqual(bytes), "case " + i);
            }
        }
        Assert.Empty(Directory.GetFiles(Folder, "*.vantrefile"));
    }

    // Truncates, flips bits, overwrites or inserts bytes; frame damage stays in the framing (header, length, end).
    static byte[] Damage(byte[] original, Random random, int framingEnd)
    {
        var b = original.ToList();
        // With framingEnd 24, about a third of the picks fall in the first 24 bytes, a third on
        // the last byte and a third anywhere; with 0 every position is equally likely. The
        // Math.Min keeps the index in range for short input.
        int Pick() => framingEnd > 0 && random.Next(3) > 0
            ? (random.Next(2) == 0 ? random.Next(Math.Min(framingEnd, b.Count)) : b.Count - 1)
            : random.Next(b.Count);
        switch (random.Next(5))
        {
            // Next stays below the count, so at least one byte is cut off, and the result may be
            // empty.
            case 0: return b.Take(random.Next(b.Count)).ToArray();
            case 1: { int at = Pick(); b[at] ^= (byte)(1 << random.Next(8)); break; }
            // Makes one to seven writes, which may repeat a position or write the value already
            // there. The result can therefore equal the input, and the caller's assertions accept
            // that.
            case 2: { int n = random.Next(1, 8); for (int k = 0; k < n; k++) b[Pick()] = (byte)random.Next(256); break; }
            case 3: b.Insert(Pick(), (byte)random.Next(256)); break;
            default: b.RemoveAt(Pick()); break;
        }
        return b.ToArray();
    }

    /// <summary>A per-user record of the kind UserProfile, standing in for the profile.</summary>
    [Serializable]
    sealed class PerUserRecord : SavedData
    {
        public string note = "";
        /// <summary>
        /// The kind set here, not the class name, decides the archive name, so this record is saved
        /// as UserProfile.zip in the user's folder.
        /// </summary>
        public PerUserRecord() { savedDataType = SavedDataType.UserProfile; }
    }
}

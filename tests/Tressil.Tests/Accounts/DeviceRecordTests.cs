/*
 * Covers the records that a device keeps between runs: the common SavedData state, the login
 * token, the module rights and the settings. Tests that store something open a ClientKit first,
 * write through one object and read through a fresh one, so the values must have passed through
 * the archive. The module rights and settings tests go through their manager components, which
 * have to be added before they can serve a request. Tests that change a static value, such as the
 * device language, put it back in a finally block.
 */
using Engine;

namespace Tressil.Tests.Accounts;

public class DeviceRecordTests
{
    /// <summary>
    /// The caller owns the returned kit and disposes it with using, so that it ends together with
    /// the test.
    /// </summary>
    static ClientKit Run() => new(Shell.HttpTests.ClosedPortAddress());

    [Fact]
    public void A_new_record_has_no_kind_no_status_and_no_sync_time_until_its_class_sets_them()
    {
        var plain = new SavedData();
        Assert.Equal(SavedData.SavedDataType.None, plain.GetSavedDataType());
        Assert.Equal(SavedData.UploadStatus.None, plain.GetUploadStatus());
        Assert.Equal("", plain.GetDateTimeSynced());
        Assert.False(plain.IsSaving() || plain.IsLoading());
        Assert.Equal(SavedData.SavedDataType.LoginToken, new LoginToken().GetSavedDataType());
        Assert.Equal(SavedData.SavedDataType.ModuleAccess, new ModuleAccess().GetSavedDataType());
        Assert.Equal(SavedData.SavedDataType.Settings, new Settings("English", false).GetSavedDataType());
    }

    /// <summary>
    /// Moving on to Pending keeps the earlier time, so the value tells when the record was last in
    /// step with the server and not when its status last changed.
    /// </summary>
    [Fact]
    public void Only_the_uploaded_status_stamps_the_sync_time()
    {
        var r = new SavedData();
        r.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        string first = r.GetDateTimeSynced();
        Assert.Equal(DateTime.UtcNow.Date, SystemHelper.StringToDateTime(first).ToUniversalTime().Date);
        r.SetUploadStatus(SavedData.UploadStatus.Pending);
        Assert.Equal(first, r.GetDateTimeSynced());
        Assert.Equal(SavedData.UploadStatus.Pending, r.GetUploadStatus());
    }

    /// <summary>
    /// The text is split at commas without trimming and matched by exact case. " module01" with its
    /// leading space and "Tressil" therefore open nothing, while a repeated name is listed twice.
    /// Empty or null text leaves the default, tressil.
    /// </summary>
    [Theory]
    [InlineData("tressil,module01", new[] { ModuleID.tressil, ModuleID.module01 })]
    [InlineData("tressil, module01", new[] { ModuleID.tressil })]
    [InlineData("", new[] { ModuleID.tressil })]
    [InlineData(null, new[] { ModuleID.tressil })]
    [InlineData("module02,none,Tressil,tressil,tressil", new[] { ModuleID.module02, ModuleID.tressil, ModuleID.tressil })]
    public void Module_rights_open_the_named_modules_in_order(string? applications, ModuleID[] expected)
    {
        using var run = Run();
        var manager = new GameObject("Rights").AddComponent<ModuleAccessManager>();
        manager.SetModuleAccess(new ModuleAccess("scope", applications));
        Assert.Equal(expected, manager.GetAvailableModules());
        // The names are logged as they stand in the text, including those that open no module.
        foreach (var name in manager.GetModuleAccess()!.GetApplicationsArr())
            Assert.True(run.host.HasLog("Application: " + name));
        // Setting the rights also stores them, without a separate save call.
        Assert.True(File.Exists(LocalDataSystem.DataFolder + "ModuleAccess.zip"));
    }

    [Fact]
    public void Loading_module_rights_takes_the_stored_ones_over_the_default_and_announces_them()
    {
        using var run = Run();
        ModuleAccessManager.LoadModuleAccess(); // no service: nothing happens
        var manager = new GameObject("Rights").AddComponent<ModuleAccessManager>();
        int loaded = 0;
        manager.e_OnLoadModuleAccess.AddListener(() => loaded++);

        ModuleAccessManager.LoadModuleAccess();
        // Nothing has been stored yet, so the load falls back to the default rights and still
        // announces them.
        Assert.Equal(new[] { ModuleID.tressil }, manager.GetAvailableModules());

        new ModuleAccess("s", "module01,tressil").SaveToLocal();
        ModuleAccessManager.LoadModuleAccess();
        Assert.Equal(new[] { ModuleID.module01, ModuleID.tressil }, manager.GetAvailableModules());
        Assert.Equal("s", manager.GetModuleAccess()!.GetScope());
        // Only the two loads with a manager count; the first call came before there was one.
        Assert.Equal(2, loaded);
    }

    /// <summary>
    /// Each step reads through a new LoginToken, because the object that was changed would show the
    /// value even if nothing had been written.
    /// </summary>
    [Fact]
    public void Token_flags_are_written_to_the_archive_at_once()
    {
        using var run = Run();
        var token = new LoginToken(1, "a@b.c", "t");
        Assert.False(token.HasUnuploadedUserFiles());

        token.SetHasUnuploaded_TemplateModuleData(true);
        Assert.True(token.HasUnuploadedUserFiles());
        var read = new LoginToken();
        read.LoadFromLocal();
        Assert.True(read.HasUnuploaded_TemplateModuleData());
        Assert.False(read.HasUnuploaded_BrainTrainingModuleData());

        token.SetShowFullscreenPrompt(false);
        read = new LoginToken();
        read.LoadFromLocal();
        Assert.False(read.DoesShowFullscreenPrompt());

        token.SetHasUnuploaded_BrainTrainingModuleData(true);
        token.SetHasUnuploaded_TemplateModuleData(false);
        read = new LoginToken();
        read.LoadFromLocal();
        // One raised flag is enough: the template flag is down again, but the training flag still
        // reports files that wait for upload.
        Assert.True(read.HasUnuploadedUserFiles());
    }

    /// <summary>
    /// User id, email and access token are replaced, with the spaces around the email removed,
    /// while the upload flag survives.
    /// </summary>
    [Fact]
    public void Refreshing_a_token_replaces_only_its_primaries()
    {
        using var run = Run();
        var token = new LoginToken(1, "old@b.c", "old");
        token.SetHasUnuploaded_BrainTrainingModuleData(true);
        token.SetPrimaries(2, "  new@b.c ", "new");
        Assert.Equal((2, "new@b.c", "new"), (token.GetUserID(), token.GetEmail(), token.GetAccessToken()));
        Assert.True(token.HasUnuploaded_BrainTrainingModuleData());
        // Both the new email and the new access token contain "new", so this keeps either of them
        // out of any text made from the token.
        Assert.DoesNotContain("new", token.ToString());
    }

    /// <summary>
    /// In the edition for China each language but ChineseTraditional leads to CN. In the other
    /// edition a language without an entry of its own, such as French, falls back to EN. The large
    /// layout goes with CN, ZH_TW and JP, the standard one with the rest.
    /// </summary>
    [Theory]
    [InlineData("ChineseTraditional", true, Settings.Language.ZH_TW, Settings.UIMode.Large)]
    [InlineData("English", true, Settings.Language.CN, Settings.UIMode.Large)]
    [InlineData("Japanese", true, Settings.Language.CN, Settings.UIMode.Large)]
    [InlineData("Chinese", false, Settings.Language.CN, Settings.UIMode.Large)]
    [InlineData("ChineseSimplified", false, Settings.Language.CN, Settings.UIMode.Large)]
    [InlineData("ChineseTraditional", false, Settings.Language.ZH_TW, Settings.UIMode.Large)]
    [InlineData("Japanese", false, Settings.Language.JP, Settings.UIMode.Large)]
    [InlineData("German", false, Settings.Language.DE, Settings.UIMode.Standard)]
    [InlineData("Thai", false, Settings.Language.TH, Settings.UIMode.Standard)]
    [InlineData("Polish", false, Settings.Language.PL, Settings.UIMode.Standard)]
    [InlineData("Turkish", false, Settings.Language.TR, Settings.UIMode.Standard)]
    [InlineData("Korean", false, Settings.Language.KR, Settings.UIMode.Standard)]
    [InlineData("Hungarian", false, Settings.Language.HU, Settings.UIMode.Standard)]
    [InlineData("Spanish", false, Settings.Language.ES, Settings.UIMode.Standard)]
    [InlineData("Indonesian", false, Settings.Language.ID, Settings.UIMode.Standard)]
    [InlineData("Malay", false, Settings.Language.MY, Settings.UIMode.Standard)]
    [InlineData("Romanian", false, Settings.Language.RO, Settings.UIMode.Standard)]
    [InlineData("Vietnamese", false, Settings.Language.VN, Settings.UIMode.Standard)]
    [InlineData("Korean", true, Settings.Language.CN, Settings.UIMode.Large)]
    [InlineData("French", false, Settings.Language.EN, Settings.UIMode.Standard)]
    [InlineData("Unknown", false, Settings.Language.EN, Settings.UIMode.Standard)]
    public void Settings_defaults_follow_the_device_language_and_the_edition(string language, bool forChina, Settings.Language expected, Settings.UIMode mode)
    {
        var s = new Settings(language, forChina);
        Assert.Equal((expected, mode, 1f, false), (s.GetLanguage(), s.GetUIMode(), s.GetAudioVolume(), s.IsAudioMuted()));
    }

    /// <summary>
    /// Guards against adding a table language that no device language leads to. The other edition
    /// is asked because the one for China gives only CN or ZH_TW in the cases above.
    /// </summary>
    [Fact]
    public void Every_language_of_the_tables_is_the_first_language_of_some_system_language()
    {
        var reached = Enum.GetNames<SystemLanguage>().Select(n => Settings.DefaultsFor(n, forChina: false).Item1).ToHashSet();
        Assert.All(TextAssetCollection.TableLanguages, l => Assert.Contains(l, reached));
    }

    [Theory]
    [InlineData(HTTP.UrlType.ChineseProduction, Settings.Language.CN)]
    [InlineData(HTTP.UrlType.Production, Settings.Language.EN)]
    public void The_device_defaults_ask_the_running_client_for_the_edition(HTTP.UrlType type, Settings.Language expected)
    {
        string before = PlatformHandler.DeviceSystemLanguage;
        try
        {
            // The device language is the same in both cases, so the different results come only
            // from the address type given to the client.
            PlatformHandler.DeviceSystemLanguage = "English";
            using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress(), type);
            Assert.Equal(expected, new Settings().GetLanguage());
        }
        finally { PlatformHandler.DeviceSystemLanguage = before; }
    }

    [Fact]
    public void Without_a_client_the_edition_counts_as_the_other_one()
    {
        bool before = HTTP.ForChina;
        string language = PlatformHandler.DeviceSystemLanguage;
        try
        {
            // The flag is raised although no client runs. EN is still expected, so the flag counts
            // only while an HTTP instance exists.
            HTTP.ForChina = true;
            PlatformHandler.DeviceSystemLanguage = "English";
            Assert.Null(HTTP.instance);
            Assert.Equal(Settings.Language.EN, new Settings().GetLanguage());
        }
        finally
        {
            HTTP.ForChina = before;
            PlatformHandler.DeviceSystemLanguage = language;
        }
    }

    /// <summary>
    /// The language is edited first and stored by ApplyEditedSettings, whereas the volume set after
    /// it needs no such call to reach the next run.
    /// </summary>
    [Fact]
    public void Applied_settings_are_stored_and_a_later_run_starts_with_them()
    {
        using var run = Run();
        var first = new GameObject("Settings").AddComponent<SettingsManager>();
        run.host.Step();
        first.SetLanguage(Settings.Language.PL);
        first.ApplyEditedSettings();
        first.AdjustAudio(0.25f);
        // The first manager has to be gone before the second is added, so that the second takes
        // its values from storage and not from a live one.
        UnityLikeDestroy(first.gameObject, run);

        var second = new GameObject("Settings2").AddComponent<SettingsManager>();
        run.host.Step();
        Assert.Equal(Settings.Language.PL, second.settings.GetLanguage());
        Assert.Equal(0.25f, second.settings.GetAudioVolume());
        Assert.Equal(SavedData.SavedDataType.Settings, second.settings.GetSavedDataType());
    }

    static void UnityLikeDestroy(GameObject go, ClientKit run)
    {
        EngineObject.Destroy(go);
        // Stepping the host lets a destruction that waits for the end of the frame take place
        // before the caller goes on.
        run.host.Step();
    }
}

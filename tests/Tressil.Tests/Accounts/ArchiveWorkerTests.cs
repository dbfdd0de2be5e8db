namespace Tressil.Tests.Accounts;

/// <summary>Archives read and written on the archive worker, their results picked up by routines on the main thread.</summary>
public class ArchiveWorkerTests
{
    static ClientKit Run() => new(Shell.HttpTests.ClosedPortAddress());

    static ModuleAccess Access(string modules) => new("ROLE_USER", modules);

    static string Modules(ModuleAccess access) => access.GetApplications();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_on_the_worker_is_read_back_by_a_load_on_the_worker_or_at_once(bool loadAtOnce)
    {
        using var run = Run();
        var saved = Access("tressil,module01");
        run.http.StartCoroutine(saved.SaveToLocalOnWorker_IEnum());
        // A load asked for while the worker may still be writing reads what it wrote.

        var loaded = new ModuleAccess();
        if (loadAtOnce) loaded.LoadFromLocal();
        else
        {
            run.http.StartCoroutine(loaded.LoadFromLocalOnWorker_IEnum());
            // Loading until a frame picks up what the worker read.
            Assert.True(loaded.IsLoading());
            Assert.True(run.host.RunUntil(() => !loaded.IsLoading()), "The load on the worker never ended.");
        }

        Assert.Equal("tressil,module01", Modules(loaded));
        Assert.True(run.host.RunUntil(() => !saved.IsSaving()), "The save on the worker never ended.");
        Assert.Empty(run.host.Errors());
    }

    [Theory]
    [InlineData("nothing", "tressil,module02")]
    [InlineData("a save at once", "module01")]
    [InlineData("a save on the worker", "module01")]
    [InlineData("a deletion", ModuleAccess.DefaultApplications)]
    public void A_first_load_takes_the_archive_read_ahead_unless_it_was_written_or_deleted_since(string since, string loads)
    {
        using var run = Run();
        Access("tressil,module02").SaveToLocal();
        LocalDataSystem.ReadAhead(SavedData.SavedDataType.ModuleAccess);
        // The read ahead is done before what comes after it, as at start-up.
        ArchiveWorker.WaitIdle();
        if (since == "a save at once") Access("module01").SaveToLocal();
        if (since == "a save on the worker") run.http.StartCoroutine(Access("module01").SaveToLocalOnWorker_IEnum());
        if (since == "a deletion") LocalDataSystem.Delete(SavedData.SavedDataType.ModuleAccess, userSpecific: false);

        var loaded = new ModuleAccess();
        loaded.LoadFromLocal();

        Assert.Equal(loads, Modules(loaded));
    }

    [Fact]
    public void A_save_at_once_after_one_on_the_worker_is_the_one_that_stays()
    {
        using var run = Run();
        var record = Access("tressil");
        run.http.StartCoroutine(record.SaveToLocalOnWorker_IEnum());
        Access("module01").SaveToLocal();
        Assert.True(run.host.RunUntil(() => !record.IsSaving()));

        var loaded = new ModuleAccess();
        loaded.LoadFromLocal();
        Assert.Equal("module01", Modules(loaded));
    }

    [Fact]
    public void A_damaged_archive_read_on_the_worker_is_logged_on_the_main_thread_and_left_out()
    {
        using var run = Run();
        File.WriteAllText(LocalDataSystem.DataFolder + "ModuleAccess.zip", "not an archive");
        var loaded = new ModuleAccess();
        run.http.StartCoroutine(loaded.LoadFromLocalOnWorker_IEnum());
        Assert.True(run.host.RunUntil(() => !loaded.IsLoading()));

        Assert.Equal(ModuleAccess.DefaultApplications, Modules(loaded));
        Assert.Contains(run.host.Errors(), e => e.Contains("ModuleAccess could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// A routine on the worker ends in the frame after it began, also when the worker is done before the routine
    /// first looks (a missing archive is read at once): how quick the worker is never decides in which frame the
    /// caller goes on, so a headless run takes the same frames on a busy machine (a seeded play replays exactly).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_on_the_worker_ends_in_the_next_frame_however_quick_the_worker(bool save)
    {
        using var run = Run();
        var routine = run.http.StartCoroutine(save ? Access("tressil").SaveToLocalOnWorker_IEnum() : new ModuleAccess().LoadFromLocalOnWorker_IEnum());
        Assert.False(routine.isDone);
        run.host.Step();
        Assert.True(routine.isDone);
        Assert.Empty(run.host.Errors());
    }

    /// <summary>The program's services: saves asked for "soon" go to the archive worker only while this one runs.</summary>
    static ClientKit RunWithLocalData()
    {
        var run = Run();
        LocalDataSystem.AddTo(run.http.gameObject);
        return run;
    }

    /// <summary>Holds the archive worker until opened (at the latest when disposed): a save that waits for it hangs meanwhile.</summary>
    sealed class HeldWorker : IDisposable
    {
        readonly ManualResetEventSlim gate = new();

        public HeldWorker() => ArchiveWorker.Queue(() => gate.Wait(TressilHost.HangGuard));

        public void Open() => gate.Set();

        public void Dispose() => Open();
    }

    const string Headband = "C4:64:E3:A7:0B:5F_VANTRE@C4:64:E3:A7:0B:5F";

    static CortalinkConnections StoredHeadbands()
    {
        var stored = new CortalinkConnections();
        stored.LoadFromLocal();
        return stored;
    }

    /// <summary>
    /// A change made in a frame the user watches: arranged (frames may run), then made while the worker is held,
    /// and what the stored record reads once the worker has written it.
    /// </summary>
    static (Func<SavedData> record, Action change, Func<string> stored, string expected) WatchedChange(ClientKit run, string what)
    {
        switch (what)
        {
            case "headband remembered":
                {
                    var connections = new CortalinkConnections();
                    return (() => connections, () => connections.RememberDevice(new CortalinkProperty(Headband, "3A0F5C7B9E1D6A04", "9E1D6A04"), true),
                        () => StoredHeadbands().GetRecentlyConnectedDevice()?.address ?? "none", Headband);
                }
            case "headband forgotten":
                {
                    var connections = new CortalinkConnections();
                    connections.RememberDevice(new CortalinkProperty(Headband, "3A0F5C7B9E1D6A04", "9E1D6A04"), true);
                    run.host.Step();
                    return (() => connections, () => connections.ForgetSavedDevice(Headband),
                        () => StoredHeadbands().GetSavedDevices().Single().remembered + " " + (StoredHeadbands().GetRecentlyConnectedDevice() is null), "False True");
                }
            case "volume":
                {
                    var settings = SettingsManager.AddTo(run.http.gameObject);
                    run.host.Step();
                    return (() => settings.settings, () => settings.AdjustAudio(0.25f), () =>
                    {
                        var stored = new Settings();
                        stored.LoadFromLocal();
                        return stored.GetAudioVolume().ToString(System.Globalization.CultureInfo.InvariantCulture);
                    }, "0.25");
                }
            case "module rights":
                {
                    var manager = ModuleAccessManager.AddTo(run.http.gameObject);
                    var access = Access("tressil,module01");
                    return (() => access, () => manager.SetModuleAccess(access), () =>
                    {
                        var stored = new ModuleAccess();
                        stored.LoadFromLocal();
                        return Modules(stored);
                    }, "tressil,module01");
                }
            case "token flag":
                {
                    var token = new LoginToken(7, "ann@example.com", "token");
                    return (() => token, () => token.SetShowFullscreenPrompt(false), () =>
                    {
                        var stored = new LoginToken();
                        stored.LoadFromLocal();
                        return stored.DoesShowFullscreenPrompt().ToString();
                    }, "False");
                }
            default: throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    [Theory]
    [InlineData("headband remembered")]
    [InlineData("headband forgotten")]
    [InlineData("volume")]
    [InlineData("module rights")]
    [InlineData("token flag")]
    public void A_change_in_a_watched_frame_is_written_by_the_worker_not_the_frame(string what)
    {
        using var run = RunWithLocalData();
        var (record, change, stored, expected) = WatchedChange(run, what);
        using var worker = new HeldWorker();

        change();
        // Back while the worker is held: the frame did not wait for it, and the record counts as saving until written.
        Assert.True(record().IsSaving());

        worker.Open();
        run.host.Step();
        Assert.False(record().IsSaving());
        Assert.Equal(expected, stored());
        Assert.Empty(run.host.Errors());
    }

    static LoginToken SignedIn(string email)
    {
        var token = new LoginToken(7, email, "token");
        SavedTokenSource.provider = () => token;
        return token;
    }

    static string[] ArchivesOnDisk() =>
        Directory.GetFiles(LocalDataSystem.DataFolder, "*" + LocalDataSystem.ArchiveExtension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(LocalDataSystem.DataFolder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// A save still waiting on the worker when its archive or folder goes (sign-out) or another user signs in: the
    /// archives left are those of the order the program asked for, never one brought back or put in the wrong folder.
    /// </summary>
    [Theory]
    [InlineData("signed out", "")]
    [InlineData("user folder deleted", "CortalinkConnections.zip|LoginToken.zip")]
    [InlineData("another user signed in", "CortalinkConnections.zip|LoginToken.zip|ann@example.com/UserProfile.zip")]
    public void A_save_waiting_on_the_worker_keeps_its_place_before_a_deletion_or_another_sign_in(string next, string archivesLeft)
    {
        using var run = RunWithLocalData();
        var token = SignedIn("ann@example.com");
        token.SaveToLocal();
        var profile = new UserProfile(7, "Ann", "ann@example.com", "", "", "", "", UserProfile.UserType.Guest, null, null);
        var headbands = new CortalinkConnections();

        token.SetShowFullscreenPrompt(false);
        profile.SaveToLocalSoon();
        headbands.RememberDevice(new CortalinkProperty(Headband, "3A0F5C7B9E1D6A04", "9E1D6A04"), true);
        switch (next)
        {
            case "signed out":
                // The token's own deletion first: it must not run ahead of the token's save still waiting.
                token.Delete();
                headbands.Delete();
                LocalDataSystem.DeleteUserDirectory();
                break;
            case "user folder deleted":
                LocalDataSystem.DeleteUserDirectory();
                break;
            case "another user signed in":
                SignedIn("bob@example.com");
                break;
        }
        run.host.Step();

        Assert.Equal(archivesLeft.Split('|', StringSplitOptions.RemoveEmptyEntries), ArchivesOnDisk());
        Assert.Empty(run.host.Errors());
    }

    /// <summary>Saves of one record asked for one after another, soon or at once: the last change is the one stored.</summary>
    [Theory]
    [InlineData("soon", "soon")]
    [InlineData("soon", "at once")]
    [InlineData("at once", "soon")]
    public void Saves_of_one_record_in_a_row_store_its_last_change(string first, string then)
    {
        using var run = RunWithLocalData();
        var settings = new Settings();
        void Save(string how)
        {
            if (how == "soon") settings.SaveToLocalSoon();
            else settings.SaveToLocal();
        }
        foreach (float volume in new[] { 0.1f, 0.2f, 0.3f })
        {
            settings.SetAudioSettings(volume, false);
            Save(first);
        }
        settings.SetAudioSettings(0.4f, true);
        Save(then);
        Assert.True(run.host.RunUntil(() => !settings.IsSaving()));

        var stored = new Settings();
        stored.LoadFromLocal();
        Assert.Equal((0.4f, true), (stored.GetAudioVolume(), stored.IsAudioMuted()));
        Assert.Empty(run.host.Errors());
    }

    [Fact]
    public void A_load_on_the_worker_between_two_saves_reads_the_first_and_the_second_stays()
    {
        using var run = RunWithLocalData();
        var record = Access("tressil,module02");
        var loaded = new ModuleAccess();
        Engine.Coroutine load;
        using (new HeldWorker())
        {
            // All three wait on the worker together, as when it is busy with an earlier archive.
            record.SaveToLocalSoon();
            load = run.http.StartCoroutine(loaded.LoadFromLocalOnWorker_IEnum());
            Access("module01").SaveToLocalSoon();
        }
        Assert.True(run.host.RunUntil(() => load.isDone && !record.IsSaving()));

        Assert.Equal("tressil,module02", Modules(loaded));
        var stored = new ModuleAccess();
        stored.LoadFromLocal();
        Assert.Equal("module01", Modules(stored));
    }
}

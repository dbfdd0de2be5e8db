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
}

using Engine.Hosts;

namespace Engine.Tests;

/// <summary>A scene's preparation on a worker: an asynchronous load builds the scene only once it has ended.</summary>
public class ScenePreparationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_asynchronous_load_builds_after_its_preparation_and_a_failed_one_still_builds(bool fails)
    {
        using var host = new HeadlessHost();
        bool prepared = false, builtAfterPreparing = false;
        var started = new ManualResetEventSlim();
        SceneManager.Register(new DelegateSceneDefinition("Prepared", () => builtAfterPreparing = prepared, () => Task.Run(() =>
        {
            started.Wait();
            prepared = true;
            if (fails) throw new InvalidOperationException("no pictures");
        })));

        var op = SceneManager.LoadSceneAsync("Prepared")!;
        started.Set();
        // The headless host waits for the preparation before its frame: the load ends on the frame it would without one.
        host.Step(2);

        Assert.True(op.isDone);
        Assert.True(builtAfterPreparing);
        Assert.Equal(fails ? 1 : 0, host.Errors().Count(e => e.Contains("no pictures", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_at_once_does_without_the_preparation()
    {
        using var host = new HeadlessHost();
        int preparations = 0;
        SceneManager.Register(new DelegateSceneDefinition("Prepared", () => new GameObject("Built"), () =>
        {
            preparations++;
            return Task.CompletedTask;
        }));
        SceneManager.LoadScene("Prepared");
        Assert.NotNull(GameObject.Find("Built"));
        Assert.Equal(0, preparations);
    }
}

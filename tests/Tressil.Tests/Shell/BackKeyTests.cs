using Engine;

namespace Tressil.Tests.Shell;

public class BackKeyTests
{
    [Theory]
    // first press after (s), gap to second press (s), time scale, quits?
    [InlineData(0.1f, 0.3f, 1f, true)]
    [InlineData(0.1f, 0.6f, 1f, false)]
    [InlineData(2.0f, 0.49f, 1f, true)]
    [InlineData(0.1f, 1.0f, 0f, false)]   // a paused game does not make every second press a quit
    public void Two_presses_within_half_a_second_quit(float firstAfter, float gap, float timeScale, bool quits)
    {
        using var host = new Engine.Hosts.HeadlessHost();
        new GameObject("Back").AddComponent<AndroidBackButtonHandler>();
        host.frameSeconds = 0.01f;
        host.Step();
        Time.timeScale = timeScale;
        host.Advance(firstAfter);

        host.PressKey(KeyCode.Escape);
        Assert.False(World.quitRequested); // a single press never quits, however early
        host.Advance(gap - 0.02f);         // the press itself took two frames
        host.PressKey(KeyCode.Escape);

        Assert.Equal(quits, World.quitRequested);
    }
}

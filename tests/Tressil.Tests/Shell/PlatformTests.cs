/*
 * Checks how PlatformDependentUI.Choose picks a layout by aspect ratio and platform, and what
 * PlatformHandler reports on a desktop host.
 */
namespace Tressil.Tests.Shell;

public class PlatformTests
{
    static LayoutSetup L(float ratio, string platform = "") => new() { aspectRatioAssigned = ratio, platformAssigned = platform };

    [Theory]
    [InlineData(2.2222f, "", true)]
    [InlineData(2.22f, "", true)]
    [InlineData(2.2f, "", false)]
    [InlineData(2.22f, "ios", false)]
    [InlineData(2.22f, "android", true)]
    public void A_layout_matches_on_two_decimals_and_the_platform(float ratio, string platform, bool matches)
    {
        // 2400 / 1080 is 2.2222, compared as 2.22, so 2.2 fails. An empty platform matches
        // whatever platform is running.
        var chosen = PlatformDependentUI.Choose(new[] { L(ratio, platform) }, "android", 2400f / 1080f);
        Assert.Equal(matches, chosen is not null);
    }

    [Fact]
    public void The_first_matching_layout_wins()
    {
        // Both layouts hold the same values, so Same, and not Equal, shows which was taken.
        var a = L(1.78f);
        var b = L(1.78f);
        Assert.Same(a, PlatformDependentUI.Choose(new[] { L(1.5f), a, b }, "windows", 1920f / 1080f));
    }

    [Fact]
    public void The_desktop_build_reports_windows_and_a_data_folder_with_a_slash()
    {
        using var host = new Engine.Hosts.HeadlessHost();
        new Engine.GameObject("P").AddComponent<PlatformHandler>();
        Assert.Equal("windows", PlatformHandler.GetPlatform());
        Assert.EndsWith("/", PlatformHandler.GetPath());
        Assert.StartsWith(host.DataFolder, PlatformHandler.GetPath());
    }
}

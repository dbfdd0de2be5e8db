/*
 * Checks that the health path answers with a success status, and that in Offline mode the same
 * request gets no status at all, only an HttpRequestException.
 */
namespace LocalServer.Tests;

public class HealthTests
{
    [Fact]
    public async Task The_health_path_answers()
    {
        await using var s = await ServerFixture.StartAsync();
        var r = await s.client.GetAsync("/registration/health");
        Assert.True(r.IsSuccessStatusCode);
    }

    [Fact]
    public async Task Offline_drops_the_connection()
    {
        await using var s = await ServerFixture.StartAsync(o => o.Failure = FailureMode.Offline);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => s.client.GetAsync("/registration/health"));
    }
}

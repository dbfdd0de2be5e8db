using System.Net;
using System.Text;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>
/// Many clients at once on the record paths, on loopback only, bounded in requests. How fast they are answered is
/// the bench's to measure (`bench -- --server`), beside a run of one client on the same machine.
/// </summary>
[Collection(nameof(LoadTests))]
public class LoadTests
{
    const int Clients = 50;
    const int Requests = 5000;

    [Fact]
    public async Task Fifty_clients_send_five_thousand_uploads_and_queries_without_an_error()
    {
        await using var s = await ServerFixture.StartAsync();
        Assert.Equal("127.0.0.1", new Uri(s.BaseAddress).Host);
        var tokens = Enumerable.Range(1, Clients).Select(u => s.TokenFor(u)).ToArray();
        var result = GameResult().ToJsonString();
        var mentalState = "{\"mentalState\":\"{'attention':[0.5,0.6,0.7]}\",\"sessionEvents\":\"\"}";
        (HttpMethod method, string path, string? body)[] kinds =
        {
            (HttpMethod.Post, "/api/common/uploadGameResult", result),
            (HttpMethod.Get, "/api/common/queryGameResults?max=0&sort=dateTimeCompleted&order=desc&offset=0&startDate=2024-03-15T00:00:00Z&endDate=2026-03-15T00:00:00Z&allData=true", null),
            (HttpMethod.Post, "/api/common/uploadMentalStateSession", mentalState),
            (HttpMethod.Get, "/api/common/queryHighestScore", null),
        };

        int next = -1;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();

        var workers = Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            int n;
            while ((n = Interlocked.Increment(ref next)) < Requests)
            {
                var (method, path, body) = kinds[n % kinds.Length];
                var content = body is null ? null : new StringContent(body, Encoding.UTF8, "application/json");
                using var r = await s.client.SendAsync(s.Request(method, path, tokens[client], content));
                await r.Content.ReadAsByteArrayAsync();
                if (r.StatusCode != HttpStatusCode.OK) failures.Enqueue($"{method} {path}: {(int)r.StatusCode}");
            }
        })).ToArray();
        await Task.WhenAll(workers);

        Assert.Empty(failures);
        // Every accepted upload was kept once, under the user who sent it.
        int stored = 0;
        foreach (var token in tokens) stored += (await s.Get("/api/common/queryGameResults?max=1", token))["total"]!.GetValue<int>();
        Assert.Equal(Requests / kinds.Length, stored);
    }
}

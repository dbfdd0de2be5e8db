/*
 * Starts the server in this process on a temporary database, issues one token per client straight
 * from its Auth service and times HTTP requests against it. Run blocks on RunAsync, which warms
 * up, then calls Load three times a round and prints a table row from the returned Samples. In
 * Load the workers share one HttpClient and one request counter, and each sends its next request
 * only after its last reply is read.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using LocalServer;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// The local server under many clients at once: game-result uploads from 50 clients (each its own account) against
/// one client alone on the same server in the same minute, then the same 50 clients mixing uploads and queries.
/// </summary>
static class ServerBench
{
    const string ApiKey = "00000000-0000-4000-8000-000000000000";
    /// <summary>
    /// Also the number of tokens issued. Load's worker c reads tokens[c], so a load can't ask for
    /// more clients than this.
    /// </summary>
    const int Clients = 50;

    const string GameResult = "{\"mentalStateSession\":-1,\"gameId\":205,\"dateTimePlayed\":\"2025-03-10T10:00:00Z\","
        + "\"dateTimeCompleted\":\"2025-03-10T10:05:00Z\",\"gameScore\":120,\"eegScore\":70,\"behaviourGameScore\":55,"
        + "\"difficultyScore\":0,\"behaviourAttentionScore\":80,\"behaviourMemoryScore\":60,\"behaviourSpatialScore\":0,"
        + "\"behaviourDecisionScore\":0,\"behaviourMultiTaskScore\":10,\"attentionThreshold\":63,\"millisecondsPlayed\":61250,"
        + "\"cognitiveScore\":64,\"behaviourInfo\":{\"Game_Id\":\"205\"},\"gameScoreFactors\":{\"hits\":12,\"ratio\":[0.5,1.25]},"
        + "\"level\":1,\"timezone\":\"GMT+08:00\",\"cortalinkVersion\":\"2.1\",\"deviceModel\":\"Desk 1\",\"deviceName\":\"My phone\","
        + "\"deviceType\":\"Handheld\",\"devicePlatform\":\"android\",\"cortalinkMCUID\":\"A1B2C3\"}";
    const string MentalState = "{\"mentalState\":\"{'attention':[0.5,0.6,0.7]}\",\"sessionEvents\":\"\"}";
    const string Query = "/api/common/queryGameResults?max=0&sort=dateTimeCompleted&order=desc&offset=0&startDate=2024-03-15T00:00:00Z&endDate=2026-03-15T00:00:00Z&allData=true";

    public static void Run(int rounds = 3) => RunAsync(rounds).GetAwaiter().GetResult();

    static async Task RunAsync(int rounds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tressil-bench-server-" + Guid.NewGuid().ToString("N"));
        // Port 0 leaves the choice of a free port to the system, so the client has to use the
        // address StartAsync returns. The folder name is unique, so two runs don't share a
        // database.
        var options = new ServerOptions { Port = 0, ApiKey = ApiKey, DatabasePath = Path.Combine(folder, "server.db") };
        var (app, address) = await ServerApp.StartAsync(options);
        try
        {
            using var client = new HttpClient { BaseAddress = new Uri(address) };
            var auth = app.Services.GetRequiredService<Auth>();
            var tokens = Enumerable.Range(1, Clients).Select(u => auth.IssueToken(u)).ToArray();
            // Warm-up: connections, JIT, the first pages of the tables.
            await Load(client, tokens, 1, 200, uploadsOnly: true);
            await Load(client, tokens, Clients, 1000, uploadsOnly: false);

            Console.WriteLine();
            Console.WriteLine("Local server (loopback, one account per client; ms per request)");
            Console.WriteLine("| round | 1 client upload p50 / p99 | 50 clients upload p50 / p99 | 50 clients mixed p50 / p99 | p99 50:1 |");
            for (int round = 1; round <= rounds; round++)
            {
                // The three loads run back to back on the same server and database, so a slow
                // spell of the machine tends to touch both sides of the ratio.
                var one = await Load(client, tokens, 1, 300, uploadsOnly: true);
                var many = await Load(client, tokens, Clients, 2500, uploadsOnly: true);
                var mixed = await Load(client, tokens, Clients, 5000, uploadsOnly: false);
                // The last column divides the two upload p99 values: 40 ms with 50 clients against
                // 8 ms with one prints 5.0.
                Console.WriteLine(FormattableString.Invariant(
                    $"| {round} | {one.Median:0.0} / {one.Percentile(0.99):0.0} | {many.Median:0.0} / {many.Percentile(0.99):0.0} | {mixed.Median:0.0} / {mixed.Percentile(0.99):0.0} | {many.Percentile(0.99) / one.Percentile(0.99):0.0} |"));
            }
            Console.WriteLine("Target: 50 clients upload p99 under 100 ms.");
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Deleted only after the server has stopped and been disposed. An IOException is
            // swallowed, so a file still held open leaves the folder behind but doesn't replace an
            // exception already on its way out.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Sends <paramref name="requests"/> requests from <paramref name="clients"/> clients at once; each request's time.</summary>
    static async Task<Samples> Load(HttpClient client, string[] tokens, int clients, int requests, bool uploadsOnly)
    {
        var samples = new Samples();
        var ticks = new (long start, long end)[requests];
        // Increment returns the new value, so starting at -1 makes the first request number 0.
        // Each number goes to one worker, which makes the total exact however the workers are
        // paced and lets them write to ticks without a lock.
        int next = -1;
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            int n;
            while ((n = Interlocked.Increment(ref next)) < requests)
            {
                // In a mixed load 0 and 2 are uploads, 1 and 3 queries; 5000 requests give 1250 of
                // each kind.
                int kind = uploadsOnly ? 0 : n % 4;
                using var request = kind switch
                {
                    0 => Post("/api/common/uploadGameResult", GameResult),
                    1 => new HttpRequestMessage(HttpMethod.Get, Query),
                    2 => Post("/api/common/uploadMentalStateSession", MentalState),
                    _ => new HttpRequestMessage(HttpMethod.Get, "/api/common/queryHighestScore"),
                };
                // Headers go on the message and not on the client's defaults, because the workers
                // share the client but have different tokens.
                request.Headers.Add("VANTRE-API-KEY", ApiKey);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[c]);
                long start = Stopwatch.GetTimestamp();
                using var r = await client.SendAsync(request);
                await r.Content.ReadAsByteArrayAsync();
                ticks[n] = (start, Stopwatch.GetTimestamp());
                // Ends this worker only. The others carry on until the numbers run out, then
                // WhenAll rethrows and the whole run stops.
                if (!r.IsSuccessStatusCode) throw new InvalidOperationException($"{request.RequestUri}: {(int)r.StatusCode}");
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Filled after the workers are done, from one thread, so Samples needs no locking.
        foreach (var (start, end) in ticks) samples.Add(start, end);
        return samples;
    }

    static HttpRequestMessage Post(string path, string body) =>
        new(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
}

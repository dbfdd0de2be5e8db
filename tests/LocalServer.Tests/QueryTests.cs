/*
 * Checks how the query string of the session endpoints selects, orders and pages stored records,
 * and which query strings are refused. The tests upload records through RecordClient, query them
 * over HTTP and compare ids, totals or sums. Tests that need a known set of records start a server
 * of their own. The refusal cases share one server through the class fixture and keep apart by
 * taking a new user each.
 */
using System.Net;
using System.Text.Json.Nodes;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>The date window, sort, order, max, offset and per-game filter of the session queries.</summary>
public class QueryTests(SharedServer shared) : IClassFixture<SharedServer>
{
    // Sessions 0..4 completed on 1, 2, 3, 4 and 5 March 2025 at noon; 1 and 3 of game 214, the others of 205.
    static readonly (int game, int level, string completed)[] Played =
    {
        (205, 1, "2025-03-01T12:00:00Z"),
        (214, 3, "2025-03-02T12:00:00Z"),
        (205, 2, "2025-03-03T12:00:00Z"),
        (214, 1, "2025-03-04T12:00:00Z"),
        (205, 5, "2025-03-05T12:00:00Z"),
    };

    /// <summary>
    /// Each row holds a query, the expected sessions as indexes into Played in answer order, and
    /// the expected total. The total counts the matches before max and offset, so "?max=2" lists
    /// two and still says 5. Both ends of the window are inclusive: starting at 12:00:00 on 2 March
    /// keeps session 1, and one second later drops it. With sort=level descending, sessions 3 and 0
    /// tie at level 1 and the newer comes first. max=0 means no limit, and gameId=0205 is read as
    /// the number 205.
    /// </summary>
    public static TheoryData<string, int[], int> Queries => new()
    {
        { "", new[] { 4, 3, 2, 1, 0 }, 5 },
        { "?sort=dateTimeCompleted&order=asc", new[] { 0, 1, 2, 3, 4 }, 5 },
        { "?sort=level&order=desc", new[] { 4, 1, 2, 3, 0 }, 5 },
        { "?max=2", new[] { 4, 3 }, 5 },
        { "?max=2&offset=1", new[] { 3, 2 }, 5 },
        { "?offset=4", new[] { 0 }, 5 },
        { "?offset=9", new int[0], 5 },
        { "?startDate=2025-03-02T12:00:00Z&endDate=2025-03-04T12:00:00Z", new[] { 3, 2, 1 }, 3 },
        { "?startDate=2025-03-02T12:00:01Z", new[] { 4, 3, 2 }, 3 },
        { "?endDate=2025-03-01T12:00:00Z", new[] { 0 }, 1 },
        { "?gameId=214", new[] { 3, 1 }, 2 },
        { "?gameId=0205&order=asc&max=1", new[] { 0 }, 3 },
        // The client's download of the session history, and its play-time query of one activity.
        { "?max=0&sort=dateTimeCompleted&order=desc&offset=0&startDate=2024-03-15T10%3A00%3A00Z&endDate=2025-03-15T10%3A00%3A00Z&allData=true", new[] { 4, 3, 2, 1, 0 }, 5 },
        { "?max=0&sort=dateTimeCompleted&order=desc&startDate=2024-03-15T10:00:00Z&endDate=2025-03-03T12:00:00Z&gameId=205", new[] { 2, 0 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public async Task A_game_result_query_answers_the_window_order_and_page_asked(string query, int[] expected, int total)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        // Collects the server's ids in upload order, so ids[i] is the record made from Played[i]
        // and the expected indexes can be turned into ids.
        var ids = new List<long>();
        foreach (var (game, level, completed) in Played)
            ids.Add(await s.Upload("/api/common/uploadGameResult", token, GameResult(game, level, completed)));

        var answer = await s.Get("/api/common/queryGameResults" + query, token);

        // Compares sequences, so the order counts as well as the set. For "?max=2&offset=1" the
        // answer must be ids[3] and then ids[2].
        Assert.Equal(expected.Select(i => ids[i]), answer["data"]!.AsArray().Select(e => e!["id"]!.GetValue<long>()));
        Assert.Equal(total, answer["total"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_play_time_query_gives_the_sessions_and_milliseconds_the_client_adds_up()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        foreach (var ms in new[] { 30000, 45500 })
        {
            var r = GameResult(gameId: 209);
            // Replaces the builder's fixed 61250, so the two sessions add up to 30000 + 45500 =
            // 75500.
            r["millisecondsPlayed"] = ms;
            await s.Upload("/api/common/uploadGameResult", token, r);
        }

        var answer = await s.Get("/api/common/queryGameResults?max=0&sort=dateTimeCompleted&order=desc&startDate=2024-03-15T00:00:00Z&endDate=2025-03-15T00:00:00Z&gameId=209", token);

        Assert.Equal(2, answer["total"]!.GetValue<int>());
        Assert.Equal(75500, answer["data"]!.AsArray().Sum(e => e!["millisecondsPlayed"]!.GetValue<int>()));
        Assert.All(answer["data"]!.AsArray(), e => Assert.Equal("2025-03-10T10:00:00Z", e!["dateTimePlayed"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Template_sessions_are_queried_newest_first_within_their_own_kind()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        // The sessions differ only in dateTimeEnded, and the query reaches that value under the
        // sort name dateTimeCompleted, the name game results use.
        var older = await s.Upload("/api/module01/uploadTemplateSession", token, TemplateSession(ended: "2025-03-01T10:00:00Z"));
        var newer = await s.Upload("/api/module01/uploadTemplateSession", token, TemplateSession(ended: "2025-03-09T10:00:00Z"));
        // One game result is stored for the same user to show that neither query returns the
        // other's kind.
        await s.Upload("/api/common/uploadGameResult", token, GameResult());

        var answer = await s.Get("/api/module01/queryTemplateSessions?max=2147483647&sort=dateTimeCompleted&order=desc", token);
        var games = await s.Get("/api/common/queryGameResults", token);

        Assert.Equal(new[] { newer, older }, answer["data"]!.AsArray().Select(e => e!["id"]!.GetValue<long>()));
        Assert.Single(games["data"]!.AsArray());
    }

    /// <summary>
    /// Sort names are limited to a list for each kind: mentalState is a real member of a template
    /// session and type one of an assessment, yet neither can be sorted by. The other cases are
    /// values that do not parse or are out of range, such as month 13 or a max of -1, and SQL text
    /// placed in a parameter.
    /// </summary>
    [Theory]
    [InlineData("/api/common/queryGameResults?sort=colour")]
    [InlineData("/api/common/queryGameResults?sort=id;DROP%20TABLE%20sessions")]
    [InlineData("/api/common/queryGameResults?sort=dateTimeCompleted%20DESC,(SELECT%201)")]
    [InlineData("/api/common/queryGameResults?order=sideways")]
    [InlineData("/api/common/queryGameResults?max=-1")]
    [InlineData("/api/common/queryGameResults?offset=two")]
    [InlineData("/api/common/queryGameResults?startDate=yesterday")]
    [InlineData("/api/common/queryGameResults?gameId=205%20OR%201=1")]
    [InlineData("/api/common/queryGameResults?allData=maybe")]
    [InlineData("/api/module01/queryTemplateSessions?sort=mentalState")]
    [InlineData("/api/myAssessmentRecords?sort=type")]
    [InlineData("/api/myTrainingRecords?order=random")]
    [InlineData("/api/common/queryHighestScore?endDate=2025-13-01T00:00:00Z")]
    public async Task A_query_string_the_server_cannot_read_is_refused_and_changes_nothing(string path)
    {
        var s = shared.Server;
        // The server is shared by all the cases, so a new user keeps records from earlier cases
        // out of the count at the end.
        var token = s.TokenFor(shared.NewUser());
        await s.Upload("/api/common/uploadGameResult", token, GameResult());

        var (status, _) = await s.SendJson(HttpMethod.Get, path, token);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // Exactly the one uploaded result must remain, and reading it also shows that the sessions
        // table still answers after the DROP TABLE case.
        Assert.Single((await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray());
    }
}

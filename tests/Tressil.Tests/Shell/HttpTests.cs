/*
 * Checks the HTTP client from both ends: what it puts on the wire, recorded by a CaptureServer
 * that answers by script, and what callers get back through callbacks, events, results and logs. A
 * test that sends starts the server first, builds a ClientKit on its base address, starts the
 * request, and lets RunUntil run the host until something reports back. The using declarations
 * dispose in reverse order, so the client goes before the server it talks to. Purely textual
 * helpers, such as the build number parser and the failure description, are called directly
 * without either.
 */
using System.Text;
using Engine;

namespace Tressil.Tests.Shell;

public class HttpTests
{
    /// <summary>
    /// A constant so that it can stand in InlineData, and distinctive enough that searching the
    /// logs for it is meaningful.
    /// </summary>
    const string Token = "tok-123";

    /// <summary>
    /// Null and empty both count as no token and give three headers. A real token adds
    /// Authorization as the fourth.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData("", 3)]
    [InlineData(Token, 4)]
    public void Standard_headers_put_the_bearer_token_first_only_when_there_is_one(string? token, int count)
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        var headers = HTTP.GetAPIHeader(token);
        Assert.Equal(count, headers.Count);
        var expected = new List<string> { "content-type", "VANTRE-API-KEY", "VANTRE-APP" };
        // The keys are compared as a sequence, so this pins the token's place ahead of
        // content-type and not just its presence.
        if (count == 4) expected.Insert(0, "Authorization");
        Assert.Equal(expected, headers.Keys);
        Assert.Equal(ClientKit.ApiKey, headers["VANTRE-API-KEY"]);
        // The 77 comes from the build version text ClientKit supplies by default. A test that
        // passes another text gets another ending.
        Assert.Equal("Tressil China 77", headers["VANTRE-APP"]);
        if (count == 4) Assert.Equal("Bearer " + Token, headers["Authorization"]);
    }

    /// <summary>
    /// The second line is split at commas and its third field trimmed, so "build,app, 77 ,extra"
    /// gives "77". Too few lines or too few fields give an empty string and no exception.
    /// </summary>
    [Theory]
    [InlineData("head\nbuild,app,77", "77")]
    [InlineData("head\r\nbuild,app,77\r\nmore", "77")] // a carriage return must not reach the app header
    [InlineData("head\nbuild,app, 77 ,extra", "77")]
    [InlineData("only one line", "")]
    [InlineData("head\nbuild,app", "")]
    [InlineData("", "")]
    public void The_build_number_is_the_third_field_of_the_second_line(string text, string expected)
    {
        Assert.Equal(expected, HTTP.ReadBuildNumber(text));
    }

    [Fact]
    public void A_broken_build_version_text_leaves_only_the_prefix_in_the_app_header()
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress, buildVersion: "no second line");
        // An unreadable build number becomes an empty string after the prefix, so the header is
        // still present and ends in the prefix's blank.
        Assert.Equal("Tressil China ", HTTP.GetAPIHeader()["VANTRE-APP"]);
    }

    /// <summary>
    /// ForChina is true for the two Chinese environments only, while the app header reads the same
    /// in all four, so the header can't be used to tell environments apart.
    /// </summary>
    [Theory]
    [InlineData(HTTP.UrlType.Development, false)]
    [InlineData(HTTP.UrlType.Production, false)]
    [InlineData(HTTP.UrlType.ChineseDevelopment, true)]
    [InlineData(HTTP.UrlType.ChineseProduction, true)]
    public void The_edition_follows_the_environment_and_the_app_header_does_not(HTTP.UrlType type, bool forChina)
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress, type);
        Assert.Equal(forChina, HTTP.ForChina);
        Assert.Equal("Tressil China 77", HTTP.GetAPIHeader()["VANTRE-APP"]);
    }

    [Fact]
    public void Each_environment_takes_its_own_base_address()
    {
        // The last address ends in a slash and is expected back without it, since request paths
        // such as "/api/x" bring their own leading slash.
        var settings = BuildSettings.Parse("""{"urlType":"ChineseProduction","url_development":"http://d","url_production":"http://p","url_CN_development":"http://cd","url_CN_production":"http://cp/"}""");
        Assert.Equal(HTTP.UrlType.ChineseProduction, settings.urlType);
        // Enum.GetValues returns members in the order of their numeric values, so the expected
        // list follows the numbering of UrlType. Adding or renumbering a member changes what this
        // comparison needs.
        Assert.Equal(new[] { "http://d", "http://p", "http://cd", "http://cp" },
            Enum.GetValues<HTTP.UrlType>().Select(settings.BaseUrl));
    }

    /// <summary>
    /// No pairs still give a lone "?". Values are percent-escaped, a space as %20 and not as a
    /// plus, so "a b&amp;c=d" becomes "a%20b%26c%3Dd" and can't be read as a further pair.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "?")]
    [InlineData(new[] { "max", "5", "sort", "id" }, "?max=5&sort=id")]
    [InlineData(new[] { "startDate", "2024-03-15T10:00:00Z" }, "?startDate=2024-03-15T10%3A00%3A00Z")]
    [InlineData(new[] { "q", "a b&c=d" }, "?q=a%20b%26c%3Dd")]
    public void Query_text_joins_pairs_in_order_and_escapes_values(string[] flat, string expected)
    {
        // Attribute arguments can't hold key-value pairs, so names and values alternate in one
        // flat array. Four strings give i = 0 and 1, that is max=5 and then sort=id.
        var pairs = Enumerable.Range(0, flat.Length / 2).Select(i => new KeyValuePair<string, string>(flat[2 * i], flat[2 * i + 1]));
        Assert.Equal(expected, HTTP.SetAdditionalAPIHeader(pairs));
    }

    /// <summary>
    /// Header names are in lower case here because they are compared with the names as the server
    /// recorded them.
    /// </summary>
    public static IEnumerable<object[]> RequestKinds() => new[]
    {
        new object[] { "GET", new[] { "authorization", "content-type", "vantre-api-key", "vantre-app" } },
        new object[] { "POST", new[] { "authorization", "content-type", "vantre-api-key", "vantre-app" } },
        new object[] { "PUT", new[] { "authorization", "content-type", "vantre-api-key", "vantre-app" } },
        new object[] { "DELETE", new[] { "authorization", "content-type", "vantre-api-key", "vantre-app" } },
        new object[] { "FORM", new[] { "vantre-api-key" } },
    };

    [Theory]
    [MemberData(nameof(RequestKinds))]
    public void Headers_reach_the_wire_in_their_order(string kind, string[] expectedOrder)
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        // Both callbacks write here, so the wait ends on success and on failure alike. The
        // assertions then look at the captured request, not at the answer.
        string? answer = null;
        var headers = HTTP.GetAPIHeader(Token);
        var body = Encoding.UTF8.GetBytes("""{"a":1}""");
        switch (kind)
        {
            case "GET": run.http.GET("/api/x", headers, s => answer = s, f => answer = f); break;
            case "POST": run.http.POST("/api/x", body, headers, s => answer = s, f => answer = f); break;
            // PUT has no method of its own. It goes through POST with a flag, and the method check
            // below proves that the flag reaches the wire.
            case "PUT": run.http.POST("/api/x", body, headers, s => answer = s, f => answer = f, usePUT: true); break;
            case "DELETE": run.http.DELETE("/api/x", headers, s => answer = s, f => answer = f); break;
            case "FORM":
                // The password holds & and = so that the body check shows form values being
                // escaped and not splitting into extra fields.
                var form = new Dictionary<string, string> { ["emailAddress"] = "a@b.c", ["password"] = "p&w=d" };
                run.http.POST(HTTP.API_LOGIN, form, new Dictionary<string, string> { ["VANTRE-API-KEY"] = HTTP.API_KEY }, s => answer = s, f => answer = f);
                break;
        }
        Assert.True(run.RunUntil(() => answer is not null));
        var r = Assert.Single(server.Requests);
        Assert.Equal(kind == "FORM" ? "POST" : kind, r.Method);
        // The transport may add headers of its own, such as the host, so only the four names under
        // test are kept, in the order they arrived.
        var ours = r.HeaderNames.Where(n => n is "authorization" or "content-type" or "vantre-api-key" or "vantre-app").ToList();
        if (kind == "FORM")
        {
            // The caller passed the key header alone. The client adds the form content type
            // itself, after the caller's headers.
            Assert.Equal(new[] { "vantre-api-key", "content-type" }, ours);
            Assert.Equal("application/x-www-form-urlencoded", r.Header("content-type"));
            Assert.Equal("emailAddress=a%40b.c&password=p%26w%3Dd", r.BodyText);
            Assert.Null(r.Header("authorization"));
        }
        else
        {
            Assert.Equal(expectedOrder, ours);
            Assert.Equal("Bearer " + Token, r.Header("authorization"));
            Assert.Equal("application/json", r.Header("content-type"));
            Assert.Equal("Tressil China 77", r.Header("vantre-app"));
            if (kind is "POST" or "PUT") Assert.Equal("""{"a":1}""", r.BodyText);
        }
        Assert.Equal(ClientKit.ApiKey, r.Header("vantre-api-key"));
    }

    /// <summary>
    /// A success hands over the bare body, even an empty one. A failure hands over the status line,
    /// a line feed and the body, so 409 with "taken" reads "HTTP/1.1 409 Conflict\ntaken".
    /// </summary>
    [Theory]
    [InlineData(401, """{"code":"UNAUTHORIZED"}""", false, "HTTP/1.1 401 Unauthorized\n{\"code\":\"UNAUTHORIZED\"}")]
    [InlineData(409, "taken", false, "HTTP/1.1 409 Conflict\ntaken")]
    [InlineData(200, "", true, "")]
    [InlineData(201, """{"id":5}""", true, """{"id":5}""")]
    public void Answers_reach_exactly_one_callback_on_a_later_frame(int status, string body, bool success, string expected)
    {
        using var server = new CaptureServer { answer = _ => new ScriptedAnswer(status, body) };
        using var run = new ClientKit(server.BaseAddress);
        var ok = new List<string>();
        var failed = new List<string>();
        run.http.GET("/api/x", HTTP.GetAPIHeader(), ok.Add, failed.Add);
        // No frame has run since GET, so a callback already recorded here would mean that the
        // client called back from inside the call.
        Assert.Empty(ok);
        Assert.Empty(failed);
        Assert.True(run.RunUntil(() => ok.Count + failed.Count > 0));
        // Extra frames give a second or opposite callback the chance to show up before the lists
        // are compared.
        run.host.Step(3);
        Assert.Equal(success ? new[] { expected } : Array.Empty<string>(), ok);
        Assert.Equal(success ? Array.Empty<string>() : new[] { expected }, failed);
    }

    /// <summary>
    /// The cases cover line breaks, a null character and a delete character in values, a line break
    /// in a name, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("Authorization", "Bearer EVIL\r\nX-Injected: yes")]
    [InlineData("Authorization", "Bearer tok\nen")]
    [InlineData("VANTRE-APP", "Tressil\0China")]
    [InlineData("VANTRE-API-KEY", "key\u007f")]
    [InlineData("X-Injected: yes\r\nX-Name", "value")]
    [InlineData("", "value")]
    public void A_header_with_a_line_break_or_control_character_fails_the_request_before_anything_is_sent(string name, string value)
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        var headers = HTTP.GetAPIHeader();
        // The standard set already holds some of these names and Add refuses a name that is
        // present, so it is removed first. Removing an absent name does nothing.
        headers.Remove(name);
        headers.Add(name, value);
        string? failure = null;
        // The success callback writes a different text, so a request that went out would fail the
        // comparison below instead of leaving the wait hanging.
        run.http.GET("/api/x", headers, _ => failure = "sent", f => failure = f);
        // The same headers go through the path with a body. Its callbacks are ignored, as the
        // empty request list covers both calls.
        run.http.POST("/api/y", Encoding.UTF8.GetBytes("{}"), headers, _ => { }, _ => { });
        Assert.True(run.RunUntil(() => failure is not null));
        run.host.Step(3);
        Assert.Equal(HTTP.InvalidHeaderFailure, failure);
        Assert.Empty(server.Requests);
        Assert.DoesNotContain(run.LogTexts(), l => l.Contains("EVIL") || l.Contains("Tressil\0"));
    }

    /// <summary>
    /// A leading byte order mark does not reach the server. Empty content, and null for a file that
    /// is never created, both end in the last callback with no request made.
    /// </summary>
    [Theory]
    [InlineData("t,ch1\n0,1.5\n", "t,ch1\n0,1.5\n")]
    [InlineData("\uFEFFt,ch1\n0,1.5\n", "t,ch1\n0,1.5\n")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_file_body_is_opened_on_a_worker_and_streamed_and_an_empty_or_missing_one_sends_nothing(string? content, string? sent)
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        string file = Path.Combine(run.host.DataFolder, "recording.csv");
        // The encoding writes no byte order mark of its own, so the only one in the file is the
        // one the case puts there.
        if (content is not null) File.WriteAllText(file, content, new System.Text.UTF8Encoding(false));
        // Starting openedOn at the main thread's id makes the later inequality fail also when the
        // opener never ran.
        int main = Environment.CurrentManagedThreadId, openedOn = main;
        string? answered = null;
        bool nothing = false;
        // The opener runs on a worker thread, so it must not touch anything bound to the main
        // thread. It sets openedOn, which is read only after the wait.
        run.http.POSTFile("/api/file", () =>
        {
            openedOn = Environment.CurrentManagedThreadId;
            return SessionRecord.OpenAttachment(file);
        }, HTTP.GetAPIHeader(), a => answered = a, f => answered = "failed: " + f, () => nothing = true);

        Assert.True(run.RunUntil(() => answered is not null || nothing));
        Assert.NotEqual(main, openedOn);
        Assert.Equal(sent is null, nothing);
        if (sent is not null) Assert.Equal(sent, Assert.Single(server.Requests).BodyText);
        else Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Without an answer there is no status line to put in front, so the failure is the transport's
    /// text and nothing else.
    /// </summary>
    [Fact]
    public void A_refused_connection_fails_with_the_transport_text_alone()
    {
        string closed = ClosedPortAddress();
        using var run = new ClientKit(closed);
        string? failure = null;
        run.http.GET("/api/x", HTTP.GetAPIHeader(), _ => { }, f => failure = f);
        Assert.True(run.RunUntil(() => failure is not null));
        Assert.Equal("Cannot connect to destination host", failure);
    }

    [Fact]
    public void A_success_callback_that_throws_is_logged_and_not_run_again()
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        var calls = new List<string>();
        bool failed = false;
        // The call is recorded before the throw, so a repeat would show as a second entry.
        // Treating the exception as a failed request would set the flag.
        run.http.GET("/api/x", HTTP.GetAPIHeader(), s => { calls.Add(s); throw new InvalidOperationException("caller fault"); }, _ => failed = true);
        Assert.True(run.RunUntil(() => calls.Count > 0));
        run.host.Step(5);
        // "{}" is the body the server answers with when no script is set.
        Assert.Equal(new[] { "{}" }, calls);
        Assert.False(failed);
        Assert.Contains(run.host.Errors(), e => e.Contains("caller fault"));
    }

    [Fact]
    public void Nothing_sent_or_answered_is_logged()
    {
        // The answer repeats the password, so the log search below covers the failure body as well
        // as the two request bodies.
        const string secretBody = """{"code":"BAD","message":"password hunter2 rejected"}""";
        using var server = new CaptureServer { answer = _ => new ScriptedAnswer(400, secretBody) };
        using var run = new ClientKit(server.BaseAddress);
        int done = 0;
        var body = Encoding.UTF8.GetBytes("""{"password":"hunter2"}""");
        run.http.POST("/api/x", body, HTTP.GetAPIHeader(Token), _ => done++, _ => done++);
        run.http.POST(HTTP.API_LOGIN, new Dictionary<string, string> { ["password"] = "hunter2" }, null, _ => done++, _ => done++);
        // Each request adds one through whichever callback it gets, so two means that both have
        // ended and their log lines can be searched.
        Assert.True(run.RunUntil(() => done == 2));
        var logs = string.Join("\n", run.LogTexts());
        Assert.DoesNotContain("hunter2", logs);
        Assert.DoesNotContain(Token, logs);
        Assert.DoesNotContain(ClientKit.ApiKey, logs);
    }

    /// <summary>
    /// The code is kept only when it can be read from a JSON body and is plain: one holding a quote
    /// and a semicolon is dropped, leaving "status 400". Text without a status line passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 500 Internal Server Error\n{\"code\":\"SERVER_ERROR\",\"message\":\"boom for a@b.c\"}", "status 500, code SERVER_ERROR")]
    [InlineData("HTTP/1.1 409 Conflict\nplain text with the user's name", "status 409")]
    [InlineData("HTTP/1.1 400 Bad Request\n{\"code\":\"x\\\"; drop\"}", "status 400")]
    [InlineData("Cannot connect to destination host", "Cannot connect to destination host")]
    public void Failure_descriptions_keep_the_status_and_code_only(string failure, string expected)
    {
        Assert.Equal(expected, HTTP.DescribeFailure(failure));
    }

    // ---------------- ping ----------------

    static Coroutine Ping(ClientKit run) => run.http.StartCoroutine(run.http.PingServer());

    [Fact]
    public void The_first_ping_is_sent_and_pings_inside_the_cool_down_share_its_result()
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        Assert.False(run.http.HasInternetConnection);
        // Zero is the starting value as well as the mark of a timed-out ping, so on its own it
        // doesn't show that a ping was made.
        Assert.Equal(0, run.http.PingServerResult);

        var first = Ping(run);
        var second = Ping(run); // while the first is running: waits for its answer instead of reporting stale values
        Assert.True(run.RunUntil(() => first.isDone && second.isDone));
        Assert.Single(server.Requests);
        Assert.Equal(HTTP.API_PING, server.Requests[0].Target);
        // The ping goes out without the token and without the app's own headers, unlike the calls
        // built on GetAPIHeader.
        Assert.DoesNotContain(server.Requests[0].HeaderNames, n => n.StartsWith("vantre", StringComparison.Ordinal) || n == "authorization");
        Assert.True(run.http.HasInternetConnection);
        Assert.Equal(1, run.http.PingServerResult);
        Assert.True(run.host.HasLog("PING SUCCESS!"));

        // Within the cool-down after the answer: nothing is sent, the values stay.
        server.answer = _ => new ScriptedAnswer(500);
        // The server would now answer 500, so a result that stays good proves that this ping
        // finished without asking it.
        var third = Ping(run);
        run.host.Step();
        run.host.Step();
        Assert.True(third.isDone);
        Assert.Single(server.Requests);
        Assert.True(run.http.HasInternetConnection);

        // After it, a new ping goes out.
        run.host.Advance(1.1f);
        // Advancing the host by 1.1 seconds is enough to leave the cool-down. The 500 set above
        // now gets through and turns the results to false and -1.
        var fourth = Ping(run);
        Assert.True(run.RunUntil(() => fourth.isDone));
        Assert.Equal(2, server.Requests.Count);
        Assert.False(run.http.HasInternetConnection);
        Assert.Equal(-1, run.http.PingServerResult);
    }

    /// <summary>
    /// A response header named "status" decides, not the real status code: 503 with "504 Gateway
    /// Timeout" there gives 0, while 404 with "200", or 500 without the header, gives -1.
    /// </summary>
    [Theory]
    [InlineData(500, null, -1)]
    [InlineData(503, "504 Gateway Timeout", 0)]
    [InlineData(404, "200", -1)]
    public void A_failed_ping_reports_time_outs_apart(int status, string? statusHeader, int expected)
    {
        using var server = new CaptureServer
        {
            answer = _ => new ScriptedAnswer(status, "", statusHeader is null ? null : new[] { ("status", statusHeader) }),
        };
        using var run = new ClientKit(server.BaseAddress);
        var ping = Ping(run);
        Assert.True(run.RunUntil(() => ping.isDone));
        Assert.Equal(expected, run.http.PingServerResult);
        Assert.False(run.http.HasInternetConnection);
        Assert.True(run.host.HasLog("No Internet Connection", LogType.Error));
        Assert.Equal(expected == 0, run.host.HasLog("Request Timed Out. Ping again"));
    }

    [Fact]
    public void A_ping_that_times_out_is_marked_zero()
    {
        // The server holds its answer until this gate completes, so only the client's own limit,
        // shortened below to 200 milliseconds, can end the ping.
        var never = new TaskCompletionSource();
        using var server = new CaptureServer { answer = _ => new ScriptedAnswer(200, Gate: never.Task) };
        using var run = new ClientKit(server.BaseAddress);
        run.http.pingTimeout = TimeSpan.FromMilliseconds(200);
        var ping = Ping(run);
        Assert.True(run.RunUntil(() => ping.isDone));
        Assert.Equal(0, run.http.PingServerResult);
        // Opens the gate so that the held answer can finish before the server is disposed.
        never.SetResult();
    }

    /// <summary>
    /// A refused connection counts as an ordinary failure, -1, and not as the 0 that a time-out
    /// leaves.
    /// </summary>
    [Fact]
    public void A_ping_of_a_closed_port_is_a_plain_failure()
    {
        using var run = new ClientKit(ClosedPortAddress());
        var ping = Ping(run);
        Assert.True(run.RunUntil(() => ping.isDone));
        Assert.Equal(-1, run.http.PingServerResult);
        Assert.False(run.http.HasInternetConnection);
    }

    // ---------------- download ----------------

    [Fact]
    public void A_download_keeps_the_bytes_and_raises_its_event()
    {
        using var server = new CaptureServer { answer = r => r.Target == "/missing" ? new ScriptedAnswer(404, "no") : new ScriptedAnswer(200, "PNGDATA") };
        using var run = new ClientKit(server.BaseAddress);
        int finished = 0;
        run.http.e_OnDownloadDataFinish += () => finished++;
        run.http.DownloadDataFromURL(server.BaseAddress + "/picture.png");
        Assert.True(run.RunUntil(() => finished == 1));
        Assert.Equal("PNGDATA", Encoding.UTF8.GetString(run.http.DownloadedData!));

        run.http.DownloadDataFromURL(server.BaseAddress + "/missing");
        // A failed download raises no event to wait for. The request count shows that the server
        // was reached, and the empty in-flight list shows that the client has finished with the
        // answer.
        Assert.True(run.RunUntil(() => server.Requests.Count == 2 && run.http.InFlight().Length == 0));
        run.host.Step(2);
        Assert.Equal(1, finished);
        // The failed download leaves the bytes of the last good one in place.
        Assert.Equal("PNGDATA", Encoding.UTF8.GetString(run.http.DownloadedData!));
    }

    [Fact]
    public void A_later_client_removes_itself()
    {
        using var server = new CaptureServer();
        using var run = new ClientKit(server.BaseAddress);
        // A second client made while the first is alive must give way. The frame after it lets the
        // removal take effect.
        var copy = new GameObject("Copy").AddComponent<HTTP>();
        run.host.Step();
        Assert.Same(run.http, HTTP.instance);
        // Removal counts whether the whole game object went or only the component on it.
        Assert.True(copy.gameObject == null || copy.IsDestroyed);
    }

    /// <summary>A loopback address that refuses every connection (a port closed after a look could be taken by anyone).</summary>
    internal static string ClosedPortAddress() => NoServer.Address;
}

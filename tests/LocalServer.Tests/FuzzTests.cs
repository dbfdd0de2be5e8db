/*
 * Drives one server through a long seeded run of broken requests. The test signs up two accounts
 * and stores records whose ids fill the table from Endpoints. Each turn picks an endpoint and
 * gives it to Send, which runs path and body through the mutators and varies content type and
 * credentials, or to SendRaw, which writes bytes straight to a socket. After each request the
 * database's data version is read and, if it moved, a Snapshot is compared with the last one. One
 * Random supplies the choices, so the order of draws decides the run.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using static LocalServer.Tests.AccountHelpers;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>
/// Seeded malformed requests over every path: near-valid bodies with one value made hostile, broken web forms and
/// multipart bodies, broken headers and paths, and raw bytes that are not HTTP at all. No answer may be a server error, and no refused request may change
/// a stored row.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// An upper bound: the loop ends early once ten faults are collected.
    /// </summary>
    const int Requests = 3000;
    /// <summary>
    /// The same seed repeats the same choices. Adding, removing or reordering a draw or a table
    /// entry shifts the requests that follow, so a fault's number only has meaning for the code
    /// that produced it.
    /// </summary>
    const int Seed = 20251227;

    /// <summary>One path of the server: its method, its address with "{id}"-style holes, and a valid body (null: none).</summary>
    sealed record Endpoint(string Method, string Path, Func<Random, string?> Body, bool Form = false, bool SafeToSucceed = true);

    /// <summary>
    /// Each entry is raw JSON text that is spliced into a body unparsed, since several could not be
    /// held by a JsonNode or written by a serializer. Among them are lone surrogate escapes,
    /// numbers beyond double (1e400), the first integers outside 32 bits on both sides, and 70
    /// nested arrays, more than the default depth limit of 64 in System.Text.Json.
    /// </summary>
    static readonly string[] HostileValues =
    {
        "\"\\ud800\"", "\"x\\udc00y\"", "{\"\\ud83d\":1}", "1e400", "-1e400", "1e300", "1e-400", "2147483648", "-2147483649",
        "12.5", "-0", "\"\"", "null", "true", "[]", "{}", "[[1,2,3],[4]]", "\"2025-13-45T99:99:99Z\"", "\"'; DROP TABLE users; --\"",
        "\"\\u0000\"", "\"" + new string('x', 5000) + "\"", Nested(70), Nested(17), "[" + string.Join(",", Enumerable.Repeat("1e308", 200)) + "]",
        "\"<script>\"", "12", "\"12\"", "\"true\"",
    };

    /// <summary>
    /// Nested(3) gives "[[[]]]".
    /// </summary>
    static string Nested(int levels) => string.Concat(Enumerable.Repeat("[", levels)) + new string(']', levels);

    static string Valid(JsonNode body) => body.ToJsonString();

    /// <summary>
    /// Built for each run, because the paths contain ids that exist only after the setup. Body is a
    /// function so that each request can draw fresh values. Form marks the url-encoded bodies,
    /// which may also be sent as multipart, and SafeToSucceed is false where success would delete
    /// something that later requests need.
    /// </summary>
    static List<Endpoint> Endpoints(long session, long training, long userId) => new()
    {
        new("POST", "/registration", r => RegistrationBody($"fuzz{r.Next(1_000_000)}@example.com")),
        new("POST", "/registration/guest", r => "{\"udi\":\"device-" + r.Next(1000) + "\",\"password\":\"long enough\"}"),
        new("POST", "/api/login", _ => "emailAddress=ada%40example.com&password=guess+again", Form: true),
        new("POST", "/registration/resetPassword", _ => "emailAddress=ada%40example.com", Form: true),
        new("POST", AccountMail.NewPasswordPath, _ => "key=AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA&password=a+new+secret&repeat=a+new+secret", Form: true),
        new("GET", "/api/common/getCurrentUserInfo", _ => null),
        new("POST", "/api/common/updateUserInfo", _ => "{\"name\":\"Ada King\",\"emailAddress\":\"ada@example.com\",\"dob\":\"121985\",\"isMale\":true,\"country\":\"GB\"}"),
        new("PUT", "/api/common/updateUserInfo", _ => "{\"education\":\"BACHELOR\",\"isFocusHarderModeDisabled\":false}"),
        new("POST", $"/api/users/{userId}/profileImage/png", _ => Encoding.Latin1.GetString(Png)),
        new("GET", $"/api/users/{userId}/profileImage/png", _ => null),
        new("GET", "/api/common/deleteMyUser", _ => null, SafeToSucceed: false),
        new("GET", "/registration/applicationValidation?application=tressil&version=1.2.3", _ => null),
        new("GET", "/api/common/applicationValidation?application=tressil&version=1.2.3", _ => null),
        new("GET", "/downloads/Tressil_latest.apk", _ => null),
        new("GET", "/registration/health", _ => null),
        new("POST", "/api/common/uploadMentalStateSession", _ => "{\"mentalState\":\"{'attention':[0.5]}\",\"sessionEvents\":\"\"}"),
        new("PUT", "/api/common/uploadGameResult", r => Valid(GameResult(gameId: 200 + r.Next(10)))),
        new("POST", $"/api/common/gameResult/{session}/csv", _ => "time,ch1\n0,1\n"),
        new("GET", "/api/common/queryGameResults?max=5&offset=0&sort=gameScore&order=asc&startDate=2025-01-01T00:00:00Z&gameId=205", _ => null),
        new("GET", "/api/common/gameState", _ => null),
        new("POST", "/api/common/gameState/205/levelUnlocked", r => "{\"data\":" + r.Next(1, 11) + "}"),
        new("GET", "/api/common/queryHighestScore?startDate=2025-01-01T00:00:00Z&endDate=2026-01-01T00:00:00Z", _ => null),
        new("POST", "/api/myAssessmentRecords", _ => Valid(Assessment(new JsonArray(new JsonArray(2, 4, 50))))),
        new("GET", "/api/myAssessmentRecords?sort=assessmentDate&order=desc", _ => null),
        new("GET", "/api/trainingProgrammes", _ => null),
        new("GET", "/api/enterprise/subTypeGames", _ => null),
        new("POST", "/api/myTrainingRecords", _ => Valid(TrainingCreate())),
        new("GET", "/api/myTrainingRecords?sort=startDate", _ => null),
        new("PUT", $"/api/myTrainingRecords/{training}", r => Valid(GameSession(1, 1, brainScore: r.Next(100)))),
        new("DELETE", $"/api/myTrainingRecords/{training}", _ => null, SafeToSucceed: false),
        new("POST", "/api/module01/uploadTemplateSession", _ => Valid(TemplateSession())),
        new("GET", "/api/module01/queryTemplateSessions?sort=activityScore&max=3", _ => null),
        new("PUT", "/api/module01/templateActivityProgress/1", _ => Valid(TemplateProgress())),
        new("GET", "/api/module01/templateActivityProgress", _ => null),
    };

    /// <summary>The body made hostile in one of several ways; the valid body itself now and then.</summary>
    static string? Mutate(Random r, string? body)
    {
        // For endpoints without a body, one request in four gets a hostile one anyway.
        if (body is null) return r.Next(4) == 0 ? HostileValues[r.Next(HostileValues.Length)] : null;
        // Draws 0 to 4 return from this switch; 5, 6 and 7 fall through to the change of a single
        // member below.
        switch (r.Next(8))
        {
            // The upper bound is exclusive, so the cut ranges from an empty body to the whole one.
            case 0: return body[..r.Next(body.Length + 1)];
            case 1: return HostileValues[r.Next(HostileValues.Length)];
            case 2:
                {
                    // Latin-1 maps each character below 256 to one byte and back, so the picture's
                    // bytes survive the round trip and only the one to three overwritten positions
                    // can differ.
                    var bytes = Encoding.Latin1.GetBytes(body);
                    for (int i = r.Next(1, 4); i > 0; i--) bytes[r.Next(bytes.Length)] = (byte)r.Next(256);
                    return Encoding.Latin1.GetString(bytes);
                }
            case 3: return "[" + body + "]";
            case 4: return body;
        }
        // A member of the valid body with a hostile value, or taken out, or named twice.
        JsonObject o;
        // Form fields, CSV and picture bytes are not JSON and land in the catch, where a hostile
        // value is simply appended.
        try { o = JsonNode.Parse(body)!.AsObject(); }
        catch (Exception) { return body + HostileValues[r.Next(HostileValues.Length)]; }
        var names = o.Select(p => p.Key).ToList();
        // Without members there is no index to draw, and names[0] would throw.
        if (names.Count == 0) return body;
        var name = names[r.Next(names.Count)];
        switch (r.Next(3))
        {
            case 0:
                o.Remove(name);
                return o.ToJsonString();
            case 1:
                // Reopens the object and names the member a second time: {"data":1} can become
                // {"data":1,"data":null}. TrimEnd takes off all closing braces at the end, so a
                // body that ends in a nested object comes out unbalanced as well.
                return body.TrimEnd('}') + ",\"" + name + "\":" + HostileValues[r.Next(HostileValues.Length)] + "}";
            default:
                // The placeholder is swapped in the finished text, together with its quotes,
                // because the node tree would reject or escape many of the hostile values.
                o[name] = "HOSTILEVALUE";
                return o.ToJsonString().Replace("\"HOSTILEVALUE\"", HostileValues[r.Next(HostileValues.Length)]);
        }
    }

    /// <summary>
    /// A form's fields as a multipart body, whole or broken: cut short, under another boundary than its content type
    /// names, without its closing line, with parts that have no name, or not multipart at all.
    /// </summary>
    static (string body, string type) Multipart(Random r, string urlEncoded)
    {
        var boundary = "b" + r.Next(1000);
        var parts = new StringBuilder();
        foreach (var pair in urlEncoded.Split('&'))
        {
            // Decodes the pair, since multipart values are sent as they are:
            // "password=guess+again" becomes the field password with the text "guess again". The
            // plus signs are replaced before unescaping, so that an encoded %2B would still end up
            // as a plus.
            var kv = pair.Split('=', 2);
            parts.Append("--").Append(boundary).Append("\r\nContent-Disposition: form-data; name=\"").Append(Uri.UnescapeDataString(kv[0]))
                .Append("\"\r\n\r\n").Append(kv.Length > 1 ? Uri.UnescapeDataString(kv[1].Replace('+', ' ')) : "").Append("\r\n");
        }
        var end = "--" + boundary + "--\r\n";
        var whole = parts + end;
        var type = "multipart/form-data; boundary=" + boundary;
        // Draw 5 sends the form whole, so multipart forms also reach the handlers intact. The cut
        // in draw 0 is always shorter than the whole, because the upper bound of Next is
        // exclusive.
        return r.Next(6) switch
        {
            0 => (whole[..r.Next(whole.Length)], type),
            1 => (whole, "multipart/form-data; boundary=zz"),
            2 => (parts.ToString(), type),
            3 => (urlEncoded, type),
            4 => (whole.Replace("Content-Disposition", "Content-Type"), type),
            _ => (whole, type),
        };
    }

    /// <summary>
    /// Used for path segments, query values and the upload key header. They are already
    /// percent-encoded where needed; the empty one leaves two slashes side by side.
    /// </summary>
    static readonly string[] HostileSegments =
    {
        "-1", "0", "99999999999999999999", "abc", "%00", "..%2F..%2Fetc", new string('9', 300), "%F0%9F%98%80", "1%20OR%201=1", "%ED%A0%80", "",
    };

    static string MutatePath(Random r, string path)
    {
        // Half of the draws, 5 to 9, leave the path as it is, so that mutated bodies and headers
        // also arrive at real handlers.
        switch (r.Next(10))
        {
            case 0:
                {
                    // Drops the query and replaces one segment. The path starts with a slash, so
                    // parts[0] is empty and is skipped by the 1 +. An empty replacement for the
                    // first segment gives a path such as "//login", which OnThisHost then has to
                    // repair.
                    var parts = path.Split('?')[0].Split('/');
                    parts[1 + r.Next(parts.Length - 1)] = HostileSegments[r.Next(HostileSegments.Length)];
                    return string.Join("/", parts);
                }
            case 1:
                return path + (path.Contains('?') ? "&" : "?") + "sort=" + HostileSegments[r.Next(HostileSegments.Length)]
                           + "&max=" + HostileSegments[r.Next(HostileSegments.Length)] + "&startDate=" + HostileSegments[r.Next(HostileSegments.Length)];
            // Puts the same segment in front of each query value: with "-1", "max=5&offset=0"
            // becomes "max=-15&offset=-10". A path without a query stays unchanged.
            case 2: return path.Replace("=", "=" + HostileSegments[r.Next(HostileSegments.Length)]);
            case 3: return path + "/";
            // Keeps the leading slash single and doubles the others: "/api/login" becomes
            // "/api//login".
            case 4: return path[..1] + path[1..].Replace("/", "//");
            default: return path;
        }
    }

    // A path that starts with "//" would name another host.
    static string OnThisHost(string path) => path.StartsWith("//", StringComparison.Ordinal) ? "/x" + path : path;

    [Fact]
    public async Task Malformed_requests_on_every_path_get_no_server_error_and_change_no_stored_row()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = await s.SignUp("ada@example.com");
        var userId = (await s.UserInfo(token))["id"]!.GetValue<long>();
        // These uploads give the endpoints with ids something real to hit, and give the row
        // comparison something to lose.
        var session = await s.Upload("/api/common/uploadGameResult", token, GameResult());
        var training = await s.Upload("/api/myTrainingRecords", token, TrainingCreate());
        await s.Upload("/api/myAssessmentRecords", token, Assessment(null));
        await s.Upload("/api/module01/uploadTemplateSession", token, TemplateSession());
        // A second valid account, whose token Send sometimes uses on paths that hold the first
        // account's ids.
        var stranger = await s.SignUp("bob@example.com");
        var db = s.App.Services.GetRequiredService<Database>();
        var endpoints = Endpoints(session, training, userId);
        var random = new Random(Seed);
        var faults = new List<string>();
        // The baseline is taken after the setup, so the setup's own rows do not count as changes.
        var rows = Snapshot(db);
        // SQLite moves a connection's data version on every commit by any connection: rows are compared only after
        // a request during which something was committed (about one in twenty), not after all 3,000.
        using var watch = db.Open();
        long version = DataVersion(watch);

        // Requests go out one after another, so a version that moved is charged to the request
        // just sent.
        for (int i = 0; i < Requests && faults.Count < 10; i++)
        {
            var e = endpoints[random.Next(endpoints.Count)];
            int status;
            string what;
            if (random.Next(25) == 0)
                (status, what) = await SendRaw(s, random, e);
            else
                (status, what) = await Send(s, random, e, token, stranger);
            // Faults are gathered instead of asserted at once, so that one run can show up to ten
            // of them with their request numbers.
            if (status >= 500) faults.Add($"#{i} {what}: {status}");

            long now = DataVersion(watch);
            if (now == version) continue;
            version = now;
            var changed = Snapshot(db);
            // An accepted request may change rows, and a commit that leaves the text equal is no
            // fault. In either case the new text becomes the baseline for the next comparison.
            if (status >= 400 && changed != rows) faults.Add($"#{i} {what}: refused with {status}, yet a stored row changed");
            rows = changed;
        }

        Assert.Empty(faults);
        // Nothing changed unseen since the last comparison.
        Assert.Equal(rows, Snapshot(db));
        Assert.Equal(HttpStatusCode.OK, (await s.client.GetAsync("/registration/health")).StatusCode);
        await s.UserInfo(token);
        Assert.NotEmpty((await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray());
    }

    static async Task<(int status, string what)> Send(ServerFixture s, Random r, Endpoint e, string token, string stranger)
    {
        var path = OnThisHost(MutatePath(r, e.Path));
        var body = Mutate(r, e.Body(r));
        string? multipart = null;
        // A third of the form requests discard the mutated body and build a multipart one from a
        // fresh valid body, so the only damage there is to the multipart framing.
        if (e.Form && r.Next(3) == 0) (body, multipart) = Multipart(r, e.Body(r)!);
        var request = new HttpRequestMessage(new HttpMethod(e.Method), path);
        if (body is not null)
        {
            // Bodies hold bytes as Latin-1 characters (the picture, a flipped byte); anything wider is UTF-8 text.
            request.Content = new ByteArrayContent(body.All(c => c < 0x100) ? Encoding.Latin1.GetBytes(body) : Encoding.UTF8.GetBytes(body));
            // The switch binds tighter than ??, so a multipart body keeps its own type and makes
            // no draw here. Otherwise draws 5 to 11 send the right type.
            var type = multipart ?? r.Next(12) switch
            {
                0 => "text/plain",
                1 => "multipart/form-data; boundary=",
                2 => "application/x-www-form-urlencoded",
                3 => "application/json; charset=utf-32",
                4 => "multipart/form-data; boundary=zz",
                _ => e.Form ? "application/x-www-form-urlencoded" : "application/json",
            };
            // Added without validation, because the client's own parser would throw on the
            // malformed types before anything was sent.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
            if (r.Next(30) == 0) request.Content.Headers.TryAddWithoutValidation("Content-Encoding", "gzip");
        }
        // Deleting the account would end the run, so that path only ever gets broken credentials.
        int credentials = e.SafeToSucceed ? r.Next(12) : 1 + r.Next(5);
        if (credentials != 1) request.Headers.TryAddWithoutValidation(Auth.ApiKeyHeader, credentials == 2 ? "wrong-key" : ServerFixture.ApiKey);
        switch (credentials)
        {
            // Keeps the length and most of the token, so it looks right until its last three
            // characters are checked.
            case 3: request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token[..^3] + "abc"); break;
            case 4: request.Headers.TryAddWithoutValidation("Authorization", "Basic " + token); break;
            case 5: request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + new string('A', 6000)); break;
            case 6: request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", stranger); break;
            default: request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token); break;
        }
        if (r.Next(15) == 0) request.Headers.TryAddWithoutValidation(RecordEndpoints.UploadKeyHeader, HostileSegments[r.Next(HostileSegments.Length)]);
        // A dropped connection throws here and fails the test at once, so a returned status always
        // comes from a real answer.
        using var answer = await s.client.SendAsync(request);
        return ((int)answer.StatusCode, $"{e.Method} {path} {Describe(body)}");
    }

    /// <summary>
    /// Format strings: {0} is the method, {1} the path and {2} the API key, while doubled braces
    /// come out as single ones. "{{}}" is therefore sent as "{}", the two bytes that
    /// Content-Length: 2 announces. A new entry with a literal brace has to double it.
    /// </summary>
    static readonly string[] RawHeads =
    {
        "{0} {1} HTTP/1.1\r\nHost: x\r\nVANTRE-API-KEY: {2}\0\r\nContent-Length: 2\r\n\r\n{{}}",
        "{0} {1} HTTP/1.1\r\nHost: x\r\nContent-Length: 10\r\nContent-Length: 2\r\n\r\n{{}}",
        "{0} {1} HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n{{}}\r\n0\r\n\r\n",
        "{0} {1}\0 HTTP/1.1\r\nHost: x\r\n\r\n",
        "{0} {1} HTTP/1.1\r\nHost: x\r\nX-Folded: a\r\n b\r\n\r\n",
        "{0} {1} HTTP/1.1x\r\n\r\n",
        "\u0016\u0003\u0001\u0000\u00a5\u0001\u0000\u0000\u00a1\u0003\u0003",
    };

    /// <summary>Bytes that are not a well-formed HTTP request; whatever status line comes back (if any) is the answer.</summary>
    static async Task<(int status, string what)> SendRaw(ServerFixture s, Random r, Endpoint e)
    {
        var head = string.Format(System.Globalization.CultureInfo.InvariantCulture, RawHeads[r.Next(RawHeads.Length)], e.Method, e.Path, ServerFixture.ApiKey);
        var uri = new Uri(s.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
        // Closes only the sending side: the server sees the end of the input instead of waiting
        // for the rest of a request, and its answer can still be read.
        tcp.Client.Shutdown(SocketShutdown.Send);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        // Only a hang reaches the bound: the server answers broken bytes, and the end of the input, at once.
        var first = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2)) ?? "";
        var parts = first.Split(' ');
        // "HTTP/1.1 400 Bad Request" gives 400. A connection closed without a status line gives 0,
        // which the loop counts neither as a refusal nor as a server error.
        int status = parts.Length > 1 && int.TryParse(parts[1], out var code) ? code : 0;
        return (status, "raw " + Describe(head));
    }

    /// <summary>
    /// Cuts long bodies, such as the 5000-character string, to 120 characters so that the fault
    /// list stays readable.
    /// </summary>
    static string Describe(string? body) => body is null ? "(no body)" : body.Length > 120 ? body[..120] + "..." : body;

    static long DataVersion(Microsoft.Data.Sqlite.SqliteConnection c)
    {
        using var cmd = Database.Command(c, "PRAGMA data_version");
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>Every row of every table, as one text.</summary>
    static string Snapshot(Database db)
    {
        using var c = db.Open();
        var tables = new List<string>();
        // The names are sorted, and SQLite's internal tables are left out, so equal data gives
        // equal text.
        using (var cmd = Database.Command(c, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name"))
        using (var reader = cmd.ExecuteReader())
            while (reader.Read()) tables.Add(reader.GetString(0));
        var text = new StringBuilder();
        foreach (var table in tables)
        {
            text.Append('#').Append(table).Append('\n');
            // The fixed order makes two snapshots comparable as strings. It relies on each table
            // having a rowid; one declared WITHOUT ROWID would make this query fail.
            using var cmd = Database.Command(c, $"SELECT * FROM \"{table}\" ORDER BY rowid");
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                for (int i = 0; i < reader.FieldCount; i++)
                {
                    var v = reader.GetValue(i);
                    // Blobs are replaced by their hash, which keeps the text short and still
                    // changes with the content. The invariant culture keeps numbers independent of
                    // the machine's settings.
                    text.Append(v is byte[] b ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(b)) : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                }
                text.Append('\n');
            }
        }
        return text.ToString();
    }
}

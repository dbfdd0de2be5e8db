/*
 * Checks how the server keeps the CSV that belongs to a session and where it draws the size
 * limits. A test uploads a session to get its id, posts bytes to that id's path with Attach, then
 * reads the store directly to see what was kept. Tokens come from TokenFor with a bare user
 * number, so no account is registered, and the same number is used to look the attachment up. Csv
 * makes bodies of an exact length, which the limit tests depend on.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>The raw EEG file of a session and the body size limits.</summary>
public class AttachmentTests
{
    /// <summary>
    /// Posts the bytes and returns only the status; what was stored has to be read from the store
    /// afterwards.
    /// </summary>
    static async Task<HttpStatusCode> Attach(ServerFixture s, string path, string token, byte[] bytes, bool chunked = false)
    {
        // The client sends the file's bytes with its standard headers, content type application/json included.
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        var request = s.Request(HttpMethod.Post, path, token, content);
        // Without a length up front the server can only refuse once it has read past the limit.
        if (chunked) request.Headers.TransferEncodingChunked = true;
        using var r = await s.client.SendAsync(request);
        return r.StatusCode;
    }

    /// <summary>
    /// Adds rows until the text is long enough, then cuts it to the exact length. Every character
    /// is ASCII, so characters equal bytes. For 100, the 21-character header and four 21-character
    /// rows make 105, cut to 100 in the middle of the last row. For 0 the loop never runs and the
    /// result is empty.
    /// </summary>
    static byte[] Csv(int bytes)
    {
        var sb = new StringBuilder("time,ch1,ch2,ch3,ch4\n");
        for (int i = 0; sb.Length < bytes; i++) sb.Append(i).Append(",0.125,-3.5,12.75,0\n");
        return Encoding.UTF8.GetBytes(sb.ToString()[..bytes]);
    }

    [Fact]
    public async Task The_csv_of_a_session_is_kept_byte_for_byte_and_a_new_upload_replaces_it()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(4);
        var id = await s.Upload("/api/common/uploadGameResult", token, GameResult());
        // The lengths differ, so a second upload that was ignored, or appended to the first, would
        // not compare equal.
        var first = Csv(10_000);
        var second = Csv(20_000);

        Assert.Equal(HttpStatusCode.OK, await Attach(s, $"/api/common/gameResult/{id}/csv", token, first));
        Assert.Equal(first, s.Store().GetAttachment(4, id));
        Assert.Equal(HttpStatusCode.OK, await Attach(s, $"/api/common/gameResult/{id}/csv", token, second));
        Assert.Equal(second, s.Store().GetAttachment(4, id));
    }

    [Fact]
    public async Task A_template_session_takes_its_attachment_on_the_same_path()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(4);
        // This id comes from a different upload path, yet the gameResult path below must accept
        // it.
        var id = await s.Upload("/api/module01/uploadTemplateSession", token, TemplateSession());
        var csv = Csv(500);

        Assert.Equal(HttpStatusCode.OK, await Attach(s, $"/api/common/gameResult/{id}/csv", token, csv));
        Assert.Equal(csv, s.Store().GetAttachment(4, id));
    }

    /// <summary>
    /// The limit is inclusive: 65,536 bytes pass and 65,537 get 413, whether the length is declared
    /// or the body is chunked. An empty file and an extension other than csv get 400.
    /// </summary>
    [Theory]
    [InlineData("png", 100, false, HttpStatusCode.BadRequest)]
    [InlineData("csv", 0, false, HttpStatusCode.BadRequest)]
    [InlineData("csv", 64 * 1024, false, HttpStatusCode.OK)]
    [InlineData("csv", 64 * 1024, true, HttpStatusCode.OK)]
    [InlineData("csv", 64 * 1024 + 1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("csv", 64 * 1024 + 1, true, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("csv", 300 * 1024, false, HttpStatusCode.RequestEntityTooLarge)]
    public async Task An_attachment_is_a_csv_of_at_most_the_body_limit(string extension, int bytes, bool chunked, HttpStatusCode expected)
    {
        // Lowers the limit so that the boundary can be tested with small bodies.
        await using var s = await ServerFixture.StartAsync(o => o.MaxBodyBytes = 64 * 1024);
        var token = s.TokenFor(4);
        var id = await s.Upload("/api/common/uploadGameResult", token, GameResult());

        Assert.Equal(expected, await Attach(s, $"/api/common/gameResult/{id}/{extension}", token, Csv(bytes), chunked));
        // A refusal must leave nothing behind, not even the part read before the limit was passed.
        Assert.Equal(expected == HttpStatusCode.OK, s.Store().GetAttachment(4, id) is not null);
    }

    [Fact]
    public async Task Record_bodies_have_a_smaller_limit_than_the_attachment()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(4);
        var id = await s.Upload("/api/common/uploadGameResult", token, GameResult());
        // One size serves both halves: too big for a JSON record, yet accepted as an attachment
        // under the default options.
        var big = (int)RecordEndpoints.MaxJsonBodyBytes + 1024;
        var mentalState = new JsonObject { ["mentalState"] = new string('a', big), ["sessionEvents"] = "" }.ToJsonString();

        var (status, _) = await s.SendJson(HttpMethod.Post, "/api/common/uploadMentalStateSession", token, mentalState);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal(HttpStatusCode.OK, await Attach(s, $"/api/common/gameResult/{id}/csv", token, Csv(big)));
    }

    [Fact]
    public async Task A_session_that_is_not_the_users_own_takes_no_attachment()
    {
        await using var s = await ServerFixture.StartAsync();
        var owner = s.TokenFor(4);
        var other = s.TokenFor(5);
        var id = await s.Upload("/api/common/uploadGameResult", owner, GameResult());

        // Another user's session answers 404, the same as an id that does not exist, so the answer
        // does not tell that the session is there.
        Assert.Equal(HttpStatusCode.NotFound, await Attach(s, $"/api/common/gameResult/{id}/csv", other, Csv(100)));
        // Only one session has been uploaded to this new server, so the next id belongs to none.
        Assert.Equal(HttpStatusCode.NotFound, await Attach(s, $"/api/common/gameResult/{id + 1}/csv", owner, Csv(100)));
        Assert.Null(s.Store().GetAttachment(4, id));
    }
}

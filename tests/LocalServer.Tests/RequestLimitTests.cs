/*
 * Sends password resets and registrations over HTTP until the server answers 429, then checks who
 * is still served. Each test starts its own server on a ManualClock, so a window passes only when
 * the test advances it and no counts carry over between tests. A client on a second loopback
 * address plays the other caller. The limits are read from RequestLimiter, so the loops follow its
 * numbers.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

/// <summary>Password resets and registrations cannot be driven in bulk; callers on other addresses keep their own allowance.</summary>
public class RequestLimitTests
{
    static async Task<HttpResponseMessage> AskReset(HttpClient from, string email)
    {
        var r = new HttpRequestMessage(HttpMethod.Post, "/registration/resetPassword")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["emailAddress"] = email }),
        };
        r.Headers.Add(Auth.ApiKeyHeader, ServerFixture.ApiKey);
        return await from.SendAsync(r);
    }

    static async Task<HttpResponseMessage> Register(HttpClient from, string email) =>
        await from.SendAsync(RawJson(HttpMethod.Post, "/registration", RegistrationBody(email)));

    static async Task AssertTooMany(HttpResponseMessage r)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, r.StatusCode);
        Assert.Equal("TOO_MANY_REQUESTS", await Code(r));
        // Single throws if the header is missing or given twice, and int.Parse if it is not a
        // whole number, so the date form of Retry-After fails here too.
        Assert.True(int.Parse(r.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public async Task Resets_of_one_email_stop_at_its_live_links_and_those_of_one_address_at_its_allowance()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        await s.Register("ada@example.com");
        var elsewhere = s.ClientFrom("127.0.0.2");
        // Counted after the registration, so that any mail it wrote stays out of the differences
        // below.
        int mailsBefore = s.Outbox().Count;

        foreach (var email in new[] { "ada@example.com", "nobody@example.com" })
        {
            for (int i = 0; i < RequestLimiter.ResetsPerEmail.Count; i++) Assert.Equal(HttpStatusCode.OK, (await AskReset(s.client, email)).StatusCode);
            // An address without an account is held the same, so the refusal tells nothing; another caller is held too.
            await AssertTooMany(await AskReset(s.client, email));
            await AssertTooMany(await AskReset(elsewhere, email));
        }
        // Both e-mails got the same answers, but only the one with an account was sent mail, hence
        // one Count and not two.
        Assert.Equal(RequestLimiter.ResetsPerEmail.Count, s.Outbox().Count - mailsBefore);

        // The refused ones counted against no address; the allowance of this one runs out over other e-mails.
        int used = 2 * RequestLimiter.ResetsPerEmail.Count;
        // With 3 per e-mail and 10 per address, say, used is 6 and four more resets reach the
        // allowance. Each names a new e-mail, so the limit per e-mail cannot be what stops the
        // next one.
        for (int i = used; i < RequestLimiter.ResetsPerAddress.Count; i++)
            Assert.Equal(HttpStatusCode.OK, (await AskReset(s.client, $"someone{i}@example.com")).StatusCode);
        await AssertTooMany(await AskReset(s.client, "one.more@example.com"));
        // The same e-mail passes from the other address, so the refusal just before was due to the
        // caller's address.
        Assert.Equal(HttpStatusCode.OK, (await AskReset(elsewhere, "one.more@example.com")).StatusCode);

        clock.Advance(RequestLimiter.ResetsPerAddress.Window);
        Assert.Equal(HttpStatusCode.OK, (await AskReset(s.client, "ada@example.com")).StatusCode);
        Assert.Equal(RequestLimiter.ResetsPerEmail.Count + 1, s.Outbox().Count - mailsBefore);
    }

    [Fact]
    public async Task Registrations_from_one_address_stop_at_its_allowance_with_an_answer_that_does_not_read_as_a_taken_address()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        var guest = RawJson(HttpMethod.Post, "/registration/guest", "{\"udi\":\"device-1\",\"password\":\"" + Password + "\"}");
        Assert.Equal(HttpStatusCode.OK, (await s.client.SendAsync(guest)).StatusCode);
        // Starts at 1 because the guest registration above has already used one of the allowance.
        for (int i = 1; i < RequestLimiter.RegistrationsPerAddress.Count; i++)
            Assert.Equal(HttpStatusCode.OK, (await Register(s.client, $"user{i}@example.com")).StatusCode);

        var refused = await Register(s.client, "late@example.com");
        await AssertTooMany(refused);
        // The client reads "409", "REG002" or "duplicate" anywhere in a failed registration as an address already taken.
        var text = await refused.Content.ReadAsStringAsync();
        Assert.DoesNotContain("409", text, StringComparison.Ordinal);
        Assert.DoesNotContain("REG002", text, StringComparison.Ordinal);
        Assert.DoesNotContain("duplicate", text, StringComparison.OrdinalIgnoreCase);
        // Looks in the database itself, as the answer alone would not show whether an account was
        // stored.
        Assert.Null(new AccountStore(s.App.Services.GetRequiredService<Database>()).FindByEmail("late@example.com"));

        Assert.Equal(HttpStatusCode.OK, (await Register(s.ClientFrom("127.0.0.2"), "late@example.com")).StatusCode);
        clock.Advance(RequestLimiter.RegistrationsPerAddress.Window);
        Assert.Equal(HttpStatusCode.OK, (await Register(s.client, "later@example.com")).StatusCode);
    }
}

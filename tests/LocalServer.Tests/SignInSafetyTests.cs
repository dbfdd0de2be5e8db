/*
 * Checks the waits after failed sign-ins and the end of old sessions after a password change, by
 * signing in over HTTP against a fresh server per test. In the throttling tests the server reads a
 * ManualClock, so waits are passed by moving its time and not by sleeping. TryLogin reduces an
 * answer to status, code and Retry-After, and Guess builds on it to pile up failures. A 401 means
 * that the password was looked at, a 429 that the attempt was turned away first.
 */
using System.Globalization;
using System.Net;
using Xunit.Abstractions;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset now = new(2025, 3, 10, 10, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Only the time of day is by hand: timers and timestamps taken from this provider still run on
    /// real time, as the base class supplies them.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>
/// Guessing passwords is slowed down without letting a stranger keep the owner out, and a new password ends the
/// sessions of the old one. Callers on different addresses connect from different loopback addresses.
/// </summary>
public class SignInSafetyTests
{
    const string Email = "ada@example.com";
    const string Guesser = "127.0.0.2", Owner = "127.0.0.3";

    readonly ITestOutputHelper output;
    public SignInSafetyTests(ITestOutputHelper output) { this.output = output; }

    static async Task<(HttpStatusCode status, string? code, string? retryAfter)> TryLogin(HttpClient from, string email, string password)
    {
        using var r = await from.Login(email, password);
        // The wait is null when the header is absent, so callers parse it only after a 429.
        return (r.StatusCode, await Code(r), r.Headers.TryGetValues("Retry-After", out var v) ? v.Single() : null);
    }

    static Task<(HttpStatusCode status, string? code, string? retryAfter)> TryLogin(ServerFixture s, string email, string password) =>
        TryLogin(s.client, email, password);

    /// <summary>
    /// Sends <paramref name="guesses"/> wrong passwords round the accounts, each as soon as the server would look at
    /// it: a refusal to wait is waited out on the clock and not counted.
    /// </summary>
    static async Task Guess(HttpClient from, ManualClock clock, IReadOnlyList<string> accounts, int guesses)
    {
        // The count moves only on a 401, so after a wait the same account gets the same guess
        // again. With 20 guesses at 20 accounts each account fails once, while 5 guesses at one
        // account all fall on it. The list must not be empty, because of the remainder.
        for (int i = 0; i < guesses;)
        {
            var (status, _, retryAfter) = await TryLogin(from, accounts[i % accounts.Count], "guess " + i);
            if (status == HttpStatusCode.TooManyRequests) clock.Advance(TimeSpan.FromSeconds(int.Parse(retryAfter!, CultureInfo.InvariantCulture)));
            else
            {
                Assert.Equal(HttpStatusCode.Unauthorized, status);
                i++;
            }
        }
    }

    [Fact]
    public async Task Failed_sign_ins_to_one_account_from_one_address_wait_longer_each_time_and_the_right_password_works_after_the_wait()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await s.Register(Email)).StatusCode);

        for (int i = 0; i < SignInThrottle.PerAccountAndAddress.FreeFailures; i++)
        {
            var (status, code, _) = await TryLogin(s, Email, "wrong " + i);
            Assert.Equal((HttpStatusCode.Unauthorized, "REG000"), (status, code));
        }
        // Even the right password waits now, so a guess in the wait learns nothing.
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_ATTEMPTS", "15"), await TryLogin(s, Email, Password));
        clock.Advance(TimeSpan.FromSeconds(14));
        // The wait counts down from 15 to 1, so the refused attempt above did not start it anew.
        Assert.Equal("1", (await TryLogin(s, Email, Password)).retryAfter);

        clock.Advance(TimeSpan.FromSeconds(1));
        // At 15 seconds the attempt is looked at again, and this one further failure doubles the
        // next wait to 30.
        Assert.Equal(HttpStatusCode.Unauthorized, (await TryLogin(s, Email, "wrong again")).status);
        Assert.Equal("30", (await TryLogin(s, Email, Password)).retryAfter);
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(s, Email, Password)).status);

        // The success cleared the count: the rightful user has the free failures again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await TryLogin(s, Email, "typo")).status);
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(s, Email, Password)).status);
    }

    /// <summary>
    /// The rows differ in what the owner shares with the guesser: the account, the address or both.
    /// Thirty guesses at the account from elsewhere cost the owner nothing, but after 12 of them a
    /// single typo of the owner's may bring a wait of up to 30 seconds. Where OK is expected the
    /// longest wait is 0 and goes unused, as the test returns before reading it.
    /// </summary>
    [Theory]
    // case, guesses at the owner's account (else at as many other accounts), how many, owner's address, owner signed in
    // there before, owner mistypes once first, owner's answer, the longest wait it may be told
    [InlineData("guessing from another address", true, 30, Owner, false, false, HttpStatusCode.OK, 0)]
    [InlineData("guessing from another address, the owner mistyped", true, 12, Owner, false, true, HttpStatusCode.TooManyRequests, 30)]
    [InlineData("guessing from the owner's own address", true, 5, Guesser, true, false, HttpStatusCode.TooManyRequests, 15)]
    [InlineData("many accounts from a shared address, owner known there", false, 20, Guesser, true, false, HttpStatusCode.OK, 0)]
    [InlineData("many accounts from a shared address, owner new there", false, 20, Guesser, false, false, HttpStatusCode.TooManyRequests, 15)]
    [InlineData("many accounts from another address", false, 40, Owner, false, false, HttpStatusCode.OK, 0)]
    public async Task A_guesser_keeps_the_owner_out_only_where_the_owner_shares_its_failures_and_only_briefly(string what,
        bool atOwner, int guesses, string ownerAddress, bool ownerKnown, bool ownerMistypes, HttpStatusCode expected, int longestWait)
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await s.Register(Email)).StatusCode);
        var guesser = s.ClientFrom(Guesser);
        var owner = s.ClientFrom(ownerAddress);
        // This has to come before the guesses, since a success clears failures and would undo part
        // of what the case sets up.
        if (ownerKnown) Assert.Equal(HttpStatusCode.OK, (await TryLogin(owner, Email, Password)).status);

        // One account per guess, so no account collects a second failure and only the address has
        // many.
        var targets = atOwner ? new[] { Email } : Enumerable.Range(0, guesses).Select(i => $"someone{i}@example.com").ToArray();
        // Ends on a counted failure without sitting out the wait that may follow, so the owner
        // tries at the worst moment.
        await Guess(guesser, clock, targets, guesses);
        if (ownerMistypes) Assert.Equal(HttpStatusCode.Unauthorized, (await TryLogin(owner, Email, "a typo")).status);

        var (status, _, retryAfter) = await TryLogin(owner, Email, Password);
        Assert.True(status == expected, $"{what}: {(int)status}");
        if (status != HttpStatusCode.TooManyRequests) return;
        var wait = int.Parse(retryAfter!, CultureInfo.InvariantCulture);
        Assert.InRange(wait, 1, longestWait);
        clock.Advance(TimeSpan.FromSeconds(wait));
        // Sitting out exactly the time told is enough: the refused attempt added nothing to it.
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(owner, Email, Password)).status);
    }

    [Fact]
    public async Task A_guess_each_time_the_wait_ends_keeps_the_owner_on_another_address_out_of_no_sign_in()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await s.Register(Email)).StatusCode);
        var guesser = s.ClientFrom(Guesser);
        var owner = s.ClientFrom(Owner);

        // Nine minutes: the guesser sends a wrong password whenever it may, the owner tries 80 times.
        var start = clock.now;
        // 540 seconds over 80 tries is one every 6.75 seconds, the last at 533.25.
        var step = TimeSpan.FromMinutes(9) / 80;
        var guessAt = start;
        int guesses = 0, guessesWaited = 0, ownerIn = 0;
        for (int i = 0; i < 80; i++)
        {
            var ownerAt = start + step * i;
            // Catches up on the guesses due by the owner's moment. After a 401 guessAt stays put,
            // so the next guess follows at once until a 429 moves it on. Told to wait 15 seconds
            // at the start, the guesser is next due at 15, which is after the owner's try at 13.5
            // and so runs in the round of 20.25. As guessAt is then past the previous owner's try,
            // the clock does not run backwards.
            while (guessAt <= ownerAt)
            {
                clock.now = guessAt;
                var (status, _, retryAfter) = await TryLogin(guesser, Email, "guess " + guesses);
                guesses++;
                if (status == HttpStatusCode.TooManyRequests)
                {
                    guessesWaited++;
                    guessAt = clock.now + TimeSpan.FromSeconds(int.Parse(retryAfter!, CultureInfo.InvariantCulture));
                }
            }
            clock.now = ownerAt;
            if ((await TryLogin(owner, Email, Password)).status == HttpStatusCode.OK) ownerIn++;
        }

        output.WriteLine($"Guesser: {guesses} requests, {guessesWaited} of them told to wait; owner: {ownerIn} of 80 sign-ins.");
        Assert.Equal(80, ownerIn);
        // The guesser's own waits grew: a handful of guesses in nine minutes.
        Assert.InRange(guesses - guessesWaited, SignInThrottle.PerAccountAndAddress.FreeFailures, 12);
    }

    [Fact]
    public async Task A_burst_of_wrong_passwords_gets_no_more_looked_at_than_the_free_failures()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await s.Register(Email)).StatusCode);
        var guesser = s.ClientFrom(Guesser);

        // WhenAll starts all 100 before any is awaited, and the clock stands still, so no wait can
        // end meanwhile. An attempt must count before its password is found wrong, or more than
        // the free failures would slip through side by side.
        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => TryLogin(guesser, Email, "guess " + i)));

        Assert.Equal(SignInThrottle.PerAccountAndAddress.FreeFailures, answers.Count(a => a.status == HttpStatusCode.Unauthorized));
        // Together with the line above this accounts for all 100 answers, so none ended in another
        // status.
        Assert.Equal(100 - SignInThrottle.PerAccountAndAddress.FreeFailures, answers.Count(a => a.status == HttpStatusCode.TooManyRequests));
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(s.ClientFrom(Owner), Email, Password)).status);
    }

    [Fact]
    public async Task A_new_password_ends_the_other_sessions_and_keeps_the_one_that_set_it()
    {
        await using var s = await ServerFixture.StartAsync();
        var phone = await s.SignUp(Email);
        var tablet = await s.SignIn(Email);

        var r = await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", phone, Body("{\"password\":\"brand new password\"}"));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);

        // Two different endpoints are asked, so that the ended session is seen to be refused on
        // both.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", tablet)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Send(HttpMethod.Get, "/api/common/gameState", tablet)).StatusCode);
        await s.UserInfo(phone);
        await s.UserInfo(await s.SignIn(Email, "brand new password"));

        // An edit without a password ends nothing.
        var laptop = await s.SignIn(Email, "brand new password");
        Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", phone, Body("{\"name\":\"Ada King\"}"))).StatusCode);
        await s.UserInfo(laptop);
    }
}

using System.Net;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset now = new(2025, 3, 10, 10, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

/// <summary>Guessing passwords is slowed down, and a new password ends the sessions of the old one.</summary>
public class SignInSafetyTests
{
    const string Email = "ada@example.com";

    static async Task<(HttpStatusCode status, string? code, string? retryAfter)> TryLogin(ServerFixture s, string email, string password)
    {
        using var r = await s.Login(email, password);
        return (r.StatusCode, await Code(r), r.Headers.TryGetValues("Retry-After", out var v) ? v.Single() : null);
    }

    [Fact]
    public async Task Failed_sign_ins_to_one_account_wait_longer_each_time_and_the_right_password_works_after_the_wait()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await s.Register(Email)).StatusCode);

        for (int i = 0; i < SignInThrottle.PerAccount.FreeFailures; i++)
        {
            var (status, code, _) = await TryLogin(s, Email, "wrong " + i);
            Assert.Equal((HttpStatusCode.Unauthorized, "REG000"), (status, code));
        }
        // Even the right password waits now, so a guess in the wait learns nothing.
        Assert.Equal((HttpStatusCode.TooManyRequests, "TOO_MANY_ATTEMPTS", "15"), await TryLogin(s, Email, Password));
        clock.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal("1", (await TryLogin(s, Email, Password)).retryAfter);

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await TryLogin(s, Email, "wrong again")).status);
        Assert.Equal("30", (await TryLogin(s, Email, Password)).retryAfter);
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(s, Email, Password)).status);

        // The success cleared the count: the rightful user has the free failures again.
        Assert.Equal(HttpStatusCode.Unauthorized, (await TryLogin(s, Email, "typo")).status);
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(s, Email, Password)).status);
    }

    [Fact]
    public async Task Failures_over_many_accounts_from_one_address_make_that_address_wait()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => o.Clock = clock);
        Assert.Equal(HttpStatusCode.OK, (await s.Register(Email)).StatusCode);

        for (int i = 0; i < SignInThrottle.PerAddress.FreeFailures; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await TryLogin(s, $"nobody{i}@example.com", "guess")).status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await TryLogin(s, Email, Password)).status);

        clock.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(HttpStatusCode.OK, (await TryLogin(s, Email, Password)).status);
    }

    [Fact]
    public async Task A_new_password_ends_the_other_sessions_and_keeps_the_one_that_set_it()
    {
        await using var s = await ServerFixture.StartAsync();
        var phone = await s.SignUp(Email);
        var tablet = await s.SignIn(Email);

        var r = await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", phone, Body("{\"password\":\"brand new password\"}"));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);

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

/*
 * Drives the account endpoints over HTTP: registration, sign-in, guest accounts, access tokens and
 * password reset. Each test starts its own ServerFixture, so accounts made in one test do not
 * exist in another, and disposes it at the end. A test normally registers first, then signs in for
 * a token and reads the profile with it, since the profile is the evidence of what was stored.
 * Refusals are checked by status and by the code in the body, and often followed by a successful
 * sign-in that shows the account was left as it was.
 */
using System.Net;
using System.Text.Json.Nodes;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

/// <summary>
/// The same code can mean different things by endpoint. REG002 with 409 from registration is a
/// taken address, while REG002 with 401 from sign-in is an account not yet verified. At sign-in
/// REG004 means no such account and REG000 a wrong password, so other tests use REG004 as proof
/// that nothing was created.
/// </summary>
public class AccountTests
{
    [Fact]
    public async Task A_new_account_signs_in_and_reads_its_own_info()
    {
        await using var s = await ServerFixture.StartAsync();
        var reg = await s.Register("  ada@example.com ");
        Assert.Equal(HttpStatusCode.OK, reg.StatusCode);

        // The client sends the e-mail as typed, blanks included.
        var login = await s.Login(" ada@example.com ", Password);
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        var answer = await Json(login);
        var token = answer["access_token"]!.GetValue<string>();
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal("user", answer["scope"]!.GetValue<string>());
        // The client strips quotes and brackets from this text and splits it at ",".
        Assert.Equal("[\"tressil\",\"module01\"]", answer["applications"]!.ToJsonString());

        var info = await s.UserInfo(token);
        Assert.Equal("ada@example.com", info["emailAddress"]!.GetValue<string>());
        Assert.Equal("Ada Lovelace", info["name"]!.GetValue<string>());
        Assert.True(info["id"]!.GetValue<long>() > 0);
        Assert.DoesNotContain("GUEST", info["userType"]!.GetValue<string>());
        // Six digits, month before year: the bad-input rows further down show "131990" and "1990"
        // refused.
        Assert.Equal("031990", info["dob"]!.GetValue<string>());
        Assert.False(info["isMale"]!.GetValue<bool>());
        Assert.Equal("SG", info["country"]!.GetValue<string>());
        Assert.False(info["isFocusHarderModeDisabled"]!.GetValue<bool>());
        // The indexer gives null both for a missing member and for a JSON null, so either answer
        // passes here.
        Assert.Null(info["profileImagePath"]);
        Assert.Null(info["currentEnterpriseAccountSubType"]);
    }

    /// <summary>
    /// Columns are e-mail, password, whether the API key is sent, status and code. The upper-case
    /// address gets REG000 rather than REG004, which shows that the account is found regardless of
    /// case. Text that is no address also gets REG000, not the unknown-account code. The last row
    /// has the right password, so only the missing key can cause its refusal.
    /// </summary>
    public static TheoryData<string, string, bool, HttpStatusCode, string> LoginRefusals => new()
    {
        { "ada@example.com", "wrong password", true, HttpStatusCode.Unauthorized, "REG000" },
        { "ADA@EXAMPLE.COM", "wrong password", true, HttpStatusCode.Unauthorized, "REG000" },
        { "ada@example.com", "", true, HttpStatusCode.Unauthorized, "REG000" },
        { "nobody@example.com", Password, true, HttpStatusCode.Unauthorized, "REG004" },
        { "not an e-mail", Password, true, HttpStatusCode.Unauthorized, "REG000" },
        { "ada@example.com", Password, false, HttpStatusCode.Unauthorized, "INVALID_API_KEY" },
    };

    [Theory]
    [MemberData(nameof(LoginRefusals))]
    public async Task Sign_in_refusals_carry_the_codes_the_login_screen_reads(string email, string password, bool withKey, HttpStatusCode status, string code)
    {
        await using var s = await ServerFixture.StartAsync();
        // The account must exist first, or the wrong-password rows would be answered as unknown
        // accounts.
        Assert.Equal(HttpStatusCode.OK, (await s.Register("ada@example.com")).StatusCode);
        var r = await s.Login(email, password, withKey);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(code, await Code(r));
    }

    [Fact]
    public async Task With_verification_required_an_account_signs_in_only_once_verified()
    {
        await using var s = await ServerFixture.StartAsync(o => o.RequireVerification = true);
        Assert.Equal(HttpStatusCode.OK, (await s.Register("ada@example.com")).StatusCode);

        // The password is right here, so REG002 can only come from the missing verification.
        var early = await s.Login("ada@example.com", Password);
        Assert.Equal(HttpStatusCode.Unauthorized, early.StatusCode);
        Assert.Equal("REG002", await Code(early));
        // Without the password nothing about the account's state is told.
        Assert.Equal("REG000", await Code(await s.Login("ada@example.com", "wrong password")));

        // Marks the account through a second store on the same database file while the server
        // runs. The sign-in after it passes only if the server sees that change, not a state
        // remembered from the refused attempt.
        Assert.True(new AccountStore(new Database(s.options.DatabasePath)).MarkVerified("ada@example.com"));
        await s.SignIn("ada@example.com");
    }

    /// <summary>
    /// The exact address, another letter case and a leading blank all count as the one already
    /// registered.
    /// </summary>
    [Theory]
    [InlineData("ada@example.com")]
    [InlineData("Ada@Example.com")]
    [InlineData(" ada@example.com")]
    public async Task A_taken_e_mail_is_refused_as_the_registration_panel_expects(string again)
    {
        await using var s = await ServerFixture.StartAsync();
        Assert.Equal(HttpStatusCode.OK, (await s.Register("ada@example.com")).StatusCode);
        // The second attempt uses a different password so that an overwritten account would show:
        // the first password must still sign in and this one must not.
        var r = await s.Register(again, "another password");
        Assert.Equal(HttpStatusCode.Conflict, r.StatusCode);
        Assert.Equal("REG002", await Code(r));
        Assert.Contains("duplicate", await r.Content.ReadAsStringAsync());
        // The first account keeps its password.
        await s.SignIn("ada@example.com");
        Assert.Equal("REG000", await Code(await s.Login("ada@example.com", "another password")));
    }

    /// <summary>
    /// The rows cover a malformed address, a password that is too short, a name that is too short,
    /// blank or missing, and a birth date with month 13 or no month. An address in the guest domain
    /// is refused as well, since those belong to guest accounts. The last three are an array
    /// instead of an object, text that is not JSON, and an empty body.
    /// </summary>
    [Theory]
    [InlineData("{\"emailAddress\":\"no-at-sign\",\"name\":\"Ada\",\"password\":\"long enough\"}")]
    [InlineData("{\"emailAddress\":\"a@b\",\"name\":\"Ada\",\"password\":\"long enough\"}")]
    [InlineData("{\"emailAddress\":\"a@example.com\",\"name\":\"Ada\",\"password\":\"short\"}")]
    [InlineData("{\"emailAddress\":\"a@example.com\",\"name\":\"A\",\"password\":\"long enough\"}")]
    [InlineData("{\"emailAddress\":\"a@example.com\",\"name\":\"   \",\"password\":\"long enough\"}")]
    [InlineData("{\"emailAddress\":\"a@example.com\",\"password\":\"long enough\"}")]
    [InlineData("{\"emailAddress\":\"a@example.com\",\"name\":\"Ada\",\"password\":\"long enough\",\"dob\":\"131990\"}")]
    [InlineData("{\"emailAddress\":\"a@example.com\",\"name\":\"Ada\",\"password\":\"long enough\",\"dob\":\"1990\"}")]
    [InlineData("{\"emailAddress\":\"device1@guest.tressil.local\",\"name\":\"Ada\",\"password\":\"long enough\"}")]
    [InlineData("[\"a@example.com\"]")]
    [InlineData("not json at all")]
    [InlineData("")]
    public async Task Registration_refuses_bad_input_and_creates_nothing(string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var r = await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration", body));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        // REG004 rather than REG000 tells that the address is unknown, not merely that the
        // password failed.
        Assert.Equal("REG004", await Code(await s.Login("a@example.com", "long enough")));
    }

    [Fact]
    public async Task The_guest_of_a_device_registers_once_and_signs_in_with_the_guest_password()
    {
        // The server compares the password in the guest body with this option, so the two must be
        // the same text.
        await using var s = await ServerFixture.StartAsync(o => o.GuestPassword = "abcdefgh");
        const string guestBody = "{\"udi\":\"5f2b9c0e41aa\",\"password\":\"abcdefgh\"}";
        Assert.Equal(HttpStatusCode.OK, (await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration/guest", guestBody))).StatusCode);
        // A device that registered before is refused; the client signs in all the same.
        Assert.Equal(HttpStatusCode.Conflict, (await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration/guest", guestBody))).StatusCode);

        var token = await s.SignIn("5f2b9c0e41aa@guest.tressil.local", "abcdefgh");
        var info = await s.UserInfo(token);
        Assert.Contains("GUEST", info["userType"]!.GetValue<string>());
        Assert.Equal("5f2b9c0e41aa@guest.tressil.local", info["emailAddress"]!.GetValue<string>());
        // Scope separates the two kinds of account: "guest" here, "user" for a normal
        // registration.
        Assert.Equal("guest", (await Json(await s.Login("5f2b9c0e41aa@guest.tressil.local", "abcdefgh")))["scope"]!.GetValue<string>());

        // Another password would lock the device out of its guest account.
        var change = await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", token, Body("{\"password\":\"zyxwvuts\"}"));
        Assert.Equal(HttpStatusCode.BadRequest, change.StatusCode);
        // Signing in again with the guest password shows that the refused change did not take
        // effect.
        await s.SignIn("5f2b9c0e41aa@guest.tressil.local", "abcdefgh");
    }

    [Theory]
    [InlineData("{\"udi\":\"device-2\",\"password\":\"wrongpwd\"}")]
    [InlineData("{\"udi\":\"\",\"password\":\"abcdefgh\"}")]
    [InlineData("{\"udi\":\"a@evil.com\",\"password\":\"abcdefgh\"}")]
    [InlineData("{\"udi\":\"x y\",\"password\":\"abcdefgh\"}")]
    [InlineData("{\"password\":\"abcdefgh\"}")]
    public async Task Guest_registration_refuses_what_is_not_a_device_with_the_guest_password(string body)
    {
        await using var s = await ServerFixture.StartAsync(o => o.GuestPassword = "abcdefgh");
        var r = await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration/guest", body));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
    }

    [Fact]
    public async Task Expired_forged_and_missing_tokens_are_refused()
    {
        // A lifetime of minus one second makes a token that has already expired when it is issued.
        // Sign-up still works because it presents no token; only the profile request does.
        await using (var s = await ServerFixture.StartAsync(o => o.TokenLifetime = TimeSpan.FromSeconds(-1)))
        {
            var expired = await s.SignUp("ada@example.com");
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", expired)).StatusCode);
        }

        await using var t = await ServerFixture.StartAsync();
        var token = await t.SignUp("ada@example.com");
        // The first entry changes just the last character, to "A", or to "B" where it already is
        // "A", so the forged token differs from the real one in every run.
        foreach (var bad in new[] { token[..^1] + (token[^1] == 'A' ? 'B' : 'A'), "x", "" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await t.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", bad)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await t.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", null)).StatusCode);

        // A good token without the API key is refused too.
        var noKey = new HttpRequestMessage(HttpMethod.Get, "/api/common/getCurrentUserInfo");
        // Built by hand rather than with Send so that the bearer token is the only credential on
        // the request.
        noKey.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var r = await t.client.SendAsync(noKey);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.Equal("INVALID_API_KEY", await Code(r));
        // The untouched token still works with the key, so the refusals above came from what was
        // altered or left out.
        await t.UserInfo(token);
    }

    [Fact]
    public async Task Password_reset_answers_alike_for_known_and_unknown_addresses()
    {
        await using var s = await ServerFixture.StartAsync();
        await s.Register("ada@example.com");
        // Posts the address as a form field, not as JSON, and can leave out the API key.
        async Task<HttpResponseMessage> Reset(string email, bool withKey = true)
        {
            var r = new HttpRequestMessage(HttpMethod.Post, "/registration/resetPassword")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["emailAddress"] = email }),
            };
            if (withKey) r.Headers.Add("VANTRE-API-KEY", ServerFixture.ApiKey);
            return await s.client.SendAsync(r);
        }

        var known = await Reset("ada@example.com");
        var unknown = await Reset("nobody@example.com");
        Assert.Equal(HttpStatusCode.OK, known.StatusCode);
        Assert.Equal(HttpStatusCode.OK, unknown.StatusCode);
        // Equal status is not enough: a difference in the body would also reveal which addresses
        // have accounts.
        Assert.Equal(await known.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
        // A malformed address may be refused openly, because that depends on the text alone and
        // not on any account.
        Assert.Equal(HttpStatusCode.BadRequest, (await Reset("not an e-mail")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Reset("ada@example.com", withKey: false)).StatusCode);
        // Nothing changed: the password still works.
        await s.SignIn("ada@example.com");
    }

    [Fact]
    public async Task Input_that_looks_like_SQL_is_stored_as_it_stands()
    {
        await using var s = await ServerFixture.StartAsync();
        const string name = "Robert'); DROP TABLE users;--";
        const string email = "o'hara+x@example.com";
        const string password = "' OR '1'='1";
        // A second, ordinary account is registered next, so the test can see whether the odd input
        // reaches anyone else's data.
        Assert.Equal(HttpStatusCode.OK, (await s.Register(email, password, name)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Register("other@example.com")).StatusCode);

        var token = await s.SignIn(email, password);
        Assert.Equal(name, (await s.UserInfo(token))["name"]!.GetValue<string>());
        // If the password were pasted into a query, its OR clause could match this account; it
        // must count as a plain wrong password.
        Assert.Equal("REG000", await Code(await s.Login("other@example.com", password)));
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Login("' OR '1'='1", password)).StatusCode);
        await s.SignIn("other@example.com");
    }

    [Fact]
    public async Task Bodies_written_without_escapes_as_the_client_writes_them_keep_their_quotes_and_backslashes()
    {
        await using var s = await ServerFixture.StartAsync();
        // Invalid JSON on purpose: the client puts text between quotes as it is.
        var body = "{\"emailAddress\":\"dq@example.com\",\"name\":\"Sean \"Mac\" O\\Neill\",\"password\":\"back\\slash\\pass\",\"dob\":\"011999\",\"isMale\":true,\"country\":\"IE\",\"emailMe\":false}";
        // The body breaks JSON twice: the quotes around Mac end the string early, and \N, \s and
        // \p are not JSON escapes. It must still be accepted.
        Assert.Equal(HttpStatusCode.OK, (await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration", body))).StatusCode);

        // The wire carries single backslashes, and the password works with single backslashes, so
        // none was dropped or taken as an escape.
        var token = await s.SignIn("dq@example.com", "back\\slash\\pass");
        var info = await s.UserInfo(token);
        Assert.Equal("Sean \"Mac\" O\\Neill", info["name"]!.GetValue<string>());
        Assert.True(info["isMale"]!.GetValue<bool>());

        // A properly escaped body reads the standard way.
        var escaped = new JsonObject { ["emailAddress"] = "esc@example.com", ["name"] = "Zoë \"Z\"", ["password"] = "pass\\word1" }.ToJsonString();
        // Here the backslash goes out doubled and must be read as one. Treating this body like the
        // unescaped one would keep both, and the sign-in with one would fail.
        Assert.Equal(HttpStatusCode.OK, (await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration", escaped))).StatusCode);
        Assert.Equal("Zoë \"Z\"", (await s.UserInfo(await s.SignIn("esc@example.com", "pass\\word1")))["name"]!.GetValue<string>());
    }

    [Fact]
    public async Task Oversized_account_bodies_are_refused()
    {
        await using var s = await ServerFixture.StartAsync();
        // The name alone is one byte over the cap, so the whole body exceeds it whatever the other
        // fields add.
        var big = new string('a', (int)AccountEndpoints.MaxAccountBodyBytes + 1);
        var reg = await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration", RegistrationBody("big@example.com", name: big)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reg.StatusCode);

        // Sign-in has the same cap on its body; here the password takes the body past it.
        var login = await s.Login("big@example.com", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, login.StatusCode);

        // Under the cap, a field longer than any real name is still refused.
        var longName = await s.Register("big@example.com", name: new string('a', 101));
        // 400 rather than 413 shows that the body was read and the field itself refused.
        Assert.Equal(HttpStatusCode.BadRequest, longName.StatusCode);
    }
}

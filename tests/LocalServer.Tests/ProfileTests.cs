/*
 * Exercises profile editing, the profile picture and account deletion over HTTP against a running
 * server. Each test starts its own ServerFixture and disposes it at the end, so accounts made in
 * one test do not exist in another and the same mail addresses can be used again. A test signs up
 * to get a token, reads the numeric id from the user info where a path needs it, and sends the
 * request under test. It then mostly checks the stored state through a second request, such as the
 * user info or a new sign-in, because the answer to the edit alone would not prove that anything
 * was kept.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

public class ProfileTests
{
    /// <summary>
    /// Runs once per verb, because the same edit has to work as POST and as PUT. A full edit comes
    /// first and a partial one second on the same account, so the second can show which stored
    /// values survive.
    /// </summary>
    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    public async Task A_profile_edit_is_accepted_with_an_id_and_read_back(string method)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = await s.SignUp("ada@example.com");
        var id = (await s.UserInfo(token))["id"]!.GetValue<long>();

        // The client's upload body, members in its order.
        var body = "{\"name\":\"Ada King\",\"password\":\"new password 1\",\"emailAddress\":\"ada@example.com\",\"dob\":\"121985\"," +
                   "\"isMale\":true,\"country\":\"GB\",\"education\":\"BACHELOR\",\"isFocusHarderModeDisabled\":true}";
        var r = await s.Send(new HttpMethod(method), "/api/common/updateUserInfo", token, Body(body));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var answer = await Json(r);
        Assert.Equal(id, answer["id"]!.GetValue<long>());
        Assert.Equal("Ada King", answer["name"]!.GetValue<string>());

        // The values are read through a separate request, so an answer that merely echoed the
        // upload would not be enough.
        var info = await s.UserInfo(token);
        Assert.Equal("Ada King", info["name"]!.GetValue<string>());
        Assert.Equal("121985", info["dob"]!.GetValue<string>());
        Assert.True(info["isMale"]!.GetValue<bool>());
        Assert.Equal("GB", info["country"]!.GetValue<string>());
        Assert.Equal("BACHELOR", info["education"]!.GetValue<string>());
        Assert.True(info["isFocusHarderModeDisabled"]!.GetValue<bool>());

        // The edit also changed the password: the sign-up password is now answered with REG000 and
        // the new one signs in. The token issued before the change is still used below, so
        // changing the password must not revoke it.
        Assert.Equal("REG000", await Code(await s.Login("ada@example.com", Password)));
        await s.SignIn("ada@example.com", "new password 1");

        // Without "password" and "education" (as the client sends when they are unset) both stay.
        var partial = "{\"name\":\"Ada\",\"emailAddress\":\"ada@example.com\",\"dob\":\"121985\",\"isMale\":false,\"country\":\"GB\",\"isFocusHarderModeDisabled\":false}";
        Assert.Equal(HttpStatusCode.OK, (await s.Send(new HttpMethod(method), "/api/common/updateUserInfo", token, Body(partial))).StatusCode);
        info = await s.UserInfo(token);
        Assert.Equal("BACHELOR", info["education"]!.GetValue<string>());
        // isMale goes from true to false here, so an explicit false has to be stored and not be
        // taken for a member left out.
        Assert.False(info["isMale"]!.GetValue<bool>());
        await s.SignIn("ada@example.com", "new password 1");
    }

    /// <summary>
    /// Each body carries one reason for refusal, such as another account's address, a dob beginning
    /// with 00 where 121985 is accepted, or a string where a boolean belongs. The last is not JSON
    /// at all, so the refusal must also cover a body that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("{\"emailAddress\":\"someone.else@example.com\"}")]
    [InlineData("{\"name\":\"A\"}")]
    [InlineData("{\"password\":\"short\"}")]
    [InlineData("{\"dob\":\"001990\"}")]
    [InlineData("{\"isMale\":\"yes\"}")]
    [InlineData("{\"country\":\"S'G; --\"}")]
    [InlineData("not json")]
    public async Task A_refused_profile_edit_changes_nothing(string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = await s.SignUp("ada@example.com");
        // The whole user info is kept as text, so a change to any member it shows would make the
        // comparison after the refused edit fail.
        var before = (await s.UserInfo(token)).ToJsonString();
        var r = await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", token, Body(body));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(before, (await s.UserInfo(token)).ToJsonString());
        // The user info does not reveal a changed password, so a sign-in with the helper's default
        // password checks that separately. It matters most for the case that sends "short".
        await s.SignIn("ada@example.com");
    }

    [Fact]
    public async Task A_profile_edit_needs_a_valid_token()
    {
        await using var s = await ServerFixture.StartAsync();
        await s.SignUp("ada@example.com");
        // The body is a plain name edit, so the 401 has to come from the token and not from the
        // content.
        var r = await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", "forged", Body("{\"name\":\"Mallory\"}"));
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
    }

    [Fact]
    public async Task The_profile_picture_is_uploaded_and_downloaded_by_its_owner_only()
    {
        await using var s = await ServerFixture.StartAsync();
        var ada = await s.SignUp("ada@example.com");
        var bob = await s.SignUp("bob@example.com");
        var adaId = (await s.UserInfo(ada))["id"]!.GetValue<long>();
        var bobId = (await s.UserInfo(bob))["id"]!.GetValue<long>();
        // The path holds both the owner's id and the picture kind. Requests by Ada and by Bob use
        // this same path, so differing answers come from who asks.
        var path = $"/api/users/{adaId}/profileImage/png";

        var up = await s.Send(HttpMethod.Post, path, ada, Body(Png));
        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        Assert.Equal(adaId, (await Json(up))["id"]!.GetValue<long>());

        // The client downloads the address from the user info with a plain GET, without any header.
        var address = (await s.UserInfo(ada))["profileImagePath"]!.GetValue<string>();
        Assert.StartsWith(s.BaseAddress + path + "?key=", address);
        // A fresh client has no base address and no default headers. The download can therefore
        // work only if the address is absolute and its key is enough without a token.
        using (var plain = new HttpClient())
        {
            var got = await plain.GetAsync(address);
            Assert.Equal(HttpStatusCode.OK, got.StatusCode);
            Assert.Equal("image/png", got.Content.Headers.ContentType?.MediaType);
            Assert.Equal(Png, await got.Content.ReadAsByteArrayAsync());
        }
        Assert.Equal(Png, await (await s.Send(HttpMethod.Get, path, ada)).Content.ReadAsByteArrayAsync());

        // Bob can neither replace nor read Ada's picture.
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Send(HttpMethod.Post, path, bob, Body(Png))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Send(HttpMethod.Get, path, bob)).StatusCode);
        // The two requests without a token differ: a wrong key is refused with 403, while no key
        // at all counts as not signed in and gives 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await s.client.GetAsync(path + "?key=guessed")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.client.GetAsync(path)).StatusCode);
        Assert.Equal(Png, await (await s.Send(HttpMethod.Get, path, ada)).Content.ReadAsByteArrayAsync());
        Assert.Null((await s.UserInfo(bob))["profileImagePath"]);
        // Bob may ask for his own picture, so the answer is 404 for a picture that does not exist,
        // where Ada's path gave him 403.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Send(HttpMethod.Get, $"/api/users/{bobId}/profileImage/png", bob)).StatusCode);

        // A new upload gets a new address; the old one stops working.
        var again = await s.Send(HttpMethod.Post, path, ada, Body(Png));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        // The second upload has the same bytes as the first, so the address must change with each
        // upload and not depend on the picture's content.
        Assert.Equal(HttpStatusCode.Forbidden, (await s.client.GetAsync(address)).StatusCode);
    }

    [Fact]
    public async Task The_picture_address_names_the_server_itself_whatever_host_the_request_claims()
    {
        await using var s = await ServerFixture.StartAsync();
        var ada = await s.SignUp("ada@example.com");
        var path = $"/api/users/{(await s.UserInfo(ada))["id"]}/profileImage/png";
        // The address carries the picture's key: one built from the Host header would hand the key to that host.
        HttpRequestMessage Claiming(HttpMethod method, string to, HttpContent? content = null)
        {
            // Setting Headers.Host changes only the name the request claims. The connection still
            // goes to the test server, because the client takes the target from the request
            // address.
            var r = s.Request(method, to, ada, content);
            r.Headers.Host = "attacker.example";
            return r;
        }

        // The picture address appears in two answers, the one to the upload and the user info.
        // Both are requested under the claimed host, since either could build the address from it.
        var up = await s.client.SendAsync(Claiming(HttpMethod.Post, path, Body(Png)));
        Assert.StartsWith(s.BaseAddress + path + "?key=", (await Json(up))["profileImagePath"]!.GetValue<string>());
        var info = await s.client.SendAsync(Claiming(HttpMethod.Get, "/api/common/getCurrentUserInfo"));
        Assert.StartsWith(s.BaseAddress + path + "?key=", (await Json(info))["profileImagePath"]!.GetValue<string>());
    }

    /// <summary>
    /// The kind in the path and the bytes must both be acceptable: png with real picture bytes
    /// passes, png with JSON bytes does not, and gif is refused even with picture bytes. The
    /// encoded slashes in the last case keep the text within one path segment, so it is tested as
    /// an extension.
    /// </summary>
    [Theory]
    [InlineData("png", false, HttpStatusCode.OK)]
    [InlineData("png", true, HttpStatusCode.BadRequest)]
    [InlineData("gif", false, HttpStatusCode.BadRequest)]
    [InlineData("..%2F..%2Fetc", false, HttpStatusCode.BadRequest)]
    public async Task Picture_uploads_must_be_pictures_of_a_known_kind(string extension, bool notAPicture, HttpStatusCode expected)
    {
        await using var s = await ServerFixture.StartAsync();
        var ada = await s.SignUp("ada@example.com");
        var id = (await s.UserInfo(ada))["id"]!.GetValue<long>();
        var bytes = notAPicture ? "{\"name\":\"x\"}"u8.ToArray() : Png;
        Assert.Equal(expected, (await s.Send(HttpMethod.Post, $"/api/users/{id}/profileImage/{extension}", ada, Body(bytes))).StatusCode);
    }

    [Fact]
    public async Task An_oversized_picture_is_refused()
    {
        await using var s = await ServerFixture.StartAsync();
        var ada = await s.SignUp("ada@example.com");
        var id = (await s.UserInfo(ada))["id"]!.GetValue<long>();
        // One byte over the limit is the smallest size that must be refused. The real picture is
        // copied to the front so that the bytes still start like a PNG and the expected 413 is
        // about size, not about an unknown kind.
        var big = new byte[AccountEndpoints.MaxPictureBytes + 1];
        Png.CopyTo(big, 0);
        var r = await s.Send(HttpMethod.Post, $"/api/users/{id}/profileImage/png", ada, Body(big));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        Assert.Null((await s.UserInfo(ada))["profileImagePath"]);
    }

    [Theory]
    [InlineData(FailureMode.EmptyBody)]
    [InlineData(FailureMode.NoId)]
    public async Task Uploads_follow_the_failure_switch(FailureMode mode)
    {
        await using var s = await ServerFixture.StartAsync();
        var ada = await s.SignUp("ada@example.com");
        var id = (await s.UserInfo(ada))["id"]!.GetValue<long>();
        // The switch is set after sign-up and after the id is read, so the setup runs in the
        // normal mode and only the two uploads below meet the failure.
        s.options.Failure = mode;
        // The array awaits its elements in order, so both uploads have been answered before the
        // first check runs.
        foreach (var r in new[]
        {
            await s.Send(HttpMethod.Post, $"/api/users/{id}/profileImage/png", ada, Body(Png)),
            await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", ada, Body("{\"name\":\"Ada K\"}")),
        })
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var text = await r.Content.ReadAsStringAsync();
            // Both modes keep the status at 200. EmptyBody must leave no text at all, while NoId
            // may answer with anything that has no "id" member.
            if (mode == FailureMode.EmptyBody) Assert.Equal("", text);
            else Assert.DoesNotContain("\"id\"", text);
        }
    }

    [Fact]
    public async Task Deleting_the_account_revokes_its_tokens_and_removes_its_data()
    {
        await using var s = await ServerFixture.StartAsync();
        var ada = await s.SignUp("ada@example.com");
        // A second sign-in gives Ada another token, so the test can show that deletion ends all
        // her sessions and not just the one that asked for it.
        var second = await s.SignIn("ada@example.com");
        var bob = await s.SignUp("bob@example.com");
        var adaId = (await s.UserInfo(ada))["id"]!.GetValue<long>();
        var bobId = (await s.UserInfo(bob))["id"]!.GetValue<long>();
        Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Post, $"/api/users/{adaId}/profileImage/png", ada, Body(Png))).StatusCode);
        var picture = (await s.UserInfo(ada))["profileImagePath"]!.GetValue<string>();

        // Records that other paths keep per user go with the account.
        var db = s.App.Services.GetRequiredService<Database>();
        // The table is made here so that the test does not depend on which record tables the
        // server has. It has one row for each user, and registering its name is what brings it
        // into the account deletion.
        using (var c = db.Open())
        {
            Database.Execute(c, "CREATE TABLE test_records (user_id INTEGER NOT NULL, note TEXT)");
            Database.Execute(c, "INSERT INTO test_records VALUES ($a, 'ada'), ($b, 'bob')", ("$a", (object)adaId), ("$b", (object)bobId));
        }
        db.RegisterUserData("test_records");

        // Deletion is a GET, so the call without a token comes first: it must be refused and must
        // leave the account in place for the real call.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.client.GetAsync("/api/common/deleteMyUser")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.Send(HttpMethod.Get, "/api/common/deleteMyUser", ada)).StatusCode);

        foreach (var token in new[] { ada, second })
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", token)).StatusCode);
        // The sign-up password now gives REG004, the answer for an address without an account, and
        // not REG000, which a wrong password gets on an existing one.
        Assert.Equal("REG004", await Code(await s.Login("ada@example.com", Password)));
        using (var plain = new HttpClient())
            Assert.NotEqual(HttpStatusCode.OK, (await plain.GetAsync(picture)).StatusCode);
        // group_concat joins the notes that are left. Had Ada's row stayed, the result would name
        // both users, so "bob" alone proves that her row went and his did not.
        using (var c = db.Open())
            Assert.Equal("bob", Database.Scalar(c, "SELECT group_concat(note) FROM test_records"));
        await s.UserInfo(bob);

        // The address can be registered again, as a new account with a new id.
        var fresh = await s.SignUp("ada@example.com");
        var info = await s.UserInfo(fresh);
        // A new id keeps the new account apart from anything still stored under the old one.
        Assert.NotEqual(adaId, info["id"]!.GetValue<long>());
        Assert.Null(info["profileImagePath"]);
    }
}

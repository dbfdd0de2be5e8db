using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer.Tests;

/// <summary>The account requests as the client sends them: each with only the headers the client gives it.</summary>
static class AccountHelpers
{
    public const string Password = "correct horse";

    /// <summary>A raw UTF-8 body with only "content-type" "application/json", as registration is sent.</summary>
    public static HttpRequestMessage RawJson(HttpMethod method, string path, string body)
    {
        var r = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        r.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return r;
    }

    public static string RegistrationBody(string email, string password = Password, string name = "Ada Lovelace") =>
        "{\"emailAddress\":\"" + email + "\",\"name\":\"" + name + "\",\"password\":\"" + password +
        "\",\"dob\":\"031990\",\"isMale\":false,\"country\":\"SG\",\"emailMe\":true}";

    public static async Task<HttpResponseMessage> Register(this ServerFixture s, string email, string password = Password, string name = "Ada Lovelace") =>
        await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration", RegistrationBody(email, password, name)));

    /// <summary>The sign-in form with only the API key header (or none).</summary>
    public static Task<HttpResponseMessage> Login(this ServerFixture s, string email, string password, bool withApiKey = true) =>
        s.client.Login(email, password, withApiKey);

    /// <summary>The sign-in form sent by one client (see <see cref="ServerFixture.ClientFrom"/>).</summary>
    public static async Task<HttpResponseMessage> Login(this HttpClient client, string email, string password, bool withApiKey = true)
    {
        var r = new HttpRequestMessage(HttpMethod.Post, "/api/login")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["emailAddress"] = email, ["password"] = password }),
        };
        if (withApiKey) r.Headers.Add("VANTRE-API-KEY", ServerFixture.ApiKey);
        return await client.SendAsync(r);
    }

    /// <summary>Registers and signs in; gives back the bearer token.</summary>
    public static async Task<string> SignUp(this ServerFixture s, string email, string password = Password)
    {
        Assert.Equal(HttpStatusCode.OK, (await s.Register(email, password)).StatusCode);
        return await s.SignIn(email, password);
    }

    public static async Task<string> SignIn(this ServerFixture s, string email, string password = Password)
    {
        var r = await s.Login(email, password);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return (await Json(r))["access_token"]!.GetValue<string>();
    }

    public static async Task<HttpResponseMessage> Send(this ServerFixture s, HttpMethod method, string path, string? token, HttpContent? content = null) =>
        await s.client.SendAsync(s.Request(method, path, token, content));

    public static async Task<JsonObject> UserInfo(this ServerFixture s, string token)
    {
        var r = await s.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", token);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await Json(r);
    }

    /// <summary>A raw body sent with the standard headers, as the client uploads records and files.</summary>
    public static HttpContent Body(string text) => Body(Encoding.UTF8.GetBytes(text));

    public static HttpContent Body(byte[] bytes)
    {
        var c = new ByteArrayContent(bytes);
        c.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return c;
    }

    public static async Task<JsonObject> Json(HttpResponseMessage r) =>
        JsonNode.Parse(await r.Content.ReadAsStringAsync())!.AsObject();

    public static async Task<string?> Code(HttpResponseMessage r)
    {
        var text = await r.Content.ReadAsStringAsync();
        try { return JsonNode.Parse(text)?["code"]?.GetValue<string>(); }
        catch (JsonException) { return null; }
    }

    /// <summary>The smallest valid PNG: a 1x1 picture.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");
}

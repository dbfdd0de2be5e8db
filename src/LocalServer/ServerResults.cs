using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>Answers shared by the paths, honouring the failure switch where it concerns uploads.</summary>
public static class ServerResults
{
    /// <summary>An accepted upload: a JSON object with the record's "id" (or what the failure switch asks for).</summary>
    public static IResult Accepted(ServerOptions options, long id, JsonObject? extra = null)
    {
        if (options.Failure == FailureMode.EmptyBody) return Results.Text("", "application/json");
        var body = extra ?? new JsonObject();
        if (options.Failure == FailureMode.NoId) body.Remove("id");
        else body["id"] = id;
        return Results.Text(body.ToJsonString(), "application/json");
    }

    /// <summary>A refusal the client reads by its "code".</summary>
    public static IResult Refused(int status, string code, string message = "") =>
        Results.Json(new { code, message }, statusCode: status);

    public static IResult Unauthorized() => Refused(401, "UNAUTHORIZED", "Sign in first.");
    public static IResult Forbidden() => Refused(403, "FORBIDDEN");
    public static IResult NotFound() => Refused(404, "NOT_FOUND");
    public static IResult BadRequest(string message = "") => Refused(400, "BAD_REQUEST", message);
    public static IResult MissingApiKey() => Refused(401, "INVALID_API_KEY", "The API key is missing or wrong.");
    /// <summary>A sign-in refused by the throttle, with the whole seconds to wait in "Retry-After" and in the message.</summary>
    public static IResult TooManyAttempts(HttpContext ctx, TimeSpan wait) =>
        TooMany(ctx, wait, "TOO_MANY_ATTEMPTS", $"Too many failed sign-ins: try again in {Seconds(wait)} seconds.");

    /// <summary>A request over its kind's allowance, with the whole seconds to wait in "Retry-After".</summary>
    public static IResult TooManyRequests(HttpContext ctx, TimeSpan wait, string message) => TooMany(ctx, wait, "TOO_MANY_REQUESTS", message);

    /// <summary>A wait in whole seconds, at least one.</summary>
    public static long Seconds(TimeSpan wait) => Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));

    static IResult TooMany(HttpContext ctx, TimeSpan wait, string code, string message)
    {
        ctx.Response.Headers.RetryAfter = Seconds(wait).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Refused(429, code, message);
    }

    public static IResult TooLarge() => Refused(413, "PAYLOAD_TOO_LARGE", "The request body is too large.");
}

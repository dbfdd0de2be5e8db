using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace LocalServer;

/// <summary>
/// Who is asking: the API key header, bearer tokens (random, stored only as hashes, expiring) and
/// passwords (salted PBKDF2).
/// </summary>
public sealed class Auth
{
    public const string ApiKeyHeader = "VANTRE-API-KEY";
    readonly Database db;
    readonly ServerOptions options;

    public Auth(Database db, ServerOptions options)
    {
        this.db = db;
        this.options = options;
        using var c = db.Open();
        Database.Execute(c, @"CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL, expires_utc TEXT NOT NULL)");
    }

    /// <summary>True when the request carries the configured API key (compared in constant time).</summary>
    public bool HasApiKey(HttpContext ctx)
    {
        var sent = ctx.Request.Headers[ApiKeyHeader].ToString();
        return FixedEquals(sent, options.ApiKey);
    }

    /// <summary>Makes a new bearer token for the user; only its hash is stored.</summary>
    public string IssueToken(long userId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var c = db.Open();
        Database.Execute(c, "INSERT INTO tokens (token_hash, user_id, expires_utc) VALUES ($h, $u, $e)",
            ("$h", Hash(token)), ("$u", userId), ("$e", options.Clock.GetUtcNow().UtcDateTime.Add(options.TokenLifetime).ToString("o", System.Globalization.CultureInfo.InvariantCulture)));
        return token;
    }

    /// <summary>The user of the request's bearer token, or null when it is missing, unknown or expired.</summary>
    public long? CurrentUser(HttpContext ctx)
    {
        if (BearerToken(ctx) is not { } token) return null;
        using var c = db.Open();
        using var cmd = Database.Command(c, "SELECT user_id, expires_utc FROM tokens WHERE token_hash = $h", ("$h", Hash(token)));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var expires = DateTime.Parse(r.GetString(1), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        return expires > options.Clock.GetUtcNow().UtcDateTime ? r.GetInt64(0) : null;
    }

    static string? BearerToken(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var token = header["Bearer ".Length..].Trim();
        return token.Length == 0 ? null : token;
    }

    /// <summary>
    /// Revokes every token of the user but the one this request carries: after a password change only the session
    /// that set the new password stays signed in.
    /// </summary>
    public void RevokeOthers(long userId, HttpContext ctx)
    {
        var keep = BearerToken(ctx) is { } token ? Hash(token) : "";
        using var c = db.Open();
        Database.Execute(c, "DELETE FROM tokens WHERE user_id = $u AND token_hash <> $h", ("$u", userId), ("$h", keep));
    }

    public void RevokeAll(SqliteConnection c, long userId) => Database.Execute(c, "DELETE FROM tokens WHERE user_id = $u", ("$u", userId));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>"pbkdf2$iterations$salt$hash", all base64.</summary>
    public static string HashPassword(string password)
    {
        const int iterations = 100_000;
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);
        return "pbkdf2$" + iterations + "$" + Convert.ToBase64String(salt) + "$" + Convert.ToBase64String(hash);
    }

    public static bool VerifyPassword(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2" || !int.TryParse(parts[1], out var iterations)) return false;
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    static bool FixedEquals(string a, string b)
    {
        var x = Encoding.UTF8.GetBytes(a);
        var y = Encoding.UTF8.GetBytes(b);
        return x.Length == y.Length && CryptographicOperations.FixedTimeEquals(x, y);
    }
}

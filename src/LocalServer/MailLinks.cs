using System.Globalization;
using System.Security.Cryptography;

namespace LocalServer;

/// <summary>
/// The one-time keys that the links of e-mails carry: random, stored only as hashes, for one purpose, expiring.
/// Using a key removes it, so a link works once.
/// </summary>
public sealed class MailLinks
{
    public const string Verification = "verify", PasswordReset = "reset";
    public static readonly TimeSpan VerificationLifetime = TimeSpan.FromDays(7), PasswordResetLifetime = TimeSpan.FromHours(1);
    readonly Database db;

    public MailLinks(Database db)
    {
        this.db = db;
        using var c = db.Open();
        Database.Execute(c, @"CREATE TABLE IF NOT EXISTS mail_links (
            key_hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL, purpose TEXT NOT NULL, expires_utc TEXT NOT NULL)");
        db.RegisterUserData("mail_links");
    }

    /// <summary>
    /// How many password links of one account stay live at once. Resets of one address are limited to as many per
    /// link lifetime, so asking for a new link never voids one that someone else's asking left in the owner's mailbox.
    /// </summary>
    public const int LiveResetLinks = 3;

    /// <summary>
    /// A new key for the user. Of the same purpose's older keys, the newest <paramref name="keepOlder"/> stay live
    /// (a verification link replaces the last one); expired ones go.
    /// </summary>
    public string Issue(long userId, string purpose, TimeSpan lifetime, int keepOlder = 0)
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using var c = db.Open();
        Database.Execute(c, @"DELETE FROM mail_links WHERE user_id = $u AND purpose = $p AND (expires_utc <= $now OR key_hash NOT IN
                (SELECT key_hash FROM mail_links WHERE user_id = $u AND purpose = $p ORDER BY expires_utc DESC LIMIT $keep))",
            ("$u", userId), ("$p", purpose), ("$keep", keepOlder), ("$now", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture)));
        Database.Execute(c, "INSERT INTO mail_links (key_hash, user_id, purpose, expires_utc) VALUES ($h, $u, $p, $e)",
            ("$h", Auth.Hash(key)), ("$u", userId), ("$p", purpose),
            ("$e", DateTime.UtcNow.Add(lifetime).ToString("o", CultureInfo.InvariantCulture)));
        return key;
    }

    /// <summary>Voids every key of the user for the purpose (a password set through one link ends the others).</summary>
    public void RemoveAll(long userId, string purpose)
    {
        using var c = db.Open();
        Database.Execute(c, "DELETE FROM mail_links WHERE user_id = $u AND purpose = $p", ("$u", userId), ("$p", purpose));
    }

    /// <summary>The user of a live key, leaving the key in place (a form is shown before it is used).</summary>
    public long? Peek(string key, string purpose) => Find(key, purpose, remove: false);

    /// <summary>The user of a live key, removing the key; null when it is unknown, used, expired or for another purpose.</summary>
    public long? Use(string key, string purpose) => Find(key, purpose, remove: true);

    long? Find(string key, string purpose, bool remove)
    {
        if (!LooksLikeKey(key)) return null;
        using var c = db.Open();
        var hash = Auth.Hash(key);
        using var cmd = Database.Command(c, "SELECT user_id, expires_utc FROM mail_links WHERE key_hash = $h AND purpose = $p", ("$h", hash), ("$p", purpose));
        long userId;
        DateTime expires;
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return null;
            userId = r.GetInt64(0);
            expires = DateTime.Parse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        }
        bool live = expires > DateTime.UtcNow;
        // A spent or expired key goes; only one caller can remove a live one, so a link cannot be used twice at once.
        if (remove || !live)
        {
            int removed = Database.Execute(c, "DELETE FROM mail_links WHERE key_hash = $h", ("$h", hash));
            if (removed == 0) return null;
        }
        return live ? userId : null;
    }

    public static bool LooksLikeKey(string? key) =>
        key is { Length: > 20 and <= 64 } && key.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');
}

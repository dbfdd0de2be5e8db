using System.Globalization;
using System.Net.Mail;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace LocalServer;

/// <summary>One account as stored. <see cref="UserType"/> is "USER" or "GUEST".</summary>
public sealed record Account(
    long Id, string Email, string PasswordHash, string Name, string UserType,
    string? Dob, bool? IsMale, string? Country, string? Education,
    bool FocusHarderDisabled, bool Active, string Scope, string Applications)
{
    public bool IsGuest => UserType == AccountStore.GuestType;
}

/// <summary>The profile members of an update; null members stay as they are.</summary>
public sealed record ProfileChanges(
    string? Name = null, string? PasswordHash = null, string? Dob = null, bool? IsMale = null,
    string? Country = null, string? Education = null, bool? FocusHarderDisabled = null);

public sealed record ProfilePicture(string Extension, byte[] Data, string AccessKey);

/// <summary>Accounts and their profile pictures in the server's database.</summary>
public sealed class AccountStore
{
    public const string UserType = "USER";
    public const string GuestType = "GUEST";
    /// <summary>Every module of the build, so that a development account can open the template module too.</summary>
    public const string DefaultApplications = "tressil,module01";
    readonly Database db;

    public AccountStore(Database db)
    {
        this.db = db;
        using var c = db.Open();
        // AUTOINCREMENT: a deleted account's id is never given to a new one, so nothing that names the old id
        // (an old picture address, a stale record) can ever reach the new owner.
        Database.Execute(c, @"CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash TEXT NOT NULL,
            name TEXT NOT NULL,
            user_type TEXT NOT NULL,
            dob TEXT, is_male INTEGER, country TEXT, education TEXT,
            focus_harder_disabled INTEGER NOT NULL DEFAULT 0,
            email_me INTEGER NOT NULL DEFAULT 0,
            lang TEXT,
            active INTEGER NOT NULL,
            scope TEXT NOT NULL,
            applications TEXT NOT NULL,
            created_utc TEXT NOT NULL)");
        Database.Execute(c, @"CREATE TABLE IF NOT EXISTS profile_images (
            user_id INTEGER PRIMARY KEY,
            extension TEXT NOT NULL,
            data BLOB NOT NULL,
            access_key TEXT NOT NULL,
            updated_utc TEXT NOT NULL)");
        db.RegisterUserData("profile_images");
    }

    /// <summary>The bare address of an e-mail text ("Name &lt;a@b.c&gt;" gives "a@b.c"), or null when it is none.</summary>
    public static string? NormalizeEmail(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var trimmed = text.Trim();
        if (trimmed.Length > 320 || !MailAddress.TryCreate(trimmed, out var address)) return null;
        var parts = address.Host.Split('.');
        if (parts.Length < 2 || parts.Any(p => p.Length == 0)) return null;
        return address.Address.Length <= 254 ? address.Address : null;
    }

    /// <summary>Creates an account; null when the e-mail is taken.</summary>
    public long? Create(string email, string password, string name, string userType, string? dob, bool? isMale,
        string? country, bool emailMe, string? lang, bool active)
    {
        using var c = db.Open();
        try
        {
            return (long)Database.Scalar(c, @"INSERT INTO users (email, password_hash, name, user_type, dob, is_male, country,
                    email_me, lang, active, scope, applications, created_utc)
                VALUES ($email, $hash, $name, $type, $dob, $male, $country, $emailMe, $lang, $active, $scope, $apps, $now)
                RETURNING id",
                ("$email", email), ("$hash", Auth.HashPassword(password)), ("$name", name), ("$type", userType),
                ("$dob", dob), ("$male", isMale is null ? null : isMale.Value ? 1 : 0), ("$country", country),
                ("$emailMe", emailMe ? 1 : 0), ("$lang", lang), ("$active", active ? 1 : 0),
                ("$scope", userType == GuestType ? "guest" : "user"), ("$apps", DefaultApplications),
                ("$now", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture)))!;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // constraint: the e-mail exists
        {
            return null;
        }
    }

    public Account? FindByEmail(string email) => FindWhere("email = $v", email);
    public Account? Find(long id) => FindWhere("id = $v", id);

    Account? FindWhere(string condition, object value)
    {
        using var c = db.Open();
        using var cmd = Database.Command(c, @"SELECT id, email, password_hash, name, user_type, dob, is_male, country, education,
            focus_harder_disabled, active, scope, applications FROM users WHERE " + condition, ("$v", value));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return new Account(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
            Text(5), r.IsDBNull(6) ? null : r.GetInt64(6) != 0, Text(7), Text(8),
            r.GetInt64(9) != 0, r.GetInt64(10) != 0, r.GetString(11), r.GetString(12));
    }

    public void Update(long id, ProfileChanges changes)
    {
        using var c = db.Open();
        Database.Execute(c, @"UPDATE users SET
                name = COALESCE($name, name),
                password_hash = COALESCE($hash, password_hash),
                dob = COALESCE($dob, dob),
                is_male = COALESCE($male, is_male),
                country = COALESCE($country, country),
                education = COALESCE($education, education),
                focus_harder_disabled = COALESCE($focus, focus_harder_disabled)
            WHERE id = $id",
            ("$id", id), ("$name", changes.Name), ("$hash", changes.PasswordHash), ("$dob", changes.Dob),
            ("$male", changes.IsMale is null ? null : changes.IsMale.Value ? 1 : 0), ("$country", changes.Country),
            ("$education", changes.Education),
            ("$focus", changes.FocusHarderDisabled is null ? null : changes.FocusHarderDisabled.Value ? 1 : 0));
    }

    /// <summary>Makes an account that waits for verification active; false when there is no such account.</summary>
    public bool MarkVerified(string email)
    {
        using var c = db.Open();
        return Database.Execute(c, "UPDATE users SET active = 1 WHERE email = $e", ("$e", email.Trim())) > 0;
    }

    /// <summary>Deletes the account, everything registered as its data, and its tokens, all or nothing.</summary>
    public bool Delete(long id, Auth auth)
    {
        using var c = db.Open();
        using var tx = c.BeginTransaction();
        db.DeleteUserData(c, id);
        auth.RevokeAll(c, id);
        var deleted = Database.Execute(c, "DELETE FROM users WHERE id = $id", ("$id", id)) > 0;
        tx.Commit();
        return deleted;
    }

    /// <summary>Stores a new picture under a new random access key and gives the key back.</summary>
    public string SavePicture(long userId, string extension, byte[] data)
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        using var c = db.Open();
        Database.Execute(c, @"INSERT INTO profile_images (user_id, extension, data, access_key, updated_utc)
            VALUES ($u, $x, $d, $k, $t)
            ON CONFLICT(user_id) DO UPDATE SET extension = $x, data = $d, access_key = $k, updated_utc = $t",
            ("$u", userId), ("$x", extension), ("$d", data), ("$k", key),
            ("$t", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture)));
        return key;
    }

    public ProfilePicture? FindPicture(long userId)
    {
        using var c = db.Open();
        using var cmd = Database.Command(c, "SELECT extension, data, access_key FROM profile_images WHERE user_id = $u", ("$u", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new ProfilePicture(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2));
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>Registration, sign-in, password reset, the user's own profile and account, version checks.</summary>
public static class AccountEndpoints
{
    /// <summary>Account forms and JSON bodies are a few short fields.</summary>
    public const long MaxAccountBodyBytes = 16 * 1024;
    /// <summary>The client uploads a 512-pixel PNG; this leaves room for any picture of that size.</summary>
    public const long MaxPictureBytes = 4 * 1024 * 1024;
    const int MinPasswordLength = 8, MaxPasswordLength = 128, MinNameLength = 2, MaxNameLength = 100;
    const int MaxCodeLength = 32, MaxUdiLength = 128, MaxVersionLength = 64;

    static readonly Dictionary<string, (string contentType, byte[] signature)> PictureKinds = new(StringComparer.Ordinal)
    {
        ["png"] = ("image/png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }),
        ["jpg"] = ("image/jpeg", new byte[] { 0xFF, 0xD8, 0xFF }),
        ["jpeg"] = ("image/jpeg", new byte[] { 0xFF, 0xD8, 0xFF }),
    };

    public static void Map(WebApplication app, Database db, Auth auth, ServerOptions options)
    {
        var store = new AccountStore(db);
        var mail = new AccountMail(db, options);
        AccountMail.Map(app, mail, store, db, auth);
        var throttle = new SignInThrottle(options.Clock);
        var limiter = new RequestLimiter(options.Clock);

        app.MapPost("/registration", Async(ctx => Register(ctx, store, options, mail, throttle, limiter)));
        app.MapPost("/registration/guest", Async(ctx => RegisterGuest(ctx, store, options, throttle, limiter)));
        app.MapPost("/api/login", Async(ctx => Login(ctx, store, auth, throttle, options)));
        app.MapPost("/registration/resetPassword", Async(ctx => ResetPassword(ctx, auth, store, mail, limiter)));
        app.MapGet("/api/common/getCurrentUserInfo", (HttpContext ctx) =>
            Signed(ctx, store, auth, a => UserInfoResult(ctx, store, a)));
        app.MapMethods("/api/common/updateUserInfo", new[] { "POST", "PUT" }, Async(ctx =>
            SignedAsync(ctx, store, auth, a => UpdateUserInfo(ctx, store, auth, options, a))));
        app.MapPost("/api/users/{userId:long}/profileImage/{fileExtension}", (HttpContext ctx, long userId, string fileExtension) =>
            SignedAsync(ctx, store, auth, a => UploadPicture(ctx, store, options, a, userId, fileExtension)));
        app.MapGet("/api/users/{userId:long}/profileImage/{fileExtension}", (HttpContext ctx, long userId, string fileExtension) =>
            DownloadPicture(ctx, store, auth, userId, fileExtension));
        app.MapGet("/api/common/deleteMyUser", (HttpContext ctx) =>
            Signed(ctx, store, auth, a => store.Delete(a.Id, auth)
                ? Results.Json(new { status = 200, message = "The account and its data are deleted." })
                : ServerResults.NotFound()));
        app.MapGet("/registration/applicationValidation", (HttpContext ctx) =>
            auth.HasApiKey(ctx) ? VersionCheck(ctx, options) : ServerResults.MissingApiKey());
        app.MapGet("/api/common/applicationValidation", (HttpContext ctx) =>
            Signed(ctx, store, auth, _ => VersionCheck(ctx, options)));
        app.MapGet("/downloads/{fileName}", (string fileName) =>
            options.UpdatePackageFile is { } file && fileName == PackageFileName(options) && File.Exists(file)
                ? Results.File(Path.GetFullPath(file), "application/vnd.android.package-archive", fileName)
                : ServerResults.NotFound());
    }

    // Typed as a handler that returns its result, so the result is written (a bare Task would be discarded).
    static Delegate Async(Func<HttpContext, Task<IResult>> handler) => handler;

    // ---- registration and sign-in ----

    static async Task<IResult> Register(HttpContext ctx, AccountStore store, ServerOptions options, AccountMail mail,
        SignInThrottle throttle, RequestLimiter limiter)
    {
        var (json, refusal) = await ReadJson(ctx);
        if (json is null) return refusal!;
        if (WrongKind(json, RegistrationFields) is { } wrong) return wrong;
        var email = AccountStore.NormalizeEmail(json.String("emailAddress"));
        if (email is null) return ServerResults.BadRequest("emailAddress is not a valid e-mail address.");
        if (IsGuestEmail(email, options)) return ServerResults.BadRequest("That e-mail domain is reserved for guest accounts.");
        var name = json.String("name");
        if (!IsValidName(name)) return ServerResults.BadRequest($"name must have {MinNameLength} to {MaxNameLength} characters.");
        var password = json.String("password");
        if (!IsValidPassword(password)) return ServerResults.BadRequest($"password must have {MinPasswordLength} to {MaxPasswordLength} characters.");
        var dob = json.String("dob");
        if (dob is not null && !IsValidDob(dob)) return ServerResults.BadRequest("dob must be the month and year as MMYYYY.");
        var country = json.String("country");
        if (country is not null && !IsValidCode(country)) return ServerResults.BadRequest("country is not a country code.");
        var lang = json.String("lang") ?? ctx.Request.Query["lang"].FirstOrDefault();
        if (lang is not null && !IsValidCode(lang)) return ServerResults.BadRequest("lang is not a language code.");

        // Counted once the body is sound and before the password is hashed, which is the costly part.
        var address = ClientAddress(ctx);
        if (TooManyRegistrations(ctx, limiter, address) is { } tooMany) return tooMany;
        var active = !options.RequireVerification;
        var id = store.Create(email, password!, name!, AccountStore.UserType, dob, json.Bool("isMale"), country,
            json.Bool("emailMe") ?? false, lang, active);
        if (id is null) return DuplicateAccount();
        throttle.Remember(email, address);
        mail.SendVerification(ctx, id.Value, email, name!);
        return Results.Json(new
        {
            status = 200,
            id = id.Value,
            emailAddress = email,
            active,
            message = active ? "The account is ready." : "The account waits for its e-mail address to be verified.",
        });
    }

    static async Task<IResult> RegisterGuest(HttpContext ctx, AccountStore store, ServerOptions options,
        SignInThrottle throttle, RequestLimiter limiter)
    {
        var (json, refusal) = await ReadJson(ctx);
        if (json is null) return refusal!;
        if (WrongKind(json, GuestFields) is { } wrong) return wrong;
        var udi = json.String("udi");
        if (udi is null || udi.Length is 0 or > MaxUdiLength || !udi.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.'))
            return ServerResults.BadRequest("udi must be a device identifier of letters, digits, '-', '_' and '.'.");
        var password = json.String("password");
        if (!IsValidPassword(password)) return ServerResults.BadRequest($"password must have {MinPasswordLength} to {MaxPasswordLength} characters.");
        if (options.GuestPassword.Length > 0 && !FixedEquals(password!, options.GuestPassword))
            return ServerResults.BadRequest("password is not the guest password.");
        var email = AccountStore.NormalizeEmail(udi + "@" + options.GuestEmailDomain);
        if (email is null) return ServerResults.BadRequest("udi does not make a guest e-mail address.");
        var address = ClientAddress(ctx);
        if (TooManyRegistrations(ctx, limiter, address) is { } tooMany) return tooMany;
        // Guests have no mailbox to verify, so they are active at once whatever the verification setting.
        var id = store.Create(email, password!, "Guest", AccountStore.GuestType, null, null, null, false, null, active: true);
        if (id is null) return DuplicateAccount();
        throttle.Remember(email, address);
        return Results.Json(new { status = 200, id = id.Value, emailAddress = email });
    }

    // The message names no number: the client reads "409" anywhere in the failure text as a taken e-mail.
    static IResult? TooManyRegistrations(HttpContext ctx, RequestLimiter limiter, string address) =>
        limiter.TryTake(("register:" + address, RequestLimiter.RegistrationsPerAddress)) is var wait && wait > TimeSpan.Zero
            ? ServerResults.TooManyRequests(ctx, wait, "Too many accounts were registered from this address: try again later.")
            : null;

    // The client tells a taken e-mail by "REG002", "409" or "duplicate" in the failure text.
    static IResult DuplicateAccount() =>
        ServerResults.Refused(409, "REG002", "An account with this e-mail address exists already (duplicate).");

    static async Task<IResult> Login(HttpContext ctx, AccountStore store, Auth auth, SignInThrottle throttle, ServerOptions options)
    {
        if (!auth.HasApiKey(ctx)) return ServerResults.MissingApiKey();
        var (form, refusal) = await RequestBodies.ReadFormAsync(ctx, MaxAccountBodyBytes);
        if (form is null) return refusal!;
        var email = AccountStore.NormalizeEmail(form["emailAddress"].ToString());
        var password = form["password"].ToString();
        if (email is null || password.Length == 0)
            return ServerResults.Refused(401, "REG000", "The e-mail address or the password is wrong.");
        // A waiting sign-in is told so before its password is looked at, so guesses in the wait learn nothing; one
        // that may go on is counted as a failure until its password proves right.
        if (throttle.TryBegin(email, ClientAddress(ctx), out var attempt) is var wait && wait > TimeSpan.Zero)
            return ServerResults.TooManyAttempts(ctx, wait);
        var account = store.FindByEmail(email);
        // The client tells the user that the account does not exist from "REG004", so this path names it.
        if (account is null) return ServerResults.Refused(401, "REG004", "There is no account with this e-mail address.");
        if (password.Length > MaxPasswordLength || !Auth.VerifyPassword(password, account.PasswordHash))
            return ServerResults.Refused(401, "REG000", "The e-mail address or the password is wrong.");
        throttle.Succeeded(attempt!);
        if (!account.Active) return ServerResults.Refused(401, "REG002", "The account is not active yet: verify its e-mail address first.");

        var token = auth.IssueToken(account.Id);
        var body = new JsonObject
        {
            ["access_token"] = token,
            ["token_type"] = "bearer",
            ["expires_in"] = (long)options.TokenLifetime.TotalSeconds,
            ["scope"] = account.Scope,
            ["applications"] = new JsonArray(account.Applications.Split(',').Select(a => (JsonNode?)JsonValue.Create(a)).ToArray()),
        };
        return Results.Text(body.ToJsonString(), "application/json");
    }

    // Answers the same for known and unknown addresses, so the answer never tells whether an account exists.
    static async Task<IResult> ResetPassword(HttpContext ctx, Auth auth, AccountStore store, AccountMail mail, RequestLimiter limiter)
    {
        if (!auth.HasApiKey(ctx)) return ServerResults.MissingApiKey();
        var (form, refusal) = await RequestBodies.ReadFormAsync(ctx, MaxAccountBodyBytes);
        if (form is null) return refusal!;
        var email = AccountStore.NormalizeEmail(form["emailAddress"].ToString());
        if (email is null)
            return ServerResults.BadRequest("emailAddress is not a valid e-mail address.");
        // Counted per e-mail whether or not an account has it, so the refusal tells nothing either.
        if (limiter.TryTake(("reset:" + ClientAddress(ctx), RequestLimiter.ResetsPerAddress),
                ("reset-mail:" + email.ToLowerInvariant(), RequestLimiter.ResetsPerEmail)) is var wait && wait > TimeSpan.Zero)
            return ServerResults.TooManyRequests(ctx, wait, $"Too many password resets were asked for: try again in {ServerResults.Seconds(wait)} seconds.");
        // A guest signs in with the build's guest password, so it gets no way to change it.
        if (store.FindByEmail(email) is { IsGuest: false } account) mail.SendPasswordReset(ctx, account);
        return Results.Json(new { status = 200, message = "If an account has this address, a recovery e-mail is on its way." });
    }

    // ---- the signed-in user's own records ----

    static IResult Signed(HttpContext ctx, AccountStore store, Auth auth, Func<Account, IResult> handle)
    {
        var account = SignedAccount(ctx, store, auth, out var refusal);
        return account is null ? refusal! : handle(account);
    }

    static async Task<IResult> SignedAsync(HttpContext ctx, AccountStore store, Auth auth, Func<Account, Task<IResult>> handle)
    {
        var account = SignedAccount(ctx, store, auth, out var refusal);
        return account is null ? refusal! : await handle(account);
    }

    static Account? SignedAccount(HttpContext ctx, AccountStore store, Auth auth, out IResult? refusal)
    {
        refusal = null;
        if (!auth.HasApiKey(ctx)) { refusal = ServerResults.MissingApiKey(); return null; }
        var account = auth.CurrentUser(ctx) is { } id ? store.Find(id) : null;
        if (account is null || !account.Active) { refusal = ServerResults.Unauthorized(); return null; }
        return account;
    }

    static IResult UserInfoResult(HttpContext ctx, AccountStore store, Account a) =>
        Results.Text(UserInfo(ctx, store, a).ToJsonString(), "application/json");

    /// <summary>The user-info answer: members the client reads, unset ones as JSON null.</summary>
    static JsonObject UserInfo(HttpContext ctx, AccountStore store, Account a)
    {
        var picture = store.FindPicture(a.Id);
        return new JsonObject
        {
            ["id"] = a.Id,
            ["name"] = a.Name,
            ["emailAddress"] = a.Email,
            ["userType"] = a.UserType,
            ["isFocusHarderModeDisabled"] = a.FocusHarderDisabled,
            ["dob"] = a.Dob,
            ["isMale"] = a.IsMale,
            ["country"] = a.Country,
            ["education"] = a.Education,
            ["currentEnterpriseAccountSubType"] = null,
            ["profileImagePath"] = picture is null ? null
                : BaseAddress(ctx) + $"/api/users/{a.Id}/profileImage/{picture.Extension}?key={Uri.EscapeDataString(picture.AccessKey)}",
        };
    }

    static async Task<IResult> UpdateUserInfo(HttpContext ctx, AccountStore store, Auth auth, ServerOptions options, Account a)
    {
        var (json, refusal) = await ReadJson(ctx);
        if (json is null) return refusal!;
        if (WrongKind(json, ProfileFields) is { } wrong) return wrong;
        var name = json.String("name");
        if (json.Has("name") && !IsValidName(name)) return ServerResults.BadRequest($"name must have {MinNameLength} to {MaxNameLength} characters.");
        string? hash = null;
        if (json.Has("password"))
        {
            var password = json.String("password");
            if (!IsValidPassword(password)) return ServerResults.BadRequest($"password must have {MinPasswordLength} to {MaxPasswordLength} characters.");
            // Every guest signs in with the build's guest password; another one would lock the device out.
            if (a.IsGuest) return ServerResults.BadRequest("A guest account keeps the guest password.");
            hash = Auth.HashPassword(password!);
        }
        if (json.Has("emailAddress") && !string.Equals(AccountStore.NormalizeEmail(json.String("emailAddress")), a.Email, StringComparison.OrdinalIgnoreCase))
            return ServerResults.BadRequest("The e-mail address of an account cannot be changed.");
        var dob = json.String("dob");
        if (dob is not null && !IsValidDob(dob)) return ServerResults.BadRequest("dob must be the month and year as MMYYYY.");
        var country = json.String("country");
        if (country is not null && !IsValidCode(country)) return ServerResults.BadRequest("country is not a country code.");
        var education = json.String("education");
        if (education is not null && education.Length > 0 && !IsValidCode(education)) return ServerResults.BadRequest("education is not an education code.");
        if (json.Has("isMale") && json.Bool("isMale") is null) return ServerResults.BadRequest("isMale must be true or false.");
        if (json.Has("isFocusHarderModeDisabled") && json.Bool("isFocusHarderModeDisabled") is null)
            return ServerResults.BadRequest("isFocusHarderModeDisabled must be true or false.");

        // Whoever held the old password may hold a token too; a new password ends those sessions.
        if (hash is not null) auth.RevokeOthers(a.Id, ctx);
        store.Update(a.Id, new ProfileChanges(name, hash, dob, json.Bool("isMale"), country, education, json.Bool("isFocusHarderModeDisabled")));
        return ServerResults.Accepted(options, a.Id, UserInfo(ctx, store, store.Find(a.Id)!));
    }

    static async Task<IResult> UploadPicture(HttpContext ctx, AccountStore store, ServerOptions options, Account a, long userId, string extension)
    {
        if (userId != a.Id) return ServerResults.Forbidden();
        if (!PictureKinds.TryGetValue(extension, out var kind)) return ServerResults.BadRequest("The picture must be png, jpg or jpeg.");
        var (body, refusal) = await RequestBodies.ReadAsync(ctx, MaxPictureBytes);
        if (body is null) return refusal!;
        // The client sends the bytes with its usual JSON content type, so the bytes themselves are checked.
        if (!body.AsSpan().StartsWith(kind.signature)) return ServerResults.BadRequest($"The body is not a {extension} picture.");
        var key = store.SavePicture(a.Id, extension, body);
        var path = BaseAddress(ctx) + $"/api/users/{a.Id}/profileImage/{extension}?key={Uri.EscapeDataString(key)}";
        return ServerResults.Accepted(options, a.Id, new JsonObject { ["profileImagePath"] = path });
    }

    // The client downloads the picture with a plain GET of the address from the user info, without headers, so
    // that address carries a random key; the owner may also fetch it with the usual headers.
    static IResult DownloadPicture(HttpContext ctx, AccountStore store, Auth auth, long userId, string extension)
    {
        var picture = store.FindPicture(userId);
        var key = ctx.Request.Query["key"].ToString();
        if (key.Length > 0)
        {
            if (picture is null || !FixedEquals(key, picture.AccessKey)) return ServerResults.Forbidden();
        }
        else
        {
            var account = SignedAccount(ctx, store, auth, out var refusal);
            if (account is null) return refusal!;
            if (account.Id != userId) return ServerResults.Forbidden();
        }
        if (picture is null || picture.Extension != extension) return ServerResults.NotFound();
        return Results.Bytes(picture.Data, PictureKinds[picture.Extension].contentType);
    }

    // ---- version check ----

    /// <summary>
    /// A compatible version gets 200 with "status" 200 in the body (the client looks for "200"); one older than
    /// the minimum gets 404, which the client takes as a forced update. "versionToUpdate" names the newest version.
    /// </summary>
    static IResult VersionCheck(HttpContext ctx, ServerOptions options)
    {
        var application = ctx.Request.Query["application"].ToString();
        var version = ctx.Request.Query["version"].ToString();
        if (application != "tressil") return ServerResults.BadRequest("application must be tressil.");
        if (version.Length is 0 or > MaxVersionLength) return ServerResults.BadRequest("version is missing or too long.");

        var latest = version;
        if (!string.IsNullOrWhiteSpace(options.LatestAppVersion) && AppVersions.Compare(version, options.LatestAppVersion) < 0)
            latest = options.LatestAppVersion;
        var incompatible = !string.IsNullOrWhiteSpace(options.MinimumAppVersion) && AppVersions.Compare(version, options.MinimumAppVersion) < 0;
        if (incompatible && AppVersions.Compare(latest, options.MinimumAppVersion!) < 0) latest = options.MinimumAppVersion!;

        var update = new JsonObject { ["applicationVersion"] = latest };
        if (options.UpdatePackageFile is not null) update["apkUrl"] = BaseAddress(ctx) + "/downloads/" + PackageFileName(options);
        var body = new JsonObject
        {
            ["status"] = incompatible ? 404 : 200,
            ["message"] = incompatible ? "This version is no longer supported; update the app." : "This version is supported.",
            ["versionToUpdate"] = update,
        };
        return Results.Text(body.ToJsonString(), "application/json", Encoding.UTF8, incompatible ? 404 : 200);
    }

    /// <summary>The served package's name; it holds "Tressil", from which on the client names the saved file.</summary>
    static string PackageFileName(ServerOptions options)
    {
        var version = options.LatestAppVersion ?? options.MinimumAppVersion ?? "latest";
        var safe = new string(version.Where(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-').ToArray());
        return "Tressil_" + (safe.Length > 0 ? safe : "latest") + ".apk";
    }

    // ---- checks ----

    static async Task<(FlatJson? json, IResult? refusal)> ReadJson(HttpContext ctx)
    {
        var (body, refusal) = await RequestBodies.ReadAsync(ctx, MaxAccountBodyBytes);
        if (body is null) return (null, refusal);
        var json = FlatJson.Parse(body, out var problem);
        return json is null ? (null, ServerResults.BadRequest(problem ?? "The body must be one JSON object.")) : (json, null);
    }

    const JsonValueKind Text = JsonValueKind.String, Flag = JsonValueKind.True;

    static readonly (string name, JsonValueKind kind)[] RegistrationFields =
    {
        ("emailAddress", Text), ("name", Text), ("password", Text), ("dob", Text), ("isMale", Flag), ("country", Text),
        ("emailMe", Flag), ("lang", Text),
    };

    static readonly (string name, JsonValueKind kind)[] GuestFields = { ("udi", Text), ("password", Text) };

    static readonly (string name, JsonValueKind kind)[] ProfileFields =
    {
        ("name", Text), ("password", Text), ("emailAddress", Text), ("dob", Text), ("isMale", Flag), ("country", Text),
        ("education", Text), ("isFocusHarderModeDisabled", Flag),
    };

    /// <summary>
    /// The refusal of a body with a known member of the wrong kind (a number for "dob", a text for "isMale"), which would
    /// otherwise be dropped without a word; JSON null stands for a member not given. Null when every member fits.
    /// </summary>
    static IResult? WrongKind(FlatJson json, (string name, JsonValueKind kind)[] fields)
    {
        foreach (var (name, kind) in fields)
        {
            var sent = json.Kind(name);
            if (sent is JsonValueKind.Undefined or JsonValueKind.Null) continue;
            bool fits = kind == Flag ? sent is JsonValueKind.True or JsonValueKind.False : sent == kind;
            if (!fits) return ServerResults.BadRequest($"{name} must be {(kind == Flag ? "true or false" : "a text")}.");
        }
        return null;
    }

    static bool IsValidName(string? name) =>
        name is not null && !string.IsNullOrWhiteSpace(name) && name.Length is >= MinNameLength and <= MaxNameLength && !name.Any(char.IsControl);

    internal static bool IsValidPassword(string? password) => password is not null && password.Length is >= MinPasswordLength and <= MaxPasswordLength;
    internal static readonly string PasswordRule = $"The password must have {MinPasswordLength} to {MaxPasswordLength} characters.";

    static bool IsValidDob(string dob) =>
        dob.Length == 6 && dob.All(char.IsAsciiDigit) && int.Parse(dob[..2], System.Globalization.CultureInfo.InvariantCulture) is >= 1 and <= 12;

    static bool IsValidCode(string code) =>
        code.Length is > 0 and <= MaxCodeLength && code.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or ' ');

    static bool IsGuestEmail(string email, ServerOptions options) =>
        email.EndsWith("@" + options.GuestEmailDomain, StringComparison.OrdinalIgnoreCase);

    // Built as the mail links are: the picture's address carries its secret key, so it never follows the Host header.
    static string BaseAddress(HttpContext ctx) => AccountMail.LinkBase(ctx);

    /// <summary>The caller's address as the connection gives it (an IPv4 caller on an IPv6 socket as IPv4).</summary>
    internal static string ClientAddress(HttpContext ctx)
    {
        var ip = ctx.Connection.RemoteIpAddress;
        if (ip is null) return "";
        return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }

    static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}

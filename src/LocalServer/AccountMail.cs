/*
 * Issues one-time keys through MailLinks, puts them into mails written to the Outbox, and serves
 * the pages those links open. A verification key is spent by the GET request itself, which
 * activates the account. A reset key is only looked at by the GET, which shows a form carrying the
 * key in a hidden field; the POST then spends it and changes the password. Map registers these
 * handlers, and all of their HTML is built by Page.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LocalServer;

/// <summary>
/// The e-mails of registration and password reset, and the pages their links open: the verification link activates
/// the account, the reset link shows a form that sets a new password.
/// </summary>
public sealed class AccountMail
{
    /// <summary>
    /// Both the mail texts and the routes in Map use these paths, so changing one also breaks links
    /// in mails already sent.
    /// </summary>
    public const string VerifyPath = "/registration/verifyEmail", NewPasswordPath = "/registration/newPassword";
    public readonly Outbox outbox;
    public readonly MailLinks links;

    public AccountMail(Database db, ServerOptions options)
    {
        outbox = new Outbox(options.DatabasePath);
        links = new MailLinks(db);
    }

    public string SendVerification(HttpContext ctx, long userId, string email, string name)
    {
        var key = links.Issue(userId, MailLinks.Verification, MailLinks.VerificationLifetime);
        // The cast drops any fraction, so a lifetime of 36 hours would read "1 days"; keep the
        // lifetime a whole number of days.
        return outbox.Write(new OutgoingMail("verification", email, "Verify your e-mail address for Tressil",
            "Hello " + name + ",\n\nplease confirm that this is your e-mail address by opening this link:\n\n"
            + LinkBase(ctx) + VerifyPath + "?key=" + key + "\n\nThe link works once, within "
            + (int)MailLinks.VerificationLifetime.TotalDays + " days.\n"));
    }

    public string SendPasswordReset(HttpContext ctx, Account account)
    {
        // The new link counts towards LiveResetLinks too, so one fewer older link is kept.
        var key = links.Issue(account.Id, MailLinks.PasswordReset, MailLinks.PasswordResetLifetime, keepOlder: MailLinks.LiveResetLinks - 1);
        // TotalMinutes is the whole span: one hour gives 60, where Minutes would give 0.
        return outbox.Write(new OutgoingMail("password-reset", account.Email, "Set a new password for Tressil",
            "Hello " + account.Name + ",\n\nto set a new password, open this link:\n\n"
            + LinkBase(ctx) + NewPasswordPath + "?key=" + key + "\n\nThe link works once, within "
            + (int)MailLinks.PasswordResetLifetime.TotalMinutes + " minutes. If you did not ask for it, ignore this e-mail.\n"));
    }

    /// <summary>
    /// The server's address as the request really arrived on it ("http://127.0.0.1:5080"), for the addresses the
    /// server hands out: never the Host header, which the sender chooses.
    /// </summary>
    public static string LinkBase(HttpContext ctx)
    {
        // LocalIpAddress can be null when the connection has no IP endpoint; loopback then stands
        // in.
        var ip = ctx.Connection.LocalIpAddress ?? IPAddress.Loopback;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        var host = ip.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + ip + "]" : ip.ToString();
        return "http://" + host + ":" + ctx.Connection.LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void Map(WebApplication app, AccountMail mail, AccountStore store, Database db, Auth auth)
    {
        app.MapGet(VerifyPath, (HttpContext ctx) =>
        {
            var id = mail.links.Use(ctx.Request.Query["key"].ToString(), MailLinks.Verification);
            // The account can be null even for a good key, if it was deleted after the mail was
            // written.
            var account = id is null ? null : store.Find(id.Value);
            if (account is null) return Page(400, "Link not valid", "This verification link is not valid: it was used already, has expired or belongs to another e-mail.");
            // MarkVerified finds its row by e-mail, not by id, hence the stored address.
            store.MarkVerified(account.Email);
            return Page(200, "E-mail address verified", "Your e-mail address is verified. You can sign in to Tressil now.");
        });
        app.MapGet(NewPasswordPath, (HttpContext ctx) =>
        {
            var key = ctx.Request.Query["key"].ToString();
            // Peek must leave the key usable, because the form posts the same key back and the
            // POST still has to spend it.
            return mail.links.Peek(key, MailLinks.PasswordReset) is null ? ResetLinkInvalid() : PasswordForm(key, null);
        });
        app.MapPost(NewPasswordPath, async (HttpContext ctx) =>
        {
            var (form, refusal) = await RequestBodies.ReadFormAsync(ctx, AccountEndpoints.MaxAccountBodyBytes);
            if (form is null) return refusal!;
            var key = form["key"].ToString();
            var password = form["password"].ToString();
            // The key is checked before the passwords, so a dead link gets the invalid-link page
            // instead of a form that can't succeed.
            if (mail.links.Peek(key, MailLinks.PasswordReset) is null) return ResetLinkInvalid();
            // Both password checks come before Use, so a typing mistake shows the form again with
            // a key that still works.
            if (!AccountEndpoints.IsValidPassword(password)) return PasswordForm(key, AccountEndpoints.PasswordRule);
            if (password != form["repeat"].ToString()) return PasswordForm(key, "The two passwords are not the same.");
            // The result counts, not the earlier Peek: another request may have spent the key in
            // between, or it may have expired.
            var id = mail.links.Use(key, MailLinks.PasswordReset);
            // The pattern fails for a missing account as well as for a guest; by now the key is
            // already spent.
            if (id is null || store.Find(id.Value) is not { IsGuest: false }) return ResetLinkInvalid();
            // Only the hash is set; Update keeps the stored value for members left null.
            store.Update(id.Value, new ProfileChanges(PasswordHash: Auth.HashPassword(password)));
            // Several reset links can be live at once, so the others are dropped lest an older
            // mail change the password again.
            mail.links.RemoveAll(id.Value, MailLinks.PasswordReset);
            // Whoever knew the old password is signed out everywhere.
            using (var c = db.Open()) auth.RevokeAll(c, id.Value);
            return Page(200, "Password changed", "Your new password is set. Sign in to Tressil with it.");
        });
    }

    static IResult ResetLinkInvalid() =>
        Page(400, "Link not valid", "This password link is not valid: it was used already or has expired. Ask for a new one from the sign-in screen.");

    /// <summary>
    /// The body goes to Page as raw HTML, so each changing value, such as the key from the request,
    /// must be encoded here. A problem text turns the status from 200 to 400.
    /// </summary>
    static IResult PasswordForm(string key, string? problem) => Page(problem is null ? 200 : 400, "Set a new password",
        (problem is null ? "" : "<p class=\"problem\">" + WebUtility.HtmlEncode(problem) + "</p>")
        + "<form method=\"post\" action=\"" + NewPasswordPath + "\">"
        + "<input type=\"hidden\" name=\"key\" value=\"" + WebUtility.HtmlEncode(key) + "\">"
        + "<label>New password <input type=\"password\" name=\"password\" autocomplete=\"new-password\" required></label>"
        + "<label>Repeat it <input type=\"password\" name=\"repeat\" autocomplete=\"new-password\" required></label>"
        + "<button type=\"submit\">Set password</button></form>", bodyIsHtml: true);

    /// <summary>
    /// Plain body text is encoded and wrapped in a paragraph; with bodyIsHtml it is inserted
    /// unchanged, and the caller must have encoded it.
    /// </summary>
    static IResult Page(int status, string title, string body, bool bodyIsHtml = false)
    {
        var html = new StringBuilder()
            .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(WebUtility.HtmlEncode(title))
            .Append("</title><style>body{font-family:sans-serif;max-width:32em;margin:3em auto}label{display:block;margin:1em 0}")
            .Append(".problem{color:#b00}</style></head><body><h1>").Append(WebUtility.HtmlEncode(title)).Append("</h1>")
            .Append(bodyIsHtml ? body : "<p>" + WebUtility.HtmlEncode(body) + "</p>")
            .Append("</body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}

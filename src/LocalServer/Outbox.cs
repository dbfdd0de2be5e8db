using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace LocalServer;

/// <summary>One e-mail the server would send.</summary>
public sealed record OutgoingMail(string Kind, string To, string Subject, string Body);

/// <summary>
/// The local server has no mail service: every e-mail it would send is written as a file into the folder "outbox"
/// beside its database, readable by its owner alone. File names come from the time, the kind of mail and a random
/// part, never from the mail's content.
/// </summary>
public sealed class Outbox
{
    public const string FolderName = "outbox";
    public readonly string Folder;

    public Outbox(string databasePath)
    {
        Folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(databasePath)) ?? ".", FolderName);
    }

    /// <summary>Writes the mail and gives back its file.</summary>
    public string Write(OutgoingMail mail)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
        else Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var now = DateTime.UtcNow;
        var name = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + SafeKind(mail.Kind) + "-"
            + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant() + ".eml";
        var path = Path.Combine(Folder, name);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
        {
            writer.Write(Text(mail, now));
        }
        return path;
    }

    static string Text(OutgoingMail mail, DateTime now)
    {
        var sb = new StringBuilder();
        sb.Append("From: Tressil local server <no-reply@localhost>\r\n");
        sb.Append("To: ").Append(HeaderValue(mail.To)).Append("\r\n");
        sb.Append("Subject: ").Append(HeaderValue(mail.Subject)).Append("\r\n");
        sb.Append("Date: ").Append(now.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n");
        sb.Append("Content-Type: text/plain; charset=utf-8\r\n\r\n");
        sb.Append(mail.Body.ReplaceLineEndings("\r\n"));
        return sb.ToString();
    }

    // A header value never starts a header of its own.
    static string HeaderValue(string value) => new(value.Select(ch => char.IsControl(ch) ? ' ' : ch).ToArray());

    static string SafeKind(string kind)
    {
        var safe = new string(kind.Where(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-').ToArray());
        return safe.Length > 0 ? safe : "mail";
    }
}

using Microsoft.Data.Sqlite;

namespace LocalServer;

/// <summary>The server's SQLite file. Every group of paths creates its own tables at start.</summary>
public sealed class Database
{
    readonly string connectionString;
    readonly List<(string table, string column)> userData = new();

    public Database(string path)
    {
        CreateOwnerOnly(path);
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = Open();
        Execute(c, "PRAGMA journal_mode=WAL;");
        Writes = new WriteQueue(Open);
    }

    /// <summary>The record writes, batched on one connection (see <see cref="WriteQueue"/>).</summary>
    public WriteQueue Writes { get; }

    /// <summary>
    /// Makes the file (and a missing folder) readable by its owner only before SQLite opens it: it holds password
    /// hashes and every user's records. SQLite gives its journal files the mode of the database file.
    /// </summary>
    static void CreateOwnerOnly(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return;
        }
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, UnixCreateMode = ownerOnly };
        using (new FileStream(path, options)) { }
        // A file made by an earlier run keeps its old mode through OpenOrCreate.
        File.SetUnixFileMode(path, ownerOnly);
        foreach (var journal in new[] { path + "-wal", path + "-shm", path + "-journal" })
            if (File.Exists(journal)) File.SetUnixFileMode(journal, ownerOnly);
    }

    /// <summary>An open connection; dispose it when done.</summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>
    /// Names a table whose rows belong to one user through the given column, so that deleting the account
    /// deletes them too. Names are code constants; they are checked because they cannot be parameters.
    /// </summary>
    public void RegisterUserData(string table, string userColumn = "user_id")
    {
        if (!IsIdentifier(table) || !IsIdentifier(userColumn)) throw new ArgumentException("Not a plain SQL name.");
        lock (userData)
            if (!userData.Contains((table, userColumn))) userData.Add((table, userColumn));
    }

    /// <summary>Deletes every row of the registered user tables that belongs to the user.</summary>
    public void DeleteUserData(SqliteConnection c, long userId)
    {
        (string table, string column)[] tables;
        lock (userData) tables = userData.ToArray();
        foreach (var (table, column) in tables)
            Execute(c, $"DELETE FROM \"{table}\" WHERE \"{column}\" = $u", ("$u", userId));
    }

    static bool IsIdentifier(string name) =>
        name.Length is > 0 and <= 64 && (char.IsAsciiLetter(name[0]) || name[0] == '_') && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '_');

    /// <summary>Runs a statement with named parameters ("$name"). Values are always parameters, never text.</summary>
    public static int Execute(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteScalar();
    }

    public static SqliteCommand Command(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }
}

/*
 * Sends forty writes through the write queue of a temporary SQLite database, makes four of them
 * throw after their insert, and checks both what each caller gets back and which rows remain.
 */
namespace LocalServer.Tests;

/// <summary>The batched writes: each is kept or undone on its own, and answered only once it is stored.</summary>
public class WriteQueueTests
{
    [Fact]
    public async Task A_failing_write_is_undone_alone_and_the_writes_beside_it_are_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tressil-writes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var db = new Database(Path.Combine(folder, "server.db"));
            using (var c = db.Open()) Database.Execute(c, "CREATE TABLE t (v INTEGER NOT NULL)");
            // ToArray queues all forty before the first is awaited; a lazy sequence would run them
            // one by one and nothing would share a batch.
            var writes = Enumerable.Range(0, 40).Select(i => db.Writes.Run(c =>
            {
                Database.Execute(c, "INSERT INTO t (v) VALUES ($v)", ("$v", i));
                // Thrown after the insert, so there is a row to undo. It hits 7, 17, 27 and 37,
                // which leaves 36 rows.
                if (i % 10 == 7) throw new InvalidOperationException("refused " + i);
                return i;
            })).ToArray();

            for (int i = 0; i < writes.Length; i++)
                if (i % 10 == 7) Assert.Equal("refused " + i, (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[i])).Message);
                else Assert.Equal(i, await writes[i]);
            var kept = new List<long>();
            using (var c = db.Open())
            using (var cmd = Database.Command(c, "SELECT v FROM t ORDER BY v"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) kept.Add(r.GetInt64(0));
            Assert.Equal(Enumerable.Range(0, 40).Where(i => i % 10 != 7).Select(i => (long)i), kept);
        }
        finally
        {
            // Pooled connections can hold the file open and block the deletion. A folder that
            // still can't be deleted is left behind rather than failing the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

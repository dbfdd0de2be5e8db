using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace LocalServer;

/// <summary>
/// Runs the record writes one after another on one connection, every write waiting when the previous batch ends
/// going into one transaction. SQLite lets one writer in at a time; writers on connections of their own poll for
/// its lock with growing sleeps, which under many clients left some uploads waiting for half a second, and each
/// paid its own commit. Here a write waits for the batch before it and shares the commit of its own. Each write has
/// a savepoint of its own, so one that fails is undone alone; a write's result is given only once its batch is
/// committed. Reads keep their own connections (the database is in WAL mode, so they never wait for a writer).
/// </summary>
public sealed class WriteQueue
{
    // Bounds how long one batch holds SQLite's write lock against writers outside the queue.
    const int MaxBatch = 256;

    readonly Func<SqliteConnection> open;
    readonly ConcurrentQueue<Write> waiting = new();
    int draining;

    public WriteQueue(Func<SqliteConnection> open) { this.open = open; }

    /// <summary>Runs <paramref name="write"/> on the writer's connection; its result once its batch is committed.</summary>
    public Task<T> Run<T>(Func<SqliteConnection, T> write)
    {
        var w = new Write<T>(write);
        waiting.Enqueue(w);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
        return w.Task;
    }

    void Drain()
    {
        var batch = new List<Write>();
        while (true)
        {
            batch.Clear();
            while (batch.Count < MaxBatch && waiting.TryDequeue(out var w)) batch.Add(w);
            if (batch.Count > 0)
            {
                RunBatch(batch);
                continue;
            }
            Volatile.Write(ref draining, 0);
            // A write queued between the last look and the flag's clearing found the flag still set: take it on.
            if (waiting.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0) return;
        }
    }

    void RunBatch(List<Write> batch)
    {
        var done = new List<Write>(batch.Count);
        try
        {
            using var c = open();
            Database.Execute(c, "BEGIN IMMEDIATE");
            try
            {
                foreach (var w in batch)
                {
                    Database.Execute(c, "SAVEPOINT one_write");
                    try
                    {
                        w.Run(c);
                        Database.Execute(c, "RELEASE one_write");
                        done.Add(w);
                    }
                    catch (Exception e)
                    {
                        Database.Execute(c, "ROLLBACK TO one_write; RELEASE one_write");
                        w.Fail(e);
                    }
                }
                Database.Execute(c, "COMMIT");
            }
            catch
            {
                try { Database.Execute(c, "ROLLBACK"); } catch (SqliteException) { }
                throw;
            }
        }
        catch (Exception e)
        {
            // Nothing of the batch was kept: every write not failed already fails with the cause.
            foreach (var w in batch) if (!w.IsCompleted) w.Fail(e);
            return;
        }
        foreach (var w in done) w.Complete();
    }

    abstract class Write
    {
        public abstract void Run(SqliteConnection c);
        public abstract void Complete();
        public abstract void Fail(Exception e);
        public abstract bool IsCompleted { get; }
    }

    sealed class Write<T> : Write
    {
        readonly Func<SqliteConnection, T> write;
        readonly TaskCompletionSource<T> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T value = default!;
        public Write(Func<SqliteConnection, T> write) { this.write = write; }
        public Task<T> Task => result.Task;
        public override void Run(SqliteConnection c) => value = write(c);
        public override void Complete() => result.TrySetResult(value);
        public override void Fail(Exception e) => result.TrySetException(e);
        public override bool IsCompleted => result.Task.IsCompleted;
    }
}

using System.Collections.Concurrent;
using Engine;

namespace Tressil;

/// <summary>
/// Runs picture drawing ahead of need on worker threads of its own, all cores but one (the main thread's): the
/// thread pool may be busy with blocking work (sign-in, uploads, file reads), and pictures drawn ahead are waited for
/// behind a loading screen. The drawings fill plain pixel arrays only; textures are uploaded on the main thread.
/// </summary>
public static class DrawingWorkers
{
    /// <summary>Runs every drawing; the task ends when all have, faulted with the first failure (the rest still run).</summary>
    public static Task Run(IReadOnlyList<Action> drawings)
    {
        if (drawings.Count == 0) return Task.CompletedTask;
        var queue = new ConcurrentQueue<Action>(drawings);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, drawings.Count), left = workers;
        Exception? failure = null;
        // The threads are started from the thread pool: a start waits until the new thread runs, which on a busy
        // machine, with the first workers already drawing, held the main thread for up to 190 ms.
        ThreadPool.UnsafeQueueUserWorkItem(_ => StartAll(), null);
        return done.Task;

        void StartAll()
        {
            for (int i = 0; i < workers; i++) StartOne();
        }

        void StartOne()
        {
            new Thread(() =>
            {
                BackgroundPriority.LowerCurrentThread();
                while (queue.TryDequeue(out var draw))
                {
                    try { draw(); }
                    catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                }
                if (Interlocked.Decrement(ref left) > 0) return;
                if (failure is null) done.SetResult();
                else done.SetException(failure);
            })
            { IsBackground = true, Name = "Drawing ahead" }.Start();
        }
    }
}

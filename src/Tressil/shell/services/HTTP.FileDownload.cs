/*
 * Streams a GET to disk on background work while a main-thread caller polls a shared FileDownload
 * object. DownloadFile checks the address and builds the request, then hands both to
 * DownloadFileAsync, which reports status, sizes and bytes as they come in. Finish is the last
 * write to the shared object on each path, so a caller may read the error once isDone is true.
 */
using Engine;

namespace Tressil;

/// <summary>
/// One file download for one caller: the caller polls <see cref="progress"/> and <see cref="isDone"/> once a frame
/// and reads the outcome from this object alone. The body is streamed to a part file beside the destination and
/// moved into place only when it is complete, so a broken download never leaves a truncated package behind.
/// </summary>
public sealed class FileDownload
{
    /// <summary>
    /// Refused is decided before anything is sent. TooLarge comes from the announced length or from
    /// counting bytes, WriteFailed from the disk, and Failed from the status, the transport or a
    /// body that ends early.
    /// </summary>
    public enum Outcome { Running, Saved, Refused, TooLarge, Failed, WriteFailed }

    /// <summary>
    /// Volatile because the worker sets it while the main thread polls it.
    /// </summary>
    volatile Outcome outcome = Outcome.Running;
    /// <summary>
    /// An expected size of -1 means the server named none, and progress then stays at 0 until the
    /// file is saved.
    /// </summary>
    long received, expected = -1;

    /// <summary>Where the file is written once complete.</summary>
    public string destination { get; }
    /// <summary>What went wrong, without addresses or paths; empty while running and after success.</summary>
    public string error { get; private set; } = "";
    public int status { get; private set; }

    internal FileDownload(string destination) { this.destination = destination; }

    public Outcome result => outcome;
    public bool isDone => outcome != Outcome.Running;
    public bool succeeded => outcome == Outcome.Saved;

    /// <summary>0 to 1; 0 while the size is unknown.</summary>
    public float progress
    {
        get
        {
            // A saved file reports 1 even when its size was never known. Otherwise 512 of 2048
            // bytes gives 0.25.
            if (outcome == Outcome.Saved) return 1f;
            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f) : 0f;
        }
    }

    internal void SetExpected(long bytes) => Interlocked.Exchange(ref expected, bytes);
    internal void Add(long bytes) => Interlocked.Add(ref received, bytes);
    internal void SetStatus(int code) => status = code;

    internal void Finish(Outcome o, string why = "")
    {
        // The error must be set before the outcome: a poller that sees the download done reads the
        // error straight away.
        error = why;
        outcome = o;
    }
}

public partial class HTTP
{
    /// <summary>
    /// GET of a full address straight into <paramref name="destination"/>, with only the given headers (a file
    /// address takes no API headers). Refused unless <see cref="IsAllowedDownloadAddress"/>; bounded in time and size.
    /// </summary>
    public FileDownload DownloadFile(string address, IEnumerable<KeyValuePair<string, string>>? headers, string destination, long maxBytes, TimeSpan timeout)
    {
        var download = new FileDownload(destination);
        if (!IsAllowedDownloadAddress(address))
        {
            // The object is returned already finished, so the caller's polling loop needs no
            // special case for a refusal.
            download.Finish(FileDownload.Outcome.Refused, "Refused download address");
            return download;
        }
        HttpRequestMessage request;
        try
        {
            request = BuildRequest(HttpMethod.Get, address, headers, null);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            download.Finish(FileDownload.Outcome.Refused, "Malformed URL");
            return download;
        }
        var task = Track(DownloadFileAsync(request, download, maxBytes, timeout, stopAll.Token));
        // The outcome lives on the download object; the routine only lets tests know the transport is idle.
        StartCoroutine(Untrack_IEnum(task));
        return download;
    }

    System.Collections.IEnumerator Untrack_IEnum(Task<Answer> task)
    {
        // Waits at least one frame, and removes the task from the main-thread routine so that the
        // worker never touches the inFlight set.
        do yield return null; while (!task.IsCompleted);
        inFlight.Remove(task);
    }

    static async Task<Answer> DownloadFileAsync(HttpRequestMessage request, FileDownload download, long maxBytes, TimeSpan timeout, CancellationToken stop)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        // This limit covers headers and body together; the shared client has no time-out of its
        // own.
        cts.CancelAfter(timeout);
        string part = download.destination + ".part";
        var answer = new Answer();
        try
        {
            // Returns once the headers are in, so the size can be checked before the body is read
            // and the body is not buffered in memory.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            answer.status = (int)response.StatusCode;
            download.SetStatus(answer.status);
            // Stricter than the 400 used for other requests: the body of a redirect that was not
            // followed must not be saved as the file.
            if (answer.status >= 300)
            {
                download.Finish(FileDownload.Outcome.Failed, "HTTP " + answer.status);
                return answer;
            }
            long? length = response.Content.Headers.ContentLength;
            // A missing length compares as false and passes here; the byte count in the loop still
            // enforces the limit.
            if (length > maxBytes)
            {
                download.Finish(FileDownload.Outcome.TooLarge, "Download too large");
                return answer;
            }
            if (length is { } l) download.SetExpected(l);

            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            FileStream file;
            try
            {
                OwnerOnlyFiles.CreateFolder(Path.GetDirectoryName(download.destination)!);
                file = OwnerOnlyFiles.Open(part, FileMode.Create, FileAccess.Write, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                download.Finish(FileDownload.Outcome.WriteFailed, "The file could not be written (" + e.GetType().Name + ")");
                return answer;
            }
            var outcome = FileDownload.Outcome.Saved;
            string why = "";
            // The block closes the part file before it is deleted or moved below.
            await using (file)
            {
                var chunk = new byte[64 * 1024];
                long total = 0;
                while (true)
                {
                    int read = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
                    if (read == 0) break;
                    total += read;
                    // Checked before writing, so the part never exceeds maxBytes. With a limit of
                    // 100000, a second full chunk brings the total to 131072 and only the first
                    // 65536 bytes are on disk.
                    if (total > maxBytes) { outcome = FileDownload.Outcome.TooLarge; why = "Download too large"; break; }
                    // Caught separately so that a disk error becomes WriteFailed; an IOException
                    // while reading the body goes to the outer catch as Failed.
                    try
                    {
                        await file.WriteAsync(chunk.AsMemory(0, read), cts.Token).ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        outcome = FileDownload.Outcome.WriteFailed;
                        why = "The file could not be written (" + e.GetType().Name + ")";
                        break;
                    }
                    download.Add(read);
                }
                // A body can end without an exception, so the count is compared with the announced
                // length when there is one.
                if (outcome == FileDownload.Outcome.Saved && length is { } expected && total != expected)
                {
                    outcome = FileDownload.Outcome.Failed;
                    why = "Connection closed";
                }
            }
            if (outcome != FileDownload.Outcome.Saved)
            {
                TryDelete(part);
                download.Finish(outcome, why);
                return answer;
            }
            try
            {
                // Replaces an existing file at the destination. Saved is reported only after this
                // succeeds.
                File.Move(part, download.destination, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(part);
                download.Finish(FileDownload.Outcome.WriteFailed, "The file could not be written (" + e.GetType().Name + ")");
                return answer;
            }
            download.Finish(FileDownload.Outcome.Saved);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            TryDelete(part);
            answer.transportError = true;
            // The stop token tells a shutdown ("Request aborted") from an expired limit ("Request
            // timeout"), as both arrive as a cancellation.
            answer.errorText = DescribeTransportError(e, stop);
            download.Finish(FileDownload.Outcome.Failed, answer.errorText);
        }
        finally
        {
            request.Dispose();
        }
        return answer;
    }

    static void TryDelete(string file)
    {
        // A failed delete is only logged, so the caller still goes on to report the download's own
        // outcome. A part file that was never created raises no error by itself.
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("A partial download could not be removed (" + e.GetType().Name + ")."); }
    }
}

using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Tressil.MentalStateHandler;

/// <summary>
/// The raw EEG recording file: a CSV with the headband service's latest raw and filtered frame once per second of
/// game time, followed by the values of the headband's generation. File errors end the recording without a file
/// and the play goes on.
/// </summary>
public partial class EEGGameRecorder
{
    public StreamWriter? raweegStreamWriter;
    /// <summary>Game time in seconds when the recording started.</summary>
    public float startTime;
    public bool isRecordingRawEEG;
    public Coroutine? recordingCoroutine;

    /// <summary>The file of the latest recording while no session record names it yet; "" when none.</summary>
    public string rawEEGFilePath { get; private set; } = "";

    /// <summary>Opens the recording file (the writer buffers, so the stream does not); tests put failing streams here.</summary>
    internal static readonly Func<string, Stream> OpenFile = path =>
        OwnerOnlyFiles.Open(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    internal static Func<string, Stream> openRawEEGFile = OpenFile;

    static readonly UTF8Encoding Utf8NoBom = new(false);
    static readonly string[] BandPowerChannels = { "CenterLeft", "CenterRight", "Right", "Left" };
    static readonly string[] BandPowerBands = { "Delta", "Theta", "Alpha", "Beta", "Gamma", "LowAlpha", "HighAlpha", "LowBeta", "HighBeta" };

    readonly RawEEGRow row = new();

    /// <summary>The folder of the signed-in user's raw EEG recording files.</summary>
    public static string GetRawEEGFolder() => LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder;

    /// <summary>The file name of a play started at <paramref name="dateTimeStarted"/> (date-time text): every ":" becomes "-".</summary>
    public static string GetRawEEGFileName(string dateTimeStarted) =>
        (dateTimeStarted ?? "").Replace(":", "-", StringComparison.Ordinal) + ".csv";

    /// <summary>Starts writing <paramref name="filename"/> in <paramref name="path"/>, closing a recording still
    /// open; the header and the first row are written at once.</summary>
    public void StartRawEEGRecording(string path, string filename)
    {
        string file;
        try
        {
            OwnerOnlyFiles.CreateFolder(path);
            file = Path.GetFullPath(Path.Combine(path, filename));
        }
        catch (Exception e) when (IsFileError(e))
        {
            StopRawEEGRecording();
            LogFileError("The raw EEG folder could not be made", e);
            return;
        }
        startTime = Time.time;
        StopRawEEGRecording();
        // The start scene may make the recorder before the headband service.
        dpxm ??= DPX_Manager.instance;
        // The earlier recording's file was never named by a session record (a restarted play): nobody will send it.
        if (rawEEGFilePath.Length > 0 && !SamePath(rawEEGFilePath, file)) DeleteQuietly(rawEEGFilePath);
        rawEEGFilePath = file;
        recordingFile = file;
        WaitUntilClosed(file);
        try
        {
            raweegStreamWriter = new StreamWriter(openRawEEGFile(file), Utf8NoBom, 1 << 16);
        }
        catch (Exception e) when (IsFileError(e))
        {
            LogFileError("The raw EEG file could not be opened", e);
            AbandonRawEEGFile();
            return;
        }
        isRecordingRawEEG = true;
        if (!WriteLine(RawEEGHeader(dpxm?.GetConnectedCLVersion() ?? ""))) return;
        WriteRawEEG();
        if (raweegStreamWriter is null) return;
        recordingCoroutine = gameObject.activeInHierarchy ? StartCoroutine(RawEEGRecording_IEnum()) : null;
    }

    /// <summary>Closes the recording file (every written row reaches it) and stops the per-second writer. The close
    /// itself (the last buffered rows and the file's release) runs on a worker: after a long play it can take longer
    /// than a frame. <see cref="WaitUntilClosed"/> waits for it before the file is read.</summary>
    public void StopRawEEGRecording()
    {
        if (recordingCoroutine is not null) StopCoroutine(recordingCoroutine);
        recordingCoroutine = null;
        var writer = raweegStreamWriter;
        raweegStreamWriter = null;
        isRecordingRawEEG = false;
        if (writer is null) return;
        var file = recordingFile;
        Task closing;
        lock (closings)
        {
            closings.TryGetValue(file, out var earlier);
            closing = Task.Run(() =>
            {
                earlier?.Wait();
                if (Close(writer) is { } failure) closeFailures.Enqueue((file, failure));
            });
            closings[file] = closing;
        }
        closing.ContinueWith(_ =>
        {
            lock (closings)
                if (closings.TryGetValue(file, out var last) && last == closing) closings.Remove(file);
        }, TaskScheduler.Default);
    }

    // Closes still running, by file: a new recording of the same name, or a read of the file, waits for its close.
    static readonly Dictionary<string, Task> closings = new(StringComparer.Ordinal);
    // Files whose close failed on the worker; the failure is logged, and the file dropped, on the main thread.
    static readonly System.Collections.Concurrent.ConcurrentQueue<(string file, Exception failure)> closeFailures = new();

    /// <summary>The file the open writer writes; kept apart from <see cref="rawEEGFilePath"/>, which a session record may have taken.</summary>
    string recordingFile = "";

    /// <summary>The failure when the last rows could not be written (the file is then incomplete); none when closed.</summary>
    static Exception? Close(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            try { writer.BaseStream.Dispose(); }
            catch (Exception again) when (IsFileError(again)) { }
            return e;
        }
    }

    protected override void Update()
    {
        while (closeFailures.TryDequeue(out var closed))
        {
            var (file, failure) = closed;
            // A cut-off recording is not sent: the record finds no file and counts its attachment as done.
            LogFileError("The raw EEG file could not be completed", failure);
            // A new recording under the same name has replaced the cut-off one.
            if (raweegStreamWriter is not null && SamePath(recordingFile, file)) continue;
            DeleteQuietly(file);
            if (SamePath(rawEEGFilePath, file)) rawEEGFilePath = "";
        }
    }

    /// <summary>Returns once every recording of <paramref name="file"/> that was stopped has been closed.</summary>
    public static void WaitUntilClosed(string file)
    {
        Task? closing;
        lock (closings) closings.TryGetValue(Path.GetFullPath(file), out closing);
        closing?.Wait();
    }

    /// <summary>The session record of the play, just built, names the latest recording's file: the recorder leaves it
    /// alone from now on. Called when the record is made rather than when it is stored, so that a restart while the
    /// record still waits to be stored cannot delete its file.</summary>
    public void KeepRawEEGFile() => rawEEGFilePath = "";

    /// <summary>Closes the recording and deletes its file unless a session record took it (<see cref="KeepRawEEGFile"/>).
    /// For an activity left or destroyed: a file no record names would never be sent nor deleted.</summary>
    public void DiscardRawEEGRecording()
    {
        StopRawEEGRecording();
        if (rawEEGFilePath.Length == 0) return;
        DeleteQuietly(rawEEGFilePath);
        rawEEGFilePath = "";
    }

    /// <summary>Writes one data row with the headband service's values of this frame.</summary>
    public void WriteRawEEG()
    {
        if (raweegStreamWriter is null) return;
        row.Build(Time.time - startTime, dpxm);
        WriteLine(row.Text);
    }

    IEnumerator RawEEGRecording_IEnum()
    {
        float t = 0, carry = 0;
        while (true)
        {
            yield return null;
            t = t + carry + Time.deltaTime;
            if (t >= 1)
            {
                WriteRawEEG();
                carry = t - 1;
                t = 0;
            }
            else carry = 0;
        }
    }

    bool WriteLine(ReadOnlySpan<char> text)
    {
        var writer = raweegStreamWriter;
        if (writer is null) return false;
        try
        {
            writer.Write(text);
            writer.Write('\n');
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            LogFileError("The raw EEG recording stopped", e);
            AbandonRawEEGFile();
            return false;
        }
    }

    /// <summary>After a file error: no routine, no writer, and no half-written file left behind.</summary>
    void AbandonRawEEGFile()
    {
        if (recordingCoroutine is not null) StopCoroutine(recordingCoroutine);
        recordingCoroutine = null;
        var writer = raweegStreamWriter;
        raweegStreamWriter = null;
        isRecordingRawEEG = false;
        // The buffered rest cannot be written either; closing would only fail again on it.
        try { writer?.BaseStream.Dispose(); }
        catch (Exception e) when (IsFileError(e)) { }
        DeleteQuietly(rawEEGFilePath);
        rawEEGFilePath = "";
    }

    static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    // The message names the path, which holds the user's e-mail: only the kind of failure is logged.
    static void LogFileError(string what, Exception e) =>
        Debug.LogError(what + " (" + e.GetType().Name + "); the play goes on without it.");

    static void DeleteQuietly(string file)
    {
        if (file.Length == 0) return;
        try
        {
            WaitUntilClosed(file);
            SystemHelper.DeleteFile(file);
        }
        catch (Exception e) when (IsFileError(e)) { LogFileError("A raw EEG file could not be deleted", e); }
    }

    static bool SamePath(string a, string b) =>
        string.Equals(a, b, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    // ---------------- format ----------------

    static bool IsFirstGeneration(string version) => version.Contains('1');
    static bool IsSecondGeneration(string version) => !version.Contains('1') && version.Contains('2');

    /// <summary>The header line for a headband of <paramref name="version"/>.</summary>
    public static string RawEEGHeader(string version)
    {
        var sb = new StringBuilder(40_000);
        sb.Append("Time,");
        for (int i = 0; i < DPX_Manager.FrameLength; i++) sb.Append("RawEEG[").Append(i.ToString(CultureInfo.InvariantCulture)).Append("],");
        for (int i = 0; i < DPX_Manager.FrameLength; i++) sb.Append("FilteredEEG[").Append(i.ToString(CultureInfo.InvariantCulture)).Append("],");
        if (IsFirstGeneration(version)) sb.Append("AccX,AccY,AccZ");
        else if (IsSecondGeneration(version))
        {
            sb.Append("SPO2,HeartRate,Proximity,AccX,AccY,AccZ,RX,RY,RZ,MagX,MagY,MagZ");
            foreach (var kind in new[] { "Raw", "Norm" })
                foreach (var channel in BandPowerChannels)
                    foreach (var band in BandPowerBands)
                        sb.Append(',').Append(kind).Append('-').Append(band).Append('-').Append(channel);
        }
        return sb.ToString();
    }

    /// <summary>One data row, formatted into buffers kept between rows: a row allocates only its time text.</summary>
    sealed class RawEEGRow
    {
        static readonly float[] NoFrame = new float[DPX_Manager.FrameLength];
        static readonly NumberFormatInfo Numbers = TextManager.Culture.NumberFormat;
        readonly float[,] bands = new float[4, 9];
        char[] buffer = new char[48 * 1024];
        int length;

        public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

        public void Build(float elapsed, DPX_Manager? d)
        {
            length = 0;
            Append(SystemHelper.FormatTimeElapsed(elapsed, 1));
            Frame(d is null ? NoFrame : d.LatestRawEEG);
            Frame(d is null ? NoFrame : d.LatestFilteredEEG);
            if (d is null) return;
            string version = d.GetConnectedCLVersion();
            if (IsFirstGeneration(version))
            {
                for (int i = 0; i < 3; i++) Cell(d.GetAccel(i));
            }
            else if (IsSecondGeneration(version))
            {
                Cell(d.GetSPO2());
                Cell(d.GetHeartRate());
                Cell(d.GetPPGStatus() ? 1 : 0);
                for (int i = 0; i < 9; i++) Cell(d.GetAccel(i));
                d.CopyFrequencyBands(normalised: false, bands);
                Bands();
                d.CopyFrequencyBands(normalised: true, bands);
                Bands();
            }
        }

        void Frame(ReadOnlySpan<float> frame)
        {
            foreach (var v in frame) Cell(v);
        }

        void Bands()
        {
            for (int channel = 0; channel < 4; channel++)
                for (int band = 0; band < 9; band++) Cell(bands[channel, band]);
        }

        void Cell(float v)
        {
            Append(",");
            int written;
            while (!v.TryFormat(buffer.AsSpan(length), out written, default, Numbers)) Grow();
            length += written;
        }

        void Cell(int v)
        {
            Append(",");
            int written;
            while (!v.TryFormat(buffer.AsSpan(length), out written, default, Numbers)) Grow();
            length += written;
        }

        void Append(string s)
        {
            while (length + s.Length > buffer.Length) Grow();
            s.CopyTo(buffer.AsSpan(length));
            length += s.Length;
        }

        void Grow() => Array.Resize(ref buffer, buffer.Length * 2);
    }
}

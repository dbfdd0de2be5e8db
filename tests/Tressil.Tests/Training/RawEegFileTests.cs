/*
 * Checks the CSV file that EEGGameRecorder writes during a play: its cells, its one row per second
 * of game time, its survival on disk and its handling of disk errors. The constructor builds a
 * ServiceKit with a recorder in it; a test then streams simulated headband frames, starts a
 * recording, runs time forward and stops it. Lines waits until the file is closed before it reads,
 * so the stop has to come first. The static openRawEEGFile delegate is shared state: the error
 * test swaps it, and Dispose puts the usual one back.
 */
using System.Globalization;
using Engine;
using Tressil.MentalStateHandler;
using Tressil.Tests.Headband;

namespace Tressil.Tests.Training;

/// <summary>The raw EEG recording file written from the frames of the simulated headband.</summary>
public sealed class RawEegFileTests : IDisposable
{
    readonly ServiceKit s;
    readonly EEGGameRecorder rec;
    readonly string folder;

    public RawEegFileTests()
    {
        // The callback sets this while the ServiceKit constructor runs, so rec can be taken from
        // it only after that constructor has returned.
        EEGGameRecorder? made = null;
        s = new ServiceKit(addMore: services => made = EEGGameRecorder.AddTo(services));
        rec = made!;
        folder = EEGGameRecorder.GetRawEEGFolder();
    }

    public void Dispose()
    {
        // The delegate is static and outlives this instance, so a failing opener left in it would
        // reach the tests that run next.
        EEGGameRecorder.openRawEEGFile = EEGGameRecorder.OpenFile;
        s.Dispose();
    }

    string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Splits a closed recording into header and rows. The final line feed is required and then cut
    /// off; otherwise the array would end in an empty entry and each count of lines would be one
    /// too high.
    /// </summary>
    static string[] Lines(string file)
    {
        EEGGameRecorder.WaitUntilClosed(file);
        var text = File.ReadAllText(file);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    static string[] Cells(string line) => line.Split(',');

    static float F(string cell) => float.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Cell counts start from 1 time cell, 1000 raw and 1000 filtered samples. The first generation
    /// adds 3 acceleration cells, giving 2004; the second adds 3 heart cells, 9 GetAccel values and
    /// 72 band values, giving 2085. With neither, rows have 2001 cells while the trailing comma
    /// gives the header an empty 2002nd.
    /// </summary>
    [Theory]
    [InlineData(1, null, 2004, 2004, "AccZ")]
    [InlineData(2, null, 2085, 2085, "Norm-HighBeta-Left")]
    // Neither generation: the header ends with the comma after the last filtered column.
    [InlineData(2, "CL X FW0.0.0", 2002, 2001, "")]
    public void Header_and_rows_carry_the_cells_of_the_headbands_generation(int generation, string? version, int headerCells, int cells, string lastName)
    {
        s.Stream(generation == 1 ? s.Sim.FirstGeneration : s.Sim.SecondGeneration);
        if (version is not null) s.dpx.grabCortalinkVersion(version);
        var d = s.dpx;
        var raw = d.GetRawEEG();
        var filtered = d.GetFilteredEEG();
        var acc = Enumerable.Range(0, 9).Select(d.GetAccel).ToArray();
        var (spo2, heart, ppg) = (d.GetSPO2(), d.GetHeartRate(), d.GetPPGStatus());
        var (bandsRaw, bandsNorm) = (d.GetRawFrequencyBand(), d.GetNormFrequencyBand());

        rec.StartRawEEGRecording(folder, "play.csv");
        s.Run(2.2);
        rec.StopRawEEGRecording();

        var lines = Lines(PathOf("play.csv"));
        var header = Cells(lines[0]);
        Assert.Equal(headerCells, header.Length);
        Assert.Equal(("Time", "RawEEG[0]", "RawEEG[999]", "FilteredEEG[0]", "FilteredEEG[999]"), (header[0], header[1], header[1000], header[1001], header[2000]));
        Assert.Equal(lastName, header[^1]);
        Assert.Equal(3, lines.Length - 1);
        Assert.All(lines.Skip(1), l => Assert.Equal(cells, Cells(l).Length));

        // The first row holds the values the service had when the recording started.
        var first = Cells(lines[1]);
        Assert.Equal("00:00:00.0", first[0]);
        Assert.Equal(raw, first[1..1001].Select(F));
        Assert.Equal(filtered, first[1001..2001].Select(F));
        // This generation writes only the first three of the nine GetAccel values. The case with a
        // version set enters neither branch, as its rows end with the filtered samples.
        if (generation == 1)
            Assert.Equal(acc[..3], first[2001..2004].Select(F));
        else if (version is null)
        {
            Assert.Equal(("SPO2", "Proximity", "MagZ"), (header[2001], header[2003], header[2012]));
            Assert.Equal(("Raw-Delta-CenterLeft", "Raw-HighBeta-CenterLeft", "Raw-Delta-CenterRight", "Norm-Delta-CenterLeft"),
                (header[2013], header[2021], header[2022], header[2049]));
            Assert.Equal(spo2.ToString(CultureInfo.InvariantCulture), first[2001]);
            Assert.Equal(heart.ToString(CultureInfo.InvariantCulture), first[2002]);
            Assert.Equal(ppg ? "1" : "0", first[2003]);
            Assert.Equal(acc, first[2004..2013].Select(F));
            // Flattens the two 4 by 9 tables row by row, raw before normalised. For i = 10 the
            // value is bandsRaw[1, 1], expected in column 2013 + 10 = 2023; the normalised table
            // starts at 2013 + 36 = 2049.
            var bands = Enumerable.Range(0, 36).Select(i => bandsRaw[i / 9, i % 9]).Concat(Enumerable.Range(0, 36).Select(i => bandsNorm[i / 9, i % 9]));
            Assert.Equal(bands, first[2013..2085].Select(F));
            Assert.True(spo2 > 0 && heart > 0 && ppg, "The simulated second generation reports heart values.");
        }
    }

    /// <summary>
    /// In the second case 1.5 s and 1 s of moving time add up to 2.5 s, so rows stand at 0, 1 and 2
    /// s; the 20 frozen seconds would otherwise add about twenty more.
    /// </summary>
    [Theory]
    [InlineData(3.5, 0, 0, "00:00:00.0 00:00:01.0 00:00:02.0 00:00:03.0")]
    // Frozen game: neither rows nor the time column move.
    [InlineData(1.5, 20, 1, "00:00:00.0 00:00:01.0 00:00:02.0")]
    public void One_row_per_second_of_game_time(double played, double frozen, double after, string times)
    {
        s.Stream(s.Sim.FirstGeneration);
        rec.StartRawEEGRecording(folder, "play.csv");
        s.Run(played);
        // The host keeps stepping at a time scale of 0 while game time stands still. The scale has
        // to return to 1 before the last run, or that run would add no row.
        Time.timeScale = 0;
        s.Run(frozen);
        Time.timeScale = 1;
        s.Run(after);
        rec.StopRawEEGRecording();

        var rows = Lines(PathOf("play.csv")).Skip(1).Select(l => l[..l.IndexOf(',')]);
        Assert.Equal(times, string.Join(" ", rows));
    }

    [Fact]
    public void A_row_at_5996_seconds_shows_one_minute()
    {
        s.Stream(s.Sim.FirstGeneration);
        rec.StartRawEEGRecording(folder, "play.csv");
        // Raises the cap on the time one frame may take, so that the single step below can carry
        // 59.96 s.
        Time.maximumDeltaTime = 60;
        s.host.StepSeconds(59.96f);
        rec.StopRawEEGRecording();

        // Index 2 is the second row, after the header and the row at 0 s. To one decimal 59.96 s
        // is 60.0, which has to carry into the minutes and not appear as 00:00:60.0.
        Assert.Equal("00:01:00.0", Cells(Lines(PathOf("play.csv"))[2])[0]);
    }

    [Fact]
    public void A_second_without_a_new_frame_repeats_the_last_one()
    {
        s.Stream(s.Sim.SecondGeneration);
        rec.StartRawEEGRecording(folder, "play.csv");
        s.Run(1.2);
        // The rows at 0 and 1 s are already written here; those due at 2 and 3 s fall into the gap
        // and have to repeat the samples of the row at 1 s.
        s.Sim.DropFrames(3);
        s.Run(2);
        rec.StopRawEEGRecording();

        var rows = Lines(PathOf("play.csv")).Skip(1).Select(l => string.Join(",", Cells(l)[1..2001])).ToArray();
        Assert.Equal(4, rows.Length);
        Assert.NotEqual(rows[0], rows[1]);
        Assert.Equal(rows[1], rows[2]);
        Assert.Equal(rows[2], rows[3]);
    }

    /// <summary>Steps: "a" or "b" start a recording of that name, "run" plays 1.2 s, "stop" closes (End), "keep" is
    /// a session record taking the file, "discard" the activity being left or destroyed.</summary>
    [Theory]
    [InlineData("a run discard", "", "a")]
    [InlineData("a run stop discard", "", "a")]
    [InlineData("a run stop keep discard", "a", "")]
    [InlineData("a run stop keep b run discard", "a", "b")]
    [InlineData("a run b run stop", "b", "a")]
    [InlineData("a run stop keep b run stop keep discard", "a b", "")]
    public void A_file_no_session_record_names_is_deleted(string steps, string kept, string gone)
    {
        s.Stream(s.Sim.FirstGeneration);
        // In "a run b run stop" no keep follows a, so starting b has to delete it, while b stays
        // because nothing has discarded it yet.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "run": s.Run(1.2); break;
                case "stop": rec.StopRawEEGRecording(); break;
                case "keep": rec.KeepRawEEGFile(); break;
                case "discard": rec.DiscardRawEEGRecording(); break;
                default: rec.StartRawEEGRecording(folder, step + ".csv"); break;
            }
        }
        // An empty list would split into one empty name and look for ".csv"; RemoveEmptyEntries
        // turns it into no check. Nothing waits before these checks, so a dropped file has to be
        // gone once the last step returns.
        foreach (var name in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(File.Exists(PathOf(name + ".csv")), name + " was deleted");
        foreach (var name in gone.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.False(File.Exists(PathOf(name + ".csv")), name + " was left behind");
    }

    [Fact]
    public void Restarting_under_the_same_name_overwrites_the_file()
    {
        s.Stream(s.Sim.FirstGeneration);
        rec.StartRawEEGRecording(folder, "play.csv");
        s.Run(3.2);
        // No stop comes between the two starts, so this call has to end the first recording
        // itself. That one had four rows, and leftovers of them would show as extra times below.
        rec.StartRawEEGRecording(folder, "play.csv");
        s.Run(1.2);
        rec.StopRawEEGRecording();

        var lines = Lines(PathOf("play.csv"));
        Assert.StartsWith("Time,", lines[0]);
        Assert.Equal(new[] { "00:00:00.0", "00:00:01.0" }, lines.Skip(1).Select(l => l[..l.IndexOf(',')]));
    }

    /// <summary>A disk that takes this many bytes and then reports itself full.</summary>
    sealed class FullDisk(Stream inner, long room) : Stream
    {
        long written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that does not fit is refused whole and leaves the count as it was: with room
            // for 70,000 and 65,000 written, 8,000 more throws. With no room the first non-empty
            // write fails.
            if (written + buffer.Length > room) throw new IOException("No space left on device");
            written += buffer.Length;
            inner.Write(buffer);
        }
        public override void Flush() => inner.Flush();
        /// <summary>
        /// Closes the inner stream too; without that the real file would stay open, which can block
        /// its deletion.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_row_reuses_its_buffers_and_the_file_is_whole_once_its_close_has_run()
    {
        s.Stream(s.Sim.SecondGeneration);
        rec.StartRawEEGRecording(folder, "play.csv");
        // One row is written outside the measurement, so buffers made on first use are not counted
        // against the ten rows.
        rec.WriteRawEEG();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) rec.WriteRawEEG();
        long perRow = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
        // A copy of either frame alone is 4 KB.
        Assert.True(perRow < 1024, "A row allocated " + perRow + " bytes.");

        rec.StopRawEEGRecording();
        // The 13 lines are the header, the row written at the start, the one before the
        // measurement and the ten measured.
        Assert.Equal(13, Lines(PathOf("play.csv")).Length);
    }

    [Theory]
    [InlineData("no folder", 6.2, "The raw EEG folder could not be made")]
    [InlineData("not allowed to open", 6.2, "The raw EEG file could not be opened")]
    [InlineData("full while recording", 6.2, "The raw EEG recording stopped")]
    // Header and first row are still in the writer's buffer when the play ends at once.
    [InlineData("full when closing", 0, "The raw EEG file could not be completed")]
    public void A_file_error_is_logged_and_the_play_goes_on_without_a_file(string failure, double played, string message)
    {
        s.Stream(s.Sim.SecondGeneration);
        string target = folder;
        switch (failure)
        {
            case "no folder":
                // A file stands where the folder should be made.
                target = Path.Combine(folder, "taken");
                Directory.CreateDirectory(folder);
                File.WriteAllText(target, "");
                break;
            case "not allowed to open":
                // The message carries the full path, while the check against DataFolder below
                // demands that the path stays out of the log.
                EEGGameRecorder.openRawEEGFile = path => throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
                break;
            case "full while recording":
                // The real file is opened behind the limit, so a partly written play.csv exists on
                // disk and has to be deleted by the recorder.
                EEGGameRecorder.openRawEEGFile = path => new FullDisk(EEGGameRecorder.OpenFile(path), 70_000);
                break;
            case "full when closing":
                EEGGameRecorder.openRawEEGFile = path => new FullDisk(EEGGameRecorder.OpenFile(path), 0);
                break;
        }

        rec.StartRawEEGRecording(target, "play.csv");
        s.Run(played);
        rec.StopRawEEGRecording();
        // A failed close is reported on the frame after it ended.
        EEGGameRecorder.WaitUntilClosed(Path.Combine(target, "play.csv"));
        s.Run(0.1);
        // Counted once the failure has had time to be reported. The two further seconds must add
        // no error, so a failure is not logged again with each row that falls due.
        int errors = s.host.Errors().Count();
        s.Run(2);

        Assert.False(rec.isRecordingRawEEG);
        Assert.False(File.Exists(Path.Combine(target, "play.csv")));
        var logged = Assert.Single(s.host.Errors(), e => e.Contains("raw EEG", StringComparison.Ordinal));
        Assert.StartsWith(message, logged);
        Assert.DoesNotContain(s.host.DataFolder, logged);
        Assert.Equal(errors, s.host.Errors().Count());

        // The next recording works again.
        EEGGameRecorder.openRawEEGFile = EEGGameRecorder.OpenFile;
        rec.StartRawEEGRecording(folder, "next.csv");
        s.Run(1.2);
        rec.StopRawEEGRecording();
        Assert.Equal(3, Lines(PathOf("next.csv")).Length);
    }
}

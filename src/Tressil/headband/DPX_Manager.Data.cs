using System.Globalization;
using System.Text;
using Engine;

namespace Tressil;

/// <summary>
/// The data side of the headband service: the latest value of everything the headband streams, the smoothed
/// mental-state values, the parsed battery and environment readings, the frame events and the valid-signal test.
/// </summary>
public partial class DPX_Manager
{
    public const int FrameLength = 1000;

    public const float CL1_MIN_FOCUSED_THRESHOLD = 0.63f;
    public const float CL1_THRESHOLD_PERCENTAGE_INCREASE = 0.04f;
    public const float CL2_MIN_FOCUSED_THRESHOLD = 0.2f;
    public const float CL2_FRONTALONLY_MIN_FOCUSED_THRESHOLD = 0.3f;
    public const float CL2_THRESHOLD_PERCENTAGE_INCREASE = 0.1f;

    static CultureInfo Culture => TextManager.Culture;

    /// <summary>Development switch: every raw EEG frame is also appended to App/eeg.csv in the data folder.</summary>
    public bool WriteEEGToFile;

    string batteryLevel = "";
    readonly float[] mentalStateData = new float[4];
    readonly float[] accelerometerData = new float[9];
    readonly bool[] channelStatus = new bool[4];
    bool goodBTConnection;
    bool signalReady;
    readonly float[,] frequencyBandData = new float[4, 5];
    readonly float[,] frequencyBandDataRaw = new float[4, 9];
    readonly float[,] frequencyBandDataNorm = new float[4, 9];
    // Written only on the main thread, each frame a new array, so a reader never sees one half replaced.
    float[] rawEEGData = new float[FrameLength];
    float[] filteredEEGData = new float[FrameLength];
    readonly float[] eegImpedanceValues = new float[4];
    readonly List<int[]> rawPPGData = new();
    float[] gammaReading = new float[4], meanReading = new float[4], fiftysixtyReading = new float[4];
    string FWVER = "";
    string directionData = "";
    string OTAResult = "";
    int OTAUploadingProgress;
    int SPO2;
    int heartRate;
    bool ppgStatus;
    float[] calibrationParametersData = new float[3];
    float prevSmoothenedAttValue = -1, prevSmoothenedRelValue = -1, prevSmoothenedMWLValue = -1;

    /// <summary>One filtered frame arrived while streaming: the once-a-second tick of attention sampling.</summary>
    public readonly EngineEvent rawEegGrabbed = new();
    public readonly EngineEvent rawPpgGrabbed = new();
    /// <summary>Raised right after <see cref="rawEegGrabbed"/> for the same frame.</summary>
    public readonly EngineEvent filteredEegGrabbed = new();

    float GT = 0.1f, FST = 0.08f;
    float prevBattVal = 100;

    // ---------------- mental state ----------------

    const int Relaxation = 0, Attention = 1, MentalWorkload = 2;

    public void grabAttention(float value) => TakeMentalState(Attention, value, ref prevSmoothenedAttValue);
    public void grabRelaxation(float value) => TakeMentalState(Relaxation, value, ref prevSmoothenedRelValue);
    public void grabMentalWorkload(float value) => TakeMentalState(MentalWorkload, value, ref prevSmoothenedMWLValue);

    void TakeMentalState(int index, float value, ref float smoothed)
    {
        lock (stateLock)
        {
            // Without any electrode contact the headband's value means nothing.
            if (!channelStatus.Any(c => c)) value = 0;
            mentalStateData[index] = value;
            smoothed = smoothed >= 0 ? Math.Clamp(smoothed * 0.65f + value * 0.35f, 0f, 1f) : value;
        }
    }

    public float GetAttention() { lock (stateLock) return mentalStateData[Attention]; }
    public float GetRelaxation() { lock (stateLock) return mentalStateData[Relaxation]; }
    public float GetMentalWL() { lock (stateLock) return Math.Clamp(mentalStateData[MentalWorkload], 0f, 1f); }

    public float GetSmoothenedAttention()
    {
        lock (stateLock) if (prevSmoothenedAttValue >= 0) return prevSmoothenedAttValue;
        return GetAttention();
    }

    public float GetSmoothenedRelaxation()
    {
        lock (stateLock) if (prevSmoothenedRelValue >= 0) return prevSmoothenedRelValue;
        return GetRelaxation();
    }

    public float GetSmoothenedMentalWorkload()
    {
        lock (stateLock) if (prevSmoothenedMWLValue >= 0) return prevSmoothenedMWLValue;
        return GetMentalWL();
    }

    // ---------------- motion, contact, flags ----------------

    public void grabAccelerometer(float[] data)
    {
        if (data is null || (data.Length != 9 && data.Length != 3))
        {
            Debug.Log("DPX accelerometer has incorrect data");
            return;
        }
        lock (stateLock) Array.Copy(data, accelerometerData, data.Length);
    }

    public void grabChannelStatus(bool[] data)
    {
        if (data is not null && data.Length == 4)
        {
            lock (stateLock) Array.Copy(data, channelStatus, 4);
            Debug.Log(string.Format(Culture, "Received channel status: {0} {1} {2} {3}", data[0], data[1], data[2], data[3]));
        }
        else Debug.Log("DPX channelStatus has incorrect data");
        string environment = Eeg?.GetEnvironmentData() ?? "";
        Debug.Log(string.Format(Culture, "Received environment data: {0}", environment));
        ParseEnvironmentData(environment);
    }

    public void grabGoodConnection(bool value) { lock (stateLock) goodBTConnection = value; }
    public void grabSignalReady(bool value) { lock (stateLock) signalReady = value; }

    public bool GetChannelStatus(int channel)
    {
        if (channel < 0 || channel >= 4) return false;
        lock (stateLock) return channelStatus[channel];
    }

    public bool GetGoodBTConnection() { lock (stateLock) return goodBTConnection; }
    public bool GetSignalReady() { lock (stateLock) return signalReady; }

    /// <summary>Motion value by index (AccX, AccY, AccZ, RX, RY, RZ, MagX, MagY, MagZ); 999 outside them.</summary>
    public float GetAccel(int dimension)
    {
        if (dimension < 0 || dimension >= 9) return 999;
        lock (stateLock) return accelerometerData[dimension];
    }

    // ---------------- band powers ----------------

    public void grabFrequencyBand(float[,] data) => CopyMatrix(data, frequencyBandData);

    public void grabFrequencyBandRaw(float[,] data)
    {
        Debug.Log("grabFrequencyBandRaw length=" + (data?.Length ?? 0));
        CopyMatrix(data, frequencyBandDataRaw);
    }

    public void grabFrequencyBandNorm(float[,] data)
    {
        Debug.Log("grabFrequencyBandNorm length=" + (data?.Length ?? 0));
        CopyMatrix(data, frequencyBandDataNorm);
    }

    // The wrapper hands the same matrix object every time, so the values are copied before the handler returns.
    void CopyMatrix(float[,]? source, float[,] target)
    {
        if (source is null || source.Length != target.Length) return;
        lock (stateLock) Buffer.BlockCopy(source, 0, target, 0, target.Length * sizeof(float));
    }

    public float GetFrequencyBand(int channel, int band) => Cell(frequencyBandData, channel, band);
    public float GetRawFrequencyBand(int channel, int band) => Cell(frequencyBandDataRaw, channel, band);
    public float GetNormFrequencyBand(int channel, int band) => Cell(frequencyBandDataNorm, channel, band);

    float Cell(float[,] matrix, int channel, int band)
    {
        if (channel < 0 || channel >= 4 || band < 0 || band >= matrix.GetLength(1)) return 0;
        lock (stateLock) return matrix[channel, band];
    }

    /// <summary>A copy of the 5-band matrix (channels x delta, theta, alpha, beta, gamma).</summary>
    public float[,] GetFrequencyBand() { lock (stateLock) return (float[,])frequencyBandData.Clone(); }
    public float[,] GetRawFrequencyBand() { lock (stateLock) return (float[,])frequencyBandDataRaw.Clone(); }
    public float[,] GetNormFrequencyBand() { lock (stateLock) return (float[,])frequencyBandDataNorm.Clone(); }

    /// <summary>Copies the raw (or normalised) 9-band matrix into <paramref name="into"/> (4 x 9): for a reader that keeps its own matrix.</summary>
    public void CopyFrequencyBands(bool normalised, float[,] into)
    {
        var source = normalised ? frequencyBandDataNorm : frequencyBandDataRaw;
        if (into.Length != source.Length) throw new ArgumentException("The matrix is not 4 x 9.", nameof(into));
        lock (stateLock) Buffer.BlockCopy(source, 0, into, 0, source.Length * sizeof(float));
    }

    // ---------------- impedance, environment, heart ----------------

    public void grabEEGImpedance(float[] data)
    {
        // A short report would leave channels half new, half old: keep the previous values whole.
        if (data is null || data.Length < 4)
        {
            Debug.Log("DPX impedance has incorrect data");
            return;
        }
        lock (stateLock) Array.Copy(data, eegImpedanceValues, 4);
    }

    public float[] GetEEGImpedance() { lock (stateLock) return (float[])eegImpedanceValues.Clone(); }

    public void grabEnvironmentData(string text)
    {
        ParseEnvironmentData(text);
        float[] g, m, f;
        lock (stateLock) (g, m, f) = (gammaReading, meanReading, fiftysixtyReading);
        Debug.Log(string.Format(Culture, "Received environment data\n gamma: {0} {1} {2} {3}\n mean: {4} {5} {6} {7}\n 5060: {8} {9} {10} {11}",
            g[0], g[1], g[2], g[3], m[0], m[1], m[2], m[3], f[0], f[1], f[2], f[3]));
    }

    /// <summary>Fields 1-4 gamma, 6-9 mean, 11-14 the 50/60 Hz readings; fewer than 15 fields change nothing, and a
    /// field that is no number keeps that reading's previous value.</summary>
    void ParseEnvironmentData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var fields = text.ToLowerInvariant().Replace("nan", "0", StringComparison.Ordinal).Split(',');
        if (fields.Length < 15) return;
        lock (stateLock)
        {
            gammaReading = Readings(fields, 1, gammaReading);
            meanReading = Readings(fields, 6, meanReading);
            fiftysixtyReading = Readings(fields, 11, fiftysixtyReading);
        }
    }

    static float[] Readings(string[] fields, int first, float[] previous)
    {
        var r = new float[4];
        for (int c = 0; c < 4; c++)
            r[c] = float.TryParse(fields[first + c].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : previous[c];
        return r;
    }

    public float GetGammaReading(int channel) => Reading(() => gammaReading, channel);
    public float GetMeanReading(int channel) => Reading(() => meanReading, channel);
    public float GetFiftySixtyReading(int channel) => Reading(() => fiftysixtyReading, channel);

    float Reading(Func<float[]> readings, int channel)
    {
        if (channel < 0 || channel >= 4) return 0;
        lock (stateLock) return readings()[channel];
    }

    public void grabSPO2AndHeartRate(int[] data)
    {
        Debug.Log("grabSPO2AndHeartRate " + (data is null ? "" : string.Join(" ", data)));
        // The detection flag sits at index 2; a shorter report says nothing.
        if (data is null || data.Length < 3) return;
        lock (stateLock)
        {
            ppgStatus = data[2] != 0;
            if (!ppgStatus) (SPO2, heartRate) = (0, 0);
            else if (data.Length == 5) (SPO2, heartRate) = (data[3], data[4]);
            else (SPO2, heartRate) = (data[0], data[1]);
        }
    }

    public int GetSPO2() { lock (stateLock) return SPO2; }
    public int GetHeartRate() { lock (stateLock) return heartRate; }
    public bool GetPPGStatus() { lock (stateLock) return ppgStatus; }

    public void grabCalibrationParameters(float[] data)
    {
        float[] gains;
        lock (stateLock)
        {
            if (data is not null && data.Length == 3) calibrationParametersData = (float[])data.Clone();
            gains = calibrationParametersData;
        }
        Debug.Log(string.Format(Culture, "grabCalibrationParameters xgain={0} ygain={1} zgain={2}", gains[0], gains[1], gains[2]));
    }

    public void grabDirection(string text)
    {
        lock (stateLock) directionData = text ?? "";
        Debug.Log("grabDirection " + text);
    }

    public void grabFWVER(string text)
    {
        lock (stateLock) FWVER = text ?? "";
        Debug.Log("grabFWVER " + text);
    }

    public void grabOTAResult(string text)
    {
        lock (stateLock) OTAResult = text ?? "";
        Debug.Log("grabOTAResult " + text);
    }

    public void grabOTAUploadingProgress(int percent)
    {
        lock (stateLock) OTAUploadingProgress = percent;
        Debug.Log("grabOTAUploadingProgress " + percent);
    }

    public string GetDirection() { lock (stateLock) return directionData; }
    public string GetFWVER() { lock (stateLock) return FWVER; }
    public string GetOTAResult() { lock (stateLock) return OTAResult; }
    public int GetOTAUploadingProgress() { lock (stateLock) return OTAUploadingProgress; }

    // ---------------- battery ----------------

    public void GetBattery(string text) { lock (stateLock) batteryLevel = text ?? ""; }

    public string GetConnectedCLBattery() { lock (stateLock) return batteryLevel; }

    /// <summary>The battery percentage, moving only in steps of 3 points or more; 0 without a battery report, and
    /// the last percentage when the report holds no number.</summary>
    public float GetConnectedCLBatteryFloat()
    {
        lock (stateLock)
        {
            if (batteryLevel.Length == 0) return 0;
            int cut = batteryLevel.IndexOf('>', StringComparison.Ordinal);
            string text = (cut < 0 ? batteryLevel : batteryLevel[..cut]).Trim();
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                return prevBattVal;
            if (Math.Abs(value - prevBattVal) >= 3) prevBattVal = value;
            return prevBattVal;
        }
    }

    // ---------------- EEG frames and PPG (main thread) ----------------

    public void grabRawEEG(float[] frame)
    {
        if (SeparateThread)
        {
            QueueInvoke(new Action<float[]>(TakeRawEEG), new object[] { CopyOf(frame) });
            return;
        }
        TakeRawEEG(CopyOf(frame));
    }

    void TakeRawEEG(float[] frame)
    {
        Debug.Log("Received EEG data");
        if (frame.Length == FrameLength) rawEEGData = frame;
        if (WriteEEGToFile) AppendToDump(frame);
    }

    public void grabFilteredEEG(float[] frame)
    {
        if (SeparateThread)
        {
            QueueInvoke(new Action<float[]>(TakeFilteredEEG), new object[] { CopyOf(frame) });
            return;
        }
        TakeFilteredEEG(CopyOf(frame));
    }

    void TakeFilteredEEG(float[] frame)
    {
        Debug.Log("Received Filtered EEG data");
        if (frame.Length == FrameLength) filteredEEGData = frame;
        if (!bEegStarted) return;
        rawEegGrabbed.Invoke();
        filteredEegGrabbed.Invoke();
        timeLastDataGrabbed = Time.realtimeSinceStartup;
    }

    // The plugin may reuse its buffer once the callback returns.
    static float[] CopyOf(float[]? frame) => frame is null ? Array.Empty<float>() : (float[])frame.Clone();

    /// <summary>A copy of the latest raw EEG frame: four blocks of 250 samples, one per channel.</summary>
    public float[] GetRawEEG() => (float[])rawEEGData.Clone();

    /// <summary>A copy of the latest filtered EEG frame.</summary>
    public float[] GetFilteredEEG() => (float[])filteredEEGData.Clone();

    // The frames are replaced whole, never changed in place, and only on the main thread: a main-thread reader may
    // look at the latest one without copying it.
    /// <summary>The latest raw EEG frame itself; main thread only.</summary>
    public ReadOnlySpan<float> LatestRawEEG => rawEEGData;

    /// <summary>The latest filtered EEG frame itself; main thread only.</summary>
    public ReadOnlySpan<float> LatestFilteredEEG => filteredEEGData;

    static void AppendToDump(float[] frame)
    {
        try
        {
            string folder = Path.Combine(Application.persistentDataPath, "App");
            OwnerOnlyFiles.CreateFolder(folder);
            var line = new StringBuilder(DateTime.Now.ToString("T", Culture)).Append(',');
            foreach (var v in frame) line.Append(v.ToString(CultureInfo.InvariantCulture)).Append(',');
            line.Append('\n');
            OwnerOnlyFiles.AppendAllText(Path.Combine(folder, "eeg.csv"), line.ToString());
        }
        catch (IOException e) { Debug.LogError("DPX EEG dump failed: " + e.Message); }
        catch (UnauthorizedAccessException e) { Debug.LogError("DPX EEG dump failed: " + e.Message); }
    }

    public void grabRawPPG(int[] samples)
    {
        if (SeparateThread)
        {
            QueueInvoke(new Action<int[]>(TakeRawPPG), new object[] { samples is null ? Array.Empty<int>() : (int[])samples.Clone() });
            return;
        }
        TakeRawPPG(samples is null ? Array.Empty<int>() : (int[])samples.Clone());
    }

    void TakeRawPPG(int[] samples)
    {
        Debug.Log("Received PPG data: rawPPG[0]=" + (samples.Length > 0 ? samples[0] : 0) + " rawPPG[1]=" + (samples.Length > 1 ? samples[1] : 0));
        rawPPGData.Add(samples);
        rawPPGData.RemoveRange(0, rawPPGData.Count - 1);
        if (bPpgStarted) rawPpgGrabbed.Invoke();
    }

    /// <summary>The waiting PPG arrays (at most the newest), taken: the list is emptied.</summary>
    public List<int[]> GetRawPPG()
    {
        var result = new List<int[]>(rawPPGData);
        rawPPGData.Clear();
        Debug.Log("GetRawPPG result.Count = " + result.Count);
        return result;
    }

    // ---------------- commands of the data side ----------------

    public void SetGammaThreshold(float threshold)
    {
        GT = threshold;
        SendEnvironmentThreshold();
    }

    public void Set5060Threshold(float threshold)
    {
        FST = threshold;
        SendEnvironmentThreshold();
    }

    void SendEnvironmentThreshold() =>
        DPX_SDK_ANDROID.EEGController.getInstance().SetEnvironmentThreshold(GT.ToString(Culture) + "," + FST.ToString(Culture));

    public static void ChangeAttentionModel(double[] svData, double[] alphaData, double[] biasData) =>
        DPX_EEG.ChangeAttentionModel(svData, alphaData, biasData);

    public static void SetEEGData(int[] data) => DPX_EEG.SetEEGData(data);

    // ---------------- valid signal ----------------

    /// <summary>Whether the headband's values count now, on the cached connection state (not recomputed). A
    /// second-generation headband needs its signal-ready and good-connection flags (and with the check also state 4),
    /// any other state 4; then at least two electrodes with contact and AccY of 0 or more.</summary>
    public bool IsValid(bool checkConnectionState)
    {
        lock (stateLock)
        {
            bool link = version.Contains('2')
                ? (!checkConnectionState || connectionState == 4) && signalReady && goodBTConnection
                : connectionState == 4;
            return link && channelStatus.Count(c => c) >= 2 && accelerometerData[1] >= 0;
        }
    }
}

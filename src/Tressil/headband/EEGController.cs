/*
 * Carries headband values between the Android plugin and the app's handlers. For incoming reports,
 * the plugin calls a method on one of the two proxy classes, which finds the current controller
 * through getInstance, turns a Java payload into a C# array or matrix where there is one, and
 * invokes the handler field for that kind. Outgoing calls use the plugin object held by
 * BLEController.Android_BLE. Handlers, the band matrices and the time of the last 200 ms report
 * live on the single controller instance, so handlers have to be assigned again after
 * World.resetDone drops it.
 */
using System.Globalization;
using Engine;
using Platform;

namespace DPX_SDK_ANDROID;

public static class EEGConstants
{
    public const int NUM_SAMPLES_TO_TRACK = 4;
    /// <summary>
    /// Empty until getInstance first builds a controller. The value ends in a slash, so a file name
    /// can be appended directly.
    /// </summary>
    public static string PATH = "";
}

/// <summary>
/// The EEG side of the headband SDK wrapper: converts each kind of value the plugin streams to a plain value
/// and hands it to the one handler registered for it, on the plugin's thread; it keeps nothing itself.
/// </summary>
public class EEGController
{
    public delegate void EEGStringCallBack(string value);
    public delegate void EEGDoubleStringCallBack(string first, string second);
    public delegate void btBoolCallback(bool value);
    public delegate void btFloatCallback(float value);
    public delegate void btFloatArrayCallback(float[] values);
    public delegate void btFloat2DArrayCallback(float[,] values);
    public delegate void btBoolArrayCallback(bool[] values);
    public delegate void btIntArrayCallback(int[] values);
    public delegate void btIntCallback(int value);

    /// <summary>
    /// Null before the first getInstance call and again after World.resetDone. Code that keeps its
    /// own reference across a reset would go on assigning handlers to a controller that the proxies
    /// no longer consult.
    /// </summary>
    public static EEGController? instance;

    /// <summary>
    /// In this group of fields null means that nobody listens: the proxies invoke them with ?. and
    /// the report is dropped without an error.
    /// </summary>
    public btFloatArrayCallback? btAccValueDelegate;
    public btFloatCallback? btAttentionValueDelegate;
    public btFloatCallback? btRelaxationValueDelegate;
    public EEGStringCallBack? btDirectionDelegate;
    public btFloatArrayCallback? btCalibrationParametersDelegate;
    public btIntArrayCallback? btSPO2AndHeartRateDelegate;
    public btFloatCallback? btMentalWLValueDelegate;
    public btFloatArrayCallback? btEEGImpedanceDelegate;
    public EEGStringCallBack? btCommandACKDelegate;
    public btIntArrayCallback? btRawValueDelegate;
    public btFloatArrayCallback? btRawValueFloatDelegate;
    public btFloatArrayCallback? btRawValue200msDelegate;
    public btFloatArrayCallback? btFilteredValueFloatDelegate;
    public btIntArrayCallback? btPPGValueDelegate;
    public btIntCallback? btEEGEvokeDelegate;
    public EEGStringCallBack? btEnvironmentDataDelegate;
    public btFloat2DArrayCallback? btABDTValueDelegate;
    public btFloat2DArrayCallback? btABDTRawValueDelegate;
    public btFloat2DArrayCallback? btABDTNormValueDelegate;
    public btFloat2DArrayCallback? btABDTNormRerefValueDelegate;
    public btFloatArrayCallback? btMageneDataDelegate;
    public EEGStringCallBack? btOTAResultDelegate;
    public btIntCallback? btOTAUploadingProgressDelegate;
    public EEGStringCallBack? btFWVERDelegate;
    public EEGStringCallBack? btMCIDCallback;
    public EEGStringCallBack? btCortalinkVersionCallback;
    public EEGStringCallBack? batteryCallBack;
    public btBoolArrayCallback? btChannelOkDelegate;
    public btBoolCallback? btConnectionStatusDelegate;
    public btBoolCallback? btSignalReadyStatusDelegate;

    // Refilled for every report and handed over as the same object: a handler copies what it keeps.
    public readonly float[,] parseABDT = new float[4, 5];
    /// <summary>
    /// Four rows of nine values, so a report needs at least 4 × 9 = 36 floats to fill it; the
    /// five-column parseABDT needs 20. Each band kind has its own matrix, so a report of one kind
    /// does not overwrite the values of another.
    /// </summary>
    public readonly float[,] parseABDTRaw = new float[4, 9];
    public readonly float[,] parseABDTNorm = new float[4, 9];
    public readonly float[,] parseABDTNormReref = new float[4, 9];

    /// <summary>
    /// DateTime.MinValue marks that no 200 ms report has arrived on this controller yet. It serves
    /// only the interval written to the log.
    /// </summary>
    DateTime last200ms = DateTime.MinValue;

    /// <summary>
    /// A static constructor runs once per process, so the reset handler is subscribed a single time
    /// however many controllers are built later.
    /// </summary>
    static EEGController() => World.resetDone += () => instance = null;

    /// <summary>
    /// Builds the controller on demand. Because the proxies come through here too, a report that
    /// arrives before any registration creates a controller without handlers, and its value goes
    /// nowhere.
    /// </summary>
    public static EEGController getInstance()
    {
        if (instance is null)
        {
            instance = new EEGController();
            EEGConstants.PATH = Application.persistentDataPath + "/SaveFile/";
        }
        return instance;
    }

    /// <summary>
    /// The assign methods set the field with = and not +=, so a second registration replaces the
    /// first, and passing null unregisters. Two listeners for one kind of value need a handler that
    /// forwards to both.
    /// </summary>
    public void assignACCDelegate(btFloatArrayCallback? d) => btAccValueDelegate = d;
    public void assignAttentionDelegate(btFloatCallback? d) => btAttentionValueDelegate = d;
    public void assignRelaxationDelegate(btFloatCallback? d) => btRelaxationValueDelegate = d;
    public void assignDirectionDelegate(EEGStringCallBack? d) => btDirectionDelegate = d;
    public void assignCalibrationParametersDelegate(btFloatArrayCallback? d) => btCalibrationParametersDelegate = d;
    public void assignSPO2AndHeartRateDelegate(btIntArrayCallback? d) => btSPO2AndHeartRateDelegate = d;
    public void assignMentalWorkloadDelegate(btFloatCallback? d) => btMentalWLValueDelegate = d;
    public void assignEEGImpedanceDelegate(btFloatArrayCallback? d) => btEEGImpedanceDelegate = d;
    public void assignCommandACKDelegate(EEGStringCallBack? d) => btCommandACKDelegate = d;
    public void assignRawDataDelegate(btIntArrayCallback? d) => btRawValueDelegate = d;
    public void assignRawDataDelegateFloat(btFloatArrayCallback? d) => btRawValueFloatDelegate = d;
    public void assignRawDataDelegate200ms(btFloatArrayCallback? d) => btRawValue200msDelegate = d;
    public void assignFilteredDataDelegate(btFloatArrayCallback? d) => btFilteredValueFloatDelegate = d;
    public void assignPPGDataDelegate(btIntArrayCallback? d) => btPPGValueDelegate = d;
    public void assignEEGEvokeDelegate(btIntCallback? d) => btEEGEvokeDelegate = d;
    public void assignEnvironmentDataDelegate(EEGStringCallBack? d) => btEnvironmentDataDelegate = d;
    public void assignABDTDelegate(btFloat2DArrayCallback? d) => btABDTValueDelegate = d;
    public void assignABDTRawDelegate(btFloat2DArrayCallback? d) => btABDTRawValueDelegate = d;
    public void assignABDTNormDelegate(btFloat2DArrayCallback? d) => btABDTNormValueDelegate = d;
    public void assignABDTNormRerefDelegate(btFloat2DArrayCallback? d) => btABDTNormRerefValueDelegate = d;
    public void assignMageneDataDelegate(btFloatArrayCallback? d) => btMageneDataDelegate = d;
    public void assignOTAResultDelegate(EEGStringCallBack? d) => btOTAResultDelegate = d;
    public void assignOTAUploadingProgressDelegate(btIntCallback? d) => btOTAUploadingProgressDelegate = d;
    public void assignFWVERDelegate(EEGStringCallBack? d) => btFWVERDelegate = d;
    public void assignMCUIDCallBack(EEGStringCallBack? d) => btMCIDCallback = d;
    public void assignCortalinkVersionCallBack(EEGStringCallBack? d) => btCortalinkVersionCallback = d;
    public void assignBatteryUpdateCallBack(EEGStringCallBack? d) => batteryCallBack = d;
    public void assignChannelStatusDelegate(btBoolArrayCallback? d) => btChannelOkDelegate = d;
    public void assignGoodConnectionCheckDelegate(btBoolCallback? d) => btConnectionStatusDelegate = d;
    public void assignSignalReadyStatusDelegate(btBoolCallback? d) => btSignalReadyStatusDelegate = d;

    // ---------------- calls on the plugin ----------------

    public void EEG_StartReceiving()
    {
        // With no plugin object the request is dropped, not queued: the caller has to ask again
        // once the plugin exists. Returning before the log line also keeps the log from showing a
        // start that was not sent.
        if (BLEController.Android_BLE.blePlugin is null) return;
        Debug.Log("EEG_Start Android");
        BLEController.Android_BLE.Call("startStopEEG", true);
    }

    public void EEG_StopReceiving()
    {
        if (BLEController.Android_BLE.blePlugin is null) return;
        Debug.Log("EEG_Stop Android");
        // Start and stop share one plugin method and differ only in the flag. The registered
        // handlers stay in place, so a later start delivers to them again.
        BLEController.Android_BLE.Call("startStopEEG", false);
    }

    /// <summary>
    /// A missing plugin, a null answer and a Java exception all come back as "", so the caller need
    /// not check for null but cannot tell the cases apart; only the exception leaves a log line.
    /// </summary>
    public string GetEnvironmentData(int headbandIndex)
    {
        var plugin = BLEController.Android_BLE.blePlugin;
        if (plugin is null) return "";
        try { return plugin.CallStatic<string>("GetEnvironmentData", headbandIndex) ?? ""; }
        catch (AndroidJavaException e) { Debug.LogError("DPX GetEnvironmentData: " + e.Message); return ""; }
    }

    /// <summary>
    /// Calls the plugin's static method directly and catches the Java exception here. A failure is
    /// therefore visible only in the log, and the caller gets no sign of it.
    /// </summary>
    public void SetEnvironmentThreshold(string thresholds)
    {
        var plugin = BLEController.Android_BLE.blePlugin;
        if (plugin is null) return;
        try { plugin.CallStatic("SetEnvironmentThreshold", thresholds); }
        catch (AndroidJavaException e) { Debug.LogError("DPX SetEnvironmentThreshold: " + e.Message); }
    }

    public void SetEEGData(int[] data) => BLEController.Android_BLE.Call("SetEEGData", data);

    /// <summary>
    /// The three arrays are of the same type and are passed on by position, so swapping two of them
    /// would still compile. Their lengths are not checked here.
    /// </summary>
    public void ChangeAttentionModel(double[] svData, double[] alphaData, double[] biasData) =>
        BLEController.Android_BLE.Call("ChangeAttentionModel", svData, alphaData, biasData);

    public void ChangeAttentionModelByVersion(double[] svData, double[] alphaData, double[] biasData, int version) =>
        BLEController.Android_BLE.Call("ChangeAttentionModelByVersion", svData, alphaData, biasData, version);

    public void OTAUpload(string url) => BLEController.Android_BLE.Call("OTAUpload", url, 0);

    public void OTACheckCRC() => BLEController.Android_BLE.Call("OTACheckCRC", 0);

    public void FirmwareAutoUpdate(string url) => BLEController.Android_BLE.Call("FirmwareAutoUpdate", url, 0);

    // ---------------- conversions ----------------

    /// <summary>Reads the payload's <c>data</c> array and releases the payload; nothing when it holds none.</summary>
    internal static T[]? ReadArray<T>(AndroidJavaObject? payload)
    {
        // No payload and an unreadable one both give null, which the callers take as a report to
        // drop.
        if (payload is null) return null;
        // The finally block releases the Java object whether the read succeeds or throws, so a
        // payload can be read only once and must not be touched after this call. T has to match
        // the element type of the Java array, which is why the proxies ask for int, float or bool
        // by report.
        try { return payload.Get<T[]>("data"); }
        catch (AndroidJavaException e) { Debug.LogError("DPX payload unreadable: " + e.Message); return null; }
        finally { payload.Dispose(); }
    }

    /// <summary>matrix[c, b] = data[c × bands + b]; false, leaving the matrix as it was, for a short payload.</summary>
    internal static bool Reshape(float[] data, float[,] matrix)
    {
        // The sizes come from the matrix itself, so the same code fills the 4 × 5 and the 4 × 9
        // matrices.
        int rows = matrix.GetLength(0), bands = matrix.GetLength(1);
        // The length is tested before the first write, so a short payload cannot leave a mix of
        // old and new values. Values beyond rows × bands are ignored.
        if (data.Length < rows * bands) return false;
        // The data lies row after row. With nine bands, row 2 and band 3 come from data[2 × 9 + 3]
        // = data[21]; with five bands, row 1 and band 2 come from data[7].
        for (int c = 0; c < rows; c++)
            for (int b = 0; b < bands; b++)
                matrix[c, b] = data[c * bands + b];
        return true;
    }

    /// <summary>The four numbers of a Magene text joined by ">"; nothing when it has fewer or one does not parse.</summary>
    internal static float[]? ParseMagene(string text)
    {
        // "1.5>2> 3 >4" gives 1.5, 2, 3 and 4, since each part is trimmed. A fifth part is
        // ignored, while "1>2>3" has only three parts and gives null.
        var parts = text.Split('>');
        if (parts.Length < 4) return null;
        var values = new float[4];
        // The invariant culture keeps the decimal point independent of the phone's language. A
        // decimal comma such as "1,5" does not parse, and one bad part rejects the whole text, so
        // no half-filled array gets out.
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return null;
        return values;
    }

    /// <summary>
    /// Common path of the four band reports: read, reshape, then hand over. The matrix is refilled
    /// even when no handler is registered, and name appears only in the warning. The handler runs
    /// before this method returns, and the next report of the same kind writes into the same
    /// matrix.
    /// </summary>
    void BandReport(AndroidJavaObject? payload, float[,] matrix, btFloat2DArrayCallback? handler, string name)
    {
        var data = ReadArray<float>(payload);
        // No warning is needed here, because ReadArray has already logged an exception.
        if (data is null) return;
        if (!Reshape(data, matrix))
        {
            Debug.LogWarning("DPX " + name + " too short: " + data.Length);
            return;
        }
        handler?.Invoke(matrix);
    }

    /// <summary>The wrapper's bridge to the plugin's EEG interfaces; the plugin object is the Bluetooth side's.</summary>
    public static class Android_EEG
    {
        /// <summary>
        /// Looked up anew for each report instead of being stored in the proxy, so a proxy that
        /// outlives a reset delivers to the new controller.
        /// </summary>
        static EEGController C => getInstance();

        /// <summary>
        /// AndroidJavaProxy matches a Java call to a C# method by its name and arguments, so the
        /// public methods here must keep the names and parameter types of the Java interface, odd
        /// spellings included. Renaming one compiles but stops its reports.
        /// </summary>
        public sealed class EEGDelegateInterface : AndroidJavaProxy
        {
            /// <summary>
            /// The class's own name goes into the Java interface name, so renaming the class
            /// changes which interface is requested.
            /// </summary>
            public EEGDelegateInterface() : base(BLEController.Android_BLE.InterfaceName(nameof(EEGDelegateInterface))) { }

            /// <summary>
            /// Only the upper end is limited: 1.2 becomes 1, while -1 passes unchanged, so handlers
            /// have to cope with negative values. The same holds for relaxation and mental
            /// workload.
            /// </summary>
            public void EEG_GetAttention(float value) => C.btAttentionValueDelegate?.Invoke(Math.Min(value, 1f));
            public void EEG_GetRelaxation(float value) => C.btRelaxationValueDelegate?.Invoke(Math.Min(value, 1f));
            public void EEG_GetMentalWorkload(float value) => C.btMentalWLValueDelegate?.Invoke(Math.Min(value, 1f));

            public void EEG_GetABDT(AndroidJavaObject payload) => C.BandReport(payload, C.parseABDT, C.btABDTValueDelegate, "ABDT");
            public void EEG_GetABDTRaw(AndroidJavaObject payload) => C.BandReport(payload, C.parseABDTRaw, C.btABDTRawValueDelegate, "ABDTRaw");
            public void EEG_GetABDTNorm(AndroidJavaObject payload) => C.BandReport(payload, C.parseABDTNorm, C.btABDTNormValueDelegate, "ABDTNorm");
            public void EEG_GetABDTNormReref(AndroidJavaObject payload) => C.BandReport(payload, C.parseABDTNormReref, C.btABDTNormRerefValueDelegate, "ABDTNormReref");

            public void EEG_GetRawData(AndroidJavaObject payload) => Deliver(ReadArray<int>(payload), C.btRawValueDelegate);
            public void EEG_GetRawDataFloat(AndroidJavaObject payload) => Deliver(ReadArray<float>(payload), C.btRawValueFloatDelegate);

            public void EEG_GetRawData200ms(AndroidJavaObject payload)
            {
                // The controller is taken once, so the time stamp and the handler belong to the
                // same instance even if a reset falls in between.
                var c = C;
                var nowTime = DateTime.Now;
                // The first report has no predecessor to measure from, so it logs no interval.
                if (c.last200ms != DateTime.MinValue)
                    Debug.Log("EEG_GetRawData200ms " + ((long)(nowTime - c.last200ms).TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + " ms");
                // Stamped before the payload is read, so an unreadable report still counts as an
                // arrival in the logged intervals.
                c.last200ms = nowTime;
                Deliver(ReadArray<float>(payload), c.btRawValue200msDelegate);
            }

            public void EEG_GetFilteredData(AndroidJavaObject payload) => Deliver(ReadArray<float>(payload), C.btFilteredValueFloatDelegate);
            public void EEG_GetDirection(string direction) => C.btDirectionDelegate?.Invoke(direction);
            public void OTA_GetUploadingProgress(int percent) => C.btOTAUploadingProgressDelegate?.Invoke(percent);
            public void commandACK(string ack) => C.btCommandACKDelegate?.Invoke(ack);
            public void OTA_GetResult(string result) => C.btOTAResultDelegate?.Invoke(result);
            public void EEG_GetCalibrationParameters(AndroidJavaObject payload) => Deliver(ReadArray<float>(payload), C.btCalibrationParametersDelegate);
            public void PPG_GetRawData(AndroidJavaObject payload) => Deliver(ReadArray<int>(payload), C.btPPGValueDelegate);
            public void GetSPO2AndHeartRate(AndroidJavaObject payload) => Deliver(ReadArray<int>(payload), C.btSPO2AndHeartRateDelegate);
            public void EEG_GetImpedance(AndroidJavaObject payload) => Deliver(ReadArray<float>(payload), C.btEEGImpedanceDelegate);
            public void EEG_GetEnvironmentData(string text) => C.btEnvironmentDataDelegate?.Invoke(text);
            public void EEG_GetAccXYZ(AndroidJavaObject payload) => Deliver(ReadArray<float>(payload), C.btAccValueDelegate);
            /// <summary>
            /// Goes to the handler set through assignGoodConnectionCheckDelegate; the proxy's
            /// method name and the registration's name differ.
            /// </summary>
            public void EEG_GetConnectionStatus(bool good) => C.btConnectionStatusDelegate?.Invoke(good);
            public void EEG_GetSignalReadyStatus(bool ready) => C.btSignalReadyStatusDelegate?.Invoke(ready);
            public void EEG_GetFirmWareVersion(string version) => C.btFWVERDelegate?.Invoke(version);
            public void EEG_GetMCUID(string mcuid) => C.btMCIDCallback?.Invoke(mcuid);

            public void GetCortalinkVersion(string version)
            {
                Debug.Log("GetCortalinkVersion " + version);
                C.btCortalinkVersionCallback?.Invoke(version);
            }

            public void EEG_GetBattery(string battery) => C.batteryCallBack?.Invoke(battery);

            public void EEG_ChannelStatus(AndroidJavaObject payload)
            {
                var flags = ReadArray<bool>(payload);
                if (flags is null) return;
                // The log line below indexes four flags, so a shorter array would throw there. It
                // is dropped with a warning and the handler keeps its last known state.
                if (flags.Length < 4)
                {
                    Debug.LogWarning("DPX EEG_ChannelStatus too short: " + flags.Length);
                    return;
                }
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "EEG_ChannelStatus = {0} {1} {2} {3}", flags[0], flags[1], flags[2], flags[3]));
                // The whole array is passed on, including flags beyond the fourth.
                C.btChannelOkDelegate?.Invoke(flags);
            }

            /// <summary>
            /// Null means that the payload could not be read, and the handler is then not called.
            /// An empty array is still delivered, so handlers must check the length before
            /// indexing.
            /// </summary>
            static void Deliver(float[]? values, btFloatArrayCallback? handler)
            {
                if (values is not null) handler?.Invoke(values);
            }

            /// <summary>
            /// Needed beside the float version because the two delegate types are unrelated; the
            /// compiler picks the overload from the array type.
            /// </summary>
            static void Deliver(int[]? values, btIntArrayCallback? handler)
            {
                if (values is not null) handler?.Invoke(values);
            }
        }

        public sealed class MageneDelegateInterface : AndroidJavaProxy
        {
            public MageneDelegateInterface() : base(BLEController.Android_BLE.InterfaceName(nameof(MageneDelegateInterface))) { }

            public void MAG_Data(string text)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "DPX DLL: Received Magene data: {0}", text));
                var values = ParseMagene(text);
                // A text that does not yield four numbers is dropped whole, so the handler can
                // rely on exactly four values.
                if (values is null)
                {
                    Debug.LogWarning("DPX Magene data unreadable");
                    return;
                }
                // ParseMagene makes a new array for each text, so unlike the band matrices this
                // one is not overwritten by the next report.
                C.btMageneDataDelegate?.Invoke(values);
            }
        }
    }
}

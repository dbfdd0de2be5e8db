/*
 * Passes EEG commands and handler registrations to the EEGController singleton, keeping no
 * readings or handlers of its own. The first object to wake becomes the shared instance, and a
 * duplicate destroys itself. The assign methods each hand over the handler for one kind of report,
 * EEG_Start and EEG_Stop switch the receiving, and unloadDelegates empties a fixed set of the
 * wrapper's slots. The static methods need no instance of this adapter.
 */
using DPX_SDK_ANDROID;
using Engine;
using static DPX_SDK_ANDROID.EEGController;

namespace Tressil;

/// <summary>The EEG adapter: the headband service's handler registrations and EEG calls, passed to the wrapper.</summary>
public class DPX_EEG : MonoBehaviour
{
    public delegate void btValueCallback(float value);
    public delegate void stringReturnVoid(string value);

    public static DPX_EEG? instance;

    public static DPX_EEG AddTo(GameObject parent) => parent.AddChildService<DPX_EEG>();

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            // Removes the duplicate's whole game object; the return keeps it from replacing the
            // instance already in use.
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // The check lets a duplicate be destroyed without clearing the surviving instance.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// getInstance and the callback types below come from EEGController through the using static
    /// directive. The singleton is looked up on each use, not cached here.
    /// </summary>
    static EEGController EEG => getInstance();

    public void EEG_Start() => EEG.EEG_StartReceiving();
    public void EEG_Stop() => EEG.EEG_StopReceiving();
    public string GetEnvironmentData() => EEG.GetEnvironmentData(0);

    /// <summary>
    /// The handler is passed on unchanged, null included, in this and the other assign methods.
    /// </summary>
    public void assignAttentionDelegate(btFloatCallback? d) => EEG.assignAttentionDelegate(d);
    public void assignRelaxationDelegate(btFloatCallback? d) => EEG.assignRelaxationDelegate(d);
    public void assignMentalWorkloadDelegate(btFloatCallback? d) => EEG.assignMentalWorkloadDelegate(d);
    /// <summary>
    /// The wrapper hands over the same matrix object each time, so a band-power handler has to copy
    /// the values before it returns, as DPX_Manager.CopyMatrix does.
    /// </summary>
    public void assignABDTDelegate(btFloat2DArrayCallback? d) => EEG.assignABDTDelegate(d);
    public void assignABDTRawDelegate(btFloat2DArrayCallback? d) => EEG.assignABDTRawDelegate(d);
    public void assignABDTNormDelegate(btFloat2DArrayCallback? d) => EEG.assignABDTNormDelegate(d);
    public void assignGoodConnectionCheckDelegate(btBoolCallback? d) => EEG.assignGoodConnectionCheckDelegate(d);
    public void assignSignalReadyStatusDelegate(btBoolCallback? d) => EEG.assignSignalReadyStatusDelegate(d);
    public void assignRawDataDelegate(btIntArrayCallback? d) => EEG.assignRawDataDelegate(d);
    /// <summary>
    /// A handler that keeps a frame must clone it, because the plugin may reuse its buffer after
    /// the callback returns.
    /// </summary>
    public void assignRawDataDelegateFloat(btFloatArrayCallback? d) => EEG.assignRawDataDelegateFloat(d);
    public void assignFilteredDataDelegate(btFloatArrayCallback? d) => EEG.assignFilteredDataDelegate(d);
    public void assignDirectionDelegate(EEGStringCallBack? d) => EEG.assignDirectionDelegate(d);
    public void assignCommandACKDelegate(EEGStringCallBack? d) => EEG.assignCommandACKDelegate(d);
    public void assignCalibrationParametersDelegate(btFloatArrayCallback? d) => EEG.assignCalibrationParametersDelegate(d);
    /// <summary>
    /// DPX_Manager.grabSPO2AndHeartRate reads the detection flag at index 2 and the values at 3 and
    /// 4 of a five-element report, otherwise at 0 and 1: {0, 0, 1, 97, 72} and {97, 72, 1} both
    /// give 97 and 72.
    /// </summary>
    public void assignSPO2AndHeartRateDelegate(btIntArrayCallback? d) => EEG.assignSPO2AndHeartRateDelegate(d);
    public void assignPPGDataDelegate(btIntArrayCallback? d) => EEG.assignPPGDataDelegate(d);
    public void assignEEGImpedanceDelegate(btFloatArrayCallback? d) => EEG.assignEEGImpedanceDelegate(d);
    public void assignEnvironmentDataDelegate(EEGStringCallBack? d) => EEG.assignEnvironmentDataDelegate(d);
    public void assignMageneDataDelegate(btFloatArrayCallback? d) => EEG.assignMageneDataDelegate(d);
    public void assignFWVERDelegate(EEGStringCallBack? d) => EEG.assignFWVERDelegate(d);
    public void assignOTAResultDelegate(EEGStringCallBack? d) => EEG.assignOTAResultDelegate(d);
    public void assignOTAUploadingProgressDelegate(btIntCallback? d) => EEG.assignOTAUploadingProgressDelegate(d);
    /// <summary>
    /// Forwards to a differently named wrapper method. DPX_Manager.grabChannelStatus stores a
    /// report only when it has exactly four flags.
    /// </summary>
    public void assignChannelDelegate(btBoolArrayCallback? d) => EEG.assignChannelStatusDelegate(d);
    public void assignMCUIDDelegate(EEGStringCallBack? d) => EEG.assignMCUIDCallBack(d);
    public void assignCortalinkVersionDelegate(EEGStringCallBack? d) => EEG.assignCortalinkVersionCallBack(d);
    public void assignAccDelegate(btFloatArrayCallback? d) => EEG.assignACCDelegate(d);
    public void assignBatteryStatus(EEGStringCallBack? d) => EEG.assignBatteryUpdateCallBack(d);

    /// <summary>
    /// Sets the wrapper's delegate fields directly and touches only those listed; filtered data,
    /// PPG, impedance, battery and OTA handlers are not among them. A new registration that must go
    /// at unload needs its own line here.
    /// </summary>
    public void unloadDelegates()
    {
        var e = EEG;
        e.btRawValueDelegate = null;
        e.btEnvironmentDataDelegate = null;
        e.btAttentionValueDelegate = null;
        e.btRelaxationValueDelegate = null;
        e.btMentalWLValueDelegate = null;
        e.btABDTValueDelegate = null;
        e.btAccValueDelegate = null;
        e.btChannelOkDelegate = null;
        e.btConnectionStatusDelegate = null;
        e.btMCIDCallback = null;
        e.btCortalinkVersionCallback = null;
        e.btSignalReadyStatusDelegate = null;
    }

    public static void SetEEGData(int[] data) => getInstance().SetEEGData(data);

    /// <summary>
    /// The three arrays share one type, so swapping them would still compile; keep their order the
    /// same here and in DPX_Manager.ChangeAttentionModel.
    /// </summary>
    public static void ChangeAttentionModel(double[] svData, double[] alphaData, double[] biasData) =>
        getInstance().ChangeAttentionModel(svData, alphaData, biasData);

    /// <summary>
    /// These calls return nothing, so a caller that wants progress or an outcome should register
    /// its OTA handlers first.
    /// </summary>
    public void FirmwareAutoUpdate(string url) => EEG.FirmwareAutoUpdate(url);
    public void OTAUpload(string url) => EEG.OTAUpload(url);
    public void OTACheckCRC() => EEG.OTACheckCRC();
}

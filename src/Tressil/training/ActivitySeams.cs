namespace Tressil;

/// <summary>
/// The EEG game recorder and its raw EEG file as an activity drives them. The recorder itself lives with the
/// headband service; until it is wired, <see cref="current"/> gives none and nothing is recorded.
/// </summary>
public interface IActivityRecorder
{
    /// <summary>Development switch: the recorder makes up values, so an activity records even without a headband service.</summary>
    bool CreateRandomValues { get; }
    void Initialize();
    void PauseCollectingData();
    void ResumeCollectingData();
    void WriteGraphEvent();
    void WritePOI(string eventName, int type, bool collectForSessionEvents);
    void EndCollectingData();
    string ConvertDataToJSON();
    /// <summary>Opens (or rewrites) the raw EEG file <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    void StartRawRecording(string folder, string fileName);
    /// <summary>Closes the raw EEG file.</summary>
    void StopRawRecording();
}

public static class ActivityRecorder
{
    public static Func<IActivityRecorder?> current = () => null;
}

/// <summary>
/// What an activity reads of the module's selection: the chosen activity, its level and progress, and the two
/// calls back into the module when the activity is left. The selection menus fill it in.
/// </summary>
public static class ActivitySelection
{
    public static string SelectedActivityID = "";
    public static string SelectedActivityNameKey = "";
    public static int SelectedLevel = 1;
    public static bool RequiresCortalink;
    public static BrainTrainingActivityProgress? SelectedProgress;

    /// <summary>Re-selects an activity in the module: (activity id, level or none for the highest unlocked).</summary>
    public static Action<string, int?>? selectActivity;
    public static Action<bool>? blockModuleInputs;

    public static void Clear()
    {
        SelectedActivityID = "";
        SelectedActivityNameKey = "";
        SelectedLevel = 1;
        RequiresCortalink = false;
        SelectedProgress = null;
        selectActivity = null;
        blockModuleInputs = null;
    }
}

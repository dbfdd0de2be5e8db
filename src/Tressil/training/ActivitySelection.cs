namespace Tressil;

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

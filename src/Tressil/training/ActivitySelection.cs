namespace Tressil;

/// <summary>
/// What an activity reads of the module's selection: the chosen activity, its level and progress, and the two
/// calls back into the module when the activity is left. With a module that has selected an activity these are
/// the module's own selection (and the level selector's level); the values set here stand in while there is none,
/// as when an activity scene runs by itself.
/// </summary>
public static class ActivitySelection
{
    static string selectedActivityID = "";
    static string selectedActivityNameKey = "";
    static bool requiresCortalink;
    static BrainTrainingActivityProgress? selectedProgress;
    static Action<string, int?>? selectActivityStandIn;
    static Action<bool>? blockModuleInputsStandIn;

    static ActivityDetails? Selected => Module.instance?.SelectedActivityDetails;

    public static string SelectedActivityID
    {
        get => Selected?.GetActivityID() ?? selectedActivityID;
        set => selectedActivityID = value;
    }

    public static string SelectedActivityNameKey
    {
        get => Selected?.GetActivityName() ?? selectedActivityNameKey;
        set => selectedActivityNameKey = value;
    }

    /// <summary>The level the activity plays: the level selector's.</summary>
    public static int SelectedLevel
    {
        get => LevelSelectorUI.SelectedLevel;
        set => LevelSelectorUI.SelectedLevel = value;
    }

    public static bool RequiresCortalink
    {
        get => Selected?.RequiresCL() ?? requiresCortalink;
        set => requiresCortalink = value;
    }

    public static BrainTrainingActivityProgress? SelectedProgress
    {
        get => Selected is not null && Module.instance is BrainTrainingModule training ? training.SelectedActivityProgress : selectedProgress;
        set => selectedProgress = value;
    }

    /// <summary>Re-selects an activity in the module: (activity id, level or none for the highest unlocked).</summary>
    public static Action<string, int?>? selectActivity
    {
        get
        {
            var module = Module.instance;
            if (module is null) return selectActivityStandIn;
            return (id, level) => module.SelectActivity(id, level);
        }
        set => selectActivityStandIn = value;
    }

    public static Action<bool>? blockModuleInputs
    {
        get
        {
            var module = Module.instance;
            return module is null ? blockModuleInputsStandIn : module.BlockModuleInputs;
        }
        set => blockModuleInputsStandIn = value;
    }

    public static void Clear()
    {
        selectedActivityID = "";
        selectedActivityNameKey = "";
        SelectedLevel = 1;
        requiresCortalink = false;
        selectedProgress = null;
        selectActivityStandIn = null;
        blockModuleInputsStandIn = null;
    }
}

using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The programme types and courses as the screens describe them (name keys, pictures, the component each one
/// trains), the intensity words of the start, and the prompts the two programme starts share.
/// </summary>
public static class ProgrammeTypes
{
    public static readonly TrainingManager.ProgrammeType[] Types =
    {
        TrainingManager.ProgrammeType.Focus, TrainingManager.ProgrammeType.Memory,
        TrainingManager.ProgrammeType.Cross_Training, TrainingManager.ProgrammeType.Executive,
    };

    /// <summary>The intensity words the start offers; the catalogue names hold them.</summary>
    public static readonly string[] Intensities = { "Light", "Moderate", "Intense" };

    /// <summary>The hour from which a start warns that the first day is nearly over.</summary>
    public const int LateHour = 20;

    /// <summary>The sub types of enterprise accounts with their course names; each course trains one component.</summary>
    public static readonly (string subType, string category, string[] included)[] Courses =
    {
        ("COURSE_FOCUS", BrainTrainingModule.Attention, Array.Empty<string>()),
        ("COURSE_MEMORY", BrainTrainingModule.Memory, Array.Empty<string>()),
        ("COURSE_JUNIOR", BrainTrainingModule.Flexibility, Array.Empty<string>()),
    };

    /// <summary>The component each programme trains, for its picture.</summary>
    public static string CategoryOf(TrainingManager.ProgrammeType type) => type switch
    {
        TrainingManager.ProgrammeType.Focus => BrainTrainingModule.Attention,
        TrainingManager.ProgrammeType.Memory => BrainTrainingModule.Memory,
        TrainingManager.ProgrammeType.Cross_Training => BrainTrainingModule.Spatial,
        _ => BrainTrainingModule.Flexibility,
    };

    public static Color ColourOf(string category) => ProgressLook.CategoryColours[Math.Max(0, Array.IndexOf(BrainTrainingModule.CategoryTags, category))];

    public static Sprite PictureOf(TrainingManager.ProgrammeType type) => ActivityIcons.ForCategory(CategoryOf(type), ColourOf(CategoryOf(type)));

    /// <summary>One detail per programme type, named after the type.</summary>
    public static TrainingManager.ProgrammeTypeDetail[] TypeDetails() => Types
        .Select(t => new TrainingManager.ProgrammeTypeDetail { programmeType = t, drawSprite = () => PictureOf(t), name = t.ToString() }).ToArray();

    /// <summary>One detail per course: "Course_" and the sub type name it, "Desc" follows for its description.</summary>
    public static TrainingManager.LUMQTypeDetail[] CourseDetails() => Courses
        .Select(c => new TrainingManager.LUMQTypeDetail
        {
            subTypeID = c.subType,
            drawIcon = () => ActivityIcons.ForCategory(c.category, ColourOf(c.category)),
            name = "Course_" + c.subType,
            description = "Course_" + c.subType + "Desc",
            includedSubTypeIDs = c.included,
        }).ToArray();

    /// <summary>Gives the manager its type and course details, as the main scene holds them.</summary>
    public static void Configure(TrainingManager manager)
    {
        manager.programmeTypeDetails = TypeDetails();
        manager.lumqTypeDetails = CourseDetails();
    }

    // ---- keys -------------------------------------------------------------------------------------------------

    public static string TypeName(TrainingManager.ProgrammeType type) => type.ToString();

    public static string ProgramKey(string typeName) => typeName.Contains('_') ? "Cross_TrainingProgram" : string.Format(CultureInfo.InvariantCulture, "{0}Program", typeName);

    public static string IntensitySelectionKey(string typeName) =>
        typeName.Contains('_') ? "Cross_TrainingIntensitySelection" : string.Format(CultureInfo.InvariantCulture, "{0}TrainingIntensitySelection", typeName);

    /// <summary>The programme panel's description key.</summary>
    public static string PanelDescKey(string typeName) => typeName.Contains('_') ? "CrossTrainingDesc" : string.Format(CultureInfo.InvariantCulture, "{0}Desc", typeName);

    /// <summary>The intensity word of a catalogue name "Type-Intensity-Audience": what follows the first "-" once the audience is taken off.</summary>
    public static string IntensityOf(string catalogueName)
    {
        string rest = catalogueName.Replace("-Child", "").Replace("-Adult", "");
        int dash = rest.IndexOf('-');
        return (dash < 0 ? rest : rest[(dash + 1)..]).Trim();
    }

    // ---- the start's prompts ----------------------------------------------------------------------------------

    /// <summary>The device's local now, on the programme record's clock.</summary>
    public static DateTime LocalNow() =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(BrainTrainingProgramme.utcNow(), DateTimeKind.Utc), BrainTrainingProgramme.timeZone());

    /// <summary>The warning's body: the hours and minutes left of the day, "@2" never 60.</summary>
    public static string LateWarningBody(DateTime localNow) => ShellUI.Localize("Popup_WarningDesc")
        .Replace("@1", (23 - localNow.Hour).ToString(CultureInfo.InvariantCulture))
        .Replace("@2", (localNow.Minute == 0 ? 59 : 60 - localNow.Minute).ToString(CultureInfo.InvariantCulture));

    /// <summary>Before 20:00 the choice opens at once; later only after the warning's "Yes".</summary>
    public static void TryStart(Action showChoice)
    {
        var now = LocalNow();
        if (now.Hour < LateHour)
        {
            showChoice();
            return;
        }
        TwoButtons("Warning", LateWarningBody(now), showChoice);
    }

    /// <summary>A Yes/No popup whose "Yes" runs the action; without popups the action runs at once.</summary>
    public static void TwoButtons(string headerKey, string body, Action yes)
    {
        if (PopupManager.instance is not { } popups)
        {
            yes();
            return;
        }
        popups.Show_TwoButtonPopup(ShellUI.Localize(headerKey), body, ShellUI.Localize("Yes"), ShellUI.Localize("No"), yes, null, true, 1160, 420, 70);
    }

    public static void OkPopup(string header, string body, Action? ok = null) =>
        PopupManager.instance?.Show_OkPopup(header, body, ok, 1160, 420, false, null, null, true, "Ok");

    /// <summary>
    /// The catalogue programme of the type and intensity; none, with an error popup, when the catalogue does not
    /// hold exactly one, so that nothing is started on a guess.
    /// </summary>
    public static TrainingProgrammeList.TrainingProgramme? FindOrTell(TrainingManager.ProgrammeType type, string intensity)
    {
        var found = TrainingManager.instance?.GetTrainingProgrammeList()?.FindTrainingProgramme(TypeName(type), intensity);
        if (found is not null) return found;
        Debug.LogWarning("No single catalogue programme for " + type + " at " + intensity + "; nothing is started.");
        OkPopup(ShellUI.Localize("ProgrammeUnavailable"), ShellUI.Localize("ProgrammeUnavailableDesc"));
        return null;
    }
}

/*
 * Supplies what the programme tests share: a fake training module, a fake profile and a base class
 * that plugs them into the static seams of BrainTrainingProgramme and TrainingManager. The
 * constructor installs the module, SetClock fixes time and zone, and Dispose puts the seams back.
 * Call SetClock before Started, because a programme makes its day records up to the clock's today.
 */
namespace Tressil.Tests.Accounts;

/// <summary>The training module as the programme record sees it: stored levels, assessments, queued deletions, saves.</summary>
public sealed class FakeProgrammeModule : IProgrammeModule
{
    public readonly Dictionary<string, int> maxLevels = new();
    public readonly Dictionary<int, TrainingManager.ProgrammeType> assessments = new();
    public readonly List<int> idsToDelete = new();
    public int saves, promptResets;

    /// <summary>
    /// Null means that no level is stored, which a caller can tell apart from any real level.
    /// </summary>
    public int? GetMaxUnlockedLevel(string activityId) => maxLevels.TryGetValue(activityId, out var l) ? l : null;

    /// <summary>
    /// On a miss the out value is the enum's default, so only the returned bool tells whether an
    /// assessment was found.
    /// </summary>
    public bool TryGetRecommendedProgramme(int assessmentId, out TrainingManager.ProgrammeType programmeType) =>
        assessments.TryGetValue(assessmentId, out programmeType);

    public void ClearTrainingEndPromptSeen() => promptResets++;
    public void AddTrainingIDToDelete(int id) => idsToDelete.Add(id);
    public void UpdateModuleDataLocalSave() => saves++;
}

public sealed class FakeProfile : IProgrammeProfile
{
    public bool child;
    public string subType = "";
    public List<LUMQList.LUMQGames> own = new();

    public bool IsChild() => child;
    public string GetEnterpriseAccSubType() => subType;
    public IEnumerable<LUMQList.LUMQGames> GetLumaQuestGames() => own;
}

/// <summary>Puts the programme record's clock, zone and seams back as they were after each test.</summary>
public class ProgrammeTestBase : IDisposable
{
    protected readonly FakeProgrammeModule module = new();

    protected ProgrammeTestBase()
    {
        // xUnit creates a new instance for each test, so counters and lists start empty every
        // time.
        BrainTrainingProgramme.module = () => module;
    }

    protected static void SetClock(string utcNow, double offsetHours = 0)
    {
        // A text without a zone is read as UTC, and one with an offset is converted to it, so the
        // result does not depend on the machine's zone.
        var now = DateTime.SpecifyKind(DateTime.Parse(utcNow, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal), DateTimeKind.Utc);
        // Captures one fixed moment. Time stands still until SetClock is called again.
        BrainTrainingProgramme.utcNow = () => now;
        // The zone has a constant offset without daylight saving: 5.5 gives +05:30, for example.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test" + offsetHours, TimeSpan.FromHours(offsetHours), "test", "test");
        BrainTrainingProgramme.timeZone = () => zone;
    }

    /// <summary>A catalogue programme of the given days, each with the given games (activity ids) and decrement.</summary>
    protected static TrainingProgrammeList.TrainingProgramme Catalogue(int id, int days, string[] games, int decrement = 0, string name = "Focus-Light-Adult") => new()
    {
        id = id,
        name = name,
        duration = days,
        difficulty = 1,
        description = "test",
        trainingSessions = Enumerable.Range(0, days).Select(_ => new TrainingProgrammeList.TrainingProgramme.TrainingSession
        {
            gameSessions = games.Select(g => new TrainingProgrammeList.TrainingProgramme.GameSession { gameID = g, gameLevelDecrement = decrement }).ToList(),
        }).ToList(),
    };

    /// <summary>A started programme (not sent anywhere) with its day records made up to today.</summary>
    protected static BrainTrainingProgramme Started(string startUtc, TrainingProgrammeList.TrainingProgramme catalogue)
    {
        // Sets the started state directly instead of calling StartTraining, which would upload.
        // The clone keeps changes to the programme away from the caller's catalogue entry.
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 5)
        {
            programme = catalogue.Clone(),
            started = true,
            dateTimeStarted = startUtc,
        };
        p.SetScheduleForToday();
        return p;
    }

    public virtual void Dispose()
    {
        // The seams are static and outlive the test, so an override has to call this base method
        // or later tests inherit a frozen clock.
        BrainTrainingProgramme.module = null;
        BrainTrainingProgramme.utcNow = () => DateTime.UtcNow;
        BrainTrainingProgramme.timeZone = () => TimeZoneInfo.Local;
        TrainingManager.profile = null;
    }
}

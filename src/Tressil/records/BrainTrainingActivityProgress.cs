/*
 * Keeps one activity's level state, best scores and play totals, and moves them between memory,
 * the local save and the server. Per-level arrays are reached through Levels, which repairs their
 * length, and Index, which turns a level from 1 to 10 into a position from 0 to 9. SaveToServer
 * sends the completed and unlocked levels as separate entries, each built by GetUploadPath and
 * ConvertToUploadable. Server answers come in through ParseFromQueryResponseJSON, whose param
 * picks the reader. Reading the best scores also sets off the query for sessions and play time, so
 * those arrive in a later answer.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tressil;

/// <summary>
/// The saved progress of one brain-training activity over its ten levels: unlocked and passed levels, best scores
/// per level, sessions and play time. Kept inside the module data; the server holds the level state as two values.
/// </summary>
[Serializable]
public class BrainTrainingActivityProgress : SavedData
{
    public const int LEVELS_COUNT = 10;
    public const string LEVELCOMPLETED_PARAM = "levelCompleted";
    public const string LEVELUNLOCKED_PARAM = "levelUnlocked";
    public const string TIMEPLAYED_PARAM = "timePlayed";

    /// <summary>
    /// Names the activity in the upload path, and must read as a whole number for the play time
    /// query to be built.
    /// </summary>
    [SerializeField] string brainTrainingActivityID = "";
    [SerializeField] float totalTimePlayed;
    [SerializeField] int sessionsPlayed;
    /// <summary>
    /// Starts at 1 so that the first level is open from the beginning; the methods that move it
    /// keep it within 1 to LEVELS_COUNT.
    /// </summary>
    [SerializeField] int maxUnlockedLevel = 1;
    /// <summary>
    /// In this and the other per-level arrays, level n sits at position n - 1.
    /// </summary>
    [SerializeField] int[] highestScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBehaviourGameScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBrainScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestCognitiveScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBehaviourAttentionScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBehaviourDecisionScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBehaviourMemoryScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBehaviourMultitaskScore = new int[LEVELS_COUNT];
    [SerializeField] int[] highestBehaviourSpatialScore = new int[LEVELS_COUNT];
    [SerializeField] bool[] passed = new bool[LEVELS_COUNT];
    [SerializeField] bool available;

    public BrainTrainingActivityProgress() : this("", true) { }

    public BrainTrainingActivityProgress(string? activityID, bool available)
    {
        savedDataType = SavedDataType.ActivityProgress;
        brainTrainingActivityID = activityID ?? "";
        this.available = available;
    }

    // ---------------- server ----------------

    /// <summary>Sends both level values at once; the second does not wait for the first.</summary>
    public override void SaveToServer()
    {
        // A save already under way is left to finish, so the two entries are not queued twice.
        if (SavingToServer) return;
        ServerDataSystem.UploadEntry(this, savedDataType, false, false, LEVELCOMPLETED_PARAM);
        ServerDataSystem.UploadEntry(this, savedDataType, false, false, LEVELUNLOCKED_PARAM);
    }

    /// <summary>
    /// The ID and the parameter are escaped so that a slash or space in either stays inside its own
    /// path segment.
    /// </summary>
    protected internal override string? GetUploadPath(string? param) =>
        HTTP.API_GAMESTATE_TRESSILMODULE + "/" + Uri.EscapeDataString(brainTrainingActivityID) + "/" + Uri.EscapeDataString(param ?? "");

    /// <summary>
    /// The completed level is worked out from the passed flags at the time of the call: with levels
    /// 1 to 3 passed it sends 3. An unknown parameter gives an empty object.
    /// </summary>
    public override JsonObject? ConvertToUploadable(string? param = null) => param switch
    {
        LEVELCOMPLETED_PARAM => new JsonObject { ["data"] = GetMaxCompletedLevel() },
        LEVELUNLOCKED_PARAM => new JsonObject { ["data"] = maxUnlockedLevel },
        _ => new JsonObject(),
    };

    public override void OnSaveToServerFailed()
    {
        // Marks the brain-training data as not uploaded before the base class deals with the
        // failure.
        RecordServices.MarkUnuploadedBrainTrainingData();
        base.OnSaveToServerFailed();
    }

    /// <summary>Asks the server for this activity's sessions of the last year (their number and play time).</summary>
    public override void LoadFromServer() => ServerDataSystem.QueryEntry(this, savedDataType, TIMEPLAYED_PARAM);

    /// <summary>
    /// Null, meaning no query path, for another parameter or an ID that is not a whole number. The
    /// current UTC time is passed in as the query's reference point.
    /// </summary>
    protected internal override string? GetQueryPath(string? param) =>
        param == TIMEPLAYED_PARAM && RecordText.TryInt(brainTrainingActivityID, out var id)
            ? ServerDataSystem.TimePlayedQuery(DateTime.UtcNow, id)
            : null;

    /// <summary>Reads this activity's part of a server answer; a best score that is no whole number throws and changes nothing.</summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        var e = RecordText.Root(json);
        // An unknown param matches no case and leaves the record as it was.
        switch (param)
        {
            case "progress": ReadProgress(e); break;
            case "highestScore": ReadHighestScores(e); break;
            case "highestCognitiveScore": ReadHighestCognitiveScores(e); break;
            case TIMEPLAYED_PARAM: ReadTimePlayed(e); break;
        }
    }

    void ReadProgress(JsonElement e)
    {
        if (RecordText.Member(e, "gameId") is { } game) brainTrainingActivityID = game;
        int unlocked = NumberMember(e, "levelUnlocked");
        // The server's value replaces the local one even when lower: 7 here and 4 there gives 4.
        // Zero, which also stands for a missing member, keeps the local value.
        if (unlocked > 0) maxUnlockedLevel = Math.Min(unlocked, LEVELS_COUNT);
        // Runs after the unlocked level is set, as it may push that further: unlocked 3 with
        // completed 5 ends at 6. In the other order the result would be 3.
        SetPassedLevels(NumberMember(e, "levelCompleted"));
        SetUploadStatus(UploadStatus.Uploaded);
    }

    /// <summary>A member read as a JSON number, truncated; a string or anything else counts as 0.</summary>
    static int NumberMember(JsonElement e, string name)
    {
        // The object test comes first because TryGetProperty throws on any other kind of element.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) return 0;
        double d = v.GetDouble();
        // The range test guards the cast: 3.9 becomes 3, while a number too large for an int
        // becomes 0.
        return d is >= int.MinValue and <= int.MaxValue ? (int)d : 0;
    }

    /// <summary>
    /// The order is fixed by ReadHighestScores, which assigns its arrays by position; "eegScore",
    /// at position 2, fills highestBrainScore. Move a name only together with its assignment.
    /// </summary>
    static readonly string[] scoreNames =
    {
        "gameScore", "behaviourGameScore", "eegScore", "behaviourAttentionScore", "behaviourDecisionScore",
        "behaviourMemoryScore", "behaviourMultiTaskScore", "behaviourSpatialScore",
    };

    void ReadHighestScores(JsonElement e)
    {
        // Read into fresh arrays first: an unreadable value leaves the record as it was.
        var read = new int[scoreNames.Length][];
        for (int k = 0; k < read.Length; k++) read[k] = new int[LEVELS_COUNT];
        for (int lvl = 1; lvl <= LEVELS_COUNT; lvl++)
        {
            // A level missing from the answer keeps the 0 of the fresh arrays, so the answer
            // replaces earlier best scores and does not merge with them.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(lvl.ToString(CultureInfo.InvariantCulture), out var member)) continue;
            for (int k = 0; k < scoreNames.Length; k++)
            {
                if (!RecordText.TryIntMember(member, scoreNames[k], out var value))
                    throw new FormatException("A best score of level " + lvl + " is not a whole number.");
                read[k][lvl - 1] = value;
            }
        }
        highestScore = read[0];
        highestBehaviourGameScore = read[1];
        highestBrainScore = read[2];
        highestBehaviourAttentionScore = read[3];
        highestBehaviourDecisionScore = read[4];
        highestBehaviourMemoryScore = read[5];
        highestBehaviourMultitaskScore = read[6];
        highestBehaviourSpatialScore = read[7];
        // Reached only when every score present could be read; it asks for the play time, which
        // ReadTimePlayed takes in.
        LoadFromServer();
    }

    void ReadHighestCognitiveScores(JsonElement e)
    {
        var read = new int[LEVELS_COUNT];
        for (int lvl = 1; lvl <= LEVELS_COUNT; lvl++)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(lvl.ToString(CultureInfo.InvariantCulture), out var member)) continue;
            // Tells two cases apart: a level absent from the answer stays 0, and one present
            // without a readable score becomes -1. GetHighestCognitiveScore without a level skips
            // both.
            read[lvl - 1] = RecordText.TryIntMember(member, "cognitiveScore", out var value) ? value : -1;
        }
        highestCognitiveScore = read;
    }

    void ReadTimePlayed(JsonElement e)
    {
        // Taken before the session list is checked, so the count is updated even when the list is
        // missing or empty; the play time then stays as it was.
        if (RecordText.TryIntMember(e, "total", out var total)) sessionsPlayed = total;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array || data.GetArrayLength() == 0) return;
        double seconds = 0;
        foreach (var session in data.EnumerateArray())
        {
            // Dividing by 1000.0 keeps fractions of a second: 1500 ms adds 1.5.
            if (RecordText.TryIntMember(session, "millisecondsPlayed", out var ms)) seconds += ms / 1000.0;
            else
            {
                var start = SystemHelper.StringToDateTime(RecordText.Member(session, "dateTimePlayed"));
                var end = SystemHelper.StringToDateTime(RecordText.Member(session, "dateTimeCompleted"));
                // Without a millisecond count the length comes from the start and end times; if
                // either is DateTime.MinValue, the session adds nothing.
                if (start != DateTime.MinValue && end != DateTime.MinValue) seconds += (end - start).TotalSeconds;
            }
        }
        // Replaces the total, including seconds added locally through IncrementTotalTimePlayed.
        totalTimePlayed = (float)seconds;
    }

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(BrainTrainingActivityProgress));
        base.ParseFromLocalSerializedJSON(json);
    }

    // ---------------- levels ----------------

    public string GetActivityID() => brainTrainingActivityID;
    public bool IsAvailable() => available;
    public int GetMaxUnlockedLevel() => maxUnlockedLevel;

    /// <summary>
    /// Unlike UnlockNextLevel, this can also lower the unlocked level; 0 becomes 1 and 12 becomes
    /// 10.
    /// </summary>
    public void SetMaxUnlockedLevel(int level) => maxUnlockedLevel = Math.Clamp(level, 1, LEVELS_COUNT);

    public void UnlockNextLevel()
    {
        if (maxUnlockedLevel < LEVELS_COUNT) maxUnlockedLevel++;
    }

    /// <summary>
    /// Sets the flag only; unlocking the following level is a separate call to UnlockNextLevel. A
    /// level outside 1 to 10 throws.
    /// </summary>
    public void PassLevel(int level) => Levels(ref passed)[Index(level)] = true;

    public bool IsPassed(int level) => Levels(ref passed)[Index(level)];

    /// <summary>Passes levels 1 to <paramref name="levelCompleted"/> and unlocks the one after it when that is further on.</summary>
    public void SetPassedLevels(int levelCompleted)
    {
        var p = Levels(ref passed);
        // Flags are only ever added here, so higher levels already passed stay passed; 0 or less
        // sets none.
        for (int lvl = 1; lvl <= Math.Min(levelCompleted, LEVELS_COUNT); lvl++) p[lvl - 1] = true;
        // Completing 4 with 2 unlocked gives 5, with 8 unlocked leaves 8, and completing 10 or
        // more gives 10.
        if (levelCompleted >= maxUnlockedLevel) maxUnlockedLevel = levelCompleted >= LEVELS_COUNT ? LEVELS_COUNT : levelCompleted + 1;
    }

    /// <summary>
    /// Searches from the top and ignores gaps: with only levels 1 and 4 passed it returns 4. With
    /// none passed it returns 0.
    /// </summary>
    public int GetMaxCompletedLevel()
    {
        var p = Levels(ref passed);
        for (int lvl = LEVELS_COUNT; lvl >= 1; lvl--)
            if (p[lvl - 1]) return lvl;
        return 0;
    }

    /// <summary>
    /// Stores the score as given, even below the present one, so the caller has to compare first.
    /// </summary>
    public void SetHighestScore(int level, int score) => Levels(ref highestScore)[Index(level)] = score;
    public int GetHighestScore(int level) => Levels(ref highestScore)[Index(level)];
    public void SetHighestCognitiveScore(int level, int score) => Levels(ref highestCognitiveScore)[Index(level)] = score;
    public int GetHighestCognitiveScore(int level) => Levels(ref highestCognitiveScore)[Index(level)];

    /// <summary>The best cognitive score of the highest level that has one; -1 when none has.</summary>
    public int GetHighestCognitiveScore()
    {
        var scores = Levels(ref highestCognitiveScore);
        for (int lvl = LEVELS_COUNT; lvl >= 1; lvl--)
            if (scores[lvl - 1] > 0) return scores[lvl - 1];
        return -1;
    }

    public int GetHighestBehaviourGameScore(int level) => Levels(ref highestBehaviourGameScore)[Index(level)];
    public int GetHighestBrainScore(int level) => Levels(ref highestBrainScore)[Index(level)];
    public int GetHighestBehaviourAttentionScore(int level) => Levels(ref highestBehaviourAttentionScore)[Index(level)];
    public int GetHighestBehaviourDecisionScore(int level) => Levels(ref highestBehaviourDecisionScore)[Index(level)];
    public int GetHighestBehaviourMemoryScore(int level) => Levels(ref highestBehaviourMemoryScore)[Index(level)];
    public int GetHighestBehaviourMultitaskScore(int level) => Levels(ref highestBehaviourMultitaskScore)[Index(level)];
    public int GetHighestBehaviourSpatialScore(int level) => Levels(ref highestBehaviourSpatialScore)[Index(level)];

    public void IncrementSessionsPlayed() => sessionsPlayed++;
    public void IncrementTotalTimePlayed(float seconds) => totalTimePlayed += seconds;
    public int GetSessionsPlayed() => sessionsPlayed;
    public float GetTotalTimePlayed() => totalTimePlayed;

    /// <summary>
    /// Throws for a level out of range, so that a wrong level fails by name and not as a bad array
    /// position.
    /// </summary>
    static int Index(int level)
    {
        if (level is < 1 or > LEVELS_COUNT) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are 1 to 10.");
        return level - 1;
    }

    /// <summary>The per-level array, replaced by a fresh one when missing or empty (and padded when an old save was short).</summary>
    static T[] Levels<T>(ref T[] values)
    {
        // Taken by ref so that a new or longer array lands in the field itself; callers write into
        // the returned array, and those writes would otherwise be lost. A save with 6 entries
        // keeps them and gets default values for levels 7 to 10.
        if (values is null || values.Length == 0) values = new T[LEVELS_COUNT];
        else if (values.Length < LEVELS_COUNT) Array.Resize(ref values, LEVELS_COUNT);
        return values;
    }
}

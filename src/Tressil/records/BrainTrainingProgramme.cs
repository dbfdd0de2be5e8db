/*
 * Keeps the state of one running training programme and syncs it with the server. The start time
 * and the time zone give a one-based programme day, from which the missing day records are made; a
 * played game then updates its record there and unlocks the next one. Uploads run through the
 * inherited upload machinery, which calls back into the overrides here for path, key, body and
 * returned id. A server answer is first built as a separate copy and then taken over whole. The
 * schedule must be made before a day can be played, and the upload position set before an update
 * is sent.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;

namespace Tressil;

/// <summary>
/// The user's multi-day training programme: a copy of one catalogue programme, its start time and one day record
/// per programme day with the day's scheduled games. Kept inside the module data; on the server as a training record.
/// </summary>
[Serializable]
public class BrainTrainingProgramme : SavedData
{
    /// <summary>
    /// The two request kinds. The chosen one decides the path, the body, the upload key and whether
    /// PUT is used.
    /// </summary>
    public const string CREATERECORD_PARAM = "createrecord";
    public const string UPDATERECORD_PARAM = "updaterecord";

    /// <summary>The training module and its module data; set by the training module.</summary>
    public static Func<IProgrammeModule?>? module;

    /// <summary>The clock and time zone the programme day is counted in (the device's own outside tests).</summary>
    public static Func<DateTime> utcNow = () => DateTime.UtcNow;
    public static Func<TimeZoneInfo> timeZone = () => TimeZoneInfo.Local;

    /// <summary>One programme day.</summary>
    [Serializable]
    public class TrainingRecord
    {
        /// <summary>
        /// In playing order: the game with index n stands at position n - 1, and lookups rely on
        /// that instead of searching.
        /// </summary>
        public List<GameRecord> gameRecords = new();
        public int day;

        /// <summary>One scheduled game of a day.</summary>
        [Serializable]
        public class GameRecord
        {
            public int index;
            public string gameID = "";
            /// <summary>
            /// Fixed when the day record is made, so levels unlocked later do not change a day
            /// already scheduled. A server record may overwrite it.
            /// </summary>
            public int gameLevel;
            /// <summary>
            /// The best score so far; a weaker replay leaves it alone.
            /// </summary>
            public int brainScore;
            /// <summary>
            /// Attempted and passed are separate: a proper attempt unlocks the next game even when
            /// it was not passed.
            /// </summary>
            public bool attempted;
            public bool unlocked;
            public bool passed;
        }

        /// <summary>
        /// True for a day without games, because All holds on an empty list.
        /// </summary>
        public bool AreAllGamesPassed() => gameRecords.All(g => g.passed);
        public bool AreAllGamesAttempted() => gameRecords.All(g => g.attempted);

        /// <summary>
        /// Summed as long so that large scores cannot overflow; the division drops the fraction, so
        /// 70 and 75 give 72.
        /// </summary>
        public int GetAverageBrainScore() => gameRecords.Count == 0 ? 0 : (int)(gameRecords.Sum(g => (long)g.brainScore) / gameRecords.Count);

        /// <summary>Zero-based position of the last game of the leading run of unlocked games; 0 when the first is locked.</summary>
        public int GetLatestUnlockedIndex()
        {
            int last = 0;
            // Stops at the first locked game: unlocked, unlocked, locked, unlocked gives 1, not 3.
            for (int i = 0; i < gameRecords.Count && gameRecords[i].unlocked; i++) last = i;
            return last;
        }
    }

    /// <summary>
    /// Has no gaps: the record of day n is at position n - 1. Records are only appended, or
    /// replaced as a whole list.
    /// </summary>
    public List<TrainingRecord> trainingRecords = new();
    /// <summary>
    /// The server's id for this record; -1 means there is none, and StopTraining then has nothing
    /// to delete on the server.
    /// </summary>
    public int id = -1;
    public int startAssessmentID;
    public TrainingManager.ProgrammeType programmeType;
    public bool started;
    public TrainingProgrammeList.TrainingProgramme programme = new();
    /// <summary>
    /// UTC text in the one form TryReadUtc accepts. With any other text GetCurrentDay gives 0 and
    /// no day records are made.
    /// </summary>
    public string dateTimeStarted = "";
    /// <summary>
    /// One-based, like GameRecord.index. The default 0 names no game, so a result reported before
    /// it is set is refused.
    /// </summary>
    public int GameRecordIndexBeingPlayed;
    /// <summary>
    /// This and the day below name the game that ConvertToUploadable puts in an update; both count
    /// from 1.
    /// </summary>
    public int GameRecordIndexToUpload;
    public int TrainingDayToUpload;
    /// <summary>
    /// Copied from the two upload positions above when an upload succeeds.
    /// </summary>
    public int LatestUploadedTrainingDay;
    public int LatestUploadedGameRecordIndex;
    public int LatestPlayedDay;
    public int LatestPlayedGameRecordIndex;

    public event Action? e_OnTrainingRecordUpdated;

    public BrainTrainingProgramme() : this(TrainingManager.ProgrammeType.None, 0) { }

    public BrainTrainingProgramme(TrainingManager.ProgrammeType programmeType, int startAssessmentID)
    {
        savedDataType = SavedDataType.TrainingProgramme;
        uploadStatus = UploadStatus.Pending;
        this.programmeType = programmeType;
        this.startAssessmentID = startAssessmentID;
    }

    // ---------------- starting and stopping ----------------

    public void StartTraining(TrainingProgrammeList.TrainingProgramme catalogueProgramme)
    {
        module?.Invoke()?.ClearTrainingEndPromptSeen();
        programme = catalogueProgramme.Clone();
        // The programme and start time must be in place before SaveToServer, since the request
        // body and the upload key are built from them. Day records are not made here but by
        // SetScheduleForToday, which counts on the list being empty, as StopTraining leaves it.
        started = true;
        dateTimeStarted = SystemHelper.DateTimeToString(utcNow());
        SaveToServer(CREATERECORD_PARAM);
    }

    /// <summary>
    /// Ends the programme. An unfinished one is deleted on the server; a deletion that fails (404 aside, which
    /// means it is gone already) waits in the module data for the synchronisation.
    /// </summary>
    public void StopTraining()
    {
        // With every day record made, today is the last day or past it: the last day decides.
        bool unfinished = !HasAllDayRecords() || !trainingRecords[programme.duration - 1].AreAllGamesPassed();

        // Cleared only now, because the check above still needs the day records and the duration.
        started = false;
        trainingRecords.Clear();
        programme = new TrainingProgrammeList.TrainingProgramme();

        // Kept in a local because the field is reset below, while the callbacks run later and
        // still need the old id.
        int serverId = id;
        // Finished programmes stay on the server, and one without a server id was never known
        // there under an id; both need only the local save.
        if (!unfinished || serverId == -1)
        {
            module?.Invoke()?.UpdateModuleDataLocalSave();
            return;
        }
        // The id is released at once: a programme started before the answer comes must not lose its own.
        id = -1;
        var http = HTTP.instance;
        if (http is null)
        {
            QueueDeletion(serverId);
            return;
        }
        http.DELETE(HTTP.API_UPDATETRAININGRECORD_TRESSILMODULE.Replace("{id}", serverId.ToString(CultureInfo.InvariantCulture)),
            HTTP.GetAPIHeader(SavedTokenSource.Current?.GetAccessToken()),
            _ => module?.Invoke()?.UpdateModuleDataLocalSave(),
            failure =>
            {
                // Not found means the record is already gone, so it counts as deleted and is not
                // queued.
                if (IsNotFound(failure))
                {
                    module?.Invoke()?.UpdateModuleDataLocalSave();
                    return;
                }
                Debug.LogWarning("A training record could not be deleted (" + HTTP.DescribeFailure(failure) + "); it is kept for later.");
                QueueDeletion(serverId);
            });
    }

    /// <summary>
    /// Stores the id in the module data and saves at once, so that the pending deletion outlasts
    /// the session.
    /// </summary>
    static void QueueDeletion(int serverId)
    {
        var m = module?.Invoke();
        if (m is null) return;
        m.AddTrainingIDToDelete(serverId);
        m.UpdateModuleDataLocalSave();
    }

    /// <summary>
    /// Anchored to the status line at the start: "HTTP/1.1 404 Not Found" matches, but a 404
    /// further on in the text does not, nor does a longer number such as 4040.
    /// </summary>
    static readonly Regex notFound = new(@"^HTTP/\S+ 404\b", RegexOptions.CultureInvariant);

    internal static bool IsNotFound(string failureText) => notFound.IsMatch(failureText);

    /// <summary>
    /// The check for a positive duration also protects StopTraining, which would otherwise index
    /// position -1 for an empty programme.
    /// </summary>
    bool HasAllDayRecords() => programme.duration > 0 && trainingRecords.Count >= programme.duration;

    // ---------------- the programme day ----------------

    /// <summary>
    /// Calendar days from the start date to today, plus 1; both dates are taken in the device's time zone, so the
    /// day turns at local midnight everywhere. 0 while the programme has no readable start time.
    /// </summary>
    public int GetCurrentDay()
    {
        if (!TryReadUtc(dateTimeStarted, out var startUtc)) return 0;
        var zone = timeZone();
        // Only the dates are compared, not the elapsed hours: a start at 23:30 local time is on
        // day 2 at 00:10, forty minutes later. A clock set back before the start date gives 0 or
        // less, which callers must expect.
        var startDate = TimeZoneInfo.ConvertTimeFromUtc(startUtc, zone).Date;
        var today = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc), zone).Date;
        return (int)(today - startDate).TotalDays + 1;
    }

    static bool TryReadUtc(string? text, out DateTime utc)
    {
        // The Z is matched as a plain letter, so AssumeUniversal is what makes the time UTC, and
        // AdjustToUniversal keeps it from being turned into local time. Surrounding quotes are
        // tolerated; fractions of a second or a numeric offset are not.
        bool ok = DateTime.TryParseExact((text ?? "").Replace("\"", "").Trim(), "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return ok;
    }

    /// <summary>Today's day record; none outside days 1 to the duration or before it has been made.</summary>
    public TrainingRecord? GetScheduleForToday()
    {
        int day = GetCurrentDay();
        if (day < 1 || day > programme.duration || day > trainingRecords.Count) return null;
        return trainingRecords[day - 1];
    }

    /// <summary>Makes the missing day records up to today (at most the duration), each with today's levels.</summary>
    public void SetScheduleForToday()
    {
        // Continues after the records already made, so repeated calls on one day add nothing. With
        // 2 records, day 5 and a duration of 4, it makes days 3 and 4. A target of 0 or less makes
        // none.
        int target = Math.Min(GetCurrentDay(), programme.duration);
        var m = module?.Invoke();
        for (int n = trainingRecords.Count; n < target; n++)
        {
            // The schedule may be shorter than the duration. Days made so far stay, but
            // HasAllDayRecords then remains false.
            if (n >= programme.trainingSessions.Count)
            {
                Debug.LogWarning("The programme has no schedule for day " + (n + 1) + ".");
                return;
            }
            var record = new TrainingRecord { day = n + 1 };
            var sessions = programme.trainingSessions[n].gameSessions;
            for (int i = 0; i < sessions.Count; i++)
            {
                // Level 1 is assumed without a module. An unlocked level of 5 with a decrement of
                // 2 schedules level 3; an unlocked level of 1 would give -1 and is raised to 1.
                int unlockedLevel = m?.GetMaxUnlockedLevel(sessions[i].gameID) ?? 1;
                // Only the first game starts unlocked; UpdateCurrentPlayedGameRecord opens the
                // others one by one.
                record.gameRecords.Add(new TrainingRecord.GameRecord
                {
                    index = i + 1,
                    gameID = sessions[i].gameID,
                    gameLevel = Math.Max(1, unlockedLevel - sessions[i].gameLevelDecrement),
                    unlocked = i == 0,
                });
            }
            trainingRecords.Add(record);
        }
    }

    // ---------------- a played game ----------------

    /// <summary>Updates today's game at <see cref="GameRecordIndexBeingPlayed"/> after a training game.</summary>
    public void UpdateCurrentPlayedGameRecord(int brainScore, bool passed, bool properAttempt)
    {
        var today = GetScheduleForToday();
        int position = GameRecordIndexBeingPlayed - 1;
        // Guards the list access and leaves everything unchanged, for instance when the day has
        // turned and today's record is not made yet.
        if (today is null || position < 0 || position >= today.gameRecords.Count)
        {
            Debug.LogWarning("No game of today's programme day is being played; the result is not recorded.");
            return;
        }
        var game = today.gameRecords[position];
        var manager = TrainingManager.instance;

        LatestPlayedDay = GetCurrentDay();
        LatestPlayedGameRecordIndex = GameRecordIndexBeingPlayed;

        // Entered only on the change to attempted, so the prompt for the whole day is raised once
        // and not again on replays. The passed flag below works the same way.
        if (properAttempt && !game.attempted)
        {
            game.attempted = true;
            if (today.AreAllGamesAttempted() && manager is not null) manager.PromptTrainingDayAttempted = true;
        }
        // Does not depend on properAttempt, and a later failed replay does not take the pass back.
        if (passed && !game.passed)
        {
            game.passed = true;
            if (today.AreAllGamesPassed() && manager is not null) manager.PromptTrainingDayCompleted = true;
        }
        if (brainScore > game.brainScore) game.brainScore = brainScore;

        if (properAttempt)
        {
            // A proper attempt opens the next game. At the day's last game there is none, so the
            // end of the programme is checked instead: all day records made and today's games all
            // passed.
            if (position < today.gameRecords.Count - 1) today.gameRecords[position + 1].unlocked = true;
            else if (HasAllDayRecords() && today.AreAllGamesPassed() && manager is not null)
            {
                manager.PromptTrainingEnded = true;
                // Comes after the attempted flag is set above, so this game counts. Of 30 games,
                // 27 attempted are enough and 26 are not.
                manager.AttemptedAtLeast90percent = GetAttemptPercentage() >= 0.9f;
            }
        }

        // Marks the change as not yet uploaded; the request itself is started separately through
        // UploadRecord.
        SetUploadStatus(UploadStatus.Pending);
        e_OnTrainingRecordUpdated.Raise();
    }

    /// <summary>
    /// Sets the position first, because ConvertToUploadable reads it from the fields rather than
    /// from arguments. Day and index count from 1.
    /// </summary>
    public void UploadRecord(int day, int index)
    {
        TrainingDayToUpload = day;
        GameRecordIndexToUpload = index;
        SaveToServer(UPDATERECORD_PARAM);
    }

    // ---------------- upload ----------------

    public override void SaveToServer() => SaveToServer(null);

    public void SaveToServer(string? param)
    {
        if (SavingToServer) return;
        // Removing before adding keeps each handler subscribed once however often this runs;
        // removing one that is not there does nothing.
        e_OnSaveToServerSuccessful -= SaveModuleData;
        e_OnSaveToServerSuccessful += SaveModuleData;
        e_OnSaveToServerSuccessful -= UpdateUploadedRecordTracker;
        e_OnSaveToServerSuccessful += UpdateUploadedRecordTracker;
        // This record lives inside the module data, so that is what gets written, before the
        // upload starts and again after it succeeds. The upload's own local saving is therefore
        // switched off.
        SaveModuleData();
        ServerDataSystem.UploadEntry(this, savedDataType, saveToLocalAfter: false, saveToLocalEvenWhenFail: false, param, usePUT: param == UPDATERECORD_PARAM);
    }

    static void SaveModuleData() => module?.Invoke()?.UpdateModuleDataLocalSave();

    public void UpdateUploadedRecordTracker()
    {
        LatestUploadedTrainingDay = TrainingDayToUpload;
        LatestUploadedGameRecordIndex = GameRecordIndexToUpload;
    }

    public override void OnSaveToServerFailed()
    {
        // Flags the user's module data as having something left to upload before the base class
        // handles the failure.
        SavedTokenSource.Current?.SetHasUnuploaded_BrainTrainingModuleData(true);
        base.OnSaveToServerFailed();
    }

    /// <summary>
    /// Only a creation goes without an id; other requests put the current id in the path, so it
    /// must have been received first.
    /// </summary>
    protected internal override string? GetUploadPath(string? param) => param == CREATERECORD_PARAM
        ? HTTP.API_CREATETRAININGRECORD_TRESSILMODULE
        : HTTP.API_UPDATETRAININGRECORD_TRESSILMODULE.Replace("{id}", id.ToString(CultureInfo.InvariantCulture));

    protected internal override bool NeedsServerId => true;

    // The creation's status depends on the day it is sent; the start names the programme. Day updates replace the
    // game they name and need no key.
    protected internal override string? UploadKeySource(string? param, string body) => param == CREATERECORD_PARAM
        ? string.Join("\n", dateTimeStarted, programme.id.ToString(CultureInfo.InvariantCulture), startAssessmentID.ToString(CultureInfo.InvariantCulture))
        : null;

    protected internal override bool AcceptServerId(string idText)
    {
        // On unreadable text the current id stays untouched. An accepted id is what later updates
        // and StopTraining address.
        if (!int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return false;
        id = value;
        return true;
    }

    public override JsonObject? ConvertToUploadable(string? param = null)
    {
        if (param == CREATERECORD_PARAM)
        {
            int day = GetCurrentDay();
            // Decided by the day alone, not by passed games. For a duration of 10, day 1 (or 0
            // with an unreadable start) is STARTED, days 2 to 9 are IN_PROGRESS, and day 10
            // onwards is COMPLETED.
            string status = day < 2 ? "STARTED" : day < programme.duration ? "IN_PROGRESS" : "COMPLETED";
            return new JsonObject
            {
                ["status"] = status,
                ["trainingProgramme"] = programme.id,
                ["startDate"] = dateTimeStarted,
                ["startAssessment"] = startAssessmentID,
            };
        }
        if (param == UPDATERECORD_PARAM)
        {
            var game = FindGame(TrainingDayToUpload, GameRecordIndexToUpload);
            if (game is null) return null; // nothing to send: the upload fails and is offered again
            // The game's whole state is sent, not just what changed. A gameID that is not a whole
            // number goes out as 0.
            return new JsonObject
            {
                ["newGameSession"] = new JsonObject
                {
                    ["day"] = TrainingDayToUpload,
                    ["index"] = game.index,
                    ["gameId"] = int.TryParse(game.gameID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0,
                    ["gameLevel"] = game.gameLevel,
                    ["brainScore"] = game.brainScore,
                    ["attempted"] = game.attempted,
                    ["unlocked"] = game.unlocked,
                    ["passed"] = game.passed,
                },
            };
        }
        return new JsonObject();
    }

    /// <summary>
    /// Takes one-based numbers and answers null outside the records made so far, so the default
    /// position 0, 0 finds no game.
    /// </summary>
    TrainingRecord.GameRecord? FindGame(int day, int index)
    {
        if (day < 1 || day > trainingRecords.Count) return null;
        var games = trainingRecords[day - 1].gameRecords;
        return index < 1 || index > games.Count ? null : games[index - 1];
    }

    // ---------------- the server's training record ----------------

    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        if (!TryParseServerRecord(json)) Debug.LogWarning("A training record from the server could not be read.");
    }

    /// <summary>
    /// Reads the server's training record. False, with the record left as it was, when its assessment or
    /// programme is not found exactly once, a value does not read, or a day or index has no local record.
    /// </summary>
    public bool TryParseServerRecord(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!TryInt(root, "id", out int serverId)) return false;
            if (!root.TryGetProperty("startAssessment", out var assessment) || !TryInt(assessment, "id", out int assessmentId)) return false;

            var type = TrainingManager.ProgrammeType.None;
            var m = module?.Invoke();
            // The programme type is not read from the answer; the module looks it up from the
            // assessment.
            if (m is null || !m.TryGetRecommendedProgramme(assessmentId, out type)) return false;

            if (!root.TryGetProperty("trainingProgramme", out var tp) || !TryInt(tp, "id", out int programmeId)) return false;
            var catalogueProgramme = TrainingManager.instance?.GetTrainingProgrammeList()?.GetTrainingProgramme(programmeId);
            if (catalogueProgramme is null) return false;
            if (!root.TryGetProperty("startDate", out var startDate)) return false;

            // Built aside and taken over only when the whole answer reads.
            var copy = new BrainTrainingProgramme(type, assessmentId)
            {
                programme = catalogueProgramme.Clone(),
                started = true,
                dateTimeStarted = Text(startDate),
            };
            // Makes the local day records that the server's values are then written onto. Game ids
            // and order thus come from the catalogue, and games the server does not mention keep
            // their freshly scheduled state.
            copy.SetScheduleForToday();

            // No days in the answer, or none due locally yet, is not an error: the plain schedule
            // is taken over.
            if (root.TryGetProperty("trainingDays", out var days) && days.ValueKind == JsonValueKind.Array
                && days.GetArrayLength() > 0 && copy.trainingRecords.Count > 0)
            {
                foreach (var d in days.EnumerateArray())
                {
                    // One bad day rejects the whole answer: with records up to day 4, an entry for
                    // day 5 returns false. A day that merely lacks its game sessions is skipped.
                    if (!TryInt(d, "day", out int day) || day < 1 || day > copy.trainingRecords.Count) return false;
                    var games = copy.trainingRecords[day - 1].gameRecords;
                    if (!d.TryGetProperty("gameSessions", out var sessions) || sessions.ValueKind != JsonValueKind.Array) continue;
                    foreach (var s in sessions.EnumerateArray())
                    {
                        if (!TryInt(s, "index", out int index) || index < 1 || index > games.Count) return false;
                        if (!TryInt(s, "gameLevel", out int level) || !TryInt(s, "brainScore", out int score)
                            || !TryBool(s, "attempted", out bool attempted) || !TryBool(s, "unlocked", out bool unlocked) || !TryBool(s, "passed", out bool passed))
                            return false;
                        // GameRecord is a class, so this assignment changes the entry inside the
                        // copy's list.
                        var g = games[index - 1];
                        (g.gameLevel, g.brainScore, g.attempted, g.unlocked, g.passed) = (level, score, attempted, unlocked, passed);
                    }
                }
            }

            // Nothing below can reject the answer any more, so the record is never left half
            // replaced. The latest-played and upload positions are not part of the answer and keep
            // their values.
            id = serverId;
            startAssessmentID = assessmentId;
            programmeType = type;
            started = true;
            programme = copy.programme;
            dateTimeStarted = copy.dateTimeStarted;
            trainingRecords = copy.trainingRecords;
            SetUploadStatus(UploadStatus.Uploaded);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Lets a value arrive bare or quoted: 7 and "7" both read as 7. A JSON null becomes the text
    /// null, which then fails to parse as a number or flag.
    /// </summary>
    static string Text(JsonElement e) => (e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText()).Replace("\"", "").Trim();

    /// <summary>
    /// False for a missing name, a parent that is not an object, a fraction or a number beyond the
    /// int range.
    /// </summary>
    static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var e)
               && int.TryParse(Text(e), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    static bool TryBool(JsonElement o, string name, out bool value)
    {
        value = false;
        // TryGetProperty throws on anything but an object. Callers run TryInt on the same element
        // first, which has already ruled that out.
        return o.TryGetProperty(name, out var e) && bool.TryParse(Text(e), out value);
    }

    // ---------------- local form and accessors ----------------

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(BrainTrainingProgramme));
        base.ParseFromLocalSerializedJSON(json);
    }

    /// <summary>Attempted games over all games of all day records; 0 without any.</summary>
    public float GetAttemptPercentage()
    {
        int all = trainingRecords.Sum(r => r.gameRecords.Count);
        // A fraction from 0 to 1, not a number up to 100. The cast prevents integer division,
        // which would give 0 for anything short of all games. Days not yet made do not count.
        return all == 0 ? 0f : trainingRecords.Sum(r => r.gameRecords.Count(g => g.attempted)) / (float)all;
    }

    /// <summary>
    /// The array is new, but its elements are the live records, so changes to them reach this
    /// programme.
    /// </summary>
    public TrainingRecord[] GetTrainingRecords() => trainingRecords.ToArray();
    public TrainingProgrammeList.TrainingProgramme GetProgramme() => programme;
    public TrainingManager.ProgrammeType GetProgrammeType() => programmeType;
    public bool HasStarted() => started;
    public int GetID() => id;
    public void SetID(int value) => id = value;
    public string GetDateTimeStarted() => dateTimeStarted;
    public int GetTotalDays() => programme.duration;
}

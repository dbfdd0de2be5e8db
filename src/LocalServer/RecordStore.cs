using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace LocalServer;

/// <summary>Which sessions a query asks for. Sort columns come only from the fixed tables of <see cref="RecordStore"/>.</summary>
public sealed record SessionQuery(string SortColumn, bool Descending, int Max, int Offset, string? FromKey, string? ToKey, string? GameId);

/// <summary>A stored session as the query answers build it.</summary>
public sealed record StoredSession(long Id, string Body, long? MssId, string? MentalState, string? SessionEvents);

/// <summary>
/// The record tables. Every row belongs to one user and every read and write names that user, so a request can only
/// reach its own user's rows. Values are always parameters; the only SQL text chosen at run time is a sort column or
/// direction taken from a fixed table.
/// </summary>
public sealed class RecordStore
{
    public const string GameKind = "game";
    public const string TemplateKind = "template";

    /// <summary>Query "sort" names of game results and the columns they sort by.</summary>
    public static readonly IReadOnlyDictionary<string, string> GameResultSorts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["dateTimeCompleted"] = "s.completed_key",
        ["dateTimePlayed"] = "s.started_key",
        ["id"] = "s.id",
        ["gameId"] = "CAST(s.game_id AS INTEGER)",
        ["level"] = "s.level",
        ["gameScore"] = "s.game_score",
        ["eegScore"] = "s.eeg_score",
        ["cognitiveScore"] = "s.cognitive_score",
    };

    /// <summary>Query "sort" names of template sessions and their columns (the activity score sits in game_score).</summary>
    public static readonly IReadOnlyDictionary<string, string> TemplateSessionSorts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["dateTimeCompleted"] = "s.completed_key",
        ["dateTimeEnded"] = "s.completed_key",
        ["dateTimeStarted"] = "s.started_key",
        ["id"] = "s.id",
        ["activityId"] = "s.game_id",
        ["level"] = "s.level",
        ["activityScore"] = "s.game_score",
    };

    public static readonly IReadOnlyDictionary<string, string> AssessmentSorts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["id"] = "id",
        ["assessmentDate"] = "date_key",
    };

    public static readonly IReadOnlyDictionary<string, string> TrainingSorts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["id"] = "id",
        ["startDate"] = "start_key",
    };

    readonly Database db;
    readonly AccountLimits limits;
    readonly TimeProvider clock;

    static readonly string[] UserTables = { "session_attachments", "sessions", "mental_states", "game_states", "assessments", "training_records", "template_progress", "upload_keys" };

    /// <summary>The record tables of the database, holding each account to <paramref name="limits"/> (the defaults without).</summary>
    public RecordStore(Database db, AccountLimits? limits = null, TimeProvider? clock = null)
    {
        this.db = db;
        this.limits = limits ?? new AccountLimits();
        this.clock = clock ?? TimeProvider.System;
        // Deleting an account deletes its records too, children before the rows they point at.
        foreach (var table in UserTables) db.RegisterUserData(table);
        using var c = db.Open();
        Database.Execute(c, @"
CREATE TABLE IF NOT EXISTS mental_states (
    id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL,
    mental_state TEXT NOT NULL, session_events TEXT, created_utc TEXT NOT NULL);
CREATE INDEX IF NOT EXISTS mental_states_user ON mental_states (user_id);
CREATE TABLE IF NOT EXISTS sessions (
    id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, kind TEXT NOT NULL, game_id TEXT NOT NULL,
    started_key TEXT NOT NULL, completed_key TEXT NOT NULL, level INTEGER NOT NULL, mss_id INTEGER,
    game_score INTEGER NOT NULL, behaviour_game_score INTEGER NOT NULL DEFAULT 0, eeg_score INTEGER NOT NULL DEFAULT 0,
    behaviour_attention INTEGER NOT NULL DEFAULT 0, behaviour_decision INTEGER NOT NULL DEFAULT 0,
    behaviour_memory INTEGER NOT NULL DEFAULT 0, behaviour_multitask INTEGER NOT NULL DEFAULT 0,
    behaviour_spatial INTEGER NOT NULL DEFAULT 0, cognitive_score INTEGER,
    body TEXT NOT NULL, created_utc TEXT NOT NULL);
CREATE INDEX IF NOT EXISTS sessions_user ON sessions (user_id, kind, completed_key);
CREATE TABLE IF NOT EXISTS session_attachments (
    session_id INTEGER PRIMARY KEY REFERENCES sessions (id) ON DELETE CASCADE, user_id INTEGER NOT NULL,
    extension TEXT NOT NULL, content BLOB NOT NULL, uploaded_utc TEXT NOT NULL);
CREATE INDEX IF NOT EXISTS session_attachments_user ON session_attachments (user_id, uploaded_utc);
CREATE TABLE IF NOT EXISTS game_states (
    id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, game_id INTEGER NOT NULL,
    level_unlocked INTEGER NOT NULL DEFAULT 1, level_completed INTEGER NOT NULL DEFAULT 0,
    UNIQUE (user_id, game_id));
CREATE TABLE IF NOT EXISTS assessments (
    id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, date_key TEXT NOT NULL,
    body TEXT NOT NULL, created_utc TEXT NOT NULL);
CREATE INDEX IF NOT EXISTS assessments_user ON assessments (user_id);
CREATE TABLE IF NOT EXISTS training_records (
    id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, programme_id INTEGER NOT NULL,
    status TEXT NOT NULL, start_date TEXT NOT NULL, start_key TEXT NOT NULL, start_assessment INTEGER NOT NULL,
    created_utc TEXT NOT NULL);
CREATE INDEX IF NOT EXISTS training_records_user ON training_records (user_id);
CREATE TABLE IF NOT EXISTS training_game_sessions (
    record_id INTEGER NOT NULL REFERENCES training_records (id) ON DELETE CASCADE,
    day INTEGER NOT NULL, game_index INTEGER NOT NULL, body TEXT NOT NULL,
    PRIMARY KEY (record_id, day, game_index));
CREATE TABLE IF NOT EXISTS template_progress (
    id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, activity_id TEXT NOT NULL, body TEXT NOT NULL,
    UNIQUE (user_id, activity_id));
CREATE TABLE IF NOT EXISTS upload_keys (
    user_id INTEGER NOT NULL, path TEXT NOT NULL, upload_key TEXT NOT NULL, record_id INTEGER NOT NULL,
    PRIMARY KEY (user_id, path, upload_key));");
    }

    string Now() => RecordFields.SortKey(clock.GetUtcNow().UtcDateTime);

    static long LastId(SqliteConnection c) => (long)Database.Scalar(c, "SELECT last_insert_rowid()")!;

    /// <summary>
    /// Runs an "INSERT ... SELECT ... WHERE" whose condition holds the account to its limit, so the count and the
    /// insert are one statement; the new row's id, or null when the account is full.
    /// </summary>
    static long? InsertWithin(SqliteConnection c, string sql, params (string name, object? value)[] args) =>
        Database.Execute(c, sql, args) > 0 ? LastId(c) : null;

    // ---- upload keys: a repeated creation with the same key gives the first one's id ----

    /// <summary>
    /// Runs <paramref name="create"/> once per user, path and key: a repeat (an upload whose answer was lost) gets
    /// the id of the record the first one made. Without a key every call creates. Null when the account is full.
    /// The look-up, the creation and the key are one write of the write queue, so two repeats sent at once cannot
    /// both create.
    /// </summary>
    public Task<long?> CreateOnce(long user, string path, string? key, Func<SqliteConnection, long?> create) =>
        db.Writes.Run(c =>
        {
            if (string.IsNullOrEmpty(key)) return create(c);
            if (Database.Scalar(c, "SELECT record_id FROM upload_keys WHERE user_id = $u AND path = $p AND upload_key = $k",
                    ("$u", user), ("$p", path), ("$k", key)) is long known)
                return known;
            if (create(c) is not long id) return null;
            Database.Execute(c, "INSERT INTO upload_keys (user_id, path, upload_key, record_id) VALUES ($u, $p, $k, $r)",
                ("$u", user), ("$p", path), ("$k", key), ("$r", id));
            return id;
        });

    // ---- mental-state data ----

    /// <summary>Runs on the write queue's connection (as <see cref="CreateOnce"/>'s creation).</summary>
    public long? AddMentalState(SqliteConnection c, long user, string mentalState, string? sessionEvents)
    {
        return InsertWithin(c, @"INSERT INTO mental_states (user_id, mental_state, session_events, created_utc) SELECT $u, $m, $e, $t
            WHERE (SELECT COUNT(*) FROM mental_states WHERE user_id = $u) < $max",
            ("$u", user), ("$m", mentalState), ("$e", sessionEvents), ("$t", Now()), ("$max", limits.MentalStates));
    }

    public bool OwnsMentalState(long user, long id)
    {
        using var c = db.Open();
        return Database.Scalar(c, "SELECT 1 FROM mental_states WHERE id = $id AND user_id = $u", ("$id", id), ("$u", user)) is not null;
    }

    // ---- sessions (game results and template sessions share one id sequence, which the attachment path uses) ----

    const string SessionsWithin = " WHERE (SELECT COUNT(*) FROM sessions WHERE user_id = $u) < $max";

    /// <summary>Runs on the write queue's connection (as <see cref="CreateOnce"/>'s creation).</summary>
    public long? AddGameResult(SqliteConnection c, long user, JsonObject r, long? mssId)
    {
        return InsertWithin(c, @"INSERT INTO sessions (user_id, kind, game_id, started_key, completed_key, level, mss_id, game_score,
                behaviour_game_score, eeg_score, behaviour_attention, behaviour_decision, behaviour_memory, behaviour_multitask,
                behaviour_spatial, cognitive_score, body, created_utc)
            SELECT $u, $k, $g, $s, $c, $l, $m, $gs, $bgs, $eeg, $ba, $bd, $bm, $bmt, $bs, $cog, $body, $t" + SessionsWithin, ("$max", limits.Sessions),
            ("$u", user), ("$k", GameKind), ("$g", RecordFields.GetInt(r, "gameId").ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("$s", RecordFields.DateKey(r, "dateTimePlayed")), ("$c", RecordFields.DateKey(r, "dateTimeCompleted")),
            ("$l", RecordFields.GetInt(r, "level")), ("$m", mssId), ("$gs", RecordFields.GetInt(r, "gameScore")),
            ("$bgs", RecordFields.GetInt(r, "behaviourGameScore")), ("$eeg", RecordFields.GetInt(r, "eegScore")),
            ("$ba", RecordFields.GetInt(r, "behaviourAttentionScore")), ("$bd", RecordFields.GetInt(r, "behaviourDecisionScore")),
            ("$bm", RecordFields.GetInt(r, "behaviourMemoryScore")), ("$bmt", RecordFields.GetInt(r, "behaviourMultiTaskScore")),
            ("$bs", RecordFields.GetInt(r, "behaviourSpatialScore")), ("$cog", RecordFields.GetIntOrNull(r, "cognitiveScore")),
            ("$body", r.ToJsonString(RecordFields.AnswerJson)), ("$t", Now()));
    }

    /// <summary>Runs on the write queue's connection (as <see cref="CreateOnce"/>'s creation).</summary>
    public long? AddTemplateSession(SqliteConnection c, long user, JsonObject r)
    {
        return InsertWithin(c, @"INSERT INTO sessions (user_id, kind, game_id, started_key, completed_key, level, game_score, body, created_utc)
            SELECT $u, $k, $g, $s, $c, $l, $gs, $body, $t" + SessionsWithin, ("$max", limits.Sessions),
            ("$u", user), ("$k", TemplateKind), ("$g", RecordFields.GetText(r, "activityId")),
            ("$s", RecordFields.DateKey(r, "dateTimeStarted")), ("$c", RecordFields.DateKey(r, "dateTimeEnded")),
            ("$l", RecordFields.GetInt(r, "level")), ("$gs", RecordFields.GetInt(r, "activityScore")),
            ("$body", r.ToJsonString(RecordFields.AnswerJson)), ("$t", Now()));
    }

    public bool OwnsSession(long user, long id)
    {
        using var c = db.Open();
        return Database.Scalar(c, "SELECT 1 FROM sessions WHERE id = $id AND user_id = $u", ("$id", id), ("$u", user)) is not null;
    }

    /// <summary>The user's sessions of one kind that match the query, and how many match before max and offset.</summary>
    public (long total, List<StoredSession> page) QuerySessions(long user, string kind, SessionQuery q)
    {
        var where = "s.user_id = $u AND s.kind = $k"
            + (q.FromKey is null ? "" : " AND s.completed_key >= $from")
            + (q.ToKey is null ? "" : " AND s.completed_key <= $to")
            + (q.GameId is null ? "" : " AND s.game_id = $g");
        var args = new (string, object?)[] { ("$u", user), ("$k", kind), ("$from", q.FromKey), ("$to", q.ToKey), ("$g", q.GameId),
            ("$limit", q.Max > 0 ? q.Max : -1), ("$offset", q.Offset) };
        var direction = q.Descending ? "DESC" : "ASC";
        using var c = db.Open();
        var total = (long)Database.Scalar(c, "SELECT COUNT(*) FROM sessions s WHERE " + where, args)!;
        using var cmd = Database.Command(c,
            "SELECT s.id, s.body, s.mss_id, m.mental_state, m.session_events FROM sessions s " +
            "LEFT JOIN mental_states m ON m.id = s.mss_id AND m.user_id = s.user_id WHERE " + where +
            $" ORDER BY {q.SortColumn} {direction}, s.id {direction} LIMIT $limit OFFSET $offset", args);
        using var r = cmd.ExecuteReader();
        var page = new List<StoredSession>();
        while (r.Read())
            page.Add(new StoredSession(r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetInt64(2),
                r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4)));
        return (total, page);
    }

    /// <summary>
    /// Best values per game and level over the user's game results, optionally within a completion window:
    /// game id -> level -> (column -> best value); the cognitive score only where a session had one.
    /// </summary>
    public Dictionary<string, SortedDictionary<int, Dictionary<string, long>>> HighestScores(long user, string? fromKey, string? toKey)
    {
        var sql = @"SELECT game_id, level, MAX(game_score), MAX(behaviour_game_score), MAX(eeg_score), MAX(behaviour_attention),
                MAX(behaviour_decision), MAX(behaviour_memory), MAX(behaviour_multitask), MAX(behaviour_spatial), MAX(cognitive_score)
            FROM sessions WHERE user_id = $u AND kind = $k"
            + (fromKey is null ? "" : " AND completed_key >= $from")
            + (toKey is null ? "" : " AND completed_key <= $to")
            + " GROUP BY game_id, level ORDER BY CAST(game_id AS INTEGER), level";
        string[] names = { "gameScore", "behaviourGameScore", "eegScore", "behaviourAttentionScore", "behaviourDecisionScore",
            "behaviourMemoryScore", "behaviourMultiTaskScore", "behaviourSpatialScore", "cognitiveScore" };
        var result = new Dictionary<string, SortedDictionary<int, Dictionary<string, long>>>();
        using var c = db.Open();
        using var cmd = Database.Command(c, sql, ("$u", user), ("$k", GameKind), ("$from", fromKey), ("$to", toKey));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var game = r.GetString(0);
            if (!result.TryGetValue(game, out var levels)) result[game] = levels = new SortedDictionary<int, Dictionary<string, long>>();
            var values = new Dictionary<string, long>();
            for (int i = 0; i < names.Length; i++)
                if (!r.IsDBNull(2 + i)) values[names[i]] = r.GetInt64(2 + i);
            levels[r.GetInt32(1)] = values;
        }
        return result;
    }

    /// <summary>
    /// Keeps the session's attachment in place of an earlier one; false when it would take the account's attachments
    /// of the last 24 hours past their limit (the one it replaces not counted).
    /// </summary>
    public Task<bool> SaveAttachment(long user, long sessionId, string extension, byte[] content) => db.Writes.Run(c =>
    {
        var now = clock.GetUtcNow().UtcDateTime;
        return Database.Execute(c, @"INSERT INTO session_attachments (session_id, user_id, extension, content, uploaded_utc)
            SELECT $s, $u, $e, $b, $t WHERE $size + (SELECT COALESCE(SUM(length(content)), 0) FROM session_attachments
                WHERE user_id = $u AND uploaded_utc > $since AND session_id <> $s) <= $max
            ON CONFLICT (session_id) DO UPDATE SET extension = excluded.extension, content = excluded.content, uploaded_utc = excluded.uploaded_utc",
            ("$s", sessionId), ("$u", user), ("$e", extension), ("$b", content), ("$t", RecordFields.SortKey(now)),
            ("$size", (long)content.Length), ("$since", RecordFields.SortKey(now.AddDays(-1))), ("$max", limits.AttachmentBytesPerDay)) > 0;
    });

    /// <summary>The attachment of one of the user's sessions, or null.</summary>
    public byte[]? GetAttachment(long user, long sessionId)
    {
        using var c = db.Open();
        return Database.Scalar(c, "SELECT content FROM session_attachments WHERE session_id = $s AND user_id = $u",
            ("$s", sessionId), ("$u", user)) as byte[];
    }

    // ---- game state ----

    /// <summary>
    /// Sets the highest unlocked or completed level of one game; gives the game state's id, or null when the game is
    /// new to the account and the account has the most game states it may.
    /// </summary>
    public Task<long?> SetGameState(long user, long gameId, bool unlocked, int level) => db.Writes.Run<long?>(c =>
    {
        Database.Execute(c, @"INSERT INTO game_states (user_id, game_id) SELECT $u, $g
            WHERE (SELECT COUNT(*) FROM game_states WHERE user_id = $u) < $max
            ON CONFLICT (user_id, game_id) DO NOTHING",
            ("$u", user), ("$g", gameId), ("$max", limits.GameStates));
        if (Database.Scalar(c, "SELECT id FROM game_states WHERE user_id = $u AND game_id = $g", ("$u", user), ("$g", gameId)) is not long id)
            return null;
        Database.Execute(c, unlocked
                ? "UPDATE game_states SET level_unlocked = $l WHERE user_id = $u AND game_id = $g"
                // A level once passed stays passed: a device that has not yet heard of a pass made elsewhere cannot undo it.
                : "UPDATE game_states SET level_completed = MAX(level_completed, $l) WHERE user_id = $u AND game_id = $g",
            ("$u", user), ("$g", gameId), ("$l", level));
        return id;
    });

    /// <summary>Marks a level of one game passed: its completed level rises to it and the next level unlocks; neither ever falls.</summary>
    public void RaiseCompletedLevel(long user, long gameId, int level)
    {
        using var c = db.Open();
        Database.Execute(c, @"INSERT INTO game_states (user_id, game_id) VALUES ($u, $g) ON CONFLICT (user_id, game_id) DO NOTHING;
            UPDATE game_states SET level_completed = MAX(level_completed, $l), level_unlocked = MAX(level_unlocked, MIN($l + 1, 10))
            WHERE user_id = $u AND game_id = $g", ("$u", user), ("$g", gameId), ("$l", level));
    }

    public List<(long gameId, int unlocked, int completed)> GameStates(long user)
    {
        using var c = db.Open();
        using var cmd = Database.Command(c, "SELECT game_id, level_unlocked, level_completed FROM game_states WHERE user_id = $u ORDER BY game_id", ("$u", user));
        using var r = cmd.ExecuteReader();
        var list = new List<(long, int, int)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetInt32(1), r.GetInt32(2)));
        return list;
    }

    // ---- assessments ----

    /// <summary>Runs on the write queue's connection (as <see cref="CreateOnce"/>'s creation).</summary>
    public long? AddAssessment(SqliteConnection c, long user, JsonObject r)
    {
        return InsertWithin(c, @"INSERT INTO assessments (user_id, date_key, body, created_utc) SELECT $u, $d, $b, $t
            WHERE (SELECT COUNT(*) FROM assessments WHERE user_id = $u) < $max",
            ("$u", user), ("$d", RecordFields.DateKey(r, "assessmentDate")), ("$b", r.ToJsonString(RecordFields.AnswerJson)), ("$t", Now()),
            ("$max", limits.Assessments));
    }

    public bool OwnsAssessment(long user, long id)
    {
        using var c = db.Open();
        return Database.Scalar(c, "SELECT 1 FROM assessments WHERE id = $id AND user_id = $u", ("$id", id), ("$u", user)) is not null;
    }

    public List<(long id, string body)> Assessments(long user, string sortColumn, bool descending)
    {
        var direction = descending ? "DESC" : "ASC";
        using var c = db.Open();
        using var cmd = Database.Command(c, $"SELECT id, body FROM assessments WHERE user_id = $u ORDER BY {sortColumn} {direction}, id {direction}", ("$u", user));
        using var r = cmd.ExecuteReader();
        var list = new List<(long, string)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1)));
        return list;
    }

    // ---- training records ----

    /// <summary>Runs on the write queue's connection (as <see cref="CreateOnce"/>'s creation).</summary>
    public long? CreateTrainingRecord(SqliteConnection c, long user, JsonObject r)
    {
        return InsertWithin(c, @"INSERT INTO training_records (user_id, programme_id, status, start_date, start_key, start_assessment, created_utc)
            SELECT $u, $p, $s, $d, $k, $a, $t WHERE (SELECT COUNT(*) FROM training_records WHERE user_id = $u) < $max", ("$max", limits.TrainingRecords),
            ("$u", user), ("$p", RecordFields.GetInt(r, "trainingProgramme")), ("$s", RecordFields.GetText(r, "status")),
            ("$d", RecordFields.GetText(r, "startDate")), ("$k", RecordFields.DateKey(r, "startDate")),
            ("$a", RecordFields.GetInt(r, "startAssessment")), ("$t", Now()));
    }

    /// <summary>The catalogue programme of one of the user's training records, or null when the record is not theirs.</summary>
    public int? TrainingRecordProgramme(long user, long id)
    {
        using var c = db.Open();
        var v = Database.Scalar(c, "SELECT programme_id FROM training_records WHERE id = $id AND user_id = $u", ("$id", id), ("$u", user));
        return v is long l ? (int)l : null;
    }

    /// <summary>Keeps one game session of a day; a later upload of the same day and index replaces it.</summary>
    public Task SaveTrainingGameSession(long recordId, JsonObject session) => db.Writes.Run(c =>
        Database.Execute(c, @"INSERT INTO training_game_sessions (record_id, day, game_index, body) VALUES ($r, $d, $i, $b)
            ON CONFLICT (record_id, day, game_index) DO UPDATE SET body = excluded.body",
            ("$r", recordId), ("$d", RecordFields.GetInt(session, "day")), ("$i", RecordFields.GetInt(session, "index")),
            ("$b", session.ToJsonString(RecordFields.AnswerJson))));

    public Task<bool> DeleteTrainingRecord(long user, long id, string createPath) => db.Writes.Run(c =>
    {
        // Its upload keys go with it, so creating and deleting records cannot pile keys up without end.
        Database.Execute(c, "DELETE FROM upload_keys WHERE user_id = $u AND lower(rtrim(path, '/')) = $p AND record_id = $id",
            ("$u", user), ("$p", createPath.ToLowerInvariant()), ("$id", id));
        return Database.Execute(c, "DELETE FROM training_records WHERE id = $id AND user_id = $u", ("$id", id), ("$u", user)) > 0;
    });

    public sealed record TrainingRow(long Id, int ProgrammeId, string Status, string StartDate, int StartAssessment, List<(int day, int index, string body)> Sessions);

    public List<TrainingRow> TrainingRecords(long user, string sortColumn, bool descending)
    {
        var direction = descending ? "DESC" : "ASC";
        using var c = db.Open();
        var rows = new List<TrainingRow>();
        using (var cmd = Database.Command(c, $@"SELECT id, programme_id, status, start_date, start_assessment FROM training_records
                WHERE user_id = $u ORDER BY {sortColumn} {direction}, id {direction}", ("$u", user)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                rows.Add(new TrainingRow(r.GetInt64(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetInt32(4), new()));
        var byId = rows.ToDictionary(x => x.Id);
        using (var cmd = Database.Command(c, @"SELECT g.record_id, g.day, g.game_index, g.body FROM training_game_sessions g
                JOIN training_records t ON t.id = g.record_id WHERE t.user_id = $u ORDER BY g.record_id, g.day, g.game_index", ("$u", user)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                if (byId.TryGetValue(r.GetInt64(0), out var row)) row.Sessions.Add((r.GetInt32(1), r.GetInt32(2), r.GetString(3)));
        return rows;
    }

    // ---- template activity progress ----

    /// <summary>
    /// Keeps the progress of one template activity in place of the earlier one; its id, or null when the activity is
    /// new to the account and the account has the most activities with progress it may.
    /// </summary>
    public Task<long?> SaveTemplateProgress(long user, string activityId, JsonObject body) => db.Writes.Run(c =>
    {
        // An activity already kept is always updated; a new one only below the limit.
        Database.Execute(c, @"INSERT INTO template_progress (user_id, activity_id, body) SELECT $u, $a, $b
            WHERE EXISTS (SELECT 1 FROM template_progress WHERE user_id = $u AND activity_id = $a)
                OR (SELECT COUNT(*) FROM template_progress WHERE user_id = $u) < $max
            ON CONFLICT (user_id, activity_id) DO UPDATE SET body = excluded.body",
            ("$u", user), ("$a", activityId), ("$b", body.ToJsonString(RecordFields.AnswerJson)), ("$max", limits.TemplateProgress));
        return Database.Scalar(c, "SELECT id FROM template_progress WHERE user_id = $u AND activity_id = $a", ("$u", user), ("$a", activityId)) as long?;
    });

    public List<(string activityId, string body)> TemplateProgress(long user)
    {
        using var c = db.Open();
        using var cmd = Database.Command(c, "SELECT activity_id, body FROM template_progress WHERE user_id = $u ORDER BY id", ("$u", user));
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    /// <summary>Removes every record of a user (for account deletion).</summary>
    public void DeleteUser(long user)
    {
        using var c = db.Open();
        using var t = c.BeginTransaction();
        foreach (var table in UserTables)
            Database.Execute(c, $"DELETE FROM {table} WHERE user_id = $u", ("$u", user));
        t.Commit();
    }
}

/*
 * Registers the HTTP routes under /api that store and list a signed-in user's records, with Map as
 * the single place where paths meet their handlers. A filter on the route group checks the API key
 * and the token and leaves the user id in HttpContext.Items, where User picks it up for the
 * handlers. Uploads run through ReadBody, a JSON check and field normalisation in ReadRecord, then
 * handler-specific checks, and then a write to the RecordStore, mostly through CreateOnce.
 * Listings parse the query string with the TryRead helpers, turn stored rows into entry factories
 * and let Entries write them one by one. The Read and Try helpers hand back a ready refusal or its
 * text, so a handler must return that before it uses the other result.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace LocalServer;

/// <summary>Sessions, progress, assessments, programmes and the template module's records of the signed-in user.</summary>
public static class RecordEndpoints
{
    /// <summary>Largest JSON body of a record upload; only the raw EEG attachment may use the server's whole limit.</summary>
    public const long MaxJsonBodyBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Key in HttpContext.Items under which the group filter leaves the user id for User to read.
    /// </summary>
    const string UserItem = "LocalServer.RecordUser";
    /// <summary>
    /// Routes mapped with this array treat POST and PUT alike, so the verb makes no difference to
    /// what is stored.
    /// </summary>
    static readonly string[] Upload = { "POST", "PUT" };
    /// <summary>
    /// The comparison is ordinal, so a value in another letter case, such as "vantre_01", is
    /// refused with 400.
    /// </summary>
    static readonly HashSet<string> AssessmentTypes = new(StringComparer.Ordinal) { "VANTRE_01", "VANTRE_02", "VANTRE_03" };
    static readonly HashSet<string> TrainingStatuses = new(StringComparer.Ordinal) { "STARTED", "IN_PROGRESS", "COMPLETED" };

    /// <summary>
    /// The handlers are closures over the one RecordStore created here, so all requests share it.
    /// Per-request state belongs in HttpContext, not in locals of this method.
    /// </summary>
    public static void Map(WebApplication app, Database db, Auth auth, ServerOptions options)
    {
        var store = new RecordStore(db, options.Limits, options.Clock);
        // The smaller limit wins: a server configured for 1 MiB bodies keeps 1 MiB for JSON too,
        // while one configured for 100 MiB still stops JSON at 4 MiB.
        var jsonLimit = Math.Min(MaxJsonBodyBytes, options.MaxBodyBytes);

        // Every record path needs the API key and a valid bearer token; the handlers then see only that user's rows.
        var api = app.MapGroup("/api").AddEndpointFilter(async (ic, next) =>
        {
            var ctx = ic.HttpContext;
            // The key comes before the token, so a request lacking both is answered
            // INVALID_API_KEY. Returning without calling next keeps the handler from running at
            // all.
            if (!auth.HasApiKey(ctx)) return ServerResults.Refused(401, "INVALID_API_KEY", "The API key is missing or wrong.");
            var user = auth.CurrentUser(ctx);
            if (user is null) return ServerResults.Unauthorized();
            // The id is boxed here and unboxed as a long in User, which needs exactly that type;
            // storing it as an int would make the cast there throw.
            ctx.Items[UserItem] = user.Value;
            return await next(ic);
        });

        // ---- mental-state data, game results and their raw EEG attachment ----

        api.MapPost("/common/uploadMentalStateSession", async (HttpContext ctx) =>
        {
            var (r, error) = await ReadRecord(ctx, jsonLimit, RecordFields.MentalState);
            // ReadRecord returns either a record or an error, so a null record means that error is
            // set. The upload handlers below rely on the same pairing.
            if (r is null) return error!;
            // The insert is passed as a delegate and not run here, so that the store can decide by
            // the upload key whether to call it. The kind and limit only word the refusal.
            return await CreateOnce(ctx, store, options, "mental-state records", options.Limits.MentalStates,
                c => store.AddMentalState(c, User(ctx), RecordFields.GetText(r, "mentalState"), r["sessionEvents"]?.GetValue<string>()));
        });

        api.MapMethods("/common/uploadGameResult", Upload, async (HttpContext ctx) =>
        {
            var (r, error) = await ReadRecord(ctx, jsonLimit, RecordFields.GameResult);
            if (r is null) return error!;
            var user = User(ctx);
            // -1 (or 0) means the mental-state upload did not happen; any other id must be one of this user's.
            long? mss = RecordFields.GetInt(r, "mentalStateSession") is var m && m > 0 ? m : null;
            // The link is checked before anything is written, so a result cannot point at another
            // user's mental-state row. With no link (mss is null) the check is skipped and the
            // result is stored unlinked.
            if (mss is long mssId && !store.OwnsMentalState(user, mssId)) return ServerResults.NotFound();
            if (RecordFields.GetInt(r, "gameId") <= 0) return ServerResults.BadRequest("\"gameId\" must be a positive activity id.");
            return await CreateOnce(ctx, store, options, "sessions", options.Limits.Sessions, c => store.AddGameResult(c, user, r, mss));
        });

        // The id in the path is the one the game result upload answered with, so that upload has
        // to succeed first. The body is raw bytes and bypasses ReadRecord.
        api.MapPost("/common/gameResult/{gameResultId:long}/{fileExtension}", async (HttpContext ctx, long gameResultId, string fileExtension) =>
        {
            if (fileExtension != "csv") return ServerResults.BadRequest("Only \"csv\" attachments are taken.");
            var user = User(ctx);
            // Extension and ownership are settled before the body is read, so a refused request
            // does not cost the memory of a large attachment.
            if (!store.OwnsSession(user, gameResultId)) return ServerResults.NotFound();
            var (bytes, error) = await ReadBody(ctx, options.MaxBodyBytes);
            if (bytes is null) return error!;
            if (bytes.Length == 0) return ServerResults.BadRequest("The attachment is empty.");
            // A false result means the daily allowance of raw data would be exceeded; the answer
            // then carries the same ACCOUNT_LIMIT code as Full, but with status 413 in place of
            // 400.
            if (!await store.SaveAttachment(user, gameResultId, fileExtension, bytes))
                return ServerResults.Refused(413, "ACCOUNT_LIMIT",
                    $"The account's raw EEG files of the last 24 hours would pass {options.Limits.AttachmentBytesPerDay} bytes.");
            return ServerResults.Accepted(options, gameResultId);
        });

        api.MapGet("/common/queryGameResults", (HttpContext ctx) =>
        {
            if (!TryReadSessionQuery(ctx.Request.Query, RecordStore.GameResultSorts, "gameId", out var q, out var error))
                return ServerResults.BadRequest(error);
            // The total comes from the store and not from the entries written, whose count is
            // discarded. Rows that Entries leaves out therefore do not lower the total the client
            // pages by.
            var (total, page) = store.QuerySessions(User(ctx), RecordStore.GameKind, q);
            // Each row is wrapped in a delegate so that building it happens inside the try block
            // of Entries. Building the nodes here directly would let one unreadable row fail the
            // request.
            var data = Entries(page.Select(s => (Func<JsonNode?>)(() => GameResultEntry(s))), out _);
            return Listing(total, data);
        });

        // ---- game state and best scores ----

        api.MapGet("/common/gameState", (HttpContext ctx) =>
        {
            // The answer is an object keyed by activity id, not an array: activity 205 appears as
            // "205": {"gameId": 205, ...}. JSON member names are text, hence the
            // culture-independent conversion.
            var data = new JsonObject();
            foreach (var (gameId, unlocked, completed) in store.GameStates(User(ctx)))
                data[gameId.ToString(CultureInfo.InvariantCulture)] = new JsonObject
                {
                    ["gameId"] = gameId,
                    ["levelUnlocked"] = unlocked,
                    ["levelCompleted"] = completed,
                };
            return Json(new JsonObject { ["data"] = data });
        });

        api.MapMethods("/common/gameState/{gameId:long}/{param}", Upload, async (HttpContext ctx, long gameId, string param) =>
        {
            // The last path segment selects which of the two levels is written. Any other word is
            // answered as an unknown path before the body is read.
            bool unlocked = param == "levelUnlocked";
            if (!unlocked && param != "levelCompleted") return ServerResults.NotFound();
            if (gameId <= 0) return ServerResults.BadRequest("The activity id must be positive.");
            // The body is a single wrapped number, for example {"data": 3}.
            var (r, error) = await ReadRecord(ctx, jsonLimit, new[] { new Field("data", FieldKind.Int) });
            if (r is null) return error!;
            var level = RecordFields.GetInt(r, "data");
            // No level is unlocked below 1; no more than ten levels exist.
            if (level < (unlocked ? 1 : 0) || level > 10) return ServerResults.BadRequest("\"data\" is not a level.");
            // SetGameState gives an id on success; null is reported as the account having no room
            // for another activity's state.
            return await store.SetGameState(User(ctx), gameId, unlocked, level) is long id
                ? ServerResults.Accepted(options, id)
                : Full("activities with a game state", options.Limits.GameStates);
        });

        api.MapGet("/common/queryHighestScore", (HttpContext ctx) =>
        {
            // Both bounds are optional, and a missing one reaches the store as null. The || stops
            // at the first failure, so error still holds that failure's text when it is returned.
            if (!TryReadDate(ctx.Request.Query, "startDate", out var from, out var error)
                || !TryReadDate(ctx.Request.Query, "endDate", out var to, out error))
                return ServerResults.BadRequest(error);
            var data = new JsonObject();
            // Builds three levels of nesting: activity, then level, then named value. Levels
            // become text keys because they are JSON member names.
            foreach (var (game, levels) in store.HighestScores(User(ctx), from, to))
            {
                var perLevel = new JsonObject();
                foreach (var (level, values) in levels)
                {
                    var o = new JsonObject();
                    foreach (var (name, value) in values) o[name] = value;
                    perLevel[level.ToString(CultureInfo.InvariantCulture)] = o;
                }
                data[game] = perLevel;
            }
            return Json(new JsonObject { ["data"] = data });
        });

        // ---- assessments ----

        api.MapMethods("/myAssessmentRecords", Upload, async (HttpContext ctx) =>
        {
            var (r, error) = await ReadRecord(ctx, jsonLimit, RecordFields.Assessment);
            if (r is null) return error!;
            // Normalisation covers the fields listed for an assessment; membership in the set of
            // known types is checked separately here, before the upload key is looked at.
            if (!AssessmentTypes.Contains(RecordFields.GetText(r, "type"))) return ServerResults.BadRequest("\"type\" is not an assessment type.");
            return await CreateOnce(ctx, store, options, "assessments", options.Limits.Assessments, c => store.AddAssessment(c, User(ctx), r));
        });

        api.MapGet("/myAssessmentRecords", (HttpContext ctx) =>
        {
            if (!TryReadOrder(ctx.Request.Query, RecordStore.AssessmentSorts, "id", false, out var sort, out var desc, out var error))
                return ServerResults.BadRequest(error);
            var user = User(ctx);
            // Here the total is the number of entries actually written, unlike in the session
            // queries, so total and the length of data agree even when a row is left out.
            var data = Entries(store.Assessments(user, sort, desc).Select(a => (Func<JsonNode?>)(() => AssessmentEntry(a.id, user, a.body))), out var count);
            return Listing(count, data);
        });

        // ---- training programmes, course lists and training records ----

        api.MapGet("/trainingProgrammes", () => Json(ProgrammeCatalogue.ProgrammesAnswer()));

        api.MapGet("/enterprise/subTypeGames", () => Json(ProgrammeCatalogue.CoursesAnswer()));

        api.MapMethods("/myTrainingRecords", Upload, async (HttpContext ctx) =>
        {
            var (r, error) = await ReadRecord(ctx, jsonLimit, RecordFields.TrainingRecord);
            if (r is null) return error!;
            if (!TrainingStatuses.Contains(RecordFields.GetText(r, "status"))) return ServerResults.BadRequest("\"status\" is not a training status.");
            // The session upload below looks this programme up again and counts on finding it, so
            // an unknown id must not get into a record. Catalogue ids follow the nesting order of
            // the catalogue's arrays (Focus-Light-Adult is 1, Focus-Light-Child 2,
            // Focus-Moderate-Adult 3), so reordering those arrays would give stored records
            // another programme.
            if (ProgrammeCatalogue.Find(RecordFields.GetInt(r, "trainingProgramme")) is null)
                return ServerResults.BadRequest("\"trainingProgramme\" is not in the catalogue.");
            var user = User(ctx);
            // An assessment whose own upload failed has no server id yet (0); a real id must be the user's own.
            var assessment = RecordFields.GetInt(r, "startAssessment");
            // Zero and negative ids skip the ownership check and the record is created without a
            // known assessment; a positive id that is not the user's gives 404.
            if (assessment > 0 && !store.OwnsAssessment(user, assessment)) return ServerResults.NotFound();
            return await CreateOnce(ctx, store, options, "training records", options.Limits.TrainingRecords, c => store.CreateTrainingRecord(c, user, r));
        });

        api.MapGet("/myTrainingRecords", (HttpContext ctx) =>
        {
            // Without a sort or order the highest ids come first, whereas the assessment listing
            // starts with the lowest.
            if (!TryReadOrder(ctx.Request.Query, RecordStore.TrainingSorts, "id", true, out var sort, out var desc, out var error))
                return ServerResults.BadRequest(error);
            var data = Entries(store.TrainingRecords(User(ctx), sort, desc).Select(row => (Func<JsonNode?>)(() => TrainingEntry(row))), out var count);
            return Listing(count, data);
        });

        api.MapMethods("/myTrainingRecords/{id:long}", Upload, async (HttpContext ctx, long id) =>
        {
            var user = User(ctx);
            // This lookup takes the user as well as the record id and so doubles as the ownership
            // check. It must stay ahead of SaveTrainingGameSession, which gets only the record id.
            if (store.TrainingRecordProgramme(user, id) is not int programmeId) return ServerResults.NotFound();
            var (wrapper, error) = await ReadRecord(ctx, jsonLimit, new[] { new Field("newGameSession", FieldKind.ObjectOrNull) });
            if (wrapper is null) return error!;
            // ObjectOrNull lets a null value through ReadRecord, so the null case is turned away
            // here.
            if (wrapper["newGameSession"] is not JsonObject raw) return ServerResults.BadRequest("\"newGameSession\" is missing.");
            // ReadRecord normalised only the wrapper; the inner object needs its own pass before
            // its fields can be read with GetInt.
            var session = RecordFields.Normalize(raw, RecordFields.TrainingGameSession, out var problem);
            if (problem is not null) return ServerResults.BadRequest(problem);
            var programme = ProgrammeCatalogue.Find(programmeId)!;
            int day = RecordFields.GetInt(session, "day"), index = RecordFields.GetInt(session, "index");
            // Both numbers count from 1. A Light programme has 7 days of 2 games, so day 7 with
            // index 2 is accepted, while day 8 or index 3 is refused. The day check has to come
            // first because the index check uses day to address the list.
            if (day < 1 || day > programme.Duration) return ServerResults.BadRequest("\"day\" is outside the programme.");
            if (index < 1 || index > programme.Days[day - 1].Count) return ServerResults.BadRequest("\"index\" is outside the day.");
            await store.SaveTrainingGameSession(id, session);
            // A programme game passed is its level passed, as a play of the same level outside the programme.
            int gameLevel = RecordFields.GetInt(session, "gameLevel"), gameId = RecordFields.GetInt(session, "gameId");
            // The session itself is already saved at this point. A failed game, an id of 0 or a
            // level outside 1 to 10 only leaves the completed level as it was; the upload is still
            // accepted.
            if (session["passed"]!.GetValue<bool>() && gameId > 0 && gameLevel is >= 1 and <= 10)
                store.RaiseCompletedLevel(user, gameId, gameLevel);
            return ServerResults.Accepted(options, id);
        });

        // The literal path equals the request path that CreateOnce passes along when a training
        // record is created. Keep the two alike if the route is ever renamed.
        api.MapDelete("/myTrainingRecords/{id:long}", async (HttpContext ctx, long id) =>
            await store.DeleteTrainingRecord(User(ctx), id, "/api/myTrainingRecords") ? Json(new JsonObject { ["id"] = id }) : ServerResults.NotFound());

        // ---- template module ----

        api.MapMethods("/module01/uploadTemplateSession", Upload, async (HttpContext ctx) =>
        {
            var (r, error) = await ReadRecord(ctx, jsonLimit, RecordFields.TemplateSession);
            if (r is null) return error!;
            return await CreateOnce(ctx, store, options, "sessions", options.Limits.Sessions, c => store.AddTemplateSession(c, User(ctx), r));
        });

        api.MapGet("/module01/queryTemplateSessions", (HttpContext ctx) =>
        {
            // The filter here is "activityId", which is compared as text: the number normalisation
            // in TryReadSessionQuery applies only to "gameId".
            if (!TryReadSessionQuery(ctx.Request.Query, RecordStore.TemplateSessionSorts, "activityId", out var q, out var error))
                return ServerResults.BadRequest(error);
            var (total, page) = store.QuerySessions(User(ctx), RecordStore.TemplateKind, q);
            var data = Entries(page.Select(s => (Func<JsonNode?>)(() => WithId(s.Id, s.Body))), out _);
            return Listing(total, data);
        });

        api.MapMethods("/module01/templateActivityProgress/{activityId}", Upload, async (HttpContext ctx, string activityId) =>
        {
            // Template activity ids are free text, not numbers, so only their form is checked: 64
            // characters pass, 65 or a control character do not.
            if (activityId.Length > 64 || activityId.Any(char.IsControl)) return ServerResults.BadRequest("The activity id is not valid.");
            var (r, error) = await ReadRecord(ctx, jsonLimit, RecordFields.TemplateProgress);
            if (r is null) return error!;
            if (RecordFields.GetInt(r, "maxUnlockedLevel") < 0) return ServerResults.BadRequest("\"maxUnlockedLevel\" is negative.");
            return await store.SaveTemplateProgress(User(ctx), activityId, r) is long id
                ? ServerResults.Accepted(options, id)
                : Full("template activities with progress", options.Limits.TemplateProgress);
        });

        api.MapGet("/module01/templateActivityProgress", (HttpContext ctx) =>
        {
            // The answer is a bare array without a total, so the text from Entries is sent as it
            // is and its count is dropped.
            var list = Entries(store.TemplateProgress(User(ctx)).Select(p => (Func<JsonNode?>)(() => WithMembers(new JsonObject { ["activityId"] = p.activityId }, p.body))), out _);
            return Results.Text(list, "application/json", Encoding.UTF8);
        });
    }

    /// <summary>
    /// Works only behind the group filter. On a route mapped outside that group the item is missing
    /// and the unboxing throws.
    /// </summary>
    static long User(HttpContext ctx) => (long)ctx.Items[UserItem]!;

    /// <summary>The header a client sends to make a record creation safe to repeat.</summary>
    public const string UploadKeyHeader = "Idempotency-Key";

    /// <summary>
    /// Returns true with a null key when the header is missing or empty, since the key is optional.
    /// False means error is set and nothing may be created.
    /// </summary>
    static bool TryUploadKey(HttpContext ctx, out string? key, out IResult? error)
    {
        key = ctx.Request.Headers[UploadKeyHeader].ToString();
        error = null;
        if (key.Length == 0) key = null;
        else if (key.Length > 128 || key.Any(char.IsControl)) error = ServerResults.BadRequest("\"" + UploadKeyHeader + "\" is not a valid key.");
        return error is null;
    }

    /// <summary>
    /// Creates the record once per upload key (see <see cref="RecordStore.CreateOnce"/>) and answers with its id, or
    /// refuses it when the account holds <paramref name="limit"/> records of its kind already.
    /// </summary>
    static async Task<IResult> CreateOnce(HttpContext ctx, RecordStore store, ServerOptions options, string kind, int limit, Func<Microsoft.Data.Sqlite.SqliteConnection, long?> create)
    {
        // A malformed key is refused before the store is touched; treating it as no key would
        // quietly drop the client's protection against duplicates.
        if (!TryUploadKey(ctx, out var key, out var error)) return error!;
        // The request path goes to the store together with the user and key. A null result is what
        // triggers the refusal; limit is used for its text only.
        return await store.CreateOnce(User(ctx), ctx.Request.Path.Value ?? "", key, create) is long id
            ? ServerResults.Accepted(options, id)
            : Full(kind, limit);
    }

    /// <summary>The refusal of a record the account has no room for; the client sends a refused record no more.</summary>
    static IResult Full(string kind, int limit) =>
        ServerResults.Refused(400, "ACCOUNT_LIMIT", $"The account holds {limit} {kind}, the most it may keep.");

    /// <summary>
    /// Uses the same serializer options as Entries, so single answers and listings are written
    /// alike.
    /// </summary>
    static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(RecordFields.AnswerJson), "application/json", Encoding.UTF8);

    /// <summary>The stored body with the record's "id" first; null for a row that cannot be read back.</summary>
    static JsonObject? WithId(long id, string body) => WithMembers(new JsonObject { ["id"] = id }, body);

    /// <summary>The members of a stored body added to <paramref name="head"/>; null for a row that cannot be read back.</summary>
    static JsonObject? WithMembers(JsonObject head, string body)
    {
        if (RecordFields.ReadStored(body) is not { } stored) return null;
        // The loop removes members while it walks them, so it needs a copy of the list; changing
        // the object during its own enumeration would throw.
        foreach (var (k, v) in stored.ToList())
        {
            // A JSON node can have only one parent. It must be detached from the stored object
            // before it is assigned to head, or the assignment throws.
            stored.Remove(k);
            // A stored member with the same name as one already in head replaces that value.
            head[k] = v;
        }
        return head;
    }

    /// <summary>The answer of a listing: its total and its entries' JSON text.</summary>
    static IResult Listing(long total, string entries) =>
        Results.Text("{\"total\":" + total.ToString(CultureInfo.InvariantCulture) + ",\"data\":" + entries + "}", "application/json", Encoding.UTF8);

    /// <summary>
    /// A JSON array of the entries, each made and written on its own: a stored row that cannot be read or written back
    /// is left out, so one bad row never takes the whole listing down. <paramref name="count"/> is how many are in.
    /// </summary>
    static string Entries(IEnumerable<Func<JsonNode?>> makers, out int count)
    {
        var text = new StringBuilder("[");
        count = 0;
        // Only making and writing an entry is guarded. An exception from enumerating the rows
        // themselves still ends the request.
        foreach (var make in makers)
        {
            string entry;
            try
            {
                if (make() is not { } node) continue;
                // The entry is serialised completely before anything is appended, so a failure
                // halfway leaves no fragment in the array.
                entry = node.ToJsonString(RecordFields.AnswerJson);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
            {
                continue;
            }
            // The counter also places the commas: it is 0 for the first entry written. With three
            // rows of which the second is unreadable, the result is [first,third] and count is 2.
            if (count++ > 0) text.Append(',');
            text.Append(entry);
        }
        return text.Append(']').ToString();
    }

    /// <summary>A game result as sent, with "mentalStateSession" expanded into the linked mental-state data (null without).</summary>
    static JsonObject? GameResultEntry(StoredSession s)
    {
        if (WithId(s.Id, s.Body) is not { } o) return null;
        // The uploaded id is overwritten in every case: by the linked data when both the link and
        // its state are there, otherwise by null, so clients never see a bare number in this
        // member.
        o["mentalStateSession"] = s.MssId is long mss && s.MentalState is not null
            ? new JsonObject { ["id"] = mss, ["mentalState"] = s.MentalState, ["sessionEvents"] = s.SessionEvents }
            : null;
        return o;
    }

    /// <summary>An assessment as sent, with its owner and the component scores computed from its entries.</summary>
    static JsonObject? AssessmentEntry(long id, long user, string body)
    {
        if (WithId(id, body) is not { } o) return null;
        // Position 1 is directly behind "id", which WithId puts first.
        o.Insert(1, "user", new JsonObject { ["id"] = user });
        // A score is added only when ComponentScore yields a number; otherwise the member is
        // absent, not null or 0.
        foreach (var (component, score) in new[] { ("attentionComponent", "attentionScore"), ("memoryComponent", "memoryScore"),
                     ("spatialComponent", "spatialScore"), ("decisionFlexibilityComponent", "decisionFlexibilityScore") })
            if (RecordFields.ComponentScore(o[component]) is int value) o[score] = value;
        return o;
    }

    static JsonObject TrainingEntry(RecordStore.TrainingRow row)
    {
        // The lookup may find nothing, in which case name and duration are written as null and the
        // record is still listed.
        var programme = ProgrammeCatalogue.Find(row.ProgrammeId);
        var days = new JsonArray();
        // GroupBy keeps the order in which days first appear, so the days are listed in the order
        // the store delivers the sessions. A day whose sessions are all unreadable stays in the
        // list with an empty array.
        foreach (var group in row.Sessions.GroupBy(s => s.day))
        {
            var sessions = new JsonArray();
            foreach (var s in group)
                if (RecordFields.ReadStored(s.body) is { } session) sessions.Add(session);
            days.Add(new JsonObject { ["day"] = group.Key, ["gameSessions"] = sessions });
        }
        return new JsonObject
        {
            ["id"] = row.Id,
            ["status"] = row.Status,
            ["trainingProgramme"] = new JsonObject { ["id"] = row.ProgrammeId, ["name"] = programme?.Name, ["duration"] = programme?.Duration },
            ["startDate"] = row.StartDate,
            ["startAssessment"] = new JsonObject { ["id"] = row.StartAssessment },
            ["trainingDays"] = days,
        };
    }

    /// <summary>Reads a JSON object body and keeps the record kind's fields, or gives the refusal.</summary>
    static async Task<(JsonObject? record, IResult? error)> ReadRecord(HttpContext ctx, long limit, IReadOnlyList<Field> fields)
    {
        var (bytes, error) = await ReadBody(ctx, limit);
        if (bytes is null) return (null, error);
        // The guard looks at the raw bytes before JsonNode builds a tree from them, so a body
        // beyond the upload limits is refused without being parsed into nodes.
        var (verdict, problem) = JsonGuard.Check(bytes, RecordFields.UploadLimits);
        if (verdict != JsonVerdict.Fine) return (null, ServerResults.BadRequest(problem!));
        JsonObject body;
        try
        {
            // Arrays and plain values fail this test, and so does the literal null, for which
            // Parse returns a null reference.
            if (JsonNode.Parse(bytes) is not JsonObject o) return (null, ServerResults.BadRequest("The body is not a JSON object."));
            body = o;
            // Duplicate member names only surface when the object is first read.
            _ = body.Count;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return (null, ServerResults.BadRequest("The body is not valid JSON."));
        }
        // Reuses problem, which is null again when every field is acceptable; that alone decides
        // which half of the pair is filled.
        var record = RecordFields.Normalize(body, fields, out problem);
        return problem is null ? (record, null) : (null, ServerResults.BadRequest(problem));
    }

    /// <summary>The whole request body, refused with 413 beyond <paramref name="limit"/> bytes.</summary>
    static async Task<(byte[]? bytes, IResult? error)> ReadBody(HttpContext ctx, long limit)
    {
        var tooLarge = ServerResults.Refused(413, "PAYLOAD_TOO_LARGE", "The body is too large.");
        var feature = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // Kestrel counts more than the data of a chunked body against its limit (a body of exactly the limit is refused),
        // so it only backs this loop up with some room to spare; the loop keeps the exact limit.
        if (feature is { IsReadOnly: false }) feature.MaxRequestBodySize = limit + 16 * 1024;
        // A declared length over the limit is refused without reading. A chunked body has no
        // length, the comparison with null is then false, and the loop below does the counting.
        if (ctx.Request.ContentLength > limit) return (null, tooLarge);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Tested before the chunk is stored, so the buffer never grows past the limit.
                // With a limit of 4194304 bytes, a body of exactly that size passes and one byte
                // more is refused.
                if (buffer.Length + n > limit) return (null, tooLarge);
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Gives the client the same answer whether the server's own limit or the loop's count
            // trips first.
            return (null, tooLarge);
        }
        // An empty body yields an empty array, not null, so callers that need content must check
        // the length themselves.
        return (buffer.ToArray(), null);
    }

    /// <summary>
    /// The query strings of the session queries: max (0 or missing: no limit), offset, sort (a name of the table),
    /// order (asc or desc, descending by default), startDate and endDate (on the completion time, both included), the
    /// per-activity filter, and allData, which asks for whole entries (every entry is whole here).
    /// </summary>
    static bool TryReadSessionQuery(IQueryCollection query, IReadOnlyDictionary<string, string> sorts, string filterName,
        out SessionQuery q, out string error)
    {
        // Stays null on every false return; callers may use q only after true.
        q = null!;
        if (!TryReadOrder(query, sorts, "dateTimeCompleted", true, out var sort, out var desc, out error)) return false;
        // The short-circuit matters here and in the next line: each helper resets error to empty,
        // so running the second after the first has failed would wipe out the message.
        if (!TryReadCount(query, "max", out var max, out error) || !TryReadCount(query, "offset", out var offset, out error)) return false;
        if (!TryReadDate(query, "startDate", out var from, out error) || !TryReadDate(query, "endDate", out var to, out error)) return false;
        // Only the form of the value is checked. Neither true nor false changes the query.
        if (query.TryGetValue("allData", out var all) && !bool.TryParse(all.ToString(), out _)) { error = "\"allData\" is not true or false."; return false; }
        string? filter = null;
        if (query.TryGetValue(filterName, out var f))
        {
            filter = f.ToString();
            // Game ids are numbers: "0205" and "205" are the same activity.
            if (filterName == "gameId")
            {
                // NumberStyles.None takes digits only, so "-5", "+5", " 5" and an empty value are
                // refused.
                if (!long.TryParse(filter, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) { error = "\"gameId\" is not a number."; return false; }
                filter = id.ToString(CultureInfo.InvariantCulture);
            }
        }
        q = new SessionQuery(sort, desc, max, offset, from, to, filter);
        return true;
    }

    /// <summary>
    /// Translates the client's sort name into the table's value for it, so that value, and not the
    /// query text, is handed on as the column. Column is meaningful only when true is returned.
    /// </summary>
    static bool TryReadOrder(IQueryCollection query, IReadOnlyDictionary<string, string> sorts, string defaultSort, bool defaultDescending,
        out string column, out bool descending, out string error)
    {
        error = "";
        descending = defaultDescending;
        // The default passes through the same table, so it must be one of its keys, or requests
        // without a sort would be refused.
        var sort = query.TryGetValue("sort", out var s) ? s.ToString() : defaultSort;
        if (!sorts.TryGetValue(sort, out column!)) { error = "\"sort\" names no sortable field."; return false; }
        if (query.TryGetValue("order", out var o))
        {
            var order = o.ToString();
            // Letter case is ignored for the direction: "ASC" and "asc" are equal.
            if (string.Equals(order, "asc", StringComparison.OrdinalIgnoreCase)) descending = false;
            else if (string.Equals(order, "desc", StringComparison.OrdinalIgnoreCase)) descending = true;
            else { error = "\"order\" is not asc or desc."; return false; }
        }
        return true;
    }

    /// <summary>
    /// A missing parameter counts as 0 and succeeds. A present one must be digits that fit an int:
    /// "25" passes, while "-1", an empty value and "2147483648" are refused.
    /// </summary>
    static bool TryReadCount(IQueryCollection query, string name, out int value, out string error)
    {
        value = 0;
        error = "";
        if (!query.TryGetValue(name, out var v)) return true;
        if (int.TryParse(v.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        error = $"\"{name}\" is not a whole number of 0 or more.";
        return false;
    }

    /// <summary>
    /// A missing date succeeds with a null key, meaning no bound on that side. A present one is
    /// parsed and then rewritten by SortKey, so differently written forms of a time reach the store
    /// in one format.
    /// </summary>
    static bool TryReadDate(IQueryCollection query, string name, out string? key, out string error)
    {
        key = null;
        error = "";
        if (!query.TryGetValue(name, out var v)) return true;
        if (RecordFields.TryParseDate(v.ToString(), out var utc)) { key = RecordFields.SortKey(utc); return true; }
        error = $"\"{name}\" is not a date-time.";
        return false;
    }
}

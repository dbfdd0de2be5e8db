using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>
/// Moves stored records to and from the server: one upload job and one query job per call, each a routine
/// stepped once per frame. Records give their paths, bodies and answer handling; the jobs do the common frame
/// (wait blocker, ping, headers, busy flags, status, events). Tokens, bodies and answers are never logged.
/// </summary>
public sealed class ServerDataSystem : MonoBehaviour
{
    public const string SavingDataRemark = "SavingData";

    /// <summary>The header that lets the server recognise a creation sent again (see <see cref="SavedData.UploadKeySource"/>).</summary>
    public const string UploadKeyHeader = "Idempotency-Key";
    const string DatePattern = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'";
    static readonly CultureInfo enUS = CultureInfo.GetCultureInfo("en-US");

    /// <summary>What an upload job needs of the wait blocker.</summary>
    public interface IWaitBlocker
    {
        bool IsActive();
        void SetActive(bool active);
        void SetRemark(string remarkKey);
    }

    /// <summary>Finds the wait blocker of the run, if any; the start scene sets it.</summary>
    public static Func<IWaitBlocker?>? waitBlocker;

    /// <summary>True while the user is in the main scene, the only one in which uploads show the blocker.</summary>
    internal static Func<bool> isMainScene = () => SceneLoader.instance?.CurrentActiveScene == SceneLoader.SCENE.Tressil;

    public static ServerDataSystem? instance;

    // Jobs that showed the blocker themselves; it is hidden when the last of them ends, and never when other
    // code had shown it.
    int jobsHoldingBlocker;
    bool blockerShownByJobs;

    protected override void Awake()
    {
        if (instance is null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static ServerDataSystem AddTo(GameObject parent) => parent.AddChildService<ServerDataSystem>();

    // ---------------- upload ----------------

    /// <summary>Starts the upload job and returns at once; the outcome shows in the record's status, flag and events.</summary>
    public static void UploadEntry(SavedData record, SavedData.SavedDataType kind, bool saveToLocalAfter = true, bool saveToLocalEvenWhenFail = true, string? param = null, bool usePUT = false)
    {
        record.BeginServerSave();
        var job = new UploadJob(record, kind, saveToLocalAfter, saveToLocalEvenWhenFail, param, usePUT);
        if (instance is { } s) s.StartCoroutine(s.Upload_IEnum(job));
        else
        {
            Debug.LogWarning("No server record service; the upload of " + kind + " is left pending.");
            job.Fail();
        }
    }

    sealed record UploadJob(SavedData record, SavedData.SavedDataType kind, bool saveToLocalAfter, bool saveToLocalEvenWhenFail, string? param, bool usePUT)
    {
        public void Fail()
        {
            record.MarkServerSaveFailed();
            record.EndServerSave();
            if (saveToLocalAfter && saveToLocalEvenWhenFail) record.SaveToLocalSoon();
            record.OnSaveToServerFailed();
        }

        public void Accept()
        {
            record.MarkServerSaveAccepted();
            record.AfterUploadAccepted();
            if (saveToLocalAfter) record.SaveToLocalSoon();
            record.OnSaveToServerSuccessful();
            record.EndServerSave();
        }
    }

    IEnumerator Upload_IEnum(UploadJob job)
    {
        bool held = HoldBlocker();
        try
        {
            var http = HTTP.instance;
            if (http is not null) yield return http.PingServer();
            if (http is null || !http.HasInternetConnection)
            {
                yield return null;
                job.Fail();
                yield break;
            }

            string? path = Guard(() => job.record.GetUploadPath(job.param));
            if (path is null)
            {
                Debug.LogError("No upload path for " + job.kind + ".");
                job.Fail();
                yield break;
            }

            var before = Guard(() => job.record.BeforeUpload(job.param));
            if (before is not null) yield return StartCoroutine(before);

            if (!Guard(() => job.record.ReadyToUpload(job.param)))
            {
                Debug.LogError("The upload of " + job.kind + " waits for the work before it; it is left pending.");
                job.Fail();
                yield break;
            }

            var body = Guard(() => job.record.ConvertToUploadable(job.param));
            if (body is null)
            {
                Debug.LogError("Nothing to upload for " + job.kind + ".");
                job.Fail();
                yield break;
            }

            var bytes = JsonBody.ToBytes(body);
            var headers = HTTP.GetAPIHeader(SavedTokenSource.Current?.GetAccessToken());
            if (Guard(() => job.record.UploadKeySource(job.param, System.Text.Encoding.UTF8.GetString(bytes))) is { } keySource)
                headers.Add(UploadKeyHeader, UploadKey(path, keySource));
            http.POST(path, bytes, headers,
                answer => OnUploadAnswer(job, path, answer),
                failure =>
                {
                    Debug.LogError("Upload to " + path + " failed: " + HTTP.DescribeFailure(failure));
                    job.Fail();
                },
                usePUT: job.usePUT);
            yield return null;
        }
        finally
        {
            ReleaseBlocker(held);
        }
    }

    static void OnUploadAnswer(UploadJob job, string path, string answer)
    {
        if (!job.record.NeedsServerId)
        {
            // An empty 2xx is an accepted upload for records that need nothing back.
            job.Accept();
            return;
        }
        string? id = ReadId(answer);
        bool taken = id is not null && Guard(() => job.record.AcceptServerId(id));
        if (!taken)
        {
            // Without its server id the record could never be updated or attached to: offer it again later.
            Debug.LogError("Upload to " + path + " was answered without a usable id.");
            job.Fail();
            return;
        }
        job.Accept();
    }

    /// <summary>A fixed-length key for the path and the record's key text; it says nothing readable about the record.</summary>
    public static string UploadKey(string path, string keySource) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(path + "\n" + keySource)));

    /// <summary>The answer's "id", quotes removed and trimmed; none when there is no such field.</summary>
    public static string? ReadId(string answer)
    {
        if (string.IsNullOrWhiteSpace(answer)) return null;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("id", out var id)) return null;
            string text = id.ValueKind switch
            {
                JsonValueKind.String => id.GetString() ?? "",
                JsonValueKind.Number => id.GetRawText(),
                _ => "",
            };
            text = text.Replace("\"", "").Trim();
            return text.Length == 0 ? null : text;
        }
        catch (JsonException) { return null; }
    }

    // ---------------- query ----------------

    /// <summary>Starts the query job and returns at once.</summary>
    public static void QueryEntry(SavedData record, SavedData.SavedDataType kind, string? param = null)
    {
        record.LoadingFromServer = true;
        if (instance is { } s) s.StartCoroutine(s.Query_IEnum(record, kind, param));
        else
        {
            Debug.LogWarning("No server record service; the query of " + kind + " is skipped.");
            record.LoadingFromServer = false;
            record.OnLoadFromServerFailed(param);
        }
    }

    IEnumerator Query_IEnum(SavedData record, SavedData.SavedDataType kind, string? param)
    {
        var http = HTTP.instance;
        if (http is not null) yield return http.PingServer();
        if (http is null || !http.HasInternetConnection)
        {
            record.LoadingFromServer = false;
            record.OnLoadFromServerFailed(param);
            yield break;
        }

        var before = Guard(() => record.BeforeQuery(param));
        if (before is not null) yield return StartCoroutine(before);

        string? path = Guard(() => record.GetQueryPath(param));
        if (path is null)
        {
            Debug.LogError("No query path for " + kind + ".");
            record.LoadingFromServer = false;
            record.OnLoadFromServerFailed(param);
            yield break;
        }

        http.GET(path, HTTP.GetAPIHeader(SavedTokenSource.Current?.GetAccessToken()),
            answer =>
            {
                bool read = Guard(() => { record.ParseFromQueryResponseJSON(answer, param); return true; });
                record.LoadingFromServer = false;
                if (read) record.OnLoadFromServerSuccessful(param);
                else record.OnLoadFromServerFailed(param);
            },
            failure =>
            {
                Debug.LogError("Query of " + PathOnly(path) + " failed: " + HTTP.DescribeFailure(failure));
                record.LoadingFromServer = false;
                record.OnLoadFromServerFailed(param);
            });
    }

    static string PathOnly(string path)
    {
        int q = path.IndexOf('?');
        return q < 0 ? path : path[..q];
    }

    // ---------------- query texts ----------------

    /// <summary>Date parameters: the value's own clock (already UTC) in the record pattern, "en-US" culture.</summary>
    public static string FormatDate(DateTime value) => value.ToString(DatePattern, enUS);

    /// <summary>The 365-day window ending now (UTC); a start in the current UTC year becomes 1 January 00:00:00.</summary>
    public static (DateTime start, DateTime end) Window365(DateTime nowUtc)
    {
        var end = nowUtc.Kind == DateTimeKind.Local ? nowUtc.ToUniversalTime() : nowUtc;
        var start = end.AddDays(-365);
        if (start.Year == end.Year) start = new DateTime(end.Year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        return (start, end);
    }

    /// <summary>
    /// The 83 days up to the newest session with a cognitive score. The stored text is read back as local time,
    /// so it is turned into UTC before it is written with "Z"; without a real date no window is sent.
    /// </summary>
    public static List<KeyValuePair<string, string>> Window83(string? latestSessionDate)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        var local = SystemHelper.StringToDateTime(latestSessionDate);
        if (local == DateTime.MinValue) return pairs;
        var end = local.ToUniversalTime();
        pairs.Add(new("startDate", FormatDate(end.AddDays(-83))));
        pairs.Add(new("endDate", FormatDate(end)));
        return pairs;
    }

    static KeyValuePair<string, string> P(string key, string value) => new(key, value);

    public static string TemplateSessionsQuery() =>
        HTTP.API_QUERYSESSION_TEMPLATEMODULE + HTTP.SetAdditionalAPIHeader(new[] { P("max", "2147483647"), P("sort", "dateTimeCompleted"), P("order", "desc") });

    public static string BrainTrainingSessionsQuery(DateTime nowUtc)
    {
        var (start, end) = Window365(nowUtc);
        return HTTP.API_QUERYSESSION_TRESSILMODULE + HTTP.SetAdditionalAPIHeader(new[]
        {
            P("max", "0"), P("sort", "dateTimeCompleted"), P("order", "desc"), P("offset", "0"),
            P("startDate", FormatDate(start)), P("endDate", FormatDate(end)), P("allData", "true"),
        });
    }

    public static string HighestCognitiveScoreQuery(string? latestSessionDate) =>
        HTTP.API_QUERYHIGHESTSCORE_TRESSILMODULE + HTTP.SetAdditionalAPIHeader(Window83(latestSessionDate));

    public static string AssessmentsQuery() =>
        HTTP.API_ASSESSMENTRECORD_TRESSILMODULE + HTTP.SetAdditionalAPIHeader(new[] { P("sort", "id"), P("order", "asc") });

    public static string TrainingRecordsQuery() =>
        HTTP.API_QUERYTRAININGRECORDS_TRESSILMODULE + HTTP.SetAdditionalAPIHeader(new[] { P("sort", "id"), P("order", "desc") });

    public static string TimePlayedQuery(DateTime nowUtc, int brainTrainingActivityID)
    {
        var (start, end) = Window365(nowUtc);
        return HTTP.API_QUERYSESSION_TRESSILMODULE + HTTP.SetAdditionalAPIHeader(new[]
        {
            P("max", "0"), P("sort", "dateTimeCompleted"), P("order", "desc"),
            P("startDate", FormatDate(start)), P("endDate", FormatDate(end)), P("gameId", brainTrainingActivityID.ToString(CultureInfo.InvariantCulture)),
        });
    }

    // ---------------- wait blocker ----------------

    bool HoldBlocker()
    {
        var blocker = waitBlocker?.Invoke();
        if (blocker is null || !isMainScene()) return false;
        if (blocker.IsActive() && !blockerShownByJobs) return false; // other code's blocker: not ours to hide
        if (!blocker.IsActive())
        {
            blocker.SetActive(true);
            blockerShownByJobs = true;
        }
        blocker.SetRemark(SavingDataRemark);
        jobsHoldingBlocker++;
        return true;
    }

    void ReleaseBlocker(bool held)
    {
        if (!held) return;
        if (--jobsHoldingBlocker > 0 || !blockerShownByJobs) return;
        blockerShownByJobs = false;
        var blocker = waitBlocker?.Invoke();
        if (blocker is not null && blocker.IsActive()) blocker.SetActive(false);
    }

    static T? Guard<T>(Func<T> work)
    {
        try { return work(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return default;
        }
    }
}

using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Tressil;

/// <summary>
/// The single client of the server REST API. Requests run on the thread pool; their answers reach the callbacks
/// on the main thread, in a later frame, from a routine of this component. Headers, form fields and bodies are
/// never logged.
/// </summary>
public partial class HTTP : MonoBehaviour
{
    public enum UrlType { Development = 0, Production = 1, ChineseDevelopment = 2, ChineseProduction = 3 }

    public static HTTP? instance;

    public static string API_KEY => BuildSettings.Current.apiKey;
    public static string url_development => BuildSettings.Current.url_development;
    public static string url_production => BuildSettings.Current.url_production;
    public static string url_CN_development => BuildSettings.Current.url_CN_development;
    public static string url_CN_production => BuildSettings.Current.url_CN_production;

    /// <summary>The build number: the third field of the build-version text's second line.</summary>
    public static string buildNumber = "";

    /// <summary>True in the China edition of the build (a Chinese environment).</summary>
    public static bool ForChina { get; set; }

    public const string APP_HEADER_PREFIX = "Tressil China ";

    public const string API_PING = "/registration/health";
    public const string API_REGISTRATION = "/registration";
    public const string API_LOGIN = "/api/login";
    public const string API_GUESTLOGIN = "/registration/guest";
    public const string API_LOGOUT = "/api/logout";
    public const string API_USERINFO = "/api/common/getCurrentUserInfo";
    public const string API_UPDATEUSERINFO = "/api/common/updateUserInfo";
    public const string API_RESETPASSWORD = "/registration/resetPassword";
    public const string API_CHECKVERSION = "/registration/applicationValidation";
    public const string API_CHECKVERSION_LOGGEDIN = "/api/common/applicationValidation";
    public const string API_DELETEACCOUNT = "/api/common/deleteMyUser";
    public const string API_UPLOADSESSION_TEMPLATEMODULE = "/api/module01/uploadTemplateSession";
    public const string API_QUERYSESSION_TEMPLATEMODULE = "/api/module01/queryTemplateSessions";
    public const string API_UPLOADEEGFILE = "/api/module01/templateSession/{sessionId}/{fileExtension}";
    public const string API_QUERYEEGFILE = "/api/module01/templateSession/{sessionId}/{fileExtension}";
    public const string API_TEMPLATEACTIVITYPROGRESS = "/api/module01/templateActivityProgress";
    public const string API_UPLOADSESSION_TRESSILMODULE = "/api/common/uploadGameResult";
    public const string API_QUERYSESSION_TRESSILMODULE = "/api/common/queryGameResults";
    public const string API_GAMESTATE_TRESSILMODULE = "/api/common/gameState";
    public const string API_QUERYHIGHESTSCORE_TRESSILMODULE = "/api/common/queryHighestScore";
    public const string API_QUERYTIMEPLAYED_TRESSILMODULE = "/api/common/queryTimePlayed";
    public const string API_UPLOADMENTALSTATESESSION_TRESSILMODULE = "/api/common/uploadMentalStateSession";
    public const string API_ASSESSMENTRECORD_TRESSILMODULE = "/api/myAssessmentRecords";
    public const string API_TRAININGPROGRAMMELIST_TRESSILMODULE = "/api/trainingProgrammes";
    public const string API_LUMQLIST_TRESSILMODULE = "/api/enterprise/subTypeGames";
    public const string API_CREATETRAININGRECORD_TRESSILMODULE = "/api/myTrainingRecords";
    public const string API_UPDATETRAININGRECORD_TRESSILMODULE = "/api/myTrainingRecords/{id}";
    public const string API_QUERYTRAININGRECORDS_TRESSILMODULE = "/api/myTrainingRecords";
    public const string API_UPLOAD_PROFILEPICTURE = "/api/users/{userId}/profileImage/{fileExtension}";
    public const string API_UPLOADSAVEFILE = "/api/common/gameResult/{gameResultId}/{fileExtension}";
    public const string API_GETUSERLIST = "/api/lumaquest/getUserList";
    public const string API_GETUSERTOKEN = "/api/lumaquest/userToken/{userId}";

    /// <summary>The failure text of a request refused before sending for a header that holds a line break or another control character.</summary>
    public const string InvalidHeaderFailure = "Invalid request header";

    public const float PINGSERVER_TIMEOUT = 100f;
    public const float REQUEST_TIMEOUT = 30f;
    public const float pingServerCooldown = 1f;

    public UrlType urlType = UrlType.Development;
    /// <summary>The build-version text (second line: build version, app version, build number).</summary>
    public TextAsset? buildVersionText;
    /// <summary>The chosen base address: scheme and host, no trailing "/".</summary>
    public string url = "";

    public bool HasInternetConnection;
    /// <summary>1 success, -1 failure, 0 failure by time-out.</summary>
    public int PingServerResult;

    float lastPingTime;
    // A ping sent in the first second of the run must not be mistaken for one inside the cool-down.
    bool pingedBefore;
    Task<Answer>? runningPing;

    public byte[]? DownloadedData;
    public event Action? e_OnDownloadDataFinish;

    internal TimeSpan requestTimeout = TimeSpan.FromSeconds(REQUEST_TIMEOUT);
    internal TimeSpan pingTimeout = TimeSpan.FromSeconds(PINGSERVER_TIMEOUT);

    static readonly HttpClient client = new(new SocketsHttpHandler { UseCookies = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource stopAll = new();
    readonly HashSet<Task> inFlight = new();

    /// <summary>Transport work not yet answered; tests wait on it instead of sleeping.</summary>
    internal Task[] InFlight() => inFlight.ToArray();

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        url = BuildSettings.Current.BaseUrl(urlType);
        ForChina = urlType is UrlType.ChineseDevelopment or UrlType.ChineseProduction;
        buildNumber = buildVersionText is null ? "" : ReadBuildNumber(buildVersionText.text);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        stopAll.Cancel();
    }

    /// <summary>
    /// The third comma-separated field of the second line. A carriage return from a file saved with Windows line
    /// ends would otherwise end up in the app header (which the transport refuses), so the field is trimmed.
    /// A broken text gives "".
    /// </summary>
    public static string ReadBuildNumber(string buildVersionText)
    {
        var lines = buildVersionText.Split('\n');
        if (lines.Length < 2) return "";
        var fields = lines[1].Split(',');
        return fields.Length < 3 ? "" : fields[2].Trim();
    }

    /// <summary>The standard API headers, in order: the bearer token (only when there is one), content type, API key, app.</summary>
    public static OrderedDictionary<string, string> GetAPIHeader(string? accessToken = null)
    {
        var headers = new OrderedDictionary<string, string>();
        if (!string.IsNullOrEmpty(accessToken)) headers.Add("Authorization", "Bearer " + accessToken);
        headers.Add("content-type", "application/json");
        headers.Add("VANTRE-API-KEY", API_KEY);
        headers.Add("VANTRE-APP", APP_HEADER_PREFIX + buildNumber);
        return headers;
    }

    /// <summary>"?" followed by key=value pairs in order, values escaped for a URL; an empty list gives "?".</summary>
    public static string SetAdditionalAPIHeader(IEnumerable<KeyValuePair<string, string>> pairs)
        => "?" + string.Join("&", pairs.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value ?? "")));

    // ---------------- requests ----------------

    public void GET(string api, IEnumerable<KeyValuePair<string, string>> headers, Action<string>? onSuccess, Action<string>? onFail, bool logResponse = true)
        => Send(HttpMethod.Get, api, headers, null, onSuccess, onFail);

    /// <summary>GET of the base address itself, without headers.</summary>
    public void GET(Action<string>? onSuccess, Action<string>? onFail, bool logResponse = true)
        => Send(HttpMethod.Get, "", null, null, onSuccess, onFail);

    /// <summary>Raw body; its content type is the one the headers name.</summary>
    public void POST(string api, byte[] post, IEnumerable<KeyValuePair<string, string>> headers, Action<string>? onSuccess, Action<string>? onFail, bool logResponse = true, bool usePUT = false)
        => Send(usePUT ? HttpMethod.Put : HttpMethod.Post, api, headers, new ByteArrayContent(post), onSuccess, onFail);

    /// <summary>
    /// A file as the body, opened by <paramref name="open"/> on the request's worker and streamed from there, never
    /// read on the main thread; when it gives no stream (no file, an empty one) nothing is sent and
    /// <paramref name="onNothingToSend"/> is called instead, in a later frame like any answer.
    /// </summary>
    public void POSTFile(string api, Func<Stream?> open, IEnumerable<KeyValuePair<string, string>> headers, Action<string>? onSuccess, Action<string>? onFail, Action onNothingToSend)
    {
        // Read here: the worker touches nothing of the client's own.
        var address = url + api;
        var headerList = headers.ToList();
        var timeout = requestTimeout;
        var stop = stopAll.Token;
        var task = Track(Task.Run(async () =>
        {
            Stream? body;
            try { body = open(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { body = null; }
            if (body is null) return new Answer { nothingSent = true };
            HttpRequestMessage request;
            try { request = BuildRequest(HttpMethod.Post, address, headerList, new StreamContent(body)); }
            catch (Exception e) when (e is InvalidHeaderException or UriFormatException or InvalidOperationException or FormatException or ArgumentException)
            {
                body.Dispose();
                return Answer.TransportFailure(e is InvalidHeaderException ? InvalidHeaderFailure : "Malformed URL");
            }
            return await SendAsync(request, timeout, stop, keepBytes: false).ConfigureAwait(false);
        }));
        StartCoroutine(Request_IEnum(task, onSuccess, onFail, onNothingToSend));
    }

    /// <summary>Form fields as the body (form encoding); headers may be missing or empty.</summary>
    public void POST(string api, IEnumerable<KeyValuePair<string, string>> formData, IEnumerable<KeyValuePair<string, string>>? headers, Action<string>? onSuccess, Action<string>? onFail, bool logResponse = true)
        => Send(HttpMethod.Post, api, headers, new FormUrlEncodedContent(formData), onSuccess, onFail);

    public void DELETE(string api, IEnumerable<KeyValuePair<string, string>> headers, Action<string>? onSuccess, Action<string>? onFail, bool logResponse = true)
        => Send(HttpMethod.Delete, api, headers, null, onSuccess, onFail);

    void Send(HttpMethod method, string api, IEnumerable<KeyValuePair<string, string>>? headers, HttpContent? content, Action<string>? onSuccess, Action<string>? onFail)
    {
        Task<Answer> task;
        try
        {
            var request = BuildRequest(method, url + api, headers, content);
            task = Track(SendAsync(request, requestTimeout, stopAll.Token, keepBytes: false));
        }
        catch (InvalidHeaderException)
        {
            content?.Dispose();
            Debug.LogError("A request to " + api.Split('?')[0] + " was not sent: one of its headers holds characters a header may not.");
            task = Task.FromResult(Answer.TransportFailure(InvalidHeaderFailure));
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            content?.Dispose();
            task = Task.FromResult(Answer.TransportFailure("Malformed URL"));
        }
        StartCoroutine(Request_IEnum(task, onSuccess, onFail));
    }

    static HttpRequestMessage BuildRequest(HttpMethod method, string address, IEnumerable<KeyValuePair<string, string>>? headers, HttpContent? content)
    {
        var request = new HttpRequestMessage(method, new Uri(address, UriKind.Absolute)) { Content = content };
        if (headers is null) return request;
        // The transport writes request headers before content headers. Once a content header has been applied,
        // the later custom headers go with the content too, so they reach the wire in the caller's order.
        bool onContent = false;
        foreach (var (name, value) in headers)
        {
            // Only checked values are added: the transport's own check is skipped to keep each value as given.
            if (!RequestHeaders.IsValidName(name)) throw new InvalidHeaderException("name");
            if (!RequestHeaders.IsValidValue(value)) throw new InvalidHeaderException(name);
            if (IsContentHeader(name))
            {
                if (name.Equals("content-length", StringComparison.OrdinalIgnoreCase)) continue; // the transport's own
                request.Content ??= new ByteArrayContent(Array.Empty<byte>());
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
                onContent = true;
                continue;
            }
            if (onContent && request.Content!.Headers.TryAddWithoutValidation(name, value)) continue;
            request.Headers.Remove(name);
            request.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    static bool IsContentHeader(string name) => name.StartsWith("content-", StringComparison.OrdinalIgnoreCase)
                                                || name.Equals("expires", StringComparison.OrdinalIgnoreCase)
                                                || name.Equals("last-modified", StringComparison.OrdinalIgnoreCase)
                                                || name.Equals("allow", StringComparison.OrdinalIgnoreCase);

    Task<Answer> Track(Task<Answer> task)
    {
        inFlight.Add(task);
        return task;
    }

    IEnumerator Request_IEnum(Task<Answer> task, Action<string>? onSuccess, Action<string>? onFail, Action? onNothingToSend = null)
    {
        // Answers always come in a later frame, never inside the call that sent the request.
        do yield return null; while (!task.IsCompleted);
        inFlight.Remove(task);
        var answer = task.Result;
        if (answer.nothingSent)
        {
            try { onNothingToSend?.Invoke(); }
            catch (Exception e) { Debug.LogException(e); }
            yield break;
        }
        if (answer.Failed)
        {
            Call(onFail, answer.FailureText);
            yield break;
        }
        // A throwing success callback is a fault of the caller: it is logged, never run a second time.
        Call(onSuccess, answer.Text);
    }

    static void Call(Action<string>? callback, string text)
    {
        if (callback is null) return;
        try { callback(text); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---------------- ping ----------------

    /// <summary>
    /// Pings the health path; callers run it as a routine, wait for it, then read <see cref="HasInternetConnection"/>
    /// and <see cref="PingServerResult"/>. Pings within the cool-down share one result: one asked for while
    /// another is running waits for that one's answer.
    /// </summary>
    public IEnumerator PingServer()
    {
        // The local server that failed to come up is started anew, and this ping waits for it instead of the
        // cool-down's last answer.
        if (LocalServerLauncher.instance?.TryAgainAfterFailure() == true) pingedBefore = false;
        while (LocalServerLauncher.IsStarting) yield return null;

        if (runningPing is not null)
        {
            var shared = runningPing;
            do yield return null; while (!shared.IsCompleted && ReferenceEquals(runningPing, shared));
            yield break;
        }
        if (pingedBefore && Time.unscaledTime - lastPingTime < pingServerCooldown)
        {
            yield return null;
            yield break;
        }

        pingedBefore = true;
        lastPingTime = Time.unscaledTime;
        Task<Answer> task;
        try
        {
            task = Track(SendAsync(BuildRequest(HttpMethod.Get, url + API_PING, null, null), pingTimeout, stopAll.Token, keepBytes: false));
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            task = Task.FromResult(Answer.TransportFailure("Malformed URL"));
        }
        runningPing = task;
        try
        {
            do yield return null; while (!task.IsCompleted);
        }
        finally
        {
            if (ReferenceEquals(runningPing, task)) runningPing = null;
            inFlight.Remove(task);
        }

        var answer = task.Result;
        if (answer.Failed)
        {
            Debug.LogError(answer.errorText);
            Debug.LogError("No Internet Connection");
            PingServerResult = -1;
            bool gatewayTimeout = answer.statusHeader is not null && answer.statusHeader.Contains("504", StringComparison.Ordinal);
            if (gatewayTimeout || answer.errorText.Contains("timeout", StringComparison.OrdinalIgnoreCase))
            {
                Debug.Log("Request Timed Out. Ping again");
                PingServerResult = 0;
            }
            HasInternetConnection = false;
        }
        else
        {
            Debug.Log("PING SUCCESS!");
            PingServerResult = 1;
            HasInternetConnection = true;
        }
    }

    // ---------------- download ----------------

    /// <summary>GET of a full address; on success <see cref="DownloadedData"/> holds the bytes and <see cref="e_OnDownloadDataFinish"/> is raised.</summary>
    public void DownloadDataFromURL(string address)
    {
        Task<Answer> task;
        try
        {
            task = Track(SendAsync(BuildRequest(HttpMethod.Get, address, null, null), Timeout.InfiniteTimeSpan, stopAll.Token, keepBytes: true));
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            task = Task.FromResult(Answer.TransportFailure("Malformed URL"));
        }
        StartCoroutine(Download_IEnum(task));
    }

    IEnumerator Download_IEnum(Task<Answer> task)
    {
        do yield return null; while (!task.IsCompleted);
        inFlight.Remove(task);
        var answer = task.Result;
        if (answer.Failed)
        {
            Debug.LogError(answer.errorText);
            yield break;
        }
        DownloadedData = answer.bytes ?? Array.Empty<byte>();
        e_OnDownloadDataFinish.Raise();
    }

    /// <summary>
    /// Downloads a file for one caller, whose callbacks alone get the result. Only https addresses are fetched
    /// (plain http only from a loopback host, the local server); the download is bounded in time and in size.
    /// </summary>
    public void DownloadDataFromURL(string address, Action<byte[]> onSuccess, Action<string>? onFail, long maxBytes, TimeSpan timeout)
    {
        Task<Answer> task;
        if (!IsAllowedDownloadAddress(address))
            task = Task.FromResult(Answer.TransportFailure("Refused download address"));
        else
        {
            try
            {
                task = Track(DownloadLimitedAsync(BuildRequest(HttpMethod.Get, address, null, null), timeout, maxBytes, stopAll.Token));
            }
            catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
            {
                task = Task.FromResult(Answer.TransportFailure("Malformed URL"));
            }
        }
        StartCoroutine(Request_IEnum(task, _ => Call(onSuccess, task.Result.bytes ?? Array.Empty<byte>()), onFail));
    }

    static void Call(Action<byte[]> callback, byte[] bytes)
    {
        try { callback(bytes); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>An absolute https address, or http to a loopback host.</summary>
    public static bool IsAllowedDownloadAddress(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    static async Task<Answer> DownloadLimitedAsync(HttpRequestMessage request, TimeSpan timeout, long maxBytes, CancellationToken stop)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        cts.CancelAfter(timeout);
        var answer = new Answer();
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            answer.status = (int)response.StatusCode;
            if (answer.status >= 400)
            {
                answer.errorText = "HTTP/" + response.Version.ToString(2) + " " + answer.status + " " + (response.ReasonPhrase ?? "");
                return answer;
            }
            if (response.Content.Headers.ContentLength > maxBytes) return Answer.TransportFailure("Download too large");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes) return Answer.TransportFailure("Download too large");
                buffer.Write(chunk, 0, read);
            }
            answer.bytes = buffer.ToArray();
            answer.bodyRead = true;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            answer.transportError = true;
            answer.errorText = DescribeTransportError(e, stop);
        }
        finally
        {
            request.Dispose();
        }
        return answer;
    }

    // ---------------- transport ----------------

    internal sealed class Answer
    {
        public bool transportError;
        public int status;
        public string errorText = "";
        public byte[]? bytes;
        public bool bodyRead;
        public string? statusHeader;
        /// <summary>A file body that was not there to send: no request went out.</summary>
        public bool nothingSent;

        public bool Failed => transportError || status >= 400;
        public string Text => bytes is null ? "" : Encoding.UTF8.GetString(bytes);

        /// <summary>The error text, a line feed and the answer body; the error text alone when there is no body to be had.</summary>
        public string FailureText => bodyRead ? errorText + "\n" + Text : errorText;

        public static Answer TransportFailure(string text) => new() { transportError = true, errorText = text };
    }

    static async Task<Answer> SendAsync(HttpRequestMessage request, TimeSpan timeout, CancellationToken stop, bool keepBytes)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        if (timeout != Timeout.InfiniteTimeSpan) cts.CancelAfter(timeout);
        var answer = new Answer();
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            answer.status = (int)response.StatusCode;
            if (response.Headers.TryGetValues("status", out var values)) answer.statusHeader = string.Join(",", values);
            if (answer.status >= 400)
                answer.errorText = "HTTP/" + response.Version.ToString(2) + " " + answer.status + " " + (response.ReasonPhrase ?? "");
            try
            {
                answer.bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                answer.bodyRead = true;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                if (answer.status < 400)
                {
                    answer.transportError = true;
                    answer.errorText = DescribeTransportError(e, stop);
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            answer.transportError = true;
            answer.errorText = DescribeTransportError(e, stop);
        }
        finally
        {
            request.Dispose();
        }
        return answer;
    }

    // Fixed texts rather than the exception's message, which names the server's address (a setting).
    static string DescribeTransportError(Exception e, CancellationToken stop)
    {
        if (e is OperationCanceledException) return stop.IsCancellationRequested ? "Request aborted" : "Request timeout";
        var socket = e.InnerException as SocketException ?? e.InnerException?.InnerException as SocketException;
        return socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => "Cannot connect to destination host",
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
            SocketError.TimedOut => "Request timeout",
            SocketError.ConnectionReset or SocketError.ConnectionAborted => "Connection reset",
            _ => e is HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } ? "Connection closed" : "Network error",
        };
    }

    /// <summary>
    /// What of a failure text may be logged: the HTTP status and the server's "code", never the body itself,
    /// which may echo what the user sent.
    /// </summary>
    public static string DescribeFailure(string failureText)
    {
        int newline = failureText.IndexOf('\n');
        string error = newline < 0 ? failureText : failureText[..newline];
        string body = newline < 0 ? "" : failureText[(newline + 1)..];
        var status = System.Text.RegularExpressions.Regex.Match(error, @"\b([1-5]\d\d)\b");
        string text = status.Success ? "status " + status.Groups[1].Value : error.Length > 0 && !error.StartsWith("HTTP/", StringComparison.Ordinal) ? error : "no status";
        string? code = ServerCode(body);
        return code is null ? text : text + ", code " + code;
    }

    static string? ServerCode(string body)
    {
        if (body.Length == 0) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            if (!doc.RootElement.TryGetProperty("code", out var c)) return null;
            string raw = c.ValueKind == System.Text.Json.JsonValueKind.String ? c.GetString() ?? "" : c.ValueKind == System.Text.Json.JsonValueKind.Number ? c.GetRawText() : "";
            // Only a code-like token goes into the log.
            return raw.Length is > 0 and <= 64 && raw.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.') ? raw : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>
    /// Puts the REST client on the start scene's persistent parent, with the build's environment and build-version
    /// text, and (for a loopback development address) the launcher that starts the local server when none answers.
    /// </summary>
    public static HTTP AddTo(GameObject parent, bool startLocalServer = true)
    {
        var go = new GameObject("HTTP");
        bool wasActive = go.activeSelf;
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var http = go.AddComponent<HTTP>();
        http.urlType = BuildSettings.Current.urlType;
        http.buildVersionText = TextAsset.FromData("BuildVersion.txt");
        if (startLocalServer) go.AddComponent<LocalServerLauncher>();
        go.SetActive(wasActive);
        return http;
    }
}

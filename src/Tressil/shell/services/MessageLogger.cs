using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Tressil.Logger;

/// <summary>
/// Keeps a copy of every log message of the run and writes them to the message log file whenever the app
/// loses focus or is paused, so the file can be collected from the device afterwards.
/// </summary>
public class MessageLogger : MonoBehaviour
{
    /// <summary>One message.</summary>
    [Serializable]
    public struct Logs
    {
        public string condition;
        public string stackTrace;
        public string type;
        public string dateTime;
    }

    [Serializable]
    public class LogInfo
    {
        public List<Logs> logInfoList = new();
    }

    /// <summary>The message log folder under the persistent data folder.</summary>
    public static string logFilePath = "/MessageLog/";
    public const string LOG_FILE_NAME = "log";

    /// <summary>Only the newest messages are kept, so a long run neither grows without end nor writes a huge file.</summary>
    public const int MAX_MESSAGES = 5000;

    public LogInfo logs = new();
    public bool enableSave = true;
    public bool enableDebugLogger = true;

    readonly object gate = new();
    bool subscribed;

    protected override void Start()
    {
        // What was written before this first frame (the program's start-up) is kept too, at its own time.
        var backlog = Debug.TakeBacklog();
        if (enableDebugLogger)
            foreach (var early in backlog) Keep(early.Text, early.Trace, early.Type, early.UtcTime);
        Application.logMessageReceived += OnLogMessage;
        subscribed = true;
        Debug.logEnabled = enableDebugLogger;
    }

    protected override void OnDestroy()
    {
        if (subscribed) Application.logMessageReceived -= OnLogMessage;
        subscribed = false;
    }

    // Messages may come from worker threads (the headband's callbacks), hence the lock.
    void OnLogMessage(string condition, string stackTrace, LogType type) => Keep(condition, stackTrace, type, DateTime.UtcNow);

    void Keep(string condition, string stackTrace, LogType type, DateTime utcTime)
    {
        var entry = new Logs
        {
            condition = LogMasking.Mask(condition ?? ""),
            // A trace holds method names and source places only, no values: masking it (half the cost of an error
            // line, which some screens write many of a frame) would find nothing.
            stackTrace = stackTrace ?? "",
            type = type.ToString(),
            dateTime = utcTime.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture),
        };
        lock (gate)
        {
            var list = logs.logInfoList;
            list.Add(entry);
            if (list.Count > MAX_MESSAGES) list.RemoveRange(0, list.Count - MAX_MESSAGES);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && enableSave) SaveData(logs, LOG_FILE_NAME);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus && enableSave) SaveData(logs, LOG_FILE_NAME);
    }

    // A desktop run may end without ever losing focus; its messages still reach the file.
    protected override void OnApplicationQuit()
    {
        if (enableSave) SaveData(logs, LOG_FILE_NAME);
    }

    public static string FolderPath => Application.persistentDataPath + "/" + logFilePath;

    public static string FilePath(string fileName) => Path.Combine(FolderPath, fileName + ".txt");

    /// <summary>Writes the record as pretty-printed JSON in 7-bit ASCII (other characters become "?"), replacing the old file.</summary>
    public void SaveData(LogInfo info, string fileName)
    {
        string path = FilePath(fileName);
        string shown = path.Replace('/', '\\');
        try
        {
            string json;
            lock (gate) json = ToJson(info);
            OwnerOnlyFiles.CreateFolder(FolderPath);
            OwnerOnlyFiles.WriteAllBytes(path, Encoding.ASCII.GetBytes(json));
            Debug.Log("Saved Data to: " + shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Failed To PlayerInfo Data to: " + shown);
            Debug.LogWarning("Error: " + e.Message);
        }
    }

    /// <summary>Reads a record written by <see cref="SaveData"/>; null when there is none.</summary>
    public LogInfo? LoadData(string fileName)
    {
        if (!Directory.Exists(FolderPath))
        {
            Debug.LogWarning("Directory does not exist");
            return null;
        }
        string path = FilePath(fileName);
        if (!File.Exists(path))
        {
            Debug.Log("File does not exist");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.ASCII));
            var info = new LogInfo();
            foreach (var e in doc.RootElement.GetProperty("logInfoList").EnumerateArray())
                info.logInfoList.Add(new Logs
                {
                    condition = e.GetProperty("condition").GetString() ?? "",
                    stackTrace = e.GetProperty("stackTrace").GetString() ?? "",
                    type = e.GetProperty("type").GetString() ?? "",
                    dateTime = e.GetProperty("dateTime").GetString() ?? "",
                });
            return info;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Debug.LogWarning("Failed To Load Data: " + e.Message);
            return null;
        }
    }

    public void DeleteData(string fileName)
    {
        string path = FilePath(fileName);
        if (!File.Exists(path))
        {
            Debug.Log("File does not exist");
            return;
        }
        try
        {
            File.Delete(path);
            Debug.Log("Data deleted from: " + path.Replace('/', '\\'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Failed To Delete Data: " + e.Message);
        }
    }

    static string ToJson(LogInfo info)
    {
        var sb = new StringBuilder();
        sb.Append("{\n    \"logInfoList\": [");
        for (int i = 0; i < info.logInfoList.Count; i++)
        {
            var l = info.logInfoList[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("        {\n");
            Field(sb, "condition", l.condition, true);
            Field(sb, "stackTrace", l.stackTrace, true);
            Field(sb, "type", l.type, true);
            Field(sb, "dateTime", l.dateTime, false);
            sb.Append("        }");
        }
        sb.Append(info.logInfoList.Count > 0 ? "\n    ]\n}" : "]\n}");
        return sb.ToString();
    }

    static void Field(StringBuilder sb, string key, string? value, bool comma)
    {
        sb.Append("            \"").Append(key).Append("\": \"");
        // Non-ASCII characters stay as they are here; the ASCII encoding turns each into "?".
        foreach (char c in value ?? "")
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"').Append(comma ? ",\n" : "\n");
    }

    public static MessageLogger AddTo(GameObject parent) => parent.AddChildService<MessageLogger>();
}

/// <summary>Masks what looks like a secret before a log line is kept: bearer tokens and password or token fields.</summary>
public static partial class LogMasking
{
    public const string MASK = "***";

    [GeneratedRegex(@"(Bearer\s+)[A-Za-z0-9\-._~+/]+=*", RegexOptions.IgnoreCase)]
    private static partial Regex BearerToken();

    // "password": "x", 'access_token':'x', password=x, token: x ...
    [GeneratedRegex(@"([""']?\b(?:password|passwd|pwd|guestPassword|access_?token|refresh_?token|accessToken|refreshToken|token|api[-_]?key)\b[""']?\s*[:=]\s*)(""[^""]*""|'[^']*'|[^\s,;&}""']+)", RegexOptions.IgnoreCase)]
    private static partial Regex SecretField();

    public static string Mask(string line)
    {
        if (line.Length == 0) return line;
        line = BearerToken().Replace(line, "$1" + MASK);
        return SecretField().Replace(line, m =>
        {
            var v = m.Groups[2].Value;
            string q = v.Length > 0 && (v[0] == '"' || v[0] == '\'') ? v[0].ToString() : "";
            return m.Groups[1].Value + q + MASK + q;
        });
    }
}

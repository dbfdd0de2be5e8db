using System.Text.Json;
using Engine;
using Engine.Hosts;
using Tressil.Logger;

namespace Tressil.Tests.Shell;

public class MessageLoggerTests
{
    sealed class Kit : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly MessageLogger logger;

        public Kit(bool enableSave = true, bool enableDebugLogger = true, Action? beforeLogger = null)
        {
            beforeLogger?.Invoke();
            var go = new GameObject("Logger");
            go.SetActive(false);
            logger = go.AddComponent<MessageLogger>();
            logger.enableSave = enableSave;
            logger.enableDebugLogger = enableDebugLogger;
            go.SetActive(true);
            host.Step(); // subscribes at its first frame
        }

        public string File => host.DataFolder + "/" + "/MessageLog/" + "log.txt";
        public bool Written => System.IO.File.Exists(File);
        public byte[] Bytes => System.IO.File.ReadAllBytes(File);

        public List<(string condition, string stackTrace, string type, string dateTime)> Saved()
        {
            using var doc = JsonDocument.Parse(Bytes);
            return doc.RootElement.GetProperty("logInfoList").EnumerateArray()
                .Select(e => (e.GetProperty("condition").GetString()!, e.GetProperty("stackTrace").GetString()!, e.GetProperty("type").GetString()!, e.GetProperty("dateTime").GetString()!))
                .ToList();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Focus_loss_writes_every_message_as_json_to_the_message_log_file()
    {
        using var f = new Kit();
        var before = DateTime.UtcNow.AddSeconds(-1);
        Debug.Log("Started");
        Debug.LogWarning("Low battery");
        Debug.LogError("Upload failed");
        Debug.LogException(new InvalidOperationException("boom"));

        Application.SetFocus(false);

        Assert.True(f.Written);
        var saved = f.Saved();
        Assert.Equal(new[] { "Started", "Low battery", "Upload failed", "InvalidOperationException: boom" }, saved.Select(s => s.condition));
        Assert.Equal(new[] { "Log", "Warning", "Error", "Exception" }, saved.Select(s => s.type));
        Assert.Contains("MessageLoggerTests", saved[0].stackTrace, StringComparison.Ordinal);
        Assert.All(saved, s =>
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\+00:00$", s.dateTime);
            Assert.InRange(DateTime.Parse(s.dateTime, System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime(), before, DateTime.UtcNow.AddSeconds(1));
        });
        // Keys in their order, pretty-printed.
        var text = System.Text.Encoding.ASCII.GetString(f.Bytes);
        Assert.Contains('\n', text);
        int c = text.IndexOf("\"condition\"", StringComparison.Ordinal), st = text.IndexOf("\"stackTrace\"", StringComparison.Ordinal);
        int ty = text.IndexOf("\"type\"", StringComparison.Ordinal), dt = text.IndexOf("\"dateTime\"", StringComparison.Ordinal);
        Assert.True(c < st && st < ty && ty < dt);
        Assert.True(f.host.HasLog("Saved Data to: " + f.File.Replace('/', '\\')));
    }

    [Fact]
    public void Focus_loss_then_pause_writes_twice_the_second_time_with_the_first_saves_line()
    {
        using var f = new Kit();
        Debug.Log("one");
        Application.SetFocus(false);
        var first = f.Saved();
        Application.SetPaused(true);
        var second = f.Saved();
        Assert.Equal(first.Count + 1, second.Count);
        Assert.Equal(first, second.Take(first.Count));
        Assert.StartsWith("Saved Data to: ", second.Last().condition, StringComparison.Ordinal);
    }

    [Fact]
    public void Messages_of_the_start_up_before_the_logger_s_first_frame_are_kept_in_order()
    {
        using var f = new Kit(beforeLogger: () =>
        {
            Debug.LogWarning("No audio device: the program runs without sound.");
            Debug.LogError("Permission Ask: 0");
        });
        Debug.Log("later");
        Application.SetFocus(false);
        Assert.Equal(new[] { ("No audio device: the program runs without sound.", "Warning"), ("Permission Ask: 0", "Error"), ("later", "Log") },
            f.Saved().Take(3).Select(s => (s.condition, s.type)));
    }

    [Fact]
    public void Quitting_writes_the_file_even_when_focus_was_never_lost()
    {
        using var f = new Kit();
        Debug.LogError("THISS  SCENE");
        Application.Quit();
        Assert.Equal(("THISS  SCENE", "Error"), f.Saved().Select(s => (s.condition, s.type)).Single());
    }

    [Fact]
    public void Regaining_focus_or_resuming_writes_nothing()
    {
        using var f = new Kit();
        Application.SetFocus(false);
        Application.SetFocus(true);
        System.IO.File.Delete(f.File);
        Application.SetFocus(true);
        Application.SetPaused(false);
        Assert.False(f.Written);
    }

    [Fact]
    public void With_saving_off_the_file_is_never_written_but_messages_are_kept()
    {
        using var f = new Kit(enableSave: false);
        Debug.Log("kept");
        Application.SetFocus(false);
        Application.SetPaused(true);
        Assert.False(f.Written);
        Assert.Contains(f.logger.logs.logInfoList, l => l.condition == "kept");
    }

    [Fact]
    public void With_the_engine_logger_off_no_message_arrives()
    {
        using var f = new Kit(enableDebugLogger: false);
        Debug.Log("lost");
        Debug.LogError("lost too");
        Assert.Empty(f.logger.logs.logInfoList);
    }

    [Fact]
    public void Characters_outside_ascii_are_saved_as_question_marks()
    {
        using var f = new Kit();
        Debug.Log("Café 注意 \"quoted\"\tend");
        Application.SetFocus(false);
        Assert.All(f.Bytes, b => Assert.True(b < 128));
        Assert.Equal("Caf? ?? \"quoted\"\tend", f.Saved()[0].condition);
    }

    [Fact]
    public void Only_the_newest_messages_are_kept()
    {
        using var f = new Kit();
        for (int i = 0; i < MessageLogger.MAX_MESSAGES + 10; i++) Debug.Log("m" + i);
        Application.SetFocus(false);
        var saved = f.Saved();
        Assert.Equal(MessageLogger.MAX_MESSAGES, saved.Count);
        Assert.Equal("m10", saved[0].condition);
        Assert.Equal("m" + (MessageLogger.MAX_MESSAGES + 9), saved[^1].condition);
    }

    [Theory]
    [InlineData("Authorization: Bearer eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxIn0.sig-_x", "eyJhbGciOiJIUzI1NiJ9", "Authorization: Bearer ***")]
    [InlineData("headers: Bearer abc123DEF", "abc123DEF", "headers: Bearer ***")]
    [InlineData("{\"emailAddress\":\"a@b.c\",\"password\":\"hunter2!\"}", "hunter2!", "{\"emailAddress\":\"a@b.c\",\"password\":\"***\"}")]
    [InlineData("form emailAddress=a@b.c&password=s3cret&x=1", "s3cret", "form emailAddress=a@b.c&password=***&x=1")]
    [InlineData("{\"access_token\": \"tok-999\", \"expires\": 3600}", "tok-999", "{\"access_token\": \"***\", \"expires\": 3600}")]
    [InlineData("Upload failed: 401", null, "Upload failed: 401")]
    public void Secrets_never_reach_the_message_log(string line, string? secret, string kept)
    {
        using var f = new Kit();
        Debug.Log(line);
        Application.SetFocus(false);
        var text = System.Text.Encoding.ASCII.GetString(f.Bytes);
        if (secret is not null) Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        Assert.Equal(kept, f.Saved()[0].condition);
    }

    [Fact]
    public void A_failed_write_is_reported_as_warnings_and_the_messages_stay()
    {
        using var f = new Kit();
        System.IO.File.WriteAllText(Path.Combine(f.host.DataFolder, "MessageLog"), "a file where the folder should be");
        Debug.Log("kept");
        Application.SetFocus(false);
        Assert.True(f.host.HasLog("Failed To PlayerInfo Data to: " + f.File.Replace('/', '\\'), LogType.Warning));
        Assert.Contains(f.host.logs, l => l.type == LogType.Warning && l.text.StartsWith("Error: ", StringComparison.Ordinal));
        Assert.Contains(f.logger.logs.logInfoList, l => l.condition == "kept");
    }

    [Fact]
    public void A_saved_file_reads_back_and_can_be_deleted()
    {
        using var f = new Kit();
        Debug.Log("round trip");
        Application.SetFocus(false);
        var back = f.logger.LoadData(MessageLogger.LOG_FILE_NAME)!;
        Assert.Equal("round trip", back.logInfoList[0].condition);
        f.logger.DeleteData(MessageLogger.LOG_FILE_NAME);
        Assert.False(f.Written);
        Assert.Null(f.logger.LoadData(MessageLogger.LOG_FILE_NAME));
        Assert.True(f.host.HasLog("File does not exist"));
    }

    [Fact]
    public void A_destroyed_logger_stops_listening()
    {
        using var f = new Kit();
        EngineObject.DestroyImmediate(f.logger.gameObject);
        Debug.Log("after");
        Assert.DoesNotContain(f.logger.logs.logInfoList, l => l.condition == "after");
    }
}

/*
 * Checks how activity progress, session records and the module data that holds them are uploaded,
 * read from server answers and kept on disk. Small builders write the JSON pieces, and the tests
 * feed them to the records and compare the resulting fields or text. Progress arrays hold ten
 * levels, with level n at index n-1, and an answer that cannot fill them must leave the record as
 * it was. The later tests save, reload and append to whole module data, where the catalogue of
 * activities set beforehand decides which progresses survive.
 */
using System.Collections;
using System.Text.Json;
using Engine;

namespace Tressil.Tests.Accounts;

public class TemplateModuleRecordTests
{
    const string Zeros = "[0,0,0,0,0,0,0,0,0,0]";

    [Fact]
    public void A_new_progress_uploads_ten_zeros_and_ten_falses_as_arrays()
    {
        // The whole body is compared as one string, so the key order, the starting level of 1 and
        // the absence of the activity id are fixed along with the values. Float zeros must come
        // out as a bare 0, which is why one constant serves all three score arrays.
        var p = new TemplateActivityProgress("a1", true);
        Assert.Equal("{\"highestAttentionScore\":" + Zeros + ",\"highestRelaxationScore\":" + Zeros + ",\"highestScore\":" + Zeros +
                     ",\"maxUnlockedLevel\":1,\"passed\":[false,false,false,false,false,false,false,false,false,false],\"timeSpent\":0}",
            JsonBody.ToText(p.ConvertToUploadable()));
    }

    [Fact]
    public void Numbers_in_the_upload_are_written_with_a_point_whatever_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a culture-bound conversion would turn 0.5 into 0,5 and
        // make two array elements out of one. The saved culture goes back in the finally block,
        // because code that runs later on this thread would otherwise inherit it.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var p = new TemplateActivityProgress("a1", true);
            // Both 0.5 and 1500.25 are exact in binary, so the expected text needs no allowance
            // for float rounding.
            p.highestAttentionScore[0] = 0.5f;
            p.timeSpent = 1500.25f;
            string body = JsonBody.ToText(p.ConvertToUploadable());
            Assert.Contains("\"highestAttentionScore\":[0.5,0,0,0,0,0,0,0,0,0]", body);
            Assert.Contains("\"timeSpent\":1500.25", body);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The rows take both ends and the middle: level 1 lands at index 0, level 5 at 4 and level 10
    /// at 9. The two counts at the end show that no second slot was written.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(10, 9)]
    public void Level_n_is_kept_at_index_n_minus_1(int level, int index)
    {
        var p = new TemplateActivityProgress("a1", true);
        p.SetHighestScore(level, 70);
        p.PassLevel(level);
        Assert.Equal(70, p.highestScore[index]);
        Assert.True(p.passed[index]);
        Assert.Equal((70, true), (p.GetHighestScore(level), p.IsPassed(level)));
        Assert.Equal(1, p.highestScore.Count(s => s != 0));
        Assert.Equal(1, p.passed.Count(x => x));
    }

    /// <summary>
    /// Without a range check these levels would become indexes -1, 10 and -4, all outside the
    /// array. Writes are ignored, and reads answer 0 and false.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void Levels_outside_one_to_ten_are_neither_stored_nor_a_crash(int level)
    {
        var p = new TemplateActivityProgress("a1", true);
        p.SetHighestScore(level, 70);
        p.PassLevel(level);
        Assert.Equal((0, false), (p.GetHighestScore(level), p.IsPassed(level)));
        Assert.All(p.highestScore, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Missing_arrays_are_replaced_by_ten_empty_levels()
    {
        // One array is empty and the other null, the two ways a record can lack its levels.
        // Reading level 3 must cope with the null array, and storing a 9 afterwards must find ten
        // slots, with the 9 at index 2.
        var p = new TemplateActivityProgress("a1", true) { highestScore = Array.Empty<int>(), passed = null! };
        Assert.False(p.IsPassed(3));
        p.SetHighestScore(3, 9);
        Assert.Equal((10, 10, 9), (p.highestScore.Length, p.passed.Length, p.highestScore[2]));
    }

    /// <summary>
    /// Unlocking from 9 gives 10 and from 10 stays at 10. The setter has no such ceiling: 12 is
    /// stored as 12, so a caller that sets the level directly has to keep the range itself.
    /// </summary>
    [Theory]
    // start, operation, expected
    [InlineData(9, "unlock", 10)]
    [InlineData(10, "unlock", 10)]
    [InlineData(1, "set12", 12)]
    public void Unlocking_stops_at_ten_while_setting_does_not(int start, string op, int expected)
    {
        var p = new TemplateActivityProgress("a1", true);
        p.SetMaxUnlockedLevel(start);
        if (op == "unlock") p.UnlockNextLevel();
        else p.SetMaxUnlockedLevel(12);
        Assert.Equal(expected, p.GetMaxUnlockedLevel());
    }

    /// <summary>
    /// Scores and passed go in as raw text, so a caller decides whether the value is a real array
    /// or a string that contains one. The defaults mix both forms: highestScore is an array, while
    /// highestRelaxationScore and passed are quoted strings, the latter with TRUE in capitals.
    /// </summary>
    static string ProgressElement(string id, int maxLevel = 4, string scores = "[1,2,3,4,5,6,7,8,9,10]", string passed = "\"[true,TRUE,false,false,false,false,false,false,false,false]\"") =>
        "{\"activityId\":\"" + id + "\",\"highestAttentionScore\":[0.5,0,0,0,0,0,0,0,0,0],\"highestRelaxationScore\":\"[0,0,0,0,0,0,0,0,0,0.25]\"," +
        "\"highestScore\":" + scores + ",\"maxUnlockedLevel\":" + maxLevel + ",\"passed\":" + passed + ",\"timeSpent\":1200}";

    [Theory]
    // max level from the server, expected
    [InlineData(4, 4)]
    [InlineData(0, 3)]
    public void A_server_progress_is_read_and_a_level_of_zero_keeps_the_stored_one(int serverLevel, int expected)
    {
        var p = new TemplateActivityProgress("", true);
        // A stored level of 3 differs from the starting level of 1, so the row with a server level
        // of 0 can tell keeping the stored level from falling back to the default.
        p.SetMaxUnlockedLevel(3);
        // The id is sent with a space on either side and the record starts with an empty one, so
        // the check for a1 covers both trimming and taking over the server's id.
        Assert.True(p.TryParseServerProgress(ProgressElement(" a1 ", serverLevel)));
        Assert.Equal(("a1", expected, 1200f), (p.GetActivityID(), p.GetMaxUnlockedLevel(), p.timeSpent));
        Assert.Equal(Enumerable.Range(1, 10), p.highestScore);
        Assert.Equal((0.5f, 0.25f), (p.highestAttentionScore[0], p.highestRelaxationScore[9]));
        Assert.Equal(new[] { true, true, false }, p.passed.Take(3));
        Assert.Equal(SavedData.UploadStatus.Uploaded, p.GetUploadStatus());
    }

    /// <summary>
    /// The rows fail in different ways: nine scores instead of ten, a bare x that also breaks the
    /// surrounding JSON, and a quoted list whose last entry is no boolean.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3,4,5,6,7,8,9]", "[true,true,false,false,false,false,false,false,false,false]")]
    [InlineData("[1,2,3,4,5,6,7,8,9,x]", "[true,true,false,false,false,false,false,false,false,false]")]
    [InlineData("[1,2,3,4,5,6,7,8,9,10]", "\"[true,true,false,false,false,false,false,false,false,maybe]\"")]
    public void A_server_progress_without_ten_readable_values_is_refused_unchanged(string scores, string passed)
    {
        var p = new TemplateActivityProgress("a1", true);
        // The level of 4, the time of 1200 and the attention scores in the refused element are
        // readable. Comparing the full JSON before and after catches a parser that stores those
        // before it meets the bad array.
        string before = p.ConvertToJSON();
        Assert.False(p.TryParseServerProgress(ProgressElement("a1", 4, scores, passed)));
        Assert.Equal(before, p.ConvertToJSON());
    }

    static TemplateModuleData WithCatalogue(params string[] ids)
    {
        var data = new TemplateModuleData();
        // An entry is a list with the activity id first and a name second. The progresses made
        // from it start at level 1, which later expectations rely on.
        data.SetActivityProgresses(ids.Select(id => (IReadOnlyList<string>)new[] { id, "name" }));
        return data;
    }

    [Fact]
    public void A_progress_answer_fills_matching_records_and_stops_at_an_unreadable_one()
    {
        var data = WithCatalogue("a1", "a2", "a3");
        // The a1 element carries a single score and is therefore unreadable. It stands last in the
        // answer, yet a2 stays at level 1 as well, so a change to the order of handling would
        // change this result.
        data.ParseFromQueryResponseJSON("[" + ProgressElement("a2", 6) + "," + ProgressElement("a1", 5, "[1]") + "]", TemplateModuleData.PROGRESS_QUERY);
        // a1 reads first and fails: the rest of the answer is not handled.
        Assert.Equal(new[] { 1, 1, 1 }, data.GetActivityProgresses().Select(p => p.GetMaxUnlockedLevel()));

        // With a catalogue in place, x9 matches no record and is left out, while a2 is still
        // updated to 6.
        data.ParseFromQueryResponseJSON("[" + ProgressElement("a2", 6) + "," + ProgressElement("x9", 7) + "]", TemplateModuleData.PROGRESS_QUERY);
        Assert.Equal(new[] { 1, 6, 1 }, data.GetActivityProgresses().Select(p => p.GetMaxUnlockedLevel()));

        // Module data without a catalogue has nothing to match against, so it builds its records
        // from the answer, unknown ids included, in the answer's order.
        var empty = new TemplateModuleData();
        empty.ParseFromQueryResponseJSON("[" + ProgressElement("a2", 6) + "," + ProgressElement("x9", 7) + "]", TemplateModuleData.PROGRESS_QUERY);
        Assert.Equal(new[] { "a2:6", "x9:7" }, empty.GetActivityProgresses().Select(p => p.GetActivityID() + ":" + p.GetMaxUnlockedLevel()));
    }

    /// <summary>
    /// The level is always quoted and the score is inserted as raw text, so a test can send it as
    /// "80" or as 40 and expect a number either way.
    /// </summary>
    static string Session(int id, string activity, int level, string score) =>
        "{\"id\":" + id + ",\"activityId\":\"" + activity + "\",\"activityScore\":" + score + ",\"level\":\"" + level + "\"}";

    [Fact]
    public void A_session_answer_stands_oldest_first_and_an_empty_one_keeps_the_history()
    {
        var data = new TemplateModuleData();
        // The answer lists id 2 before id 1, while the history must start with the session of id
        // 1.
        data.ParseFromQueryResponseJSON("{\"total\":2,\"data\":[" + Session(2, "a1", 3, "\"80\"") + "," + Session(1, "a2", 1, "40") + "]}", TemplateModuleData.SESSION_QUERY);
        Assert.Equal(new[] { "a2:1:40", "a1:3:80" }, data.GetSessionHistory().Select(s => s.activityID + ":" + s.level + ":" + s.activityScore));

        // Setting Pending first makes the later Uploaded a result of the empty answer, not a
        // leftover from the first one.
        data.SetUploadStatus(SavedData.UploadStatus.Pending);
        data.ParseFromQueryResponseJSON("{\"total\":0,\"data\":[]}", TemplateModuleData.SESSION_QUERY);
        Assert.Equal(2, data.GetSessionHistory().Length);
        Assert.Equal(SavedData.UploadStatus.Uploaded, data.GetUploadStatus());
    }

    [Fact]
    public void A_stored_module_data_keeps_only_the_catalogues_activities_in_catalogue_order()
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        var stored = WithCatalogue("a1", "a2", "a3", "old");
        stored.GetActivityProgress("a2")!.SetMaxUnlockedLevel(5);
        stored.GetActivityProgress("old")!.SetMaxUnlockedLevel(9);
        stored.sessionHistory.Add(new TemplateSessionRecord("a1", 2, 33));
        stored.SaveToLocal();
        Assert.True(File.Exists(LocalDataSystem.DataFolder + "TemplateModuleData.zip"));

        // Of the stored activities, a1, a3 and old are at different fates here: a1 and old are
        // missing from this catalogue and vanish, a3 and a2 come back in the new order, and new
        // starts at level 1.
        var data = WithCatalogue("a3", "a2", "new");
        data.LoadFromLocal();
        Assert.Equal(new[] { "a3:1", "a2:5", "new:1" }, data.GetActivityProgresses().Select(p => p.GetActivityID() + ":" + p.GetMaxUnlockedLevel()));
        // Sessions are not filtered by the catalogue: the one for a1 survives although a1 itself
        // is gone.
        Assert.Equal("a1:2:33", data.GetSessionHistory().Select(s => s.activityID + ":" + s.level + ":" + s.activityScore).Single());
    }

    [Fact]
    public void The_archive_holds_the_module_data_keys_and_one_written_without_the_session_lists_still_reads()
    {
        var data = WithCatalogue("a1");
        data.GetActivityProgress("a1")!.SetMaxUnlockedLevel(4);
        data.sessionHistory.Add(new TemplateSessionRecord("a1", 2, 33));
        data.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        var json = System.Text.Json.Nodes.JsonNode.Parse(data.ConvertToJSON())!.AsObject();
        // Names and order of the keys are both compared, so renaming or moving a serialised member
        // shows up here before it meets archives already on disk.
        Assert.Equal(new[] { "savedDataType", "dateTimeSynced", "uploadStatus", "sessionHistoryData", "sessionHistory", "activityProgresses" }, json.Select(p => p.Key));
        Assert.Equal(6, json["savedDataType"]!.GetValue<int>());

        // With this key removed, the session must still come back from sessionHistory, and level,
        // status and sync time must be unaffected by the gap.
        json.Remove("sessionHistoryData");
        var read = WithCatalogue("a1");
        read.ParseFromLocalSerializedJSON(json.ToJsonString());
        Assert.Equal("a1:2:33", read.GetSessionHistory().Select(s => s.activityID + ":" + s.level + ":" + s.activityScore).Single());
        Assert.Equal((4, SavedData.UploadStatus.Uploaded, data.GetDateTimeSynced()),
            (read.GetActivityProgress("a1")!.GetMaxUnlockedLevel(), read.GetUploadStatus(), read.GetDateTimeSynced()));
    }

    /// <summary>
    /// Gives the test a component to run a coroutine on. The flag is set after the yielded
    /// enumerator has ended, so it marks the moment at which the caller may go on.
    /// </summary>
    sealed class Waiter : MonoBehaviour
    {
        public bool done;

        public IEnumerator Add(TemplateModuleData data, TemplateSessionRecord record)
        {
            yield return data.AddSessionToHistory_IEnum(record);
            done = true;
        }
    }

    [Fact]
    public void A_session_is_added_on_a_worker_and_the_main_thread_goes_on_once_it_is_in()
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        var data = new TemplateModuleData();
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var record = new TemplateSessionRecord("a1", 1, 10);
        waiter.StartCoroutine(waiter.Add(data, record));
        // The coroutine advances while RunUntil drives the frames. Assert.Same then requires the
        // stored session to be the very object passed in, not a copy.
        Assert.True(run.RunUntil(() => waiter.done));
        Assert.Same(record, data.GetSessionHistory().Single());

        // Appends that overlap each other all land.
        var tasks = Enumerable.Range(0, 50).Select(i => data.AddSessionToHistory(new TemplateSessionRecord("b", i, i))).ToArray();
        // Fifty appends are started without waiting for one another. With the earlier record the
        // history must reach 51; a lower count would mean that overlapping appends overwrote each
        // other.
        Assert.True(run.RunUntil(() => tasks.All(t => t.IsCompleted)));
        Assert.Equal(51, data.GetSessionHistory().Length);
    }

    [Fact]
    public void The_template_session_adds_its_own_fields_to_the_upload()
    {
        // The constructor takes level before score. The distinct values 3 and 88 would expose a
        // swap in the upload, where the level is a JSON number, unlike the quoted level in a
        // session answer.
        var s = new TemplateSessionRecord("a7", 3, 88);
        using var doc = JsonDocument.Parse(JsonBody.ToText(s.ConvertToUploadable()));
        Assert.Equal(("a7", 88, 3), (doc.RootElement.GetProperty("activityId").GetString(), doc.RootElement.GetProperty("activityScore").GetInt32(),
            doc.RootElement.GetProperty("level").GetInt32()));
        Assert.Equal((SavedData.SavedDataType.SessionRecord, SavedData.UploadStatus.Pending), (s.GetSavedDataType(), s.GetUploadStatus()));
    }

    [Fact]
    public void A_progress_id_stays_one_path_segment()
    {
        var p = new TemplateActivityProgress("../x/y?z", true);
        // Slashes and the question mark are escaped, so the id can neither add path segments nor
        // start a query. The dots may stay, since ..%2F is no parent step.
        Assert.Equal(HTTP.API_TEMPLATEACTIVITYPROGRESS + "/..%2Fx%2Fy%3Fz", p.GetUploadPath(null));
    }
}

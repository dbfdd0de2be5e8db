/*
 * Checks how one activity's training progress is unlocked, passed, scored, uploaded, read back
 * from server answers and archived. Most tests build a record through the Progress helper, apply
 * one operation or parse one JSON answer, then read the getters. Levels are numbered 1 to 10,
 * while the archived arrays start at index 0. The second class runs a real save against a local
 * server, to see how the two level uploads settle one shared status.
 */
using System.Text.Json.Nodes;

namespace Tressil.Tests.Accounts;

public class ActivityProgressTests
{
    /// <summary>
    /// The unlocked level is set before any level is passed, so a test starts from a known ceiling.
    /// With no arguments the result has level 1 open and nothing passed.
    /// </summary>
    static BrainTrainingActivityProgress Progress(int maxUnlocked = 1, params int[] passedLevels)
    {
        var p = new BrainTrainingActivityProgress("204", true);
        p.SetMaxUnlockedLevel(maxUnlocked);
        foreach (var l in passedLevels) p.PassLevel(l);
        return p;
    }

    [Fact]
    public void A_new_record_has_level_one_open_and_nothing_passed()
    {
        var p = new BrainTrainingActivityProgress("204", true);
        // Comparing one tuple pins all the starting values together. A cognitive score of -1 means
        // that no level has one yet, which differs from the completed level's 0.
        Assert.Equal((1, 0, -1, SavedData.UploadStatus.None, SavedData.SavedDataType.ActivityProgress),
            (p.GetMaxUnlockedLevel(), p.GetMaxCompletedLevel(), p.GetHighestCognitiveScore(), p.GetUploadStatus(), p.GetSavedDataType()));
        Assert.Equal("""{"data":0}""", JsonBody.ToText(p.ConvertToUploadable("levelCompleted")));
        Assert.Equal("""{"data":1}""", JsonBody.ToText(p.ConvertToUploadable("levelUnlocked")));
        // A variant name the record doesn't know gives an empty object, not an exception.
        Assert.Equal("{}", JsonBody.ToText(p.ConvertToUploadable("other")));
    }

    /// <summary>
    /// Both limits are held by clamping: 12 becomes 10 and 0 becomes 1. Passing up to level 3 also
    /// opens level 4, but never lowers what is open: from 2 the result is 4, from 6 it stays 6.
    /// Passing up to 10 has no next level to open, so it stops at 10, and passing up to 0 changes
    /// nothing.
    /// </summary>
    [Theory]
    // start unlocked, operation, argument, unlocked after, passed levels after
    [InlineData(9, "unlockNext", 0, 10, new int[0])]
    [InlineData(10, "unlockNext", 0, 10, new int[0])]
    [InlineData(1, "setMax", 12, 10, new int[0])]
    [InlineData(5, "setMax", 0, 1, new int[0])]
    [InlineData(2, "setPassed", 3, 4, new[] { 1, 2, 3 })]
    [InlineData(6, "setPassed", 3, 6, new[] { 1, 2, 3 })]
    [InlineData(3, "setPassed", 10, 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(3, "setPassed", 14, 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(3, "setPassed", 0, 3, new int[0])]
    public void Unlock_and_pass_operations_keep_levels_within_one_to_ten(int start, string op, int arg, int unlocked, int[] passedLevels)
    {
        var p = Progress(start);
        switch (op)
        {
            case "unlockNext": p.UnlockNextLevel(); break;
            case "setMax": p.SetMaxUnlockedLevel(arg); break;
            case "setPassed": p.SetPassedLevels(arg); break;
        }
        Assert.Equal(unlocked, p.GetMaxUnlockedLevel());
        Assert.Equal(passedLevels, Enumerable.Range(1, 10).Where(p.IsPassed));
    }

    /// <summary>
    /// Gaps don't matter: with only 2 and 5 passed the answer is 5, although 3 and 4 are not
    /// passed. With nothing passed it is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5 }, 5)]
    [InlineData(new[] { 10 }, 10)]
    [InlineData(new int[0], 0)]
    public void The_highest_completed_level_is_the_highest_passed_one(int[] passedLevels, int expected) =>
        Assert.Equal(expected, Progress(1, passedLevels).GetMaxCompletedLevel());

    /// <summary>
    /// Zero and -1 both count as having no score. With 40 at level 2 and 55 at level 7 the result
    /// is 55; with no positive score anywhere it is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 40, 0, 0, 0, 0, 0, 0, 0, 0 }, 40)]
    [InlineData(new[] { 0, 40, 0, 0, 0, 0, 55, 0, 0, 0 }, 55)]
    [InlineData(new[] { -1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, -1)]
    public void The_highest_cognitive_score_comes_from_the_highest_level_that_has_one(int[] perLevel, int expected)
    {
        var p = Progress();
        // The level is one-based and the array zero-based, hence the shift by one.
        for (int l = 1; l <= 10; l++) p.SetHighestCognitiveScore(l, perLevel[l - 1]);
        Assert.Equal(expected, p.GetHighestCognitiveScore());
    }

    /// <summary>
    /// An unlocked level of 0 in the answer leaves the 4 set beforehand, 14 is cut to 10, and a
    /// number sent as text is read like a plain one. A completed level of 5 marks all of 1 to 5 as
    /// passed.
    /// </summary>
    [Theory]
    [InlineData("""{"gameId":"204","levelUnlocked":0,"levelCompleted":0}""", 4, new int[0])]
    [InlineData("""{"gameId":"204","levelUnlocked":14,"levelCompleted":2}""", 10, new[] { 1, 2 })]
    [InlineData("""{"gameId":"204","levelUnlocked":"6","levelCompleted":5}""", 6, new[] { 1, 2, 3, 4, 5 })]
    public void A_progress_answer_sets_the_levels_and_marks_the_record_uploaded(string answer, int unlocked, int[] passedLevels)
    {
        var p = Progress(4);
        p.ParseFromQueryResponseJSON(answer, "progress");
        Assert.Equal(unlocked, p.GetMaxUnlockedLevel());
        Assert.Equal(passedLevels, Enumerable.Range(1, 10).Where(p.IsPassed));
        Assert.Equal(SavedData.UploadStatus.Uploaded, p.GetUploadStatus());
    }

    [Fact]
    public void Best_score_answers_fill_their_levels_and_an_unreadable_one_changes_nothing()
    {
        var p = Progress();
        // These two values are seeded to show what an answer touches. The score of 999 at level 1
        // must fall to 0, because the answer has no level 1, while the cognitive score at level 3
        // belongs to another query and must stay 44.
        p.SetHighestScore(1, 999);
        p.SetHighestCognitiveScore(3, 44);
        p.ParseFromQueryResponseJSON("""
            {"2":{"gameScore":"300","behaviourGameScore":70,"eegScore":61,"behaviourAttentionScore":1,"behaviourDecisionScore":2,
                  "behaviourMemoryScore":3,"behaviourMultiTaskScore":4,"behaviourSpatialScore":5}}
            """, "highestScore");
        Assert.Equal((0, 300, 70, 61, 4, 5), (p.GetHighestScore(1), p.GetHighestScore(2), p.GetHighestBehaviourGameScore(2), p.GetHighestBrainScore(2),
            p.GetHighestBehaviourMultitaskScore(2), p.GetHighestBehaviourSpatialScore(2)));
        Assert.Equal(44, p.GetHighestCognitiveScore(3));
        // Unlike a progress answer, a best score answer doesn't mark the record as uploaded.
        Assert.Equal(SavedData.UploadStatus.None, p.GetUploadStatus());

        // The whole serialized record is compared, so a field altered before the exception would
        // show up. The fractional 12.5 is what makes the answer unreadable.
        string before = p.ConvertToJSON();
        Assert.Throws<FormatException>(() => p.ParseFromQueryResponseJSON("""{"1":{"gameScore":12.5}}""", "highestScore"));
        Assert.Equal(before, p.ConvertToJSON());

        // Level 3 is missing from this answer, so its 44 drops to 0. The text "55.5" is no whole
        // number and gives level 7 a -1 without an exception, so the overall score falls back to
        // level 2's 40.
        p.ParseFromQueryResponseJSON("""{"2":{"cognitiveScore":40},"7":{"cognitiveScore":"55.5"}}""", "highestCognitiveScore");
        Assert.Equal((0, 40, -1, 40), (p.GetHighestCognitiveScore(3), p.GetHighestCognitiveScore(2), p.GetHighestCognitiveScore(7), p.GetHighestCognitiveScore()));
    }

    /// <summary>
    /// Milliseconds are summed and turned into seconds: 30000 + 45500 gives 75.5. When the played
    /// time is unreadable, the span between the two dates is used, here 90 seconds. With no
    /// sessions the count is 0 but the time already held stays.
    /// </summary>
    [Theory]
    [InlineData("""{"total":2,"data":[{"millisecondsPlayed":30000},{"millisecondsPlayed":"45500"}]}""", 2, 75.5f)]
    [InlineData("""{"total":1,"data":[{"millisecondsPlayed":"x","dateTimePlayed":"2025-03-01T10:00:00Z","dateTimeCompleted":"2025-03-01T10:01:30Z"}]}""", 1, 90f)]
    [InlineData("""{"total":0,"data":[]}""", 0, 12f)]
    public void A_time_played_answer_counts_the_sessions_and_their_seconds(string answer, int sessions, float seconds)
    {
        var p = Progress();
        // Starting from 12 seconds shows that an answer with sessions replaces the local time and
        // doesn't add to it: the first case expects 75.5, not 87.5.
        p.IncrementTotalTimePlayed(12);
        p.ParseFromQueryResponseJSON(answer, "timePlayed");
        Assert.Equal((sessions, seconds), (p.GetSessionsPlayed(), p.GetTotalTimePlayed()));
    }

    [Fact]
    public void The_archive_keeps_levels_scores_and_counters()
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        var p = Progress(6, 1, 2, 5);
        p.SetHighestScore(5, 1200);
        p.SetHighestCognitiveScore(2, 61);
        p.IncrementSessionsPlayed();
        // 61.25 is exact in binary, so its text in the JSON has no rounding digits.
        p.IncrementTotalTimePlayed(61.25f);
        p.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        string json = p.ConvertToJSON();
        // The check stops before the sync time's value, so only the key and its place are fixed
        // here.
        Assert.StartsWith("""{"savedDataType":8,"dateTimeSynced":""", json);
        Assert.Contains("\"brainTrainingActivityID\":\"204\",\"totalTimePlayed\":61.25,\"sessionsPlayed\":1,\"maxUnlockedLevel\":6,\"highestScore\":[0,0,0,0,1200,0,0,0,0,0]", json);
        Assert.EndsWith("\"passed\":[true,true,false,false,true,false,false,false,false,false],\"available\":true}", json);

        p.SaveToLocal();
        // The new instance is given no activity id or levels, so all that matches afterwards came
        // from the archive.
        var back = new BrainTrainingActivityProgress();
        back.LoadFromLocal();
        Assert.Equal(json, back.ConvertToJSON());
    }

    [Fact]
    public void A_short_array_from_an_old_save_is_padded_rather_than_failing()
    {
        var p = new BrainTrainingActivityProgress();
        // Only two scores and no passed flags are stored: level 2 reads 6, level 10 reads 0 and is
        // not passed. The missing unlocked level falls back to 1.
        p.ParseFromLocalSerializedJSON("""{"brainTrainingActivityID":"9","highestScore":[5,6],"passed":[]}""");
        Assert.Equal((6, 0, false), (p.GetHighestScore(2), p.GetHighestScore(10), p.IsPassed(10)));
        Assert.Equal(1, p.GetMaxUnlockedLevel());
    }
}

/// <summary>The two level uploads of one progress record share its status: one refused leaves it pending, whichever answers last.</summary>
public class ActivityProgressUploadTests
{
    [Theory]
    // the variant the server refuses, whether the refused one answers last
    [InlineData("levelCompleted", true)]
    [InlineData("levelCompleted", false)]
    [InlineData("levelUnlocked", true)]
    [InlineData("levelUnlocked", false)]
    [InlineData("", false)]
    public void One_refused_level_upload_leaves_the_progress_pending(string refused, bool refusedLast)
    {
        var first = new TaskCompletionSource();
        using var server = new CaptureServer();
        server.answer = q =>
        {
            // The length check is needed because an empty name would leave "/" as the ending to
            // match, and the last case must refuse nothing.
            bool isRefused = refused.Length > 0 && q.Target.EndsWith("/" + refused, StringComparison.Ordinal);
            // Other requests are answered before the gate is touched, so none of them can open it
            // ahead of the level uploads.
            if (!q.Target.StartsWith(HTTP.API_GAMESTATE_TRESSILMODULE + "/", StringComparison.Ordinal)) return new ScriptedAnswer(200, "{}");
            // The one that answers last waits for the other's answer to be given.
            bool waits = isRefused == refusedLast && refused.Length > 0;
            // If levelCompleted is refused and must answer last, it waits while levelUnlocked
            // opens the gate; if it must answer first, the roles swap. With nothing refused both
            // would wait for each other, so neither does.
            var answer = new ScriptedAnswer(isRefused ? 500 : 200, "{}", Gate: waits ? first.Task : null);
            // In the case without a refusal both uploads get here, and a plain SetResult would
            // throw the second time.
            if (!waits) first.TrySetResult();
            return answer;
        };
        using var run = new ClientKit(server.BaseAddress, withRecords: true);
        var token = new LoginToken(3, "sam@example.com", "progress-token");
        SavedTokenSource.provider = () => token;
        var progress = new BrainTrainingActivityProgress("204", true);
        progress.SetPassedLevels(2);
        progress.SaveToServer();
        Assert.True(run.RunUntil(() => !progress.SavingToServer), "The uploads never ended.");
        Assert.Equal(refused.Length > 0 ? SavedData.UploadStatus.Pending : SavedData.UploadStatus.Uploaded, progress.GetUploadStatus());
        // The token's flag must agree with the record's status, so that a refused upload is still
        // known to be outstanding.
        Assert.Equal(refused.Length > 0, token.HasUnuploaded_BrainTrainingModuleData());
    }
}

/*
 * Uploads a session, an activity progress and an assessment to the local server, then queries them
 * back and parses the answers into new records. Each test starts a server and a client, signs in,
 * and sets the token source before the first upload. Get does the plain queries and hands back the
 * raw answer, from which the test picks the part that a record's own parser expects. Fields are
 * compared one by one where the server changes or adds something.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tressil.Tests.Accounts;

/// <summary>The three brain-training records uploaded to the real local server and read back from its answers.</summary>
public class RecordRoundTripTests
{
    /// <summary>
    /// Turns the callback request into a direct call by running the client until one of the
    /// callbacks has fired. A failure answer fails the test with its text.
    /// </summary>
    static string Get(ClientKit run, LoginToken token, string path)
    {
        string? answer = null, failure = null;
        run.http.GET(path, HTTP.GetAPIHeader(token.GetAccessToken()), a => answer = a, f => failure = f);
        Assert.True(run.RunUntil(() => answer is not null || failure is not null), "The query never ended.");
        Assert.Null(failure);
        return answer!;
    }

    [Fact]
    public void A_session_with_its_attachment_and_the_activity_progress_come_back_from_the_server()
    {
        using var server = ServerFailureTests.LocalServerKit.Start();
        using var run = new ClientKit(server.address, withRecords: true);
        var token = ServerFailureTests.SignIn(run, "sam@example.com", "correct horse battery");
        SavedTokenSource.provider = () => token;

        // ---- the session, its mental state and its raw EEG ----
        string file = LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder + "play.csv";
        // The attachment must exist on disk before the upload starts, and its folder is not there
        // yet for a newly signed-in user.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "t,ch1\n0,1.5\n");
        var now = DateTime.UtcNow;
        // The note carries curly and straight quotes to check that behaviour info survives being
        // escaped inside JSON.
        var sent = SessionRecordTests.Make(behaviourInfo: new JsonObject { ["hits"] = 4, ["note"] = "“quoted” \"too\"" }, attached: file,
            started: SystemHelper.DateTimeToString(now.AddSeconds(-65)), completed: SystemHelper.DateTimeToString(now));
        sent.SaveToServer();
        // The record and its attachment finish separately. Waiting for the status alone could end
        // while the file is still on its way.
        Assert.True(run.RunUntil(() => sent.GetUploadStatus() == SavedData.UploadStatus.Uploaded && !sent.UploadingAttachedFile), "The session never finished uploading.");
        // The local copy goes once it is uploaded, and the id checked next shows that the server
        // stored the mental state.
        Assert.False(File.Exists(file));
        Assert.True(sent.GetMSSID() > 0);
        Assert.Empty(run.host.Errors());

        var list = JsonNode.Parse(Get(run, token, ServerDataSystem.BrainTrainingSessionsQuery(DateTime.UtcNow)))!["data"]!.AsArray();
        var back = new BrainTrainingSessionRecord();
        back.ParseFromQueryResponseJSON(Assert.Single(list)!.ToJsonString());
        // The brain score comes back as a whole number, so the sent one is cut to an int first:
        // 79.6 would be expected as 79.
        Assert.Equal((sent.GetSessionID(), sent.GetActivityID(), sent.GetLevel(), sent.GetGameScore(), (float)(int)sent.GetBrainScore(), 55f, sent.GetMSSID(), sent.GetMentalState()),
            (back.GetSessionID(), back.GetActivityID(), back.GetLevel(), back.GetGameScore(), back.GetBrainScore(), back.GetCognitiveScore(), back.GetMSSID(), back.GetMentalState()));
        Assert.Equal((sent.GetTimePlayed(), sent.GetBehaviourScore(), sent.GetAttentionThreshold(), sent.GetDateTimeCompleted()),
            (back.GetTimePlayed(), back.GetBehaviourScore(), back.GetAttentionThreshold(), back.GetDateTimeCompleted()));
        Assert.Equal(sent.GetBehaviourInfo(), back.GetBehaviourInfo());
        // The closing brace is cut off both texts and the timezone member is removed with its
        // leading comma. All other members must then match in value and in order.
        Assert.Equal(JsonBody.ToText(sent.ConvertToUploadable())[..^1].Replace(",\"timezone\":\"" + SystemHelper.GetTimezone() + "\"", ""),
            JsonBody.ToText(back.ConvertToUploadable())[..^1].Replace(",\"timezone\":\"" + SystemHelper.GetTimezone() + "\"", ""));

        // ---- the activity's levels, best scores and play time ----
        var progress = new BrainTrainingActivityProgress("204", true);
        // Passing levels 1 to 3 unlocks the next one, hence the expected pair of 4 unlocked and 3
        // completed.
        progress.SetPassedLevels(3);
        progress.SaveToServer();
        Assert.True(run.RunUntil(() => !progress.SavingToServer));
        Assert.Equal(SavedData.UploadStatus.Uploaded, progress.GetUploadStatus());

        var read = new BrainTrainingActivityProgress("204", true);
        // The second argument selects which kind of answer is parsed. Levels and best scores come
        // from separate queries and fill the same record in two steps.
        read.ParseFromQueryResponseJSON(JsonNode.Parse(Get(run, token, HTTP.API_GAMESTATE_TRESSILMODULE))!["data"]!["204"]!.ToJsonString(), "progress");
        Assert.Equal((4, 3), (read.GetMaxUnlockedLevel(), read.GetMaxCompletedLevel()));

        int finished = 0;
        // Subscribed before the best scores are parsed, because that parse starts a further query
        // for the play time, and the event marks the end of it.
        read.e_OnLoadFromServerSuccessful += () => finished++;
        read.ParseFromQueryResponseJSON(JsonNode.Parse(Get(run, token, HTTP.API_QUERYHIGHESTSCORE_TRESSILMODULE))!["data"]!["204"]!.ToJsonString(), "highestScore");
        // The progress record was only given its passed levels, so these best scores for level 3
        // stem from the session uploaded above.
        Assert.Equal((1200, 88, 79), (read.GetHighestScore(3), read.GetHighestBehaviourGameScore(3), read.GetHighestBrainScore(3)));
        Assert.True(run.RunUntil(() => finished == 1), "The play-time query never ended.");
        Assert.Equal((1, 61.25f), (read.GetSessionsPlayed(), read.GetTotalTimePlayed()));
    }

    [Fact]
    public void An_assessment_comes_back_from_the_server_with_its_id_and_components()
    {
        using var server = ServerFailureTests.LocalServerKit.Start();
        using var run = new ClientKit(server.address, withRecords: true);
        var token = ServerFailureTests.SignIn(run, "sam@example.com", "correct horse battery");
        SavedTokenSource.provider = () => token;

        var entries = new List<CognitiveComponentEntry> { new(3, 5, 50), new(4, 5, 50) };
        var sent = new BrainTrainingAssessmentRecord(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, entries, new List<CognitiveComponentEntry> { new(1, 3, 50) }, null,
            new List<CognitiveComponentEntry> { new(2, 0, 50) }, true)
        { score_Q1 = 5, score_Q7 = 2 };
        // Counts failure events, so that an upload which first failed and then ended as Uploaded
        // would still be noticed.
        int failed = 0;
        sent.e_OnSaveToServerFailed += () => failed++;
        sent.SaveToServer();
        Assert.True(run.RunUntil(() => !sent.SavingToServer));
        Assert.Equal((SavedData.UploadStatus.Uploaded, 0), (sent.GetUploadStatus(), failed));
        Assert.True(sent.assessmentID > 0);

        var list = JsonNode.Parse(Get(run, token, ServerDataSystem.AssessmentsQuery()))!["data"]!.AsArray();
        var back = new BrainTrainingAssessmentRecord();
        back.ParseFromQueryResponseJSON(Assert.Single(list)!.ToJsonString());
        // The user id is compared with the token's, since the test never sets one on the sent
        // record.
        Assert.Equal((sent.assessmentID, token.GetUserID(), 3, sent.DateCompleted, "VANTRE_01", sent.score_Total),
            (back.assessmentID, back.userID, back.ageGroup, back.DateCompleted, back.assessmentType, back.score_Total));
        // Written as numbers and not taken from the sent record, so a scoring error that both
        // records share still fails.
        Assert.Equal((70, 17, 0), (back.AttentionCognitiveComponent, back.MemoryCognitiveComponent, back.FlexibilityCognitiveComponent));
        Assert.Equal((sent.attentionComponentJson, sent.spatialComponentJson), (back.attentionComponentJson, back.spatialComponentJson));
        Assert.Equal((5, 2), (back.score_Q1, back.score_Q7));
        // The recommendation is worked out anew from the record that was read back, so it only
        // agrees if the data it rests on survived.
        Assert.Equal(sent.DetermineRecommendedProgramme(), back.DetermineRecommendedProgramme());
    }
}

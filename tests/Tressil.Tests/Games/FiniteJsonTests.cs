/*
 * Feeds NaN and the infinities into session records and checks that they come out as zeros at each
 * stage. A record is built, turned into its uploadable form, written to bytes by JsonBody and
 * parsed back. RecordFields.Normalize then judges the parsed body as the server's check, where a
 * null error means accepted. The last test calls JsonBody directly to compare its two text forms.
 */
using System.Text.Json.Nodes;
using LocalServer;

namespace Tressil.Tests.Games;

/// <summary>A broken share (NaN, infinity) in a game must neither stop a record from being made and sent nor reach the server.</summary>
public class FiniteJsonTests
{
    static BrainTrainingSessionRecord Record(float score, JsonObject factors) =>
        new("200", "2026-03-01T10:00:00Z", "2026-03-01T10:01:00Z", 3, 12, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "",
            score, score, score, 0, 0, 0, 0, 0, 63, score, new JsonObject { ["Game_Id"] = "200", ["Share"] = score }, factors,
            new JsonObject { ["statistic1"] = "50%" }, "NO_CORTALINK", "m", "n", "t", "ANDROID", null);

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_session_with_a_broken_number_is_stored_and_accepted_by_the_server_with_zeros(float broken)
    {
        // The broken value goes in as a float, as a double and inside an array, so a cleanup that
        // handled one number type or only top-level fields would fail here.
        var factors = new JsonObject { ["GameStat_Accuracy"] = broken, ["GameStat_Time"] = (double)broken, ["List"] = new JsonArray(1.5, broken) };
        var record = Record(broken, factors);

        // Parse throws on a bare NaN or Infinity token, so reaching the next line already shows
        // that the bytes were valid JSON.
        var body = JsonNode.Parse(JsonBody.ToBytes(record.ConvertToUploadable()))!.AsObject();
        var kept = RecordFields.Normalize(body, RecordFields.GameResult, out var error);
        Assert.Null(error);
        Assert.Equal(0, kept["eegScore"]!.GetValue<int>());
        Assert.Equal(0, kept["millisecondsPlayed"]!.GetValue<int>());
        Assert.Equal("{\"GameStat_Accuracy\":0,\"GameStat_Time\":0,\"List\":[1.5,0]}", kept["gameScoreFactors"]!.ToJsonString());
        Assert.Equal(0, kept["behaviourInfo"]!["Share"]!.GetValue<double>());

        // The saved-data archive and the session history keep it too.
        Assert.True(RecordJson.IsJsonObject(RecordJson.Serialize(record)));
        var entry = SessionHistoryFile.ToEntry(record);
        Assert.True(float.IsFinite(entry.eegScore) && float.IsFinite(entry.cognitiveScore));
    }

    [Fact]
    public void A_template_session_with_a_broken_average_is_accepted_by_the_server()
    {
        var record = new TemplateSessionRecord("FastClicker", "2026-03-01T10:00:00Z", "2026-03-01T10:01:00Z", 2, 5,
            SessionRecord.CortalinkState.NO_CORTALINK, "", float.NaN, float.PositiveInfinity, "", "");
        var body = JsonNode.Parse(JsonBody.ToBytes(record.ConvertToUploadable()))!.AsObject();
        RecordFields.Normalize(body, RecordFields.TemplateSession, out var error);
        Assert.Null(error);
        Assert.Equal((0d, 0d), (body["averageAttention"]!.GetValue<double>(), body["averageRelaxation"]!.GetValue<double>()));
    }

    [Fact]
    public void Texts_holding_arrays_stay_texts_in_a_records_compact_form()
    {
        var o = new JsonObject { ["Words"] = "[1,2]", ["Share"] = float.NaN };
        // Both forms turn NaN into 0, but Compact leaves the string "[1,2]" quoted while ToText
        // writes it out as a real array.
        Assert.Equal("{\"Words\":\"[1,2]\",\"Share\":0}", JsonBody.Compact(o));
        Assert.Equal("{\"Words\":[1,2],\"Share\":0}", JsonBody.ToText(o));
    }
}

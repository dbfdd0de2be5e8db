/*
 * Turns the counters of play into normalised scores and the figures shown or recorded at the end.
 * RoundIncrement calls StoreRoundBehaviourScore for a finished round, which fills one slot of the
 * game and spatial arrays. OnEndState averages those slots into the percentages that
 * CalculateBehaviourScore passes on, while the statistics and the record read the running totals.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tressil;

public partial class BrainTrainingActivity_DotConnect
{
    /// <summary>The most a round's lines can earn: every link, the combos of one stroke per line and a speed bonus each.</summary>
    public static int RoundMaximum(IReadOnlyList<int> segments, int increment)
    {
        // Links 2 to s of a stroke earn their own number times COMBO_BONUS. Lines of 2 and 3
        // segments give 10 + 25; with 5 links at 70 and two speed bonuses of 5 that makes 395. Max
        // keeps Range from throwing when a line has no segments.
        int combos = segments.Sum(s => Enumerable.Range(2, Math.Max(0, s - 1)).Sum() * COMBO_BONUS);
        return combos + segments.Sum() * increment + SPEED_BONUS * segments.Count;
    }

    /// <summary>The round's spatial share: the links made less the wrong dots, and the continuity of the strokes.</summary>
    public static float SpatialShare(float w7, float w8, int correct, int wrong, int links, int continuityPercent) =>
        w7 * Ratio.Safe(Math.Max(0, correct - wrong), links) + w8 * continuityPercent / 100f;

    public void StoreRoundBehaviourScore(int currentRound)
    {
        if (currentRound < 0 || currentRound >= scoreGame.Length) return;
        var segments = my_lines.Select(l => l.createdLineSegement).ToArray();
        int m = RoundMaximum(segments, increment);
        // Grows by finished rounds only, and the passing score is a share of this sum.
        maxGameScore += m;
        r_gameScore[currentRound] = roundScore;
        scoreGame[currentRound] = Ratio.Safe(roundScore, m);
        scoreSpatial[currentRound] = SpatialShare(w7, w8, c_correctDotperRound, c_wrongDotperRound, segments.Sum(), completePercent);
    }

    public override void OnEndState()
    {
        ClearBoard();
        // Dividing by maxRound makes an unfinished round count as zero. Deductions can push the
        // sum below zero, hence the floor.
        pct_scoreGame = Math.Max(0, Ratio.Safe(scoreGame.Sum(), maxRound)) * 100;
        pct_scoreSpatial = Ratio.Safe(scoreSpatial.Sum(), maxRound) * 100;
        passingGameScore = (int)(passingGameScorePercentage / 100f * maxGameScore);
        base.OnEndState();
        behaviourStatistic1 = Continuity().ToString(CultureInfo.InvariantCulture) + "%";
        behaviourStatistic2 = Math.Max(0, (int)Accuracy()).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// Rounds up: a total of 755 over 10 rounds gives 76.
    /// </summary>
    int Continuity() => (int)MathF.Ceiling(Ratio.Safe(percentTotal, maxRound));

    /// <summary>
    /// 40 links and 5 wrong dots give 87.5. More wrong dots than links make it negative; OnEndState
    /// shows that as 0, the record keeps the sign.
    /// </summary>
    float Accuracy() => Ratio.Safe((correctDotTotal - wrongDotTotal) * 100f, correctDotTotal);

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // Only the spatial score counts for this game, so the others are zeroed after the base
        // calculation.
        behaviourAttentionScore = behaviourMemoryScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        behaviourSpatialScore = (int)pct_scoreSpatial;
        behaviourGameScore = pct_scoreGame;
        behaviourScore = behaviourSpatialScore;
    }

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Links", i_correctCount.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Speed", totalSpeedBonus.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Combo", totalCombos.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Incorrect", i_wrongCount.ToString(CultureInfo.InvariantCulture));
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourSpatialScore };

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = MathF.Round(Ratio.Mean(timeBetweenStartOfRoundAndAnsweredCorrectly), 2);
        o["Correct_Links"] = i_correctCount;
        o["Incorrect_Links"] = i_wrongCount;
        o["Speed_Bonus"] = totalSpeedBonus;
        o["Total_Combos"] = totalCombos;
        o["Total_Lines_In_Level"] = totalLineCount;
        o["Continuous_Connection_Pct"] = (float)Continuity();
        o["Accuracy_Of_Connection_Pct"] = Accuracy();
        // Seconds, as every other time of the record.
        o["Time_Taken"] = totalTimeToComplete;
        return o;
    }
}

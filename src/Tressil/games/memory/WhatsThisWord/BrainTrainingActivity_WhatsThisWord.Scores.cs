/*
 * Turns the outcome of the rounds into the session's scores and reports. At each round's end
 * StoreRoundBehaviourScore raises the reachable maximum and the pass mark and stores that round's
 * spatial score from RoundSpatialScore. CalculateBehaviourScore then condenses the stored scores
 * into percentages, which the results rows and the behaviour information report together with the
 * running totals. It shares its fields with the round logic, so a round must be stored before its
 * number advances.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>The round spatial scores, the behaviour scores, the session's behaviour information and the results rows.</summary>
public partial class BrainTrainingActivity_WhatsThisWord
{
    /// <summary>
    /// One slot per round, index 0 for round 1. OnStartState allocates it afresh, so a round that
    /// has not been stored counts as 0.
    /// </summary>
    public float[] rd_scoreSpatial = Array.Empty<float>();

    public void InitWeightageVariables(int arraySize) => rd_scoreSpatial = new float[Math.Max(0, arraySize)];

    /// <summary>
    /// A round's spatial score: full for a right answer within the first second, falling linearly to 0 at the time
    /// limit; 0 for a wrong answer or a time-out, and 0 when the limit leaves no second to fall over (1 s or less).
    /// </summary>
    public static float RoundSpatialScore(int correct, float answerTime, float timeLimit, float weight, int alterationsAndChoices)
    {
        float span = MathF.Max(timeLimit - 1, 0);
        if (correct == 0 || span <= 0) return 0;
        // The first second is free. With a limit of 15 s the span is 14, so an answer at 8 s gives
        // r = 7 / 14 = 0.5.
        float r = MathF.Max(answerTime - 1, 0) / span;
        int n = alterationsAndChoices;
        // For a correct value of 1 the weight and n stand both above and below the line, so the
        // result is 1 - r, here 0.5.
        return Ratio.Safe((1 - r) * (weight + correct) * correct * n, (weight + 1) * n);
    }

    /// <summary>The most a round can earn: the bonus only counts where a timer can award it.</summary>
    public float RoundMaximum => increment + (timeLimit > 0 ? bonusIncrement : 0);

    /// <summary>
    /// Call it once per round, because every call adds to maxGameScore. Ten rounds worth 100 points
    /// at 60 percent end with a maximum of 1000 and a pass mark of 600.
    /// </summary>
    public void StoreRoundBehaviourScore(int i)
    {
        // Growing the array replaces it, which drops scores already stored.
        if (rd_scoreSpatial.Length < MAX_ROUND) InitWeightageVariables(MAX_ROUND);
        i = Math.Clamp(i, 0, rd_scoreSpatial.Length - 1);
        maxGameScore += RoundMaximum;
        passingGameScore = (int)(maxGameScore * passingGameScorePercentage / 100f);
        int n = distortedLetters + brokenLetters + numAnswerChoices;
        float w = weightageData.Length > 1 ? weightageData[1] : 1;
        rd_scoreSpatial[i] = RoundSpatialScore(i_correctPerRound, answerTime, timeLimit, w, n);
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "Behaviour[ Correct={0}, DisstortedLetters={1}, BrokenLetters={2} ,Letters={3}, NumOfOptions={4}, TimeTakeForCorrectAns={5}, TimeGiven={6}, RoundBehaviourScore={7}",
            i_correctPerRound, distortedLetters, brokenLetters, questionWord.Length, numAnswerChoices, answerTime, timeLimit, rd_scoreSpatial[i]));
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        Debug.Log("Calculate Behaviour SCORE");
        GetBehaviourScore();
    }

    public void GetBehaviourScore()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "Behaviour[ TotalCorrectCount={0}, TotalDisstortedLetters={1}, TotalBrokenLetters={2} , TotalLetters={3}, AvgNumOfOptions={4}, AvgTimeTakeForCorrectAns={5}, TotalTimeGiven={6}",
            totalCorrectCount, totalDistortedLetters, totalBrokenLetters, totalLetters, Math.Round(totalChoices / 10.0), totalTimeTakenToAnswerCorrectly / 10f, totalTimeGiven / 10f));
        // The cast truncates, so a mean of 0.857 becomes 85.
        behaviourSpatialScore = (int)(Ratio.Mean(rd_scoreSpatial) * 100f);
        Debug.Log("Behaviour Score: " + behaviourSpatialScore.ToString(CultureInfo.InvariantCulture));
        behaviourAttentionScore = behaviourMemoryScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        // Points earned against points reachable, as a percentage: 700 of 1000 gives 70. It stays
        // separate from behaviourScore, which is the spatial score alone.
        behaviourGameScore = (int)(Ratio.Safe(sessionScore, maxGameScore) * 100f);
        Debug.Log("Session Score:" + sessionScore.ToString(CultureInfo.InvariantCulture) + " | MaxGameScore:" + maxGameScore.ToString(CultureInfo.InvariantCulture));
        behaviourScore = behaviourSpatialScore;
        Debug.Log("Game Results: behaviourGameScore=" + behaviourGameScore.ToString(CultureInfo.InvariantCulture) + " | BehaviourScore=" + behaviourScore.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnEndState()
    {
        // The timer, tile and assistance routines stop before the base end state runs, so none of
        // them goes on changing the round behind the results.
        StopRoutine(ref timerRoutine);
        StopRoutine(ref generateRoutine);
        StopAssistance();
        base.OnEndState();
        behaviourStatistic1 = ((int)(totalTimeTakenToAnswerCorrectly / 10f)).ToString(CultureInfo.InvariantCulture) + "_s_";
        // Integer division drops the remainder: 35 altered letters over the session give 3 a
        // round.
        behaviourStatistic2 = ((totalBrokenLetters + totalDistortedLetters + totalBrokenDistortedLetters) / 10).ToString(CultureInfo.InvariantCulture);
    }

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        // Time-outs are included, since TimedOut raises the same counter as a wrong press.
        yield return ("GameStat_Incorrect", i_wrongCount.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Correct", i_correctCount.ToString(CultureInfo.InvariantCulture));
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourSpatialScore };

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = MathF.Round(Ratio.Mean(durationUntilAnsweredCorrectly), 2);
        o["Total_Num_Of_Distorted_Letters"] = totalDistortedLetters;
        o["Total_Num_Of_Broken_Letters"] = totalBrokenLetters;
        o["Total_Num_Of_Letters"] = totalLetters;
        o["Num_Of_Correct_Answers"] = totalCorrectCount;
        // Halves round to the even number: 25 choices over ten rounds give 2.5 and so 2.
        o["Average_Num_Of_Options"] = (int)Math.Round(totalChoices / 10.0, MidpointRounding.ToEven);
        o["Average_Time_Taken"] = MathF.Round(totalTimeGiven / 10f, 2);
        return o;
    }
}

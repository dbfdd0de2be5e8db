/*
 * Turns the counters filled by the answer handlers into scores. StoreRoundBehaviourScore closes a
 * round: it writes that round's memory and spatial shares into the two arrays, adds to the play's
 * totals and clears the counters. GetBehaviourScore later averages the arrays into percentages,
 * which the end state, the results rows and the saved record read. ResetScores empties the arrays
 * and totals for a new play.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tressil;

/// <summary>The round's memory and spatial shares, the play's totals, the behaviour scores and the results rows.</summary>
public partial class BrainTrainingActivity_Rovadevod
{
    /// <summary>
    /// One share per round, indexed by round number and empty until the first round is stored. A
    /// round that is not stored stays at 0.
    /// </summary>
    public float[] rd_scoreMemory = Array.Empty<float>(), rd_scoreSpatial = Array.Empty<float>();
    /// <summary>
    /// The points that perfect answers would have earned in the rounds stored so far; the divisor
    /// for behaviourGameScore.
    /// </summary>
    public float maxGameScore;
    public int totalStars, totalPlanets, totalShooting;
    public int totalCorrectStars, totalCorrectPlanets, totalCorrectShooting;
    public int perfectRound, highestNumStarsInRound, highestCorrectStarsInRound;
    /// <summary>The most stars of all kinds in one round of the play.</summary>
    public int highestTotalStarsInRound;
    public float spatialAccuracy;

    /// <summary>
    /// Clears what lasts a whole play. The c_ counters are not touched here, as
    /// StoreRoundBehaviourScore zeroes them after each round.
    /// </summary>
    void ResetScores()
    {
        rd_scoreMemory = Array.Empty<float>();
        rd_scoreSpatial = Array.Empty<float>();
        maxGameScore = 0;
        totalStars = totalPlanets = totalShooting = totalCorrectStars = totalCorrectPlanets = totalCorrectShooting = 0;
        perfectRound = highestNumStarsInRound = highestCorrectStarsInRound = highestTotalStarsInRound = 0;
        spatialAccuracy = 0;
        sessionScore = roundScore = 0;
        starsRemembered = 0;
        numOfStarsSpatiallyTracked = 0;
        totalDistanceOfStarToTap = avgDistanceFromTapToStar = 0;
        totalShootingStarsQuestions = 0;
        responseSpeedPerRound.Clear();
    }

    public void InitWeightageVariables()
    {
        rd_scoreMemory = new float[MAX_ROUND];
        rd_scoreSpatial = new float[MAX_ROUND];
    }

    /// <summary>The weightage row of a round by what it showed: 0 planets and a shooting-star answer, 1 the answer only, 2 planets only, 3 neither.</summary>
    public static int WeightageRow(bool planets, bool shootingAnswered) => (planets, shootingAnswered) switch
    {
        (true, true) => 0,
        (false, true) => 1,
        (true, false) => 2,
        _ => 3,
    };

    /// <summary>
    /// Call once per round, after its last answer and before the star and planet counts change for
    /// the next. The order inside matters: the counters are read first and cleared only afterwards.
    /// </summary>
    public void StoreRoundBehaviourScore(int r)
    {
        if (rd_scoreMemory.Length < MAX_ROUND) InitWeightageVariables();
        // A round number outside the range writes to the first or last slot instead of throwing.
        r = Math.Clamp(r, 0, MAX_ROUND - 1);
        // Five stars, two planets and an answered shooting-star question make eight increments.
        maxGameScore += increment * (NumStars + NumPlanets + (hasShootingStars ? 1 : 0));
        roundScore = 0;

        int rowIndex = WeightageRow(NumPlanets > 0, hasShootingStars);
        var w = GetWeightageData(rowIndex);
        // Without a grid find, its weight goes to the stars, so direct hits alone can earn the
        // full w[1] + w[2]. With weights 0.4 and 0.2 and 3 of 4 stars hit, the share is 0.6 * 0.75
        // = 0.45.
        float starWeight = c_correctGrid > 0 ? w[1] : w[1] + w[2];
        float gridWeight = c_correctGrid > 0 ? w[2] : 0;
        float memory = starWeight * Ratio.Safe(c_correctStars, NumStars) + gridWeight * Ratio.Safe(c_correctGrid, NumStars);
        if (rowIndex is 0 or 2) memory += w[3] * Ratio.Safe(c_correctPlanets, NumPlanets);
        // No division is needed: there is one question per round, so the count is 0 or 1.
        if (rowIndex is 0 or 1) memory += w[4] * c_correctShootingStars;
        rd_scoreMemory[r] = memory;

        totalStars += NumStars;
        totalPlanets += NumPlanets;
        totalShooting += NumShootingStars;
        totalCorrectStars += (int)c_correctStars;
        totalCorrectPlanets += (int)c_correctPlanets;
        totalCorrectShooting += (int)c_correctShootingStars;
        highestCorrectStarsInRound = Math.Max(highestCorrectStarsInRound, (int)c_correctStars);
        // Stars found only by their cell do not count towards a perfect round. The last test holds
        // when the question was not answered (0 and 0) or was answered rightly (1 and 1).
        if ((int)c_correctStars == NumStars && (int)c_correctPlanets == NumPlanets && (int)c_correctShootingStars == c_roundHasShootingStar) perfectRound++;

        c_roundHasShootingStar = 0;
        c_correctStars = c_correctPlanets = c_correctShootingStars = c_correctGrid = 0;
        hasShootingStars = false;

        // The spatial weights are taken from row 0 whatever the round showed, unlike the memory
        // weights above.
        var w0 = GetWeightageData(0);
        // Both parts divide by the number of stars, so a tap far from all stars lowers both.
        // Accuracies 1, 1 and 0.8 for 4 stars give 2.8 / 4 = 0.7 for closeness and 3 / 4 = 0.75
        // for the share of taps near a star.
        rd_scoreSpatial[r] = rd_percFromStar.Count == 0 ? 0
            : Ratio.Safe(rd_percFromStar.Sum(), NumStars) * w0[5] + Ratio.Safe(rd_percFromStar.Count, NumStars) * w0[6];
        rd_percFromStar.Clear();
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        GetBehaviourScore();
    }

    public void GetBehaviourScore()
    {
        // Divides by MAX_ROUND and not by the rounds played: with 3 rounds, shares of 0.9 and 0.6
        // and one round not stored average 0.5.
        float m = Ratio.Safe(rd_scoreMemory.Sum(), MAX_ROUND), p = Ratio.Safe(rd_scoreSpatial.Sum(), MAX_ROUND);
        spatialAccuracy = p * 100f;
        // The cast drops the fraction, so 75.6 becomes 75.
        behaviourMemoryScore = (int)(m * 100f);
        behaviourSpatialScore = (int)(p * 100f);
        behaviourAttentionScore = behaviourDecisionScore = behaviourMultitaskScore = 0;
        // A passing percentage of 50 and a maximum of 900 give 450 points.
        passingGameScore = (int)(passingGameScorePercentage / 100f * maxGameScore);
        behaviourGameScore = (int)(Ratio.Safe(sessionScore, maxGameScore) * 100f);
        var w0 = GetWeightageData(0);
        // Joins the two whole-number scores with row 0's weights, so their dropped fractions do
        // not return here.
        behaviourScore = w0[7] * behaviourMemoryScore + w0[8] * behaviourSpatialScore;
    }

    public override void OnEndState()
    {
        // The routines are stopped before the base class ends the state, so neither goes on
        // changing the field during the results.
        StopRoutine(ref fadeRoutine);
        StopRoutine(ref shootingRoutine);
        base.OnEndState();
        // Written after the base call, so these two texts are the ones that remain.
        // spatialAccuracy holds the value from the last run of GetBehaviourScore.
        behaviourStatistic1 = ((int)starsRemembered).ToString(CultureInfo.InvariantCulture);
        behaviourStatistic2 = ((int)spatialAccuracy).ToString(CultureInfo.InvariantCulture) + "%";
    }

    static string Of(int count, int total) => count.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The results rows in order, each with its label key and value; planets and shooting stars only when a round showed them.</summary>
    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Stars", Of(totalCorrectStars, totalStars));
        if (totalPlanets > 0) yield return ("GameStat_Planets", Of(totalCorrectPlanets, totalPlanets));
        // The row appears when shooting stars were shown, but the total counts questions answered:
        // one right answer over two rounds with 2 and 4 shooting stars reads 1/2, not 1/6.
        if (totalShooting > 0) yield return ("GameStat_Shooting", Of(totalCorrectShooting, totalShootingStarsQuestions));
        yield return ("GameStat_Perfect", Of(perfectRound, MAX_ROUND));
    }

    /// <summary>
    /// Memory first, then spatial; the other behaviour scores are set to 0 and left out.
    /// </summary>
    public override int[] ResultBehaviourScores() => new[] { behaviourMemoryScore, behaviourSpatialScore };

    /// <summary>
    /// Adds this game's values to the record made by the base class. It only reads the totals, so
    /// it has to run after the rounds are stored and GetBehaviourScore has set spatialAccuracy.
    /// </summary>
    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        // The mean over rounds of the seconds per tap, to two decimals. Only rounds in which the
        // star recall was completed have an entry.
        o["Speed_Of_Processing"] = MathF.Round(Ratio.Mean(responseSpeedPerRound), 2);
        o["Correct_Stars"] = totalCorrectStars;
        o["Correct_Planets"] = totalCorrectPlanets;
        o["Correct_Shooting_Stars"] = totalCorrectShooting;
        o["Perfect_Rounds"] = perfectRound;
        o["Total_Num_Stars_To_Remember"] = totalStars;
        o["Pct_Of_Correct_Stars_In_Level"] = Ratio.Safe(totalCorrectStars, totalStars) * 100f;
        o["Max_Rounds"] = MAX_ROUND;
        // JSON has no form for NaN or infinity, hence the pass through Ratio.Finite.
        o["Average_Spatial_Accuracy"] = Ratio.Finite(spatialAccuracy);
        o["Average_Distance_Between_Tapped_Point_And_Star"] = Ratio.Finite(avgDistanceFromTapToStar);
        o["Highest_Num_Of_Stars_Required_To_Remember_In_A_Round"] = highestNumStarsInRound;
        // The most of all the rounds, as the key says, not the last round's count.
        o["Highest_Num_Of_Stars_In_A_Round_Including_Distraction_Stars"] = highestTotalStarsInRound;
        o["Highest_Num_Of_Correct_Stars_In_A_Round"] = highestCorrectStarsInRound;
        return o;
    }
}

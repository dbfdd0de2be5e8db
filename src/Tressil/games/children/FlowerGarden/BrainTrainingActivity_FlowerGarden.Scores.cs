/*
 * Turns what a round recorded into scores and, at the end of a level, into the figures reported.
 * StoreRoundBehaviourScore is to run once per finished round: it writes that round's three shares,
 * adds to the level totals and clears round counters. CalculateBehaviourScore then averages the
 * shares, while OnEndState, GameStatRows and CreateBehaviourInfo read the totals. Shares and
 * totals are fields of the same class, and SetupLevel resets them before a new level.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tressil;

public partial class BrainTrainingActivity_FlowerGarden
{
    /// <summary>Folds round <paramref name="round"/> into the level's game, memory and decision shares and totals.</summary>
    public void StoreRoundBehaviourScore(int round)
    {
        // Rounds count from 1 while the arrays start at 0; a round outside 1 to ROUNDS is taken as
        // the nearest valid one.
        int r = Math.Clamp(round, 1, ROUNDS) - 1;
        int a = boardX[r] * boardY[r], w = waterNeeded[r];
        // A full round earns incrementPoints per plot planted and per plot watered: a 3 by 2 board
        // with 1 plot to water and 10 points gives 10 * (6 + 1) = 70.
        int m = incrementPoints * (a + w);
        maxPossibleScore += m;
        rd_scoreGame[r] = Ratio.Safe(roundScore, m);
        rd_scoreMemory[r] = MemoryShare(p1, p2, rd_correctWater, w, a);
        rd_scoreDecision[r] = DecisionShare(p3, rd_correctSeeds, a, rd_twoSeedPlots);
        if (roundScore == m) perfectRounds++;
        correctSeeds += rd_correctSeeds;
        totalCorrectWater += rd_correctWater;
        totalSeeds += a;
        totalFlowersBloomed += rd_flowersBloomed;
        highestFlowerBloomInOneRound = Math.Max(highestFlowerBloomInOneRound, rd_flowersBloomed);
        // Cleared last, because the shares and totals above read these counters; left standing,
        // they would count again in the next round.
        rd_wrongCount = roundScore = rd_correctWater = rd_twoSeedPlots = rd_correctSeeds = 0;
    }

    /// <summary>(P1 x V + P2 x a) / (P1 + P2 x a), V the share of the plots to water that were watered (1 when none needed it).</summary>
    public static float MemoryShare(float p1, float p2, int correctWater, int water, int plots)
    {
        // The cast keeps 1 of 2 plots at 0.5; integer division would give 0.
        float v = water > 0 ? correctWater / (float)water : 1;
        return Ratio.Safe(p1 * v + p2 * plots, p1 + p2 * plots);
    }

    /// <summary>The share of rightly planted seeds raised to (P3 + a - plots with a choice of seeds) / (P3 + a).</summary>
    public static float DecisionShare(float p3, int correctSeeds, int plots, int twoSeedPlots) =>
        Ratio.Finite(MathF.Pow(Ratio.Safe(correctSeeds, plots), Ratio.Safe(p3 + plots - twoSeedPlots, p3 + plots)));

    /// <summary>
    /// maxPossibleScore grows as rounds are stored, so this must follow the last
    /// StoreRoundBehaviourScore. The int casts cut off the fraction: a mean memory share of 0.756
    /// gives 75.
    /// </summary>
    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        passingGameScore = (int)(passingGameScorePercentage / 100f * maxPossibleScore);
        behaviourMemoryScore = (int)(Ratio.Mean(rd_scoreMemory) * 100);
        behaviourDecisionScore = (int)(Ratio.Mean(rd_scoreDecision) * 100);
        behaviourGameScore = Ratio.Mean(rd_scoreGame) * 100;
        behaviourAttentionScore = behaviourSpatialScore = behaviourMultitaskScore = 0;
        behaviourScore = w4 * behaviourMemoryScore + w5 * behaviourDecisionScore;
    }

    /// <summary>The share of the plots to water that were watered, in percent; a level without any counts as all watered.</summary>
    public float WateringPercent() => totalWaterNeeded <= 0 ? 100f : totalCorrectWater * 100f / totalWaterNeeded;

    public override void OnEndState()
    {
        base.OnEndState();
        behaviourStatistic1 = totalFlowersBloomed.ToString(CultureInfo.InvariantCulture);
        // Halves go to the even neighbour: 5 of 8 plots is 62.5 percent and shows as 62%.
        behaviourStatistic2 = ((int)Math.Round(WateringPercent(), MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_CorrectSeed", correctSeeds.ToString(CultureInfo.InvariantCulture) + "/" + totalSeeds.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_CorrectSoil", totalCorrectWater.ToString(CultureInfo.InvariantCulture) + "/" + totalWaterNeeded.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Perfect", perfectRounds.ToString(CultureInfo.InvariantCulture) + "/" + maxRound.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Decision comes before memory; a caller that reads by position depends on that order.
    /// </summary>
    public override int[] ResultBehaviourScores() => new[] { behaviourDecisionScore, behaviourMemoryScore };

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = MathF.Round(Ratio.Mean(responseSpeedPerRound), 2);
        o["Seeds_Planted_Correctly"] = correctSeeds;
        o["Soil_Plots_Watered_Correctly"] = totalCorrectWater;
        o["Perfect_Rounds"] = perfectRounds;
        o["Total_Seeds_In_Level"] = totalSeeds;
        // Stored as a fraction, so 3 of 4 seeds gives 0.75, while Accuracy_Of_Watering_Pct below
        // runs up to 100.
        o["Pct_Of_Seeds_Correctly_Planted"] = Ratio.Safe(correctSeeds, totalSeeds);
        o["Max_Rounds"] = maxRound;
        o["Flowers_Bloomed"] = totalFlowersBloomed;
        o["Accuracy_Of_Watering_Pct"] = WateringPercent();
        o["Highest_Num_Of_Soil_Plots_In_A_Level"] = highestSoilCount;
        o["Highest_Num_Of_Soil_Types_In_A_Level"] = highestSoilType;
        o["Highest_Num_Of_Flower_Types_In_A_Level"] = highestFlowerType;
        o["Total_Num_Of_Seeds_With_2_Soil_Types"] = numOfFlowers2Soil;
        o["Total_Num_Of_Seeds_With_1_Soil_Type"] = numOfFlowers1Soil;
        o["Highest_Number_Of_Flowers_Bloomed_In_A_Round"] = highestFlowerBloomInOneRound;
        return o;
    }
}

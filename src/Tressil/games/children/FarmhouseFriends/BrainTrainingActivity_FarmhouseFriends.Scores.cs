using System.Globalization;
using System.Text.Json.Nodes;

namespace Tressil;

public partial class BrainTrainingActivity_FarmhouseFriends
{
    /// <summary>
    /// Every planned animal found in one unbroken streak, with the combo bonus each find of it earns. (The closed
    /// form "animals × 20 − 120" from eleven animals on fell 10 short of what such a streak scores, so a perfect
    /// level came out above 100 %.)
    /// </summary>
    public static int MaximumScore(int animals, int increment)
    {
        if (animals <= 0) return 0;
        return animals * increment + Enumerable.Range(1, animals).Sum(ComboBonusFor);
    }

    /// <summary>The share of the longest run of correct finds in the level's animals, at most 1.</summary>
    public static float StreakShare(int longest, int animals) => Math.Min(1, Ratio.Safe(longest, animals));

    /// <summary>
    /// The round time left in percent: 100 on level 1 and on any level without a round timer; 0 when no round was
    /// completed; else the time left at the completed rounds' ends over their whole time.
    /// </summary>
    public static float TimeLeftPercent(int level, float roundTimerLimit, IReadOnlyList<float> timesLeft)
    {
        if (level <= 1 || roundTimerLimit <= 0) return 100;
        if (timesLeft.Count == 0) return 0;
        return Ratio.Safe(timesLeft.Sum(t => Math.Max(0, t)), roundTimerLimit * timesLeft.Count) * 100;
    }

    int CounterOf(int round) => round >= 0 && round < clickCounter.Count ? clickCounter[round] : 0;

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        var plan = pool?.spawnNumberPerRound ?? new List<int>();
        totalAnimals = plan.Sum();
        lvl_CorrectCombo = Math.Max(lvl_CorrectCombo, comboStreakCount);
        lvl_WrongCombo += clickCounter.Count(c => c > 0);
        statistics2 = TimeLeftPercent(level, roundTimerLimit, rd_LastClickTime);

        float time = 0;
        for (int i = 0; i < maxRound; i++)
        {
            if (i < rd_LastClickTime.Count)
                time += roundTimerLimit > 0 ? Math.Min(1, Ratio.Safe(Math.Max(0, rd_LastClickTime[i]), timeFactorD * roundTimerLimit)) : 1;
            else time += 1;
        }
        lastClickTimeAvg = Ratio.Safe(time, maxRound);

        float taps = 0;
        for (int i = 0; i < maxRound; i++)
        {
            int g = swapEnabledRounds.Contains(i) ? 2 : Planned(i);
            int h = CounterOf(i);
            if (h >= 0) taps += Ratio.Safe(g, g + h);
        }
        totalClicksAvg = Ratio.Safe(taps, maxRound);
        statistics1 = totalClicksAvg * 100;

        // The animals planned for a swap or hide round never come onto the farm: the most a level can score counts
        // the finds its rounds gave (with the plan until a round is played).
        int most = MaximumScore(roundFinds.Count > 0 ? roundFinds.Sum() : totalAnimals, incrementScore);
        float memory = 0;
        behaviourGameScore = 0;
        if (totalFlockFoundCount >= 1)
        {
            memory = weightC * totalClicksAvg + weightB * lastClickTimeAvg + weightA * StreakShare(lvl_CorrectCombo, totalAnimals);
            behaviourGameScore = gameScore >= 1 ? Ratio.Safe(gameScore, most) * 100 : 0;
        }
        behaviourMemoryScore = (int)(Ratio.Finite(memory) * 100);
        behaviourScore = behaviourMemoryScore;
        behaviourAttentionScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        passingGameScore = (int)(most * passingGameScorePercentage / 100);
    }

    IEnumerable<(string key, int value)> StatRows()
    {
        yield return ("GameStat_NewAnimal", totalCorrectNew);
        yield return ("GameStat_CorrectSwap", totalCorrectSwap);
        yield return ("GameStat_HiddenAnimal", totalCorrectHidden);
        yield return ("GameStat_WrongAnimal", totalWrong);
    }

    public override void OnResultsState()
    {
        base.OnResultsState();
        if (resultsUI is null) return;
        resultsUI.ClearGameStatObjects();
        foreach (var (key, value) in StatRows()) resultsUI.AddGameScoreStatistic(Text(key), value.ToString(CultureInfo.InvariantCulture));
        var tags = Module.instance?.SelectedActivityDetails?.GetTags().ToArray() ?? Array.Empty<string>();
        resultsUI.SetBehaviourStats(tags, new[] { behaviourMemoryScore.ToString(CultureInfo.InvariantCulture) });
    }

    public override JsonObject CreateGameScoreFactors()
    {
        var o = base.CreateGameScoreFactors();
        foreach (var (key, value) in StatRows()) o[key] = value.ToString(CultureInfo.InvariantCulture);
        return o;
    }

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = responseTimes.Count == 0 ? 99f : Ratio.Mean(responseTimes);
        o["New_Animals_Identified"] = totalCorrectNew;
        o["Correct_Swaps_Identified"] = totalCorrectSwap;
        o["Hidden_Animals_Found"] = totalCorrectHidden;
        o["Incorrect_Animals_Chosen"] = totalWrong;
        o["Pct_Of_Correct_Taps"] = Ratio.Finite(statistics1);
        o["Pct_Of_Time_Left_In_Timer"] = TimeLeftPercent(level, roundTimerLimit, rd_LastClickTime);
        o["Number_Of_Consecutive_Rights"] = lvl_CorrectCombo;
        o["Number_Of_Consecutive_Wrongs"] = lvl_WrongCombo;
        o["Number_Of_Animals_To_Be_Tapped_In_Level"] = totalAnimals;
        return o;
    }
}

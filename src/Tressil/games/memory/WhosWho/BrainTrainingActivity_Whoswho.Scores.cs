/*
 * Turns the counts gathered while cards are judged into the round values, the final scores, the
 * results rows and the saved record. At the end of a round StoreRoundBehaviourScore keeps the
 * share of points won, and StoreRoundMemoryScore keeps the memory value and empties the round's
 * tracking. GetBehaviourScore later averages both lists, so the rounds must be stored before it
 * runs. ResetScores clears all of this for a new play.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tressil;

/// <summary>The round's share of right answers and memory value, the play's scores, the results rows and the record.</summary>
public partial class BrainTrainingActivity_Whoswho
{
    /// <summary>
    /// Indexed by round and grown to levelMaxRound on first use; a round without a stored result
    /// reads as 0.
    /// </summary>
    public float[] rd_scoreGame = Array.Empty<float>();
    /// <summary>
    /// One entry per stored round, so unlike rd_scoreGame it has no entries for rounds not played.
    /// </summary>
    public List<float> rd_memoryScore = new();
    public int maxGameScore;
    public float tracking_A, tracking_B, tracking_C, tracking_D, tracking_E, tracking_F;
    public float tracking_ItemPerformance, tracking_ItemDifficulty, tracking_PeoplePerformance, tracking_PeopleDifficulty;
    public float tracking_HoldWeightageOne, tracking_HoldWeightageTwo;
    /// <summary>
    /// Sums of the round values A to F over the play, written to the record by CreateBehaviourInfo.
    /// </summary>
    public int total_tracking_A, total_tracking_B, total_tracking_C, total_tracking_D, total_tracking_E, total_tracking_F;

    void ResetScores()
    {
        roundScore = roundCorrect = roundQuestions = totalQuestions = numAnswered = numQuestions = 0;
        numNames = numFaces = namesRecalled = facesRecalled = perfectRound = 0;
        c_correct = c_wrong = 0;
        maxGameScore = 0;
        roundGameStartTime = 0;
        responseDone = false;
        responseTimePerRound.Clear();
        tracking_PeopleRight.Clear();
        tracking_QuestionsCorrectPerRound = tracking_PeopleCorrectPerRound = 0;
        tracking_A = tracking_B = tracking_C = tracking_D = tracking_E = tracking_F = 0;
        tracking_ItemPerformance = tracking_ItemDifficulty = tracking_PeoplePerformance = tracking_PeopleDifficulty = 0;
        tracking_HoldWeightageOne = tracking_HoldWeightageTwo = 0;
        total_tracking_A = total_tracking_B = total_tracking_C = total_tracking_D = total_tracking_E = total_tracking_F = 0;
        rd_scoreGame = Array.Empty<float>();
        rd_memoryScore = new List<float>();
        // Forgets a drag still under way, so it cannot be judged in the new play.
        dragIndex = -1;
        g_dragObj = null;
    }

    /// <summary>The round's share of right answers, in entry <paramref name="r"/> of <see cref="rd_scoreGame"/>.</summary>
    public void StoreRoundBehaviourScore(int r)
    {
        // Resize keeps the shares already stored.
        if (rd_scoreGame.Length < levelMaxRound) Array.Resize(ref rd_scoreGame, levelMaxRound);
        if (r < 0 || r >= rd_scoreGame.Length) return;
        // Points won over points possible: 2 right out of 3 questions give about 0.67, whatever
        // the increment.
        rd_scoreGame[r] = Ratio.Safe(roundScore, (float)increment * roundQuestions);
    }

    /// <summary>
    /// The memory value of a round: the facts term (right answers over questions, raised to the power of questions
    /// over facts to remember) and the people term (people all right over people asked, raised to the power of
    /// people asked over people introduced), each weighted and held at 0.5.
    /// </summary>
    public static float MemoryValue(float a, float b, float c, float d, float e, float f, float weightOne, float weightTwo, out float termOne, out float termTwo)
    {
        // Example with weight 0.5: 6 facts, 3 asked, 2 right give (2/3)^(3/6), about 0.82, and a
        // term of 0.41. Asking fewer of the facts lowers the exponent, which softens the loss for
        // a mistake.
        termOne = Math.Min(0.5f, weightOne * Ratio.Finite(MathF.Pow(Ratio.Safe(e, c), Ratio.Safe(c, a))));
        // In the same example 3 people introduced, 3 asked and 1 all right give (1/3)^1 and a term
        // of 0.17, so the sum is about 0.58. The two caps hold the sum at 1 or below.
        termTwo = Math.Min(0.5f, weightTwo * Ratio.Finite(MathF.Pow(Ratio.Safe(f, d), Ratio.Safe(d, b))));
        return termOne + termTwo;
    }

    /// <summary>
    /// Closes the round's tracking and adds its memory value. Call it once per round, after the
    /// last answer: it empties what CheckAnswer collected, so a second call would add a round
    /// without right answers.
    /// </summary>
    public void StoreRoundMemoryScore()
    {
        foreach (var list in tracking_PeopleRight)
        {
            // A person counts only if at least one card was dropped on the slot and all were
            // right: 1, 1 counts, while 1, -1 and an empty list do not.
            if (list.Count > 0 && list.All(x => x == 1)) tracking_PeopleCorrectPerRound++;
            // Only the entries go; the list per slot stays, because CheckAnswer skips tracking for
            // a slot without one.
            list.Clear();
        }
        // Facts to remember: 2, 3 or 4 a person depending on questionMode, so 3 people in mode 1
        // make 9.
        tracking_A = i_character * (questionMode switch { 0 => 2, 1 or 2 => 3, _ => 4 });
        tracking_B = i_character;
        tracking_C = roundQuestions;
        // People asked about are held to 3, so 5 introduced still give 3.
        tracking_D = Math.Min(i_character, 3);
        tracking_E = tracking_QuestionsCorrectPerRound;
        tracking_F = tracking_PeopleCorrectPerRound;
        tracking_ItemPerformance = Ratio.Safe(tracking_E, tracking_C);
        // Facts over questions, the inverse of the exponent MemoryValue uses; the same holds for
        // the people difficulty below.
        tracking_ItemDifficulty = Ratio.Safe(tracking_A, tracking_C);
        tracking_PeoplePerformance = Ratio.Safe(tracking_F, tracking_D);
        tracking_PeopleDifficulty = Ratio.Safe(tracking_B, tracking_D);
        rd_memoryScore.Add(MemoryValue(tracking_A, tracking_B, tracking_C, tracking_D, tracking_E, tracking_F,
            tracking_WeightageOne, tracking_WeightageTwo, out tracking_HoldWeightageOne, out tracking_HoldWeightageTwo));
        // The values are whole counts kept as floats for the divisions, so the casts lose nothing.
        total_tracking_A += (int)tracking_A;
        total_tracking_B += (int)tracking_B;
        total_tracking_C += (int)tracking_C;
        total_tracking_D += (int)tracking_D;
        total_tracking_E += (int)tracking_E;
        total_tracking_F += (int)tracking_F;
        tracking_QuestionsCorrectPerRound = tracking_PeopleCorrectPerRound = 0;
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        GetBehaviourScore();
    }

    /// <summary>
    /// Works out the final scores from the stored rounds; it only reads the lists, so calling it
    /// again gives the same result.
    /// </summary>
    public void GetBehaviourScore()
    {
        maxGameScore = totalQuestions * increment;
        // Rounds never stored count as 0 and pull the mean down: shares 1 and 0.5 in a play of 4
        // rounds give 37 after the cast below.
        var rounds = Enumerable.Range(0, levelMaxRound).Select(r => r < rd_scoreGame.Length ? rd_scoreGame[r] : 0f).ToList();
        behaviourGameScore = (int)(Ratio.Mean(rounds) * 100f);
        passingGameScore = (int)(passingGameScorePercentage / 100f * maxGameScore);
        // This mean covers stored rounds only, so an unplayed round does not lower it.
        behaviourScore = Ratio.Mean(rd_memoryScore) * 100f;
        // The cast cuts off the fraction: 57.9 becomes 57.
        behaviourMemoryScore = (int)behaviourScore;
        behaviourAttentionScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
    }

    /// <summary>
    /// Stops the speech routines before the base class ends the play, so no typing or hiding runs
    /// on into the results.
    /// </summary>
    public override void OnEndState()
    {
        StopRoutine(ref typeRoutine);
        StopRoutine(ref hideRoutine);
        base.OnEndState();
        behaviourStatistic1 = c_correct.ToString(CultureInfo.InvariantCulture);
        // Cut, not rounded: 2 right of 3 shows "66%".
        behaviourStatistic2 = ((int)(Ratio.Safe(c_correct, totalQuestions) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    static string Of(int count, int total) => count.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The results rows in order; the faces only when a round asked about faces.</summary>
    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Names", Of(namesRecalled, numNames));
        // numFaces stays 0 when no faces were asked, and the row is then left out instead of
        // showing "0/0".
        if (numFaces > 0) yield return ("GameStat_Faces", Of(facesRecalled, numFaces));
        yield return ("GameStat_Perfect", Of(perfectRound, levelMaxRound));
    }

    /// <summary>
    /// Memory is the only score returned, as GetBehaviourScore sets the other four to 0.
    /// </summary>
    public override int[] ResultBehaviourScores() => new[] { behaviourMemoryScore };

    /// <summary>
    /// Adds this game's entries to the base record. The totals from A to F are complete only after
    /// StoreRoundMemoryScore has run for the last round.
    /// </summary>
    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        // A play without a timed answer has no speed to average: 0, as every share without a denominator.
        o["Speed_Of_Processing"] = MathF.Round(Ratio.Mean(responseTimePerRound), 2);
        o["Names_Recalled"] = namesRecalled;
        o["Faces_Recalled"] = facesRecalled;
        o["Perfect_Rounds"] = perfectRound;
        o["Information_Remembered"] = c_correct;
        // A percentage with its fraction kept, unlike the whole number shown in
        // behaviourStatistic2.
        o["Information_Recall_Accuracy"] = Ratio.Safe(c_correct, totalQuestions) * 100f;
        o["Num_Of_Items_To_Remember"] = total_tracking_A;
        o["Num_Of_People_Introduced"] = total_tracking_B;
        o["Num_Of_Items_Asked"] = total_tracking_C;
        o["Num_Of_People_Asked"] = total_tracking_D;
        o["Num_Of_Correct_Items"] = total_tracking_E;
        o["Num_Of_Correct_People"] = total_tracking_F;
        return o;
    }
}

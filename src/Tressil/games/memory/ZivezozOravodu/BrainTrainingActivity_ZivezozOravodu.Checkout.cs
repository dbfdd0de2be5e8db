/*
 * Judges a checkout and turns the results of a play into scores. OnCheckout compares the receipt
 * total with walletTotal, awards full or partial points and colours the goods, then hands the
 * round to StoreRoundBehaviourScore, which fills that round's slot and adds to the play totals.
 * The end-of-play members only read those totals and slots. RoundInit must have run first, since
 * it sets correctItems, walletTotal and rd_amtWallet and clears the round scores; SetupLevel
 * clears the play totals and sizes the slots.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>The checkout, the round and play scores, and what the results screen and the record get.</summary>
public partial class BrainTrainingActivity_ZivezozOravodu
{
    public static readonly Color Green = new(0f, 1f, 0f, 1f), Red = new(1f, 0f, 0f, 1f);

    public int roundScore, rd_correct;
    public decimal rd_amtSpend, rd_amtWallet;
    public readonly List<float> responseTimePerRound = new();
    /// <summary>
    /// Both are indexed by round minus one and hold shares from which the play's means are taken.
    /// </summary>
    public float[] rd_scoreGame = Array.Empty<float>(), rd_scoreDecision = Array.Empty<float>();
    public int maxPossibleScore;
    public float tot_correct, tot_items;
    public decimal tot_amtSpend, tot_amtWallet;
    public float perfectRound, partialRound;
    /// <summary>
    /// The two differences are fractions of the budget, so 0.25 means a quarter off;
    /// highestWalletTotal is an amount of money and is raised in RoundInit.
    /// </summary>
    public decimal pctDiffInPriceCalc, highestPctDiffInPriceCalc, highestWalletTotal;
    /// <summary>Told whether each checkout was right, for the scene's feedback.</summary>
    public Action<bool>? checkedOut;

    /// <summary>
    /// A slot stays 0 until its round is checked out. A negative count gives empty arrays, and
    /// StoreRoundBehaviourScore then skips the writes.
    /// </summary>
    public void InitWeightageVariables(int rounds)
    {
        rd_scoreGame = new float[Math.Max(0, rounds)];
        rd_scoreDecision = new float[Math.Max(0, rounds)];
    }

    void ResetScores()
    {
        ResetRoundScores();
        maxPossibleScore = 0;
        tot_correct = tot_items = 0;
        tot_amtSpend = tot_amtWallet = 0;
        perfectRound = partialRound = 0;
        pctDiffInPriceCalc = highestPctDiffInPriceCalc = highestWalletTotal = 0;
        responseTimePerRound.Clear();
    }

    /// <summary>
    /// Leaves rd_amtWallet alone; RoundInit zeroes it and sets it again once the budget is known.
    /// </summary>
    void ResetRoundScores()
    {
        roundScore = rd_correct = 0;
        rd_amtSpend = 0;
    }

    /// <summary>
    /// How near a spend came to what was asked, 0 to 1. Nothing asked and nothing spent is a full match, and a miss
    /// by the whole amount or more is none.
    /// </summary>
    public static decimal Closeness(decimal asked, decimal spent)
    {
        // Handled apart because the next line divides by the asked amount.
        if (asked == 0) return spent == 0 ? 1 : 0;
        // Over- and underspending count alike: 20 asked and 25 or 15 spent both give 0.75.
        return 1 - Math.Min(1, Math.Abs((asked - spent) / asked));
    }

    /// <summary>Points for a wrong checkout: a share of the goods to buy, or in an exact-amount round a step by closeness.</summary>
    public static int PartialPoints(QuestionMode mode, int points, int correct, int items, decimal closeness)
    {
        // The cast to decimal comes before the division, which would otherwise be whole-number and
        // give 0. With 2 of 3 goods and 10 points, 6.67 is cut to 6.
        if (mode != QuestionMode.EXACT_AMOUNT) return items <= 0 ? 0 : (int)((decimal)correct / items * points);
        // The bounds are strict, so a closeness of exactly 0.9 earns the half share. At 0.95 with
        // 10 points, 7.5 is cut to 7.
        decimal share = closeness > 0.9m ? 0.75m : closeness > 0.8m ? 0.5m : closeness > 0.7m ? 0.25m : 0;
        return (int)(points * share);
    }

    /// <summary>The receipt total: one value a line, whatever the order.</summary>
    public decimal ReceiptTotal() => receiptLines.Sum(l => l.index >= 0 && l.index < itemOnSale.Length ? itemOnSale[l.index]?.value ?? 0 : 0);

    public void OnCheckout()
    {
        if (!TakesTaps) return;
        responseTimePerRound.Add(roundTime);
        // Ends the taps for this round at once, as TakesTaps needs ANSWER_WAIT, so a second press
        // cannot score again. The continue button appears when ActivityUpdate next handles the
        // state.
        ChangeLevelState(LEVELSTATE.SHOW_ROUND_RESULT);
        doneButton?.gameObject.SetActive(false);
        decimal total = ReceiptTotal();
        rd_amtSpend = total;
        int k = correctItems.Count;
        int p = incrementPoints;
        var mode = RoundMode;
        var remarkAt = walletLabel is null ? Vector2.zero : new Vector2(walletLabel.transform.position.x, walletLabel.transform.position.y);

        // Only the sums are compared, not which goods were bought. Decimal keeps this equality
        // exact to the cent.
        if (total == walletTotal)
        {
            gameRecorder?.WritePOI("Correct", 0, false);
            Play("Buy");
            if (mode == QuestionMode.EXACT_AMOUNT && budgetText is not null) budgetText.text = PriceText(walletTotal - total);
            if (totalText is not null) totalText.text = "<color=#007700>" + PriceText(total) + "</color>";
            ShowFloatingRemark("+" + (p * k).ToString(CultureInfo.InvariantCulture), remarkAt, Color.white, PoolType.PoolObject3);
            AddGameScore(p * k);
            roundScore += p * k;
            perfectRound++;
            pctDiffInPriceCalc = 0;
            // Credits all k goods without looking at the lines, because a matching total counts as
            // the full answer.
            rd_correct += k;
            // RoundInit sets this to false, so the wrong branch need not; it later picks the
            // wording of the round-end banner.
            roundPass = true;
            foreach (var line in receiptLines) SetHeat(line.index, Green);
        }
        else
        {
            gameRecorder?.WritePOI("Wrong", 0, false);
            Play("Wrong");
            if (totalText is not null) totalText.text = "<color=#DD0000>" + PriceText(total) + "</color>";
            foreach (var line in receiptLines)
            {
                if (correctItems.Contains(line.index)) continue;
                if (line.BG is not null) line.BG.color = Red;
                SetHeat(line.index, Red);
            }
            // Walks the goods to buy rather than the lines, so a good tapped twice counts once and
            // a missed good is still shown in green.
            foreach (int place in correctItems)
            {
                if (receiptLines.Any(l => l.index == place)) rd_correct++;
                SetHeat(place, Green);
            }
            decimal c = Closeness(walletTotal, total);
            // The miss itself, not held at the whole budget as the closeness is.
            pctDiffInPriceCalc = walletTotal == 0 ? 1 : Math.Abs(total - walletTotal) / walletTotal;
            if (highestPctDiffInPriceCalc < pctDiffInPriceCalc) highestPctDiffInPriceCalc = pctDiffInPriceCalc;
            // The closeness matters only in an exact-amount round, and the count of correct goods
            // only in the others.
            int partial = PartialPoints(mode, p, rd_correct, k, c);
            AddGameScore(partial);
            roundScore += partial;
            if (partial > 0)
            {
                partialRound++;
                ShowFloatingRemark("+" + partial.ToString(CultureInfo.InvariantCulture), remarkAt, Color.white, PoolType.PoolObject3);
            }
        }
        // Has to follow both branches, since it reads the roundScore and rd_correct they have just
        // set.
        StoreRoundBehaviourScore(curRound);
        checkedOut?.Invoke(roundPass);
    }

    void SetHeat(int place, Color colour)
    {
        if (place >= 0 && place < itemOnSale.Length && itemOnSale[place]?.heatmap is { } heat) heat.color = colour;
    }

    /// <summary>Stores round r's game and decision shares (r from 1).</summary>
    public void StoreRoundBehaviourScore(int round)
    {
        int i = round - 1;
        int k = correctItems.Count;
        float m = incrementPoints * (float)k;
        // Grows only by rounds that were checked out: 3 goods at 10 points add 30.
        maxPossibleScore += (int)m;
        // A round that asked for nothing missed nothing.
        if (i >= 0 && i < rd_scoreGame.Length) rd_scoreGame[i] = Ratio.Safe(roundScore, m, 1f);
        float decision;
        if (RoundMode == QuestionMode.EXACT_AMOUNT)
        {
            // The fifth power makes small misses costly: a closeness of 0.9 becomes about 0.59.
            decision = MathF.Pow((float)Closeness(rd_amtWallet, rd_amtSpend), 5);
            // Only exact-amount rounds feed these two sums, so PriceAccuracyPct leaves the other
            // questions out.
            tot_amtSpend += rd_amtSpend;
            tot_amtWallet += rd_amtWallet;
        }
        else decision = MathF.Pow(Ratio.Safe(rd_correct, k, 1f), 5);
        if (i >= 0 && i < rd_scoreDecision.Length) rd_scoreDecision[i] = decision;
        tot_correct += rd_correct;
        tot_items += k;
    }

    // ---- end of the play ----

    /// <summary>Share of the goods to buy that were bought, in percent; 0 before any checkout.</summary>
    public float CorrectChoicesPct => Ratio.Safe(tot_correct, tot_items) * 100f;

    /// <summary>
    /// How near the exact-amount checkouts came to their budgets, in percent: 0 before any checkout, and 100 when
    /// the checkouts asked for no amount.
    /// </summary>
    public float PriceAccuracyPct => responseTimePerRound.Count == 0 ? 0f
        : tot_amtWallet == 0 ? (tot_amtSpend == 0 ? 100f : 0f)
        : (float)((1 - Math.Abs((tot_amtWallet - tot_amtSpend) / tot_amtWallet)) * 100);

    /// <summary>
    /// The base runs first so that the values set here are the ones that stand.
    /// </summary>
    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // A pass mark of 60 percent with 300 points possible gives 180.
        passingGameScore = (int)(passingGameScorePercentage / 100f * maxPossibleScore);
        behaviourDecisionScore = (int)(Ratio.Mean(rd_scoreDecision) * 100f);
        behaviourScore = behaviourDecisionScore;
        behaviourGameScore = Ratio.Mean(rd_scoreGame) * 100f;
        behaviourAttentionScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourMemoryScore = 0;
    }

    public override void OnEndState()
    {
        base.OnEndState();
        // The cast cuts rather than rounds, so 99.9 is shown as 99%.
        behaviourStatistic1 = ((int)CorrectChoicesPct).ToString(CultureInfo.InvariantCulture) + "%";
        behaviourStatistic2 = ((int)PriceAccuracyPct).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Perfect", ((int)perfectRound).ToString(CultureInfo.InvariantCulture) + "/" + maxRound.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Partial", ((int)partialRound).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The decision score is the one skill this game rates; CalculateBehaviourScore sets the others
    /// to 0.
    /// </summary>
    public override int[] ResultBehaviourScores() => new[] { behaviourDecisionScore };

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = MathF.Round(Ratio.Mean(responseTimePerRound), 2);
        o["Perfect_Rounds"] = (int)perfectRound;
        o["Partially_Correct_Rounds"] = (int)partialRound;
        o["Max_Rounds"] = maxRound;
        o["Correct_Choices_Pct"] = CorrectChoicesPct;
        o["Accuracy_Of_Price_Calculation_Pct"] = PriceAccuracyPct;
        o["Highest_Pct_Difference_In_Price_Calculation"] = highestPctDiffInPriceCalc;
        o["Highest_Wallet_Amount"] = highestWalletTotal;
        // JSON has no number for NaN or infinity, hence the pass through Ratio.Finite.
        o["Time_Taken"] = Ratio.Finite(timePlayed);
        return o;
    }
}

namespace Tressil.PyramidSolitaire;

public sealed partial class PyramidManager
{
    /// <summary>The points of a right pair by the kinds of its two cards, and the count it raises.</summary>
    public int RightCardPair(CardBehaviour a, CardBehaviour b)
    {
        CountStored(a, b);
        switch (Kinds(a, b))
        {
            case (CardType.Pyramid, CardType.Pyramid):
                pyramidPyramidCorrectCount++;
                return (int)(Increment * SCORE_MULTIPLIER_PYRAMID);
            case (CardType.Pyramid, CardType.Draw):
                pyramidDrawCorrectCount++;
                return (int)Increment;
            case (CardType.Pyramid, CardType.Stash):
                stashPyramidCorrectCount++;
                gm?.gameRecorder?.WritePOI("StorageMatch", 0, false);
                return (int)(Increment * SCORE_MULTIPLIER_STASH);
            case (CardType.Draw, CardType.Stash):
                stashDrawCorrectCount++;
                return 0;
            case (CardType.Stash, CardType.Stash):
                stashStashCorrectCount++;
                return 0;
            default:
                return 0;
        }
    }

    /// <summary>The penalty of a wrong pair by the kinds of its two cards, and the count it raises.</summary>
    public int WrongCardPair(CardBehaviour a, CardBehaviour b)
    {
        CountStored(a, b);
        switch (Kinds(a, b))
        {
            case (CardType.Pyramid, CardType.Pyramid):
                pyramidPyramidWrongCount++;
                return (int)(Decrement * MINUS_MULTIPLIER_PYRAMID);
            case (CardType.Pyramid, CardType.Draw):
                pyramidDrawWrongCount++;
                return (int)Decrement;
            case (CardType.Pyramid, CardType.Stash):
                stashPyramidWrongCount++;
                gm?.gameRecorder?.WritePOI("StorageMatchFail", 0, false);
                return (int)(Decrement * MINUS_MULTIPLIER_STASH);
            case (CardType.Draw, CardType.Stash):
                stashDrawWrongCount++;
                return 0;
            case (CardType.Stash, CardType.Stash):
                stashStashWrongCount++;
                return 0;
            default:
                return 0;
        }
    }

    void CountStored(CardBehaviour a, CardBehaviour b)
    {
        if (a.Type == CardType.Stash) storedCardsUsedCount++;
        if (b.Type == CardType.Stash) storedCardsUsedCount++;
    }

    /// <summary>The two kinds in a fixed order (pyramid, then draw, then stash), so either tap order finds one case.</summary>
    static (CardType, CardType) Kinds(CardBehaviour a, CardBehaviour b) => a.Type <= b.Type ? (a.Type, b.Type) : (b.Type, a.Type);

    /// <summary>
    /// Ends the round when the pyramid is cleared (won), or when the pile is drawn and no king or pair is left among
    /// the free pyramid cards, the open draw cards (pairs among them only with a full row) and the stored cards
    /// (only with pyramid cards).
    /// </summary>
    public void CheckGameOver()
    {
        if (PyramidCleared())
        {
            win = true;
            gameOver = true;
            return;
        }
        if (Draw.Count > 0) return;
        win = false;
        gameOver = !HasMove();
    }

    bool PyramidCleared()
    {
        for (int r = 1; r <= ROWS; r++)
            for (int c = 0; c < r; c++)
                if (pyramid[r, c] is { Value: >= 0 }) return false;
        return true;
    }

    /// <summary>Whether a move the round-end test counts is left on the table.</summary>
    public bool HasMove()
    {
        var free = new List<int>();
        for (int r = 1; r <= ROWS; r++)
            for (int c = 0; c < r; c++)
                if (pyramid[r, c] is { Value: >= 0, Selectable: true } card) free.Add(card.Value);
        int n = Math.Min(cardAmount, Slots.Count);
        var open = new List<int>();
        for (int i = 0; i < n; i++)
            if (SlotCard(i) is { Value: >= 0 } card) open.Add(card.Value);
        if (n > 0 && open.Count == n && (open.Any(IsKing) || AnyPair(open, open))) return true;
        for (int i = 0; i < stashCount; i++)
            if (Stash[i] is { Value: >= 0 } stored) open.Add(stored.Value);
        return free.Any(IsKing) || AnyPair(free, free) || AnyPair(free, open);
    }

    static bool AnyPair(List<int> a, List<int> b)
    {
        for (int i = 0; i < a.Count; i++)
            for (int j = 0; j < b.Count; j++)
                if ((!ReferenceEquals(a, b) || i != j) && IsPair(a[i], b[j])) return true;
        return false;
    }

    public bool EndRound() => gameOver;

    /// <summary>Folds the finished round into the level's game, memory and decision shares and the activity's totals.</summary>
    public void StoreRoundBehaviourScore()
    {
        roundHandCount.Add(cardAmount);
        roundStashCount.Add(stashCount);
        float m = PYRAMID_CARDS * Increment;
        maxGameScore += m;
        scoreGame += Math.Min(Ratio.Safe(roundScore, m), 1);
        roundScore = 0;
        float ss = stashStashCorrectCount, sd = stashDrawCorrectCount, sp = stashPyramidCorrectCount;
        float ssw = stashStashWrongCount, sdw = stashDrawWrongCount, spw = stashPyramidWrongCount;
        scoreMemory += MemoryShare(ss, ssw, sd, sdw, sp, spw);
        scoreDecision += (kingPyramidClearCount + sp + 2 * pyramidPyramidCorrectCount + pyramidDrawCorrectCount
            - pyramidPyramidWrongCount - pyramidDrawWrongCount - spw) / PYRAMID_CARDS;
        if (gm is not null)
        {
            gm.TotalCardStoredUsedCorrect += 2 * ss + sd + sp;
            gm.TotalCardStoredUsedWrong += 2 * ssw + sdw + spw;
            gm.TotalCorrectPair += sp + pyramidPyramidCorrectCount + pyramidDrawCorrectCount;
            gm.TotalIncorrectMatch += pyramidPyramidWrongCount + pyramidDrawWrongCount + spw;
            gm.TotalStorageMatch += sp;
        }
        ClearRoundCounts();
    }

    /// <summary>0.2 of the store-store share, 0.2 of store-draw and 0.4 of store-pyramid; a kind never right adds nothing.</summary>
    public static float MemoryShare(float ss, float ssw, float sd, float sdw, float sp, float spw) =>
        (ss > 0 ? 0.2f * ss / (ss + ssw) : 0) + (sd > 0 ? 0.2f * sd / (sd + sdw) : 0) + (sp > 0 ? 0.4f * sp / (sp + spw) : 0);

    void ClearRoundCounts()
    {
        stashStashCorrectCount = stashDrawCorrectCount = stashPyramidCorrectCount = 0;
        stashStashWrongCount = stashDrawWrongCount = stashPyramidWrongCount = 0;
        pyramidPyramidCorrectCount = pyramidDrawCorrectCount = kingPyramidClearCount = 0;
        pyramidPyramidWrongCount = pyramidDrawWrongCount = 0;
        cardsStoredCount = storedCardsUsedCount = 0;
    }
}

using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.PyramidSolitaire;

/// <summary>
/// The card table of one level: the 21-card pyramid, the draw pile with its open row and pushed-out cards, the
/// card store, the tap rules, the points of every removal or wrong pair, and the round's score shares.
/// </summary>
public sealed partial class PyramidManager : MonoBehaviour
{
    public const float CARD_WIDTH = 93.3f, CARD_HEIGHT = 130, CARD_SPACING = 5, CARD_DISTANCE = 98.3f, STASH_SPACING = 70;
    public const int STASH_COUNT = 7, NUM_ROUNDS = 3, ROWS = 6, PYRAMID_CARDS = 21, DECK = 52, KING = 12;
    public const float CARDSIZE_SCALE = 1.2f, SCORE_MULTIPLIER_KING = 0.5f, SCORE_MULTIPLIER_STASH = 1.2f, SCORE_MULTIPLIER_PYRAMID = 2.2f,
        MINUS_MULTIPLIER_STASH = 0.5f, MINUS_MULTIPLIER_PYRAMID = 1.2f;
    /// <summary>The lift of a floating remark above its card, in canvas units.</summary>
    public const float RemarkLift = 70;
    /// <summary>The most store slots in one row; more go in two rows in a taller tray.</summary>
    public const int StashRowSlots = 4;
    /// <summary>The store's tray and its slots' holder on the table (table units): the one-row tray, and the two-row one reaching down into the free felt below it.</summary>
    public static readonly Vector2 StashHolderAt = new(305, -130), StashTrayAt = new(452, -120), StashTraySize = new(438, 196),
        TwoRowStashTrayAt = new(452, -103), TwoRowStashTraySize = new(438, 330);
    /// <summary>The heights of the two rows' slots over the holder: under the tray's label, and one card and a gap lower.</summary>
    const float UpperStashRow = 87, LowerStashRow = -55;
    /// <summary>Bounds the redraws of a pyramid card; the deal rules always leave candidates, so it is never reached in play.</summary>
    public const int MaxDealDraws = 1000;

    public int Level = 1;
    public int cardAmount = 1;
    public int stashCount = 4;
    public float Increment = 1, Decrement = 1;
    public float behaviourLevelupScore = 20;
    public CardBehaviour?[,] pyramid = new CardBehaviour?[7, 7];
    public List<int> Draw = new();
    public CardBehaviour?[] Stash = new CardBehaviour?[STASH_COUNT];
    public List<int> Discard = new();
    public bool win, gameOver;
    public int drawIndex;
    public int roundScore;
    public float maxGameScore;
    public readonly List<int> roundHandCount = new(), roundStashCount = new();
    public float scoreGame, scoreMemory, scoreDecision;
    public float stashStashCorrectCount, stashDrawCorrectCount, stashPyramidCorrectCount;
    public float stashStashWrongCount, stashDrawWrongCount, stashPyramidWrongCount;
    public float pyramidPyramidCorrectCount, pyramidDrawCorrectCount, kingPyramidClearCount;
    public float pyramidPyramidWrongCount, pyramidDrawWrongCount;
    /// <summary>Cards put into the store this round and stored cards later used in a pair; no score reads them.</summary>
    public int cardsStoredCount, storedCardsUsedCount;

    public RectTransform? Cards, cardHolder, StashHolder, StashTray, Transform, DrawCards;
    public GameObject? DrawButton, DrawDeck;
    /// <summary>The number of cards left in the draw pile, written on the deck.</summary>
    public Text? drawCountText;
    public BrainTrainingActivity_PyramidSolitaire? gm;
    public DrawCardHandler? drawcardHandler;
    public CardBehaviour? SelectedCard;
    public int gameRound = 1;
    public readonly List<GameObject> AllSceneObjects = new();
    /// <summary>The deck used when no activity is attached (tests of the board alone).</summary>
    public System.Random? random;

    public int CardAmount => cardAmount;
    public int StashCount => stashCount;
    public float BehaviourLevelupScore => behaviourLevelupScore;
    public CardBehaviour?[,] Pyramid => pyramid;
    public bool Win => win;
    public bool GameOver => gameOver;
    public float MaxGameScore => maxGameScore;
    public float ScoreGame => scoreGame;
    public float ScoreMemory => scoreMemory;
    public float ScoreDecision => scoreDecision;
    public DrawCardHandler? DrawcardHandler { get => drawcardHandler; set => drawcardHandler = value; }
    public int GameRound { get => gameRound; set => gameRound = value; }
    public int MaxRound => NUM_ROUNDS;

    System.Random Rng => gm?.random ?? (random ??= new System.Random());
    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);

    protected override void Start() => gm ??= GetComponent<BrainTrainingActivity_PyramidSolitaire>();

    public static int Rank(int value) => value % 13;
    public static bool IsKing(int value) => value >= 0 && Rank(value) == KING;
    public static bool IsPair(int a, int b) => a >= 0 && b >= 0 && Rank(a) + Rank(b) == 11;

    // ---- level ----

    /// <summary>
    /// Reads a level row. A cell that is not a number, or is outside its column's declared range, keeps the column's
    /// default (with a warning); the draw row is held to the scene's slots.
    /// </summary>
    public void SetDifficulty(string[] row)
    {
        Level = (int)Cell(row, BrainTrainingActivity_PyramidSolitaire.LevelNumber);
        cardAmount = Math.Clamp((int)Cell(row, BrainTrainingActivity_PyramidSolitaire.DrawSlots), 1, Math.Max(1, SceneDrawSlots));
        stashCount = (int)Cell(row, BrainTrainingActivity_PyramidSolitaire.StashSlots);
        Increment = (int)Cell(row, BrainTrainingActivity_PyramidSolitaire.Increment);
        Decrement = (int)Cell(row, BrainTrainingActivity_PyramidSolitaire.Decrement);
        behaviourLevelupScore = Cell(row, BrainTrainingActivity_PyramidSolitaire.PassPercent);
    }

    int SceneDrawSlots => drawcardHandler?.drawCardSlots.Count is > 0 and var n ? n : BrainTrainingActivity_PyramidSolitaire.DrawSlots.Max is var m ? (int)m : 1;

    static float Cell(string[] row, TableColumn column)
    {
        if (column.Cell >= row.Length || !TableNumber.TryRead(row[column.Cell].Trim(), out float v))
        {
            Debug.LogWarning("The pyramid level row has no number for " + column.Name + "; using " + TableColumn.Show(column.Default) + ".");
            return column.Default;
        }
        if (column.Check(v) is { } problem)
        {
            Debug.LogWarning("The pyramid level row's " + problem + "; using " + TableColumn.Show(column.Default) + ".");
            return column.Default;
        }
        return v;
    }

    // ---- session and round ----

    public void ResetBoard()
    {
        roundHandCount.Clear();
        roundStashCount.Clear();
        roundScore = 0;
        maxGameScore = scoreGame = scoreMemory = scoreDecision = 0;
        ClearRoundCounts();
        gameRound = 1;
        win = gameOver = false;
        SelectedCard = null;
        StoreSceneObjects();
    }

    void StoreSceneObjects()
    {
        foreach (var go in AllSceneObjects) Pools?.Store(go);
        AllSceneObjects.Clear();
    }

    public void InitializeBoard()
    {
        roundScore = 0;
        StoreSceneObjects();
        gameOver = false;
        win = false;
        drawIndex = 0;
        SelectedCard = null;
        Stash = new CardBehaviour?[STASH_COUNT];
        pyramid = new CardBehaviour?[7, 7];
        if (Cards is not null) Cards.localPosition = new Vector3(0, 50, 0);
        float s = 1;
        if (Transform is not null && Transform.rect.width > 0 && Transform.rect.height > 0)
            s = Math.Min(Transform.rect.width / 987.49207f, Transform.rect.height / 778.8f);
        float v = Screen.width > Screen.height ? -150 : 0;
        for (int r = 1; r <= ROWS; r++)
            for (int c = 0; c < r; c++)
            {
                var card = SpawnCard(cardHolder);
                if (card is null) continue;
                card.transform.localPosition = new Vector3((c - (r - 1) / 2f) * CARD_DISTANCE - CARD_DISTANCE, v + s / 2 * (708 - CARD_HEIGHT * r), 0);
                card.X = c;
                card.Y = r;
                card.Type = CardType.Pyramid;
                card.gameObject.SetActive(true);
                pyramid[r, c] = card;
                Listen(card, () => OnClickPyramidCard(card));
            }
        FitStashTray();
        for (int i = 0; i < stashCount; i++)
        {
            var card = SpawnCard(StashHolder);
            if (card is null) continue;
            card.X = 7;
            card.Y = i;
            card.SetStashValue(-1);
            card.SetAs(CardType.Stash);
            card.transform.localRotation = Quaternion.identity;
            card.transform.localPosition = StashSlotPosition(i, stashCount);
            card.gameObject.SetActive(true);
            Stash[i] = card;
            Listen(card, () => OnStashClick(card));
        }
        InitCards();
    }

    /// <summary>
    /// The store's slots a card apart: in one row up to <see cref="StashRowSlots"/>, else in two rows centred on
    /// the tray, the upper one holding the odd slot.
    /// </summary>
    public static Vector3 StashSlotPosition(int index, int count)
    {
        if (count <= StashRowSlots) return new Vector3(index * CARD_DISTANCE, 0, 0);
        int upper = (count + 1) / 2;
        bool top = index < upper;
        int inRow = top ? index : index - upper, rowLength = top ? upper : count - upper;
        float centre = (StashRowSlots - 1) * CARD_DISTANCE / 2;
        return new Vector3(centre + (inRow - (rowLength - 1) / 2f) * CARD_DISTANCE, top ? UpperStashRow : LowerStashRow, 0);
    }

    void FitStashTray()
    {
        if (StashTray is null) return;
        bool twoRows = stashCount > StashRowSlots;
        StashTray.anchoredPosition = twoRows ? TwoRowStashTrayAt : StashTrayAt;
        StashTray.sizeDelta = twoRows ? TwoRowStashTraySize : StashTraySize;
    }

    CardBehaviour? SpawnCard(Transform? parent)
    {
        var go = Pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject1, parent);
        var card = go?.GetComponent<CardBehaviour>();
        if (go is null || card is null) return null;
        AllSceneObjects.Add(go);
        go.transform.localScale = Vector3.one;
        card.selectionFrame?.SetActive(false);
        card.selected = false;
        return card;
    }

    static void Listen(CardBehaviour card, Action onTap)
    {
        if (card.cardButton is null) return;
        card.cardButton.onClick.RemoveAllListeners();
        card.cardButton.onClick.AddListener(onTap);
    }

    /// <summary>
    /// Deals the pyramid so that no card repeats or pairs with a card it covers, nor repeats its left neighbour's
    /// rank; the rest of the deck becomes the draw pile in random order.
    /// </summary>
    public void InitCards()
    {
        Draw = new List<int>();
        Discard = new List<int>();
        var values = DealPyramid(Rng, out var rest);
        for (int r = 1; r <= ROWS; r++)
            for (int c = 0; c < r; c++)
            {
                if (pyramid[r, c] is not { } card) continue;
                card.Unselect();
                card.SetNormalValue(values[r, c]);
                card.SetSelectable(r == ROWS);
            }
        while (rest.Count > 0)
        {
            int i = Rng.Next(rest.Count);
            Draw.Add(rest[i]);
            rest.RemoveAt(i);
        }
        for (int i = 0; i < cardAmount; i++)
        {
            var parent = drawcardHandler is not null && i < drawcardHandler.drawCardSlots.Count ? drawcardHandler.drawCardSlots[i].transform : null;
            var card = SpawnCard(parent);
            if (card is null) continue;
            card.X = i;
            card.Y = 7;
            card.Type = CardType.Draw;
            card.transform.localPosition = Vector3.zero;
            card.gameObject.SetActive(true);
            card.SetNormalValue(-1);
            card.SetSelectable(true);
            drawcardHandler?.SetCardObjects(card, i);
            Listen(card, () => OnDrawPileClick(card));
        }
        UpdateDrawPile();
        DrawButton?.SetActive(true);
    }

    /// <summary>The pyramid's values by (row, column) under the deal rules, and the cards left for the draw pile.</summary>
    public static int[,] DealPyramid(System.Random rng, out List<int> rest)
    {
        var values = new int[7, 7];
        rest = Enumerable.Range(0, DECK).ToList();
        for (int r = 1; r <= ROWS; r++)
            for (int c = 0; c < r; c++)
            {
                int value = rest[rng.Next(rest.Count)];
                for (int tries = 0; r > 1 && Clashes(values, r, c, value); tries++)
                {
                    if (tries >= MaxDealDraws)
                    {
                        // Never seen in play: take the first card that keeps the rules, if any does.
                        int r0 = r, c0 = c;
                        value = rest.FirstOrDefault(x => !Clashes(values, r0, c0, x), value);
                        break;
                    }
                    value = rest[rng.Next(rest.Count)];
                }
                rest.Remove(value);
                values[r, c] = value;
            }
        return values;
    }

    static bool Clashes(int[,] values, int r, int c, int value)
    {
        int a = Rank(value);
        bool Near(int other) => Rank(other) == a || Rank(other) + a == 11;
        if (c < r - 1 && Near(values[r - 1, c])) return true;
        if (c > 0 && Near(values[r - 1, c - 1])) return true;
        if (c > 0 && Rank(values[r, c - 1]) == a) return true;
        return false;
    }

    void UpdateDrawPile()
    {
        if (DrawCards is not null)
        {
            DrawCards.localPosition = new Vector3(0, Draw.Count, 0);
            DrawCards.gameObject.SetActive(Draw.Count > 0);
        }
        // The deck's edge shows as many cards under the top one as there are, up to its layers, and none once the pile
        // is drawn: an empty pile shows only its empty place.
        if (DrawDeck is not null)
        {
            DrawDeck.SetActive(Draw.Count > 0);
            for (int i = 0; i < DrawDeck.transform.childCount; i++) DrawDeck.transform.GetChild(i).gameObject.SetActive(i < Draw.Count - 1);
        }
        if (drawCountText is not null) drawCountText.text = Draw.Count.ToString(CultureInfo.InvariantCulture);
    }

    IReadOnlyList<DrawCardSlots> Slots => drawcardHandler?.drawObjects ?? (IReadOnlyList<DrawCardSlots>)Array.Empty<DrawCardSlots>();

    CardBehaviour? SlotCard(int i) => i < Slots.Count ? Slots[i].Card : null;

    // ---- drawing ----

    public void OnDrawCard()
    {
        if (Draw.Count == 0 || gameOver) return;
        if (SelectedCard is { Type: CardType.Draw } picked)
        {
            picked.Unselect();
            SelectedCard = null;
        }
        int n = Math.Min(cardAmount, Slots.Count);
        if (n == 0) return;
        int free = -1;
        for (int i = 0; i < n && free < 0; i++)
            if (SlotCard(i) is { Value: < 0 }) free = i;
        if (free < 0)
        {
            free = n - 1;
            if (SlotCard(free) is { } last) Discard.Add(last.Value);
        }
        for (int i = free; i >= 1; i--)
        {
            if (SlotCard(i) is not { } to) continue;
            to.SetNormalValue(SlotCard(i - 1)?.Value ?? -1);
            to.gameObject.SetActive(true);
            to.Unselect();
        }
        if (SlotCard(drawIndex) is { } first)
        {
            first.SetNormalValue(Draw[^1]);
            first.Unselect();
        }
        Draw.RemoveAt(Draw.Count - 1);
        UpdateDrawPile();
        if (Draw.Count == 0)
        {
            DrawButton?.SetActive(false);
            CheckGameOver();
        }
        Play("CardSelect");
    }

    // ---- removing ----

    public void ClearCard(CardBehaviour card)
    {
        gm?.AddRoundResponseTime();
        if (card.Y == 7 && card.Type == CardType.Draw)
        {
            int n = Math.Min(cardAmount, Slots.Count);
            for (int i = card.X; i < n - 1; i++)
            {
                if (SlotCard(i) is not { } to) continue;
                int next = SlotCard(i + 1)?.Value ?? -1;
                to.SetNormalValue(next);
                to.Unselect();
            }
            if (n > 0 && SlotCard(n - 1) is { } last)
            {
                if (Discard.Count > 0)
                {
                    last.SetNormalValue(Discard[^1]);
                    Discard.RemoveAt(Discard.Count - 1);
                }
                else last.SetNormalValue(-1);
                last.Unselect();
            }
        }
        else if (card.X == 7 && card.Type == CardType.Stash) card.SetStashValue(-1);
        else
        {
            card.SetNormalValue(-1);
            int r = card.Y, c = card.X;
            if (r >= 1)
            {
                if (c > 0 && pyramid[r, c - 1] is { Value: < 0 } && pyramid[r - 1, c - 1] is { } upLeft) upLeft.SetSelectable(true);
                if (c < r - 1 && pyramid[r, c + 1] is { Value: < 0 } && pyramid[r - 1, c] is { } upRight) upRight.SetSelectable(true);
            }
        }
        card.Unselect();
        Play("CardRemove");
    }

    /// <summary>Removes a pair, the card further right first so that two draw-row cards keep their places while the row closes up.</summary>
    void ClearPair(CardBehaviour selected, CardBehaviour tapped)
    {
        if (selected.X >= tapped.X)
        {
            ClearCard(selected);
            ClearCard(tapped);
        }
        else
        {
            ClearCard(tapped);
            ClearCard(selected);
        }
    }

    void DropSelection()
    {
        SelectedCard?.Unselect();
        SelectedCard = null;
    }

    // ---- taps ----

    public void OnClickPyramidCard(CardBehaviour card)
    {
        if (gameOver) return;
        card.OnNormalClick();
        if (card.selected) OnCardSelect(card);
        else DropSelectionOtherThan(card);
    }

    /// <summary>Drops the selection after a tap that did not select; the card that waited loses its highlight too.</summary>
    void DropSelectionOtherThan(CardBehaviour tapped)
    {
        if (SelectedCard is { } waiting && !ReferenceEquals(waiting, tapped)) waiting.Unselect();
        SelectedCard = null;
    }

    void OnCardSelect(CardBehaviour card)
    {
        if (SelectedCard is null)
        {
            if (IsKing(card.Value))
            {
                ClearCard(card);
                kingPyramidClearCount++;
                int p = (int)(Increment * SCORE_MULTIPLIER_KING);
                AddPoints(p);
                Remark("+" + p.ToString(CultureInfo.InvariantCulture), card, false);
                CheckGameOver();
                Play("CardRemove");
                return;
            }
            SelectedCard = card;
            Play("CardSelect");
            return;
        }
        var selected = SelectedCard;
        if (IsPair(selected.Value, card.Value))
        {
            int p = RightCardPair(selected, card);
            ClearPair(selected, card);
            AddPoints(p);
            Remark("+" + p.ToString(CultureInfo.InvariantCulture), card, false);
            CheckGameOver();
            Play("CardRemove");
            SelectedCard = null;
            return;
        }
        if (!ReferenceEquals(selected, card))
        {
            int q = WrongCardPair(selected, card);
            TakePoints(q);
            Remark("-" + q.ToString(CultureInfo.InvariantCulture), card, true);
        }
        selected.Unselect();
        card.Unselect();
        Play("Wrong");
        SelectedCard = null;
    }

    public void OnDrawPileClick(CardBehaviour card)
    {
        if (gameOver || !card.Selectable || card.Value < 0) return;
        card.OnNormalClick();
        if (IsKing(card.Value))
        {
            ClearCard(card);
            DropSelection();
            CheckGameOver();
            return;
        }
        if (SelectedCard is null)
        {
            SelectedCard = card;
            Play("CardSelect");
            return;
        }
        var selected = SelectedCard;
        if (!ReferenceEquals(selected, card) && IsPair(selected.Value, card.Value))
        {
            int p = RightCardPair(selected, card);
            AddPoints(p);
            if (p >= 1) Remark("+" + p.ToString(CultureInfo.InvariantCulture), card, false);
            ClearPair(selected, card);
            SelectedCard = null;
            CheckGameOver();
            return;
        }
        int q = ReferenceEquals(selected, card) ? 0 : WrongCardPair(selected, card);
        TakePoints(q);
        if (q >= 1)
        {
            Remark("-" + q.ToString(CultureInfo.InvariantCulture), card, true);
            Play("Wrong");
        }
        selected.Unselect();
        card.Unselect();
        SelectedCard = null;
    }

    public void OnStashClick(CardBehaviour card)
    {
        if (gameOver) return;
        if (card.Selectable && card.Value >= 0)
        {
            card.OnNormalClick();
            if (card.selected) StashCardSelect(card);
            else DropSelectionOtherThan(card);
            return;
        }
        if (card.Value >= 0) return;
        if (SelectedCard is { Type: CardType.Draw } drawn)
        {
            card.SetStashValue(drawn.Value);
            card.Selectable = true;
            cardsStoredCount++;
            SelectedCard = null;
            // The draw slot's card object stays in its slot: the row closes up by values.
            ClearCard(drawn);
            // Storing can take away the last move once the pile is empty; without this test the round would never end.
            if (Draw.Count == 0) CheckGameOver();
            return;
        }
        if (SelectedCard is not null) DropSelection();
    }

    void StashCardSelect(CardBehaviour card)
    {
        if (SelectedCard is null)
        {
            SelectedCard = card;
            Play("CardSelect");
            return;
        }
        var selected = SelectedCard;
        if (ReferenceEquals(selected, card))
        {
            card.Unselect();
            SelectedCard = null;
            return;
        }
        if (IsPair(selected.Value, card.Value))
        {
            int p = RightCardPair(selected, card);
            AddPoints(p);
            if (p >= 1) Remark("+" + p.ToString(CultureInfo.InvariantCulture), card, false);
            ClearPair(selected, card);
            Play("CardRemove");
            CheckGameOver();
            SelectedCard = null;
            return;
        }
        int q = WrongCardPair(selected, card);
        TakePoints(q);
        if (q >= 1) Remark("-" + q.ToString(CultureInfo.InvariantCulture), card, true);
        Play("Wrong");
        selected.Unselect();
        card.Unselect();
        SelectedCard = null;
    }

    void AddPoints(int p)
    {
        gm?.AddGameScore(p);
        roundScore += p;
    }

    void TakePoints(int q)
    {
        gm?.AddGameScore(-q);
        roundScore = Math.Max(0, roundScore - q);
    }

    /// <summary>Points read over the felt: large, on a near-black green rim; a penalty in a light red that keeps its contrast there.</summary>
    public const int RemarkFontSize = 46;
    /// <summary>The least room between a remark at the top of its float and the HUD bar, in canvas units.</summary>
    public const float RemarkHudGap = 16;
    static readonly Color RemarkRim = new(0.02f, 0.1f, 0.06f, 1f), PenaltyRemark = new(1f, 0.45f, 0.4f, 1f);

    void Remark(string text, CardBehaviour at, bool penalty)
    {
        var p = at.transform.position;
        var shown = gm?.ShowFloatingRemark(text, new Vector2(p.x, p.y + RemarkLift), penalty ? PenaltyRemark : Color.white, ObjectPoolHandler.PoolType.PoolObject4);
        RemarkOutline.Paint(shown, RemarkFontSize, RemarkRim);
        // The draw row sits just under the HUD: its points would float up against the bar.
        if (shown?.GetComponent<FloatingRemarkUI>() is { } remark && gm?.inActivityMenu?.transform.Find(ActivityHud.BarName) is RectTransform bar)
            remark.KeepUnder(bar, RemarkHudGap);
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}

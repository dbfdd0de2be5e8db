/*
 * Holds the tiles of one board and carries a round from deal to last pair. AssignDifficulty or
 * SetDifficulty must load a row before InitializeBoard deals from it; InitializeBoard then places,
 * turns and fits the tiles and opens the memorise phase through Showtiles. Picks are ignored until
 * EndMemorise closes that phase, after which OnTileClick collects two tiles, CheckPair judges them
 * and OnUpdateScore books the points. A mistake or a newly uncovered tile opens another memorise
 * phase. The round is over when tileLeftCount reaches 0, which the activity checks each frame
 * through EndRound.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.DarudaZedoduz;

/// <summary>
/// The board of the tile-memory game: reads a round's row, deals and turns the board, runs the memorise phases
/// (slowed while focused), judges the picked pairs, keeps the points and the round's behaviour statistics.
/// </summary>
public sealed class DarudaZedoduzBoardHandler : MonoBehaviour
{
    public const int MAX_BOARD_X = DarudaZedoduzDealer.MAX_BOARD_X, MAX_BOARD_Y = DarudaZedoduzDealer.MAX_BOARD_Y,
        MAX_BOARD_Z = DarudaZedoduzDealer.MAX_BOARD_Z, NUM_ROUNDS = 5;
    public static readonly Color FocusedTint = new(0.95f, 0.8f, 0.8f, 0.98f);

    // ---- scene ----
    public float tileSizeX = 165, tileSizeY = 228, xTileOffset = 27, yTileOffset = 27;
    public Sprite?[] tileSymbol = Array.Empty<Sprite?>();
    public RectTransform? board;
    /// <summary>The largest size the turned board may take on screen; the board is scaled down to fit it.</summary>
    public Vector2 boardArea = new(1500, 640);
    public GameObject? ClickToSkip;
    public GameObject? InstructionText;
    public GenericTimer? FadeTimer;
    public BrainTrainingActivity_DarudaZedoduz? gm;

    // ---- round ----
    public readonly TileBehaviour?[] gamePieces = new TileBehaviour?[DarudaZedoduzDealer.MaxTiles];
    public readonly List<GamePiece> shadowPieces = new();
    /// <summary>
    /// -1 means no board has been dealt, and 0 means the board is cleared. Keeping the two apart
    /// stops EndRound from reporting a finished round before the deal.
    /// </summary>
    public int tileLeftCount = -1;
    public int boardX = 2, boardY = 2, boardZ = 2;
    public int numSymbols = 12;
    /// <summary>
    /// Maps the symbol number a piece was given to an index in tileSymbol, so pairs are judged by
    /// the given number and the picture is looked up separately.
    /// </summary>
    public int[] deckSymbols = Array.Empty<int>();
    /// <summary>
    /// Points, not counts: what a matched pair earns and what a mistake costs.
    /// </summary>
    public int Correct = 70, Wrong = 50;
    public int gameRound = 1;
    /// <summary>
    /// First the number the table row asks for, then the number really dealt once InitializeBoard
    /// has limited it.
    /// </summary>
    public int numPairs = 3;
    public float fadeStart = 3, fadeUncovered = 1, fadeWrongPair = 1;
    public float rotateBoard;
    public List<float[]> LevelList = new();
    public int level = 1;
    /// <summary>
    /// Counted in quarter turns, so 3 stands for 270 degrees.
    /// </summary>
    public int boardOrientation;
    public int maxNumberLayer;
    public int lvlUpScore;

    // ---- play ----
    public int totalAvailClick, totalAvailClickLevel;
    /// <summary>
    /// totalClickPerLevel rises when the same tile is picked twice in a row, not on ordinary picks,
    /// and unlike the two round counts it runs on through the level.
    /// </summary>
    public int wrongPerRound, correctPerRound, totalClickPerLevel;
    public readonly List<float> roundBehaviourScores = new();
    public readonly List<float> responseTime = new();
    public bool startResponseTimer;
    public float responseTimer;
    public int gameScore;
    public bool perfect = true;
    public TileBehaviour? selectedTile;
    public bool pauseFade;

    /// <summary>
    /// Tiles stay in this list while they fly off and leave it in ReturnTile, so loops over it have
    /// to check the flying flag themselves.
    /// </summary>
    readonly List<TileBehaviour> placed = new();

    public int MaxRound => NUM_ROUNDS;
    public int NumPairs => numPairs;
    public int GameRound { get => gameRound; set => gameRound = value; }
    public int GameScore => gameScore;
    public bool Perfect => perfect;
    public int MaxNumberLayer => maxNumberLayer;
    public int LvlUpScore => lvlUpScore;
    public TileBehaviour? SelectedTile => selectedTile;
    public bool StartResponseTimer { get => startResponseTimer; set => startResponseTimer = value; }
    /// <summary>The memorise phase runs while its prompt shows.</summary>
    public bool Memorising => ClickToSkip is not null && ClickToSkip.activeSelf;
    public IReadOnlyList<TileBehaviour> Tiles => placed;

    /// <summary>The timer graphic's own colour, which the focus tint multiplies.</summary>
    Color timerColour = Color.white;
    /// <summary>How far a small board may be enlarged to fill the board area.</summary>
    public float maxBoardScale = 1.35f;

    protected override void Awake()
    {
        gm ??= GetComponent<BrainTrainingActivity_DarudaZedoduz>();
        pauseFade = false;
        // Remembers the untinted colour. UpdateTimers multiplies from this value each frame, so
        // repeated tints do not darken the graphic further.
        if (FadeTimer?.shrinkingTimerGraphic is { } g) timerColour = g.color;
    }

    // ---- settings ----

    public void AssignDifficulty(List<float[]> rows, int level)
    {
        LevelList = rows;
        this.level = level;
        // Must be 1 before SetDifficulty runs, because the points, the penalty and the passing
        // percentage are read in round 1 alone.
        gameRound = 1;
        SetDifficulty();
    }

    /// <summary>Reads the round's row (the first, third, ... ninth of the level's ten); a short table gives its last row.</summary>
    public void SetDifficulty()
    {
        if (LevelList.Count == 0) return;
        // Level 2, round 3 gives 10 + 4 = 14, counted from 0. The clamp keeps the index inside a
        // table with too few rows.
        int index = Math.Clamp((level - 1) * 10 + (gameRound - 1) * 2, 0, LevelList.Count - 1);
        var row = LevelList[index];
        // A missing cell and a negative one, such as the -1 for unreadable text, both give the
        // fallback.
        float Cell(int i, float fallback) => i < row.Length && row[i] >= 0 ? row[i] : fallback;
        fadeStart = Cell(1, 10);
        fadeUncovered = Cell(2, 1);
        fadeWrongPair = Cell(3, 1);
        numPairs = (int)Cell(4, 3);
        numSymbols = (int)Cell(5, 3);
        rotateBoard = (int)Cell(6, 0);
        boardX = (int)Cell(7, 4);
        boardY = (int)Cell(8, 3);
        boardZ = (int)Cell(9, 1);
        // These three hold for the whole level: the passing score multiplies one pair value by all
        // pairs of the level, so it must not vary between rounds.
        if (gameRound == 1)
        {
            Correct = (int)Cell(10, 10);
            Wrong = (int)Cell(11, 4);
            lvlUpScore = (int)Cell(12, 60);
        }
        if (FadeTimer is not null) FadeTimer.duration = fadeStart;
    }

    // ---- the round ----

    public void InitializeBoard()
    {
        // Clears the round's counts but leaves the level's running totals, which ResetBoard
        // clears.
        wrongPerRound = correctPerRound = totalAvailClick = 0;
        perfect = true;
        selectedTile = null;
        tileLeftCount = -1;
        pauseFade = false;
        ClearTiles();

        // Brings the requested numbers within what the board and the available pictures allow; a
        // difference is logged as a warning.
        var settings = DealSettings.Held(numPairs, numSymbols, boardX, boardY, boardZ, tileSymbol.Length, tileSizeX, tileSizeY, xTileOffset, yTileOffset);
        if (settings.numPairs != numPairs || settings.numSymbols != numSymbols)
            Debug.LogWarning("Round " + gameRound.ToString(CultureInfo.InvariantCulture) + " asks for " + numPairs.ToString(CultureInfo.InvariantCulture)
                + " pairs of " + numSymbols.ToString(CultureInfo.InvariantCulture) + " symbols; the board deals " + settings.numPairs.ToString(CultureInfo.InvariantCulture)
                + " of " + settings.numSymbols.ToString(CultureInfo.InvariantCulture) + ".");
        // The held values are written back because the activity adds numPairs to its level total,
        // which then counts pairs that were dealt.
        numPairs = settings.numPairs;
        numSymbols = settings.numSymbols;
        var dealer = new DarudaZedoduzDealer(gm?.random ?? new System.Random());
        dealer.Deal(settings);
        deckSymbols = dealer.deckSymbols;
        shadowPieces.Clear();
        shadowPieces.AddRange(dealer.pieces);
        PlaceTiles(dealer.pieces);
        // Counts the tiles that were placed, not the pieces dealt, since PlaceTiles skips a piece
        // for which it gets no tile.
        tileLeftCount = placed.Count;
        maxNumberLayer = dealer.maxNumberLayer;
        // The turn comes before the fit because FitBoard reads the board's rotation to decide
        // which side is the width.
        RotateBoard();
        FitBoard();
        foreach (var t in placed) t.Appear();
        Showtiles(fadeStart, true);
    }

    void PlaceTiles(List<GamePiece> pieces)
    {
        var pools = ObjectPoolHandler.instance;
        for (int i = 0; i < pieces.Count; i++)
        {
            var go = pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject1, board);
            var tile = go?.GetComponent<TileBehaviour>();
            // The loop index still advances, so the other tiles keep the piece numbers that
            // covering1 and covering2 refer to.
            if (go is null || tile is null) continue;
            var p = pieces[i];
            go.transform.SetAsLastSibling();
            go.transform.localScale = Vector3.one;
            // Pooled tiles may have been used before, so the tile is cleared before its new values
            // are set.
            tile.Clear();
            tile.boardHandler = this;
            tile.idx = i;
            tile.symbol = p.given;
            tile.covering1 = p.covering1;
            tile.covering2 = p.covering2;
            ((RectTransform)go.transform).anchoredPosition = p.position;
            // The range checks leave the sprite as it was when a symbol has no picture.
            if (tile.imageScript is not null && p.given >= 0 && p.given < deckSymbols.Length && deckSymbols[p.given] < tileSymbol.Length)
                tile.imageScript.sprite = tileSymbol[deckSymbols[p.given]];
            gamePieces[i] = tile;
            placed.Add(tile);
            go.SetActive(true);
            // The variable is declared inside the loop, so each listener keeps its own tile.
            tile.buttonScript?.onClick.AddListener(() => OnTileClick(tile));
        }
        // The covers are laid once every tile is there: a tile covers those below it.
        foreach (var tile in placed)
        {
            // The covering values are indices into gamePieces, and a negative one means nothing
            // lies below. A tile can cover two others, and each Cover call is matched by an
            // UnCover when the covering tile is removed.
            if (tile.covering1 >= 0) gamePieces[tile.covering1]?.Cover();
            if (tile.covering2 >= 0) gamePieces[tile.covering2]?.Cover();
        }
    }

    public void RotateBoard()
    {
        if ((int)rotateBoard == 1)
        {
            int draw = (gm?.random ?? new System.Random()).Next(6);
            // Draws 1 and 4 give 90 degrees, 2 gives 180, and 3 and 5 give 270. A draw of 0 keeps
            // the previous orientation, so a half turn is half as likely as either quarter turn.
            boardOrientation = draw switch { 1 or 4 => 1, 2 => 2, 3 or 5 => 3, _ => boardOrientation };
            if (draw != 0 && board is not null) board.localRotation = Quaternion.Euler(0, 0, 90 * boardOrientation);
        }
        else boardOrientation = 0;
        if (gm is not null) gm.NumOfBoardOrientationChange++;
    }

    /// <summary>Scales the board so its tiles, turned as they are, fit the board area.</summary>
    void FitBoard()
    {
        if (board is null || placed.Count == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // Turned by about 90 or 270 degrees, the board's width and height change places on screen.
        bool sideways = board.localRotation.eulerAngles.z is > 45 and < 135 or > 225 and < 315;
        foreach (var t in placed)
        {
            var p = ((RectTransform)t.transform).anchoredPosition;
            var size = ((RectTransform)t.transform).sizeDelta;
            // The bounds are measured in the board's own unturned coordinates and include half a
            // tile on each side.
            minX = Math.Min(minX, p.x - size.x / 2); maxX = Math.Max(maxX, p.x + size.x / 2);
            minY = Math.Min(minY, p.y - size.y / 2); maxY = Math.Max(maxY, p.y + size.y / 2);
        }
        float w = maxX - minX, h = maxY - minY;
        if (sideways) (w, h) = (h, w);
        // Tiles spanning 1000 by 800 allow 1500 / 1000 = 1.5 across and 640 / 800 = 0.8 down, so
        // the scale is 0.8. Turned sideways they span 800 by 1000 and the scale drops to 0.64. The
        // floor of 1 avoids a division by zero.
        float scale = Math.Min(maxBoardScale, Math.Min(boardArea.x / Math.Max(1, w), boardArea.y / Math.Max(1, h)));
        board.localScale = new Vector3(scale, scale, 1);
        // The tiles' middle sits on the board's pivot.
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        foreach (var t in placed)
        {
            var rt = (RectTransform)t.transform;
            rt.anchoredPosition -= centre;
        }
    }

    public bool EndRound() => tileLeftCount == 0;

    public void ResetBoard()
    {
        responseTime.Clear();
        roundBehaviourScores.Clear();
        startResponseTimer = false;
        responseTimer = 0;
        selectedTile = null;
        gameScore = 0;
        tileLeftCount = -1;
        totalAvailClick = totalAvailClickLevel = totalClickPerLevel = wrongPerRound = correctPerRound = 0;
        maxNumberLayer = 0;
        gameRound = 1;
        ClickToSkip?.SetActive(false);
        InstructionText?.SetActive(false);
        ClearTiles();
    }

    void ClearTiles()
    {
        var pools = ObjectPoolHandler.instance;
        foreach (var tile in placed)
        {
            tile.Clear();
            // Without a pool the tile is just switched off.
            if (pools is not null) pools.Store(tile.gameObject);
            else tile.gameObject.SetActive(false);
        }
        placed.Clear();
        Array.Clear(gamePieces);
    }

    /// <summary>A tile that has flown off goes back to its pool.</summary>
    public void ReturnTile(TileBehaviour tile)
    {
        // Taken out of the list first, so a later ClearTiles does not store the same tile again.
        placed.Remove(tile);
        tile.Clear();
        if (ObjectPoolHandler.instance is { } pools) pools.Store(tile.gameObject);
        else tile.gameObject.SetActive(false);
    }

    // ---- memorise phase ----

    public void Showtiles(float duration, bool showAll)
    {
        // Opens a memorise phase in three cases: a new board and a mistake show all tiles, while a
        // matched pair shows those it uncovered. Each case brings its own duration.
        if (FadeTimer is not null)
        {
            FadeTimer.duration = duration;
            FadeTimer.RestartTimer(duration);
            FadeTimer.enabled = true;
        }
        // Activating this prompt is what makes Memorising true, and so what blocks picks.
        ClickToSkip?.SetActive(true);
        InstructionText?.SetActive(false);
        if (showAll)
            foreach (var t in placed)
                if (!t.flying) t.Fade(duration);
        if (placed.Any(t => t.uncovered && t.Show)) ShowUncovered(duration);
    }

    public void ShowUncovered(float duration)
    {
        foreach (var t in placed)
            if (t.uncovered && t.Show && t.coverCount == 0 && !t.flying)
            {
                t.Fade(duration);
                // Cleared once the tile has had its showing, so the next matched pair does not
                // open another memorise phase for it.
                t.Show = false;
            }
    }

    public void ShowBoardSymbols(bool show)
    {
        // Flying tiles and a tile already picked keep the look they have.
        foreach (var t in placed)
            if (!t.flying && !t.clicked) t.ShowImage(show);
    }

    /// <summary>The memorise phase is over (time up or skipped): symbols hidden, answers timed from now.</summary>
    public void EndMemorise()
    {
        // Makes a second call harmless, for instance when the phase is skipped and its time then
        // runs out.
        if (!Memorising) return;
        ClickToSkip?.SetActive(false);
        InstructionText?.SetActive(placed.Count > 0);
        ShowBoardSymbols(false);
        StartResponseTimer = true;
    }

    public void UpdateTimers(bool focused)
    {
        float dt = Time.deltaTime;
        if (!Memorising)
        {
            // Time taken grows outside the memorise phases alone, so studying the board does not
            // count.
            if (gm is not null) gm.Timetaken += dt;
            pauseFade = false;
            if (FadeTimer is not null) FadeTimer.Slowdown = false;
        }
        else
        {
            var tint = focused ? FocusedTint : Color.white;
            if (FadeTimer?.shrinkingTimerGraphic is { } g) g.color = new Color(timerColour.r * tint.r, timerColour.g * tint.g, timerColour.b * tint.b, timerColour.a * tint.a);
            // Focus slows the timer, which gives the player longer to memorise.
            if (FadeTimer is not null) FadeTimer.Slowdown = focused;
            pauseFade = focused;
        }
        if (startResponseTimer) responseTimer += dt;
    }

    // ---- picking ----

    public void OnTileClick(TileBehaviour tile)
    {
        // Covered tiles cannot be picked, nor can tiles that are flying off or have left the
        // board.
        if (tile.flying || tile.coverCount > 0 || !placed.Contains(tile)) return;
        // The symbols are still to be learnt while the memorise phase runs.
        if (Memorising) return;
        tile.OnClick();
        if (selectedTile is null)
        {
            selectedTile = tile;
            return;
        }
        // The same tile picked twice counts as a mistake at half the penalty, and the whole board
        // is shown again.
        if (ReferenceEquals(selectedTile, tile))
        {
            totalClickPerLevel++;
            if (gm is not null) gm.DoubleFlips++;
            tile.UnClick();
            tile.Shake();
            selectedTile = null;
            OnUpdateScore(false, tile.transform.position, doublePick: true);
            Showtiles(fadeWrongPair, true);
            return;
        }
        CheckPair(tile);
    }

    /// <summary>
    /// Expects a first tile in selectedTile and a different one as the argument; OnTileClick
    /// ensures both.
    /// </summary>
    public void CheckPair(TileBehaviour tile)
    {
        var first = selectedTile!;
        if (first.symbol != tile.symbol)
        {
            OnUpdateScore(false, tile.transform.position, doublePick: false);
            first.UnClick();
            tile.UnClick();
            first.Shake();
            tile.Shake();
            selectedTile = null;
            Showtiles(fadeWrongPair, true);
            return;
        }
        // Scored before the tiles fly off, so CheckAvailTile still counts this pair among the free
        // tiles.
        OnUpdateScore(true, tile.transform.position, doublePick: false);
        foreach (var t in new[] { first, tile })
        {
            // The tiles below are released before the check at the end of the method, which looks
            // for tiles that have just become uncovered.
            if (t.covering1 >= 0) gamePieces[t.covering1]?.UnCover();
            if (t.covering2 >= 0) gamePieces[t.covering2]?.UnCover();
        }
        first.FlyOff();
        tile.FlyOff();
        selectedTile = null;
        // Drops at once, not when the tiles land, so the round can end while the last pair is
        // still flying.
        tileLeftCount -= 2;
        if (tileLeftCount <= 0) InstructionText?.SetActive(false);
        if (tileLeftCount > 0 && placed.Any(t => t.uncovered && t.Show && !t.flying)) Showtiles(fadeUncovered, false);
    }

    public void OnUpdateScore(bool correct, Vector3 at, bool doublePick)
    {
        // Tested before either count rises, so it is true for the round's first judgement alone,
        // right or wrong. That judgement adds the round's one response time and stops the timer.
        if (correctPerRound == 0 && wrongPerRound == 0)
        {
            responseTime.Add(responseTimer);
            startResponseTimer = false;
            responseTimer = 0;
        }
        gm?.UpdateMatches(correct);
        var remarkAt = new Vector2(at.x, at.y + 60);
        if (correct)
        {
            // The free tiles at each match add up over the level, and RoundScore uses that sum as
            // the allowance for double picks.
            int free = CheckAvailTile();
            totalAvailClick += free;
            totalAvailClickLevel += free;
            correctPerRound++;
            AudioManager.instance?.PlayAudioClip("TileRemove");
            gm?.ShowFloatingRemark("+" + Correct.ToString(CultureInfo.InvariantCulture), remarkAt, Color.white, ObjectPoolHandler.PoolType.PoolObject2);
            gameScore += Correct;
            return;
        }
        wrongPerRound++;
        AudioManager.instance?.PlayAudioClip("Wrong");
        perfect = false;
        // Whole-number division rounds down: a penalty of 5 costs 2 for a double pick.
        int cost = doublePick ? Wrong / 2 : Wrong;
        gm?.ShowFloatingRemark("-" + cost.ToString(CultureInfo.InvariantCulture), remarkAt, new Color(1, 0, 0, 1), ObjectPoolHandler.PoolType.PoolObject2);
        // The score stops at 0: with 3 points, a cost of 4 leaves 0.
        gameScore = Math.Max(0, gameScore - cost);
        gm?.gameRecorder?.WritePOI("WrongPair", 1, false);
    }

    /// <summary>The active tiles no active tile lies on.</summary>
    public int CheckAvailTile()
    {
        // Works from what the remaining tiles cover, not from coverCount: if tile 5 covers 0 and
        // 1, those two are not free until tile 5 goes.
        var active = placed.Where(t => t.gameObject.activeSelf && !t.flying).ToList();
        var lain = new HashSet<int>();
        foreach (var t in active)
        {
            if (t.covering1 >= 0) lain.Add(t.covering1);
            if (t.covering2 >= 0) lain.Add(t.covering2);
        }
        return active.Count(t => !lain.Contains(t.idx));
    }

    // ---- scores ----

    public void CalculateRoundBehaviourScore() =>
        roundBehaviourScores.Add(RoundScore(correctPerRound, wrongPerRound, totalClickPerLevel, totalAvailClickLevel));

    /// <summary>
    /// c / (w^1.5 + c) + min(0, 1 - d² / a), at least 0. With no pair removed yet (a = 0) the pick penalty is 0
    /// rather than 0/0.
    /// </summary>
    public static float RoundScore(int c, int w, int d, int a)
    {
        // With 3 matches, 1 mistake, 3 double picks and 8 free tiles, hits are 3 / (1 + 3) = 0.75
        // and the penalty is 1 - 9 / 8 = -0.125, giving 0.625.
        float hits = Ratio.Safe(c, MathF.Pow(w, 1.5f) + c);
        // Double picks cost nothing while their square is no more than the free tiles counted: 2
        // picks against 8 give 0.5, which is cut to 0. The float cast keeps the division from
        // dropping fractions.
        float penalty = a == 0 ? 0f : Math.Min(0f, 1f - (float)d * d / a);
        return Math.Max(0f, Ratio.Finite(hits + penalty));
    }

    public float AverageBehaviourScore() => Ratio.Mean(roundBehaviourScores);
    public float AverageResponseTime() => Ratio.Mean(responseTime);
}

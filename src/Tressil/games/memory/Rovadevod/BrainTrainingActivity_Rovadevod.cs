/*
 * Runs the memory game from one coroutine, BeginGame, which starts on the countdown state, sets up
 * a phase and then waits frame by frame until a shared field changes. SetupRound turns a table row
 * into a random layout and sets Showing, and DoneButton clears it to begin recall; NumGuesses,
 * guessedPlanets and GuessingShooting end the later phases in the same way. StarMap lists the
 * spawned stars and planets and is what placing, hiding and revealing all work from. Side
 * coroutines fade the planets, move the shooting stars and dim the sky, each with a handle so it
 * can be stopped. OnStartState has to come before the first round, because it measures the field
 * and reads the tables.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>
/// The night-sky memory game: ten rounds a level of a star field with planets and shooting stars. The player
/// memorises where the stars of one kind stand, taps those places from memory, then names the planets shown and
/// counts the shooting stars.
/// </summary>
public partial class BrainTrainingActivity_Rovadevod : BrainTrainingActivity
{
    /// <summary>
    /// The star limit equals the cells of the 5 by 5 grid that PlaceStar fills, so raising it
    /// without raising divisions leaves stars with no free cell.
    /// </summary>
    public const int MaxStarsInField = 25, MaxPlanets = 8, PlanetCount = 8;

    /// <summary>Draws of a free cell or a planet position before the game settles for the best one found.</summary>
    public const int MaxPlacementDraws = 200;

    /// <summary>The widest ring drawn round a missed star, in field units.</summary>
    public const float SelectionRingMax = 150;

    const float BannerHold = 1.5f, RevealSeconds = 2f, AnswerHoldSeconds = 2f, FadeSeconds = 0.5f;

    /// <summary>
    /// The first number of a column is its cell in the row. SetupRound reads through Cell, but the
    /// row check in Tables names the same cells by number, so both change together.
    /// </summary>
    static readonly TableColumn Types = new(9, "NumTypes", 1, 1, RovadevodArt.StarKinds.Length, Whole: true);
    static readonly TableColumn Stars = new(10, "NumStars", 2, 1, MaxStarsInField, Whole: true);
    static readonly TableColumn Total = new(11, "TotalNumStars", 2, 1, MaxStarsInField, Whole: true);
    static readonly TableColumn Planets = new(12, "NumPlanets", 0, 0, MaxPlanets, Whole: true);
    static readonly TableColumn Display = new(13, "DisplaySec", 4, 1, 30);
    static readonly TableColumn Tolerance = new(14, "PercentageOfTolerance", 1, 0.1f, 3);
    static readonly TableColumn Shooting = new(15, "MaxShootingStars", 0, 0, 3, Whole: true);
    static readonly TableColumn Interval = new(16, "ShootingStarInterval", 1, 0, 5);
    static readonly TableColumn Deviation = new(17, "Deviation", 0.04f, 0, 0.1f);
    static readonly TableColumn Increment = new(18, "Increment", 70, 1, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(19, "PassingPercentage", 60, 1, 100, Whole: true);
    static readonly TableColumn Buffer = new(6, "BufferTolerance", 0.25f, 0, 5);
    public static readonly TableColumn[] LevelColumns = { Buffer, Types, Stars, Total, Planets, Display, Tolerance, Shooting, Interval, Deviation, Increment, PassPercent };

    /// <summary>
    /// Cells 1 to 4 are the memory weights that MemoryCells picks from. Cells 5 and 6 must sum to
    /// 1, and so must 7 and 8, or the row check in Tables rejects the row.
    /// </summary>
    static readonly TableColumn[] WeightColumns =
    {
        new(1, "StarTap", 0, 0, 1), new(2, "StarGrid", 0, 0, 1), new(3, "Planets", 0, 0, 1), new(4, "ShootingStars", 0, 0, 1),
        new(5, "SpatialAccuracy", 0, 0, 1), new(6, "SpatialTracked", 0, 0, 1), new(7, "MemoryWeight", 0, 0, 1), new(8, "SpatialWeight", 0, 0, 1),
    };

    /// <summary>The star colours: bright enough on the night sky and far enough apart to tell kinds by colour too.</summary>
    public static readonly Color[] StarColours =
    {
        new(1f, 0.85f, 0.3f, 1f), new(0.45f, 0.8f, 1f, 1f), new(1f, 0.5f, 0.6f, 1f), new(0.55f, 0.95f, 0.55f, 1f),
        new(0.8f, 0.6f, 1f, 1f), new(1f, 0.65f, 0.3f, 1f), new(0.4f, 1f, 0.9f, 1f), new(1f, 1f, 1f, 1f),
    };

    /// <summary>The memory cells each weightage row sums, by what the round showed (see <see cref="WeightageRow"/>).</summary>
    static readonly int[][] MemoryCells = { new[] { 1, 2, 3, 4 }, new[] { 1, 2, 4 }, new[] { 1, 2, 3 }, new[] { 1, 2 } };

    /// <summary>
    /// Ten rows a level, one a round; a round's stars fit the 25 cells, kind 0 never outnumbers the whole field,
    /// and the kinds need twice their number less one colours. Each weightage row's memory weights sum to 1.
    /// </summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_Rovadevod",
        new TableSpec("LevelSettings.csv", TableLayout.CountedLevels, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * 10,
            RowCheck: row => row[10] > row[11] ? "more stars to remember than stars"
                : row[9] > 1 && row[11] - row[10] < row[9] - 1 ? "fewer distractors than distractor kinds"
                : 2 * row[9] - 1 > StarColours.Length ? "too few colours for the kinds" : null),
        new TableSpec("WeightageSettings.csv", TableLayout.CountedWeightage, WeightColumns, MinRows: 4,
            RowCheck: row => row[0] is >= 0 and <= 3 && MathF.Abs(MemoryCells[(int)row[0]].Sum(c => row[c]) - 1f) > 0.001f ? "memory weights do not sum to 1"
                : MathF.Abs(row[5] + row[6] - 1f) > 0.001f || MathF.Abs(row[7] + row[8] - 1f) > 0.001f ? "spatial or behaviour weights do not sum to 1" : null));

    /// <summary>
    /// Held as a delegate, the table is opened only when the delegate is called, and another source
    /// can be put in its place.
    /// </summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_Rovadevod/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/BrainTrainingActivity_Rovadevod/WeightageSettings.csv");

    // ---- scene ----
    public RectTransform? StarsContainer, PlanetsContainer, ShootingStarsContainer, Indicators;
    public CanvasGroup? starField;
    public GameObject? Guess;
    public Image? GuessIcon;
    public Text? guessText, guessNum;
    public Image? BGStars;
    public GameObject? GuessPlanet;
    public Text? planetNum;
    public Transform? GuessPlanetTop, GuessPlanetBottom;
    public GameObject? GuessShootingStars;
    public Transform? GuessShootingStarsContainer;
    public Image? Indicator;
    public GameObject? Grid;
    public Button? doneButton;
    public CanvasGroup? doneButtonGroup;
    public Sprite?[] StarSprites = Array.Empty<Sprite?>();
    public Sprite?[] PlanetSprites = Array.Empty<Sprite?>();
    public Color[] Colors = StarColours;
    public Sprite? Check, Cross, Selector, ShootingStarSprite;
    public BannerMessage? roundBanner;
    public bool enableEEG;

    // ---- per play ----
    public int MAX_ROUND = 10;
    /// <summary>
    /// displayRound runs one past the last round when the game ends, while gameRound stays on the
    /// last round played and picks the level row.
    /// </summary>
    public int displayRound = 1, gameRound = 1;
    public int NumTypes, NumStars, TotalNumStars, NumPlanets;
    public float displaySec = 4, percentageOfTolerance;
    public int MaxShootingStars, NumShootingStars;
    public float ShootingStarInterval, deviation;
    public int increment = 70;
    public float BufferTolerance;
    /// <summary>
    /// Cells along each side of the field. The 0.4 offset in PlaceStar centres the grid for 5
    /// divisions only.
    /// </summary>
    public int divisions = 5;
    public float gameScale = 1;
    public float HSize, VSize;
    public int[,] starGrid = new int[5, 5];
    /// <summary>Every star and planet of the round with its field position, in placement order.</summary>
    public readonly List<(Vector2 position, GameObject item)> StarMap = new();
    /// <summary>
    /// Planet numbers by slot, with -1 for an empty slot. ActivePlanets holds the spawned objects
    /// instead, and can be shorter when a spawn gives nothing.
    /// </summary>
    public int[] ActivePlanet = new int[MaxPlanets];
    public readonly List<GameObject> ActivePlanets = new();
    public readonly List<Game_Rovadevod_Button> guessPlanetChildren = new();
    public readonly List<ShootingStar> ShootingStars = new();
    public readonly List<int> correctAnswers = new();
    /// <summary>
    /// Showing is true from the end of SetupRound until DoneButton. showStarsOnResume goes with it,
    /// and makes a pause hide the field only while there is something to memorise.
    /// </summary>
    public bool Showing, showStarsOnResume, GuessingStars, GuessingPlanet, GuessingShooting;
    public int NumGuesses, guessedPlanets;
    public float doneBtnClickedTime;
    public string guessKey = "";
    public float distractorAlpha = 1f;
    /// <summary>The kinds of the round, as indices of the star sprites: element 0 is the kind to remember.</summary>
    public readonly List<int> roundKinds = new();

    /// <summary>
    /// Kept so that a routine can be stopped before its successor starts; two running at once would
    /// write the same alphas or play the rounds twice.
    /// </summary>
    Coroutine? roundRoutine, fadeRoutine, shootingRoutine, backgroundRoutine;
    CountedTable? counted;
    /// <summary>
    /// Built on first use. The lambdas make it look up the two settings when it needs them, not
    /// when it is created.
    /// </summary>
    CountedTable Counted => counted ??= new CountedTable(() => levelSettings, () => weightageSettings);

    /// <summary>A shooting star of the round: its picture, where it crosses from and to, and its start delay.</summary>
    public sealed record ShootingStar(GameObject item, Vector2 start, Vector2 end, float delay)
    {
        /// <summary>
        /// Keeps the sound to one play per shooting star, since the move loop passes here every
        /// frame.
        /// </summary>
        public bool sounded;
        /// <summary>
        /// Share of the crossing done: below 0 while the delay runs, 1 at the far end.
        /// MoveShootingStars ends once no star is below 1.
        /// </summary>
        public float progress;
    }

    public void GetLevelDataStart() => Counted.ReadLevelTable();
    public float[] GetLevelData(int index) => Counted.GetLevelData(index);
    public void LoadWeightageData() => Counted.ReadWeightageTable();
    public float[] GetWeightageData(int index) => Counted.GetWeightageData(index);

    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);

    // ---- lifecycle ----

    public override void OnStartState()
    {
        // Objects left over from an earlier play go back to the pool first, before any state is
        // reset.
        ClearField();
        roundBanner?.gameObject.SetActive(false);
        // Hides the answer mark, the button's first child image, and not the button itself.
        foreach (var b in guessPlanetChildren) Mark(b.gameObject)?.gameObject.SetActive(false);
        GuessPlanet?.SetActive(false);
        ClearStarMap();
        GuessingStars = GuessingPlanet = GuessingShooting = false;
        GuessShootingStars?.SetActive(false);
        HideShootingMarks();
        Indicator?.gameObject.SetActive(false);
        StopRoutine(ref roundRoutine);
        base.OnStartState();
        GetLevelDataStart();
        LoadWeightageData();
        if (StarsContainer is not null)
        {
            // Star, planet and shooting star positions, as well as the tolerance, are fractions of
            // this size, so it must be known before SetupRound runs.
            HSize = StarsContainer.rect.width;
            VSize = StarsContainer.rect.height;
        }
        starGrid = new int[divisions, divisions];
        ActivePlanet = Enumerable.Repeat(-1, MaxPlanets).ToArray();
        correctAnswers.Clear();
        rd_percFromStar.Clear();
        Grid?.SetActive(false);
        Guess?.SetActive(false);
        doneButton?.gameObject.SetActive(false);
        // Half alpha is the sky's resting brightness, and the level FadeBackgroundRoutine returns
        // to.
        if (BGStars is not null) BGStars.color = BGStars.color.WithAlpha(0.5f);
        SetGameScore(0);
    }

    /// <summary>
    /// Puts the per-play values back to their defaults and empties the table rows. OnStartState
    /// reads the tables after its base call, so rows cleared before that point are filled again.
    /// </summary>
    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        NumStars = TotalNumStars = NumPlanets = NumGuesses = NumShootingStars = MaxShootingStars = guessedPlanets = 0;
        percentageOfTolerance = ShootingStarInterval = 0;
        ActivePlanet = Array.Empty<int>();
        Showing = false;
        Counted.levelRows.Clear();
        Counted.weightageRows.Clear();
        displaySec = 4;
        divisions = 5;
        increment = 70;
        displayRound = gameRound = 1;
        maxRound = MAX_ROUND;
        ResetScores();
    }

    public override void OnCountdownState()
    {
        base.OnCountdownState();
        // Stops a round loop still running from an earlier countdown, so that two loops never
        // advance the rounds together.
        StopRoutine(ref roundRoutine);
        roundRoutine = StartCoroutine(BeginGame());
    }

    public override void OnPlayState()
    {
        SetDoneTakesTaps(true);
        base.OnPlayState();
        SetFieldShown(true);
    }

    public override void OnPauseState()
    {
        base.OnPauseState();
        // The stars vanish during a pause of the memorise phase, so pausing gains no extra time to
        // study them. In the later phases the field is left as it is.
        if (showStarsOnResume) SetFieldShown(false);
        SetDoneTakesTaps(false);
    }

    public override void OnResumeState()
    {
        base.OnResumeState();
        if (showStarsOnResume) SetFieldShown(true);
        SetDoneTakesTaps(true);
    }

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        // The routines measure their deadlines in Time.time and rely on the zero time scale to
        // wait out a pause.
        if (fsm.currentState == State.Pause) Time.timeScale = 0;
        else if (fsm.currentState == State.Play && Time.timeScale == 0) Time.timeScale = 1;
        // Past this point the work concerns the memorise phase only; carrying on would bring back
        // distractors that DoneButton has just hidden.
        if (!Showing) return;
        if (enableEEG)
        {
            // Holding Space fades the distractors out within a second, and letting go brings them
            // back at the same rate.
            float step = Input.GetKey(KeyCode.Space) ? -Time.deltaTime : Time.deltaTime;
            distractorAlpha = Math.Clamp(distractorAlpha + step, 0f, 1f);
        }
        // Type above 0 selects distractors. The kind to remember is 0 and planets are -1, so
        // neither is dimmed.
        foreach (var (_, item) in StarMap)
            if (item.GetComponent<Game_Rovadevod_Button>() is { Type: > 0 }) SetStarAlpha(item, distractorAlpha);
    }

    // ---- the round routine ----

    IEnumerator BeginGame()
    {
        yield return new WaitForSeconds(3f);
        InitWeightageVariables();
        inActivityMenu?.DisplayRound(displayRound, MAX_ROUND);
        while (Time.timeScale == 0) yield return null;
        // Makes the planet answers tappable again and clears their marks, which may remain from an
        // earlier play.
        foreach (var b in guessPlanetChildren)
        {
            b.gameObject.SetActive(true);
            if (b.GetComponent<Button>() is { } button) button.interactable = true;
            Mark(b.gameObject)?.gameObject.SetActive(false);
        }
        // The loop has no condition of its own: with MAX_ROUND at 10, the pass with n = 11 sets
        // displayRound to 11, changes to the End state and leaves gameRound at 10.
        for (int n = 1; ; n++)
        {
            displayRound = n;
            if (n > MAX_ROUND)
            {
                ChangeState(State.End);
                yield break;
            }
            gameRound = n;
            inActivityMenu?.DisplayRound(n, MAX_ROUND);
            // UpdateGameRound runs as the banner hides. The wait below holds the loop until then,
            // so displayRound still has this round's number when the callback reads it.
            ShowBanner(Text("Game_Round") + " " + n.ToString(CultureInfo.InvariantCulture), () => UpdateGameRound(displayRound));
            while (roundBanner is not null && roundBanner.gameObject.activeSelf) yield return null;
            // Without a banner ShowBanner returns before using its callback, so the update is made
            // here instead.
            if (roundBanner is null) UpdateGameRound(displayRound);

            // Returns with Showing true; the wait after it lasts until DoneButton clears the flag.
            SetupRound();
            while (Showing) yield return null;

            // From here a pause no longer hides the field.
            showStarsOnResume = false;
            SetGuessText("RecallStarQuestion");
            // The count must be zero before the wait below, or last round's total could end the
            // recall at once.
            NumGuesses = 0;
            ShowGuessCount();
            GuessingStars = true;
            while (NumGuesses < NumStars) yield return null;

            Guess?.SetActive(false);
            // The second figure is whatever was not correct: with 5 stars to find and 3 correct,
            // it writes 3 and 2.
            gameRecorder?.WritePOI(string.Format(CultureInfo.InvariantCulture, "EndOfStars&Correct&Incorrect:#0\n#1 {0}\n #2 {1}", (int)c_correctStars, NumStars - (int)c_correctStars), 0, false);
            // DoneButton set every star's alpha to 0, so a kind 0 star still at 0 was not found.
            // It is shown now with its ring, and stars already visible are passed over.
            foreach (var (_, item) in StarMap)
            {
                if (item.GetComponent<Game_Rovadevod_Button>() is not { Type: 0 } star || item.GetComponent<Image>() is not { } img || img.color.a > 0) continue;
                star.ShowSelectionRadius(true);
                SetStarAlpha(item, 1f);
            }
            FadeBackground(false);
            yield return new WaitForSeconds(RevealSeconds);

            // Clears the field only after the reveal has had its time on screen.
            ClearField();
            Grid?.SetActive(false);
            guessedPlanets = 0;

            // A round without planets skips this question; otherwise the loop would have no answer
            // to wait for.
            if (NumPlanets >= 1)
            {
                ShowPlanetCount();
                GuessPlanet?.SetActive(true);
                GuessingPlanet = true;
                while (guessedPlanets < NumPlanets) yield return null;
                yield return new WaitForSeconds(AnswerHoldSeconds);
                GuessPlanet?.SetActive(false);
                foreach (var b in guessPlanetChildren) Mark(b.gameObject)?.gameObject.SetActive(false);
            }

            // Asked only if the random draw gave at least one shooting star, even when the level
            // allows more.
            if (NumShootingStars >= 1)
            {
                GuessShootingStars?.SetActive(true);
                GuessingShooting = true;
                while (GuessingShooting) yield return null;
                yield return new WaitForSeconds(AnswerHoldSeconds);
                GuessShootingStars?.SetActive(false);
                Indicator?.gameObject.SetActive(false);
                HideShootingMarks();
            }

            FadeBackground(true);
            // Takes the round counted from zero, so round 1 is stored at 0.
            StoreRoundBehaviourScore(gameRound - 1);
            // The wording depends on b_wrongRound, so the flag is reset only after the message has
            // been chosen.
            ShowBanner(Text(b_wrongRound ? "Game_RoundEnd" : "Game_RoundCompleted"), null);
            b_wrongRound = false;
            while (roundBanner is not null && roundBanner.gameObject.activeSelf) yield return null;
        }
    }

    /// <summary>
    /// Shows the message, holds it, then runs the callback and switches the banner off. BeginGame
    /// waits on the banner's active state, so every path with a banner has to reach Hidden.
    /// </summary>
    void ShowBanner(string message, Action? afterHide)
    {
        if (roundBanner is null) return;
        roundBanner.SetMessage(message, "", null);
        var go = roundBanner.gameObject;
        go.SetActive(true);
        void Hidden()
        {
            // The callback comes before the banner is switched off, so its work is done by the
            // time the waiting loop moves on to SetupRound.
            afterHide?.Invoke();
            go.SetActive(false);
        }
        // With no tween the banner is hidden again within this call, and the wait in BeginGame
        // passes straight through.
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, BannerHold, Hidden));
        else Hidden();
    }

    /// <summary>The level row of this round; the level is held at 10, the last level with rows.</summary>
    public int LevelRowIndex => (Math.Min(level, 10) - 1) * 10 + gameRound - 1;

    /// <summary>Reads the round's values and lays out its stars, planets and shooting stars, then starts the memorise phase.</summary>
    public void SetupRound()
    {
        if (level > 10) level = 10;
        // Rows are stored ten to a level: level 3, round 4 reads index (3 - 1) * 10 + 4 - 1 = 23.
        var row = GetLevelData(LevelRowIndex);
        // Counts beyond the field are held to it, and a round always has a star to remember (its shares divide by it).
        NumTypes = Math.Clamp((int)row[Types.Cell], 1, Math.Min(StarSprites.Length > 0 ? StarSprites.Length : RovadevodArt.StarKinds.Length, (Colors.Length + 1) / 2));
        NumStars = Math.Clamp((int)row[Stars.Cell], 1, MaxStarsInField);
        // The lower bound is NumStars, so the number of distractors cannot fall below zero.
        TotalNumStars = Math.Clamp((int)row[Total.Cell], NumStars, MaxStarsInField);
        NumPlanets = Math.Clamp((int)row[Planets.Cell], 0, MaxPlanets);
        displaySec = row[Display.Cell];
        percentageOfTolerance = row[Tolerance.Cell];
        MaxShootingStars = Math.Max(0, (int)row[Shooting.Cell]);
        ShootingStarInterval = Math.Max(0, row[Interval.Cell]);
        deviation = row[Deviation.Cell];
        // These values hold for the whole level, so they are taken once, from its first row.
        // BufferTolerance comes from index 99, the row of level 10, round 10, whichever level is
        // played.
        if (gameRound == 1)
        {
            increment = (int)row[Increment.Cell];
            passingGameScorePercentage = (int)row[PassPercent.Cell];
            BufferTolerance = GetLevelData(99)[Buffer.Cell];
        }
        highestNumStarsInRound = Math.Max(highestNumStarsInRound, NumStars);

        int kindCount = StarSprites.Length > 0 ? StarSprites.Length : RovadevodArt.StarKinds.Length;
        // Each kind drawn leaves the pool, so no two kinds of a round share a sprite. NumTypes is
        // capped at the number of kinds, which keeps the pool from running dry.
        var pool = Enumerable.Range(0, kindCount).ToList();
        roundKinds.Clear();
        for (int k = 0; k < NumTypes; k++)
        {
            int i = random.Next(pool.Count);
            roundKinds.Add(pool[i]);
            pool.RemoveAt(i);
        }

        ClearStarMap();
        PlaceShootingStars();
        correctAnswers.Clear();

        var colours = Colors.ToList();
        // PlaceStar marks the cells it uses, so the grid must be empty before the first star of a
        // round.
        starGrid = new int[divisions, divisions];
        // With 4 stars to remember, 12 in all and 4 kinds, the 8 others give 8 / 3 = 2 for each of
        // 3 kinds, and only 10 stars are placed.
        int distractors = DistractorsPerKind(NumStars, TotalNumStars, NumTypes);
        // A tolerance of 1 means a tenth of the field's width: at a width of 1000, 1.5 gives 150.
        float u = percentageOfTolerance * 0.1f * HSize;
        for (int k = 0; k < NumTypes; k++)
        {
            int ci = random.Next(colours.Count);
            var colour = colours[ci];
            // Every kind uses up one drawn colour, but a distractor is then given the colour at
            // index k - 1 of those left. Earlier distractor colours can only sit at lower indices,
            // so no two kinds match. Eight colours serve four kinds: the last draw leaves four,
            // and index 2 is used.
            colours.RemoveAt(ci);
            if (k == 0 && GuessIcon is not null) GuessIcon.color = colour;
            else if (k > 0) colour = colours[Math.Min(k - 1, colours.Count - 1)];
            int count = k == 0 ? NumStars : distractors;
            for (int s = 0; s < count; s++) PlaceStar(k, colour, u);
        }

        // Taken before the planets join StarMap, so that only stars are counted.
        highestTotalStarsInRound = Math.Max(highestTotalStarsInRound, StarMap.Count);
        // Planets come after the stars because their positions are chosen by distance from what
        // StarMap already holds.
        PlacePlanets(u);

        if (GuessIcon is not null) GuessIcon.sprite = KindSprite(0);
        // Stays hidden until FadeOut or MoveShootingStars runs to its end, so the phase cannot be
        // ended straight away.
        doneButton?.gameObject.SetActive(false);
        SetGuessText("RememberQuestion");
        if (guessNum is not null) guessNum.text = "x " + NumStars.ToString(CultureInfo.InvariantCulture);
        Guess?.SetActive(true);
        Grid?.SetActive(true);
        Showing = true;
        StopRoutine(ref fadeRoutine);
        // The first argument is a moment, not a length: the time at which the planets' display
        // ends.
        fadeRoutine = StartCoroutine(FadeOut(Time.time + displaySec, FadeSeconds));
        StopRoutine(ref shootingRoutine);
        shootingRoutine = StartCoroutine(MoveShootingStars());
        // Without this, distractors dimmed in one round would start the next one dimmed.
        distractorAlpha = 1f;
        showStarsOnResume = true;
    }

    /// <summary>Stars of each distracting kind: the distractor total shared out, the remainder left unplaced.</summary>
    public static int DistractorsPerKind(int stars, int total, int types) => types > 1 ? Math.Max(0, (total - stars) / (types - 1)) : 0;

    /// <summary>
    /// Goes from the round's own kind number to the sprite drawn for it. Null when the kind was not
    /// drawn or has no sprite.
    /// </summary>
    Sprite? KindSprite(int kind) => kind < roundKinds.Count && roundKinds[kind] < StarSprites.Length ? StarSprites[roundKinds[kind]] : null;

    /// <summary>
    /// Dresses a pooled star as the given kind and puts it in a free cell. If nothing can be
    /// spawned it returns before taking a cell, so StarMap may hold fewer stars than asked for.
    /// </summary>
    void PlaceStar(int kind, Color colour, float u)
    {
        var go = Pools?.Spawn(PoolType.PoolObject4, StarsContainer);
        if (go is null) return;
        var button = go.GetComponent<Game_Rovadevod_Button>();
        if (button is not null)
        {
            button.Type = kind;
            // The ring shows where a missed star stood; drawn at the tolerance it would cover half the field.
            button.SetSelectionRadius(Math.Min(2 * u, SelectionRingMax));
            // A pooled star may still show the ring from an earlier reveal.
            button.ShowSelectionRadius(false);
        }
        if (go.GetComponent<Game_Rovadevod_Star>() is { } twinkle)
        {
            // Sizes range from 0.8 to 1.2, and the separate seed gives each star its own value.
            twinkle.SetSizeMultiplier(0.8f + 0.4f * (float)random.NextDouble());
            twinkle.seed = (float)random.NextDouble();
        }
        if (go.GetComponent<Image>() is { } img)
        {
            img.sprite = KindSprite(kind);
            img.color = colour;
        }
        if (FirstChildImage(go) is { } glow) glow.color = Color.white;
        // The upper bound is exclusive, so the tilt is -2, -1, 0 or 1 degrees.
        go.transform.localRotation = Quaternion.Euler(0, 0, random.Next(-2, 2));
        go.transform.localScale = Vector3.one;

        var (column, rowIndex) = FreeCell();
        starGrid[column, rowIndex] = 1;
        // Columns 0 to 4 land at -0.4 to 0.4 of the width, a fifth apart and centred on the field.
        // A deviation of 0.04 shifts a star by up to 4 percent either way; the column's limit of
        // 0.1 is half a cell, so stars stay within their own cells.
        var at = new Vector2(
            HSize * ((float)column / divisions - 0.4f) + Signed() * deviation * HSize,
            VSize * ((float)rowIndex / divisions - 0.4f) + Signed() * deviation * VSize);
        ((RectTransform)go.transform).anchoredPosition = at;
        StarMap.Add((at, go));
        go.SetActive(true);
    }

    float Signed() => (float)random.NextDouble() * 2f - 1f;

    /// <summary>A random cell without a star; after a bounded number of draws the first free cell in order.</summary>
    (int column, int row) FreeCell()
    {
        // Random draws nearly always succeed. With a single cell of 25 left, all 200 miss about
        // once in 3,500 times, and the ordered search below then finds it.
        for (int i = 0; i < MaxPlacementDraws; i++)
        {
            int c = random.Next(divisions), r = random.Next(divisions);
            if (starGrid[c, r] == 0) return (c, r);
        }
        for (int c = 0; c < divisions; c++)
            for (int r = 0; r < divisions; r++)
                if (starGrid[c, r] == 0) return (c, r);
        // Reached only when the grid is full, which 25 stars on 25 cells do not bring about.
        return (0, 0);
    }

    /// <summary>
    /// Draws distinct planet numbers and places each planet clear of the stars and of the planets
    /// before it.
    /// </summary>
    void PlacePlanets(float u)
    {
        ActivePlanets.Clear();
        ActivePlanet = Enumerable.Repeat(-1, MaxPlanets).ToArray();
        var free = Enumerable.Range(0, PlanetCount).ToList();
        for (int p = 0; p < NumPlanets && free.Count > 0; p++)
        {
            // A draw from the numbers not yet shown is the same as drawing again until it differs, without the loop.
            int i = random.Next(free.Count);
            int number = free[i];
            free.RemoveAt(i);
            // Written before the spawn, so the number stays in its slot even if no object can be
            // had for it.
            ActivePlanet[p] = number;
            var go = Pools?.Spawn(PoolType.PoolObject2, PlanetsContainer);
            if (go is null) continue;
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(140, 140);
            float scale = 1f + 0.25f * (float)random.NextDouble();
            rt.localScale = new Vector3(scale, scale, 1);
            if (go.GetComponent<Image>() is { } img)
            {
                img.sprite = number < PlanetSprites.Length ? PlanetSprites[number] : null;
                img.color = Color.white;
                // Keeps the planet's picture from catching taps meant for the field.
                img.raycastTarget = false;
            }
            // Marks the object as no star, so the loops that dim, hide or reveal stars by Type
            // leave it alone; planets are faded through SetPlanetsAlpha.
            if (go.GetComponent<Game_Rovadevod_Button>() is { } b) b.Type = -1;
            var at = PlanetPosition(2 * u);
            rt.anchoredPosition = at;
            // Added at once, so that the next planet keeps its distance from this one too.
            StarMap.Add((at, go));
            ActivePlanets.Add(go);
            go.SetActive(true);
        }
    }

    /// <summary>
    /// A position at least the spacing away from every star and planet; when a bounded number of draws finds none,
    /// the draw farthest from its nearest neighbour.
    /// </summary>
    Vector2 PlanetPosition(float spacing)
    {
        Vector2 best = Vector2.zero;
        float bestGap = -1;
        for (int i = 0; i < MaxPlacementDraws; i++)
        {
            float r1 = (float)random.NextDouble(), r2 = (float)random.NextDouble(), r3 = (float)random.NextDouble();
            // Across, positions spread evenly over 90 percent of the width. The extra factor r3
            // pulls the height towards the middle, though it can still reach 45 percent either
            // way.
            var at = new Vector2((r1 - 0.5f) * HSize * 0.9f, (r2 - 0.5f) * r3 * VSize * 0.9f);
            // Min throws on an empty list, so an empty field counts as an unlimited gap and the
            // first draw is taken.
            float gap = StarMap.Count == 0 ? float.MaxValue : StarMap.Min(e => Vector2.Distance(e.position, at));
            if (gap >= spacing) return at;
            if (gap > bestGap)
            {
                bestGap = gap;
                best = at;
            }
        }
        return best;
    }

    void PlaceShootingStars()
    {
        // The upper bound is exclusive, so the added 1 makes the maximum itself possible, as is
        // none at all.
        NumShootingStars = random.Next(MaxShootingStars + 1);
        ShootingStars.Clear();
        for (int k = 0; k < NumShootingStars; k++)
        {
            var go = Pools?.Spawn(PoolType.PoolObject3, ShootingStarsContainer);
            if (go is null) continue;
            // Paths start 0.7 of the width left of centre, beyond the edge at 0.5, in the upper
            // half, and leave as far to the right in the lower half.
            var start = new Vector2(-0.7f * HSize, (float)random.NextDouble() * 0.5f * VSize);
            var end = new Vector2(0.7f * HSize, -(float)random.NextDouble() * 0.5f * VSize);
            var d = end - start;
            // Turns the picture along its line of flight; Euler takes degrees, Atan2 gives
            // radians.
            float angle = MathF.Atan2(d.y, d.x) * 180f / MathF.PI;
            go.transform.localRotation = Quaternion.Euler(0, 0, angle);
            go.transform.localScale = new Vector3(2, 1, 1);
            ((RectTransform)go.transform).anchoredPosition = start;
            if (go.GetComponent<Image>() is { } img) img.color = Color.white.WithAlpha(0);
            // Delays grow with the index: an interval of 1.5 gives 0, 1.5 and 3 seconds.
            ShootingStars.Add(new ShootingStar(go, start, end, ShootingStarInterval * k));
            go.SetActive(true);
        }
    }

    /// <summary>
    /// Fades the planets out and then offers the done button; the stars stay until it is pressed.
    /// It runs its full time without planets too.
    /// </summary>
    IEnumerator FadeOut(float startTime, float fadeTime)
    {
        while (Time.time < startTime) yield return null;
        // The doubled length gives a hold before the fade. With fadeTime 0.5, alpha works out at 2
        // at the start and is capped at 1 for half a second, then falls to 0 over the next half.
        float end = startTime + fadeTime * 2;
        while (true)
        {
            float alpha;
            if (enableEEG && Input.GetKey(KeyCode.Space))
            {
                alpha = Math.Min(1f, PlanetAlpha() + Time.deltaTime);
                // Each frame with Space held moves the end forward, so the planets get a fresh
                // fade once the key is released.
                end = Time.time + fadeTime;
            }
            else alpha = Math.Max(0f, (end - Time.time) / fadeTime);
            alpha = Math.Min(1f, alpha);
            SetPlanetsAlpha(alpha);
            if (alpha <= 0) break;
            yield return null;
        }
        yield return null;
        doneButton?.gameObject.SetActive(true);
        fadeRoutine = null;
    }

    /// <summary>
    /// The first planet speaks for the rest, since SetPlanetsAlpha gives them the same alpha; 0
    /// when there are none.
    /// </summary>
    float PlanetAlpha() => ActivePlanets.Count > 0 && ActivePlanets[0].GetComponent<Image>() is { } img ? img.color.a : 0f;

    IEnumerator MoveShootingStars()
    {
        yield return new WaitForSeconds(ShootingStarInterval * (0.5f + 0.5f * (float)random.NextDouble()));
        float taken = Time.time;
        // With no shooting stars this is false at once, and the routine goes on to its closing
        // wait.
        while (ShootingStars.Any(s => s.progress < 1))
        {
            // Hides the shooting stars for as long as play is interrupted; the next pass sets
            // their alpha again from their progress.
            if (!IsPlayState())
            {
                foreach (var s in ShootingStars) SetAlpha(s.item, 0);
                while (!IsPlayState()) yield return null;
            }
            foreach (var s in ShootingStars)
            {
                // The factor 2 makes a crossing last half a second: with a delay of 1.5, p is 0 at
                // 1.5 seconds and 1 at 2. Before the delay is over p is not positive and the star
                // is skipped.
                float p = Math.Min(1f, 2f * (Time.time - taken - s.delay));
                s.progress = p;
                if (p <= 0) continue;
                if (!s.sounded)
                {
                    s.sounded = true;
                    Play("ShootingStar");
                }
                // Clear at both ends and brightest halfway: p = 0.25 gives 0.75, and p = 0.5 gives
                // 1.
                SetAlpha(s.item, 4 * p * (1 - p));
                ((RectTransform)s.item.transform).anchoredPosition = s.start + (s.end - s.start) * p;
            }
            yield return null;
        }
        yield return new WaitForSeconds(2f);
        foreach (var s in ShootingStars) Pools?.Store(s.item);
        doneButton?.gameObject.SetActive(true);
        shootingRoutine = null;
    }

    /// <summary>Ends the memorise phase: the stars and planets vanish and the recall begins.</summary>
    public void DoneButton()
    {
        // Ignores a second press, or one outside the memorise phase.
        if (!Showing) return;
        Play("Click");
        Showing = false;
        foreach (var (_, item) in StarMap)
            if (item.GetComponent<Game_Rovadevod_Button>() is { Type: >= 0 }) SetStarAlpha(item, 0f);
        // Stopped before the planets and the button are hidden below, since either routine could
        // otherwise show them again.
        StopRoutine(ref fadeRoutine);
        StopRoutine(ref shootingRoutine);
        foreach (var s in ShootingStars) SetAlpha(s.item, 0);
        doneBtnClickedTime = Time.time;
        SetPlanetsAlpha(0);
        doneButton?.gameObject.SetActive(false);
        gameRecorder?.WritePOI("EndOfMemorization", 0, false);
    }

    void FadeBackground(bool fadeIn)
    {
        StopRoutine(ref backgroundRoutine);
        backgroundRoutine = StartCoroutine(FadeBackgroundRoutine(fadeIn));
    }

    /// <summary>
    /// Takes one second between 0 and the resting alpha of 0.5: half a second into a fade-in the
    /// alpha is 0.25.
    /// </summary>
    IEnumerator FadeBackgroundRoutine(bool fadeIn)
    {
        float began = Time.time;
        while (true)
        {
            float t = Math.Clamp(Time.time - began, 0f, 1f);
            if (BGStars is not null) BGStars.color = BGStars.color.WithAlpha(fadeIn ? 0.5f * t : 0.5f * (1 - t));
            if (t >= 1) break;
            yield return null;
        }
        yield return null;
        backgroundRoutine = null;
    }

    // ---- helpers ----

    void ClearField()
    {
        var pools = Pools;
        foreach (var container in new Transform?[] { StarsContainer, Indicators, PlanetsContainer, ShootingStarsContainer })
        {
            if (container is null) continue;
            // Goes from the last child back, so a child that leaves the container does not shift
            // those still to be visited.
            for (int i = container.childCount - 1; i >= 0; i--)
            {
                var child = container.GetChild(i).gameObject;
                if (pools is null) child.SetActive(false);
                else pools.Store(child);
            }
        }
        StarMap.Clear();
        ActivePlanets.Clear();
    }

    /// <summary>
    /// Stores only items still under the star or planet container, so one that has already left
    /// them is not stored again.
    /// </summary>
    void ClearStarMap()
    {
        foreach (var (_, item) in StarMap)
            if (item.transform.parent == StarsContainer || item.transform.parent == PlanetsContainer) Pools?.Store(item);
        StarMap.Clear();
    }

    void HideShootingMarks()
    {
        if (GuessShootingStarsContainer is null) return;
        for (int i = 0; i < GuessShootingStarsContainer.childCount; i++) Mark(GuessShootingStarsContainer.GetChild(i).gameObject)?.gameObject.SetActive(false);
    }

    void SetFieldShown(bool shown)
    {
        if (starField is not null)
        {
            starField.alpha = shown ? 1 : 0;
            starField.blocksRaycasts = shown;
        }
        // Planets are set apart from the star field's group because their alpha is kept on their
        // own images.
        SetPlanetsAlpha(shown ? 1 : 0);
    }

    void SetDoneTakesTaps(bool on)
    {
        if (doneButtonGroup is null) return;
        doneButtonGroup.interactable = on;
        doneButtonGroup.blocksRaycasts = on;
    }

    void SetPlanetsAlpha(float alpha)
    {
        foreach (var p in ActivePlanets)
        {
            SetAlpha(p, alpha);
            if (FirstChildImage(p) is { } child) child.color = child.color.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Sets the glow along with the star; changing the star alone would leave its child image
    /// visible.
    /// </summary>
    static void SetStarAlpha(GameObject star, float alpha)
    {
        SetAlpha(star, alpha);
        if (FirstChildImage(star) is { } glow) glow.color = Color.white.WithAlpha(alpha);
    }

    static void SetAlpha(GameObject go, float alpha)
    {
        if (go.GetComponent<Image>() is { } img) img.color = img.color.WithAlpha(alpha);
    }

    /// <summary>
    /// Null when there is no child or the first one has no Image, so callers check before use.
    /// </summary>
    static Image? FirstChildImage(GameObject go) => go.transform.childCount > 0 ? go.transform.GetChild(0).GetComponent<Image>() : null;

    static Image? Mark(GameObject button) => FirstChildImage(button);

    /// <summary>
    /// The key is kept even without a text element, so guessKey tells which prompt is current.
    /// </summary>
    void SetGuessText(string key)
    {
        guessKey = key;
        if (guessText is not null) guessText.text = Text(key);
    }

    /// <summary>
    /// Shows progress as "(2/5)" for two guesses of five.
    /// </summary>
    void ShowGuessCount()
    {
        if (guessNum is not null) guessNum.text = "(" + NumGuesses.ToString(CultureInfo.InvariantCulture) + "/" + NumStars.ToString(CultureInfo.InvariantCulture) + ")";
    }

    void ShowPlanetCount()
    {
        if (planetNum is not null) planetNum.text = Text("PlanetQuestion") + " (" + guessedPlanets.ToString(CultureInfo.InvariantCulture) + "/" + NumPlanets.ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>
    /// Takes the field by reference so that it is cleared as well as stopped; a null handle is
    /// simply left null.
    /// </summary>
    void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}

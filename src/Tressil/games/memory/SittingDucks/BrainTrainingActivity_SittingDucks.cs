/*
 * Runs a memory game in rounds: InitGame deals a flock and decides which ducks are the answer,
 * OnClick starts the shot, and PlayGame then steps through the timed sub-states up to the
 * question. CheckAllAnswer scores the picks against g_turnDuck, the answer key, and
 * CheckGameContinuity either sets up the next round or ends the play. CountdownEnded opens the
 * first round; later ones are opened by the banner callbacks in CheckGameContinuity. Scores and
 * counters gather over the rounds and are turned into averages in OnEndState. The game works
 * without most scene objects, since missing ones are skipped by null checks.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.SittingDuckHelper;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>
/// The duck-flock memory game: a flock of ducks of up to three types sits on the pond; a shot sends it up, it
/// lands with some ducks turned round, and the player picks the ducks of the focus types that turned (or did not).
/// </summary>
public class BrainTrainingActivity_SittingDucks : BrainTrainingActivity
{
    /// <summary>
    /// A round goes None, RifleFire on the tap, DuckFlying, DuckGoBack, Question, and back to None
    /// when the answer is confirmed. PlayGame does nothing in None but run its timer.
    /// </summary>
    public enum SubState { RifleFire = 0, DuckFlying = 1, DuckGoBack = 2, Question = 3, None = 4 }

    public const int MAXDUCKTYPE = 3;
    public const float DuckSpacing = 180;

    /// <summary>Draws of a home position before the game settles for the roomiest one found.</summary>
    public const int MaxPlacementDraws = 200;

    const float RoundBannerHold = 1.5f, InstructionHold = 2f;

    /// <summary>
    /// The first number of a column is its cell in a row, the same index the row check in Tables
    /// uses: row[1] ducks, row[2] types, row[4] focus types.
    /// </summary>
    static readonly TableColumn Ducks = new(1, "Ducks", 7, 1, 12, Whole: true);
    static readonly TableColumn Types = new(2, "DuckTypes", 2, 1, MAXDUCKTYPE, Whole: true);
    static readonly TableColumn FlyTime = new(3, "FlySeconds", 3, 0.5f, 10);
    static readonly TableColumn Focus = new(4, "FocusTypes", 1, 1, MAXDUCKTYPE, Whole: true);
    static readonly TableColumn Increment = new(5, "Increment", 70, 1, 1000, Whole: true);
    static readonly TableColumn Decrement = new(6, "Decrement", 30, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(7, "PassingPercentage", 60, 1, 100, Whole: true);
    public static readonly TableColumn[] LevelColumns = { Ducks, Types, FlyTime, Focus, Increment, Decrement, PassPercent };

    /// <summary>Ten rows a level: focus types within the types, and every type its base share of ducks.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_SittingDucks",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * 10,
            RowCheck: row => row[4] > row[2] ? "more focus types than duck types"
                : row[1] < 2 * row[2] - 1 ? "fewer ducks than twice the types less one" : null));

    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_SittingDucks/LevelSettings.csv");

    // ---- scene ----
    public BannerMessage? roundBanner, instructionBanner, feedbackBanner;
    public GameObject? tapText;
    public Text? focusText;
    public RectTransform? duckSpawnParent;
    /// <summary>
    /// The corners of the area for home positions, in the local space of duckSpawnParent: 1520 wide
    /// and 470 high.
    /// </summary>
    public Vector2 boundsMin = new(-760, -300), boundsMax = new(760, 170);
    public GameObject? bottomBanner, roundDuckObj;
    public Button? clickCollider;
    public CanvasGroup? confirmButton;
    public Image? answerFeedback;
    public Sprite? correct, wrong;
    public GameObject?[] icon_focusDuck = new GameObject?[MAXDUCKTYPE];
    public Image?[] im_focusDuck = new Image?[MAXDUCKTYPE], bg_focusDuck = new Image?[MAXDUCKTYPE];

    // ---- per play ----
    public readonly string[] questionAsk = { "SD_ChangeDir", "SD_NotChangeDir" };
    public float f_maxRifleTimer = 0.25f, f_maxFlyTimer = 3;
    public int i_duckAmt = 7, i_numOfDuckTypes = 2, i_numOfFocusDucks = 3;
    /// <summary>
    /// The decrement is kept negative, so it's added like the increment. The table holds it as a
    /// positive number and SetupLevel turns the sign.
    /// </summary>
    public int increment = 70, decrement = -30;
    /// <summary>
    /// displayRound runs on to maxRound + 1, which is how the end is noticed. gameRound stops at
    /// maxRound and picks the table row.
    /// </summary>
    public int displayRound = 1, gameRound = 1;
    public float maxGameScore;
    /// <summary>
    /// c_correct and c_wrong count rounds, while c_correctDuckTotal, wrongDuckTotal and
    /// answerDuckTotal count ducks.
    /// </summary>
    public int c_correct, c_wrong, c_correctDuckTotal, wrongDuckTotal, answerDuckTotal, perfectRound;
    public int best_round_total_correct, best_round_total_wrong, last_round_ducks_to_select, last_round_ducks_selected_correctly;
    /// <summary>
    /// One slot a round, filled by StoreRoundScore at displayRound - 1.
    /// </summary>
    public float[] totalAnswerDuck = Array.Empty<float>(), totalDisplayDuck = Array.Empty<float>(), totalDuckType = Array.Empty<float>(),
        scoreGame = Array.Empty<float>(), scoreMemory = Array.Empty<float>();
    public float avg_scoreGame, avg_scoreMemory, pct_scoreGame, pct_scoreMemory;
    /// <summary>Per round of the whole play: when the flock started back, and when the answer was confirmed.</summary>
    public readonly List<float> duckLandedTime = new(), clickedDoneTime = new();
    public float responseTime;

    // ---- per round ----
    public Duck[] duckList = Array.Empty<Duck>();
    /// <summary>
    /// The ducks the player should pick, whatever the name says: with the second question these are
    /// the ducks that did not turn.
    /// </summary>
    public Duck[] g_turnDuck = Array.Empty<Duck>();
    public int[] c_duckAmtPerType = new int[MAXDUCKTYPE];
    /// <summary>
    /// -1 means that there is no second or third focus type; no duck has that type, so IsFocusType
    /// can compare without a check.
    /// </summary>
    public int i_focusDuckID, i_focusDuckID_2 = -1, i_focusDuckID_3 = -1;
    public int questionAskedIndex;
    public int i_c_Correct;
    /// <summary>
    /// Picks per duck type, counted at confirmation. Their sum is the number of ducks picked in the
    /// round.
    /// </summary>
    public int selectedWhiteDuck, selectedBlackDuck, selectedYellowDuck;
    public int roundScore;
    public bool b_answer;
    public int round_total_correct, round_total_wrong;
    public float f_gameTimer;
    public SubState subState = SubState.None;
    public Duck? clickDuck;
    /// <summary>
    /// Keeps DuckGoBack, which runs on many frames, from noting the landing time more than once.
    /// </summary>
    bool landedNoted;

    /// <summary>
    /// Level 3, round 2 gives 10 * 2 + 1 = 21. Levels above 10 reuse the rows of level 10.
    /// </summary>
    int RowIndex => 10 * (Math.Min(level, 10) - 1) + (gameRound - 1);

    // ---- lifecycle ----

    public override void OnStartState()
    {
        Time.timeScale = 1;
        // displayRound has to be 1 again before SetupLevel runs, because the score steps and the
        // pass percentage are read in the first round alone.
        displayRound = gameRound = 1;
        foreach (var b in new[] { roundBanner, instructionBanner, feedbackBanner }) b?.gameObject.SetActive(false);
        InitWeightageVariables(maxRound);
        maxGameScore = 0;
        c_correct = c_wrong = c_correctDuckTotal = wrongDuckTotal = answerDuckTotal = perfectRound = 0;
        best_round_total_correct = best_round_total_wrong = last_round_ducks_to_select = last_round_ducks_selected_correctly = 0;
        avg_scoreGame = avg_scoreMemory = 0;
        duckLandedTime.Clear();
        clickedDoneTime.Clear();
        base.OnStartState();
    }

    public void InitWeightageVariables(int size)
    {
        totalAnswerDuck = new float[size];
        totalDisplayDuck = new float[size];
        totalDuckType = new float[size];
        scoreGame = new float[size];
        scoreMemory = new float[size];
    }

    public override void SetupLevel(int level)
    {
        Time.timeScale = 1;
        base.SetupLevel(level);
        var table = LevelTable.FromRows("duck level table", levelSettingsArr, LevelColumns);
        int row = RowIndex;
        i_duckAmt = table.Whole(row, Ducks.Cell);
        i_numOfDuckTypes = table.Whole(row, Types.Cell);
        f_maxFlyTimer = table.Value(row, FlyTime.Cell);
        // More focus types than types would never draw distinct ones.
        i_numOfFocusDucks = Math.Min(table.Whole(row, Focus.Cell), i_numOfDuckTypes);
        // These settings hold for the whole play, so the values in the rows of later rounds are
        // ignored. That keeps one increment behind both the score and maxGameScore.
        if (displayRound == 1)
        {
            increment = table.Whole(row, Increment.Cell);
            decrement = -table.Whole(row, Decrement.Cell);
            passingGameScorePercentage = table.Whole(row, PassPercent.Cell);
        }
        tapText?.SetActive(false);
        InitGame();
    }

    public void ClearLevel()
    {
        SetTapArea(false);
        i_c_Correct = 0;
        i_focusDuckID = 0;
        i_focusDuckID_2 = i_focusDuckID_3 = -1;
        selectedWhiteDuck = selectedBlackDuck = selectedYellowDuck = 0;
        g_turnDuck = Array.Empty<Duck>();
        var pools = ObjectPoolHandler.Of(this);
        // Slots can be null where a spawn failed. Ducks that are inactive or have left the spawn
        // parent are passed over, so one already put away isn't stored twice.
        foreach (var d in duckList)
            if (d != null && d.gameObject.activeSelf && d.transform.parent == duckSpawnParent)
            {
                if (pools is null) d.gameObject.SetActive(false);
                else pools.Store(d.gameObject);
            }
    }

    /// <summary>Ducks per type: two each while they last (the last type may get one), the rest spread at random.</summary>
    public static int[] DucksPerType(int ducks, int types, System.Random random)
    {
        // 7 ducks of 3 types give 2, 2, 2 and one extra at random; 5 of 3 give 2, 2, 1 with r at
        // -1, so the second loop doesn't run. With 4 of 3 the shares would add up to 5, which is
        // why the row check in Tables asks for at least twice the types less one. Unused types
        // stay at 0.
        var a = new int[MAXDUCKTYPE];
        int r = ducks;
        for (int t = 0; t < types; t++)
        {
            r -= 2;
            a[t] = r >= 0 ? 2 : 1;
        }
        for (int i = 0; i < r; i++) a[random.Next(types)]++;
        return a;
    }

    /// <summary>Turn ducks of a focus type: a third of its ducks plus one, up to all of them.</summary>
    public int GetTurnAmount(int[] amounts, int type) => random.Next(amounts[type] / 3 + 1, amounts[type] + 1);

    public void InitGame()
    {
        f_gameTimer = 0;
        subState = SubState.None;
        // Clearing comes before the new draw: it puts away the ducks of the old duckList, which is
        // replaced below, and resets the focus types to -1.
        ClearLevel();
        UpdateGameRound(displayRound);
        duckList = new Duck[i_duckAmt];
        bottomBanner?.SetActive(false);

        var a = DucksPerType(i_duckAmt, i_numOfDuckTypes, random);
        // Starts at zero because SpawnDuck counts up as ducks really appear; the planned shares
        // stay in a.
        c_duckAmtPerType = new int[MAXDUCKTYPE];
        var turns = new int[MAXDUCKTYPE];
        // Focus types are drawn from the types not yet chosen, so the draw always ends.
        var free = Enumerable.Range(0, i_numOfDuckTypes).ToList();
        int Draw()
        {
            int i = random.Next(free.Count);
            int t = free[i];
            free.RemoveAt(i);
            // The amount is at least one: a type with 4 ducks gets 2 to 4, a type with 1 duck gets
            // 1. So a focus type has something to pick.
            turns[t] = GetTurnAmount(a, t);
            return t;
        }
        i_focusDuckID = Draw();
        if (i_numOfFocusDucks >= 2 && free.Count > 0) i_focusDuckID_2 = Draw();
        if (i_numOfFocusDucks >= 3 && free.Count > 0) i_focusDuckID_3 = Draw();

        // In level 1, round 1 asks for the ducks that turned and all turn; round 2 asks for those
        // that did not and none turns. Every spawned duck is then an answer, and the type stays 0
        // because it doesn't advance in these rounds.
        bool firstRounds = level == 1 && gameRound <= 2;
        questionAskedIndex = firstRounds ? gameRound - 1 : random.Next(2);
        var turnDucks = new List<Duck>();
        var placed = new List<Vector2>();
        int type = 0, j = 0;
        for (int i = 0; i < i_duckAmt; i++)
        {
            var duck = SpawnDuck(type);
            // An empty spawn leaves the slot null, so later loops over duckList must check for it.
            if (duck is null) continue;
            duck.Face(random.Next(2) == 0 ? 180 : 0);
            var at = HomePosition(placed);
            placed.Add(at);
            duck.transform.localPosition = new Vector3(at.x, at.y, 0);
            duck.gameObject.SetActive(true);
            duckList[i] = duck;
            duck.game = this;
            duck.Init();
            duck.i_duckType = type;
            if (firstRounds)
            {
                turnDucks.Add(duck);
                duck.b_turn = questionAskedIndex == 0;
            }
            else if (IsFocusType(type))
            {
                // The first turns[type] ducks of a focus type become the answer and j counts them.
                // Homes are random, so this order doesn't show on the pond. Ducks of other types
                // turn by chance and are no part of the answer.
                bool asked = j < turns[type];
                if (asked)
                {
                    turnDucks.Add(duck);
                    j++;
                }
                // With question 0 the asked ducks turn and the rest of the type stays; with
                // question 1 the asked ducks stay and the rest turns.
                duck.b_turn = asked == (questionAskedIndex == 0);
            }
            else duck.b_turn = random.Next(2) == 0;
            // Moves on once the type's share has appeared. The last type has no successor, so the
            // index stays within the types in play.
            if (!firstRounds && c_duckAmtPerType[type] >= a[type] && type < i_numOfDuckTypes - 1)
            {
                type++;
                j = 0;
            }
        }
        g_turnDuck = turnDucks.ToArray();
        SetDucksFocusDisplay();
        SetConfirm(false);
        confirmButton?.gameObject.SetActive(false);
    }

    public bool IsFocusType(int type) => type == i_focusDuckID || type == i_focusDuckID_2 || type == i_focusDuckID_3;

    Duck? SpawnDuck(int type)
    {
        // Types 0, 1 and 2 have a pool each, and the pool decides how the duck looks. The count
        // below rises after a successful spawn, which is what InitGame uses to change type.
        var pool = type switch { 0 => PoolType.PoolObject1, 1 => PoolType.PoolObject2, _ => PoolType.PoolObject3 };
        var go = ObjectPoolHandler.Of(this)?.Spawn(pool, duckSpawnParent);
        if (go is null) return null;
        c_duckAmtPerType[type]++;
        go.transform.SetAsLastSibling();
        return go.GetComponent<Duck>();
    }

    /// <summary>A home at least the spacing from every duck placed; after a bounded number of draws the roomiest found.</summary>
    Vector2 HomePosition(List<Vector2> placed)
    {
        Vector2 best = Vector2.zero;
        // Starting below zero makes the first rejected draw count as the best so far, so the
        // fallback is a drawn position.
        float bestGap = -1;
        for (int i = 0; i < MaxPlacementDraws; i++)
        {
            var at = new Vector2(boundsMin.x + (boundsMax.x - boundsMin.x) * (float)random.NextDouble(), boundsMin.y + (boundsMax.y - boundsMin.y) * (float)random.NextDouble());
            // The empty list is handled apart because Min throws on an empty sequence. The first
            // duck thus takes its first draw.
            float gap = placed.Count == 0 ? float.MaxValue : placed.Min(p => Vector2.Distance(p, at));
            if (gap >= DuckSpacing) return at;
            if (gap > bestGap)
            {
                bestGap = gap;
                best = at;
            }
        }
        return best;
    }

    public void SetDucksFocusDisplay()
    {
        // Dims all types first and then lights the focus types, so nothing stays lit from the
        // round before. Icons of types not in play are hidden.
        for (int t = 0; t < MAXDUCKTYPE; t++)
        {
            if (im_focusDuck[t] is { } im) im.color = new Color(0, 0, 0, 0.25f);
            if (bg_focusDuck[t] is { } bg) bg.color = new Color(0.3f, 0.3f, 0.3f, 1);
            icon_focusDuck[t]?.SetActive(t < i_numOfDuckTypes);
        }
        foreach (int f in new[] { i_focusDuckID, i_focusDuckID_2, i_focusDuckID_3 })
        {
            if (f < 0 || f >= MAXDUCKTYPE) continue;
            if (im_focusDuck[f] is { } im) im.color = Color.white;
            if (bg_focusDuck[f] is { } bg) bg.color = new Color(0.2f, 0.55f, 0.76f, 1);
        }
    }

    public override void OnCountdownState()
    {
        // Without a countdown the play starts at once.
        if (countdownUI is null) CountdownEnded();
        else countdownUI.StartCountdown(CountdownEnded);
    }

    void CountdownEnded()
    {
        if (focusText is not null)
        {
            focusText.text = "";
            focusText.gameObject.SetActive(false);
        }
        roundDuckObj?.SetActive(true);
        // The state changes to Play while the banners still show. The tap area opens after the
        // instruction is hidden, and the play time starts counting at that same moment, so reading
        // time isn't part of it.
        ChangeState(State.Play);
        ShowBanner(roundBanner, Text("Game_Round") + " " + displayRound.ToString(CultureInfo.InvariantCulture), RoundBannerHold, null, null);
        ShowBanner(instructionBanner, Text("SD_Remember"), InstructionHold, null, () =>
        {
            tapText?.SetActive(true);
            SetTapArea(true);
            StartBrainScoreSampling();
            StartTimePlayedCounter();
            UpdateGameRound(displayRound);
        });
    }

    /// <summary>Shows a banner; once shown, runs the first step and hides it after the hold; once hidden, the second.</summary>
    static void ShowBanner(BannerMessage? banner, string text, float hold, Action? shown, Action? hidden)
    {
        // With no banner both steps still run, in order, so a chain of rounds goes on without one.
        if (banner is null)
        {
            shown?.Invoke();
            hidden?.Invoke();
            return;
        }
        banner.SetMessage(text, "", null);
        var go = banner.gameObject;
        go.SetActive(true);
        void Hidden()
        {
            // The banner is switched off before the next step, so that step may show the same
            // banner again.
            go.SetActive(false);
            hidden?.Invoke();
        }
        if (banner.tweenController is { } tween) tween.OnShow(go, 0, () =>
        {
            shown?.Invoke();
            tween.OnHide(go, hold, Hidden);
        });
        else
        {
            // Without a tween controller the hold isn't applied: the banner is shown and hidden in
            // the same call.
            shown?.Invoke();
            Hidden();
        }
    }

    public override void OnPlayState()
    {
        base.OnPlayState();
        Time.timeScale = 1;
    }

    public override void OnPauseState()
    {
        base.OnPauseState();
        AudioManager.instance?.PauseAllSFX();
    }

    public override void OnResumeState()
    {
        base.OnResumeState();
        AudioManager.instance?.ResumeAllSFX();
    }

    // ---- the round ----

    /// <summary>The tap area: fires the shot.</summary>
    public void OnClick()
    {
        // A tap counts in the play state with the tap area open. Closing the area right after
        // stops a second tap from restarting the shot in the same round.
        if (!IsPlayState() || clickCollider is null || !clickCollider.interactable) return;
        SetTapArea(false);
        tapText?.SetActive(false);
        Play("Fire");
        subState = SubState.RifleFire;
        f_gameTimer = 0;
    }

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        // The sub-state timer moves in the play state alone, so a pause freezes the flight and the
        // question.
        if (IsPlayState()) PlayGame();
    }

    void PlayGame()
    {
        float dt = Time.deltaTime;
        // The timer goes back to zero at each change of sub-state, so every wait is measured from
        // its own start.
        f_gameTimer += dt;
        switch (subState)
        {
            case SubState.RifleFire:
                if (f_gameTimer < f_maxRifleTimer) break;
                f_gameTimer = 0;
                foreach (var d in duckList) if (d != null) d.state = Duck.DuckState.Fly;
                Play("Flapping");
                subState = SubState.DuckFlying;
                break;
            case SubState.DuckFlying:
                if (f_gameTimer < f_maxFlyTimer) break;
                f_gameTimer = 0;
                foreach (var d in duckList) if (d != null) d.state = Duck.DuckState.BacktoIdle;
                landedNoted = false;
                subState = SubState.DuckGoBack;
                break;
            case SubState.DuckGoBack:
                if (!landedNoted)
                {
                    landedNoted = true;
                    // The start of the response time. CheckAllAnswer adds the matching end, and
                    // ResponseTime pairs the two lists by index.
                    duckLandedTime.Add(timePlayed);
                }
                // One second for the flock to settle before the question appears.
                if (f_gameTimer < 1) break;
                f_gameTimer = 0;
                confirmButton?.gameObject.SetActive(true);
                tapText?.SetActive(false);
                if (focusText is not null)
                {
                    focusText.gameObject.SetActive(true);
                    focusText.text = Text(questionAsk[questionAskedIndex]);
                }
                subState = SubState.Question;
                break;
            case SubState.Question:
                bottomBanner?.SetActive(true);
                if (confirmButton is not null && confirmButton.alpha < 1)
                {
                    // Fades in over one second of frame time. SetConfirm(true) runs from the first
                    // question frame, so the button takes taps while still fading.
                    confirmButton.alpha = Math.Min(1f, confirmButton.alpha + dt);
                }
                SetConfirm(true);
                break;
        }
    }

    /// <summary>The confirm button takes taps only in the question; hidden, it takes none.</summary>
    void SetConfirm(bool on)
    {
        if (confirmButton is null) return;
        // Turning off clears the alpha so that the next fade starts from nothing. Turning on
        // leaves it to PlayGame.
        if (!on) confirmButton.alpha = 0;
        confirmButton.interactable = on;
        confirmButton.blocksRaycasts = on;
    }

    void SetTapArea(bool on)
    {
        if (clickCollider is not null) clickCollider.interactable = on;
    }

    public void DuckSelected() => Play("Select");
    public void DuckUnselected() => Play("Unselect");

    public void CheckAllAnswer()
    {
        // Leaving Question at once makes a second press do nothing, so a round is scored once.
        if (subState != SubState.Question) return;
        subState = SubState.None;
        SetConfirm(false);
        Play("Confirm");
        b_answer = true;
        // A picked duck is right if it's in g_turnDuck, and an unpicked one is right if it isn't.
        // The two totals therefore add up to the ducks on the pond, and b_answer stays true for an
        // exact match.
        round_total_correct = round_total_wrong = 0;
        int picked = 0;
        foreach (var d in duckList)
        {
            if (d == null) continue;
            if (d.b_selected)
            {
                switch (d.i_duckType)
                {
                    case 0: selectedWhiteDuck++; break;
                    case 1: selectedBlackDuck++; break;
                    default: selectedYellowDuck++; break;
                }
                // CheckAnswer takes its duck from this field, so it has to be set before the call.
                clickDuck = d;
                bool right = CheckAnswer();
                if (right) round_total_correct++;
                else
                {
                    round_total_wrong++;
                    b_answer = false;
                }
                d.PlayEndAnimation(right);
                picked++;
            }
            else if (g_turnDuck.Contains(d))
            {
                b_answer = false;
                d.PlayEndAnimation(false);
                round_total_wrong++;
                Play("Wrong");
            }
            else
            {
                round_total_correct++;
                Play("Flapping");
            }
        }
        // A tie keeps the earlier round, with its wrong count.
        if (round_total_correct > best_round_total_correct)
        {
            best_round_total_correct = round_total_correct;
            best_round_total_wrong = round_total_wrong;
        }
        // Must come after the loop has counted the picks and before roundScore is cleared and
        // displayRound goes up.
        StoreRoundScore(displayRound - 1);
        if (b_answer) c_correct++;
        else c_wrong++;
        gameRecorder?.WritePOI(b_answer ? "AllCorrect:#" : "Wrong:#", 0, false);
        int n = g_turnDuck.Length;
        c_correctDuckTotal += i_c_Correct;
        // A missed duck and a wrong pick offset each other into one error. With 3 asked, 4 picked
        // and 2 right this adds 4 - 2 = 2, although one was missed and two were wrong.
        wrongDuckTotal += Math.Max(n, picked) - i_c_Correct;
        answerDuckTotal += n;
        // Needs every asked duck to be picked, but extra picks don't undo it, whereas c_correct
        // needs b_answer and so no wrong pick.
        if (i_c_Correct == n) perfectRound++;
        if (displayRound == maxRound)
        {
            last_round_ducks_to_select = n;
            last_round_ducks_selected_correctly = i_c_Correct;
        }
        roundScore = 0;
        displayRound++;
        // Stops at maxRound so that RowIndex doesn't run into the next level's rows.
        if (gameRound < maxRound) gameRound++;
        bottomBanner?.SetActive(false);
        clickedDoneTime.Add(timePlayed);
        CheckGameContinuity();
    }

    /// <summary>Judges <see cref="clickDuck"/>, a selected duck: right when the question asks for it.</summary>
    public bool CheckAnswer()
    {
        // Needs clickDuck to be set; a null throws here or in the lines below.
        var d = clickDuck!;
        if (answerFeedback is not null)
        {
            // One image serves the whole flock, so after the loop it stands at the last duck
            // judged.
            answerFeedback.transform.position = d.transform.position;
            answerFeedback.gameObject.SetActive(true);
        }
        if (g_turnDuck.Contains(d))
        {
            if (answerFeedback is not null) answerFeedback.sprite = correct;
            i_c_Correct++;
            AddGameScore(increment);
            roundScore += increment;
            Play("Flapping");
            return true;
        }
        Play("Wrong");
        AddGameScore(decrement);
        roundScore += decrement;
        if (answerFeedback is not null) answerFeedback.sprite = wrong;
        // In the first round roundScore can't stay below zero. With 70 and -30, a wrong pick
        // followed by a right one gives 70, not 40. The game score has already taken the penalty
        // through AddGameScore.
        if (gameRound == 1 && roundScore < 0) roundScore = 0;
        return false;
    }

    public void StoreRoundScore(int r)
    {
        // A round number outside the arrays made for maxRound is ignored.
        if (r < 0 || r >= scoreGame.Length) return;
        int n = g_turnDuck.Length;
        totalDuckType[r] = i_numOfDuckTypes;
        totalAnswerDuck[r] = n;
        totalDisplayDuck[r] = i_duckAmt;
        // With 3 asked ducks at 70 the most is 210; two right and one wrong give 140 - 30 = 110,
        // so about 0.52. From the second round on, this share can be negative.
        scoreGame[r] = Ratio.Safe(roundScore, increment * n);
        maxGameScore += increment * n;
        int picked = selectedWhiteDuck + selectedBlackDuck + selectedYellowDuck;
        // Seven parts for the asked ducks found, three for picking about the right number. With 3
        // asked, 2 right, 4 picked and 7 on the pond: 0.7 * 0.667 + 0.3 * (1 - 1/7) is about 0.72.
        scoreMemory[r] = 0.7f * Ratio.Safe(i_c_Correct, n) + 0.3f * (1f - Ratio.Safe(Math.Abs(n - picked), i_duckAmt));
    }

    void CheckGameContinuity()
    {
        roundDuckObj?.SetActive(false);
        ShowBanner(feedbackBanner, Text(b_answer ? "Game_RoundCompleted" : "Game_RoundEnd"), RoundBannerHold, null, () =>
        {
            answerFeedback?.gameObject.SetActive(false);
            // displayRound was raised before this call, so going past maxRound means that the last
            // round has just been scored.
            if (displayRound > maxRound)
            {
                Play("GameOver");
                focusText?.gameObject.SetActive(false);
                // Worked out here because maxGameScore now holds all the rounds. A maximum of 630
                // at 60 percent gives 378, and fractions are cut off.
                passingGameScore = (int)(maxGameScore * passingGameScorePercentage / 100f);
                ChangeState(State.End);
                return;
            }
            focusText?.gameObject.SetActive(false);
            // The next flock is dealt once the round banner is up, and the tap area opens after
            // the instruction banner that follows it.
            ShowBanner(roundBanner, Text("Game_Round") + " " + displayRound.ToString(CultureInfo.InvariantCulture), RoundBannerHold, () => SetupLevel(level), () =>
            {
                roundDuckObj?.SetActive(true);
                ShowBanner(instructionBanner, Text("SD_Remember"), InstructionHold, null, () =>
                {
                    SetTapArea(true);
                    tapText?.SetActive(true);
                });
            });
        });
    }

    // ---- end and results ----

    public override void OnEndState()
    {
        subState = SubState.None;
        ClearLevel();
        // The clamp is needed because penalties can pull the sum of round scores below zero.
        avg_scoreGame = Math.Clamp(Ratio.Safe(scoreGame.Sum(), maxRound), 0f, 1f);
        avg_scoreMemory = Math.Clamp(Ratio.Safe(scoreMemory.Sum(), maxRound), 0f, 1f);
        // CalculateBehaviourScore reads both percentages, so they have to be set before it runs.
        pct_scoreGame = avg_scoreGame * 100f;
        pct_scoreMemory = avg_scoreMemory * 100f;
        base.OnEndState();
        behaviourStatistic1 = ((int)(Ratio.Safe(c_correctDuckTotal, answerDuckTotal) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // Net of errors and cut to a whole percent: 10 right, 4 wrong and 12 asked give 50%. More
        // errors than hits show as 0%.
        behaviourStatistic2 = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Clamp(Ratio.Safe(c_correctDuckTotal - wrongDuckTotal, answerDuckTotal) * 100f, 0f, 100f));
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // Cut to a whole number and used for memory, attention and the overall score alike.
        int m = (int)pct_scoreMemory;
        behaviourMemoryScore = behaviourAttentionScore = m;
        behaviourScore = m;
        behaviourGameScore = pct_scoreGame;
        behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
    }

    string CorrectText => c_correctDuckTotal.ToString(CultureInfo.InvariantCulture) + "/" + answerDuckTotal.ToString(CultureInfo.InvariantCulture);
    string PerfectText => perfectRound.ToString(CultureInfo.InvariantCulture) + "/" + maxRound.ToString(CultureInfo.InvariantCulture);

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Correct", CorrectText);
        yield return ("GameStat_Perfect", PerfectText);
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourAttentionScore, behaviourMemoryScore };

    /// <summary>The mean time from the flock starting back to the confirmation, over every round of the play.</summary>
    public float ResponseTime()
    {
        // A play broken off before confirming leaves a landing without an end time, so the shorter
        // list sets the number of pairs. No pairs give 0.
        int n = Math.Min(duckLandedTime.Count, clickedDoneTime.Count);
        return n == 0 ? 0 : MathF.Round(Enumerable.Range(0, n).Average(i => clickedDoneTime[i] - duckLandedTime[i]), 2);
    }

    public override JsonObject CreateBehaviourInfo()
    {
        responseTime = ResponseTime();
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = Ratio.Finite(responseTime);
        // The number of rounds answered exactly, not a number of ducks.
        o["Correct_Direction_Recall"] = c_correct;
        o["Perfect_Rounds"] = perfectRound;
        // These percentages keep their fractions, unlike the texts made in OnEndState.
        o["Accuracy_Of_Recall_Pct"] = Ratio.Safe(c_correctDuckTotal, answerDuckTotal) * 100f;
        o["Total_Directions_Remembered_Correctly_Pct"] = Math.Max(0f, Ratio.Safe(c_correctDuckTotal - wrongDuckTotal, answerDuckTotal) * 100f);
        o["Last_Round_Num_Of_Ducks_To_Select"] = last_round_ducks_to_select;
        o["Last_Round_Num_Of_Ducks_Selected_Correctly"] = last_round_ducks_selected_correctly;
        o["Best_Round_Num_Of_Ducks_Remembered_Correctly_In_A_Round"] = best_round_total_correct;
        o["Best_Round_Num_of_Ducks_Remembered_Wrongly_In_A_Round"] = best_round_total_wrong;
        // The flock size from the table row read last, not a sum over the rounds.
        o["All_Ducks_Including_Those_That_Do_Not_Need_To_Be_Remembered"] = i_duckAmt;
        return o;
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}

/*
 * Runs one level of the belt game as a three-step state machine. SetupLevel reads the level's row
 * and draws the whole sushi sequence, and OnStartState arms the first state. ActivityUpdate does
 * each state's entry work once: filling the belt, opening the selectors, or taking off the
 * answered plate. The belt coroutine ends by setting ANSWER_WAIT, and SelectSushi scores the
 * answer and sets NEXT_SUSHI_SETUP, until sushiIndexToAnswer reaches sushiToClear. Throughout,
 * plate i on the belt carries entry sushiIndexToAnswer + i of sushiListToClear, so plates and
 * index must change together.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.SushiRecall;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>
/// The conveyor-belt memory game: plates of sushi ride toward the front, the front ones are covered, and the player
/// names the sushi on the front plate. Runs of right answers speed the belt up; a wrong one resets it.
/// </summary>
public class BrainTrainingActivity_SushiRecall : BrainTrainingActivity
{
    public enum LEVELSTATE { ANIMATED_SETUP = 0, ANSWER_WAIT = 1, NEXT_SUSHI_SETUP = 2 }

    public const int MAX_SUSHIPLATES = 6, MaxSelectors = 6;
    public const float CONVEYORBELT_SPEED_MUL = 9, SelectorSpacing = 245;
    /// <summary>
    /// Belt slots from back (0) to front (5), as positions on the curve; the scales below pair with
    /// them by index. A move goes from slot s to s + 1, so both arrays need MAX_SUSHIPLATES
    /// entries.
    /// </summary>
    public static readonly float[] SUSHI_POS_PERCENTAGES = { 0, 0.09f, 0.18f, 0.4f, 0.8f, 1.0f };
    public static readonly float[] SUSHI_SCALE_PERCENTAGES = { 0.4f, 0.55f, 0.7f, 0.9f, 1.0f, 1.0f };

    static readonly TableColumn Kinds = new(1, "SushiTypes", 3, 1, MaxSelectors, Whole: true);
    static readonly TableColumn ToClear = new(2, "SushiToClear", 10, 1, 100, Whole: true);
    /// <summary>
    /// The cap of five keeps the covering in range: a full belt has five plates left once the front
    /// one goes, and the next plate to cover is then at index 4 at most.
    /// </summary>
    static readonly TableColumn ToHide = new(3, "SushiToHide", 1, 1, MAX_SUSHIPLATES - 1, Whole: true);
    static readonly TableColumn Increment = new(4, "IncrementPoints", 10, 1, 1000, Whole: true);
    static readonly TableColumn Decrement = new(5, "DecrementPoints", 5, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(6, "PassingPercentage", 70, 1, 100);
    static readonly TableColumn Initial = new(7, "InitialSpeed", 0.5f, 0.05f, 5);
    static readonly TableColumn Second = new(8, "SecondSpeed", 0.7f, 0.05f, 5);
    static readonly TableColumn SecondTrigger = new(9, "SecondSpeedTrigger", 3, 1, 100, Whole: true);
    static readonly TableColumn Third = new(10, "ThirdSpeed", 0.9f, 0.05f, 5);
    static readonly TableColumn ThirdTrigger = new(11, "ThirdSpeedTrigger", 6, 1, 100, Whole: true);
    /// <summary>
    /// The first number of each column is its cell in a row, and the RowCheck below indexes rows by
    /// the same numbers: 1 for the kinds, 9 and 11 for the two speed triggers. Renumbering a column
    /// means changing that check too.
    /// </summary>
    public static readonly TableColumn[] LevelColumns = { Kinds, ToClear, ToHide, Increment, Decrement, PassPercent, Initial, Second, SecondTrigger, Third, ThirdTrigger };

    /// <summary>One row a level: the kinds fit the pictures and the selectors, and the third speed comes after the second.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_SushiRecall",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row => row[1] > SushiRecallArt.Kinds.Length ? "more kinds than sushi pictures"
                : row[11] <= row[9] ? "the third speed triggers before the second" : null));

    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_SushiRecall/LevelSettings.csv");

    // ---- scene ----
    public Sushi[] sushiPool = Array.Empty<Sushi>();
    public SushiSelector[] sushiSelectors = Array.Empty<SushiSelector>();
    public CanvasGroup? sushiSelectorCG;
    public SushiPath? sushiPath;
    public RectTransform? plateParent;
    public GameObject?[] chefGraphics = Array.Empty<GameObject?>();
    public Text? sushiClearedUI;
    public FloatingRemarkUI? floatingRemarkPref;
    public Transform? floatingRemarkParent;
    /// <summary>The kitchen curtain at the back of the belt; it sways on the trigger "Move" at every belt move.</summary>
    public Animator? curtain;

    // ---- level ----
    public int noOfSushiTypes, sushiToClear, noOfSushiToHide, incrementPoints, decrementPoints;
    public float initialSpeed, secondSpeed, thirdSpeed, curSpeed;
    public int secondSpeedTrigger, thirdSpeedTrigger;
    public Sushi[] sushiTypesToUse = Array.Empty<Sushi>();
    public Sushi[] sushiListToClear = Array.Empty<Sushi>();
    /// <summary>
    /// Index 0 is the front plate and the last index the one at the back.
    /// </summary>
    public readonly List<SushiPlate> sushiPlatesOnScreen = new();
    public int sushiIndexToAnswer;
    public int combo, highestCombo, totalCombo, comboBreaks, correctAnswers, wrongAnswers, consecutiveCorrectSushiCounter;
    /// <summary>
    /// The first list holds timePlayed at each answer, right or wrong. The second holds single gaps
    /// between neighbouring right answers; they are averaged only in CreateBehaviourInfo.
    /// </summary>
    public readonly List<float> timePerSushiTap = new(), avgTimeBetweenTwoCorrectTaps = new();
    public LEVELSTATE levelState;
    /// <summary>
    /// Set with each new state and cleared by ActivityUpdate, so a state's entry work runs once and
    /// not every frame.
    /// </summary>
    public bool levelStateCallOnce;
    Coroutine? beltRoutine, remarkRoutine;

    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var table = LevelTable.FromRows("sushi level table", levelSettingsArr, LevelColumns);
        int row = level - 1;
        // The loop below indexes both the pool and the selectors, so the table's number is cut to
        // the shorter of them: five kinds with four selectors gives four.
        noOfSushiTypes = Math.Min(table.Whole(row, Kinds.Cell), Math.Min(sushiPool.Length, sushiSelectors.Length));
        // Drawing from a copy and removing each pick keeps a pool entry from being used twice and
        // leaves sushiPool whole for the next level.
        var left = sushiPool.ToList();
        sushiTypesToUse = new Sushi[noOfSushiTypes];
        for (int t = 0; t < noOfSushiTypes; t++)
        {
            int i = random.Next(left.Count);
            sushiTypesToUse[t] = left[i];
            left.RemoveAt(i);
            sushiSelectors[t].AssignSushi(sushiTypesToUse[t]);
        }
        if (sushiSelectorCG is not null) sushiSelectorCG.alpha = 0.75f;
        for (int s = 0; s < sushiSelectors.Length; s++)
        {
            // Offsets are counted from the middle selector: three kinds stand at -245, 0 and 245,
            // two at -122.5 and 122.5.
            sushiSelectors[s].gameObject.SetActive(s < noOfSushiTypes);
            // The selectors in play stand centred along the counter.
            if (sushiSelectors[s].transform is RectTransform rt) rt.anchoredPosition = new Vector2((s - (noOfSushiTypes - 1) / 2f) * SelectorSpacing, 0);
        }
        sushiToClear = table.Whole(row, ToClear.Cell);
        // Kinds are drawn with repeats, so neighbouring plates may carry the same sushi. At least
        // one kind must be in use, or the index has nothing to point at.
        sushiListToClear = Enumerable.Range(0, sushiToClear).Select(_ => sushiTypesToUse[random.Next(sushiTypesToUse.Length)]).ToArray();
        sushiIndexToAnswer = 0;
        DisplaySushiCleared();
        // Plates left from an earlier level go back to the pool before the list is cleared, since
        // the list is what tracks them.
        foreach (var plate in sushiPlatesOnScreen) Pools?.Store(plate.gameObject);
        sushiPlatesOnScreen.Clear();
        noOfSushiToHide = table.Whole(row, ToHide.Cell);
        incrementPoints = table.Whole(row, Increment.Cell);
        decrementPoints = table.Whole(row, Decrement.Cell);
        passingGameScorePercentage = table.Value(row, PassPercent.Cell);
        passingGameScore = PassingScore(passingGameScorePercentage, incrementPoints, sushiToClear);
        combo = totalCombo = consecutiveCorrectSushiCounter = comboBreaks = highestCombo = correctAnswers = wrongAnswers = 0;
        timePerSushiTap.Clear();
        avgTimeBetweenTwoCorrectTaps.Clear();
        initialSpeed = table.Value(row, Initial.Cell);
        secondSpeed = table.Value(row, Second.Cell);
        secondSpeedTrigger = table.Whole(row, SecondTrigger.Cell);
        thirdSpeed = table.Value(row, Third.Cell);
        thirdSpeedTrigger = table.Whole(row, ThirdTrigger.Cell);
        curSpeed = initialSpeed;
        int chef = chefGraphics.Length > 0 ? random.Next(chefGraphics.Length) : -1;
        for (int c = 0; c < chefGraphics.Length; c++) chefGraphics[c]?.SetActive(c == chef);
    }

    /// <summary>
    /// The full score is every sushi answered right, and the share of it is cut down to a whole
    /// number: 75 percent of 5 sushi at 10 points is 37.5, so 37.
    /// </summary>
    public static int PassingScore(float percentage, int increment, int sushi) => (int)(percentage / 100f * (increment * sushi));

    /// <summary>
    /// A belt routine still running from an earlier round is stopped first; otherwise it would end
    /// by setting ANSWER_WAIT over the fresh setup. The armed state then waits until ActivityUpdate
    /// sees Play.
    /// </summary>
    public override void OnStartState()
    {
        if (beltRoutine is not null) StopCoroutine(beltRoutine);
        beltRoutine = null;
        base.OnStartState();
        levelState = LEVELSTATE.ANIMATED_SETUP;
        levelStateCallOnce = true;
    }

    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnPlayState() => base.OnPlayState();

    public override void ActivityUpdate()
    {
        if (IsPlayState() && levelStateCallOnce)
        {
            // Cleared before the work below, so a state set during that work keeps its own flag.
            levelStateCallOnce = false;
            switch (levelState)
            {
                case LEVELSTATE.ANIMATED_SETUP:
                    // The first plate must be there before the belt starts: the routine counts it,
                    // leaving 6 - 1 = 5 steps to fill the belt.
                    SpawnSushiPlate();
                    RestartBelt(true);
                    break;
                case LEVELSTATE.ANSWER_WAIT:
                    if (sushiSelectorCG is not null) sushiSelectorCG.alpha = 1;
                    break;
                case LEVELSTATE.NEXT_SUSHI_SETUP:
                    // Removing the front plate shifts the others down by one, and raising the
                    // index matches that shift. Both must be done before the belt restarts,
                    // because moving and spawning read them together.
                    RemoveSushiPlate();
                    sushiIndexToAnswer++;
                    DisplaySushiCleared();
                    // After the last sushi the state stays at NEXT_SUSHI_SETUP, so SelectSushi
                    // refuses further answers while the end is pending.
                    if (sushiIndexToAnswer < sushiToClear) RestartBelt(false);
                    else DelayChangeToEnd();
                    break;
            }
        }
        base.ActivityUpdate();
    }

    public bool IsWaitingForAnswer() => levelState == LEVELSTATE.ANSWER_WAIT;

    void SetState(LEVELSTATE state)
    {
        levelState = state;
        levelStateCallOnce = true;
    }

    void RestartBelt(bool initialSetup)
    {
        if (beltRoutine is not null) StopCoroutine(beltRoutine);
        beltRoutine = StartCoroutine(AnimateSushiPlatesToPosition_IEnum(initialSetup));
    }

    public void DisplaySushiCleared()
    {
        if (sushiClearedUI is not null) sushiClearedUI.text = sushiIndexToAnswer.ToString(CultureInfo.InvariantCulture) + " / " + sushiToClear.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The slot a plate moves from: the offset keeps the front plate at the front as the belt empties.</summary>
    public static int FromSlot(int answered, int total, int platesOnBelt, int index) => Math.Max(0, answered - total + 5) + platesOnBelt - 1 - index;

    /// <summary>
    /// Belt steps per second. At a speed of 0.5 this is 4.5, so one step takes about 0.22 seconds,
    /// and waits, moves and covering all shorten as the speed rises.
    /// </summary>
    float StepSpeed => CONVEYORBELT_SPEED_MUL * curSpeed;

    /// <summary>
    /// Waits in belt steps, not seconds. The count stands still outside Play, as the plates do, so
    /// the routine doesn't run ahead of them.
    /// </summary>
    IEnumerator WaitSteps(float steps)
    {
        float counter = 0;
        while (counter < steps)
        {
            if (IsPlayState()) counter += StepSpeed * Time.deltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// Only starts the plates moving by one slot; callers follow it with WaitSteps(1) to let them
    /// arrive.
    /// </summary>
    void MoveBelt()
    {
        curtain?.SetTrigger("Move");
        int m = sushiPlatesOnScreen.Count;
        for (int j = 0; j < m; j++)
        {
            // With 10 sushi, 6 answered and 4 plates left, the front plate gets 1 + 4 - 1 - 0 = 4
            // and moves into slot 5, while the back one gets 1. The clamp stops at 4 because s + 1
            // is read as well.
            int s = Math.Clamp(FromSlot(sushiIndexToAnswer, sushiToClear, m, j), 0, MAX_SUSHIPLATES - 2);
            if (sushiPath is not null)
                sushiPlatesOnScreen[j].MoveAlongPath(SUSHI_POS_PERCENTAGES[s], SUSHI_POS_PERCENTAGES[s + 1], StepSpeed, sushiPath, SUSHI_SCALE_PERCENTAGES[s], SUSHI_SCALE_PERCENTAGES[s + 1]);
        }
    }

    IEnumerator AnimateSushiPlatesToPosition_IEnum(bool initialSetup)
    {
        if (initialSetup)
        {
            int steps = MAX_SUSHIPLATES - sushiPlatesOnScreen.Count;
            for (int i = 0; i < steps; i++)
            {
                MoveBelt();
                yield return WaitSteps(1);
                // The sum is the index of the next sushi not yet on the belt; once it reaches
                // sushiToClear nothing is left to spawn.
                if (sushiIndexToAnswer + sushiPlatesOnScreen.Count < sushiToClear) SpawnSushiPlate();
                // Repeated at each step because a new plate arrives with its glow off. The glow
                // marks the plates that are about to be covered.
                for (int p = 0; p < sushiPlatesOnScreen.Count && p < noOfSushiToHide; p++) sushiPlatesOnScreen[p].Glow(true);
            }
            foreach (var p in sushiPlatesOnScreen) p.Glow(false);
            // The player's time to memorise the plates: five steps, or about 1.1 seconds at a
            // speed of 0.5.
            yield return WaitSteps(5);
            Play("Eat");
            for (int p = 0; p < sushiPlatesOnScreen.Count && p < noOfSushiToHide; p++) sushiPlatesOnScreen[p].HideSushi(true, StepSpeed);
            yield return WaitSteps(1);
        }
        else
        {
            Play("Eat");
            // With the front plate gone, the covered ones have moved down an index and one more
            // enters the range. With three covered, the old plates 1 and 2 are now 0 and 1, and
            // index 2 is the one to cover. Near the end that index can lie past the last plate,
            // and nothing is covered.
            int next = noOfSushiToHide - 1;
            if (next < sushiPlatesOnScreen.Count)
            {
                sushiPlatesOnScreen[next].Glow(true);
                sushiPlatesOnScreen[next].HideSushi(true, StepSpeed);
            }
            yield return WaitSteps(1);
            MoveBelt();
            yield return WaitSteps(1);
            // Spawned only after the move, when the back plate has left slot 0.
            if (sushiIndexToAnswer + sushiPlatesOnScreen.Count < sushiToClear) SpawnSushiPlate();
            foreach (var p in sushiPlatesOnScreen) p.Glow(false);
        }
        if (sushiPlatesOnScreen.Count > 0) sushiPlatesOnScreen[0].ShowQuestionMark(true);
        SetState(LEVELSTATE.ANSWER_WAIT);
        beltRoutine = null;
    }

    /// <summary>
    /// The caller must make sure a sushi is left in the list. Without a pool, or without a
    /// SushiPlate on the pooled object, it returns and adds nothing.
    /// </summary>
    public void SpawnSushiPlate()
    {
        var go = Pools?.Spawn(PoolType.PoolObject1, plateParent);
        var plate = go?.GetComponent<SushiPlate>();
        if (go is null || plate is null) return;
        plate.game = this;
        if (sushiPath is not null) plate.PlaceAt(0, SUSHI_SCALE_PERCENTAGES[0], sushiPath);
        // Count is still without the new plate here, so it serves as that plate's index: 4
        // answered and 5 on the belt gives entry 9. Adding the plate first would skip a sushi.
        plate.AssignSushi(sushiListToClear[sushiIndexToAnswer + sushiPlatesOnScreen.Count]);
        // A pooled plate may still show its last use, so glow, cover and question mark are reset
        // before it is switched on.
        plate.Glow(false);
        plate.HideSushi(false);
        plate.ShowQuestionMark(false);
        // Plates nearer the front are drawn over those behind them.
        go.transform.SetAsFirstSibling();
        sushiPlatesOnScreen.Add(plate);
        go.SetActive(true);
    }

    public void RemoveSushiPlate()
    {
        if (sushiPlatesOnScreen.Count == 0) return;
        var front = sushiPlatesOnScreen[0];
        sushiPlatesOnScreen.RemoveAt(0);
        Pools?.Store(front.gameObject);
    }

    /// <summary>
    /// Takes one answer for each front plate: both branches leave ANSWER_WAIT, so a second press in
    /// the same frame is dropped. A wrong answer also moves on to the next plate.
    /// </summary>
    public void SelectSushi(string sushiID)
    {
        if (!IsPlayState() || levelState != LEVELSTATE.ANSWER_WAIT) return;
        var palette = ColorManager.Current;
        if (sushiIndexToAnswer < sushiListToClear.Length && sushiID == sushiListToClear[sushiIndexToAnswer].id)
        {
            gameRecorder?.WritePOI("Correct", 1, false);
            correctAnswers++;
            // Must come before the remark is built, which shows the new combo. The first right
            // answer reads only the points; from the second on, the combo count stands above them.
            IncreaseCombo();
            AddGameScore(incrementPoints);
            Play("Correct");
            string points = "+" + incrementPoints.ToString(CultureInfo.InvariantCulture);
            string text = combo >= 2 ? Text("Game_Combo") + " " + combo.ToString(CultureInfo.InvariantCulture) + "\n" + points : points;
            ShowRemark(text, palette.GetColor(ColorManager.ColorEnum.Positive));
            SetState(LEVELSTATE.NEXT_SUSHI_SETUP);
            consecutiveCorrectSushiCounter++;
            // Two right answers in a row mean the last stored time belongs to a right one. It must
            // be read before the current time is added below: taps at 4.0 and 5.5 store a gap of
            // 1.5.
            if (consecutiveCorrectSushiCounter >= 2 && timePerSushiTap.Count > 0) avgTimeBetweenTwoCorrectTaps.Add(timePlayed - timePerSushiTap[^1]);
        }
        else
        {
            gameRecorder?.WritePOI("Wrong", 1, false);
            wrongAnswers++;
            AddGameScore(-decrementPoints);
            Play("Wrong");
            ShowRemark("-" + decrementPoints.ToString(CultureInfo.InvariantCulture), palette.GetColor(ColorManager.ColorEnum.Negative));
            // Only runs of two or more count. Three right, one wrong, one right, one wrong leaves
            // totalCombo at 3 and comboBreaks at 1.
            if (combo > 1)
            {
                totalCombo += combo;
                comboBreaks++;
            }
            combo = consecutiveCorrectSushiCounter = 0;
            curSpeed = initialSpeed;
            SetState(LEVELSTATE.NEXT_SUSHI_SETUP);
        }
        timePerSushiTap.Add(timePlayed);
    }

    /// <summary>
    /// With triggers 3 and 6, combos 3 to 5 use the second speed and 6 upward the third. Below the
    /// first trigger the speed is left alone, as a wrong answer has already reset it.
    /// </summary>
    public void IncreaseCombo()
    {
        combo++;
        highestCombo = Math.Max(highestCombo, combo);
        if (combo >= secondSpeedTrigger && combo < thirdSpeedTrigger) curSpeed = secondSpeed;
        else if (combo >= thirdSpeedTrigger) curSpeed = thirdSpeed;
    }

    /// <summary>
    /// One remark object is reused for every answer. The answered plate is still at index 0 here,
    /// since it is removed only when the next state is entered, so the remark can be placed over
    /// it.
    /// </summary>
    void ShowRemark(string text, Color colour)
    {
        if (floatingRemarkPref is null) return;
        var go = floatingRemarkPref.gameObject;
        go.transform.SetParent(floatingRemarkParent, false);
        go.SetActive(true);
        // Above the front plate: a world unit would be a pixel on this canvas, so the lift is in the canvas's own units.
        if (sushiPlatesOnScreen.Count > 0)
        {
            go.transform.position = sushiPlatesOnScreen[0].transform.position;
            ((RectTransform)go.transform).anchoredPosition += new Vector2(0, 130);
        }
        if (floatingRemarkPref.remarkText is { } label)
        {
            label.text = text;
            label.fontSize = 30;
            label.color = colour;
            label.transform.localScale = Vector3.one;
        }
        floatingRemarkPref.ShowIcon(text.Contains('~', StringComparison.Ordinal));
        RemarkOutline.Paint(floatingRemarkPref.gameObject, RemarkOutline.PointsFontSize, RemarkOutline.PointsRim);
        // An earlier fade left running would switch the object off in the middle of the new
        // remark.
        if (remarkRoutine is not null) StopCoroutine(remarkRoutine);
        remarkRoutine = StartCoroutine(ShowFloatingRemark_IEnum());
    }

    IEnumerator ShowFloatingRemark_IEnum()
    {
        var remark = floatingRemarkPref!;
        var group = remark.GetComponent<CanvasGroup>();
        var label = remark.remarkText;
        if (group is not null) group.alpha = 1;
        float u = 0;
        while (u < 1)
        {
            // Eases the label from 0 to 100 units over 0.7 seconds, slow at both ends; halfway
            // through it stands at 50.
            if (label is not null) label.rectTransform.anchoredPosition = new Vector2(label.rectTransform.anchoredPosition.x, 100 * (3 * u * u - 2 * u * u * u));
            // Fades over the last fifth: at u = 0.9 the alpha is 0.5.
            if (u > 0.8f && group is not null) group.alpha = 1 - (u - 0.8f) / 0.2f;
            u += Time.deltaTime / 0.7f;
            yield return null;
        }
        if (group is not null) group.alpha = 0;
        remark.gameObject.SetActive(false);
        remarkRoutine = null;
    }

    // ---- end and results ----

    public override void OnEndState()
    {
        base.OnEndState();
        behaviourStatistic1 = ((int)(Ratio.Safe(correctAnswers, sushiToClear) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        behaviourStatistic2 = highestCombo.ToString(CultureInfo.InvariantCulture);
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // A combo still running at the end has had no wrong answer to bank it, so it is added
        // here. Setting it to zero keeps a second call from counting it again. Totals read after
        // this include that last run.
        if (combo > 1)
        {
            totalCombo += combo;
            comboBreaks++;
            combo = 0;
        }
        // The share of all sushi answered within runs of two or more: 6 of 10 gives 60.
        behaviourAttentionScore = (int)(Ratio.Safe(totalCombo, sushiToClear) * 100f);
        behaviourMemoryScore = (int)(Ratio.Safe(correctAnswers, sushiToClear) * 100f);
        behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        behaviourGameScore = Ratio.Safe(gameScore, sushiToClear * incrementPoints) * 100f;
        behaviourScore = (int)((behaviourAttentionScore + behaviourMemoryScore) / 2f);
    }

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        // -1 marks a game without two right answers in a row, where there is no gap to average.
        o["Speed_Of_Processing"] = avgTimeBetweenTwoCorrectTaps.Count == 0 ? -1f : MathF.Round(Ratio.Mean(avgTimeBetweenTwoCorrectTaps), 2);
        o["Total_Sushi_In_Combo"] = totalCombo;
        o["Average_Combo"] = Ratio.Safe(totalCombo, comboBreaks);
        o["Accuracy_Of_Recall_Pct"] = Ratio.Safe(correctAnswers, sushiToClear) * 100f;
        o["Continuous_Correct_Recalls"] = highestCombo;
        o["Time_Taken"] = Ratio.Finite(timePlayed);
        o["Num_Of_Correct_Recalls"] = correctAnswers;
        o["Num_Of_Wrong_Recalls"] = wrongAnswers;
        o["Game_Score"] = gameScore;
        o["Total_Sushi"] = sushiToClear;
        o["Plates_Hidden"] = noOfSushiToHide;
        return o;
    }

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Correct", correctAnswers.ToString(CultureInfo.InvariantCulture) + "/" + sushiToClear.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_TotalCombo", totalCombo.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_LongCombo", highestCombo.ToString(CultureInfo.InvariantCulture));
        // Whole-number division drops the fraction, so 7 sushi over 2 runs shows 3; the zero check
        // avoids dividing by no runs.
        yield return ("GameStat_AvgCombo", (comboBreaks == 0 ? 0 : totalCombo / comboBreaks).ToString(CultureInfo.InvariantCulture));
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourAttentionScore, behaviourMemoryScore };

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}

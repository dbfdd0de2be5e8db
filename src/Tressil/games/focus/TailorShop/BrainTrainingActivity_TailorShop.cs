/*
 * Runs a game of one tap a round on the activity's state machine. SetupLevel loads the settings of
 * each round, and the countdown leads to Play, where ActivityUpdate announces the round and the
 * end of that banner starts EnableValues. This sets the thread swinging and opens the button.
 * ThreadNeedle records the height of the tap, ActivityUpdate then starts AnimateThreading, and
 * that coroutine scores, resets and goes to the next round or to End. The flags showRound,
 * B_moveThread, B_isButtonPressedOnce and animatingThreading hand control between the frame loop
 * and the coroutines.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil;

/// <summary>
/// The threading game: a thread swings beside a needle, focus slows and narrows the swing and zooms the camera
/// in, and one tap a round threads the needle when the thread is level with its eye.
/// </summary>
public class BrainTrainingActivity_TailorShop : BrainTrainingActivity
{
    public const float RoundBannerSeconds = 2.5f, ResultBannerSeconds = 1.5f, EnableWaitSeconds = 1f;
    public const float ThreadingSeconds = 0.7f, AfterThreadingSeconds = 2.6f, GuideFollow = 0.0125f;
    public const float UnfocusedSize = 5f, FocusedSize = 3f, StampHeight = -1.0625f;
    /// <summary>
    /// Indexes into buttonSprite, whose sprites must be assigned in this order.
    /// </summary>
    public const int ButtonCorrect = 0, ButtonWrong = 1, ButtonReady = 2, ButtonDisabled = 3;
    const float BarHeight = 70;

    /// <summary>
    /// The first number is the column's cell in a row. RowCheck in Tables repeats cells 5, 6 and 8
    /// as literals, so moving a column means changing both places.
    /// </summary>
    static readonly TableColumn Increment = new(3, "Increment", 10, 0, 1000, Whole: true);
    static readonly TableColumn Decrement = new(4, "Decrement", 5, 0, 1000, Whole: true);
    static readonly TableColumn FocusedSpeed = new(5, "FocusedThreadSpeed", 1.5f, 0.1f, 20);
    static readonly TableColumn UnfocusedSpeed = new(6, "UnfocusedThreadSpeed", 4, 0.1f, 20);
    static readonly TableColumn RoundsToPass = new(8, "CorrectRoundsToPass", 6, 1, 10, Whole: true);
    public static readonly TableColumn[] LevelColumns = { Increment, Decrement, FocusedSpeed, UnfocusedSpeed, RoundsToPass };

    /// <summary>Ten rounds a level; focus must slow the thread, and the pass mark must fit in a level's rounds.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_TailorShop",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * 10,
            RowCheck: row => row[5] >= row[6] ? "focus does not slow the thread"
                : row[8] > 10 ? "more correct rounds to pass than rounds" : null));

    /// <summary>The level table the next scene build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_TailorShop/LevelSettings.csv");

    // ---- scene references and configured values ----
    public float speed = 0.05f;
    /// <summary>
    /// Camera positions: the first for the unfocused view, the second for the focused one.
    /// </summary>
    public Vector3[] target = { Vector3.zero, Vector3.zero };
    public Camera? cam;
    public GameObject? remarkArea;
    public Transform? thread;
    public Button? threadingButton;
    public Image? threadingButtonImage;
    public Sprite?[] buttonSprite = new Sprite?[4];
    public Text? instructionText;
    public string focusedInstructionsText = "TailorShop_FocusedInstruction", unfocusedInstructionsText = "TailorShop_UnfocusedInstruction";
    public GameObject? gameInstruction;
    public Transform? rotationCenter;
    public Transform? unFocusedLower, FocusedLower;
    public float minHeight = -1.09f, maxHeight = 0.16f;
    public float correctPosX = 2.5f, wrongPosX = 3.6f;

    // ---- play ----
    public readonly ThreadSwing swing = new();
    /// <summary>
    /// The swing's aim after the last step, which is separate from the drawn height in
    /// thread.position.
    /// </summary>
    public float posY;
    /// <summary>
    /// Height of the thread at the moment of the tap. The round is judged by this value, since the
    /// thread moves on during the animation.
    /// </summary>
    public float threadRectPosY;
    public Vector3 defaultThreadPos, defaultUnFocusedLowerPos;
    public int[] increment = Array.Empty<int>(), decrement = Array.Empty<int>();
    public float[] focusedthreadSpeed = Array.Empty<float>(), unfocusedthreadSpeed = Array.Empty<float>();
    public int correctRounds;
    public int correctRoundsToPass;
    /// <summary>
    /// Entries into the zone this round, counted only while the button can be pressed.
    /// </summary>
    public int rd_numEnterGoodZone;
    public readonly List<float> rd_behaviourScores = new();
    public bool inGoodZone;
    public int combo, totalCombo, totalCorrect, highestCombo;
    /// <summary>
    /// durationTimer is the present unbroken stretch of focus, maxTimeFocused the longest one, and
    /// focusTimer the sum of them all over the level.
    /// </summary>
    public float focusTimer, durationTimer, maxTimeFocused, totalTimeAttemptingToFocus;
    public bool B_isFocused, B_isButtonPressedOnce, B_moveThread, B_MoveCamera;
    public bool showRound, firstRound, doneStartBanner, hasPlayedZoom, animatingThreading;
    /// <summary>
    /// Non-null while the coroutine is running, so each one must clear its field when it finishes.
    /// </summary>
    public Coroutine? threadingRoutine, enableValuesRoutine;

    /// <summary>Whether the last tap was judged in the zone (for the remark and the button's look).</summary>
    public bool lastTapCorrect;

    public float rotationRadius => swing.rotationRadius;
    public float threadSpeed => swing.threadSpeed;
    public float angle => swing.angle;

    CortalinkAttentionReader? Reader => inActivityMenu?.attentionBarReader;

    /// <summary>
    /// Both limits belong to the zone: with the default values 0.16 is inside and 0.17 is outside.
    /// </summary>
    public bool IsInGoodZone(float height) => height >= minHeight && height <= maxHeight;

    /// <summary>A correct round's score: 100 for a tap within the zone's first three entries, then 3 over the entries.</summary>
    public static float RoundBehaviourScore(bool correct, int entries) =>
        !correct ? 0f : entries <= 3 ? 100f : Math.Clamp(3f / entries * 100f, 0f, 100f);

    // ---- lifecycle ----

    protected override void Start()
    {
        // Taken before base.Start, because ResetValues would send the thread to the zero vector if
        // it ran before this was set.
        if (thread is not null) defaultThreadPos = thread.position;
        base.Start();
    }

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        focusTimer = durationTimer = maxTimeFocused = totalTimeAttemptingToFocus = 0;
        if (instructionText?.transform.parent is { } parent) parent.gameObject.SetActive(false);
        doneStartBanner = false;

        increment = new int[maxRound];
        decrement = new int[maxRound];
        focusedthreadSpeed = new float[maxRound];
        unfocusedthreadSpeed = new float[maxRound];
        correctRounds = 0;
        var table = LevelTable.FromRows("Zidedu Rozo level table", levelSettingsArr, LevelColumns);
        for (int r = 0; r < maxRound; r++)
        {
            // Levels count from 1 and rounds here from 0, so with ten rounds a level, level 2 and
            // r = 3 read row 13. Tables checks for ten rows a level, so a change of maxRound has
            // to agree with it.
            int row = (level - 1) * maxRound + r;
            increment[r] = table.Whole(row, Increment.Cell);
            decrement[r] = table.Whole(row, Decrement.Cell);
            focusedthreadSpeed[r] = table.Value(row, FocusedSpeed.Cell);
            unfocusedthreadSpeed[r] = table.Value(row, UnfocusedSpeed.Cell);
            // The pass mark comes from the level's first row; its value in the other rows is not
            // read here.
            if (r == 0) correctRoundsToPass = table.Whole(row, RoundsToPass.Cell);
        }
        if (unFocusedLower is not null) defaultUnFocusedLowerPos = unFocusedLower.position;

        gameplayAttentionThreshold = CalculateIncreasedAttentionThreshold();
        rd_numEnterGoodZone = 0;
        rd_behaviourScores.Clear();
        ResetComboCounter();
        ResetValues();
    }

    /// <summary>Puts the round back to rest; the base one of the same name clears the scores instead.</summary>
    public new void ResetValues()
    {
        rd_numEnterGoodZone = 0;
        animatingThreading = B_moveThread = B_isFocused = B_isButtonPressedOnce = false;
        if (thread is not null) thread.position = defaultThreadPos;
        if (unFocusedLower is not null) defaultUnFocusedLowerPos = unFocusedLower.position;
        if (cam is not null)
        {
            cam.orthographicSize = UnfocusedSize;
            cam.transform.position = target[0];
        }
        ShowInstruction(unfocusedInstructionsText);
        ShowButton(ButtonReady);
        // Makes ActivityUpdate announce a round on its next pass in Play. That announcement is
        // what starts the thread moving again.
        showRound = true;
    }

    public void DelayedResetValues() => StartCoroutine(DelayedResetValues_IEnum());

    IEnumerator DelayedResetValues_IEnum()
    {
        // Counted in Play time, so a pause postpones the reset.
        yield return PlayTime(2.5f);
        ResetValues();
    }

    public void ResetComboCounter() => combo = totalCombo = totalCorrect = highestCombo = 0;

    public override void OnStartState()
    {
        inActivityMenu?.HideBannerMessage();
        base.OnStartState();
        // A routine left from an earlier run would go on to score in the new one. The field must
        // be cleared as well, since ActivityUpdate starts a threading only while it is null.
        if (threadingRoutine is not null) StopCoroutine(threadingRoutine);
        threadingRoutine = null;
        if (enableValuesRoutine is not null) StopCoroutine(enableValuesRoutine);
        enableValuesRoutine = null;
        gameInstruction?.SetActive(false);
        Reader?.Stop();
        Reader?.ClearBars();
        Reader?.InitializeBars(gameplayAttentionThreshold, BarHeight);
        // Tells ActivityUpdate to set round 1 itself; later rounds are set at the end of
        // AnimateThreading.
        firstRound = true;
    }

    public override void OnCountdownState()
    {
        ShowInstruction(unfocusedInstructionsText);
        if (countdownUI is null) CountdownEnded();
        else countdownUI.StartCountdown(CountdownEnded);
    }

    void CountdownEnded()
    {
        // Holds ActivityUpdate back although the state is already Play. AfterBanner lifts this
        // when the banner ends, or at once when there is no menu to show it.
        doneStartBanner = false;
        ChangeState(State.Play);
        StartBrainScoreSampling();
        StartTimePlayedCounter();
        Play("BannerSound");
        void AfterBanner()
        {
            doneStartBanner = true;
            gameInstruction?.SetActive(true);
            if (instructionText?.transform.parent is { } parent) parent.gameObject.SetActive(true);
        }
        if (inActivityMenu is null) AfterBanner();
        else inActivityMenu.ShowBannerMessage(Text(unfocusedInstructionsText), "", null, AfterBanner, ResultBannerSeconds);
    }

    public override void OnPlayState() => base.OnPlayState();
    public override void OnPauseState() => base.OnPauseState();
    public override JsonObject CreateBehaviourInfo() => base.CreateBehaviourInfo();

    // ---- every frame ----

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        if (!IsPlayState() || !doneStartBanner) return;
        float dt = Time.deltaTime;

        if (showRound)
        {
            if (firstRound)
            {
                UpdateGameRound(1);
                firstRound = false;
            }
            Play("BannerSound");
            // The button stays off through the banner and the wait after it, until
            // EnableValues_IEnum finds that a tap is allowed.
            ShowButton(ButtonDisabled);
            SetButtonEnabled(false);
            string text = Text("Game_Round") + " " + currentRound.ToString(CultureInfo.InvariantCulture);
            if (inActivityMenu is null) EnableValues();
            else inActivityMenu.ShowBannerMessage(text, "", null, EnableValues, RoundBannerSeconds);
            showRound = false;
        }

        // The swing stops as soon as a tap is recorded, which leaves thread.position to
        // AnimateThreading.
        if (B_moveThread && !B_isButtonPressedOnce && thread is not null)
        {
            int r = RoundIndex;
            if (B_isFocused)
            {
                // The flag lets the sound play once for each change to focus; it is cleared below
                // when focus is lost.
                if (!hasPlayedZoom) Play("ZoomSound");
                hasPlayedZoom = true;
                // Each frame closes 1.25% of the remaining gap, so a gap of 1 shrinks to 0.9875
                // and then to about 0.9752. The guide eases in and slows as it nears its goal.
                if (unFocusedLower is not null && FocusedLower is not null)
                    unFocusedLower.position = Vector3.Lerp(unFocusedLower.position, FocusedLower.position, GuideFollow);
            }
            else
            {
                hasPlayedZoom = false;
                if (unFocusedLower is not null) unFocusedLower.position = Vector3.Lerp(unFocusedLower.position, defaultUnFocusedLowerPos, GuideFollow);
            }
            float centre = rotationCenter?.position.y ?? 0f;
            var p = thread.position;
            // The step starts from the thread's present height and takes both speeds of this
            // round, with the focus flag passed along to tell which state applies.
            float y = swing.Step(dt, B_isFocused, focusedthreadSpeed[r], unfocusedthreadSpeed[r], centre, p.y);
            posY = swing.aim;
            thread.position = new Vector3(p.x, y, 0);

            if (IsInGoodZone(y))
            {
                if (!inGoodZone)
                {
                    inGoodZone = true;
                    // A visit that began while the button was off stays uncounted, even if the
                    // button comes on before the thread leaves, because inGoodZone is already set
                    // by then.
                    if (threadingButton is not null && threadingButton.interactable) rd_numEnterGoodZone++;
                }
            }
            else inGoodZone = false;
        }

        // The space bar stands in for a tap on the button at the desk.
        if (Input.GetKeyDown(KeyCode.Space) && threadingButton is { interactable: true }) ThreadNeedle();

        // Picks up the tap that ThreadNeedle recorded. B_isButtonPressedOnce stays set until the
        // reset, so the two checks for a running threading keep one tap from starting a second
        // animation.
        if (B_moveThread && B_isButtonPressedOnce && threadingRoutine is null && !animatingThreading && thread is not null)
        {
            var p = thread.position;
            bool correct = IsInGoodZone(threadRectPosY);
            // A correct thread object named "Stamp" ends at a fixed height; otherwise the slide is
            // purely sideways, at the height where the swing stopped.
            float y = correct && thread.name == "Stamp" ? StampHeight : p.y;
            threadingRoutine = StartCoroutine(AnimateThreading(new Vector3(correct ? correctPosX : wrongPosX, y, 0)));
        }

        if (B_moveThread)
        {
            // Read after the thread has moved, so a change of focus reaches the swing on the next
            // frame but the camera below in this one. A missing reader counts as unfocused.
            B_isFocused = Reader?.IsFocused(false) == true;
            // Keeps running through the threading animation and the wait after it, since
            // B_moveThread stays set until ResetValues.
            totalTimeAttemptingToFocus += dt;
            if (B_isFocused)
            {
                focusTimer += dt;
                durationTimer += dt;
                maxTimeFocused = Math.Max(maxTimeFocused, durationTimer);
            }
            else durationTimer = 0;
        }

        if (B_MoveCamera && cam is not null)
        {
            float k = Math.Clamp(speed, 0f, 1f);
            var (size, at) = B_isFocused ? (FocusedSize, target[1]) : (UnfocusedSize, target[0]);
            // Covers the fraction k of what is left each frame: at speed 0.05 a change from 5 to 3
            // gives 4.9 first, then 4.805. The clamp on k prevents overshooting the goal.
            cam.orthographicSize += (size - cam.orthographicSize) * k;
            cam.transform.position = Vector3.Lerp(cam.transform.position, at, k);
            ShowInstruction(B_isFocused ? focusedInstructionsText : unfocusedInstructionsText);
        }
    }

    /// <summary>
    /// Turns the round number, counted from 1, into an array index, with 0 also standing for a
    /// round not yet set. Empty arrays give 0 too, so SetupLevel must have filled them before the
    /// index is used.
    /// </summary>
    int RoundIndex => Math.Clamp(currentRound - 1, 0, Math.Max(0, increment.Length - 1));

    // ---- the round ----

    public void ShowAfterInstructions() => gameInstruction?.SetActive(true);

    public void EnableValues()
    {
        // Restarts the routine, so that two copies never switch the button at the same time.
        if (enableValuesRoutine is not null) StopCoroutine(enableValuesRoutine);
        enableValuesRoutine = StartCoroutine(EnableValues_IEnum());
    }

    IEnumerator EnableValues_IEnum()
    {
        if (Reader is { } reader)
        {
            if (!reader.gameObject.activeSelf) reader.gameObject.SetActive(true);
            reader.Stop();
            reader.ClearBars();
            reader.Begin();
        }
        // The thread and camera start at once, while the button stays off for the wait below, so
        // the player sees the swing before being able to tap.
        B_moveThread = B_MoveCamera = true;
        ShowButton(ButtonDisabled);
        yield return PlayTime(EnableWaitSeconds);
        // Checked again every frame, so the button follows the signal during the round.
        // ThreadNeedle sets the flag that ends the loop, and the condition is tested before the
        // button could be enabled again.
        while (!B_isButtonPressedOnce)
        {
            bool ready = CanTap();
            ShowButton(ready ? ButtonReady : ButtonDisabled);
            SetButtonEnabled(ready);
            yield return null;
        }
        enableValuesRoutine = null;
    }

    /// <summary>
    /// A valid headband signal enables the tap; so does having no headband at all, or a play without one could
    /// never end a round. A connected headband with a poor signal keeps the button off.
    /// </summary>
    public static bool CanTap()
    {
        if (CortalinkConnectionManager.instance?.IsAnyCLConnected() != true) return true;
        // With a headband connected, a missing DPX_Manager counts as a poor signal.
        return DPX_Manager.instance?.IsValid(true) == true;
    }

    public void ThreadNeedle()
    {
        // Only the first tap of a round counts, and only while the thread swings in Play; others
        // leave the combo and the score untouched.
        if (B_isButtonPressedOnce || !B_moveThread || !IsPlayState()) return;
        ShowButton(ButtonDisabled);
        SetButtonEnabled(false);
        // Leaves the view as it was at the tap until ResetValues puts it back to the unfocused
        // one.
        B_MoveCamera = false;
        threadRectPosY = thread?.position.y ?? 0f;
        Play("SwingSound");
        B_isButtonPressedOnce = true;
        lastTapCorrect = IsInGoodZone(threadRectPosY);
        // The combo is the run of correct taps: a miss ends it.
        if (lastTapCorrect)
        {
            combo++;
            totalCombo = combo;
            highestCombo = Math.Max(highestCombo, combo);
            totalCorrect++;
        }
        else combo = totalCombo = 0;
    }

    IEnumerator AnimateThreading(Vector3 to)
    {
        animatingThreading = true;
        var from = thread!.position;
        float t = 0;
        while (t < 1)
        {
            // In Pause neither the position nor t advances, so the slide carries on from the same
            // point afterwards.
            if (IsPlayState())
            {
                thread.position = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
                t += Time.deltaTime / ThreadingSeconds;
            }
            yield return null;
        }
        // The last step in the loop was drawn with t below 1, so the exact end point is set here.
        thread.position = to;
        Reader?.Stop();
        Reader?.ClearBars();

        int r = RoundIndex;
        // Judged by the recorded height and not by thread.position, which the slide may have
        // changed. This gives the verdict that ThreadNeedle reached for the combo, as long as the
        // zone limits stay the same.
        bool correct = IsInGoodZone(threadRectPosY);
        var at = remarkArea is null ? Vector2.zero : new Vector2(remarkArea.transform.position.x, remarkArea.transform.position.y);
        var palette = ColorManager.Current;
        if (correct)
        {
            Play("Correct");
            ShowButton(ButtonCorrect);
            AddGameScore(increment[r]);
            ShowFloatingRemark("+" + increment[r].ToString(CultureInfo.InvariantCulture), at, palette.GetColor(ColorManager.ColorEnum.Positive), ObjectPoolHandler.PoolType.PoolObject2);
            inActivityMenu?.ShowBannerMessage(Text("Game_RoundCompleted"), "", null, null, ResultBannerSeconds);
            gameRecorder?.WritePOI("Banner_Passed", 0, false);
            correctRounds++;
        }
        else
        {
            Play("Wrong");
            ShowButton(ButtonWrong);
            AddGameScore(-decrement[r]);
            ShowFloatingRemark("-" + decrement[r].ToString(CultureInfo.InvariantCulture), at, palette.GetColor(ColorManager.ColorEnum.Negative), ObjectPoolHandler.PoolType.PoolObject2);
            inActivityMenu?.ShowBannerMessage(Text("Game_RoundEnd"), "", null, null, ResultBannerSeconds);
            gameRecorder?.WritePOI("Banner_Failed", 0, false);
        }

        // Leaves the result on view for longer than its banner of 1.5 seconds before the round is
        // cleared.
        yield return PlayTime(AfterThreadingSeconds);
        animatingThreading = false;
        // Must come before ResetValues, which zeroes the entry count. A correct tap after five
        // entries adds 60, and a wrong one adds 0, which lowers the level's mean.
        rd_behaviourScores.Add(RoundBehaviourScore(correct, rd_numEnterGoodZone));
        threadingRoutine = null;
        // No yield separates the reset from the change of round, so ActivityUpdate cannot act on
        // showRound in between and announce the old number.
        ResetValues();
        if (currentRound < maxRound) UpdateGameRound(currentRound + 1);
        else ChangeState(State.End);
    }

    /// <summary>Waits this many seconds of Play: time in Pause does not count.</summary>
    IEnumerator PlayTime(float seconds)
    {
        float t = 0;
        while (t < seconds)
        {
            if (IsPlayState()) t += Time.deltaTime;
            yield return null;
        }
    }

    // ---- end and results ----

    public override bool IsPassed() => correctRounds >= correctRoundsToPass;

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // The cast drops the fraction: rounds of 100, 60 and 0 average 53.3 and give 53.
        behaviourAttentionScore = (int)Ratio.Mean(rd_behaviourScores);
        behaviourMemoryScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        behaviourScore = behaviourAttentionScore;
        // The first round's increment stands for every round in the full score. With ten rounds at
        // 10, a game score of 75 gives 75; other increments later in the level do not change the
        // divisor.
        float first = increment.Length > 0 ? increment[0] : 0;
        behaviourGameScore = Ratio.Safe(gameScore, maxRound * first) * 100f;
    }

    public override void OnEndState()
    {
        base.OnEndState();
        // A training session gets no pass or fail text, though the game over panel can still be
        // shown below.
        if (!IsTrainingSession && gameoverUI is not null)
        {
            if (IsPassed()) gameoverUI.SetPassOrFail(true, Text("Congratulations") + "!", Text("ReachedPassingScore"));
            else gameoverUI.SetPassOrFail(false, Text("Banner_GameOver"),
                Text("SuccessfulRoundsRequired").Replace("@", correctRoundsToPass.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        if (showGameOverBanner) gameoverUI?.gameObject.SetActive(true);
        gameInstruction?.SetActive(false);
        Reader?.Stop();
        behaviourStatistic1 = ((int)maxTimeFocused).ToString(CultureInfo.InvariantCulture) + "_s_";
        // Share of the swinging time spent in focus, cut to a whole percentage: 5 seconds out of 6
        // give 83%.
        behaviourStatistic2 = ((int)(Ratio.Safe(focusTimer, totalTimeAttemptingToFocus) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"Correct rounds" counts the rounds judged correct, of the level's rounds.</summary>
    public string CorrectRoundsText => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", correctRounds, maxRound);

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_CorrectRounds", CorrectRoundsText);
        yield return ("GameStat_LongestCombo", highestCombo.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Attention is the one score returned, as CalculateBehaviourScore sets memory, spatial,
    /// multitask and decision to zero.
    /// </summary>
    public override int[] ResultBehaviourScores() => new[] { behaviourAttentionScore };

    // ---- helpers ----

    void ShowInstruction(string key)
    {
        if (instructionText is not null) instructionText.text = Text(key);
    }

    void ShowButton(int index)
    {
        // If the index has no sprite, the button keeps the picture it had.
        if (threadingButtonImage is not null && index < buttonSprite.Length && buttonSprite[index] is { } s) threadingButtonImage.sprite = s;
    }

    void SetButtonEnabled(bool on)
    {
        if (threadingButton is not null) threadingButton.interactable = on;
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}

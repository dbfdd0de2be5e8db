/*
 * Runs the rounds of the animal-finding game as a small state machine stepped once a frame by
 * ActivityUpdate. Loading leads to Display, which shows the intro or memorise wait and hands over
 * to Distraction; there the field fades out and is changed by a spawn, a swap or a hide, and
 * Display then runs the search. When a round ends, AfterChoose picks the next mode or ends the
 * play. The flags setupRoundNow, roundSetupDone and startFindTime tell the passes through Display
 * and Distraction apart, so they must be changed together. The waits share one stopwatch, Timer,
 * which runs on play time.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.FarmhouseFriendsHelper;

namespace Tressil;

public partial class BrainTrainingActivity_FarmhouseFriends
{
    /// <summary>
    /// IntroSeconds is half a second longer than IntroBannerHold, which leaves the intro banner
    /// time to open and close before the round is set up.
    /// </summary>
    public const float LoadingSeconds = 0.5f, IntroSeconds = 2.5f, NewAnimalsPrepSeconds = 0.2f;
    public const float IntroBannerHold = 2f, TimeOutBannerHold = 2f, RoundBannerHold = 1.5f, EndBannerDelay = 1.5f;

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        // Checked after the base update, so a state change made there already counts in this
        // frame.
        if (!IsPlayState()) return;
        switch (currentSubState)
        {
            case SubState.Loading: OnLoading(); break;
            case SubState.Display: OnDisplay(); break;
            case SubState.AfterChoose: OnAfterChoose(); break;
            case SubState.Distraction: OnDistraction(); break;
        }
    }

    /// <summary>
    /// A stopwatch on the play time: true while fewer than <paramref name="delay"/> seconds have passed since it
    /// started. It starts on the first call in a sub-state or after it last ran out, so the waits of one sub-state
    /// follow one another.
    /// </summary>
    public bool Timer(float delay)
    {
        // The sub-state test drops a wait left unfinished when the sub-state changed, for example
        // a search that ended before its time limit. Without it the next sub-state would inherit
        // the old start time.
        if (!b_TimerOnlyOnce || timerSubState != currentSubState)
        {
            f_TimerStartTime = timePlayed;
            b_TimerOnlyOnce = true;
            timerSubState = currentSubState;
        }
        // The starting call has 0 seconds elapsed, so a positive delay returns true at least once
        // and a delay of 0 returns false at once.
        if (timePlayed - f_TimerStartTime < delay) return true;
        b_TimerOnlyOnce = false;
        return false;
    }

    void ChangeSubState(SubState next) => currentSubState = next;

    void OnLoading()
    {
        if (Timer(LoadingSeconds)) return;
        currentRoundTime = roundTimerLimit;
        if (roundTimerLimit > 0 && topUITimer is not null)
        {
            topUITimer.maxValue = roundTimerLimit;
            topUITimer.value = roundTimerLimit;
        }
        totalFlockFoundCount = comboStreakCount = 0;
        WriteCounters();
        currentNoInputTime = noInputTimeLimit;
        if (hintCountText is not null) hintCountText.text = hintsPerLevel.ToString(CultureInfo.InvariantCulture);
        SetInstruction("", false);
        setupRoundNow = startFindTime = roundSetupDone = false;
        // targetButtonIndex is the index of the last animal brought out, not a count: a first
        // round of 3 animals gives 2.
        targetButtonIndex = Planned(0) - 1;
        lastButtonIndexSpawned = 0;
        isFading = false;
        currentGameMode = prevGameMode = GameMode.SpawnPerRound;
        ChangeSubState(SubState.Display);
        displayTime = timePlayed;
    }

    /// <summary>The new animals the pool planned for a round; 0 past the plan.</summary>
    public int Planned(int round) => pool is not null && round >= 0 && round < pool.spawnNumberPerRound.Count ? pool.spawnNumberPerRound[round] : 0;

    void OnDisplay()
    {
        // Stamps displayTime once per round. OnAfterChoose raises the flag, and the second visit
        // to Display, after the field has changed, keeps the first stamp.
        if (b_StoreOnceOnly)
        {
            displayTime = timePlayed;
            b_StoreOnceOnly = false;
        }
        // The mode's intro banner: the first round and after every change of mode.
        if (!gameplayInfoBannerShown)
        {
            if (Timer(IntroSeconds))
            {
                if (!isFading) FadeIn();
                // This block is reached every frame of the wait, so the flag keeps the banner from
                // being restarted. It is raised again when the wait runs out, ready for the next
                // change of mode.
                if (callOnceBannerCoroutine)
                {
                    callOnceBannerCoroutine = false;
                    SetInstruction("");
                    string intro = currentGameMode switch
                    {
                        GameMode.SwapPerRound => Text("GameIntro_2"),
                        GameMode.HidePerRound => Text("GameIntro_3"),
                        _ => "<size=53>" + Text("GameIntro_1") + "</size>",
                    };
                    ShowRoundBanner(intro, IntroBannerHold);
                }
                startFindTime = setupRoundNow = false;
                if (currentGameMode != GameMode.SwapPerRound) roundSetupDone = false;
                return;
            }
            // There is no return after this block: the same frame goes on to the set-up wait
            // below, whose Timer call starts from zero because the intro wait has just run out.
            roundSetupDone = false;
            setupRoundNow = true;
            isFading = false;
            startFindTime = true;
            callOnceBannerCoroutine = true;
            gameplayInfoBannerShown = true;
            if (roundTimerLimit > 0) currentNoInputTime += roundTimerLimit;
        }

        if (!roundSetupDone)
        {
            if (currentGameMode == GameMode.SpawnPerRound)
            {
                if (Timer(NewAnimalsPrepSeconds))
                {
                    if (!isFading) FadeIn();
                    setupRoundNow = startFindTime = false;
                    return;
                }
            }
            else
            {
                // Swap and hide: the field stays up for the child to memorise.
                if (Timer(memorizeTime))
                {
                    // PlayCountdownSound_IEnum lowers this flag while it runs, so the frames that
                    // follow do not start a second tick.
                    if (playCountdownSoundOnce) tickRoutine = StartCoroutine(PlayCountdownSound_IEnum());
                    SetInstruction(Text("InGameWarning"), true);
                    if (!isFading) FadeIn();
                    setupRoundNow = startFindTime = false;
                    return;
                }
                SetInstruction("", false);
            }
            // The wait is over. setupRoundNow tells OnDistraction to fade and change the field,
            // and startFindTime lets the search begin when Display is entered again with
            // roundSetupDone set.
            roundSetupDone = false;
            setupRoundNow = true;
            isFading = false;
            if (roundTimerLimit > 0) currentNoInputTime += roundTimerLimit;
            startFindTime = true;
            ChangeSubState(SubState.Distraction);
            return;
        }

        if (!startFindTime) return;
        // First frame of the search: isFading serves as the once-only mark for the fade and the
        // round display. The display counts from 1 while currentRound counts from 0.
        if (!isFading)
        {
            FadeIn();
            if (currentRound == 0) maxRound = numberOfRounds;
            UpdateGameRound(currentRound + 1);
            isFading = true;
        }
        // Hide rounds read the press from the mouse itself and pass on its position, since the
        // animal sought cannot be seen.
        bool pressed = currentGameMode == GameMode.HidePerRound && Input.GetMouseButtonDown(0);
        if (roundTimerLimit > 0)
        {
            // Timer decides when the round is lost; currentRoundTime merely drives the bar and is
            // cut off at 0. A press in the frame the time runs out is not handled.
            if (Timer(roundTimerLimit))
            {
                topUITimer?.gameObject.SetActive(true);
                currentRoundTime -= Time.deltaTime;
                if (topUITimer is not null) topUITimer.value = Math.Max(0, currentRoundTime);
                if (pressed) HideRoundFieldPress(Input.mousePosition);
            }
            else RoundTimedOut();
        }
        else
        {
            topUITimer?.gameObject.SetActive(false);
            if (pressed) HideRoundFieldPress(Input.mousePosition);
        }
    }

    /// <summary>
    /// Entered twice for each round after the first. Coming from OnAfterChoose, setupRoundNow is
    /// false and this is a plain pause; coming from Display it is true, and the field fades out and
    /// is changed.
    /// </summary>
    void OnDistraction()
    {
        if (Timer(distractionTimer))
        {
            if (setupRoundNow && !roundSetupDone && !isFading)
            {
                FadeOut();
                isFading = true;
            }
            return;
        }
        if (setupRoundNow)
        {
            // The change happens when distractionTimer ends, without asking whether the fade is
            // done, so the timer has to be long enough to cover the fade or the child sees the
            // change.
            MakeRoundChange();
            setupRoundNow = false;
            roundSetupDone = true;
        }
        isFading = false;
        ChangeSubState(SubState.Display);
    }

    /// <summary>
    /// Adds one entry to roundFinds per round: 1 for a swap or a hide, the planned number for a
    /// spawn. A swap or hide that finds no fitting animal falls through to a spawn, which also
    /// resets currentGameMode so that the search and the time-out treat it as one.
    /// </summary>
    void MakeRoundChange()
    {
        switch (currentGameMode)
        {
            case GameMode.SwapPerRound:
                if (!SwapAnimalInCurrentGameplay()) goto default;
                roundFinds.Add(1);
                break;
            case GameMode.HidePerRound:
                if (!HideAnimalInCurrentGameplay()) goto default;
                roundFinds.Add(1);
                break;
            default:
                currentGameMode = GameMode.SpawnPerRound;
                SpawnNewAnimals();
                roundFinds.Add(Planned(currentRound));
                break;
        }
    }

    void SpawnNewAnimals()
    {
        foreach (var a in Animals) a.isClicked = false;
        int n = Planned(currentRound);
        if (currentRound == 0) lastButtonIndexSpawned = 0;
        else
        {
            // With a plan of 3 then 2 animals, round 0 shows indices 0 to 2. Round 1 moves
            // lastButtonIndexSpawned to 2 and the target to 4, so 3 and 4 are new. The loop below
            // starts at 2 again, which is already shown, and skips indices under disappearIndex so
            // that an animal that left stays away.
            lastButtonIndexSpawned = targetButtonIndex;
            targetButtonIndex += n;
        }
        SetInstruction(n < 2 ? Text("GameType_1a") : Text("GameType_1b").Replace("@", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        for (int i = Math.Max(0, lastButtonIndexSpawned); i <= targetButtonIndex && i < Pool.ShapesList.Count; i++)
            if (i >= disappearIndex) Pool.ShapesList[i].SetActive(true);
        if (currentRound + 1 >= (pool?.roundSpawnThreshold ?? roundSpawnThreshold) && (pool?.disappearProbability ?? disappearProbability) > 0 && !disappearCalled)
        {
            // Rolled at most once a round, as disappearCalled is cleared when the next round is
            // prepared. Animals leave in index order, oldest first, and disappearIndex is the next
            // to go.
            int r = random.Next(0, 100);
            // Only an animal of an earlier round leaves, so the new ones of this round are all there to find.
            if ((pool?.disappearProbability ?? disappearProbability) >= r && currentRound > 0 && disappearIndex <= lastButtonIndexSpawned && disappearIndex < Pool.ShapesList.Count)
            {
                Pool.ShapesList[disappearIndex].SetActive(false);
                disappearIndex++;
            }
            disappearCalled = true;
        }
    }

    /// <summary>The animals on the field now: shown and not gone from the farm.</summary>
    public List<int> PresentAnimals() => Enumerable.Range(0, Math.Min(targetButtonIndex + 1, Pool.ShapesList.Count)).Where(i => Pool.ShapesList[i].activeSelf).ToList();

    /// <summary>Two present animals of different kinds change places; false when all present animals are of one kind.</summary>
    public bool SwapAnimalInCurrentGameplay()
    {
        foreach (var animal in Animals) animal.isClicked = false;
        var order = Enumerable.Range(0, Math.Min(targetButtonIndex + 1, Pool.ShapesList.Count)).ToList();
        Shuffle(order);
        var present = order.Where(i => Pool.ShapesList[i].activeSelf).ToList();
        if (present.Count == 0) return false;
        var first = AnimalAt(present[0])!;
        // Two animals of one kind would look the same after changing places, so the partner must
        // be of another kind. The list is shuffled, which makes the first match a random one; -1
        // means there is none.
        int second = present.Skip(1).FirstOrDefault(i => AnimalAt(i)!.animalType != first.animalType, -1);
        if (second < 0) return false;
        animalToSwap[0] = present[0];
        animalToSwap[1] = second;
        var a = (RectTransform)Pool.ShapesList[animalToSwap[0]].transform;
        var b = (RectTransform)Pool.ShapesList[animalToSwap[1]].transform;
        (a.anchoredPosition, b.anchoredPosition) = (b.anchoredPosition, a.anchoredPosition);
        SetInstruction(Text("GameType_2"));
        return true;
    }

    /// <summary>The animals a hide round may hide: present, not gone, and not the one hidden last.</summary>
    public List<int> HideCandidates() => Enumerable.Range(Math.Max(0, disappearIndex), Math.Max(0, Math.Min(targetButtonIndex + 1, Pool.ShapesList.Count) - Math.Max(0, disappearIndex)))
        .Where(i => i != hidingAnimalIndex && Pool.ShapesList[i].activeSelf).ToList();

    /// <summary>One present animal turns invisible and its hit box doubles; false when no animal but the one hidden last is present.</summary>
    public bool HideAnimalInCurrentGameplay()
    {
        foreach (var a in Animals) a.isClicked = false;
        var candidates = HideCandidates();
        if (candidates.Count == 0) return false;
        hidingAnimalIndex = candidates[random.Next(candidates.Count)];
        var animal = Pool.ShapesList[hidingAnimalIndex];
        // Just the alpha changes. The object stays active, so PresentAnimals still counts it.
        SetAlpha(animal, 0);
        var rt = (RectTransform)animal.transform;
        // The size is saved before it is doubled, since RevealHidden needs it to undo the change:
        // 80 by 60 becomes 160 by 120 and then goes back.
        hiddenAniamlNormalSize = rt.sizeDelta;
        rt.sizeDelta = hiddenAniamlNormalSize * 2;
        SetInstruction(Text("GameType_3"));
        return true;
    }

    /// <summary>Fisher-Yates on the activity's own random source, so a seeded play repeats.</summary>
    void Shuffle(List<int> list)
    {
        for (int n = list.Count - 1; n > 0; n--)
        {
            // The upper bound is exclusive, so n + 1 lets an item stay where it is; without that
            // some orders could not come up.
            int k = random.Next(n + 1);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    static void SetAlpha(GameObject animal, float alpha)
    {
        if (animal.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    /// <summary>The hidden animal comes back: seen again, at its own size.</summary>
    void RevealHidden(bool bounce)
    {
        if (AnimalAt(hidingAnimalIndex) is not { } hidden) return;
        SetAlpha(hidden.gameObject, 1);
        var rt = (RectTransform)hidden.transform;
        // A saved width of 0 is not written back, as it would shrink the animal to nothing.
        if (hiddenAniamlNormalSize.x > 0) rt.sizeDelta = hiddenAniamlNormalSize;
        if (bounce) hidden.Trigger("Clicked");
    }

    /// <summary>
    /// Closes a lost round. currentRound is left alone because the tap counter and the remarks
    /// still refer to this round; isOutOfTime makes OnAfterChoose raise it later. Setting
    /// roundEndBannerShown keeps the "completed" banner from following this one.
    /// </summary>
    void RoundTimedOut()
    {
        ShowRoundBanner(Text("Game_RoundEnd"), TimeOutBannerHold);
        roundEndBannerShown = true;
        SetInstruction(Text("InGameTimesUp"));
        comboStreakCount = 0;
        GetHint(true);
        // The score changes once here, however many remarks float up below.
        AddGameScore(penaltyScore);
        MarkRoundTimedOut();
        var negative = NegativeColour;
        string text = penaltyScore.ToString(CultureInfo.InvariantCulture);
        switch (currentGameMode)
        {
            // Remarks appear over the unclicked newcomers, from lastButtonIndexSpawned + 1 to the
            // target. Round 0 shows none.
            case GameMode.SpawnPerRound:
                if (currentRound > 0)
                    for (int i = lastButtonIndexSpawned + 1; i <= targetButtonIndex; i++)
                        if (AnimalAt(i) is { isClicked: false } missed) ShowFloatingRemark(text, ScreenOf(missed.gameObject), negative, RemarkPool);
                break;
            case GameMode.HidePerRound:
                if (AnimalAt(hidingAnimalIndex) is { } hidden) ShowFloatingRemark(text, ScreenOf(hidden.gameObject), negative, RemarkPool);
                break;
            default:
                ShowFloatingRemark(text, FieldCentre(), negative, RemarkPool);
                break;
        }
        isOutOfTime = true;
        ChangeSubState(SubState.AfterChoose);
    }

    /// <summary>A timed-out round's tap counter is -1, in the round's own place even when it already had wrong taps.</summary>
    void MarkRoundTimedOut()
    {
        while (clickCounter.Count <= currentRound) clickCounter.Add(0);
        // The zeros added above make sure the index exists: a list holding just 2 becomes 2, 0, 0
        // in round 2 and then 2, 0, -1.
        clickCounter[currentRound] = -1;
    }

    void OnAfterChoose()
    {
        b_StoreOnceOnly = true;
        // Once per round: a lost round already showed its own banner.
        if (!roundEndBannerShown && roundBanner is not { gameObject.activeSelf: true })
        {
            ShowRoundBanner(Text("Game_RoundCompleted"), RoundBannerHold);
            Play("RoundComplete");
            roundEndBannerShown = true;
        }
        // The lines above run every frame of the wait and need their flags; those below run once,
        // when it ends.
        if (Timer(afterChooseTimer)) return;
        if (roundTimerLimit > 0)
        {
            currentRoundTime = roundTimerLimit;
            if (topUITimer is not null)
            {
                topUITimer.maxValue = roundTimerLimit;
                topUITimer.value = roundTimerLimit;
            }
            if (isOutOfTime)
            {
                Poi("BrainEvent_TimeOut");
                comboStreakCount = 0;
                isOutOfTime = false;
                currentRound++;
            }
        }
        roundEndBannerShown = false;
        // currentRound already points at the coming round here. With maxRound 8 the rounds are 0
        // to 7, and 8 ends the play.
        if (currentRound > maxRound - 1)
        {
            ChangeState(State.End);
            return;
        }
        SetInstruction("", false);
        foreach (var marker in selectedAnimalIndicator) marker.gameObject.SetActive(false);
        disappearCalled = roundSetupDone = setupRoundNow = false;
        currentNoInputTime = noInputTimeLimit;
        // The test has to come before the count is refilled on the next line, or the hidden animal
        // would not be revealed here.
        if (hiddenAnimalClickCount <= 0) RevealHidden(true);
        hiddenAnimalClickCount = MissesPerHideRound;
        var old = currentGameMode;
        var next = NextMode();
        prevGameMode = old;
        currentGameMode = next;
        // A change of mode leaves this false, which makes Display show the new mode's intro; the
        // same mode again goes straight to the set-up wait.
        gameplayInfoBannerShown = old == next;
        isFading = false;
        ChangeSubState(SubState.Distraction);
    }

    /// <summary>The mode of the round about to start: swap needs two kinds on the field, hide an animal other than the one hidden last.</summary>
    public GameMode NextMode()
    {
        // An index of 1 or less means at most two animals have been brought out, too few for a
        // swap or hide round. Further down, swap is tested before hide, so a round in both lists
        // becomes a swap or a spawn, not a hide.
        if (targetButtonIndex <= 1) return GameMode.SpawnPerRound;
        if (swapEnabledRounds.Contains(currentRound))
            return PresentAnimals().Select(i => AnimalAt(i)!.animalType).Distinct().Count() >= 2 ? GameMode.SwapPerRound : GameMode.SpawnPerRound;
        if (hideEnabledRounds.Contains(currentRound))
        {
            if (HideCandidates().Count > 0) return GameMode.HidePerRound;
            Debug.Log("No animal but the one hidden last is on the farm; this round brings new animals.");
        }
        return GameMode.SpawnPerRound;
    }

    void ShowRoundBanner(string text, float hold)
    {
        if (roundBanner is null) return;
        var go = roundBanner.gameObject;
        roundBanner.SetMessage(text, "", null);
        go.SetActive(true);
        // Showing, holding and hiding are chained, and the object is switched off at the very end.
        // OnAfterChoose and EndRoutine read activeSelf to learn whether the banner is gone, so
        // each path must end by switching it off.
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, hold, () => go.SetActive(false)));
        else StartCoroutine(SwitchOffAfter(go, hold));
    }

    static IEnumerator SwitchOffAfter(GameObject go, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        go.SetActive(false);
    }

    void FadeIn()
    {
        if (animalRectParent is null) return;
        // Both fades share fadeRoutine, and the running one is stopped first so that two
        // coroutines do not pull the alpha in opposite directions.
        StopCoroutine(fadeRoutine);
        fadeRoutine = StartCoroutine(FadeInCanvas(animalRectParent, animalFadeSpeed, 0));
    }

    void FadeOut()
    {
        if (animalRectParent is null) return;
        StopCoroutine(fadeRoutine);
        fadeRoutine = StartCoroutine(FadeOutCanvas(animalRectParent, animalFadeSpeed, 0));
    }

    public static IEnumerator FadeInCanvas(CanvasGroup group, float speed, float delay = 0.5f)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        group.alpha = 0;
        while (group.alpha < 0.9f)
        {
            // Each step covers a share of what is left, so the alpha slows down and would hardly
            // reach 1. The loop therefore stops at 0.9 and the last line sets 1. With a share of
            // 0.1 it goes 0.1, 0.19, 0.271 and takes 22 steps. A speed of 0 would keep it running.
            group.alpha += (1 - group.alpha) * Math.Clamp(speed * Time.deltaTime, 0, 1);
            yield return null;
        }
        group.alpha = 1;
    }

    public static IEnumerator FadeOutCanvas(CanvasGroup group, float speed, float delay = 0.5f)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        group.alpha = 1;
        while (group.alpha > 0.1f)
        {
            // The same easing downwards: the alpha loses a share of itself, and the rest is cut to
            // 0 once it is at 0.1 or below.
            group.alpha -= group.alpha * Math.Clamp(speed * Time.deltaTime, 0, 1);
            yield return null;
        }
        group.alpha = 0;
    }

    /// <summary>The memorise phase's tick each second.</summary>
    IEnumerator PlayCountdownSound_IEnum()
    {
        playCountdownSoundOnce = false;
        float counted = 0;
        // Ticks at 0, 1, 2 and so on while below memorizeTime: both 3 and 2.5 seconds give three
        // ticks.
        while (counted < memorizeTime)
        {
            Play("CountdownTimer");
            yield return new WaitForSeconds(1);
            counted += 1;
        }
        playCountdownSoundOnce = true;
    }

    public override void OnEndState()
    {
        // The play is over when End begins; only the scores and the end banner wait for the round banner to go.
        StopTimePlayedCounter();
        StopBrainScoreSampling();
        if (roundBanner is { } banner)
        {
            var go = banner.gameObject;
            if (go.activeSelf)
            {
                if (banner.tweenController is { } tween) tween.OnHide(go, EndBannerDelay, () => go.SetActive(false));
                else StartCoroutine(SwitchOffAfter(go, EndBannerDelay));
            }
        }
        StopCoroutine(endRoutine);
        // The base end state waits for the banner, so it may run frames after the resets below. It
        // must not depend on the round fields cleared here.
        endRoutine = StartCoroutine(EndRoutine());
        Pool.ClearPool(Pool.ShapesList);
        pool?.ClearEnvironmentPool();
        // Cleared so that another play begins like the first, with the intro banner, round 0 and
        // no animals gone.
        roundSetupDone = gameplayInfoBannerShown = b_TimerOnlyOnce = newSetOfAnimalsSpawned = disappearCalled = false;
        targetButtonIndex = lastButtonIndexSpawned = disappearIndex = currentRound = 0;
        f_TimerStartTime = 0;
        currentRoundTime = roundTimerLimit;
        currentNoInputTime = noInputTimeLimit;
        topUITimer?.gameObject.SetActive(false);
        SetInstruction("", false);
        foreach (var marker in selectedAnimalIndicator) marker.gameObject.SetActive(false);
    }

    IEnumerator EndRoutine()
    {
        while (roundBanner is { gameObject.activeSelf: true }) yield return null;
        base.OnEndState();
        // The cast drops the fraction, so 87.9 is shown as 87%.
        behaviourStatistic1 = ((int)statistics1).ToString(CultureInfo.InvariantCulture) + "%";
        behaviourStatistic2 = ((int)statistics2).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/*
 * Runs a round as a state machine and handles the player's taps. ActivityUpdate calls EnterState
 * once when levelStateCallOnce is set, then polls the current state; the path is ROUND_SETUP,
 * SHOW_WATER_REQUIREMENT, PLANTING, WATERING, SHOW_ROUND_RESULT, ROUND_END_BANNER, then the next
 * round or State.End. Many of the steps forward sit in callbacks that run once a banner or
 * instruction has been shown or hidden. Taps arrive in SelectObj, which sets the tool or seed in
 * hand, and ClickSoil, which spends a seed or a pour; polling moves on when clickFlowerCount or
 * curWaterCount reaches 0.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.FlowerGarden;

namespace Tressil;

public partial class BrainTrainingActivity_FlowerGarden
{
    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        if (!IsPlayState()) return;
        if (levelStateCallOnce)
        {
            // Cleared before the call, because EnterState can itself change state, as in a round
            // that needs no water; clearing afterwards could wipe out a flag raised for the new
            // state.
            levelStateCallOnce = false;
            EnterState();
        }
        switch (levelState)
        {
            case LEVELSTATE.PLANTING:
                roundTime += Time.deltaTime;
                // seedTool appears only after the planting instruction is up, and hiding it here
                // makes this block run once; otherwise a response time would be added on each
                // frame until the state changes. roundTime runs from entry into the state, so it
                // includes the instruction's appearance.
                if (clickFlowerCount == 0 && seedTool is { activeSelf: true })
                {
                    seedTool.SetActive(false);
                    responseSpeedPerRound.Add(Ratio.Safe(roundTime, boardX[R] * boardY[R]));
                    HideInstruction(() => ChangeLevelState(LEVELSTATE.WATERING));
                }
                break;
            case LEVELSTATE.WATERING:
                if (wateringObj is { activeSelf: true })
                {
                    // WaterPlot sets waterTiming back to 0, so a new pour restarts the wait before
                    // the can is hidden.
                    waterTiming += Time.deltaTime;
                    if (waterTiming > CanSeconds)
                    {
                        wateringObj.SetActive(false);
                        waterTiming = 0;
                    }
                }
                // Waits until the last pour is no longer shown; an active waterTool means the
                // ending has not been handled yet.
                if (curWaterCount == 0 && waterTool is { activeSelf: true } && wateringObj is not { activeSelf: true })
                {
                    waterTool.SetActive(false);
                    selectedObj = null;
                    highlightObj?.SetActive(false);
                    // noWaterList now holds the marked plots that were missed. With 3 marked, and
                    // pours on two of them and on one unmarked plot, one entry is left and that
                    // plot's soil turns transparent.
                    foreach (var plot in soilList)
                        if (plot.water is not null && noWaterList.Contains(plot.water) && plot.soilImage is not null) plot.soilImage.color = new Color(0, 0, 0, 0);
                    Poi("GameStat_CorrectSoil:# " + rd_correctWater.ToString(CultureInfo.InvariantCulture) + "/" + rd_totalWater.ToString(CultureInfo.InvariantCulture));
                    ChangeLevelState(LEVELSTATE.SHOW_ROUND_RESULT);
                }
                break;
        }
    }

    void EnterState()
    {
        switch (levelState)
        {
            case LEVELSTATE.ROUND_SETUP:
                RoundInit();
                UpdateGameRound(curRound);
                ShowBanner(Text("Game_Round") + " " + curRound.ToString(CultureInfo.InvariantCulture), () => ChangeLevelState(LEVELSTATE.SHOW_WATER_REQUIREMENT));
                break;
            case LEVELSTATE.SHOW_WATER_REQUIREMENT:
                if (waterNeeded[R] <= 0)
                {
                    ChangeLevelState(LEVELSTATE.PLANTING);
                    break;
                }
                // The hide delay grows with the number of marks in whole steps: 2 or 3 marks give
                // 4, 4 or 5 give 5. HideInstruction applies it only when the panel has a
                // TweenController; otherwise the marks go at once.
                ShowWaterMarks(true);
                // The marks stay up while the child memorises them, then leave with the instruction.
                ShowInstruction("FG_Instruct1", () => HideInstruction(() =>
                {
                    ShowWaterMarks(false);
                    ChangeLevelState(LEVELSTATE.PLANTING);
                }, waterNeeded[R] / 2 + 3));
                break;
            case LEVELSTATE.PLANTING:
                ShowWaterMarks(false);
                StartCoroutine(SoilImageFadeIn());
                ShowInstruction("FG_Instruct2", () => seedTool?.SetActive(true));
                Poi("Seeding:#");
                break;
            case LEVELSTATE.WATERING:
                Poi("GameStat_CorrectSeed:# " + rd_correctSeeds.ToString(CultureInfo.InvariantCulture) + "/" + soilList.Count.ToString(CultureInfo.InvariantCulture));
                if (waterNeeded[R] <= 0)
                {
                    ChangeLevelState(LEVELSTATE.SHOW_ROUND_RESULT);
                    break;
                }
                waterTool?.SetActive(true);
                // The can is selected for the player, so a tap on a plot pours straight away.
                // Until then a seed may still be selected, but the seed counts are all 0 and
                // ClickSoil returns early.
                ShowInstruction("FG_Instruct3", () =>
                {
                    selectedObj = waterTool;
                    PlaceHighlight(waterTool);
                });
                break;
            case LEVELSTATE.SHOW_ROUND_RESULT:
                HideInstruction(null);
                bool grew = false;
                // b_correct marks plots planted rightly that needed no water, so their flowers
                // start to grow here. Watered ones already grew in WaterPlot; if only those
                // bloomed, the growing sound and its wait are skipped.
                foreach (var plot in soilList.Where(p => p.b_correct))
                {
                    plot.flowerAnimation?.SetBool("b_grow", true);
                    plot.seed?.SetActive(false);
                    grew = true;
                }
                if (grew) StartCoroutine(PlayGrowingAudioThenShowRoundBanner());
                else ChangeLevelState(LEVELSTATE.ROUND_END_BANNER);
                break;
            case LEVELSTATE.ROUND_END_BANNER:
                string text = Text(rd_wrongCount > 0 ? "Game_RoundEnd" : "Game_RoundCompleted");
                // Stored under the finished round's number, so this comes before the increment.
                // The banner's callback sees the new value: with maxRound 3, curRound is 4 after
                // the third round and the activity ends.
                StoreRoundBehaviourScore(curRound);
                curRound++;
                ShowBanner(text, () =>
                {
                    if (curRound > maxRound) ChangeState(State.End);
                    else ChangeLevelState(LEVELSTATE.ROUND_SETUP);
                });
                ClearLevel();
                Play("RoundComplete");
                break;
        }
    }

    /// <summary>
    /// Shows a message, holds it for BannerHold, hides it and then calls after. Without a banner or
    /// a tween controller, after runs before this method returns.
    /// </summary>
    void ShowBanner(string text, Action after)
    {
        if (roundBanner is null)
        {
            after();
            return;
        }
        roundBanner.SetMessage(text, "", null);
        var go = roundBanner.gameObject;
        go.SetActive(true);
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, BannerHold, () =>
        {
            go.SetActive(false);
            after();
        }));
        else
        {
            go.SetActive(false);
            after();
        }
    }

    void ShowInstruction(string key, Action onShown)
    {
        if (instructionsUI is null)
        {
            onShown();
            return;
        }
        if (instructionsText is not null) instructionsText.text = Text(key);
        instructionsUI.SetActive(true);
        if (instructionsUI.GetComponent<TweenController>() is { } tween) tween.OnShow(instructionsUI, 0, onShown);
        else onShown();
    }

    /// <summary>
    /// Calls after even when the panel is missing or already hidden, because state changes hang on
    /// that callback and the round would stall without it.
    /// </summary>
    void HideInstruction(Action? after, float delay = 0)
    {
        if (instructionsUI is null || !instructionsUI.activeSelf)
        {
            after?.Invoke();
            return;
        }
        var go = instructionsUI;
        void Off()
        {
            go.SetActive(false);
            after?.Invoke();
        }
        if (go.GetComponent<TweenController>() is { } tween) tween.OnHide(go, delay, Off);
        else Off();
    }

    /// <summary>The soil pictures appear over a second once planting begins.</summary>
    public IEnumerator SoilImageFadeIn()
    {
        float t = 0;
        while (t < 1)
        {
            foreach (var plot in soilList)
                if (plot.soilImage is not null) plot.soilImage.color = new Color(1, 1, 1, t);
            t += Time.deltaTime;
            yield return null;
        }
        // The loop ends without drawing the step that reached 1, so full opacity is set here.
        foreach (var plot in soilList)
            if (plot.soilImage is not null) plot.soilImage.color = Color.white;
    }

    /// <summary>The flowers' growing sound, longer on higher levels, then the round's end banner.</summary>
    public IEnumerator PlayGrowingAudioThenShowRoundBanner()
    {
        yield return new WaitForSeconds(0.25f);
        if (growingAudio is not null)
        {
            growingAudio.pitch = 0.7f;
            growingAudio.Play();
        }
        yield return new WaitForSeconds(level / 2 + 2);
        if (growingAudio is not null) growingAudio.pitch = 1;
        // The state may have changed during the wait, and then the banner must not be forced on
        // it.
        if (levelState == LEVELSTATE.SHOW_ROUND_RESULT) ChangeLevelState(LEVELSTATE.ROUND_END_BANNER);
    }

    // ---- taps ----

    public void SelectObj(GameObject obj)
    {
        Play("Select");
        selectedObj = obj;
        int index = Array.FindIndex(flowerButtons, f => f.gameObject == obj);
        // Selecting the watering tool leaves clickFlower as it was; ClickSoil checks the tool's
        // name before it uses the index.
        if (index >= 0) clickFlower = index;
        PlaceHighlight(obj);
    }

    void PlaceHighlight(GameObject? obj)
    {
        if (highlightObj is null || obj is null) return;
        highlightObj.transform.SetParent(obj.transform, false);
        highlightObj.transform.SetAsFirstSibling();
        highlightObj.transform.localPosition = Vector3.zero;
        highlightObj.transform.localScale = Vector3.one;
        highlightObj.SetActive(true);
    }

    /// <summary>
    /// Spends the selected tool on the plot that is the parent of seedObject. A seed is used up
    /// whether it suits the soil or not, and a wrong one leaves the plot unplanted. As the round
    /// hands out one seed per plot, 6 plots with one mistake end with at most 5 planted. Tapping a
    /// planted plot costs nothing.
    /// </summary>
    public void ClickSoil(GameObject seedObject)
    {
        if (!IsPlayState()) return;
        var plot = seedObject.transform.parent?.GetComponent<Soil>();
        if (plot is null || selectedObj is null) return;
        if (selectedObj.name == WaterToolName)
        {
            WaterPlot(plot);
            return;
        }
        if (clickFlower < 0 || clickFlower >= flowerButtonCount.Length || flowerButtonCount[clickFlower] <= 0) return;
        Play("Select");
        if (plot.b_planted) return;
        bool matched = false;
        foreach (var soil in flowerButtons[clickFlower].CountedSoils)
        {
            if (soil != plot.mySoil) continue;
            matched = true;
            Play("Correct");
            Poi("Right:#");
            Remark("+" + incrementPoints.ToString(CultureInfo.InvariantCulture), plot.transform, Color.white);
            AddGameScore(incrementPoints);
            plot.b_planted = true;
            roundScore += incrementPoints;
            plot.seed?.SetActive(true);
            // Chosen by the seed actually planted, since the plot itself stores no seed kind.
            if (plot.flowerAnimation is not null) plot.flowerAnimation.runtimeAnimatorController = flowerAnims.ElementAtOrDefault(clickFlower);
            rd_correctSeeds++;
            // A plot that needs no water counts as bloomed at once; the others are counted in
            // WaterPlot.
            if (!plot.b_water)
            {
                plot.b_correct = true;
                rd_flowersBloomed++;
            }
        }
        flowerButtonCount[clickFlower]--;
        clickFlowerCount--;
        if (flowerButtonCountList.ElementAtOrDefault(clickFlower) is { } count) count.text = flowerButtonCount[clickFlower].ToString(CultureInfo.InvariantCulture);
        SetSeedLook(clickFlower);
        if (!matched)
        {
            Play("Wrong");
            Poi("Wrong:#");
            Remark("-" + decrementPoints.ToString(CultureInfo.InvariantCulture), plot.transform, new Color(1, 0, 0, 1));
            AddGameScore(-decrementPoints);
            // roundScore stops at 0 while AddGameScore gets the full deduction: at 5 points, a
            // loss of 10 passes on -10 but leaves roundScore at 0.
            roundScore = Math.Max(0, roundScore - decrementPoints);
            rd_wrongCount++;
        }
    }

    /// <summary>
    /// Uses up one pour, right or wrong. Watering a marked plot scores even if nothing is planted
    /// there, but a flower grows only where a fitting seed was planted.
    /// </summary>
    void WaterPlot(Soil plot)
    {
        if (curWaterCount <= 0) return;
        if (plot.water is not null) noWaterList.Remove(plot.water);
        curWaterCount--;
        if (wateringTextObj is not null) wateringTextObj.text = "x" + curWaterCount.ToString(CultureInfo.InvariantCulture);
        if (wateringObj is not null)
        {
            wateringObj.transform.localPosition = plot.transform.localPosition;
            wateringObj.transform.SetAsLastSibling();
            waterTiming = 0;
            wateringObj.SetActive(true);
            wateringAnim?.Play("Pour", 0, 0);
        }
        var at = wateringObj?.transform ?? plot.transform;
        if (plot.b_water)
        {
            Play("Watering");
            Poi("Right:#");
            Remark("+" + incrementPoints.ToString(CultureInfo.InvariantCulture), at, Color.white);
            AddGameScore(incrementPoints);
            roundScore += incrementPoints;
            rd_correctWater++;
            if (plot.b_planted && plot.flowerAnimation is { } anim)
            {
                // The check keeps a flower that is already growing from being counted twice.
                if (!anim.GetBool("b_grow")) rd_flowersBloomed++;
                anim.SetBool("b_grow", true);
                plot.seed?.SetActive(false);
            }
            int t = (int)plot.mySoil;
            if (plot.soilImage is not null && t >= 0 && t < wetSoilSprites.Length && wetSoilSprites[t] is { } wet) plot.soilImage.sprite = wet;
        }
        else
        {
            Play("Wrong");
            Poi("Wrong:#");
            Remark("-" + decrementPoints.ToString(CultureInfo.InvariantCulture), at, new Color(1, 0, 0, 1));
            AddGameScore(-decrementPoints);
            roundScore = Math.Max(0, roundScore - decrementPoints);
            rd_wrongCount++;
        }
        // The plot no longer needs water, so a second pour on it counts as wrong.
        plot.b_water = false;
    }

    void Remark(string text, Transform at, Color colour)
    {
        var p = at.position;
        ShowFloatingRemark(text, new Vector2(p.x, p.y + 60), colour, ObjectPoolHandler.PoolType.PoolObject2);
    }

    void Poi(string caption) => gameRecorder?.WritePOI(caption, 0, false);
}

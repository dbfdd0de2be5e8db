/*
 * Turns taps on animals and presses on the field into points, penalties and round changes.
 * OnClickCheck passes an animal's tap to the handler for the round's mode, which updates streak
 * and totals, moves on to the next round once the answer is complete, and calls Score unless it
 * returns early. The verdict travels in isHintShown: a wrong tap sets it, and Score reads it to
 * choose penalty or points, then clears it. HideRoundFieldPress handles field presses of a hide
 * round and applies its penalty itself, without Score.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.FarmhouseFriendsHelper;

namespace Tressil;

public partial class BrainTrainingActivity_FarmhouseFriends
{
    public const ObjectPoolHandler.PoolType RemarkPool = ObjectPoolHandler.PoolType.PoolObject6;
    public const int ComboBonus = 10, BigComboBonus = 20, BigComboFrom = 11;

    static Color NegativeColour => ColorManager.Current.GetColor(ColorManager.ColorEnum.Negative);

    /// <summary>An animal's tap: counted in the round's tap counter and judged by the round's mode while the field is up.</summary>
    public void OnClickCheck(ButtonIndex button)
    {
        // Any tap refills the idle countdown, and the counter list is padded with zeros up to this
        // round, so that clickCounter[currentRound] exists when a handler counts a wrong tap.
        currentNoInputTime = noInputTimeLimit;
        while (clickCounter.Count <= currentRound) clickCounter.Add(0);
        // Outside Display the tap has only those two effects and is not judged.
        if (currentSubState != SubState.Display) return;
        switch (currentGameMode)
        {
            case GameMode.SwapPerRound: SwapsAnimalPerRound_Click(button); break;
            case GameMode.HidePerRound: HidesAnimalPerRound_Click(button); break;
            default: SpawnAnimalPerRound_Click(button); break;
        }
    }

    /// <summary>
    /// New animals are those after lastButtonIndexSpawned up to targetButtonIndex: with 3 and 5,
    /// indexes 4 and 5 are new. Round 0 needs its own test because lastButtonIndexSpawned starts at
    /// 0, which would shut out animal 0.
    /// </summary>
    bool IsNewAnimal(int index) => currentRound == 0 ? index >= 0 && index <= targetButtonIndex : index > lastButtonIndexSpawned && index <= targetButtonIndex;

    /// <summary>
    /// Relies on the padding done in OnClickCheck, and must run before currentRound moves on, or
    /// the miss lands on the wrong round.
    /// </summary>
    void CountWrongTap() => clickCounter[currentRound]++;

    void SpawnAnimalPerRound_Click(ButtonIndex button)
    {
        if (!gameplayInfoBannerShown || !roundSetupDone) return;
        // A second tap on an animal already found is judged wrong too, just like a tap on an old
        // one.
        if (!IsNewAnimal(button.index) || button.isClicked)
        {
            button.Trigger("WrongClick");
            comboStreakCount = 0;
            CountWrongTap();
            Play("Wrong");
            Poi("BrainEvent_WrongGuess");
            // Makes Score take its penalty branch for this tap, even though no hint was given.
            isHintShown = true;
            totalWrong++;
        }
        else
        {
            button.Trigger("Clicked");
            button.isClicked = true;
            TickAnimalIcon(button.animalType);
            // A target of 0 means animal 0 is the only one to find, so this single tap completes
            // the round in the else branch.
            if (targetButtonIndex != 0)
            {
                // Counted before Score runs, because the combo bonus is worked out from the raised
                // streak.
                Streak();
                button.PlaySound();
                int first = currentRound == 0 ? 0 : lastButtonIndexSpawned + 1;
                bool complete = true;
                // The round stays open while any new animal is unclicked. With new animals 4 and
                // 5, tapping 4 finds 5 still open: the tap earns its points but the round goes on.
                // An index without an animal does not hold the round up.
                for (int i = first; i <= targetButtonIndex; i++)
                    if (AnimalAt(i) is { isClicked: false })
                    {
                        Play("Correct");
                        complete = false;
                        break;
                    }
                if (complete)
                {
                    // Stores the time left, one entry per completed round; TimeLeftPercent and the
                    // time share of the memory score are built from this list.
                    rd_LastClickTime.Add(currentRoundTime);
                    isHintShown = false;
                    currentRound++;
                    totalFlockFoundCount++;
                    totalCorrectNew++;
                    Poi("BrainEvent_RightGuess");
                    ChangeSubState(SubState.AfterChoose);
                }
            }
            else
            {
                rd_LastClickTime.Add(currentRoundTime);
                currentRound++;
                button.PlaySound();
                Streak();
                totalFlockFoundCount++;
                isHintShown = false;
                totalCorrectNew++;
                Poi("BrainEvent_RightGuess");
                // Response time is the play time passed since displayTime.
                responseTimes.Add(timePlayed - displayTime);
                ChangeSubState(SubState.AfterChoose);
            }
        }
        Score(button);
    }

    void SwapsAnimalPerRound_Click(ButtonIndex button)
    {
        if (!roundSetupDone || !gameplayInfoBannerShown) return;
        // Gives the tapped animal's slot in the swapped pair, or -1 when it is not one of the two;
        // 1 - which is then the partner's slot.
        int which = button.index == animalToSwap[0] ? 0 : button.index == animalToSwap[1] ? 1 : -1;
        if (which >= 0)
        {
            button.isClicked = true;
            button.Trigger("Clicked");
            if (which < selectedAnimalIndicator.Length)
            {
                var marker = selectedAnimalIndicator[which];
                marker.position = button.transform.position;
                marker.gameObject.SetActive(true);
            }
            button.PlaySound();
            var other = AnimalAt(animalToSwap[1 - which]);
            // The first animal of the pair ends here, without points or streak; only the tap that
            // completes the pair goes on to Score. A missing partner counts as found.
            if (other is { isClicked: false }) return;
            rd_LastClickTime.Add(currentRoundTime);
            isHintShown = false;
            Streak();
            currentRound++;
            // Both marks are cleared again, since a later swap using either animal would otherwise
            // take it as already tapped.
            button.isClicked = false;
            if (other is not null) other.isClicked = false;
            Play("Correct");
            ChangeSubState(SubState.AfterChoose);
            Play("RoundComplete");
            Poi("BrainEvent_RightGuess");
            totalCorrectSwap++;
        }
        else
        {
            button.Trigger("WrongClick");
            // Cleared before WriteCounters so that the streak label shows 0.
            comboStreakCount = 0;
            WriteCounters();
            isHintShown = true;
            Play("Wrong");
            CountWrongTap();
            Poi("BrainEvent_WrongGuess");
            totalWrong++;
        }
        Score(button);
    }

    void HidesAnimalPerRound_Click(ButtonIndex button)
    {
        if (!roundSetupDone || !gameplayInfoBannerShown) return;
        // Tapping a visible animal breaks the streak but costs no points and is not added to the
        // round's wrong taps.
        if (button.index != hidingAnimalIndex)
        {
            comboStreakCount = 0;
            return;
        }
        button.isClicked = true;
        RevealHidden(true);
        rd_LastClickTime.Add(currentRoundTime);
        isHintShown = false;
        Streak();
        currentRound++;
        ChangeSubState(SubState.AfterChoose);
        button.PlaySound();
        Play("RoundComplete");
        Poi("BrainEvent_RightGuess");
        totalCorrectHidden++;
        Score(button);
    }

    /// <summary>
    /// Lengthens the current run and keeps the longest one in lvl_CorrectCombo, which survives when
    /// a wrong tap resets comboStreakCount.
    /// </summary>
    void Streak()
    {
        comboStreakCount++;
        lvl_CorrectCombo = Math.Max(lvl_CorrectCombo, comboStreakCount);
    }

    /// <summary>
    /// A press on the field in a hide round: a press on empty field is a miss; with the round timer a miss only
    /// costs points, without it the third miss ends the round and shows the hidden animal.
    /// </summary>
    public void HideRoundFieldPress(Vector2 screen)
    {
        var hit = UITraversal.Raycast(screen).gameObject;
        var kind = PressKind(hit);
        if (kind == Press.Ignored) return;
        var negative = NegativeColour;
        // penaltyScore is zero or negative, so the text brings its own minus sign and AddGameScore
        // takes points away.
        string text = penaltyScore.ToString(CultureInfo.InvariantCulture);
        if (roundTimerLimit > 0)
        {
            // With the timer, a press on something else inside the game screen still costs points
            // but is not counted as a wrong tap.
            if (kind == Press.Field)
            {
                while (clickCounter.Count <= currentRound) clickCounter.Add(0);
                clickCounter[currentRound]++;
                hiddenAnimalClickCount--;
            }
            Play("Wrong");
            AddGameScore(penaltyScore);
            ShowFloatingRemark(text, screen, negative, RemarkPool);
            return;
        }
        // Without the timer, Field and Other presses both use up a miss: from 3 the count goes 2,
        // 1, 0, and the third press passes the check below and closes the round.
        hiddenAnimalClickCount--;
        Play("Wrong");
        comboStreakCount = 0;
        AddGameScore(penaltyScore);
        ShowFloatingRemark(text, screen, negative, RemarkPool);
        if (hiddenAnimalClickCount >= 1) return;
        isFading = false;
        isHintShown = true;
        Poi("BrainEvent_WrongGuess");
        comboStreakCount = 0;
        // Guarded so that the round number cannot pass maxRound.
        if (currentRound < maxRound) currentRound++;
        // The round is lost: its banner says so, not that it was completed.
        ShowRoundBanner(Text("Game_RoundEnd"), TimeOutBannerHold);
        // Set before the state change, so that whatever the change runs already sees the banner as
        // shown.
        roundEndBannerShown = true;
        ChangeSubState(SubState.AfterChoose);
    }

    /// <summary>
    /// Ignored costs nothing, Field is empty ground, and Other is anything else inside the game
    /// screen.
    /// </summary>
    enum Press { Ignored, Field, Other }

    /// <summary>Animals, the hint button and anything outside the game screen (the HUD, its pause button) take their own presses.</summary>
    Press PressKind(GameObject? hit)
    {
        // Nothing under the pointer counts as empty field.
        if (hit is null) return Press.Field;
        // Walks from the hit object up through its parents, and the nearest match decides, so an
        // animal or hint button placed inside the field is recognised before the field itself.
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            if (t.GetComponent<ButtonIndex>() is not null || t.name == HintButtonName || t.name == ActivityHud.PauseButtonName || t.name == "PauseBtn") return Press.Ignored;
            if (t.name == FieldName) return Press.Field;
        }
        return gameScreen is not null && hit.transform.IsChildOf(gameScreen.transform) ? Press.Other : Press.Ignored;
    }

    /// <summary>After a judged tap: the penalty when the tap was wrong, hinted or late, else the points and the combo.</summary>
    void Score(ButtonIndex button)
    {
        if (!IsPlayState()) return;
        var at = ScreenOf(button.gameObject);
        // Late applies only to levels with a round timer and only below zero; a tap at exactly 0
        // still earns points.
        if (isHintShown || roundTimerLimit > 0 && currentRoundTime < 0)
        {
            AddGameScore(penaltyScore);
            ShowFloatingRemark(penaltyScore.ToString(CultureInfo.InvariantCulture), at, NegativeColour, RemarkPool);
        }
        else
        {
            AddGameScore(incrementScore);
            CheckScoreCombo(at);
        }
        // Cleared after each scored tap, so one mistake or hint costs a single penalty.
        isHintShown = false;
    }

    /// <summary>The combo bonus: +10 for the 2nd to 10th correct find in a row, +20 from the 11th.</summary>
    public void CheckScoreCombo(Vector2 position)
    {
        string inc = incrementScore.ToString(CultureInfo.InvariantCulture);
        string text;
        int bonus = ComboBonusFor(comboStreakCount);
        if (bonus > 0)
        {
            // The bonus goes straight into gameScore; the base points were already added by Score,
            // and the remark merely lists both.
            gameScore += bonus;
            text = Text("Game_Combo") + " " + comboStreakCount.ToString(CultureInfo.InvariantCulture) + "\n+" + bonus.ToString(CultureInfo.InvariantCulture) + " " + Text("FF_Bonus") + "\n+" + inc;
        }
        else text = "+" + inc;
        ShowFloatingRemark(text, position, Color.white, RemarkPool);
    }

    /// <summary>
    /// MaximumScore sums this same function, so a change here moves the highest possible score as
    /// well. Twelve finds in a row at 10 points each give 120 + 9 × 10 + 2 × 20 = 250.
    /// </summary>
    public static int ComboBonusFor(int streak) => streak >= BigComboFrom ? BigComboBonus : streak >= 2 ? ComboBonus : 0;

    /// <summary>Shows the round's answer; the hint button uses one of the level's hints, a time-out none.</summary>
    public void GetHint(bool noHintCount = false)
    {
        // These checks guard the hint button only; a call with noHintCount skips them and leaves
        // the hint count alone.
        if (!noHintCount && (hintsPerLevel <= 0 || currentSubState != SubState.Display || !roundSetupDone)) return;
        switch (currentGameMode)
        {
            case GameMode.SwapPerRound:
                // Fires the trigger without setting isClicked, so showing the answer does not
                // complete the round.
                AnimalAt(animalToSwap[0])?.Trigger("Clicked");
                AnimalAt(animalToSwap[1])?.Trigger("Clicked");
                break;
            case GameMode.HidePerRound:
                RevealHidden(true);
                break;
            default:
                if (targetButtonIndex == 0) AnimalAt(0)?.Trigger("Clicked");
                else
                    for (int i = currentRound == 0 ? 0 : lastButtonIndexSpawned + 1; i <= targetButtonIndex; i++)
                        if (AnimalAt(i) is { isClicked: false } a) a.Trigger("Clicked");
                break;
        }
        if (noHintCount) return;
        hintsPerLevel--;
        if (hintCountText is not null) hintCountText.text = hintsPerLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ticks the first shown checklist icon of a kind; the full game shows no checklist, so it usually finds none.</summary>
    public void TickAnimalIcon(int animalType)
    {
        var icons = animalType switch { 0 => cowIcons, 1 => sheepIcons, 2 => blackSheepIcons, 3 => horseIcons, 4 => goatIcons, _ => Array.Empty<Image>() };
        if (icons.FirstOrDefault(i => i.gameObject.activeSelf) is not { } icon) return;
        // Sheep icons get an alpha of 25/255, the other kinds full opacity.
        icon.color = new Color(110 / 255f, 150 / 255f, 32 / 255f, animalType == 1 ? 25 / 255f : 1);
    }

    /// <summary>
    /// Takes x and y of the position as they are and drops z; no camera projection is involved.
    /// </summary>
    static Vector2 ScreenOf(GameObject go)
    {
        var p = go.transform.position;
        return new Vector2(p.x, p.y);
    }

    Vector2 FieldCentre() => animalRectParent is not null ? ScreenOf(animalRectParent.gameObject) : Vector2.zero;
}

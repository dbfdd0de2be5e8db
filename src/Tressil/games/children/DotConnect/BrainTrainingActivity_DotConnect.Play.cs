/*
 * Turns press, drag and release on the player board into links, score and round changes.
 * CreateTmpLine opens a stroke, DragTo stretches the band and lets CheckNearestDot judge the dot
 * under the pointer, and Link or CheckWrongDot books the result through UpdateScore. While a
 * stroke is open, pressedDot holds where it began and currentDot how far it has come; EndDrag
 * closes it. Once the last dot is joined, RoundIncrement stores the round, and its banners lead to
 * the next SetupLevel or to the end state.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.DotConnect;

namespace Tressil;

public partial class BrainTrainingActivity_DotConnect
{
    bool Drawing => pressedDot is not null;

    /// <summary>Press: only a free end of a line's undrawn part starts a drag; any other dot is a wrong dot.</summary>
    public void CreateTmpLine(Dot dot)
    {
        if (!IsPlayState() || Drawing || !acceptingInput) return;
        oneshotBeingDraw = 0;
        combo_length = 0;
        speedBonus = 0;
        dotClickTime = Now;
        // A free end has exactly one neighbour left to join. Both null means nothing is left to
        // draw here, both set means the middle of an undrawn part; neither opens a stroke.
        if ((dot.preDot is null) == (dot.nxtDot is null))
        {
            CheckWrongDot(dot);
            return;
        }
        Play("Click");
        var colour = LineColour(dot);
        if (dot.dotSprite is not null) dot.dotSprite.color = colour;
        if (tmpLine is not null) tmpLine.color = colour;
        MoveBand(dot);
        pressedDot = dot;
        currentDot = dot;
    }

    Color LineColour(Dot dot) => my_lines.ElementAtOrDefault(dot.i_lineNo)?.lineColor ?? Color.white;

    /// <summary>
    /// Parks the band on a dot at zero size. DragTo reads this position back as the start of the
    /// next segment, and as first sibling the band is drawn beneath the dots beside it.
    /// </summary>
    void MoveBand(Dot to)
    {
        if (tmpLine is null) return;
        var go = tmpLine.gameObject;
        go.transform.SetAsFirstSibling();
        go.transform.localPosition = to.transform.localPosition;
        go.transform.localRotation = Quaternion.identity;
        tmpLine.rectTransform.sizeDelta = Vector2.zero;
        go.SetActive(true);
    }

    /// <summary>Drag: the band follows the pointer (a screen point) and links the dot under it.</summary>
    public void DrawTmpLine(Dot dot, Vector2 screen)
    {
        if (playerboard is null) return;
        DragTo(dot, (Vector2)playerboard.InverseTransformPoint(new Vector3(screen.x, screen.y, 0)));
    }

    /// <summary>The drag step with the pointer already in board coordinates.</summary>
    public void DragTo(Dot dot, Vector2 boardPoint)
    {
        // Drags can go on arriving after a finished line has closed the stroke; the cleared
        // pressedDot makes them stop here.
        if (!ReferenceEquals(pressedDot, dot) || !IsPlayState() || tmpLine is not { gameObject.activeSelf: true }) return;
        if (pointerMarker is not null) pointerMarker.localPosition = new Vector3(boardPoint.x, boardPoint.y, 0);
        Vector2 from = tmpLine.transform.localPosition;
        PlaceBand(tmpLine.gameObject, from, boardPoint);
        CheckNearestDot(boardPoint);
    }

    /// <summary>The player dot whose centre is within reach of the pointer, if any.</summary>
    public Dot? DotNear(Vector2 boardPoint)
    {
        foreach (var d in dotListPlayer)
            if (d is not null && Vector2.Distance((Vector2)d.transform.localPosition, boardPoint) < LinkReach) return d;
        return null;
    }

    /// <summary>
    /// Only a neighbour not yet joined to the current dot extends the line. A dot without any drawn
    /// link counts as wrong, while one that already has a link is passed over, so crossing finished
    /// work costs nothing.
    /// </summary>
    public void CheckNearestDot(Vector2 boardPoint)
    {
        var c = currentDot;
        var f = DotNear(boardPoint);
        if (c is null || f is null || ReferenceEquals(f, c)) return;
        if (ReferenceEquals(f, c.preDot) || ReferenceEquals(f, c.nxtDot)) Link(c, f);
        else if (!f.b_pre && !f.b_nxt)
        {
            // Has to precede CheckWrongDot, which zeroes the link count this percentage is made
            // from.
            CheckAccuracy();
            CheckWrongDot(f);
            combo_length = 0;
        }
    }

    void Link(Dot c, Dot f)
    {
        currentline = f.i_lineNo;
        var line = my_lines[currentline];
        oneshotBeingDraw++;
        // A line drawn in one stroke is recorded as 100 percent here, because EndDrag clears
        // pressedDot below and the release then records nothing.
        if (oneshotBeingDraw == line.createdLineSegement) CheckAccuracy();
        i_correctCount++;
        c_correctDotperRound++;
        combo_length++;
        int comboPoints = 0;
        // The first link of a stroke earns no combo. With COMBO_BONUS at 5 the second adds 10 and
        // the third 15.
        if (combo_length > 1)
        {
            comboPoints = combo_length * COMBO_BONUS;
            totalCombos++;
        }
        bool firstLink = line.c_playerLine == 0;
        // The clock starts at the press before the line's first link and runs on through later
        // strokes. With comboTimer 0.3 and 2 segments, the last link must come less than 0.6
        // seconds after that press.
        if (firstLink) lineStartTime = dotClickTime;
        bool lastLink = line.c_playerLine + 1 == line.createdLineSegement;
        speedBonus = lastLink && Now - lineStartTime < comboTimer * line.createdLineSegement ? SPEED_BONUS : 0;
        UpdateScore(increment, comboPoints, speedBonus, f.transform.position);
        Play("Click");
        if (f.dotSprite is not null) f.dotSprite.color = line.lineColor;
        MoveBand(f);
        // The counter holds dots, not links: a line's first link brings in two and each later one
        // a single dot, so 3 segments give 4.
        if (firstLink) c_numOfConnectedPoints++;
        line.c_playerLine++;
        c_numOfConnectedPoints++;
        // A line can be drawn from either end, so the direction decides which segment appears.
        // Clearing the references on both dots keeps the pair from being linked twice.
        if (ReferenceEquals(f, c.preDot))
        {
            c.preLine?.SetActive(true);
            c.preDot = null;
            c.b_pre = true;
            f.nxtDot = null;
            f.b_nxt = true;
        }
        else
        {
            c.nxtLine?.SetActive(true);
            c.nxtDot = null;
            c.b_nxt = true;
            f.preDot = null;
            f.b_pre = true;
        }
        currentDot = f;
        if (line.c_playerLine >= line.createdLineSegement)
        {
            EndDrag();
            if (c_numOfConnectedPoints >= numOfConnectedPoints) RoundIncrement();
            Play("Correct");
            combo_length = 0;
        }
    }

    void EndDrag()
    {
        pressedDot = null;
        tmpLine?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The pointer can report the same dot at many drag steps; pre_Click remembers the last one
    /// charged, so resting on it costs points once.
    /// </summary>
    public void CheckWrongDot(Dot dot)
    {
        if (ReferenceEquals(dot, pre_Click)) return;
        oneshotBeingDraw = 0;
        i_wrongCount++;
        c_wrongDotperRound++;
        gameRecorder?.WritePOI("WrongDot", 0, false);
        Play("Wrong");
        pre_Click = dot;
        UpdateScore(-decrement, 0, 0, dot.transform.position);
    }

    /// <summary>Release: a dot pressed without drawing goes back to white when no hint colours it.</summary>
    public void DrawLineDrag(Dot dot)
    {
        if (!ReferenceEquals(pressedDot, dot) || !IsPlayState()) return;
        if (ReferenceEquals(currentDot, dot) && !dot.b_pre && !dot.b_nxt && c_colorPercent <= 0 && dot.dotSprite is not null) dot.dotSprite.color = Color.white;
        CheckAccuracy();
        EndDrag();
    }

    /// <summary>The share of the current line drawn in the stroke, kept the first time for each of the first three lines.</summary>
    public void CheckAccuracy()
    {
        var line = my_lines.ElementAtOrDefault(currentline);
        if (line is null) return;
        // Fractions are cut off, so 2 of 3 segments give 66. The flags below keep a later stroke
        // from replacing the first figure.
        int percent = (int)(Ratio.Safe(oneshotBeingDraw, line.createdLineSegement) * 100);
        switch (currentline)
        {
            case 0 when !b_lineone: (b_lineone, lineOnePercent) = (true, percent); break;
            case 1 when !b_linetwo: (b_linetwo, lineTwoPercent) = (true, percent); break;
            case 2 when !b_linethree: (b_linethree, lineThreePercent) = (true, percent); break;
        }
    }

    /// <summary>
    /// All three parts go into the score, while the floating figure shows points alone. The remark
    /// reads combo_length, so Link resets it only after this call.
    /// </summary>
    public void UpdateScore(int points, int comboPoint, int speedPoint, Vector3 position)
    {
        int sum = points + comboPoint + speedPoint;
        SetGameScore(gameScore + sum);
        roundScore += sum;
        string remark = "";
        if (comboPoint > 0) remark = Text("Game_Combo") + " " + combo_length.ToString(CultureInfo.InvariantCulture) + "\n";
        if (speedPoint > 0)
        {
            remark += Text("Game_SpeedBonus") + "\n";
            totalSpeedBonus++;
        }
        var at = new Vector2(position.x, position.y);
        if (points <= 0) ShowFloatingRemark(points.ToString(CultureInfo.InvariantCulture), at, Negative, ObjectPoolHandler.PoolType.PoolObject11);
        else ShowFloatingRemark(remark + "+" + points.ToString(CultureInfo.InvariantCulture), at, Color.white, ObjectPoolHandler.PoolType.PoolObject11);
    }

    static Color Negative => ColorManager.Current.GetColor(ColorManager.ColorEnum.Negative);

    public void RoundIncrement()
    {
        acceptingInput = false;
        EndDrag();
        // The mean of the lines' percentages, so 100 and 50 on two lines give 75.
        // StoreRoundBehaviourScore reads it below.
        completePercent = (int)Ratio.Safe(lineOnePercent + lineTwoPercent + lineThreePercent, i_lvlLineCount);
        percentTotal += completePercent;
        wrongDotTotal += c_wrongDotperRound;
        correctDotTotal += c_correctDotperRound;
        timeToComplete = Now - startRoundTime;
        totalTimeToComplete += timeToComplete;
        if (c_wrongDotperRound == 0) gameRecorder?.WritePOI("Link", 0, false);
        // Slots count from zero, so this runs before gameRound goes up, and before roundScore is
        // cleared because it stores that score.
        StoreRoundBehaviourScore(gameRound - 1);
        roundScore = 0;
        gameRound++;
        timeBetweenStartOfRoundAndAnsweredCorrectly.Add(timeToComplete);
        ShowBanner(feedbackBanner, Text("Game_RoundCompleted"), null, () =>
        {
            // gameRound has already moved on: with maxRound 10, finishing the tenth round makes it
            // 11 and ends the game.
            if (gameRound > maxRound)
            {
                Play("GameOver");
                ChangeState(State.End);
                return;
            }
            UpdateGameRound(gameRound);
            ShowBanner(roundBanner, RoundText(gameRound), () =>
            {
                // The board is swapped while the banner is up; SetupLevel picks its table row by
                // the gameRound raised above.
                ClearBoard();
                SetupLevel(level);
            }, () => acceptingInput = true);
        });
    }
}

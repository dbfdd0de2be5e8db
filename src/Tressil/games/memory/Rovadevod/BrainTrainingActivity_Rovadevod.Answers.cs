/*
 * Judges the three kinds of answer, each behind its own flag: GuessingStars, GuessingPlanet and
 * GuessingShooting. A handler ignores input while its flag is off, scores what it accepts through
 * AddPoints, and clears the flag itself when its last answer is in. The c_ counters and
 * rd_percFromStar gather one round's results until StoreRoundBehaviourScore reads and clears them.
 * The other sums run on through the whole play.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>The three answers: taps on the empty field, the planets shown and the number of shooting stars.</summary>
public partial class BrainTrainingActivity_Rovadevod
{
    /// <summary>
    /// Counts for the current round. Stars hit directly and stars found only by their grid cell are
    /// kept apart, because they carry different weights.
    /// </summary>
    public float c_correctStars, c_correctGrid, c_correctPlanets, c_correctShootingStars;
    /// <summary>
    /// Becomes 1 once the shooting-star question is answered, right or wrong, so comparing it with
    /// c_correctShootingStars tells whether the answer was right.
    /// </summary>
    public int c_roundHasShootingStar;
    public bool hasShootingStars, b_wrongRound;
    public int roundScore, sessionScore;
    public float starsRemembered;
    public int totalShootingStarsQuestions;
    /// <summary>
    /// One accuracy for each tap of the round that fell within tolerance of a star; taps further
    /// away add no entry.
    /// </summary>
    public readonly List<float> rd_percFromStar = new();
    public int numOfStarsSpatiallyTracked;
    /// <summary>
    /// Distances in hundredths of a field unit, summed over the play and not per round.
    /// </summary>
    public float totalDistanceOfStarToTap, avgDistanceFromTapToStar;
    public readonly List<float> responseSpeedPerRound = new();

    /// <summary>The width of a star picture before its twinkle, which the tap tolerance leaves out.</summary>
    public float starWidth = 70;

    /// <summary>The tap tolerance in field units.</summary>
    public float TapTolerance => percentageOfTolerance * 0.1f * (HSize * 0.9f - starWidth);

    /// <summary>A tap's field position from its screen position: the field's own space, its scale taken out.</summary>
    public Vector2 FieldPosition(Vector2 screen)
    {
        if (StarsContainer is null) return screen;
        // The inverse transform removes the container's own position and scale; gameScale is a
        // further factor on the items' positions, so it is divided out separately. JudgeTap
        // multiplies by it again to place the mark.
        var local = StarsContainer.InverseTransformPoint(new Vector3(screen.x, screen.y, 0));
        return new Vector2(local.x / gameScale, local.y / gameScale);
    }

    /// <summary>
    /// The field's origin is its centre, so half the size is added before dividing. With HSize 1000
    /// and 5 divisions, x = -150 gives 350 / 1000 * 5 = 1.75, column 1. The right edge itself gives
    /// 5, one past the last column.
    /// </summary>
    public (int column, int row) CellOf(Vector2 p) =>
        ((int)((p.x + HSize / 2) / HSize * divisions), (int)((p.y + VSize / 2) / VSize * divisions));

    /// <summary>A tap on the field in the recall (the field's pointer handler passes the screen position).</summary>
    public void OnClick(Vector2 screen) => JudgeTap(FieldPosition(screen), screen);

    /// <summary>Judges a tap at a field position; the screen position places its remark and its mark.</summary>
    public void JudgeTap(Vector2 p, Vector2 screen)
    {
        if (!GuessingStars) return;
        float t = TapTolerance;
        var cell = CellOf(p);

        GameObject? found = null;
        float best = 0;
        foreach (var (position, item) in StarMap)
        {
            // Only items whose button has Type 0 can be hit; other types, and items without the
            // component, are passed over.
            if (item.GetComponent<Game_Rovadevod_Button>() is not { Type: 0 }) continue;
            float d = Vector2.Distance(position, p);
            if (d * d < t * t && (best == 0 || d < best))
            {
                best = d;
                found = item;
            }
        }

        // Becomes true only when the tap lights a hidden star. A tap near a star already shown
        // leaves it false and goes on to the cell check below.
        bool revealed = false;
        if (found is not null)
        {
            if (!IsShown(found))
            {
                // Full alpha is what IsShown tests, so this also stops the same star from scoring
                // twice.
                SetStarAlpha(found, 1f);
                AddPoints(increment, screen);
                c_correctStars++;
                starsRemembered++;
                Play("Correct");
                revealed = true;
            }
            float scaled = best * 0.01f;
            float span = HSize * 0.9f - starWidth;
            // Within BufferTolerance the tap counts as exact, 1; beyond it, accuracy falls in
            // proportion to the excess distance.
            float accuracy = scaled <= BufferTolerance ? 1f : 1f - Ratio.Safe(scaled - BufferTolerance, span);
            rd_percFromStar.Add(accuracy);
            numOfStarsSpatiallyTracked++;
            totalDistanceOfStarToTap += scaled;
            avgDistanceFromTapToStar = Ratio.Safe(totalDistanceOfStarToTap, numOfStarsSpatiallyTracked);
        }

        if (!revealed)
        {
            // Second chance: a hidden star in the tapped cell. When none matches, FirstOrDefault
            // returns an empty pair whose item is null.
            var byCell = StarMap.FirstOrDefault(e => e.item.GetComponent<Game_Rovadevod_Button>() is { Type: 0 } && CellOf(e.position) == cell && !IsShown(e.item)).item;
            if (byCell is not null)
            {
                SetStarAlpha(byCell, 1f);
                c_correctGrid++;
                // Half the points by whole-number division, so an increment of 25 gives 12.
                AddPoints(increment / 2, screen);
            }
            else b_wrongRound = true;
            // Played for a cell match as well, although that leaves b_wrongRound unset.
            Play("Wrong");
            var mark = Pools?.Spawn(PoolType.PoolObject5, Indicators);
            if (mark is not null)
            {
                // A mark from the pool may still have the scale of its last use.
                mark.transform.localScale = Vector3.one;
                ((RectTransform)mark.transform).anchoredPosition = p * gameScale;
                mark.SetActive(true);
            }
        }

        // Hits and misses both use up a guess, so the recall ends after exactly NumStars taps.
        NumGuesses++;
        ShowGuessCount();
        if (NumGuesses == NumStars)
        {
            GuessingStars = false;
            // Average seconds per tap since doneBtnClickedTime: 6 seconds for 4 stars stores 1.5.
            responseSpeedPerRound.Add((Time.time - doneBtnClickedTime) / NumStars);
        }
    }

    static bool IsShown(GameObject star) => star.GetComponent<Image>() is { } img && img.color.a >= 1;

    /// <summary>
    /// Keeps two sums: roundScore, cleared when the round is stored, and sessionScore, which lasts
    /// the play and is the one displayed.
    /// </summary>
    void AddPoints(int points, Vector2 at)
    {
        roundScore += points;
        sessionScore += points;
        SetGameScore(sessionScore);
        ShowFloatingRemark("+" + points.ToString(CultureInfo.InvariantCulture), at, Color.white, PoolType.PoolObject1);
    }

    static Vector2 ScreenOf(Component c) => new(c.transform.position.x, c.transform.position.y);

    /// <summary>A planet answer button.</summary>
    public void OnPlanetClick(Game_Rovadevod_Button button)
    {
        var mark = Mark(button.gameObject);
        // A visible mark means this button was already answered, so a second tap neither scores
        // nor uses a guess.
        if (!GuessingPlanet || mark is null || mark.gameObject.activeSelf) return;
        // Only the first NumPlanets entries of ActivePlanet count as shown; later ones are wrong
        // answers.
        bool right = ActivePlanet.Take(NumPlanets).Contains(button.Type);
        if (right)
        {
            mark.sprite = Check;
            mark.gameObject.SetActive(true);
            AddPoints(increment, ScreenOf(button));
            c_correctPlanets++;
            correctAnswers.Add(button.Type);
            Play("Correct");
        }
        else
        {
            mark.sprite = Cross;
            mark.gameObject.SetActive(true);
            b_wrongRound = true;
            Play("Wrong");
        }
        guessedPlanets++;
        ShowPlanetCount();
        if (guessedPlanets != NumPlanets) return;
        GuessingPlanet = false;
        var shown = ActivePlanet.Take(NumPlanets).ToHashSet();
        // Points out the planets that were missed. If 2, 5 and 7 were shown and 2, 5 and 9 tapped,
        // 7 gets the selector and 9 keeps its cross.
        foreach (var b in guessPlanetChildren)
        {
            if (!shown.Contains(b.Type) || correctAnswers.Contains(b.Type) || Mark(b.gameObject) is not { } missed) continue;
            missed.sprite = Selector;
            missed.gameObject.SetActive(true);
        }
        if (NumPlanets > 0)
            gameRecorder?.WritePOI("EndOfPlanet&Correct:#0\n#1 " + correctAnswers.Count.ToString(CultureInfo.InvariantCulture) + "/" + NumPlanets.ToString(CultureInfo.InvariantCulture), 0, false);
    }

    /// <summary>A shooting-star answer button; its text holds the number it stands for.</summary>
    public void OnShootingStarsClick(Button button)
    {
        if (!GuessingShooting) return;
        c_roundHasShootingStar = 1;
        totalShootingStarsQuestions++;
        if (Indicator is not null) Indicator.transform.position = button.transform.position;
        var label = button.GetComponentInChildren<Text>(true);
        // Every answer button is built with a whole number; a label without one is simply a wrong answer.
        int answer = label is not null && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;
        if (answer == NumShootingStars)
        {
            if (Indicator is not null) Indicator.sprite = Check;
            AddPoints(increment, ScreenOf(button));
            c_correctShootingStars++;
            gameRecorder?.WritePOI("EndOfShootingStars&Right:#0\n#1", 0, false);
            Play("Correct");
        }
        else
        {
            if (Indicator is not null) Indicator.sprite = Cross;
            b_wrongRound = true;
            gameRecorder?.WritePOI("EndOfShootingStars&Wrong:#0\n#1", 0, false);
            Play("Wrong");
            // The child at index n - 1 stands for the number n, so a count of 3 marks child 2. A
            // count of 0, or one above the number of buttons, has no child to mark.
            if (GuessShootingStarsContainer is { } c && NumShootingStars >= 1 && NumShootingStars <= c.childCount)
                Mark(c.GetChild(NumShootingStars - 1).gameObject)?.gameObject.SetActive(true);
        }
        Indicator?.gameObject.SetActive(true);
        // Set for a wrong answer too: it tells the scoring that the question was answered, which
        // raises the maximum score and picks the weightage row.
        hasShootingStars = true;
        GuessingShooting = false;
    }
}

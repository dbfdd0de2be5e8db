/*
 * Plays the matrix puzzle item round by round. ResetTestItem clears cells and choices, attaches
 * the tap listeners and calls LoadNextPattern, which asks the generator for a round and draws it,
 * either as a picture through AddQuestions and AddAnswers or as a composite figure through Show.
 * The right choice carries the value 1 and the others 0, so OnCheckAnswer needs only the tapped
 * button to score it. It then detaches the listeners and starts Delay, which after a short pause
 * moves on or resets for the next round.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q7: ten matrix puzzles, one generator a round, each a 3 x 3 matrix with its last cell missing and eight
/// choices; the user taps the one that completes the matrix.
/// </summary>
public class Q7IQTest : TestItem
{
    public List<Sprite> ItemSprites = new();
    public List<Sprite> RotateSpritesA = new();
    public List<Sprite> RotateSpritesB = new();
    public List<Sprite> RandomSprites = new();
    public List<AnswerButtonNumberInput> AnswerButtons = new();
    public List<QuestionSlotIQTestBehvaviour> QuestionSlots = new();
    public GridLayoutGroup? QuestionGrid;
    /// <summary>
    /// The 21 item pictures as 3 rows of 7, refilled at every reset; Picture reads them by a single
    /// number from 0 to 20.
    /// </summary>
    public Sprite?[,] seqSprite = new Sprite?[3, 7];
    /// <summary>
    /// Holds -1 until a round has been loaded.
    /// </summary>
    public int correctAnsIdx = -1;
    public Text? InstructionText, InstructionSelectText;
    /// <summary>
    /// Kept so that RemoveListener gets the same instances that were added; OnCheckAnswer relies on
    /// this to shut off all the choices.
    /// </summary>
    Action[] answerButtonActions = Array.Empty<Action>();
    Coroutine? delayRoutine;

    /// <summary>The generators, drawing from the assessments' random source.</summary>
    public IQTestRoundBuilder generator = new(AssessmentRandom.source);

    /// <summary>
    /// This and the properties below read straight through to the generator and keep no copy, so
    /// they show its present state.
    /// </summary>
    public int pick => generator.pick;
    public int[] ansBlkIdx0 => generator.ansBlkIdx0;
    public int[] ansBlkIdx1 => generator.ansBlkIdx1;
    public int outerIdx => generator.outerIdx;
    public int innerIdx => generator.innerIdx;
    public string[] ansPattern => generator.ansPattern;
    public string pattern => generator.pattern;

    /// <summary>The round on screen, as generated.</summary>
    public IQTestRound? round { get; private set; }

    protected override void Start() => MakeActions();

    void MakeActions()
    {
        if (answerButtonActions.Length == AnswerButtons.Count) return;
        answerButtonActions = new Action[AnswerButtons.Count];
        for (int i = 0; i < AnswerButtons.Count; i++)
        {
            // Each lambda needs its own local; the shared loop variable would have moved past the
            // end by the time of a tap.
            var choice = AnswerButtons[i];
            answerButtonActions[i] = () => OnCheckAnswer(choice);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        numberOfRounds = 10;
        pointsPerCorrect = 1;
        maxScore = 10;
        MakeActions();
    }

    public override void ResetTestItem()
    {
        // Must come before the listener loop, which indexes the array by button position.
        MakeActions();
        if (InstructionText is not null) InstructionText.text = ShellUI.Localize("Ins_IQTest");
        if (InstructionSelectText is not null) InstructionSelectText.text = ShellUI.Localize("Ins_IQTest_Select");
        // Flat index f * 7 + v: row 1, column 2 takes sprite 9. A list that is too short gives
        // null entries instead of an exception.
        for (int f = 0; f < 3; f++)
            for (int v = 0; v < 7; v++)
                seqSprite[f, v] = At(ItemSprites, f * 7 + v);
        foreach (var slot in QuestionSlots)
        {
            slot.ResetSlot();
            slot.HideQmark();
        }
        // Both forms of a choice, picture and composite, are cleared, since the next round may use
        // the other one and the old figure would remain on top of it or behind it.
        for (int i = 0; i < AnswerButtons.Count; i++)
        {
            var choice = AnswerButtons[i];
            choice.HideIcon();
            Composite(choice)?.ResetCompoPrefab();
            // OnCheckAnswer has already removed these after a tap, but a reset without a tap has
            // not, so removing first keeps it to one listener per choice.
            choice.btn?.onClick.RemoveListener(answerButtonActions[i]);
            choice.btn?.onClick.AddListener(answerButtonActions[i]);
        }
        LoadNextPattern(currentRound);
    }

    /// <summary>Builds round <paramref name="qNo"/> with its generator and puts it on screen; outside 1 to 10 nothing.</summary>
    public void LoadNextPattern(int qNo)
    {
        // Follows the shared source, which a test may have seeded since this item was made.
        generator.random = AssessmentRandom.source;
        // Null means there is no such round; the cells then stay cleared as ResetTestItem left
        // them.
        round = generator.LoadNextPattern(qNo);
        if (round is null) return;
        // A round that names no constraint leaves the grid with the one it already has.
        if (round.gridConstraint is { } constraint && QuestionGrid is not null) QuestionGrid.constraint = constraint;
        // Only the first eight cells are drawn, as the ninth is the one to be found.
        for (int c = 0; c < 8 && c < QuestionSlots.Count; c++)
        {
            var slot = QuestionSlots[c];
            if (round.cells[c].kind is IQFigureKind.ItemPicture or IQFigureKind.TurnedPicture)
                AddQuestions(c, Picture(round.cells[c]), round.cells[c].angle);
            else Show(slot.compositePrefabs, round.cells[c], true);
        }
        // The ninth cell is reset without a HideQmark after it, unlike in the loop of
        // ResetTestItem, which hid its mark along with the others.
        if (QuestionSlots.Count > 8) QuestionSlots[8].ResetSlot();
        correctAnsIdx = round.correctAnsIdx;
        for (int i = 0; i < AnswerButtons.Count && i < round.choices.Length; i++)
        {
            var figure = round.choices[i];
            if (figure.kind is IQFigureKind.ItemPicture or IQFigureKind.TurnedPicture) AddAnswers(i, Picture(figure), figure.angle);
            else Show(Composite(AnswerButtons[i]), figure, round.choiceGridsByRows);
            // Has to follow AddAnswers, which sets the value to 0. With correctAnsIdx 5, choice 5
            // gets 1 and the other seven get 0.
            AnswerButtons[i].SetValue(i == correctAnsIdx ? 1 : 0);
        }
    }

    /// <summary>Cell <paramref name="sn"/> shows the picture turned to <paramref name="rotateAngle"/> degrees.</summary>
    public void AddQuestions(int sn, Sprite? sp, int rotateAngle)
    {
        // The turn is applied to the symbol's parent, so the panel must give each symbol a holder
        // of its own; turning a shared parent would turn its other children too.
        var slot = QuestionSlots[sn];
        slot.ShowSymbol(sp);
        // Set, not added to: a turn from an earlier round must not carry into this one.
        if (slot.Symbol?.transform.parent is { } holder) holder.localEulerAngles = new Vector3(0, 0, rotateAngle);
    }

    /// <summary>Choice <paramref name="sn"/> shows the picture turned to <paramref name="rotateAngle"/> degrees, value 0.</summary>
    public void AddAnswers(int sn, Sprite? sp, int rotateAngle)
    {
        var choice = AnswerButtons[sn];
        // The value 0 is provisional: LoadNextPattern sets the real one straight afterwards.
        choice.SetIcon(sp, 0);
        if (choice.Icon?.transform.parent is { } holder) holder.localEulerAngles = new Vector3(0, 0, rotateAngle);
    }

    /// <summary>
    /// Scores the first tap of a round and schedules what follows.
    /// </summary>
    public void OnCheckAnswer(AnswerButtonNumberInput btn)
    {
        if (Scores.Count >= numberOfRounds) return;
        btn.GetComponent<Animator>()?.Play("tap", 0, 0);
        // All choices are detached at once, so a second tap during the pause cannot add another
        // score; ResetTestItem attaches them again.
        for (int i = 0; i < AnswerButtons.Count; i++) AnswerButtons[i].btn?.onClick.RemoveListener(answerButtonActions[i]);
        Scores.Add(btn.GetValue() > 0 ? pointsPerCorrect : 0);
        AudioManager.instance?.PlayAudioClip("pick");
        // Leaves at most one pending pause, so one answer cannot advance the item twice.
        if (delayRoutine is not null) StopCoroutine(delayRoutine);
        delayRoutine = StartCoroutine(Delay());
    }

    IEnumerator Delay()
    {
        // Half a second lets the 0.3 second tap animation finish before the choices are redrawn.
        yield return new WaitForSeconds(0.5f);
        // On true this item does nothing more; on false it has rounds left to show and resets
        // itself.
        if (ShowNextTestItem())
        {
            Debug.Log("next!");
            yield return null;
        }
        else ResetTestItem();
    }

    /// <summary>
    /// Item pictures split the number by 7, so 16 becomes row 2, column 2; a number outside 0 to 20
    /// gives null. The other picture kind indexes RotateSpritesB directly.
    /// </summary>
    Sprite? Picture(IQFigure figure) => figure.kind == IQFigureKind.ItemPicture
        ? (figure.picture is >= 0 and < 21 ? seqSprite[figure.picture / 7, figure.picture % 7] : null)
        : At(RotateSpritesB, figure.picture);

    /// <summary>
    /// The true argument includes inactive children, so a figure holder that is switched off is
    /// still found.
    /// </summary>
    static IQTestCompositePrefabHandler? Composite(Component choice) => choice.GetComponentInChildren<IQTestCompositePrefabHandler>(true);

    /// <summary>Shows a part figure, the outline figure or the block grid of a cell or choice.</summary>
    void Show(IQTestCompositePrefabHandler? holder, IQFigure figure, bool gridByRows)
    {
        if (holder is null) return;
        // Kinds drawn by a single part map to that part; the rest give null and fall through to
        // the two cases below.
        PrefabDiagramBehaviour? part = figure.kind switch
        {
            IQFigureKind.Stick => holder.stickPrefab,
            IQFigureKind.Compo => holder.compoPrefab,
            IQFigureKind.Curve0 => holder.curvePrefab0,
            IQFigureKind.Curve1 => holder.curvePrefab1,
            IQFigureKind.Dotline => holder.dotlinePrefab,
            IQFigureKind.Arrow => holder.arrowPrefab,
            _ => null,
        };
        if (part is not null)
        {
            // The source is handed over before SetPattern, so that any random draw the part makes
            // there follows the shared, possibly seeded, source.
            part.random = AssessmentRandom.source;
            part.gameObject.SetActive(true);
            part.ResetPattern();
            part.SetPattern(figure.pattern);
            return;
        }
        if (figure.kind == IQFigureKind.InnerOuter && holder.innerOuterPrefab is { } shapes)
        {
            shapes.gameObject.SetActive(true);
            shapes.SetPattern(figure.outline, figure.filled);
            return;
        }
        if (figure.kind == IQFigureKind.Grid && holder.miniGrid is { } grid)
        {
            // Only ever switches to fixed rows; when false, the grid's constraint is left alone.
            if (gridByRows && grid.grid is not null) grid.grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
            grid.ShowAll();
            var blocks = figure.BlockPictures;
            // Stops at the shorter of the two lists, so surplus blocks keep their sprite.
            for (int b = 0; b < grid.tinyBlocks.Count && b < blocks.Length; b++)
            {
                grid.tinyBlocks[b].sprite = At(RandomSprites, blocks[b]);
                // White is the neutral tint, so the sprite appears in its own colours.
                grid.tinyBlocks[b].color = Color.white;
            }
        }
    }

    /// <summary>
    /// Turns an index out of range, negative ones included, into null so that callers need no check
    /// of their own.
    /// </summary>
    static Sprite? At(List<Sprite> sprites, int i) => i >= 0 && i < sprites.Count ? sprites[i] : null;
}

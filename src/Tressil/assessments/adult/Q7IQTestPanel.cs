/*
 * Builds the matrix puzzle panel and fills the lists of its Q7IQTest component. BuildSteps is an
 * iterator, so nothing happens until it is enumerated, and each yield lets the caller spread the
 * work out. The item joins the caller's list in the first step, before its cells and choices
 * exist, so the enumeration must run to its end before the item is used. Slot makes one matrix
 * cell, and TapController makes the press animation that the choices share.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The pattern item's panel: the 3 x 3 matrix on the left, the eight choices on the right, the two instruction lines.</summary>
public static class Q7IQTestPanel
{
    public const string ChoicePrefix = "Q7_Choice_";
    /// <summary>
    /// Three cells and two gaps give a side of 3 * 196 + 2 * 14 = 616, and the board around them is
    /// 672.
    /// </summary>
    public const float Cell = 196, Gap = 14;

    /// <summary>The panel in three steps (the matrix's frame and the item's pictures, its nine cells, the eight choices): each cell and choice holds a figure of many parts.</summary>
    public static IEnumerable<object?> BuildSteps(Transform parent, List<TestItem> items)
    {
        var art = AdultItemArt.instance;
        var panel = AssessmentLook.ItemPanel("Q7Panel", parent);
        var item = panel.AddComponent<Q7IQTest>();
        items.Add(item);
        item.testType = TEST_TYPE.IntellectualCapacity;
        item.InstructionText = AssessmentLook.Line("Instruction", panel.transform, 405, 40, width: 1700);
        // The 21 pictures must be added in order, because the item finds them by number in its
        // table of 3 rows of 7.
        item.ItemSprites.AddRange(Enumerable.Range(0, 21).Select(i => art.Get(AdultItemArt.Item(i))));
        item.RotateSpritesA.AddRange(Enumerable.Range(0, AdultItemArt.TurnLettersA.Length).Select(i => art.Get(AdultItemArt.TurnA(i))));
        item.RotateSpritesB.AddRange(Enumerable.Range(0, AdultItemArt.TurnLettersB.Length).Select(i => art.Get(AdultItemArt.TurnB(i))));
        item.RandomSprites.AddRange(Enumerable.Range(0, 21).Select(i => art.Get(AdultItemArt.Block(i))));

        float side = 3 * Cell + 2 * Gap;
        var board = AssessmentLook.Panel("Matrix", panel.transform, new Vector2(-430, -40), new Vector2(side + 56, side + 56), AssessmentLook.Tile, 34);
        var gridGo = UIFactory.Node("Cells", board.transform);
        Place.At(gridGo, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(side, side));
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(Cell, Cell);
        grid.spacing = new Vector2(Gap, Gap);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        // With nine cells a count of 3 gives a 3 x 3 layout under fixed rows and fixed columns
        // alike, so a round may change the constraint without changing this.
        grid.constraintCount = 3;
        item.QuestionGrid = grid;
        yield return null;
        // Added in order, so that index 8 is the missing cell both here and in the item.
        for (int k = 0; k < 9; k++) item.QuestionSlots.Add(Slot(gridGo.transform, k));

        yield return null;
        item.InstructionSelectText = AssessmentLook.Line("SelectInstruction", panel.transform, 250, 36, width: 860);
        // Moves the line over the choices, whose block is also centred on x = 440.
        Place.At(item.InstructionSelectText.gameObject, new Vector2(0.5f, 0.5f), new Vector2(440, 250), new Vector2(860, 80));
        item.InstructionSelectText.color = AssessmentLook.Muted;
        // One controller serves all the choices; each has its own Animator, and the clip scales
        // whichever target it is given.
        var tap = TapController();
        for (int i = 0; i < IQTestRoundBuilder.Choices; i++)
        {
            // Four to a row: choice 5 is column 1, row 1, and lands at x = 440 - 0.5 * 218 = 331
            // and y = -40 - 109 - 60 = -209.
            int col = i % 4, row = i / 4;
            var choice = AssessmentLook.AnswerButton<AnswerButtonNumberInput>(ChoicePrefix + i.ToString(CultureInfo.InvariantCulture), panel.transform,
                new Vector2(440 + (col - 1.5f) * (Cell + 22), -40 + (0.5f - row) * (Cell + 22) - 60), new Vector2(Cell, Cell));
            var face = choice.GetComponent<Button>()!.targetGraphic!.transform;
            // This extra node is what AddAnswers turns, so the rotation affects the picture and
            // not the face or the composite figure beside it.
            var holder = UIFactory.Node("IconHolder", face);
            Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(Cell * 0.78f, Cell * 0.78f));
            choice.Icon = UIFactory.Stretched("Icon", holder.transform).AddComponent<Image>();
            choice.Icon.raycastTarget = false;
            choice.ResetIcon();
            // The result is not kept, because the item finds the figure by searching the choice's
            // children; it must therefore stay somewhere under the choice.
            IQTestFigures.Build(face, Cell * 0.86f);
            choice.gameObject.AddComponent<Animator>().runtimeAnimatorController = tap;
            item.AnswerButtons.Add(choice);
        }
    }

    static QuestionSlotIQTestBehvaviour Slot(Transform parent, int k)
    {
        var go = UIFactory.Node("Cell" + k.ToString(CultureInfo.InvariantCulture), parent);
        var face = AssessmentLook.Face("Face", go.transform, Vector2.zero, Vector2.zero, 22);
        // The missing cell gets the accent colour at 55 percent brightness with its alpha
        // unchanged, which sets it apart from the eight given cells.
        face.color = k == 8 ? AssessmentLook.Accent * new Color(0.55f, 0.55f, 0.55f, 1) : new Color(0.2f, 0.25f, 0.38f, 1);
        // Matrix cells are only looked at, so they take no taps.
        face.raycastTarget = false;
        var slot = go.AddComponent<QuestionSlotIQTestBehvaviour>();
        var holder = UIFactory.Node("SymbolHolder", face.transform);
        Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(Cell * 0.78f, Cell * 0.78f));
        slot.Symbol = UIFactory.Stretched("Symbol", holder.transform).AddComponent<Image>();
        slot.Symbol.raycastTarget = false;
        // Kept on the slot, unlike for the choices, since LoadNextPattern reads it from there.
        slot.compositePrefabs = IQTestFigures.Build(face.transform, Cell * 0.86f);
        var mark = WidgetSamples.Label("QuestionMark", face.transform, "?", 120, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        mark.raycastTarget = false;
        slot.QuestionMark = mark.gameObject;
        slot.ResetSlot();
        // Hides the mark in all nine cells for now; loading a round resets the ninth once more.
        slot.HideQmark();
        return slot;
    }

    /// <summary>A quick press-in bounce that a choice plays when tapped.</summary>
    static AnimatorController TapController()
    {
        var c = new AnimatorController("IQTestChoice");
        c.AddState("Idle", AnimationClip.Empty("Idle"));
        // The name must stay "tap", as OnCheckAnswer plays the state by that name.
        c.AddState("tap", new AnimationClip("tap", 0.3f, false, (target, t) =>
        {
            // Half a sine wave: the scale is 1 at the start, 1 - 0.12 = 0.88 half way and 1 again
            // at the end, so the choice returns to full size. Clamping keeps a late t from going
            // past the end.
            float s = 1 - 0.12f * MathF.Sin(MathF.PI * Mathf.Clamp01(t));
            target.transform.localScale = new Vector3(s, s, 1);
        }));
        return c;
    }
}

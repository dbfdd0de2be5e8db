/*
 * Assembles the widget trees for two assessment items in code and returns each item component with
 * its references filled in. Both builders start from AssessmentLook.ItemPanel, whose canvas group
 * begins transparent and blocks input, so nothing shows until the item is shown. They place the
 * widgets and hand them over; the mirrored digit tiles, keypad digits and both Done buttons get no
 * tap listener here, while the button that ends memorising and delete are wired directly to the
 * item.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The panels of the mirrored digits and the digit span items.</summary>
public static class AdultItemPanels
{
    public const int DigitColumns = 5, DigitRows = 3;

    /// <summary>Fifteen digit tiles in a 5 x 3 field and Done.</summary>
    public static Q3VisualImageFlip BuildMirroredDigits(Transform parent)
    {
        var panel = AssessmentLook.ItemPanel("Q3Panel", parent);
        var item = panel.AddComponent<Q3VisualImageFlip>();
        item.testType = TEST_TYPE.ImageFlip;
        AssessmentLook.Line("Instruction", panel.transform, 400, 40, "Ins_ImageFlip");
        var grid = UIFactory.Node("Digits", panel.transform);
        Place.At(grid, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1200, 660));
        for (int i = 0; i < DigitColumns * DigitRows; i++)
        {
            int col = i % DigitColumns, row = i / DigitColumns;
            // Offsets are centred on the field, with row 0 on top: i = 7 gives col 2, row 1 and
            // lands at (0, 0), while i = 0 lands at (-460, 220). With 190-unit tiles the field
            // spans 1110 x 630, inside the 1200 x 660 node, so a change to the counts or the
            // spacing needs that size checked too.
            var position = new Vector2((col - (DigitColumns - 1) / 2f) * 230, ((DigitRows - 1) / 2f - row) * 220);
            var choice = AssessmentLook.AnswerButton<AnswerBoxImageFlip>("Q3_Digit_" + i.ToString(CultureInfo.InvariantCulture), grid.transform,
                position, new Vector2(190, 190), 110, "1");
            // The label is already set here, because AnswerButton assigns txt itself instead of
            // waiting for Awake.
            MirroredDigitFace.AddTo(choice.txt!, 200);
            item.Choices.Add(choice);
        }
        item.doneBtn = AssessmentLook.ActionButton("Q3_Done", panel.transform, "Assessment_Done", new Vector2(0, -380), new Vector2(380, 104));
        return item;
    }

    /// <summary>The digit display, the button that ends memorising, and the keypad with delete and Done.</summary>
    public static Q4RememberNumbers BuildDigitSpan(Transform parent)
    {
        var panel = AssessmentLook.ItemPanel("Q4Panel", parent);
        var item = panel.AddComponent<Q4RememberNumbers>();
        item.testType = TEST_TYPE.RememberNumbers;
        item.InstructionLabel = AssessmentLook.Line("Instruction", panel.transform, 380, 40);
        var display = AssessmentLook.Panel("DigitDisplay", panel.transform, new Vector2(0, 250), new Vector2(1000, 170), WidgetSamples.Role(ColorManager.ColorEnum.Background2), 30);
        var digits = WidgetSamples.Label("Digits", display.transform, "", 110, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        digits.raycastTarget = false;
        digits.horizontalOverflow = HorizontalWrapMode.Overflow;
        item.numberDisplayText = digits;
        item.CaptureDisplayColor();
        item.submittedColor = WidgetSamples.Role(ColorManager.ColorEnum.Primary);

        var memorised = AssessmentLook.ActionButton("Q4_Next", panel.transform, "Assessment_Next", new Vector2(0, -60), new Vector2(380, 104));
        memorised.onClick.AddListener(item.OnNext);
        item.memorisedButton = memorised.gameObject;

        var keypad = UIFactory.Stretched("Keypad", panel.transform);
        var cg = keypad.AddComponent<CanvasGroup>();
        // This group is the parent of the digits, delete and Done, so the item can fade or block
        // them together; the Next button hangs on the panel and is unaffected.
        item.NumberPanel = cg;
        var keys = new AnswerButtonNumberInput[10];
        for (int d = 0; d <= 9; d++)
        {
            // A phone's layout: 1 to 9 in three rows, 0 under the 8.
            int slot = d == 0 ? 10 : d - 1;
            // Slots count left to right, top down: 5 is slot 4, at (0, -68), and 0 is slot 10, at
            // (0, -324).
            int col = slot % 3, row = slot / 3;
            var position = new Vector2((col - 1) * 180, 60 - row * 128);
            keys[d] = AssessmentLook.AnswerButton<AnswerButtonNumberInput>("Q4_Key_" + d.ToString(CultureInfo.InvariantCulture), keypad.transform,
                position, new Vector2(160, 110), 56, d.ToString(CultureInfo.InvariantCulture));
        }
        // The array is indexed by digit, so the keys are added from 0 to 9 although 0 sits last on
        // screen.
        item.NumberButtons.AddRange(keys);
        // Delete and Done take the free slots 9 and 11 either side of 0; their 3 * 128 repeats the
        // row pitch of the loop and must change with it.
        var delete = AssessmentLook.TileButton("Q4_Delete", keypad.transform, new Vector2(-180, 60 - 3 * 128), new Vector2(160, 110), 30, key: "Assessment_Delete");
        delete.onClick.AddListener(item.OnBackSpace);
        item.DoneButton = AssessmentLook.ActionButton("Q4_Done", keypad.transform, "Assessment_Done", new Vector2(180, 60 - 3 * 128), new Vector2(160, 110), 34);
        return item;
    }
}

/*
 * Creates the counting test's panel under the given area and stores each part in the field that
 * the test's coroutines read later. Parts that open a phase, such as the two example panels, are
 * switched off here and shown when their phase comes. Captions created with empty text get their
 * wording at run time, because it depends on the animal being named.
 */
using Engine;
using Engine.UI;

namespace Tressil;

public partial class VisualCounting
{
    /// <summary>The test's panel: the picture card, the keypad with Done, the example's animal panels, captions and intro.</summary>
    public static VisualCounting Build(Transform area)
    {
        var test = ChildTestLook.TestPanel<VisualCounting>("VisualCountingPanel", area, ExamType.Visual_Counting);
        var panel = test.transform;
        var art = VisualTestsArt.instance;
        // A picture is known everywhere else by its index in this list. The example relies on the
        // order too: it shows entries 1 and 2.
        test.visualList = VisualTestsArt.CountingAnimals.Select(a => new ObjectsToCount(art.Get("Count_" + a.kind), a.singular, a.plural)).ToList();
        test.QuestionPanel = ChildPictureParts.PictureCard(panel, new Vector2(0, 20), 520, out var picture, out var fade, out var showTimer);
        test.QuestionImage = picture;
        test.QuestionHandler = fade;
        test.ImageShowTimer = showTimer;
        test.RememberText = ChildTestLook.Caption("RememberText", panel, 60, "", 56, ChildTestLook.Warm);
        test.ExampleText = ChildTestLook.Caption("ExampleText", panel, 60, "VisualTests_Example", 64, ChildTestLook.Warm);

        var first = UIFactory.Stretched("ExampleAnimalPanel1", panel);
        test.ExampleAnimalImage = ChildPictureParts.FramedPicture("Animal", first.transform, new Vector2(0, 40), 440);
        test.ExampleAnimalPanelText1 = AssessmentLook.Line("Name", first.transform, -290, 52, "", FontStyle.Bold, 1400, 90);
        first.SetActive(false);
        test.ExampleAnimalPanel1 = first;
        var second = UIFactory.Stretched("ExampleAnimalPanel2", panel);
        test.ExampleAnimalPanelText2 = AssessmentLook.Line("Text", second.transform, 40, 52, "", FontStyle.Bold, 1400, 200);
        second.SetActive(false);
        test.ExampleAnimalPanel2 = second;

        test.numberPanel = ChildTestLook.KeypadAnswers(test, "VC_");
        // The instruction line belongs to the keypad, so the texts written during a question
        // appear above its keys; InitializeTest fetches it again.
        test.answerInstruction = test.numberPanel.InstructionText;
        ChildTestLook.PictureTestFeedback(test, -420, "VisualCounting");
        return test;
    }
}

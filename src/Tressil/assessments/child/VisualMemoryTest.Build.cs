/*
 * Creates the memory test's panel under the given area and stores its parts in the fields that the
 * test's coroutines use. The picture list and the choice buttons must both exist before the
 * settings are read, because their counts limit what a question may ask for.
 */
using Engine;
using Engine.UI;

namespace Tressil;

public partial class VisualMemoryTest
{
    /// <summary>The test's panel: the picture card, eight choices in two rows, Done, captions and intro.</summary>
    public static VisualMemoryTest Build(Transform area)
    {
        var test = ChildTestLook.TestPanel<VisualMemoryTest>("VisualMemoryPanel", area, ExamType.Visual_Memory);
        var panel = test.transform;
        var art = VisualTestsArt.instance;
        // Questions refer to pictures by their index in this list, and its first entry is the one
        // the example asks the child to remember.
        test.VisualList = VisualTestsArt.MemoryPictures.Select(n => (Sprite?)art.Get("Memory_" + n)).ToList();
        test.QuestionPanel = ChildPictureParts.PictureCard(panel, new Vector2(0, 20), 480, out var picture, out var fade, out var showTimer);
        // The fade puts each picture into this image; it stays on while the card shows.
        picture.gameObject.SetActive(true);
        test.QuestionHandler = fade;
        test.ImageShowTimer = showTimer;
        test.ExampleText = ChildTestLook.Caption("ExampleText", panel, 60, "VisualTests_Example", 64, ChildTestLook.Warm);
        test.RememberText = ChildTestLook.Caption("RememberText", panel, 60, "Visual_Memory_Ins_1", 56, ChildTestLook.Warm);
        var answers = UIFactory.Stretched("AnswerPanel", panel);
        // The group covers the whole answer panel, so the example can block touches on all choices
        // at once while it shows the solution.
        test.AnswerPanelGroup = answers.AddComponent<CanvasGroup>();
        test.answerInstruction = AssessmentLook.Line("Instruction", answers.transform, 370, 44, "", FontStyle.Bold, 1600, 90);
        // All eight start hidden at the same point; Arrange places those in use once the number of
        // choices is known.
        for (int k = 0; k < 8; k++)
            test.AnswerButtons.Add(VisualAnswerButton.Build("VM_Choice" + k, answers.transform, Vector2.zero, 200));
        test.DoneButton = AssessmentLook.ActionButton("VM_Done", answers.transform, "Assessment_Done", new Vector2(0, -400), new Vector2(380, 104));
        answers.SetActive(false);
        test.AnswerPanel = answers;
        ChildTestLook.PictureTestFeedback(test, -400, "VisualMemory");
        return test;
    }
}

using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The shape recognition test: a shape with a piece missing and a row of pieces, of which one completes it. The
/// first question line is the worked example's; the questions are the lines after it, each on the shape of its
/// position in the list. Only the order of the choices is random.
/// </summary>
public partial class ShapeRecogTest : SingleChoicePictureTest
{
    public List<Shapes> shapeList = new();
    public List<Question> questionList = new();
    public Image? BrokenImage, WholeImage;

    /// <summary>
    /// One question per line, on the shape of the same position; a line beyond the shapes is left out. The
    /// example's line is not asked, so neither its increment nor the line itself counts.
    /// </summary>
    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        Settings = ChildTestSettings.Read(settings);
        questionCount = 0;
        int lines = Settings.LineCount;
        if (lines > shapeList.Count)
        {
            Settings.Warn("the table has " + lines + " question lines but there are " + shapeList.Count + " shapes; the lines beyond are left out");
            lines = shapeList.Count;
        }
        for (int i = 0; i < lines; i++)
        {
            int most = Math.Max(2, Math.Min(AnswerButtons.Count, shapeList[i].choices.Length));
            questionCount++;
            questionList.Add(new Question
            {
                pieceIndex = i,
                choiceCount = Settings.Int(i, 1, 3, 2, most),
                scoreIncrement = Settings.Int(i, 2, 1, 0, 100),
                answerTime = Settings.Int(i, 3, 15, 1, 120),
            });
        }
        CountAskedQuestions();
    }

    public override void StartExample()
    {
        RunExample(ShowInstructions_IEnum());
    }

    IEnumerator ShowInstructions_IEnum()
    {
        OpenExample();
        SetInstruction(QuestionInstructionKey);
        yield return Caption_IEnum(ExampleText, 2f);
        if (questionList.Count == 0)
        {
            EndExample();
            yield break;
        }
        var example = questionList[0];
        ShowQuestion(example);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, example.answerTime, true);
        yield return ExampleFeedback_IEnum(false);
    }

    protected override int QuestionCount => questionList.Count;

    protected override int IncrementOf(int index) => questionList[index].scoreIncrement;

    protected override string QuestionInstructionKey => "Shape_Recognition_Ins_1";

    protected override float PresentQuestion(int index)
    {
        var q = questionList[index];
        ShowQuestion(q);
        return q.answerTime;
    }

    void ShowQuestion(Question q)
    {
        var shape = shapeList[q.pieceIndex];
        if (BrokenImage is not null) BrokenImage.sprite = shape.firstBrokenPiece;
        if (WholeImage is not null) WholeImage.sprite = shape.wholeShape;
        Show(QuestionPanel, true);
        // Choice picture 0 is the correct piece, and the correct answer's number is 0.
        CorrectAnswer = 0;
        LayOutChoices(q.choiceCount, 0, n => n < shape.choices.Length ? shape.choices[n] : null);
    }

    /// <summary>The test's panel: the shape with its gap, four choices, Done and the intro; the shapes from the catalogue.</summary>
    public static ShapeRecogTest Build(Transform area)
    {
        var test = ChildTestLook.TestPanel<ShapeRecogTest>("ShapeRecognitionPanel", area, ExamType.Shape_Recognition);
        var panel = test.transform;
        var art = VisualTestsArt.instance;
        for (int s = 0; s < ShapePuzzleCatalogue.Shapes.Count; s++)
            test.shapeList.Add(new Shapes
            {
                firstBrokenPiece = art.Get(VisualTestsArt.ShapeName(s, "Broken")),
                wholeShape = art.Get(VisualTestsArt.ShapeName(s, "Whole")),
                choices = Enumerable.Range(0, ShapePuzzle.ChoiceCount).Select(k => (Sprite?)art.Get(VisualTestsArt.ShapeName(s, "Choice" + k))).ToArray(),
            });
        var question = UIFactory.Node("QuestionPanel", panel);
        Place.At(question, new Vector2(0.5f, 0.5f), new Vector2(0, 130), new Vector2(340, 340));
        var card = AssessmentLook.Panel("Card", question.transform, Vector2.zero, new Vector2(340, 340), ChildTestLook.Card, 44);
        // The whole shape at the scale of the choices' pieces, so the right piece fits the gap as it is.
        test.WholeImage = Picture("WholeImage", card.transform, 300);
        test.BrokenImage = Picture("BrokenImage", card.transform, 300);
        question.SetActive(false);
        test.QuestionPanel = question;
        BuildChoiceParts(test, panel, "SR_", 5, -200, 240, "VisualTests_Correct");
        IntroPanelBehaviour.BuildFor(test, "ShapeRecognition");
        return test;
    }

    static Image Picture(string name, Transform parent, float size)
    {
        var img = UIFactory.Panel(name, parent, Color.white, stretch: false);
        Place.At(img.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size, size));
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }
}

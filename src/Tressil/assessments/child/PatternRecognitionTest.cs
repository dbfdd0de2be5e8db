using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The pattern recognition test: a row of pattern pictures with a question mark in the fourth place, and three to
/// five picture choices of which one belongs there. Questions come as sequence prediction or sequence
/// application, each mode with its own row; patterns do not repeat within a mode until its pool is down to one.
/// </summary>
public partial class PatternRecognitionTest : SingleChoicePictureTest
{
    public enum PatternMode { SequenceApplication = 0, SequencePrediction = 1 }

    public List<PatternSprite> sequencePatternList = new();
    public List<PatternSprite> sequenceApplicationList = new();
    public List<Question> questionList = new();
    public SequenceHandler? SequencePredictionHandler, SequenceApplicationHandler;
    /// <summary>Shown in the row's fourth place: that picture is the answer.</summary>
    public Sprite? QuestionMark;
    public List<int> sqPatIdxList = new(), sqAppIdxList = new();

    /// <summary>The number of choices the worked example shows: 5 in the K12 band, 3 in the N2 band.</summary>
    public int ExampleChoices => IsN2 ? 3 : 5;

    /// <summary>
    /// Every question line is read (the first takes a pattern from its pool like the others) but asking starts at
    /// the second line: the first is never asked, so its increment is left out of the maximum and the count.
    /// </summary>
    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        Settings = ChildTestSettings.Read(settings);
        questionCount = 0;
        var prediction = new PatternPool(0, sequencePatternList.Count);
        // Application pattern 0 is the worked example's and is never drawn for a question.
        var application = new PatternPool(1, sequenceApplicationList.Count);
        for (int line = 0; line < Settings.LineCount; line++)
        {
            var mode = (PatternMode)Settings.Int(line, 1, 1, 0, 1);
            int wrongPictures = mode == PatternMode.SequencePrediction ? MinWrong(sequencePatternList) : MinWrong(sequenceApplicationList.Skip(1));
            int choices = Settings.Int(line, 2, 3, 2, Math.Max(2, Math.Min(AnswerButtons.Count, wrongPictures + 1)));
            int increment = Settings.Int(line, 3, 1, 0, 100);
            int index = (mode == PatternMode.SequencePrediction ? prediction : application).Draw();
            if (index < 0)
            {
                Settings.Warn("line " + (line + 4) + " asks for a " + mode + " pattern but there is none; the line is left out");
                continue;
            }
            questionCount++;
            questionList.Add(new Question(mode, index, choices, increment, AnswerSeconds));
        }
        if (questionCount < 2) Settings.Warn("the table has fewer than two usable question lines; the test asks " + Math.Max(0, questionCount - 1));
        CountAskedQuestions();
        sqPatIdxList = prediction.Remaining.ToList();
        sqAppIdxList = application.Remaining.ToList();
    }

    static int MinWrong(IEnumerable<PatternSprite> patterns) => patterns.Select(p => p.choicesSprites.Length).DefaultIfEmpty(0).Min();

    public override void ResetTest()
    {
        base.ResetTest();
        ShowRow(SequencePredictionHandler, false);
        ShowRow(SequenceApplicationHandler, false);
    }

    static void ShowRow(SequenceHandler? row, bool shown)
    {
        if (row?.cg is { } cg) cg.alpha = shown ? 1 : 0;
    }

    public override void StartExample()
    {
        RunExample(ShowInstructions_IEnum());
    }

    IEnumerator ShowInstructions_IEnum()
    {
        OpenExample();
        SetInstruction(QuestionInstructionKey);
        var example = new Question(PatternMode.SequenceApplication, 0, ExampleChoices, 0, AnswerSeconds);
        ShowQuestion(example);
        yield return Caption_IEnum(ExampleText, 2f);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, example.answerTime, true);
        yield return ExampleFeedback_IEnum(true);
    }

    protected override int QuestionCount => questionList.Count;

    protected override int IncrementOf(int index) => questionList[index].scoreIncrement;

    protected override string QuestionInstructionKey => "Pattern_Recognition_Ins_1";

    protected override float ChoicesDelay => 0.4f;

    protected override float PresentQuestion(int index)
    {
        var q = questionList[index];
        ShowQuestion(q);
        return q.answerTime;
    }

    /// <summary>The row of the question's mode with pictures 1 to 3 and the question mark, and its choices.</summary>
    void ShowQuestion(Question q)
    {
        bool prediction = q.patternMode == PatternMode.SequencePrediction;
        var row = prediction ? SequencePredictionHandler : SequenceApplicationHandler;
        var list = prediction ? sequencePatternList : sequenceApplicationList;
        var pattern = list[q.patternIndex];
        CorrectAnswer = q.choiceCount - 1;
        if (row is not null)
        {
            for (int i = 0; i < row.SequencePattern.Count; i++)
            {
                var place = row.SequencePattern[i];
                // Picture 3 is the answer: its place asks the question instead of giving it away.
                var sprite = i == AnswerPlace ? QuestionMark : i < pattern.sprites.Length ? pattern.sprites[i] : null;
                place.sprite = sprite;
                place.gameObject.SetActive(sprite is not null);
            }
            ShowRow(row, true);
        }
        LayOutChoices(q.choiceCount, CorrectAnswer, n => n == CorrectAnswer ? pattern.sprites[AnswerPlace] : n < pattern.choicesSprites.Length ? pattern.choicesSprites[n] : null);
    }

    /// <summary>The row place whose picture is the correct choice.</summary>
    public const int AnswerPlace = 3;

    /// <summary>The test's panel with its two rows, five choices, Done and intro, the patterns drawn from the catalogue.</summary>
    public static PatternRecognitionTest Build(Transform area)
    {
        var test = ChildTestLook.TestPanel<PatternRecognitionTest>("PatternRecognitionPanel", area, ExamType.Pattern_Recognition);
        var panel = test.transform;
        var art = VisualTestsArt.instance;
        test.QuestionMark = art.Get("Question");
        test.sequencePatternList = PatternCatalogue.Prediction.Select(p => PatternSprite.Of(p, art)).ToList();
        test.sequenceApplicationList = PatternCatalogue.Application.Select(p => PatternSprite.Of(p, art)).ToList();
        var rows = UIFactory.Stretched("QuestionPanel", panel);
        test.QuestionPanel = rows;
        test.SequencePredictionHandler = SequenceHandler.Build("PredictionRow", rows.transform, new Vector2(0, 140), 4, arrows: true);
        test.SequenceApplicationHandler = SequenceHandler.Build("ApplicationRow", rows.transform, new Vector2(0, 140), 4, arrows: false);
        BuildChoiceParts(test, panel, "PR_", 5, -150, 210, "VisualTests_Correct");
        IntroPanelBehaviour.BuildFor(test, "PatternRecognition");
        return test;
    }
}

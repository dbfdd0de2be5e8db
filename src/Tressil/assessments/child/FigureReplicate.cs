using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The figure replication test: a figure of lines on a dot grid and a row of pictures; the child picks the one
/// that reproduces it. The first question line only lends its answer time to the example and is not asked.
/// </summary>
public class FigureReplicate : SingleChoicePictureTest
{
    public sealed class Figure
    {
        public Sprite? figure;
        public Sprite[] choices = Array.Empty<Sprite>();
    }

    public sealed class Question
    {
        public int figureIndex;
        public int choiceCount;
        public int scoreIncrement;
        public float answerTime;
    }

    public const int Columns = 3;

    public List<Figure> figureList = new();
    public Figure? samplefigure;
    public List<Question> questionList = new();
    public Image? figureImage;

    /// <summary>The figures of each band: K12 with four choices, N2 simpler with three. Line i of a table asks figure i.</summary>
    public static readonly string[] K12Figures = { "01 12 25", "03 36 47 78", "01 14 47 36", "04 48 26 12", "13 34 45 57", "02 25 58 68" };
    public static readonly string[] N2Figures = { "01 12", "03 36", "04 48", "12 25", "36 67" };
    public const string SampleFigure = "01 14 47";

    /// <summary>
    /// Draws every figure of both bands with its choices, for the drawing workers ahead of the scene: drawn at the
    /// test's initialisation they held that frame for some 190 ms.
    /// </summary>
    public static IEnumerable<Action> DrawingsAhead() =>
        K12Figures.Select(f => (f, 4)).Concat(N2Figures.Select(f => (f, 3))).Append((SampleFigure, 4)).Append((SampleFigure, 3))
            .Select(entry => (Action)(() => MakeFigure(entry.Item1, entry.Item2)));

    /// <summary>The pictures of a figure and its near-miss choices; entry 0 of the choices is the right one.</summary>
    public static Figure MakeFigure(string lines, int choices)
    {
        var segments = FigureArt.Parse(lines);
        return new Figure
        {
            figure = FigureArt.Picture(segments, ChildTestLook.Sky),
            choices = FigureArt.Choices(segments, choices - 1).Select(c => FigureArt.Picture(c, ChildTestLook.Coral)).ToArray(),
        };
    }

    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        var table = ChildTestSettings.Read(settings);
        Settings = table;
        var figures = IsN2 ? N2Figures : K12Figures;
        int lines = table.LineCount;
        if (lines > figures.Length)
        {
            table.Warn("the table has more question lines than there are figures");
            lines = figures.Length;
        }
        for (int i = 0; i < lines; i++)
        {
            if (table.questionLines[i].Length < Columns) table.Warn("line " + (i + 4) + " has fewer than " + Columns + " cells");
            questionList.Add(new Question { figureIndex = i, scoreIncrement = table.Int(i, 1, 1, 0, 100), answerTime = table.Int(i, 2, 15, 1, 120) });
        }
        questionCount = questionList.Count;
        CountAskedQuestions();
    }

    public override void InitializeTest()
    {
        base.InitializeTest();
        int choices = IsN2 ? 3 : 4;
        var figures = IsN2 ? N2Figures : K12Figures;
        figureList = figures.Take(Math.Max(1, questionCount)).Select(f => MakeFigure(f, choices)).ToList();
        samplefigure = MakeFigure(SampleFigure, choices);
    }

    /// <summary>The figure and its choices in a shuffled order; the right one carries value 0, the others -1.</summary>
    void LayOut(Figure f)
    {
        if (figureImage is not null) figureImage.sprite = f.figure;
        CorrectAnswer = 0;
        var order = Enumerable.Range(0, f.choices.Length).ToList();
        order.Shuffle();
        for (int k = 0; k < order.Count && k < AnswerButtons.Count; k++)
        {
            var b = AnswerButtons[k];
            if (b.Symbol is not null) b.Symbol.sprite = f.choices[order[k]];
            b.value = order[k] == 0 ? 0 : -1;
            b.gameObject.SetActive(true);
        }
        ArrangeButtons(Math.Min(order.Count, AnswerButtons.Count));
    }

    public override void StartExample()
    {
        RunExample(ShowInstructions());
    }

    IEnumerator ShowInstructions()
    {
        OpenExample();
        SetInstruction("Figure_Replication_Ins_1");
        LayOut(samplefigure ?? MakeFigure(SampleFigure, 3));
        yield return Caption_IEnum(ExampleText, 2);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, questionList.Count > 0 ? questionList[0].answerTime : 15, waitForAnswer: true);
        yield return ExampleFeedback_IEnum(true);
    }

    protected override int QuestionCount => questionList.Count;

    protected override int IncrementOf(int index) => questionList[index].scoreIncrement;

    protected override string QuestionInstructionKey => "Figure_Replication_Ins_2";

    protected override float ChoicesDelay => 0.4f;

    protected override float PresentQuestion(int index)
    {
        var q = questionList[index];
        LayOut(figureList[Math.Min(q.figureIndex, figureList.Count - 1)]);
        return q.answerTime;
    }

    public const int MaxChoices = 4;

    public static ChildAssestmentTestItem Build(Transform parent)
    {
        var test = ChildTestLook.TestPanel<FigureReplicate>("FigureReplicationPanel", parent, ExamType.Figure_Replication);
        var root = test.transform;
        test.TextInstruction = AssessmentLook.Line("TextInstruction", root, 410, 42, "", FontStyle.Bold);
        // Where the choices come once it hides: the instruction holds the line above the figure meanwhile.
        test.ExampleText = ChildTestLook.Caption("ExampleText", root, -130, "Child_Example", 42, ChildTestLook.Warm);
        test.QuestionPanel = UIFactory.Node("QuestionPanel", root);
        var board = AssessmentLook.Panel("FigureBoard", root, new Vector2(0, 190), new Vector2(340, 340), ChildTestLook.Paper, 36);
        test.figureImage = UIFactory.Panel("Figure", board.transform, Color.white, stretch: false);
        Place.At(test.figureImage.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(310, 310));
        test.figureImage.raycastTarget = false;
        var answer = UIFactory.Stretched("AnswerPanel", root);
        test.AnswerPanel = answer;
        test.ButtonSpacing = 310;
        for (int i = 0; i < MaxChoices; i++) test.AnswerButtons.Add(PictureChoice("FigureChoice" + i.ToString(CultureInfo.InvariantCulture), answer.transform));
        test.DoneButton = AssessmentLook.ActionButton("FigureDone", answer.transform, "Assessment_Done", new Vector2(0, -380), new Vector2(380, 100));
        answer.SetActive(false);
        test.CorrectAnswerText = ChildTestLook.Caption("CorrectAnswerText", root, -380, "Child_CorrectAnswer", 42, ChildTestLook.Mint);
        test.AnswerTimer = ChildTestLook.AnswerTimer(root, new Vector2(-480, 190));
        test.TapButton = ChildTestLook.TapHint(root);
        IntroPanelBehaviour.BuildFor(test, "Figure");
        return test;
    }

    /// <summary>A picture choice: a paper card with the picture and a highlight ring over it.</summary>
    static VisualAnswerButton PictureChoice(string name, Transform parent)
    {
        var go = UIFactory.Node(name, parent);
        // The row's height; its places across are the test's to set.
        Place.At(go, new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(270, 270));
        var face = AssessmentLook.Face("Face", go.transform, Vector2.zero, Vector2.zero, 30);
        face.color = ChildTestLook.Paper;
        var symbol = UIFactory.Panel("Symbol", face.transform, Color.white, stretch: false);
        Place.At(symbol.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(230, 230));
        symbol.raycastTarget = false;
        var ring = UIFactory.Panel("Highlight", face.transform, new Color(0, 0, 0, 0), stretch: true, sprite: Ring());
        ring.type = Image.Type.Sliced;
        ring.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        var choice = go.AddComponent<VisualAnswerButton>();
        choice.btn = button;
        choice.Symbol = symbol;
        choice.OnCorrectImage = ring;
        choice.SelectedColor = ChildTestLook.Warm;
        go.SetActive(false);
        return choice;
    }

    static Sprite? ring;

    /// <summary>A nine-slice rounded frame 10 px wide, tinted by its image colour.</summary>
    static Sprite Ring()
    {
        if (ring is not null) return ring;
        const int r = 30, w = 10, size = r * 2 + 2;
        var t = new Texture2D(size, size) { name = "choiceRing" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, size - r), cy = Math.Clamp(y + 0.5f, r, size - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Mathf.Clamp01(r - d + 0.5f) * Mathf.Clamp01(d - (r - w) + 0.5f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return ring = Sprite.Create(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), new Vector4(r, r, r, r));
    }
}

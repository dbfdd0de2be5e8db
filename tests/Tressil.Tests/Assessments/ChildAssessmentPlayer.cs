using System.Reflection;
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Assessments;

/// <summary>
/// Answers one kind of child test by tapping its buttons as a child would. Each answerer is a class of its own;
/// the player finds every one in this assembly by the test kinds it names.
/// </summary>
public interface IChildTestAnswerer
{
    IEnumerable<ExamType> Types { get; }

    /// <summary>Answers the worked example once its answer window is open; doing nothing lets its countdown run out.</summary>
    void AnswerExample(ChildPlay play, ChildAssestmentTestItem test) { }

    /// <summary>Answers the current question (its answer window is open): right, or a wrong answer when <paramref name="right"/> is false.</summary>
    void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right);
}

/// <summary>What an answerer works with: the host and a tap that fails when something else would take the pointer.</summary>
public sealed class ChildPlay
{
    public readonly HeadlessHost host;
    public readonly ChildAssessmentController controller;

    public ChildPlay(HeadlessHost host, ChildAssessmentController controller)
    {
        this.host = host;
        this.controller = controller;
    }

    public void Tap(Component target) => Tap(target.gameObject);

    public void Tap(GameObject target)
    {
        var centre = HeadlessHost.ScreenCentreOf(target);
        var hit = UITraversal.Raycast(centre).gameObject;
        if (hit is null || !hit.transform.IsChildOf(target.transform))
            throw new InvalidOperationException("Cannot tap '" + target.name + "': the pointer there hits " + (hit is null ? "nothing" : "'" + hit.name + "'") + ".");
        host.ClickAt(centre);
    }

    /// <summary>Types a number on a keypad, digit by digit.</summary>
    public void Type(DigitInputPanelHandler pad, int value)
    {
        foreach (char c in value.ToString(System.Globalization.CultureInfo.InvariantCulture)) Tap(pad.Buttons[c - '0']);
    }
}

/// <summary>
/// Plays a child band from its intro to the end routine: Start, then every test through its intro, example,
/// get-ready panel and questions, each answered by the answerer of its kind.
/// </summary>
public sealed class ChildAssessmentPlayer
{
    static readonly Dictionary<ExamType, IChildTestAnswerer> answerers = Discover();

    readonly ChildPlay play;

    /// <summary>Whether question q of a test is answered right; all right when not set.</summary>
    public Func<ChildAssestmentTestItem, int, bool> right = (_, _) => true;

    /// <summary>When set, every frame from a test's intro to its example's answer window is checked for texts that lie over each other or are cut.</summary>
    public bool checkExampleLayout;

    readonly List<string> layoutFaults = new();

    /// <summary>The layout faults seen, each named by its test, once.</summary>
    public IReadOnlyList<string> LayoutFaults => layoutFaults;

    public ChildAssessmentPlayer(HeadlessHost host, ChildAssessmentController controller) => play = new ChildPlay(host, controller);

    static Dictionary<ExamType, IChildTestAnswerer> Discover()
    {
        var found = new Dictionary<ExamType, IChildTestAnswerer>();
        foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IChildTestAnswerer).IsAssignableFrom(type)) continue;
            var answerer = (IChildTestAnswerer)Activator.CreateInstance(type)!;
            foreach (var t in answerer.Types) found[t] = answerer;
        }
        return found;
    }

    public static IChildTestAnswerer AnswererFor(ExamType type) =>
        answerers.TryGetValue(type, out var a) ? a : throw new InvalidOperationException("No answerer for child tests of kind " + type + ".");

    public void PlayAll()
    {
        play.host.Click(ChildAssessmentScreen.StartButtonName);
        var controller = play.controller;
        int guard = 0;
        while (!controller.Ended)
        {
            Assert.True(guard++ < 20, "The child assessment never ended.");
            var test = controller.CurrentItem ?? throw new InvalidOperationException("No child test is on screen.");
            PlayTest(test);
        }
    }

    void CheckLayout(ChildAssestmentTestItem test)
    {
        if (!checkExampleLayout) return;
        foreach (var fault in Scenes.TextLayoutCheck.Faults(t => t.transform.IsChildOf(test.transform)))
            if (!layoutFaults.Contains(test.Exam_ID + ": " + fault)) layoutFaults.Add(test.Exam_ID + ": " + fault);
    }

    /// <summary>The test on screen from its intro to its last question.</summary>
    public void PlayTest(ChildAssestmentTestItem test)
    {
        var host = play.host;
        var controller = play.controller;
        var answerer = AnswererFor(test.Exam_ID);
        play.Tap(test.IntroPanel!.startButton!);
        Assert.True(host.RunUntil(() => { CheckLayout(test); return test.AnswerWindowOpen; }, 60), test.Exam_ID + ": the example's answer window never opened.");
        answerer.AnswerExample(play, test);
        Assert.True(host.RunUntil(() => test.GetReady!.IsShown, 60), test.Exam_ID + ": the get-ready panel never came.");
        host.Click(ExampleRepeaterHandler.ReadyName);
        while (!controller.Ended && ReferenceEquals(controller.CurrentItem, test))
        {
            int question = test.currentQuestion;
            Assert.True(host.RunUntil(() => test.AnswerWindowOpen, 90), test.Exam_ID + ": question " + question + " never waited for an answer.");
            answerer.AnswerQuestion(play, test, right(test, question));
            Assert.True(host.RunUntil(() => controller.Ended || !ReferenceEquals(controller.CurrentItem, test) || test.currentQuestion != question, 30),
                test.Exam_ID + ": question " + question + " did not end after its answer.");
        }
    }
}

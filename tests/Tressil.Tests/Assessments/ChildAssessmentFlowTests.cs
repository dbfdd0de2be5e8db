/*
 * Plays the child assessments through an AssessmentKit, both from start to finish and stopped at
 * chosen points. Each test picks a band by birth year and type name, then drives the controller's
 * current test from intro to example, get-ready panel and scored questions. ChildAssessmentPlayer
 * answers whole tests, while the answerers and ChildPlay handle single steps. Waiting goes through
 * RunUntil with a time limit, so a stalled step fails instead of hanging.
 */
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

public class ChildAssessmentFlowTests
{
    /// <summary>
    /// Gives an age of 4 for VANTRE_03 and 6 for the other band, counted by calendar year, so the
    /// result moves with the current date.
    /// </summary>
    static int BirthYearFor(ASSESSMENTTYPE band) => DateTime.Now.Year - (band == ASSESSMENTTYPE.VANTRE_03 ? 4 : 6);

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03)]
    public void A_child_band_is_played_from_its_intro_to_the_results(ASSESSMENTTYPE band)
    {
        using var a = new AssessmentKit(BirthYearFor(band), band.ToString());
        // Longer frames mean fewer steps for the same simulated time, which keeps playing a whole
        // band affordable.
        a.host.frameSeconds = 0.1f;
        var controller = (ChildAssessmentController)a.Manager.childAssessmentController!;
        Assert.Equal(band, a.Manager.GetAssessmentType());
        Assert.True(controller.IntroPanelcg!.alpha > 0);
        // Layout faults are collected while playing and checked once at the end, so a failure
        // lists all of them together.
        var player = new ChildAssessmentPlayer(a.host, controller) { checkExampleLayout = true };
        player.PlayAll();
        // An example's caption and the instruction share the first seconds of every test.
        Assert.True(player.LayoutFaults.Count == 0, string.Join("\n", player.LayoutFaults));
        Assert.True(a.host.RunUntil(() => a.Manager.FinishedRecord is not null, 10), "The end routine never finished.");
        var record = a.Manager.FinishedRecord!;
        Assert.Equal(band.ToString(), record.assessmentType);
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(controller.AssessmentItems.Count > 0);
        // The player answers correctly, so each test must reach its own maximum.
        foreach (var test in controller.AssessmentItems) Assert.Equal(test.maxScore, test.GetScore());
        Assert.True(a.Manager.AssessmentResults!.activeSelf);
        a.AssertNoExceptions();
    }

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03)]
    public void A_band_numbers_its_tests_in_list_order_and_its_intro_and_counter_show_the_displayed_total(ASSESSMENTTYPE band)
    {
        using var a = new AssessmentKit(BirthYearFor(band), band.ToString());
        var controller = (ChildAssessmentController)a.Manager.childAssessmentController!;
        // Exams without a builder are dropped before numbering, so task numbers run from 1 to the
        // count of the remaining ones with no gaps.
        var expected = (band == ASSESSMENTTYPE.VANTRE_03 ? ChildAssessmentBands.N2 : ChildAssessmentBands.K12).Where(e => ChildAssessmentBands.BuilderOf(e) is not null).ToList();
        Assert.Equal(expected, controller.AssessmentItems.Select(t => t.Exam_ID));
        Assert.Equal(Enumerable.Range(1, expected.Count), controller.AssessmentItems.Select(t => t.TaskNo));
        Assert.All(controller.AssessmentItems, t => Assert.Equal((expected.Count, band), (t.MaxTask, t.currentAssessmentType)));
        int total = controller.AssessmentItems.Sum(t => t.questionCount_ForDisplay);
        Assert.Equal(total, controller.totalNoOfQuestions);
        // The spaces around the number stop a total such as 12 from matching inside 112.
        Assert.Contains(" " + total + " ", controller.IntroText!.text);
        Assert.All(controller.AssessmentItems, t => Assert.False(t.IsShown));
        Assert.False(controller.CounterShown);

        a.host.frameSeconds = 0.1f;
        a.host.Click(ChildAssessmentScreen.StartButtonName);
        var first = controller.CurrentItem!;
        Assert.True(first.IsShown && first.IntroPanel!.gameObject.activeSelf);
        Assert.False(controller.CounterShown);
        // Kept in a variable because the example is answered twice, once before Repeat and once
        // after.
        var answerer = ChildAssessmentPlayer.AnswererFor(first.Exam_ID);
        a.host.Click(first.IntroPanel.startButton!.name);
        Assert.True(a.host.RunUntil(() => first.AnswerWindowOpen, 60));
        answerer.AnswerExample(new ChildPlay(a.host, controller), first);
        Assert.True(a.host.RunUntil(() => first.GetReady!.IsShown, 60));
        Assert.False(controller.CounterShown);
        // Repeat runs the example again, which ends on the get-ready panel once more.
        a.host.Click(ExampleRepeaterHandler.RepeatName);
        Assert.True(first.InExample);
        Assert.True(a.host.RunUntil(() => first.AnswerWindowOpen, 60));
        answerer.AnswerExample(new ChildPlay(a.host, controller), first);
        Assert.True(a.host.RunUntil(() => first.GetReady!.IsShown, 60));
        // Two runs of the example have left no score: only questions after Ready count.
        Assert.Empty(first.Scores);
        a.host.Click(ExampleRepeaterHandler.ReadyName);
        Assert.True(controller.CounterShown);
        // The counter starts at 1 and counts towards the total of the whole assessment, not of
        // this test alone.
        Assert.Equal(ShellUI.Localize("Question_Title").Replace("@1", "1").Replace("@2", total.ToString(System.Globalization.CultureInfo.InvariantCulture)), controller.RoundUI!.text);
        a.AssertNoExceptions();
    }

    /// <summary>
    /// A table that asks nothing (the picture tests' first line is their example's) leaves the example as it is,
    /// and Ready goes on to the next test instead of waiting on a question that is not there.
    /// </summary>
    [Theory]
    [InlineData(ExamType.Figure_Replication, "Figure replication\nQuestions,0\nLine,Increment,Seconds\n0,1,15\n")]
    [InlineData(ExamType.Shape_Recognition, "Shape recognition\nQuestions,0\nLine,Choices,Increment,Seconds\n0,3,5,15\n")]
    [InlineData(ExamType.Pattern_Recognition, "Pattern recognition\nQuestions,0\nLine,Mode,Choices,Increment\n0,1,3,5\n")]
    [InlineData(ExamType.Exhaustive_Serial_Processing, "Serial processing\nQuestions,0\nLine\n")]
    [InlineData(ExamType.Free_Recall, "Free recall\nQuestions,0\nLine\n")]
    [InlineData(ExamType.Counting, "Counting\nQuestions,0\nLine\n")]
    [InlineData(ExamType.Visual_Memory, "Visual memory\nQuestions,0\nLine\n")]
    [InlineData(ExamType.Visual_Search, "Visual search\nQuestions,0\nLine\n")]
    public void A_table_that_asks_nothing_goes_on_after_the_example(ExamType exam, string table)
    {
        // Only the exam under test gets this table; its count of 0 is what leaves nothing to ask.
        using var a = VisualTestTests.Run(ASSESSMENTTYPE.VANTRE_02, new() { [exam] = table });
        var controller = (ChildAssessmentController)a.Manager.childAssessmentController!;
        a.host.Click(ChildAssessmentScreen.StartButtonName);
        var player = new ChildAssessmentPlayer(a.host, controller);
        while (controller.CurrentItem is { } t && t.Exam_ID != exam) player.PlayTest(t);
        // The tests before it have been played in full. If the band lacked this exam, the loop
        // would end with no current item and the test would fail here.
        var test = controller.CurrentItem!;
        Assert.Equal(0, test.questionCount_ForDisplay);
        a.host.Click(test.IntroPanel!.startButton!.name);
        // Nobody answers the example here, so it has to run out by itself, hence the longer limit.
        Assert.True(a.host.RunUntil(() => test.GetReady!.IsShown, 90), "the get-ready panel never came");
        a.host.Click(ExampleRepeaterHandler.ReadyName);
        // Ended covers an exam that is last in its band, where no next test follows.
        Assert.True(a.host.RunUntil(() => controller.Ended || controller.CurrentItem != test, 10), "the test stayed on with nothing to ask");
        Assert.Empty(test.Scores);
        a.AssertNoExceptions();
    }

    /// <summary>Plays a K12 assessment up to the first counting question's answer window.</summary>
    static CountingTest ToCountingQuestion(AssessmentKit a, ChildAssessmentController controller)
    {
        a.host.frameSeconds = 0.1f;
        a.host.Click(ChildAssessmentScreen.StartButtonName);
        var player = new ChildAssessmentPlayer(a.host, controller);
        while (controller.CurrentItem is { Exam_ID: not ExamType.Counting } t) player.PlayTest(t);
        // The loop above stops at the first item that is not played, which must be the counting
        // test for this cast to hold.
        var counting = (CountingTest)controller.CurrentItem!;
        a.host.Click(counting.IntroPanel!.startButton!.name);
        Assert.True(a.host.RunUntil(() => counting.AnswerWindowOpen, 60));
        ChildAssessmentPlayer.AnswererFor(ExamType.Counting).AnswerExample(new ChildPlay(a.host, controller), counting);
        Assert.True(a.host.RunUntil(() => counting.GetReady!.IsShown, 60));
        a.host.Click(ExampleRepeaterHandler.ReadyName);
        // The first K12 question remembers a number: the prompt names it before the stream starts.
        Assert.Equal(CountingTest.CountMode.Remember_Number, counting.questionList[0].countMode);
        // The prompt and the question panel take turns: the number is shown first and the panel
        // stays hidden until it has gone.
        Assert.True(counting.RememberText!.activeInHierarchy && !counting.QuestionPanel!.activeInHierarchy);
        Assert.Contains(" " + counting.numberToRemember + ".", counting.RememberText.GetComponent<Engine.UI.Text>()!.text);
        // Returns as soon as the answer window opens, so callers can measure their times from this
        // point.
        Assert.True(a.host.RunUntil(() => counting.AnswerWindowOpen, 90));
        return counting;
    }

    [Fact]
    public void The_answer_window_waits_10_s_without_a_countdown_then_counts_down_and_its_end_submits_what_is_typed()
    {
        using var a = new AssessmentKit(BirthYearFor(ASSESSMENTTYPE.VANTRE_02), "VANTRE_02");
        var controller = (ChildAssessmentController)a.Manager.childAssessmentController!;
        var counting = ToCountingQuestion(a, controller);
        var timer = counting.AnswerTimer!;
        // Still 0.4 seconds short of the 10 second wait, so the countdown must not be visible yet.
        a.host.Advance(9.6f);
        Assert.False(timer.gameObject.activeInHierarchy);
        // The answer typed but not sent: the countdown's end sends it as Done would.
        new ChildPlay(a.host, controller).Type(counting.numberPanel!, counting.CorrectAnswer);
        // Now 10.4 seconds in, so about 0.4 seconds of the countdown are gone.
        a.host.Advance(0.8f);
        Assert.True(timer.gameObject.activeInHierarchy);
        // Despite its name, TimeElapsed holds the time left: about 14.6 of 15 seconds, shown cut
        // down to 14.
        Assert.InRange(timer.TimeElapsed, 14f, 15f);
        Assert.Equal("14", timer.timerText!.text);
        Assert.Empty(counting.Scores);
        // This makes 24.4 seconds, just under the 10 + 15 at which the answer is sent, so there is
        // no score yet; the next wait passes that point.
        a.host.Advance(14);
        Assert.Empty(counting.Scores);
        Assert.True(a.host.RunUntil(() => counting.Scores.Count == 1, 2));
        // The typed answer was right, so it earns the question's full increment, just as if it had
        // been sent by hand.
        Assert.Equal(counting.questionList[0].scoreIncrement, counting.Scores[0]);
        // Nothing typed: the countdown's end scores 0.
        Assert.True(a.host.RunUntil(() => counting.AnswerWindowOpen, 90));
        // The window lasts 25 seconds when nobody answers; 27 leaves a small margin.
        Assert.True(a.host.RunUntil(() => counting.Scores.Count == 2, 27));
        Assert.Equal(0, counting.Scores[1]);
        a.AssertNoExceptions();
    }
}

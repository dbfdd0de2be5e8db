/*
 * Plays the picture tests in a headless assessment scene and checks what the child would see and
 * score. Run builds the scene for one age band, OnScreen moves on to a test's intro, and
 * ToExampleAnswer or ToFirstQuestion goes from there to an open answer window. Both of these press
 * the intro's start button, so a test calls one or the other. Checks that need only the loaded
 * tables stop after Run and fetch the item with Test. Waits go through RunUntil with a limit, so a
 * screen that never comes fails the assertion.
 */
using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>The child assessment's picture tests as a child meets them in the assessment scene.</summary>
public class VisualTestTests
{
    /// <summary>
    /// Counts back from the current year, so the child's age stays 4 for VANTRE_03 and 6 otherwise,
    /// whenever the tests run.
    /// </summary>
    static int BirthYearFor(ASSESSMENTTYPE band) => DateTime.Now.Year - (band == ASSESSMENTTYPE.VANTRE_03 ? 4 : 6);

    /// <summary>A child run of the band; <paramref name="tables"/> replaces shipped tables by text (by exam kind) before the scene loads.</summary>
    internal static AssessmentKit Run(ASSESSMENTTYPE band, Dictionary<ExamType, string>? tables = null)
    {
        // Taken before the replacement below, which falls back on it. Reading
        // ChildAssessmentBands.table inside the lambda instead would reach the replacement itself
        // and recurse without end.
        var shipped = ChildAssessmentBands.table;
        var a = new AssessmentKit(BirthYearFor(band), band.ToString(), beforeScene: () =>
        {
            // Swaps only the exams named in tables; the rest keep their shipped text. The band is
            // ignored for a swapped exam, so either band would read the same fixture.
            if (tables is not null)
                Tables.Replace(() => ChildAssessmentBands.table, (exam, b) => tables.TryGetValue(exam, out var text) ? new TextAsset(exam + "_fixture", text) : shipped(exam, b));
        });
        a.host.frameSeconds = 0.05f;
        return a;
    }

    static ChildAssessmentController Controller(AssessmentKit a) => (ChildAssessmentController)a.Manager.childAssessmentController!;

    /// <summary>
    /// Looks only in the running band's list; Single throws when that band does not hold exactly
    /// one test of the type.
    /// </summary>
    static T Test<T>(AssessmentKit a) where T : ChildAssestmentTestItem => Controller(a).AssessmentItems.OfType<T>().Single();

    /// <summary>Past the intro and the earlier tests to the test's intro, as the child would reach it.</summary>
    static T OnScreen<T>(AssessmentKit a) where T : ChildAssestmentTestItem
    {
        var c = Controller(a);
        a.host.Click(ChildAssessmentScreen.StartButtonName);
        while (c.CurrentItem is not T)
        {
            var item = c.CurrentItem!;
            // Skips the earlier test without playing it: with currentQuestion at questionCount it
            // has no question left when the controller moves on.
            item.currentQuestion = item.questionCount;
            c.StartNextTest();
        }
        return (T)c.CurrentItem;
    }

    static void Tap(AssessmentKit a, Component c) => new ChildPlay(a.host, Controller(a)).Tap(c);

    /// <summary>Taps the intro's start and waits until the example asks for its answer.</summary>
    static void ToExampleAnswer(AssessmentKit a, ChildAssestmentTestItem test)
    {
        Tap(a, test.IntroPanel!.startButton!);
        Assert.True(a.host.RunUntil(() => test.AnswerWindowOpen, 60), "the example never asked for its answer");
    }

    /// <summary>Through the example (unanswered, its countdown runs out) and Ready to the first question's answer window.</summary>
    static void ToFirstQuestion(AssessmentKit a, ChildAssestmentTestItem test)
    {
        Tap(a, test.IntroPanel!.startButton!);
        // The example is left unanswered, so the limit has to outlast its presentation as well as
        // its whole countdown.
        Assert.True(a.host.RunUntil(() => test.GetReady!.IsShown, 90), "the get-ready panel never came");
        a.host.Click(ExampleRepeaterHandler.ReadyName);
        Assert.True(a.host.RunUntil(() => test.AnswerWindowOpen, 90), "the first question never asked for its answer");
    }

    /// <summary>
    /// Five exams in two bands, ten cases in all.
    /// </summary>
    public static TheoryData<ExamType, ASSESSMENTTYPE> ShippedTables()
    {
        var data = new TheoryData<ExamType, ASSESSMENTTYPE>();
        foreach (var exam in new[] { ExamType.Pattern_Recognition, ExamType.Shape_Recognition, ExamType.Visual_Counting, ExamType.Visual_Memory, ExamType.Visual_Search })
            foreach (var band in new[] { ASSESSMENTTYPE.VANTRE_02, ASSESSMENTTYPE.VANTRE_03 })
                data.Add(exam, band);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Every_shipped_table_reads_cleanly_and_asks_three_to_five_questions_that_can_all_be_scored(ExamType exam, ASSESSMENTTYPE band)
    {
        using var a = Run(band);
        var c = Controller(a);
        // A test lives once for both bands; one its band does not list is prepared for that band here.
        var test = c.AssessmentItems_K12.Concat(c.AssessmentItems_N2).First(t => t.Exam_ID == exam);
        if (!c.AssessmentItems.Contains(test))
        {
            // The band has to be set before InitializeTest, which prepares the test for it.
            test.currentAssessmentType = band;
            test.InitializeTest();
        }
        Assert.Empty(test.Settings!.warnings);
        // currentQuestion need not start at 0: where the first line belongs to the example it
        // starts at 1, so three lines make two asked questions.
        int asked = test.questionCount - test.currentQuestion;
        Assert.InRange(asked, 3, 5);
        Assert.Equal(asked, test.questionCount_ForDisplay);
        Assert.True(test.maxScore >= asked, "every asked question can score");
        // Without the placeholder in the text, the Replace below would change nothing and the
        // comparison would say nothing about the number.
        Assert.Contains("@", ShellUI.Localize("Questions_Subtitle"));
        Assert.Equal(ShellUI.Localize("Questions_Subtitle").Replace("@", asked.ToString(System.Globalization.CultureInfo.InvariantCulture)), test.IntroPanel!.subTitle2!.text);
    }

    [Fact]
    public void The_n2_band_is_easier_than_the_k12_band()
    {
        // Loads one band in a run of its own, disposed before the next band is loaded. Skip(1)
        // leaves out the first pattern and shape lines, which are not asked; choices are compared
        // by their maximum, pictures and triangles by their sum.
        static (int patternChoices, int shapeChoices, int remember, int triangles, float showTime) Measure(ASSESSMENTTYPE band)
        {
            using var a = Run(band);
            var pattern = Test<PatternRecognitionTest>(a);
            var shape = Test<ShapeRecogTest>(a);
            var memory = Test<VisualMemoryTest>(a);
            var search = Test<VisualSearchTest>(a);
            return (pattern.questionList.Skip(1).Max(q => q.choiceCount), shape.questionList.Skip(1).Max(q => q.choiceCount),
                memory.questionList.Sum(q => q.correctIndex.Count),
                search.questionList.Sum(q => q.upsideDownRedTriangles + q.upsideDownTriangles + q.normalRedTriangles + q.normalTriangles), 0);
        }
        var k12 = Measure(ASSESSMENTTYPE.VANTRE_02);
        var n2 = Measure(ASSESSMENTTYPE.VANTRE_03);
        Assert.True(n2.patternChoices < k12.patternChoices && n2.shapeChoices < k12.shapeChoices && n2.remember < k12.remember && n2.triangles < k12.triangles,
            "N2 " + n2 + " against K12 " + k12);
    }

    const string PatternFixture = "Pattern recognition\nQuestions,2\nLine,Mode,Choices,Increment\n0,1,3,5\n1,1,3,1\n2,0,4,2\n";

    const string ShapeFixture = "Shape recognition\nQuestions,2\nLine,Choices,Increment,Seconds\n0,3,5,15\n1,3,1,15\n2,4,2,15\n";

    [Fact]
    public void The_unasked_first_pattern_line_counts_neither_in_the_maximum_nor_in_the_questions()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_02, new() { [ExamType.Pattern_Recognition] = PatternFixture, [ExamType.Shape_Recognition] = ShapeFixture });
        var pattern = Test<PatternRecognitionTest>(a);
        // In order: three lines held, start at index 1, two questions announced, maximum 1 + 2.
        Assert.Equal((3, 1, 2, 3), (pattern.questionCount, pattern.currentQuestion, pattern.questionCount_ForDisplay, pattern.maxScore));
        // The shape test's first line is its example's: the same rule.
        var shape = Test<ShapeRecogTest>(a);
        Assert.Equal((3, 1, 2, 3), (shape.questionCount, shape.currentQuestion, shape.questionCount_ForDisplay, shape.maxScore));
    }

    [Fact]
    public void A_pattern_row_asks_with_a_question_mark_and_its_answer_sits_once_among_shuffled_choices()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_02);
        var test = OnScreen<PatternRecognitionTest>(a);
        ToFirstQuestion(a, test);
        var places = new HashSet<int>();
        // The start is read once; after that q keeps step with the test, because each Done at the
        // end of a pass moves it on by one question.
        for (int q = test.currentQuestion; q < test.questionCount; q++)
        {
            Assert.True(a.host.RunUntil(() => test.AnswerWindowOpen, 30));
            var question = test.questionList[q];
            bool prediction = question.patternMode == PatternRecognitionTest.PatternMode.SequencePrediction;
            // Both pattern modes have their own row of pictures. Only the alpha tells which one is
            // visible, so the other row must be at 0.
            var row = prediction ? test.SequencePredictionHandler! : test.SequenceApplicationHandler!;
            var other = prediction ? test.SequenceApplicationHandler! : test.SequencePredictionHandler!;
            var pattern = (prediction ? test.sequencePatternList : test.sequenceApplicationList)[question.patternIndex];
            Assert.Equal((1f, 0f), (row.cg!.alpha, other.cg!.alpha));
            Assert.Same(test.QuestionMark, row.SequencePattern[PatternRecognitionTest.AnswerPlace].sprite);
            var shown = test.AnswerButtons.Where(b => b.IsShown).ToList();
            Assert.Equal(question.choiceCount, shown.Count);
            var correct = Assert.Single(shown, b => b.value == test.CorrectAnswer);
            // The correct button must show the very picture that the question mark hides in the
            // row.
            Assert.Same(pattern.sprites[PatternRecognitionTest.AnswerPlace], correct.Symbol!.sprite);
            Assert.Equal(shown.Count, shown.Select(b => b.Symbol!.sprite).Distinct().Count());
            // Notes the place among the visible buttons, so that the check after the loop can tell
            // a shuffled layout from a fixed one.
            places.Add(shown.IndexOf(correct));
            Tap(a, correct);
            Tap(a, test.DoneButton!);
        }
        Assert.True(places.Count > 1, "the correct choice stood on the same button every time");
    }

    [Theory]
    [InlineData(typeof(PatternRecognitionTest))]
    [InlineData(typeof(ShapeRecogTest))]
    public void One_choice_at_most_is_selected_and_done_waits_for_it(Type kind)
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_02);
        // The cast gives both branches a common type, so one body serves both tests.
        var test = kind == typeof(ShapeRecogTest) ? OnScreen<ShapeRecogTest>(a) : (SingleChoicePictureTest)OnScreen<PatternRecognitionTest>(a);
        ToFirstQuestion(a, test);
        var shown = test.AnswerButtons.Where(b => b.IsShown).ToList();
        var done = test.DoneButton!;
        Assert.False(done.interactable);
        Tap(a, shown[0]);
        Tap(a, shown[1]);
        // The second tap moves the selection: the first button is released, the second pressed,
        // and Done is open.
        Assert.Equal((false, true, true), (shown[0].pressed, shown[1].pressed, done.interactable));
        Assert.Equal(shown[1].value, test.currentAnswer);
        Tap(a, shown[1]);
        // Tapping the selected button again clears it. No selection is -1 in currentAnswer, and
        // Done locks again.
        Assert.Equal((false, -1, false), (shown[1].pressed, test.currentAnswer, done.interactable));
    }

    [Theory]
    [InlineData(typeof(PatternRecognitionTest), false)]
    [InlineData(typeof(PatternRecognitionTest), true)]
    [InlineData(typeof(ShapeRecogTest), true)]
    public void The_example_paints_the_correct_choice_green_and_a_wrong_pick_red(Type kind, bool pickWrong)
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_03);
        var test = kind == typeof(ShapeRecogTest) ? OnScreen<ShapeRecogTest>(a) : (SingleChoicePictureTest)OnScreen<PatternRecognitionTest>(a);
        ToExampleAnswer(a, test);
        var shown = test.AnswerButtons.Where(b => b.IsShown).ToList();
        var wrong = shown.First(b => b.value != test.CorrectAnswer);
        if (pickWrong)
        {
            Tap(a, wrong);
            Tap(a, test.DoneButton!);
        }
        // Unanswered, the hidden 10 s and the 15 s countdown pass and its end gives the feedback instead.
        Assert.True(a.host.RunUntil(() => test.CorrectAnswerText!.activeSelf && shown.Any(b => b.OnCorrectImage!.color == ChildTestLook.Right), 40));
        Assert.Equal(ChildTestLook.Right, shown.Single(b => b.value == test.CorrectAnswer).OnCorrectImage!.color);
        // An unpicked wrong choice keeps its transparent mark; only the child's own mistake turns
        // red.
        Assert.Equal(pickWrong ? ChildTestLook.Wrong : new Color(0, 0, 0, 0), wrong.OnCorrectImage!.color);
        // During the feedback the buttons no longer take taps, so the answer cannot be changed.
        Assert.All(shown, b => Assert.False(b.btn!.targetGraphic!.raycastTarget));
        if (kind == typeof(PatternRecognitionTest)) Assert.True(test.TapButton!.activeSelf);
        Assert.True(a.host.RunUntil(() => test.GetReady!.IsShown, 10));
        // The example is practice: even a finished one leaves no entry in Scores.
        Assert.Empty(test.Scores);
    }

    /// <summary>
    /// Compares three sources that have to agree for each question: the count planned in
    /// questionList, the target's appearances in the stream, and CorrectAnswer. Typing that number
    /// must then score 1 each time.
    /// </summary>
    [Fact]
    public void A_counting_question_shows_its_target_one_or_two_times_in_three_pictures()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_03);
        var test = OnScreen<VisualCounting>(a);
        Assert.All(test.questionList, q => Assert.Equal(3, q.visualCount));
        Assert.All(test.questionList, q => Assert.InRange(q.correctVisualShowCount, 1, 2));
        ToFirstQuestion(a, test);
        for (int q = 0; q < 3; q++)
        {
            Assert.True(a.host.RunUntil(() => test.AnswerWindowOpen, 30));
            Assert.Equal(3, test.Stream.Count);
            Assert.Equal(test.CorrectAnswer, test.Stream.Count(p => p == test.Target));
            Assert.Equal(test.questionList[q].correctVisualShowCount, test.CorrectAnswer);
            new ChildPlay(a.host, Controller(a)).Type(test.numberPanel!, test.CorrectAnswer);
            Tap(a, test.DoneButton!);
        }
        Assert.Equal(new[] { 1, 1, 1 }, test.Scores);
    }

    [Theory]
    [InlineData(typeof(VisualCounting))]
    [InlineData(typeof(VisualSearchTest))]
    public void The_keypad_takes_up_to_three_digits_in_the_example_even_as_the_first_keypad_test(Type kind)
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_03);
        // Nothing has set the keypad's limit before: the example must set it itself.
        ChildAssestmentTestItem test = kind == typeof(VisualCounting) ? OnScreen<VisualCounting>(a) : OnScreen<VisualSearchTest>(a);
        var pad = test is VisualCounting vc ? vc.numberPanel! : ((VisualSearchTest)test).numberPanel!;
        pad.DigitLimit = 0;
        ToExampleAnswer(a, test);
        var done = test is VisualCounting c ? c.DoneButton! : ((VisualSearchTest)test).DoneButton!;
        Assert.False(done.interactable);
        // Four digits are tapped and the fourth must be dropped: 4, 0, 7, 9 leaves 407. The 0 in
        // the middle shows that zeros are kept.
        foreach (int d in new[] { 4, 0, 7, 9 }) Tap(a, pad.Buttons[d]);
        Assert.Equal("407", pad.Entry);
        Assert.True(done.interactable);
    }

    [Fact]
    public void A_memory_question_scores_right_less_wrong_whatever_the_order_of_the_picks()
    {
        const string table = "Visual memory\nQuestions,3\nLine,Remember,Choices,Increment,Seconds\n0,2,6,2,15\n1,2,6,2,15\n2,2,6,2,15\n";
        using var a = Run(ASSESSMENTTYPE.VANTRE_02, new() { [ExamType.Visual_Memory] = table });
        var test = OnScreen<VisualMemoryTest>(a);
        // Three lines with two pictures to remember at 2 points each: 3 * 2 * 2 = 12.
        Assert.Equal(12, test.maxScore);
        ToFirstQuestion(a, test);
        // Picks as (right, wrong) sequences: a wrong pick first no longer wipes out a right one after it.
        var orders = new[] { new[] { false, true }, new[] { true, false }, new[] { true, true } };
        foreach (var order in orders)
        {
            Assert.True(a.host.RunUntil(() => test.AnswerWindowOpen, 30));
            var shown = test.AnswerButtons.Where(b => b.IsShown).ToList();
            Assert.Equal(6, shown.Count);
            Assert.Equal(2, shown.Count(b => b.value == 1));
            Assert.False(test.DoneButton!.interactable);
            var rights = new Queue<VisualAnswerButton>(shown.Where(b => b.value == 1));
            var wrongs = new Queue<VisualAnswerButton>(shown.Where(b => b.value == -1));
            // The queues hand out a new button for each pick; tapping the same one twice would
            // take the selection back.
            foreach (bool right in order) Tap(a, right ? rights.Dequeue() : wrongs.Dequeue());
            Assert.True(test.DoneButton.interactable);
            Tap(a, test.DoneButton);
        }
        // One right and one wrong cancel out in either order; two rights give 2 * 2 = 4.
        Assert.Equal(new[] { 0, 0, 4 }, test.Scores);
    }

    [Fact]
    public void A_memory_line_asking_for_more_pictures_than_there_are_takes_the_defaults_and_says_so()
    {
        // Drawn as it stands, the line would look for twenty distinct pictures among twelve for ever.
        const string table = "Visual memory\nQuestions,1\nLine,Remember,Choices,Increment,Seconds\n0,20,30,1,15\n";
        using var a = Run(ASSESSMENTTYPE.VANTRE_02, new() { [ExamType.Visual_Memory] = table });
        var test = Test<VisualMemoryTest>(a);
        var q = Assert.Single(test.questionList);
        // Twelve pictures can supply neither 20 to remember nor 30 choices, so 2 and 4 take their
        // place, with two warnings. The increment of 1 stands, which makes the maximum 2 * 1.
        Assert.Equal((2, 4), (q.correctIndex.Distinct().Count(), q.choiceCount));
        Assert.Equal(2, test.Settings!.warnings.Count);
        Assert.Equal(2, test.maxScore);
    }

    [Fact]
    public void Memory_selections_toggle_and_done_follows_them()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_03);
        var test = OnScreen<VisualMemoryTest>(a);
        ToExampleAnswer(a, test);
        var shown = test.AnswerButtons.Where(b => b.IsShown).ToList();
        Assert.Equal(6, shown.Count);
        // The example shows a single picture, and its button comes first; the other five carry -1.
        Assert.Equal(1, shown[0].value);
        Assert.All(shown.Skip(1), b => Assert.Equal(-1, b.value));
        Tap(a, shown[2]);
        Tap(a, shown[3]);
        // CurrentAnswers holds the selected buttons in the order they were tapped.
        Assert.Equal(new[] { shown[2], shown[3] }, test.CurrentAnswers);
        Tap(a, shown[2]);
        Tap(a, shown[3]);
        // Done locks again once the last selection is taken back, so an empty answer cannot be
        // sent.
        Assert.False(test.DoneButton!.interactable);
        Tap(a, shown[4]);
        Tap(a, test.DoneButton);
        // Button 0 was not picked, yet it turns green: the feedback shows the missed picture as
        // well as the wrong pick.
        Assert.True(a.host.RunUntil(() => shown[0].OnCorrectImage!.color == ChildTestLook.Right, 5));
        Assert.Equal(ChildTestLook.Wrong, shown[4].OnCorrectImage!.color);
        Assert.True(test.TapButton!.activeSelf);
    }

    [Theory]
    // Line 2's count, the question lines there are: asked, scored against and shown alike.
    [InlineData(4, 5, 4)]
    [InlineData(7, 3, 3)]
    public void A_search_test_uses_one_count_for_asking_maximum_and_display(int declared, int lines, int expected)
    {
        var text = "Visual search\nQuestions," + declared + "\nheader\n" + string.Concat(Enumerable.Range(0, lines).Select(i => i + ",2,3,1,2,1,2,1,2,1," + (i % 2) + ",5,5\n"));
        using var a = Run(ASSESSMENTTYPE.VANTRE_02, new() { [ExamType.Visual_Search] = text });
        var test = Test<VisualSearchTest>(a);
        // The smaller number wins: 4 declared with 5 lines asks 4, and 7 declared with 3 lines
        // asks 3. At one point a question, the maximum equals the count.
        Assert.Equal((expected, expected, expected), (test.questionCount, test.questionCount_ForDisplay, test.maxScore));
        // Surplus lines are dropped silently; only a declared count that the lines cannot fill
        // gives a warning.
        Assert.Equal(declared != expected, test.Settings!.warnings.Count > 0);
    }

    [Fact]
    public void A_search_field_asks_for_its_kind_counts_only_that_kind_and_returns_its_shapes()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_02);
        var test = OnScreen<VisualSearchTest>(a);
        ToFirstQuestion(a, test);
        for (int q = 0; q < test.questionCount; q++)
        {
            Assert.True(a.host.RunUntil(() => test.AnswerWindowOpen, 40));
            var question = test.questionList[q];
            // The mode for red triangles means the upright ones only; those upside down are a kind
            // of their own and do not count towards it.
            var kind = question.mode == VisualSearchTest.Mode.FindRedTriangles ? VisualTestsArt.SearchShape.RedUp : VisualTestsArt.SearchShape.RedDown;
            Assert.Equal(test.Field.Count(s => s == kind), test.CorrectAnswer);
            Assert.Equal(test.Field.Count, test.SpawnedTriangles.Count);
            new ChildPlay(a.host, Controller(a)).Type(test.numberPanel!, test.CorrectAnswer);
            Tap(a, test.DoneButton!);
            // Done must clear the field at once. The shapes go back to idleShapes for reuse, and
            // the last check makes sure none of them is left visible there.
            Assert.Empty(test.SpawnedTriangles);
        }
        Assert.All(test.Scores, s => Assert.Equal(1, s));
        Assert.DoesNotContain(test.idleShapes, s => s.gameObject.activeSelf);
    }

    [Fact]
    public void A_time_up_scores_the_choice_selected_so_far()
    {
        using var a = Run(ASSESSMENTTYPE.VANTRE_02);
        var test = OnScreen<ShapeRecogTest>(a);
        ToFirstQuestion(a, test);
        // Selects the correct choice but never taps Done, so only the end of the countdown can
        // hand it in.
        Tap(a, test.AnswerButtons.First(b => b.IsShown && b.value == test.CorrectAnswer));
        // The countdown stays hidden at first: after 9 s it must still be off, and within 2 s more
        // it must appear.
        a.host.Advance(9);
        Assert.False(test.AnswerTimer!.gameObject.activeSelf);
        Assert.True(a.host.RunUntil(() => test.AnswerTimer.gameObject.activeSelf, 2));
        Assert.True(a.host.RunUntil(() => test.Scores.Count == 1, test.questionList[1].answerTime + 1));
        Assert.Equal(1, test.Scores[0]);
    }
}

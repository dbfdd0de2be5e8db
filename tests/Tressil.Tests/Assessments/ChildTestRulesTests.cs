/*
 * Tests the rules of the single child tests directly on their components: keypad entry, the random
 * streams of the counting test, the right-or-wrong rules, the figure choices and the settings
 * tables. Random streams are built under many fixed seeds and checked for properties, not for
 * exact contents. Table tests either pass in a small table written in place, to reach an edge
 * case, or run over the shipped ones. Where a test is initialised, its band and tables are set
 * first, because InitializeTest works from them.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>The child tests' own rules, on their components without the scene: keypad, streams, answer rules and tables.</summary>
public class ChildTestRulesTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_keypad_takes_digits_up_to_its_limit_and_Done_only_while_something_is_typed()
    {
        var canvas = UIFactory.Canvas("Canvas");
        var pad = DigitInputPanelHandler.Build(canvas.transform, Vector2.zero, "Test");
        var done = pad.BuiltDone!;
        pad.DigitLimit = 3;
        pad.UseDone(done);
        Assert.False(done.interactable);
        // With a limit of 3 the fourth digit, 9, is dropped. The text keeps its leading zeros,
        // while the number read from it is 7.
        foreach (int d in new[] { 0, 0, 7, 9 }) pad.AddValue(d);
        Assert.Equal("007", pad.NumberPanel!.text);
        Assert.Equal(7, pad.EntryAsNumber());
        Assert.True(done.interactable);
        pad.Clear();
        // An empty entry reads as -1, which keeps it apart from a typed 0.
        Assert.Equal((-1, "", false), (pad.EntryAsNumber(), pad.NumberPanel.text, done.interactable));
        // A keypad whose limit was never set takes nothing.
        pad.DigitLimit = 0;
        pad.AddValue(4);
        Assert.Empty(pad.CurrentValue);
    }

    /// <summary>
    /// The upper end of the number range is exclusive, so the defaults draw 0 to 3. Numbers and
    /// letters share one count range here.
    /// </summary>
    static CountingTest.Question Counting(CountingTest.CountMode mode, int numbers = 0, int letters = 0, int targets = 2, int min = 0, int max = 4, int countMin = 2, int countMax = 6) => new()
    {
        countMode = mode,
        numberCount = numbers,
        letterCount = letters,
        correctNumShowCount = targets,
        minRandNum = min,
        maxRandNum = max,
        minCountNum = countMin,
        maxCountNum = countMax,
        minCountLetters = countMin,
        maxCountLetters = countMax,
        scoreIncrement = 1,
    };

    /// <summary>
    /// Every row adds up to eight entries, as numbers only, letters only or four of each.
    /// </summary>
    public static TheoryData<CountingTest.CountMode, int, int> RememberingModes() => new()
    {
        { CountingTest.CountMode.Remember_Number, 8, 0 },
        { CountingTest.CountMode.Remember_Letter, 0, 8 },
        { CountingTest.CountMode.Remember_Mixed_Number, 4, 4 },
        { CountingTest.CountMode.Remember_Mixed_Letter, 4, 4 },
    };

    // A narrow range (0 to 3) makes the redraw rules bite: without them repeats and a leading 0 would be common.
    [Theory]
    [MemberData(nameof(RememberingModes))]
    public void A_remembering_stream_shows_its_target_as_often_as_the_answer_says_and_never_a_non_target_twice_in_a_row(CountingTest.CountMode mode, int numbers, int letters)
    {
        var test = new GameObject("Counting").AddComponent<CountingTest>();
        for (int seed = 0; seed < 200; seed++)
        {
            // A fixed seed for each round makes a failing stream repeatable.
            AssessmentRandom.Seed(seed);
            var q = Counting(mode, numbers, letters);
            // The question is set before its stream is built, since the stream has to contain the
            // target the question names.
            test.SetQuestionText(mode, AssessmentRandom.Range(q.minRandNum, q.maxRandNum));
            var stream = test.BuildStream(q);
            // In the letter modes numberToRemember holds a character code, so 65 stands for "A";
            // in the number modes it is the number itself.
            string target = mode is CountingTest.CountMode.Remember_Letter or CountingTest.CountMode.Remember_Mixed_Letter
                ? ((char)test.numberToRemember).ToString() : test.numberToRemember.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(numbers + letters, stream.Length);
            Assert.Equal(test.CorrectAnswer, stream.Count(s => s == target));
            // Two is the default of targets in the Counting helper. Without this line, an answer
            // and a stream that were wrong in the same way would still agree.
            Assert.Equal(2, test.CorrectAnswer);
            Assert.DoesNotContain("Z", stream);
            Assert.True(stream[0] != "0" || target == "0", "The stream starts with 0: " + string.Join(",", stream));
            // Only non-targets may not repeat: with target 2, the run 3,2,2,1 passes and 3,3,2,1
            // fails.
            for (int i = 1; i < stream.Length; i++)
                Assert.False(stream[i] == stream[i - 1] && stream[i] != target, "Two equal non-targets in a row: " + string.Join(",", stream));
        }
    }

    [Theory]
    [InlineData(CountingTest.CountMode.Count_Numbers)]
    [InlineData(CountingTest.CountMode.Count_Letters)]
    public void A_counting_stream_never_shows_0_or_the_drawn_count_and_its_answer_is_what_was_shown(CountingTest.CountMode mode)
    {
        var test = new GameObject("Counting").AddComponent<CountingTest>();
        for (int seed = 0; seed < 200; seed++)
        {
            AssessmentRandom.Seed(seed);
            var stream = test.BuildStream(Counting(mode, min: 0, max: 6));
            // In the counting modes numberToRemember holds the drawn count, and it is read only
            // after BuildStream has run.
            string drawn = test.numberToRemember.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var numbers = stream.Where(s => char.IsDigit(s[0])).ToList();
            Assert.DoesNotContain("0", numbers);
            Assert.DoesNotContain(drawn, numbers);
            Assert.DoesNotContain("Z", stream);
            // Each entry is either a number or a letter, so whatever is not a number counts as a
            // letter.
            int counted = mode == CountingTest.CountMode.Count_Numbers ? numbers.Count : stream.Length - numbers.Count;
            Assert.Equal(counted, test.CorrectAnswer);
            // The answer follows what was really shown, which may be fewer than drawn, so the
            // drawn count is only an upper bound.
            Assert.InRange(test.CorrectAnswer, 0, test.numberToRemember);
        }
    }

    [Fact]
    public void A_counting_line_beyond_its_limits_is_held_to_them_with_a_warning_and_draws_end()
    {
        // Five appearances in a stream of three, and a number range of one value.
        var table = ChildTestSettings.Read(new TextAsset("bad", "t\nQuestions,1\nh\n1,0,5,3,0,2,3,0,0,0,0,6,1,15"));
        var q = CountingTest.ReadQuestion(table, 0);
        // One warning for each of the two limits the line breaks.
        Assert.Equal(2, table.warnings.Count);
        Assert.InRange(q.correctNumShowCount, 0, 3);
        var test = new GameObject("Counting").AddComponent<CountingTest>();
        test.SetQuestionText(q.countMode, 2);
        // With one value in the range, a redraw can never find a different number. Getting a
        // stream back at all shows that redrawing gives up, and its length is still the three
        // asked for.
        Assert.Equal(3, test.BuildStream(q).Length);
    }

    /// <summary>
    /// The shown digits are 1, 6, 2, which are in neither order, so returning them unsorted would
    /// fail. The two find modes expect a single digit.
    /// </summary>
    [Theory]
    [InlineData(ExhaustiveSerialProcessing.Mode.Ascending, new[] { 1, 2, 6 })]
    [InlineData(ExhaustiveSerialProcessing.Mode.Descending, new[] { 6, 2, 1 })]
    [InlineData(ExhaustiveSerialProcessing.Mode.Find_Biggest, new[] { 6 })]
    [InlineData(ExhaustiveSerialProcessing.Mode.Find_Smallest, new[] { 1 })]
    public void Serial_processing_expects_the_digits_in_the_modes_order(ExhaustiveSerialProcessing.Mode mode, int[] expected) =>
        Assert.Equal(expected, ExhaustiveSerialProcessing.Expected(new[] { 1, 6, 2 }, mode).answer);

    [Theory]
    [InlineData(new[] { 1, 2, 6 }, true)]
    [InlineData(new[] { 1, 6, 2 }, false)] // the digits as shown, not ascending
    [InlineData(new[] { 1, 2 }, false)] // too few: the time ran out
    [InlineData(new int[0], false)]
    [InlineData(new[] { 1, 2, 7 }, false)]
    public void Serial_processing_scores_all_or_nothing(int[] typed, bool right) =>
        Assert.Equal(right, ExhaustiveSerialProcessing.IsRight(typed, new[] { 1, 2, 6 }));

    /// <summary>
    /// The empty pick needs its own row: "every picked word was shown" holds for no words at all,
    /// yet it must not score.
    /// </summary>
    [Theory]
    [InlineData(new[] { "cat" }, true)] // one of the shown words is enough
    [InlineData(new[] { "cat", "sun", "dog" }, true)]
    [InlineData(new[] { "cat", "bed" }, false)] // one word that was not shown spoils it
    [InlineData(new string[0], false)]
    public void Free_recall_scores_when_every_picked_word_was_shown(string[] picked, bool right) =>
        Assert.Equal(right, FreeRecallTest.IsRight(picked, new[] { "cat", "dog", "sun" }));

    [Fact]
    public void A_figures_choices_are_all_different_and_the_first_is_the_figure_itself()
    {
        foreach (var lines in FigureReplicate.K12Figures.Concat(FigureReplicate.N2Figures).Append(FigureReplicate.SampleFigure))
        {
            var figure = FigureArt.Parse(lines);
            // Asking for 3 gives four choices, the figure itself and three others.
            var choices = FigureArt.Choices(figure, 3);
            // Choices are compared by their key, so two that are separate objects but the same
            // figure count as one.
            Assert.Equal(4, choices.Select(FigureArt.Key).Distinct().Count());
            Assert.Equal(FigureArt.Key(figure), FigureArt.Key(choices[0]));
            // The wrong choices have as many parts as the figure, so the count alone does not give
            // the answer away.
            Assert.All(choices.Skip(1), c => Assert.Equal(figure.Length, c.Length));
        }
    }

    [Fact]
    public void Figure_replication_leaves_its_unasked_first_line_out_of_the_maximum_and_the_count()
    {
        var test = new GameObject("Figure").AddComponent<FigureReplicate>();
        test.K12_TestSettings = new TextAsset("fig", "t\nQuestions,3\nh\n0,5,15\n1,1,15\n2,2,15\n3,1,15");
        test.InitializeTest();
        // All four lines are loaded, but play starts at index 1 and three questions are displayed.
        // The maximum is 1 + 2 + 1 = 4; counting the 5 of the first line would make it 9.
        Assert.Equal((4, 1, 3, 4), (test.questionCount, test.currentQuestion, test.questionCount_ForDisplay, test.maxScore));
    }

    /// <summary>
    /// Pairs each kind that has a builder with both bands. Kinds without one are left out, and a
    /// kind that gains a builder is covered with no change here.
    /// </summary>
    public static TheoryData<ExamType, ASSESSMENTTYPE> ShippedTables()
    {
        var data = new TheoryData<ExamType, ASSESSMENTTYPE>();
        foreach (var exam in Enum.GetValues<ExamType>())
            if (ChildAssessmentBands.BuilderOf(exam) is not null)
                foreach (var band in new[] { ASSESSMENTTYPE.VANTRE_02, ASSESSMENTTYPE.VANTRE_03 }) data.Add(exam, band);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Every_shipped_table_of_a_built_test_reads_without_a_warning_and_can_be_scored_in_full(ExamType exam, ASSESSMENTTYPE band)
    {
        var canvas = UIFactory.Canvas("Canvas");
        var test = ChildAssessmentBands.BuilderOf(exam)!(canvas.transform);
        test.Exam_ID = exam;
        test.currentAssessmentType = band;
        // Both tables are given whatever the band, so the test has to choose by
        // currentAssessmentType.
        test.K12_TestSettings = ChildAssessmentBands.table(exam, ASSESSMENTTYPE.VANTRE_02);
        test.N2_TestSettings = ChildAssessmentBands.table(exam, ASSESSMENTTYPE.VANTRE_03);
        test.InitializeTest();
        Assert.Empty(test.Settings!.warnings);
        Assert.InRange(test.questionCount_ForDisplay, 3, 5);
        // A score is divided by this maximum, so a table that adds up to 0 could not be scored.
        Assert.True(test.maxScore > 0);
    }

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_03, Settings.Language.KR, "고양이")]
    [InlineData(ASSESSMENTTYPE.VANTRE_03, Settings.Language.EN, "cat")]
    [InlineData(ASSESSMENTTYPE.VANTRE_02, Settings.Language.VN, "quả táo")]
    public void The_free_recall_words_of_both_bands_are_the_language_words(ASSESSMENTTYPE band, Settings.Language language, string firstWord)
    {
        // The text manager and the language must be in place before InitializeTest, which fills
        // the word lists in that language.
        Shell.TextKit.AddManager();
        Shell.TextKit.AddSettings(host, language);
        var canvas = UIFactory.Canvas("Canvas");
        var test = (FreeRecallTest)ChildAssessmentBands.BuilderOf(ExamType.Free_Recall)!(canvas.transform);
        test.Exam_ID = ExamType.Free_Recall;
        test.currentAssessmentType = band;
        test.K12_TestSettings = ChildAssessmentBands.table(ExamType.Free_Recall, ASSESSMENTTYPE.VANTRE_02);
        test.N2_TestSettings = ChildAssessmentBands.table(ExamType.Free_Recall, ASSESSMENTTYPE.VANTRE_03);
        test.InitializeTest();
        Assert.Equal(firstWord, test.questionList[0].wordList[0]);
        // A word still starting with FR_ would be a text key shown in place of its word. This
        // looks at every question, while the line above checks only the first word.
        Assert.DoesNotContain(test.questionList.SelectMany(q => q.wordList), w => w.StartsWith("FR_", StringComparison.Ordinal));
    }
}
